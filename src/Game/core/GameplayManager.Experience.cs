using GlimmerVigil.Progression;

namespace GlimmerVigil.Core;

public partial class GameplayManager
{
    /// <summary>The character's experience receiver (the HUD's level bar and level-up queue read it).</summary>
    public XPReceiver? PlayerXP => Player?.xPReceiver;
}
