/*
 * Checks the static helpers on Utils that turn text into skills, tell the kinds apart, link a
 * spell with its buff and super, and filter lists of owned skills. The kind lies in the enum's
 * number: spells are 0 to 7, buffs 100 to 107 and supers 200 to 207. The tests share no state and
 * need no order; each calls the helpers directly and compares the answers with values written out
 * by hand.
 */
using GlimmerVigil.Skills;

namespace GlimmerVigil.Tests.Skills.Catalogue;

public class SkillIdentifierTests
{
    /// <summary>
    /// Coin, Restore_HP and None are real enum names, yet they must not parse as skills. Enum.Parse
    /// would accept "204" and " SA001", so the lookup has to be stricter than that. Null gives None
    /// instead of an exception.
    /// </summary>
    [Theory]
    [InlineData("SA001", Type_Skill.SA001)]
    [InlineData("SA008", Type_Skill.SA008)]
    [InlineData("SB004", Type_Skill.SB004)]
    [InlineData("SSA05", (Type_Skill)204)]
    [InlineData("SSA08", Type_Skill.SSA08)]
    [InlineData("Coin", Type_Skill.None)]
    [InlineData("Restore_HP", Type_Skill.None)]
    [InlineData("None", Type_Skill.None)]
    [InlineData("sa001", Type_Skill.None)]
    [InlineData("SSA5", Type_Skill.None)]
    [InlineData("SA009", Type_Skill.None)]
    [InlineData("204", Type_Skill.None)]
    [InlineData(" SA001", Type_Skill.None)]
    [InlineData("", Type_Skill.None)]
    [InlineData(null, Type_Skill.None)]
    public void Only_the_exact_name_of_one_of_the_24_skills_is_an_identifier(string? text, Type_Skill expected)
    {
        Assert.Equal(expected, Utils.Get_Type_Skill_By_Id(text));
        // The text overload must agree with the parsed skill: true for "SSA08", false for "SA008".
        Assert.Equal(expected is >= Type_Skill.SSA01 and <= Type_Skill.SSA08, Utils.Check_Is_Super(text));
    }

    /// <summary>
    /// Each range is tried at both ends and one step outside, so 7 is a spell and 8 is nothing. C#
    /// lets any int be cast to an enum, so the helpers must cope with numbers that have no name.
    /// </summary>
    [Theory]
    [InlineData(-1, false, false, false)]
    [InlineData(0, true, false, false)]
    [InlineData(7, true, false, false)]
    [InlineData(8, false, false, false)]
    [InlineData(99, false, false, false)]
    [InlineData(100, false, true, false)]
    [InlineData(107, false, true, false)]
    [InlineData(108, false, false, false)]
    [InlineData(199, false, false, false)]
    [InlineData(200, false, false, true)]
    [InlineData(207, false, false, true)]
    [InlineData(208, false, false, false)]
    [InlineData(500, false, false, false)]
    [InlineData(501, false, false, false)]
    public void Kind_tests_are_exact_ranges(int value, bool spell, bool buff, bool super)
    {
        var t = (Type_Skill)value;
        Assert.Equal(spell, Utils.Check_Is_Skill_Spells(t));
        Assert.Equal(buff, Utils.Check_Is_Skill_Buffs(t));
        Assert.Equal(super, Utils.Check_Is_Super(t));
        // Only spells and buffs belong to a pool: 7 expects Skill_A, 107 expects Skill_B, and the
        // super 207 expects None just as 8 does.
        Assert.Equal(spell ? Type_Pool.Skill_A : buff ? Type_Pool.Skill_B : Type_Pool.None, Utils.Get_Type_Pool(t));
    }

    /// <summary>
    /// Supers share their spell's position but buffs do not: SA001 goes with SB007 and SA003 with
    /// SB002. The eight rows use each buff and super once, which is what lets the links be followed
    /// back.
    /// </summary>
    [Theory]
    [InlineData(Type_Skill.SA001, Type_Skill.SB007, Type_Skill.SSA01)]
    [InlineData(Type_Skill.SA002, Type_Skill.SB008, Type_Skill.SSA02)]
    [InlineData(Type_Skill.SA003, Type_Skill.SB002, Type_Skill.SSA03)]
    [InlineData(Type_Skill.SA004, Type_Skill.SB005, Type_Skill.SSA04)]
    [InlineData(Type_Skill.SA005, Type_Skill.SB006, Type_Skill.SSA05)]
    [InlineData(Type_Skill.SA006, Type_Skill.SB003, Type_Skill.SSA06)]
    [InlineData(Type_Skill.SA007, Type_Skill.SB004, Type_Skill.SSA07)]
    [InlineData(Type_Skill.SA008, Type_Skill.SB001, Type_Skill.SSA08)]
    public void Each_spell_links_to_its_buff_and_super_and_back(Type_Skill spell, Type_Skill buff, Type_Skill super)
    {
        Assert.Equal(buff, Utils.Get_TypeBuff_Connect_With_Spell(spell));
        Assert.Equal(spell, Utils.Get_Spell_Connect_With_Buff(buff));
        Assert.Equal(super, Utils.Get_Super_Skill(spell));
        // A super passed in comes back unchanged, which is why LinksOfTheWrongKind has no super
        // among its "super of" rows.
        Assert.Equal(super, Utils.Get_Super_Skill(super));
        Assert.Equal(spell, Utils.Get_Skill_Connect_With_Super(super));
    }

    public static TheoryData<string, Type_Skill, Type_Skill> LinksOfTheWrongKind => new()
    {
        { "buff of", Type_Skill.SB001, Type_Skill.None },
        { "buff of", Type_Skill.SSA01, Type_Skill.None },
        { "buff of", Type_Skill.Coin, Type_Skill.None },
        { "buff of", Type_Skill.None, Type_Skill.None },
        { "spell of buff", Type_Skill.SA001, Type_Skill.None },
        { "spell of buff", Type_Skill.SSA07, Type_Skill.None },
        { "spell of buff", Type_Skill.Restore_HP, Type_Skill.None },
        { "super of", Type_Skill.SB002, Type_Skill.None },
        { "super of", Type_Skill.Coin, Type_Skill.None },
        { "super of", Type_Skill.None, Type_Skill.None },
        { "spell of super", Type_Skill.SA001, Type_Skill.None },
        { "spell of super", Type_Skill.SB003, Type_Skill.None },
        { "spell of super", Type_Skill.Restore_HP, Type_Skill.None },
    };

    [Theory]
    [MemberData(nameof(LinksOfTheWrongKind))]
    public void A_link_asked_of_the_wrong_kind_is_none(string link, Type_Skill input, Type_Skill expected)
    {
        // The last arm serves "spell of super" but would also catch a misspelt link, so a new row
        // must repeat one of these names exactly.
        var result = link switch
        {
            "buff of" => Utils.Get_TypeBuff_Connect_With_Spell(input),
            "spell of buff" => Utils.Get_Spell_Connect_With_Buff(input),
            "super of" => Utils.Get_Super_Skill(input),
            _ => Utils.Get_Skill_Connect_With_Super(input),
        };
        Assert.Equal(expected, result);
    }

    [Fact]
    public void Filters_keep_input_order_and_duplicates_and_return_new_lists()
    {
        var owned = new List<Type_Skill>
        {
            Type_Skill.SB003, Type_Skill.SA004, Type_Skill.SSA02, Type_Skill.Coin, Type_Skill.SA001,
            Type_Skill.SB001, Type_Skill.SA004, Type_Skill.None, Type_Skill.SSA08, Type_Skill.SB003,
        };

        var spells = Utils.Convert_To_Type_Magic_Spell(owned);
        Assert.Equal([Type_Skill.SA004, Type_Skill.SA001, Type_Skill.SA004], spells);
        Assert.Equal([Type_Skill.SA004, Type_Skill.SSA02, Type_Skill.SA001, Type_Skill.SA004, Type_Skill.SSA08],
            Utils.Convert_To_Type_Magic_Spell_And_Super(owned));
        Assert.Equal([Type_Skill.SB003, Type_Skill.SB001, Type_Skill.SB003], Utils.Convert_To_Type_Magic_Buff(owned));
        // Supers count as spells here and duplicates count again: SA004, SSA02, SA001, SA004 and
        // SSA08 make 5.
        Assert.Equal(5, Utils.Get_Sum_Spell(owned));

        // Emptying the result must leave the ten owned entries in place, which fails if a filter
        // hands back or edits its input.
        spells.Clear();
        Assert.Equal(10, owned.Count);
        Assert.Empty(Utils.Convert_To_Type_Magic_Buff(new List<Type_Skill>()));
    }
}
