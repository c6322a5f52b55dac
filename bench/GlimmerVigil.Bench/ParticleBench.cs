using System.Numerics;
using BenchmarkDotNet.Attributes;
using GlimmerVigil.Host;

namespace GlimmerVigil.Bench;

/// <summary>
/// A busy fight's effects: 20 looping particle systems of 200 live particles each (half in world
/// space, half local; with size and colour curves), one frame of stepping plus building the
/// sorted, culled draw list. The goal is no allocation per frame: <see cref="Step"/> is the
/// effects alone (simulate and emit), <see cref="StepAndDraw"/> adds the world's draw list, whose
/// items the particle renderers write.
/// </summary>
[MemoryDiagnoser]
public class ParticleBench
{
    public const int Systems = 20;
    public const int ParticlesEach = 200;
    private GameHost _host = null!;
    private Camera _camera = null!;
    private ParticleSystem[] _systems = null!;

    [GlobalSetup]
    public void Setup()
    {
        Log.Enabled = false;
        _host = new GameHost(1);
        _host.Render.Atlas.AddBuiltins();
        _host.Render.Atlas.Pack();
        var size = FloatCurve.Linear(1f, 0.2f);
        var fade = new ColorGradient((0f, Color.white), (0.7f, Color.yellow), (1f, Color.red.WithAlpha(0f)));
        (_camera, _systems) = Objects.Build(() =>
        {
            var camGo = new GameObject("cam") { Tag = "MainCamera" };
            camGo.Transform.Position = new Vector3(0, 0, -10);
            var cam = camGo.AddComponent<Camera>();
            var systems = new ParticleSystem[Systems];
            for (int i = 0; i < Systems; i++)
            {
                var go = new GameObject("fx" + i);
                go.Transform.Position = new Vector3(-4f + (i % 5) * 2f, -6f + (i / 5) * 4f, 0);
                var ps = go.AddComponent<ParticleSystem>();
                ps.maxParticles = ParticlesEach;
                ps.rateOverTime = ParticlesEach / 2f;
                ps.startLifetime = new ValueRange(1.9f, 2.1f);
                ps.startSpeed = new ValueRange(0.5f, 1.5f);
                ps.startSize = new ValueRange(0.2f, 0.4f);
                ps.rotationSpeed = new ValueRange(-90f, 90f);
                ps.gravity = new Vector2(0f, -1f);
                ps.shape.type = i % 3 == 0 ? ParticleShapeType.Cone : ParticleShapeType.Circle;
                ps.shape.radius = 0.5f;
                ps.simulationSpace = i % 2 == 0 ? ParticleSimulationSpace.World : ParticleSimulationSpace.Local;
                ps.sizeOverLifetime = size;
                ps.colorOverLifetime = fade;
                go.AddComponent<ParticleRenderer>();
                systems[i] = ps;
            }
            return (cam, systems);
        });
        for (int i = 0; i < 240; i++) StepAndDraw();
        int live = 0;
        foreach (var ps in _systems) live += ps.particleCount;
        if (live < Systems * ParticlesEach * 9 / 10) throw new InvalidOperationException($"Only {live} particles live after warm-up.");
    }

    [Benchmark]
    public int Step()
    {
        _host.Update(1f / 60f);
        _host.EndFrame();
        return _systems[0].particleCount;
    }

    [Benchmark]
    public int StepAndDraw()
    {
        _host.Update(1f / 60f);
        _host.Render.BuildQueue(_camera, 540, 960);
        _host.EndFrame();
        return _host.Render.Items.Length;
    }

    [GlobalCleanup]
    public void Cleanup() => _host.Dispose();
}
