using GlimmerVigil.Enemies;

namespace GlimmerVigil.Spawning;

/// <summary>The formations a swarm is built in.</summary>
public enum SwarmShape
{
    Triangle = 0,
    Square = 1,
    Diamond = 2,
}

/// <summary>One formation of a swarm: its shape, its kind of swarm enemy and how many.</summary>
public sealed class SwarmEnemySpawnData
{
    public required SwarmShape swarmShape;
    public required EnemyType enemyType;
    public required int enemyNumber;
}

/// <summary>One swarm wave: its end on the run clock, its health bonus, its rhythm and its formations.</summary>
public sealed class SwarmWaveData
{
    /// <summary>End of the wave: the next starts at the first announced second past it.</summary>
    public required float timeSpawn;
    /// <summary>Health bonus of the wave's swarm enemies as a fraction (0.5 = +50 %).</summary>
    public float hpBonus;
    /// <summary>Seconds between two swarms of the wave.</summary>
    public required float timeSpawnRate;
    /// <summary>The formations of each swarm, built one after another from the same entry point.</summary>
    public required SwarmEnemySpawnData[] swarmEnemySpawnDatas;
}

/// <summary>
/// A map's swarm waves, from content/data/swarms/. Checked on load: waves in time order, a
/// positive rhythm (a zero one would rebuild the swarm every frame), and only the kinds that are
/// sent in swarms, in numbers a formation can hold.
/// </summary>
public sealed class SpawnSwarmCreepData : IValidatable
{
    /// <summary>Most enemies in one formation: the larger shapes would stretch past the kill zone behind their front.</summary>
    public const int MaxEnemyNumber = 41;

    public required SwarmWaveData[] waveDatas;

    public void Validate(List<string> problems)
    {
        if (waveDatas is null) return;
        float previous = float.NegativeInfinity;
        for (int w = 0; w < waveDatas.Length; w++)
        {
            var wave = waveDatas[w];
            if (wave is null) { problems.Add($"wave {w}: empty entry"); continue; }
            if (!float.IsFinite(wave.timeSpawn) || wave.timeSpawn < 0f) problems.Add($"wave {w}: timeSpawn must not be negative");
            else if (wave.timeSpawn <= previous) problems.Add($"wave {w}: timeSpawn {wave.timeSpawn} must come after the previous wave's {previous}");
            previous = wave.timeSpawn;
            if (!(wave.timeSpawnRate > 0f) || !float.IsFinite(wave.timeSpawnRate)) problems.Add($"wave {w}: timeSpawnRate must be positive seconds, not {wave.timeSpawnRate}");
            if (wave.hpBonus < -0.9f || !float.IsFinite(wave.hpBonus)) problems.Add($"wave {w}: hpBonus {wave.hpBonus} would leave swarm enemies without health");
            if (wave.swarmEnemySpawnDatas is null) { problems.Add($"wave {w}: swarmEnemySpawnDatas is missing"); continue; }
            for (int k = 0; k < wave.swarmEnemySpawnDatas.Length; k++)
            {
                var e = wave.swarmEnemySpawnDatas[k];
                string who = $"wave {w} formation {k}";
                if (e is null) { problems.Add($"{who}: empty entry"); continue; }
                who += $" ({e.enemyType} {e.swarmShape})";
                if (!Enum.IsDefined(e.swarmShape)) problems.Add($"{who}: swarmShape is not Triangle, Square or Diamond");
                if (e.enemyType is not (EnemyType.SCR011 or EnemyType.SCR012))
                    problems.Add($"{who}: only SCR011 and SCR012 are sent in swarms");
                if (e.enemyNumber < 1 || e.enemyNumber > MaxEnemyNumber) problems.Add($"{who}: enemyNumber must be 1 to {MaxEnemyNumber}, not {e.enemyNumber}");
            }
        }
    }

    /// <summary>Loads a swarm schedule under content/data (for example "swarms/map0.json").</summary>
    public static SpawnSwarmCreepData Load(string file) => DataFiles.Load<SpawnSwarmCreepData>(file);
}
