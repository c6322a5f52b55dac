/*
 * Checks when mini-bosses and bosses come, how a fight affects the mini-boss waves and the creeps
 * on the field, and how bad boss data is refused. The timing tests build a world, hand it a
 * schedule and call the second-by-second handler themselves, then read the wave index, the active
 * pool counts and the logged errors. The parsing tests feed JSON to DataFiles.Parse and expect a
 * ContentException that starts with the file name or names the entry at fault. The last test loads
 * the shipped content of each map.
 */
using System.Numerics;
using GlimmerVigil.Core;
using GlimmerVigil.Enemies;
using GlimmerVigil.Host;
using GlimmerVigil.Spawning;
using GlimmerVigil.Tests.Enemies;

namespace GlimmerVigil.Tests.Spawning;

public sealed class BossScheduleTests
{
    /// <summary>
    /// Makes a pool of bare mini-boss bodies. Each body carries a reference to its pool, which is
    /// how it can be handed back later.
    /// </summary>
    private static Pool MiniBossPool(string name)
    {
        // Declared before it is assigned so that the template's lambda can capture it. The lambda
        // reads the variable when a body is made, by which time it holds the pool.
        Pool? pool = null;
        pool = new GameObject(name).AddComponent<Pool>();
        pool.template = new Template(name, () =>
        {
            var go = new GameObject(name);
            go.AddComponent<Rigidbody2D>();
            go.AddComponent<CircleCollider2D>();
            var m = go.AddComponent<DummyMiniBoss>();
            m.pool = pool;
            return go;
        });
        return pool;
    }

    /// <summary>
    /// The bonus is a fraction added to full health: 0.5 turns a base of 10 into 15.
    /// </summary>
    private static MiniBossWaveData Wave(MiniBossType type, float time, int count, float hpBonus = 0f) =>
        new() { miniBossType = type, timeSpawn = time, numberSpawn = count, hpBonus = hpBonus };

    /// <summary>
    /// Waves are taken strictly in order, at most one per announced second. Two waves share second
    /// 5, so the second of them comes at 6; the wave at 7 has no bodies but still moves the index
    /// to 2.
    /// </summary>
    [Fact]
    public void Mini_boss_waves_come_one_a_second_by_kind_with_their_bonus_and_a_wave_during_a_fight_is_used_up()
    {
        using var world = new BossWorld();
        var data = new SpawnMiniBossData
        {
            waveDatas = new[]
            {
                Wave(MiniBossType.MBS001, 5f, 2, 0.5f),
                Wave(MiniBossType.MBS002, 5f, 1),
                Wave(MiniBossType.MBS001, 7f, 0),
                Wave(MiniBossType.MBS002, 8f, 1),
                Wave(MiniBossType.MBS001, 12f, 1),
            },
        };
        // Without a clock the test announces the seconds itself, so it can inspect the state
        // between any two of them.
        world.Build(null, data, withClock: false, pools: s =>
        {
            s.enemyMBS001Pool = MiniBossPool("enemyMBS001Pool");
            s.enemyMBS002Pool = MiniBossPool("enemyMBS002Pool");
        });
        var first = world.Run.Spawner.enemyMBS001Pool!;
        var second = world.Run.Spawner.enemyMBS002Pool!;
        var m = world.MiniBosses;

        m.OnTimeChangeBySecondHandle(4);
        // The index stays at -1 until the first wave is due.
        Assert.Equal(-1, m.currentSpawnIndex);
        m.OnTimeChangeBySecondHandle(5);
        Assert.Equal((2, 0), (first.GetActiveCount(), second.GetActiveCount()));
        // Idle pool members are filtered out, because the bonus is applied to those that were
        // spawned.
        Assert.All(world.All<DummyMiniBoss>().Where(b => b.GameObject.ActiveSelf), b => Assert.Equal(15f, b.maxHp.Value, 3));
        m.OnTimeChangeBySecondHandle(6);
        Assert.Equal((2, 1), (first.GetActiveCount(), second.GetActiveCount()));
        m.OnTimeChangeBySecondHandle(7);
        Assert.Equal(2, m.currentSpawnIndex);
        Assert.Equal(2, first.GetActiveCount());

        // From here until the end-of-fight call, a due wave advances the index but places nothing.
        m.OnPrepareSpawnBossHandle();
        m.OnTimeChangeBySecondHandle(8);
        Assert.Equal(3, m.currentSpawnIndex);
        Assert.Equal(1, second.GetActiveCount());
        m.OnEndFightWithBossHandle();
        m.OnTimeChangeBySecondHandle(9);
        // The wave due at 8 was spent during the fight and is not made up for afterwards; the next
        // is due at 12.
        Assert.Equal(3, m.currentSpawnIndex);
        m.OnTimeChangeBySecondHandle(12);
        // Two bodies from second 5 are still active, and the wave at 12 adds one.
        Assert.Equal(3, first.GetActiveCount());
        Assert.Empty(world.W.Errors);
    }

    /// <summary>
    /// The pool's objects are not mini-bosses. The wave still counts as used, so the index reaches
    /// 0, and the active count of 0 shows that nothing taken from the pool stayed out.
    /// </summary>
    [Fact]
    public void A_mini_boss_pool_that_hands_out_something_else_places_nothing_and_takes_it_back()
    {
        using var world = new BossWorld();
        world.Build(null, new SpawnMiniBossData { waveDatas = new[] { Wave(MiniBossType.MBS003, 0f, 3) } }, withClock: false,
            pools: s => s.enemyMBS003Pool = Run.RunFixture.MakePool("enemyMBS003Pool"));
        world.MiniBosses.OnTimeChangeBySecondHandle(0);
        Assert.Equal(0, world.MiniBosses.currentSpawnIndex);
        Assert.Equal(0, world.Run.Spawner.enemyMBS003Pool!.GetActiveCount());
    }

    /// <summary>
    /// Covers order, an empty boss list, the 0..86400 range, a number too large to use, an unknown
    /// boss and a missing list. Mistakes in a value's meaning are reported by wave index, while an
    /// unknown enum name is reported by its JSON path.
    /// </summary>
    [Theory]
    [InlineData("""{ "waves": [ { "time": 300, "bossForSpawns": [ { "bossType": "GBS001" } ] }, { "time": 200, "bossForSpawns": [ { "bossType": "GBS001" } ] } ] }""", "line 1: waves[1]: time 200 must come after")]
    [InlineData("""{ "waves": [ { "time": 300, "bossForSpawns": [] } ] }""", "waves[0]: bossForSpawns needs at least one boss")]
    [InlineData("""{ "waves": [ { "time": -4, "bossForSpawns": [ { "bossType": "GBS001" } ] } ] }""", "line 1: waves[0].time must be within 0..86400, not -4")]
    [InlineData("""{ "waves": [ { "time": 3e9, "bossForSpawns": [ { "bossType": "GBS001" } ] } ] }""", "line 1: waves[0].time is \"3e9\", beyond what the game can use")]
    [InlineData("""{ "waves": [ { "time": 300, "bossForSpawns": [ { "bossType": "GBS009" } ] } ] }""", "$.waves[0].bossForSpawns[0].bossType")]
    [InlineData("""{ "waves": [ { "time": 300 } ] }""", "bossForSpawns")]
    public void A_bad_boss_schedule_names_its_file_and_entry(string json, string expected)
    {
        var e = Assert.Throws<ContentException>(() => DataFiles.Parse<SpawnBossData>(json, "bosses/bad.json"));
        Assert.StartsWith("bosses/bad.json", e.Message);
        Assert.Contains(expected, e.Message);
    }

    /// <summary>
    /// Covers the same ground for mini-bosses. Equal times are allowed there, as the schedule with
    /// two waves at second 5 shows, so the order case steps back from 60 to 30.
    /// </summary>
    [Theory]
    [InlineData("""{ "waveDatas": [ { "miniBossType": "MBS001", "timeSpawn": 60, "numberSpawn": -1 } ] }""", "waveDatas[0] (MBS001): numberSpawn must be 0 to 20")]
    [InlineData("""{ "waveDatas": [ { "miniBossType": "MBS001", "timeSpawn": 60, "numberSpawn": 1 }, { "miniBossType": "MBS002", "timeSpawn": 30, "numberSpawn": 1 } ] }""", "waveDatas[1] (MBS002): timeSpawn 30 comes before")]
    [InlineData("""{ "waveDatas": [ { "miniBossType": "MBS004", "timeSpawn": 60, "numberSpawn": 1, "hpBonus": -2 } ] }""", "waveDatas[0] (MBS004): hpBonus")]
    [InlineData("""{ "waveDatas": [ { "miniBossType": "MBS011", "timeSpawn": 60, "numberSpawn": 1 } ] }""", "miniBossType")]
    public void A_bad_mini_boss_schedule_names_its_file_and_entry(string json, string expected)
    {
        var e = Assert.Throws<ContentException>(() => DataFiles.Parse<SpawnMiniBossData>(json, "minibosses/bad.json"));
        Assert.StartsWith("minibosses/bad.json", e.Message);
        Assert.Contains(expected, e.Message);
    }

    [Fact]
    public void Creeps_on_the_field_leave_their_drops_and_clear_away_when_a_fight_starts()
    {
        using var world = new CreepWorld();
        var creeps = new List<EnemyBase>();
        for (int i = 0; i < 3; i++) creeps.Add(world.Spawn(EnemyType.SCR001, new Vector3(3f + i, 0f, 0f)));
        world.Step();
        // Each creep gets its own counting drop in place of the one it had, so the count tells
        // which creep left something.
        var drops = creeps.Select(c => { var d = c.GameObject.AddComponent<CountingDrop>(); c.dropItem = d; return d; }).ToList();
        // Returned to its pool before the fight is announced, this creep is the case that must not
        // drop.
        creeps[1].DestroyByPool();
        var schedule = world.World.Build(() =>
        {
            var s = new GameObject("SpawnBossByScenario").AddComponent<SpawnBossByScenario>();
            // The fight is set for second 2, close enough that announcing second 0 already begins
            // its approach and clears the field.
            s.spawnData = BossWorld.Schedule((2f, new[] { BossType.GBS001 }));
            s.bossTemplateByTypes = new[] { new BossTemplateByType { bossType = BossType.GBS001, bossTemplate = BossWorld.DummyTemplate() } };
            return s;
        });
        world.Step();
        schedule.OnTimeChangeBySecondHandle(0);

        Assert.False(creeps[0].GameObject.ActiveSelf);
        Assert.Equal(1, drops[0].Drops);
        // Already back in its pool: it hears the fight coming but has nothing to leave.
        Assert.Equal(0, drops[1].Drops);
        // Zero active covers the three creeps together: two cleared by the fight and one returned
        // earlier.
        Assert.Equal(0, world.Spawner.enemySCR001Pool!.GetActiveCount());
        Assert.Empty(world.World.Errors);
    }

    /// <summary>
    /// Each case spoils one field of an otherwise valid record, so the error can only come from
    /// that field.
    /// </summary>
    [Theory]
    [InlineData("hpScaleValue", "-5", "bosses[0] (GBS001): hpScaleValue must be positive")]
    [InlineData("cd", "0", "bosses[0] (GBS001): cd must be positive")]
    [InlineData("code", "\"GBS042\"", "$.bosses[0].code")]
    public void A_bad_boss_record_names_its_entry_and_field(string field, string value, string expected)
    {
        // The values are raw JSON text, which is why strings carry their own quotes and numbers do
        // not.
        var record = new Dictionary<string, string>
        {
            ["code"] = "\"GBS001\"", ["sprite"] = "\"mon/demons/balrug\"", ["scale"] = "2", ["radius"] = "1", ["mass"] = "50",
            ["hpScaleValue"] = "70", ["attackDamage"] = "3", ["attackSpeed"] = "1", ["moveSpeed"] = "1.5", ["cd"] = "3",
            ["skill1Damage"] = "4", ["skill2Damage"] = "8", ["skill3Damage"] = "8", ["stopDistance"] = "1.8",
        };
        record[field] = value;
        // Joins the pairs into one record, for example { "bosses": [ { "code": "GBS001", "cd": 0 }
        // ] } with the other fields in between.
        string json = "{ \"bosses\": [ { " + string.Join(", ", record.Select(kv => $"\"{kv.Key}\": {kv.Value}")) + " } ] }";
        var e = Assert.Throws<ContentException>(() => DataFiles.Parse<BossFile>(json, "bosses.json"));
        Assert.Contains(expected, e.Message);
    }

    [Fact]
    public void Every_map_has_a_schedule_and_an_arena_that_load()
    {
        var maps = GlimmerVigil.World.MapData.Load();
        for (int i = 0; i < maps.maps.Length; i++)
        {
            var m = maps.maps[i];
            var fights = SpawnBossData.Load(m.spawnBossData);
            Assert.NotEmpty(fights.waves);
            // A fight at or after the winning second would never be reached, so each must come
            // strictly earlier.
            Assert.All(fights.waves, w => Assert.True(w.time < m.winTime, $"map {i}: a fight after the win"));
            // Loading throws on bad content, so the call is a check in itself.
            SpawnMiniBossData.Load(m.spawnMiniBossData);
            Assert.NotNull(GlimmerVigil.Authoring.BossTemplates.Barrier(m.bossBarrier));
        }
        SpawnBossData.Load(maps.spawnBossTestData);
        SpawnMiniBossData.Load(maps.spawnMiniBossTestData);
        // A boss file that cannot be loaded gives null here, and the assertion then fails just as
        // it does for a missing record.
        Assert.NotNull(BossFile.TryLoad()?.Find(BossType.GBS001));
    }
}
