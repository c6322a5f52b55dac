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
            ItemType.EXP_Green_S => s.ItemGreenExpSPool,
            ItemType.EXP_Green_M => s.ItemGreenExpMPool,
            ItemType.EXP_Orange => s.ItemOrangeExpPool,
            ItemType.EXP_Violet => s.ItemVioletExpPool,
            ItemType.Coin => s.CoinItemPool,
            ItemType.CoinThree => s.ThreeCoinItemPool,
            ItemType.CoinBag => s.GoldenBagItemPool,
            ItemType.Chest_Wood => s.WoodChestItemPool,
            ItemType.Chest_Gold => s.ItemGoldChestPool,
            ItemType.Bomb => s.BombItemPool,
            ItemType.Blood => s.HealItemPool,
            ItemType.Magnet => s.MagnetItemPool,
            ItemType.ReviveCoin => s.ReviveCoinItemPool,
            _ => null,
        };
    }

    /// <summary>Takes one item of <paramref name="type"/> and puts it at <paramref name="position"/>; null when there is no pool.</summary>
    public static Poolable? Spawn(ItemType type, System.Numerics.Vector3 position) => Spawn(For(type), position);

    public static Poolable? Spawn(Pool? pool, System.Numerics.Vector3 position)
    {
        if (pool is not { IsInitialised: true } || pool.Template is null) return null;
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
