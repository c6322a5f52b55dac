using GlimmerVigil.Host;

namespace GlimmerVigil.UI;

/// <summary>
/// Tells the run journal when an interface object that is not a <see cref="Base_UI"/> is shown
/// and hidden (a warning banner, a notice toast, a home tab, a cover), under its object's name,
/// so what the player saw can be read from outside as for every other screen.
/// </summary>
public sealed class JournalScreen : Component
{
    protected override void OnEnable() => GameHost.Current.Journal.ScreenOpened(Name);

    protected override void OnDisable() => GameHost.Current.Journal.ScreenClosed(Name);

    /// <summary>Reports <paramref name="go"/> from now on; returns it.</summary>
    public static GameObject On(GameObject go)
    {
        go.AddComponent<JournalScreen>();
        return go;
    }

    /// <summary>A screen whose visibility is a faded group rather than its object (the home tabs).</summary>
    public static void Shown(string name, bool shown)
    {
        if (shown) GameHost.Current.Journal.ScreenOpened(name);
        else GameHost.Current.Journal.ScreenClosed(name);
    }
}
