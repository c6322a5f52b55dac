using System.Collections;
using System.Numerics;
using GlimmerVigil.Core;
using GlimmerVigil.Enemies;
using GlimmerVigil.Host;

namespace GlimmerVigil.Spawning;

/// <summary>
/// The hub of a run: every pool lives here, so any part of the game finds the pool of a kind of
/// object in one place. It also paces ordinary creeps: the waves queue them, and the queue lets
/// at most one into the field every <see cref="spawnInterval"/> frames, so a burst ordered by a
/// wave is spread over the following frames instead of waking dozens of creeps in one frame.
/// </summary>
public class Spawner : Singleton_One_Scene<Spawner>
{
    /// <summary>Place queued creeps on a ring around the character instead of the screen-edge points.</summary>
    public bool IsSpawnByCircle { get; set; }

    /// <summary>Distance from the character beyond which a creep is recycled; each creep applies it to itself.</summary>
    public float KillZone { get; set; }

    /// <summary>Raised once the pools have been warmed (the in-run screen hides its loading cover).</summary>
    public event Action? OnLoadDataComplete;

    /// <summary>Frames between two queue steps.</summary>
    public int spawnInterval = 2;

    /// <summary>While set, queued creeps wait.</summary>
    public bool isPauseSpawn;

    // Three parallel queues that always hold the same number of entries.
    private readonly Queue<EnemyType> enemyForSpawns = new(100);
    private readonly Queue<float> enemyHpBonusSpawns = new(100);
    private readonly Queue<float> enemySpeedBonusSpawns = new(100);

    // Queued entries of each kind. SCR011 and SCR012 come only as swarms and have no counter.
    public int enemySCR001Count, enemySCR002Count, enemySCR003Count, enemySCR004Count, enemySCR005Count,
        enemySCR006Count, enemySCR007Count, enemySCR008Count, enemySCR009Count, enemySCR010Count;
    public int enemyRCR01Count, enemyRCR02Count, enemyRCR03Count, enemyRCR04Count;

    // The entry being spawned.
    private EnemyType enemyTypeTmp;
    private float enemyHPBonusTmp;
    private float enemySpeedBonusTmp;
    private EnemyBase? tmpEnemy;

    // Creeps, one kind each (no pool for SCR010).
    public CreepPool? enemySCR001Pool;
    public CreepPool? enemySCR002Pool;
    public CreepPool? enemySCR003Pool;
    public CreepPool? enemySCR004Pool;
    public CreepPool? enemySCR005Pool;
    public CreepPool? enemySCR006Pool;
    public CreepPool? enemySCR007Pool;
    public CreepPool? enemySCR008Pool;
    public CreepPool? enemySCR009Pool;
    public CreepPool? enemySCR011Pool;
    public CreepPool? enemySCR012Pool;
    public CreepPool? enemyRCR01Pool;
    public CreepPool? enemyRCR02Pool;
    public CreepPool? enemyRCR03Pool;
    public CreepPool? enemyRCR04Pool;

    // Mini-bosses.
    public Pool? enemyMBS001Pool;
    public Pool? enemyMBS002Pool;
    public Pool? enemyMBS003Pool;
    public Pool? enemyMBS004Pool;
    public Pool? enemyMBS005Pool;
    public Pool? enemyMBS006Pool;
    public Pool? enemyMBS007Pool;
    public Pool? enemyMBS008Pool;
    public Pool? enemyMBS009Pool;
    public Pool? enemyMBS010Pool;

    // Mini-boss projectiles and effects.
    public Pool? enemyMBS002Skill1BulletPool;
    public Pool? enemyMBS002Skill1ToxicPuddlePool;
    public Pool? enemyMBS003SkillEffectPool;
    public Pool? enemyMBS005FirePool;
    public Pool? enemyMBS007BulletPool;
    public Pool? enemyMBS008SnowBallPool;
    public Pool? enemyMBS010WoodLogPool;

    // Boss projectiles and effects.
    public Pool? GBS001_Skill1_FireBall_Pool;
    public Pool? GBS001_Skill2_Fire_Pool;
    public Pool? gb002_Skill2_LightBall_Pool;
    public Pool? gb004_Skill1_Bullet_Pool;
    public Pool? gb004_Skill2_Bullet_Pool;
    public Pool? gb005_Skill1_Bullet_Pool;
    public Pool? gb005_Skill3_Effect2_Pool;
    public Pool? gb006_Skill3_Effect_Pool;

    // The cyclops's laser shots.
    public Pool? gb003_Skill3_Laser_Pool;

    // Warning areas on the ground.
    public Pool? dangerArea;
    public Pool? dangerArea2;
    public Pool? dangerArea3;
    public Pool? bossSpawnDanger;

    // Hit, boss death and explosion effects, floating damage numbers.
    public Pool? hitBloodEffect;
    public Pool? bossDieEffectPool;
    public Pool? bombExplosionEffect;
    public Pool? damagePopupPool;

    // Spell projectiles and effects.
    public Pool? straightBulletPool;
    public Pool? thunderEffectPool;
    public Pool? fireBallPool;
    public Pool? fireBallExplosionFXPool;
    public Pool? chaosOrbPool;
    public Pool? boomerangPool;
    public Pool? spinnerPool;
    public Pool? magicBladePool;
    public Pool? thorsHandEffectPool;
    public Pool? meteorEffectPool;
    public Pool? sageBeamPool;
    public Pool? orbOfMadnessPool;
    public Pool? kinSlayerSpinPool;
    public Pool? bloodBladePool;
    public Pool? deadStarBoomerangPool;

    // Minion projectile.
    public Pool? butterFlyBullet;

    // The four droplet kinds.
    public ExpPool? itemGreenExpSPool;
    public ExpPool? itemGreenExpMPool;
    public ExpPool? itemOrangeExpPool;
    public ExpPool? itemVioletExpPool;

    // Pickups and breakable chests.
    public Pool? itemGoldChestPool;
    public Pool? magnetItemPool;
    public Pool? bombItemPool;
    public Pool? healItemPool;
    public Pool? goldenBagItemPool;
    public Pool? woodChestItemPool;
    public Pool? coinItemPool;
    public Pool? threeCoinItemPool;
    public Pool? reviveCoinItemPool;
    /// <summary>Pools of map tiles, one per tile template.</summary>
    public Pool[] mapPools = Array.Empty<Pool>();

    /// <summary>Entries waiting in the queue.</summary>
    public int QueuedCount => enemyForSpawns.Count;

    private WaitForSeconds? _queueWait;

    // The pools are children of this object and wake after it, so the warm-up and the queue loop
    // begin when the spawner starts, before its first frame.
    protected override void Start()
    {
        if (IsDuplicate) return;
        StartCoroutine(PreloadData());
        StartCoroutine(SpawnFromQueue(Time.deltaTime * spawnInterval));
    }

    private IEnumerator PreloadData()
    {
        // Makes the first damage number before combat, so the first hit does not pay for it.
        var popups = damagePopupPool;
        if (popups is { IsInitialised: true } && popups.template is not null)
        {
            var popup = popups.Get();
            popup.Transform.Position = Vector3.Zero;
            popups.Release(popup);
        }
        yield return null;
        OnLoadDataComplete?.Invoke();
    }

    /// <summary>
    /// The queue loop. One sequence for the whole scene that waits, lets one creep in and waits
    /// again; its wait is reused, so the loop allocates nothing once it runs.
    /// </summary>
    private IEnumerator SpawnFromQueue(float delayTime)
    {
        _queueWait = new WaitForSeconds(delayTime);
        while (true)
        {
            yield return _queueWait;
            SpawnOneFromQueue();
            // Paced in frames: the frame time (0 while paused) times the interval.
            _queueWait.Seconds = Time.deltaTime * spawnInterval;
        }
    }

    /// <summary>One queue step: at most one creep enters, unless the run is paused or the queue held.</summary>
    internal void SpawnOneFromQueue()
    {
        if (enemyForSpawns.Count == 0 || Time.timeScale == 0f || isPauseSpawn) return;
        enemyTypeTmp = enemyForSpawns.Dequeue();
        enemyHPBonusTmp = enemyHpBonusSpawns.Dequeue();
        enemySpeedBonusTmp = enemySpeedBonusSpawns.Dequeue();
        UpdateEnemyCount(enemyTypeTmp, -1);
        // The waves never queue a kind without a pool; if one slips in, its entry is dropped.
        var pool = GetEnemyPool(enemyTypeTmp);
        if (pool is null) return;
        tmpEnemy = pool.Get() as EnemyBase;
        if (tmpEnemy is null) return;
        tmpEnemy.SetHpBonus(enemyHPBonusTmp);
        tmpEnemy.SetSpeedBonus(enemySpeedBonusTmp);
        tmpEnemy.Transform.Position = SpawnPointForQueue();
    }

    private Vector3 SpawnPointForQueue()
    {
        var screen = SpawnScreen;
        if (screen is null) return Vector3.Zero;
        return IsSpawnByCircle ? screen.GetRandomSpawnPointInCircle() : screen.GetRandomSpawnPoint();
    }

    /// <summary>The run controller's spawn-position service (or the one given here when there is no run controller).</summary>
    internal SpawnEnemyScreen? SpawnScreen => GameplayManager.Instance?.spawnScreen ?? spawnScreenOverride;

    /// <summary>Spawn positions for a spawner working without a run controller (tests, tools).</summary>
    public SpawnEnemyScreen? spawnScreenOverride;

    public CreepPool? GetEnemyPool(EnemyType enemyType) => enemyType switch
    {
        EnemyType.SCR001 => enemySCR001Pool,
        EnemyType.SCR002 => enemySCR002Pool,
        EnemyType.SCR003 => enemySCR003Pool,
        EnemyType.SCR004 => enemySCR004Pool,
        EnemyType.SCR005 => enemySCR005Pool,
        EnemyType.SCR006 => enemySCR006Pool,
        EnemyType.SCR007 => enemySCR007Pool,
        EnemyType.SCR008 => enemySCR008Pool,
        EnemyType.SCR011 => enemySCR011Pool,
        EnemyType.SCR012 => enemySCR012Pool,
        EnemyType.RCR01 => enemyRCR01Pool,
        EnemyType.RCR02 => enemyRCR02Pool,
        EnemyType.RCR03 => enemyRCR03Pool,
        EnemyType.RCR04 => enemyRCR04Pool,
        _ => null,
    };

    public Pool? GetMiniBossPool(MiniBossType miniBossType) => miniBossType switch
    {
        MiniBossType.MBS001 => enemyMBS001Pool,
        MiniBossType.MBS002 => enemyMBS002Pool,
        MiniBossType.MBS003 => enemyMBS003Pool,
        MiniBossType.MBS004 => enemyMBS004Pool,
        MiniBossType.MBS005 => enemyMBS005Pool,
        MiniBossType.MBS006 => enemyMBS006Pool,
        MiniBossType.MBS007 => enemyMBS007Pool,
        MiniBossType.MBS008 => enemyMBS008Pool,
        MiniBossType.MBS009 => enemyMBS009Pool,
        MiniBossType.MBS010 => enemyMBS010Pool,
        _ => null,
    };

    /// <summary>The first tile pool whose template carries <paramref name="guid"/> (exact, case-sensitive).</summary>
    public Pool? GetMapPoolByGUID(string guid)
    {
        for (int i = 0; i < mapPools.Length; i++)
        {
            var pool = mapPools[i];
            if (pool is MapTilePool tiles && string.Equals(tiles.templateGuid, guid, StringComparison.Ordinal)) return pool;
        }
        return null;
    }

    public void AddEnemyToQueue(EnemyType enemyType, float hpBonus, float speedBonus)
    {
        enemyForSpawns.Enqueue(enemyType);
        enemyHpBonusSpawns.Enqueue(hpBonus);
        enemySpeedBonusSpawns.Enqueue(speedBonus);
        UpdateEnemyCount(enemyType, 1);
    }

    public void UpdateEnemyCount(EnemyType enemyType, int number)
    {
        switch (enemyType)
        {
            case EnemyType.SCR001: enemySCR001Count += number; break;
            case EnemyType.SCR002: enemySCR002Count += number; break;
            case EnemyType.SCR003: enemySCR003Count += number; break;
            case EnemyType.SCR004: enemySCR004Count += number; break;
            case EnemyType.SCR005: enemySCR005Count += number; break;
            case EnemyType.SCR006: enemySCR006Count += number; break;
            case EnemyType.SCR007: enemySCR007Count += number; break;
            case EnemyType.SCR008: enemySCR008Count += number; break;
            case EnemyType.SCR009: enemySCR009Count += number; break;
            case EnemyType.SCR010: enemySCR010Count += number; break;
            case EnemyType.RCR01: enemyRCR01Count += number; break;
            case EnemyType.RCR02: enemyRCR02Count += number; break;
            case EnemyType.RCR03: enemyRCR03Count += number; break;
            case EnemyType.RCR04: enemyRCR04Count += number; break;
        }
    }

    public int GetEnemyCountInStack(EnemyType enemyType) => enemyType switch
    {
        EnemyType.SCR001 => enemySCR001Count,
        EnemyType.SCR002 => enemySCR002Count,
        EnemyType.SCR003 => enemySCR003Count,
        EnemyType.SCR004 => enemySCR004Count,
        EnemyType.SCR005 => enemySCR005Count,
        EnemyType.SCR006 => enemySCR006Count,
        EnemyType.SCR007 => enemySCR007Count,
        EnemyType.SCR008 => enemySCR008Count,
        EnemyType.SCR009 => enemySCR009Count,
        EnemyType.SCR010 => enemySCR010Count,
        EnemyType.RCR01 => enemyRCR01Count,
        EnemyType.RCR02 => enemyRCR02Count,
        EnemyType.RCR03 => enemyRCR03Count,
        EnemyType.RCR04 => enemyRCR04Count,
        _ => 0,
    };

    /// <summary>Empties the queue; the counts go to 0 with it, so they always match what is queued.</summary>
    public void ClearSpawnQueue()
    {
        enemyForSpawns.Clear();
        enemyHpBonusSpawns.Clear();
        enemySpeedBonusSpawns.Clear();
        enemySCR001Count = enemySCR002Count = enemySCR003Count = enemySCR004Count = enemySCR005Count = 0;
        enemySCR006Count = enemySCR007Count = enemySCR008Count = enemySCR009Count = enemySCR010Count = 0;
        enemyRCR01Count = enemyRCR02Count = enemyRCR03Count = enemyRCR04Count = 0;
    }

    /// <summary>Empties the queue and holds it (the last seconds before a win).</summary>
    public void StopSpawnCreep()
    {
        ClearSpawnQueue();
        isPauseSpawn = true;
    }

    public void ChangeSpawnState(bool state) => isPauseSpawn = state;

    /// <summary>Frees the idle creeps of the ordinary kinds.</summary>
    public void ClearAllEnemyPools()
    {
        Clear(enemySCR001Pool); Clear(enemySCR002Pool); Clear(enemySCR003Pool); Clear(enemySCR004Pool);
        Clear(enemySCR005Pool); Clear(enemySCR006Pool); Clear(enemySCR007Pool); Clear(enemySCR008Pool);
        Clear(enemyRCR01Pool); Clear(enemyRCR02Pool); Clear(enemyRCR03Pool); Clear(enemyRCR04Pool);
    }

    private static void Clear(Pool? pool)
    {
        if (pool is { IsInitialised: true }) pool.ClearPool();
    }

    // Developer switches of the test panel. Nothing reads the flags; flipping one starts the
    // creeps afresh so a tester sees the change at once.
    private bool isUseRigidBody = true;
    private bool isUseSkeletonAnimation = true;

    public bool IsUseRigidBody => isUseRigidBody;
    public bool IsUseSkeletonAnimation => isUseSkeletonAnimation;

    public void ChangeUseRigidBody(bool value)
    {
        isUseRigidBody = value;
        ClearAllEnemyPools();
        ClearSpawnQueue();
    }

    public void ChangeUseSkeletonAnimation(bool value)
    {
        isUseSkeletonAnimation = value;
        ClearAllEnemyPools();
        ClearSpawnQueue();
    }

    public void ResetState()
    {
        isUseRigidBody = true;
        isUseSkeletonAnimation = true;
    }
}
