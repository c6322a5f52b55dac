using System.Numerics;
using GlimmerVigil.Host;
using GlimmerVigil.Host.UI;
using GlimmerVigil.Persistence;
using GlimmerVigil.Skills;

namespace GlimmerVigil.UI;

/// <summary>
/// One slot of the lucky wheel's ring: a background lit in the colour of its status, the icon of
/// what it holds and the won marker. A copy of a slot also flies a prize from the ring to its
/// reward card and removes itself on arrival.
/// </summary>
public sealed class Item_Wheel : Component
{
    public bool m_Is_Item_Reward;
    public Vector3 m_Pos_Target_Move;
    public bool m_Is_Updating_Data;
    public bool m_Is_Start;
    public bool m_Is_Selected;
    public Skills.Model_Item_Skill? m_Model_Item_Skill;
    public Status_Highlight m_Status_Highlight = Status_Highlight.None;
    public int m_Id;
    public float m_Default_Height = 100f;
    public float m_Speed_Move = 1000f;
    public Image? m_BG_Hightlight;
    public Image? m_Icon_Item;
    public RectTransform? m_Rec_Icon;
    public GameObject? m_BG_Selected;
    public Action? m_Action_Move_Done;

    private static Data_Color? _shippedColors;

    private static Data_Color Colors => Core.Pool_InGame.Instance?.Get_Data_Color() ?? (_shippedColors ??= AuthoredLookups.Color());

    protected override void Start()
    {
        m_Is_Start = true;
        Draw();
    }

    /// <summary>Gives the slot its content and colour, unmarked; drawn at once when the slot has started.</summary>
    public void Set_Data(int id, Skills.Model_Item_Skill model, Status_Highlight status)
    {
        m_Id = id;
        m_Model_Item_Skill = model;
        m_Status_Highlight = status;
        m_Is_Selected = false;
        m_Is_Updating_Data = false;
        if (m_Is_Start) Draw();
    }

    /// <summary>Relights the background only.</summary>
    public void Set_Status_Hight_Light(Status_Highlight status)
    {
        m_Status_Highlight = status;
        if (m_BG_Hightlight is not null) m_BG_Hightlight.color = Colors.Get_Color_Highlight(status);
    }

    /// <summary>Marks the slot as won.</summary>
    public void Set_Selected()
    {
        m_Is_Selected = true;
        m_BG_Selected?.SetActive(true);
    }

    /// <summary>Makes this object a flying copy: lit, marked, showing <paramref name="model"/>, heading for <paramref name="target"/>.</summary>
    public void Set_Is_Item_Reward(Skills.Model_Item_Skill model, Vector3 target, float speed, Action? moveDone)
    {
        m_Action_Move_Done = moveDone;
        m_Model_Item_Skill = model;
        m_Pos_Target_Move = target;
        m_Speed_Move = speed;
        m_Status_Highlight = Status_Highlight.Status_1;
        m_Is_Selected = true;
        m_Is_Item_Reward = true;
        m_Is_Updating_Data = false;
        Draw();
    }

    public Type_Skill Get_Type_Skill() => m_Model_Item_Skill?.type_Skill ?? Type_Skill.None;

    // The copies fly in a layer that covers the whole canvas with its pivot at their centre, so
    // their anchored position is their centre in reference pixels.
    protected override void Update()
    {
        if (!m_Is_Item_Reward) return;
        var rt = GameObject.GetComponent<RectTransform>();
        if (rt is null) return;
        var target = new Vector2(m_Pos_Target_Move.X, m_Pos_Target_Move.Y);
        var now = rt.anchoredPosition;
        float step = m_Speed_Move * GameHost.Current.Time.unscaledDeltaTime;
        var to = target - now;
        float d = to.Length();
        if (d <= step || d < 0.001f)
        {
            rt.anchoredPosition = target;
            m_Is_Item_Reward = false;
            var done = m_Action_Move_Done;
            m_Action_Move_Done = null;
            try { done?.Invoke(); }
            catch (Exception e) { Log.Error($"Wheel prize arrival: {e.GetType().Name}: {e.Message}"); }
            Objects.Destroy(GameObject);
            return;
        }
        rt.anchoredPosition = now + to / d * step;
    }

    private void Draw()
    {
        if (m_Is_Updating_Data) return;
        var model = m_Model_Item_Skill;
        if (model is null) return;
        m_Is_Updating_Data = true;
        m_BG_Selected?.SetActive(m_Is_Selected);
        Set_Status_Hight_Light(m_Status_Highlight);
        // The slot shows the same picture the catalogue gives the skill everywhere else.
        var catalogue = Core.Pool_InGame.Instance?.Get_Data_Manager_Skill() ?? SkillCatalogue.Texts;
        var entry = Utils.Clone_Data_Item_Skill(catalogue.Get_Data_Skill(model.type_Skill), model.level);
        Utils.Updat_Icon(entry.model_Item_Skill.type_Skill, m_Icon_Item, m_Rec_Icon, m_Default_Height);
    }
}
