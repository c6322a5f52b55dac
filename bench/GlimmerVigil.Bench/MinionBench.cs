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
/// One fixed step of the real gameplay scene with both butterfly minions at their last level
/// shooting fans into 300 creeps packed round the character (who keeps only its starting spell).
/// The creeps are too tough to die and the character holds its ground, as in the supers step.
/// </summary>
[MemoryDiagnoser]
[SimpleJob(launchCount: 1, warmupCount: 3, iterationCount: 12, invocationCount: 500)]
public class MinionBench
{
    public const int Creeps = 300;

    private GameHost _host = null!;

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
        var spawner = Spawner.Instance!;
        spawner.StopSpawnCreep();
        spawner.KillZone = 1000f;
        var player = GameplayManager.Instance!.Player!;
        player.maxHp.BaseValue = 1e8f;
        player.currentHp = 100_000_000;
        if (player.GetComponent<Rigidbody2D>() is { } body) body.bodyType = RigidbodyType2D.Kinematic;
        if (player.xPReceiver is { } xp) xp.Enabled = false;

        var roots = new List<GameObject>();
        _host.Scenes.ActiveScene.GetRootObjects(roots);
        var minions = roots.Select(r => r.GetComponent<SpawnMinion>()).First(s => s is not null)!;
        // Six cages broken where the character stands: two minions, then every level.
        for (int i = 0; i < 6; i++) minions.OnBreakCage(player.Transform.Position);

        var kinds = CreepTemplates.Kinds;
        for (int k = 0; k < Creeps; k++)
        {
            var e = (EnemyBase)spawner.GetEnemyPool(kinds[k % kinds.Length])!.Get();
            e.SetHpBonus(1e6f);
            e.SetSpeedBonus(0f);
            float angle = k * 2.399963f;
            float r = 2f + 6f * MathF.Sqrt((k + 0.5f) / Creeps);
            e.Transform.Position = new Vector3(MathF.Cos(angle) * r, MathF.Sin(angle) * r, 0f);
        }
        for (int i = 0; i < 3000; i++)
        {
            Step();
            // The minion notices (and any chest) would hold the run: the step must measure the fight.
            if (_host.Time.timeScale == 0f) GameplayTime.UnPauseGame();
        }
        if (_host.Time.timeScale == 0f) throw new InvalidOperationException("the run is paused; the step would measure nothing");
        Console.WriteLine($"// fixed time {_host.Time.fixedTime:F1} s, {EnemyManager.Instance?.LiveEnemyCount} creeps, {minions.minions.Count} minions at level {minions.minions[0].currentLevel}, {spawner.butterFlyBullet!.GetActiveCount()} of {spawner.butterFlyBullet.GetAllCount()} bullets out");
    }

    /// <summary>Exactly one fixed step (0.02 s) with its frame around it.</summary>
    [Benchmark]
    public void Step() => _host.Step(0.02f);

    [GlobalCleanup]
    public void Cleanup() => _host.Dispose();
}
