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

    private static Shuffles Shuffled => PerHost<Shuffles>.Current;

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
        get => Shuffled.Random;
        set => Shuffled.Random = value;
    }

    /// <summary>Seeds the shuffles (a run given a seed must shuffle the same every time).</summary>
    public static void SeedShuffles(int seed)
    {
        var s = Shuffled;
        s.Seed = seed;
        s.Random = new Random(seed);
        s.Draws = 0;
    }

    /// <summary>Where the shuffles stand: "seed+draws".</summary>
    public static string ShuffleState
    {
        get
        {
            var s = Shuffled;
            return s.Seed.ToString(CultureInfo.InvariantCulture) + "+" + s.Draws.ToString(CultureInfo.InvariantCulture);
        }
    }

    /// <summary>Sets the shuffles back to <paramref name="state"/> (as <see cref="ShuffleState"/> wrote it).</summary>
    public static void RestoreShuffles(string state)
    {
        int plus = state.IndexOf('+');
        if (plus < 0 || !int.TryParse(state.AsSpan(0, plus), NumberStyles.Integer, CultureInfo.InvariantCulture, out int seed)
            || !long.TryParse(state.AsSpan(plus + 1), NumberStyles.Integer, CultureInfo.InvariantCulture, out long draws) || draws < 0)
            throw new FormatException("not a shuffle state: " + state);
        SeedShuffles(seed);
        var s = Shuffled;
        // Each shuffle step is one draw of the generator, whatever its bound.
        for (long i = 0; i < draws; i++) s.Random.Next();
        s.Draws = draws;
    }

    /// <summary>Reorders the list in place (Fisher–Yates from the top). Zero or one element draws nothing.</summary>
    public static void Shuffle<T>(this IList<T> list)
    {
        var s = Shuffled;
        int n = list.Count;
        while (n > 1)
        {
            int k = s.Random.Next(n);
            s.Draws++;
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
