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
/// Two seconds of the real gameplay scene (100 fixed steps) that begin with a swarm being built:
/// a diamond of 13 hornets and a square of 4 boulder beetles entering from one side, crossing and
/// leaving through the kill zone while the swarms before them are still in flight. The creep
/// waves are stopped and the swarm enemies are too tough to die, so what is measured is the
/// building, the flight, the stings and the return to the pools.
/// </summary>
[MemoryDiagnoser]
[SimpleJob(launchCount: 1, warmupCount: 3, iterationCount: 10, invocationCount: 20)]
public class SwarmBench
{
    private GameHost _host = null!;
    private SpawnSwarmCreep _swarms = null!;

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
        Spawner.Instance!.StopSpawnCreep();
        var player = GameplayManager.Instance!.Player!;
        player.maxHp.BaseValue = 1e8f;
        player.currentHp = 100_000_000;
        _swarms = SpawnSwarmCreep.Current ?? throw new InvalidOperationException("the run has no swarm scheduler");
        _swarms.spawnData = new SpawnSwarmCreepData
        {
            waveDatas =
            [
                new SwarmWaveData
                {
                    timeSpawn = 1e6f, timeSpawnRate = 1e6f, hpBonus = 1e6f,
                    swarmEnemySpawnDatas =
                    [
                        new SwarmEnemySpawnData { swarmShape = SwarmShape.Diamond, enemyType = EnemyType.SCR011, enemyNumber = 13 },
                        new SwarmEnemySpawnData { swarmShape = SwarmShape.Square, enemyType = EnemyType.SCR012, enemyNumber = 4 },
                    ],
                },
            ],
        };
        _swarms.currentSpawnIndex = 0;
        // Half a minute of swarms first: the pools grow to the swarms in flight at once. Much
        // longer and the scene's own slow growth (pickups laid round the screen) shows in both cases.
        for (int i = 0; i < 15; i++) TwoSeconds();
    }

    [Benchmark]
    public void TwoSeconds()
    {
        _swarms.SendNextSwarmNow();
        Steps();
    }

    /// <summary>The same two seconds of the scene with no swarm: what the run costs around them (the clock's text...).</summary>
    [Benchmark(Baseline = true)]
    public void TwoSecondsWithoutSwarm() => Steps();

    private void Steps()
    {
        for (int i = 0; i < 100; i++)
        {
            _host.Step(0.02f);
            if (_host.Time.timeScale == 0f) GameplayTime.UnPauseGame();
        }
    }

    [GlobalCleanup]
    public void Cleanup() => _host.Dispose();
}
