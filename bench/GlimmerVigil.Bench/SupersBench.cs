using System.Numerics;
using BenchmarkDotNet.Attributes;
using GlimmerVigil.Authoring;
using GlimmerVigil.Core;
using GlimmerVigil.Enemies;
using GlimmerVigil.Host;
using GlimmerVigil.Host.Storage;
using GlimmerVigil.Persistence;
using GlimmerVigil.Skills;
using GlimmerVigil.Spawning;

namespace GlimmerVigil.Bench;

/// <summary>
/// One fixed step of the real gameplay scene with 500 creeps packed round the character and all
/// eight super spells active: every strike, aura, orb, boomerang, ring and blade body flying at once.
/// The creeps are made too tough to die, the waves and swarms are stopped and the character holds its ground,
/// so the crowd stays at 500 round one spot.
/// </summary>
[MemoryDiagnoser]
[SimpleJob(launchCount: 1, warmupCount: 3, iterationCount: 12, invocationCount: 500)]
public class SupersBench
{
    public const int Creeps = 500;
    public static readonly string[] Supers = { "SSA01", "SSA02", "SSA03", "SSA04", "SSA05", "SSA06", "SSA07", "SSA08" };

    private GameHost _host = null!;

    [GlobalSetup]
    public void Setup()
    {
        Log.Enabled = false;
        _host = new GameHost(3);
        MyExtensions.SeedShuffles(3);
        PreferenceStores.Install(_host, new MemoryPrefs(), new MemoryPrefs());
        _host.Input.ScreenWidth = 540;
        _host.Input.ScreenHeight = 960;
        GameplayScene.SelectMap(0);
        DataSaved.Set_Is_Complete_Tutorial(true);
        GameBoot.Start(_host, new BootOptions { Scene = GameplayScene.BuildIndex, Map = 0 });
        // No level-ups: their choice screen would pause the run and leave nothing to measure.
        foreach (var r in PlayerTemplates.ReceiverSet.Items.ToArray()) r.Enabled = false;
        _host.Step(1f / 60f);
        var spawner = Spawner.Instance!;
        spawner.StopSpawnCreep();
        // Swarms, mini-bosses and boss fights hold too: their entries, the field cleared for a fight
        // and the waves let go after it are not the fight being measured here.
        SpawnSwarmCreep.Current?.OnPrepareSpawnBossHandle();
        var roots = new List<GameObject>();
        _host.Scenes.ActiveScene.GetRootObjects(roots);
        foreach (var r in roots)
        {
            if (r.GetComponent<SpawnBossByScenario>() is { } bosses) bosses.Enabled = false;
            if (r.GetComponent<SpawnMiniBossByScenario>() is { } miniBosses) miniBosses.Enabled = false;
        }
        spawner.KillZone = 1000f;
        var player = GameplayManager.Instance!.Player!;
        player.maxHp.BaseValue = 1e8f;
        player.currentHp = 100_000_000;
        // The character holds its ground: pushed about, it would keep laying new floor and crates,
        // which is the field warming up rather than the cost of the fight.
        if (player.GetComponent<Rigidbody2D>() is { } body) body.bodyType = RigidbodyType2D.Kinematic;
        if (player.xPReceiver is { } xp) xp.Enabled = false;
        var skills = SkillSystem.Instance!;
        foreach (var id in Supers) skills.AddSkill(id, player);
        var kinds = CreepTemplates.Kinds;
        for (int k = 0; k < Creeps; k++)
        {
            var e = (EnemyBase)spawner.GetEnemyPool(kinds[k % kinds.Length])!.Get();
            e.SetHpBonus(1e6f);
            e.SetSpeedBonus(0f);
            float angle = k * 2.399963f; // golden-angle spiral: an even disc of creeps
            float r = 2f + 8f * MathF.Sqrt((k + 0.5f) / Creeps);
            e.Transform.Position = new Vector3(MathF.Cos(angle) * r, MathF.Sin(angle) * r, 0f);
        }
        // Two minutes of fighting first: the hit-rate pools (numbers and blood splashes) and the
        // physics contact lists grow to the crowd's peak and stay there.
        for (int i = 0; i < 6000; i++)
        {
            Step();
            // Any screen that opens (a chest, a notice) would hold the run: the step must measure the fight.
            if (_host.Time.timeScale == 0f) GameplayTime.UnPauseGame();
        }
        if (_host.Time.timeScale == 0f) throw new InvalidOperationException($"the run is paused at {_host.Time.fixedTime:F1} s (pausing: {GameplayTime.isPausing}); the step would measure nothing");
        Console.WriteLine($"// fixed time {_host.Time.fixedTime:F1} s, {EnemyManager.Instance?.LiveEnemyCount} creeps, {Physics2DSystem.Current.World.BodyCount} bodies, skills: {string.Join(' ', Supers.Where(s => player.CheckPlayerHasSkill(s)))}");
    }

    /// <summary>Exactly one fixed step (0.02 s) with its frame around it.</summary>
    [Benchmark]
    public void Step() => _host.Step(0.02f);

    [GlobalCleanup]
    public void Cleanup() => _host.Dispose();
}
