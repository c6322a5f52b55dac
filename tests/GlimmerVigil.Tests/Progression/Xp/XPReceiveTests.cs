/*
 * Pins down how a receiver turns granted XP into levels in both accounting modes. Normal compares
 * one growing total with cumulative thresholds; Alternative pays for each level and starts the
 * next with the remainder. A typical test builds an XPRig around a flat curve, grants XP, then
 * compares the receiver's numbers and the rig's recorded events, whose order matters: level-ups,
 * then reaching the maximum, then one change notice. Other tests cover enabling, state kept in the
 * asset, interval granters and the errors logged for bad setup.
 */
using GlimmerVigil.Host;
using GlimmerVigil.Progression;

namespace GlimmerVigil.Tests.Progression.Xp;

public class XPReceiveTests
{
    /// <summary>
    /// Thresholds are 100 times the level. Normal: 250 passes 100 and 200, so level 3 runs from 200
    /// to 300 and progress is 50 / 100. Alternative: level 1 costs 100, leaving 150 of the 200
    /// needed at level 2, or 0.75. The maxima are the ninth threshold, 900, and the sum of the
    /// first nine, 4500.
    /// </summary>
    [Theory]
    // accounting, MaxXP, level, level-ups, CurrentXP, RequiredXP, PreviouslyRequiredXP, MissingXP, Progress
    [InlineData(XPAccounting.Normal, 900, 3, 2, 250, 300, 200, 50, 0.5f)]
    [InlineData(XPAccounting.Alternative, 4500, 2, 1, 150, 200, 0, 50, 0.75f)]
    public void Flat_250_XP_at_once_from_level_1(XPAccounting accounting, int maxXP, int level, int ups, int current, int required, int previous, int missing, float progress)
    {
        using var rig = new XPRig(XPRig.Flat(accounting));
        Assert.Equal(maxXP, rig.Receiver.MaxXP);

        Assert.True(rig.Receiver.ReceiveXP(250, null));

        var r = rig.Receiver;
        Assert.Equal((level, current, required, previous, missing, 250), (r.Level, r.CurrentXP, r.RequiredXP, r.PreviouslyRequiredXP, r.MissingXP, r.AcquiredXP));
        Assert.Equal(progress, r.Progress, 5);
        Assert.Equal(250f / maxXP, r.ProgressOverall, 5);
        Assert.Equal(Enumerable.Repeat("up", ups).Append("changed"), rig.Events);
    }

    [Theory]
    [InlineData(5, 8)]   // 7.5 goes up to the even 8
    [InlineData(3, 4)]   // 4.5 goes down to the even 4
    [InlineData(1, 2)]   // 1.5 -> 2
    [InlineData(7, 10)]  // 10.5 -> 10
    [InlineData(4, 6)]   // no half: 6
    public void A_multiplied_grant_rounds_halves_to_the_even_neighbour(int amount, int expected)
    {
        // A first threshold of 1000 keeps these grants inside level 1, so CurrentXP shows the
        // rounded amount directly.
        using var rig = new XPRig(XPRig.Flat(XPAccounting.Normal, step: 1000, multiplier: 1.5f));
        rig.Receiver.ReceiveXP(amount);
        Assert.Equal(expected, rig.Receiver.CurrentXP);
        Assert.Equal(expected, rig.Receiver.AcquiredXP);
    }

    [Theory]
    [InlineData(0)]
    [InlineData(-5)]
    public void A_grant_below_1_is_refused_with_its_warning_and_changes_nothing(int amount)
    {
        using var rig = new XPRig(XPRig.Flat(XPAccounting.Normal));
        // Starting from 40 XP lets the test tell an untouched receiver from one that was reset.
        rig.Receiver.ReceiveXP(40);
        rig.Events.Clear();

        Assert.False(rig.Receiver.ReceiveXP(amount, null));

        Assert.Equal(["Granted XP cannot be zero or a negative number."], rig.World.Warnings);
        Assert.Empty(rig.Events);
        Assert.Equal((1, 40, 40), (rig.Receiver.Level, rig.Receiver.CurrentXP, rig.Receiver.AcquiredXP));
    }

    [Theory]
    // MaxXP of maxLevel 3 on a flat 100: 200 cumulative (normal), 100 + 200 (alternative); CurrentXP ends at the last threshold.
    // At the top the threshold stays the one that was reached (200), so nothing is missing.
    [InlineData(XPAccounting.Normal, false, 200, 200, 1f)]
    [InlineData(XPAccounting.Alternative, false, 300, 200, 1f)]
    [InlineData(XPAccounting.Normal, true, 200, 200, 0f)]
    [InlineData(XPAccounting.Alternative, true, 300, 200, 0f)]
    public void One_big_grant_levels_up_then_reaches_the_maximum_and_the_next_grant_is_refused(XPAccounting accounting, bool zeroAtMax, int maxXP, int current, float shown)
    {
        var asset = XPRig.Flat(accounting, maxLevel: 3);
        asset.setProgressToZeroOnReachingMaxLevel = zeroAtMax;
        using var rig = new XPRig(asset);
        var r = rig.Receiver;

        Assert.True(r.ReceiveXP(1000, null));

        // Crossing two thresholds in one grant raises two level-ups, but the maximum and the
        // change are announced once each. AcquiredXP stops at MaxXP: of the 1000 granted, 200 or
        // 300 are counted.
        Assert.Equal(["up", "up", "max", "changed"], rig.Events);
        Assert.Equal((3, current, maxXP), (r.Level, r.CurrentXP, r.AcquiredXP));
        Assert.Equal(maxXP, r.MaxXP);
        Assert.Equal((200, 0), (r.RequiredXP, r.MissingXP));
        // Between the rows, zeroAtMax alters these two fractions and leaves the XP counters as
        // they are.
        Assert.Equal((shown, shown), (r.Progress, r.ProgressOverall));

        rig.Events.Clear();
        Assert.False(r.ReceiveXP(10, null));
        Assert.Empty(rig.Events);
        Assert.Equal(3, r.Level);
    }

    [Fact]
    public void Per_level_XP_past_the_last_threshold_is_held_at_it_when_the_top_is_reached()
    {
        using var rig = new XPRig(XPRig.Flat(XPAccounting.Alternative, maxLevel: 3));
        var r = rig.Receiver;
        // Level 1 takes 100 of the 150, leaving 50. The next grant makes 1050 against a threshold
        // of 200, and the surplus of 850 is dropped.
        r.ReceiveXP(150);
        Assert.Equal((2, 50), (r.Level, r.CurrentXP));
        r.ReceiveXP(1000);
        Assert.Equal((3, 200, 200, 0), (r.Level, r.CurrentXP, r.RequiredXP, r.MissingXP));
    }

    [Fact]
    public void A_level_up_listener_sees_the_new_level_but_not_yet_the_new_threshold()
    {
        using var rig = new XPRig(XPRig.Flat(XPAccounting.Normal));
        var seen = new List<(int level, int previous)>();
        rig.Receiver.OnLevelUp.AddListener(() => seen.Add((rig.Receiver.Level, rig.Receiver.PreviouslyRequiredXP)));

        rig.Receiver.ReceiveXP(250);

        // At level 3 the previous threshold still reads 0, not 100, so it is refreshed after the
        // whole series of level-ups and not between them.
        Assert.Equal([(2, 0), (3, 0)], seen);
        Assert.Equal(200, rig.Receiver.PreviouslyRequiredXP);
    }

    [Fact]
    public void Past_the_end_of_its_table_the_curve_gives_0_and_a_grant_runs_through_those_levels_up_to_the_maximum()
    {
        var table = new DataXPFormulaDnD { expData = new ExpData { expLevels = [0, 10, 20, 30, 40] } };
        Assert.Equal([0, 10, 20, 30, 40, 0, 0, 0], Enumerable.Range(0, 8).Select(table.Formula));
        Assert.Equal(0, table.Formula(-1));

        // Built in code, as parsing a record refuses a level that needs 0 XP. Levels 5 to 7 cost
        // nothing, so the 100 XP that pays for levels 1 to 4 carries the receiver to level 8 in
        // seven level-ups.
        var asset = new DataXPReceiveAlternative { name = "Short", maxLevel = 8, selectedXPFormula = table };
        using var rig = new XPRig(asset);
        Assert.Equal(100, rig.Receiver.MaxXP); // 10 + 20 + 30 + 40 and three free levels

        rig.Receiver.ReceiveXP(100);

        Assert.Equal(8, rig.Receiver.Level);
        Assert.Equal(Enumerable.Repeat("up", 7).Append("max").Append("changed"), rig.Events);
    }

    [Theory]
    [InlineData(true, 1, 0)]
    [InlineData(false, 3, 250)]
    public void Enabling_the_receiver_resets_it_only_when_asked_and_it_rejoins_the_set(bool resetOnEnable, int level, int xp)
    {
        using var rig = new XPRig(XPRig.Flat(XPAccounting.Normal), resetOnEnable);
        rig.Receiver.ReceiveXP(250);
        Assert.Contains(rig.Receiver, rig.Set.Items);

        // Deactivating takes the receiver out of the runtime set and reactivating puts it back
        // exactly once; with resetOnEnable that also raises a reset event, without a change event.
        rig.Receiver.GameObject.SetActive(false);
        Assert.Empty(rig.Set.Items);
        rig.Events.Clear();
        rig.Receiver.GameObject.SetActive(true);

        Assert.Equal((level, xp), (rig.Receiver.Level, rig.Receiver.CurrentXP));
        Assert.Equal(resetOnEnable ? ["reset"] : [], rig.Events);
        Assert.Equal([rig.Receiver], rig.Set.Items);
        if (resetOnEnable) Assert.Equal((100, 0, 0f), (rig.Receiver.RequiredXP, rig.Receiver.AcquiredXP, rig.Receiver.Progress));
    }

    [Fact]
    public void An_asset_already_set_up_keeps_its_values_for_a_new_receiver()
    {
        var asset = XPRig.Flat(XPAccounting.Normal);
        // Level and XP live in the asset, not the receiver, so they outlast the first rig's
        // disposal; caller then points at the newest receiver.
        using (var first = new XPRig(asset)) first.Receiver.ReceiveXP(250);
        using var second = new XPRig(asset);
        Assert.Equal(3, second.Receiver.Level);
        Assert.Same(second.Receiver, asset.caller);
    }

    [Fact]
    public void An_interval_granter_serves_every_receiver_of_its_set_each_interval_and_not_on_enabling()
    {
        using var rig = new XPRig(XPRig.Flat(XPAccounting.Normal));
        var other = rig.World.Build(() =>
        {
            var r = new GameObject("Pet").AddComponent<XPReceiver>();
            r.canReceiveXPSet = rig.Set;
            // A separate asset, since progress is stored there and two receivers sharing one would
            // add to the same totals.
            r.xpCalculationMethod = XPRig.Flat(XPAccounting.Normal);
            return r;
        });
        var lines = new List<string>();
        // Log.Written is static, so the handler is removed in the finally block; otherwise it
        // would go on collecting lines after this test.
        Log.Written += OnLine;
        try
        {
            var granter = rig.World.Build(() =>
            {
                var g = new GameObject("Shrine").AddComponent<XPGranter>();
                g.experience = 10;
                g.useInterval = true;
                g.interval = 0.5f;
                g.xpGrantMethod = new DataXPGrantAllInRuntimeSet { canReceiveXPSet = rig.Set };
                return g;
            });
            // One step after the granter is built nothing has been paid. A further 1.05 s covers
            // two intervals of 0.5 s, giving 2 * 10 XP, with a little extra time to stay off the
            // exact boundary.
            rig.World.Step();
            Assert.Equal(0, rig.Receiver.CurrentXP);

            rig.World.StepSeconds(1.05f);
            Assert.Equal((20, 20), (rig.Receiver.CurrentXP, other.CurrentXP));
            Assert.Contains("Hero is granted 10 XP by Shrine.", lines);

            granter.Enabled = false;
            rig.World.StepSeconds(1f);
            Assert.Equal(20, rig.Receiver.CurrentXP);
        }
        finally { Log.Written -= OnLine; }

        void OnLine(LogLevel level, string text) => lines.Add(text);
    }

    [Fact]
    public void Missing_assets_and_bad_numbers_are_reported_by_name_when_the_objects_wake()
    {
        using var w = new TestWorld();
        w.Build(() =>
        {
            new GameObject("Lonely").AddComponent<XPReceiver>();
            var g = new GameObject("Broken").AddComponent<XPGranter>();
            g.experience = 0;
            g.useInterval = true;
            g.interval = 0f;
            return g;
        });
        new DataXPReceiveNormal { name = "Empty", maxLevel = 0 }.OnValidate();

        // The list is compared in order: Lonely's two errors, Broken's three, then those of the
        // asset validated by hand. The interval of 0 is reported because useInterval is on.
        Assert.Equal(
        [
            "\"Lonely\" doesn't have a CanRecieveXP runtime asset assigned.",
            "\"Lonely\" doesn't have a XP Receive Method asset assigned.",
            "\"Broken\" doesn't have a XP Grant Method asset assigned.",
            "\"Broken\" cannot have 0 experience or less.",
            "\"Broken\" cannot have an interval of 0 or less if interval is being used.",
            "Asset \"Empty\" expects a selected XP formula.",
            "Asset \"Empty\" needs a max level over 0.",
        ], w.Errors);
    }
}
