/*
 * Runs the special attacks of the mini-bosses as chains of timed steps. StartSkill opens a cast,
 * and callbacks queued by name with Invoke, or handed to the aiming sequence, carry out the later
 * steps such as a throw, a dash or a slam. MakeSkill1FinishCasting is where a kind puts back what
 * its cast changed. The casting and death flags inherited from the base decide along the way
 * whether touch hurts and whether a dash may still start. Projectiles are drawn from the spawner's
 * pools, placed at the boss and then launched with SetData. The bosses are pooled too, so Init has
 * to clear whatever an earlier life left running.
 */
using GlimmerVigil.Core;
using System.Numerics;
using GlimmerVigil.Host;
using GlimmerVigil.Host.Tweening;
using GlimmerVigil.Skills;
using GlimmerVigil.Spawning;

namespace GlimmerVigil.Enemies;

// The ten mini-boss kinds. Each names its pool and adds its special attack to the shared
// chase-and-cast cycle; the look and the numbers come from its template and the mini-boss data.

/// <summary>Stamps in place: while it casts it plays its attack and does not hurt by touch.</summary>
public sealed class EnemyMBS001 : MiniBossBase
{
    public override void DestroyByPool() => ReleaseToPool(Spawner.Instance?.enemyMBS001Pool);

    public override void StartSkill()
    {
        // Looped rather than played once, so the stamping goes on for as long as the cast lasts.
        if (!isDied) PlayLoop(skillAnimationName);
    }

    protected override void OnCollisionStay2D(Collision2D collision)
    {
        if (!isSkillCasting) base.OnCollisionStay2D(collision);
    }
}

/// <summary>Spits a toxic ball at where the character stands; it bursts into a puddle that hurts for a while.</summary>
public sealed class EnemyMBS002 : MiniBossBase
{
    public override void DestroyByPool() => ReleaseToPool(Spawner.Instance?.enemyMBS002Pool);

    public override void StartSkill()
    {
        PlayOnce(skillAnimationName);
        var p = player;
        var pool = Spawner.Instance?.enemyMBS002Skill1BulletPool;
        // Without a character or a ready pool the cast simply passes with no ball.
        if (p is null || pool is not { IsInitialised: true } || pool.template is null) return;
        if (pool.Get() is not MBS002Skill1Bullet bullet) return;
        bullet.Transform.Position = Transform.Position;
        // The target is a copy of the character's position at this moment, so the ball does not
        // follow later movement.
        bullet.SetData(skillBulletSpeed, skill1Damage, p.Transform.Position, skill1TargetLayer);
    }
}

/// <summary>Marks the ground around itself and slams it 0.75 s later: the character inside is hurt.</summary>
public sealed class EnemyMBS003 : MiniBossBase
{
    public const float BlastRadius = 3f;
    public const float BlastDelay = 0.75f;

    public int playerLayer;

    /// <summary>Our own ring of the blast's reach, grown over the wait (drawn whether or not a marker pool serves).</summary>
    public Transform? blastRing;

    /// <summary>
    /// One slot is enough: a slam hurts at most one collider, and reusing the array avoids an
    /// allocation per slam.
    /// </summary>
    private readonly Collider2D[] _hits = new Collider2D[1];

    public override void DestroyByPool() => ReleaseToPool(Spawner.Instance?.enemyMBS003Pool);

    public override void Init()
    {
        // A body taken from the pool may still carry a ring that was growing when it went back, so
        // the tween is ended and the ring hidden before the new life begins.
        HideRing();
        base.Init();
    }

    public override void StartSkill()
    {
        PlayOnce(skillAnimationName);
        var marker = Spawner.Instance?.dangerArea3;
        if (marker is { IsInitialised: true } && marker.template is not null)
        {
            var area = marker.Get();
            area.Transform.Position = Transform.Position;
            area.Transform.LocalScale = Vector3.Zero;
            area.Transform.DOScale(new Vector3(BlastRadius), 1f);
            // The marker is pooled: a release still pending from an earlier use would otherwise
            // take it away before this blast.
            area.CancelInvoke("DestroyByPool");
            area.Invoke("DestroyByPool", BlastDelay);
        }
        if (blastRing is not null)
        {
            blastRing.GameObject.SetActive(true);
            // Ends any growth still running, so that two tweens do not fight over the scale once
            // it is set back to 0.2.
            blastRing.DOKill();
            blastRing.LocalScale = new Vector3(0.2f, 0.2f, 1f);
            blastRing.DOScale(new Vector3(BlastRadius, BlastRadius, 1f), BlastDelay);
        }
        // The slam reads the boss's position again when it fires, so the body is stopped below to
        // keep the blast where the marker and ring announced it.
        Invoke(nameof(DealDamage), BlastDelay);
        if (_rigidbody2D is not null)
        {
            _rigidbody2D.velocity = Vector2.Zero;
            _rigidbody2D.isKinematic = true;
        }
    }

    /// <summary>The slam: the first character-layer collider within the blast takes the attack's damage.</summary>
    public void DealDamage()
    {
        HideRing();
        var effects = Spawner.Instance?.enemyMBS003SkillEffectPool;
        if (effects is { IsInitialised: true } && effects.template is not null)
            effects.Get().Transform.Position = Transform.Position;
        var at = Transform.Position;
        int n = Physics2D.OverlapCircleNonAlloc(new Vector2(at.X, at.Y), BlastRadius, _hits, playerLayer);
        // Set before the damage is dealt, so the hit is already attributed to a mini-boss when the
        // character takes it.
        RunTally.Hurter = RunTally.HurtMiniBoss;
        if (n > 0) DamageableOf(_hits[0])?.DealDamage(skill1Damage);
        // Drops the reference so the buffer does not keep a collider alive between slams.
        _hits[0] = null!;
    }

    private void HideRing()
    {
        if (blastRing is null) return;
        blastRing.DOKill();
        blastRing.GameObject.SetActive(false);
    }
}

/// <summary>Draws an aim line at the character, then dashes along it; a dash hurts at most once.</summary>
public sealed class EnemyMBS004 : MiniBossBase
{
    public const float DashDistance = 5f;
    public const float DashTime = 0.5f;

    public bool skill1HitPlayer;
    public Transform? aimTranform;
    public Vector3 defaultAimTranformScale = new(2f, 0f, 2f);
    /// <summary>Layers that stop a dash.</summary>
    public int dashObstacleFilter;
    public Vector3 lastPosition;
    public Vector3 targetPoint;
    public Collider2D[] hitColliders = new Collider2D[1];
    public Collider2D? enemyBoundCollider;

    /// <summary>
    /// Made once in Awake and reused, so a dash does not allocate a new delegate for its update
    /// callback.
    /// </summary>
    private Action? _clamp;

    protected override void Awake() => _clamp = ClampDashPosition;

    public override void DestroyByPool() => ReleaseToPool(Spawner.Instance?.enemyMBS004Pool);

    public override void Init()
    {
        StopBody();
        _rigidbody2D?.DOKill();
        HideAim(aimTranform);
        base.Init();
        if (skeletonAnimation is not null) skeletonAnimation.timeScale = 0.5f;
        // A boss that died in mid-dash keeps trigger colliders, because the end of the cast skips
        // this step for the dead; the next life has to make them solid again.
        SetSolid(true);
    }

    public override void StartSkill()
    {
        PlayOnce(idleAnimationName);
        // Cleared once per cast; OnTriggerEnter2D sets it on the first hit, which is what limits a
        // dash to one hurt.
        skill1HitPlayer = false;
        // Only the aiming starts here. The sequence is given the name of EndAim, which hides the
        // line and calls DashToPlayer.
        AimPlayerSequence(aimTranform, defaultAimTranformScale, nameof(EndAim));
    }

    public void EndAim()
    {
        HideAim(aimTranform);
        DashToPlayer();
    }

    public void DashToPlayer()
    {
        // Death may come while the aim line is still out, so it is checked again before the body
        // is moved.
        if (isDied || _rigidbody2D is null) return;
        if (skeletonAnimation is not null) skeletonAnimation.timeScale = 1f;
        // As triggers the colliders pass through the character instead of pushing it, and the
        // contact arrives in OnTriggerEnter2D rather than as a collision.
        SetSolid(false);
        PlayOnce(skillAnimationName);
        StopBody();
        LookAtPlayer();
        var here = Transform.Position;
        // The end point is fixed now and does not depend on how far away the character is: from
        // (2, 3) with direction (1, 0) it is (7, 3), even if the character stands at (4, 3).
        targetPoint = here + DashDistance * DirectionToPlayer();
        // Must be set before the tween starts: if the very first update is blocked, this is the
        // place the body is put back to.
        lastPosition = here;
        _rigidbody2D.DOKill();
        _rigidbody2D.DOMove(new Vector2(targetPoint.X, targetPoint.Y), DashTime).OnUpdate(_clamp);
    }

    /// <summary>A dash that meets an obstacle stops where it was one update before.</summary>
    public void ClampDashPosition()
    {
        if (_rigidbody2D is null) return;
        if (DashBlocked(_collider, hitColliders, dashObstacleFilter, GameObject))
        {
            // The tween goes first, or its next update would carry the body on into the obstacle.
            // Body and transform are then both set, so that they agree on the place.
            _rigidbody2D.DOKill();
            _rigidbody2D.position = new Vector2(lastPosition.X, lastPosition.Y);
            Transform.Position = lastPosition;
            StopBody();
        }
        // Recorded after the test, so during a dash it holds the last place that was found clear.
        lastPosition = Transform.Position;
    }

    protected override void OnTriggerEnter2D(Collider2D other)
    {
        var p = player;
        // The colliders may be triggers outside a running dash too, so a touch counts only during
        // a cast, once, and between a living boss and a living character.
        if (!isSkillCasting || skill1HitPlayer || isDied || p is null || !p.IsAlive) return;
        if (other.GameObject.Layer != p.GameObject.Layer) return;
        skill1HitPlayer = true;
        RunTally.Hurter = RunTally.HurtMiniBoss;
        p.DealDamage(skill1Damage);
    }

    protected override void OnCollisionStay2D(Collision2D collision)
    {
        // During a cast the dash hit takes the place of touch damage; without this check the two
        // could add up.
        if (!isSkillCasting) base.OnCollisionStay2D(collision);
    }

    public override void MakeSkill1FinishCasting()
    {
        base.MakeSkill1FinishCasting();
        StopBody();
        if (skeletonAnimation is not null) skeletonAnimation.timeScale = 0.5f;
        // A boss that died in its cast stays a trigger, so its body does not block anyone; Init
        // makes it solid again.
        if (!isDied) SetSolid(true);
    }

    private void SetSolid(bool solid)
    {
        if (_collider is not null) _collider.isTrigger = !solid;
        if (enemyBoundCollider is not null) enemyBoundCollider.isTrigger = !solid;
    }

    /// <summary>True when <paramref name="body"/> overlaps something on <paramref name="mask"/> other than its own object.</summary>
    internal static bool DashBlocked(Collider2D? body, Collider2D[] buffer, int mask, GameObject self)
    {
        // Only circle colliders are tested. Any other shape, or an empty mask, means the dash is
        // never blocked.
        if (body is not CircleCollider2D circle || mask == 0) return false;
        int n = Physics2D.OverlapCircleNonAlloc(circle.Center, circle.radius, buffer, mask);
        bool blocked = false;
        for (int i = 0; i < n; i++)
        {
            // The body's own collider may lie on the mask and must not count as an obstacle. Slots
            // are emptied as they are read, so the shared buffer holds no old colliders.
            if (buffer[i] is { } c && !ReferenceEquals(c.GameObject, self)) blocked = true;
            buffer[i] = null!;
        }
        return blocked;
    }
}

/// <summary>Breathes a fan of ten flames that sweeps across the character.</summary>
public sealed class EnemyMBS005 : MiniBossBase
{
    public const float FlameSpeed = 7f;

    public int currentFireNumber;
    public int fireNumberMax = 10;
    public float fireRate = 0.1f;
    public Vector3 startDirection;
    public float fireAngle = 30f;

    public override void DestroyByPool() => ReleaseToPool(Spawner.Instance?.enemyMBS005Pool);

    public override void StartSkill()
    {
        PlayOnce(skillAnimationName);
        currentFireNumber = 0;
        // The fan is centred on the direction at the start of the cast and does not turn with the
        // character afterwards. Starting half the angle to one side lets the sweep cross the
        // middle.
        startDirection = Rotate(DirectionToPlayer(), fireAngle / 2f);
        Invoke(nameof(Fire), 0.5f);
    }

    public void Fire()
    {
        var pool = Spawner.Instance?.enemyMBS005FirePool;
        if (pool is { IsInitialised: true } && pool.template is not null && pool.Get() is MBS005_Fire fire)
        {
            // Ten flames have nine gaps, so 30° gives steps of about 3.33°: flame 0 leaves at +15°
            // and flame 9 at -15° from the centre. A single flame has no gap, and the check avoids
            // dividing by zero.
            float step = fireNumberMax > 1 ? fireAngle / (fireNumberMax - 1) : 0f;
            var dir = Rotate(startDirection, -step * currentFireNumber);
            fire.Transform.Position = Transform.Position;
            fire.Transform.Rotation = SkillBodies.RightTowards(new Vector2(dir.X, dir.Y));
            fire.SetData(skill1Damage, skill1TargetLayer, FlameSpeed);
        }
        // Counted even when the pool gave no flame, so the chain of calls always ends. With the
        // default values the last flame is due 1.4 s after the cast began: 0.5 s plus nine waits
        // of 0.1 s.
        currentFireNumber++;
        if (currentFireNumber < fireNumberMax) Invoke(nameof(Fire), fireRate);
    }

    /// <summary>
    /// Turns counter-clockwise for positive degrees and flattens the depth to zero: (1, 0, 0) by
    /// 90° gives (0, 1, 0).
    /// </summary>
    internal static Vector3 Rotate(Vector3 v, float degrees)
    {
        float r = degrees * (MathF.PI / 180f);
        float c = MathF.Cos(r), s = MathF.Sin(r);
        return new Vector3(v.X * c - v.Y * s, v.X * s + v.Y * c, 0f);
    }
}

/// <summary>Charges 4 units straight at where the character was, without aiming first; it still hurts by touch.</summary>
public sealed class EnemyMBS006 : MiniBossBase
{
    public const float DashDistance = 4f;
    public const float DashTime = 0.75f;

    public Collider2D[] hitColliders = new Collider2D[1];
    public Vector3 lastPosition;
    public Vector3 targetPoint;
    /// <summary>
    /// A layer mask, not a layer number: InMask tests the touched object's layer against it.
    /// </summary>
    public int mapBoundLayer;
    public int dashObstacleFilter;

    private Action? _clamp;

    protected override void Awake() => _clamp = ClampDashPosition;

    public override void DestroyByPool() => ReleaseToPool(Spawner.Instance?.enemyMBS006Pool);

    public override void Init()
    {
        _rigidbody2D?.DOKill();
        base.Init();
    }

    public override void StartSkill()
    {
        PlayOnce(skillAnimationName);
        Invoke(nameof(DashToPlayer), 0.1f);
    }

    public void DashToPlayer()
    {
        if (isDied || _rigidbody2D is null) return;
        StopBody();
        LookAtPlayer();
        var here = Transform.Position;
        lastPosition = here;
        // Direction and start are read here, 0.1 s after the cast began, and then stay fixed for
        // the whole charge.
        targetPoint = here + DashDistance * DirectionToPlayer();
        _rigidbody2D.DOKill();
        _rigidbody2D.DOMove(new Vector2(targetPoint.X, targetPoint.Y), DashTime).OnUpdate(_clamp);
    }

    public void ClampDashPosition()
    {
        if (_rigidbody2D is null) return;
        // Shares the obstacle test of EnemyMBS004, so a change to its rules changes this charge as
        // well.
        if (EnemyMBS004.DashBlocked(_collider, hitColliders, dashObstacleFilter, GameObject))
        {
            _rigidbody2D.DOKill();
            _rigidbody2D.position = new Vector2(lastPosition.X, lastPosition.Y);
            Transform.Position = lastPosition;
            StopBody();
        }
        lastPosition = Transform.Position;
    }

    protected override void OnCollisionEnter2D(Collision2D collision)
    {
        if (isSkillCasting && InMask(collision.gameObject.Layer, mapBoundLayer)) StopBody();
    }

    public override void MakeSkill1FinishCasting()
    {
        base.MakeSkill1FinishCasting();
        StopBody();
    }

    public override void DoDie()
    {
        base.DoDie();
        // Death can fall in the 0.1 s before the charge or in the charge itself, so both the
        // pending call and the running tween are ended; otherwise the dead body would go on
        // sliding.
        CancelInvoke(nameof(DashToPlayer));
        _rigidbody2D?.DOKill();
    }
}

/// <summary>Winds up, then throws a blade past the character that flies back to it; it stands for a second more.</summary>
public sealed class EnemyMBS007 : MiniBossBase
{
    public string skillStr = "attack";
    public MBS007Bullet? tmpBullet;

    public override void DestroyByPool() => ReleaseToPool(Spawner.Instance?.enemyMBS007Pool);

    public override void StartSkill()
    {
        PlayOnce(skillStr);
        if (_rigidbody2D is not null)
        {
            _rigidbody2D.velocity = Vector2.Zero;
            _rigidbody2D.isKinematic = true;
        }
        // Freezes the pose at the moment the blade leaves, and it stays frozen until
        // UnPauseAnimation runs.
        Invoke(nameof(PauseAnimation), 1f);
        Invoke(nameof(SpawnBullet), 1f);
    }

    public void PauseAnimation()
    {
        if (skeletonAnimation is not null) skeletonAnimation.timeScale = 0f;
    }

    public void UnPauseAnimation()
    {
        if (skeletonAnimation is not null) skeletonAnimation.timeScale = 0.5f;
    }

    public void SpawnBullet()
    {
        var p = player;
        var pool = Spawner.Instance?.enemyMBS007BulletPool;
        if (p is null || pool is not { IsInitialised: true } || pool.template is null) return;
        if (pool.Get() is not MBS007Bullet bullet) return;
        tmpBullet = bullet;
        var at = Transform.Position;
        bullet.Transform.Position = new Vector3(at.X, at.Y, 0f);
        // The blade gets both ends of its path: the character to fly at and this boss to return
        // to.
        bullet.SetData(p, this, skill1Damage);
    }

    /// <summary>The cast lasts a second longer than the others: the blade is still on its way back.</summary>
    public override void MakeSkill1FinishCasting()
    {
        // The base step is not called, so the cast is still on during this extra second and
        // Skill1FinishCasting has to end it. The animation speed must be restored as well, or the
        // move loop would stand frozen.
        Invoke(nameof(UnPauseAnimation), 1f);
        Invoke(nameof(Skill1FinishCasting), 1f);
    }

    public void Skill1FinishCasting()
    {
        isSkillCasting = false;
        PlayLoop(moveAnimationName);
    }
}

/// <summary>Heaves a snowball at where the character stands.</summary>
public sealed class EnemyMBS008 : MiniBossBase
{
    public string attackAnimString = "attack";
    public MBS008_SnowBall? tmpSnowBall;

    public override void DestroyByPool() => ReleaseToPool(Spawner.Instance?.enemyMBS008Pool);

    public override void StartSkill()
    {
        PlayOnce(attackAnimString);
        // The ball leaves 0.7 s into the heave, and SpawnSnowBall reads the character's position
        // only then, so moving during the wind-up changes the target.
        Invoke(nameof(SpawnSnowBall), 0.7f);
        if (_rigidbody2D is not null)
        {
            _rigidbody2D.velocity = Vector2.Zero;
            _rigidbody2D.isKinematic = true;
        }
    }

    public void SpawnSnowBall()
    {
        var p = player;
        var pool = Spawner.Instance?.enemyMBS008SnowBallPool;
        if (p is null || pool is not { IsInitialised: true } || pool.template is null) return;
        if (pool.Get() is not MBS008_SnowBall ball) return;
        tmpSnowBall = ball;
        var at = Transform.Position;
        ball.Transform.Position = new Vector3(at.X, at.Y, 0f);
        ball.SetData(skill1Damage, p.Transform.Position, skillBulletSpeed, p.GameObject.Layer);
    }
}

/// <summary>No attack of its own: it only halts now and then, and hurts by touch.</summary>
public sealed class EnemyMBS009 : MiniBossBase
{
    public override void DestroyByPool() => ReleaseToPool(Spawner.Instance?.enemyMBS009Pool);

    /// <summary>
    /// Nothing is queued here, so the halt lasts until the shared cycle ends the cast.
    /// </summary>
    public override void StartSkill() => PlayLoop(idleAnimationName);
}

/// <summary>Aims, then hurls a log that rolls 10 units through everything in its way.</summary>
public sealed class EnemyMBS010 : MiniBossBase
{
    public Transform? aimTranform;
    public Vector3 defaultAimTranformScale = new(2f, 0f, 2f);
    public MBS010_WoodLog? tmpWoodLog;

    public override void DestroyByPool() => ReleaseToPool(Spawner.Instance?.enemyMBS010Pool);

    public override void Init()
    {
        // A boss that went back to the pool while aiming may still show its line.
        HideAim(aimTranform);
        base.Init();
    }

    /// <summary>
    /// The cast runs in three steps: the sequence ends in EndAim, which plays the attack and queues
    /// ThrowWoodLog half a second later.
    /// </summary>
    public override void StartSkill() => AimPlayerSequence(aimTranform, defaultAimTranformScale, nameof(EndAim));

    public void EndAim()
    {
        HideAim(aimTranform);
        PlayOnce(skillAnimationName);
        Invoke(nameof(ThrowWoodLog), 0.5f);
    }

    public void ThrowWoodLog()
    {
        var p = player;
        var pool = Spawner.Instance?.enemyMBS010WoodLogPool;
        if (p is null || pool is not { IsInitialised: true } || pool.template is null) return;
        if (pool.Get() is not MBS010_WoodLog log) return;
        tmpWoodLog = log;
        log.Transform.Position = Transform.Position;
        // The direction is taken at the throw, not from the aim line, so a character that moved in
        // the last half second is still the one aimed at.
        log.SetData(skill1Damage, p.GameObject.Layer, skillBulletSpeed, DirectionToPlayer());
    }
}
