/*
 * Assembles the whole home screen as one object tree under a single canvas and returns its
 * UI_Home. Build creates the canvas and fills Pool_Home, has each tab built into its own stretched
 * element, then adds the top bar, tab bar, notices, coin effect and dialogs, handing references
 * from one piece to the next. Those references fix the order of calls: button focus needs both
 * bars, and the coin effect needs the coin counter and the notice. Tabs are tied together by
 * index, 0 maps, 1 skins and 2 runs, across the groups and the toggles.
 */
using System.Numerics;
using GlimmerVigil.Enemies;
using GlimmerVigil.Host;
using GlimmerVigil.Host.Tweening;
using GlimmerVigil.Host.UI;
using GlimmerVigil.Persistence;
using GlimmerVigil.Player;

namespace GlimmerVigil.UI;

/// <summary>
/// Builds the home screen in code on the 1080 x 1920 canvas: the balances on top, the tabs (maps,
/// heroes and runs, each built beside its own screen) switched from the bottom bar, the
/// not-enough-coin notice and the coins that fly into the counter (see <see cref="NoticeScreens"/>).
/// </summary>
public static class HomeScreens
{
    private static readonly Color Backdrop = new(0.05f, 0.06f, 0.1f, 1f);

    /// <summary>The inside of the cards and stages of the tabs.</summary>
    internal static readonly Color CardBack = new(0.1f, 0.11f, 0.17f, 1f);

    /// <summary>
    /// Children are added to the root from back to front, starting with the backdrop and ending
    /// with the dialogs, so moving a block changes what it is layered against as well as which
    /// references exist by then.
    /// </summary>
    public static UI_Home Build(HomeContent content, PlayerData player)
    {
        var canvas = Ui.Canvas("HomeCanvas");
        var root = canvas.Transform;
        var canvasHome = canvas.GameObject.AddComponent<Canvas_Home>();
        var pool = canvas.GameObject.AddComponent<Pool_Home>();
        // The pool is filled before any tab is built because the map cards look their sprites up
        // through Pool_Home.Instance, and MapsTab.Build is not handed the content itself.
        pool.m_Data_Map = content.Map_List();
        pool.m_Data_Sprite_Home = AuthoredLookups.Sprite_Home();
        pool.m_Data_Notice_Text = new Data_Notice_Text();

        var back = Ui.Image(root, "Backdrop", null, Backdrop);
        back.rectTransform.Stretch();
        // The backdrop covers the whole canvas, so it is kept out of pointer hits.
        back.raycastTarget = false;
        BuildBackdropGlow(root);

        var title = ScreenKit.Label(root, "Title", "Game_Title", 84f, "display", new Vector2(0f, 168f), new Vector2(1000f, 110f), ScreenKit.Gold);
        title.outlineColor = Color.black;
        title.outlineWidth = 4f;

        var tabs = Ui.Element("Tabs", root).Stretch();
        var mapsTab = Ui.Element("TabMaps", tabs.Transform).Stretch();
        // Each tab gets its own CanvasGroup so that UI_Home can treat a tab's whole content as one
        // unit.
        var mapsGroup = mapsTab.GameObject.AddComponent<CanvasGroup>();
        var skinsTab = Ui.Element("TabSkins", tabs.Transform).Stretch();
        var skinsGroup = skinsTab.GameObject.AddComponent<CanvasGroup>();
        var runsTab = Ui.Element("TabRuns", tabs.Transform).Stretch();
        var runsGroup = runsTab.GameObject.AddComponent<CanvasGroup>();

        var layout = MapsTab.Build(mapsTab.Transform, player);
        var shop = SkinsTab.Build(skinsTab.Transform, content, player);
        var runs = RunsTab.Build(runsTab.Transform);

        var home = canvas.GameObject.AddComponent<UI_Home>();
        var controller = mapsTab.GameObject.AddComponent<Tab_Home_Controller>();
        controller.m_Layout_Map = layout;
        home.m_Tab_Home_Controller = controller;
        // The order here must match the toggles returned by BuildTabBar; swapping two entries in
        // only one of the lists would pair a button with another tab's content.
        home.layoutGroups = [mapsGroup, skinsGroup, runsGroup];
        home.m_Layout_Runs = runs;

        // This call also sets reviveButton and settingButton on home, which the focus links and
        // the settings screen below read, so it has to come before them.
        var (coinText, coinIcon) = BuildTopBar(root, home);
        home.tabToggles = BuildTabBar(root);
        // Looks the image up by the child name "Icon" given in TabToggle. The null-conditional
        // chain means that renaming that child leaves this field null without an error.
        home.m_Icon_Tab_Skin = home.tabToggles[1]?.GameObject.Transform.Find("Icon")?.GameObject.GetComponent<Image>();
        if (layout.m_Start_Button is { } start)
        {
            start.navigation = NavigationMode.Explicit;
            start.selectOnLeft = layout.m_Obj_Btn_Prev?.GetComponent<Button>();
            start.selectOnRight = layout.m_Obj_Btn_Next?.GetComponent<Button>();
            // Down from Start leads to toggle 0, the maps tab, and Up leads to the revive coin
            // button in the top bar.
            start.selectOnDown = home.tabToggles[0];
            start.selectOnUp = home.reviveButton;
            // From either arrow, Down and the way in towards the middle lead back to Start, so a
            // keyboard player can page the maps and then start without crossing the tab bar.
            if (start.selectOnLeft is { } prev)
            {
                prev.navigation = NavigationMode.Explicit;
                prev.selectOnRight = start;
                prev.selectOnDown = start;
                prev.selectOnUp = home.reviveButton;
            }
            if (start.selectOnRight is { } next)
            {
                next.navigation = NavigationMode.Explicit;
                next.selectOnLeft = start;
                next.selectOnDown = start;
                next.selectOnUp = home.reviveButton;
            }
        }

        var notices = canvas.GameObject.AddComponent<UI_Notice_In_Home>();
        var notice = NoticeScreens.NotEnoughCoin(root, content);
        notices.m_Notice_Not_Enough_Coin = notice;

        // The effect and the notice refer to each other: coins start from the notice's reward
        // position, so the notice is built first and given the effect afterwards.
        var effect = BuildCoinEffect(root, coinText, coinIcon, notice);
        notice.m_CoinEffect = effect;
        home.m_SkinUI = shop;
        canvasHome.m_UI_Setting = SettingsScreens.Build(root);
        canvasHome.m_UI_Setting.returnFocus = home.settingButton;
        home.m_UI_Confirm_Quit = UI_Confirm_Quit.Build(root);
        home.m_UI_Confirm_Quit.returnFocus = layout.m_Start_Button;
        home.m_Last_Crash_Notice = Last_Crash_Notice.Build(root);
        NoticeScreens.EnsureGlobalCanvas();
        return home;
    }

    // Two soft glows behind everything, slowly breathing, so the menu is not a flat slab.
    private static void BuildBackdropGlow(Transform root)
    {
        var glow = ScreenKit.Icon(root, "Glow", "builtin/softdisc", new Vector2(0.5f, 0f), new Vector2(0f, 420f), new Vector2(1500f, 1300f), new Color(0.35f, 0.28f, 0.55f, 0.22f));
        // Only this glow is given a pulse; the ember below it stays still.
        ScreenKit.Pulse(glow.GameObject, "Breathe", 6f, 1f, 1.08f, Ease.InOutSine);
        // Anchored to the bottom edge and pushed 300 further down, so its lower part falls outside
        // the canvas and only the upper part lights the screen.
        ScreenKit.Icon(root, "Ember", "builtin/softdisc", new Vector2(0.5f, 1f), new Vector2(0f, 300f), new Vector2(1400f, 700f), new Color(0.8f, 0.45f, 0.15f, 0.12f));
    }

    // ---- top bar: coins, revive coins, settings

    private static (Text coins, RectTransform coinIcon) BuildTopBar(Transform root, UI_Home home)
    {
        var bar = Ui.Image(root, "TopBar", null, new Color(0.03f, 0.04f, 0.07f, 0.8f));
        bar.rectTransform.Place(Vector2.Zero, Vector2.Zero, new Vector2(1080f, 140f));
        bar.raycastTarget = false;

        var balance = new CounterLook("display", 60f, ScreenKit.Gold, IconSize: 96f, Gap: 12f, Width: 300f, Height: 96f);
        var (coinIcon, coins) = ScreenKit.Counter(bar.Transform, "CoinIcon", "item/gold/19", "Coins", "0", new Vector2(28f, 22f), balance);
        // The same text is also returned to Build, which passes it to the coin effect, so the
        // balance display and the flying coins share one counter.
        var show = bar.GameObject.AddComponent<ShowCoinNumber>();
        show.coinText = coins;

        var reviveLook = new CounterLook("display", 56f, ScreenKit.Paper, IconSize: 84f, Gap: 4f, Width: 110f, Height: 96f);
        var (_, revive) = ScreenKit.Counter(bar.Transform, "ReviveIcon", "item/amulet/golden", "ReviveCoins", "x0", new Vector2(430f, 22f), reviveLook);
        home.m_Revive_Coin_Text = revive;

        // Buys one revive coin: the revive coin's own amulet, "+1" and the price in coins.
        var buy = ScreenKit.Btn(bar.Transform, "BuyReviveCoin", "", true, Vector2.Zero, new Vector2(296f, 96f), "item/amulet/golden");
        // The button spans x 636 to 932. Settings, 110 wide and 24 from the right edge, starts at
        // 1080 - 24 - 110 = 946, which leaves 14 between them; widening either one uses up that
        // gap.
        buy.rectTransform.Place(Vector2.Zero, new Vector2(636f, 22f), new Vector2(296f, 96f));
        var label = buy.GetComponentInChildren<Text>(includeInactive: true)!;
        // The price is passed as an argument to the term, so the label follows Revive_Coin_Price
        // without a change to the translated text.
        label.SetTerm("Home_Buy_Revive_Coin", UI_Home.Revive_Coin_Price);
        label.font = "bold";
        label.fontSize = 36f;
        label.minFontSize = 24f;
        home.reviveButton = buy;

        // The settings: three bars, the sign a player looks for.
        var setting = ScreenKit.Btn(bar.Transform, "Settings", "", false, Vector2.Zero, new Vector2(110f, 96f));
        setting.rectTransform.Place(new Vector2(1f, 0f), new Vector2(-24f, 22f), new Vector2(110f, 96f));
        for (int i = 0; i < 3; i++)
        {
            var line = Ui.Image(setting.Transform, "Bar" + i, null, ScreenKit.Paper);
            line.raycastTarget = false;
            // The bars start at y 24, 44 and 64 and are 9 high, so the last ends at 73 and the
            // stack sits about centred in the 96 high button.
            line.rectTransform.Place(new Vector2(0.5f, 0f), new Vector2(0f, 24f + i * 20f), new Vector2(56f, 9f));
        }
        home.settingButton = setting;
        return (coins, coinIcon.rectTransform);
    }

    // ---- bottom bar: the tabs

    private static Toggle?[] BuildTabBar(Transform root)
    {
        var bar = Ui.Image(root, "TabBar", null, new Color(0.03f, 0.04f, 0.07f, 0.85f));
        bar.rectTransform.Place(new Vector2(0f, 1f), Vector2.Zero, new Vector2(1080f, 190f));
        bar.raycastTarget = false;
        var group = bar.GameObject.AddComponent<ToggleGroup>();
        // Array position is the tab index that Build relies on. Tabs 340 wide at a spacing of 350
        // leave gaps of 10, and the outer ones end 520 from the middle, 20 inside the canvas edge.
        return
        [
            TabToggle(bar.Transform, group, "TabMapsButton", "Home_Tab_Maps", "dngn/floor/grass/grass0", -350f),
            TabToggle(bar.Transform, group, "TabSkinsButton", "Home_Tab_Skins", "mon/humanoids/elves/deep_elf_sorcerer", 0f),
            TabToggle(bar.Transform, group, "TabRunsButton", "Home_Tab_Runs", "item/gold/19", 350f),
        ];
    }

    private static Toggle TabToggle(Transform bar, ToggleGroup group, string name, string term, string icon, float x)
    {
        var img = Ui.Image(bar, name, null, ScreenKit.Steel);
        // The tabs sit high in the bar so the key hints along the bottom edge never cover them.
        img.rectTransform.Place(new Vector2(0.5f, 0.5f), new Vector2(x, -29f), new Vector2(340f, 120f));
        // TabButton scales the lit tab to 1.06, and a centred pivot makes it grow evenly, by about
        // 10 on each side.
        img.rectTransform.pivot = new Vector2(0.5f);
        var toggle = img.GameObject.AddComponent<Toggle>();
        toggle.group = group;
        var tab = img.GameObject.AddComponent<TabButton>();
        tab.targetGraphic = img;
        ScreenKit.Icon(img.Transform, "Icon", icon, new Vector2(0f, 0.5f), new Vector2(18f, 0f), new Vector2(84f, 84f));
        var label = ScreenKit.Label(img.Transform, "Label", term, 48f, "display", Vector2.Zero, new Vector2(220f, 140f), ScreenKit.Paper);
        // Replaces the size given above: the left inset of 108 clears the icon, which ends at 18 +
        // 84 = 102, and with 12 on the right the text keeps 220 of the 340.
        label.rectTransform.Stretch(108, 0, 12, 0);
        tab.label = label;
        return toggle;
    }

    // ---- coins flying into the counter

    private static CoinEffect BuildCoinEffect(Transform root, Text coinText, RectTransform coinIcon, Notice_Not_Enough_Coin notice)
    {
        var layer = Ui.Element("CoinEffect", root).Stretch();
        var effect = Objects.Build(() =>
        {
            var e = layer.GameObject.AddComponent<CoinEffect>();
            e.coinUIText = coinText;
            // Coins fly to the counter's icon, while the text beside it is handed over separately.
            e.target = coinIcon.Transform;
            e.m_Pos_Start = notice.m_Pos_Reward;
            e.animatedCoinTemplate = CoinTemplate;
            e.spread = 120f;
            e.delayShowTime = 0.15f;
            return e;
        });
        return effect;
    }

    /// <summary>One flying coin: a gold piece, centred on its point.</summary>
    public static readonly Template CoinTemplate = new("FlyingCoin", () =>
    {
        // The coin is created without a parent because it is the root of a template; whoever
        // instantiates it decides where it goes.
        var img = Ui.Image(null!, "Coin", ScreenKit.Sprite("item/gold/01"));
        img.raycastTarget = false;
        img.rectTransform.Place(Vector2.Zero, Vector2.Zero, new Vector2(72f, 72f));
        // With the pivot in the middle, a coin placed at a point extends 36 to each side of it, so
        // it starts and lands centred.
        img.rectTransform.pivot = new Vector2(0.5f);
        return img.GameObject;
    });
}
