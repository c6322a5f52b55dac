/*
 * Checks the run history at three levels: the table in the save database, the recorder that fills
 * it during a played run, and the runs tab that shows it. The storage tests add runs made by Run
 * and reopen the database, some after damaging it through a raw SQLite connection. The played
 * tests register a history with a GameRig host and step the game to its end or to the pause menu.
 * SecurePrefs keeps coins and unlocks in the same database file, so damage to the history must
 * leave them readable.
 */
using GlimmerVigil.Authoring;
using GlimmerVigil.Core;
using GlimmerVigil.Host.Storage;
using GlimmerVigil.Persistence;
using GlimmerVigil.Tests.Journal;
using GlimmerVigil.UI;
using Microsoft.Data.Sqlite;

namespace GlimmerVigil.Tests.Storage;

/// <summary>The run history: its own table in the save database, the last fifty runs, and a damaged table set aside with progress untouched.</summary>
public sealed class RunHistoryTests : IDisposable
{
    private readonly StoreFolder _folder = new();

    public void Dispose() => _folder.Dispose();

    /// <summary>
    /// The fields follow from n, so a run can be told from its neighbours, and Level gives n back.
    /// End times rise by a minute with n, which makes the order of adding and the order of ending
    /// the same.
    /// </summary>
    private static RunRecord Run(int n) => new()
    {
        Map = n % 10, Skin = 1, Seed = "s" + n, Result = n % 3 == 0 ? "win" : "death", RunSecond = 100 + n, Level = n, Kills = 10 * n,
        Coins = n, TopSkills = "SA003", EndedUtc = new DateTime(2027, 1, 1, 0, 0, 0, DateTimeKind.Utc).AddMinutes(n), ContentVersion = "c1",
        Replay = "run-" + n + ".gvr",
    };

    [Fact]
    public void It_keeps_the_last_fifty_runs_newest_first_and_lets_the_oldest_go_with_their_replays()
    {
        using var history = RunHistory.Open(_folder.Db)!;
        var dropped = new List<string>();
        // Three more than are kept, so the calls for runs 51, 52 and 53 each push out the oldest
        // and hand back its replay name.
        for (int n = 1; n <= 53; n++) dropped.AddRange(history.Add(Run(n)).droppedReplays);

        var kept = history.Recent();
        Assert.Equal(RunHistory.Keep, kept.Count);
        // Levels 4 to 53 remain, read from 53 downwards.
        Assert.Equal(Enumerable.Range(4, 50).Reverse(), kept.Select(r => r.Level));
        Assert.Equal(new[] { "run-1.gvr", "run-2.gvr", "run-3.gvr" }, dropped);
        // Every field back as written.
        Assert.Equal(Run(53) with { Id = kept[0].Id }, kept[0]);

        // Kept across a reopening.
        history.Dispose();
        using var again = RunHistory.Open(_folder.Db)!;
        Assert.Equal(50, again.Recent().Count);
        Assert.Null(again.SetAsideAs);
    }

    /// <summary>
    /// The first case replaces the table, while the others keep its layout and spoil one value in
    /// one row. Opening must therefore check the values as well as the columns, and one bad row
    /// sets the whole table aside.
    /// </summary>
    public static TheoryData<string, string[]> Damage => new()
    {
        { "another layout", ["DROP TABLE run_history", "CREATE TABLE run_history (id INTEGER PRIMARY KEY, what TEXT)", "INSERT INTO run_history VALUES (1, 'x')"] },
        { "a result nobody writes", ["UPDATE run_history SET result = 'banana' WHERE id = 2"] },
        { "text where a number goes", ["UPDATE run_history SET kills = 'many' WHERE id = 1"] },
        { "a date that is not one", ["UPDATE run_history SET ended_at = 'yesterday' WHERE id = 3"] },
    };

    [Theory]
    [MemberData(nameof(Damage))]
    public void A_damaged_history_is_set_aside_and_coins_and_unlocks_stay(string why, string[] damage)
    {
        // Both stores are closed at the end of this block, before the raw connection changes the
        // file beneath them.
        using (var prefs = new SecurePrefs(_folder.Db))
        {
            prefs.SetInt(DataSaved.KEY_COIN, 4321);
            prefs.SetBool(DataSaved.KEY_BUY_SKIN + "3", true);
            prefs.SetInt(DataSaved.KEY_PLAY_GAME_TIME, 7200);
            prefs.Save();
            using var history = RunHistory.Open(_folder.Db)!;
            for (int n = 1; n <= 3; n++) history.Add(Run(n));
        }
        // Without pooling, disposing the connection really closes the file and does not leave it
        // held for reuse.
        using (var raw = new SqliteConnection($"Data Source={_folder.Db};Pooling=False"))
        {
            raw.Open();
            foreach (var sql in damage)
            {
                using var cmd = raw.CreateCommand();
                cmd.CommandText = sql;
                cmd.ExecuteNonQuery();
            }
        }

        using (var prefs = new SecurePrefs(_folder.Db))
        using (var history = RunHistory.Open(_folder.Db)!)
        {
            Assert.True(history.SetAsideAs is not null, why);
            Assert.StartsWith("run_history_damaged_", history.SetAsideAs);
            Assert.Empty(history.Recent());
            // A fresh, empty table has taken the old one's place, so runs can be recorded again at
            // once.
            history.Add(Run(9));
            Assert.Single(history.Recent());
            Assert.Equal(4321, prefs.GetInt(DataSaved.KEY_COIN));
            Assert.True(prefs.GetBool(DataSaved.KEY_BUY_SKIN + "3"));
            Assert.Equal(7200, prefs.GetInt(DataSaved.KEY_PLAY_GAME_TIME));
        }
        // The damaged rows are still there for whoever wants them.
        using var check = new SqliteConnection($"Data Source={_folder.Db};Pooling=False");
        check.Open();
        using var count = check.CreateCommand();
        count.CommandText = "SELECT count(*) FROM sqlite_master WHERE name LIKE 'run_history_damaged_%'";
        Assert.Equal(1L, (long)count.ExecuteScalar()!);
    }

    [Fact]
    public void Broken_pages_of_the_history_set_aside_the_history_and_leave_every_record_of_progress()
    {
        using (var prefs = new SecurePrefs(_folder.Db))
        {
            prefs.SetInt(DataSaved.KEY_COIN, 4321);
            prefs.Save();
            using var history = RunHistory.Open(_folder.Db)!;
            // Fifty rows with 300 characters of skills each come to at least 15,000 bytes, more
            // than one page at SQLite's usual 4096.
            for (int n = 1; n <= RunHistory.Keep; n++) history.Add(Run(n) with { TopSkills = new string('S', 300) });
        }
        long root, pageSize;
        using (var raw = new SqliteConnection($"Data Source={_folder.Db};Pooling=False"))
        {
            raw.Open();
            using var cmd = raw.CreateCommand();
            // Moves what is still in the write-ahead log into the main file. Otherwise an intact
            // copy of the page could be read from that log and hide the damage.
            cmd.CommandText = "PRAGMA wal_checkpoint(TRUNCATE)";
            cmd.ExecuteNonQuery();
            cmd.CommandText = "SELECT rootpage FROM sqlite_master WHERE name = 'run_history'";
            root = (long)cmd.ExecuteScalar()!;
            cmd.CommandText = "PRAGMA page_size";
            pageSize = (long)cmd.ExecuteScalar()!;
        }
        // Scribble over the history's root page, as a bad sector would.
        using (var file = new FileStream(_folder.Db, FileMode.Open, FileAccess.ReadWrite))
        {
            // SQLite numbers its pages from 1, so root page 5 with 4096-byte pages starts at 4 *
            // 4096 = 16384.
            file.Position = (root - 1) * pageSize;
            file.Write(Enumerable.Repeat((byte)0xA5, (int)pageSize).ToArray());
        }

        using var again = new SecurePrefs(_folder.Db);
        Assert.Equal(4321, again.GetInt(DataSaved.KEY_COIN));
        // The database as a whole must not be set aside, since that would take the progress with
        // it.
        Assert.Empty(_folder.FilesMatching("*.corrupt-*"));
        using var reopened = RunHistory.Open(_folder.Db)!;
        Assert.StartsWith("run_history_damaged_", reopened.SetAsideAs);
        reopened.Add(Run(1));
        Assert.Single(reopened.Recent());
    }

    [Fact]
    public void A_lost_run_is_written_once_when_the_result_opens_with_its_figures()
    {
        using var history = RunHistory.Open(_folder.Db)!;
        using var rig = new GameRig(autoplay: true, takeRevives: false);
        // Registered before the run begins, so that the run is written to the history this test
        // holds.
        rig.Host.RegisterService(history);
        rig.Run(2);
        rig.Seconds(30f);
        // More damage than the character can survive; with revives declined, the run goes on to
        // the result screen.
        GameplayManager.playerCharacter!.DealDamage(1_000_000);
        Assert.True(rig.Until(() => GameplayUI.Instance?.m_UI_Win_Lose is { IsShown: true }, 30f));
        // Gives a second write time to appear before the single record is asserted.
        rig.Seconds(2f);

        var run = Assert.Single(history.Recent());
        Assert.Equal(2, run.Map);
        Assert.Equal("death", run.Result);
        Assert.Equal(DataSaved.Get_Sum_Enemy_Die(), run.Kills);
        // Thirty seconds of automatic play must have killed something, or the comparison above
        // would pass as 0 against 0.
        Assert.True(run.Kills > 0);
        Assert.Equal(GameplayManager.Instance!.currentGameTime, run.RunSecond);
        Assert.Equal(DataSaved.Get_Coin_In_Game(), run.Coins);
        Assert.Equal(RunRecorder.TopSkills(RunTally.Instance), run.TopSkills);
        Assert.StartsWith("SA", run.TopSkills);
        Assert.Equal(ContentVersion.Current, run.ContentVersion);
        Assert.Equal(RunRecorder.Instance!.Seed, run.Seed);

        // Going home afterwards writes nothing more.
        rig.CloseAdvertisements();
        rig.Press(GameplayUI.Instance!.m_UI_Win_Lose!.okButton!);
        rig.Seconds(3f);
        Assert.Single(history.Recent());
    }

    [Fact]
    public void A_run_left_from_the_pause_is_kept_as_quit()
    {
        using var history = RunHistory.Open(_folder.Db)!;
        using var rig = new GameRig(unattended: true);
        rig.Host.RegisterService(history);
        rig.Run(0);
        // Game time must pass before leaving, so that the record has a run second to check.
        rig.Seconds(12f);
        var ui = GameplayUI.Instance!;
        rig.Press(ui.pauseButton!);
        rig.Seconds(1f);
        rig.Press(ui.m_UI_Pause!.homeButton!);
        rig.Seconds(1f);
        // Leaving takes three presses, pause, home and confirm, with a second stepped after each
        // of the first two so that the next panel is open.
        rig.Press(ui.m_UI_Pause.m_UI_Confirm_Back_Home!.leaveButton!);
        rig.Seconds(3f);
        var run = Assert.Single(history.Recent());
        Assert.Equal("quit", run.Result);
        Assert.Equal(0, run.Map);
        // Twelve seconds stepped, the loading screen's among them.
        Assert.InRange(run.RunSecond, 5, 12);
    }

    [Fact]
    public void The_runs_tab_lists_the_history_newest_first_and_marks_the_best_of_each_map()
    {
        using var history = RunHistory.Open(_folder.Db)!;
        RunRecord R(int map, string result, int second, int kills) => new()
        {
            Map = map, Result = result, RunSecond = second, Kills = kills, Level = 9, Coins = 12, Seed = "x", TopSkills = "SSA01,SA005,SA003",
            EndedUtc = DateTime.UtcNow, ContentVersion = ContentVersion.Current,
        };
        // The ids are in the order of adding, oldest first, so the tab must show them reversed.
        var ids = new[]
        {
            history.Add(R(0, "death", 700, 900)).id,
            history.Add(R(0, "win", 1200, 5000)).id,   // the best of map 0: a win
            history.Add(R(1, "death", 300, 100)).id,
            history.Add(R(1, "death", 500, 80)).id,    // the best of map 1: the longest
            history.Add(R(0, "quit", 40, 3)).id,
        };
        using var rig = new GameRig();
        rig.Host.RegisterService(history);
        rig.Boot(HomeScene.BuildIndex);
        rig.Seconds(0.5f);
        rig.CloseAdvertisements();
        var home = rig.Find<UI_Home>()!;
        int mark = rig.Mark();
        rig.Press(home.tabToggles[2]!);
        GameRig.InOrder(rig.Lines(mark), "TabRuns open");

        var runs = home.m_Layout_Runs!;
        Assert.Equal(ids.Reverse(), runs.Shown.Select(r => r.Id));
        // Newest first, the lines are the quit, the 500-second death, the 300-second death, the
        // win and the 700-second death. On map 1 the longer run is best although it has fewer
        // kills, 80 against 100.
        Assert.Equal(new[] { false, true, false, true, false }, runs.lines.Take(5).Select(l => l.Best.GameObject.ActiveSelf));
        Assert.False(runs.lines[5].Root.ActiveSelf);
        Assert.False(runs.m_Txt_Empty!.GameObject.ActiveSelf);
        var line = runs.lines[3];
        Assert.Equal("WON", line.Result.Shown);
        Assert.Equal("20:00", line.Time.text);
        Assert.Equal("5,000", line.Kills.text);
        Assert.Equal("1. Whispering Meadow", line.Map.text);
        Assert.All(line.Skills, icon => Assert.True(icon.GameObject.ActiveSelf && icon.sprite is not null));
        // No replay was kept of these: the line says so in place of "watch".
        Assert.False(line.Watch.GameObject.ActiveSelf);
        Assert.Equal("Runs_No_Replay", line.Why.term);
        Assert.Empty(rig.W.Errors);
    }

    /// <summary>
    /// Stands in for the replay player: it notes the path it is asked for and reports success
    /// without playing anything.
    /// </summary>
    private sealed class Watcher : IReplayWatcher
    {
        public readonly List<string> Asked = new();
        public bool Watch(string replayPath)
        {
            Asked.Add(replayPath);
            return true;
        }
    }

    [Fact]
    public void Watch_is_offered_for_a_replay_of_this_content_and_the_others_say_why_not()
    {
        using var history = RunHistory.Open(_folder.Db)!;
        string replays = Path.Combine(_folder.Path, Replays.Folder);
        Directory.CreateDirectory(replays);
        File.WriteAllText(Path.Combine(replays, "now.gvr"), "x");
        File.WriteAllText(Path.Combine(replays, "old.gvr"), "x");
        history.Add(Run(1) with { Replay = "gone.gvr", ContentVersion = ContentVersion.Current });
        // The file for this run exists, so the content version is the one thing that rules it out.
        // The run before has the reverse: the current version but no file.
        history.Add(Run(2) with { Replay = "old.gvr", ContentVersion = "000000000000" });
        history.Add(Run(3) with { Replay = "now.gvr", ContentVersion = ContentVersion.Current });
        using var rig = new GameRig();
        // The tab looks for replays below the persistent data path, so it must point to the folder
        // holding the two files written above.
        rig.Host.Application.persistentDataPath = _folder.Path;
        rig.Host.RegisterService(history);
        var watcher = new Watcher();
        rig.Host.RegisterService<IReplayWatcher>(watcher);
        rig.Boot(HomeScene.BuildIndex);
        rig.Seconds(0.5f);
        rig.CloseAdvertisements();
        var home = rig.Find<UI_Home>()!;
        rig.Press(home.tabToggles[2]!);
        var lines = home.m_Layout_Runs!.lines;

        Assert.False(lines[1].Watch.GameObject.ActiveSelf);
        Assert.Equal("Runs_Old_Content", lines[1].Why.term);
        Assert.False(lines[2].Watch.GameObject.ActiveSelf);
        Assert.Equal("Runs_Replay_Missing", lines[2].Why.term);
        Assert.False(lines[0].Why.GameObject.ActiveSelf);
        rig.Press(lines[0].Watch);
        // The watcher receives the full path, although the history stores just the file name.
        Assert.Equal(new[] { Path.Combine(replays, "now.gvr") }, watcher.Asked);
    }
}
