using System.Globalization;
using System.Text;
using GlimmerVigil.Host.Storage;

namespace GlimmerVigil.Host;

public enum LogLevel { Info, Warning, Error }

/// <summary>
/// The one log every subsystem writes to. A build setting can switch it off as a whole;
/// the counters keep running so that headless runs can still report how many errors
/// and warnings happened.
/// </summary>
/// <remarks>
/// Logging never ends the game: a line that cannot be written (a full disk, a closed console) is
/// dropped and counted, and the next line tries again. The file keeps the time and level of every
/// line; the previous sessions' files are kept beside it as game.1.log, game.2.log and so on, and
/// a file that reaches its size cap is moved to game.1.log in the same way while the game runs.
/// </remarks>
public static class Log
{
    /// <summary>How many earlier files are kept beside the current one.</summary>
    public const int KeptGenerations = 3;

    /// <summary>A file is moved aside once it holds this much, so a long session cannot fill the disk.</summary>
    public const long DefaultSizeCap = 8L * 1024 * 1024;

    private static readonly object Gate = new();
    private static readonly UTF8Encoding Utf8 = new(encoderShouldEmitUTF8Identifier: false);
    private static Stream? _file;
    private static string? _path;
    private static long _fileBytes;
    private static bool _failing;
    private static byte[] _buffer = new byte[512];

    /// <summary>When false nothing is written (the counters still count).</summary>
    public static bool Enabled { get; set; } = true;

    /// <summary>Also echo to standard error (the desktop turns this on).</summary>
    public static bool EchoToConsole { get; set; }

    /// <summary>Echo information lines too, not only warnings and errors (the file always has everything).</summary>
    public static bool EchoInfo { get; set; }

    /// <summary>The size at which the file is moved aside and a new one started.</summary>
    public static long SizeCap { get; set; } = DefaultSizeCap;

    public static int ErrorCount { get; private set; }
    public static int WarningCount { get; private set; }

    /// <summary>Lines that could not be written to the file (a full disk, a file that went away).</summary>
    public static int DroppedLines { get; private set; }

    /// <summary>
    /// Every line goes here too, for tests and tools that want to inspect the log. A handler that
    /// joins on a thread with a host hears the lines written on that host's thread, so tests side
    /// by side each hear their own; one that joins without a host (the program's crash tail, made
    /// before the host) hears every line of the process, whichever thread wrote it.
    /// </summary>
    public static event Action<LogLevel, string>? Written
    {
        add
        {
            if (GameHost.HasCurrent) WrittenHandlers.Add(value);
            else lock (Gate) _writtenAnywhere += value;
        }
        remove
        {
            WrittenHandlers.Remove(value);
            lock (Gate) _writtenAnywhere -= value;
        }
    }

    private static readonly HostEvent<Action<LogLevel, string>> WrittenHandlers = new(typeof(Log), nameof(Written));
    private static Action<LogLevel, string>? _writtenAnywhere;

    public static void Info(string message) => Write(LogLevel.Info, message);

    /// <summary>An information line that is also shown on the console (start, exit, screenshots).</summary>
    public static void Notice(string message)
    {
        Write(LogLevel.Info, message);
        if (Enabled && EchoToConsole && !EchoInfo) lock (Gate) Echo(message);
    }
    public static void Warning(string message) => Write(LogLevel.Warning, message);
    public static void Error(string message) => Write(LogLevel.Error, message);

    public static void Write(LogLevel level, string message)
    {
        message ??= "";
        lock (Gate)
        {
            if (level == LogLevel.Error) ErrorCount++;
            else if (level == LogLevel.Warning) WarningCount++;
        }
        if (!Enabled) return;
        Tell(level, message);
        lock (Gate)
        {
            if (_file is not null) WriteToFile(level, message);
            if (EchoToConsole && (EchoInfo || level != LogLevel.Info)) Echo(ConsoleLine(level, message));
        }
    }

    /// <summary>
    /// Starts writing to <paramref name="path"/>, keeping what was there as the first earlier
    /// generation. The file is always made new, never opened through a link planted in its place.
    /// </summary>
    public static void OpenFile(string path)
    {
        lock (Gate)
        {
            CloseLocked();
            string full = Path.GetFullPath(path);
            string directory = Path.GetDirectoryName(full)!;
            if (!Directory.Exists(directory))
            {
                if (OperatingSystem.IsWindows()) Directory.CreateDirectory(directory);
                else Directory.CreateDirectory(directory, UnixFileMode.UserRead | UnixFileMode.UserWrite | UnixFileMode.UserExecute);
            }
            Shift(full);
            _file = CreateNew(full);
            _path = full;
            _fileBytes = 0;
            _failing = false;
        }
    }

    /// <summary>Writes every following line to <paramref name="stream"/> (tests: a stream that fails like a full disk).</summary>
    internal static void OpenStream(Stream stream)
    {
        lock (Gate)
        {
            CloseLocked();
            _file = stream;
            _path = null;
            _fileBytes = 0;
            _failing = false;
        }
    }

    public static void CloseFile()
    {
        lock (Gate) CloseLocked();
    }

    public static void ResetCounters()
    {
        lock (Gate) { ErrorCount = 0; WarningCount = 0; DroppedLines = 0; }
    }

    /// <summary>The name of the <paramref name="generation"/>-th earlier file of <paramref name="path"/> (game.log: game.1.log).</summary>
    public static string GenerationPath(string path, int generation) =>
        Path.Combine(Path.GetDirectoryName(path) ?? "", $"{Path.GetFileNameWithoutExtension(path)}.{generation}{Path.GetExtension(path)}");

    private static void WriteToFile(LogLevel level, string message)
    {
        int length = FormatLine(level, message);
        try
        {
            if (_path is not null && _fileBytes > 0 && _fileBytes + length > SizeCap) Rotate();
            _file!.Write(_buffer, 0, length);
            _fileBytes += length;
            if (_failing)
            {
                _failing = false;
                Echo(ConsoleLine(LogLevel.Warning, $"The log file is writing again; {DroppedLines} lines were dropped"));
            }
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ObjectDisposedException or NotSupportedException)
        {
            DroppedLines++;
            // Said once per run of failures, where the player can see it, not once per line.
            if (!_failing)
            {
                _failing = true;
                Echo(ConsoleLine(LogLevel.Error, $"The log file could not be written ({e.Message}); lines are dropped until it can"));
            }
        }
    }

    private static void Rotate()
    {
        _file!.Dispose();
        _file = null;
        Shift(_path!);
        _file = CreateNew(_path!);
        _fileBytes = 0;
    }

    /// <summary>game.2.log becomes game.3.log, game.1.log game.2.log, and game.log game.1.log; the oldest goes.</summary>
    private static void Shift(string path)
    {
        // Moving or deleting a name never follows a link planted there; it moves the link itself.
        string oldest = GenerationPath(path, KeptGenerations);
        if (File.Exists(oldest) || IsLink(oldest)) File.Delete(oldest);
        for (int g = KeptGenerations - 1; g >= 1; g--)
        {
            string from = GenerationPath(path, g);
            if (File.Exists(from) || IsLink(from)) File.Move(from, GenerationPath(path, g + 1), overwrite: true);
        }
        if (File.Exists(path) || IsLink(path)) File.Move(path, GenerationPath(path, 1), overwrite: true);
    }

    private static bool IsLink(string path) => PrivateFile.IsLink(path);

    // Unbuffered: a write that fails leaves nothing behind to come out later as half a line.
    // Made new every time, so nothing planted under the name is ever written through.
    private static FileStream CreateNew(string path) => PrivateFile.CreateNew(path, bufferSize: 0);

    private static int FormatLine(LogLevel level, string message)
    {
        // The stamp is formatted in place: a line of play (an XP grant) must not leave a string behind.
        Span<char> stamp = stackalloc char[32];
        if (!DateTime.Now.TryFormat(stamp, out int stampLength, "yyyy-MM-dd HH:mm:ss.fff", CultureInfo.InvariantCulture)) stampLength = 0;
        stamp = stamp[..stampLength];
        string tag = level switch { LogLevel.Error => " [error] ", LogLevel.Warning => " [warn] ", _ => " [info] " };
        int length = Utf8.GetByteCount(stamp) + Utf8.GetByteCount(tag) + Utf8.GetByteCount(message) + 1;
        if (_buffer.Length < length) _buffer = new byte[Math.Max(length, _buffer.Length * 2)];
        int n = Utf8.GetBytes(stamp, _buffer);
        n += Utf8.GetBytes(tag, _buffer.AsSpan(n));
        n += Utf8.GetBytes(message, _buffer.AsSpan(n));
        _buffer[n++] = (byte)'\n';
        return n;
    }

    private static string ConsoleLine(LogLevel level, string message) => level switch
    {
        LogLevel.Error => "[error] " + message,
        LogLevel.Warning => "[warn] " + message,
        _ => message,
    };

    private static void Echo(string line)
    {
        if (!EchoToConsole) return;
        try { Console.Error.WriteLine(line); }
        catch (Exception e) when (e is IOException or ObjectDisposedException) { }
    }

    private static void Tell(LogLevel level, string message)
    {
        // A listener that throws must not take the line, or the game, with it.
        if (GameHost.HasCurrent)
        {
            try { WrittenHandlers.Handlers?.Invoke(level, message); }
            catch (Exception) { }
        }
        try { Volatile.Read(ref _writtenAnywhere)?.Invoke(level, message); }
        catch (Exception) { }
    }

    private static void CloseLocked()
    {
        try { _file?.Dispose(); }
        catch (Exception e) when (e is IOException or ObjectDisposedException) { }
        _file = null;
        _path = null;
    }
}
