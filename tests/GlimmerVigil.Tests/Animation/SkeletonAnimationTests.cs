/*
 * Checks how a skeleton animation plays clips on its tracks and turns them into sprites and poses.
 * The tests share a pattern: build a figure from the small clip set of Mob inside a TestWorld,
 * request clips, advance time with w.Step in fixed steps, then read the track entry, the event log
 * or the renderer. Results change only as steps pass, so the step counts are chosen against the
 * clip lengths. Warnings collected by the world are counted too, because bad names and missing
 * data must be reported without raising errors. FrameView stands in for a renderer where frames go
 * to a view.
 */
using System.Numerics;
using GlimmerVigil.Host;
using GlimmerVigil.Host.Animation;

namespace GlimmerVigil.Tests.Animation;

public class SkeletonAnimationTests
{
    /// <summary>
    /// The expected values rest on a step of 1/16 s: eight steps at half speed bring a track to
    /// 0.25 s, and eight at full speed finish the 0.5 s attack. A different step would invalidate
    /// the step counts throughout.
    /// </summary>
    private const float Dt = Rig.Dt;
    /// <summary>
    /// Two distinct instances, compared by reference, so a test can tell from the shown sprite
    /// which skin supplied the clip.
    /// </summary>
    private static readonly Sprite Tile = Rig.Sprite("tile");
    private static readonly Sprite Blue = Rig.Sprite("blue");

    /// <summary>
    /// The lengths are binary fractions, so they fall on whole steps: attack and die take 8, blink
    /// 4, one idle pass 16. The "blue" skin holds only an idle, which leaves its other clips to
    /// come from the default skin.
    /// </summary>
    private static SkeletonData Mob() => new SkeletonDataBuilder("mob")
        .Add(SkeletonMotion.Idle("idle", Tile, period: 1f))
        .Add(SkeletonMotion.Attack("attack", Tile, duration: 0.5f))
        .Add(SkeletonMotion.Die("die", Tile, duration: 0.5f))
        .Add(SkeletonMotion.Hold("blink", Tile, 0.25f))
        .Add("blue", SkeletonMotion.Idle("idle", Blue, period: 1f))
        .Build();

    /// <summary>
    /// Data is assigned before author runs, so author may still replace it or set starting fields
    /// within the same build callback. With ownRenderer the SpriteRenderer is added ahead of the
    /// animation, which then draws on the figure itself. The position is off the origin so that a
    /// pose written to the figure by mistake would show.
    /// </summary>
    private static SkeletonAnimation Figure(TestWorld w, SkeletonData data, Action<SkeletonAnimation>? author = null, bool ownRenderer = false) => w.Build(() =>
    {
        var go = GameObject.Create("figure", new Vector3(3f, 4f, 0f));
        if (ownRenderer) go.AddComponent<SpriteRenderer>();
        var sk = go.AddComponent<SkeletonAnimation>();
        sk.skeletonDataAsset = data;
        author?.Invoke(sk);
        return sk;
    });

    /// <summary>
    /// Records only what happens after the call, so a clip already playing appears first through
    /// its "end". The list stays live and keeps filling while the test steps.
    /// </summary>
    private static List<string> Journal(SkeletonAnimation sk)
    {
        var log = new List<string>();
        sk.AnimationState.Start += e => log.Add("start " + e.AnimationName);
        sk.AnimationState.Complete += e => log.Add("complete " + e.AnimationName);
        sk.AnimationState.End += e => log.Add("end " + e.AnimationName);
        return log;
    }

    [Fact]
    public void Replay_switches_clips_on_the_same_entry_from_their_start_and_completes_each_once()
    {
        using var w = new TestWorld();
        var sk = Figure(w, Mob(), s => s.startingAnimation = "idle");
        w.Step(10, Dt);
        var idle = sk.AnimationState.GetCurrent(0)!;
        var log = Journal(sk);

        var attack = sk.Replay(0, "attack", false);
        Assert.Same(idle, attack);
        Assert.Equal("attack", sk.AnimationName);
        Assert.Equal(0f, attack.TrackTime);
        Assert.False(attack.IsComplete);
        // 30 steps are 1.875 s, far past the 0.5 s clip, so a repeated completion would show up in
        // the log.
        w.Step(30, Dt);
        Assert.True(attack.IsComplete);
        Assert.Same(idle, sk.Replay(0, "idle", true));
        Assert.Equal(new[] { "end idle", "start attack", "complete attack", "end attack", "start idle" }, log);

        sk.AnimationState.ClearTrack(1);
        var fresh = sk.Replay(1, "blink", false);   // nothing on the track yet: a new entry
        Assert.Same(fresh, sk.AnimationState.GetCurrent(1));
    }

    [Fact]
    public void A_one_shot_completes_once_and_a_queued_clip_follows_it()
    {
        using var w = new TestWorld();
        var sk = Figure(w, Mob(), s => s.startingAnimation = "idle");
        var log = Journal(sk);
        int entryCompletions = 0;

        var attack = sk.SetAnimation(0, "attack", false);
        attack.Complete += _ => entryCompletions++;
        sk.AddAnimation(0, "idle", true, 0f);
        // Seven steps reach 0.4375 s, just short of the attack's 0.5 s; the eighth lands on it.
        w.Step(7, Dt);
        Assert.False(attack.IsComplete);
        w.Step(1, Dt);
        Assert.True(attack.IsComplete);
        // 1.25 s is enough for the queued idle to finish its first 1 s pass but not a second,
        // hence a single "complete idle".
        w.Step(20, Dt);

        Assert.Equal(1, entryCompletions);
        Assert.Equal(new[] { "end idle", "start attack", "complete attack", "end attack", "start idle", "complete idle" }, log);
        Assert.Equal("idle", sk.AnimationName);
    }

    /// <summary>
    /// A zero delay waits for the end of the current pass, a positive one counts from the first
    /// clip's start, and a negative one is taken off its end. Blink at 0.3125 s is in its second
    /// pass, so idle starts at 0.5 s; attack with -0.25 starts it at 0.5 - 0.25 = 0.25 s. A
    /// one-shot that finished earlier gives way on the next step: 0.75 + 0.0625 = 0.8125 s.
    /// </summary>
    [Theory]
    // first clip (0.25 s blink or 0.5 s attack), looping, stepped before queueing, delay, expected start time of the queued clip
    [InlineData("blink", true, 0.125f, 0f, 0.25f)]
    [InlineData("blink", true, 0.3125f, 0f, 0.5f)]
    [InlineData("attack", false, 0.125f, 0f, 0.5f)]
    [InlineData("attack", false, 0.75f, 0f, 0.8125f)]
    [InlineData("blink", true, 0f, 0.625f, 0.625f)]
    [InlineData("attack", false, 0f, -0.25f, 0.25f)]
    public void A_queued_clip_starts_when_its_delay_says(string first, bool loop, float before, float delay, float expectedStart)
    {
        using var w = new TestWorld();
        var sk = Figure(w, Mob());
        var entry = sk.SetAnimation(0, first, loop);
        w.Step((int)(before / Dt), Dt);
        float startedAt = -1f;
        var queued = sk.AddAnimation(0, "idle", true, delay);
        // The start is read on the first clip's own track time, the clock the expected values use.
        queued.Start += _ => startedAt = entry.TrackTime;
        // The limit of 40 steps (2.5 s) makes a clip that never starts fail the assertion below
        // instead of looping forever.
        for (int i = 0; i < 40 && startedAt < 0f; i++) w.Step(1, Dt);
        Assert.Equal(expectedStart, startedAt, 4);
        Assert.Same(queued, sk.AnimationState.GetCurrent(0));
    }

    [Fact]
    public void A_looping_clip_completes_every_pass()
    {
        using var w = new TestWorld();
        var sk = Figure(w, Mob());
        int passes = 0;
        sk.SetAnimation(0, "blink", true).Complete += _ => passes++;
        // 16 steps are 1 s, which holds four passes of the 0.25 s blink.
        w.Step(16, Dt);
        Assert.Equal(4, passes);
    }

    [Fact]
    public void Time_scale_slows_and_stops_the_clip_and_a_paused_run_holds_only_game_time_figures()
    {
        using var w = new TestWorld();
        var slow = Figure(w, Mob(), s => s.timeScale = 0.5f);
        var stopped = Figure(w, Mob(), s => s.timeScale = 0f);
        var screen = Figure(w, Mob(), s => s.unscaledTime = true);
        var game = Figure(w, Mob());
        var slowEntry = slow.SetAnimation(0, "attack", false);
        var stoppedEntry = stopped.SetAnimation(0, "attack", false);
        w.Step(8, Dt);
        Assert.False(slowEntry.IsComplete);
        // 8 steps × 1/16 s × 0.5 = 0.25 s, half of the attack; the next eight steps finish it.
        Assert.Equal(0.25f, slowEntry.TrackTime, 4);
        w.Step(8, Dt);
        Assert.True(slowEntry.IsComplete);
        Assert.Equal(0f, stoppedEntry.TrackTime);

        var screenEntry = screen.SetAnimation(0, "attack", false);
        var gameEntry = game.SetAnimation(0, "attack", false);
        // Stopping game time separates the two clocks: the figure with unscaledTime plays its
        // attack to the end while the other stays at 0.
        w.Host.Time.timeScale = 0f;
        w.Step(8, Dt);
        Assert.True(screenEntry.IsComplete);
        Assert.Equal(0f, gameEntry.TrackTime);
    }

    [Fact]
    public void Skins_switch_at_run_time_and_fall_back_to_the_default_skin()
    {
        using var w = new TestWorld();
        var sk = Figure(w, Mob(), s => s.startingAnimation = "idle");
        w.Step(1, Dt);
        Assert.Same(Tile, sk.Renderer!.sprite);

        sk.Skeleton.SetSkin("blue");
        w.Step(1, Dt);
        Assert.Same(Blue, sk.Renderer.sprite);
        Assert.Equal("idle", sk.AnimationName);

        sk.SetAnimation(0, "attack", false); // the blue skin has none: the default skin's
        w.Step(1, Dt);
        Assert.Same(Tile, sk.Renderer.sprite);

        // An unknown skin leaves the current one in place, and asking twice still gives one
        // warning.
        sk.Skeleton.SetSkin("gold");
        sk.Skeleton.SetSkin("gold");
        Assert.Equal("blue", sk.Skeleton.SkinName);
        Assert.Single(w.Warnings);

        // A figure dressed at creation, as the skin shop's preview is.
        var preview = Figure(w, Mob(), s => { s.initialSkinName = "blue"; s.startingAnimation = "idle"; });
        w.Step(1, Dt);
        Assert.Same(Blue, preview.Renderer!.sprite);
        preview.skeletonDataAsset = new SkeletonDataBuilder("other").Add(SkeletonMotion.Hold("idle", Tile)).Build();
        // The new data has no "blue" skin, so a forced initialization falls back to the default
        // one, and the sprite is updated without a further step.
        preview.Initialize(true);
        Assert.Equal(SkeletonData.DefaultSkin, preview.Skeleton.SkinName);
        Assert.Same(Tile, preview.Renderer.sprite);
    }

    [Fact]
    public void Poses_move_the_visual_child_never_the_figure_and_mirror_with_the_facing()
    {
        using var w = new TestWorld();
        var sk = Figure(w, Mob());
        var figure = sk.Transform;
        var visual = sk.Visual!;
        Assert.NotSame(figure, visual);
        Assert.Same(figure, visual.Parent);

        sk.SetAnimation(0, "idle", true);
        var heights = new List<float>();
        // 16 steps cover one full idle pass, so the samples include both the top of the bob, 0.04,
        // and its rest height, 0.
        for (int i = 0; i < 16; i++) { w.Step(1, Dt); heights.Add(visual.LocalPosition.Y); }
        Assert.Equal(0.04f, heights.Max(), 3);
        Assert.Equal(0f, heights.Min(), 3);

        sk.SetAnimation(0, "attack", false);
        w.Step(6, Dt); // into the lunge
        var right = visual.LocalPosition.X;
        Assert.True(right > 0.05f, $"lunge forward {right}");
        Assert.True(visual.LocalScale.X > 0f);
        sk.Skeleton.FlipX = true;
        // Restarting the attack puts the mirrored sample at the same moment, 0.375 s in, so the
        // two offsets must differ only in sign.
        sk.SetAnimation(0, "attack", false);
        w.Step(6, Dt);
        Assert.Equal(-right, visual.LocalPosition.X, 4);
        Assert.True(visual.LocalScale.X < 0f);

        sk.SetAnimation(0, "die", false);
        // 0.75 s runs past the 0.5 s death, so the final pose is the one checked.
        w.Step(12, Dt);
        Assert.Equal(0f, sk.Renderer!.Alpha);
        Assert.Equal(90f, visual.LocalRotation, 3); // toppled, mirrored
        Assert.Equal(new Vector3(3f, 4f, 0f), figure.Position);
    }

    [Fact]
    public void A_renderer_on_the_figure_itself_only_shows_sprite_facing_and_alpha()
    {
        using var w = new TestWorld();
        // Here the visual is the figure's own transform, so offset and scale are not applied and
        // mirroring goes through flipX; otherwise the lunge would drag the figure along.
        var sk = Figure(w, Mob(), s => s.startingAnimation = "attack", ownRenderer: true);
        Assert.Same(sk.Transform, sk.Visual);
        sk.Skeleton.ScaleX = -1f;
        w.Step(6, Dt);
        Assert.True(sk.Renderer!.flipX);
        Assert.Equal(new Vector3(3f, 4f, 0f), sk.Transform.Position);
        Assert.Equal(Vector3.One, sk.Transform.LocalScale);
    }

    [Fact]
    public void A_view_on_the_object_receives_the_frames_instead_of_a_renderer()
    {
        using var w = new TestWorld();
        var view = w.Build(() =>
        {
            var go = new GameObject("ui figure");
            var v = go.AddComponent<FrameView>();
            var sk = go.AddComponent<SkeletonAnimation>();
            sk.skeletonDataAsset = Mob();
            sk.startingAnimation = "idle";
            sk.unscaledTime = true;
            return v;
        });
        // Game time is stopped, so the frames reach the view only because the animation runs on
        // unscaled time.
        w.Host.Time.timeScale = 0f;
        w.Step(4, Dt);
        Assert.Null(view.GetComponent<SkeletonAnimation>()!.Renderer);
        Assert.Same(Tile, view.Sprite);
        Assert.True(view.Frames >= 4);
        Assert.True(view.Pose.Offset.Y > 0f);
    }

    [Fact]
    public void Unknown_names_and_missing_data_are_logged_once_and_never_hang_a_caller()
    {
        using var w = new TestWorld();
        var sk = Figure(w, Mob());
        int done = 0;
        // An unknown clip still yields an entry, and that entry completes on the next step, so
        // code waiting for Complete is released.
        for (int i = 0; i < 3; i++) sk.SetAnimation(0, "dance", false).Complete += _ => done++;
        w.Step(1, Dt);
        Assert.Equal(1, done); // the last "dance" (the earlier ones were replaced before they played)
        // A track number out of range is redirected to track 0 with a warning, the second one
        // after "dance".
        var badTrack = sk.SetAnimation(42, "idle", true);
        Assert.Equal(0, badTrack.TrackIndex);
        Assert.Equal(2, w.Warnings.Count);

        // Without data the three calls below must still return normally; together with the
        // creation they add just two warnings.
        var empty = Figure(w, null!);
        empty.SetAnimation(0, "idle", true);
        empty.AnimationName = "run";
        empty.Skeleton.SetSkin("blue");
        w.Step(2, Dt);
        Assert.Equal(4, w.Warnings.Count);
        Assert.Empty(w.Errors);

        // A clip whose sprite went missing keeps whatever the renderer shows.
        var noSprite = new SkeletonDataBuilder("ghost").Add(SkeletonMotion.Idle("idle", (Sprite?)null)).Build();
        var ghost = Figure(w, noSprite, s => s.startingAnimation = "idle");
        ghost.Renderer!.sprite = Tile;
        w.Step(4, Dt);
        Assert.Same(Tile, ghost.Renderer.sprite);
        Assert.Equal(5, w.Warnings.Count);
    }

    private sealed class FrameView : Component, ISkeletonView
    {
        public Sprite? Sprite;
        public SkeletonPose Pose;
        public int Frames;
        public void ShowSkeletonFrame(Sprite? sprite, in SkeletonPose pose, Vector2 facing)
        {
            // A null sprite keeps the last one shown, while the pose and the count are still
            // updated.
            Sprite = sprite ?? Sprite;
            Pose = pose;
            Frames++;
        }
    }
}
