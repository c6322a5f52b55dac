using System.Numerics;
using GlimmerVigil.Host;
using GlimmerVigil.Host.UI;
using GlimmerVigil.Persistence;
using GlimmerVigil.World;

namespace GlimmerVigil.UI;

/// <summary>
/// One card of the map carousel: a patch of the map's floor, the worn skin's figure standing on
/// it, and the map's record (won or not, defeats) or, while it is locked, a lock, a grey tint
/// and how much more play opens it.
/// </summary>
public sealed class Item_Map : Component
{
    public static readonly Color Locked_Tint = new(0.5f, 0.5f, 0.5f, 1f);

    public bool isStart;
    public bool m_Is_Loaded_Data;
    public Layout_Map? m_Layout_Map;
    public Model_Item_Map m_Model_Item_Map = new();
    /// <summary>The map icon: the floor tiles of the card, the first of which is the plain floor.</summary>
    public Image? m_Icon_Map;
    /// <summary>The rest of the floor patch; the map's floor variants are sprinkled over them.</summary>
    public Image?[] m_Floor_Tiles = [];
    /// <summary>Figures by skin id; only the worn one shows, on an open map.</summary>
    public RectTransform?[] characterTransforms = [];
    public GameObject? lockImage;
    /// <summary>The record under the card: cleared or not (or, locked, the play toward the unlock)...</summary>
    public Text? m_Txt_Record;
    /// <summary>...and the defeats there (hidden while locked, where the bar shows).</summary>
    public Text? m_Txt_Record_Defeats;
    /// <summary>Total play toward the unlock time (shown on a locked card).</summary>
    public Slider? m_Unlock_Bar;

    /// <summary>The map index this card shows (its place in the map list).</summary>
    public int m_Map_Index;

    private Action<int>? _onSkin;

    protected override void Awake()
    {
        _onSkin = _ => Load_Data();
        SkinUI.OnSelectingSkinChange += _onSkin;
    }

    protected override void OnDestroy()
    {
        if (_onSkin is not null) SkinUI.OnSelectingSkinChange -= _onSkin;
    }

    protected override void Start()
    {
        isStart = true;
        Load_Data();
    }

    public void Set_Data(Model_Item_Map model, int mapIndex)
    {
        m_Model_Item_Map.Add_Data(model);
        m_Map_Index = mapIndex;
        m_Is_Loaded_Data = false;
        if (isStart) Load_Data();
    }

    public bool Is_Locked() => m_Model_Item_Map.Is_Locked_Now();

    public void Load_Data()
    {
        var sprites = Pool_Home.Instance?.Get_Data_Sprite_Home();
        var floor = sprites?.Get_Icon_Map((int)m_Model_Item_Map.type_Map);
        bool locked = Is_Locked();
        var tint = locked ? Locked_Tint : FloorTint();
        if (m_Icon_Map is not null)
        {
            m_Icon_Map.sprite = floor;
            m_Icon_Map.color = tint;
        }
        var variants = FloorVariants();
        for (int i = 0; i < m_Floor_Tiles.Length; i++)
        {
            if (m_Floor_Tiles[i] is not { } tile) continue;
            // A fixed scatter: every third-or-so tile takes a variant, the rest the plain floor.
            var pick = variants.Length > 0 && (i * 7 + 3) % 5 < 2 ? Sprite(variants[(i * 5 + (int)m_Model_Item_Map.type_Map) % variants.Length]) : null;
            tile.sprite = pick ?? floor;
            tile.color = tint;
        }
        lockImage?.SetActive(locked);
        int worn = DataSaved.Get_Using_Skin();
        if (worn < 0 || worn >= characterTransforms.Length) worn = 0;
        for (int i = 0; i < characterTransforms.Length; i++)
        {
            if (characterTransforms[i] is not { } figure) continue;
            bool show = !locked && i == worn;
            figure.GameObject.SetActive(show);
            if (show)
            {
                var p = m_Model_Item_Map.characterPosition;
                figure.anchoredPosition = new Vector2(p.X, p.Y);
            }
        }
        Write_Record(locked);
        m_Is_Loaded_Data = true;
    }

    private void Write_Record(bool locked)
    {
        if (m_Unlock_Bar is not null)
        {
            m_Unlock_Bar.GameObject.SetActive(locked);
            if (locked && m_Model_Item_Map.unlockTime > 0)
                m_Unlock_Bar.value = Math.Clamp(DataSaved.Get_Play_Game_Time() / (float)m_Model_Item_Map.unlockTime, 0f, 1f);
        }
        m_Txt_Record_Defeats?.GameObject.SetActive(!locked);
        if (m_Txt_Record is null) return;
        if (locked)
        {
            m_Txt_Record.SetTerm("Home_Unlock_At",
                MyExtensions.Time_Text(Math.Max(0, DataSaved.Get_Play_Game_Time())),
                MyExtensions.Time_Text(m_Model_Item_Map.unlockTime));
            m_Txt_Record.color = ScreenKit.Muted;
            return;
        }
        bool won = DataSaved.Check_Player_Win_Map(m_Map_Index);
        int losses = DataSaved.Get_Player_Lose_In_Map(m_Map_Index);
        m_Txt_Record.term = won ? "Home_Map_Cleared" : "Home_Map_Not_Cleared";
        m_Txt_Record.color = won ? ScreenKit.Gold : ScreenKit.Paper;
        m_Txt_Record_Defeats?.SetTerm("Home_Map_Defeats", losses);
    }

    private Color FloorTint()
    {
        var tile = TileOf();
        return tile is not null ? Color.FromHex(tile.tint) : Color.white;
    }

    private string[] FloorVariants() => TileOf()?.variants ?? [];

    // The map table's tile look of the map this card's icon stands for.
    private MapTileData? TileOf()
    {
        var data = MapData.Load();
        int i = (int)m_Model_Item_Map.type_Map;
        return i >= 0 && i < data.maps.Length ? data.FindTile(data.maps[i].mapTemplate) : null;
    }

    private static Sprite? Sprite(string name)
    {
        var atlas = GameHost.Current.Render.Atlas;
        return atlas.Has(name) ? atlas.Get(name) : null;
    }
}
