using System.Numerics;
using System.Runtime.CompilerServices;

namespace GlimmerVigil.Host.Physics;

/// <summary>Pair finding and position correction.</summary>
public sealed partial class PhysicsWorld
{
    /// <summary>Bounds only, apart from the rest of the proxy: the pair loop rejects most candidates on these alone.</summary>
    private struct HotBounds
    {
        public float MinX, MinY, MaxX, MaxY;
    }

    /// <summary>
    /// What every correction pass reads about one solid pair, kept small: a crowd of 8,000 has
    /// over 20,000 pairs, walked five times a step, and the list must stay in the core's cache.
    /// Offsets, box sizes and ids are read from the two proxies by the few pairs that need them.
    /// </summary>
    private struct SolverPair
    {
        public int A, B;             // indices in the step's body arrays
        public int PA, PB;           // proxies
        public float WA, WB;         // shares of the correction, by inverse mass (0 for kinematic and static bodies)
        public float Reach;          // circle pairs: centre distance below which a correction is due
        public int Flags;            // PairKindMask: 0 circle-circle, 1 circle-box, 2 box-circle, 3 box-box; PairHasOffsets
    }

    private const int PairKindMask = 3;
    private const int PairHasOffsets = 4;

    /// <summary>
    /// Past this many solid pairs, and while about half of them or more need a push, a correction
    /// pass does not branch on whether a circle pair overlaps (see <see cref="SolvePass"/>).
    /// Below that many the predictor learns the short list; with few pairs to push (a crowd
    /// loosely spread over many near misses) skipping the rest is cheaper. The share is the last
    /// step's. Either way the result is the same to the bit.
    /// </summary>
    internal int BranchFreePairs { get; set; } = 4096;

    /// <summary>Share of a pass's pairs that were circle pairs pushed, from which the big crowd's passes go branch-free.</summary>
    internal float BranchFreeShare { get; set; } = 0.45f;

    private bool _branchFree;
    private long _pushed, _tried; // circle pairs pushed, and pairs of any kind looked at, by this step's plain passes

    private HotBounds[] _hot = new HotBounds[64];
    private int[] _pairStamp = new int[64];
    private int[] _candidates = new int[64];
    private SolverPair[] _solverPairs = new SolverPair[64];
    private int _solverCount;

    // Shock pass scratch.
    private int[] _adjStart = new int[65];
    private int[] _adjItems = new int[128];
    private int[] _level = new int[64];
    private int[] _queue = new int[65];
    private int[] _order = new int[64];
    private readonly int[] _levelStart = new int[MaxShockLevel + 3];
    private const int MaxShockLevel = 62;
    private const int Unreached = int.MaxValue;

    /// <summary>
    /// Finds every overlapping pair that may meet. Contacts come out sorted by (older id, younger id):
    /// proxies are visited in id order, each one only looks at younger ones, and its own short run
    /// of partners is sorted before moving on. The contact bookkeeping relies on that order.
    /// </summary>
    private void FindPairs()
    {
        if (_pairStamp.Length < _proxyCount) _pairStamp = new int[Grow(_pairStamp.Length, _proxyCount)];
        Array.Clear(_pairStamp, 0, _proxyCount);
        _hitPairCount = 0;
        _solverCount = 0;
        int[] start = _cellStart;
        int[] items = _cellItems;
        int[] stamps = _pairStamp;
        if (_candidates.Length < _proxyCount) _candidates = new int[Grow(_candidates.Length, _proxyCount)];
        int[] cand = _candidates;
        HotBounds[] hot = _hot;
        float m = _margin;
        for (int a = 0; a < _proxyCount; a++)
        {
            int segment = _hitPairCount;
            ref Proxy pa = ref _proxies[a];
            HotBounds ha = hot[a];
            // Widened by the margin so near misses reach the solver (triggers re-test without it).
            float minX = ha.MinX - m, minY = ha.MinY - m, maxX = ha.MaxX + m, maxY = ha.MaxY + m;
            if (pa.Large)
            {
                for (int b = a + 1; b < _proxyCount; b++)
                {
                    ref HotBounds hb = ref hot[b];
                    if (maxX <= hb.MinX || hb.MaxX <= minX || maxY <= hb.MinY || hb.MaxY <= minY) continue;
                    TestPair(a, b);
                }
            }
            else
            {
                // Candidates are gathered without branching on the (unpredictable) bounds test,
                // then tested; the gather loop is what most of the pair search time goes into.
                int mark = a + 1;
                int n = 0;
                for (int cy = pa.Cy0; cy <= pa.Cy1; cy++)
                {
                    for (int cx = pa.Cx0; cx <= pa.Cx1; cx++)
                    {
                        int bucket = Bucket(cx, cy);
                        int lo = start[bucket];
                        // Buckets are sorted ascending: walk down and stop at the older proxies.
                        for (int e = start[bucket + 1] - 1; e >= lo; e--)
                        {
                            int b = items[e];
                            if (b <= a) break;
                            ref HotBounds hb = ref hot[b];
                            bool take = (stamps[b] != mark) & (maxX > hb.MinX) & (hb.MaxX > minX) & (maxY > hb.MinY) & (hb.MaxY > minY);
                            stamps[b] = mark;
                            cand[n] = b;
                            n += Unsafe.As<bool, byte>(ref take);
                        }
                    }
                }
                for (int i = 0; i < n; i++) TestPair(a, cand[i]);
                for (int k = _largeCount - 1; k >= 0; k--)
                {
                    int b = _large[k];
                    if (b <= a) break;
                    ref HotBounds hb = ref hot[b];
                    if (maxX <= hb.MinX || hb.MaxX <= minX || maxY <= hb.MinY || hb.MaxY <= minY) continue;
                    TestPair(a, b);
                }
            }
            if (_hitPairCount - segment > 1) SortHits(segment);
        }
    }

    /// <summary>Filters a candidate whose widened bounds overlap, then records a contact, a solver pair, or both.</summary>
    private void TestPair(int a, int b)
    {
        ref Proxy pa = ref _proxies[a];
        ref Proxy pb = ref _proxies[b];
        if ((pa.Mask & (1u << pb.Layer)) == 0) return;
        if (pa.Body == pb.Body) return;
        bool trigger = pa.Trigger | pb.Trigger;
        const byte Dynamic = (byte)BodyType.Dynamic, Static = (byte)BodyType.Static;
        if (trigger)
        {
            if (pa.Type == Static && pb.Type == Static) return;
        }
        else if (pa.Type != Dynamic && pb.Type != Dynamic)
        {
            return;
        }
        int kind = (pa.Circle ? 0 : 2) + (pb.Circle ? 0 : 1);
        // No normal is needed here, only how close the pair is: squared distances do.
        float gap = PairGap2(kind, ref pa, ref pb, out float reach);
        bool overlap = gap < reach * reach;
        // Solved either way; only reported pairs become contacts.
        bool report = ((pa.Report & (1u << pb.Layer)) | (pb.Report & (1u << pa.Layer))) != 0;
        if (trigger)
        {
            if (overlap & report) AddHit(a, b, true);
            return;
        }
        float near = reach + _margin;
        if (gap >= near * near) return;

        // Near misses go to the solver too: a push during the step may close the gap.
        if (_solverCount == _solverPairs.Length) Array.Resize(ref _solverPairs, _solverCount * 2);
        ref SolverPair sp = ref _solverPairs[_solverCount++];
        sp.A = pa.Body;
        sp.B = pb.Body;
        sp.PA = a;
        sp.PB = b;
        bool offsets = (pa.OffX != 0f) | (pa.OffY != 0f) | (pb.OffX != 0f) | (pb.OffY != 0f);
        sp.Flags = kind | (offsets ? PairHasOffsets : 0);
        float wa = _bodyInv[pa.Body], wb = _bodyInv[pb.Body]; // at least one is dynamic
        sp.WA = wa / (wa + wb);
        sp.WB = wb / (wa + wb);
        sp.Reach = MathF.Max(pa.HX + pb.HX - _slop, 0f);
        if (overlap & report) AddHit(a, b, false);
    }

    /// <summary>
    /// Closeness of a pair without a square root: returns a squared distance that overlaps
    /// exactly when it is below reach², and is below (reach + m)² exactly when the shapes are
    /// within m of each other (for boxes, per axis: the larger gap of the two axes).
    /// </summary>
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    private static float PairGap2(int kind, ref Proxy pa, ref Proxy pb, out float reach)
    {
        float dx = pb.CX - pa.CX, dy = pb.CY - pa.CY;
        if (kind == 0)
        {
            reach = pa.HX + pb.HX;
            return dx * dx + dy * dy;
        }
        if (kind == 3)
        {
            // Overlap on both axes; the gap is the worse axis, folded onto the same scale.
            float ox = MathF.Abs(dx) - (pa.HX + pb.HX), oy = MathF.Abs(dy) - (pa.HY + pb.HY);
            float g = MathF.Max(ox, oy);
            reach = 1f;
            float t = 1f + g; // g < 0 overlaps, 0 <= g < m is a near miss
            return t < 0f ? 0f : t * t;
        }
        // Circle against box: distance from the centre to the box, 0 inside.
        float r, bhx, bhy;
        if (kind == 1) { r = pa.HX; bhx = pb.HX; bhy = pb.HY; }
        else { r = pb.HX; bhx = pa.HX; bhy = pa.HY; }
        float qx = MathF.Max(MathF.Abs(dx) - bhx, 0f), qy = MathF.Max(MathF.Abs(dy) - bhy, 0f);
        reach = r;
        return qx * qx + qy * qy; // 0 with the centre inside: always an overlap
    }

    /// <summary>Depth and normal (from a to b) of a pair of shapes given by kind, centres and half sizes.</summary>
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    private static bool PairDepth(int kind, float ax, float ay, float ahx, float ahy, float bx, float by, float bhx, float bhy,
        int idA, int idB, float threshold, out float nx, out float ny, out float depth)
    {
        switch (kind)
        {
            case 0:
                return Narrow.CircleCircle(ax, ay, ahx, bx, by, bhx, idA, idB, threshold, out nx, out ny, out depth);
            case 1:
                return Narrow.CircleBox(ax, ay, ahx, bx, by, bhx, bhy, threshold, out nx, out ny, out depth);
            case 2:
            {
                bool hit = Narrow.CircleBox(bx, by, bhx, ax, ay, ahx, ahy, threshold, out nx, out ny, out depth);
                nx = -nx;
                ny = -ny;
                return hit;
            }
            default:
                return Narrow.BoxBox(ax, ay, ahx, ahy, bx, by, bhx, bhy, idA, idB, threshold, out nx, out ny, out depth);
        }
    }

    /// <summary>
    /// Position correction, Gauss-Seidel style: every pass walks the solid pairs in their fixed
    /// order and moves the two bodies apart by the overlap beyond the slop, split by inverse mass.
    /// Velocities are left alone: the game steers its bodies every step anyway. A last sweep
    /// (<see cref="ShockPass"/>) then clears what a crowd has pressed together.
    /// </summary>
    private void Solve()
    {
        if (_solverCount == 0) return;
        _branchFree = _solverCount > BranchFreePairs && _pushed >= _tried * BranchFreeShare;
        _pushed = _tried = 0;
        for (int it = 0; it < _iterations; it++)
        {
            if (!SolvePass(null, null)) return;
        }
        ShockPass();
    }

    /// <summary>
    /// One pass over the solid pairs, in list order or in the given order. With levels, the body
    /// of the lower level in a pair holds still (unless it is the only one that can move).
    /// Circle pairs, nearly all of them in a crowd, are done inline; the rest go through
    /// <see cref="PairDepth"/>. Returns whether anything moved.
    /// </summary>
    private bool SolvePass(int[]? order, int[]? levels) =>
        _branchFree ? SolvePass<BranchFree>(order, levels) : SolvePass<Branching>(order, levels);

    // How a correction pass treats circle pairs that do not overlap: skips them, or pushes them by zero.
    private struct Branching { }
    private struct BranchFree { }

    private bool SolvePass<TMode>(int[]? order, int[]? levels) where TMode : struct
    {
        Vector2[] pos = _bodyPos;
        SolverPair[] pairs = _solverPairs;
        Proxy[] proxies = _proxies;
        int n = _solverCount;
        float slop = _slop;
        bool moved = false;
        int pushed = 0;
        for (int o = 0; o < n; o++)
        {
            int k = order == null ? o : order[o];
            ref SolverPair sp = ref pairs[k];
            ref Vector2 pa = ref pos[sp.A];
            ref Vector2 pb = ref pos[sp.B];
            // Zero offsets are still added, so a centre comes out exactly as it always did.
            float aox = 0f, aoy = 0f, box = 0f, boy = 0f;
            int flags = sp.Flags;
            if ((flags & PairHasOffsets) != 0)
            {
                aox = proxies[sp.PA].OffX; aoy = proxies[sp.PA].OffY;
                box = proxies[sp.PB].OffX; boy = proxies[sp.PB].OffY;
            }
            float ax = pa.X + aox, ay = pa.Y + aoy;
            float bx = pb.X + box, by = pb.Y + boy;
            float nx, ny;
            int kind = flags & PairKindMask;
            if (kind == 0)
            {
                float dx = bx - ax, dy = by - ay;
                float d2 = dx * dx + dy * dy;
                float reach = sp.Reach;
                if (typeof(TMode) == typeof(Branching))
                {
                    if (d2 >= reach * reach) continue;
                    float d = MathF.Sqrt(d2);
                    if (d > 1e-6f)
                    {
                        // Correction along (dx, dy) / d of (reach - d): one division for both.
                        float c = (reach - d) / d;
                        nx = dx * c;
                        ny = dy * c;
                    }
                    else
                    {
                        Vector2 f = Narrow.FallbackNormal(proxies[sp.PA].ShapeId, proxies[sp.PB].ShapeId);
                        nx = f.X * reach;
                        ny = f.Y * reach;
                    }
                    moved = true;
                    pushed++;
                }
                else
                {
                    // The same correction for the pairs that overlap. In a big packed crowd about
                    // half the pairs need none, in no pattern a branch predictor could learn, so
                    // they are not skipped but get a correction of exactly +0, which leaves both
                    // positions bit for bit as they were.
                    bool take = d2 < reach * reach;
                    float d = MathF.Sqrt(d2);
                    if (take & !(d > 1e-6f))
                    {
                        Vector2 f = Narrow.FallbackNormal(proxies[sp.PA].ShapeId, proxies[sp.PB].ShapeId);
                        nx = f.X * reach;
                        ny = f.Y * reach;
                    }
                    else
                    {
                        float c = (reach - d) / d;
                        int keep = -Unsafe.As<bool, byte>(ref take);
                        nx = BitConverter.Int32BitsToSingle(BitConverter.SingleToInt32Bits(dx * c) & keep);
                        ny = BitConverter.Int32BitsToSingle(BitConverter.SingleToInt32Bits(dy * c) & keep);
                    }
                    moved |= take;
                    pushed += Unsafe.As<bool, byte>(ref take);
                }
            }
            else
            {
                ref Proxy qa = ref proxies[sp.PA];
                ref Proxy qb = ref proxies[sp.PB];
                if (!PairDepth(kind, ax, ay, qa.HX, qa.HY, bx, by, qb.HX, qb.HY, qa.ShapeId, qb.ShapeId, slop,
                        out nx, out ny, out float depth))
                    continue;
                float c = depth - slop;
                nx *= c;
                ny *= c;
                moved = true;
            }
            // (nx, ny) is now the whole correction, from a towards b.
            float wa = sp.WA, wb = sp.WB;
            if (levels != null)
            {
                int la = levels[sp.A], lb = levels[sp.B];
                if (la < lb && wb > 0f) { wa = 0f; wb = 1f; }
                else if (lb < la && wa > 0f) { wa = 1f; wb = 0f; }
            }
            pa = new Vector2(pa.X - nx * wa, pa.Y - ny * wa);
            pb = new Vector2(pb.X + nx * wb, pb.Y + ny * wb);
        }
        if (levels == null)
        {
            _pushed += pushed;
            _tried += n;
        }
        return moved;
    }

    /// <summary>
    /// Plain position correction carries a push through a crowd one contact per pass, so a pile
    /// pressing on something heavy keeps sinking into itself. This sweep walks the contacts
    /// outwards from the heavy bodies (static and kinematic ones, and dynamic ones heavier than
    /// everything they touch), letting the outer body of each pair take the whole correction, so
    /// a pile is pushed back out in one go (shock propagation).
    /// </summary>
    private void ShockPass()
    {
        int nb = _activeCount, np = _solverCount;
        if (_adjStart.Length < nb + 1) _adjStart = new int[Grow(_adjStart.Length, nb + 1)];
        if (_level.Length < nb)
        {
            _level = new int[Grow(_level.Length, nb)];
            _queue = new int[_level.Length + 1];
        }
        if (_adjItems.Length < np * 2) _adjItems = new int[Grow(_adjItems.Length, np * 2)];
        if (_order.Length < np) _order = new int[Grow(_order.Length, np)];
        int[] adjStart = _adjStart, adj = _adjItems, level = _level, queue = _queue;
        SolverPair[] pairs = _solverPairs;
        float[] inv = _bodyInv;

        // Body adjacency in compressed rows.
        Array.Clear(adjStart, 0, nb + 1);
        for (int k = 0; k < np; k++)
        {
            adjStart[pairs[k].A + 1]++;
            adjStart[pairs[k].B + 1]++;
        }
        for (int i = 0; i < nb; i++) adjStart[i + 1] += adjStart[i];
        for (int k = 0; k < np; k++)
        {
            // adjStart[i] serves as the fill cursor of row i and ends at the start of row i + 1; shifted back below.
            int ia = pairs[k].A, ib = pairs[k].B;
            adj[adjStart[ia]++] = ib;
            adj[adjStart[ib]++] = ia;
        }
        for (int i = nb; i > 0; i--) adjStart[i] = adjStart[i - 1];
        adjStart[0] = 0;

        // Levels: breadth-first from the heavy bodies.
        int head = 0, tail = 0;
        for (int i = 0; i < nb; i++)
        {
            level[i] = Unreached;
            int a0 = adjStart[i], a1 = adjStart[i + 1];
            if (a0 == a1) continue;
            bool root = inv[i] == 0f;
            if (!root)
            {
                root = true;
                for (int e = a0; e < a1; e++)
                {
                    if (inv[adj[e]] <= inv[i])
                    {
                        root = false;
                        break;
                    }
                }
            }
            if (root)
            {
                level[i] = 0;
                queue[tail++] = i;
            }
        }
        if (tail == 0) return;
        if (np > BranchFreePairs)
        {
            // The same search without a branch on whether a neighbour is new: in a big crowd
            // that is a coin toss. Each neighbour is written to the queue's next slot, which only
            // counts when it was new (the queue has one slot to spare for that).
            while (head < tail)
            {
                int i = queue[head++];
                int next = level[i] + 1;
                for (int e = adjStart[i], end = adjStart[i + 1]; e < end; e++)
                {
                    int j = adj[e];
                    int lj = level[j];
                    int fresh = lj == Unreached ? 1 : 0;
                    level[j] = lj + ((next - lj) & -fresh);
                    queue[tail] = j;
                    tail += fresh;
                }
            }
        }
        else
        {
            while (head < tail)
            {
                int i = queue[head++];
                int next = level[i] + 1;
                for (int e = adjStart[i], end = adjStart[i + 1]; e < end; e++)
                {
                    int j = adj[e];
                    if (level[j] != Unreached) continue;
                    level[j] = next;
                    queue[tail++] = j;
                }
            }
        }

        // Pairs by the level of their inner body (counting sort), then one sweep outwards.
        int[] ls = _levelStart;
        int[] pairLevel = _adjItems; // free again: reused for each pair's level
        Array.Clear(ls, 0, ls.Length);
        for (int k = 0; k < np; k++)
        {
            int l = Math.Min(level[pairs[k].A], level[pairs[k].B]);
            l = l > MaxShockLevel ? MaxShockLevel + 1 : l;
            pairLevel[k] = l;
            ls[l + 1]++;
        }
        for (int b = 0; b < ls.Length - 1; b++) ls[b + 1] += ls[b];
        int[] order = _order;
        for (int k = 0; k < np; k++) order[ls[pairLevel[k]]++] = k;
        SolvePass(order, level);
    }
}
