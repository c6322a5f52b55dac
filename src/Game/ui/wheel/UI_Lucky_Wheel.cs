using System.Globalization;
using GlimmerVigil.Autoplay;
using GlimmerVigil.Core;
using GlimmerVigil.Host;
using GlimmerVigil.Host.UI;
using GlimmerVigil.Persistence;
using GlimmerVigil.Skills;

namespace GlimmerVigil.UI;

/// <summary>
/// The lucky wheel a gold chest opens: a ring of sixteen slots holding the character's next
/// upgrades, super spells or coins. Spin sends one, three or five lit selectors racing round the
/// ring (the count is drawn from the run's chest bag); after five seconds, or on Stop, they slow
/// down and stand, the slots under them are granted on the reward screen and a coin bonus is
/// paid. Several chests collected together are spun one after another. The run stays paused
/// from the opening until the last reward is taken, and every step runs on real time.
/// Enter, Space and the pad's A spin, stop and take; Esc stops a spin or takes the prizes but
/// never throws a chest away.
/// </summary>
public sealed class UI_Lucky_Wheel : Base_UI, ICancelHandler, IAutoplayChoice
{
    public const int Slots = LuckyWheelDraw.Slots;

    public int m_Total_Chest = 1;
    public bool m_Is_Spin_Clicked;
    public int m_Coin_Reward = 160;
    public Text? m_Txt_Coin_Reward;
    public bool m_Is_Test_Mode;
    public UiAnimator? m_Animator;
    public Item_Wheel?[] m_All_Item_Wheels = new Item_Wheel?[Slots];
    public GameObject? m_Obj_Btn_Spin;
    public GameObject? m_Obj_Btn_Stop_Spin;
    public Type_Total_Item_Spin m_Type_Total_Item_Spin;
    public Model_Speed_Spin[] m_Model_Speed_Spin = LuckyWheelData.Shipped.m_Model_Speed_Spin;

    public float m_Speed_Stop_Spin;
    public float m_Speed_Spin = 0.25f;
    public float m_Time_Stop = 0.5f;
    public float m_Speed_Hide_Spin = 0.05f;
    public float m_Time_Start_Hide_Spin = 0.1f;

    public bool m_Is_Spinning;
    public float m_Prev_Time_Spinning;
    public bool m_Is_Stop_Spin;
    public bool m_Is_Auto_Stop_Spin;
    public float m_Time_Auto_Stop_Spin = 5f;
    public float m_Start_Time_Auto_Stop_Spin;
    public bool m_Is_Start_Hide_Tail_Spin;
    public float m_Prev_Time_Hide_Tail_Spin;

    public List<Status_Highlight> m_Status_Highlight_1_Item = new();
    public List<Status_Highlight> m_Status_Highlight_3_Item = new();
    public List<Status_Highlight> m_Status_Highlight_5_Item = new();
    public readonly List<Status_Highlight> m_Status_Highlight = new();

    public int m_Tottal_Item_Spin;
    /// <summary>The ring and the selectors' places: the prize draw this screen shows.</summary>
    public readonly LuckyWheelDraw Draw = new();
    public List<Skills.Model_Item_Skill> m_All_Item_Skill => Draw.Ring;
    public readonly List<int> m_Count_Item_Highlighted = new();
    public List<int> m_Id_Item_Wheel_Selected => Draw.Heads;
    public float currentCoinRewardPercent;
    public List<Type_Skill> m_All_Skill_Supers => Draw.Supers;
    public UI_Reward_Lucky_Wheel? m_UI_Reward_Lucky_Wheel;

    /// <summary>Buttons and texts the builder wires; each is optional.</summary>
    public Button? m_Btn_Spin, m_Btn_Stop_Spin;
    public Text? m_Txt_Kind, m_Txt_Chests_Left;

    /// <summary>Raised with each skill the wheel grants, after the registry has applied it.</summary>
    public event Action<Type_Skill>? OnSkillGranted;

    // Chest kinds to use before drawing from the bag (the developer's chest of each kind).
    private readonly Queue<Type_Total_Item_Spin> _forcedKinds = new();
    private Action? _onSpin, _onStop, _closeAfterReward;
    private int _shownCoin = -1;

    private static float Now => GameHost.Current.Time.unscaledTime;

    protected override void Awake()
    {
        _onSpin = _Btn_Spin_OnClick;
        _onStop = _Btn_Stop_Spin_OnClick;
        _closeAfterReward = On_Reward_Closed;
        m_Btn_Spin?.onClick.AddListener(_onSpin);
        m_Btn_Stop_Spin?.onClick.AddListener(_onStop);
        if (m_Status_Highlight_1_Item.Count == 0) m_Status_Highlight_1_Item.AddRange(LuckyWheelData.Shipped.m_Status_Highlight_1_Item);
        if (m_Status_Highlight_3_Item.Count == 0) m_Status_Highlight_3_Item.AddRange(LuckyWheelData.Shipped.m_Status_Highlight_3_Item);
        if (m_Status_Highlight_5_Item.Count == 0) m_Status_Highlight_5_Item.AddRange(LuckyWheelData.Shipped.m_Status_Highlight_5_Item);
        AutoplayChoices.Add(this);
    }

    protected override void OnDestroy()
    {
        if (_onSpin is not null) m_Btn_Spin?.onClick.RemoveListener(_onSpin);
        if (_onStop is not null) m_Btn_Stop_Spin?.onClick.RemoveListener(_onStop);
        AutoplayChoices.Remove(this);
    }

    /// <summary>The next openings use these kinds, in order, instead of drawing from the bag.</summary>
    public void Force_Next_Kinds(params Type_Total_Item_Spin[] kinds)
    {
        for (int i = 0; i < kinds.Length; i++) _forcedKinds.Enqueue(kinds[i]);
    }

    // ---- opening ------------------------------------------------------------------------

    /// <summary>Opens the wheel for <paramref name="total_Chest"/> waiting chests; more chests join a wheel already open.</summary>
    public override void Open_UI(int total_Chest)
    {
        if (total_Chest < 1) return;
        if (IsShown && isUIOpening)
        {
            m_Total_Chest += total_Chest;
            Draw_Chests_Left();
            return;
        }
        m_Total_Chest = total_Chest;
        // Hold the run from this frame: a screen shown for the first time runs its opening step next frame.
        GameplayTime.PauseGame();
        Open_UI();
    }

    public override void OnReadyOpenUI()
    {
        GameplayTime.PauseGame();
        m_Type_Total_Item_Spin = Draw_Kind();
        Animations.Play_Animation_Play(m_Animator);
        _shownCoin = -1;
        Show_Coin(0);
        m_UI_Reward_Lucky_Wheel?.GameObject.SetActive(false);
        m_Is_Spin_Clicked = false;
        m_Is_Spinning = false;
        m_Is_Stop_Spin = false;
        m_Is_Auto_Stop_Spin = false;
        m_Is_Start_Hide_Tail_Spin = false;
        m_Obj_Btn_Spin?.SetActive(true);
        m_Obj_Btn_Stop_Spin?.SetActive(false);

        int kind = (int)m_Type_Total_Item_Spin;
        var timing = kind < m_Model_Speed_Spin.Length && m_Model_Speed_Spin[kind] is { } t ? t : new Model_Speed_Spin();
        m_Speed_Spin = timing.speed_Spin;
        m_Speed_Stop_Spin = timing.speed_Stop_Spin;
        m_Time_Stop = timing.time_Stop;
        m_Speed_Hide_Spin = timing.speed_Hide_Spin;
        m_Time_Start_Hide_Spin = timing.time_Start_Hide_Spin;
        m_Status_Highlight.Clear();
        m_Status_Highlight.AddRange(m_Type_Total_Item_Spin switch
        {
            Type_Total_Item_Spin.Total_3 => m_Status_Highlight_3_Item,
            Type_Total_Item_Spin.Total_5 => m_Status_Highlight_5_Item,
            _ => m_Status_Highlight_1_Item,
        });
        // A wheel without trail colours would spin unseen; the head at least is lit.
        if (m_Status_Highlight.Count == 0) m_Status_Highlight.Add(Status_Highlight.Status_1);

        m_Tottal_Item_Spin = 2 * kind + 1;
        Draw.Reset(m_Tottal_Item_Spin);
        m_Count_Item_Highlighted.Clear();
        for (int i = 0; i < m_Tottal_Item_Spin; i++) m_Count_Item_Highlighted.Add(0);

        Fill_Ring();
        for (int i = 0; i < m_All_Item_Wheels.Length && i < m_All_Item_Skill.Count; i++)
            m_All_Item_Wheels[i]?.Set_Data(i, m_All_Item_Skill[i], Status_Highlight.None);

        if (m_Txt_Kind is not null) m_Txt_Kind.term = Kind_Term(m_Type_Total_Item_Spin);
        Draw_Chests_Left();
        m_Btn_Spin?.Select();
        Log.Info($"Lucky wheel: a {m_Tottal_Item_Spin}-prize chest ({m_Total_Chest} waiting), ring of {Describe_Ring()}.");
    }

    private Type_Total_Item_Spin Draw_Kind()
    {
        if (_forcedKinds.Count > 0) return _forcedKinds.Dequeue();
        if (m_Is_Test_Mode) return m_Type_Total_Item_Spin;
        return GameplayManager.Instance?.Get_Type_Chest() ?? Type_Total_Item_Spin.Total_1;
    }

    public static string Kind_Term(Type_Total_Item_Spin kind) => kind switch
    {
        Type_Total_Item_Spin.Total_3 => "Wheel_Kind_3",
        Type_Total_Item_Spin.Total_5 => "Wheel_Kind_5",
        _ => "Wheel_Kind_1",
    };

    private void Draw_Chests_Left()
    {
        if (m_Txt_Chests_Left is null) return;
        bool more = m_Total_Chest > 1;
        m_Txt_Chests_Left.GameObject.SetActive(more);
        if (more) m_Txt_Chests_Left.SetTerm("Wheel_Chests_Left", (m_Total_Chest - 1).ToString(CultureInfo.InvariantCulture));
    }

    private static ISkillRegistry? Registry => RunSeams.Find<ISkillRegistry>();

    /// <summary>Draws the ring for the character as it is now (see <see cref="LuckyWheelDraw.Fill"/>).</summary>
    public void Fill_Ring() => Draw.Fill(Registry, Utils.Check_Is_Full_Star_Skill, Can_Create);

    // A super spell no template makes would be a prize that does nothing; without a registry of
    // templates every skill counts as makeable.
    private static bool Can_Create(Type_Skill t)
    {
        var system = SkillSystem.Instance;
        return system is null || !system.IsAlive || system.FindSkillByID(t.ToString()) is not null;
    }

    // ---- spinning ---------------------------------------------------------------------------

    public void _Btn_Spin_OnClick()
    {
        if (m_Is_Spin_Clicked || !isUIOpening) return;
        m_Is_Spin_Clicked = true;
        m_Obj_Btn_Spin?.SetActive(false);
        m_Obj_Btn_Stop_Spin?.SetActive(true);
        m_Btn_Stop_Spin?.Select();
        ScreenServices.Play_Sound_Click();
        m_Is_Spinning = true;
        m_Prev_Time_Spinning = Now;
        m_Start_Time_Auto_Stop_Spin = Now;

        Draw.Place(Rng.Range(0, LuckyWheelDraw.HeadRing));
        m_Is_Auto_Stop_Spin = true;
        m_Coin_Reward = Rng.Range(50, 150);
    }

    public void _Btn_Stop_Spin_OnClick()
    {
        if (!m_Is_Spinning || m_Is_Stop_Spin) return;
        ScreenServices.Play_Sound_Click();
        Start_Stop();
    }

    private void Start_Stop()
    {
        m_Is_Stop_Spin = true;
        m_Is_Auto_Stop_Spin = false;
        m_Obj_Btn_Stop_Spin?.SetActive(false);
    }

    protected override void Update()
    {
        if (!isUIOpening) return;
        float now = Now;
        if (m_Is_Auto_Stop_Spin && now - m_Start_Time_Auto_Stop_Spin > m_Time_Auto_Stop_Spin) Start_Stop();
        if (m_Is_Spinning)
        {
            if (now - m_Prev_Time_Spinning > m_Speed_Spin)
            {
                Set_All(Status_Highlight.None);
                for (int k = 0; k < m_Tottal_Item_Spin; k++) Advance(k);
                m_Prev_Time_Spinning = now;
                float share = m_Time_Auto_Stop_Spin > 0f ? (now - m_Start_Time_Auto_Stop_Spin) / m_Time_Auto_Stop_Spin : 1f;
                currentCoinRewardPercent = Math.Clamp(share, 0f, 1f);
                Show_Coin((int)MathF.Ceiling(currentCoinRewardPercent * m_Coin_Reward));
            }
            if (m_Is_Stop_Spin)
            {
                m_Speed_Spin += m_Speed_Stop_Spin * GameHost.Current.Time.unscaledDeltaTime;
                if (!m_Is_Start_Hide_Tail_Spin && m_Speed_Spin > m_Time_Stop - m_Time_Start_Hide_Spin)
                {
                    m_Is_Start_Hide_Tail_Spin = true;
                    m_Prev_Time_Hide_Tail_Spin = now;
                }
                if (m_Speed_Spin > m_Time_Stop)
                {
                    Spin_Complete();
                    return;
                }
            }
        }
        if (m_Is_Start_Hide_Tail_Spin && now - m_Prev_Time_Hide_Tail_Spin > m_Speed_Hide_Spin)
        {
            for (int k = 0; k < m_Tottal_Item_Spin; k++) Shorten(k);
            m_Prev_Time_Hide_Tail_Spin = now;
            if (m_Tottal_Item_Spin == 0 || m_Count_Item_Highlighted[m_Tottal_Item_Spin - 1] <= 0) m_Is_Start_Hide_Tail_Spin = false;
        }
    }

    private void Advance(int k)
    {
        int head = Draw.Step(k);
        int colours = m_Status_Highlight.Count;
        int length = Math.Min(m_Count_Item_Highlighted[k] + 1, colours);
        m_Count_Item_Highlighted[k] = length;
        for (int j = 0; j < length; j++) Light(Wrap(head - j), m_Status_Highlight[j % colours]);
    }

    private void Shorten(int k)
    {
        int head = m_Id_Item_Wheel_Selected[k];
        Light(Wrap(head - 1), Status_Highlight.None);
        int b = m_Count_Item_Highlighted[k] - 1;
        m_Count_Item_Highlighted[k] = b;
        if (b < 2) return;
        int last = m_Status_Highlight.Count - 1;
        // The farthest lit slot takes the last colour, the one just behind the head the (b − 1)-th from the end.
        for (int behind = 1; behind <= b - 1; behind++)
        {
            int colour = last - (b - 1 - behind);
            Light(Wrap(head - behind), m_Status_Highlight[Math.Clamp(colour, 0, last)]);
        }
    }

    private static int Wrap(int slot) => ((slot % Slots) + Slots) % Slots;

    private void Light(int slot, Status_Highlight status)
    {
        if ((uint)slot < (uint)m_All_Item_Wheels.Length) m_All_Item_Wheels[slot]?.Set_Status_Hight_Light(status);
    }

    private void Set_All(Status_Highlight status)
    {
        for (int i = 0; i < m_All_Item_Wheels.Length; i++) m_All_Item_Wheels[i]?.Set_Status_Hight_Light(status);
    }

    private void Spin_Complete()
    {
        m_Is_Spinning = false;
        m_Is_Stop_Spin = false;
        // The trails are put out with the wheel: shortening on would relight slots behind the heads.
        m_Is_Start_Hide_Tail_Spin = false;
        Set_All(Status_Highlight.None);

        Draw.Stand();
        for (int k = 0; k < m_Tottal_Item_Spin; k++)
        {
            int slot = m_Id_Item_Wheel_Selected[k];
            if ((uint)slot >= (uint)m_All_Item_Wheels.Length || m_All_Item_Wheels[slot] is not { } item) continue;
            item.Set_Status_Hight_Light(Status_Highlight.Status_1);
            item.Set_Selected();
        }
        m_Obj_Btn_Stop_Spin?.SetActive(false);
        Log.Info($"Lucky wheel: stopped on {Describe_Rewards()}, coin bonus {m_Coin_Reward}.");
        m_UI_Reward_Lucky_Wheel?.Open_UI(_closeAfterReward!);
        currentCoinRewardPercent = 1f;
        Show_Coin(m_Coin_Reward);
        DataSaved.Increase_Coin_In_Game(m_Coin_Reward, true);
    }

    private void Show_Coin(int coins)
    {
        if (m_Txt_Coin_Reward is null || coins == _shownCoin) return;
        _shownCoin = coins;
        m_Txt_Coin_Reward.text = "+" + coins.ToString(CultureInfo.InvariantCulture);
    }

    // ---- what the reward screen reads -------------------------------------------------------

    public Type_Total_Item_Spin Get_Type_Total_Item_Spin() => m_Type_Total_Item_Spin;

    /// <summary>The contents under the selectors, in selector order.</summary>
    public List<Skills.Model_Item_Skill> Get_All_Reward() => Draw.Prizes();

    /// <summary>Where those slots are on the canvas (reference pixels), in the same order.</summary>
    public List<System.Numerics.Vector3> Get_Pos_Start_All_Reward()
    {
        var list = new List<System.Numerics.Vector3>(m_Id_Item_Wheel_Selected.Count);
        for (int k = 0; k < m_Id_Item_Wheel_Selected.Count; k++)
        {
            int slot = m_Id_Item_Wheel_Selected[k];
            var rt = (uint)slot < (uint)m_All_Item_Wheels.Length ? m_All_Item_Wheels[slot]?.GameObject.GetComponent<RectTransform>() : null;
            var p = rt is null ? System.Numerics.Vector2.Zero : rt.LocalToWorldPoint(rt.Size * 0.5f);
            list.Add(new System.Numerics.Vector3(p.X, p.Y, 0f));
        }
        return list;
    }

    /// <summary>A granted skill has been applied (the reward screen tells the wheel).</summary>
    internal void Raise_Skill_Granted(Type_Skill type)
    {
        try { OnSkillGranted?.Invoke(type); }
        catch (Exception e) { Log.Error($"Lucky wheel grant listener: {e.GetType().Name}: {e.Message}"); }
    }

    // ---- closing ----------------------------------------------------------------------------

    private void On_Reward_Closed()
    {
        Close_UI();
        if (m_Total_Chest < 2)
        {
            // A screen that opened in the same frame as this one holds the run now; it resumes it.
            if (!Another_Screen_Holds_Run()) GameplayTime.UnPauseGame();
            return;
        }
        m_Total_Chest--;
        Open_UI();
    }

    private bool Another_Screen_Holds_Run() => GameplayUI.Instance is { IsAlive: true } ui && ui.Is_Run_Held_By_Screen(this);

    /// <summary>Esc and the pad's B stop a spin; a chest is never thrown away unspun.</summary>
    public bool OnCancel()
    {
        if (m_Is_Spinning && !m_Is_Stop_Spin) _Btn_Stop_Spin_OnClick();
        return true;
    }

    // ---- the bot --------------------------------------------------------------------------------

    public bool IsAwaitingChoice
    {
        get
        {
            if (!IsShown || !isUIOpening) return false;
            if (m_UI_Reward_Lucky_Wheel is { IsShown: true } reward) return reward.IsAwaitingChoice;
            return !m_Is_Spin_Clicked || (m_Is_Spinning && !m_Is_Stop_Spin);
        }
    }

    public AutoplayQuestion Question => AutoplayQuestion.Wheel;

    public int OptionCount => IsAwaitingChoice ? 1 : 0;

    public string OptionId(int index)
    {
        if (m_UI_Reward_Lucky_Wheel is { IsShown: true }) return "continue";
        return m_Is_Spin_Clicked ? "stop" : "spin";
    }

    public bool TryChoose(int index)
    {
        if (index != 0 || !IsAwaitingChoice) return false;
        if (m_UI_Reward_Lucky_Wheel is { IsShown: true } reward) { reward._Btn_Continue_OnClick(); return true; }
        if (!m_Is_Spin_Clicked) _Btn_Spin_OnClick();
        else _Btn_Stop_Spin_OnClick();
        return true;
    }

    private string Describe_Ring()
    {
        var parts = new string[m_All_Item_Skill.Count];
        for (int i = 0; i < parts.Length; i++) parts[i] = Describe(m_All_Item_Skill[i]);
        return string.Join(", ", parts);
    }

    private string Describe_Rewards()
    {
        var rewards = Get_All_Reward();
        var parts = new string[rewards.Count];
        for (int i = 0; i < parts.Length; i++) parts[i] = Describe(rewards[i]);
        return string.Join(", ", parts);
    }

    private static string Describe(Skills.Model_Item_Skill m) => m.level > 0 ? $"{m.type_Skill} {m.level}" : m.type_Skill.ToString();
}
