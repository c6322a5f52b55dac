/*
 * Checks how a ParticleSystem emits, ages, caps, stops and draws its particles. FxWorld holds the
 * helpers, which the trail tests use too: Scene prepares sprites and a camera, System builds an
 * emitter from a configuring callback, and Draw returns the draw items for one frame. Tests that
 * only count particles need System alone, while those that look at the screen call Scene first and
 * ask System for a renderer. Time moves only when a test steps the world, so the expected counts
 * follow from rate, bursts, lifetime and the seconds stepped.
 */
using System.Numerics;
using GlimmerVigil.Host;

namespace GlimmerVigil.Tests.Effects;

internal static class FxWorld
{
    /// <summary>Packs the builtin sprites and makes a camera at the origin (size 8 on 540 x 960: 60 px per unit).</summary>
    public static Camera Scene(TestWorld w)
    {
        // The sprites must be added before Pack, and a test has to call Scene before Draw if it
        // expects items.
        w.Host.Render.Atlas.AddBuiltins();
        w.Host.Render.Atlas.Pack();
        return w.Build(() =>
        {
            var go = new GameObject("cam") { Tag = "MainCamera" };
            go.Transform.Position = new Vector3(0, 0, -10);
            return go.AddComponent<Camera>();
        });
    }

    public static ParticleSystem System(TestWorld w, Action<ParticleSystem> author, bool renderer = false)
    {
        return w.Build(() =>
        {
            var go = new GameObject("fx");
            var ps = go.AddComponent<ParticleSystem>();
            // These defaults come before the callback, so a test can override them. A life of 10
            // seconds outlasts the short runs, so counts equal what was emitted, and a rate of 0
            // leaves only what the test asks for.
            ps.startLifetime = 10f;
            ps.rateOverTime = 0f;
            author(ps);
            if (renderer) go.AddComponent<ParticleRenderer>();
            return ps;
        });
    }

    public static DrawItem[] Draw(TestWorld w, Camera cam)
    {
        w.Host.Render.BuildQueue(cam, 540, 960);
        // The copy keeps a test's items independent of the next BuildQueue call.
        return w.Host.Render.Items.ToArray();
    }
}

public class ParticleSystemTests
{
    /// <summary>
    /// No particle expires in these runs, so the last column is the total emitted. The looping
    /// burst fires at 0, 1 and 2 seconds within 2.5, giving 3 * 4 = 12. The one-shot rate ends with
    /// its cycle, 10 * 1 = 10 in spite of 3 seconds stepped, and the mixed case gives 7 + 6 * 0.5 =
    /// 10.
    /// </summary>
    public static TheoryData<string, float, bool, float, int, float, int> Emission => new()
    {
        // case, rate, loop, duration, burst count at 0 (0 = none), seconds stepped, expected live count
        { "rate over one second", 20f, true, 5f, 0, 1f, 20 },
        { "rate stops with a one-shot cycle", 10f, false, 1f, 0, 3f, 10 },
        { "burst fires once per cycle", 0f, true, 5f, 10, 1f, 10 },
        { "looping burst fires every cycle", 0f, true, 1f, 4, 2.5f, 12 },
        { "one-shot burst fires once", 0f, false, 1f, 4, 2.5f, 4 },
        { "burst and rate add up", 6f, true, 5f, 7, 0.5f, 10 },
    };

    [Theory]
    [MemberData(nameof(Emission))]
    public void Bursts_and_rates_emit_the_expected_number_of_particles(string name, float rate, bool loop, float duration, int burst, float seconds, int expected)
    {
        using var w = new TestWorld();
        var ps = FxWorld.System(w, p =>
        {
            p.rateOverTime = rate;
            p.loop = loop;
            p.duration = duration;
            if (burst > 0) p.SetBursts(new ParticleBurst(0f, burst));
        });
        Assert.True(ps.isPlaying, name);
        w.StepSeconds(seconds);
        Assert.Equal(expected, ps.particleCount);
        // The one-shot cases are all stepped past their one-second duration, so emission has ended
        // in exactly those that do not loop.
        Assert.Equal(loop, ps.isEmitting);
    }

    [Fact]
    public void Timed_and_random_bursts_land_in_their_cycle()
    {
        using var w = new TestWorld();
        var ps = FxWorld.System(w, p => p.SetBursts(new ParticleBurst(0f, 10), new ParticleBurst(0.5f, 3, 6)));
        w.StepSeconds(0.25f);
        Assert.Equal(10, ps.particleCount);
        // The total is now 0.6 seconds, past the second burst at 0.5, which adds 3 to 6 particles
        // to the first 10.
        w.StepSeconds(0.35f);
        Assert.InRange(ps.particleCount, 13, 16);
    }

    [Fact]
    public void Particles_expire_after_their_lifetime_and_the_system_then_counts_as_stopped()
    {
        using var w = new TestWorld();
        var ps = FxWorld.System(w, p =>
        {
            p.startLifetime = new ValueRange(0.3f, 0.5f);
            p.loop = false;
            p.duration = 0.2f;
            p.SetBursts(new ParticleBurst(0f, 25));
        });
        // At 0.25 seconds the 0.2 second cycle is over but even the shortest life of 0.3 is not,
        // so the system no longer emits yet still counts as playing.
        w.StepSeconds(0.25f);
        Assert.Equal(25, ps.particleCount);
        Assert.False(ps.isEmitting);
        Assert.True(ps.isPlaying);
        foreach (var p in ps.Particles) Assert.InRange(p.Lifetime, 0.3f, 0.5f);

        w.Host.Time.timeScale = 0f; // a paused run holds them
        w.StepSeconds(1f);
        Assert.Equal(25, ps.particleCount);
        w.Host.Time.timeScale = 1f;

        // Only unpaused time counts: 0.25 + 0.3 = 0.55 seconds, beyond the longest life of 0.5.
        w.StepSeconds(0.3f);
        Assert.Equal(0, ps.particleCount);
        Assert.True(ps.isStopped);
    }

    [Fact]
    public void Stop_lets_particles_die_out_while_clear_removes_them_and_emission_goes_on()
    {
        using var w = new TestWorld();
        var ps = FxWorld.System(w, p => { p.rateOverTime = 30f; p.startLifetime = 0.5f; });
        w.StepSeconds(1f);
        int live = ps.particleCount;
        // Births and deaths balance at rate times lifetime, 30 * 0.5 = 15; the range allows for
        // one particle at the frame edges.
        Assert.InRange(live, 14, 16);

        ps.Clear();
        Assert.Equal(0, ps.particleCount);
        Assert.True(ps.isEmitting);
        w.StepSeconds(0.2f);
        // Emission went on after Clear, so 0.2 seconds bring about 30 * 0.2 = 6 new particles.
        Assert.InRange(ps.particleCount, 5, 7);

        ps.Stop();
        int atStop = ps.particleCount;
        w.Step();
        Assert.True(ps.particleCount <= atStop); // nothing new
        Assert.True(ps.isPlaying);
        // This is longer than the 0.5 second lifetime, so the last particle emitted before Stop is
        // gone too.
        w.StepSeconds(0.6f);
        Assert.True(ps.isStopped);

        ps.Play(); // a fresh cycle
        w.StepSeconds(0.2f);
        Assert.InRange(ps.particleCount, 5, 7);
        ps.Stop(clear: true);
        // No step is needed here: with its particles removed at once, the system has nothing left
        // to play out.
        Assert.True(ps.isStopped);
    }

    [Fact]
    public void Live_particles_never_exceed_the_cap()
    {
        using var w = new TestWorld();
        var ps = FxWorld.System(w, p =>
        {
            p.maxParticles = 50;
            p.rateOverTime = 1000f;
            // The burst alone asks for four times the cap, and the rate goes on pushing against it
            // for the following second.
            p.SetBursts(new ParticleBurst(0f, 200));
        });
        w.Step();
        Assert.Equal(50, ps.particleCount);
        w.StepSeconds(1f);
        Assert.Equal(50, ps.particleCount);
        ps.Emit(10);
        Assert.Equal(50, ps.particleCount);

        ps.maxParticles = 20; // shrinking keeps what fits
        // The surplus must go as soon as the cap is set, before any step.
        Assert.Equal(20, ps.particleCount);
    }

    [Fact]
    public void Deactivating_clears_and_coming_back_replays_only_with_play_on_awake()
    {
        using var w = new TestWorld();
        var auto = FxWorld.System(w, p => p.SetBursts(new ParticleBurst(0f, 8)));
        var manual = FxWorld.System(w, p => { p.playOnAwake = false; p.SetBursts(new ParticleBurst(0f, 8)); });
        Assert.True(manual.isStopped);
        manual.Play();
        w.Step();
        Assert.Equal(8, auto.particleCount);
        Assert.Equal(8, manual.particleCount);

        // The asserts that follow run without a step, so deactivation itself must clear the
        // particles.
        foreach (var ps in new[] { auto, manual }) ps.GameObject.SetActive(false);
        Assert.Equal(0, auto.particleCount);
        Assert.True(auto.isStopped);
        Assert.True(manual.isStopped);

        foreach (var ps in new[] { auto, manual }) ps.GameObject.SetActive(true);
        w.Step();
        Assert.Equal(8, auto.particleCount);
        // Having been started by hand earlier does not count: without playOnAwake the system waits
        // for another Play.
        Assert.Equal(0, manual.particleCount);
    }

    [Fact]
    public void Local_particles_ride_with_the_emitter_and_world_particles_stay_behind()
    {
        using var w = new TestWorld();
        var cam = FxWorld.Scene(w);
        var local = FxWorld.System(w, p => { p.startSpeed = 0f; p.SetBursts(new ParticleBurst(0f, 3)); }, renderer: true);
        var world = FxWorld.System(w, p => { p.startSpeed = 0f; p.simulationSpace = ParticleSimulationSpace.World; p.SetBursts(new ParticleBurst(0f, 3)); }, renderer: true);
        // This step fires both bursts while the emitters are still at the origin, so the later
        // move tells the two simulation spaces apart. With no start speed, the particles do not
        // drift by themselves.
        w.Step();
        local.Transform.Position = new Vector3(2f, 0, 0);
        world.Transform.Position = new Vector3(2f, 0, 0);
        w.Step();

        var items = FxWorld.Draw(w, cam);
        Assert.Equal(6, items.Length);
        // The view's centre is at pixel 270, so particles that rode along 2 units are drawn at 270
        // + 120 = 390.
        Assert.Equal(3, items.Count(i => MathF.Abs(i.Position.X - (270f + 2f * 60f)) < 0.01f));
        Assert.Equal(3, items.Count(i => MathF.Abs(i.Position.X - 270f) < 0.01f));
        var disc = w.Host.Render.Atlas.Get(ParticleRenderer.DefaultSpriteName)!;
        Assert.All(items, i => Assert.Equal(disc.Source, i.Source));
        // Half a unit is 30 pixels, and 30 / 64 gives a scale of about 0.469.
        Assert.All(items, i => Assert.Equal(0.5f * 60f / 64f, i.Scale.X, 4)); // half a unit wide
    }

    [Fact]
    public void Gravity_pulls_down_the_world_even_in_a_turned_local_emitter_and_curves_shape_the_draw()
    {
        using var w = new TestWorld();
        var cam = FxWorld.Scene(w);
        var ps = FxWorld.System(w, p =>
        {
            p.startSpeed = 0f;
            p.gravity = new Vector2(0f, -4f);
            p.startLifetime = 2f;
            p.sizeOverLifetime = FloatCurve.Linear(1f, 0f);
            p.colorOverLifetime = ColorGradient.FadeOut(Color.red);
            p.SetBursts(new ParticleBurst(0f, 1));
        }, renderer: true);
        // The quarter turn would send the fall sideways if gravity were applied in the emitter's
        // own space; the X check below would then fail.
        ps.Transform.LocalRotation = 90f;
        w.StepSeconds(1f);

        var items = FxWorld.Draw(w, cam);
        var it = Assert.Single(items);
        Assert.Equal(270f, it.Position.X, 1);
        // Screen Y grows downwards, so falling raises it above the centre at 480. The fall is 0.5
        // * 4 * 1 = 2 units or 120 pixels, and the range leaves room for the error of stepping in
        // frames.
        Assert.InRange(it.Position.Y - 480f, 1.9f * 60f, 2.2f * 60f); // fell about 2 units (½ g t²)
        Assert.Equal(0.5f * 0.5f * 60f / 64f, it.Scale.X, 2);          // half its size, half its life
        Assert.Equal(0f, it.Color.g, 3);
        Assert.Equal(0.5f, it.Color.a, 1);
    }

    [Fact]
    public void Bad_values_are_logged_and_ignored_and_a_missing_sprite_draws_nothing()
    {
        using var w = new TestWorld();
        var cam = FxWorld.Scene(w);
        var ps = FxWorld.System(w, p =>
        {
            p.startLifetime = float.NaN;
            p.startSize = -1f;
            p.rateOverTime = -5f;
            p.maxParticles = 0;
            p.duration = 0f;
            p.SetBursts(new ParticleBurst(0f, -3), new ParticleBurst(float.NaN, 4), new ParticleBurst(0f, 2));
            p.shape.radius = -1f;
            p.Emit(-1);
        }, renderer: true);
        // The count fits one warning for each of the five refused settings, the two bad bursts,
        // the radius and the negative Emit.
        Assert.Equal(9, w.Warnings.Count);
        Assert.Equal(10f, ps.startLifetime.min);
        Assert.Equal(1000, ps.maxParticles);
        // Three bursts went in and two stay, yet only 2 particles appear below, so the bad burst
        // that is kept emits nothing.
        Assert.Equal(2, ps.bursts.Length);
        w.Step();
        Assert.Equal(2, ps.particleCount);

        ps.GetComponent<ParticleRenderer>()!.sprite = null;
        w.Host.Render.Atlas = new SpriteAtlas(); // nothing packed: the default sprite is missing
        Assert.Empty(FxWorld.Draw(w, cam));
        // The second draw is there for the log check: the missing sprite must be reported once and
        // not again each frame.
        Assert.Empty(FxWorld.Draw(w, cam));
        Assert.Single(w.Errors, e => e.Contains(ParticleRenderer.DefaultSpriteName));
    }
}
