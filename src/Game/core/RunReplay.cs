using System.Globalization;
using System.IO.Compression;
using System.Numerics;
using System.Text;
using GlimmerVigil.Host;

namespace GlimmerVigil.Core;

/// <summary>How a run was played besides its input: who played it and the run's switches.</summary>
public sealed record ReplayHeader
{
    public const string Magic = "GVR1";
    public string Content { get; init; } = "";
    public int Map { get; init; }
    /// <summary>Where the run's random sources started (see <see cref="RunRecorder.Seed"/>).</summary>
    public string Seed { get; init; } = "";
    /// <summary>The bot played (the replay lets it play again: it decides as it did, on the same run).</summary>
    public bool Autoplay { get; init; }
    public bool AutoplayRevive { get; init; } = true;
    public string AutoplayStyle { get; init; } = "careful";
    public bool Dev { get; init; }
    public int? Crowd { get; init; }
    /// <summary>The saves as the run found them: a copy beside the replay (its file name).</summary>
    public string Start { get; init; } = "";
    /// <summary>The program's frame the run's first frame was (a replay launched the same way reaches it at the same frame).</summary>
    public int FirstFrame { get; init; }
}

/// <summary>How the run ended, written last: what a replay must end with too.</summary>
public sealed record ReplayEnd(int Frame, string Result, int RunSecond, int Kills, int Level, int Coins, long EnemiesTook)
{
    public string Describe() => $"{Result} at second {RunSecond}, {Kills} kills, level {Level}, {Coins} coins, {EnemiesTook} damage dealt (frame {Frame})";

    /// <summary>What differs from <paramref name="other"/> (frame aside), or an empty list.</summary>
    public List<string> Differences(ReplayEnd other)
    {
        var d = new List<string>();
        if (Result != other.Result) d.Add($"result {Result} / {other.Result}");
        if (RunSecond != other.RunSecond) d.Add($"second {RunSecond} / {other.RunSecond}");
        if (Kills != other.Kills) d.Add($"kills {Kills} / {other.Kills}");
        if (Level != other.Level) d.Add($"level {Level} / {other.Level}");
        if (Coins != other.Coins) d.Add($"coins {Coins} / {other.Coins}");
        if (EnemiesTook != other.EnemiesTook) d.Add($"damage {EnemiesTook} / {other.EnemiesTook}");
        return d;
    }
}

/// <summary>One change of input: a key, pad button or mouse button going down or up, the stick, the mouse, the wheel.</summary>
public readonly record struct ReplayEvent(int Frame, char Kind, int Id, float X, float Y)
{
    // k/K key down/up, p/P pad button, b/B mouse button, s stick, m mouse position, w wheel.
    public string Text => Kind switch
    {
        'k' or 'K' => Kind + " " + ((Key)Id).ToString(),
        'p' or 'P' => Kind + " " + ((PadButton)Id).ToString(),
        'b' or 'B' => Kind + " " + Id.ToString(CultureInfo.InvariantCulture),
        'w' => "w " + F(X),
        _ => Kind + " " + F(X) + " " + F(Y),
    };

    private static string F(float v) => v.ToString("0.###", CultureInfo.InvariantCulture);

    public static ReplayEvent Parse(int frame, string text)
    {
        var w = text.Split(' ');
        char kind = w[0].Length == 1 ? w[0][0] : '?';
        return kind switch
        {
            'k' or 'K' => new(frame, kind, (int)Enum.Parse<Key>(w[1]), 0, 0),
            'p' or 'P' => new(frame, kind, (int)Enum.Parse<PadButton>(w[1]), 0, 0),
            'b' or 'B' => new(frame, kind, Math.Clamp(int.Parse(w[1], CultureInfo.InvariantCulture), 0, 2), 0, 0),
            'w' => new(frame, kind, 0, P(w[1]), 0),
            's' or 'm' => new(frame, kind, 0, P(w[1]), P(w[2])),
            _ => throw new FormatException("unknown replay event: " + text),
        };
    }

    private static float P(string s)
    {
        float v = float.Parse(s, NumberStyles.Float, CultureInfo.InvariantCulture);
        return float.IsFinite(v) ? v : throw new FormatException("not a number: " + s);
    }

    public void Apply(InputState input)
    {
        switch (Kind)
        {
            case 'k': case 'K': input.SetKey((Key)Id, Kind == 'k'); break;
            case 'p': case 'P': input.SetPadButton((PadButton)Id, Kind == 'p'); break;
            case 'b': case 'B': input.SetMouseButton((MouseButton)Id, Kind == 'b'); break;
            case 's': input.SetLeftStick(new Vector2(X, Y)); break;
            case 'm': input.SetMousePosition(new Vector2(X, Y)); break;
            case 'w': input.AddScroll(X); break;
        }
    }
}

/// <summary>
/// The input of a run by fixed frame (counted from the run's first frame): keys, gamepad buttons,
/// the stick, the mouse. Only changes are kept, as plain values (a frame of play costs no
/// allocation); the file writes each as a line of the frames since the last one, a code and its
/// values, and is gzipped.
/// </summary>
public sealed class ReplayInput
{
    public readonly List<ReplayEvent> Events = new(4096);

    // The input as last seen, to keep only what changed.
    private readonly bool[] _keys = new bool[(int)Key.Count];
    private readonly bool[] _pad = new bool[(int)PadButton.Count];
    private readonly bool[] _mouse = new bool[3];
    private Vector2 _stick, _mousePos;

    /// <summary>Notes what changed in <paramref name="input"/> since the last frame seen.</summary>
    public void Capture(int frame, InputState input)
    {
        for (int k = 1; k < _keys.Length; k++)
        {
            bool down = input.GetKey((Key)k);
            if (down == _keys[k]) continue;
            _keys[k] = down;
            Events.Add(new ReplayEvent(frame, down ? 'k' : 'K', k, 0, 0));
        }
        for (int b = 0; b < _pad.Length; b++)
        {
            bool down = input.GetPadButton((PadButton)b);
            if (down == _pad[b]) continue;
            _pad[b] = down;
            Events.Add(new ReplayEvent(frame, down ? 'p' : 'P', b, 0, 0));
        }
        for (int b = 0; b < _mouse.Length; b++)
        {
            bool down = input.GetMouseButton((MouseButton)b);
            if (down == _mouse[b]) continue;
            _mouse[b] = down;
            Events.Add(new ReplayEvent(frame, down ? 'b' : 'B', b, 0, 0));
        }
        // A thousandth is finer than any stick reports and keeps the lines short; the replay feeds the same rounded value.
        var stick = new Vector2(MathF.Round(input.LeftStick.X * 1000f) / 1000f, MathF.Round(input.LeftStick.Y * 1000f) / 1000f);
        if (stick != _stick)
        {
            _stick = stick;
            Events.Add(new ReplayEvent(frame, 's', 0, stick.X, stick.Y));
        }
        var at = new Vector2(MathF.Round(input.MousePosition.X * 1000f) / 1000f, MathF.Round(input.MousePosition.Y * 1000f) / 1000f);
        if (at != _mousePos)
        {
            _mousePos = at;
            Events.Add(new ReplayEvent(frame, 'm', 0, at.X, at.Y));
        }
        if (input.ScrollDelta != 0f) Events.Add(new ReplayEvent(frame, 'w', 0, input.ScrollDelta, 0));
    }
}

/// <summary>A replay file: its header, the input and how the run ended.</summary>
public sealed class ReplayFile
{
    public required ReplayHeader Header;
    public required List<ReplayEvent> Events;
    public ReplayEnd? End;

    public void Write(string path)
    {
        var b = new StringBuilder();
        var h = Header;
        b.Append(ReplayHeader.Magic).Append('\n');
        b.Append("content ").Append(h.Content).Append('\n');
        b.Append("map ").Append(h.Map.ToString(CultureInfo.InvariantCulture)).Append('\n');
        b.Append("seed ").Append(h.Seed).Append('\n');
        b.Append("autoplay ").Append(h.Autoplay ? "yes" : "no").Append(' ').Append(h.AutoplayRevive ? "yes" : "no").Append(' ').Append(h.AutoplayStyle).Append('\n');
        b.Append("dev ").Append(h.Dev ? "yes" : "no").Append('\n');
        if (h.Crowd is int crowd) b.Append("crowd ").Append(crowd.ToString(CultureInfo.InvariantCulture)).Append('\n');
        b.Append("start ").Append(h.Start).Append('\n');
        b.Append("first ").Append(h.FirstFrame.ToString(CultureInfo.InvariantCulture)).Append('\n');
        b.Append("input\n");
        int last = 0;
        foreach (var ev in Events)
        {
            b.Append((ev.Frame - last).ToString(CultureInfo.InvariantCulture)).Append(' ').Append(ev.Text).Append('\n');
            last = ev.Frame;
        }
        if (End is { } e)
            b.Append(string.Create(CultureInfo.InvariantCulture, $"end {e.Frame} {e.Result} {e.RunSecond} {e.Kills} {e.Level} {e.Coins} {e.EnemiesTook}\n"));
        var bytes = Encoding.UTF8.GetBytes(b.ToString());
        Host.Storage.PrivateFile.Replace(path, stream =>
        {
            using var zip = new GZipStream(stream, CompressionLevel.SmallestSize, leaveOpen: true);
            zip.Write(bytes);
        });
    }

    /// <summary>Reads a replay; a file that is not one throws <see cref="FormatException"/> with the line at fault.</summary>
    public static ReplayFile Read(string path)
    {
        string text;
        try
        {
            using var file = File.OpenRead(path);
            using var zip = new GZipStream(file, CompressionMode.Decompress);
            using var reader = new StreamReader(zip, Encoding.UTF8);
            text = reader.ReadToEnd();
        }
        catch (InvalidDataException) { throw new FormatException("not a replay file (not gzip)"); }
        var lines = text.Split('\n');
        if (lines.Length == 0 || lines[0] != ReplayHeader.Magic) throw new FormatException("not a replay file");
        var header = new ReplayHeader();
        var events = new List<ReplayEvent>();
        ReplayEnd? end = null;
        bool input = false;
        int frame = 0;
        for (int i = 1; i < lines.Length; i++)
        {
            var line = lines[i];
            if (line.Length == 0) continue;
            try
            {
                if (line.StartsWith("end ", StringComparison.Ordinal))
                {
                    var e = line.Split(' ');
                    end = new ReplayEnd(I(e[1]), e[2], I(e[3]), I(e[4]), I(e[5]), I(e[6]), long.Parse(e[7], CultureInfo.InvariantCulture));
                    continue;
                }
                if (input)
                {
                    int space = line.IndexOf(' ');
                    frame += I(line[..space]);
                    // Parsed now, so a bad file is refused before the run rather than in it.
                    events.Add(ReplayEvent.Parse(frame, line[(space + 1)..]));
                    continue;
                }
                var w = line.Split(' ', 2);
                string v = w.Length > 1 ? w[1] : "";
                header = w[0] switch
                {
                    "content" => header with { Content = v },
                    "map" => header with { Map = I(v) },
                    "seed" => header with { Seed = v },
                    "autoplay" => header with { Autoplay = v.Split(' ')[0] == "yes", AutoplayRevive = v.Split(' ')[1] == "yes", AutoplayStyle = v.Split(' ')[2] },
                    "dev" => header with { Dev = v == "yes" },
                    "crowd" => header with { Crowd = I(v) },
                    "start" => header with { Start = v },
                    "first" => header with { FirstFrame = I(v) },
                    "input" => header,
                    _ => throw new FormatException("unknown line"),
                };
                if (w[0] == "input") input = true;
            }
            catch (Exception e) when (e is FormatException or IndexOutOfRangeException or ArgumentException or OverflowException)
            {
                throw new FormatException($"line {i + 1} of the replay ('{line}'): {e.Message}");
            }
        }
        if (header.Seed.Length == 0) throw new FormatException("the replay names no seed");
        return new ReplayFile { Header = header, Events = events, End = end };
    }

    private static int I(string s) => int.Parse(s, NumberStyles.Integer, CultureInfo.InvariantCulture);
}

/// <summary>
/// Plays a replay file's input back into the run it was made in (a host service while a replay
/// runs): each frame's events are fed as the frame before ends, so the run sees them in the frame
/// they were recorded in. When the run ends, its end is set against the recorded one and any
/// difference is reported: a replay that diverged says so, it is never passed off as the run.
/// </summary>
public sealed class ReplayPlayback
{
    public required ReplayFile File;
    public required string Path;
    private int _next;

    /// <summary>Null until the replayed run ended; then the differences (none when it matched).</summary>
    public List<string>? Differences { get; private set; }
    public bool Diverged => Differences is { Count: > 0 };

    /// <summary>Feeds the events of relative frame <paramref name="frame"/>.</summary>
    public void Feed(int frame, InputState input)
    {
        var events = File.Events;
        while (_next < events.Count && events[_next].Frame <= frame)
        {
            events[_next].Apply(input);
            _next++;
        }
    }

    /// <summary>The replayed run ended as <paramref name="actual"/>: reported against the recording.</summary>
    public void Ended(ReplayEnd actual)
    {
        if (Differences is not null) return;
        var recorded = File.End;
        if (recorded is null)
        {
            Differences = new List<string> { "the recording has no end (the game stopped before the run ended)" };
            Log.Warning($"Replay {Path}: the recording has no end to compare with; the replay ended {actual.Describe()}.");
            return;
        }
        // Stopped early (its frames ran out, or the window was closed): that is not the run going its own way.
        if (actual.Result == "quit" && actual.Frame < recorded.Frame)
        {
            Differences = new List<string> { $"stopped at frame {actual.Frame}, before the recorded end at frame {recorded.Frame}" };
            Log.Warning($"Replay {System.IO.Path.GetFileName(Path)} stopped at frame {actual.Frame} before its run's end (frame {recorded.Frame}); nothing to compare.");
            return;
        }
        Differences = recorded.Differences(actual);
        if (Differences.Count == 0) Log.Notice($"Replay {System.IO.Path.GetFileName(Path)} matched the recorded run: {actual.Describe()}.");
        else Log.Warning($"Replay {System.IO.Path.GetFileName(Path)} DIVERGED from the recorded run ({string.Join("; ", Differences)}): recorded {recorded.Describe()}, replayed {actual.Describe()}.");
    }
}

/// <summary>Plays a replay file for the player (the desktop opens it in a window of its own); false when it could not.</summary>
public interface IReplayWatcher
{
    bool Watch(string replayPath);
}
