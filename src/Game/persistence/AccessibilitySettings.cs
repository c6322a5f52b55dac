using GlimmerVigil.Host;
using GlimmerVigil.Host.Storage;

namespace GlimmerVigil.Persistence;

/// <summary>How much the camera shakes.</summary>
public enum ShakeLevel { Off = 0, Half = 1, Full = 2 }

/// <summary>
/// The accessibility settings, kept in the plain settings file beside the saves: screen shake,
/// reduced flashes, hit numbers, the colour-blind-safe look and large HUD text. A value out of
/// range reads as its default with one log line; nothing here touches the progress store.
/// </summary>
public sealed class AccessibilitySettings
{
    public const string KeyShake = "screen_shake", KeyReducedFlashes = "reduced_flashes", KeyDamageNumbers = "damage_numbers";
    public const string KeyColourBlind = "colour_blind_safe", KeyLargeHudText = "large_hud_text";

    /// <summary>How much larger the HUD's text is drawn with <see cref="LargeHudText"/>.</summary>
    public const float LargeTextScale = 1.3f;

    public ShakeLevel Shake = ShakeLevel.Full;
    public bool ReducedFlashes;
    public bool DamageNumbers = true;
    public bool ColourBlindSafe;
    public bool LargeHudText;

    /// <summary>Raised after <see cref="Save"/>, so what is on show can follow a change at once.</summary>
    public static event Action<AccessibilitySettings>? Changed { add => ChangedHandlers.Add(value); remove => ChangedHandlers.Remove(value); }
    private static readonly HostEvent<Action<AccessibilitySettings>> ChangedHandlers = new(typeof(AccessibilitySettings), nameof(Changed));

    /// <summary>The shake's share of its authored strength.</summary>
    public float ShakeFactor => Shake switch { ShakeLevel.Off => 0f, ShakeLevel.Half => 0.5f, _ => 1f };

    /// <summary>The settings of the running game, read once from its plain store.</summary>
    public static AccessibilitySettings Current
    {
        get
        {
            if (!GameHost.HasCurrent) return _withoutHost ??= new AccessibilitySettings();
            var host = GameHost.Current;
            var found = host.GetService<AccessibilitySettings>();
            if (found is not null) return found;
            var read = Load(PreferenceStores.Current.Plain);
            host.RegisterService(read);
            return read;
        }
    }

    // Each thread without a host (a tool, a test that needs none) has its own.
    [ThreadStatic] private static AccessibilitySettings? _withoutHost;

    public static AccessibilitySettings Load(IPrefsStore store)
    {
        var s = new AccessibilitySettings();
        int shake = store.GetInt(KeyShake, (int)ShakeLevel.Full);
        if (shake is >= 0 and <= 2) s.Shake = (ShakeLevel)shake;
        else Log.Warning($"Settings: screen shake {shake} is not 0 (off), 1 (half) or 2 (full); using full.");
        s.ReducedFlashes = store.GetBool(KeyReducedFlashes, false);
        s.DamageNumbers = store.GetBool(KeyDamageNumbers, true);
        s.ColourBlindSafe = store.GetBool(KeyColourBlind, false);
        s.LargeHudText = store.GetBool(KeyLargeHudText, false);
        return s;
    }

    public void WriteTo(IPrefsStore store)
    {
        store.SetInt(KeyShake, (int)Shake);
        store.SetBool(KeyReducedFlashes, ReducedFlashes);
        store.SetBool(KeyDamageNumbers, DamageNumbers);
        store.SetBool(KeyColourBlind, ColourBlindSafe);
        store.SetBool(KeyLargeHudText, LargeHudText);
    }

    /// <summary>Writes the settings to the running game's plain store, saves it and tells the listeners.</summary>
    public void Save()
    {
        var plain = PreferenceStores.Current.Plain;
        WriteTo(plain);
        plain.Save();
        ChangedHandlers.Handlers?.Invoke(this);
    }

    /// <summary>Full, half, off and round again, for the settings button.</summary>
    public ShakeLevel NextShake() => Shake switch { ShakeLevel.Full => ShakeLevel.Half, ShakeLevel.Half => ShakeLevel.Off, _ => ShakeLevel.Full };
}
