using System.Collections;
using System.Numerics;
using GlimmerVigil.Audio;
using GlimmerVigil.Core;
using GlimmerVigil.Developer;
using GlimmerVigil.Enemies;
using GlimmerVigil.Host;

namespace GlimmerVigil.Spawning;

/// <summary>A boss template by its type.</summary>
public sealed class BossTemplateByType
{
    public BossType bossType;
    public Template? bossTemplate;
}

/// <summary>
/// Runs the map's boss fights off the run clock: four seconds of warning, then the field is
/// cleared, the arena drops round the camera's view, the landing spot is marked above the
/// character and two seconds later the bosses land there. The bosses stop the clock as they
/// land; the arena's end of fight starts it again, so one fight starts per clock second at most.
/// </summary>
public sealed class SpawnBossByScenario : Component
{
    /// <summary>A fight starts, two seconds before the bosses land: creeps clear away, the other spawners hold.</summary>
    public static event Action? OnPrepareSpawnBoss { add => OnPrepareSpawnBossListeners.Add(value); remove => OnPrepareSpawnBossListeners.Remove(value); }
    // Every creep joins for its life and leaves when destroyed: a list that leaving does not copy.
    private static readonly HostListeners OnPrepareSpawnBossListeners = new(typeof(SpawnBossByScenario), nameof(OnPrepareSpawnBoss));

    /// <summary>Each second of the warning before a fight (the HUD shows its banner).</summary>
    public static event Action? OnWarningBoss { add => OnWarningBossHandlers.Add(value); remove => OnWarningBossHandlers.Remove(value); }
    private static readonly HostEvent<Action> OnWarningBossHandlers = new(typeof(SpawnBossByScenario), nameof(OnWarningBoss));

    /// <summary>Seconds of game time between the start of a fight and the bosses' landing.</summary>
    public const float LandingDelay = 2f;

    public BossTemplateByType[] bossTemplateByTypes = Array.Empty<BossTemplateByType>();
    public SpawnBossData? spawnData;
    public Template? bossBarrierTemplate;
    public SpawnEnemyScreen? spawnScreen;
    public int currentWaveIndex = -1;
    public BossBarrier? currentBarrier;

    /// <summary>The map's schedule and arena by map index; throws when the map's data cannot be read.</summary>
    public Func<int, (SpawnBossData? schedule, Template? barrier)>? mapSchedule;

    /// <summary>The first map's ten-minute schedule, used instead when the remote test asks for it.</summary>
    public Func<SpawnBossData?>? testSchedule;

    private Action<int>? _onSecond;
    private bool _loaded;
    private readonly HashSet<int> _skipLogged = new();

    protected override void OnEnable()
    {
        _onSecond ??= OnTimeChangeBySecondHandle;
        DigitalClock.OnTimeChangeBySecond += _onSecond;
    }

    protected override void OnDisable()
    {
        DigitalClock.OnTimeChangeBySecond -= _onSecond;
    }

    protected override void Start()
    {
        if (_loaded) return;
        _loaded = true;
        try
        {
            var map = mapSchedule;
            MapSchedule.Choose(ref spawnData, map is null ? null : index =>
            {
                // A map may bring its own arena walls with its fights.
                var (schedule, barrier) = map(index);
                bossBarrierTemplate = barrier ?? bossBarrierTemplate;
                return schedule;
            }, testSchedule);
        }
        catch (Exception e)
        {
            // The fields keep what they were given: without a schedule the run has no boss fights.
            Log.Error($"Boss fights not loaded: {e.Message}");
        }
    }

    private static readonly DeveloperKey NextFightKey = DeveloperKeys.One(DeveloperAction.NextBoss, DeveloperScene.Run);

    protected override void Update()
    {
        // Developers summon the next fight at once instead of waiting for its second.
        if (Application.isDeveloperMode && DeveloperKeys.Pressed(NextFightKey)) SummonNextFight();
    }

    public BossTemplateByType? GetBossTemplate(BossType type)
    {
        for (int i = 0; i < bossTemplateByTypes.Length; i++)
            if (bossTemplateByTypes[i] is { } entry && entry.bossType == type) return entry;
        return null;
    }

    public void OnTimeChangeBySecondHandle(int time)
    {
        var waves = spawnData?.waves;
        if (waves is null) return;
        int next = currentWaveIndex + 1;
        if (next >= waves.Length) return;
        var wave = waves[next];
        if (!HasAnyBoss(wave))
        {
            // A fight nobody can land in would hold the clock and every spawner for the rest of the run.
            currentWaveIndex = next;
            if (_skipLogged.Add(next)) Log.Warning($"Boss fight {next} at {wave.time}s: no boss of it has a template; the fight is skipped.");
            return;
        }
        if (wave.time - 5f <= time) OnWarningBossHandlers.Handlers?.Invoke();
        if (time < wave.time - 2f) return;
        StartFight(next);
    }

    /// <summary>The developers' shortcut: the next fight starts now (its warning shows once).</summary>
    public void SummonNextFight()
    {
        var waves = spawnData?.waves;
        if (waves is null) return;
        if (currentBarrier is not null && currentBarrier.IsAlive) return;
        int next = currentWaveIndex + 1;
        while (next < waves.Length && !HasAnyBoss(waves[next])) next++;
        if (next >= waves.Length) return;
        OnWarningBossHandlers.Handlers?.Invoke();
        StartFight(next);
    }

    private static string BossNames(BossWaveData wave)
    {
        var names = new List<string>();
        foreach (var b in wave.bossForSpawns) if (b is not null) names.Add(b.bossType.ToString());
        return string.Join(", ", names);
    }

    private void StartFight(int index)
    {
        currentWaveIndex = index;
        var journal = GameHost.Current.Journal;
        journal.Event("BossFight", journal.WantsLines ? BossNames(spawnData!.waves[index]) : null);
        OnPrepareSpawnBossListeners.Invoke();
        SoundController.Play_Sounds(Type_Sound.Boss_Warning);

        var centre = spawnScreen is not null ? spawnScreen.GetCenter() : Vector3.Zero;
        currentBarrier = bossBarrierTemplate?.Instantiate(new Vector3(centre.X, centre.Y, 0f)).GetComponent<BossBarrier>();

        var player = GameplayManager.playerCharacter;
        var landing = (player is not null ? player.Transform.Position : centre) + new Vector3(0f, 2f, 0f);
        landing.Z = 0f;
        var pool = Spawner.Instance?.bossSpawnDanger;
        if (pool is { IsInitialised: true } && pool.template is not null)
        {
            var marker = pool.Get();
            marker.Transform.Position = landing;
            marker.Transform.LocalScale = new Vector3(2.5f, 2.5f, 2.5f);
            if (marker is DangerAreaBase danger) danger.SetTimeLife(LandingDelay);
        }

        var bosses = spawnData!.waves[index].bossForSpawns;
        for (int i = 0; i < bosses.Length; i++)
        {
            var template = GetBossTemplate(bosses[i].bossType)?.bossTemplate;
            if (template is null) continue;
            StartCoroutine(DelaySpawnBoss(LandingDelay, template, landing));
        }
    }

    public IEnumerator DelaySpawnBoss(float time, Template bossBase, Vector3 position)
    {
        yield return new WaitForSeconds(time);
        var boss = bossBase.Instantiate(position).GetComponent<BossBase>();
        if (boss is not null) boss.BossBarrier = currentBarrier;
    }

    private bool HasAnyBoss(BossWaveData wave)
    {
        var bosses = wave.bossForSpawns;
        for (int i = 0; i < bosses.Length; i++)
            if (GetBossTemplate(bosses[i].bossType)?.bossTemplate is not null) return true;
        return false;
    }
}
