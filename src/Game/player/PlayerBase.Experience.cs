using GlimmerVigil.Progression;

namespace GlimmerVigil.Player;

public partial class PlayerBase
{
    /// <summary>The character's experience: droplets grant into it, the HUD and the level-up queue listen to it.</summary>
    public XPReceiver? xPReceiver;

    partial void ReadLevel(ref int level)
    {
        if (xPReceiver is not null) level = xPReceiver.Level;
    }

    partial void GrantMissingXP()
    {
        if (xPReceiver is { } r && r.MissingXP > 0) r.ReceiveXP(r.MissingXP);
    }
}
