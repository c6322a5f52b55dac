using GlimmerVigil.Player;

namespace GlimmerVigil.Skills;

/// <summary>
/// A skill that fires in volleys: its spawn operation repeats every period, and each call makes one
/// body; a volley is <see cref="VolleySize"/> bodies <see cref="SkillBase.bulletRate"/> seconds
/// apart, and its first body starts the cool-down shown on screen.
///
/// Every restart of the schedule (activation, revive, upgrade, a new cool-down factor) cancels
/// the rest of a running volley with it, so the body counter starts again at 0 each time: a
/// counter left at the middle of a cancelled volley would make the next one short and silent on
/// the cool-down display.
/// </summary>
public abstract class VolleySkill : SkillBase
{
    /// <summary>Bodies made in the running volley; 0 between volleys.</summary>
    public int volleyNumber;

    /// <summary>The name the schedule calls; a public method of the skill that calls <see cref="NextBody"/>.</summary>
    protected abstract string SpawnOperation { get; }

    /// <summary>Wait before the first volley after activation or an upgrade.</summary>
    public virtual float FirstVolleyDelay => 0f;

    /// <summary>Wait before the first volley after the character's cool-down factor changed.</summary>
    protected virtual float FirstVolleyAfterCountDownChange => Period;

    /// <summary>Whether activation itself starts the cool-down display (besides the first body of each volley).</summary>
    protected virtual bool CoolDownOnActivation => false;

    /// <summary>False for super spells: they have one level and upgrading does nothing.</summary>
    protected virtual bool Leveled => true;

    /// <summary>False when the interval stays the one set at activation whatever the cool-down buffs do.</summary>
    protected virtual bool FollowsCountDown => true;

    /// <summary>Bodies per volley; a skill that casts once per period has one.</summary>
    public virtual int VolleySize => BulletCount;

    /// <summary>Makes body number <paramref name="index"/> (0 for the first) of the running volley.</summary>
    protected abstract void MakeBody(PlayerBase player, int index);

    public override void ActiveSkill()
    {
        isActive = true;
        volleyNumber = 0;
        StartSchedule(FirstVolleyDelay);
        if (CoolDownOnActivation) RaiseSkillStartCD(type_Skill, Period);
    }

    public override void DeactiveSkill()
    {
        isActive = false;
        CancelInvoke();
        volleyNumber = 0;
    }

    public override void UpgradeSkill()
    {
        if (!Leveled || !CanUpgrade) return;
        levelNumber++;
        LoadDataFromConfig(levelNumber);
        CancelInvoke();
        volleyNumber = 0;
        StartSchedule(FirstVolleyDelay);
    }

    /// <summary>
    /// The new period takes over from the next volley. Nothing while inactive: a revive wakes the
    /// cool-down buff before or after this skill in the character's order, and a schedule started
    /// here for a skill still asleep would run beside the one its own activation starts.
    /// </summary>
    public override void UpdateCountDown()
    {
        if (!FollowsCountDown || !isActive) return;
        CancelInvoke(SpawnOperation);
        volleyNumber = 0;
        StartSchedule(FirstVolleyAfterCountDownChange);
    }

    /// <summary>Starts the repeating schedule, its first call after <paramref name="firstDelay"/>.</summary>
    protected virtual void StartSchedule(float firstDelay) => InvokeRepeating(SpawnOperation, firstDelay, Period);

    /// <summary>The volley is complete; the schedule already knows when the next begins unless the skill keeps its own.</summary>
    protected virtual void AfterVolley() { }

    /// <summary>One call of the spawn operation: one body, then the next one of the volley or the end of the volley.</summary>
    protected void NextBody()
    {
        var p = player;
        if (p is null) return;
        if (volleyNumber == 0) RaiseSkillStartCD(type_Skill, Period);
        MakeBody(p, volleyNumber);
        volleyNumber++;
        if (volleyNumber < VolleySize) Invoke(SpawnOperation, bulletRate.Value);
        else
        {
            volleyNumber = 0;
            AfterVolley();
        }
    }
}
