/*
 * Runs a boss whose three attacks are paced by its animator states, while the boss object does the
 * aiming, marking and hurting. A state calls into the boss as it is entered or updated, and the
 * boss takes bolts, markers and bursts from the Spawner's pools. The skills hold their pose by
 * setting the animator's speed to 0; the states of skills 1 and 3 also read that speed to tell
 * which phase they are in, so each hold needs its release. Delayed steps run through Invoke or a
 * marker's tween, and check isDied before they act. Bolts and bursts send themselves back to their
 * pools.
 */
using System.Numerics;
using GlimmerVigil.Audio;
using GlimmerVigil.Core;
using GlimmerVigil.Host;
using GlimmerVigil.Host.Animation;
using GlimmerVigil.Host.Tweening;
using GlimmerVigil.Skills;
using GlimmerVigil.Spawning;
using GlimmerVigil.World;

namespace GlimmerVigil.Enemies;

/// <summary>
/// The storm lord. Aimed volley: it freezes and fires ten bolts at the character, 0.4 s apart.
/// Bombardment: six bombs called 0.6 s apart, each on the spot the character stood on when it was
/// called, falling half a second later. Charged blast: a growing ring on the character's spot,
/// then a burst a second later.
/// </summary>
public sealed class BossGBS005 : BossBase
{
    public const int Skill1BulletCount = 10;
    public const float Skill1FreezeAfter = 0.8f;
    public const float Skill1Interval = 0.4f;
    public const float Skill1Speed = 8f;
    /// <summary>
    /// At 8 units a second, a bolt that touches nothing covers 40 units before it expires.
    /// </summary>
    public const float Skill1Life = 5f;
    public const int skill2FireCountMax = 6;
    public const float Skill2Interval = 0.6f;
    /// <summary>
    /// Must stay below Skill2Interval: a bomb that took longer than 0.6 s to fall would find its
    /// spot overwritten by the next call.
    /// </summary>
    public const float Skill2GrowTime = 0.5f;
    /// <summary>
    /// Equals the Vector3.One that Skill2Fire grows the marker to; change both together, or the
    /// ring and the hurt radius part.
    /// </summary>
    public const float Skill2Range = 1f;
    public const float Skill3ChargeAfter = 0.5f;
    public const float Skill3FireAfter = 1.5f;
    public const float Skill3Radius = 3f;
    public const float Skill3BurstDelay = 0.2f;
    /// <summary>How long the blast's burst stays before it goes back to its pool.</summary>
    public const float Skill3Effect2Life = 1.2f;

    public BossGBS005_Skill1_Bullet? tmpBullet;
    public Transform? firePoint;
    public ParticleSystem? skill3Effect;
    public ParticleSystem? skill3Effect2;
    public Vector3 targetPoint;
    public DangerAreaBase? dangerArea;
    public Vector3 skill2BombTargetPosition;
    public int skill2FireCount;
    /// <summary>
    /// One slot, so a bomb hurts at most one collider however many stand in its range.
    /// </summary>
    public readonly Collider2D[] skill2TargetColliders = new Collider2D[1];

    private Action? _bombFalls;

    private Vector3 FirePoint => firePoint is not null ? firePoint.Position : Center;

    private void Freeze(bool frozen)
    {
        if (animator is not null) animator.speed = frozen ? 0f : 1f;
    }

    // ---- skill 1: aimed volley

    public void Skill1_Fire()
    {
        // Reads the character's position anew for each bolt, so the volley follows a moving
        // target. When no bolt can be had the shot is skipped, but the state still counts it and
        // the volley ends on time.
        var p = player;
        if (p is null || isDied) return;
        var from = FirePoint;
        tmpBullet = SkillBodies.Take<BossGBS005_Skill1_Bullet>(Spawner.Instance?.gb005_Skill1_Bullet_Pool);
        if (tmpBullet is null) return;
        tmpBullet.Transform.Position = new Vector3(from.X, from.Y, 0f);
        // Damage is rounded up, so 2.1 becomes 3. The direction is passed at full length because
        // SetData normalises it.
        tmpBullet.SetData((int)MathF.Ceiling(skill1Damage.Value), Skill1Speed, p.Transform.Position - from, playerLayer, Skill1Life);
        tmpBullet = null;
    }

    // ---- skill 2: bombardment

    public void Skill2Start()
    {
        skill2FireCount = 0;
        // A call still pending from an earlier bombardment would run beside the new one and use up
        // its count twice as fast.
        CancelInvoke(nameof(Skill2Fire));
        Skill2Fire();
    }

    public void Skill2Fire()
    {
        var p = player;
        if (p is null || isDied) return;
        var at = p.Transform.Position;
        skill2BombTargetPosition = new Vector3(at.X, at.Y, 0f);
        var marker = ShowDanger(Spawner.Instance?.dangerArea2, skill2BombTargetPosition, 0f, Skill2GrowTime);
        // Kept in a field so that each bomb reuses one delegate instead of allocating its own.
        _bombFalls ??= Skill2BombFalls;
        // The fall hangs on the end of the marker's growth; without a marker, a timed call of the
        // same length takes its place, so the bomb still comes down.
        if (marker is not null) marker.Transform.DOScale(Vector3.One, Skill2GrowTime).OnComplete(_bombFalls);
        else Invoke(nameof(Skill2BombFalls), Skill2GrowTime);
        skill2FireCount++;
        // The first call comes at once, so the six fall at 0, 0.6, 1.2, 1.8, 2.4 and 3.0 s. The
        // sixth frees the pose at 3.0 s, while its own bomb lands at about 3.5 s.
        if (skill2FireCount > skill2FireCountMax - 1) Skill2End();
        else Invoke(nameof(Skill2Fire), Skill2Interval);
    }

    /// <summary>
    /// A bomb comes down. Bombs fall in the order they were called and each falls before the next
    /// is called, so the remembered spot is this bomb's own.
    /// </summary>
    public void Skill2BombFalls()
    {
        // DoDie cancels only the Invoke route; a call from a marker's tween is turned away by this
        // check.
        if (isDied) return;
        var at = skill2BombTargetPosition;
        var fx = Spawner.Instance?.bombExplosionEffect;
        if (fx is { IsInitialised: true } && fx.template is not null) fx.Get().Transform.Position = at;
        Skill2DealDamage(at, Skill2Range);
        SoundController.Play_Sounds(Type_Sound.Skill_SSA02_Bombard);
    }

    public void Skill2End() => Freeze(false);

    public void Skill2DealDamage(Vector3 skill2BombTargetPosition, float range)
    {
        int n = Physics2D.OverlapCircleNonAlloc(new Vector2(skill2BombTargetPosition.X, skill2BombTargetPosition.Y), range, skill2TargetColliders, playerLayer);
        RunTally.Hurter = RunTally.HurtBoss;
        if (n > 0) skill2TargetColliders[0].GetComponent<IDamageable>()?.DealDamage((int)MathF.Ceiling(skill2Damage.Value));
        // Drops the reference so the buffer does not keep the collider between bombs.
        skill2TargetColliders[0] = null!;
    }

    // ---- skill 3: charged blast

    public void StartSkill3()
    {
        var p = player;
        if (p is null || isDied) return;
        skill3Effect?.Play();
        var at = p.Transform.Position;
        // The spot is fixed here and used for the ring, the burst and the damage, so the character
        // can walk out of the blast.
        targetPoint = new Vector3(at.X, at.Y, 0f);
        dangerArea = ShowDanger(Spawner.Instance?.dangerArea, targetPoint, 0f, 1f);
        // Grows to the same radius that Skill3DealDamge checks, reaching it in 1 s, the gap
        // between Skill3ChargeAfter and Skill3FireAfter.
        dangerArea?.Transform.DOScale(new Vector3(Skill3Radius, Skill3Radius, Skill3Radius), 1f);
    }

    public void EndSkill3()
    {
        skill3Effect?.Stop();
        // Both calls share one delay so that sight, sound and damage coincide, about 1.2 s after
        // the spot was fixed: 1.5 - 0.5 + 0.2.
        Invoke(nameof(ShowSkill3Effect2), Skill3BurstDelay);
        Invoke(nameof(Skill3DealDamge), Skill3BurstDelay);
    }

    public void ShowSkill3Effect2()
    {
        if (isDied) return;
        if (skill3Effect2 is not null)
        {
            skill3Effect2.Transform.Position = targetPoint;
            skill3Effect2.Play();
        }
        SoundController.Play_Sounds(Type_Sound.Skill_SSA02_Bombard);
    }

    public void Skill3DealDamge()
    {
        if (isDied) return;
        if (SkillBodies.Take<BossGBS005_Skill3_Effect2>(Spawner.Instance?.gb005_Skill3_Effect2_Pool) is { } burst)
        {
            burst.Transform.Position = targetPoint;
            burst.SetTimeLife(Skill3Effect2Life);
        }
        HurtFirstIn(targetPoint, Skill3Radius, playerLayer, (int)MathF.Ceiling(skill3Damage.Value));
    }

    public override void DoDie()
    {
        // Pending calls go by method name, so a new delayed step needs its own line here.
        CancelInvoke(nameof(Skill2Fire));
        CancelInvoke(nameof(Skill2BombFalls));
        CancelInvoke(nameof(ShowSkill3Effect2));
        CancelInvoke(nameof(Skill3DealDamge));
        skill3Effect?.Stop();
        // A frozen animator would hold the boss in its skill pose through its death.
        Freeze(false);
        base.DoDie();
    }

    /// <summary>
    /// Holds the bombardment's pose while bombs are still to be called: the sixth bomb's call
    /// releases the animator, and the state's length keeps this mark before it.
    /// </summary>
    internal void Skill2HoldForTheBombs()
    {
        // After the sixth call no further Skill2End is due, so a mark reached that late must not
        // freeze the pose.
        if (skill2FireCount < skill2FireCountMax) Freeze(true);
    }
    internal void ReleaseAnimator() => Freeze(false);
}

/// <summary>A bolt of the aimed volley: flies straight and is spent on the character or on the arena's fences.</summary>
public sealed class BossGBS005_Skill1_Bullet : Poolable
{
    public Vector3 moveDirection;
    public float moveSpeed;
    public int damage;
    public int targetLayer;
    public int mapBoundLayer = 1 << LayerSetup.BossBarrier;

    public override void Init() { }

    public void SetData(int damage, float moveSpeed, Vector3 moveDirection, int targetLayer, float timeLife)
    {
        this.damage = damage;
        this.moveSpeed = moveSpeed;
        this.targetLayer = targetLayer;
        this.moveDirection = SkillBodies.Normalised(moveDirection);
        Transform.Rotation = SkillBodies.RightTowards(new Vector2(this.moveDirection.X, this.moveDirection.Y));
        // A pooled bolt may be reused, so an old timer is dropped before the new life begins.
        CancelInvoke(nameof(DestroyByPool));
        Invoke(nameof(DestroyByPool), timeLife);
    }

    protected override void Update() => Transform.Position += moveDirection * (moveSpeed * Time.deltaTime);

    protected override void OnTriggerEnter2D(Collider2D other)
    {
        // A bolt that touches two colliders at once is spent on the first; the second finds it
        // inactive.
        if (!GameObject.ActiveSelf) return;
        int bit = 1 << other.GameObject.Layer;
        // Both fields are bit masks, not layer numbers: layer 3 is tested as 8. A fence without an
        // IDamageable takes no damage but still uses up the bolt.
        if ((bit & (targetLayer | mapBoundLayer)) == 0) return;
        RunTally.Hurter = RunTally.HurtBoss;
        other.GetComponent<IDamageable>()?.DealDamage(damage);
        DestroyByPool();
    }

    public void DestroyByPool()
    {
        if (!GameObject.ActiveSelf) return;
        CancelInvoke(nameof(DestroyByPool));
        SkillBodies.Release(Spawner.Instance?.gb005_Skill1_Bullet_Pool, this);
    }
}

/// <summary>The burst of the charged blast: plays as it is taken and goes back after the life it is given.</summary>
public sealed class BossGBS005_Skill3_Effect2 : Poolable
{
    public ParticleSystem? effect;

    public override void Init()
    {
        // Stopped before it is played, so a reused burst does not carry on from its last run.
        effect?.Stop(true);
        effect?.Play();
    }

    public void SetTimeLife(float timeLife)
    {
        CancelInvoke(nameof(DestroyByPool));
        Invoke(nameof(DestroyByPool), timeLife);
    }

    public void DestroyByPool()
    {
        if (!GameObject.ActiveSelf) return;
        SkillBodies.Release(Spawner.Instance?.gb005_Skill3_Effect2_Pool, this);
    }
}

// ---- the storm lord's states

public sealed class BossGBS005_Idle : BossIdleState { }

public sealed class BossGBS005_Run : BossRunState { }

/// <summary>
/// Freezes the pose, fires the bolts from its own update, then lets the animation run on. Ten bolts
/// have nine gaps, so the volley lasts at least 3.6 s from first to last.
/// </summary>
public sealed class BossGBS005_Skill1 : BossCastState<BossGBS005>
{
    public int bulletCount;
    public float lastBulletTime;
    public bool isFinishFire;

    protected override void Enter(BossGBS005 boss)
    {
        base.Enter(boss);
        // The interval counts from entry, so if 0.4 s have passed by the time the pose freezes,
        // the first bolt leaves on the next update.
        lastBulletTime = Time.time;
        bulletCount = 0;
        isFinishFire = false;
    }

    public override void OnStateUpdate(Animator animator, AnimatorStateInfo stateInfo)
    {
        var b = boss;
        if (b is null || b.IsDied) return;
        // Without isFinishFire the pose would freeze again right after the tenth bolt released it.
        if (Elapsed > BossGBS005.Skill1FreezeAfter && animator.speed != 0f && !isFinishFire)
        {
            animator.speed = 0f;
            return;
        }
        if (Time.time - lastBulletTime >= BossGBS005.Skill1Interval && animator.speed == 0f)
        {
            b.Skill1_Fire();
            lastBulletTime = Time.time;
            bulletCount++;
            if (bulletCount > BossGBS005.Skill1BulletCount - 1)
            {
                animator.speed = 1f;
                isFinishFire = true;
            }
        }
    }
}

public sealed class BossGBS005_Skill2() : BossCastState<BossGBS005>(0.45f, start: b => b.Skill2Start(), act: b => b.Skill2HoldForTheBombs());

/// <summary>
/// Relies on Elapsed running on while the animator is stopped: the charge freezes it after 0.5 s
/// and the release waits for 1.5 s.
/// </summary>
public sealed class BossGBS005_Skill3 : BossCastState<BossGBS005>
{
    public bool isFinishSkill;

    protected override void Enter(BossGBS005 boss)
    {
        base.Enter(boss);
        isFinishSkill = false;
    }

    public override void OnStateUpdate(Animator animator, AnimatorStateInfo stateInfo)
    {
        var b = boss;
        if (b is null || b.IsDied) return;
        // A speed other than 0 means the charge has not begun, or is over once isFinishSkill is
        // set; without that flag the release would start a second charge.
        if (Elapsed > BossGBS005.Skill3ChargeAfter && animator.speed != 0f && !isFinishSkill)
        {
            animator.speed = 0f;
            b.StartSkill3();
        }
        else if (Elapsed >= BossGBS005.Skill3FireAfter && animator.speed == 0f)
        {
            b.EndSkill3();
            animator.speed = 1f;
            isFinishSkill = true;
        }
    }
}
