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
    public const int CanvasOrder = 20;

    /// <summary>Top of the boss bar, below the cool-down row, its name above it.</summary>
    public const float BossBarTop = 400f;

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
        var ui = canvas.GameObject.AddComponent<GameplayUI>();
        ui.m_DigitalClock = clock;

        // Joystick first: everything drawn after it takes presses before it does.
        var joyArea = Ui.Element("Joystick", root).Stretch();
        var joyBase = ScreenKit.Icon(joyArea.Transform, "Base", "builtin/ring", new Vector2(0.5f), Vector2.Zero, new Vector2(260, 260), new Color(1, 1, 1, 0.45f));
        var knob = ScreenKit.Icon(joyBase.Transform, "Knob", "builtin/disc", new Vector2(0.5f), Vector2.Zero, new Vector2(110, 110), new Color(1, 1, 1, 0.65f));
        var joy = joyArea.GameObject.AddComponent<VirtualJoystick>();
        joy.background = joyBase.rectTransform;
        joy.handle = knob.rectTransform;
        joy.radius = 120f;
        ui.m_Obj_Joystick = joyArea.GameObject;

        var hud = Ui.Element("HUD", root).Stretch();
        ui.canvasGroup = hud.GameObject.AddComponent<CanvasGroup>();
        BuildTopBar(ui, hud.Transform);
        SkillCDBarBuilder.Build(hud.Transform);
        BuildWarnings(ui, hud.Transform);
        BuildNavigation(hud.Transform, camera, ui.bossHealthBarSlider?.rectTransform);
        hud.GameObject.AddComponent<HudTextSize>();

        var hide = ScreenKit.Btn(root, "HideHUD", "Hud_Toggle", false, new Vector2(0f, 1780f), new Vector2(220f, 80f));
        hide.rectTransform.Place(new Vector2(0f, 1f), new Vector2(20f, -20f), new Vector2(220f, 80f));
        ui.hideButton = hide;
        ui.is_Build_For_Marketing = App.RootManager.Instance?.is_Build_For_Marketing ?? false;

        var flash = Ui.Image(root, "Flash", null, new Color(1f, 1f, 1f, 0f));
        flash.rectTransform.Stretch();
        flash.raycastTarget = false;
        var flasher = canvas.GameObject.AddComponent<FlashScreenEffect>();
        flasher.flashImage = flash;
        JournalScreen.On(flash.GameObject).SetActive(false);
        ui.flashScreenEffect = flasher;

        var black = Ui.Image(root, "BlackPanel", null, new Color(0f, 0f, 0f, 0f));
        black.rectTransform.Stretch();
        JournalScreen.On(black.GameObject).SetActive(false);
        ui.blackPanel = black;

        // The screens keep the reference layout in the middle of the window; the rest of the
        // window is dimmed round them.
        var screens = ScreenColumn.Build(root).column!;
        ui.screensRoot = screens;
        ui.m_UI_Minion = MinionScreen.Build(screens);
        ui.m_UI_Select_Skill = SelectSkillScreen.Build(screens);
        ui.m_UI_Lucky_Wheel = LuckyWheelScreen.Build(screens);
        ui.m_UI_Pause = PauseScreen.Build(screens);
        ui.m_UI_Retry_Revive = ReviveScreens.BuildRetry(screens);
        ui.m_UI_Revive = ReviveScreens.Build(screens, ui.m_UI_Retry_Revive);
        ui.m_UI_Win_Lose = ResultScreen.Build(screens, clock, mapData);

        var cover = Ui.Image(root, "LoadingScreen", null, new Color(0.04f, 0.04f, 0.06f, 1f));
        cover.rectTransform.Stretch();
        ScreenKit.Label(cover.Transform, "Text", "Loading", 56f, "display", new Vector2(0f, 900f), new Vector2(800f, 120f), ScreenKit.Gold);
        JournalScreen.On(cover.GameObject);
        ui.loadingScreen = cover;
        if (spawner is not null) spawner.OnLoadDataComplete += ui.HideLoadingScreen;
        else cover.GameObject.SetActive(false);
        return ui;
    }

    private static void BuildTopBar(GameplayUI ui, Transform hud)
    {
        var top = Ui.Image(hud, "TopBar", null, new Color(0.03f, 0.04f, 0.07f, 0.92f));
        top.rectTransform.Band(200f);
        top.raycastTarget = false;

        var ring = ScreenKit.Icon(top.Transform, "Level", "builtin/disc", Vector2.Zero, new Vector2(24f, 24f), new Vector2(120f, 120f), ScreenKit.Rim);
        var lv = ScreenKit.Label(ring.Transform, "Number", "", 60f, "display", Vector2.Zero, new Vector2(120f, 120f), ScreenKit.Ink);
        lv.rectTransform.Stretch();
        lv.text = "1";
        ui.levelNumberText = lv;

        ui.xpSlider = ScreenKit.Bar(top.Transform, "XP", "gui/skills/focused-fg", Color.white, Vector2.Zero, new Vector2(164f, 48f), new Vector2(740f, 44f));
        ui.xpSlider.rectTransform.Band(44f, 48f, left: 164f, right: 370f);

        var pause = Ui.Button(top.Transform, "Pause", null, "II", 56f, ScreenKit.Steel);
        pause.rectTransform.Place(new Vector2(1f, 0f), new Vector2(-24f, 24f), new Vector2(120f, 120f));
        var pl = pause.GetComponentInChildren<Text>(includeInactive: true)!;
        pl.font = "display";
        pl.color = ScreenKit.Paper;
        ui.pauseButton = pause;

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
        allGroup.blocksRaycasts = false;
        ui.warningsGroup = allGroup;
        var hud = all.Transform;
        // A red glow that thickens towards the screen's rim: three bands per side, the outer ones
        // stronger, under a faint tint of the whole view. Its pulse is the overlay's own.
        var frame = Ui.Element("WarningScreen", hud).Stretch();
        var group = frame.GameObject.AddComponent<CanvasGroup>();
        group.blocksRaycasts = false;
        var tint = Ui.Image(frame.Transform, "Tint", null, ScreenKit.Danger.WithAlpha(0.05f));
        tint.raycastTarget = false;
        tint.rectTransform.Stretch();
        (float width, float alpha)[] bands = { (160f, 0.16f), (90f, 0.24f), (36f, 0.5f) };
        foreach (var (w, a) in bands)
        {
            var red = ScreenKit.Danger.WithAlpha(a);
            Edge(frame.Transform, red).Band(w);
            Edge(frame.Transform, red).Band(w, fromBottom: true);
            Edge(frame.Transform, red).Column(w, right: false, top: w, bottom: w);
            Edge(frame.Transform, red).Column(w, right: true, top: w, bottom: w);
        }
        var warning = frame.GameObject.AddComponent<WarningScreen>();
        warning._material = group;
        JournalScreen.On(frame.GameObject).SetActive(false);
        ui.warningScreen = frame.GameObject;

        ui.warningBoss = Banner(hud, "WarningBoss", "Boss_Warning");
        ui.warningEnemyScreen = Banner(hud, "WarningEnemy", "Enemy_Warning");
    }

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
        holder.pivot = new Vector2(0.5f);
        var disc = ScreenKit.Icon(holder.Transform, "Back", "builtin/disc", new Vector2(0.5f), Vector2.Zero, new Vector2(96f, 96f), new Color(0.05f, 0.06f, 0.1f, 0.8f));
        var arrow = Ui.Element("Arrow", holder.Transform);
        arrow.Place(new Vector2(0.5f), Vector2.Zero, new Vector2(110f, 110f));
        var tip = Ui.Image(arrow.Transform, "Tip", null, color);
        tip.raycastTarget = false;
        tip.rectTransform.Place(new Vector2(0.5f), new Vector2(0f, 62f), new Vector2(34f, 34f));
        tip.Transform.LocalRotation = 45f;
        ScreenKit.Icon(disc.Transform, "Icon", icon, new Vector2(0.5f), Vector2.Zero, new Vector2(60f, 60f));
        var label = ScreenKit.Label(holder.Transform, "Label", term, 30f, "display", new Vector2(0f, 112f), new Vector2(240f, 40f), color);
        label.outlineColor = Color.black;
        label.outlineWidth = 3f;
        JournalScreen.On(holder.GameObject).SetActive(false);
        return arrow;
    }
}
