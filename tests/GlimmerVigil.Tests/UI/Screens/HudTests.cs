/*
 * Tests the in-run HUD: queued level-ups and chests, the boss bar and warnings, the joystick, the
 * arrows at the screen edge and the layout in windows of different shapes. Most tests build a run
 * with ScreensFixture, call the HUD's handlers or buttons, and step the world, because many
 * effects only show after a delay or in a later frame. Where the position or the drawn result
 * counts, the overlay or canvas is laid out before it is read. The last test runs the whole path
 * from launch through home to a death in a run.
 */
using Canvas = GlimmerVigil.Host.UI.Canvas;
using RectTransform = GlimmerVigil.Host.UI.RectTransform;
using Image = GlimmerVigil.Host.UI.Image;
using GlimmerVigil.Spawning;
using GlimmerVigil.Enemies;
using System.Numerics;
using GlimmerVigil.Authoring;
using GlimmerVigil.Core;
using GlimmerVigil.Host;
using GlimmerVigil.Host.Storage;
using GlimmerVigil.Persistence;
using GlimmerVigil.UI;

namespace GlimmerVigil.Tests.UI.Screens;

public sealed class HudTests
{
    [Fact]
    public void Level_ups_close_together_open_one_screen_and_none_opens_for_a_dead_character()
    {
        using var f = new ScreensFixture();
        // Stands in for the skill screen and records the number it is opened with, so one entry of
        // 3 means one opening for three levels.
        var select = f.W.Build(() => new GameObject("Select").AddComponent<RecordingScreen>());
        f.Ui.m_UI_Select_Skill = select;

        f.Ui.On_Level_Up();
        // The gaps of 0.05 s are shorter than the delay before the screen opens, so the three
        // level-ups gather in m_Sum_Level_Waiting and open it once. The sound also plays once for
        // the group.
        f.W.StepSeconds(0.05f);
        f.Ui.On_Level_Up();
        f.W.StepSeconds(0.05f);
        f.Ui.On_Level_Up();
        f.W.StepSeconds(0.2f);
        Assert.Equal([3], select.Opened);
        Assert.Equal(0, f.Ui.m_Sum_Level_Waiting);
        Assert.Equal(1, f.Sound.Played.Count(s => s == "Level_Up"));

        // The damage is meant to kill the character. The next level-up still plays its sound and
        // is counted, but the screen must stay closed.
        f.Run.Player.DealDamage(100000);
        f.Ui.On_Level_Up();
        f.W.StepSeconds(0.2f);
        Assert.Equal([3], select.Opened);
        Assert.Equal(2, f.Sound.Played.Count(s => s == "Level_Up"));
        // Kept for after a revive.
        Assert.Equal(1, f.Ui.m_Sum_Level_Waiting);
    }

    [Fact]
    public void A_level_up_waits_for_a_notice_that_holds_the_run()
    {
        using var f = new ScreensFixture();
        var select = f.W.Build(() => new GameObject("Select").AddComponent<RecordingScreen>());
        f.Ui.m_UI_Select_Skill = select;
        var notice = f.Ui.m_UI_Minion!;
        notice.Open_UI();
        // Two frames are needed for the notice's pause to take hold, which the next line confirms.
        f.W.Step(2);
        Assert.True(GameplayTime.isPausing);

        f.Ui.On_Level_Up();
        // A full second is far longer than the usual delay, so an empty list means that the
        // opening is held back and not merely late.
        f.W.StepSeconds(1f);
        Assert.Empty(select.Opened);
        // The queued opening comes due in the very frame a notice goes up (its pause lands a frame
        // later for a screen shown the first time): it must still wait.
        f.Ui.On_Ready_Open_Level_Complete();
        Assert.Empty(select.Opened);

        // Closing the notice releases the waiting level without another level-up event, and it
        // opens with a count of 1.
        notice._Btn_Close_OnClick();
        f.W.StepSeconds(0.3f);
        Assert.Equal([1], select.Opened);
    }

    [Fact]
    public void Chests_queue_the_same_way()
    {
        using var f = new ScreensFixture();
        var wheel = f.W.Build(() => new GameObject("Wheel").AddComponent<RecordingScreen>());
        f.Ui.m_UI_Lucky_Wheel = wheel;
        f.Ui.On_Collect_Chest();
        f.Ui.On_Collect_Chest();
        f.W.StepSeconds(0.2f);
        // Two chests collected in the same frame give one opening of the wheel with a count of 2.
        Assert.Equal([2], wheel.Opened);
    }

    [Fact]
    public void The_boss_bar_shows_only_while_a_boss_lives_and_ignores_a_zero_maximum()
    {
        using var f = new ScreensFixture();
        var bar = f.Ui.bossHealthBarSlider!;
        Assert.False(bar.GameObject.ActiveSelf);
        f.Ui.OnWarningBossHandle();
        Assert.True(f.Ui.warningBoss!.ActiveSelf);
        f.Ui.OnBossSpawnHandle();
        Assert.True(bar.GameObject.ActiveSelf);
        Assert.False(f.Ui.warningBoss.ActiveSelf);
        // The bar shows health as a fraction of the maximum: 30 / 120 = 0.25.
        f.Ui.UpdateBossHealthBar(30f, 120f);
        Assert.Equal(0.25f, bar.value, 4);
        // A maximum of 0 has no valid fraction, so the update is dropped and the bar stays at
        // 0.25.
        f.Ui.UpdateBossHealthBar(10f, 0f);
        Assert.Equal(0.25f, bar.value, 4);
        f.Ui.OnBossDieHandle(Vector3.Zero);
        Assert.False(bar.GameObject.ActiveSelf);

        // The argument is the time on show in seconds. Stepping 1.6 s goes just past 1.5, and both
        // warning objects must then be off.
        f.Ui.ShowEnemyWarningScreen(1.5f);
        Assert.True(f.Ui.warningEnemyScreen!.ActiveSelf);
        Assert.True(f.Ui.warningScreen!.ActiveSelf);
        f.W.StepSeconds(1.6f);
        Assert.False(f.Ui.warningEnemyScreen.ActiveSelf);
        Assert.False(f.Ui.warningScreen.ActiveSelf);
    }

    [Theory]
    [InlineData(BossType.GBS002, "SERAPH")]
    [InlineData(BossType.GBS001_Tutorial, "FIRE DEMON")]
    public void The_boss_bar_carries_the_name_of_the_boss_that_landed(BossType type, string name)
    {
        using var f = new ScreensFixture();
        // The boss name is a localized text, so the table must be installed before Shown can give
        // the English words.
        GlimmerVigil.Host.Localization.LocalizationTable.Install(f.W.Host, GlimmerVigil.Host.Localization.LocalizationTable.LoadDefault());
        var record = BossFile.TryLoad()!.Find(type)!;
        var template = type == BossType.GBS002 ? BossTemplates.Seraph(record) : BossTemplates.Demon(record, tutorial: true);
        // Only the boss is created here and no HUD handler is called: the bar and the name must
        // follow from the boss's own arrival.
        f.W.Build(() => template.Instantiate(new Vector3(3f, 0f, 0f)));
        f.Step();
        Assert.True(f.Ui.bossHealthBarSlider!.GameObject.ActiveSelf);
        Assert.Equal(name, f.Ui.bossNameText!.Shown);
    }

    [Fact]
    public void The_HUD_counts_down_the_revives_left()
    {
        using var f = new ScreensFixture();
        GlimmerVigil.Host.Localization.LocalizationTable.Install(f.W.Host, GlimmerVigil.Host.Localization.LocalizationTable.LoadDefault());
        f.Step();
        Assert.Equal("Revives 3", f.Ui.m_Txt_Revives!.Shown);
        // One revive coin is just enough to pay for the revive pressed below, which takes the
        // count from 3 to 2.
        DataSaved.Set_Revive_Coin(1);
        f.Die();
        f.Revive.reviveByCoinButton!.Click();
        f.Step();
        Assert.Equal("Revives 2", f.Ui.m_Txt_Revives.Shown);
    }

    [Fact]
    public void The_boss_warning_is_not_drawn_behind_a_screen_that_holds_the_run()
    {
        using var f = new ScreensFixture();
        GlimmerVigil.Host.Localization.LocalizationTable.Install(f.W.Host, GlimmerVigil.Host.Localization.LocalizationTable.LoadDefault());
        // Looks for the text among the items really sent to be drawn. The warning object may stay
        // active behind a screen, so its active flag would not answer the question.
        bool WarningDrawn()
        {
            f.W.Host.Render.BuildOverlay();
            foreach (var it in f.W.Host.Render.Overlay.Items)
                if (it.Text == "BOSS INCOMING!") return true;
            return false;
        }
        f.Ui.OnWarningBossHandle();
        f.Step();
        Assert.True(WarningDrawn());
        f.Ui.Request_Pause();
        f.Step();
        Assert.False(WarningDrawn());
        // The warning was only held back, not cancelled: once the run goes on it is drawn again
        // without a second event.
        f.Pause.continueButton!.Click();
        f.Step();
        Assert.True(WarningDrawn());
    }

    [Fact]
    public void The_bomb_flash_fades_on_real_time_even_while_paused()
    {
        using var f = new ScreensFixture();
        // With gameplay time stopped, the flash can only fade if it counts real time, which
        // StepSeconds still moves on.
        GameplayTime.PauseGame();
        f.Manager.BombEnemy();
        var flash = f.Ui.flashScreenEffect!;
        Assert.True(flash.flashImage!.GameObject.ActiveSelf);
        f.W.StepSeconds(0.6f);
        Assert.False(flash.flashImage.GameObject.ActiveSelf);
    }

    [Fact]
    public void The_joystick_hides_while_the_run_is_paused()
    {
        using var f = new ScreensFixture();
        var joy = f.Ui.m_Obj_Joystick!;
        Assert.True(joy.ActiveSelf);
        f.Ui.Request_Pause();
        f.Step();
        Assert.False(joy.ActiveSelf);
        // Hiding the picture is not enough; the host's joystick input has to be off as well.
        Assert.False(f.W.Host.Joystick.Enabled);
        f.Pause.continueButton!.Click();
        // No frame is stepped after the click, so the joystick must return as part of the resume
        // itself.
        Assert.True(joy.ActiveSelf);
    }

    [Fact]
    public void The_coin_and_kill_bars_follow_their_channels()
    {
        using var f = new ScreensFixture();
        // The amounts are written to the saved data and not to the bars, which have to pick them
        // up by themselves.
        DataSaved.Set_Coin_In_Game(42, true);
        DataSaved.Set_Sum_Enemy_Die(7, true);
        var top = f.Ui.GetComponentInChildren<Layout_Coin_Bar>()!;
        Assert.Equal("42", top.m_Txt_Sum_Coin!.text);
        Assert.Equal(7, Layout_Kill_Bar.enemyKilledNumber);
    }

    [Fact]
    public void Edge_arrows_hide_on_screen_clamp_to_the_margins_and_follow_the_first_target()
    {
        using var f = new ScreensFixture();
        var nav = f.Ui.GetComponentInChildren<UI_Navigation>()!;
        var cam = f.Run.Camera;
        // Places the chest on the very corner of the view, so this also fixes that a point on the
        // border counts as on screen.
        var corner = cam.ScreenToWorldPoint(new Vector3(Screen.width, Screen.height, 0f));
        var chest = f.W.Build(() => new GameObject("Chest").Transform);
        chest.Position = new Vector3(corner.X, corner.Y, 0f);
        nav.Add_Chest(chest);
        f.Step();
        // The arrow turns inside a parent that is moved and hidden, so visibility and position are
        // checked on that parent.
        var chestHolder = nav.goldenChestArrow!.Transform.Parent!.GameObject;
        Assert.True(nav.IsOnScreen(cam, chest.Position));
        Assert.False(chestHolder.ActiveSelf);

        // Far to the left and far up: pinned into the cage margins, pointing back at the character.
        var cageA = f.W.Build(() => new GameObject("CageA").Transform);
        cageA.Position = new Vector3(-500f, 500f, 0f);
        var cageB = f.W.Build(() => new GameObject("CageB").Transform);
        cageB.Position = new Vector3(500f, 0f, 0f);
        nav.Add_Cage(cageA);
        nav.Add_Cage(cageB);
        f.Step();
        var cageHolder = nav.minionArrow!.Transform.Parent!.GameObject.GetComponent<GlimmerVigil.Host.UI.RectTransform>()!;
        Assert.True(cageHolder.GameObject.ActiveSelf);
        // Two cages are known, but the arrow goes to the left margin: the one added first, A, is
        // the target.
        Assert.Equal(new Vector2(UI_Navigation.CageMargin, UI_Navigation.CageUpper), cageHolder.Position);
        // The direction is (500, -500), the reverse of the cage's place at (-500, 500).
        Assert.Equal(UI_Navigation.UpAngle(new Vector2(500f, -500f)), nav.minionArrow.Transform.LocalRotation, 3);

        nav.Remove_Cage(cageA);
        f.Step();
        // With A gone, B at x 500 becomes the target and the arrow moves to the right margin. Only
        // when B is removed too does the holder hide.
        Assert.Equal(OverlayList.ReferenceWidth - UI_Navigation.CageMargin, cageHolder.Position.X, 2);
        nav.Remove_Cage(cageB);
        f.Step();
        Assert.False(cageHolder.GameObject.ActiveSelf);
    }

    [Fact]
    public void An_arrow_says_what_it_points_at_and_stays_clear_of_the_boss_bar()
    {
        using var f = new ScreensFixture();
        var nav = f.Ui.GetComponentInChildren<UI_Navigation>()!;
        var cage = f.W.Build(() => new GameObject("Cage").Transform);
        // Straight above the character, so the arrow is pinned to the top, where the boss bar
        // sits.
        cage.Position = new Vector3(0f, 500f, 0f);
        nav.Add_Cage(cage);
        f.Ui.OnBossSpawnHandle();
        f.W.Host.Render.BuildOverlay(); // lays the shown bar out, as every drawn frame does
        f.Step();
        var holder = nav.minionArrow!.Transform.Parent!.GameObject.GetComponent<GlimmerVigil.Host.UI.RectTransform>()!;
        var label = holder.GameObject.GetComponentInChildren<GlimmerVigil.Host.UI.Text>(includeInactive: true)!;
        Assert.Equal("Nav_Cage", label.term);
        var bar = f.Ui.bossHealthBarSlider!.rectTransform.WorldRect;
        // The holder's position is its centre and y grows downwards, so half the height is taken
        // off to get the top edge, which must lie at or below the bar's bottom edge.
        float arrowTop = holder.Position.Y - holder.sizeDelta.Y / 2f;
        Assert.True(arrowTop >= bar.Y + bar.Height, $"arrow top {arrowTop} overlaps the boss bar {bar}");

        f.Ui.OnBossDieHandle(Vector3.Zero);
        f.Step();
        // The lower position applies only while the boss bar shows; afterwards the arrow goes back
        // to its usual upper margin.
        Assert.Equal(UI_Navigation.CageUpper, holder.Position.Y, 2);
    }

    [Theory]
    [InlineData(1280, 720)]
    [InlineData(400, 900)]
    public void A_click_on_the_pause_button_in_the_window_corner_opens_the_pause_screen(int width, int height)
    {
        using var f = new ScreensFixture();
        var input = f.W.Host.Input;
        input.ScreenWidth = width;
        input.ScreenHeight = height;
        f.Step();
        // The size has just changed, so the overlay is built to move the button to the new corner
        // before the mouse goes there.
        f.W.Host.Render.BuildOverlay();
        // The button's centre as the window draws it: 24 + 60 reference pixels in from the top-right corner.
        float s = Canvas.ReferenceScale(width, height);
        input.SetMousePosition(new Vector2(width - 84f * s, 84f * s));
        // The button is down for one step and up in the next, so the input sees a full press and
        // release.
        input.SetMouseButton(GlimmerVigil.Host.Input.MouseButton.Left, true);
        f.Step();
        input.SetMouseButton(GlimmerVigil.Host.Input.MouseButton.Left, false);
        f.Step();
        Assert.True(f.Pause.IsShown);
    }

    [Theory]
    [InlineData(540, 960)]
    [InlineData(1280, 720)]
    [InlineData(1920, 1080)]
    [InlineData(400, 900)]
    public void The_HUD_keeps_to_the_window_edges_and_a_screen_dims_the_whole_window_with_its_window_in_the_middle(int width, int height)
    {
        using var f = new ScreensFixture();
        f.W.Host.Input.ScreenWidth = width;
        f.W.Host.Input.ScreenHeight = height;
        f.Ui.Request_Pause();
        f.Step();
        var canvas = f.Ui.GameObject.GetComponent<Canvas>()!;
        // Rectangles are read straight after this, so the layout has to be brought up to date for
        // the new window size first.
        canvas.UpdateLayout();
        var area = Canvas.WindowArea(width, height);
        // The window in reference pixels is the whole window.
        Assert.Equal(width, area.Width * Canvas.ReferenceScale(width, height), 1);
        Assert.Equal(height, area.Height * Canvas.ReferenceScale(width, height), 1);

        var top = f.Ui.levelNumberText!.Transform.Parent!.Parent!.GameObject.GetComponent<RectTransform>()!.WorldRect;
        Assert.Equal(area.X, top.X, 1);
        Assert.Equal(area.Y, top.Y, 1);
        Assert.Equal(area.Width, top.Width, 1);
        var pause = f.Ui.pauseButton!.rectTransform.WorldRect;
        // The pause button keeps 24 reference pixels from the right edge of the window, not from
        // the edge of the reference column.
        Assert.Equal(area.X + area.Width - 24f, pause.X + pause.Width, 1);

        // The screen's own dim over the reference column and bars of the same dim round it: one
        // sheet over the whole window, with nothing left undimmed.
        var dimImage = f.Pause.GameObject.GetComponent<Image>()!;
        var dim = dimImage.rectTransform.WorldRect;
        Assert.Equal(new RectF(0, 0, OverlayList.ReferenceWidth, OverlayList.ReferenceHeight), dim);
        // Only the active bars count, since which of them are needed depends on the shape of the
        // window.
        var bars = f.Ui.GetComponentInChildren<ScreenColumn>()!.bars.Where(b => b!.GameObject.ActiveInHierarchy).Select(b => b!).ToList();
        Assert.All(bars, b => Assert.Equal(dimImage.color, b.color));
        float covered = dim.Width * dim.Height + bars.Sum(b => b.rectTransform.WorldRect.Width * b.rectTransform.WorldRect.Height);
        // The dimmed column and the bars together must have the same area as the window. A
        // matching sum could also come from bars lying outside, so the loop below checks that each
        // stays within the window, give or take half a pixel.
        Assert.Equal(area.Width * area.Height, covered, 0);
        foreach (var b in bars)
        {
            var r = b.rectTransform.WorldRect;
            Assert.True(r.X >= area.X - 0.5f && r.X + r.Width <= area.X + area.Width + 0.5f && r.Y >= area.Y - 0.5f && r.Y + r.Height <= area.Y + area.Height + 0.5f, $"bar {r} leaves the window {area}");
        }
        var window = f.Pause.m_Animator!.GameObject.GetComponent<RectTransform>()!.WorldRect;
        Assert.Equal(OverlayList.ReferenceWidth / 2f, window.X + window.Width / 2f, 1);
        Assert.True(window.Y >= 0f && window.Y + window.Height <= OverlayList.ReferenceHeight);
    }

    [Theory]
    [InlineData(0f, 1f, 0f)]
    [InlineData(-1f, 0f, 90f)]
    [InlineData(0f, -1f, 180f)]
    public void Arrow_turn_maps_up_onto_the_direction(float x, float y, float degrees)
    {
        // A half turn can come out as 180 or -180, which look the same, so only the size of the
        // angle is compared.
        Assert.Equal(degrees, MathF.Abs(UI_Navigation.UpAngle(new Vector2(x, y))), 3);
    }

    [Fact]
    public void Launch_loads_home_and_start_begins_a_run_whose_death_opens_the_revive_offer()
    {
        using var w = new TestWorld();
        PreferenceStores.Install(w.Host, new MemoryPrefs(), new MemoryPrefs());
        w.Host.Input.ScreenWidth = 540;
        w.Host.Input.ScreenHeight = 960;
        // Past the tutorial: the launch goes home.
        DataSaved.Set_Is_Complete_Tutorial(true);
        GameBoot.Start(w.Host, new BootOptions());
        Assert.Equal(LoadingScene.BuildIndex, w.Host.Scenes.ActiveScene.BuildIndex);
        // The loading bar takes a few seconds of uneven steps.
        for (int i = 0; i < 60 * 30 && w.Host.Scenes.ActiveScene.BuildIndex == LoadingScene.BuildIndex; i++) w.Step();
        // The loop stops after 1800 steps at the latest, so a launch that hangs on the loading
        // scene fails here.
        Assert.Equal(HomeScene.BuildIndex, w.Host.Scenes.ActiveScene.BuildIndex);

        var home = FindInScene<UI_Home>(w);
        home.m_Tab_Home_Controller!.m_Layout_Map!.m_Start_Button!.Click();
        w.StepSeconds(0.5f);
        Assert.Equal(GameplayScene.BuildIndex, w.Host.Scenes.ActiveScene.BuildIndex);

        var ui = GameplayUI.Instance!;
        // The run finds its screens through RunSeams, so the HUD instance must be the one
        // registered there.
        Assert.Same(ui, RunSeams.Find<IRunScreens>());
        GameplayManager.Instance!.Player!.DealDamage(100000);
        // The revive offer comes some time after the death, and 2.2 s is enough to see it open.
        w.StepSeconds(2.2f);
        Assert.True(ui.m_UI_Revive!.IsShown);
        Assert.Empty(w.Errors);

        w.Host.Scenes.Register(new SceneDefinition(99, "Empty", _ => { }));
        // The empty scene takes the run's objects down, and the static player reference is cleared
        // by hand so that no later test finds this dead character.
        w.Host.Scenes.LoadSceneImmediate(99);
        GameplayManager.playerCharacter = null;
    }

    /// <summary>
    /// Searches the roots of the active scene and returns the first match, or throws with the type
    /// name, so a missing screen is reported at the lookup.
    /// </summary>
    private static T FindInScene<T>(TestWorld w) where T : Component
    {
        var roots = new List<GameObject>();
        w.Host.Scenes.ActiveScene.GetRootObjects(roots);
        foreach (var r in roots)
            if (r.GetComponentInChildren<T>() is { } c) return c;
        throw new InvalidOperationException(typeof(T).Name + " not found");
    }
}
