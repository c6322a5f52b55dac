using GlimmerVigil.Host;
using GlimmerVigil.UI;

namespace GlimmerVigil.Core;

// The run's bag of chest kinds: filled once when the run starts from the authored rates, and
// drawn from each time the lucky wheel opens, so a run holds only so many big chests.
public partial class GameplayManager
{
    /// <summary>Entry 0 describes one-prize chests, entry 1 three-prize, entry 2 five-prize.</summary>
    public ChestData[] m_Chest_Datas = LuckyWheelData.Shipped.Copy_Chest_Datas();

    public int m_Max_Chest_Number = LuckyWheelData.Shipped.m_Max_Chest_Number;

    /// <summary>The kinds still in the bag.</summary>
    public readonly List<Type_Total_Item_Spin> m_List_Type_Chest = new();

    /// <summary>Fills the bag: the five-prize copies first, then three-prize, then one-prize.</summary>
    public partial void Init_Random_Type_Chest()
    {
        m_List_Type_Chest.Clear();
        Add_Chests(Type_Total_Item_Spin.Total_5, Rate(2));
        Add_Chests(Type_Total_Item_Spin.Total_3, Rate(1));
        Add_Chests(Type_Total_Item_Spin.Total_1, Rate(0));
    }

    private float Rate(int entry) => m_Chest_Datas is { } d && entry < d.Length ? d[entry].occurrenceRate : 0f;

    private void Add_Chests(Type_Total_Item_Spin kind, float rate)
    {
        int n = (int)MathF.Floor(rate * m_Max_Chest_Number / 100f);
        for (int i = 0; i < n; i++) m_List_Type_Chest.Add(kind);
    }

    /// <summary>
    /// Draws the kind of the next chest and takes it out of the bag. A draw that lands on a kind
    /// the bag has run out of passes on to the next kind that still has copies; past the last one
    /// it is a one-prize chest and the bag is left as it was.
    /// </summary>
    public Type_Total_Item_Spin Get_Type_Chest()
    {
        float r = Rng.Range(0f, 100f);
        float sum = 0f;
        var datas = m_Chest_Datas ?? [];
        for (int i = 0; i < datas.Length; i++)
        {
            float rate = datas[i].occurrenceRate;
            if (r <= sum + rate && m_List_Type_Chest.Remove(datas[i].chestType)) return datas[i].chestType;
            sum += rate;
        }
        return Type_Total_Item_Spin.Total_1;
    }
}
