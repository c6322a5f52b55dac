namespace GlimmerVigil.Host;

/// <summary>
/// The listeners of an event in the order they joined, called as a multicast delegate would call
/// them (those that join during a call wait for the next one; those that leave during it are
/// still called), but joining and leaving copy nothing: a multicast delegate builds a new list on
/// every <c>-=</c>, and every creep of a night leaves the events it heard when it is destroyed.
/// Safe to join and leave from several threads, as a field-like event is (tests run hosts side by side).
/// </summary>
public sealed class ListenerList
{
    private readonly object _gate = new();
    private Action?[] _items = new Action?[16];
    private int _count, _holes, _calling;
    private readonly List<Action> _leaving = new();

    /// <summary>How many listeners are in.</summary>
    public int Count
    {
        get { lock (_gate) return _count - _holes - _leaving.Count; }
    }

    public void Add(Action? listener)
    {
        if (listener is null) return;
        lock (_gate)
        {
            if (_calling == 0 && _holes > 32 && _holes > _count / 2) Compact();
            if (_count == _items.Length) Array.Resize(ref _items, _items.Length * 2);
            _items[_count++] = listener;
        }
    }

    /// <summary>Takes out the last joined listener equal to <paramref name="listener"/>, as <c>-=</c> does.</summary>
    public void Remove(Action? listener)
    {
        if (listener is null) return;
        lock (_gate)
        {
            if (_calling > 0) _leaving.Add(listener);
            else RemoveNow(listener);
        }
    }

    private void RemoveNow(Action listener)
    {
        for (int i = _count - 1; i >= 0; i--)
        {
            if (_items[i] is { } a && a.Equals(listener))
            {
                _items[i] = null;
                _holes++;
                while (_count > 0 && _items[_count - 1] is null) { _count--; _holes--; }
                return;
            }
        }
    }

    public void Invoke()
    {
        Action?[] items;
        int n;
        lock (_gate)
        {
            // Those in now are called; a list grown meanwhile is a new array, this one stays as it was.
            items = _items;
            n = _count;
            _calling++;
        }
        try
        {
            for (int i = 0; i < n; i++) items[i]?.Invoke();
        }
        finally
        {
            lock (_gate)
            {
                if (--_calling == 0 && _leaving.Count > 0)
                {
                    for (int i = 0; i < _leaving.Count; i++) RemoveNow(_leaving[i]);
                    _leaving.Clear();
                }
            }
        }
    }

    /// <summary>A new list with the same listeners, in the same order.</summary>
    internal ListenerList Copy()
    {
        var copy = new ListenerList();
        lock (_gate)
        {
            for (int i = 0; i < _count; i++)
                if (_items[i] is { } a) copy.Add(a);
            for (int i = 0; i < _leaving.Count; i++) copy.Remove(_leaving[i]);
        }
        return copy;
    }

    private void Compact()
    {
        int w = 0;
        for (int i = 0; i < _count; i++)
            if (_items[i] is { } a) _items[w++] = a;
        Array.Clear(_items, w, _count - w);
        _count = w;
        _holes = 0;
    }
}
