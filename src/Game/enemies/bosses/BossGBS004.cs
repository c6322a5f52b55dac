using System.Numerics;
using GlimmerVigil.Core;
using GlimmerVigil.Host;
using GlimmerVigil.Host.Tweening;
using GlimmerVigil.Skills;
using GlimmerVigil.Spawning;
using GlimmerVigil.World;

namespace GlimmerVigil.Enemies;

/// <summary>
/// The plague lord. Reflecting fan: eight bullets spread over 120° round the character and
/// bounce off the arena's fences. Toxic shells: six spots in a half circle ahead of where the
/// character is heading are marked, then shelled into puddles. Summon: eight creeps round itself.
/// </summary>
public sealed class BossGBS004 : BossBase
{
    public const int Skill1BulletCount = 8;
    public const float Skill1Speed = 7f;
    public const float Skill1Life = 4f;
    public const float Skill1FanHalf = 60f;
    public const int Skill2ShellCount = 6;
    public const float Skill2Radius = 4f;
    public const float Skill2Ahead = 3f;
    public const float Skill2MarkerLife = 0.5f;
    public const float Skill2JumpHeight = 3f;
    public const float Skill2JumpTime = 0.5f;
    public const float Skill2PuddleLife = 5f;
    public const int Skill3CreepCount = 8;
    public const float Skill3Radius = 4f;

    public GBS004_Skill1_Bullet? tmpBullet;
    public readonly Vector3[] skill2Targets = new Vector3[Skill2ShellCount];
    public readonly GBS004_Skill2_Bullet?[] bullets = new GBS004_Skill2_Bullet?[Skill2ShellCount];
    public int bulletCount;
    public Vector3 skill1Direction;
    public float skill1StepAngle = 120f / 7f;
    public Transform? skill1FirePoint;

    private Action? _shellLanded;

    private Vector3 FirePoint => skill1FirePoint is not null ? skill1FirePoint.Position : Center;

    /// <summary><paramref name="v"/> turned by <paramref name="degrees"/> about the screen normal (counter-clockwise).</summary>
    public static Vector3 Rotate(Vector3 v, float degrees)
    {
        float r = degrees * (MathF.PI / 180f);
        float c = MathF.Cos(r), s = MathF.Sin(r);
        return new Vector3(v.X * c - v.Y * s, v.X * s + v.Y * c, v.Z);
    }

    // ---- skill 1: reflecting fan

    public void Skill1_Fire()
    {
        var p = player;
        if (p is null || isDied) return;
        var from = FirePoint;
        skill1Direction = Rotate(SkillBodies.Normalised(p.Transform.Position - from), Skill1FanHalf);
        var pool = Spawner.Instance?.gb004_Skill1_Bullet_Pool;
        int damage = (int)MathF.Ceiling(skill1Damage.Value);
        for (int n = 0; n > -Skill1BulletCount; n--)
        {
            tmpBullet = SkillBodies.Take<GBS004_Skill1_Bullet>(pool);
            if (tmpBullet is null) continue;
            tmpBullet.Transform.Position = new Vector3(from.X, from.Y, 0f);
            tmpBullet.SetData(damage, Skill1Speed, Rotate(skill1Direction, skill1StepAngle * n), Skill1Life, playerLayer);
        }
        tmpBullet = null;
    }

    // ---- skill 2: lobbed toxic shells

    public void Skill2_ShowDanger()
    {
        var p = player;
        if (p is null || isDied) return;
        var m = SkillBodies.Normalised(new Vector3(p.MoveDirection, 0f));
        var b = Rotate(m, 90f);
        var at = p.Transform.Position;
        var pool = Spawner.Instance?.dangerArea;
        for (int i = 0; i < Skill2ShellCount; i++)
        {
            var off = Rotate(b, -36f * i) * Skill2Radius + m * Skill2Ahead;
            skill2Targets[i] = new Vector3(at.X + off.X, at.Y + off.Y, at.Z);
            ShowDanger(pool, skill2Targets[i], 1f, Skill2MarkerLife);
        }
    }

    public void Skill2_Fire()
    {
        if (isDied) return;
        bulletCount = 0;
        _shellLanded ??= Skill2_BulletLanded;
        var pool = Spawner.Instance?.gb004_Skill2_Bullet_Pool;
        var from = Transform.Position;
        for (int i = 0; i < Skill2ShellCount; i++)
        {
            var shell = SkillBodies.Take<GBS004_Skill2_Bullet>(pool);
            bullets[i] = shell;
            if (shell is null)
            {
                // No shell art in this run: the spot still takes its puddle.
                Skill2_BulletLanded();
                continue;
            }
            shell.Transform.Position = new Vector3(from.X, from.Y, 0f);
            var t = skill2Targets[i];
            shell.Transform.DOJump(new Vector3(t.X, t.Y, 0f), Skill2JumpHeight, 1, Skill2JumpTime).OnComplete(_shellLanded);
        }
    }

    /// <summary>One shell came down: the n-th landing leaves its puddle on the n-th spot; the sixth sends all shells back.</summary>
    public void Skill2_BulletLanded()
    {
        if (isDied) return;
        bulletCount++;
        if (bulletCount > Skill2ShellCount - 1) ReleaseShells();
        int index = bulletCount - 1;
        if (index < 0 || index >= Skill2ShellCount) return;
        var pool = Spawner.Instance?.enemyMBS002Skill1ToxicPuddlePool;
        if (SkillBodies.Take<MBS002Skill1ToxicPuddle>(pool) is not { } puddle) return;
        var t = skill2Targets[index];
        puddle.Transform.Position = new Vector3(t.X, t.Y, 0f);
        puddle.Transform.LocalScale = new Vector3(2f, 2f, 2f);
        puddle.SetData((int)MathF.Ceiling(skill2Damage.Value), Skill2PuddleLife, playerLayer);
    }

    private void ReleaseShells()
    {
        for (int i = 0; i < bullets.Length; i++)
        {
            var shell = bullets[i];
            bullets[i] = null;
            if (shell is null || !shell.IsAlive) continue;
            shell.Transform.DOKill();
            shell.DestroyByPool();
        }
    }

    // ---- skill 3: summon

    public void Skill3_Spawn()
    {
        if (isDied) return;
        var pool = Spawner.Instance?.enemySCR004Pool;
        if (pool is not { IsInitialised: true } || pool.template is null) return;
        var at = Transform.Position;
        for (int i = 0; i < Skill3CreepCount; i++)
        {
            var creep = pool.Get();
            var spot = at + new Vector3(Rng.insideUnitCircle * Skill3Radius, 0f);
            creep.Transform.Position = new Vector3(spot.X, spot.Y, 0f);
        }
    }

    public override void DoDie()
    {
        // Shells still in the air come down harmless.
        ReleaseShells();
        base.DoDie();
    }
}

/// <summary>A bullet of the reflecting fan: flies straight, bounces off walls and hurts the character each time it passes through.</summary>
public sealed class GBS004_Skill1_Bullet : Poolable
{
    public Vector3 currentDirection;
    public int wallLayer = 1 << LayerSetup.BossBarrier;
    public int damage;
    public float moveSpeed;
    /// <summary>The last ray cast to find a wall's normal.</summary>
    public (Vector2 origin, Vector2 direction) tmpRay;
    public int playerLayer;

    public override void Init() { }

    public void SetData(int damage, float moveSpeed, Vector3 direction, float timeLife, int playerLayer)
    {
        this.damage = damage;
        this.moveSpeed = moveSpeed;
        this.playerLayer = playerLayer;
        currentDirection = SkillBodies.Normalised(direction);
        Transform.Rotation = SkillBodies.RightTowards(new Vector2(currentDirection.X, currentDirection.Y));
        CancelInvoke(nameof(DestroyByPool));
        Invoke(nameof(DestroyByPool), timeLife);
    }

    protected override void Update() => Transform.Position += currentDirection * (moveSpeed * Time.deltaTime);

    protected override void OnTriggerEnter2D(Collider2D other)
    {
        int bit = 1 << other.GameObject.Layer;
        if ((bit & wallLayer) != 0) Bounce();
        RunTally.Hurter = RunTally.HurtBoss;
        if ((bit & playerLayer) != 0) other.GetComponent<IDamageable>()?.DealDamage(damage);
    }

    /// <summary>Reflects the direction about the normal of the wall ahead.</summary>
    public void Bounce()
    {
        var d = new Vector2(currentDirection.X, currentDirection.Y);
        // From a little behind, so the ray starts outside the wall the bullet has just touched.
        var origin = Transform.Position2 - d * 0.5f;
        tmpRay = (origin, d);
        var hit = Physics2D.Raycast(origin, d, 2f, wallLayer);
        if (!hit) return;
        var n = hit.normal;
        var r = d - 2f * Vector2.Dot(d, n) * n;
        currentDirection = new Vector3(r.X, r.Y, 0f);
        Transform.Rotation = SkillBodies.RightTowards(r);
    }

    public void DestroyByPool()
    {
        if (!GameObject.ActiveSelf) return;
        SkillBodies.Release(Spawner.Instance?.gb004_Skill1_Bullet_Pool, this);
    }
}

/// <summary>A lobbed toxic shell: only the flight; its landing is counted by the boss that threw it.</summary>
public sealed class GBS004_Skill2_Bullet : Poolable
{
    public override void Init() { }

    public void DestroyByPool()
    {
        if (!GameObject.ActiveSelf) return;
        SkillBodies.Release(Spawner.Instance?.gb004_Skill2_Bullet_Pool, this);
    }
}

// ---- the plague lord's states

public sealed class BossGBS004_Idle : BossIdleState { }

public sealed class BossGBS004_Run : BossRunState { }

public sealed class BossGBS004_Skill1 : BossTimedState<BossGBS004>
{
    protected override float Mark => 0.8f;
    protected override void Enter(BossGBS004 boss) => boss.LookAtPlayer();
    protected override void Act(BossGBS004 boss)
    {
        // The cool-down starts with the shot, not with the end of the state.
        boss.CastSkill();
        boss.Skill1_Fire();
        boss.OnEndCastSkill();
    }
}

public sealed class BossGBS004_Skill2_Start : BossTimedState<BossGBS004>
{
    protected override void Enter(BossGBS004 boss)
    {
        // Nothing else may be chosen while the shells are being aimed.
        boss.CastSkill();
        boss.Skill2_ShowDanger();
    }
}

public sealed class BossGBS004_Skill2() : BossCastState<BossGBS004>(start: b => b.Skill2_Fire());

public sealed class BossGBS004_Skill3() : BossCastState<BossGBS004>(end: b => b.Skill3_Spawn());
