namespace GlimmerVigil.Host.Animation;

/// <summary>
/// Code attached to a state of a controller. Each animator gets its own instance per state, so a
/// behaviour may keep fields (the boss it found, a one-shot flag). Calls per visit of the state:
/// <see cref="OnStateEnter"/> in the frame the state is entered, <see cref="OnStateUpdate"/> in every
/// later frame while it stays (also while the animator's speed is 0), <see cref="OnStateExit"/> in
/// the frame it is left. A behaviour finds its game component through
/// <c>animator.GetComponentInParent&lt;T&gt;()</c>.
/// </summary>
public abstract class StateMachineBehaviour
{
    public virtual void OnStateEnter(Animator animator, AnimatorStateInfo stateInfo) { }
    public virtual void OnStateUpdate(Animator animator, AnimatorStateInfo stateInfo) { }
    public virtual void OnStateExit(Animator animator, AnimatorStateInfo stateInfo) { }
}

/// <summary>The state an animator is in, at one moment.</summary>
public readonly struct AnimatorStateInfo
{
    private readonly AnimatorState? _state;

    internal AnimatorStateInfo(AnimatorState state, float normalizedTime, float length, float speedMultiplier)
    {
        _state = state;
        this.normalizedTime = normalizedTime;
        this.length = length;
        this.speedMultiplier = speedMultiplier;
    }

    /// <summary>The state's name; null when the animator has no state.</summary>
    public string? Name => _state?.Name;
    public int shortNameHash => _state?.NameHash ?? 0;
    public int fullPathHash => _state?.FullPathHash ?? 0;

    /// <summary>Time in the state over its length: the whole part counts the passes made, for looping and non-looping states alike.</summary>
    public float normalizedTime { get; }

    /// <summary>Seconds of one pass.</summary>
    public float length { get; }
    public bool loop => _state?.Loop ?? false;
    /// <summary>The state's own speed.</summary>
    public float speed => _state?.Speed ?? 0f;
    /// <summary>The animator's speed when this was read.</summary>
    public float speedMultiplier { get; }

    /// <summary>True for the state's name or its full path ("Base Layer.Name").</summary>
    public bool IsName(string name)
    {
        var s = _state;
        if (s is null || name is null) return false;
        if (string.Equals(name, s.Name, StringComparison.Ordinal)) return true;
        return name.Length == Animator.LayerPrefix.Length + s.Name.Length
            && name.StartsWith(Animator.LayerPrefix, StringComparison.Ordinal)
            && name.EndsWith(s.Name, StringComparison.Ordinal);
    }

    public override string ToString() => $"{Name} {normalizedTime:0.###}";
}
