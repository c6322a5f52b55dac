using GlimmerVigil.Core;
using GlimmerVigil.Host;
using GlimmerVigil.Persistence;

namespace GlimmerVigil.Audio;

/// <summary>
/// Every game sound goes through here, by <see cref="Type_Sound"/>. It honours the stored sound
/// and music settings, plays music on its own source, rare sounds on one main source (a new one
/// cuts the old), and frequent sounds on two pooled players that drop repeats. It lives for the
/// whole application; the static entry points do nothing until it exists.
///
/// The desktop's sound device cannot cut an effect that has started, so "stop the main source and
/// play" would stack every request of a frame on top of the others: a crowd hit at once would ring
/// out a hundred hit sounds. The main source therefore keeps a few voices of its own
/// (<see cref="m_Main_Max_Voices"/>) and, like the pools, drops a frequent sound that comes again
/// within <see cref="m_Main_Time_Avoid_Spam"/> or while its last start still sounds; that is kept
/// per sound, so a pickup is still heard in the middle of a crowd's hits. Sounds only the main source plays (clicks, level-up,
/// death, the results) always sound: on a device that can cut, they would cut what played before.
/// </summary>
public sealed class SoundController : Singleton<SoundController>, IRunSound, UI.IMusicToggle
{
    /// <summary>The main source for single sounds.</summary>
    public SoundSource? m_AudioSource;
    /// <summary>Music; its object is deactivated while music is off.</summary>
    public SoundSource? m_AudioSource_Music;

    /// <summary>Effects started on the main source that may sound at once.</summary>
    public int m_Main_Max_Voices = 3;
    /// <summary>Real seconds in which a frequent sound is not started again on the main source.</summary>
    public float m_Main_Time_Avoid_Spam = 0.1f;

    // When each main voice falls silent, and until when each frequent sound stays shut out of the
    // main source (real time: clicks and chests sound while the run stands still).
    private float[] _mainVoiceEnds = Array.Empty<float>();
    private readonly float[] _mainShutUntil = new float[(int)Type_Sound.Skill_SSA08_Bloodriver + 1];

    public SoundClip? m_Clip_Music, m_Clip_Click, m_Clip_Win, m_Clip_Lose, m_Clip_Collect_Coin, m_Clip_Collect_Exp,
        m_Clip_Player_Hit, m_Clip_Level_Up, m_Clip_Player_Die, m_Clip_Enemy_Hit, m_Clip_Boss_Warning, m_Clip_Enemy_Warning,
        m_Clip_Use_Magnet, m_Clip_Use_Bomb_Item, m_Clip_Open_Gold_Chest, m_Clip_Boss001_Grao, m_Clip_Boss001_Fire;

    /// <summary>Pool for general frequent sounds.</summary>
    public Multi_Sound_Controller? m_Multi_Sound_Controller;
    /// <summary>Pool for skill sounds.</summary>
    public Multi_Sound_Controller? m_Multi_Sound_Skill_Player;

    public SoundClip? m_Clip_SA001_Lightning, m_Clip_SSA01_Lightning_Super, m_Clip_SA002_Fireball_Shot, m_Clip_SSA02_Bombard,
        m_Clip_SA003_Dan_Thang, m_Clip_SSA03_Repeater, m_Clip_SA004_Aura, m_Clip_SSA04_Aura_Super, m_Clip_SA005_Bat_Nay,
        m_Clip_SSA05_Bat_Nay_Super, m_Clip_SA006_Boomerang, m_Clip_SSA06_Boomerang_Super, m_Clip_SA007_Spinner,
        m_Clip_SSA07_Spinner_Super, m_Clip_SA008_Blade, m_Clip_SSA08_Bloodriver;

    private static readonly Dictionary<string, Type_Sound> ByName = BuildNames();
    private static readonly Dictionary<Type_Sound, string> Names = ByName.ToDictionary(kv => kv.Value, kv => kv.Key);
    // Reported once per host (a new host, a test or a restart, starts a fresh list).
    private sealed class ReportedNames : HashSet<string>;
    private readonly HashSet<Type_Sound> _reportedSilent = new();

    // ---- static entry points: each does nothing while there is no controller

    public static void Play_Sounds(Type_Sound type) => Instance?.Play_Sound(type);

    /// <summary>Plays a sound named as <see cref="Type_Sound"/> names it; an unknown name is logged once and skipped.</summary>
    public static void Play_Sounds(string typeSound)
    {
        if (Instance is { } c && TryParse(typeSound, out var type)) c.Play_Sound(type);
    }

    public static void Stop_Sounds(Type_Sound type) => Instance?.Stop_Sound(type);

    public static void Play_Musics(Type_Sound type) => Instance?.Play_Music(type);

    public static void Play_Musics(bool is_On) => Instance?.Play_Music(is_On);

    public static void Play_Sound_Clicks() => Play_Sounds(Type_Sound.Click);

    public static void Toggle_Music_Click() => Instance?.Toggle_Music_OnClick();

    /// <summary>Flips the stored sound setting; works without a controller.</summary>
    public static void Toggle_Sound_Click() => DataSaved.Set_Status_Sound(!DataSaved.Get_Status_Sound());

    // ---- lifecycle

    protected override void Awake()
    {
        base.Awake();
        if (IsDuplicate) return;
        // The run reaches sound through its seam; the controller outlives scenes, so one registration serves all.
        GameHost.Current.RegisterService<IRunSound>(this);
        // The music switches of the settings and the pause screen stop and start the track here.
        GameHost.Current.RegisterService<UI.IMusicToggle>(this);
    }

    protected override void Start()
    {
        if (IsDuplicate) return;
        Play_Music(Type_Sound.Music);
    }

    // ---- instance operations

    public void Play_Sound(Type_Sound type) => GameHost.Current.Journal.Sound(NameOf(type), Route(type));

    /// <summary>Sends the request down its route; true when some voice played it.</summary>
    private bool Route(Type_Sound type)
    {
        if (!SoundSettings.IsSoundOn || m_AudioSource is null) return false;
        var clip = Clip(type);
        if (clip is null) return false;
        int n = (int)type;
        bool played = false;
        if (m_Multi_Sound_Controller is not null && n >= 0 && n <= 32)
        {
            if (n >= 17) return m_Multi_Sound_Skill_Player?.Play_Sound(clip) ?? false;
            if (n is 5 or 8) return m_Multi_Sound_Controller.Play_Sound(clip);
            if (n == 4 || n is >= 9 and <= 16) played = m_Multi_Sound_Controller.Play_Sound(clip);
        }
        int voice = MainVoiceFor(n);
        if (voice < 0) return played;
        m_AudioSource.Stop();
        m_AudioSource.clip = clip;
        if (!m_AudioSource.Play()) return played;
        float now = GameHost.Current.Time.unscaledTime;
        _mainVoiceEnds[voice] = now + clip.length;
        // A frequent sound keeps to one main voice: it starts again once it has ended (as a
        // source that can cut would cut itself), so one flood of hits cannot take every voice.
        if (!IsMainOnly(n) && n >= 0 && n < _mainShutUntil.Length) _mainShutUntil[n] = now + MathF.Max(m_Main_Time_Avoid_Spam, clip.length);
        return true;
    }

    /// <summary>
    /// The main voice a sound of number <paramref name="n"/> may take, or −1 when the main source
    /// drops it: a frequent sound inside its repeat window, still sounding from its last start, or
    /// with every voice busy. A sound only the main source plays takes the voice that ends first
    /// when none is free.
    /// </summary>
    private int MainVoiceFor(int n)
    {
        float now = GameHost.Current.Time.unscaledTime;
        bool frequent = !IsMainOnly(n);
        if (frequent && n >= 0 && n < _mainShutUntil.Length)
        {
            if (now < _mainShutUntil[n]) return -1;
            _mainShutUntil[n] = now + m_Main_Time_Avoid_Spam;
        }
        int voices = Math.Max(1, m_Main_Max_Voices);
        if (_mainVoiceEnds.Length != voices) _mainVoiceEnds = new float[voices];
        int soonest = 0;
        for (int i = 0; i < voices; i++)
        {
            if (_mainVoiceEnds[i] <= now) return i;
            if (_mainVoiceEnds[i] < _mainVoiceEnds[soonest]) soonest = i;
        }
        return frequent ? -1 : soonest;
    }

    /// <summary>The music, the click, the results, the level-up and the death: sounds no pool takes.</summary>
    private static bool IsMainOnly(int n) => n is >= 0 and <= 3 or 6 or 7;

    /// <summary>The same as <see cref="Play_Sound(Type_Sound)"/> for a name; an unknown name is logged once and skipped.</summary>
    public void Play_Sound(string typeSound)
    {
        if (TryParse(typeSound, out var type)) Play_Sound(type);
    }

    /// <summary>Stops the main source, whatever the type.</summary>
    public void Stop_Sound(Type_Sound type)
    {
        if (SoundSettings.IsSoundOn && m_AudioSource is not null) m_AudioSource.Stop();
    }

    /// <summary>Starts the type's clip as music from its beginning; the loading scene and music off keep the music source inactive.</summary>
    public void Play_Music(Type_Sound type) => GameHost.Current.Journal.Sound(NameOf(type), StartMusic(type));

    private bool StartMusic(Type_Sound type)
    {
        var source = m_AudioSource_Music;
        if (source is null) return false;
        if (SoundSettings.IsMusicOn && GameHost.Current.Scenes.ActiveScene.BuildIndex != 0)
        {
            source.GameObject.SetActive(true);
            source.clip = Clip(type);
            return source.Play();
        }
        source.GameObject.SetActive(false);
        return false;
    }

    public void Play_Musics(string typeSound)
    {
        if (TryParse(typeSound, out var type)) Play_Music(type);
    }

    public void Play_Music(bool is_On)
    {
        var source = m_AudioSource_Music;
        if (source is null || !SoundSettings.IsMusicOn) return;
        if (is_On)
        {
            source.GameObject.SetActive(true);
            source.clip = m_Clip_Music;
            GameHost.Current.Journal.Sound(NameOf(Type_Sound.Music), source.Play());
        }
        else source.GameObject.SetActive(false);
    }

    public void Play_Sound_Click() => Play_Sound(Type_Sound.Click);

    void UI.IMusicToggle.Toggle_Music_Click() => Toggle_Music_OnClick();

    public void Toggle_Music_OnClick()
    {
        bool wasOn = DataSaved.Get_Status_Music();
        DataSaved.Set_Status_Music(!wasOn);
        if (wasOn) m_AudioSource_Music?.GameObject.SetActive(false);
        else Play_Music(Type_Sound.Music);
    }

    /// <summary>Flips the stored sound setting; the main source is left alone and later requests are simply dropped.</summary>
    public void Toggle_Sound_OnClick() => DataSaved.Set_Status_Sound(!DataSaved.Get_Status_Sound());

    /// <summary>The clip of <paramref name="type"/>; a value without a clip of its own gets the click.</summary>
    public SoundClip? Get_AudioClip(Type_Sound type) => type switch
    {
        Type_Sound.Music => m_Clip_Music,
        Type_Sound.Win => m_Clip_Win,
        Type_Sound.Lose => m_Clip_Lose,
        Type_Sound.Collect_Coin => m_Clip_Collect_Coin,
        Type_Sound.Collect_Exp => m_Clip_Collect_Exp,
        Type_Sound.Level_Up => m_Clip_Level_Up,
        Type_Sound.Player_Die => m_Clip_Player_Die,
        Type_Sound.Player_Hit => m_Clip_Player_Hit,
        Type_Sound.Enemy_Hit => m_Clip_Enemy_Hit,
        Type_Sound.Boss_Warning => m_Clip_Boss_Warning,
        Type_Sound.Enemy_Warning => m_Clip_Enemy_Warning,
        Type_Sound.Use_Magnet => m_Clip_Use_Magnet,
        Type_Sound.Use_Bomb_Item => m_Clip_Use_Bomb_Item,
        Type_Sound.Open_Gold_Chest => m_Clip_Open_Gold_Chest,
        Type_Sound.Boss001_Grao => m_Clip_Boss001_Grao,
        Type_Sound.Boss001_Fire => m_Clip_Boss001_Fire,
        Type_Sound.Skill_SA001_Lightning => m_Clip_SA001_Lightning,
        Type_Sound.Skill_SSA01_Lightning_Super => m_Clip_SSA01_Lightning_Super,
        Type_Sound.Skill_SA002_Fireball_Shot => m_Clip_SA002_Fireball_Shot,
        Type_Sound.Skill_SSA02_Bombard => m_Clip_SSA02_Bombard,
        Type_Sound.Skill_SA003_Dan_Thang => m_Clip_SA003_Dan_Thang,
        Type_Sound.Skill_SSA03_Repeater => m_Clip_SSA03_Repeater,
        Type_Sound.Skill_SA004_Aura => m_Clip_SA004_Aura,
        Type_Sound.Skill_SSA04_Aura_Super => m_Clip_SSA04_Aura_Super,
        Type_Sound.Skill_SA005_Bat_Nay => m_Clip_SA005_Bat_Nay,
        Type_Sound.Skill_SSA05_Bat_Nay_Super => m_Clip_SSA05_Bat_Nay_Super,
        Type_Sound.Skill_SA006_Boomerang => m_Clip_SA006_Boomerang,
        Type_Sound.Skill_SSA06_Boomerang_Super => m_Clip_SSA06_Boomerang_Super,
        Type_Sound.Skill_SA007_Spinner => m_Clip_SA007_Spinner,
        Type_Sound.Skill_SSA07_Spinner_Super => m_Clip_SSA07_Spinner_Super,
        Type_Sound.Skill_SA008_Blade => m_Clip_SA008_Blade,
        Type_Sound.Skill_SSA08_Bloodriver => m_Clip_SSA08_Bloodriver,
        _ => m_Clip_Click,
    };

    /// <summary>Sets the clip field of <paramref name="type"/> (authoring: the templates fill the fields from the sound list).</summary>
    public void Set_AudioClip(Type_Sound type, SoundClip? clip)
    {
        switch (type)
        {
            case Type_Sound.Music: m_Clip_Music = clip; break;
            case Type_Sound.Click: m_Clip_Click = clip; break;
            case Type_Sound.Win: m_Clip_Win = clip; break;
            case Type_Sound.Lose: m_Clip_Lose = clip; break;
            case Type_Sound.Collect_Coin: m_Clip_Collect_Coin = clip; break;
            case Type_Sound.Collect_Exp: m_Clip_Collect_Exp = clip; break;
            case Type_Sound.Level_Up: m_Clip_Level_Up = clip; break;
            case Type_Sound.Player_Die: m_Clip_Player_Die = clip; break;
            case Type_Sound.Player_Hit: m_Clip_Player_Hit = clip; break;
            case Type_Sound.Enemy_Hit: m_Clip_Enemy_Hit = clip; break;
            case Type_Sound.Boss_Warning: m_Clip_Boss_Warning = clip; break;
            case Type_Sound.Enemy_Warning: m_Clip_Enemy_Warning = clip; break;
            case Type_Sound.Use_Magnet: m_Clip_Use_Magnet = clip; break;
            case Type_Sound.Use_Bomb_Item: m_Clip_Use_Bomb_Item = clip; break;
            case Type_Sound.Open_Gold_Chest: m_Clip_Open_Gold_Chest = clip; break;
            case Type_Sound.Boss001_Grao: m_Clip_Boss001_Grao = clip; break;
            case Type_Sound.Boss001_Fire: m_Clip_Boss001_Fire = clip; break;
            case Type_Sound.Skill_SA001_Lightning: m_Clip_SA001_Lightning = clip; break;
            case Type_Sound.Skill_SSA01_Lightning_Super: m_Clip_SSA01_Lightning_Super = clip; break;
            case Type_Sound.Skill_SA002_Fireball_Shot: m_Clip_SA002_Fireball_Shot = clip; break;
            case Type_Sound.Skill_SSA02_Bombard: m_Clip_SSA02_Bombard = clip; break;
            case Type_Sound.Skill_SA003_Dan_Thang: m_Clip_SA003_Dan_Thang = clip; break;
            case Type_Sound.Skill_SSA03_Repeater: m_Clip_SSA03_Repeater = clip; break;
            case Type_Sound.Skill_SA004_Aura: m_Clip_SA004_Aura = clip; break;
            case Type_Sound.Skill_SSA04_Aura_Super: m_Clip_SSA04_Aura_Super = clip; break;
            case Type_Sound.Skill_SA005_Bat_Nay: m_Clip_SA005_Bat_Nay = clip; break;
            case Type_Sound.Skill_SSA05_Bat_Nay_Super: m_Clip_SSA05_Bat_Nay_Super = clip; break;
            case Type_Sound.Skill_SA006_Boomerang: m_Clip_SA006_Boomerang = clip; break;
            case Type_Sound.Skill_SSA06_Boomerang_Super: m_Clip_SSA06_Boomerang_Super = clip; break;
            case Type_Sound.Skill_SA007_Spinner: m_Clip_SA007_Spinner = clip; break;
            case Type_Sound.Skill_SSA07_Spinner_Super: m_Clip_SSA07_Spinner_Super = clip; break;
            case Type_Sound.Skill_SA008_Blade: m_Clip_SA008_Blade = clip; break;
            case Type_Sound.Skill_SSA08_Bloodriver: m_Clip_SSA08_Bloodriver = clip; break;
        }
    }

    /// <summary>
    /// The name as a sound identifier. Names come from callers that do not see this enumeration;
    /// a wrong one would otherwise go silent without a trace, so each is reported once.
    /// </summary>
    public static bool TryParse(string? typeSound, out Type_Sound type)
    {
        if (typeSound is not null && ByName.TryGetValue(typeSound, out type)) return true;
        type = default;
        string key = typeSound ?? "(none)";
        if (PerHost<ReportedNames>.Current.Add(key)) Log.Warning($"Unknown sound '{key}'; requests for it are skipped.");
        return false;
    }

    /// <summary>The clip to play, or null (reported once per type) when the list gave it none.</summary>
    private SoundClip? Clip(Type_Sound type)
    {
        var clip = Get_AudioClip(type);
        if (clip?.Clip is null && _reportedSilent.Add(type)) Log.Warning($"Sound {type} has no clip that can play; it is skipped.");
        return clip?.Clip is null ? null : clip;
    }

    /// <summary>The name a sound is journaled under, without formatting the value each time.</summary>
    public static string NameOf(Type_Sound type) => Names.TryGetValue(type, out var name) ? name : type.ToString();

    private static Dictionary<string, Type_Sound> BuildNames()
    {
        var d = new Dictionary<string, Type_Sound>(StringComparer.Ordinal);
        foreach (var t in Enum.GetValues<Type_Sound>()) d[t.ToString()] = t;
        return d;
    }
}
