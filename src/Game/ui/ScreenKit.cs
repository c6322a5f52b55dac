using System.Numerics;
using GlimmerVigil.Host;
using GlimmerVigil.Host.Localization;
using GlimmerVigil.Host.Tweening;
using GlimmerVigil.Host.UI;

namespace GlimmerVigil.UI;

/// <summary>
/// The one look of every screen, in reference pixels of the 1080 x 1920 canvas: dark panels with a
/// gold rim, Bungee titles, gold primary buttons with dark labels and steel secondary ones. Sizes
/// are chosen so the smallest text is still about 18 window pixels at 540 x 960.
/// </summary>
public static class ScreenKit
{
    public static readonly Color Dim = new(0f, 0f, 0f, 0.62f);
    public static readonly Color PanelColor = new(0.07f, 0.08f, 0.13f, 0.96f);
    public static readonly Color Rim = new(0.85f, 0.66f, 0.26f, 1f);
    public static readonly Color Gold = new(0.96f, 0.77f, 0.3f, 1f);
    public static readonly Color Steel = new(0.28f, 0.34f, 0.48f, 1f);
    public static readonly Color Ink = new(0.12f, 0.07f, 0.02f, 1f);
    public static readonly Color Paper = new(0.95f, 0.93f, 0.88f, 1f);
    public static readonly Color Muted = new(0.7f, 0.72f, 0.8f, 1f);
    public static readonly Color Danger = new(0.9f, 0.22f, 0.2f, 1f);

    public static Sprite? Sprite(string name)
    {
        var atlas = GameHost.Current.Render.Atlas;
        return atlas.Has(name) ? atlas.Get(name) : null;
    }

    /// <summary>
    /// Teaches <paramref name="table"/> the words a screen builds with, in English and Vietnamese,
    /// where the text file does not already hold them (the file's own wording wins).
    /// </summary>
    public static void Teach_Terms(LocalizationTable table, (string term, string en, string vi)[] terms)
    {
        for (int i = 0; i < terms.Length; i++)
        {
            var (term, en, vi) = terms[i];
            if (table.Contains(term)) continue;
            table.Set(term, new Dictionary<string, string> { ["en"] = en, ["vi"] = TextNormalizer.ToComposed(vi) });
        }
    }

    /// <summary>
    /// A screen: a full-screen dim that takes every press (so the keyboard and the mouse stay on
    /// this screen) and a centred window with the gold rim, animated on real time. Returns the
    /// root (where the screen's component goes) and the window (what children go into).
    /// </summary>
    public static (GameObject root, RectTransform window, UiAnimator animator) Screen(Transform parent, string name, Vector2 size, float y = 0f)
    {
        var dim = Ui.Image(parent, name, null, Dim);
        dim.rectTransform.Stretch();
        var rim = Ui.Image(dim.Transform, "Window", null, Rim);
        rim.rectTransform.Place(new Vector2(0.5f, 0.5f), new Vector2(0f, y), size);
        var inner = Ui.Image(rim.Transform, "Panel", null, PanelColor);
        inner.rectTransform.Stretch(8, 8, 8, 8);
        inner.raycastTarget = false;
        var anim = rim.GameObject.AddComponent<UiAnimator>();
        anim.AddScreenStates(0.28f, 0.18f);
        return (dim.GameObject, rim.rectTransform, anim);
    }

    /// <summary>
    /// A screen that takes the whole view over the run, in place of a window: the dim (which takes
    /// every press) with the screen's component <typeparamref name="T"/> on it, and the layout in it
    /// that pops in (grows from 0.82 and fades in) when it plays "Play" for <paramref name="openSeconds"/>.
    /// </summary>
    public static T PopUp<T>(Transform parent, string name, float openSeconds, out RectTransform layout, out UiAnimator animator) where T : Component, new()
    {
        var dim = Ui.Image(parent, name, null, new Color(0f, 0f, 0f, 0.72f));
        dim.rectTransform.Stretch();
        var screen = dim.GameObject.AddComponent<T>();
        layout = Ui.Element("Layout", dim.Transform).Stretch();
        animator = layout.GameObject.AddComponent<UiAnimator>();
        animator.AddState(Animations.Play, openSeconds).Scale(0.82f, 1f, Ease.OutBack, 0f, 0.4f).Alpha(0f, 1f, Ease.OutQuad, 0f, 0.25f);
        animator.AddState(Animations.Idle, 0f).Scale(1f, 1f).Alpha(1f, 1f);
        return screen;
    }

    public static Text Label(Transform parent, string name, string term, float size, string font, Vector2 pos, Vector2 box, Color color, TextAlign align = TextAlign.Center)
    {
        var t = Ui.Text(parent, name, "", size, font, align);
        if (term.Length > 0) t.term = term;
        t.color = color;
        t.verticalAlignment = VerticalAlign.Middle;
        t.bestFit = true;
        t.minFontSize = Math.Min(size, 36f);
        t.rectTransform.Place(new Vector2(0.5f, 0f), pos, box);
        return t;
    }

    public static Text Title(Transform parent, string term, float y, Color? color = null, float size = 76f) =>
        Label(parent, "Title", term, size, "display", new Vector2(0f, y), new Vector2(760f, 110f), color ?? Gold);

    /// <summary>A button centred horizontally at <paramref name="pos"/> (top of the button).</summary>
    public static Button Btn(Transform parent, string name, string term, bool primary, Vector2 pos, Vector2 size, string? icon = null)
    {
        var b = Ui.Button(parent, name, null, "", 48f, primary ? Gold : Steel);
        b.rectTransform.Place(new Vector2(0.5f, 0f), pos, size);
        var label = b.GetComponentInChildren<Text>(includeInactive: true)!;
        label.term = term;
        label.font = "extrabold";
        label.color = primary ? Ink : Paper;
        label.bestFit = true;
        label.minFontSize = 34f;
        if (icon is not null && Sprite(icon) is { } s)
        {
            label.rectTransform.Stretch(size.Y * 0.9f, 0, 24, 0);
            var img = Ui.Image(b.Transform, "Icon", s);
            img.raycastTarget = false;
            img.preserveAspect = true;
            img.rectTransform.Place(new Vector2(0f, 0.5f), new Vector2(24f, 0f), new Vector2(size.Y * 0.62f, size.Y * 0.62f));
        }
        return b;
    }

    /// <summary>A bar: dark track and a fill sprite, as a non-interactable slider.</summary>
    public static Slider Bar(Transform parent, string name, string fill, Color tint, Vector2 anchor, Vector2 pos, Vector2 size)
    {
        var s = Ui.Slider(parent, name, null, Sprite(fill));
        s.interactable = false;
        s.navigation = NavigationMode.None;
        s.transition = Transition.None;
        var bg = s.GetComponent<Image>()!;
        bg.color = new Color(0.05f, 0.05f, 0.08f, 0.85f);
        bg.raycastTarget = false;
        s.rectTransform.Place(anchor, pos, size);
        if (s.fillRect?.GameObject.GetComponent<Image>() is { } f) f.color = tint;
        s.fillRect?.Transform.Parent?.GameObject.GetComponent<RectTransform>()?.Stretch(4, 4, 4, 4);
        return s;
    }

    public static Image Icon(Transform parent, string name, string sprite, Vector2 anchor, Vector2 pos, Vector2 size, Color? color = null)
    {
        var img = Ui.Image(parent, name, Sprite(sprite), color);
        img.raycastTarget = false;
        img.preserveAspect = true;
        img.rectTransform.Place(anchor, pos, size);
        return img;
    }

    /// <summary>
    /// A skill card: the gold rim and its panel, a title band with the name, the icon in a dark
    /// frame, five stars and the level's text, laid out by <paramref name="look"/> with its top at
    /// <paramref name="top"/>. The band's tint, the texts and the icon come with the offer.
    /// </summary>
    public static CardParts Card(Transform parent, string name, float top, in CardLook look, bool pressable)
    {
        var rim = Ui.Image(parent, name, null, Rim);
        rim.raycastTarget = pressable;
        rim.rectTransform.Place(new Vector2(0.5f, 0f), new Vector2(0f, top), new Vector2(look.Width, look.Height));
        var panel = Ui.Image(rim.Transform, "Panel", null, PanelColor);
        panel.raycastTarget = false;
        panel.rectTransform.Stretch(6, 6, 6, 6);

        var band = Ui.Image(panel.Transform, "TitleBand", null, new Color(0.3f, 0.25f, 0.1f));
        band.raycastTarget = false;
        band.rectTransform.Place(Vector2.Zero, Vector2.Zero, new Vector2(look.Width - 12f, look.BandHeight));
        var title = Ui.Text(band.Transform, "Name", "", look.NameSize, "extrabold", TextAlign.Left);
        title.color = Paper;
        title.outlineColor = Color.black;
        title.outlineWidth = 3f;
        title.verticalAlignment = VerticalAlign.Middle;
        title.bestFit = true;
        title.minFontSize = 36f;
        title.wrap = false;
        title.rectTransform.Stretch(look.NameLeft, 0, 24, 0);

        var box = Ui.Image(panel.Transform, "IconFrame", null, new Color(0.03f, 0.03f, 0.06f, 1f));
        box.raycastTarget = false;
        box.rectTransform.Place(Vector2.Zero, look.FramePos, look.FrameSize);
        var icon = Ui.Image(box.Transform, "Icon", null);
        icon.raycastTarget = false;
        icon.preserveAspect = true;
        icon.rectTransform.Place(new Vector2(0.5f), Vector2.Zero, new Vector2(look.IconHeight, look.IconHeight));

        var stars = new Image[5];
        for (int s = 0; s < stars.Length; s++)
            stars[s] = Icon(panel.Transform, "Star" + s, "UNUSED/monsters/silver_star", Vector2.Zero, new Vector2(look.TextPos.X + s * look.StarStep, look.StarTop), new Vector2(look.StarSize, look.StarSize));

        var des = Ui.Text(panel.Transform, "Description", "", look.TextSize, "body", TextAlign.Left);
        des.color = Paper;
        des.verticalAlignment = VerticalAlign.Top;
        des.bestFit = true;
        des.minFontSize = 34f;
        des.rectTransform.Place(Vector2.Zero, look.TextPos, look.TextBox);
        return new CardParts(rim, panel, band, title, icon, stars, des);
    }

    /// <summary>
    /// A balance or a tally on a bar: the icon at <paramref name="at"/>, centred on the line's
    /// height, and its number left-aligned after it. Returns both, the number to keep up to date
    /// and the icon for what flies into it.
    /// </summary>
    public static (Image icon, Text number) Counter(Transform parent, string iconName, string icon, string name, string initial, Vector2 at, in CounterLook look)
    {
        var image = Icon(parent, iconName, icon, Vector2.Zero, new Vector2(at.X, at.Y + (look.Height - look.IconSize) * 0.5f), new Vector2(look.IconSize, look.IconSize));
        var number = Ui.Text(parent, name, initial, look.FontSize, look.Font, TextAlign.Left);
        number.color = look.Color;
        number.verticalAlignment = VerticalAlign.Middle;
        number.rectTransform.Place(Vector2.Zero, new Vector2(at.X + look.IconSize + look.Gap, at.Y), new Vector2(look.Width, look.Height));
        return (image, number);
    }

    /// <summary>
    /// Decoration that breathes: a looping scale from <paramref name="from"/> to <paramref name="to"/>
    /// and back over <paramref name="seconds"/>, started each time the object is shown. Returns the
    /// animator for any other states the object plays.
    /// </summary>
    public static UiAnimator Pulse(GameObject target, string state, float seconds, float from, float to, Ease ease)
    {
        var anim = target.AddComponent<UiAnimator>();
        float half = seconds * 0.5f;
        var loop = anim.AddState(state, seconds);
        loop.Scale(from, to, ease, 0f, half).Scale(to, from, ease, half, half);
        loop.Loop = true;
        target.AddComponent<PlayOnEnable>().state = state;
        return anim;
    }

    /// <summary>A tick box at the left of a button; <paramref name="tick"/> is shown while its setting is on.</summary>
    public static Image CheckBox(Transform button, string name, out GameObject tick)
    {
        var box = Icon(button, name + "Box", "gui/checkbox", new Vector2(0f, 0.5f), new Vector2(30f, 0f), new Vector2(70f, 70f));
        tick = Icon(box.Transform, name + "On", "gui/checkbox_check", new Vector2(0.5f), Vector2.Zero, new Vector2(70f, 70f)).GameObject;
        return box;
    }

    /// <summary>A settings row that switches one thing: the label left of centre, its tick box at the left edge.</summary>
    public static Button SwitchRow(Transform parent, string name, string term, float y, out GameObject? on)
    {
        var b = Btn(parent, name, term, false, new Vector2(0f, y), new Vector2(720f, 120f));
        var label = b.GetComponentInChildren<Text>(includeInactive: true)!;
        label.rectTransform.Stretch(120f, 0f, 24f, 0f);
        label.alignment = TextAlign.Left;
        CheckBox(b.Transform, name, out var tick);
        on = tick;
        return b;
    }
}

/// <summary>
/// Where the parts of a skill card sit, in reference pixels: the card's size, the title band's
/// height and its name's size and indent, the icon's frame and the icon in it, the row of stars
/// and the level's text, whose left edge the stars start from.
/// </summary>
public readonly record struct CardLook(
    float Width, float Height, float BandHeight, float NameSize, float NameLeft,
    Vector2 FramePos, Vector2 FrameSize, float IconHeight,
    float StarTop, float StarStep, float StarSize,
    float TextSize, Vector2 TextPos, Vector2 TextBox);

/// <summary>How a counter reads: its number's font, size and colour, the icon's size, the gap after it, and the number's box.</summary>
public readonly record struct CounterLook(string Font, float FontSize, Color Color, float IconSize, float Gap, float Width, float Height);

/// <summary>Plays a looping state each time its object is shown (pulses, glows, a breathing figure).</summary>
public sealed class PlayOnEnable : Component
{
    public string state = "";

    protected override void OnEnable() => GameObject.GetComponent<UiAnimator>()?.Play(state);
}

/// <summary>What a skill card's screen fills in and shows.</summary>
public readonly record struct CardParts(Image Rim, Image Panel, Image Band, Text Name, Image Icon, Image[] Stars, Text Description);

/// <summary>Canvas orders of the advertisement layers: above every screen of the game.</summary>
public static class HouseAdOrder
{
    public const int Banner = 900;
    public const int Waiting = 950;
    public const int Overlay = 1000;
}
