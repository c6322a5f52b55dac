using GlimmerVigil.Host;
using GlimmerVigil.Host.Animation;

namespace GlimmerVigil.Enemies;

/// <summary>
/// The standing state every boss shares: while a skill is ready it draws one of its skills and
/// sets that skill's trigger; otherwise, when the character is out of reach, it starts walking.
/// One decision per visit of the state.
/// </summary>
public abstract class BossIdleState : StateMachineBehaviour
{
    public BossBase? boss;
    public bool isHadMadeDecision;
    public int tmpRandomChoice;

    /// <summary>The skills drawn from: 1 up to but not including this.</summary>
    protected virtual int ChoiceUpperBound => 4;

    /// <summary>Whether the boss walks to the character when no skill is ready.</summary>
    protected virtual bool Walks => true;

    public override void OnStateEnter(Animator animator, AnimatorStateInfo stateInfo)
    {
        boss ??= animator.GetComponentInParent<BossBase>();
        isHadMadeDecision = false;
    }

    public override void OnStateUpdate(Animator animator, AnimatorStateInfo stateInfo)
    {
        var b = boss;
        if (b is null || b.IsDied) return;
        if (b.IsReadyForSkill && !isHadMadeDecision && !b.PlayerIsDied)
        {
            tmpRandomChoice = Rng.Range(1, ChoiceUpperBound);
            isHadMadeDecision = true;
            if (OverrideChoice(animator, b)) return;
            SetSkillTrigger(animator, tmpRandomChoice);
        }
        else if (Walks && !isHadMadeDecision && !b.PlayerIsDied && b.GetDistanceToPlayer() >= b.stopDistance)
        {
            animator.SetBool(BossBase.IsMovingParameter, true);
        }
    }

    /// <summary>A boss's own twist on the drawn choice; true when it has set its own trigger.</summary>
    protected virtual bool OverrideChoice(Animator animator, BossBase boss) => false;

    /// <summary>Sets "skill" + <paramref name="choice"/> and clears the triggers of the other two skills.</summary>
    protected static void SetSkillTrigger(Animator animator, int choice)
    {
        if (choice != 1) animator.ResetTrigger(BossBase.Skill1Trigger);
        if (choice != 2) animator.ResetTrigger(BossBase.Skill2Trigger);
        if (choice != 3) animator.ResetTrigger(BossBase.Skill3Trigger);
        animator.SetTrigger(choice switch
        {
            1 => BossBase.Skill1Trigger,
            2 => BossBase.Skill2Trigger,
            _ => BossBase.Skill3Trigger,
        });
    }
}

/// <summary>
/// The walking state every boss shares: straight at the character until close enough, the
/// character is dead, or five seconds have passed; then it stands and may choose a skill.
/// </summary>
public abstract class BossRunState : StateMachineBehaviour
{
    public const float movingTimeMax = 5f;

    public BossBase? boss;
    public float movingTime;

    public override void OnStateEnter(Animator animator, AnimatorStateInfo stateInfo)
    {
        boss ??= animator.GetComponentInParent<BossBase>();
        movingTime = 0f;
    }

    public override void OnStateUpdate(Animator animator, AnimatorStateInfo stateInfo)
    {
        var b = boss;
        if (b is null || b.IsDied) return;
        if (b.GetDistanceToPlayer() <= b.stopDistance || movingTime > movingTimeMax || b.PlayerIsDied)
        {
            animator.SetBool(BossBase.IsMovingParameter, false);
            return;
        }
        b.MoveToPlayer();
        movingTime += Time.deltaTime;
    }
}

/// <summary>
/// Base of a state that acts once, when its normalised time first passes a mark. It also keeps
/// the game time since it was entered, for states that count seconds while their animation is held.
/// </summary>
public abstract class BossTimedState<TBoss> : StateMachineBehaviour where TBoss : BossBase
{
    public TBoss? boss;
    public bool isFirst = true;
    public float startTime;

    /// <summary>Normalised time of the state past which <see cref="Act"/> runs; below 0, never.</summary>
    protected virtual float Mark => -1f;

    /// <summary>Seconds of game time since the state was entered, scaled like everything else.</summary>
    protected float Elapsed => Time.time - startTime;

    public override void OnStateEnter(Animator animator, AnimatorStateInfo stateInfo)
    {
        startTime = Time.time;
        boss ??= animator.GetComponentInParent<TBoss>();
        isFirst = true;
        if (boss is not null && !boss.IsDied) Enter(boss);
    }

    public override void OnStateUpdate(Animator animator, AnimatorStateInfo stateInfo)
    {
        var b = boss;
        if (b is null || b.IsDied || !isFirst || Mark < 0f) return;
        if (stateInfo.normalizedTime > Mark)
        {
            isFirst = false;
            Act(b);
        }
    }

    public override void OnStateExit(Animator animator, AnimatorStateInfo stateInfo)
    {
        if (boss is not null) Exit(boss);
    }

    protected virtual void Enter(TBoss boss) { }
    protected virtual void Act(TBoss boss) { }
    protected virtual void Exit(TBoss boss) { }
}

/// <summary>
/// A skill state: the cast starts as the state is entered (so nothing else is chosen meanwhile),
/// acts once at the mark, and ends as the state is left, which starts the skill cool-down.
/// <paramref name="start"/> runs just after the cast starts, <paramref name="act"/> at the mark
/// (below 0: never) and <paramref name="end"/> just after the cast ends.
/// </summary>
public abstract class BossCastState<TBoss>(float mark = -1f, Action<TBoss>? start = null, Action<TBoss>? act = null, Action<TBoss>? end = null)
    : BossTimedState<TBoss> where TBoss : BossBase
{
    protected override float Mark => mark;

    protected override void Enter(TBoss boss)
    {
        boss.CastSkill();
        start?.Invoke(boss);
    }

    protected override void Act(TBoss boss) => act?.Invoke(boss);

    protected override void Exit(TBoss boss)
    {
        boss.OnEndCastSkill();
        end?.Invoke(boss);
    }
}
