using GlimmerVigil.Authoring;
using GlimmerVigil.Core;
using GlimmerVigil.Enemies;
using GlimmerVigil.Host;
using GlimmerVigil.Spawning;
using GlimmerVigil.Tests.Run;
using GlimmerVigil.World;

namespace GlimmerVigil.Tests.Enemies;

/// <summary>A boss with no animator: it only lands, takes damage and dies, so the framework can be watched alone.</summary>
internal sealed class DummyBoss : BossBase { }

/// <summary>A mini-boss stand-in: an ordinary enemy the mini-boss schedule can place.</summary>
internal sealed class DummyMiniBoss : EnemyBase
{
    public Pool? pool;
    public override void DestroyByPool()
    {
        if (GameObject.ActiveSelf && pool is { IsInitialised: true }) pool.Release(this);
    }
    public override void OnBossPrepareSpawnHandle() => DestroyByPool();
}

/// <summary>
/// A run with its boss pieces: the run fixture's character, controller and spawner, the boss
/// fights' pools, a clock, the creep waves (without a scenario, only to watch them hold) and the
/// two schedulers, built the way the gameplay scene builds them.
/// </summary>
internal sealed class BossWorld : IDisposable
{
    public BossWorld(bool tutorialDone = true) => Run = new RunFixture(tutorialDone);

    public RunFixture Run { get; }
    public TestWorld W => Run.W;
    public DigitalClock Clock { get; private set; } = null!;
    public SpawnBossByScenario Bosses { get; private set; } = null!;
    public SpawnMiniBossByScenario MiniBosses { get; private set; } = null!;
    public SpawnByScenario Waves { get; private set; } = null!;
    public readonly List<int> Announced = new();

    public static Template DummyTemplate(float hpScaleValue = 100f, float cd = 100f) => new("Dummy boss", () =>
    {
        var go = new GameObject("Dummy boss") { Layer = LayerSetup.Boss };
        var body = go.AddComponent<Rigidbody2D>();
        body.bodyType = RigidbodyType2D.Kinematic;
        var c = go.AddComponent<CircleCollider2D>();
        c.radius = 0.8f;
        var boss = go.AddComponent<DummyBoss>();
        boss._collider = c;
        boss._rigidbody2D = body;
        boss.hpScaleValue = hpScaleValue;
        boss.cd = new GlimmerVigil.Player.CharacterStat(cd);
        return go;
    });

    public static SpawnBossData Schedule(params (float time, BossType[] bosses)[] waves) => new()
    {
        waves = waves.Select(w => new BossWaveData { time = w.time, bossForSpawns = w.bosses.Select(b => new BossForSpawn { bossType = b }).ToArray() }).ToArray(),
    };

    /// <summary>
    /// Builds the run. <paramref name="withClock"/> false leaves the clock out, so a test can
    /// announce the seconds itself.
    /// </summary>
    public void Build(SpawnBossData? bosses, SpawnMiniBossData? miniBosses = null, bool withClock = true, Template? bossTemplate = null, Action<Spawner>? pools = null)
    {
        Run.BuildRun();
        W.Build(() =>
        {
            var root = Run.Spawner.GameObject;
            BossTemplates.WireBossPools(Run.Spawner, root);
            pools?.Invoke(Run.Spawner);
            Waves = new GameObject("SpawnByScenario").AddComponent<SpawnByScenario>();
            Bosses = new GameObject("SpawnBossByScenario").AddComponent<SpawnBossByScenario>();
            Bosses.spawnData = bosses;
            Bosses.bossBarrierTemplate = BossTemplates.Barrier("stone");
            Bosses.bossTemplateByTypes = new[] { new BossTemplateByType { bossType = BossType.GBS001, bossTemplate = bossTemplate ?? DummyTemplate() } };
            MiniBosses = new GameObject("SpawnMiniBossByScenario").AddComponent<SpawnMiniBossByScenario>();
            MiniBosses.spawnData = miniBosses;
            if (withClock) Clock = new GameObject("DigitalClock").AddComponent<DigitalClock>();
            new GameObject("Listener").AddComponent<SecondRecorder>().into = Announced;
            return 0;
        });
        W.Step();
    }

    public IReadOnlyList<BossBase> LiveBosses()
    {
        var roots = new List<GameObject>();
        W.Host.Scenes.ActiveScene.GetRootObjects(roots);
        return roots.Select(r => r.GetComponent<BossBase>()).Where(b => b is { IsAlive: true, IsDied: false }).ToList()!;
    }

    public BossBarrier? Barrier()
    {
        var roots = new List<GameObject>();
        W.Host.Scenes.ActiveScene.GetRootObjects(roots);
        return roots.Select(r => r.GetComponent<BossBarrier>()).FirstOrDefault(b => b is { IsAlive: true });
    }

    /// <summary>Every component of type T in the scene, active or not, roots and children alike.</summary>
    public List<T> All<T>() where T : class
    {
        var found = new List<T>();
        var roots = new List<GameObject>();
        W.Host.Scenes.ActiveScene.GetRootObjects(roots);
        foreach (var r in roots) Collect(r.Transform, found);
        return found;
    }

    private static void Collect<T>(Transform t, List<T> found) where T : class
    {
        if (t.GameObject.GetComponent<T>() is { } c) found.Add(c);
        for (int i = 0; i < t.ChildCount; i++) Collect(t.GetChild(i), found);
    }

    public void Dispose() => Run.Dispose();
}

/// <summary>Writes down every second the clock announces.</summary>
internal sealed class SecondRecorder : Component
{
    public List<int>? into;
    private Action<int>? _h;
    protected override void OnEnable() { _h ??= t => into?.Add(t); DigitalClock.OnTimeChangeBySecond += _h; }
    protected override void OnDisable() => DigitalClock.OnTimeChangeBySecond -= _h;
}
