using System.Globalization;
using GlimmerVigil.Host;
using GlimmerVigil.Host.Tweening;
using GlimmerVigil.Host.UI;
using GlimmerVigil.Persistence;

namespace GlimmerVigil.UI;

/// <summary>
/// The home screen: the tabs (the map carousel, the skin shop), the revive-coin purchase, the
/// settings button and the start of a run. One tab is visible and clickable at a time; the others
/// are faded out and take no presses, so neither the mouse nor the keyboard reaches them.
/// </summary>
public sealed class UI_Home : Component, ICancelHandler
{
    public const int Revive_Coin_Price = 500;

    /// <summary>Raised when a screen opens over the map carousel.</summary>
    public static event Action? OnShowUICoverMapSelect { add => OnShowUICoverMapSelectHandlers.Add(value); remove => OnShowUICoverMapSelectHandlers.Remove(value); }
    private static readonly HostEvent<Action> OnShowUICoverMapSelectHandlers = new(typeof(UI_Home), nameof(OnShowUICoverMapSelect));

    public Tab_Home_Controller? m_Tab_Home_Controller;
    public Text? m_Revive_Coin_Text;
    public CanvasGroup?[] layoutGroups = [];
    public int currentSelectLayoutIndex;
    /// <summary>The tab buttons, one per tab, in a toggle group.</summary>
    public Toggle?[] tabToggles = [];
    /// <summary>The Runs tab: the history of runs.</summary>
    public Layout_Runs? m_Layout_Runs;
    /// <summary>The notice that the last session crashed, when this launch has one to tell.</summary>
    public Last_Crash_Notice? m_Last_Crash_Notice;
    public Button? settingButton;
    public Button? reviveButton;
    public float tabFadeTime = 0.2f;
    /// <summary>The skin shop's tab, for the keyboard's focus when it opens.</summary>
    public SkinUI? m_SkinUI;
    /// <summary>The skins tab's icon, drawn in the worn skin's look.</summary>
    public Image? m_Icon_Tab_Skin;
    /// <summary>"Quit the game?", for Esc on the maps with nothing else open.</summary>
    public UI_Confirm_Quit? m_UI_Confirm_Quit;

    private Action<int>? _onSkin;

    private bool _starting;

    /// <summary>True once Start has asked for the run's scene.</summary>
    public bool IsStarting => _starting;

    protected override void Awake()
    {
        settingButton?.onClick.AddListener(_Btn_Setting_Click);
        reviveButton?.onClick.AddListener(_Btn_Revive_OnClick);
        for (int i = 0; i < tabToggles.Length; i++)
        {
            int index = i;
            tabToggles[i]?.onValueChanged.AddListener(on => { if (on) ChangeLayout(index); });
        }
        if (m_Tab_Home_Controller?.m_Layout_Map?.m_Start_Button is { } start) start.onClick.AddListener(_Btn_Start_Click);
        _onSkin = _ => Show_Tab_Skin_Icon();
        SkinUI.OnSelectingSkinChange += _onSkin;
        _onSettingsClosed = () => settingButton?.Select();
        UI_Setting.OnSettingUIClose += _onSettingsClosed;
    }

    private Action? _onSettingsClosed;

    protected override void OnEnable() => GameHost.Current.Journal.ScreenOpened(GetType().Name);

    protected override void OnDisable()
    {
        Report_Tab(-1);
        GameHost.Current.Journal.ScreenClosed(GetType().Name);
    }

    // The tabs fade rather than deactivate, so the journal hears of them here.
    private int _tabReported = -1;

    private void Report_Tab(int index)
    {
        if (index == _tabReported) return;
        if (_tabReported >= 0 && _tabReported < layoutGroups.Length && layoutGroups[_tabReported] is { } old) JournalScreen.Shown(old.Name, false);
        _tabReported = -1;
        if (index >= 0 && index < layoutGroups.Length && layoutGroups[index] is { } now)
        {
            JournalScreen.Shown(now.Name, true);
            _tabReported = index;
        }
    }

    protected override void OnDestroy()
    {
        if (_onSkin is not null) SkinUI.OnSelectingSkinChange -= _onSkin;
        if (_onSettingsClosed is not null) UI_Setting.OnSettingUIClose -= _onSettingsClosed;
    }

    private void Show_Tab_Skin_Icon()
    {
        if (m_Icon_Tab_Skin is null || m_SkinUI is not { } shop || !GameHost.HasCurrent) return;
        int worn = shop.Worn_Skin();
        if (worn >= shop.characterForShowAnimDatas.Length) return;
        var atlas = GameHost.Current.Render.Atlas;
        string name = shop.characterForShowAnimDatas[worn];
        if (atlas.Has(name)) m_Icon_Tab_Skin.sprite = atlas.Get(name);
    }

    protected override void Start()
    {
        Show_Revive_Coin();
        Show_Tab_Skin_Icon();
        for (int i = 0; i < layoutGroups.Length; i++) Show(layoutGroups[i], i == 0, animate: false);
        currentSelectLayoutIndex = 0;
        Report_Tab(0);
        if (tabToggles.Length > 0) tabToggles[0]?.SetIsOnWithoutNotify(true);
        for (int i = 0; i < tabToggles.Length; i++) tabToggles[i]?.GameObject.GetComponent<TabButton>()?.OnToggleChange(i == 0);
        if (settingButton is not null) settingButton.GameObject.SetActive(Canvas_Home.Instance?.Get_UI_Setting() is not null);
        m_Tab_Home_Controller?.m_Layout_Map?.m_Start_Button?.Select();
    }

    protected override void Update()
    {
        // Shoulder buttons and Tab flip between the tabs, as the bottom bar would.
        var input = GameHost.Current.Input;
        if (input.GetKeyDown(Key.Tab) && !IsCovered() && !IsAsking) UiSystem.Current.TakeTab();
        if (input.GetPadButtonDown(PadButton.RightShoulder) || input.GetKeyDown(Key.Tab)) Step_Tab(1);
        else if (input.GetPadButtonDown(PadButton.LeftShoulder)) Step_Tab(-1);
    }

    private void Step_Tab(int by)
    {
        if (layoutGroups.Length == 0 || IsCovered() || IsAsking) return;
        int next = ((currentSelectLayoutIndex + by) % layoutGroups.Length + layoutGroups.Length) % layoutGroups.Length;
        // Flipped by a key or the pad: the focus goes into the new tab even on the first press.
        _tabByKeys = true;
        try
        {
            if (next < tabToggles.Length && tabToggles[next] is { } t) t.isOn = true;
            else ChangeLayout(next);
        }
        finally { _tabByKeys = false; }
    }

    /// <summary>A notice or the settings are open over the tabs.</summary>
    private bool IsCovered()
    {
        var notice = UI_Notice_In_Home.Instance?.Get_Notice_Not_Enough_Coin();
        var setting = Canvas_Home.Instance?.Get_UI_Setting();
        return (notice is not null && notice.IsShown) || (setting is not null && setting.IsShown) || m_Last_Crash_Notice is { IsShown: true };
    }

    private bool IsAsking => m_UI_Confirm_Quit is { IsShown: true };

    private bool _tabByKeys;

    public void ChangeLayout(int index)
    {
        if (index < 0 || index >= layoutGroups.Length) return;
        if (index == currentSelectLayoutIndex) return;
        Show(layoutGroups[currentSelectLayoutIndex], false, animate: true);
        Show(layoutGroups[index], true, animate: true);
        currentSelectLayoutIndex = index;
        Report_Tab(index);
        if (index < tabToggles.Length && tabToggles[index] is { isOn: false } t) t.SetIsOnWithoutNotify(true);
        for (int i = 0; i < tabToggles.Length; i++) tabToggles[i]?.GameObject.GetComponent<TabButton>()?.OnToggleChange(i == index);
        Focus_Tab(index);
    }

    // The keyboard follows the tab: the start button on the maps, the skin on show in the shop.
    private void Focus_Tab(int index)
    {
        if (!GameHost.HasCurrent || !(UiSystem.Current.HighlightVisible || _tabByKeys)) return;
        if (index == 0 && m_Tab_Home_Controller?.m_Layout_Map is { } maps)
        {
            if (maps.m_Start_Button is { } start && start.GameObject.ActiveInHierarchy) start.Select();
            else maps.m_Obj_Btn_Next?.GetComponent<Button>()?.Select();
        }
        else if (index == 1 && m_SkinUI is { } shop && shop.currentSelectSkinID < shop.skinItemToggles.Length)
            shop.skinItemToggles[shop.currentSelectSkinID]?.Select();
        else if (index == 2 && m_Layout_Runs is { } runs)
        {
            // The newest run that can be watched; with none the tab's own button holds the focus, never a hidden control.
            Selectable? first = null;
            foreach (var line in runs.lines)
            {
                if (!line.Root.ActiveSelf || !line.Watch.GameObject.ActiveSelf) continue;
                first = line.Watch;
                break;
            }
            (first ?? (index < tabToggles.Length ? tabToggles[index] : null))?.Select();
        }
    }

    private void Show(CanvasGroup? group, bool visible, bool animate)
    {
        if (group is null) return;
        group.interactable = visible;
        group.blocksRaycasts = visible;
        Tweens.Kill(group);
        float to = visible ? 1f : 0f;
        if (!animate || tabFadeTime <= 0f) { group.alpha = to; return; }
        Tweens.To(() => group.alpha, a => group.alpha = a, to, tabFadeTime).SetUpdate(true).SetTarget(group);
    }

    // Esc on another tab goes back to the maps; on the maps it asks before quitting.
    public bool OnCancel()
    {
        if (IsCovered() || IsAsking) return false;
        if (currentSelectLayoutIndex == 0)
        {
            if (m_UI_Confirm_Quit is null) return false;
            ScreenServices.Play_Sound_Click();
            m_UI_Confirm_Quit.Open_UI();
            return true;
        }
        if (tabToggles.Length > 0 && tabToggles[0] is { } maps) maps.isOn = true;
        else ChangeLayout(0);
        return true;
    }

    public void _Btn_Setting_Click()
    {
        ScreenServices.Play_Sound_Click();
        var setting = Canvas_Home.Instance?.Get_UI_Setting();
        if (setting is null) return;
        setting.Open_UI();
        OnShowUICoverMapSelectHandlers.Handlers?.Invoke();
    }

    /// <summary>
    /// Loads the run's scene (the next build index) for the map in the centre of the carousel;
    /// a locked map does not start. A player who reaches home without the tutorial (the home
    /// scene opened from the command line) is counted as past it: a normal run must not end in
    /// the tutorial's death.
    /// </summary>
    public void _Btn_Start_Click()
    {
        if (_starting) return;
        var layout = m_Tab_Home_Controller?.m_Layout_Map;
        if (layout is not null && layout.Is_Selected_Map_Locked()) return;
        _starting = true;
        ScreenServices.Play_Sound_Click();
        layout?.Save_Selection();
        if (!DataSaved.Get_Is_Complete_Tutorial()) DataSaved.Set_Is_Complete_Tutorial(true);
        var scenes = GameHost.Current.Scenes;
        scenes.LoadSceneAsync(scenes.ActiveScene.BuildIndex + 1);
    }

    /// <summary>Buys one revive coin for 500 coins, or says how to get the coins.</summary>
    public void _Btn_Revive_OnClick()
    {
        ScreenServices.Play_Sound_Click();
        if (DataSaved.Get_Sum_Coin() < Revive_Coin_Price)
        {
            UI_Notice_In_Home.Instance?.Get_Notice_Not_Enough_Coin()?.Open_UI(Type_Notification.Need_Coin_To_Revive);
            OnShowUICoverMapSelectHandlers.Handlers?.Invoke();
            return;
        }
        DataSaved.Decrease_Coin(Revive_Coin_Price, true);
        DataSaved.Add_Revive_Coin(1);
        Show_Revive_Coin();
        if (m_Revive_Coin_Text is not null)
        {
            var t = m_Revive_Coin_Text.Transform;
            t.DOKill();
            t.LocalScale = new System.Numerics.Vector3(1.35f, 1.35f, 1f);
            t.DOScale(1f, 0.3f).SetEase(Ease.OutBack).SetUpdate(true).SetTarget(t);
        }
    }

    public void Show_Revive_Coin()
    {
        if (m_Revive_Coin_Text is not null) m_Revive_Coin_Text.text = "x" + DataSaved.Get_Revive_Coin().ToString(CultureInfo.InvariantCulture);
    }
}
