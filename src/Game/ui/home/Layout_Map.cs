using System.Globalization;
using System.Numerics;
using GlimmerVigil.Host;
using GlimmerVigil.Host.Localization;
using GlimmerVigil.Host.Tweening;
using GlimmerVigil.Host.UI;
using GlimmerVigil.Persistence;

namespace GlimmerVigil.UI;

/// <summary>
/// The map carousel: three cards (left, centre, right) that slide a screen's width at a time.
/// The centre map is always the one a run plays: its index is written as the loading-map index
/// whenever the title is written. The carousel opens on the map chosen last time when that map
/// is open, so the choice outlives a run and a restart; otherwise on the first map.
/// </summary>
public sealed class Layout_Map : Component
{
    public int m_Id_Map_Selected;
    public Text? m_Txt_Title;
    public GameObject? m_Obj_Btn_Next;
    public GameObject? m_Obj_Btn_Prev;
    public Button? m_Start_Button;
    /// <summary>Shown in place of the start button while the centre map is locked.</summary>
    public GameObject? m_Obj_Locked_Hint;
    /// <summary>Slide duration in real seconds.</summary>
    public float m_Time_Transaction = 1f;
    public Item_Map?[] m_All_Item_Maps = new Item_Map?[3];
    public List<Model_Item_Map> m_Model_Item_Maps = new();
    public Item_Map? m_Item_Map_Left;
    public Item_Map? m_Item_Map_Center;
    public Item_Map? m_Item_Map_Right;
    public bool m_Is_Lock_Click;
    /// <summary>Width of the screen in reference pixels; cards stand two widths apart.</summary>
    public float screenWidth = 1080f;

    private Action<string>? _onLanguage;

    protected override void Awake()
    {
        if (m_Obj_Btn_Next?.GetComponent<Button>() is { } next) next.onClick.AddListener(_Btn_Next_Map_OnClick);
        if (m_Obj_Btn_Prev?.GetComponent<Button>() is { } prev) prev.onClick.AddListener(_Btn_Prev_Map_OnClick);
        for (int i = 0; i < m_All_Item_Maps.Length; i++)
            if (m_All_Item_Maps[i] is { } card) card.m_Layout_Map = this;
    }

    protected override void Start()
    {
        m_Is_Lock_Click = false;
        m_Model_Item_Maps = Pool_Home.Instance?.Get_Data_Map()?.Get_All_Data_Map() ?? m_Model_Item_Maps;
        int stored = DataSaved.Get_Loading_Map_Index();
        if (stored >= 0 && stored < m_Model_Item_Maps.Count && !m_Model_Item_Maps[stored].Is_Locked_Now()) m_Id_Map_Selected = stored;
        else m_Id_Map_Selected = 0;
        _onLanguage = _ => Write_Title();
        LocalizationTable.Current.LanguageChanged += _onLanguage;
        Lay_Out();
    }

    protected override void OnDestroy()
    {
        if (_onLanguage is not null && GameHost.HasCurrent) LocalizationTable.Current.LanguageChanged -= _onLanguage;
    }

    /// <summary>The entry in the centre, or null with an empty list.</summary>
    public Model_Item_Map? Selected_Model =>
        m_Id_Map_Selected >= 0 && m_Id_Map_Selected < m_Model_Item_Maps.Count ? m_Model_Item_Maps[m_Id_Map_Selected] : null;

    public bool Is_Selected_Map_Locked() => Selected_Model is not { } m || m.Is_Locked_Now();

    public void Lay_Out()
    {
        Assign_Cards();
        Place_Cards();
        Write_Title();
        Update_Start_Button();
        KeepFocus();
    }

    private void Assign_Cards()
    {
        int count = m_Model_Item_Maps.Count;
        var left = Card(0);
        var centre = Card(1);
        var right = Card(2);
        if (count >= 2)
        {
            m_Item_Map_Left = m_Id_Map_Selected > 0 ? left : null;
            m_Item_Map_Center = centre;
            m_Item_Map_Right = m_Id_Map_Selected < count - 1 ? right : null;
        }
        else
        {
            m_Item_Map_Left = null;
            m_Item_Map_Center = centre;
            m_Item_Map_Right = null;
            m_Id_Map_Selected = 0;
        }
        Show(left, m_Item_Map_Left, m_Id_Map_Selected - 1);
        Show(centre, count > 0 ? m_Item_Map_Center : null, m_Id_Map_Selected);
        Show(right, m_Item_Map_Right, m_Id_Map_Selected + 1);
        m_Obj_Btn_Next?.SetActive(m_Id_Map_Selected < count - 1);
        m_Obj_Btn_Prev?.SetActive(m_Id_Map_Selected > 0);
    }

    private void Show(Item_Map? card, Item_Map? inUse, int index)
    {
        if (card is null) return;
        bool shown = inUse is not null && index >= 0 && index < m_Model_Item_Maps.Count;
        card.GameObject.SetActive(shown);
        if (shown) card.Set_Data(m_Model_Item_Maps[index], index);
    }

    private Item_Map? Card(int i) => i < m_All_Item_Maps.Length ? m_All_Item_Maps[i] : null;

    private void Place_Cards()
    {
        Place(Card(0), Type_Position_Item_Map.Pos_0);
        Place(Card(1), Type_Position_Item_Map.Pos_1);
        Place(Card(2), Type_Position_Item_Map.Pos_2);
    }

    private void Place(Item_Map? card, Type_Position_Item_Map pos)
    {
        if (card is null) return;
        card.DOKill();
        card.rectTransform().anchoredPosition = new Vector2(Offset(pos), card.rectTransform().anchoredPosition.Y);
    }

    private float Offset(Type_Position_Item_Map pos) => (int)pos * screenWidth * 2f;

    /// <summary>Writes "number. name" of the centre map and makes it the map the next run plays.</summary>
    public void Write_Title()
    {
        if (Selected_Model is not { } m) return;
        if (m_Txt_Title is not null)
            m_Txt_Title.text = m.id_Map.ToString(CultureInfo.InvariantCulture) + ". " + LocalizationTable.Translate(m.name_Map);
        Save_Selection();
    }

    public void Save_Selection() => DataSaved.Set_Loading_Map_Index(m_Id_Map_Selected);

    private void Update_Start_Button()
    {
        bool locked = Is_Selected_Map_Locked();
        m_Start_Button?.GameObject.SetActive(!locked);
        m_Obj_Locked_Hint?.SetActive(locked);
    }

    // An arrow that just went away (the end of the list) or a start button hidden by a lock
    // leaves the keyboard on nothing; hand it to the nearest control still shown.
    private void KeepFocus()
    {
        if (!GameHost.HasCurrent) return;
        var selected = UiSystem.Current.Selected;
        if (selected is not null && selected.GameObject.ActiveInHierarchy) return;
        bool wasCarousel = selected is null || selected == m_Start_Button
            || selected.GameObject == m_Obj_Btn_Next || selected.GameObject == m_Obj_Btn_Prev;
        if (!wasCarousel) return;
        if (m_Start_Button is { } s && s.GameObject.ActiveInHierarchy) s.Select();
        else if (m_Obj_Btn_Next is { } n && n.ActiveInHierarchy) n.GetComponent<Button>()?.Select();
        else if (m_Obj_Btn_Prev is { } p && p.ActiveInHierarchy) p.GetComponent<Button>()?.Select();
    }

    public void _Btn_Next_Map_OnClick() => Slide(+1);

    public void _Btn_Prev_Map_OnClick() => Slide(-1);

    private void Slide(int by)
    {
        if (m_Is_Lock_Click) return;
        var incoming = by > 0 ? m_Item_Map_Right : m_Item_Map_Left;
        var centre = m_Item_Map_Center;
        if (incoming is null || centre is null) return;
        m_Is_Lock_Click = true;
        ScreenServices.Play_Sound_Click();
        // The card coming in is the map from this moment: its title, its lock and what Start
        // plays change with the press, not when the slide has settled.
        m_Id_Map_Selected += by;
        Write_Title();
        Update_Start_Button();
        KeepFocus();
        float shift = -by * screenWidth * 2f;
        Move(incoming, shift, null);
        Move(centre, shift, () =>
        {
            m_Is_Lock_Click = false;
            Lay_Out();
        });
    }

    private void Move(Item_Map card, float shift, Action? done)
    {
        var rt = card.rectTransform();
        var to = rt.anchoredPosition + new Vector2(shift, 0f);
        var tween = Tweens.To(() => rt.anchoredPosition, v => rt.anchoredPosition = v, to, m_Time_Transaction)
            .SetEase(Ease.InOutCubic)
            .SetUpdate(true)
            .SetTarget(card);
        if (done is not null) tween.OnComplete(done);
    }
}

internal static class ItemMapExtensions
{
    public static RectTransform rectTransform(this Item_Map card) => card.GameObject.GetComponent<RectTransform>()!;
}
