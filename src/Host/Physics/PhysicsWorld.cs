using System.Numerics;
using System.Runtime.CompilerServices;

namespace GlimmerVigil.Host.Physics;

/// <summary>
/// Our 2D physics: dynamic, kinematic and static bodies carrying circles and axis-aligned boxes,
/// a 32-layer collision matrix, contact events and overlap / ray queries, all over a uniform grid.
///
/// A step integrates velocities (or pending moves), rebuilds the grid, finds the overlapping
/// pairs, pushes solid pairs apart by position correction weighted by mass (a few passes, then
/// one sweep outwards from the heavy bodies so that a crowd pressing on the character does not
/// sink into it), then reports the contacts that began, stayed and ended to the
/// <see cref="ContactListener"/>, after the step, in a fixed order. Nothing in a step allocates
/// once the internal buffers have grown to the scene.
///
/// Which pairs meet: shapes of one body never; otherwise the two layers must collide in the
/// matrix, a trigger pair needs at least one body that is not static, and a solid pair needs at
/// least one dynamic body (kinematic and static bodies do not touch each other).
///
/// Everything is deterministic: bodies, shapes, contacts and query results are ordered by
/// creation, so the same calls give the same results bit for bit.
///
/// Bad input (non-finite numbers, sizes of zero or less, layers outside 0–31, missing buffers)
/// is clamped or ignored with one warning per kind of mistake; nothing throws at the caller.
/// </summary>
public sealed partial class PhysicsWorld
{
    public const int LayerCount = 32;
    /// <summary>Layer mask that selects every layer.</summary>
    public const int AllLayers = -1;

    internal const float MinMass = 1e-4f;
    internal const float MaxMass = 1e9f;
    internal const float MaxShapeSize = 1e6f;

    private readonly List<PhysicsBody> _bodies = new();
    private readonly List<PhysicsShape> _shapes = new();
    private readonly uint[] _layerMasks = new uint[LayerCount];
    private readonly uint[] _reportMasks = new uint[LayerCount];
    private int _nextBodyId;
    private int _nextShapeId;
    private bool _bodiesDirty;
    private bool _shapesDirty;
    private float _cellSize;
    private int _iterations = 4;
    private float _slop = 0.005f;
    private float _margin = 0.1f;
    private bool _inStep;
    private bool _dispatching;
    private ulong _warned;
    private int _warningsLogged;

    public PhysicsWorld(float cellSize = 1f)
    {
        Array.Fill(_layerMasks, uint.MaxValue);
        Array.Fill(_reportMasks, uint.MaxValue);
        _cellSize = 1f;
        CellSize = cellSize;
    }

    /// <summary>Receives contact events after each step; null drops them.</summary>
    public IContactListener? ContactListener { get; set; }

    /// <summary>
    /// Edge of a grid cell in world units. About the size of the common small shape (a creep)
    /// is fastest; shapes covering more than <see cref="LargeShapeCells"/> cells are kept aside
    /// and tested directly.
    /// </summary>
    public float CellSize
    {
        get => _cellSize;
        set
        {
            if (!(value >= 1e-3f) || float.IsInfinity(value))
            {
                Warn(WarnKind.BadSetting, "Physics: cell size must be positive and finite; kept " + _cellSize);
                return;
            }
            _cellSize = value;
            _gridDirty = true;
        }
    }

    /// <summary>Shapes whose bounds cover more grid cells than this are tested outside the grid.</summary>
    public const int LargeShapeCells = 64;

    /// <summary>Passes of position correction per step (1–32). More passes settle deep crowds better.</summary>
    public int SolverIterations
    {
        get => _iterations;
        set
        {
            if (value < 1 || value > 32)
            {
                Warn(WarnKind.BadSetting, "Physics: solver iterations must be 1-32; clamped");
                value = Math.Clamp(value, 1, 32);
            }
            _iterations = value;
        }
    }

    /// <summary>
    /// Overlap left in place by the correction, so that bodies resting against each other keep
    /// their contact (and its stay events) instead of flickering between touching and not.
    /// </summary>
    public float ContactSlop
    {
        get => _slop;
        set
        {
            if (!(value >= 0f) || float.IsInfinity(value))
            {
                Warn(WarnKind.BadSetting, "Physics: contact slop must be zero or positive; kept " + _slop);
                return;
            }
            _slop = value;
        }
    }

    /// <summary>
    /// Solid pairs closer than this (world units) are watched by the solver although they do not
    /// touch yet: pushing a crowd apart moves bodies during the step, and without it a body could
    /// be shoved into a neighbour the step never paired it with. Contacts still need a real overlap.
    /// </summary>
    public float ContactMargin
    {
        get => _margin;
        set
        {
            if (!(value >= 0f) || float.IsInfinity(value))
            {
                Warn(WarnKind.BadSetting, "Physics: contact margin must be zero or positive; kept " + _margin);
                return;
            }
            _margin = value;
            _gridDirty = true;
        }
    }

    /// <summary>Whether overlap queries and ray casts report trigger shapes (on by default).</summary>
    public bool QueriesHitTriggers { get; set; } = true;

    /// <summary>True while contact events are being delivered.</summary>
    public bool IsDispatching => _dispatching;

    /// <summary>Steps taken so far.</summary>
    public long StepCount { get; private set; }

    /// <summary>Bodies in the world, destroyed ones excluded.</summary>
    public int BodyCount
    {
        get
        {
            int n = 0;
            for (int i = 0; i < _bodies.Count; i++) if (!_bodies[i]._destroyed) n++;
            return n;
        }
    }

    /// <summary>Number of distinct warnings this world has written to the log.</summary>
    internal int WarningsLogged => _warningsLogged;

    public PhysicsBody CreateBody(BodyType type = BodyType.Dynamic, Vector2 position = default)
    {
        if (!IsFinite(position))
        {
            Warn(WarnKind.NonFinitePosition, "Physics: ignored a non-finite body position");
            position = Vector2.Zero;
        }
        if (type != BodyType.Dynamic && type != BodyType.Kinematic && type != BodyType.Static)
        {
            Warn(WarnKind.BadBodyType, "Physics: ignored an unknown body type " + (int)type);
            type = BodyType.Dynamic;
        }
        var body = new PhysicsBody(this, _nextBodyId++, type, position);
        _bodies.Add(body);
        return body;
    }

    public void DestroyBody(PhysicsBody? body)
    {
        if (body == null)
        {
            Warn(WarnKind.NullArgument, "Physics: ignored a null body or shape");
            return;
        }
        if (body._world != this)
        {
            Warn(WarnKind.ForeignObject, "Physics: ignored a body or shape of another world");
            return;
        }
        if (body._destroyed) return;
        for (int i = body._shapes.Count - 1; i >= 0; i--) DestroyShape(body._shapes[i]);
        body._destroyed = true;
        body._hasMoveTarget = false;
        _bodiesDirty = true;
    }

    public void DestroyShape(PhysicsShape? shape)
    {
        if (shape == null)
        {
            Warn(WarnKind.NullArgument, "Physics: ignored a null body or shape");
            return;
        }
        if (shape.World != this)
        {
            Warn(WarnKind.ForeignObject, "Physics: ignored a body or shape of another world");
            return;
        }
        if (shape._destroyed) return;
        shape._destroyed = true;
        shape._generation++;
        shape._body._shapes.Remove(shape);
        _shapesDirty = true;
    }

    /// <summary>Whether shapes on layers a and b meet (contacts and separation). Symmetric.</summary>
    public void SetLayerCollision(int a, int b, bool collide)
    {
        if ((uint)a >= LayerCount || (uint)b >= LayerCount)
        {
            Warn(WarnKind.BadLayer, "Physics: ignored a layer outside 0-31 in the collision matrix");
            return;
        }
        if (collide)
        {
            _layerMasks[a] |= 1u << b;
            _layerMasks[b] |= 1u << a;
        }
        else
        {
            _layerMasks[a] &= ~(1u << b);
            _layerMasks[b] &= ~(1u << a);
        }
    }

    public bool GetLayerCollision(int a, int b)
    {
        if ((uint)a >= LayerCount || (uint)b >= LayerCount)
        {
            Warn(WarnKind.BadLayer, "Physics: ignored a layer outside 0-31 in the collision matrix");
            return false;
        }
        return (_layerMasks[a] & (1u << b)) != 0;
    }

    /// <summary>
    /// Whether contacts between layers a and b are reported (symmetric; all are by default). An
    /// unreported pair still meets and is still pushed apart, but raises no contact events,
    /// unless one of its shapes asks for every contact (<see cref="PhysicsShape.ReportsAllContacts"/>):
    /// a crowd of one layer presses on itself thousands of times a step with nobody listening.
    /// </summary>
    public void SetLayerReport(int a, int b, bool report)
    {
        if ((uint)a >= LayerCount || (uint)b >= LayerCount)
        {
            Warn(WarnKind.BadLayer, "Physics: ignored a layer outside 0-31 in the report matrix");
            return;
        }
        if (report)
        {
            _reportMasks[a] |= 1u << b;
            _reportMasks[b] |= 1u << a;
        }
        else
        {
            _reportMasks[a] &= ~(1u << b);
            _reportMasks[b] &= ~(1u << a);
        }
    }

    public bool GetLayerReport(int a, int b)
    {
        if ((uint)a >= LayerCount || (uint)b >= LayerCount)
        {
            Warn(WarnKind.BadLayer, "Physics: ignored a layer outside 0-31 in the report matrix");
            return false;
        }
        return (_reportMasks[a] & (1u << b)) != 0;
    }

    /// <summary>Mask of the layers that layer <paramref name="layer"/> meets.</summary>
    public int GetLayerCollisionMask(int layer)
    {
        if ((uint)layer >= LayerCount)
        {
            Warn(WarnKind.BadLayer, "Physics: ignored a layer outside 0-31 in the collision matrix");
            return 0;
        }
        return unchecked((int)_layerMasks[layer]);
    }

    // ---- Internal plumbing shared with bodies and shapes

    internal int NextShapeId() => _nextShapeId++;

    internal void RegisterShape(PhysicsShape shape)
    {
        _shapes.Add(shape);
        MarkMoved(shape);
    }

    /// <summary>The grid no longer knows where this shape is; queries test it directly until the next rebuild.</summary>
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    internal void MarkMoved(PhysicsShape shape)
    {
        if (shape._moved || shape._destroyed) return;
        shape._moved = true;
        _moved.Add(shape);
    }

    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    internal static bool IsFinite(Vector2 v) => float.IsFinite(v.X) && float.IsFinite(v.Y);

    internal bool RejectDestroyed(bool destroyed)
    {
        if (!destroyed) return false;
        Warn(WarnKind.DestroyedUse, "Physics: used a destroyed body or shape");
        return true;
    }

    internal enum WarnKind
    {
        NonFinitePosition,
        NonFiniteVelocity,
        NonFiniteMove,
        NonFiniteImpulse,
        NonFiniteShape,
        NonFiniteResult,
        BadMass,
        BadDrag,
        BadLayer,
        BadSize,
        BadBodyType,
        BadSetting,
        BadStep,
        ReentrantStep,
        DestroyedUse,
        NullArgument,
        ForeignObject,
        BadQuery,
        NullBuffer,
        BadRay,
        ListenerFailed,
        InternalFailure,
    }

    /// <summary>Logs a kind of mistake the first time it happens in this world; later ones are silent.</summary>
    internal void Warn(WarnKind kind, string message)
    {
        ulong bit = 1ul << (int)kind;
        if ((_warned & bit) != 0) return;
        _warned |= bit;
        _warningsLogged++;
        if (kind == WarnKind.ListenerFailed || kind == WarnKind.InternalFailure) Log.Error(message);
        else Log.Warning(message);
    }
}
