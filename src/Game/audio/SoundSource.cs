using GlimmerVigil.Host;

namespace GlimmerVigil.Audio;

/// <summary>
/// One voice of the game: a clip, a volume, playing or not. Effects go out as one-shots through
/// the host's sound channel; a music source drives the host's one music stream instead.
/// The desktop device cannot cut an effect that has started, so stopping an effect source only
/// ends what the game counts as playing; stopping (or deactivating) the music source stops the
/// stream.
/// </summary>
public sealed class SoundSource : Component
{
    // The source that owns the host's one music stream.
    private sealed class MusicOwner
    {
        public SoundSource? Source;
    }

    public SoundClip? clip;
    public float volume = 1f;
    public bool loop;
    /// <summary>Plays on the music stream (one at a time) instead of as effects.</summary>
    public bool music;

    private double _startedAt;
    private float _length;
    private bool _playing;

    /// <summary>The clip most recently started on this source.</summary>
    public SoundClip? LastPlayed { get; private set; }

    /// <summary>How many times this source started a sound.</summary>
    public int PlayCount { get; private set; }

    public bool isPlaying
    {
        get
        {
            if (music) return OwnsMusic && GameHost.Current.Audio.Backend.IsMusicPlaying;
            return _playing && GameHost.Current.Time.unscaledTime - _startedAt < _length;
        }
    }

    private bool OwnsMusic => GameHost.CurrentOrNull?.FindSystem<MusicOwner>() is { } owner && ReferenceEquals(owner.Source, this);

    /// <summary>Starts <see cref="clip"/> from its beginning; false when it stayed silent (inactive source, no clip).</summary>
    public bool Play()
    {
        if (!IsActiveAndEnabled || clip is null) return false;
        Start(clip, 1f);
        return true;
    }

    /// <summary>Plays <paramref name="sound"/> once without changing <see cref="clip"/>; false when it stayed silent.</summary>
    public bool PlayOneShot(SoundClip? sound, float volumeScale = 1f)
    {
        if (!IsActiveAndEnabled || sound is null) return false;
        Start(sound, volumeScale);
        return true;
    }

    public void Stop()
    {
        if (music && OwnsMusic)
        {
            GameHost.Current.Audio.StopMusic();
            GameHost.Current.GetOrAddSystem(static _ => new MusicOwner()).Source = null;
        }
        _playing = false;
    }

    protected override void OnDisable() => Stop();

    private void Start(SoundClip sound, float volumeScale)
    {
        var audio = GameHost.Current.Audio;
        float v = volume * sound.Volume * volumeScale;
        LastPlayed = sound;
        PlayCount++;
        if (music)
        {
            audio.PlayMusic(sound.Clip, v, loop);
            GameHost.Current.GetOrAddSystem(static _ => new MusicOwner()).Source = this;
            return;
        }
        audio.PlayOneShot(sound.Clip, v, sound.NextPitch());
        _playing = true;
        _length = sound.length;
        _startedAt = GameHost.Current.Time.unscaledTime;
    }
}
