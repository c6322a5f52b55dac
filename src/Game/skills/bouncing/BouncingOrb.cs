using System.Numerics;
using GlimmerVigil.Audio;
using GlimmerVigil.Core;
using GlimmerVigil.Host;

namespace GlimmerVigil.Skills;

/// <summary>
/// An orb that wanders, bounces off the screen edges and cuts through what it hurts until it
/// fades; the chaos orb and the orb of madness differ only in their look, sound, pool and whether
/// a hit turns them.
/// </summary>
public abstract class BouncingOrb : Poolable
{
    public Vector3 direction;
    public int damage;
    public float moveSpeed;
    public int targetLayer;
    public float knockBackForce;
    public Vector3 topRightPosition, botLeftPosition;

    protected abstract Pool? HomePool { get; }
    protected abstract Color SparkColor { get; }
    protected abstract Type_Sound HitSound { get; }
    /// <summary>The skill the run's tally credits this orb's hits to.</summary>
    protected abstract int TallySource { get; }

    /// <summary>Runs on each hit before the damage; the orb of madness glances off here.</summary>
    protected virtual void OnHurting() { }

    public override void Init() { }

    public void SetData(Vector3 startDirection, float moveSpeed, int damage, float timeLife, int targetLayer, float knockBackForce)
    {
        direction = startDirection;
        this.moveSpeed = moveSpeed;
        this.damage = damage;
        this.targetLayer = targetLayer;
        this.knockBackForce = knockBackForce;
        CancelInvoke();
        Invoke(nameof(DestroyByPool), timeLife);
    }

    protected override void Update()
    {
        if (OrbitBodies.ScreenCorners(out topRightPosition, out botLeftPosition))
            direction = OrbitBodies.Bounce(direction, Transform.Position, topRightPosition, botLeftPosition);
        OrbitBodies.Wander(Transform, direction, moveSpeed, Time.deltaTime);
    }

    protected override void OnTriggerEnter2D(Collider2D other)
    {
        if (!SkillBase.PassesTargetTest(targetLayer, other)) return;
        OnHurting();
        SoundController.Play_Sounds(HitSound);
        SkillBodies.Hit(TallySource, other, damage, knockBackForce, knockBack: true, SparkColor);
    }

    public void DestroyByPool()
    {
        if (!GameObject.ActiveInHierarchy) return;
        CancelInvoke();
        SkillBodies.Release(HomePool, this);
    }
}
