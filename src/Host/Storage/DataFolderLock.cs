namespace GlimmerVigil.Host.Storage;

/// <summary>
/// One running copy of the game per data folder. Two copies on one folder would each keep their
/// own values in memory and overwrite each other's saves, so the second is turned away before it
/// touches anything. The lock is the operating system's (released by it however the process
/// ends), on a file that stays in the folder.
/// </summary>
public sealed class DataFolderLock : IDisposable
{
    public const string FileName = "game.lock";

    private readonly FileStream _file;

    private DataFolderLock(FileStream file) => _file = file;

    public enum Outcome
    {
        Taken,
        /// <summary>Another process holds the folder.</summary>
        HeldElsewhere,
        /// <summary>The lock file could not be made (a read-only folder): nobody else can write there either.</summary>
        Unavailable,
    }

    /// <summary>Takes the folder; <paramref name="taken"/> is set only for <see cref="Outcome.Taken"/>.</summary>
    public static Outcome TryTake(string directory, out DataFolderLock? taken, out string? problem)
    {
        taken = null;
        problem = null;
        string path = Path.Combine(directory, FileName);
        try
        {
            // FileShare.None is an exclusive lock the kernel holds for us (flock on Unix), so it
            // vanishes with the process, even one killed outright.
            var options = new FileStreamOptions { Mode = FileMode.OpenOrCreate, Access = FileAccess.ReadWrite, Share = FileShare.None };
            if (!OperatingSystem.IsWindows()) options.UnixCreateMode = UnixFileMode.UserRead | UnixFileMode.UserWrite;
            taken = new DataFolderLock(new FileStream(path, options));
            return Outcome.Taken;
        }
        catch (IOException e) when (IsHeld(e))
        {
            problem = e.Message;
            return Outcome.HeldElsewhere;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            problem = e.Message;
            return Outcome.Unavailable;
        }
    }

    public void Dispose() => _file.Dispose();

    private static bool IsHeld(IOException e)
    {
        int code = e.HResult & 0xFFFF;
        if (OperatingSystem.IsWindows()) return code is 32 or 33; // sharing or lock violation
        return code == (OperatingSystem.IsLinux() ? 11 : 35); // EWOULDBLOCK from the lock
    }
}
