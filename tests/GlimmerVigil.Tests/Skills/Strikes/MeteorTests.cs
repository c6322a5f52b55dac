/*
 * Tests the SSA02 spell, which drops a pooled meteor on an enemy at a fixed interval. The tests
 * give the spell, step the world and compare two records: the recorder's cool-down reports, which
 * mark the launches, and the dummies' hits, which mark the landings. Launch and landing lie 7 /
 * bulletSpeed seconds apart, 1 s with these figures, so what happens to the player in between can
 * affect the two differently.
 */
using System.Numerics;
using GlimmerVigil.Player;
using GlimmerVigil.Skills;

namespace GlimmerVigil.Tests.Skills.Strikes;

public sealed class MeteorTests
{
    private static readonly SkillLevelData Meteor = new()
    {
        sizeA = 1.5f, sizeB = 2f, damagePercent = 2500, coolDown = 3f, bulletSpeed = 7f,
    };

    [Fact]
    public void A_meteor_falls_on_a_creep_from_up_right_in_seven_over_speed_seconds_and_bursts_on_everything_in_its_blast()
    {
        using var sw = StrikeWorld.WithCamera();
        sw.Player.damage.BaseValue = 1.13f; // 2500 % is 28.25: truncated to 28
        sw.Author<InfernalSkill>("SSA02", Meteor);
        var target = sw.PlaceDummy(new Vector3(3f, 2f, 0f));
        var cds = sw.RecordCoolDowns();
        StrikeWorld.Members(sw.Spawner.meteorEffectPool!);
        float t0 = sw.Now;
        sw.Give<InfernalSkill>("SSA02");
        sw.Step();
        var meteor = StrikeWorld.Members(sw.Spawner.meteorEffectPool!).OfType<MeteorController>().Single(m => m.GameObject.ActiveSelf);
        // The blast only reaches others once the meteor is down.
        var beside = sw.PlaceDummy(new Vector3(4.5f, 2f, 0f));
        // The blast reaches the neighbour 1.5 from the target but not this one, whose near edge is
        // 2.3 away. Both are placed after the launch, so the first dummy was the sole candidate
        // for the target.
        var outside = sw.PlaceDummy(new Vector3(5.5f, 2f, 0f), 0.2f);
        Assert.Equal(new Vector3(3f, 2f, 0f), meteor.Target);
        Assert.Equal(1.5f, meteor.Transform.LocalScale.X, 4);
        var start = meteor.Transform.Position;
        Assert.True(start.X > 3f && start.Y > 2f);
        // The fall takes 7 / 7 = 1 s, and the two checks bracket it: no hit by 0.95 s, all hits by
        // 1.06 s.
        sw.StepUntil(t0 + 0.95f);
        Assert.Empty(target.Hits);
        sw.StepUntil(t0 + 1.06f);
        Assert.Equal(new[] { 28 }, target.Hits.Select(h => h.damage));
        Assert.Equal(new[] { 28 }, beside.Hits.Select(h => h.damage));
        Assert.Empty(outside.Hits);
        Assert.Empty(target.Pushes);
        Assert.False(meteor.GameObject.ActiveSelf);
        Assert.Single(cds);
    }

    [Fact]
    public void The_cool_down_buff_leaves_the_interval_set_at_activation()
    {
        using var sw = StrikeWorld.WithCamera();
        sw.Author<InfernalSkill>("SSA02", Meteor);
        var cds = sw.RecordCoolDowns();
        float t0 = sw.Now;
        sw.Give<InfernalSkill>("SSA02");
        sw.StepSeconds(1f);
        sw.Player.skillCountDown.AddModifier(new StatModifier(-0.5f, StatModType.PercentAdd));
        sw.Player.UpdateAllSkillCountDown();
        sw.Player.Upgrade_Skill(Type_Skill.SSA02);
        sw.StepUntil(t0 + 6.1f);
        // An interval halved by the buff would add launches between these, so three reports 3 s
        // apart show that the running timer kept its period.
        AssertNear(new[] { 0f, 3f, 6f }, cds.Select(c => c.time - t0));
        // Only a fresh activation reads the new period.
        sw.Player.DoDie();
        sw.Player.Revive();
        float tr = sw.Now;
        sw.StepUntil(tr + 3.1f);
        // The small tolerance keeps the launch made in the same frame as the revive, which is the
        // 0 of the new schedule.
        AssertNear(new[] { 0f, 1.5f, 3f }, cds.Where(c => c.time >= tr - 1e-4f).Select(c => c.time - tr));
    }

    [Fact]
    public void Death_stops_new_meteors_but_one_already_falling_still_lands()
    {
        using var sw = StrikeWorld.WithCamera();
        sw.Author<InfernalSkill>("SSA02", Meteor with { coolDown = 1.5f });
        var target = sw.PlaceDummy(new Vector3(-2f, -3f, 0f));
        float t0 = sw.Now;
        sw.Give<InfernalSkill>("SSA02");
        // At 0.3 s the first meteor is still falling, as it lands at about 1 s. Without the death,
        // launches at 1.5, 3 and 4.5 s would also have landed by 6 s, so a single hit proves they
        // stopped.
        sw.StepSeconds(0.3f);
        sw.Player.DoDie();
        sw.StepUntil(t0 + 6f);
        Assert.Single(target.Hits);
        Assert.Equal(0, sw.Spawner.meteorEffectPool!.GetActiveCount());
    }

    /// <summary>
    /// Compares times from a common start, not gaps, so frame delays add up along the list. The
    /// 0.05 s of slack covers two intervals that each end up to one 0.02 s frame late.
    /// </summary>
    private static void AssertNear(float[] expected, IEnumerable<float> actual)
    {
        var a = actual.ToList();
        Assert.True(expected.Length == a.Count, $"expected {string.Join(", ", expected)} got {string.Join(", ", a)}");
        for (int i = 0; i < a.Count; i++) Assert.InRange(a[i], expected[i] - 0.001f, expected[i] + 0.05f);
    }
}
