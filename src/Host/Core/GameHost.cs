using System.Diagnostics;

namespace GlimmerVigil.Host;

/// <summary>Points of the frame where host systems (physics, animation, tweens, UI) run.</summary>
public enum HostPhase
{
    /// <summary>Each frame, after input is read and before anything else: input sources such as the joystick.</summary>
    Input,
    /// <summary>Each fixed step, after the fixed-step hooks: physics.</summary>
    FixedStep,
    /// <summary>Each fixed step, after <see cref="FixedStep"/>: contact callbacks.</summary>
    AfterFixedStep,
    /// <summary>Each frame, after scheduled calls and timed sequences: animation and tweens.</summary>
    Animate,
    /// <summary>Each frame, after the late hooks: the interface.</summary>
    Interface,
    /// <summary>End of the frame, before destruction and scene changes.</summary>
    EndOfFrame,
    /// <summary>After destruction and scene changes, the last thing of a frame: the saves.</summary>
    FrameClosed,
    /// <summary>Between frames, after the game heard that the window lost focus or the application quits: the saves, at once.</summary>
    Suspend,
}

/// <summary>A piece of the host that runs at a point of the frame.</summary>
public interface IHostSystem
{
    void Run(HostPhase phase, float deltaTime);
}

/// <summary>
/// Owns the loop, the same in a window and headless: input, fixed steps (hooks, physics, contacts),
/// frame hooks, scheduled calls and timed sequences, animation and tweens, late hooks, interface,
/// then (in a window) drawing and the end of the frame.
/// </summary>
public sealed class GameHost : IDisposable
{
    // Each host runs on the thread that made it; hosts on other threads (tests side by side) never meet.
    [ThreadStatic] private static GameHost? t_current;
    private readonly List<(HostPhase phase, IHostSystem system)> _systems = new();
    private object?[] _slots = new object?[HostSlots.Initial];
    private object?[] _events = HostEventTable.NewHostTable();
    private bool _disposed;
    private readonly Dictionary<Type, object> _services = new();
    private double _fixedAccumulator;
    private readonly Stopwatch _clock = Stopwatch.StartNew();
    private readonly List<(GameObject go, double due)> _delayedDestroys = new();
    private int _maxFixedStepsPerFrame = 8;

    public GameHost(int seed = 0)
    {
        t_current = this;
        Time = new TimeState();
        Random = new GameRandom(seed);
        Objects = new ObjectRegistry();
        Scheduler = new Scheduler();
        Coroutines = new CoroutineRunner(this);
        Scenes = new SceneManager(this);
        Input = new InputState();
        Render = new RenderWorld();
        Application = new ApplicationState();
        Audio = new AudioSystem(new SilentAudio());
        Joystick = new JoystickSource(Input);
        AddSystem(HostPhase.Input, Joystick);
        Journal = new RunJournal(this);
    }

    /// <summary>
    /// The host the game runs in on this thread. One at a time per thread; a new host replaces the
    /// old one there (tests), and a host on another thread is never seen.
    /// </summary>
    public static GameHost Current => t_current ?? throw new InvalidOperationException("No game host is running.");
    public static bool HasCurrent => t_current is not null;

    /// <summary>This thread's host, or null.</summary>
    public static GameHost? CurrentOrNull => t_current;

    /// <summary>
    /// The one <typeparamref name="T"/> of this host, made by <paramref name="create"/> on first use
    /// (which may also add it to a phase with <see cref="AddSystem"/>). It lives exactly as long as
    /// the host: disposing the host disposes it when it is disposable and forgets it. Pass a static
    /// lambda so that a lookup allocates nothing.
    /// </summary>
    public T GetOrAddSystem<T>(Func<GameHost, T> create) where T : class
    {
        int id = HostSlots.Of<T>.Id;
        var slots = _slots;
        if ((uint)id < (uint)slots.Length && slots[id] is T found) return found;
        return AddSlot(id, create);
    }

    /// <summary>This host's <typeparamref name="T"/> if it was made, else null.</summary>
    public T? FindSystem<T>() where T : class
    {
        int id = HostSlots.Of<T>.Id;
        var slots = _slots;
        return (uint)id < (uint)slots.Length ? slots[id] as T : null;
    }

    private T AddSlot<T>(int id, Func<GameHost, T> create) where T : class
    {
        if (_disposed) throw new ObjectDisposedException(nameof(GameHost), $"{typeof(T).Name} asked of a disposed host.");
        var made = create(this) ?? throw new InvalidOperationException($"The maker of {typeof(T).Name} returned null.");
        if (id >= _slots.Length) Array.Resize(ref _slots, Math.Max(id + 1, _slots.Length * 2));
        _slots[id] = made;
        return made;
    }

    /// <summary>The handlers of one static event in this host (see <see cref="HostEvent{T}"/>).</summary>
    internal ref object? EventSlot(int id)
    {
        if (id >= _events.Length) Array.Resize(ref _events, Math.Max(id + 1, _events.Length * 2));
        return ref _events[id];
    }

    internal object? PeekEvent(int id) => id < _events.Length ? _events[id] : null;

    public TimeState Time { get; }
    public GameRandom Random { get; }
    internal ObjectRegistry Objects { get; }
    internal Scheduler Scheduler { get; }
    internal CoroutineRunner Coroutines { get; }
    public SceneManager Scenes { get; }
    public InputState Input { get; }
    public RenderWorld Render { get; }
    public ApplicationState Application { get; }
    public AudioSystem Audio { get; set; }
    public JoystickSource Joystick { get; }

    /// <summary>What the player saw, heard and kept during this host's life (tests, --journal, --stats).</summary>
    public RunJournal Journal { get; }

    public int LiveObjectCount => Objects.LiveObjects;
    public int PendingScheduledCalls => Scheduler.Pending;
    public int RunningCoroutines => Coroutines.Count;
    public int UpdateHookCount => Objects.UpdateHooks.Count;

    /// <summary>Seconds since the host started, from the wall clock.</summary>
    public double WallSeconds => _clock.Elapsed.TotalSeconds;

    private int _cameraNoises;

    /// <summary>Numbers the camera noises made in this host, from 1.</summary>
    internal int NextCameraNoise() => ++_cameraNoises;

    public void AddSystem(HostPhase phase, IHostSystem system) => _systems.Add((phase, system));

    public void RemoveSystem(IHostSystem system) => _systems.RemoveAll(s => s.system == system);

    /// <summary>Platform services (audio, ads, analytics...) by interface, registered by the host program.</summary>
    public void RegisterService<T>(T service) where T : class => _services[typeof(T)] = service;
    public T? GetService<T>() where T : class => _services.TryGetValue(typeof(T), out var s) ? (T)s : null;

    /// <summary>Runs one frame of <paramref name="realDelta"/> seconds of real time, up to (not including) drawing.</summary>
    public void Update(float realDelta)
    {
        var t = Time;
        if (!float.IsFinite(realDelta) || realDelta < 0f) realDelta = 0f;
        float unscaled = Math.Min(realDelta, t.maximumDeltaTime);
        t.unscaledDeltaTime = unscaled;
        t.UnscaledTimeAsDouble += unscaled;
        float delta = unscaled * t.timeScale;
        t.deltaTime = delta;

        Input.BeginFrame();
        RunSystems(HostPhase.Input, unscaled);
        Objects.FlushStarts();

        // Fixed steps: as many as scaled time allows, capped so a hitch cannot snowball.
        _fixedAccumulator += delta;
        int steps = 0;
        float fixedDt = t.fixedDeltaTime;
        while (_fixedAccumulator >= fixedDt - 1e-7 && steps < _maxFixedStepsPerFrame)
        {
            _fixedAccumulator -= fixedDt;
            steps++;
            t.FixedTimeAsDouble += fixedDt;
            t.inFixedTimeStep = true;
            Objects.FixedHooks.Run();
            RunSystems(HostPhase.FixedStep, fixedDt);
            RunSystems(HostPhase.AfterFixedStep, fixedDt);
            t.inFixedTimeStep = false;
            Coroutines.Step(WaitKind.FixedStep);
            Objects.FlushStarts();
        }
        if (steps == _maxFixedStepsPerFrame && _fixedAccumulator > fixedDt) _fixedAccumulator = 0;

        t.TimeAsDouble += delta;
        Objects.FlushStarts();
        Objects.UpdateHooks.Run();
        Scheduler.Run(t.TimeAsDouble);
        RunDelayedDestroys();
        Coroutines.Step(WaitKind.NextFrame);
        RunSystems(HostPhase.Animate, delta);
        Objects.LateHooks.Run();
        RunSystems(HostPhase.Interface, unscaled);
    }

    /// <summary>Closes the frame after drawing: end-of-frame waits, destruction, scene changes.</summary>
    public void EndFrame()
    {
        Coroutines.Step(WaitKind.EndOfFrame);
        RunSystems(HostPhase.EndOfFrame, Time.unscaledDeltaTime);
        Objects.FlushDestroys();
        Scenes.Process();
        Objects.FlushStarts();
        RunSystems(HostPhase.FrameClosed, Time.unscaledDeltaTime);
        Journal.EndFrame();
        Time.frameCount++;
    }

    /// <summary>A whole frame without drawing (headless runs and tests).</summary>
    public void Step(float realDelta)
    {
        Update(realDelta);
        EndFrame();
    }

    internal void DestroyLater(GameObject go, float delay) => _delayedDestroys.Add((go, Time.TimeAsDouble + delay));

    private void RunDelayedDestroys()
    {
        for (int i = _delayedDestroys.Count - 1; i >= 0; i--)
        {
            var (go, due) = _delayedDestroys[i];
            if (due > Time.TimeAsDouble) continue;
            _delayedDestroys.RemoveAt(i);
            if (go.IsAlive) Objects.QueueDestroy(go, null);
        }
    }

    private void RunSystems(HostPhase phase, float dt)
    {
        for (int i = 0; i < _systems.Count; i++)
        {
            var (p, s) = _systems[i];
            if (p != phase) continue;
            try { s.Run(phase, dt); }
            catch (Exception e) { Log.Error($"{s.GetType().Name} ({phase}): {e.GetType().Name}: {e.Message}\n{e.StackTrace}"); }
        }
    }

    /// <summary>Raised when the window gains (true) or loses focus, before the components hear it.</summary>
    public event Action<bool>? FocusChanged;

    /// <summary>Tells every live component that the window gained or lost focus.</summary>
    public void NotifyFocus(bool focused)
    {
        if (Application.isFocused == focused) return;
        Application.isFocused = focused;
        try { FocusChanged?.Invoke(focused); }
        catch (Exception e) { Log.Error($"Focus change: {e.GetType().Name}: {e.Message}"); }
        ForEachComponent(c => { c.OnApplicationFocus(focused); c.OnApplicationPause(!focused); });
        // A player who switches away may never come back to this process.
        if (!focused) RunSystems(HostPhase.Suspend, 0f);
    }

    /// <summary>Application quit: every live component hears it once, then whatever waits to be saved is.</summary>
    public void NotifyQuit()
    {
        ForEachComponent(c => c.Safe(HookKind.OnApplicationQuit));
        RunSystems(HostPhase.Suspend, 0f);
    }

    /// <summary>Saves whatever waits to be saved, at once, without telling the components anything (a crash).</summary>
    public void SaveNow() => RunSystems(HostPhase.Suspend, 0f);

    private void ForEachComponent(Action<Component> action)
    {
        var roots = new List<GameObject>();
        Scenes.Persistent.GetRootObjects(roots);
        Scenes.ActiveScene.GetRootObjects(roots);
        foreach (var r in roots) Visit(r.Transform, action);
    }

    private static void Visit(Transform t, Action<Component> action)
    {
        var go = t.GameObject;
        for (int i = 0; i < go.ComponentCount; i++)
        {
            var c = go.GetComponentAt(i);
            if (!c.Running) continue;
            try { action(c); }
            catch (Exception e) { Log.Error($"{c.GetType().Name}: {e.Message}"); }
        }
        for (int i = 0; i < t.ChildCount; i++) Visit(t.GetChild(i), action);
    }

    public void Dispose()
    {
        if (_disposed) return;
        // Objects are torn down as a scene change would, so their OnDestroy runs; the handlers they
        // left on the static events go with the host's event table below.
        if (t_current == this)
        {
            var roots = new List<GameObject>();
            Scenes.ActiveScene.GetRootObjects(roots);
            Scenes.Persistent.GetRootObjects(roots);
            foreach (var go in roots)
            {
                try { go.DestroyNow(); }
                catch (Exception e) { Log.Error($"Tearing down '{go.Name}': {e.GetType().Name}: {e.Message}"); }
            }
        }
        Scheduler.Clear();
        Coroutines.Clear();
        Journal.Dispose();
        _disposed = true;
        for (int i = 0; i < _slots.Length; i++)
        {
            if (_slots[i] is not IDisposable d) continue;
            try { d.Dispose(); }
            catch (Exception e) { Log.Error($"Disposing {d.GetType().Name}: {e.GetType().Name}: {e.Message}"); }
        }
        Array.Clear(_slots);
        Array.Clear(_events);
        _delayedDestroys.Clear();
        if (t_current == this) t_current = null;
    }
}
