/*
 * Checks how FollowCamera, CameraFraming and CameraNoise together place a camera, without any real
 * screen. CameraRig.Build puts them on one object with a Camera and gives them a separate target;
 * a test then moves the target, steps the world and reads the result. CameraAt is the final
 * position with the shake in it, while Follow.FramedPosition is the position before the shake, so
 * their difference is the noise offset. Tests that move the target take one step first, because a
 * newly assigned target is centred at once and skips both dead zone and damping.
 */
using System.Numerics;
using GlimmerVigil.Host;

namespace GlimmerVigil.Tests.Effects;

/// <summary>A camera rig and a target; the default 540 x 960 screen with size 8 sees 9 x 16 world units.</summary>
internal sealed class CameraRig
{
    public required FollowCamera Follow;
    public required CameraFraming Framing;
    public required CameraNoise Noise;
    public required Camera Camera;
    public required Transform Target;

    /// <summary>
    /// Dead zone sizes are fractions of the view, and damping is in seconds for both axes. The
    /// default damping of 0 lets the camera arrive within a single step, so positions can be
    /// compared with exact numbers.
    /// </summary>
    public static CameraRig Build(TestWorld w, float deadW = 0.2f, float deadH = 0.25f, float damping = 0f)
    {
        return w.Build(() =>
        {
            var target = new GameObject("hero").Transform;
            var go = new GameObject("rig") { Tag = "MainCamera" };
            go.Transform.Position = new Vector3(0, 0, -10);
            var cam = go.AddComponent<Camera>();
            var framing = go.AddComponent<CameraFraming>();
            framing.deadZoneWidth = deadW;
            framing.deadZoneHeight = deadH;
            framing.xDamping = damping;
            framing.yDamping = damping;
            var noise = go.AddComponent<CameraNoise>();
            var follow = go.AddComponent<FollowCamera>();
            follow.orthographicSize = 8f;
            follow.follow = target;
            follow.lookAt = target;
            return new CameraRig { Follow = follow, Framing = framing, Noise = noise, Camera = cam, Target = target };
        });
    }

    public Vector2 CameraAt => Camera.Transform.Position2;
}

public class FollowCameraTests
{
    [Theory]
    // dead zone 0.2 x 0.25 of a 9 x 16 view: half-extents 0.9 and 2
    [InlineData(0.5f, 1.5f, 0f, 0f)]      // inside: the camera stays
    [InlineData(0.9f, -2f, 0f, 0f)]       // on the edge: still inside
    [InlineData(1.5f, 0f, 0.6f, 0f)]      // right by 0.6 past the edge
    [InlineData(-2f, 3f, -1.1f, 1f)]      // out on both axes, each by its own excess
    [InlineData(0f, -7f, 0f, -5f)]
    public void Without_damping_the_camera_moves_exactly_by_the_excess_beyond_the_dead_zone(float tx, float ty, float cx, float cy)
    {
        using var w = new TestWorld();
        var rig = CameraRig.Build(w);
        // This step centres the rig on the target at the origin. If the target moved first, the
        // camera would start centred on it and the dead zone would not be tested.
        w.Step();
        Assert.Equal(Vector2.Zero, rig.CameraAt);

        rig.Target.Position = new Vector3(tx, ty, 0);
        w.Step();
        // The half-extents are 0.2 * 9 / 2 = 0.9 and 0.25 * 16 / 2 = 2. A target at (-2, 3)
        // therefore gives -2 + 0.9 = -1.1 and 3 - 2 = 1.
        Assert.Equal(cx, rig.CameraAt.X, 4);
        Assert.Equal(cy, rig.CameraAt.Y, 4);
        Assert.Equal(-10f, rig.Camera.Transform.Position.Z);
        Assert.Equal(8f, rig.Camera.orthographicSize);
    }

    [Fact]
    public void Damping_closes_the_gap_over_its_time_at_any_frame_rate_and_the_soft_zone_caps_the_lag()
    {
        // Runs the same move in a fresh world, so that only the frame time differs between calls.
        // With no dead zone the whole gap of 2 units has to be closed.
        float After(float dt, float seconds)
        {
            using var w = new TestWorld();
            var rig = CameraRig.Build(w, deadW: 0f, deadH: 0f, damping: 1f);
            w.Step(1, dt);
            rig.Target.Position = new Vector3(2f, 0, 0);
            w.StepSeconds(seconds, dt);
            return rig.CameraAt.X;
        }

        // If 1 % of the gap is left after the full second, an exponential approach leaves 10 %
        // after half of it, which puts the camera near 1.8 at both frame rates.
        float at30 = After(1f / 30f, 0.5f), at120 = After(1f / 120f, 0.5f);
        Assert.InRange(at30, 0.5f, 1.9f);
        Assert.Equal(at30, at120, 2);
        Assert.InRange(After(1f / 60f, 1f), 1.97f, 2.0f); // 99 % of the way after the damping time

        using var w2 = new TestWorld();
        var r2 = CameraRig.Build(w2, deadW: 0f, deadH: 0f, damping: 5f);
        r2.Framing.softZoneWidth = 0.5f;
        w2.Step();
        r2.Target.Position = new Vector3(20f, 0, 0);
        // One frame of a five-second damping would hardly move the camera, so reaching 20 - 2.25 =
        // 17.75 can only come from the soft zone limit.
        w2.Step();
        Assert.Equal(20f - 0.5f * 9f / 2f, r2.CameraAt.X, 3); // held at the soft zone's edge
    }

    [Fact]
    public void Paused_game_keeps_the_camera_still_even_while_shaking_and_real_time_rigs_still_follow()
    {
        using var w = new TestWorld();
        var rig = CameraRig.Build(w, damping: 0.5f);
        rig.Noise.amplitudeGain = 3f;
        rig.Noise.frequencyGain = 100f;
        w.Step(5);
        var before = rig.CameraAt;

        w.Host.Time.timeScale = 0f;
        rig.Target.Position = new Vector3(4f, 0, 0);
        // Equal positions collapse in the set, so a single entry equal to the earlier position
        // proves that neither the follow nor the shake moved in ten frames.
        var seen = new HashSet<Vector2>();
        for (int i = 0; i < 10; i++) { w.Step(); seen.Add(rig.CameraAt); }
        Assert.Equal(new[] { before }, seen);

        rig.Follow.ignoreTimeScale = true;
        // Two seconds are four times the damping time, enough to settle. FramedPosition is read
        // because it leaves out the shake, whose gains are still set.
        w.StepSeconds(2f);
        Assert.InRange(rig.Follow.FramedPosition.X, 3.0f, 3.2f); // 4 minus the dead zone's 0.9

        w.Host.Time.timeScale = 1f;
        rig.Follow.ignoreTimeScale = false;
        w.Step();
        Assert.NotEqual(rig.Follow.FramedPosition, rig.CameraAt); // shaking again
    }

    [Fact]
    public void Noise_stays_within_its_amplitude_and_stops_dead_at_zero_gain()
    {
        using var w = new TestWorld();
        var rig = CameraRig.Build(w);
        w.Step();
        Assert.Equal(Vector2.Zero, rig.CameraAt); // no gain, no shake

        // The bound is amplitude times gain, 0.1 * 2 = 0.2 per axis. The lower limit of 0.05 below
        // catches a shake too weak to see.
        rig.Noise.amplitude = 0.1f;
        rig.Noise.amplitudeGain = 2f;
        rig.Noise.frequencyGain = 100f;
        var offsets = new HashSet<Vector2>();
        float largest = 0f;
        for (int i = 0; i < 60; i++)
        {
            w.Step();
            // Measuring from the framed position isolates the shake from any movement of the rig.
            var o = rig.CameraAt - rig.Follow.FramedPosition;
            offsets.Add(o);
            largest = MathF.Max(largest, MathF.Max(MathF.Abs(o.X), MathF.Abs(o.Y)));
        }
        Assert.True(offsets.Count > 50, "the shake should move every frame");
        Assert.InRange(largest, 0.05f, 0.2f);

        rig.Noise.amplitudeGain = 0f;
        rig.Noise.frequencyGain = 0f;
        w.Step();
        Assert.Equal(rig.Follow.FramedPosition, rig.CameraAt);
        Assert.Equal(Vector2.Zero, rig.Noise.CurrentOffset);
    }

    [Fact]
    public void New_target_starts_centred_size_writes_through_and_bad_values_are_refused()
    {
        using var w = new TestWorld();
        var rig = CameraRig.Build(w, damping: 2f);
        w.Step();
        var other = new GameObject("boss").Transform;
        other.Position = new Vector3(30f, 40f, 0);
        // The follow reference is left pointing at a destroyed object, so the next step must cope
        // with a target that is gone but was never set to null.
        Objects.DestroyImmediate(rig.Target.GameObject);
        w.Step(); // no target: the camera stays
        Assert.Equal(Vector2.Zero, rig.CameraAt);
        rig.Follow.follow = other;
        w.Step();
        // The damping here is 2 seconds, so arriving in one step shows that a new target bypasses
        // it.
        Assert.Equal(new Vector2(30f, 40f), rig.CameraAt);

        rig.Follow.orthographicSize = 2f;
        Assert.Equal(2f, rig.Camera.orthographicSize); // at once, for zoom tweens
        rig.Camera.orthographicSize = 5f;
        w.Step();
        Assert.Equal(2f, rig.Camera.orthographicSize); // the rig owns the size

        rig.Follow.orthographicSize = float.NaN;
        rig.Follow.orthographicSize = -1f;
        rig.Framing.deadZoneWidth = float.NaN;
        rig.Framing.xDamping = -3f;
        rig.Noise.amplitudeGain = float.PositiveInfinity;
        // One warning per refused assignment: two for orthographicSize and one each for dead zone,
        // damping and gain. Each property keeps its last good value, such as the 2 that Build gave
        // xDamping.
        Assert.Equal(5, w.Warnings.Count);
        Assert.Equal(2f, rig.Follow.orthographicSize);
        Assert.Equal(0.2f, rig.Framing.deadZoneWidth);
        Assert.Equal(2f, rig.Framing.xDamping);
        Assert.Equal(0f, rig.Noise.amplitudeGain);
    }
}
