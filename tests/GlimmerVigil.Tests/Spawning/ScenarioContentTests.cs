/*
 * Checks the creep scenarios that the maps load and the rules by which a bad scenario is refused.
 * The first tests read the scenario files and look at the shape of the run: how long creeps keep
 * coming and how the crowd and the health bonus grow. The later ones parse small JSON texts in
 * which one detail is wrong and expect the message to name it.
 */
using GlimmerVigil.Enemies;
using GlimmerVigil.Host;
using GlimmerVigil.Spawning;

namespace GlimmerVigil.Tests.Spawning;

public class ScenarioContentTests
{
    /// <summary>
    /// The files are found by number, 0 to 9, and not through the map records, so an added map has
    /// to be counted in here as well.
    /// </summary>
    private static SpawnScenarioData[] All() =>
        Enumerable.Range(0, 10).Select(i => DataFiles.Load<SpawnScenarioData>($"scenarios/map{i}.json")).ToArray();

    [Fact]
    public void Every_map_has_a_valid_scenario_and_both_release_modes_are_played()
    {
        var all = All();
        Assert.Contains(all, s => s.spawnType == SpawnType.MinMax);
        Assert.Contains(all, s => s.spawnType == SpawnType.TurnByTime);
        foreach (var s in all)
        {
            // A wave's timeSpawn is the second at which it ends, so the last one tells how long
            // creeps are supplied.
            Assert.True(s.waveDatas[^1].timeSpawn >= 1200f, "creeps keep coming until the win");
            Assert.All(s.waveDatas, w => Assert.NotEmpty(w.enemySpawnDatas));
        }
    }

    [Fact]
    public void The_first_map_ramps_up_over_about_twenty_waves()
    {
        var s = DataFiles.Load<SpawnScenarioData>("scenarios/map0.json");
        Assert.InRange(s.waveDatas.Length, 18, 22);
        int Crowd(WaveData w) => w.enemySpawnDatas.Sum(e => e.maxEnemyCount);
        // The yardstick is the third wave, not the first: if its limits add up to 20, the last
        // wave's must reach 60.
        Assert.True(Crowd(s.waveDatas[^1]) >= 3 * Crowd(s.waveDatas[2]));
        // Equal bonuses in neighbouring waves are fine; only a drop fails.
        for (int w = 1; w < s.waveDatas.Length; w++) Assert.True(s.waveDatas[w].hpBonus >= s.waveDatas[w - 1].hpBonus);
        Assert.Contains(s.waveDatas, w => w.enemySpawnDatas.Any(e => e.enemyType == EnemyType.RCR02));
    }

    [Theory]
    [InlineData("\"timeSpawn\": 60", "\"timeSpawn\": 20", "wave 1: timeSpawn 20 must come after the previous wave's 30")]
    [InlineData("\"maxEnemyCount\": 5", "\"maxEnemyCount\": -5", "wave 1 entry 0 (SCR002): maxEnemyCount must not be negative")]
    [InlineData("\"enemyType\": \"SCR002\"", "\"enemyType\": \"SCR010\"", "wave 1 entry 0 (SCR010): this kind only comes with swarms")]
    [InlineData("\"killZone\": 20", "\"killZone\": 0", "killZone must be positive")]
    public void A_bad_scenario_is_refused_with_the_wave_and_the_field(string from, string to, string expected)
    {
        const string good = """
            { "spawnType": "MinMax", "killZone": 20, "startAIWaveIndex": 3, "waveDatas": [
              { "timeSpawn": 30, "enemySpawnDatas": [ { "enemyType": "SCR001", "maxEnemyCount": 4 } ] },
              { "timeSpawn": 60, "enemySpawnDatas": [ { "enemyType": "SCR002", "maxEnemyCount": 5 } ] } ] }
            """;
        // Parsing the untouched text first proves that the refusal below comes from the
        // replacement. The fragment to replace must match the text exactly, or nothing changes and
        // no exception follows.
        DataFiles.Parse<SpawnScenarioData>(good, "scenarios/test.json");
        var e = Assert.Throws<ContentException>(() => DataFiles.Parse<SpawnScenarioData>(good.Replace(from, to), "scenarios/test.json"));
        Assert.StartsWith("scenarios/test.json", e.Message);
        Assert.Contains(expected, e.Message);
    }

    [Fact]
    public void A_wave_without_its_end_time_is_refused()
    {
        const string json = """{ "spawnType": "MinMax", "killZone": 20, "startAIWaveIndex": 3, "waveDatas": [ { "enemySpawnDatas": [] } ] }""";
        var e = Assert.Throws<ContentException>(() => DataFiles.Parse<SpawnScenarioData>(json, "scenarios/test.json"));
        // A missing end time has to be reported, not silently read as 0.
        Assert.Contains("timeSpawn", e.Message);
    }
}
