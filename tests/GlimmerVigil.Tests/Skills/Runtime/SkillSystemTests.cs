/*
 * Checks the skill registry and the cool-down display it feeds: owning, upgrading, replacing and
 * reviving skills, and the icons that fill while a skill rests. Most registry tests author
 * ProbeSkill in place of a real skill, so what the registry asked for can be read from counters
 * and from the loaded damage, with nothing flying about. Display tests raise the shared cool-down
 * event directly instead of casting. Several pieces are reached through statics, such as the
 * registry instance, the current character and the event, so each test works in its own SkillWorld
 * and disposes of it at the end.
 */
using GlimmerVigil.Host;
using GlimmerVigil.Host.UI;
using GlimmerVigil.Skills;

namespace GlimmerVigil.Tests.Skills.Runtime;

/// <summary>A skill that only writes down what was asked of it.</summary>
internal sealed class ProbeSkill : SkillBase
{
    /// <summary>
    /// Counted rather than flagged, so a hook that runs twice is told apart from one that runs
    /// once.
    /// </summary>
    public int Activations, Deactivations, CountDownChanges, ScaleChanges;

    /// <summary>
    /// The flag has to follow each call, because the tests read it to tell whether death, revive or
    /// replacement reached the skill.
    /// </summary>
    public override void ActiveSkill() { isActive = true; Activations++; }
    public override void DeactiveSkill() { isActive = false; Deactivations++; }

    public override void UpgradeSkill()
    {
        // levelNumber is a zero-based index into the authored levels. The guard keeps it from
        // passing the last one, and the data is loaded after the increment so that the numbers are
        // those of the new level.
        if (!CanUpgrade) return;
        levelNumber++;
        LoadDataFromConfig(levelNumber);
    }

    public override void UpdateCountDown() => CountDownChanges++;
    public override void UpdateScale() => ScaleChanges++;
}

public sealed class SkillSystemTests
{
    /// <summary>
    /// Only the damage differs between levels, so the base damage tells which level was loaded.
    /// </summary>
    private static SkillLevelData Level(float damage) => new() { damagePercent = damage, coolDown = 1f, bulletNumber = 1 };

    [Fact]
    public void Levels_reported_by_the_registry_follow_the_owned_level()
    {
        using var sw = new SkillWorld();
        sw.Author<ProbeSkill>("SA005", Level(100), Level(200), Level(300));
        // The registry counts levels from one and answers 0 for a skill not owned, whereas
        // levelNumber starts at 0. A freshly given skill therefore has levelNumber 0 and is
        // reported as level 1.
        Assert.Equal(0, sw.Skills.Get_Current_Level_Skill("SA005"));
        Assert.Equal(1, sw.Skills.Get_Next_Level_Skill("SA005"));

        var s = sw.Give<ProbeSkill>("SA005");
        Assert.Equal(1, sw.Skills.Get_Current_Level_Skill("SA005"));
        Assert.Equal(2, sw.Skills.Get_Next_Level_Skill("SA005"));
        Assert.Equal(100f, s.damage.BaseValue);
        Assert.Same(sw.Player.Transform, s.Transform.Parent);
        Assert.True(s.isActive);

        sw.Skills.Upgrade_Skill(Type_Skill.SA005);
        Assert.Equal(2, sw.Skills.Get_Current_Level_Skill("SA005"));
        Assert.Equal(200f, s.damage.BaseValue);
        Assert.Equal(new[] { Type_Skill.SA005 }, sw.Skills.Get_All_Type_Skill_Player());
    }

    private sealed class OfferSpy : ISkillOffer
    {
        /// <summary>
        /// A list and not a set, because the same skill must be seen spent once for each level
        /// granted.
        /// </summary>
        public readonly List<Type_Skill> Spent = new();
        public void Remove_Skill_From_Pool(Type_Skill type_Skill) => Spent.Add(type_Skill);
    }

    [Fact]
    public void A_developer_grant_spends_its_level_from_the_level_up_offer_as_a_chosen_card_does()
    {
        using var sw = new SkillWorld();
        sw.Author<ProbeSkill>("SA002", Level(100), Level(200), Level(300));
        var offer = new OfferSpy();
        // Registered before the first key press, so that both grants find an offer to report to.
        sw.World.Host.RegisterService<ISkillOffer>(offer);
        sw.World.Host.Application.isDeveloperMode = true;
        var input = sw.World.Host.Input;
        for (int i = 0; i < 2; i++)
        {
            // Held for one frame and released for one, so the second round is a new press. The
            // first adds the skill and the second raises it to level 2 of 3.
            input.SetKey(Key.F1, true);
            sw.Step();
            input.SetKey(Key.F1, false);
            sw.Step();
        }
        Assert.Equal(2, sw.Skills.Get_Current_Level_Skill("SA002"));
        Assert.Equal([Type_Skill.SA002, Type_Skill.SA002], offer.Spent);
    }

    [Fact]
    public void Adding_the_starting_spell_twice_leaves_one_skill_and_unknown_identifiers_add_nothing()
    {
        using var sw = new SkillWorld();
        // Nothing is authored here, so this adds the skill from the registry's own template.
        sw.Skills.AddSkill("SA003", sw.Player);
        var first = sw.Player.skills["SA003"];
        sw.Skills.AddSkill("SA003", sw.Player);
        sw.Skills.AddSkill("SA099", sw.Player);
        // Identifiers are matched with their case, so this one is unknown too.
        sw.Skills.AddSkill("sa003", sw.Player);

        Assert.Single(sw.Player.skills);
        Assert.Same(first, sw.Player.skills["SA003"]);
        // Counting children as well shows that a refused add leaves no stray object under the
        // character.
        Assert.Equal(1, sw.Player.Transform.ChildCount);
        Assert.IsType<MagicFlareSkill>(first);
        Assert.Null(sw.Skills.FindSkillByID("SA099"));
    }

    [Fact]
    public void Upgrading_at_the_top_level_or_while_inactive_changes_nothing()
    {
        using var sw = new SkillWorld();
        sw.Author<ProbeSkill>("SA005", Level(100), Level(200));
        var s = sw.Give<ProbeSkill>("SA005");

        sw.Skills.Upgrade_Skill(Type_Skill.SA005);
        // With two levels, the first call moves the index from 0 to 1 and this second one is
        // refused.
        sw.Skills.Upgrade_Skill(Type_Skill.SA005);
        Assert.Equal(1, s.levelNumber);
        Assert.Equal(200f, s.damage.BaseValue);

        // Both worlds' Skills property returns the same static instance, so only the second world
        // is used from here on.
        using var sw2 = new SkillWorld();
        sw2.Author<ProbeSkill>("SA005", Level(100), Level(200));
        var idle = sw2.Give<ProbeSkill>("SA005");
        idle.DeactiveSkill();
        sw2.Skills.Upgrade_Skill(Type_Skill.SA005);
        Assert.Equal(0, idle.levelNumber);
        Assert.Equal(100f, idle.damage.BaseValue);
    }

    [Fact]
    public void A_super_spell_replaces_its_spell_and_a_super_without_its_spell_is_simply_added()
    {
        using var sw = new SkillWorld();
        sw.Author<ProbeSkill>("SA005", Level(100));
        sw.Author<ProbeSkill>("SSA05", Level(900));
        sw.Author<ProbeSkill>("SSA06", Level(900));
        var spell = sw.Give<ProbeSkill>("SA005");

        // Owning SA005 makes this a replacement: the spell leaves the character's skills and is
        // deactivated, and the super starts at level 1.
        sw.Skills.Upgrade_Skill(Type_Skill.SSA05);
        Assert.False(sw.Player.CheckPlayerHasSkill("SA005"));
        Assert.False(spell.isActive);
        Assert.True(spell.IsAlive); // its copy stays in the scene, idle
        Assert.Equal(1, sw.Skills.Get_Current_Level_Skill("SSA05"));

        // SA006 was never owned, so there is nothing to take away, and SSA05 stays where it is.
        sw.Skills.Upgrade_Skill(Type_Skill.SSA06);
        Assert.Equal(new[] { Type_Skill.SSA05, Type_Skill.SSA06 }, sw.Skills.Get_All_Type_Skill_Player());
        Assert.Empty(sw.Skills.Get_All_Type_Skill_Player_Not_Include_Super());
    }

    [Fact]
    public void Rewards_heal_or_pay_and_are_never_owned()
    {
        using var sw = new SkillWorld();
        sw.Player.CurrentHp = 10;
        sw.Skills.Upgrade_Skill(Type_Skill.Restore_HP);
        Assert.Equal(40, sw.Player.CurrentHp); // ceiling of 30 % of 100
        // Read beforehand, so the test checks the gain of 50 and does not depend on the starting
        // balance.
        int coins = GlimmerVigil.Persistence.DataSaved.Get_Coin_In_Game();
        sw.Skills.Upgrade_Skill(Type_Skill.Coin);
        Assert.Equal(coins + 50, GlimmerVigil.Persistence.DataSaved.Get_Coin_In_Game());
        Assert.Empty(sw.Player.skills);
    }

    [Fact]
    public void Death_stops_every_skill_and_a_revive_starts_them_again_while_the_factor_hooks_reach_all()
    {
        using var sw = new SkillWorld();
        sw.Author<ProbeSkill>("SA005", Level(100));
        sw.Author<ProbeSkill>("SB003", Level(0));
        var a = sw.Give<ProbeSkill>("SA005");
        var b = sw.Give<ProbeSkill>("SB003");

        sw.Player.DoDie();
        Assert.False(a.isActive);
        Assert.False(b.isActive);
        sw.Player.Revive();
        Assert.True(a.isActive && b.isActive);
        // Once when given and once at the revive; a second start on either occasion would make it
        // three.
        Assert.Equal(2, a.Activations);

        sw.Player.UpdateAllSkillCountDown();
        sw.Player.UpdateAllSkillScale();
        // Exactly one each, so neither the death nor the revive called these hooks by itself.
        Assert.Equal((1, 1, 1, 1), (a.CountDownChanges, b.CountDownChanges, a.ScaleChanges, b.ScaleChanges));
    }

    [Fact]
    public void Without_a_character_the_registry_answers_empty_and_upgrades_nothing()
    {
        using var sw = new SkillWorld();
        // The character object still exists and only the static reference is gone, so its skills
        // can be checked at the end to prove that nothing was added.
        GlimmerVigil.Core.GameplayManager.playerCharacter = null;
        sw.Skills.Upgrade_Skill(Type_Skill.SA003);
        Assert.Empty(sw.Skills.Get_All_Type_Skill_Player());
        Assert.Empty(sw.Skills.Get_All_Type_Skill_Player_Not_Include_Super());
        Assert.Equal(0, sw.Skills.Get_Current_Level_Skill("SA003"));
        Assert.Empty(sw.Player.skills);
    }

    [Theory]
    // cool-down, threshold, skill: shown?
    [InlineData(0.05f, 0.1f, Type_Skill.SA003, false)]
    [InlineData(0.1f, 0.1f, Type_Skill.SA003, true)]
    [InlineData(2f, 0.1f, Type_Skill.SSA08, true)]
    [InlineData(2f, 0.1f, Type_Skill.SB001, false)]
    [InlineData(2f, 0.1f, Type_Skill.Coin, false)]
    public void The_cool_down_display_shows_spells_and_supers_at_or_above_its_threshold(float cd, float min, Type_Skill type, bool shown)
    {
        using var sw = new SkillWorld();
        var bar = Cooldowns(sw, min, out var items);
        SkillBase.RaiseSkillStartCD(type, cd);
        bool any = false;
        // Looks at both icons, so a skill that must not be shown fails the test whichever one it
        // lights.
        foreach (var item in items) any |= item.GameObject.ActiveSelf;
        Assert.Equal(shown, any);
        if (shown) Assert.True(bar.ItemOf(type)!.isRunningCountDown);
    }

    [Fact]
    public void A_cool_down_fills_its_icon_then_hides_it()
    {
        using var sw = new SkillWorld();
        var bar = Cooldowns(sw, 0.1f, out _);
        SkillBase.RaiseSkillStartCD(Type_Skill.SA003, 1f);
        var item = bar.SA003_CDItem!;
        Assert.Equal(0f, item.skillIcon!.fillAmount);
        // 25 frames of 0.02 s have passed, but the icon shows the time before the latest one: 24 ×
        // 0.02 = 0.48 of the 1 s cool-down.
        sw.StepSeconds(0.5f);
        Assert.InRange(item.skillIcon.fillAmount, 0.44f, 0.5f); // the value before this frame's step
        // Another 26 frames make 51, or 1.02 s, just past the end.
        sw.StepSeconds(0.52f);
        Assert.False(item.isRunningCountDown);
        Assert.False(item.GameObject.ActiveSelf);
    }

    [Fact]
    public void The_built_row_has_a_hidden_indicator_with_its_icon_for_every_spell_and_super()
    {
        using var sw = new SkillWorld();
        var bar = sw.World.Build(() => SkillCDBarBuilder.Build(Ui.Canvas("HUD").Transform));
        sw.Step();
        for (int i = 0; i < 8; i++)
        {
            // Relies on the enum numbering spells from 0 to 7 and supers from 200 to 207;
            // renumbering it would break this loop.
            foreach (var type in new[] { (Type_Skill)i, (Type_Skill)(200 + i) })
            {
                var item = bar.ItemOf(type);
                Assert.NotNull(item);
                Assert.False(item!.GameObject.ActiveSelf);
                Assert.NotNull(item.skillIcon!.sprite);
            }
        }
        SkillBase.RaiseSkillStartCD(Type_Skill.SSA03, 2f);
        Assert.True(bar.SSA03_CDItem!.GameObject.ActiveSelf);
        Assert.False(bar.SA003_CDItem!.GameObject.ActiveSelf);
        Assert.Empty(sw.World.Errors);

        // Two cool-downs of skills far apart in the list sit side by side in the middle of the row.
        SkillBase.RaiseSkillStartCD(Type_Skill.SA008, 2f);
        // The step and the layout update must both come before the rectangles are read, or they
        // could still describe the row with one icon.
        sw.Step();
        var canvas = bar.GameObject.GetComponentInParent<Canvas>()!;
        canvas.UpdateLayout();
        var a = bar.SSA03_CDItem.GameObject.GetComponent<RectTransform>()!.WorldRect;
        var b = bar.SA008_CDItem!.GameObject.GetComponent<RectTransform>()!.WorldRect;
        // Sorted by position, so the test does not depend on which of the two comes first.
        var (left, right) = a.X < b.X ? (a, b) : (b, a);
        // Left edges one slot apart mean that the hidden icons between them take up no room.
        Assert.Equal(SkillCDBarBuilder.Slot, right.X - left.X, 2);
        Assert.Equal(OverlayList.ReferenceWidth / 2f, (left.X + right.X + right.Width) / 2f, 1);
    }

    /// <summary>
    /// Builds a bar with just two icons, one spell and one super, and leaves its other icon fields
    /// unset. Tests that use it should raise only those two skills or ones the bar does not show.
    /// </summary>
    private static SkillCDBar Cooldowns(SkillWorld sw, float min, out List<SkillCDItem> items)
    {
        // A lambda cannot capture an out parameter, so the icons are gathered here and handed over
        // after the build.
        var made = new List<SkillCDItem>();
        var bar = sw.World.Build(() =>
        {
            var go = new GameObject("SkillCDBar");
            var b = go.AddComponent<SkillCDBar>();
            b.minCDAllow = min;
            SkillCDItem Item(string name)
            {
                var child = new GameObject(name);
                child.Transform.SetParent(go.Transform, false);
                var item = child.AddComponent<SkillCDItem>();
                item.skillIcon = child.AddComponent<Image>();
                // Starts hidden, so an icon found active later was switched on by the event.
                child.SetActive(false);
                made.Add(item);
                return item;
            }
            b.SA003_CDItem = Item("SA003_CDItem");
            b.SSA08_CDItem = Item("SSA08_CDItem");
            return b;
        });
        // Gives the new components a frame to start before a test raises an event.
        sw.Step();
        items = made;
        return bar;
    }
}
