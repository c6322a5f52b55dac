using GlimmerVigil.Core;
using GlimmerVigil.Spawning;

namespace GlimmerVigil.Progression;

/// <summary>Where each kind of pickup is pooled in the run's spawner.</summary>
public static class ItemPools
{
    /// <summary>The spawner pool of <paramref name="type"/>; null without a spawner.</summary>
    public static Pool? For(ItemType type)
    {
        var s = Spawner.Instance;
        if (s is null) return null;
        return type switch
        {
            ItemType.EXP_Green_S => s.itemGreenExpSPool,
            ItemType.EXP_Green_M => s.itemGreenExpMPool,
            ItemType.EXP_Orange => s.itemOrangeExpPool,
            ItemType.EXP_Violet => s.itemVioletExpPool,
            ItemType.Coin => s.coinItemPool,
            ItemType.CoinThree => s.threeCoinItemPool,
            ItemType.CoinBag => s.goldenBagItemPool,
            ItemType.Chest_Wood => s.woodChestItemPool,
            ItemType.Chest_Gold => s.itemGoldChestPool,
            ItemType.Bomb => s.bombItemPool,
            ItemType.Blood => s.healItemPool,
            ItemType.Magnet => s.magnetItemPool,
            ItemType.ReviveCoin => s.reviveCoinItemPool,
            _ => null,
        };
    }

    /// <summary>Takes one item of <paramref name="type"/> and puts it at <paramref name="position"/>; null when there is no pool.</summary>
    public static Poolable? Spawn(ItemType type, System.Numerics.Vector3 position) => Spawn(For(type), position);

    public static Poolable? Spawn(Pool? pool, System.Numerics.Vector3 position)
    {
        if (pool is not { IsInitialised: true } || pool.template is null) return null;
        var item = pool.Get();
        item.Transform.Position = position;
        return item;
    }

    /// <summary>Returns a pooled object to <paramref name="pool"/> if it is still out; without the pool it is only switched off.</summary>
    public static void Release(Pool? pool, Poolable obj)
    {
        if (!obj.GameObject.ActiveSelf) return;
        if (pool is { IsInitialised: true }) pool.Release(obj);
        else obj.GameObject.SetActive(false);
    }
}
