/*
 * Makes the store fail under a game and checks that play goes on, the notice appears and the
 * values reach the disk once writing works again. A test opens a SecurePrefs and, except in the
 * read-only test, hands it to a GameRig that plays frames. The failure comes from a held write
 * lock, an unreadable key or a tiny file system mounted by TinyDisk. Kill counts are compared
 * through a second SecurePrefs, opened after the first is disposed, so they come from the file and
 * not from memory.
 */
using System.Diagnostics;
using GlimmerVigil.Core;
using GlimmerVigil.Host.Localization;
using GlimmerVigil.Host.Storage;
using GlimmerVigil.Persistence;
using GlimmerVigil.Tests.Journal;
using GlimmerVigil.UI;

namespace GlimmerVigil.Tests.Storage;

/// <summary>A run whose saves stop reaching the disk: it plays on, the player is told once, and nothing is lost when the disk comes back.</summary>
public sealed class SaveTroubleTests : IDisposable
{
    private readonly StoreFolder _folder = new();

    public void Dispose() => _folder.Dispose();

    [Fact]
    public void ARunWhoseSavesFailPlaysOnTellsThePlayerAndCatchesUp()
    {
        int kills;
        // The rig is disposed before the prefs, as usings unwind in reverse, so the store is still
        // open while the game shuts down.
        using (var prefs = new SecurePrefs(_folder.Db))
        using (var rig = new GameRig(autoplay: true, secure: prefs))
        {
            rig.Run(0);
            Assert.True(rig.Until(() => DataSaved.Get_Sum_Enemy_Die() > 5, 60f), "no kills to save");
            Assert.Equal(0, rig.Journal.Count(JournalKind.Screen, Save_Trouble_Notice.BannerName));

            int killsBefore = DataSaved.Get_Sum_Enemy_Die();
            int second = GameplayManager.Instance!.currentGameTime;
            using (var other = RawDb.Open(_folder.Db))
            {
                // Another writer holds the file, as a full disk would refuse it: every save of these frames fails.
                using (var hold = other.CreateCommand()) { hold.CommandText = "BEGIN IMMEDIATE"; hold.ExecuteNonQuery(); }
                // BEGIN IMMEDIATE took the write lock without changing anything, so only the
                // store's writes are blocked during these seconds.
                rig.Seconds(8f);

                // The clock counts whole seconds; 8 seconds of play must move it by at least 7,
                // which leaves one for rounding.
                Assert.True(GameplayManager.Instance!.currentGameTime >= second + 7, "the run stood still");
                Assert.True(DataSaved.Get_Sum_Enemy_Die() > killsBefore, "no kills while the disk was refused");
                var banner = rig.Find<Save_Trouble_Notice>()!;
                Assert.True(banner.m_Banner!.ActiveInHierarchy);
                Assert.Equal("Progress is not being saved right now; the game keeps trying.", banner.m_Text!.text);
                // The notice is already open, so this checks that its text follows a change of
                // language. The language is static state, hence the return to English before
                // anything else reads a text.
                LocalizationTable.Current.CurrentLanguage = "Vietnamese";
                rig.Frames();
                Assert.StartsWith("Tiến trình hiện không được lưu", banner.m_Text.text);
                LocalizationTable.Current.CurrentLanguage = "English";
            }
            // Closing the other connection ended its transaction and freed the file; this second
            // gives the game time to save again.
            rig.Seconds(1f);

            // Told once, and the notice went away by itself once the saves went through.
            Assert.Equal(["Save_Trouble open", "Save_Trouble close"], rig.Lines().Where(l => l.StartsWith("Save_Trouble ", StringComparison.Ordinal)));
            // Read after the last played frame, so no later kill can make the stored count differ.
            kills = DataSaved.Get_Sum_Enemy_Die();
            Assert.Equal(StoreTrouble.None, prefs.Trouble);
        }
        using var reopened = new SecurePrefs(_folder.Db);
        Assert.True(reopened.IsPersistent);
        // The default of -1 keeps a missing row from passing as a count of zero.
        Assert.Equal(kills, reopened.GetInt(UtilGame.Compose_Key(DataSaved.KEY_SUM_ENEMY_DIE), -1));
    }

    [Fact]
    public void AStoreThatCannotBeKeptIsOnTheHomeScreenFromTheStart()
    {
        // A folder at the key's path cannot be read as a file, whatever rights the user has.
        Directory.CreateDirectory(_folder.KeyFile); // a key nobody can read
        using var prefs = new SecurePrefs(_folder.Db);
        using var rig = new GameRig(secure: prefs);
        // Boots the home screen without starting a run, so the notice has to come from the state
        // of the store and not from a save that failed in play.
        rig.Boot(HomeSceneIndex);
        rig.Frames(3);

        var banner = rig.Find<Save_Trouble_Notice>()!;
        Assert.True(banner.m_Banner!.ActiveInHierarchy);
        Assert.Equal("Progress will not be saved this session: the save key cannot be read.", banner.m_Text!.text);
        Assert.Single(rig.Lines(), l => l == "Save_Trouble open");
    }

    /// <summary>A real full disk: a tiny file system (needs the right to mount one; skipped without it).</summary>
    [Fact]
    public void AFullDiskMidRunKeepsTheStoreIntact()
    {
        using var disk = TinyDisk.TryMount(_folder.Path, 256 * 1024);
        // Returning here counts as a pass, so a green result without mount rights says nothing
        // about a full disk.
        if (disk is null) return;
        string db = Path.Combine(disk.Path, "prefs.db");
        int kills;
        using (var prefs = new SecurePrefs(db))
        using (var rig = new GameRig(autoplay: true, secure: prefs))
        {
            rig.Run(0);
            Assert.True(rig.Until(() => DataSaved.Get_Sum_Enemy_Die() > 5, 60f), "no kills to save");
            disk.Fill();
            // Trouble need not show at once: a save may still fit into blocks the store's files
            // already own, so play goes on until one needs new space.
            Assert.True(rig.Until(() => prefs.Trouble == StoreTrouble.DiskFull, 120f), "the disk never filled");
            rig.Seconds(2f);
            Assert.Equal("Progress is not being saved: the disk is full. Free some space and it will be saved again.",
                rig.Find<Save_Trouble_Notice>()!.m_Text!.text);

            disk.Free();
            rig.Seconds(1f);
            Assert.Equal(StoreTrouble.None, prefs.Trouble);
            kills = DataSaved.Get_Sum_Enemy_Die();
        }
        using var reopened = new SecurePrefs(db);
        Assert.True(reopened.IsPersistent);
        Assert.Equal(kills, reopened.GetInt(UtilGame.Compose_Key(DataSaved.KEY_SUM_ENEMY_DIE), -1));
        // A full disk must not be taken for damage, which would have moved the store aside.
        Assert.Empty(Directory.GetFiles(disk.Path, "*.corrupt-*"));
    }

    /// <summary>A read-only folder (a file system mounted read-only; skipped without the right to mount one).</summary>
    [Fact]
    public void AReadOnlyFolderKeepsTheSessionInMemoryAndSaysWhy()
    {
        using var disk = TinyDisk.TryMount(_folder.Path, 256 * 1024);
        if (disk is null) return;
        string db = Path.Combine(disk.Path, "prefs.db");
        // The store has to exist, and be closed again, before the remount: Linux refuses to make a
        // file system read-only while a file on it is open for writing.
        using (var prefs = new SecurePrefs(db)) prefs.SetInt("key_coin", 70);
        byte[] before = File.ReadAllBytes(db);
        disk.MakeReadOnly();

        using (var prefs = new SecurePrefs(db))
        {
            Assert.False(prefs.IsPersistent);
            Assert.Equal(StoreTrouble.CannotWrite, prefs.Trouble);
            // Setting and saving must not throw here. The session sees 71 while the file keeps its
            // old bytes, compared below.
            prefs.SetInt("key_coin", 71);
            prefs.Save();
            Assert.Equal(71, prefs.GetInt("key_coin"));
        }
        Assert.Equal(before, File.ReadAllBytes(db));
    }

    private static int HomeSceneIndex => GlimmerVigil.Authoring.HomeScene.BuildIndex;

    /// <summary>
    /// A size-limited tmpfs mounted inside the test's folder. It is declared before the stores that
    /// live on it and so disposed after them, because umount refuses a file system with open files.
    /// </summary>
    private sealed class TinyDisk : IDisposable
    {
        private readonly string _filler;

        private TinyDisk(string path)
        {
            Path = path;
            _filler = System.IO.Path.Combine(path, "filler");
        }

        public string Path { get; }

        /// <summary>
        /// Gives null when not on Linux, or when mount is missing or refuses, as it does without
        /// the rights. For 256 * 1024 the option reads "size=262144".
        /// </summary>
        public static TinyDisk? TryMount(string under, int bytes)
        {
            if (!OperatingSystem.IsLinux()) return null;
            string path = System.IO.Path.Combine(under, "tiny");
            Directory.CreateDirectory(path);
            return Run("mount", "-t", "tmpfs", "-o", $"size={bytes}", "tmpfs", path) ? new TinyDisk(path) : null;
        }

        /// <summary>Takes every free byte.</summary>
        public void Fill()
        {
            using var filler = new FileStream(_filler, FileMode.Create);
            var block = new byte[4096];
            // The way out of the loop is the IOException of a full file system. Flushing each
            // block keeps it from waiting in the stream's buffer, so the failure comes inside the
            // try and not when the stream is disposed.
            try { while (true) { filler.Write(block); filler.Flush(); } }
            catch (IOException) { }
        }

        public void Free() => File.Delete(_filler);

        public void MakeReadOnly() => Assert.True(Run("mount", "-o", "remount,ro", Path));

        public void Dispose() => Run("umount", Path);

        /// <summary>
        /// True only for exit code 0. A command that cannot be started raises Win32Exception and
        /// counts as a refusal, so a machine without mount skips instead of failing. ArgumentList
        /// passes each argument whole, so a path with spaces needs no quotes.
        /// </summary>
        private static bool Run(string command, params string[] args)
        {
            try
            {
                var start = new ProcessStartInfo(command) { RedirectStandardError = true, UseShellExecute = false };
                foreach (var a in args) start.ArgumentList.Add(a);
                using var p = Process.Start(start)!;
                p.WaitForExit();
                return p.ExitCode == 0;
            }
            catch (System.ComponentModel.Win32Exception) { return false; }
        }
    }
}
