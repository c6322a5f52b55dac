using System.Numerics;
using GlimmerVigil.Host;
using GlimmerVigil.Tests.Run;
using GlimmerVigil.World;

namespace GlimmerVigil.Tests.World;

public sealed class CameraTests
{
    private static (CameraAutoScale scale, FollowCamera follow, CameraBox box, List<(float w, float h)> told) Rig(RunFixture run, float mapSize, float refW = 9f, float refH = 16f, bool whole = false)
    {
        var data = RunFixture.OneMap();
        data.maps[0].cameraOrthoGraphicSize = mapSize;
        var told = new List<(float, float)>();
        var (scale, follow, box) = run.W.Build(() =>
        {
            var camGo = new GameObject("Main Camera") { Tag = "MainCamera" };
            var cam = camGo.AddComponent<Camera>();
            var boxGo = new GameObject("box") { Layer = LayerSetup.CameraBox };
            boxGo.Transform.SetParent(camGo.Transform, false);
            var box = boxGo.AddComponent<CameraBox>();
            box.camera = cam;
            box.cameraBox = boxGo.AddComponent<BoxCollider2D>();
            var rig = new GameObject("rig");
            var follow = rig.AddComponent<FollowCamera>();
            follow.camera = cam;
            var scale = rig.AddComponent<CameraAutoScale>();
            scale.virtualCamera = follow;
            scale.mapData = data;
            scale.defaultScreenWidth = refW;
            scale.defaultScreenHeight = refH;
            scale.wholePixelScaling = whole;
            scale.OnUpdateCameraSize += (w, h) => told.Add((w, h));
            scale.OnUpdateCameraSize += box.UpdateBoxSize;
            return (scale, follow, box);
        });
        run.W.Step();
        return (scale, follow, box, told);
    }

    [Theory]
    [InlineData(900, 1950, 10f, 0.8205f, 12.1875f, 11.25f, 24.375f)]
    [InlineData(900, 1600, 10f, 1f, 10f, 11.25f, 20f)]
    [InlineData(1600, 900, 8f, 3.16049f, 8f, 28.4444f, 16f)]
    public void A_narrower_screen_keeps_the_reference_width_and_a_wider_one_the_reference_height(
        int width, int height, float mapSize, float rate, float size, float seenW, float seenH)
    {
        using var run = new RunFixture(screenWidth: width, screenHeight: height);
        var (scale, follow, box, told) = Rig(run, mapSize);
        Assert.Equal(rate, scale.cameraRate, 3);
        Assert.Equal(size, follow.orthographicSize, 3);
        Assert.Equal(size, follow.camera!.orthographicSize, 3);
        var (w, h) = told[0];
        Assert.Equal(seenW, w, 3);
        Assert.Equal(seenH, h, 3);
        Assert.Equal(seenW, box.cameraBox!.size.X, 3);
        Assert.Equal(seenH, box.cameraBox.size.Y, 3);
    }

    [Theory]
    [InlineData(540, 960)]
    [InlineData(1280, 720)]
    [InlineData(1920, 1080)]
    [InlineData(400, 900)]
    [InlineData(2560, 1440)]
    [InlineData(1440, 2560)]
    public void The_visible_world_always_holds_the_authored_nine_by_sixteen_area(int width, int height)
    {
        foreach (bool whole in new[] { false, true })
        {
            using var run = new RunFixture(screenWidth: width, screenHeight: height);
            var (scale, follow, _, told) = Rig(run, 10f, whole: whole);
            var view = follow.camera!.ViewSize;
            // The authored area of a size-10 map: 20 high and 20 x 9 / 16 wide.
            Assert.True(view.X >= 11.25f - 1e-3f && view.Y >= 20f - 1e-3f, $"{width}x{height} whole={whole}: {view}");
            Assert.Equal(told[^1], (view.X, view.Y));
            float perArtPixel = height / view.Y / 32f;
            if (!whole)
            {
                // Exactly the authored area along one side: never more field than the shape asks for.
                Assert.True(MathF.Abs(view.X - 11.25f) < 1e-3f || MathF.Abs(view.Y - 20f) < 1e-3f, $"{width}x{height}: {view}");
            }
            else if (perArtPixel >= 2f - 1e-3f)
                Assert.Equal(MathF.Round(perArtPixel), perArtPixel, 3);
        }
    }

    [Fact]
    public void Whole_pixel_scaling_shows_a_little_more_field_only_where_two_or_more_screen_pixels_fit_an_art_pixel()
    {
        // 1440 high shows 20 units at 2.25 screen pixels per art pixel: 2 whole pixels show 22.5 units.
        Assert.Equal(22.5f / 20f, CameraAutoScale.FitFactor(2560f / 1440f / (9f / 16f), 10f, 1440, 32f), 4);
        // 1080 high (1.69 per art pixel) cannot: the view stays the authored one.
        Assert.Equal(1f, CameraAutoScale.FitFactor(1920f / 1080f / (9f / 16f), 10f, 1080, 32f));
        // A narrow window still keeps the authored width first.
        Assert.Equal(1f / 0.5f, CameraAutoScale.FitFactor(0.5f, 10f, 900, 0f), 4);
    }

    /// <summary>
    /// A reference width of 0 gives no usable aspect, so neither the first fit nor a later size
    /// change announces anything, and the size stays at 8 instead of taking the map's 10 or the
    /// requested 12.
    /// </summary>
    [Fact]
    public void Without_a_reference_shape_the_camera_is_left_alone()
    {
        using var run = new RunFixture();
        var (scale, follow, _, told) = Rig(run, 10f, refW: 0f);
        Assert.Empty(told);
        scale.OnChangeCameraSizeHandle(12f);
        Assert.Empty(told);
        Assert.Equal(8f, follow.orthographicSize);
    }

    [Fact]
    public void A_zooming_wave_moves_the_size_linearly_over_four_seconds_and_stops_short_of_the_last_step()
    {
        using var run = new RunFixture(screenWidth: 900, screenHeight: 1600);
        var (scale, follow, _, told) = Rig(run, 10f);
        scale.OnChangeCameraSizeHandle(12f);
        // The final view is announced at once, 24 high and 13.5 wide, while the camera itself
        // still stands at 10. Listeners therefore learn the target before the zoom gets there.
        Assert.Equal((24f * 900f / 1600f, 24f), told[^1]);
        Assert.Equal(10f, follow.orthographicSize);

        // Halfway through the four seconds the size is halfway from 10 to 12. After 4.5 seconds
        // the zoom has ended just under 12, hence the strict comparison below.
        run.W.StepSeconds(2f);
        Assert.Equal(11f, follow.orthographicSize, 1);
        run.W.StepSeconds(2.5f);
        Assert.False(scale.IsZooming);
        Assert.InRange(follow.orthographicSize, 11.95f, 12f);
        Assert.True(follow.orthographicSize < 12f);
    }

    [Fact]
    public void A_resized_window_is_fitted_again()
    {
        using var run = new RunFixture(screenWidth: 900, screenHeight: 1600);
        var (_, follow, _, _) = Rig(run, 10f);
        // Only the height changes here, and one step is enough for the new aspect to be noticed:
        // 10 / 0.8205 = 12.1875.
        run.W.Host.Input.ScreenHeight = 1950;
        run.W.Step();
        Assert.Equal(12.1875f, follow.orthographicSize, 3);
    }

    [Fact]
    public void The_box_fits_the_camera_by_itself()
    {
        using var run = new RunFixture(screenWidth: 540, screenHeight: 960);
        var (_, follow, box, _) = Rig(run, 10f);
        // The size is set directly, with no announcement from the scaler, so the box has to read
        // the camera itself: 12 high and 6.75 wide.
        follow.orthographicSize = 6f;
        box.UpdateBoxSizeAuto();
        Assert.Equal(12f, box.sizeY, 4);
        Assert.Equal(12f * 540f / 960f, box.sizeX, 4);
    }

    [Fact]
    public void A_shake_runs_for_its_time_then_the_camera_sits_still()
    {
        using var run = new RunFixture();
        var (shake, noise) = run.W.Build(() =>
        {
            var rig = new GameObject("rig");
            rig.AddComponent<FollowCamera>();
            var noise = rig.AddComponent<CameraNoise>();
            var shake = rig.AddComponent<CameraShake>();
            shake.followCamera = rig.GetComponent<FollowCamera>();
            return (shake, noise);
        });
        run.W.Step();
        Assert.Same(shake, CameraShake.Instance);
        // Amplitude 2 for half a second; the frequency of 100 is not passed in but set by the
        // shake. The checks at 0.45 and 0.55 seconds sit on either side of the end.
        CameraShake.Instance!.ShakeCamera(2f, 0.5f);
        Assert.Equal(2f, noise.amplitudeGain);
        Assert.Equal(100f, noise.frequencyGain);
        run.W.StepSeconds(0.45f);
        Assert.Equal(2f, noise.amplitudeGain);
        run.W.StepSeconds(0.1f);
        Assert.Equal(0f, noise.amplitudeGain);
        Assert.Equal(0f, noise.frequencyGain);
    }

    [Fact]
    public void Lower_objects_draw_in_front()
    {
        using var run = new RunFixture();
        var sort = run.W.Build(() => new GameObject("thing").AddComponent<UpdateLayerSort>());
        sort.Transform.Position = new Vector3(3f, -250f, 0f);
        run.W.Step();
        // Depth is y divided by 1000, so -250 gives -0.25 and a lower object gets a smaller z.
        // With useSprite on, y = 500 leaves z at 0 rather than 0.5.
        Assert.Equal(-0.25f, sort.Transform.Position.Z, 5);
        sort.useSprite = true;
        sort.Transform.Position = new Vector3(3f, 500f, 0f);
        run.W.Step();
        Assert.Equal(0f, sort.Transform.Position.Z);
    }

    [Fact]
    public void The_background_covers_the_view()
    {
        using var run = new RunFixture(screenWidth: 540, screenHeight: 960);
        var renderer = run.W.Build(() =>
        {
            var cam = new GameObject("Main Camera").AddComponent<Camera>();
            cam.orthographicSize = 10f;
            var bg = new GameObject("bg");
            var r = bg.AddComponent<SpriteRenderer>();
            r.drawMode = SpriteDrawMode.Tiled;
            bg.AddComponent<FillScreenBackground>().backgroundSprite = r;
            return r;
        });
        run.W.Step();
        Assert.Equal(20f * 540f / 960f, renderer.size.X, 3);
        Assert.Equal(20f, renderer.size.Y, 3);
    }

    /// <summary>
    /// C# uses only the low five bits of a shift count, so layer 39 tests the same bit as layer 7.
    /// Layer 31 is the sign bit: masked with -1 it gives a negative number, which does not count as
    /// inside.
    /// </summary>
    [Theory]
    [InlineData(7, 1 << 7, true)]
    [InlineData(7, 1 << 8, false)]
    [InlineData(39, 1 << 7, true)]
    [InlineData(31, -1, false)]
    [InlineData(0, 1, true)]
    public void Layer_membership_is_a_positive_bit_of_the_mask(int layer, int mask, bool inside) =>
        Assert.Equal(inside, LayerUtility.CheckIsInLayer(layer, mask));
}
