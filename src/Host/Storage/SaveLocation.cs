namespace GlimmerVigil.Host.Storage;

/// <summary>
/// Where the saves, settings and log of this user live: the <c>--data-dir</c> folder when one
/// is given, else the XDG data folder on Linux and other Unix systems, else the platform's
/// application-data folder. There is no fallback: a folder shared with other users (the
/// temporary folder) would let them plant files the game then trusts or writes through.
/// </summary>
public static class SaveLocation
{
    public const string FolderName = "glimmer-vigil";

    private const UnixFileMode UserOnly = UnixFileMode.UserRead | UnixFileMode.UserWrite | UnixFileMode.UserExecute;

    /// <summary>The folder in use, once <see cref="TryPrepare"/> made it.</summary>
    public static string? DataDirectory { get; private set; }

    public static string SecurePrefsPath => Path.Combine(Required, SecurePrefs.DefaultFileName);

    public static string PlainPrefsPath => Path.Combine(Required, PlainPrefs.DefaultFileName);

    public static string LogFilePath => Path.Combine(Required, "logs", "game.log");

    private static string Required => DataDirectory ?? throw new InvalidOperationException("The data folder is not prepared yet.");

    /// <summary>The folder these rules give on this machine, or null when they give none (no home folder).</summary>
    public static string? Locate(string? overrideDirectory) => Resolve(
        overrideDirectory,
        useXdg: !OperatingSystem.IsWindows() && !OperatingSystem.IsMacOS(),
        xdgDataHome: Environment.GetEnvironmentVariable("XDG_DATA_HOME"),
        home: Environment.GetFolderPath(Environment.SpecialFolder.UserProfile),
        platformAppData: PlatformAppData());

    /// <summary>
    /// Makes <paramref name="directory"/> (readable by this user only when it is new) and makes it
    /// the folder in use. False, with why, when it is a file or cannot be made.
    /// </summary>
    public static bool TryPrepare(string directory, out string? problem)
    {
        problem = null;
        try
        {
            if (File.Exists(directory))
            {
                problem = "it is a file, not a folder";
                return false;
            }
            if (!Directory.Exists(directory))
            {
                if (OperatingSystem.IsWindows()) Directory.CreateDirectory(directory);
                else Directory.CreateDirectory(directory, UserOnly);
            }
            DataDirectory = directory;
            return true;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException)
        {
            problem = e.Message;
            return false;
        }
    }

    /// <summary>The folder rules without touching the disk; null when there is no home to put it in.</summary>
    internal static string? Resolve(string? overrideDirectory, bool useXdg, string? xdgDataHome, string home, string platformAppData)
    {
        if (!string.IsNullOrWhiteSpace(overrideDirectory)) return Path.GetFullPath(overrideDirectory);
        string root;
        if (useXdg)
        {
            // XDG asks that a relative $XDG_DATA_HOME be ignored as invalid.
            root = !string.IsNullOrEmpty(xdgDataHome) && Path.IsPathRooted(xdgDataHome)
                ? xdgDataHome
                : string.IsNullOrEmpty(home) || !Path.IsPathRooted(home) ? "" : Path.Combine(home, ".local", "share");
        }
        else
        {
            root = platformAppData;
        }
        if (string.IsNullOrEmpty(root) || !Path.IsPathRooted(root)) return null;
        return Path.Combine(root, FolderName);
    }

    private static string PlatformAppData() =>
        // On macOS the local folder is ~/Library/Application Support; on Windows the roaming one follows the player.
        Environment.GetFolderPath(OperatingSystem.IsMacOS()
            ? Environment.SpecialFolder.LocalApplicationData
            : Environment.SpecialFolder.ApplicationData);
}
