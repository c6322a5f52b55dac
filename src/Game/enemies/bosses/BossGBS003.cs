using System.Numerics;
using GlimmerVigil.Core;
using GlimmerVigil.Host;
using GlimmerVigil.Host.Animation;
using GlimmerVigil.Skills;
using GlimmerVigil.Spawning;
using GlimmerVigil.World;

namespace GlimmerVigil.Enemies;

/// <summary>
/// The cyclops. Leap: a gold ring marks where it will land (towards the character, at most 10
/// units off), half a second later it flies there in one second and crushes everything within 3
/// units as it lands; it leaps twice and then sweeps its eye's laser over the character. Summons: four
/// marks in a cross round the character, and a second later four brutes stand on them.
/// </summary>
public sealed class BossGBS003 : BossBase
{
    public const string Skill1CountParameter = "skill1_count";
    public const float Skill1MaxLeap = 10f;
    /// <summary>A marker's scale is the radius it warns of: the ring shows exactly the crushed ground.</summary>
    public const float Skill1MarkerScale = Skill1HitRadius;
    public const float Skill1MarkerLife = 1.5f;
    public const float Skill1MoveDelay = 0.5f;
    public const float Skill1MoveTime = 1f;
    public const float Skill1HitRadius = 3f;
    public const float Skill2Offset = 2.5f;
    public const float Skill2MarkerScale = 0.5f;
    public const float Skill2SummonDelay = 1f;

    /// <summary>The laser of skill 3; its own settings say how often shots leave and what they do.</summary>
    public BulletPatternEmitter? laserFire;
    public Vector3 skill1TargetPoint;
    public readonly Vector3[] skill2SummonPositions = new Vector3[4];
    public DangerAreaBase? tempDangerArea;
    public Vector3 skill2TempVector;

    // The leap in flight (elapsed below 0: none).
    private Vector3 _leapFrom, _leapTo;
    private float _leapElapsed = -1f;
    private readonly Collider2D[] _hits = new Collider2D[8];

    public bool IsLeaping => _leapElapsed >= 0f;

    protected override void Start()
    {
        base.Start();
        if (laserFire is not null)
        {
            laserFire.pool = Spawner.Instance?.gb003_Skill3_Laser_Pool;
            laserFire.owner = this;
            laserFire.target = player?.Transform;
            laserFire.targetLayer = playerLayer;
            laserFire.damage = (int)MathF.Ceiling(skill3Damage.Value);
        }
    }

    // ---- skill 1: leap

    public void Skill1Start()
    {
        if (_collider is not null) _collider.isTrigger = true;
        var here = Transform.Position;
        var p = player;
        var to = p is not null ? p.Transform.Position - here : Vector3.Zero;
        to.Z = 0f;
        float distance = to.Length();
        var direction = distance > 1e-5f ? to / distance : Vector3.Zero;
        skill1TargetPoint = here + direction * MathF.Min(distance, Skill1MaxLeap);
        skill1TargetPoint.Z = 0f;
        Skill1Warning(skill1TargetPoint);
        LookAtPlayer();
        Invoke(nameof(Skill1MoveToPlayer), Skill1MoveDelay);
    }

    public void Skill1Warning(Vector3 position) =>
        tempDangerArea = ShowDanger(Spawner.Instance?.dangerArea3, position, Skill1MarkerScale, Skill1MarkerLife);

    /// <summary>Flies to one unit above the landing point in a second.</summary>
    public void Skill1MoveToPlayer()
    {
        if (isDied) return;
        _leapFrom = Transform.Position;
        _leapTo = skill1TargetPoint + new Vector3(0f, 1f, _leapFrom.Z);
        _leapElapsed = 0f;
    }

    private void StepLeap(float dt)
    {
        if (_leapElapsed < 0f) return;
        _leapElapsed = MathF.Min(_leapElapsed + dt, Skill1MoveTime);
        float k = _leapElapsed / Skill1MoveTime;
        var at = Vector3.Lerp(_leapFrom, _leapTo, k);
        if (_rigidbody2D is not null) _rigidbody2D.MovePosition(new Vector2(at.X, at.Y));
        else Transform.Position = at;
        // The body is drawn high in the middle of the flight.
        if (modelTransform is not null) modelTransform.LocalPosition += new Vector3(0f, MathF.Sin(k * MathF.PI) * 2.2f, 0f);
        if (_leapElapsed >= Skill1MoveTime) _leapElapsed = -1f;
    }

    public void Skill1DealDamage()
    {
        if (isDied) return;
        var c = Center;
        int n = Physics2D.OverlapCircleNonAlloc(new Vector2(c.X, c.Y), Skill1HitRadius, _hits, playerLayer);
        int damage = (int)MathF.Ceiling(skill1Damage.Value);
        RunTally.Hurter = RunTally.HurtBoss;
        for (int i = 0; i < n; i++) _hits[i].GetComponent<IDamageable>()?.DealDamage(damage);
        CameraShakeOnLanding();
    }

    private static void CameraShakeOnLanding() => CameraShake.Instance?.ShakeCamera(0.4f, 0.25f);

    public void Skill1End()
    {
        _leapElapsed = -1f;
        if (_collider is not null) _collider.isTrigger = false;
    }

    // ---- skill 2: summon in a cross

    public void StartSkill2()
    {
        var p = player;
        if (p is null) return;
        var d = Rng.insideUnitCircle;
        float length = d.Length();
        d = length < 1e-5f ? Vector2.Zero : d / length;
        skill2TempVector = new Vector3(d * Skill2Offset, 0f);
        var centre = p.Transform.Position;
        var pool = Spawner.Instance?.dangerArea;
        var o = skill2TempVector;
        for (int i = 0; i < skill2SummonPositions.Length; i++)
        {
            // 0°, 90°, 180°, 270° about the screen normal.
            skill2SummonPositions[i] = new Vector3(centre.X + o.X, centre.Y + o.Y, 0f);
            tempDangerArea = ShowDanger(pool, skill2SummonPositions[i], Skill2MarkerScale, Skill2SummonDelay);
            o = new Vector3(-o.Y, o.X, 0f);
        }
        Invoke(nameof(Skill2SpawnCreep), Skill2SummonDelay);
    }

    public void Skill2SpawnCreep()
    {
        if (isDied) return;
        var pool = Spawner.Instance?.enemySCR005Pool;
        if (pool is not { IsInitialised: true } || pool.template is null) return;
        for (int i = 0; i < skill2SummonPositions.Length; i++) pool.Get().Transform.Position = skill2SummonPositions[i];
    }

    // ---- skill 3: laser

    public void Skill3Fire() => laserFire?.Fire();

    // ---- frame and death

    protected override void Update()
    {
        base.Update();
        StepLeap(Time.deltaTime);
    }

    public override void DoDie()
    {
        // A leap not yet taken and brutes not yet standing die with the cyclops.
        CancelInvoke(nameof(Skill1MoveToPlayer));
        CancelInvoke(nameof(Skill2SpawnCreep));
        _leapElapsed = -1f;
        laserFire?.StopCharge();
        base.DoDie();
    }
}

/// <summary>
/// A bullet-pattern emitter: asked every frame to fire, it first charges for a moment (its glow
/// is the warning), then lets a shot go every <see cref="interval"/> seconds towards its target,
/// the aim swinging <see cref="sweepDegrees"/> either side of it. A pause in the requests starts
/// a fresh charge next time.
/// </summary>
public sealed class BulletPatternEmitter : Component
{
    /// <summary>Seconds without a request after which the next one begins a new charge.</summary>
    public const float RequestGap = 0.25f;

    public float chargeTime = 0.7f;
    public float interval = 0.1f;
    public float sweepDegrees = 28f;
    public float sweepPeriod = 1.6f;
    public float shotSpeed = 11f;
    public float shotLife = 1.8f;
    public int damage = 1;
    public int targetLayer;
    public Pool? pool;
    public Transform? target;
    public BossBase? owner;

    /// <summary>Shown and grown while charging.</summary>
    public SpriteRenderer? chargeGlow;

    private float _lastRequest = float.NegativeInfinity;
    private float _burstStart;
    private float _nextShot;
    public int shotsFired;

    public bool IsCharging => Time.time - _lastRequest <= RequestGap && Time.time - _burstStart < chargeTime;

    /// <summary>One request: a shot leaves if the charge is done and the interval has passed.</summary>
    public void Fire()
    {
        float now = Time.time;
        if (now - _lastRequest > RequestGap)
        {
            _burstStart = now;
            _nextShot = now + chargeTime;
        }
        _lastRequest = now;
        if (now < _nextShot) return;
        _nextShot += interval;
        if (_nextShot < now) _nextShot = now + interval;
        Emit(now - _burstStart - chargeTime);
    }

    private void Emit(float firingFor)
    {
        var shot = SkillBodies.Take<BossGBS003_Skill3_Laser>(pool);
        if (shot is null) return;
        var from = Transform.Position;
        float angle = 0f;
        if (target is not null)
        {
            var to = target.Position - from;
            angle = MathF.Atan2(to.Y, to.X) * (180f / MathF.PI);
        }
        angle += sweepDegrees * MathF.Sin(firingFor * (2f * MathF.PI / MathF.Max(sweepPeriod, 0.01f)));
        shot.Transform.Position = new Vector3(from.X, from.Y, 0f);
        shot.SetData(damage, targetLayer, angle, shotSpeed, shotLife, owner, pool);
        shotsFired++;
    }

    public void StopCharge()
    {
        _lastRequest = float.NegativeInfinity;
        if (chargeGlow is not null) chargeGlow.Enabled = false;
    }

    protected override void Update()
    {
        var glow = chargeGlow;
        if (glow is null) return;
        bool requested = Time.time - _lastRequest <= RequestGap;
        bool show = requested && (owner is null || !owner.IsDied);
        if (glow.Enabled != show) glow.Enabled = show;
        if (!show) return;
        float k = MathF.Min((Time.time - _burstStart) / MathF.Max(chargeTime, 0.01f), 1f);
        float pulse = 1f + 0.12f * MathF.Sin(Time.time * 30f);
        float s = (0.4f + 0.9f * k) * pulse;
        glow.Transform.LocalScale = new Vector3(s, s, 1f);
    }
}

/// <summary>One shot of the cyclops's laser: straight and fast, it burns what it touches once and goes on.</summary>
public sealed class BossGBS003_Skill3_Laser : BossShot
{
    private Vector3 _velocity;
    private float _life, _age;
    private BossBase? _owner;
    private Pool? _home;

    public override void Init() => _age = 0f;

    public void SetData(int damage, int targetLayer, float angle, float speed, float life, BossBase? owner, Pool? home)
    {
        this.damage = damage;
        this.targetLayer = targetLayer;
        float rad = angle * (MathF.PI / 180f);
        _velocity = new Vector3(MathF.Cos(rad), MathF.Sin(rad), 0f) * speed;
        Transform.Rotation = angle;
        _life = life;
        _age = 0f;
        _owner = owner;
        _home = home;
    }

    protected override void Update()
    {
        float dt = Time.deltaTime;
        _age += dt;
        if (_age >= _life || (_owner is not null && (_owner.IsDied || !_owner.IsAlive)))
        {
            DestroyByPool();
            return;
        }
        Transform.Position += _velocity * dt;
    }

    public void DestroyByPool()
    {
        if (!GameObject.ActiveSelf) return;
        _owner = null;
        SkillBodies.Release(_home ?? Spawner.Instance?.gb003_Skill3_Laser_Pool, this);
    }
}

// ---- the cyclops's states

public sealed class BossGBS003_Idle : BossIdleState
{
    /// <summary>Leap or summon; the laser only follows the leaps.</summary>
    protected override int ChoiceUpperBound => 3;

    public override void OnStateEnter(Animator animator, AnimatorStateInfo stateInfo)
    {
        base.OnStateEnter(animator, stateInfo);
        animator.SetInteger(BossGBS003.Skill1CountParameter, 0);
    }
}

public sealed class BossGBS003_Run : BossRunState { }

/// <summary>A leap: leaving it deals the landing's damage, and the landing state after it ends the cast at its mark.</summary>
public sealed class BossGBS003_Skill1_Start : BossTimedState<BossGBS003>
{
    public string skill1CountString = BossGBS003.Skill1CountParameter;

    public override void OnStateEnter(Animator animator, AnimatorStateInfo stateInfo)
    {
        base.OnStateEnter(animator, stateInfo);
        if (boss is null || boss.IsDied) return;
        animator.SetInteger(skill1CountString, animator.GetInteger(skill1CountString) + 1);
    }

    protected override void Enter(BossGBS003 boss)
    {
        boss.CastSkill();
        boss.Skill1Start();
    }

    protected override void Exit(BossGBS003 boss) => boss.Skill1DealDamage();
}

public sealed class BossGBS003_Skill1_End : BossTimedState<BossGBS003>
{
    protected override float Mark => 0.9f;

    public override void OnStateUpdate(Animator animator, AnimatorStateInfo stateInfo)
    {
        var b = boss;
        if (b is null || b.IsDied || !isFirst || stateInfo.normalizedTime <= Mark) return;
        isFirst = false;
        if (animator.GetInteger(BossGBS003.Skill1CountParameter) > 0) b.OnEndCastSkill();
    }

    protected override void Exit(BossGBS003 boss) => boss.Skill1End();
}

/// <summary>The summons: the cast ends with them, at the mark, not when the pose is over.</summary>
public sealed class BossGBS003_Skill2 : BossTimedState<BossGBS003>
{
    protected override float Mark => 0.9f;
    protected override void Enter(BossGBS003 boss) => boss.CastSkill();
    protected override void Act(BossGBS003 boss)
    {
        boss.StartSkill2();
        boss.OnEndCastSkill();
    }
}

/// <summary>The laser sweep fires on every frame of the state rather than at a mark.</summary>
public sealed class BossGBS003_Skill3() : BossCastState<BossGBS003>(start: b => b.LookAtPlayer())
{
    public override void OnStateUpdate(Animator animator, AnimatorStateInfo stateInfo)
    {
        if (boss is { IsDied: false } b) b.Skill3Fire();
    }
}
