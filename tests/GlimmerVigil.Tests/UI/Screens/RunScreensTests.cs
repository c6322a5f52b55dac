/*
 * Plays through the in-run screens: the revive offer, the video retry, the result and the pause
 * screen. Each test builds a ScreensFixture, sets saved values, services or the run's clock, and
 * then causes a death, a click, a key press or a focus loss. Saved data, the pause flag and the
 * time scale are reached through static members, so the tests read results there as well as on the
 * screens. Values a screen shows have to be set before it opens, and most actions need a frame
 * step before their result can be checked.
 */
using GlimmerVigil.Core;
using GlimmerVigil.Host;
using GlimmerVigil.Host.UI;
using GlimmerVigil.Persistence;
using GlimmerVigil.Skills;
using GlimmerVigil.UI;

namespace GlimmerVigil.Tests.UI.Screens;

public sealed class RunScreensTests
{
    /// <summary>
    /// The rows show a price that depends on the revives left: one coin with three left, three
    /// coins with two left. Two coins at two left fall short, so the video is offered; five coins
    /// show "5/3" and leave 2. With one revive left even nine coins bring no coin offer.
    /// </summary>
    [Theory]
    // revives left, revive coins held, offered by coin, text, coins left after paying
    [InlineData(3, 0, false, "", 0)]
    [InlineData(3, 1, true, "1/1", 0)]
    [InlineData(2, 2, false, "", 2)]
    [InlineData(2, 5, true, "5/3", 2)]
    [InlineData(1, 9, false, "", 9)]
    public void The_revive_offer_follows_the_coins_held_and_the_revives_left(int revivesLeft, int coins, bool byCoin, string text, int coinsAfter)
    {
        using var f = new ScreensFixture();
        DataSaved.Set_Revive_Coin(coins);
        // Set before the death, because the screen that Die brings up chooses its offer from the
        // coins and revives it finds then.
        f.Manager.playerReviveTimeLeft = revivesLeft;
        f.Die();

        Assert.True(f.Revive.IsShown);
        Assert.True(GameplayTime.isPausing);
        Assert.Equal(byCoin, f.Revive.IsOfferByCoin);
        Assert.Equal(!byCoin, f.Revive.reviveByAdButton!.GameObject.ActiveSelf);
        if (!byCoin)
        {
            // No ad manager in this fixture: the video offer is on show but cannot be pressed.
            Assert.False(f.Revive.reviveByAdButton.interactable);
            // Calls the handler directly, past the disabled button, to show that the handler
            // itself also does nothing without a video: the screen stays and no coin is spent.
            f.Revive.On_Revive_By_Ad_Button_Clicked();
            Assert.True(f.Revive.IsShown);
            Assert.Equal(coins, DataSaved.Get_Revive_Coin());
            return;
        }
        Assert.Equal(text, f.Revive.reviveByCoinText!.text);
        f.Revive.reviveByCoinButton!.Click();
        Assert.False(f.Revive.IsShown);
        Assert.False(GameplayTime.isPausing);
        Assert.False(f.Run.Player.IsDied);
        Assert.Equal(coinsAfter, DataSaved.Get_Revive_Coin());
        // A paid revive uses up one of the revives left, as well as the coins.
        Assert.Equal(revivesLeft - 1, f.Manager.playerReviveTimeLeft);
    }

    [Fact]
    public void A_failed_video_offers_a_retry_and_a_finished_one_revives()
    {
        using var f = new ScreensFixture();
        var video = new FakeVideo();
        // Registered before the death so that the revive screen finds a video when it opens; this
        // is what makes the button pressable, unlike in the coin test.
        f.W.Host.RegisterService<IRewardedVideo>(video);
        f.Die();
        Assert.True(f.Revive.reviveByAdButton!.interactable);

        f.Revive.reviveByAdButton.Click();
        // The revive screen closes on the click, before the video has reported. FakeVideo only
        // stores the callback in Pending, so the test decides when and how the video ends.
        Assert.False(f.Revive.IsShown);
        video.Pending!(false);
        f.Step();
        var retry = f.Ui.m_UI_Retry_Revive!;
        Assert.True(retry.IsShown);
        Assert.True(GameplayTime.isPausing);

        retry.retryButton!.Click();
        // The retry screen behaves differently from the revive screen here: it stays up while the
        // video runs and closes only once success is reported.
        Assert.True(retry.IsShown);
        // ShowVideoReward overwrites Pending, so this answers the latest request.
        video.Pending!(true);
        Assert.False(retry.IsShown);
        Assert.False(f.Run.Player.IsDied);
        Assert.False(GameplayTime.isPausing);
    }

    [Fact]
    public void Declining_opens_the_loss_result_which_banks_the_coins_and_ok_goes_home()
    {
        using var f = new ScreensFixture();
        DataSaved.Set_Coin(100, false);
        f.W.Step();
        DataSaved.Set_Coin_In_Game(37, true);
        DataSaved.Set_Sum_Enemy_Die(12, true);
        // Read before the death, since the counter is compared as a difference of one.
        int runs = DataSaved.Get_Player_Win_Fail_Time();
        int shownLose = 0;
        // A named local function, so that the same handler can be removed again. The event is
        // static and would otherwise keep calling into this test after the fixture is gone, hence
        // the finally block.
        void Count() => shownLose++;
        UI_Win_Lose.OnShowLoseUI += Count;
        try
        {
            f.Die();
            f.Revive.cancelButton!.Click();
            f.Step();
            Assert.True(f.Result.IsShown);
            Assert.True(GameplayTime.isPausing);
            Assert.True(f.Result.m_Anim_Lose!.ActiveSelf);
            Assert.False(f.Result.m_Anim_Win!.GameObject.ActiveSelf);
            // The 37 run coins join the 100 saved ones as soon as the result opens, before OK is
            // pressed.
            Assert.Equal(137, DataSaved.Get_Sum_Coin());
            Assert.Equal("+37", f.Result.m_Item_Reward!.m_Txt_Value!.text);
            Assert.Equal("12", f.Result.m_Txt_Enemy!.text);
            Assert.Equal("1. Test", f.Result.m_Txt_Title_Map!.text);
            Assert.Equal(runs + 1, DataSaved.Get_Player_Win_Fail_Time());
            Assert.Equal(1, DataSaved.Get_Player_Lose_In_Map(0));
            Assert.Equal(1, shownLose);
            // Declining gives up the remaining revives, not just this one.
            Assert.Equal(0, f.Manager.playerReviveTimeLeft);

            f.Result.okButton!.Click();
            f.Step();
            Assert.Equal(1, f.ActiveScene);
            Assert.Equal(1f, Time.timeScale);
            // Still 137 and not 174: OK only leaves the screen and must not bank the run's coins a
            // second time.
            Assert.Equal(137, DataSaved.Get_Sum_Coin());
        }
        finally { UI_Win_Lose.OnShowLoseUI -= Count; }
    }

    /// <summary>
    /// A loss keeps the longer time: 300 leaves 420 in place, while 500 replaces it. A win is not a
    /// maximum: 1200 replaces a saved 2000.
    /// </summary>
    [Theory]
    // win?, seconds survived, best before, best after
    [InlineData(false, 300, 420, 420)]
    [InlineData(false, 500, 420, 500)]
    [InlineData(true, 1200, 2000, 1200)]
    public void Best_times_after_a_loss_and_a_win(bool win, int seconds, int bestBefore, int bestAfter)
    {
        using var f = new ScreensFixture(winTime: 1200f);
        DataSaved.Set_Highest_Time_Score(bestBefore);
        f.Manager.currentGameTime = seconds;
        // Opens the result without a death, so the clock and the saved best must already be in
        // place.
        f.Ui.OpenResult(win ? Status_Complete.Win : Status_Complete.Lose);
        f.Step();
        Assert.Equal(bestAfter, DataSaved.Get_Highest_Time_Score());
        Assert.Equal(MyExtensions.Time_Text(bestAfter), f.Result.m_Txt_Highest_Score!.text);
        if (!win) Assert.Equal(MyExtensions.Time_Text(seconds), f.Result.m_Txt_Time_Play!.text);
    }

    [Fact]
    public void A_win_with_no_run_coins_banks_nothing_and_marks_the_map_won()
    {
        using var f = new ScreensFixture();
        DataSaved.Set_Coin(50, false);
        DataSaved.Set_Coin_In_Game(0, false);
        f.Ui.OpenResult(Status_Complete.Win);
        f.Step();
        Assert.Equal(50, DataSaved.Get_Sum_Coin());
        // The reward item still shows its value when there is nothing to bank.
        Assert.Equal("+0", f.Result.m_Item_Reward!.m_Txt_Value!.text);
        Assert.True(DataSaved.Check_Player_Win_Map(0));
        Assert.Equal(1, DataSaved.Get_Player_Win_Fail_Time());
        // Checked before the longer wait below, while the title is still in its opening state.
        Assert.Equal(Animations.Name_Anim_Start, f.Result.m_Anim_Win!.CurrentState);
        // The title settles into its idle loop on real time, with the run paused.
        f.W.StepSeconds(2.1f);
        Assert.Equal(Animations.Name_Anim_Idle, f.Result.m_Anim_Win.CurrentState);
    }

    [Fact]
    public void Leaving_through_the_pause_screen_banks_nothing_and_counts_no_finished_run()
    {
        using var f = new ScreensFixture();
        DataSaved.Set_Coin(10, false);
        // These 25 coins belong to the run. Leaving early drops them, so the saved sum below stays
        // at 10 instead of becoming 35.
        DataSaved.Set_Coin_In_Game(25, false);
        f.Ui.pauseButton!.Click();
        f.Step();
        Assert.True(f.Pause.IsShown);
        Assert.True(GameplayTime.isPausing);

        // Home only asks for confirmation; the scene changes after the leave button. Staying
        // closes the question and keeps the pause screen beneath it.
        f.Pause.homeButton!.Click();
        f.Step();
        var confirm = f.Pause.m_UI_Confirm_Back_Home!;
        Assert.True(confirm.IsShown);
        confirm.stayButton!.Click();
        Assert.False(confirm.IsShown);
        Assert.True(f.Pause.IsShown);

        f.Pause.homeButton.Click();
        confirm.leaveButton!.Click();
        f.Step();
        Assert.Equal(1, f.ActiveScene);
        Assert.Equal(10, DataSaved.Get_Sum_Coin());
        Assert.Equal(0, DataSaved.Get_Player_Win_Fail_Time());
        Assert.Equal(0, DataSaved.Get_Play_Game_Time());
        Assert.Equal(1f, Time.timeScale);
    }

    [Fact]
    public void The_pause_screen_shows_two_spells_and_the_first_six_of_seven_buffs()
    {
        using var f = new ScreensFixture();
        var skills = new FakeSkills();
        // Spells, a super and buffs are mixed on purpose, so the screen has to sort them into two
        // rows while keeping their order within each row.
        skills.Owned.AddRange([Type_Skill.SA003, Type_Skill.SB001, Type_Skill.SB002, Type_Skill.SSA01, Type_Skill.SB003,
            Type_Skill.SB004, Type_Skill.SB005, Type_Skill.SB006, Type_Skill.SB007]);
        // Registered before the pause request, because the screen fills its rows from the registry
        // when it opens.
        f.W.Host.RegisterService<ISkillRegistry>(skills);
        f.Ui.Request_Pause();
        f.Step();

        var p = f.Pause;
        Assert.Equal([Type_Skill.SA003, Type_Skill.SSA01], p.m_All_Magic_Spell_And_Super_Player);
        Assert.Equal(6, p.m_All_Item_Spells.Count);
        // Six spell slots with two filled leave four hidden.
        Assert.Equal(4, p.m_All_Item_Spells.Count(m => m.isHidden));
        // The list holds all seven buffs, but there are only six slots to draw them in, so SB007
        // is left out of the row below.
        Assert.Equal(7, p.m_All_Item_Buffs.Count);
        Assert.Equal([true, true, false, false, false, false], p.m_All_Item_Magic_Spells.Select(s => s!.GameObject.ActiveSelf));
        Assert.Equal([Type_Skill.SB001, Type_Skill.SB002, Type_Skill.SB003, Type_Skill.SB004, Type_Skill.SB005, Type_Skill.SB006],
            p.m_All_Item_Magic_Buffs.Select(s => s!.model!.type_Skill));
        Assert.Equal(2, p.m_All_Item_Buffs[0].level);
        Assert.All(p.m_All_Item_Magic_Buffs, s => Assert.True(s!.GameObject.ActiveSelf));

        // Drawn as the level-up screen draws them: the skill's icon and its stars, never its code.
        var icons = Data_Sprite_Icon.Current;
        Assert.Same(icons.Get_Icon_Magic_Spell(Type_Skill.SA003), p.m_All_Item_Magic_Spells[0]!.m_Icon!.sprite);
        Assert.Same(icons.Get_Icon_Magic_Super(Type_Skill.SSA01), p.m_All_Item_Magic_Spells[1]!.m_Icon!.sprite);
        Assert.Same(icons.Get_Icon_Magic_Buff(Type_Skill.SB001), p.m_All_Item_Magic_Buffs[0]!.m_Icon!.sprite);
        // A super shows a single star even though FakeSkills reports level 2 for every owned
        // skill.
        Assert.Equal(1, p.m_All_Item_Magic_Spells[1]!.m_Stars.Count(st => st!.GameObject.ActiveSelf));
        var buffStars = p.m_All_Item_Magic_Buffs[0]!.m_Stars;
        // Buff stars are told apart by colour, so level 2 means two stars in the active colour.
        Assert.Equal(2, buffStars.Count(st => st!.color == icons.Get_Color_Star_Active()));
        // Inactive children are searched too, so a hidden text label would also fail the test.
        var texts = new List<Text>();
        foreach (var sl in p.m_All_Item_Magic_Spells) sl!.GameObject.GetComponentsInChildren(texts, includeInactive: true);
        Assert.Empty(texts);
    }

    [Fact]
    public void The_sound_switch_turns_off_what_is_on_and_then_both_on()
    {
        using var f = new ScreensFixture();
        DataSaved.Set_Status_Sound(true);
        // A mixed state: with only the sound on, the switch counts as on. The first press silences
        // both, and the second turns both on, including the music that was off at the start.
        DataSaved.Set_Status_Music(false);
        f.Ui.Request_Pause();
        f.Step();
        Assert.True(f.Pause.m_Icon_Sound_On!.ActiveSelf);

        f.Pause.soundButton!.Click();
        Assert.False(DataSaved.Get_Status_Sound());
        Assert.False(DataSaved.Get_Status_Music());
        Assert.False(f.Pause.m_Icon_Sound_On.ActiveSelf);
        Assert.True(f.Pause.m_Icon_Sound_Off!.ActiveSelf);

        f.Pause.soundButton.Click();
        Assert.True(DataSaved.Get_Status_Sound());
        Assert.True(DataSaved.Get_Status_Music());
        Assert.True(f.Pause.m_Icon_Sound_On.ActiveSelf);
    }

    [Fact]
    public void Esc_start_and_focus_loss_pause_the_run_but_never_over_a_screen_holding_it()
    {
        using var f = new ScreensFixture();
        var input = f.W.Host.Input;
        input.SetKey(Key.Escape, true);
        f.Step();
        // Each key is released for a frame before it is used again, so that the next press
        // registers as a new one.
        input.SetKey(Key.Escape, false);
        f.Step();
        Assert.True(f.Pause.IsShown);
        // Esc again is the pause screen's own: it continues.
        input.SetKey(Key.Escape, true);
        f.Step();
        input.SetKey(Key.Escape, false);
        f.Step();
        Assert.False(f.Pause.IsShown);
        Assert.False(GameplayTime.isPausing);

        input.SetPadButton(PadButton.Start, true);
        f.Step();
        input.SetPadButton(PadButton.Start, false);
        f.Step();
        Assert.True(f.Pause.IsShown);
        f.Pause.continueButton!.Click();

        // Losing focus pauses at once, with no frame step in between. After focus returns, the run
        // is continued by the button.
        f.W.Host.NotifyFocus(false);
        Assert.True(f.Pause.IsShown);
        f.W.Host.NotifyFocus(true);
        f.Pause.continueButton.Click();
        f.Step();

        f.Die();
        Assert.True(f.Revive.IsShown);
        // Tries all three pause triggers while the revive screen holds the run; none may put the
        // pause screen over it.
        f.W.Host.NotifyFocus(false);
        input.SetKey(Key.Escape, true);
        f.Step();
        input.SetKey(Key.Escape, false);
        input.SetPadButton(PadButton.Start, true);
        f.Step();
        Assert.False(f.Pause.IsShown);
        Assert.True(f.Revive.IsShown);
    }
    [Fact]
    public void The_keyboard_alone_declines_the_revive_and_confirms_the_result()
    {
        using var f = new ScreensFixture();
        var input = f.W.Host.Input;
        // Holds the key for one frame and releases it for another; the second frame also gives a
        // newly opened screen time to appear.
        void Press(Key k)
        {
            input.SetKey(k, true);
            f.Step();
            input.SetKey(k, false);
            f.Step();
        }
        f.Die();
        f.Step();
        Assert.True(f.Revive.noVideoHint!.ActiveSelf);
        // The video offer cannot be pressed, so "No thanks" holds the focus and the arrows stay on it.
        Press(Key.Up);
        Assert.Same(f.Revive.cancelButton, GlimmerVigil.Host.UI.UiSystem.Current.Selected);
        Press(Key.Enter);
        Assert.True(f.Result.IsShown);
        // Enter works here without any arrow key first, so the result screen must give its OK
        // button the focus on opening.
        Press(Key.Enter);
        Assert.Equal(1, f.ActiveScene);
    }
}
