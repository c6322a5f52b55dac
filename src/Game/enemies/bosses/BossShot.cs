using GlimmerVigil.Core;

namespace GlimmerVigil.Enemies;

/// <summary>
/// A boss's shot that hurts whatever of its target layers it touches, once per touch, and counts
/// the harm as the boss's in the run's tally.
/// </summary>
public abstract class BossShot : Poolable
{
    public int damage;
    public int targetLayer;

    protected override void OnTriggerEnter2D(Collider2D other)
    {
        if ((targetLayer & (1 << other.GameObject.Layer)) == 0) return;
        RunTally.Hurter = RunTally.HurtBoss;
        other.GetComponent<IDamageable>()?.DealDamage(damage);
    }
}
