namespace GlimmerVigil.Host.Storage;

/// <summary>
/// Where the saves, settings and log of this user live: the <c>--data-dir</c> folder when one
/// is given, else the XDG data folder on Linux and other Unix systems, else the platform's
/// application-data folder.
/// </summary>
public static class SaveLocation
{
    public const string FolderName = "glimmer-vigil";

    private static readonly object Gate = new();
    private static string? _created;

    /// <summary>Set from <c>--data-dir</c> before anything is saved; null for the platform's usual place.</summary>
    public static string? DataDirectoryOverride { get; set; }

    /// <summary>The folder itself, made if it is not there yet.</summary>
    public static string DataDirectory
    {
        get
        {
            string directory = DataDirectoryOverride ?? "";
            lock (Gate)
            {
                try
                {
                    directory = Resolve(
                        DataDirectoryOverride,
                        useXdg: !OperatingSystem.IsWindows() && !OperatingSystem.IsMacOS(),
                        xdgDataHome: Environment.GetEnvironmentVariable("XDG_DATA_HOME"),
                        home: Environment.GetFolderPath(Environment.SpecialFolder.UserProfile),
                        platformAppData: PlatformAppData());
                    if (_created == directory) return directory;
                    Directory.CreateDirectory(directory);
                    _created = directory;
                    return directory;
                }
                catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException)
                {
                    // Saving somewhere that is wiped on reboot still beats not running at all.
                    string fallback = Path.Combine(Path.GetTempPath(), FolderName);
                    Log.Error($"Data folder {directory} could not be made ({e.Message}); saving to {fallback} instead");
                    Directory.CreateDirectory(fallback);
                    _created = fallback;
                    return fallback;
                }
            }
        }
    }

    public static string SecurePrefsPath => Path.Combine(DataDirectory, SecurePrefs.DefaultFileName);

    public static string PlainPrefsPath => Path.Combine(DataDirectory, PlainPrefs.DefaultFileName);

    public static string LogFilePath => Path.Combine(DataDirectory, "logs", "game.log");

    /// <summary>The folder rules without touching the disk.</summary>
    internal static string Resolve(string? overrideDirectory, bool useXdg, string? xdgDataHome, string home, string platformAppData)
    {
        if (!string.IsNullOrWhiteSpace(overrideDirectory)) return Path.GetFullPath(overrideDirectory);
        string root;
        if (useXdg)
        {
            // XDG asks that a relative $XDG_DATA_HOME be ignored as invalid.
            root = !string.IsNullOrEmpty(xdgDataHome) && Path.IsPathRooted(xdgDataHome)
                ? xdgDataHome
                : Path.Combine(home, ".local", "share");
        }
        else
        {
            root = platformAppData;
        }
        if (string.IsNullOrEmpty(root) || !Path.IsPathRooted(root)) root = Path.GetTempPath();
        return Path.Combine(root, FolderName);
    }

    private static string PlatformAppData() =>
        // On macOS the local folder is ~/Library/Application Support; on Windows the roaming one follows the player.
        Environment.GetFolderPath(OperatingSystem.IsMacOS()
            ? Environment.SpecialFolder.LocalApplicationData
            : Environment.SpecialFolder.ApplicationData);
}
