/*
 * Exercises experience droplets from spawn to grant: merging with equal neighbours, the lifetime
 * check, collection by touch or magnet, reuse from the pool and the ring laid at the start of a
 * run. Each test builds its own ItemRig, which supplies the world, the player, the pools, a sound
 * recorder and the receiver that adds up the XP. Merging is scheduled about a second after a
 * droplet is taken, so the tests steer by elapsed time, and the waits of 0.9, 1.1 or 0.5 s are
 * chosen around that moment.
 */
using System.Numerics;
using GlimmerVigil.Progression;
using GlimmerVigil.Tests.Progression.Items;

namespace GlimmerVigil.Tests.Progression.Droplets;

public class DropletTests
{
    // Far from the character, so its pickup trigger touches nothing unless a test says so.
    private static readonly Vector3 Spot = new(4f, 6f, 0f);

    private static int ActiveGreenS(ItemRig rig) => ItemRig.Active(rig.Spawner.itemGreenExpSPool);

    [Fact]
    public void Three_equal_droplets_on_one_spot_merge_into_one_and_a_later_one_stays_apart()
    {
        using var rig = new ItemRig();
        var first = rig.Spawn<ExpDroplet>(ItemType.EXP_Green_S, Spot);
        rig.Spawn<ExpDroplet>(ItemType.EXP_Green_S, Spot);
        rig.Spawn<ExpDroplet>(ItemType.EXP_Green_S, Spot);
        // A wait of 1.1 s carries all three droplets past their merge, which is due a second after
        // they were taken.
        rig.W.StepSeconds(1.1f);
        Assert.Equal(1, ActiveGreenS(rig));
        Assert.True(first.GameObject.ActiveSelf);
        Assert.Equal(3, first.xpValue);

        // The first droplet is now worth 3 and the new one 1, so the values no longer match and
        // both stay out.
        var fourth = rig.Spawn<ExpDroplet>(ItemType.EXP_Green_S, Spot);
        rig.W.StepSeconds(1.1f);
        Assert.Equal(2, ActiveGreenS(rig));
        Assert.Equal(3, first.xpValue);
        Assert.Equal(1, fourth.xpValue);
    }

    [Fact]
    public void Equal_values_merge_across_kinds_and_the_absorbing_droplet_keeps_its_kind()
    {
        using var rig = new ItemRig();
        var m = rig.Spawn<ExpDroplet>(ItemType.EXP_Green_M, Spot);
        // Lowering the M droplet to the S droplet's value of 1 makes them equal, which shows that
        // the match goes by value and not by kind.
        m.xpValue = 1;
        // This step puts the M droplet's merge ahead of the S droplet's, so M is the one that
        // absorbs and stays.
        rig.W.Step();
        var s = rig.Spawn<ExpDroplet>(ItemType.EXP_Green_S, Spot);
        rig.W.StepSeconds(1.1f);
        Assert.IsType<EXPGreenM>(m);
        Assert.True(m.GameObject.ActiveSelf);
        Assert.False(s.GameObject.ActiveSelf);
        Assert.Equal(2, m.xpValue);
        Assert.Equal(1, ItemRig.Active(rig.Spawner.itemGreenExpMPool));
        Assert.Equal(0, ActiveGreenS(rig));
    }

    [Fact]
    public void A_droplet_being_collected_is_never_absorbed()
    {
        using var rig = new ItemRig();
        var absorber = rig.Spawn<ExpDroplet>(ItemType.EXP_Green_S, Spot);
        var flying = rig.Spawn<ExpDroplet>(ItemType.EXP_Green_S, Spot);
        // The pickup has to begin just before the merge: 0.9 s and then 0.15 s more pass the
        // one-second mark while the pop-out is still running.
        rig.W.StepSeconds(0.9f);
        // Pinned in its pop-out phase: the character is far, the tween runs for 0.2 s.
        rig.Player.Transform.Position = new Vector3(-40f, 0f, 0f);
        flying.PickUp(rig.Player);
        rig.W.StepSeconds(0.15f);
        Assert.Equal(ItemBase.MovePhase.MoveOut, flying.movePhase);
        Assert.Equal(1, absorber.xpValue);
        Assert.True(flying.GameObject.ActiveSelf);
    }

    [Theory]
    [InlineData(0.4f, false)]
    [InlineData(0.6f, true)]
    public void At_its_lifetime_check_a_droplet_near_the_screen_edge_vanishes_unless_well_inside(float inside, bool survives)
    {
        using var rig = new ItemRig();
        float right = rig.Camera.ScreenToWorldPoint(new Vector3(540f, 960f, 0f)).X;
        // The droplet is placed by its distance from the right edge, so the two rows pin the limit
        // between 0.4 and 0.6 units.
        var d = rig.Spawn<ExpDroplet>(ItemType.EXP_Green_S, new Vector3(right - inside, 0f, 0f));
        rig.W.Step();
        // Pending calls are cancelled first, so an invocation found after the check can only be
        // one the check has booked anew for a survivor.
        d.CancelInvoke();
        d.CheckTimeLifeAndDestroy();
        Assert.Equal(survives, d.GameObject.ActiveSelf);
        Assert.Equal(survives, d.IsInvoking(nameof(ExpDroplet.CheckTimeLifeAndDestroy)));
        Assert.Equal(0, rig.Receiver.AcquiredXP);
    }

    [Fact]
    public void A_magnet_grants_a_droplet_61_units_away_at_once_and_silently_and_pulls_in_the_near_one()
    {
        using var rig = new ItemRig();
        var far = rig.Spawn<ExpDroplet>(ItemType.EXP_Orange, new Vector3(61f, 0f, 0f));
        var near = rig.Spawn<ExpDroplet>(ItemType.EXP_Green_M, new Vector3(0f, 10f, 0f));
        int farValue = far.xpValue, nearValue = near.xpValue;
        rig.W.Step();
        var magnet = rig.Spawn<MagnetItem>(ItemType.Magnet, new Vector3(30f, 30f, 0f));
        // UseItem is called directly, so the magnet needs no flight of its own and the effects can
        // be read before any further step.
        magnet.UseItem();
        Assert.False(far.GameObject.ActiveSelf);
        // Only the far droplet's value has arrived. The near one is already flying back, without a
        // pop-out, and grants its value on reaching the player.
        Assert.Equal(farValue, rig.Receiver.AcquiredXP);
        Assert.DoesNotContain("Collect_Exp", rig.Sound.Played);
        Assert.Equal(ItemBase.MovePhase.MoveBack, near.movePhase);

        rig.W.StepSeconds(1.5f);
        Assert.False(near.GameObject.ActiveSelf);
        Assert.Equal(farValue + nearValue, rig.Receiver.AcquiredXP);
        Assert.Single(rig.Sound.Played, s => s == "Collect_Exp");
    }

    [Fact]
    public void Collected_droplets_grant_through_the_characters_receiver_and_report_their_kind()
    {
        using var rig = new ItemRig();
        var kinds = new List<int>();
        void Heard(int k) => kinds.Add(k);
        // The event is static and outlives the rig, so the handler is removed in the finally block
        // even when an assertion or step throws.
        ExpDroplet.OnExpUse += Heard;
        try
        {
            rig.Spawn<ExpDroplet>(ItemType.EXP_Green_S, new Vector3(1f, 0f, 0f));
            rig.Spawn<ExpDroplet>(ItemType.EXP_Violet, new Vector3(-1f, 0f, 0f));
            rig.Spawn<ExpDroplet>(ItemType.EXP_Orange, new Vector3(0f, 1f, 0f));
            rig.W.StepSeconds(1.5f);
        }
        finally { ExpDroplet.OnExpUse -= Heard; }
        // Three droplets yield two reports, so not every kind raises the event. Sorting keeps the
        // check independent of which droplet arrives first.
        Assert.Equal(new[] { 2, 3 }, kinds.OrderBy(k => k));
        Assert.Equal(0, ActiveGreenS(rig));
        Assert.True(rig.Receiver.AcquiredXP > 0);
    }

    [Fact]
    public void A_reused_droplet_follows_only_the_schedule_of_its_latest_use()
    {
        using var rig = new ItemRig();
        var neighbour = rig.Spawn<ExpDroplet>(ItemType.EXP_Green_S, Spot + new Vector3(0f, 5f, 0f));
        // Its own merge is over before the other droplet comes near.
        rig.W.StepSeconds(1.1f);
        // Counted from here, the droplet goes back at 0.5 s and is taken again at 0.7 s. The old
        // merge would fall at 1.0 s and the new one at 1.7 s, so the checks at 1.2 and 1.8 s tell
        // them apart.
        var d = rig.Spawn<ExpDroplet>(ItemType.EXP_Green_S, Spot);
        rig.W.StepSeconds(0.5f);
        d.DestroyItem();
        rig.W.StepSeconds(0.2f);
        // The pool hands the same copy out again; its old merge was due 0.3 s from now.
        var again = rig.Spawn<ExpDroplet>(ItemType.EXP_Green_S, Spot + new Vector3(0f, 5f, 0f));
        Assert.Same(d, again);
        rig.W.StepSeconds(0.5f);
        Assert.True(neighbour.GameObject.ActiveSelf);
        Assert.Equal(1, again.xpValue);
        Assert.Equal(1, neighbour.xpValue);
        rig.W.StepSeconds(0.6f);
        // Its own merge, a second after its latest take, absorbed the neighbour.
        Assert.Equal(2, again.xpValue);
        Assert.False(neighbour.GameObject.ActiveSelf);
    }

    [Fact]
    public void The_start_ring_lays_forty_small_droplets_out_of_reach_and_no_more_without_a_rate()
    {
        using var rig = new ItemRig();
        rig.Player.Transform.Position = new Vector3(100f, 100f, 0f);
        rig.W.Step();
        var spawner = rig.W.Build(() => new GlimmerVigil.Host.GameObject("SpawnExpByTime").AddComponent<SpawnExpByTime>());
        spawner.spawnRate = 0f;
        rig.W.Step();
        Assert.Equal(SpawnExpByTime.StartDroplets, ActiveGreenS(rig) + ItemFlights.Current.Count);
        // A rate of 0 leaves no repeat spawn booked, while the ring itself does not depend on the
        // rate.
        Assert.False(spawner.IsInvoking());
        // A character that stands still picks none of them up: the run does not open on a level-up.
        rig.W.StepSeconds(0.5f);
        Assert.Equal(0, ItemFlights.Current.Count);
        Assert.Equal(SpawnExpByTime.StartDroplets, ActiveGreenS(rig));
    }
}
