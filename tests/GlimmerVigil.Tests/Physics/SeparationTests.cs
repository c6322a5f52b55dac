/*
 * Checks how the world moves bodies: which overlaps are pushed apart, in what direction, how far,
 * and how moves, velocity, impulses and drag act in a step. The small tests place two or three
 * bodies, run a few steps and compare positions with values worked out by hand, allowing for the
 * overlap of up to ContactSlop that the solver leaves. The crowd tests share RunCrowd, which
 * simulates hundreds of bodies closing in on one and returns final positions and the deepest
 * overlaps. It is run twice with equal input, or with one setting changed, to show that results
 * repeat exactly.
 */
using System.Numerics;
using GlimmerVigil.Host.Physics;

namespace GlimmerVigil.Tests.Physics;

public class SeparationTests
{
    private const float Dt = 0.02f;

    /// <summary>
    /// Two circles of radius 0.5 start 0.6 apart, an overlap of 0.4. Events and pushing are checked
    /// separately because a trigger on meeting layers gives the first without the second.
    /// </summary>
    [Theory]
    // layerA, layerB, matrix says they meet, b is a trigger -> contact events?, pushed apart?
    [InlineData(7, 7, true, false, true, true)]
    [InlineData(7, 0, true, false, true, true)]
    [InlineData(7, 16, false, false, false, false)]
    [InlineData(7, 16, false, true, false, false)]
    [InlineData(7, 9, true, true, true, false)]
    [InlineData(31, 31, true, false, true, true)]
    public void The_layer_matrix_decides_contacts_and_triggers_never_push(int layerA, int layerB, bool meet, bool trigger, bool expectContact, bool expectPush)
    {
        var world = new PhysicsWorld();
        var log = new ContactLog();
        world.ContactListener = log;
        if (!meet) world.SetLayerCollision(layerA, layerB, false);
        // Reads the matrix with the layers swapped, so a setting stored for one order only would
        // fail here.
        Assert.Equal(meet, world.GetLayerCollision(layerB, layerA));

        var a = world.CreateBody(BodyType.Dynamic, Vector2.Zero);
        a.Layer = layerA;
        a.AddCircle(0.5f);
        var b = world.CreateBody(BodyType.Dynamic, new Vector2(0.6f, 0f));
        b.Layer = layerB;
        b.AddCircle(0.5f).IsTrigger = trigger;

        world.Step(Dt);
        Assert.Equal(expectContact, log.Lines.Count > 0);
        float gap = Vector2.Distance(a.Position, b.Position);
        // A pushed pair ends just short of touching at distance 1. The range allows twice the slop
        // below that and nothing above it, so pushing too far fails as well.
        if (expectPush) Assert.InRange(gap, 1f - 2f * world.ContactSlop, 1f);
        else Assert.Equal(0.6f, gap, 5);
    }

    /// <summary>
    /// The ball starts deep inside the wall, 0.4 to the right of its centre. It has to leave in +x
    /// without drifting in y, and the wall must stay exactly where it was.
    /// </summary>
    [Theory]
    [InlineData(BodyType.Kinematic, ShapeKind.Circle)]
    [InlineData(BodyType.Kinematic, ShapeKind.Box)]
    [InlineData(BodyType.Static, ShapeKind.Circle)]
    [InlineData(BodyType.Static, ShapeKind.Box)]
    public void A_dynamic_body_is_pushed_out_of_a_kinematic_or_static_one_which_does_not_move(BodyType wallType, ShapeKind wallKind)
    {
        var world = new PhysicsWorld();
        var wall = world.CreateBody(wallType, new Vector2(1f, 1f));
        if (wallKind == ShapeKind.Circle) wall.AddCircle(1f); else wall.AddBox(new Vector2(2f, 2f));
        var ball = world.CreateBody(BodyType.Dynamic, new Vector2(1.4f, 1f));
        ball.Mass = 1000f; // weight must not matter against an immovable body
        ball.AddCircle(0.5f);

        for (int i = 0; i < 5; i++) world.Step(Dt);

        Assert.Equal(new Vector2(1f, 1f), wall.Position);
        // Remaining overlap in either case. The circles touch at 1 + 0.5 = 1.5; the box spans 0 to
        // 2, so its right face is at x = 2 and the ball touches it when its centre is at 2.5. Both
        // start at a depth of 1.1.
        float depth = wallKind == ShapeKind.Circle
            ? 1.5f - Vector2.Distance(ball.Position, wall.Position)
            : 0.5f - (ball.Position.X - 2f); // leaves through the nearer face, +x
        Assert.InRange(depth, -1e-4f, world.ContactSlop + 1e-4f);
        Assert.Equal(1f, ball.Position.Y, 4);
    }

    /// <summary>
    /// The lighter body moves further, in inverse proportion to mass: with masses 1 and 3, the
    /// first takes three quarters of the correction and the second one quarter.
    /// </summary>
    [Theory]
    [InlineData(1f, 1f)]
    [InlineData(1f, 3f)]
    [InlineData(9f, 1f)]
    [InlineData(0.5f, 50f)]
    public void Two_dynamic_bodies_share_the_correction_by_inverse_mass(float massA, float massB)
    {
        var world = new PhysicsWorld();
        // A single pass makes the outcome one plain correction, so its total and its split can be
        // checked directly.
        world.SolverIterations = 1;
        var a = world.CreateBody(BodyType.Dynamic, Vector2.Zero);
        a.Mass = massA;
        a.AddCircle(0.5f);
        var b = world.CreateBody(BodyType.Dynamic, new Vector2(0.6f, 0f));
        b.Mass = massB;
        b.AddCircle(0.5f);

        world.Step(Dt);

        float moveA = -a.Position.X, moveB = b.Position.X - 0.6f;
        // The circles overlap by 1 - 0.6 = 0.4, and the solver leaves ContactSlop of that
        // standing.
        Assert.Equal(0.4f - world.ContactSlop, moveA + moveB, 4);
        Assert.Equal(massB / massA, moveA / moveB, 3);
        Assert.Equal(0f, a.Position.Y);
    }

    /// <summary>
    /// Outside the box the push runs from the nearest box point to the centre: from (1.2, 1.2) that
    /// point is the corner (1, 1), which gives the diagonal. Inside there is no such direction, so
    /// the nearest face decides: from (0.1, 0.8) the top is 0.2 away and the right side 0.9.
    /// </summary>
    [Theory]
    // mover circle (r 0.5) starting at (x, y) against a static 2x2 box at the origin: expected exit direction
    [InlineData(1.2f, 0.3f, 1f, 0f)]
    [InlineData(-0.3f, -1.3f, 0f, -1f)]
    [InlineData(0.1f, 0.8f, 0f, 1f)]   // centre inside the box: out through the nearest face
    [InlineData(-0.9f, 0.2f, -1f, 0f)] // centre inside, near the left face
    [InlineData(1.2f, 1.2f, 0.70710677f, 0.70710677f)] // corner
    public void Circles_leave_boxes_the_short_way(float x, float y, float nx, float ny)
    {
        var world = new PhysicsWorld();
        world.CreateBody(BodyType.Static, Vector2.Zero).AddBox(new Vector2(2f, 2f));
        var ball = world.CreateBody(BodyType.Dynamic, new Vector2(x, y));
        // Puts the ball on a layer of its own, so the query at the end, masked to layer 0, can
        // find the box but not the ball itself.
        ball.Layer = 1;
        ball.AddCircle(0.5f);
        var start = ball.Position;

        for (int i = 0; i < 4; i++) world.Step(Dt);

        var moved = ball.Position - start;
        // Normalizing a zero move would give NaN, so this fails with a clearer cause when nothing
        // was pushed.
        Assert.True(moved.Length() > 0.01f);
        var dir = Vector2.Normalize(moved);
        Assert.Equal(nx, dir.X, 3);
        Assert.Equal(ny, dir.Y, 3);
        // The query circle is smaller than the ball by twice the slop, so the overlap that the
        // solver leaves on purpose does not count as a hit.
        Assert.Null(world.OverlapCircle(ball.Position, 0.5f - 2f * world.ContactSlop, layerMask: 1 << 0));
    }

    /// <summary>
    /// Unit boxes overlap on each axis by 1 minus the distance between centres. At (0.9, 0.2) that
    /// is 0.1 in x and 0.8 in y, so the box leaves along +x; at (0.2, -0.7) it is 0.8 and 0.3, so
    /// it leaves along -y.
    /// </summary>
    [Theory]
    [InlineData(0.9f, 0.2f, 1f, 0f)]
    [InlineData(0.2f, -0.7f, 0f, -1f)]
    public void Boxes_separate_along_the_axis_of_least_overlap(float x, float y, float nx, float ny)
    {
        var world = new PhysicsWorld();
        world.CreateBody(BodyType.Kinematic, Vector2.Zero).AddBox(new Vector2(1f, 1f));
        var box = world.CreateBody(BodyType.Dynamic, new Vector2(x, y));
        box.AddBox(new Vector2(1f, 1f));
        var start = box.Position;
        world.Step(Dt);
        var dir = Vector2.Normalize(box.Position - start);
        Assert.Equal(nx, dir.X, 4);
        Assert.Equal(ny, dir.Y, 4);
    }

    /// <summary>
    /// The circle and box of the compound overlap each other but share a body, and k1 and k2
    /// overlap by 0.5 but neither is dynamic. Neither case may give an event or a movement.
    /// </summary>
    [Fact]
    public void Shapes_of_one_body_and_two_non_dynamic_solids_never_push()
    {
        var world = new PhysicsWorld();
        var log = new ContactLog();
        world.ContactListener = log;
        var compound = world.CreateBody(BodyType.Dynamic, Vector2.Zero);
        compound.AddCircle(0.5f);
        compound.AddBox(new Vector2(1f, 1f), new Vector2(0.3f, 0f));
        var k1 = world.CreateBody(BodyType.Kinematic, new Vector2(5f, 0f));
        k1.AddCircle(0.5f);
        var k2 = world.CreateBody(BodyType.Static, new Vector2(5.5f, 0f));
        k2.AddCircle(0.5f);
        world.Step(Dt);
        Assert.Empty(log.Lines);
        Assert.Equal(Vector2.Zero, compound.Position);
        Assert.Equal(new Vector2(5f, 0f), k1.Position);
    }

    /// <summary>
    /// A requested move replaces velocity for one step and leaves the velocity itself untouched.
    /// The parts share one world and are placed far enough apart not to disturb each other.
    /// </summary>
    [Fact]
    public void MovePosition_carries_the_body_there_and_keeps_the_velocity()
    {
        var world = new PhysicsWorld();
        var kin = world.CreateBody(BodyType.Kinematic, Vector2.Zero);
        kin.AddCircle(0.5f);
        kin.Velocity = new Vector2(1f, 0f);
        kin.MovePosition(new Vector2(3f, 4f));
        world.Step(Dt);
        Assert.Equal(new Vector2(3f, 4f), kin.Position);
        Assert.Equal(new Vector2(1f, 0f), kin.Velocity);
        world.Step(Dt); // no move pending: back to integrating the velocity
        Assert.Equal(3f + Dt, kin.Position.X, 5);

        // A dynamic body moved into a wall arrives and is pushed back out.
        world.CreateBody(BodyType.Static, new Vector2(10f, 0f)).AddBox(new Vector2(2f, 2f));
        var dyn = world.CreateBody(BodyType.Dynamic, new Vector2(7f, 0f));
        dyn.AddCircle(0.5f);
        dyn.MovePosition(new Vector2(8.8f, 0f));
        world.Step(Dt);
        // The wall's left face is at x = 9, so the circle touches it at 8.5. The move to 8.8 goes
        // 0.3 too deep and must be undone except for the slop.
        Assert.InRange(dyn.Position.X, 8.5f, 8.5f + world.ContactSlop + 1e-4f);

        // A teleport after a move request wins over it.
        dyn.MovePosition(new Vector2(0f, 20f));
        dyn.Position = new Vector2(0f, -20f);
        Assert.False(dyn.HasPendingMove);
        world.Step(Dt);
        // Exact equality also shows that being pushed out of the wall left the body no velocity to
        // drift with.
        Assert.Equal(new Vector2(0f, -20f), dyn.Position);
    }

    /// <summary>
    /// Impulse (4, -2) on mass 2 gives velocity (2, -1), while a kinematic body ignores impulses
    /// and drag alike.
    /// </summary>
    [Fact]
    public void Impulses_divide_by_mass_and_drag_damps_dynamic_bodies_only()
    {
        var world = new PhysicsWorld();
        var dyn = world.CreateBody(BodyType.Dynamic);
        dyn.Mass = 2f;
        dyn.AddImpulse(new Vector2(4f, -2f));
        Assert.Equal(new Vector2(2f, -1f), dyn.Velocity);

        var kin = world.CreateBody(BodyType.Kinematic);
        kin.AddImpulse(new Vector2(4f, 0f));
        Assert.Equal(Vector2.Zero, kin.Velocity);

        dyn.LinearDrag = 5f;
        kin.Velocity = new Vector2(2f, 0f);
        kin.LinearDrag = 5f;
        world.Step(Dt);
        // Drag divides the velocity by 1 + Dt * drag, here 2 / 1.1, about 1.818. The next check
        // multiplies this damped value by Dt, so damping must come before the position is
        // advanced.
        Assert.Equal(2f / (1f + Dt * 5f), dyn.Velocity.X, 5);
        Assert.Equal(dyn.Velocity.X * Dt, dyn.Position.X, 5);
        Assert.Equal(2f, kin.Velocity.X);
    }

    /// <summary>The scene the game lives in: a crowd walking into the character every step.</summary>
    private static (Vector2[] positions, float deepest, float deepestBetweenCreeps) RunCrowd(int creeps, int steps, int seed,
        int? branchFreePairs = null, bool mixed = false)
    {
        var rng = new Random(seed);
        var world = new PhysicsWorld(cellSize: 0.75f);
        // With a limit given, the share is set to 0 whatever the limit, so two such runs differ in
        // the pair limit alone. With null the world keeps its own settings.
        if (branchFreePairs is int limit)
        {
            world.BranchFreePairs = limit;
            world.BranchFreeShare = 0f;
        }
        var hero = world.CreateBody(BodyType.Dynamic, Vector2.Zero);
        hero.Mass = 20f;
        hero.AddCircle(0.4f);
        if (mixed)
        {
            // A wall to press against, and a shape off its body's centre.
            world.CreateBody(BodyType.Static, new Vector2(1.5f, 0f)).AddBox(new Vector2(0.5f, 3f));
            hero.AddCircle(0.2f, new Vector2(0f, 0.45f));
        }
        var crowd = new PhysicsBody[creeps];
        for (int i = 0; i < creeps; i++)
        {
            // Places the creep in a ring between 6 and 14 units from the hero's start. Both
            // numbers are drawn even when the mixed case ignores them, so the draws of later
            // creeps do not shift.
            float a = (float)(rng.NextDouble() * Math.PI * 2), r = 6f + (float)rng.NextDouble() * 8f;
            // With mixed on, every tenth creep starts on top of the one before it.
            Vector2 at = mixed && i % 10 == 9 ? crowd[i - 1].Position : new Vector2(MathF.Cos(a), MathF.Sin(a)) * r;
            crowd[i] = world.CreateBody(BodyType.Dynamic, at);
            crowd[i].Layer = 7;
            crowd[i].AddCircle(0.3f);
            // Masses cycle through 0.5, 1.25 and 2, so corrections are shared unevenly.
            if (mixed) crowd[i].Mass = 0.5f + i % 3 * 0.75f;
        }
        float stepLength = 3f * Dt;
        for (int s = 0; s < steps; s++)
        {
            // The hero walks a slow curve at speed 1.5, half the creeps' speed of 3, so the crowd
            // can catch up with it.
            hero.Velocity = new Vector2(MathF.Cos(s * 0.01f), MathF.Sin(s * 0.01f)) * 1.5f;
            for (int i = 0; i < creeps; i++)
            {
                var to = hero.Position - crowd[i].Position;
                float d = to.Length();
                // A creep within one step's length, 0.06, goes straight to the hero's position.
                // This prevents overshooting and avoids dividing by zero when both are at the same
                // point.
                crowd[i].MovePosition(d <= stepLength ? hero.Position : crowd[i].Position + to / d * stepLength);
            }
            world.Step(Dt);
        }
        float deepest = 0f, between = 0f;
        var positions = new Vector2[creeps + 1];
        positions[0] = hero.Position;
        for (int i = 0; i < creeps; i++)
        {
            positions[i + 1] = crowd[i].Position;
            // The joint radius of hero and creep is 0.4 + 0.3 = 0.7, and of two creeps 0.6.
            // Starting from 0 means that pairs which do not touch count as no overlap and not as a
            // negative one.
            deepest = MathF.Max(deepest, 0.7f - Vector2.Distance(crowd[i].Position, hero.Position));
            for (int j = i + 1; j < creeps; j++)
                between = MathF.Max(between, 0.6f - Vector2.Distance(crowd[i].Position, crowd[j].Position));
        }
        return (positions, deepest, between);
    }

    [Fact]
    public void A_crowd_piles_up_around_the_character_without_swallowing_it_and_repeats_bit_for_bit()
    {
        var (first, deepest, between) = RunCrowd(400, 400, seed: 5);
        var (second, _, _) = RunCrowd(400, 400, seed: 5);
        Assert.Equal(first, second);
        Assert.All(first, p => Assert.True(float.IsFinite(p.X) && float.IsFinite(p.Y)));
        // Hundreds pressing from behind must not drive the front row into the character, nor
        // squash the pile into itself (a plain pass-by-pass correction lets both happen).
        Assert.InRange(deepest, 0f, 0.05f);
        Assert.InRange(between, 0f, 0.2f);
        // Skips the hero at index 0. Without this count the overlap limits could pass merely
        // because the crowd never arrived.
        int near = first.Skip(1).Count(p => Vector2.Distance(p, first[0]) < 4f);
        Assert.True(near > 100, "the crowd should have closed in, only " + near + " are near");
    }

    [Fact]
    public void A_big_crowd_is_corrected_to_the_bit_as_a_small_one_is()
    {
        // Past a few thousand pairs the correction passes stop branching on whether a pair
        // overlaps; forcing either way on the same crowd must give the same positions, bit for bit.
        static int[] Bits(Vector2[] ps) => ps.SelectMany(p => new[] { BitConverter.SingleToInt32Bits(p.X), BitConverter.SingleToInt32Bits(p.Y) }).ToArray();
        // The two limits are the extremes: int.MaxValue keeps the branching passes and 0 forces
        // the branch-free ones. The mixed scene adds a wall, uneven masses and creeps with
        // coinciding centres, which give no direction to push along.
        var (branching, _, _) = RunCrowd(300, 150, seed: 9, branchFreePairs: int.MaxValue, mixed: true);
        var (branchFree, _, _) = RunCrowd(300, 150, seed: 9, branchFreePairs: 0, mixed: true);
        // Compares raw bits because float equality treats 0 and -0 as the same and would hide that
        // difference.
        Assert.Equal(Bits(branching), Bits(branchFree));
    }
}
