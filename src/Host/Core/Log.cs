namespace GlimmerVigil.Host;

public enum LogLevel { Info, Warning, Error }

/// <summary>
/// The one log every subsystem writes to. A build setting can switch it off as a whole;
/// the counters keep running so that headless runs can still report how many errors
/// and warnings happened.
/// </summary>
public static class Log
{
    private static readonly object Gate = new();
    private static TextWriter? _file;

    /// <summary>When false nothing is written (the counters still count).</summary>
    public static bool Enabled { get; set; } = true;

    /// <summary>Also echo to standard error (the desktop turns this on).</summary>
    public static bool EchoToConsole { get; set; }

    /// <summary>Echo information lines too, not only warnings and errors (the file always has everything).</summary>
    public static bool EchoInfo { get; set; }

    public static int ErrorCount { get; private set; }
    public static int WarningCount { get; private set; }

    /// <summary>Every line goes here too, for tests and tools that want to inspect the log.</summary>
    public static event Action<LogLevel, string>? Written;

    public static void Info(string message) => Write(LogLevel.Info, message);

    /// <summary>An information line that is also shown on the console (start, exit, screenshots).</summary>
    public static void Notice(string message)
    {
        Write(LogLevel.Info, message);
        if (Enabled && EchoToConsole && !EchoInfo) lock (Gate) Console.Error.WriteLine(message);
    }
    public static void Warning(string message) => Write(LogLevel.Warning, message);
    public static void Error(string message) => Write(LogLevel.Error, message);

    public static void Write(LogLevel level, string message)
    {
        lock (Gate)
        {
            if (level == LogLevel.Error) ErrorCount++;
            else if (level == LogLevel.Warning) WarningCount++;
        }
        if (!Enabled) return;
        Written?.Invoke(level, message);
        string line = level switch
        {
            LogLevel.Error => "[error] " + message,
            LogLevel.Warning => "[warn] " + message,
            _ => message,
        };
        lock (Gate)
        {
            _file?.WriteLine(line);
            if (EchoToConsole && (EchoInfo || level != LogLevel.Info)) Console.Error.WriteLine(line);
        }
    }

    /// <summary>Appends every following line to a file (the desktop's log next to the saves).</summary>
    public static void OpenFile(string path)
    {
        lock (Gate)
        {
            _file?.Dispose();
            Directory.CreateDirectory(Path.GetDirectoryName(Path.GetFullPath(path))!);
            _file = new StreamWriter(path, append: false) { AutoFlush = true };
        }
    }

    public static void CloseFile()
    {
        lock (Gate)
        {
            _file?.Dispose();
            _file = null;
        }
    }

    public static void ResetCounters()
    {
        lock (Gate) { ErrorCount = 0; WarningCount = 0; }
    }
}
