using GlimmerVigil.Host;
using GlimmerVigil.Persistence;

namespace GlimmerVigil.UI;

/// <summary>The kind of a chest: how many selectors race round the wheel (2 × kind + 1).</summary>
public enum Type_Total_Item_Spin
{
    Total_1 = 0,
    Total_3 = 1,
    Total_5 = 2,
}

/// <summary>One kind of chest and its chance weight, in percent.</summary>
public struct ChestData
{
    public Type_Total_Item_Spin chestType;
    public float occurrenceRate;
}

/// <summary>How the selectors of one chest kind race and slow down, in real seconds.</summary>
public sealed class Model_Speed_Spin
{
    /// <summary>Interval between two selector steps at full speed.</summary>
    public float speed_Spin = 0.07f;
    /// <summary>How fast the interval grows while stopping (seconds per second).</summary>
    public float speed_Stop_Spin = 0.3f;
    /// <summary>The interval at which the wheel stands still.</summary>
    public float time_Stop = 0.45f;
    /// <summary>Interval between two trail-shortening steps.</summary>
    public float speed_Hide_Spin = 0.07f;
    /// <summary>Trails start shortening once the interval passes time_Stop minus this.</summary>
    public float time_Start_Hide_Spin = 0.12f;
}

/// <summary>
/// The authored numbers of the lucky wheel (content/data/lucky_wheel.json): the chest kinds and
/// their rates, the size of a run's chest bag, the timing and trail colours of each kind and the
/// speed step of the flying prizes. A bad file is logged and the built-in values below are used,
/// so a chest still opens a wheel.
/// </summary>
public sealed class LuckyWheelData : IValidatable
{
    public const string FileName = "lucky_wheel.json";
    public const int Kinds = 3;

    public ChestData[] m_Chest_Datas =
    [
        new() { chestType = Type_Total_Item_Spin.Total_1, occurrenceRate = 70f },
        new() { chestType = Type_Total_Item_Spin.Total_3, occurrenceRate = 20f },
        new() { chestType = Type_Total_Item_Spin.Total_5, occurrenceRate = 10f },
    ];

    public int m_Max_Chest_Number = 18;
    public float m_Time_Auto_Stop_Spin = 5f;
    public Model_Speed_Spin[] m_Model_Speed_Spin = [new(), new(), new()];

    public Status_Highlight[] m_Status_Highlight_1_Item = [Status_Highlight.Status_3, Status_Highlight.Status_2, Status_Highlight.Status_1, Status_Highlight.Status_7, Status_Highlight.Status_6];
    public Status_Highlight[] m_Status_Highlight_3_Item = [Status_Highlight.Status_3, Status_Highlight.Status_2, Status_Highlight.Status_1, Status_Highlight.Status_7];
    public Status_Highlight[] m_Status_Highlight_5_Item = [Status_Highlight.Status_3, Status_Highlight.Status_2];

    /// <summary>Speed step between the flying prizes, by chest kind.</summary>
    public float[] m_Data_Delta_Speed = [0f, 200f, 150f];

    private static readonly ContentSlot<LuckyWheelData> Slot = new(FileName, "Lucky wheel numbers not loaded, using the built-in ones", () => new LuckyWheelData());

    /// <summary>The shipped numbers, read once per process.</summary>
    public static LuckyWheelData Shipped => Slot.Value;

    /// <summary>Reads the file now (logged and the built-in numbers when it cannot be used), without keeping it.</summary>
    public static LuckyWheelData Load() => Slot.Load();

    /// <summary>A copy of the chest kinds for one run controller to own.</summary>
    public ChestData[] Copy_Chest_Datas() => (ChestData[])m_Chest_Datas.Clone();

    public void Validate(List<string> problems)
    {
        if (m_Chest_Datas is null || m_Chest_Datas.Length != Kinds) problems.Add($"m_Chest_Datas: must list the {Kinds} chest kinds");
        else
        {
            for (int i = 0; i < Kinds; i++)
            {
                if (m_Chest_Datas[i].chestType != (Type_Total_Item_Spin)i) problems.Add($"m_Chest_Datas[{i}]: must describe {(Type_Total_Item_Spin)i}");
                float r = m_Chest_Datas[i].occurrenceRate;
                if (!float.IsFinite(r) || r < 0f || r > 100f) problems.Add($"m_Chest_Datas[{i}]: rate {r} is not a percentage");
            }
        }
        ContentChecks.Range(problems, "m_Max_Chest_Number", m_Max_Chest_Number, 0, 10_000);
        if (!float.IsFinite(m_Time_Auto_Stop_Spin) || m_Time_Auto_Stop_Spin <= 0f || m_Time_Auto_Stop_Spin > 600f) problems.Add($"m_Time_Auto_Stop_Spin: must be positive seconds up to 600, not {LogText.Number(m_Time_Auto_Stop_Spin)}");
        if (m_Model_Speed_Spin is null || m_Model_Speed_Spin.Length != Kinds) problems.Add($"m_Model_Speed_Spin: must give the timing of the {Kinds} chest kinds");
        else
        {
            for (int i = 0; i < Kinds; i++)
            {
                var m = m_Model_Speed_Spin[i];
                string at = $"m_Model_Speed_Spin[{i}]";
                if (m is null) { problems.Add($"{at}: missing"); continue; }
                // Intervals in seconds: a step longer than a minute is a wheel that never turns.
                if (!Interval(m.speed_Spin) || !Interval(m.speed_Stop_Spin) || !Interval(m.time_Stop) || !Interval(m.speed_Hide_Spin))
                    problems.Add($"{at}: speed_Spin, speed_Stop_Spin, time_Stop and speed_Hide_Spin must be positive seconds up to 60");
                else if (m.time_Stop <= m.speed_Spin) problems.Add($"{at}: time_Stop must be above speed_Spin or the wheel never runs");
                if (!float.IsFinite(m.time_Start_Hide_Spin) || m.time_Start_Hide_Spin < 0f) problems.Add($"{at}: time_Start_Hide_Spin must not be negative");
            }
        }
        Colours(problems, nameof(m_Status_Highlight_1_Item), m_Status_Highlight_1_Item);
        Colours(problems, nameof(m_Status_Highlight_3_Item), m_Status_Highlight_3_Item);
        Colours(problems, nameof(m_Status_Highlight_5_Item), m_Status_Highlight_5_Item);
        if (m_Data_Delta_Speed is null || m_Data_Delta_Speed.Length != Kinds) problems.Add($"m_Data_Delta_Speed: must give the {Kinds} speed steps");
        else for (int i = 0; i < Kinds; i++) ContentChecks.Range(problems, $"m_Data_Delta_Speed[{i}]", m_Data_Delta_Speed[i], 0f, 10_000f);
    }

    private static bool Interval(float v) => float.IsFinite(v) && v > 0f && v <= 60f;

    private static void Colours(List<string> problems, string field, Status_Highlight[]? colours)
    {
        if (colours is null || colours.Length == 0) { problems.Add($"{field}: needs at least the head's colour"); return; }
        for (int i = 0; i < colours.Length; i++)
            if (colours[i] == Status_Highlight.None) problems.Add($"{field}[{i}]: None is the unlit colour, not a trail colour");
    }
}
