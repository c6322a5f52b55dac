using GlimmerVigil.Core;
using GlimmerVigil.Host;
using GlimmerVigil.Host.UI;
using GlimmerVigil.Skills;

namespace GlimmerVigil.UI;

/// <summary>
/// The level-up choice. It opens with the number of levels waiting, pauses the run, shows the
/// owned spells and buffs and up to three cards from the run's offer; a pick (tap, 1/2/3, arrows
/// and Enter, or the pad's D-pad and A) takes effect at once, then the screen closes and either
/// resumes the run or opens again with a fresh offer for the next waiting level. The offer's
/// pools live here for the whole run, so the starting spell, the lucky wheel and the tutorial take
/// their skills out of them through this screen.
/// </summary>
public sealed class UI_Select_Skill : Base_UI, ISkillOffer, ICancelHandler
{
    public const float Open_Time = 0.5f;
    public const float Close_Time = 0.455f;

    /// <summary>Raised once per opening when the opening animation time has passed.</summary>
    public static event Action? OnEndAnimation { add => OnEndAnimationHandlers.Add(value); remove => OnEndAnimationHandlers.Remove(value); }
    private static readonly HostEvent<Action> OnEndAnimationHandlers = new(typeof(UI_Select_Skill), nameof(OnEndAnimation));

    public int m_Total_level_Up = 5;
    public UiAnimator? m_Anim_Layout;
    public Item_Magic?[] m_All_Item_Magic_Spells = new Item_Magic?[Utils.Bar_Slots];
    public Item_Magic?[] m_All_Item_Magic_Buffs = new Item_Magic?[Utils.Bar_Slots];
    public Item_Select_Skill?[] m_All_Item_Select_Skills = new Item_Select_Skill?[SkillOffer.Cards];
    public bool m_Is_Test_Skill;
    public Type_Skill[] test_type_Skills = [];

    public bool m_Is_Selected_Item;
    public bool m_Is_Start_Close_UI;
    public bool m_Is_Ready_Open_UI;
    public float m_Start_Time_Close_UI;
    public float m_Start_Time_Open_UI;

    public readonly List<Model_Item_Spell> m_All_Item_Spells = new();
    public readonly List<Model_Item_Spell> m_All_Item_Buffs = new();

    /// <summary>The run's offer: pools, row index and caps.</summary>
    public SkillOffer m_Offer = new();

    /// <summary>Raised with each accepted pick, after the registry has applied it.</summary>
    public event Action<Type_Skill>? OnSkillPicked;

    private bool _poolsChecked;

    // ---- the offer, kept on the screen for the run ------------------------------------------

    public List<Type_Skill> m_Skill_A_Pool => m_Offer.m_Skill_A_Pool;
    public List<Type_Skill> m_Skill_B_Pool => m_Offer.m_Skill_B_Pool;
    public List<Skills.Model_Item_Skill> m_All_Item_Skill => m_Offer.m_All_Item_Skill;

    public void Remove_Skill_From_Pool(Type_Skill type_Skill) => m_Offer.Remove_Skill_From_Pool(type_Skill);

    public void Init_Data_Item_Skill_By_Pool() => m_Offer.Init_Data_Item_Skill_By_Pool();

    public List<Type_Skill> Get_All_SA_Can_Upgrade() => m_Offer.Get_All_SA_Can_Upgrade();

    /// <summary>
    /// A pool entry or super spell no skill template makes would be a card that does nothing, so
    /// the scene's registry is asked; a screen with no registry (a screen test) counts everything as makeable.
    /// </summary>
    private static bool Can_Create(Type_Skill t)
    {
        var system = SkillSystem.Instance;
        return system is null || !system.IsAlive || system.FindSkillByID(t.ToString()) is not null;
    }

    private void Check_Pools()
    {
        m_Offer.canCreate ??= Can_Create;
        if (_poolsChecked || SkillSystem.Instance is not { IsAlive: true }) return;
        _poolsChecked = true;
        m_Offer.Remove_Skills_Cannot_Create(Can_Create);
    }

    // ---- opening ------------------------------------------------------------------------

    public override void Open_UI(int total_Level_Up)
    {
        m_Total_level_Up = total_Level_Up;
        // Hold the run from this frame: a screen shown for the first time runs its opening step next frame.
        GameplayTime.PauseGame();
        Open_UI();
    }

    public override void OnReadyOpenUI()
    {
        GameplayTime.PauseGame();
        m_Is_Ready_Open_UI = false;
        m_Is_Selected_Item = false;
        m_Is_Start_Close_UI = false;
        m_Start_Time_Open_UI = Now;
        Animations.Play_Animation_Play(m_Anim_Layout);

        Check_Pools();
        m_Offer.Take_Snapshot_Owned_Skills();
        Fill_Bar(m_All_Item_Spells, m_Offer.m_All_Magic_Spell_And_Super_Player, m_All_Item_Magic_Spells);
        Fill_Bar(m_All_Item_Buffs, m_Offer.m_All_Magic_Buff_Player, m_All_Item_Magic_Buffs);

        if (m_Is_Test_Skill) Build_Test_Offer();
        else m_Offer.Init_Data_Item_Skill_By_Pool();

        var cards = m_Offer.m_All_Item_Skill;
        Item_Select_Skill? first = null;
        for (int k = 0; k < m_All_Item_Select_Skills.Length; k++)
        {
            var view = m_All_Item_Select_Skills[k];
            if (view is null) continue;
            bool shown = k < cards.Count;
            view.GameObject.SetActive(shown);
            if (!shown) continue;
            view.Set_Data(this, k, cards[k]);
            first ??= view;
        }
        // The keyboard and the pad start on the first card.
        first?.m_Button?.Select();
        Log.Info($"Level-up choice: {Describe(cards)} ({m_Total_level_Up} to choose).");
    }

    private void Build_Test_Offer()
    {
        var offer = m_Offer.m_All_Item_Skill;
        offer.Clear();
        var registry = m_Offer.registry ?? RunSeams.Find<ISkillRegistry>();
        for (int i = 0; i < test_type_Skills.Length && i < SkillOffer.Cards; i++)
        {
            var t = test_type_Skills[i];
            offer.Add(new Skills.Model_Item_Skill(t, (registry?.Get_Current_Level_Skill(t.ToString()) ?? 0) + 1));
        }
    }

    private static void Fill_Bar(List<Model_Item_Spell> models, List<Type_Skill> owned, Item_Magic?[] slots)
    {
        models.Clear();
        for (int i = 0; i < owned.Count; i++) models.Add(new Model_Item_Spell(owned[i], 0));
        while (models.Count < Utils.Bar_Slots) models.Add(Utils.Clone_Item_Hide_Magic_Spell());
        for (int k = 0; k < slots.Length && k < models.Count; k++) slots[k]?.Set_Data(models[k]);
    }

    private static string Describe(List<Skills.Model_Item_Skill> cards)
    {
        var parts = new string[cards.Count];
        for (int i = 0; i < cards.Count; i++) parts[i] = cards[i].level > 0 ? $"{cards[i].type_Skill} {cards[i].level}" : cards[i].type_Skill.ToString();
        return string.Join(", ", parts);
    }

    // ---- every frame, on real time --------------------------------------------------------

    private static float Now => GameHost.Current.Time.unscaledTime;

    protected override void Update()
    {
        if (m_Is_Start_Close_UI && Now - m_Start_Time_Close_UI > Close_Time)
        {
            m_Is_Start_Close_UI = false;
            _Anim_Close_UI_Done();
            return;
        }
        if (!m_Is_Ready_Open_UI && Now - m_Start_Time_Open_UI > Open_Time)
        {
            m_Is_Ready_Open_UI = true;
            try { OnEndAnimationHandlers.Handlers?.Invoke(); }
            catch (Exception e) { Log.Error($"Level-up opening listener: {e.GetType().Name}: {e.Message}"); }
        }
        if (!m_Is_Selected_Item) Keys();
    }

    // 1, 2 and 3 pick the card in that position.
    private void Keys()
    {
        var input = GameHost.Current.Input;
        for (int k = 0; k < m_All_Item_Select_Skills.Length; k++)
        {
            if (!input.GetKeyDown(Key.D1 + k)) continue;
            if (m_All_Item_Select_Skills[k] is { } card && card.GameObject.ActiveInHierarchy) card._Btn_Item_OnClick();
            return;
        }
    }

    // ---- picking and closing ----------------------------------------------------------------

    public void On_Item_Selected(int id, Skills.Model_Item_Skill m_Model_Item_Skill)
    {
        if (m_Is_Selected_Item) return;
        m_Is_Selected_Item = true;
        for (int k = 0; k < m_All_Item_Select_Skills.Length; k++) m_All_Item_Select_Skills[k]?.Set_Active_BG_Lock(k != id);
        Animations.Play_Animation_Close(m_Anim_Layout);
        m_Is_Start_Close_UI = true;
        m_Start_Time_Close_UI = Now;

        var type = m_Model_Item_Skill.type_Skill;
        Log.Info($"Level-up choice: took {type}.");
        SkillSystem.Instance?.Upgrade_Skill(type);
        m_Offer.Remove_Skill_From_Pool(type);
        try { OnSkillPicked?.Invoke(type); }
        catch (Exception e) { Log.Error($"Level-up pick listener: {e.GetType().Name}: {e.Message}"); }
    }

    public void _Anim_Close_UI_Done()
    {
        Close_UI();
        if (m_Total_level_Up < 2)
        {
            GameplayTime.UnPauseGame();
            return;
        }
        m_Total_level_Up--;
        Open_UI();
    }

    /// <summary>Esc and the pad's B do nothing here: a level-up is answered by a card.</summary>
    public bool OnCancel() => true;
}
