using System.Numerics;
using GlimmerVigil.Core;
using GlimmerVigil.Host;
using GlimmerVigil.Host.UI;
using GlimmerVigil.Persistence;
using GlimmerVigil.Skills;

namespace GlimmerVigil.UI;

/// <summary>
/// What the wheel stopped on: the prizes are granted as the screen opens, copies of their slots
/// fly from the ring to the cards, and the first to arrive shows the cards. Continue (button,
/// Enter, Space, the pad's A or Esc) closes it and hands back to the wheel.
/// </summary>
public sealed class UI_Reward_Lucky_Wheel : Base_UI, ICancelHandler
{
    public const int Cards = 5;

    public bool m_Is_Play_Anim_Center;
    public int m_Number_Coin_In_Bag = 50;
    public UiAnimator? m_Animator;
    public float m_Speed_Move_Item_To_Center = 1000f;
    public float[] m_Data_Delta_Speed = LuckyWheelData.Shipped.m_Data_Delta_Speed;
    public float m_Delta_Speed = 200f;
    public UI_Lucky_Wheel? m_UI_Lucky_Wheel;
    /// <summary>Makes a flying copy of a slot under the given parent.</summary>
    public Func<Transform, Item_Wheel>? m_Pref_Item_Wheel;
    /// <summary>Flight targets on the canvas (reference pixels); entry 3 is the centre used for five prizes.</summary>
    public Vector3[] m_List_Positon_Item_Reward = [];
    public Item_Reward_Spin?[] m_All_Item_Rewards = new Item_Reward_Spin?[Cards];
    public readonly List<Vector3> m_Data_Pos_Start_Item = new();
    public readonly List<Skills.Model_Item_Skill> m_Data_Rewards = new();
    public Action? m_Action_Close;
    public readonly List<Skills.Model_Item_Skill> m_All_Skill_reward = new();

    public Button? m_Btn_Continue;

    /// <summary>Card layout in reference pixels: the shown cards are stacked round a centre line.</summary>
    public float m_Card_Step = 240f, m_Card_Height = 220f, m_Cards_Centre_Y = 960f;
    /// <summary>Where on a card its icon's centre is, from the card's top left.</summary>
    public Vector2 m_Icon_Centre_In_Card;
    public float m_Card_Left = 60f;
    /// <summary>The layer the flying copies travel in (above the cards).</summary>
    public Transform? m_Flight_Layer;

    private Action? _onContinue;
    private int _flying;
    private bool _closing;
    private readonly List<Item_Wheel> _flights = new();

    protected override void Awake()
    {
        _onContinue = _Btn_Continue_OnClick;
        m_Btn_Continue?.onClick.AddListener(_onContinue);
    }

    protected override void OnDestroy()
    {
        if (_onContinue is not null) m_Btn_Continue?.onClick.RemoveListener(_onContinue);
    }

    public override void Open_UI(Action actionClose)
    {
        m_Action_Close = actionClose;
        Open_UI();
    }

    public override void OnReadyOpenUI()
    {
        _closing = false;
        m_Is_Play_Anim_Center = true;
        m_Data_Rewards.Clear();
        m_Data_Pos_Start_Item.Clear();
        m_All_Skill_reward.Clear();
        var wheel = m_UI_Lucky_Wheel;
        if (wheel is null) return;

        m_Data_Rewards.AddRange(Grant(wheel.Get_All_Reward(), wheel));
        m_All_Skill_reward.AddRange(m_Data_Rewards);
        m_Data_Pos_Start_Item.AddRange(wheel.Get_Pos_Start_All_Reward());

        for (int i = 0; i < m_All_Item_Rewards.Length; i++)
        {
            var card = m_All_Item_Rewards[i];
            if (card is null) continue;
            bool shown = i < m_Data_Rewards.Count;
            card.GameObject.SetActive(shown);
            if (shown) card.Set_Data(this, i, m_Data_Rewards[i]);
        }

        Layout_Cards(m_Data_Rewards.Count);
        var kind = wheel.Get_Type_Total_Item_Spin();
        int k = (int)kind;
        m_Delta_Speed = k < m_Data_Delta_Speed.Length ? m_Data_Delta_Speed[k] : 0f;
        Animations.Play_Animation(m_Animator, Idle_State(kind));

        Clear_Flights();
        _flying = 0;
        for (int i = 0; i < m_Data_Rewards.Count; i++)
        {
            if (m_Pref_Item_Wheel is null || m_Flight_Layer is null) break;
            var copy = m_Pref_Item_Wheel(m_Flight_Layer);
            var rt = copy.GameObject.GetComponent<RectTransform>();
            var start = i < m_Data_Pos_Start_Item.Count ? m_Data_Pos_Start_Item[i] : Vector3.Zero;
            if (rt is not null) rt.anchoredPosition = new Vector2(start.X, start.Y);
            int target = kind == Type_Total_Item_Spin.Total_5 ? 3 : i;
            var to = target < m_List_Positon_Item_Reward.Length ? m_List_Positon_Item_Reward[target] : start;
            float speed = MathF.Max(50f, m_Speed_Move_Item_To_Center - m_Delta_Speed * i);
            _flying++;
            _flights.Add(copy);
            copy.Set_Is_Item_Reward(m_Data_Rewards[i], to, speed, On_Item_Arrived);
        }
        // Without flights (nothing to fly or no copy to make) the cards show at once.
        if (_flying == 0) On_Item_Arrived();
        m_Btn_Continue?.Select();
    }

    // One, three or five cards stand centred on the screen; the prizes fly to the first three
    // cards' icons, and five of them all fly to the centre (target 3).
    private void Layout_Cards(int count)
    {
        float top = m_Cards_Centre_Y - (count * m_Card_Step - (m_Card_Step - m_Card_Height)) * 0.5f;
        var targets = new Vector3[4];
        for (int i = 0; i < m_All_Item_Rewards.Length; i++)
        {
            float y = top + i * m_Card_Step;
            if (m_All_Item_Rewards[i]?.GameObject.GetComponent<RectTransform>() is { } rt)
                rt.anchoredPosition = new Vector2(rt.anchoredPosition.X, y);
            if (i < 3) targets[i] = new Vector3(m_Card_Left + m_Icon_Centre_In_Card.X, y + m_Icon_Centre_In_Card.Y, 0f);
        }
        targets[3] = new Vector3(540f, m_Cards_Centre_Y, 0f);
        m_List_Positon_Item_Reward = targets;
    }

    private void On_Item_Arrived()
    {
        if (_flying > 0) _flying--;
        if (!m_Is_Play_Anim_Center) return;
        m_Is_Play_Anim_Center = false;
        var kind = m_UI_Lucky_Wheel?.Get_Type_Total_Item_Spin() ?? Type_Total_Item_Spin.Total_1;
        Animations.Play_Animation(m_Animator, Play_State(kind));
    }

    public static string Idle_State(Type_Total_Item_Spin kind) => kind switch
    {
        Type_Total_Item_Spin.Total_3 => Animations.Idle_Show_3_Item,
        Type_Total_Item_Spin.Total_5 => Animations.Idle_Show_5_Item,
        _ => Animations.Idle_Show_1_Item,
    };

    public static string Play_State(Type_Total_Item_Spin kind) => kind switch
    {
        Type_Total_Item_Spin.Total_3 => Animations.Play_Show_3_Item,
        Type_Total_Item_Spin.Total_5 => Animations.Play_Show_5_Item,
        _ => Animations.Play_Show_1_Item,
    };

    /// <summary>
    /// Grants what the selectors stopped on, in selector order, and returns the prizes in display
    /// order. A skill already taken to five stars earlier in the same grant gives coins instead,
    /// as do a five-star skill whose super spell cannot be had and a super spell already given.
    /// </summary>
    public List<Skills.Model_Item_Skill> Grant(List<Skills.Model_Item_Skill> won, UI_Lucky_Wheel? wheel)
    {
        var rewards = new List<Skills.Model_Item_Skill>(won.Count);
        var seen = new Dictionary<Type_Skill, int>();
        var supers = new HashSet<Type_Skill>();
        var registry = RunSeams.Find<ISkillRegistry>();
        for (int i = 0; i < won.Count; i++)
        {
            var t = won[i].type_Skill;
            if (t == Type_Skill.Coin || t == Type_Skill.None || t == Type_Skill.Restore_HP)
            {
                Coin(rewards);
                continue;
            }
            if (Utils.Check_Is_Super(t))
            {
                // A super spell has a single level: two selectors on it, or one already owned,
                // would show a prize that gives nothing, so the second one pays coins.
                if (supers.Add(t) && registry?.Get_All_Type_Skill_Player().Contains(t) != true)
                {
                    Give(t, wheel);
                    rewards.Add(new Skills.Model_Item_Skill(t, 1));
                }
                else Coin(rewards);
                continue;
            }
            int b = registry?.Get_Current_Level_Skill(t.ToString()) ?? 0;
            if (!seen.TryGetValue(t, out int entered))
            {
                entered = b;
                seen.Add(t, b);
            }
            if (entered >= Utils.Max_Star)
            {
                var super = Utils.Get_Super_Skill(t);
                var owned = registry?.Get_All_Type_Skill_Player();
                bool canSuper = Utils.Check_Is_Skill_Spells(t) && super != Type_Skill.None && owned is not null
                    && owned.Contains(Utils.Get_TypeBuff_Connect_With_Spell(t)) && !owned.Contains(super);
                if (canSuper && supers.Add(super))
                {
                    Give(super, wheel);
                    rewards.Add(new Skills.Model_Item_Skill(super, 1));
                }
                else Coin(rewards);
            }
            else if (b <= Utils.Max_Star - 1)
            {
                Give(t, wheel);
                rewards.Add(new Skills.Model_Item_Skill(t, registry?.Get_Current_Level_Skill(t.ToString()) ?? b + 1));
            }
            else Coin(rewards);
        }
        if (rewards.Count == 3) (rewards[0], rewards[1]) = (rewards[1], rewards[0]);
        else if (rewards.Count == 5)
        {
            (rewards[0], rewards[3]) = (rewards[3], rewards[0]);
            (rewards[0], rewards[2]) = (rewards[2], rewards[0]);
        }
        return rewards;
    }

    private void Coin(List<Skills.Model_Item_Skill> rewards)
    {
        rewards.Add(new Skills.Model_Item_Skill(Type_Skill.Coin, 0));
        DataSaved.Increase_Coin_In_Game(m_Number_Coin_In_Bag, true);
    }

    private static void Give(Type_Skill t, UI_Lucky_Wheel? wheel)
    {
        Log.Info($"Lucky wheel: granted {t}.");
        SkillSystem.Instance?.Upgrade_Skill(t);
        RunSeams.Find<ISkillOffer>()?.Remove_Skill_From_Pool(t);
        wheel?.Raise_Skill_Granted(t);
    }

    public void _Btn_Continue_OnClick()
    {
        if (_closing || !IsShown) return;
        _closing = true;
        ScreenServices.Play_Sound_Click();
        Close_UI();
        var close = m_Action_Close;
        try { close?.Invoke(); }
        catch (Exception e) { Log.Error($"Lucky wheel reward close: {e.GetType().Name}: {e.Message}"); }
    }

    public override void Perpare_Before_Close_UI() => Clear_Flights();

    // Copies still in the air when the screen closes would land on the next opening's cards.
    private void Clear_Flights()
    {
        for (int i = 0; i < _flights.Count; i++)
            if (_flights[i] is { IsAlive: true } f) Objects.Destroy(f.GameObject);
        _flights.Clear();
        _flying = 0;
    }

    /// <summary>The prizes are on show and wait for Continue.</summary>
    public bool IsAwaitingChoice => IsShown && isUIOpening && !_closing;

    public bool OnCancel()
    {
        _Btn_Continue_OnClick();
        return true;
    }
}

/// <summary>One card of the reward screen: the prize's icon, name, stars and the text of the level it gave.</summary>
public sealed class Item_Reward_Spin : Component
{
    public bool m_Is_Updating_Data;
    public bool m_Is_Start;
    public UI_Reward_Lucky_Wheel? m_UI_Reward_Lucky_Wheel;
    public Skills.Model_Item_Skill? m_Model_Item_Skill;
    public float m_Default_Height = 115f;
    public int m_Id;
    public Text? m_Txt_Title;
    public Text? m_Txt_Des;
    public Image? m_Icon_Item;
    public RectTransform? m_Rec_Icon;
    public Image?[] m_Icon_Stars = new Image?[5];
    public Image? m_Bg_Title;

    protected override void Start()
    {
        m_Is_Start = true;
        Draw();
    }

    public void Set_Data(UI_Reward_Lucky_Wheel screen, int id, Skills.Model_Item_Skill model)
    {
        m_UI_Reward_Lucky_Wheel = screen;
        m_Id = id;
        m_Model_Item_Skill = model;
        m_Is_Updating_Data = false;
        if (m_Is_Start) Draw();
    }

    private void Draw()
    {
        if (m_Is_Updating_Data) return;
        var model = m_Model_Item_Skill;
        if (model is null) return;
        m_Is_Updating_Data = true;
        Utils.Show_On_Card(model, Math.Max(0, model.level - 1), m_Txt_Title, m_Txt_Des, m_Icon_Item, m_Rec_Icon, m_Default_Height, m_Icon_Stars, null, m_Bg_Title);
    }

    public string Title => m_Txt_Title?.text ?? "";
}
