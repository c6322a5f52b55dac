using System.Numerics;

namespace GlimmerVigil.Host.Physics;

/// <summary>
/// A collision shape attached to a <see cref="PhysicsBody"/>: a circle or an axis-aligned box,
/// placed at the body's position plus <see cref="Offset"/>. It takes its layer from the body.
/// </summary>
public abstract class PhysicsShape
{
    internal readonly PhysicsBody _body;
    internal readonly int _id;
    internal readonly ShapeKind _kind;
    internal Vector2 _offset;
    internal float _radius;
    internal Vector2 _half;
    internal bool _isTrigger;
    internal bool _reportsAll;
    internal bool _enabled = true;
    internal bool _destroyed;

    /// <summary>Bumped whenever the shape stops taking part, so a contact that "resumes" is a new one.</summary>
    internal int _generation;

    /// <summary>The shape's position in the grid is out of date; queries test it directly.</summary>
    internal bool _moved;

    internal int _queryStamp;

    /// <summary>Index of this step's proxy, -1 when the shape did not take part.</summary>
    internal int _proxy = -1;

    private protected PhysicsShape(PhysicsBody body, int id, ShapeKind kind)
    {
        _body = body;
        _id = id;
        _kind = kind;
    }

    public PhysicsBody Body => _body;
    public ShapeKind Kind => _kind;

    /// <summary>Creation number, unique in the world; fixes the order of contacts and query results.</summary>
    public int Id => _id;

    /// <summary>The collider component this shape stands for (set by whoever wraps the shape).</summary>
    public object? Owner { get; set; }

    public int Layer => _body._layer;
    public bool IsDestroyed => _destroyed;

    /// <summary>True when the shape, its body and the body's simulation are all on.</summary>
    public bool IsActive => _enabled && !_destroyed && _body._enabled && _body._simulated && !_body._destroyed;

    public Vector2 Offset
    {
        get => _offset;
        set
        {
            if (World.RejectDestroyed(_destroyed)) return;
            if (!PhysicsWorld.IsFinite(value))
            {
                World.Warn(PhysicsWorld.WarnKind.NonFiniteShape, "Physics: ignored a non-finite shape offset");
                return;
            }
            _offset = value;
            World.MarkMoved(this);
        }
    }

    /// <summary>A trigger reports contacts but is never pushed and never pushes.</summary>
    public bool IsTrigger
    {
        get => _isTrigger;
        set
        {
            if (World.RejectDestroyed(_destroyed)) return;
            _isTrigger = value;
        }
    }

    /// <summary>
    /// Reports this shape's contacts even with layers whose pairs the world does not report
    /// (<see cref="PhysicsWorld.SetLayerReport"/>). Changed while touching, the pair's contact ends
    /// or begins at the next step.
    /// </summary>
    public bool ReportsAllContacts
    {
        get => _reportsAll;
        set
        {
            if (World.RejectDestroyed(_destroyed)) return;
            _reportsAll = value;
        }
    }

    /// <summary>A disabled shape meets nothing; its contacts end with the next step.</summary>
    public bool Enabled
    {
        get => _enabled;
        set
        {
            if (World.RejectDestroyed(_destroyed)) return;
            if (_enabled == value) return;
            bool wasActive = IsActive;
            _enabled = value;
            if (wasActive && !IsActive) _generation++;
            else if (!wasActive && IsActive) World.MarkMoved(this);
        }
    }

    /// <summary>World-space centre: body position plus offset.</summary>
    public Vector2 Center => _body._position + _offset;

    public Aabb Bounds
    {
        get
        {
            Vector2 c = Center;
            Vector2 h = _kind == ShapeKind.Circle ? new Vector2(_radius, _radius) : _half;
            return new Aabb(c - h, c + h);
        }
    }

    /// <summary>Removes the shape from its body; its contacts end with the next step.</summary>
    public void Destroy() => World.DestroyShape(this);

    internal PhysicsWorld World => _body._world;

    /// <summary>Sizes below this are clamped up (a shape of no size would never overlap reliably).</summary>
    internal const float MinSize = 1e-4f;
}

public sealed class CircleShape : PhysicsShape
{
    internal CircleShape(PhysicsBody body, int id) : base(body, id, ShapeKind.Circle)
    {
        _radius = 0.5f;
    }

    public float Radius
    {
        get => _radius;
        set
        {
            if (World.RejectDestroyed(_destroyed)) return;
            if (!(value >= MinSize) || float.IsInfinity(value))
            {
                World.Warn(PhysicsWorld.WarnKind.BadSize, "Physics: shape sizes must be positive and finite; clamped");
                value = float.IsPositiveInfinity(value) ? PhysicsWorld.MaxShapeSize : MinSize;
            }
            _radius = MathF.Min(value, PhysicsWorld.MaxShapeSize);
            World.MarkMoved(this);
        }
    }
}

public sealed class BoxShape : PhysicsShape
{
    internal BoxShape(PhysicsBody body, int id) : base(body, id, ShapeKind.Box)
    {
        _half = new Vector2(0.5f, 0.5f);
    }

    /// <summary>Full width and height; the box stays axis-aligned.</summary>
    public Vector2 Size
    {
        get => _half * 2f;
        set
        {
            if (World.RejectDestroyed(_destroyed)) return;
            float x = value.X, y = value.Y;
            if (!(x >= MinSize) || !(y >= MinSize) || float.IsInfinity(x) || float.IsInfinity(y))
            {
                World.Warn(PhysicsWorld.WarnKind.BadSize, "Physics: shape sizes must be positive and finite; clamped");
                x = float.IsPositiveInfinity(x) ? PhysicsWorld.MaxShapeSize : x >= MinSize ? x : MinSize;
                y = float.IsPositiveInfinity(y) ? PhysicsWorld.MaxShapeSize : y >= MinSize ? y : MinSize;
            }
            _half = new Vector2(MathF.Min(x, PhysicsWorld.MaxShapeSize), MathF.Min(y, PhysicsWorld.MaxShapeSize)) * 0.5f;
            World.MarkMoved(this);
        }
    }
}
