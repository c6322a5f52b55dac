/*
 * Flight, damage and return to the pool for what mini-bosses throw or leave on the ground. Init
 * readies a reused copy; SetData, where there is one, then gives it its numbers, and in the kinds
 * that fly to a point it reads the current position, so the copy must be placed first. A timer, a
 * tween, Update or a hit ends the use through DestroyByPool, which goes through
 * MiniBossPools.Release. Target layers come in two forms: the puddle and the flame use a bit mask,
 * the snowball and the log a layer number.
 */
using System.Numerics;
using GlimmerVigil.Core;
using GlimmerVigil.Host;
using GlimmerVigil.Host.Tweening;
using GlimmerVigil.Player;
using GlimmerVigil.Skills;
using GlimmerVigil.Spawning;

namespace GlimmerVigil.Enemies;

// What the mini-bosses throw and leave behind. Every one is pooled and goes back to its own pool
// of the spawner, only while it is out.

internal static class MiniBossPools
{
    public static void Release(Poolable obj, Pool? pool)
    {
        // A copy that is already switched off is ignored, so two endings of one use, such as a
        // timer and a hit, cannot put it in the pool twice.
        if (!obj.GameObject.ActiveSelf) return;
        if (pool is { IsInitialised: true }) pool.Release(obj);
        else obj.GameObject.SetActive(false);
    }
}

/// <summary>A toxic ball that flies to a point and bursts into a puddle there (or after 1 s on its way).</summary>
public sealed class MBS002Skill1Bullet : Poolable
{
    public const float Life = 1f;
    public const float PuddleLife = 5f;
    public const float ArriveDistance = 0.1f;

    public float moveSpeed = 10f;
    public int damage = 5;
    public Vector3 targetPoint;
    public int targetLayer;
    public float distanceToTarget;

    /// <summary>
    /// Set by the first burst, so arrival and the timer cannot leave two puddles in one flight.
    /// </summary>
    private bool _burst;

    public override void Init()
    {
        _burst = false;
        // The life counts from Init, not SetData. At speed 10 the ball covers about 10 units
        // before it bursts short of a farther target.
        Invoke(nameof(Burst), Life);
    }

    /// <summary>
    /// The layer value is only carried along for the puddle, which uses it as the mask of its
    /// overlap query, so pass a mask here despite the parameter's name.
    /// </summary>
    public void SetData(float moveSpeed, int damage, Vector3 targetPoint, int targetLayerIndex)
    {
        this.moveSpeed = moveSpeed;
        this.damage = damage;
        this.targetPoint = new Vector3(targetPoint.X, targetPoint.Y, 0f);
        targetLayer = targetLayerIndex;
        // The vector runs from the target to the ball, so the ball's up axis points backwards
        // along its flight.
        Transform.Rotation = SkillBodies.UpTowards(Transform.Position - this.targetPoint);
        distanceToTarget = Vector2.Distance(Transform.Position2, new Vector2(targetPoint.X, targetPoint.Y));
    }

    protected override void Update()
    {
        if (_burst) return;
        var here = Transform.Position;
        var to = new Vector3(targetPoint.X, targetPoint.Y, here.Z);
        float step = moveSpeed * Time.deltaTime;
        var offset = to - here;
        float d = offset.Length();
        // Lands exactly on the target when the step would reach or pass it: at speed 10 and a 0.02
        // s frame the step is 0.2, so a ball 0.15 away snaps there. The second test keeps the
        // division away from a near-zero length.
        Transform.Position = d <= step || d < 1e-6f ? to : here + offset / d * step;
        distanceToTarget = Vector2.Distance(Transform.Position2, new Vector2(targetPoint.X, targetPoint.Y));
        if (distanceToTarget < ArriveDistance) Burst();
    }

    /// <summary>Leaves the puddle where the ball is and goes back to its pool; only once per flight.</summary>
    public void Burst()
    {
        if (_burst || !GameObject.ActiveSelf) return;
        _burst = true;
        CancelInvoke(nameof(Burst));
        var pool = Spawner.Instance?.enemyMBS002Skill1ToxicPuddlePool;
        // Without a ready puddle pool the ball leaves nothing behind but still goes back to its
        // own pool.
        if (pool is { IsInitialised: true } && pool.template is not null && pool.Get() is MBS002Skill1ToxicPuddle puddle)
        {
            var at = Transform.Position;
            puddle.Transform.Position = new Vector3(at.X, at.Y, 0f);
            puddle.SetData(damage, PuddleLife, targetLayer);
            // Init puts the scale back to defaultScale, so the puddle's size has to be set after
            // it is taken from the pool.
            puddle.Transform.LocalScale = new Vector3(2f, 2f, 2f);
        }
        DestroyByPool();
    }

    public void DestroyByPool() => MiniBossPools.Release(this, Spawner.Instance?.enemyMBS002Skill1BulletPool);
}

/// <summary>A pool of poison on the ground: everything of its target layer inside takes damage every half second.</summary>
public sealed class MBS002Skill1ToxicPuddle : Poolable
{
    public int damage;
    public float timeLife;
    public int targetLayer;
    public float coolDownDealDamageTime = 0.5f;
    public CircleCollider2D? _collider;
    public Vector3 defaultScale = Vector3.One;

    /// <summary>
    /// Reused by each tick to avoid allocating; its length caps a tick at eight colliders.
    /// </summary>
    private readonly Collider2D[] _hits = new Collider2D[8];

    public override void Init() => Transform.LocalScale = defaultScale;

    public void SetData(int damage, float timeLife, int targetLayer)
    {
        this.damage = damage;
        this.timeLife = timeLife;
        this.targetLayer = targetLayer;
        // Clears timers from an earlier call, so a second SetData restarts the life and does not
        // run two damage loops at once.
        CancelInvoke();
        Invoke(nameof(DestroyByPool), timeLife);
        // The first tick has no delay. With a life of 5 s and a tick every 0.5 s, something that
        // stays inside is hurt about ten times.
        InvokeRepeating(nameof(DealDamageLoop), 0f, coolDownDealDamageTime);
    }

    /// <summary>Hurts what stands in the circle of the collider's own radius (the puddle's scale does not widen it).</summary>
    public void DealDamageLoop()
    {
        var c = _collider;
        if (c is null) return;
        int n = Physics2D.OverlapCircleNonAlloc(c.bounds.Center, c.radius, _hits, targetLayer);
        for (int i = 0; i < n; i++)
        {
            RunTally.Hurter = RunTally.HurtMiniBoss;
            MiniBossBase.DamageableOf(_hits[i])?.DealDamage(damage);
            // Drops the reference so a pooled puddle does not hold on to colliders it once hit.
            _hits[i] = null!;
        }
    }

    public void DestroyByPool()
    {
        CancelInvoke(nameof(DealDamageLoop));
        MiniBossPools.Release(this, Spawner.Instance?.enemyMBS002Skill1ToxicPuddlePool);
    }
}

/// <summary>The dust of MBS003's slam; goes back once its particles have played.</summary>
public sealed class MBS003_Skill_Effect : Poolable
{
    public ParticleSystem? effect;

    public override void Init()
    {
        // Used when there is no particle system, so the copy still finds its way back to the pool.
        float life = 1f;
        if (effect is not null)
        {
            effect.Stop(true);
            effect.Play();
            life = effect.duration;
        }
        Invoke(nameof(DestroyByPool), life);
    }

    public void DestroyByPool() => MiniBossPools.Release(this, Spawner.Instance?.enemyMBS003SkillEffectPool);
}

/// <summary>One flame of MBS005's fan: grows as it flies along its right axis and dies out after 0.6 s.</summary>
public sealed class MBS005_Fire : Poolable
{
    public const float Life = 0.6f;

    public int damage;
    public int targetLayer;
    public float moveSpeed;

    public override void Init()
    {
        // Ends any growth left from the last use, which would otherwise write the scale alongside
        // the new one. Full size comes at 0.5 s, 0.1 s before the flame dies.
        Transform.DOKill();
        Transform.LocalScale = new Vector3(0.5f, 0.5f, 1f);
        Transform.DOScale(new Vector3(1.5f, 1.5f, 1f), 0.5f);
        Invoke(nameof(DestroyByPool), Life);
    }

    public void SetData(int damage, int targetLayer, float moveSpeed)
    {
        this.damage = damage;
        this.targetLayer = targetLayer;
        this.moveSpeed = moveSpeed;
    }

    protected override void Update()
    {
        // Rotation is in degrees and is read each frame, so the thrower aims a flame by turning
        // it: 90 sends it straight up. At speed 10 it reaches about 6 units.
        float r = Transform.Rotation * (MathF.PI / 180f);
        Transform.Position += new Vector3(MathF.Cos(r), MathF.Sin(r), 0f) * (moveSpeed * Time.deltaTime);
    }

    protected override void OnTriggerEnter2D(Collider2D other)
    {
        // The layer is tested against a bit mask: layer 6 passes when the mask contains 64. The
        // flame is not released on a hit and can go on to hurt others.
        if (!MiniBossBase.InMask(other.GameObject.Layer, targetLayer)) return;
        RunTally.Hurter = RunTally.HurtMiniBoss;
        MiniBossBase.DamageableOf(other)?.DealDamage(damage);
    }

    public void DestroyByPool()
    {
        Transform.DOKill();
        MiniBossPools.Release(this, Spawner.Instance?.enemyMBS005FirePool);
    }
}

/// <summary>MBS007's blade: 1 s out to 3 units past the character, 1 s back to its thrower, cutting both ways.</summary>
public sealed class MBS007Bullet : Poolable
{
    public const float Overshoot = 3f;
    public const float LegTime = 1f;
    public const float SpinDegreesPerSecond = 900f;

    public Vector3 moveDirection;
    public PlayerBase? player;
    public EnemyBase? caster;
    public int damage;

    /// <summary>The spinning figure (the body itself keeps still so the hit circle stays put).</summary>
    public Transform? figure;

    /// <summary>
    /// Ends of the current leg; the turn at the far end replaces both.
    /// </summary>
    private Vector3 _from, _to;
    private float _time;
    private bool _returning;
    /// <summary>
    /// False between Init and SetData, so a reused blade neither moves along its old path nor cuts.
    /// </summary>
    private bool _flying;

    public override void Init()
    {
        _flying = false;
        _returning = false;
        _time = 0f;
    }

    public void SetData(PlayerBase player, EnemyBase caster, int damage)
    {
        this.player = player;
        this.caster = caster;
        this.damage = damage;
        var here = Transform.Position;
        _from = new Vector3(here.X, here.Y, 0f);
        var aim = player.Transform.Position;
        moveDirection = SkillBodies.Normalised(aim - _from);
        // The end point is fixed at the throw. From (0,0) with the character at (4,0) it is (7,0),
        // and since a leg takes 1 s at any length, farther throws fly faster.
        _to = new Vector3(aim.X, aim.Y, 0f) + moveDirection * Overshoot;
        _time = 0f;
        _returning = false;
        _flying = true;
    }

    protected override void Update()
    {
        if (!_flying) return;
        float dt = Time.deltaTime;
        if (figure is not null) figure.LocalRotation += SpinDegreesPerSecond * dt;
        _time += dt;
        if (!_returning && _time >= LegTime)
        {
            _returning = true;
            // Keeps the time past the turn: at 1.02 s the way back starts at 0.02, so the whole
            // flight stays at 2 s.
            _time -= LegTime;
            _from = _to;
            // The thrower's place is read once, at the turn, and later moves are not followed. If
            // the thrower is gone, _from is already the far end, so the blade hangs there for the
            // second leg and is then released.
            var back = caster is not null && caster.IsAlive ? caster.Transform.Position : _from;
            _to = new Vector3(back.X, back.Y, 0f);
        }
        float k = MathF.Min(_time / LegTime, 1f);
        Transform.Position = Vector3.Lerp(_from, _to, k);
        if (_returning && k >= 1f) DestroyByPool();
    }

    protected override void OnTriggerEnter2D(Collider2D other)
    {
        var p = player;
        // Only colliders on the character's own layer are cut, and the blade flies on afterwards.
        if (!_flying || p is null || !p.IsAlive || other.GameObject.Layer != p.GameObject.Layer) return;
        RunTally.Hurter = RunTally.HurtMiniBoss;
        MiniBossBase.DamageableOf(other)?.DealDamage(damage);
    }

    public void DestroyByPool()
    {
        _flying = false;
        MiniBossPools.Release(this, Spawner.Instance?.enemyMBS007BulletPool);
    }
}

/// <summary>A snowball lobbed at a point: it hurts the first thing of its target layer it meets and is gone.</summary>
public sealed class MBS008_SnowBall : Poolable
{
    public int targetLayerIndex;
    public int damage;

    /// <summary>
    /// Made once in Awake so that a throw does not allocate a new delegate.
    /// </summary>
    private Action? _arrived;

    protected override void Awake() => _arrived = DestroyByPool;

    public override void Init() => Transform.DOKill();

    public void SetData(int damage, Vector3 targetPosition, float moveSpeed, int playerLayerIndex)
    {
        this.damage = damage;
        targetLayerIndex = playerLayerIndex;
        var to = new Vector3(targetPosition.X, targetPosition.Y, 0f);
        float distance = Vector3.Distance(Transform.Position, to);
        // Gives constant speed: 5 units at speed 10 take 0.5 s. A speed of zero or less would
        // break the division, so the flight then takes 1 s.
        float seconds = moveSpeed > 0f ? distance / moveSpeed : 1f;
        Transform.DOKill();
        Transform.DOMove(to, seconds).OnComplete(_arrived);
    }

    protected override void OnTriggerEnter2D(Collider2D other)
    {
        // Compares a layer number, not a mask. The active check lets only the first of several
        // contacts in one step do damage, since that one releases the ball.
        if (other.GameObject.Layer != targetLayerIndex || !GameObject.ActiveSelf) return;
        RunTally.Hurter = RunTally.HurtMiniBoss;
        MiniBossBase.DamageableOf(other)?.DealDamage(damage);
        DestroyByPool();
    }

    public void DestroyByPool()
    {
        // After a hit in mid-flight the move is still running; left alone, it would drag the
        // reused copy along and release it on completion.
        Transform.DOKill();
        MiniBossPools.Release(this, Spawner.Instance?.enemyMBS008SnowBallPool);
    }
}

/// <summary>MBS010's log: rolls 10 units along its throw, hurting everything of its target layer it passes through.</summary>
public sealed class MBS010_WoodLog : Poolable
{
    public const float Distance = 10f;
    public const float SpinDegreesPerSecond = 540f;

    public int damage;
    public int targetLayerIndex;
    public Vector3 targetPoint;

    /// <summary>The turning figure.</summary>
    public Transform? figure;

    private Action? _arrived;

    protected override void Awake() => _arrived = DestroyByPool;

    public override void Init() => Transform.DOKill();

    public void SetData(int damage, int targetLayerIndex, float moveSpeed, Vector3 direction)
    {
        this.damage = damage;
        this.targetLayerIndex = targetLayerIndex;
        var here = Transform.Position;
        // Only the direction's angle counts, not its length: from (1,2) with (0,3) the end point
        // is (1,12).
        targetPoint = new Vector3(here.X, here.Y, 0f) + SkillBodies.Normalised(direction) * Distance;
        float seconds = moveSpeed > 0f ? Distance / moveSpeed : 1f;
        Transform.DOKill();
        Transform.DOMove(targetPoint, seconds).OnComplete(_arrived);
    }

    protected override void Update()
    {
        // Subtracting turns the figure clockwise, one and a half turns a second, whichever way the
        // log rolls.
        if (figure is not null) figure.LocalRotation -= SpinDegreesPerSecond * Time.deltaTime;
    }

    protected override void OnTriggerEnter2D(Collider2D other)
    {
        // A hit does not stop the log; its roll ends when the move completes.
        if (other.GameObject.Layer != targetLayerIndex) return;
        RunTally.Hurter = RunTally.HurtMiniBoss;
        MiniBossBase.DamageableOf(other)?.DealDamage(damage);
    }

    public void DestroyByPool()
    {
        Transform.DOKill();
        MiniBossPools.Release(this, Spawner.Instance?.enemyMBS010WoodLogPool);
    }
}
