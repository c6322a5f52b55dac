using System.Text.Json.Nodes;
using GlimmerVigil.Core;
using GlimmerVigil.Host;
using GlimmerVigil.Persistence;

namespace GlimmerVigil.Autoplay;

/// <summary>
/// The nights of a long session in one process (a host service): the bot ends each night here as
/// it leaves the result, and the home screen adds the figures of the host with the run's scene
/// gone, so a leak across scene loads shows as a figure that grows from night to night.
/// </summary>
public sealed class AutoplayNights
{
    private static StaticEvents? _events;
    private JsonObject? _pending;
    private Dictionary<string, int>? _listenersBefore;

    /// <summary>Nights over so far.</summary>
    public int Played { get; private set; }

    /// <summary>The figures of every night whose home figures were taken, also kept without a --stats summary.</summary>
    public List<JsonObject> Records { get; } = new();

    public static AutoplayNights Current
    {
        get
        {
            var host = GameHost.Current;
            var nights = host.GetService<AutoplayNights>();
            if (nights is null) host.RegisterService(nights = new AutoplayNights());
            return nights;
        }
    }

    /// <summary>The handlers on the static events of the game and the host.</summary>
    public static StaticEvents Events => _events ??= new StaticEvents(typeof(AutoplayNights).Assembly, typeof(GameHost).Assembly);

    /// <summary>Closes the night that just ended with the run's own figures.</summary>
    public void EndNight()
    {
        Played++;
        var record = new JsonObject { ["night"] = Played, ["map"] = DataSaved.Get_Loading_Map_Index() };
        var stats = GameHost.Current.GetService<RunStats>();
        if (stats is not null)
        {
            foreach (var key in RunKeys)
            {
                if (!stats.GameFigures.TryGetValue(key, out var figure)) continue;
                try { record[key] = figure(); }
                catch (Exception e) { record[key] = "error: " + e.Message; }
            }
            stats.FreezeGameFigures();
        }
        _pending = record;
    }

    /// <summary>Names the static events that hold more handlers at home than after the night before: something of a run stayed on them.</summary>
    private void WarnOfGrowingEvents(int night)
    {
        var now = Events.ListenersByEvent();
        if (_listenersBefore is { } before)
        {
            var grown = new List<string>();
            foreach (var (name, count) in now)
                if (count > before.GetValueOrDefault(name)) grown.Add($"{name} {before.GetValueOrDefault(name)}→{count}");
            if (grown.Count > 0) Log.Warning($"Autoplay: after night {night} more handlers wait on {string.Join(", ", grown)} than after the night before.");
        }
        _listenersBefore = now;
    }

    private static readonly string[] RunKeys = { "result", "runSecond", "kills", "level", "peakLiveEnemies" };

    /// <summary>
    /// Adds the host's figures between nights to the night that just ended (once; null when there
    /// is none waiting) and writes its line to the log.
    /// </summary>
    public JsonObject? TakeHomeFigures()
    {
        if (_pending is not { } record) return null;
        _pending = null;
        var host = GameHost.Current;
        foreach (var (k, v) in RunStats.SampleBetweenNights(host)) record[k] = v?.DeepClone();
        var (pools, pooled) = PoolCensus.Of(host).Count();
        record["pools"] = pools;
        record["pooledObjects"] = pooled;
        record["eventListeners"] = Events.CountListeners();
        WarnOfGrowingEvents((int)record["night"]!);
        record["wallSeconds"] = Math.Round(host.WallSeconds, 1);
        Records.Add(record);
        host.GetService<RunStats>()?.Nights.Add(record);
        Log.Info($"Autoplay: night {record["night"]} figures: {record.ToJsonString()}");
        return record;
    }
}
