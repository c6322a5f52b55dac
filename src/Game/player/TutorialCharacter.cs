namespace GlimmerVigil.Player;

/// <summary>The tutorial run's character: a plain character whose skills the tutorial hands out.</summary>
public sealed class TutorialCharacter : PlayerBase
{
}
