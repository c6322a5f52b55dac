using System.Numerics;

namespace GlimmerVigil.Host.UI;

public enum ImageType { Simple, Sliced, Filled }

public enum FillMethod { Horizontal, Vertical, Radial360 }

/// <summary>Where a fill starts. Default: left for horizontal, bottom for vertical, top (12 o'clock) for radial.</summary>
public enum FillOrigin { Default, Left, Right, Top, Bottom }

/// <summary>Nine-slice borders in the sprite's own pixels.</summary>
public readonly record struct SpriteBorder(int Left, int Top, int Right, int Bottom)
{
    public static SpriteBorder All(int px) => new(px, px, px, px);
    public bool IsZero => Left <= 0 && Top <= 0 && Right <= 0 && Bottom <= 0;
}

/// <summary>
/// Draws a sprite over its rectangle: stretched (simple), nine-sliced (corners keep their size,
/// edges and centre stretch) or filled (a bar or a clock sweep showing <see cref="fillAmount"/>).
/// Without a sprite it draws a flat rectangle in its colour, which is how panels and fades are made.
/// <para>
/// Fills are cut from the sprite with source parts, so a bar's texture is not squeezed. The radial
/// fill is made of whole quarters plus, in the quarter where the sweep ends, a stack of thin strips
/// (<see cref="radialSteps"/> of them) each cut where the sweep's edge crosses its middle: a
/// stepped edge, texture intact, with no drawer support beyond source parts.
/// </para>
/// </summary>
public sealed class Image : Graphic
{
    private float _fillAmount = 1f;
    private float _borderScale = 1f;
    private int _radialSteps = 16;

    public Sprite? sprite { get; set; }
    public ImageType type { get; set; } = ImageType.Simple;
    public bool preserveAspect { get; set; }

    public FillMethod fillMethod { get; set; } = FillMethod.Horizontal;
    public FillOrigin fillOrigin { get; set; } = FillOrigin.Default;
    public bool fillClockwise { get; set; } = true;

    /// <summary>0..1; values outside are clamped, NaN is ignored with a log line.</summary>
    public float fillAmount
    {
        get => _fillAmount;
        set
        {
            if (!float.IsFinite(value)) { Log.Warning($"Ignored a non-finite fill amount on '{Name}'."); return; }
            _fillAmount = Math.Clamp(value, 0f, 1f);
        }
    }

    public SpriteBorder border { get; set; }
    public bool fillCenter { get; set; } = true;

    /// <summary>Reference pixels per sprite pixel for the nine-slice borders.</summary>
    public float borderScale
    {
        get => _borderScale;
        set
        {
            if (!float.IsFinite(value) || value <= 0f) { Log.Warning($"Ignored border scale {value} on '{Name}'."); return; }
            _borderScale = value;
        }
    }

    /// <summary>Strips in the partly swept quarter of a radial fill (4..64).</summary>
    public int radialSteps { get => _radialSteps; set => _radialSteps = Math.Clamp(value, 4, 64); }

    /// <summary>Sizes the rectangle to the sprite's pixels.</summary>
    public void SetNativeSize()
    {
        if (sprite is null) return;
        rectTransform.SetSize(new Vector2(sprite.Source.Width, sprite.Source.Height));
    }

    internal override void Draw(OverlayList list, RectTransform rt, UiDrawContext ctx)
    {
        var s = sprite ?? ctx.White;
        if (s is null) return;
        var color = FinalColor(rt);
        if (color.a <= 0.001f) return;
        var m = rt.LocalToWorld;
        var r = new RectF(0, 0, rt.Rect.Width, rt.Rect.Height);
        if (preserveAspect && sprite is not null && type != ImageType.Sliced) r = FitAspect(r, s);
        switch (type)
        {
            case ImageType.Sliced when sprite is not null && !border.IsZero:
                DrawSliced(list, m, s, r, color);
                break;
            case ImageType.Filled:
                DrawFilled(list, m, s, r, color);
                break;
            default:
                Quad(list, m, s, r, color);
                break;
        }
    }

    private static RectF FitAspect(RectF r, Sprite s)
    {
        float sa = s.Source.Width / (float)Math.Max(1, s.Source.Height);
        if (r.Height <= 0 || r.Width <= 0) return r;
        float ra = r.Width / r.Height;
        if (ra > sa)
        {
            float w = r.Height * sa;
            return new RectF(r.X + (r.Width - w) * 0.5f, r.Y, w, r.Height);
        }
        float h = r.Width / sa;
        return new RectF(r.X, r.Y + (r.Height - h) * 0.5f, r.Width, h);
    }

    private void DrawSliced(OverlayList list, in Matrix3x2 m, Sprite s, RectF r, Color color)
    {
        int sw = s.Source.Width, sh = s.Source.Height;
        var b = border;
        int bl = Math.Clamp(b.Left, 0, sw), br = Math.Clamp(b.Right, 0, sw - bl);
        int bt = Math.Clamp(b.Top, 0, sh), bb = Math.Clamp(b.Bottom, 0, sh - bt);
        float dl = bl * _borderScale, dr = br * _borderScale, dt = bt * _borderScale, db = bb * _borderScale;
        // A rectangle smaller than its borders shrinks the corners rather than overlapping them.
        if (dl + dr > r.Width && dl + dr > 0) { float k = r.Width / (dl + dr); dl *= k; dr *= k; }
        if (dt + db > r.Height && dt + db > 0) { float k = r.Height / (dt + db); dt *= k; db *= k; }

        Span<float> dx = stackalloc float[4] { r.X, r.X + dl, r.XMax - dr, r.XMax };
        Span<float> dy = stackalloc float[4] { r.Y, r.Y + dt, r.YMax - db, r.YMax };
        Span<int> sx = stackalloc int[4] { 0, bl, sw - br, sw };
        Span<int> sy = stackalloc int[4] { 0, bt, sh - bb, sh };
        for (int row = 0; row < 3; row++)
        for (int col = 0; col < 3; col++)
        {
            if (row == 1 && col == 1 && !fillCenter) continue;
            int pw = sx[col + 1] - sx[col], ph = sy[row + 1] - sy[row];
            if (pw <= 0 || ph <= 0) continue;
            var dest = new RectF(dx[col], dy[row], dx[col + 1] - dx[col], dy[row + 1] - dy[row]);
            Quad(list, m, s, dest, color, new RectI(sx[col], sy[row], pw, ph));
        }
    }

    private void DrawFilled(OverlayList list, in Matrix3x2 m, Sprite s, RectF r, Color color)
    {
        float a = _fillAmount;
        if (a <= 0f) return;
        if (a >= 1f) { Quad(list, m, s, r, color); return; }
        int sw = s.Source.Width, sh = s.Source.Height;
        switch (fillMethod)
        {
            case FillMethod.Horizontal:
            {
                int pw = Math.Clamp((int)MathF.Round(sw * a), 1, sw);
                float w = r.Width * a;
                if (fillOrigin == FillOrigin.Right)
                    Quad(list, m, s, new RectF(r.XMax - w, r.Y, w, r.Height), color, new RectI(sw - pw, 0, pw, sh));
                else
                    Quad(list, m, s, new RectF(r.X, r.Y, w, r.Height), color, new RectI(0, 0, pw, sh));
                break;
            }
            case FillMethod.Vertical:
            {
                int ph = Math.Clamp((int)MathF.Round(sh * a), 1, sh);
                float h = r.Height * a;
                if (fillOrigin == FillOrigin.Top)
                    Quad(list, m, s, new RectF(r.X, r.Y, r.Width, h), color, new RectI(0, 0, sw, ph));
                else
                    Quad(list, m, s, new RectF(r.X, r.YMax - h, r.Width, h), color, new RectI(0, sh - ph, sw, ph));
                break;
            }
            default:
                DrawRadial(list, m, s, r, color, a);
                break;
        }
    }

    // Screen angles here are degrees clockwise from 12 o'clock; y runs down.
    private void DrawRadial(OverlayList list, in Matrix3x2 m, Sprite s, RectF r, Color color, float amount)
    {
        float origin = fillOrigin switch { FillOrigin.Right => 90f, FillOrigin.Bottom => 180f, FillOrigin.Left => 270f, _ => 0f };
        float fill = amount * 360f;
        bool cw = fillClockwise;
        float cx = r.X + r.Width * 0.5f, cy = r.Y + r.Height * 0.5f;
        float hw = r.Width * 0.5f, hh = r.Height * 0.5f;
        for (int q = 0; q < 4; q++)
        {
            float qStart = q * 90f;
            // Where this quarter's sweep begins, measured along the fill from its origin.
            float fs = cw ? Mod360(qStart - origin) : Mod360(origin - qStart - 90f);
            // Quarter q spans, relative to the centre: 0 top right, 1 bottom right, 2 bottom left, 3 top left.
            float u0 = q is 0 or 1 ? 0f : -hw, v0 = q is 1 or 2 ? 0f : -hh;
            var quarter = new RectF(u0, v0, hw, hh);
            if (fs + 90f <= fill + 1e-3f) { Piece(list, m, s, r, cx, cy, quarter, color); continue; }
            if (fs >= fill) continue;
            float covered = fill - fs;
            float lo, hi;
            if (cw) { lo = qStart; hi = qStart + covered; }
            else { lo = qStart + 90f - covered; hi = qStart + 90f; }
            float edge = cw ? hi : lo;
            float rad = edge * (MathF.PI / 180f);
            var d = new Vector2(MathF.Sin(rad), -MathF.Cos(rad));
            float mid = (lo + hi) * 0.5f * (MathF.PI / 180f);
            var inside = new Vector2(MathF.Sin(mid), -MathF.Cos(mid));
            // Points of the quarter on the same side of the edge line as the middle of the covered wedge are filled.
            float sgn = Cross(d, inside) >= 0f ? 1f : -1f;
            StripQuarter(list, m, s, r, cx, cy, quarter, d, sgn, color);
        }
    }

    private void StripQuarter(OverlayList list, in Matrix3x2 m, Sprite s, RectF r, float cx, float cy, RectF quarter, Vector2 d, float sgn, Color color)
    {
        int n = _radialSteps;
        // Strips run across the edge line, so each strip's cut is close to the true edge.
        bool rows = MathF.Abs(d.Y) >= MathF.Abs(d.X);
        for (int i = 0; i < n; i++)
        {
            if (rows)
            {
                float y0 = quarter.Y + quarter.Height * i / n, y1 = quarter.Y + quarter.Height * (i + 1) / n;
                float v = (y0 + y1) * 0.5f;
                // Filled where sgn * (d.x * v - d.y * u) >= 0.
                float k = -d.Y * sgn, c0 = d.X * v * sgn;
                if (!Interval(k, c0, quarter.X, quarter.XMax, out float a, out float b)) continue;
                Piece(list, m, s, r, cx, cy, new RectF(a, y0, b - a, y1 - y0), color);
            }
            else
            {
                float x0 = quarter.X + quarter.Width * i / n, x1 = quarter.X + quarter.Width * (i + 1) / n;
                float u = (x0 + x1) * 0.5f;
                float k = d.X * sgn, c0 = -d.Y * u * sgn;
                if (!Interval(k, c0, quarter.Y, quarter.YMax, out float a, out float b)) continue;
                Piece(list, m, s, r, cx, cy, new RectF(x0, a, x1 - x0, b - a), color);
            }
        }
    }

    // The part of [lo, hi] where k * t + c0 >= 0.
    private static bool Interval(float k, float c0, float lo, float hi, out float a, out float b)
    {
        a = lo; b = hi;
        if (MathF.Abs(k) < 1e-6f) return c0 >= 0f;
        float t = -c0 / k;
        if (k > 0f) a = MathF.Max(lo, t); else b = MathF.Min(hi, t);
        return b - a > 0.01f;
    }

    // Draws a rectangle given relative to the centre, with the matching part of the sprite.
    private static void Piece(OverlayList list, in Matrix3x2 m, Sprite s, RectF r, float cx, float cy, RectF rel, Color color)
    {
        var dest = new RectF(cx + rel.X, cy + rel.Y, rel.Width, rel.Height);
        if (dest.Width <= 0f || dest.Height <= 0f || r.Width <= 0f || r.Height <= 0f) return;
        int sw = s.Source.Width, sh = s.Source.Height;
        int px0 = (int)MathF.Round((dest.X - r.X) / r.Width * sw), px1 = (int)MathF.Round((dest.XMax - r.X) / r.Width * sw);
        int py0 = (int)MathF.Round((dest.Y - r.Y) / r.Height * sh), py1 = (int)MathF.Round((dest.YMax - r.Y) / r.Height * sh);
        px0 = Math.Clamp(px0, 0, sw - 1); py0 = Math.Clamp(py0, 0, sh - 1);
        int pw = Math.Clamp(px1 - px0, 1, sw - px0), ph = Math.Clamp(py1 - py0, 1, sh - py0);
        Quad(list, m, s, dest, color, new RectI(px0, py0, pw, ph));
    }

    private static float Cross(Vector2 a, Vector2 b) => a.X * b.Y - a.Y * b.X;

    private static float Mod360(float x)
    {
        x %= 360f;
        return x < 0f ? x + 360f : x;
    }
}
