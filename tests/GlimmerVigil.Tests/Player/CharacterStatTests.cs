/*
 * Checks how a stat combines its modifiers, how its value follows later changes, and how the skin
 * loader dresses a figure. The stat tests need no world: they build a CharacterStat, add modifiers
 * and read Value, which depends on each modifier's type and order. The loader test needs a
 * RunFixture, because it saves a skin choice and then builds a figure from components.
 */
using GlimmerVigil.Host;
using GlimmerVigil.Persistence;
using GlimmerVigil.Player;
using GlimmerVigil.Tests.Run;

namespace GlimmerVigil.Tests.Player;

public sealed class CharacterStatTests
{
    /// <summary>
    /// Each row holds the base value, the modifiers in the order they are added, and the expected
    /// value. The row with two separate PercentAdd runs gives 10 x 1.5 x 2 x 1.5 = 45, and the last
    /// gives 1 + 0.123456 = 1.123456, expected as 1.1235.
    /// </summary>
    public static TheoryData<float, (float value, StatModType type, int order)[], float> Cases => new()
    {
        { 10f, [], 10f },
        { 10f, [(5f, StatModType.Flat, 100)], 15f },
        // A run of PercentAdd sums before it multiplies: 10 x (1 + 0.1 + 0.2), not x 1.1 x 1.2.
        { 10f, [(0.1f, StatModType.PercentAdd, 200), (0.2f, StatModType.PercentAdd, 200)], 13f },
        { 10f, [(0.1f, StatModType.PercentMult, 300), (0.2f, StatModType.PercentMult, 300)], 13.2f },
        // Sorted by order whatever the order of adding: (10 + 5) x 1.5 x 2.
        { 10f, [(1f, StatModType.PercentMult, 300), (0.5f, StatModType.PercentAdd, 200), (5f, StatModType.Flat, 100)], 45f },
        // A PercentAdd ordered after a PercentMult is a run of its own.
        { 10f, [(0.5f, StatModType.PercentAdd, 200), (1f, StatModType.PercentMult, 300), (0.5f, StatModType.PercentAdd, 400)], 45f },
        { 1f, [(0.123456f, StatModType.Flat, 100)], 1.1235f },
    };

    [Theory]
    [MemberData(nameof(Cases))]
    public void The_value_applies_the_modifiers_in_order_and_rounds_to_four_places(float baseValue, (float value, StatModType type, int order)[] mods, float expected)
    {
        var stat = new CharacterStat(baseValue);
        foreach (var (v, t, o) in mods) stat.AddModifier(new StatModifier(v, t, o));
        Assert.Equal(expected, stat.Value, 4);
    }

    [Fact]
    public void Removing_by_source_takes_only_that_sources_modifiers_and_the_value_follows_every_change()
    {
        var stat = new CharacterStat(100f);
        object buff = new(), other = new();
        var mine = new StatModifier(0.5f, StatModType.PercentAdd, buff);
        stat.AddModifier(mine);
        stat.AddModifier(new StatModifier(10f, StatModType.Flat, other));
        // The flat 10 applies first although it was added second: (100 + 10) x 1.5 = 165, where
        // the order of adding would give 160.
        Assert.Equal(165f, stat.Value, 4);
        stat.BaseValue = 200f;
        // Value has already been read once, so a result kept from before the base changed would
        // fail here: (200 + 10) x 1.5 = 315.
        Assert.Equal(315f, stat.Value, 4);
        Assert.True(stat.RemoveAllModifiersFromSource(buff));
        // The modifier went with its source, so removing it by reference finds nothing; what
        // remains is 200 + 10 = 210.
        Assert.False(stat.RemoveModifier(mine));
        Assert.Equal(210f, stat.Value, 4);
        Assert.False(stat.RemoveAllModifiersFromSource(buff));
    }

    [Fact]
    public void A_figure_dressed_by_the_skin_loader_wears_the_skin_in_use()
    {
        using var run = new RunFixture();
        // The choice is saved before the figure is built. No step follows Build, so the loader has
        // to have applied the skin by the time Build returns, using the fields the callback fills
        // in after adding it.
        DataSaved.Set_Using_Skin(3);
        var skins = PlayerData.Load().skins;
        var loader = run.W.Build(() =>
        {
            var go = new GameObject("figure");
            var visual = go.AddComponent<CharacterVisual>();
            visual.spriteRenderer = go.AddComponent<SpriteRenderer>();
            var l = go.AddComponent<LoadPlayerSkin>();
            l.skeletonVisual = visual;
            l.playerAnimator = go.AddComponent<CharacterAnimator>();
            l.skinDatas = skins.Select(s => s.sprite).ToArray();
            l.animatorControllers = skins;
            return l;
        });
        Assert.Equal(skins[3].sprite, loader.skeletonVisual!.spriteRenderer!.sprite!.Name);
        Assert.Equal(skins[3].runStepRate, loader.playerAnimator!.runStepRate);
    }
}
