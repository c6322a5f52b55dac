/*
 * Takes mini-bosses from their pools in a small test world and checks their health, casts,
 * projectiles, death and reuse. Spawn places one and lets the test overwrite its numbers before
 * the first step, and Ghost takes the character out of physics where contact would disturb the
 * measurement. The world is then stepped, and the outcome is read from the casting flags, the
 * pools' active counts and the hits recorded by the character. Skill damage is often set to a
 * number of its own, so the skill's hits can be told from hits by touch. The last two tests need
 * no world and check the mini-boss data file.
 */
using System.Numerics;
using GlimmerVigil.Core;
using GlimmerVigil.Enemies;
using GlimmerVigil.Host;
using GlimmerVigil.Progression;
using GlimmerVigil.Spawning;
using GlimmerVigil.World;

namespace GlimmerVigil.Tests.Enemies;

/// <summary>Something on the character's layer that only counts its hits (a second target).</summary>
internal sealed class HitCounter : Component, IDamageable
{
    /// <summary>
    /// Kept in order of arrival with their sizes, so a test can compare the whole list and not just
    /// a total.
    /// </summary>
    public readonly List<int> Hits = new();
    public void DealDamage(int damageNumber) => Hits.Add(damageNumber);
    /// <summary>
    /// Does nothing, so a hit cannot push the target out of the place where the test put it.
    /// </summary>
    public void KnockBack(float strength, float time) { }
}

public class MiniBossTests
{
    /// <summary>
    /// Tuning comes last, after the health is set and the body is placed, so a test's numbers
    /// override the template's and are in force on the first step. They are written to the pooled
    /// body itself.
    /// </summary>
    private static MiniBossBase Spawn(CreepWorld cw, MiniBossType type, Vector3 at, Action<MiniBossBase>? tune = null)
    {
        var boss = (MiniBossBase)cw.Spawner.GetMiniBossPool(type)!.Get();
        boss.SetHpBonus(0f);
        boss.Transform.Position = at;
        tune?.Invoke(boss);
        return boss;
    }

    /// <summary>The character stands still and nothing bumps into it: only what the mini-boss does is measured.</summary>
    private static void Ghost(CreepWorld cw)
    {
        // Only physics is switched off. The transform stays where it is, so a mini-boss can still
        // find the character, measure its distance and aim.
        cw.Player!._rigidbody2D!.simulated = false;
        cw.Player._collider!.Enabled = false;
    }

    private static int Active(Pool? pool) => pool!.GetActiveCount();

    [Theory]
    // level, health per level, wave bonus: health
    [InlineData(12, 40f, 0.5f, 720f)]
    [InlineData(1, 40f, 0f, 40f)]
    [InlineData(3, 55f, 1f, 330f)]
    public void Health_is_the_scale_times_the_characters_level_then_the_wave_bonus(int level, float hpScale, float bonus, float expected)
    {
        // Health is scale x level x (1 + bonus): 40 x 12 x 1.5 = 720, 40 x 1 x 1 = 40 and 55 x 3 x
        // 2 = 330.
        using var cw = new CreepWorld();
        // The character needs an experience receiver with its level table before it can be
        // levelled up below.
        var xp = cw.Player!.GameObject.AddComponent<XPReceiver>();
        xp.xpCalculationMethod = XPContent.Load(XPContent.PlayerFile);
        cw.Player.xPReceiver = xp;
        xp.ResetXP();
        // The guard ends the loop after 100 tries if the level does not rise, so the test fails on
        // the next line instead of hanging.
        for (int guard = 0; guard < 100 && cw.Player.Level < level; guard++) cw.Player.LevelUpPlayer();
        Assert.Equal(level, cw.Player.Level);

        var pool = cw.Spawner.GetMiniBossPool(MiniBossType.MBS009)!;
        var boss = (MiniBossBase)pool.Get();
        boss.hpScaleValue = hpScale;
        // Health is worked out as a body leaves the pool, so the new scale takes effect only after
        // the body has gone back and come out again.
        boss.DestroyByPool();
        boss = (MiniBossBase)pool.Get();
        // The bonus comes after Get because it raises the health that Get has just set; current
        // health must rise along with the maximum.
        boss.SetHpBonus(bonus);
        Assert.Equal(expected, boss.maxHp.Value, 3);
        Assert.Equal(expected, boss.currentHp.Value, 3);
    }

    [Fact]
    public void Every_mini_boss_wears_a_health_bar_over_its_head_that_a_hit_shortens_and_the_pool_refills()
    {
        using var cw = new CreepWorld();
        foreach (var type in Enum.GetValues<MiniBossType>())
        {
            var pool = cw.Spawner.GetMiniBossPool(type)!;
            var boss = (MiniBossBase)pool.Get();
            var bar = boss.healthBar!;
            Assert.True(bar.Transform.LocalPosition.Y > 0.5f, $"{type}: bar at {bar.Transform.LocalPosition.Y}");
            Assert.Equal(1f, bar.fillSprite!.LocalScale.X, 3);
            // A quarter of the health, cut to a whole number, leaves the bar at about 0.75. The
            // range below absorbs the rounding.
            boss.DealDamage((int)(boss.maxHp.Value / 4f));
            Assert.InRange(bar.fillSprite.LocalScale.X, 0.70f, 0.80f);
            boss.DestroyByPool();
            boss = (MiniBossBase)pool.Get();
            // Reuse must refill the bar as well as the health, or the next fight would open with a
            // bar that looks damaged.
            Assert.Equal(1f, boss.healthBar!.fillSprite!.LocalScale.X, 3);
            boss.DestroyByPool();
        }
    }

    [Fact]
    public void A_mini_boss_casts_only_in_range_stands_still_while_casting_and_again_after_its_cool_down()
    {
        using var cw = new CreepWorld();
        Ghost(cw);
        // Starts 7 units away with a reach of 4 and a speed of 1, so it has 3 units to walk and
        // first casts after about 3 s.
        var boss = Spawn(cw, MiniBossType.MBS009, new Vector3(7f, 0f, 0f), b =>
        {
            b.speed.BaseValue = 1f;
            b.skill1Range = 4f;
            b.skill1CD = 3f;
            b.skill1CastTime = 1f;
        });
        var starts = new List<(float time, float x)>();
        bool was = false;
        float castX = 0f;
        for (int f = 0; f < 800; f++)
        {
            cw.Step();
            // Catches only the frame on which casting begins, since was holds the flag from the
            // frame before. The position there is the one that must not change until the cast
            // ends.
            if (boss.isSkillCasting && !was) { starts.Add((cw.World.Now, boss.Transform.Position.X)); castX = boss.Transform.Position.X; }
            if (boss.isSkillCasting) Assert.Equal(castX, boss.Transform.Position.X, 4);
            was = boss.isSkillCasting;
        }
        // Walks 3 units at 1 a second, then casts every cool-down + cast time while in range.
        Assert.Equal(4, starts.Count);
        Assert.InRange(starts[0].x, 3.9f, 4.05f);
        Assert.InRange(starts[0].time, 2.9f, 3.2f);
        // One cast to the next is 3 s of cool-down plus 1 s of casting, so the four starts come at
        // about 3, 7, 11 and 15 s.
        for (int k = 1; k < starts.Count; k++) Assert.Equal(4f, starts[k].time - starts[k - 1].time, 1);
    }

    [Fact]
    public void Out_of_range_a_mini_boss_never_casts()
    {
        using var cw = new CreepWorld();
        Ghost(cw);
        // Five units away with a reach of 4 and no speed, so it can never close the gap.
        var boss = Spawn(cw, MiniBossType.MBS009, new Vector3(5f, 0f, 0f), b => { b.speed.BaseValue = 0f; b.skill1Range = 4f; });
        cw.StepSeconds(6f);
        Assert.False(boss.isSkillCasting);
        // Waiting out of range does not use the skill up: it is still ready the moment the
        // character comes near.
        Assert.True(boss.isSkill1Ready);
    }

    [Fact]
    public void The_blade_thrower_stands_for_its_cast_time_and_one_second_more()
    {
        using var cw = new CreepWorld();
        Ghost(cw);
        // A cast time of 1 s plus the extra second makes 2 s, which the checks at about 1.9 s and
        // 2.1 s bracket.
        var boss = Spawn(cw, MiniBossType.MBS007, new Vector3(3f, 0f, 0f), b => { b.skill1Range = 4f; b.skill1CastTime = 1f; });
        cw.Step();
        Assert.True(boss.isSkillCasting);
        var x = boss.Transform.Position.X;
        cw.StepSeconds(1.9f);
        Assert.True(boss.isSkillCasting);
        Assert.Equal(x, boss.Transform.Position.X, 4);
        cw.StepSeconds(0.2f);
        Assert.False(boss.isSkillCasting);
    }

    [Fact]
    public void A_toxic_ball_leaves_exactly_one_puddle_which_hurts_every_half_second_for_five_seconds()
    {
        using var cw = new CreepWorld();
        // No speed keeps it from touching the character, and the 100 s cool-down limits the test
        // to a single ball.
        var boss = Spawn(cw, MiniBossType.MBS002, new Vector3(4f, 0f, 0f), b =>
        {
            b.speed.BaseValue = 0f;
            b.skill1Range = 6f;
            b.skill1CD = 100f;
            b.skill1Damage = 3;
            b.skillBulletSpeed = 10f;
        });
        cw.Step();
        Assert.Equal(1, Active(cw.Spawner.enemyMBS002Skill1BulletPool));
        cw.StepSeconds(0.5f);   // 4 units at 10 a second: there in 0.4 s
        Assert.Equal(0, Active(cw.Spawner.enemyMBS002Skill1BulletPool));
        Assert.Equal(1, Active(cw.Spawner.enemyMBS002Skill1ToxicPuddlePool));
        cw.StepSeconds(5f);
        Assert.Equal(0, Active(cw.Spawner.enemyMBS002Skill1ToxicPuddlePool));
        var hits = cw.Player!.Hits;
        // A hit each half second for five seconds makes ten, and an eleventh may fall on the
        // closing edge, depending on the frame.
        Assert.InRange(hits.Count, 10, 11);
        // Each recorded hit has the skill's damage, so nothing but the puddle has touched the
        // character.
        Assert.All(hits, h => Assert.Equal(3, h.damage));
        for (int k = 1; k < hits.Count; k++) Assert.Equal(0.5f, hits[k].time - hits[k - 1].time, 1);
    }

    [Fact]
    public void A_toxic_ball_that_never_arrives_bursts_after_one_second_and_only_once()
    {
        using var cw = new CreepWorld();
        var ball = (MBS002Skill1Bullet)cw.Spawner.enemyMBS002Skill1BulletPool!.Get();
        ball.Transform.Position = new Vector3(0f, 20f, 0f);
        // The target is 20 units off, too far to reach within a second, so the timer has to burst
        // the ball.
        ball.SetData(1f, 2, new Vector3(0f, 40f, 0f), LayerSetup.PlayerMask);
        cw.StepSeconds(0.9f);
        Assert.Equal(0, Active(cw.Spawner.enemyMBS002Skill1ToxicPuddlePool));
        cw.StepSeconds(0.2f);
        // A second burst by hand, after the timer's own. The count below stays at one, so bursting
        // again must leave no further puddle.
        ball.Burst();
        Assert.Equal(1, Active(cw.Spawner.enemyMBS002Skill1ToxicPuddlePool));
        Assert.False(ball.GameObject.ActiveSelf);
    }

    [Fact]
    public void A_pooled_puddle_comes_back_at_its_own_scale_and_stops_hurting_when_returned()
    {
        using var cw = new CreepWorld();
        var pool = cw.Spawner.enemyMBS002Skill1ToxicPuddlePool!;
        var puddle = (MBS002Skill1ToxicPuddle)pool.Get();
        puddle.Transform.Position = Vector3.Zero;
        puddle.SetData(1, 5f, LayerSetup.PlayerMask);
        // Stands for whatever scaling happened while the puddle was out; the reused body must not
        // keep it.
        puddle.Transform.LocalScale = new Vector3(2f, 2f, 2f);
        cw.StepSeconds(1.1f);
        int hits = cw.Player!.Hits.Count;
        // Hits at about 0.5 s and 1 s, and possibly one at the very start.
        Assert.InRange(hits, 2, 3);
        // Returned with almost four seconds of its life left, so the next second would have
        // brought two more hits had the ticking gone on.
        puddle.DestroyByPool();
        cw.StepSeconds(1f);
        Assert.Equal(hits, cw.Player.Hits.Count);
        var again = (MBS002Skill1ToxicPuddle)pool.Get();
        // Shows that this is the same body and not a fresh copy, without which the scale check
        // would prove nothing.
        Assert.Same(puddle, again);
        Assert.Equal(Vector3.One, again.Transform.LocalScale);
    }

    [Theory]
    // character's distance: hits of the slam
    [InlineData(2f, 1)]
    [InlineData(3.6f, 0)]
    public void The_slam_hurts_the_character_within_three_units_after_its_warning(float distance, int expectedHits)
    {
        using var cw = new CreepWorld();
        // Both distances lie inside the casting reach of 4, so the slam comes either way. Only 2
        // is inside its three units; 3.6 is not.
        var boss = Spawn(cw, MiniBossType.MBS003, new Vector3(distance, 0f, 0f), b =>
        {
            b.speed.BaseValue = 0f;
            b.skill1Range = 4f;
            b.skill1CD = 100f;
            b.skill1Damage = 9;
        });
        cw.Step();
        Assert.True(boss.isSkillCasting);
        // The damage falls between 0.7 s and 0.9 s after the cast begins, so the character has the
        // warning before it can be hurt.
        cw.StepSeconds(0.7f);
        Assert.DoesNotContain(cw.Player!.Hits, h => h.damage == 9);
        cw.StepSeconds(0.2f);
        Assert.Equal(expectedHits, cw.Player.Hits.Count(h => h.damage == 9));
    }

    [Fact]
    public void An_aimed_dash_hurts_at_most_once_and_does_not_hurt_by_touch_meanwhile()
    {
        using var cw = new CreepWorld();
        var boss = Spawn(cw, MiniBossType.MBS004, new Vector3(2f, 0f, 0f), b =>
        {
            b.speed.BaseValue = 0f;
            b.skill1Range = 4f;
            b.skill1CD = 100f;
            b.skill1CastTime = 1.5f;
            b.skill1Damage = 7;
        });
        var m4 = (EnemyMBS004)boss;
        cw.Step();
        Assert.True(m4.aimTranform!.GameObject.ActiveSelf);
        // Past the aiming part of the cast: the marker is hidden and the dash is under way.
        cw.StepSeconds(0.6f);
        Assert.False(m4.aimTranform.GameObject.ActiveSelf);
        // The dummy is moved back into the dash twice: the trigger contact begins again each time.
        for (int k = 0; k < 3; k++)
        {
            // Puts the character back inside the dashing body, which starts a new contact that
            // could hurt again if the dash did not remember its hit.
            cw.Player!.Transform.Position = boss.Transform.Position;
            cw.StepSeconds(0.1f);
        }
        cw.StepSeconds(0.5f);
        // About 1.4 s into a 1.5 s cast, so the whole dash has been covered while touch damage is
        // still held back.
        Assert.True(boss.isSkillCasting);
        Assert.Single(cw.Player!.Hits, h => h.damage == 7);
        Assert.DoesNotContain(cw.Player.Hits, h => h.damage != 7);
        cw.StepSeconds(0.2f);
        Assert.False(boss.isSkillCasting);
        // The body is a trigger only for the dash. It must turn solid again, or it would go on
        // passing through things afterwards.
        Assert.False(boss._collider!.isTrigger);
    }

    [Theory]
    // obstacle centre x (radius 0.5) ahead of the dash or under the mini-boss; where the dash may end
    [InlineData(-1.5f, -0.35f, 0.5f)]
    [InlineData(2.4f, 2.99f, 3.01f)]
    public void A_dash_that_meets_an_obstacle_stops_just_short_of_it(float obstacleX, float minX, float maxX)
    {
        using var cw = new CreepWorld();
        Ghost(cw);
        // The first crate spans -2 to -1 and lies in the path of a dash from 3 towards the
        // character at 0, so the body's centre has to stop right of -1 by at least its own size.
        // The second spans 1.9 to 2.9, right against the mini-boss, which therefore stays at 3.
        cw.World.Build(() =>
        {
            var crate = new GameObject("Crate") { Layer = LayerSetup.WoodChest };
            crate.Transform.Position = new Vector3(obstacleX, 0f, 0f);
            crate.AddComponent<CircleCollider2D>().radius = 0.5f;
            return crate;
        });
        // No walking speed, so a change of position can come only from the dash.
        var boss = Spawn(cw, MiniBossType.MBS004, new Vector3(3f, 0f, 0f), b => { b.speed.BaseValue = 0f; b.skill1Range = 4f; b.skill1CD = 100f; });
        cw.StepSeconds(1.4f);
        Assert.InRange(boss.Transform.Position.X, minX, maxX);
    }

    [Fact]
    public void Mini_bosses_ignore_knock_back_and_the_kill_zone()
    {
        using var cw = new CreepWorld();
        Ghost(cw);
        // The mini-boss stands at 40, far outside this zone of 5, so an enemy subject to the zone
        // would be taken away.
        cw.Spawner.KillZone = 5f;
        var boss = Spawn(cw, MiniBossType.MBS009, new Vector3(40f, 0f, 0f), b => b.speed.BaseValue = 0f);
        boss.KnockBack(50f, 1f);
        // Half of the knock-back's one second, so its flag would still be set and the body still
        // moving if it had taken effect.
        cw.StepSeconds(0.5f);
        Assert.False(boss.isKnockBack);
        Assert.Equal(40f, boss.Transform.Position.X, 3);
        Assert.True(boss.GameObject.ActiveSelf);
    }

    [Fact]
    public void A_mini_boss_pooled_in_the_middle_of_a_cast_comes_back_ready_and_walking()
    {
        using var cw = new CreepWorld();
        Ghost(cw);
        var pool = cw.Spawner.GetMiniBossPool(MiniBossType.MBS007)!;
        var boss = Spawn(cw, MiniBossType.MBS007, new Vector3(2f, 0f, 0f), b => b.skill1Range = 4f);
        cw.Step();
        Assert.True(boss.isSkillCasting);
        cw.StepSeconds(1.1f);   // paused its figure and threw
        boss.DestroyByPool();
        // Longer than the rest of the interrupted cast, so a step of it still pending would run
        // now and spoil the resting body.
        cw.StepSeconds(3f);
        var again = (MiniBossBase)pool.Get();
        Assert.Same(boss, again);
        Assert.False(again.isSkillCasting);
        Assert.True(again.isSkill1Ready);
        // The throw had paused the figure by setting its time scale, and without a reset it would
        // come back frozen.
        Assert.Equal(1f, again.skeletonAnimation!.timeScale);
        Assert.Equal(again.moveAnimationName, again.skeletonAnimation.AnimationName);
        again.Transform.Position = new Vector3(2f, 0f, 0f);
        cw.Step(2);
        // Casts at once, so the cool-down of the interrupted cast did not follow the body through
        // the pool.
        Assert.True(again.isSkillCasting);
    }

    [Fact]
    public void A_slain_mini_boss_drops_plays_its_fall_and_is_pooled_after_three_quarters_of_a_second()
    {
        using var cw = new CreepWorld();
        Ghost(cw);
        var boss = Spawn(cw, MiniBossType.MBS001, new Vector3(8f, 0f, 0f), b => b.speed.BaseValue = 0f);
        var drop = boss.GameObject.GetComponent<IDropItem>();
        Assert.NotNull(drop);
        // Far more than its health, so one blow kills and the fall starts at once.
        boss.DealDamage(100000);
        Assert.True(boss.IsDied);
        Assert.Equal(EnemyBase.dieAnimationName, boss.skeletonAnimation!.AnimationName);
        Assert.Equal(0.5f, boss.skeletonAnimation.timeScale);
        // The body moves to another layer as it falls, so it no longer counts as a living enemy
        // while it is still visible.
        Assert.Equal(EnemyBase.dieLayerIndex, boss.GameObject.Layer);
        // 0.7 s and then 0.8 s bracket the three quarters of a second between the blow and the
        // return to the pool.
        cw.StepSeconds(0.7f);
        Assert.True(boss.GameObject.ActiveSelf);
        cw.StepSeconds(0.1f);
        Assert.False(boss.GameObject.ActiveSelf);
    }

    [Fact]
    public void A_snowball_hurts_the_first_thing_it_meets_once_and_is_gone()
    {
        using var cw = new CreepWorld();
        Spawn(cw, MiniBossType.MBS008, new Vector3(5f, 0f, 0f), b =>
        {
            b.speed.BaseValue = 0f;
            b.skill1Range = 6f;
            b.skill1CD = 100f;
            b.skill1Damage = 6;
            b.skillBulletSpeed = 10f;
        });
        // The ball is thrown between 0.6 s and 0.8 s into the cast, so the pool is still at rest
        // here.
        cw.StepSeconds(0.6f);
        Assert.Equal(0, Active(cw.Spawner.enemyMBS008SnowBallPool));
        cw.StepSeconds(0.2f);
        Assert.Equal(1, Active(cw.Spawner.enemyMBS008SnowBallPool));
        // Five units at 10 a second take half a second, so the ball has met the character well
        // within this time.
        cw.StepSeconds(1f);
        Assert.Equal(0, Active(cw.Spawner.enemyMBS008SnowBallPool));
        Assert.Single(cw.Player!.Hits, h => h.damage == 6);
    }

    [Fact]
    public void A_log_rolls_through_everything_in_its_way()
    {
        using var cw = new CreepWorld();
        // Stands 3 units behind the character on the line from the mini-boss at 4, so a log that
        // stopped at its first hit would never reach it.
        var second = cw.World.Build(() =>
        {
            var go = new GameObject("Second target") { Layer = LayerSetup.Player };
            go.Transform.Position = new Vector3(-3f, 0f, 0f);
            var body = go.AddComponent<Rigidbody2D>();
            // Kinematic, so the log cannot push it along and touch it a second time.
            body.bodyType = RigidbodyType2D.Kinematic;
            go.AddComponent<CircleCollider2D>().radius = 0.4f;
            return go.AddComponent<HitCounter>();
        });
        Spawn(cw, MiniBossType.MBS010, new Vector3(4f, 0f, 0f), b =>
        {
            b.speed.BaseValue = 0f;
            b.skill1Range = 6f;
            b.skill1CD = 100f;
            b.skill1CastTime = 1.2f;
            b.skill1Damage = 8;
            b.skillBulletSpeed = 10f;
        });
        cw.StepSeconds(3f);
        Assert.Single(cw.Player!.Hits, h => h.damage == 8);
        // The whole list is compared, so a second hit or a different damage fails as well as a
        // miss.
        Assert.Equal(new[] { 8 }, second.Hits);
        Assert.Equal(0, Active(cw.Spawner.enemyMBS010WoodLogPool));
    }

    [Fact]
    public void The_returning_blade_cuts_on_the_way_out_and_on_the_way_back()
    {
        using var cw = new CreepWorld();
        Spawn(cw, MiniBossType.MBS007, new Vector3(3f, 0f, 0f), b =>
        {
            b.speed.BaseValue = 0f;
            b.skill1Range = 4f;
            b.skill1CD = 100f;
            b.skill1Damage = 5;
        });
        // Long enough for the throw and the way out but not the way back, so there is a single cut
        // so far.
        cw.StepSeconds(1.5f);
        Assert.Single(cw.Player!.Hits, h => h.damage == 5);
        // By about 3.2 s the blade has come back through the character for its second cut and
        // returned to its pool.
        cw.StepSeconds(1.7f);
        Assert.Equal(2, cw.Player.Hits.Count(h => h.damage == 5));
        Assert.Equal(0, Active(cw.Spawner.enemyMBS007BulletPool));
    }

    [Fact]
    public void The_flame_fan_sweeps_ten_flames_across_the_aim()
    {
        using var cw = new CreepWorld();
        Ghost(cw);
        // The mini-boss stands to the left of the character, so the aim is along +x and the angle
        // of startDirection is directly its offset from the aim.
        var boss = (EnemyMBS005)Spawn(cw, MiniBossType.MBS005, new Vector3(-4f, 0f, 0f), b => { b.speed.BaseValue = 0f; b.skill1Range = 4.5f; b.skill1CD = 100f; });
        cw.Step();
        Assert.True(boss.isSkillCasting);
        // Aiming along +x, the first flame leaves 15° above the aim and the last 15° below.
        Assert.Equal(15f, MathF.Atan2(boss.startDirection.Y, boss.startDirection.X) * 180f / MathF.PI, 2);
        // The flames wait for the wind-up: casting has begun, but none has left yet.
        cw.StepSeconds(0.45f);
        Assert.Equal(0, boss.currentFireNumber);
        cw.StepSeconds(1.5f);
        Assert.Equal(10, boss.currentFireNumber);
    }

    [Theory]
    [InlineData("\"skill1CastTime\": 0", "mini-boss MBS003: skill1CastTime must be positive")]
    [InlineData("\"hpScaleValue\": -1", "mini-boss MBS003: hpScaleValue must be positive")]
    public void A_bad_mini_boss_entry_is_named_with_its_file(string field, string expected)
    {
        // The entry is valid but for the field put in last. With hpScaleValue that makes the key
        // appear twice, 40 and then -1, and the expected message shows that the later value is the
        // one checked.
        string json = "{ \"miniBosses\": [ { \"code\": \"MBS003\", \"sprite\": \"x\", \"scale\": 2, \"radius\": 0.7, \"mass\": 5, "
            + "\"hpScaleValue\": 40, \"speed\": 1, \"damage\": 2, \"attackSpeed\": 1, " + field + " } ] }";
        var e = Assert.Throws<ContentException>(() => DataFiles.Parse<MiniBossFile>(json, MiniBossContent.FileName));
        // The message has to name the file as well as the entry and field, so that whoever edits
        // the data can find the mistake.
        Assert.Contains(MiniBossContent.FileName, e.Message);
        Assert.Contains(expected, e.Message);
    }

    [Fact]
    public void The_shipped_mini_boss_data_covers_every_kind()
    {
        var file = DataFiles.Load<MiniBossFile>(MiniBossContent.FileName);
        // Goes through the enum itself, so a kind added without an entry in the data file fails
        // here.
        foreach (var kind in Enum.GetValues<MiniBossType>()) Assert.NotNull(file.Find(kind));
    }
}
