using System.Numerics;

namespace GlimmerVigil.Host.UI;

/// <summary>
/// A scrolling list: <see cref="content"/> (usually a fitting vertical layout group) moves inside
/// <see cref="viewport"/> (this object unless set), which clips it. Drag anywhere on it, buttons
/// included (a press that moves further than <see cref="UiSystem.DragThreshold"/> becomes a drag
/// and clicks nothing), or turn the mouse wheel over it. The content stays within the viewport's
/// edges; a released drag glides to a stop. Keyboard navigation into a hidden item scrolls it into view.
/// </summary>
public sealed class ScrollRect : UiBehaviour
{
    private RectTransform? _viewport;
    private Vector2 _velocity;
    private bool _dragging;
    private Vector2 _pending;

    public RectTransform? content { get; set; }

    public RectTransform viewport
    {
        get => _viewport is { IsAlive: true } v ? v : rectTransform;
        set { _viewport = value; EnsureMask(); }
    }

    public bool vertical { get; set; } = true;
    public bool horizontal { get; set; }

    /// <summary>Reference pixels per wheel notch.</summary>
    public float scrollSensitivity { get; set; } = 80f;

    public bool inertia { get; set; } = true;

    /// <summary>Share of the glide speed kept after one second.</summary>
    public float decelerationRate { get; set; } = 0.135f;

    public Vector2 velocity { get => _velocity; set => _velocity = float.IsFinite(value.X) && float.IsFinite(value.Y) ? value : Vector2.Zero; }

    public bool IsDragging => _dragging;

    /// <summary>Raised with the normalised position after the content moved.</summary>
    public UiEvent<Vector2> onValueChanged { get; } = new();

    protected override void OnEnable()
    {
        base.OnEnable();
        EnsureMask();
    }

    private void EnsureMask()
    {
        if (!IsAlive) return;
        var v = viewport;
        if (v.GameObject.GetComponent<RectMask>() is null) v.GameObject.AddComponent<RectMask>();
    }

    /// <summary>
    /// Where the content is: 0 at the top (left), 1 at the bottom (right) of its travel, per axis.
    /// Setting it moves the content at once (as of the last layout).
    /// </summary>
    public Vector2 normalizedPosition
    {
        get
        {
            if (content is not { IsAlive: true } c) return Vector2.Zero;
            var cr = c.WorldRect; var vr = viewport.WorldRect;
            float tx = cr.Width - vr.Width, ty = cr.Height - vr.Height;
            return new Vector2(tx > 0 ? (vr.X - cr.X) / tx : 0f, ty > 0 ? (vr.Y - cr.Y) / ty : 0f);
        }
        set
        {
            if (content is not { IsAlive: true } c || !float.IsFinite(value.X) || !float.IsFinite(value.Y)) return;
            var cr = c.WorldRect; var vr = viewport.WorldRect;
            float tx = MathF.Max(0, cr.Width - vr.Width), ty = MathF.Max(0, cr.Height - vr.Height);
            var target = new Vector2(vr.X - Math.Clamp(value.X, 0, 1) * tx, vr.Y - Math.Clamp(value.Y, 0, 1) * ty);
            var d = target - new Vector2(cr.X, cr.Y);
            if (!horizontal) d.X = 0;
            if (!vertical) d.Y = 0;
            MoveContent(d);
        }
    }

    public float verticalNormalizedPosition
    {
        get => normalizedPosition.Y;
        set => normalizedPosition = new Vector2(normalizedPosition.X, value);
    }

    /// <summary>Scrolls the least distance that shows all of <paramref name="item"/> (a descendant of the content).</summary>
    public void ScrollToShow(RectTransform item)
    {
        if (content is not { IsAlive: true } || !item.IsAlive) return;
        var ir = item.WorldRect; var vr = viewport.WorldRect;
        var d = Vector2.Zero;
        if (vertical)
        {
            if (ir.Y < vr.Y) d.Y = vr.Y - ir.Y;
            else if (ir.YMax > vr.YMax) d.Y = MathF.Max(vr.YMax - ir.YMax, vr.Y - ir.Y);
        }
        if (horizontal)
        {
            if (ir.X < vr.X) d.X = vr.X - ir.X;
            else if (ir.XMax > vr.XMax) d.X = MathF.Max(vr.XMax - ir.XMax, vr.X - ir.X);
        }
        _velocity = Vector2.Zero;
        MoveContent(d);
    }

    // ---- driven by the interface ---------------------------------------------------------------

    internal void BeginDrag() { _dragging = true; _velocity = Vector2.Zero; }

    internal void Drag(Vector2 delta, float dt)
    {
        if (!horizontal) delta.X = 0;
        if (!vertical) delta.Y = 0;
        _pending += delta;
        if (dt > 0)
        {
            var v = delta / dt;
            _velocity = Vector2.Lerp(_velocity, v, MathF.Min(1f, dt * 10f));
        }
    }

    internal void EndDrag() => _dragging = false;

    internal void Wheel(float notches)
    {
        // A notch away from the player shows what is above, so the content moves down.
        var d = vertical ? new Vector2(0, notches * scrollSensitivity) : new Vector2(notches * scrollSensitivity, 0);
        _velocity = Vector2.Zero;
        _pending += d;
    }

    /// <summary>Applies drags, the glide and the edge limits; after layout, once per frame.</summary>
    internal void Tick(float dt)
    {
        if (content is not { IsAlive: true } c) return;
        var d = _pending;
        _pending = Vector2.Zero;
        if (!_dragging && inertia && _velocity != Vector2.Zero && dt > 0)
        {
            d += _velocity * dt;
            _velocity *= MathF.Pow(Math.Clamp(decelerationRate, 0f, 1f), dt);
            if (_velocity.LengthSquared() < 1f) _velocity = Vector2.Zero;
        }
        else if (!inertia && !_dragging) _velocity = Vector2.Zero;
        var clamped = ClampDelta(c.WorldRect, viewport.WorldRect, d);
        // Hitting an edge ends the glide along that axis.
        if (MathF.Abs(clamped.Y - d.Y) > 0.01f) _velocity.Y = 0;
        if (MathF.Abs(clamped.X - d.X) > 0.01f) _velocity.X = 0;
        if (clamped != Vector2.Zero) MoveContent(clamped);
    }

    private Vector2 ClampDelta(RectF cr, RectF vr, Vector2 d)
    {
        float x = cr.X + d.X, y = cr.Y + d.Y;
        if (vertical || d.Y != 0)
        {
            if (cr.Height <= vr.Height) y = vr.Y;
            else y = Math.Clamp(y, vr.YMax - cr.Height, vr.Y);
        }
        if (horizontal || d.X != 0)
        {
            if (cr.Width <= vr.Width) x = vr.X;
            else x = Math.Clamp(x, vr.XMax - cr.Width, vr.X);
        }
        var r = new Vector2(horizontal ? x - cr.X : 0, vertical ? y - cr.Y : 0);
        return new Vector2(MathF.Abs(r.X) < 1e-3f ? 0 : r.X, MathF.Abs(r.Y) < 1e-3f ? 0 : r.Y);
    }

    private void MoveContent(Vector2 worldDelta)
    {
        if (worldDelta == Vector2.Zero || content is not { IsAlive: true } c) return;
        // Reference pixels to the content's parent space (the viewport may be scaled by a screen animation).
        var pm = c.ParentRect?.LocalToWorld ?? Matrix3x2.Identity;
        float sx = MathF.Sqrt(pm.M11 * pm.M11 + pm.M12 * pm.M12), sy = MathF.Sqrt(pm.M21 * pm.M21 + pm.M22 * pm.M22);
        var local = new Vector2(sx > 1e-5f ? worldDelta.X / sx : 0, sy > 1e-5f ? worldDelta.Y / sy : 0);
        c.anchoredPosition += local;
        c.Recompute();
        RecomputeBelow(c);
        onValueChanged.Invoke(normalizedPosition);
    }

    // Children keep their last rectangles until the next pass; refresh them so a scroll followed
    // by a hit test in the same frame agrees with what will be drawn.
    private static void RecomputeBelow(RectTransform r)
    {
        var t = r.Transform;
        for (int i = 0; i < t.ChildCount; i++)
        {
            var child = t.GetChild(i).GameObject.GetComponent<RectTransform>();
            if (child is null || child.ParentRect != r) continue;
            child.Recompute();
            RecomputeBelow(child);
        }
    }
}
