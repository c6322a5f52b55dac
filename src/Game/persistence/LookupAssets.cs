using GlimmerVigil.Host;

namespace GlimmerVigil.Persistence;

/// <summary>The colours of the lucky wheel's lights; <see cref="None"/> is a light that is off.</summary>
public enum Status_Highlight
{
    Status_1 = 0,
    Status_2 = 1,
    Status_3 = 2,
    Status_4 = 3,
    Status_5 = 4,
    Status_6 = 5,
    Status_7 = 6,
    Status_8 = 7,
    None = 8,
}

/// <summary>
/// Width-to-height ratios of the skill icons and the two reward icons, so that a card can size
/// an icon from its height alone. Read-only authored data.
/// </summary>
public sealed class Data_Ratio : IValidatable
{
    private const int Buff_Base = 100;
    private const int Super_Base = 200;

    public float m_Ratio_Bag_Coin = 1f;
    public float m_Ratio_Restore_HP = 1f;

    /// <summary>By spell id (SA001 = 0).</summary>
    public float[] m_Ratio_H_W_Icon_Magic_Spells = [];

    /// <summary>By buff id − 100 (SB001 = 0).</summary>
    public float[] m_Ratio_H_W_Icon_Magic_Buffs = [];

    private bool _warned;

    public float Get_Ratio_Bag_Coin() => m_Ratio_Bag_Coin;

    public float Get_Ratio_Restore_HP() => m_Ratio_Restore_HP;

    public float Get_Ratio_H_W_Icon_Magic_Spell(int id) => Read(m_Ratio_H_W_Icon_Magic_Spells, id, id);

    /// <summary>A super spell wears the icon shape of the spell in its slot.</summary>
    public float Get_Ratio_H_W_Icon_Magic_Super(int id) => Read(m_Ratio_H_W_Icon_Magic_Spells, id - Super_Base, id);

    public float Get_Ratio_H_W_Icon_Magic_Buff(int id) => Read(m_Ratio_H_W_Icon_Magic_Buffs, id - Buff_Base, id);

    private float Read(float[] ratios, int index, int id)
    {
        if ((uint)index < (uint)ratios.Length) return ratios[index];
        // A square icon is the least wrong guess; say so once rather than on every card drawn.
        if (!_warned)
        {
            _warned = true;
            Log.Warning($"No icon ratio for skill {id}; drawing its icon square");
        }
        return 1f;
    }

    public void Validate(List<string> problems)
    {
        CheckRatio(problems, nameof(m_Ratio_Bag_Coin), m_Ratio_Bag_Coin);
        CheckRatio(problems, nameof(m_Ratio_Restore_HP), m_Ratio_Restore_HP);
        CheckRatios(problems, nameof(m_Ratio_H_W_Icon_Magic_Spells), m_Ratio_H_W_Icon_Magic_Spells);
        CheckRatios(problems, nameof(m_Ratio_H_W_Icon_Magic_Buffs), m_Ratio_H_W_Icon_Magic_Buffs);
    }

    private static void CheckRatios(List<string> problems, string field, float[]? ratios)
    {
        if (ratios is null || ratios.Length == 0)
        {
            problems.Add($"Data_Ratio.{field}: must not be empty");
            return;
        }
        for (int i = 0; i < ratios.Length; i++) CheckRatio(problems, $"{field}[{i}]", ratios[i]);
    }

    private static void CheckRatio(List<string> problems, string field, float ratio)
    {
        if (!float.IsFinite(ratio) || ratio <= 0f) problems.Add($"Data_Ratio.{field}: {ratio} is not a positive ratio");
    }
}

/// <summary>The wheel's light colours by <see cref="Status_Highlight"/>. Read-only authored data.</summary>
public sealed class Data_Color : IValidatable
{
    public Color[] m_All_Color_Status_Highlighs = [];

    public Color Get_Color_Highlight(Status_Highlight status)
    {
        var colors = m_All_Color_Status_Highlighs;
        if (colors.Length == 0)
        {
            Log.Error("Data_Color has no highlight colours; drawing white");
            return Color.white;
        }
        int i = (int)status % colors.Length;
        return colors[i < 0 ? i + colors.Length : i];
    }

    public void Validate(List<string> problems)
    {
        if (m_All_Color_Status_Highlighs is null || m_All_Color_Status_Highlighs.Length == 0)
            problems.Add($"Data_Color.{nameof(m_All_Color_Status_Highlighs)}: must not be empty");
    }
}

/// <summary>The map cards' icons by map number, as sprite names in the atlas. Read-only authored data.</summary>
public sealed class Data_Sprite_Home : IValidatable
{
    public string[] m_All_Icon_Map = [];

    /// <summary>The atlas name of the icon of map <paramref name="typeMap"/> (wrapping), or "" when there are none.</summary>
    public string Get_Icon_Map_Name(int typeMap)
    {
        var names = m_All_Icon_Map;
        if (names.Length == 0)
        {
            Log.Error("Data_Sprite_Home has no map icons; the map card shows none");
            return "";
        }
        int i = typeMap % names.Length;
        return names[i < 0 ? i + names.Length : i];
    }

    /// <summary>The icon of map <paramref name="typeMap"/> (the map's number, wrapping), or null.</summary>
    public Sprite? Get_Icon_Map(int typeMap)
    {
        string name = Get_Icon_Map_Name(typeMap);
        if (name.Length == 0 || !GameHost.HasCurrent) return null;
        return GameHost.Current.Render.Atlas.Get(name);
    }

    public void Validate(List<string> problems)
    {
        if (m_All_Icon_Map is null || m_All_Icon_Map.Length == 0)
        {
            problems.Add($"Data_Sprite_Home.{nameof(m_All_Icon_Map)}: must not be empty");
            return;
        }
        for (int i = 0; i < m_All_Icon_Map.Length; i++)
        {
            if (string.IsNullOrWhiteSpace(m_All_Icon_Map[i]))
                problems.Add($"Data_Sprite_Home.{nameof(m_All_Icon_Map)}[{i}]: no sprite name");
        }
    }
}
