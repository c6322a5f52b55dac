/*
 * Lands one of two bosses in a BossWorld and follows its skills frame by frame. Land builds the
 * fight and returns the boss; a test then either sets an animator trigger and records the states
 * that follow, or calls a skill method directly and steps the world. A cool-down of 100 s keeps
 * the boss from choosing skills of its own, so what happens comes from the skill under test. Where
 * a test deals 10,000,000 damage, it kills the boss to see what becomes of a skill in progress.
 */
using System.Numerics;
using GlimmerVigil.Authoring;
using GlimmerVigil.Core;
using GlimmerVigil.Enemies;
using GlimmerVigil.Host;
using GlimmerVigil.Spawning;

namespace GlimmerVigil.Tests.Enemies;

/// <summary>The seraph (GBS002) and the cyclops (GBS003) in a real fight of the boss world.</summary>
public sealed class SeraphCyclopsTests
{
    /// <summary>
    /// Three dashes of 15 units cover 45 of the 60 units to the character, so they end short of it.
    /// The character is straight above, which is why the travel is expected in Y with next to none
    /// in X.
    /// </summary>
    [Fact]
    public void The_seraph_aims_and_dashes_fifteen_units_along_its_line_three_times_and_only_then_cools_down()
    {
        using var world = new BossWorld();
        var boss = Land<BossGBS002>(world, BossType.GBS002, cd: 100f);
        var player = world.Run.Player;
        // Far ahead, so that no dash reaches the character and nothing but the dash moves the seraph.
        player.Transform.Position = boss.Transform.Position + new Vector3(0f, 60f, 0f);
        // The landing's cool-down is dropped, so that the next one seen can only come from the skill.
        boss.CancelInvoke(nameof(BossBase.MakeCastSkillReady));
        boss.animator!.SetTrigger(BossBase.Skill1Trigger);

        var states = new List<string>();
        var dashStarts = new List<Vector3>();
        var dashEnds = new List<Vector3>();
        bool cooledTooSoon = false;
        string last = "";
        for (int i = 0; i < 60 * 8; i++)
        {
            world.W.Step();
            string name = boss.animator.GetCurrentStateInfo().Name!;
            if (name != last)
            {
                // A dash is measured between state changes: it starts at the first frame seen in
                // Skill1_End and ends at the first frame of whatever state follows. The end must
                // be tested against last before last is overwritten.
                if (last == "Skill1_End") dashEnds.Add(boss.Transform.Position);
                if (name == "Skill1_End") dashStarts.Add(boss.Transform.Position);
                states.Add(name);
                last = name;
                if (name == "Skill1_Start" && dashEnds.Count > 0) Assert.True(boss.skill1AimSprite!.Transform.Parent!.GameObject.ActiveSelf);
            }
            // Looks in every frame until the third dash is over, because a cool-down started
            // between dashes could be missed by a check at the end.
            if (dashEnds.Count < 3 && boss.IsInvoking(nameof(BossBase.MakeCastSkillReady))) cooledTooSoon = true;
        }
        Assert.Equal(new[] { "Skill1_Start", "Skill1_End", "Skill1_Start", "Skill1_End", "Skill1_Start", "Skill1_End", "Idle" }, states.SkipWhile(s => s == "Idle").Take(7));
        Assert.False(cooledTooSoon);
        Assert.True(boss.IsInvoking(nameof(BossBase.MakeCastSkillReady)));
        Assert.Equal(3, dashEnds.Count);
        for (int k = 0; k < 3; k++)
        {
            var moved = dashEnds[k] - dashStarts[k];
            // The last frame is the one before the second is up: a frame's travel short of 15.
            Assert.InRange(moved.Y, 14.3f, 15.01f);
            Assert.InRange(MathF.Abs(moved.X), 0f, 0.1f);
        }
        Assert.False(boss.skill1AimSprite!.Transform.Parent!.GameObject.ActiveSelf);
        Assert.Empty(world.W.Errors);
    }

    /// <summary>
    /// Rotation 0 points up, where the character first stands, and negative angles turn to the
    /// right. The test goes through the ball's steering, its burning and its end in that order, on
    /// the same ball.
    /// </summary>
    [Fact]
    public void The_light_ball_turns_at_most_ninety_degrees_a_second_burns_twice_a_second_and_goes_out_with_the_seraph()
    {
        using var world = new BossWorld();
        var boss = Land<BossGBS002>(world, BossType.GBS002, cd: 100f);
        var player = world.Run.Player;
        player.Transform.Position = boss.Transform.Position + new Vector3(0f, 6f, 0f);
        boss.Skill2CreateLightBall();
        var ball = Assert.Single(world.All<BossGBS002_Skill2_Effect>(), b => b.GameObject.ActiveSelf);
        Assert.InRange(ball.Transform.Rotation, -1f, 1f);
        // The character steps far to the right: the ball wants to turn -90°, and can only bend half of it in half a second.
        player.Transform.Position = ball.Transform.Position + new Vector3(200f, 0f, 0f);
        // Half a second at 90° a second turns the ball to -45°; the bounds leave about a frame of
        // turning on either side. At 200 units the target's bearing hardly changes while the ball
        // flies.
        world.W.StepSeconds(0.5f);
        Assert.InRange(ball.Transform.Rotation, -46.5f, -43f);

        // Held on the character, it burns it at 0, 0.5 and 1 s.
        ball.moveSpeed = 0f;
        ball.Transform.Position = player.Transform.Position;
        int hp = player.CurrentHp;
        // 1.2 s hold three burns, the fourth being due at 1.5 s. Damage is rounded up per burn,
        // not on the sum: 2.1 would cost 3 each time and 9 in all.
        world.W.StepSeconds(1.2f);
        Assert.Equal(hp - 3 * (int)MathF.Ceiling(boss.skill2Damage.Value), player.CurrentHp);

        boss.DealDamage(10_000_000);
        world.W.Step(2);
        Assert.False(ball.GameObject.ActiveSelf);
    }

    /// <summary>
    /// Looks on both sides of the one-second delay: no archer at 0.9 s, six at 1.1 s. If the seraph
    /// dies in between, the archers stay away, but the six danger marks must be gone all the same.
    /// </summary>
    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void The_seraph_marks_six_spots_two_to_three_units_round_the_character_and_archers_stand_there_a_second_later_unless_it_fell(bool diesMidSkill)
    {
        using var world = new BossWorld();
        var boss = Land<BossGBS002>(world, BossType.GBS002, cd: 100f);
        var player = world.Run.Player;
        var archers = world.Run.Spawner.enemyRCR02Pool!;
        int before = archers.GetActiveCount();
        boss.StartSkill3();
        Assert.Equal(6, world.Run.Spawner.dangerArea!.GetActiveCount());
        foreach (var spot in boss.skill3SummonPositions)
            Assert.InRange(Vector2.Distance(new Vector2(spot.X, spot.Y), new Vector2(player.Transform.Position.X, player.Transform.Position.Y)), 1.999f, 3.001f);
        if (diesMidSkill) boss.DealDamage(10_000_000);
        world.W.StepSeconds(0.9f);
        Assert.Equal(before, archers.GetActiveCount());
        world.W.StepSeconds(0.2f);
        Assert.Equal(diesMidSkill ? before : before + 6, archers.GetActiveCount());
        Assert.Equal(0, world.Run.Spawner.dangerArea!.GetActiveCount());
    }

    /// <summary>
    /// With the character 6 units away the leap ends at its spot, one unit above, and crushes it.
    /// At 25 units the leap stops after 10, leaving 15 units between them, so health must stay as
    /// it was.
    /// </summary>
    [Theory]
    [InlineData(6f, true)]
    [InlineData(25f, false)]
    public void The_cyclops_leaps_at_most_ten_units_towards_the_character_lands_one_above_the_mark_crushes_within_three_and_leaps_twice_before_its_laser(float away, bool crushed)
    {
        using var world = new BossWorld();
        var boss = Land<BossGBS003>(world, BossType.GBS003, cd: 100f);
        var player = world.Run.Player;
        var start = boss.Transform.Position;
        player.Transform.Position = start + new Vector3(away, 0f, 0f);
        int hp = player.CurrentHp;
        boss.animator!.SetTrigger(BossBase.Skill1Trigger);
        // The trigger is taken up by the animator during a step, so up to three frames are allowed
        // for the state to change.
        for (int i = 0; i < 3 && boss.animator.GetCurrentStateInfo().Name != "Skill1_Start"; i++) world.W.Step();
        Assert.Equal("Skill1_Start", boss.animator.GetCurrentStateInfo().Name);
        Assert.True(boss._collider!.isTrigger);
        Assert.Equal(start.X + MathF.Min(away, 10f), boss.skill1TargetPoint.X, 2);
        Assert.Equal(start.Y, boss.skill1TargetPoint.Y, 2);
        Assert.Equal(1, world.Run.Spawner.dangerArea3!.GetActiveCount());
        // After 0.45 s the cyclops must still be at its starting X: the mark is shown first and
        // the movement comes later.
        world.W.StepSeconds(0.45f);
        Assert.Equal(start.X, boss.Transform.Position.X, 1);

        var states = new List<string> { "Skill1_Start" };
        for (int i = 0; i < 60 * 9; i++)
        {
            world.W.Step();
            string name = boss.animator.GetCurrentStateInfo().Name!;
            if (name != states[^1])
            {
                // One recorded state means this is the end of the first leap. Later landings are
                // left out because the second leap has a new target and may hurt the character, so
                // neither the position nor the health kept from before would fit.
                if (states.Count == 1)
                {
                    Assert.Equal(boss.skill1TargetPoint.X, boss.Transform.Position.X, 1);
                    Assert.Equal(boss.skill1TargetPoint.Y + 1f, boss.Transform.Position.Y, 1);
                    if (crushed) Assert.Equal(hp - (int)MathF.Ceiling(boss.skill1Damage.Value), player.CurrentHp);
                    else Assert.Equal(hp, player.CurrentHp);
                }
                states.Add(name);
            }
        }
        Assert.Equal(new[] { "Skill1_Start", "Skill1_End", "Skill1_Start", "Skill1_End", "Skill3", "Idle" }, states.Take(6));
        Assert.False(boss._collider.isTrigger);
        Assert.Empty(world.W.Errors);
    }

    /// <summary>
    /// The short cool-down makes the cyclops choose many times in 3600 frames, and the huge health
    /// keeps the character alive throughout. Skill2 and Skill3 must both have occurred, or the
    /// check on the order of states could pass without having tested anything.
    /// </summary>
    [Fact]
    public void The_cyclops_only_lasers_after_leaping_never_from_its_idle_choice()
    {
        using var world = new BossWorld();
        var boss = Land<BossGBS003>(world, BossType.GBS003, cd: 0.3f);
        var player = world.Run.Player;
        player.maxHp.BaseValue = 1e8f;
        player.currentHp = 100_000_000;
        var states = new List<string> { boss.animator!.GetCurrentStateInfo().Name! };
        for (int i = 0; i < 60 * 60; i++)
        {
            world.W.Step();
            string name = boss.animator.GetCurrentStateInfo().Name!;
            if (name != states[^1]) states.Add(name);
        }
        Assert.Contains("Skill3", states);
        Assert.Contains("Skill2", states);
        for (int k = 1; k < states.Count; k++)
            if (states[k] == "Skill3") Assert.Equal("Skill1_End", states[k - 1]);
        Assert.Empty(world.W.Errors);
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void The_cyclops_summons_four_brutes_in_a_cross_round_the_character_a_second_later_unless_it_fell(bool diesMidSkill)
    {
        using var world = new BossWorld();
        var boss = Land<BossGBS003>(world, BossType.GBS003, cd: 100f);
        var centre = world.Run.Player.Transform.Position;
        var brutes = world.Run.Spawner.enemySCR005Pool!;
        int before = brutes.GetActiveCount();
        boss.StartSkill2();
        var offsets = boss.skill2SummonPositions.Select(p => new Vector2(p.X - centre.X, p.Y - centre.Y)).ToArray();
        foreach (var o in offsets) Assert.Equal(2.5f, o.Length(), 3);
        // A zero dot product puts each spot at a right angle to the one before, as with (2.5, 0)
        // and (0, 2.5). The cross may be turned by any angle, so no fixed positions are expected.
        for (int k = 1; k < 4; k++) Assert.Equal(0f, Vector2.Dot(offsets[k], offsets[k - 1]), 3);
        Assert.Equal(-offsets[0].X, offsets[2].X, 3);
        if (diesMidSkill) boss.DealDamage(10_000_000);
        world.W.StepSeconds(1.1f);
        Assert.Equal(diesMidSkill ? before : before + 4, brutes.GetActiveCount());
    }

    [Fact]
    public void The_laser_charges_first_then_streams_at_the_character_and_its_shots_go_out_with_the_cyclops()
    {
        using var world = new BossWorld();
        var boss = Land<BossGBS003>(world, BossType.GBS003, cd: 100f);
        var player = world.Run.Player;
        player.Transform.Position = boss.laserFire!.Transform.Position + new Vector3(3f, 0f, 0f);
        var emitter = boss.laserFire;
        int hp = player.CurrentHp;
        // Skill3Fire is called once a frame, as a held trigger would. The first 40 calls must only
        // charge, with the glow on and no shot; the next 60 must bring 8 to 12 shots.
        for (int i = 0; i < 40; i++) { boss.Skill3Fire(); world.W.Step(); }
        Assert.Equal(0, emitter.shotsFired);
        Assert.True(emitter.chargeGlow!.Enabled);
        for (int i = 0; i < 60; i++) { boss.Skill3Fire(); world.W.Step(); }
        Assert.InRange(emitter.shotsFired, 8, 12);
        Assert.True(player.CurrentHp < hp);

        var shots = world.Run.Spawner.gb003_Skill3_Laser_Pool!;
        Assert.True(shots.GetActiveCount() > 0);
        boss.DealDamage(10_000_000);
        world.W.Step(2);
        Assert.Equal(0, shots.GetActiveCount());
        Assert.False(emitter.chargeGlow.Enabled);
    }

    /// <summary>Lands the real boss of <paramref name="type"/> with a cool-down of <paramref name="cd"/>; it then neither walks nor chooses on its own unless the cool-down lets it.</summary>
    private static TBoss Land<TBoss>(BossWorld world, BossType type, float cd) where TBoss : BossBase
    {
        var record = BossFile.TryLoad()!.Find(type)!;
        // Copied so that the cool-down can differ from the loaded record. The fields are listed by
        // hand: one added to BossRecord has to be added here too, or the boss under test gets its
        // default.
        record = new BossRecord
        {
            code = record.code, sprite = record.sprite, scale = record.scale, radius = record.radius, mass = record.mass,
            hpScaleValue = record.hpScaleValue, attackDamage = record.attackDamage, attackSpeed = record.attackSpeed,
            moveSpeed = record.moveSpeed, cd = cd, skill1Damage = record.skill1Damage, skill2Damage = record.skill2Damage,
            skill3Damage = record.skill3Damage, stopDistance = record.stopDistance,
        };
        var template = type == BossType.GBS002 ? BossTemplates.Seraph(record) : BossTemplates.Cyclops(record);
        // The schedule entry names GBS001, but bossTemplate decides which boss lands. TBoss has to
        // fit the template chosen from type, since the result is cast to it. With no clock
        // running, the second is reported by hand below.
        world.Build(BossWorld.Schedule((1f, new[] { BossType.GBS001 })), withClock: false, bossTemplate: template, pools: s =>
        {
            s.enemyRCR02Pool = Creeps("enemyRCR02Pool", EnemyType.RCR02);
            s.enemySCR005Pool = Creeps("enemySCR005Pool", EnemyType.SCR005);
        });
        world.Bosses.OnTimeChangeBySecondHandle(0);
        world.W.StepSeconds(2.05f);
        var boss = (TBoss)Assert.Single(world.LiveBosses());
        // A cool-down of 100 s or more also means that the boss must not walk: a stop distance of
        // 1000 exceeds any distance used here. With a shorter one it walks and stays within its
        // fences.
        if (cd >= 100f)
        {
            // Standing still, so that only the skill under test moves it; the fences would clamp long moves.
            boss.stopDistance = 1000f;
            boss.BossBarrier = null;
            world.Barrier()!.Enabled = false;
        }
        return boss;
    }

    private static CreepPool Creeps(string name, EnemyType type)
    {
        var pool = new GameObject(name).AddComponent<CreepPool>();
        pool.template = CreepTemplates.For(type);
        return pool;
    }
}
