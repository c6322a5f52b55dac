using System.Numerics;
using GlimmerVigil.Core;
using GlimmerVigil.Developer;
using GlimmerVigil.Enemies;
using GlimmerVigil.Host;

namespace GlimmerVigil.Spawning;

/// <summary>
/// Sends the map's swarms: tight formations that appear together outside the view on one side
/// and cross the screen in a straight line towards where the character stood. The schedule moves
/// on with the run clock's seconds, like the creep waves; within a wave a swarm is built at the
/// wave's start and then every few seconds until the next wave takes over. A boss fight cancels
/// the pending swarm, and swarms come back only with the next wave change after it.
/// </summary>
public class SpawnSwarmCreep : Component
{
    /// <summary>Distance from the screen centre to a swarm's entry point, at the least.</summary>
    public const float spawnDistance = 10f;

    public SpawnSwarmCreepData? spawnData;
    public SpawnEnemyScreen? spawnScreen;

    /// <summary>
    /// Reads the swarm schedule of a map by its index (null: the map has none); throws when the
    /// index is not in the map table or the file is bad. Without it the authored
    /// <see cref="spawnData"/> is used as it stands.
    /// </summary>
    public Func<int, SpawnSwarmCreepData?>? mapSchedule;

    /// <summary>The map table's test schedule (the first map's ten-minute variant), if any.</summary>
    public Func<SpawnSwarmCreepData?>? testSchedule;

    public int currentSpawnIndex = -1;
    public bool isPauseSpawn;
    public SwarmEnemySpawnData? tmpSpawnData;
    private CreepPool? tmpPool;

    /// <summary>The triangle's places: rows of 1, 2, 3, ... from the front apex, one unit apart.</summary>
    public List<Vector3> trianglePositions = TriangleRows(10);

    /// <summary>Rebuilt for each square formation.</summary>
    public readonly List<Vector3> squarePositions = new(64);

    /// <summary>Rebuilt for each diamond formation.</summary>
    public readonly List<Vector3> diamondPositions = new(64);

    public int triangleRowNumber = 10;
    public EnemySwarmBase? tmpCreep;
    public Vector3 tmpPosition;

    /// <summary>
    /// How far past the view's edge the front of a swarm appears. The entry point lies at least
    /// <see cref="spawnDistance"/> from the centre, and farther when the view is larger, so that
    /// a swarm never pops into sight.
    /// </summary>
    public float viewMargin = 1.5f;

    /// <summary>Swarms built in this run that put at least one enemy on the field.</summary>
    public int swarmCount;

    public SwarmWaveData? CurrentWave =>
        spawnData?.waveDatas is { } waves && currentSpawnIndex >= 0 && currentSpawnIndex < waves.Length ? waves[currentSpawnIndex] : null;

    protected override void Awake()
    {
        if (GameHost.Current.GetService<RunStats>() is { } stats) stats.GameFigures["swarmsSent"] = () => swarmCount;
    }

    /// <summary>Developer shortcut: the running wave's next swarm comes now.</summary>
    public bool SendNextSwarmNow()
    {
        if (isPauseSpawn || CurrentWave is null) return false;
        CancelInvoke(nameof(SpawnEnemy));
        SpawnEnemy();
        return true;
    }

    /// <summary>The scheduler of the run in progress, for the benches and the developer tools.</summary>
    internal static SpawnSwarmCreep? Current
    {
        get => PerHost<HostValue<SpawnSwarmCreep?>>.Current.Value;
        private set => PerHost<HostValue<SpawnSwarmCreep?>>.Current.Value = value;
    }

    protected override void OnEnable()
    {
        Current = this;
        DigitalClock.OnTimeChangeBySecond += OnTimeChangeBySecondHandle;
        _onPrepareBoss ??= OnPrepareSpawnBossHandle;
        _onEndFight ??= OnEndFightWithBossHandle;
        SpawnBossByScenario.OnPrepareSpawnBoss += _onPrepareBoss;
        BossBarrier.OnEndFightWithBoss += _onEndFight;
    }

    private Action? _onPrepareBoss, _onEndFight;

    protected override void OnDisable()
    {
        if (ReferenceEquals(Current, this)) Current = null;
        DigitalClock.OnTimeChangeBySecond -= OnTimeChangeBySecondHandle;
        SpawnBossByScenario.OnPrepareSpawnBoss -= _onPrepareBoss;
        BossBarrier.OnEndFightWithBoss -= _onEndFight;
    }

    protected override void Start()
    {
        try
        {
            MapSchedule.Choose(ref spawnData, mapSchedule, testSchedule);
        }
        catch (Exception e)
        {
            // The authored schedule stays (in a run there is none: the run goes on without swarms).
            Log.Error($"Swarm schedule not read: {e.Message}");
        }
        if (spawnData is not null) StartCoroutine(WarmPools(spawnData));
    }

    /// <summary>Where the warm-up parks its copies for the one frame they are out: far off the field.</summary>
    private static readonly Vector3 ParkedAt = new(-10000f, -10000f, 0f);

    /// <summary>
    /// Makes, once, as many of each kind as the schedule's largest swarm needs, and lets them start
    /// for a frame far off the field: the first swarm of the run then only takes copies that
    /// already exist instead of building them in the middle of the fight.
    /// </summary>
    private System.Collections.IEnumerator WarmPools(SpawnSwarmCreepData data)
    {
        var spawner = Spawner.Instance;
        if (spawner is null || data.waveDatas is null) yield break;
        var taken = new List<EnemyBase>();
        for (int k = 0; k < SwarmKinds.Length; k++)
        {
            var kind = SwarmKinds[k];
            var pool = spawner.GetEnemyPool(kind);
            if (pool is not { IsInitialised: true }) continue;
            int most = 0;
            foreach (var wave in data.waveDatas)
            {
                int n = 0;
                foreach (var f in wave.swarmEnemySpawnDatas)
                    if (f.enemyType == kind) n += f.enemyNumber;
                most = Math.Max(most, n);
            }
            for (int i = 0; i < most; i++)
            {
                if (pool.Get() is not EnemyBase e) continue;
                e.Transform.Position = ParkedAt;
                taken.Add(e);
            }
        }
        yield return null;
        foreach (var e in taken)
            if (e.IsAlive && e.GameObject.ActiveSelf) e.DestroyByPool();
    }

    private static readonly EnemyType[] SwarmKinds = { EnemyType.SCR011, EnemyType.SCR012 };

    /// <summary>Every announced second of the run clock.</summary>
    public void OnTimeChangeBySecondHandle(int time)
    {
        var waves = spawnData?.waveDatas;
        if (waves is null) return;
        if (currentSpawnIndex >= 0 && !(waves[currentSpawnIndex].timeSpawn < time)) return;
        CancelInvoke(nameof(SpawnEnemy));
        // Past the last wave's end swarms are over for the run.
        if (currentSpawnIndex + 1 >= waves.Length) return;
        currentSpawnIndex++;
        var journal = GameHost.Current.Journal;
        journal.Event("SwarmWave", journal.WantsLines ? currentSpawnIndex.ToString(System.Globalization.CultureInfo.InvariantCulture) : null);
        SpawnEnemy();
    }

    /// <summary>Builds one swarm of the running wave, then schedules the next.</summary>
    public void SpawnEnemy()
    {
        if (isPauseSpawn) return;
        var wave = CurrentWave;
        if (wave is null) return;
        var screen = spawnScreen.Exists() ? spawnScreen : null;
        var entry = screen?.GetPositionForSwarmSpawn(spawnDistance) ?? Vector3.Zero;
        var center = screen?.GetCenterPosition() ?? Vector3.Zero;
        entry = PastTheView(screen, center, entry);
        var heading = center - entry;
        float length = heading.Length();
        heading = length > 1e-6f ? heading / length : Vector3.Zero;
        var spawner = Spawner.Instance;
        if (spawner is not null && BuildFormations(spawner, wave, entry, heading) > 0) swarmCount++;
        tmpCreep = null;
        tmpSpawnData = null;
        tmpPool = null;
        Invoke(nameof(SpawnEnemy), wave.timeSpawnRate);
    }

    /// <summary>
    /// Places every formation of the swarm behind the entry point, its front facing along the
    /// heading, and sends each member on its own straight course to where the character stands.
    /// </summary>
    private int BuildFormations(Spawner spawner, SwarmWaveData wave, Vector3 entry, Vector3 heading)
    {
        int placed = 0;
        // The formation's local up is the heading; its local right is the heading turned a quarter clockwise.
        var right = new Vector3(heading.Y, -heading.X, 0f);
        var player = GameplayManager.playerCharacter;
        var target = player.Exists() ? player!.Transform.Position : entry + heading;
        var formations = wave.swarmEnemySpawnDatas;
        for (int f = 0; f < formations.Length; f++)
        {
            tmpSpawnData = formations[f];
            tmpPool = spawner.GetEnemyPool(tmpSpawnData.enemyType);
            if (tmpPool is not { IsInitialised: true }) continue;
            InitPointsInShape(tmpSpawnData.swarmShape, tmpSpawnData.enemyNumber);
            for (int i = 0; i < tmpSpawnData.enemyNumber; i++)
            {
                var got = tmpPool.Get();
                tmpCreep = got as EnemySwarmBase;
                if (tmpCreep is null)
                {
                    // Not a swarm kind: the schedule's checks keep these out.
                    tmpPool.Release(got);
                    break;
                }
                var local = GetPositionInShape(i, tmpSpawnData.swarmShape);
                tmpPosition = entry + right * local.X + heading * local.Y;
                tmpPosition.Z = 0f;
                tmpCreep.Transform.Position = tmpPosition;
                tmpCreep.SetHpBonus(wave.hpBonus);
                tmpCreep.SetData(target - tmpPosition);
                placed++;
            }
        }
        return placed;
    }

    /// <summary>
    /// Moves an entry point out along its side until the front of the swarm stands
    /// <see cref="viewMargin"/> past the view's edge; a point already that far stays.
    /// </summary>
    private Vector3 PastTheView(SpawnEnemyScreen? screen, Vector3 center, Vector3 entry)
    {
        var camera = screen?.mainCamera.Exists() == true ? screen.mainCamera : Camera.main;
        var side = new Vector2(entry.X - center.X, entry.Y - center.Y);
        float length = side.Length();
        if (camera is null || length < 1e-6f) return entry;
        side /= length;
        float halfHeight = camera.orthographicSize;
        float halfWidth = halfHeight * camera.aspect;
        float needed = (MathF.Abs(side.X) > MathF.Abs(side.Y) ? halfWidth : halfHeight) + viewMargin;
        if (needed <= length) return entry;
        return new Vector3(center.X + side.X * needed, center.Y + side.Y * needed, 0f);
    }

    public void InitPointsInShape(SwarmShape swarmShape, int enemyNumber)
    {
        if (swarmShape == SwarmShape.Square) InitPointsInSquare(enemyNumber);
        else if (swarmShape == SwarmShape.Diamond) InitPointsInDiamond(enemyNumber);
    }

    /// <summary>Columns of side ⌈√N⌉ from left to right, each from the front backwards; the last may be short.</summary>
    public void InitPointsInSquare(int enemyNumber)
    {
        squarePositions.Clear();
        int side = (int)MathF.Ceiling(MathF.Sqrt(MathF.Max(0, enemyNumber)));
        // Guard against the float root landing a hair under a perfect square.
        while (side * side < enemyNumber) side++;
        while (side > 0 && (side - 1) * (side - 1) >= enemyNumber) side--;
        float half = (side - 1) / 2f;
        for (int i = 0; i < side; i++)
            for (int d = 0; d < side; d++)
                squarePositions.Add(new Vector3(i - half, -d, 0f));
    }

    /// <summary>
    /// Rows from the front apex widening by one each side to the middle row and narrowing again:
    /// the smallest such diamond that holds N (5, 13, 25, 41, ... places), so a partial diamond
    /// lacks its rear.
    /// </summary>
    public void InitPointsInDiamond(int enemyNumber)
    {
        diamondPositions.Clear();
        int h = DiamondHalfRows(enemyNumber);
        for (int r = 0; r <= 2 * h; r++)
        {
            int w = r <= h ? r : 2 * h - r;
            for (int x = -w; x <= w; x++) diamondPositions.Add(new Vector3(x, -r, 0f));
        }
    }

    /// <summary>The diamond's half height for N: the smallest h ≥ 1 with 2h² + 2h + 1 ≥ N, and 0 for N ≤ 0.</summary>
    public static int DiamondHalfRows(int enemyNumber)
    {
        // Counting rows off the remaining number, two rows and a growing step at a time.
        int remaining = enemyNumber, rows = 1, step = 2;
        while (true)
        {
            if (remaining < 1)
            {
                rows--;
                break;
            }
            remaining -= step;
            rows += 2;
            step += 4;
            if (!(rows < remaining)) break;
        }
        return rows / 2;
    }

    public Vector3 GetPositionInShape(int index, SwarmShape shape) => shape switch
    {
        SwarmShape.Triangle => GetTrianglePosition(index),
        SwarmShape.Square => GetSquarePosition(index),
        SwarmShape.Diamond => GetDiamondPosition(index),
        _ => Vector3.Zero,
    };

    public Vector3 GetTrianglePosition(int index) => (uint)index < (uint)trianglePositions.Count ? trianglePositions[index] : Vector3.Zero;

    public Vector3 GetSquarePosition(int index) => (uint)index < (uint)squarePositions.Count ? squarePositions[index] : Vector3.Zero;

    public Vector3 GetDiamondPosition(int index) => (uint)index < (uint)diamondPositions.Count ? diamondPositions[index] : Vector3.Zero;

    /// <summary>A boss fight is being prepared: the pending swarm is cancelled and swarms hold.</summary>
    public void OnPrepareSpawnBossHandle()
    {
        CancelInvoke(nameof(SpawnEnemy));
        isPauseSpawn = true;
    }

    /// <summary>The boss fight is over: swarms come back with the next wave change, not before.</summary>
    public void OnEndFightWithBossHandle() => isPauseSpawn = false;

    private static List<Vector3> TriangleRows(int rows)
    {
        var list = new List<Vector3>(rows * (rows + 1) / 2);
        for (int r = 0; r < rows; r++)
            for (int k = 0; k <= r; k++)
                list.Add(new Vector3(k - r / 2f, -r, 0f));
        return list;
    }
}

/// <summary>
/// Developer shortcut for watching swarms without waiting for them: G sends the running wave's
/// next swarm now. Nothing outside developer mode.
/// </summary>
public sealed class SwarmDeveloperKeys : Component
{
    private static readonly DeveloperKey NextSwarmKey = DeveloperKeys.One(DeveloperAction.NextSwarm, DeveloperScene.Run);

    public SpawnSwarmCreep? swarms;

    protected override void Update()
    {
        if (!Application.isDeveloperMode || !DeveloperKeys.Pressed(NextSwarmKey)) return;
        if (swarms.Exists() && swarms!.SendNextSwarmNow()) Log.Info("Developer: the next swarm, now.");
        else Log.Info("Developer: no swarm wave is running.");
    }
}
