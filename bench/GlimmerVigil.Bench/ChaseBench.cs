using System.Numerics;
using BenchmarkDotNet.Attributes;
using GlimmerVigil.Authoring;
using GlimmerVigil.Core;
using GlimmerVigil.Enemies;
using GlimmerVigil.Host;
using GlimmerVigil.Host.Storage;
using GlimmerVigil.Persistence;
using GlimmerVigil.Player;
using GlimmerVigil.Spawning;
using GlimmerVigil.World;

namespace GlimmerVigil.Bench;

/// <summary>A character that stands in the middle of the crowd and shrugs every hit off.</summary>
public sealed class BenchCharacter : PlayerBase
{
    protected override void Start() { }
    protected override void Update() { }
    public override void DealDamage(int damageNumber) { }
}

/// <summary>
/// One physics step of a run's worst ordinary moment: 500 live creeps of all twelve kinds pressing
/// on the character. The step covers the enemy manager's loop (chase, frame animation, depth),
/// the grid physics separating the crowd and the character, and the contact callbacks that hurt
/// the character. The crowd is formed before measuring, so every step is a packed one. From 250
/// to 8,000 creeps, to show how a step scales with the crowd.
/// </summary>
[MemoryDiagnoser]
[MinColumn]
public class ChaseBench
{
    [Params(250, 500, 1000, 2000, 4000, 8000)]
    public int Creeps;

    private GameHost _host = null!;

    [GlobalSetup]
    public void Setup()
    {
        Log.Enabled = false;
        _host = new GameHost(7);
        PreferenceStores.Install(_host, new MemoryPrefs(), new MemoryPrefs());
        _host.Render.Atlas = GameBoot.LoadAtlas();
        SortingLayers.Define(GameBoot.SortingLayerNames);
        LayerSetup.Apply();
        _host.Time.fixedDeltaTime = 0.02f;
        Spawner spawner = null!;
        Objects.Build(() =>
        {
            new GameObject("EnemyManager").AddComponent<EnemyManager>();
            spawner = SpawnerTemplates.Create().Instantiate().GetComponent<Spawner>()!;
            var go = new GameObject("Character") { Layer = LayerSetup.Player };
            var body = go.AddComponent<Rigidbody2D>();
            body.mass = 5f;
            go.AddComponent<CircleCollider2D>().radius = 0.4f;
            GameplayManager.playerCharacter = go.AddComponent<BenchCharacter>();
            return 0;
        });
        spawner.KillZone = 1000f;
        var kinds = CreepTemplates.Kinds;
        for (int k = 0; k < Creeps; k++)
        {
            var e = (EnemyBase)spawner.GetEnemyPool(kinds[k % kinds.Length])!.Get();
            e.SetHpBonus(0f);
            e.SetSpeedBonus(0f);
            float angle = k * 2.399963f;               // golden-angle spiral: an even disc of creeps
            float r = 3f + 9f * MathF.Sqrt((k + 0.5f) / Creeps);
            e.Transform.Position = new Vector3(MathF.Cos(angle) * r, MathF.Sin(angle) * r, 0f);
        }
        // Let the crowd close in and settle around the character.
        for (int i = 0; i < 600; i++) Step();
    }

    /// <summary>One frame that holds exactly one physics step.</summary>
    [Benchmark]
    public void Step() => _host.Step(0.02f);

    [GlobalCleanup]
    public void Cleanup()
    {
        GameplayManager.playerCharacter = null;
        _host.Dispose();
    }
}
