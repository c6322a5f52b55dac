using System.Globalization;
using System.Reflection;
using System.Text;

namespace GlimmerVigil.Host.Diagnostics;

/// <summary>Where the game stood when a frame failed, for the crash report.</summary>
public sealed class CrashFacts
{
    public string Version { get; init; } = CrashReport.GameVersion();
    public int Seed { get; init; }
    public string Scene { get; init; } = "";
    /// <summary>The map being played, or null outside a run.</summary>
    public int? Map { get; init; }
    /// <summary>The run's clock in seconds, or null outside a run.</summary>
    public int? RunSecond { get; init; }
    public int Frame { get; init; }
    /// <summary>The file the run was being recorded to, so a report can be played back; empty while runs are not recorded.</summary>
    public string ReplayFile { get; init; } = "";
}

/// <summary>
/// The last lines of the log, kept in memory so a crash report can carry them even when the log
/// file could not be written. Keeps references only: a line costs no allocation here.
/// </summary>
public sealed class LogTail : IDisposable
{
    public const int DefaultCapacity = 200;

    private readonly DateTime[] _times;
    private readonly LogLevel[] _levels;
    private readonly string[] _lines;
    private int _next, _count;
    private readonly object _gate = new();

    public LogTail(int capacity = DefaultCapacity)
    {
        _times = new DateTime[capacity];
        _levels = new LogLevel[capacity];
        _lines = new string[capacity];
        Log.Written += OnWritten;
    }

    public int Count { get { lock (_gate) return _count; } }

    private void OnWritten(LogLevel level, string message)
    {
        lock (_gate)
        {
            _times[_next] = DateTime.Now;
            _levels[_next] = level;
            _lines[_next] = message;
            _next = (_next + 1) % _lines.Length;
            if (_count < _lines.Length) _count++;
        }
    }

    /// <summary>The kept lines, oldest first, stamped as the log file stamps them.</summary>
    public List<string> Lines()
    {
        lock (_gate)
        {
            var list = new List<string>(_count);
            int first = (_next - _count + _lines.Length) % _lines.Length;
            for (int i = 0; i < _count; i++)
            {
                int k = (first + i) % _lines.Length;
                string tag = _levels[k] switch { LogLevel.Error => "[error]", LogLevel.Warning => "[warn]", _ => "[info]" };
                list.Add($"{_times[k].ToString("yyyy-MM-dd HH:mm:ss.fff", CultureInfo.InvariantCulture)} {tag} {_lines[k]}");
            }
            return list;
        }
    }

    public void Dispose() => Log.Written -= OnWritten;
}

/// <summary>
/// Writes what a player can send us after a crash, into the log folder, and leaves a note there so
/// the next launch can say once that the last session ended in one.
/// </summary>
public static class CrashReport
{
    /// <summary>The note beside the reports naming the newest one; taken (and removed) by the next launch.</summary>
    public const string MarkerFileName = "last-crash.txt";

    /// <summary>Older reports beyond this many are removed, so a game that crashes at every launch cannot fill the disk.</summary>
    public const int KeptReports = 10;

    /// <summary>The version the game was built as, with its source revision when the build knew it.</summary>
    public static string GameVersion()
    {
        var assembly = Assembly.GetEntryAssembly() ?? typeof(CrashReport).Assembly;
        return assembly.GetCustomAttribute<AssemblyInformationalVersionAttribute>()?.InformationalVersion
            ?? assembly.GetName().Version?.ToString() ?? "unknown";
    }

    /// <summary>The report's text: the facts first, then the exception, then the log's last lines.</summary>
    public static string Compose(CrashFacts facts, Exception error, IReadOnlyList<string> logLines)
    {
        var b = new StringBuilder();
        b.AppendLine("Glimmer Vigil crash report");
        b.AppendLine($"time: {DateTime.Now.ToString("yyyy-MM-dd HH:mm:ss", CultureInfo.InvariantCulture)}");
        b.AppendLine($"version: {facts.Version}");
        b.AppendLine($"os: {System.Runtime.InteropServices.RuntimeInformation.OSDescription}; .NET {Environment.Version}");
        b.AppendLine($"seed: {facts.Seed.ToString(CultureInfo.InvariantCulture)}");
        b.AppendLine($"scene: {facts.Scene}");
        b.AppendLine($"map: {(facts.Map is int m ? m.ToString(CultureInfo.InvariantCulture) : "none")}");
        b.AppendLine($"run second: {(facts.RunSecond is int s ? s.ToString(CultureInfo.InvariantCulture) : "none")}");
        b.AppendLine($"frame: {facts.Frame.ToString(CultureInfo.InvariantCulture)}");
        b.AppendLine($"replay: {facts.ReplayFile}");
        b.AppendLine();
        b.AppendLine("exception:");
        b.AppendLine(error.ToString());
        b.AppendLine();
        b.AppendLine($"last {logLines.Count} log lines:");
        foreach (var line in logLines) b.AppendLine(line);
        return b.ToString();
    }

    /// <summary>
    /// Writes the report into <paramref name="logFolder"/> and the note for the next launch.
    /// Returns the report's path. Throws only when the folder cannot be written at all.
    /// </summary>
    public static string Write(string logFolder, CrashFacts facts, Exception error, IReadOnlyList<string> logLines)
    {
        MakeFolder(logFolder);
        string stamp = DateTime.Now.ToString("yyyyMMdd-HHmmss", CultureInfo.InvariantCulture);
        string path = Path.Combine(logFolder, $"crash-{stamp}.txt");
        for (int n = 2; File.Exists(path); n++) path = Path.Combine(logFolder, $"crash-{stamp}-{n}.txt");
        WritePrivate(path, Compose(facts, error, logLines));
        string marker = Path.Combine(logFolder, MarkerFileName);
        if (File.Exists(marker)) File.Delete(marker);
        WritePrivate(marker, path);
        Prune(logFolder, path);
        return path;
    }

    /// <summary>
    /// The report of a crash the previous session left, or null. The note is removed, so each crash
    /// is told once; a note whose report is gone still counts as a crash.
    /// </summary>
    public static string? TakeLastCrash(string logFolder)
    {
        string marker = Path.Combine(logFolder, MarkerFileName);
        try
        {
            if (!File.Exists(marker)) return null;
            string named = File.ReadAllText(marker).Trim();
            File.Delete(marker);
            // Only a report in this folder is named to the player; anything else in the note is ignored.
            bool ours = named.Length > 0 && Path.GetDirectoryName(Path.GetFullPath(named)) == Path.GetFullPath(logFolder).TrimEnd(Path.DirectorySeparatorChar);
            return ours ? named : logFolder;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException)
        {
            Log.Warning($"The note of the last crash could not be read ({e.Message}).");
            return logFolder;
        }
    }

    private static void MakeFolder(string folder)
    {
        if (Directory.Exists(folder)) return;
        if (OperatingSystem.IsWindows()) Directory.CreateDirectory(folder);
        else Directory.CreateDirectory(folder, UnixFileMode.UserRead | UnixFileMode.UserWrite | UnixFileMode.UserExecute);
    }

    private static void WritePrivate(string path, string text)
    {
        var options = new FileStreamOptions { Mode = FileMode.CreateNew, Access = FileAccess.Write };
        if (!OperatingSystem.IsWindows()) options.UnixCreateMode = UnixFileMode.UserRead | UnixFileMode.UserWrite;
        using var stream = new FileStream(path, options);
        var bytes = new UTF8Encoding(false).GetBytes(text);
        stream.Write(bytes);
        stream.Flush(flushToDisk: true);
    }

    private static void Prune(string folder, string keep)
    {
        try
        {
            var old = new DirectoryInfo(folder).GetFiles("crash-*.txt")
                .OrderByDescending(f => f.LastWriteTimeUtc).ThenByDescending(f => f.Name, StringComparer.Ordinal)
                .Skip(KeptReports);
            foreach (var f in old) if (f.FullName != keep) f.Delete();
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException) { Log.Warning($"Old crash reports could not be removed: {e.Message}"); }
    }
}

/// <summary>Registered at launch when the previous session crashed; the home screen tells the player once.</summary>
public sealed class LastSessionCrash
{
    public LastSessionCrash(string report) => Report = report;

    /// <summary>The report's path (or the log folder when the report itself is gone).</summary>
    public string Report { get; }

    /// <summary>Set once the player has been told, so later visits home stay quiet.</summary>
    public bool Told { get; set; }
}
