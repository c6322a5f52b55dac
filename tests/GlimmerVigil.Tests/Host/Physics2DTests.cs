/*
 * Drives the host's 2D physics through small scenes and checks what comes out as component
 * callbacks, transform positions and query results. Body assembles the circle objects inside
 * TestWorld.Build, ContactLog records callbacks in arrival order, and the asserts read both after
 * Step or StepSeconds. DepthSortedChaser covers a script that writes its transform while a body
 * move is still pending.
 */
using System.Numerics;
using GlimmerVigil.Host;

namespace GlimmerVigil.Tests.Host;

internal sealed class ContactLog : Component
{
    public readonly List<string> Events = new();
    public bool DeactivateOtherOnEnter;
    protected internal override void OnTriggerEnter2D(Collider2D other)
    {
        // Logged before the deactivation below, so an exit raised from inside SetActive still
        // lands after its enter.
        Events.Add("enter " + other.Name);
        if (DeactivateOtherOnEnter) other.GameObject.SetActive(false);
    }
    protected internal override void OnTriggerExit2D(Collider2D other) => Events.Add("exit " + other.Name);
    protected internal override void OnCollisionEnter2D(Collision2D c) => Events.Add("hit " + c.collider.Name);
}

public class Physics2DTests
{
    private static GameObject Body(string name, Vector2 at, float radius, bool trigger, RigidbodyType2D? type, int layer = 0)
    {
        var go = new GameObject(name) { Layer = layer };
        go.Transform.Position = new Vector3(at, 0);
        if (type is { } t) go.AddComponent<Rigidbody2D>().bodyType = t;
        var c = go.AddComponent<CircleCollider2D>();
        c.radius = radius;
        c.isTrigger = trigger;
        return go;
    }

    [Fact]
    public void Triggers_reach_components_and_pooling_inside_a_callback_is_safe()
    {
        using var w = new TestWorld();
        var (player, creep) = w.Build(() =>
        {
            var p = Body("player", Vector2.Zero, 0.5f, true, RigidbodyType2D.Kinematic);
            var c = Body("creep", new Vector2(3, 0), 0.4f, false, RigidbodyType2D.Dynamic);
            return (p.AddComponent<ContactLog>(), c);
        });
        player.DeactivateOtherOnEnter = true;
        creep.GetComponent<Rigidbody2D>()!.velocity = new Vector2(-5, 0);
        // The creep starts 3 away and the radii sum to 0.9, so at speed 5 it touches after 2.1
        // units, about 0.42 s into this second.
        w.StepSeconds(1f);
        Assert.Equal(new[] { "enter creep", "exit creep" }, player.Events);
        Assert.False(creep.ActiveSelf);

        // Back from the pool at the same spot: a fresh enter, exactly once.
        player.DeactivateOtherOnEnter = false;
        creep.Transform.Position = Vector3.Zero;
        creep.SetActive(true);
        // Even at the old speed of 5 these 0.1 s would move the creep just 0.5, short of the 0.9
        // that would end the contact and add an exit.
        w.Step(5, 0.02f);
        Assert.Equal(3, player.Events.Count);
        Assert.Equal("enter creep", player.Events[2]);
    }

    [Fact]
    public void Solid_bodies_push_each_other_and_the_transform_follows_the_body()
    {
        using var w = new TestWorld();
        var (hero, creep) = w.Build(() => (
            Body("hero", Vector2.Zero, 0.5f, false, RigidbodyType2D.Kinematic),
            Body("creep", new Vector2(0.3f, 0), 0.5f, false, RigidbodyType2D.Dynamic)));
        var log = hero.AddComponent<ContactLog>();
        w.Step(3, 0.02f);
        float d = Vector2.Distance(hero.Transform.Position2, creep.Transform.Position2);
        // They start 0.3 apart with radii summing to 1.0; the 0.05 of slack allows for overlap not
        // fully resolved in three steps.
        Assert.True(d > 0.95f, $"separated to {d}");
        Assert.Equal(Vector2.Zero, hero.Transform.Position2); // kinematic is never pushed
        Assert.Contains("hit creep", log.Events);
    }

    [Fact]
    public void Layer_matrix_and_queries_see_colliders_by_their_own_object_layer()
    {
        using var w = new TestWorld();
        var (hero, pickup) = w.Build(() =>
        {
            var h = Body("hero", Vector2.Zero, 0.5f, false, RigidbodyType2D.Kinematic, layer: 3);
            var sensor = new GameObject("pickup range") { Layer = 9 };
            sensor.Transform.SetParent(h.Transform, false);
            var sc = sensor.AddComponent<CircleCollider2D>();
            sc.radius = 2f;
            sc.isTrigger = true;
            return (h, sensor);
        });
        w.Build(() => Body("creep", new Vector2(1.5f, 0), 0.3f, false, RigidbodyType2D.Dynamic, layer: 7));
        w.Step(1, 0.02f);
        var buffer = new Collider2D[8];
        // Mask 1 << 7 keeps the creep alone, though the hero on layer 3 and its sensor on layer 9
        // lie inside the same query circle.
        Assert.Equal(1, Physics2D.OverlapCircleNonAlloc(Vector2.Zero, 3f, buffer, 1 << 7));
        Assert.Equal("creep", buffer[0].Name);
        // The point is 1.8 from the hero: outside its own 0.5 circle but inside the sensor's 2.
        Assert.Equal(pickup, Physics2D.OverlapPoint(new Vector2(0, 1.8f), 1 << 9)!.GameObject);

        // The sensor rides along with the hero.
        hero.Transform.Position = new Vector3(10, 0, 0);
        w.Step(1, 0.02f);
        Assert.Null(Physics2D.OverlapPoint(new Vector2(0, 1.8f), 1 << 9));
        Assert.NotNull(Physics2D.OverlapPoint(new Vector2(10, 1.8f), 1 << 9));

        Physics2D.IgnoreLayerCollision(3, 7);
        Assert.True(Physics2D.GetIgnoreLayerCollision(7, 3));
    }
}

internal sealed class DepthSortedChaser : Component
{
    public Rigidbody2D? Rb;
    protected override void FixedUpdate() => Rb!.MovePosition(Rb.position + new Vector2(1f, 0) * Time.fixedDeltaTime);
    protected override void LateUpdate()
    {
        var p = Transform.Position;
        // X and Y go back as they were read, so just the depth can differ; a sync that took this
        // write for a teleport would drop the move queued in FixedUpdate.
        Transform.Position = new Vector3(p.X, p.Y, p.Y / 1000f); // touches the transform every frame
    }
}

public class Physics2DSyncTests
{
    [Fact]
    public void Touching_only_depth_never_cancels_a_pending_move()
    {
        using var w = new TestWorld();
        var c = w.Build(() =>
        {
            var go = new GameObject("c");
            var rb = go.AddComponent<Rigidbody2D>();
            go.AddComponent<CircleCollider2D>();
            var ch = go.AddComponent<DepthSortedChaser>();
            // Must be set before the first FixedUpdate, which dereferences Rb without a null
            // check.
            ch.Rb = rb;
            return ch;
        });
        w.StepSeconds(1f);
        // One unit per second for one second gives X near 1; cancelled moves would leave it near
        // 0.
        Assert.InRange(c.Transform.Position.X, 0.9f, 1.1f);
    }
}
