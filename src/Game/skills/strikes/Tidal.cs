using GlimmerVigil.Core;
using System.Numerics;
using GlimmerVigil.Audio;
using GlimmerVigil.Host;

namespace GlimmerVigil.Skills;

/// <summary>
/// The tide (SA004): a whirl of water around the character that pulses damage for a while, then
/// rests one period. The pulse radius follows the size buff at once; the figure only at the next
/// activation or upgrade.
/// </summary>
public sealed class TidalSkill : SkillBase
{
    /// <summary>
    /// Invoke and CancelInvoke look the pulse up by this text, so it must match the method name
    /// DealDamage.
    /// </summary>
    public const string PulseOperation = "DealDamage";
    public static readonly Color SparkColor = new(0.5f, 0.85f, 1f);

    /// <summary>The visible aura.</summary>
    public GameObject? sonicEffect;
    public AuraPulse? pulse;
    public Vector3 defaultScale = new(0.13f, 0.13f, 0.13f);
    public float durationTimeLeft;
    public bool isFirstTimePlaySound = true;

    public override void ActiveSkill()
    {
        isActive = true;
        ShowEffect(true);
        ScaleEffect();
        durationTimeLeft = Lifetime;
        DealDamage();
    }

    public override void DeactiveSkill()
    {
        isActive = false;
        CancelInvoke();
        ShowEffect(false);
        // Waking starts a fresh phase, which is heard; a death in the middle of one must not keep it silent.
        isFirstTimePlaySound = true;
    }

    public override void UpgradeSkill()
    {
        if (!CanUpgrade) return;
        levelNumber++;
        SoundController.Play_Sounds(Type_Sound.Skill_SA004_Aura);
        LoadDataFromConfig(levelNumber);
        // Drops the pulse still pending from the old level; otherwise two chains would run side by
        // side.
        CancelInvoke();
        durationTimeLeft = Lifetime;
        DealDamage();
        ScaleEffect();
    }

    /// <summary>The rest ends one new period from now. Nothing while asleep: waking starts its own chain of pulses.</summary>
    public override void UpdateCountDown()
    {
        if (!isActive) return;
        CancelInvoke(PulseOperation);
        Invoke(PulseOperation, Period);
    }

    public void DealDamage()
    {
        if (player is null) return;
        StrikeArea.Hit(RunTally.SkillSource(Type_Skill.SA004), Transform.Position, Size, targetLayer, (int)HitDamage(withXDamage: true), SparkColor);
        pulse?.Beat();
        if (isFirstTimePlaySound)
        {
            SoundController.Play_Sounds(Type_Sound.Skill_SA004_Aura);
            isFirstTimePlaySound = false;
        }
        if (durationTimeLeft <= 0f)
        {
            durationTimeLeft = Lifetime;
            Invoke(PulseOperation, Period);
            ShowEffect(false);
            RaiseSkillStartCD(type_Skill, Period);
            isFirstTimePlaySound = true;
        }
        else
        {
            ShowEffect(true);
            Invoke(PulseOperation, bulletRate.Value);
            durationTimeLeft -= bulletRate.Value;
        }
    }

    private void ShowEffect(bool shown)
    {
        if (sonicEffect is not null && sonicEffect.ActiveSelf != shown) sonicEffect.SetActive(shown);
    }

    private void ScaleEffect()
    {
        if (sonicEffect is not null) sonicEffect.Transform.LocalScale = defaultScale * Size;
    }
}
