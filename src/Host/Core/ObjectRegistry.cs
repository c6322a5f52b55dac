namespace GlimmerVigil.Host;

/// <summary>
/// A list of components that run one frame hook, in registration order. Removal leaves a hole
/// that is closed after the pass, so hooks may enable, disable or destroy anything while it runs.
/// </summary>
internal sealed class HookList
{
    private Component?[] _items = new Component?[64];
    private int _count;
    private int _holes;
    private readonly HookKind _kind;

    public HookList(HookKind kind) { _kind = kind; }

    public int Count => _count - _holes;

    public int Add(Component c)
    {
        if (_count == _items.Length) Array.Resize(ref _items, _items.Length * 2);
        _items[_count] = c;
        return _count++;
    }

    public void Remove(int slot)
    {
        if (slot < 0 || slot >= _count || _items[slot] is null) return;
        _items[slot] = null;
        _holes++;
    }

    public void Run()
    {
        int n = _count;
        for (int i = 0; i < n; i++)
        {
            var c = _items[i];
            if (c is not null) c.Safe(_kind);
        }
        if (_holes > 0) Compact();
    }

    private void Compact()
    {
        int w = 0;
        for (int r = 0; r < _count; r++)
        {
            var c = _items[r];
            if (c is null) continue;
            _items[w] = c;
            switch (_kind)
            {
                case HookKind.Update: c.UpdateSlot = w; break;
                case HookKind.FixedUpdate: c.FixedSlot = w; break;
                case HookKind.LateUpdate: c.LateSlot = w; break;
            }
            w++;
        }
        Array.Clear(_items, w, _count - w);
        _count = w;
        _holes = 0;
    }
}

/// <summary>Tracks live objects, pending Start calls, the frame-hook lists and deferred destruction.</summary>
internal sealed class ObjectRegistry
{
    private readonly List<Component> _startQueue = new();
    private readonly List<Component> _startBatch = new();
    private readonly List<(GameObject obj, Component? comp)> _destroyQueue = new();
    private readonly List<GameObject> _unborn = new();
    private int _buildDepth;

    public readonly HookList UpdateHooks = new(HookKind.Update);
    public readonly HookList FixedHooks = new(HookKind.FixedUpdate);
    public readonly HookList LateHooks = new(HookKind.LateUpdate);

    public int LiveObjects { get; private set; }

    /// <summary>Raised after every object is torn down (bodies and renderers unhook themselves through components; this is for bookkeeping).</summary>
    public event Action<GameObject>? ObjectDestroyed;

    public void OnCreated(GameObject go)
    {
        LiveObjects++;
        if (_buildDepth > 0) _unborn.Add(go);
    }

    public void OnDestroyed(GameObject go)
    {
        LiveObjects--;
        ObjectDestroyed?.Invoke(go);
    }

    /// <summary>Objects made inside a build stay unborn until the outermost build ends.</summary>
    public void BeginBuild() => _buildDepth++;

    public void EndBuild()
    {
        if (_buildDepth == 0) return;
        if (--_buildDepth > 0) return;
        // Births can run Awake, which may build more: loop until nothing is left unborn.
        while (_unborn.Count > 0)
        {
            var batch = _unborn.ToArray();
            _unborn.Clear();
            foreach (var go in batch) go.Birth();
        }
    }

    public bool IsBuilding => _buildDepth > 0;

    public void QueueStart(Component c)
    {
        if (c.StartQueued) return;
        c.StartQueued = true;
        _startQueue.Add(c);
    }

    /// <summary>Runs Start on every component enabled since the last flush, then hooks it into the frame.</summary>
    public void FlushStarts()
    {
        while (_startQueue.Count > 0)
        {
            _startBatch.Clear();
            _startBatch.AddRange(_startQueue);
            _startQueue.Clear();
            for (int i = 0; i < _startBatch.Count; i++)
            {
                var c = _startBatch[i];
                c.StartQueued = false;
                if (!c.Running || c.IsDestroyed) continue;
                c.RunStart();
                if (c.Running && !c.IsDestroyed) RegisterHooks(c);
            }
        }
        _startBatch.Clear();
    }

    public void RegisterHooks(Component c)
    {
        if ((c.Hooks & HookMask.Update) != 0 && c.UpdateSlot < 0) c.UpdateSlot = UpdateHooks.Add(c);
        if ((c.Hooks & HookMask.FixedUpdate) != 0 && c.FixedSlot < 0) c.FixedSlot = FixedHooks.Add(c);
        if ((c.Hooks & HookMask.LateUpdate) != 0 && c.LateSlot < 0) c.LateSlot = LateHooks.Add(c);
    }

    public void UnregisterHooks(Component c)
    {
        if (c.UpdateSlot >= 0) { UpdateHooks.Remove(c.UpdateSlot); c.UpdateSlot = -1; }
        if (c.FixedSlot >= 0) { FixedHooks.Remove(c.FixedSlot); c.FixedSlot = -1; }
        if (c.LateSlot >= 0) { LateHooks.Remove(c.LateSlot); c.LateSlot = -1; }
    }

    public void QueueDestroy(GameObject go, Component? c)
    {
        if (c is null)
        {
            if (go.MarkedForDestroy) return;
            go.MarkedForDestroy = true;
        }
        _destroyQueue.Add((go, c));
    }

    /// <summary>End of frame: everything destroyed this frame goes now.</summary>
    public void FlushDestroys()
    {
        for (int i = 0; i < _destroyQueue.Count; i++)
        {
            var (go, c) = _destroyQueue[i];
            if (c is null) go.DestroyNow();
            else if (!c.IsDestroyed)
            {
                c.HandleDestroyed();
                go.RemoveComponent(c);
            }
        }
        _destroyQueue.Clear();
    }
}
