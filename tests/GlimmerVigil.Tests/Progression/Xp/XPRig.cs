/*
 * Supplies the XP tests with a receiver wired to a given asset and a runtime set, plus factories
 * for flat curves. The fields are filled inside World.Build, before the receiver wakes and looks
 * for them. Tests then grant XP through Receiver, advance time through World and compare Events;
 * disposing the rig ends its world.
 */
using GlimmerVigil.Host;
using GlimmerVigil.Progression;

namespace GlimmerVigil.Tests.Progression.Xp;

/// <summary>A receiver on an object in a fresh host, with every event it raises written down in order.</summary>
internal sealed class XPRig : IDisposable
{
    public XPRig(DataXPReceive asset, bool resetXPOnEnable = false)
    {
        World = new TestWorld();
        Asset = asset;
        Receiver = World.Build(() =>
        {
            var r = new GameObject("Hero").AddComponent<XPReceiver>();
            r.canReceiveXPSet = Set;
            r.xpCalculationMethod = asset;
            r.resetXPOnEnable = resetXPOnEnable;
            return r;
        });
        // The listeners are attached after the build, so anything raised while the receiver first
        // wakes is not in Events.
        Receiver.OnXPChanged.AddListener(() => Events.Add("changed"));
        Receiver.OnLevelUp.AddListener(() => Events.Add("up"));
        Receiver.OnLevelMaxReached.AddListener(() => Events.Add("max"));
        Receiver.OnXPReset.AddListener(() => Events.Add("reset"));
    }

    public TestWorld World { get; }
    public DataXPReceive Asset { get; }
    public XPReceiver Receiver { get; }
    public CanReceiveXPRuntimeSet Set { get; } = new();
    public List<string> Events { get; } = new();

    /// <summary>
    /// With the defaults, ten levels of 100 give a maximum of 900 in Normal accounting and 4500 in
    /// Alternative.
    /// </summary>
    public static DataXPReceive Flat(XPAccounting accounting, int maxLevel = 10, int step = 100, float multiplier = 1f)
    {
        DataXPReceive a = accounting == XPAccounting.Normal ? new DataXPReceiveNormal() : new DataXPReceiveAlternative();
        a.name = "Test";
        a.maxLevel = maxLevel;
        a.difficultyMultiplier = multiplier;
        a.selectedXPFormula = new DataXPFormulaFlat { xpPerLevel = step };
        return a;
    }

    public void Dispose() => World.Dispose();
}
