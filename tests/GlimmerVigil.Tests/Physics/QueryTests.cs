/*
 * Builds seeded random scenes of circles and boxes, then compares the overlap and ray queries of a
 * PhysicsWorld with answers computed by a plain scan over the scene's own shape list. Spawn fills
 * a Scene, Mutate disturbs it without stepping, and CheckQueries computes the expected answers
 * through Brute and BruteRay before asking the world. Scene carries the one random generator
 * shared by these helpers, so the order of calls and draws determines the run. A separate fixed
 * scene checks queries after the solver has displaced a body.
 */
using System.Numerics;
using GlimmerVigil.Host.Physics;

namespace GlimmerVigil.Tests.Physics;

/// <summary>
/// Every query against a brute-force answer over random scenes: after a step, after a few
/// changes the grid has not seen (teleports, new, resized, switched shapes), and after so many
/// changes that the grid rebuilds itself.
/// </summary>
public class QueryTests
{
    /// <summary>
    /// Destroyed bodies and their shapes stay in these lists. Mutate may therefore pick them again,
    /// and the expected answers depend on the IsActive test in Counts to leave inactive shapes out.
    /// </summary>
    private sealed class Scene
    {
        public required PhysicsWorld World;
        public required Random Rng;
        public readonly List<PhysicsBody> Bodies = new();
        public readonly List<PhysicsShape> Shapes = new();
    }

    private static float R(Random rng, float lo, float hi) => lo + (float)rng.NextDouble() * (hi - lo);
    private static Vector2 P(Random rng, float extent) => new(R(rng, -extent, extent), R(rng, -extent, extent));

    /// <summary>
    /// Adds one body with one or two shapes (the upper bound of Next is exclusive) on a layer from
    /// 0 to 5. Both lists must receive what is created here, because the brute force knows nothing
    /// of shapes missing from them.
    /// </summary>
    private static PhysicsBody Spawn(Scene s)
    {
        var rng = s.Rng;
        var body = s.World.CreateBody((BodyType)rng.Next(3), P(rng, 20f));
        body.Layer = rng.Next(6);
        int n = rng.Next(1, 3);
        for (int i = 0; i < n; i++)
        {
            var offset = rng.Next(3) == 0 ? P(rng, 1f) : Vector2.Zero;
            // About one box in 25 gets sides of 5 to 30 units, so at a cell size of 1 a single
            // shape can span some thirty cells along an axis.
            PhysicsShape shape = rng.Next(2) == 0
                ? body.AddCircle(R(rng, 0.05f, 1.5f), offset)
                : body.AddBox(rng.Next(25) == 0 ? new Vector2(R(rng, 5f, 30f), R(rng, 5f, 30f)) : new Vector2(R(rng, 0.1f, 2f), R(rng, 0.1f, 2f)), offset);
            shape.IsTrigger = rng.Next(4) == 0;
            if (rng.Next(20) == 0) shape.Enabled = false;
            s.Shapes.Add(shape);
        }
        if (rng.Next(10) == 0) body.Enabled = false;
        s.Bodies.Add(body);
        return body;
    }

    /// <summary>
    /// Body and shape are drawn independently, so the shape need not belong to the body. Some
    /// rounds change nothing: a radius change that draws a box is skipped, and destruction happens
    /// in one of three draws of its case. Nothing steps the world here, which leaves the next
    /// queries to cope with the raw changes.
    /// </summary>
    private static void Mutate(Scene s, int changes)
    {
        var rng = s.Rng;
        for (int i = 0; i < changes; i++)
        {
            var body = s.Bodies[rng.Next(s.Bodies.Count)];
            var shape = s.Shapes[rng.Next(s.Shapes.Count)];
            switch (rng.Next(9))
            {
                case 0:
                case 1: body.Position = P(rng, 20f); break;
                case 2: if (shape is CircleShape c) c.Radius = R(rng, 0.05f, 3f); break;
                case 3: if (shape is BoxShape b) b.Size = new Vector2(R(rng, 0.1f, 8f), R(rng, 0.1f, 3f)); break;
                case 4: shape.Enabled = !shape.Enabled; break;
                case 5: body.Enabled = !body.Enabled; break;
                case 6: if (rng.Next(3) == 0) body.Destroy(); break;
                case 7: Spawn(s); break;
                case 8: body.Layer = rng.Next(6); break;
            }
        }
    }

    // ---- Brute force, written independently of the engine's own tests

    private static bool Counts(Scene s, PhysicsShape shape, int mask) =>
        shape.IsActive && (mask & (1 << shape.Layer)) != 0 && (s.World.QueriesHitTriggers || !shape.IsTrigger);

    /// <summary>
    /// Touching counts as a hit because the comparison is inclusive. A radius of zero turns this
    /// into a point test.
    /// </summary>
    private static bool TouchesCircle(PhysicsShape shape, Vector2 c, float r)
    {
        var b = shape.Bounds;
        if (shape is CircleShape circle)
        {
            float rs = r + circle.Radius;
            var d = shape.Center - c;
            return d.X * d.X + d.Y * d.Y <= rs * rs;
        }
        // The box point nearest to the centre is the centre clamped to the bounds. For a box from
        // -1 to 1 and a centre at (3, 0) that is (1, 0), so a radius of 2 just touches. A centre
        // inside clamps to itself, giving distance zero and a hit at any radius.
        var q = new Vector2(Math.Clamp(c.X, b.Min.X, b.Max.X), Math.Clamp(c.Y, b.Min.Y, b.Max.Y));
        var e = c - q;
        return e.X * e.X + e.Y * e.Y <= r * r;
    }

    /// <summary>
    /// Needs min &lt;= max on both axes, since Math.Clamp throws otherwise; callers sort the
    /// corners or use a non-negative size. Shared edges count as touching.
    /// </summary>
    private static bool TouchesRect(PhysicsShape shape, Vector2 min, Vector2 max)
    {
        if (shape is CircleShape circle)
        {
            var c = shape.Center;
            var q = new Vector2(Math.Clamp(c.X, min.X, max.X), Math.Clamp(c.Y, min.Y, max.Y));
            var e = c - q;
            return e.X * e.X + e.Y * e.Y <= circle.Radius * circle.Radius;
        }
        var b = shape.Bounds;
        return b.Min.X <= max.X && min.X <= b.Max.X && b.Min.Y <= max.Y && min.Y <= b.Max.Y;
    }

    /// <summary>
    /// Sorting by id is part of the expected result: the list queries must return ascending ids,
    /// the single-result ones the lowest id, and the short-buffer ones the first three. The
    /// exclusion drops a whole body, not just one shape.
    /// </summary>
    private static int[] Brute(Scene s, int mask, Func<PhysicsShape, bool> hit, PhysicsBody? exclude = null) =>
        s.Shapes.Where(x => Counts(s, x, mask) && x.Body != exclude && hit(x)).Select(x => x.Id).OrderBy(id => id).ToArray();

    /// <summary>
    /// Returns the distance along d to the first contact, or null for a miss. The direction must
    /// have unit length, otherwise the circle formula is wrong and t is no distance. An origin
    /// inside a shape gives 0.
    /// </summary>
    private static float? BruteRay(PhysicsShape shape, Vector2 o, Vector2 d, float maxT)
    {
        float t;
        if (shape is CircleShape circle)
        {
            var m = o - shape.Center;
            float r2 = circle.Radius * circle.Radius;
            if (m.X * m.X + m.Y * m.Y <= r2) return 0f;
            // b is the offset from the centre projected on the ray; a positive value outside the
            // circle means it is moving away. From (-5, 0) along +x towards a unit circle at the
            // origin, b = -5, the half chord is 1 and t = 5 - 1 = 4.
            float b = m.X * d.X + m.Y * d.Y;
            if (b > 0f) return null;
            float px = m.X - d.X * b, py = m.Y - d.Y * b; // closest point of the line, from the centre
            float h2 = r2 - (px * px + py * py);
            if (h2 < 0f) return null;
            t = -b - MathF.Sqrt(h2);
        }
        else
        {
            var bb = shape.Bounds;
            // Narrows the interval [t0, t1] by the entry and exit distances of each axis; an empty
            // interval is a miss. Starting t0 at 0 discards what lies behind the origin and yields
            // 0 for an origin inside the box.
            float t0 = 0f, t1 = maxT;
            for (int axis = 0; axis < 2; axis++)
            {
                float oa = axis == 0 ? o.X : o.Y, da = axis == 0 ? d.X : d.Y;
                float lo = axis == 0 ? bb.Min.X : bb.Min.Y, hi = axis == 0 ? bb.Max.X : bb.Max.Y;
                // A ray parallel to this axis cannot enter or leave through its faces, so it only
                // has to start between them. Dividing here could produce 0/0, and NaN would spoil
                // the interval.
                if (MathF.Abs(da) < 1e-12f)
                {
                    if (oa < lo || oa > hi) return null;
                    continue;
                }
                float a1 = (lo - oa) / da, a2 = (hi - oa) / da;
                if (a1 > a2) (a1, a2) = (a2, a1);
                t0 = MathF.Max(t0, a1);
                t1 = MathF.Min(t1, a2);
                if (t0 > t1) return null;
            }
            t = t0;
        }
        // The circle branch has not looked at maxT yet, so its range limit is applied here.
        return t <= maxT ? MathF.Max(t, 0f) : null;
    }

    private static void CheckQueries(Scene s, int count)
    {
        var rng = s.Rng;
        var w = s.World;
        var list = new List<PhysicsShape>();
        // Three slots are fewer than many queries find, which also checks that a full buffer keeps
        // the lowest ids.
        var shortBuffer = new PhysicsShape[3];
        var rayBuffer = new RaycastHit[512];
        for (int q = 0; q < count; q++)
        {
            // Values 1 to 63 are the non-empty subsets of the six layers that Spawn and Mutate
            // use.
            int mask = rng.Next(3) == 0 ? rng.Next(1, 64) : PhysicsWorld.AllLayers;

            var c = P(rng, 25f);
            float r = rng.Next(8) == 0 ? 0f : R(rng, 0f, 4f);
            var want = Brute(s, mask, x => TouchesCircle(x, c, r));
            w.OverlapCircleAll(c, r, list, mask);
            Assert.Equal(want, list.Select(x => x.Id).ToArray());
            Assert.Equal(want.Length == 0 ? null : want[0], w.OverlapCircle(c, r, mask)?.Id);
            int n = w.OverlapCircleNonAlloc(c, r, shortBuffer, mask);
            Assert.Equal(want.Take(3).ToArray(), shortBuffer.Take(n).Select(x => x.Id).ToArray());

            var a = P(rng, 25f);
            var b = a + P(rng, rng.Next(5) == 0 ? 30f : 6f);
            var min = Vector2.Min(a, b);
            var max = Vector2.Max(a, b);
            want = Brute(s, mask, x => TouchesRect(x, min, max));
            // The corners go in swapped here and in drawn order below, so the area queries must
            // accept opposite corners either way round.
            w.OverlapAreaAll(b, a, list, mask);
            Assert.Equal(want, list.Select(x => x.Id).ToArray());
            Assert.Equal(want.Length == 0 ? null : want[0], w.OverlapArea(a, b, mask)?.Id);

            var size = new Vector2(R(rng, 0f, 8f), R(rng, 0f, 8f));
            want = Brute(s, mask, x => TouchesRect(x, c - size / 2, c + size / 2));
            n = w.OverlapBoxNonAlloc(c, size, shortBuffer, mask);
            Assert.Equal(want.Take(3).ToArray(), shortBuffer.Take(n).Select(x => x.Id).ToArray());
            w.OverlapBoxAll(c, size, list, mask);
            Assert.Equal(want, list.Select(x => x.Id).ToArray());
            Assert.Equal(want.Length == 0 ? null : want[0], w.OverlapBox(c, size, mask)?.Id);

            var probe = s.Shapes[rng.Next(s.Shapes.Count)];
            if (probe.IsActive)
            {
                want = probe is CircleShape pc
                    ? Brute(s, mask, x => TouchesCircle(x, probe.Center, pc.Radius), probe.Body)
                    : Brute(s, mask, x => TouchesRect(x, probe.Bounds.Min, probe.Bounds.Max), probe.Body);
                w.OverlapShapeAll(probe, list, mask);
                Assert.Equal(want, list.Select(x => x.Id).ToArray());
            }

            var origin = P(rng, 25f);
            // The small shift keeps a draw of exactly (0, 0) from normalising to NaN.
            var dir = Vector2.Normalize(P(rng, 1f) + new Vector2(1e-3f, 0f));
            float dist = rng.Next(3) == 0 ? float.PositiveInfinity : R(rng, 0f, 30f);
            var hits = s.Shapes.Where(x => Counts(s, x, mask))
                .Select(x => (shape: x, t: BruteRay(x, origin, dir, dist)))
                .Where(h => h.t.HasValue)
                .OrderBy(h => h.t!.Value).ThenBy(h => h.shape.Id)
                .ToList();
            // The direction is passed at triple length while distances are still expected in world
            // units, so Raycast has to normalise it.
            var hit = w.Raycast(origin, dir * 3f, dist, mask);
            if (hits.Count == 0)
            {
                Assert.False(hit.Hit);
            }
            else
            {
                Assert.True(hit.Hit);
                Assert.Equal(hits[0].t!.Value, hit.Distance, 3);
                // When the two nearest hits are almost equally far, rounding may decide the order,
                // so the shape is compared only if the gap exceeds 1e-3. An origin inside two
                // overlapping shapes is such a tie, at 0 and 0.
                bool clearWinner = hits.Count == 1 || hits[1].t!.Value - hits[0].t!.Value > 1e-3f;
                if (clearWinner) Assert.Same(hits[0].shape, hit.Shape);
                Assert.True(Vector2.Distance(origin + dir * hit.Distance, hit.Point) < 1e-3f);
                Assert.Equal(1f, hit.Normal.Length(), 3);
            }
            n = w.RaycastAll(origin, dir, dist, rayBuffer, mask);
            // Ids are sorted on both sides because equal distances leave the order open; the loop
            // below checks the distance order separately. A ray with more than 512 hits would not
            // fit the buffer and would fail here.
            Assert.Equal(hits.Select(h => h.shape.Id).OrderBy(id => id), rayBuffer.Take(n).Select(h => h.Shape!.Id).OrderBy(id => id));
            for (int i = 1; i < n; i++) Assert.True(rayBuffer[i - 1].Distance <= rayBuffer[i].Distance);
        }
    }

    [Theory]
    [InlineData(1, 1f, false)]
    [InlineData(2, 0.5f, false)]
    [InlineData(3, 3f, false)]
    [InlineData(4, 0.2f, false)] // most shapes cover too many cells for the grid and are tested aside
    [InlineData(5, 1f, true)]    // a few bodies far away: the grid hashes its cells instead
    public void Queries_match_brute_force_after_steps_and_changes(int seed, float cellSize, bool farAway)
    {
        // The seed fixes layout, changes and queries together. An extra draw anywhere shifts
        // everything after it, so a changed helper tests different scenes.
        var s = new Scene { World = new PhysicsWorld(cellSize), Rng = new Random(seed) };
        // No pushing: keep the scene as laid out so the brute force sees the same thing.
        for (int layer = 0; layer < 6; layer++)
            for (int other = 0; other < 6; other++)
                s.World.SetLayerCollision(layer, other, false);
        for (int i = 0; i < 300; i++) Spawn(s);
        if (farAway)
            for (int i = 0; i < 3; i++) Spawn(s).Position = new Vector2(5000f * (i - 1), -4000f);

        CheckQueries(s, 40); // before any step: everything is new to the grid
        s.World.Step(0.02f);
        CheckQueries(s, 60);
        Mutate(s, 6);
        CheckQueries(s, 60);
        Mutate(s, 250);
        CheckQueries(s, 60);
        s.World.QueriesHitTriggers = false;
        CheckQueries(s, 30);
        s.World.QueriesHitTriggers = true;
        s.World.Step(0.02f);
        CheckQueries(s, 40);
    }

    /// <summary>
    /// The ball (radius 0.25) starts inside the wall's half width of 0.5 and ends near 0.75, so its
    /// starting point no longer touches it. The wall still covers that point, which is why the
    /// queries are masked to the ball's layer.
    /// </summary>
    [Fact]
    public void Queries_see_bodies_moved_by_separation_in_the_last_step()
    {
        var world = new PhysicsWorld(cellSize: 0.5f);
        var wall = world.CreateBody(BodyType.Static, Vector2.Zero);
        wall.AddBox(new Vector2(1f, 1f));
        var ball = world.CreateBody(BodyType.Dynamic, new Vector2(0.2f, 0f));
        ball.Layer = 3;
        var shape = ball.AddCircle(0.25f);
        world.Step(0.02f); // pushed from x = 0.2 to about 0.75, two cells over
        Assert.True(ball.Position.X > 0.7f);
        Assert.Same(shape, world.OverlapPoint(ball.Position, 1 << 3));
        Assert.Null(world.OverlapPoint(new Vector2(0.2f, 0f), 1 << 3));
        Assert.Same(shape, world.Raycast(new Vector2(5f, 0f), new Vector2(-1f, 0f), 10f, 1 << 3).Shape);
    }
}
