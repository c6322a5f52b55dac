/*
 * Turns named declarations into one AnimatorController. The Add methods record parameters, states
 * and transitions in three lists, and hand back either the controller builder or a nested state or
 * transition builder whose later calls refine the recorded entry. Build then works through the
 * lists in a fixed order, parameters, states, transitions, because a transition's names are looked
 * up among the parameters and states that were kept. On the way condition parameters become array
 * positions and state names become state objects. Bad input is dropped or given a fallback value,
 * with most cases logged under a shared prefix.
 */
namespace GlimmerVigil.Host.Animation;

/// <summary>
/// Authors a controller in code:
/// <code>
/// var b = new AnimatorControllerBuilder("GBS001");
/// b.AddBool("isMoving"); b.AddBool("isDied"); b.AddTrigger("skill1");
/// b.AddState("Idle", 1f, loop: true).AddBehaviour&lt;BossIdle&gt;();
/// b.AddState("Run", 0.6f, loop: true).AddBehaviour&lt;BossRun&gt;();
/// b.AddState("Skill1", 1.2f).Event(0.5f, "Fire");
/// b.AddState("Die", 1f);
/// b.AddTransition("Idle", "Run").When("isMoving", true);
/// b.AddTransition("Run", "Idle").When("isMoving", false);
/// b.AddTransition("Idle", "Skill1").WhenTrigger("skill1");
/// b.AddTransition("Skill1", "Idle").ExitTime(1f);
/// b.AddAnyStateTransition("Die").When("isDied", true);
/// AnimatorController controller = b.Build();
/// </code>
/// The first state added is the default unless <see cref="DefaultState"/> names another. Mistakes
/// (unknown names, a condition that does not fit its parameter) are logged when building and the
/// faulty transition is left out, so a controller always comes out.
/// </summary>
public sealed class AnimatorControllerBuilder
{
    private readonly string _name;
    private readonly List<(string name, AnimatorControllerParameterType type, float value)> _parameters = new();
    private readonly List<StateBuilder> _states = new();
    private readonly List<TransitionBuilder> _transitions = new();

    public AnimatorControllerBuilder(string name) { _name = string.IsNullOrEmpty(name) ? "controller" : name; }

    public string? DefaultState { get; set; }

    /// <summary>
    /// Records the declaration unchecked; names, types and values are examined in Build. Returns
    /// the controller builder itself, so parameter calls can be chained, unlike AddState and
    /// AddTransition, which return the builder of the new entry.
    /// </summary>
    public AnimatorControllerBuilder AddParameter(string name, AnimatorControllerParameterType type, float defaultValue = 0f)
    {
        _parameters.Add((name, type, defaultValue));
        return this;
    }

    public AnimatorControllerBuilder AddBool(string name, bool defaultValue = false) => AddParameter(name, AnimatorControllerParameterType.Bool, defaultValue ? 1f : 0f);
    /// <summary>
    /// The default is held as a float, which represents integers exactly up to 16,777,216; a
    /// default of 16,777,217 would be stored as 16,777,216.
    /// </summary>
    public AnimatorControllerBuilder AddInt(string name, int defaultValue = 0) => AddParameter(name, AnimatorControllerParameterType.Int, defaultValue);
    public AnimatorControllerBuilder AddFloat(string name, float defaultValue = 0f) => AddParameter(name, AnimatorControllerParameterType.Float, defaultValue);
    public AnimatorControllerBuilder AddTrigger(string name) => AddParameter(name, AnimatorControllerParameterType.Trigger);

    /// <summary>
    /// A state whose animation lasts <paramref name="length"/> seconds. Leave the length out when
    /// the state shows sprite frames (frames ÷ frame rate) or a skeleton animation (its duration);
    /// a state with none of these lasts 1 s.
    /// </summary>
    public StateBuilder AddState(string name, float length = -1f, bool loop = false)
    {
        var s = new StateBuilder(this, name);
        // A finite negative length means "not given" and leaves the state builder's -1 in place.
        // NaN and the infinities are passed on deliberately, so that Make can report them with the
        // state's name; 0 is a real length and is kept.
        if (length >= 0f || !float.IsFinite(length)) s.Length(length);
        s.Loop(loop);
        _states.Add(s);
        return s;
    }

    /// <summary>
    /// Both names are just stored and looked up in Build, so a transition may be declared before
    /// the states it joins.
    /// </summary>
    public TransitionBuilder AddTransition(string from, string to)
    {
        var t = new TransitionBuilder(from, to);
        _transitions.Add(t);
        return t;
    }

    public TransitionBuilder AddAnyStateTransition(string to)
    {
        // A null source name is what marks an any-state transition; TransitionBuilder.Make skips
        // the source lookup for it.
        var t = new TransitionBuilder(null, to);
        _transitions.Add(t);
        return t;
    }

    /// <summary>
    /// Reads the recorded lists without changing them, so a second call makes a separate controller
    /// with its own state and parameter objects. The three passes must keep their order:
    /// transitions need the finished states and parameter indexes.
    /// </summary>
    public AnimatorController Build()
    {
        string where = $"Animator controller '{_name}'";
        var parameters = new List<AnimatorControllerParameter>();
        var seenParams = new HashSet<string>(StringComparer.Ordinal);
        foreach (var (name, type, value) in _parameters)
        {
            if (string.IsNullOrEmpty(name)) { Log.Error($"{where}: a parameter has no name; left out."); continue; }
            if (!seenParams.Add(name)) { Log.Error($"{where}: parameter '{name}' is declared twice; the first is kept."); continue; }
            if (!Enum.IsDefined(type)) { Log.Error($"{where}: parameter '{name}' has no usable type; left out."); continue; }
            // A default of NaN or infinity becomes 0 without a log line.
            float v = float.IsFinite(value) ? value : 0f;
            // The index is the count of parameters kept so far, not the position in the
            // declarations, so it matches the place in the final array even after entries are left
            // out. If the second of three is rejected, the third gets index 1. A trigger starts
            // unset whatever default was passed.
            parameters.Add(new AnimatorControllerParameter(name, type, type == AnimatorControllerParameterType.Trigger ? 0f : v, parameters.Count));
        }

        var states = new List<AnimatorState>();
        var builders = new List<StateBuilder>();
        var byName = new Dictionary<string, AnimatorState>(StringComparer.Ordinal);
        foreach (var sb in _states)
        {
            if (string.IsNullOrEmpty(sb.Name)) { Log.Error($"{where}: a state has no name; left out."); continue; }
            // The check comes before Make, so a rejected duplicate uses up no index and logs
            // nothing about its own contents.
            if (byName.ContainsKey(sb.Name)) { Log.Error($"{where}: state '{sb.Name}' is declared twice; the first is kept."); continue; }
            // As with parameters, the number of states kept so far is the index, and it must equal
            // the position in the array handed to the controller, which finds states by it.
            var st = sb.Make(states.Count, where);
            states.Add(st);
            builders.Add(sb);
            byName[st.Name] = st;
        }

        // Transitions are grouped by source state here because each state holds its own array;
        // any-state ones go to the controller instead. Both keep the order in which they were
        // declared.
        var outgoing = new Dictionary<AnimatorState, List<AnimatorTransition>>();
        var any = new List<AnimatorTransition>();
        foreach (var tb in _transitions)
        {
            var t = tb.Make(byName, parameters, where);
            if (t is null) continue;
            if (t.Source is null) any.Add(t);
            else
            {
                if (!outgoing.TryGetValue(t.Source, out var list)) outgoing[t.Source] = list = new List<AnimatorTransition>();
                list.Add(t);
            }
        }
        // This has to be an array, since AnimatorState casts Transitions back to one. States
        // without outgoing transitions are absent from the dictionary and keep their empty array.
        foreach (var (st, list) in outgoing) st.Transitions = list.ToArray();

        // -1 stands for no default state and occurs when no state was kept; the controller's
        // DefaultState is then null.
        int def = states.Count > 0 ? 0 : -1;
        if (DefaultState is { } d)
        {
            // Looks among the kept states, so naming one that was rejected falls back to index 0,
            // or to -1 when there are none.
            if (byName.TryGetValue(d, out var ds)) def = ds.Index;
            else Log.Error($"{where}: default state '{d}' does not exist; the first state is the default.");
        }
        if (states.Count == 0) Log.Warning($"{where} has no states; its animators stand still.");
        return new AnimatorController(_name, states.ToArray(), parameters.ToArray(), any.ToArray(), def);
    }

    /// <summary>
    /// Collects the settings of one state. Each setter overwrites the previous value, while events
    /// and behaviours add up; nothing is checked until Make runs during Build.
    /// </summary>
    public sealed class StateBuilder
    {
        private readonly AnimatorControllerBuilder _owner;
        /// <summary>
        /// Negative means not set, in which case Make works the length out from the sprites, the
        /// skeleton animation or the 1 s fallback.
        /// </summary>
        private float _length = -1f;
        private bool _loop;
        private float _speed = 1f;
        private Sprite?[] _sprites = Array.Empty<Sprite?>();
        private float _frameRate = 12f;
        private string? _skeleton;
        private readonly List<AnimationEvent> _events = new();
        private readonly List<Func<StateMachineBehaviour>> _behaviours = new();

        internal StateBuilder(AnimatorControllerBuilder owner, string name) { _owner = owner; Name = name; }

        public string Name { get; }

        public StateBuilder Length(float seconds) { _length = seconds; return this; }
        public StateBuilder Loop(bool loop = true) { _loop = loop; return this; }
        public StateBuilder Speed(float speed) { _speed = speed; return this; }

        /// <summary>Shows these sprites in turn on the animator's sprite renderer, <paramref name="frameRate"/> a second.</summary>
        public StateBuilder Frames(IReadOnlyList<Sprite?> sprites, float frameRate)
        {
            // Copies the list, so later changes to the caller's collection do not reach the state.
            // A null list counts as no sprites.
            _sprites = sprites?.ToArray() ?? Array.Empty<Sprite?>();
            _frameRate = frameRate;
            return this;
        }

        /// <summary>Plays this animation of the skeleton under the animator (the animator sets its time).</summary>
        public StateBuilder Skeleton(string animationName) { _skeleton = animationName; return this; }

        /// <summary>An event at a normalised time of each pass (0 = start, 1 = end), for the object's receivers.</summary>
        public StateBuilder Event(float normalizedTime, string functionName, int intParameter = 0, float floatParameter = 0f, string? stringParameter = null)
        {
            _events.Add(new AnimationEvent(normalizedTime, functionName, intParameter, floatParameter, stringParameter));
            return this;
        }

        /// <summary>Every animator using the controller gets its own instance.</summary>
        public StateBuilder AddBehaviour<T>() where T : StateMachineBehaviour, new() { _behaviours.Add(static () => new T()); return this; }

        public StateBuilder AddBehaviour(Func<StateMachineBehaviour> factory)
        {
            // A null factory is ignored without a log line, so the stored array holds no null
            // entries to call.
            if (factory is not null) _behaviours.Add(factory);
            return this;
        }

        /// <summary>A transition from this state.</summary>
        public TransitionBuilder To(string destination) => _owner.AddTransition(Name, destination);

        /// <summary>
        /// Makes the finished state. The length is settled in order of priority: an explicit
        /// length, then sprite count over frame rate, then the skeleton animation, then 1 s. The
        /// steps below rely on Length staying negative until one of them supplies it.
        /// </summary>
        internal AnimatorState Make(int index, string where)
        {
            var st = new AnimatorState(Name, index) { Loop = _loop };
            if (!float.IsFinite(_length)) Log.Error($"{where}: state '{Name}' has length {_length}; its length comes from what it shows.");
            else st.Length = _length < 0f ? -1f : _length;
            // Speed 0 is accepted; negative or non-finite speeds leave the state's initial 1.
            if (float.IsFinite(_speed) && _speed >= 0f) st.Speed = _speed;
            else Log.Error($"{where}: state '{Name}' has speed {_speed}; speed 1 is used.");
            if (_sprites.Length > 0)
            {
                // The rate must be above 0 because the length is divided by it below. A rejected
                // rate leaves the state's initial 12 in force, for the length too.
                if (float.IsFinite(_frameRate) && _frameRate > 0f) st.FrameRate = _frameRate;
                else Log.Error($"{where}: state '{Name}' has frame rate {_frameRate}; 12 is used.");
                int missing = 0;
                // Null sprites are counted for the warning but stay in the array, so they still
                // take up their time: 8 entries at 8 a second last 1 s even when 2 of them are
                // null.
                foreach (var s in _sprites) if (s is null) missing++;
                if (missing > 0) Log.Warning($"{where}: state '{Name}' misses {missing} of its {_sprites.Length} sprites; those frames keep the previous sprite.");
                st.Sprites = _sprites;
                // For example, 6 sprites at 12 a second last 0.5 s. An explicit length, 0
                // included, is left alone.
                if (st.Length < 0f) st.Length = _sprites.Length / st.FrameRate;
            }
            st.SkeletonAnimation = string.IsNullOrEmpty(_skeleton) ? null : _skeleton;
            // With a skeleton animation the length may stay -1, which tells the animator to take
            // it from that animation; without one, 1 s is filled in.
            if (st.Length < 0f && st.SkeletonAnimation is null) st.Length = 1f;

            var events = new List<AnimationEvent>();
            foreach (var e in _events)
            {
                // There is no upper bound on the time, so an event beyond 1 is kept.
                if (string.IsNullOrEmpty(e.functionName) || !float.IsFinite(e.time) || e.time < 0f)
                {
                    Log.Error($"{where}: state '{Name}' has an event '{e.functionName}' at {e.time}; left out.");
                    continue;
                }
                events.Add(e);
            }
            // Puts the events in ascending time, whatever order they were added in. List.Sort is
            // not stable, so events at an equal time may not keep their declared order.
            events.Sort(static (a, b) => a.time.CompareTo(b.time));
            st.Events = events.ToArray();
            st.Behaviours = _behaviours.ToArray();
            return st;
        }
    }

    /// <summary>
    /// Collects one transition by name. Conditions add up and must all hold, while exit time,
    /// offset and the self flag keep the last value given.
    /// </summary>
    public sealed class TransitionBuilder
    {
        /// <summary>
        /// Null means the transition may leave any state.
        /// </summary>
        private readonly string? _from;
        private readonly string _to;
        private readonly List<(string parameter, AnimatorConditionMode mode, float threshold)> _conditions = new();
        private bool _hasExitTime;
        private float _exitTime;
        private float _offset;
        private bool _toSelf;

        internal TransitionBuilder(string? from, string to) { _from = from; _to = to; }

        /// <summary>A bool parameter must have this value.</summary>
        public TransitionBuilder When(string parameter, bool value) =>
            When(parameter, value ? AnimatorConditionMode.If : AnimatorConditionMode.IfNot, 0f);

        /// <summary>A trigger must be set; taking the transition resets it.</summary>
        public TransitionBuilder WhenTrigger(string trigger) => When(trigger, AnimatorConditionMode.If, 0f);

        /// <summary>An int or float parameter compared with <paramref name="threshold"/>.</summary>
        public TransitionBuilder When(string parameter, AnimatorConditionMode mode, float threshold)
        {
            // The bool and trigger forms end up here as well, with threshold 0, so Make has one
            // kind of condition to check.
            _conditions.Add((parameter, mode, threshold));
            return this;
        }

        /// <summary>Not before the source state's normalised time reaches <paramref name="normalizedTime"/> (1 = its animation's end).</summary>
        public TransitionBuilder ExitTime(float normalizedTime)
        {
            _hasExitTime = true;
            _exitTime = normalizedTime;
            return this;
        }

        /// <summary>The destination starts at this normalised time.</summary>
        public TransitionBuilder Offset(float normalizedTime) { _offset = normalizedTime; return this; }

        public TransitionBuilder CanTransitionToSelf(bool value = true) { _toSelf = value; return this; }

        /// <summary>
        /// Resolves names to states and parameter indexes, or logs the reason and returns null,
        /// which Build skips. One bad condition rejects the whole transition, because leaving out
        /// just that condition would let the transition be taken more easily than declared.
        /// </summary>
        internal AnimatorTransition? Make(Dictionary<string, AnimatorState> states, List<AnimatorControllerParameter> parameters, string where)
        {
            string name = $"{_from ?? "any state"} -> {_to}";
            AnimatorState? source = null;
            if (_from is not null && !states.TryGetValue(_from, out source))
            {
                Log.Error($"{where}: transition {name} leaves unknown state '{_from}'; left out.");
                return null;
            }
            // The null test comes first because a Dictionary lookup throws on a null key.
            if (_to is null || !states.TryGetValue(_to, out var destination))
            {
                Log.Error($"{where}: transition {name} enters unknown state '{_to}'; left out.");
                return null;
            }
            // Runs for any-state transitions too: an unusable exit time drops them here, while a
            // usable one is merely ignored further down.
            if (_hasExitTime && (!float.IsFinite(_exitTime) || _exitTime < 0f))
            {
                Log.Error($"{where}: transition {name} has exit time {_exitTime}; left out.");
                return null;
            }
            var conditions = new AnimatorCondition[_conditions.Count];
            for (int i = 0; i < conditions.Length; i++)
            {
                var (pname, mode, threshold) = _conditions[i];
                var p = parameters.Find(x => x.name == pname);
                if (p is null)
                {
                    Log.Error($"{where}: transition {name} tests unknown parameter '{pname}'; left out.");
                    return null;
                }
                // A non-finite threshold is refused along with a mismatched mode; NaN, for one, is
                // neither greater nor less than any value.
                if (!Fits(p.type, mode) || !float.IsFinite(threshold))
                {
                    Log.Error($"{where}: transition {name} tests {p.type} parameter '{pname}' with {mode} {threshold}; left out.");
                    return null;
                }
                conditions[i] = new AnimatorCondition(p.Index, mode, threshold);
            }
            if (source is null && _hasExitTime) Log.Warning($"{where}: any-state transition {name} has an exit time; it is ignored.");
            // A negative or non-finite offset becomes 0 without a log line, so -0.25 starts the
            // destination at its beginning. Values above 1 pass through.
            float offset = float.IsFinite(_offset) ? Math.Max(0f, _offset) : 0f;
            return new AnimatorTransition(source, destination, _hasExitTime && source is not null, _exitTime, offset, _toSelf, conditions);
        }

        /// <summary>
        /// Trigger and bool share the If mode, so WhenTrigger on a bool parameter is accepted and
        /// reads as "is true". Floats may be compared by Greater or Less but not for equality, so
        /// testing a float with Equals gets the transition left out.
        /// </summary>
        private static bool Fits(AnimatorControllerParameterType type, AnimatorConditionMode mode) => type switch
        {
            AnimatorControllerParameterType.Trigger => mode == AnimatorConditionMode.If,
            AnimatorControllerParameterType.Bool => mode is AnimatorConditionMode.If or AnimatorConditionMode.IfNot,
            AnimatorControllerParameterType.Int => mode is AnimatorConditionMode.Greater or AnimatorConditionMode.Less or AnimatorConditionMode.Equals or AnimatorConditionMode.NotEqual,
            AnimatorControllerParameterType.Float => mode is AnimatorConditionMode.Greater or AnimatorConditionMode.Less,
            _ => false,
        };
    }
}
