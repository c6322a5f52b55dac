using GlimmerVigil.Host.Storage;

namespace GlimmerVigil.Desktop;

/// <summary>
/// The data folder of this launch, checked, made and locked before anything is written to it:
/// the refusals below leave the disk as they found it.
/// </summary>
public static class DataFolder
{
    /// <summary>The asked-for or standard folder cannot be used: there is no other place the game would trust.</summary>
    public const int ExitUnusable = 6;

    /// <summary>Another copy of the game is running on the folder.</summary>
    public const int ExitAlreadyRunning = 7;

    /// <summary>
    /// Settles the folder for <paramref name="asked"/> (the <c>--data-dir</c> value, or null for the
    /// standard one). Returns null with the folder and its lock, or the exit code after saying why.
    /// </summary>
    public static int? Open(string? asked, TextWriter errors, out string directory, out DataFolderLock? folderLock)
    {
        folderLock = null;
        directory = "";
        string? located;
        try { located = SaveLocation.Locate(asked); }
        catch (Exception e) when (e is ArgumentException or NotSupportedException or PathTooLongException)
        {
            errors.WriteLine($"--data-dir {asked}: not a usable path ({e.Message}).");
            return 2;
        }
        if (located is null)
        {
            errors.WriteLine("No data folder: neither XDG_DATA_HOME nor a home folder is set. Pass --data-dir PATH to choose one.");
            return ExitUnusable;
        }
        directory = located;
        // A file where the asked-for folder should be is a mistake on the command line, refused like any bad option.
        if (asked is not null && File.Exists(located))
        {
            errors.WriteLine($"--data-dir {asked}: that is a file, not a folder.");
            return 2;
        }
        if (!SaveLocation.TryPrepare(located, out string? problem))
        {
            errors.WriteLine($"The data folder {located} cannot be used ({problem}). Nothing was saved; pass --data-dir PATH to choose another folder.");
            return ExitUnusable;
        }
        switch (DataFolderLock.TryTake(located, out folderLock, out problem))
        {
            case DataFolderLock.Outcome.HeldElsewhere:
                errors.WriteLine($"Glimmer Vigil is already running on the data folder {located}. Close it first, or pass --data-dir PATH to play with another folder.");
                return ExitAlreadyRunning;
            case DataFolderLock.Outcome.Unavailable:
                // A folder nobody can write to cannot be fought over; the store says what this costs.
                errors.WriteLine($"The data folder {located} cannot be locked ({problem}); progress will likely not be saved.");
                break;
        }
        return null;
    }
}
