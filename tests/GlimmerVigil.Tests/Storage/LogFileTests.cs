/*
 * Writes real log files in a temporary folder and checks their line format, the rotation by
 * session and by size, and what happens with a link or a full disk. Log is static, so its open
 * file, size cap and dropped-line counter are shared by the whole process; the class therefore
 * joins the ProcessWide collection, and Dispose puts the cap back. Each test opens the log,
 * writes, and closes it before reading the file, except the full-disk test, which hands Log a
 * stream of its own.
 */
using System.Text.RegularExpressions;
using GlimmerVigil.Host;

namespace GlimmerVigil.Tests.Storage;

/// <summary>The log file: what each line carries, the earlier sessions it keeps, and that it never ends the game.</summary>
[Collection(ProcessWide.Name)]
public sealed class LogFileTests : IDisposable
{
    private readonly StoreFolder _folder = new();
    /// <summary>
    /// xUnit builds a new instance for each test, so this holds the cap from before the test body
    /// changes it.
    /// </summary>
    private readonly long _cap = Log.SizeCap;

    private string LogPath => Path.Combine(_folder.Path, "logs", "game.log");

    /// <summary>
    /// The log is closed before its folder is disposed of, so no handle is left open on a file in
    /// it.
    /// </summary>
    public void Dispose()
    {
        Log.CloseFile();
        Log.SizeCap = _cap;
        _folder.Dispose();
    }

    [Fact]
    public void EachLineCarriesItsTimeAndLevel()
    {
        Log.OpenFile(LogPath);
        Log.Info("start " + _folder.Tag);
        Log.Warning("odd " + _folder.Tag);
        Log.Error("bad " + _folder.Tag);
        Log.CloseFile();

        string[] lines = File.ReadAllLines(LogPath);
        var stamp = @"^\d{4}-\d{2}-\d{2} \d{2}:\d{2}:\d{2}\.\d{3} ";
        // The tag singles out this test's own line, so other messages in the same file do no harm.
        Assert.Matches(new Regex(stamp + @"\[info\] start "), lines.Single(l => l.Contains("start " + _folder.Tag)));
        Assert.Matches(new Regex(stamp + @"\[warn\] odd "), lines.Single(l => l.Contains("odd " + _folder.Tag)));
        Assert.Matches(new Regex(stamp + @"\[error\] bad "), lines.Single(l => l.Contains("bad " + _folder.Tag)));
    }

    [Fact]
    public void EarlierSessionsAreKeptAsNumberedFiles()
    {
        // Two sessions more than the kept generations: one is the current file and one must fall
        // off the end. With three kept, session 5 is in game.log, 4 to 2 are in the numbered files
        // and 1 is gone.
        for (int session = 1; session <= Log.KeptGenerations + 2; session++)
        {
            Log.OpenFile(LogPath);
            Log.Info("session " + session);
            Log.CloseFile();
        }

        // The newest is game.log, the one before it game.1.log, and only so many are kept.
        int last = Log.KeptGenerations + 2;
        Assert.Contains("session " + last, File.ReadAllText(LogPath));
        for (int g = 1; g <= Log.KeptGenerations; g++)
            Assert.Contains("session " + (last - g), File.ReadAllText(Log.GenerationPath(LogPath, g)));
        Assert.False(File.Exists(Log.GenerationPath(LogPath, Log.KeptGenerations + 1)));
    }

    [Fact]
    public void AFileThatReachesItsCapIsMovedAsideWhileTheGameRuns()
    {
        Log.SizeCap = 4096;
        Log.OpenFile(LogPath);
        // Each message is 69 characters, so 200 of them exceed 13,800 bytes before any stamp, over
        // three times the cap. The file has to be moved aside more than once in one session.
        for (int i = 0; i < 200; i++) Log.Info($"line {i:D3} " + new string('x', 60));
        Log.CloseFile();

        Assert.InRange(new FileInfo(LogPath).Length, 1, 4096);
        Assert.InRange(new FileInfo(Log.GenerationPath(LogPath, 1)).Length, 1, 4096);
        Assert.Contains("line 199", File.ReadAllText(LogPath));
    }

    [Fact]
    public void ALinkPlantedInPlaceOfTheLogIsNeverWrittenThrough()
    {
        if (OperatingSystem.IsWindows()) return;
        string victim = Path.Combine(_folder.Path, "victim.txt");
        File.WriteAllText(victim, "precious");
        Directory.CreateDirectory(Path.GetDirectoryName(LogPath)!);
        File.CreateSymbolicLink(LogPath, victim);

        Log.OpenFile(LogPath);
        Log.Error("through the link? " + _folder.Tag);
        Log.CloseFile();

        Assert.Equal("precious", File.ReadAllText(victim));
        // A null target means the path now holds a regular file: the link was replaced and its
        // target left alone.
        Assert.Null(new FileInfo(LogPath).LinkTarget);
        Assert.Contains(_folder.Tag, File.ReadAllText(LogPath));
    }

    [Fact]
    public void AFullDiskDropsAndCountsLinesAndNeverThrows()
    {
        var disk = new FullDisk();
        Log.OpenStream(disk);
        // The counter runs for the whole process, so the test compares against its value at this
        // point.
        int dropped = Log.DroppedLines;

        disk.Full = true;
        Log.Error("lost " + _folder.Tag);
        Log.Warning("lost too " + _folder.Tag);
        Log.Info("and this " + _folder.Tag);
        Assert.Equal(dropped + 3, Log.DroppedLines);

        disk.Full = false; // space freed
        Log.Info("back " + _folder.Tag);
        Assert.Equal(dropped + 3, Log.DroppedLines);
        string written = disk.Text;
        Assert.Contains("back " + _folder.Tag, written);
        // Dropped lines are not kept back and written once there is room again.
        Assert.DoesNotContain("lost", written);
    }

    /// <summary>A disk that can be filled and freed: writes fail as a full disk's do.</summary>
    private sealed class FullDisk : MemoryStream
    {
        public bool Full { get; set; }
        public string Text => System.Text.Encoding.UTF8.GetString(ToArray());

        public override void Write(byte[] buffer, int offset, int count)
        {
            // Throws before the base call, so a failed write leaves no bytes in the stream.
            if (Full) throw new IOException("No space left on device");
            base.Write(buffer, offset, count);
        }
    }
}
