using System.Numerics;
using GlimmerVigil.Audio;
using GlimmerVigil.Core;
using GlimmerVigil.Host;
using GlimmerVigil.Player;
using GlimmerVigil.Spawning;

namespace GlimmerVigil.Skills;

/// <summary>
/// The orb of madness (SSA05, in place of the chaos orb): large maelstroms, many to a volley, that
/// bounce off the screen edges and glance off every enemy they hurt.
/// </summary>
public sealed class OrbOfMadnessSkill : VolleySkill
{
    public Vector3 defaultScale = Vector3.One;

    public int currentOrbNumber { get => volleyNumber; set => volleyNumber = value; }

    protected override string SpawnOperation => nameof(SpawnOrbOfMadness);
    protected override bool Leveled => false;

    public void SpawnOrbOfMadness() => NextBody();

    /// <summary>The orbs keep their own time: the first at once, the rest of a volley after the bullet rate, the next volley a period after the last orb.</summary>
    protected override void StartSchedule(float firstDelay) => NextBody();

    protected override void AfterVolley() => Invoke(SpawnOperation, Period);

    /// <summary>The schedule starts over from the next orb, at once; the running volley counts on.</summary>
    public override void UpdateCountDown()
    {
        if (!isActive) return;
        CancelInvoke(SpawnOperation);
        NextBody();
    }

    protected override void MakeBody(PlayerBase p, int index)
    {
        var orb = SkillBodies.Take<OrbOfMadnessController>(Spawner.Instance?.orbOfMadnessPool);
        if (orb is null) return;
        orb.Transform.Position = p.Transform.Position;
        orb.Transform.LocalScale = defaultScale * Size;
        orb.SetData(p.GetRanddomDirection(), bulletSpeed.Value, (int)HitDamage(withXDamage: false), Lifetime,
            targetLayer, knockBackForce.Value);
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
        direction.Y = -direction.Y;
        SoundController.Play_Sounds(Type_Sound.Skill_SSA05_Bat_Nay_Super);
        SkillBodies.Hit(RunTally.SkillSource(Type_Skill.SSA05), other, damage, knockBackForce, knockBack: true, SparkColor);
    }

    public void DestroyByPool()
    {
        if (!GameObject.ActiveInHierarchy) return;
        CancelInvoke();
        SkillBodies.Release(Spawner.Instance?.orbOfMadnessPool, this);
    }
}
