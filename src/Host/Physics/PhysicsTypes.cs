using System.Numerics;

namespace GlimmerVigil.Host.Physics;

/// <summary>How a body takes part in the simulation.</summary>
public enum BodyType
{
    /// <summary>Moves by velocity or MovePosition and is pushed out of solid contacts, by its mass.</summary>
    Dynamic,
    /// <summary>Moves by velocity or MovePosition and is never pushed; weighs infinitely much against dynamic bodies.</summary>
    Kinematic,
    /// <summary>Moves only when its position is set; for colliders that have no rigid body of their own.</summary>
    Static,
}

public enum ShapeKind { Circle, Box }

public enum ContactEventKind { Begin, Stay, End }

/// <summary>
/// Receives the contact events of a step. Each event is delivered once per side:
/// first as (a, b), then as (b, a), where a is the older shape of the pair.
/// The callee may move, enable, disable, create or destroy bodies and shapes.
/// </summary>
public interface IContactListener
{
    void OnContact(ContactEventKind kind, bool isTrigger, PhysicsShape self, PhysicsShape other);
}

/// <summary>Result of a ray cast. <see cref="Shape"/> is null when nothing was hit.</summary>
public readonly struct RaycastHit
{
    public RaycastHit(PhysicsShape shape, Vector2 point, Vector2 normal, float distance)
    {
        Shape = shape;
        Point = point;
        Normal = normal;
        Distance = distance;
    }

    public PhysicsShape? Shape { get; }
    public Vector2 Point { get; }
    /// <summary>Unit normal of the surface at the hit; the reverse of the ray when it started inside the shape.</summary>
    public Vector2 Normal { get; }
    /// <summary>Distance from the origin along the ray; 0 when the ray started inside the shape.</summary>
    public float Distance { get; }
    public bool Hit => Shape != null;
}

/// <summary>Axis-aligned bounds in world units.</summary>
public readonly struct Aabb
{
    public Aabb(Vector2 min, Vector2 max)
    {
        Min = min;
        Max = max;
    }

    public Vector2 Min { get; }
    public Vector2 Max { get; }
    public Vector2 Center => (Min + Max) * 0.5f;
    public Vector2 Size => Max - Min;
    public Vector2 Extents => (Max - Min) * 0.5f;
}
