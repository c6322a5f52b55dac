using System.Text.Json;

namespace GlimmerVigil.Host.Localization;

/// <summary>A language of the table: the name the game stores and shows ("English") and a short code ("en").</summary>
public sealed record Language(string Name, string Code);

/// <summary>
/// The interface's texts by term and language, with the current language.
/// <para>
/// The table lives in <c>content/data/localization.json</c>:
/// <code>
/// {
///   "languages": [ { "name": "English", "code": "en" }, { "name": "Vietnamese", "code": "vi" } ],
///   "terms": {
///     "Loading": { "en": "Loading...", "vi": "Đang tải..." },
///     "Map_1":   { "en": "Whispering Forest", "vi": "Rừng Thì Thầm" }
///   }
/// }
/// </code>
/// The order of "languages" is the language list the settings use (index 0 is the fallback for a
/// missing translation). A language may carry "enabled": false to stay in the file without being
/// offered. Translations are keyed by language code. Every string is composed (NFC) when loaded,
/// because the fonts only have precomposed Vietnamese glyphs.
/// </para>
/// A missing term reads as the term itself and is logged once; a bad file leaves an empty table
/// (English and Vietnamese, no terms) and an error that names the file and the problem.
/// </summary>
public sealed class LocalizationTable
{
    public const string DefaultFileName = "localization.json";

    private readonly List<Language> _languages = new();
    private readonly List<string> _names = new();
    // Term -> translations in the order of _languages (null where a language has none).
    private readonly Dictionary<string, string?[]> _terms = new(StringComparer.Ordinal);
    private readonly HashSet<string> _missingLogged = new(StringComparer.Ordinal);
    private int _current;

    public LocalizationTable() : this(DefaultLanguages()) { }

    private LocalizationTable(IEnumerable<Language> languages)
    {
        foreach (var l in languages) AddLanguage(l);
        if (_languages.Count == 0) foreach (var l in DefaultLanguages()) AddLanguage(l);
    }

    private static Language[] DefaultLanguages() => new[] { new Language("English", "en"), new Language("Vietnamese", "vi") };

    private void AddLanguage(Language l)
    {
        _languages.Add(l);
        _names.Add(l.Name);
    }

    /// <summary>Where the table was read from, for log lines.</summary>
    public string Source { get; private set; } = "built-in";

    /// <summary>The enabled languages, in the table's order.</summary>
    public IReadOnlyList<Language> Languages => _languages;

    /// <summary>The names of the enabled languages, in the table's order.</summary>
    public IReadOnlyList<string> LanguageNames => _names;

    public int TermCount => _terms.Count;

    /// <summary>Bumps whenever what <see cref="Get"/> returns may have changed (language switch).</summary>
    public int Version { get; private set; }

    /// <summary>Raised with the new language's name after the current language changes.</summary>
    public event Action<string>? LanguageChanged;

    /// <summary>Index of the current language in <see cref="Languages"/>.</summary>
    public int CurrentIndex => _current;

    public string CurrentLanguageCode => _languages[_current].Code;

    /// <summary>
    /// The current language's name. Set by name or code, in any case; an unknown language logs a
    /// warning and selects the first language of the table.
    /// </summary>
    public string CurrentLanguage
    {
        get => _languages[_current].Name;
        set
        {
            int i = IndexOf(value);
            if (i < 0)
            {
                Log.Warning($"Unknown language '{value}'; using {_languages[0].Name}.");
                i = 0;
            }
            if (i == _current) return;
            _current = i;
            Version++;
            var name = _languages[i].Name;
            var handlers = LanguageChanged;
            if (handlers is null) return;
            foreach (Action<string> h in handlers.GetInvocationList())
            {
                try { h(name); }
                catch (Exception e) { Log.Error($"Language change listener: {e.GetType().Name}: {e.Message}"); }
            }
        }
    }

    /// <summary>Position of a language by name or code (case ignored), or -1.</summary>
    public int IndexOf(string? language)
    {
        if (string.IsNullOrWhiteSpace(language)) return -1;
        var s = language.Trim();
        for (int i = 0; i < _languages.Count; i++)
        {
            if (string.Equals(_languages[i].Name, s, StringComparison.OrdinalIgnoreCase) ||
                string.Equals(_languages[i].Code, s, StringComparison.OrdinalIgnoreCase)) return i;
        }
        return -1;
    }

    public bool Contains(string term) => term is not null && _terms.ContainsKey(term);

    /// <summary>
    /// The text of <paramref name="term"/> in the current language. Falls back to the first
    /// language, then to the term itself; each miss is logged once.
    /// </summary>
    public string Get(string? term)
    {
        if (string.IsNullOrEmpty(term)) return "";
        if (TryGet(term, out var text)) return text;
        if (_missingLogged.Add(term)) Log.Warning($"Missing localisation term '{term}'.");
        return term;
    }

    /// <summary>The text in the current language (or the first language); false when the term is unknown.</summary>
    public bool TryGet(string term, out string text)
    {
        if (term is not null && _terms.TryGetValue(term, out var row))
        {
            var t = row[_current];
            if (t is not null) { text = t; return true; }
            for (int i = 0; i < row.Length; i++)
            {
                if (row[i] is not { } other) continue;
                if (_missingLogged.Add(term + "\n" + _current))
                    Log.Warning($"Term '{term}' has no {_languages[_current].Name} text; showing {_languages[i].Name}.");
                text = other;
                return true;
            }
        }
        text = term ?? "";
        return false;
    }

    /// <summary>The translation of a term in a given language (name or code), or null.</summary>
    public string? GetIn(string term, string language)
    {
        int i = IndexOf(language);
        if (i < 0 || term is null || !_terms.TryGetValue(term, out var row)) return null;
        return row[i];
    }

    /// <summary>Adds or replaces a term's texts (tests, tools); values are keyed by language code.</summary>
    public void Set(string term, IReadOnlyDictionary<string, string> byCode)
    {
        var row = new string?[_languages.Count];
        foreach (var (code, value) in byCode)
        {
            int i = IndexOf(code);
            if (i >= 0) row[i] = TextNormalizer.ToComposed(value);
        }
        _terms[term] = row;
        Version++;
    }

    // ---- loading ------------------------------------------------------------------------

    /// <summary>Reads a table file. A missing or bad file gives an empty table and an error line.</summary>
    public static LocalizationTable Load(string path)
    {
        string json;
        try { json = File.ReadAllText(path); }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException)
        {
            Log.Error($"{path}: the localisation table could not be read ({e.Message}); texts show their terms.");
            return new LocalizationTable { Source = path };
        }
        return Parse(json, path);
    }

    /// <summary>The table under content/data.</summary>
    public static LocalizationTable LoadDefault() => Load(Path.Combine(ContentPaths.Data, DefaultFileName));

    /// <summary>Parses the table format above; <paramref name="source"/> names the file in log lines.</summary>
    public static LocalizationTable Parse(string json, string source = "localization")
    {
        JsonDocument doc;
        try { doc = JsonDocument.Parse(json, new JsonDocumentOptions { AllowTrailingCommas = true, CommentHandling = JsonCommentHandling.Skip }); }
        catch (JsonException e)
        {
            Log.Error($"{source}: not valid JSON ({e.Message}); texts show their terms.");
            return new LocalizationTable { Source = source };
        }
        using (doc)
        {
            var root = doc.RootElement;
            if (root.ValueKind != JsonValueKind.Object)
            {
                Log.Error($"{source}: expected an object with \"languages\" and \"terms\"; texts show their terms.");
                return new LocalizationTable { Source = source };
            }
            var table = new LocalizationTable(ReadLanguages(root, source)) { Source = source };
            table.ReadTerms(root, source);
            return table;
        }
    }

    private static List<Language> ReadLanguages(JsonElement root, string source)
    {
        var list = new List<Language>();
        if (!root.TryGetProperty("languages", out var langs) || langs.ValueKind != JsonValueKind.Array)
        {
            Log.Error($"{source}: \"languages\" is missing or not a list; using English and Vietnamese.");
            return list;
        }
        int index = 0;
        foreach (var l in langs.EnumerateArray())
        {
            string where = $"{source}: languages[{index++}]";
            if (l.ValueKind != JsonValueKind.Object) { Log.Error($"{where}: expected an object; skipped."); continue; }
            string? name = l.TryGetProperty("name", out var n) && n.ValueKind == JsonValueKind.String ? n.GetString() : null;
            string? code = l.TryGetProperty("code", out var c) && c.ValueKind == JsonValueKind.String ? c.GetString() : null;
            if (string.IsNullOrWhiteSpace(name) || string.IsNullOrWhiteSpace(code))
            {
                Log.Error($"{where}: \"name\" and \"code\" must be non-empty strings; skipped.");
                continue;
            }
            if (l.TryGetProperty("enabled", out var en) && en.ValueKind == JsonValueKind.False) continue;
            bool duplicate = false;
            foreach (var other in list)
            {
                if (string.Equals(other.Name, name, StringComparison.OrdinalIgnoreCase) || string.Equals(other.Code, code, StringComparison.OrdinalIgnoreCase)) duplicate = true;
            }
            if (duplicate) { Log.Error($"{where}: '{name}' ({code}) is listed twice; skipped."); continue; }
            list.Add(new Language(TextNormalizer.ToComposed(name.Trim()), code.Trim()));
        }
        if (list.Count == 0) Log.Error($"{source}: no usable language; using English and Vietnamese.");
        return list;
    }

    private void ReadTerms(JsonElement root, string source)
    {
        if (!root.TryGetProperty("terms", out var terms) || terms.ValueKind != JsonValueKind.Object)
        {
            Log.Error($"{source}: \"terms\" is missing or not an object; texts show their terms.");
            return;
        }
        var unknownCodes = new HashSet<string>(StringComparer.OrdinalIgnoreCase);
        foreach (var term in terms.EnumerateObject())
        {
            if (term.Name.Length == 0) { Log.Error($"{source}: a term with an empty name; skipped."); continue; }
            if (term.Value.ValueKind != JsonValueKind.Object)
            {
                Log.Error($"{source}: term '{term.Name}': expected an object of texts by language code; skipped.");
                continue;
            }
            if (_terms.ContainsKey(term.Name)) Log.Warning($"{source}: term '{term.Name}' appears twice; the later one wins.");
            var row = new string?[_languages.Count];
            foreach (var t in term.Value.EnumerateObject())
            {
                int i = -1;
                for (int k = 0; k < _languages.Count; k++)
                {
                    if (string.Equals(_languages[k].Code, t.Name, StringComparison.OrdinalIgnoreCase)) { i = k; break; }
                }
                if (i < 0)
                {
                    if (unknownCodes.Add(t.Name)) Log.Warning($"{source}: texts for language code '{t.Name}', which is not an enabled language, are ignored.");
                    continue;
                }
                if (t.Value.ValueKind != JsonValueKind.String)
                {
                    Log.Error($"{source}: term '{term.Name}', language '{t.Name}': expected a string; skipped.");
                    continue;
                }
                row[i] = TextNormalizer.ToComposed(t.Value.GetString() ?? "");
            }
            _terms[term.Name] = row;
        }
    }

    // ---- the host's table ------------------------------------------------------------------

    /// <summary>Makes <paramref name="table"/> the one the interface of <paramref name="host"/> reads.</summary>
    public static void Install(GameHost host, LocalizationTable table) => host.RegisterService(table);

    /// <summary>
    /// The current host's table: the installed one, or an empty English/Vietnamese table (installed on
    /// first use, so language choices still stick) when the game has not installed one.
    /// </summary>
    public static LocalizationTable Current
    {
        get
        {
            var host = GameHost.Current;
            var t = host.GetService<LocalizationTable>();
            if (t is not null) return t;
            t = new LocalizationTable();
            host.RegisterService(t);
            return t;
        }
    }

    /// <summary>Shorthand for <c>Current.Get(term)</c>.</summary>
    public static string Translate(string? term) => Current.Get(term);
}
