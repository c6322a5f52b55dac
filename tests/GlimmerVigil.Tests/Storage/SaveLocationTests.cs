/*
 * Checks which folder the game picks for its data and who may use it. One table test feeds the
 * path choice in SaveLocation.Resolve, which takes its inputs as arguments; the others call
 * DataFolder.Open on real folders, where null means the folder is now held and a number is an exit
 * code explained in the error writer. The second-copy test needs a real second process, which
 * StartHolder launches and leaves holding the folder.
 */
using System.Diagnostics;
using GlimmerVigil.Desktop;
using GlimmerVigil.Host.Storage;

namespace GlimmerVigil.Tests.Storage;

public sealed class SaveLocationTests : IDisposable
{
    private readonly StoreFolder _folder = new();

    public void Dispose() => _folder.Dispose();

    /// <summary>
    /// A relative XDG value counts as unset, so "relative/data" ends under the home folder just as
    /// null and "" do. A relative home is no use either, which leaves null.
    /// </summary>
    [Theory]
    [InlineData("/games/saves", true, "/xdg", "/home/ana", "/games/saves")]
    [InlineData(null, true, "/xdg/data", "/home/ana", "/xdg/data/glimmer-vigil")]
    [InlineData(null, true, null, "/home/ana", "/home/ana/.local/share/glimmer-vigil")]
    [InlineData(null, true, "", "/home/ana", "/home/ana/.local/share/glimmer-vigil")]
    [InlineData(null, true, "relative/data", "/home/ana", "/home/ana/.local/share/glimmer-vigil")]
    [InlineData(null, false, "/xdg/data", "/home/ana", "/appdata/glimmer-vigil")]
    // No home and no XDG folder: there is no folder, never a shared one in the temporary folder.
    [InlineData(null, true, null, "", null)]
    [InlineData(null, true, "relative", "relative-home", null)]
    public void TheFolderFollowsTheOverrideThenThePlatformRules(string? overrideDirectory, bool useXdg, string? xdgDataHome, string home, string? expected)
    {
        if (OperatingSystem.IsWindows()) return; // the table is written with Unix paths
        Assert.Equal(expected, SaveLocation.Resolve(overrideDirectory, useXdg, xdgDataHome, home, "/appdata"));
    }

    [Fact]
    public void ANewFolderIsMadeForTheUserOnly()
    {
        string target = Path.Combine(_folder.Path, "nested", "data");
        var errors = new StringWriter();

        Assert.Null(DataFolder.Open(target, errors, out string directory, out var held));
        using (held)
        {
            Assert.Equal(target, directory);
            // LogFilePath is static and follows the folder just opened. It is only a path so far:
            // the listing below finds no logs folder.
            Assert.Equal(Path.Combine(target, "logs", "game.log"), SaveLocation.LogFilePath);
            if (!OperatingSystem.IsWindows())
                Assert.Equal(UnixFileMode.UserRead | UnixFileMode.UserWrite | UnixFileMode.UserExecute, File.GetUnixFileMode(target));
            Assert.Equal([DataFolderLock.FileName], Directory.GetFileSystemEntries(target).Select(Path.GetFileName));
        }
        Assert.Equal("", errors.ToString());
    }

    [Fact]
    public void ADataDirThatIsAFileIsRefusedBeforeAnythingIsMade()
    {
        string file = Path.Combine(_folder.Path, "saves");
        File.WriteAllText(file, "mine");
        var errors = new StringWriter();

        Assert.Equal(2, DataFolder.Open(file, errors, out _, out var held));
        Assert.Null(held);
        Assert.Contains("is a file", errors.ToString());
        Assert.Equal("mine", File.ReadAllText(file));
        // The listing of the parent shows that neither a lock nor a replacement folder was put
        // beside the file.
        Assert.Equal(["saves"], Directory.GetFileSystemEntries(_folder.Path).Select(Path.GetFileName));
    }

    [Fact]
    public void AFolderThatCannotBeMadeEndsTheLaunchWithoutAFallback()
    {
        // A file in the place of a parent folder makes creating "blocker/data" fail whatever
        // rights the user has.
        File.WriteAllText(Path.Combine(_folder.Path, "blocker"), "");
        var errors = new StringWriter();
        string temp = Path.Combine(Path.GetTempPath(), SaveLocation.FolderName);
        // The temporary folder is shared by the machine and may already hold such a folder, so the
        // test compares before and after instead of expecting none.
        bool tempBefore = Directory.Exists(temp);

        Assert.Equal(DataFolder.ExitUnusable, DataFolder.Open(Path.Combine(_folder.Path, "blocker", "data"), errors, out _, out var held));
        Assert.Null(held);
        Assert.Contains("cannot be used", errors.ToString());
        Assert.Equal(tempBefore, Directory.Exists(temp));
    }

    [Fact]
    public void ASecondCopyOnTheFolderIsTurnedAwayUntilTheFirstEnds()
    {
        using var holder = StartHolder(_folder.Path);
        var errors = new StringWriter();

        Assert.Equal(DataFolder.ExitAlreadyRunning, DataFolder.Open(_folder.Path, errors, out _, out var held));
        Assert.Null(held);
        Assert.Contains("already running", errors.ToString());
        Assert.Equal([DataFolderLock.FileName], Directory.GetFileSystemEntries(_folder.Path).Select(Path.GetFileName));

        // A copy killed outright lets go of the folder with its process.
        holder.Kill();
        // Kill only asks for the end; the folder is sure to be free once the process has gone.
        holder.WaitForExit();
        Assert.Null(DataFolder.Open(_folder.Path, errors, out _, out held));
        held!.Dispose();
    }

    /// <summary>
    /// Returns only after the child has printed "held", so the caller cannot try the folder before
    /// the lock is taken. A child that dies early gives null from ReadLine and fails here. The
    /// caller must end the process itself, since disposing a Process does not stop it.
    /// </summary>
    private static Process StartHolder(string folder)
    {
        var start = new ProcessStartInfo(Environment.GetEnvironmentVariable("DOTNET_HOST_PATH") ?? "dotnet")
        {
            RedirectStandardOutput = true,
            RedirectStandardInput = true,
            UseShellExecute = false,
        };
        start.ArgumentList.Add(StoreCrashTests.CrashChildPath());
        start.ArgumentList.Add(folder);
        start.ArgumentList.Add("--hold-folder");
        var child = Process.Start(start)!;
        Assert.Equal("held", child.StandardOutput.ReadLine());
        return child;
    }
}
