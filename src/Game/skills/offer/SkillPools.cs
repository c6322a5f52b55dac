namespace GlimmerVigil.Skills;

/// <summary>One skill of an authored pool and how many of its levels the run may take from it.</summary>
public sealed class SkillPoolEntry
{
    public Type_Skill skill = Type_Skill.None;
    public int levels;
}

/// <summary>
/// The authored level-up pools (content/data/skills/skill_pools.json): the spells and the buffs a
/// run can be offered, each with the number of levels it has to take. A run expands them into
/// one entry per level, so taking a level consumes one entry and a skill drops out of the offer
/// when its entries are gone.
/// </summary>
public sealed class SkillPools : IValidatable
{
    public const string FileName = "skills/skill_pools.json";

    public List<SkillPoolEntry> m_Skill_A_Pool = new();
    public List<SkillPoolEntry> m_Skill_B_Pool = new();

    /// <summary>The spell pool, one entry per level, in authored order.</summary>
    public List<Type_Skill> Expand_Skill_A_Pool() => Expand(m_Skill_A_Pool);

    /// <summary>The buff pool, one entry per level, in authored order.</summary>
    public List<Type_Skill> Expand_Skill_B_Pool() => Expand(m_Skill_B_Pool);

    private static List<Type_Skill> Expand(List<SkillPoolEntry> entries)
    {
        var list = new List<Type_Skill>(entries.Count * Utils.Max_Star);
        for (int i = 0; i < entries.Count; i++)
        {
            for (int k = 0; k < entries[i].levels; k++) list.Add(entries[i].skill);
        }
        return list;
    }

    /// <summary>The shipped pools; a bad file is logged and leaves both pools empty (every offer is then coin and heal).</summary>
    public static SkillPools Load() =>
        DataFiles.LoadOr(FileName, "Level-up pools not loaded, level-ups offer coins and healing only", () => new SkillPools());

    public void Validate(List<string> problems)
    {
        Check(nameof(m_Skill_A_Pool), m_Skill_A_Pool, Utils.Check_Is_Skill_Spells, "spell", problems);
        Check(nameof(m_Skill_B_Pool), m_Skill_B_Pool, Utils.Check_Is_Skill_Buffs, "buff", problems);
    }

    private static void Check(string field, List<SkillPoolEntry> entries, Func<Type_Skill, bool> isKind, string kind, List<string> problems)
    {
        if (entries is null) { problems.Add($"{field}: missing"); return; }
        var seen = new HashSet<Type_Skill>();
        for (int i = 0; i < entries.Count; i++)
        {
            var e = entries[i];
            string where = $"{field}[{i}]";
            if (e is null) { problems.Add($"{where}: empty entry"); continue; }
            if (!isKind(e.skill)) { problems.Add($"{where}: {e.skill} is not a {kind}"); continue; }
            if (!seen.Add(e.skill)) problems.Add($"{where}: {e.skill} is listed twice");
            int most = SkillLevelUse.Level_Count(e.skill);
            if (e.levels < 1 || e.levels > most) problems.Add($"{where}: {e.skill} has levels {e.levels}, must be 1 to {most}");
        }
    }
}
