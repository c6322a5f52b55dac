namespace GlimmerVigil.Player;

/// <summary>The playable character: it starts every run with the magic flare spell (SA003).</summary>
public partial class NormalCharacter : PlayerBase
{
    protected override void Start()
    {
        base.Start();
        AddStartingSpell();
    }

    /// <summary>Asks the skill registry for "SA003" and takes it out of the level-up pool; filled in by the skill files.</summary>
    partial void AddStartingSpell();
}
