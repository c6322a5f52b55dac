/*
 * Exercises drop tables and what happens when single items are picked up, used or broken. Most
 * tests spawn an item through ItemRig and call its methods directly, then read the result from
 * saved data, pool counts, events or recorded sounds. A picked-up item first moves out, away from
 * the player, then flies back and is granted on arrival, or after five seconds if it cannot catch
 * up. Saved counters and static chest state are set at the start of the tests that count them, so
 * that the expected totals hold.
 */
using System.Numerics;
using GlimmerVigil.Host;
using GlimmerVigil.Persistence;
using GlimmerVigil.Player;
using GlimmerVigil.Progression;

namespace GlimmerVigil.Tests.Progression.Items;

public class PickupTests
{
    /// <summary>
    /// The chances add up to limits of 60 and 70, which leaves the draws above 70 with no item.
    /// </summary>
    private static readonly ItemDrop[] SixtyTen = { new(ItemType.EXP_Green_S, 60f), new(ItemType.EXP_Green_M, 10f) };

    [Theory]
    [InlineData(0f, 0)]
    [InlineData(60f, 0)]
    [InlineData(60.01f, 1)]
    [InlineData(70f, 1)]
    [InlineData(70.01f, -1)]
    [InlineData(100f, -1)]
    public void A_draw_walks_the_table_adding_up_chances(float draw, int line)
    {
        Assert.Equal(line, DropItem.Pick(SixtyTen, draw));
    }

    [Fact]
    public void A_drop_lands_in_its_pool_within_the_spread()
    {
        using var rig = new ItemRig();
        var owner = rig.W.Build(() =>
        {
            var go = new GameObject("Creep");
            go.Transform.Position = new Vector3(20f, 20f, 0f);
            var d = go.AddComponent<DropItem>();
            d.itemDropList = new[] { new ItemDrop(ItemType.Coin, 100f) };
            d.spread = 1f;
            return d;
        });
        // The only line has a chance of 100, so all 20 drops must yield a coin whatever is drawn.
        for (int i = 0; i < 20; i++) owner.Drop();
        Assert.Equal(20, ItemRig.Active(rig.Spawner.coinItemPool));
        var p = owner.randomPosition;
        // With the owner at (20, 20) and a spread of 1, both axes must stay between 19 and 21.
        Assert.InRange(p.X, 19f, 21f);
        Assert.InRange(p.Y, 19f, 21f);
        Assert.Equal(0f, p.Z);
    }

    [Fact]
    public void An_item_touched_again_while_flying_back_is_granted_once()
    {
        using var rig = new ItemRig();
        DataSaved.Set_Coin_In_Game(0, false);
        var coin = rig.Spawn<CoinItem>(ItemType.Coin, new Vector3(8f, 0f, 0f));
        coin.PickUp(rig.Player);
        Assert.Equal(ItemBase.MovePhase.MoveOut, coin.movePhase);
        coin.PickUp(rig.Player);
        // This wait outlasts the pop-out, so the next touch and the direct call to
        // MoveBackToPlayer both hit an item already flying back.
        rig.W.StepSeconds(0.25f);
        Assert.Equal(ItemBase.MovePhase.MoveBack, coin.movePhase);
        coin.PickUp(rig.Player);
        coin.MoveBackToPlayer();
        rig.W.StepSeconds(2f);
        Assert.Equal(1, DataSaved.Get_Coin_In_Game());
        Assert.False(coin.GameObject.ActiveSelf);
        Assert.Equal(1, rig.Sound.Played.Count(s => s == "Collect_Coin"));
    }

    [Fact]
    public void The_pop_out_goes_three_units_away_from_the_character_first()
    {
        using var rig = new ItemRig();
        var coin = rig.Spawn<CoinItem>(ItemType.Coin, new Vector3(5f, 0f, 0f));
        coin.PickUp(rig.Player);
        // The coin stands 5 units to the right of the player at the origin, and 3 more in the same
        // direction make 8.
        Assert.Equal(new Vector3(8f, 0f, 0f), coin.moveOutTarget);
        rig.W.StepSeconds(0.2f);
        Assert.True(coin.Transform.Position.X > 7.5f, $"at {coin.Transform.Position}");
    }

    [Fact]
    public void An_item_the_character_outruns_is_granted_five_seconds_after_its_flight_began()
    {
        using var rig = new ItemRig();
        DataSaved.Set_Coin_In_Game(0, false);
        var coin = rig.Spawn<CoinItem>(ItemType.Coin, new Vector3(0f, 30f, 0f));
        coin.MoveBackToPlayer();
        float began = coin.moveBackTime;
        // A negative value means not granted yet; the loop overwrites it once, on the first step
        // that shows the coin in the saved count.
        float grantedAt = -1f;
        float x = 0f;
        while (rig.W.Now - began < 6f)
        {
            // 30 units a second: twice what the item flies.
            x += 0.5f;
            rig.Player.Transform.Position = new Vector3(x, -50f, 0f);
            rig.W.Step();
            if (grantedAt < 0f && DataSaved.Get_Coin_In_Game() == 1) grantedAt = rig.W.Now;
        }
        // The grant is only noticed after a whole step, so the range allows a few hundredths of a
        // second beyond five.
        Assert.InRange(grantedAt - began, 4.99f, 5.05f);
        Assert.Equal(1, DataSaved.Get_Coin_In_Game());
    }

    /// <summary>
    /// A fifth of 101 is 20.2, rounded up to 21. So 50 becomes 71, while 90 would reach 111 and is
    /// capped at 101.
    /// </summary>
    [Theory]
    [InlineData(50, 71)]
    [InlineData(90, 101)]
    [InlineData(101, 101)]
    public void A_heal_of_a_fifth_of_101_restores_21_never_beyond_the_maximum(int before, int after)
    {
        using var rig = new ItemRig();
        rig.Player.maxHp = new CharacterStat(101f);
        rig.Player.CurrentHp = before;
        var heal = rig.Spawn<HealItem>(ItemType.Blood, new Vector3(10f, 10f, 0f));
        heal.hpHealPercent = 0.2f;
        // No pickup takes place here, so the item is given its player by hand before UseItem.
        heal.player = rig.Player;
        heal.UseItem();
        Assert.Equal(after, rig.Player.CurrentHp);
    }

    [Fact]
    public void A_revive_coin_is_saved_at_once_and_returned_only_while_out()
    {
        using var rig = new ItemRig();
        DataSaved.Set_Revive_Coin(2);
        var coin = rig.Spawn<ReviveCoinItem>(ItemType.ReviveCoin, new Vector3(10f, 10f, 0f));
        coin.UseItem();
        coin.DestroyItem();
        // The repeated return must do nothing: the pool still counts no active copy and no warning
        // is logged.
        coin.DestroyItem();
        Assert.Equal(3, DataSaved.Get_Revive_Coin());
        Assert.Equal(0, ItemRig.Active(rig.Spawner.reviveCoinItemPool));
        Assert.Empty(rig.W.Warnings);
    }

    [Fact]
    public void A_gold_chest_is_told_to_the_pointer_and_kept_waiting_without_a_wheel()
    {
        using var rig = new ItemRig();
        // The count of unopened chests is static, so it is cleared here to make the expected 1
        // stand for this chest alone.
        GoldenChestItem.ResetUnopened();
        var seen = new List<string>();
        void Spawned(GoldenChestItem c) => seen.Add("spawn");
        void Gone(GoldenChestItem c) => seen.Add("gone");
        GoldenChestItem.OnSpawnChest += Spawned;
        GoldenChestItem.OnDestroyChest += Gone;
        try
        {
            // At 1 unit the chest is in reach of the pickup trigger, so the test collects it by
            // letting time pass.
            var chest = rig.Spawn<GoldenChestItem>(ItemType.Chest_Gold, new Vector3(1f, 0f, 0f));
            rig.W.StepSeconds(1.5f);
            Assert.False(chest.GameObject.ActiveSelf);
            Assert.Equal(1, GoldenChestItem.UnopenedChests);
            Assert.Equal(new[] { "spawn", "gone" }, seen);
            Assert.Contains("Open_Gold_Chest", rig.Sound.Played);
        }
        finally
        {
            GoldenChestItem.OnSpawnChest -= Spawned;
            GoldenChestItem.OnDestroyChest -= Gone;
        }
    }

    [Fact]
    public void A_crate_breaks_once_drops_by_its_table_and_goes_back()
    {
        using var rig = new ItemRig();
        var crate = rig.Spawn<WoodenChestItem>(ItemType.Chest_Wood, new Vector3(10f, 10f, 0f));
        crate.dropItem!.itemDropList = new[] { new ItemDrop(ItemType.Coin, 100f) };
        crate.DealDamage(1);
        // The second hit strikes a crate that is already broken; the single coin below shows that
        // it does not draw from the table again.
        crate.DealDamage(1);
        Assert.False(crate.GameObject.ActiveSelf);
        Assert.Equal(1, ItemRig.Active(rig.Spawner.coinItemPool));
        Assert.Equal(0, ItemRig.Active(rig.Spawner.woodChestItemPool));
    }
}
