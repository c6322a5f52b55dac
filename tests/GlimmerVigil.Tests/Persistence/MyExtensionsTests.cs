/*
 * Tests the extension methods that write times into text, shuffle lists and switch objects on or
 * off. Shuffle draws from the static MyExtensions.Generator, so the shuffle tests replace it with
 * a ScriptedRandom that returns chosen draws and counts them. The class keeps the previous
 * generator when it is constructed and puts it back in Dispose, which xUnit calls after each test.
 */
using System.Text;
using GlimmerVigil.Host;
using GlimmerVigil.Host.UI;
using GlimmerVigil.Persistence;

namespace GlimmerVigil.Tests.Persistence;

public sealed class MyExtensionsTests : IDisposable
{
    /// <summary>
    /// Read before the test body runs, so it holds the generator that was in place before any
    /// replacement.
    /// </summary>
    private readonly Random _saved = MyExtensions.Generator;

    public void Dispose() => MyExtensions.Generator = _saved;

    /// <summary>
    /// Whole hours are dropped: 3725 s is 1 h 2 min 5 s and shows as 02:05, and 3600 shows as
    /// 00:00. Negative times also show as 00:00.
    /// </summary>
    [Theory]
    [InlineData(0, "00:00")]
    [InlineData(59, "00:59")]
    [InlineData(61, "01:01")]
    [InlineData(1200, "20:00")]
    [InlineData(3600, "00:00")]
    [InlineData(3725, "02:05")]
    [InlineData(-3, "00:00")]
    public void TimeTextShowsMinutesAndSecondsWithoutHours(int seconds, string shown)
    {
        using var world = new TestWorld();
        var clock = new GameObject("clock");
        var label = clock.AddComponent<Text>();
        var worldText = clock.AddComponent<TextRenderer>();
        // Starts with text in it, so a method that appended would give "old00:59" and fail.
        var builder = new StringBuilder("old");

        label.Set_Text_To_Time(seconds);
        worldText.Set_Text_To_Time(seconds);
        builder.Set_Text_To_Time(seconds);

        Assert.Equal(shown, label.text);
        Assert.Equal(shown, worldText.text);
        Assert.Equal(shown, builder.ToString());
        ((Text?)null).Set_Text_To_Time(seconds); // a missing text is left alone
    }

    [Fact]
    public void ShuffleKeepsEveryElementAndDrawsOncePerStepDown()
    {
        var counting = new ScriptedRandom();
        MyExtensions.Generator = counting;
        var list = Enumerable.Range(0, 50).ToList();

        list.Shuffle();

        Assert.Equal(Enumerable.Range(0, 50), list.Order());
        // Fifty elements need 49 draws, because the last remaining position has nothing left to
        // swap with.
        Assert.Equal(49, counting.Draws);
    }

    [Theory]
    [InlineData(0)]
    [InlineData(1)]
    public void ShortListsAreLeftAloneAndDrawNothing(int count)
    {
        var counting = new ScriptedRandom();
        MyExtensions.Generator = counting;
        var list = Enumerable.Range(7, count).ToList();

        list.Shuffle();

        Assert.Equal(Enumerable.Range(7, count), list);
        Assert.Equal(0, counting.Draws);
    }

    [Theory]
    [InlineData(0, "b,a")]
    [InlineData(1, "a,b")]
    public void TwoElementsSwapExactlyWhenTheDrawPicksTheFirst(int draw, string after)
    {
        // For two elements the single draw is 0 or 1: 0 exchanges them, 1 swaps the last element
        // with itself and keeps the order.
        MyExtensions.Generator = new ScriptedRandom(draw);
        var list = new List<string> { "a", "b" };

        list.Shuffle();

        Assert.Equal(after, string.Join(",", list));
    }

    [Fact]
    public void SetActiveSwitchesAnObjectAndIgnoresAMissingOne()
    {
        using var world = new TestWorld();
        var go = new GameObject("panel");

        go.Set_Active(false);
        Assert.False(go.ActiveSelf);
        go.Set_Active(true);
        Assert.True(go.ActiveSelf);
        ((GameObject?)null).Set_Active(true);
    }

    /// <summary>Hands out the given draws (then zeros) and counts them.</summary>
    private sealed class ScriptedRandom(params int[] draws) : Random
    {
        public int Draws { get; private set; }

        public override int Next(int maxValue)
        {
            int value = Draws < draws.Length ? draws[Draws] : 0;
            Draws++;
            // A scripted draw outside the range Shuffle asked for fails the test here, not later
            // as an index error.
            Assert.InRange(value, 0, maxValue - 1);
            return value;
        }
    }
}
