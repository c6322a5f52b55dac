using System.Numerics;

namespace GlimmerVigil.Host.UI;

/// <summary>
/// Answers Esc / gamepad B. Put it on any component of an interface object (a screen's root):
/// the top-most active handler in drawing order hears the press first; returning false passes it
/// to the next one down, and when nobody takes it <see cref="UiSystem.CancelUnhandled"/> is raised.
/// </summary>
public interface ICancelHandler
{
    bool OnCancel();
}

/// <summary>Short ways to build interface objects in code.</summary>
public static class Ui
{
    /// <summary>
    /// A new object with a rect transform, under <paramref name="parent"/> when given. Made as a
    /// build of its own (or as part of the build under way), so it is born active.
    /// </summary>
    public static RectTransform Element(string name, Transform? parent = null) => Objects.Build(() =>
    {
        var go = new GameObject(name);
        if (parent is not null) go.Transform.SetParent(parent, false);
        return go.AddComponent<RectTransform>();
    });

    /// <summary>A canvas on a new root object.</summary>
    public static Canvas Canvas(string name = "Canvas", int sortingOrder = 0)
    {
        var rt = Element(name);
        var c = rt.GameObject.AddComponent<Canvas>();
        c.sortingOrder = sortingOrder;
        return c;
    }

    public static Image Image(Transform parent, string name, Sprite? sprite, Color? color = null)
    {
        var img = Element(name, parent).GameObject.AddComponent<Image>();
        img.sprite = sprite;
        img.color = color ?? Color.white;
        return img;
    }

    public static Text Text(Transform parent, string name, string text, float fontSize = 40f, string font = "body", TextAlign align = TextAlign.Left)
    {
        var t = Element(name, parent).GameObject.AddComponent<Text>();
        t.text = text;
        t.fontSize = fontSize;
        t.font = font;
        t.alignment = align;
        return t;
    }

    /// <summary>A button with a background image and, when <paramref name="label"/> is given, a centred label filling it.</summary>
    public static Button Button(Transform parent, string name, Sprite? sprite, string? label = null, float fontSize = 44f, Color? color = null)
    {
        var img = Image(parent, name, sprite, color);
        var b = img.GameObject.AddComponent<Button>();
        if (label is not null)
        {
            var t = Text(img.Transform, "Label", label, fontSize, "bold", TextAlign.Center);
            t.rectTransform.Stretch();
            t.verticalAlignment = VerticalAlign.Middle;
        }
        return b;
    }

    /// <summary>A horizontal bar slider: background, fill and (optionally) a handle, all images.</summary>
    public static Slider Slider(Transform parent, string name, Sprite? background, Sprite? fill, Sprite? handle = null, Vector2? handleSize = null)
    {
        var bg = Image(parent, name, background, new Color(0.2f, 0.2f, 0.2f));
        var slider = bg.GameObject.AddComponent<Slider>();
        var fillArea = Element("Fill Area", bg.Transform).Stretch();
        var f = Image(fillArea.Transform, "Fill", fill);
        f.raycastTarget = false;
        f.rectTransform.anchorMin = Vector2.Zero;
        f.rectTransform.anchorMax = Vector2.One;
        f.rectTransform.sizeDelta = Vector2.Zero;
        slider.fillRect = f.rectTransform;
        if (handle is not null)
        {
            var area = Element("Handle Area", bg.Transform).Stretch();
            var h = Image(area.Transform, "Handle", handle);
            var size = handleSize ?? new Vector2(48, 64);
            h.rectTransform.anchorMin = new Vector2(0, 0.5f);
            h.rectTransform.anchorMax = new Vector2(0, 0.5f);
            h.rectTransform.sizeDelta = size;
            slider.handleRect = h.rectTransform;
        }
        return slider;
    }
}
