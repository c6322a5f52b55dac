using System.Numerics;

namespace GlimmerVigil.Host.UI;

/// <summary>
/// Lines over a rectangle: each series is a run of points given as fractions of the rectangle
/// (x from the left, y from the bottom), drawn as straight strokes of <see cref="thickness"/>
/// reference pixels with a square at every joint so bends do not gape.
/// </summary>
public sealed class LineChart : Graphic
{
    private sealed class Series
    {
        public Vector2[] Points = [];
        public int Count;
        public Color Color = Color.white;
        public float Thickness = -1f;
    }

    private readonly List<Series> _series = new();

    /// <summary>Stroke width in reference pixels.</summary>
    public float thickness { get; set; } = 4f;

    public int SeriesCount => _series.Count;

    /// <summary>Points of series <paramref name="index"/>; fractions outside 0 to 1 are clamped to the rectangle.</summary>
    public void SetSeries(int index, ReadOnlySpan<Vector2> points, Color color, float lineThickness = -1f)
    {
        while (_series.Count <= index) _series.Add(new Series());
        var s = _series[index];
        if (s.Points.Length < points.Length) s.Points = new Vector2[points.Length];
        for (int i = 0; i < points.Length; i++)
            s.Points[i] = new Vector2(Math.Clamp(points[i].X, 0f, 1f), Math.Clamp(points[i].Y, 0f, 1f));
        s.Count = points.Length;
        s.Color = color;
        s.Thickness = lineThickness;
    }

    public void Clear() => _series.Clear();

    /// <summary>Point <paramref name="i"/> of series <paramref name="index"/>, as set.</summary>
    public Vector2 PointOf(int index, int i) => _series[index].Points[i];

    public int PointCount(int index) => index < _series.Count ? _series[index].Count : 0;

    internal override void Draw(OverlayList list, RectTransform rt, UiDrawContext ctx)
    {
        var white = ctx.White;
        if (white is null) return;
        var m = rt.LocalToWorld;
        float w = rt.Rect.Width, h = rt.Rect.Height;
        float scale = MathF.Sqrt(m.M11 * m.M11 + m.M12 * m.M12);
        foreach (var s in _series)
        {
            var c = FinalColor(rt) * s.Color;
            if (c.a <= 0.001f || s.Count == 0) continue;
            float t = (s.Thickness > 0f ? s.Thickness : thickness) * scale;
            var prev = Vector2.Zero;
            for (int i = 0; i < s.Count; i++)
            {
                var p = s.Points[i];
                var at = Vector2.Transform(new Vector2(p.X * w, (1f - p.Y) * h), m);
                list.Sprite(white, new RectF(at.X - t * 0.5f, at.Y - t * 0.5f, t, t), c);
                if (i > 0)
                {
                    var d = at - prev;
                    float length = d.Length();
                    if (length > 0.01f)
                    {
                        var mid = (at + prev) * 0.5f;
                        list.Sprite(white, new RectF(mid.X - length * 0.5f, mid.Y - t * 0.5f, length, t), c, MathF.Atan2(d.Y, d.X));
                    }
                }
                prev = at;
            }
        }
    }
}
