namespace GlimmerVigil.Host.Audio;

/// <summary>What the platform's sound device does for the game. Headless runs use <see cref="SilentAudio"/>.</summary>
public interface IAudioBackend
{
    /// <summary>False when no device could be opened: the game runs muted.</summary>
    bool IsAvailable { get; }
    /// <summary>Loads a clip by its path under content/audio; null when it cannot be read.</summary>
    AudioClip? LoadClip(string path);
    void PlayOneShot(AudioClip clip, float volume, float pitch = 0f);
    void PlayMusic(AudioClip clip, float volume, bool loop);
    void StopMusic();
    void SetMusicVolume(float volume);
    bool IsMusicPlaying { get; }
}

/// <summary>A loaded sound; <see cref="Handle"/> belongs to the backend.</summary>
public sealed class AudioClip
{
    public AudioClip(string name, float length, object? handle) { Name = name; Length = length; Handle = handle; }
    public string Name { get; }
    public float Length { get; }
    public object? Handle { get; }
    public override string ToString() => Name;
}

/// <summary>No device: everything is accepted and nothing sounds. Counts what was asked, for tests.</summary>
public sealed class SilentAudio : IAudioBackend
{
    public bool IsAvailable => false;
    public int OneShots { get; private set; }
    public string? Music { get; private set; }
    public bool IsMusicPlaying => Music is not null;
    public AudioClip? LoadClip(string path) => new(path, 0.5f, null);
    public void PlayOneShot(AudioClip clip, float volume, float pitch = 0f) => OneShots++;
    public void PlayMusic(AudioClip clip, float volume, bool loop) => Music = clip.Name;
    public void StopMusic() => Music = null;
    public void SetMusicVolume(float volume) { }
}

/// <summary>
/// The mixer with the two exposed volume parameters the game sets, in decibels
/// ("MUSIC_PARAM" and "SOUND_PARAM"; -80 dB is silence).
/// </summary>
public sealed class AudioMixer
{
    public const string MusicParam = "MUSIC_PARAM";
    public const string SoundParam = "SOUND_PARAM";
    private readonly Dictionary<string, float> _values = new() { [MusicParam] = 0f, [SoundParam] = 0f };

    public event Action<string, float>? Changed;

    public bool SetFloat(string name, float decibels)
    {
        if (!_values.ContainsKey(name)) { Log.Warning($"Mixer has no parameter '{name}'."); return false; }
        if (!float.IsFinite(decibels)) return false;
        _values[name] = Math.Clamp(decibels, -80f, 20f);
        Changed?.Invoke(name, _values[name]);
        return true;
    }

    public bool GetFloat(string name, out float decibels) => _values.TryGetValue(name, out decibels);

    /// <summary>Linear gain of a parameter (0 at -80 dB).</summary>
    public float Gain(string name)
    {
        if (!_values.TryGetValue(name, out var db) || db <= -79.9f) return 0f;
        return MathF.Pow(10f, db / 20f);
    }
}

/// <summary>The game's sound output: clips by path, one-shots through the sound channel, one music stream.</summary>
public sealed class AudioSystem
{
    private readonly Dictionary<string, AudioClip?> _clips = new();

    public AudioSystem(IAudioBackend backend)
    {
        Backend = backend;
        Mixer.Changed += (name, _) => { if (name == AudioMixer.MusicParam) ApplyMusicVolume(); };
    }

    private bool _suspended;

    /// <summary>
    /// Silence for a while without touching any stored setting (the window in the background):
    /// one-shots are dropped and the music is held at volume 0 until it is lifted.
    /// </summary>
    public bool Suspended
    {
        get => _suspended;
        set
        {
            if (_suspended == value) return;
            _suspended = value;
            ApplyMusicVolume();
        }
    }

    private void ApplyMusicVolume() => Backend.SetMusicVolume(_suspended ? 0f : Math.Clamp(MusicVolume * _musicLevel * Mixer.Gain(AudioMixer.MusicParam), 0f, 1f));

    private float _musicLevel = 1f, _effectsLevel = 1f;

    /// <summary>
    /// The player's music volume, 0 … 1, on top of the mixer: while the mixer holds music at
    /// −80 dB it stays silent whatever this says, and it plays at this level again once let back in.
    /// </summary>
    public float MusicLevel
    {
        get => _musicLevel;
        set
        {
            _musicLevel = Level(value);
            ApplyMusicVolume();
        }
    }

    /// <summary>The player's effect volume, 0 … 1, on top of the mixer's sound channel in the same way.</summary>
    public float EffectsLevel
    {
        get => _effectsLevel;
        set => _effectsLevel = Level(value);
    }

    private static float Level(float v) => float.IsFinite(v) ? Math.Clamp(v, 0f, 1f) : 1f;

    public IAudioBackend Backend { get; }
    public AudioMixer Mixer { get; } = new();
    public float MusicVolume { get; private set; } = 1f;

    public AudioClip? Clip(string path)
    {
        if (_clips.TryGetValue(path, out var c)) return c;
        c = Backend.LoadClip(path);
        if (c is null) Log.Error($"Missing sound '{path}'.");
        _clips[path] = c;
        return c;
    }

    /// <summary>
    /// Plays a clip once through the sound channel. <paramref name="pitch"/> is in octaves
    /// (−1 … 1, 0 unchanged), as the backend takes it.
    /// </summary>
    public void PlayOneShot(AudioClip? clip, float volume = 1f, float pitch = 0f)
    {
        if (clip is null || _suspended) return;
        float gain = volume * _effectsLevel * Mixer.Gain(AudioMixer.SoundParam);
        if (gain <= 0f) return;
        Backend.PlayOneShot(clip, Math.Clamp(gain, 0f, 1f), float.IsFinite(pitch) ? Math.Clamp(pitch, -1f, 1f) : 0f);
    }

    public void PlayMusic(AudioClip? clip, float volume = 1f, bool loop = true)
    {
        if (clip is null) return;
        MusicVolume = volume;
        Backend.PlayMusic(clip, _suspended ? 0f : Math.Clamp(volume * _musicLevel * Mixer.Gain(AudioMixer.MusicParam), 0f, 1f), loop);
    }

    public void StopMusic() => Backend.StopMusic();
}
