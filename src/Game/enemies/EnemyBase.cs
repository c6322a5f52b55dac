using GlimmerVigil.Audio;
using System.Numerics;
using GlimmerVigil.Core;
using GlimmerVigil.Host;
using GlimmerVigil.Persistence;
using GlimmerVigil.Player;
using GlimmerVigil.Spawning;

namespace GlimmerVigil.Enemies;

/// <summary>
/// What every ordinary enemy shares: it walks straight at the character each physics step, hurts it
/// by touch, takes damage, dies with a short animation and goes back to its pool. Creeps own no
/// animator: the enemy manager steps them all in one loop and advances their frames from one
/// shared table.
/// </summary>
public abstract class EnemyBase : Poolable, IDamageable
{
    /// <summary>Raised by each creep kind as it dies (the in-run kill counter listens).</summary>
    public static event Action<EnemyType>? OnEnemyDie { add => OnEnemyDieHandlers.Add(value); remove => OnEnemyDieHandlers.Remove(value); }
    private static readonly HostEvent<Action<EnemyType>> OnEnemyDieHandlers = new(typeof(EnemyBase), nameof(OnEnemyDie));

    protected static void RaiseEnemyDie(EnemyType type) => OnEnemyDieHandlers.Handlers?.Invoke(type);

    /// <summary>Physics layer of living enemies.</summary>
    public const int defaultLayerIndex = 7;

    /// <summary>Physics layer of dying creeps: they stop touching the character and each other.</summary>
    public const int dieLayerIndex = 16;

    public const string dieAnimationName = "die";

    public PlayerBase? player;
    public float distanceToPlayerSquared;
    protected bool isDied;

    /// <summary>Mirrored for facing; receives the hit flash.</summary>
    public SpriteRenderer? characterMeshRenderer;
    public Rigidbody2D? _rigidbody2D;
    public Collider2D? _collider;
    public Collider2D? _boundCollider;
    public IDropItem? dropItem;

    /// <summary>Receives the frames of the frame animation.</summary>
    public SpriteRenderer? sprite;

    /// <summary>The object the frame offsets and scales move; the sprite's own object when not set.</summary>
    public Transform? spriteTransform;

    /// <summary>Drawn size of the sprite; the frame table's scales multiply it.</summary>
    public float spriteBaseScale = 1f;

    /// <summary>True when the art looks left, so that facing the character mirrors the other way round.</summary>
    public bool artFacesLeft;

    public int runAnimationIndex;
    public int dieAnimationIndex;
    public int currentAnimationIndex;
    public int animationFrame;
    public int animationCurrentFrameStep;

    public CharacterStat maxHp = new(10f);
    public CharacterStat currentHp = new(10f);
    public CharacterStat speed = new(1f);
    public CharacterStat damage = new(1f);
    public CharacterStat attackSpeed = new(1f);
    public CharacterStat attackRange = new(0f);

    public float hpScaleValue = 1f;
    public string idleAnimationName = "idle";
    public string moveAnimationName = "move";

    public string hitEffectString = SpriteRenderer.HitEffectBlendProperty;
    public float hitEffectValue;
    private float _hitEffectElapsed = -1f;
    private const float HitEffectPeak = 0.15f;
    private const float HitEffectHalf = 0.15f;

    public bool isAttackReady = true;
    public bool isKnockBack;
    public Vector3 knockBackDirection;

    public StatModifier? hpBonusModifier;
    public StatModifier? speedBonusModifier;

    private bool _winSubscribed;
    private Action? _onBossPrepare;
    private Action? _onWin;

    public bool IsDied => isDied;

    /// <summary>Resets the enemy each time it leaves its pool.</summary>
    public override void Init()
    {
        currentHp.BaseValue = maxHp.Value;
        StopHitEffect();
        isDied = false;
        // Deactivation cancelled any pending MakeAttackReady or StopKnockBack, so a creep pooled
        // right after a hit or during a knock-back would otherwise never hurt or chase again.
        isAttackReady = true;
        isKnockBack = false;
        ChangeToRunAnimation();
        animationCurrentFrameStep = 0;
        ResetSpritePose();
        if (_rigidbody2D is not null)
        {
            _rigidbody2D.isKinematic = false;
            _rigidbody2D.velocity = Vector2.Zero;
        }
        if (_collider is not null) _collider.isTrigger = false;
        if (_boundCollider is not null) _boundCollider.isTrigger = false;
        GameObject.Layer = defaultLayerIndex;
    }

    /// <summary>An enemy pooled in the middle of its death fade or a hit flash comes back whole.</summary>
    protected void ResetLook()
    {
        StopHitEffect();
        animationCurrentFrameStep = 0;
        ResetSpritePose();
    }

    // A creep pooled in the middle of its death fade comes back whole.
    private void ResetSpritePose()
    {
        if (sprite is not null) sprite.Alpha = 1f;
        var t = spriteTransform;
        if (t is null) return;
        t.LocalScale = new Vector3(spriteBaseScale, spriteBaseScale, 1f);
        t.LocalPosition = new Vector3(0f, 0f, t.LocalPosition.Z);
    }

    /// <summary>Lower on the screen draws in front: the sprite's depth follows the body's height.</summary>
    internal void UpdateDepth()
    {
        var t = spriteTransform;
        if (t is null) return;
        var local = t.LocalPosition;
        float z = Transform.Position.Y * 0.001f - Transform.Position.Z;
        if (local.Z != z) t.LocalPosition = new Vector3(local.X, local.Y, z);
    }

    /// <summary>Which kind the run's tally counts this enemy's death under (set where the enemy is built).</summary>
    public int tallyKind = -1;

    public virtual void DealDamage(int damageNumber)
    {
        int source = RunTally.TakeSource();
        bool wasDead = isDied;
        var position = Transform.Position;
        ShowDamage.Instance?.Show(damageNumber, position);
        currentHp.BaseValue -= damageNumber;
        if (Rng.Range(0f, 100f) <= 30f) SpawnBloodEffect(position);
        SoundController.Play_Sounds(Type_Sound.Enemy_Hit);
        if (currentHp.Value <= 0f && !isDied) DoDie();
        RunTally.Instance?.EnemyHurt(source, damageNumber, tallyKind, killed: !wasDead && isDied);
    }

    private static void SpawnBloodEffect(Vector3 position)
    {
        var pool = Spawner.Instance?.hitBloodEffect;
        if (pool is not { IsInitialised: true } || pool.template is null) return;
        pool.Get().Transform.Position = position;
    }

    public abstract void DestroyByPool();

    /// <summary>
    /// Hands the enemy back to its pool if it is still out. Without a pool (its run is over) it is
    /// only switched off and taken off the manager's list.
    /// </summary>
    protected void ReleaseTo(CreepPool? pool)
    {
        if (!GameObject.ActiveSelf) return;
        if (pool is { IsInitialised: true })
        {
            pool.Release(this);
            return;
        }
        EnemyManager.Instance?.RemoveEnemyFromList(this);
        GameObject.SetActive(false);
    }

    /// <summary>A boss is coming: the enemy clears the field (creeps and mini-bosses leave their drops).</summary>
    public abstract void OnBossPrepareSpawnHandle();

    /// <summary>
    /// Leaves the drops and goes back to the pool. An enemy still in its death animation has
    /// dropped already, at its death, so it only goes.
    /// </summary>
    protected void ClearForBossFight()
    {
        if (!isDied) dropItem?.Drop();
        DestroyByPool();
    }

    // Heard for the object's whole life, like the win: pooled creeps are enabled over and over, and
    // joining a static event on each enable would copy its whole listener list every time.
    private void OnBossPrepareSpawn()
    {
        if (!IsActiveAndEnabled) return;
        OnBossPrepareSpawnHandle();
    }

    protected override void Start()
    {
        player = GameplayManager.playerCharacter;
        dropItem ??= FindDropItem();
        if (!_winSubscribed)
        {
            // Kept for the object's whole life: a pooled creep still hears the win.
            _onWin ??= OnWinGameHandle;
            GameplayManager.OnWinGame += _onWin;
            _onBossPrepare = OnBossPrepareSpawn;
            SpawnBossByScenario.OnPrepareSpawnBoss += _onBossPrepare;
            _winSubscribed = true;
        }
    }

    protected override void OnDestroy()
    {
        if (_winSubscribed)
        {
            GameplayManager.OnWinGame -= _onWin;
            SpawnBossByScenario.OnPrepareSpawnBoss -= _onBossPrepare;
            _winSubscribed = false;
        }
    }

    private IDropItem? FindDropItem()
    {
        for (int i = 0; i < GameObject.ComponentCount; i++)
            if (GameObject.GetComponentAt(i) is IDropItem d) return d;
        return null;
    }

    /// <summary>The chase step, once per physics step.</summary>
    public virtual void UpdateEnemy()
    {
        var p = player;
        if (p is null || !p.IsAlive || p.IsDied || isDied || isKnockBack) return;
        ChaseStep(p);
        AutoDestroyByDistanceToPlayer();
    }

    /// <summary>Faces the character and walks one physics step towards it, keeping the squared distance.</summary>
    protected void ChaseStep(PlayerBase p)
    {
        LookAtPlayer();
        var self = Transform.Position;
        var target = p.Transform.Position;
        distanceToPlayerSquared = Vector3.DistanceSquared(self, target);
        float step = speed.Value * Time.fixedDeltaTime;
        var next = MoveTowards(self, target, step, distanceToPlayerSquared);
        if (_rigidbody2D is not null) _rigidbody2D.MovePosition(new Vector2(next.X, next.Y));
        else Transform.Position = next;
    }

    private static Vector3 MoveTowards(Vector3 from, Vector3 to, float maxStep, float distanceSquared)
    {
        if (distanceSquared == 0f || (maxStep >= 0f && distanceSquared <= maxStep * maxStep)) return to;
        float distance = MathF.Sqrt(distanceSquared);
        return from + (to - from) / distance * maxStep;
    }

    public virtual void AutoDestroyByDistanceToPlayer()
    {
        var spawner = Spawner.Instance;
        if (spawner is null) return;
        float zone = spawner.KillZone;
        if (distanceToPlayerSquared > zone * zone && GameObject.ActiveSelf) DestroyByPool();
    }

    protected override void OnCollisionStay2D(Collision2D collision)
    {
        var p = player;
        if (!isAttackReady || p is null || !p.IsAlive) return;
        if (collision.gameObject.Layer != p.GameObject.Layer) return;
        RunTally.Hurter = this is MiniBossBase ? RunTally.HurtMiniBoss : RunTally.HurtCreep;
        p.DealDamage((int)MathF.Ceiling(damage.Value));
        isAttackReady = false;
        Invoke(nameof(MakeAttackReady), 1f / attackSpeed.Value);
    }

    public void MakeAttackReady() => isAttackReady = true;

    public virtual void DoDie()
    {
        isDied = true;
        dropItem?.Drop();
        DataSaved.Increase_Sum_Enemy_Die(1, true);
        Invoke(nameof(DestroyByPool), 0.75f);
        ChangeToDieAnimation();
        if (_rigidbody2D is not null)
        {
            _rigidbody2D.velocity = Vector2.Zero;
            _rigidbody2D.isKinematic = true;
            if (_collider is not null) _collider.isTrigger = true;
        }
        GameObject.Layer = dieLayerIndex;
    }

    public virtual void KnockBack(float strength, float time)
    {
        if (isKnockBack) return;
        isKnockBack = true;
        var p = player;
        var away = p is not null ? Transform.Position - p.Transform.Position : Vector3.Zero;
        float length = away.Length();
        knockBackDirection = length > 1e-5f ? away / length : Vector3.Zero;
        _rigidbody2D?.AddForce(new Vector2(knockBackDirection.X, knockBackDirection.Y) * strength, ForceMode2D.Impulse);
        if (_collider is not null) _collider.isTrigger = true;
        if (_boundCollider is not null) _boundCollider.isTrigger = true;
        Invoke(nameof(StopKnockBack), time);
    }

    public void StopKnockBack()
    {
        if (_rigidbody2D is not null) _rigidbody2D.velocity = Vector2.Zero;
        isKnockBack = false;
        if (isDied) return;
        if (_collider is not null) _collider.isTrigger = false;
        if (_boundCollider is not null) _boundCollider.isTrigger = false;
    }

    /// <summary>Replaces the health bonus; a fresh enemy is at full health afterwards.</summary>
    public void SetHpBonus(float hpBonusPercent)
    {
        // A pooled enemy mostly comes back to the same bonus: keeping its modifier spares a new
        // one for every enemy that enters.
        if (!HasOnlyBonus(maxHp, hpBonusModifier, hpBonusPercent))
        {
            maxHp.RemoveAllModifiersFromSource(maxHp);
            hpBonusModifier = new StatModifier(hpBonusPercent, StatModType.PercentAdd, maxHp);
            maxHp.AddModifier(hpBonusModifier);
        }
        currentHp.BaseValue = maxHp.Value;
    }

    /// <summary>Whether the stat's own bonus is exactly <paramref name="kept"/> with this value.</summary>
    private static bool HasOnlyBonus(CharacterStat stat, StatModifier? kept, float value)
    {
        if (kept is null || kept.Value != value) return false;
        var mods = stat.StatModifiers;
        int own = 0;
        bool found = false;
        for (int i = 0; i < mods.Count; i++)
        {
            if (!ReferenceEquals(mods[i].Source, stat)) continue;
            own++;
            if (ReferenceEquals(mods[i], kept)) found = true;
        }
        return found && own == 1;
    }

    /// <summary>Replaces the speed bonus.</summary>
    public void SetSpeedBonus(float speedBonusPercent)
    {
        // Kept when unchanged, as the health bonus is: every creep that enters is given one.
        if (HasOnlyBonus(speed, speedBonusModifier, speedBonusPercent)) return;
        speed.RemoveAllModifiersFromSource(speed);
        speedBonusModifier = new StatModifier(speedBonusPercent, StatModType.PercentAdd, speed);
        speed.AddModifier(speedBonusModifier);
    }

    public void ChangeToRunAnimation()
    {
        currentAnimationIndex = runAnimationIndex;
        animationFrame = 0;
    }

    public void ChangeToDieAnimation()
    {
        currentAnimationIndex = dieAnimationIndex;
        animationFrame = 0;
    }

    /// <summary>From now on the enemy moves by its transform.</summary>
    public void DisableRigidBody()
    {
        if (_rigidbody2D is null) return;
        Objects.Destroy(_rigidbody2D);
        _rigidbody2D = null;
    }

    /// <summary>Faces the character; equal x counts as the character being to the left.</summary>
    public void LookAtPlayer()
    {
        var r = characterMeshRenderer;
        var p = player;
        if (r is null || p is null) return;
        bool playerToTheRight = p.Transform.Position.X > Transform.Position.X;
        r.flipX = playerToTheRight == artFacesLeft;
    }

    /// <summary>A short white flash: up to 0.15 over 0.15 s and back over 0.15 s.</summary>
    public void ShowHitEffect()
    {
        if (Rng.Range(0f, 100f) <= 30f) SpawnBloodEffect(Transform.Position);
        hitEffectValue = 0f;
        _hitEffectElapsed = 0f;
        UpdateHitEffectBlend();
    }

    /// <summary>Advances a running flash; the enemy manager calls it with the frame's scaled time.</summary>
    internal void StepHitEffect(float dt)
    {
        if (_hitEffectElapsed < 0f) return;
        _hitEffectElapsed += dt;
        float t = _hitEffectElapsed;
        if (t >= 2f * HitEffectHalf)
        {
            hitEffectValue = 0f;
            _hitEffectElapsed = -1f;
        }
        else
        {
            hitEffectValue = t < HitEffectHalf ? HitEffectPeak * t / HitEffectHalf : HitEffectPeak * (2f * HitEffectHalf - t) / HitEffectHalf;
        }
        UpdateHitEffectBlend();
    }

    internal bool IsFlashing => _hitEffectElapsed >= 0f;

    private void StopHitEffect()
    {
        _hitEffectElapsed = -1f;
        hitEffectValue = 0f;
        UpdateHitEffectBlend();
    }

    public void UpdateHitEffectBlend() => characterMeshRenderer?.SetFloat(hitEffectString, hitEffectValue);

    /// <summary>The run is won: the creep leaves the field without dying or dropping.</summary>
    public void OnWinGameHandle()
    {
        if (!IsAlive) return;
        DestroyByPool();
    }
}
