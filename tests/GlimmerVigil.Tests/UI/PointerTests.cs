/*
 * Drives the UI with a simulated pointer and checks what it reaches: raycast order, clicks,
 * letterbox mapping, sliders, toggles, drop-downs, scroll views and the joystick. A test lays out
 * widgets on a UiRig, runs a frame so that layout and input see them, then sends presses, drags
 * and releases and reads widget state or a log filled by listeners. Pointer positions are given in
 * reference units of a 1080 x 1920 canvas, which the rig turns into window pixels. A Press needs
 * its Release before the next step, or the pointer stays held.
 */
using System.Numerics;
using GlimmerVigil.Host.UI;

namespace GlimmerVigil.Tests.UI;

public class PointerTests
{
    [Fact]
    public void The_top_most_raycast_target_wins_and_groups_inactive_objects_and_order_are_respected()
    {
        using var rig = new UiRig();
        rig.Box("back", 0, 0, 1080, 1920);
        rig.ButtonAt("left", 100, 100);
        var overlap = rig.ButtonAt("overlap", 150, 120);
        // A higher canvas: its button is on top; its ghost panel lets the pointer through.
        var upper = Ui.Canvas("Upper", sortingOrder: 5);
        rig.ButtonAt("top", 900, 100, 100, 100, upper.Transform);
        var ghost = rig.Box("ghost", 100, 100, 300, 300, upper.Transform);
        ghost.GameObject.AddComponent<CanvasGroup>().blocksRaycasts = false;
        rig.ButtonAt("ghost child", 120, 110, 50, 50, ghost.Transform);
        // A lower canvas made last still stays under the first.
        var lower = Ui.Canvas("Lower", sortingOrder: -1);
        rig.ButtonAt("under", 100, 100, 800, 800, lower.Transform);
        rig.Frame();

        string? Hit(float x, float y) => rig.System.Raycast(new Vector2(x, y))?.Name;
        // At (120, 110) the ghost child covers the point on the higher canvas, yet 'left' is
        // expected: blocksRaycasts = false on the ghost panel's group reaches its children too.
        // (-5, 10) is off the canvas, so nothing is hit.
        var cases = new (float x, float y, string? expected)[]
        {
            (120, 110, "left"),
            (200, 150, "overlap"),
            (950, 150, "top"),
            (600, 1000, "back"),
            (-5, 10, null),
        };
        foreach (var (x, y, expected) in cases) Assert.True(Hit(x, y) == expected, $"({x}, {y}) hit {Hit(x, y)}, expected {expected}");

        // Two ways of taking 'overlap' out of the raycast: as a non-target it is still active but
        // lets the pointer through, and as an inactive object it is skipped altogether. The flag
        // is restored in between so that the second check stands on its own.
        overlap.GetComponent<Image>()!.raycastTarget = false;
        rig.Frame();
        Assert.Equal("left", Hit(200, 150));
        overlap.GetComponent<Image>()!.raycastTarget = true;
        overlap.GameObject.SetActive(false);
        rig.Frame();
        Assert.Equal("left", Hit(200, 150));
        rig.Root.Find("back")!.GameObject.SetActive(false);
        rig.Frame();
        // (600, 500) lies inside both 'back' and 'under', so the lower canvas is reached only once
        // 'back' on the canvas above it is gone.
        Assert.Equal("under", Hit(600, 500));
    }

    [Fact]
    public void A_click_is_a_press_and_release_on_the_same_interactable_button()
    {
        using var rig = new UiRig();
        var log = new List<string>();
        var ok = rig.ButtonAt("ok", 100, 100, log: log);
        var other = rig.ButtonAt("other", 100, 400, log: log);
        var blocked = rig.ButtonAt("blocked", 100, 700, log: log);
        var cover = rig.ButtonAt("cover", 100, 700, log: log); // drawn over 'blocked'
        cover.interactable = false;
        rig.Frame();

        rig.MoveTo(new Vector2(150, 150));
        rig.Frame();
        Assert.True(ok.IsHovered);
        Assert.Equal(ColorBlock.Default.highlightedColor, ok.GetComponent<Image>()!.Tint);
        int clicks = 0;
        rig.System.ClickSound = () => clicks++;
        ok.playClickSound = true;
        rig.Click(new Vector2(150, 150));
        Assert.Equal(new[] { "ok" }, log);
        Assert.Same(ok, rig.System.Selected);
        Assert.Equal(1, clicks);

        log.Clear();
        // Neither slide counts as a click: pressed on 'ok' and let go on 'other', then the other
        // way round. The pressed state is lost as soon as the pointer leaves 'ok', before the
        // release.
        rig.Press(new Vector2(150, 150));
        Assert.True(ok.IsPressed);
        rig.DragTo(new Vector2(150, 450)); // slides off onto another button
        Assert.False(ok.IsPressed);
        rig.Release();
        rig.Press(new Vector2(150, 450));
        rig.DragTo(new Vector2(150, 150));
        rig.Release();
        Assert.Empty(log);

        // A disabled button takes the press but clicks nothing, and nothing under it hears it.
        rig.Click(new Vector2(150, 750));
        // 'cover' and 'blocked' share a position and a log, so an empty log proves both that the
        // disabled button did not click and that the press did not fall through to the one under
        // it.
        Assert.Empty(log);
        Assert.Equal(ColorBlock.Default.disabledColor, cover.GetComponent<Image>()!.Tint);

        // A group that is not interactable switches its buttons off the same way.
        var group = ok.GameObject.AddComponent<CanvasGroup>();
        group.interactable = false;
        rig.Click(new Vector2(150, 150));
        Assert.Empty(log);
        group.interactable = true;
        rig.Click(new Vector2(150, 150));
        Assert.Equal(new[] { "ok" }, log);
    }

    [Theory]
    [InlineData(540, 960)]   // the reference shape at half size
    [InlineData(1600, 960)]  // wide: bars left and right
    [InlineData(540, 1400)]  // tall: bars above and below
    public void Pointer_positions_map_through_the_letterbox(int width, int height)
    {
        using var rig = new UiRig(width, height);
        var log = new List<string>();
        rig.Box("background", 0, 0, 1080, 1920);
        rig.ButtonAt("corner", 0, 0, 60, 60, log: log);
        rig.ButtonAt("far corner", 1020, 1860, 60, 60, log: log);
        rig.Frame();
        // These points are 5 units inside opposite corners of the canvas, so a wrong scale or bar
        // offset would miss the 60-unit buttons. At 1600 x 960 the scale is 0.5 and the left bar
        // 530 pixels wide, which puts (5, 5) at window x = 532.5.
        rig.Click(new Vector2(5, 5));
        rig.Click(new Vector2(1075, 1915));
        Assert.Equal(new[] { "corner", "far corner" }, log);
        // In the bars beside the canvas nothing is hit, not even the full-screen background.
        float k = Canvas.ReferenceScale(width, height);
        float ox = (width - 1080 * k) / 2, oy = (height - 1920 * k) / 2;
        if (ox < 1 && oy < 1) return;
        // The probe is the middle of a bar. At 1600 x 960 that is window (265, 480), which maps to
        // reference x = (265 - 530) / 0.5 = -530, left of the canvas; the window's centre maps
        // back onto the background.
        var bar = ox >= 1 ? new Vector2(ox / 2, height / 2f) : new Vector2(width / 2f, oy / 2);
        Assert.Null(rig.System.Raycast(Canvas.WindowToReference(bar, width, height)));
        Assert.NotNull(rig.System.Raycast(Canvas.WindowToReference(new Vector2(width / 2f, height / 2f), width, height)));
    }

    [Fact]
    public void Sliders_follow_the_pointer_clamp_to_their_range_and_round_whole_numbers()
    {
        using var rig = new UiRig();
        var s = Ui.Slider(rig.Root, "volume", null, null);
        s.rectTransform.Place(Vector2.Zero, new Vector2(100, 100), new Vector2(400, 60));
        s.maxValue = 10;
        var seen = new List<float>();
        s.onValueChanged.AddListener(seen.Add);
        rig.Frame();

        // The value follows the pointer's share of the 400-unit track: (300 - 100) / 400 of 10 is
        // 5. Once pressed, the slider keeps the drag even outside its own rectangle, and the share
        // is held between 0 and 1.
        rig.Press(new Vector2(300, 130));
        Assert.Equal(5f, s.value, 3);
        rig.DragTo(new Vector2(1000, 500)); // far outside, still dragging
        Assert.Equal(10f, s.value);
        rig.DragTo(new Vector2(-50, 130));
        Assert.Equal(0f, s.value);
        rig.Release();
        Assert.Equal(new[] { 5f, 10f, 0f }, seen.Select(v => MathF.Round(v, 3)));

        // The fill spans from the left edge to the value.
        s.value = 2.5f;
        rig.Frame();
        Assert.Equal(new RectF(100, 100, 100, 60), s.fillRect!.WorldRect);

        s.wholeNumbers = true;
        // 58 per cent of the track is 5.8, which rounds to 6 where cutting off would give 5.
        rig.Press(new Vector2(100 + 400 * 0.58f, 130));
        rig.Release();
        Assert.Equal(6f, s.value);

        s.value = 99f;
        Assert.Equal(10f, s.value);
        // A number out of range is clamped without a warning, but NaN has no nearest value in the
        // range, so it is refused and the 10 stays. The single warning of the whole test comes
        // from here.
        s.value = float.NaN;
        Assert.Equal(10f, s.value);
        Assert.Single(rig.W.Warnings);
    }

    [Fact]
    public void Toggles_flip_on_click_and_a_group_keeps_exactly_one_on()
    {
        using var rig = new UiRig();
        var group = rig.Root.GameObject.AddComponent<ToggleGroup>();
        var toggles = new Toggle[3];
        var states = new List<string>();
        for (int i = 0; i < 3; i++)
        {
            var box = rig.Box("skin" + i, 100 + i * 250, 100, 200, 200);
            var check = rig.Box("check", 50, 50, 100, 100, box.Transform);
            var t = box.GameObject.AddComponent<Toggle>();
            t.graphic = check;
            // A for loop shares one i among its lambdas, so the id is copied; otherwise the
            // listeners would all log 3.
            int id = i;
            t.onValueChanged.AddListener(on => states.Add($"{id}:{on}"));
            toggles[i] = t;
        }
        var loose = rig.Box("loose", 100, 600, 100, 100).GameObject.AddComponent<Toggle>();
        rig.Frame();

        rig.Click(new Vector2(150, 650));
        Assert.True(loose.isOn);
        rig.Click(new Vector2(150, 650));
        Assert.False(loose.isOn);

        foreach (var t in toggles) t.group = group;
        toggles[0].isOn = true;
        states.Clear();
        rig.Click(new Vector2(100 + 250 + 100, 200));
        Assert.Equal(new[] { false, true, false }, toggles.Select(t => t.isOn));
        Assert.Equal(new[] { "0:False", "1:True" }, states);
        // The check mark draws only while on.
        Assert.True(toggles[0].graphic!.HiddenByToggle);
        Assert.False(toggles[1].graphic!.HiddenByToggle);

        states.Clear();
        rig.Click(new Vector2(450, 200)); // the one that is on
        // A group member that is on cannot be clicked off, unlike 'loose', and since its state is
        // unchanged no listener is called.
        Assert.True(toggles[1].isOn);
        Assert.Empty(states);
    }

    [Fact]
    public void A_dropdown_opens_a_list_below_itself_and_a_pick_sets_its_value()
    {
        using var rig = new UiRig();
        var dd = rig.Box("language", 200, 300, 400, 100).GameObject.AddComponent<Dropdown>();
        var caption = Ui.Text(dd.Transform, "caption", "");
        dd.captionText = caption;
        dd.AddOptions(new[] { "English", "Vietnamese", "Klingon" });
        var picked = new List<int>();
        dd.onValueChanged.AddListener(picked.Add);
        rig.Frame();
        Assert.Equal("English", caption.text);

        rig.Click(new Vector2(400, 350));
        Assert.True(dd.IsExpanded);
        // Items of 96 reference pixels start right under the drop-down.
        rig.Click(new Vector2(400, 400 + 96 * 2 + 48));
        Assert.False(dd.IsExpanded);
        Assert.Equal(2, dd.value);
        Assert.Equal(new[] { 2 }, picked);
        Assert.Equal("Klingon", caption.text);

        // A click beside the list closes it and changes nothing; that click reaches nothing else.
        var behind = rig.ButtonAt("behind", 800, 1500);
        int behindClicks = 0;
        behind.onClick.AddListener(() => behindClicks++);
        rig.Click(new Vector2(400, 350));
        Assert.True(dd.IsExpanded);
        rig.Click(new Vector2(850, 1550));
        Assert.False(dd.IsExpanded);
        Assert.Equal(0, behindClicks);
        Assert.Equal(2, dd.value);
        rig.Frame();
        Assert.Null(rig.Root.Find("Dropdown List"));
    }

    /// <summary>
    /// Builds a 400 x 300 view at (100, 100) holding ten buttons of 100 each. The content is as
    /// wide as the view through its anchors and gets its 1000-unit height from the fitting column,
    /// so a frame has to run before any position is read. Its top can then move between 100 and 400
    /// - 1000 = -600.
    /// </summary>
    private static (ScrollRect scroll, Button[] items, List<string> log) ScrollList(UiRig rig)
    {
        var view = rig.Box("view", 100, 100, 400, 300);
        var scroll = view.GameObject.AddComponent<ScrollRect>();
        var content = Ui.Element("content", view.Transform);
        content.anchorMin = Vector2.Zero;
        content.anchorMax = new Vector2(1, 0);
        content.pivot = Vector2.Zero;
        content.sizeDelta = Vector2.Zero;
        var col = content.GameObject.AddComponent<VerticalLayoutGroup>();
        col.fitContent = true;
        scroll.content = content;
        var log = new List<string>();
        var items = new Button[10];
        for (int i = 0; i < items.Length; i++) items[i] = rig.ButtonAt("item" + i, 0, 0, 400, 100, content.Transform, log);
        rig.Frame();
        return (scroll, items, log);
    }

    [Fact]
    public void A_scroll_view_clips_its_content_scrolls_with_wheel_and_drag_and_a_drag_clicks_nothing()
    {
        using var rig = new UiRig();
        var (scroll, items, log) = ScrollList(rig);
        Assert.Equal(1000f, scroll.content!.WorldRect.Height);

        // Item 3 lies below the viewport: clipped, so the press there reaches nothing.
        Assert.Null(rig.System.Raycast(new Vector2(200, 450)));
        rig.Click(new Vector2(200, 150));
        Assert.Equal(new[] { "item0" }, log);

        // One wheel step moves the content 80 units; 50 steps would be 4000, far beyond the 700
        // units of travel, so both ends are reached and held.
        rig.Input.AddScroll(-1f);
        rig.Frame();
        Assert.Equal(100 - 80f, scroll.content.WorldRect.Y, 3);
        rig.Input.AddScroll(-50f);
        rig.Frame();
        Assert.Equal(400f, scroll.content.WorldRect.YMax, 3); // stops at the last item
        rig.Input.AddScroll(50f);
        rig.Frame();
        Assert.Equal(100f, scroll.content.WorldRect.Y, 3);

        log.Clear();
        // Without inertia the content stays where the drag leaves it: 200 units up, from 100 to
        // -100. It follows the pointer, so item 2 is under it at both press and release; the click
        // must be dropped because of the drag, not because the button changed.
        scroll.inertia = false;
        rig.Press(new Vector2(200, 350));
        rig.DragTo(new Vector2(200, 250));
        rig.DragTo(new Vector2(200, 150));
        rig.Release();
        Assert.Empty(log);
        Assert.Equal(-100f, scroll.content.WorldRect.Y, 3);
        rig.Click(new Vector2(200, 150)); // item 2 is now at the top
        Assert.Equal(new[] { "item2" }, log);
        Assert.Equal(0.2f / 0.7f, scroll.verticalNormalizedPosition, 3);

        // With inertia a fling glides on after the release, slows down and stops inside the limits.
        scroll.inertia = true;
        rig.Press(new Vector2(200, 390));
        rig.DragTo(new Vector2(200, 340));
        rig.DragTo(new Vector2(200, 300));
        rig.Release();
        float atRelease = scroll.content.WorldRect.Y;
        rig.Frame(5);
        Assert.True(scroll.content.WorldRect.Y < atRelease - 1f);
        rig.Frame(600);
        // The velocity has to reach exactly zero rather than keep shrinking, and the range below
        // is the content's full travel.
        Assert.Equal(Vector2.Zero, scroll.velocity);
        Assert.InRange(scroll.content.WorldRect.Y, -600f, 100f);
    }

    [Fact]
    public void The_joystick_starts_where_the_press_lands_but_never_on_a_widget_and_stops_when_hidden()
    {
        using var rig = new UiRig();
        var pad = Ui.Element("joystick", rig.Root).Stretch().GameObject.AddComponent<VirtualJoystick>();
        var bg = rig.Box("base", 0, 0, 260, 260, pad.Transform);
        bg.raycastTarget = false;
        bg.rectTransform.pivot = new Vector2(0.5f);
        var knob = rig.Box("knob", 0, 0, 100, 100, bg.Transform);
        knob.rectTransform.pivot = new Vector2(0.5f);
        pad.background = bg.rectTransform;
        pad.handle = knob.rectTransform;
        var pause = rig.ButtonAt("pause", 900, 40, 140, 140);
        var decor = rig.Box("coin bar", 40, 40, 400, 80); // an image, not a widget
        rig.Frame();
        Assert.False(bg.GameObject.ActiveSelf);
        var js = rig.W.Host.Joystick;
        Assert.Equal(130f * 0.5f, js.DragRadius); // the window is half the reference size

        rig.Press(new Vector2(500, 1200));
        rig.DragTo(new Vector2(500 + 300, 1200));
        Assert.True(js.IsDragging);
        Assert.True(js.Direction.X > 0.99f);
        rig.Frame();
        Assert.True(bg.GameObject.ActiveSelf);
        Assert.True(Vector2.Distance(new Vector2(500, 1200), bg.rectTransform.Position) < 0.01f);
        Assert.True(Vector2.Distance(new Vector2(500 + 130, 1200), knob.rectTransform.Position) < 0.01f); // held at the radius
        rig.Release();
        rig.Frame();
        Assert.False(js.IsDragging);
        Assert.False(bg.GameObject.ActiveSelf);

        // The pad fills the canvas, so what lies over it decides: a press on the pause button
        // belongs to the button, while one on the coin bar image still starts the stick.
        rig.Press(new Vector2(950, 100));
        Assert.False(js.IsDragging);
        rig.Release();
        rig.Press(new Vector2(100, 60));
        Assert.True(js.IsDragging);
        rig.Release();

        pad.GameObject.SetActive(false);
        // Hiding the pad switches the joystick off at once, without a frame. Key D also feeds the
        // stick; it stays held through both checks, so what brings the stick back is the pad
        // alone.
        Assert.False(js.Enabled);
        rig.Input.SetKey(Key.D, true);
        rig.Frame();
        Assert.False(js.IsActive);
        pad.GameObject.SetActive(true);
        rig.Frame();
        Assert.True(js.IsActive);
    }
}
