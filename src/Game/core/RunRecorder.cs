using GlimmerVigil.Autoplay;
using GlimmerVigil.Host;
using GlimmerVigil.Host.Storage;
using GlimmerVigil.Persistence;

namespace GlimmerVigil.Core;

/// <summary>
/// Gives each run a seed of its own and, when the run ends, writes it into the run history once:
/// when the result opens (a win or a death), or when the run's scene goes before that (a run left
/// from the pause, or the game quitting mid-run counts as "quit"). The tutorial run is not kept.
/// </summary>
public sealed class RunRecorder : Singleton_One_Scene<RunRecorder>
{
    /// <summary>
    /// Where this run's random sources started: the shared source's state and the shuffles' seed,
    /// as "state:seed+draws". Nothing is reseeded: a run plays exactly as it would have, and what is
    /// written down is enough to set both sources back to where they stood.
    /// </summary>
    public string Seed { get; private set; } = "";

    /// <summary>The run's history id once written, else 0.</summary>
    public long RecordId { get; private set; }

    public bool Written { get; private set; }
    public bool Keep { get; set; } = true;

    /// <summary>The replay being recorded (its file name in the replays folder), or null when none is kept.</summary>
    public string? ReplayName { get; private set; }

    private ReplayInput? _input;
    private ReplayHeader? _header;
    private ReplayPlayback? _playback;
    private int _firstFrame = -1;
    private int _overFrames;

    /// <summary>Frames since the run's first, as the replay counts them (-1 before it).</summary>
    public int RunFrame => _firstFrame < 0 ? -1 : Time.frameCount - _firstFrame;

    /// <summary>Set for the next run only: the start it must take (a replay's), instead of where the sources stand.</summary>
    public static string? NextSeed
    {
        get => PerHost<Pending>.Current.Seed;
        set => PerHost<Pending>.Current.Seed = value;
    }

    private sealed class Pending
    {
        public string? Seed;
    }

    /// <summary>
    /// Added first of all the run's objects: the seed is set before anything of the run draws from
    /// the random sources, so the same seed and the same input make the same run.
    /// </summary>
    public static RunRecorder Add(bool tutorial)
    {
        var r = new GameObject("RunRecorder").AddComponent<RunRecorder>();
        r.Keep = !tutorial;
        return r;
    }

    protected override void Awake()
    {
        base.Awake();
        var random = GameHost.Current.Random;
        string start = NextSeed ?? random.State + ":" + MyExtensions.ShuffleState;
        NextSeed = null;
        int colon = start.IndexOf(':');
        random.State = start[..colon];
        MyExtensions.RestoreShuffles(start[(colon + 1)..]);
        Seed = start;
        _playback = GameHost.Current.GetService<ReplayPlayback>();
        _playback?.Feed(0, GameHost.Current.Input);
        if (Keep) StartReplay();
    }

    // The saves as the run finds them go beside the replay: the run is only the same run on them.
    private void StartReplay()
    {
        var dir = Replays.Directory;
        var history = GameHost.Current.GetService<RunHistory>();
        if (dir is null || history is null) return;
        string name = "run-" + DateTime.UtcNow.ToString("yyyyMMdd-HHmmss", System.Globalization.CultureInfo.InvariantCulture) + "-"
            + Environment.ProcessId.ToString(System.Globalization.CultureInfo.InvariantCulture) + ".gvr";
        try
        {
            if (OperatingSystem.IsWindows()) Directory.CreateDirectory(dir);
            else Directory.CreateDirectory(dir, UnixFileMode.UserRead | UnixFileMode.UserWrite | UnixFileMode.UserExecute);
            history.Snapshot(Path.Combine(dir, name + Replays.StartSuffix));
        }
        catch (Exception e) when (e is Microsoft.Data.Sqlite.SqliteException or IOException or UnauthorizedAccessException)
        {
            Log.Warning($"No replay of this run: the saves could not be copied ({e.Message}).");
            return;
        }
        var boot = GameHost.Current.GetService<Authoring.BootOptions>();
        var bot = AutoplaySettings.Current;
        _header = new ReplayHeader
        {
            FirstFrame = Time.frameCount + 1,
            Content = ContentVersion.Current,
            Map = DataSaved.Get_Loading_Map_Index(),
            Seed = Seed,
            Autoplay = boot?.Autoplay ?? false,
            AutoplayRevive = bot.TakeRevives,
            AutoplayStyle = bot.Collector ? "collector" : "careful",
            Dev = GameHost.Current.Application.isDeveloperMode,
            Crowd = boot?.Crowd,
            Start = name + Replays.StartSuffix,
        };
        _input = new ReplayInput();
        ReplayName = name;
    }

    protected override void Update()
    {
        if (_firstFrame < 0)
        {
            _firstFrame = Time.frameCount;
            if (_header is not null) _header = _header with { FirstFrame = _firstFrame };
        }
        int frame = RunFrame;
        _input?.Capture(frame, GameHost.Current.Input);
        if (_playback is not { } playback) return;
        var end = playback.File.End;
        // A replay that went its own way and never ends where the recording did still ends, and says so.
        if (!Written && end is not null && frame > end.Frame + 600)
        {
            Write("quit");
            GameHost.Current.Application.Quit();
        }
        // Nobody is there to leave a headless replay without the bot: it goes a second after the run.
        if (Written && GameHost.Current.Application.isHeadless && !(GameHost.Current.GetService<Authoring.BootOptions>()?.Autoplay ?? false)
            && ++_overFrames == 60)
            GameHost.Current.Application.Quit();
    }

    // The next frame's recorded input goes in now, so the run sees it in the frame it was recorded in.
    protected override void LateUpdate()
    {
        if (!Written && RunFigures.IsRunOver()) Write(RunFigures.CurrentResult());
        if (_playback is null || _firstFrame < 0) return;
        // A recording that ended with its program is compared on its last frame; a headless replay
        // stops there itself (its frames are counted to it), a window goes on for whoever watches.
        if (!Written && _playback.File.End is { Result: "quit" } end && RunFrame >= end.Frame && !GameHost.Current.Application.isHeadless)
            Write("quit");
        _playback.Feed(RunFrame + 1, GameHost.Current.Input);
    }

    protected override void OnApplicationQuit()
    {
        if (!Written) Write("quit");
    }

    protected override void OnDestroy()
    {
        if (!Written) Write("quit");
        base.OnDestroy();
    }

    /// <summary>Writes the run into the history (once); false when there is no history or it refused.</summary>
    public bool Write(string result)
    {
        if (Written) return false;
        Written = true;
        if (!Keep) return false;
        var end = new ReplayEnd(Math.Max(0, RunFrame), result, GameplayManager.Instance?.currentGameTime ?? 0, DataSaved.Get_Sum_Enemy_Die(),
            GameplayManager.Instance?.Player?.Level ?? 1, DataSaved.Get_Coin_In_Game(), RunTally.Instance?.EnemiesTook ?? 0);
        _playback?.Ended(end);
        string replay = FinishReplay(end);
        var history = GameHost.Current.GetService<RunHistory>();
        if (history is null) return false;
        var manager = GameplayManager.Instance;
        var record = new RunRecord
        {
            Map = DataSaved.Get_Loading_Map_Index(),
            Skin = DataSaved.Get_Using_Skin(),
            Seed = Seed,
            Result = result,
            RunSecond = manager?.currentGameTime ?? 0,
            Level = manager?.Player?.Level ?? 1,
            Kills = DataSaved.Get_Sum_Enemy_Die(),
            Coins = DataSaved.Get_Coin_In_Game(),
            TopSkills = TopSkills(RunTally.Instance),
            EndedUtc = DateTime.UtcNow,
            ContentVersion = ContentVersion.Current,
            Replay = replay,
        };
        try
        {
            var (id, dropped) = history.Add(record);
            RecordId = id;
            Log.Info($"Run {id} kept in the history ({result} at second {record.RunSecond} of map {record.Map}).");
            foreach (var old in dropped) Replays.Delete(old);
            return true;
        }
        catch (Exception e) when (e is Microsoft.Data.Sqlite.SqliteException or IOException or InvalidOperationException)
        {
            Log.Warning($"The run could not be kept in the history: {e.Message}");
            return false;
        }
    }

    /// <summary>
    /// The game is going down mid-run (a crash): the input so far is written as a replay with no
    /// end, so the crash can be played again up to where it happened. Its path, or null.
    /// </summary>
    public string? SaveReplaySoFar()
    {
        if (Written || _input is null || _header is null || ReplayName is null || Replays.Directory is not { } dir) return null;
        string path = Path.Combine(dir, ReplayName);
        new ReplayFile { Header = _header, Events = _input.Events }.Write(path);
        return path;
    }

    private string FinishReplay(ReplayEnd end)
    {
        if (_input is null || _header is null || ReplayName is null || Replays.Directory is not { } dir) return "";
        try
        {
            new ReplayFile { Header = _header, Events = _input.Events, End = end }.Write(Path.Combine(dir, ReplayName));
            return ReplayName;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Log.Warning($"The replay of this run could not be written: {e.Message}");
            Replays.Delete(ReplayName);
            return "";
        }
    }

    /// <summary>Up to three skills by damage, best first: "SSA01,SA005,SA003".</summary>
    public static string TopSkills(RunTally? tally)
    {
        if (tally is null) return "";
        var best = new List<int>();
        for (int s = 0; s < RunTally.SkillSources; s++) if (tally.DamageBy(s) > 0) best.Add(s);
        best.Sort((a, b) => tally.DamageBy(b) != tally.DamageBy(a) ? tally.DamageBy(b).CompareTo(tally.DamageBy(a)) : a.CompareTo(b));
        return string.Join(",", best.Take(3).Select(s => RunTally.SkillOf(s).ToString()));
    }
}

/// <summary>The replay files beside the saves.</summary>
public static class Replays
{
    public const string Folder = "replays";

    /// <summary>The saves a replay starts from lie beside it under its name and this.</summary>
    public const string StartSuffix = ".start.db";

    /// <summary>The replays folder in the data folder, or null without one (tests on memory saves).</summary>
    public static string? Directory
    {
        get
        {
            var data = GameHost.Current.Application.persistentDataPath;
            return string.IsNullOrEmpty(data) ? null : Path.Combine(data, Folder);
        }
    }

    /// <summary>Why run <paramref name="run"/> cannot be watched (a text term), or null when it can.</summary>
    public static string? WhyNot(RunRecord run)
    {
        if (run.Replay.Length == 0) return "Runs_No_Replay";
        if (run.ContentVersion != ContentVersion.Current) return "Runs_Old_Content";
        var dir = Directory;
        if (dir is null || run.Replay != Path.GetFileName(run.Replay) || !File.Exists(Path.Combine(dir, run.Replay))) return "Runs_Replay_Missing";
        return null;
    }

    /// <summary>Deletes a replay the history let go; only a plain name inside the replays folder.</summary>
    public static void Delete(string name)
    {
        var dir = Directory;
        if (dir is null || name.Length == 0 || name != Path.GetFileName(name)) return;
        try
        {
            File.Delete(Path.Combine(dir, name));
            File.Delete(Path.Combine(dir, name + StartSuffix));
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException) { Log.Warning($"Replay {name} could not be deleted: {e.Message}"); }
    }
}
