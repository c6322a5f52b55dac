/*
 * Checks how XP records written as JSON become level-up assets, and which records are refused. The
 * parsing tests edit a valid record or build one from parts, parse it under the name xp/hero.json
 * and inspect either the asset or the ContentException text. Two more go through XPContent.Load: a
 * missing file must yield a working fallback, and the shipped player curve is run through a
 * simulated night to see how often it levels up.
 */
using GlimmerVigil.Progression;

namespace GlimmerVigil.Tests.Progression.Xp;

public class XPContentTests
{
    /// <summary>
    /// The tests edit this text with string.Replace, which changes nothing when the fragment is not
    /// found, so new spacing or key order here must be carried into the InlineData rows.
    /// </summary>
    private const string Good = """
        { "name": "Hero", "accounting": "Alternative", "maxLevel": 5,
          "selectedXPFormula": { "name": "Steps", "kind": "DnD", "expData": { "expLevels": [0, 10, 20, 30, 40] } } }
        """;

    [Theory]
    [InlineData(XPAccounting.Alternative, typeof(DataXPReceiveAlternative))]
    [InlineData(XPAccounting.Normal, typeof(DataXPReceiveNormal))]
    public void A_good_record_builds_the_asset_it_describes(XPAccounting accounting, Type built)
    {
        var asset = DataFiles.Parse<XPReceiveRecord>(Good.Replace("\"Alternative\"", $"\"{accounting}\""), "xp/hero.json").ToAsset();
        Assert.IsType(built, asset);
        Assert.Equal(("Hero", 5, 1f), (asset.name, asset.maxLevel, asset.difficultyMultiplier));
        var curve = Assert.IsType<DataXPFormulaDnD>(asset.selectedXPFormula);
        Assert.Equal(40, curve.Formula(4));
    }

    /// <summary>
    /// Each row swaps one fragment of the valid record. With maxLevel 7 the five-entry table runs
    /// out: index 5 gives 0 XP, so level 5 is the one named in the refusal.
    /// </summary>
    [Theory]
    [InlineData("\"maxLevel\": 5", "\"maxLevel\": 0", "Asset \"Hero\" needs a max level over 0.")]
    [InlineData("\"selectedXPFormula\"", "\"unused\": 0, \"old\"", "unused")]
    [InlineData("\"accounting\": \"Alternative\", ", "", "receive method Hero: accounting is missing")]
    [InlineData("\"kind\": \"DnD\"", "\"kind\": \"Cubic\"", "xp/hero.json")]
    [InlineData("\"kind\": \"DnD\", ", "\"kind\": \"DnD\", \"growthModifier\": 2, ", "curve Steps: growthModifier is not read by the DnD curve")]
    [InlineData("\"maxLevel\": 5", "\"maxLevel\": 7", "curve Steps: level 5 needs 0 XP; every level below maxLevel 7 must need more than 0")]
    [InlineData("\"accounting\": \"Alternative\"", "\"accounting\": \"Normal\", \"difficultyMultiplier\": 0", "difficultyMultiplier must be a positive number")]
    public void A_bad_record_is_refused_naming_the_file_and_the_problem(string from, string to, string expected)
    {
        var e = Assert.Throws<ContentException>(() => DataFiles.Parse<XPReceiveRecord>(Good.Replace(from, to), "xp/hero.json"));
        Assert.StartsWith("xp/hero.json", e.Message);
        Assert.Contains(expected, e.Message);
    }

    /// <summary>
    /// The flat curve asks 1000 times the level. Per-level counting sums levels 1 to 2999 to 1000 *
    /// 2999 * 3000 / 2 = 4,498,500,000, beyond an int, while maxLevel 2000 totals 1,999,000,000 and
    /// fits. Cumulative counting needs just the last threshold, 2,999,000 for maxLevel 3000.
    /// </summary>
    [Theory]
    // A cumulative curve must climb at every level; a per-level one must not need more in all than the counter holds.
    [InlineData("Normal", 5, "\"kind\": \"DnD\", \"expData\": { \"expLevels\": [0, 10, 10, 30, 40] }", "curve Steps: level 2 is left at 10 XP, not above level 1 (10); the curve must climb up to maxLevel 5")]
    [InlineData("Normal", 5, "\"kind\": \"DnD\", \"expData\": { \"expLevels\": [0, 10, 20, 30, 40] }", null)]
    [InlineData("Alternative", 3000, "\"kind\": \"Flat\", \"xpPerLevel\": 1000", "curve Steps: reaching maxLevel 3000 takes 4498500000 XP, more than a counter holds")]
    [InlineData("Alternative", 2000, "\"kind\": \"Flat\", \"xpPerLevel\": 1000", null)]
    [InlineData("Normal", 3000, "\"kind\": \"Flat\", \"xpPerLevel\": 1000", null)]
    public void A_curve_is_checked_over_every_level_up_to_the_maximum(string accounting, int maxLevel, string curve, string? problem)
    {
        string json = $$"""{ "name": "Hero", "accounting": "{{accounting}}", "maxLevel": {{maxLevel}}, "selectedXPFormula": { "name": "Steps", {{curve}} } }""";
        if (problem is null)
        {
            Assert.Equal(maxLevel, DataFiles.Parse<XPReceiveRecord>(json, "xp/hero.json").maxLevel);
            return;
        }
        var e = Assert.Throws<ContentException>(() => DataFiles.Parse<XPReceiveRecord>(json, "xp/hero.json"));
        Assert.Contains(problem, e.Message);
    }

    [Fact]
    public void A_record_without_a_curve_is_refused_with_the_asset_message()
    {
        var e = Assert.Throws<ContentException>(() => DataFiles.Parse<XPReceiveRecord>("""{ "name": "Hero", "accounting": "Normal" }""", "xp/hero.json"));
        Assert.Contains("Asset \"Hero\" expects a selected XP formula.", e.Message);
    }

    [Fact]
    public void A_missing_file_is_logged_and_the_character_still_levels_on_the_fallback()
    {
        using var w = new TestWorld();
        var asset = XPContent.Load("xp/no_such_file.json");
        Assert.Single(w.Errors, e => e.Contains("xp/no_such_file.json"));
        Assert.Equal("Fallback", asset.name);
        Assert.True(asset.selectedXPFormula!.Formula(1) > 0);
    }

    /// <summary>
    /// The character's shipped curve against the income it was tuned for (see the file's notes):
    /// what a player who goes for the gems collects over a night, measured by tools/balance.
    /// </summary>
    [Fact]
    public void The_shipped_character_curve_paces_the_choices_and_ends_a_night_below_the_cap()
    {
        var asset = XPContent.Load(XPContent.PlayerFile);
        Assert.Equal("PlayerXP", asset.name);
        // Progress is kept in the asset itself, so it is cleared before the simulation.
        asset.ResetXP();
        // (second, XP collected so far), linear between.
        (float t, double xp)[] income = { (0, 0), (30, 70), (60, 160), (120, 320), (180, 560), (225, 800), (300, 1300), (400, 2200), (600, 4400), (900, 7000), (1200, 10000) };
        var levelTimes = new List<float>();
        int level600 = 0, granted = 0;
        const float dt = 0.1f;
        for (float t = 0; t < 1200f; t += dt)
        {
            // Finds the first point at or after t; t stays below the last point, 1200, so k stays
            // in range. At t = 45 the segment runs from 30 to 60 s and the income is 70 + 90 * 0.5
            // = 115 XP.
            int k = 1;
            while (income[k].t < t) k++;
            var (t0, x0) = income[k - 1];
            var (t1, x1) = income[k];
            // The cast drops the fraction, but the amount is measured against the running total,
            // so the remainder is paid in a later step instead of being lost.
            int owed = (int)(x0 + (x1 - x0) * (t - t0) / (t1 - t0)) - granted;
            if (owed >= 1)
            {
                granted += owed;
                int before = asset.Level;
                asset.ReceiveXP(owed, null);
                // One grant can cross several levels; each is recorded at the same time and so
                // adds a gap of 0.
                for (int l = before; l < asset.Level; l++) levelTimes.Add(t);
            }
            // 0 marks the sample as not yet taken; t gathers float rounding, so the first step at
            // or past 600 is used.
            if (level600 == 0 && t >= 600f) level600 = asset.Level;
        }

        // A gap belongs to the window in which its later level-up falls. With an even number of
        // gaps the upper middle one is returned, 30 for 10, 20, 30, 40; a window without gaps
        // would throw on the index.
        static float MedianGap(List<float> times, float from, float to)
        {
            var gaps = new List<float>();
            for (int i = 1; i < times.Count; i++)
                if (times[i] >= from && times[i] < to) gaps.Add(times[i] - times[i - 1]);
            gaps.Sort();
            return gaps[gaps.Count / 2];
        }
        Assert.True(levelTimes[0] > 5f, $"first level-up at {levelTimes[0]} s");
        Assert.InRange(level600, 15, 30);
        Assert.True(MedianGap(levelTimes, 0f, 300f) >= 15f, "a choice every 15 s or more in the first five minutes");
        Assert.True(MedianGap(levelTimes, 300f, 1200f) >= 25f, "and every 25 s or more after");
        Assert.True(asset.Level < asset.maxLevel, "a full run must not reach the cap");
    }
}
