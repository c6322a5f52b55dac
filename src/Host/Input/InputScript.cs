using System.Globalization;
using System.Numerics;

namespace GlimmerVigil.Host.Input;

/// <summary>
/// Timed input for driving the game without a person: one event per line, "FRAME COMMAND ARGS".
/// Commands: "key NAME down|up", "mouse X Y" (window pixels), "button left|right down|up",
/// "click X Y" (press at X Y and release two frames later), "stick X Y", "pad NAME down|up",
/// "focus true|false", "quit". Lines starting with # are comments.
/// </summary>
public sealed class InputScript : IDisposable
{
    /// <summary>Longest line read; a longer one is skipped (a script line is a few words).</summary>
    public const int MaxLineLength = 4096;

    private TextReader? _reader;
    private readonly string _source;
    private int _lineNumber;
    private int _latestFrame = -1;
    private long _order;
    // Events read but not yet due: the lines ahead of the current frame and a click's later release.
    private readonly PriorityQueue<(string[] words, int line), (int frame, long order)> _pending = new();
    private readonly char[] _lineBuffer = new char[MaxLineLength];

    private InputScript(TextReader reader, string source)
    {
        _reader = reader;
        _source = source;
    }

    /// <summary>A script held in memory (tests, short scripts).</summary>
    public static InputScript Parse(string text, string source = "script") => new(new StringReader(text), source);

    /// <summary>
    /// Opens a script file to be read as the frames reach it: a long script costs the lines ahead
    /// of the current frame, not the whole file. Throws <see cref="IOException"/> with a message for
    /// the player when the path is a folder or cannot be read.
    /// </summary>
    public static InputScript Open(string path)
    {
        if (Directory.Exists(path)) throw new IOException($"{path} is a folder, not a script file");
        try
        {
            var stream = new FileStream(path, FileMode.Open, FileAccess.Read, FileShare.Read, 64 * 1024, FileOptions.SequentialScan);
            return new InputScript(new StreamReader(stream), path);
        }
        catch (UnauthorizedAccessException e) { throw new IOException($"{path} cannot be read: {e.Message}", e); }
        catch (FileNotFoundException) { throw new IOException($"{path} was not found"); }
        catch (DirectoryNotFoundException) { throw new IOException($"{path} was not found"); }
    }

    /// <summary>Lines read so far (a script is read only as far as the frames have come).</summary>
    public int LinesRead => _lineNumber;

    public bool Finished => _reader is null && _pending.Count == 0;

    /// <summary>Feeds every event of <paramref name="frame"/> (and any missed before it) into the host.</summary>
    public void Apply(GameHost host, int frame)
    {
        // Lines are in frame order, so reading stops at the first line past this frame.
        while (_reader is not null && _latestFrame <= frame) ReadLine();
        while (_pending.TryPeek(out var e, out var at) && at.frame <= frame)
        {
            _pending.Dequeue();
            try { Execute(host, e.words); }
            catch (Exception ex) when (ex is FormatException or IndexOutOfRangeException or ArgumentException)
            {
                Log.Error($"{_source}:{e.line}: {Quote(string.Join(' ', e.words))}: {ex.Message}");
            }
        }
    }

    private void ReadLine()
    {
        var reader = _reader!;
        int length = 0, c;
        bool tooLong = false;
        while ((c = reader.Read()) >= 0 && c != '\n')
        {
            if (length < _lineBuffer.Length) _lineBuffer[length++] = (char)c;
            else tooLong = true;
        }
        if (c < 0 && length == 0)
        {
            reader.Dispose();
            _reader = null;
            return;
        }
        _lineNumber++;
        if (tooLong)
        {
            Log.Error($"{_source}:{_lineNumber}: a line longer than {MaxLineLength} characters; line skipped.");
            return;
        }
        var line = new string(_lineBuffer, 0, length).Trim();
        if (line.Length == 0 || line.StartsWith('#')) return;
        var words = line.Split(' ', StringSplitOptions.RemoveEmptyEntries);
        if (words.Length < 2 || !int.TryParse(words[0], NumberStyles.Integer, CultureInfo.InvariantCulture, out int frame) || frame < 0)
        {
            Log.Error($"{_source}:{_lineNumber}: expected 'FRAME COMMAND ...', not {Quote(line)}; line skipped.");
            return;
        }
        if (frame < _latestFrame)
            Log.Warning($"{_source}:{_lineNumber}: frame {frame} comes after frame {_latestFrame}; lines must be in frame order, so it runs at frame {_latestFrame} or later.");
        else _latestFrame = frame;
        if (words[1] == "click" && words.Length >= 4)
        {
            Add(frame, new[] { words[0], "mouse", words[2], words[3] });
            Add(frame, new[] { words[0], "button", "left", "down" });
            Add(frame + 2, new[] { words[0], "button", "left", "up" });
            return;
        }
        Add(frame, words);
    }

    private void Add(int frame, string[] words) => _pending.Enqueue((words, _lineNumber), (frame, _order++));

    private static string Quote(string s) => LogText.Quote(s);

    public void Dispose()
    {
        _reader?.Dispose();
        _reader = null;
        _pending.Clear();
    }

    private static float F(string s) => float.Parse(s, CultureInfo.InvariantCulture);

    private static void Execute(GameHost host, string[] w)
    {
        var input = host.Input;
        switch (w[1])
        {
            case "key":
                if (!Enum.TryParse<Key>(w[2], true, out var k)) throw new ArgumentException($"unknown key '{w[2]}'");
                input.SetKey(k, w[3] == "down");
                break;
            case "mouse": input.SetMousePosition(new Vector2(F(w[2]), F(w[3]))); break;
            case "button":
                var b = w[2] switch { "left" => MouseButton.Left, "right" => MouseButton.Right, "middle" => MouseButton.Middle, _ => throw new ArgumentException($"unknown button '{w[2]}'") };
                input.SetMouseButton(b, w[3] == "down");
                break;
            case "scroll": input.AddScroll(F(w[2])); break;
            case "stick": input.SetLeftStick(new Vector2(F(w[2]), F(w[3]))); break;
            case "pad":
                if (!Enum.TryParse<PadButton>(w[2], true, out var p)) throw new ArgumentException($"unknown pad button '{w[2]}'");
                input.SetPadButton(p, w[3] == "down");
                break;
            case "focus": host.NotifyFocus(w[2] == "true"); break;
            case "quit": host.Application.Quit(); break;
            default: throw new ArgumentException($"unknown command '{w[1]}'");
        }
    }
}
