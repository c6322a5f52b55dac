/*
 * Tests the home scene's maps, skin shop, coins, tabs and notices, along with the content file
 * behind them and the flying coin effect. Most tests go through HomeFixture, which installs the
 * preference stores, lets the test write its starting state through DataSaved, and only then loads
 * the scene and looks up its screens. Tests then press buttons or call the handlers directly, step
 * the world so that slides and fades can finish, and compare the screens with what DataSaved
 * holds. The content tests only parse JSON, and the coin effect tests build a small scene of their
 * own.
 */
using System.Numerics;
using GlimmerVigil.Authoring;
using GlimmerVigil.Enemies;
using GlimmerVigil.Host;
using GlimmerVigil.Host.Storage;
using GlimmerVigil.Host.UI;
using GlimmerVigil.Persistence;
using GlimmerVigil.Player;
using GlimmerVigil.UI;

namespace GlimmerVigil.Tests.UI.Screens;

/// <summary>The real home scene on a store the test fills in before the scene is built.</summary>
internal sealed class HomeFixture : IDisposable
{
    public readonly TestWorld W = new();

    /// <summary>
    /// The order matters. The stores go in first because the before callback writes through
    /// DataSaved, and the callback runs ahead of the scene load because the screens take their
    /// starting state from those values. A test that passes its own secure store keeps ownership of
    /// it: Dispose only ends the world.
    /// </summary>
    public HomeFixture(IPrefsStore? secure = null, Action? before = null, BootOptions? options = null)
    {
        PreferenceStores.Install(W.Host, secure ?? new MemoryPrefs(), new MemoryPrefs());
        W.Host.Input.ScreenWidth = 540;
        W.Host.Input.ScreenHeight = 960;
        GameBoot.Configure(W.Host, options ?? new BootOptions());
        // An empty scene takes the gameplay index, so a successful Start shows up as a change of
        // ActiveScene without a real run being built.
        W.Host.Scenes.Register(new SceneDefinition(GameplayScene.BuildIndex, "RunStandIn", _ => { }));
        before?.Invoke();
        W.Host.Scenes.LoadSceneImmediate(HomeScene.BuildIndex);
        // The scene runs two frames before the lookups, so tests begin with screens that have
        // already started.
        W.Step(2);
        Home = Find<UI_Home>();
        Maps = Home.m_Tab_Home_Controller!.m_Layout_Map!;
        Shop = Find<SkinUI>();
    }

    public UI_Home Home { get; }
    public Layout_Map Maps { get; }
    public SkinUI Shop { get; }
    public Item_Map Centre => Maps.m_Item_Map_Center!;
    public int ActiveScene => W.Host.Scenes.ActiveScene.BuildIndex;

    /// <summary>
    /// Walks the roots of the active scene in order and returns the first match. Inactive objects
    /// are included because screens such as the coin notice are hidden until needed. A missing
    /// screen throws here, with its type name, and does not surface later as a null.
    /// </summary>
    public T Find<T>() where T : Component
    {
        var roots = new List<GameObject>();
        W.Host.Scenes.ActiveScene.GetRootObjects(roots);
        foreach (var r in roots)
            if (r.GetComponentInChildren<T>(includeInactive: true) is { } c) return c;
        throw new InvalidOperationException(typeof(T).Name + " not found");
    }

    /// <summary>Slides to the next map and lets the slide finish.</summary>
    public void Next()
    {
        Maps._Btn_Next_Map_OnClick();
        // The extra 0.1 s takes the wait past the end of the slide; a press that came earlier
        // would be ignored.
        W.StepSeconds(Maps.m_Time_Transaction + 0.1f);
    }

    /// <summary>
    /// A null component counts as hidden, and so does one that is active itself but sits under an
    /// inactive parent.
    /// </summary>
    public static bool Shown(Component? c) => c is not null && c.GameObject.ActiveInHierarchy;

    public void Dispose() => W.Dispose();
}

public class HomeTests
{
    [Fact]
    public void A_new_player_sees_the_first_map_open_with_the_worn_skin_on_it_and_skin_0_worn()
    {
        // Nothing is written before the load, so all that is checked here comes from the defaults
        // of an empty store.
        using var f = new HomeFixture();
        Assert.Equal(0, f.Maps.m_Id_Map_Selected);
        Assert.Equal("1. Whispering Meadow", f.Maps.m_Txt_Title!.text);
        Assert.True(HomeFixture.Shown(f.Maps.m_Start_Button));
        Assert.False(HomeFixture.Shown(f.Maps.m_Obj_Btn_Prev?.GetComponent<Button>()));
        Assert.True(f.Centre.characterTransforms[0]!.GameObject.ActiveSelf);
        Assert.False(f.Centre.lockImage!.ActiveSelf);
        Assert.True(HomeFixture.Shown(f.Shop.usingButton));
        Assert.False(HomeFixture.Shown(f.Shop.buyButton));
        Assert.Equal("x0", f.Home.m_Revive_Coin_Text!.text);
        Assert.Empty(f.W.Errors);
    }

    [Theory]
    [InlineData(599, true)]
    [InlineData(600, false)]
    public void A_locked_map_opens_at_its_unlock_time_and_cannot_be_started_before(int played, bool locked)
    {
        // The second map unlocks at 600, and the rows sit on both sides of that limit: 599 is
        // still locked and exactly 600 is open.
        using var f = new HomeFixture(before: () => DataSaved.Set_Play_Game_Time(played));
        f.Next();
        Assert.Equal(1, f.Maps.m_Id_Map_Selected);
        Assert.Equal(600, f.Centre.m_Model_Item_Map.unlockTime);
        Assert.Equal(locked, f.Centre.lockImage!.ActiveSelf);
        Assert.Equal(!locked, f.Centre.characterTransforms[0]!.GameObject.ActiveSelf);
        Assert.Equal(locked ? Item_Map.Locked_Tint : Color.white, f.Centre.m_Icon_Map!.color);
        Assert.Equal(!locked, HomeFixture.Shown(f.Maps.m_Start_Button));

        // Calling the handler skips the button, which is hidden for a locked map, so the locked
        // row proves that the start itself is refused.
        f.Home._Btn_Start_Click();
        f.W.StepSeconds(0.5f);
        Assert.Equal(locked ? HomeScene.BuildIndex : GameplayScene.BuildIndex, f.ActiveScene);
        // The map on show is stored even while it is locked; only starting it is blocked.
        Assert.Equal(1, DataSaved.Get_Loading_Map_Index());
    }

    [Fact]
    public void A_second_press_during_a_slide_is_ignored_and_the_ends_hide_their_arrow()
    {
        using var f = new HomeFixture();
        f.Maps._Btn_Next_Map_OnClick();
        // The first slide is still running after 0.3 s, so the next press has to be dropped. If it
        // were queued or obeyed, the index below would be 2.
        f.W.StepSeconds(0.3f);
        f.Maps._Btn_Next_Map_OnClick();
        f.W.StepSeconds(f.Maps.m_Time_Transaction + 0.1f);
        Assert.Equal(1, f.Maps.m_Id_Map_Selected);
        Assert.Equal(1, DataSaved.Get_Loading_Map_Index());
        Assert.False(f.Maps.m_Is_Lock_Click);

        // Eight of these twelve presses go from map 1 to the last index, 9. The other four must
        // change nothing, and no card is left waiting on the right.
        for (int i = 0; i < 12; i++) f.Next();
        Assert.Equal(9, f.Maps.m_Id_Map_Selected);
        Assert.False(f.Maps.m_Obj_Btn_Next!.ActiveSelf);
        Assert.Null(f.Maps.m_Item_Map_Right);
        Assert.Equal("10. Ashen Badlands", f.Maps.m_Txt_Title!.text);
    }

    [Theory]
    [InlineData(0, true)]      // map 2 still locked: Start hides as the card comes in
    [InlineData(600, false)]   // map 2 open: Start mid-slide plays map 2
    public void The_title_the_lock_and_Start_follow_the_card_coming_in_from_the_press_on(int played, bool locked)
    {
        using var f = new HomeFixture(before: () => DataSaved.Set_Play_Game_Time(played));
        f.Maps._Btn_Next_Map_OnClick();
        f.W.StepSeconds(0.2f);
        // The click lock is still on, which shows that the checks below happen in the middle of
        // the slide and not after it.
        Assert.True(f.Maps.m_Is_Lock_Click);
        Assert.StartsWith("2. ", f.Maps.m_Txt_Title!.text);
        Assert.Equal(1, DataSaved.Get_Loading_Map_Index());
        Assert.Equal(!locked, HomeFixture.Shown(f.Maps.m_Start_Button));
        Assert.Equal(locked, f.Maps.m_Obj_Locked_Hint!.ActiveInHierarchy);

        // Start goes by the incoming map although its card has not settled: at 600 the run begins
        // on index 1, at 0 the home scene stays.
        f.Home._Btn_Start_Click();
        f.W.StepSeconds(0.5f);
        Assert.Equal(locked ? HomeScene.BuildIndex : GameplayScene.BuildIndex, f.ActiveScene);
        Assert.Equal(1, DataSaved.Get_Loading_Map_Index());
    }

    [Fact]
    public void Buying_a_skin_needs_its_whole_price_and_a_bought_skin_is_worn_on_the_cards()
    {
        // One coin less than the price of skin 1, so a single added coin is what tips the purchase
        // over.
        using var f = new HomeFixture(before: () => DataSaved.Set_Coin(7999, false));
        int price = f.Shop.Price_Of(1);
        Assert.Equal(8000, price);
        f.Shop.OnSkinItemChange(1);
        Assert.True(HomeFixture.Shown(f.Shop.buyButton));
        Assert.False(f.Shop.buyButton!.interactable);
        Assert.Equal("8000", f.Shop.buyButtonText!.text);

        // BuySkin is called past the disabled button and must check the price itself: no coins go
        // and the skin stays unowned.
        f.Shop.BuySkin();
        Assert.Equal(7999, DataSaved.Get_Sum_Coin());
        Assert.False(DataSaved.Check_Buy_Skin(1));

        // The shop is neither called nor stepped after this, so the buy button has to react to the
        // coin change on its own.
        DataSaved.Increase_Coin(1, true);
        Assert.True(f.Shop.buyButton.interactable);
        f.Shop.buyButton.Click();
        Assert.Equal(0, DataSaved.Get_Sum_Coin());
        Assert.True(DataSaved.Check_Buy_Skin(1));
        Assert.True(HomeFixture.Shown(f.Shop.useButton));
        Assert.False(HomeFixture.Shown(f.Shop.buyButton));

        // -1 is no skin id, so the later check for 1 fails if the event is not raised.
        int raised = -1;
        Action<int> listen = id => raised = id;
        SkinUI.OnSelectingSkinChange += listen;
        // The event is static and would keep this listener for later tests, so it is removed even
        // when the click throws.
        try { f.Shop.useButton!.Click(); }
        finally { SkinUI.OnSelectingSkinChange -= listen; }
        Assert.Equal(1, raised);
        Assert.Equal(1, DataSaved.Get_Using_Skin());
        Assert.True(HomeFixture.Shown(f.Shop.usingButton));
        // The card holds one character per skin, indexed by skin id, so wearing skin 1 turns entry
        // 1 on and entry 0 off.
        Assert.True(f.Centre.characterTransforms[1]!.GameObject.ActiveSelf);
        Assert.False(f.Centre.characterTransforms[0]!.GameObject.ActiveSelf);

        // Skin 0 is owned from the start: it offers wear, never a price.
        f.Shop.OnSkinItemChange(0);
        Assert.True(HomeFixture.Shown(f.Shop.useButton));
        Assert.False(HomeFixture.Shown(f.Shop.buyButton));
        Assert.Empty(f.W.Errors);
    }

    [Theory]
    [InlineData(499, 499, 0, true)]
    [InlineData(500, 0, 1, false)]
    public void A_revive_coin_costs_500_coins_and_too_few_open_the_notice_instead(int coins, int coinsAfter, int reviveCoins, bool notice)
    {
        using var f = new HomeFixture(before: () => DataSaved.Set_Coin(coins, false));
        // With 499 coins nothing is spent and the notice opens; with exactly 500 the balance drops
        // to 0, one revive coin is added and the notice stays shut.
        f.Home.reviveButton!.Click();
        Assert.Equal(coinsAfter, DataSaved.Get_Sum_Coin());
        Assert.Equal(reviveCoins, DataSaved.Get_Revive_Coin());
        Assert.Equal("x" + reviveCoins, f.Home.m_Revive_Coin_Text!.text);
        Assert.Equal(notice, f.Find<Notice_Not_Enough_Coin>().IsShown);
        // The coin counter is compared after one more frame, while the stored amounts and the
        // revive text are already right straight after the click.
        f.W.Step();
        Assert.Equal(coinsAfter.ToString(), f.Find<ShowCoinNumber>().coinText!.text);
    }

    [Fact]
    public void Without_a_video_the_notice_offers_it_disabled_and_with_one_its_coins_count_up_then_it_closes()
    {
        // 120 coins are fewer than the 500 a revive coin costs, so each press on revive below
        // opens the notice.
        using var f = new HomeFixture(before: () => DataSaved.Set_Coin(120, false));
        var notice = f.Find<Notice_Not_Enough_Coin>();
        f.Home._Btn_Revive_OnClick();
        f.W.Step();
        Assert.True(notice.IsShown);
        // No IRewardedVideo service is registered yet, so the button is shown disabled next to the
        // no-video hint, and the click below must not add coins.
        Assert.False(notice.m_Btn_Ads_Coin!.interactable);
        Assert.True(notice.m_Obj_No_Video!.ActiveSelf);
        notice.m_Btn_Ads_Coin.Click();
        Assert.Equal(120, DataSaved.Get_Sum_Coin());
        notice._Btn_Close_OnClick();
        Assert.False(notice.IsShown);

        var video = new FakeVideo();
        // The service is registered while the notice is closed; opening it again is what makes it
        // look for a video and enable the button.
        f.W.Host.RegisterService<IRewardedVideo>(video);
        f.Home._Btn_Revive_OnClick();
        f.W.Step();
        Assert.True(notice.m_Btn_Ads_Coin.interactable);
        notice.m_Btn_Ads_Coin.Click();
        Assert.Equal(1, video.Shown);
        // Passing true to the pending callback reports the video as watched. The 100 coins are
        // stored at once, 120 + 100 = 220, while the counter on screen catches up through the coin
        // effect.
        video.Pending!(true);
        Assert.Equal(220, DataSaved.Get_Sum_Coin());
        Assert.True(notice.m_CoinEffect!.IsRunningEffect);
        var counter = f.Find<ShowCoinNumber>().coinText!;
        // After 0.4 s the counter still shows the old sum. By 1.6 s in all it has reached 220 and
        // the notice has closed by itself.
        f.W.StepSeconds(0.4f);
        Assert.Equal("120", counter.text);
        f.W.StepSeconds(1.2f);
        Assert.Equal("220", counter.text);
        Assert.False(notice.IsShown);
        Assert.False(notice.m_CoinEffect.IsRunningEffect);
        Assert.Empty(f.W.Errors);
    }

    [Fact]
    public void The_skin_the_map_and_the_coins_outlive_a_restart_and_the_run_wears_the_skin()
    {
        // The GUID gives each run of the test a folder of its own, so no database left by another
        // run can be read.
        var folder = Path.Combine(Path.GetTempPath(), "gv-home-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(folder);
        string db = Path.Combine(folder, "prefs.db");
        try
        {
            // Usings are disposed in reverse order, so the scene goes first and the store closes
            // after it. The second block can then open the same database as a restart would.
            using (var prefs = new SecurePrefs(db))
            using (var f = new HomeFixture(prefs, () => { DataSaved.Set_Coin(20000, false); DataSaved.Set_Play_Game_Time(600); }))
            {
                f.Shop.OnSkinItemChange(2);
                f.Shop.BuySkin();
                f.Shop.UseSkin();
                f.Next();
                Assert.Equal(1, DataSaved.Get_Loading_Map_Index());
            }

            using (var prefs = new SecurePrefs(db))
            using (var f = new HomeFixture(prefs))
            {
                // The expected sum is worked out from the shop's own price for skin 2, so a
                // changed price in the content does not break this test.
                Assert.Equal(20000 - f.Shop.Price_Of(2), DataSaved.Get_Sum_Coin());
                Assert.Equal(1, f.Maps.m_Id_Map_Selected);
                Assert.Equal(2, f.Shop.currentSelectSkinID);
                Assert.True(HomeFixture.Shown(f.Shop.usingButton));
                Assert.True(f.Centre.characterTransforms[2]!.GameObject.ActiveSelf);

                // The run's character is built in the worn skin's look.
                var look = PlayerData.Load().skins[2].sprite;
                // Builds the player from the stored skin id alone, without the shop, which shows
                // that a run can pick up the skin from DataSaved.
                var player = PlayerTemplates.Build(PlayerData.Load(), DataSaved.Get_Using_Skin());
                Assert.Equal(look, player.GetComponentInChildren<CharacterVisual>()!.spriteRenderer!.sprite!.Name);
            }
        }
        finally
        {
            // A folder that cannot be deleted because of an IOException is left behind, so that
            // cleanup does not hide the test's own result.
            try { Directory.Delete(folder, true); } catch (IOException) { }
        }
    }

    [Fact]
    public void A_stored_map_that_is_locked_again_or_unknown_opens_the_carousel_on_the_first_map()
    {
        // Index 7 lies within the ten shipped maps but is locked, as no play time is stored. The
        // carousel falls back to 0 and also writes 0 to the store, so a later start uses the map
        // on show.
        using var f = new HomeFixture(before: () => DataSaved.Set_Loading_Map_Index(7));
        Assert.Equal(0, f.Maps.m_Id_Map_Selected);
        Assert.Equal(0, DataSaved.Get_Loading_Map_Index());
    }

    [Fact]
    public void The_bot_starts_a_run_from_the_home_screen_on_the_first_map_when_the_stored_one_is_locked()
    {
        // Autoplay starts the run without a press. Map 4 is locked for want of play time, so the
        // start must use the corrected index 0.
        using var f = new HomeFixture(before: () => DataSaved.Set_Loading_Map_Index(4), options: new BootOptions { Autoplay = true });
        // The bot waits on the home screen: it is still there after 0.3 s and has left by 1.8 s.
        f.W.StepSeconds(0.3f);
        Assert.Equal(HomeScene.BuildIndex, f.ActiveScene);
        f.W.StepSeconds(1.5f);
        Assert.Equal(GameplayScene.BuildIndex, f.ActiveScene);
        Assert.Equal(0, DataSaved.Get_Loading_Map_Index());
    }

    [Fact]
    public void The_tabs_show_one_at_a_time_and_the_hidden_one_takes_no_presses()
    {
        using var f = new HomeFixture();
        // Group 0 holds the maps and group 1 the skins, the same indexes that the toggles and
        // ChangeLayout use.
        var maps = f.Home.layoutGroups[0]!;
        var skins = f.Home.layoutGroups[1]!;
        Assert.Equal((1f, true), (maps.alpha, maps.interactable));
        Assert.Equal((0f, false), (skins.alpha, skins.interactable));
        f.Home.tabToggles[1]!.isOn = true;
        // The wait lets the fade finish, so the alphas can be compared with exactly 0 and 1.
        f.W.StepSeconds(0.3f);
        Assert.Equal(1, f.Home.currentSelectLayoutIndex);
        Assert.Equal((0f, false, false), (maps.alpha, maps.interactable, maps.blocksRaycasts));
        Assert.Equal((1f, true), (skins.alpha, skins.interactable));
        // The start button has not been changed itself; it refuses input because the group above
        // it is not interactable.
        Assert.False(f.Maps.m_Start_Button!.IsInteractable());
        // No tab has index 5, so the call must leave the selection as it is.
        f.Home.ChangeLayout(5);
        Assert.Equal(1, f.Home.currentSelectLayoutIndex);

        // Esc from the heroes goes back to the maps.
        f.W.Host.Input.SetKey(Key.Escape, true);
        // One step with the key down, then the release, makes this a single press and not a held
        // key.
        f.W.Step();
        f.W.Host.Input.SetKey(Key.Escape, false);
        f.W.StepSeconds(0.3f);
        Assert.Equal(0, f.Home.currentSelectLayoutIndex);
        Assert.True(f.Home.tabToggles[0]!.isOn);
        Assert.Equal(1f, maps.alpha);
    }
}

public class HomeContentTests
{
    [Fact]
    public void The_shipped_home_content_has_ten_maps_with_the_first_open_and_a_price_per_skin()
    {
        var c = DataFiles.Parse<HomeContent>(File.ReadAllText(Path.Combine(ContentPaths.Data, HomeContent.FileName)), HomeContent.FileName);
        Assert.Equal(10, c.m_All_Data_Map.Count);
        Assert.False(c.m_All_Data_Map[0].isLock);
        Assert.Equal(new Vector3(-90f, 140f, 0f), c.m_All_Data_Map[1].characterPosition);
        // Prices are looked up by skin id, so the list must be as long as the player's skin list;
        // adding a skin means adding a price. Skin 0 has to cost 0 because each player owns it
        // from the start.
        Assert.Equal(PlayerData.Load().skins.Length, c.skinPrices.Length);
        Assert.Equal(0, c.skinPrices[0]);
    }

    [Theory]
    [InlineData("""{ "m_All_Data_Map": [], "skinNames": ["a"], "skinPrices": [0] }""", "at least one map")]
    [InlineData("""{ "m_All_Data_Map": [{ "id_Map": 1, "isLock": true, "type_Map": "Map_1", "name_Map": "n", "unlockTime": 0 }], "skinNames": ["a"], "skinPrices": [0] }""", "m_All_Data_Map[0] must not be locked")]
    [InlineData("""{ "m_All_Data_Map": [{ "id_Map": 1, "type_Map": "Map_1", "name_Map": "n", "unlockTime": -5 }], "skinNames": ["a"], "skinPrices": [0] }""", "unlockTime must be 0 or more")]
    [InlineData("""{ "m_All_Data_Map": [{ "id_Map": 1, "type_Map": "Map_1", "name_Map": "n" }], "skinNames": ["a", "b"], "skinPrices": [0, -1] }""", "skinPrices[1] must be 0 or more")]
    [InlineData("""{ "m_All_Data_Map": [{ "id_Map": 1, "type_Map": "Map_1", "name_Map": "n" }], "skinNames": [], "skinPrices": [0] }""", "skinNames has 0 names for 1 prices")]
    public void A_bad_home_content_file_is_refused_with_the_field_named(string json, string problem)
    {
        // Assert.Throws accepts this exact exception type and no subclass. Each row breaks one
        // rule, and the text looked for names the field, with its index where a single entry is at
        // fault, as in skinPrices[1] for the price -1.
        var e = Assert.Throws<ContentException>(() => DataFiles.Parse<HomeContent>(json, "home.json"));
        Assert.Contains(problem, e.Message);
    }
}

public class NoticeOverlayTests
{
    [Fact]
    public void The_notices_outlive_the_home_scene_once_and_call_back_only_for_rewards_and_new_skins()
    {
        using var f = new HomeFixture();
        var notice = UI_Notice.Instance!;
        // Loading the home scene a second time must neither destroy the notice object nor replace
        // it with another.
        f.W.Host.Scenes.LoadSceneImmediate(HomeScene.BuildIndex);
        f.W.Step(2);
        Assert.Same(notice, UI_Notice.Instance);
        Assert.True(notice.IsAlive);

        int calls = 0;
        notice.Play_Anim_Receive_Reward(null, 50, () => calls++);
        Assert.Equal("+ 50", notice.m_Value_Receive_Reward!.text);
        Assert.True(notice.m_Anim_Receive_Reward!.GameObject.ActiveSelf);
        // Two seconds cover the whole reward animation, after which the callback has run once and
        // the object is hidden again.
        f.W.StepSeconds(2f);
        Assert.Equal(1, calls);
        Assert.False(notice.m_Anim_Receive_Reward.GameObject.ActiveSelf);

        // A new notice hides the one on show; the not-enough-coin one has no callback to make.
        notice.Play_Anim_Start_Pack(null, () => calls += 10);
        // The start pack notice is cut short here and its callback dropped. Had it still run,
        // calls would end at 11 and not at 1.
        notice.Play_Anim_Not_Enough_Coin();
        Assert.False(notice.m_Anim_Start_Pack!.GameObject.ActiveSelf);
        f.W.StepSeconds(2f);
        Assert.Equal(1, calls);
        Assert.False(notice.m_Anim_Not_Enough_Coin!.GameObject.ActiveSelf);
        Assert.Empty(f.W.Errors);
    }
}

public class HomeListenerTests
{
    /// <summary>
    /// Counts the subscribers of an event. Static events go through StaticEvents; for an instance
    /// event, reflection reads the private field of the same name that holds its delegate. That
    /// field is found only on the type that declares the event, and a null delegate means no
    /// subscribers.
    /// </summary>
    private static int Count(Type type, string name, object? instance = null)
    {
        if (instance is null) return StaticEvents.Find(type, name).Count;
        var flags = System.Reflection.BindingFlags.NonPublic | System.Reflection.BindingFlags.Instance;
        var field = type.GetField(name, flags) ?? throw new InvalidOperationException($"{type.Name}.{name} has no backing field");
        return (field.GetValue(instance) as Delegate)?.GetInvocationList().Length ?? 0;
    }

    /// <summary>
    /// The order is fixed, so two results can be compared entry by entry. An event that the home
    /// screens start to use has to be added here to be covered.
    /// </summary>
    private static int[] All() =>
    [
        Count(typeof(SkinUI), nameof(SkinUI.OnSelectingSkinChange)),
        Count(typeof(Bool_Global_Variable), nameof(Bool_Global_Variable.OnValueChanged), Live_Data_Channels.Coin_Change),
        Count(typeof(GlimmerVigil.Host.Localization.LocalizationTable), nameof(GlimmerVigil.Host.Localization.LocalizationTable.LanguageChanged), GlimmerVigil.Host.Localization.LocalizationTable.Current),
    ];

    [Fact]
    public void Leaving_the_home_scene_leaves_none_of_its_screens_listening()
    {
        // The baseline is taken inside the before callback, when the host is configured but no
        // home screen exists yet.
        int[] before = [];
        using var f = new HomeFixture(before: () => before = All());
        // Each count has to rise when the scene is built; otherwise the equality at the end would
        // hold without proving anything.
        Assert.All(All().Zip(before), p => Assert.True(p.First > p.Second));
        f.W.Host.Scenes.Register(new SceneDefinition(9, "Empty", _ => { }));
        // Switching to an empty scene destroys the home screens, which is when they must
        // unsubscribe.
        f.W.Host.Scenes.LoadSceneImmediate(9);
        f.W.Step();
        Assert.Equal(before, All());
    }
}

public class CoinEffectTests
{
    /// <summary>
    /// Sets up an effect whose coins fly from one element to another, with maxCoins as its whole
    /// supply of coins. The atlas must be on the host and a scene must be loading before this is
    /// called, as both tests arrange.
    /// </summary>
    private static CoinEffect Build(TestWorld w, Text counter, int maxCoins = 10)
    {
        var canvas = Ui.Canvas("C");
        var from = Ui.Element("From", canvas.Transform).Place(Vector2.Zero, new Vector2(500f, 1500f), new Vector2(10f, 10f));
        var to = Ui.Element("To", canvas.Transform).Place(Vector2.Zero, new Vector2(100f, 50f), new Vector2(10f, 10f));
        var layer = Ui.Element("Effect", canvas.Transform).Stretch();
        return w.Build(() =>
        {
            var e = layer.GameObject.AddComponent<CoinEffect>();
            e.coinUIText = counter;
            e.m_Pos_Start = from;
            e.target = to.Transform;
            e.maxCoins = maxCoins;
            e.animatedCoinTemplate = HomeScreens.CoinTemplate;
            return e;
        });
    }

    [Fact]
    public void From_0_to_100_the_counter_climbs_by_5_for_nine_coins_then_shows_100()
    {
        using var w = new TestWorld();
        w.Host.Render.Atlas = GameBoot.LoadAtlas();
        Text counter = null!;
        CoinEffect effect = null!;
        w.LoadScene(_ =>
        {
            counter = Ui.Text(Ui.Canvas("Counter").Transform, "Coins", "");
            effect = Build(w, counter);
        });
        var seen = new List<string>();
        bool done = false;
        effect.AddCoins(0, 100, () => done = true);
        // Steps fine enough that no two coins land in one step.
        for (int i = 0; i < 3000 && !done; i++)
        {
            // Steps of 1/2000 s, at most 3000 of them, allow 1.5 s for the effect; if it never
            // ends, the check on done fails and the test does not hang.
            w.Step(1, 1f / 2000f);
            // Only changes are kept, so the list is the sequence of texts the counter went
            // through. The Count test comes first because seen[^1] throws on an empty list.
            if (seen.Count == 0 || seen[^1] != counter.text) seen.Add(counter.text);
        }
        Assert.True(done);
        // Each of the first nine coins adds 5, which makes 45, and the tenth sets the counter
        // straight to 100. The final sum therefore does not depend on the steps adding up.
        Assert.Equal(new[] { "0", "5", "10", "15", "20", "25", "30", "35", "40", "45", "100" }, seen);
        Assert.False(effect.IsRunningEffect);
        Assert.Equal(10, effect.IdleCoins);
        Assert.Equal(100, effect.CoinNumber);
    }

    [Fact]
    public void A_second_effect_while_every_coin_flies_shows_its_end_at_once_and_the_first_still_ends()
    {
        using var w = new TestWorld();
        w.Host.Render.Atlas = GameBoot.LoadAtlas();
        Text counter = null!;
        CoinEffect effect = null!;
        w.LoadScene(_ =>
        {
            counter = Ui.Text(Ui.Canvas("Counter").Transform, "Coins", "");
            // With only three coins, a single effect uses up the supply and leaves none for the
            // next.
            effect = Build(w, counter, maxCoins: 3);
        });
        int first = 0, second = 0;
        effect.AddCoins(0, 40, () => first++);
        w.Step();
        Assert.Equal(0, effect.IdleCoins);
        effect.AddCoins(40, 60, () => second++);
        w.Step();
        // With no coin to fly, the second effect completes within one step and shows its end
        // value, 60, while the first has not called back yet.
        Assert.Equal((0, 1), (first, second));
        Assert.Equal("60", counter.text);
        w.StepSeconds(1.2f);
        Assert.Equal(1, first);
        // Once the first effect has called back, exactly once, all three coins are free for use
        // again.
        Assert.Equal(3, effect.IdleCoins);
        Assert.Empty(w.Errors);
    }
}
