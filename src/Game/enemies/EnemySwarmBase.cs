using System.Numerics;
using GlimmerVigil.Core;
using GlimmerVigil.Host;
using GlimmerVigil.Persistence;
using GlimmerVigil.Spawning;

namespace GlimmerVigil.Enemies;

/// <summary>
/// A member of a swarm formation. It does not chase: it keeps the straight course it was given
/// when the swarm was built, glances off an obstacle for half a second and then takes its course
/// up again, stings the character once as it brushes past, and leaves through the kill zone, by
/// dying, or when a boss fight clears the field. It cannot be knocked back.
/// </summary>
public abstract class EnemySwarmBase : EnemyBase
{
    public const string runAnimString = "run";
    public const string dieAnimString = "die";

    /// <summary>How long a bounce lasts before the starting course is taken up again.</summary>
    public const float bounceTime = 0.5f;

    /// <summary>A dead swarm enemy lies this long before going back to its pool.</summary>
    public const float dieTime = 1f;

    /// <summary>Current course; unit length in x and y once set.</summary>
    public Vector3 moveDirection;

    /// <summary>Course given at spawn.</summary>
    public Vector3 startDirection;

    public RaycastHit2D tmpHit;

    /// <summary>What counts as an obstacle to bounce off.</summary>
    public int checkHitLayer;

    public override void Init()
    {
        // Faces the character once, after the swarm has been placed.
        Invoke(nameof(LookAtPlayer), 0.2f);
        if (_rigidbody2D is not null) _rigidbody2D.velocity = Vector2.Zero;
        isDied = false;
        // Being pooled cancelled a pending MakeAttackReady or ChangeToStartDirection.
        isAttackReady = true;
        isKnockBack = false;
        ChangeToRunAnimation();
        ResetLook();
    }

    /// <summary>The course, from the vector towards where the character stood.</summary>
    public void SetData(Vector3 moveDirection)
    {
        var flat = new Vector2(moveDirection.X, moveDirection.Y);
        float length = flat.Length();
        flat = length < 1e-5f ? Vector2.Zero : flat / length;
        startDirection = new Vector3(flat, 0f);
        this.moveDirection = startDirection;
    }

    public void ChangeToStartDirection() => moveDirection = startDirection;

    public override void UpdateEnemy()
    {
        if (isDied || isKnockBack) return;
        var p = player;
        if (p is not null && p.IsAlive) distanceToPlayerSquared = Vector3.DistanceSquared(Transform.Position, p.Transform.Position);
        // Speeds of swarm enemies, like the character's, are distances per physics step.
        var velocity = new Vector2(moveDirection.X, moveDirection.Y) * (speed.Value * Time.fixedDeltaTime);
        if (_rigidbody2D is not null) _rigidbody2D.velocity = velocity;
        else Transform.Position += new Vector3(velocity * Time.fixedDeltaTime, 0f);
        AutoDestroyByDistanceToPlayer();
    }

    protected override void OnCollisionEnter2D(Collision2D collision)
    {
        if (isDied) return;
        var self = Transform.Position;
        var other = collision.transform.Position;
        var toOther = new Vector2(other.X - self.X, other.Y - self.Y);
        float distance = toOther.Length();
        if (distance < 1e-5f) return;
        var direction = toOther / distance;
        // Cast from just outside the enemy's own body, or the ray would stop on the enemy itself.
        float skin = _collider is CircleCollider2D c ? c.radius + 0.01f : 0.01f;
        tmpHit = Physics2D.Raycast(new Vector2(self.X, self.Y) + direction * skin, direction, 3f, checkHitLayer);
        if (!tmpHit) return;
        var n = tmpHit.normal;
        var reflected = toOther - 2f * Vector2.Dot(toOther, n) * n;
        float length = reflected.Length();
        reflected = length < 1e-5f ? Vector2.Zero : reflected / length;
        moveDirection = Skew(new Vector3(reflected, 0f), Rng.Range(-10f, 10f), Rng.Range(-10f, 10f));
        CancelInvoke(nameof(ChangeToStartDirection));
        Invoke(nameof(ChangeToStartDirection), bounceTime);
    }

    /// <summary>Turns a course about the x axis, then about the y axis (degrees); only x and y steer.</summary>
    internal static Vector3 Skew(Vector3 v, float aboutX, float aboutY)
    {
        float a = aboutX * (MathF.PI / 180f), b = aboutY * (MathF.PI / 180f);
        float ca = MathF.Cos(a), sa = MathF.Sin(a), cb = MathF.Cos(b), sb = MathF.Sin(b);
        var v1 = new Vector3(v.X, v.Y * ca - v.Z * sa, v.Y * sa + v.Z * ca);
        return new Vector3(v1.X * cb + v1.Z * sb, v1.Y, -v1.X * sb + v1.Z * cb);
    }

    protected override void OnTriggerEnter2D(Collider2D other)
    {
        var p = player;
        // A corpse lying for its last second does not sting.
        if (isDied || !isAttackReady || p is null || !p.IsAlive) return;
        if (other.GameObject.Layer != p.GameObject.Layer) return;
        RunTally.Hurter = RunTally.HurtSwarm;
        p.DealDamage((int)MathF.Ceiling(damage.Value));
        isAttackReady = false;
        Invoke(nameof(MakeAttackReady), 1f / attackSpeed.Value);
    }

    protected override void OnCollisionStay2D(Collision2D collision)
    {
        if (isDied) return;
        base.OnCollisionStay2D(collision);
    }

    /// <summary>Dies where it is and lies for a second; swarm deaths stay off the per-kind kill list.</summary>
    public override void DoDie()
    {
        isDied = true;
        dropItem?.Drop();
        DataSaved.Increase_Sum_Enemy_Die(1, true);
        ChangeToDieAnimation();
        if (_rigidbody2D is not null) _rigidbody2D.velocity = Vector2.Zero;
        Invoke(nameof(DestroyByPool), dieTime);
    }

    /// <summary>Swarm enemies hold their course.</summary>
    public override void KnockBack(float strength, float time) { }

    /// <summary>
    /// A boss fight is being prepared (heard through the subscription every enemy holds): the
    /// swarm enemy vanishes, leaving nothing behind.
    /// </summary>
    public override void OnBossPrepareSpawnHandle() => DestroyByPool();
}

// The three swarm kinds only name their pools.

public sealed class SCR009Enemy : EnemySwarmBase
{
    public override void DestroyByPool() => ReleaseTo(Spawner.Instance?.enemySCR009Pool);
}

public sealed class SCR011Enemy : EnemySwarmBase
{
    public override void DestroyByPool() => ReleaseTo(Spawner.Instance?.enemySCR011Pool);
}

public sealed class SCR012Enemy : EnemySwarmBase
{
    public override void DestroyByPool() => ReleaseTo(Spawner.Instance?.enemySCR012Pool);
}
