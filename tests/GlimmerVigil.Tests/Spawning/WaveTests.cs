/*
 * Drives a SpawnByScenario inside a CreepWorld and checks which wave is current, what is queued or
 * alive, and which events are raised. Most tests build a scenario with Wave, Kind and Scenario,
 * pass it to Waves, which attaches and starts the component, and then announce seconds through
 * OnTimeChangeBySecondHandle. Announcing a second and stepping frames are separate acts: the first
 * picks the wave and its opening requests, the second lets timers and the spawner's queue run.
 * Tests that count requests hold the queue with ChangeSpawnState(true). The events used here are
 * static, so each handler is removed in a finally block.
 */
using System.Numerics;
using GlimmerVigil.Core;
using GlimmerVigil.Enemies;
using GlimmerVigil.Host;
using GlimmerVigil.Persistence;
using GlimmerVigil.Spawning;
using GlimmerVigil.Tests.Enemies;

namespace GlimmerVigil.Tests.Spawning;

public class WaveTests
{
    /// <summary>
    /// The end is the last second that still belongs to the wave, counted from the start of the run
    /// and not from the wave before: ends of 30 and 60 make the second wave run from 31 to 60.
    /// </summary>
    private static WaveData Wave(float end, params EnemySpawnData[] kinds) =>
        new() { timeSpawn = end, enemySpawnDatas = kinds };

    /// <summary>
    /// The maximum serves both spawn types, as the number to keep up in MinMax and as the cap in
    /// TurnByTime. The rate and the batch size are given in the TurnByTime tests and stay zero in
    /// the MinMax ones.
    /// </summary>
    private static EnemySpawnData Kind(EnemyType t, int max, float rate = 0f, int each = 0) =>
        new() { enemyType = t, maxEnemyCount = max, timeSpawnRate = rate, numberEnemyEachTurn = each };

    /// <summary>
    /// The kill zone given here reaches the spawner when the component starts, so a test that wants
    /// another value must change it before calling Waves.
    /// </summary>
    private static SpawnScenarioData Scenario(SpawnType type, int startAI, params WaveData[] waves) =>
        new() { spawnType = type, killZone = 1000f, startAIWaveIndex = startAI, waveDatas = waves };

    /// <summary>
    /// The scenario has to be assigned inside the build callback, before the step below, because
    /// the start reads it. No second has been announced when this returns, so currentSpawnIndex is
    /// still -1.
    /// </summary>
    private static SpawnByScenario Waves(CreepWorld cw, SpawnScenarioData data)
    {
        var waves = cw.World.Build(() =>
        {
            var c = new GameObject("Waves").AddComponent<SpawnByScenario>();
            c.spawnData = data;
            return c;
        });
        cw.Step();   // it starts
        return waves;
    }

    /// <summary>Announces the seconds from..to, letting a second of frames run after each.</summary>
    private static void Announce(CreepWorld cw, SpawnByScenario waves, int from, int to, Action<int>? after = null)
    {
        // Both bounds are announced. The callback runs before the frames of that second, so it
        // sees what the announcement itself changed.
        for (int t = from; t <= to; t++)
        {
            waves.OnTimeChangeBySecondHandle(t);
            after?.Invoke(t);
            cw.StepSeconds(1f);
        }
    }

    [Fact]
    public void Waves_ending_at_30_60_and_90_start_at_0_31_and_61_and_nothing_comes_after_91()
    {
        using var cw = new CreepWorld();
        var data = Scenario(SpawnType.MinMax, -1,
            Wave(30, Kind(EnemyType.SCR001, 3)), Wave(60, Kind(EnemyType.SCR002, 3)), Wave(90, Kind(EnemyType.SCR003, 3)));
        var waves = Waves(cw, data);
        var starts = new List<(int second, int wave)>();
        // The index is -1 before the first wave, so -2 differs from whatever second 0 shows and
        // the first entry is recorded in every case.
        int last = -2;
        Announce(cw, waves, 0, 100, t =>
        {
            if (waves.currentSpawnIndex != last) starts.Add((t, waves.currentSpawnIndex));
            last = waves.currentSpawnIndex;
        });
        Assert.Equal(new[] { (0, 0), (31, 1), (61, 2) }, starts);

        // Past the last wave nothing is topped up any more.
        foreach (var e in cw.Manager.enemies.ToArray()) e.DestroyByPool();
        // The field was just cleared, so a wave that still topped up would show during these four
        // seconds, either alive or in the queue.
        Announce(cw, waves, 101, 104);
        Assert.Empty(cw.Manager.enemies);
        Assert.Equal(0, cw.Spawner.QueuedCount);
    }

    [Fact]
    public void A_new_wave_drops_what_the_wave_before_had_queued_and_a_zooming_wave_asks_for_its_camera_size()
    {
        using var cw = new CreepWorld();
        cw.Spawner.ChangeSpawnState(true);   // hold the queue so it can be read
        var zoom = Wave(20, Kind(EnemyType.SCR002, 2));
        zoom.isZoomInOutCamera = true;
        zoom.cameraSize = 12f;
        var waves = Waves(cw, Scenario(SpawnType.MinMax, -1, Wave(10, Kind(EnemyType.SCR001, 4)), zoom));
        var sizes = new List<float>();
        Action<float> onSize = sizes.Add;
        SpawnByScenario.OnChangeCameraSize += onSize;
        try
        {
            // No frame is stepped here, so what is queued comes from the announcements alone.
            // Second 10 is the first wave's own end and must not switch yet.
            for (int t = 0; t <= 10; t++) waves.OnTimeChangeBySecondHandle(t);
            Assert.True(cw.Spawner.GetEnemyCountInStack(EnemyType.SCR001) > 0);
            Assert.Empty(sizes);
            // Second 11 does three things in one call: it drops the SCR001 requests, queues SCR002
            // and raises the camera event once with 12.
            waves.OnTimeChangeBySecondHandle(11);
        }
        finally { SpawnByScenario.OnChangeCameraSize -= onSize; }
        Assert.Equal(0, cw.Spawner.GetEnemyCountInStack(EnemyType.SCR001));
        Assert.True(cw.Spawner.GetEnemyCountInStack(EnemyType.SCR002) > 0);
        Assert.Equal([12f], sizes);
    }

    [Fact]
    public void TurnByTime_batches_stop_when_the_last_wave_is_over()
    {
        using var cw = new CreepWorld();
        // One creep a second for a wave ending at 3 comes to about four, far below the maximum of
        // 50, so it is the end of the wave that stops the batches and not the cap.
        var waves = Waves(cw, Scenario(SpawnType.TurnByTime, -1, Wave(3, Kind(EnemyType.SCR001, 50, rate: 1f, each: 1))));
        var pool = cw.Spawner.enemySCR001Pool!;
        Announce(cw, waves, 0, 5);
        int atEnd = pool.GetActiveCount();
        // Releases at wave seconds 0 to 3 make four; the range leaves room for one or two more
        // round the moment the wave ends.
        Assert.InRange(atEnd, 4, 6);
        Announce(cw, waves, 6, 10);
        Assert.Equal(atEnd, pool.GetActiveCount());
    }

    [Fact]
    public void A_warned_wave_is_announced_three_seconds_before_the_wave_before_it_ends()
    {
        using var cw = new CreepWorld();
        var next = Wave(60, Kind(EnemyType.SCR002, 1));
        next.isWarningNewWave = true;
        var waves = Waves(cw, Scenario(SpawnType.MinMax, -1, Wave(30, Kind(EnemyType.SCR001, 1)), next));
        var warned = new List<int>();
        // Declared outside the loop because the handler captures it: the warning is raised during
        // the call, so the list receives the second being announced. With the first wave ending at
        // 30, that is 30 - 3 = 27.
        int second = 0;
        Action onWarn = () => warned.Add(second);
        SpawnByScenario.OnWarningNewWave += onWarn;
        try
        {
            // Running on to 65 passes the switch at 31 and the second wave's end at 60, so a
            // repeated warning would add a second entry.
            for (second = 0; second <= 65; second++) waves.OnTimeChangeBySecondHandle(second);
        }
        finally { SpawnByScenario.OnWarningNewWave -= onWarn; }
        Assert.Equal(new[] { 27 }, warned);
    }

    [Fact]
    public void Topping_up_to_twelve_ramps_in_threes_then_keeps_twelve_alive_and_queued()
    {
        using var cw = new CreepWorld();
        cw.Spawner.ChangeSpawnState(true);   // hold the queue so the ramp can be read off it
        var waves = Waves(cw, Scenario(SpawnType.MinMax, -1, Wave(100, Kind(EnemyType.SCR005, 12))));
        waves.OnTimeChangeBySecondHandle(0);
        var queued = new List<int> { cw.Spawner.GetEnemyCountInStack(EnemyType.SCR005) };
        // Top-ups come every half second, so the samples fall at 0.25 + 0.5k: 0.75 sees 6, 1.25
        // sees 9, and 1.75 sees 12. Sampling on the half second itself would depend on which side
        // of the top-up the frame fell.
        cw.StepSeconds(0.25f);   // sample half-way between top-ups
        for (int k = 0; k < 5; k++)
        {
            cw.StepSeconds(0.5f);
            queued.Add(cw.Spawner.GetEnemyCountInStack(EnemyType.SCR005));
        }
        Assert.Equal(new[] { 3, 6, 9, 12, 12, 12 }, queued);
        // Reaching the maximum ends the ramp and clears this flag; from then on the gap is no
        // longer filled in threes.
        Assert.False(waves.isFirstTimeSpawnInWave);

        cw.Spawner.ChangeSpawnState(false);
        cw.StepSeconds(1f);
        Assert.Equal(12, cw.Manager.enemies.Count);
        for (int k = 0; k < 5; k++) cw.Manager.enemies[0].DestroyByPool();
        cw.StepSeconds(1f);   // after the ramp a top-up refills the whole gap at once
        // Part of the refill may still be waiting in the queue, so the living and the queued are
        // added up. One second later the queue has been released and the living alone make twelve.
        Assert.Equal(12, cw.Manager.enemies.Count + cw.Spawner.GetEnemyCountInStack(EnemyType.SCR005));
        cw.StepSeconds(1f);
        Assert.Equal(12, cw.Manager.enemies.Count);
    }

    /// <summary>
    /// A loss at wave 6 moves the first step to 6 + 3 = 9 in place of the scenario's 4, and a
    /// revive pushes it three waves on: 4 becomes 7 and 9 becomes 12. A win switches the steps off,
    /// and a revive does not bring them back.
    /// </summary>
    public static TheoryData<string, int, int> AdaptiveCases => new()
    {
        // history on the map, data's start wave, expected first wave with a step (-1: never)
        { "none", 4, 4 },
        { "revive before wave 4", 4, 7 },
        { "won", 4, -1 },
        { "won, then a revive", 4, -1 },
        { "lost at wave 6", 4, 9 },
        { "lost at wave 6, then a revive", 4, 12 },
    };

    /// <summary>
    /// The history text doubles as the instructions: how it begins decides what is saved for map 0,
    /// and the word "revive" raises a revive at second 2, while wave 0 is running. The saved
    /// records are written before the component starts, so they are in place when it looks for
    /// them.
    /// </summary>
    [Theory]
    [MemberData(nameof(AdaptiveCases))]
    public void Adaptive_steps_alternate_health_and_speed_from_their_start_wave(string history, int startAI, int firstStep)
    {
        using var cw = new CreepWorld();
        if (history.StartsWith("won")) DataSaved.Set_Player_Win_Map(0);
        if (history.StartsWith("lost"))
        {
            DataSaved.Increase_Player_Lose_In_Map(0, 1);
            DataSaved.Set_Player_Lose_In_Map_WaveIndex(0, 6);
        }
        // Sixteen waves end at 10, 20 and so on up to 160. Wave 15 starts at 151, so announcing up
        // to 155 enters each wave without running past the last.
        var list = Enumerable.Range(0, 16).Select(k => Wave(10f * (k + 1), Kind(EnemyType.SCR001, 1))).ToArray();
        var waves = Waves(cw, Scenario(SpawnType.MinMax, startAI, list));
        var seen = new (float hp, float speed)[16];
        int filters = 0;
        Action onFilter = () => filters++;
        SpawnByScenario.OnWaveStartFilter += onFilter;
        try
        {
            for (int t = 0; t <= 155; t++)
            {
                if (t == 2 && history.Contains("revive")) GameplayManager.RaisePlayerRevive();
                waves.OnTimeChangeBySecondHandle(t);
                // Later seconds of a wave overwrite earlier ones, so each slot ends with the
                // bonuses at the last second announced in that wave.
                seen[waves.currentSpawnIndex] = (waves.hpBonusAIPercent, waves.speedBonusAIPercent);
            }
        }
        finally { SpawnByScenario.OnWaveStartFilter -= onFilter; }

        for (int w = 0; w < 16; w++)
        {
            // Counts the steps taken up to and including wave w. With a first step at 4, wave 6
            // has had three: health, speed, health.
            int steps = firstStep < 0 || w < firstStep ? 0 : w - firstStep + 1;
            // Integer division shares the steps out, with health taking the odd ones. Three steps
            // give health 0.06 * 2 = 0.12 and speed 0.06 * 1 = 0.06.
            float hp = 0.06f * ((steps + 1) / 2), speed = 0.06f * (steps / 2);
            Assert.True(MathF.Abs(seen[w].hp - hp) < 1e-4f && MathF.Abs(seen[w].speed - speed) < 1e-4f,
                $"{history}: wave {w} has ({seen[w].hp}, {seen[w].speed}), expected ({hp}, {speed})");
        }
        // The filter event is raised once for each wave that takes a step: a first step at 4 gives
        // 16 - 4 = 12, and no steps give none.
        Assert.Equal(firstStep < 0 ? 0 : 16 - firstStep, filters);
    }

    [Fact]
    public void Queued_creeps_carry_the_adaptive_and_the_wave_bonus()
    {
        using var cw = new CreepWorld();
        cw.Spawner.ChangeSpawnState(true);
        var w0 = Wave(10, Kind(EnemyType.SCR001, 1));
        var w1 = Wave(20, Kind(EnemyType.SCR004, 1));
        w1.hpBonus = 0.5f;
        w1.speedBonus = 0.1f;
        // Adaptive steps start at wave 1, so the wave under test takes the first step, which goes
        // to health. Its 0.06 adds to the wave's own 0.5 and makes the factor 1.56, while speed
        // has just the wave's 0.1.
        var waves = Waves(cw, Scenario(SpawnType.MinMax, 1, w0, w1));
        for (int t = 0; t <= 11; t++) waves.OnTimeChangeBySecondHandle(t);
        // Released after wave 1 has queued its creep; the bonuses must have travelled with the
        // request to show on the enemy.
        cw.Spawner.ChangeSpawnState(false);
        cw.StepSeconds(0.3f);
        var e = Assert.Single(cw.Manager.enemies, x => x is SCR004Enemy);
        Assert.Equal(e.maxHp.BaseValue * 1.56f, e.maxHp.Value, 3);
        Assert.Equal(e.speed.BaseValue * 1.1f, e.speed.Value, 3);
    }

    [Fact]
    public void TurnByTime_with_rate_5_releases_at_wave_seconds_0_5_and_10_and_a_held_second_does_not_count()
    {
        using var cw = new CreepWorld();
        var waves = Waves(cw, Scenario(SpawnType.TurnByTime, -1, Wave(100, Kind(EnemyType.SCR001, 50, rate: 5f, each: 2))));
        var pool = cw.Spawner.enemySCR001Pool!;
        // A single second is announced, so the batches that follow are timed by the stepped frames
        // and not by the clock.
        waves.OnTimeChangeBySecondHandle(0);
        var released = new List<int>();
        int active = 0;
        for (int frame = 0; frame < 16 * 50; frame++)
        {
            float t = frame * CreepWorld.Dt;
            // Set before the step so that it holds for that same frame. The pause lies between two
            // releases and moves both later ones by two seconds: 5 becomes 7 and 10 becomes 12.
            waves.isPauseSpawn = t >= 2.5f && t < 4.5f;   // two whole seconds held
            cw.Step();
            int now = pool.GetActiveCount();
            if (now != active)
            {
                // A batch comes out whole within one frame, so each change in the count must be
                // exactly two.
                Assert.Equal(2, now - active);
                released.Add((int)MathF.Round(t));
                active = now;
            }
        }
        // Wave seconds 0, 5 and 10 fall at real seconds 0, 7 and 12 once two were held.
        Assert.Equal(new[] { 0, 7, 12 }, released);
    }

    [Fact]
    public void TurnByTime_batches_stop_at_the_kind_s_maximum_and_get_no_bonus()
    {
        using var cw = new CreepWorld();
        // With batches of three and a maximum of five, the second batch is cut to two. The health
        // bonus here and the adaptive start at wave 0 would both raise maxHp if batches took
        // bonuses.
        var w = Wave(100, Kind(EnemyType.SCR002, 5, rate: 1f, each: 3));
        w.hpBonus = 1f;
        var waves = Waves(cw, Scenario(SpawnType.TurnByTime, 0, w));
        var (screen, view) = TopEdgeScreen(cw);
        waves.spawnEnemyScreen = screen;
        waves.OnTimeChangeBySecondHandle(0);
        cw.Step();
        // A batch is placed on the screen's edge points, all above the view here.
        Assert.Equal(3, cw.Manager.enemies.Count);
        Assert.All(cw.Manager.enemies, e => Assert.True(e.Transform.Position.Y > view.Y + view.Height, $"released at {e.Transform.Position}"));
        cw.StepSeconds(4f);
        // Four seconds at one batch a second would give far more than five without the cap.
        Assert.Equal(5, cw.Spawner.enemySCR002Pool!.GetActiveCount());
        Assert.All(cw.Manager.enemies, e => Assert.Equal(e.maxHp.BaseValue, e.maxHp.Value, 3));
        Assert.Equal(0, cw.Spawner.QueuedCount);
    }

    /// <summary>A spawn screen round a camera at the origin that gives only the points above the view.</summary>
    private static (SpawnEnemyScreen screen, RectF view) TopEdgeScreen(CreepWorld cw)
    {
        var (screen, cam) = cw.World.Build(() =>
        {
            var c = new GameObject("Camera").AddComponent<Camera>();
            c.orthographicSize = 8f;
            c.Transform.Position = new Vector3(0f, 0f, -10f);
            var s = new GameObject("SpawnScreen").AddComponent<SpawnEnemyScreen>();
            s.mainCamera = c;
            return (s, c);
        });
        // Lets the camera and the screen start before the edges are chosen.
        cw.Step();
        // The first flag is the top edge, which is why the caller can expect each position to lie
        // above the view.
        screen.SetAllowSpawnPoints(true, false, false, false);
        return (screen, cam.ViewRect);
    }

    [Fact]
    public void The_waves_follow_the_run_clock_and_stop_listening_to_it_when_they_are_gone()
    {
        using var cw = new CreepWorld();
        var waves = Waves(cw, Scenario(SpawnType.MinMax, -1, Wave(3, Kind(EnemyType.SCR001, 1)), Wave(100, Kind(EnemyType.SCR002, 1))));
        cw.World.Build(() => new GameObject("DigitalClock").AddComponent<DigitalClock>());
        // Two and a half seconds stay short of the first wave's end at 3, so the index must still
        // be 0.
        cw.StepSeconds(2.5f);
        Assert.Equal(0, waves.currentSpawnIndex);
        float heard = waves.currentTime;
        // Shows that the clock did reach the waves; without that, an unchanged time after the
        // destruction would prove nothing.
        Assert.True(heard >= 1f, $"the clock announced up to {heard}");

        Objects.Destroy(waves.GameObject);
        // Five more seconds carry the clock past 3, so a handler still attached would change
        // currentTime and move the index to 1. Both fields stay readable because the C# object
        // outlives its destruction in the world.
        cw.StepSeconds(5f);
        Assert.Equal(heard, waves.currentTime);
        Assert.Equal(0, waves.currentSpawnIndex);
    }

    [Fact]
    public void A_boss_coming_holds_the_waves_and_empties_the_queue_until_the_fight_ends()
    {
        using var cw = new CreepWorld();
        cw.Spawner.ChangeSpawnState(true);
        var waves = Waves(cw, Scenario(SpawnType.MinMax, -1, Wave(100, Kind(EnemyType.SCR001, 10))));
        waves.OnTimeChangeBySecondHandle(0);
        Assert.True(cw.Spawner.QueuedCount > 0);
        // The test's own hold is lifted first, so the pause seen below can come from the boss
        // handler alone. No frame is stepped in between, so the queue has not been emptied by
        // spawning.
        cw.Spawner.ChangeSpawnState(false);
        waves.OnPrepareSpawnBossHandle();
        Assert.Equal(0, cw.Spawner.QueuedCount);
        Assert.True(cw.Spawner.isPauseSpawn);
        cw.StepSeconds(2f);
        Assert.Empty(cw.Manager.enemies);
        // The end of the fight has to clear two flags, the spawner's and the waves' own.
        waves.OnEndFightWithBossHandle();
        Assert.False(cw.Spawner.isPauseSpawn);
        Assert.False(waves.isPauseSpawn);
    }

    [Fact]
    public void The_start_takes_the_kill_zone_from_the_scenario_and_a_broken_map_record_leaves_no_waves()
    {
        using var cw = new CreepWorld();
        var data = Scenario(SpawnType.MinMax, 2, Wave(10, Kind(EnemyType.SCR001, 2)));
        data.killZone = 17f;
        var good = Waves(cw, data);
        Assert.Equal(17f, cw.Spawner.KillZone);
        Assert.Equal(2, good.startAIWaveIndex);

        var broken = cw.World.Build(() =>
        {
            var c = new GameObject("Waves").AddComponent<SpawnByScenario>();
            c.spawnData = data;
            // Throws as a lookup of an unknown map would. The start must survive it and drop even
            // the valid scenario assigned above.
            c.mapScenario = i => throw new ArgumentOutOfRangeException(nameof(i), $"no map {i}");
            return c;
        });
        cw.Step();
        Assert.Null(broken.spawnData);
        // Without a scenario an announced second is ignored, so the index keeps its starting -1.
        broken.OnTimeChangeBySecondHandle(0);
        Assert.Equal(-1, broken.currentSpawnIndex);
    }

    [Fact]
    public void The_wave_of_a_loss_is_saved_for_the_map()
    {
        using var cw = new CreepWorld();
        // The loading map index is the key under which the loss is stored, so it is set before the
        // loss and read back with the same 3.
        DataSaved.Set_Loading_Map_Index(3);
        var waves = Waves(cw, Scenario(SpawnType.MinMax, -1, Wave(10, Kind(EnemyType.SCR001, 1)), Wave(20, Kind(EnemyType.SCR001, 1))));
        // Second 12 lies in the second wave, which began at 11, so the index saved is 1.
        for (int t = 0; t <= 12; t++) waves.OnTimeChangeBySecondHandle(t);
        waves.OnShowLoseUIHandle();
        Assert.Equal(1, DataSaved.Get_Player_Lose_In_Map_WaveIndex(3));
    }
}
