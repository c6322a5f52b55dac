/*
 * Runs creeps through their life in a CreepWorld: chasing, crowding, hurting, knock-back, bonuses,
 * death and the return to the pool. A test spawns a creep from its pool, usually steps once or
 * twice so that it starts, then changes its state and steps a known number of 0.02 s frames.
 * Several tests pool a creep and spawn it again, because the same instance comes back and nothing
 * of its former life may remain. Death and a plain return to the pool are kept apart: only death
 * raises the event, drops and counts as a kill.
 */
using System.Numerics;
using GlimmerVigil.Enemies;
using GlimmerVigil.Persistence;

namespace GlimmerVigil.Tests.Enemies;

public class EnemyBehaviourTests
{
    [Theory]
    // start x, speed, rigid body: expected x after one physics step (0.02 s)
    [InlineData(5f, 2f, true, 4.96f)]
    [InlineData(5f, 2f, false, 4.96f)]
    [InlineData(-3f, 10f, true, -2.8f)]
    [InlineData(0.9f, 50f, false, 0f)]   // within reach: lands on the character
    public void A_creep_walks_its_speed_straight_at_the_character(float startX, float speed, bool rigidBody, float expectedX)
    {
        using var cw = new CreepWorld();
        // The dummy keeps out of the way: only the walk is measured here.
        cw.Player!._rigidbody2D!.simulated = false;
        // A body or collider left on would let the two push each other and spoil the measured
        // distance.
        cw.Player._collider!.Enabled = false;
        var e = cw.Spawn(EnemyType.SCR004, new Vector3(startX, 0f, 0f));
        // Creeps can move with or without a rigid body, and both ways must cover the same
        // distance.
        if (!rigidBody) e.DisableRigidBody();
        // At speed zero the two settling steps use up none of the starting distance.
        e.speed.BaseValue = 0f;
        cw.Step(2);   // it starts, finds the character and settles where it was put
        e.speed.BaseValue = speed;
        // One step covers speed times 0.02: from 5 at speed 2 that gives 4.96. At speed 50 the
        // step would be 1, more than the 0.9 left, so the creep must stop at 0 and not overshoot
        // to -0.1.
        cw.Step();
        Assert.Equal(expectedX, e.Transform.Position.X, 3);
        Assert.Equal(0f, e.Transform.Position.Y, 3);
        // The stored distance is the one before the move: 25 for a start at 5, not 4.96 squared,
        // which is about 24.6.
        Assert.Equal(startX * startX, e.distanceToPlayerSquared, 2);
    }

    [Fact]
    public void Creeps_crowd_instead_of_stacking_and_push_the_character()
    {
        using var cw = new CreepWorld();
        var creeps = new List<EnemyBase>();
        // Neighbours start only about 0.11 apart, far closer than the 0.4 demanded below, so the
        // crowd has to push itself apart while it walks.
        for (int k = 0; k < 12; k++)
            creeps.Add(cw.Spawn(EnemyType.SCR004, new Vector3(6f + 0.1f * k, 0.05f * k, 0f)));
        cw.StepSeconds(4f);
        for (int a = 0; a < creeps.Count; a++)
        for (int b = a + 1; b < creeps.Count; b++)
            Assert.True(Vector2.Distance(creeps[a].Transform.Position2, creeps[b].Transform.Position2) > 0.4f, "two creeps sit on one spot");
        Assert.True(cw.Player!.Transform.Position.X < -0.2f, "the crowd coming from the right should shove the character left");
    }

    [Fact]
    public void Touching_creep_hurts_by_the_ceiling_of_its_damage_at_most_once_per_attack_period()
    {
        using var cw = new CreepWorld();
        var e = cw.Spawn(EnemyType.SCR004, new Vector3(0.5f, 0f, 0f));
        // Two attacks a second make a period of 0.5 s. Three seconds hold six hits if the first
        // lands at once, or five if contact and frame rounding cost some time.
        e.attackSpeed.BaseValue = 2f;
        // 4.2 is rounded up, so each hit must report 5.
        e.damage.BaseValue = 4.2f;
        cw.StepSeconds(3f);
        var hits = cw.Player!.Hits;
        Assert.InRange(hits.Count, 5, 6);
        Assert.All(hits, h => Assert.Equal(5, h.damage));
        for (int k = 1; k < hits.Count; k++) Assert.True(hits[k].time - hits[k - 1].time >= 0.5f - 1e-3f, $"hits {k - 1} and {k} came {hits[k].time - hits[k - 1].time} s apart");
    }

    [Fact]
    public void A_creep_pooled_right_after_a_hit_hurts_again_when_it_comes_back()
    {
        using var cw = new CreepWorld();
        var e = cw.Spawn(EnemyType.SCR004, new Vector3(0.5f, 0f, 0f));
        cw.StepSeconds(0.2f);
        Assert.Single(cw.Player!.Hits);
        Assert.False(e.isAttackReady);
        e.DestroyByPool();   // its pending MakeAttackReady dies with the deactivation
        cw.Step();
        var again = cw.Spawn(EnemyType.SCR004, new Vector3(0.5f, 0f, 0f));
        // Getting the same instance back is what makes the test meaningful: a different creep
        // would carry no leftover attack state.
        Assert.Same(e, again);
        cw.StepSeconds(0.2f);
        Assert.Equal(2, cw.Player.Hits.Count);
    }

    [Fact]
    public void A_creep_pooled_during_a_knock_back_chases_again_when_it_comes_back()
    {
        using var cw = new CreepWorld();
        var e = cw.Spawn(EnemyType.SCR004, new Vector3(4f, 0f, 0f));
        cw.Step();
        // The 5 s knock-back far outlasts the test, so only the return to the pool and the new
        // spawn can clear it.
        e.KnockBack(1f, 5f);
        e.DestroyByPool();
        cw.Step();
        var again = cw.Spawn(EnemyType.SCR004, new Vector3(4f, 0f, 0f));
        Assert.Same(e, again);
        Assert.False(again.isKnockBack);
        Assert.False(again._collider!.isTrigger);
        cw.StepSeconds(0.5f);
        Assert.True(again.Transform.Position.X < 3.9f);
    }

    [Fact]
    public void A_second_knock_back_while_one_runs_is_ignored_and_death_keeps_the_colliders_triggers()
    {
        using var cw = new CreepWorld();
        var e = cw.Spawn(EnemyType.SCR004, new Vector3(3f, 0f, 0f));
        cw.Step();
        e.KnockBack(2f, 0.3f);
        var v = e._rigidbody2D!.velocity;
        // Stronger and longer than the first, so if it were accepted the velocity would change.
        e.KnockBack(50f, 5f);
        Assert.Equal(v, e._rigidbody2D.velocity);
        Assert.True(v.X > 0f, "knocked away from the character");
        Assert.True(e._collider!.isTrigger);

        e.DealDamage(100000);
        cw.StepSeconds(0.4f);   // the first knock-back's end comes and goes
        Assert.False(e.isKnockBack);
        // The end of a knock-back normally makes the collider solid again. On a dead creep it must
        // not, or the body would block others.
        Assert.True(e._collider.isTrigger);
        Assert.Equal(EnemyBase.dieLayerIndex, e.GameObject.Layer);
    }

    [Fact]
    public void Knocked_back_creep_does_not_chase_until_the_knock_back_ends()
    {
        using var cw = new CreepWorld();
        var e = cw.Spawn(EnemyType.SCR004, new Vector3(3f, 0f, 0f));
        cw.Step();
        // No force, so the creep stands still unless it chases, and any movement before the end
        // shows up.
        e.KnockBack(0f, 0.5f);
        float x = e.Transform.Position.X;
        cw.StepSeconds(0.4f);
        Assert.Equal(x, e.Transform.Position.X, 4);
        // 0.7 s in all, which leaves about 0.2 s of chasing after the knock-back has ended.
        cw.StepSeconds(0.3f);
        Assert.True(e.Transform.Position.X < x - 0.1f);
    }

    [Fact]
    public void Bonuses_replace_each_other_instead_of_adding_up()
    {
        using var cw = new CreepWorld();
        var e = cw.Spawn(EnemyType.SCR004, new Vector3(3f, 0f, 0f));
        e.maxHp.BaseValue = 100f;
        e.speed.BaseValue = 2f;
        e.SetHpBonus(0.5f);
        e.SetHpBonus(0.2f);
        e.SetSpeedBonus(0.5f);
        e.SetSpeedBonus(0.25f);
        // 100 with the last bonus of 0.2 is 120; added up, the two bonuses would give 170. Speed
        // likewise ends at 2.5, not 3.5.
        Assert.Equal(120f, e.maxHp.Value, 3);
        Assert.Equal(120f, e.currentHp.Value, 3);
        Assert.Equal(2.5f, e.speed.Value, 3);
        Assert.Single(e.maxHp.StatModifiers);
        // The creep keeps one modifier object and changes its value, so the list does not grow
        // with each call.
        Assert.Same(e.hpBonusModifier, e.maxHp.StatModifiers[0]);
    }

    [Fact]
    public void A_creep_beyond_the_kill_zone_goes_back_to_its_pool_without_dying_or_dropping()
    {
        using var cw = new CreepWorld();
        // Replaces the 1000 set by CreepWorld. One creep starts just outside at 8.5, the other
        // inside at 7.
        cw.Spawner.KillZone = 8f;
        var e = cw.Spawn(EnemyType.SCR002, new Vector3(8.5f, 0f, 0f));
        var drop = e.GameObject.AddComponent<CountingDrop>();
        var near = cw.Spawn(EnemyType.SCR002, new Vector3(0f, 7f, 0f));
        int killedBefore = DataSaved.Get_Sum_Enemy_Die();
        cw.Step(2);
        Assert.False(e.GameObject.ActiveSelf);
        Assert.DoesNotContain(e, cw.Manager.enemies);
        Assert.True(near.GameObject.ActiveSelf);
        Assert.Equal(0, drop.Drops);
        Assert.False(e.IsDied);
        Assert.Equal(killedBefore, DataSaved.Get_Sum_Enemy_Die());
    }

    [Fact]
    public void Damage_to_exactly_zero_kills_once_and_the_body_goes_back_after_its_death()
    {
        using var cw = new CreepWorld();
        var e = cw.Spawn(EnemyType.SCR004, new Vector3(5f, 0f, 0f));
        var drop = e.GameObject.AddComponent<CountingDrop>();
        // The template's own table would be found first.
        e.dropItem = drop;
        cw.Step();
        var died = new List<EnemyType>();
        Action<EnemyType> onDie = died.Add;
        // The event is static, so the handler is taken off again in the finally block, or it would
        // outlive this test.
        EnemyBase.OnEnemyDie += onDie;
        try
        {
            e.maxHp.BaseValue = 10f;
            // Setting the bonus also refills the current health from the new maximum, so the creep
            // starts at exactly 10 and the hits of 4 and 6 bring it to 0.
            e.SetHpBonus(0f);
            e.DealDamage(4);
            Assert.False(e.IsDied);
            e.DealDamage(6);
            Assert.True(e.IsDied);
            // A hit on a dead creep must not raise the event, drop or count again, as the next
            // lines check.
            e.DealDamage(6);
            Assert.Equal(new[] { EnemyType.SCR004 }, died);
            Assert.Equal(1, drop.Drops);
            Assert.Equal(1, DataSaved.Get_Sum_Enemy_Die());
            Assert.Equal(EnemyBase.dieLayerIndex, e.GameObject.Layer);
            Assert.True(e._rigidbody2D!.isKinematic);
            // The body stays for 0.7 s and is gone by 0.8 s, which leaves the death animation time
            // to play.
            cw.StepSeconds(0.7f);
            Assert.True(e.GameObject.ActiveSelf);
            cw.StepSeconds(0.1f);
            Assert.False(e.GameObject.ActiveSelf);
        }
        finally { EnemyBase.OnEnemyDie -= onDie; }
    }

    [Fact]
    public void A_dying_creep_neither_chases_nor_hurts()
    {
        using var cw = new CreepWorld();
        var e = cw.Spawn(EnemyType.SCR004, new Vector3(0.5f, 0f, 0f));
        cw.Step();
        e.DealDamage(100000);
        // Taken after the kill, since the creep may already have hit during the first step.
        int hits = cw.Player!.Hits.Count;
        var at = e.Transform.Position;
        cw.StepSeconds(0.6f);
        Assert.Equal(hits, cw.Player.Hits.Count);
        Assert.Equal(at.X, e.Transform.Position.X, 4);
    }

    [Fact]
    public void A_creep_faces_the_character_and_equal_x_counts_as_left()
    {
        using var cw = new CreepWorld();
        var e = cw.Spawn(EnemyType.SCR004, new Vector3(3f, 0f, 0f));
        cw.Step();
        var r = e.characterMeshRenderer!;
        Assert.True(r.flipX);                 // character to the left: mirrored
        e.Transform.Position = new Vector3(-3f, 0f, 0f);
        // Called directly without a step, so the creep is still exactly where it was put.
        e.LookAtPlayer();
        Assert.False(r.flipX);
        e.Transform.Position = new Vector3(0f, 3f, 0f);
        e.LookAtPlayer();
        Assert.True(r.flipX);
    }

    [Fact]
    public void The_win_sends_every_creep_back_to_its_pool_without_a_death()
    {
        using var cw = new CreepWorld();
        var a = cw.Spawn(EnemyType.SCR001, new Vector3(4f, 0f, 0f));
        var b = cw.Spawn(EnemyType.RCR02, new Vector3(-4f, 0f, 0f));
        cw.Step();
        GlimmerVigil.Core.GameplayManager.RaiseWinGame();
        // No step in between: the creeps have to be back in their pools by the time the raise
        // returns.
        Assert.False(a.GameObject.ActiveSelf);
        Assert.False(b.GameObject.ActiveSelf);
        Assert.Empty(cw.Manager.enemies);
        Assert.Equal(0, DataSaved.Get_Sum_Enemy_Die());
    }
}
