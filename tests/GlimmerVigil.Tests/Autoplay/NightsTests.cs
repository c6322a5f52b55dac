using System.Text.Json.Nodes;
using GlimmerVigil.Authoring;
using GlimmerVigil.Autoplay;
using GlimmerVigil.Core;
using GlimmerVigil.Desktop;
using GlimmerVigil.Host;
using GlimmerVigil.Host.Storage;
using GlimmerVigil.Persistence;

namespace GlimmerVigil.Tests.Autoplay;

/// <summary>Several nights in one host, as --nights plays them: the real scenes, the bot going home between runs.</summary>
public sealed class NightsTests
{
    private static void KeepTrackOf(List<WeakReference> refs)
    {
        refs.Add(new WeakReference(GameplayManager.Instance));
        refs.Add(new WeakReference(GlimmerVigil.Spawning.Spawner.Instance));
        refs.Add(new WeakReference(GlimmerVigil.Spawning.Spawner.Instance!.enemySCR001Pool));
        refs.Add(new WeakReference(GlimmerVigil.Spawning.Spawner.Instance!.itemGreenExpSPool));
        var roots = new List<GameObject>();
        GameHost.Current.Scenes.ActiveScene.GetRootObjects(roots);
        refs.Add(new WeakReference(roots.Single(r => r.Name == "Autoplay")));
        Assert.All(refs, r => Assert.NotNull(r.Target));
    }

    [Fact]
    public void Later_nights_leave_nothing_of_the_earlier_ones_behind()
    {
        using var w = new TestWorld(99);
        var host = w.Host;
        MyExtensions.SeedShuffles(99);
        PreferenceStores.Install(host, new MemoryPrefs(), new MemoryPrefs());
        host.Input.ScreenWidth = 540;
        host.Input.ScreenHeight = 960;
        var stats = new RunStats();
        host.RegisterService(stats);
        host.RegisterService(new AutoplaySettings { TakeRevives = false, QuitWhenRunEnds = true, Nights = 3 });
        DataSaved.Set_Is_Complete_Tutorial(true);
        GameplayScene.SelectMap(0);
        GameBoot.Start(host, new BootOptions { Scene = GameplayScene.BuildIndex, Map = 0, Autoplay = true });

        // Each night is cut short: the character falls at second 20, after the first waves,
        // level-ups and pickups have filled the pools and joined their events.
        string ending = "frames";
        var firstNight = new List<WeakReference>();
        for (int f = 0; f < 60 * 60 * 3 && ending == "frames"; f++)
        {
            if (GameplayManager.Instance is { currentGameTime: >= 20, Player: { IsDied: false } p })
            {
                if (firstNight.Count == 0) KeepTrackOf(firstNight);
                p.DealDamage(1_000_000);
            }
            ending = HeadlessRunner.Run(host, 1, stats, null);
        }

        Assert.Equal("quit", ending);
        var nights = AutoplayNights.Current.Records;
        Assert.Equal([1, 2, 3], nights.Select(n => (int)n["night"]!));
        Assert.All(nights, n => Assert.Equal("death", (string?)n["result"]));
        Assert.All(nights, n => Assert.True((int)n["kills"]! > 0, n.ToJsonString()));
        // Between nights, with the run's scene gone, the home screen holds the same as after the first.
        foreach (var figure in new[] { "eventListeners", "pools", "pooledObjects", "scheduledCalls", "coroutines", "tweens", "updateHooks", "liveObjects", "renderers" })
        {
            var values = nights.Select(n => (int)n[figure]!).ToArray();
            Assert.True(values[1] == values[0] && values[2] == values[0], $"{figure} by night: {string.Join(", ", values)}");
        }
        // And nothing holds the first night's run any more: its manager, spawner, pools and bot are collected.
        GC.Collect();
        GC.WaitForPendingFinalizers();
        GC.Collect();
        Assert.All(firstNight, r => Assert.False(r.IsAlive, $"{r.Target} of the first night is still reachable"));
        Assert.Empty(w.Errors);

        // The summary carries the nights.
        var json = stats.ToJson(host, ending);
        Assert.Equal(3, ((JsonArray)json["nights"]!).Count);
        host.Scenes.Register(new SceneDefinition(99, "Empty", _ => { }));
        host.Scenes.LoadSceneImmediate(99);
        GameplayManager.playerCharacter = null;
    }
}
