namespace GlimmerVigil.Spawning;

/// <summary>Mini-boss kinds, one per mini-boss class; the spawner maps each to its pool.</summary>
public enum MiniBossType
{
    MBS001 = 0,
    MBS002 = 1,
    MBS003 = 2,
    MBS004 = 3,
    MBS005 = 4,
    MBS006 = 5,
    MBS007 = 6,
    MBS008 = 7,
    MBS009 = 8,
    MBS010 = 9,
}
