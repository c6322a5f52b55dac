/*
 * Plays the shipped scenes through a GameRig, which boots a scene or a run, advances frames or
 * seconds, presses buttons and gathers a journal. A test typically brings the rig to a steady
 * point, takes a mark, acts, and then matches the journal lines written since the mark against
 * expected ones. GameRig.InOrder accepts other lines between the expected ones, and a trailing
 * star stands for any value. Handles such as Canvas_Home.Instance and GameplayUI.Instance are
 * static, so they are read after the scene that fills them has booted. With autoplay the bot makes
 * the moves; otherwise the test presses the buttons itself.
 */
using GlimmerVigil.Authoring;
using GlimmerVigil.Core;
using GlimmerVigil.Host.Storage;
using GlimmerVigil.Host.UI;
using GlimmerVigil.Persistence;
using GlimmerVigil.Progression;
using GlimmerVigil.UI;

namespace GlimmerVigil.Tests.Journal;

/// <summary>
/// The home screen, its settings, the loading screen, the tutorial and the in-run screens as the
/// player meets them in the shipped scenes: each press is a press of the real button, and what
/// must follow is read from the run journal (sounds, screens, records).
/// </summary>
public sealed class ScreenWalkTests
{
    // ---- home and settings ------------------------------------------------------------------

    public static TheoryData<string, int, string[], string[], string[]> HomePresses => new()
    {
        { "settings", 0, ["settings"], ["sound Click 1/1", "UI_Setting open"], [] },
        { "revive coin without the coins", 499, ["revive"], ["sound Click 1/1", "Notice_Not_Enough_Coin open"], ["key_coin=", "key_revive_coin="] },
        { "revive coin", 500, ["revive"], ["sound Click 1/1", "key_coin=0", "key_revive_coin=1"], ["Notice_Not_Enough_Coin open"] },
        { "notice closed", 0, ["revive", "notice close"], ["Notice_Not_Enough_Coin open", "sound Click 1/1", "Notice_Not_Enough_Coin close"], [] },
        { "coins for a video", 120, ["revive", "video", "wait 12"],
            ["Notice_Not_Enough_Coin open", "sound Click 1/1", "ad video request", "HouseAd_Rewarded open", "key_coin=220", "Notice_Not_Enough_Coin close"], [] },
        { "video skipped", 120, ["revive", "video", "wait 1", "skip", "wait 3"],
            ["ad video request", "HouseAd_Rewarded open", "HouseAd_Rewarded close"], ["key_coin=", "Notice_Not_Enough_Coin close"] },
        { "skins tab", 0, ["tab 1", "tab 0"], ["TabMaps close", "TabSkins open", "TabSkins close", "TabMaps open"], [] },
        { "next map", 0, ["next", "wait 1.5"], ["sound Click 1/1", "key_loading_map_index=1"], [] },
        { "skin bought and worn", 9000, ["tab 1", "skin 1", "buy", "wear"],
            ["key_buy_skin_1=true", "key_coin=1000", "Toast_Start_Pack open", "sound Click 1/1", "key_selecting_skin=1"], [] },
        { "skin too dear", 7999, ["tab 1", "skin 1", "buy"], [], ["key_buy_skin_1=", "key_coin="] },
        { "start", 0, ["start"], ["sound Click 1/1", "key_loading_map_index=0", "TabMaps close", "UI_Home close", "UI_Navigation open"], [] },
        // The settings: music and sound switch and are kept; the click of the sound switch is
        // asked after the switch, so it is heard only when sound comes on.
        { "music off and on", 0, ["settings", "music", "music"],
            ["sound Click 1/1", "KEY_Status_Music=false", "sound Click 1/1", "KEY_Status_Music=true", "sound Music 1/1"], [] },
        { "sound off and on", 0, ["settings", "sound", "sound"],
            ["KEY_Status_Sound=false", "sound Click 1/0", "KEY_Status_Sound=true", "sound Click 1/1"], [] },
        { "language", 0, ["settings", "language", "vietnamese"],
            ["sound Click 1/1", "Language_Dropdown open", "sound Click 1/1", "Current_Language=Vietnamese", "sound Click 1/1", "Language_Dropdown close"], [] },
        { "settings closed", 0, ["settings", "close settings"], ["UI_Setting open", "sound Click 1/1", "UI_Setting close"], [] },
    };

    /// <summary>
    /// The balances sit on the edges of the prices. 500 coins buy a revive coin and leave
    /// key_coin=0, so 499 is one short and brings up the notice. The video adds 100: 120 becomes
    /// 220, and skipping it must store no new balance.
    /// </summary>
    [Theory]
    [MemberData(nameof(HomePresses))]
    public void Home_presses_reach_the_player(string why, int coins, string[] presses, string[] expected, string[] absent)
    {
        using var rig = new GameRig();
        // Set between making the rig and booting it, so the home screen opens with this balance.
        // It also comes before the mark, so a "key_coin=" line found later stems from a press; the
        // cases that forbid that line rest on this.
        DataSaved.Set_Coin(coins, false);
        rig.Boot(HomeScene.BuildIndex);
        rig.Seconds(0.5f);
        rig.CloseAdvertisements();
        var home = rig.Find<UI_Home>()!;
        var maps = home.m_Tab_Home_Controller!.m_Layout_Map!;
        var shop = home.m_SkinUI!;
        var notice = UI_Notice_In_Home.Instance!.Get_Notice_Not_Enough_Coin()!;
        var settings = (UI_Setting)Canvas_Home.Instance!.Get_UI_Setting()!;
        // Booting and closing the advertisements write lines of their own; the mark keeps them out
        // of what is judged.
        int mark = rig.Mark();

        foreach (var press in presses)
        {
            // The first word picks the action and the second, where it is read, is an index or a
            // number of seconds: "tab 1" presses toggle 1. In "notice close" the second word is
            // only for the reader, and "close settings" goes by its first word, "close".
            var words = press.Split(' ');
            switch (words[0])
            {
                case "settings": rig.Press(home.settingButton!); break;
                case "revive": rig.Press(home.reviveButton!); break;
                case "notice": rig.Press(notice.m_Btn_Close!); break;
                case "video": rig.Press(notice.m_Btn_Ads_Coin!); break;
                // Looked up at the press and not with the handles above, because the overlay opens
                // only after the video has been asked for.
                case "skip": rig.Press(rig.Find<GlimmerVigil.Services.HouseAdOverlay>()!.closeButton!); break;
                // The pause lets one tab close and the other open before the next press, so that
                // "tab 1", "tab 0" gives two full switches in the journal.
                case "tab": rig.Press(home.tabToggles[int.Parse(words[1])]!); rig.Seconds(0.3f); break;
                case "next": rig.Press(maps.m_Obj_Btn_Next!.GetComponent<Button>()!); break;
                case "skin": rig.Press(shop.skinItemToggles[int.Parse(words[1])]!); break;
                case "buy":
                    // The skin costs 8000: 9000 coins leave 1000, and 7999 is one short. A button
                    // that takes no press is left alone, so the "skin too dear" case is judged by
                    // the missing purchase and balance lines.
                    if (shop.buyButton!.interactable) rig.Press(shop.buyButton);
                    break;
                case "wear": rig.Press(shop.useButton!); break;
                case "start": rig.Press(maps.m_Start_Button!); rig.Seconds(0.5f); break;
                case "music": rig.Press(settings.musicButton!); break;
                case "sound": rig.Press(settings.soundButton!); break;
                case "language": rig.Press(settings.languageButton!); break;
                case "vietnamese": rig.Press(settings.m_Language_Dropdown!.vietnameseButton!); break;
                case "close": rig.Press(settings.closeButton!); break;
                // The invariant culture reads "1.5" as one and a half also on a machine whose
                // decimal mark is a comma.
                case "wait": rig.Seconds(float.Parse(words[1], System.Globalization.CultureInfo.InvariantCulture)); break;
                // A misspelt press fails the test here; skipped silently, it would leave a case
                // that checks less than it says.
                default: throw new ArgumentException(press);
            }
        }

        var lines = rig.Lines(mark);
        GameRig.InOrder(lines, expected);
        // Matched by prefix, so "key_coin=" forbids a stored balance of any value, yet leaves
        // "key_revive_coin=" lines alone.
        foreach (var no in absent)
            Assert.DoesNotContain(lines, l => l.StartsWith(no, StringComparison.Ordinal));
        Assert.Empty(rig.W.Errors);
        // The label only names the case in the test report; the discard counts as a use for the
        // analyzer that flags unused theory parameters.
        _ = why;
    }
}

/// <summary>
/// Checks that settings outlive a launch by handing the saves of one rig to a second one, with
/// nothing else carried over between them.
/// </summary>
public sealed class SettingsKeptWalkTests
{
    [Fact]
    public void Music_sound_and_language_chosen_in_the_settings_hold_at_the_next_launch()
    {
        MemoryPrefs saves;
        // The block ends the first rig before the second is made, so the static handles read
        // further down belong to the second launch.
        using (var first = new GameRig().Boot(HomeScene.BuildIndex))
        {
            first.Seconds(0.5f);
            first.CloseAdvertisements();
            var settings = (UI_Setting)Canvas_Home.Instance!.Get_UI_Setting()!;
            first.Press(first.Find<UI_Home>()!.settingButton!);
            // Music and sound both start switched on, so one press turns each off. The language
            // presses after them are therefore made with the sound already off.
            first.Press(settings.musicButton!);
            first.Press(settings.soundButton!);
            first.Press(settings.languageButton!);
            first.Press(settings.m_Language_Dropdown!.vietnameseButton!);
            // The screen behind switches at once.
            var home = first.Find<UI_Home>()!;
            Assert.Equal("1. Đồng Cỏ Thì Thầm", home.m_Tab_Home_Controller!.m_Layout_Map!.m_Txt_Title!.text);
            Assert.Equal("BẮT ĐẦU", home.m_Tab_Home_Controller.m_Layout_Map.m_Start_Button!.GetComponentInChildren<Text>(includeInactive: true)!.text);
            // Taken while the rig is still alive; the variable is declared outside the block so
            // that the saves outlast it.
            saves = first.Prefs;
        }

        // Starts at the loading scene and not at home, so the saved choices go through the same
        // path as in a real launch.
        using var next = new GameRig(prefs: saves).Boot(LoadingScene.BuildIndex);
        Assert.True(next.Until(() => next.Host.Scenes.ActiveScene.BuildIndex == HomeScene.BuildIndex, 10f));
        next.Frames(2);
        Assert.Equal("Vietnamese", GlimmerVigil.Host.Localization.LocalizationTable.Current.CurrentLanguage);
        var lines = next.Lines();
        // The two numbers tell how often a sound was asked for and how often it was heard. 1/0
        // means that home still asks for its music, but the kept setting silences it.
        GameRig.InOrder(lines, "UI_Home open", "sound Music 1/0");
        Assert.DoesNotContain("sound Music 1/1", lines);
        var settingsNow = (UI_Setting)Canvas_Home.Instance!.Get_UI_Setting()!;
        int mark = next.Mark();
        next.Press(next.Find<UI_Home>()!.settingButton!);
        // The click is asked for and not heard either, which shows that the sound switch was kept
        // apart from the music switch.
        GameRig.InOrder(next.Lines(mark), "sound Click 1/0", "UI_Setting open");
        // The settings screen must agree with what is heard: both "on" icons are hidden after the
        // relaunch.
        Assert.False(settingsNow.m_Ic_On_Music!.ActiveSelf);
        Assert.False(settingsNow.m_Ic_On_Sound!.ActiveSelf);
    }
}

/// <summary>
/// Brings up the in-run screens from their causes in the run, such as an item collected or a boss
/// announced, and not by opening them directly.
/// </summary>
public sealed class RunScreenWalkTests
{
    /// <summary>
    /// The waits belong to the cases. In the chest case 0.5 s lets the wheel open before "spin",
    /// and 4 s lets the reward screen come up before "continue"; without them the press would come
    /// too early. Of the three clicks expected there, the first two are spin and stop, and the last
    /// is continue.
    /// </summary>
    public static TheoryData<string, string[], string[]> RunActions => new()
    {
        { "pause button", ["pause"], ["sound Click 1/1", "UI_Pause open"] },
        // Droplets enough for a level: the level-up sound, then the choice.
        { "level-up", ["xp", "wait 1"], ["sound Level_Up 1/1", "UI_Select_Skill open"] },
        // A chest opens the wheel; spin, stop and continue each click; the bonus lands in the run's coins.
        { "gold chest", ["chest", "wait 0.5", "spin", "stop", "wait 4", "continue"],
            ["sound Open_Gold_Chest 1/1", "UI_Lucky_Wheel open", "sound Click 1/1", "sound Click 1/1", "UI_Reward_Lucky_Wheel open",
             "key_Coin_In_Game=*", "sound Click 1/1", "UI_Reward_Lucky_Wheel close", "UI_Lucky_Wheel close"] },
        // A chest dropped out of view gets its edge arrow until it is collected.
        { "chest out of view", ["far chest", "wait 0.2"], ["ChestArrow open"] },
        // A boss fight: the warning banner and frame while it is announced, the boss bar once it lands.
        { "boss fight", ["boss", "wait 8"],
            ["WarningBoss open", "WarningScreen open", "sound Boss_Warning 1/1", "BossBar open", "WarningBoss close", "WarningScreen close"] },
    };

    [Theory]
    [MemberData(nameof(RunActions))]
    public void In_run_screens_reach_the_player(string why, string[] actions, string[] expected)
    {
        using var rig = new GameRig().Run(0);
        rig.Seconds(0.5f);
        // An advertisement may stand over the run by now. Closing it before the mark keeps its
        // lines out and the buttons below within reach.
        rig.CloseAdvertisements();
        var ui = GameplayUI.Instance!;
        // The field is declared with a wider type; the cast gives access to the wheel's own
        // buttons.
        var wheel = (UI_Lucky_Wheel)ui.m_UI_Lucky_Wheel!;
        int mark = rig.Mark();
        foreach (var action in actions)
        {
            var words = action.Split(' ');
            switch (words[0])
            {
                case "pause": rig.Press(ui.pauseButton!); break;
                case "chest":
                    // Put down where the character stands: its picker collects it as any chest.
                    ItemPools.Spawn(ItemType.Chest_Gold, GameplayManager.Instance!.Player!.Transform.Position);
                    break;
                case "xp":
                    // Six droplets on the character's own spot are picked up without steering and
                    // together hold enough XP for a level.
                    for (int i = 0; i < 6; i++) ItemPools.Spawn(ItemType.EXP_Violet, GameplayManager.Instance!.Player!.Transform.Position);
                    break;
                case "far":
                    // Twenty units along x put the chest outside the view and out of the picker's
                    // reach, so it stays on the ground and the arrow has something to point at.
                    ItemPools.Spawn(ItemType.Chest_Gold, GameplayManager.Instance!.Player!.Transform.Position + new System.Numerics.Vector3(20f, 0f, 0f));
                    break;
                case "spin": rig.Press(wheel.m_Btn_Spin!); break;
                case "stop": rig.Press(wheel.m_Btn_Stop_Spin!); break;
                case "continue": rig.Press(wheel.m_UI_Reward_Lucky_Wheel!.m_Btn_Continue!); break;
                case "boss":
                    // The developer key that starts the next boss fight now.
                    rig.Host.Application.isDeveloperMode = true;
                    // The key is held down over one frame because input is read as frames run. Set
                    // and released with no frame between, the press would go unnoticed.
                    rig.Host.Input.SetKey(Key.B, true);
                    rig.Frames();
                    rig.Host.Input.SetKey(Key.B, false);
                    break;
                case "wait": rig.Seconds(float.Parse(words[1], System.Globalization.CultureInfo.InvariantCulture)); break;
                default: throw new ArgumentException(action);
            }
        }
        GameRig.InOrder(rig.Lines(mark), expected);
        Assert.Empty(rig.W.Errors);
        _ = why;
    }
}

/// <summary>
/// Covers what the single chest case leaves open: several chests waiting their turn, and a wheel
/// that nobody stops.
/// </summary>
public sealed class WheelWalkTests
{
    [Theory]
    [InlineData(1)]
    [InlineData(2)]
    public void Chests_collected_together_are_spun_in_turn_and_a_wheel_stopping_by_itself_makes_no_click(int chests)
    {
        using var rig = new GameRig().Run(0);
        rig.Seconds(0.5f);
        rig.CloseAdvertisements();
        var wheel = (UI_Lucky_Wheel)GameplayUI.Instance!.m_UI_Lucky_Wheel!;
        int mark = rig.Mark();
        // Dropped together with no frame between them, so with two chests the second is collected
        // while the first still has its wheel to come.
        for (int i = 0; i < chests; i++) ItemPools.Spawn(ItemType.Chest_Gold, GameplayManager.Instance!.Player!.Transform.Position);
        Assert.True(rig.Until(() => wheel.IsShown, 3f), "the wheel opens");
        for (int i = 0; i < chests; i++)
        {
            // Gives the wheel of the next chest two frames to open after the last "continue"; the
            // spin button has to be on screen before it is pressed.
            rig.Frames(2);
            rig.Press(wheel.m_Btn_Spin!);
            // The stop button is left alone. The wait covers the wheel's own time limit and three
            // seconds more for it to run out and show the prize.
            rig.Seconds(wheel.m_Time_Auto_Stop_Spin + 3f);
            // Checked before "continue", so it also holds for the last chest. The matching check
            // after the loop proves that the hold ends with the last prize.
            Assert.True(GameplayTime.isPausing, "the run stays held until the last prize is taken");
            rig.Press(wheel.m_UI_Reward_Lucky_Wheel!.m_Btn_Continue!);
        }
        rig.Frames(2);
        Assert.False(GameplayTime.isPausing);

        var lines = rig.Lines(mark);
        // For two chests this asks for two wheel openings, two reward screens and four clicks, so
        // a second chest that was dropped or merged into the first would fail here.
        Assert.Equal(chests, lines.Count(l => l == "UI_Lucky_Wheel open"));
        Assert.Equal(chests, lines.Count(l => l == "UI_Reward_Lucky_Wheel open"));
        // One click for the spin and one for continue: the stop by itself is silent.
        Assert.Equal(2 * chests, lines.Count(l => l.StartsWith("sound Click ", StringComparison.Ordinal)));
        // At least and not exactly, because a coin picked up in the run writes the same key.
        Assert.True(lines.Count(l => l.StartsWith("key_Coin_In_Game=", StringComparison.Ordinal)) >= chests, "each spin's bonus reaches the run's coins");
    }
}

/// <summary>
/// Lets the bot do what the other tests do by pressing, which shows that the arrow is enough to
/// lead to the chest.
/// </summary>
public sealed class BotWalkTests
{
    [Fact]
    public void The_bot_follows_the_arrow_to_a_chest_out_of_view_and_spins_its_wheel()
    {
        // No advertisement is closed by hand here: with autoplay the bot answers the screens that
        // come up.
        using var rig = new GameRig(autoplay: true).Run(0);
        rig.Seconds(1f);
        int mark = rig.Mark();
        ItemPools.Spawn(ItemType.Chest_Gold, GameplayManager.Instance!.Player!.Transform.Position + new System.Numerics.Vector3(14f, 0f, 0f));
        // A screen writes one journal entry when it opens and one when it closes, so a count of
        // two means that the reward screen came and was dismissed.
        Assert.True(rig.Until(() => rig.Journal.Count(JournalKind.Screen, "UI_Reward_Lucky_Wheel") >= 2, 40f), "the chest's wheel is spun and its prizes taken");
        GameRig.InOrder(rig.Lines(mark), "ChestArrow open", "ChestArrow close", "sound Open_Gold_Chest 1/1", "UI_Lucky_Wheel open", "UI_Reward_Lucky_Wheel close");
    }
}

public sealed class LaunchAndTutorialWalkTests
{
    [Fact]
    public void A_cage_is_pointed_at_while_off_screen_and_once_broken_shows_the_minion_notice_until_its_button()
    {
        // The bot breaks the first cage of the night and takes the notice.
        using var rig = new GameRig(autoplay: true).Run(0);
        // The first cage comes with level 5.
        rig.Seconds(1f);
        // Four level-ups take the character from level 1 to level 5; the bot answers the choices
        // they bring.
        for (int i = 0; i < 4; i++) GameplayManager.Instance!.Player!.LevelUpPlayer();
        // Two entries are the notice's opening and closing. The 60 s leave the bot time to walk to
        // the cage and break it.
        Assert.True(rig.Until(() => rig.Journal.Count(JournalKind.Screen, "UI_Minion") >= 2, 60f), "a cage is broken");
        // The edge arrow points the way while the cage is off screen and goes once it is in view.
        GameRig.InOrder(rig.Lines(), "CageArrow open", "CageArrow close", "UI_Minion open", "sound Click 1/1", "UI_Minion close");
    }

    /// <summary>
    /// With the tutorial not done, loading stores map index 2 and enters the run, hence
    /// UI_Navigation; with it done, no index is expected and home opens with its music.
    /// </summary>
    [Theory]
    [InlineData(false, TutorialScene.BuildIndex, new[] { "UI_Loading open", "key_loading_map_index=2", "UI_Loading close", "UI_Navigation open" })]
    [InlineData(true, HomeScene.BuildIndex, new[] { "UI_Loading open", "UI_Loading close", "UI_Home open", "sound Music 1/1" })]
    public void Loading_goes_to_the_tutorial_until_it_is_done_then_home(bool tutorialDone, int scene, string[] expected)
    {
        using var rig = new GameRig(tutorialDone: tutorialDone).Boot(LoadingScene.BuildIndex);
        // Waits for loading to be left, not for a given scene, so a wrong destination fails at the
        // comparison below, which shows both indexes, and not as a bare timeout.
        Assert.True(rig.Until(() => rig.Host.Scenes.ActiveScene.BuildIndex != LoadingScene.BuildIndex, 10f));
        rig.Frames(2);
        Assert.Equal(scene, rig.Host.Scenes.ActiveScene.BuildIndex);
        GameRig.InOrder(rig.Lines(), expected);
    }

    [Fact]
    public void The_tutorial_explains_once_ends_in_the_revenge_screen_and_sends_the_player_home_with_it_done()
    {
        using var rig = new GameRig(tutorialDone: false, autoplay: true).Boot(LoadingScene.BuildIndex);
        // The bot plays the whole tutorial, death included, so the limit is far longer than
        // elsewhere.
        Assert.True(rig.Until(() => rig.Host.Scenes.ActiveScene.BuildIndex == HomeScene.BuildIndex, 300f), "the tutorial run ends at home");
        rig.Frames(2);

        var lines = rig.Lines();
        GameRig.InOrder(lines,
            "UI_Loading close", "UI_Tutorial_MoveAround open", "sound Click 1/1", "UI_Tutorial_MoveAround close",
            "UI_Select_Skill open", "UI_Tutorial_UpgradeSpell open", "UI_Tutorial_UpgradeSpell close", "UI_Select_Skill close",
            "sound Player_Die 1/1", "BlackPanel open", "UI_Tutorial_Revenge open", "sound Click 1/1",
            "UI_Tutorial_Revenge close", "KEY_Is_Complete_Tutorial=true", "UI_Home open");
        Assert.Single(lines, "UI_Tutorial_UpgradeSpell open");
        // The first choice accounts for two entries, its opening and its closing; a third can only
        // come from a later level-up.
        Assert.True(rig.Journal.Count(JournalKind.Screen, "UI_Select_Skill") > 2, "later level-ups come without the hint");
        // The movement hint comes a second into the run (game time).
        var screens = rig.Journal.Of(JournalKind.Screen);
        // The first entry of a screen is its opening, so taking the first one measures from
        // opening to opening.
        double start = screens.First(e => e.Name == "UI_Navigation").Time;
        double hint = screens.First(e => e.Name == "UI_Tutorial_MoveAround").Time;
        Assert.InRange(hint - start, 0.95, 1.2);
        // The death animation (2 s) and the camera's zoom (1.5 s), then a second of fade, then the revenge screen.
        double death = rig.Journal.Of(JournalKind.Sound, "Player_Die")[0].Time;
        double fade = screens.First(e => e.Name == "BlackPanel").Time;
        // The animation and the zoom run one after the other: 2 + 1.5 = 3.5 s, with 0.1 s allowed
        // either way. If they overlapped, the fade would come too early and fail here.
        Assert.InRange(fade - death, 3.4, 3.6);
        double revenge = screens.First(e => e.Name == "UI_Tutorial_Revenge").Time;
        Assert.InRange(revenge - fade, 0.95, 1.1);
    }

    [Theory]
    [InlineData(ItemType.EXP_Green_S)]
    [InlineData(ItemType.EXP_Green_M)]
    [InlineData(ItemType.EXP_Orange)]
    [InlineData(ItemType.EXP_Violet)]
    public void A_droplet_collected_in_the_tutorial_gives_its_bonus_on_top(ItemType kind)
    {
        using var rig = new GameRig(tutorialDone: false).Boot(TutorialScene.BuildIndex);
        rig.Seconds(0.5f);
        rig.CloseAdvertisements();
        var setting = rig.Find<Tutorial.TutorialSetting>()!;
        // EXP_Green_S has no bonus of its own and falls to 0, so its case checks that nothing is
        // added on top.
        int bonus = kind switch
        {
            ItemType.EXP_Green_M => setting.expGreenMBonusValue,
            ItemType.EXP_Orange => setting.expOrangeBonusValue,
            ItemType.EXP_Violet => setting.expVioletBonusValue,
            _ => 0,
        };
        var xp = GameplayManager.Instance!.Player!.xPReceiver!;
        int before = xp.AcquiredXP;
        // A static running total, so only its growth from here on is used, not its value.
        long dropletsBefore = ExpDroplet.XpCollected;
        ItemPools.Spawn(kind, GameplayManager.Instance.Player.Transform.Position);
        Assert.True(rig.Until(() => ExpDroplet.XpCollected > dropletsBefore, 2f), "the droplet is collected");
        // One more frame, so that a bonus granted just after the droplet itself is counted too.
        rig.Frames();
        // What the receiver got beyond the droplets' own XP is the tutorial's bonus.
        Assert.Equal(bonus, xp.AcquiredXP - before - (int)(ExpDroplet.XpCollected - dropletsBefore));
    }

    [Fact]
    public void Leaving_the_tutorial_from_the_pause_screen_marks_it_done_and_goes_home()
    {
        using var rig = new GameRig(tutorialDone: false).Boot(TutorialScene.BuildIndex);
        rig.Seconds(0.5f);
        rig.CloseAdvertisements();
        var ui = GameplayUI.Instance!;
        // Together with the first half second this makes 2 s, past the movement hint that comes
        // about one second into the run.
        rig.Seconds(1.5f);
        // The pattern also fails on null, so the hint is tapped away only if it is really up,
        // before the pause button is pressed.
        if (ui.m_UI_Tutorial_MoveAround is { IsShown: true } hint) rig.Press(((UI_Tutorial_Hint)hint).tapButton!);
        rig.Press(ui.pauseButton!);
        rig.Press(ui.m_UI_Pause!.homeButton!);
        rig.Press(ui.m_UI_Pause.m_UI_Confirm_Back_Home!.leaveButton!);
        rig.Frames(3);

        Assert.Equal(HomeScene.BuildIndex, rig.Host.Scenes.ActiveScene.BuildIndex);
        // The order matters: the tutorial is stored as done before home opens, so leaving early
        // counts the same as finishing.
        GameRig.InOrder(rig.Lines(), "UI_Pause open", "UI_Confirm_Back_Home open", "sound Click 1/1", "KEY_Is_Complete_Tutorial=true", "UI_Home open");
    }
}
