using System.Buffers.Binary;
using System.Security.Cryptography;
using System.Text;
using Microsoft.Data.Sqlite;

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
/// Every write is its own autocommit transaction, so it is durable when the call returns and
/// <see cref="IPrefsStore.Save"/> has nothing left to do but retry writes that failed. WAL with
/// synchronous=NORMAL appends each commit to the -wal file without an fsync: a killed process
/// loses nothing that committed (the bytes are in the OS already), and a power cut can only
/// roll the store back to an earlier consistent state, never tear it. Full sync would cost a
/// disk flush on every kill and coin of a run.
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
    private const int SqliteCantOpen = 14;
    private const int SqliteNotADatabase = 26;

    private static readonly UTF8Encoding StrictUtf8 = new(encoderShouldEmitUTF8Identifier: false, throwOnInvalidBytes: true);

    private readonly string _name;
    private readonly HashSet<string> _unsaved = new(StringComparer.Ordinal);
    private AesGcm? _aes;
    private SqliteConnection? _db;
    private SqliteCommand? _upsert;
    private SqliteCommand? _delete;
    private SqliteCommand? _clear;
    private SqliteParameter? _upsertKey;
    private SqliteParameter? _upsertValue;
    private SqliteParameter? _deleteKey;
    private byte[] _plain = new byte[64];
    private byte[] _associated = new byte[64];
    private bool _failing;
    private bool _disposed;
    private bool _warnedClosed;

    /// <param name="databasePath">The database file; the key file, when used, sits beside it.</param>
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
            Log.Error($"Save store {_name} could not be opened ({e.Message}); progress will not be kept this session");
        }
    }

    public string DatabasePath { get; }

    /// <summary>False when the store could not be opened and only keeps values in memory.</summary>
    public bool IsPersistent
    {
        get { lock (Gate) return _db is not null; }
    }

    public void Dispose()
    {
        lock (Gate)
        {
            Close();
            _aes?.Dispose();
            _aes = null;
            _disposed = true;
        }
    }

    private protected override void Put(string key, in PrefEntry entry)
    {
        // The same value again (a setting toggled back, a balance that did not change) costs no write.
        if (Values.TryGetValue(key, out var old) && old.SameAs(entry) && (_unsaved.Count == 0 || !_unsaved.Contains(key)))
            return;
        Values[key] = entry;
        if (Persist(key, entry))
        {
            if (_unsaved.Count > 0) _unsaved.Remove(key);
        }
        else
        {
            _unsaved.Add(key);
        }
    }

    private protected override void Remove(string key)
    {
        Values.Remove(key);
        _unsaved.Remove(key);
        // Also reaches rows that would not open, which are on disk but not in memory.
        if (!Writable()) return;
        try
        {
            _deleteKey!.Value = key;
            _delete!.ExecuteNonQuery();
            WriteSucceeded();
        }
        catch (Exception e)
        {
            WriteFailed(e);
        }
    }

    private protected override void RemoveAll()
    {
        Values.Clear();
        _unsaved.Clear();
        if (!Writable()) return;
        try
        {
            _clear!.ExecuteNonQuery();
            WriteSucceeded();
        }
        catch (Exception e)
        {
            WriteFailed(e);
        }
    }

    private protected override void Flush()
    {
        if (_unsaved.Count == 0 || _db is null) return;
        var keys = new string[_unsaved.Count];
        _unsaved.CopyTo(keys);
        foreach (string key in keys)
        {
            if (Values.TryGetValue(key, out var entry) && Persist(key, entry)) _unsaved.Remove(key);
        }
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
                return;
            }
        }
        else
        {
            key = StoreKey.LoadOrCreate(Path.Combine(directory, KeyFileName), out keyIsNew);
        }

        _aes = new AesGcm(key, TagSize);
        CryptographicOperations.ZeroMemory(key);

        var unreadable = new List<string>();
        int rows;
        try
        {
            CheckHeader();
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
    private void CheckHeader()
    {
        var file = new FileInfo(DatabasePath);
        if (!file.Exists || file.Length == 0) return; // a new store, or one SQLite never got to write
        Span<byte> header = stackalloc byte[16];
        int read;
        using (var stream = new FileStream(DatabasePath, FileMode.Open, FileAccess.Read, FileShare.ReadWrite))
            read = stream.ReadAtLeast(header, header.Length, throwOnEndOfStream: false);
        if (file.Length < 100 || read < header.Length || !header.SequenceEqual("SQLite format 3\0"u8))
            throw new DamagedStoreException("not a database file");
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
            string? mode = Scalar("PRAGMA journal_mode=WAL");
            if (!string.Equals(mode, "wal", StringComparison.OrdinalIgnoreCase))
                Log.Warning($"Save store {_name} runs in journal mode {mode} instead of WAL; writes will be slower");
            Execute("PRAGMA synchronous=NORMAL");
            string? check = Scalar("PRAGMA quick_check");
            if (!string.Equals(check, "ok", StringComparison.Ordinal))
                throw new DamagedStoreException("integrity check: " + check);
            Execute("CREATE TABLE IF NOT EXISTS prefs (key TEXT NOT NULL PRIMARY KEY, value BLOB NOT NULL) WITHOUT ROWID");
        }
        catch (SqliteException e) when (e.SqliteErrorCode == SqliteError)
        {
            // While opening, a plain error means a database that is not laid out as ours.
            throw new DamagedStoreException(e.Message);
        }

        _upsert = _db.CreateCommand();
        _upsert.CommandText = "INSERT INTO prefs (key, value) VALUES ($key, $value) ON CONFLICT (key) DO UPDATE SET value = excluded.value";
        _upsertKey = _upsert.Parameters.Add("$key", SqliteType.Text);
        _upsertValue = _upsert.Parameters.Add("$value", SqliteType.Blob);
        _upsert.Prepare();

        _delete = _db.CreateCommand();
        _delete.CommandText = "DELETE FROM prefs WHERE key = $key";
        _deleteKey = _delete.Parameters.Add("$key", SqliteType.Text);
        _delete.Prepare();

        _clear = _db.CreateCommand();
        _clear.CommandText = "DELETE FROM prefs";
        _clear.Prepare();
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

    private bool Persist(string key, in PrefEntry entry)
    {
        // A store that never opened already said so; nothing here can be retried.
        if (!Writable()) return true;
        try
        {
            _upsertKey!.Value = key;
            _upsertValue!.Value = Seal(key, entry);
            _upsert!.ExecuteNonQuery();
            WriteSucceeded();
            return true;
        }
        catch (Exception e)
        {
            WriteFailed(e);
            return false;
        }
    }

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
        // One line per run of failures, not one per kill of a whole wave.
        if (_failing) return;
        _failing = true;
        Log.Error($"Save store {_name} could not write ({e.Message}); changes stay in memory and are retried on the next save");
    }

    private byte[] Seal(string key, in PrefEntry entry)
    {
        int plainLength = Encode(entry);
        int associatedLength = EncodeKey(key);
        byte[] blob = new byte[Overhead + plainLength];
        blob[0] = Format;
        Span<byte> nonce = blob.AsSpan(1, NonceSize);
        RandomNumberGenerator.Fill(nonce);
        _aes!.Encrypt(
            nonce,
            _plain.AsSpan(0, plainLength),
            blob.AsSpan(1 + NonceSize, plainLength),
            blob.AsSpan(1 + NonceSize + plainLength, TagSize),
            _associated.AsSpan(0, associatedLength));
        return blob;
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
                string text = entry.Text ?? "";
                Grow(ref _plain, 1 + Encoding.UTF8.GetByteCount(text));
                return 1 + Encoding.UTF8.GetBytes(text, _plain.AsSpan(1));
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
        _upsert?.Dispose();
        _delete?.Dispose();
        _clear?.Dispose();
        _db?.Dispose();
        _upsert = _delete = _clear = null;
        _upsertKey = _upsertValue = _deleteKey = null;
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
}
