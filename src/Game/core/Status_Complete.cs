namespace GlimmerVigil.Core;

/// <summary>How a run ended, as the result screen shows it.</summary>
public enum Status_Complete
{
    Win = 0,
    Lose = 1,
}
