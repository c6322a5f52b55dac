using System.Numerics;
using GlimmerVigil.Audio;
using GlimmerVigil.Core;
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

/// <summary>One orb of madness: glances off each enemy it hurts.</summary>
public sealed class OrbOfMadnessController : BouncingOrb
{
    public static readonly Color Spark = new(0.45f, 1f, 0.9f);

    protected override Pool? HomePool => Spawner.Instance?.orbOfMadnessPool;
    protected override Color SparkColor => Spark;
    protected override Type_Sound HitSound => Type_Sound.Skill_SSA05_Bat_Nay_Super;
    protected override int TallySource => RunTally.SkillSource(Type_Skill.SSA05);

    protected override void OnHurting() => direction.Y = -direction.Y;
}
