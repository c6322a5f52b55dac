using GlimmerVigil.Host;
using GlimmerVigil.Host.Storage;

namespace GlimmerVigil.Persistence;

/// <summary>
/// The desktop's own settings of the window and the frame, kept in the plain settings file
/// beside the saves so a player can read or fix them by hand: the window's size, place and
/// full screen, vertical sync and the frame cap, whole-pixel scaling of the art, and whether
/// losing focus pauses the run and mutes the sound. A value out of range reads as its default
/// with one log line; nothing here touches the progress store.
/// </summary>
public sealed class DisplaySettings
{
    public const string KeyWidth = "window_width", KeyHeight = "window_height";
    public const string KeyX = "window_x", KeyY = "window_y";
    public const string KeyFullScreen = "window_full_screen";
    public const string KeyVSync = "vsync", KeyFrameCap = "frame_cap";
    public const string KeyPixelPerfect = "whole_pixel_scaling";
    public const string KeyFocusPause = "pause_and_mute_when_unfocused";

    public const int DefaultWidth = 540, DefaultHeight = 960;
    public const int MinSide = 200, MaxSide = 16384;

    /// <summary>The caps a player can choose between, in the order the settings button cycles them; 0 is none.</summary>
    public static readonly int[] FrameCaps = { 60, 120, 144, 30, 0 };

    public int Width = DefaultWidth, Height = DefaultHeight;
    /// <summary>Where the window was last; null until the player has had a window.</summary>
    public int? X, Y;
    public bool FullScreen;
    public bool VSync = true;
    public int FrameCap = 60;
    public bool PixelPerfect = true;
    public bool PauseWhenUnfocused = true;

    /// <summary>Raised after <see cref="Save"/> so the window and the camera can follow a change made in the settings screen.</summary>
    public static event Action<DisplaySettings>? Changed { add => ChangedHandlers.Add(value); remove => ChangedHandlers.Remove(value); }
    private static readonly HostEvent<Action<DisplaySettings>> ChangedHandlers = new(typeof(DisplaySettings), nameof(Changed));

    /// <summary>The settings of the running game, read once from its plain store.</summary>
    public static DisplaySettings Current
    {
        get
        {
            if (GameHost.HasCurrent)
            {
                var host = GameHost.Current;
                var found = host.GetService<DisplaySettings>();
                if (found is not null) return found;
                var read = Load(PreferenceStores.Current.Plain);
                host.RegisterService(read);
                return read;
            }
            return _withoutHost ??= new DisplaySettings();
        }
    }

    // Each thread without a host (a tool, a test that needs none) has its own.
    [ThreadStatic] private static DisplaySettings? _withoutHost;

    public static DisplaySettings Load(IPrefsStore store)
    {
        var s = new DisplaySettings();
        if (store.HasKey(KeyWidth) || store.HasKey(KeyHeight))
        {
            int w = store.GetInt(KeyWidth, DefaultWidth), h = store.GetInt(KeyHeight, DefaultHeight);
            if (w >= MinSide && h >= MinSide && w <= MaxSide && h <= MaxSide) { s.Width = w; s.Height = h; }
            else Log.Warning($"Settings: window size {w}x{h} is out of range; using {DefaultWidth}x{DefaultHeight}.");
        }
        if (store.HasKey(KeyX) && store.HasKey(KeyY))
        {
            s.X = store.GetInt(KeyX);
            s.Y = store.GetInt(KeyY);
        }
        s.FullScreen = store.GetBool(KeyFullScreen, false);
        s.VSync = store.GetBool(KeyVSync, true);
        int cap = store.GetInt(KeyFrameCap, 60);
        if (Array.IndexOf(FrameCaps, cap) >= 0) s.FrameCap = cap;
        else Log.Warning($"Settings: frame cap {cap} is not one of {string.Join(", ", FrameCaps)}; using 60.");
        s.PixelPerfect = store.GetBool(KeyPixelPerfect, true);
        s.PauseWhenUnfocused = store.GetBool(KeyFocusPause, true);
        return s;
    }

    public void WriteTo(IPrefsStore store)
    {
        store.SetInt(KeyWidth, Width);
        store.SetInt(KeyHeight, Height);
        if (X is int x && Y is int y) { store.SetInt(KeyX, x); store.SetInt(KeyY, y); }
        store.SetBool(KeyFullScreen, FullScreen);
        store.SetBool(KeyVSync, VSync);
        store.SetInt(KeyFrameCap, FrameCap);
        store.SetBool(KeyPixelPerfect, PixelPerfect);
        store.SetBool(KeyFocusPause, PauseWhenUnfocused);
    }

    /// <summary>Writes the settings to the running game's plain store, saves it and tells the listeners.</summary>
    public void Save()
    {
        var plain = PreferenceStores.Current.Plain;
        WriteTo(plain);
        plain.Save();
        ChangedHandlers.Handlers?.Invoke(this);
    }

    /// <summary>The next frame cap after the current one, for the settings button.</summary>
    public int NextFrameCap()
    {
        int i = Array.IndexOf(FrameCaps, FrameCap);
        return FrameCaps[(i + 1) % FrameCaps.Length];
    }
}
