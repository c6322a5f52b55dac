using System.Runtime.InteropServices;
using GlimmerVigil.Authoring;
using GlimmerVigil.Autoplay;
using GlimmerVigil.Host;
using GlimmerVigil.Host.Storage;
using GlimmerVigil.Persistence;
using GlimmerVigil.Services;
using GlimmerVigil.World;

namespace GlimmerVigil.Desktop;

public static class Program
{
    public static int Main(string[] args)
    {
        var launch = new LaunchTimeline();
        var (cli, error) = CommandLine.Parse(args);
        if (cli is null)
        {
            Console.Error.WriteLine(error);
            Console.Error.WriteLine(CommandLine.Usage);
            return 2;
        }
        if (cli.Help)
        {
            Console.WriteLine(CommandLine.Usage);
            return 0;
        }
        // A window's launch waits for its first frame; the content reader and the save store's
        // libraries warm up beside it.
        if (!cli.Headless)
        {
            _ = ContentWarmup.Start(cli.Map);
            _ = Task.Run(SecurePrefs.WarmUp);
        }

        // Everything the command line names is checked before a folder, key or log is made.
        if (Refuse(cli, out var script) is string refusal)
        {
            Console.Error.WriteLine(refusal);
            return 2;
        }
        using var scriptOwner = script;
        ReplayLaunch? replay = null;
        if (cli.Replay is string replayPath)
        {
            (replay, string? refused) = ReplayLaunch.Prepare(cli, replayPath);
            if (replay is null)
            {
                Console.Error.WriteLine(refused);
                return 2;
            }
        }
        using var replayOwner = replay;
        launch.Mark("checks");

        if (DataFolder.Open(cli.DataDir, Console.Error, out string dataDir, out var folderLock) is int unusable)
            return unusable;
        using var heldFolder = folderLock;
        // Kept from the first line, so a crash report carries the whole start-up.
        using var logTail = new LogTail();
        Log.EchoToConsole = true;
        try { Log.OpenFile(SaveLocation.LogFilePath); }
        catch (Exception e) { Console.Error.WriteLine($"Cannot write the log beside the saves ({e.Message}); logging to the console only."); }
        Log.Notice($"Glimmer Vigil starting; saves in {dataDir}");
        var atlas = cli.Headless ? null : new AtlasPreload();
        launch.Mark("log");

        int hostSeed = cli.Seed ?? Environment.TickCount;
        using var host = new GameHost(hostSeed);
        host.Scenes.SettleAfterLoad = true;
        var crashGuard = new CrashGuard(host, hostSeed, cli.Dev, logTail);
        CrashGuard.TakeLastCrash(host);
        var playback = replay is null ? null : new Core.ReplayPlayback { File = replay.File, Path = replay.Path };
        if (playback is not null) host.RegisterService(playback);
        // The replay's run starts where the recorded one did; the seed is the host's to take.
        if (replay is not null) Core.RunRecorder.NextSeed = replay.File.Header.Seed;
        host.RegisterService<Core.IReplayWatcher>(new ReplayWatcher());
        // A polite stop (Ctrl+C, a session ending) quits like the game's own quit, saving on the way out.
        using var onInterrupt = PosixSignalRegistration.Create(PosixSignal.SIGINT, Quit(host));
        using var onTerminate = PosixSignalRegistration.Create(PosixSignal.SIGTERM, Quit(host));
        // The shuffles keep their own source; a seeded run seeds it too so the run repeats.
        if (cli.Seed is int seed) MyExtensions.SeedShuffles(seed);
        host.Application.persistentDataPath = dataDir;
        using var securePrefs = new SecurePrefs(SaveLocation.SecurePrefsPath);
        var plainPrefs = new PlainPrefs(SaveLocation.PlainPrefsPath);
        PreferenceStores.Install(host, securePrefs, plainPrefs);
        // Its own connection to the same file, opened once the progress store has had its say about the file.
        using var history = RunHistory.Open(SaveLocation.SecurePrefsPath);
        if (history is not null) host.RegisterService(history);
        launch.Mark("store");
        using var services = DesktopServices.Install(host, dataDir, advertisements: !cli.Headless || cli.Autoplay);
        if (cli.Journal is not null && !host.Journal.AttachFile(cli.Journal)) return 2;
        if (cli.Map is int map && GameplayScene.SelectMap(map) is string noMap)
        {
            // Checked before start-up; only a map table changed since then gets here.
            Console.Error.WriteLine(noMap);
            return 2;
        }
        if (cli.Map is not null && !DataSaved.Get_Is_Complete_Tutorial())
        {
            // A run asked for by map is a normal run: its first death must not end in the tutorial.
            DataSaved.Set_Is_Complete_Tutorial(true);
            Log.Notice("--map: the tutorial is counted as done for this save.");
        }
        host.Application.isHeadless = cli.Headless;
        bool unattended = cli.Headless && !cli.Autoplay && script is null && replay is null;
        var options = new BootOptions { Scene = cli.Scene, Map = cli.Map, DeveloperMode = cli.Dev, Autoplay = cli.Autoplay, Unattended = unattended, Crowd = cli.Crowd };
        var stats = new RunStats();
        host.RegisterService(stats);
        host.RegisterService(new AutoplaySettings { TakeRevives = cli.AutoplayRevive, Collector = cli.AutoplayStyle == "collector", QuitWhenRunEnds = cli.Headless, Steer = !unattended, Nights = cli.NightsGiven ? cli.Nights : 0 });

        if (cli.Headless)
        {
            if (cli.Screenshot is not null) Log.Warning("--screenshot needs a window; ignored in a headless run.");
            // Headless keeps the authored 540 x 960 view, so a seeded night repeats whatever the window was.
            if (cli.WindowSize is not null) Log.Warning("--window-size needs a window; ignored in a headless run.");
            GameBoot.Start(host, options);
            string ending;
            // A replay ends itself where its run ended (or reports that it went its own way); the limit only guards a file that never ends.
            int frames = cli.Frames ?? (replay is not null ? ReplayFrames(replay.File) : DefaultFrames(cli));
            try { ending = HeadlessRunner.Run(host, frames, stats, script, crashGuard); }
            catch (Exception e)
            {
                crashGuard.Report(e, host.Time.frameCount);
                Log.CloseFile();
                return CrashGuard.ExitCrashed;
            }
            host.NotifyQuit();
            return Diverged(playback, Finish(cli, host, stats, ending));
        }

        if (!HasDisplay())
        {
            Console.Error.WriteLine("No display found (DISPLAY and WAYLAND_DISPLAY are unset). Run under a desktop session or Xvfb, or pass --headless.");
            return 3;
        }
        launch.Mark("services");
        try
        {
            using var game = new DesktopGame(host, options, cli, stats, script, launch, atlas, crashGuard);
            game.Run();
            if (crashGuard.Crashed) { Log.CloseFile(); return CrashGuard.ExitCrashed; }
            return Diverged(playback, Finish(cli, host, stats, game.Ending));
        }
        catch (Exception e) when (e is not OutOfMemoryException)
        {
            Console.Error.WriteLine($"The game window could not run: {e.GetType().Name}: {e.Message}");
            Log.Error($"Window failed: {e}");
            return 4;
        }
    }

    /// <summary>
    /// The options that name things outside the parser's reach (the scene list, the map table,
    /// the script file): the message to print and exit with code 2, or null. Opens the script so a
    /// folder or an unreadable file is refused here rather than mid-run.
    /// </summary>
    private static string? Refuse(CommandLine cli, out InputScript? script)
    {
        script = null;
        if (!GameBoot.IsInBuildList(cli.Scene))
            return $"There is no scene {cli.Scene}: the build list is {string.Join(", ", GameBoot.BuildList)}.";
        if (cli.Map is int map && MapData.Load().CheckMapIndex(map) is string noMap) return noMap;
        if (cli.InputScript is string path)
        {
            try { script = InputScript.Open(path); }
            catch (IOException e) { return $"Cannot read the input script: {e.Message}."; }
        }
        return null;
    }

    /// <summary>Exit code of a replay that did not end as its run did.</summary>
    public const int ExitReplayDiverged = 9;

    private static int Diverged(Core.ReplayPlayback? playback, int code)
    {
        if (playback is null || code != 0) return code;
        if (playback.Differences is null)
        {
            Console.Error.WriteLine($"The replay stopped before its run ended ({playback.File.End?.Describe() ?? "no recorded end"}).");
            return ExitReplayDiverged;
        }
        if (!playback.Diverged) return 0;
        Console.Error.WriteLine("The replay diverged from the recorded run: " + string.Join("; ", playback.Differences));
        return ExitReplayDiverged;
    }

    private static int Finish(CommandLine cli, GameHost host, RunStats stats, string ending)
    {
        // Saved before the statistics are tried, so a statistics file that cannot be written
        // changes the exit code but does not cost the preferences.
        PreferenceStores.Current.Plain.Save();
        if (cli.Stats is not null)
        {
            try { stats.Write(cli.Stats, host, ending); }
            catch (Exception e) { Console.Error.WriteLine($"Cannot write stats: {e.Message}"); return 5; }
        }
        Log.Notice($"Exit after {host.Time.frameCount} frames ({ending}); {Log.ErrorCount} errors, {Log.WarningCount} warnings.");
        Log.CloseFile();
        return 0;
    }

    private static Action<PosixSignalContext> Quit(GameHost host) => context =>
    {
        context.Cancel = true;
        host.Application.Quit();
    };

    /// <summary>Ten seconds, or room for every night of a session (a full night with its boss fights is about 79,000 frames).</summary>
    /// <summary>
    /// A run that ended with the program (its frames ran out, or it was closed) is replayed to the
    /// same frame of the program; any other ends where its run ends, with room to go its own way.
    /// </summary>
    private static int ReplayFrames(Core.ReplayFile file) => file.End switch
    {
        { Result: "quit" } end => file.Header.FirstFrame + end.Frame,
        { } end => file.Header.FirstFrame + end.Frame + 20_000,
        null => 2_000_000,
    };

    private static int DefaultFrames(CommandLine cli) => cli.NightsGiven ? (int)Math.Min(int.MaxValue, 100_000L * cli.Nights) : 600;

    private static bool HasDisplay()
    {
        // Other systems are taken to have a display. On Linux either variable is enough, so
        // DISPLAY=:0 alone passes, and an empty value counts as unset.
        if (!RuntimeInformation.IsOSPlatform(OSPlatform.Linux)) return true;
        return !string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY"))
            || !string.IsNullOrEmpty(Environment.GetEnvironmentVariable("WAYLAND_DISPLAY"));
    }
}
