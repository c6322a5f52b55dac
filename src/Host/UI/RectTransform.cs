using System.Numerics;

namespace GlimmerVigil.Host.UI;

/// <summary>
/// Where an interface object sits inside its parent's rectangle. Everything is in reference
/// pixels of the 1080 x 1920 canvas with the origin at the top left and y running down:
/// anchors (0, 0) are the parent's top-left corner and (1, 1) its bottom-right; the pivot (0, 0) is
/// this rectangle's top-left corner.
/// <para>
/// The rectangle spans the anchor rectangle (anchorMin..anchorMax of the parent) grown by
/// <see cref="sizeDelta"/>, with the pivot placed at the anchors' pivot point plus
/// <see cref="anchoredPosition"/>. With both anchors at one point, sizeDelta is simply the size.
/// The object's <c>Transform.LocalScale</c> (x, y) and <c>LocalRotation</c> (degrees,
/// counter-clockwise on screen) apply about the pivot and carry to the children, so scale and
/// rotation tweens work on interface objects; <c>Transform.LocalPosition</c> is not used here.
/// </para>
/// The canvas computes <see cref="Rect"/>, <see cref="LocalToWorld"/> and <see cref="WorldRect"/>
/// once per frame before the interface runs and again before drawing.
/// </summary>
public sealed class RectTransform : Component
{
    private Vector2 _anchorMin = new(0.5f), _anchorMax = new(0.5f), _pivot = new(0.5f), _anchoredPosition, _sizeDelta = new(100f);
    private Matrix3x2 _localToWorld = Matrix3x2.Identity;

    public Vector2 anchorMin { get => _anchorMin; set { if (Check(value, nameof(anchorMin))) _anchorMin = value; } }
    public Vector2 anchorMax { get => _anchorMax; set { if (Check(value, nameof(anchorMax))) _anchorMax = value; } }
    public Vector2 pivot { get => _pivot; set { if (Check(value, nameof(pivot))) _pivot = value; } }
    public Vector2 anchoredPosition { get => _anchoredPosition; set { if (Check(value, nameof(anchoredPosition))) _anchoredPosition = value; } }
    public Vector2 sizeDelta { get => _sizeDelta; set { if (Check(value, nameof(sizeDelta))) _sizeDelta = value; } }

    private bool Check(Vector2 v, string what)
    {
        if (float.IsFinite(v.X) && float.IsFinite(v.Y)) return true;
        Log.Warning($"Ignored a non-finite {what} on '{(IsAlive ? Name : "?")}'.");
        return false;
    }

    // ---- computed by the canvas ----------------------------------------------------------

    /// <summary>The rectangle in the parent's space (origin at the parent's top-left corner), before this object's scale and rotation.</summary>
    public RectF Rect { get; private set; }

    public Vector2 Size => new(Rect.Width, Rect.Height);

    /// <summary>Maps this object's own space (origin at its top-left corner) to reference pixels.</summary>
    public Matrix3x2 LocalToWorld => _localToWorld;

    /// <summary>Bounding box in reference pixels (exact unless rotated).</summary>
    public RectF WorldRect { get; private set; }

    /// <summary>The canvas that laid this object out last, or null.</summary>
    public Canvas? Canvas { get; internal set; }

    /// <summary>The parent's rect transform as of the last layout (null for a canvas root).</summary>
    public RectTransform? ParentRect { get; internal set; }

    // Effective state from the canvas groups above, clip in reference pixels, and whether the clip
    // hides this object entirely.
    internal float Alpha = 1f;
    internal bool GroupInteractable = true;
    internal bool BlocksRaycasts = true;
    internal UiClip Clip;
    internal bool Culled;
    internal int Stamp = -1;

    // Widgets on this object register here while enabled, so the layout pass never searches.
    internal Graphic? Graphic;
    internal Selectable? Selectable;
    internal CanvasGroup? Group;
    internal LayoutGroup? Layout;
    internal LayoutElement? LayoutElement;
    internal RectMask? Mask;
    internal ScrollRect? Scroll;
    internal Canvas? OwnCanvas;

    /// <summary>Point of the pivot in reference pixels. Setting it moves <see cref="anchoredPosition"/> (uses the last layout).</summary>
    public Vector2 Position
    {
        get => Vector2.Transform(Size * _pivot, _localToWorld);
        set
        {
            if (!Check(value, nameof(Position))) return;
            // An object not laid out yet still knows its parent's last rectangle.
            var parent = ParentRect ?? Transform.Parent?.GameObject.GetComponent<RectTransform>();
            if (parent is not null && OwnCanvas is null)
            {
                ParentRect = parent;
                Compute(parent.Size, parent.LocalToWorld);
            }
            var parentWorld = parent?.LocalToWorld ?? Matrix3x2.Identity;
            if (!Matrix3x2.Invert(parentWorld, out var inv)) return;
            var wanted = Vector2.Transform(value, inv);
            var now = new Vector2(Rect.X, Rect.Y) + Size * _pivot;
            _anchoredPosition += wanted - now;
            // Keep the computed values in step so later reads this frame agree.
            Recompute();
        }
    }

    /// <summary>Reference-pixel point to this object's own space (origin top left).</summary>
    public Vector2 WorldToLocal(Vector2 world) =>
        Matrix3x2.Invert(_localToWorld, out var inv) ? Vector2.Transform(world, inv) : new Vector2(float.NaN);

    public Vector2 LocalToWorldPoint(Vector2 local) => Vector2.Transform(local, _localToWorld);

    /// <summary>Whether a reference-pixel point lies inside this rectangle (rotation and scale included).</summary>
    public bool ContainsWorldPoint(Vector2 world)
    {
        var l = WorldToLocal(world);
        return l.X >= 0 && l.Y >= 0 && l.X <= Rect.Width && l.Y <= Rect.Height;
    }

    /// <summary>Stretches over the parent with margins (left, top, right, bottom).</summary>
    public RectTransform Stretch(float left = 0, float top = 0, float right = 0, float bottom = 0)
    {
        _anchorMin = Vector2.Zero;
        _anchorMax = Vector2.One;
        _pivot = new Vector2(0.5f);
        _sizeDelta = new Vector2(-(left + right), -(top + bottom));
        _anchoredPosition = new Vector2((left - right) * 0.5f, (top - bottom) * 0.5f);
        return this;
    }

    /// <summary>
    /// Places a fixed-size rectangle: anchor and pivot at <paramref name="anchor"/> of the parent
    /// (0..1, top left origin), offset by <paramref name="position"/>.
    /// </summary>
    public RectTransform Place(Vector2 anchor, Vector2 position, Vector2 size)
    {
        if (!Check(anchor, nameof(anchor)) || !Check(position, nameof(position)) || !Check(size, nameof(size))) return this;
        _anchorMin = anchor;
        _anchorMax = anchor;
        _pivot = anchor;
        _anchoredPosition = position;
        _sizeDelta = size;
        return this;
    }

    /// <summary>
    /// A band along one edge of the parent: stretched across it between <paramref name="left"/> and
    /// <paramref name="right"/> margins, <paramref name="height"/> high, <paramref name="offset"/> from the
    /// top edge (or the bottom edge when <paramref name="fromBottom"/>).
    /// </summary>
    public RectTransform Band(float height, float offset = 0f, float left = 0f, float right = 0f, bool fromBottom = false)
    {
        float edge = fromBottom ? 1f : 0f;
        _anchorMin = new Vector2(0f, edge);
        _anchorMax = new Vector2(1f, edge);
        _pivot = new Vector2(0.5f, edge);
        _sizeDelta = new Vector2(-(left + right), height);
        _anchoredPosition = new Vector2((left - right) * 0.5f, fromBottom ? -offset : offset);
        return this;
    }

    /// <summary>A strip along the left or right edge of the parent, stretched down it between margins.</summary>
    public RectTransform Column(float width, bool right, float top = 0f, float bottom = 0f)
    {
        float edge = right ? 1f : 0f;
        _anchorMin = new Vector2(edge, 0f);
        _anchorMax = new Vector2(edge, 1f);
        _pivot = new Vector2(edge, 0.5f);
        _sizeDelta = new Vector2(width, -(top + bottom));
        _anchoredPosition = new Vector2(0f, (top - bottom) * 0.5f);
        return this;
    }

    /// <summary>Sets the size keeping the anchors (for point anchors, the size itself).</summary>
    public void SetSize(Vector2 size)
    {
        if (!Check(size, nameof(size))) return;
        var parent = ParentRect?.Size ?? Vector2.Zero;
        _sizeDelta = size - (_anchorMax - _anchorMin) * parent;
    }

    // ---- layout ------------------------------------------------------------------------------

    internal void SetLayoutValues(Vector2 anchor, Vector2 anchoredPos, Vector2 size)
    {
        _anchorMin = anchor;
        _anchorMax = anchor;
        _anchoredPosition = anchoredPos;
        _sizeDelta = size;
    }

    internal void SetSizeDeltaAxis(int axis, float value)
    {
        if (axis == 0) _sizeDelta.X = value; else _sizeDelta.Y = value;
    }

    internal void ComputeAsRoot()
    {
        var area = OwnCanvas?.RootArea() ?? new RectF(0, 0, OverlayList.ReferenceWidth, OverlayList.ReferenceHeight);
        Rect = new RectF(0, 0, area.Width, area.Height);
        _localToWorld = Matrix3x2.CreateTranslation(area.X, area.Y);
        WorldRect = area;
    }

    internal void Recompute()
    {
        if (ParentRect is { } p) Compute(p.Size, p.LocalToWorld);
        else if (OwnCanvas is not null) ComputeAsRoot();
    }

    internal void Compute(Vector2 parentSize, in Matrix3x2 parentWorld)
    {
        var amin = _anchorMin * parentSize;
        var amax = _anchorMax * parentSize;
        var size = amax - amin + _sizeDelta;
        size = Vector2.Max(size, Vector2.Zero);
        var pivotPos = amin + (amax - amin) * _pivot + _anchoredPosition;
        var pivotOffset = size * _pivot;
        var topLeft = pivotPos - pivotOffset;
        Rect = new RectF(topLeft.X, topLeft.Y, size.X, size.Y);

        var t = Transform;
        var s = t.LocalScale;
        float rot = t.LocalRotation;
        Matrix3x2 local;
        if (s.X == 1f && s.Y == 1f && rot == 0f) local = Matrix3x2.CreateTranslation(topLeft);
        else
        {
            local = Matrix3x2.CreateTranslation(-pivotOffset) * Matrix3x2.CreateScale(s.X, s.Y);
            if (rot != 0f) local *= Matrix3x2.CreateRotation(-rot * (MathF.PI / 180f));
            local *= Matrix3x2.CreateTranslation(pivotPos);
        }
        _localToWorld = local * parentWorld;
        WorldRect = Bounds(_localToWorld, size);
    }

    internal static RectF Bounds(in Matrix3x2 m, Vector2 size)
    {
        if (m.M12 == 0f && m.M21 == 0f)
        {
            float x0 = m.M31, x1 = size.X * m.M11 + m.M31, y0 = m.M32, y1 = size.Y * m.M22 + m.M32;
            return new RectF(MathF.Min(x0, x1), MathF.Min(y0, y1), MathF.Abs(x1 - x0), MathF.Abs(y1 - y0));
        }
        var a = Vector2.Transform(Vector2.Zero, m);
        var b = Vector2.Transform(new Vector2(size.X, 0), m);
        var c = Vector2.Transform(new Vector2(0, size.Y), m);
        var d = Vector2.Transform(size, m);
        var min = Vector2.Min(Vector2.Min(a, b), Vector2.Min(c, d));
        var max = Vector2.Max(Vector2.Max(a, b), Vector2.Max(c, d));
        return new RectF(min.X, min.Y, max.X - min.X, max.Y - min.Y);
    }

    /// <summary>True when <paramref name="other"/> is this object or lies below it (as of the last layout).</summary>
    public bool Contains(RectTransform? other)
    {
        for (var r = other; r is not null; r = r.ParentRect) if (r == this) return true;
        return false;
    }

    // ---- widget registry ----------------------------------------------------------------

    internal void Attach(UiBehaviour b)
    {
        switch (b)
        {
            case Graphic g:
                if (Graphic is not null && Graphic != g) Log.Warning($"'{Name}' has two graphics; only the first one draws.");
                else Graphic = g;
                break;
            case Selectable s: Selectable ??= s; break;
            case CanvasGroup cg: Group ??= cg; break;
            case LayoutGroup lg: Layout ??= lg; break;
            case LayoutElement le: LayoutElement ??= le; break;
            case RectMask m: Mask ??= m; break;
            case ScrollRect sr: Scroll ??= sr; break;
        }
    }

    internal void Detach(UiBehaviour b)
    {
        if (Graphic == b) Graphic = null;
        if (Selectable == b) Selectable = null;
        if (Group == b) Group = null;
        if (Layout == b) Layout = null;
        if (LayoutElement == b) LayoutElement = null;
        if (Mask == b) Mask = null;
        if (Scroll == b) Scroll = null;
    }
}

/// <summary>A clip rectangle in reference pixels; active with zero area hides everything.</summary>
internal readonly record struct UiClip(bool Active, RectF Rect)
{
    public static UiClip Intersect(UiClip clip, RectF r)
    {
        if (!clip.Active) return new UiClip(true, r);
        var c = clip.Rect;
        float x0 = MathF.Max(c.X, r.X), y0 = MathF.Max(c.Y, r.Y);
        float x1 = MathF.Min(c.XMax, r.XMax), y1 = MathF.Min(c.YMax, r.YMax);
        return new UiClip(true, new RectF(x0, y0, MathF.Max(0, x1 - x0), MathF.Max(0, y1 - y0)));
    }

    public bool Hides(RectF r) => Active && (Rect.Width <= 0 || Rect.Height <= 0 || !Rect.Overlaps(r));
    public bool Allows(Vector2 p) => !Active || Rect.Contains(p);
}

/// <summary>
/// Base of every interface widget: finds (or adds) the object's <see cref="RectTransform"/> and
/// registers with it while enabled. Subclasses that override OnEnable/OnDisable call the base.
/// </summary>
public abstract class UiBehaviour : Component
{
    private RectTransform? _rect;

    public RectTransform rectTransform
    {
        get
        {
            if (_rect is { IsDestroyed: false }) return _rect;
            _rect = GameObject.GetComponent<RectTransform>() ?? GameObject.AddComponent<RectTransform>();
            return _rect;
        }
    }

    protected override void OnEnable() => rectTransform.Attach(this);
    protected override void OnDisable() => _rect?.Detach(this);

    /// <summary>The interface system of the current host.</summary>
    protected UiSystem Interface => UiSystem.For(GameHost.Current);
}
