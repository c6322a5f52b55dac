using GlimmerVigil.Core;
using GlimmerVigil.Enemies;
using GlimmerVigil.Host;

namespace GlimmerVigil.Spawning;

/// <summary>
/// Brings the map's mini-bosses off the run clock, at most one wave per second, each from its
/// kind's pool at a spawn marker on the screen's edge. A wave that falls due during a boss fight
/// is used up without spawning.
/// </summary>
public sealed class SpawnMiniBossByScenario : Component
{
    public SpawnMiniBossData? spawnData;
    public SpawnEnemyScreen? spawnEnemyScreen;
    public int currentSpawnIndex = -1;
    public bool isPauseSpawn;

    /// <summary>The map's mini-boss schedule by map index; throws when the map's data cannot be read.</summary>
    public Func<int, SpawnMiniBossData?>? mapSchedule;

    /// <summary>The first map's ten-minute schedule, used instead when the remote test asks for it.</summary>
    public Func<SpawnMiniBossData?>? testSchedule;

    private Action<int>? _onSecond;
    private Action? _onPrepare, _onEnd;
    private bool _loaded;

    /// <summary>Mini-bosses this run put on the field.</summary>
    public int miniBossesMet;

    protected override void Awake()
    {
        if (GameHost.Current.GetService<RunStats>() is { } stats) stats.GameFigures["miniBossesMet"] = () => miniBossesMet;
    }

    protected override void OnEnable()
    {
        _onSecond ??= OnTimeChangeBySecondHandle;
        _onPrepare ??= OnPrepareSpawnBossHandle;
        _onEnd ??= OnEndFightWithBossHandle;
        DigitalClock.OnTimeChangeBySecond += _onSecond;
        SpawnBossByScenario.OnPrepareSpawnBoss += _onPrepare;
        BossBarrier.OnEndFightWithBoss += _onEnd;
    }

    protected override void OnDisable()
    {
        DigitalClock.OnTimeChangeBySecond -= _onSecond;
        SpawnBossByScenario.OnPrepareSpawnBoss -= _onPrepare;
        BossBarrier.OnEndFightWithBoss -= _onEnd;
    }

    protected override void Start()
    {
        if (_loaded) return;
        _loaded = true;
        try
        {
            MapSchedule.Choose(ref spawnData, mapSchedule, testSchedule);
        }
        catch (Exception e)
        {
            Log.Error($"Mini-boss waves not loaded: {e.Message}");
        }
    }

    public void OnPrepareSpawnBossHandle() => isPauseSpawn = true;

    public void OnEndFightWithBossHandle() => isPauseSpawn = false;

    public void OnTimeChangeBySecondHandle(int time)
    {
        var waves = spawnData?.waveDatas;
        if (waves is null) return;
        int next = currentSpawnIndex + 1;
        if (next >= waves.Length || waves[next].timeSpawn > time) return;
        currentSpawnIndex = next;
        var wave = waves[next];
        var journal = GameHost.Current.Journal;
        // Nothing on screen tells a wave used up by a boss fight from one that came; the journal does.
        journal.Event(isPauseSpawn ? "MiniBossWaveUsedUp" : "MiniBossWave", journal.WantsLines ? $"{wave.miniBossType} x{wave.numberSpawn}" : null);
        if (isPauseSpawn) return;
        var pool = PoolOf(wave.miniBossType);
        if (pool is not { IsInitialised: true } || pool.template is null) return;
        for (int i = 0; i < wave.numberSpawn; i++)
        {
            var body = pool.Get();
            if (body is not EnemyBase miniBoss)
            {
                // Not a mini-boss: straight back, nothing is placed.
                pool.Release(body);
                continue;
            }
            miniBoss.Transform.Position = spawnEnemyScreen is not null ? spawnEnemyScreen.GetRandomSpawnPoint() : miniBoss.Transform.Position;
            miniBoss.SetHpBonus(wave.hpBonus);
            miniBossesMet++;
        }
    }

    /// <summary>The spawner's pool of a mini-boss kind.</summary>
    public static Pool? PoolOf(MiniBossType type)
    {
        var s = Spawner.Instance;
        if (s is null) return null;
        return type switch
        {
            MiniBossType.MBS001 => s.enemyMBS001Pool,
            MiniBossType.MBS002 => s.enemyMBS002Pool,
            MiniBossType.MBS003 => s.enemyMBS003Pool,
            MiniBossType.MBS004 => s.enemyMBS004Pool,
            MiniBossType.MBS005 => s.enemyMBS005Pool,
            MiniBossType.MBS006 => s.enemyMBS006Pool,
            MiniBossType.MBS007 => s.enemyMBS007Pool,
            MiniBossType.MBS008 => s.enemyMBS008Pool,
            MiniBossType.MBS009 => s.enemyMBS009Pool,
            MiniBossType.MBS010 => s.enemyMBS010Pool,
            _ => null,
        };
    }
}
