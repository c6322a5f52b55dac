using System.Diagnostics;
using System.IO.Compression;
using System.Text.Json.Nodes;
using GlimmerVigil.Core;
using GlimmerVigil.Desktop;
using GlimmerVigil.Host.Storage;
using GlimmerVigil.Tests.Storage;

namespace GlimmerVigil.Tests.Host;

/// <summary>
/// A run recorded by the game as it is shipped, then played again with --replay: the summaries
/// match as the README's jq diff compares them, and a replay that goes its own way says so.
/// </summary>
public sealed class ReplayProcessTests : IDisposable
{
    private readonly StoreFolder _folder = new();

    public void Dispose() => _folder.Dispose();

    // The fields that are the machine's, not the run's: the README's strip list.
    private static readonly string[] WallClock = { "wallSeconds", "frameTimeMs", "gc", "peakWorkingSetMB" };

    // The recordings are split over two classes so that they run side by side.
    public static TheoryData<string, string[], string?> Runs => new()
    {
        { "map 0", ["--map", "0", "--seed", "11", "--frames", "3600"], null },
        { "map 4", ["--map", "4", "--seed", "12", "--frames", "3600"], null },
    };

    [Theory]
    [MemberData(nameof(Runs))]
    public void A_recorded_headless_run_replayed_headless_ends_with_the_same_summary(string why, string[] args, string? script) =>
        RecordAndReplay(_folder, why, args, script);

    /// <summary>Records a run with <paramref name="args"/> (and <paramref name="script"/>'s keys), replays it and compares the summaries.</summary>
    internal static void RecordAndReplay(StoreFolder folder, string why, string[] args, string? script)
    {
        string data = Path.Combine(folder.Path, "data");
        var run = new List<string>(args) { "--headless", "--autoplay", "--data-dir", data, "--stats", Path.Combine(folder.Path, "a.json") };
        if (script is not null)
        {
            File.WriteAllText(Path.Combine(folder.Path, "script.txt"), script);
            run.AddRange(["--input-script", Path.Combine(folder.Path, "script.txt")]);
        }
        var (code, errors) = RunGame(run.ToArray());
        Assert.True(code == 0, $"{why}: exit {code}: {errors}");
        string replay = Assert.Single(Directory.GetFiles(Path.Combine(data, Replays.Folder), "*.gvr"));

        (code, errors) = RunGame("--headless", "--replay", replay, "--stats", Path.Combine(folder.Path, "b.json"));
        Assert.True(code == 0, $"{why}: replay exit {code}: {errors}");
        var a = Strip(Path.Combine(folder.Path, "a.json"));
        var b = Strip(Path.Combine(folder.Path, "b.json"));
        Assert.True(JsonNode.DeepEquals(a, b), $"{why}: the summaries differ\n{a}\n---\n{b}");
        if (script is not null)
        {
            var screens = a["journal"]!["screensOpened"]!;
            Assert.True((int)screens["UI_Lucky_Wheel"]! >= 3 && (int)screens["UI_Revive"]! >= 1, screens.ToJsonString());
        }
        // The player's saves are not where a replay plays: its run is not added to their history.
        using var history = RunHistory.Open(Path.Combine(data, SecurePrefs.DefaultFileName))!;
        Assert.Single(history.Recent());
    }

    [Fact]
    public void A_replay_that_goes_its_own_way_is_reported_with_what_differs()
    {
        string data = Path.Combine(_folder.Path, "data");
        var (code, errors) = RunGame("--headless", "--autoplay", "--map", "0", "--seed", "5", "--frames", "2400", "--data-dir", data);
        Assert.True(code == 0, errors);
        string replay = Assert.Single(Directory.GetFiles(Path.Combine(data, Replays.Folder), "*.gvr"));
        // The same input on another start of the random source is another run.
        var lines = Read(replay).Split('\n').ToList();
        int seed = lines.FindIndex(l => l.StartsWith("seed ", StringComparison.Ordinal));
        lines[seed] = "seed 0123456789abcdef0123456789abcdef" + lines[seed][(lines[seed].IndexOf(':'))..];
        Write(replay, string.Join('\n', lines));

        (code, errors) = RunGame("--headless", "--replay", replay);
        Assert.Equal(Program.ExitReplayDiverged, code);
        Assert.Contains("diverged from the recorded run", errors);
        Assert.Contains("kills ", errors);
    }

    [Fact]
    public void A_replay_of_other_game_data_or_a_broken_file_is_refused_before_anything_starts()
    {
        string data = Path.Combine(_folder.Path, "data");
        var (code, errors) = RunGame("--headless", "--autoplay", "--map", "0", "--seed", "5", "--frames", "900", "--data-dir", data);
        Assert.True(code == 0, errors);
        string replay = Assert.Single(Directory.GetFiles(Path.Combine(data, Replays.Folder), "*.gvr"));
        Write(replay, Read(replay).Replace("content " + ContentVersion.Current, "content 000000000000"));
        (code, errors) = RunGame("--headless", "--replay", replay);
        Assert.Equal(2, code);
        Assert.Contains("other game data", errors);

        File.WriteAllText(replay, "not a replay");
        (code, errors) = RunGame("--headless", "--replay", replay);
        Assert.Equal(2, code);
        Assert.Contains("Cannot play the replay", errors);
    }

    [Fact]
    public void A_crash_report_names_the_replay_of_the_run_so_far()
    {
        string data = Path.Combine(_folder.Path, "data");
        var (code, errors) = RunGame(new Dictionary<string, string> { [CrashGuard.ForceCrashVariable] = "1500" },
            "--headless", "--autoplay", "--map", "1", "--seed", "77", "--dev", "--frames", "4000", "--data-dir", data);
        Assert.Equal(CrashGuard.ExitCrashed, code);
        string report = File.ReadAllText(Assert.Single(Directory.GetFiles(Path.Combine(data, "logs"), "crash-*.txt")));
        string replay = report.Split('\n').Single(l => l.StartsWith("replay: ", StringComparison.Ordinal))["replay: ".Length..].Trim();
        Assert.True(File.Exists(replay), report);
        var file = ReplayFile.Read(replay);
        Assert.Equal(1, file.Header.Map);
        // The run was closed as the game went down: the replay ends on the crash's frame, as the run did.
        Assert.Equal("quit", file.End!.Result);
        Assert.InRange(file.Header.FirstFrame + file.End.Frame, 1490, 1510);
        (code, errors) = RunGame("--headless", "--replay", replay);
        Assert.True(code == 0, errors);
    }

    private static string Read(string path)
    {
        using var zip = new GZipStream(File.OpenRead(path), CompressionMode.Decompress);
        return new StreamReader(zip).ReadToEnd();
    }

    private static void Write(string path, string text)
    {
        using var zip = new GZipStream(File.Create(path), CompressionLevel.Fastest);
        zip.Write(System.Text.Encoding.UTF8.GetBytes(text));
    }

    private static JsonNode Strip(string path)
    {
        var o = JsonNode.Parse(File.ReadAllText(path))!.AsObject();
        foreach (var f in WallClock) o.Remove(f);
        o["game"]!.AsObject().Remove("gcGen0LastTenMinutes");
        // The reminders a launch plans follow the hour of the day, not the run.
        o["journal"]?["events"]?.AsObject().Remove("notification planned");
        return o;
    }

    private static (int code, string errors) RunGame(params string[] args) => RunGame(new Dictionary<string, string>(), args);

    private static (int code, string errors) RunGame(Dictionary<string, string> environment, params string[] args)
    {
        var start = new ProcessStartInfo(Environment.GetEnvironmentVariable("DOTNET_HOST_PATH") ?? "dotnet")
        {
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            UseShellExecute = false,
        };
        start.ArgumentList.Add(Path.Combine(AppContext.BaseDirectory, "GlimmerVigil.Desktop.dll"));
        foreach (var a in args) start.ArgumentList.Add(a);
        start.Environment.Remove(CrashGuard.ForceCrashVariable);
        foreach (var (k, v) in environment) start.Environment[k] = v;
        using var child = Process.Start(start)!;
        var output = child.StandardOutput.ReadToEndAsync();
        string errors = child.StandardError.ReadToEnd();
        if (!child.WaitForExit(120_000)) { child.Kill(); Assert.Fail("the game did not end"); }
        _ = output.Result;
        return (child.ExitCode, errors);
    }
}

/// <summary>The longer recordings, beside <see cref="ReplayProcessTests"/>.</summary>
public sealed class ReplayProcessLongTests : IDisposable
{
    private readonly StoreFolder _folder = new();

    public void Dispose() => _folder.Dispose();

    public static TheoryData<string, string[], string?> Runs => new()
    {
        { "map 7", ["--map", "7", "--seed", "13", "--frames", "3600"], null },
        // Three gold chests (the wheel spins five times) and a death the bot revives by the video.
        { "revive and wheel", ["--map", "3", "--seed", "9", "--dev", "--frames", "6000"],
            "1200 key F12 down\n1202 key F12 up\n3000 key LeftControl down\n3001 key K down\n3003 key K up\n3003 key LeftControl up\n4000 key W down\n4300 key W up\n" },
    };

    [Theory]
    [MemberData(nameof(Runs))]
    public void A_recorded_headless_run_replayed_headless_ends_with_the_same_summary(string why, string[] args, string? script) =>
        ReplayProcessTests.RecordAndReplay(_folder, why, args, script);
}
