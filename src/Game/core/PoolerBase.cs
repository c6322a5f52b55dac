using GlimmerVigil.Host;

namespace GlimmerVigil.Core;

/// <summary>
/// A pool as a component: takes copies of a template from a <see cref="PoolStore{T}"/>, making new
/// ones only when none is waiting. The four setup hooks decide what taking, returning, making and
/// letting go of an object mean; by default a copy is activated when taken, deactivated when
/// returned and destroyed when let go.
/// </summary>
public abstract class PoolerBase<T> : Component where T : Component
{
    private const string NotInitialised = "You need to call InitPool before using it.";

    private Template? _template;
    private PoolStore<T>? _pool;
    private float lastGetTime;

    /// <summary>The store; reading it before <see cref="InitPool"/> fails.</summary>
    public PoolStore<T> Pool => _pool ?? throw new InvalidOperationException(NotInitialised);

    /// <summary>True once <see cref="InitPool"/> has built the store.</summary>
    public bool IsInitialised => _pool is not null;

    /// <summary>Game time of the most recent <see cref="Get"/>; 0 until the first.</summary>
    public float LastGetTime => lastGetTime;

    /// <summary>Objects taken since the pool was made: what a volley sent out, even when some came back at once.</summary>
    public int TakenCount { get; private set; }

    /// <summary>The template new objects are copied from; its root must carry a <typeparamref name="T"/>.</summary>
    protected Template? PoolTemplate => _template;

    /// <summary>Builds the store. A max size of 0 or less is refused with an <see cref="ArgumentException"/>.</summary>
    public void InitPool(Template? template, int initial, int max, bool collectionChecks)
    {
        _template = template;
        // Method groups of virtual methods dispatch to the most derived override.
        _pool = new PoolStore<T>(CreateSetup, GetSetup, ReleaseSetup, DestroySetup, collectionChecks, initial, max);
    }

    public T Get()
    {
        lastGetTime = Time.time;
        TakenCount++;
        return Pool.Get();
    }

    public void Release(T obj) => Pool.Release(obj);

    public int GetActiveCount() => Pool.CountActive;

    public int GetAllCount() => Pool.CountAll;

    public void ClearPool() => Pool.Clear();

    /// <summary>
    /// Makes switched-off copies until the pool holds <paramref name="count"/> (never beyond its
    /// cap), so a night's first peaks take what is waiting instead of making objects mid-fight.
    /// A copy wakes only when taken, as a fresh one would, so play goes exactly as without them.
    /// </summary>
    public void WarmTo(int count)
    {
        var template = _template;
        if (template is null || _pool is null) return;
        count = Math.Min(count, _pool.MaxSize);
        while (_pool.CountAll < count)
        {
            var go = template.InstantiateInactive();
            var obj = go.GetComponent<T>();
            if (obj is null)
            {
                Objects.Destroy(go);
                Log.Warning($"Template '{template.Name}' of pool '{Name}' has no {typeof(T).Name} on its root; the pool is not warmed.");
                return;
            }
            _pool.AddCold(obj);
        }
    }

    protected virtual T CreateSetup()
    {
        var template = _template ?? throw new InvalidOperationException($"Pool '{Name}' has no template to copy.");
        var go = template.Instantiate();
        var obj = go.GetComponent<T>();
        if (obj is null)
        {
            Objects.Destroy(go);
            throw new InvalidOperationException($"Template '{template.Name}' of pool '{Name}' has no {typeof(T).Name} on its root.");
        }
        return obj;
    }

    protected virtual void GetSetup(T obj) => obj.GameObject.SetActive(true);

    protected virtual void ReleaseSetup(T obj) => obj.GameObject.SetActive(false);

    protected virtual void DestroySetup(T obj) => Objects.Destroy(obj.GameObject);
}
