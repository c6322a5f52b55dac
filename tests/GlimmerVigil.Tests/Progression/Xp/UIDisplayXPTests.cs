/*
 * Runs the XP display beside a receiver on a flat curve of 100 XP per level, once without and once
 * with developer mode. Hidden, it has nothing more to check; shown, its rows, level text and
 * overlay must follow the receiver's grants.
 */
using GlimmerVigil.Host;
using GlimmerVigil.Progression;

namespace GlimmerVigil.Tests.Progression.Xp;

public class UIDisplayXPTests
{
    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void The_display_shows_only_in_developer_mode_and_follows_the_receiver(bool developer)
    {
        using var rig = new XPRig(XPRig.Flat(XPAccounting.Normal, maxLevel: 3));
        rig.World.Host.Application.isDeveloperMode = developer;
        var display = rig.World.Build(() =>
        {
            var d = new GameObject("XP display").AddComponent<UIDisplayXP>();
            d.player = rig.Receiver.GameObject;
            return d;
        });
        rig.World.Step();
        Assert.Equal(developer, display.IsShown);
        if (!developer) return;

        Assert.Equal(["1", "2", "3"], display.listContainer.Select(r => r.level));
        // Levels 1 and 2 start at 0 and 100; the maximum level gets a dash instead of 200.
        Assert.Equal(["0", "100", "-"], display.listContainer.Select(r => r.startingXP));
        // 150 passes the 100 threshold but not 200, so the level is 2; the next 500 reaches the
        // cap.
        rig.Receiver.ReceiveXP(150);
        Assert.Equal(("Level 2", false), (display.level, display.maxLevelReached));
        rig.Receiver.ReceiveXP(500);
        Assert.Equal(("Level 3", true), (display.level, display.maxLevelReached));

        var overlay = rig.World.Host.Render.Overlay;
        overlay.Clear();
        display.DrawOverlay(overlay);
        Assert.Contains(overlay.Items.ToArray(), i => i.Text == "Level 3");
    }
}
