/*
 * Checks that a store keeps its finished frames when the process writing it is killed. The test
 * starts StoreCrashChild on a fresh database, reads its output as numbers mixed with "wait" lines,
 * and answers the waits with "go" until it kills the child in mid-loop. It then opens the same
 * database in this process and looks up the numbers the child had reported. CrashChildPath only
 * locates the child, so that project must be built first.
 */
using System.Diagnostics;
using System.Text;
using GlimmerVigil.Host.Storage;

namespace GlimmerVigil.Tests.Storage;

public sealed class StoreCrashTests : IDisposable
{
    private const int Frames = 4_000;
    private const int KillAfter = 5_000; // numbers printed, at five writes a frame: the 10th wait
    private const string Identifier = "com.glimmervigil.game";

    private readonly StoreFolder _folder = new();

    public void Dispose() => _folder.Dispose();

    [Fact]
    public void AKilledWriterLosesNothingBeyondTheFrameInFlight()
    {
        var start = new ProcessStartInfo(Environment.GetEnvironmentVariable("DOTNET_HOST_PATH") ?? "dotnet")
        {
            RedirectStandardInput = true,
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            UseShellExecute = false,
        };
        start.ArgumentList.Add(CrashChildPath());
        start.ArgumentList.Add(_folder.Db);
        start.ArgumentList.Add(Frames.ToString());

        var printed = new List<int>();
        var errors = new StringBuilder();
        using (var child = Process.Start(start)!)
        {
            // Error output is drained on another thread, hence the lock; left unread, a full pipe
            // could block the child and hang the read loop below.
            child.ErrorDataReceived += (_, e) => { lock (errors) errors.AppendLine(e.Data); };
            child.BeginErrorReadLine();
            try
            {
                // Only whole lines count: a number is printed after the frame that wrote it closed.
                // The writer waits for a word at fixed frames; after KillAfter numbers it is let go
                // once more and killed at the first frame it prints then, so the kill always lands
                // inside its loop with frames still to write, however fast or slow the machine.
                bool killAtNext = false, killed = false;
                // Holds an unfinished line from one read to the next. A number cut short by the
                // kill never gets its newline, so it stays here and is not expected in the store.
                var pending = new StringBuilder();
                var buffer = new char[4096];
                int read;
                while ((read = child.StandardOutput.Read(buffer, 0, buffer.Length)) > 0)
                {
                    for (int i = 0; i < read; i++)
                    {
                        if (buffer[i] != '\n')
                        {
                            pending.Append(buffer[i]);
                            continue;
                        }
                        string line = pending.ToString();
                        pending.Clear();
                        if (line == "wait")
                        {
                            // Output buffered in the pipe is still read after the kill: its
                            // numbers count, but a wait can no longer be answered because the
                            // child is gone.
                            if (killed) continue;
                            killAtNext = printed.Count >= KillAfter;
                            child.StandardInput.WriteLine("go");
                            child.StandardInput.Flush();
                            continue;
                        }
                        printed.Add(int.Parse(line));
                        if (killAtNext && !child.HasExited)
                        {
                            child.Kill(); // SIGKILL on Unix
                            killAtNext = false;
                            killed = true;
                        }
                    }
                }
                Assert.True(child.WaitForExit(30_000));
            }
            finally
            {
                // A failed parse or assertion can leave the child waiting for a word that never
                // comes, so it is not left running.
                if (!child.HasExited) child.Kill();
            }
            Assert.True(printed.Count >= KillAfter, $"the writer stopped early: {errors}");
            Assert.True(printed.Count < Frames * 5, "the writer finished before it was killed");
            Assert.NotEqual(0, child.ExitCode);
        }

        using var log = new LogCapture(_folder.DbName);
        using var prefs = new SecurePrefs(_folder.Db);
        Assert.True(prefs.IsPersistent);
        foreach (int n in printed)
            Assert.Equal(n, prefs.GetInt($"n{n}_none_{Identifier}", -1));
        // At least, not exactly: the frame in flight may have reached the store before its numbers
        // were printed.
        Assert.True(prefs.GetInt($"key_Sum_Enemy_Die_none_{Identifier}", -1) >= printed[^1]);
        Assert.Empty(log.Lines);
    }

    /// <summary>The writer is built beside this assembly: tests/StoreCrashChild/bin/&lt;configuration&gt;/&lt;framework&gt;/.</summary>
    internal static string CrashChildPath()
    {
        var here = new DirectoryInfo(AppContext.BaseDirectory.TrimEnd(Path.DirectorySeparatorChar));
        string framework = here.Name;
        string configuration = here.Parent!.Name;
        // From tests/GlimmerVigil.Tests/bin/Debug/net8.0, the parents are Debug, bin,
        // GlimmerVigil.Tests and then tests.
        DirectoryInfo tests = here.Parent.Parent!.Parent!.Parent!;
        string path = Path.Combine(tests.FullName, "StoreCrashChild", "bin", configuration, framework, "StoreCrashChild.dll");
        Assert.True(File.Exists(path), $"build tests/StoreCrashChild first; looked for {path}");
        return path;
    }
}
