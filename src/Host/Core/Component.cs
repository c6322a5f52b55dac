/*
 * Turns the activation, enabling and destruction of an object into hook calls on its components.
 * Bind comes first: it attaches the component and looks up which hooks its type overrides.
 * HandleActivated, HandleDeactivated and the Enabled setter then meet in Enable and Disable, which
 * flip Running and join or leave the host's hook lists. Lifecycle hooks go through Safe, so one
 * that throws is logged and the state change around it still completes. Scheduled calls and timed
 * sequences are listed per component so that they can be cancelled together with their owner.
 */
using System.Collections;
using System.Reflection;

namespace GlimmerVigil.Host;

/// <summary>
/// Behaviour attached to an object. The host calls the hooks in this order: Awake (once, the
/// first time the object is active), OnEnable, Start (before the first frame hook), then
/// FixedUpdate / Update / LateUpdate while active and enabled, OnDisable, OnDestroy.
/// Deactivating the object also cancels its scheduled calls and stops its timed sequences, so a
/// pooled object that comes back never runs an old schedule.
/// </summary>
public abstract class Component
{
    private GameObject? _gameObject;
    private bool _enabled = true;
    /// <summary>
    /// Set before Awake is called, so an activation that arrives from inside Awake does not run it
    /// again.
    /// </summary>
    internal bool Awoken;
    internal bool Started;
    internal bool StartQueued;
    /// <summary>
    /// The actual state, where _enabled is only the wish: an enabled component on an inactive
    /// object has _enabled true and Running false.
    /// </summary>
    internal bool Running;
    internal bool IsDestroyed;
    internal HookMask Hooks;
    internal ContactHookMask ContactHooks;
    // Slots in the host's hook lists; -1 when not registered.
    internal int UpdateSlot = -1, FixedSlot = -1, LateSlot = -1;
    internal List<ScheduledCall>? Scheduled;
    internal List<Coroutine>? Coroutines;

    /// <summary>
    /// Throws until Bind has run, so a constructor cannot use it, nor Transform or Name, which go
    /// through it.
    /// </summary>
    public GameObject GameObject => _gameObject ?? throw new InvalidOperationException("Component is not attached.");
    public Transform Transform => GameObject.Transform;
    public string Name => GameObject.Name;

    /// <summary>True while the component is attached and not destroyed.</summary>
    public bool IsAlive => !IsDestroyed && _gameObject is { IsAlive: true };

    public bool Enabled
    {
        get => _enabled;
        set
        {
            if (_enabled == value || IsDestroyed) return;
            _enabled = value;
            // The wish is already stored here. While the object is inactive or Awake is still to
            // come, nothing else happens, and HandleActivated reads the stored value later.
            if (_gameObject is null || !_gameObject.Born || !_gameObject.ActiveInHierarchy || !Awoken) return;
            // Switching off this way leaves scheduled calls and timed sequences in place;
            // deactivating the object cancels them.
            if (value) Enable(); else Disable(deactivating: false);
        }
    }

    public bool IsActiveAndEnabled => Running;

    internal void Bind(GameObject go)
    {
        _gameObject = go;
        Hooks = HookMaskCache.For(GetType());
        ContactHooks = HookMaskCache.ContactFor(GetType());
    }

    // ---- hooks -------------------------------------------------------------------------

    protected virtual void Awake() { }
    protected virtual void OnEnable() { }
    protected virtual void Start() { }
    protected virtual void Update() { }
    protected virtual void FixedUpdate() { }
    protected virtual void LateUpdate() { }
    protected virtual void OnDisable() { }
    protected virtual void OnDestroy() { }
    protected internal virtual void OnApplicationQuit() { }
    protected internal virtual void OnApplicationFocus(bool hasFocus) { }
    protected internal virtual void OnApplicationPause(bool paused) { }

    // Contact hooks: only types that override one of these hear about contacts.
    protected internal virtual void OnTriggerEnter2D(Collider2D other) { }
    protected internal virtual void OnTriggerStay2D(Collider2D other) { }
    protected internal virtual void OnTriggerExit2D(Collider2D other) { }
    protected internal virtual void OnCollisionEnter2D(Collision2D collision) { }
    protected internal virtual void OnCollisionStay2D(Collision2D collision) { }
    protected internal virtual void OnCollisionExit2D(Collision2D collision) { }

    // ---- lifecycle plumbing --------------------------------------------------------------

    internal void HandleActivated()
    {
        if (IsDestroyed) return;
        if (!Awoken)
        {
            Awoken = true;
            Safe(HookKind.Awake);
            // Awake may have destroyed or deactivated its own object, and then OnEnable must not
            // follow.
            if (IsDestroyed || !GameObject.ActiveInHierarchy) return;
        }
        // Running can already be true when Awake itself set Enabled from false to true, because
        // the setter enables at once; the test prevents a second OnEnable.
        if (_enabled && !Running) Enable();
    }

    internal void HandleDeactivated()
    {
        // A component disabled through Enabled is not running but may still hold schedules, so
        // they are cancelled without another OnDisable.
        if (Running) Disable(deactivating: true);
        else CancelAllScheduled();
    }

    private void Enable()
    {
        // Set before OnEnable, because StartCoroutine refuses to work while Running is false.
        Running = true;
        var host = GameHost.Current;
        Safe(HookKind.OnEnable);
        // OnEnable may have disabled the component again; registering it now would leave a stopped
        // component in the hook lists.
        if (!Running) return;
        // The first enable goes through the start queue so that Start comes before any frame hook.
        // Later ones register directly.
        if (!Started) host.Objects.QueueStart(this);
        else host.Objects.RegisterHooks(this);
    }

    private void Disable(bool deactivating)
    {
        Running = false;
        GameHost.Current.Objects.UnregisterHooks(this);
        Safe(HookKind.OnDisable);
        // Comes after OnDisable so that calls scheduled inside that hook are cancelled too.
        if (deactivating) CancelAllScheduled();
    }

    internal void HandleDestroyed()
    {
        if (IsDestroyed) return;
        if (Running) Disable(deactivating: true);
        CancelAllScheduled();
        // A component that was never active got no Awake, so it gets no OnDestroy either.
        // IsDestroyed is set only afterwards, which also makes a second call return early.
        if (Awoken) Safe(HookKind.OnDestroy);
        IsDestroyed = true;
    }

    internal void RunStart()
    {
        // Set before Start runs, so a Start that throws is not retried, and re-enabling from
        // inside it does not queue it again.
        Started = true;
        Safe(HookKind.Start);
    }

    internal void Safe(HookKind kind)
    {
        try
        {
            switch (kind)
            {
                case HookKind.Awake: Awake(); break;
                case HookKind.OnEnable: OnEnable(); break;
                case HookKind.Start: Start(); break;
                case HookKind.Update: Update(); break;
                case HookKind.FixedUpdate: FixedUpdate(); break;
                case HookKind.LateUpdate: LateUpdate(); break;
                case HookKind.OnDisable: OnDisable(); break;
                case HookKind.OnDestroy: OnDestroy(); break;
                case HookKind.OnApplicationQuit: OnApplicationQuit(); break;
            }
        }
        catch (Exception e)
        {
            // Reads the name through the nullable field, since the Name property would throw here
            // for an unattached component.
            Log.Error($"{GetType().Name}.{kind} on '{_gameObject?.Name}': {e.GetType().Name}: {e.Message}\n{e.StackTrace}");
        }
    }

    private void CancelAllScheduled()
    {
        CancelInvoke();
        StopAllCoroutines();
    }

    // ---- scheduled calls -----------------------------------------------------------------

    /// <summary>Calls the named method of this component after <paramref name="delay"/> seconds of game time.</summary>
    public void Invoke(string methodName, float delay) => GameHost.Current.Scheduler.Schedule(this, methodName, null, delay, -1f);

    /// <summary>Calls <paramref name="method"/> after a delay; it is cancelled by its method's name.</summary>
    public void Invoke(Action method, float delay) => GameHost.Current.Scheduler.Schedule(this, method.Method.Name, method, delay, -1f);

    /// <summary>
    /// The lower limit turns a rate of zero or less into 0.0001 seconds, which keeps it distinct
    /// from the -1 that Invoke passes for a single call.
    /// </summary>
    public void InvokeRepeating(string methodName, float delay, float repeatRate) =>
        GameHost.Current.Scheduler.Schedule(this, methodName, null, delay, Math.Max(repeatRate, 0.0001f));

    public void InvokeRepeating(Action method, float delay, float repeatRate) =>
        GameHost.Current.Scheduler.Schedule(this, method.Method.Name, method, delay, Math.Max(repeatRate, 0.0001f));

    public void CancelInvoke(string methodName)
    {
        var list = Scheduled;
        if (list is null) return;
        // Runs backwards because RemoveAt shifts the later entries down; every call with this name
        // is cancelled, not just the first.
        for (int i = list.Count - 1; i >= 0; i--)
        {
            if (list[i].Name == methodName) { list[i].Cancel(); list.RemoveAt(i); }
        }
    }

    public void CancelInvoke()
    {
        var list = Scheduled;
        if (list is null) return;
        for (int i = 0; i < list.Count; i++) list[i].Cancel();
        list.Clear();
    }

    public bool IsInvoking(string methodName)
    {
        var list = Scheduled;
        if (list is null) return false;
        for (int i = 0; i < list.Count; i++) if (list[i].Name == methodName) return true;
        return false;
    }

    public bool IsInvoking() => Scheduled is { Count: > 0 };

    // ---- timed sequences ----------------------------------------------------------------

    /// <summary>Runs an iterator as a timed sequence owned by this component.</summary>
    public Coroutine? StartCoroutine(IEnumerator routine)
    {
        // Awake normally runs before Running is set, so a sequence started there is refused;
        // OnEnable is the earliest hook that can start one. Callers must expect null.
        if (!Running)
        {
            Log.Warning($"Timed sequence not started: {GetType().Name} on '{_gameObject?.Name}' is inactive.");
            return null;
        }
        return GameHost.Current.Coroutines.Start(this, routine);
    }

    public void StopCoroutine(Coroutine? routine)
    {
        // A sequence owned by another component is ignored without a warning.
        if (routine is null || routine.Owner != this) return;
        routine.Stop();
    }

    public void StopAllCoroutines()
    {
        var list = Coroutines;
        if (list is null) return;
        for (int i = 0; i < list.Count; i++) list[i].Stop();
        list.Clear();
    }

    // ---- finding things --------------------------------------------------------------

    public T? GetComponent<T>() where T : class => GameObject.GetComponent<T>();
    public bool TryGetComponent<T>(out T component) where T : class => GameObject.TryGetComponent(out component);
    public T? GetComponentInChildren<T>(bool includeInactive = false) where T : class => GameObject.GetComponentInChildren<T>(includeInactive);
    public T? GetComponentInParent<T>() where T : class => GameObject.GetComponentInParent<T>();

    public override string ToString() => $"{GetType().Name} ({_gameObject?.Name})";
}

internal enum HookKind { Awake, OnEnable, Start, Update, FixedUpdate, LateUpdate, OnDisable, OnDestroy, OnApplicationQuit }

[Flags]
internal enum HookMask { None = 0, Update = 1, FixedUpdate = 2, LateUpdate = 4 }

[Flags]
internal enum ContactHookMask { None = 0, Trigger = 1, Collision = 2, Any = 3 }

/// <summary>Which frame hooks a component type overrides, so the host only calls those.</summary>
internal static class HookMaskCache
{
    /// <summary>
    /// Static and so shared by hosts on different threads, hence the lock around each lookup. The
    /// reflection runs once per type.
    /// </summary>
    private static readonly Dictionary<Type, HookMask> Cache = new();

    public static HookMask For(Type type)
    {
        lock (Cache)
        {
            if (Cache.TryGetValue(type, out var m)) return m;
            m = HookMask.None;
            if (Overrides(type, "Update")) m |= HookMask.Update;
            if (Overrides(type, "FixedUpdate")) m |= HookMask.FixedUpdate;
            if (Overrides(type, "LateUpdate")) m |= HookMask.LateUpdate;
            Cache[type] = m;
            return m;
        }
    }

    private static readonly Dictionary<Type, ContactHookMask> ContactCache = new();

    public static ContactHookMask ContactFor(Type type)
    {
        lock (ContactCache)
        {
            if (ContactCache.TryGetValue(type, out var m)) return m;
            m = ContactHookMask.None;
            // One override is enough for the whole group: a type with only OnTriggerExit2D still
            // gets Trigger.
            foreach (var n in new[] { "OnTriggerEnter2D", "OnTriggerStay2D", "OnTriggerExit2D" })
                if (Overrides(type, n, typeof(Collider2D))) m |= ContactHookMask.Trigger;
            foreach (var n in new[] { "OnCollisionEnter2D", "OnCollisionStay2D", "OnCollisionExit2D" })
                if (Overrides(type, n, typeof(Collision2D))) m |= ContactHookMask.Collision;
            ContactCache[type] = m;
            return m;
        }
    }

    /// <summary>
    /// True when the method found overrides the one declared in Component. The base definition test
    /// rules out a method that merely hides the hook with the same name, and the last test rules
    /// out the inherited empty body. An override in an intermediate base class counts as well.
    /// </summary>
    private static bool Overrides(Type type, string name, params Type[] args)
    {
        var mi = type.GetMethod(name, BindingFlags.Instance | BindingFlags.NonPublic | BindingFlags.Public, args);
        return mi is not null && mi.GetBaseDefinition().DeclaringType == typeof(Component) && mi.DeclaringType != typeof(Component);
    }
}
