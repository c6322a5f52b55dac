using System.Numerics;
using BenchmarkDotNet.Attributes;
using GlimmerVigil.Core;
using GlimmerVigil.Host;

namespace GlimmerVigil.Bench;

/// <summary>
/// Taking objects from a pool and handing them back, a burst of 100 at a time: a bare poolable,
/// and one shaped like a creep (sprite, body and circle), whose activation also joins the draw
/// list and the physics world.
/// </summary>
[MemoryDiagnoser]
public class PoolBench
{
    public const int Burst = 100;

    private sealed class Bare : Poolable
    {
        public override void Init() { }
    }

    [Params(false, true)]
    public bool CreepShaped;

    private GameHost _host = null!;
    private Pool _pool = null!;
    private readonly Poolable[] _taken = new Poolable[Burst];

    [GlobalSetup]
    public void Setup()
    {
        Log.Enabled = false;
        _host = new GameHost(1);
        var atlas = new SpriteAtlas();
        atlas.AddBuiltins();
        atlas.Pack();
        _host.Render.Atlas = atlas;
        bool creep = CreepShaped;
        var template = new Template("thing", () =>
        {
            var go = new GameObject("thing") { Layer = 7 };
            if (creep)
            {
                go.AddComponent<SpriteRenderer>().sprite = atlas.Get("builtin/disc");
                var body = go.AddComponent<Rigidbody2D>();
                body.bodyType = RigidbodyType2D.Dynamic;
                go.AddComponent<CircleCollider2D>().radius = 0.4f;
            }
            go.AddComponent<Bare>();
            return go;
        });
        _pool = Objects.Build(() =>
        {
            var p = new GameObject("pool").AddComponent<Pool>();
            p.template = template;
            p.defaultCapacity = Burst;
            p.maxSize = Burst * 2;
            return p;
        });
        _host.Step(1f / 60f);
        // Fill the store once so the measured bursts reuse objects rather than make them.
        GetAndRelease();
        _host.Step(1f / 60f);
    }

    [Benchmark(OperationsPerInvoke = Burst)]
    public void GetAndRelease()
    {
        for (int i = 0; i < Burst; i++)
        {
            var o = _pool.Get();
            o.Transform.Position = new Vector3(i * 0.5f, 0f, 0f);
            _taken[i] = o;
        }
        for (int i = 0; i < Burst; i++) _pool.Release(_taken[i]);
    }

    [GlobalCleanup]
    public void Cleanup() => _host.Dispose();
}
