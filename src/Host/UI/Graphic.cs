using System.Numerics;

namespace GlimmerVigil.Host.UI;

/// <summary>
/// Something an interface object draws (an image, a text). Its colour is multiplied by the tint of
/// a button it belongs to and by the alpha of the canvas groups above it. A raycast target takes
/// pointer presses; the top-most one under the pointer wins.
/// </summary>
public abstract class Graphic : UiBehaviour
{
    private Color _color = Color.white;

    public Color color
    {
        get => _color;
        set
        {
            if (!float.IsFinite(value.r) || !float.IsFinite(value.g) || !float.IsFinite(value.b) || !float.IsFinite(value.a))
            {
                Log.Warning($"Ignored a non-finite colour on '{Name}'.");
                return;
            }
            _color = value;
        }
    }

    public bool raycastTarget { get; set; } = true;

    /// <summary>Multiplied in by a button's colour transition.</summary>
    internal Color Tint = Color.white;

    /// <summary>Set by a toggle whose check mark this is, while the toggle is off.</summary>
    internal bool HiddenByToggle;

    internal abstract void Draw(OverlayList list, RectTransform rt, UiDrawContext ctx);

    internal Color FinalColor(RectTransform rt)
    {
        var c = _color * Tint;
        return c.WithAlpha(c.a * rt.Alpha);
    }

    /// <summary>
    /// Draws a sprite (or part of it) over a rectangle in an object's own space. Axis-aligned
    /// rectangles land exactly; rotated ones are drawn about their centre with the overlay's rotation.
    /// </summary>
    internal static void Quad(OverlayList list, in Matrix3x2 m, Sprite sprite, RectF local, Color color, RectI part = default)
    {
        if (local.Width <= 0f || local.Height <= 0f || color.a <= 0.001f) return;
        if (MathF.Abs(m.M12) < 1e-6f && MathF.Abs(m.M21) < 1e-6f)
        {
            float x0 = local.X * m.M11 + m.M31, x1 = local.XMax * m.M11 + m.M31;
            float y0 = local.Y * m.M22 + m.M32, y1 = local.YMax * m.M22 + m.M32;
            list.Sprite(sprite, new RectF(MathF.Min(x0, x1), MathF.Min(y0, y1), MathF.Abs(x1 - x0), MathF.Abs(y1 - y0)), color, 0f, part);
            return;
        }
        var c = Vector2.Transform(local.Center, m);
        float sx = MathF.Sqrt(m.M11 * m.M11 + m.M12 * m.M12), sy = MathF.Sqrt(m.M21 * m.M21 + m.M22 * m.M22);
        float w = local.Width * sx, h = local.Height * sy;
        list.Sprite(sprite, new RectF(c.X - w * 0.5f, c.Y - h * 0.5f, w, h), color, MathF.Atan2(m.M12, m.M11), part);
    }
}
