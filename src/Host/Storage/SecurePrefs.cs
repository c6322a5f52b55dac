using System.Buffers.Binary;
using System.Security.Cryptography;
using System.Text;
using Microsoft.Data.Sqlite;
using SQLitePCL;

namespace GlimmerVigil.Host.Storage;

/// <summary>Where <see cref="SecurePrefs"/> gets its key when not from the file beside the database.</summary>
public sealed record SecurePrefsOptions
{
    /// <summary>The store key as base64 of 32 bytes. When given, no key file is read or made.</summary>
    public string? Key { get; init; }

    /// <summary>Consulted when <see cref="Key"/> is not set; null ignores the environment.</summary>
    public string? KeyEnvironmentVariable { get; init; } = SecurePrefs.KeyEnvironmentVariable;
}

/// <summary>
/// The encrypted preference store: one SQLite row per key, each value sealed with AES-256-GCM
/// under the per-install key, with the stored key's name as associated data so a value copied
/// under another name does not open.
/// </summary>
/// <remarks>
/// A write changes the value in memory and marks the key; <see cref="IPrefsStore.Save"/> writes
/// every marked key in one transaction. The game saves at the end of each frame, so the many
/// kills and coins of a frame cost one commit, and a killed process loses at most the frame in
/// flight. WAL with synchronous=NORMAL appends each commit to the -wal file without an fsync: a
/// killed process loses nothing that committed (the bytes are in the OS already), and a power
/// cut can only roll the store back to an earlier consistent state, never tear it. A commit that
/// fails (a full disk) leaves the keys marked, so the next save tries them again.
/// </remarks>
public sealed class SecurePrefs : PrefsStore, IDisposable
{
    public const string KeyFileName = "store.key";
    public const string KeyEnvironmentVariable = "GLIMMER_STORE_KEY";
    public const string DefaultFileName = "prefs.db";

    // Blob layout: format byte, 12-byte nonce, ciphertext of (kind byte + value bytes), 16-byte tag.
    // Random nonces are safe here: a collision needs on the order of 2^32 writes under one key.
    private const byte Format = 1;
    private const int NonceSize = 12;
    private const int TagSize = 16;
    private const int Overhead = 1 + NonceSize + TagSize;

    private const int SqliteError = 1;
    private const int SqliteCorrupt = 11;
    private const string UpsertSql = "INSERT INTO prefs (key, value) VALUES (?1, ?2) ON CONFLICT (key) DO UPDATE SET value = excluded.value";

    private const int ReadOnlyFileSystem = 30; // EROFS, the same on Linux and macOS
    private const int PermissionDenied = 13; // EACCES
    private const int SqlitePermission = 3;
    private const int SqliteReadOnly = 8;
    private const int SqliteFull = 13;
    private const int SqliteCantOpen = 14;
    private const int SqliteNotADatabase = 26;

    private static readonly UTF8Encoding StrictUtf8 = new(encoderShouldEmitUTF8Identifier: false, throwOnInvalidBytes: true);

    private readonly string _name;
    // Keys whose value in memory differs from the row: written (or, when absent from memory, deleted) at the next save.
    private readonly HashSet<string> _dirty = new(StringComparer.Ordinal);
    private bool _clearPending;
    private AesGcm? _aes;
    private SqliteConnection? _db;
    private sqlite3_stmt? _upsert;
    private sqlite3_stmt? _delete;
    private sqlite3_stmt? _clear;
    private sqlite3_stmt? _begin;
    private sqlite3_stmt? _commit;
    private sqlite3_stmt? _rollback;
    private byte[] _plain = new byte[64];
    private byte[] _associated = new byte[64];
    private byte[] _sealed = new byte[64 + Overhead];
    private bool _failing;
    private StoreTrouble _notKept;
    private StoreTrouble _failure;
    private bool _disposed;
    private bool _warnedClosed;

    /// <param name="databasePath">The database file; the key file, when used, sits beside it.</param>
    /// <param name="options">How the store is kept; the defaults when none are given.</param>
    public SecurePrefs(string databasePath, SecurePrefsOptions? options = null)
    {
        DatabasePath = FullPathOrSame(databasePath);
        _name = Path.GetFileName(DatabasePath);
        try
        {
            Open(options ?? new SecurePrefsOptions());
        }
        catch (Exception e)
        {
            Close();
            Values.Clear();
            _notKept = e switch
            {
                KeyUnreadableException => StoreTrouble.KeyUnreadable,
                ForeignStoreException => StoreTrouble.ForeignFile,
                UnauthorizedAccessException or SqliteException { SqliteErrorCode: SqliteReadOnly or SqliteCantOpen or SqlitePermission } => StoreTrouble.CannotWrite,
                IOException when !Directory.Exists(Path.GetDirectoryName(DatabasePath)) => StoreTrouble.CannotWrite,
                IOException io when (io.HResult & 0xFFFF) is ReadOnlyFileSystem or PermissionDenied => StoreTrouble.CannotWrite,
                _ => StoreTrouble.CannotOpen,
            };
            Log.Error($"Save store {_name} could not be opened ({e.Message}); progress will not be kept this session");
        }
    }

    public string DatabasePath { get; }

    /// <summary>False when the store could not be opened and only keeps values in memory.</summary>
    public bool IsPersistent
    {
        get { lock (Gate) return _db is not null; }
    }

    /// <summary>
    /// Why progress is not reaching the disk right now, for the player's notice: the reason the
    /// store never opened (it keeps this session in memory), or a failing save, or none.
    /// </summary>
    public StoreTrouble Trouble
    {
        get
        {
            lock (Gate) return _notKept != StoreTrouble.None ? _notKept : _failing ? _failure : StoreTrouble.None;
        }
    }

    /// <summary>How many saves reached the disk, for the benchmarks and tests.</summary>
    public long Commits { get; private set; }

    /// <summary>Saves what is pending, then lets go of the file.</summary>
    public void Dispose()
    {
        lock (Gate)
        {
            if (_db is not null) Flush();
            Close();
            _aes?.Dispose();
            _aes = null;
            _disposed = true;
        }
    }

    private protected override void Put(string key, in PrefEntry entry)
    {
        // The same value again (a setting toggled back, a balance that did not change) costs no write.
        if (Values.TryGetValue(key, out var old) && old.SameAs(entry)) return;
        Values[key] = entry;
        _dirty.Add(key);
    }

    private protected override void Remove(string key)
    {
        Values.Remove(key);
        // Also reaches rows that would not open, which are on disk but not in memory.
        _dirty.Add(key);
    }

    private protected override void RemoveAll()
    {
        Values.Clear();
        _dirty.Clear();
        _clearPending = true;
    }

    private protected override void Flush()
    {
        if (_dirty.Count == 0 && !_clearPending) return;
        if (!Writable())
        {
            // Nothing here can ever reach a disk; the values live on in memory.
            _dirty.Clear();
            _clearPending = false;
            return;
        }
        try
        {
            Step(_begin!);
            if (_clearPending) Step(_clear!);
            foreach (string key in _dirty)
            {
                if (Values.TryGetValue(key, out var entry)) Upsert(key, entry);
                else Delete(key);
            }
            Step(_commit!);
        }
        catch (Exception e) when (e is SqliteException or CryptographicException)
        {
            // Leaves every key marked: the next save writes them all again.
            if (raw.sqlite3_get_autocommit(_db!.Handle) == 0) TryStep(_rollback!);
            WriteFailed(e);
            return;
        }
        _dirty.Clear();
        _clearPending = false;
        Commits++;
        WriteSucceeded();
    }

    private void Open(SecurePrefsOptions options)
    {
        string directory = Path.GetDirectoryName(DatabasePath) ?? ".";
        Directory.CreateDirectory(directory);

        string? setting = options.Key;
        if (string.IsNullOrWhiteSpace(setting) && !string.IsNullOrEmpty(options.KeyEnvironmentVariable))
            setting = Environment.GetEnvironmentVariable(options.KeyEnvironmentVariable);

        byte[] key;
        bool keyIsNew = false;
        if (!string.IsNullOrWhiteSpace(setting))
        {
            if (!StoreKey.TryParse(setting, out key))
            {
                // Falling back to a key file would leave the values sealed under the intended key
                // unreadable and then overwrite them; keeping this session in memory loses less.
                Log.Error($"The key setting for save store {_name} is not a base64 {StoreKey.Size}-byte key; progress will not be kept this session");
                _notKept = StoreTrouble.BadKeySetting;
                return;
            }
        }
        else
        {
            try
            {
                key = StoreKey.LoadOrCreate(Path.Combine(directory, KeyFileName), out keyIsNew);
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException && Path.Exists(Path.Combine(directory, KeyFileName)))
            {
                throw new KeyUnreadableException($"{KeyFileName}: {e.Message}");
            }
        }
        bool keyWasKnown = !keyIsNew;

        _aes = new AesGcm(key, TagSize);
        CryptographicOperations.ZeroMemory(key);

        var unreadable = new List<string>();
        int rows;
        try
        {
            CheckHeader(keyWasKnown);
            Connect();
            rows = Load(unreadable);
        }
        catch (Exception e) when (IsDamage(e))
        {
            Close();
            Values.Clear();
            unreadable.Clear();
            string aside = Quarantine.MoveAside(DatabasePath, "-wal", "-shm");
            Log.Error($"Save store {_name} is damaged ({e.Message}); moved it aside as {Path.GetFileName(aside)} and started a fresh one");
            Connect();
            rows = Load(unreadable);
        }

        if (keyIsNew && rows > 0)
        {
            Log.Warning($"Save store key {KeyFileName} was missing, so a new one was made; the {rows} values in {_name} cannot be read, read as defaults and will be replaced as they are written");
        }
        else if (unreadable.Count >= 2 && unreadable.Count == rows)
        {
            Log.Error($"None of the {rows} values in {_name} open with this store key; they read as defaults and will be replaced as they are written");
        }
        else
        {
            foreach (string name in unreadable)
                Log.Warning($"Saved value \"{name}\" in {_name} could not be read; it reads as its default");
        }
    }

    /// <summary>
    /// Catches a file that is plainly not a database before SQLite opens it: SQLite would throw
    /// away a -wal beside such a file when the connection closes, and we want to keep it.
    /// </summary>
    private void CheckHeader(bool keyWasKnown)
    {
        var file = new FileInfo(DatabasePath);
        if (!file.Exists) return;
        if (file.Length == 0)
        {
            // SQLite writes its header as soon as it opens a store, so an empty file beside a key
            // that sealed values before is a store the file system lost, not a new one.
            if (keyWasKnown) throw new DamagedStoreException("the file is empty");
            return;
        }
        Span<byte> header = stackalloc byte[16];
        int read;
        using (var stream = new FileStream(DatabasePath, FileMode.Open, FileAccess.Read, FileShare.ReadWrite))
            read = stream.ReadAtLeast(header, header.Length, throwOnEndOfStream: false);
        if (file.Length < 100 || read < header.Length || !header.SequenceEqual("SQLite format 3\0"u8))
            throw new DamagedStoreException("not a database file");
    }

    /// <summary>
    /// Loads SQLite and the cipher and runs each once on a scratch database and key, so the store's
    /// real opening on the main thread finds them ready; for a worker started at launch. Touches no
    /// file and keeps nothing; whatever goes wrong here is left to the real opening to report.
    /// </summary>
    public static void WarmUp()
    {
        try
        {
            using (var db = new SqliteConnection("Data Source=:memory:"))
            {
                db.Open();
                using var command = db.CreateCommand();
                command.CommandText = "CREATE TABLE t (key TEXT NOT NULL PRIMARY KEY, value BLOB NOT NULL) WITHOUT ROWID; SELECT count(*) FROM t";
                command.ExecuteScalar();
            }
            Span<byte> key = stackalloc byte[StoreKey.Size];
            RandomNumberGenerator.Fill(key);
            using var aes = new AesGcm(key, TagSize);
            Span<byte> nonce = stackalloc byte[NonceSize];
            Span<byte> text = stackalloc byte[8];
            Span<byte> tag = stackalloc byte[TagSize];
            aes.Encrypt(nonce, text, text, tag);
        }
        catch (Exception e) when (e is SqliteException or CryptographicException or DllNotFoundException or TypeInitializationException or PlatformNotSupportedException)
        {
            // The real opening meets the same trouble and says what it means for the saves.
        }
    }

    private void Connect()
    {
        var builder = new SqliteConnectionStringBuilder
        {
            DataSource = DatabasePath,
            Mode = SqliteOpenMode.ReadWriteCreate,
            // Without pooling, closing really lets go of the file, so a damaged one can be moved.
            Pooling = false,
            DefaultTimeout = 5,
        };
        _db = new SqliteConnection(builder.ToString());
        try
        {
            _db.Open();
            // Another program's table of the same name is left exactly as it is: not even its journal mode changes.
            if (Scalar("SELECT count(*) FROM sqlite_master WHERE type = 'table' AND name = 'prefs'") != "0")
                Prepare(UpsertSql).Dispose();
            string? mode = Scalar("PRAGMA journal_mode=WAL");
            if (!string.Equals(mode, "wal", StringComparison.OrdinalIgnoreCase))
                Log.Warning($"Save store {_name} runs in journal mode {mode} instead of WAL; writes will be slower");
            Execute("PRAGMA synchronous=NORMAL");
            // Only our own table decides: the run history shares the file, and damage in its pages is
            // its own to set aside, never a reason to move every record of progress out of the way.
            bool ours = Scalar("SELECT count(*) FROM sqlite_master WHERE type = 'table' AND name = 'prefs'") != "0";
            string? check = Scalar(ours ? "PRAGMA quick_check(prefs)" : "PRAGMA quick_check");
            if (!string.Equals(check, "ok", StringComparison.Ordinal))
                throw new DamagedStoreException("integrity check: " + check);
            Execute("CREATE TABLE IF NOT EXISTS prefs (key TEXT NOT NULL PRIMARY KEY, value BLOB NOT NULL) WITHOUT ROWID");
        }
        catch (SqliteException e) when (e.SqliteErrorCode == SqliteError)
        {
            // While opening, a plain error means a database that is not laid out as ours.
            throw new DamagedStoreException(e.Message);
        }

        _upsert = Prepare(UpsertSql);
        _delete = Prepare("DELETE FROM prefs WHERE key = ?1");
        _clear = Prepare("DELETE FROM prefs");
        _begin = Prepare("BEGIN IMMEDIATE");
        _commit = Prepare("COMMIT");
        _rollback = Prepare("ROLLBACK");
    }

    private sqlite3_stmt Prepare(string sql)
    {
        int rc = raw.sqlite3_prepare_v2(_db!.Handle, sql, out sqlite3_stmt statement);
        if (rc != raw.SQLITE_OK)
        {
            statement?.Dispose();
            // A table of the same name laid out otherwise is another program's, not a damaged one of ours.
            throw new ForeignStoreException(raw.sqlite3_errmsg(_db.Handle).utf8_to_string());
        }
        return statement;
    }

    /// <summary>Decodes every row into memory; returns the row count and names the rows that did not open.</summary>
    private int Load(List<string> unreadable)
    {
        int rows = 0;
        try
        {
            using var select = _db!.CreateCommand();
            select.CommandText = "SELECT key, value FROM prefs";
            using var reader = select.ExecuteReader();
            while (reader.Read())
            {
                rows++;
                if (reader.IsDBNull(0)) continue;
                string key = reader.GetString(0);
                if (reader.IsDBNull(1) || reader.GetFieldType(1) != typeof(byte[])
                    || !TryOpen(key, reader.GetFieldValue<byte[]>(1), out var entry))
                {
                    unreadable.Add(key);
                    continue;
                }
                Values[key] = entry;
            }
        }
        catch (SqliteException e) when (e.SqliteErrorCode == SqliteError)
        {
            throw new DamagedStoreException(e.Message);
        }
        return rows;
    }

    private void Upsert(string key, in PrefEntry entry)
    {
        int keyLength = EncodeKey(key);
        int sealedLength = Seal(entry, keyLength);
        var statement = _upsert!;
        BindKey(statement, keyLength);
        Check(raw.sqlite3_bind_blob(statement, 2, _sealed.AsSpan(0, sealedLength)));
        Step(statement);
    }

    private void Delete(string key)
    {
        BindKey(_delete!, EncodeKey(key));
        Step(_delete!);
    }

    private void BindKey(sqlite3_stmt statement, int keyLength)
    {
        // An empty span binds NULL, which the key column refuses; the empty key is its own text.
        Check(keyLength == 0
            ? raw.sqlite3_bind_text(statement, 1, "")
            : raw.sqlite3_bind_text(statement, 1, _associated.AsSpan(0, keyLength)));
    }

    private void Step(sqlite3_stmt statement)
    {
        int rc = raw.sqlite3_step(statement);
        raw.sqlite3_reset(statement);
        if (rc != raw.SQLITE_DONE && rc != raw.SQLITE_ROW) Throw(rc);
    }

    private void TryStep(sqlite3_stmt statement)
    {
        raw.sqlite3_step(statement);
        raw.sqlite3_reset(statement);
    }

    private void Check(int rc)
    {
        if (rc != raw.SQLITE_OK) Throw(rc);
    }

    private void Throw(int rc) =>
        throw new SqliteException(raw.sqlite3_errmsg(_db!.Handle).utf8_to_string() ?? $"SQLite error {rc}", rc & 0xFF, raw.sqlite3_extended_errcode(_db.Handle));

    private bool Writable()
    {
        if (_db is not null) return true;
        if (_disposed && !_warnedClosed)
        {
            _warnedClosed = true;
            Log.Warning($"Save store {_name} was written after it was closed; the change is kept in memory only");
        }
        return false;
    }

    private void WriteSucceeded()
    {
        if (!_failing) return;
        _failing = false;
        Log.Info($"Save store {_name} is writing again");
    }

    private void WriteFailed(Exception e)
    {
        _failure = e is SqliteException { SqliteErrorCode: SqliteFull } ? StoreTrouble.DiskFull : StoreTrouble.WriteFailing;
        // One line per run of failures, not one per kill of a whole wave.
        if (_failing) return;
        _failing = true;
        Log.Error($"Save store {_name} could not write ({e.Message}); changes stay in memory and are retried on the next save");
    }

    /// <summary>Seals the value into <see cref="_sealed"/> with the key already in <see cref="_associated"/>; returns the blob length.</summary>
    private int Seal(in PrefEntry entry, int associatedLength)
    {
        int plainLength = Encode(entry);
        int blobLength = Overhead + plainLength;
        Grow(ref _sealed, blobLength);
        Span<byte> blob = _sealed.AsSpan(0, blobLength);
        blob[0] = Format;
        Span<byte> nonce = blob.Slice(1, NonceSize);
        RandomNumberGenerator.Fill(nonce);
        _aes!.Encrypt(
            nonce,
            _plain.AsSpan(0, plainLength),
            blob.Slice(1 + NonceSize, plainLength),
            blob.Slice(1 + NonceSize + plainLength, TagSize),
            _associated.AsSpan(0, associatedLength));
        return blobLength;
    }

    private bool TryOpen(string key, byte[] blob, out PrefEntry entry)
    {
        entry = default;
        if (blob.Length < Overhead + 1 || blob[0] != Format) return false;
        int plainLength = blob.Length - Overhead;
        Grow(ref _plain, plainLength);
        int associatedLength = EncodeKey(key);
        try
        {
            _aes!.Decrypt(
                blob.AsSpan(1, NonceSize),
                blob.AsSpan(1 + NonceSize, plainLength),
                blob.AsSpan(1 + NonceSize + plainLength, TagSize),
                _plain.AsSpan(0, plainLength),
                _associated.AsSpan(0, associatedLength));
        }
        catch (CryptographicException)
        {
            return false;
        }
        return Decode(_plain.AsSpan(0, plainLength), out entry);
    }

    private int Encode(in PrefEntry entry)
    {
        // Text is the one kind that can outgrow the buffer; it grows before the kind byte goes in,
        // since growing does not carry the old bytes over.
        if (entry.Kind == PrefKind.String) Grow(ref _plain, 1 + Encoding.UTF8.GetByteCount(entry.Text ?? ""));
        _plain[0] = (byte)entry.Kind;
        Span<byte> body = _plain.AsSpan(1);
        switch (entry.Kind)
        {
            case PrefKind.Int:
                BinaryPrimitives.WriteInt32LittleEndian(body, (int)entry.Number);
                return 5;
            case PrefKind.Float:
                BinaryPrimitives.WriteSingleLittleEndian(body, (float)entry.Number);
                return 5;
            case PrefKind.Double:
                BinaryPrimitives.WriteDoubleLittleEndian(body, entry.Number);
                return 9;
            case PrefKind.Bool:
                body[0] = entry.Number != 0 ? (byte)1 : (byte)0;
                return 2;
            default:
                return 1 + Encoding.UTF8.GetBytes(entry.Text ?? "", _plain.AsSpan(1));
        }
    }

    private static bool Decode(ReadOnlySpan<byte> plain, out PrefEntry entry)
    {
        entry = default;
        ReadOnlySpan<byte> body = plain[1..];
        switch ((PrefKind)plain[0])
        {
            case PrefKind.Int when body.Length == 4:
                entry = PrefEntry.FromInt(BinaryPrimitives.ReadInt32LittleEndian(body));
                return true;
            case PrefKind.Float when body.Length == 4:
                entry = PrefEntry.FromFloat(BinaryPrimitives.ReadSingleLittleEndian(body));
                return true;
            case PrefKind.Double when body.Length == 8:
                entry = PrefEntry.FromDouble(BinaryPrimitives.ReadDoubleLittleEndian(body));
                return true;
            case PrefKind.Bool when body.Length == 1 && body[0] <= 1:
                entry = PrefEntry.FromBool(body[0] == 1);
                return true;
            case PrefKind.String:
                try
                {
                    entry = PrefEntry.FromString(StrictUtf8.GetString(body));
                    return true;
                }
                catch (DecoderFallbackException)
                {
                    return false;
                }
            default:
                return false;
        }
    }

    private int EncodeKey(string key)
    {
        Grow(ref _associated, Encoding.UTF8.GetByteCount(key));
        return Encoding.UTF8.GetBytes(key, _associated);
    }

    private static void Grow(ref byte[] buffer, int length)
    {
        if (buffer.Length < length) buffer = new byte[Math.Max(length, buffer.Length * 2)];
    }

    private bool IsDamage(Exception e) => e switch
    {
        DamagedStoreException => true,
        SqliteException { SqliteErrorCode: SqliteCorrupt or SqliteNotADatabase } => true,
        // A file that exists but will not open is as good as damaged; a missing folder or a
        // locked store is not, and those are left alone.
        SqliteException { SqliteErrorCode: SqliteCantOpen } => File.Exists(DatabasePath),
        _ => false,
    };

    private string? Scalar(string sql)
    {
        using var command = _db!.CreateCommand();
        command.CommandText = sql;
        return command.ExecuteScalar()?.ToString();
    }

    private void Execute(string sql)
    {
        using var command = _db!.CreateCommand();
        command.CommandText = sql;
        command.ExecuteNonQuery();
    }

    private void Close()
    {
        // Statements first: a connection with live statements would keep the file open after closing.
        _upsert?.Dispose();
        _delete?.Dispose();
        _clear?.Dispose();
        _begin?.Dispose();
        _commit?.Dispose();
        _rollback?.Dispose();
        _upsert = _delete = _clear = _begin = _commit = _rollback = null;
        _db?.Dispose();
        _db = null;
    }

    private static string FullPathOrSame(string path)
    {
        try
        {
            return Path.GetFullPath(path);
        }
        catch (Exception e) when (e is ArgumentException or NotSupportedException or PathTooLongException)
        {
            return path ?? "";
        }
    }

    private sealed class DamagedStoreException(string message) : Exception(message);

    private sealed class ForeignStoreException(string message) : Exception(message);

    private sealed class KeyUnreadableException(string message) : Exception(message);
}
