/*
 * Answers look-ups of level records by skill identifier and checks loaded skill data against what
 * the rest of the game has fixed in code. Look-ups go through a dictionary built from the skills
 * array on first use. Validate runs separately over the raw arrays and adds readable problems to
 * the caller's list instead of stopping at the first. The skill kinds and pairings it compares
 * with come from Utils, the level counts and required fields from SkillLevelUse, so a change there
 * changes which data passes.
 */
namespace GlimmerVigil.Skills;

/// <summary>A spell, the buff that completes it and the super spell that replaces it.</summary>
public sealed class SkillLink
{
    public string spell = "";
    public string buff = "";
    public string super = "";
}

/// <summary>
/// content/data/skills/skill_levels.json: the level records of all 24 skills, the per-level tables
/// of the buffs and the spell links, as a designer tunes them.
/// </summary>
public sealed class SkillLevelFile : IValidatable
{
    public SkillData[] skills = [];
    public SkillLink[] links = [];
    public BuffLevelTables buffLevels = new();

    /// <summary>
    /// Null until the first look-up, then kept; entries added to or replaced in skills after that
    /// are not seen.
    /// </summary>
    private Dictionary<string, SkillData>? _byId;

    /// <summary>The level records of <paramref name="skillID"/>, or null when the data has none.</summary>
    public SkillData? Get_Skill_Data(string skillID)
    {
        if (_byId is null)
        {
            var byId = new Dictionary<string, SkillData>(StringComparer.Ordinal);
            // TryAdd keeps the first of two records with the same identifier, where Add would
            // throw; CheckSkills reports the duplicate.
            foreach (var s in skills) if (s is not null) byId.TryAdd(s.skillID, s);
            _byId = byId;
        }
        return _byId.TryGetValue(skillID, out var data) ? data : null;
    }

    /// <summary>
    /// Relies on the enum names being the data's identifiers: Type_Skill.SB004 looks up "SB004".
    /// </summary>
    public SkillData? Get_Skill_Data(Type_Skill type_Skill) => Get_Skill_Data(type_Skill.ToString());

    public void Validate(List<string> problems)
    {
        CheckSkills(problems);
        CheckLinks(problems);
        buffLevels.Validate(problems);
    }

    private void CheckSkills(List<string> problems)
    {
        var seen = new HashSet<Type_Skill>();
        for (int k = 0; k < skills.Length; k++)
        {
            var s = skills[k];
            if (s is null) { problems.Add($"skills[{k}]: empty entry"); continue; }
            var type = Utils.Get_Type_Skill_By_Id(s.skillID);
            // Without a known type there is no level count or field set to check against, so the
            // rest of the entry is skipped. A misspelt "sa001" therefore gives two problems: this
            // one, and SA001 missing below.
            if (type == Type_Skill.None) { problems.Add($"skills[{k}]: skillID '{s.skillID}' is not a skill"); continue; }
            string who = s.skillID;
            if (!seen.Add(type)) problems.Add($"{who}: listed twice");
            if (string.IsNullOrWhiteSpace(s.skillName)) problems.Add($"{who}: skillName is missing");
            CheckLevels(who, type, s.skillLevelDatas, problems);
        }
        foreach (var t in Enum.GetValues<Type_Skill>())
        {
            // A level count of 0 leaves out None, Coin and Restore_HP, which have no level
            // records.
            if (SkillLevelUse.Level_Count(t) > 0 && !seen.Contains(t)) problems.Add($"{t}: missing from skills");
        }
    }

    private static void CheckLevels(string who, Type_Skill type, SkillLevelData[] levels, List<string> problems)
    {
        int needed = SkillLevelUse.Level_Count(type);
        // A wrong count does not end the check; the levels that are present are still examined.
        if (levels.Length != needed) problems.Add($"{who}: has {levels.Length} levels, needs {needed}");
        // Empty for buffs, so their records are only tested for negative or non-finite numbers.
        var read = SkillLevelUse.Read_By(type);
        for (int i = 0; i < levels.Length; i++)
        {
            var l = levels[i];
            // Messages count levels from 1, while the array index starts at 0.
            string at = $"{who} level {i + 1}";
            Check(at, SkillLevelField.sizeA, l.sizeA, read, problems);
            Check(at, SkillLevelField.sizeB, l.sizeB, read, problems);
            Check(at, SkillLevelField.damagePercent, l.damagePercent, read, problems);
            Check(at, SkillLevelField.coolDown, l.coolDown, read, problems);
            Check(at, SkillLevelField.bulletSpeed, l.bulletSpeed, read, problems);
            Check(at, SkillLevelField.bulletRate, l.bulletRate, read, problems);
            Check(at, SkillLevelField.bulletNumber, l.bulletNumber, read, problems);
            Check(at, SkillLevelField.duration, l.duration, read, problems);
            Check(at, SkillLevelField.knockBackForce, l.knockBackForce, read, problems);
        }
    }

    private static void Check(string at, SkillLevelField field, float value, SkillLevelField read, List<string> problems)
    {
        // The finite test is needed for NaN, which compares false with everything and would pass
        // the negative test alone.
        if (!float.IsFinite(value) || value < 0f)
        {
            problems.Add($"{at}: {field} must not be negative, not {value}");
            return;
        }
        // A zero push is a fair choice; any other number the skill reads at zero stalls or disarms it
        // (a zero pulse interval would pulse every frame, zero bodies fire nothing).
        if ((read & field) != 0 && field != SkillLevelField.knockBackForce && value == 0f)
            problems.Add($"{at}: {field} is missing or 0, and the skill uses it");
    }

    private void CheckLinks(List<string> problems)
    {
        var seen = new HashSet<Type_Skill>();
        for (int k = 0; k < links.Length; k++)
        {
            var link = links[k];
            if (link is null) { problems.Add($"links[{k}]: empty entry"); continue; }
            var spell = Utils.Get_Type_Skill_By_Id(link.spell);
            if (!Utils.Check_Is_Skill_Spells(spell)) { problems.Add($"links[{k}]: spell '{link.spell}' is not a spell"); continue; }
            string who = $"links {link.spell}";
            if (!seen.Add(spell)) problems.Add($"{who}: listed twice");
            var buff = Utils.Get_Type_Skill_By_Id(link.buff);
            // The pairing comes from code and the file must agree with it: SA001 passes only with
            // buff SB007 and super SSA01. Editing a link here cannot re-pair skills.
            var expectedBuff = Utils.Get_TypeBuff_Connect_With_Spell(spell);
            if (!Utils.Check_Is_Skill_Buffs(buff)) problems.Add($"{who}: buff '{link.buff}' is not a buff");
            else if (buff != expectedBuff) problems.Add($"{who}: buff {link.buff} does not complete {link.spell}; its buff is {expectedBuff}");
            var super = Utils.Get_Type_Skill_By_Id(link.super);
            var expectedSuper = Utils.Get_Super_Skill(spell);
            if (!Utils.Check_Is_Super(super)) problems.Add($"{who}: super '{link.super}' is not a super spell");
            else if (super != expectedSuper) problems.Add($"{who}: super {link.super} does not replace {link.spell}; its super spell is {expectedSuper}");
        }
        // Spells hold the enum values 0 to 7, so the counter casts straight to a spell.
        for (int s = 0; s < 8; s++)
        {
            if (!seen.Contains((Type_Skill)s)) problems.Add($"links: {(Type_Skill)s} is missing");
        }
    }
}
