/*
 * Plays a minute of the real gameplay scene with the bot and checks that a seed fixes the result.
 * PlayMinute builds a fresh world, boots the scene, runs it headless and boils the run down to an
 * Outcome, and the tests compare outcomes between seeds and between cold and warmed pools. Each
 * run must clean up the static state it leaves, because the next one starts in the same process.
 */
using System.Numerics;
using System.Text.Json.Nodes;
using GlimmerVigil.Authoring;
using GlimmerVigil.Autoplay;
using GlimmerVigil.Core;
using GlimmerVigil.Desktop;
using GlimmerVigil.Host;
using GlimmerVigil.Host.Storage;
using GlimmerVigil.Persistence;
using GlimmerVigil.Spawning;

namespace GlimmerVigil.Tests.Autoplay;

/// <summary>The bot plays the real gameplay scene headless, as the program does with --seed and a fresh save folder.</summary>
public sealed class SeededRunTests
{
    /// <summary>
    /// Game and Frames are kept as text, so one comparison covers every figure in them and a
    /// failure shows where they part.
    /// </summary>
    private sealed record Outcome(string Game, string Frames, Vector2 PlayerAt, IReadOnlyList<string> Errors, int DropletsMadeInPlay);

    private static Outcome PlayMinute(int seed, bool settle = false)
    {
        using var w = new TestWorld(seed);
        var host = w.Host;
        host.Scenes.SettleAfterLoad = settle;
        // Shuffles take a seed of their own besides the world's, so both are set before the scene
        // boots.
        MyExtensions.SeedShuffles(seed);
        PreferenceStores.Install(host, new MemoryPrefs(), new MemoryPrefs());
        host.Input.ScreenWidth = 540;
        host.Input.ScreenHeight = 960;
        var stats = new RunStats();
        host.RegisterService(stats);
        host.RegisterService(new AutoplaySettings { TakeRevives = true, QuitWhenRunEnds = true });
        GameBoot.Start(host, new BootOptions { Scene = GameplayScene.BuildIndex, Map = 0, Autoplay = true });
        // Two frames come first so that the spawner exists and a settled run has warmed its pools.
        // Copies made by then count as the start, not as made in play.
        string ending = HeadlessRunner.Run(host, 2, stats, null);
        var droplets = Spawner.Instance!.itemGreenExpSPool!;
        int dropletsAtStart = droplets.GetAllCount();
        ending = HeadlessRunner.Run(host, 60 * 60 - 2, stats, null);
        int dropletsMade = droplets.GetAllCount() - dropletsAtStart;

        var json = stats.ToJson(host, ending);
        var game = (JsonObject)json["game"]!.DeepClone();
        game.Remove("gcGen0LastTenMinutes"); // a count of the process's collections, not of the run
        string frames = $"{json["frames"]} {json["simulatedSeconds"]} {json["unscaledSeconds"]} {json["ending"]}";
        // Without a character the position is NaN, and the check that it moved more than 3 units
        // then fails.
        var at = GameplayManager.playerCharacter?.Transform.Position2 ?? new Vector2(float.NaN);

        host.Scenes.Register(new SceneDefinition(99, "Empty", _ => { }));
        // Leaving the scene comes before the errors are collected below, so errors raised while it
        // is torn down count too.
        host.Scenes.LoadSceneImmediate(99);
        GameplayManager.playerCharacter = null;
        return new Outcome(game.ToJsonString(), frames, at, w.Errors.ToList(), dropletsMade);
    }

    [Fact]
    public void Two_runs_with_one_seed_play_the_same_and_another_seed_plays_differently()
    {
        var first = PlayMinute(4242);
        var second = PlayMinute(4242);
        var other = PlayMinute(777);

        Assert.Empty(first.Errors);
        Assert.Contains("\"kills\"", first.Game);
        Assert.Equal(first.Game, second.Game);
        Assert.Equal(first.Frames, second.Frames);
        Assert.Equal(first.PlayerAt, second.PlayerAt);
        // The bot really moved, and what it met depends on the seed.
        Assert.True(first.PlayerAt.Length() > 3f, $"the character stayed near the start: {first.PlayerAt}");
        Assert.NotEqual(first.PlayerAt, other.PlayerAt);
    }

    [Fact]
    public void A_settled_run_with_warm_pools_plays_the_same_minute_and_makes_no_droplets_in_it()
    {
        var cold = PlayMinute(4242);
        var warm = PlayMinute(4242, settle: true);

        Assert.Empty(warm.Errors);
        Assert.Equal(cold.Game, warm.Game);
        Assert.Equal(cold.Frames, warm.Frames);
        Assert.Equal(cold.PlayerAt, warm.PlayerAt);
        // Guards the next check: zero droplets in the warm run means something only if the cold
        // run had to make some.
        Assert.True(cold.DropletsMadeInPlay > 0, "the cold run made no droplets: the comparison shows nothing");
        Assert.Equal(0, warm.DropletsMadeInPlay);
    }
}
