using System.Collections;
using System.Globalization;
using GlimmerVigil.Core;
using GlimmerVigil.Host;
using GlimmerVigil.Host.UI;
using GlimmerVigil.Persistence;
using GlimmerVigil.World;

namespace GlimmerVigil.UI;

public enum Type_Reward
{
    /// <summary>
    /// The number doubles as the index into Item_Reward.icons, so renumbering a kind means
    /// reordering the sprites.
    /// </summary>
    Coin = 0,
}

/// <summary>A reward: its kind and amount.</summary>
public sealed class Model_Reward
{
    public Type_Reward type_Reward;
    public int number;

    public Model_Reward(Type_Reward type, int number)
    {
        type_Reward = type;
        this.number = number;
    }
}

/// <summary>A reward line: the kind's icon and "+" with the amount.</summary>
public sealed class Item_Reward : Component
{
    public bool is_Start;
    public Model_Reward? m_Model_Reward;
    public Image? m_Icon;
    public Text? m_Txt_Value;
    /// <summary>Icons by reward kind (index = the kind's number).</summary>
    public Sprite?[] icons = [];

    /// <summary>
    /// May be called before or after Start: an early model is only stored and Start draws it, while
    /// a later one is drawn at once.
    /// </summary>
    public void Set_Data(Model_Reward model)
    {
        m_Model_Reward = model;
        if (is_Start) Redraw();
    }

    protected override void Start()
    {
        is_Start = true;
        Redraw();
    }

    private void Redraw()
    {
        var m = m_Model_Reward;
        if (m is null) return;
        int kind = (int)m.type_Reward;
        // A kind with no entry in icons keeps the current sprite, and the amount is still written.
        if (m_Icon is not null && kind >= 0 && kind < icons.Length) m_Icon.sprite = icons[kind];
        if (m_Txt_Value is not null) m_Txt_Value.text = "+" + m.number.ToString(CultureInfo.InvariantCulture);
    }
}

/// <summary>
/// The result of a run, won or lost: the map, the time survived and the best, the kills, and the
/// coins of the run, which are banked here, for a loss as well as for a win. OK returns home.
/// </summary>
public sealed class UI_Win_Lose : Base_UI, ICancelHandler
{
    /// <summary>Raised each time the loss result opens.</summary>
    public static event Action? OnShowLoseUI { add => OnShowLoseUIHandlers.Add(value); remove => OnShowLoseUIHandlers.Remove(value); }
    private static readonly HostEvent<Action> OnShowLoseUIHandlers = new(typeof(UI_Win_Lose), nameof(OnShowLoseUI));

    public MapData? m_Data_Map;
    public Status_Complete m_Status_Complete;
    public Text? m_Txt_Title_Map;
    public Text? m_Txt_Enemy;
    public Item_Reward? m_Item_Reward;
    /// <summary>The win title; its "start" state plays once, then "idle" loops.</summary>
    public UiAnimator? m_Anim_Win;
    public GameObject? m_Anim_Lose;
    public GameObject? m_Content_Win;
    public GameObject? m_Content_Lose;
    public UiAnimator? m_Animator;
    public DigitalClock? m_DigitalClock;
    public Text? m_Txt_Time_Play;
    public Text? m_Txt_Highest_Score;
    public Button? okButton;
    /// <summary>Opens <see cref="breakdown"/>; so do Tab and the gamepad's Y.</summary>
    public Button? breakdownButton;
    public UI_Run_Breakdown? breakdown;

    /// <summary>
    /// The pending wait before the idle title, or null when none is running.
    /// </summary>
    private Coroutine? _titleIdle;

    protected override void Awake()
    {
        okButton?.onClick.AddListener(_Btn_Ok_OnClick);
        breakdownButton?.onClick.AddListener(_Btn_Breakdown_OnClick);
    }

    public void _Btn_Breakdown_OnClick()
    {
        if (breakdown is null || breakdown.GameObject.ActiveSelf) return;
        ScreenServices.Play_Sound_Click();
        breakdown.Open_UI();
    }

    protected override void Update()
    {
        var input = GameHost.Current.Input;
        if (isUIOpening && (input.GetKeyDown(Key.Tab) || input.GetPadButtonDown(PadButton.Y)))
        {
            // Tab is this screen's: it must not also step the focus.
            if (input.GetKeyDown(Key.Tab)) UiSystem.Current.TakeTab();
            _Btn_Breakdown_OnClick();
        }
    }

    /// <summary>
    /// The outcome is stored before opening because OnReadyOpenUI reads it to choose between win
    /// and loss.
    /// </summary>
    public override void Open_UI(Status_Complete status_Complete)
    {
        m_Status_Complete = status_Complete;
        Open_UI();
    }

    public override void OnReadyOpenUI()
    {
        GameplayTime.PauseGame();
        bool win = m_Status_Complete == Status_Complete.Win;
        int mapIndex = DataSaved.Get_Loading_Map_Index();
        m_Anim_Win?.GameObject.SetActive(win);
        m_Anim_Lose?.SetActive(!win);
        m_Content_Win?.SetActive(win);
        m_Content_Lose?.SetActive(!win);
        if (m_Txt_Title_Map is not null) m_Txt_Title_Map.text = MapTitle(mapIndex);

        if (win)
        {
            int best = (int)MathF.Ceiling(GameplayManager.Instance?.winTime ?? 0f);
            DataSaved.Set_Highest_Time_Score(best);
            if (m_Txt_Highest_Score is not null) m_Txt_Highest_Score.text = MyExtensions.Time_Text(best);
        }
        else
        {
            // The second the HUD showed last and the home screen adds to the play time: the clock's
            // own count is one ahead of what it has shown (its first tick shows 00:00).
            int played = GameplayManager.Instance?.currentGameTime ?? Math.Max(0, (m_DigitalClock?.Get_Time_Played() ?? 1) - 1);
            if (played > DataSaved.Get_Highest_Time_Score()) DataSaved.Set_Highest_Time_Score(played);
            if (m_Txt_Time_Play is not null) m_Txt_Time_Play.text = MyExtensions.Time_Text(played);
            if (m_Txt_Highest_Score is not null) m_Txt_Highest_Score.text = MyExtensions.Time_Text(DataSaved.Get_Highest_Time_Score());
            m_DigitalClock?.Stop_Time();
        }
        if (m_Txt_Enemy is not null) m_Txt_Enemy.text = Layout_Kill_Bar.enemyKilledNumber.ToString(CultureInfo.InvariantCulture);

        var reward = new Model_Reward(Type_Reward.Coin, DataSaved.Get_Coin_In_Game());
        m_Item_Reward?.Set_Data(reward);
        DataSaved.Increase_Coin(reward.number, true);

        var analytics = RunSeams.Find<IScreenAnalytics>();
        if (!win)
        {
            Animations.Play_Animation(m_Animator, Animations.Play_Start_Lose);
            analytics?.LogLose(mapIndex);
            DataSaved.Increase_Player_Lose_In_Map(mapIndex, 1);
            OnShowLoseUIHandlers.Handlers?.Invoke();
        }
        else
        {
            Animations.Play_Animation(m_Animator, Animations.Play_Start_Win);
            analytics?.LogWin(mapIndex);
            DataSaved.Set_Player_Win_Map(mapIndex);
        }

        DataSaved.Increase_Player_Win_Fail_Time(1);
        int finished = DataSaved.Get_Player_Win_Fail_Time();
        if (RunSeams.Find<IRunAds>() is { } ads && ads.ShowRateCounts.Contains(finished)) RunSeams.Find<IReviewPrompt>()?._Btn_Rate_App_OnClick();

        if (win && m_Anim_Win is not null)
        {
            m_Anim_Win.Play(Animations.Name_Anim_Start);
            if (_titleIdle is not null) StopCoroutine(_titleIdle);
            _titleIdle = StartCoroutine(Play_Anim_Title_Idle_After(2f));
        }
        okButton?.Select();
    }

    /// <summary>"3. Frozen Lake": the map's number, then its localised name.</summary>
    public string MapTitle(int mapIndex) => m_Data_Map is { } data ? data.Title(mapIndex) : (mapIndex + 1).ToString(CultureInfo.InvariantCulture);

    // The title waits on real time: the run stays paused behind the result.
    private IEnumerator Play_Anim_Title_Idle_After(float seconds)
    {
        yield return new WaitForSecondsRealtime(seconds);
        // The wait is over, so a later opening finds no coroutine to stop.
        _titleIdle = null;
        Play_Anim_Title_Idle();
    }

    public void Play_Anim_Title_Idle() => m_Anim_Win?.Play(Animations.Name_Anim_Idle);

    public void _Btn_Ok_OnClick()
    {
        if (breakdown is { IsAlive: true }) breakdown.GameObject.SetActive(false);
        ScreenServices.Play_Sound_Click();
        GameplayTime.UnPauseGame();
        ScreenServices.Load_Previous_Scene();
    }

    protected override void OnDisable()
    {
        base.OnDisable();
        GameplayTime.UnPauseGame();
    }

    /// <summary>Esc / B goes back home, as OK does; the breakdown over this screen takes it first.</summary>
    public bool OnCancel()
    {
        if (isUIOpening && okButton is { } ok && ok.IsInteractable() && ok.GameObject.ActiveInHierarchy) ok.Click();
        return true;
    }
}
