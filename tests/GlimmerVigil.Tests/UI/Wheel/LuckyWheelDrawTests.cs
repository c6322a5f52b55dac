using GlimmerVigil.Skills;
using GlimmerVigil.Tests.Skills.Catalogue;
using GlimmerVigil.UI;
using Prize = GlimmerVigil.Skills.Model_Item_Skill;

namespace GlimmerVigil.Tests.UI.Wheel;

/// <summary>The prize draw alone, with no screen and no host.</summary>
public sealed class LuckyWheelDrawTests
{
    private static Dictionary<string, int> Counts(LuckyWheelDraw draw) =>
        draw.Ring.GroupBy(p => $"{p.type_Skill}@{p.level}").ToDictionary(g => g.Key, g => g.Count());

    [Fact]
    public void The_ring_repeats_what_can_still_grow_and_offers_a_super_spell_only_when_it_can_be_made()
    {
        // A spell to grow, a full buff (nothing to grow), a five-star spell whose buff is owned.
        var owned = new FullStarTests.Owned()
            .With(Type_Skill.SA001, 2).With(Type_Skill.SB007, 5).With(Type_Skill.SA002, 5).With(Type_Skill.SB008, 1);
        var draw = new LuckyWheelDraw();
        draw.Fill(owned, () => false, _ => true);
        Assert.Equal(LuckyWheelDraw.Slots, draw.Ring.Count);
        Assert.Equal(new Dictionary<string, int> { ["SA001@2"] = 6, ["SSA02@5"] = 5, ["SB008@1"] = 5 }, Counts(draw));
        Assert.Equal([Type_Skill.SSA02], draw.Supers);

        // Filled again: the last ring and its super spells are gone, and an unmakeable super is no prize.
        draw.Fill(owned, () => false, _ => false);
        Assert.Equal(new Dictionary<string, int> { ["SA001@2"] = 8, ["SB008@1"] = 8 }, Counts(draw));
        Assert.Empty(draw.Supers);
    }

    public static TheoryData<string, FullStarTests.Owned?, bool> AllCoins => new()
    {
        { "no registry", null, false },
        { "nothing owned", new FullStarTests.Owned(), false },
        { "everything at full stars", new FullStarTests.Owned().With(Type_Skill.SA001, 3), true },
        // A five-star spell without its buff has no super spell to offer and nothing else grows.
        { "nothing left to offer", new FullStarTests.Owned().With(Type_Skill.SA001, 5), false },
    };

    [Theory]
    [MemberData(nameof(AllCoins))]
    public void A_ring_with_nothing_to_grow_is_all_coins(string why, FullStarTests.Owned? owned, bool full)
    {
        var draw = new LuckyWheelDraw();
        draw.Fill(owned, () => full, _ => true);
        Assert.True(draw.Ring.Count == LuckyWheelDraw.Slots && draw.Ring.All(p => p.type_Skill == Type_Skill.Coin), why);
        Assert.Empty(draw.Supers);
    }

    [Theory]
    [InlineData(1, 0, new[] { 0 })]
    [InlineData(3, 14, new[] { 14, 4, 9 })]
    [InlineData(5, 7, new[] { 7, 10, 13, 1, 4 })]
    public void Selectors_are_spread_round_the_ring_and_step_round_its_first_fifteen_slots(int count, int first, int[] expected)
    {
        var draw = new LuckyWheelDraw();
        draw.Reset(count);
        draw.Place(first);
        Assert.Equal(expected, draw.Heads);
        // Slot 15 is never under a moving selector: the step after 14 is 0.
        draw.Heads[0] = LuckyWheelDraw.HeadRing - 1;
        Assert.Equal(0, draw.Step(0));
    }

    [Fact]
    public void Standing_moves_one_selector_per_super_spell_on_to_the_next_super_slot()
    {
        var draw = new LuckyWheelDraw();
        for (int i = 0; i < LuckyWheelDraw.Slots; i++) draw.Ring.Add(new Prize(Type_Skill.SA001, i));
        draw.Ring[15] = new Prize(Type_Skill.SSA01, 5);
        draw.Supers.Add(Type_Skill.SSA01);
        draw.Reset(3);
        draw.Heads[0] = 3; draw.Heads[1] = 8; draw.Heads[2] = 12;
        draw.Stand();
        Assert.Equal([15, 8, 12], draw.Heads);
        Assert.Equal([Type_Skill.SSA01, Type_Skill.SA001, Type_Skill.SA001], draw.Prizes().Select(p => p.type_Skill));
        Assert.Equal([5, 8, 12], draw.Prizes().Select(p => p.level));

        // No super spell offered: the selectors stay where they stood.
        draw.Supers.Clear();
        draw.Heads[0] = 3;
        draw.Stand();
        Assert.Equal([3, 8, 12], draw.Heads);
    }

    [Fact]
    public void A_selector_past_the_ring_wins_coins()
    {
        var draw = new LuckyWheelDraw();
        draw.Reset(1);
        Assert.Equal(Type_Skill.Coin, Assert.Single(draw.Prizes()).type_Skill);
    }
}
