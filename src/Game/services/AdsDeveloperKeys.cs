using GlimmerVigil.Core;
using GlimmerVigil.Developer;
using GlimmerVigil.Host;

namespace GlimmerVigil.Services;

/// <summary>
/// Developer key for looking at the advertisements (see DeveloperKeys): it lets the character die
/// (the death's interstitial, then the revive offer and its video). Nothing happens outside
/// developer mode.
/// </summary>
public sealed class AdsDeveloperKeys : Component
{
    private static readonly DeveloperKey DieKey = DeveloperKeys.One(DeveloperAction.Die, DeveloperScene.Run);

    protected override void Update()
    {
        if (!Application.isDeveloperMode) return;
        if (DeveloperKeys.Pressed(DieKey) && GameplayManager.Instance?.Player is { IsDied: false } player)
        {
            Log.Info("Developer: the character dies.");
            player.DealDamage(1_000_000);
        }
    }
}
