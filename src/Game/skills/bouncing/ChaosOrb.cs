using GlimmerVigil.Audio;
using GlimmerVigil.Core;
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

/// <summary>One chaos orb: passes through what it hurts.</summary>
public sealed class ChaosOrbController : BouncingOrb
{
    public static readonly Color Spark = new(0.8f, 0.45f, 1f);

    protected override Pool? HomePool => Spawner.Instance?.chaosOrbPool;
    protected override Color SparkColor => Spark;
    protected override Type_Sound HitSound => Type_Sound.Skill_SA005_Bat_Nay;
    protected override int TallySource => RunTally.SkillSource(Type_Skill.SA005);
}
