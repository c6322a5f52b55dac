namespace GlimmerVigil.Host.Storage;

/// <summary>The value kinds a store keeps. The numbers are written to disk: never renumber.</summary>
internal enum PrefKind : byte
{
    Int = 1,
    Float = 2,
    Double = 3,
    Bool = 4,
    String = 5,
}

/// <summary>
/// One decoded value. Every number (int, float, bool as 0/1) fits a double exactly, so one
/// field holds them all and reads of value kinds allocate nothing.
/// </summary>
internal readonly struct PrefEntry
{
    public readonly PrefKind Kind;
    public readonly double Number;
    public readonly string? Text;

    private PrefEntry(PrefKind kind, double number, string? text)
    {
        Kind = kind;
        Number = number;
        Text = text;
    }

    public static PrefEntry FromInt(int value) => new(PrefKind.Int, value, null);
    public static PrefEntry FromFloat(float value) => new(PrefKind.Float, value, null);
    public static PrefEntry FromDouble(double value) => new(PrefKind.Double, value, null);
    public static PrefEntry FromBool(bool value) => new(PrefKind.Bool, value ? 1 : 0, null);
    public static PrefEntry FromString(string value) => new(PrefKind.String, 0, value);

    public bool IsNumber => Kind is PrefKind.Int or PrefKind.Float or PrefKind.Double;

    public bool TryGetInt(out int value)
    {
        value = 0;
        if (!IsNumber) return false;
        double n = Number;
        if (n < int.MinValue || n > int.MaxValue || n != Math.Floor(n)) return false; // NaN fails too
        value = (int)n;
        return true;
    }

    public bool TryGetFloat(out float value)
    {
        value = (float)Number;
        return IsNumber;
    }

    public bool TryGetDouble(out double value)
    {
        value = Number;
        return IsNumber;
    }

    public bool TryGetBool(out bool value)
    {
        value = Number != 0;
        return Kind == PrefKind.Bool;
    }

    public bool TryGetString(out string value)
    {
        value = Text ?? "";
        return Kind == PrefKind.String;
    }

    /// <summary>The value as the journal shows it: numbers in invariant form, text as it is.</summary>
    public string Describe() => Kind switch
    {
        PrefKind.String => Text ?? "",
        PrefKind.Bool => Number != 0 ? "true" : "false",
        PrefKind.Float => ((float)Number).ToString("R", System.Globalization.CultureInfo.InvariantCulture),
        _ => Number.ToString("R", System.Globalization.CultureInfo.InvariantCulture),
    };

    /// <summary>Bitwise sameness, so NaN equals itself and -0 differs from 0.</summary>
    public bool SameAs(in PrefEntry other) =>
        Kind == other.Kind
        && BitConverter.DoubleToInt64Bits(Number) == BitConverter.DoubleToInt64Bits(other.Number)
        && string.Equals(Text, other.Text, StringComparison.Ordinal);
}
