using System.Numerics;
using GlimmerVigil.Persistence;
using GlimmerVigil.World;

namespace GlimmerVigil.UI;

/// <summary>Which icon a map card shows.</summary>
public enum Type_Map
{
    Map_1 = 0, Map_2 = 1, Map_3 = 2, Map_4 = 3, Map_5 = 4,
    Map_6 = 5, Map_7 = 6, Map_8 = 7, Map_9 = 8, Map_10 = 9,
}

/// <summary>Where a card of the map carousel stands: off to the left, in the centre, off to the right.</summary>
public enum Type_Position_Item_Map
{
    Pos_0 = -1,
    Pos_1 = 0,
    Pos_2 = 1,
}

/// <summary>One entry of the map list.</summary>
public sealed class Model_Item_Map
{
    /// <summary>The number shown before the map's name.</summary>
    public int id_Map;
    /// <summary>The map starts locked and opens at <see cref="unlockTime"/> of total play.</summary>
    public bool isLock;
    public Type_Map type_Map;
    /// <summary>Text term of the map's name.</summary>
    public string name_Map = "";
    /// <summary>Where the worn skin's figure stands on the card, in card pixels from the card's centre.</summary>
    public Vector3 characterPosition;
    /// <summary>Seconds of total play at which a locked map opens.</summary>
    public int unlockTime;

    public void Add_Data(Model_Item_Map other)
    {
        id_Map = other.id_Map;
        isLock = other.isLock;
        type_Map = other.type_Map;
        name_Map = other.name_Map;
        characterPosition = other.characterPosition;
        unlockTime = other.unlockTime;
    }

    /// <summary>Locked now: a locked entry whose unlock time the player's total play has not reached.</summary>
    public bool Is_Locked_Now() => isLock && DataSaved.Get_Play_Game_Time() < unlockTime;
}

/// <summary>The map list of the carousel, in carousel order: an entry's position is the map index a run plays.</summary>
public sealed class Data_Map
{
    public List<Model_Item_Map> m_All_Data_Map = new();

    public List<Model_Item_Map> Get_All_Data_Map() => m_All_Data_Map;

    public Model_Item_Map Get_Model_Item_Map(int id_Map) => m_All_Data_Map[Wrap(id_Map)];

    public Model_Item_Map Get_Model_Item_Map(Type_Map type) => Get_Model_Item_Map((int)type);

    private int Wrap(int i)
    {
        int n = m_All_Data_Map.Count;
        int r = i % n;
        return r < 0 ? r + n : r;
    }
}

/// <summary>
/// What the home screens are authored with, from content/data/home.json: the map list, and each
/// skin's name and price in skin order (the looks themselves are the character's, player.json).
/// </summary>
public sealed class HomeContent : IValidatable
{
    public const string FileName = "home.json";

    public List<Model_Item_Map> m_All_Data_Map = new();
    /// <summary>Text terms of the skins' names, by skin id.</summary>
    public string[] skinNames = [];
    /// <summary>Price in coins by skin id; skin 0 is owned from the start whatever it says.</summary>
    public int[] skinPrices = [];
    /// <summary>Coins the not-enough-coin notice gives for a video.</summary>
    public int noticeCoinReward = 100;

    public Data_Map Map_List() => new() { m_All_Data_Map = m_All_Data_Map };

    public void Validate(List<string> problems)
    {
        if (m_All_Data_Map.Count == 0) problems.Add("m_All_Data_Map: the carousel needs at least one map");
        else if (m_All_Data_Map[0].isLock) problems.Add("m_All_Data_Map[0] must not be locked: a new player could start no run");
        for (int i = 0; i < m_All_Data_Map.Count; i++)
        {
            var m = m_All_Data_Map[i];
            if (string.IsNullOrWhiteSpace(m.name_Map)) problems.Add($"m_All_Data_Map[{i}].name_Map is empty");
            if (m.unlockTime < 0) problems.Add($"m_All_Data_Map[{i}].unlockTime must be 0 or more seconds, not {m.unlockTime}");
            if (!Enum.IsDefined(m.type_Map)) problems.Add($"m_All_Data_Map[{i}].type_Map is not a map");
        }
        if (skinPrices.Length == 0) problems.Add("skinPrices: at least skin 0 is needed");
        if (skinNames.Length != skinPrices.Length) problems.Add($"skinNames has {skinNames.Length} names for {skinPrices.Length} prices");
        for (int i = 0; i < skinPrices.Length; i++)
            if (skinPrices[i] < 0) problems.Add($"skinPrices[{i}] must be 0 or more, not {skinPrices[i]}");
        if (noticeCoinReward <= 0) problems.Add($"noticeCoinReward must be positive, not {noticeCoinReward}");
    }

    private static readonly ContentSlot<HomeContent> Slot = new(FileName, "Home screen content not loaded, every map is open and every skin free", Fallback);

    /// <summary>
    /// The home content. A file that cannot be read or fails its checks is logged and replaced by
    /// one open entry per map of the map table and free skins, so the home screen still works.
    /// </summary>
    public static HomeContent Load() => Slot.Value;

    public static HomeContent Fallback()
    {
        var maps = MapData.Load().maps;
        var c = new HomeContent();
        for (int i = 0; i < Math.Max(1, maps.Length); i++)
        {
            c.m_All_Data_Map.Add(new Model_Item_Map
            {
                id_Map = i + 1,
                type_Map = (Type_Map)(i % 10),
                name_Map = i < maps.Length ? maps[i].mapName : "Meadow",
            });
        }
        c.skinPrices = [0];
        c.skinNames = ["Skin_Name_0"];
        return c;
    }
}
