namespace GlimmerVigil.Spawning;

/// <summary>One boss of a fight.</summary>
public sealed class BossForSpawn
{
    public required BossType bossType;
}

/// <summary>One boss fight: the run-clock second the bosses land at, and who lands.</summary>
public sealed class BossWaveData
{
    public required float time;
    public required BossForSpawn[] bossForSpawns;
}

/// <summary>
/// A map's boss fights, from content/data/bosses/. Checked on load: fights in rising time order,
/// each with at least one boss.
/// </summary>
public sealed class SpawnBossData : IValidatable
{
    public required BossWaveData[] waves;

    public void Validate(List<string> problems)
    {
        if (waves is null) { problems.Add("waves is missing"); return; }
        float previous = float.NegativeInfinity;
        for (int w = 0; w < waves.Length; w++)
        {
            var wave = waves[w];
            if (wave is null) { problems.Add($"waves[{w}]: empty entry"); continue; }
            if (!ContentChecks.Range(problems, $"waves[{w}].time", wave.time, 0f, SpawnScenarioData.MaxScheduleSecond)) { }
            else if (wave.time <= previous) problems.Add($"waves[{w}]: time {wave.time} must come after the previous fight's {previous}");
            else previous = wave.time;
            if (wave.bossForSpawns is null || wave.bossForSpawns.Length == 0) { problems.Add($"waves[{w}]: bossForSpawns needs at least one boss"); continue; }
            for (int b = 0; b < wave.bossForSpawns.Length; b++)
                if (wave.bossForSpawns[b] is null) problems.Add($"waves[{w}].bossForSpawns[{b}]: empty entry");
        }
    }

    public static SpawnBossData Load(string file) => DataFiles.Load<SpawnBossData>(file);
}

/// <summary>One mini-boss wave: which kind, when, how many, and their health bonus (0.5 = +50 %).</summary>
public sealed class MiniBossWaveData
{
    public required MiniBossType miniBossType;
    public required float timeSpawn;
    public required int numberSpawn;
    public float hpBonus;
}

/// <summary>
/// A map's mini-boss waves, from content/data/minibosses/. Checked on load: waves in time order
/// (two may share a second; they then come on consecutive seconds), counts not negative.
/// </summary>
public sealed class SpawnMiniBossData : IValidatable
{
    public required MiniBossWaveData[] waveDatas;

    /// <summary>Most mini-bosses one wave may bring; more would flood the screen edge in one second.</summary>
    public const int MaxNumberSpawn = 20;

    public void Validate(List<string> problems)
    {
        if (waveDatas is null) { problems.Add("waveDatas is missing"); return; }
        float previous = float.NegativeInfinity;
        for (int w = 0; w < waveDatas.Length; w++)
        {
            var wave = waveDatas[w];
            if (wave is null) { problems.Add($"waveDatas[{w}]: empty entry"); continue; }
            string who = $"waveDatas[{w}] ({wave.miniBossType})";
            if (!ContentChecks.Range(problems, $"waveDatas[{w}].timeSpawn", wave.timeSpawn, 0f, SpawnScenarioData.MaxScheduleSecond)) { }
            else if (wave.timeSpawn < previous) problems.Add($"{who}: timeSpawn {wave.timeSpawn} comes before the previous wave's {previous}");
            else previous = wave.timeSpawn;
            if (wave.numberSpawn < 0 || wave.numberSpawn > MaxNumberSpawn) problems.Add($"{who}: numberSpawn must be 0 to {MaxNumberSpawn}, not {wave.numberSpawn}");
            if (wave.hpBonus < -0.9f) problems.Add($"{who}: hpBonus {wave.hpBonus} would leave the mini-boss without health");
            else ContentChecks.Range(problems, $"waveDatas[{w}].hpBonus", wave.hpBonus, -0.9f, 100f);
        }
    }

    public static SpawnMiniBossData Load(string file) => DataFiles.Load<SpawnMiniBossData>(file);
}
