/*
 * Covers the tween system from outside, by stepping a TestWorld and reading transforms, callbacks
 * and logs. Each test makes its own world, starts tweens through the DO methods or Tweens, and
 * advances through Seconds, which turns a time into whole frames of Dt. The cases cover pausing,
 * easing, delays and loops, killing by target, stale handles, callback order, destroyed targets
 * and bad input. A tween moves only when the world is stepped, so values and callback counts can
 * be checked between steps.
 */
using System.Numerics;
using GlimmerVigil.Host;
using GlimmerVigil.Host.Tweening;

namespace GlimmerVigil.Tests.Tweening;

public class TweenTests
{
    // Frames of 1/16 s add up exactly, so expected values and completion frames are exact.
    private const float Dt = 0.0625f;

    private static Transform Obj(TestWorld w, string name = "t", Vector3 at = default) =>
        w.Build(() => GameObject.Create(name, at).Transform);

    /// <summary>
    /// Rounds to the nearest whole frame, so the time stepped may differ from s: 0.1 s is 1.6
    /// frames and runs 2 (0.125 s), while 0.7 s is 11.2 frames and runs 11.
    /// </summary>
    private static void Seconds(TestWorld w, float s) => w.Step((int)MathF.Round(s / Dt), Dt);

    [Theory]
    // real time, time scale, expected x after 0.5 s of frames
    [InlineData(false, 1f, 0.5f)]
    [InlineData(false, 0f, 0f)]
    [InlineData(true, 0f, 0.5f)]
    [InlineData(true, 1f, 0.5f)]
    public void Game_time_tweens_stand_still_while_paused_and_real_time_tweens_do_not(bool realTime, float timeScale, float expected)
    {
        using var w = new TestWorld();
        var t = Obj(w);
        int calls = 0;
        t.DOMove(new Vector3(1f, 0f, 0f), 1f).SetEase(Ease.Linear).SetUpdate(realTime);
        Tweens.DelayedCall(0.25f, () => calls++, ignoreTimeScale: realTime);
        w.Host.Time.timeScale = timeScale;

        Seconds(w, 0.5f);

        Assert.Equal(expected, t.Position.X, 3);
        // The wait of 0.25 s lies within the 0.5 s stepped, so it has fired exactly when the move
        // has advanced.
        Assert.Equal(expected > 0f ? 1 : 0, calls);
        // Resuming carries on from where the paused tween stood.
        w.Host.Time.timeScale = 1f;
        // 18 frames are enough for a tween that stood still to run its full second. The count
        // stays at 1 in each case: the call came either before the pause ended or after it, never
        // twice.
        Seconds(w, 1.125f);
        Assert.Equal(1f, t.Position.X, 4);
        Assert.Equal(1, calls);
        Assert.Equal(0, Tweens.ActiveCount);
    }

    public static TheoryData<Ease> AllEases()
    {
        var d = new TheoryData<Ease>();
        foreach (var e in Enum.GetValues<Ease>()) d.Add(e);
        return d;
    }

    [Theory]
    [MemberData(nameof(AllEases))]
    public void Every_ease_starts_at_zero_and_lands_exactly_on_one(Ease ease)
    {
        Assert.Equal(0f, Easing.Apply(ease, 0f));
        Assert.Equal(1f, Easing.Apply(ease, 1f));
        // NaN progress counts as the start, so it cannot spread into a transform.
        Assert.Equal(0f, Easing.Apply(ease, float.NaN));
        float mid = Easing.Apply(ease, 0.5f);
        // The range is wider than 0 to 1 because some eases overshoot or pull back.
        Assert.InRange(mid, -0.5f, 1.5f);

        using var w = new TestWorld();
        var t = Obj(w);
        t.DOScale(3f, 0.375f).SetEase(ease);
        Seconds(w, 0.375f);
        // 0.375 s is exactly 6 frames. The comparison has no tolerance, so the last frame must set
        // the end value itself and not a rounded interpolation.
        Assert.Equal(new Vector3(3f), t.LocalScale);
    }

    [Fact]
    public void Eases_have_their_shape()
    {
        // At half time, out-quad gives 1 - 0.5 * 0.5 = 0.75 and in-quad gives 0.5 * 0.5 = 0.25.
        Assert.Equal(0.75f, Easing.Apply(Ease.OutQuad, 0.5f), 5);
        Assert.Equal(0.25f, Easing.Apply(Ease.InQuad, 0.5f), 5);
        Assert.True(Easing.Apply(Ease.OutBack, 0.7f) > 1f, "out-back overshoots");
        Assert.True(Easing.Apply(Ease.InBack, 0.2f) < 0f, "in-back pulls back first");
        for (float t = 0f; t <= 1f; t += 0.01f) Assert.InRange(Easing.Apply(Ease.OutBounce, t), 0f, 1f);
    }

    [Theory]
    // delay, loops, loop type, seconds stepped, expected value, completed
    [InlineData(0.5f, 1, LoopType.Restart, 1.0f, 0.5f, false)]
    [InlineData(0.5f, 1, LoopType.Restart, 1.5f, 1.0f, true)]
    [InlineData(0f, 2, LoopType.Restart, 1.5f, 0.5f, false)]
    [InlineData(0f, 2, LoopType.Restart, 2.0f, 1.0f, true)]
    [InlineData(0f, 2, LoopType.Yoyo, 1.5f, 0.5f, false)]
    [InlineData(0f, 2, LoopType.Yoyo, 2.0f, 0.0f, true)]
    [InlineData(0f, -1, LoopType.Yoyo, 3.25f, 0.75f, false)]
    [InlineData(0.25f, -1, LoopType.Restart, 10.5f, 0.25f, false)]
    public void Delays_and_loops_place_the_value_where_expected(float delay, int loops, LoopType type, float seconds, float expected, bool completed)
    {
        using var w = new TestWorld();
        float value = 0f;
        int completions = 0, rounds = 0;
        var tween = Tweens.Float(0f, 1f, 1f, v => value = v)
            .SetEase(Ease.Linear).SetDelay(delay).SetLoops(loops, type)
            .OnStepComplete(() => rounds++).OnComplete(() => completions++);

        Seconds(w, seconds);

        Assert.Equal(expected, value, 3);
        Assert.Equal(completed ? 1 : 0, completions);
        Assert.Equal(!completed, tween.IsActive());
        // Counts finished rounds, the last one included: 10.5 s less a delay of 0.25 s gives 10.
        // The small addend keeps a float just under a whole number from losing a round. In the
        // endless yoyo row, 3.25 s is a quarter into the fourth round, which runs downwards, hence
        // 0.75.
        Assert.Equal((int)MathF.Floor(seconds - delay + 1e-4f), rounds);
    }

    /// <summary>
    /// Several readings add two properties, so that a change to the wrong one shows. The plane move
    /// has y at 1 and an untouched z of 5, giving 6; scale y has x at 1, times 10, plus y at 5,
    /// giving 15. Relative rotation is 30 plus half of 360, or 210.
    /// </summary>
    public static TheoryData<string, Func<Transform, Tween>, Func<Transform, float>, float> Kinds => new()
    {
        // each from a transform at (2, 0, 0), scale 1, rotation 30; value read halfway through a 1 s linear tween
        { "world move", t => t.DOMove(new Vector3(4f, 0f, 0f), 1f), t => t.Position.X, 3f },
        { "move on the plane keeps depth", t => t.DOMove(new Vector2(4f, 2f), 1f), t => t.Position.Z + t.Position.Y, 6f },
        { "move x only", t => t.DOMoveX(6f, 1f), t => t.Position.X + t.Position.Y, 4f },
        { "local move", t => t.DOLocalMove(new Vector3(2f, 4f, 0f), 1f), t => t.LocalPosition.Y, 2f },
        { "uniform scale", t => t.DOScale(3f, 1f), t => t.LocalScale.Z, 2f },
        { "scale y only", t => t.DOScaleY(9f, 1f), t => t.LocalScale.X * 10f + t.LocalScale.Y, 15f },
        { "relative rotation", t => t.DOLocalRotate(360f, 1f).SetRelative(), t => t.LocalRotation, 210f },
        { "relative move", t => t.DOMove(new Vector3(0f, -2f, 0f), 1f).SetRelative(), t => t.Position.Y, -1f },
        { "one jump peaks halfway", t => t.DOJump(new Vector3(4f, 0f, 0f), 3f, 1, 1f), t => t.Position.Y, 3f },
        { "two jumps touch down halfway", t => t.DOJump(new Vector3(4f, 0f, 0f), 3f, 2, 1f), t => t.Position.Y, 0f },
    };

    [Theory]
    [MemberData(nameof(Kinds))]
    public void Each_kind_of_tween_moves_its_own_property(string name, Func<Transform, Tween> make, Func<Transform, float> read, float halfway)
    {
        using var w = new TestWorld();
        var t = Obj(w, name, new Vector3(2f, 0f, 5f));
        t.LocalRotation = 30f;
        make(t).SetEase(Ease.Linear);

        Seconds(w, 0.5f);
        Assert.Equal(halfway, read(t), 3);
    }

    [Fact]
    public void A_jump_lands_exactly_on_its_end_after_its_arcs()
    {
        using var w = new TestWorld();
        var t = Obj(w);
        float peak = 0f;
        var end = new Vector3(3f, 1f, 0f);
        t.DOJump(end, 2f, 1, 0.5f).OnUpdate(() => peak = MathF.Max(peak, t.Position.Y));
        Seconds(w, 0.6f);
        Assert.Equal(end, t.Position);
        // The ceiling is the jump height of 2 plus the end height of 1, with a little tolerance;
        // reaching 2 proves that the arc was taken, since a straight path would stop at 1.
        Assert.InRange(peak, 2f, 3.01f);
    }

    [Fact]
    public void Killing_by_target_stops_only_that_targets_tweens_with_or_without_completing()
    {
        using var w = new TestWorld();
        var a = Obj(w, "a");
        var b = Obj(w, "b");
        var owner = w.Build(() => new GameObject("owner").AddComponent<Marker>());
        var log = new List<string>();
        a.DOMove(new Vector3(10f, 0f, 0f), 1f).OnComplete(() => log.Add("a move"));
        a.DOScale(2f, 1f).OnComplete(() => log.Add("a scale"));
        b.DOMove(new Vector3(10f, 0f, 0f), 1f).SetEase(Ease.Linear).OnComplete(() => log.Add("b move"));
        float hit = 0f;
        Tweens.Float(0f, 0.15f, 1f, v => hit = v).SetTarget(owner).OnComplete(() => log.Add("flash"));
        Seconds(w, 0.25f);

        // Kill returns how many tweens it ended. These two end without completing, so neither of
        // their callbacks reaches the log.
        Assert.Equal(2, a.DOKill());
        // Completing sets the end value and runs OnComplete, which is why hit is exactly 0.15 and
        // "flash" is logged. The second Kill then finds nothing.
        Assert.Equal(1, Tweens.Kill(owner, complete: true));
        Assert.Equal(0, Tweens.Kill(owner));
        Assert.False(Tweens.IsTweening(a));
        Assert.Equal(new[] { "flash" }, log);
        Assert.Equal(0.15f, hit);

        float aX = a.Position.X;
        Seconds(w, 1f);
        Assert.Equal(aX, a.Position.X);
        Assert.Equal(10f, b.Position.X);
        Assert.Equal(new[] { "flash", "b move" }, log);

        // Completing by target jumps to the end value.
        a.DOMove(new Vector3(-5f, 0f, 0f), 3f).SetDelay(1f);
        // Completion also skips the one-second delay, which has not begun to run down.
        Assert.Equal(1, a.DOKill(complete: true));
        Assert.Equal(-5f, a.Position.X);
    }

    [Fact]
    public void A_handle_kept_after_its_tween_ended_never_touches_the_tween_reusing_its_slot()
    {
        using var w = new TestWorld();
        var t = Obj(w);
        var old = t.DOMove(new Vector3(1f, 0f, 0f), 0.1f);
        Seconds(w, 0.2f);
        Assert.False(old.IsActive());
        // A pooled entry must exist here, or the next tween would have no used slot to take and
        // the test would prove nothing.
        Assert.True(Tweens.System.PooledCount > 0);

        var fresh = t.DOMove(new Vector3(5f, 0f, 0f), 1f);
        // Calls on the ended handle must do nothing. If they reached the new tween, this Kill
        // would stop it short of x = 5.
        old.Kill();
        old.SetEase(Ease.OutBounce).OnComplete(() => throw new InvalidOperationException("stale"));
        Assert.True(fresh.IsActive());
        Assert.NotEqual(old, fresh);
        Seconds(w, 1.1f);
        Assert.Equal(5f, t.Position.X);
        Assert.Empty(w.Errors);

        // A default handle belongs to no tween, yet it must accept chained calls without throwing.
        default(Tween).SetDelay(1f).Kill();
        Assert.False(default(Tween).IsActive());
    }

    [Fact]
    public void Completions_in_one_frame_come_in_creation_order_and_chained_tweens_start_the_next_frame()
    {
        using var w = new TestWorld();
        var log = new List<string>();
        for (int i = 0; i < 3; i++)
        {
            // The lambda captures the variable, not its value; without this copy, all three
            // callbacks would log "c3".
            int k = i;
            // The durations run backwards, 3, 2 and 1 frames, so c2 finishes first.
            Tweens.Float(0f, 1f, Dt * (3 - i), _ => { }).OnComplete(() => log.Add("c" + k));
        }
        Tweens.Float(0f, 0.2f, 2 * Dt, v => log.Add($"up {v:0.00}")).SetEase(Ease.Linear).OnComplete(() =>
        {
            log.Add("peak");
            Tweens.Float(0.2f, 0f, 2 * Dt, v => log.Add($"down {v:0.00}")).SetEase(Ease.Linear);
        });

        w.Step(3, Dt);
        // Frame 1 gives "c2" and "up 0.10"; frame 2 gives "c1", "up 0.20" and "peak"; frame 3
        // gives "c0" and "down 0.10". The tween started inside "peak" takes no step in frame 2.
        Assert.Equal(new[] { "c2", "up 0.10", "c1", "up 0.20", "peak", "c0", "down 0.10" }, log);
    }

    [Fact]
    public void Tweens_on_destroyed_or_deactivated_objects_end_silently()
    {
        using var w = new TestWorld();
        var gone = Obj(w, "gone");
        var hidden = Obj(w, "hidden");
        var kept = Obj(w, "kept");
        var body = w.Build(() => new GameObject("body").AddComponent<Marker>());
        int calls = 0;
        gone.DOMove(new Vector3(9f, 0f, 0f), 1f).OnComplete(() => calls++);
        hidden.DOScale(9f, 1f).OnComplete(() => calls++);
        kept.DOMove(new Vector3(9f, 0f, 0f), 0.5f).KeepWhenInactive().OnComplete(() => calls += 100);
        // SetTarget ties the wait to the component, so destroying that component alone, with its
        // object still alive, ends it.
        Tweens.DelayedCall(0.5f, () => calls++).SetTarget(body);
        Seconds(w, 0.1f);

        Objects.Destroy(gone.GameObject);
        hidden.GameObject.SetActive(false);
        kept.GameObject.SetActive(false);
        Objects.Destroy(body);
        Seconds(w, 1f);

        // The kept tween adds 100 and the others 1 each, so exactly 100 means that only the kept
        // one completed.
        Assert.Equal(100, calls);
        Assert.Equal(9f, kept.Position.X);
        Assert.Equal(0, Tweens.ActiveCount);
        Assert.Empty(w.Errors);
        // Reactivating the object must not revive its scale tween, which ended when the object was
        // hidden.
        hidden.GameObject.SetActive(true);
        Seconds(w, 1f);
        Assert.NotEqual(new Vector3(9f), hidden.LocalScale);
    }

    [Fact]
    public void Rigid_body_tweens_move_by_physics_moves_and_die_with_the_body()
    {
        using var w = new TestWorld();
        var rb = w.Build(() =>
        {
            var go = GameObject.Create("dash", new Vector3(1f, 1f, 0f));
            var body = go.AddComponent<Rigidbody2D>();
            body.bodyType = RigidbodyType2D.Kinematic;
            go.AddComponent<CircleCollider2D>().radius = 0.5f;
            return body;
        });
        int updates = 0;
        rb.DOMove(new Vector2(6f, 1f), 0.5f).OnUpdate(() => updates++);
        Seconds(w, 0.7f);
        Assert.Equal(6f, rb.position.X, 3);
        // Eleven frames run, but the tween lasts 0.5 / 0.0625 = 8 of them. OnUpdate therefore
        // comes once per frame; once per 0.02 s fixed step would give 25.
        Assert.Equal(8, updates);

        rb.DOMove(new Vector2(0f, 0f), 1f);
        Assert.Equal(1, rb.DOKill());
    }

    [Fact]
    public void Bad_input_gets_a_log_line_and_a_safe_outcome()
    {
        using var w = new TestWorld();
        var t = Obj(w);
        int done = 0;

        var nanTime = t.DOMove(new Vector3(2f, 0f, 0f), float.NaN).OnComplete(() => done++);
        var nanEnd = t.DOScale(float.NaN, 1f);
        // A null transform must yield an inactive handle and a warning, not an exception.
        var noTransform = ((Transform)null!).DOMove(Vector3.One, 1f);
        var badDelay = Tweens.DelayedCall(float.PositiveInfinity, () => done++);
        Tweens.Float(0f, 1f, 0.1f, _ => throw new InvalidOperationException("boom")).OnComplete(() => done += 10);
        Assert.True(nanTime.IsActive());
        Assert.False(nanEnd.IsActive());
        Assert.False(noTransform.IsActive());

        w.Step(1, Dt);
        Assert.Equal(new Vector3(2f, 0f, 0f), t.Position);
        Assert.Equal(Vector3.One, t.LocalScale);
        Assert.Equal(2, done); // the NaN-long move and the NaN-long wait end at once
        // One warning each for the NaN duration, the NaN end value, the null transform and the
        // infinite delay. The throwing setter counts as an error instead.
        Assert.Equal(4, w.Warnings.Count);

        Seconds(w, 0.25f);
        // The throwing tween would have finished by now and added 10, so a count still at 2 shows
        // that it ended without completing.
        Assert.Equal(2, done); // a tween whose setter throws is logged once and ended
        Assert.Single(w.Errors);
        Assert.False(badDelay.IsActive());
    }

    /// <summary>
    /// An empty component that serves as a tween target which can be destroyed apart from its
    /// object.
    /// </summary>
    private sealed class Marker : Component { }
}
