using GlimmerVigil.Core;
using GlimmerVigil.Host;

namespace GlimmerVigil.Spawning;

/// <summary>
/// Stands in a pool whose real objects (droplets, pickups, skill bodies, boss effects...) are not
/// made yet: a plain sprite that goes back to its pool after a while, so every pool of the spawner
/// already exists under its name and can be drawn from.
/// </summary>
public sealed class PlaceholderPoolable : Poolable
{
    /// <summary>The pool this copy returns to.</summary>
    public Pool? pool;

    /// <summary>Seconds before it returns by itself; 0 or less keeps it out until released.</summary>
    public float lifeTime;

    public override void Init()
    {
        if (lifeTime > 0f) Invoke(nameof(DestroyByPool), lifeTime);
    }

    public void DestroyByPool()
    {
        if (!GameObject.ActiveSelf) return;
        if (pool is { IsInitialised: true }) pool.Release(this);
        else GameObject.SetActive(false);
    }
}
