using System.Numerics;
using BenchmarkDotNet.Attributes;
using GlimmerVigil.Host;

namespace GlimmerVigil.Bench;

/// <summary>
/// Building the draw list of 5,000 sprites (cull, sort by layer, order and depth, turn into window
/// pixels) with no graphics device: what the window's draw costs before it reaches the GPU. A
/// tenth of the sprites lie outside the view to be culled.
/// </summary>
[MemoryDiagnoser]
public class DrawListBench
{
    public const int Sprites = 5000;

    private GameHost _host = null!;
    private Camera _camera = null!;
    private readonly Transform[] _moving = new Transform[Sprites / 2];
    private int _frame;

    [GlobalSetup]
    public void Setup()
    {
        Log.Enabled = false;
        _host = new GameHost(1);
        SortingLayers.Define("Background", "Default", "Ground", "Pickups", "Enemies", "Player", "Projectiles", "Effects");
        var atlas = new SpriteAtlas();
        atlas.AddBuiltins();
        atlas.Pack();
        _host.Render.Atlas = atlas;
        string[] layers = { "Ground", "Pickups", "Enemies", "Projectiles", "Effects" };
        string[] sprites = { "builtin/white", "builtin/disc", "builtin/ring", "builtin/softdisc" };
        var rng = new GameRandom(7);
        Objects.Build(() =>
        {
            var camGo = new GameObject("Main Camera") { Tag = "MainCamera" };
            camGo.Transform.Position = new Vector3(0f, 0f, -10f);
            _camera = camGo.AddComponent<Camera>();
            _camera.orthographicSize = 10f;
            for (int i = 0; i < Sprites; i++)
            {
                var go = new GameObject("s");
                // A tenth outside the view, the rest spread over it.
                float spread = i % 10 == 0 ? 30f : 9f;
                go.Transform.Position = new Vector3(rng.Range(-spread * 0.6f, spread * 0.6f), rng.Range(-spread, spread), 0f);
                var r = go.AddComponent<SpriteRenderer>();
                r.sprite = atlas.Get(sprites[i % sprites.Length]);
                r.sortingLayerName = layers[i % layers.Length];
                r.sortingOrder = i % 7;
                r.color = new Color(1f, 1f - (i % 5) * 0.1f, 1f, 1f);
                if (i % 2 == 1) _moving[i / 2] = go.Transform;
            }
            return 0;
        });
        _host.Step(1f / 60f);
        Build();
    }

    /// <summary>The list of a still frame: every sprite culled and sorted afresh.</summary>
    [Benchmark(Baseline = true)]
    public void Build() => _host.Render.BuildQueue(_camera, 540, 960);

    /// <summary>Half the sprites moved first, as a crowd does (the moves are part of the cost).</summary>
    [Benchmark]
    public void MoveAndBuild()
    {
        float t = ++_frame * 0.01f;
        for (int i = 0; i < _moving.Length; i++)
        {
            var tr = _moving[i];
            var p = tr.Position;
            tr.Position = new Vector3(p.X + MathF.Sin(t + i) * 0.01f, p.Y + MathF.Cos(t + i) * 0.01f, 0f);
        }
        _host.Render.BuildQueue(_camera, 540, 960);
    }

    [GlobalCleanup]
    public void Cleanup() => _host.Dispose();
}
