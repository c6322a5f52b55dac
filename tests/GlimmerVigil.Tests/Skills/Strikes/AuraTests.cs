/*
 * Tests the two auras that pulse around the player, the tide (SA004) and the holy flame (SSA04).
 * Both alternate between a phase of pulses with the figure shown and a rest with it hidden, and
 * the dummies' hit times reveal that rhythm. The tests author the figure and level, give the
 * skill, then change stats, level or life at a chosen moment of the phase or rest. A stat modifier
 * is followed by the player's matching update call where the skill has to be told of the change.
 */
using System.Numerics;
using GlimmerVigil.Player;
using GlimmerVigil.Skills;
using GlimmerVigil.Tests.Skills.Runtime;

namespace GlimmerVigil.Tests.Skills.Strikes;

public sealed class AuraTests
{
    private static readonly SkillLevelData Tide = new()
    {
        sizeA = 2f, damagePercent = 350, coolDown = 2f, bulletRate = 0.25f, duration = 1f,
    };

    private static List<float> PulseTimes(Dummy d, float t0) => d.Hits.Select(h => h.time - t0).ToList();

    // A timer fires on the first frame at or after its time (frames are 1/50 s), and the next one
    // counts from there: each gap may run up to a frame long.
    private static void AssertTimes(IEnumerable<float> expected, IEnumerable<float> actual)
    {
        var e = expected.ToList();
        var a = actual.ToList();
        // The counts are compared first so that the indexing below cannot run past the end and a
        // failure prints both lists. At least one expected time is needed, as the first is checked
        // on its own.
        Assert.True(e.Count == a.Count, $"expected {string.Join(", ", e)} got {string.Join(", ", a)}");
        Assert.InRange(a[0], e[0] - 0.001f, e[0] + 0.025f);
        for (int i = 1; i < e.Count; i++) Assert.InRange(a[i] - a[i - 1], e[i] - e[i - 1] - 0.001f, e[i] - e[i - 1] + 0.025f);
    }

    [Fact]
    public void A_tide_pulses_through_its_lifetime_then_rests_one_period_and_tells_the_cool_down_at_the_end_of_each_phase()
    {
        using var sw = StrikeWorld.WithCamera();
        sw.Author<TidalSkill>("SA004", StrikeWorld.TideFigure, Tide);
        var d = sw.PlaceDummy(new Vector3(1f, 0f, 0f));
        var cds = sw.RecordCoolDowns();
        float t0 = sw.Now;
        var tide = sw.Give<TidalSkill>("SA004");
        sw.StepUntil(t0 + 3.6f);

        // A lifetime of 1 s with a pulse each 0.25 s gives five pulses, as both ends count. The 2
        // s rest runs from the last of them, so the next phase opens at 3 s.
        AssertTimes(new[] { 0f, 0.25f, 0.5f, 0.75f, 1f, 3f, 3.25f, 3.5f }, PulseTimes(d, t0));
        Assert.Single(cds);
        // The report must carry the very time of the fifth pulse, because that pulse closes the
        // phase.
        Assert.Equal(d.Hits[4].time, cds[0].time);
        Assert.Equal(2f, cds[0].seconds, 3);
        Assert.Empty(d.Pushes);
        Assert.True(tide.sonicEffect!.ActiveSelf);
    }

    [Fact]
    public void The_aura_is_hidden_while_it_rests()
    {
        using var sw = StrikeWorld.WithCamera();
        sw.Author<TidalSkill>("SA004", StrikeWorld.TideFigure, Tide);
        var tide = sw.Give<TidalSkill>("SA004");
        sw.StepSeconds(0.5f);
        Assert.True(tide.sonicEffect!.ActiveSelf);
        sw.StepSeconds(1f);
        Assert.False(tide.sonicEffect.ActiveSelf);
    }

    [Theory]
    // size buff (percent), radius: enemies at 1.9 and 2.4 from the character, both hit only with +25 %
    [InlineData(0f, 1)]
    [InlineData(0.25f, 2)]
    public void The_pulse_radius_is_the_size_times_the_size_buff_read_at_each_pulse(float buff, int hit)
    {
        using var sw = StrikeWorld.WithCamera();
        sw.Author<TidalSkill>("SA004", StrikeWorld.TideFigure, Tide);
        var near = sw.PlaceDummy(new Vector3(0f, 1.9f, 0f), 0.05f);
        var edge = sw.PlaceDummy(new Vector3(-2.4f, 0f, 0f), 0.05f);
        var tide = sw.Give<TidalSkill>("SA004");
        var scaleBefore = tide.sonicEffect!.Transform.LocalScale;
        sw.Player.skillSizeA.AddModifier(new StatModifier(buff, StatModType.PercentAdd));
        sw.Player.UpdateAllSkillScale();
        // Hits from before the buff are subtracted, leaving the one pulse that falls in the next
        // 0.3 s. Its radius is 2 without the buff and 2.5 with it, so the dummy at 2.4 is the one
        // that tells them apart.
        int before = near.Hits.Count + edge.Hits.Count;
        sw.StepSeconds(0.3f);
        Assert.Equal(hit, near.Hits.Count + edge.Hits.Count - before);
        // The figure keeps its size until the next upgrade.
        Assert.Equal(scaleBefore, tide.sonicEffect.Transform.LocalScale);
    }

    [Fact]
    public void Taking_the_cool_down_buff_while_the_tide_rests_brings_one_chain_a_new_period_later()
    {
        using var sw = StrikeWorld.WithCamera();
        sw.Author<TidalSkill>("SA004", StrikeWorld.TideFigure, Tide);
        var d = sw.PlaceDummy(new Vector3(1f, 0f, 0f));
        float t0 = sw.Now;
        sw.Give<TidalSkill>("SA004");
        // The rest began at 1 s and would last until 3 s, so the buff arrives in the middle of it.
        // If the old timer lived on beside the new one, its extra pulses would break the count
        // below.
        sw.StepUntil(t0 + 1.5f);
        sw.Player.skillCountDown.AddModifier(new StatModifier(-0.5f, StatModType.PercentAdd));
        sw.Player.UpdateAllSkillCountDown();
        sw.StepUntil(t0 + 3.6f);
        // The rest ends one new period (1 s) after the buff, not 2 s after the phase; then one pulse each quarter-second, in one chain.
        AssertTimes(new[] { 2.5f, 2.75f, 3f, 3.25f, 3.5f }, PulseTimes(d, t0).Where(t => t > 1.2f));
    }

    /// <summary>
    /// The products are 3.5, 4.55 and 2.9. The last two would become 5 and 3 if rounded to nearest,
    /// so 4 and 2 pin down truncation.
    /// </summary>
    [Theory]
    // player damage, damage percent, expected (truncated)
    [InlineData(1f, 350f, 3)]
    [InlineData(1.3f, 350f, 4)]
    [InlineData(2.9f, 100f, 2)]
    public void Tide_damage_is_truncated(float playerDamage, float percent, int expected)
    {
        using var sw = StrikeWorld.WithCamera();
        sw.Player.damage.BaseValue = playerDamage;
        sw.Author<TidalSkill>("SA004", StrikeWorld.TideFigure, Tide with { damagePercent = percent });
        var d = sw.PlaceDummy(new Vector3(1f, 0f, 0f));
        sw.Give<TidalSkill>("SA004");
        sw.Step();
        Assert.Equal(expected, d.Hits[0].damage);
    }

    [Fact]
    public void An_upgrade_starts_a_fresh_phase_at_once_with_the_new_numbers_and_rescales_the_figure()
    {
        using var sw = StrikeWorld.WithCamera();
        sw.Author<TidalSkill>("SA004", StrikeWorld.TideFigure, Tide, Tide with { sizeA = 3f, duration = 0.5f });
        // At 2.5 from the player the dummy is outside the first level's radius of 2 and inside the
        // second's 3, so any hit comes from the upgraded aura.
        var d = sw.PlaceDummy(new Vector3(2.5f, 0f, 0f), 0.05f);
        float t0 = sw.Now;
        var tide = sw.Give<TidalSkill>("SA004");
        sw.StepUntil(t0 + 1.5f);
        Assert.Empty(d.Hits);
        sw.Player.Upgrade_Skill(Type_Skill.SA004);
        sw.StepUntil(t0 + 2.4f);
        // The upgrade lands at 1.5 s, during the first level's rest, and does not wait for 3 s.
        // The new lifetime of 0.5 s allows pulses at 0, 0.25 and 0.5 s after it.
        AssertTimes(new[] { 1.5f, 1.75f, 2f }, PulseTimes(d, t0));
        Assert.Equal(0.13f * 3f, tide.sonicEffect!.Transform.LocalScale.X, 4);
    }

    [Fact]
    public void Death_stops_the_pulses_and_hides_the_aura_and_a_revive_starts_a_fresh_phase()
    {
        using var sw = StrikeWorld.WithCamera();
        sw.Author<TidalSkill>("SA004", StrikeWorld.TideFigure, Tide);
        var d = sw.PlaceDummy(new Vector3(1f, 0f, 0f));
        float t0 = sw.Now;
        var tide = sw.Give<TidalSkill>("SA004");
        sw.StepUntil(t0 + 0.3f);
        sw.Player.DoDie();
        Assert.False(tide.sonicEffect!.ActiveSelf);
        sw.StepUntil(t0 + 5f);
        // The pulses at 0 and 0.25 s came before the death at 0.3 s, and nearly 5 s without
        // another shows the chain has stopped.
        Assert.Equal(2, d.Hits.Count);
        sw.Player.Revive();
        Assert.True(tide.sonicEffect.ActiveSelf);
        sw.StepUntil(t0 + 6.2f);
        // A full phase from the revive at 5 s has five pulses, up to 6 s, and the rest that
        // follows keeps the count there.
        Assert.Equal(2 + 5, d.Hits.Count);
    }
}

/// <summary>
/// The holy flame differs from the tide in what it ignores: it reports no cool-down, an upgrade
/// call leaves its level at 0, and neither buff restarts its running chain. Current stats are still
/// read at each pulse and when a rest begins.
/// </summary>
public sealed class HolyFlameTests
{
    private static readonly SkillLevelData Flame = new()
    {
        sizeA = 2f, damagePercent = 450, coolDown = 2f, bulletRate = 0.25f, duration = 0.25f,
    };

    /// <summary>
    /// Each pulse counts as 0.1 s of lifetime whatever the real gap. The count runs 0, 0.1, 0.2,
    /// 0.3, and the fourth pulse is the first to reach 0.25, so it closes the phase.
    /// </summary>
    [Theory]
    // pulse every (s): the phase always has four pulses for a lifetime of 0.25 s
    [InlineData(0.25f)]
    [InlineData(0.1f)]
    [InlineData(0.04f)]
    public void A_phase_counts_its_lifetime_in_tenths_whatever_the_pulse_rate_then_rests_one_period(float rate)
    {
        using var sw = StrikeWorld.WithCamera();
        sw.Author<HolyFlameSkill>("SSA04", StrikeWorld.FlameFigure, Flame with { bulletRate = rate });
        var d = sw.PlaceDummy(new Vector3(1f, 0f, 0f));
        var cds = sw.RecordCoolDowns();
        float t0 = sw.Now;
        var flame = sw.Give<HolyFlameSkill>("SSA04");
        sw.StepUntil(t0 + 3f * rate + 0.05f);
        Assert.Equal(4, d.Hits.Count);
        Assert.False(flame.holyFlameEffect!.ActiveSelf);
        float closed = d.Hits[^1].time;
        // The rest is measured from the closing pulse, so the checks bracket 2 s after it: nothing
        // by 1.95 s, the fifth hit by 2.03 s.
        sw.StepUntil(closed + 1.95f);
        Assert.Equal(4, d.Hits.Count);
        sw.StepUntil(closed + 2.03f);
        Assert.Equal(5, d.Hits.Count);
        Assert.True(flame.holyFlameEffect.ActiveSelf);
        Assert.Empty(cds);
        Assert.Empty(d.Pushes);
    }

    [Fact]
    public void Cool_down_upgrade_and_size_changes_leave_the_flame_alone_and_death_puts_it_out()
    {
        using var sw = StrikeWorld.WithCamera();
        sw.Player.damage.BaseValue = 1.5f; // 450 % is 6.75: truncated to 6
        sw.Author<HolyFlameSkill>("SSA04", StrikeWorld.FlameFigure, Flame with { duration = 0.1f });
        // At 2.3 the dummy is beyond the plain radius of 2 but within the buffed 2.5, so the first
        // pulse misses and later ones hit.
        var d = sw.PlaceDummy(new Vector3(2.3f, 0f, 0f), 0.05f);
        float t0 = sw.Now;
        var flame = sw.Give<HolyFlameSkill>("SSA04");
        Assert.Equal(0.5f * 2f, flame.holyFlameEffect!.Transform.LocalScale.X, 4);
        sw.Step();
        Assert.Empty(d.Hits);
        sw.Player.skillSizeA.AddModifier(new StatModifier(0.25f, StatModType.PercentAdd));
        sw.Player.skillCountDown.AddModifier(new StatModifier(-0.5f, StatModType.PercentAdd));
        sw.Player.UpdateAllSkillScale();
        sw.Player.UpdateAllSkillCountDown();
        sw.Player.Upgrade_Skill(Type_Skill.SSA04);
        // The pulse radius reads the size buff at once (2.5 now); the figure and the chain stay as they were.
        sw.StepUntil(t0 + 0.3f);
        // A lifetime of 0.1 s makes two pulses, at 0 and 0.25 s, and the second alone has the
        // wider radius.
        Assert.Equal(new[] { 6 }, d.Hits.Select(h => h.damage));
        Assert.Equal(0.5f * 2f, flame.holyFlameEffect.Transform.LocalScale.X, 4);
        Assert.Equal(0, flame.levelNumber);
        // The rest is half the cool-down now: the period is read when the rest begins.
        sw.StepUntil(t0 + 1.4f);
        // The phase closed at 0.25 s, so a rest of 1 s puts the next pulse at 1.25 s. A rest of
        // the full 2 s would leave one hit here.
        Assert.Equal(2, d.Hits.Count);

        sw.Player.DoDie();
        Assert.False(flame.holyFlameEffect.ActiveSelf);
        sw.StepSeconds(4f);
        Assert.Equal(2, d.Hits.Count);
    }
}
