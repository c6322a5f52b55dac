using GlimmerVigil.Core;
using GlimmerVigil.Enemies;
using GlimmerVigil.Spawning;
using GlimmerVigil.World;

namespace GlimmerVigil.Progression;

/// <summary>
/// A breakable crate lying on the field. Any hit breaks it: it drops by its own table and goes
/// back to its pool. It also goes back with the tile it lies on.
/// </summary>
public class WoodenChestItem : Poolable, IDamageable, IMapBoundItem
{
    /// <summary>Authored with the crate but not read: what a crate gives is its drop table's.</summary>
    public int coinAmount;

    public DropItem? dropItem;

    public override void Init() { }

    public virtual void DealDamage(int damageNumber)
    {
        // A crate already broken this frame (two hits of one bomb, a skill and a bomb) drops once.
        if (!GameObject.ActiveSelf) return;
        dropItem?.Drop();
        DestroyByPool();
    }

    public virtual void KnockBack(float strength, float time) { }

    public void DestroyByPool() => ItemPools.Release(Spawner.Instance?.woodChestItemPool, this);
}
