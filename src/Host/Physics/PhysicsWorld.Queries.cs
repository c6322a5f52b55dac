/*
 * Answers overlap queries and ray casts in two stages: gather candidates, then test each one
 * exactly. Public methods turn their arguments into a QueryGeom or a unit-length ray, and
 * BeginQuery then refreshes the grid if needed and issues a stamp. Overlaps and CastRay feed
 * shapes from the grid cells, the large list and the moved list to ConsiderOverlap and
 * ConsiderRay, which drop repeats by stamp, filter, and test against current body positions. Hits
 * land in instance fields, from which First, Emit or the ray methods build the result, so a query
 * has to run to its end before the next one starts on the same world.
 */
using System.Numerics;
using System.Runtime.CompilerServices;

namespace GlimmerVigil.Host.Physics;

/// <summary>
/// Overlap queries and ray casts. They see the positions of the last step plus every change made
/// since (teleports, new, resized or re-enabled shapes): the grid keeps a short list of shapes it
/// has lost track of and tests those directly, and rebuilds itself when that list grows long.
///
/// Results come in a fixed order: overlaps by shape creation order (so the "first" result is the
/// oldest shape found), ray hits by distance and then creation order. Touching counts as
/// overlapping. Buffers given by the caller are filled up to their length and the number written
/// is returned; entries past it are left as they were. Nothing here allocates.
/// </summary>
public sealed partial class PhysicsWorld
{
    /// <summary>
    /// A circle is tested by C and R, and its Min and Max serve only to choose grid cells. A
    /// rectangle is tested by Min and Max themselves, and R stays 0.
    /// </summary>
    private struct QueryGeom
    {
        public bool Circle;
        public Vector2 C;
        public float R;
        public Vector2 Min, Max;
    }

    /// <summary>
    /// One hit of a RaycastAll, held until all are known and can be sorted. T is the distance along
    /// the unit direction.
    /// </summary>
    private struct RayHitTemp
    {
        public float T;
        public int Id;
        public PhysicsShape Shape;
        public Vector2 Normal;
    }

    /// <summary>
    /// Equal distances fall back to the shape id, so the order does not depend on which cell or
    /// list produced a hit first. It is kept in a static field so that sorting creates no delegate
    /// per call.
    /// </summary>
    private static readonly Comparison<RayHitTemp> RayOrder = static (x, y) =>
    {
        int c = x.T.CompareTo(y.T);
        return c != 0 ? c : x.Id.CompareTo(y.Id);
    };

    /// <summary>
    /// Overlap hits from the moved list only. _hitShapes stays in arrival order while _hitKeys is
    /// sorted, each key carrying its shape's slot, so the two arrays must grow together.
    /// </summary>
    private PhysicsShape[] _hitShapes = new PhysicsShape[64];
    private long[] _hitKeys = new long[64];
    private int _hitCount;
    /// <summary>
    /// One bit per proxy index, set for each hit that came from the grid or the large list. Only
    /// the first _hitBitWords words belong to the current query; words past them may hold old bits.
    /// </summary>
    private ulong[] _hitBits = new ulong[16];
    private int _hitBitWords;
    private int _bitHits;
    private RayHitTemp[] _rayHits = new RayHitTemp[16];
    private int _rayHitCount;
    /// <summary>
    /// Number of the latest query. A shape whose own stamp equals it has already been considered.
    /// </summary>
    private int _queryStamp;

    // State of the query in progress (queries never nest).
    private QueryGeom _q;
    private uint _qMask;
    private PhysicsBody? _qExclude;
    private bool _qFirstOnly;
    private PhysicsShape? _qBest;
    private Vector2 _rOrigin, _rDir;
    private float _rMaxT;
    private bool _rAll;
    /// <summary>
    /// Also read by the cell walk in CastRay, which stops once no later cell can beat this
    /// distance.
    /// </summary>
    private float _rBestT;
    private int _rBestId;
    private PhysicsShape? _rBest;
    private Vector2 _rBestNormal;

    // ---- Circle

    public PhysicsShape? OverlapPoint(Vector2 point, int layerMask = AllLayers) => OverlapCircle(point, 0f, layerMask);

    /// <summary>The oldest active shape on <paramref name="layerMask"/> touching the circle, or null.</summary>
    public PhysicsShape? OverlapCircle(Vector2 center, float radius, int layerMask = AllLayers)
    {
        // Null therefore means either that nothing was touched or that the input was rejected.
        if (!CircleGeom(center, radius, out var g)) return null;
        return First(in g, layerMask, null);
    }

    /// <summary>Clears <paramref name="results"/> and fills it with every shape touching the circle.</summary>
    public int OverlapCircleAll(Vector2 center, float radius, List<PhysicsShape> results, int layerMask = AllLayers)
    {
        if (!CheckList(results)) return 0;
        // Cleared before the geometry check, so a rejected query leaves an empty list and not the
        // hits of an earlier call.
        results.Clear();
        if (!CircleGeom(center, radius, out var g)) return 0;
        Collect(in g, layerMask, null);
        return ToList(results);
    }

    public int OverlapCircleNonAlloc(Vector2 center, float radius, PhysicsShape[] results, int layerMask = AllLayers)
    {
        // On a rejected query the buffer is left untouched and 0 is returned, so callers must go
        // by the count and not by the contents.
        if (!CheckBuffer(results)) return 0;
        if (!CircleGeom(center, radius, out var g)) return 0;
        Collect(in g, layerMask, null);
        return ToArray(results);
    }

    // ---- Area: the rectangle between two corners, in any order

    public PhysicsShape? OverlapArea(Vector2 pointA, Vector2 pointB, int layerMask = AllLayers)
    {
        if (!AreaGeom(pointA, pointB, out var g)) return null;
        return First(in g, layerMask, null);
    }

    public int OverlapAreaAll(Vector2 pointA, Vector2 pointB, List<PhysicsShape> results, int layerMask = AllLayers)
    {
        if (!CheckList(results)) return 0;
        results.Clear();
        if (!AreaGeom(pointA, pointB, out var g)) return 0;
        Collect(in g, layerMask, null);
        return ToList(results);
    }

    public int OverlapAreaNonAlloc(Vector2 pointA, Vector2 pointB, PhysicsShape[] results, int layerMask = AllLayers)
    {
        if (!CheckBuffer(results)) return 0;
        if (!AreaGeom(pointA, pointB, out var g)) return 0;
        Collect(in g, layerMask, null);
        return ToArray(results);
    }

    // ---- Box: centre and full size, axis-aligned

    public PhysicsShape? OverlapBox(Vector2 center, Vector2 size, int layerMask = AllLayers)
    {
        if (!BoxGeom(center, size, out var g)) return null;
        return First(in g, layerMask, null);
    }

    public int OverlapBoxAll(Vector2 center, Vector2 size, List<PhysicsShape> results, int layerMask = AllLayers)
    {
        if (!CheckList(results)) return 0;
        results.Clear();
        if (!BoxGeom(center, size, out var g)) return 0;
        Collect(in g, layerMask, null);
        return ToList(results);
    }

    public int OverlapBoxNonAlloc(Vector2 center, Vector2 size, PhysicsShape[] results, int layerMask = AllLayers)
    {
        if (!CheckBuffer(results)) return 0;
        if (!BoxGeom(center, size, out var g)) return 0;
        Collect(in g, layerMask, null);
        return ToArray(results);
    }

    // ---- Shape: what a given shape touches now, other than the shapes of its own body

    public int OverlapShape(PhysicsShape shape, PhysicsShape[] results, int layerMask = AllLayers)
    {
        if (!CheckBuffer(results)) return 0;
        if (!ShapeGeom(shape, out var g)) return 0;
        // Passing the body excludes the shape itself along with its siblings. Reading shape._body
        // is fine here because ShapeGeom has already turned away null.
        Collect(in g, layerMask, shape._body);
        return ToArray(results);
    }

    public int OverlapShapeAll(PhysicsShape shape, List<PhysicsShape> results, int layerMask = AllLayers)
    {
        if (!CheckList(results)) return 0;
        results.Clear();
        if (!ShapeGeom(shape, out var g)) return 0;
        Collect(in g, layerMask, shape._body);
        return ToList(results);
    }

    // ---- Rays

    /// <summary>
    /// The nearest shape on <paramref name="layerMask"/> along the ray, within
    /// <paramref name="distance"/> (infinite by default). A shape containing the origin is hit at
    /// distance 0. The direction need not be of unit length.
    /// </summary>
    public RaycastHit Raycast(Vector2 origin, Vector2 direction, float distance = float.PositiveInfinity, int layerMask = AllLayers)
    {
        // Scales direction to unit length in place, which is why _rBestT below is a world distance
        // and origin + direction * _rBestT is the hit point.
        if (!RayInput(origin, ref direction, distance)) return default;
        CastRay(origin, direction, distance, layerMask, all: false);
        if (_rBest == null) return default;
        var hit = new RaycastHit(_rBest, origin + direction * _rBestT, _rBestNormal, _rBestT);
        // The field is emptied so the world does not keep the shape alive until the next cast.
        _rBest = null;
        return hit;
    }

    /// <summary>Every hit along the ray, nearest first, into <paramref name="results"/>; returns how many were written.</summary>
    public int RaycastAll(Vector2 origin, Vector2 direction, float distance, RaycastHit[] results, int layerMask = AllLayers)
    {
        if (!CheckBuffer(results)) return 0;
        if (!RayInput(origin, ref direction, distance)) return 0;
        CastRay(origin, direction, distance, layerMask, all: true);
        int n = _rayHitCount;
        // Sorting comes before the cut to the buffer's length, so a short buffer gets the nearest
        // hits: with 5 hits and room for 3, the nearest 3 are written and 3 is returned.
        if (n > 1) _rayHits.AsSpan(0, n).Sort(RayOrder);
        int written = Math.Min(n, results.Length);
        for (int i = 0; i < written; i++)
        {
            ref RayHitTemp h = ref _rayHits[i];
            results[i] = new RaycastHit(h.Shape, origin + direction * h.T, h.Normal, h.T);
        }
        // Clears all n entries, not just those written, to let go of the shape references.
        Array.Clear(_rayHits, 0, n);
        _rayHitCount = 0;
        return written;
    }

    // ---- Input checks

    private bool CircleGeom(Vector2 center, float radius, out QueryGeom g)
    {
        g = default;
        if (!IsFinite(center) || !float.IsFinite(radius))
        {
            Warn(WarnKind.BadQuery, "Physics: ignored a query with a non-finite position or size");
            return false;
        }
        // A negative radius is not rejected: the query goes on as a point test at the centre.
        if (radius < 0f)
        {
            Warn(WarnKind.BadQuery, "Physics: a query radius was negative; used 0");
            radius = 0f;
        }
        g.Circle = true;
        g.C = center;
        g.R = radius;
        g.Min = center - new Vector2(radius);
        g.Max = center + new Vector2(radius);
        return true;
    }

    private bool AreaGeom(Vector2 a, Vector2 b, out QueryGeom g)
    {
        g = default;
        if (!IsFinite(a) || !IsFinite(b))
        {
            Warn(WarnKind.BadQuery, "Physics: ignored a query with a non-finite position or size");
            return false;
        }
        g.Circle = false;
        // Taking the minimum and maximum per axis allows corners in any order: (4, 1) and (2, 5)
        // give Min (2, 1) and Max (4, 5).
        g.Min = Vector2.Min(a, b);
        g.Max = Vector2.Max(a, b);
        g.C = (g.Min + g.Max) * 0.5f;
        return true;
    }

    private bool BoxGeom(Vector2 center, Vector2 size, out QueryGeom g)
    {
        g = default;
        if (!IsFinite(center) || !IsFinite(size))
        {
            Warn(WarnKind.BadQuery, "Physics: ignored a query with a non-finite position or size");
            return false;
        }
        if (size.X < 0f || size.Y < 0f)
        {
            Warn(WarnKind.BadQuery, "Physics: a query box size was negative; used 0");
            // Only the negative side changes: a size of (-2, 3) becomes (0, 3), a vertical segment
            // that can still touch shapes.
            size = Vector2.Max(size, Vector2.Zero);
        }
        g.Circle = false;
        g.C = center;
        g.Min = center - size * 0.5f;
        g.Max = center + size * 0.5f;
        return true;
    }

    private bool ShapeGeom(PhysicsShape? shape, out QueryGeom g)
    {
        g = default;
        if (shape == null)
        {
            Warn(WarnKind.NullArgument, "Physics: ignored a null body or shape");
            return false;
        }
        if (shape.World != this)
        {
            Warn(WarnKind.ForeignObject, "Physics: ignored a body or shape of another world");
            return false;
        }
        // An inactive shape is a normal case and not a caller's mistake, so it gives no hits and
        // no warning.
        if (!shape.IsActive) return false;
        Vector2 c = shape.Center;
        if (shape._kind == ShapeKind.Circle)
        {
            g.Circle = true;
            g.C = c;
            g.R = shape._radius;
            g.Min = c - new Vector2(shape._radius);
            g.Max = c + new Vector2(shape._radius);
        }
        else
        {
            g.Circle = false;
            g.C = c;
            g.Min = c - shape._half;
            g.Max = c + shape._half;
        }
        return true;
    }

    private bool RayInput(Vector2 origin, ref Vector2 direction, float distance)
    {
        // Distance is checked for NaN only, because positive infinity is the valid default for an
        // endless ray.
        if (!IsFinite(origin) || !IsFinite(direction) || float.IsNaN(distance))
        {
            Warn(WarnKind.BadRay, "Physics: ignored a ray with a non-finite origin, direction or distance");
            return false;
        }
        float len = direction.Length();
        // Written as a negated comparison so that a NaN length would be refused as well. The limit
        // also keeps the division below away from zero.
        if (!(len > 1e-12f))
        {
            Warn(WarnKind.BadRay, "Physics: ignored a ray with no direction");
            return false;
        }
        if (distance < 0f)
        {
            Warn(WarnKind.BadRay, "Physics: ignored a ray of negative length");
            return false;
        }
        // The direction (3, 4) has length 5 and becomes (0.6, 0.8). The distance argument is thus
        // in world units, not in multiples of the vector passed in.
        direction /= len;
        return true;
    }

    /// <summary>
    /// A zero-length array passes: the query runs and returns 0.
    /// </summary>
    private bool CheckBuffer<T>(T[]? buffer)
    {
        if (buffer != null) return true;
        Warn(WarnKind.NullBuffer, "Physics: a query was given no result buffer; nothing returned");
        return false;
    }

    private bool CheckList(List<PhysicsShape>? list)
    {
        if (list != null) return true;
        Warn(WarnKind.NullBuffer, "Physics: a query was given no result buffer; nothing returned");
        return false;
    }

    // ---- Core

    /// <summary>Makes sure the grid can answer, and opens a new query stamp for de-duplication.</summary>
    private int BeginQuery()
    {
        // The moved list is tested in full by each query with a non-zero mask, so it may only grow
        // in proportion to the world. With 200 proxies the limit is 32 + 50 = 82, and the 83rd
        // moved shape triggers a rebuild.
        if (_gridDirty || _moved.Count > 32 + (_proxyCount >> 2))
        {
            BuildProxies(forStep: false);
            BuildGrid();
        }
        // Before the counter can overflow, all stamps go back to 0 and numbering restarts at 1;
        // otherwise an old stamp could match a new query and hide a shape. Proxies are walked too,
        // which covers a shape that has a proxy but is not in _shapes.
        if (_queryStamp == int.MaxValue)
        {
            for (int i = 0; i < _shapes.Count; i++) _shapes[i]._queryStamp = 0;
            for (int i = 0; i < _proxyCount; i++) _proxies[i].Shape._queryStamp = 0;
            _queryStamp = 0;
        }
        return ++_queryStamp;
    }

    /// <summary>
    /// Looks at every candidate without stopping at the first hit, since candidates arrive in cell
    /// order and an older shape may still follow.
    /// </summary>
    private PhysicsShape? First(in QueryGeom g, int layerMask, PhysicsBody? exclude)
    {
        _qFirstOnly = true;
        _qBest = null;
        Overlaps(in g, layerMask, exclude, BeginQuery());
        var best = _qBest;
        _qBest = null;
        return best;
    }

    /// <summary>
    /// Gathers every hit. Shapes the grid knows are marked in a bit set over the proxies, whose
    /// order is creation order, so reading the bits back gives them sorted for free; the few
    /// shapes the grid has lost track of are sorted on their own and merged in.
    /// </summary>
    private void Collect(in QueryGeom g, int layerMask, PhysicsBody? exclude)
    {
        _qFirstOnly = false;
        _hitCount = 0;
        int stamp = BeginQuery(); // may rebuild the proxies, so before sizing the bit set
        // Rounds up to whole 64-bit words: 64 proxies need 1 word, 65 need 2, and none need 0.
        int words = (_proxyCount + 63) >> 6;
        if (_hitBits.Length < words) _hitBits = new ulong[Grow(_hitBits.Length, words)];
        Array.Clear(_hitBits, 0, words);
        _hitBitWords = words;
        _bitHits = 0;
        Overlaps(in g, layerMask, exclude, stamp);
        int n = _hitCount;
        // The id sits in the upper half of the key, so sorting plain longs puts the extras in
        // creation order without moving the shapes.
        if (n > 1) _hitKeys.AsSpan(0, n).Sort();
    }

    /// <summary>
    /// Must directly follow Collect: the bits are proxy indices, and a proxy rebuild in between
    /// would make them point at other shapes.
    /// </summary>
    private int ToArray(PhysicsShape[] results) => Emit(results, null, results.Length);

    private int ToList(List<PhysicsShape> results) => Emit(null, results, int.MaxValue);

    /// <summary>Writes up to <paramref name="limit"/> hits in creation order: the bit set merged with the sorted extras.</summary>
    private int Emit(PhysicsShape[]? array, List<PhysicsShape>? list, int limit)
    {
        int written = 0;
        int extra = 0, extras = _hitCount;
        ulong[] bits = _hitBits;
        // With no grid hits the words are not scanned at all and the extras are written by the
        // last loop.
        for (int w = 0; w < _hitBitWords && written < limit && _bitHits > 0; w++)
        {
            ulong word = bits[w];
            while (word != 0 && written < limit)
            {
                // Word index times 64 plus the lowest set bit gives the proxy back: word 1 with
                // bit 6 is proxy 70.
                int proxy = (w << 6) + System.Numerics.BitOperations.TrailingZeroCount(word);
                // Drops the lowest set bit, so 1100 in binary becomes 1000 and the loop runs once
                // per hit rather than once per bit.
                word &= word - 1;
                var shape = _proxies[proxy].Shape;
                // Older extras go ahead of the grid shape. With grid hits of ids 3 and 9 and an
                // extra of id 5, 3 is written first, then 5 because it is below 9, then 9.
                while (extra < extras && written < limit && (int)(_hitKeys[extra] >> 32) < shape._id)
                    Put(array, list, ref written, _hitShapes[(int)(_hitKeys[extra++] & 0xFFFFFFFF)]);
                if (written < limit) Put(array, list, ref written, shape);
            }
        }
        // What remains is younger than every grid hit written, or there were no grid hits.
        while (extra < extras && written < limit)
            Put(array, list, ref written, _hitShapes[(int)(_hitKeys[extra++] & 0xFFFFFFFF)]);
        // Runs over all gathered extras even when the limit cut the output short, so no shape
        // reference lingers. The bit set needs no such care, as Collect wipes it before use.
        Array.Clear(_hitShapes, 0, _hitCount);
        _hitCount = 0;
        return written;
    }

    /// <summary>
    /// Exactly one of array and list is non-null. The callers check written against the limit
    /// first, and for an array that limit is its length, so the index stays in range.
    /// </summary>
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    private static void Put(PhysicsShape[]? array, List<PhysicsShape>? list, ref int written, PhysicsShape shape)
    {
        if (array != null) array[written] = shape;
        else list!.Add(shape);
        written++;
    }

    private void Overlaps(in QueryGeom g, int layerMask, PhysicsBody? exclude, int stamp)
    {
        _q = g;
        // Keeps the bit pattern of a negative mask: -1 becomes 32 set bits, and bit 31 selects
        // layer 31.
        _qMask = unchecked((uint)layerMask);
        _qExclude = exclude;
        if (_qMask != 0)
        {
            if (_gridHasCells)
            {
                float inv = 1f / _cellSize;
                // Clipping to the occupied cell range keeps a huge query from walking empty space.
                // A query wholly outside ends up with a start above its end and visits no cells.
                int cx0 = Math.Max(CellCoord(g.Min.X * inv), _gMinCx), cy0 = Math.Max(CellCoord(g.Min.Y * inv), _gMinCy);
                int cx1 = Math.Min(CellCoord(g.Max.X * inv), _gMaxCx), cy1 = Math.Min(CellCoord(g.Max.Y * inv), _gMaxCy);
                if (cx0 <= cx1 && cy0 <= cy1)
                {
                    // Computed in long because the product of two int spans can overflow. With 100
                    // proxies the limit is 164 cells: a 12 by 13 range (156) is walked, while 13
                    // by 13 (169) switches to the plain scan.
                    long span = ((long)cx1 - cx0 + 1) * ((long)cy1 - cy0 + 1);
                    if (span > _proxyCount + 64L)
                    {
                        // Walking the cells would cost more than looking at everything once.
                        for (int i = 0; i < _proxyCount; i++)
                            if (!_proxies[i].Large) ConsiderOverlap(_proxies[i].Shape, stamp, fromGrid: true);
                    }
                    else
                    {
                        int[] start = _cellStart;
                        int[] items = _cellItems;
                        for (int cy = cy0; cy <= cy1; cy++)
                        {
                            for (int cx = cx0; cx <= cx1; cx++)
                            {
                                int bucket = Bucket(cx, cy);
                                // The entries of a bucket are the slice of items from
                                // start[bucket] up to, but not including, start[bucket + 1]. A
                                // shape spanning several cells turns up repeatedly, and its stamp
                                // stops the second test.
                                int end = start[bucket + 1];
                                for (int e = start[bucket]; e < end; e++)
                                    ConsiderOverlap(_proxies[items[e]].Shape, stamp, fromGrid: true);
                            }
                        }
                    }
                }
            }
            // Large proxies are tested here whatever the query's position, which is why the plain
            // scan above leaves them out.
            for (int k = 0; k < _largeCount; k++) ConsiderOverlap(_proxies[_large[k]].Shape, stamp, fromGrid: true);
            for (int k = 0; k < _moved.Count; k++) ConsiderOverlap(_moved[k], stamp, fromGrid: false);
        }
        // Releases the excluded body, so the world does not hold on to it between queries.
        _qExclude = null;
    }

    private void ConsiderOverlap(PhysicsShape s, int stamp, bool fromGrid)
    {
        if (s._queryStamp == stamp) return;
        // This has to come before the stamp is set: a stamped shape would be skipped when its turn
        // in the moved list comes, and the hit would be lost.
        if (fromGrid && s._moved) return; // its grid cells are stale; the moved list has it
        // Set before the filter, so a shape that is refused is not filtered again in its other
        // cells.
        s._queryStamp = stamp;
        if (!PassesFilter(s)) return;

        // The centre comes from the body's current position, not from the proxy; cells only
        // propose candidates.
        Vector2 c = s._body._position + s._offset;
        bool hit;
        if (s._kind == ShapeKind.Circle)
            hit = _q.Circle ? Narrow.QueryCircleCircle(_q.C, _q.R, c, s._radius) : Narrow.QueryCircleBox(c, s._radius, _q.Min, _q.Max);
        else
            hit = _q.Circle ? Narrow.QueryCircleBox(_q.C, _q.R, c - s._half, c + s._half) : Narrow.QueryBoxBox(_q.Min, _q.Max, c - s._half, c + s._half);
        if (!hit) return;

        if (_qFirstOnly)
        {
            if (_qBest == null || s._id < _qBest._id) _qBest = s;
            return;
        }
        if (fromGrid)
        {
            int p = s._proxy;
            // C# uses only the low 6 bits of a ulong shift count, so 1ul << p needs no masking:
            // proxy 70 sets bit 6 of word 1.
            _hitBits[p >> 6] |= 1ul << p;
            _bitHits++;
            return;
        }
        int n = _hitCount;
        if (n == _hitShapes.Length)
        {
            Array.Resize(ref _hitShapes, n * 2);
            Array.Resize(ref _hitKeys, n * 2);
        }
        _hitShapes[n] = s;
        // Packs id and slot: id 7 in slot 2 gives 7 * 2^32 + 2, from which Emit reads the id by
        // shifting right by 32 and the slot from the low 32 bits.
        _hitKeys[n] = ((long)s._id << 32) | (uint)n;
        _hitCount = n + 1;
    }

    private bool PassesFilter(PhysicsShape s)
    {
        var b = s._body;
        // These flags are read live, so a shape or body switched off or destroyed after the grid
        // was built is still left out.
        if (!s._enabled || s._destroyed || !b._enabled || !b._simulated || b._destroyed) return false;
        if ((_qMask & (1u << b._layer)) == 0) return false;
        if (s._isTrigger && !QueriesHitTriggers) return false;
        // Compares by reference. Without an excluded body _qExclude is null, which never equals b,
        // so nothing is turned away here.
        return !ReferenceEquals(b, _qExclude);
    }

    /// <summary>
    /// Expects d to be of unit length. With all set, the hits are left unsorted in _rayHits;
    /// otherwise the nearest one is left in the _rBest fields.
    /// </summary>
    private void CastRay(Vector2 o, Vector2 d, float maxT, int layerMask, bool all)
    {
        int stamp = BeginQuery();
        _qMask = unchecked((uint)layerMask);
        _qExclude = null;
        _rOrigin = o;
        _rDir = d;
        _rMaxT = maxT;
        _rAll = all;
        _rBest = null;
        _rBestT = float.PositiveInfinity;
        _rBestId = int.MaxValue;
        _rayHitCount = 0;
        if (_qMask == 0) return;

        // Large and moved shapes come before the grid for two reasons: they must be tested even if
        // no cell holds anything, and a near hit among them lets the cell walk stop sooner.
        for (int k = 0; k < _largeCount; k++) ConsiderRay(_proxies[_large[k]].Shape, stamp, fromGrid: true);
        for (int k = 0; k < _moved.Count; k++) ConsiderRay(_moved[k], stamp, fromGrid: false);
        if (!_gridHasCells) return;

        // Clip the ray to the cells that hold anything.
        float cs = _cellSize, inv = 1f / cs;
        // Starting at 0 keeps cells behind the origin out. An infinite maxT becomes finite in the
        // clipping below, since a unit direction must cross at least one of the two slabs.
        float tEnter = 0f, tExit = maxT;
        // The + 1 takes the far edge of the last cell: cells -2 to 3 of size 4 cover -8 to 16.
        if (!ClipSlab(o.X, d.X, _gMinCx * cs, (_gMaxCx + 1f) * cs, ref tEnter, ref tExit)) return;
        if (!ClipSlab(o.Y, d.Y, _gMinCy * cs, (_gMaxCy + 1f) * cs, ref tEnter, ref tExit)) return;

        // Estimates the cells crossed as the boundaries passed on both axes plus 2. A clipped
        // length of 10 along (0.6, 0.8) with cells of size 2 gives 10 * 1.4 / 2 + 2 = 9.
        float cells = (tExit - tEnter) * (MathF.Abs(d.X) + MathF.Abs(d.Y)) * inv + 2f;
        if (cells > _proxyCount + 64f)
        {
            for (int i = 0; i < _proxyCount; i++)
                if (!_proxies[i].Large) ConsiderRay(_proxies[i].Shape, stamp, fromGrid: true);
            return;
        }

        // Cell walk (Amanatides–Woo); t is measured from the ray's own origin throughout.
        Vector2 p = o + d * tEnter;
        // The entry point lies on the edge of the region when the ray starts outside, and rounding
        // can put it one cell too far; the clamp brings it back.
        int cx = Math.Clamp(CellCoord(p.X * inv), _gMinCx, _gMaxCx);
        int cy = Math.Clamp(CellCoord(p.Y * inv), _gMinCy, _gMaxCy);
        int stepX = d.X > 0f ? 1 : d.X < 0f ? -1 : 0;
        int stepY = d.Y > 0f ? 1 : d.Y < 0f ? -1 : 0;
        // Distance from the origin to the first vertical cell edge ahead: the right edge when
        // moving right, the left when moving left. With size 2, o.X = 1, d.X = 0.5 and cx = 0 it
        // is (2 - 1) / 0.5 = 2, and tDeltaX = 4 puts the next edges at 6 and 10. A ray with no X
        // movement gets infinity and never steps in X.
        float tMaxX = stepX > 0 ? ((cx + 1f) * cs - o.X) / d.X : stepX < 0 ? (cx * cs - o.X) / d.X : float.PositiveInfinity;
        float tMaxY = stepY > 0 ? ((cy + 1f) * cs - o.Y) / d.Y : stepY < 0 ? (cy * cs - o.Y) / d.Y : float.PositiveInfinity;
        float tDeltaX = stepX != 0 ? cs / MathF.Abs(d.X) : float.PositiveInfinity;
        float tDeltaY = stepY != 0 ? cs / MathF.Abs(d.Y) : float.PositiveInfinity;
        // Upper bound on steps, so the loop ends even if rounding spoils the exit tests. An
        // estimate of 9 cells allows 26.
        int guard = (int)cells * 2 + 8;
        int[] start = _cellStart;
        int[] items = _cellItems;
        while (guard-- > 0)
        {
            int bucket = Bucket(cx, cy);
            int end = start[bucket + 1];
            for (int e = start[bucket]; e < end; e++) ConsiderRay(_proxies[items[e]].Shape, stamp, fromGrid: true);

            // Distance at which the ray leaves this cell. A best hit exactly at tNext does not end
            // the walk, so an older shape at the same distance in the next cell can still win.
            float tNext = MathF.Min(tMaxX, tMaxY);
            // Everything reaching this cell has been tested; nothing beyond can be nearer.
            if (!all && _rBestT < tNext) break;
            if (tNext > tExit) break;
            if (tMaxX < tMaxY)
            {
                cx += stepX;
                // The step direction never changes, so a ray that has left the occupied range
                // cannot come back.
                if (cx < _gMinCx || cx > _gMaxCx) break;
                tMaxX += tDeltaX;
            }
            else
            {
                cy += stepY;
                if (cy < _gMinCy || cy > _gMaxCy) break;
                tMaxY += tDeltaY;
            }
        }
    }

    private static bool ClipSlab(float o, float d, float lo, float hi, ref float tEnter, ref float tExit)
    {
        // For a ray parallel to the slab the division would give infinities or NaN, so the origin
        // alone decides: inside, the interval stays as it is; outside, the ray misses.
        if (MathF.Abs(d) < 1e-12f) return o >= lo && o <= hi;
        float t1 = (lo - o) / d, t2 = (hi - o) / d;
        // A negative direction meets the high edge first. With o = 10, d = -1 and the slab 0 to 4,
        // t1 = 10 and t2 = 6 are swapped, giving entry at 6 and exit at 10.
        if (t1 > t2) (t1, t2) = (t2, t1);
        if (t1 > tEnter) tEnter = t1;
        if (t2 < tExit) tExit = t2;
        return tEnter <= tExit;
    }

    private void ConsiderRay(PhysicsShape s, int stamp, bool fromGrid)
    {
        if (s._queryStamp == stamp) return;
        // As in ConsiderOverlap, this leaves the stamp alone. The moved list has already run in
        // CastRay, so a moved shape is normally caught by the stamp test above.
        if (fromGrid && s._moved) return;
        s._queryStamp = stamp;
        if (!PassesFilter(s)) return;

        Vector2 c = s._body._position + s._offset;
        bool hit = s._kind == ShapeKind.Circle
            ? Narrow.RayCircle(_rOrigin, _rDir, _rMaxT, c, s._radius, out float t, out Vector2 n)
            : Narrow.RayBox(_rOrigin, _rDir, _rMaxT, c - s._half, c + s._half, out t, out n);
        if (!hit || t > _rMaxT) return;

        if (!_rAll)
        {
            // On a tie the lower id wins, so the result does not depend on the order in which
            // cells and lists are visited.
            if (t < _rBestT || (t == _rBestT && s._id < _rBestId))
            {
                _rBestT = t;
                _rBestId = s._id;
                _rBest = s;
                _rBestNormal = n;
            }
            return;
        }
        if (_rayHitCount == _rayHits.Length) Array.Resize(ref _rayHits, _rayHitCount * 2);
        // The reference is taken after any resize; one taken earlier would point into the
        // discarded array and the hit would be lost.
        ref RayHitTemp h = ref _rayHits[_rayHitCount++];
        h.T = t;
        h.Id = s._id;
        h.Shape = s;
        h.Normal = n;
    }
}
