using GlimmerVigil.Host;

namespace GlimmerVigil.Core;

/// <summary>
/// The pool every pool field of the game holds. Its template, capacity and cap are authored when
/// the pool is built; it sets its store up as it is created, with double returns always refused,
/// so it can be used at once. Every object it hands out is active and freshly initialised.
/// </summary>
public class Pool : PoolerBase<Poolable>
{
    /// <summary>Template of the pooled kind; its root carries the <see cref="Poolable"/>.</summary>
    public Template? template;

    /// <summary>Room reserved in the store up front.</summary>
    public int defaultCapacity = 10;

    /// <summary>Most inactive objects kept after a burst; must be greater than 0.</summary>
    public int maxSize = 100;


    protected override void Awake()
    {
        if (template is null) Log.Warning($"Pool '{Name}' has no template; taking from it will fail.");
        try
        {
            InitPool(template, defaultCapacity, maxSize, true);
        }
        catch (ArgumentException e)
        {
            Log.Error($"Pool '{Name}': {e.Message} (max size {maxSize}).");
        }
    }

    protected override void GetSetup(Poolable obj)
    {
        obj.GameObject.SetActive(true);
        obj.Init();
    }
}
