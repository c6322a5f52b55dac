using System.Numerics;
using BenchmarkDotNet.Attributes;
using GlimmerVigil.Host.Physics;

namespace GlimmerVigil.Bench;

/// <summary>
/// One fixed step of the fight the physics is built for: a crowd of creeps walking into the
/// character every step and piling up around it, 300 trigger projectiles flying out through the
/// crowd (recycled by teleport, as pooled bullets are), and two screen-sized area queries for
/// enemies, as the targeting and the bomb make. Contact events go to a listener that counts them;
/// as in the game, creeps against creeps are solved but not reported.
/// The scene is warmed up first, so the pile has formed and every buffer has grown.
/// </summary>
[MemoryDiagnoser]
public class PhysicsBench
{
    private const float Dt = 0.02f;
    private const int PlayerLayer = 0, EnemyLayer = 7, BulletLayer = 8;
    private static readonly Vector2 Screen = new(10.8f, 19.2f);

    [Params(250, 1000, 3000)]
    public int Creeps { get; set; }

    private PhysicsWorld _world = null!;
    private PhysicsBody _hero = null!;
    private PhysicsBody[] _creeps = null!;
    private PhysicsBody[] _bullets = null!;
    private readonly PhysicsShape[] _found = new PhysicsShape[4096];
    private readonly CountingListener _listener = new();
    private int _step;

    private sealed class CountingListener : IContactListener
    {
        public long Events;
        public void OnContact(ContactEventKind kind, bool isTrigger, PhysicsShape self, PhysicsShape other) => Events++;
    }

    [GlobalSetup]
    public void Setup()
    {
        var rng = new Random(1234);
        _world = new PhysicsWorld(cellSize: 1f) { ContactListener = _listener };
        _world.SetLayerCollision(BulletLayer, BulletLayer, false);
        _world.SetLayerCollision(BulletLayer, PlayerLayer, false);
        // As the game sets it: the crowd pushes itself apart without reporting it.
        _world.SetLayerReport(EnemyLayer, EnemyLayer, false);

        _hero = _world.CreateBody(BodyType.Dynamic, Vector2.Zero);
        _hero.Mass = 20f;
        _hero.Layer = PlayerLayer;
        _hero.AddCircle(0.4f);
        _hero.AddCircle(1.5f).IsTrigger = true; // pickup range

        _creeps = new PhysicsBody[Creeps];
        for (int i = 0; i < Creeps; i++)
        {
            float a = (float)(rng.NextDouble() * Math.PI * 2);
            float r = 8f + (float)rng.NextDouble() * 14f;
            var creep = _world.CreateBody(BodyType.Dynamic, new Vector2(MathF.Cos(a), MathF.Sin(a)) * r);
            creep.Layer = EnemyLayer;
            creep.AddCircle(0.3f);
            _creeps[i] = creep;
        }

        _bullets = new PhysicsBody[300];
        for (int i = 0; i < _bullets.Length; i++)
        {
            float a = i * (MathF.PI * 2f / _bullets.Length);
            var bullet = _world.CreateBody(BodyType.Kinematic, new Vector2(MathF.Cos(a), MathF.Sin(a)) * (i % 12));
            bullet.Layer = BulletLayer;
            bullet.Velocity = new Vector2(MathF.Cos(a), MathF.Sin(a)) * 10f;
            bullet.AddCircle(0.15f).IsTrigger = true;
            _bullets[i] = bullet;
        }

        for (int i = 0; i < 400; i++) Step();
    }

    [Benchmark]
    public int Step()
    {
        _step++;
        Vector2 hero = _hero.Position;
        _hero.Velocity = new Vector2(MathF.Cos(_step * 0.01f), MathF.Sin(_step * 0.01f)) * 1.5f;

        float reach = 2f * Dt; // speed 100 in the game's units: 2 units a second
        for (int i = 0; i < _creeps.Length; i++)
        {
            var creep = _creeps[i];
            Vector2 p = creep.Position;
            Vector2 to = hero - p;
            float d2 = to.LengthSquared();
            creep.MovePosition(d2 <= reach * reach ? hero : p + to * (reach / MathF.Sqrt(d2)));
        }

        for (int i = 0; i < _bullets.Length; i++)
        {
            var bullet = _bullets[i];
            if (Vector2.DistanceSquared(bullet.Position, hero) > 144f) bullet.Position = hero;
        }

        _world.Step(Dt);

        Vector2 h = _hero.Position;
        int found = _world.OverlapAreaNonAlloc(h - Screen * 0.5f, h + Screen * 0.5f, _found, 1 << EnemyLayer);
        found += _world.OverlapAreaNonAlloc(h + Screen * 0.5f, h - Screen * 0.5f, _found, (1 << EnemyLayer) | (1 << BulletLayer));
        return found;
    }
}
