/*
 * Runs iterators as timed sequences spread over frames. CoroutineRunner.Start advances a new
 * sequence to its first yield, and Advance turns the yielded object into a wait stored on the
 * Coroutine. Step, called with a point of the frame, resumes the sequences whose wait is over and
 * then drops finished ones. Stopping only marks a sequence done, so it may happen at any time,
 * even from inside the sequence itself.
 */
using System.Collections;

namespace GlimmerVigil.Host;

/// <summary>Waits a timed sequence can yield. Reuse instances where a sequence loops.</summary>
public abstract class YieldInstruction { }

/// <summary>Waits seconds of game time (stands still while the run is paused).</summary>
public sealed class WaitForSeconds : YieldInstruction
{
    public WaitForSeconds(float seconds) { Seconds = seconds; }
    /// <summary>
    /// Read once, when the instance is yielded; the deadline is stored on the Coroutine, so
    /// changing this affects later yields and not a wait in progress.
    /// </summary>
    public float Seconds { get; set; }
}

/// <summary>Waits seconds of real time (screens animate while the run is paused).</summary>
public sealed class WaitForSecondsRealtime : YieldInstruction
{
    public WaitForSecondsRealtime(float seconds) { Seconds = seconds; }
    public float Seconds { get; set; }
}

public sealed class WaitForEndOfFrame : YieldInstruction
{
    /// <summary>
    /// Holds no state and is recognised by type alone, so one shared instance serves every
    /// sequence.
    /// </summary>
    public static readonly WaitForEndOfFrame Instance = new();
}

public sealed class WaitForFixedUpdate : YieldInstruction
{
    public static readonly WaitForFixedUpdate Instance = new();
}

public sealed class WaitUntil : YieldInstruction
{
    public WaitUntil(Func<bool> predicate) { Predicate = predicate; }
    public Func<bool> Predicate { get; }
}

public sealed class WaitWhile : YieldInstruction
{
    public WaitWhile(Func<bool> predicate) { Predicate = predicate; }
    public Func<bool> Predicate { get; }
}

/// <summary>A running timed sequence. Yield it from another sequence to wait for its end.</summary>
public sealed class Coroutine : YieldInstruction
{
    internal Component Owner = null!;
    /// <summary>
    /// Nested iterators, innermost on top; the sequence is done when the stack is empty.
    /// </summary>
    internal readonly Stack<IEnumerator> Stack = new();
    internal WaitKind Wait;
    internal double WaitUntilTime;
    internal Func<bool>? Predicate;
    internal bool PredicateWhile;
    internal Coroutine? Awaited;

    public bool IsDone { get; internal set; }

    internal void Stop()
    {
        if (IsDone) return;
        IsDone = true;
        Stack.Clear();
    }
}

/// <summary>
/// Serves both as a sequence's wait and as the point given to Step. GameTime, RealTime and
/// Predicate waits are tested at the NextFrame point.
/// </summary>
internal enum WaitKind { NextFrame, GameTime, RealTime, EndOfFrame, FixedStep, Predicate, Other }

/// <summary>Steps timed sequences at their points of the frame.</summary>
internal sealed class CoroutineRunner
{
    private readonly List<Coroutine> _running = new();
    private readonly List<Coroutine> _added = new();
    private readonly GameHost _host;

    public CoroutineRunner(GameHost host) { _host = host; }

    /// <summary>
    /// Includes sequences stopped since the last Step, as they are dropped only there.
    /// </summary>
    public int Count => _running.Count + _added.Count;

    public Coroutine Start(Component owner, IEnumerator routine)
    {
        var co = new Coroutine { Owner = owner };
        co.Stack.Push(routine);
        (owner.Coroutines ??= new List<Coroutine>(2)).Add(co);
        // Like the engines players know: a sequence runs up to its first yield at once.
        Advance(co);
        if (!co.IsDone) _added.Add(co);
        return co;
    }

    /// <summary>Resumes sequences waiting for <paramref name="point"/> whose wait is over.</summary>
    public void Step(WaitKind point)
    {
        // New sequences are merged only here, so one started while the loop below runs cannot
        // change _running and is first considered in the next Step.
        if (_added.Count > 0) { _running.AddRange(_added); _added.Clear(); }
        double now = _host.Time.TimeAsDouble;
        double real = _host.Time.UnscaledTimeAsDouble;
        int n = _running.Count;
        for (int i = 0; i < n; i++)
        {
            var co = _running[i];
            if (co.IsDone) continue;
            // A 0.5 s wait yielded at 10.0 is due at 10.5; with frames at 10.49 and 10.52 it
            // resumes at 10.52. WaitUntil stores false in PredicateWhile and resumes on true,
            // WaitWhile the reverse. A wait on another sequence ignores the point, and a stopped
            // sequence counts as finished.
            bool ready = co.Wait switch
            {
                WaitKind.NextFrame => point == WaitKind.NextFrame,
                WaitKind.GameTime => point == WaitKind.NextFrame && now >= co.WaitUntilTime,
                WaitKind.RealTime => point == WaitKind.NextFrame && real >= co.WaitUntilTime,
                WaitKind.EndOfFrame => point == WaitKind.EndOfFrame,
                WaitKind.FixedStep => point == WaitKind.FixedStep,
                WaitKind.Predicate => point == WaitKind.NextFrame && co.Predicate!() != co.PredicateWhile,
                WaitKind.Other => co.Awaited is null || co.Awaited.IsDone,
                _ => false,
            };
            if (ready) Advance(co);
        }
        // Drop finished ones in place.
        int w = 0;
        // Survivors slide down in order: for A, finished B, C, w ends at 2 and the leftover third
        // slot is cut off.
        for (int r = 0; r < _running.Count; r++)
        {
            var co = _running[r];
            if (co.IsDone) { co.Owner.Coroutines?.Remove(co); continue; }
            _running[w++] = co;
        }
        _running.RemoveRange(w, _running.Count - w);
    }

    private void Advance(Coroutine co)
    {
        // Loops so that entering a nested iterator, or returning from one to its parent, costs no
        // extra frame.
        while (co.Stack.Count > 0 && !co.IsDone)
        {
            var top = co.Stack.Peek();
            bool moved;
            try { moved = top.MoveNext(); }
            catch (Exception e)
            {
                Log.Error($"Timed sequence of {co.Owner.GetType().Name} on '{co.Owner}': {e.GetType().Name}: {e.Message}\n{e.StackTrace}");
                // Marks the failed sequence done, so another one waiting for it resumes instead of
                // hanging.
                co.Stop();
                return;
            }
            // Stop has emptied the stack by now, so the Pop below would throw.
            if (co.IsDone) return; // stopped from inside
            if (!moved) { co.Stack.Pop(); continue; }
            switch (top.Current)
            {
                // Yielding the null of a refused StartCoroutine also lands here and waits one
                // frame.
                case null: co.Wait = WaitKind.NextFrame; return;
                case WaitForSeconds w: co.Wait = WaitKind.GameTime; co.WaitUntilTime = _host.Time.TimeAsDouble + w.Seconds; return;
                case WaitForSecondsRealtime w: co.Wait = WaitKind.RealTime; co.WaitUntilTime = _host.Time.UnscaledTimeAsDouble + w.Seconds; return;
                case WaitForEndOfFrame: co.Wait = WaitKind.EndOfFrame; return;
                case WaitForFixedUpdate: co.Wait = WaitKind.FixedStep; return;
                case WaitUntil u: co.Wait = WaitKind.Predicate; co.Predicate = u.Predicate; co.PredicateWhile = false; return;
                case WaitWhile u: co.Wait = WaitKind.Predicate; co.Predicate = u.Predicate; co.PredicateWhile = true; return;
                case Coroutine other: co.Wait = WaitKind.Other; co.Awaited = other; return;
                case IEnumerator nested: co.Stack.Push(nested); continue;
                default: co.Wait = WaitKind.NextFrame; return;
            }
        }
        if (co.Stack.Count == 0) co.IsDone = true;
    }

    public void Clear()
    {
        // Marked done before being dropped, so handles held elsewhere report IsDone.
        foreach (var c in _running) c.Stop();
        foreach (var c in _added) c.Stop();
        _running.Clear();
        _added.Clear();
    }
}
