/*
 * Gives the store tests their surroundings: a temporary folder, a filtered view of the log and
 * direct SQLite access to saved rows. StoreFolder puts a random tag in its database name, and a
 * LogCapture given that name keeps only lines that mention it. RawDb opens and closes a connection
 * of its own on each call, so it holds no file between steps.
 */
using GlimmerVigil.Host;
using Microsoft.Data.Sqlite;

namespace GlimmerVigil.Tests.Storage;

/// <summary>
/// A fresh folder per test. File names carry a tag unique to the test, so log lines can be
/// told apart from those of tests running alongside.
/// </summary>
internal sealed class StoreFolder : IDisposable
{
    public StoreFolder()
    {
        Tag = Guid.NewGuid().ToString("N")[..10];
        Path = System.IO.Path.Combine(System.IO.Path.GetTempPath(), "gv-store-tests", Tag);
        Directory.CreateDirectory(Path);
    }

    public string Tag { get; }
    public string Path { get; }
    public string DbName => $"save-{Tag}.db";
    public string Db => System.IO.Path.Combine(Path, DbName);
    public string KeyFile => System.IO.Path.Combine(Path, "store.key");
    public string SettingsName => $"settings-{Tag}.json";
    public string Settings => System.IO.Path.Combine(Path, SettingsName);

    /// <summary>
    /// Returns bare names in ordinal order, so a result can be compared directly with a literal
    /// list.
    /// </summary>
    public string[] FilesMatching(string pattern) =>
        Directory.GetFiles(Path, pattern).Select(System.IO.Path.GetFileName).OfType<string>().Order(StringComparer.Ordinal).ToArray();

    public void Dispose()
    {
        // Cleanup is best effort: a file still held open must not turn a passing test into a
        // failure.
        try { Directory.Delete(Path, recursive: true); }
        catch (IOException) { }
        catch (UnauthorizedAccessException) { }
    }
}

/// <summary>Collects the log lines that mention <c>marker</c> while it is alive.</summary>
internal sealed class LogCapture : IDisposable
{
    private readonly string _marker;
    private readonly List<string> _lines = [];

    public LogCapture(string marker)
    {
        _marker = marker;
        // The event is static, so a capture that is not disposed would stay referenced and go on
        // collecting lines.
        Log.Written += OnWritten;
    }

    public IReadOnlyList<string> Lines
    {
        // Hands out a copy taken under the lock, so a caller can enumerate it while other threads
        // log.
        get { lock (_lines) return _lines.ToArray(); }
    }

    public void Dispose() => Log.Written -= OnWritten;

    private void OnWritten(LogLevel level, string message)
    {
        if (!message.Contains(_marker, StringComparison.Ordinal)) return;
        lock (_lines) _lines.Add(message);
    }
}

/// <summary>Reaches past the store to the rows as they lie on disk.</summary>
internal static class RawDb
{
    public static SqliteConnection Open(string path)
    {
        // Without pooling, Dispose really closes the file; a pooled connection would keep it open
        // and could block a later move or delete.
        var connection = new SqliteConnection(new SqliteConnectionStringBuilder { DataSource = path, Pooling = false }.ToString());
        connection.Open();
        return connection;
    }

    public static byte[] ReadBlob(string path, string key)
    {
        using var db = Open(path);
        using var command = db.CreateCommand();
        command.CommandText = "SELECT value FROM prefs WHERE key = $key";
        command.Parameters.AddWithValue("$key", key);
        return (byte[])command.ExecuteScalar()!;
    }

    public static void WriteBlob(string path, string key, byte[] blob)
    {
        using var db = Open(path);
        using var command = db.CreateCommand();
        command.CommandText = "UPDATE prefs SET value = $value WHERE key = $key";
        command.Parameters.AddWithValue("$key", key);
        command.Parameters.AddWithValue("$value", blob);
        // An UPDATE for a missing key changes no row and raises no error, so the count catches a
        // mistyped key.
        Assert.Equal(1, command.ExecuteNonQuery());
    }

    public static long RowCount(string path)
    {
        using var db = Open(path);
        using var command = db.CreateCommand();
        command.CommandText = "SELECT count(*) FROM prefs";
        // SQLite integers come back as boxed long values; unboxing to int would throw.
        return (long)command.ExecuteScalar()!;
    }
}
