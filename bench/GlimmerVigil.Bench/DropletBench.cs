using System.Numerics;
using BenchmarkDotNet.Attributes;
using GlimmerVigil.Authoring;
using GlimmerVigil.Core;
using GlimmerVigil.Host;
using GlimmerVigil.Host.Storage;
using GlimmerVigil.Persistence;
using GlimmerVigil.Progression;
using GlimmerVigil.Spawning;
using GlimmerVigil.World;

namespace GlimmerVigil.Bench;

/// <summary>
/// One frame of a field holding 2,000 droplets, each checking its lifetime every second (about
/// 33 checks a frame). Every measured frame is a whole host frame: scheduled checks, the physics
/// step with every droplet's trigger, and the pool traffic. The character stands far off, so
/// nothing is collected.
/// <list type="bullet">
/// <item><see cref="Resting"/>: the field lying still, lifetime checks only.</item>
/// <item><see cref="Fight"/>: a heavy fight, 30 droplets a second falling three to a spot and
/// merging a second later, as many old ones going.</item>
/// <item><see cref="Turnover"/>: the whole field renewed every second (33 go and 33 fall every
/// frame), far beyond any fight; it prices the pool traffic of a droplet's life.</item>
/// </list>
/// </summary>
[MemoryDiagnoser]
public class DropletBench
{
    [Params(2000)]
    public int Droplets;

    private const float Frame = 1f / 60f;
    private GameHost _host = null!;
    private Pool _pool = null!;
    private int _frame;

    [GlobalSetup]
    public void Setup()
    {
        Log.Enabled = false;
        _host = new GameHost(11);
        PreferenceStores.Install(_host, new MemoryPrefs(), new MemoryPrefs());
        _host.Render.Atlas = GameBoot.LoadAtlas();
        _host.Input.ScreenWidth = 540;
        _host.Input.ScreenHeight = 960;
        SortingLayers.Define(GameBoot.SortingLayerNames);
        LayerSetup.Apply();
        Spawner spawner = null!;
        Objects.Build(() =>
        {
            var cam = new GameObject("Main Camera") { Tag = "MainCamera" };
            cam.Transform.Position = new Vector3(0f, 0f, -10f);
            cam.AddComponent<Camera>().orthographicSize = 10f;
            spawner = SpawnerTemplates.Create().Instantiate().GetComponent<Spawner>()!;
            var go = new GameObject("Character") { Layer = LayerSetup.Player };
            go.Transform.Position = new Vector3(0f, 500f, 0f);
            GameplayManager.playerCharacter = go.AddComponent<BenchCharacter>();
            return 0;
        });
        _pool = spawner.itemGreenExpSPool!;
        while (FieldDroplets.Count < Droplets) Drop();
        // Two seconds: every droplet has had its merge and its first lifetime checks.
        for (int i = 0; i < 120; i++) Refill(0);
    }

    [Benchmark]
    public void Resting() => _host.Step(Frame);

    [Benchmark]
    public void Fight()
    {
        // Three droplets every sixth frame: 30 a second.
        if (++_frame % 6 == 0) Refill(3);
        else _host.Step(Frame);
    }

    [Benchmark]
    public void Turnover() => Refill(Droplets / 60);

    /// <summary>Lets <paramref name="leave"/> droplets go, drops the field full again and runs a frame.</summary>
    private void Refill(int leave)
    {
        for (int i = 0; i < leave && FieldDroplets.Count > 0; i++)
            FieldDroplets.Get(Rng.Range(0, FieldDroplets.Count)).DestroyItem();
        while (FieldDroplets.Count < Droplets) Drop();
        _host.Step(Frame);
    }

    /// <summary>Three droplets on one spot of the screen, checking their lifetime every second.</summary>
    private void Drop()
    {
        var at = new Vector3(Rng.Range(-5f, 5f), Rng.Range(-9f, 9f), 0f);
        for (int i = 0; i < 3; i++)
        {
            var d = (ExpDroplet)_pool.Get();
            d.Transform.Position = at;
            d.useTimeLife = true;
            d.timeLife = 1f;
            d.CancelInvoke(nameof(ExpDroplet.CheckTimeLifeAndDestroy));
            d.Invoke(nameof(ExpDroplet.CheckTimeLifeAndDestroy), 1f);
        }
    }

    [GlobalCleanup]
    public void Cleanup()
    {
        GameplayManager.playerCharacter = null;
        _host.Dispose();
    }
}
