using GlimmerVigil.Core;
using GlimmerVigil.Host;
using GlimmerVigil.Spawning;

namespace GlimmerVigil.Enemies;

/// <summary>
/// A small splash of blood where a hit lands: a burst of drops. It goes back to its pool once its
/// burst is over.
/// </summary>
public sealed class HitEffect : Poolable
{
    public ParticleSystem? hitEffect;

    /// <summary>The pool this copy returns to; the spawner's blood pool when not set.</summary>
    public Pool? pool;

    /// <summary>How long the splash stays out when it has no particle system.</summary>
    public float fallbackDuration = 0.4f;

    public override void Init()
    {
        hitEffect?.Play();
        Invoke(nameof(DestroyByPool), hitEffect?.duration ?? fallbackDuration);
    }

    public void DestroyByPool()
    {
        if (!GameObject.ActiveSelf) return;
        var target = pool ?? Spawner.Instance?.hitBloodEffect;
        if (target is { IsInitialised: true }) target.Release(this);
        else GameObject.SetActive(false);
    }
}
