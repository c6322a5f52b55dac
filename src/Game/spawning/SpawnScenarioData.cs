using GlimmerVigil.Enemies;
using GlimmerVigil.Host;

namespace GlimmerVigil.Spawning;

/// <summary>How every wave of a scenario releases its creeps.</summary>
public enum SpawnType
{
    /// <summary>Keep each kind topped up to its maximum, through the spawner's queue.</summary>
    MinMax = 0,
    /// <summary>Release batches every so many seconds, placed at once.</summary>
    TurnByTime = 1,
}

/// <summary>One creep kind of a wave.</summary>
public sealed class EnemySpawnData
{
    /// <summary>TurnByTime: a batch whenever the wave's second counter is a multiple of this.</summary>
    public float timeSpawnRate;
    public required EnemyType enemyType;
    /// <summary>Authored for the designers' reference; neither release mode reads it.</summary>
    public int minEnemyCount;
    /// <summary>Most creeps of this kind alive (and, topping up, queued) at once.</summary>
    public required int maxEnemyCount;
    /// <summary>TurnByTime: batch size.</summary>
    public int numberEnemyEachTurn;
}

/// <summary>One wave: its end on the run clock, its bonuses and its creep kinds.</summary>
public sealed class WaveData
{
    public bool isWarningNewWave;
    public bool isZoomInOutCamera;
    /// <summary>Health bonus of the wave's creeps as a fraction (0.5 = +50 %), on top of the adaptive bonus.</summary>
    public float hpBonus;
    /// <summary>Speed bonus of the wave's creeps as a fraction, on top of the adaptive bonus.</summary>
    public float speedBonus;
    /// <summary>End of the wave: the next starts at the first announced second past it.</summary>
    public required float timeSpawn;
    public float cameraSize;
    public required EnemySpawnData[] enemySpawnDatas;
}

/// <summary>
/// A map's creep waves, from content/data/scenarios/. Checked on load: waves in time order,
/// counts and rates not negative, and no kind that only swarms bring.
/// </summary>
public sealed class SpawnScenarioData : IValidatable
{
    public required SpawnType spawnType;
    /// <summary>Distance from the character beyond which a creep is recycled.</summary>
    public required float killZone;
    /// <summary>Wave at which the adaptive difficulty starts for a player with no result on the map.</summary>
    public required int startAIWaveIndex;
    public required WaveData[] waveDatas;

    /// <summary>Latest second any schedule may name: a day, far past any night.</summary>
    public const float MaxScheduleSecond = 86_400f;

    public void Validate(List<string> problems)
    {
        if (!(killZone > 0f)) problems.Add($"killZone must be positive, not {LogText.Number(killZone)}");
        else ContentChecks.Range(problems, "killZone", killZone, 0.001f, 10_000f);
        if (startAIWaveIndex < -1) problems.Add($"startAIWaveIndex must be -1 (never) or a wave index, not {startAIWaveIndex}");
        if (waveDatas is null) return;
        if (waveDatas.Length == 0) problems.Add("waveDatas: a scenario needs at least one wave");
        float previous = float.NegativeInfinity;
        for (int w = 0; w < waveDatas.Length; w++)
        {
            var wave = waveDatas[w];
            string at = $"waveDatas[{w}]";
            if (wave is null) { problems.Add($"{at}: empty entry"); continue; }
            if (!ContentChecks.Range(problems, $"{at}.timeSpawn", wave.timeSpawn, 0f, MaxScheduleSecond)) { }
            else if (wave.timeSpawn <= previous) problems.Add($"{at}.timeSpawn {LogText.Number(wave.timeSpawn)} must come after the previous wave's {LogText.Number(previous)}");
            previous = wave.timeSpawn;
            // +10,000 % is already far past anything a night uses; beyond it health overflows.
            if (wave.hpBonus < -0.9f) problems.Add($"{at}.hpBonus {LogText.Number(wave.hpBonus)} would leave creeps without health");
            else ContentChecks.Range(problems, $"{at}.hpBonus", wave.hpBonus, -0.9f, 100f);
            if (wave.speedBonus < -1f) problems.Add($"{at}.speedBonus {LogText.Number(wave.speedBonus)} would make creeps walk backwards");
            else ContentChecks.Range(problems, $"{at}.speedBonus", wave.speedBonus, -1f, 10f);
            if (wave.isZoomInOutCamera && !(wave.cameraSize > 0f)) problems.Add($"{at}.cameraSize must be positive when isZoomInOutCamera is set");
            else if (wave.isZoomInOutCamera) ContentChecks.Range(problems, $"{at}.cameraSize", wave.cameraSize, 0.1f, 1000f);
            if (wave.enemySpawnDatas is null) { problems.Add($"{at}.enemySpawnDatas is missing"); continue; }
            for (int k = 0; k < wave.enemySpawnDatas.Length; k++)
            {
                var e = wave.enemySpawnDatas[k];
                string who = $"{at}.enemySpawnDatas[{k}]";
                if (e is null) { problems.Add($"{who}: empty entry"); continue; }
                if (e.enemyType is EnemyType.SCR009 or EnemyType.SCR010)
                    problems.Add($"{who} ({e.enemyType}): this kind only comes with swarms and cannot be released by a wave");
                ContentChecks.Range(problems, $"{who}.maxEnemyCount", e.maxEnemyCount, 0, 2000);
                ContentChecks.Range(problems, $"{who}.minEnemyCount", e.minEnemyCount, 0, 2000);
                ContentChecks.Range(problems, $"{who}.numberEnemyEachTurn", e.numberEnemyEachTurn, 0, 2000);
                ContentChecks.Range(problems, $"{who}.timeSpawnRate", e.timeSpawnRate, 0f, MaxScheduleSecond);
                if (spawnType == SpawnType.TurnByTime)
                {
                    // A missing number reads as 0 and would silently release nothing.
                    if (e.timeSpawnRate == 0f) problems.Add($"{who}.timeSpawnRate: a TurnByTime wave needs a timeSpawnRate above 0");
                    if (e.numberEnemyEachTurn == 0) problems.Add($"{who}.numberEnemyEachTurn: a TurnByTime wave needs a batch of at least 1");
                }
            }
        }
    }

    /// <summary>Loads a scenario file under content/data (for example "scenarios/map0.json").</summary>
    public static SpawnScenarioData Load(string file) => DataFiles.Load<SpawnScenarioData>(file);
}
