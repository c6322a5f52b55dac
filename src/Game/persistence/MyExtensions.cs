using System.Globalization;
using System.Text;
using GlimmerVigil.Host;
using GlimmerVigil.Host.UI;

namespace GlimmerVigil.Persistence;

/// <summary>Small helpers shared by the skill offer, the lucky wheel and the clocks.</summary>
public static class MyExtensions
{
    // Shuffles draw from their own clock-seeded source so that a seeded run of the shared
    // source stays the same however often a screen reshuffles.
    // Each host (the running game) has its own.
    private sealed class Shuffles
    {
        public int Seed = unchecked((int)DateTime.UtcNow.Ticks);
        public Random Random;
        // Draws since the seed: with it, where the shuffles stand can be written down and set back.
        public long Draws;

        public Shuffles() => Random = new Random(Seed);
    }

    private static int _seed
    {
        get => PerHost<Shuffles>.Current.Seed;
        set => PerHost<Shuffles>.Current.Seed = value;
    }

    private static Random _random
    {
        get => PerHost<Shuffles>.Current.Random;
        set => PerHost<Shuffles>.Current.Random = value;
    }

    private static long _draws
    {
        get => PerHost<Shuffles>.Current.Draws;
        set => PerHost<Shuffles>.Current.Draws = value;
    }

    // "mm:ss" for every minute and second, made on first use: the run clock shows one a second.
    // Every text of the hour made once, up front: the run clock shows a new one each second and
    // must not format (and allocate) during the fight.
    private static readonly string[] TimeTexts = BuildTimeTexts();

    private static string[] BuildTimeTexts()
    {
        var texts = new string[60 * 60];
        for (int i = 0; i < texts.Length; i++)
            texts[i] = string.Format(CultureInfo.InvariantCulture, "{0:D2}:{1:D2}", i / 60, i % 60);
        return texts;
    }

    /// <summary>The shuffle's generator; tests swap it for one they can count.</summary>
    internal static Random Generator
    {
        get => _random;
        set => _random = value;
    }

    /// <summary>Seeds the shuffles (a run given a seed must shuffle the same every time).</summary>
    public static void SeedShuffles(int seed)
    {
        _seed = seed;
        _random = new Random(seed);
        _draws = 0;
    }

    /// <summary>Where the shuffles stand: "seed+draws".</summary>
    public static string ShuffleState => _seed.ToString(CultureInfo.InvariantCulture) + "+" + _draws.ToString(CultureInfo.InvariantCulture);

    /// <summary>Sets the shuffles back to <paramref name="state"/> (as <see cref="ShuffleState"/> wrote it).</summary>
    public static void RestoreShuffles(string state)
    {
        int plus = state.IndexOf('+');
        if (plus < 0 || !int.TryParse(state.AsSpan(0, plus), NumberStyles.Integer, CultureInfo.InvariantCulture, out int seed)
            || !long.TryParse(state.AsSpan(plus + 1), NumberStyles.Integer, CultureInfo.InvariantCulture, out long draws) || draws < 0)
            throw new FormatException("not a shuffle state: " + state);
        SeedShuffles(seed);
        // Each shuffle step is one draw of the generator, whatever its bound.
        for (long i = 0; i < draws; i++) _random.Next();
        _draws = draws;
    }

    /// <summary>Reorders the list in place (Fisher–Yates from the top). Zero or one element draws nothing.</summary>
    public static void Shuffle<T>(this IList<T> list)
    {
        int n = list.Count;
        while (n > 1)
        {
            int k = _random.Next(n);
            _draws++;
            n--;
            (list[k], list[n]) = (list[n], list[k]);
        }
    }

    /// <summary>Shows a duration as minutes and seconds; hours wrap (3,725 s shows 02:05).</summary>
    public static void Set_Text_To_Time(this Text? text, int seconds)
    {
        if (text is null) return;
        text.text = Time_Text(seconds);
    }

    /// <summary>The same on a text drawn in the world.</summary>
    public static void Set_Text_To_Time(this TextRenderer? text, int seconds)
    {
        if (text is null) return;
        text.text = Time_Text(seconds);
    }

    /// <summary>The same into a builder that an overlay draws from.</summary>
    public static void Set_Text_To_Time(this StringBuilder? text, int seconds)
    {
        if (text is null) return;
        text.Clear().Append(Time_Text(seconds));
    }

    /// <summary>"{0:D2}:{1:D2}" of the minutes (mod 60) and seconds of <paramref name="seconds"/>.</summary>
    public static string Time_Text(int seconds)
    {
        // A clock never runs backwards; a negative count would print "-1:-5".
        if (seconds < 0) seconds = 0;
        int minutes = seconds / 60 % 60;
        int rest = seconds % 60;
        int slot = minutes * 60 + rest;
        return TimeTexts[slot];
    }

    public static void Set_Active(this GameObject? gameObject, bool value)
    {
        gameObject?.SetActive(value);
    }
}
