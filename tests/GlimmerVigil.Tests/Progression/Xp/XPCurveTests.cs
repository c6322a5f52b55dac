/*
 * Pins the numbers each XP curve gives for a level, then how the two accountings turn the same
 * curve into starting points, totals and levels. The last test covers the bound on searching a
 * curve whose requirement stays at 0.
 */
using GlimmerVigil.Progression;

namespace GlimmerVigil.Tests.Progression.Xp;

public class XPCurveTests
{
    /// <summary>
    /// The extreme modifiers fix the result of converting a float outside the int range: infinity
    /// gives int.MinValue, and the zero modifier gives int.MinValue + 2.
    /// </summary>
    public static TheoryData<DataXPFormula, int, int> Formulas => new()
    {
        { new DataXPFormulaFlat(), 7, 700 },
        { new DataXPFormulaSquare(), 1, 22 },
        { new DataXPFormulaSquare(), 2, 42 },
        { new DataXPFormulaSquare(), 3, 62 },
        { new DataXPFormulaSquare(), 4, 82 },
        { new DataXPFormulaSquare { growthModifier = 0f }, 1, -2147483646 },
        { new DataXPFormulaExponential(), 3, 900 },
        { new DataXPFormulaGrowth(), 1, 50 },
        { new DataXPFormulaGrowth(), 2, 200 },
        { new DataXPFormulaGrowth(), 3, 450 },
        { new DataXPFormulaGrowth { growthModifier = float.PositiveInfinity }, 1, int.MinValue },
        { new DataXPFormulaDnD(), 1, 0 },
    };

    [Theory]
    [MemberData(nameof(Formulas))]
    public void Each_curve_gives_its_documented_value(DataXPFormula curve, int level, int expected) =>
        Assert.Equal(expected, curve.Formula(level));

    [Theory]
    // accounting, StartingXP(3), TotalXP(3), DifferenceXP(3), MaxLevelAcquiredXP(10), Level(99), Level(100), Level(250)
    [InlineData(XPAccounting.Normal, 200, 300, 100, 900, 1, 2, 3)]
    [InlineData(XPAccounting.Alternative, 0, 600, 300, 4500, 1, 2, 2)]
    public void The_flat_curve_reads_differently_in_each_accounting(XPAccounting accounting, int starting, int total, int difference, int max, int l99, int l100, int l250)
    {
        var r = XPRig.Flat(accounting);
        var f = r.selectedXPFormula!;
        // Normal treats 300 as a running total, so level 3 starts at 200. Alternative pays each
        // level separately: 100 + 200 + 300 = 600 in total, and 100 up to 900 adds up to 4500.
        Assert.Equal((starting, total, difference, max), (f.StartingXP(3, r), f.TotalXP(3, r), f.DifferenceXP(3, r), f.MaxLevelAcquiredXP(10, r)));
        Assert.Equal((300, 200), (f.RequiredXP(3), f.PreviousRequiredXP(3)));
        Assert.Equal((l99, l100, l250), (f.Level(99, r), f.Level(100, r), f.Level(250, r)));
    }

    [Fact]
    public void Level_of_a_curve_that_never_climbs_stops_searching()
    {
        var r = new DataXPReceiveNormal { selectedXPFormula = new DataXPFormulaDnD() };
        // With no table the requirement is 0 at every level, so 5 XP would always be enough and
        // the search would not end without the limit.
        Assert.Equal(DataXPFormula.LevelSearchLimit, r.selectedXPFormula.Level(5, r));
    }
}
