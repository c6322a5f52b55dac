using System.Globalization;
using Microsoft.Data.Sqlite;

namespace GlimmerVigil.Host.Storage;

/// <summary>One finished run as the history keeps it.</summary>
public sealed record RunRecord
{
    public long Id { get; init; }
    public int Map { get; init; }
    public int Skin { get; init; }
    /// <summary>Where the run's random sources started ("state:seed"); a replay starts there too.</summary>
    public string Seed { get; init; } = "";
    /// <summary>"win", "death" or "quit".</summary>
    public string Result { get; init; } = "quit";
    public int RunSecond { get; init; }
    public int Level { get; init; }
    public int Kills { get; init; }
    public int Coins { get; init; }
    /// <summary>Up to three skill identifiers, best first, comma-separated ("SSA01,SA005,SA003").</summary>
    public string TopSkills { get; init; } = "";
    public DateTime EndedUtc { get; init; }
    /// <summary>The content the run was played with (see the game's content version); a replay needs the same.</summary>
    public string ContentVersion { get; init; } = "";
    /// <summary>The replay file's name in the replays folder beside the saves, or empty when none was kept.</summary>
    public string Replay { get; init; } = "";
}

/// <summary>
/// The last <see cref="Keep"/> runs, in a table of their own in the save database, reached over a
/// connection of its own (the file runs in WAL, so it shares the file with the progress store).
/// It never reads or writes the progress table. A history table that is laid out otherwise or
/// holds rows that cannot be read is renamed aside ("run_history_damaged_&lt;time&gt;") and a fresh one
/// started; progress is not touched. When the file cannot be opened at all, the history is off for
/// the session (one log line) and the game goes on.
/// </summary>
public sealed class RunHistory : IDisposable
{
    public const int Keep = 50;
    public const string Table = "run_history";

    private static readonly string[] Columns =
        { "id", "map", "skin", "seed", "result", "run_second", "level", "kills", "coins", "top_skills", "ended_at", "content_version", "replay" };

    private const string CreateSql =
        "CREATE TABLE IF NOT EXISTS run_history (id INTEGER PRIMARY KEY AUTOINCREMENT, map INTEGER NOT NULL, skin INTEGER NOT NULL, " +
        "seed TEXT NOT NULL, result TEXT NOT NULL, run_second INTEGER NOT NULL, level INTEGER NOT NULL, kills INTEGER NOT NULL, " +
        "coins INTEGER NOT NULL, top_skills TEXT NOT NULL, ended_at TEXT NOT NULL, content_version TEXT NOT NULL, replay TEXT NOT NULL)";

    private readonly SqliteConnection _db;

    /// <summary>The name the damaged table was given this session, or null when none was set aside.</summary>
    public string? SetAsideAs { get; private set; }

    private RunHistory(SqliteConnection db) => _db = db;

    /// <summary>The history in the database at <paramref name="databasePath"/>, or null (logged) when it cannot be had.</summary>
    public static RunHistory? Open(string databasePath)
    {
        SqliteConnection? db = null;
        try
        {
            db = new SqliteConnection(new SqliteConnectionStringBuilder
            {
                DataSource = databasePath,
                Mode = SqliteOpenMode.ReadWriteCreate,
                Pooling = false,
                DefaultTimeout = 5,
            }.ToString());
            db.Open();
            Exec(db, "PRAGMA journal_mode=WAL");
            Exec(db, "PRAGMA synchronous=NORMAL");
            var history = new RunHistory(db);
            history.CheckTable();
            return history;
        }
        catch (Exception e) when (e is SqliteException or IOException or UnauthorizedAccessException or InvalidOperationException)
        {
            Log.Warning($"Run history is off for this session: {e.Message}");
            db?.Dispose();
            return null;
        }
    }

    private void CheckTable()
    {
        string? why = null;
        if (TableExists(Table))
        {
            var have = new List<string>();
            using (var cmd = Command("SELECT name FROM pragma_table_info('run_history')"))
            using (var r = cmd.ExecuteReader())
                while (r.Read()) have.Add(r.GetString(0));
            if (!have.SequenceEqual(Columns)) why = "laid out as (" + string.Join(", ", have) + ")";
            else
            {
                string check = Scalar("PRAGMA quick_check(run_history)") ?? "";
                if (check != "ok") why = "check: " + check;
                else
                {
                    try { ReadAll(); }
                    catch (Exception e) when (e is FormatException or InvalidCastException or SqliteException or OverflowException)
                    {
                        why = "unreadable rows (" + e.Message + ")";
                    }
                }
            }
        }
        if (why is not null) SetAside(why);
        Exec(_db, CreateSql);
    }

    private void SetAside(string why)
    {
        string stamp = DateTime.Now.ToString("yyyyMMdd_HHmmss", CultureInfo.InvariantCulture);
        string name = "run_history_damaged_" + stamp;
        for (int n = 1; TableExists(name); n++) name = "run_history_damaged_" + stamp + "_" + n;
        Exec(_db, $"ALTER TABLE run_history RENAME TO \"{name}\"");
        SetAsideAs = name;
        Log.Warning($"The run history table was damaged ({why}); it is kept as {name} and a new history started. Progress is untouched.");
    }

    /// <summary>Adds a finished run and drops what falls beyond the last <see cref="Keep"/>, in one transaction. Returns the run's id and the replay files of the runs dropped.</summary>
    public (long id, List<string> droppedReplays) Add(RunRecord run)
    {
        var dropped = new List<string>();
        using var tx = _db.BeginTransaction();
        long id;
        using (var insert = Command(
            "INSERT INTO run_history (map, skin, seed, result, run_second, level, kills, coins, top_skills, ended_at, content_version, replay) " +
            "VALUES ($map, $skin, $seed, $result, $second, $level, $kills, $coins, $top, $ended, $content, $replay); SELECT last_insert_rowid()", tx))
        {
            insert.Parameters.AddWithValue("$map", run.Map);
            insert.Parameters.AddWithValue("$skin", run.Skin);
            insert.Parameters.AddWithValue("$seed", run.Seed);
            insert.Parameters.AddWithValue("$result", run.Result);
            insert.Parameters.AddWithValue("$second", run.RunSecond);
            insert.Parameters.AddWithValue("$level", run.Level);
            insert.Parameters.AddWithValue("$kills", run.Kills);
            insert.Parameters.AddWithValue("$coins", run.Coins);
            insert.Parameters.AddWithValue("$top", run.TopSkills);
            insert.Parameters.AddWithValue("$ended", run.EndedUtc.ToUniversalTime().ToString("O", CultureInfo.InvariantCulture));
            insert.Parameters.AddWithValue("$content", run.ContentVersion);
            insert.Parameters.AddWithValue("$replay", run.Replay);
            id = (long)insert.ExecuteScalar()!;
        }
        const string beyond = "FROM run_history WHERE id NOT IN (SELECT id FROM run_history ORDER BY id DESC LIMIT $keep)";
        using (var old = Command("SELECT replay " + beyond, tx))
        {
            old.Parameters.AddWithValue("$keep", Keep);
            using var r = old.ExecuteReader();
            while (r.Read()) if (r.GetString(0).Length > 0) dropped.Add(r.GetString(0));
        }
        using (var trim = Command("DELETE " + beyond, tx))
        {
            trim.Parameters.AddWithValue("$keep", Keep);
            trim.ExecuteNonQuery();
        }
        tx.Commit();
        return (id, dropped);
    }

    /// <summary>
    /// Copies the saves as they stand into a new database at <paramref name="path"/> (the progress
    /// only: the history itself is left out), so a replay can start from what its run started from.
    /// </summary>
    public void Snapshot(string path)
    {
        if (File.Exists(path)) File.Delete(path);
        using (var cmd = Command("VACUUM INTO $path"))
        {
            cmd.Parameters.AddWithValue("$path", path);
            cmd.ExecuteNonQuery();
        }
        using var copy = new SqliteConnection(new SqliteConnectionStringBuilder { DataSource = path, Pooling = false }.ToString());
        copy.Open();
        Exec(copy, "DROP TABLE IF EXISTS run_history");
        Exec(copy, "VACUUM");
        if (!OperatingSystem.IsWindows()) File.SetUnixFileMode(path, UnixFileMode.UserRead | UnixFileMode.UserWrite);
    }

    /// <summary>Sets the replay file of run <paramref name="id"/> (the replay is named after the run, so it is known only once the run has its id).</summary>
    public void SetReplay(long id, string replay)
    {
        using var cmd = Command("UPDATE run_history SET replay = $replay WHERE id = $id");
        cmd.Parameters.AddWithValue("$replay", replay);
        cmd.Parameters.AddWithValue("$id", id);
        cmd.ExecuteNonQuery();
    }

    /// <summary>The runs kept, newest first.</summary>
    public List<RunRecord> Recent()
    {
        try { return ReadAll(); }
        catch (Exception e) when (e is FormatException or InvalidCastException or SqliteException or OverflowException)
        {
            Log.Warning($"Run history could not be read: {e.Message}");
            return new List<RunRecord>();
        }
    }

    private List<RunRecord> ReadAll()
    {
        var list = new List<RunRecord>();
        using var cmd = Command("SELECT " + string.Join(", ", Columns) + " FROM run_history ORDER BY id DESC");
        using var r = cmd.ExecuteReader();
        while (r.Read())
        {
            string result = r.GetString(4);
            if (result is not ("win" or "death" or "quit")) throw new FormatException($"run {r.GetInt64(0)} has the result '{result}'");
            list.Add(new RunRecord
            {
                Id = r.GetInt64(0),
                Map = Whole(r, 1),
                Skin = Whole(r, 2),
                Seed = r.GetString(3),
                Result = result,
                RunSecond = Whole(r, 5),
                Level = Whole(r, 6),
                Kills = Whole(r, 7),
                Coins = Whole(r, 8),
                TopSkills = r.GetString(9),
                EndedUtc = DateTime.Parse(r.GetString(10), CultureInfo.InvariantCulture, DateTimeStyles.RoundtripKind),
                ContentVersion = r.GetString(11),
                Replay = r.GetString(12),
            });
        }
        return list;
    }

    // SQLite hands back 0 for text read as a number: a number is only what was stored as one.
    private static int Whole(SqliteDataReader r, int i)
    {
        if (r.GetFieldType(i) != typeof(long)) throw new FormatException($"column {Columns[i]} of run {r.GetValue(0)} is not a number");
        return checked((int)r.GetInt64(i));
    }

    private bool TableExists(string name)
    {
        using var cmd = Command("SELECT count(*) FROM sqlite_master WHERE type = 'table' AND name = $name");
        cmd.Parameters.AddWithValue("$name", name);
        return (long)cmd.ExecuteScalar()! > 0;
    }

    private SqliteCommand Command(string sql, SqliteTransaction? tx = null)
    {
        var cmd = _db.CreateCommand();
        cmd.CommandText = sql;
        cmd.Transaction = tx;
        return cmd;
    }

    private string? Scalar(string sql)
    {
        using var cmd = Command(sql);
        return cmd.ExecuteScalar()?.ToString();
    }

    private static void Exec(SqliteConnection db, string sql)
    {
        using var cmd = db.CreateCommand();
        cmd.CommandText = sql;
        cmd.ExecuteNonQuery();
    }

    public void Dispose() => _db.Dispose();
}
