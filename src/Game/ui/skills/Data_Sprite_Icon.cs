using GlimmerVigil.Host;
using GlimmerVigil.Skills;

namespace GlimmerVigil.UI;

/// <summary>
/// The pictures of the level-up and pause screens: stars, the two reward icons, the card title
/// backgrounds and one icon per skill, as sprite names in the atlas. Authored in
/// content/data/skills/skill_icons.json; the skill icons come from the skill catalogue, so each
/// skill shows the same icon on every screen. The shared art has a single star, so the earned,
/// not-yet-earned and super stars are told apart by their tints as well as by their sprites.
/// </summary>
public sealed class Data_Sprite_Icon : IValidatable
{
    public const string FileName = "skills/skill_icons.json";

    public string m_Star_Super = "";
    public string m_Star_Active = "";
    public string m_Star_Inactive = "";
    public string m_Color_Star_Super = "#FFFFFF";
    public string m_Color_Star_Active = "#FFFFFF";
    public string m_Color_Star_Inactive = "#FFFFFF";

    public string m_Icon_Bag_Coin = "";
    public string m_Icon_Restore_HP = "";

    public string m_BG_Title_Select_Skill_Normal = "";
    public string m_BG_Title_Select_Skill_Spell = "";
    public string m_BG_Title_Select_Skill_Buff = "";
    public string m_BG_Title_Select_Skill_Super = "";
    public string m_Color_Title_Normal = "#FFFFFF";
    public string m_Color_Title_Spell = "#FFFFFF";
    public string m_Color_Title_Buff = "#FFFFFF";
    public string m_Color_Title_Super = "#FFFFFF";

    public string[] m_All_Icon_Rewards = [];

    /// <summary>By spell value (SA001 = 0); filled from the catalogue when not authored.</summary>
    public string[] m_All_Icon_Magic_Spell = [];

    /// <summary>By buff value − 100.</summary>
    public string[] m_All_Icon_Magic_Buff = [];

    /// <summary>By super spell value − 200.</summary>
    public string[] m_All_Icon_Magic_Super = [];

    private static Data_Sprite_Icon? _shipped;

    /// <summary>
    /// The shipped icons with the catalogue's skill icons, read once per process. A bad file is
    /// logged and leaves every picture empty, so the cards still show their names and texts.
    /// </summary>
    public static Data_Sprite_Icon Shipped => _shipped ??= Load(SkillCatalogue.Texts);

    /// <summary>The look-up pool's icons when the scene has one, else the shipped ones.</summary>
    public static Data_Sprite_Icon Current => Core.Pool_InGame.Instance?.Get_Data_Sprite_Icon() ?? Shipped;

    public static Data_Sprite_Icon Load(Data_Manager_Skill catalogue)
    {
        // Read anew each time: the catalogue's icons are filled into the record, and another
        // catalogue must not find them already there.
        var icons = DataFiles.TryLoad<Data_Sprite_Icon>(FileName, "Skill icons not loaded, cards show no pictures", fresh: true) ?? new Data_Sprite_Icon();
        icons.Fill_From_Catalogue(catalogue);
        return icons;
    }

    /// <summary>Takes each kind's icons from the catalogue unless this asset lists its own.</summary>
    public void Fill_From_Catalogue(Data_Manager_Skill catalogue)
    {
        if (m_All_Icon_Magic_Spell.Length == 0) m_All_Icon_Magic_Spell = Icons(catalogue, 0);
        if (m_All_Icon_Magic_Buff.Length == 0) m_All_Icon_Magic_Buff = Icons(catalogue, 100);
        if (m_All_Icon_Magic_Super.Length == 0) m_All_Icon_Magic_Super = Icons(catalogue, 200);
    }

    private static string[] Icons(Data_Manager_Skill catalogue, int first)
    {
        var names = new string[8];
        for (int i = 0; i < 8; i++) names[i] = catalogue.Get_Icon_Sprite((Type_Skill)(first + i));
        return names;
    }

    // ---- look-ups -------------------------------------------------------------------------

    public Sprite? Get_Icon_Magic_Spell(Type_Skill type_Skill)
    {
        if (type_Skill == Type_Skill.None) return null;
        Log.Info(">>> Get_Icon_Magic_Spell = " + type_Skill);
        return At(m_All_Icon_Magic_Spell, (int)type_Skill);
    }

    public Sprite? Get_Icon_Magic_Buff(Type_Skill type_Skill)
    {
        if ((int)type_Skill < 100) return null;
        Log.Info(">>> Get_Icon_Magic_Buff = " + type_Skill);
        return At(m_All_Icon_Magic_Buff, (int)type_Skill - 100);
    }

    public Sprite? Get_Icon_Magic_Super(Type_Skill type_Skill)
    {
        if ((int)type_Skill < 200) return null;
        Log.Info(">>> Get_Icon_Magic_Super = " + type_Skill);
        return At(m_All_Icon_Magic_Super, (int)type_Skill - 200);
    }

    public Sprite? Get_BG_Title_Select_Skill(Type_Skill type_Skill) => Sprite(Title_Name(type_Skill));

    /// <summary>The tint that goes with <see cref="Get_BG_Title_Select_Skill"/>.</summary>
    public Color Get_Color_Title_Select_Skill(Type_Skill type_Skill)
    {
        if (Utils.Check_Is_Skill_Spells(type_Skill)) return Hex(m_Color_Title_Spell);
        if (Utils.Check_Is_Skill_Buffs(type_Skill)) return Hex(m_Color_Title_Buff);
        if (Utils.Check_Is_Super(type_Skill)) return Hex(m_Color_Title_Super);
        return Hex(m_Color_Title_Normal);
    }

    private string Title_Name(Type_Skill t)
    {
        if (Utils.Check_Is_Skill_Spells(t)) return m_BG_Title_Select_Skill_Spell;
        if (Utils.Check_Is_Skill_Buffs(t)) return m_BG_Title_Select_Skill_Buff;
        if (Utils.Check_Is_Super(t)) return m_BG_Title_Select_Skill_Super;
        return m_BG_Title_Select_Skill_Normal;
    }

    public Sprite? Get_Icon_Bag_Coin() => Sprite(m_Icon_Bag_Coin);
    public Sprite? Get_Icon_Restore_HP() => Sprite(m_Icon_Restore_HP);
    public Sprite? Get_Icon_Star_Active() => Sprite(m_Star_Active);
    public Sprite? Get_Icon_Star_Inactive() => Sprite(m_Star_Inactive);
    public Sprite? Get_Icon_Star_Super() => Sprite(m_Star_Super);
    public Color Get_Color_Star_Active() => Hex(m_Color_Star_Active);
    public Color Get_Color_Star_Inactive() => Hex(m_Color_Star_Inactive);
    public Color Get_Color_Star_Super() => Hex(m_Color_Star_Super);

    public Sprite? Get_Icon_Reward(Type_Reward type_Reward) => At(m_All_Icon_Rewards, (int)type_Reward);

    private static Sprite? At(string[] names, int index)
    {
        if (names.Length == 0) return null;
        int i = index % names.Length;
        return Sprite(names[i < 0 ? i + names.Length : i]);
    }

    private static Sprite? Sprite(string name)
    {
        if (string.IsNullOrEmpty(name) || !GameHost.HasCurrent) return null;
        var atlas = GameHost.Current.Render.Atlas;
        return atlas.Has(name) ? atlas.Get(name) : null;
    }

    // Colours are checked on load, so a bad one here only comes from code and reads as white.
    private readonly Dictionary<string, Color> _colors = new(StringComparer.Ordinal);

    private Color Hex(string hex)
    {
        if (_colors.TryGetValue(hex, out var c)) return c;
        c = Color.FromHex(hex);
        _colors[hex] = c;
        return c;
    }

    // ---- checks on load -------------------------------------------------------------------

    public void Validate(List<string> problems)
    {
        Sprites(problems, (nameof(m_Star_Super), m_Star_Super), (nameof(m_Star_Active), m_Star_Active), (nameof(m_Star_Inactive), m_Star_Inactive),
            (nameof(m_Icon_Bag_Coin), m_Icon_Bag_Coin), (nameof(m_Icon_Restore_HP), m_Icon_Restore_HP),
            (nameof(m_BG_Title_Select_Skill_Normal), m_BG_Title_Select_Skill_Normal), (nameof(m_BG_Title_Select_Skill_Spell), m_BG_Title_Select_Skill_Spell),
            (nameof(m_BG_Title_Select_Skill_Buff), m_BG_Title_Select_Skill_Buff), (nameof(m_BG_Title_Select_Skill_Super), m_BG_Title_Select_Skill_Super));
        for (int i = 0; i < m_All_Icon_Rewards.Length; i++) Sprites(problems, ($"{nameof(m_All_Icon_Rewards)}[{i}]", m_All_Icon_Rewards[i]));
        Colors(problems, (nameof(m_Color_Star_Super), m_Color_Star_Super), (nameof(m_Color_Star_Active), m_Color_Star_Active),
            (nameof(m_Color_Star_Inactive), m_Color_Star_Inactive), (nameof(m_Color_Title_Normal), m_Color_Title_Normal),
            (nameof(m_Color_Title_Spell), m_Color_Title_Spell), (nameof(m_Color_Title_Buff), m_Color_Title_Buff), (nameof(m_Color_Title_Super), m_Color_Title_Super));
    }

    private static void Sprites(List<string> problems, params (string field, string name)[] sprites)
    {
        foreach (var (field, name) in sprites)
        {
            if (string.IsNullOrWhiteSpace(name)) problems.Add($"{field}: missing sprite name");
            else if (!name.StartsWith("builtin/", StringComparison.Ordinal) && !File.Exists(Path.Combine(ContentPaths.Sprites, name + ".png")))
                problems.Add($"{field}: '{name}' is not a sprite under content/sprites");
        }
    }

    private static void Colors(List<string> problems, params (string field, string hex)[] colors)
    {
        foreach (var (field, hex) in colors)
        {
            if (!Color.TryFromHex(hex, out _))
                problems.Add($"{field}: '{hex}' is not a colour (#RRGGBB or #RRGGBBAA)");
        }
    }
}
