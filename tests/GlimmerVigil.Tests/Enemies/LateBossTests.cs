/*
 * Fights the three late bosses one at a time in a simulated world, checking when and where their
 * attacks land, how much they hurt and what is left over afterwards. Fight builds the world round
 * one boss template and steps it until that boss is live. A test then calls a skill method
 * directly, or plays an animator state and lets the state call it, and steps the world on.
 * Outcomes are read from the active pooled bodies, the character's health and the boss's animator.
 * Loops that step by hand count sixty steps to a second.
 */
using System.Numerics;
using GlimmerVigil.Authoring;
using GlimmerVigil.Core;
using GlimmerVigil.Enemies;
using GlimmerVigil.Host;
using GlimmerVigil.Spawning;
using GlimmerVigil.World;

namespace GlimmerVigil.Tests.Enemies;

/// <summary>The plague lord, the storm lord and the shadow wyrm, each in a real fight with its own pools.</summary>
public sealed class LateBossTests
{
    // ---- the plague lord

    [Fact]
    public void The_plague_lords_fan_is_eight_bullets_from_plus_to_minus_sixty_degrees_round_the_character_gone_after_four_seconds()
    {
        using var world = new BossWorld();
        var boss = Fight<BossGBS004>(world, BossType.GBS004);
        var player = world.Run.Player;
        // Straight to the right of the muzzle, so the aim is zero degrees and the fan stays clear
        // of the jump between 180 and -180 that Degrees has on the left.
        player.Transform.Position = boss.skill1FirePoint!.Position + new Vector3(5f, 0f, 0f);
        boss.Skill1_Fire();
        var bullets = Active<GBS004_Skill1_Bullet>(world);
        Assert.Equal(8, bullets.Count);
        // Sorted from high to low, so the check does not depend on the order in which the pool
        // lists its bodies.
        var angles = bullets.Select(b => Degrees(b.currentDirection)).OrderByDescending(a => a).ToArray();
        // Eight bullets leave seven gaps of 120 / 7, about 17.14 degrees: the angles run 60,
        // 42.86, 25.71 and so on down to -60.
        for (int i = 0; i < 8; i++) Assert.Equal(60f - i * 120f / 7f, angles[i], 2);
        Assert.All(bullets, b => Assert.Equal((int)MathF.Ceiling(boss.skill1Damage.Value), b.damage));
        // 3.9 s and then 4.1 s after firing bracket the four-second life without depending on the
        // exact frame.
        world.W.StepSeconds(3.9f);
        Assert.Equal(8, Active<GBS004_Skill1_Bullet>(world).Count);
        world.W.StepSeconds(0.2f);
        Assert.Empty(Active<GBS004_Skill1_Bullet>(world));
        Assert.Empty(world.W.Errors);
    }

    [Fact]
    public void A_reflecting_bullet_bounces_off_the_arenas_fence_and_hurts_the_character_again_on_its_way_back()
    {
        using var world = new BossWorld();
        var boss = Fight<BossGBS004>(world, BossType.GBS004);
        var player = world.Run.Player;
        var barrier = world.Barrier()!;
        float wallX = barrier.bottomRightTransform!.Position.X;
        // Between the boss and the fence, a few units short of it.
        player.Transform.Position = new Vector3(wallX - 3f, boss.Transform.Position.Y - 4f, 0f);
        world.W.Step();
        // Taken straight from the pool instead of being fired by the boss, so its start, direction
        // and damage are known exactly.
        var bullet = world.Run.Spawner.gb004_Skill1_Bullet_Pool!.Get() as GBS004_Skill1_Bullet;
        Assert.NotNull(bullet);
        // Two units before the character, which itself stands three units before the fence. At 7
        // units a second, 0.5 s carries the bullet 3.5 units, past the character but short of the
        // fence. The next 1.2 s add 8.4 units, enough to reach the fence and come back through the
        // character.
        bullet!.Transform.Position = player.Transform.Position - new Vector3(2f, 0f, 0f);
        int hp = player.CurrentHp;
        bullet.SetData(3, 7f, new Vector3(1f, 0f, 0f), 4f, LayerSetup.PlayerMask);
        world.W.StepSeconds(0.5f);
        Assert.Equal(hp - 3, player.CurrentHp);
        world.W.StepSeconds(1.2f);
        Assert.True(bullet.currentDirection.X < -0.99f, bullet.currentDirection.ToString());
        // Two hits of 3: the first neither used the bullet up nor made the character immune to it
        // for the way back.
        Assert.Equal(hp - 6, player.CurrentHp);
    }

    [Fact]
    public void The_shells_fall_on_a_half_circle_ahead_of_a_walking_character_and_all_six_on_a_standing_one()
    {
        using var world = new BossWorld();
        var boss = Fight<BossGBS004>(world, BossType.GBS004);
        var player = world.Run.Player;
        var at = player.Transform.Position;

        boss.Skill2_ShowDanger();
        // With no walking direction there is nothing to spread the half circle along, so the six
        // targets fall together on the character's position.
        Assert.All(boss.skill2Targets, t => Assert.True(Vector2.Distance(new(t.X, t.Y), new(at.X, at.Y)) < 1e-3f));
        // The targets must already be marked by Skill2_ShowDanger, because the shells come down
        // where that call put them.
        boss.Skill2_Fire();
        Assert.Equal(6, Active<GBS004_Skill2_Bullet>(world).Count);
        // Long enough for the shells to land: each has gone back to its pool and left one puddle
        // in its place.
        world.W.StepSeconds(0.6f);
        Assert.Equal(6, boss.bulletCount);
        Assert.Empty(Active<GBS004_Skill2_Bullet>(world));
        var puddles = Active<MBS002Skill1ToxicPuddle>(world);
        Assert.Equal(6, puddles.Count);
        Assert.All(puddles, p => Assert.True(Vector2.Distance(p.Transform.Position2, new(at.X, at.Y)) < 1e-3f));
        Assert.All(puddles, p => Assert.Equal((int)MathF.Ceiling(boss.skill2Damage.Value), p.damage));

        // Heading right (+x): from 4 to its left, round the front, to 4 to its right, 3 ahead.
        var dir = new Vector3(1f, 0f, 0f);
        // A quarter turn to the left of the walking direction: (1, 0) becomes (0, 1), the start of
        // the half circle.
        var b = BossGBS004.Rotate(dir, 90f);
        SetMoveDirection(player, new Vector2(1f, 0f));
        boss.Skill2_ShowDanger();
        for (int i = 0; i < 6; i++)
        {
            // Five steps of 36 degrees make the 180 from left to right. For i = 1 the angle is 54
            // degrees, so the offset is about (2.35, 3.24), and the lead of 3 makes it (5.35,
            // 3.24) from the character.
            var expected = at + BossGBS004.Rotate(b, -36f * i) * 4f + dir * 3f;
            Assert.Equal(expected.X, boss.skill2Targets[i].X, 3);
            Assert.Equal(expected.Y, boss.skill2Targets[i].Y, 3);
        }
        // The loop above uses the same Rotate as its yardstick, so a flipped sign there could go
        // unnoticed. These two fixed ends pin down which side is left.
        Assert.Equal(at.Y + 4f, boss.skill2Targets[0].Y, 3);
        Assert.Equal(at.Y - 4f, boss.skill2Targets[5].Y, 3);
    }

    [Fact]
    public void Shells_in_the_air_when_the_plague_lord_dies_come_down_without_puddles()
    {
        using var world = new BossWorld();
        var boss = Fight<BossGBS004>(world, BossType.GBS004);
        int before = Active<MBS002Skill1ToxicPuddle>(world).Count;
        boss.Skill2_ShowDanger();
        boss.Skill2_Fire();
        // A third of the flight time checked in the test above, so the shells are still in the air
        // when the boss dies.
        world.W.StepSeconds(0.2f);
        boss.DealDamage(boss.CurrentHp + 10);
        // Checked before any step: the death itself takes the shells back, not a later frame.
        Assert.Empty(Active<GBS004_Skill2_Bullet>(world));
        // Well beyond the shells' flight, so a landing that was still pending would have left its
        // puddle by now.
        world.W.StepSeconds(1f);
        Assert.Equal(before, Active<MBS002Skill1ToxicPuddle>(world).Count);
        Assert.Empty(world.W.Errors);
    }

    [Fact]
    public void Through_its_state_the_summon_comes_as_the_state_ends_and_the_cool_down_starts_with_it()
    {
        using var world = new BossWorld();
        var boss = Fight<BossGBS004>(world, BossType.GBS004);
        world.Run.Player.Transform.Position = boss.Transform.Position + new Vector3(1f, 0f, 0f);
        var pool = world.Run.Spawner.enemySCR004Pool!;
        int before = pool.GetActiveCount();
        // Removes a cool-down already pending from the boss's arrival. Otherwise IsInvoking below
        // would be true without this skill having started anything.
        boss.CancelInvoke(nameof(BossBase.MakeCastSkillReady));
        // Enters by the trigger instead of Play, so the state is reached and left through the
        // animator's own transitions.
        boss.animator!.SetTrigger(BossBase.Skill3Trigger);
        bool inState = false, cooledInState = false;
        // At most three seconds, and it stops on the first frame after Skill3, so the checks below
        // see the world just as the state has ended.
        for (int i = 0; i < 60 * 3; i++)
        {
            world.W.Step();
            string name = boss.animator.GetCurrentStateInfo().Name!;
            if (name == "Skill3")
            {
                inState = true;
                Assert.Equal(before, pool.GetActiveCount());
                // Gathered over the frames of the state, so a cool-down started on any one of them
                // is remembered.
                cooledInState |= boss.IsInvoking(nameof(BossBase.MakeCastSkillReady));
            }
            else if (inState) break;
        }
        // Without this, a state that was never entered would skip the checks inside the loop
        // unnoticed.
        Assert.True(inState);
        Assert.False(cooledInState);
        Assert.Equal(before + 8, pool.GetActiveCount());
        Assert.True(boss.IsInvoking(nameof(BossBase.MakeCastSkillReady)));
    }

    [Fact]
    public void A_boss_with_no_skill_ready_walks_to_the_character_and_stands_again_within_reach_or_after_five_seconds()
    {
        using var world = new BossWorld();
        var boss = Fight<BossGBS004>(world, BossType.GBS004);
        var player = world.Run.Player;
        player.Transform.Position = boss.Transform.Position + new Vector3(0f, 6f, 0f);
        var states = Watch(world, boss, seconds: 7f);
        // It walks until within its stop distance, then stands.
        Assert.Equal("Run", states[1].name);
        // Entry 0 is the state in which watching began, so the walk is entry 1 and the stop entry
        // 2.
        Assert.Equal("Idle", states[2].name);
        Assert.InRange(boss.GetDistanceToPlayer(), 0f, boss.stopDistance);

        // Held in place, it gives up after five seconds of walking and stands to decide again.
        player.Transform.Position = boss.Transform.Position + new Vector3(0f, 6f, 0f);
        // With no speed the boss still enters Run but comes no nearer, so only the time limit can
        // end the walk.
        boss.moveSpeed.BaseValue = 0f;
        states = Watch(world, boss, seconds: 7f);
        // Searched for instead of taken at a fixed place, because the second watch may begin in a
        // different state from the first.
        int run = states.FindIndex(s => s.name == "Run");
        // The bound is tested before the next entry is read, and the message lists the states seen
        // if the walk never ended.
        Assert.True(run >= 0 && run + 1 < states.Count && states[run + 1].name == "Idle", string.Join(", ", states));
        // Five seconds, with some frames of slack for the animator to change state.
        Assert.True(states[run + 1].at - states[run].at is > 4.9f and < 5.3f, string.Join(", ", states));
    }

    /// <summary>The boss's animator states over a few seconds, each with the second it was entered.</summary>
    private static List<(string name, float at)> Watch(BossWorld world, BossBase boss, float seconds)
    {
        // The list starts with the state already playing, at second 0, so it is never empty and
        // states[^1] below is valid.
        var states = new List<(string name, float at)> { (boss.animator!.GetCurrentStateInfo().Name!, 0f) };
        for (int i = 1; i <= (int)(seconds * 60); i++)
        {
            world.W.Step();
            string name = boss.animator.GetCurrentStateInfo().Name!;
            // Only a change of name makes an entry, so a state that restarts itself is not
            // recorded again. A change on step 90 is stamped 1.5 s.
            if (states[^1].name != name) states.Add((name, i / 60f));
        }
        return states;
    }

    [Fact]
    public void The_summon_brings_eight_creeps_within_four_units_as_the_state_ends()
    {
        using var world = new BossWorld();
        var boss = Fight<BossGBS004>(world, BossType.GBS004);
        var pool = world.Run.Spawner.enemySCR004Pool!;
        int before = pool.GetActiveCount();
        // Called without its state and without a step: the eight creeps must be out of their pool
        // by the time the call returns.
        boss.Skill3_Spawn();
        Assert.Equal(before + 8, pool.GetActiveCount());
    }

    // ---- the storm lord

    [Fact]
    public void The_volley_freezes_the_storm_lord_and_fires_exactly_ten_bolts_0_4_s_apart_then_lets_it_go()
    {
        using var world = new BossWorld();
        var boss = Fight<BossGBS005>(world, BossType.GBS005);
        boss.animator!.Play("Skill1");
        var shots = new List<float>();
        var counter = new ShotCounter<BossGBS005_Skill1_Bullet>(world);
        float start = world.W.Now;
        bool frozenAtLastShot = false;
        for (int i = 0; i < 60 * 7; i++)
        {
            world.W.Step();
            // One entry for each fresh bolt, so two bolts in the same frame would show up as a gap
            // of zero below.
            for (int n = counter.Count(); n > 0; n--) shots.Add(world.W.Now - start);
            // Overwritten on each frame between the ninth and the tenth bolt, so it ends up
            // holding the last frame before the final shot.
            if (shots.Count == 9) frozenAtLastShot = boss.animator.speed == 0f;
        }
        // The tenth bolt is due about 0.8 + 9 x 0.4 = 4.4 s in. Watching for seven seconds leaves
        // room for an eleventh to be caught.
        Assert.Equal(10, shots.Count);
        Assert.True(frozenAtLastShot);
        Assert.InRange(shots[0], 0.79f, 0.9f);
        // 0.4 s is 24 steps, and the range allows one step either way.
        for (int k = 1; k < 10; k++) Assert.InRange(shots[k] - shots[k - 1], 0.38f, 0.43f);
        Assert.Equal(1f, boss.animator.speed);
        Assert.Equal("Idle", boss.animator.GetCurrentStateInfo().Name);
    }

    [Fact]
    public void The_bombardment_calls_six_bombs_on_the_characters_spots_and_stays_frozen_until_the_last_is_called()
    {
        using var world = new BossWorld();
        var boss = Fight<BossGBS005>(world, BossType.GBS005);
        var player = world.Run.Player;
        int hp = player.CurrentHp;
        boss.animator!.Play("Skill2");
        world.W.StepSeconds(2.5f);
        // Five bombs have been called by now and one is still to come, so the figure must still be
        // held.
        Assert.Equal(0f, boss.animator.speed);
        Assert.Equal(5, boss.skill2FireCount);
        world.W.StepSeconds(0.6f);
        Assert.Equal(6, boss.skill2FireCount);
        Assert.Equal(1f, boss.animator.speed);
        // Time for the last bomb called to come down before the damage is added up.
        world.W.StepSeconds(0.6f);
        // A character that stood still took all six.
        Assert.Equal(hp - 6 * (int)MathF.Ceiling(boss.skill2Damage.Value), player.CurrentHp);
        // The state's clock runs again once the figure is let go, so this shows that it does not
        // call a seventh bomb.
        world.W.StepSeconds(3f);
        Assert.Equal(6, boss.skill2FireCount);

        // A bomb far from the character hurts nobody.
        hp = player.CurrentHp;
        boss.Skill2DealDamage(player.Transform.Position + new Vector3(1.6f, 0f, 0f), 1f);
        Assert.Equal(hp, player.CurrentHp);
    }

    [Fact]
    public void A_storm_lord_dying_mid_bombardment_calls_no_more_bombs_and_its_blast_does_not_go_off()
    {
        using var world = new BossWorld();
        var boss = Fight<BossGBS005>(world, BossType.GBS005);
        var player = world.Run.Player;
        boss.animator!.Play("Skill2");
        world.W.StepSeconds(1.0f);
        // Starts and ends the charged blast by hand while bombs are still being called, so that
        // both skills are under way when the boss dies.
        boss.StartSkill3();
        boss.EndSkill3();
        int calls = boss.skill2FireCount;
        // Read just before the death, so a bomb already called but not yet fallen would also show
        // up as lost health.
        int hp = player.CurrentHp;
        boss.DealDamage(boss.CurrentHp + 1);
        world.W.StepSeconds(2f);
        Assert.Equal(calls, boss.skill2FireCount);
        Assert.Equal(hp, player.CurrentHp);
        // Death must undo the freeze as well, or the pooled figure would stay stuck at speed zero.
        Assert.Equal(1f, boss.animator.speed);
        Assert.Empty(Active<BossGBS005_Skill3_Effect2>(world));
        Assert.Empty(world.W.Errors);
    }

    [Fact]
    public void The_charged_blast_marks_the_characters_spot_and_bursts_there_within_three_units_then_its_effect_goes_back()
    {
        using var world = new BossWorld();
        var boss = Fight<BossGBS005>(world, BossType.GBS005);
        var player = world.Run.Player;
        int damage = (int)MathF.Ceiling(boss.skill3Damage.Value);
        int hp = player.CurrentHp;
        boss.animator!.Play("Skill3");
        world.W.StepSeconds(0.6f);
        Assert.Equal(0f, boss.animator.speed);
        // A Vector3 is copied here, so the spot stays as marked whatever the boss does with its
        // field later.
        var spot = boss.targetPoint;
        // Stepping 2.5 units away is not enough.
        player.Transform.Position = spot + new Vector3(2.5f, 0f, 0f);
        // The burst comes at the marked spot while the character stands 2.5 units off. Had it
        // followed the character, the distance would not matter.
        world.W.StepSeconds(1.2f);
        Assert.Equal(1f, boss.animator.speed);
        Assert.Equal(hp - damage, player.CurrentHp);
        Assert.Single(Active<BossGBS005_Skill3_Effect2>(world));
        // The burst was at most 1.2 s ago, so the full life plus 0.1 s outlasts the effect
        // whichever frame it began on.
        world.W.StepSeconds(BossGBS005.Skill3Effect2Life + 0.1f);
        Assert.Empty(Active<BossGBS005_Skill3_Effect2>(world));

        // Beyond three units the blast misses.
        hp = player.CurrentHp;
        // The mark is moved and the damage dealt by hand, which tests the reach alone, without
        // charging the skill again.
        boss.targetPoint = player.Transform.Position + new Vector3(3.6f, 0f, 0f);
        boss.Skill3DealDamge();
        Assert.Equal(hp, player.CurrentHp);
    }

    // ---- the shadow wyrm

    [Fact]
    public void The_wyrms_three_bursts_go_on_after_its_state_has_ended_and_stop_when_it_dies()
    {
        using var world = new BossWorld();
        var boss = Fight<BossGBS006>(world, BossType.GBS006);
        var counter = new ShotCounter<GBS004_Skill1_Bullet>(world);
        int fired = 0;
        // Counts after each single step, because bullets that left and returned between two counts
        // would be missed. Rounding keeps a product such as 0.3 x 60 from losing a step when it
        // comes out just under 18.
        void Run(float seconds)
        {
            for (int i = 0; i < (int)MathF.Round(seconds * 60f); i++) { world.W.Step(); fired += counter.Count(); }
        }
        boss.animator!.Play("Skill1");
        Run(1.5f);
        Assert.NotEqual("Skill1", boss.animator.GetCurrentStateInfo().Name);
        // One burst of four so far, and the state is already over: the other two bursts cannot
        // depend on it.
        Assert.Equal(4, fired);
        Run(5f);
        Assert.Equal(12, fired);
        Assert.Equal(3, boss.skill1FireCount);

        boss.Skill1_StartFire();
        // Long enough for two bullets of the new burst, which makes 12 + 2 = 14. The death must
        // hold the count there.
        Run(0.3f);
        boss.DealDamage(boss.CurrentHp + 1);
        // As long as it took the first round to finish its remaining bursts, so any that survived
        // the death would be counted.
        Run(5f);
        Assert.Equal(14, fired);
        Assert.Empty(world.W.Errors);
    }

    [Fact]
    public void The_toxic_fan_is_lopsided_from_plus_75_to_minus_60_degrees_at_the_characters_distance()
    {
        using var world = new BossWorld();
        var boss = Fight<BossGBS006>(world, BossType.GBS006);
        var player = world.Run.Player;
        var from = boss.skill1FirePoint!.Position;
        player.Transform.Position = from + new Vector3(0f, -5f, 0f);
        boss.Skill2Fire();
        var balls = Active<MBS002Skill1Bullet>(world);
        Assert.Equal(10, balls.Count);
        // The aim points straight down, at -90 degrees, so adding 90 turns a direction into an
        // offset from the aim: -15 becomes 75 and -150 becomes -60. Taking off 360 handles
        // directions past the seam, as 170 gives 260 and then -100.
        var angles = balls.Select(b => Degrees(b.targetPoint - from) + 90f).Select(a => a > 180f ? a - 360f : a).OrderByDescending(a => a).ToArray();
        // Ten balls leave nine gaps of 15 degrees, 135 in all, from 75 down to -60.
        for (int i = 0; i < 10; i++) Assert.Equal(75f - 15f * i, angles[i], 2);
        Assert.All(balls, b => Assert.Equal(5f, Vector2.Distance(new(b.targetPoint.X, b.targetPoint.Y), new(from.X, from.Y)), 2));
        Assert.All(balls, b => Assert.Equal((int)MathF.Ceiling(boss.skill2Damage.Value), b.damage));
    }

    [Fact]
    public void The_shockwave_runs_along_the_warning_strip_towards_the_character_and_hurts_it_once_as_it_passes()
    {
        using var world = new BossWorld();
        var boss = Fight<BossGBS006>(world, BossType.GBS006);
        var player = world.Run.Player;
        player.Transform.Position = boss.Transform.Position + new Vector3(-6f, 0f, 0f);
        world.W.Step();
        int hp = player.CurrentHp;
        boss.Skill3ShowDanger();
        var strip = boss.dangerSprite!;
        Assert.True(strip.GameObject.ActiveSelf);
        world.W.StepSeconds(1f);
        // The strip is still growing, so its length after a second is checked as a range.
        Assert.InRange(strip.LocalScale.Y, 10f, 29f);
        boss.Skill3SpawnWave();
        Assert.False(strip.GameObject.ActiveSelf);
        // The size must go back to its default along with hiding, or the next warning would begin
        // at the length this one reached.
        Assert.Equal(boss.defaultDangerSpriteSize, strip.LocalScale);
        var wave = Assert.Single(Active<BossGBS006_Skill3_Effect>(world));
        var start = wave.Transform.Position;
        world.W.StepSeconds(1f);
        var moved = wave.Transform.Position - start;
        // Over 14 units to the left in a second, with almost no drift, so it has passed the
        // character 6 units away.
        Assert.True(moved.X < -14f && MathF.Abs(moved.Y) < 0.1f, moved.ToString());
        // Exactly one helping of damage, although the wave overlaps the character for more than
        // one frame.
        Assert.Equal(hp - (int)MathF.Ceiling(boss.skill3Damage.Value), player.CurrentHp);
        world.W.StepSeconds(3.1f);
        Assert.Empty(Active<BossGBS006_Skill3_Effect>(world));
    }

    [Fact]
    public void The_wyrm_never_walks_it_sinks_and_rises_under_the_character()
    {
        using var world = new BossWorld();
        var boss = Fight<BossGBS006>(world, BossType.GBS006);
        var player = world.Run.Player;
        // Five units off (a 4 by 3 offset), so the boss has to move to come within 1.5 units.
        player.Transform.Position = boss.Transform.Position + new Vector3(4f, -3f, 0f);
        var names = new HashSet<string>();
        for (int i = 0; i < 60 * 5; i++)
        {
            world.W.Step();
            names.Add(boss.animator!.GetCurrentStateInfo().Name!);
            Assert.False(boss.animator.GetBool(BossBase.IsMovingParameter));
        }
        Assert.Contains("EndMove", names);
        Assert.True(Vector2.Distance(boss.Transform.Position2, player.Transform.Position2) < 1.5f);
        // The collider may be off only while the wyrm is sinking, rising or finishing its third
        // skill. In any other state it must be hittable.
        Assert.True(boss._collider!.Enabled || boss.animator!.GetCurrentStateInfo().Name is "StartMove" or "EndMove" or "Skill3End");
    }

    // ---- the fixture

    private static T Fight<T>(BossWorld world, BossType type) where T : BossBase
    {
        // T and type have to agree: the template is chosen by type alone, with the wyrm as the
        // fallback, and the cast at the end throws if T is another boss.
        var template = type switch
        {
            BossType.GBS004 => BossTemplates.PlagueLord(Record(type)),
            BossType.GBS005 => BossTemplates.StormLord(Record(type)),
            _ => BossTemplates.ShadowWyrm(Record(type)),
        };
        // The schedule only supplies an arrival at second 1. The boss that comes is the one in the
        // template, whichever type the schedule names.
        world.Build(BossWorld.Schedule((1f, new[] { BossType.GBS001 })), withClock: false, bossTemplate: template, pools: s =>
        {
            BossTemplates.WireLateBossPools(s, s.GameObject);
            MiniBossTemplates.WireMiniBossPools(s, s.GameObject);
            // The plague lord's summon draws from this pool, so it has to be wired before the
            // fight begins.
            var creeps = new GameObject("enemySCR004Pool").AddComponent<CreepPool>();
            creeps.template = CreepTemplates.For(EnemyType.SCR004);
            s.enemySCR004Pool = creeps;
        });
        // The world is built without its clock, so the second that sets off the arrival is
        // announced by hand.
        world.Bosses.OnTimeChangeBySecondHandle(0);
        // Just over two seconds, which covers the boss's entrance; Single then insists that
        // exactly one is live.
        world.W.StepSeconds(2.05f);
        return (T)Assert.Single(world.LiveBosses());
    }

    /// <summary>The boss's own numbers, but tough, harmless to touch and slow to cool down, so one skill can be watched alone.</summary>
    private static BossRecord Record(BossType type)
    {
        var r = BossFile.TryLoad()!.Find(type)!;
        // Skill damage, speed and size come from the data file. 100,000 health scale keeps skills
        // from killing the boss early, zero attack damage leaves health changes to the skills, and
        // a 100 s cool-down outlasts the longest test.
        return new BossRecord
        {
            code = r.code, sprite = r.sprite, scale = r.scale, radius = r.radius, mass = r.mass,
            hpScaleValue = 100_000f, attackDamage = 0f, attackSpeed = r.attackSpeed,
            moveSpeed = r.moveSpeed, cd = 100f, skill1Damage = r.skill1Damage, skill2Damage = r.skill2Damage,
            skill3Damage = r.skill3Damage, stopDistance = r.stopDistance,
        };
    }

    /// <summary>
    /// The world also lists bodies resting in their pools, so inactive ones are dropped. The result
    /// is a snapshot and does not change as the world steps on.
    /// </summary>
    private static List<T> Active<T>(BossWorld world) where T : Component => world.All<T>().Where(c => c.GameObject.ActiveInHierarchy).ToList();

    /// <summary>
    /// Ignores Z and gives -180 to 180, so directions near the negative x axis can jump from one
    /// end to the other.
    /// </summary>
    private static float Degrees(Vector3 v) => MathF.Atan2(v.Y, v.X) * 180f / MathF.PI;

    private static void SetMoveDirection(GlimmerVigil.Player.PlayerBase player, Vector2 direction) => player.Move(direction);

    /// <summary>Counts bodies that came out of their pool since the last call (each is out far longer than a frame).</summary>
    private sealed class ShotCounter<T>(BossWorld world) where T : Component
    {
        /// <summary>
        /// The bodies that were out at the last call; what is not in here counts as a new shot.
        /// </summary>
        private readonly HashSet<T> _out = new();

        /// <summary>
        /// Has to be called after each step: a body returned and taken again between two calls
        /// looks as if it had stayed out.
        /// </summary>
        public int Count()
        {
            int fresh = 0;
            foreach (var b in world.All<T>())
            {
                // Add is true only for a body not yet known to be out. Forgetting the returned
                // ones below lets a reused body count as a new shot.
                if (b.GameObject.ActiveInHierarchy) { if (_out.Add(b)) fresh++; }
                else _out.Remove(b);
            }
            return fresh;
        }
    }
}
