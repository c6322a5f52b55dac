/*
 * Runs a self-renewing ring: SpawnSpinner fills the spinners list through Rings.Place, then
 * schedules by name both its removal and the next spawn. A changed cool-down or duration therefore
 * counts from the next ring, while a new size rescales bodies already out. KinSlayerController
 * gives RingMember the pool, turn time, tally source and spark colour.
 */
using System.Numerics;
using GlimmerVigil.Audio;
using GlimmerVigil.Core;
using GlimmerVigil.Spawning;

namespace GlimmerVigil.Skills;

/// <summary>
/// The kin slayer ring (SSA07, in place of the spinner ring): a wide ring of fire vortices at a
/// fixed radius, up for a lifetime and resting a period between rings.
/// </summary>
public sealed class KinSlayerSkill : SkillBase
{
    public const string SpawnOperation = "SpawnSpinner";
    public const string RemoveOperation = "DestroyAllSpinner";
    public const float RingRadius = 3f;

    public readonly List<KinSlayerController> spinners = new();
    public Vector3 tmpDirection;
    public float durationTimeLeft;

    public override void ActiveSkill()
    {
        isActive = true;
        SpawnSpinner();
        SoundController.Play_Sounds(Type_Sound.Skill_SSA07_Spinner_Super);
    }

    public override void DeactiveSkill()
    {
        isActive = false;
        // Cancels the pending spawn as well, or another ring would appear after deactivation.
        CancelInvoke();
        DestroyAllSpinner();
    }

    public override void UpgradeSkill() { }

    public override void UpdateCountDown() { }

    public override void UpdateScale() => Rings.Rescale(spinners, Size);

    public void DestroyAllSpinner() => Rings.Remove(spinners);

    public void SpawnSpinner()
    {
        // Read once so the cool-down event and both timers agree: lifetime 4 and period 3 clear
        // the ring at 4 s and spawn the next at 7 s.
        float lifetime = Lifetime, period = Period;
        RaiseSkillStartCD(type_Skill, lifetime + period);
        tmpDirection = Rings.Place(this, spinners, Spawner.Instance?.kinSlayerSpinPool, RingRadius);
        Invoke(RemoveOperation, lifetime);
        Invoke(SpawnOperation, lifetime + period);
    }
}

public sealed class KinSlayerController : RingMember
{
    private static readonly Color Spark = new(1f, 0.6f, 0.25f);
    protected override float SecondsPerTurn => 0.5f;
    protected override Pool? HomePool => Spawner.Instance?.kinSlayerSpinPool;
    protected override int TallySource => RunTally.SkillSource(Type_Skill.SSA07);
    protected override Color SparkColor => Spark;
}
