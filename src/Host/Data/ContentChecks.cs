using System.Globalization;
using System.Text;
using System.Text.Json;

namespace GlimmerVigil.Host.Data;

/// <summary>
/// The checks every content record shares: numbers within what the simulation can use, and paths
/// that stay inside content/. Each problem starts with the field it names in path form
/// (<c>waveDatas[2].hpBonus</c>), which is how <see cref="DataFiles"/> finds the line to report.
/// </summary>
public static class ContentChecks
{
    /// <summary>
    /// No number in a content file may be larger than this either way: the biggest the game has
    /// is a few thousand, and a value like 1e30 or one too large for a float would overflow the
    /// simulation long before anyone noticed.
    /// </summary>
    public const double MaxMagnitude = 1_000_000;

    /// <summary>A float field within <paramref name="min"/>..<paramref name="max"/> (finite).</summary>
    public static bool Range(List<string> problems, string field, float value, float min, float max)
    {
        if (float.IsFinite(value) && value >= min && value <= max) return true;
        problems.Add($"{field} must be within {LogText.Number(min)}..{LogText.Number(max)}, not {LogText.Number(value)}");
        return false;
    }

    public static bool Range(List<string> problems, string field, int value, int min, int max)
    {
        if (value >= min && value <= max) return true;
        problems.Add($"{field} must be within {min}..{max}, not {value}");
        return false;
    }

    /// <summary>A number above 0 (finite).</summary>
    public static bool Positive(List<string> problems, string field, float value)
    {
        if (value > 0f && float.IsFinite(value)) return true;
        problems.Add($"{field} must be positive, not {LogText.Number(value)}");
        return false;
    }

    /// <summary>A number the file must give, above 0.</summary>
    public static bool Positive(List<string> problems, string field, float? value) =>
        Given(problems, field, value) && Positive(problems, field, value!.Value);

    /// <summary>A number 0 or above (finite).</summary>
    public static bool NotNegative(List<string> problems, string field, float value)
    {
        if (value >= 0f && float.IsFinite(value)) return true;
        problems.Add($"{field} must not be negative, not {LogText.Number(value)}");
        return false;
    }

    /// <summary>A number the file must give, 0 or above.</summary>
    public static bool NotNegative(List<string> problems, string field, float? value) =>
        Given(problems, field, value) && NotNegative(problems, field, value!.Value);

    /// <summary>A text the file must give, not blank.</summary>
    public static bool Given(List<string> problems, string field, string? value)
    {
        if (!string.IsNullOrWhiteSpace(value)) return true;
        problems.Add($"{field} is missing");
        return false;
    }

    private static bool Given(List<string> problems, string field, float? value)
    {
        if (value is not null) return true;
        problems.Add($"{field} is missing");
        return false;
    }

    /// <summary>
    /// A path from a content file to a file under <paramref name="folder"/> (a folder of content/):
    /// relative, without ".." and staying inside that folder, so a content file cannot make the
    /// game read or play anything else on the machine.
    /// </summary>
    public static bool ContentPath(List<string> problems, string field, string? path, string folder)
    {
        if (PathProblem(path, folder) is not string why) return true;
        problems.Add($"{field} {LogText.Quote(path)} {why}");
        return false;
    }

    /// <summary>Why <paramref name="path"/> is not a file path inside <paramref name="folder"/>, or null when it is.</summary>
    public static string? PathProblem(string? path, string folder)
    {
        if (string.IsNullOrWhiteSpace(path)) return "is empty";
        if (path.Contains('\0')) return "holds a NUL character";
        if (Path.IsPathRooted(path) || path.StartsWith('/') || path.StartsWith('\\') || (path.Length >= 2 && path[1] == ':'))
            return "must be relative to content/, not an absolute path";
        foreach (var part in path.Split('/', '\\'))
            if (part == "..") return "must not climb out with \"..\"";
        string root = Path.GetFullPath(folder);
        string full = Path.GetFullPath(Path.Combine(root, path));
        string prefix = root.EndsWith(Path.DirectorySeparatorChar) ? root : root + Path.DirectorySeparatorChar;
        if (!full.StartsWith(prefix, StringComparison.Ordinal)) return "leaves content/";
        return null;
    }

    /// <summary>
    /// The numbers of a JSON text that no content may hold (not finite, or beyond
    /// <see cref="MaxMagnitude"/>), each as a problem naming its field and line. A text that is
    /// not JSON yields none: the reader that parses it reports that with its line.
    /// </summary>
    public static List<string> AbsurdNumbers(byte[] utf8)
    {
        var problems = new List<string>();
        JsonScan.Walk(utf8, (ref Utf8JsonReader reader, JsonScan.Position at) =>
        {
            if (reader.TokenType != JsonTokenType.Number) return;
            bool ok = reader.TryGetDouble(out double v) && double.IsFinite(v) && Math.Abs(v) <= MaxMagnitude;
            if (ok) return;
            string text = Encoding.UTF8.GetString(reader.ValueSpan); // a byte[] source never gives a value sequence
            problems.Add($"line {at.Line}: {at.Path()} is {LogText.Quote(text, 24)}, beyond what the game can use (at most {MaxMagnitude.ToString("N0", CultureInfo.InvariantCulture)} either way)");
        });
        return problems;
    }
}

/// <summary>Walks the tokens of a JSON text, knowing the path and line of each (for messages that name them).</summary>
public static class JsonScan
{
    public delegate void Visitor(ref Utf8JsonReader reader, Position at);

    /// <summary>Where a value stands: its line (from 1) and its path, built only when asked for.</summary>
    public readonly struct Position
    {
        private readonly List<(string? name, int index)> _outer;
        private readonly (string? name, int index)? _key;
        public int Line { get; }

        internal Position(List<(string? name, int index)> outer, (string? name, int index)? key, int line)
        {
            _outer = outer;
            _key = key;
            Line = line;
        }

        /// <summary>"waveDatas[2].hpBonus"; "" for the document itself.</summary>
        public string Path()
        {
            var sb = new StringBuilder();
            foreach (var segment in _outer) Append(sb, segment);
            if (_key is { } k) Append(sb, k);
            return sb.ToString();
        }

        private static void Append(StringBuilder sb, (string? name, int index) segment)
        {
            if (segment.name is null) sb.Append('[').Append(segment.index.ToString(CultureInfo.InvariantCulture)).Append(']');
            else
            {
                if (sb.Length > 0) sb.Append('.');
                sb.Append(segment.name);
            }
        }
    }

    /// <summary>
    /// Calls <paramref name="visit"/> for each value (objects and arrays as they open, then their
    /// contents). Stops quietly at malformed JSON.
    /// </summary>
    public static void Walk(byte[] utf8, Visitor visit)
    {
        var options = new JsonReaderOptions { CommentHandling = JsonCommentHandling.Skip, AllowTrailingCommas = true };
        var reader = new Utf8JsonReader(utf8, options);
        // The open containers (array or not, and an array's next index) and the path of the
        // innermost one below the document (one segment fewer than containers).
        var containers = new List<(bool array, int next)>();
        var path = new List<(string? name, int index)>();
        int line = 1;
        long counted = 0;
        string? name = null;
        try
        {
            while (reader.Read())
            {
                long start = reader.TokenStartIndex;
                for (long i = counted; i < start; i++) if (utf8[i] == (byte)'\n') line++;
                counted = start;
                var type = reader.TokenType;
                if (type == JsonTokenType.PropertyName) { name = reader.GetString(); continue; }
                if (type is JsonTokenType.EndObject or JsonTokenType.EndArray)
                {
                    containers.RemoveAt(containers.Count - 1);
                    if (path.Count > Math.Max(0, containers.Count - 1)) path.RemoveAt(path.Count - 1);
                    continue;
                }
                (string? name, int index)? key = null;
                if (containers.Count > 0)
                {
                    var (array, next) = containers[^1];
                    if (array) { key = (null, next); containers[^1] = (true, next + 1); }
                    else key = (name, -1);
                }
                visit(ref reader, new Position(path, key, line));
                name = null;
                if (type is JsonTokenType.StartObject or JsonTokenType.StartArray)
                {
                    if (key is { } k) path.Add(k);
                    containers.Add((type == JsonTokenType.StartArray, 0));
                }
            }
        }
        catch (JsonException) { }
    }

    /// <summary>The line of every path in the text (the first, for a path given twice).</summary>
    public static Dictionary<string, int> Lines(byte[] utf8)
    {
        var lines = new Dictionary<string, int>(StringComparer.Ordinal);
        Walk(utf8, (ref Utf8JsonReader _, Position at) => lines.TryAdd(at.Path(), at.Line));
        return lines;
    }
}
