/*
 * Joins scene components to the bodies and shapes of the physics world. Rigidbody2D makes its body
 * on first need in EnsureBody and wraps it in a PhysicsOwner; a Collider2D puts its shape on the
 * body of a Rigidbody2D on the same object, or else makes a body and owner of its own. Enabling a
 * component registers its owner with Physics2DSystem and disabling removes it; in between, the
 * system calls SyncToBody before each step and SyncFromBody after it. The owner remembers the last
 * transform version, position and scale it handled, which keeps the step's own movement from being
 * taken for a move of the object.
 */
using System.Numerics;
using GlimmerVigil.Host.Physics;

namespace GlimmerVigil.Host.Physics2D;

/// <summary>A physics body that follows (and, when it moves itself, drives) an object's transform.</summary>
internal sealed class PhysicsOwner
{
    /// <summary>
    /// Index in the system's owner list, or -1 while not registered. Physics2DSystem sets it in
    /// Add, Remove and Compact; changing it elsewhere would make Remove blank another owner's
    /// entry.
    /// </summary>
    public int Slot = -1;
    public PhysicsBody Body = null!;
    public Transform Transform = null!;
    public int SyncedVersion = int.MinValue;
    /// <summary>
    /// NaN is unequal to everything, itself included, so the first SyncToBody sees a changed scale
    /// and sizes the shapes.
    /// </summary>
    public Vector3 SyncedScale = new(float.NaN);
    /// <summary>
    /// True only for the non-static body of a Rigidbody2D. A collider's own body leaves it false,
    /// since there the transform leads and the body follows.
    /// </summary>
    public bool WritesBack;
    public readonly List<Collider2D> Colliders = new(2);

    public Vector2 SyncedPosition = new(float.NaN);

    public void SyncToBody()
    {
        var t = Transform;
        // The version is a cheap first test; position and scale are then compared one by one,
        // because a new version does not tell which of them changed.
        if (t.Version == SyncedVersion) return;
        // Only a real move of the object teleports the body: setting the position would also drop a
        // pending MovePosition, and depth sorting touches z every frame.
        var p = t.Position2;
        if (p != SyncedPosition)
        {
            Body.Position = p;
            SyncedPosition = p;
        }
        var s = t.LossyScale;
        if (s != SyncedScale)
        {
            SyncedScale = s;
            for (int i = 0; i < Colliders.Count; i++) Colliders[i].RefreshShape();
        }
        SyncedVersion = t.Version;
    }

    /// <summary>
    /// Runs after the step. Z comes from the transform, as the body knows only x and y, and an
    /// object whose body did not move is not written to at all.
    /// </summary>
    public void SyncFromBody()
    {
        if (!WritesBack || !Body.IsActive) return;
        var p = Body.Position;
        var t = Transform;
        var tp = t.Position;
        if (p.X != tp.X || p.Y != tp.Y) t.Position = new Vector3(p.X, p.Y, tp.Z);
        // Taken after the write above, so the next SyncToBody finds nothing new and does not set
        // the body's position again, which would drop a pending MovePosition.
        SyncedVersion = t.Version;
        SyncedPosition = p;
    }

    /// <summary>
    /// Puts the transform's position on the body even if it equals the last one synced. SyncedScale
    /// is kept, so shapes are rebuilt only when the scale has really changed.
    /// </summary>
    public void ForceSync()
    {
        SyncedVersion = int.MinValue;
        SyncedPosition = new Vector2(float.NaN);
        SyncToBody();
    }
}

/// <summary>A body moved by the physics step: velocity, moves to a position, impulses, mass and drag.</summary>
public sealed class Rigidbody2D : Component
{
    /// <summary>
    /// Null until EnsureBody runs and again after OnDestroy. Property setters store the value in a
    /// field and pass it on only when an owner exists; EnsureBody applies the stored values to a
    /// new body.
    /// </summary>
    private PhysicsOwner? _owner;
    private RigidbodyType2D _type = RigidbodyType2D.Dynamic;
    private float _mass = 1f, _drag;
    private bool _simulated = true;

    public RigidbodyType2D bodyType
    {
        get => _type;
        set { _type = value; if (_owner is not null) { _owner.Body.BodyType = Map(value); _owner.WritesBack = value != RigidbodyType2D.Static; } }
    }

    /// <summary>
    /// Setting false gives Dynamic, even if the body was Static before.
    /// </summary>
    public bool isKinematic { get => _type == RigidbodyType2D.Kinematic; set => bodyType = value ? RigidbodyType2D.Kinematic : RigidbodyType2D.Dynamic; }

    public float mass { get => _mass; set { _mass = value; if (_owner is not null) _owner.Body.Mass = value; } }
    public float drag { get => _drag; set { _drag = value; if (_owner is not null) _owner.Body.LinearDrag = value; } }
    public float linearDamping { get => drag; set => drag = value; }

    /// <summary>No gravity on a top-down field; kept so authored values have a home.</summary>
    public float gravityScale { get; set; }
    public bool freezeRotation { get; set; } = true;

    public bool simulated
    {
        get => _simulated;
        set { _simulated = value; if (_owner is not null) _owner.Body.Simulated = value; }
    }

    /// <summary>
    /// Reading makes no body and gives zero without one; writing makes the body, so a velocity set
    /// before the component is enabled is not lost. On a destroyed component without a body the
    /// write is ignored.
    /// </summary>
    public Vector2 velocity
    {
        get => _owner?.Body.Velocity ?? Vector2.Zero;
        set { if (EnsureBody() is { } b) b.Velocity = value; }
    }

    public Vector2 linearVelocity { get => velocity; set => velocity = value; }

    /// <summary>
    /// Writing moves the transform, keeping its z, and teleports the body at once instead of at the
    /// next step.
    /// </summary>
    public Vector2 position
    {
        get => _owner?.Body.Position ?? Transform.Position2;
        set
        {
            var t = Transform;
            t.Position = new Vector3(value.X, value.Y, t.Position.Z);
            if (_owner is not null) _owner.ForceSync();
        }
    }

    public void MovePosition(Vector2 target) => EnsureBody()?.MovePosition(target);

    public void AddForce(Vector2 force, ForceMode2D mode = ForceMode2D.Force)
    {
        var b = EnsureBody();
        if (b is null) return;
        // The body takes only impulses, so a force is multiplied by the step length: a force of 10
        // with a step of 0.02 adds an impulse of 0.2.
        b.AddImpulse(mode == ForceMode2D.Impulse ? force : force * GameHost.Current.Time.fixedDeltaTime);
    }

    internal PhysicsBody? Body => _owner?.Body;
    internal PhysicsOwner? Owner => _owner;

    /// <summary>
    /// Returns the existing body or builds one from the stored settings; null once the component is
    /// destroyed. It does not register the owner with the system, which is left to OnEnable.
    /// </summary>
    internal PhysicsBody? EnsureBody()
    {
        if (_owner is not null) return _owner.Body;
        if (IsDestroyed) return null;
        var sys = Physics2DSystem.Current;
        var body = sys.World.CreateBody(Map(_type), Transform.Position2);
        body.Owner = GameObject;
        body.Mass = _mass;
        body.LinearDrag = _drag;
        body.Simulated = _simulated;
        body.Layer = GameObject.Layer;
        // A body asked for before the component runs stays off until OnEnable turns it on.
        body.Enabled = Running;
        _owner = new PhysicsOwner { Body = body, Transform = Transform, WritesBack = _type != RigidbodyType2D.Static };
        GameObject.LayerChanged += OnLayerChanged;
        return body;
    }

    private void OnLayerChanged(GameObject go) { if (_owner is not null) _owner.Body.Layer = go.Layer; }

    protected override void OnEnable()
    {
        var b = EnsureBody();
        if (b is null) return;
        b.Enabled = true;
        Physics2DSystem.Current.Add(_owner!);
        // Picks up moves made while the component was disabled, when no sync ran for this owner.
        _owner!.ForceSync();
    }

    protected override void OnDisable()
    {
        if (_owner is null) return;
        _owner.Body.Enabled = false;
        // Without this the object would resume its old speed when enabled again.
        _owner.Body.Velocity = Vector2.Zero;
        Physics2DSystem.Current.Remove(_owner);
    }

    protected override void OnDestroy()
    {
        if (_owner is null) return;
        GameObject.LayerChanged -= OnLayerChanged;
        _owner.Body.Destroy();
        _owner = null;
    }

    internal static BodyType Map(RigidbodyType2D t) => t switch
    {
        RigidbodyType2D.Kinematic => BodyType.Kinematic,
        RigidbodyType2D.Static => BodyType.Static,
        _ => BodyType.Dynamic,
    };
}

/// <summary>
/// A shape for contacts and queries. On an object with a Rigidbody2D it is part of that body; on any
/// other object it gets a body of its own that follows the transform (kinematic under a moving body,
/// static otherwise), so it keeps its own object's layer.
/// </summary>
public abstract class Collider2D : Component
{
    private bool _isTrigger;
    private Vector2 _offset;
    private PhysicsShape? _shape;
    /// <summary>
    /// Set only when the object itself has no usable Rigidbody2D; otherwise the shape sits on that
    /// component's body, which then handles enabling and syncing.
    /// </summary>
    private PhysicsOwner? _ownBody;
    /// <summary>
    /// Cached once found. While none is found, attachedRigidbody searches again on each read.
    /// </summary>
    private Rigidbody2D? _rb;

    public bool isTrigger { get => _isTrigger; set { _isTrigger = value; if (_shape is not null) _shape.IsTrigger = value; } }

    /// <summary>Hears its contacts even with layers that do not report theirs (see <see cref="Physics2D.SetLayerContactReport"/>).</summary>
    public bool reportAllContacts { get => _reportAll; set { _reportAll = value; if (_shape is not null) _shape.ReportsAllContacts = value; } }
    private bool _reportAll;
    public Vector2 offset { get => _offset; set { _offset = value; RefreshShape(); } }

    /// <summary>The Rigidbody2D on this object or above it.</summary>
    public Rigidbody2D? attachedRigidbody => _rb ??= GetComponentInParent<Rigidbody2D>();

    internal PhysicsShape? Shape => _shape;

    /// <summary>World-space centre of the shape.</summary>
    public Vector2 Center => _shape?.Center ?? Transform.Position2 + _offset;

    public Aabb bounds => _shape?.Bounds ?? new Aabb(Transform.Position2, Transform.Position2);

    /// <summary>
    /// Both methods get absolute scales: scale is the larger of x and y, scale2 holds both. A
    /// transform scale of (-2, 3) gives 3 and (2, 3). ApplySize casts to the shape type its own
    /// CreateShape made, so the two must agree.
    /// </summary>
    protected abstract PhysicsShape CreateShape(PhysicsBody body, float scale, Vector2 scale2);
    protected abstract void ApplySize(PhysicsShape shape, float scale, Vector2 scale2);

    /// <summary>
    /// The shape is made on the first enable and kept through later disables, which only switch it
    /// off.
    /// </summary>
    protected override void OnEnable()
    {
        if (_shape is null) Attach();
        if (_shape is null) return;
        _shape.Enabled = true;
        if (_ownBody is not null)
        {
            _ownBody.Body.Enabled = true;
            Physics2DSystem.Current.Add(_ownBody);
            _ownBody.ForceSync();
        }
    }

    protected override void OnDisable()
    {
        if (_shape is not null) _shape.Enabled = false;
        if (_ownBody is not null)
        {
            _ownBody.Body.Enabled = false;
            Physics2DSystem.Current.Remove(_ownBody);
        }
    }

    protected override void OnDestroy()
    {
        if (_shape is not null)
        {
            // Looks on this object only, because a Rigidbody2D higher up never lists this
            // collider. If that component has already dropped its owner, there is no list left to
            // leave.
            var rbOwner = GetComponent<Rigidbody2D>()?.Owner;
            rbOwner?.Colliders.Remove(this);
            _shape.Destroy();
            _shape = null;
        }
        if (_ownBody is not null)
        {
            GameObject.LayerChanged -= OnOwnLayerChanged;
            _ownBody.Body.Destroy();
            _ownBody = null;
        }
    }

    private void Attach()
    {
        var sys = Physics2DSystem.Current;
        var rbHere = GetComponent<Rigidbody2D>();
        PhysicsBody body;
        PhysicsOwner owner;
        if (rbHere is not null && !rbHere.IsDestroyed)
        {
            // EnsureBody makes the body if the Rigidbody2D has not been enabled yet, so the order
            // in which the two components are enabled does not matter.
            body = rbHere.EnsureBody()!;
            owner = rbHere.Owner!;
            _rb = rbHere;
        }
        else
        {
            _rb = GetComponentInParent<Rigidbody2D>();
            var type = _rb is not null ? BodyType.Kinematic : BodyType.Static;
            body = sys.World.CreateBody(type, Transform.Position2);
            body.Owner = GameObject;
            body.Layer = GameObject.Layer;
            owner = _ownBody = new PhysicsOwner { Body = body, Transform = Transform, WritesBack = false };
            GameObject.LayerChanged += OnOwnLayerChanged;
        }
        var s = Transform.LossyScale;
        var s2 = new Vector2(MathF.Abs(s.X), MathF.Abs(s.Y));
        _shape = CreateShape(body, MathF.Max(s2.X, s2.Y), s2);
        _shape.Owner = this;
        _shape.IsTrigger = _isTrigger;
        _shape.ReportsAllContacts = _reportAll;
        _shape.Offset = _offset * s2;
        // Membership in this list is how a later scale change reaches RefreshShape.
        owner.Colliders.Add(this);
    }

    private void OnOwnLayerChanged(GameObject go) { if (_ownBody is not null) _ownBody.Body.Layer = go.Layer; }

    /// <summary>
    /// Does nothing before Attach, which reads the current size, offset and scale itself.
    /// </summary>
    internal void RefreshShape()
    {
        if (_shape is null) return;
        var s = Transform.LossyScale;
        var s2 = new Vector2(MathF.Abs(s.X), MathF.Abs(s.Y));
        ApplySize(_shape, MathF.Max(s2.X, s2.Y), s2);
        _shape.Offset = _offset * s2;
    }

    /// <summary>Whether a world point lies inside the shape.</summary>
    public bool OverlapPoint(Vector2 p)
    {
        if (_shape is null) return false;
        var b = _shape.Bounds;
        // Compares squares to avoid a root; the rim counts as inside. With radius 5, a point 3
        // across and 4 up gives 25 <= 25, a hit. Other shapes are tested by their bounds, edges
        // included.
        if (_shape is CircleShape c) return Vector2.DistanceSquared(p, _shape.Center) <= c.Radius * c.Radius;
        return p.X >= b.Min.X && p.X <= b.Max.X && p.Y >= b.Min.Y && p.Y <= b.Max.Y;
    }
}

/// <summary>
/// A circle cannot stretch, so it grows by the larger axis scale: radius 0.5 on an object scaled
/// (2, 3) becomes 1.5.
/// </summary>
public sealed class CircleCollider2D : Collider2D
{
    private float _radius = 0.5f;

    public float radius
    {
        get => _radius;
        set { _radius = value; RefreshShape(); }
    }

    protected override PhysicsShape CreateShape(PhysicsBody body, float scale, Vector2 scale2) => body.AddCircle(_radius * scale);
    protected override void ApplySize(PhysicsShape shape, float scale, Vector2 scale2) => ((CircleShape)shape).Radius = _radius * scale;
}

/// <summary>
/// Each side scales by its own axis: size (1, 1) on an object scaled (2, 3) becomes (2, 3).
/// </summary>
public sealed class BoxCollider2D : Collider2D
{
    private Vector2 _size = Vector2.One;

    public Vector2 size
    {
        get => _size;
        set { _size = value; RefreshShape(); }
    }

    protected override PhysicsShape CreateShape(PhysicsBody body, float scale, Vector2 scale2) => body.AddBox(_size * scale2);
    protected override void ApplySize(PhysicsShape shape, float scale, Vector2 scale2) => ((BoxShape)shape).Size = _size * scale2;
}
