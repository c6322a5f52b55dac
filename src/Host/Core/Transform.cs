/*
 * Keeps a tree of placements in which each node stores local values and works out its world values
 * only when they are read. Setters write the local fields and call MarkDirty, which flags the
 * subtree; world getters call Refresh, which brings the parent up to date first and then rebuilds
 * this node. World setters convert through the parent and end in the local setters. The early
 * exits in the marking rest on one invariant: a dirty node has only dirty descendants, so code
 * that writes local fields or links directly must finish with MarkDirty.
 */
using System.Numerics;

namespace GlimmerVigil.Host;

/// <summary>
/// Position, rotation (degrees about z; the field is flat) and scale of an object, local to its parent.
/// World values are cached and recomputed lazily when this transform or a parent changes.
/// </summary>
public sealed class Transform
{
    private Vector3 _localPosition;
    private float _localRotation;
    private Vector3 _localScale = Vector3.One;
    private Transform? _parent;
    private readonly List<Transform> _children = new();

    /// <summary>
    /// Starts true so that the first read computes the world values; the defaults below are just
    /// the identity.
    /// </summary>
    private bool _worldDirty = true;
    private Vector3 _worldPosition;
    private float _worldRotation;
    private Vector3 _worldScale = Vector3.One;
    // Rotation as cos/sin so that transforming children costs no trigonometry per frame.
    private float _worldCos = 1f, _worldSin;

    internal Transform(GameObject owner) { GameObject = owner; }

    public GameObject GameObject { get; }
    public Transform? Parent => _parent;
    public int ChildCount => _children.Count;
    public Transform GetChild(int index) => _children[index];
    internal List<Transform> Children => _children;

    /// <summary>Bumped on every change that moves this transform in the world; renderers and bodies sync on it.</summary>
    public int Version { get; private set; }

    public Vector3 LocalPosition
    {
        get => _localPosition;
        set
        {
            // A bad value is dropped whole and the old position stays, so a NaN can't spread into
            // the cached values of the children.
            if (!IsFinite(value)) { Log.Warning($"Ignored a non-finite position on '{GameObject.Name}'."); return; }
            _localPosition = value; MarkDirty();
        }
    }

    public float LocalRotation
    {
        get => _localRotation;
        set
        {
            if (!float.IsFinite(value)) { Log.Warning($"Ignored a non-finite rotation on '{GameObject.Name}'."); return; }
            _localRotation = value; MarkDirty();
        }
    }

    public Vector3 LocalScale
    {
        get => _localScale;
        set
        {
            if (!IsFinite(value)) { Log.Warning($"Ignored a non-finite scale on '{GameObject.Name}'."); return; }
            _localScale = value; MarkDirty();
        }
    }

    public Vector3 Position
    {
        get { Refresh(); return _worldPosition; }
        set
        {
            if (!IsFinite(value)) { Log.Warning($"Ignored a non-finite position on '{GameObject.Name}'."); return; }
            LocalPosition = _parent is null ? value : _parent.InverseTransformPoint(value);
        }
    }

    /// <summary>World position on the field plane.</summary>
    public Vector2 Position2
    {
        get { Refresh(); return new Vector2(_worldPosition.X, _worldPosition.Y); }
        set { var p = Position; Position = new Vector3(value.X, value.Y, p.Z); }
    }

    /// <summary>World rotation in degrees about z.</summary>
    public float Rotation
    {
        get { Refresh(); return _worldRotation; }
        // Rotations add up along the chain, so the parent's is taken off: 90 under a parent at 30
        // is stored as 60. The result is not wrapped into a single turn.
        set => LocalRotation = _parent is null ? value : value - _parent.Rotation;
    }

    /// <summary>Scale in the world (product of the local scales up the chain).</summary>
    public Vector3 LossyScale { get { Refresh(); return _worldScale; } }

    /// <summary>The local x axis in the world.</summary>
    public Vector2 Right { get { Refresh(); return new Vector2(_worldCos, _worldSin); } }

    /// <summary>The local y axis in the world.</summary>
    public Vector2 Up
    {
        get { Refresh(); return new Vector2(-_worldSin, _worldCos); }
        set
        {
            // A vector shorter than about 1e-6 gives no usable direction, so the rotation stays as
            // it was.
            if (value.LengthSquared() < 1e-12f) return;
            // Atan2 measures from the world x axis, while Up points along y at rotation 0, hence
            // the 90 taken off: (1, 0) gives -90, and at -90 Up reads (1, 0) again.
            Rotation = MathF.Atan2(value.Y, value.X) * (180f / MathF.PI) - 90f;
        }
    }

    public void SetParent(Transform? parent, bool worldPositionStays = true)
    {
        if (parent == _parent) return;
        // Walks from the new parent to its root; meeting this transform, even as the parent
        // itself, would close a loop and make Refresh recurse without end.
        for (var p = parent; p != null; p = p._parent)
        {
            if (p == this) { Log.Warning($"Refused to parent '{GameObject.Name}' under its own child."); return; }
        }
        // Read before the links change: once the parent is replaced, a refresh would compute these
        // from the new chain.
        Vector3 worldPos = Position;
        float worldRot = Rotation;
        Vector3 worldScale = LossyScale;
        bool wasRoot = _parent is null;
        _parent?._children.Remove(this);
        _parent = parent;
        parent?._children.Add(this);
        // Runs with the new links in place, but before the local values are rewritten and the
        // cache is marked dirty.
        GameObject.OnParentChanged(wasRoot);
        if (worldPositionStays)
        {
            if (parent is null)
            {
                // Fields are written directly so that the single MarkDirty at the end covers all
                // three. With worldPositionStays false they are left alone, and the object moves
                // to the same offsets under its new parent.
                _localPosition = worldPos; _localRotation = worldRot; _localScale = worldScale;
            }
            else
            {
                _localPosition = parent.InverseTransformPoint(worldPos);
                _localRotation = worldRot - parent.Rotation;
                var ps = parent.LossyScale;
                _localScale = new Vector3(Div(worldScale.X, ps.X), Div(worldScale.Y, ps.Y), Div(worldScale.Z, ps.Z));
            }
        }
        MarkDirty();
    }

    public Vector3 TransformPoint(Vector3 local)
    {
        Refresh();
        float x = local.X * _worldScale.X, y = local.Y * _worldScale.Y;
        return new Vector3(
            _worldPosition.X + x * _worldCos - y * _worldSin,
            _worldPosition.Y + x * _worldSin + y * _worldCos,
            _worldPosition.Z + local.Z * _worldScale.Z);
    }

    /// <summary>
    /// Undoes TransformPoint in reverse order: translation, rotation, then scale. With this
    /// transform at (10, 0), turned 90 degrees and scaled by 2, world (10, 4) becomes the offset
    /// (0, 4), turns back to (4, 0) and scales to (2, 0).
    /// </summary>
    public Vector3 InverseTransformPoint(Vector3 world)
    {
        Refresh();
        float dx = world.X - _worldPosition.X, dy = world.Y - _worldPosition.Y;
        float x = dx * _worldCos + dy * _worldSin;
        float y = -dx * _worldSin + dy * _worldCos;
        return new Vector3(Div(x, _worldScale.X), Div(y, _worldScale.Y), Div(world.Z - _worldPosition.Z, _worldScale.Z));
    }

    /// <summary>
    /// Only rotates; position and scale play no part, so the length is kept.
    /// </summary>
    public Vector2 TransformDirection(Vector2 local)
    {
        Refresh();
        return new Vector2(local.X * _worldCos - local.Y * _worldSin, local.X * _worldSin + local.Y * _worldCos);
    }

    /// <summary>
    /// The step is along world axes, whatever the parent's rotation or scale.
    /// </summary>
    public void Translate(Vector3 delta) => Position += delta;

    public Transform? Find(string name)
    {
        for (int i = 0; i < _children.Count; i++)
        {
            if (_children[i].GameObject.Name == name) return _children[i];
        }
        return null;
    }

    public bool IsChildOf(Transform other)
    {
        // The walk starts at this transform, so it counts as a child of itself.
        for (var p = this; p != null; p = p._parent) if (p == other) return true;
        return false;
    }

    private void MarkDirty()
    {
        Version++;
        // Already dirty means the descendants were flagged and had their versions bumped earlier,
        // and none has been refreshed since, because refreshing a child cleans its parents first.
        // The version of this node still counts each change.
        if (_worldDirty) return;
        _worldDirty = true;
        for (int i = 0; i < _children.Count; i++) _children[i].MarkDirtyFromParent();
    }

    private void MarkDirtyFromParent()
    {
        Version++;
        if (_worldDirty) return;
        _worldDirty = true;
        for (int i = 0; i < _children.Count; i++) _children[i].MarkDirtyFromParent();
    }

    private void Refresh()
    {
        if (!_worldDirty) return;
        if (_parent is null)
        {
            _worldPosition = _localPosition;
            _worldRotation = _localRotation;
            _worldScale = _localScale;
        }
        else
        {
            // TransformPoint refreshes the parent first, so this call recurses up to the nearest
            // clean ancestor and the parent reads below are current.
            _worldPosition = _parent.TransformPoint(_localPosition);
            _worldRotation = _parent.Rotation + _localRotation;
            var ps = _parent.LossyScale;
            _worldScale = new Vector3(ps.X * _localScale.X, ps.Y * _localScale.Y, ps.Z * _localScale.Z);
        }
        float rad = _worldRotation * (MathF.PI / 180f);
        (_worldSin, _worldCos) = MathF.SinCos(rad);
        _worldDirty = false;
    }

    /// <summary>
    /// A parent axis scaled to zero can't be inverted; giving 0 keeps infinities and NaN out of the
    /// local values, at the cost of losing the coordinate on that axis.
    /// </summary>
    private static float Div(float a, float b) => b == 0f ? 0f : a / b;
    private static bool IsFinite(Vector3 v) => float.IsFinite(v.X) && float.IsFinite(v.Y) && float.IsFinite(v.Z);
}
