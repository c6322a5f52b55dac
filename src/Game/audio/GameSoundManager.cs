using GlimmerVigil.Host;
using GlimmerVigil.Persistence;

namespace GlimmerVigil.Audio;

/// <summary>One sound of a sound list: the clip, a note for its authors and its volume.</summary>
public sealed class MySound
{
    public SoundClip? audioClip;
    public string description = "";
    public float volumeValue = 1f;
}

/// <summary>The music tracks and game sounds a <see cref="GameSoundManager"/> plays.</summary>
public sealed class SoundListConfig
{
    public MySound[] musicSounds = [];
    public MySound[] gameSounds = [];
}

/// <summary>Lets any object ask for a list sound without knowing who plays it.</summary>
public sealed class MakeSound : Component
{
    public static event Action<MySound>? OnMakeSound { add => OnMakeSoundHandlers.Add(value); remove => OnMakeSoundHandlers.Remove(value); }
    private static readonly HostEvent<Action<MySound>> OnMakeSoundHandlers = new(typeof(MakeSound), nameof(OnMakeSound));

    public void Play(MySound sound) => OnMakeSoundHandlers.Handlers?.Invoke(sound);
}

/// <summary>
/// The mixer-based player: music tracks in turn, game sounds on a few voices, and the music and
/// sound settings applied as the mixer's volume parameters (0 dB on, −80 dB off). It shares the
/// host's one music stream with <see cref="SoundController"/>, so a scene carries at most one of
/// the two playing music.
/// </summary>
public sealed class GameSoundManager : Component
{
    public const float OnDecibels = 0f;
    public const float OffDecibels = -80f;

    public static bool isMusicOn
    {
        get => PerHost<Switches>.Current.Music;
        set => PerHost<Switches>.Current.Music = value;
    }

    public static bool isSoundOn
    {
        get => PerHost<Switches>.Current.Sound;
        set => PerHost<Switches>.Current.Sound = value;
    }

    private sealed class Switches
    {
        public bool Music = true, Sound = true;
    }

    /// <summary>The mixer to drive; the host's when not set.</summary>
    public AudioMixer? audioMixer;
    public SoundSource? musicAudioSource;
    public SoundSource? soundAudioSource;
    public SoundListConfig? soundList;
    /// <summary>The mixer parameter the voices play under. Every effect of the host goes through its sound channel.</summary>
    public string soundMixerGroup = nameof(GameConstant.SOUND_PARAM);
    public int numberSoundCanPlayAtTheSameTime = 4;

    public MySound[] musicClips = [];
    public MySound[] gameSoundClips = [];
    public SoundSource[] soundAudioSources = [];
    public int currentMusicSoundIndex = -1;

    private Action<MySound>? _onMakeSound;

    private AudioMixer Mixer => audioMixer ?? GameHost.Current.Audio.Mixer;

    protected override void Awake()
    {
        musicClips = soundList?.musicSounds ?? [];
        gameSoundClips = soundList?.gameSounds ?? [];
        int n = Math.Max(0, numberSoundCanPlayAtTheSameTime);
        soundAudioSources = new SoundSource[n];
        for (int i = 0; i < n; i++) soundAudioSources[i] = GameObject.AddComponent<SoundSource>();
        _onMakeSound = PlayMadeSound;
    }

    protected override void OnEnable() => MakeSound.OnMakeSound += _onMakeSound;

    protected override void OnDisable() => MakeSound.OnMakeSound -= _onMakeSound;

    protected override void Start()
    {
        LoadSoundStates();
        ChangeMusicState(isMusicOn);
        ChangeSoundState(isSoundOn);
        PlayMusic();
    }

    protected override void OnDestroy() => SaveSoundStates();

    public void ChangeMusicState(bool state)
    {
        Mixer.SetFloat(nameof(GameConstant.MUSIC_PARAM), state ? OnDecibels : OffDecibels);
        isMusicOn = state;
        DataSaved.Set_Status_Music(state);
        if (state) PlayNextMusic();
    }

    public void ChangeSoundState(bool state)
    {
        Mixer.SetFloat(nameof(GameConstant.SOUND_PARAM), state ? OnDecibels : OffDecibels);
        isSoundOn = state;
        DataSaved.Set_Status_Sound(state);
    }

    /// <summary>A track drawn at random from the list.</summary>
    public void PlayMusic()
    {
        if (musicClips.Length == 0) return;
        currentMusicSoundIndex = Rng.Range(0, musicClips.Length);
        PlayTrack(currentMusicSoundIndex);
    }

    /// <summary>The track after the current one, back to the first after the last.</summary>
    public void PlayNextMusic()
    {
        if (musicClips.Length == 0) return;
        currentMusicSoundIndex++;
        if (currentMusicSoundIndex >= musicClips.Length) currentMusicSoundIndex = 0;
        PlayTrack(currentMusicSoundIndex);
    }

    public void PlayOneShotSound(int soundIndex)
    {
        if (soundIndex < 0 || soundIndex >= gameSoundClips.Length)
        {
            Log.Warning($"{Name} has no game sound {soundIndex}; skipped.");
            return;
        }
        var s = gameSoundClips[soundIndex];
        Heard(s.audioClip, soundAudioSource?.PlayOneShot(s.audioClip, s.volumeValue) ?? false);
    }

    public void PlayOneShotSound(SoundClip? clip, float volumeValue) => Heard(clip, soundAudioSource?.PlayOneShot(clip, volumeValue) ?? false);

    public void StopAllSounds()
    {
        for (int i = 0; i < soundAudioSources.Length; i++)
        {
            if (soundAudioSources[i].isPlaying) soundAudioSources[i].Stop();
        }
    }

    public void LoadSoundStates()
    {
        isMusicOn = DataSaved.Get_Status_Music();
        isSoundOn = DataSaved.Get_Status_Sound();
    }

    public void SaveSoundStates()
    {
        DataSaved.Set_Status_Music(isMusicOn);
        DataSaved.Set_Status_Sound(isSoundOn);
    }

    /// <summary>The first voice not playing, or the main sound source when all are busy.</summary>
    public SoundSource? GetAvailbleAudioSource()
    {
        for (int i = 0; i < soundAudioSources.Length; i++)
        {
            if (!soundAudioSources[i].isPlaying) return soundAudioSources[i];
        }
        return soundAudioSource;
    }

    private void PlayMadeSound(MySound sound) => Heard(sound.audioClip, GetAvailbleAudioSource()?.PlayOneShot(sound.audioClip, sound.volumeValue) ?? false);

    // This player goes round the sound controller; the run journal hears it by the clip's path.
    private static void Heard(SoundClip? clip, bool played) => GameHost.Current.Journal.Sound(clip?.Path ?? "(no clip)", played);

    private void PlayTrack(int index)
    {
        var source = musicAudioSource;
        if (source is null) return;
        var track = musicClips[index];
        source.clip = track.audioClip;
        source.volume = track.volumeValue;
        Heard(track.audioClip, source.Play());
    }
}
