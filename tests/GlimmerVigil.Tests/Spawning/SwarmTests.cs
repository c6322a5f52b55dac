/*
 * Checks how swarms are laid out, sent, flown and taken back. SwarmWorld sets up a creep world
 * with a camera, a spawn screen and a scheduler, and its tests drive the scheduler by calling its
 * per-second handler and stepping the world. The first call starts a wave with a swarm at once,
 * and later swarms follow by game time until the next wave or a boss fight. The layout tests use a
 * bare scheduler, since positions within a shape need no screen or schedule. Scheduler objects
 * must be switched off at the end, because they listen to a static clock event that outlives one
 * test.
 */
using System.Numerics;
using GlimmerVigil.Enemies;
using GlimmerVigil.Host;
using GlimmerVigil.Spawning;
using GlimmerVigil.Tests.Enemies;

namespace GlimmerVigil.Tests.Spawning;

/// <summary>The creep machinery plus a camera, the spawn screen and a swarm scheduler on a schedule of our own.</summary>
internal sealed class SwarmWorld : IDisposable
{
    /// <summary>
    /// A null schedule is allowed and gives a world whose scheduler sends nothing, for tests that
    /// take swarm enemies from the pool themselves.
    /// </summary>
    public SwarmWorld(SpawnSwarmCreepData? data, float killZone = 22f)
    {
        Creeps = new CreepWorld();
        Creeps.Spawner.KillZone = killZone;
        (Swarms, Camera, Screen) = Creeps.World.Build(() =>
        {
            var cam = new GameObject("Camera").AddComponent<Camera>();
            // Size 10 is half the height of the view, so with the camera at the origin it spans y
            // from -10 to 10.
            cam.orthographicSize = 10f;
            cam.Transform.Position = new Vector3(0f, 0f, -10f);
            var screen = new GameObject("SpawnScreen").AddComponent<SpawnEnemyScreen>();
            screen.mainCamera = cam;
            var s = new GameObject("Swarms").AddComponent<SpawnSwarmCreep>();
            s.spawnScreen = screen;
            s.spawnData = data;
            return (s, cam, screen);
        });
        // One step lets the new components start before a test calls them.
        Creeps.Step();
    }

    public CreepWorld Creeps { get; }
    public SpawnSwarmCreep Swarms { get; }
    public Camera Camera { get; }
    public SpawnEnemyScreen Screen { get; }

    /// <summary>
    /// Returns a copy, so callers may send enemies back to their pool while walking the list; that
    /// takes them out of the manager's own list.
    /// </summary>
    public List<EnemySwarmBase> Out() => Creeps.Manager.enemies.OfType<EnemySwarmBase>().ToList();

    public void Dispose()
    {
        // Switched off first, so that it leaves the clock's static event: a later run in this
        // process would otherwise hear its own seconds reach this scheduler and its draws.
        if (Swarms.IsAlive) Swarms.GameObject.SetActive(false);
        Creeps.Dispose();
    }
}

public class SwarmTests
{
    private static SwarmEnemySpawnData Formation(SwarmShape shape, int n, EnemyType kind = EnemyType.SCR011) =>
        new() { swarmShape = shape, enemyType = kind, enemyNumber = n };

    /// <summary>
    /// The first number is the second at which the wave ends, not when it begins; the rate is the
    /// number of seconds between two swarms within it.
    /// </summary>
    private static SwarmWaveData Wave(float end, float rate, params SwarmEnemySpawnData[] formations) =>
        new() { timeSpawn = end, timeSpawnRate = rate, swarmEnemySpawnDatas = formations };

    private static SpawnSwarmCreepData Schedule(params SwarmWaveData[] waves) => new() { waveDatas = waves };

    private static SpawnSwarmCreep Bare()
    {
        var go = new GameObject("Swarms");
        return go.AddComponent<SpawnSwarmCreep>();
    }

    [Fact]
    public void A_square_of_ten_is_four_columns_of_four_four_and_two_from_the_front_of_the_left_column()
    {
        using var world = new TestWorld();
        var s = Bare();
        // The side is the square root of 10 rounded up, 4, so x runs from -1.5 to 1.5 in steps of
        // 1 and y from 0 back to -3.
        s.InitPointsInShape(SwarmShape.Square, 10);
        var used = Enumerable.Range(0, 10).Select(i => s.GetPositionInShape(i, SwarmShape.Square)).ToList();
        Assert.Equal(new Vector3(-1.5f, 0f, 0f), used[0]);
        // Places are counted down a column first: index 3 is the rear of the left column and index
        // 4 is the front of the next.
        Assert.Equal(new Vector3(-1.5f, -3f, 0f), used[3]);
        // GroupBy keeps the order in which columns first appear, so the short column of two is
        // also shown to be the last one filled.
        Assert.Equal(new[] { 4, 4, 2 }, used.GroupBy(p => p.X).Select(g => g.Count()).ToArray());
        // The square laid out for ten is 4 by 4 places, four across, centred on the entry point.
        Assert.Equal(16, s.squarePositions.Count);
        Assert.Equal(-1.5f, s.squarePositions.Min(p => p.X));
        Assert.Equal(1.5f, s.squarePositions.Max(p => p.X));
        // Index 16 is one past the end. It gives the zero vector instead of an exception, as does
        // a shape outside the enum below.
        Assert.Equal(Vector3.Zero, s.GetSquarePosition(16));
        Assert.Equal(Vector3.Zero, s.GetPositionInShape(0, (SwarmShape)7));
    }

    [Fact]
    public void Diamonds_fill_from_the_front_apex_and_a_partial_one_lacks_its_rear()
    {
        using var world = new TestWorld();
        var s = Bare();
        s.InitPointsInShape(SwarmShape.Diamond, 13);
        // Thirteen fill the diamond with two half rows exactly: 2·4 + 2·2 + 1 = 13.
        Assert.Equal(new[] { 1, 3, 5, 3, 1 }, s.diamondPositions.GroupBy(p => p.Y).Select(g => g.Count()).ToArray());

        s.InitPointsInShape(SwarmShape.Diamond, 6);
        // Six do not fit the diamond of 5, so the next size is laid out in full and only its first
        // six places are used.
        Assert.Equal(13, s.diamondPositions.Count);
        var six = Enumerable.Range(0, 6).Select(i => s.GetDiamondPosition(i)).ToArray();
        Assert.Equal(new[]
        {
            new Vector3(0, 0, 0), new Vector3(-1, -1, 0), new Vector3(0, -1, 0), new Vector3(1, -1, 0),
            new Vector3(-2, -2, 0), new Vector3(-1, -2, 0),
        }, six);

        // The counting rule gives the smallest diamond 2h² + 2h + 1 that holds N, at least h = 1.
        for (int n = -3; n <= 300; n++)
        {
            // Works the size out by plain counting, to compare with the method's own result. For
            // example 5 gives 1, 6 gives 2, 13 still gives 2 and 14 gives 3; zero and negative
            // counts give 0.
            int expected = n <= 0 ? 0 : 1;
            while (n > 0 && 2 * expected * expected + 2 * expected + 1 < n) expected++;
            Assert.Equal(expected, SpawnSwarmCreep.DiamondHalfRows(n));
        }
    }

    [Fact]
    public void The_triangle_is_configured_rows_widening_behind_its_apex_and_is_not_rebuilt()
    {
        using var world = new TestWorld();
        var s = Bare();
        // Ten rows of 1 to 10 places add up to 55, and they are there before any call to
        // InitPointsInShape.
        Assert.Equal(55, s.trianglePositions.Count);
        Assert.Equal(new Vector3(0, 0, 0), s.GetTrianglePosition(0));
        Assert.Equal(new[] { new Vector3(-0.5f, -1, 0), new Vector3(0.5f, -1, 0) }, new[] { s.GetTrianglePosition(1), s.GetTrianglePosition(2) });
        // A single marker point replaces the rows. If asking for a triangle laid it out again, the
        // marker would be gone and the next assert would fail.
        s.trianglePositions = new List<Vector3> { new(5, 5, 0) };
        s.InitPointsInShape(SwarmShape.Triangle, 20);
        Assert.Equal(new Vector3(5, 5, 0), s.GetTrianglePosition(0));
        Assert.Equal(Vector3.Zero, s.GetTrianglePosition(1));
    }

    [Theory]
    [InlineData(false, false, false, true)]   // left only
    [InlineData(true, false, false, false)]   // top only
    [InlineData(true, true, true, true)]
    public void A_swarm_appears_outside_the_view_on_one_side_and_each_member_heads_for_the_character(bool top, bool bottom, bool right, bool left)
    {
        // The wave lasts 1000 seconds with 100 between swarms, so no timed swarm mixes with those
        // the test asks for. A swarm is 13 plus 4, hence the 17 below.
        using var sw = new SwarmWorld(Schedule(Wave(1000, 100, Formation(SwarmShape.Diamond, 13), Formation(SwarmShape.Square, 4, EnemyType.SCR012))));
        sw.Screen.SetAllowSpawnPoints(top, bottom, right, left);
        sw.Creeps.Player!.Transform.Position = new Vector3(1f, 0.5f, 0f);
        var view = sw.Camera.ViewRect;
        // The side is drawn at random where several are allowed, so a few rounds are tried.
        for (int round = 0; round < 6; round++)
        {
            // The last round's enemies go back first, so that Out() shows only the swarm just
            // sent.
            foreach (var e in sw.Out()) e.DestroyByPool();
            // The first handler call starts wave 0 and sends its swarm itself; afterwards a swarm
            // has to be asked for.
            if (round == 0) sw.Swarms.OnTimeChangeBySecondHandle(0);
            else Assert.True(sw.Swarms.SendNextSwarmNow());
            var swarm = sw.Out();
            Assert.Equal(17, swarm.Count);
            Assert.Equal(13, swarm.Count(e => e is SCR011Enemy));

            // Every member lies past the same edge of the view.
            var sides = swarm.Select(e => Side(e.Transform.Position, view)).Distinct().ToArray();
            Assert.Single(sides);
            Assert.NotEqual("inside", sides[0]);
            // Where a single edge is allowed the side is known. With all four allowed, only the
            // shared side can be checked.
            if (!top || !bottom || !left || !right)
                Assert.Equal(left ? "left" : "top", sides[0]);
            foreach (var e in swarm)
            {
                Assert.Equal(0f, e.Transform.Position.Z);
                var toPlayer = Vector3.Normalize(sw.Creeps.Player.Transform.Position - e.Transform.Position);
                // The heading is worked out from the member's own place, so a swarm converges on
                // the character and does not fly in parallel.
                Assert.Equal(toPlayer.X, e.startDirection.X, 4);
                Assert.Equal(toPlayer.Y, e.startDirection.Y, 4);
                Assert.Equal(e.startDirection, e.moveDirection);
            }
        }
    }

    /// <summary>
    /// Left and right are tested before top and bottom, so a point beyond a corner counts as left
    /// or right.
    /// </summary>
    private static string Side(Vector3 p, RectF view) =>
        p.X < view.X ? "left" : p.X > view.X + view.Width ? "right" : p.Y > view.Y + view.Height ? "top" : p.Y < view.Y ? "bottom" : "inside";

    [Fact]
    public void Swarm_enemies_fly_straight_on_whatever_the_character_does_and_leave_through_the_kill_zone_untouched()
    {
        using var sw = new SwarmWorld(Schedule(Wave(1000, 100, Formation(SwarmShape.Triangle, 6))), killZone: 22f);
        sw.Screen.SetAllowSpawnPoints(false, false, false, true);
        sw.Swarms.OnTimeChangeBySecondHandle(0);
        var swarm = sw.Out();
        // The counters are attached while the enemies are out; the lists keep hold of them after
        // they have returned to the pool.
        var drops = swarm.Select(e => { var d = e.GameObject.AddComponent<CountingDrop>(); e.dropItem = d; return d; }).ToList();
        var starts = swarm.Select(e => e.Transform.Position).ToList();
        // Half a second passes before the character moves, so an enemy that kept aiming would bend
        // off its course and fail the direction check.
        sw.Creeps.StepSeconds(0.5f);
        sw.Creeps.Player!.Transform.Position = new Vector3(0f, 8f, 0f);   // the character runs off
        sw.Creeps.StepSeconds(1.5f);
        for (int i = 0; i < swarm.Count; i++)
        {
            var moved = swarm[i].Transform.Position - starts[i];
            Assert.True(moved.Length() > 4f, "it flew on at its own pace");
            var along = Vector3.Normalize(moved);
            Assert.Equal(swarm[i].startDirection.X, along.X, 2);
            Assert.Equal(swarm[i].startDirection.Y, along.Y, 2);
        }

        // Past the character and on until the kill zone takes them back, not slain and dropping nothing.
        sw.Creeps.StepSeconds(12f);
        Assert.Empty(sw.Out());
        Assert.All(drops, d => Assert.Equal(0, d.Drops));
        // Being taken back by the kill zone must not pass for a kill, so the enemies are not
        // marked as dead.
        Assert.All(swarm, e => Assert.False(e.IsDied));
    }

    [Fact]
    public void Waves_ending_at_60_and_120_run_from_0_and_61_and_swarms_stop_after_120()
    {
        using var sw = new SwarmWorld(Schedule(Wave(60, 25, Formation(SwarmShape.Square, 1)), Wave(120, 25, Formation(SwarmShape.Square, 1, EnemyType.SCR012))));
        var builtAt = new List<(int second, int wave)>();
        int seen = 0;
        float start = sw.Creeps.World.Now;
        // Notes the second and the wave whenever the swarm count has changed. The time is taken
        // relative to the start, since the world has already been stepped while it was built.
        void Look()
        {
            if (sw.Swarms.swarmCount == seen) return;
            seen = sw.Swarms.swarmCount;
            builtAt.Add(((int)MathF.Round(sw.Creeps.World.Now - start), sw.Swarms.currentSpawnIndex));
        }
        for (int t = 0; t <= 200; t++)
        {
            sw.Swarms.OnTimeChangeBySecondHandle(t);
            Look();
            // Fifty steps make one second of game time, so the handler is called once a second as
            // a clock would. Looking after each step also catches swarms sent by the timer between
            // two calls.
            for (int f = 0; f < 50; f++)
            {
                sw.Creeps.Step();
                Look();
            }
        }
        // A swarm at each wave's start, then every 25 s of game time until the next wave takes over;
        // the swarm due at 136 is cancelled when wave 1 ends at 121.
        Assert.Equal(new[] { (0, 0), (25, 0), (50, 0), (61, 1), (86, 1), (111, 1) }, builtAt.ToArray());
        // After the last wave the index stays on it and does not run past the end of the schedule.
        Assert.Equal(1, sw.Swarms.currentSpawnIndex);
    }

    [Fact]
    public void A_boss_fight_clears_the_swarm_and_holds_swarms_until_the_wave_after_the_fight()
    {
        // Five seconds between swarms is short against the waits below, so a timer that had not
        // been stopped would show up in the count.
        using var sw = new SwarmWorld(Schedule(Wave(30, 5, Formation(SwarmShape.Diamond, 5)), Wave(100, 5, Formation(SwarmShape.Diamond, 5))));
        sw.Swarms.OnTimeChangeBySecondHandle(0);
        var swarm = sw.Out();
        Assert.Equal(5, swarm.Count);
        var drops = swarm.Select(e => { var d = e.GameObject.AddComponent<CountingDrop>(); e.dropItem = d; return d; }).ToList();

        // What the boss schedule's OnPrepareSpawnBoss does to the scheduler and to every swarm enemy out.
        sw.Swarms.OnPrepareSpawnBossHandle();
        foreach (var e in swarm) e.OnBossPrepareSpawnHandle();
        Assert.Empty(sw.Out());
        Assert.All(drops, d => Assert.Equal(0, d.Drops));
        Assert.True(sw.Swarms.isPauseSpawn);
        // Twelve seconds would be time for two more swarms if the timer were still running.
        sw.Creeps.StepSeconds(12f);
        Assert.Equal(1, sw.Swarms.swarmCount);
        // Asking for a swarm directly is refused during the fight as well.
        Assert.False(sw.Swarms.SendNextSwarmNow());

        // The fight ends mid-wave: nothing until the wave changes (the clock stood still meanwhile).
        sw.Swarms.OnEndFightWithBossHandle();
        // Seconds 1 to 30 all belong to wave 0. Ending the fight lifts the pause but does not
        // restart the timer that the fight stopped.
        for (int t = 1; t <= 30; t++)
        {
            sw.Swarms.OnTimeChangeBySecondHandle(t);
            sw.Creeps.StepSeconds(1f);
        }
        Assert.Equal(1, sw.Swarms.swarmCount);
        // Second 31 is the first of wave 1, which sends a swarm at once and starts its own timer;
        // 5.1 seconds later the next has come.
        sw.Swarms.OnTimeChangeBySecondHandle(31);
        Assert.Equal(2, sw.Swarms.swarmCount);
        sw.Creeps.StepSeconds(5.1f);
        Assert.Equal(3, sw.Swarms.swarmCount);
    }

    [Fact]
    public void A_swarm_enemy_stings_once_per_pass_lies_dead_a_second_and_comes_back_whole_with_its_new_bonus()
    {
        using var sw = new SwarmWorld(Schedule(Wave(1000, 100, Formation(SwarmShape.Square, 1))));
        var player = sw.Creeps.Player!;
        var pool = sw.Creeps.Spawner.GetEnemyPool(EnemyType.SCR011)!;
        // Taken straight from the pool and set up by hand: health bonus, then place, then course.
        var e = (EnemySwarmBase)pool.Get();
        e.SetHpBonus(0f);
        e.Transform.Position = new Vector3(-3f, 0f, 0f);
        e.SetData(new Vector3(1f, 0f, 0f));
        e.speed.BaseValue = 40f;   // 0.8 units a second: it stays over the character for a while
        int hits0 = player.Hits.Count;
        // At 0.8 units a second it covers 4.8 units, from x -3 to 1.8. The overlap lasts many
        // steps and must still cost only one hit.
        sw.Creeps.StepSeconds(6f);
        Assert.Equal(hits0 + 1, player.Hits.Count);
        // Damage is rounded up to a whole number before it reaches the character.
        Assert.Equal((int)MathF.Ceiling(e.damage.Value), player.Hits[^1].damage);

        // A knock back is ignored, which keeps swarm enemies on their course.
        e.KnockBack(50f, 1f);
        Assert.False(e.isKnockBack);

        float full = e.maxHp.Value;
        e.DealDamage(100000);
        Assert.True(e.IsDied);
        Assert.Equal(EnemyBase.defaultLayerIndex, e.GameObject.Layer);
        // 0.9 and then 1.1 seconds after death: the two checks lie on either side of the one
        // second for which it stays visible.
        sw.Creeps.StepSeconds(0.9f);
        Assert.True(e.GameObject.ActiveSelf, "a swarm enemy lies dead for a second");
        sw.Creeps.StepSeconds(0.2f);
        Assert.False(e.GameObject.ActiveSelf);

        var again = (EnemySwarmBase)pool.Get();
        // The pool hands back the very same object, so whatever its last life left behind has to
        // be cleared before it goes out again.
        Assert.Same(e, again);
        again.SetHpBonus(0.5f);
        Assert.False(again.IsDied);
        Assert.Equal(full * 1.5f, again.currentHp.Value, 3);
        // The same bonus again (the next swarm of the wave) still restores full health, with one bonus.
        again.currentHp.BaseValue -= 3f;
        again.SetHpBonus(0.5f);
        Assert.Equal(full * 1.5f, again.currentHp.Value, 3);
        // The old bonus is replaced, not added to. A second modifier of 0.5 would let health grow
        // with each reuse.
        Assert.Single(again.maxHp.StatModifiers);
        Assert.Equal(again.runAnimationIndex, again.currentAnimationIndex);
    }

    [Fact]
    public void A_solid_swarm_enemy_glances_off_a_creep_and_takes_its_course_up_half_a_second_after_the_last_hit()
    {
        // Without a schedule no other swarm can cross the beetle's path.
        using var sw = new SwarmWorld(null);
        // The character is moved far below, so that the creep is the only thing the beetle can
        // meet.
        sw.Creeps.Player!.Transform.Position = new Vector3(0f, -15f, 0f);
        var beetle = (EnemySwarmBase)sw.Creeps.Spawner.GetEnemyPool(EnemyType.SCR012)!.Get();
        Assert.False(beetle._collider!.isTrigger);
        beetle.SetHpBonus(0f);
        beetle.Transform.Position = new Vector3(-3f, 0f, 0f);
        beetle.SetData(new Vector3(1f, 0f, 0f));
        var creep = sw.Creeps.Spawn(EnemyType.SCR007, new Vector3(0f, 0f, 0f));
        // The creep stands still at the origin, right in the line of the beetle coming from the
        // left.
        creep.speed.BaseValue = 0f;
        bool bounced = false;
        // Waits at most 100 steps, two seconds of game time, and stops at the first change of
        // course, so the times below count from about the moment of the hit.
        for (int k = 0; k < 100 && !bounced; k++)
        {
            sw.Creeps.Step();
            bounced = beetle.moveDirection != beetle.startDirection;
        }
        Assert.True(bounced, "the beetle met the creep");
        Assert.True(beetle.moveDirection.X < 0f, "it glances back off the creep");
        // 0.4 and then 0.6 seconds after the bounce lie on either side of the half second after
        // which the course is restored.
        sw.Creeps.StepSeconds(0.4f);
        Assert.NotEqual(beetle.startDirection, beetle.moveDirection);
        sw.Creeps.StepSeconds(0.2f);
        Assert.Equal(beetle.startDirection, beetle.moveDirection);
    }

    [Fact]
    public void Skewing_a_course_turns_it_about_x_then_y()
    {
        // The second argument turns about the x axis, in degrees: an upward course keeps cos 10°,
        // about 0.985, of its y and gains no x.
        var v = EnemySwarmBase.Skew(new Vector3(0f, 1f, 0f), 10f, 0f);
        Assert.Equal(MathF.Cos(10f * MathF.PI / 180f), v.Y, 5);
        Assert.Equal(0f, v.X, 5);
        var w = EnemySwarmBase.Skew(new Vector3(1f, 0f, 0f), 0f, 10f);
        Assert.Equal(MathF.Cos(10f * MathF.PI / 180f), w.X, 5);
        // A vector along x is not changed by a turn about x, so this would catch the two angles
        // being swapped.
        Assert.Equal(1f, EnemySwarmBase.Skew(new Vector3(1f, 0f, 0f), 10f, 0f).X, 5);
    }
}

public class SwarmScheduleChoiceTests
{
    [Fact]
    public void A_schedule_that_cannot_be_read_is_logged_with_its_file_and_the_run_goes_on_without_swarms()
    {
        using var cw = new CreepWorld();
        var swarms = cw.World.Build(() =>
        {
            var s = new GameObject("Swarms").AddComponent<SpawnSwarmCreep>();
            // A rate of 0 breaks the schedule's rules, so the lookup throws while the scheduler
            // starts, in the step below.
            s.mapSchedule = _ => DataFiles.Parse<SpawnSwarmCreepData>("""{ "waveDatas": [ { "timeSpawn": 30, "timeSpawnRate": 0, "swarmEnemySpawnDatas": [] } ] }""", "swarms/map0.json");
            return s;
        });
        cw.Step();
        Assert.Null(swarms.spawnData);
        // The failure ends up in the error log, where both the file and the wave can be read, and
        // does not stop the step.
        Assert.Contains(cw.World.Errors, e => e.Contains("swarms/map0.json") && e.Contains("wave 0: timeSpawnRate"));
        // Without a schedule a second passes with no effect: the index stays at -1 and no swarm is
        // counted.
        swarms.OnTimeChangeBySecondHandle(0);
        Assert.Equal(-1, swarms.currentSpawnIndex);
        Assert.Equal(0, swarms.swarmCount);
        // Takes the scheduler off the clock's static event, as SwarmWorld.Dispose does for its
        // own.
        swarms.GameObject.SetActive(false);
    }
}
