using GlimmerVigil.Core;
using System.Numerics;
using GlimmerVigil.Audio;
using GlimmerVigil.Host;

namespace GlimmerVigil.Skills;

/// <summary>
/// The holy flame (SSA04), the super spell of the tide: a blaze around the character whose phase
/// is counted in tenths of its lifetime, however fast it pulses, then one period of rest. Its
/// rhythm is its own: no cool-down display, and the cool-down and size buffs leave its figure be.
/// </summary>
public sealed class HolyFlameSkill : SkillBase
{
    public const string PulseOperation = "DealDamage";
    public const float Step = 0.1f;
    public static readonly Color SparkColor = new(1f, 0.75f, 0.3f);

    /// <summary>The visible aura.</summary>
    public GameObject? holyFlameEffect;
    public AuraPulse? pulse;
    public Vector3 defaultScale = new(0.5f, 0.5f, 0.5f);
    public float durationTimeLeft;

    public override void ActiveSkill()
    {
        isActive = true;
        ShowEffect(true);
        if (holyFlameEffect is not null) holyFlameEffect.Transform.LocalScale = defaultScale * Size;
        durationTimeLeft = Lifetime;
        DealDamage();
        SoundController.Play_Sounds(Type_Sound.Skill_SSA04_Aura_Super);
    }

    public override void DeactiveSkill()
    {
        isActive = false;
        CancelInvoke();
        ShowEffect(false);
    }

    public override void UpgradeSkill() { }
    public override void UpdateCountDown() { }

    public void DealDamage()
    {
        if (player is null) return;
        StrikeArea.Hit(RunTally.SkillSource(Type_Skill.SSA04), Transform.Position, Size, targetLayer, (int)HitDamage(withXDamage: true), SparkColor);
        pulse?.Beat();
        if (durationTimeLeft <= 0f)
        {
            durationTimeLeft = Lifetime;
            Invoke(PulseOperation, Period);
            ShowEffect(false);
        }
        else
        {
            ShowEffect(true);
            durationTimeLeft -= Step;
            Invoke(PulseOperation, bulletRate.Value);
        }
    }

    private void ShowEffect(bool shown)
    {
        if (holyFlameEffect is not null && holyFlameEffect.ActiveSelf != shown) holyFlameEffect.SetActive(shown);
    }
}
