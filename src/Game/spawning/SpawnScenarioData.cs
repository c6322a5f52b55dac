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

    public void Validate(List<string> problems)
    {
        if (!(killZone > 0f) || !float.IsFinite(killZone)) problems.Add($"killZone must be positive, not {killZone}");
        if (startAIWaveIndex < -1) problems.Add($"startAIWaveIndex must be -1 (never) or a wave index, not {startAIWaveIndex}");
        if (waveDatas is null) return;
        float previous = float.NegativeInfinity;
        for (int w = 0; w < waveDatas.Length; w++)
        {
            var wave = waveDatas[w];
            if (wave is null) { problems.Add($"wave {w}: empty entry"); continue; }
            if (!float.IsFinite(wave.timeSpawn) || wave.timeSpawn < 0f) problems.Add($"wave {w}: timeSpawn must not be negative");
            else if (wave.timeSpawn <= previous) problems.Add($"wave {w}: timeSpawn {wave.timeSpawn} must come after the previous wave's {previous}");
            previous = wave.timeSpawn;
            if (wave.hpBonus < -0.9f || !float.IsFinite(wave.hpBonus)) problems.Add($"wave {w}: hpBonus {wave.hpBonus} would leave creeps without health");
            if (wave.speedBonus < -1f || !float.IsFinite(wave.speedBonus)) problems.Add($"wave {w}: speedBonus {wave.speedBonus} would make creeps walk backwards");
            if (wave.isZoomInOutCamera && !(wave.cameraSize > 0f)) problems.Add($"wave {w}: cameraSize must be positive when isZoomInOutCamera is set");
            if (wave.enemySpawnDatas is null) { problems.Add($"wave {w}: enemySpawnDatas is missing"); continue; }
            for (int k = 0; k < wave.enemySpawnDatas.Length; k++)
            {
                var e = wave.enemySpawnDatas[k];
                string who = $"wave {w} entry {k}";
                if (e is null) { problems.Add($"{who}: empty entry"); continue; }
                who += $" ({e.enemyType})";
                if (e.enemyType is EnemyType.SCR009 or EnemyType.SCR010)
                    problems.Add($"{who}: this kind only comes with swarms and cannot be released by a wave");
                if (e.maxEnemyCount < 0) problems.Add($"{who}: maxEnemyCount must not be negative");
                if (e.minEnemyCount < 0) problems.Add($"{who}: minEnemyCount must not be negative");
                if (e.numberEnemyEachTurn < 0) problems.Add($"{who}: numberEnemyEachTurn must not be negative");
                if (!(e.timeSpawnRate >= 0f) || !float.IsFinite(e.timeSpawnRate)) problems.Add($"{who}: timeSpawnRate must not be negative");
                if (spawnType == SpawnType.TurnByTime && e.timeSpawnRate == 0f) problems.Add($"{who}: a TurnByTime wave needs a timeSpawnRate above 0");
            }
        }
    }

    /// <summary>Loads a scenario file under content/data (for example "scenarios/map0.json").</summary>
    public static SpawnScenarioData Load(string file) => DataFiles.Load<SpawnScenarioData>(file);
}
