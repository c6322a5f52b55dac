/*
 * Gives game code a static physics interface over one PhysicsWorld per host.
 * Physics2DSystem.Current makes the system on first use; each fixed step it compacts its owner
 * list, copies transforms to bodies, steps the world and copies moved bodies back. The world
 * reports contacts to OnContact, which finds the colliders behind the shapes and has Deliver call
 * the hooks. Physics2D sends its queries to the same world and turns the shapes found into
 * Collider2D through their Owner, using buffers kept per thread. LayerMask stands apart and only
 * maps layer names to numbers and masks.
 */
using System.Numerics;
using GlimmerVigil.Host.Physics;

namespace GlimmerVigil.Host.Physics2D;

public enum RigidbodyType2D { Dynamic, Kinematic, Static }
public enum ForceMode2D { Force, Impulse }

/// <summary>Layer names by number (0–31), defined by the game at start-up.</summary>
public static class LayerMask
{
    /// <summary>
    /// Index is the layer number; null marks a layer without a name.
    /// </summary>
    private static readonly string?[] Names = new string?[32];

    static LayerMask() { Names[0] = "Default"; }

    public static void Define(int layer, string name)
    {
        if (layer < 0 || layer > 31) { Log.Warning($"Layer {layer} is outside 0–31."); return; }
        Names[layer] = name;
    }

    /// <summary>
    /// Returns the lowest match when two layers share a name, or -1 when none has it.
    /// </summary>
    public static int NameToLayer(string name)
    {
        for (int i = 0; i < 32; i++) if (Names[i] == name) return i;
        return -1;
    }

    /// <summary>
    /// Gives an empty string both for an unnamed layer and for a number out of range.
    /// </summary>
    public static string LayerToName(int layer) => layer >= 0 && layer < 32 ? Names[layer] ?? "" : "";

    /// <summary>The mask of the named layers; unknown names are logged and left out.</summary>
    public static int GetMask(params string[] names)
    {
        int mask = 0;
        foreach (var n in names)
        {
            int l = NameToLayer(n);
            if (l < 0) { Log.Warning($"Unknown layer '{n}'."); continue; }
            // Layers 0 and 3 give 1 | 8 = 9. Layer 31 sets the sign bit, so a valid mask can be
            // negative; test it against 0, not with > 0.
            mask |= 1 << l;
        }
        return mask;
    }
}

/// <summary>What a solid contact tells each side.</summary>
public sealed class Collision2D
{
    /// <summary>
    /// The other object's collider; otherCollider is the receiver's own. The rigidbody, gameObject
    /// and transform below therefore describe the other object.
    /// </summary>
    public Collider2D collider { get; internal set; } = null!;
    public Collider2D otherCollider { get; internal set; } = null!;
    public Rigidbody2D? rigidbody => collider.attachedRigidbody;
    public GameObject gameObject => collider.GameObject;
    public Transform transform => collider.Transform;
    public Vector2 relativeVelocity { get; internal set; }
}

public readonly struct RaycastHit2D
{
    public RaycastHit2D(Collider2D? c, Vector2 point, Vector2 normal, float distance) { collider = c; this.point = point; this.normal = normal; this.distance = distance; }
    public Collider2D? collider { get; }
    public Vector2 point { get; }
    public Vector2 normal { get; }
    public float distance { get; }
    public Transform? transform => collider?.Transform;
    /// <summary>
    /// Lets callers write if (hit). A default value has no collider and so counts as a miss.
    /// </summary>
    public static implicit operator bool(RaycastHit2D h) => h.collider is not null;
}

/// <summary>
/// Joins components to the grid physics: bodies follow their transforms before each step, moved
/// bodies write their transforms back after it, and contact events reach the components of both
/// objects (only those that override a contact hook, and only while they run).
/// </summary>
public sealed class Physics2DSystem : IHostSystem, IContactListener
{
    /// <summary>
    /// May hold null entries between a Remove and the next Compact, so loops over it must allow for
    /// them.
    /// </summary>
    private readonly List<PhysicsOwner> _owners = new();
    private int _holes;
    /// <summary>
    /// One instance refilled for each solid contact call. A hook that needs the data after it
    /// returns must copy the values, not keep the object.
    /// </summary>
    private readonly Collision2D _collision = new();
    private readonly List<Component> _scratch = new();

    public Physics2DSystem(float cellSize = 1f)
    {
        World = new PhysicsWorld(cellSize);
        World.ContactListener = this;
    }

    public PhysicsWorld World { get; }

    /// <summary>
    /// Adding twice has no effect, as a slot of 0 or more means the owner is already listed.
    /// </summary>
    internal void Add(PhysicsOwner o)
    {
        if (o.Slot >= 0) return;
        o.Slot = _owners.Count;
        _owners.Add(o);
    }

    /// <summary>
    /// Leaves a hole instead of shifting the list, so other owners' slots stay right and an owner
    /// can be removed while Run is looping.
    /// </summary>
    internal void Remove(PhysicsOwner o)
    {
        if (o.Slot < 0) return;
        _owners[o.Slot] = null!;
        o.Slot = -1;
        _holes++;
    }

    public void Run(HostPhase phase, float dt)
    {
        if (phase != HostPhase.FixedStep) return;
        // Done before the loops, the one point in the step where entries may move. Sync must come
        // before World.Step, or bodies would step from stale positions, and the write-back after
        // it.
        Compact();
        for (int i = 0; i < _owners.Count; i++) _owners[i]?.SyncToBody();
        World.Step(dt);
        for (int i = 0; i < _owners.Count; i++) _owners[i]?.SyncFromBody();
    }

    /// <summary>
    /// Slides live owners down over the holes, in order. The write index never passes the read
    /// index, so nothing unread is lost: [A, null, B] becomes [A, B] with B in slot 1, and the one
    /// leftover entry is cut.
    /// </summary>
    private void Compact()
    {
        if (_holes == 0) return;
        int w = 0;
        for (int i = 0; i < _owners.Count; i++)
        {
            var o = _owners[i];
            if (o is null) continue;
            o.Slot = w;
            _owners[w++] = o;
        }
        _owners.RemoveRange(w, _owners.Count - w);
        _holes = 0;
    }

    /// <summary>
    /// Tells only the side of self. Shapes whose Owner is not a Collider2D are ignored.
    /// </summary>
    public void OnContact(ContactEventKind kind, bool isTrigger, PhysicsShape self, PhysicsShape other)
    {
        if (self.Owner is not Collider2D a || other.Owner is not Collider2D b) return;
        if (!a.IsAlive || !b.IsAlive) return;
        Deliver(a.GameObject, kind, isTrigger, a, b);
        var rb = a.attachedRigidbody;
        // A collider below a Rigidbody2D also reports to that component's object. When both are on
        // one object the first call has already told it, and a second would run each hook twice.
        if (rb is not null && rb.GameObject != a.GameObject && rb.IsAlive) Deliver(rb.GameObject, kind, isTrigger, a, b);
    }

    private void Deliver(GameObject target, ContactEventKind kind, bool trigger, Collider2D self, Collider2D other)
    {
        // An End contact goes through even to an inactive target, though each component must still
        // be running to hear it.
        if (!target.ActiveInHierarchy && kind != ContactEventKind.End) return;
        // Only the components that override a hook of this kind; copied first, since a callback
        // may add or remove components.
        var listeners = target.ContactListeners;
        var wanted = trigger ? ContactHookMask.Trigger : ContactHookMask.Collision;
        _scratch.Clear();
        for (int i = 0; i < listeners.Count; i++)
        {
            var c = listeners[i];
            if ((c.ContactHooks & wanted) != 0) _scratch.Add(c);
        }
        if (_scratch.Count == 0) return;
        for (int i = 0; i < _scratch.Count; i++)
        {
            var c = _scratch[i];
            // Checked right before each call, because an earlier hook in this loop may have
            // disabled or destroyed the component.
            if (!c.Running || c.IsDestroyed) continue;
            try
            {
                if (trigger)
                {
                    switch (kind)
                    {
                        case ContactEventKind.Begin: c.OnTriggerEnter2D(other); break;
                        case ContactEventKind.Stay: c.OnTriggerStay2D(other); break;
                        default: c.OnTriggerExit2D(other); break;
                    }
                }
                else
                {
                    _collision.collider = other;
                    _collision.otherCollider = self;
                    // Velocity of the other as seen from self: other at (3, 0) and self at (1, 0)
                    // give (2, 0). A collider without a Rigidbody2D counts as standing still.
                    _collision.relativeVelocity = (other.attachedRigidbody?.velocity ?? Vector2.Zero) - (self.attachedRigidbody?.velocity ?? Vector2.Zero);
                    switch (kind)
                    {
                        case ContactEventKind.Begin: c.OnCollisionEnter2D(_collision); break;
                        case ContactEventKind.Stay: c.OnCollisionStay2D(_collision); break;
                        default: c.OnCollisionExit2D(_collision); break;
                    }
                }
            }
            catch (Exception e)
            {
                // Caught per component, so a hook that throws does not keep the remaining ones
                // from being called.
                Log.Error($"{c.GetType().Name} contact on '{target.Name}': {e.GetType().Name}: {e.Message}\n{e.StackTrace}");
            }
        }
        _scratch.Clear();
    }

    /// <summary>The system of the current host, made and registered on first use.</summary>
    public static Physics2DSystem Current
    {
        get
        {
            var host = GameHost.Current;
            var s = host.GetService<Physics2DSystem>();
            if (s is not null) return s;
            s = new Physics2DSystem();
            host.RegisterService(s);
            host.AddSystem(HostPhase.FixedStep, s);
            return s;
        }
    }
}

/// <summary>Queries and the layer matrix, in the shape game code expects.</summary>
public static class Physics2D
{
    /// <summary>
    /// -1 has all 32 bits set, one for each layer.
    /// </summary>
    public const int AllLayers = -1;
    /// <summary>
    /// Looked up on each use, so queries follow the current host, and the first one makes the
    /// system if needed.
    /// </summary>
    private static PhysicsWorld W => Physics2DSystem.Current.World;
    /// <summary>
    /// Each thread has its own buffer. It is made on demand because an initializer on a
    /// ThreadStatic field runs for one thread only.
    /// </summary>
    [ThreadStatic] private static PhysicsShape[]? _shapes;
    [ThreadStatic] private static List<PhysicsShape>? _shapeList;

    /// <summary>
    /// May return a longer array than asked for, at least 64 entries, so callers must cap the count
    /// themselves.
    /// </summary>
    private static PhysicsShape[] Shapes(int n)
    {
        if (_shapes is null || _shapes.Length < n) _shapes = new PhysicsShape[Math.Max(n, 64)];
        return _shapes;
    }

    /// <summary>
    /// The world stores whether layers collide, the reverse of ignoring, hence the negation here
    /// and in the getter.
    /// </summary>
    public static void IgnoreLayerCollision(int a, int b, bool ignore = true) => W.SetLayerCollision(a, b, !ignore);
    public static bool GetIgnoreLayerCollision(int a, int b) => !W.GetLayerCollision(a, b);

    /// <summary>
    /// Whether layers a and b tell their components of their contacts; when not, they still
    /// collide. A collider with <see cref="Collider2D.reportAllContacts"/> hears its contacts anyway.
    /// </summary>
    public static void SetLayerContactReport(int a, int b, bool report) => W.SetLayerReport(a, b, report);
    public static bool GetLayerContactReport(int a, int b) => W.GetLayerReport(a, b);

    /// <summary>
    /// Null both when nothing was found and when the shape belongs to something other than a
    /// Collider2D.
    /// </summary>
    private static Collider2D? C(PhysicsShape? s) => s?.Owner as Collider2D;

    public static Collider2D? OverlapPoint(Vector2 p, int layerMask = AllLayers) => C(W.OverlapPoint(p, layerMask));
    public static Collider2D? OverlapCircle(Vector2 c, float r, int layerMask = AllLayers) => C(W.OverlapCircle(c, r, layerMask));
    public static Collider2D? OverlapArea(Vector2 a, Vector2 b, int layerMask = AllLayers) => C(W.OverlapArea(a, b, layerMask));
    public static Collider2D? OverlapBox(Vector2 c, Vector2 size, int layerMask = AllLayers) => C(W.OverlapBox(c, size, layerMask));

    /// <summary>Every collider in the circle, into the caller's array; returns how many.</summary>
    public static int OverlapCircleNonAlloc(Vector2 c, float r, Collider2D[] results, int layerMask = AllLayers)
    {
        if (results is null) return 0;
        var buf = Shapes(results.Length);
        int n = W.OverlapCircleNonAlloc(c, r, buf, layerMask);
        // The buffer can hold more than the caller's array: with 10 places and 20 shapes found,
        // only the first 10 are copied.
        return Copy(buf, Math.Min(n, results.Length), results);
    }

    public static int OverlapAreaNonAlloc(Vector2 a, Vector2 b, Collider2D[] results, int layerMask = AllLayers)
    {
        if (results is null) return 0;
        var buf = Shapes(results.Length);
        int n = W.OverlapAreaNonAlloc(a, b, buf, layerMask);
        return Copy(buf, Math.Min(n, results.Length), results);
    }

    public static int OverlapBoxNonAlloc(Vector2 c, Vector2 size, Collider2D[] results, int layerMask = AllLayers)
    {
        if (results is null) return 0;
        var buf = Shapes(results.Length);
        int n = W.OverlapBoxNonAlloc(c, size, buf, layerMask);
        return Copy(buf, Math.Min(n, results.Length), results);
    }

    /// <summary>Every collider in the circle, into the caller's list (cleared first); returns how many.</summary>
    public static int OverlapCircleAll(Vector2 c, float r, List<Collider2D> results, int layerMask = AllLayers)
    {
        // The list is shared by the three All queries on a thread; CopyList empties it again
        // before returning.
        var list = _shapeList ??= new List<PhysicsShape>(64);
        list.Clear();
        W.OverlapCircleAll(c, r, list, layerMask);
        return CopyList(list, results);
    }

    public static int OverlapAreaAll(Vector2 a, Vector2 b, List<Collider2D> results, int layerMask = AllLayers)
    {
        var list = _shapeList ??= new List<PhysicsShape>(64);
        list.Clear();
        W.OverlapAreaAll(a, b, list, layerMask);
        return CopyList(list, results);
    }

    public static int OverlapBoxAll(Vector2 c, Vector2 size, List<Collider2D> results, int layerMask = AllLayers)
    {
        var list = _shapeList ??= new List<PhysicsShape>(64);
        list.Clear();
        W.OverlapBoxAll(c, size, list, layerMask);
        return CopyList(list, results);
    }

    public static RaycastHit2D Raycast(Vector2 origin, Vector2 direction, float distance = float.PositiveInfinity, int layerMask = AllLayers)
    {
        var h = W.Raycast(origin, direction, distance, layerMask);
        // A miss returns a distance of 0, not infinity, so test the hit before using its distance.
        return h.Hit ? new RaycastHit2D(C(h.Shape), h.Point, h.Normal, h.Distance) : default;
    }

    /// <summary>
    /// Packs the colliders to the front and returns their number, which may be below n: three
    /// shapes of which one has no collider give 2. Entries of dst past that number keep their old
    /// contents.
    /// </summary>
    private static int Copy(PhysicsShape[] src, int n, Collider2D[] dst)
    {
        int w = 0;
        for (int i = 0; i < n; i++)
        {
            if (src[i]?.Owner is Collider2D c) dst[w++] = c;
            // Clears the entry so the long-lived buffer does not keep the shape in memory.
            src[i] = null!;
        }
        return w;
    }

    private static int CopyList(List<PhysicsShape> src, List<Collider2D> dst)
    {
        dst.Clear();
        for (int i = 0; i < src.Count; i++) if (src[i].Owner is Collider2D c) dst.Add(c);
        src.Clear();
        return dst.Count;
    }
}
