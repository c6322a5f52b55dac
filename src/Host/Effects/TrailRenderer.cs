using System.Numerics;

namespace GlimmerVigil.Host.Effects;

/// <summary>
/// A fading ribbon behind a moving object: it records the object's position every late update
/// (whenever it has moved <see cref="minVertexDistance"/>), keeps each point for <see cref="time"/>
/// seconds of game time, and draws the path as a strip of turned quads whose width and colour
/// run from the start values at the object to the end values at the oldest point. Each quad
/// is a thin column from the middle of <see cref="sprite"/> stretched along its segment, so a
/// round sprite gives the ribbon its edge: the default soft disc glows, "builtin/white" is flat.
/// Switching the object off clears it, so a pooled body never drags a streak from its old place.
/// </summary>
public sealed class TrailRenderer : Renderer, IItemEmitter
{
    public const string DefaultSpriteName = "builtin/softdisc";

    private Vector2[] _points = Array.Empty<Vector2>();
    private double[] _stamps = Array.Empty<double>();
    private int _first;
    private int _count;
    private int _maxPoints = 128;
    private float _time = 0.5f;
    private float _startWidth = 0.3f;
    private float _endWidth;
    private float _minVertexDistance = 0.1f;
    private EffectSprite _fallback;

    public Sprite? sprite { get; set; }

    /// <summary>Seconds a point lasts.</summary>
    public float time
    {
        get => _time;
        set { if (Check(value, "time")) _time = value; }
    }

    /// <summary>World units across, at the object.</summary>
    public float startWidth
    {
        get => _startWidth;
        set { if (Check(value, "start width")) _startWidth = value; }
    }

    /// <summary>World units across, at the oldest point.</summary>
    public float endWidth
    {
        get => _endWidth;
        set { if (Check(value, "end width")) _endWidth = value; }
    }

    public Color startColor { get; set; } = Color.white;
    public Color endColor { get; set; } = Color.white.WithAlpha(0f);

    /// <summary>How far the object moves before a new point is laid.</summary>
    public float minVertexDistance
    {
        get => _minVertexDistance;
        set { if (Check(value, "min vertex distance")) _minVertexDistance = value; }
    }

    /// <summary>While false no new points are laid; the ones laid keep fading.</summary>
    public bool emitting { get; set; } = true;

    /// <summary>Points kept at most; the oldest goes first when full.</summary>
    public int maxPoints
    {
        get => _maxPoints;
        set
        {
            if (value < 2 || value > 4096) { Log.Warning($"{this}: ignored max points {value} (allowed 2–4096)."); return; }
            if (value == _maxPoints) return;
            _maxPoints = value;
            if (_points.Length > 0) Allocate();
        }
    }

    /// <summary>Points recorded and not yet faded.</summary>
    public int positionCount => _count;

    /// <summary>A recorded point, oldest first.</summary>
    public Vector2 GetPosition(int index)
    {
        if ((uint)index >= (uint)_count) return Vector2.Zero;
        return _points[(_first + index) % _points.Length];
    }

    /// <summary>Forgets every recorded point.</summary>
    public void Clear()
    {
        _first = 0;
        _count = 0;
    }

    protected override void Awake() => Allocate();

    protected override void OnDisable()
    {
        base.OnDisable();
        Clear();
    }

    protected override void LateUpdate() => Record(GameHost.Current.Time.TimeAsDouble);

    internal void Record(double now)
    {
        if (_points.Length != _maxPoints) Allocate();
        while (_count > 0 && now - _stamps[_first] >= _time)
        {
            _first = (_first + 1) % _points.Length;
            _count--;
        }
        if (!emitting) return;
        var here = Transform.Position2;
        if (_count > 0)
        {
            var last = _points[(_first + _count - 1) % _points.Length];
            if (Vector2.DistanceSquared(last, here) < _minVertexDistance * _minVertexDistance) return;
        }
        if (_count == _points.Length)
        {
            _first = (_first + 1) % _points.Length;
            _count--;
        }
        int slot = (_first + _count) % _points.Length;
        _points[slot] = here;
        _stamps[slot] = now;
        _count++;
    }

    private void Allocate()
    {
        _points = new Vector2[_maxPoints];
        _stamps = new double[_maxPoints];
        Clear();
    }

    private bool Check(float value, string what)
    {
        if (float.IsFinite(value) && value >= 0f) return true;
        Log.Warning($"{this}: ignored {what} {value}.");
        return false;
    }

    internal override bool GetBounds(out Vector2 center, out Vector2 half)
    {
        center = default; half = default;
        if (_count == 0) return false;
        if (_fallback.Resolve(sprite, DefaultSpriteName) is null) return false;
        var lo = _points[_first];
        var hi = lo;
        for (int i = 1; i < _count; i++)
        {
            var p = _points[(_first + i) % _points.Length];
            lo = Vector2.Min(lo, p);
            hi = Vector2.Max(hi, p);
        }
        if (emitting)
        {
            var here = Transform.Position2;
            lo = Vector2.Min(lo, here);
            hi = Vector2.Max(hi, here);
        }
        float pad = MathF.Max(_startWidth, _endWidth) * 0.5f;
        center = (lo + hi) * 0.5f;
        half = (hi - lo) * 0.5f + new Vector2(pad, pad);
        return true;
    }

    int IItemEmitter.EmitItems(RenderWorld world, in DrawView view, int seq)
    {
        var s = _fallback.Resolve(sprite, DefaultSpriteName);
        if (s is null || _count == 0 || _time <= 0f) return seq;
        var src = s.Source;
        if (src.Width <= 0 || src.Height <= 0) return seq;
        // The middle column carries the sprite's profile across the ribbon and stays flat along it.
        int colW = src.Width >= 2 && src.Width % 2 == 0 ? 2 : 1;
        var column = new RectI(src.X + (src.Width - colW) / 2, src.Y, colW, src.Height);
        var origin = new Vector2(colW * 0.5f, src.Height * 0.5f);
        double now = GameHost.Current.Time.TimeAsDouble;
        float depth = Transform.Position.Z;
        var tint = color;
        int n = _points.Length;

        var a = _points[_first];
        float ageA = (float)(now - _stamps[_first]);
        int segments = emitting ? _count : _count - 1;
        for (int i = 1; i <= segments; i++)
        {
            Vector2 b;
            float ageB;
            if (i < _count)
            {
                int slot = (_first + i) % n;
                b = _points[slot];
                ageB = (float)(now - _stamps[slot]);
            }
            else
            {
                b = Transform.Position2; // the live head, always at the object
                ageB = 0f;
            }
            var d = b - a;
            float len = d.Length();
            if (len > 1e-5f)
            {
                float u = Math.Clamp((ageA + ageB) * 0.5f / _time, 0f, 1f);
                float width = _startWidth + (_endWidth - _startWidth) * u;
                var c = Color.Lerp(startColor, endColor, u) * tint;
                if (width > 0f && c.a > 0.001f)
                {
                    ref var it = ref world.NextSprite(sortingLayer, sortingOrder, depth, seq++, s.Page, column, c);
                    it.Position = view.ToScreen((a + b) * 0.5f);
                    it.Origin = origin;
                    // One extra pixel of length closes the hairline seams between neighbours.
                    it.Scale = new Vector2((len * view.PixelsPerUnit + 1f) / colW, width * view.PixelsPerUnit / src.Height);
                    it.Rotation = MathF.Atan2(-d.Y, d.X);
                }
            }
            a = b;
            ageA = ageB;
        }
        return seq;
    }
}
