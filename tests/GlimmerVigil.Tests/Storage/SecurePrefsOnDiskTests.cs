/*
 * Compares what SecurePrefs answers with what its database file holds. Setters and deletes change
 * only memory; Save, or disposing the store, carries them to the file, so the raw checks through
 * RawDb come after one of these, or before it to show that nothing was written yet. Several tests
 * then damage a row, the key file or the whole database and open the store again. A LogCapture has
 * to be started before the open whose warnings it counts, and here the expected number is usually
 * one line or none.
 */
using System.Security.Cryptography;
using GlimmerVigil.Host.Storage;

namespace GlimmerVigil.Tests.Storage;

/// <summary>The store's promises checked in the rows as they lie in the file, not only through its own reads.</summary>
public sealed class SecurePrefsOnDiskTests : IDisposable
{
    // Format byte, 12-byte nonce, ciphertext of kind byte and value, 16-byte tag.
    private const int NonceEnd = 13;
    /// <summary>
    /// 1 + 12 + 16 = 29. The kind byte is not counted, so a stored int takes 29 + 1 + 4 = 34 bytes.
    /// </summary>
    private const int Overhead = 29;

    private readonly StoreFolder _folder = new();

    public void Dispose() => _folder.Dispose();

    [Fact]
    public void EveryWriteSealsWithAFreshNonce()
    {
        var blobs = new List<byte[]>();
        using (var prefs = new SecurePrefs(_folder.Db))
        {
            // Alternating makes each set a real change, while blobs 0, 2 and 4 still hold the same
            // value for the comparison at the end.
            foreach (int value in new[] { 7, 8, 7, 8, 7 })
            {
                prefs.SetInt("key_coin", value);
                prefs.Save();
                blobs.Add(RawDb.ReadBlob(_folder.Db, "key_coin"));
            }
            // The value 7 again under a second key, since a nonce must not repeat between keys
            // either.
            prefs.SetInt("key_revive_coin", 7);
            prefs.Save();
            blobs.Add(RawDb.ReadBlob(_folder.Db, "key_revive_coin"));
        }

        Assert.All(blobs, b => Assert.Equal(Overhead + 5, b.Length));
        // Takes the 12 bytes after the format byte. Hex strings compare by content, where Distinct
        // on byte arrays would compare references and find no repeat.
        var nonces = blobs.Select(b => Convert.ToHexString(b, 1, NonceEnd - 1)).ToList();
        Assert.Equal(nonces.Count, nonces.Distinct().Count());
        // The same value under the same key twice is not the same bytes on disk.
        Assert.NotEqual(blobs[0], blobs[2]);
    }

    [Theory]
    [InlineData(200, 200)]
    [InlineData(3000, 3000)]
    [InlineData(20, 64)] // a text just past the first buffer, the size at which text used to be lost
    public void LongKeysAndValuesSurviveAReopen(int keyLength, int valueLength)
    {
        // Builds a key of exactly keyLength bytes in UTF-8, where 'ế' takes three: for 200 that is
        // 1 + 66 * 3 + 1, for 20 it is 1 + 6 * 3 + 1.
        string key = "k" + new string('ế', (keyLength - 1) / 3) + new string('x', (keyLength - 1) % 3);
        // valueLength counts chars, not bytes. For 64 it gives 61 'v' and three letters, the last
        // of them three bytes long, so 66 bytes.
        string value = new string('v', valueLength - 3) + "Việt"[..3];
        using (var prefs = new SecurePrefs(_folder.Db))
        {
            prefs.SetString(key, value);
            prefs.SetString("short", "s");
        }

        // The extra 1 is the kind byte. An exact length shows that the text was neither cut nor
        // padded before sealing.
        Assert.Equal(Overhead + 1 + System.Text.Encoding.UTF8.GetByteCount(value), RawDb.ReadBlob(_folder.Db, key).Length);
        using var log = new LogCapture(_folder.DbName);
        using var reopened = new SecurePrefs(_folder.Db);
        Assert.Equal(value, reopened.GetString(key, "default"));
        Assert.Equal("s", reopened.GetString("short", "default"));
        Assert.Empty(log.Lines);
    }

    /// <summary>
    /// An intact int row has 34 bytes. The cuts leave nothing, the format byte alone, format and
    /// nonce, a length with no room for a value, and all but the last byte.
    /// </summary>
    [Theory]
    [InlineData(0)]
    [InlineData(1)]
    [InlineData(NonceEnd)]
    [InlineData(Overhead)]
    [InlineData(Overhead + 4)]
    public void ARowCutShortReadsAsTheDefaultAndTheStoreStaysOpen(int keptBytes)
    {
        using (var prefs = new SecurePrefs(_folder.Db))
        {
            prefs.SetInt("key_coin", 900);
            prefs.SetInt("key_revive_coin", 4);
        }
        RawDb.WriteBlob(_folder.Db, "key_coin", RawDb.ReadBlob(_folder.Db, "key_coin")[..keptBytes]);

        using var log = new LogCapture(_folder.DbName);
        using (var prefs = new SecurePrefs(_folder.Db))
        {
            Assert.True(prefs.IsPersistent);
            Assert.Equal(-1, prefs.GetInt("key_coin", -1));
            Assert.Equal(4, prefs.GetInt("key_revive_coin", -1));
            Assert.Contains("key_coin", Assert.Single(log.Lines));
            // Writing the key again replaces the broken row; the next open proves it.
            prefs.SetInt("key_coin", 901);
        }
        using (var prefs = new SecurePrefs(_folder.Db))
            Assert.Equal(901, prefs.GetInt("key_coin", -1));
        // One bad row is no reason to set the whole file aside.
        Assert.Empty(_folder.FilesMatching("*.corrupt-*"));
    }

    [Fact]
    public void ADeleteIsSeenAtOnceAndReachesTheFileWithTheSave()
    {
        using (var prefs = new SecurePrefs(_folder.Db))
        {
            prefs.SetInt("key_coin", 5);
            prefs.SetInt("key_revive_coin", 6);
            prefs.SetInt("unreadable", 7);
            prefs.Save();
        }
        // Three bytes cannot hold even a nonce, so this row never opens, yet it still lies in the
        // file.
        RawDb.WriteBlob(_folder.Db, "unreadable", [1, 2, 3]);

        using (var prefs = new SecurePrefs(_folder.Db))
        {
            prefs.DeleteKey("key_coin");
            prefs.DeleteKey("unreadable"); // on disk, though it never opened
            Assert.False(prefs.HasKey("key_coin"));
            Assert.Equal(-1, prefs.GetInt("key_coin", -1));
            // The deletes are only pending: the store already denies the key while all three rows
            // are still on disk.
            Assert.Equal(3, RawDb.RowCount(_folder.Db));

            prefs.Save();
            // The row that never opened must go too, which leaves key_revive_coin alone.
            Assert.Equal(1, RawDb.RowCount(_folder.Db));
        }
        using (var prefs = new SecurePrefs(_folder.Db))
        {
            Assert.False(prefs.HasKey("key_coin"));
            Assert.Equal(6, prefs.GetInt("key_revive_coin", -1));
            // The order counts: a value set after DeleteAll has to survive when both reach the
            // file on dispose.
            prefs.DeleteAll();
            prefs.SetInt("after", 1);
        }
        Assert.Equal(1, RawDb.RowCount(_folder.Db));
        using (var prefs = new SecurePrefs(_folder.Db))
        {
            Assert.False(prefs.HasKey("key_revive_coin"));
            Assert.Equal(1, prefs.GetInt("after", -1));
        }
    }

    [Fact]
    public void WritesWaitForTheSaveAndTheSaveIsOneCommit()
    {
        using var prefs = new SecurePrefs(_folder.Db);
        prefs.SetInt("key_Sum_Enemy_Die", 0);
        prefs.Save();
        // The baseline is taken after the first save, so the later difference counts only the
        // commits under test.
        long commits = prefs.Commits;
        byte[] before = RawDb.ReadBlob(_folder.Db, "key_Sum_Enemy_Die");

        for (int kill = 1; kill <= 40; kill++) prefs.SetInt("key_Sum_Enemy_Die", kill);
        prefs.SetInt("key_Coin_In_Game", 12);
        // Each sealing uses a fresh nonce, so equal bytes prove that none of the 40 sets touched
        // the row.
        Assert.Equal(before, RawDb.ReadBlob(_folder.Db, "key_Sum_Enemy_Die"));

        prefs.Save();
        prefs.Save(); // nothing left to write
        // 41 sets end in a single commit, and the second Save adds none.
        Assert.Equal(commits + 1, prefs.Commits);
        Assert.NotEqual(before, RawDb.ReadBlob(_folder.Db, "key_Sum_Enemy_Die"));
        Assert.Equal(2, RawDb.RowCount(_folder.Db));
    }

    [Fact]
    public void AFailedSaveIsRetriedByTheNextOne()
    {
        using var prefs = new SecurePrefs(_folder.Db);
        prefs.SetInt("key_coin", 1);
        prefs.Save();

        using var log = new LogCapture(_folder.DbName);
        prefs.SetInt("key_coin", 2);
        prefs.SetInt("key_revive_coin", 3);
        using (var other = RawDb.Open(_folder.Db))
        {
            // Another writer holds the file: the save cannot go through.
            using (var hold = other.CreateCommand()) { hold.CommandText = "BEGIN IMMEDIATE"; hold.ExecuteNonQuery(); }
            prefs.Save();
            // A change made between two failed saves has to join those still waiting.
            prefs.SetInt("key_selecting_skin", 4);
            prefs.Save();
            Assert.Equal(StoreTrouble.WriteFailing, prefs.Trouble);
            Assert.Equal(2, prefs.GetInt("key_coin", 0));
        }
        // No failed save left a part behind: only the row from the first save is there.
        Assert.Equal(1, RawDb.RowCount(_folder.Db));
        // Two saves failed, but the trouble is logged once and not at each attempt.
        Assert.Contains("could not write", Assert.Single(log.Lines));

        // Nothing was set since the last failure, so this save can only write what the failed ones
        // kept: the new coin value and two new rows, three rows in all.
        prefs.Save();
        Assert.Equal(StoreTrouble.None, prefs.Trouble);
        Assert.Equal(3, RawDb.RowCount(_folder.Db));
        Assert.Contains("writing again", log.Lines[^1]);
        // Closed here so that the reopened store reads the file alone. The using disposes it a
        // second time at the end, which must do no harm.
        prefs.Dispose();
        using var reopened = new SecurePrefs(_folder.Db);
        Assert.Equal((2, 3, 4), (reopened.GetInt("key_coin"), reopened.GetInt("key_revive_coin"), reopened.GetInt("key_selecting_skin")));
    }

    [Fact]
    public void AKeyFileOthersCanReadIsMadePrivate()
    {
        if (OperatingSystem.IsWindows()) return;
        using (var prefs = new SecurePrefs(_folder.Db)) prefs.SetInt("key_coin", 12);
        // Mode 0644, which lets group and others read the key.
        File.SetUnixFileMode(_folder.KeyFile, UnixFileMode.UserRead | UnixFileMode.UserWrite | UnixFileMode.GroupRead | UnixFileMode.OtherRead);

        // Filters on the text of the warning, not on the store's name as elsewhere.
        using var log = new LogCapture("readable by other users");
        using (var prefs = new SecurePrefs(_folder.Db)) Assert.Equal(12, prefs.GetInt("key_coin"));

        Assert.Equal(UnixFileMode.UserRead | UnixFileMode.UserWrite, File.GetUnixFileMode(_folder.KeyFile));
        Assert.Single(log.Lines);
    }

    /// <summary>
    /// The store takes keys of 32 bytes. 31 and 33 lie on either side of that, 16 and 64 are half
    /// and double, so a key is neither padded nor cut to fit.
    /// </summary>
    [Theory]
    [InlineData(16)]
    [InlineData(31)]
    [InlineData(33)]
    [InlineData(64)]
    public void AKeySettingOfTheWrongLengthIsRefused(int bytes)
    {
        using var log = new LogCapture(_folder.DbName);
        // The text is valid Base64, so only its length can be the reason for the refusal.
        using var prefs = new SecurePrefs(_folder.Db, new SecurePrefsOptions { Key = Convert.ToBase64String(RandomNumberGenerator.GetBytes(bytes)) });
        prefs.SetInt("key_coin", 3);
        prefs.Save();

        Assert.False(prefs.IsPersistent);
        Assert.Equal(StoreTrouble.BadKeySetting, prefs.Trouble);
        Assert.Equal(3, prefs.GetInt("key_coin", 0));
        // The refusal comes before any file is made, be it database or key.
        Assert.Empty(_folder.FilesMatching("*"));
        Assert.Single(log.Lines);
    }

    [Fact]
    public void AnEmptyStoreBesideAnExistingKeyIsSetAside()
    {
        using (var prefs = new SecurePrefs(_folder.Db)) prefs.SetInt("key_coin", 50);
        // A journal left behind could still hold the rows, so it goes too; File.Delete does
        // nothing when there is none.
        File.Delete(_folder.Db + "-wal");
        // The key file stays. An empty database beside it means that saved values were lost, which
        // must be reported.
        File.WriteAllBytes(_folder.Db, []);

        using var log = new LogCapture(_folder.DbName);
        using (var prefs = new SecurePrefs(_folder.Db))
        {
            Assert.True(prefs.IsPersistent);
            prefs.SetInt("key_coin", 1);
        }
        Assert.Contains("empty", Assert.Single(log.Lines));
        string aside = Assert.Single(_folder.FilesMatching(_folder.DbName + ".corrupt-*"));
        // Length 0 shows that the file set aside is the emptied one.
        Assert.Equal(0, new FileInfo(Path.Combine(_folder.Path, aside)).Length);
    }

    [Fact]
    public void AnEmptyStoreBesideANewKeyIsSimplyNew()
    {
        // The same empty file, but with no key beside it: nothing was ever saved here, so there is
        // nothing to report or to set aside.
        File.WriteAllBytes(_folder.Db, []);
        using var log = new LogCapture(_folder.DbName);
        using (var prefs = new SecurePrefs(_folder.Db)) prefs.SetInt("key_coin", 1);
        Assert.Empty(log.Lines);
        Assert.Empty(_folder.FilesMatching("*.corrupt-*"));
    }

    /// <summary>
    /// Pairs a way of spoiling the folder with the trouble expected. The test knows "foreign table"
    /// by name and treats any other text as the key case, so a new entry needs its own branch
    /// there.
    /// </summary>
    public static TheoryData<string, StoreTrouble> Unkeepable => new()
    {
        { "foreign table", StoreTrouble.ForeignFile },
        { "key is a folder", StoreTrouble.KeyUnreadable },
    };

    [Theory]
    [MemberData(nameof(Unkeepable))]
    public void AStoreThatCannotBeKeptRunsInMemoryAndLeavesTheFilesAlone(string what, StoreTrouble trouble)
    {
        if (what == "foreign table")
        {
            using var db = RawDb.Open(_folder.Db);
            using var create = db.CreateCommand();
            create.CommandText = "CREATE TABLE prefs (id INTEGER PRIMARY KEY, name TEXT, data BLOB); INSERT INTO prefs (name) VALUES ('theirs')";
            create.ExecuteNonQuery();
        }
        else
        {
            Directory.CreateDirectory(_folder.KeyFile);
        }
        // Null in the key case, where no database exists yet. In the other case the connection is
        // closed by now, so the bytes are final.
        byte[]? dbBefore = File.Exists(_folder.Db) ? File.ReadAllBytes(_folder.Db) : null;

        using var log = new LogCapture(_folder.DbName);
        using (var prefs = new SecurePrefs(_folder.Db))
        {
            prefs.SetInt("key_coin", 8);
            prefs.Save();
            Assert.False(prefs.IsPersistent);
            Assert.Equal(trouble, prefs.Trouble);
            Assert.Equal(8, prefs.GetInt("key_coin"));
        }
        Assert.Contains("will not be kept", Assert.Single(log.Lines));
        Assert.Empty(_folder.FilesMatching("*.corrupt-*"));
        // No journal either: the store must not have begun to write to a file it does not own.
        Assert.Empty(_folder.FilesMatching("*-wal"));
        if (dbBefore is not null) Assert.Equal(dbBefore, File.ReadAllBytes(_folder.Db));
    }
}
