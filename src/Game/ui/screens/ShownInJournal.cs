using GlimmerVigil.Host;

namespace GlimmerVigil.UI;

/// <summary>
/// A panel the player sees come and go that is not a screen of its own (the boss and wave
/// warnings, the red overlay): the run journal hears it shown and hidden under its object's name,
/// as it hears the screens. Add it once the panel has been built hidden.
/// </summary>
public sealed class ShownInJournal : Component
{
    protected override void OnEnable() => GameHost.Current.Journal.ScreenOpened(GameObject.Name);

    protected override void OnDisable() => GameHost.Current.Journal.ScreenClosed(GameObject.Name);
}
