using GlimmerVigil.Audio;
using GlimmerVigil.Host.Storage;
using GlimmerVigil.Persistence;

namespace GlimmerVigil.Tests.Audio;

/// <summary>
/// A host with the silent backend (every clip lasts 0.5 s), memory stores, an active scene of the
/// given build index and a sound controller built from a small list. Frames are 1/64 s so game
/// times add up exactly.
/// </summary>
internal sealed class SoundRig : IDisposable
{
    public const float Frame = 1f / 64f;

    public SoundRig(int sceneIndex = 1, Action<SoundFile>? edit = null, IAudioBackend? backend = null, bool? musicOn = null, SoundFile? file = null)
    {
        World = new TestWorld();
        Backend = backend ?? new SilentAudio();
        World.Host.Audio = new AudioSystem(Backend);
        PreferenceStores.Install(World.Host, new MemoryPrefs(), new MemoryPrefs());
        if (musicOn is { } m) DataSaved.Set_Status_Music(m);
        World.LoadScene(_ => { }, sceneIndex);
        file ??= SmallFile();
        edit?.Invoke(file);
        Controller = SoundTemplates.SoundController(file).Instantiate().GetComponent<SoundController>()!;
        Step();
    }

    public TestWorld World { get; }
    public IAudioBackend Backend { get; }
    public SilentAudio Silent => (SilentAudio)Backend;
    public SoundController Controller { get; }
    public SoundSource Main => Controller.m_AudioSource!;
    public SoundSource Music => Controller.m_AudioSource_Music!;
    public Multi_Sound_Controller General => Controller.m_Multi_Sound_Controller!;
    public Multi_Sound_Controller Skills => Controller.m_Multi_Sound_Skill_Player!;

    public void Step(int frames = 1) => World.Step(frames, Frame);

    /// <summary>Every identifier gets its own path so tests can tell the clips apart.</summary>
    public static SoundFile SmallFile()
    {
        var f = new SoundFile();
        foreach (var t in Enum.GetValues<Type_Sound>())
            f.sounds[t.ToString()] = new SoundEntryRecord { clip = t == Type_Sound.Music ? "music/test.ogg" : $"sfx/{t}.wav" };
        f.generalPool = new SoundPoolRecord { m_Clip = nameof(Type_Sound.Collect_Coin), m_Min_Sound = 2 };
        f.skillPool = new SoundPoolRecord { m_Clip = nameof(Type_Sound.Skill_SA003_Dan_Thang), m_Min_Sound = 2 };
        return f;
    }

    public void Dispose() => World.Dispose();
}

/// <summary>A backend that writes down every one-shot with its volume and pitch.</summary>
internal sealed class RecordingAudio : IAudioBackend
{
    public readonly List<(string clip, float volume, float pitch)> Shots = new();
    public string? Music { get; private set; }
    /// <summary>The volume the music stream plays at now (as started, then as changed).</summary>
    public float MusicVolume { get; private set; }
    public bool IsAvailable => true;
    public bool IsMusicPlaying => Music is not null;
    public AudioClip? LoadClip(string path) => new(path, 0.2f, null);
    public void PlayOneShot(AudioClip clip, float volume, float pitch = 0f) => Shots.Add((clip.Name, volume, pitch));
    public void PlayMusic(AudioClip clip, float volume, bool loop) => (Music, MusicVolume) = (clip.Name, volume);
    public void StopMusic() => Music = null;
    public void SetMusicVolume(float volume) => MusicVolume = volume;
}
