using System.Numerics;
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
/// One fixed step of the real gameplay scene with all ten mini-bosses round the character, each
/// casting its attack every few seconds: spit and puddles, slams, dashes, flame fans, blades,
/// snowballs and logs in flight. The mini-bosses cannot die and the character holds its ground.
/// </summary>
[MemoryDiagnoser]
[SimpleJob(launchCount: 1, warmupCount: 3, iterationCount: 12, invocationCount: 500)]
public class MiniBossBench
{
    private GameHost _host = null!;
    private Spawner _spawner = null!;

    [GlobalSetup]
    public void Setup()
    {
        Log.Enabled = false;
        _host = new GameHost(5);
        MyExtensions.SeedShuffles(5);
        PreferenceStores.Install(_host, new MemoryPrefs(), new MemoryPrefs());
        _host.Input.ScreenWidth = 540;
        _host.Input.ScreenHeight = 960;
        GameplayScene.SelectMap(0);
        GameBoot.Start(_host, new BootOptions { Scene = GameplayScene.BuildIndex, Map = 0 });
        foreach (var r in PlayerTemplates.ReceiverSet.Items.ToArray()) r.Enabled = false;
        _host.Step(1f / 60f);
        var spawner = _spawner = Spawner.Instance!;
        spawner.StopSpawnCreep();
        var player = GameplayManager.Instance!.Player!;
        player.maxHp.BaseValue = 1e8f;
        player.currentHp = 100_000_000;
        if (player.GetComponent<Rigidbody2D>() is { } body) body.bodyType = RigidbodyType2D.Kinematic;
        if (player.xPReceiver is { } xp) xp.Enabled = false;
        for (int k = 0; k < MiniBossTemplates.Kinds.Length; k++)
        {
            var boss = (MiniBossBase)spawner.GetMiniBossPool(MiniBossTemplates.Kinds[k])!.Get();
            boss.SetHpBonus(1e7f);
            float angle = k * MathF.PI / 5f;
            boss.Transform.Position = new Vector3(MathF.Cos(angle) * 3.5f, MathF.Sin(angle) * 3.5f, 0f);
        }
        // A minute of fighting first: every projectile pool and tween store reaches its peak.
        for (int i = 0; i < 3000; i++)
        {
            Step();
            if (_host.Time.timeScale == 0f) GameplayTime.UnPauseGame();
        }
        if (_host.Time.timeScale == 0f) throw new InvalidOperationException("the run is paused; the step would measure nothing");
    }

    /// <summary>
    /// Exactly one fixed step (0.02 s) with its frame around it. The waves keep queuing creeps
    /// that the held spawner never lets in; the queue is emptied so its growth is not measured.
    /// </summary>
    [Benchmark]
    public void Step()
    {
        _spawner.ClearSpawnQueue();
        _host.Step(0.02f);
    }

    [GlobalCleanup]
    public void Cleanup() => _host.Dispose();
}
