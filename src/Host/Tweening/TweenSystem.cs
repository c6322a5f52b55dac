/*
 * Keeps tweens in an array whose first _count slots hold live and finished ones side by side. The
 * creating methods check their input, take a core from Spawn and, where the tween aims at an
 * object, record it with Retarget. Run drives each live core through Step, which applies the value
 * and runs the callbacks through Call. Every ending shown here goes through Finish, which only
 * marks the core dead; Compact clears the slots and refills the pool after the pass, so callbacks
 * may create or kill tweens while the array is being walked.
 */
using System.Numerics;

namespace GlimmerVigil.Host.Tweening;

/// <summary>
/// Runs every tween of one host in the animation phase of the frame: game-time tweens on the
/// scaled frame time (they stand still while the run is paused), real-time tweens on the
/// unscaled time.
/// <para>
/// Cost: one pass over the running tweens per frame, in the order they were made, so tweens
/// that complete in the same frame call back in that order. Tweens made during the pass (a
/// completion that starts the next tween) first move in the next frame. Finished tweens are
/// recycled, so a running game makes new tweens without allocating; a count per target lets
/// "kill the tweens of this object" return at once for the many objects that have none.
/// </para>
/// </summary>
public sealed class TweenSystem : IHostSystem
{
    private readonly GameHost _host;
    private TweenCore[] _items = new TweenCore[256];
    /// <summary>
    /// Slots in use, dead ones included until Compact; live tweens are _count minus _dead.
    /// </summary>
    private int _count;
    private int _dead;
    /// <summary>
    /// Filled only by Compact, so a core that ends during a pass cannot be handed out again in that
    /// same pass.
    /// </summary>
    private readonly Stack<TweenCore> _free = new();
    /// <summary>
    /// Live tweens per target, compared by reference so that an Equals override cannot merge two
    /// targets. An entry is removed when its count reaches zero, so ContainsKey alone answers
    /// whether a target has tweens.
    /// </summary>
    private readonly Dictionary<object, int> _perTarget = new(ReferenceEqualityComparer.Instance);

    public TweenSystem(GameHost host) { _host = host; }

    /// <summary>Tweens running or waiting for their delay.</summary>
    public int ActiveCount => _count - _dead;

    /// <summary>Finished tweens kept for reuse.</summary>
    public int PooledCount => _free.Count;

    public void Run(HostPhase phase, float deltaTime)
    {
        float unscaled = _host.Time.unscaledDeltaTime;
        // Fixing the bound here keeps tweens appended by callbacks out of this pass.
        int n = _count;
        for (int i = 0; i < n; i++)
        {
            // Read through the field each turn, because a Spawn inside a callback may replace the
            // array with a larger one.
            var c = _items[i];
            if (!c.Alive) continue;
            try { Step(c, c.Unscaled ? unscaled : deltaTime); }
            catch (Exception e)
            {
                Log.Error($"Tween on {Describe(c)}: {e.GetType().Name}: {e.Message}\n{e.StackTrace}");
                // Reached when reading or applying a value throws; callback errors are caught in
                // Call. The tween ends without OnComplete, but OnKill still runs.
                Finish(c);
            }
        }
        // Only after the loop: moving slots earlier would shift tweens under the index and skip
        // some.
        if (_dead > 0) Compact();
    }

    // ---- making ------------------------------------------------------------------------

    internal TweenCore Spawn(TweenKind kind, float duration)
    {
        var c = _free.Count > 0 ? _free.Pop() : new TweenCore(this);
        c.Reset();
        c.Kind = kind;
        c.Ease = Tweens.DefaultEase;
        c.Duration = CheckDuration(duration);
        c.Alive = true;
        // Dead slots count as used until Compact, so with 250 live and 6 dead tweens the next one
        // grows the array from 256 to 512.
        if (_count == _items.Length) Array.Resize(ref _items, _items.Length * 2);
        _items[_count++] = c;
        return c;
    }

    /// <summary>
    /// NaN, infinite and negative values become 0, which Step treats as a round that is over at
    /// once.
    /// </summary>
    private static float CheckDuration(float seconds)
    {
        if (float.IsFinite(seconds) && seconds >= 0f) return seconds;
        Log.Warning($"Tween duration {seconds} is not a usable number of seconds; the tween ends at its next step.");
        return 0f;
    }

    /// <summary>
    /// Moves the tween's count from the old target to the new one and derives the owner that
    /// KillAllOn compares. The tween must be live, since Finish gives the count back only once.
    /// </summary>
    internal void Retarget(TweenCore c, object? target)
    {
        if (c.Target is not null) Uncount(c.Target);
        c.Target = target;
        c.Owner = null;
        c.OwnerComponent = null;
        switch (target)
        {
            // Leaves before the count, as a dictionary does not accept a null key. A plain object
            // passes through the switch without an owner but is still counted.
            case null: return;
            case Transform t: c.Owner = t.GameObject; break;
            case Component comp:
                c.OwnerComponent = comp;
                // A component that is already dead leaves Owner null, so KillAllOn does not find
                // this tween, while Kill with the component does.
                if (comp.IsAlive) c.Owner = comp.GameObject;
                break;
            case GameObject go: c.Owner = go; break;
        }
        _perTarget[target] = _perTarget.TryGetValue(target, out int k) ? k + 1 : 1;
    }

    private void Uncount(object target)
    {
        if (!_perTarget.TryGetValue(target, out int k)) return;
        // Removing the entry at the last tween keeps ContainsKey truthful and stops the dictionary
        // from holding on to the target.
        if (k <= 1) _perTarget.Remove(target);
        else _perTarget[target] = k - 1;
    }

    public Tween To(Func<float> getter, Action<float> setter, float endValue, float duration)
    {
        if (getter is null || setter is null) return Refuse("a float tween without a getter and setter");
        if (!float.IsFinite(endValue)) return Refuse($"a float tween to {endValue}");
        var c = Spawn(TweenKind.Float, duration);
        c.GetFloat = getter;
        c.SetFloat = setter;
        // Values of every kind travel in a Vector3; a float uses X alone.
        c.End = new Vector3(endValue, 0f, 0f);
        return new Tween(c);
    }

    public Tween To(Func<Vector2> getter, Action<Vector2> setter, Vector2 endValue, float duration)
    {
        if (getter is null || setter is null) return Refuse("a vector tween without a getter and setter");
        if (!float.IsFinite(endValue.X) || !float.IsFinite(endValue.Y)) return Refuse($"a vector tween to {endValue}");
        var c = Spawn(TweenKind.Vector2, duration);
        c.GetVector2 = getter;
        c.SetVector2 = setter;
        c.End = new Vector3(endValue.X, endValue.Y, 0f);
        return new Tween(c);
    }

    public Tween To(Func<Vector3> getter, Action<Vector3> setter, Vector3 endValue, float duration)
    {
        if (getter is null || setter is null) return Refuse("a vector tween without a getter and setter");
        if (!Finite(endValue)) return Refuse($"a vector tween to {endValue}");
        var c = Spawn(TweenKind.Vector3, duration);
        c.GetVector3 = getter;
        c.SetVector3 = setter;
        c.End = endValue;
        return new Tween(c);
    }

    /// <summary>A value running from <paramref name="from"/> to <paramref name="to"/>, handed to <paramref name="onValue"/> every step.</summary>
    public Tween Float(float from, float to, float duration, Action<float> onValue)
    {
        if (onValue is null) return Refuse("a float tween without a callback");
        if (!float.IsFinite(from) || !float.IsFinite(to)) return Refuse($"a float tween from {from} to {to}");
        var c = Spawn(TweenKind.Float, duration);
        c.SetFloat = onValue;
        c.Start = new Vector3(from, 0f, 0f);
        // There is no getter to read a start from, so the start is stored now and flagged as
        // given.
        c.StartGiven = true;
        c.End = new Vector3(to, 0f, 0f);
        return new Tween(c);
    }

    /// <summary>Calls <paramref name="callback"/> once after <paramref name="delay"/> seconds (game time unless told otherwise).</summary>
    public Tween DelayedCall(float delay, Action callback, bool ignoreTimeScale = false)
    {
        if (callback is null) return Refuse("a delayed call without a callback");
        // The wait is the tween's duration, not its DelayLeft, so the callback fires as an
        // ordinary completion. A delay of 0 fires at the next step, not inside this call, and
        // killing with complete set fires it early.
        var c = Spawn(TweenKind.Delay, delay);
        c.OnComplete = callback;
        c.Unscaled = ignoreTimeScale;
        return new Tween(c);
    }

    /// <summary>
    /// The axes argument is a bit mask: X is 1, Y is 2, and 7 includes all three axes. DOMoveX
    /// passes 1 and leaves the other parts of the end at 0.
    /// </summary>
    internal Tween Make(TweenKind kind, Transform? t, Vector3 end, float duration, byte axes = 7, float jumpPower = 0f, int jumps = 1)
    {
        if (t is null) return Refuse("a tween on a missing transform");
        if (!Finite(end)) return Refuse($"a tween of '{t.GameObject.Name}' to {end}");
        var c = Spawn(kind, duration);
        c.Transform = t;
        c.End = end;
        c.Axes = axes;
        c.JumpPower = jumpPower;
        c.Jumps = jumps;
        Retarget(c, t);
        return new Tween(c);
    }

    internal Tween MakeBody(Rigidbody2D? body, Vector2 end, float duration)
    {
        if (body is null) return Refuse("a tween on a missing rigid body");
        if (!float.IsFinite(end.X) || !float.IsFinite(end.Y)) return Refuse($"a rigid-body tween to {end}");
        var c = Spawn(TweenKind.BodyPosition, duration);
        c.Body = body;
        c.End = new Vector3(end.X, end.Y, 0f);
        Retarget(c, body);
        return new Tween(c);
    }

    internal Tween MakeAlpha(SpriteRenderer? renderer, float alpha, float duration)
    {
        if (renderer is null) return Refuse("a fade of a missing sprite renderer");
        if (!float.IsFinite(alpha)) return Refuse($"a fade to {alpha}");
        var c = Spawn(TweenKind.SpriteAlpha, duration);
        c.Renderer = renderer;
        c.End = new Vector3(alpha, 0f, 0f);
        Retarget(c, renderer);
        return new Tween(c);
    }

    /// <summary>
    /// Callers check before Spawn, so a refused tween takes no slot and the caller gets a default
    /// handle.
    /// </summary>
    private static Tween Refuse(string what)
    {
        Log.Warning($"Ignored {what}.");
        return default;
    }

    private static bool Finite(Vector3 v) => float.IsFinite(v.X) && float.IsFinite(v.Y) && float.IsFinite(v.Z);

    // ---- stopping ----------------------------------------------------------------------

    /// <summary>Kills every tween whose target is <paramref name="target"/>; returns how many.</summary>
    public int Kill(object? target, bool complete = false)
    {
        if (target is null || !_perTarget.ContainsKey(target)) return 0;
        int killed = 0;
        // _count is read anew each turn, so tweens that callbacks add meanwhile are visited too.
        for (int i = 0; i < _count; i++)
        {
            var c = _items[i];
            if (c.Alive && ReferenceEquals(c.Target, target))
            {
                KillCore(c, complete);
                killed++;
                // Stops the scan once the target's last live tween is gone.
                if (!_perTarget.ContainsKey(target)) break;
            }
        }
        return killed;
    }

    /// <summary>Kills every tween aimed at <paramref name="go"/>, its transform or any of its components.</summary>
    public int KillAllOn(GameObject? go, bool complete = false)
    {
        if (go is null) return 0;
        int killed = 0;
        for (int i = 0; i < _count; i++)
        {
            var c = _items[i];
            // Needs the full scan because _perTarget is keyed by the exact target: an object, its
            // transform and its components have separate entries.
            if (!c.Alive || c.Owner != go) continue;
            KillCore(c, complete);
            killed++;
        }
        return killed;
    }

    public int KillAll(bool complete = false)
    {
        int killed = 0;
        for (int i = 0; i < _count; i++)
        {
            if (!_items[i].Alive) continue;
            KillCore(_items[i], complete);
            killed++;
        }
        return killed;
    }

    /// <summary>
    /// True from Retarget until Finish, so also while a tween is paused or waiting for its delay.
    /// </summary>
    public bool IsTweening(object? target) => target is not null && _perTarget.ContainsKey(target);

    internal void KillCore(TweenCore c, bool complete)
    {
        if (!c.Alive) return;
        if (complete && c.OwnerUsable())
        {
            int gen = c.Generation;
            try
            {
                // A tween still in its delay skips the rest of it and captures its start now;
                // OnStart is not called.
                if (!c.Started) { c.Started = true; c.DelayLeft = 0f; c.CaptureStart(); }
                // An endless tween ends with its current round, a finite one with its last. A yoyo
                // of 2 loops has last round 1, which runs backwards, so it lands on its start
                // value.
                int lastRound = c.Loops < 0 ? c.CompletedLoops : c.Loops - 1;
                c.Apply(RoundT(c, lastRound, 1f));
            }
            catch (Exception e) { Log.Error($"Tween on {Describe(c)}: {e.GetType().Name}: {e.Message}"); }
            // False means a callback already killed the tween, and Finish has run.
            if (!Call(c, gen, c.OnUpdate) || !Call(c, gen, c.OnComplete)) return;
        }
        Finish(c);
    }

    private void Finish(TweenCore c)
    {
        // Makes a second call harmless; otherwise _dead and the target's count would change twice.
        if (!c.Alive) return;
        c.Alive = false;
        // Lets a Call further up the stack notice that its tween has ended.
        c.Generation++;
        _dead++;
        if (c.Target is not null) Uncount(c.Target);
        var onKill = c.OnKill;
        // Cleared, with Alive already false, before the callback runs, so OnKill may kill or start
        // tweens without being called again. It runs after a normal completion too.
        c.OnKill = null;
        if (onKill is not null)
        {
            try { onKill(); }
            catch (Exception e) { Log.Error($"Tween kill callback on {Describe(c)}: {e.GetType().Name}: {e.Message}"); }
        }
    }

    // ---- stepping ----------------------------------------------------------------------

    private void Step(TweenCore c, float dt)
    {
        int gen = c.Generation;
        // Checked before Paused, so a paused tween whose owner is gone is still removed.
        if (!c.OwnerUsable()) { Finish(c); return; }
        if (c.Paused) return;
        if (!c.Started)
        {
            if (c.DelayLeft > 0f)
            {
                c.DelayLeft -= dt;
                if (c.DelayLeft > 0f) return;
                // Time beyond the delay goes to the first round: 0.010 s left and a 0.016 s step
                // give 0.006 s of movement.
                dt = -c.DelayLeft;
                c.DelayLeft = 0f;
            }
            c.Started = true;
            // The start is read after the delay, so changes made to the value meanwhile are
            // respected. A tween without delay gets here even when dt is 0.
            c.CaptureStart();
            if (!Call(c, gen, c.OnStart)) return;
        }
        else if (dt <= 0f) return; // paused run: nothing moves, nothing is called

        c.Elapsed += dt;
        float d = c.Duration;
        bool finished = false;
        int guard = 0;
        // One long step can finish several rounds: with d = 0.1 and Elapsed = 0.25, two rounds end
        // and the third stands at half.
        while (c.Elapsed >= d)
        {
            c.CompletedLoops++;
            if (c.Loops >= 0 && c.CompletedLoops >= c.Loops) { finished = true; break; }
            // Between rounds: land on this round's end, then carry the leftover time into the next.
            c.Apply(RoundT(c, c.CompletedLoops - 1, 1f));
            if (!Call(c, gen, c.OnStepComplete)) return;
            // A zero duration would never leave this loop, so such a tween does one round per
            // step. The cap of 1000 drops the remaining backlog of very short rounds.
            if (d <= 0f || ++guard > 1000) { c.Elapsed = 0f; break; }
            c.Elapsed -= d;
        }

        if (finished)
        {
            c.Elapsed = d;
            // CompletedLoops already includes the round just ended, hence the minus one. The tween
            // stays alive through OnComplete, so IsTweening is still true for its target there.
            c.Apply(RoundT(c, c.CompletedLoops - 1, 1f));
            if (!Call(c, gen, c.OnUpdate)) return;
            if (!Call(c, gen, c.OnStepComplete)) return;
            if (!Call(c, gen, c.OnComplete)) return;
            Finish(c);
            return;
        }
        c.Apply(RoundT(c, c.CompletedLoops, d > 0f ? c.Elapsed / d : 1f));
        Call(c, gen, c.OnUpdate);
    }

    /// <summary>
    /// Rounds count from 0, so odd ones run backwards in a yoyo: 0.25 in round 1 gives 0.75.
    /// </summary>
    private static float RoundT(TweenCore c, int round, float t) =>
        c.LoopType == LoopType.Yoyo && (round & 1) == 1 ? 1f - t : t;

    // Runs a callback; false when the tween was killed (or its slot reused) from inside it.
    private static bool Call(TweenCore c, int gen, Action? a)
    {
        if (a is not null)
        {
            // A throwing callback is logged and the tween carries on.
            try { a(); }
            catch (Exception e) { Log.Error($"Tween callback on {Describe(c)}: {e.GetType().Name}: {e.Message}\n{e.StackTrace}"); }
        }
        return c.Alive && c.Generation == gen;
    }

    private static string Describe(TweenCore c) => c.Owner is { } go ? $"'{go.Name}'" : c.Target?.ToString() ?? c.Kind.ToString();

    /// <summary>
    /// Shifts live cores down in order, which keeps the callback order: A, dead B, C becomes A, C,
    /// and B goes to the pool.
    /// </summary>
    private void Compact()
    {
        int w = 0;
        for (int r = 0; r < _count; r++)
        {
            var c = _items[r];
            if (c.Alive) { _items[w++] = c; continue; }
            c.Reset();
            _free.Push(c);
        }
        // The slots behind the last live core still hold old references, such as the second C, and
        // are emptied.
        Array.Clear(_items, w, _count - w);
        _count = w;
        _dead = 0;
    }
}
