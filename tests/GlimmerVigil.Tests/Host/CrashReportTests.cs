/*
 * Checks what a crash leaves behind and how the next launch tells of it. The first test starts the
 * real game as a child process through RunGame, forces a crash at a chosen frame, then reads the
 * report, the saved store and the journals of two further launches on the same data folder. Those
 * steps depend on their order, since each launch changes what the next one finds. The second test
 * drives LogTail and CrashReport directly in this process, checking which lines and reports are
 * kept.
 */
using System.Diagnostics;
using GlimmerVigil.Desktop;
using GlimmerVigil.Host;
using GlimmerVigil.Host.Storage;
using GlimmerVigil.Persistence;
using GlimmerVigil.Tests.Storage;

namespace GlimmerVigil.Tests.Host;

public sealed class CrashReportTests : IDisposable
{
    /// <summary>
    /// The test framework makes a new instance of the class for each test, so each works in a store
    /// folder of its own, removed by Dispose.
    /// </summary>
    private readonly StoreFolder _folder = new();

    public void Dispose() => _folder.Dispose();

    [Fact]
    public void AFrameThatThrowsMidRunLeavesAReportAReadableStoreAndOneNoticeAtTheNextLaunch()
    {
        const int CrashFrame = 1500;
        string data = Path.Combine(_folder.Path, "data");
        // The limit of 4000 frames lies well past the crash at 1500, so a run that missed the
        // crash would end with another exit code.
        var (code, errors) = RunGame(data, crashAt: CrashFrame, "--headless", "--autoplay", "--map", "1", "--seed", "77", "--dev", "--frames", "4000");

        Assert.True(code == CrashGuard.ExitCrashed, $"exit {code}: {errors}");
        string logs = Path.Combine(data, "logs");
        string report = Assert.Single(Directory.GetFiles(logs, "crash-*.txt"));
        Assert.Contains($"A report was written to {report}", errors);
        string text = File.ReadAllText(report);
        Assert.Contains("version: 1.", text);
        Assert.Contains("seed: 77", text);
        Assert.Contains("scene: Gameplay", text);
        Assert.Contains("map: 1", text);
        Assert.Contains($"frame: {CrashFrame}", text);
        Assert.Contains("replay: ", text);
        Assert.Contains("Crash forced at frame 1500", text);
        Assert.Contains("at GlimmerVigil.Desktop.HeadlessRunner.Run", text);
        // The run was well under way: its clock had run and its log is in the report, from the first line.
        int second = int.Parse(text.Split('\n').Single(l => l.StartsWith("run second: ")).Split(' ')[2]);
        Assert.True(second is >= 10 and <= 25, text);
        var tail = text[text.IndexOf("log lines:", StringComparison.Ordinal)..].Split('\n').Skip(1).Where(l => l.Length > 0).ToList();
        Assert.InRange(tail.Count, 5, LogTail.DefaultCapacity);
        // The tail drops its oldest lines when full, so finding the start-up line first means that
        // nothing had been dropped yet.
        Assert.Contains("Glimmer Vigil starting", tail[0]);
        Assert.Contains(tail, l => l.Contains("[error] The game crashed at frame 1500"));

        // The store opens cleanly and holds the run's progress up to the crash.
        using (var host = new GameHost(1))
        using (var prefs = new SecurePrefs(Path.Combine(data, SecurePrefs.DefaultFileName)))
        {
            Assert.True(prefs.IsPersistent);
            Assert.Equal(StoreTrouble.None, prefs.Trouble);
            // The DataSaved getters below take no store argument; they read through the stores
            // installed here.
            PreferenceStores.Install(host, prefs, new MemoryPrefs());
            Assert.True(DataSaved.Get_Is_Complete_Tutorial());
            Assert.True(DataSaved.Get_Sum_Enemy_Die() > 0, "kills of the run before the crash were kept");
        }

        // The next launch tells of the crash once, on the home screen; the one after stays quiet.
        string journal = Path.Combine(_folder.Path, "j1.jsonl");
        (code, _) = RunGame(data, crashAt: null, "--headless", "--frames", "1200", "--journal", journal);
        Assert.Equal(0, code);
        Assert.Contains("\"name\":\"Last_Crash_Notice\",\"action\":\"open\"", File.ReadAllText(journal));
        // The marker file is what tells a launch of an earlier crash. Once it has been taken the
        // following launch has nothing to show, which the second journal confirms.
        Assert.False(File.Exists(Path.Combine(logs, CrashReport.MarkerFileName)));
        Assert.Contains($"The last session crashed; its report is {report}", File.ReadAllText(Path.Combine(logs, "game.log")));
        string again = Path.Combine(_folder.Path, "j2.jsonl");
        (code, _) = RunGame(data, crashAt: null, "--headless", "--frames", "1200", "--journal", again);
        Assert.Equal(0, code);
        // Seeing the home screen open comes first: without it, a missing notice could just mean
        // that the launch never got that far.
        Assert.Contains("\"name\":\"UI_Home\"", File.ReadAllText(again));
        Assert.DoesNotContain("Last_Crash_Notice", File.ReadAllText(again));
    }

    [Fact]
    public void TheReportKeepsTheLastLinesOfTheLogAndOldReportsAreThinnedOut()
    {
        // Joined in a host, the tail hears only this thread's lines, not those of tests beside it.
        using var host = new GameHost(1);
        using var tail = new LogTail(capacity: 200);
        for (int i = 0; i < 260; i++) Log.Info($"line {i}");
        var lines = tail.Lines();
        Assert.Equal(200, lines.Count);
        Assert.EndsWith("[info] line 60", lines[0]);
        Assert.EndsWith("[info] line 259", lines[^1]);

        string logs = Path.Combine(_folder.Path, "logs");
        // Map and run second are left unset on purpose; the report must write them as "none".
        var facts = new CrashFacts { Seed = 3, Scene = "Home", Frame = 12, ReplayFile = "replays/run.gvr" };
        string last = "";
        // Writes three reports more than are kept. The last path returned belongs to "boom" number
        // KeptReports + 2, which must survive the thinning.
        for (int i = 0; i < CrashReport.KeptReports + 3; i++) last = CrashReport.Write(logs, facts, new InvalidOperationException("boom " + i), lines);
        Assert.Equal(CrashReport.KeptReports, Directory.GetFiles(logs, "crash-*.txt").Length);
        string text = File.ReadAllText(last);
        Assert.Contains("map: none", text);
        Assert.Contains("run second: none", text);
        Assert.Contains("replay: replays/run.gvr", text);
        Assert.Contains("boom " + (CrashReport.KeptReports + 2), text);
        // Each crash is told once; a note naming a file elsewhere names only the log folder.
        Assert.Equal(last, CrashReport.TakeLastCrash(logs));
        Assert.Null(CrashReport.TakeLastCrash(logs));
        File.WriteAllText(Path.Combine(logs, CrashReport.MarkerFileName), "/etc/passwd");
        Assert.Equal(logs, CrashReport.TakeLastCrash(logs));
    }

    /// <summary>
    /// Runs the built game in a process of its own, so that a crash ends the child and not the test
    /// run. Returns its exit code and all it wrote to the error stream; a null crashAt means no
    /// forced crash.
    /// </summary>
    private static (int code, string errors) RunGame(string data, int? crashAt, params string[] args)
    {
        // The dotnet command line sets this variable to its own path, so the child uses the same
        // host; otherwise dotnet is looked up on the search path.
        var start = new ProcessStartInfo(Environment.GetEnvironmentVariable("DOTNET_HOST_PATH") ?? "dotnet")
        {
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            UseShellExecute = false,
        };
        start.ArgumentList.Add(Path.Combine(AppContext.BaseDirectory, "GlimmerVigil.Desktop.dll"));
        foreach (var a in args) start.ArgumentList.Add(a);
        start.ArgumentList.Add("--data-dir");
        start.ArgumentList.Add(data);
        // The child inherits this process's environment, so a value set outside is removed before
        // the wanted one is added.
        start.Environment.Remove(CrashGuard.ForceCrashVariable);
        if (crashAt is int f) start.Environment[CrashGuard.ForceCrashVariable] = f.ToString();
        using var child = Process.Start(start)!;
        // Output is drained in the background while errors are read. Reading one stream after the
        // other could hang once the child filled the pipe nobody was reading.
        var output = child.StandardOutput.ReadToEndAsync();
        string errors = child.StandardError.ReadToEnd();
        if (!child.WaitForExit(60_000)) { child.Kill(); Assert.Fail("the game did not end"); }
        _ = output.Result;
        return (child.ExitCode, errors);
    }
}
