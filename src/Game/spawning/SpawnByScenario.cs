using GlimmerVigil.Audio;
using GlimmerVigil.Core;
using GlimmerVigil.Host;
using GlimmerVigil.Persistence;
using GlimmerVigil.UI;

namespace GlimmerVigil.Spawning;

/// <summary>
/// Follows the run clock through the map's creep waves: switches waves at the times the scenario
/// gives, keeps each kind of the wave topped up (or releases batches on a rhythm), and once the
/// player has reached the wave where the adaptive difficulty starts, raises health and speed in
/// small alternating steps, wave after wave. Where that start lies depends on the player's
/// history on the map: never on a map already won, three waves after the last loss, and three
/// waves later again after every revive.
/// </summary>
public class SpawnByScenario : Component
{
    /// <summary>Raised with the camera size when a zooming wave starts.</summary>
    public static event Action<float>? OnChangeCameraSize { add => OnChangeCameraSizeHandlers.Add(value); remove => OnChangeCameraSizeHandlers.Remove(value); }
    private static readonly HostEvent<Action<float>> OnChangeCameraSizeHandlers = new(typeof(SpawnByScenario), nameof(OnChangeCameraSize));

    /// <summary>Raised when a wave starts that takes an adaptive step.</summary>
    public static event Action? OnWaveStartFilter { add => OnWaveStartFilterHandlers.Add(value); remove => OnWaveStartFilterHandlers.Remove(value); }
    private static readonly HostEvent<Action> OnWaveStartFilterHandlers = new(typeof(SpawnByScenario), nameof(OnWaveStartFilter));

    /// <summary>Raised <see cref="WarningSeconds"/> before a wave that warns the player (the in-run display shows its warning).</summary>
    public static event Action? OnWarningNewWave { add => OnWarningNewWaveHandlers.Add(value); remove => OnWarningNewWaveHandlers.Remove(value); }
    private static readonly HostEvent<Action> OnWarningNewWaveHandlers = new(typeof(SpawnByScenario), nameof(OnWarningNewWave));

    /// <summary>How long before a warned wave its warning comes, and how long it shows.</summary>
    public const float WarningSeconds = 3f;

    public SpawnScenarioData? spawnData;
    public SpawnEnemyScreen? spawnEnemyScreen;

    /// <summary>
    /// Reads the scenario and the ring flag of a map by its index; throws when the index is not in
    /// the map table. Without it the authored <see cref="spawnData"/> is used as it stands.
    /// </summary>
    public Func<int, (SpawnScenarioData scenario, bool isSpawnByCircle)>? mapScenario;

    /// <summary>The map table's test scenario (the first map's ten-minute variant), if any.</summary>
    public Func<SpawnScenarioData?>? testScenario;

    public int currentSpawnIndex = -1;
    public int numberEnemyForSpawn;
    private Poolable? tmpPoolable;
    private EnemySpawnData? tmpSpawnData;
    private CreepPool? tmpPool;
    public bool isPauseSpawn;
    public bool isFirstTimeSpawnInWave = true;
    public int spawnTimeCount;
    public float currentTime;
    public int timeWaveCount;
    public int currentMapIndex;
    public int startAIWaveIndex;
    public float hpBonusAIPercent;
    public float speedBonusAIPercent;
    public float bonusStepValueAI = 0.06f;

    private bool _startListeners;

    public WaveData? CurrentWave =>
        spawnData?.waveDatas is { } waves && currentSpawnIndex >= 0 && currentSpawnIndex < waves.Length ? waves[currentSpawnIndex] : null;

    /// <summary>Creeps of each kind the waves bring kept ready, asleep, once the run's first frame is out.</summary>
    public const int CreepWarmFloor = 128;

    private Action<Scene>? _warm;

    protected override void Awake()
    {
        _warm = WarmCreepPools;
        GameHost.Current.Scenes.Settling += _warm;
    }

    // The crowd grows for the whole night: without a floor every new peak is made in the fight.
    private void WarmCreepPools(Scene scene)
    {
        StopWarming();
        var spawner = Spawner.Instance;
        if (spawner is null || spawnData?.waveDatas is not { } waves || scene != GameObject.Scene) return;
        foreach (var wave in waves)
        {
            if (wave?.enemySpawnDatas is not { } kinds) continue;
            foreach (var kind in kinds)
            {
                if (kind is null) continue;
                var pool = spawner.GetEnemyPool(kind.enemyType);
                if (pool is { IsInitialised: true } && pool.GetAllCount() < CreepWarmFloor) pool.WarmTo(CreepWarmFloor);
            }
        }
    }

    private void StopWarming()
    {
        if (_warm is null) return;
        GameHost.Current.Scenes.Settling -= _warm;
        _warm = null;
    }

    protected override void OnEnable()
    {
        DigitalClock.OnTimeChangeBySecond += OnTimeChangeBySecondHandle;
        SpawnBossByScenario.OnPrepareSpawnBoss += OnPrepareSpawnBossHandle;
        BossBarrier.OnEndFightWithBoss += OnEndFightWithBossHandle;
    }

    protected override void OnDisable()
    {
        DigitalClock.OnTimeChangeBySecond -= OnTimeChangeBySecondHandle;
        SpawnBossByScenario.OnPrepareSpawnBoss -= OnPrepareSpawnBossHandle;
        BossBarrier.OnEndFightWithBoss -= OnEndFightWithBossHandle;
    }

    protected override void Start()
    {
        GameplayManager.OnPlayerRevive += OnPlayerReviveHandle;
        UI_Win_Lose.OnShowLoseUI += OnShowLoseUIHandle;
        _startListeners = true;

        try
        {
            int index = DataSaved.Get_Loading_Map_Index();
            currentMapIndex = index;
            var spawner = Spawner.Instance;
            if (mapScenario is not null)
            {
                spawnData = null;
                var (scenario, byCircle) = mapScenario(index);
                spawnData = scenario;
                if (spawner is not null) spawner.IsSpawnByCircle = byCircle;
            }
            if (spawnData is null) return;
            // Always the map's own kill zone, also under the test scenario.
            if (spawner is not null) spawner.KillZone = spawnData.killZone;
            if (index == 0 && RunSeams.Find<IRunAds>() is { SpawnDataMap1_10min: 1 } && testScenario?.Invoke() is { } test)
                spawnData = test;
            if (DataSaved.Check_Player_Win_Map(index)) startAIWaveIndex = -1;
            else if (DataSaved.Get_Player_Lose_In_Map(index) > 0) startAIWaveIndex = DataSaved.Get_Player_Lose_In_Map_WaveIndex(index) + 3;
            else startAIWaveIndex = spawnData.startAIWaveIndex;
        }
        catch (Exception e)
        {
            // The run goes on without creep waves, but a broken scenario is a broken build.
            Log.Error($"Creep waves not started, the run has no creeps: {e.Message}");
        }
    }

    protected override void OnDestroy()
    {
        StopWarming();
        if (!_startListeners) return;
        GameplayManager.OnPlayerRevive -= OnPlayerReviveHandle;
        UI_Win_Lose.OnShowLoseUI -= OnShowLoseUIHandle;
        _startListeners = false;
    }

    /// <summary>Every announced second of the run clock.</summary>
    public void OnTimeChangeBySecondHandle(int time)
    {
        currentTime = time;
        var waves = spawnData?.waveDatas;
        if (waves is null) return;

        if (currentSpawnIndex >= 0 && currentSpawnIndex + 1 < waves.Length && waves[currentSpawnIndex + 1].isWarningNewWave
            && waves[currentSpawnIndex].timeSpawn - time == WarningSeconds)
        {
            SoundController.Play_Sounds(Type_Sound.Enemy_Warning);
            OnWarningNewWaveHandlers.Handlers?.Invoke();
        }

        if (currentSpawnIndex != -1 && !(waves[currentSpawnIndex].timeSpawn < time)) return;

        if (currentSpawnIndex + 1 >= waves.Length)
        {
            CancelInvoke(nameof(SpawnEnemy));
            CancelInvoke(nameof(SpawnTurnByTime));
            return;
        }

        currentSpawnIndex++;
        int w = currentSpawnIndex;
        if (w == startAIWaveIndex)
        {
            if (hpBonusAIPercent > speedBonusAIPercent) speedBonusAIPercent += bonusStepValueAI;
            else hpBonusAIPercent += bonusStepValueAI;
            startAIWaveIndex = w + 1;
            OnWaveStartFilterHandlers.Handlers?.Invoke();
        }
        ReportWave(w, waves[w]);
        isFirstTimeSpawnInWave = true;
        spawnTimeCount = 0;
        CancelInvoke();
        Spawner.Instance?.ClearSpawnQueue();
        SpawnEnemy();
        if (waves[w].isZoomInOutCamera) OnChangeCameraSizeHandlers.Handlers?.Invoke(waves[w].cameraSize);
    }

    // A wave start has no sign of its own on screen; the journal has it with the bonuses it brings.
    private void ReportWave(int w, WaveData wave)
    {
        var journal = GameHost.Current.Journal;
        string? detail = null;
        if (journal.WantsLines)
        {
            var c = System.Globalization.CultureInfo.InvariantCulture;
            detail = string.Format(c, "{0}: hp +{1:0.##}, speed +{2:0.##}", w, hpBonusAIPercent + wave.hpBonus, speedBonusAIPercent + wave.speedBonus);
            if (wave.isZoomInOutCamera) detail += string.Format(c, ", camera {0:0.##}", wave.cameraSize);
        }
        journal.Event("CreepWave", detail);
    }

    public void SpawnEnemy()
    {
        if (isPauseSpawn || CurrentWave is null || spawnData is null) return;
        if (spawnData.spawnType == SpawnType.TurnByTime)
        {
            timeWaveCount = 0;
            InvokeRepeating(nameof(SpawnTurnByTime), 0f, 1f);
        }
        else
        {
            SpawnMinMax();
        }
    }

    /// <summary>
    /// Tops every kind of the wave up through the queue: in fifths of its maximum over the first
    /// five top-ups, then to the maximum, twice a second until the wave ends. Creeps of the kind
    /// already out (left from an earlier wave, brought by a swarm) count against the maximum.
    /// </summary>
    public void SpawnMinMax()
    {
        if (isPauseSpawn) return;
        var wave = CurrentWave;
        var spawner = Spawner.Instance;
        if (wave is null || spawner is null) return;
        float hpBonus = hpBonusAIPercent + wave.hpBonus;
        float speedBonus = speedBonusAIPercent + wave.speedBonus;
        var kinds = wave.enemySpawnDatas;
        for (int k = 0; k < kinds.Length; k++)
        {
            tmpSpawnData = kinds[k];
            tmpPool = spawner.GetEnemyPool(tmpSpawnData.enemyType);
            if (tmpPool is not { IsInitialised: true }) continue;
            int room = tmpSpawnData.maxEnemyCount - tmpPool.GetActiveCount() - spawner.GetEnemyCountInStack(tmpSpawnData.enemyType);
            numberEnemyForSpawn = isFirstTimeSpawnInWave ? Math.Min((tmpSpawnData.maxEnemyCount + 4) / 5, room) : room;
            for (int n = 0; n < numberEnemyForSpawn; n++) spawner.AddEnemyToQueue(tmpSpawnData.enemyType, hpBonus, speedBonus);
        }
        spawnTimeCount++;
        if (spawnTimeCount >= 5) isFirstTimeSpawnInWave = false;
        if (currentTime < wave.timeSpawn) Invoke(nameof(SpawnMinMax), 0.5f);
    }

    /// <summary>
    /// Once a second while the wave lasts: every kind whose rate divides the wave's second count
    /// releases a batch straight onto the screen edge, without bonuses, up to its maximum.
    /// </summary>
    public void SpawnTurnByTime()
    {
        if (isPauseSpawn) return;
        var wave = CurrentWave;
        var spawner = Spawner.Instance;
        if (wave is null || spawner is null) return;
        var kinds = wave.enemySpawnDatas;
        for (int k = 0; k < kinds.Length; k++)
        {
            tmpSpawnData = kinds[k];
            tmpPool = spawner.GetEnemyPool(tmpSpawnData.enemyType);
            if (tmpPool is not { IsInitialised: true }) continue;
            if (timeWaveCount % tmpSpawnData.timeSpawnRate != 0f) continue;
            numberEnemyForSpawn = Math.Max(0, Math.Min(tmpSpawnData.numberEnemyEachTurn, tmpSpawnData.maxEnemyCount - tmpPool.GetActiveCount()));
            for (int n = 0; n < numberEnemyForSpawn; n++)
            {
                tmpPoolable = tmpPool.Get();
                tmpPoolable.Transform.Position = spawnEnemyScreen.Exists() ? spawnEnemyScreen!.GetRandomSpawnPoint() : System.Numerics.Vector3.Zero;
            }
        }
        tmpPoolable = null;
        timeWaveCount++;
    }

    /// <summary>A boss is coming: hold everything and drop what is queued.</summary>
    public void OnPrepareSpawnBossHandle()
    {
        CancelInvoke(nameof(SpawnEnemy));
        isPauseSpawn = true;
        var spawner = Spawner.Instance;
        if (spawner is null) return;
        spawner.isPauseSpawn = true;
        spawner.ClearSpawnQueue();
    }

    /// <summary>The boss fight is over: batches resume with the next second, top-ups with the next wave.</summary>
    public void OnEndFightWithBossHandle()
    {
        isPauseSpawn = false;
        if (Spawner.Instance is { } spawner) spawner.isPauseSpawn = false;
    }

    public void OnPlayerReviveHandle()
    {
        if (startAIWaveIndex != -1) startAIWaveIndex += 3;
    }

    /// <summary>Remembers the wave of the loss, so the next run on this map eases off until after it.</summary>
    public void OnShowLoseUIHandle() => DataSaved.Set_Player_Lose_In_Map_WaveIndex(currentMapIndex, currentSpawnIndex);
}
