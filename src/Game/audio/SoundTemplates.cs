using GlimmerVigil.Host;

namespace GlimmerVigil.Audio;

/// <summary>
/// The sound objects as the scenes place them, filled from the sound list. The controller keeps
/// its sources and pools on child objects named like its fields, so the music source's object can
/// be switched off on its own.
/// </summary>
public static class SoundTemplates
{
    /// <summary>The application's sound controller (place it in the first scene; later copies remove themselves).</summary>
    public static Template SoundController(SoundFile? file = null) => new("SoundController", () => BuildController(file ?? SoundContent.File));

    /// <summary>A mixer-based player with the list's music and game sounds.</summary>
    public static Template GameSoundManager(SoundFile? file = null) => new("GameSoundManager", () => BuildManager(file ?? SoundContent.File));

    private static GameObject BuildController(SoundFile file)
    {
        var root = new GameObject("SoundController");
        var c = root.AddComponent<SoundController>();
        c.m_AudioSource = Source(root, "m_AudioSource", file.mainVolume, music: false);
        c.m_AudioSource_Music = Source(root, "m_AudioSource_Music", file.musicVolume, music: true);
        c.m_Main_Max_Voices = file.mainMaxVoices;
        c.m_Main_Time_Avoid_Spam = file.mainTimeAvoidSpam;
        foreach (var type in Enum.GetValues<Type_Sound>()) c.Set_AudioClip(type, SoundContent.Resolve(file, type));
        c.m_Multi_Sound_Controller = Pool(root, "m_Multi_Sound_Controller", file.generalPool, c);
        c.m_Multi_Sound_Skill_Player = Pool(root, "m_Multi_Sound_Skill_Player", file.skillPool, c);
        return root;
    }

    private static GameObject BuildManager(SoundFile file)
    {
        var root = new GameObject("GameSoundManager");
        var m = root.AddComponent<GameSoundManager>();
        m.musicAudioSource = Source(root, "musicAudioSource", 1f, music: true);
        m.soundAudioSource = Source(root, "soundAudioSource", 1f, music: false);
        m.soundList = new SoundListConfig
        {
            musicSounds = SoundContent.Resolve(file.soundList?.musicSounds),
            gameSounds = SoundContent.Resolve(file.soundList?.gameSounds),
        };
        m.numberSoundCanPlayAtTheSameTime = file.numberSoundCanPlayAtTheSameTime;
        return root;
    }

    private static SoundSource Source(GameObject root, string name, float volume, bool music)
    {
        var go = new GameObject(name);
        go.Transform.SetParent(root.Transform, false);
        var s = go.AddComponent<SoundSource>();
        s.volume = volume;
        s.music = music;
        s.loop = music;
        return s;
    }

    private static Multi_Sound_Controller Pool(GameObject root, string name, SoundPoolRecord? r, SoundController c)
    {
        var go = new GameObject(name);
        go.Transform.SetParent(root.Transform, false);
        var p = go.AddComponent<Multi_Sound_Controller>();
        if (r is null) return p;
        p.m_Clip = Enum.TryParse<Type_Sound>(r.m_Clip, false, out var t) ? c.Get_AudioClip(t) : null;
        p.m_Min_Sound = r.m_Min_Sound;
        p.m_Max_Sound = r.m_Max_Sound;
        p.m_Volume = r.m_Volume;
        p.m_Time_Avoid_Spam = r.m_Time_Avoid_Spam;
        p.m_Is_On_Clear_Data = r.m_Is_On_Clear_Data;
        p.m_Time_Clear_Data = r.m_Time_Clear_Data;
        return p;
    }
}
