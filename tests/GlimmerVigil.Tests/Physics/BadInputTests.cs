/*
 * Feeds the physics world bad input and checks that it is warned about once and does no lasting
 * harm. Each entry of Cases pairs a mistake with a check on the state it must leave; the theory
 * looks the entry up by name and runs it on a fresh Rig. It makes the mistake twice, runs the
 * check, then steps and queries the world to see that it still works. The last test covers a short
 * result buffer, which is not a mistake and must not warn.
 */
using System.Numerics;
using GlimmerVigil.Host.Physics;

namespace GlimmerVigil.Tests.Physics;

public class BadInputTests
{
    /// <summary>
    /// The scene for one case: a dynamic body at (1, 2) with a circle of radius 0.5, and a static
    /// unit box centred on (5, 5). They lie far apart, so no contact disturbs the checks. The
    /// checks compare against these numbers, so changing them means changing the cases as well.
    /// </summary>
    private sealed class Rig
    {
        public readonly PhysicsWorld World = new();
        public readonly PhysicsBody Body;
        public readonly CircleShape Circle;
        public readonly BoxShape Box;
        /// <summary>
        /// Belongs to a second world, so asking World to destroy it must be refused and leave it
        /// alive.
        /// </summary>
        public readonly PhysicsBody Foreign = new PhysicsWorld().CreateBody();

        public Rig()
        {
            Body = World.CreateBody(BodyType.Dynamic, new Vector2(1f, 2f));
            Circle = Body.AddCircle(0.5f);
            Box = World.CreateBody(BodyType.Static, new Vector2(5f, 5f)).AddBox(new Vector2(1f, 1f));
        }
    }

    /// <summary>
    /// Short names for the table below, where a value such as new Vector2(NaN, 0f) has one bad
    /// component; that alone must be enough to reject the whole vector.
    /// </summary>
    private static readonly float NaN = float.NaN;
    private static readonly float Inf = float.PositiveInfinity;

    /// <summary>Each case: the mistake, and what must hold afterwards.</summary>
    private static readonly Dictionary<string, (Action<Rig> act, Action<Rig> check)> Cases = new()
    {
        ["NaN position"] = (r => r.Body.Position = new Vector2(NaN, 0f), r => Assert.Equal(new Vector2(1f, 2f), r.Body.Position)),
        ["infinite velocity"] = (r => r.Body.Velocity = new Vector2(0f, -Inf), r => Assert.Equal(Vector2.Zero, r.Body.Velocity)),
        ["NaN move target"] = (r => r.Body.MovePosition(new Vector2(NaN, NaN)), r => Assert.False(r.Body.HasPendingMove)),
        ["infinite impulse"] = (r => r.Body.AddImpulse(new Vector2(Inf, 0f)), r => Assert.Equal(Vector2.Zero, r.Body.Velocity)),
        ["zero mass"] = (r => r.Body.Mass = 0f, r => Assert.True(r.Body.Mass > 0f)),
        ["NaN mass"] = (r => r.Body.Mass = NaN, r => Assert.True(r.Body.Mass > 0f)),
        ["negative drag"] = (r => r.Body.LinearDrag = -3f, r => Assert.Equal(0f, r.Body.LinearDrag)),
        ["layer 32"] = (r => r.Body.Layer = 32, r => Assert.Equal(0, r.Body.Layer)),
        ["layer -1"] = (r => r.Body.Layer = -1, r => Assert.Equal(0, r.Body.Layer)),
        ["unknown body type"] = (r => r.Body.BodyType = (BodyType)9, r => Assert.Equal(BodyType.Dynamic, r.Body.BodyType)),
        ["zero radius"] = (r => r.Circle.Radius = 0f, r => Assert.True(r.Circle.Radius > 0f)),
        ["negative radius"] = (r => r.Circle.Radius = -2f, r => Assert.True(r.Circle.Radius > 0f)),
        ["NaN radius"] = (r => r.Circle.Radius = NaN, r => Assert.True(r.Circle.Radius > 0f)),
        ["zero box width"] = (r => r.Box.Size = new Vector2(0f, 2f), r => Assert.True(r.Box.Size.X > 0f && r.Box.Size.Y == 2f)),
        ["negative box size"] = (r => r.Box.Size = new Vector2(-1f, -1f), r => Assert.True(r.Box.Size.X > 0f && r.Box.Size.Y > 0f)),
        ["NaN offset"] = (r => r.Circle.Offset = new Vector2(NaN, 1f), r => Assert.Equal(Vector2.Zero, r.Circle.Offset)),
        ["matrix layer 40"] = (r => r.World.SetLayerCollision(40, 0, false), r => Assert.True(r.World.GetLayerCollision(0, 0))),
        ["matrix query layer -1"] = (r => r.World.GetLayerCollision(-1, 0), _ => { }),
        ["null list"] = (r => r.World.OverlapCircleAll(Vector2.Zero, 1f, null!), _ => { }),
        ["null buffer"] = (r => Assert.Equal(0, r.World.OverlapAreaNonAlloc(Vector2.Zero, Vector2.One, null!)), _ => { }),
        ["null ray buffer"] = (r => Assert.Equal(0, r.World.RaycastAll(Vector2.Zero, Vector2.UnitX, 5f, null!)), _ => { }),
        ["NaN query centre"] = (r => Assert.Null(r.World.OverlapCircle(new Vector2(NaN, 0f), 1f)), _ => { }),
        ["infinite query radius"] = (r => Assert.Null(r.World.OverlapCircle(Vector2.Zero, Inf)), _ => { }),
        ["negative query radius"] = (r => Assert.Null(r.World.OverlapCircle(new Vector2(3f, 3f), -1f)), _ => { }),
        ["negative box query"] = (r => r.World.OverlapBox(new Vector2(5f, 5f), new Vector2(-2f, 1f)), _ => { }),
        ["ray without direction"] = (r => Assert.False(r.World.Raycast(Vector2.Zero, Vector2.Zero).Hit), _ => { }),
        ["ray of NaN length"] = (r => Assert.False(r.World.Raycast(Vector2.Zero, Vector2.UnitX, NaN).Hit), _ => { }),
        ["ray of negative length"] = (r => Assert.False(r.World.Raycast(new Vector2(-5f, 2f), Vector2.UnitX, -1f).Hit), _ => { }),
        ["NaN step"] = (r => r.World.Step(NaN), r => Assert.Equal(0, r.World.StepCount)),
        ["negative step"] = (r => r.World.Step(-0.02f), r => Assert.Equal(0, r.World.StepCount)),
        ["zero cell size"] = (r => r.World.CellSize = 0f, r => Assert.Equal(1f, r.World.CellSize)),
        ["destroyed body used"] = (r => { r.Body.Destroy(); r.Body.Position = Vector2.Zero; r.Body.AddImpulse(Vector2.One); },
            r => Assert.Equal(new Vector2(1f, 2f), r.Body.Position)),
        ["destroyed shape resized"] = (r => { r.Box.Destroy(); r.Box.Size = Vector2.One * 9f; }, r => Assert.Equal(Vector2.One, r.Box.Size)),
        ["null body destroyed"] = (r => r.World.DestroyBody(null), _ => { }),
        ["body of another world"] = (r => r.World.DestroyBody(r.Foreign), r => Assert.False(r.Foreign.IsDestroyed)),
        ["velocity that overflows"] = (r => { r.Body.Velocity = new Vector2(float.MaxValue, 0f); r.World.Step(1f); r.World.Step(1f); },
            r => Assert.True(float.IsFinite(r.Body.Position.X))),
    };

    /// <summary>
    /// Only the names go to the runner, which can show strings but not lambdas in a readable way. A
    /// new entry in Cases becomes a test without further change here.
    /// </summary>
    public static TheoryData<string> CaseNames => new(Cases.Keys);

    [Theory]
    [MemberData(nameof(CaseNames))]
    public void Bad_input_is_logged_once_and_leaves_the_world_working(string name)
    {
        var (act, check) = Cases[name];
        // A new rig per case keeps the warning count and any destroyed body from reaching the next
        // one.
        var rig = new Rig();
        act(rig);
        // The repeat is what tests "once": a warning per call would make the count 2. It also
        // means each action must be able to run twice, even those that destroy something.
        act(rig);
        // The check looks at the state after both calls. Rejected values leave the old one, as
        // with the position (1, 2), while others are replaced by a usable one, as drag -3 becomes
        // 0.
        check(rig);
        // Exactly one: zero would mean the mistake passed in silence. This also holds for cases
        // whose action makes several bad calls, such as using a destroyed body.
        Assert.Equal(1, rig.World.WarningsLogged);

        // The world still steps and answers.
        for (int i = 0; i < 3; i++) rig.World.Step(0.02f);
        foreach (var shape in new PhysicsShape[] { rig.Circle, rig.Box })
        {
            // A NaN or infinity that slipped into a position, offset or size would surface in the
            // centre after the steps.
            Assert.True(float.IsFinite(shape.Center.X) && float.IsFinite(shape.Center.Y));
            // A point query at a shape's own centre must find something. Shapes that a case has
            // destroyed are inactive and are skipped.
            if (shape.IsActive) Assert.NotNull(rig.World.OverlapPoint(shape.Center));
        }
    }

    [Fact]
    public void A_buffer_shorter_than_the_results_gets_the_oldest_ones_without_complaint()
    {
        var world = new PhysicsWorld();
        var made = new List<PhysicsShape>();
        // Ten circles of radius 0.5 at x = 0 to 0.9, all within the query radius of 2, so there
        // are more hits than the buffer has room for.
        for (int i = 0; i < 10; i++) made.Add(world.CreateBody(BodyType.Static, new Vector2(i * 0.1f, 0f)).AddCircle(0.5f));
        var buffer = new PhysicsShape[4];
        Assert.Equal(4, world.OverlapCircleNonAlloc(Vector2.Zero, 2f, buffer));
        // The buffer holds the first four created, in creation order; which hits are kept follows
        // age and not distance.
        Assert.Equal(made.Take(4), buffer);
        // An empty buffer is valid and takes nothing, unlike a null one, which is among the
        // mistakes above.
        Assert.Equal(0, world.OverlapCircleNonAlloc(Vector2.Zero, 2f, Array.Empty<PhysicsShape>()));
        Assert.Equal(0, world.WarningsLogged);
    }
}
