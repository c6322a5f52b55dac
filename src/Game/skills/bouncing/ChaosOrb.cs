using System.Numerics;
using GlimmerVigil.Audio;
using GlimmerVigil.Core;
using GlimmerVigil.Host;
using GlimmerVigil.Player;
using GlimmerVigil.Spawning;

namespace GlimmerVigil.Skills;

/// <summary>
/// Chaos orbs (SA005): slow vortices sent off in random directions that bounce around the screen
/// and cut through every enemy in their way until they fade.
/// </summary>
public sealed class ChaosOrbSkill : VolleySkill
{
    public int currentChaosOrbNumber { get => volleyNumber; set => volleyNumber = value; }

    protected override string SpawnOperation => nameof(SpawnChaosOrb);
    protected override bool CoolDownOnActivation => true;

    public void SpawnChaosOrb() => NextBody();

    protected override void MakeBody(PlayerBase p, int index)
    {
        var orb = SkillBodies.Take<ChaosOrbController>(Spawner.Instance?.chaosOrbPool);
        if (orb is null) return;
        orb.Transform.Position = p.Transform.Position;
        orb.SetData(p.GetRanddomDirection(), bulletSpeed.Value, (int)HitDamage(withXDamage: false), Lifetime,
            targetLayer, knockBackForce.Value);
    }
}

/// <summary>One chaos orb: wanders, bounces off the screen edges and passes through what it hurts.</summary>
public sealed class ChaosOrbController : Poolable
{
    public static readonly Color SparkColor = new(0.8f, 0.45f, 1f);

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
        SoundController.Play_Sounds(Type_Sound.Skill_SA005_Bat_Nay);
        SkillBodies.Hit(RunTally.SkillSource(Type_Skill.SA005), other, damage, knockBackForce, knockBack: true, SparkColor);
    }

    public void DestroyByPool()
    {
        if (!GameObject.ActiveInHierarchy) return;
        CancelInvoke();
        SkillBodies.Release(Spawner.Instance?.chaosOrbPool, this);
    }
}
