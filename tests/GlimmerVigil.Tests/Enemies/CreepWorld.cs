using System.Numerics;
using GlimmerVigil.Authoring;
using GlimmerVigil.Core;
using GlimmerVigil.Enemies;
using GlimmerVigil.Host;
using GlimmerVigil.Host.Storage;
using GlimmerVigil.Persistence;
using GlimmerVigil.Player;
using GlimmerVigil.Spawning;
using GlimmerVigil.World;

namespace GlimmerVigil.Tests.Enemies;

/// <summary>A character that only stands there and writes down every hit.</summary>
internal sealed class TargetDummy : PlayerBase
{
    public readonly List<(float time, int damage)> Hits = new();

    protected override void Start() { }
    protected override void Update() { }

    public override void DealDamage(int damageNumber) => Hits.Add((Time.time, damageNumber));

    public void Face(Vector2 direction) => moveDirection = direction;
}

/// <summary>A drop table that counts what it was asked to drop.</summary>
internal sealed class CountingDrop : Component, IDropItem
{
    public int Drops;
    public void Drop() => Drops++;
}

/// <summary>
/// A run's worth of creep machinery on a fresh host: memory stores, the real atlas and layers,
/// the enemy manager, the spawner with every pool, and a dummy character at the origin.
/// </summary>
internal sealed class CreepWorld : IDisposable
{
    // 1/50 s frames: one physics step per frame, and seconds add up exactly enough to count.
    public const float Dt = 0.02f;

    public CreepWorld(bool withPlayer = true)
    {
        World = new TestWorld();
        PreferenceStores.Install(World.Host, new MemoryPrefs(), new MemoryPrefs());
        World.Host.Render.Atlas = GameBoot.LoadAtlas();
        SortingLayers.Define(GameBoot.SortingLayerNames);
        LayerSetup.Apply();
        World.Build(() =>
        {
            Manager = new GameObject("EnemyManager").AddComponent<EnemyManager>();
            Spawner = SpawnerTemplates.Create().Instantiate().GetComponent<Spawner>()!;
            if (withPlayer) Player = MakePlayer(Vector3.Zero);
            CameraBox = MakeCameraBox(new Vector2(400f, 400f));
            return 0;
        });
        Spawner.KillZone = 1000f;
        World.Step(1, Dt);
    }

    public TestWorld World { get; }
    public EnemyManager Manager { get; private set; } = null!;
    public Spawner Spawner { get; private set; } = null!;
    public TargetDummy? Player { get; private set; }

    /// <summary>The trigger over the "visible" area; big enough by default that every creep is in view.</summary>
    public BoxCollider2D CameraBox { get; private set; } = null!;

    public static BoxCollider2D MakeCameraBox(Vector2 size)
    {
        var go = new GameObject("CameraBox") { Layer = LayerSetup.CameraBox };
        go.AddComponent<Rigidbody2D>().bodyType = RigidbodyType2D.Kinematic;
        var box = go.AddComponent<BoxCollider2D>();
        box.isTrigger = true;
        box.size = size;
        return box;
    }

    public static TargetDummy MakePlayer(Vector3 at)
    {
        var go = new GameObject("Player") { Layer = LayerSetup.Player };
        go.Transform.Position = at;
        var body = go.AddComponent<Rigidbody2D>();
        body.mass = 5f;
        var circle = go.AddComponent<CircleCollider2D>();
        circle.radius = 0.4f;
        var p = go.AddComponent<TargetDummy>();
        p._rigidbody2D = body;
        p._collider = circle;
        GameplayManager.playerCharacter = p;
        return p;
    }

    public void Step(int frames = 1) => World.Step(frames, Dt);

    public void StepSeconds(float seconds) => Step((int)MathF.Round(seconds / Dt));

    /// <summary>Takes a creep out of its pool and puts it somewhere, as the queue would.</summary>
    public EnemyBase Spawn(EnemyType type, Vector3 at)
    {
        var e = (EnemyBase)Spawner.GetEnemyPool(type)!.Get();
        e.SetHpBonus(0f);
        e.SetSpeedBonus(0f);
        e.Transform.Position = at;
        return e;
    }

    public void Dispose()
    {
        GameplayManager.playerCharacter = null;
        World.Dispose();
    }
}
