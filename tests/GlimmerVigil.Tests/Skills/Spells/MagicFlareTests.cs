/*
 * Runs the SA003 spell and its darts in a simulated SkillWorld and reads the results back from
 * stationary dummies. A test authors level figures, places its targets, gives the spell to the
 * player and then steps time, so a target must stand before the steps that should hit it. Hit
 * times, damage and pushes come from the dummies, cool-down reports from the recorder. The last
 * two tests go round the dummies: one uses a pooled creep, the other a dart taken straight from
 * its pool.
 */
using System.Numerics;
using GlimmerVigil.Enemies;
using GlimmerVigil.Player;
using GlimmerVigil.Skills;
using GlimmerVigil.Tests.Skills.Runtime;

namespace GlimmerVigil.Tests.Skills.Spells;

public sealed class MagicFlareTests
{
    private static readonly SkillLevelData Three = new()
    {
        damagePercent = 600, coolDown = 1f, bulletSpeed = 14f, bulletRate = 0.1f, bulletNumber = 3, knockBackForce = 2f,
    };

    [Fact]
    public void Volleys_wait_one_plain_cool_down_then_fire_their_count_and_follow_the_cool_down_buff()
    {
        using var sw = new SkillWorld();
        sw.Author<MagicFlareSkill>("SA003", Three, Three);
        var dummy = sw.PlaceDummy(new Vector3(1.5f, 0f, 0f));
        var cds = sw.RecordCoolDowns();
        float t0 = sw.Now;
        sw.Give<MagicFlareSkill>("SA003");

        // The volley is due at 1 s, its darts leave 0.1 s apart and need about 0.1 s to reach the
        // dummy. Stopping at 1.5 s therefore catches three hits and stays clear of the second
        // volley at 2 s.
        sw.StepUntil(t0 + 1.5f);
        Assert.Equal(3, dummy.Hits.Count);
        Assert.InRange(dummy.Hits[0].time - t0, 1f, 1.1f);
        Assert.InRange(dummy.Hits[2].time - dummy.Hits[0].time, 0.18f, 0.26f); // two gaps of 0.1 s, each to the frame
        Assert.Equal(2, cds.Count); // on taking it, and at the first dart of the volley
        Assert.Equal(t0, cds[0].time, 3);

        // A cool-down cut of 20 %: the schedule restarts, the next volley one new period later.
        sw.Player.skillCountDown.AddModifier(new StatModifier(-0.2f, StatModType.PercentAdd));
        float tc = sw.Now;
        sw.Player.UpdateAllSkillCountDown();
        // The wait of 1.95 s holds the volleys at 0.8 and 1.6 s but not the one at 2.4 s, so 3 + 6
        // = 9 hits.
        sw.StepUntil(tc + 0.8f * 2 + 0.35f);
        Assert.Equal(9, dummy.Hits.Count);
        Assert.InRange(dummy.Hits[3].time - tc, 0.8f, 0.9f);
        Assert.InRange(dummy.Hits[6].time - dummy.Hits[3].time, 0.78f, 0.82f);
        Assert.Equal(0.8f, cds[^1].seconds, 4);
    }

    [Fact]
    public void Damage_rounds_up_each_dart_hits_one_enemy_and_pushes_it()
    {
        using var sw = new SkillWorld();
        sw.Player.damage.BaseValue = 1.234f; // 600 % of it is 7.404
        sw.Author<MagicFlareSkill>("SA003", Three with { bulletNumber = 1 });
        var near = sw.PlaceDummy(new Vector3(1.5f, 0f, 0f));
        var far = sw.PlaceDummy(new Vector3(2.5f, 0f, 0f));
        sw.Give<MagicFlareSkill>("SA003");
        sw.StepSeconds(1.6f);

        // Rounding to nearest would turn 7.404 into 7, so 8 proves the round-up.
        Assert.Equal(new[] { 8 }, near.Hits.Select(h => h.damage));
        Assert.Equal(new[] { (2f, 0.5f) }, near.Pushes);
        Assert.Empty(far.Hits);
        Assert.Empty(sw.World.Warnings);
    }

    [Fact]
    public void The_starting_spell_kills_a_creep_that_walks_up()
    {
        using var sw = new SkillWorld();
        sw.Skills.AddSkill("SA003", sw.Player);
        var creep = (EnemyBase)sw.Spawner.GetEnemyPool(EnemyType.SCR001)!.Get();
        creep.SetHpBonus(0f);
        creep.SetSpeedBonus(0f);
        creep.Transform.Position = new Vector3(6f, 0f, 0f);
        sw.StepSeconds(8f);
        // A dead creep may already be back in its pool, so an inactive object counts as a kill
        // too.
        Assert.True(creep.IsDied || !creep.GameObject.ActiveSelf);
        Assert.Empty(sw.World.Errors);
    }

    [Fact]
    public void A_dart_goes_back_once_whatever_tries_to_release_it()
    {
        using var sw = new SkillWorld();
        var pool = sw.Spawner.straightBulletPool!;
        var dart = (MagicFlareController)pool.Get();
        dart.SetData(Vector3.UnitX, GlimmerVigil.World.LayerSetup.EnemyMask, 5, 14f, 1f);
        dart.DestroyByPool();
        dart.DestroyByPool();
        sw.StepSeconds(3.5f); // the flight's end and the 3 s timer come and go
        Assert.Equal(0, pool.GetActiveCount());
        Assert.Empty(sw.World.Warnings);
    }
}
