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
/// One fixed step of the real gameplay scene in a boss fight: the boss walking and casting its
/// skills at the character (the fire demon's fire rain, flame stream and ground blast, or a later
/// boss's), all eight super spells hitting it, the HUD bar following its health. The demon is made too tough to die and the character
/// cannot be killed, so the fight goes on for as long as the measurement.
/// </summary>
[MemoryDiagnoser]
[SimpleJob(launchCount: 1, warmupCount: 3, iterationCount: 12, invocationCount: 500)]
public class BossFightBench
{
    private GameHost _host = null!;

    /// <summary>The boss fought; the later ones stand in for the fire demon in the same fight.</summary>
    [Params(BossType.GBS001, BossType.GBS002, BossType.GBS003, BossType.GBS004, BossType.GBS005, BossType.GBS006)]
    public BossType Boss { get; set; } = BossType.GBS001;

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
        var player = GameplayManager.Instance!.Player!;
        player.maxHp.BaseValue = 1e8f;
        player.currentHp = 100_000_000;
        // Shoved about by the demon, the character would keep laying new floor: the field warming
        // up, not the fight.
        if (player.GetComponent<Rigidbody2D>() is { } body) body.bodyType = RigidbodyType2D.Kinematic;
        if (player.xPReceiver is { } xp) xp.Enabled = false;
        var skills = SkillSystem.Instance!;
        foreach (var id in SupersBench.Supers) skills.AddSkill(id, player);

        var roots = new List<GameObject>();
        _host.Scenes.ActiveScene.GetRootObjects(roots);
        var schedule = roots.Select(r => r.GetComponent<SpawnBossByScenario>()).First(s => s is not null)!;
        if (Boss != BossType.GBS001)
            schedule.spawnData = new SpawnBossData { waves = new[] { new BossWaveData { time = 100_000f, bossForSpawns = new[] { new BossForSpawn { bossType = Boss } } } } };
        schedule.SummonNextFight();
        BossBase? boss = null;
        // Caught in the step it lands: under the supers a demon at the character's first level lasts a moment.
        for (int i = 0; i < 300 && boss is null; i++)
        {
            Step();
            roots.Clear();
            _host.Scenes.ActiveScene.GetRootObjects(roots);
            boss = roots.Select(r => r.GetComponent<BossBase>()).FirstOrDefault(b => b is not null);
        }
        if (boss is null) throw new InvalidOperationException("no boss landed");
        boss.maxHP.BaseValue = 1e9f;
        boss.CurrentHp = 1_000_000_000;
        // A minute and a half of fighting first: every skill of the demon has been cast, every pool has grown
        // and the field round the character has been laid.
        for (int i = 0; i < 4500; i++)
        {
            Step();
            if (_host.Time.timeScale == 0f) GameplayTime.UnPauseGame();
        }
        if (boss.IsDied || !boss.IsAlive) throw new InvalidOperationException("the demon died during the warm-up");
        Console.WriteLine($"// fixed time {_host.Time.fixedTime:F1} s, demon health {boss.CurrentHp}, {Physics2DSystem.Current.World.BodyCount} bodies");
    }

    /// <summary>Exactly one fixed step (0.02 s) with its frame around it.</summary>
    [Benchmark]
    public void Step() => _host.Step(0.02f);

    [GlobalCleanup]
    public void Cleanup() => _host.Dispose();
}
