/*
 * Drives a physics world one step at a time and checks which contact events its listener hears, in
 * what order and from which side. A typical test builds a PhysicsWorld, attaches a ContactLog as
 * its ContactListener, places shapes through Add and compares what Take returns after a Step with
 * an expected list. The log's Then hook lets a test act from inside a callback, which is how
 * pooling, destruction, exceptions and nested steps are provoked. Take empties the log, so
 * step-by-step comparisons depend on calling it after each Step. Two larger tests replace
 * handwritten expectations with a brute-force overlap check and with a random run repeated from
 * the same seed.
 */
using System.Numerics;
using GlimmerVigil.Host.Physics;

namespace GlimmerVigil.Tests.Physics;

public class ContactEventTests
{
    private const float Dt = 0.02f;

    /// <summary>
    /// Takes size as the full width, so a circle gets half of it as its radius: size 1 gives a
    /// circle of radius 0.5 or a 1x1 box, and both reach equally far along x. The name goes on the
    /// shape because the log prints a shape's Owner. The shape is returned, and callers reach the
    /// body through it.
    /// </summary>
    private static PhysicsShape Add(PhysicsWorld world, string name, BodyType type, Vector2 pos, ShapeKind kind, float size, bool trigger = false)
    {
        var body = world.CreateBody(type, pos);
        PhysicsShape shape = kind == ShapeKind.Circle ? body.AddCircle(size * 0.5f) : body.AddBox(new Vector2(size));
        shape.IsTrigger = trigger;
        shape.Owner = name;
        body.Owner = name;
        return shape;
    }

    /// <summary>
    /// Either shape kind reaches 0.5 for the wall and 0.25 for the mover, so they touch when their
    /// centres are less than 0.75 apart along x. That makes x = 0.6 a touch and x = 3 a miss in
    /// each row, and one expected list serves all of them.
    /// </summary>
    [Theory]
    [InlineData(false, ShapeKind.Circle, ShapeKind.Circle)]
    [InlineData(false, ShapeKind.Box, ShapeKind.Circle)]
    [InlineData(false, ShapeKind.Circle, ShapeKind.Box)]
    [InlineData(false, ShapeKind.Box, ShapeKind.Box)]
    [InlineData(true, ShapeKind.Circle, ShapeKind.Circle)]
    [InlineData(true, ShapeKind.Box, ShapeKind.Circle)]
    [InlineData(true, ShapeKind.Box, ShapeKind.Box)]
    public void A_pair_begins_stays_every_step_and_ends_when_apart(bool trigger, ShapeKind wallKind, ShapeKind moverKind)
    {
        var world = new PhysicsWorld();
        var log = new ContactLog();
        world.ContactListener = log;
        var wall = Add(world, "wall", BodyType.Static, Vector2.Zero, wallKind, 1f, trigger);
        var mover = Add(world, "mover", BodyType.Dynamic, new Vector2(3f, 0f), moverKind, 0.5f);

        // One entry per step, paired with the expected kind below. The return to 0.6 at the end
        // checks that a pair which has ended starts again with Begin and not with Stay.
        float[] xs = { 3f, 0.6f, 0.6f, 0.6f, 3f, 3f, 0.6f };
        string[] expected = { "", "Begin", "Stay", "Stay", "End", "", "Begin" };
        string t = trigger ? "T" : "S";
        for (int i = 0; i < xs.Length; i++)
        {
            // The move is requested again before each step because a solid mover is pushed out of
            // the wall while the step runs. Without it the solid rows would not return to 0.6, and
            // the run of Stay events would no longer be certain.
            mover.Body.MovePosition(new Vector2(xs[i], 0f));
            world.Step(Dt);
            // Both sides hear each event, and the wall hears first because its shape is older. An
            // empty entry means that the step must produce no line at all.
            var want = expected[i] == "" ? Array.Empty<string>() : new[] { $"{expected[i]} {t} wall>mover", $"{expected[i]} {t} mover>wall" };
            Assert.Equal(want, log.Take());
        }
        Assert.Empty(log.Violations);
    }

    /// <summary>
    /// Switching off reports for a layer pair must silence the events without switching off the
    /// collision, and a single shape can override that silence for its own contacts.
    /// </summary>
    [Fact]
    public void An_unreported_layer_pair_is_pushed_apart_silently_unless_a_shape_asks_for_every_contact()
    {
        var world = new PhysicsWorld();
        var log = new ContactLog();
        world.ContactListener = log;
        world.SetLayerReport(7, 7, false);
        var a = Add(world, "a", BodyType.Dynamic, Vector2.Zero, ShapeKind.Circle, 1f);
        var b = Add(world, "b", BodyType.Dynamic, new Vector2(0.5f, 0f), ShapeKind.Circle, 1f);
        var hero = Add(world, "hero", BodyType.Dynamic, new Vector2(-0.6f, 0f), ShapeKind.Circle, 1f);
        // Only the pair 7 with 7 is unreported, so a and b fall silent together, while hero on
        // layer 6 still reports against a. Hero overlaps a by 0.4 but is 1.1 away from b, beyond
        // their joint radius of 1, so it adds just one pair.
        a.Body.Layer = b.Body.Layer = 7;
        hero.Body.Layer = 6;

        world.Step(Dt);
        Assert.True(Vector2.Distance(a.Body.Position, b.Body.Position) > 0.5f, "still solved");
        Assert.Equal(new[] { "Begin S a>hero", "Begin S hero>a" }, log.Take()); // and nothing between a and b

        // Asked for while touching: the pair begins at the next step, and ends when asked no more.
        a.Body.MovePosition(Vector2.Zero);
        // The first step pushed a and b apart, so both are put back to a distance of 0.5.
        // Otherwise a missing event could simply mean that they no longer touch.
        b.Body.MovePosition(new Vector2(0.5f, 0f));
        // Only b asks, yet both sides are expected to hear the Begin.
        b.ReportsAllContacts = true;
        world.Step(Dt);
        // Looks for single lines and not the whole list, because the contact between a and hero
        // can add lines of its own in this step.
        Assert.Contains("Begin S a>b", log.Lines);
        Assert.Contains("Begin S b>a", log.Lines);
        log.Take();
        a.Body.MovePosition(Vector2.Zero);
        b.Body.MovePosition(new Vector2(0.5f, 0f));
        // The shapes are back in overlap, so the End expected next comes from the withdrawn
        // request and not from separation.
        b.ReportsAllContacts = false;
        world.Step(Dt);
        Assert.Contains("End S a>b", log.Lines);
        Assert.Contains("End S b>a", log.Lines);
        Assert.Empty(log.Violations);
        Assert.True(world.GetLayerReport(6, 7) && !world.GetLayerReport(7, 7));
    }

    // creep (older, dynamic) and bullet (younger, kinematic trigger) overlap from the first step.
    [Theory]
    [InlineData("bullet pools itself in its own callback")]
    [InlineData("creep side pools the bullet before the bullet hears")]
    [InlineData("bullet pooled and reused on the spot inside the callback")]
    [InlineData("bullet destroyed during a stay")]
    [InlineData("bullet shape disabled between steps")]
    [InlineData("bullet toggled off and on between steps")]
    public void Pooling_from_inside_or_between_callbacks_keeps_begin_and_end_paired(string scenario)
    {
        // Each scenario lists the exact lines of four steps. The rule behind the lists is that a
        // side hears an End only if it heard the Begin, whatever the callbacks did to the bullet
        // in between.
        var world = new PhysicsWorld();
        var log = new ContactLog();
        world.ContactListener = log;
        var creep = Add(world, "creep", BodyType.Dynamic, Vector2.Zero, ShapeKind.Circle, 1f);
        var bullet = Add(world, "bullet", BodyType.Kinematic, new Vector2(0.5f, 0f), ShapeKind.Circle, 0.5f, trigger: true);
        var bulletBody = bullet.Body;

        // The creep is older and so hears first. creepOnly describes a contact that the bullet's
        // side was never told about, or a Stay that it was gone too early to hear.
        string[] both(string kind) => new[] { $"{kind} T creep>bullet", $"{kind} T bullet>creep" };
        string[] creepOnly(string kind) => new[] { $"{kind} T creep>bullet" };
        string[][] expected;
        Action? afterStep1 = null, afterStep2 = null;
        switch (scenario)
        {
            case "bullet pools itself in its own callback":
                // The bullet hears second, so both sides have their Begin before it switches
                // itself off, and both get an End in step 2. Switching it on again after that step
                // gives a new Begin in step 3.
                log.Then = (k, _, self, _) => { if (k == ContactEventKind.Begin && self == bullet) bulletBody.Enabled = false; };
                afterStep2 = () => { log.Then = null; bulletBody.Enabled = true; };
                expected = new[] { both("Begin"), both("End"), both("Begin"), both("Stay") };
                break;
            case "creep side pools the bullet before the bullet hears":
                // The bullet is switched off between the two halves of one Begin. Its own half is
                // dropped, and the End in step 2 therefore goes to the creep alone.
                log.Then = (k, _, self, _) => { if (k == ContactEventKind.Begin && self == creep) bulletBody.Enabled = false; };
                afterStep2 = () => { log.Then = null; bulletBody.Enabled = true; };
                expected = new[] { creepOnly("Begin"), creepOnly("End"), both("Begin"), both("Stay") };
                break;
            case "bullet pooled and reused on the spot inside the callback":
                log.Then = (k, _, self, _) =>
                {
                    // The StepCount test limits the trick to the first step. Without it the Begin
                    // that follows in step 2 would pool the bullet again, and the Stay lines
                    // expected from step 3 on would not come.
                    if (k != ContactEventKind.Begin || self != creep || world.StepCount != 1) return;
                    bulletBody.Enabled = false;
                    bulletBody.Position = new Vector2(0.5f, 0f);
                    bulletBody.Enabled = true;
                };
                // Being switched off and on ends the old contact even though the shapes overlap
                // throughout. Step 2 therefore closes the creep's half-told contact first and then
                // opens a full one for both sides.
                expected = new[] { creepOnly("Begin"), creepOnly("End").Concat(both("Begin")).ToArray(), both("Stay"), both("Stay") };
                break;
            case "bullet destroyed during a stay":
                // The bullet is destroyed before its own Stay is delivered, so step 2 has one
                // line. Both sides had heard the Begin, so both get an End in step 3, the
                // destroyed bullet included.
                log.Then = (k, _, self, _) => { if (k == ContactEventKind.Stay && self == creep) bulletBody.Destroy(); };
                expected = new[] { both("Begin"), creepOnly("Stay"), both("End"), Array.Empty<string>() };
                break;
            case "bullet shape disabled between steps":
                afterStep1 = () => bullet.Enabled = false;
                afterStep2 = () => bullet.Enabled = true;
                expected = new[] { both("Begin"), both("End"), both("Begin"), both("Stay") };
                break;
            case "bullet toggled off and on between steps":
                // No step runs between off and on, so the world cannot rely on seeing the body
                // disabled during a step. The toggle must still show up as an End followed by a
                // Begin.
                afterStep1 = () => { bulletBody.Enabled = false; bulletBody.Enabled = true; };
                expected = new[] { both("Begin"), both("End").Concat(both("Begin")).ToArray(), both("Stay"), both("Stay") };
                break;
            default:
                // Stops a misspelled scenario name from running with no expectation, and lets the
                // compiler see that expected is assigned on each path that goes on.
                throw new ArgumentException(scenario);
        }

        for (int step = 0; step < expected.Length; step++)
        {
            creep.Body.MovePosition(Vector2.Zero);
            world.Step(Dt);
            Assert.Equal(expected[step], log.Take());
            // The hooks run after the log has been compared, so what they change first shows in
            // the following step: afterStep1 affects expected[1] and afterStep2 affects
            // expected[2].
            if (step == 0) afterStep1?.Invoke();
            if (step == 1) afterStep2?.Invoke();
        }
        Assert.Empty(log.Violations);
    }

    /// <summary>
    /// The bullet overlaps both creeps, being 0.4 from each with a joint radius of 0.5, while the
    /// creeps are 0.8 apart and miss each other. The pair with c1 comes first because c1 is older.
    /// Once the bullet switches itself off there, the pair with c2 must produce neither a Begin in
    /// this step nor an End in the next.
    /// </summary>
    [Fact]
    public void A_bullet_spent_on_its_first_hit_hears_nothing_more_that_step()
    {
        var world = new PhysicsWorld();
        var log = new ContactLog();
        world.ContactListener = log;
        Add(world, "c1", BodyType.Dynamic, new Vector2(-0.4f, 0f), ShapeKind.Circle, 0.6f);
        Add(world, "c2", BodyType.Dynamic, new Vector2(0.4f, 0f), ShapeKind.Circle, 0.6f);
        var bullet = Add(world, "bullet", BodyType.Kinematic, Vector2.Zero, ShapeKind.Circle, 0.4f, trigger: true);
        log.Then = (k, _, self, _) => { if (k == ContactEventKind.Begin && self == bullet) bullet.Body.Enabled = false; };

        world.Step(Dt);
        Assert.Equal(new[] { "Begin T c1>bullet", "Begin T bullet>c1" }, log.Take());
        world.Step(Dt);
        Assert.Equal(new[] { "End T c1>bullet", "End T bullet>c1" }, log.Take());
        Assert.Empty(log.Violations);
    }

    /// <summary>
    /// A contact is tied to being solid or trigger and to the pair being allowed to meet. When one
    /// of these changes during a touch, the old contact must end under its old kind, and a new one
    /// begins only if the pair may still meet.
    /// </summary>
    [Theory]
    [InlineData("solid becomes trigger", new[] { "End S a>b", "End S b>a", "Begin T a>b", "Begin T b>a" })]
    [InlineData("moved to a layer that does not meet", new[] { "End S a>b", "End S b>a" })]
    [InlineData("matrix changed", new[] { "End S a>b", "End S b>a" })]
    [InlineData("made kinematic against a kinematic", new[] { "End S a>b", "End S b>a" })]
    public void Changing_what_a_touching_pair_is_ends_the_old_contact(string change, string[] expected)
    {
        var world = new PhysicsWorld();
        var log = new ContactLog();
        world.ContactListener = log;
        // Prepared for the row that moves b to layer 16. Both bodies start on layer 0, where they
        // do meet, so the first step opens a solid contact in all rows.
        world.SetLayerCollision(16, 0, false);
        var a = Add(world, "a", BodyType.Kinematic, Vector2.Zero, ShapeKind.Circle, 1f);
        var b = Add(world, "b", BodyType.Dynamic, new Vector2(0.5f, 0f), ShapeKind.Circle, 1f);
        world.Step(Dt);
        Assert.Equal(new[] { "Begin S a>b", "Begin S b>a" }, log.Take());

        switch (change)
        {
            case "solid becomes trigger": b.IsTrigger = true; break;
            case "moved to a layer that does not meet": b.Body.Layer = 16; break;
            case "matrix changed": world.SetLayerCollision(0, 0, false); break;
            // Two solids need at least one dynamic body to make contact, and a is kinematic
            // already, so this change leaves the pair with nothing to report.
            case "made kinematic against a kinematic": b.Body.BodyType = BodyType.Kinematic; break;
        }
        // Step 1 pushed b away from a. Putting it back keeps the two overlapping, so the End can
        // only come from the change made above.
        b.Body.MovePosition(new Vector2(0.5f, 0f));
        world.Step(Dt);
        Assert.Equal(expected, log.Take());
        Assert.Empty(log.Violations);
    }

    /// <summary>
    /// Centres lie 0.8 apart with a joint radius of 1, so neighbours touch and next-but-one shapes,
    /// at 1.6, do not. The three pairs must come sorted by age of their older shape, with both
    /// sides of one pair next to each other.
    /// </summary>
    [Fact]
    public void Events_come_in_pair_order_oldest_shape_first_whatever_the_positions()
    {
        var world = new PhysicsWorld();
        var log = new ContactLog();
        world.ContactListener = log;
        // Created right to left so that grid order and creation order disagree.
        var names = new[] { "p", "q", "r", "s" };
        for (int i = 0; i < names.Length; i++)
            Add(world, names[i], BodyType.Kinematic, new Vector2(3f - i * 0.8f, 0f), ShapeKind.Circle, 1f, trigger: true);
        world.Step(Dt);
        Assert.Equal(new[]
        {
            "Begin T p>q", "Begin T q>p",
            "Begin T q>r", "Begin T r>q",
            "Begin T r>s", "Begin T s>r",
        }, log.Take());
    }

    /// <summary>
    /// An exception thrown by one listener call must reach the log as an error and must cost no
    /// other event. The lines of a itself are still expected because ContactLog records a line
    /// before it runs Then, where the throw happens.
    /// </summary>
    [Fact]
    public void A_failing_callback_is_logged_and_the_other_events_still_arrive()
    {
        var world = new PhysicsWorld();
        var log = new ContactLog();
        world.ContactListener = log;
        Add(world, "a", BodyType.Kinematic, Vector2.Zero, ShapeKind.Circle, 1f, trigger: true);
        Add(world, "b", BodyType.Kinematic, new Vector2(0.5f, 0f), ShapeKind.Circle, 1f, trigger: true);
        log.Then = (_, _, self, _) => { if (ContactLog.Name(self) == "a") throw new InvalidOperationException("boom"); };

        var errors = new List<string>();
        void OnLog(GlimmerVigil.Host.LogLevel level, string message)
        {
            // Log.Written is shared by the whole process, so messages from other tests can arrive
            // here, possibly on other threads. The text filter keeps those out, and the lock
            // guards the list.
            if (level == GlimmerVigil.Host.LogLevel.Error && message.Contains("boom")) lock (errors) errors.Add(message);
        }
        GlimmerVigil.Host.Log.Written += OnLog;
        try
        {
            world.Step(Dt);
            world.Step(Dt);
        }
        finally
        {
            // Detaches even when a step throws, since the static event would otherwise keep
            // calling this handler during later tests.
            GlimmerVigil.Host.Log.Written -= OnLog;
        }
        Assert.Equal(new[] { "Begin T a>b", "Begin T b>a", "Stay T a>b", "Stay T b>a" }, log.Take());
        Assert.NotEmpty(errors);
    }

    /// <summary>
    /// Both sides of the new contact call Step from their callback. The outer step must still
    /// deliver both events, the step count must stay at 1, and the two refused calls together leave
    /// a single warning.
    /// </summary>
    [Fact]
    public void Stepping_from_inside_a_callback_is_refused()
    {
        var world = new PhysicsWorld();
        var log = new ContactLog();
        world.ContactListener = log;
        Add(world, "a", BodyType.Kinematic, Vector2.Zero, ShapeKind.Circle, 1f, trigger: true);
        Add(world, "b", BodyType.Kinematic, new Vector2(0.5f, 0f), ShapeKind.Circle, 1f, trigger: true);
        log.Then = (_, _, _, _) => world.Step(Dt);
        world.Step(Dt);
        Assert.Equal(1, world.StepCount);
        Assert.Equal(2, log.Take().Length);
        Assert.Equal(1, world.WarningsLogged);
    }

    /// <summary>
    /// Builds 250 random bodies, lets the world find the contacts in one step, then tests each pair
    /// of shapes directly. The rows vary cell size and spread because these decide how the pair
    /// search works, while the result must not depend on them.
    /// </summary>
    [Theory]
    [InlineData(11, 1f, false)]
    [InlineData(12, 0.3f, false)] // most shapes too big for the cells: the pair search's other path
    [InlineData(13, 4f, false)]
    [InlineData(14, 1f, true)]    // a few bodies far away: the grid hashes its cells instead
    public void Contacts_found_match_brute_force(int seed, float cellSize, bool farAway)
    {
        var rng = new Random(seed);
        var world = new PhysicsWorld(cellSize);
        var log = new ContactLog();
        world.ContactListener = log;
        // Twelve draws over four layers may repeat a pair, so the number of pairs switched off
        // varies with the seed.
        for (int i = 0; i < 12; i++) world.SetLayerCollision(rng.Next(4), rng.Next(4), false);
        var shapes = new List<PhysicsShape>();
        for (int i = 0; i < 250; i++)
        {
            var type = (BodyType)rng.Next(3);
            var pos = new Vector2((float)rng.NextDouble() * 16f, (float)rng.NextDouble() * 16f);
            // Shifts five of the 250 bodies, numbers 0, 50, 100, 150 and 200, which stretches the
            // occupied area to thousands of units.
            if (farAway && i % 50 == 0) pos += new Vector2(4000f, -3000f);
            var body = world.CreateBody(type, pos);
            body.Layer = rng.Next(4);
            for (int k = rng.Next(1, 3); k > 0; k--)
            {
                var offset = new Vector2((float)rng.NextDouble() - 0.5f, 0f);
                PhysicsShape shape = rng.Next(2) == 0
                    ? body.AddCircle(0.1f + (float)rng.NextDouble(), offset)
                    : body.AddBox(rng.Next(20) == 0 ? new Vector2(9f, 14f) : new Vector2(0.2f + (float)rng.NextDouble() * 1.5f, 0.2f + (float)rng.NextDouble()), offset);
                // Dynamic shapes are all triggers so that nothing is pushed and the layout stays put.
                shape.IsTrigger = type == BodyType.Dynamic || rng.Next(2) == 0;
                // The number in the name is the shape's place in creation order. The filter
                // further down parses it to tell the older side from the younger.
                shape.Owner = "s" + shapes.Count;
                shapes.Add(shape);
            }
        }
        // One step on a fresh world, so each contact found is reported as a Begin. Nothing is
        // pushed, so the overlap test below can use the positions as they stand after the step.
        world.Step(Dt);

        static bool Overlap(PhysicsShape a, PhysicsShape b)
        {
            if (a is CircleShape ca && b is CircleShape cb)
                return Vector2.DistanceSquared(a.Center, b.Center) < (ca.Radius + cb.Radius) * (ca.Radius + cb.Radius);
            if (a is BoxShape && b is BoxShape)
                return a.Bounds.Min.X < b.Bounds.Max.X && b.Bounds.Min.X < a.Bounds.Max.X && a.Bounds.Min.Y < b.Bounds.Max.Y && b.Bounds.Min.Y < a.Bounds.Max.Y;
            var circle = (CircleShape)(a is CircleShape ? a : b);
            var box = a is BoxShape ? a : b;
            var c = circle.Center;
            // The clamp gives the box point nearest to the centre. For a box from -1 to 1 and a
            // centre at (1.2, 0.3) that is (1, 0.3), at a squared distance of 0.04, so a circle of
            // radius 0.5 overlaps with its 0.25.
            var q = Vector2.Clamp(c, box.Bounds.Min, box.Bounds.Max);
            return q == c || Vector2.DistanceSquared(q, c) < circle.Radius * circle.Radius;
        }

        var expected = new List<string>();
        for (int i = 0; i < shapes.Count; i++)
        {
            for (int j = i + 1; j < shapes.Count; j++)
            {
                PhysicsShape a = shapes[i], b = shapes[j];
                if (a.Body == b.Body || !world.GetLayerCollision(a.Layer, b.Layer)) continue;
                bool trigger = a.IsTrigger || b.IsTrigger;
                // A trigger pair needs one body that is not static, a solid pair needs a dynamic
                // one. Dynamic shapes are all triggers in this scene, so solid pairs add no
                // expected line.
                bool meet = trigger
                    ? a.Body.BodyType != BodyType.Static || b.Body.BodyType != BodyType.Static
                    : a.Body.BodyType == BodyType.Dynamic || b.Body.BodyType == BodyType.Dynamic;
                if (meet && Overlap(a, b)) expected.Add($"Begin {(trigger ? "T" : "S")} {a.Owner}>{b.Owner}");
            }
        }
        // Both sides are logged, but the brute-force list holds only the older side. From "Begin T
        // s3>s7" this reads 3 and 7 and keeps the line, while "s7>s3" is dropped. The numbers are
        // compared as integers because "s10" would sort before "s9" as text.
        var got = log.Take().Where(l => int.Parse(l.Split(' ')[2].Split('>')[0][1..]) < int.Parse(l.Split('>')[1][1..])).ToList();
        Assert.True(expected.Count > 50, "the scene should be busy, " + expected.Count + " pairs");
        // Compares order as well as content: the loops above run by older shape and then by
        // younger, which is the order the world must report in.
        Assert.Equal(expected, got);
    }

    /// <summary>
    /// A crowd of bodies wandering about while the callbacks pool, reuse, destroy, teleport and
    /// retype them at random: every side must see begin, stays and end in order, and switching
    /// everything off must close every contact that was opened.
    /// </summary>
    [Theory]
    [InlineData(1)]
    [InlineData(2)]
    [InlineData(3)]
    public void Random_mayhem_inside_callbacks_never_breaks_pairing_and_repeats_exactly(int seed)
    {
        // Two separate runs from one seed must give the same lines. The shapes have no Owner here,
        // so the lines carry ids, and the comparison also relies on a new world handing out the
        // same ids again.
        var first = RunMayhem(seed);
        var second = RunMayhem(seed);
        Assert.Empty(first.violations);
        Assert.Equal(0, first.open);
        Assert.True(first.lines.Count > 500, "the scene should produce plenty of events, got " + first.lines.Count);
        Assert.Equal(first.lines, second.lines);
    }

    private static (List<string> lines, List<string> violations, int open) RunMayhem(int seed)
    {
        // One generator feeds the scene, the movement and the mischief inside callbacks. A single
        // event delivered in a different order would shift the later draws, so the two runs would
        // drift apart visibly.
        var rng = new Random(seed);
        var world = new PhysicsWorld(cellSize: 0.75f);
        var log = new ContactLog();
        world.ContactListener = log;
        world.SetLayerCollision(2, 3, false);
        var bodies = new List<PhysicsBody>();

        PhysicsBody Spawn()
        {
            var type = (BodyType)rng.Next(3);
            var body = world.CreateBody(type, new Vector2((float)rng.NextDouble() * 6f, (float)rng.NextDouble() * 6f));
            body.Layer = rng.Next(4);
            int shapes = rng.Next(1, 3);
            for (int i = 0; i < shapes; i++)
            {
                PhysicsShape s = rng.Next(2) == 0
                    ? body.AddCircle(0.2f + (float)rng.NextDouble() * 0.5f, new Vector2((float)rng.NextDouble() * 0.3f, 0f))
                    : body.AddBox(new Vector2(0.3f + (float)rng.NextDouble(), 0.3f + (float)rng.NextDouble() * (rng.Next(10) == 0 ? 12f : 1f)));
                s.IsTrigger = rng.Next(3) == 0;
            }
            bodies.Add(body);
            return body;
        }

        void Mischief()
        {
            // Destroyed bodies stay in the list, so mischief can land on one. The world has to put
            // up with that, and the cases that index Shapes check the count first.
            var body = bodies[rng.Next(bodies.Count)];
            switch (rng.Next(9))
            {
                case 0: body.Enabled = !body.Enabled; break;
                case 1: body.Enabled = false; body.Position += new Vector2(0.1f, 0f); body.Enabled = true; break;
                // The extra one-in-four draw makes destruction rarer than the other cases, so the
                // crowd is not used up early.
                case 2: if (rng.Next(4) == 0) body.Destroy(); break;
                case 3: body.Position = new Vector2((float)rng.NextDouble() * 6f, (float)rng.NextDouble() * 6f); break;
                case 4: if (body.Shapes.Count > 0) body.Shapes[0].IsTrigger = !body.Shapes[0].IsTrigger; break;
                case 5: body.Layer = rng.Next(4); break;
                case 6: if (body.Shapes.Count > 0) body.Shapes[rng.Next(body.Shapes.Count)].Enabled ^= true; break;
                // The limit counts destroyed bodies too, since they are not removed from the list.
                case 7: if (bodies.Count < 80) Spawn(); break;
                case 8: body.Simulated = !body.Simulated; break;
            }
        }

        for (int i = 0; i < 50; i++) Spawn();
        log.Then = (_, _, _, _) => { if (rng.Next(12) == 0) Mischief(); };
        for (int step = 0; step < 250; step++)
        {
            for (int i = 0; i < bodies.Count; i++)
            {
                var b = bodies[i];
                if (b.IsDestroyed) continue;
                var p = b.Position + new Vector2((float)rng.NextDouble() - 0.5f, (float)rng.NextDouble() - 0.5f) * 0.3f;
                p = Vector2.Clamp(p, Vector2.Zero, new Vector2(6f));
                // Either way aims at the same target. The velocity is the distance divided by Dt,
                // so a shift of 0.15 in a step of 0.02 asks for a speed of 7.5.
                if (rng.Next(2) == 0) b.MovePosition(p);
                else b.Velocity = (p - b.Position) / Dt;
            }
            if (rng.Next(3) == 0) Mischief();
            world.Step(Dt);
        }
        // Clearing the hook first stops the closing step from enabling, spawning or moving
        // anything again. With all remaining bodies off, that step has to send the outstanding End
        // events, which is what brings OpenCount to zero.
        log.Then = null;
        foreach (var b in bodies) if (!b.IsDestroyed) b.Enabled = false;
        world.Step(Dt);
        return (log.Lines, log.Violations, log.OpenCount);
    }
}
