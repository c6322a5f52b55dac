using System.Text.Json;
using System.Text.Json.Serialization;

namespace GlimmerVigil.Host.Data;

/// <summary>A content record that can check itself after loading; problems name the field.</summary>
public interface IValidatable
{
    /// <summary>Adds a line per problem, each naming the entry and the field.</summary>
    void Validate(List<string> problems);
}

/// <summary>Raised when a content file is missing, malformed or fails validation. The message names the file.</summary>
public sealed class ContentException : Exception
{
    public ContentException(string message) : base(message) { }
}

/// <summary>
/// Reads configuration records from content/data/*.json. Unknown fields, missing required fields,
/// wrong types and failed validation all stop the load with a message that names the file, the
/// field and the problem: a bad file never turns into a silent zero.
/// </summary>
public static class DataFiles
{
    public static readonly JsonSerializerOptions Options = new()
    {
        PropertyNameCaseInsensitive = false,
        ReadCommentHandling = JsonCommentHandling.Skip,
        AllowTrailingCommas = true,
        UnmappedMemberHandling = JsonUnmappedMemberHandling.Disallow,
        RespectRequiredConstructorParameters = true,
        RespectNullableAnnotations = true,
        IncludeFields = true,
        Converters = { new JsonStringEnumConverter(allowIntegerValues: false) },
    };

    private static readonly Dictionary<string, object> Cache = new();

    /// <summary>Largest content file read; a bigger one is refused rather than read into memory.</summary>
    public const long MaxFileBytes = 16 * 1024 * 1024;

    /// <summary>Loads (once per process) and validates a record from content/data/<paramref name="file"/>.</summary>
    public static T Load<T>(string file) where T : class
    {
        string path = PathOf(file);
        lock (Cache)
        {
            if (Cache.TryGetValue(path, out var cached) && cached is T t) return t;
        }
        var value = Parse<T>(Read(path, file), file);
        lock (Cache) Cache[path] = value;
        return value;
    }

    /// <summary>
    /// Reads and validates content/data/<paramref name="file"/> anew, keeping nothing: for a record
    /// its owner completes after loading, which must not reach the next reader.
    /// </summary>
    public static T LoadFresh<T>(string file) where T : class => Parse<T>(Read(PathOf(file), file), file);

    /// <summary>
    /// Reads and parses <paramref name="file"/> without keeping it or saying anything: null when it
    /// cannot be used. For a worker that pays the reader's first-use cost before the game reads
    /// the file for real (which then reports any problem itself).
    /// </summary>
    public static T? Warm<T>(string file) where T : class
    {
        try { return LoadFresh<T>(file); }
        catch (ContentException) { return null; }
    }

    /// <summary>
    /// The record of <paramref name="file"/>, or null when the file cannot be used: that is logged as
    /// one error, "<paramref name="instead"/>: " and the problem naming the file, the field and the
    /// line. <paramref name="instead"/> says what is missing and what the game does without it
    /// ("Creep data not loaded, creeps are plain stand-ins").
    /// </summary>
    public static T? TryLoad<T>(string file, string instead, bool fresh = false) where T : class
    {
        try { return fresh ? LoadFresh<T>(file) : Load<T>(file); }
        catch (ContentException e)
        {
            Log.Error($"{instead}: {e.Message}");
            return null;
        }
    }

    /// <summary>The record of <paramref name="file"/>, or (logged as <see cref="TryLoad{T}"/> does) the stand-in <paramref name="fallback"/> makes.</summary>
    public static T LoadOr<T>(string file, string instead, Func<T> fallback) where T : class =>
        TryLoad<T>(file, instead) ?? fallback();

    private static string PathOf(string file)
    {
        if (ContentChecks.PathProblem(file, ContentPaths.Data) is string bad)
            throw new ContentException($"{LogText.Quote(file)}: the file name {bad}");
        return Path.Combine(ContentPaths.Data, file);
    }

    private static string Read(string path, string file)
    {
        try
        {
            if (Directory.Exists(path)) throw new ContentException($"{file}: is a folder, not a file ({path})");
            if (!File.Exists(path)) throw new ContentException($"{file}: file not found at {path}");
            long length = new FileInfo(path).Length;
            if (length > MaxFileBytes) throw new ContentException($"{file}: {length:N0} bytes is more than a content file may hold ({MaxFileBytes:N0})");
            return File.ReadAllText(path);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            throw new ContentException($"{file}: cannot be read ({e.Message})");
        }
    }

    /// <summary>
    /// Parses and validates text as a record of type T; <paramref name="file"/> names it in messages.
    /// Every problem names its field and, where the field is in the text, its line.
    /// </summary>
    public static T Parse<T>(string json, string file) where T : class
    {
        byte[] utf8 = System.Text.Encoding.UTF8.GetBytes(json);
        var absurd = ContentChecks.AbsurdNumbers(utf8);
        if (absurd.Count > 0) throw new ContentException($"{file}: " + string.Join("; ", absurd.Select(Cap)));
        T? value;
        try { value = JsonSerializer.Deserialize<T>(utf8, Options); }
        catch (JsonException e)
        {
            string where = e.Path is { Length: > 0 } p ? $" at {p}" : "";
            string line = e.LineNumber is long l ? $" (line {l + 1})" : "";
            throw new ContentException($"{file}{where}{line}: {Cap(Clean(e.Message))}");
        }
        if (value is null) throw new ContentException($"{file}: empty document");
        var problems = new List<string>();
        Collect(value, problems);
        if (problems.Count > 0)
        {
            var lines = JsonScan.Lines(utf8);
            throw new ContentException($"{file}: " + string.Join("; ", problems.Select(p => WithLine(p, lines)).Select(Cap)));
        }
        return value;
    }

    /// <summary>"line 12: waveDatas[2].hpBonus ..." when the problem's leading field (or the record holding it) is in the text.</summary>
    private static string WithLine(string problem, Dictionary<string, int> lines)
    {
        var m = LeadingField.Match(problem);
        if (!m.Success) return problem;
        string field = m.Value;
        while (field.Length > 0)
        {
            if (lines.TryGetValue(field, out int line)) return $"line {line}: {problem}";
            int cut = Math.Max(field.LastIndexOf('.'), field.LastIndexOf('['));
            if (cut <= 0) break;
            field = field[..cut];
        }
        return problem;
    }

    private static readonly System.Text.RegularExpressions.Regex LeadingField =
        new(@"^[A-Za-z_$][\w$]*(?:\[\d+\]|\.[A-Za-z_$][\w$]*)*", System.Text.RegularExpressions.RegexOptions.CultureInvariant);

    /// <summary>A problem as a log line carries it: whatever value it quotes, a few hundred characters at most.</summary>
    private static string Cap(string problem) => problem.Length <= 300 ? problem : problem[..297] + "...";

    private static void Collect(object value, List<string> problems)
    {
        if (value is IValidatable v) v.Validate(problems);
    }

    private static string Clean(string message)
    {
        int i = message.IndexOf(" Path:", StringComparison.Ordinal);
        return i > 0 ? message[..i] : message;
    }

    /// <summary>Forgets loaded files, and what every <see cref="ContentSlot{T}"/> kept (tests that write their own).</summary>
    public static void ClearCache()
    {
        lock (Cache) Cache.Clear();
        ContentSlots.ForgetAll();
    }
}
