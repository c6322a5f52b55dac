using System.Text;
using System.Text.Encodings.Web;
using System.Text.Json;
using System.Text.Json.Nodes;

namespace GlimmerVigil.Host.Diagnostics;

/// <summary>What a journal line is about.</summary>
public enum JournalKind
{
    /// <summary>A sound the game asked for; <see cref="JournalEntry.Count"/> requests in the frame, <see cref="JournalEntry.Played"/> of them given a voice.</summary>
    Sound,
    /// <summary>A screen shown (<see cref="JournalEntry.Detail"/> "open") or hidden ("close").</summary>
    Screen,
    /// <summary>A record written to a store: the key and the value as text ("(deleted)" for a delete).</summary>
    Store,
    /// <summary>An analytics event, with its parameters as text.</summary>
    Analytics,
    /// <summary>An advertisement asked for ("request") or its answer ("shown", "watched", "not watched", "refused: why").</summary>
    Ad,
    /// <summary>Anything else worth seeing from outside: a game event raised with nobody else to show it.</summary>
    Event,
}

/// <summary>One line of the journal.</summary>
public readonly record struct JournalEntry(int Frame, double Time, JournalKind Kind, string Name, string? Detail, int Count, int Played);

/// <summary>
/// What the player would have seen, heard and kept, in the order it happened: the sounds asked for
/// and whether a voice played them, the screens shown and hidden, the records written, the
/// analytics events and the advertisements asked for with their answers.
///
/// Counts by kind and name are always kept (they cost a dictionary look-up); the lines themselves
/// are kept only while <see cref="Recording"/> is on (tests) and streamed as JSON lines when a file
/// is attached (--journal). Sounds are folded per frame and name, because a crowd asks for the same
/// hit a hundred times in one frame and the interesting fact is how many were asked and how many
/// sounded.
/// </summary>
public sealed class RunJournal : IDisposable
{
    private readonly GameHost? _host;
    private readonly object _gate = new();
    private readonly List<JournalEntry> _entries = new();
    private readonly Dictionary<(JournalKind, string), Tally> _tallies = new();
    // Sounds of the frame in progress, folded by name until the frame ends.
    private readonly List<PendingSound> _frameSounds = new();
    private int _soundFrame = -1;
    private Stream? _file;
    private Utf8JsonWriter? _json;
    private string? _filePath;
    private long _lines;

    public RunJournal(GameHost? host = null) { _host = host; }

    /// <summary>Keep every line in memory (<see cref="Entries"/>). Off by default: a night would keep hundreds of thousands.</summary>
    public bool Recording { get; set; }

    /// <summary>The lines kept while <see cref="Recording"/> was on. Sounds of the current frame join at its end.</summary>
    public IReadOnlyList<JournalEntry> Entries
    {
        get { lock (_gate) { FoldSounds(); return _entries.ToArray(); } }
    }

    /// <summary>Lines written to the attached file so far.</summary>
    public long LinesWritten => _lines;

    /// <summary>Streams every line to <paramref name="path"/> as JSON lines, from now on. Returns false (logged) when it cannot be opened.</summary>
    public bool AttachFile(string path)
    {
        lock (_gate)
        {
            try
            {
                var dir = Path.GetDirectoryName(Path.GetFullPath(path));
                if (!string.IsNullOrEmpty(dir)) Directory.CreateDirectory(dir);
                _file = new FileStream(path, FileMode.Create, FileAccess.Write, FileShare.Read, 1 << 16);
                _json = new Utf8JsonWriter(_file, new JsonWriterOptions { Encoder = JavaScriptEncoder.UnsafeRelaxedJsonEscaping, SkipValidation = true });
                _filePath = path;
                return true;
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException)
            {
                Log.Error($"Cannot write the journal to {path}: {e.Message}");
                _file = null;
                _json = null;
                return false;
            }
        }
    }

    /// <summary>True while lines are wanted somewhere (memory or file): callers skip formatting values otherwise.</summary>
    public bool WantsLines => Recording || _json is not null;

    // ---- what the scenes report

    /// <summary>A sound asked for; <paramref name="played"/> when a voice took it.</summary>
    public void Sound(string name, bool played)
    {
        lock (_gate)
        {
            var t = TallyOf(JournalKind.Sound, name);
            t.Count++;
            if (played) t.Played++;
            if (!WantsLines) return;
            int frame = Frame;
            if (frame != _soundFrame) FoldSounds();
            _soundFrame = frame;
            for (int i = 0; i < _frameSounds.Count; i++)
            {
                var p = _frameSounds[i];
                if (!ReferenceEquals(p.Name, name) && p.Name != name) continue;
                p.Count++;
                if (played) p.Played++;
                _frameSounds[i] = p;
                return;
            }
            _frameSounds.Add(new PendingSound(name, Now, 1, played ? 1 : 0));
        }
    }

    public void ScreenOpened(string name) => Add(JournalKind.Screen, name, "open");

    public void ScreenClosed(string name) => Add(JournalKind.Screen, name, "close");

    /// <summary>A record written; the value is formatted only when lines are wanted.</summary>
    public void StoreWrite(string key, string value) => Add(JournalKind.Store, key, value);

    public void StoreDelete(string key) => Add(JournalKind.Store, key, "(deleted)");

    public void Analytics(string name, string? parameters = null) => Add(JournalKind.Analytics, name, parameters);

    /// <summary>An advertisement asked for or answered: <paramref name="placement"/> names it ("interstitial", "video", "app open", "banner").</summary>
    public void Ad(string placement, string what) => Add(JournalKind.Ad, placement, what);

    public void Event(string name, string? detail = null) => Add(JournalKind.Event, name, detail);

    // ---- reading

    /// <summary>How many lines of <paramref name="kind"/> named <paramref name="name"/> came (for sounds: requests).</summary>
    public int Count(JournalKind kind, string name)
    {
        lock (_gate) return _tallies.TryGetValue((kind, name), out var t) ? t.Count : 0;
    }

    /// <summary>How many requests for the sound <paramref name="name"/> a voice played.</summary>
    public int SoundsPlayed(string name)
    {
        lock (_gate) return _tallies.TryGetValue((JournalKind.Sound, name), out var t) ? t.Played : 0;
    }

    public int SoundsAsked(string name) => Count(JournalKind.Sound, name);

    /// <summary>The lines of one kind kept so far (needs <see cref="Recording"/>).</summary>
    public List<JournalEntry> Of(JournalKind kind, string? name = null)
    {
        var all = Entries;
        var list = new List<JournalEntry>();
        foreach (var e in all)
            if (e.Kind == kind && (name is null || e.Name == name)) list.Add(e);
        return list;
    }

    /// <summary>The last value written for <paramref name="key"/> (needs <see cref="Recording"/>), or null.</summary>
    public string? LastStored(string key)
    {
        var all = Entries;
        for (int i = all.Count - 1; i >= 0; i--)
            if (all[i].Kind == JournalKind.Store && all[i].Name == key) return all[i].Detail;
        return null;
    }

    /// <summary>Counts by kind and name for the --stats summary.</summary>
    public JsonObject ToJson()
    {
        lock (_gate)
        {
            FoldSounds();
            var sounds = new JsonObject();
            var screens = new JsonObject();
            var analytics = new JsonObject();
            var ads = new JsonObject();
            var events = new JsonObject();
            int storeWrites = 0;
            foreach (var ((kind, name), t) in _tallies.OrderBy(k => k.Key.Item2, StringComparer.Ordinal))
            {
                switch (kind)
                {
                    case JournalKind.Sound: sounds[name] = new JsonObject { ["asked"] = t.Count, ["played"] = t.Played }; break;
                    case JournalKind.Screen: screens[name] = t.Played; break;
                    case JournalKind.Store: storeWrites += t.Count; break;
                    case JournalKind.Analytics: analytics[name] = t.Count; break;
                    case JournalKind.Ad: ads[name] = t.Count; break;
                    case JournalKind.Event: events[name] = t.Count; break;
                }
            }
            return new JsonObject
            {
                ["sounds"] = sounds,
                ["screensOpened"] = screens,
                ["storeWrites"] = storeWrites,
                ["analytics"] = analytics,
                ["ads"] = ads,
                ["events"] = events,
                ["lines"] = _lines,
            };
        }
    }

    /// <summary>Ends the frame's sound lines and pushes the file (the host calls this at the end of every frame).</summary>
    public void EndFrame()
    {
        if (!WantsLines) return;
        lock (_gate)
        {
            FoldSounds();
            if (_json is not null && _json.BytesPending > 32 * 1024) Flush();
        }
    }

    public void Flush()
    {
        lock (_gate)
        {
            FoldSounds();
            try { _json?.Flush(); _file?.Flush(); }
            catch (IOException e) { DropFile(e.Message); }
        }
    }

    public void Dispose()
    {
        lock (_gate)
        {
            Flush();
            _json?.Dispose();
            _file?.Dispose();
            _json = null;
            _file = null;
        }
    }

    // ---- inside

    private int Frame => _host?.Time.frameCount ?? 0;
    private double Now => _host?.Time.TimeAsDouble ?? 0;

    private void Add(JournalKind kind, string name, string? detail)
    {
        lock (_gate)
        {
            var t = TallyOf(kind, name);
            t.Count++;
            if (kind == JournalKind.Screen && detail == "open") t.Played++;
            if (!WantsLines) return;
            // Keep the order of the frame: its sounds so far come first.
            FoldSounds();
            Emit(new JournalEntry(Frame, Now, kind, name, detail, 1, 0));
        }
    }

    private Tally TallyOf(JournalKind kind, string name)
    {
        if (!_tallies.TryGetValue((kind, name), out var t))
        {
            t = new Tally();
            _tallies[(kind, name)] = t;
        }
        return t;
    }

    private void FoldSounds()
    {
        if (_frameSounds.Count == 0) return;
        int frame = _soundFrame;
        for (int i = 0; i < _frameSounds.Count; i++)
        {
            var p = _frameSounds[i];
            Emit(new JournalEntry(frame, p.Time, JournalKind.Sound, p.Name, null, p.Count, p.Played));
        }
        _frameSounds.Clear();
    }

    private void Emit(in JournalEntry e)
    {
        if (Recording) _entries.Add(e);
        var w = _json;
        if (w is null) return;
        try
        {
            w.WriteStartObject();
            w.WriteNumber("frame", e.Frame);
            w.WriteNumber("time", Math.Round(e.Time, 3));
            w.WriteString("kind", KindName(e.Kind));
            w.WriteString("name", e.Name);
            if (e.Kind == JournalKind.Sound)
            {
                w.WriteNumber("asked", e.Count);
                w.WriteNumber("played", e.Played);
            }
            else if (e.Detail is not null) w.WriteString(DetailName(e.Kind), e.Detail);
            w.WriteEndObject();
            w.Flush();
            _file!.WriteByte((byte)'\n');
            _lines++;
            w.Reset(_file);
        }
        catch (IOException ex) { DropFile(ex.Message); }
    }

    private void DropFile(string why)
    {
        Log.Warning($"The journal {_filePath} stopped being written ({why}); counts go on in memory.");
        try { _json?.Dispose(); _file?.Dispose(); } catch (IOException) { }
        _json = null;
        _file = null;
    }

    private static string KindName(JournalKind k) => k switch
    {
        JournalKind.Sound => "sound",
        JournalKind.Screen => "screen",
        JournalKind.Store => "store",
        JournalKind.Analytics => "analytics",
        JournalKind.Ad => "ad",
        _ => "event",
    };

    private static string DetailName(JournalKind k) => k switch
    {
        JournalKind.Screen => "action",
        JournalKind.Store => "value",
        JournalKind.Analytics => "parameters",
        JournalKind.Ad => "answer",
        _ => "detail",
    };

    private sealed class Tally
    {
        public int Count;
        public int Played;
    }

    private record struct PendingSound(string Name, double Time, int Count, int Played);

    /// <summary>Parameters of an analytics event as one short text ("a=1, b=x").</summary>
    public static string FormatParameters(IReadOnlyList<KeyValuePair<string, object>>? parameters)
    {
        if (parameters is null || parameters.Count == 0) return "";
        var sb = new StringBuilder();
        for (int i = 0; i < parameters.Count; i++)
        {
            if (i > 0) sb.Append(", ");
            sb.Append(parameters[i].Key).Append('=').Append(Convert.ToString(parameters[i].Value, System.Globalization.CultureInfo.InvariantCulture));
        }
        return sb.ToString();
    }
}
