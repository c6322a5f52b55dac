/*
 * Runs a boss that teleports instead of walking, together with its shockwave projectile and the
 * animator states that drive it. The states decide when: they look up the boss, then call its
 * public methods on entry, at a mark in the animation or after some seconds. The boss decides how:
 * it aims at the character, takes shots from the spawner's pools and spreads work over time with
 * Invoke by method name. Those timers run on the boss, so they outlast the state that began them,
 * and death has to cancel them.
 */
using System.Numerics;
using GlimmerVigil.Host;
using GlimmerVigil.Host.Animation;
using GlimmerVigil.Host.Tweening;
using GlimmerVigil.Skills;
using GlimmerVigil.Spawning;

namespace GlimmerVigil.Enemies;

/// <summary>
/// The shadow wyrm. It never walks: it sinks into the ground and rises under the character.
/// Three bursts: four bouncing bullets at a time, three times 2.5 s apart, going on whatever it
/// does meanwhile. Toxic fan: ten toxic balls on an arc at the character's distance, lopsided
/// so that stepping one way is safe. Shockwave: a long strip warns for two seconds, then a wave
/// runs along it.
/// </summary>
public sealed class BossGBS006 : BossBase
{
    public const int Skill1Bursts = 3;
    public const int Skill1BulletsPerBurst = 4;
    public const float Skill1BulletInterval = 0.2f;
    public const float Skill1Speed = 7f;
    public const float Skill1Life = 3f;
    public const int Skill2BulletCount = 10;
    public const float Skill2Speed = 15f;
    public const float Skill3StripLength = 30f;
    public const float Skill3StripGrowTime = 2f;
    /// <summary>
    /// Read twice: as the wait before the wave leaves, and by the end state as the time it holds
    /// the animation. The two stay in step because they share this value.
    /// </summary>
    public const float Skill3WaveDelay = 1f;
    public const float Skill3Speed = 15f;
    public const float Skill3Life = 4f;

    public int skill1FireCount;
    public float skill1FireCD = 2.5f;
    public GBS004_Skill1_Bullet? tmpBullet;
    public Vector3 skill1TmpDirection;
    public Transform? skill1FirePoint;
    public MBS002Skill1Bullet? tmpSkill2Bullet;
    public Transform? dangerSprite;
    /// <summary>
    /// Y is the axis that grows, so the strip starts at zero length and returns to it on reset.
    /// </summary>
    public Vector3 defaultDangerSpriteSize = new(3f, 0f, 3f);
    public Vector3 skill3Direction;
    public BossGBS006_Skill3_Effect? skill3TmpEffect;

    /// <summary>
    /// Bullets still owed by the current burst; zero makes a late timer call do nothing.
    /// </summary>
    private int _burstBulletsLeft;
    private Action? _stripGrown;

    private Vector3 FirePoint => skill1FirePoint is not null ? skill1FirePoint.Position : Center;

    /// <summary>Rises under the character.</summary>
    public void MoveToPlayerInstant()
    {
        var p = player;
        if (p is null || isDied) return;
        var at = p.Transform.Position;
        // Body and transform are both set, so neither keeps the old spot. The boss keeps its own
        // Z, since only X and Y come from the character.
        if (_rigidbody2D is not null) _rigidbody2D.position = new Vector2(at.X, at.Y);
        Transform.Position = new Vector3(at.X, at.Y, Transform.Position.Z);
        LookAtPlayer();
    }

    /// <summary>
    /// Ignored once the boss is dead, so a state still running cannot switch the collider after
    /// death.
    /// </summary>
    public void ChangeColliderState(bool state)
    {
        if (_collider is not null && !isDied) _collider.Enabled = state;
    }

    // ---- skill 1: three bursts

    public void Skill1_StartFire()
    {
        skill1FireCount = 0;
        CancelInvoke(nameof(Skill1_Fire));
        Skill1_Fire();
    }

    /// <summary>
    /// Re-arms itself after each burst: with the defaults, bursts fall at 0, 2.5 and 5 s. The third
    /// still books a call for 7.5 s, which finds the count at 3 and stops. A burst without a
    /// character to aim at fires nothing but is counted.
    /// </summary>
    public void Skill1_Fire()
    {
        if (isDied || skill1FireCount > Skill1Bursts - 1) return;
        Skill1FireBullets();
        skill1FireCount++;
        Invoke(nameof(Skill1_Fire), skill1FireCD);
    }

    /// <summary>One burst: the direction is fixed now, then four bullets leave 0.2 s apart.</summary>
    public void Skill1FireBullets()
    {
        var p = player;
        if (p is null || isDied) return;
        skill1TmpDirection = SkillBodies.Normalised(p.Transform.Position - FirePoint);
        CancelInvoke(nameof(Skill1FireBurstBullet));
        _burstBulletsLeft = Skill1BulletsPerBurst;
        Skill1FireBurstBullet();
    }

    /// <summary>
    /// Takes one bullet off the count before asking the pool, so an empty pool costs that bullet
    /// and not the rest of the burst. The start point is read anew for each bullet, while the
    /// direction stays as the burst fixed it.
    /// </summary>
    public void Skill1FireBurstBullet()
    {
        if (isDied || _burstBulletsLeft <= 0) return;
        _burstBulletsLeft--;
        var from = FirePoint;
        tmpBullet = SkillBodies.Take<GBS004_Skill1_Bullet>(Spawner.Instance?.gb004_Skill1_Bullet_Pool);
        if (tmpBullet is not null)
        {
            tmpBullet.Transform.Position = new Vector3(from.X, from.Y, 0f);
            tmpBullet.SetData((int)MathF.Ceiling(skill1Damage.Value), Skill1Speed, skill1TmpDirection, Skill1Life, playerLayer);
            tmpBullet = null;
        }
        if (_burstBulletsLeft > 0) Invoke(nameof(Skill1FireBurstBullet), Skill1BulletInterval);
    }

    // ---- skill 2: toxic fan

    public void Skill2Fire()
    {
        var p = player;
        if (p is null || isDied) return;
        var from = FirePoint;
        // Starts 75 degrees to one side and steps back by 15: i = 0 gives 75, i = 5 gives 0,
        // straight at the character, and i = 9 gives -60. That leaves five balls on one side of
        // the aim and four on the other.
        var v = BossGBS004.Rotate(p.Transform.Position - from, 75f);
        v.Z = 0f;
        var pool = Spawner.Instance?.enemyMBS002Skill1BulletPool;
        // Fractions round up, so 12.1 becomes 13.
        int damage = (int)MathF.Ceiling(skill2Damage.Value);
        for (int i = 0; i < Skill2BulletCount; i++)
        {
            tmpSkill2Bullet = SkillBodies.Take<MBS002Skill1Bullet>(pool);
            if (tmpSkill2Bullet is null) continue;
            tmpSkill2Bullet.Transform.Position = new Vector3(from.X, from.Y, 0f);
            tmpSkill2Bullet.SetData(Skill2Speed, damage, from + BossGBS004.Rotate(v, -15f * i), playerLayer);
        }
        tmpSkill2Bullet = null;
    }

    // ---- skill 3: shockwave

    public void Skill3ShowDanger()
    {
        var p = player;
        var strip = dangerSprite;
        if (p is null || strip is null || isDied) return;
        // A growth still running from an earlier cast would go on changing the scale set next.
        strip.DOKill();
        strip.LocalScale = defaultDangerSpriteSize;
        var to = p.Transform.Position - Transform.Position;
        // Kept for the wave, which runs along the line the strip showed even if the character has
        // moved since.
        skill3Direction = new Vector3(to.X, to.Y, 0f);
        // Up from the character towards the boss, as the strip's art is drawn.
        strip.Rotation = SkillBodies.UpTowards(-skill3Direction);
        strip.GameObject.SetActive(true);
        _stripGrown ??= ResetStrip;
        strip.DOScaleY(Skill3StripLength, Skill3StripGrowTime).OnComplete(_stripGrown);
    }

    public void Skill3StartSpawnWave() => Invoke(nameof(Skill3SpawnWave), Skill3WaveDelay);

    public void Skill3SpawnWave()
    {
        // Comes before the checks, so the strip is cleared even when no wave can be taken from the
        // pool.
        ResetStrip();
        if (isDied) return;
        skill3TmpEffect = SkillBodies.Take<BossGBS006_Skill3_Effect>(Spawner.Instance?.gb006_Skill3_Effect_Pool);
        if (skill3TmpEffect is null) return;
        var at = Transform.Position;
        skill3TmpEffect.Transform.Position = new Vector3(at.X, at.Y, 0f);
        skill3TmpEffect.Transform.Rotation = SkillBodies.UpTowards(skill3Direction);
        skill3TmpEffect.SetData((int)MathF.Ceiling(skill3Damage.Value), Skill3Speed, playerLayer, Skill3Life);
        skill3TmpEffect = null;
    }

    private void ResetStrip()
    {
        var strip = dangerSprite;
        if (strip is null) return;
        strip.DOKill();
        strip.LocalScale = defaultDangerSpriteSize;
        strip.GameObject.SetActive(false);
    }

    public override void DoDie()
    {
        CancelInvoke(nameof(Skill1_Fire));
        CancelInvoke(nameof(Skill1FireBurstBullet));
        CancelInvoke(nameof(Skill3SpawnWave));
        _burstBulletsLeft = 0;
        ResetStrip();
        // The end state of the shockwave may have stopped the animator, and it no longer updates a
        // dead boss, so the speed has to be restored here.
        if (animator is not null) animator.speed = 1f;
        base.DoDie();
    }
}

/// <summary>The shockwave: runs along its up axis and hurts everything of its target layer it passes; hits do not spend it.</summary>
public sealed class BossGBS006_Skill3_Effect : BossShot
{
    public float moveSpeed;

    public override void Init() { }

    public void SetData(int damage, float moveSpeed, int targetLayer, float timeLife)
    {
        this.damage = damage;
        this.moveSpeed = moveSpeed;
        this.targetLayer = targetLayer;
        // A pooled wave may still carry a timer from its last use, which would end this run early.
        CancelInvoke(nameof(DestroyByPool));
        Invoke(nameof(DestroyByPool), timeLife);
    }

    /// <summary>
    /// Reads the up axis each frame, so the rotation given at spawn is what steers it. At 15 units
    /// a second for 4 s it covers 60 units.
    /// </summary>
    protected override void Update()
    {
        var up = Transform.Up;
        Transform.Position += new Vector3(up.X, up.Y, 0f) * (moveSpeed * Time.deltaTime);
    }

    public void DestroyByPool()
    {
        // An inactive wave has already gone back; this keeps it from being released twice.
        if (!GameObject.ActiveSelf) return;
        SkillBodies.Release(Spawner.Instance?.gb006_Skill3_Effect_Pool, this);
    }
}

// ---- the shadow wyrm's states

/// <summary>Decides only: the wyrm moves by sinking and rising, never by walking.</summary>
public sealed class BossGBS006_Idle : BossIdleState
{
    /// <summary>
    /// Closes the idle state's walking branch, so with no skill ready it leaves the animator alone.
    /// </summary>
    protected override bool Walks => false;
}

/// <summary>
/// Sinking: only its look. The body fades out and leaves no collider to run into, and a ring on
/// the character's spot warns where it will rise.
/// </summary>
public sealed class BossGBS006_StartMove : BossTimedState<BossGBS006>
{
    protected override void Enter(BossGBS006 boss)
    {
        // Nothing in this state turns the collider on again; the rising state does that.
        boss.ChangeColliderState(false);
        // The ring stays where the character stood at this moment, whereas the rise reads the
        // position again.
        if (boss.player is { } p) ShowRing(p.Transform.Position);
    }

    private static void ShowRing(Vector3 at)
    {
        var pool = Spawner.Instance?.dangerArea3;
        if (pool is not { IsInitialised: true } || pool.template is null) return;
        var ring = pool.Get();
        ring.Transform.Position = new Vector3(at.X, at.Y, 0f);
        ring.Transform.LocalScale = Vector3.One;
        // 0.4 + 0.8 gives the ring 1.2 s, counted from the start of the sinking.
        if (ring is DangerAreaBase marker) marker.SetTimeLife(BossGBS006_EndMove.SolidAfter + 0.8f);
    }

    public override void OnStateUpdate(Animator animator, AnimatorStateInfo stateInfo)
    {
        base.OnStateUpdate(animator, stateInfo);
        // A quarter of the way through, opacity is 0.75; the clamp holds it at 0 if the state runs
        // past its full length.
        if (boss?.characterMeshRenderer is { } r && !boss.IsDied) r.Alpha = 1f - Math.Clamp(stateInfo.normalizedTime, 0f, 1f);
    }
}

/// <summary>Rising: onto the character's spot at once, solid again a moment later so it can step aside.</summary>
public sealed class BossGBS006_EndMove : BossTimedState<BossGBS006>
{
    public const float SolidAfter = 0.4f;
    private bool _solid;

    protected override void Enter(BossGBS006 boss)
    {
        // The state object is reused between visits, so the flag must be cleared or the collider
        // would stay off until exit.
        _solid = false;
        boss.MoveToPlayerInstant();
    }

    public override void OnStateUpdate(Animator animator, AnimatorStateInfo stateInfo)
    {
        var b = boss;
        if (b is null || b.IsDied) return;
        if (b.characterMeshRenderer is { } r) r.Alpha = Math.Clamp(stateInfo.normalizedTime, 0f, 1f);
        if (!_solid && Elapsed > SolidAfter)
        {
            _solid = true;
            b.ChangeColliderState(true);
        }
    }

    /// <summary>
    /// Covers a state left before 0.4 s or before the fade is complete: the boss would otherwise
    /// stay without a collider or half transparent.
    /// </summary>
    protected override void Exit(BossGBS006 boss)
    {
        if (boss.IsDied) return;
        boss.ChangeColliderState(true);
        if (boss.characterMeshRenderer is { } r) r.Alpha = 1f;
    }
}

/// <summary>
/// Fires just past the middle of the animation. Leaving the state ends the cast and starts the
/// cool-down, while the remaining bursts go on by timer.
/// </summary>
public sealed class BossGBS006_Skill1() : BossCastState<BossGBS006>(0.51f, act: b => b.Skill1_StartFire());

public sealed class BossGBS006_Skill2() : BossCastState<BossGBS006>(0.51f, act: b => b.Skill2Fire());

/// <summary>
/// Shows the strip near the end of the animation. The cast ends with this state, so the cool-down
/// does not wait for the wave.
/// </summary>
public sealed class BossGBS006_Skill3Start() : BossCastState<BossGBS006>(0.95f, act: b => b.Skill3ShowDanger());

/// <summary>
/// Holds the pose by stopping the animator while the wave is pending. Normalised time stands still
/// meanwhile, so the wait is measured in game seconds through Elapsed. The flag makes the release
/// happen once per visit.
/// </summary>
public sealed class BossGBS006_Skill3End : BossTimedState<BossGBS006>
{
    private bool _released;

    protected override void Enter(BossGBS006 boss)
    {
        _released = false;
        boss.ChangeColliderState(false);
        if (boss.animator is not null) boss.animator.speed = 0f;
        boss.Skill3StartSpawnWave();
    }

    public override void OnStateUpdate(Animator animator, AnimatorStateInfo stateInfo)
    {
        var b = boss;
        if (b is null || b.IsDied || _released || Elapsed <= BossGBS006.Skill3WaveDelay) return;
        _released = true;
        animator.speed = 1f;
        b.ChangeColliderState(true);
    }
}
