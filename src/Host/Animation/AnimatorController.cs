namespace GlimmerVigil.Host.Animation;

public enum AnimatorControllerParameterType { Float, Int, Bool, Trigger }

/// <summary>How a transition condition reads its parameter.</summary>
public enum AnimatorConditionMode
{
    /// <summary>Bool true, or trigger set.</summary>
    If,
    /// <summary>Bool false.</summary>
    IfNot,
    Greater,
    Less,
    Equals,
    NotEqual,
}

public enum AnimatorUpdateMode
{
    /// <summary>Game time: stands still while the run is paused.</summary>
    Normal,
    /// <summary>Real time: screen figures keep moving while the run is paused.</summary>
    UnscaledTime,
}

public sealed class AnimatorControllerParameter
{
    internal AnimatorControllerParameter(string name, AnimatorControllerParameterType type, float defaultValue, int index)
    {
        this.name = name;
        nameHash = Animator.StringToHash(name);
        this.type = type;
        DefaultValue = defaultValue;
        Index = index;
    }

    public string name { get; }
    public int nameHash { get; }
    public AnimatorControllerParameterType type { get; }
    public float defaultFloat => type == AnimatorControllerParameterType.Float ? DefaultValue : 0f;
    public int defaultInt => type == AnimatorControllerParameterType.Int ? (int)DefaultValue : 0;
    public bool defaultBool => type == AnimatorControllerParameterType.Bool && DefaultValue != 0f;
    internal float DefaultValue { get; }
    internal int Index { get; }
}

public readonly record struct AnimatorCondition(int Parameter, AnimatorConditionMode Mode, float Threshold);

/// <summary>
/// A change of state, taken at once (no blending): when every condition holds and, with an exit
/// time, once the state's normalised time has reached it. A transition with neither conditions
/// nor exit time is taken on the first frame in the state.
/// </summary>
public sealed class AnimatorTransition
{
    internal AnimatorTransition(AnimatorState? source, AnimatorState destination, bool hasExitTime, float exitTime, float offset,
        bool canTransitionToSelf, AnimatorCondition[] conditions)
    {
        Source = source;
        Destination = destination;
        HasExitTime = hasExitTime;
        ExitTime = exitTime;
        Offset = offset;
        CanTransitionToSelf = canTransitionToSelf;
        Conditions = conditions;
    }

    /// <summary>The state it leaves, or null for a transition from any state.</summary>
    public AnimatorState? Source { get; }
    public AnimatorState Destination { get; }
    public bool HasExitTime { get; }
    /// <summary>Normalised time of the source state from which the transition may be taken (counted over all loops).</summary>
    public float ExitTime { get; }
    /// <summary>Normalised time at which the destination starts.</summary>
    public float Offset { get; }
    /// <summary>Only for any-state transitions: whether it may restart the state it would enter. Off by default, so "any → die" fires once.</summary>
    public bool CanTransitionToSelf { get; }
    public IReadOnlyList<AnimatorCondition> Conditions { get; }
    internal AnimatorCondition[] ConditionArray => (AnimatorCondition[])Conditions;
}

/// <summary>
/// One state of a controller: how long its animation lasts, whether it loops, and what it shows
/// (sprite frames on the animator's sprite renderer, or an animation of the skeleton below the
/// animator), with timed events and the behaviours each animator gets its own copies of.
/// </summary>
public sealed class AnimatorState
{
    internal AnimatorState(string name, int index)
    {
        Name = name;
        Index = index;
        NameHash = Animator.StringToHash(name);
        FullPathHash = Animator.StringToHash(Animator.LayerPrefix + name);
    }

    public string Name { get; }
    public int NameHash { get; }
    public int FullPathHash { get; }
    public int Index { get; }

    /// <summary>Seconds of one pass of the animation, or -1: taken from the skeleton animation it plays.</summary>
    public float Length { get; internal set; } = -1f;
    public bool Loop { get; internal set; }
    public float Speed { get; internal set; } = 1f;
    public IReadOnlyList<Sprite?> Sprites { get; internal set; } = Array.Empty<Sprite?>();
    public float FrameRate { get; internal set; } = 12f;
    public string? SkeletonAnimation { get; internal set; }
    public IReadOnlyList<AnimationEvent> Events { get; internal set; } = Array.Empty<AnimationEvent>();
    public IReadOnlyList<AnimatorTransition> Transitions { get; internal set; } = Array.Empty<AnimatorTransition>();
    internal Func<StateMachineBehaviour>[] Behaviours = Array.Empty<Func<StateMachineBehaviour>>();

    internal Sprite?[] SpriteArray => (Sprite?[])Sprites;
    internal AnimationEvent[] EventArray => (AnimationEvent[])Events;
    internal AnimatorTransition[] TransitionArray => (AnimatorTransition[])Transitions;

    public override string ToString() => Name;
}

/// <summary>
/// A state machine shared by every animator that uses it: parameters with their defaults, states,
/// transitions and any-state transitions. Read-only once built (<see cref="AnimatorControllerBuilder"/>
/// or <see cref="AnimatorControllerData"/>); each animator keeps its own parameter values, time
/// and behaviour instances.
/// </summary>
public sealed class AnimatorController
{
    private readonly Dictionary<string, int> _stateByName = new(StringComparer.Ordinal);
    private readonly Dictionary<int, int> _stateByHash = new();
    private readonly Dictionary<string, int> _paramByName = new(StringComparer.Ordinal);
    private readonly Dictionary<int, int> _paramByHash = new();
    private readonly HashSet<string> _logged = new(StringComparer.Ordinal);

    internal AnimatorController(string name, AnimatorState[] states, AnimatorControllerParameter[] parameters,
        AnimatorTransition[] anyState, int defaultState)
    {
        Name = name;
        StateArray = states;
        ParameterArray = parameters;
        AnyStateArray = anyState;
        DefaultStateIndex = defaultState;
        foreach (var s in states)
        {
            _stateByName[s.Name] = s.Index;
            _stateByHash[s.NameHash] = s.Index;
            _stateByHash.TryAdd(s.FullPathHash, s.Index);
        }
        foreach (var p in parameters)
        {
            _paramByName[p.name] = p.Index;
            _paramByHash[p.nameHash] = p.Index;
        }
    }

    public string Name { get; }
    public IReadOnlyList<AnimatorState> States => StateArray;
    public IReadOnlyList<AnimatorControllerParameter> Parameters => ParameterArray;
    public IReadOnlyList<AnimatorTransition> AnyStateTransitions => AnyStateArray;
    public AnimatorState? DefaultState => DefaultStateIndex >= 0 ? StateArray[DefaultStateIndex] : null;

    internal readonly AnimatorState[] StateArray;
    internal readonly AnimatorControllerParameter[] ParameterArray;
    internal readonly AnimatorTransition[] AnyStateArray;
    internal readonly int DefaultStateIndex;

    /// <summary>A state by its name or its full path ("Base Layer.Idle"); null when there is none.</summary>
    public AnimatorState? FindState(string name)
    {
        if (name is null) return null;
        if (_stateByName.TryGetValue(name, out int i)) return StateArray[i];
        return _stateByHash.TryGetValue(Animator.StringToHash(name), out i) ? StateArray[i] : null;
    }

    public AnimatorState? FindState(int hash) => _stateByHash.TryGetValue(hash, out int i) ? StateArray[i] : null;

    public AnimatorControllerParameter? FindParameter(string name) =>
        name is not null && _paramByName.TryGetValue(name, out int i) ? ParameterArray[i] : null;

    public AnimatorControllerParameter? FindParameter(int hash) => _paramByHash.TryGetValue(hash, out int i) ? ParameterArray[i] : null;

    /// <summary>One log line per distinct problem of this controller, however often game code repeats it.</summary>
    internal void LogOnce(string key, string message)
    {
        if (_logged.Add(key)) Log.Warning(message);
    }

    public override string ToString() => Name;
}
