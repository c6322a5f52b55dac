/*
 * Checks when a player's skills count as fully starred, and that a coin reward reaches the saved
 * total. Owned stands in for the skill registry: it lists the owned skills and answers how many
 * stars each has. Every case runs through both overloads, first with the lists and registry passed
 * in, then with the registry found through the host. The rule is that at least six supers are
 * owned and that no owned buff is below five stars.
 */
using GlimmerVigil.Persistence;
using GlimmerVigil.Skills;
using GlimmerVigil.Tests.Persistence;

namespace GlimmerVigil.Tests.Skills.Catalogue;

public class FullStarTests
{
    /// <summary>A registry that knows the owned skills and their star counts.</summary>
    public sealed class Owned : ISkillRegistry
    {
        private readonly List<(Type_Skill type, int stars)> _skills = [];

        /// <summary>
        /// Adds to this same instance and returns it, so cases can be chained.
        /// </summary>
        public Owned With(Type_Skill type, int stars) { _skills.Add((type, stars)); return this; }

        /// <summary>
        /// Matches on the enum member's name, and a skill that is not owned has 0 stars.
        /// </summary>
        public int Get_Current_Level_Skill(string skillID)
        {
            foreach (var (type, stars) in _skills) if (type.ToString() == skillID) return stars;
            return 0;
        }

        public List<Type_Skill> Get_All_Type_Skill_Player() => _skills.ConvertAll(s => s.type);
    }

    /// <summary>
    /// Takes consecutive enum values from 200 upwards, each with one star; Supers(6) covers 200 to
    /// 205.
    /// </summary>
    private static Owned Supers(int count)
    {
        var owned = new Owned();
        for (int i = 0; i < count; i++) owned.With((Type_Skill)(200 + i), 1);
        return owned;
    }

    /// <summary>
    /// Owned buffs are judged, not absent ones: six supers alone pass. A five-star spell does not
    /// replace the sixth super, and one buff at four stars is enough to fail.
    /// </summary>
    public static TheoryData<string, Owned, bool> Cases => new()
    {
        { "no buffs, six supers", Supers(6), true },
        { "no buffs, five supers", Supers(5), false },
        { "five supers and a five-star spell", Supers(5).With(Type_Skill.SA006, 5), false },
        { "every buff at five, six supers", Supers(6).With(Type_Skill.SB001, 5).With(Type_Skill.SB004, 5), true },
        { "one buff at four", Supers(6).With(Type_Skill.SB001, 5).With(Type_Skill.SB004, 4), false },
        { "buffs at five, no supers", new Owned().With(Type_Skill.SB002, 5).With(Type_Skill.SA001, 5), false },
        { "nothing owned", new Owned(), false },
    };

    [Theory]
    [MemberData(nameof(Cases))]
    public void Full_stars_need_every_buff_at_five_and_six_supers(string situation, Owned owned, bool expected)
    {
        var all = owned.Get_All_Type_Skill_Player();
        // The owned types are split into buffs on one side and spells with supers on the other.
        // The situation is passed as the message, so a failure names its case.
        Assert.True(expected == Utils.Check_Is_Full_Star_Skill(Utils.Convert_To_Type_Magic_Buff(all), Utils.Convert_To_Type_Magic_Spell_And_Super(all), owned), situation);

        using var w = new TestWorld();
        w.Host.RegisterService<ISkillRegistry>(owned);
        // The overload without arguments has to reach the same answer from the registered service.
        Assert.True(expected == Utils.Check_Is_Full_Star_Skill(), situation);
    }

    [Fact]
    public void Without_a_registry_no_buff_has_stars()
    {
        using var w = new TestWorld();
        Assert.False(Utils.Check_Is_Full_Star_Skill());
        // With no registry to ask, the buff's stars count as missing and the check fails despite
        // six supers. With an empty buff list there is nothing to ask about, and the supers decide
        // alone.
        Assert.False(Utils.Check_Is_Full_Star_Skill([Type_Skill.SB001], [.. Supers(6).Get_All_Type_Skill_Player()]));
        Assert.True(Utils.Check_Is_Full_Star_Skill([], [.. Supers(6).Get_All_Type_Skill_Player()]));
    }

    [Fact]
    public void A_coin_reward_is_banked_into_the_saved_coins()
    {
        using var w = new PersistenceWorld();
        DataSaved.Set_Coin(10, false);
        // 10 saved coins and a reward of 50 make 60. The reward type with value 7 must leave that
        // total alone.
        Utils.Save_Data_Item_Reward(new Model_Reward(Type_Reward.Coin, 50));
        Assert.Equal(60, DataSaved.Get_Sum_Coin());
        Utils.Save_Data_Item_Reward(new Model_Reward((Type_Reward)7, 50));
        Assert.Equal(60, DataSaved.Get_Sum_Coin());
    }
}
