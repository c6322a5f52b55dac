/*
 * Sends out one piercing ray per tick of a plain repeating schedule, without the volley counting
 * of VolleySkill. Each tick of SpawnSageBeam looks for a direction first and takes a ray from the
 * pool only when it finds one. SetData then arms the ray with a lifetime timer and a straight
 * flight. Ordinary hits leave the ray flying; a boss hit, the end of the flight or the timer sends
 * it back through DestroyByPool.
 */
using System.Numerics;
using GlimmerVigil.Core;
using GlimmerVigil.Host;
using GlimmerVigil.Host.Tweening;
using GlimmerVigil.Spawning;

namespace GlimmerVigil.Skills;

/// <summary>
/// The super spell of the magic flare (SSA03): a steady stream of piercing rays at any enemy close
/// by. Its rhythm is its own: cool-down buffs do not touch it, and with nobody near it holds fire.
/// </summary>
public sealed class SageBeamSkill : SkillBase
{
    /// <summary>
    /// The schedule finds the method by this text, so it must match the name of SpawnSageBeam
    /// exactly.
    /// </summary>
    public const string SpawnOperation = "SpawnSageBeam";
    public const float Range = 7f;

    /// <summary>Layers on which a ray ends.</summary>
    public int bossLayer;

    public Vector3 defaultSizeScale = Vector3.One;
    public Vector3 fireDirection;
    public SageBeamController? tempSageBeam;

    public override void ActiveSkill()
    {
        isActive = true;
        // The interval is read once here, so a later change of bulletRate takes effect only at the
        // next activation.
        InvokeRepeating(SpawnOperation, 0f, bulletRate.Value);
    }

    public override void DeactiveSkill()
    {
        isActive = false;
        CancelInvoke();
    }

    public override void UpgradeSkill() { }
    public override void UpdateCountDown() { }

    public void SpawnSageBeam()
    {
        var p = player;
        if (p is null) return;
        fireDirection = p.GetClosestDirection(Range);
        // Compares the squared length, so a direction shorter than 0.00001 counts as no target;
        // the tick is skipped and the next one tries again.
        if (fireDirection.LengthSquared() < 0.0000000001f) return;
        tempSageBeam = SkillBodies.Take<SageBeamController>(Spawner.Instance?.sageBeamPool);
        if (tempSageBeam is null) return;
        tempSageBeam.Transform.Position = p.Transform.Position;
        // Computed from the default size each time, so a reused ray does not build on its previous
        // scale.
        tempSageBeam.Transform.LocalScale = defaultSizeScale * Size;
        int hit = (int)MathF.Ceiling(HitDamage(withXDamage: false));
        tempSageBeam.SetData(fireDirection, targetLayer, bossLayer, hit, bulletSpeed.Value, knockBackForce.Value);
    }
}

/// <summary>One ray of the sage beam: flies through ordinary enemies, hurting and pushing each, and ends on a boss.</summary>
public sealed class SageBeamController : Poolable
{
    public static readonly Color SparkColor = new(1f, 0.85f, 0.45f);
    public const int maxHitCount = 3;

    public TrailRenderer? trailRenderer;
    public float timeLife = 3f;
    public Vector3 moveDirection;
    public float moveSpeed = 7f;
    public int targetLayer;
    public int damageAmount;
    public float knockBackForce;
    public int hitCount;
    public int bossLayer;

    private Action? _arrived;

    protected override void Awake() => _arrived = DestroyByPool;

    public override void Init() { }

    public void SetData(Vector3 moveDirection, int targetLayer, int bossLayer, int damage, float moveSpeed, float knockBackForce)
    {
        CancelInvoke();
        Invoke(nameof(DestroyByPool), timeLife);
        this.moveDirection = SkillBodies.Normalised(moveDirection);
        this.targetLayer = targetLayer;
        this.bossLayer = bossLayer;
        damageAmount = damage;
        this.moveSpeed = moveSpeed;
        this.knockBackForce = knockBackForce;
        // The ray is pooled, so its per-flight state starts over here.
        hitCount = 0;
        Transform.Rotation = SkillBodies.UpTowards(this.moveDirection);
        if (trailRenderer is not null)
        {
            trailRenderer.emitting = true;
            trailRenderer.Clear();
        }
        SkillBodies.StraightFlight(Transform, this.moveDirection, moveSpeed, _arrived!);
    }

    protected override void OnTriggerEnter2D(Collider2D other)
    {
        if (!SkillBase.PassesTargetTest(targetLayer, other) || !other.GameObject.ActiveInHierarchy) return;
        SkillBodies.Hit(RunTally.SkillSource(Type_Skill.SSA03), other, damageAmount, knockBackForce, knockBack: true, SparkColor);
        // Layers are bits of a mask: an enemy on layer 9 is tested with 1 << 9 = 512. The test
        // comes after the hit, so the boss takes damage before the ray ends, and its layer must
        // pass the target test above to get this far.
        if ((bossLayer & (1 << other.GameObject.Layer)) != 0) DestroyByPool();
    }

    public void DestroyByPool()
    {
        // Once the ray is back and inactive, a late timer or arrival stops here instead of
        // releasing it twice.
        if (!GameObject.ActiveInHierarchy) return;
        if (trailRenderer is not null)
        {
            // Stays off while the ray is pooled, so moving it to the next start draws nothing;
            // SetData turns it on again.
            trailRenderer.emitting = false;
            trailRenderer.Clear();
        }
        Transform.DOKill();
        SkillBodies.Release(Spawner.Instance?.sageBeamPool, this);
    }
}
