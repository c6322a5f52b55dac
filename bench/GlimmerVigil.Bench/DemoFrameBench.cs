/*
 * Times one frame of the demo scene: setup boots a fresh host into it, and each measured call then
 * updates the game, builds the sprite queue and overlay, and ends the frame.
 */
using BenchmarkDotNet.Attributes;
using GlimmerVigil.Authoring;
using GlimmerVigil.Host;

namespace GlimmerVigil.Bench;

/// <summary>One frame of the demo scene (2,000 wandering sprites): update plus building the sorted, culled draw list.</summary>
[MemoryDiagnoser]
public class DemoFrameBench
{
    private GameHost _host = null!;

    [GlobalSetup]
    public void Setup()
    {
        Log.Enabled = false;
        _host = new GameHost(1);
        _host.Scenes.Register(DemoScene.Definition);
        GameBoot.Start(_host, new BootOptions { Scene = DemoScene.BuildIndex });
        // Two simulated seconds (120 × 1/60 s) pass here, keeping start-up work out of the
        // figures.
        for (int i = 0; i < 120; i++) Frame();
    }

    [Benchmark]
    public void Frame()
    {
        _host.Update(1f / 60f);
        _host.Render.BuildQueue(Camera.main, 540, 960);
        _host.Render.BuildOverlay();
        _host.EndFrame();
    }

    [GlobalCleanup]
    public void Cleanup() => _host.Dispose();
}
