namespace GlimmerVigil.Skills;

/// <summary>
/// Every skill and the two special rewards of the level-up choice. The value's name is the skill's
/// text identifier ("SA001", "SB004", "SSA07"), the key of the character's skill dictionary and of
/// the level data. The numbers are grouped by kind so that a kind test is a range test.
/// </summary>
public enum Type_Skill
{
    None = -1,

    SA001 = 0,
    SA002 = 1,
    SA003 = 2,
    SA004 = 3,
    SA005 = 4,
    SA006 = 5,
    SA007 = 6,
    SA008 = 7,

    SB001 = 100,
    SB002 = 101,
    SB003 = 102,
    SB004 = 103,
    SB005 = 104,
    SB006 = 105,
    SB007 = 106,
    SB008 = 107,

    SSA01 = 200,
    SSA02 = 201,
    SSA03 = 202,
    SSA04 = 203,
    SSA05 = 204,
    SSA06 = 205,
    SSA07 = 206,
    SSA08 = 207,

    /// <summary>50 coins for the run; never an owned skill.</summary>
    Coin = 500,

    /// <summary>Heals the ceiling of 30 % of maximum health; never an owned skill.</summary>
    Restore_HP = 501,
}

/// <summary>
/// Which level-up pool holds a skill's remaining levels: spells in the A pool, buffs in the B pool.
/// Super spells and the special rewards are in neither.
/// </summary>
public enum Type_Pool
{
    None = -1,
    Skill_A = 0,
    Skill_B = 1,
}

/// <summary>Carried in every level record for authoring; nothing in play reads it.</summary>
public enum TargetType
{
    None = 0,
    A = 1,
    B = 2,
    C = 3,
    D = 4,
}
