using System.Globalization;
using System.Numerics;

namespace GlimmerVigil.Host;

/// <summary>
/// Timed input for driving the game without a person: one event per line, "FRAME COMMAND ARGS".
/// Commands: "key NAME down|up", "mouse X Y" (window pixels), "button left|right down|up",
/// "click X Y" (press at X Y and release two frames later), "stick X Y", "pad NAME down|up",
/// "focus true|false", "quit". Lines starting with # are comments.
/// </summary>
public sealed class InputScript
{
    private readonly List<(int frame, string[] words, int line)> _events = new();
    private int _next;

    public static InputScript Parse(string text, string source = "script")
    {
        var s = new InputScript();
        int n = 0;
        foreach (var raw in text.Split('\n'))
        {
            n++;
            var line = raw.Trim();
            if (line.Length == 0 || line.StartsWith('#')) continue;
            var words = line.Split(' ', StringSplitOptions.RemoveEmptyEntries);
            if (words.Length < 2 || !int.TryParse(words[0], NumberStyles.Integer, CultureInfo.InvariantCulture, out int frame) || frame < 0)
            {
                Log.Error($"{source}:{n}: expected 'FRAME COMMAND ...'; line skipped.");
                continue;
            }
            if (words[1] == "click" && words.Length >= 4)
            {
                s._events.Add((frame, new[] { words[0], "mouse", words[2], words[3] }, n));
                s._events.Add((frame, new[] { words[0], "button", "left", "down" }, n));
                s._events.Add((frame + 2, new[] { words[0], "button", "left", "up" }, n));
                continue;
            }
            s._events.Add((frame, words, n));
        }
        s._events.Sort((a, b) => a.frame.CompareTo(b.frame));
        return s;
    }

    public bool Finished => _next >= _events.Count;

    /// <summary>Feeds every event of <paramref name="frame"/> (and any missed before it) into the host.</summary>
    public void Apply(GameHost host, int frame)
    {
        while (_next < _events.Count && _events[_next].frame <= frame)
        {
            var (_, w, line) = _events[_next++];
            try { Execute(host, w); }
            catch (Exception e) when (e is FormatException or IndexOutOfRangeException or ArgumentException)
            {
                Log.Error($"input script line {line}: {string.Join(' ', w)}: {e.Message}");
            }
        }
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
