/*
 * Draws owned skills as small icons, for the level-up bars and for the pause screen. Both
 * components work alike: Set_Data stores the model, and drawing waits until Start has run, so
 * whichever comes second does the first draw and later calls redraw at once. A null model and
 * Type_Skill.None both count as empty.
 */
using GlimmerVigil.Host;
using GlimmerVigil.Host.UI;
using GlimmerVigil.Skills;

namespace GlimmerVigil.UI;

/// <summary>One icon of the level-up screen's bars of owned skills; an empty slot shows nothing.</summary>
public sealed class Item_Magic : Component
{
    public bool m_Is_Start;
    public Model_Item_Spell? m_Model_Item_Spell;
    public Image? m_Icon;
    public RectTransform? m_Rec_Icon;
    /// <summary>
    /// The level-up bars replace this with their own height of 84.
    /// </summary>
    public float m_Default_Height = 38f;

    protected override void Start()
    {
        m_Is_Start = true;
        Draw();
    }

    public void Set_Data(Model_Item_Spell model)
    {
        m_Model_Item_Spell = model;
        if (m_Is_Start) Draw();
    }

    private void Draw()
    {
        var m = m_Model_Item_Spell;
        bool empty = m is null || m.type_Skill == Type_Skill.None;
        // Runs before the early return, so a slot that loses its skill also loses its old icon.
        m_Icon?.GameObject.SetActive(!empty);
        if (empty) return;
        Utils.Updat_Icon(m!.type_Skill, m_Icon, m_Rec_Icon, m_Default_Height);
    }
}

/// <summary>One slot of the pause screen's skill bars: the icon with its stars, or the empty look.</summary>
public sealed class Item_UI_Spell : Component
{
    public GameObject? m_Obj_Inactive;
    public GameObject? m_Obj_Active;
    public Image? m_Icon_Item;
    public RectTransform? m_Rec_Icon;
    public Model_Item_Spell? m_Model_Item_Spell;
    public bool isStart;
    public float m_Default_Height = 92f;
    public Image?[] m_Icon_Stars = new Image?[5];

    protected override void Start()
    {
        isStart = true;
        Draw();
    }

    public void Set_Data(Model_Item_Spell model)
    {
        m_Model_Item_Spell = model;
        if (isStart) Draw();
    }

    private void Draw()
    {
        var m = m_Model_Item_Spell;
        bool empty = m is null || m.type_Skill == Type_Skill.None;
        // Exactly one of the two looks is switched on.
        m_Obj_Inactive?.SetActive(empty);
        m_Obj_Active?.SetActive(!empty);
        if (empty) return;
        Utils.Updat_Icon(m!.type_Skill, m_Icon_Item, m_Rec_Icon, m_Default_Height);
        // No animators are passed, unlike on the level-up cards, which hand over theirs.
        Utils.Update_Layout_Star(m.type_Skill, m_Icon_Stars, null, m.level);
    }
}
