/*
 * Checks the static DataSaved records: their defaults, stored keys, limits, saving and change
 * notifications. Writes land in _w.Secure at once but are saved when World.Step closes the frame,
 * so tests compare SaveCount around a step. The constructor hooks three live data channels to
 * _raised, and Dispose unhooks them. Records can be read and written without a DataSaved
 * component, but channels are raised only while one is alive, so tests that expect an event build
 * it first. The restart test uses its own worlds and a database in a temporary folder.
 */
using GlimmerVigil.Host;
using GlimmerVigil.Host.Localization;
using GlimmerVigil.Host.Storage;
using GlimmerVigil.Persistence;
using GlimmerVigil.Tests.Storage;

namespace GlimmerVigil.Tests.Persistence;

public sealed class DataSavedTests : IDisposable
{
    private readonly PersistenceWorld _w = new();
    /// <summary>
    /// Labels in the order the channels fired, so a test can check both which events came and how
    /// many.
    /// </summary>
    private readonly List<string> _raised = [];
    /// <summary>
    /// Kept in fields because Dispose must remove the very delegates that were added; a new lambda
    /// with the same body would not match.
    /// </summary>
    private readonly Action _coin, _kills, _runCoins;

    public DataSavedTests()
    {
        _coin = () => _raised.Add("coin");
        _kills = () => _raised.Add("kills");
        _runCoins = () => _raised.Add("run coins");
        Live_Data_Channels.Coin_Change.OnValueChanged += _coin;
        Live_Data_Channels.Sum_Enemy_Die.OnValueChanged += _kills;
        Live_Data_Channels.Coin_In_Game.OnValueChanged += _runCoins;
    }

    public void Dispose()
    {
        Live_Data_Channels.Coin_Change.OnValueChanged -= _coin;
        Live_Data_Channels.Sum_Enemy_Die.OnValueChanged -= _kills;
        Live_Data_Channels.Coin_In_Game.OnValueChanged -= _runCoins;
        _w.Dispose();
    }

    /// <summary>
    /// The component registers itself as DataSaved.Instance, so most callers ignore the result and
    /// need only that it exists.
    /// </summary>
    private static DataSaved MakeInstance() => Objects.Build(() => new GameObject("DataSaved").AddComponent<DataSaved>());

    [Fact]
    public void AFreshInstallStartsFromTheDefaults()
    {
        Assert.Equal(0, DataSaved.Get_Sum_Coin());
        Assert.Equal(0, DataSaved.Get_Revive_Coin());
        Assert.Equal(0, DataSaved.Get_Loading_Map_Index());
        Assert.Equal(0, DataSaved.Get_Using_Skin());
        // Skin 0 is the one in use by default, yet it is not recorded as bought. Code that asks
        // whether a skin is owned cannot rely on this record for skin 0.
        Assert.False(DataSaved.Check_Buy_Skin(0));
        Assert.False(DataSaved.Check_Buy_Skin(1));
        Assert.Equal(0, DataSaved.Get_Sum_Enemy_Die());
        Assert.Equal(0, DataSaved.Get_Coin_In_Game());
        Assert.Equal(0, DataSaved.Get_Highest_Time_Score());
        Assert.Equal(0, DataSaved.Get_Play_Game_Time());
        Assert.Equal(0, DataSaved.Get_Player_Win_Fail_Time());
        // The sound switches default to on, so a missing key must not be read as false.
        Assert.True(DataSaved.Get_Status_Sound());
        Assert.True(DataSaved.Get_Status_Music());
        Assert.True(DataSaved.Get_Status_All_Sound());
        Assert.Equal("English", DataSaved.Get_Current_Language());
        Assert.False(DataSaved.Get_Is_Complete_Tutorial());
        Assert.False(DataSaved.Get_Is_Remove_Ads());
        Assert.False(UtilGame.GetBool(UtilGame.KEY_INSTALL, false));
        for (int map = 0; map < 10; map++)
        {
            Assert.False(DataSaved.Check_Player_Win_Map(map));
            Assert.Equal(0, DataSaved.Get_Player_Lose_In_Map(map));
            // A map without a record answers -1, which keeps it apart from a recorded wave index
            // of 0.
            Assert.Equal(-1, DataSaved.Get_Player_Lose_In_Map_WaveIndex(map));
        }
        // None of the reads above may cause a save of its own.
        Assert.Equal(0, _w.Secure.SaveCount);
    }

    /// <summary>
    /// Each row holds the logical key, the write and the expected value as text. Records kept per
    /// skin or per map carry the index at the end of the key, so Set_Buy_Skin(12) lands in
    /// key_buy_skin_12. The mixed casing is part of the keys: changing one would leave values
    /// already stored under the old spelling unread.
    /// </summary>
    public static TheoryData<string, Action, string> Writes => new()
    {
        { "key_coin", () => DataSaved.Set_Coin(5, false), "5" },
        { "key_revive_coin", () => DataSaved.Set_Revive_Coin(2), "2" },
        { "key_loading_map_index", () => DataSaved.Set_Loading_Map_Index(4), "4" },
        { "KEY_Is_Complete_Tutorial", () => DataSaved.Set_Is_Complete_Tutorial(true), "True" },
        { "key_selecting_skin", () => DataSaved.Set_Using_Skin(3), "3" },
        { "key_buy_skin_12", () => DataSaved.Set_Buy_Skin(12), "True" },
        { "key_Sum_Enemy_Die", () => DataSaved.Set_Sum_Enemy_Die(8, false), "8" },
        { "key_Coin_In_Game", () => DataSaved.Set_Coin_In_Game(9, false), "9" },
        { "KEY_Highest_Time_Score", () => DataSaved.Set_Highest_Time_Score(1200), "1200" },
        { "key_play_game_time", () => DataSaved.Set_Play_Game_Time(60), "60" },
        { "key_player_win_map_7", () => DataSaved.Set_Player_Win_Map(7), "True" },
        { "key_player_lose_in_map_3", () => DataSaved.Increase_Player_Lose_In_Map(3, 1), "1" },
        { "key_player_lose_in_map_waveIndex_3", () => DataSaved.Set_Player_Lose_In_Map_WaveIndex(3, 6), "6" },
        { "key_player_win_fail_time", () => DataSaved.Set_Player_Win_Fail_Time(4), "4" },
        { "KEY_Status_Sound", () => DataSaved.Set_Status_Sound(false), "False" },
        { "KEY_Status_Music", () => DataSaved.Set_Status_Music(false), "False" },
        { "Current_Language", () => DataSaved.Set_Current_Language("Vietnamese"), "Vietnamese" },
        { "KEY_REMOVEADS", () => DataSaved.Set_Is_Remove_Ads(true), "True" },
    };

    [Theory]
    [MemberData(nameof(Writes))]
    public void EachRecordLivesUnderItsKeyAndIsSavedWithItsFrame(string logicalKey, Action write, string stored)
    {
        // The identifier is the last part of the stored key, so it is fixed before the write.
        _w.Identifier = "com.glimmervigil.game";
        write();
        _w.World.Step();

        string key = logicalKey + "_none_com.glimmervigil.game";
        Assert.True(_w.Secure.HasKey(key), key);
        // The expected text picks the typed getter: "False" is read as a bool, "5" as an int,
        // "Vietnamese" as a string. The int default is int.MinValue, which no row expects, so a
        // missing value cannot pass for a stored one.
        string actual = stored switch
        {
            "True" or "False" => _w.Secure.GetBool(key).ToString(),
            _ when int.TryParse(stored, out _) => _w.Secure.GetInt(key, int.MinValue).ToString(),
            _ => _w.Secure.GetString(key),
        };
        Assert.Equal(stored, actual);
        Assert.Equal(1, _w.Secure.SaveCount);
    }

    /// <summary>
    /// Balance, amount spent, balance left: 300 - 120 leaves 180, while 300 - 500 would be -200 and
    /// is held at 0. The last row takes the largest int from an empty balance.
    /// </summary>
    [Theory]
    [InlineData(300, 500, 0)]
    [InlineData(300, 300, 0)]
    [InlineData(300, 120, 180)]
    [InlineData(0, int.MaxValue, 0)]
    public void SpendingCoinsStopsAtZero(int balance, int spent, int left)
    {
        MakeInstance();
        // Set quietly, so that the single "coin" expected below can come only from Decrease_Coin.
        DataSaved.Set_Coin(balance, false);

        DataSaved.Decrease_Coin(spent, true);

        Assert.Equal(left, DataSaved.Get_Sum_Coin());
        // The event follows the call, not a change in value: in the last row the balance stays 0
        // and "coin" is still raised.
        Assert.Equal(["coin"], _raised);
    }

    /// <summary>
    /// These three counters start at 0 and accept negative steps as they are, ending at -2, -30 and
    /// -1. Sharing the coin clamp with them would change what they store.
    /// </summary>
    [Fact]
    public void OnlyTheCoinBalanceIsClampedAtZero()
    {
        DataSaved.Add_Revive_Coin(-2);
        DataSaved.Increase_Play_Game_Time(-30);
        DataSaved.Increase_Player_Win_Fail_Time(-1);

        Assert.Equal(-2, DataSaved.Get_Revive_Coin());
        Assert.Equal(-30, DataSaved.Get_Play_Game_Time());
        Assert.Equal(-1, DataSaved.Get_Player_Win_Fail_Time());
    }

    /// <summary>
    /// Each row holds a name for the failure message, the write and the channels it should raise.
    /// Setters raise when asked even if the value stays the same, as "kill set" does with 0 on a
    /// fresh store. Increases by zero or less stay silent even when asked.
    /// </summary>
    public static TheoryData<string, Action, string[]> Notifications => new()
    {
        { "coin set", () => DataSaved.Set_Coin(10, true), ["coin"] },
        { "coin set quietly", () => DataSaved.Set_Coin(10, false), [] },
        { "coin increase", () => DataSaved.Increase_Coin(5, true), ["coin"] },
        { "coin increase of 0", () => DataSaved.Increase_Coin(0, true), [] },
        { "coin increase of -5", () => DataSaved.Increase_Coin(-5, true), [] },
        { "coin decrease quietly", () => DataSaved.Decrease_Coin(5, false), [] },
        { "kill set", () => DataSaved.Set_Sum_Enemy_Die(0, true), ["kills"] },
        { "kill increase", () => DataSaved.Increase_Sum_Enemy_Die(1, true), ["kills"] },
        { "kill increase of 0", () => DataSaved.Increase_Sum_Enemy_Die(0, true), [] },
        { "kill increase quietly", () => DataSaved.Increase_Sum_Enemy_Die(1, false), [] },
        { "run coin set", () => DataSaved.Set_Coin_In_Game(0, true), ["run coins"] },
        { "run coin increase", () => DataSaved.Increase_Coin_In_Game(50, true), ["run coins"] },
        { "run coin increase of -1", () => DataSaved.Increase_Coin_In_Game(-1, true), [] },
        { "revive coins", () => DataSaved.Add_Revive_Coin(1), [] },
    };

    [Theory]
    [MemberData(nameof(Notifications))]
    public void WritesRaiseTheirChannelOnlyWhenAsked(string what, Action write, string[] raised)
    {
        // Without a live instance nothing is raised, and the rows that expect an event would fail.
        MakeInstance();
        write();
        // Compared by hand, not with Assert.Equal, so that the message can name the row and list
        // what was really raised.
        Assert.True(raised.SequenceEqual(_raised), $"{what} raised [{string.Join(", ", _raised)}]");
    }

    [Fact]
    public void IncreasesThatChangeNothingWriteNothing()
    {
        DataSaved.Set_Coin(40, false);
        // Closes the frame to flush the setup write; otherwise its save would be counted against
        // the increases below.
        _w.World.Step();
        int saves = _w.Secure.SaveCount;

        DataSaved.Increase_Coin(0, true);
        DataSaved.Increase_Coin(-5, true);
        DataSaved.Increase_Sum_Enemy_Die(0, true);
        DataSaved.Increase_Coin_In_Game(-3, true);
        // A step saves whatever is pending, so an unchanged SaveCount afterwards shows that the
        // four calls left nothing to write.
        _w.World.Step();

        Assert.Equal(40, DataSaved.Get_Sum_Coin());
        Assert.Equal(saves, _w.Secure.SaveCount);
    }

    [Fact]
    public void TheIncreasesOfAFrameAreOneSave()
    {
        DataSaved.Set_Sum_Enemy_Die(0, false);
        _w.World.Step();
        int saves = _w.Secure.SaveCount;

        for (int i = 0; i < 5; i++) DataSaved.Increase_Sum_Enemy_Die(1, true);
        // The balance is 0 on the fresh store, so this lands exactly on int.MaxValue and the next
        // increase by 1 is the one that would overflow.
        DataSaved.Increase_Coin(int.MaxValue, false);
        DataSaved.Increase_Coin(1, false);

        Assert.Equal(5, DataSaved.Get_Sum_Enemy_Die());
        Assert.Equal(int.MaxValue, DataSaved.Get_Sum_Coin()); // stops at the top rather than wrapping negative
        _w.World.Step();
        // Seven calls on two records since the last step end in one save. The values could already
        // be read before it.
        Assert.Equal(saves + 1, _w.Secure.SaveCount);
    }

    [Fact]
    public void WithoutALiveInstanceTheWriteHappensAndNothingIsRaised()
    {
        var saved = MakeInstance();
        // Destroyed immediately, so the instance is already gone when the write on the next
        // statement looks for it.
        Objects.DestroyImmediate(saved.GameObject);

        DataSaved.Set_Coin(10, true);

        Assert.Equal(10, DataSaved.Get_Sum_Coin());
        Assert.Empty(_raised);
    }

    [Fact]
    public void AnInstanceWithoutChannelsRaisesNothing()
    {
        var saved = _w.World.Build(() =>
        {
            var d = new GameObject("DataSaved").AddComponent<DataSaved>();
            // Only two channel references are cleared. The run coin channel stays in place and
            // shows that the instance still raises what it can while skipping the missing ones.
            d.m_Live_Data_Coin_Change = null;
            d.m_Live_Data_Sum_Enemy_Die = null;
            return d;
        });

        DataSaved.Set_Coin(1, true);
        DataSaved.Set_Sum_Enemy_Die(1, true);
        DataSaved.Set_Coin_In_Game(1, true);

        Assert.Same(saved, DataSaved.Instance);
        Assert.Equal(["run coins"], _raised);
    }

    [Fact]
    public void TheInstanceSurvivesSceneLoadsAndASecondCopyRemovesItself()
    {
        // Order matters: the first component built keeps the Instance slot, and the later one is
        // the copy that goes.
        var first = MakeInstance();
        var second = MakeInstance();
        _w.World.LoadScene(_ => { }, index: 1);
        _w.World.Step();

        Assert.Same(first, DataSaved.Instance);
        Assert.True(first.IsAlive);
        Assert.False(second.IsAlive);
    }

    [Fact]
    public void BuyingASkinMarksThatSkinOnly()
    {
        DataSaved.Set_Buy_Skin(3);

        Assert.True(DataSaved.Check_Buy_Skin(3));
        // 30 and 13 both contain the digit 3, so a key matched by prefix or suffix would wrongly
        // report them as bought.
        Assert.False(DataSaved.Check_Buy_Skin(30));
        Assert.False(DataSaved.Check_Buy_Skin(13));
        Assert.False(DataSaved.Check_Buy_Skin(0));
    }

    /// <summary>
    /// The combined status is music OR sound, derived from the two switches, so one of them being
    /// on is enough.
    /// </summary>
    [Theory]
    [InlineData(true, true, true)]
    [InlineData(true, false, true)]
    [InlineData(false, true, true)]
    [InlineData(false, false, false)]
    public void AllSoundIsOffOnlyWhenMusicAndSoundAre(bool music, bool sound, bool all)
    {
        DataSaved.Set_Status_Music(music);
        DataSaved.Set_Status_Sound(sound);
        Assert.Equal(all, DataSaved.Get_Status_All_Sound());
    }

    /// <summary>
    /// A null row leaves the table in its starting language. "vi" shows that the code works as well
    /// as the name, and "Klingon" makes the table fall back to English, hence false.
    /// </summary>
    [Theory]
    [InlineData(null, false)]
    [InlineData("English", false)]
    [InlineData("Vietnamese", true)]
    [InlineData("vi", true)]
    [InlineData("Klingon", false)]
    public void VietnameseIsAskedOfTheLanguageTableNotTheRecord(string? current, bool vietnamese)
    {
        // The saved record is set to the opposite of the expected answer, so an implementation
        // that read the record instead of the table would fail in each row.
        DataSaved.Set_Current_Language(vietnamese ? "English" : "Vietnamese");
        if (current is not null) LocalizationTable.Current.CurrentLanguage = current;

        Assert.Equal(vietnamese, DataSaved.Is_Vietnamese_Lang());
    }

    [Fact]
    public void ProgressSurvivesARestartOnTheEncryptedStore()
    {
        using var folder = new StoreFolder();
        // Disposal runs in reverse order, prefs before world. No frame is stepped here, so the
        // values must have reached the database by the time both are closed.
        using (var world = new TestWorld())
        using (var prefs = new SecurePrefs(folder.Db))
        {
            // The store has to be installed before the first DataSaved call, or the writes would
            // not go to this database. The plain store is a new MemoryPrefs in both halves, so
            // nothing can carry over through it.
            PreferenceStores.Install(world.Host, prefs, new MemoryPrefs());
            DataSaved.Set_Coin(250, false);
            DataSaved.Decrease_Coin(100, false);
            DataSaved.Set_Buy_Skin(2);
            DataSaved.Set_Player_Lose_In_Map_WaveIndex(4, 3);
            DataSaved.Set_Current_Language("Vietnamese");
            DataSaved.Set_Status_Music(false);
            DataSaved.Increase_Sum_Enemy_Die(7, false);
        }

        // A new world and a new SecurePrefs on the same database stand for the next launch; only
        // what is on disk connects the two halves.
        using (var world = new TestWorld())
        using (var prefs = new SecurePrefs(folder.Db))
        {
            PreferenceStores.Install(world.Host, prefs, new MemoryPrefs());
            // 250 set, minus 100 spent, is 150.
            Assert.Equal(150, DataSaved.Get_Sum_Coin());
            Assert.True(DataSaved.Check_Buy_Skin(2));
            Assert.False(DataSaved.Check_Buy_Skin(1));
            Assert.Equal(3, DataSaved.Get_Player_Lose_In_Map_WaveIndex(4));
            // Map 5 was never written, so it still gives the default while its neighbour 4 gives
            // 3.
            Assert.Equal(-1, DataSaved.Get_Player_Lose_In_Map_WaveIndex(5));
            Assert.Equal("Vietnamese", DataSaved.Get_Current_Language());
            Assert.False(DataSaved.Get_Status_Music());
            Assert.True(DataSaved.Get_Status_Sound());
            Assert.Equal(7, DataSaved.Get_Sum_Enemy_Die());
            Assert.Empty(world.Errors);
            Assert.Empty(world.Warnings);
        }
    }
}
