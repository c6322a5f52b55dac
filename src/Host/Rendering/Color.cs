/*
 * Holds the colour and rectangle value types used for drawing. A Color keeps straight alpha in
 * floats; it can be read from hex text through TryFromHex, which FromHex wraps with a logged
 * fallback, and ToPremultipliedRgba clamps and packs it into one integer. RectF gives edge, centre
 * and overlap tests in floats.
 */
using System.Numerics;

namespace GlimmerVigil.Host.Rendering;

/// <summary>A colour with float channels in 0–1 (not premultiplied).</summary>
public readonly record struct Color(float r, float g, float b, float a = 1f)
{
    public static readonly Color white = new(1, 1, 1, 1);
    public static readonly Color black = new(0, 0, 0, 1);
    public static readonly Color clear = new(0, 0, 0, 0);
    public static readonly Color red = new(1, 0, 0, 1);
    public static readonly Color green = new(0, 1, 0, 1);
    public static readonly Color blue = new(0, 0, 1, 1);
    public static readonly Color yellow = new(1, 0.92f, 0.016f, 1);
    public static readonly Color gray = new(0.5f, 0.5f, 0.5f, 1);

    public Color WithAlpha(float alpha) => new(r, g, b, alpha);

    public static Color Lerp(Color x, Color y, float t)
    {
        // Clamped, so t outside 0–1 gives one of the end colours instead of going past it.
        t = Math.Clamp(t, 0f, 1f);
        return new Color(x.r + (y.r - x.r) * t, x.g + (y.g - x.g) * t, x.b + (y.b - x.b) * t, x.a + (y.a - x.a) * t);
    }

    /// <summary>
    /// Multiplies channel by channel, alpha included, without clamping; white leaves the other
    /// colour unchanged.
    /// </summary>
    public static Color operator *(Color x, Color y) => new(x.r * y.r, x.g * y.g, x.b * y.b, x.a * y.a);

    /// <summary>From "#RRGGBB" or "#RRGGBBAA"; white with a log line when malformed.</summary>
    public static Color FromHex(string hex)
    {
        if (TryFromHex(hex, out var c)) return c;
        Log.Warning($"Bad colour '{hex}'; using white.");
        return white;
    }

    /// <summary>"#RRGGBB" or "#RRGGBBAA" (the '#' may be left out); false, and white, for anything else.</summary>
    public static bool TryFromHex(string? hex, out Color color)
    {
        color = white;
        if (hex is null) return false;
        var s = hex.AsSpan().TrimStart('#');
        if ((s.Length != 6 && s.Length != 8) || !uint.TryParse(s, System.Globalization.NumberStyles.HexNumber, null, out uint v)) return false;
        // Six digits carry no alpha, so they move up one byte and get full alpha: FF8000 becomes
        // FF8000FF. Both lengths then unpack the same way.
        if (s.Length == 6) v = (v << 8) | 0xFF;
        color = new Color(((v >> 24) & 0xFF) / 255f, ((v >> 16) & 0xFF) / 255f, ((v >> 8) & 0xFF) / 255f, (v & 0xFF) / 255f);
        return true;
    }

    public Vector4 ToVector4() => new(r, g, b, a);

    /// <summary>Packed 0xAABBGGRR with premultiplied alpha, as the GPU batch wants it.</summary>
    public uint ToPremultipliedRgba()
    {
        float aa = Math.Clamp(a, 0f, 1f);
        // Alpha is applied before rounding to the nearest byte: r = 1 with a = 0.5 gives 127.5 +
        // 0.5, so 128.
        uint R = (uint)(Math.Clamp(r, 0f, 1f) * aa * 255f + 0.5f);
        uint G = (uint)(Math.Clamp(g, 0f, 1f) * aa * 255f + 0.5f);
        uint B = (uint)(Math.Clamp(b, 0f, 1f) * aa * 255f + 0.5f);
        uint A = (uint)(aa * 255f + 0.5f);
        return R | (G << 8) | (B << 16) | (A << 24);
    }
}

public readonly record struct RectI(int X, int Y, int Width, int Height);

/// <summary>An axis-aligned rectangle in floats: x, y is the minimum corner.</summary>
public readonly record struct RectF(float X, float Y, float Width, float Height)
{
    public float XMax => X + Width;
    public float YMax => Y + Height;
    public Vector2 Center => new(X + Width * 0.5f, Y + Height * 0.5f);
    /// <summary>
    /// All four edges count as inside, so a point on an edge shared by two rectangles lies in both.
    /// </summary>
    public bool Contains(Vector2 p) => p.X >= X && p.X <= X + Width && p.Y >= Y && p.Y <= Y + Height;
    /// <summary>
    /// Rectangles that only touch also count as overlapping.
    /// </summary>
    public bool Overlaps(RectF o) => X <= o.XMax && o.X <= XMax && Y <= o.YMax && o.Y <= YMax;
}
