using GlimmerVigil.Core;
using GlimmerVigil.Host;
using GlimmerVigil.Host.UI;
using GlimmerVigil.Persistence;
using GlimmerVigil.Skills;

namespace GlimmerVigil.UI;

/// <summary>What one skill slot shows: a skill and its stars, or nothing (a hidden placeholder).</summary>
public sealed class Model_Item_Skill
{
    /// <summary>
    /// One shared instance pads the unused slots; this works because its fields are readonly, so no
    /// view can change it for the others.
    /// </summary>
    public static readonly Model_Item_Skill Hidden = new(Type_Skill.None, 0, true);

    public readonly Type_Skill type_Skill;
    public readonly int level;
    public readonly bool isHidden;

    public Model_Item_Skill(Type_Skill typeSkill, int level, bool isHidden = false)
    {
        type_Skill = typeSkill;
        this.level = level;
        this.isHidden = isHidden;
    }

    /// <summary>Buffs have their own row; spells and super spells share the other.</summary>
    public static bool Is_Buff(Type_Skill t) => t >= Type_Skill.SB001 && t <= Type_Skill.SB008;

    /// <summary>
    /// Tests two closed ranges, so SA001 to SA008 and SSA01 to SSA08 must stay unbroken runs in the
    /// enum: a value declared between them would count as a spell too. A skill that fails both this
    /// test and Is_Buff appears in neither row.
    /// </summary>
    public static bool Is_Spell_Or_Super(Type_Skill t) =>
        (t >= Type_Skill.SA001 && t <= Type_Skill.SA008) || (t >= Type_Skill.SSA01 && t <= Type_Skill.SSA08);
}

/// <summary>A skill slot of the pause screen: frame, code and stars; a hidden model hides the slot.</summary>
public sealed class Item_Skill_Slot : Component
{
    /// <summary>The skill's icon, as the level-up screen and its bars show it.</summary>
    public Image? m_Icon;
    public float m_Icon_Height = 92f;
    public Image?[] m_Stars = [];
    public Model_Item_Skill? model;

    public void Set_Data(Model_Item_Skill m)
    {
        model = m;
        GameObject.SetActive(!m.isHidden);
        if (m.isHidden) return;
        Utils.Updat_Icon(m.type_Skill, m_Icon, m_Icon?.rectTransform, m_Icon_Height);
        // A super has one super star; a spell or buff shows its level out of five.
        Utils.Update_Layout_Star(m.type_Skill, m_Stars, null, m.level);
    }
}

/// <summary>
/// The pause screen: the skills owned, the sound switch, continue and home (with a confirmation).
/// Leaving for home from here banks nothing and counts no finished run.
/// </summary>
public sealed class UI_Pause : Base_UI, ICancelHandler
{
    public const int SlotCount = 6;

    public UI_Confirm_Back_Home? m_UI_Confirm_Back_Home;
    public GameObject? m_Icon_Sound_On;
    public GameObject? m_Icon_Sound_Off;
    public Transform? m_Content_Spell;
    public Transform? m_Content_Buff;
    public Item_Skill_Slot?[] m_All_Item_Magic_Spells = new Item_Skill_Slot?[SlotCount];
    public Item_Skill_Slot?[] m_All_Item_Magic_Buffs = new Item_Skill_Slot?[SlotCount];
    public readonly List<Type_Skill> m_All_Magic_Spell_And_Super_Player = new();
    public readonly List<Type_Skill> m_All_Magic_Buff_Player = new();
    public readonly List<Model_Item_Skill> m_All_Item_Spells = new();
    public readonly List<Model_Item_Skill> m_All_Item_Buffs = new();
    public bool isShowPauseUI;

    public Button? continueButton;
    public Button? settingsButton;
    public UI_Setting? m_UI_Setting;
    public Button? soundButton;
    public Button? homeButton;
    public UiAnimator? m_Animator;

    /// <summary>
    /// Working lists reused between openings; each is cleared before it is filled.
    /// </summary>
    private readonly List<Type_Skill> _owned = new();
    private readonly List<string> _names = new();

    protected override void Awake()
    {
        continueButton?.onClick.AddListener(_Btn_Continue_OnClick);
        settingsButton?.onClick.AddListener(_Btn_Settings_OnClick);
        soundButton?.onClick.AddListener(_Btn_Sound_Click);
        homeButton?.onClick.AddListener(_Btn_Home_OnClick);
    }

    public override void OnReadyOpenUI()
    {
        GameplayTime.PauseGame();
        Refresh_Sound_Icons();
        isShowPauseUI = true;

        m_All_Magic_Spell_And_Super_Player.Clear();
        m_All_Magic_Buff_Player.Clear();
        var skills = RunSeams.Find<ISkillRegistry>();
        // The name list is looked up only when no registry runs, so the skills and their levels
        // come from the same source.
        var byName = skills is null ? RunSeams.Find<IOwnedSkills>() : null;
        _owned.Clear();
        if (skills is not null) _owned.AddRange(skills.Get_All_Type_Skill_Player());
        else if (byName is not null)
        {
            _names.Clear();
            byName.Get_All_Skill_Player(_names);
            // A name that matches no Type_Skill member, letter case included, is dropped instead
            // of failing the whole opening.
            for (int i = 0; i < _names.Count; i++)
                if (Enum.TryParse<Type_Skill>(_names[i], out var t)) _owned.Add(t);
        }
        for (int i = 0; i < _owned.Count; i++)
        {
            if (Model_Item_Skill.Is_Buff(_owned[i])) m_All_Magic_Buff_Player.Add(_owned[i]);
            else if (Model_Item_Skill.Is_Spell_Or_Super(_owned[i])) m_All_Magic_Spell_And_Super_Player.Add(_owned[i]);
        }
        // Stays null when neither service exists; _owned is then empty and both rows consist of
        // placeholders.
        Func<string, int>? levelOf = skills is not null ? skills.Get_Current_Level_Skill : byName is not null ? byName.Get_Current_Level_Skill : null;

        Fill(m_All_Item_Spells, m_All_Magic_Spell_And_Super_Player, levelOf);
        Fill(m_All_Item_Buffs, m_All_Magic_Buff_Player, levelOf);
        Show(m_All_Item_Magic_Spells, m_All_Item_Spells);
        Show(m_All_Item_Magic_Buffs, m_All_Item_Buffs);
        Animations.Play_Animation(m_Animator, Animations.Open);
        continueButton?.Select();
    }

    /// <summary>
    /// Rebuilds one row in the order the ids came, then pads it to SlotCount: 2 skills give 2
    /// models and 4 placeholders. Skills beyond the sixth stay in the list, but Show displays only
    /// as many as there are views.
    /// </summary>
    private static void Fill(List<Model_Item_Skill> models, List<Type_Skill> ids, Func<string, int>? levelOf)
    {
        models.Clear();
        for (int i = 0; i < ids.Count; i++)
        {
            string id = ids[i].ToString();
            models.Add(new Model_Item_Skill(ids[i], levelOf?.Invoke(id) ?? 0));
        }
        while (models.Count <= SlotCount - 1) models.Add(Model_Item_Skill.Hidden);
    }

    /// <summary>
    /// Pairs views and models by index. The padding from Fill matters here: a view with no model at
    /// its index is left untouched and would keep the skill of the last opening.
    /// </summary>
    private static void Show(Item_Skill_Slot?[] views, List<Model_Item_Skill> models)
    {
        for (int i = 0; i < views.Length; i++)
            if (views[i] is { } v && i < models.Count) v.Set_Data(models[i]);
    }

    public void Refresh_Sound_Icons()
    {
        bool on = DataSaved.Get_Status_All_Sound();
        m_Icon_Sound_On?.SetActive(on);
        m_Icon_Sound_Off?.SetActive(!on);
    }

    /// <summary>The settings, or one of their own screens, are open over the pause screen.</summary>
    public bool IsCoveredBySettings =>
        m_UI_Setting is { } s && (s.IsShown || s.m_UI_Display_Setting is { IsShown: true } || s.m_UI_Controls_Setting is { IsShown: true }
            || s.m_UI_Accessibility_Setting is { IsShown: true } || s.m_UI_Credits is { IsShown: true });

    public void _Btn_Settings_OnClick()
    {
        ScreenServices.Play_Sound_Click();
        m_UI_Setting?.Open_UI();
    }

    public void _Btn_Continue_OnClick()
    {
        ScreenServices.Play_Sound_Click();
        Close_UI();
        isShowPauseUI = false;
        GameplayTime.UnPauseGame();
    }

    /// <summary>One switch for both: anything on turns off; with both off, both turn on.</summary>
    public void _Btn_Sound_Click()
    {
        // Both settings are read before either is written, so the choice rests on the state at the
        // click. Sound on with music off becomes both off, and the next click turns both on.
        bool sound = DataSaved.Get_Status_Sound(), music = DataSaved.Get_Status_Music();
        if (sound || music)
        {
            if (sound) DataSaved.Set_Status_Sound(false);
            // Toggle_Music flips rather than sets, so it may run only where the current state is
            // known: on in this branch, off in the other.
            if (music) ScreenServices.Toggle_Music();
        }
        else
        {
            DataSaved.Set_Status_Sound(true);
            ScreenServices.Toggle_Music();
        }
        ScreenServices.Play_Sound_Click();
        Refresh_Sound_Icons();
    }

    public void _Btn_Home_OnClick()
    {
        ScreenServices.Play_Sound_Click();
        m_UI_Confirm_Back_Home?.Open_UI();
        RunSeams.Find<IScreenAnalytics>()?.LogQuit(DataSaved.Get_Loading_Map_Index(), ScreenServices.MinutesPlayed());
    }

    /// <summary>
    /// Clears the flag only. Time is restarted by the continue handler, so a close that bypasses
    /// that handler does not resume the run from here.
    /// </summary>
    public override void Perpare_Before_Close_UI() => isShowPauseUI = false;

    protected override void Update()
    {
        // The settings may switch music or sound while they are open over this screen.
        if (m_UI_Setting is { IsShown: true }) Refresh_Sound_Icons();
    }

    /// <summary>
    /// Cancel takes the same path as the continue button, so the run resumes; true reports the
    /// input as handled.
    /// </summary>
    public bool OnCancel()
    {
        _Btn_Continue_OnClick();
        return true;
    }
}

/// <summary>"Leave the run?" over the pause screen. Leaving banks nothing.</summary>
public sealed class UI_Confirm_Back_Home : Base_UI, ICancelHandler
{
    public Button? leaveButton;
    public Button? stayButton;
    public UiAnimator? m_Animator;

    protected override void Awake()
    {
        // In this class _Btn_Continue_OnClick leaves the run, whereas the method of the same name
        // in UI_Pause resumes it.
        leaveButton?.onClick.AddListener(_Btn_Continue_OnClick);
        stayButton?.onClick.AddListener(_Btn_Close_OnClick);
    }

    public override void OnReadyOpenUI()
    {
        Animations.Play_Animation(m_Animator, Animations.Open);
        stayButton?.Select();
    }

    /// <summary>Leave for home.</summary>
    public void _Btn_Continue_OnClick()
    {
        ScreenServices.Play_Sound_Click();
        // The pause is held by GameplayTime, not by this screen, so it is lifted before the home
        // scene loads.
        GameplayTime.UnPauseGame();
        ScreenServices.Load_Previous_Scene();
    }

    /// <summary>
    /// Backing out counts as staying, so a stray cancel cannot end the run.
    /// </summary>
    public bool OnCancel()
    {
        _Btn_Close_OnClick();
        return true;
    }
}
