/*
 * Alters or withholds what SecurePrefs depends on, from single rows to the database file and the
 * key, and checks what it still returns and what it leaves on disk. The usual path is to fill a
 * store and dispose it so that the values reach the file, change that file through RawDb or File,
 * start a LogCapture, then reopen and count the warnings. MakeDamaged supplies the broken
 * databases. The key tests also cover StoreKey directly, with several threads racing to create one
 * file.
 */
using System.Security.Cryptography;
using System.Text.RegularExpressions;
using GlimmerVigil.Host.Storage;

namespace GlimmerVigil.Tests.Storage;

/// <summary>
/// xUnit runs the tests of one collection one after another. One test here sets an environment
/// variable, which the whole process shares.
/// </summary>
[Collection(ProcessWide.Name)]
public sealed class SecurePrefsTests : IDisposable
{
    private readonly StoreFolder _folder = new();

    public void Dispose() => _folder.Dispose();

    // Blob layout: format byte, nonce (12), ciphertext, tag (16); -1 is the last byte of the tag.
    [Theory]
    [InlineData(0)]
    [InlineData(1)]
    [InlineData(13)]
    [InlineData(-1)]
    public void AFlippedByteReadsAsTheDefaultAndSparesTheRest(int offset)
    {
        using (var prefs = new SecurePrefs(_folder.Db))
        {
            prefs.SetInt("key_coin", 424242);
            prefs.SetString("Current_Language", "Vietnamese");
            prefs.SetBool("KEY_Status_Sound", false);
        }
        byte[] blob = RawDb.ReadBlob(_folder.Db, "key_coin");
        // A negative offset counts from the end. The int blob has 1 + 12 + 5 + 16 = 34 bytes, so
        // -1 becomes index 33, and 13 is the first byte of ciphertext. One flipped bit in any
        // region must be noticed.
        blob[offset < 0 ? blob.Length + offset : offset] ^= 0x01;
        RawDb.WriteBlob(_folder.Db, "key_coin", blob);

        using var log = new LogCapture(_folder.DbName);
        using (var prefs = new SecurePrefs(_folder.Db))
        {
            Assert.Equal(-1, prefs.GetInt("key_coin", -1));
            Assert.False(prefs.HasKey("key_coin"));
            Assert.Equal("Vietnamese", prefs.GetString("Current_Language", "English"));
            Assert.False(prefs.GetBool("KEY_Status_Sound", true));

            // The key was asked for twice, by GetInt and HasKey, but is reported once.
            string line = Assert.Single(log.Lines);
            Assert.Contains("key_coin", line);
            Assert.DoesNotContain("424242", line);

            prefs.SetInt("key_coin", 5);
        }
        using (var prefs = new SecurePrefs(_folder.Db))
            Assert.Equal(5, prefs.GetInt("key_coin", -1));
        // Still the one line from before: the rewritten row opens without a warning.
        Assert.Single(log.Lines);
    }

    [Fact]
    public void AValueMovedUnderAnotherKeyDoesNotOpen()
    {
        using (var prefs = new SecurePrefs(_folder.Db))
        {
            prefs.SetInt("key_coin", 10);
            prefs.SetInt("key_revive_coin", 99999);
            prefs.SetInt("key_selecting_skin", 3);
        }
        // Both blobs are intact and sealed with the right store key, so only a tie between a value
        // and its key name can refuse them. Both are read before either is overwritten, or the
        // swap would copy one over the other.
        byte[] coin = RawDb.ReadBlob(_folder.Db, "key_coin");
        byte[] revive = RawDb.ReadBlob(_folder.Db, "key_revive_coin");
        RawDb.WriteBlob(_folder.Db, "key_coin", revive);
        RawDb.WriteBlob(_folder.Db, "key_revive_coin", coin);

        using var log = new LogCapture(_folder.DbName);
        using var reopened = new SecurePrefs(_folder.Db);
        // Without that tie key_coin would read 99999 here. Both swapped rows fall back to the
        // default, each with its own warning, while the third row still opens.
        Assert.Equal(0, reopened.GetInt("key_coin", 0));
        Assert.Equal(0, reopened.GetInt("key_revive_coin", 0));
        Assert.Equal(3, reopened.GetInt("key_selecting_skin", 0));
        Assert.Equal(2, log.Lines.Count);
    }

    /// <summary>
    /// The names are matched in MakeDamaged, where both garbage cases fall to the random bytes; the
    /// test itself adds the journal.
    /// </summary>
    public static TheoryData<string> Damages => ["garbage", "garbage with journal", "truncated", "text"];

    [Theory]
    [MemberData(nameof(Damages))]
    public void ADamagedDatabaseIsMovedAsideAndAFreshOneStarts(string damage)
    {
        byte[] damaged = MakeDamaged(damage);
        File.WriteAllBytes(_folder.Db, damaged);
        if (damage == "garbage with journal") File.WriteAllBytes(_folder.Db + "-wal", RandomNumberGenerator.GetBytes(5000));

        using var log = new LogCapture(_folder.DbName);
        using (var prefs = new SecurePrefs(_folder.Db))
        {
            Assert.True(prefs.IsPersistent);
            // "filler0" was a real row of the truncated store. Its absence shows that the new
            // store starts empty and takes nothing over from the damaged one.
            Assert.False(prefs.HasKey("filler0"));
            prefs.SetInt("key_coin", 77);
        }
        using (var prefs = new SecurePrefs(_folder.Db))
            Assert.Equal(77, prefs.GetInt("key_coin", 0));

        Assert.Contains("moved it aside", Assert.Single(log.Lines));
        // The journal moves along under the same new name plus "-wal", so it is left out to find
        // the one database.
        string aside = Assert.Single(_folder.FilesMatching(_folder.DbName + ".corrupt-*"), n => !n.EndsWith("-wal", StringComparison.Ordinal));
        Assert.Matches(new Regex(Regex.Escape(_folder.DbName) + @"\.corrupt-\d{8}-\d{6}$"), aside);
        // Moved, not repaired: the damaged bytes stay as they were for anyone who wants to recover
        // them.
        Assert.Equal(damaged, File.ReadAllBytes(Path.Combine(_folder.Path, aside)));
        if (damage == "garbage with journal") Assert.True(File.Exists(Path.Combine(_folder.Path, aside + "-wal")));
    }

    [Fact]
    public void TheKeyFileIsReadableByTheUserOnly()
    {
        if (OperatingSystem.IsWindows()) return;
        using (new SecurePrefs(_folder.Db)) { }

        Assert.Equal(32, new FileInfo(_folder.KeyFile).Length);
        Assert.Equal(UnixFileMode.UserRead | UnixFileMode.UserWrite, File.GetUnixFileMode(_folder.KeyFile));
    }

    [Fact]
    public void ProcessesStartingTogetherShareOneKey()
    {
        const int Racers = 8;
        // Holds each racer until all eight have arrived, so the calls to LoadOrCreate overlap.
        // That needs eight iterations running at once, hence the matching degree of parallelism.
        using var start = new Barrier(Racers);
        // Each racer writes only to its own index, so the arrays need no lock.
        var keys = new byte[Racers][];
        var created = new bool[Racers];
        Parallel.For(0, Racers, new ParallelOptions { MaxDegreeOfParallelism = Racers }, i =>
        {
            start.SignalAndWait();
            keys[i] = StoreKey.LoadOrCreate(_folder.KeyFile, out created[i]);
        });

        Assert.All(keys, k => Assert.Equal(keys[0], k));
        // One racer made the key and the others must have read that same one. The listing below
        // shows that none left a second file behind.
        Assert.Single(created, c => c);
        Assert.Equal(["store.key"], _folder.FilesMatching("store.key*"));
    }

    [Theory]
    [InlineData("option")]
    [InlineData("environment")]
    public void ASuppliedKeyIsUsedInsteadOfAFile(string source)
    {
        string key = Convert.ToBase64String(RandomNumberGenerator.GetBytes(32));
        // The folder's tag in the name keeps the variable apart from those of other tests.
        string variable = "GLIMMER_TEST_STORE_KEY_" + _folder.Tag;
        SecurePrefsOptions options = source == "option"
            ? new SecurePrefsOptions { Key = key }
            : new SecurePrefsOptions { KeyEnvironmentVariable = variable };
        // Set in both cases; with "option" nothing names the variable, so it has no effect.
        Environment.SetEnvironmentVariable(variable, key);
        try
        {
            using (var prefs = new SecurePrefs(_folder.Db, options))
                prefs.SetString("Current_Language", "Vietnamese");
            using (var prefs = new SecurePrefs(_folder.Db, options))
                Assert.Equal("Vietnamese", prefs.GetString("Current_Language", "English"));
            Assert.False(File.Exists(_folder.KeyFile));

            // Another key opens the same file but none of its values.
            var otherKey = new SecurePrefsOptions { Key = Convert.ToBase64String(RandomNumberGenerator.GetBytes(32)) };
            using (var prefs = new SecurePrefs(_folder.Db, otherKey))
                Assert.Equal("English", prefs.GetString("Current_Language", "English"));
            // A value that does not open under the wrong key must stay in the file, so that the
            // right key can still read it.
            Assert.Equal(1, RawDb.RowCount(_folder.Db));
        }
        finally
        {
            // Null removes the variable, even after a failed assertion, so nothing is left for the
            // rest of the process.
            Environment.SetEnvironmentVariable(variable, null);
        }
    }

    [Fact]
    public void AMalformedKeySettingLeavesTheDiskAlone()
    {
        using var log = new LogCapture(_folder.DbName);
        // Not Base64: with white space ignored seven letters remain, and the length must be a
        // multiple of four.
        using var prefs = new SecurePrefs(_folder.Db, new SecurePrefsOptions { Key = "not a key" });
        prefs.SetInt("key_coin", 3);

        Assert.False(prefs.IsPersistent);
        Assert.Equal(3, prefs.GetInt("key_coin", 0));
        Assert.Empty(_folder.FilesMatching("*"));
        Assert.Single(log.Lines);
    }

    [Fact]
    public void ALostKeyFileDoesNotSilentlyDestroyTheValues()
    {
        using (var prefs = new SecurePrefs(_folder.Db))
        {
            prefs.SetInt("key_coin", 500);
            prefs.SetInt("key_revive_coin", 2);
            prefs.SetBool("KEY_Is_Complete_Tutorial", true);
        }
        File.Delete(_folder.KeyFile);

        using var log = new LogCapture(_folder.DbName);
        using (var prefs = new SecurePrefs(_folder.Db))
        {
            Assert.Equal(0, prefs.GetInt("key_coin", 0));
            Assert.False(prefs.GetBool("KEY_Is_Complete_Tutorial", false));
            // One warning for the lost key, not one for each of the three rows it sealed.
            Assert.Contains("missing", Assert.Single(log.Lines));
            // The old rows are still there after the open and the failed reads, so putting the key
            // file back at this point could still recover them.
            Assert.Equal(3, RawDb.RowCount(_folder.Db));
            prefs.SetInt("key_coin", 40);
        }
        using (var prefs = new SecurePrefs(_folder.Db))
        {
            // The value opens in a later store, so the replacement key was itself kept on disk.
            Assert.Equal(40, prefs.GetInt("key_coin", 0));
            Assert.Equal(0, prefs.GetInt("key_revive_coin", 0));
        }
    }

    /// <summary>
    /// Returns the bytes only; the caller writes them to the path of the store under test.
    /// </summary>
    private byte[] MakeDamaged(string damage)
    {
        switch (damage)
        {
            case "truncated":
                // A real store of several pages, cut in the middle as by a failed copy.
                string source = Path.Combine(_folder.Path, "source.db");
                using (var prefs = new SecurePrefs(source))
                {
                    // 200 values of 300 chars come to at least 60,000 bytes, well over the eight
                    // pages checked below.
                    for (int i = 0; i < 200; i++) prefs.SetString("filler" + i, new string('x', 300));
                }
                byte[] whole = File.ReadAllBytes(source);
                // Makes sure that half of the file still spans several pages with its header
                // whole, so the damage is in the missing rest and not at the start.
                Assert.True(whole.Length >= 8 * 4096);
                File.Delete(source);
                return whole[..(whole.Length / 2)];
            case "text":
                return "{\"key_coin\": 100}"u8.ToArray();
            default:
                // Two pages' worth of random bytes, with no SQLite header to recognise.
                return RandomNumberGenerator.GetBytes(8192);
        }
    }
}
