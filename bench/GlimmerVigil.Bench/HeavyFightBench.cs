using BenchmarkDotNet.Attributes;
using GlimmerVigil.Authoring;
using GlimmerVigil.Core;
using GlimmerVigil.Enemies;
using GlimmerVigil.Host;
using GlimmerVigil.Host.Storage;
using GlimmerVigil.Persistence;
using GlimmerVigil.Spawning;

namespace GlimmerVigil.Bench;

/// <summary>
/// One whole frame of the real gameplay scene deep into a night on the first map: creeps chase and
/// press on the character, skills fire, droplets fall, and the draw list is built, as the headless
/// loop runs it. The character stands its ground and is made too tough to die, so the whole wave
/// closes in on it; the setup plays the first 13 minutes, and the measured frames (a fixed number,
/// so the fight cannot reach the win) carry it on from there, without the next boss fight.
/// </summary>
[MemoryDiagnoser]
[SimpleJob(launchCount: 1, warmupCount: 3, iterationCount: 12, invocationCount: 600)]
public class HeavyFightBench
{
    public const int StartSecond = 780;

    private GameHost _host = null!;

    [GlobalSetup]
    public void Setup()
    {
        Log.Enabled = false;
        _host = new GameHost(11);
        MyExtensions.SeedShuffles(11);
        PreferenceStores.Install(_host, new MemoryPrefs(), new MemoryPrefs());
        _host.Input.ScreenWidth = 540;
        _host.Input.ScreenHeight = 960;
        GameplayScene.SelectMap(0);
        DataSaved.Set_Is_Complete_Tutorial(true);
        GameBoot.Start(_host, new BootOptions { Scene = GameplayScene.BuildIndex, Map = 0 });
        Frame();
        while ((GameplayManager.Instance?.currentGameTime ?? StartSecond) < StartSecond)
        {
            KeepAlive();
            Frame();
            // A level-up choice or a chest's wheel would hold the clock for good: nobody answers
            // them here, and the fight is what is measured.
            if (_host.Time.timeScale == 0f) GameplayTime.UnPauseGame();
        }
        // The fights at 300 and 600 s are part of the night played; the one at 900 s would clear the
        // field in the middle of the measured frames.
        var roots = new List<GameObject>();
        _host.Scenes.ActiveScene.GetRootObjects(roots);
        foreach (var r in roots) if (r.GetComponent<SpawnBossByScenario>() is { } bosses) bosses.Enabled = false;
        Console.WriteLine($"// heavy fight at second {GameplayManager.Instance?.currentGameTime}: {EnemyManager.Instance?.LiveEnemyCount} creeps, {Physics2DSystem.Current.World.BodyCount} bodies, {_host.Render.RendererCount} renderers");
    }

    private static void KeepAlive()
    {
        var p = GameplayManager.Instance?.Player;
        if (p is null) return;
        if (p.maxHp.BaseValue < 1e8f) p.maxHp.BaseValue = 1e8f;
        if (p.currentHp < 1e7) p.currentHp = 100_000_000;
    }

    [Benchmark]
    public void Frame()
    {
        _host.Update(1f / 60f);
        _host.Render.BuildQueue(Camera.main, 540, 960);
        _host.Render.BuildOverlay();
        _host.EndFrame();
    }

    [GlobalCleanup]
    public void Cleanup()
    {
        Console.WriteLine($"// after the measured frames: second {GameplayManager.Instance?.currentGameTime}, {EnemyManager.Instance?.LiveEnemyCount} creeps, character down: {GameplayManager.Instance?.Player?.IsDied}");
        _host.Dispose();
    }
}
