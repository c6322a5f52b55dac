namespace GlimmerVigil.Host.Tweening;

/// <summary>
/// A handle to a running tween, for chaining options and for stopping it later. Handles are small
/// values: keep one in a field as long as you like. Once its tween has completed or been killed
/// the handle is dead and every call on it does nothing (the default value is a dead handle too),
/// so "kill the previous tween" needs no null check.
/// <para>
/// Options set in the frame the tween was made take effect before it first moves. Callbacks
/// replace any set before; they run on the main thread inside the animation phase of the frame.
/// </para>
/// </summary>
public readonly struct Tween : IEquatable<Tween>
{
    private readonly TweenCore? _core;
    private readonly int _generation;

    internal Tween(TweenCore core)
    {
        _core = core;
        _generation = core.Generation;
    }

    private TweenCore? Live => _core is { Alive: true } c && c.Generation == _generation ? c : null;

    /// <summary>True until the tween completes or is killed.</summary>
    public bool IsActive() => Live is not null;

    /// <summary>True while active and not paused.</summary>
    public bool IsPlaying() => Live is { Paused: false };

    /// <summary>Seconds of one round (the delay not included).</summary>
    public float Duration => Live?.Duration ?? 0f;

    /// <summary>Seconds played in the current round.</summary>
    public float Elapsed => Live?.Elapsed ?? 0f;

    /// <summary>Rounds finished so far.</summary>
    public int CompletedLoops => Live?.CompletedLoops ?? 0;

    public Tween SetEase(Ease ease)
    {
        if (Live is { } c) c.Ease = ease;
        return this;
    }

    /// <summary>Waits this many seconds before the first round; the start value is read when the wait ends.</summary>
    public Tween SetDelay(float seconds)
    {
        if (Live is not { } c) return this;
        if (!float.IsFinite(seconds) || seconds < 0f)
        {
            Log.Warning($"Tween delay {seconds} is not a usable number of seconds; no delay.");
            seconds = 0f;
        }
        if (!c.Started) c.DelayLeft = seconds;
        return this;
    }

    /// <summary>Plays <paramref name="loops"/> rounds in all (-1: endlessly); completion comes after the last.</summary>
    public Tween SetLoops(int loops, LoopType loopType = LoopType.Restart)
    {
        if (Live is not { } c) return this;
        c.Loops = loops < 0 ? -1 : Math.Max(1, loops);
        c.LoopType = loopType;
        return this;
    }

    /// <summary>True: runs on real time, so it moves while the run is paused (screens). False: game time (the default).</summary>
    public Tween SetUpdate(bool ignoreTimeScale)
    {
        if (Live is { } c) c.Unscaled = ignoreTimeScale;
        return this;
    }

    /// <summary>The end value is an offset from wherever the tween starts.</summary>
    public Tween SetRelative(bool relative = true)
    {
        if (Live is { } c && !c.Started) c.Relative = relative;
        return this;
    }

    /// <summary>
    /// What <see cref="Tweens.Kill(object, bool)"/> finds this tween by. A component, transform or
    /// object given here also ties the tween's life to it: once it is destroyed or deactivated
    /// the tween ends silently.
    /// </summary>
    public Tween SetTarget(object? target)
    {
        if (Live is { } c) c.System.Retarget(c, target);
        return this;
    }

    /// <summary>Keeps the tween running while its target's object is inactive (by default it ends).</summary>
    public Tween KeepWhenInactive(bool keep = true)
    {
        if (Live is { } c) c.KeepWhenInactive = keep;
        return this;
    }

    public Tween OnStart(Action? action) { if (Live is { } c) c.OnStart = action; return this; }
    public Tween OnUpdate(Action? action) { if (Live is { } c) c.OnUpdate = action; return this; }
    public Tween OnStepComplete(Action? action) { if (Live is { } c) c.OnStepComplete = action; return this; }
    public Tween OnComplete(Action? action) { if (Live is { } c) c.OnComplete = action; return this; }
    public Tween OnKill(Action? action) { if (Live is { } c) c.OnKill = action; return this; }

    public Tween Pause() { if (Live is { } c) c.Paused = true; return this; }
    public Tween Play() { if (Live is { } c) c.Paused = false; return this; }

    /// <summary>Stops the tween. With <paramref name="complete"/> it first jumps to its end value and calls its completion.</summary>
    public void Kill(bool complete = false)
    {
        if (Live is { } c) c.System.KillCore(c, complete);
    }

    /// <summary>Jumps to the end value, calls the completion and ends the tween.</summary>
    public void Complete() => Kill(complete: true);

    public bool Equals(Tween other) => ReferenceEquals(_core, other._core) && _generation == other._generation;
    public override bool Equals(object? obj) => obj is Tween t && Equals(t);
    public override int GetHashCode() => HashCode.Combine(_core, _generation);
    public static bool operator ==(Tween a, Tween b) => a.Equals(b);
    public static bool operator !=(Tween a, Tween b) => !a.Equals(b);
}
