using System.Numerics;

namespace GlimmerVigil.Host.Physics;

/// <summary>
/// A rigid body of a <see cref="PhysicsWorld"/>: a position, a velocity and the shapes attached
/// to it. Rotation is not simulated. Created by <see cref="PhysicsWorld.CreateBody"/>.
/// </summary>
public sealed class PhysicsBody
{
    internal readonly PhysicsWorld _world;
    internal readonly int _id;
    internal readonly List<PhysicsShape> _shapes = new(2);
    internal BodyType _type;
    internal Vector2 _position;
    internal Vector2 _velocity;
    internal Vector2 _moveTarget;
    internal bool _hasMoveTarget;
    internal float _mass = 1f;
    internal float _drag;
    internal int _layer;
    internal bool _enabled = true;
    internal bool _simulated = true;
    internal bool _destroyed;

    /// <summary>Index in the world's per-step body arrays; -1 when not simulated this step.</summary>
    internal int _activeIndex = -1;

    internal PhysicsBody(PhysicsWorld world, int id, BodyType type, Vector2 position)
    {
        _world = world;
        _id = id;
        _type = type;
        _position = position;
    }

    public PhysicsWorld World => _world;

    /// <summary>Creation number, unique in the world; older bodies have smaller ids.</summary>
    public int Id => _id;

    /// <summary>The game object this body belongs to (set by whoever wraps the body).</summary>
    public object? Owner { get; set; }

    public IReadOnlyList<PhysicsShape> Shapes => _shapes;

    public bool IsDestroyed => _destroyed;

    /// <summary>True when the body takes part in steps, contacts and queries.</summary>
    public bool IsActive => _enabled && _simulated && !_destroyed;

    public BodyType BodyType
    {
        get => _type;
        set
        {
            if (_world.RejectDestroyed(_destroyed)) return;
            if (value != BodyType.Dynamic && value != BodyType.Kinematic && value != BodyType.Static)
            {
                _world.Warn(PhysicsWorld.WarnKind.BadBodyType, "Physics: ignored an unknown body type " + (int)value);
                return;
            }
            _type = value;
        }
    }

    /// <summary>
    /// Setting it teleports the body: no sweep, no push on the way, and a pending
    /// <see cref="MovePosition"/> is dropped (the teleport is the later wish). Queries see the new
    /// position at once.
    /// </summary>
    public Vector2 Position
    {
        get => _position;
        set
        {
            if (_world.RejectDestroyed(_destroyed)) return;
            if (!PhysicsWorld.IsFinite(value))
            {
                _world.Warn(PhysicsWorld.WarnKind.NonFinitePosition, "Physics: ignored a non-finite body position");
                return;
            }
            _position = value;
            _hasMoveTarget = false;
            MarkShapesMoved();
        }
    }

    public Vector2 Velocity
    {
        get => _velocity;
        set
        {
            if (_world.RejectDestroyed(_destroyed)) return;
            if (!PhysicsWorld.IsFinite(value))
            {
                _world.Warn(PhysicsWorld.WarnKind.NonFiniteVelocity, "Physics: ignored a non-finite body velocity");
                return;
            }
            _velocity = value;
        }
    }

    /// <summary>Mass of a dynamic body; kinematic and static bodies ignore it (they weigh infinitely much).</summary>
    public float Mass
    {
        get => _mass;
        set
        {
            if (_world.RejectDestroyed(_destroyed)) return;
            if (!(value >= PhysicsWorld.MinMass) || float.IsInfinity(value))
            {
                _world.Warn(PhysicsWorld.WarnKind.BadMass, "Physics: body mass must be positive and finite; clamped");
                value = float.IsPositiveInfinity(value) ? PhysicsWorld.MaxMass : PhysicsWorld.MinMass;
            }
            _mass = MathF.Min(value, PhysicsWorld.MaxMass);
        }
    }

    /// <summary>Per-second velocity damping of a dynamic body (v *= 1 / (1 + dt × drag) each step).</summary>
    public float LinearDrag
    {
        get => _drag;
        set
        {
            if (_world.RejectDestroyed(_destroyed)) return;
            if (!(value >= 0f) || float.IsInfinity(value))
            {
                _world.Warn(PhysicsWorld.WarnKind.BadDrag, "Physics: linear drag must be zero or positive and finite; clamped");
                value = float.IsPositiveInfinity(value) ? 1e6f : 0f;
            }
            _drag = value;
        }
    }

    /// <summary>Physics layer, 0–31; the world's layer matrix decides which layers meet.</summary>
    public int Layer
    {
        get => _layer;
        set
        {
            if (_world.RejectDestroyed(_destroyed)) return;
            if ((uint)value >= PhysicsWorld.LayerCount)
            {
                _world.Warn(PhysicsWorld.WarnKind.BadLayer, "Physics: ignored a body layer outside 0-31: " + value);
                return;
            }
            _layer = value;
        }
    }

    /// <summary>
    /// A disabled body is not moved, meets nothing and is invisible to queries. Disabling ends its
    /// contacts: the end events come with the next step, and enabling it again starts fresh ones.
    /// </summary>
    public bool Enabled
    {
        get => _enabled;
        set
        {
            if (_world.RejectDestroyed(_destroyed)) return;
            if (_enabled == value) return;
            bool wasActive = IsActive;
            _enabled = value;
            OnActivityChanged(wasActive);
        }
    }

    /// <summary>Same effect as <see cref="Enabled"/>; kept apart so a wrapper can map the two flags it has.</summary>
    public bool Simulated
    {
        get => _simulated;
        set
        {
            if (_world.RejectDestroyed(_destroyed)) return;
            if (_simulated == value) return;
            bool wasActive = IsActive;
            _simulated = value;
            OnActivityChanged(wasActive);
        }
    }

    /// <summary>True while a <see cref="MovePosition"/> waits for the next step.</summary>
    public bool HasPendingMove => _hasMoveTarget;

    /// <summary>
    /// Asks the next step to carry the body to <paramref name="target"/> instead of integrating its
    /// velocity (which is kept as it is). A dynamic body is then still separated from what it runs
    /// into; a kinematic one pushes dynamic bodies out of its way. The last call before a step wins.
    /// </summary>
    public void MovePosition(Vector2 target)
    {
        if (_world.RejectDestroyed(_destroyed)) return;
        if (!PhysicsWorld.IsFinite(target))
        {
            _world.Warn(PhysicsWorld.WarnKind.NonFiniteMove, "Physics: ignored a non-finite move target");
            return;
        }
        _moveTarget = target;
        _hasMoveTarget = true;
    }

    /// <summary>Adds impulse / mass to the velocity of a dynamic body; other bodies ignore it.</summary>
    public void AddImpulse(Vector2 impulse)
    {
        if (_world.RejectDestroyed(_destroyed)) return;
        if (!PhysicsWorld.IsFinite(impulse))
        {
            _world.Warn(PhysicsWorld.WarnKind.NonFiniteImpulse, "Physics: ignored a non-finite impulse");
            return;
        }
        if (_type != BodyType.Dynamic) return;
        Vector2 v = _velocity + impulse / _mass;
        if (!PhysicsWorld.IsFinite(v))
        {
            _world.Warn(PhysicsWorld.WarnKind.NonFiniteImpulse, "Physics: ignored a non-finite impulse");
            return;
        }
        _velocity = v;
    }

    public CircleShape AddCircle(float radius, Vector2 offset = default)
    {
        var shape = new CircleShape(this, _world.NextShapeId());
        shape.Radius = radius;
        shape.Offset = offset;
        AttachShape(shape);
        return shape;
    }

    public BoxShape AddBox(Vector2 size, Vector2 offset = default)
    {
        var shape = new BoxShape(this, _world.NextShapeId());
        shape.Size = size;
        shape.Offset = offset;
        AttachShape(shape);
        return shape;
    }

    /// <summary>Removes the body and its shapes from the world; their contacts end with the next step.</summary>
    public void Destroy() => _world.DestroyBody(this);

    private void AttachShape(PhysicsShape shape)
    {
        if (_destroyed)
        {
            // A shape added to a destroyed body stays inert rather than throwing at the caller.
            _world.Warn(PhysicsWorld.WarnKind.DestroyedUse, "Physics: used a destroyed body or shape");
            shape._destroyed = true;
            return;
        }
        _shapes.Add(shape);
        _world.RegisterShape(shape);
    }

    internal void MarkShapesMoved()
    {
        for (int i = 0; i < _shapes.Count; i++) _world.MarkMoved(_shapes[i]);
    }

    private void OnActivityChanged(bool wasActive)
    {
        bool active = IsActive;
        if (wasActive == active) return;
        for (int i = 0; i < _shapes.Count; i++)
        {
            var s = _shapes[i];
            if (active) _world.MarkMoved(s);
            else s._generation++;
        }
        if (!active) _hasMoveTarget = false;
    }
}
