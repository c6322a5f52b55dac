/*
 * Plays boss fights in a simulated world, from the warning through the landing, the skills and the
 * deaths to the rewards. Most tests build a BossWorld without a clock and announce the seconds
 * themselves through OnTimeChangeBySecondHandle, then step the world past the two seconds a boss
 * needs to land. Preparation begins two seconds before a fight's scheduled time, so announcing 0
 * starts a fight set for second 1 or 2 at once. A plain dummy boss serves the tests of the fight
 * framework, and DemonTemplate supplies the real demon where its skills matter.
 */
using System.Numerics;
using GlimmerVigil.Authoring;
using GlimmerVigil.Core;
using GlimmerVigil.Enemies;
using GlimmerVigil.Host;
using GlimmerVigil.Progression;
using GlimmerVigil.Spawning;
using GlimmerVigil.World;

namespace GlimmerVigil.Tests.Enemies;

public sealed class BossFightTests
{
    [Fact]
    public void A_fight_is_warned_for_four_seconds_then_clears_the_field_and_the_bosses_land_on_the_marker_two_seconds_later()
    {
        using var world = new BossWorld();
        world.Build(BossWorld.Schedule((300f, new[] { BossType.GBS001 })), withClock: false);
        var warnings = new List<int>();
        int prepared = 0;
        int second = 0;
        // The handler captures the loop variable itself, so each entry is the second being
        // announced when the warning was raised.
        Action warn = () => warnings.Add(second);
        Action prepare = () => prepared++;
        // These events are static and outlive the world, so the finally block must detach the
        // handlers or they would go on counting in other tests.
        SpawnBossByScenario.OnWarningBoss += warn;
        SpawnBossByScenario.OnPrepareSpawnBoss += prepare;
        try
        {
            var player = world.Run.Player;
            // With the fight at 300, seconds 290 to 294 must stay silent and 295 to 297 only warn;
            // preparation waits for 298, which is 300 - 2.
            for (second = 290; second <= 297; second++) world.Bosses.OnTimeChangeBySecondHandle(second);
            Assert.Equal(0, prepared);
            Assert.Null(world.Barrier());
            second = 298;
            world.Bosses.OnTimeChangeBySecondHandle(second);
            Assert.Equal(new[] { 295, 296, 297, 298 }, warnings);
            Assert.Equal(1, prepared);
            Assert.True(world.Run.Spawner.isPauseSpawn);
            var marker = world.Run.Spawner.bossSpawnDanger!;
            Assert.Equal(1, marker.GetActiveCount());
            world.W.Step();
            var barrier = world.Barrier()!;
            Assert.True(barrier.warnings!.ActiveSelf);
            Assert.False(barrier.fences!.ActiveSelf);
            // Later seconds of the same fight start nothing more.
            world.Bosses.OnTimeChangeBySecondHandle(299);
            Assert.Equal(1, prepared);

            // One step plus 1.9 s is still short of the two-second landing; the 0.2 s that follows
            // crosses it.
            world.W.StepSeconds(1.9f);
            Assert.Empty(world.LiveBosses());
            world.W.StepSeconds(0.2f);
            var boss = Assert.Single(world.LiveBosses());
            Assert.Equal(player.Transform.Position.X, boss.Transform.Position.X, 2);
            // The boss lands two units above the character, who has not moved since the marker was
            // placed.
            Assert.Equal(player.Transform.Position.Y + 2f, boss.Transform.Position.Y, 2);
            Assert.Same(barrier, boss.BossBarrier);
            Assert.False(barrier.warnings.ActiveSelf);
            Assert.True(barrier.fences.ActiveSelf);
            Assert.Equal(1, barrier.bossNumber);
            Assert.Equal(0, marker.GetActiveCount());
        }
        finally
        {
            SpawnBossByScenario.OnWarningBoss -= warn;
            SpawnBossByScenario.OnPrepareSpawnBoss -= prepare;
        }
        Assert.Empty(world.W.Errors);
    }

    [Fact]
    public void The_clock_and_the_spawners_hold_until_the_last_boss_of_the_fight_dies()
    {
        using var world = new BossWorld();
        // An empty wave list gives the mini-boss scheduler data without anything to place, so only
        // its pause flag is being watched.
        var miniBosses = new SpawnMiniBossData { waveDatas = Array.Empty<MiniBossWaveData>() };
        world.Build(BossWorld.Schedule((4f, new[] { BossType.GBS001, BossType.GBS001 })), miniBosses);
        // The fight is prepared at second 2 and lands around second 4, so after 8 s it is well
        // under way and the clock has stopped.
        world.W.StepSeconds(8f);
        var bosses = world.LiveBosses();
        Assert.Equal(2, bosses.Count);
        Assert.Equal(2, world.Barrier()!.bossNumber);
        int frozenAt = world.Announced[^1];
        world.W.StepSeconds(10f);
        Assert.Equal(frozenAt, world.Announced[^1]);
        Assert.True(world.Waves.isPauseSpawn);
        Assert.True(world.Run.Spawner.isPauseSpawn);
        Assert.True(world.MiniBosses.isPauseSpawn);

        // The first death must change nothing: the barrier counts two bosses, and the clock, the
        // barrier and the pause all hold until the second one falls.
        bosses[0].DealDamage(1_000_000);
        world.W.StepSeconds(3f);
        Assert.Equal(frozenAt, world.Announced[^1]);
        Assert.NotNull(world.Barrier());
        Assert.True(world.Run.Spawner.isPauseSpawn);

        bosses[1].DealDamage(1_000_000);
        world.W.Step();
        Assert.Null(world.Barrier());
        Assert.False(world.Waves.isPauseSpawn);
        Assert.False(world.Run.Spawner.isPauseSpawn);
        Assert.False(world.MiniBosses.isPauseSpawn);
        // The clock resumes with a full second to run: nothing new is announced 0.9 s after the
        // release, and exactly one second more by 1.1 s.
        world.W.StepSeconds(0.9f);
        Assert.Equal(frozenAt, world.Announced[^1]);
        world.W.StepSeconds(0.2f);
        Assert.Equal(frozenAt + 1, world.Announced[^1]);
        // The dead are taken away 3 s after they fell.
        world.W.StepSeconds(3f);
        // All also finds dead and inactive bosses, which LiveBosses filters out, so an empty list
        // means the bodies themselves are gone.
        Assert.Empty(world.All<BossBase>());
        Assert.Empty(world.W.Errors);
    }

    [Fact]
    public void A_character_who_ran_off_during_the_warning_is_inside_the_arena_when_the_fences_rise()
    {
        using var world = new BossWorld();
        world.Build(BossWorld.Schedule((2f, new[] { BossType.GBS001 })), withClock: false);
        world.Bosses.OnTimeChangeBySecondHandle(0);
        world.W.Step();
        var barrier = world.Barrier()!;
        var player = world.Run.Player;
        // Far outside the arena on both axes, so the character can only be within the corners
        // later if the closing fences brought them back.
        player.Transform.Position = barrier.Transform.Position + new Vector3(40f, -25f, 0f);
        world.W.StepSeconds(2.2f);
        Assert.True(barrier.IsClosed);
        var tl = barrier.topLeftTransform!.Position;
        var br = barrier.bottomRightTransform!.Position;
        var p = player.Transform.Position;
        Assert.InRange(p.X, tl.X, br.X);
        // Y grows upwards, so the bottom right corner gives the lower bound and the top left the
        // upper one.
        Assert.InRange(p.Y, br.Y, tl.Y);
        var boss = Assert.Single(world.LiveBosses());
        // A closed arena holds the boss as well: thrown 30 units to the left, it must be back
        // between the fences within two steps.
        boss.Transform.Position = barrier.Transform.Position + new Vector3(-30f, 0f, 0f);
        world.W.Step(2);
        Assert.InRange(boss.Transform.Position.X, tl.X, br.X);
    }

    [Fact]
    public void Boss_kills_pay_five_bags_then_ten_then_a_revive_coin_at_the_spot_then_nothing()
    {
        using var world = new BossWorld();
        world.Build(BossWorld.Schedule((1f, new[] { BossType.GBS001 }), (2f, new[] { BossType.GBS001 }), (3f, new[] { BossType.GBS001 }), (4f, new[] { BossType.GBS001 })), withClock: false);
        var bags = world.Run.Spawner.goldenBagItemPool!;
        var coins = world.Run.Spawner.reviveCoinItemPool!;
        // Both arrays are running totals, since nothing is picked up between fights: 5 bags, then
        // 5 + 10 = 15, then no more bags but one coin, then nothing new.
        int[] expectedBags = { 5, 15, 15, 15 };
        int[] expectedCoins = { 0, 0, 1, 1 };
        for (int fight = 0; fight < 4; fight++)
        {
            // Seconds 10 to 13 are past all four scheduled times, yet each call may start just one
            // fight; the single live boss below confirms it.
            world.Bosses.OnTimeChangeBySecondHandle(10 + fight);
            world.W.StepSeconds(2.1f);
            var boss = Assert.Single(world.LiveBosses());
            // Read before the killing blow, because the coin must lie exactly where the boss died.
            var at = boss.Transform.Position;
            boss.DealDamage(999_999);
            world.W.Step();
            Assert.Equal(expectedBags[fight], bags.GetActiveCount());
            Assert.Equal(expectedCoins[fight], coins.GetActiveCount());
            if (fight == 2) Assert.Contains(world.All<GlimmerVigil.Tests.Run.Token>(), t => t.Name == "reviveCoinItemPool" && t.GameObject.ActiveSelf && t.Transform.Position == at);
        }
        Assert.Equal(4, world.Run.Manager.bossDieTime);
    }

    [Fact]
    public void Health_scales_with_the_level_is_clamped_and_the_boss_dies_once()
    {
        using var world = new BossWorld();
        world.Build(BossWorld.Schedule((1f, new[] { BossType.GBS001 })), withClock: false, bossTemplate: BossWorld.DummyTemplate(hpScaleValue: 500f));
        // The level is raised before the fight begins, so the boss lands with health for level 20:
        // 500 x 20 = 10,000.
        var player = world.Run.Player;
        while (player.Level < 20) player.LevelUpPlayer();
        var changes = new List<(float, float)>();
        int deaths = 0;
        Action<float, float> hp = (c, m) => changes.Add((c, m));
        Action<Vector3> died = _ => deaths++;
        BossBase.OnBossHpChange += hp;
        BossBase.OnBossDie += died;
        try
        {
            world.Bosses.OnTimeChangeBySecondHandle(0);
            world.W.StepSeconds(2.1f);
            var boss = Assert.Single(world.LiveBosses());
            Assert.Equal(10_000, boss.CurrentHp);
            Assert.Equal((10_000f, 10_000f), changes[^1]);

            boss.DealDamage(2_500);
            Assert.Equal((7_500f, 10_000f), changes[^1]);
            boss.DealDamage(50_000);
            // The second huge hit lands on a boss already at zero; health must stay at 0 rather
            // than go negative, and the death event must not be raised again.
            boss.DealDamage(50_000);
            Assert.Equal(0, boss.CurrentHp);
            Assert.Equal((0f, 10_000f), changes[^1]);
            Assert.Equal(1, deaths);
            Assert.True(boss.IsDied);
        }
        finally
        {
            BossBase.OnBossHpChange -= hp;
            BossBase.OnBossDie -= died;
        }
    }

    [Fact]
    public void A_bomb_hurts_a_boss_once_even_over_two_of_its_colliders_and_again_only_after_half_a_second()
    {
        using var world = new BossWorld();
        world.Build(BossWorld.Schedule((1f, new[] { BossType.GBS001 })), withClock: false, bossTemplate: BossWorld.DummyTemplate(hpScaleValue: 10_000f));
        world.Bosses.OnTimeChangeBySecondHandle(0);
        world.W.StepSeconds(2.1f);
        var boss = Assert.Single(world.LiveBosses());
        // A second collider overlapping the boss's circle gives one explosion two hits on the same
        // boss, which must still cost it 100 and not 200.
        var second = boss.GameObject.AddComponent<BoxCollider2D>();
        second.size = new Vector2(1f, 1f);
        int full = boss.CurrentHp;
        // The pool is created inside the world's Build and handed to the spawner, and the test
        // keeps it to draw explosions directly.
        var explosions = world.W.Build(() => world.Run.Spawner.bombExplosionEffect = RunPool("bombExplosionEffect", ItemTemplates.Explosion()));

        void Bomb()
        {
            var e = (BombExplosionEffect)explosions.Get();
            e.Transform.Position = boss.Transform.Position;
            // The position is set before SetData arms the explosion with 100 damage and the bomb
            // layers.
            e.SetData(100, LayerSetup.BombMask);
        }

        Bomb();
        world.W.StepSeconds(0.15f);
        Assert.Equal(full - 100, boss.CurrentHp);
        world.W.StepSeconds(0.25f);
        // This bomb goes off 0.4 s after the first, inside the half second of protection, so
        // health stays at full - 100.
        Bomb();
        world.W.StepSeconds(0.15f);
        Assert.Equal(full - 100, boss.CurrentHp);
        world.W.StepSeconds(0.6f);
        // By now 1.15 s have passed since the first bomb, so the protection has run out and
        // another 100 is taken.
        Bomb();
        world.W.StepSeconds(0.15f);
        Assert.Equal(full - 200, boss.CurrentHp);
    }

    [Fact]
    public void The_characters_targeting_finds_a_boss_and_area_skills_hurt_it()
    {
        using var world = new BossWorld();
        world.Build(BossWorld.Schedule((1f, new[] { BossType.GBS001 })), withClock: false, bossTemplate: BossWorld.DummyTemplate(hpScaleValue: 10_000f));
        world.Bosses.OnTimeChangeBySecondHandle(0);
        world.W.StepSeconds(2.1f);
        var boss = Assert.Single(world.LiveBosses());
        world.W.Step();
        var player = world.Run.Player;
        var direction = player.GetClosestDirection(10f);
        // The result is the whole offset to the boss, not a unit vector, so it is compared with
        // the difference of the two positions.
        Assert.Equal(boss.Transform.Position.X - player.Transform.Position.X, direction.X, 2);
        Assert.Equal(boss.Transform.Position.Y - player.Transform.Position.Y, direction.Y, 2);

        int before = boss.CurrentHp;
        // The strike is centred on the boss with a radius of 1 and uses the targeting mask, so it
        // fails if that mask leaves out the boss layer.
        GlimmerVigil.Skills.StrikeArea.Hit(GlimmerVigil.Core.RunTally.Other, boss.Transform.Position, 1f, LayerSetup.TargetMask, 40, Color.white);
        Assert.Equal(before - 40, boss.CurrentHp);
    }

    [Fact]
    public void A_fight_whose_bosses_have_no_template_is_skipped_and_holds_nothing()
    {
        using var world = new BossWorld();
        // BossWorld registers a template for GBS001 alone, so the GBS004 fight at second 3 has
        // nothing to spawn.
        world.Build(BossWorld.Schedule((3f, new[] { BossType.GBS004 }), (20f, new[] { BossType.GBS001 })), withClock: false);
        int prepared = 0;
        Action prepare = () => prepared++;
        SpawnBossByScenario.OnPrepareSpawnBoss += prepare;
        try
        {
            for (int s = 0; s < 10; s++) world.Bosses.OnTimeChangeBySecondHandle(s);
            Assert.Equal(0, prepared);
            // Index 0 is the skipped fight's own place in the schedule; it is passed over once,
            // and the next fight still starts on time at 20 - 2 = 18.
            Assert.Equal(0, world.Bosses.currentWaveIndex);
            Assert.False(world.Run.Spawner.isPauseSpawn);
            world.Bosses.OnTimeChangeBySecondHandle(18);
            Assert.Equal(1, prepared);
        }
        finally { SpawnBossByScenario.OnPrepareSpawnBoss -= prepare; }
        // Ten seconds were announced, but the skipped fight may be reported only once.
        Assert.Single(world.W.Warnings, w => w.Contains("no boss of it has a template"));
    }

    [Fact]
    public void The_first_skill_waits_one_cool_down_after_the_landing_and_the_next_one_cool_down_after_the_last_ended()
    {
        using var world = new BossWorld();
        world.Build(BossWorld.Schedule((1f, new[] { BossType.GBS001 })), withClock: false, bossTemplate: DemonTemplate(cd: 2f));
        world.Bosses.OnTimeChangeBySecondHandle(0);
        world.W.StepSeconds(2.05f);
        var boss = (BossGBS001)Assert.Single(world.LiveBosses());
        var states = new List<(float at, string name)>();
        float landed = world.W.Now;
        // Runs 20 s at 60 steps a second and notes a state only when its name changes, so each
        // entry marks the moment that state began.
        for (int i = 0; i < 60 * 20; i++)
        {
            world.W.Step();
            string name = boss.animator!.GetCurrentStateInfo().Name!;
            if (states.Count == 0 || states[^1].name != name) states.Add((world.W.Now - landed, name));
        }
        // The third skill is recognised by its opening state alone, so its later states are not
        // counted as further skills.
        var skills = states.Where(s => s.name is "Skill1" or "Skill2" or "StartSkill3").ToList();
        Assert.True(skills.Count >= 2, string.Join(", ", states));
        // Timing starts up to 0.05 s after the real landing, so a cool-down of 2 s can show as
        // 1.95 s; the upper bound leaves room for the boss to stop and decide.
        Assert.InRange(skills[0].at, 1.95f, 2.3f);
        for (int k = 1; k < skills.Count; k++)
        {
            // Where the previous skill went back to standing.
            float ended = states.First(s => s.at > skills[k - 1].at && s.name is "Idle" or "Run").at;
            // Never sooner; a boss that was walking when it became ready chooses when it stops.
            Assert.True(skills[k].at - ended >= 1.98f, string.Join(", ", states));
        }
        Assert.Empty(world.W.Errors);
    }

    [Fact]
    public void The_flame_stream_fires_ten_flames_a_tenth_of_a_second_apart_from_0_8_s_each_aimed_at_the_character()
    {
        using var world = new BossWorld();
        // A cool-down of 100 s keeps the boss from starting skills of its own, so the flames
        // counted are those of the direct Skill2Fire calls.
        world.Build(BossWorld.Schedule((1f, new[] { BossType.GBS001 })), withClock: false, bossTemplate: DemonTemplate(cd: 100f));
        world.Bosses.OnTimeChangeBySecondHandle(0);
        world.W.StepSeconds(2.05f);
        var boss = (BossGBS001)Assert.Single(world.LiveBosses());
        var flames = world.Run.Spawner.GBS001_Skill2_Fire_Pool!;
        var player = world.Run.Player;
        player.Transform.Position = boss.Transform.Position + new Vector3(6f, 0f, 0f);
        boss.Skill2Fire();
        var counts = new List<(float, int)>();
        float start = world.W.Now;
        int last = 0;
        for (int i = 0; i < 60 * 2; i++)
        {
            world.W.Step();
            int n = boss.currentFireCount;
            // Ten entries ending at a count of 10 mean the count rose by one each time; two flames
            // in one step would leave fewer entries.
            if (n != last) counts.Add((world.W.Now - start, n));
            last = n;
        }
        Assert.Equal(10, boss.currentFireCount);
        Assert.Equal(10, counts.Count);
        Assert.InRange(counts[0].Item1, 0.79f, 0.83f);
        // The tenth flame follows nine gaps after the first: 0.8 + 9 x 0.1 = 1.7 s, with about two
        // frames of slack.
        Assert.InRange(counts[9].Item1, 1.69f, 1.73f);

        // A fresh flame flies towards where the character stands now, whatever side it is on.
        player.Transform.Position = boss.Transform.Position + new Vector3(0f, -6f, 0f);
        boss.Skill2Fire();
        // 0.82 s falls between the first flame at 0.8 s and the second at 0.9 s, so exactly one is
        // in the air.
        world.W.StepSeconds(0.82f);
        var flame = Assert.Single(world.All<BossGBS001_Skill2_Fire>(), f => f.GameObject.ActiveSelf);
        var from = flame.Transform.Position;
        world.W.StepSeconds(0.05f);
        var moved = flame.Transform.Position - from;
        // The character is now straight below, so the flame must travel down with almost no
        // sideways drift; aiming at the earlier spot on the right would fail.
        Assert.True(moved.Y < -0.3f && MathF.Abs(moved.X) < 0.2f, moved.ToString());
    }

    [Fact]
    public void A_fire_rain_bomb_hurts_only_within_two_units_of_its_marker_and_two_bombs_on_the_character_hurt_twice()
    {
        using var world = new BossWorld();
        world.Build(BossWorld.Schedule((1f, new[] { BossType.GBS001 })), withClock: false, bossTemplate: DemonTemplate(cd: 100f));
        world.Bosses.OnTimeChangeBySecondHandle(0);
        world.W.StepSeconds(2.05f);
        var boss = (BossGBS001)Assert.Single(world.LiveBosses());
        var player = world.Run.Player;
        // Moves the boss well clear of the character, so that the health lost below comes from the
        // bombs.
        boss.Transform.Position = player.Transform.Position + new Vector3(20f, 0f, 0f);
        world.W.Step();
        int damage = (int)boss.skill1Damage.Value;
        var markers = world.Run.Spawner.dangerArea2!;

        Poolable Marker(Vector3 offset)
        {
            var m = markers.Get();
            m.Transform.Position = player.Transform.Position + offset;
            return m;
        }

        int hp = player.CurrentHp;
        // Three units away is outside the two-unit reach, so this bomb must cost nothing.
        boss.dangerAreas[0] = Marker(new Vector3(3f, 0f, 0f));
        boss.Skill1SpawnBombs();
        Assert.Equal(hp, player.CurrentHp);

        boss.dangerAreas[0] = Marker(new Vector3(0.5f, 0f, 0f));
        // The markers lie 0.5 and about 0.71 units from the character, both within reach, so each
        // bomb deals its full damage. No step is run before the check, so the damage must land
        // within the call itself.
        boss.dangerAreas[1] = Marker(new Vector3(-0.5f, 0.5f, 0f));
        boss.Skill1SpawnBombs();
        Assert.Equal(hp - 2 * damage, player.CurrentHp);
    }

    [Fact]
    public void The_tutorial_demon_ends_its_fight_with_the_blast_under_a_fifth_of_its_health_only_in_the_tutorial()
    {
        // Each pass builds its own world with the same tutorial demon; only the saved tutorial
        // state differs, and it alone must decide whether the blast happens.
        foreach (bool tutorialDone in new[] { false, true })
        {
            using var world = new BossWorld(tutorialDone);
            world.Build(BossWorld.Schedule((1f, new[] { BossType.GBS001 })), withClock: false, bossTemplate: DemonTemplate(cd: 0.5f, tutorial: true));
            world.Bosses.OnTimeChangeBySecondHandle(0);
            world.W.StepSeconds(2.05f);
            var boss = (BossGBS001)Assert.Single(world.LiveBosses());
            var player = world.Run.Player;
            // Far away: only the tutorial blast reaches the character there.
            boss.Transform.Position = player.Transform.Position + new Vector3(0f, 9f, 0f);
            boss.moveSpeed = new GlimmerVigil.Player.CharacterStat(0f);
            // 15% of full health puts the boss under the one-fifth threshold without killing it.
            boss.CurrentHp = (int)(boss.maxHP.Value * 0.15f);
            // It may first walk its five seconds (it cannot move) before it stands and decides.
            world.W.StepSeconds(8f);
            if (tutorialDone) Assert.True(player.CurrentHp > 0);
            else
            {
                Assert.Equal(0, player.CurrentHp);
                Assert.False(boss._collider!.Enabled);
            }
        }
    }

    /// <summary>The real demon with the numbers a test needs.</summary>
    private static Template DemonTemplate(float cd, bool tutorial = false)
    {
        var record = BossFile.TryLoad()!.Find(tutorial ? BossType.GBS001_Tutorial : BossType.GBS001)!;
        record = new BossRecord
        {
            code = record.code, sprite = record.sprite, scale = record.scale, radius = record.radius, mass = record.mass,
            hpScaleValue = record.hpScaleValue, attackDamage = record.attackDamage, attackSpeed = record.attackSpeed,
            moveSpeed = record.moveSpeed, cd = cd, skill1Damage = record.skill1Damage, skill2Damage = record.skill2Damage,
            skill3Damage = record.skill3Damage, stopDistance = record.stopDistance, skill3Range = record.skill3Range,
        };
        return BossTemplates.Demon(record, tutorial);
    }

    /// <summary>
    /// Makes a pool on a GameObject of its own. The caller runs this inside the world's Build, so
    /// the template is already set when the build finishes.
    /// </summary>
    private static Pool RunPool(string name, Template template)
    {
        var pool = new GameObject(name).AddComponent<Pool>();
        pool.template = template;
        return pool;
    }
}
