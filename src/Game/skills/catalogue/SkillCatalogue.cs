using GlimmerVigil.Host;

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

    private static SkillLevelFile? _levels;
    private static Data_Manager_Skill? _texts;

    public static SkillLevelFile Levels => _levels ??= LoadLevels();

    /// <summary>The display catalogue the scene's look-up pool hands to the screens.</summary>
    public static Data_Manager_Skill Texts => _texts ??= LoadTexts();

    /// <summary>The level records of a skill, or null when the data has none.</summary>
    public static SkillData? Get_Skill_Data(string skillID) => Levels.Get_Skill_Data(skillID);

    public static SkillLevelFile LoadLevels()
    {
        try { return DataFiles.Load<SkillLevelFile>(LevelFileName); }
        catch (ContentException e)
        {
            Log.Error($"Skill levels not loaded, no skill can be used: {e.Message}");
            return new SkillLevelFile();
        }
    }

    public static Data_Manager_Skill LoadTexts()
    {
        try
        {
            var texts = DataFiles.Load<Data_Manager_Skill>(TextFileName);
            texts.Compose();
            return texts;
        }
        catch (ContentException e)
        {
            Log.Error($"Skill texts not loaded, skills show their identifiers: {e.Message}");
            return Data_Manager_Skill.Create_Identifiers_Only();
        }
    }

    /// <summary>Forgets what was read (tests that write their own files).</summary>
    internal static void Reset()
    {
        _levels = null;
        _texts = null;
    }
}
