/*
 * Checks the swarm schedules that ship with the maps and the messages given for broken ones. The
 * map test reads each map's swarm and creep files together, because a formation's size is limited
 * by the kill zone set in the creep scenario. Depth works out how many rows trail behind a
 * formation's front for that comparison. The remaining tests look at how the first map grows and
 * feed spoiled JSON to the parser.
 */
using GlimmerVigil.Enemies;
using GlimmerVigil.Spawning;
using GlimmerVigil.World;

namespace GlimmerVigil.Tests.Spawning;

public class SwarmContentTests
{
    /// <summary>Rows behind the front of a formation of N.</summary>
    private static int Depth(SwarmShape shape, int n) => shape switch
    {
        SwarmShape.Square => (int)Math.Ceiling(Math.Sqrt(n)) - 1,
        SwarmShape.Diamond => 2 * SpawnSwarmCreep.DiamondHalfRows(n),
        _ => (int)Math.Ceiling((Math.Sqrt(8.0 * n + 1) - 1) / 2) - 1,
    };

    [Fact]
    public void Every_map_names_a_schedule_that_fits_its_creep_waves_and_its_kill_zone()
    {
        var maps = DataFiles.Load<MapData>(MapData.FileName);
        Assert.Equal(10, maps.maps.Length);
        foreach (var m in maps.maps)
        {
            Assert.False(string.IsNullOrEmpty(m.spawnSwarmCreepData), $"{m.mapName} has a swarm schedule");
            var swarms = SpawnSwarmCreepData.Load(m.spawnSwarmCreepData);
            var creeps = SpawnScenarioData.Load(m.spawnCreepData);
            // The first announced second starts wave 0 with a swarm at once: an opening wave
            // without formations keeps the start of the run to the creeps.
            Assert.Empty(swarms.waveDatas[0].swarmEnemySpawnDatas);
            // Wave 0 is empty and lasts until its timeSpawn, so an end at 60 or later keeps the
            // first minute free of swarms.
            Assert.True(swarms.waveDatas[0].timeSpawn >= 60f, $"{m.mapName}: no swarm in the first minute");
            Assert.True(swarms.waveDatas[^1].timeSpawn >= m.winTime, $"{m.mapName}: swarms keep coming until the win");
            foreach (var w in swarms.waveDatas)
            foreach (var f in w.swarmEnemySpawnDatas)
            {
                // The front appears 1.5 past the edge of a portrait view of size 10; the rear must
                // not start beyond the kill zone, or it would be recycled before it is seen.
                float rear = 11.5f + Depth(f.swarmShape, f.enemyNumber);
                Assert.True(rear < creeps.killZone, $"{m.mapName}: a {f.swarmShape} of {f.enemyNumber} reaches {rear}, past the kill zone {creeps.killZone}");
            }
        }
        Assert.False(string.IsNullOrEmpty(maps.spawnSwarmCreepTestData));
        // The test schedule has to load and pass validation, but it is not measured against a kill
        // zone.
        SpawnSwarmCreepData.Load(maps.spawnSwarmCreepTestData);
    }

    [Fact]
    public void The_first_map_grows_its_swarms_with_the_run()
    {
        var s = SpawnSwarmCreepData.Load("swarms/map0.json");
        int Count(SwarmWaveData w) => w.swarmEnemySpawnDatas.Sum(f => f.enemyNumber);
        for (int w = 1; w < s.waveDatas.Length; w++)
        {
            Assert.True(s.waveDatas[w].hpBonus >= s.waveDatas[w - 1].hpBonus);
            // The seconds between swarms may shrink or stay level but not grow. Wave 1 is exempt
            // because the wave before it sends no formations, so its rate is no basis for
            // comparison.
            Assert.True(s.waveDatas[w].timeSpawnRate <= s.waveDatas[w - 1].timeSpawnRate || w == 1);
        }
        // Measured against wave 1, since the empty wave 0 counts 0 creeps and would let any number
        // pass.
        Assert.True(Count(s.waveDatas[^1]) >= 3 * Count(s.waveDatas[1]));
        var shapes = s.waveDatas.SelectMany(w => w.swarmEnemySpawnDatas).Select(f => f.swarmShape).Distinct().ToArray();
        Assert.Equal(3, shapes.Length);
        Assert.Contains(s.waveDatas, w => w.swarmEnemySpawnDatas.Any(f => f.enemyType == EnemyType.SCR012));
    }

    [Theory]
    [InlineData("\"timeSpawnRate\": 20", "\"timeSpawnRate\": 0", "wave 1: timeSpawnRate must be positive seconds")]
    [InlineData("\"timeSpawn\": 60", "\"timeSpawn\": 10", "wave 1: timeSpawn 10 must come after the previous wave's 30")]
    [InlineData("\"enemyType\": \"SCR012\"", "\"enemyType\": \"SCR001\"", "wave 1 formation 0 (SCR001 Square): only SCR011 and SCR012 are sent in swarms")]
    [InlineData("\"enemyType\": \"SCR012\"", "\"enemyType\": \"SCR009\"", "wave 1 formation 0 (SCR009 Square): only SCR011 and SCR012")]
    [InlineData("\"enemyNumber\": 9", "\"enemyNumber\": 0", "wave 1 formation 0 (SCR012 Square): enemyNumber must be 1 to 41")]
    [InlineData("\"enemyNumber\": 9", "\"enemyNumber\": 90", "enemyNumber must be 1 to 41, not 90")]
    public void A_bad_schedule_is_refused_naming_the_file_the_wave_and_the_formation(string from, string to, string expected)
    {
        // Each case changes one value of this schedule. Waves and formations are numbered from 0
        // in the messages, so the formation of 9 is "wave 1 formation 0". The two enemyNumber
        // cases fall on either side of the allowed 1 to 41.
        const string good = """
            { "waveDatas": [
              { "timeSpawn": 30, "timeSpawnRate": 10, "swarmEnemySpawnDatas": [] },
              { "timeSpawn": 60, "hpBonus": 0.2, "timeSpawnRate": 20, "swarmEnemySpawnDatas": [
                { "swarmShape": "Square", "enemyType": "SCR012", "enemyNumber": 9 } ] } ] }
            """;
        // Parsing the unchanged text first shows that the refusal comes from the replacement and
        // not from the schedule itself.
        DataFiles.Parse<SpawnSwarmCreepData>(good, "swarms/test.json");
        var e = Assert.Throws<ContentException>(() => DataFiles.Parse<SpawnSwarmCreepData>(good.Replace(from, to), "swarms/test.json"));
        Assert.StartsWith("swarms/test.json", e.Message);
        Assert.Contains(expected, e.Message);
    }

    [Fact]
    public void An_unknown_shape_or_a_missing_rate_is_refused()
    {
        // The rest of this schedule is valid, so the unknown shape name is what gets it refused.
        const string shape = """{ "waveDatas": [ { "timeSpawn": 30, "timeSpawnRate": 10, "swarmEnemySpawnDatas": [ { "swarmShape": "Circle", "enemyType": "SCR011", "enemyNumber": 3 } ] } ] }""";
        Assert.Throws<ContentException>(() => DataFiles.Parse<SpawnSwarmCreepData>(shape, "swarms/test.json"));
        // A missing rate must be reported by name and not pass as a silent zero.
        const string rate = """{ "waveDatas": [ { "timeSpawn": 30, "swarmEnemySpawnDatas": [] } ] }""";
        var e = Assert.Throws<ContentException>(() => DataFiles.Parse<SpawnSwarmCreepData>(rate, "swarms/test.json"));
        Assert.Contains("timeSpawnRate", e.Message);
    }
}
