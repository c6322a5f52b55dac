using GlimmerVigil.Host;

namespace GlimmerVigil.Core;

/// <summary>
/// The store under every pool: a last-in-first-out stack of inactive objects and a count of all the
/// objects it has made. The most recently returned object is reused first, while it is still warm.
/// Once the stack has grown to its working size, taking and returning allocate nothing.
/// </summary>
public sealed class PoolStore<T> : IPoolCounts where T : class
{
    private readonly Func<T> _create;
    private readonly Action<T>? _onGet;
    private readonly Action<T>? _onRelease;
    private readonly Action<T>? _onDestroy;
    private readonly List<T> _stack;
    // Membership of the stack, so the double-return check stays cheap with hundreds of creeps.
    private readonly HashSet<T>? _onStack;
    private readonly int _maxSize;

    public PoolStore(Func<T> create, Action<T>? onGet, Action<T>? onRelease, Action<T>? onDestroy,
        bool collectionCheck, int defaultCapacity, int maxSize)
    {
        if (maxSize <= 0) throw new ArgumentException("Max Size must be greater than 0");
        _create = create ?? throw new ArgumentNullException(nameof(create));
        _onGet = onGet;
        _onRelease = onRelease;
        _onDestroy = onDestroy;
        _maxSize = maxSize;
        int capacity = Math.Clamp(defaultCapacity, 0, maxSize);
        _stack = new List<T>(capacity);
        if (collectionCheck) _onStack = new HashSet<T>(capacity, ReferenceEqualityComparer.Instance);
        if (GameHost.HasCurrent) PoolCensus.Of(GameHost.Current).Register(this);
    }

    /// <summary>Every object made since the last <see cref="Clear"/>, handed out or not.</summary>
    public int CountAll { get; private set; }
    public int CountInactive => _stack.Count;
    public int CountActive => CountAll - CountInactive;
    public int MaxSize => _maxSize;

    public T Get()
    {
        T obj;
        int last = _stack.Count - 1;
        if (last < 0)
        {
            obj = _create();
            CountAll++;
        }
        else
        {
            obj = _stack[last];
            _stack.RemoveAt(last);
            _onStack?.Remove(obj);
        }
        LastTakenWasCold = last >= 0 && last < _cold;
        if (LastTakenWasCold) _cold--;
        _onGet?.Invoke(obj);
        return obj;
    }

    /// <summary>
    /// Takes in a copy made switched off, to be handed out later as if it had just been made: no
    /// hook runs now, and taking it runs the take hook as for any copy.
    /// </summary>
    public void AddCold(T obj)
    {
        CountAll++;
        // Under the copies handed back, so what was just returned is still reused first, and the
        // sleeping ones are known by their place at the bottom.
        _stack.Insert(0, obj);
        _onStack?.Add(obj);
        _cold++;
    }

    private int _cold;

    /// <summary>Whether the copy the last <see cref="Get"/> handed out had slept since it was made (see <see cref="AddCold"/>).</summary>
    public bool LastTakenWasCold { get; private set; }

    /// <summary>Hands an object back; false when it was refused because it is already inactive here.</summary>
    public bool Release(T obj)
    {
        if (_onStack is not null && _onStack.Contains(obj))
        {
            Log.Warning($"Refused to take back {obj}: it is already in its pool.");
            return false;
        }
        _onRelease?.Invoke(obj);
        if (CountInactive < _maxSize)
        {
            _stack.Add(obj);
            _onStack?.Add(obj);
        }
        else
        {
            // Beyond the cap the burst is over: let the extra copy go rather than hold its memory.
            _onDestroy?.Invoke(obj);
        }
        return true;
    }

    /// <summary>
    /// The idle pool's clear: destroys the inactive copies that have been in play and keeps the
    /// sleeping ones (see <see cref="AddCold"/>), which never woke and hold no more than their
    /// tree. A kind that comes back after a quiet spell then wakes those instead of being made anew
    /// mid-fight. Only for a pool with nothing handed out: the count becomes what is kept.
    /// </summary>
    public void ClearWoken()
    {
        for (int i = _cold; i < _stack.Count; i++)
        {
            _onStack?.Remove(_stack[i]);
            _onDestroy?.Invoke(_stack[i]);
        }
        _stack.RemoveRange(_cold, _stack.Count - _cold);
        CountAll = _cold;
    }

    /// <summary>Destroys every inactive object and forgets all counts; objects still handed out are not touched.</summary>
    public void Clear()
    {
        if (_onDestroy is not null)
        {
            for (int i = 0; i < _stack.Count; i++) _onDestroy(_stack[i]);
        }
        _stack.Clear();
        _onStack?.Clear();
        _cold = 0;
        CountAll = 0;
    }
}

/// <summary>What the census reads of a pool.</summary>
public interface IPoolCounts
{
    int CountAll { get; }
    int CountInactive { get; }
}

/// <summary>
/// The pools of a host, held weakly, for the figures of a long session: once a scene is gone and
/// a collection has run, its pools must be gone too, or something still holds them.
/// </summary>
public sealed class PoolCensus
{
    private readonly List<WeakReference<IPoolCounts>> _stores = new();

    public static PoolCensus Of(GameHost host)
    {
        var census = host.GetService<PoolCensus>();
        if (census is null) host.RegisterService(census = new PoolCensus());
        return census;
    }

    internal void Register(IPoolCounts store)
    {
        if (_stores.Count >= 64 && (_stores.Count & 63) == 0) _stores.RemoveAll(w => !w.TryGetTarget(out _));
        _stores.Add(new WeakReference<IPoolCounts>(store));
    }

    /// <summary>Pools still reachable, and the objects they have made and not let go (handed out or waiting).</summary>
    public (int pools, int objects) Count()
    {
        int pools = 0, objects = 0;
        foreach (var w in _stores)
        {
            if (!w.TryGetTarget(out var store)) continue;
            pools++;
            objects += store.CountAll;
        }
        return (pools, objects);
    }
}
