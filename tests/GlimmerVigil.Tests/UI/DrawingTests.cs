/*
 * Tests how UI components become overlay items. A test builds boxes or texts in a UiRig, draws,
 * and compares the resulting items by source part, destination, colour, clip or text, mostly with
 * exact numbers. Coordinates grow downward from the top left, and items are indexed in drawing
 * order, so a change of that order fails these tests too. Text sizes follow the headless estimate
 * of 0.55 of the font size per character and 1.2 per line, from which the expected wraps and
 * positions are worked out.
 */
using System.Numerics;
using GlimmerVigil.Host.Localization;
using GlimmerVigil.Host.UI;

namespace GlimmerVigil.Tests.UI;

public class DrawingTests
{
    /// <summary>
    /// Draws the rig afresh on each call, so changes made to a component since the last call show
    /// up; text items are left out.
    /// </summary>
    private static OverlayItem[] Sprites(UiRig rig) => rig.Draw().Where(i => i.Kind == DrawKind.Sprite).ToArray();

    // A 200 x 40 sprite over a 400 x 80 rectangle at (100, 100).
    public static TheoryData<string, FillMethod, FillOrigin, bool, float, (RectI part, RectF dest)[]> Fills => new()
    {
        { "left quarter", FillMethod.Horizontal, FillOrigin.Default, true, 0.25f, new[] { (new RectI(0, 0, 50, 40), new RectF(100, 100, 100, 80)) } },
        { "right quarter", FillMethod.Horizontal, FillOrigin.Right, true, 0.25f, new[] { (new RectI(150, 0, 50, 40), new RectF(400, 100, 100, 80)) } },
        { "bottom half", FillMethod.Vertical, FillOrigin.Default, true, 0.5f, new[] { (new RectI(0, 20, 200, 20), new RectF(100, 140, 400, 40)) } },
        { "top half", FillMethod.Vertical, FillOrigin.Top, true, 0.5f, new[] { (new RectI(0, 0, 200, 20), new RectF(100, 100, 400, 40)) } },
        { "empty", FillMethod.Horizontal, FillOrigin.Default, true, 0f, Array.Empty<(RectI, RectF)>() },
        { "full", FillMethod.Radial360, FillOrigin.Default, true, 1f, new[] { (default(RectI), new RectF(100, 100, 400, 80)) } },
        { "clock quarter from 12", FillMethod.Radial360, FillOrigin.Top, true, 0.25f, new[] { (new RectI(100, 0, 100, 20), new RectF(300, 100, 200, 40)) } },
        { "anticlockwise quarter from 9", FillMethod.Radial360, FillOrigin.Left, false, 0.25f, new[] { (new RectI(0, 20, 100, 20), new RectF(100, 140, 200, 40)) } },
        {
            "three quarters from 6", FillMethod.Radial360, FillOrigin.Bottom, true, 0.75f, new[]
            {
                (new RectI(100, 0, 100, 20), new RectF(300, 100, 200, 40)),
                (new RectI(0, 20, 100, 20), new RectF(100, 140, 200, 40)),
                (new RectI(0, 0, 100, 20), new RectF(100, 100, 200, 40)),
            }
        },
    };

    /// <summary>
    /// The box is twice the sprite's size, so 50 source pixels cover 100 on screen. A full fill is
    /// a single item with a default source part, even for a radial method. Radial quarters are
    /// expected in clockwise order from 12 whatever the origin: three quarters from 6 lists top
    /// right, bottom left, top left.
    /// </summary>
    [Theory]
    [MemberData(nameof(Fills))]
    public void Fill_amounts_cut_the_right_parts_of_the_sprite(string name, FillMethod method, FillOrigin origin, bool clockwise, float amount, (RectI part, RectF dest)[] expected)
    {
        using var rig = new UiRig();
        var img = rig.Box(name, 100, 100, 400, 80);
        img.sprite = UiRig.MakeSprite(200, 40);
        img.type = ImageType.Filled;
        img.fillMethod = method;
        img.fillOrigin = origin;
        img.fillClockwise = clockwise;
        img.fillAmount = amount;
        var got = Sprites(rig).Select(i => (i.SourcePart, i.Dest)).ToArray();
        Assert.Equal(expected, got);
    }

    [Fact]
    public void A_partial_clock_sweep_covers_the_swept_area_with_strips_inside_their_quarter()
    {
        using var rig = new UiRig();
        var img = rig.Box("cooldown", 0, 0, 200, 200);
        // Sprite and box are both 200 x 200 at the origin, so destination and source coordinates
        // agree; the strip checks below rely on that.
        img.sprite = UiRig.MakeSprite(200, 200);
        img.type = ImageType.Filled;
        img.fillMethod = FillMethod.Radial360;
        img.fillAmount = 0.3f; // 108 degrees clockwise from 12
        var items = Sprites(rig);
        // The top-right quarter whole, then the wedge from 3 o'clock to 18 degrees below it.
        double exact = 100 * 100 + 0.5 * 100 * 100 * Math.Tan(18 * Math.PI / 180);
        // The expected area is 10,000 + 1,625 = 11,625. Overlapping strips would be counted twice
        // and gaps not at all, so either one pushes the sum out of the 2% band.
        double area = items.Sum(i => (double)i.Dest.Width * i.Dest.Height);
        Assert.InRange(area, exact * 0.98, exact * 1.02);
        // The first item is the whole quarter. The wedge lies right of and below the centre and
        // drops 100 * tan 18 = 32 pixels at the edge, well inside the 150 limit.
        foreach (var i in items.Skip(1))
        {
            Assert.InRange(i.Dest.X, 100f, 200f);
            Assert.InRange(i.Dest.Y, 100f, 150f);
            // Each strip shows its own part of the texture.
            Assert.Equal(i.Dest.X, i.SourcePart.X, 0);
            Assert.Equal(i.Dest.Y, i.SourcePart.Y, 0);
        }

        // NaN is refused with a warning and the previous amount stays, so it never reaches the
        // sweep calculation.
        img.fillAmount = float.NaN;
        Assert.Equal(0.3f, img.fillAmount);
        Assert.Contains(rig.W.Warnings, w => w.Contains("fill amount"));
    }

    [Fact]
    public void Nine_slice_keeps_corners_and_stretches_edges_and_centre()
    {
        using var rig = new UiRig();
        var img = rig.Box("panel", 100, 100, 300, 100);
        img.sprite = UiRig.MakeSprite(60, 60);
        img.type = ImageType.Sliced;
        img.border = SpriteBorder.All(20);
        var parts = Sprites(rig).Select(i => (i.SourcePart, i.Dest)).ToArray();
        // Parts run row by row: 0 is the top left corner, 1 the top edge, 4 the centre and 8 the
        // bottom right corner. With borders of 20, the middle is 300 - 40 = 260 wide and 100 - 40
        // = 60 high.
        Assert.Equal(9, parts.Length);
        Assert.Equal((new RectI(0, 0, 20, 20), new RectF(100, 100, 20, 20)), parts[0]);
        Assert.Equal((new RectI(20, 0, 20, 20), new RectF(120, 100, 260, 20)), parts[1]);
        Assert.Equal((new RectI(20, 20, 20, 20), new RectF(120, 120, 260, 60)), parts[4]);
        Assert.Equal((new RectI(40, 40, 20, 20), new RectF(380, 180, 20, 20)), parts[8]);

        // Smaller than its borders: the corners share the space instead of overlapping.
        img.rectTransform.sizeDelta = new Vector2(30, 30);
        img.fillCenter = false;
        parts = Sprites(rig).Select(i => (i.SourcePart, i.Dest)).ToArray();
        // Two borders of 20 do not fit in 30, so each corner gets 15 and the edges have no length
        // left to draw. The last corner starts at 100 + 15.
        Assert.Equal(4, parts.Length);
        Assert.Equal(new RectF(115, 115, 15, 15), parts[3].Dest);
    }

    [Fact]
    public void Preserve_aspect_fits_the_sprite_inside_and_a_missing_sprite_draws_a_flat_panel()
    {
        using var rig = new UiRig();
        var icon = rig.Box("icon", 0, 0, 400, 400);
        icon.sprite = UiRig.MakeSprite(200, 40);
        icon.preserveAspect = true;
        var panel = rig.Box("panel", 500, 0, 100, 100);
        panel.color = new Color(0, 0, 0, 0.5f);
        var items = Sprites(rig);
        // The width limits the scale to 400 / 200 = 2, giving a height of 80, centred by (400 -
        // 80) / 2 = 160.
        Assert.Equal(new RectF(0, 160, 400, 80), items[0].Dest);
        Assert.Equal("builtin/white", items[1].Sprite!.Name);
        Assert.Equal(0.5f, items[1].Color.a);
    }

    [Fact]
    public void Canvas_groups_multiply_alpha_masks_clip_and_hidden_things_draw_nothing()
    {
        using var rig = new UiRig();
        var panel = rig.Box("panel", 0, 0, 500, 500);
        panel.GameObject.AddComponent<CanvasGroup>().alpha = 0.5f;
        var inner = rig.Box("inner", 10, 10, 50, 50, panel.Transform);
        inner.color = new Color(1, 1, 1, 0.8f);
        var mask = rig.Box("mask", 600, 0, 200, 200);
        mask.GameObject.AddComponent<RectMask>();
        // Reaches from x = 650 to 950, past the mask's right edge at 800, so it is drawn with a
        // clip; the next box starts below the mask's 200 pixels and is dropped entirely.
        rig.Box("inside", 50, 50, 300, 50, mask.Transform);
        rig.Box("outside", 0, 400, 50, 50, mask.Transform);
        var off = rig.Box("off", 0, 0, 50, 50);
        off.GameObject.SetActive(false);
        var disabled = rig.Box("disabled", 0, 0, 50, 50);
        disabled.Enabled = false;
        var items = Sprites(rig);
        Assert.Equal(4, items.Length); // panel, inner, mask, inside
        // The group's 0.5 times the colour's own 0.8.
        Assert.Equal(0.4f, items[1].Color.a, 4);
        Assert.Equal(new RectF(600, 0, 200, 200), items[3].Clip);
        Assert.Equal(default, items[0].Clip);
        // The mask's clip must be undone after its children, or whatever is drawn next would be
        // cut to it.
        Assert.Equal(default, rig.W.Host.Render.Overlay.CurrentClip);
    }

    /// <summary>
    /// Nine characters take 99 pixels and a tenth would overflow. The space at a break belongs to
    /// neither line, while a run of spaces inside a line is kept. An empty string gives no item at
    /// all.
    /// </summary>
    public static TheoryData<string, bool, string[]> Wraps => new()
    {
        // 20 px text is 11 px per character with the headless estimate; the box is 100 wide.
        { "aaaa bbbb cccc", true, new[] { "aaaa bbbb", "cccc" } },
        { "abcdefghijklmnop", true, new[] { "abcdefghi", "jklmnop" } },
        { "ab\ncd", true, new[] { "ab", "cd" } },
        { "ab   cd", true, new[] { "ab   cd" } },
        { "aaaa bbbb cccc", false, new[] { "aaaa bbbb cccc" } },
        { "", true, Array.Empty<string>() },
    };

    [Theory]
    [MemberData(nameof(Wraps))]
    public void Text_wraps_at_spaces_within_the_width(string s, bool wrap, string[] lines)
    {
        using var rig = new UiRig();
        var t = Ui.Text(rig.Root, "t", s, 20);
        t.rectTransform.Place(Vector2.Zero, Vector2.Zero, new Vector2(100, 300));
        t.wrap = wrap;
        var drawn = rig.Draw().Where(i => i.Kind == DrawKind.Text).Select(i => i.Text).ToArray();
        Assert.Equal(lines, drawn);
    }

    /// <summary>The headless estimate, counting what it was asked to measure.</summary>
    private sealed class CountingMeasurer : ITextMeasurer
    {
        /// <summary>
        /// Characters is counted beside Calls because a few calls on ever longer strings would
        /// still be quadratic work.
        /// </summary>
        public long Calls, Characters;
        public System.Numerics.Vector2 Measure(string text, string font, float size)
        {
            Calls++;
            Characters += text.Length;
            return new(text.Length * size * 0.55f, size * 1.2f);
        }
    }

    [Fact]
    public void A_long_unbroken_word_is_broken_with_work_linear_in_its_length()
    {
        using var rig = new UiRig();
        var measurer = new CountingMeasurer();
        rig.W.Host.Render.TextMeasurer = measurer;
        var t = Ui.Text(rig.Root, "t", "", 20);
        (long calls, long chars) Wrap(int length)
        {
            measurer.Calls = measurer.Characters = 0;
            t.text = "go " + new string('w', length) + " home";
            // The huge height keeps the rectangle from limiting the number of lines.
            var lines = t.Layout(100, 1e9f);
            // 9 characters of 11 px fit in 100 px: "go", the word in nines, "home".
            Assert.Equal("go", lines[0]);
            Assert.All(lines.Skip(1).SkipLast(1), l => Assert.Equal(9, l.Length));
            Assert.Equal("home", lines[^1]);
            // 18,000 letters make 2,000 full lines plus "go" and "home". Lengths must be multiples
            // of nine, or the last piece of the word would fail the length check above.
            Assert.Equal(length / 9 + 2, lines.Count);
            return (measurer.Calls, measurer.Characters);
        }
        var small = Wrap(18_000);
        var large = Wrap(72_000);
        // Four times the word, about four times the work (a quadratic break did sixteen).
        Assert.InRange(large.calls, 3.5 * small.calls, 4.5 * small.calls);
        Assert.InRange(large.chars, 3.5 * small.chars, 4.5 * small.chars);
        // The ratios only show how the work grows; this caps the work itself at under 30 measured
        // characters per letter.
        Assert.True(large.chars < 30L * 72_000, $"{large.chars} characters measured for a 72,000-character word");
    }

    [Fact]
    public void Text_aligns_in_its_rectangle_and_best_fit_shrinks_it()
    {
        using var rig = new UiRig();
        var t = Ui.Text(rig.Root, "t", "Hi", 20, "bold");
        t.rectTransform.Place(Vector2.Zero, new Vector2(100, 100), new Vector2(200, 100));
        t.alignment = TextAlign.Center;
        t.verticalAlignment = VerticalAlign.Middle;
        t.outlineColor = Color.black;
        t.outlineWidth = 3;
        var it = rig.Draw().Single(i => i.Kind == DrawKind.Text);
        // Dest.X is the point the text is aligned on, not its left edge: 100 + 200 / 2. The line
        // is 24 high, so its top is at 100 + (100 - 24) / 2 = 138.
        Assert.Equal(new Vector2(200, 138), new Vector2(it.Dest.X, it.Dest.Y));
        Assert.Equal((TextAlign.Center, "bold", 20f, 3f), (it.Align, it.Font, it.FontSize, it.OutlineWidth));

        t.alignment = TextAlign.Right;
        t.verticalAlignment = VerticalAlign.Bottom;
        it = rig.Draw().Single(i => i.Kind == DrawKind.Text);
        // The anchor is now the right edge at 300, and the top is 200 - 24 = 176.
        Assert.Equal(new Vector2(300, 176), new Vector2(it.Dest.X, it.Dest.Y));

        t.rectTransform.sizeDelta = new Vector2(100, 30);
        t.text = "aaaa bbbb cccc dddd";
        t.bestFit = true;
        t.minFontSize = 10;
        var lines = rig.Draw().Where(i => i.Kind == DrawKind.Text).ToArray();
        Assert.Equal(12f, t.UsedFontSize);
        Assert.Equal(new[] { "aaaa bbbb cccc", "dddd" }, lines.Select(l => l.Text));

        // An unknown font falls back to "body" and a NaN size leaves the old one; each logs one
        // warning. The size is still 20 because best fit changes UsedFontSize and not fontSize.
        t.font = "comic";
        Assert.Equal("body", t.font);
        t.fontSize = float.NaN;
        Assert.Equal(20f, t.fontSize);
        Assert.Equal(2, rig.W.Warnings.Count);
    }

    [Fact]
    public void A_term_text_reads_the_current_language_and_follows_a_change()
    {
        using var rig = new UiRig();
        var table = LocalizationTable.Parse("""
            { "languages": [ { "name": "English", "code": "en" }, { "name": "Vietnamese", "code": "vi" } ],
              "terms": { "Hello": { "en": "Hello", "vi": "Xin chào" }, "Level": { "en": "Level {0}", "vi": "Cấp {0}" } } }
            """);
        LocalizationTable.Install(rig.W.Host, table);
        var hello = Ui.Text(rig.Root, "hello", "");
        hello.term = "Hello";
        var level = Ui.Text(rig.Root, "level", "");
        level.SetTerm("Level", 7);
        var missing = Ui.Text(rig.Root, "missing", "");
        // A term absent from the table shows its own key.
        missing.term = "Nope";
        foreach (var t in new[] { hello, level, missing }) t.rectTransform.sizeDelta = new Vector2(600, 60);
        string[] Shown() => rig.Draw().Where(i => i.Kind == DrawKind.Text).Select(i => i.Text!).ToArray();

        Assert.Equal(new[] { "Hello", "Level 7", "Nope" }, Shown());
        // The texts are not touched here: they must look their terms up again, and "Level" must
        // keep its argument 7.
        table.CurrentLanguage = "Vietnamese";
        Assert.Equal(new[] { "Xin chào", "Cấp 7", "Nope" }, Shown());
        Shown();
        Assert.Single(rig.W.Warnings, w => w.Contains("'Nope'")); // logged once however often it draws
        // Setting text directly drops the term; otherwise the switch back to English would bring
        // "Hello" back.
        hello.text = "plain";
        table.CurrentLanguage = "English";
        Assert.Equal("plain", Shown()[0]);
    }

    [Fact]
    public void Drawing_a_static_screen_allocates_nothing_once_warm()
    {
        using var rig = new UiRig();
        LocalizationTable.Install(rig.W.Host, LocalizationTable.Parse("""{ "languages": [ { "name": "English", "code": "en" } ], "terms": { "Title": { "en": "Settings and a rather long title that wraps" } } }"""));
        var screen = rig.Box("screen", 90, 200, 900, 1500);
        screen.sprite = UiRig.MakeSprite(60, 60);
        screen.type = ImageType.Sliced;
        screen.border = SpriteBorder.All(20);
        screen.GameObject.AddComponent<CanvasGroup>().alpha = 0.95f;
        var anim = screen.GameObject.AddComponent<UiAnimator>().AddScreenStates();
        var title = Ui.Text(screen.Transform, "title", "", 56, "display", TextAlign.Center);
        title.rectTransform.Place(new Vector2(0.5f, 0), new Vector2(0, 40), new Vector2(800, 200));
        title.term = "Title";
        var cd = rig.Box("cooldown", 50, 260, 160, 160, screen.Transform);
        cd.type = ImageType.Filled;
        cd.fillMethod = FillMethod.Radial360;
        // A partial sweep of about 227 degrees, so the strips of an unfinished quarter are part of
        // the measured work as well.
        cd.fillAmount = 0.63f;
        var music = Ui.Slider(screen.Transform, "music", null, null, null);
        music.rectTransform.Place(Vector2.Zero, new Vector2(250, 300), new Vector2(500, 60));
        music.value = 0.4f;
        rig.Box("check", 800, 300, 60, 60, screen.Transform).GameObject.AddComponent<Toggle>().isOn = true;
        var view = rig.Box("list", 50, 500, 800, 700, screen.Transform);
        var scroll = view.GameObject.AddComponent<ScrollRect>();
        var content = Ui.Element("content", view.Transform);
        // The content spans the view's width and hangs from its top edge.
        content.anchorMin = Vector2.Zero;
        content.anchorMax = new Vector2(1, 0);
        content.pivot = Vector2.Zero;
        var col = content.GameObject.AddComponent<VerticalLayoutGroup>();
        col.fitContent = true;
        col.spacing = 10;
        scroll.content = content;
        // Twelve buttons of 120 with gaps of 10 need 1,550 pixels, more than the 700 of the view.
        for (int i = 0; i < 12; i++)
        {
            var b = Ui.Button(content.Transform, "item" + i, null, "Map " + i);
            b.rectTransform.sizeDelta = new Vector2(800, 120);
        }
        rig.ButtonAt("close", 700, 1350, 160, 100, screen.Transform).Select();
        anim.Play("Open");
        rig.Input.SetKey(Key.Down, true); // shows the selection frame
        rig.Frame();
        // Released before the warm-up, so the measured frames run without held input.
        rig.Input.SetKey(Key.Down, false);

        // Builds the overlay directly rather than through Sprites, whose LINQ and arrays would
        // count as allocations.
        void Frame()
        {
            rig.W.Step();
            rig.W.Host.Render.BuildOverlay();
        }
        // Forty frames are two thirds of a second; they also give caches and reused buffers time
        // to reach their final size.
        for (int i = 0; i < 40; i++) Frame(); // the opening animation has ended
        // Guards against an empty overlay, which would pass the allocation check without proving
        // anything.
        Assert.True(rig.W.Host.Render.Overlay.Count > 30);

        // The counter covers this thread alone, so test classes running in parallel do not disturb
        // it.
        long before = GC.GetAllocatedBytesForCurrentThread();
        for (int i = 0; i < 10; i++) Frame();
        long allocated = GC.GetAllocatedBytesForCurrentThread() - before;
        Assert.Equal(0, allocated);
    }
}
