using System.Buffers;
using System.Globalization;
using System.Text.Json;

using GlimmerVigil.Host.Storage;

namespace GlimmerVigil.Host.Services;

/// <summary>What the analytics service answers when asked whether it can run.</summary>
public enum DependencyStatus { Available, UnavailableDisabled, UnavailableInvalid, UnavailableMissing, UnavailableOther }

/// <summary>Named analytics events with optional parameters.</summary>
public interface IAnalyticsService
{
    /// <summary>Checks what the service needs; <paramref name="done"/> runs on the main thread.</summary>
    void CheckDependencies(Action<DependencyStatus> done);
    void SetAnalyticsCollectionEnabled(bool enabled);
    void SetUserProperty(string name, string value);
    void LogEvent(string name, IReadOnlyList<KeyValuePair<string, object>>? parameters = null);
}

/// <summary>The install-attribution service (session and revenue tracking).</summary>
public interface IAttributionService
{
    /// <summary>Starts tracking; <paramref name="log"/> receives the service's own log lines.</summary>
    void Start(string appToken, bool production, Action<string> log);
    void TrackAdRevenue(string source, double revenue, string currency, string? network, string? adUnit, string? placement);
}

/// <summary>Local notifications planned ahead of time.</summary>
public interface ILocalNotifications
{
    void Schedule(int id, double delaySeconds, string title, string text);
    void Cancel(int id);
    void CancelAll();
}

/// <summary>The store's in-app review flow.</summary>
public interface IInAppReview
{
    /// <summary>Asks for the review flow; <paramref name="done"/> gets an error text, or null when it may be launched.</summary>
    void RequestReviewFlow(Action<string?> done);
    /// <summary>Shows the review flow; <paramref name="done"/> runs when it is over.</summary>
    void LaunchReviewFlow(Action done);
}

/// <summary>
/// The desktop's analytics: no data leaves the machine. Every event becomes one JSON line in a
/// local file (the data folder's logs/analytics.log), so a developer can read what a player's
/// session would have reported.
/// </summary>
public sealed class LocalAnalytics : IAnalyticsService, IDisposable
{
    private readonly string? _path;
    private readonly object _gate = new();
    private FileStream? _stream;
    private bool _enabled = true;

    public LocalAnalytics(string? path) { _path = path; }

    /// <summary>Events written so far this session (tests read them).</summary>
    public List<string> Events { get; } = new();

    /// <summary>Where every event is also reported (the host's run journal), or nobody.</summary>
    public RunJournal? Journal { get; set; }

    public void CheckDependencies(Action<DependencyStatus> done) => done(DependencyStatus.Available);

    public void SetAnalyticsCollectionEnabled(bool enabled) => _enabled = enabled;

    public void SetUserProperty(string name, string value) => Write("user_property", [new(name, value)]);

    public void LogEvent(string name, IReadOnlyList<KeyValuePair<string, object>>? parameters = null)
    {
        if (!_enabled) return;
        Events.Add(name);
        if (Journal is { } j) j.Analytics(name, j.WantsLines ? RunJournal.FormatParameters(parameters) : null);
        Write(name, parameters);
    }

    // One writer and one buffer for every line: serialising a dictionary of objects warms the
    // serialiser's reflection for each new kind of value, tens of kilobytes at a run's first advert.
    private readonly ArrayBufferWriter<byte> _line = new(256);
    private Utf8JsonWriter? _json;

    private void Write(string name, IReadOnlyList<KeyValuePair<string, object>>? parameters)
    {
        if (_path is null) return;
        lock (_gate)
        {
            _line.ResetWrittenCount();
            var json = _json ??= new Utf8JsonWriter(_line);
            json.Reset(_line);
            json.WriteStartObject();
            Span<char> time = stackalloc char[40];
            json.WriteString("time", DateTime.UtcNow.TryFormat(time, out int n, "o", CultureInfo.InvariantCulture) ? time[..n] : default);
            json.WriteString("event", name);
            if (parameters is not null)
                for (int i = 0; i < parameters.Count; i++) WriteValue(json, parameters[i].Key, parameters[i].Value);
            json.WriteEndObject();
            json.Flush();
            var newline = _line.GetSpan(1);
            newline[0] = (byte)'\n';
            _line.Advance(1);
            try
            {
                if (_stream is null)
                {
                    Directory.CreateDirectory(Path.GetDirectoryName(_path)!);
                    _stream = PrivateFile.OpenAppend(_path);
                }
                _stream.Write(_line.WrittenSpan);
                _stream.Flush();
            }
            catch (IOException e)
            {
                Log.Warning($"Analytics log {_path} not written ({e.Message}); events stay in memory only.");
                _stream = null;
            }
            catch (UnauthorizedAccessException e)
            {
                Log.Warning($"Analytics log {_path} not written ({e.Message}); events stay in memory only.");
                _stream = null;
            }
        }
    }

    private static void WriteValue(Utf8JsonWriter json, string key, object? value)
    {
        switch (value)
        {
            case null: json.WriteNull(key); break;
            case string v: json.WriteString(key, v); break;
            case bool v: json.WriteBoolean(key, v); break;
            case int v: json.WriteNumber(key, v); break;
            case long v: json.WriteNumber(key, v); break;
            case float v when float.IsFinite(v): json.WriteNumber(key, v); break;
            case double v when double.IsFinite(v): json.WriteNumber(key, v); break;
            default:
                json.WritePropertyName(key);
                JsonSerializer.Serialize(json, value, value.GetType());
                break;
        }
    }

    public void Dispose()
    {
        lock (_gate) { _stream?.Dispose(); _stream = null; _json?.Dispose(); _json = null; }
    }
}

/// <summary>The desktop's attribution: there is no attribution network, so nothing is tracked; it says so once.</summary>
public sealed class LocalAttribution : IAttributionService
{
    public bool Started { get; private set; }
    public int RevenueReports { get; private set; }

    public void Start(string appToken, bool production, Action<string> log)
    {
        Started = true;
        log("Attribution: the desktop build has no attribution network; sessions are not tracked.");
    }

    public void TrackAdRevenue(string source, double revenue, string currency, string? network, string? adUnit, string? placement) =>
        RevenueReports++;
}

/// <summary>
/// The desktop's local notifications: a desktop has no notification centre that delivers
/// reminders while the game is closed, so the plan is kept (and written to the data folder's
/// notifications.json for anyone curious) and nothing is shown. A launch plans dozens of
/// reminders in one go, so the file is written once when the frame that changed the plan closes
/// (and when the game quits or loses focus), not once per reminder.
/// </summary>
public sealed class PlannedNotifications : ILocalNotifications, IHostSystem
{
    private readonly string? _path;
    private readonly SortedDictionary<int, (DateTime at, string title, string text)> _plan = new();
    private bool _changed;

    public PlannedNotifications(string? path) { _path = path; }

    public IReadOnlyDictionary<int, (DateTime at, string title, string text)> Plan => _plan;

    /// <summary>Where each planned and cancelled reminder is reported, when set.</summary>
    public RunJournal? Journal { get; set; }

    public void Schedule(int id, double delaySeconds, string title, string text)
    {
        if (!double.IsFinite(delaySeconds) || delaySeconds < 0)
        {
            Log.Warning($"Notification {id} refused: delay {delaySeconds} s is not a time ahead.");
            return;
        }
        var at = DateTime.Now.AddSeconds(delaySeconds);
        _plan[id] = (at, title, text);
        if (Journal is { } j) j.Event("notification planned", j.WantsLines ? $"{id} at {at.ToString("yyyy-MM-dd HH:mm", CultureInfo.InvariantCulture)}: {title}" : null);
        _changed = true;
    }

    public void Cancel(int id)
    {
        if (!_plan.Remove(id)) return;
        Journal?.Event("notification cancelled", id.ToString(CultureInfo.InvariantCulture));
        _changed = true;
    }

    public void CancelAll()
    {
        _plan.Clear();
        Journal?.Event("notifications cancelled", "all");
        _changed = true;
    }

    /// <summary>At the close of a frame, and when the game quits or loses focus.</summary>
    public void Run(HostPhase phase, float deltaTime) => Flush();

    /// <summary>Writes the plan when it changed since it was last written.</summary>
    public void Flush()
    {
        if (!_changed) return;
        _changed = false;
        if (_path is null) return;
        try
        {
            Directory.CreateDirectory(Path.GetDirectoryName(_path)!);
            // Written field by field: serialising dictionaries of objects warms the serialiser's
            // reflection, tens of kilobytes the first time a run plans a reminder.
            PrivateFile.Replace(_path, stream =>
            {
                using var json = new Utf8JsonWriter(stream, new JsonWriterOptions { Indented = true });
                json.WriteStartArray();
                Span<char> at = stackalloc char[16];
                foreach (var (id, n) in _plan)
                {
                    json.WriteStartObject();
                    json.WriteNumber("id", id);
                    json.WriteString("at", n.at.TryFormat(at, out int len, "yyyy-MM-dd HH:mm", CultureInfo.InvariantCulture) ? at[..len] : default);
                    json.WriteString("title", n.title);
                    json.WriteString("text", n.text);
                    json.WriteEndObject();
                }
                json.WriteEndArray();
            });
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Log.Warning($"Notification plan {_path} not written: {e.Message}");
        }
    }
}

