using System.Collections.Concurrent;
using System.Globalization;

namespace GlimmerVigil.Enemies;

/// <summary>
/// The texts of hit numbers, made once per number and kept: a crowd under every super takes over
/// a thousand hits a second, and formatting each of them would feed the collector all fight long.
/// Numbers up to <see cref="TableSize"/> live in a table filled as they first appear; rarer, larger
/// ones in a capped side store, and past its cap they are formatted each time.
/// </summary>
public static class DamageTexts
{
    public const int TableSize = 20000;
    public const int SideStoreCap = 2048;

    private static readonly string?[] Table = new string?[TableSize];
    // Shared by the hosts of a process (tests run them side by side); reading takes no lock.
    private static readonly ConcurrentDictionary<int, string> Side = new();

    public static string Get(int number)
    {
        if ((uint)number < TableSize) return Table[number] ??= Format(number);
        if (Side.TryGetValue(number, out var text)) return text;
        text = Format(number);
        if (Side.Count < SideStoreCap) Side.TryAdd(number, text);
        return text;
    }

    private static string Format(int number) => number.ToString(CultureInfo.InvariantCulture);
}
