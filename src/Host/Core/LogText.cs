using System.Globalization;

namespace GlimmerVigil.Host;

/// <summary>
/// How a log line quotes a value it did not choose (a content field, a script line, a setting):
/// in quotes, control characters escaped and cut to a few dozen characters, so a hostile or
/// broken value cannot flood the log or forge lines of its own.
/// </summary>
public static class LogText
{
    public const int MaxQuoted = 80;

    public static string Quote(string? value, int max = MaxQuoted)
    {
        if (value is null) return "null";
        var sb = new System.Text.StringBuilder(Math.Min(value.Length, max) + 24);
        sb.Append('"');
        int shown = Math.Min(value.Length, max);
        if (shown < value.Length && shown > 0 && char.IsHighSurrogate(value[shown - 1])) shown--;
        for (int i = 0; i < shown; i++)
        {
            char c = value[i];
            if (c == '"' || c == '\\') sb.Append('\\').Append(c);
            else if (c < ' ' || c == '\u007f' || c is '\u2028' or '\u2029') sb.Append("\\u").Append(((int)c).ToString("x4", CultureInfo.InvariantCulture));
            else sb.Append(c);
        }
        sb.Append('"');
        if (value.Length > max) sb.Append("… (").Append(value.Length.ToString(CultureInfo.InvariantCulture)).Append(" characters)");
        return sb.ToString();
    }

    /// <summary>A number as a log line shows it: short, invariant, and naming infinities and NaN.</summary>
    public static string Number(double v) => v.ToString("G6", CultureInfo.InvariantCulture);
}
