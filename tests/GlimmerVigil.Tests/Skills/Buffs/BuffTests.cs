/*
 * Checks the passive buffs against a small skill world: what each changes on the player, how an
 * upgrade replaces the earlier value, and what is undone when the buff stops. A test first authors
 * a buff's data under its id, then gives it to the player, upgrades it through the skill manager
 * and finally deactivates it. Authoring has to come before giving, since giving looks the buff up
 * by that id. Values are chosen so that stacking, capping or a leftover timer would show as a
 * different number.
 */
using GlimmerVigil.Host;
using GlimmerVigil.Player;
using GlimmerVigil.Skills;
using GlimmerVigil.Tests.Skills.Runtime;

namespace GlimmerVigil.Tests.Skills.Buffs;

public sealed class BuffTests
{
    /// <summary>
    /// One value per level, rising in equal steps, so that each level leads to a different stat.
    /// </summary>
    private static readonly float[] Tenths = { 0.1f, 0.2f, 0.3f, 0.4f, 0.5f };
    /// <summary>
    /// Has the same length as Tenths, so the buff's own table and its level list agree on five
    /// levels.
    /// </summary>
    private static readonly SkillLevelData[] FiveLevels = new SkillLevelData[5];

    /// <summary>
    /// Turns plain numbers into a buff's own row type, one row per level in the given order;
    /// without values it uses Tenths.
    /// </summary>
    private static T[] Table<T>(Func<float, T> make, float[]? values = null) => (values ?? Tenths).Select(make).ToArray();

    /// <summary>Authors the buff <paramref name="kind"/> with the values 0.1 … 0.5 and returns the stat it changes.</summary>
    private static CharacterStat Author(SkillWorld sw, string kind, out string id)
    {
        var p = sw.Player;
        switch (kind)
        {
            case "sapphire":
                sw.Author<SaphireHeartSkill>(id = "SB002", b => b.saphireHeartSkillDatas = Table(v => new SaphireHeartSkillData { hpIncreasePercent = v }), FiveLevels);
                return p.maxHp;
            case "boots":
                sw.Author<SorcererBootSkill>(id = "SB003", b => b.sorcererBootSkillDatas = Table(v => new SorcererBootSkillData { speedIncreasePercent = v }), FiveLevels);
                return p.speed;
            case "space":
                sw.Author<SpaceCharmSkill>(id = "SB004", b => b.spaceCharmSkillDatas = Table(v => new SpaceCharmSkillData { scaleIncreasePercent = v }), FiveLevels);
                return p.skillSizeA;
            case "wind":
                sw.Author<WindCharmSkill>(id = "SB005", b => b.countDownDatas = Table(v => new CountDownData { CDReducePercent = v }), FiveLevels);
                return p.skillCountDown;
            case "sand":
                sw.Author<SandClockSkill>(id = "SB006", b => b.durationSkillDatas = Table(v => new DurationSkillData { durationIncreasePercent = v }), FiveLevels);
                return p.skillDuration;
            // Catches every other kind, "flame" among them, so a misspelt name in the test data
            // would author this buff.
            default:
                sw.Author<SacredFlameSkill>(id = "SB008", b => b.sacredFlameSkillDatas = Table(v => new DamageSkillData { damageIncreasePercent = v }), FiveLevels);
                return p.damage;
        }
    }

    [Theory]
    // buff, base of its stat: value at level 1, at level 5
    [InlineData("sapphire", 100f, 110f, 150f)]
    [InlineData("boots", 150f, 165f, 225f)]
    [InlineData("space", 1f, 1.1f, 1.5f)]
    [InlineData("wind", 1f, 0.9f, 0.5f)]
    [InlineData("sand", 2f, 2.2f, 3f)]
    [InlineData("flame", 1f, 1.1f, 1.5f)]
    public void A_stat_buff_holds_one_modifier_for_its_level_and_takes_it_off_when_it_stops(string kind, float baseValue, float level1, float level5)
    {
        using var sw = new SkillWorld();
        var stat = Author(sw, kind, out var id);
        // Fixes the base before the buff arrives, so the expected values don't depend on the
        // player's defaults.
        stat.BaseValue = baseValue;
        var buff = sw.Give<SkillBase>(id);
        // Level 1 uses 0.1: boots give 150 × 1.1 = 165. Wind is the one that cuts its stat, so it
        // gives 1 × 0.9 = 0.9.
        Assert.Equal(level1, stat.Value, 4);

        for (int i = 0; i < 6; i++) sw.Skills.Upgrade_Skill(buff.type_Skill); // one past the top does nothing
        // levelNumber counts from 0, so 4 is the fifth and last level; the loop asks for more
        // upgrades than there are levels.
        Assert.Equal(4, buff.levelNumber);
        Assert.Equal(level5, stat.Value, 4);
        // An upgrade has to swap the modifier, not add another. With all five stacked, boots would
        // reach 150 × 2.5 = 375 instead of 225.
        Assert.Single(stat.StatModifiers);

        buff.DeactiveSkill();
        Assert.Equal(baseValue, stat.Value, 4);
        Assert.Empty(stat.StatModifiers);
        sw.Skills.Upgrade_Skill(buff.type_Skill); // an inactive buff stays where it is
        Assert.Equal(4, buff.levelNumber);
        Assert.Empty(stat.StatModifiers);
    }

    [Fact]
    public void The_health_buff_lifts_current_health_by_what_the_maximum_gained_and_survives_death_once()
    {
        using var sw = new SkillWorld();
        sw.Author<SaphireHeartSkill>("SB002", b => b.saphireHeartSkillDatas = Table(v => new SaphireHeartSkillData { hpIncreasePercent = v }, new[] { 0.2f, 0.3f }), new SkillLevelData[2]);
        // Well below the maximum, so the gain shows in full and no cap hides it.
        sw.Player.CurrentHp = 50;
        sw.Give<SaphireHeartSkill>("SB002");
        // 20 % of 100 raises the maximum to 120, and current health follows by the same 20, from
        // 50 to 70.
        Assert.Equal((120f, 70), (sw.Player.maxHp.Value, sw.Player.CurrentHp));
        sw.Skills.Upgrade_Skill(Type_Skill.SB002);
        // The maximum gains 10 more, from 120 to 130, so current health rises by 10 and not by the
        // whole 30.
        Assert.Equal((130f, 80), (sw.Player.maxHp.Value, sw.Player.CurrentHp));

        sw.Player.DoDie();
        // Death takes the modifier off. Reviving must put back exactly one, at the level reached
        // before, or the maximum would end at 100 or at 160.
        Assert.Equal(100f, sw.Player.maxHp.Value);
        sw.Player.Revive();
        Assert.Single(sw.Player.maxHp.StatModifiers);
        Assert.Equal(130f, sw.Player.maxHp.Value);
    }

    [Fact]
    public void The_healing_buff_heals_every_three_seconds_up_to_the_maximum_and_stops_when_it_stops()
    {
        using var sw = new SkillWorld();
        sw.Author<RubyHeartSkill>("SB001", b => b.rubyHeartSkillDatas = Table(v => new RubyHeartSkillData { healIncreasePercent = v }, new[] { 0.05f, 0.1f }), new SkillLevelData[2]);
        sw.Player.CurrentHp = 98;
        var heart = sw.Give<RubyHeartSkill>("SB001");
        sw.Step();
        Assert.Equal(100, sw.Player.CurrentHp); // at once, and not 103

        sw.Player.CurrentHp = 50;
        // Stops just short of the three-second interval; the next 0.2 seconds carry it across and
        // bring 5 % of 100.
        sw.StepSeconds(2.9f);
        Assert.Equal(50, sw.Player.CurrentHp);
        sw.StepSeconds(0.2f);
        Assert.Equal(55, sw.Player.CurrentHp);

        sw.Skills.Upgrade_Skill(Type_Skill.SB001); // heals at once with the new share
        sw.Step();
        // The new share is 0.1, so 55 becomes 65 without waiting for the interval to run out.
        Assert.Equal(65, sw.Player.CurrentHp);

        heart.DeactiveSkill();
        // Long enough for two more intervals, so a timer that kept running would have healed
        // twice.
        sw.StepSeconds(6.5f);
        Assert.Equal(65, sw.Player.CurrentHp);
    }

    [Fact]
    public void The_magnet_sets_the_pick_up_range_for_its_level_and_puts_it_back_when_it_stops()
    {
        using var sw = new SkillWorld();
        var picker = new GameObject("ItemPicker");
        picker.Transform.SetParent(sw.Player.Transform, false);
        // The buff scales the picker it finds on the player, so the picker is attached before the
        // buff is given.
        sw.Player.itemPicker = picker.AddComponent<ItemPicker>();
        sw.Author<MagnetSkill>("SB007", b => b.magnetSkillDatas = Table(v => new MagnetSkillData { increaseScalePercent = v }, new[] { 0.2f, 0.5f }), new SkillLevelData[2]);

        var magnet = sw.Give<MagnetSkill>("SB007");
        // Level 1 adds 0.2 to a scale of 1. Stopping the buff must bring back exactly 1.
        Assert.Equal(1.2f, picker.Transform.LocalScale.X, 4);
        sw.Skills.Upgrade_Skill(Type_Skill.SB007);
        Assert.Equal(1.5f, picker.Transform.LocalScale.Y, 4); // set, not 1.7
        magnet.DeactiveSkill();
        Assert.Equal(1f, picker.Transform.LocalScale.X, 4);
    }

    [Fact]
    public void The_cool_down_and_size_buffs_make_every_skill_read_the_new_factor()
    {
        using var sw = new SkillWorld();
        sw.Author<ProbeSkill>("SA005", new SkillLevelData { coolDown = 1f, bulletNumber = 1, damagePercent = 1f });
        // The probe is owned before either buff, so it is among the skills told when a factor
        // changes.
        var probe = sw.Give<ProbeSkill>("SA005");
        Author(sw, "wind", out var wind);
        Author(sw, "space", out var space);

        var windBuff = sw.Give<SkillBase>(wind);
        var spaceBuff = sw.Give<SkillBase>(space);
        // Giving each buff sends one notice of its own kind: wind for the cool-down, space for the
        // size.
        Assert.Equal((1, 1), (probe.CountDownChanges, probe.ScaleChanges));
        sw.Skills.Upgrade_Skill(windBuff.type_Skill);
        windBuff.DeactiveSkill();   // only the size buff tells the skills when it goes
        spaceBuff.DeactiveSkill();
        // Cool-down notices come from giving and upgrading wind, size notices from giving and
        // stopping space. Stopping wind adds none, which would otherwise make the first count 3.
        Assert.Equal((2, 2), (probe.CountDownChanges, probe.ScaleChanges));
    }
}
