using System.Linq.Expressions;
using System.Reflection;

namespace GlimmerVigil.Host;

internal sealed class ScheduledCall
{
    public Component Owner = null!;
    public string Name = "";
    public Action<Component>? Open;
    public Action? Closed;
    public double Due;
    public float Repeat; // < 0: once
    public long Seq;
    public bool Cancelled;
    public bool InHeap;
    public Scheduler? Home;

    /// <summary>
    /// Cancels the call. Its entry waits in the heap until it surfaces, but lets go of its owner
    /// and delegates now: a cancelled call of a destroyed object must not keep that object, and
    /// everything it points at, alive until its time would have come.
    /// </summary>
    public void Cancel()
    {
        if (Cancelled) return;
        Cancelled = true;
        Owner = null!;
        Open = null;
        Closed = null;
        Home?.Cancelled(this);
    }
}

/// <summary>
/// Named delayed and repeating calls in game time. Due calls sit in a min-heap by time and
/// order of scheduling; cancelling only flags the entry, which the heap drops when it surfaces.
/// Calls by name resolve the method once per type and name into an open delegate, so
/// scheduling allocates nothing once warm.
/// </summary>
internal sealed class Scheduler
{
    private readonly List<ScheduledCall> _heap = new();
    private readonly Stack<ScheduledCall> _free = new();
    private long _seq;
    private double _now;
    private int _cancelledInHeap;
    private static readonly Dictionary<(Type, string), Action<Component>?> Methods = new();

    /// <summary>Calls still to run (cancelled ones waiting to surface do not count).</summary>
    public int Pending => _heap.Count - _cancelledInHeap;

    public void Schedule(Component owner, string name, Action? closed, float delay, float repeat)
    {
        if (owner.IsDestroyed) return;
        if (!float.IsFinite(delay)) { Log.Warning($"Ignored {name} scheduled with a non-finite delay."); return; }
        Action<Component>? open = null;
        if (closed is null)
        {
            open = Resolve(owner.GetType(), name);
            if (open is null)
            {
                Log.Error($"{owner.GetType().Name} has no method '{name}' to call.");
                return;
            }
        }
        var call = _free.Count > 0 ? _free.Pop() : new ScheduledCall();
        call.Owner = owner;
        call.Name = name;
        call.Open = open;
        call.Closed = closed;
        call.Due = _now + Math.Max(0f, delay);
        call.Repeat = repeat;
        call.Seq = _seq++;
        call.Cancelled = false;
        call.Home = this;
        (owner.Scheduled ??= new List<ScheduledCall>(2)).Add(call);
        Push(call);
    }

    /// <summary>Runs every call due at or before <paramref name="now"/> (game time).</summary>
    public void Run(double now)
    {
        _now = now;
        // Calls scheduled (or repeated) during this pass wait for the next frame, so a call
        // that schedules itself with no delay cannot spin the loop.
        long limit = _seq;
        while (_heap.Count > 0)
        {
            var top = _heap[0];
            if (top.Cancelled) { Pop(); _cancelledInHeap--; Recycle(top); continue; }
            if (top.Due > now || top.Seq >= limit) break;
            Pop();
            var owner = top.Owner;
            bool repeat = top.Repeat >= 0f;
            if (!repeat) owner.Scheduled?.Remove(top);
            try
            {
                if (top.Closed is not null) top.Closed();
                else top.Open!(owner);
            }
            catch (Exception e)
            {
                Log.Error($"{owner.GetType().Name}.{top.Name} on '{owner}': {e.GetType().Name}: {e.Message}\n{e.StackTrace}");
            }
            if (repeat && !top.Cancelled && !owner.IsDestroyed)
            {
                // Repeats keep their phase; a long frame catches up one period per frame.
                top.Due += top.Repeat;
                top.Seq = _seq++;
                Push(top);
            }
            else
            {
                if (repeat) owner.Scheduled?.Remove(top);
                Recycle(top);
            }
        }
    }

    public void SetNow(double now) => _now = now;

    public void Clear()
    {
        foreach (var c in _heap)
        {
            c.InHeap = false;
            c.Cancel();
        }
        _heap.Clear();
        _cancelledInHeap = 0;
    }

    internal void Cancelled(ScheduledCall c)
    {
        if (!c.InHeap) return;
        _cancelledInHeap++;
        // A scene's worth of cancelled calls far in the future would sit in the heap for as long:
        // once they are most of it, rebuild it without them.
        if (_cancelledInHeap >= 64 && _cancelledInHeap * 2 > _heap.Count) Compact();
    }

    private void Compact()
    {
        int kept = 0;
        for (int i = 0; i < _heap.Count; i++)
        {
            var c = _heap[i];
            if (c.Cancelled) { c.InHeap = false; Recycle(c); }
            else _heap[kept++] = c;
        }
        _heap.RemoveRange(kept, _heap.Count - kept);
        _cancelledInHeap = 0;
        // Heap order again, bottom-up.
        for (int i = (_heap.Count >> 1) - 1; i >= 0; i--) SiftDown(i);
    }

    private void Recycle(ScheduledCall c)
    {
        c.Owner = null!;
        c.Open = null;
        c.Closed = null;
        c.Cancelled = true;
        c.Home = null;
        _free.Push(c);
    }

    private static Action<Component>? Resolve(Type type, string name)
    {
        lock (Methods)
        {
            if (Methods.TryGetValue((type, name), out var d)) return d;
            MethodInfo? mi = null;
            for (var t = type; t != null && mi is null; t = t.BaseType)
            {
                mi = t.GetMethod(name, BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly, Type.EmptyTypes);
            }
            if (mi is not null && mi.ReturnType == typeof(void) && !mi.ContainsGenericParameters && mi.DeclaringType is { } declaring)
            {
                // An open delegate costs a few hundred bytes where a compiled expression costs
                // tens of kilobytes, and a kind's first schedule can come in the middle of a fight.
                d = (Action<Component>)OpenMethod.MakeGenericMethod(declaring).Invoke(null, new object[] { mi })!;
            }
            else if (mi is not null)
            {
                var p = Expression.Parameter(typeof(Component), "c");
                d = Expression.Lambda<Action<Component>>(Expression.Call(Expression.Convert(p, type), mi), p).Compile();
            }
            Methods[(type, name)] = d;
            return d;
        }
    }

    private static readonly MethodInfo OpenMethod = typeof(Scheduler).GetMethod(nameof(Open), BindingFlags.NonPublic | BindingFlags.Static)!;

    // A virtual method called through an open delegate still dispatches to the owner's override.
    private static Action<Component> Open<T>(MethodInfo mi) where T : class
    {
        var call = mi.CreateDelegate<Action<T>>();
        return c => call((T)(object)c);
    }

    private static bool Less(ScheduledCall a, ScheduledCall b) => a.Due < b.Due || (a.Due == b.Due && a.Seq < b.Seq);

    private void Push(ScheduledCall c)
    {
        c.InHeap = true;
        _heap.Add(c);
        int i = _heap.Count - 1;
        while (i > 0)
        {
            int parent = (i - 1) >> 1;
            if (!Less(_heap[i], _heap[parent])) break;
            (_heap[i], _heap[parent]) = (_heap[parent], _heap[i]);
            i = parent;
        }
    }

    private void Pop()
    {
        int last = _heap.Count - 1;
        _heap[0].InHeap = false;
        _heap[0] = _heap[last];
        _heap.RemoveAt(last);
        SiftDown(0);
    }

    private void SiftDown(int i)
    {
        int n = _heap.Count;
        while (true)
        {
            int l = 2 * i + 1, r = l + 1, m = i;
            if (l < n && Less(_heap[l], _heap[m])) m = l;
            if (r < n && Less(_heap[r], _heap[m])) m = r;
            if (m == i) break;
            (_heap[i], _heap[m]) = (_heap[m], _heap[i]);
            i = m;
        }
    }
}
