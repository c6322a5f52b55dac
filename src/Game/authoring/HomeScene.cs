using System.Globalization;
using System.Numerics;
using GlimmerVigil.Host;
using GlimmerVigil.Host.UI;
using GlimmerVigil.Persistence;
using GlimmerVigil.UI;
using GlimmerVigil.World;

namespace GlimmerVigil.Authoring;

/// <summary>
/// The home scene (build index 1) as it stands until the map choice and skins arrive: the title,
/// the coin and revive-coin balances, the map the next run plays, the best time, and Start.
/// </summary>
public static class HomeScene
{
    public const int BuildIndex = 1;
    public const string Name = "Home";

    public static SceneDefinition Definition => new(BuildIndex, Name, Build);

    public static void Build(Scene scene)
    {
        if (DataSaved.Instance is null) new GameObject("DataSaved").AddComponent<DataSaved>();
        var camGo = new GameObject("Main Camera") { Tag = "MainCamera" };
        camGo.AddComponent<Camera>().backgroundColor = new Color(0.05f, 0.06f, 0.1f);

        var canvas = Ui.Canvas("HomeCanvas");
        var root = canvas.Transform;
        var home = canvas.GameObject.AddComponent<HomeScreen>();

        var title = ScreenKit.Label(root, "Title", "Game_Title", 110f, "display", new Vector2(0f, 320f), new Vector2(1000f, 160f), ScreenKit.Gold);
        title.outlineColor = Color.black;
        title.outlineWidth = 4f;

        ScreenKit.Icon(root, "CoinIcon", "item/gold/19", new Vector2(0.5f, 0f), new Vector2(-220f, 620f), new Vector2(90f, 90f));
        home.coinText = ScreenKit.Label(root, "Coins", "", 64f, "display", new Vector2(40f, 620f), new Vector2(400f, 90f), ScreenKit.Gold, TextAlign.Left);
        ScreenKit.Icon(root, "ReviveIcon", "gui/abilities/heal_wounds", new Vector2(0.5f, 0f), new Vector2(-220f, 740f), new Vector2(90f, 90f));
        home.reviveCoinText = ScreenKit.Label(root, "ReviveCoins", "", 64f, "display", new Vector2(40f, 740f), new Vector2(400f, 90f), ScreenKit.Paper, TextAlign.Left);

        var mapPanel = Ui.Image(root, "Map", null, ScreenKit.PanelColor);
        mapPanel.rectTransform.Place(new Vector2(0.5f, 0f), new Vector2(0f, 920f), new Vector2(860f, 220f));
        mapPanel.raycastTarget = false;
        ScreenKit.Label(mapPanel.Transform, "Label", "Home_Map", 44f, "semibold", new Vector2(0f, 20f), new Vector2(780f, 60f), ScreenKit.Muted);
        home.mapText = ScreenKit.Label(mapPanel.Transform, "Name", "", 60f, "bold", new Vector2(0f, 100f), new Vector2(780f, 90f), ScreenKit.Paper);
        ScreenKit.Label(root, "BestLabel", "Result_Best", 44f, "semibold", new Vector2(-160f, 1170f), new Vector2(400f, 70f), ScreenKit.Muted);
        home.bestText = ScreenKit.Label(root, "Best", "", 56f, "display", new Vector2(160f, 1170f), new Vector2(300f, 70f), ScreenKit.Gold);

        home.startButton = ScreenKit.Btn(root, "Start", "Home_Start", true, new Vector2(0f, 1320f), new Vector2(560f, 150f));
        var label = home.startButton.GetComponentInChildren<Text>(includeInactive: true)!;
        label.font = "display";
        label.fontSize = 72f;
        home.settingsButton = ScreenKit.Btn(root, "Settings", "Home_Settings", false, new Vector2(0f, 1520f), new Vector2(560f, 120f));
        home.settings = SettingsScreens.Build(root);
    }
}

/// <summary>Shows the balances and the chosen map, and starts a run.</summary>
public sealed class HomeScreen : Component
{
    public Text? coinText, reviveCoinText, mapText, bestText;
    public Button? startButton, settingsButton;
    public UI_Setting? settings;
    private bool _starting;
    private Action? _redraw;

    protected override void Awake()
    {
        startButton?.onClick.AddListener(Start_Run);
        settingsButton?.onClick.AddListener(Open_Settings);
        UI_Setting.OnSettingUIClose += OnSettingsClosed;
        _redraw = Redraw;
        Live_Data_Channels.Coin_Change.OnValueChanged += _redraw;
    }

    protected override void OnDestroy()
    {
        Live_Data_Channels.Coin_Change.OnValueChanged -= _redraw;
        UI_Setting.OnSettingUIClose -= OnSettingsClosed;
    }

    public void Open_Settings()
    {
        ScreenServices.Play_Sound_Click();
        settings?.Open_UI();
    }

    private void OnSettingsClosed() => settingsButton?.Select();

    protected override void Start()
    {
        Redraw();
        startButton?.Select();
    }

    public void Redraw()
    {
        if (coinText is not null) coinText.text = DataSaved.Get_Sum_Coin().ToString(CultureInfo.InvariantCulture);
        if (reviveCoinText is not null) reviveCoinText.text = DataSaved.Get_Revive_Coin().ToString(CultureInfo.InvariantCulture);
        if (bestText is not null) bestText.text = MyExtensions.Time_Text(DataSaved.Get_Highest_Time_Score());
        int index = DataSaved.Get_Loading_Map_Index();
        var maps = MapData.Load();
        string name = maps.IsValidMapIndex(index) ? maps.maps[index].mapName : "?";
        if (mapText is not null) mapText.text = (index + 1).ToString(CultureInfo.InvariantCulture) + ". " + name;
    }

    /// <summary>
    /// Loads the run. A player who reaches home without the tutorial (the home scene opened from
    /// the command line) is counted as past it: a normal run must not end in the tutorial's death.
    /// </summary>
    public void Start_Run()
    {
        if (_starting) return;
        _starting = true;
        ScreenServices.Play_Sound_Click();
        if (!DataSaved.Get_Is_Complete_Tutorial()) DataSaved.Set_Is_Complete_Tutorial(true);
        GameHost.Current.Scenes.LoadSceneAsync(GameplayScene.BuildIndex);
    }
}
