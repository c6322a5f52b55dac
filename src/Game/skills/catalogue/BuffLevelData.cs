using System.Text.Json.Serialization;

namespace GlimmerVigil.Skills;

/// <summary>A buff's number for one level: a fraction, 0.1 meaning 10 %.</summary>
public interface IBuffLevel
{
    /// <summary>The record's one number.</summary>
    float Value { get; }

    /// <summary>The name of that number's field, for messages about the data.</summary>
    static abstract string Field { get; }

    /// <summary>The largest sensible value: a cool-down cut of 100 % would make every period zero.</summary>
    static virtual float Limit => float.PositiveInfinity;
}

public struct DamageSkillData : IBuffLevel
{
    public float damageIncreasePercent;
    [JsonIgnore] public readonly float Value => damageIncreasePercent;
    public static string Field => nameof(damageIncreasePercent);
}

public struct DurationSkillData : IBuffLevel
{
    public float durationIncreasePercent;
    [JsonIgnore] public readonly float Value => durationIncreasePercent;
    public static string Field => nameof(durationIncreasePercent);
}

public struct CountDownData : IBuffLevel
{
    public float CDReducePercent;
    [JsonIgnore] public readonly float Value => CDReducePercent;
    public static string Field => nameof(CDReducePercent);
    public static float Limit => 1f;
}

public struct MagnetSkillData : IBuffLevel
{
    public float increaseScalePercent;
    [JsonIgnore] public readonly float Value => increaseScalePercent;
    public static string Field => nameof(increaseScalePercent);
}

public struct RubyHeartSkillData : IBuffLevel
{
    public float healIncreasePercent;
    [JsonIgnore] public readonly float Value => healIncreasePercent;
    public static string Field => nameof(healIncreasePercent);

    // Healing more than the whole maximum every few seconds is never meant.
    public static float Limit => 1f;
}

public struct SaphireHeartSkillData : IBuffLevel
{
    public float hpIncreasePercent;
    [JsonIgnore] public readonly float Value => hpIncreasePercent;
    public static string Field => nameof(hpIncreasePercent);
}

public struct SorcererBootSkillData : IBuffLevel
{
    public float speedIncreasePercent;
    [JsonIgnore] public readonly float Value => speedIncreasePercent;
    public static string Field => nameof(speedIncreasePercent);
}

public struct SpaceCharmSkillData : IBuffLevel
{
    public float scaleIncreasePercent;
    [JsonIgnore] public readonly float Value => scaleIncreasePercent;
    public static string Field => nameof(scaleIncreasePercent);
}

/// <summary>One buff behaviour's per-level numbers and the identifier the behaviour carries.</summary>
public sealed class BuffLevelTable<T> where T : struct, IBuffLevel
{
    public string skillID = "";
    public T[] levels = [];

    /// <summary>The number of level <paramref name="levelNumber"/>, or 0 outside the table.</summary>
    public float Get_Value(int levelNumber) =>
        levels is not null && (uint)levelNumber < (uint)levels.Length ? levels[levelNumber].Value : 0f;

    internal void Validate(string who, HashSet<string> seenIds, List<string> problems)
    {
        var type = Utils.Get_Type_Skill_By_Id(skillID);
        if (!Utils.Check_Is_Skill_Buffs(type))
        {
            problems.Add($"{who}: skillID '{skillID}' is not a buff");
            return;
        }
        if (!seenIds.Add(skillID)) problems.Add($"{who}: {skillID} is carried by another buff table too");
        int levelCount = SkillLevelUse.Level_Count(type);
        int n = levels?.Length ?? 0;
        if (n != levelCount) problems.Add($"{who} ({skillID}): has {n} levels, needs {levelCount}");
        for (int i = 0; i < n; i++)
        {
            float v = levels![i].Value;
            if (!float.IsFinite(v) || v < 0f) problems.Add($"{who} ({skillID}) level {i + 1}: {T.Field} must not be negative, not {v}");
            else if (v >= T.Limit) problems.Add($"{who} ({skillID}) level {i + 1}: {T.Field} must be below {T.Limit}, not {v}");
        }
    }
}

/// <summary>
/// The per-level tables of the eight buff behaviours. Each table names the identifier its behaviour
/// carries, so which buff is which lives in the data beside its numbers.
/// </summary>
public sealed class BuffLevelTables
{
    public BuffLevelTable<RubyHeartSkillData> rubyHeartSkill = new();
    public BuffLevelTable<SaphireHeartSkillData> saphireHeartSkill = new();
    public BuffLevelTable<SorcererBootSkillData> sorcererBootSkill = new();
    public BuffLevelTable<SpaceCharmSkillData> spaceCharmSkill = new();
    public BuffLevelTable<CountDownData> windCharmSkill = new();
    public BuffLevelTable<DurationSkillData> sandClockSkill = new();
    public BuffLevelTable<MagnetSkillData> magnetSkill = new();
    public BuffLevelTable<DamageSkillData> sacredFlameSkill = new();

    internal void Validate(List<string> problems)
    {
        const string at = "buffLevels.";
        var seen = new HashSet<string>(StringComparer.Ordinal);
        rubyHeartSkill.Validate(at + nameof(rubyHeartSkill), seen, problems);
        saphireHeartSkill.Validate(at + nameof(saphireHeartSkill), seen, problems);
        sorcererBootSkill.Validate(at + nameof(sorcererBootSkill), seen, problems);
        spaceCharmSkill.Validate(at + nameof(spaceCharmSkill), seen, problems);
        windCharmSkill.Validate(at + nameof(windCharmSkill), seen, problems);
        sandClockSkill.Validate(at + nameof(sandClockSkill), seen, problems);
        magnetSkill.Validate(at + nameof(magnetSkill), seen, problems);
        sacredFlameSkill.Validate(at + nameof(sacredFlameSkill), seen, problems);
    }
}
