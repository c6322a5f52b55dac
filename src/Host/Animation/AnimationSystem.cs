namespace GlimmerVigil.Host.Animation;

/// <summary>
/// Steps the running animators and then the running skeleton players of one host, in the
/// animation phase of the frame (after the frame hooks, scheduled calls and timed sequences), so
/// a skeleton that an animator drives shows the animator's choice in the same frame. Game-time
/// players skip frames in which the run is paused; real-time ones keep going. Registered by the
/// first animator or skeleton that is enabled in a host, and as a service.
/// </summary>
public sealed class AnimationSystem : IHostSystem
{
    private readonly GameHost _owner;
    private readonly List<Animator?> _animators = new();
    private readonly List<SkeletonAnimation?> _skeletons = new();
    private int _holes;

    private AnimationSystem(GameHost host) { _owner = host; }

    public static AnimationSystem For(GameHost host) => host.GetOrAddSystem(static h =>
    {
        var system = new AnimationSystem(h);
        h.AddSystem(HostPhase.Animate, system);
        return system;
    });

    public int AnimatorCount => Count(_animators);
    public int SkeletonCount => Count(_skeletons);

    internal void Add(Animator a) { if (!_animators.Contains(a)) _animators.Add(a); }
    internal void Add(SkeletonAnimation s) { if (!_skeletons.Contains(s)) _skeletons.Add(s); }
    internal void Remove(Animator a) => Hole(_animators, a);
    internal void Remove(SkeletonAnimation s) => Hole(_skeletons, s);

    public void Run(HostPhase phase, float deltaTime)
    {
        float unscaled = _owner.Time.unscaledDeltaTime;
        int n = _animators.Count;
        for (int i = 0; i < n; i++)
        {
            var a = _animators[i];
            if (a is null) continue;
            bool real = a.updateMode == AnimatorUpdateMode.UnscaledTime;
            if (!real && deltaTime <= 0f) continue;
            try { a.Step(real ? unscaled : deltaTime); }
            catch (Exception e) { Log.Error($"Animator on '{a.GameObject.Name}': {e.GetType().Name}: {e.Message}\n{e.StackTrace}"); }
        }
        n = _skeletons.Count;
        for (int i = 0; i < n; i++)
        {
            var s = _skeletons[i];
            if (s is null) continue;
            bool real = s.unscaledTime;
            if (!real && deltaTime <= 0f) continue;
            try { s.Step(real ? unscaled : deltaTime); }
            catch (Exception e) { Log.Error($"Skeleton animation on '{s.GameObject.Name}': {e.GetType().Name}: {e.Message}\n{e.StackTrace}"); }
        }
        if (_holes > 0)
        {
            _animators.RemoveAll(static a => a is null);
            _skeletons.RemoveAll(static s => s is null);
            _holes = 0;
        }
    }

    // Removal leaves a hole closed after the pass, so players may be disabled from inside a step.
    private void Hole<T>(List<T?> list, T item) where T : class
    {
        int i = list.IndexOf(item);
        if (i < 0) return;
        list[i] = null;
        _holes++;
    }

    private static int Count<T>(List<T?> list) where T : class
    {
        int k = 0;
        for (int i = 0; i < list.Count; i++) if (list[i] is not null) k++;
        return k;
    }
}
