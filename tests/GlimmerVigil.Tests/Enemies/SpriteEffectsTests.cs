/*
 * Checks how sprites are animated and when they are drawn, from single effects to creeps and
 * skeleton figures. The animation tests step a TestWorld in exact fractions of a second and
 * compare the sprite shown, while the culling tests move an object or the camera box and let
 * physics report the contact. CullingRig builds the scene for the plain culling tests; the creep
 * test uses a CreepWorld instead. Results show up after a step, so a change is followed by one or
 * more steps before it is checked.
 */
using System.Numerics;
using GlimmerVigil.Enemies;
using GlimmerVigil.Host;
using GlimmerVigil.Host.Animation;
using GlimmerVigil.Tests.Animation;
using GlimmerVigil.World;

namespace GlimmerVigil.Tests.Enemies;

public sealed class SpriteEffectsTests
{
    // Frames of 1/16 s add up exactly.
    private const float Dt = 0.0625f;
    /// <summary>
    /// Told apart by name in the tests, so the order of the letters shows which frame is on screen.
    /// </summary>
    private static readonly Sprite A = Rig.Sprite("a"), B = Rig.Sprite("b"), C = Rig.Sprite("c");

    private static AnimationData Frames(bool loop, int frameStep = 0) => new() { sprites = new Sprite?[] { A, B, C }, isLoop = loop, frameStep = frameStep };

    /// <summary>
    /// Builds an effect that changes its sprite every 0.25 s, which is four steps of Dt. The
    /// renderer and the frames are set inside the build, before the world takes a step.
    /// </summary>
    private static AnimationEffect Effect(TestWorld w, bool loop) => w.Build(() =>
    {
        var go = new GameObject("fx");
        var r = go.AddComponent<SpriteRenderer>();
        var fx = go.AddComponent<AnimationEffect>();
        fx.spriteRenderer = r;
        fx.animationData = Frames(loop);
        fx.timeStep = 0.25f;
        return fx;
    });

    /// <summary>
    /// The sprite is noted before each step, so shown[q * 4] is the one at the start of quarter
    /// second q. Three frames last 0.75 s: the loop is back at "a" in the fourth quarter, while the
    /// single run holds "c" and reports its end once.
    /// </summary>
    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void An_effect_shows_a_frame_per_step_and_ends_once_or_starts_over(bool loop)
    {
        using var w = new TestWorld();
        var fx = Effect(w, loop);
        int ended = 0;
        fx.OnEndAnimation += () => ended++;
        var shown = new List<string>();
        for (int i = 0; i < 20; i++) // 1.25 s of frames of 1/16 s
        {
            shown.Add(fx.spriteRenderer!.sprite!.Name);
            w.Step(1, Dt);
        }
        var perQuarter = Enumerable.Range(0, 5).Select(q => shown[q * 4]).ToArray();
        if (loop)
        {
            Assert.Equal(new[] { "a", "b", "c", "a", "b" }, perQuarter);
            Assert.Equal(0, ended);
        }
        else
        {
            Assert.Equal(new[] { "a", "b", "c", "c", "c" }, perQuarter);
            Assert.Equal(1, ended);
        }

        // Switched off and on again, it plays from its first frame; a paused run holds it.
        fx.GameObject.SetActive(false);
        fx.GameObject.SetActive(true);
        Assert.Equal("a", fx.spriteRenderer!.sprite!.Name);
        // Ten steps are 0.625 s, enough for two changes of sprite if the effect ignored the time
        // scale.
        w.Host.Time.timeScale = 0f;
        w.Step(10, Dt);
        Assert.Equal("a", fx.spriteRenderer.sprite!.Name);
        w.Host.Time.timeScale = 1f;
        w.Step(4, Dt);
        Assert.Equal("b", fx.spriteRenderer.sprite!.Name);
    }

    /// <summary>
    /// With no frames the end is reported inside PlayAnimation, before any step, even though the
    /// data asks for a loop. The second part checks that the scale of a frame multiplies the
    /// object's own scale.
    /// </summary>
    [Fact]
    public void An_effect_without_frames_ends_at_once_and_frame_scales_apply_around_its_own()
    {
        using var w = new TestWorld();
        var fx = Effect(w, loop: false);
        int ended = 0;
        fx.OnEndAnimation += () => ended++;
        fx.animationData = new AnimationData { sprites = Array.Empty<Sprite?>(), isLoop = true };
        fx.PlayAnimation();
        Assert.Equal(1, ended);

        fx.spriteRenderer!.Transform.LocalScale = new Vector3(2f, 2f, 1f);
        var scaled = w.Build(() =>
        {
            var go = new GameObject("scaled");
            go.Transform.LocalScale = new Vector3(2f, 2f, 1f);
            var r = go.AddComponent<SpriteRenderer>();
            var e = go.AddComponent<AnimationEffect>();
            e.spriteRenderer = r;
            e.timeStep = 0.25f;
            e.animationData = new AnimationData { sprites = new Sprite?[] { A, B }, frameScales = new[] { new Vector2(0.5f), new Vector2(1f) }, frameAlphas = new[] { 1f, 0.25f } };
            return e;
        });
        // The object's own scale of 2 times 0.5 gives 1, and a quarter second later 2 times 1
        // gives 2. Had the second factor been applied to the already scaled value, the result
        // would have stayed at 1.
        Assert.Equal(new Vector3(1f, 1f, 1f), scaled.Transform.LocalScale);
        w.Step(4, Dt);
        Assert.Equal(new Vector3(2f, 2f, 1f), scaled.Transform.LocalScale);
        Assert.Equal(0.25f, scaled.spriteRenderer!.Alpha);
    }

    /// <summary>
    /// Here frameStep sets the pace: a step of 1 lasts a second, which is 16 steps of Dt. The
    /// running loop ends the check on "b", so the "c" seen right after StartDieAnimation must come
    /// from the death frames. Three more seconds show that "b" is held and the tween is over.
    /// </summary>
    [Fact]
    public void The_single_object_animator_runs_in_whole_seconds_and_its_death_stops_on_the_last_frame()
    {
        using var w = new TestWorld();
        var control = w.Build(() =>
        {
            var go = new GameObject("minion");
            var c = go.AddComponent<AnimationControl>();
            c.spriteRenderer = go.AddComponent<SpriteRenderer>();
            c.runAnimation = Frames(loop: true, frameStep: 1);
            c.dieAnimation = new AnimationData { sprites = new Sprite?[] { C, B }, frameStep = 1 };
            return c;
        });
        w.Step(1, Dt);
        var r = control.spriteRenderer!;
        Assert.Equal("a", r.sprite!.Name);
        var seen = new List<string>();
        for (int i = 0; i < 4; i++)
        {
            w.Step(16, Dt);
            seen.Add(r.sprite!.Name);
        }
        Assert.Equal(new[] { "b", "c", "a", "b" }, seen);

        control.StartDieAnimation();
        Assert.Equal("c", r.sprite!.Name);
        w.Step(16, Dt);
        Assert.Equal("b", r.sprite!.Name);
        w.Step(48, Dt);
        Assert.Equal("b", r.sprite!.Name);
        Assert.False(control.tween.IsActive());
    }

    /// <summary>
    /// A pass lasts 0.5 s and the event sits halfway, at 0.25 s and 0.75 s; 13 steps make 0.8125 s,
    /// so it has fired twice and the third is still to come. Calling TriggerAnimation directly must
    /// reach the listeners as well.
    /// </summary>
    [Fact]
    public void Numbered_animation_events_reach_the_listeners()
    {
        using var w = new TestWorld();
        var b = new AnimatorControllerBuilder("cast");
        b.AddState("Cast", 0.5f, loop: true).Event(0.5f, "TriggerAnimation", 3);
        var a = Rig.Animator(w, b.Build(), go => go.AddComponent<AnimationEventTrigger>());
        var trigger = a.GetComponent<AnimationEventTrigger>()!;
        var ids = new List<int>();
        trigger.OnAnimationTrigger += ids.Add;
        w.Step(13, Dt); // past the middle of two passes
        Assert.Equal(new[] { 3, 3 }, ids);
        trigger.TriggerAnimation(9);
        Assert.Equal(9, ids[^1]);
    }

    /// <summary>
    /// Sets up a camera box reaching 5 units to either side and 8 up and down, and an object 30
    /// units away, well outside it. The renderer sits on a child while the culling component shares
    /// the object with the collider. Gravity is off, so the object moves only when a test moves it.
    /// </summary>
    private static (GameObject box, T culling, SpriteRenderer renderer) CullingRig<T>(TestWorld w, int objectLayer = LayerSetup.Enemy) where T : RenderOcclusionCulling, new()
    {
        LayerSetup.Apply();
        return w.Build(() =>
        {
            var box = new GameObject("CameraBox") { Layer = LayerSetup.CameraBox };
            box.AddComponent<Rigidbody2D>().bodyType = RigidbodyType2D.Kinematic;
            var col = box.AddComponent<BoxCollider2D>();
            col.isTrigger = true;
            col.size = new Vector2(10f, 16f);

            var thing = new GameObject("Thing") { Layer = objectLayer };
            thing.Transform.Position = new Vector3(30f, 0f, 0f);
            thing.AddComponent<Rigidbody2D>().gravityScale = 0f;
            thing.AddComponent<CircleCollider2D>().radius = 0.4f;
            var visual = new GameObject("Sprite");
            visual.Transform.SetParent(thing.Transform, false);
            var r = visual.AddComponent<SpriteRenderer>();
            var c = thing.AddComponent<T>();
            c.renderer = r;
            return (box, c, r);
        });
    }

    /// <summary>
    /// The renderer must be hidden from the start, before any physics step, and stay so without
    /// contact. After each move two steps of 0.02 s give physics time to begin or end the contact.
    /// </summary>
    [Fact]
    public void Culling_draws_the_renderer_only_while_it_touches_the_camera_box()
    {
        using var w = new TestWorld();
        var (box, culling, r) = CullingRig<RenderOcclusionCulling>(w);
        Assert.True(r.forceRenderingOff);
        w.Step(2, 0.02f);
        Assert.True(r.forceRenderingOff);

        culling.Transform.Position = new Vector3(4f, 7f, 0f); // inside a corner
        w.Step(2, 0.02f);
        Assert.False(r.forceRenderingOff);

        // The box follows the camera away: the thing is left outside.
        box.Transform.Position = new Vector3(0f, 20f, 0f);
        // Around y = 20 the box covers 12 to 28 and leaves the object at y = 7 outside; around y =
        // 5 it covers -3 to 13 and takes it in again. The contact must follow the box as well as
        // the object.
        w.Step(2, 0.02f);
        Assert.True(r.forceRenderingOff);
        box.Transform.Position = new Vector3(0f, 5f, 0f);
        w.Step(2, 0.02f);
        Assert.False(r.forceRenderingOff);

        // Coming back from a pool it starts hidden and shows again once the contact begins anew.
        culling.GameObject.SetActive(false);
        culling.GameObject.SetActive(true);
        Assert.True(r.forceRenderingOff);
        w.Step(2, 0.02f);
        Assert.False(r.forceRenderingOff);
    }

    /// <summary>
    /// The object stands in the middle of the box, but the mask names the enemy layer and not the
    /// box's own, so the contact must not show it.
    /// </summary>
    [Fact]
    public void Culling_ignores_colliders_outside_its_camera_box_layers()
    {
        using var w = new TestWorld();
        var (box, culling, r) = CullingRig<RenderOcclusionCulling>(w);
        culling.cameraBoxLayer = LayerSetup.EnemyMask;
        culling.Transform.Position = Vector3.Zero;
        w.Step(2, 0.02f);
        Assert.True(r.forceRenderingOff);
    }

    [Fact]
    public void A_creep_is_drawn_only_while_in_view_living_or_dying()
    {
        using var cw = new CreepWorld();
        cw.CameraBox.size = new Vector2(10f, 16f);
        var box = cw.CameraBox.GameObject;
        var inView = cw.Spawn(EnemyType.SCR002, new Vector3(3f, 3f, 0f));
        var outside = cw.Spawn(EnemyType.SCR002, new Vector3(30f, 0f, 0f));
        var cullIn = inView.GetComponent<EnemyRenderOcclusionCulling>()!;
        var cullOut = outside.GetComponent<EnemyRenderOcclusionCulling>()!;
        Assert.Same(inView, cullIn.enemy);
        cw.Step(2);
        Assert.True(cullIn.IsInView);
        Assert.False(inView.sprite!.forceRenderingOff);
        Assert.False(cullOut.IsInView);
        Assert.True(outside.sprite!.forceRenderingOff);

        outside.Transform.Position = new Vector3(4.8f, 0f, 0f); // its edge reaches in
        cw.Step(2);
        Assert.False(outside.sprite.forceRenderingOff);

        // A dying creep that leaves the view is hidden too.
        inView.DealDamage(100000);
        // The box now covers y from 32 to 48, far from the creep at about y = 3, so the hiding
        // must still work after its death.
        box.Transform.Position = new Vector3(0f, 40f, 0f);
        cw.Step(2);
        Assert.True(inView.sprite.forceRenderingOff);
    }

    /// <summary>
    /// The orthographic size is half the height of the view, so 5 gives a height of 10, and a
    /// margin of 1 on both sides makes 12. The width is the same height times the aspect, plus 2.
    /// </summary>
    [Fact]
    public void The_camera_box_never_falls_inside_the_view_while_a_zoom_closes_in()
    {
        using var w = new TestWorld();
        var (cam, box) = w.Build(() =>
        {
            var c = new GameObject("cam").AddComponent<Camera>();
            c.orthographicSize = 5f;
            var go = new GameObject("CameraBox");
            var b = go.AddComponent<CameraBox>();
            b.camera = c;
            b.cameraBox = go.AddComponent<BoxCollider2D>();
            b.margin = 1f;
            return (c, b);
        });
        float aspect = Screen.width / (float)Screen.height;
        box.UpdateBoxSizeAuto();
        Assert.Equal(new Vector2(10f * aspect + 2f, 12f), box.cameraBox!.size);

        // The zoom tells the box its end size at once; the camera gets there later.
        box.UpdateBoxSize(6f * aspect, 6f);
        // The requested height of 6 would make the box 8 high, smaller than the 10 still in view,
        // so the old size must stay until the camera has closed in to 3.
        w.Step(1, Dt);
        Assert.Equal(new Vector2(10f * aspect + 2f, 12f), box.cameraBox.size);
        cam.orthographicSize = 3f;
        w.Step(1, Dt);
        Assert.Equal(new Vector2(6f * aspect + 2f, 8f), box.cameraBox.size);
    }

    /// <summary>
    /// Visibility comes from the render queue, not from physics, so the scene needs a camera and an
    /// atlas holding the sprite before the figure can count as seen.
    /// </summary>
    [Fact]
    public void A_skeleton_figure_animates_only_while_its_renderer_is_seen()
    {
        using var w = new TestWorld();
        var atlas = new SpriteAtlas();
        atlas.AddBuiltins();
        atlas.Pack();
        w.Host.Render.Atlas = atlas;
        var white = atlas.Get("builtin/white")!;
        var data = new SkeletonDataBuilder("mob").Add(SkeletonMotion.Idle("idle", white, period: 1f)).Build();
        var (cull, figure) = w.Build(() =>
        {
            new GameObject("cam").AddComponent<Camera>().orthographicSize = 5f;
            var go = new GameObject("figure");
            var r = go.AddComponent<SpriteRenderer>();
            r.sprite = white;
            var sk = go.AddComponent<SkeletonAnimation>();
            sk.skeletonDataAsset = data;
            var c = go.AddComponent<SkeletonCulling>();
            c._animation = sk;
            c._renderer = r;
            return (c, sk);
        });
        // Not drawn yet when it starts: it stands still.
        w.Step(1, Dt);
        Assert.False(figure.Enabled);
        // Builds the draw queue first and steps afterwards, because the step has to find the
        // visibility this queue has just produced. In the other order the figure would react one
        // frame late and the checks after each call would fail.
        void Frame()
        {
            w.Host.Render.BuildQueue(Camera.main, 540, 960);
            w.Step(1, Dt);
        }
        Frame();
        Assert.True(figure.Enabled);
        Assert.True(cull.isVisible);
        cull.Transform.Position = new Vector3(100f, 0f, 0f);
        Frame();
        Assert.False(figure.Enabled);
        Assert.False(cull.isVisible);
        cull.Transform.Position = Vector3.Zero;
        Frame();
        Assert.True(figure.Enabled);
    }
}
