using GlimmerVigil.Enemies;
using GlimmerVigil.Host;

namespace GlimmerVigil.Core;

/// <summary>
/// The pool of an ordinary enemy kind. Its hooks are the only way creeps enter and leave the
/// live-enemy list that the enemy manager steps, and it gives its memory back once the kind has
/// been out of play (nothing drawn for a whole check period, nothing in use).
/// </summary>
public class CreepPool : IdleEmptyingPool
{
    protected override void GetSetup(Poolable obj)
    {
        // A copy that slept since the pool was warmed wakes first, as a freshly made one woke
        // before it was listed.
        if (Pool.LastTakenWasCold) obj.GameObject.SetActive(true);
        // Listed before it wakes, so the enemy's own set-up already finds itself stepped.
        EnemyManager.Instance?.AddEnemyToList(obj);
        base.GetSetup(obj);
    }

    protected override void ReleaseSetup(Poolable obj)
    {
        EnemyManager.Instance?.RemoveEnemyFromList(obj);
        obj.GameObject.SetActive(false);
    }
}

/// <summary>
/// The pool of experience droplets: frees its idle copies like <see cref="CreepPool"/>, without the
/// live-enemy list.
/// </summary>
public class ExpPool : IdleEmptyingPool
{
}

/// <summary>A pool that gives its memory back once its kind has been out of play for a whole check period.</summary>
public abstract class IdleEmptyingPool : Pool
{
    /// <summary>Period of the idle check, and the idle time that empties the pool, in seconds of game time.</summary>
    public float timeForCheckPool = 300f;

    protected override void Awake()
    {
        base.Awake();
        timeForCheckPool = IdleCheck.ValidPeriod(timeForCheckPool, Name);
        Invoke(nameof(CheckAndClearPool), timeForCheckPool);
    }

    // Deactivating an object cancels its schedules; a pool switched off and on keeps checking.
    protected override void OnEnable()
    {
        if (!IsInvoking(nameof(CheckAndClearPool))) Invoke(nameof(CheckAndClearPool), timeForCheckPool);
    }

    public void CheckAndClearPool()
    {
        // The copies a warmed pool keeps asleep are its floor: only what has been in play goes.
        if (IdleCheck.IsIdle(this, timeForCheckPool)) Pool.ClearWoken();
        Invoke(nameof(CheckAndClearPool), timeForCheckPool);
    }
}

internal static class IdleCheck
{
    public const float DefaultPeriod = 300f;

    /// <summary>
    /// Idle means nothing drawn for a whole period and nothing in use. Game time stands still while the
    /// run is paused, so a long pause never empties a pool that is still in play.
    /// </summary>
    public static bool IsIdle(Pool pool, float period) =>
        pool.IsInitialised && Time.time - pool.LastGetTime >= period && pool.GetActiveCount() <= 0;

    /// <summary>A zero or negative period would check every frame and empty pools mid-fight.</summary>
    public static float ValidPeriod(float period, string poolName)
    {
        if (float.IsFinite(period) && period > 0f) return period;
        Log.Warning($"Pool '{poolName}' has an idle check period of {period} s; using {DefaultPeriod} s.");
        return DefaultPeriod;
    }
}
