namespace GlimmerVigil.Skills;

/// <summary>
/// The display data of one skill or special reward: its names, one description per level and its
/// icon. The English texts double as the localisation terms the screens translate.
/// </summary>
public sealed class Data_Item_Skill
{
    public string name_Skill_EN = "";
    public string name_Skill_VI = "";

    /// <summary>Which identifier this entry describes.</summary>
    public Model_Item_Spell model_Item_Skill = new();

    /// <summary>One text per level, first level first.</summary>
    public List<string> descriptions_EN = new();
    public List<string> descriptions_VI = new();

    /// <summary>The icon's sprite name in the atlas ("gui/spells/air/lightning_bolt").</summary>
    public string icon_Sprite = "";

    /// <summary>The English text of <paramref name="level"/>; levels past the last wrap around to the first.</summary>
    public string Get_Descriptions_EN(int level) => Pick(descriptions_EN, level);

    /// <summary>The Vietnamese text of <paramref name="level"/>, wrapping like the English one.</summary>
    public string Get_Descriptions_VI(int level) => Pick(descriptions_VI, level);

    public void Add_Data_Des_EN(IReadOnlyList<string> list) => Replace(descriptions_EN, list);

    public void Add_Data_Des_VI(IReadOnlyList<string> list) => Replace(descriptions_VI, list);

    private static string Pick(List<string> texts, int level)
    {
        if (level < 0) level = 0;
        // An entry without texts shows nothing rather than failing the card that draws it.
        if (texts is null || texts.Count == 0) return "";
        return texts[level % texts.Count];
    }

    private static void Replace(List<string> target, IReadOnlyList<string> source)
    {
        if (ReferenceEquals(target, source)) return;
        target.Clear();
        for (int i = 0; i < source.Count; i++) target.Add(source[i]);
    }
}
