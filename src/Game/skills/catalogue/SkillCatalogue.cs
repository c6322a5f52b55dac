namespace GlimmerVigil.Skills;

/// <summary>
/// The skills' shipped data, read once per process: the numbers from skill_levels.json and the
/// texts from skill_texts.json, both under content/data/skills. A bad file is logged with its
/// problems and replaced by a safe stand-in, so a run still starts: no level data means no skill
/// can be made (the registry finds no numbers), and the texts fall back to the identifiers.
/// </summary>
public static class SkillCatalogue
{
    public const string LevelFileName = "skills/skill_levels.json";
    public const string TextFileName = "skills/skill_texts.json";

    private static readonly ContentSlot<SkillLevelFile> LevelSlot =
        new(LevelFileName, "Skill levels not loaded, no skill can be used", () => new SkillLevelFile());
    private static readonly ContentSlot<Data_Manager_Skill> TextSlot =
        new(TextFileName, "Skill texts not loaded, skills show their identifiers", Data_Manager_Skill.Create_Identifiers_Only, texts => texts.Compose());

    public static SkillLevelFile Levels => LevelSlot.Value;

    /// <summary>The display catalogue the scene's look-up pool hands to the screens.</summary>
    public static Data_Manager_Skill Texts => TextSlot.Value;

    /// <summary>The level records of a skill, or null when the data has none.</summary>
    public static SkillData? Get_Skill_Data(string skillID) => Levels.Get_Skill_Data(skillID);

    /// <summary>Reads the level file now (logged, and no levels, when it cannot be used), without keeping it.</summary>
    public static SkillLevelFile LoadLevels() => LevelSlot.Load();

    /// <summary>Reads the text file now (logged, and the identifiers, when it cannot be used), without keeping it.</summary>
    public static Data_Manager_Skill LoadTexts() => TextSlot.Load();

    /// <summary>Forgets what was read (tests that write their own files).</summary>
    internal static void Reset()
    {
        LevelSlot.Forget();
        TextSlot.Forget();
    }
}
