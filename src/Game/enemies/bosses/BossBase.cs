using System.Numerics;
using GlimmerVigil.Core;
using GlimmerVigil.Host;
using GlimmerVigil.Host.Animation;
using GlimmerVigil.Player;
using GlimmerVigil.Progression;
using GlimmerVigil.Spawning;

namespace GlimmerVigil.Enemies;

/// <summary>
/// What every boss shares. A boss is made for one fight and destroyed when it dies; its animator's
/// state behaviours decide when it walks and which skill it casts, and call back in here. Health
/// scales with the character's level when the boss lands; the skill cycle is: a skill may be
/// chosen one cool-down after the landing and one cool-down after each skill ends.
/// </summary>
public abstract class BossBase : Component, IDamageable, IBombImmune
{
    /// <summary>A boss died, at this position (the arena, the run controller's rewards, the HUD, the pickups hear it).</summary>
    public static event Action<Vector3>? OnBossDie { add => OnBossDieHandlers.Add(value); remove => OnBossDieHandlers.Remove(value); }
    private static readonly HostEvent<Action<Vector3>> OnBossDieHandlers = new(typeof(BossBase), nameof(OnBossDie));

    /// <summary>A boss has landed (the arena counts it, the clock stops, the HUD shows the bar).</summary>
    public static event Action? OnBossSpawn { add => OnBossSpawnHandlers.Add(value); remove => OnBossSpawnHandlers.Remove(value); }
    private static readonly HostEvent<Action> OnBossSpawnHandlers = new(typeof(BossBase), nameof(OnBossSpawn));

    /// <summary>Every change of a boss's health: (current, maximum).</summary>
    public static event Action<float, float>? OnBossHpChange { add => OnBossHpChangeHandlers.Add(value); remove => OnBossHpChangeHandlers.Remove(value); }
    private static readonly HostEvent<Action<float, float>> OnBossHpChangeHandlers = new(typeof(BossBase), nameof(OnBossHpChange));

    /// <summary>The boss whose landing is being announced, while <see cref="OnBossSpawn"/> runs (the HUD names its bar after it).</summary>
    public static BossBase? Landing
    {
        get => PerHost<HostValue<BossBase?>>.Current.Value;
        private set => PerHost<HostValue<BossBase?>>.Current.Value = value;
    }

    /// <summary>The text term of the boss's name, shown over its health bar.</summary>
    public string nameTerm = "Boss";

    public const string IsMovingParameter = "isMoving";
    public const string IsDiedParameter = "isDied";
    public const string Skill1Trigger = "skill1";
    public const string Skill2Trigger = "skill2";
    public const string Skill3Trigger = "skill3";

    /// <summary>Seconds a dead boss stays on the field before it is destroyed.</summary>
    public const float DestroyDelay = 3f;

    /// <summary>Seconds a bomb explosion leaves a boss alone after hurting it.</summary>
    public const float BombImmunityTime = 0.5f;

    /// <summary>How far inside the arena's walls a boss's centre is kept.</summary>
    private float BodyMargin => _collider is CircleCollider2D c ? c.radius : 0.5f;

    private const float HitEffectPeak = 0.15f;
    private const float HitEffectHalf = 0.15f;

    public Animator? animator;

    /// <summary>The drawn model: mirrored to face the character, bobbed while walking.</summary>
    public Transform? modelTransform;
    public Collider2D? _collider;
    protected BossBarrier? bossBarrier;
    public Rigidbody2D? _rigidbody2D;

    /// <summary>Receives the hit flash.</summary>
    public SpriteRenderer? characterMeshRenderer;
    public IDropItem[] dropItems = Array.Empty<IDropItem>();

    public CharacterStat maxHP = new(100f);
    protected int currentHp;
    public CharacterStat attackSpeed = new(1f);
    public CharacterStat attackDamage = new(10f);
    public CharacterStat moveSpeed = new(1.5f);
    public CharacterStat cd = new(3f);
    public CharacterStat skill1Damage = new(10f);
    public CharacterStat skill2Damage = new(10f);
    public CharacterStat skill3Damage = new(10f);
    public float hpScaleValue = 100f;
    public float stopDistance = 1f;
    public int playerLayer;
    public PlayerBase? player;

    protected bool isReadyForSkill = true;
    public bool isFlip;
    public bool isAttackReady = true;
    public float hitEffectValue;
    public string hitEffectString = SpriteRenderer.HitEffectBlendProperty;
    protected bool isImmuneWithBomb;
    protected bool isDied;

    /// <summary>True when the art looks left, so that facing the character mirrors the other way round.</summary>
    public bool artFacesLeft;

    private float _hitEffectElapsed = -1f;
    private float _lifeTime;
    private float _deathTime;
    private Vector3 _modelRest;

    public BossBarrier? BossBarrier { get => bossBarrier; set => bossBarrier = value; }
    public bool IsReadyForSkill => isReadyForSkill;
    public bool IsImmuneWithBomb => isImmuneWithBomb;
    public bool IsDied => isDied;

    /// <summary>True while there is no living character to fight: the boss then neither walks nor casts.</summary>
    public bool PlayerIsDied => player is null || !player.IsAlive || player.IsDied;

    /// <summary>Health; every change is clamped to 0 and the maximum rounded up, and announced.</summary>
    public int CurrentHp
    {
        get => currentHp;
        set
        {
            currentHp = Math.Clamp(value, 0, (int)MathF.Ceiling(maxHP.Value));
            OnBossHpChangeHandlers.Handlers?.Invoke(currentHp, maxHP.Value);
        }
    }

    /// <summary>Centre of the body collider's bounds: distances and effects start here.</summary>
    public Vector3 Center => _collider is not null ? new Vector3(_collider.bounds.Center, 0f) : Transform.Position;

    protected override void Start()
    {
        player = GameplayManager.playerCharacter;
        maxHP.BaseValue = hpScaleValue * (player?.Level ?? 1);
        CurrentHp = (int)MathF.Ceiling(maxHP.Value);
        isReadyForSkill = false;
        Invoke(nameof(MakeCastSkillReady), cd.Value);
        if (modelTransform is not null) _modelRest = modelTransform.LocalPosition;
        Log.Info($"Boss {Name} landed with {currentHp} health (character level {player?.Level ?? 1}).");
        Landing = this;
        try { OnBossSpawnHandlers.Handlers?.Invoke(); }
        finally { Landing = null; }
        isDied = false;
    }

    // ---- damage

    /// <summary>Which kind the run's tally counts this boss's death under (set where the boss is built).</summary>
    public int tallyKind = -1;

    public virtual void DealDamage(int damageNumber)
    {
        int source = RunTally.TakeSource();
        bool wasDead = isDied;
        CurrentHp = currentHp - damageNumber;
        ShowDamage.Instance?.Show(damageNumber, Center);
        ShowHitEffect();
        if (currentHp <= 0 && !isDied) DoDie();
        RunTally.Instance?.EnemyHurt(source, damageNumber, tallyKind, killed: !wasDead && isDied);
    }

    /// <summary>Bosses stand their ground.</summary>
    public virtual void KnockBack(float strength, float time) { }

    public void ShowHitEffect()
    {
        var pool = Spawner.Instance?.hitBloodEffect;
        if (pool is { IsInitialised: true } && pool.template is not null) pool.Get().Transform.Position = Transform.Position;
        hitEffectValue = 0f;
        _hitEffectElapsed = 0f;
        UpdateHitEffectBlend();
    }

    public void UpdateHitEffectBlend() => characterMeshRenderer?.SetFloat(hitEffectString, hitEffectValue);

    public void SetImmuneWithBomb()
    {
        isImmuneWithBomb = true;
        CancelInvoke(nameof(DisableImmuneWithBomb));
        Invoke(nameof(DisableImmuneWithBomb), BombImmunityTime);
    }

    public void DisableImmuneWithBomb() => isImmuneWithBomb = false;

    protected override void OnCollisionStay2D(Collision2D collision)
    {
        var p = player;
        if (!isAttackReady || isDied || p is null || !p.IsAlive || p.IsDied) return;
        if (collision.gameObject.Layer != p.GameObject.Layer) return;
        RunTally.Hurter = RunTally.HurtBoss;
        p.DealDamage((int)MathF.Ceiling(attackDamage.Value));
        isAttackReady = false;
        Invoke(nameof(MakeAttackReady), 1f / MathF.Max(attackSpeed.Value, 0.01f));
    }

    public void MakeAttackReady() => isAttackReady = true;

    // ---- skills and walking

    /// <summary>A skill state was entered: no other skill until this one has ended and cooled down.</summary>
    public virtual void CastSkill() => isReadyForSkill = false;

    /// <summary>A skill state was left: the next skill may be chosen one cool-down from now.</summary>
    public virtual void OnEndCastSkill()
    {
        CancelInvoke(nameof(MakeCastSkillReady));
        Invoke(nameof(MakeCastSkillReady), cd.Value);
    }

    public void MakeCastSkillReady() => isReadyForSkill = true;

    /// <summary>One frame's walk straight at the character.</summary>
    public virtual void MoveToPlayer()
    {
        var p = player;
        if (p is null) return;
        var here = Transform.Position;
        var to = p.Transform.Position - here;
        to.Z = 0f;
        float length = to.Length();
        var direction = length > 1e-5f ? to / length : Vector3.Zero;
        var next = here + direction * (Time.deltaTime * moveSpeed.Value);
        if (_rigidbody2D is not null) _rigidbody2D.MovePosition(new Vector2(next.X, next.Y));
        else Transform.Position = new Vector3(next.X, next.Y, here.Z);
        LookAtPlayer();
    }

    public virtual float GetDistanceToPlayer()
    {
        var p = player;
        if (p is null) return float.MaxValue;
        var a = Center;
        var b = p.Center;
        return Vector2.Distance(new Vector2(a.X, a.Y), new Vector2(b.X, b.Y));
    }

    /// <summary>Turns the model towards the character; equal x counts as the character being to the left.</summary>
    public virtual void LookAtPlayer()
    {
        var p = player;
        if (p is null) return;
        isFlip = !(p.Transform.Position.X > Transform.Position.X);
        if (characterMeshRenderer is not null) characterMeshRenderer.flipX = isFlip != artFacesLeft;
    }

    // ---- death

    public virtual void DoDie()
    {
        isDied = true;
        Log.Info($"Boss {Name} died after {_lifeTime:0.0} s of fight.");
        animator?.SetBool(IsDiedParameter, true);
        if (_collider is not null) _collider.Enabled = false;
        var at = Transform.Position;
        OnBossDieHandlers.Handlers?.Invoke(at);
        for (int i = 0; i < dropItems.Length; i++) dropItems[i]?.Drop();
        var pool = Spawner.Instance?.bossDieEffectPool;
        if (pool is { IsInitialised: true } && pool.template is not null) pool.Get().Transform.Position = Center;
        CancelInvoke(nameof(MakeCastSkillReady));
        Objects.Destroy(GameObject, DestroyDelay);
    }

    // ---- look: the art is one still tile, so the boss breathes, bobs as it walks and sinks as it dies

    protected override void Update()
    {
        float dt = Time.deltaTime;
        StepHitEffect(dt);
        // A boss pushed or leaping past the fences would leave a fight nobody can finish.
        if (!isDied && bossBarrier is not null && bossBarrier.IsAlive) bossBarrier.KeepInside(Transform, _rigidbody2D, BodyMargin);
        var model = modelTransform;
        if (model is null) return;
        _lifeTime += dt;
        if (isDied)
        {
            _deathTime += dt;
            float k = MathF.Min(_deathTime / DestroyDelay, 1f);
            if (characterMeshRenderer is not null) characterMeshRenderer.Alpha = 1f - k;
            model.LocalPosition = _modelRest + new Vector3(0f, -0.6f * k, 0f);
            return;
        }
        bool walking = animator is not null && animator.GetBool(IsMovingParameter);
        float bob = walking ? MathF.Abs(MathF.Sin(_lifeTime * 7f)) * 0.18f : MathF.Sin(_lifeTime * 2f) * 0.04f;
        model.LocalPosition = _modelRest + new Vector3(0f, bob, 0f);
    }

    private void StepHitEffect(float dt)
    {
        if (_hitEffectElapsed < 0f) return;
        _hitEffectElapsed += dt;
        float t = _hitEffectElapsed;
        if (t >= 2f * HitEffectHalf)
        {
            hitEffectValue = 0f;
            _hitEffectElapsed = -1f;
        }
        else hitEffectValue = t < HitEffectHalf ? HitEffectPeak * t / HitEffectHalf : HitEffectPeak * (2f * HitEffectHalf - t) / HitEffectHalf;
        UpdateHitEffectBlend();
    }

    // ---- shared helpers of the bosses' skills

    /// <summary>A danger marker from <paramref name="pool"/> at <paramref name="position"/>, of a size and a life.</summary>
    protected static DangerAreaBase? ShowDanger(Pool? pool, Vector3 position, float scale, float life)
    {
        if (pool is not { IsInitialised: true } || pool.template is null) return null;
        var body = pool.Get();
        body.Transform.Position = new Vector3(position.X, position.Y, 0f);
        body.Transform.LocalScale = new Vector3(scale, scale, scale);
        if (body is not DangerAreaBase marker) return null;
        marker.SetTimeLife(life);
        return marker;
    }

    /// <summary>Hurts the first collider of <paramref name="layer"/> within <paramref name="radius"/> of <paramref name="at"/>; false when there is none.</summary>
    protected static bool HurtFirstIn(Vector3 at, float radius, int layer, int damage)
    {
        var hit = Physics2D.OverlapCircle(new Vector2(at.X, at.Y), radius, layer);
        if (hit is null) return false;
        RunTally.Hurter = RunTally.HurtBoss;
        hit.GetComponent<IDamageable>()?.DealDamage(damage);
        return true;
    }
}
