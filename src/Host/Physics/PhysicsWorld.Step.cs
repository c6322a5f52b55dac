using System.Numerics;
using System.Runtime.CompilerServices;

namespace GlimmerVigil.Host.Physics;

public sealed partial class PhysicsWorld
{
    /// <summary>One shape as the step sees it: bounds, centre and flags copied side by side for the hot loops.</summary>
    internal struct Proxy
    {
        public float CX, CY; // centre (the bounds are kept apart, in _hot)
        public float OffX, OffY;
        public float HX, HY; // half extents; a circle keeps its radius in both
        public int Body;     // index in the step's body arrays, -1 outside a step
        public int ShapeId;
        public int Layer;
        public uint Mask;    // layers this proxy's layer meets
        public uint Report;  // layers whose contacts with this proxy are reported (all with ReportsAllContacts)
        public byte Type;    // a BodyType
        public bool Trigger;
        public bool Circle;
        public bool Large;
        public int Cx0, Cy0, Cx1, Cy1;
        public PhysicsShape Shape;
    }

    // Per-step body state.
    private PhysicsBody[] _activeBodies = new PhysicsBody[64];
    private Vector2[] _bodyPos = new Vector2[64];
    private float[] _bodyInv = new float[64];
    private bool[] _bodyMoved = new bool[64];
    private int _activeCount;

    // Proxies and the grid, in compressed rows: bucket b (a cell, or a hash of cells) holds the
    // proxy indices _cellItems[_cellStart[b] .. _cellStart[b + 1]), oldest first.
    private Proxy[] _proxies = new Proxy[64];
    private int _proxyCount;
    private int[] _cellStart = new int[257];
    private int[] _cellCursor = new int[256];
    private int[] _cellItems = new int[256];
    private int _bucketMask = 255;
    private int _bucketShift = 24;
    private bool _denseGrid;
    private int _gridWidth;
    private int[] _large = new int[16];
    private int _largeCount;
    private int _gMinCx, _gMinCy, _gMaxCx, _gMaxCy;
    private bool _gridHasCells;
    private bool _gridDirty = true;
    private readonly List<PhysicsShape> _moved = new();

    /// <summary>
    /// Advances the world by <paramref name="dt"/> seconds, then delivers the contact events of
    /// the step. Called from inside a contact callback it does nothing (with a warning).
    /// </summary>
    public void Step(float dt)
    {
        if (_inStep || _dispatching)
        {
            Warn(WarnKind.ReentrantStep, "Physics: a step was requested from inside a step or a contact callback; ignored");
            return;
        }
        if (!(dt > 0f) || float.IsInfinity(dt))
        {
            Warn(WarnKind.BadStep, "Physics: step length must be positive and finite; step skipped");
            return;
        }
        _inStep = true;
        try
        {
            Reclaim();
            Integrate(dt);
            BuildProxies(forStep: true);
            BuildGrid();
            FindPairs();
            Solve();
            WriteBack();
            BuildEvents();
            StepCount++;
        }
        catch (Exception ex)
        {
            Warn(WarnKind.InternalFailure, "Physics: step failed: " + ex);
            _eventCount = 0;
        }
        finally
        {
            _inStep = false;
        }
        Dispatch();
    }

    private void Reclaim()
    {
        if (_bodiesDirty)
        {
            int w = 0;
            for (int i = 0; i < _bodies.Count; i++)
            {
                var b = _bodies[i];
                if (!b._destroyed) _bodies[w++] = b;
            }
            _bodies.RemoveRange(w, _bodies.Count - w);
            _bodiesDirty = false;
        }
        if (_shapesDirty)
        {
            int w = 0;
            for (int i = 0; i < _shapes.Count; i++)
            {
                var s = _shapes[i];
                if (!s._destroyed) _shapes[w++] = s;
            }
            _shapes.RemoveRange(w, _shapes.Count - w);
            _shapesDirty = false;
        }
    }

    private void Integrate(float dt)
    {
        int n = _bodies.Count;
        if (_activeBodies.Length < n)
        {
            int cap = Grow(_activeBodies.Length, n);
            _activeBodies = new PhysicsBody[cap];
            _bodyPos = new Vector2[cap];
            _bodyInv = new float[cap];
        }
        int count = 0;
        for (int i = 0; i < n; i++)
        {
            var body = _bodies[i];
            body._activeIndex = -1;
            if (!body._enabled || !body._simulated) continue;
            Vector2 p = body._position;
            BodyType type = body._type;
            if (type == BodyType.Dynamic && body._drag > 0f)
                body._velocity *= 1f / (1f + dt * body._drag);
            if (body._hasMoveTarget)
            {
                p = body._moveTarget;
                body._hasMoveTarget = false;
            }
            else if (type != BodyType.Static)
            {
                p += body._velocity * dt;
            }
            if (!IsFinite(p))
            {
                Warn(WarnKind.NonFiniteResult, "Physics: a body's motion overflowed; it was stopped where it stood");
                p = body._position;
                body._velocity = Vector2.Zero;
            }
            body._position = p;
            _activeBodies[count] = body;
            _bodyPos[count] = p;
            _bodyInv[count] = type == BodyType.Dynamic ? 1f / body._mass : 0f;
            body._activeIndex = count;
            count++;
        }
        _activeCount = count;
    }

    /// <summary>Copies every active shape into the proxy array, in shape creation order.</summary>
    private void BuildProxies(bool forStep)
    {
        int n = _shapes.Count;
        if (_proxies.Length < n)
        {
            _proxies = new Proxy[Grow(_proxies.Length, n)];
            _hot = new HotBounds[_proxies.Length];
        }
        int count = 0;
        for (int i = 0; i < n; i++)
        {
            var s = _shapes[i];
            s._proxy = -1;
            var body = s._body;
            if (!s._enabled || s._destroyed || !body._enabled || !body._simulated || body._destroyed) continue;
            ref Proxy p = ref _proxies[count];
            float cx = body._position.X + s._offset.X, cy = body._position.Y + s._offset.Y;
            float hx, hy;
            if (s._kind == ShapeKind.Circle) { hx = hy = s._radius; p.Circle = true; }
            else { hx = s._half.X; hy = s._half.Y; p.Circle = false; }
            ref HotBounds hb = ref _hot[count];
            hb.MinX = cx - hx; hb.MaxX = cx + hx;
            hb.MinY = cy - hy; hb.MaxY = cy + hy;
            p.CX = cx; p.CY = cy;
            p.OffX = s._offset.X; p.OffY = s._offset.Y;
            p.HX = hx; p.HY = hy;
            p.Body = forStep ? body._activeIndex : -1;
            p.ShapeId = s._id;
            p.Layer = body._layer;
            p.Mask = _layerMasks[body._layer];
            p.Report = s._reportsAll ? uint.MaxValue : _reportMasks[body._layer];
            p.Type = (byte)body._type;
            p.Trigger = s._isTrigger;
            p.Shape = s;
            s._proxy = count;
            count++;
        }
        // Drop references left over from a larger previous scene so destroyed shapes can be collected.
        for (int i = count; i < _proxyCount; i++) _proxies[i].Shape = null!;
        _proxyCount = count;
    }

    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    private static int CellCoord(float v)
    {
        // Clamped so that far-off (but finite) positions cannot overflow the cell index.
        if (v > 1e9f) v = 1e9f;
        else if (v < -1e9f) v = -1e9f;
        return (int)MathF.Floor(v);
    }

    /// <summary>
    /// Bucket of a cell. When the occupied cells are compact the grid is a plain array over their
    /// bounding rectangle (neighbouring cells sit side by side in memory, which the pair search
    /// is very sensitive to); otherwise cells are hashed into a table sized to the entries.
    /// Callers only ask for cells inside the occupied rectangle.
    /// </summary>
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    private int Bucket(int cx, int cy)
    {
        if (_denseGrid) return (cy - _gMinCy) * _gridWidth + (cx - _gMinCx);
        uint h = unchecked((uint)cx * 0x9E3779B1u ^ (uint)cy * 0x85EBCA77u);
        h = unchecked(h * 0xC2B2AE3Du);
        return (int)(h >> _bucketShift) & _bucketMask;
    }

    private void BuildGrid()
    {
        float inv = 1f / _cellSize;
        float hm = _margin * 0.5f; // filed a little wider so that near misses share a cell
        long entries = 0;
        _largeCount = 0;
        int gx0 = int.MaxValue, gy0 = int.MaxValue, gx1 = int.MinValue, gy1 = int.MinValue;
        for (int i = 0; i < _proxyCount; i++)
        {
            ref Proxy p = ref _proxies[i];
            ref HotBounds hb = ref _hot[i];
            int cx0 = CellCoord((hb.MinX - hm) * inv), cy0 = CellCoord((hb.MinY - hm) * inv);
            int cx1 = CellCoord((hb.MaxX + hm) * inv), cy1 = CellCoord((hb.MaxY + hm) * inv);
            p.Cx0 = cx0; p.Cy0 = cy0; p.Cx1 = cx1; p.Cy1 = cy1;
            long span = ((long)cx1 - cx0 + 1) * ((long)cy1 - cy0 + 1);
            if (span > LargeShapeCells)
            {
                p.Large = true;
                if (_large.Length == _largeCount) Array.Resize(ref _large, _largeCount * 2);
                _large[_largeCount++] = i;
                continue;
            }
            p.Large = false;
            entries += span;
            if (cx0 < gx0) gx0 = cx0;
            if (cy0 < gy0) gy0 = cy0;
            if (cx1 > gx1) gx1 = cx1;
            if (cy1 > gy1) gy1 = cy1;
        }
        _gridHasCells = entries > 0;
        _gMinCx = gx0; _gMinCy = gy0; _gMaxCx = gx1; _gMaxCy = gy1;

        long area = entries > 0 ? ((long)gx1 - gx0 + 1) * ((long)gy1 - gy0 + 1) : 0;
        _denseGrid = entries > 0 && area <= Math.Max(16 * entries, 16384);
        int buckets;
        if (_denseGrid)
        {
            _gridWidth = gx1 - gx0 + 1;
            buckets = (int)area;
        }
        else
        {
            buckets = 256;
            while (buckets < entries * 2 && buckets < (1 << 22)) buckets <<= 1;
        }
        if (_cellCursor.Length < buckets)
        {
            _cellCursor = new int[Grow(_cellCursor.Length, buckets)];
            _cellStart = new int[_cellCursor.Length + 1];
        }
        if (!_denseGrid)
        {
            _bucketMask = buckets - 1;
            _bucketShift = 32 - System.Numerics.BitOperations.Log2((uint)buckets);
        }
        if (_cellItems.Length < entries) _cellItems = new int[Grow(_cellItems.Length, (int)entries)];

        int[] start = _cellStart;
        Array.Clear(start, 0, buckets + 1);
        for (int i = 0; i < _proxyCount; i++)
        {
            ref Proxy p = ref _proxies[i];
            if (p.Large) continue;
            for (int cy = p.Cy0; cy <= p.Cy1; cy++)
                for (int cx = p.Cx0; cx <= p.Cx1; cx++)
                    start[Bucket(cx, cy) + 1]++;
        }
        for (int b = 0; b < buckets; b++) start[b + 1] += start[b];
        int[] cursor = _cellCursor;
        Array.Copy(start, cursor, buckets);
        int[] items = _cellItems;
        // Proxies go in ascending order, so every bucket lists them oldest first.
        for (int i = 0; i < _proxyCount; i++)
        {
            ref Proxy p = ref _proxies[i];
            if (p.Large) continue;
            for (int cy = p.Cy0; cy <= p.Cy1; cy++)
                for (int cx = p.Cx0; cx <= p.Cx1; cx++)
                    items[cursor[Bucket(cx, cy)]++] = i;
        }

        for (int i = 0; i < _moved.Count; i++) _moved[i]._moved = false;
        _moved.Clear();
        _gridDirty = false;
    }

    /// <summary>Stores corrected positions and flags shapes that left the cells the grid files them under.</summary>
    private void WriteBack()
    {
        if (_bodyMoved.Length < _activeCount) _bodyMoved = new bool[_activeBodies.Length];
        bool[] movedBody = _bodyMoved;
        bool any = false;
        for (int i = 0; i < _activeCount; i++)
        {
            var body = _activeBodies[i];
            Vector2 p = _bodyPos[i];
            bool moved = body._type == BodyType.Dynamic && p != body._position;
            movedBody[i] = moved;
            if (!moved) continue;
            body._position = p;
            any = true;
        }
        // Nothing else needs these references until the next step.
        Array.Clear(_activeBodies, 0, _activeCount);
        if (!any) return;
        // By proxy rather than by each body's shape list: the proxies lie side by side.
        float inv = 1f / _cellSize;
        float hm = _margin * 0.5f;
        for (int k = 0; k < _proxyCount; k++)
        {
            ref Proxy px = ref _proxies[k];
            if (px.Large || px.Body < 0 || !movedBody[px.Body]) continue; // large shapes are always tested directly
            Vector2 p = _bodyPos[px.Body];
            float cx = p.X + px.OffX, cy = p.Y + px.OffY;
            if (CellCoord((cx - px.HX - hm) * inv) != px.Cx0 || CellCoord((cx + px.HX + hm) * inv) != px.Cx1 ||
                CellCoord((cy - px.HY - hm) * inv) != px.Cy0 || CellCoord((cy + px.HY + hm) * inv) != px.Cy1)
                MarkMoved(px.Shape);
        }
    }

    internal static int Grow(int current, int needed)
    {
        int cap = Math.Max(current, 16);
        while (cap < needed) cap *= 2;
        return cap;
    }
}
