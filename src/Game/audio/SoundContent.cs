using GlimmerVigil.Host;

namespace GlimmerVigil.Audio;

/// <summary>One identifier's sound in content/data/sounds.json.</summary>
public sealed class SoundEntryRecord
{
    /// <summary>Path under content/audio: .ogg for the music, .wav for everything else.</summary>
    public string clip = "";
    public float volume = 1f;
    /// <summary>Largest change of playback rate per play (0.05 = ±5 %); for sounds that repeat a lot.</summary>
    public float pitchJitter;
}

/// <summary>The authored settings of a pooled player.</summary>
public sealed class SoundPoolRecord
{
    /// <summary>The sound identifier whose clip is the fallback and sets how long a source stays busy.</summary>
    public string m_Clip = "";
    public int m_Min_Sound = 1;
    public int m_Max_Sound = 10;
    public float m_Volume = 1f;
    public float m_Time_Avoid_Spam = 0.1f;
    public bool m_Is_On_Clear_Data = true;
    public float m_Time_Clear_Data = 5f;
}

/// <summary>One sound of the mixer-based player's lists.</summary>
public sealed class MySoundRecord
{
    public string audioClip = "";
    public string description = "";
    public float volumeValue = 1f;
}

public sealed class SoundListRecord
{
    public MySoundRecord[] musicSounds = [];
    public MySoundRecord[] gameSounds = [];
}

/// <summary>
/// content/data/sounds.json: which clip each sound identifier plays and how loud, the two pooled
/// players and the mixer-based player's lists. Every clip must exist, and be of the kind its
/// route can play (the host streams OGG music and plays WAV effects; the other way round is
/// silent), so a bad path is caught when the file loads rather than as a missing sound in a run.
/// </summary>
public sealed class SoundFile : IValidatable
{
    public const string FileName = "sounds.json";

    /// <summary>Volume of the main source.</summary>
    public float mainVolume = 1f;
    /// <summary>Volume of the music source.</summary>
    public float musicVolume = 1f;
    public Dictionary<string, SoundEntryRecord> sounds = new();
    public SoundPoolRecord generalPool = new();
    public SoundPoolRecord skillPool = new();
    public SoundListRecord soundList = new();
    public int numberSoundCanPlayAtTheSameTime = 4;
    /// <summary>Effects the main source may have sounding at once.</summary>
    public int mainMaxVoices = 3;
    /// <summary>Seconds in which a frequent sound is not started again on the main source.</summary>
    public float mainTimeAvoidSpam = 0.1f;

    public void Validate(List<string> problems)
    {
        Unit("mainVolume", mainVolume, problems);
        Unit("musicVolume", musicVolume, problems);
        foreach (var (id, entry) in sounds)
        {
            string who = $"sounds.{id}";
            if (!SoundIds.Contains(id)) { problems.Add($"{who}: not a sound identifier"); continue; }
            if (entry is null) { problems.Add($"{who}: empty entry"); continue; }
            Clip(who, "clip", entry.clip, id == nameof(Type_Sound.Music) ? ".ogg" : ".wav", problems);
            Unit($"{who}.volume", entry.volume, problems);
            ContentChecks.Range(problems, $"{who}.pitchJitter", entry.pitchJitter, 0f, 0.5f);
        }
        if (!sounds.ContainsKey(nameof(Type_Sound.Click))) problems.Add("sounds: Click is missing (it stands in for every sound without a clip of its own)");
        Pool("generalPool", generalPool, problems);
        Pool("skillPool", skillPool, problems);
        List("soundList.musicSounds", soundList?.musicSounds, ".ogg", problems);
        List("soundList.gameSounds", soundList?.gameSounds, ".wav", problems);
        if (mainMaxVoices is < 1 or > 16) problems.Add($"mainMaxVoices must be within 1-16, not {mainMaxVoices}");
        ContentChecks.NotNegative(problems, nameof(mainTimeAvoidSpam), mainTimeAvoidSpam);
        if (numberSoundCanPlayAtTheSameTime is < 0 or > 32) problems.Add($"numberSoundCanPlayAtTheSameTime must be within 0-32, not {numberSoundCanPlayAtTheSameTime}");
    }

    private void Pool(string who, SoundPoolRecord? p, List<string> problems)
    {
        if (p is null) { problems.Add($"{who}: missing"); return; }
        if (!sounds.ContainsKey(p.m_Clip)) problems.Add($"{who}.m_Clip {LogText.Quote(p.m_Clip)} is not a sound of this file");
        ContentChecks.Range(problems, $"{who}.m_Min_Sound", p.m_Min_Sound, 0, 256);
        if (p.m_Max_Sound < Math.Max(1, p.m_Min_Sound)) problems.Add($"{who}.m_Max_Sound must be at least 1 and at least m_Min_Sound, not {p.m_Max_Sound}");
        else ContentChecks.Range(problems, $"{who}.m_Max_Sound", p.m_Max_Sound, 1, 256);
        Unit($"{who}.m_Volume", p.m_Volume, problems);
        ContentChecks.Range(problems, $"{who}.m_Time_Avoid_Spam", p.m_Time_Avoid_Spam, 0f, 60f);
        ContentChecks.Range(problems, $"{who}.m_Time_Clear_Data", p.m_Time_Clear_Data, 0.001f, 3600f);
    }

    private static void List(string who, MySoundRecord[]? list, string extension, List<string> problems)
    {
        if (list is null) { problems.Add($"{who}: missing"); return; }
        for (int i = 0; i < list.Length; i++)
        {
            var s = list[i];
            if (s is null) { problems.Add($"{who}[{i}]: empty entry"); continue; }
            Clip($"{who}[{i}]", "audioClip", s.audioClip, extension, problems);
            Unit($"{who}[{i}].volumeValue", s.volumeValue, problems);
        }
    }

    private static void Clip(string who, string field, string path, string extension, List<string> problems)
    {
        if (string.IsNullOrWhiteSpace(path)) { problems.Add($"{who}: {field} is missing"); return; }
        if (!ContentChecks.ContentPath(problems, $"{who}.{field}", path, ContentPaths.Audio)) return;
        if (!path.EndsWith(extension, StringComparison.OrdinalIgnoreCase)) problems.Add($"{who}.{field} {LogText.Quote(path)} must be a {extension} file");
        else if (!File.Exists(System.IO.Path.Combine(ContentPaths.Audio, path))) problems.Add($"{who}.{field} {LogText.Quote(path)} is not under content/audio");
    }

    private static void Unit(string who, float v, List<string> problems)
    {
        ContentChecks.Range(problems, who, v, 0f, 1f);
    }

    private static readonly HashSet<string> SoundIds = new(Enum.GetNames<Type_Sound>(), StringComparer.Ordinal);
}

/// <summary>The sound list of the running game, loaded once per process.</summary>
public static class SoundContent
{
    private static readonly ContentSlot<SoundFile> Slot = new(SoundFile.FileName, "Sound list not loaded, the game runs without sounds", () => new SoundFile());

    /// <summary>
    /// The shipped list. A file that cannot be used is logged as an error once and the game runs
    /// without sounds: every request is then skipped, each identifier reported once.
    /// </summary>
    public static SoundFile File => Slot.Value;

    /// <summary>The identifier's sound with its clip loaded through the host, or null when the list has none.</summary>
    public static SoundClip? Resolve(SoundFile file, Type_Sound type)
    {
        if (!file.sounds.TryGetValue(type.ToString(), out var e) || e is null) return null;
        return new SoundClip(e.clip, GameHost.Current.Audio.Clip(e.clip), e.volume, e.pitchJitter);
    }

    public static MySound[] Resolve(MySoundRecord[]? list)
    {
        if (list is null) return [];
        var result = new MySound[list.Length];
        for (int i = 0; i < list.Length; i++)
        {
            var r = list[i];
            result[i] = new MySound { audioClip = new SoundClip(r.audioClip, GameHost.Current.Audio.Clip(r.audioClip)), description = r.description, volumeValue = r.volumeValue };
        }
        return result;
    }
}
