namespace GlimmerVigil.Spawning;

/// <summary>The bosses, by code. GBS001_Tutorial is the first boss as the tutorial map fights it.</summary>
public enum BossType
{
    GBS001 = 0,
    GBS002 = 1,
    GBS003 = 2,
    GBS004 = 3,
    GBS005 = 4,
    GBS006 = 5,
    GBS001_Tutorial = 6,
}
