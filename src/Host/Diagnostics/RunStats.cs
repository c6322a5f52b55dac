using System.Diagnostics;
using System.Text.Json;
using System.Text.Json.Nodes;

namespace GlimmerVigil.Host.Diagnostics;

/// <summary>
/// Numbers about one run of the program for the --stats summary: frame times (update and draw
/// apart), garbage collections, memory, log counts, and whatever the game adds.
/// </summary>
public sealed class RunStats
{
    // Histograms rather than every sample: a session of many nights records millions of frames.
    private readonly FrameTimes _update = new(), _draw = new();
    private int _frames;
    private int _gen0AtWarm = -1, _gen1AtWarm, _gen2AtWarm;
    private readonly int _gen0Start = GC.CollectionCount(0), _gen1Start = GC.CollectionCount(1), _gen2Start = GC.CollectionCount(2);
    private long _peakWorkingSet;
    private readonly Stopwatch _wall = Stopwatch.StartNew();

    /// <summary>Frames after which the run counts as warm (for the "no collections once warm" figure).</summary>
    public int WarmupFrames { get; set; } = 120;

    /// <summary>Extra figures from the game (kills, level, ...), written under "game".</summary>
    public Dictionary<string, Func<JsonNode?>> GameFigures { get; } = new();

    public int Frames => _frames;

    /// <summary>
    /// The second of the run being played as the game counts it (-1 when no run is on). Each
    /// collection is stamped with it, and the bytes allocated after a run's first minute are
    /// counted from it: a warm night should collect nothing.
    /// </summary>
    public int RunSecond { get; set; } = -1;

    // Every collection as it is seen at the end of a frame: the frame, the run second, the oldest
    // generation collected in that frame and the bytes allocated so far. Fixed arrays so that noting one allocates nothing.
    private const int MaxCollections = 256;
    private readonly int[] _gcFrame = new int[MaxCollections], _gcSecond = new int[MaxCollections], _gcGen = new int[MaxCollections];
    private readonly long[] _gcAllocated = new long[MaxCollections];
    private int _gcNoted, _gcSeen;
    private int _lastGen0 = GC.CollectionCount(0), _lastGen1 = GC.CollectionCount(1), _lastGen2 = GC.CollectionCount(2);
    private long _allocatedAtMinute = -1;

    /// <summary>
    /// Replaces every game figure by its value now. The figures read the objects of a run; once
    /// the run is over they must not keep its scene alive through the next one.
    /// </summary>
    public void FreezeGameFigures()
    {
        foreach (var key in GameFigures.Keys.ToArray())
        {
            JsonNode? value;
            try { value = GameFigures[key](); }
            catch (Exception e) { value = "error: " + e.Message; }
            GameFigures[key] = () => value?.DeepClone();
        }
    }

    /// <summary>One record per night of a session of several nights, in order (see <see cref="SampleBetweenNights"/>).</summary>
    public List<JsonObject> Nights { get; } = new();

    /// <summary>
    /// The host's figures between two nights, with the run's scene gone: memory after a full
    /// collection, live objects and renderers, and what is waiting to run later (scheduled calls,
    /// coroutines, tweens, frame hooks). Over many nights these must stay flat. The collection is
    /// forced, so take this only between nights.
    /// </summary>
    public static JsonObject SampleBetweenNights(GameHost host)
    {
        const double MB = 1024.0 * 1024.0;
        long managed = GC.GetTotalMemory(forceFullCollection: true);
        return new JsonObject
        {
            ["workingSetMB"] = Math.Round(Environment.WorkingSet / MB, 1),
            ["managedHeapMB"] = Math.Round(managed / MB, 1),
            ["liveObjects"] = host.LiveObjectCount,
            ["renderers"] = host.Render.RendererCount,
            ["scheduledCalls"] = host.PendingScheduledCalls,
            ["coroutines"] = host.RunningCoroutines,
            ["tweens"] = host.GetService<Tweening.TweenSystem>()?.ActiveCount ?? 0,
            ["updateHooks"] = host.UpdateHookCount,
        };
    }

    public void RecordUpdate(double milliseconds)
    {
        _update.Add(milliseconds);
        _frames++;
        if (_frames == WarmupFrames)
        {
            _gen0AtWarm = GC.CollectionCount(0);
            _gen1AtWarm = GC.CollectionCount(1);
            _gen2AtWarm = GC.CollectionCount(2);
        }
        if ((_frames & 63) == 0) SampleMemory();
        NoteCollections();
    }

    private void NoteCollections()
    {
        if (_allocatedAtMinute < 0 && RunSecond >= 60) _allocatedAtMinute = GC.GetTotalAllocatedBytes();
        int g0 = GC.CollectionCount(0);
        if (g0 == _lastGen0) return;
        int g1 = GC.CollectionCount(1), g2 = GC.CollectionCount(2);
        int gen = g2 != _lastGen2 ? 2 : g1 != _lastGen1 ? 1 : 0;
        long allocated = GC.GetTotalAllocatedBytes();
        // A gen-1 or gen-2 collection counts in gen 0 too; several in one frame are noted apiece.
        for (int i = _lastGen0; i < g0; i++, _gcSeen++)
        {
            if (_gcNoted == MaxCollections) continue;
            _gcFrame[_gcNoted] = _frames;
            _gcSecond[_gcNoted] = RunSecond;
            _gcGen[_gcNoted] = gen;
            _gcAllocated[_gcNoted] = allocated;
            _gcNoted++;
        }
        _lastGen0 = g0;
        _lastGen1 = g1;
        _lastGen2 = g2;
    }

    private JsonArray CollectionsJson()
    {
        var a = new JsonArray();
        for (int i = 0; i < _gcNoted; i++)
            a.Add(new JsonObject { ["frame"] = _gcFrame[i], ["runSecond"] = _gcSecond[i], ["gen"] = _gcGen[i], ["allocatedBytes"] = _gcAllocated[i] });
        return a;
    }

    private int CollectionsAfterFirstMinute()
    {
        int n = 0;
        for (int i = 0; i < _gcNoted; i++) if (_gcSecond[i] >= 60) n++;
        return n;
    }

    public void RecordDraw(double milliseconds)
    {
        _draw.Add(milliseconds);
    }

    private void SampleMemory()
    {
        long ws = ResidentBytes();
        if (ws > _peakWorkingSet) _peakWorkingSet = ws;
    }

    // Environment.WorkingSet opens and parses a /proc file into new strings each time, the only
    // garbage of a long run's frames; the resident size from one open /proc/self/statm, re-read
    // into one buffer, is the same figure for nothing.
    private Microsoft.Win32.SafeHandles.SafeFileHandle? _statm;
    private bool _statmFailed;
    private readonly byte[] _statmBuffer = new byte[128];
    private static readonly long PageSize = Environment.SystemPageSize;

    private long ResidentBytes()
    {
        if (!_statmFailed && OperatingSystem.IsLinux())
        {
            try
            {
                _statm ??= File.OpenHandle("/proc/self/statm");
                int n = RandomAccess.Read(_statm, _statmBuffer, 0);
                // "size resident shared ...", in pages.
                int i = 0;
                while (i < n && _statmBuffer[i] != ' ') i++;
                i++;
                long pages = 0;
                bool any = false;
                for (; i < n && _statmBuffer[i] >= '0' && _statmBuffer[i] <= '9'; i++, any = true) pages = pages * 10 + (_statmBuffer[i] - '0');
                if (any) return pages * PageSize;
            }
            catch (IOException) { }
            catch (UnauthorizedAccessException) { }
            _statmFailed = true;
        }
        return Environment.WorkingSet;
    }

    public JsonObject ToJson(GameHost host, string ending)
    {
        SampleMemory();
        var o = new JsonObject
        {
            ["frames"] = _frames,
            ["simulatedSeconds"] = Math.Round(host.Time.TimeAsDouble, 3),
            ["unscaledSeconds"] = Math.Round(host.Time.UnscaledTimeAsDouble, 3),
            ["wallSeconds"] = Math.Round(_wall.Elapsed.TotalSeconds, 3),
            ["ending"] = ending,
            ["frameTimeMs"] = new JsonObject
            {
                ["update"] = _update.ToJson(),
                ["draw"] = _draw.Count > 0 ? _draw.ToJson() : null,
            },
            ["gc"] = new JsonObject
            {
                ["gen0"] = GC.CollectionCount(0) - _gen0Start,
                ["gen1"] = GC.CollectionCount(1) - _gen1Start,
                ["gen2"] = GC.CollectionCount(2) - _gen2Start,
                ["gen0AfterWarmup"] = _gen0AtWarm < 0 ? null : GC.CollectionCount(0) - _gen0AtWarm,
                ["gen1AfterWarmup"] = _gen0AtWarm < 0 ? null : GC.CollectionCount(1) - _gen1AtWarm,
                ["gen2AfterWarmup"] = _gen0AtWarm < 0 ? null : GC.CollectionCount(2) - _gen2AtWarm,
                ["warmupFrames"] = WarmupFrames,
                ["allocatedBytes"] = GC.GetTotalAllocatedBytes(),
                ["allocatedAfterFirstMinuteBytes"] = _allocatedAtMinute < 0 ? null : GC.GetTotalAllocatedBytes() - _allocatedAtMinute,
                ["collectionsAfterFirstMinute"] = CollectionsAfterFirstMinute(),
                // Run second -1: outside a run (loading, home, between nights).
                ["collections"] = CollectionsJson(),
                ["collectionsNotListed"] = _gcSeen - _gcNoted,
            },
            ["peakWorkingSetMB"] = Math.Round(_peakWorkingSet / (1024.0 * 1024.0), 1),
            ["errorsLogged"] = Log.ErrorCount,
            ["warningsLogged"] = Log.WarningCount,
            ["logLinesDropped"] = Log.DroppedLines,
            ["liveObjects"] = host.LiveObjectCount,
            ["renderers"] = host.Render.RendererCount,
        };
        var game = new JsonObject();
        foreach (var (k, f) in GameFigures)
        {
            try { game[k] = f(); }
            catch (Exception e) { game[k] = "error: " + e.Message; }
        }
        o["game"] = game;
        o["journal"] = host.Journal.ToJson();
        if (Nights.Count > 0)
        {
            var nights = new JsonArray();
            foreach (var n in Nights) nights.Add(n.DeepClone());
            o["nights"] = nights;
        }
        return o;
    }

    public void Write(string path, GameHost host, string ending)
    {
        var json = ToJson(host, ending).ToJsonString(new JsonSerializerOptions { WriteIndented = true });
        // Made absolute first, so that a bare file name also yields a directory to create. An
        // existing file is overwritten.
        var full = Path.GetFullPath(path);
        Directory.CreateDirectory(Path.GetDirectoryName(full)!);
        File.WriteAllText(full, json + "\n");
    }
}

/// <summary>
/// Frame times as a histogram of bins half a percent wide (0.1 µs to 100 s): percentiles within
/// a quarter of a percent, the mean and maximum exact, and the same few kilobytes however long
/// the session. Adding a sample allocates nothing.
/// </summary>
public sealed class FrameTimes
{
    private const double Min = 1e-4, Ratio = 1.005;
    private static readonly double LogRatio = Math.Log(Ratio);
    private static readonly int Bins = (int)Math.Ceiling(Math.Log(1e5 / Min) / LogRatio) + 1;
    private readonly int[] _bins = new int[Bins];
    private double _sum, _max;

    public long Count { get; private set; }

    public void Add(double milliseconds)
    {
        if (!double.IsFinite(milliseconds) || milliseconds < 0) milliseconds = 0;
        int bin = milliseconds <= Min ? 0 : Math.Min(Bins - 1, (int)(Math.Log(milliseconds / Min) / LogRatio) + 1);
        _bins[bin]++;
        Count++;
        _sum += milliseconds;
        if (milliseconds > _max) _max = milliseconds;
    }

    /// <summary>The sample at quantile <paramref name="q"/> (the middle of its bin, never above the maximum).</summary>
    public double Quantile(double q)
    {
        if (Count == 0) return 0;
        long rank = Math.Clamp((long)Math.Ceiling(q * Count), 1, Count), seen = 0;
        for (int i = 0; i < Bins; i++)
        {
            seen += _bins[i];
            if (seen < rank) continue;
            double value = i == 0 ? 0 : Min * Math.Pow(Ratio, i - 0.5);
            return Math.Min(value, _max);
        }
        return _max;
    }

    public JsonObject ToJson() => Count == 0
        ? new JsonObject { ["p50"] = 0, ["p95"] = 0, ["p99"] = 0, ["max"] = 0, ["mean"] = 0 }
        : new JsonObject
        {
            ["p50"] = Math.Round(Quantile(0.50), 4),
            ["p95"] = Math.Round(Quantile(0.95), 4),
            ["p99"] = Math.Round(Quantile(0.99), 4),
            ["max"] = Math.Round(_max, 4),
            ["mean"] = Math.Round(_sum / Count, 4),
        };
}
