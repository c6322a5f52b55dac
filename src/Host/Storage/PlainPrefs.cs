/*
 * Keeps named settings in memory and mirrors them to one JSON object on disk. The constructor
 * reads the file once into the inherited Values; after that, changes touch only Values and raise
 * _dirty, and Flush writes the whole set out when that flag is up. A file that cannot be read is
 * moved aside so that a new one can take its place. If even the move fails, _readOnly keeps this
 * instance from writing at all, while values still change in memory.
 */
using System.Text.Encodings.Web;
using System.Text.Json;

namespace GlimmerVigil.Host.Storage;

/// <summary>
/// The host's own unencrypted settings, for things a player may want to read or edit by hand.
/// </summary>
// One small JSON object in one file, rewritten whole on Save (see PrivateFile.Replace).
public sealed class PlainPrefs : PrefsStore
{
    public const string DefaultFileName = "settings.json";

    private static readonly JsonWriterOptions WriterOptions = new()
    {
        Indented = true,
        // Keep Vietnamese and other text readable in the file instead of \u escapes.
        Encoder = JavaScriptEncoder.UnsafeRelaxedJsonEscaping,
    };

    private readonly string _name;
    /// <summary>
    /// True while Values holds changes the file lacks. A failed write leaves it set, so the next
    /// Flush tries again.
    /// </summary>
    private bool _dirty;
    private bool _readOnly;

    public PlainPrefs(string filePath)
    {
        FilePath = filePath;
        _name = Path.GetFileName(filePath);
        // Runs last because it needs both FilePath and _name.
        Load();
    }

    public string FilePath { get; }

    private protected override void Put(string key, in PrefEntry entry)
    {
        // Setting an equal value leaves _dirty alone, so repeating it costs no disk write.
        if (Values.TryGetValue(key, out var old) && old.SameAs(entry)) return;
        // JSON has no NaN or infinity, and the writer throws on them; one such entry in Values
        // would make each later Flush fail.
        if (entry.IsNumber && !double.IsFinite(entry.Number))
        {
            Log.Warning($"Setting \"{key}\" was given {entry.Number}, which a settings file cannot hold; kept the previous value");
            return;
        }
        Values[key] = entry;
        _dirty = true;
    }

    private protected override void Remove(string key)
    {
        if (Values.Remove(key)) _dirty = true;
    }

    private protected override void RemoveAll()
    {
        Values.Clear();
        _dirty = true;
    }

    private protected override void Flush()
    {
        if (!_dirty || _readOnly) return;
        try
        {
            // The full path gives a bare name such as "settings.json" a directory, the current
            // one, instead of an empty string.
            string? directory = Path.GetDirectoryName(Path.GetFullPath(FilePath));
            if (!string.IsNullOrEmpty(directory)) Directory.CreateDirectory(directory);
            PrivateFile.Replace(FilePath, stream =>
            {
                using var writer = new Utf8JsonWriter(stream, WriterOptions);
                WriteAll(writer);
            });
            _dirty = false;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException)
        {
            Log.Error($"Settings file {_name} could not be written ({e.Message}); the changes are kept for the next save");
        }
    }

    private void WriteAll(Utf8JsonWriter writer)
    {
        var keys = new List<string>(Values.Keys);
        keys.Sort(StringComparer.Ordinal); // a stable order keeps the file easy to compare by eye
        writer.WriteStartObject();
        foreach (string key in keys)
        {
            PrefEntry entry = Values[key];
            switch (entry.Kind)
            {
                case PrefKind.Int: writer.WriteNumber(key, (int)entry.Number); break;
                // The cast back to float keeps the text short: 0.1f widened to double would be
                // written as 0.10000000149011612.
                case PrefKind.Float: writer.WriteNumber(key, (float)entry.Number); break;
                case PrefKind.Double: writer.WriteNumber(key, entry.Number); break;
                case PrefKind.Bool: writer.WriteBoolean(key, entry.Number != 0); break;
                default: writer.WriteString(key, entry.Text ?? ""); break;
            }
        }
        writer.WriteEndObject();
    }

    private void Load()
    {
        try
        {
            // Settings are ours alone: a link in their place could feed the game some other file.
            if (!File.Exists(FilePath) && !PrivateFile.IsLink(FilePath)) return;
            using var document = JsonDocument.Parse(PrivateFile.ReadAllBytes(FilePath));
            if (document.RootElement.ValueKind != JsonValueKind.Object)
                throw new JsonException("the top level is not an object");
            // When a name occurs twice, the later usable value replaces the earlier one.
            foreach (JsonProperty property in document.RootElement.EnumerateObject())
            {
                JsonElement value = property.Value;
                switch (value.ValueKind)
                {
                    // Whole numbers are tried first, so 3 loads as an int, while 3.5 and
                    // 3000000000 (too big for an int) load as doubles. The stored kind is not
                    // kept: a float 2 is written as 2 and returns as an int.
                    case JsonValueKind.Number when value.TryGetInt32(out int whole):
                        Values[property.Name] = PrefEntry.FromInt(whole);
                        break;
                    case JsonValueKind.Number when value.TryGetDouble(out double number) && double.IsFinite(number):
                        Values[property.Name] = PrefEntry.FromDouble(number);
                        break;
                    case JsonValueKind.String:
                        Values[property.Name] = PrefEntry.FromString(value.GetString() ?? "");
                        break;
                    case JsonValueKind.True:
                    case JsonValueKind.False:
                        Values[property.Name] = PrefEntry.FromBool(value.GetBoolean());
                        break;
                    // Null, arrays and objects land here. The key stays out of Values, so the next
                    // write drops it from the file.
                    default:
                        Log.Warning($"Setting \"{property.Name}\" in {_name} is not a number, text or true/false; it reads as its default");
                        break;
                }
            }
        }
        catch (Exception e) when (e is JsonException or IOException or UnauthorizedAccessException)
        {
            // Starts from an empty set, and _dirty stays false, so no new file appears until a
            // setting changes.
            Values.Clear();
            try
            {
                string aside = Quarantine.MoveAside(FilePath);
                Log.Error($"Settings file {_name} could not be read ({e.Message}); moved it aside as {Path.GetFileName(aside)} and started from defaults");
            }
            catch (Exception moveError) when (moveError is IOException or UnauthorizedAccessException)
            {
                // Never write over a file we could neither read nor move.
                _readOnly = true;
                Log.Error($"Settings file {_name} could not be read ({e.Message}) nor moved aside; settings will not be saved this session");
            }
        }
    }
}
