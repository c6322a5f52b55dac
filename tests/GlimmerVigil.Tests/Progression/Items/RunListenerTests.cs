/*
 * Checks that a gameplay run unhooks itself from static events, which outlive the run and would
 * keep its objects reachable. Subscribers to three such events are counted before the run, while
 * it plays and after its fixture is disposed, and the last count is held against the first.
 */
using GlimmerVigil.Authoring;
using GlimmerVigil.Core;
using GlimmerVigil.Progression;
using GlimmerVigil.Spawning;
using GlimmerVigil.Tests.Run;

namespace GlimmerVigil.Tests.Progression.Items;

public class RunListenerTests
{
    private static int Listeners(Type type, string eventName, Func<object?, bool> isOurs)
    {
        // Joined is null while nobody is subscribed, hence the fallback to 0.
        return StaticEvents.Find(type, eventName).Joined?.GetInvocationList().Count(d => isOurs(d.Target)) ?? 0;
    }

    private static (int magnet, int waves, int clock) Count() => (
        Listeners(typeof(MagnetItem), nameof(MagnetItem.OnMagnetUse), _ => true),
        Listeners(typeof(SpawnByScenario), nameof(SpawnByScenario.OnWaveStartFilter), t => t is SpawnItemAroundScreen),
        Listeners(typeof(DigitalClock), nameof(DigitalClock.OnTimeChangeBySecond), t => t is SpawnExpOnMap));

    [Fact]
    public void A_run_with_droplets_on_the_field_leaves_no_pickup_listener_behind()
    {
        var before = Count();
        using (var run = new RunFixture())
        {
            run.W.Host.Scenes.Register(GameplayScene.Definition);
            run.W.Host.Scenes.LoadSceneImmediate(GameplayScene.BuildIndex);
            run.W.StepSeconds(2f);
            Assert.True(FieldDroplets.Count > 0);
            var during = Count();
            Assert.Equal(1, during.magnet);
            Assert.True(during.waves >= 3, $"{during.waves} around-screen spawners listening");
            Assert.Equal(before.clock + 1, during.clock);
        }
        // Counted after the using block, so disposal has finished; the magnet event must be empty,
        // not merely back at its earlier count.
        Assert.Equal((0, before.waves, before.clock), Count());
    }
}
