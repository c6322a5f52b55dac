using System.Numerics;
using GlimmerVigil.Core;
using GlimmerVigil.Enemies;
using GlimmerVigil.Host;
using GlimmerVigil.Player;
using GlimmerVigil.Spawning;

namespace GlimmerVigil.Progression;

/// <summary>
/// Drops one kind of pickup at the screen edge at its own rhythm: a wait drawn between
/// <see cref="minTime"/> and <see cref="maxTime"/>, then a few items at random edge points. With
/// <see cref="isCanChangeState"/> a boss entry or an adaptive wave holds the drops until the next
/// boss death; the rhythm itself never stops.
/// </summary>
public sealed class SpawnItemAroundScreen : Component
{
    public bool isCanChangeState;
    public float minTime = 30f;
    public float maxTime = 60f;
    public ItemType itemType = ItemType.Magnet;
    public int minItemNumber = 1;
    public int maxItemNumber = 2;
    public SpawnEnemyScreen? spawnScreen;
    public PlayerBase? player;
    public Poolable? tmpItem;
    public bool isPauseSpawnItem;

    private bool _listening;
    private Action? _onBossSpawn;
    private Action<Vector3>? _onBossDie;

    protected override void Start()
    {
        player = GameplayManager.playerCharacter;
        spawnScreen ??= GameplayManager.Instance?.spawnScreen;
        Invoke(nameof(SpawnItem), Rng.Range(minTime, maxTime));
        if (!_listening)
        {
            _listening = true;
            SpawnByScenario.OnWaveStartFilter += OnWaveStartFilterHandle;
            _onBossSpawn ??= OnBossSpawnHandle;
            _onBossDie ??= OnBossDieHandle;
            BossBase.OnBossSpawn += _onBossSpawn;
            BossBase.OnBossDie += _onBossDie;
        }
    }

    protected override void OnDestroy()
    {
        if (!_listening) return;
        _listening = false;
        SpawnByScenario.OnWaveStartFilter -= OnWaveStartFilterHandle;
        BossBase.OnBossSpawn -= _onBossSpawn;
        BossBase.OnBossDie -= _onBossDie;
    }

    public void OnBossSpawnHandle()
    {
        if (isCanChangeState) isPauseSpawnItem = true;
    }

    public void OnWaveStartFilterHandle()
    {
        if (isCanChangeState) isPauseSpawnItem = true;
    }

    public void OnBossDieHandle(Vector3 bossPosition) => isPauseSpawnItem = false;

    public void SpawnItem()
    {
        int count = Rng.Range(minItemNumber, maxItemNumber);
        if (!isPauseSpawnItem)
        {
            var pool = PoolOf(itemType);
            var screen = spawnScreen;
            for (int i = 0; i < count && pool is not null && screen is not null; i++)
                tmpItem = ItemPools.Spawn(pool, screen.GetRandomSpawnPoint());
        }
        Invoke(nameof(SpawnItem), Rng.Range(minTime, maxTime));
    }

    /// <summary>
    /// The kind table, except that a gold chest asked of the screen edge gives a small green
    /// droplet and a crate gives nothing: chests come from creeps and tiles only.
    /// </summary>
    public static Pool? PoolOf(ItemType type) => type switch
    {
        ItemType.Chest_Gold => ItemPools.For(ItemType.EXP_Green_S),
        ItemType.Chest_Wood => null,
        _ => ItemPools.For(type),
    };
}
