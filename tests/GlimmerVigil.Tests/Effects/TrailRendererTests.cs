/*
 * Checks which points a TrailRenderer records, when it drops them and how it draws them as a
 * ribbon. Trail builds an object with known settings, and Fly moves it and steps the world once
 * per frame, so each frame of flight leaves one point. Most checks count or read those points; the
 * ribbon test uses FxWorld to turn them into draw items.
 */
using System.Numerics;
using GlimmerVigil.Host;

namespace GlimmerVigil.Tests.Effects;

public class TrailRendererTests
{
    private static TrailRenderer Trail(TestWorld w, float time = 0.5f)
    {
        return w.Build(() =>
        {
            var t = new GameObject("flare").AddComponent<TrailRenderer>();
            t.time = time;
            // This must stay below Fly's step of 0.1 units, or some frames would add no point and
            // the exact counts would fail.
            t.minVertexDistance = 0.05f;
            t.startWidth = 0.4f;
            t.endWidth = 0.1f;
            return t;
        });
    }

    /// <summary>Moves the object right by <paramref name="perFrame"/> each frame.</summary>
    private static void Fly(TestWorld w, TrailRenderer t, int frames, float perFrame = 0.1f)
    {
        for (int i = 0; i < frames; i++)
        {
            t.Transform.Position += new Vector3(perFrame, 0, 0);
            w.Step();
        }
    }

    [Fact]
    public void Points_older_than_the_trail_time_are_dropped()
    {
        using var w = new TestWorld();
        var trail = Trail(w, time: 0.5f);
        Fly(w, trail, 60); // 6 units per second for a second
        // Half a second at 60 frames per second keeps about 30 points, which at 0.1 units each
        // reach 3 units back.
        Assert.InRange(trail.positionCount, 29, 31);
        float head = trail.Transform.Position2.X;
        Assert.InRange(trail.GetPosition(0).X, head - 3.1f, head - 2.8f); // half a second behind
        // X rising with the index shows that index 0 is the oldest point.
        for (int i = 1; i < trail.positionCount; i++) Assert.True(trail.GetPosition(i).X > trail.GetPosition(i - 1).X);

        w.StepSeconds(0.6f); // standing still: everything fades, only where it stands is kept
        Assert.InRange(trail.positionCount, 0, 1);

        w.Host.Time.timeScale = 0f; // paused: nothing ages
        Fly(w, trail, 10);
        // The baseline is taken after the paused flight, so the check covers only ageing and not
        // whether moving while paused adds points.
        int paused = trail.positionCount;
        w.StepSeconds(1f);
        Assert.Equal(paused, trail.positionCount);
    }

    [Fact]
    public void Clear_emitting_and_deactivation_control_the_points()
    {
        using var w = new TestWorld();
        var trail = Trail(w);
        Fly(w, trail, 10);
        Assert.Equal(10, trail.positionCount);

        trail.emitting = false;
        Fly(w, trail, 10);
        // After 20 frames the oldest point is about a third of a second old, still within the
        // trail time, so all 10 remain.
        Assert.Equal(10, trail.positionCount); // no new points, the old ones still fade

        // Clearing before the jump keeps the old points from being joined to the new place.
        trail.Clear();
        Assert.Equal(0, trail.positionCount);
        trail.emitting = true;
        trail.Transform.Position = new Vector3(50f, 0, 0); // a pooled body reused far away
        Fly(w, trail, 3);
        Assert.True(trail.GetPosition(0).X >= 50f);

        trail.GameObject.SetActive(false);
        Assert.Equal(0, trail.positionCount);

        trail.maxPoints = 4;
        trail.GameObject.SetActive(true);
        Fly(w, trail, 10);
        Assert.Equal(4, trail.positionCount); // the oldest go first
    }

    [Fact]
    public void The_ribbon_draws_one_turned_quad_per_segment_thinning_and_fading_towards_the_tail()
    {
        using var w = new TestWorld();
        var cam = FxWorld.Scene(w);
        var trail = Trail(w);
        trail.Transform.Position = new Vector3(-2f, 0, 0);
        w.Step();
        for (int i = 0; i < 10; i++)
        {
            trail.Transform.Position += new Vector3(0.1f, 0.1f, 0);
            w.Step();
        }
        // Sorting by Seq puts the oldest segment first, so the tail is items[0] and the head is
        // the last item.
        var items = FxWorld.Draw(w, cam).OrderBy(i => i.Seq).ToArray();
        Assert.Equal(trail.positionCount - 1, items.Length); // the live head sits on the newest point, so it adds none

        var tail = items[0];
        var head = items[^1];
        Assert.True(head.Scale.Y > tail.Scale.Y);
        Assert.True(head.Color.a > tail.Color.a);
        Assert.Equal(-MathF.PI / 4f, tail.Rotation, 3); // up and to the right is anticlockwise on screen
        // Each step of (0.1, 0.1) is about 0.141 units long, or 8.5 pixels, and the drawn quad is
        // expected to be one pixel longer.
        float segmentPx = MathF.Sqrt(0.02f) * 60f;
        Assert.Equal(segmentPx + 1f, tail.Scale.X * 2f, 1); // a two-pixel column stretched to the segment's length

        trail.sprite = w.Host.Render.Atlas.Get("builtin/white");
        var flat = FxWorld.Draw(w, cam);
        Assert.All(flat, i => Assert.Equal(4, i.Source.Height));
    }

    [Fact]
    public void Bad_settings_are_refused_with_a_log_line()
    {
        using var w = new TestWorld();
        var trail = Trail(w);
        trail.time = float.NaN;
        trail.startWidth = -1f;
        trail.minVertexDistance = float.NegativeInfinity;
        trail.maxPoints = 1;
        Assert.Equal(4, w.Warnings.Count);
        Assert.Equal(0.5f, trail.time);
        Assert.Equal(0.4f, trail.startWidth);
        Assert.Equal(128, trail.maxPoints);
        Fly(w, trail, 3);
        // The trail still records one point per frame, so the refused values did not disturb the
        // settings in use.
        Assert.Equal(3, trail.positionCount);
    }
}
