using System.Text.Json;
using System.Text.Json.Serialization;

namespace GlimmerVigil.Host;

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

    /// <summary>Loads (once per process) and validates a record from content/data/<paramref name="file"/>.</summary>
    public static T Load<T>(string file) where T : class
    {
        string path = Path.Combine(ContentPaths.Data, file);
        lock (Cache)
        {
            if (Cache.TryGetValue(path, out var cached) && cached is T t) return t;
        }
        if (!File.Exists(path)) throw new ContentException($"{file}: file not found at {path}");
        var value = Parse<T>(File.ReadAllText(path), file);
        lock (Cache) Cache[path] = value;
        return value;
    }

    /// <summary>Parses and validates text as a record of type T; <paramref name="file"/> names it in messages.</summary>
    public static T Parse<T>(string json, string file) where T : class
    {
        T? value;
        try { value = JsonSerializer.Deserialize<T>(json, Options); }
        catch (JsonException e)
        {
            string where = e.Path is { Length: > 0 } p ? $" at {p}" : "";
            string line = e.LineNumber is long l ? $" (line {l + 1})" : "";
            throw new ContentException($"{file}{where}{line}: {Clean(e.Message)}");
        }
        if (value is null) throw new ContentException($"{file}: empty document");
        var problems = new List<string>();
        Collect(value, problems);
        if (problems.Count > 0) throw new ContentException($"{file}: " + string.Join("; ", problems));
        return value;
    }

    private static void Collect(object value, List<string> problems)
    {
        if (value is IValidatable v) v.Validate(problems);
    }

    private static string Clean(string message)
    {
        int i = message.IndexOf(" Path:", StringComparison.Ordinal);
        return i > 0 ? message[..i] : message;
    }

    /// <summary>Forgets loaded files (tests that write their own).</summary>
    public static void ClearCache()
    {
        lock (Cache) Cache.Clear();
    }
}
