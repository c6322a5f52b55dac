namespace GlimmerVigil.Skills;

/// <summary>
/// The numbers of one level of one skill. Which of them a skill reads depends on the skill
/// (<see cref="SkillLevelUse"/>); a field a skill does not read may be left out of the data and is 0.
/// </summary>
public struct SkillLevelData
{
    /// <summary>Scale of the skill's bodies, or the radius of an aura; times the character's size factor.</summary>
    public float sizeA;

    /// <summary>Explosion or strike radius, or ring radius.</summary>
    public float sizeB;

    /// <summary>Damage of one hit in percent of the character's damage.</summary>
    public float damagePercent;

    public TargetType targetType;

    /// <summary>Seconds between volleys or cycles, before the character's cool-down factor.</summary>
    public float coolDown;

    public float bulletSpeed;

    /// <summary>Seconds between the bodies of one volley, or between two damage pulses.</summary>
    public float bulletRate;

    /// <summary>Bodies per volley, or members of a ring.</summary>
    public int bulletNumber;

    /// <summary>Seconds a body or an effect lasts, before the character's duration factor.</summary>
    public float duration;

    /// <summary>Strength of the push given to a hit enemy.</summary>
    public float knockBackForce;

}

/// <summary>One skill's level records; the level number (0 for one star) indexes them.</summary>
public sealed class SkillData
{
    /// <summary>Display name for the data's reader; the screens take theirs from the text catalogue.</summary>
    public string skillName = "";

    /// <summary>The <see cref="Type_Skill"/> name of the skill; skill templates are found by it.</summary>
    public string skillID = "";

    /// <summary>A designer's note; nothing in play reads it.</summary>
    public string skillDescription = "";

    public SkillLevelData[] skillLevelDatas = [];

    /// <summary>
    /// The record of <paramref name="levelNumber"/>, or an all-zero record outside the levels: a skill
    /// asked for a level it lacks gets no numbers rather than an error in the middle of a fight.
    /// </summary>
    public SkillLevelData GetLevelSkillData(int levelNumber)
    {
        var levels = skillLevelDatas;
        if (levels is not null && (uint)levelNumber < (uint)levels.Length) return levels[levelNumber];
        return default;
    }
}

/// <summary>The fields of a level record, as flags, for saying which ones a skill reads.</summary>
[Flags]
public enum SkillLevelField
{
    None = 0,
    sizeA = 1 << 0,
    sizeB = 1 << 1,
    damagePercent = 1 << 2,
    coolDown = 1 << 3,
    bulletSpeed = 1 << 4,
    bulletRate = 1 << 5,
    bulletNumber = 1 << 6,
    duration = 1 << 7,
    knockBackForce = 1 << 8,
}

/// <summary>
/// Which level fields each skill's behaviour reads. The data check uses it so that a number a skill
/// depends on cannot be forgotten (a missing field reads as 0, which would silently disarm the skill).
/// Buffs read none: their own per-level tables carry their numbers.
/// </summary>
public static class SkillLevelUse
{
    private const SkillLevelField A = SkillLevelField.sizeA, B = SkillLevelField.sizeB, Dmg = SkillLevelField.damagePercent,
        Cd = SkillLevelField.coolDown, Spd = SkillLevelField.bulletSpeed, Rate = SkillLevelField.bulletRate,
        Num = SkillLevelField.bulletNumber, Dur = SkillLevelField.duration, Kb = SkillLevelField.knockBackForce;

    private static readonly SkillLevelField[] Spells =
    [
        B | Dmg | Cd | Rate | Num,                  // SA001 lightning
        B | Dmg | Cd | Spd | Rate | Num,            // SA002 fire ball
        Dmg | Cd | Spd | Rate | Num | Kb,           // SA003 magic flare
        A | Dmg | Cd | Rate | Dur,                  // SA004 tide
        Dmg | Cd | Spd | Rate | Num | Dur | Kb,     // SA005 chaos orb
        A | Dmg | Cd | Spd | Rate | Num | Kb,       // SA006 boomerang
        A | B | Dmg | Cd | Num | Dur | Kb,          // SA007 spinner ring
        A | Dmg | Cd | Rate | Num | Kb,             // SA008 magic blade
    ];

    private static readonly SkillLevelField[] Supers =
    [
        B | Dmg | Cd | Rate | Num,                  // SSA01 Thor's hand
        A | B | Dmg | Cd | Spd,                     // SSA02 meteor
        A | Dmg | Spd | Rate | Kb,                  // SSA03 sage beam
        A | Dmg | Cd | Rate | Dur,                  // SSA04 holy flame
        A | Dmg | Cd | Spd | Rate | Num | Dur | Kb, // SSA05 orb of madness
        A | Dmg | Cd | Spd | Dur | Kb,              // SSA06 dead star
        A | Dmg | Cd | Num | Dur | Kb,              // SSA07 kin slayer ring
        A | Dmg | Cd | Kb,                          // SSA08 blood river
    ];

    /// <summary>The fields the behaviour of <paramref name="type"/> reads; none for buffs and rewards.</summary>
    public static SkillLevelField Read_By(Type_Skill type)
    {
        int v = (int)type;
        if (Utils.Check_Is_Skill_Spells(type)) return Spells[v];
        if (Utils.Check_Is_Super(type)) return Supers[v - 200];
        return SkillLevelField.None;
    }

    /// <summary>How many levels the game expects: five stars for spells and buffs, one for a super spell.</summary>
    public static int Level_Count(Type_Skill type)
    {
        if (Utils.Check_Is_Skill_Spells(type) || Utils.Check_Is_Skill_Buffs(type)) return 5;
        if (Utils.Check_Is_Super(type)) return 1;
        return 0;
    }
}
