using GlimmerVigil.Core;
using GlimmerVigil.Host;
using GlimmerVigil.Spawning;

namespace GlimmerVigil.Enemies;

/// <summary>
/// A ground marker that warns where a boss's blow will fall. Its size is its scale; the skill that
/// places it gives it its life, after which it goes back to its own pool.
/// </summary>
public abstract class DangerAreaBase : Poolable
{
    public override void Init() { }

    public void SetTimeLife(float time)
    {
        CancelInvoke(nameof(DestroyByPool));
        Invoke(nameof(DestroyByPool), time);
    }

    protected abstract Pool? OwnPool { get; }

    public void DestroyByPool()
    {
        if (!GameObject.ActiveSelf) return;
        var pool = OwnPool;
        if (pool is { IsInitialised: true }) pool.Release(this);
        else GameObject.SetActive(false);
    }
}

/// <summary>The small marker (summons).</summary>
public sealed class DangerArea : DangerAreaBase
{
    protected override Pool? OwnPool => Spawner.Instance?.dangerArea;
}

/// <summary>The blast marker (fire rain, ground blast).</summary>
public sealed class DangerArea2 : DangerAreaBase
{
    protected override Pool? OwnPool => Spawner.Instance?.dangerArea2;
}

/// <summary>The landing marker (leaps).</summary>
public sealed class DangerArea3 : DangerAreaBase
{
    protected override Pool? OwnPool => Spawner.Instance?.dangerArea3;
}

/// <summary>Where the bosses of a fight will land.</summary>
public sealed class BossSpawnDanger : DangerAreaBase
{
    protected override Pool? OwnPool => Spawner.Instance?.bossSpawnDanger;
}

/// <summary>The burst a boss leaves as it dies: plays once and goes back when its particles are done.</summary>
public sealed class BossDieEffect : Poolable
{
    public ParticleSystem? effect;

    /// <summary>How long it stays without a particle system.</summary>
    public float fallbackDuration = 1.5f;

    public override void Init()
    {
        effect?.Play();
        Invoke(nameof(DestroyByPool), effect?.duration ?? fallbackDuration);
    }

    public void DestroyByPool()
    {
        if (!GameObject.ActiveSelf) return;
        var pool = Spawner.Instance?.bossDieEffectPool;
        if (pool is { IsInitialised: true }) pool.Release(this);
        else GameObject.SetActive(false);
    }
}
