/*
 * Checks the plain data side of the skills: level records, per-level descriptions, cloned entries
 * and the catalogue lookup. Each test builds its own objects in memory, through a factory for a
 * skill with three level records or one for an entry that has only an English name. Most cases sit
 * at the limits of the data, where a lookup has to answer with zeros, a wrapped index or an
 * identifier and must not throw. The cloning tests change the copy and then read the source, so a
 * shared reference shows up as a changed source.
 */
using GlimmerVigil.Skills;

namespace GlimmerVigil.Tests.Skills.Catalogue;

public class SkillModelTests
{
    /// <summary>
    /// The valid levels are 0 to 2. Damage differs in each record so a wrong index is visible, and
    /// only the last record sets bulletNumber and targetType.
    /// </summary>
    private static SkillData ThreeLevels() => new()
    {
        skillID = "SA002",
        skillLevelDatas =
        [
            new SkillLevelData { damagePercent = 100, coolDown = 2 },
            new SkillLevelData { damagePercent = 200, coolDown = 1.5f },
            new SkillLevelData { damagePercent = 300, coolDown = 1, bulletNumber = 3, targetType = TargetType.B },
        ],
    };

    /// <summary>
    /// -1 and 3 are the nearest misses on either side of the valid levels 0 to 2; the two extremes
    /// would expose index arithmetic that overflows.
    /// </summary>
    [Theory]
    [InlineData(-1)]
    [InlineData(3)]
    [InlineData(4)]
    [InlineData(int.MinValue)]
    [InlineData(int.MaxValue)]
    public void A_level_outside_the_records_reads_as_all_zero(int level)
    {
        Assert.Equal(default, ThreeLevels().GetLevelSkillData(level));
        // A null record list must read like a level out of range, even for level 0, which is
        // otherwise the first valid one.
        Assert.Equal(default, new SkillData { skillLevelDatas = null! }.GetLevelSkillData(0));
    }

    [Fact]
    public void A_level_inside_the_records_reads_that_record()
    {
        var data = ThreeLevels();
        // The level is a zero-based index, so 2 reads the third record, the one with 300 percent
        // damage.
        var top = data.GetLevelSkillData(2);
        Assert.Equal(300f, top.damagePercent);
        Assert.Equal(3, top.bulletNumber);
        Assert.Equal(TargetType.B, top.targetType);
        Assert.Equal(200f, data.GetLevelSkillData(1).damagePercent);
    }

    /// <summary>
    /// From zero up the index is level % 3, so 4 gives 1 and 11 gives 2. Negative levels are
    /// clamped, not wrapped: -1 gives 0, where wrapping backwards would give 2.
    /// </summary>
    [Theory]
    [InlineData(-3, 0)]
    [InlineData(-1, 0)]
    [InlineData(0, 0)]
    [InlineData(2, 2)]
    [InlineData(3, 0)]
    [InlineData(4, 1)]
    [InlineData(11, 2)]
    public void Descriptions_wrap_around_and_negative_levels_count_as_the_first(int level, int expectedIndex)
    {
        var item = new Data_Item_Skill();
        item.Add_Data_Des_EN(["one", "two", "three"]);
        item.Add_Data_Des_VI(["một", "hai", "ba"]);
        Assert.Equal(new[] { "one", "two", "three" }[expectedIndex], item.Get_Descriptions_EN(level));
        Assert.Equal(new[] { "một", "hai", "ba" }[expectedIndex], item.Get_Descriptions_VI(level));
    }

    [Fact]
    public void An_entry_without_descriptions_reads_empty_and_adding_replaces()
    {
        var item = new Data_Item_Skill();
        // With no descriptions there is no count to wrap by, so the lookup needs a separate answer
        // for this case.
        Assert.Equal("", item.Get_Descriptions_EN(2));

        item.Add_Data_Des_EN(["a", "b"]);
        item.Add_Data_Des_EN(["c"]);
        Assert.Equal(["c"], item.descriptions_EN);
        // The entry is handed its own list. Clearing the stored list before reading the argument
        // would lose "c", so the new contents have to be taken first.
        item.Add_Data_Des_EN(item.descriptions_EN);
        Assert.Equal(["c"], item.descriptions_EN);
    }

    [Fact]
    public void A_cloned_entry_has_the_given_level_and_shares_nothing_with_its_source()
    {
        var source = new Data_Item_Skill
        {
            name_Skill_EN = "Spin",
            name_Skill_VI = "Vòng xoáy",
            model_Item_Skill = new Model_Item_Spell(Type_Skill.SA007, 0),
            icon_Sprite = "gui/spells/transmutation/blade_hands",
        };
        source.Add_Data_Des_EN(["x", "y"]);
        source.Add_Data_Des_VI(["x-vi", "y-vi"]);

        var copy = Utils.Clone_Data_Item_Skill(source, 4);
        // Each part that could be held by reference is changed in a different way: one list grows,
        // the other is emptied and the model gets another type. The asserts on the source below
        // fail if any of them is shared.
        copy.descriptions_EN.Add("z");
        copy.descriptions_VI.Clear();
        copy.model_Item_Skill.type_Skill = Type_Skill.SA001;

        Assert.Equal(("Spin", "Vòng xoáy", "gui/spells/transmutation/blade_hands"), (copy.name_Skill_EN, copy.name_Skill_VI, copy.icon_Sprite));
        Assert.Equal(4, copy.model_Item_Skill.level);
        Assert.Equal(["x", "y"], source.descriptions_EN);
        Assert.Equal(["x-vi", "y-vi"], source.descriptions_VI);
        Assert.Equal((Type_Skill.SA007, 0), (source.model_Item_Skill.type_Skill, source.model_Item_Skill.level));
    }

    [Fact]
    public void Slot_models_copy_by_value_and_empty_slots_are_none()
    {
        var slot = new Model_Item_Spell(Type_Skill.SB002, 3);
        var copy = Utils.Clone_Item_Magic(slot);
        copy.level = 5;
        Assert.Equal(3, slot.level);
        Assert.Equal(Type_Skill.SB002, copy.type_Skill);

        foreach (var empty in new[] { Utils.Clone_Item_Hide_Magic_Spell(), Utils.Clone_Item_Hide_Magic_Buff(), new Model_Item_Spell() })
            Assert.Equal((Type_Skill.None, 0), (empty.type_Skill, empty.level));
        // The models can be written to, as copy.level shows above, so two empty slots must not
        // hold the same object or filling one would fill the other.
        Assert.NotSame(Utils.Clone_Item_Hide_Magic_Spell(), Utils.Clone_Item_Hide_Magic_Spell());
    }

    private static Data_Item_Skill Named(string name) => new() { name_Skill_EN = name };

    /// <summary>
    /// The index is the number in the identifier less one, modulo the length of the list for that
    /// kind. With a single super entry SSA06 gives 5 % 1 = 0, the same entry as SSA01. The coin and
    /// the healing have fields of their own and use no index.
    /// </summary>
    [Theory]
    [InlineData(Type_Skill.SA001, "spell 0")]
    [InlineData(Type_Skill.SA003, "spell 0")] // two spell entries: index 2 wraps to 0
    [InlineData(Type_Skill.SA002, "spell 1")]
    [InlineData(Type_Skill.SB001, "buff 0")]
    [InlineData(Type_Skill.SB007, "buff 6")]
    [InlineData(Type_Skill.SB008, "buff 0")] // seven buff entries: index 7 wraps to 0
    [InlineData(Type_Skill.SSA01, "super 0")]
    [InlineData(Type_Skill.SSA06, "super 0")]
    [InlineData(Type_Skill.Coin, "coin")]
    [InlineData(Type_Skill.Restore_HP, "heal")]
    public void The_catalogue_finds_an_entry_by_kind_and_position(Type_Skill type, string expected)
    {
        var manager = new Data_Manager_Skill
        {
            m_Data_Item_Coin = Named("coin"),
            m_Data_Item_Restore_HP = Named("heal"),
            m_All_Data_Skill_Spells = [Named("spell 0"), Named("spell 1")],
            m_All_Data_Skill_Buffs = [Named("buff 0"), Named("buff 1"), Named("buff 2"), Named("buff 3"), Named("buff 4"), Named("buff 5"), Named("buff 6")],
            m_All_Data_Skill_Supers = [Named("super 0")],
        };
        Assert.Equal(expected, manager.Get_Data_Skill(type).name_Skill_EN);
    }

    [Fact]
    public void An_empty_catalogue_shows_identifiers_instead_of_failing()
    {
        // With empty lists there is no length to wrap by, so the lookup has to make up an entry
        // whose name and descriptions are the identifier itself.
        var empty = new Data_Manager_Skill();
        Assert.Equal("SA004", empty.Get_Data_Skill(Type_Skill.SA004).name_Skill_EN);
        Assert.Equal("SSA02", empty.Get_Data_Skill(Type_Skill.SSA02).Get_Descriptions_VI(0));

        var fallback = Data_Manager_Skill.Create_Identifiers_Only();
        Assert.Equal("SB006", fallback.Get_Data_Skill(Type_Skill.SB006).name_Skill_VI);
        // A made-up entry must still carry the requested type in its model, not just a readable
        // name.
        Assert.Equal(Type_Skill.Restore_HP, fallback.Get_Data_Skill(Type_Skill.Restore_HP).model_Item_Skill.type_Skill);
    }
}
