/*
 * Checks the creep scenarios that ship with the maps and the messages given for broken ones. The
 * content tests load real files, which validates them on the way, and then look at the balance of
 * their waves. The refusal tests parse a small scenario held in the test and expect a
 * ContentException naming the file, the wave and the field.
 */
using GlimmerVigil.Enemies;
using GlimmerVigil.Spawning;

namespace GlimmerVigil.Tests.Spawning;

public class ScenarioContentTests
{
    /// <summary>
    /// Loads map0 to map9 by number. A missing or invalid file throws here and fails the calling
    /// test before its own assertions run.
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
            // A wave's timeSpawn marks its end, so the last wave has to run to second 1200 or
            // later.
            Assert.True(s.waveDatas[^1].timeSpawn >= 1200f, "creeps keep coming until the win");
            Assert.All(s.waveDatas, w => Assert.NotEmpty(w.enemySpawnDatas));
        }
    }

    [Fact]
    public void The_first_map_ramps_up_over_about_twenty_waves()
    {
        var s = DataFiles.Load<SpawnScenarioData>("scenarios/map0.json");
        Assert.InRange(s.waveDatas.Length, 18, 22);
        // Adds up the caps of a wave's kinds: caps of 4 and 5 make a crowd of 9.
        int Crowd(WaveData w) => w.enemySpawnDatas.Sum(e => e.maxEnemyCount);
        // The last wave is measured against the third: if that one allows 40 creeps, the last must
        // allow at least 120.
        Assert.True(Crowd(s.waveDatas[^1]) >= 3 * Crowd(s.waveDatas[2]));
        // The health bonus may stay level from one wave to the next but must not fall.
        for (int w = 1; w < s.waveDatas.Length; w++) Assert.True(s.waveDatas[w].hpBonus >= s.waveDatas[w - 1].hpBonus);
        Assert.Contains(s.waveDatas, w => w.enemySpawnDatas.Any(e => e.enemyType == EnemyType.RCR02));
    }

    [Theory]
    [InlineData("\"timeSpawn\": 60", "\"timeSpawn\": 20", "line 3: waveDatas[1].timeSpawn 20 must come after the previous wave's 30")]
    [InlineData("\"maxEnemyCount\": 5", "\"maxEnemyCount\": -5", "line 3: waveDatas[1].enemySpawnDatas[0].maxEnemyCount must be within 0..2000, not -5")]
    [InlineData("\"enemyType\": \"SCR002\"", "\"enemyType\": \"SCR010\"", "line 3: waveDatas[1].enemySpawnDatas[0] (SCR010): this kind only comes with swarms")]
    [InlineData("\"killZone\": 20", "\"killZone\": 0", "line 1: killZone must be positive")]
    // Numbers no night can use: caught before the record is built, with their line.
    [InlineData("\"timeSpawn\": 60,", "\"timeSpawn\": 60, \"hpBonus\": 1e30,", "line 3: waveDatas[1].hpBonus is \"1e30\", beyond what the game can use")]
    [InlineData("\"timeSpawn\": 60,", "\"timeSpawn\": 3e9,", "line 3: waveDatas[1].timeSpawn is \"3e9\", beyond what the game can use")]
    [InlineData("\"timeSpawn\": 60,", "\"timeSpawn\": 60, \"speedBonus\": 1e39,", "line 3: waveDatas[1].speedBonus is \"1e39\"")]
    [InlineData("\"timeSpawn\": 60,", "\"timeSpawn\": 60, \"hpBonus\": 5000,", "line 3: waveDatas[1].hpBonus must be within -0.9..100, not 5000")]
    [InlineData("\"timeSpawn\": 60,", "\"timeSpawn\": 90000,", "line 3: waveDatas[1].timeSpawn must be within 0..86400, not 90000")]
    // A release batch left out reads as 0: a TurnByTime wave would release nothing, silently.
    [InlineData("\"MinMax\"", "\"TurnByTime\"", "line 2: waveDatas[0].enemySpawnDatas[0].numberEnemyEachTurn: a TurnByTime wave needs a batch of at least 1")]
    public void A_bad_scenario_is_refused_with_the_wave_and_the_field(string from, string to, string expected)
    {
        const string good = """
            { "spawnType": "MinMax", "killZone": 20, "startAIWaveIndex": 3, "waveDatas": [
              { "timeSpawn": 30, "enemySpawnDatas": [ { "enemyType": "SCR001", "maxEnemyCount": 4, "timeSpawnRate": 2 } ] },
              { "timeSpawn": 60, "enemySpawnDatas": [ { "enemyType": "SCR002", "maxEnemyCount": 5, "timeSpawnRate": 2, "numberEnemyEachTurn": 3 } ] } ] }
            """;
        // The untouched text must parse first, which proves that the replacement alone causes the
        // refusal. If the text to replace were not found, nothing would be thrown and the case
        // would fail.
        DataFiles.Parse<SpawnScenarioData>(good, "scenarios/test.json");
        var e = Assert.Throws<ContentException>(() => DataFiles.Parse<SpawnScenarioData>(good.Replace(from, to), "scenarios/test.json"));
        Assert.StartsWith("scenarios/test.json", e.Message);
        Assert.Contains(expected, e.Message);
    }

    [Fact]
    public void A_wave_without_its_end_time_is_refused()
    {
        // The enemy list is empty as well, yet the message has to name the missing timeSpawn.
        const string json = """{ "spawnType": "MinMax", "killZone": 20, "startAIWaveIndex": 3, "waveDatas": [ { "enemySpawnDatas": [] } ] }""";
        var e = Assert.Throws<ContentException>(() => DataFiles.Parse<SpawnScenarioData>(json, "scenarios/test.json"));
        Assert.Contains("timeSpawn", e.Message);
    }
}
