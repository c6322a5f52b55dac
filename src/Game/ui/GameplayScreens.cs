/*
 * Assembles the in-run interface as one object tree under a single canvas and hands the parts to a
 * GameplayUI component, which the rest of the game reaches them through. Build runs once from top
 * to bottom, and sibling order matters: what is added later is drawn above and takes presses
 * first, so the joystick comes first and the loading cover last. The private builders each create
 * one piece, wire its controls into that piece's component and leave it hidden if it has to be
 * opened. Some steps feed later ones: the boss bar must exist before the navigation arrows, and
 * the retry screen before the revive screen. Positions are measured from the top, with y growing
 * downwards.
 */
using GlimmerVigil.Host.Tweening;
using System.Numerics;
using GlimmerVigil.Core;
using GlimmerVigil.Enemies;
using GlimmerVigil.Skills;
using GlimmerVigil.Host;
using GlimmerVigil.Host.UI;
using GlimmerVigil.Persistence;
using GlimmerVigil.Spawning;
using GlimmerVigil.World;

namespace GlimmerVigil.UI;

/// <summary>
/// Builds the in-run interface in code: the HUD (level and XP, coins, kills, clock, pause button,
/// boss bar, warnings, edge arrows, joystick) and the level-up choice, lucky wheel, revive, retry, result,
/// pause, confirmation and minion screens, each hidden until opened. The screens draw above the HUD in build order.
/// </summary>
public static class GameplayScreens
{
    /// <summary>
    /// Order handed to the canvas of the run's interface. The sequence within the interface comes
    /// from the order in which Build adds things, not from this number.
    /// </summary>
    public const int CanvasOrder = 20;

    /// <summary>Top of the boss bar, below the cool-down row, its name above it.</summary>
    public const float BossBarTop = 400f;

    /// <summary>
    /// Each argument may be null. The camera goes to the edge arrows, the clock to the HUD and the
    /// result screen, the map data to the result screen, and the spawner decides how the loading
    /// cover goes away.
    /// </summary>
    public static GameplayUI Build(Camera? camera, DigitalClock? clock, MapData? mapData, Spawner? spawner)
    {
        // The change channels reach the displays through the record holder; a run started straight
        // from the command line has not passed the loading scene that makes it.
        if (DataSaved.Instance is null) new GameObject("DataSaved").AddComponent<DataSaved>();

        var canvas = Ui.Canvas("GameplayUI", CanvasOrder);
        // The run's interface spans the whole window: the HUD keeps to its edges and the screens'
        // dim covers it all, while the screens keep the reference layout in the middle.
        canvas.fillWindow = true;
        var root = canvas.Transform;
        // Added before anything else because the steps below store their results in its fields. A
        // field read before its step has run is still empty.
        var ui = canvas.GameObject.AddComponent<GameplayUI>();
        ui.m_DigitalClock = clock;

        // Joystick first: everything drawn after it takes presses before it does.
        var joyArea = Ui.Element("Joystick", root).Stretch();
        var joyBase = ScreenKit.Icon(joyArea.Transform, "Base", "builtin/ring", new Vector2(0.5f), Vector2.Zero, new Vector2(260, 260), new Color(1, 1, 1, 0.45f));
        // The knob is a child of the ring, so it moves with it wherever the ring is placed.
        var knob = ScreenKit.Icon(joyBase.Transform, "Knob", "builtin/disc", new Vector2(0.5f), Vector2.Zero, new Vector2(110, 110), new Color(1, 1, 1, 0.65f));
        var joy = joyArea.GameObject.AddComponent<VirtualJoystick>();
        joy.background = joyBase.rectTransform;
        joy.handle = knob.rectTransform;
        // Slightly less than half the ring's width: 260 / 2 = 130, against 120 here. Resize the
        // ring and this value together.
        joy.radius = 120f;
        // The object that carries the VirtualJoystick itself. The tutorial calls GetComponent on
        // it to switch the controls off and on, so moving the component to a child would leave the
        // tutorial without a joystick.
        ui.m_Obj_Joystick = joyArea.GameObject;

        var hud = Ui.Element("HUD", root).Stretch();
        // Covers the HUD's children only. The joystick, the hide button, the flash and the screens
        // are siblings of the HUD, so a change to this group does not reach them.
        ui.canvasGroup = hud.GameObject.AddComponent<CanvasGroup>();
        BuildTopBar(ui, hud.Transform);
        SkillCDBarBuilder.Build(hud.Transform);
        BuildWarnings(ui, hud.Transform);
        // Has to follow BuildTopBar, which sets bossHealthBarSlider. Called earlier, the
        // null-conditional would quietly pass null and the arrows would have no bar to keep clear
        // of.
        BuildNavigation(hud.Transform, camera, ui.bossHealthBarSlider?.rectTransform);
        hud.GameObject.AddComponent<HudTextSize>();

        var hide = ScreenKit.Btn(root, "HideHUD", "Hud_Toggle", false, new Vector2(0f, 1780f), new Vector2(220f, 80f));
        // Replaces the position given to Btn one line above: the button sits in the bottom left
        // corner of the window, 20 units in from both edges, whatever the window's size.
        hide.rectTransform.Place(new Vector2(0f, 1f), new Vector2(20f, -20f), new Vector2(220f, 80f));
        ui.hideButton = hide;
        // Without a root manager the flag falls back to false.
        ui.is_Build_For_Marketing = App.RootManager.Instance?.is_Build_For_Marketing ?? false;

        // Starts fully transparent and takes no presses, so a flash never swallows a tap meant for
        // the HUD below it. Being added before the screens, it is drawn under them.
        var flash = Ui.Image(root, "Flash", null, new Color(1f, 1f, 1f, 0f));
        flash.rectTransform.Stretch();
        flash.raycastTarget = false;
        // Sits on the canvas object rather than on the flash image, because the image starts
        // inactive and the effect has to be reachable while it is.
        var flasher = canvas.GameObject.AddComponent<FlashScreenEffect>();
        flasher.flashImage = flash;
        JournalScreen.On(flash.GameObject).SetActive(false);
        ui.flashScreenEffect = flasher;

        // Transparent and inactive at first, above the HUD and the flash but below the screens.
        // Unlike the flash, its raycastTarget is left as Ui.Image made it.
        var black = Ui.Image(root, "BlackPanel", null, new Color(0f, 0f, 0f, 0f));
        black.rectTransform.Stretch();
        JournalScreen.On(black.GameObject).SetActive(false);
        ui.blackPanel = black;

        // The screens keep the reference layout in the middle of the window; the rest of the
        // window is dimmed round them.
        var screens = ScreenColumn.Build(root).column!;
        // The calls below fix which screen covers which: a later one is drawn over an earlier one
        // when both are open.
        ui.screensRoot = screens;
        ui.m_UI_Minion = BuildMinion(screens);
        ui.m_UI_Select_Skill = SelectSkillScreen.Build(screens);
        ui.m_UI_Lucky_Wheel = LuckyWheelScreen.Build(screens);
        ui.m_UI_Pause = BuildPause(screens);
        ui.m_UI_Retry_Revive = BuildRetry(screens);
        // Takes the retry screen as an argument, so BuildRetry must come first; swapping the two
        // lines would pass null.
        ui.m_UI_Revive = BuildRevive(screens, ui.m_UI_Retry_Revive);
        ui.m_UI_Win_Lose = BuildResult(screens, clock, mapData);

        // Added last so that it hides the whole interface, and left active, unlike the screens,
        // because the pools are still being warmed when the run opens.
        var cover = Ui.Image(root, "LoadingScreen", null, new Color(0.04f, 0.04f, 0.06f, 1f));
        cover.rectTransform.Stretch();
        ScreenKit.Label(cover.Transform, "Text", "Loading", 56f, "display", new Vector2(0f, 900f), new Vector2(800f, 120f), ScreenKit.Gold);
        JournalScreen.On(cover.GameObject);
        ui.loadingScreen = cover;
        // The spawner raises the event once its warm-up has run, one frame after it starts, so
        // Build must have subscribed by then or the cover stays up. With no spawner nothing would
        // ever raise it, so the cover is switched off at once.
        if (spawner is not null) spawner.OnLoadDataComplete += ui.HideLoadingScreen;
        else cover.GameObject.SetActive(false);
        return ui;
    }

    /// <summary>
    /// Fills the HUD fields of ui: level, XP, pause button, revives, time and boss bar. The coin
    /// and kill totals go to their own components on the bar instead.
    /// </summary>
    private static void BuildTopBar(GameplayUI ui, Transform hud)
    {
        var top = Ui.Image(hud, "TopBar", null, new Color(0.03f, 0.04f, 0.07f, 0.92f));
        top.rectTransform.Band(200f);
        top.raycastTarget = false;

        // The disc spans 24 to 144 on both axes; the XP bar and the coin counter start at 164,
        // leaving a gap of 20 beside it.
        var ring = ScreenKit.Icon(top.Transform, "Level", "builtin/disc", Vector2.Zero, new Vector2(24f, 24f), new Vector2(120f, 120f), ScreenKit.Rim);
        var lv = ScreenKit.Label(ring.Transform, "Number", "", 60f, "display", Vector2.Zero, new Vector2(120f, 120f), ScreenKit.Ink);
        lv.rectTransform.Stretch();
        lv.text = "1";
        ui.levelNumberText = lv;

        ui.xpSlider = ScreenKit.Bar(top.Transform, "XP", "gui/skills/focused-fg", Color.white, Vector2.Zero, new Vector2(164f, 48f), new Vector2(740f, 44f));
        // Overrides the fixed 740 width so that the bar grows with the window. The left inset
        // clears the level disc. The right one clears the pause button and the clock, which reach
        // 168 + 180 = 348 in from the right edge, so 370 leaves 22 free.
        ui.xpSlider.rectTransform.Band(44f, 48f, left: 164f, right: 370f);

        var pause = Ui.Button(top.Transform, "Pause", null, "II", 56f, ScreenKit.Steel);
        pause.rectTransform.Place(new Vector2(1f, 0f), new Vector2(-24f, 24f), new Vector2(120f, 120f));
        // Ui.Button creates its own caption, so the label is looked up afterwards to restyle it.
        // The null-forgiving mark relies on the button having a Text child.
        var pl = pause.GetComponentInChildren<Text>(includeInactive: true)!;
        pl.font = "display";
        pl.color = ScreenKit.Paper;
        ui.pauseButton = pause;

        // One look for both counters; the kill counter changes only the colour. Adding icon, gap
        // and text width, the first ends by 164 + 64 + 8 + 200 = 436, before the second begins at
        // 450. A wider look needs the second moved.
        var tally = new CounterLook("bold", 48f, ScreenKit.Gold, IconSize: 64f, Gap: 8f, Width: 200f, Height: 64f);
        var (_, coins) = ScreenKit.Counter(top.Transform, "CoinIcon", "item/gold/03", "Coins", "0", new Vector2(164f, 110f), tally);
        var coinBar = top.GameObject.AddComponent<Layout_Coin_Bar>();
        coinBar.m_Txt_Sum_Coin = coins;

        var (_, kills) = ScreenKit.Counter(top.Transform, "KillIcon", "mon/undead/flying_skull", "Kills", "0", new Vector2(450f, 110f), tally with { Color = ScreenKit.Paper });
        var killBar = top.GameObject.AddComponent<Layout_Kill_Bar>();
        killBar.m_Txt_Sum_Enemy_Die = kills;

        var time = Ui.Text(top.Transform, "Time", "00:00", 52f, "display", TextAlign.Right);
        time.color = ScreenKit.Paper;
        time.verticalAlignment = VerticalAlign.Middle;
        time.rectTransform.Place(new Vector2(1f, 0f), new Vector2(-168f, 38f), new Vector2(180f, 64f));

        var revives = Ui.Text(top.Transform, "Revives", "", 40f, "bold", TextAlign.Right);
        revives.color = ScreenKit.Paper;
        revives.verticalAlignment = VerticalAlign.Middle;
        revives.rectTransform.Place(new Vector2(1f, 0f), new Vector2(-168f, 110f), new Vector2(260f, 64f));
        ui.m_Txt_Revives = revives;
        ui.m_Txt_Time = time;

        // The name label is a child of the bar, so hiding the bar hides the name too. With the top
        // at 400, the name covers 350 to 398 and the bar 400 to 450.
        var boss = ScreenKit.Bar(hud, "BossBar", "gui/skills/enabled-fg", ScreenKit.Danger, new Vector2(0.5f, 0f), new Vector2(0f, BossBarTop), new Vector2(820f, 50f));
        // The boss's name stands over its bar.
        var bossLabel = ScreenKit.Label(boss.Transform, "Label", "Boss", 40f, "display", new Vector2(0f, -50f), new Vector2(820f, 48f), ScreenKit.Paper);
        bossLabel.outlineColor = Color.black;
        bossLabel.outlineWidth = 3f;
        ui.bossNameText = bossLabel;
        JournalScreen.On(boss.GameObject).SetActive(false);
        ui.bossHealthBarSlider = boss;
    }

    private static void BuildWarnings(GameplayUI ui, Transform hudRoot)
    {
        // All the warnings under one group, which the HUD fades out while a screen holds the run:
        // a banner seen through a screen's dim reads as part of that screen.
        var all = Ui.Element("Warnings", hudRoot).Stretch();
        var allGroup = all.GameObject.AddComponent<CanvasGroup>();
        // Keeps banners and glow from taking presses that belong to the joystick, which was added
        // earlier and so is asked later.
        allGroup.blocksRaycasts = false;
        ui.warningsGroup = allGroup;
        var hud = all.Transform;
        // A red glow that thickens towards the screen's rim: three bands per side, the outer ones
        // stronger, under a faint tint of the whole view. Its pulse is the overlay's own.
        var frame = Ui.Element("WarningScreen", hud).Stretch();
        // A second group inside the warnings group: the pulse changes this one while the HUD fades
        // the outer one, so neither overwrites the other's value.
        var group = frame.GameObject.AddComponent<CanvasGroup>();
        group.blocksRaycasts = false;
        var tint = Ui.Image(frame.Transform, "Tint", null, ScreenKit.Danger.WithAlpha(0.05f));
        tint.raycastTarget = false;
        tint.rectTransform.Stretch();
        (float width, float alpha)[] bands = { (160f, 0.16f), (90f, 0.24f), (36f, 0.5f) };
        // Every band starts at the rim, so they overlap there. With ordinary blending the outer 36
        // units reach 1 - 0.84 * 0.76 * 0.5, about 0.68; from 36 to 90 it is 1 - 0.84 * 0.76,
        // about 0.36; from 90 to 160 just 0.16, each over the faint tint.
        foreach (var (w, a) in bands)
        {
            var red = ScreenKit.Danger.WithAlpha(a);
            Edge(frame.Transform, red).Band(w);
            Edge(frame.Transform, red).Band(w, fromBottom: true);
            // The side columns stop w short of the top and bottom, where the horizontal bands
            // already cover the corners. At full height they would overlap and show darker squares
            // there.
            Edge(frame.Transform, red).Column(w, right: false, top: w, bottom: w);
            Edge(frame.Transform, red).Column(w, right: true, top: w, bottom: w);
        }
        var warning = frame.GameObject.AddComponent<WarningScreen>();
        // Despite its name, the field receives the CanvasGroup of the glow.
        warning._material = group;
        JournalScreen.On(frame.GameObject).SetActive(false);
        ui.warningScreen = frame.GameObject;

        // Both banners occupy the same strip, 560 to 710 from the top and clear of the boss bar.
        // If both are shown, the enemy banner lies on top because it is built second.
        ui.warningBoss = Banner(hud, "WarningBoss", "Boss_Warning");
        ui.warningEnemyScreen = Banner(hud, "WarningEnemy", "Enemy_Warning");
    }

    /// <summary>
    /// Makes an unplaced strip that ignores presses. The caller turns the returned rectangle into a
    /// band or a column.
    /// </summary>
    private static RectTransform Edge(Transform parent, Color color)
    {
        var e = Ui.Image(parent, "Edge", null, color);
        e.raycastTarget = false;
        return e.rectTransform;
    }

    private static GameObject Banner(Transform hud, string name, string term)
    {
        var band = Ui.Image(hud, name, null, new Color(0.1f, 0.02f, 0.02f, 0.75f));
        band.raycastTarget = false;
        band.rectTransform.Band(150f, 560f);
        var t = ScreenKit.Label(band.Transform, "Text", term, 72f, "display", Vector2.Zero, new Vector2(1000f, 150f), ScreenKit.Danger);
        // Replaces the fixed 1000 by 150 size: the text follows the band's width with 40 free on
        // either side.
        t.rectTransform.Stretch(40, 0, 40, 0);
        t.outlineColor = Color.black;
        t.outlineWidth = 4f;
        ScreenKit.Pulse(band.GameObject, "Pulse", 0.9f, 1f, 1.06f, Ease.InOutQuad);
        JournalScreen.On(band.GameObject).SetActive(false);
        return band.GameObject;
    }

    private static void BuildNavigation(Transform hud, Camera? camera, RectTransform? bossBar)
    {
        var area = Ui.Element("Navigation", hud).Stretch();
        var nav = area.GameObject.AddComponent<UI_Navigation>();
        // May be null, as may the camera on the next line; both are passed on as they are.
        nav.keepClearOf = bossBar;
        nav.mainCamera = camera;
        // Each arrow carries what it points at: the caged ally's own look and a word, the chest's gold.
        nav.minionArrow = Arrow(area.Transform, "CageArrow", Authoring.MinionTemplates.ButterflySprite, new Color(0.5f, 0.9f, 1f), "Nav_Cage");
        nav.goldenChestArrow = Arrow(area.Transform, "ChestArrow", "item/gold/03", ScreenKit.Gold, "Nav_Chest");
    }

    // The holder carries the icon; the arrow turns inside it, its tip drawn below its centre so that
    // "up" points back at the character and the tip at the target.
    private static RectTransform Arrow(Transform parent, string name, string icon, Color color, string term)
    {
        var holder = Ui.Element(name, parent);
        holder.Place(Vector2.Zero, Vector2.Zero, new Vector2(110f, 110f));
        // Set after Place so that the holder is positioned by its middle, not by a corner, when it
        // is moved along the screen's edge.
        holder.pivot = new Vector2(0.5f);
        var disc = ScreenKit.Icon(holder.Transform, "Back", "builtin/disc", new Vector2(0.5f), Vector2.Zero, new Vector2(96f, 96f), new Color(0.05f, 0.06f, 0.1f, 0.8f));
        var arrow = Ui.Element("Arrow", holder.Transform);
        arrow.Place(new Vector2(0.5f), Vector2.Zero, new Vector2(110f, 110f));
        var tip = Ui.Image(arrow.Transform, "Tip", null, color);
        tip.raycastTarget = false;
        // A square of 34 turned by 45 degrees becomes a diamond reaching about 24 from its centre.
        // Centred 62 below the middle it covers 38 to 86, so it overlaps the disc, whose radius is
        // 48, by 10 and sticks out beyond it.
        tip.rectTransform.Place(new Vector2(0.5f), new Vector2(0f, 62f), new Vector2(34f, 34f));
        tip.Transform.LocalRotation = 45f;
        // Attached to the disc and not to the arrow, so the picture stays upright while the arrow
        // turns. The label below hangs on the holder for the same reason.
        ScreenKit.Icon(disc.Transform, "Icon", icon, new Vector2(0.5f), Vector2.Zero, new Vector2(60f, 60f));
        var label = ScreenKit.Label(holder.Transform, "Label", term, 30f, "display", new Vector2(0f, 112f), new Vector2(240f, 40f), color);
        label.outlineColor = Color.black;
        label.outlineWidth = 3f;
        JournalScreen.On(holder.GameObject).SetActive(false);
        // The inner, turning part is returned, while it is the holder around it that starts
        // hidden. Code that shows or moves the whole marker has to go through the parent.
        return arrow;
    }

    private static UI_Minion BuildMinion(Transform root)
    {
        // The pattern shared by the screens here: go is the object that is opened and carries the
        // screen's component, w is the window that holds the content, and anim is given to the
        // component. The object is switched off once it is wired.
        var (go, w, anim) = ScreenKit.Screen(root, "UI_Minion", new Vector2(860f, 620f));
        var s = go.AddComponent<UI_Minion>();
        s.m_Animator = anim;
        ScreenKit.Title(w.Transform, "Minion_Title", 40f);
        s.levelText = ScreenKit.Label(w.Transform, "Level", "", 56f, "bold", new Vector2(0f, 170f), new Vector2(760f, 80f), ScreenKit.Paper);
        s.numberMinionText = ScreenKit.Label(w.Transform, "Count", "", 56f, "display", new Vector2(0f, 250f), new Vector2(760f, 80f), ScreenKit.Gold);
        s.description = ScreenKit.Label(w.Transform, "Description", "", 40f, "body", new Vector2(0f, 330f), new Vector2(760f, 120f), ScreenKit.Muted);
        // The description's length varies, so the text is fitted to its 760 by 120 box.
        s.description.bestFit = true;
        s.okButton = ScreenKit.Btn(w.Transform, "OK", "OK", true, new Vector2(0f, 480f), new Vector2(420f, 110f));
        go.SetActive(false);
        return s;
    }

    private static UI_Revive BuildRevive(Transform root, UI_Retry_Revive retry)
    {
        var (go, w, anim) = ScreenKit.Screen(root, "UI_Revive", new Vector2(900f, 820f));
        var s = go.AddComponent<UI_Revive>();
        s.m_Animator = anim;
        s.m_UI_Retry_Revive = retry;
        ScreenKit.Title(w.Transform, "Revive_Title", 50f);
        ScreenKit.Label(w.Transform, "Body", "Revive_Body", 42f, "body", new Vector2(0f, 170f), new Vector2(780f, 120f), ScreenKit.Muted);
        ScreenKit.Icon(w.Transform, "Heart", "gui/abilities/heal_wounds", new Vector2(0.5f, 0f), new Vector2(0f, 300f), new Vector2(130f, 130f));

        var coin = ScreenKit.Btn(w.Transform, "ReviveByCoin", "Revive_Coin", true, new Vector2(0f, 470f), new Vector2(620f, 120f), "item/gold/19");
        s.reviveByCoinButton = coin;
        // Fetched before the count label is added below, while the button's own caption is the
        // text to be found.
        var coinLabel = coin.GetComponentInChildren<Text>(includeInactive: true)!;
        // Leaves 110 on the left for the coin icon and 190 on the right for the count, which takes
        // 170 plus its margin of 20.
        coinLabel.rectTransform.Stretch(110, 0, 190, 0);
        var count = ScreenKit.Label(coin.Transform, "Count", "", 48f, "display", Vector2.Zero, new Vector2(170f, 120f), ScreenKit.Ink);
        count.rectTransform.Place(new Vector2(1f, 0.5f), new Vector2(-20f, 0f), new Vector2(170f, 100f));
        s.reviveByCoinText = count;

        // Lies exactly over the coin button: the two are alternatives in one place, and if both
        // were active this one, added later, would cover the other. The hint fits between it and
        // the refusal button, from 590 to 634.
        s.reviveByAdButton = ScreenKit.Btn(w.Transform, "ReviveByVideo", "Revive_Video", true, new Vector2(0f, 470f), new Vector2(620f, 120f));
        s.noVideoHint = ScreenKit.Label(w.Transform, "NoVideo", "Revive_No_Video", 36f, "body", new Vector2(0f, 590f), new Vector2(760f, 44f), ScreenKit.Muted).GameObject;
        s.cancelButton = ScreenKit.Btn(w.Transform, "NoThanks", "Revive_No", false, new Vector2(0f, 656f), new Vector2(520f, 110f));
        go.SetActive(false);
        return s;
    }

    private static UI_Retry_Revive BuildRetry(Transform root)
    {
        var (go, w, anim) = ScreenKit.Screen(root, "UI_Retry_Revive", new Vector2(860f, 640f));
        var s = go.AddComponent<UI_Retry_Revive>();
        s.m_Animator = anim;
        ScreenKit.Title(w.Transform, "Retry_Title", 50f, size: 64f);
        ScreenKit.Label(w.Transform, "Body", "Retry_Body", 42f, "body", new Vector2(0f, 180f), new Vector2(760f, 120f), ScreenKit.Muted);
        s.retryButton = ScreenKit.Btn(w.Transform, "Retry", "Retry_Button", true, new Vector2(0f, 330f), new Vector2(560f, 110f));
        s.cancelButton = ScreenKit.Btn(w.Transform, "Cancel", "Revive_No", false, new Vector2(0f, 470f), new Vector2(520f, 110f));
        go.SetActive(false);
        return s;
    }

    private static UI_Win_Lose BuildResult(Transform root, DigitalClock? clock, MapData? mapData)
    {
        var (go, w, anim) = ScreenKit.Screen(root, "UI_Win_Lose", new Vector2(940f, 1240f));
        var s = go.AddComponent<UI_Win_Lose>();
        // Two entrances, played by name: a win pops up from 0.6 of its size, while a loss slides
        // down from 80 units above its place.
        anim.AddState(Animations.Play_Start_Win, 0.5f).Scale(0.6f, 1f, Ease.OutBack).Alpha(0f, 1f);
        anim.AddState(Animations.Play_Start_Lose, 0.45f).Move(new Vector2(0f, -80f), Vector2.Zero, Ease.OutCubic).Alpha(0f, 1f);
        s.m_Animator = anim;
        s.m_DigitalClock = clock;
        s.m_Data_Map = mapData;

        var winTitle = ScreenKit.Title(w.Transform, "Result_Win", 50f, ScreenKit.Gold, 96f);
        var titleAnim = winTitle.GameObject.AddComponent<UiAnimator>();
        titleAnim.AddState(Animations.Name_Anim_Start, 0.6f).Scale(1.6f, 1f, Ease.OutBack).Rotate(-8f, 0f, Ease.OutCubic);
        var idle = titleAnim.AddState(Animations.Name_Anim_Idle, 1.6f);
        // Grows for 0.8 s and shrinks for 0.8 s, filling the 1.6 s state and ending at the scale
        // it began with, so the loop does not jump. The start state also ends at scale 1 and no
        // rotation, so the change to idle is smooth.
        idle.Scale(1f, 1.05f, Ease.InOutQuad, 0f, 0.8f).Scale(1.05f, 1f, Ease.InOutQuad, 0.8f, 0.8f);
        idle.Loop = true;
        s.m_Anim_Win = titleAnim;
        // Stands in the same place as the win title, so one of the two has to be hidden for each
        // result.
        var loseTitle = ScreenKit.Title(w.Transform, "Result_Lose", 50f, ScreenKit.Danger, 96f);
        s.m_Anim_Lose = loseTitle.GameObject;

        s.m_Txt_Title_Map = ScreenKit.Label(w.Transform, "Map", "", 48f, "bold", new Vector2(0f, 180f), new Vector2(820f, 70f), ScreenKit.Paper);

        // What both layouts share: the best time and the kills.
        var win = Ui.Element("ContentWin", w.Transform);
        win.Place(new Vector2(0.5f, 0f), new Vector2(0f, 280f), new Vector2(860f, 200f));
        ScreenKit.Label(win.Transform, "Label", "Result_Survived_All", 44f, "semibold", new Vector2(0f, 20f), new Vector2(820f, 70f), ScreenKit.Muted);
        s.m_Content_Win = win.GameObject;
        var lose = Ui.Element("ContentLose", w.Transform);
        // Same rectangle as the win content, as alternatives. Since it starts at 280, its rows at
        // 20 and 90 land on 300 and 370, level with the best time's label and value on the right.
        lose.Place(new Vector2(0.5f, 0f), new Vector2(0f, 280f), new Vector2(860f, 200f));
        ScreenKit.Label(lose.Transform, "Label", "Result_Time", 44f, "semibold", new Vector2(-200f, 20f), new Vector2(420f, 70f), ScreenKit.Muted);
        s.m_Txt_Time_Play = ScreenKit.Label(lose.Transform, "Value", "", 64f, "display", new Vector2(-200f, 90f), new Vector2(420f, 90f), ScreenKit.Paper);
        s.m_Content_Lose = lose.GameObject;

        var bestX = 200f;
        ScreenKit.Label(w.Transform, "BestLabel", "Result_Best", 44f, "semibold", new Vector2(bestX, 300f), new Vector2(420f, 70f), ScreenKit.Muted);
        s.m_Txt_Highest_Score = ScreenKit.Label(w.Transform, "Best", "", 64f, "display", new Vector2(bestX, 370f), new Vector2(420f, 90f), ScreenKit.Gold);

        ScreenKit.Icon(w.Transform, "KillIcon", "mon/undead/flying_skull", new Vector2(0.5f, 0f), new Vector2(-140f, 520f), new Vector2(90f, 90f));
        ScreenKit.Label(w.Transform, "KillsLabel", "Result_Kills", 44f, "semibold", new Vector2(60f, 500f), new Vector2(300f, 60f), ScreenKit.Muted, TextAlign.Left);
        s.m_Txt_Enemy = ScreenKit.Label(w.Transform, "Kills", "", 56f, "display", new Vector2(60f, 556f), new Vector2(300f, 70f), ScreenKit.Paper, TextAlign.Left);

        // The reward line.
        var line = Ui.Image(w.Transform, "Reward", null, new Color(0.12f, 0.13f, 0.2f, 1f));
        line.rectTransform.Place(new Vector2(0.5f, 0f), new Vector2(0f, 700f), new Vector2(700f, 180f));
        line.raycastTarget = false;
        ScreenKit.Label(line.Transform, "Label", "Result_Coins", 40f, "semibold", new Vector2(0f, 10f), new Vector2(640f, 56f), ScreenKit.Muted);
        var reward = line.GameObject.AddComponent<Item_Reward>();
        // The list holds the same sprite as the icon built on the next line; change both together.
        reward.icons = [ScreenKit.Sprite("item/gold/19")];
        reward.m_Icon = ScreenKit.Icon(line.Transform, "Icon", "item/gold/19", new Vector2(0.5f, 0f), new Vector2(-120f, 76f), new Vector2(90f, 90f));
        reward.m_Txt_Value = ScreenKit.Label(line.Transform, "Value", "", 72f, "display", new Vector2(80f, 76f), new Vector2(300f, 90f), ScreenKit.Gold, TextAlign.Left);
        s.m_Item_Reward = reward;

        s.okButton = ScreenKit.Btn(w.Transform, "OK", "OK", true, new Vector2(0f, 1000f), new Vector2(480f, 130f));
        s.breakdownButton = ScreenKit.Btn(w.Transform, "Breakdown", "Breakdown_Open", false, new Vector2(0f, 892f), new Vector2(480f, 92f));
        // Built under the screens' root and after the result window, so it is drawn over it and is
        // not switched off along with go.
        s.breakdown = BreakdownScreen.Build(root);
        go.SetActive(false);
        return s;
    }

    private static UI_Pause BuildPause(Transform root)
    {
        var (go, w, anim) = ScreenKit.Screen(root, "UI_Pause", new Vector2(940f, 1300f));
        var s = go.AddComponent<UI_Pause>();
        s.m_Animator = anim;
        ScreenKit.Title(w.Transform, "Pause_Title", 40f, size: 88f);

        ScreenKit.Label(w.Transform, "SpellsLabel", "Pause_Spells", 44f, "semibold", new Vector2(0f, 170f), new Vector2(820f, 60f), ScreenKit.Muted);
        // SlotRow fills the array that the component already owns, so the array's length sets the
        // number of slots.
        s.m_Content_Spell = SlotRow(w.Transform, "Spells", 240f, s.m_All_Item_Magic_Spells);
        ScreenKit.Label(w.Transform, "BuffsLabel", "Pause_Buffs", 44f, "semibold", new Vector2(0f, 420f), new Vector2(820f, 60f), ScreenKit.Muted);
        s.m_Content_Buff = SlotRow(w.Transform, "Buffs", 490f, s.m_All_Item_Magic_Buffs);

        s.continueButton = ScreenKit.Btn(w.Transform, "Continue", "Pause_Continue", true, new Vector2(0f, 700f), new Vector2(600f, 112f));
        s.settingsButton = ScreenKit.Btn(w.Transform, "Settings", "Pause_Settings", false, new Vector2(0f, 832f), new Vector2(600f, 112f));
        var sound = ScreenKit.Btn(w.Transform, "Sound", "Pause_Sound", false, new Vector2(0f, 964f), new Vector2(600f, 112f));
        // The box supplies the "on" mark; the "off" mark is placed over its centre. The pause
        // screen gets both objects so that it can show one at a time.
        var box = ScreenKit.CheckBox(sound.Transform, "Sound", out var on);
        var off = ScreenKit.Icon(box.Transform, "SoundOff", "gui/prompt_no", new Vector2(0.5f), Vector2.Zero, new Vector2(50f, 50f));
        s.m_Icon_Sound_On = on;
        s.m_Icon_Sound_Off = off.GameObject;
        s.soundButton = sound;
        s.homeButton = ScreenKit.Btn(w.Transform, "Home", "Pause_Home", false, new Vector2(0f, 1096f), new Vector2(600f, 112f));

        // Parented to the pause screen, so it is drawn over the pause window and disappears with
        // it. The home button must already exist, since it is where focus returns.
        s.m_UI_Confirm_Back_Home = BuildConfirm(go.Transform);
        s.m_UI_Confirm_Back_Home.returnFocus = s.homeButton;
        go.SetActive(false);
        // The settings open over the pause screen, on the same canvas, so they take Esc first.
        s.m_UI_Setting = SettingsScreens.Build(root);
        s.m_UI_Setting.returnFocus = s.settingsButton;
        return s;
    }

    /// <summary>
    /// Builds one hidden slot per array element, writes each into the caller's array and returns
    /// the row.
    /// </summary>
    private static Transform SlotRow(Transform parent, string name, float y, Item_Skill_Slot?[] slots)
    {
        var row = Ui.Element(name, parent);
        row.Place(new Vector2(0.5f, 0f), new Vector2(0f, y), new Vector2(840f, 150f));
        for (int i = 0; i < slots.Length; i++)
        {
            var frame = Ui.Image(row.Transform, "Slot" + i, ScreenKit.Sprite("gui/skills/enabled-base"));
            frame.raycastTarget = false;
            // Slots are 130 wide at a step of 140, after a margin of 5. Six end at 5 + 5 * 140 +
            // 130 = 835 and fit the row's 840; a seventh would run past it.
            frame.rectTransform.Place(Vector2.Zero, new Vector2(i * 140f + 5f, 0f), new Vector2(130f, 130f));
            var slot = frame.GameObject.AddComponent<Item_Skill_Slot>();
            var icon = Ui.Image(frame.Transform, "Icon", null);
            icon.raycastTarget = false;
            icon.preserveAspect = true;
            icon.rectTransform.Place(new Vector2(0.5f, 0f), new Vector2(0f, 8f), new Vector2(84f, 84f));
            slot.m_Icon = icon;
            // Must equal the height given to the icon above.
            slot.m_Icon_Height = 84f;
            var stars = new Image?[5];
            for (int k = 0; k < 5; k++)
            {
                // Five stars at a step of 24.4 just fit the frame: the last starts at 4 + 4 * 24.4
                // = 101.6 and ends at 125.6 of 130. They begin at 98, below the icon, which ends
                // at 92.
                var star = ScreenKit.Icon(frame.Transform, "Star" + k, "UNUSED/monsters/silver_star", Vector2.Zero, new Vector2(4f + k * 24.4f, 98f), new Vector2(24f, 24f));
                star.raycastTarget = false;
                stars[k] = star;
            }
            slot.m_Stars = stars;
            slots[i] = slot;
            frame.GameObject.SetActive(false);
        }
        return row.Transform;
    }

    private static UI_Confirm_Back_Home BuildConfirm(Transform pauseRoot)
    {
        var (go, w, anim) = ScreenKit.Screen(pauseRoot, "UI_Confirm_Back_Home", new Vector2(860f, 620f));
        var s = go.AddComponent<UI_Confirm_Back_Home>();
        s.m_Animator = anim;
        ScreenKit.Title(w.Transform, "Confirm_Title", 40f, size: 68f);
        ScreenKit.Label(w.Transform, "Body", "Confirm_Body", 42f, "body", new Vector2(0f, 170f), new Vector2(760f, 130f), ScreenKit.Muted);
        // The buttons are 340 wide and centred 200 either side of the middle, leaving 60 between
        // them to make a mistaken press less likely.
        s.leaveButton = ScreenKit.Btn(w.Transform, "Leave", "Confirm_Leave", false, new Vector2(-200f, 360f), new Vector2(340f, 120f));
        s.stayButton = ScreenKit.Btn(w.Transform, "Stay", "Confirm_Stay", true, new Vector2(200f, 360f), new Vector2(340f, 120f));
        go.SetActive(false);
        return s;
    }
}

