using System.Globalization;
using System.Numerics;
using GlimmerVigil.Core;
using GlimmerVigil.Enemies;
using GlimmerVigil.Host;
using GlimmerVigil.Persistence;
using GlimmerVigil.Host.Tweening;
using GlimmerVigil.Host.UI;
using GlimmerVigil.Progression;
using GlimmerVigil.Spawning;

namespace GlimmerVigil.UI;

/// <summary>
/// The in-run interface: level and XP bar, coins, kills, the boss bar and warnings, and every
/// in-run screen. It queues level-ups and chests so that several arriving together open their
/// screen once, hides the joystick while the run is paused, and opens the pause screen on Esc,
/// the pad's Start or a lost window focus, but never over a screen that already holds the run
/// (closing the pause screen would resume the run behind it). A screen the scene does not build
/// (the tutorial's hints in a normal run) stays unset and what would open it is skipped.
/// </summary>
public sealed class GameplayUI : Singleton_One_Scene<GameplayUI>, IRunScreens
{
    public Text? levelNumberText;
    public Slider? xpSlider;
    public Slider? bossHealthBarSlider;
    public GameObject? m_Obj_Joystick;
    public UI_Pause? m_UI_Pause;
    public FlashScreenEffect? flashScreenEffect;
    public UI_Minion? m_UI_Minion;
    public UI_Revive? m_UI_Revive;
    public UI_Retry_Revive? m_UI_Retry_Revive;
    public UI_Win_Lose? m_UI_Win_Lose;
    public Base_UI? m_UI_Tutorial_Revenge, m_UI_Tutorial_MoveAround, m_UI_Tutorial_UpgradeSpell;
    public Base_UI? m_UI_Select_Skill;
    public Base_UI? m_UI_Lucky_Wheel;
    public Image? blackPanel;
    public GameObject? warningBoss, warningScreen, warningEnemyScreen;
    public Image? loadingScreen;
    public CanvasGroup? canvasGroup;
    public Button? hideButton;
    public Button? pauseButton;
    public int m_Sum_Level_Waiting;
    public int m_Sum_Lucky_Wheel_Waiting;

    /// <summary>The marketing build's switch that offers the HUD toggle.</summary>
    public bool is_Build_For_Marketing;

    /// <summary>The run clock shown at the top of the HUD (optional).</summary>
    public DigitalClock? m_DigitalClock;
    public Text? m_Txt_Time;
    /// <summary>The name over the boss bar: the landed boss's own.</summary>
    public Text? bossNameText;
    /// <summary>Revives the run has left (the run controller's count).</summary>
    public Text? m_Txt_Revives;
    /// <summary>The boss and wave warnings together; hidden while a screen holds the run.</summary>
    public CanvasGroup? warningsGroup;
    /// <summary>Where the run's screens go: the reference column in the middle of the window.</summary>
    public Transform? screensRoot;
    private int _revivesShown = -1;

    private XPReceiver? _xp;
    private Action? _onXP, _onLevel, _onCancel;
    private Action<bool>? _onJoystick;
    private Action<int, int, string>? _onMinion;
    private Action? _onWarningBoss, _onWarningWave, _onBossSpawn;
    private Action<Vector3>? _onBossDie;
    private Action<float, float>? _onBossHp;
    private bool _listening;

    public UI_Win_Lose? Get_UI_Win_Lose => m_UI_Win_Lose;
    public Base_UI? Get_UI_Select_Skill => m_UI_Select_Skill;
    public UI_Revive? UI_Revive => m_UI_Revive;
    public UI_Pause? UI_Pause => m_UI_Pause;
    public Base_UI? UI_Tutorial_MoveAround => m_UI_Tutorial_MoveAround;
    public Base_UI? UI_Tutorial_UpgradeSpell => m_UI_Tutorial_UpgradeSpell;
    public UI_Retry_Revive? UI_Retry_Revive => m_UI_Retry_Revive;
    public Base_UI? Get_UI_Lucky_Wheel => m_UI_Lucky_Wheel;

    protected override void Awake()
    {
        base.Awake();
        if (IsDuplicate) return;
        GameHost.Current.RegisterService<IRunScreens>(this);
        _onXP = UpdateExpBar;
        _onLevel = On_Level_Up;
        _onCancel = OnCancelUnhandled;
        _onJoystick = Set_Active_JoyStick;
        _onMinion = ShowMinionUI;
        hideButton?.onClick.AddListener(ChangeUIShowState);
        pauseButton?.onClick.AddListener(OnPauseButtonClick);
    }

    protected override void Start()
    {
        if (IsDuplicate) return;
        _listening = true;
        GameplayTime.OnJoystickSwitch += _onJoystick;
        Enemies.SpawnMinion.OnUpgradeMinion += _onMinion;
        UiSystem.Current.CancelUnhandled += _onCancel;
        _onWarningBoss = OnWarningBossHandle;
        _onBossSpawn = OnBossSpawnHandle;
        _onBossDie = OnBossDieHandle;
        _onBossHp = UpdateBossHealthBar;
        _onWarningWave = OnWarningNewWaveHandle;
        SpawnBossByScenario.OnWarningBoss += _onWarningBoss;
        SpawnByScenario.OnWarningNewWave += _onWarningWave;
        BossBase.OnBossSpawn += _onBossSpawn;
        BossBase.OnBossDie += _onBossDie;
        BossBase.OnBossHpChange += _onBossHp;
        FindReceiver();
        UpdateExpBar();
        hideButton?.GameObject.SetActive(is_Build_For_Marketing);
        bossHealthBarSlider?.GameObject.SetActive(false);
    }

    protected override void OnDestroy()
    {
        // The service entry may stay: a destroyed component counts as missing to whoever looks it up.
        base.OnDestroy();
        if (_listening)
        {
            _listening = false;
            GameplayTime.OnJoystickSwitch -= _onJoystick;
            Enemies.SpawnMinion.OnUpgradeMinion -= _onMinion;
            if (GameHost.HasCurrent) UiSystem.Current.CancelUnhandled -= _onCancel;
            SpawnBossByScenario.OnWarningBoss -= _onWarningBoss;
            SpawnByScenario.OnWarningNewWave -= _onWarningWave;
            BossBase.OnBossSpawn -= _onBossSpawn;
            BossBase.OnBossDie -= _onBossDie;
            BossBase.OnBossHpChange -= _onBossHp;
        }
        if (_xp is not null)
        {
            _xp.OnXPChanged.RemoveListener(_onXP!);
            _xp.OnLevelUp.RemoveListener(_onLevel!);
            _xp = null;
        }
    }

    // The character is made by its spawner as the scene starts; the receiver is taken as soon as it exists.
    private void FindReceiver()
    {
        if (_xp is not null) return;
        var player = GameplayManager.Instance?.Player ?? GameplayManager.playerCharacter;
        var xp = player?.GetComponent<XPReceiver>();
        if (xp is null) return;
        _xp = xp;
        xp.OnXPChanged.AddListener(_onXP!);
        xp.OnLevelUp.AddListener(_onLevel!);
        xp.OnXPReset.AddListener(_onXP!);
    }

    protected override void Update()
    {
        if (_xp is null && Time.frameCount % 15 == 0) { FindReceiver(); if (_xp is not null) UpdateExpBar(); }
        if (m_Txt_Time is not null && m_DigitalClock is not null) m_Txt_Time.text = m_DigitalClock.TimeText;
        if (warningsGroup is not null) warningsGroup.alpha = GameplayTime.isPausing ? 0f : 1f;
        if (m_Txt_Revives is not null && GameplayManager.Instance is { } run && run.playerReviveTimeLeft != _revivesShown)
        {
            _revivesShown = run.playerReviveTimeLeft;
            m_Txt_Revives.SetTerm("Hud_Revives", Math.Max(0, _revivesShown));
        }
        var input = GameHost.Current.Input;
        // A pad pulled out mid-run leaves the hero unsteered: hold the run until the player is back.
        bool padGone = _padWasConnected && !input.GamepadConnected;
        _padWasConnected = input.GamepadConnected;
        if (padGone && Request_Pause()) Log.Info("The gamepad was unplugged: the run is paused.");
        _bindings ??= KeyBindings.Current;
        if (input.GetPadButtonDown(PadButton.Start) || input.GetKeyDown(_bindings[BoundAction.Pause]))
        {
            if (m_UI_Pause is { isShowPauseUI: true } pause)
            {
                if (!pause.IsCoveredBySettings && !(pause.m_UI_Confirm_Back_Home is { IsShown: true })) pause._Btn_Continue_OnClick();
            }
            else Request_Pause();
        }
    }

    protected override void OnApplicationFocus(bool hasFocus)
    {
        // The player can keep the run going behind other windows (the display settings).
        if (!hasFocus && DisplaySettings.Current.PauseWhenUnfocused) Request_Pause();
    }

    private bool _padWasConnected;
    private KeyBindings? _bindings;

    private void OnCancelUnhandled() => Request_Pause();

    /// <summary>Opens the pause screen unless the run is over or another screen already holds it.</summary>
    public bool Request_Pause()
    {
        if (m_UI_Pause is null || m_UI_Pause.IsShown || GameplayTime.isPausing) return false;
        var manager = GameplayManager.Instance;
        if (manager is not null && manager.Player is { IsDied: true }) return false;
        m_UI_Pause.Open_UI();
        return true;
    }

    // ---- IRunScreens

    public void OpenRevive(int playerReviveTimeLeft)
    {
        if (m_UI_Revive is null) return;
        Log.Info($"Revive offered at second {GameplayManager.Instance?.currentGameTime ?? 0}, {playerReviveTimeLeft} revives left.");
        // Hold the run from this frame: a screen shown for the first time runs its opening step next frame.
        GameplayTime.PauseGame();
        m_UI_Pause?.Close_UI();
        m_UI_Revive.Open_UI(playerReviveTimeLeft);
    }

    public void OpenResult(Status_Complete status)
    {
        if (m_UI_Win_Lose is null) return;
        Log.Info($"Result: {status} at second {GameplayManager.Instance?.currentGameTime ?? 0}, {Persistence.DataSaved.Get_Coin_In_Game()} coins of the run.");
        GameplayTime.PauseGame();
        if (m_UI_Pause is { IsShown: true }) m_UI_Pause.Close_UI();
        m_UI_Win_Lose.Open_UI(status);
    }

    public void OpenRevenge() => ShowRevengeUI();

    public void ShowFlashEffect() => flashScreenEffect?.ShowEffect();

    // ---- HUD

    public void Set_Active_JoyStick(bool show)
    {
        if (m_Obj_Joystick is { IsAlive: true } j) j.SetActive(show);
    }

    public void UpdateExpBar()
    {
        FindReceiver();
        int level = _xp?.Level ?? GameplayManager.Instance?.Player?.Level ?? 1;
        if (levelNumberText is not null) levelNumberText.text = level.ToString(CultureInfo.InvariantCulture);
        if (xpSlider is not null) xpSlider.value = _xp?.Progress ?? 0f;
    }

    public void On_Level_Up()
    {
        m_Sum_Level_Waiting++;
        CancelInvoke(nameof(On_Ready_Open_Level_Complete));
        Invoke(nameof(On_Ready_Open_Level_Complete), 0.1f);
        UpdateExpBar();
    }

    public void On_Ready_Open_Level_Complete()
    {
        // Opened over another screen that holds the run (the wheel, a minion's notice, a hint),
        // the two would resume the run under each other: the level-up waits until the run goes on
        // (the wait is in game time).
        if (Is_Run_Held_By_Screen(m_UI_Select_Skill))
        {
            CancelInvoke(nameof(On_Ready_Open_Level_Complete));
            Invoke(nameof(On_Ready_Open_Level_Complete), 0.1f);
            return;
        }
        ScreenServices.Play_Sound("Level_Up");
        if (IsCharacterDead()) return;
        if (m_UI_Select_Skill is null) return;
        m_UI_Select_Skill.Open_UI(m_Sum_Level_Waiting);
        m_Sum_Level_Waiting = 0;
    }

    public void On_Collect_Chest()
    {
        m_Sum_Lucky_Wheel_Waiting++;
        CancelInvoke(nameof(On_Ready_Open_Lucky_Wheel));
        Invoke(nameof(On_Ready_Open_Lucky_Wheel), 0.1f);
    }

    public void On_Ready_Open_Lucky_Wheel()
    {
        if (IsCharacterDead()) return;
        if (m_UI_Lucky_Wheel is null) return;
        // Another screen that holds the run would resume it under the wheel (or the wheel under
        // it): the chests wait, counted, until the run goes on again.
        if (Is_Run_Held_By_Screen(m_UI_Lucky_Wheel))
        {
            Invoke(nameof(On_Ready_Open_Lucky_Wheel), 0.1f);
            return;
        }
        m_UI_Lucky_Wheel.Open_UI(m_Sum_Lucky_Wheel_Waiting);
        m_Sum_Lucky_Wheel_Waiting = 0;
    }

    /// <summary>Whether a screen other than <paramref name="except"/> is on show and holds the run.</summary>
    public bool Is_Run_Held_By_Screen(Base_UI? except)
    {
        return Holds(m_UI_Pause) || Holds(m_UI_Select_Skill) || Holds(m_UI_Lucky_Wheel) || Holds(m_UI_Revive)
            || Holds(m_UI_Retry_Revive) || Holds(m_UI_Win_Lose) || Holds(m_UI_Minion)
            || Holds(m_UI_Tutorial_Revenge) || Holds(m_UI_Tutorial_MoveAround) || Holds(m_UI_Tutorial_UpgradeSpell);

        bool Holds(Base_UI? screen) => screen is { IsShown: true } && !ReferenceEquals(screen, except);
    }

    public void Open_UI_Select_Skill_First() => m_UI_Select_Skill?.Open_UI();

    private static bool IsCharacterDead()
    {
        var player = GameplayManager.Instance?.Player ?? GameplayManager.playerCharacter;
        return player is { IsAlive: true, IsDied: true };
    }

    public void ShowEnemyWarningScreen(float time)
    {
        warningEnemyScreen?.SetActive(true);
        warningScreen?.SetActive(true);
        CancelInvoke(nameof(HideEnemyWarningScreen));
        Invoke(nameof(HideEnemyWarningScreen), time);
    }

    public void HideEnemyWarningScreen()
    {
        warningEnemyScreen?.SetActive(false);
        warningScreen?.SetActive(false);
    }

    /// <summary>A warned wave is three seconds away: the enemy warning shows until it comes.</summary>
    public void OnWarningNewWaveHandle() => ShowEnemyWarningScreen(SpawnByScenario.WarningSeconds);

    public void OnWarningBossHandle()
    {
        warningBoss?.SetActive(true);
        warningScreen?.SetActive(true);
    }

    public void OnBossSpawnHandle()
    {
        if (bossNameText is not null) bossNameText.term = BossBase.Landing?.nameTerm ?? "Boss";
        bossHealthBarSlider?.GameObject.SetActive(true);
        if (bossHealthBarSlider is not null) bossHealthBarSlider.value = 1f;
        warningBoss?.SetActive(false);
        warningScreen?.SetActive(false);
    }

    public void OnBossDieHandle(Vector3 position) => bossHealthBarSlider?.GameObject.SetActive(false);

    public void UpdateBossHealthBar(float currentHp, float maxHp)
    {
        if (maxHp == 0f || bossHealthBarSlider is null) return;
        bossHealthBarSlider.value = currentHp / maxHp;
    }

    public void ShowMinionUI(int level, int number, string description)
    {
        if (m_UI_Minion is null) return;
        m_UI_Minion.Set_Data(level, number, description);
        m_UI_Minion.Open_UI();
    }

    public void ShowRevengeUI()
    {
        if (m_UI_Tutorial_Revenge is null)
        {
            // A scene without the revenge screen sends a tutorial death the way of any other death
            // rather than fading to a black screen that nothing lifts.
            var manager = GameplayManager.Instance;
            if (manager is null) return;
            if (manager.playerReviveTimeLeft > 0) OpenRevive(manager.playerReviveTimeLeft);
            else OpenResult(Status_Complete.Lose);
            return;
        }
        if (blackPanel is null) { m_UI_Tutorial_Revenge.Open_UI(); return; }
        var panel = blackPanel;
        panel.color = panel.color.WithAlpha(0f);
        panel.GameObject.SetActive(true);
        Tweens.Float(0f, 1f, 1f, a => panel.color = panel.color.WithAlpha(a))
            .SetUpdate(true)
            .OnComplete(() => m_UI_Tutorial_Revenge?.Open_UI());
    }

    public void HideLoadingScreen() => loadingScreen?.GameObject.SetActive(false);

    public void OnPauseButtonClick()
    {
        ScreenServices.Play_Sound_Click();
        Request_Pause();
    }

    public void ChangeUIShowState()
    {
        if (canvasGroup is null) return;
        canvasGroup.alpha = canvasGroup.alpha == 0f ? 1f : 0f;
    }
}
