namespace GlimmerVigil.Enemies;

/// <summary>
/// Creep kinds. The numbers are stored in scenario data by name, but stay fixed so that saved or
/// logged values keep their meaning. SCR010 exists as a value only: nothing is built for it.
/// </summary>
public enum EnemyType
{
    SCR001 = 0,
    SCR002 = 1,
    SCR003 = 2,
    SCR004 = 3,
    SCR005 = 4,
    SCR006 = 5,
    SCR007 = 6,
    SCR008 = 7,
    SCR009 = 8,
    SCR010 = 9,
    SCR011 = 10,
    SCR012 = 11,
    RCR01 = 12,
    RCR02 = 13,
    RCR03 = 14,
    RCR04 = 15,
}
