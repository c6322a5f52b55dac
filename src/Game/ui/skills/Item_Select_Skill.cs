using GlimmerVigil.Host;
using GlimmerVigil.Host.UI;
using GlimmerVigil.Skills;

namespace GlimmerVigil.UI;

/// <summary>
/// One card of the level-up choice: icon, name, stars, the text of the level it gives and, on a
/// buff's card, the spell the buff completes. The whole card is the button.
/// </summary>
public sealed class Item_Select_Skill : Component
{
    public bool m_Is_Updating_Data;
    public bool m_Is_Start;
    public UI_Select_Skill? m_UI_Select_Skill;
    public Skills.Model_Item_Skill? m_Model_Item_Skill;
    public float m_Default_Height = 135f;
    public int m_Id;

    public Text? m_Txt_Title;
    public Text? m_Txt_Des;
    public Image? m_Icon_Item;
    public Image? m_Bg_Title;
    public RectTransform? m_Rec_Icon;
    public GameObject? m_Obj_Lock;
    public Text? m_Txt_Evolution;
    public Image? m_Icon_Evolution;
    public Image?[] m_Icon_Stars = new Image?[5];
    public UiAnimator?[] m_Anim_Stars = new UiAnimator?[5];

    /// <summary>The card's button (taps, Enter and the pad's A reach the card through it).</summary>
    public Button? m_Button;

    private Action? _onClick;

    protected override void Awake()
    {
        _onClick = _Btn_Item_OnClick;
        m_Button?.onClick.AddListener(_onClick);
    }

    protected override void OnDestroy()
    {
        if (_onClick is not null) m_Button?.onClick.RemoveListener(_onClick);
    }

    protected override void Start()
    {
        m_Is_Start = true;
        Draw();
    }

    public void Set_Data(UI_Select_Skill uI_Select_Skill, int id, Skills.Model_Item_Skill model_Item_Skill)
    {
        m_UI_Select_Skill ??= uI_Select_Skill;
        m_Model_Item_Skill = model_Item_Skill;
        m_Id = id;
        m_Is_Updating_Data = false;
        if (m_Is_Start) Draw();
    }

    public void Set_Active_BG_Lock(bool isActive) => m_Obj_Lock?.SetActive(isActive);

    public void _Btn_Item_OnClick()
    {
        ScreenServices.Play_Sound_Click();
        if (m_UI_Select_Skill is null || m_Model_Item_Skill is null) return;
        m_UI_Select_Skill.On_Item_Selected(m_Id, m_Model_Item_Skill);
    }

    private void Draw()
    {
        if (m_Is_Updating_Data) return;
        m_Is_Updating_Data = true;
        var model = m_Model_Item_Skill;
        if (model is null) return;
        Set_Active_BG_Lock(false);

        Utils.Show_On_Card(model, model.level - 1, m_Txt_Title, m_Txt_Des, m_Icon_Item, m_Rec_Icon, m_Default_Height, m_Icon_Stars, m_Anim_Stars, m_Bg_Title);

        var type = model.type_Skill;
        bool buff = Utils.Check_Is_Skill_Buffs(type);
        m_Txt_Evolution?.GameObject.SetActive(buff);
        m_Icon_Evolution?.GameObject.SetActive(buff);
        if (buff) Utils.Update_Connect_Skill_Icon(type, m_Icon_Evolution);
    }

    /// <summary>The card's title as shown now, in the current language.</summary>
    public string Title => m_Txt_Title?.text ?? "";
}
