using GlimmerVigil.Core;
using GlimmerVigil.Host;
using GlimmerVigil.Persistence;
using GlimmerVigil.Player;
using GlimmerVigil.Spawning;
using GlimmerVigil.UI;

namespace GlimmerVigil.Progression;

/// <summary>Sounds of the pickups, named as the sound table names them.</summary>
internal static class ItemSounds
{
    public static void Play(string typeSound) => RunSeams.Find<IRunSound>()?.Play_Sound(typeSound);
}

/// <summary>A single coin: adds to the coins of the run.</summary>
public class CoinItem : ItemBase
{
    public int coinAmount = 1;

    public override void UseItem()
    {
        DataSaved.Increase_Coin_In_Game(coinAmount, true);
        ItemSounds.Play("Collect_Coin");
    }

    public override void DestroyItem() => ReleaseTo(Spawner.Instance?.coinItemPool);
}

/// <summary>A small heap of coins.</summary>
public class ThreeCoinItem : ItemBase
{
    public int coinAmount = 3;

    public override void UseItem()
    {
        DataSaved.Increase_Coin_In_Game(coinAmount, true);
        ItemSounds.Play("Collect_Coin");
    }

    public override void DestroyItem() => ReleaseTo(Spawner.Instance?.threeCoinItemPool);
}

/// <summary>A bag of gold, mostly what bosses pay.</summary>
public class GoldBagItem : ItemBase
{
    public int coinAmount = 10;

    public override void UseItem()
    {
        DataSaved.Increase_Coin_In_Game(coinAmount, true);
        ItemSounds.Play("Collect_Coin");
    }

    public override void DestroyItem() => ReleaseTo(Spawner.Instance?.goldenBagItemPool);
}

/// <summary>Restores a share of the character's maximum health, rounded up.</summary>
public class HealItem : ItemBase
{
    /// <summary>Fraction of the maximum health restored.</summary>
    public float hpHealPercent = 0.2f;

    public override void UseItem()
    {
        var p = player;
        if (p is null || !p.IsAlive) return;
        p.CurrentHp = p.CurrentHp + HealAmount(hpHealPercent, p.maxHp.Value);
        p.ShowHealEffect();
    }

    /// <summary>The health a heal restores: the share of the maximum, rounded up (0.2 of 101 is 21).</summary>
    public static int HealAmount(float percent, float maxHp) => (int)MathF.Ceiling(percent * maxHp);

    public override void DestroyItem() => ReleaseTo(Spawner.Instance?.healItemPool);
}

/// <summary>Pulls every droplet on the field in.</summary>
public class MagnetItem : ItemBase
{
    /// <summary>A magnet was collected; every droplet on the field flies in.</summary>
    public static event Action? OnMagnetUse { add => OnMagnetUseHandlers.Add(value); remove => OnMagnetUseHandlers.Remove(value); }
    private static readonly HostEvent<Action> OnMagnetUseHandlers = new(typeof(MagnetItem), nameof(OnMagnetUse));

    public override void UseItem()
    {
        OnMagnetUseHandlers.Handlers?.Invoke();
        ItemSounds.Play("Use_Magnet");
    }

    public override void DestroyItem() => ReleaseTo(Spawner.Instance?.magnetItemPool);
}

/// <summary>One revive coin, kept in the saves at once (a coin found in a lost run still counts).</summary>
public class ReviveCoinItem : ItemBase
{
    public override void UseItem() => DataSaved.Add_Revive_Coin(1);

    public override void DestroyItem()
    {
        if (GameObject.ActiveSelf) ReleaseTo(Spawner.Instance?.reviveCoinItemPool);
    }
}

/// <summary>
/// The screen-wide bomb. Its pickup carries the numbers of an expanding ring of explosions that
/// nothing sets off; the bomb itself is the run controller's.
/// </summary>
public class BombItem : ItemBase
{
    public float bombDamage = 999f;
    public int targetLayer;

    public override void UseItem()
    {
        GameplayManager.Instance?.BombEnemy();
        ItemSounds.Play("Use_Bomb_Item");
    }

    public override void DestroyItem() => ReleaseTo(Spawner.Instance?.bombItemPool);
}

/// <summary>
/// The gold chest: collecting it queues a lucky wheel on the in-run screen. Its appearance and
/// its return are told to whoever points the way to the chests on the field.
/// </summary>
public class GoldenChestItem : ItemBase
{
    public static event Action<GoldenChestItem>? OnSpawnChest { add => OnSpawnChestHandlers.Add(value); remove => OnSpawnChestHandlers.Remove(value); }
    private static readonly HostEvent<Action<GoldenChestItem>> OnSpawnChestHandlers = new(typeof(GoldenChestItem), nameof(OnSpawnChest));
    public static event Action<GoldenChestItem>? OnDestroyChest { add => OnDestroyChestHandlers.Add(value); remove => OnDestroyChestHandlers.Remove(value); }
    private static readonly HostEvent<Action<GoldenChestItem>> OnDestroyChestHandlers = new(typeof(GoldenChestItem), nameof(OnDestroyChest));

    /// <summary>Chests collected while nobody could open the wheel; kept so nothing is lost unseen.</summary>
    public static int UnopenedChests
    {
        get => PerHost<Unopened>.Current.Count;
        private set => PerHost<Unopened>.Current.Count = value;
    }

    private sealed class Unopened
    {
        public int Count;
    }

    public ParticleSystem? effect;

    public override void Init()
    {
        base.Init();
        OnSpawnChestHandlers.Handlers?.Invoke(this);
        if (effect is not null)
        {
            effect.GameObject.SetActive(true);
            effect.Play();
        }
    }

    public override void PickUp(PlayerBase player)
    {
        if (movePhase != MovePhase.None) return;
        effect?.GameObject.SetActive(false);
        base.PickUp(player);
    }

    public override void UseItem()
    {
        var screen = GameplayUI.Instance;
        if (screen is not null) screen.On_Collect_Chest();
        else
        {
            UnopenedChests++;
            Log.Info($"A gold chest was collected with no lucky wheel to open it ({UnopenedChests} waiting).");
        }
        ItemSounds.Play("Open_Gold_Chest");
    }

    public override void DestroyItem()
    {
        if (!GameObject.ActiveSelf) return;
        ReleaseTo(Spawner.Instance?.itemGoldChestPool);
        OnDestroyChestHandlers.Handlers?.Invoke(this);
    }

    /// <summary>Forgets the chests counted without a wheel (a new run).</summary>
    public static void ResetUnopened() => UnopenedChests = 0;
}
