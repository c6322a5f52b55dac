/*
 * Runs volleys of bouncing orbs as a chain of single timers instead of a repeating one. Each
 * completed SpawnOrbOfMadness call launches at most one orb and schedules the next call, after
 * bulletRate within a volley or after Period between volleys. A launched orb is independent of the
 * skill: Update bounces it off the screen edges, contacts deflect it, and its own timer returns it
 * to the pool.
 */
using System.Numerics;
using GlimmerVigil.Audio;
using GlimmerVigil.Core;
using GlimmerVigil.Host;
using GlimmerVigil.Spawning;

namespace GlimmerVigil.Skills;

/// <summary>
/// The orb of madness (SSA05, in place of the chaos orb): large maelstroms, many to a volley, that
/// bounce off the screen edges and glance off every enemy they hurt.
/// </summary>
public sealed class OrbOfMadnessSkill : SkillBase
{
    public const string SpawnOperation = "SpawnOrbOfMadness";

    public int currentOrbNumber;
    public Vector3 defaultScale = Vector3.One;

    public override void ActiveSkill()
    {
        isActive = true;
        currentOrbNumber = 0;
        // Starts the chain; from here each call sets up the one after it.
        SpawnOrbOfMadness();
    }

    public override void DeactiveSkill()
    {
        isActive = false;
        CancelInvoke();
    }

    public override void UpgradeSkill() { }

    /// <summary>The schedule starts over from the next orb; the volley counts on.</summary>
    public override void UpdateCountDown()
    {
        // The pending call has to go first, because the spawn below schedules its own successor
        // and two chains would then run side by side.
        CancelInvoke(SpawnOperation);
        SpawnOrbOfMadness();
    }

    public void SpawnOrbOfMadness()
    {
        var p = player;
        // Returns before anything is scheduled, so the chain rests until ActiveSkill or
        // UpdateCountDown starts it again.
        if (p is null) return;
        if (currentOrbNumber == 0) RaiseSkillStartCD(type_Skill, Period);
        var orb = SkillBodies.Take<OrbOfMadnessController>(Spawner.Instance?.OrbOfMadnessPool);
        if (orb is not null)
        {
            orb.Transform.Position = p.Transform.Position;
            orb.Transform.LocalScale = defaultScale * Size;
            orb.SetData(p.GetRanddomDirection(), bulletSpeed.Value, (int)HitDamage(withXDamage: false), Lifetime,
                targetLayer, knockBackForce.Value);
        }
        currentOrbNumber++;
        // With 3 orbs, a bulletRate of 0.2 and a Period of 4, orbs leave at 0, 0.2 and 0.4 seconds
        // and the next volley starts at 4.4. A BulletCount of 1 or less still gives one orb per
        // Period.
        if (currentOrbNumber < BulletCount) Invoke(SpawnOperation, bulletRate.Value);
        else
        {
            currentOrbNumber = 0;
            Invoke(SpawnOperation, Period);
        }
    }
}

/// <summary>One orb of madness: wanders, bounces off the screen edges and off each enemy it hurts.</summary>
public sealed class OrbOfMadnessController : Poolable
{
    public static readonly Color SparkColor = new(0.45f, 1f, 0.9f);

    public Vector3 direction;
    public int damage;
    public float moveSpeed;
    public int targetLayer;
    public float knockBackForce;
    public Vector3 topRightPosition, botLeftPosition;

    public override void Init() { }

    public void SetData(Vector3 startDirection, float moveSpeed, int damage, float timeLife, int targetLayer, float knockBackForce)
    {
        direction = startDirection;
        this.moveSpeed = moveSpeed;
        this.damage = damage;
        this.targetLayer = targetLayer;
        this.knockBackForce = knockBackForce;
        // Ends any earlier release timer so that the orb gets its full timeLife.
        CancelInvoke();
        Invoke(nameof(DestroyByPool), timeLife);
    }

    protected override void Update()
    {
        // Without screen corners the heading stays as it is and the orb still moves.
        if (OrbitBodies.ScreenCorners(out topRightPosition, out botLeftPosition))
            direction = OrbitBodies.Bounce(direction, Transform.Position, topRightPosition, botLeftPosition);
        OrbitBodies.Wander(Transform, direction, moveSpeed, Time.deltaTime);
    }

    protected override void OnTriggerEnter2D(Collider2D other)
    {
        if (!SkillBase.PassesTargetTest(targetLayer, other)) return;
        // Mirrors only the vertical part, so (0.6, 0.8) becomes (0.6, -0.8) and a level flight
        // goes straight on. It happens before Hit and does not depend on its result.
        direction.Y = -direction.Y;
        SoundController.Play_Sounds(Type_Sound.Skill_SSA05_Bat_Nay_Super);
        SkillBodies.Hit(other, damage, knockBackForce, knockBack: true, SparkColor);
    }

    public void DestroyByPool()
    {
        // Lets only an active orb be released, so a repeated call has no effect.
        if (!GameObject.ActiveInHierarchy) return;
        CancelInvoke();
        SkillBodies.Release(Spawner.Instance?.OrbOfMadnessPool, this);
    }
}
