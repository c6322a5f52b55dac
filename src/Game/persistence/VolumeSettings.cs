using GlimmerVigil.Host;
using GlimmerVigil.Host.Storage;

namespace GlimmerVigil.Persistence;

/// <summary>
/// The player's music and effect volumes, in whole percent, kept in the plain settings file
/// beside the saves. They scale what plays and never stand in for the stored music and sound
/// switches: a channel switched off stays silent at any volume, and switching it back on plays
/// at the volume set here. A value out of range reads as full volume with one log line.
/// </summary>
public sealed class VolumeSettings
{
    public const string KeyMusic = "music_volume", KeyEffects = "effects_volume";
    public const int Full = 100;

    public int Music = Full;
    public int Effects = Full;

    /// <summary>The settings of the running game, read once from its plain store.</summary>
    public static VolumeSettings Current
    {
        get
        {
            if (!GameHost.HasCurrent) return _withoutHost ??= new VolumeSettings();
            var host = GameHost.Current;
            var found = host.GetService<VolumeSettings>();
            if (found is not null) return found;
            var read = Load(PreferenceStores.Current.Plain);
            host.RegisterService(read);
            return read;
        }
    }

    // Each thread without a host (a tool, a test that needs none) has its own.
    [ThreadStatic] private static VolumeSettings? _withoutHost;

    public static VolumeSettings Load(IPrefsStore store) => new()
    {
        Music = Percent(store, KeyMusic, "music"),
        Effects = Percent(store, KeyEffects, "effect"),
    };

    private static int Percent(IPrefsStore store, string key, string what)
    {
        int v = store.GetInt(key, Full);
        if (v is >= 0 and <= Full) return v;
        Log.Warning($"Settings: {what} volume {v} is not between 0 and {Full}; using {Full}.");
        return Full;
    }

    public void WriteTo(IPrefsStore store)
    {
        store.SetInt(KeyMusic, Music);
        store.SetInt(KeyEffects, Effects);
    }

    /// <summary>Sets the volumes on <paramref name="audio"/>, the music that is playing included.</summary>
    public void Apply(AudioSystem audio)
    {
        audio.MusicLevel = Math.Clamp(Music, 0, Full) / (float)Full;
        audio.EffectsLevel = Math.Clamp(Effects, 0, Full) / (float)Full;
    }

    /// <summary>Writes the volumes to the running game's plain store, saves it and applies them at once.</summary>
    public void Save()
    {
        var plain = PreferenceStores.Current.Plain;
        WriteTo(plain);
        plain.Save();
        Apply(GameHost.Current.Audio);
    }
}
