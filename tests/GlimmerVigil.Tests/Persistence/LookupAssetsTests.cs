/*
 * Checks the lookup tables for highlight colours, map icons and icon ratios. The first tests build
 * tiny tables in memory whose entries reveal which index was read, so wrapping and fallback show
 * up in the returned value. The last two run Validate, which appends to a list the caller owns, so
 * one list collects the problems of several tables. The authored tables must add nothing to it and
 * name sprites that exist on disk, while broken ones must report each faulty field.
 */
using GlimmerVigil.Host;
using GlimmerVigil.Persistence;

namespace GlimmerVigil.Tests.Persistence;

public sealed class LookupAssetsTests
{
    [Theory]
    [InlineData(Status_Highlight.Status_1, 9, 0)]
    [InlineData(Status_Highlight.None, 9, 8)]
    [InlineData(Status_Highlight.Status_5, 4, 0)]
    [InlineData(Status_Highlight.None, 3, 2)]
    public void HighlightColoursWrapByTheTableLength(Status_Highlight status, int colours, int expected)
    {
        // The red channel holds a tenth of the index, so the colour read back tells which entry
        // was chosen. None lands on 8 of 9 entries and, wrapped, on 2 of 3, since 8 % 3 = 2.
        var table = new Data_Color { m_All_Color_Status_Highlighs = Enumerable.Range(0, colours).Select(i => new Color(i / 10f, 0, 0)).ToArray() };
        Assert.Equal(expected / 10f, table.Get_Color_Highlight(status).r);
    }

    [Fact]
    public void MapIconsWrapByTheTableLength()
    {
        var home = new Data_Sprite_Home { m_All_Icon_Map = ["a", "b", "c"] };
        // With three names, 3 wraps to 0 and 7 to 1, giving "a" and "b".
        Assert.Equal(["a", "c", "a", "b"], new[] { 0, 2, 3, 7 }.Select(home.Get_Icon_Map_Name));
    }

    [Fact]
    public void IconRatiosAreReadBySlotAndASuperWearsItsSpellsShape()
    {
        using var world = new TestWorld();
        var ratio = new Data_Ratio
        {
            m_Ratio_H_W_Icon_Magic_Spells = [0.5f, 0.75f],
            m_Ratio_H_W_Icon_Magic_Buffs = [1.25f, 1.5f],
        };

        Assert.Equal(0.75f, ratio.Get_Ratio_H_W_Icon_Magic_Spell(1));
        Assert.Equal(1.5f, ratio.Get_Ratio_H_W_Icon_Magic_Buff(101));
        // Super 201 reads slot 1 of the spell table (0.75), just as buff 101 reads slot 1 of the
        // buff table (1.5).
        Assert.Equal(0.75f, ratio.Get_Ratio_H_W_Icon_Magic_Super(201));
        Assert.Equal(1f, ratio.Get_Ratio_H_W_Icon_Magic_Buff(107));
        Assert.Equal(1f, ratio.Get_Ratio_H_W_Icon_Magic_Spell(-1));
        // Both lookups that miss, 107 and -1, return 1, yet only one warning is written.
        Assert.Single(world.Warnings);
    }

    [Fact]
    public void TheAuthoredTablesAreCompleteAndPointAtRealSprites()
    {
        var problems = new List<string>();
        AuthoredLookups.Ratio().Validate(problems);
        var colours = AuthoredLookups.Color();
        colours.Validate(problems);
        var home = AuthoredLookups.Sprite_Home();
        home.Validate(problems);

        Assert.Empty(problems);
        Assert.Equal(9, colours.m_All_Color_Status_Highlighs.Length); // eight lights and the unlit one
        Assert.Equal(10, home.m_All_Icon_Map.Length);
        foreach (string name in home.m_All_Icon_Map)
            Assert.True(File.Exists(Path.Combine(ContentPaths.Sprites, name + ".png")), name);
    }

    [Fact]
    public void EmptyTablesAreReportedByField()
    {
        var problems = new List<string>();
        new Data_Ratio { m_Ratio_Bag_Coin = 0f, m_Ratio_H_W_Icon_Magic_Spells = [1f, float.NaN] }.Validate(problems);
        new Data_Color().Validate(problems);
        new Data_Sprite_Home { m_All_Icon_Map = ["ok", ""] }.Validate(problems);

        // The comparison covers order too: tables in the order validated, and bad entries with
        // their index.
        Assert.Equal(
        [
            "Data_Ratio.m_Ratio_Bag_Coin: 0 is not a positive ratio",
            "Data_Ratio.m_Ratio_H_W_Icon_Magic_Spells[1]: NaN is not a positive ratio",
            "Data_Ratio.m_Ratio_H_W_Icon_Magic_Buffs: must not be empty",
            "Data_Color.m_All_Color_Status_Highlighs: must not be empty",
            "Data_Sprite_Home.m_All_Icon_Map[1]: no sprite name",
        ], problems);
    }
}
