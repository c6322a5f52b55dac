/*
 * Checks how a SkillOffer turns two pools, the owned skills and a row index into at most three
 * cards. FakeRegistry holds what the character owns, written as "SA003:5" for five stars, while
 * pools are written as "SA003x4", one list entry for each level that can still be taken. Build
 * takes the snapshot of owned skills first and fills the offer from it second. Picking a card
 * needs two calls, Take on the registry and Remove_Skill_From_Pool on the offer, because the two
 * do not update each other. Random draws come from one shared generator, which is seeded before
 * each test and put back afterwards.
 */
using GlimmerVigil.Persistence;
using GlimmerVigil.Skills;

namespace GlimmerVigil.Tests.Skills.Offer;

/// <summary>The character's skills in the order taken, with their star counts; taking a super drops its spell.</summary>
internal sealed class FakeRegistry : ISkillRegistry
{
    public readonly List<(Type_Skill type, int stars)> Skills = [];

    public FakeRegistry(string owned = "")
    {
        // A token without a colon means one star, so "SA003" equals "SA003:1". Repeated names are
        // not merged, and the star lookup would then see just the first of them. An unknown name
        // throws in Enum.Parse.
        foreach (var token in owned.Split(' ', StringSplitOptions.RemoveEmptyEntries))
        {
            var parts = token.Split(':');
            Skills.Add((Enum.Parse<Type_Skill>(parts[0]), parts.Length > 1 ? int.Parse(parts[1]) : 1));
        }
    }

    /// <summary>
    /// A skill that is not owned counts as zero stars, which is why a new skill's card shows level
    /// 1.
    /// </summary>
    public int Get_Current_Level_Skill(string skillID)
    {
        foreach (var (type, stars) in Skills) if (type.ToString() == skillID) return stars;
        return 0;
    }

    /// <summary>
    /// ConvertAll builds a new list on each call, so a list fetched earlier does not change with
    /// later picks.
    /// </summary>
    public List<Type_Skill> Get_All_Type_Skill_Player() => Skills.ConvertAll(s => s.type);

    /// <summary>What a pick does to the character: a reward nothing, a super replaces its spell, anything else gains a star.</summary>
    public void Take(Type_Skill t)
    {
        if (t is Type_Skill.Coin or Type_Skill.Restore_HP) return;
        // The search for an owned entry comes before the test for a super, so taking an owned
        // super again adds a star and removes nothing. A new skill goes to the end, which keeps
        // the order of taking.
        int i = Skills.FindIndex(s => s.type == t);
        if (i >= 0) { Skills[i] = (t, Skills[i].stars + 1); return; }
        if (Utils.Check_Is_Super(t)) Skills.RemoveAll(s => s.type == Utils.Get_Skill_Connect_With_Super(t));
        Skills.Add((t, 1));
    }
}

public sealed class SkillOfferTests : IDisposable
{
    /// <summary>
    /// Field initialisers run before the constructor body, so this holds the generator from before
    /// the seeded one is put in.
    /// </summary>
    private readonly Random _saved = MyExtensions.Generator;

    /// <summary>
    /// xUnit creates a new instance of the class for each test case, so every case starts at the
    /// beginning of the same random sequence and its draws can be repeated.
    /// </summary>
    public SkillOfferTests() => MyExtensions.Generator = new Random(7);

    public void Dispose() => MyExtensions.Generator = _saved;

    /// <summary>
    /// "SA003x2 SA002" becomes SA003, SA003, SA002; no count means one entry, and an empty text
    /// gives an empty pool. The split is on a lower-case x, so a type name containing that letter
    /// could not be written here.
    /// </summary>
    private static List<Type_Skill> Pool(string text)
    {
        var list = new List<Type_Skill>();
        foreach (var token in text.Split(' ', StringSplitOptions.RemoveEmptyEntries))
        {
            var parts = token.Split('x');
            int n = parts.Length > 1 ? int.Parse(parts[1]) : 1;
            for (int i = 0; i < n; i++) list.Add(Enum.Parse<Type_Skill>(parts[0]));
        }
        return list;
    }

    private static SkillOffer Offer(FakeRegistry reg, string poolA, string poolB, int row = 0) => new()
    {
        registry = reg,
        m_Skill_A_Pool = Pool(poolA),
        m_Skill_B_Pool = Pool(poolB),
        skillLearnTreeIndex = row,
    };

    /// <summary>
    /// The snapshot has to be renewed for each offer because tests change the registry in between.
    /// Building also moves the row index on, so a test that needs the same row again sets it back
    /// first.
    /// </summary>
    private static List<Model_Item_Skill> Build(SkillOffer offer)
    {
        offer.Take_Snapshot_Owned_Skills();
        offer.Init_Data_Item_Skill_By_Pool();
        return offer.m_All_Item_Skill;
    }

    // A card is matched by kind (T spell, B buff, S super) or exactly ("SA003@2": skill and level shown).
    private static bool Matches(string expected, Model_Item_Skill card) => expected switch
    {
        "T" => Utils.Check_Is_Skill_Spells(card.type_Skill),
        "B" => Utils.Check_Is_Skill_Buffs(card.type_Skill),
        "S" => Utils.Check_Is_Super(card.type_Skill) && card.level == 0,
        _ => expected == $"{card.type_Skill}@{card.level}",
    };

    /// <summary>
    /// SA003 has four entries where the others have five: with one star already owned, as in the
    /// first rows below, four of its five levels remain.
    /// </summary>
    private const string Start = "SA002x5 SA003x4 SA008x5";
    private const string Buffs = "SB001x5 SB002x5 SB003x5 SB004x5 SB005x5 SB006x5 SB007x5 SB008x5";

    /// <summary>
    /// Cards are compared in order, and their number must match too. In the first row SA003x4 is
    /// four entries but one skill, so it fills one spell position and buffs take the other two. A
    /// super needs its spell at five stars and its partner buff owned: "SA003:5 SB002:1" makes
    /// SSA03 ready and it takes the first place even on the all-buff row, while "SA003:5 SB001:1"
    /// makes none. Fewer distinct candidates than positions give a shorter offer, and rewards
    /// appear once nothing else is left.
    /// </summary>
    public static TheoryData<string, string, string, string, int, string> Rows => new()
    {
        // situation, owned, spell pool, buff pool, row, expected cards
        { "first offer: row 0 wants three spells", "SA003:1", "SA003x4", Buffs, 0, "SA003@2 B B" },
        { "first offer of the shipped pools", "SA003:1", Start, Buffs, 0, "T T T" },
        { "row 1 prefers two spells then a buff", "SA003:2", Start, Buffs, 1, "T T B" },
        { "row 2 wants three spells", "SA003:2", Start, Buffs, 2, "T T T" },
        { "row 3 prefers two spells then a buff", "SA003:2", Start, Buffs, 3, "T T B" },
        { "row 4 prefers a spell then two buffs", "SA003:2", Start, Buffs, 4, "T B B" },
        { "row 5 wants three spells", "SA003:2", Start, Buffs, 5, "T T T" },
        { "row 6 prefers two spells then a buff", "SA003:2", Start, Buffs, 6, "T T B" },
        { "a row past the table starts it again", "SA003:2", Start, Buffs, 8, "T T T" },
        { "row 7 prefers three buffs", "SA003:2", Start, Buffs, 7, "B B B" },
        { "two supers on row 4: super, super, then a buff", "SA002:5 SB008:1 SA003:5 SB002:2", "SA008x5", Buffs, 4, "S S B" },
        { "a super takes a buff-preferring position", "SA003:5 SB002:1", Start, Buffs, 7, "SSA03@0 B B" },
        { "a spell at five without its buff has no super", "SA003:5 SB001:1", "SA008x5", "SB001x4", 0, "SA008@1 SB001@2" },
        { "spells run out: spell positions take buffs", "SA003:5", "", "SB004x5 SB005x5", 0, "B B" },
        { "buffs run out: buff positions take spells", "SA003:2", "SA003x3 SA002x5", "", 7, "T T" },
        { "nothing left: coins then healing", "SA003:5", "", "", 3, "Coin@0 Restore_HP@0" },
    };

    [Theory]
    [MemberData(nameof(Rows))]
    public void Offer_rows(string situation, string owned, string poolA, string poolB, int row, string expected)
    {
        var offer = Offer(new FakeRegistry(owned), poolA, poolB, row);
        var cards = Build(offer);
        var want = expected.Split(' ');
        // The count is checked first so that the loop below cannot index past the last card.
        Assert.True(want.Length == cards.Count, $"{situation}: {cards.Count} cards, wanted {want.Length}");
        for (int i = 0; i < want.Length; i++)
            Assert.True(Matches(want[i], cards[i]), $"{situation}: card {i} is {cards[i].type_Skill}@{cards[i].level}, wanted {want[i]}");
        // A pool holds the same skill several times, so drawing entries without regard to the
        // skill could put one skill on two cards.
        Assert.Equal(cards.Count, cards.Select(c => c.type_Skill).Distinct().Count());
        // The stored index is already wrapped: starting from row 7 leaves 0, and starting from 8,
        // which counts as row 0, leaves 1 and not 9.
        Assert.Equal(row % 8 == 7 ? 0 : row % 8 + 1, offer.skillLearnTreeIndex);
    }

    [Fact]
    public void Leveled_cards_show_the_star_count_after_taking_them()
    {
        var offer = Offer(new FakeRegistry("SA003:1 SA008:3 SB001:4"), "SA003x4 SA008x2 SA002x5", "SB001x1", 0);
        foreach (var card in Build(offer))
        {
            // The order of the cards is random, so the expected level is looked up by skill. It is
            // the owned stars plus one: SA003 1 + 1, SA008 3 + 1, SA002 0 + 1, and the last arm
            // covers SB001 with 4 + 1.
            int expected = card.type_Skill switch { Type_Skill.SA003 => 2, Type_Skill.SA008 => 4, Type_Skill.SA002 => 1, _ => 5 };
            Assert.Equal(expected, card.level);
        }
    }

    [Fact]
    public void The_row_index_cycles_through_eight_rows_also_when_only_rewards_are_left()
    {
        var offer = Offer(new FakeRegistry(), "", "");
        // Seventeen offers pass the wrap twice, at 8 and at 16, and then reach row 1 again. The
        // index is not reset in the loop, so the offer itself has to carry it on.
        for (int i = 1; i <= 17; i++)
        {
            Build(offer);
            Assert.Equal(i % 8, offer.skillLearnTreeIndex);
            Assert.Equal([Type_Skill.Coin, Type_Skill.Restore_HP], offer.m_All_Item_Skill.Select(c => c.type_Skill));
        }
    }

    [Fact]
    public void A_spell_whose_entries_are_consumed_is_never_offered_again()
    {
        var reg = new FakeRegistry("SA003:1");
        var offer = Offer(reg, Start, "SB001x5");
        // Start holds five entries of SA002, and each call removes one, so after this loop none is
        // left.
        for (int i = 0; i < 5; i++) offer.Remove_Skill_From_Pool(Type_Skill.SA002);
        // Fourteen entries remain for thirty rounds, so the loop also runs on after both pools are
        // empty and the cards are rewards.
        for (int i = 0; i < 30; i++)
        {
            var cards = Build(offer);
            Assert.DoesNotContain(cards, c => c.type_Skill == Type_Skill.SA002);
            var pick = cards[0].type_Skill;
            reg.Take(pick);
            offer.Remove_Skill_From_Pool(pick);
        }
    }

    [Fact]
    public void Consuming_takes_the_spell_pool_first_then_the_buff_pool_and_ignores_supers_and_rewards()
    {
        var offer = Offer(new FakeRegistry(), "SA003x2 SA002", "SB002x2");
        offer.Remove_Skill_From_Pool(Type_Skill.SA003);
        offer.Remove_Skill_From_Pool(Type_Skill.SB002);
        // Supers and rewards have no entries in either pool, and SB007 is a buff that is not
        // listed here. All three calls must leave both pools as they are and must not throw.
        offer.Remove_Skill_From_Pool(Type_Skill.SSA03);
        offer.Remove_Skill_From_Pool(Type_Skill.Coin);
        offer.Remove_Skill_From_Pool(Type_Skill.SB007);
        Assert.Equal(Pool("SA003 SA002"), offer.m_Skill_A_Pool);
        Assert.Equal(Pool("SB002"), offer.m_Skill_B_Pool);
    }

    [Fact]
    public void A_super_replaces_its_spell_consumes_no_entry_and_is_not_offered_again()
    {
        var reg = new FakeRegistry("SA003:5 SB002:3");
        var offer = Offer(reg, "SA008x5", "SB002x2");
        var cards = Build(offer);
        // SA003 at five stars with SB002 owned makes SSA03 ready, and a super comes before the
        // spells of row 0.
        Assert.Equal(new Model_Item_Skill(Type_Skill.SSA03, 0).type_Skill, cards[0].type_Skill);

        reg.Take(Type_Skill.SSA03);
        offer.Remove_Skill_From_Pool(Type_Skill.SSA03);
        // Five spell entries and two buff entries are all still there, so consuming the super took
        // none of them.
        Assert.Equal(7, offer.m_Skill_A_Pool.Count + offer.m_Skill_B_Pool.Count);
        Assert.DoesNotContain(Type_Skill.SA003, reg.Get_All_Type_Skill_Player());

        // Eight offers run through all eight rows, so no row can bring the super back.
        for (int i = 0; i < 8; i++) Assert.DoesNotContain(Build(offer), c => Utils.Check_Is_Super(c.type_Skill));
    }

    [Fact]
    public void A_super_the_run_cannot_make_is_not_offered()
    {
        // Both pairs are complete, SA002 with SB008 and SA003 with SB002, so canCreate is the one
        // thing that can keep SSA02 out.
        var offer = Offer(new FakeRegistry("SA002:5 SB008:1 SA003:5 SB002:1"), "", "");
        offer.canCreate = t => t != Type_Skill.SSA02;
        Assert.Equal([Type_Skill.SSA03], offer.Get_All_SA_Can_Upgrade());
    }

    [Fact]
    public void The_six_spell_cap_cuts_the_pool_to_owned_spells_once_and_then_buffs_fill_spell_positions()
    {
        // Six in the spell bar, one of them the super that replaced SA003: SA003's last entries go too.
        var reg = new FakeRegistry("SA001:4 SA002:5 SA004:5 SA005:5 SA006:5 SSA03:1 SB004:1");
        // A super counts towards the six spells. SA001 is the one pool entry whose spell is still
        // owned, so SA003, SA007 and SA008 are all cut. One owned buff is far below the buff cap,
        // so that pool stays whole.
        var offer = Offer(reg, "SA001 SA003x2 SA007x5 SA008x5", "SB004x4 SB007x5");
        var cards = Build(offer);
        Assert.True(offer.isCleanedDontUseSpell);
        Assert.False(offer.isCleanedDontUseBuff);
        Assert.Equal(Pool("SA001"), offer.m_Skill_A_Pool);
        // Row 0 wants three spells but one is left, shown at 4 + 1 stars; the other two positions
        // fall to buffs.
        Assert.Equal("SA001@5", $"{cards[0].type_Skill}@{cards[0].level}");
        Assert.All(cards.Skip(1), c => Assert.True(Utils.Check_Is_Skill_Buffs(c.type_Skill)));

        reg.Take(Type_Skill.SA001);
        offer.Remove_Skill_From_Pool(Type_Skill.SA001);
        // The offer before moved the index on to row 1; going back to row 0 makes all three
        // positions ask for spells again.
        offer.skillLearnTreeIndex = 0;
        cards = Build(offer);
        // The buff pool holds many entries but just two skills, SB004 and SB007, so there can be
        // no third card.
        Assert.Equal(2, cards.Count);
        Assert.All(cards, c => Assert.True(Utils.Check_Is_Skill_Buffs(c.type_Skill)));

        // The cut happens once: a spell put back into the pool later stays there.
        offer.m_Skill_A_Pool.Add(Type_Skill.SA007);
        // SA007 is not owned, so a second cut would remove it; its staying shows that
        // isCleanedDontUseSpell stops the cut from running again.
        Build(offer);
        Assert.Equal(Pool("SA007"), offer.m_Skill_A_Pool);
    }

    [Fact]
    public void A_spell_its_super_replaced_since_the_offer_before_goes_when_the_cap_cuts_the_pool()
    {
        var reg = new FakeRegistry("SA001:4 SA002:5 SA004:5 SA005:5 SA003:5 SB002:1");
        var offer = Offer(reg, "SA001 SA003x2 SA006x2 SA007x5", "SB002x4");
        // Five spells are owned here, one short of the cap, so this offer cuts nothing and SA003
        // still counts as owned.
        Build(offer);
        Assert.False(offer.isCleanedDontUseSpell);
        reg.Take(Type_Skill.SSA03);
        // SSA03 took the place of SA003 and left the count at five; SA006 makes it six. The next
        // offer must judge by the new snapshot, or the two SA003 entries would survive the cut.
        reg.Take(Type_Skill.SA006);
        Build(offer);
        Assert.True(offer.isCleanedDontUseSpell);
        Assert.Equal(Pool("SA001 SA006x2"), offer.m_Skill_A_Pool);
    }

    [Theory]
    [InlineData("SB001x4 SB007x5 SB008x5 SB006x4", "SB001x4 SB006x4")]
    [InlineData("SB007 SB001x4 SB008x5 SB006x4", "SB001x4 SB006x4")]   // the first entry is cut like any other
    public void The_six_buff_cap_cuts_the_buff_pool_to_owned_buffs(string pool, string kept)
    {
        // SB001 to SB006 are owned, which reaches the cap, so SB007 and SB008 lose their entries.
        // The kept entries stay in their order.
        var reg = new FakeRegistry("SA003:2 SB001:1 SB002:1 SB003:1 SB004:1 SB005:1 SB006:1");
        var offer = Offer(reg, "SA003x3", pool);
        Build(offer);
        Assert.True(offer.isCleanedDontUseBuff);
        Assert.Equal(Pool(kept), offer.m_Skill_B_Pool);
    }

    [Theory]
    [InlineData("SA001:1 SA002:1 SA003:1 SA004:1 SA005:1", "SA001x4 SA006x5", "SB001x5")]
    [InlineData("SB001:1 SB002:1 SB003:1 SB004:1 SB005:1", "SA001x5", "SB001x4 SB006x5")]
    public void Five_owned_stay_five_however_many_offers_are_made(string owned, string poolA, string poolB)
    {
        var offer = Offer(new FakeRegistry(owned), poolA, poolB);
        // Nothing is taken between the offers, so the owned count stays one below the cap. Equal
        // pools afterwards also show that making an offer consumes no entries.
        for (int i = 0; i < 4; i++) Build(offer);
        Assert.False(offer.isCleanedDontUseSpell || offer.isCleanedDontUseBuff);
        Assert.Equal(Pool(poolA), offer.m_Skill_A_Pool);
        Assert.Equal(Pool(poolB), offer.m_Skill_B_Pool);
    }

    [Theory]
    [InlineData("SA002 SA003 SA004 SA008", "", 0)]
    [InlineData("", "SB001 SB002 SB003 SB004", 7)]
    public void A_candidate_left_over_from_the_offer_before_whose_entries_are_taken_since_is_not_offered(string poolA, string poolB, int row)
    {
        var offer = Offer(new FakeRegistry(), poolA, poolB, row);
        // Four candidates for three places leave one undrawn, and that is the one the next offer
        // could wrongly reuse.
        Assert.Equal(3, Build(offer).Count);
        // All entries are consumed without a word to the registry, so the pools alone decide that
        // only rewards are left.
        foreach (var t in Pool(poolA + " " + poolB)) offer.Remove_Skill_From_Pool(t);
        offer.skillLearnTreeIndex = row;
        Assert.Equal([Type_Skill.Coin, Type_Skill.Restore_HP], Build(offer).Select(c => c.type_Skill));
    }

    [Fact]
    public void A_super_left_over_from_the_offer_before_is_not_offered_once_it_is_no_longer_ready()
    {
        // Four supers are ready for three places, so one is left over from the first offer.
        var offer = Offer(new FakeRegistry("SA001:5 SB007:1 SA002:5 SB008:1 SA003:5 SB002:1 SA004:5 SB005:1"), "", "");
        Assert.All(Build(offer), c => Assert.True(Utils.Check_Is_Super(c.type_Skill)));
        // With SA001 at four stars and no buff owned, no super is ready. The pools are empty as
        // well, so rewards are the correct answer.
        offer.registry = new FakeRegistry("SA001:4");
        Assert.Equal([Type_Skill.Coin, Type_Skill.Restore_HP], Build(offer).Select(c => c.type_Skill));
    }

    [Theory]
    [InlineData("SA001x5 SA002x5 SA003x5 SA004x5 SA005x5 SA006x5", "", 0)]
    [InlineData("", "SB001x5 SB002x5 SB003x5 SB004x5 SB005x5 SB006x5", 7)]
    public void Over_many_offers_every_candidate_is_drawn_not_only_the_last_of_the_pool(string poolA, string poolB, int row)
    {
        var seen = new HashSet<Type_Skill>();
        var offer = Offer(new FakeRegistry(), poolA, poolB, row);
        for (int i = 0; i < 20; i++)
        {
            // Build moves the row on, so it is set back each time to keep all three positions
            // asking the pool under test. Nothing is taken, so all six candidates stay available
            // throughout.
            offer.skillLearnTreeIndex = row;
            foreach (var card in Build(offer)) seen.Add(card.type_Skill);
        }
        Assert.Equal(6, seen.Count);
    }

    [Fact]
    public void Over_many_offers_every_super_that_is_ready_is_drawn()
    {
        // Four supers ready and three places: each of them comes up.
        var reg = new FakeRegistry("SA001:5 SB007:1 SA002:5 SB008:1 SA003:5 SB002:1 SA004:5 SB005:1");
        var seen = new HashSet<Type_Skill>();
        var offer = Offer(reg, "", "");
        for (int i = 0; i < 20; i++) foreach (var card in Build(offer)) seen.Add(card.type_Skill);
        // Filtering by kind keeps any other card out of the count, so four means that each ready
        // super was drawn.
        Assert.Equal(4, seen.Count(Utils.Check_Is_Super));
    }

    [Fact]
    public void The_shipped_pools_list_only_spells_and_buffs_with_their_five_levels()
    {
        var pools = DataFiles.Load<SkillPools>(SkillPools.FileName);
        var offer = SkillOffer.From_Pools(pools);
        Assert.All(offer.m_Skill_A_Pool, t => Assert.True(Utils.Check_Is_Skill_Spells(t)));
        Assert.All(offer.m_Skill_B_Pool, t => Assert.True(Utils.Check_Is_Skill_Buffs(t)));
        // The pools are joined before grouping, so a skill listed in both would show up with more
        // than five entries.
        Assert.All(offer.m_Skill_A_Pool.Concat(offer.m_Skill_B_Pool).GroupBy(t => t), g => Assert.Equal(5, g.Count()));
        // A run's pools are its own: taking from one leaves the authored data alone.
        offer.Remove_Skill_From_Pool(offer.m_Skill_A_Pool[0]);
        // One entry was removed from the first offer, so a second offer made from the same pools
        // object must hold one more.
        Assert.Equal(offer.m_Skill_A_Pool.Count + 1, SkillOffer.From_Pools(pools).m_Skill_A_Pool.Count);
    }

    /// <summary>
    /// Each row breaks a single rule. In the duplicate case the levels add up to 4, within the
    /// limit of five, so the repetition itself has to be what is refused.
    /// </summary>
    [Theory]
    [InlineData("{ \"m_Skill_A_Pool\": [ { \"skill\": \"SB001\", \"levels\": 5 } ], \"m_Skill_B_Pool\": [] }", "SB001 is not a spell")]
    [InlineData("{ \"m_Skill_A_Pool\": [ { \"skill\": \"SA001\", \"levels\": 6 } ], \"m_Skill_B_Pool\": [] }", "must be 1 to 5")]
    [InlineData("{ \"m_Skill_A_Pool\": [], \"m_Skill_B_Pool\": [ { \"skill\": \"SB001\", \"levels\": 2 }, { \"skill\": \"SB001\", \"levels\": 2 } ] }", "listed twice")]
    [InlineData("{ \"m_Skill_A_Pool\": [ { \"skill\": \"SSA01\", \"levels\": 1 } ], \"m_Skill_B_Pool\": [] }", "SSA01 is not a spell")]
    public void Bad_pool_files_are_refused_with_the_entry_named(string json, string problem)
    {
        var e = Assert.Throws<ContentException>(() => DataFiles.Parse<SkillPools>(json, "skill_pools.json"));
        Assert.Contains(problem, e.Message);
        Assert.Contains("skill_pools.json", e.Message);
    }

    [Fact]
    public void Pool_entries_the_run_cannot_make_are_dropped_with_a_warning()
    {
        using var w = new TestWorld();
        var offer = Offer(new FakeRegistry(), "SA002x2 SA003x5", "SB001x2 SB004");
        // The predicate tells what can be made, so the skills it rejects are dropped: SA002 and
        // SB004.
        offer.Remove_Skills_Cannot_Create(t => t is Type_Skill.SA003 or Type_Skill.SB001);
        Assert.Equal(Pool("SA003x5"), offer.m_Skill_A_Pool);
        Assert.Equal(Pool("SB001x2"), offer.m_Skill_B_Pool);
        // Three entries are dropped but two warnings are expected, so the repeated SA002 entries
        // must not warn separately.
        Assert.Equal(2, w.Warnings.Count);
    }
}
