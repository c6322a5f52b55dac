namespace GlimmerVigil.Host.Animation;

/// <summary>
/// Runs a state machine (<see cref="AnimatorController"/>) on an object: parameters set by game
/// code, transitions taken at once when their conditions hold, state behaviours called on enter,
/// update and exit, timed animation events, and what each state shows: sprite frames on the
/// object's sprite renderer, or an animation of the skeleton on the object or below it.
/// <para>
/// Steps in the animation phase of the frame, on game time unless <see cref="updateMode"/> says
/// real time. In a frame the animator either changes state (the old state hears exit, the new one
/// enter, and the new one starts at its beginning or its transition's offset) or advances its
/// state (events, then transitions, then the update call). <see cref="Play(string)"/> takes effect
/// at the next step, so the last call in a frame wins. Only one layer exists ("Base Layer").
/// </para>
/// Mistakes (unknown state or parameter names, wrong parameter types, no controller) are logged
/// once per controller and name and otherwise ignored.
/// </summary>
public sealed class Animator : Component
{
    internal const string LayerPrefix = "Base Layer.";
    private static readonly System.Reflection.Assembly HostAssembly = typeof(Animator).Assembly;

    private AnimatorController? _controller;
    private float[] _floats = Array.Empty<float>();
    private int[] _ints = Array.Empty<int>();
    private StateMachineBehaviour[][] _behaviours = Array.Empty<StateMachineBehaviour[]>();
    private int _state = -1;
    private bool _entered;
    private float _time;
    private float _length = 1f;
    private int _pending = -1;
    private float _pendingTime;
    private int _version;
    private float _speed = 1f;
    private bool _loggedNoController;

    /// <summary>The state machine. Setting it starts afresh: default parameter values, the default state, new behaviour instances.</summary>
    public AnimatorController? runtimeAnimatorController
    {
        get => _controller;
        set
        {
            if (ReferenceEquals(value, _controller)) return;
            _controller = value;
            Bind();
        }
    }

    /// <summary>Multiplies the passing of time; 0 freezes the animation (behaviours are still updated).</summary>
    public float speed
    {
        get => _speed;
        set
        {
            if (!float.IsFinite(value) || value < 0f) { Log.Warning($"Ignored animator speed {value} on '{ObjectName}'."); return; }
            _speed = value;
        }
    }

    public AnimatorUpdateMode updateMode { get; set; }

    /// <summary>False (the default): disabling the animator resets it to the default state and parameter values.</summary>
    public bool keepAnimatorStateOnDisable { get; set; }

    /// <summary>Receives the frames of states that have sprites; found on the object when not set.</summary>
    public SpriteRenderer? spriteRenderer { get; set; }

    /// <summary>Plays the skeleton animations of states that name one; found on the object or below it when not set.</summary>
    public SkeletonAnimation? skeleton { get; set; }

    /// <summary>Every animation event, before the object's receivers get it.</summary>
    public event Action<Animator, AnimationEvent>? AnimationEventRaised;

    public bool hasController => _controller is not null;
    public int parameterCount => _controller?.ParameterArray.Length ?? 0;

    public static int StringToHash(string name)
    {
        // FNV-1a over the UTF-16 code units: stable across runs and platforms.
        uint h = 2166136261;
        if (name is not null)
        {
            foreach (char ch in name) { h ^= ch; h *= 16777619; }
        }
        return unchecked((int)h);
    }

    private string ObjectName => IsAlive ? Name : "?";

    // ---- lifecycle ---------------------------------------------------------------------

    protected override void Awake()
    {
        spriteRenderer ??= GetComponent<SpriteRenderer>();
        skeleton ??= GetComponent<SkeletonAnimation>() ?? GetComponentInChildren<SkeletonAnimation>(true);
    }

    protected override void OnEnable() => AnimationSystem.For(GameHost.Current).Add(this);

    protected override void OnDisable()
    {
        AnimationSystem.For(GameHost.Current).Remove(this);
        if (!keepAnimatorStateOnDisable) Rebind();
    }

    /// <summary>Back to the default state and parameter values (behaviour instances are kept).</summary>
    public void Rebind()
    {
        var c = _controller;
        _version++;
        _entered = false;
        _pending = -1;
        _time = 0f;
        if (c is null) { _state = -1; return; }
        _state = c.DefaultStateIndex;
        var ps = c.ParameterArray;
        for (int i = 0; i < ps.Length; i++)
        {
            _floats[i] = ps[i].type == AnimatorControllerParameterType.Float ? ps[i].DefaultValue : 0f;
            _ints[i] = ps[i].type is AnimatorControllerParameterType.Int or AnimatorControllerParameterType.Bool ? (int)ps[i].DefaultValue : 0;
        }
        _length = _state >= 0 ? ResolveLength(c.StateArray[_state]) : 1f;
    }

    private void Bind()
    {
        var c = _controller;
        if (c is null)
        {
            _floats = Array.Empty<float>();
            _ints = Array.Empty<int>();
            _behaviours = Array.Empty<StateMachineBehaviour[]>();
            Rebind();
            return;
        }
        _floats = new float[c.ParameterArray.Length];
        _ints = new int[c.ParameterArray.Length];
        _behaviours = new StateMachineBehaviour[c.StateArray.Length][];
        for (int s = 0; s < c.StateArray.Length; s++)
        {
            var factories = c.StateArray[s].Behaviours;
            var list = new List<StateMachineBehaviour>(factories.Length);
            foreach (var f in factories)
            {
                try { list.Add(f()); }
                catch (Exception e) { Log.Error($"Behaviour of state '{c.StateArray[s].Name}' ({c.Name}) could not be made: {e.Message}"); }
            }
            _behaviours[s] = list.ToArray();
        }
        Rebind();
    }

    // ---- playing -----------------------------------------------------------------------

    /// <summary>Goes to the state at the next step. If it is already playing it carries on (give a time to restart it).</summary>
    public void Play(string stateName) => Play(stateName, float.NegativeInfinity);

    /// <summary>Goes to the state at the next step, starting at <paramref name="normalizedTime"/> (0 = its beginning).</summary>
    public void Play(string stateName, float normalizedTime)
    {
        if (Controller("play a state") is not { } c) return;
        var st = c.FindState(stateName);
        if (st is null) { c.LogOnce("state:" + stateName, $"Animator on '{ObjectName}' ({c.Name}) has no state '{stateName}'."); return; }
        Request(st, normalizedTime);
    }

    /// <summary>The layered form game code may use; this animator has the one layer, so <paramref name="layer"/> is not read.</summary>
    public void Play(string stateName, int layer, float normalizedTime) => Play(stateName, normalizedTime);

    public void Play(int stateNameHash, float normalizedTime = float.NegativeInfinity)
    {
        if (Controller("play a state") is not { } c) return;
        var st = c.FindState(stateNameHash);
        if (st is null) { c.LogOnce("state#" + stateNameHash, $"Animator on '{ObjectName}' ({c.Name}) has no state with hash {stateNameHash}."); return; }
        Request(st, normalizedTime);
    }

    public bool HasState(string stateName) => _controller?.FindState(stateName) is not null;

    private void Request(AnimatorState st, float normalizedTime)
    {
        if (float.IsNegativeInfinity(normalizedTime))
        {
            if (_pending < 0 && _entered && _state == st.Index) return;
            normalizedTime = 0f;
        }
        if (!float.IsFinite(normalizedTime) || normalizedTime < 0f) normalizedTime = 0f;
        _pending = st.Index;
        _pendingTime = normalizedTime;
    }

    public AnimatorStateInfo GetCurrentStateInfo()
    {
        var c = _controller;
        if (c is null || _state < 0) return default;
        return new AnimatorStateInfo(c.StateArray[_state], NormalizedTime, _length, _speed);
    }

    public AnimatorStateInfo GetCurrentAnimatorStateInfo(int layerIndex) => GetCurrentStateInfo();

    /// <summary>Always false: transitions are immediate.</summary>
    public bool IsInTransition(int layerIndex) => false;

    /// <summary>This animator's instance of a behaviour type, on any state.</summary>
    public T? GetBehaviour<T>() where T : StateMachineBehaviour
    {
        foreach (var list in _behaviours)
            foreach (var b in list)
                if (b is T t) return t;
        return null;
    }

    private float NormalizedTime => _length > 0f ? _time / _length : (_time > 0f ? 1f : 0f);

    // ---- parameters --------------------------------------------------------------------

    public void SetBool(string name, bool value) { int p = Param(name, AnimatorControllerParameterType.Bool); if (p >= 0) _ints[p] = value ? 1 : 0; }
    public void SetInteger(string name, int value) { int p = Param(name, AnimatorControllerParameterType.Int); if (p >= 0) _ints[p] = value; }
    public void SetTrigger(string name) { int p = Param(name, AnimatorControllerParameterType.Trigger); if (p >= 0) _ints[p] = 1; }
    public void ResetTrigger(string name) { int p = Param(name, AnimatorControllerParameterType.Trigger); if (p >= 0) _ints[p] = 0; }

    public void SetFloat(string name, float value)
    {
        int p = Param(name, AnimatorControllerParameterType.Float);
        if (p < 0) return;
        if (!float.IsFinite(value)) { _controller!.LogOnce("nan:" + name, $"Ignored {value} for parameter '{name}' on '{ObjectName}'."); return; }
        _floats[p] = value;
    }

    public bool GetBool(string name) { int p = Param(name, AnimatorControllerParameterType.Bool); return p >= 0 && _ints[p] != 0; }
    public int GetInteger(string name) { int p = Param(name, AnimatorControllerParameterType.Int); return p >= 0 ? _ints[p] : 0; }
    public float GetFloat(string name) { int p = Param(name, AnimatorControllerParameterType.Float); return p >= 0 ? _floats[p] : 0f; }
    /// <summary>Whether the trigger is set and not yet used by a transition.</summary>
    public bool GetTrigger(string name) { int p = Param(name, AnimatorControllerParameterType.Trigger); return p >= 0 && _ints[p] != 0; }

    public void SetBool(int id, bool value) { int p = Param(id, AnimatorControllerParameterType.Bool); if (p >= 0) _ints[p] = value ? 1 : 0; }
    public void SetInteger(int id, int value) { int p = Param(id, AnimatorControllerParameterType.Int); if (p >= 0) _ints[p] = value; }
    public void SetFloat(int id, float value) { int p = Param(id, AnimatorControllerParameterType.Float); if (p >= 0 && float.IsFinite(value)) _floats[p] = value; }
    public void SetTrigger(int id) { int p = Param(id, AnimatorControllerParameterType.Trigger); if (p >= 0) _ints[p] = 1; }
    public void ResetTrigger(int id) { int p = Param(id, AnimatorControllerParameterType.Trigger); if (p >= 0) _ints[p] = 0; }
    public bool GetBool(int id) { int p = Param(id, AnimatorControllerParameterType.Bool); return p >= 0 && _ints[p] != 0; }
    public int GetInteger(int id) { int p = Param(id, AnimatorControllerParameterType.Int); return p >= 0 ? _ints[p] : 0; }
    public float GetFloat(int id) { int p = Param(id, AnimatorControllerParameterType.Float); return p >= 0 ? _floats[p] : 0f; }

    public bool HasParameter(string name) => _controller?.FindParameter(name) is not null;

    private int Param(string name, AnimatorControllerParameterType type)
    {
        if (Controller("use its parameters") is not { } c) return -1;
        var p = c.FindParameter(name);
        return Checked(c, p, type, name);
    }

    private int Param(int id, AnimatorControllerParameterType type)
    {
        if (Controller("use its parameters") is not { } c) return -1;
        var p = c.FindParameter(id);
        return Checked(c, p, type, "#" + id);
    }

    private int Checked(AnimatorController c, AnimatorControllerParameter? p, AnimatorControllerParameterType type, string name)
    {
        if (p is null)
        {
            c.LogOnce("param:" + name, $"Animator on '{ObjectName}' ({c.Name}) has no parameter '{name}'.");
            return -1;
        }
        if (p.type != type)
        {
            c.LogOnce("type:" + name + type, $"Parameter '{p.name}' of {c.Name} is a {p.type}, not a {type}; ignored on '{ObjectName}'.");
            return -1;
        }
        return p.Index;
    }

    private AnimatorController? Controller(string what)
    {
        if (_controller is not null) return _controller;
        if (!_loggedNoController)
        {
            _loggedNoController = true;
            Log.Warning($"Animator on '{ObjectName}' has no controller; cannot {what}.");
        }
        return null;
    }

    // ---- stepping ----------------------------------------------------------------------

    /// <summary>Advances the animator by <paramref name="deltaTime"/> seconds (before its speed). The animation system calls it every frame; 0 applies a pending <see cref="Play(string)"/> at once.</summary>
    public void Step(float deltaTime)
    {
        var c = _controller;
        if (c is null || c.StateArray.Length == 0 || _state < 0) return;
        if (!float.IsFinite(deltaTime) || deltaTime < 0f) deltaTime = 0f;

        if (!_entered || _pending >= 0)
        {
            int target = _pending >= 0 ? _pending : _state;
            float at = _pending >= 0 ? _pendingTime : 0f;
            _pending = -1;
            if (_entered && !Exit(c)) return;
            Enter(c, target, at);
            return;
        }

        var st = c.StateArray[_state];
        int version = _version;
        float before = _time;
        _time += deltaTime * _speed * st.Speed;
        if (_time > before && st.EventArray.Length > 0)
        {
            FireEvents(c, st, before, _time, version);
            if (version != _version || !IsAlive) return;
        }

        var t = PickTransition(c, st);
        if (t is not null)
        {
            var conds = t.ConditionArray;
            for (int i = 0; i < conds.Length; i++)
            {
                if (c.ParameterArray[conds[i].Parameter].type == AnimatorControllerParameterType.Trigger) _ints[conds[i].Parameter] = 0;
            }
            if (!Exit(c)) return;
            Enter(c, t.Destination.Index, t.Offset);
            return;
        }

        var behaviours = _behaviours[_state];
        for (int i = 0; i < behaviours.Length; i++)
        {
            try { behaviours[i].OnStateUpdate(this, GetCurrentStateInfo()); }
            catch (Exception e) { LogBehaviour(behaviours[i], "OnStateUpdate", e); }
            if (version != _version || !IsAlive) return;
        }
        ShowFrame(c.StateArray[_state]);
    }

    private AnimatorTransition? PickTransition(AnimatorController c, AnimatorState st)
    {
        var any = c.AnyStateArray;
        for (int i = 0; i < any.Length; i++)
        {
            var t = any[i];
            if (t.Destination.Index == _state && !t.CanTransitionToSelf) continue;
            if (Holds(c, t)) return t;
        }
        var own = st.TransitionArray;
        if (own.Length == 0) return null;
        float nt = NormalizedTime;
        for (int i = 0; i < own.Length; i++)
        {
            var t = own[i];
            if (t.HasExitTime && nt < t.ExitTime) continue;
            if (Holds(c, t)) return t;
        }
        return null;
    }

    private bool Holds(AnimatorController c, AnimatorTransition t)
    {
        var conds = t.ConditionArray;
        for (int i = 0; i < conds.Length; i++)
        {
            var k = conds[i];
            bool isFloat = c.ParameterArray[k.Parameter].type == AnimatorControllerParameterType.Float;
            float v = isFloat ? _floats[k.Parameter] : _ints[k.Parameter];
            bool ok = k.Mode switch
            {
                AnimatorConditionMode.If => v != 0f,
                AnimatorConditionMode.IfNot => v == 0f,
                AnimatorConditionMode.Greater => v > k.Threshold,
                AnimatorConditionMode.Less => v < k.Threshold,
                AnimatorConditionMode.Equals => _ints[k.Parameter] == (int)k.Threshold,
                AnimatorConditionMode.NotEqual => _ints[k.Parameter] != (int)k.Threshold,
                _ => false,
            };
            if (!ok) return false;
        }
        return true;
    }

    // False when an exit callback changed the animator (a Play, a new controller, destruction): the caller stops.
    private bool Exit(AnimatorController c)
    {
        int version = _version;
        var behaviours = _behaviours[_state];
        for (int i = 0; i < behaviours.Length; i++)
        {
            try { behaviours[i].OnStateExit(this, GetCurrentStateInfo()); }
            catch (Exception e) { LogBehaviour(behaviours[i], "OnStateExit", e); }
            if (version != _version || !IsAlive || !ReferenceEquals(c, _controller)) return false;
        }
        return true;
    }

    private void Enter(AnimatorController c, int index, float normalizedStart)
    {
        _version++;
        int version = _version;
        _state = index;
        _entered = true;
        var st = c.StateArray[index];
        _length = ResolveLength(st);
        _time = normalizedStart * _length;
        ShowFrame(st);

        var behaviours = _behaviours[index];
        for (int i = 0; i < behaviours.Length; i++)
        {
            try { behaviours[i].OnStateEnter(this, GetCurrentStateInfo()); }
            catch (Exception e) { LogBehaviour(behaviours[i], "OnStateEnter", e); }
            if (version != _version || !IsAlive) return;
        }
        // Events placed exactly where the state starts belong to this frame.
        var events = st.EventArray;
        float nt = NormalizedTime;
        float start = nt - MathF.Floor(nt);
        for (int i = 0; i < events.Length && events[i].time <= start; i++)
        {
            if (events[i].time < start) continue;
            Dispatch(c, st, events[i]);
            if (version != _version || !IsAlive) return;
        }
    }

    private float ResolveLength(AnimatorState st)
    {
        if (st.Length >= 0f) return st.Length;
        if (st.SkeletonAnimation is { } name && skeleton is { } sk && sk.GetAnimationDuration(name) is > 0f and var d) return d;
        return 1f;
    }

    // Events whose time lies in (from, to] of the state's time, pass by pass for a looping state.
    private void FireEvents(AnimatorController c, AnimatorState st, float from, float to, int version)
    {
        var events = st.EventArray;
        float len = _length;
        if (len <= 0f)
        {
            if (from > 0f) return;
            for (int i = 0; i < events.Length; i++)
            {
                Dispatch(c, st, events[i]);
                if (version != _version || !IsAlive) return;
            }
            return;
        }
        int firstPass = (int)MathF.Floor(from / len);
        int lastPass = (int)MathF.Floor(to / len);
        if (!st.Loop) { firstPass = Math.Min(firstPass, 0); lastPass = Math.Min(lastPass, 0); }
        if (lastPass - firstPass > 64) firstPass = lastPass - 64;
        for (int pass = firstPass; pass <= lastPass; pass++)
        {
            for (int i = 0; i < events.Length; i++)
            {
                float at = (pass + events[i].time) * len;
                if (at <= from || at > to) continue;
                Dispatch(c, st, events[i]);
                if (version != _version || !IsAlive) return;
            }
        }
    }

    private void Dispatch(AnimatorController c, AnimatorState st, AnimationEvent e)
    {
        bool heard = false;
        if (AnimationEventRaised is { } handler)
        {
            heard = true;
            try { handler(this, e); }
            catch (Exception ex) { Log.Error($"Animation event '{e.functionName}' on '{ObjectName}': {ex.GetType().Name}: {ex.Message}"); }
        }
        if (!IsAlive) return;
        var go = GameObject;
        for (int i = 0; i < go.ComponentCount; i++)
        {
            var comp = go.GetComponentAt(i);
            if (!comp.IsAlive) continue;
            // Events by name are for the game's components; the host's own (this animator, the
            // renderers) have methods that only look like receivers.
            bool hostType = comp.GetType().Assembly == HostAssembly;
            try
            {
                if (comp is IAnimationEventReceiver r) { r.OnAnimationEvent(this, e); heard = true; }
                else if (!hostType && AnimationEventMethods.Resolve(comp.GetType(), e.functionName) is { } call) { call(comp, e); heard = true; }
            }
            catch (Exception ex) { Log.Error($"Animation event '{e.functionName}' on '{ObjectName}' ({comp.GetType().Name}): {ex.GetType().Name}: {ex.Message}"); }
            if (!IsAlive) return;
        }
        if (!heard) c.LogOnce("event:" + st.Name + ":" + e.functionName, $"Animation event '{e.functionName}' of state '{st.Name}' ({c.Name}) on '{ObjectName}' has no receiver.");
    }

    private void ShowFrame(AnimatorState st)
    {
        var sprites = st.SpriteArray;
        if (sprites.Length > 0 && spriteRenderer is { } sr)
        {
            int i = (int)(_time * st.FrameRate);
            i = st.Loop ? i % sprites.Length : Math.Min(i, sprites.Length - 1);
            if (i < 0) i = 0;
            var s = sprites[i];
            if (s is not null && !ReferenceEquals(s, sr.sprite)) sr.sprite = s;
        }
        if (st.SkeletonAnimation is { } anim && skeleton is { } sk) sk.Drive(anim, _time, st.Loop);
    }

    private void LogBehaviour(StateMachineBehaviour b, string hook, Exception e) =>
        Log.Error($"{b.GetType().Name}.{hook} on '{ObjectName}': {e.GetType().Name}: {e.Message}\n{e.StackTrace}");
}
