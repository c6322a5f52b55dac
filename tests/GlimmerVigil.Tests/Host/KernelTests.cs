/*
 * Exercises the host's object model: component hooks, calls scheduled by name, coroutines,
 * templates, transforms, scene loads and the seeded random source. The helper components at the
 * top leave evidence, in a journal or a counter, of which hooks and methods ran. Most objects are
 * built through TestWorld.Build, which holds back Awake until its callback returns; Step or
 * StepSeconds then moves time on. Destroy and LoadScene finish their work only during the next
 * step, so some assertions come in pairs around one.
 */
using System.Collections;
using System.Numerics;
using GlimmerVigil.Host;

namespace GlimmerVigil.Tests.Host;

/// <summary>Writes every hook it receives into a shared journal.</summary>
internal sealed class Recorder : Component
{
    public List<string> Journal = new();
    public string Tag = "";
    public int Authored;
    /// <summary>
    /// Starts at -1 so that an Awake that never ran can be told from one that saw Authored at its
    /// default of 0.
    /// </summary>
    public int AuthoredSeenInAwake = -1;

    private void W(string s) => Journal.Add(Tag + s);
    protected override void Awake() { AuthoredSeenInAwake = Authored; W("Awake"); }
    protected override void OnEnable() => W("OnEnable");
    protected override void Start() => W("Start");
    protected override void FixedUpdate() => W("FixedUpdate");
    protected override void Update() => W("Update");
    protected override void LateUpdate() => W("LateUpdate");
    protected override void OnDisable() => W("OnDisable");
    protected override void OnDestroy() => W("OnDestroy");

    public int Ticks;
    public void Tick() => Ticks++;
    /// <summary>
    /// Adds 100 where Tick adds 1, so one total tells which of the two ran: 3 can only be three
    /// Ticks.
    /// </summary>
    public void Other() => Ticks += 100;

    /// <summary>
    /// Holds one wait between two log entries: a count of 1 means started but not resumed, 2 means
    /// the wait ended. The first entry is written inside StartCoroutine, before any frame runs.
    /// </summary>
    public IEnumerator Seq(YieldInstruction wait, List<string> log)
    {
        log.Add("begin");
        yield return wait;
        log.Add("end");
    }
}

/// <summary>Subscribes to a static event while enabled, as every game listener must.</summary>
internal sealed class StaticListener : Component
{
    public static event Action? Ping;
    public static int ListenerCount => Ping?.GetInvocationList().Length ?? 0;
    protected override void OnEnable() => Ping += OnPing;
    /// <summary>
    /// The static event refers to its subscribers, so a listener that kept its subscription here
    /// would stay reachable and be counted after its scene is gone.
    /// </summary>
    protected override void OnDisable() => Ping -= OnPing;
    private void OnPing() { }
}

internal sealed class Thrower : Component
{
    public int Updates;
    /// <summary>
    /// Counts before it throws, so Updates shows that the host keeps calling a hook that failed the
    /// frame before.
    /// </summary>
    protected override void Update() { Updates++; throw new InvalidOperationException("boom"); }
}

public class KernelTests
{
    [Fact]
    public void Lifecycle_runs_in_order_and_frame_hooks_only_while_active()
    {
        using var w = new TestWorld();
        var rec = w.Build(() => new GameObject("r").AddComponent<Recorder>());
        // Start is not in the journal yet: it waits for the first frame, while Awake and OnEnable
        // run as Build ends.
        Assert.Equal(new[] { "Awake", "OnEnable" }, rec.Journal);
        w.Step(1, 0.02f);
        Assert.Equal(new[] { "Awake", "OnEnable", "Start", "FixedUpdate", "Update", "LateUpdate" }, rec.Journal);

        rec.Journal.Clear();
        rec.GameObject.SetActive(false);
        w.Step(3);
        rec.GameObject.SetActive(true);
        Assert.Equal(new[] { "OnDisable", "OnEnable" }, rec.Journal); // no Awake or Start a second time

        rec.Journal.Clear();
        Objects.Destroy(rec.GameObject);
        Assert.False(rec.GameObject.IsAlive); // gone for the game at once
        w.Step(1, 0.001f);
        // OnDisable and OnDestroy come during the step, after one last Update. LateUpdate is
        // filtered out, so this test does not pin whether it still runs.
        Assert.Equal(new[] { "Update", "OnDisable", "OnDestroy" }, rec.Journal.Where(s => s != "LateUpdate").ToArray());
    }

    [Fact]
    public void Awake_waits_until_the_build_has_set_authored_values_and_never_runs_while_inactive()
    {
        using var w = new TestWorld();
        var rec = w.Build(() =>
        {
            var r = new GameObject("r").AddComponent<Recorder>();
            // Set after AddComponent has returned: Awake would see 0 here if Build did not defer
            // it.
            r.Authored = 7;
            return r;
        });
        Assert.Equal(7, rec.AuthoredSeenInAwake);

        var hidden = w.Build(() =>
        {
            var go = new GameObject("hidden");
            // Switched off before the component is added, so even the end of the build must not
            // wake it; the first activation does, and runs Awake before OnEnable.
            go.SetActive(false);
            return go.AddComponent<Recorder>();
        });
        w.Step(2);
        Assert.Empty(hidden.Journal);
        hidden.GameObject.SetActive(true);
        Assert.Equal(new[] { "Awake", "OnEnable" }, hidden.Journal);
    }

    [Fact]
    public void Child_made_before_its_parent_wakes_with_the_parent()
    {
        using var w = new TestWorld();
        var (parent, child) = w.Build(() =>
        {
            var c = new GameObject("child").AddComponent<Recorder>();
            var p = new GameObject("parent").AddComponent<Recorder>();
            c.Transform.SetParent(p.Transform);
            return (p, c);
        });
        Assert.Contains("Awake", child.Journal);
        parent.GameObject.SetActive(false);
        Assert.False(child.GameObject.ActiveInHierarchy);
        Assert.Equal("OnDisable", child.Journal[^1]);
    }

    private class Pinger : Component
    {
        public readonly List<string> Heard = new();
        public virtual void Ping() => Heard.Add("base");
#pragma warning disable IDE0051 // called by name only
        /// <summary>
        /// Reflection on a derived type does not list the private methods of its base, so finding
        /// this one through LoudPinger takes a search up the base types.
        /// </summary>
        private void Hidden() => Heard.Add("hidden");
#pragma warning restore IDE0051
    }

    private sealed class LoudPinger : Pinger
    {
        public override void Ping() => Heard.Add("override");
    }

    [Fact]
    public void A_call_by_name_reaches_the_override_and_private_methods_of_a_base_kind()
    {
        using var w = new TestWorld();
        var loud = w.Build(() => new GameObject("loud").AddComponent<LoudPinger>());
        var plain = w.Build(() => new GameObject("plain").AddComponent<Pinger>());
        loud.Invoke("Ping", 0.1f);
        loud.Invoke("Hidden", 0.2f);
        plain.Invoke("Ping", 0.3f);
        loud.Invoke("NoSuchMethod", 0.1f);
        w.StepSeconds(1f);
        Assert.Equal(new[] { "override", "hidden" }, loud.Heard);
        Assert.Equal(new[] { "base" }, plain.Heard);
        Assert.Contains(w.Errors, e => e.Contains("no method 'NoSuchMethod'"));
    }

    [Fact]
    public void Deactivation_cancels_scheduled_calls_and_stops_timed_sequences()
    {
        using var w = new TestWorld();
        var rec = w.Build(() => new GameObject("r").AddComponent<Recorder>());
        var log = new List<string>();
        rec.Invoke(nameof(Recorder.Tick), 0.5f);
        rec.InvokeRepeating(nameof(Recorder.Other), 0.1f, 0.1f);
        rec.StartCoroutine(rec.Seq(new WaitForSeconds(0.5f), log));
        rec.GameObject.SetActive(false);
        // Turning the object on again must not bring anything back. In the 2 seconds that follow,
        // Tick would have added 1 and Other 100 every tenth of a second.
        rec.GameObject.SetActive(true);
        w.StepSeconds(2f);
        Assert.Equal(0, rec.Ticks);
        Assert.Equal(new[] { "begin" }, log);
        Assert.False(rec.IsInvoking());
        Assert.Equal(0, w.Host.RunningCoroutines);
    }

    [Fact]
    public void Disabling_only_the_component_keeps_its_schedule()
    {
        using var w = new TestWorld();
        var rec = w.Build(() => new GameObject("r").AddComponent<Recorder>());
        rec.Invoke(nameof(Recorder.Tick), 0.1f);
        // Unlike SetActive(false) on the GameObject, this leaves pending calls alone, so the Tick
        // due at 0.1 seconds still arrives.
        rec.Enabled = false;
        w.StepSeconds(0.5f);
        Assert.Equal(1, rec.Ticks);
    }

    [Theory]
    [InlineData(0f, false, false, false)] // paused: game-time waits stand still, real-time waits run
    [InlineData(1f, true, true, true)]
    public void Game_time_waits_stand_still_under_time_scale_zero(float scale, bool invoked, bool gameSeqDone, bool unused)
    {
        _ = unused;
        using var w = new TestWorld();
        var rec = w.Build(() => new GameObject("r").AddComponent<Recorder>());
        var game = new List<string>();
        var real = new List<string>();
        w.Host.Time.timeScale = scale;
        rec.Invoke(nameof(Recorder.Tick), 1f);
        rec.StartCoroutine(rec.Seq(new WaitForSeconds(1f), game));
        rec.StartCoroutine(rec.Seq(new WaitForSecondsRealtime(1f), real));
        // Half a second more than the waits need, so at scale 1 the call and both sequences have
        // finished.
        w.StepSeconds(1.5f);
        Assert.Equal(invoked, rec.Ticks == 1);
        Assert.Equal(gameSeqDone, game.Count == 2);
        Assert.Equal(2, real.Count);
        Assert.Equal(scale == 0f ? 0f : 1.5f, w.Host.Time.time, 2);
    }

    [Fact]
    public void Cancel_by_name_leaves_other_names_and_repeats_keep_their_rate()
    {
        using var w = new TestWorld();
        var rec = w.Build(() => new GameObject("r").AddComponent<Recorder>());
        rec.InvokeRepeating(nameof(Recorder.Tick), 1f, 1f);
        rec.Invoke(nameof(Recorder.Other), 0.5f);
        rec.Invoke(nameof(Recorder.Other), 0.7f);
        Assert.True(rec.IsInvoking(nameof(Recorder.Other)));
        rec.CancelInvoke(nameof(Recorder.Other));
        Assert.False(rec.IsInvoking(nameof(Recorder.Other)));
        // Ticks fall at 1, 2 and 3 seconds; the extra 0.05 keeps the third from hanging on float
        // rounding. An uncancelled Other at 0.5 or 0.7 would have added 100.
        w.StepSeconds(3.05f);
        Assert.Equal(3, rec.Ticks);
        rec.CancelInvoke();
        w.StepSeconds(3f);
        Assert.Equal(3, rec.Ticks);
    }

    [Fact]
    public void Calls_of_a_destroyed_object_far_in_the_future_neither_count_nor_keep_it_alive()
    {
        using var w = new TestWorld();
        var survivor = w.Build(() => new GameObject("s").AddComponent<Recorder>());
        survivor.Invoke(nameof(Recorder.Tick), 0.5f);
        var gone = Make(w);
        // One call of the survivor and 100 of the destroyed object: cancelled calls are still
        // counted until the next step sweeps them out.
        Assert.Equal(101, w.Host.PendingScheduledCalls);
        w.Step();
        // The weak reference goes dead only after a collection, so the test forces one once the
        // step has dropped the calls.
        GC.Collect();
        GC.WaitForPendingFinalizers();
        Assert.False(gone.IsAlive, "a destroyed object stayed reachable through its cancelled calls");
        Assert.Equal(1, w.Host.PendingScheduledCalls);
        w.StepSeconds(1f);
        Assert.Equal(1, survivor.Ticks);

        // A separate method, so that no local of the test refers to the component. The calls lie
        // an hour ahead and cannot leave the queue by falling due.
        static WeakReference Make(TestWorld w)
        {
            var rec = w.Build(() => new GameObject("r").AddComponent<Recorder>());
            for (int i = 0; i < 100; i++) rec.Invoke(nameof(Recorder.Tick), 3600f + i);
            Objects.Destroy(rec.GameObject);
            return new WeakReference(rec);
        }
    }

    [Fact]
    public void A_call_by_an_unknown_name_is_logged_not_thrown()
    {
        using var w = new TestWorld();
        var rec = w.Build(() => new GameObject("r").AddComponent<Recorder>());
        rec.Invoke("NoSuchMethod", 0.1f);
        w.Step(10);
        Assert.Contains(w.Errors, e => e.Contains("NoSuchMethod"));
    }

    [Fact]
    public void End_of_frame_and_fixed_step_waits_resume_at_their_points()
    {
        using var w = new TestWorld();
        var rec = w.Build(() => new GameObject("r").AddComponent<Recorder>());
        var eof = new List<string>();
        var fix = new List<string>();
        rec.StartCoroutine(rec.Seq(WaitForEndOfFrame.Instance, eof));
        rec.StartCoroutine(rec.Seq(WaitForFixedUpdate.Instance, fix));
        // Update is called without EndFrame so that the test can look between the two: both
        // sequences have started and neither wait is over.
        w.Host.Update(0.001f); // too short for a fixed step
        Assert.Single(eof);
        Assert.Single(fix);
        w.Host.EndFrame();
        Assert.Equal(2, eof.Count);
        Assert.Single(fix);
        w.Step(1, 0.02f);
        Assert.Equal(2, fix.Count);
    }

    [Fact]
    public void Hook_exceptions_are_logged_and_the_frame_goes_on()
    {
        using var w = new TestWorld();
        // The thrower is built first, next to a recorder that must still get its Update in each of
        // the 3 frames. The error is logged each time, not only once.
        var (t, rec) = w.Build(() => (new GameObject("t").AddComponent<Thrower>(), new GameObject("r").AddComponent<Recorder>()));
        w.Step(3);
        Assert.Equal(3, t.Updates);
        Assert.Equal(3, rec.Journal.Count(s => s == "Update"));
        Assert.Equal(3, w.Errors.Count(e => e.Contains("boom")));
    }

    [Fact]
    public void Template_copies_are_independent_and_built_fresh()
    {
        using var w = new TestWorld();
        int builds = 0;
        // The builder runs again for each Instantiate, so the two copies share no objects. Awake
        // waits for the builder to return here too, which is why it sees Authored as 3.
        var template = new Template("thing", () =>
        {
            builds++;
            var go = new GameObject("thing");
            var r = go.AddComponent<Recorder>();
            r.Authored = 3;
            var child = new GameObject("child");
            child.Transform.SetParent(go.Transform, false);
            child.Transform.LocalPosition = new Vector3(1, 0, 0);
            return go;
        });
        var a = template.Instantiate(new Vector3(5, 0, 0));
        var b = template.Instantiate(new Vector3(-5, 0, 0), 90f);
        a.GetComponent<Recorder>()!.Authored = 99;
        a.Transform.Find("child")!.LocalPosition = new Vector3(0, 2, 0);
        Assert.Equal(2, builds);
        Assert.Equal(3, b.GetComponent<Recorder>()!.Authored);
        Assert.Equal(3, b.GetComponent<Recorder>()!.AuthoredSeenInAwake);
        // The child's local (1, 0) turned by 90 degrees is (0, 1), and added to the root at (-5,
        // 0) gives (-5, 1).
        var bc = b.Transform.Find("child")!.Position;
        Assert.Equal(-5f, bc.X, 4);
        Assert.Equal(1f, bc.Y, 4); // rotated 90 degrees about the copy's root
    }

    [Fact]
    public void Transforms_compose_and_reparenting_keeps_the_world_pose()
    {
        using var w = new TestWorld();
        var p = new GameObject("p");
        var c = new GameObject("c");
        p.Transform.Position = new Vector3(10, 0, 0);
        p.Transform.Rotation = 90f;
        p.Transform.LocalScale = new Vector3(2, 2, 1);
        c.Transform.SetParent(p.Transform, false);
        c.Transform.LocalPosition = new Vector3(1, 0, 0);
        // The local (1, 0) is scaled to (2, 0), turned to (0, 2), then moved by (10, 0). Right
        // carries no scale and stays a unit vector.
        Assert.Equal(new Vector3(10, 2, 0), Round(c.Transform.Position));
        Assert.Equal(new Vector2(0, 1), Round2(c.Transform.Right));
        // Passing true keeps the world pose, so the local values take over the parent's rotation
        // of 90 and scale of 2; moving the old parent afterwards has no effect.
        c.Transform.SetParent(null, true);
        Assert.Equal(new Vector3(10, 2, 0), Round(c.Transform.Position));
        Assert.Equal(90f, c.Transform.Rotation, 3);
        Assert.Equal(2f, c.Transform.LocalScale.X, 3);
        p.Transform.Position = new Vector3(0, 0, 0);
        Assert.Equal(new Vector3(10, 2, 0), Round(c.Transform.Position));
    }

    [Fact]
    public void Scene_load_leaves_no_object_or_static_listener_behind_and_keeps_persistent_ones()
    {
        using var w = new TestWorld();
        w.Host.Scenes.Register(new SceneDefinition(1, "Other", _ => new GameObject("other")));
        GameObject? keeper = null;
        w.LoadScene(_ =>
        {
            for (int i = 0; i < 10; i++) new GameObject("l" + i).AddComponent<StaticListener>();
            keeper = new GameObject("keeper");
            keeper.AddComponent<StaticListener>();
            Objects.DontDestroyOnLoad(keeper);
        });
        Assert.Equal(11, StaticListener.ListenerCount);
        int before = w.Host.LiveObjectCount;
        w.Host.Scenes.LoadScene(1);
        Assert.Equal(before, w.Host.LiveObjectCount); // nothing changes until the end of the frame
        w.Step();
        Assert.Equal(1, StaticListener.ListenerCount);
        Assert.True(keeper!.IsAlive);
        Assert.Equal(2, w.Host.LiveObjectCount); // the keeper and the new scene's object
        // Unlike Destroy this tears down at once, so OnDisable has unsubscribed the last listener
        // without another step.
        Objects.DestroyImmediate(keeper);
        Assert.Equal(0, StaticListener.ListenerCount);
    }

    [Fact]
    public void Async_load_reports_progress_and_waits_for_activation()
    {
        using var w = new TestWorld();
        w.LoadScene(_ => new GameObject("first"));
        // The last argument yields the loading progress in parts. With activation held back the
        // operation stops at 0.9, although the parts run to 1.
        w.Host.Scenes.Register(new SceneDefinition(2, "Second", _ => new GameObject("second"),
            () => new[] { 0.25f, 0.5f, 1f }));
        var op = w.Host.Scenes.LoadSceneAsync(2)!;
        op.allowSceneActivation = false;
        var seen = new List<float>();
        for (int i = 0; i < 8; i++) { w.Step(); seen.Add(op.progress); }
        Assert.Equal(0.9f, seen[^1], 3);
        Assert.True(seen.Zip(seen.Skip(1)).All(p => p.Second >= p.First));
        Assert.False(op.isDone);
        Assert.Equal("Test", w.Host.Scenes.ActiveScene.Name);
        bool completed = false;
        op.completed += _ => completed = true;
        op.allowSceneActivation = true;
        w.Step();
        Assert.True(op.isDone && completed);
        Assert.Equal(1f, op.progress);
        Assert.Equal("Second", w.Host.Scenes.ActiveScene.Name);
    }

    [Fact]
    public void Shared_random_is_reproducible_by_seed_and_keeps_its_bounds()
    {
        var a = new GameRandom(42);
        var b = new GameRandom(42);
        for (int i = 0; i < 1000; i++) Assert.Equal(a.NextUInt(), b.NextUInt());
        var r = new GameRandom(7);
        bool sawLow = false, sawHigh = false;
        for (int i = 0; i < 20000; i++)
        {
            int v = r.Range(0, 3);
            // The int upper bound is exclusive: 0, 1 and 2 may come, 3 may not. Both ends must
            // also turn up, or the range would be too narrow; the fixed seed gives the same
            // outcome on every run.
            Assert.InRange(v, 0, 2);
            float f = r.Range(-1f, 1f);
            Assert.InRange(f, -1f, 1f);
            sawLow |= v == 0;
            sawHigh |= v == 2;
        }
        Assert.True(sawLow && sawHigh);
        Assert.Equal(5, r.Range(5, 5)); // empty range
    }

    private static Vector3 Round(Vector3 v) => new(MathF.Round(v.X, 3), MathF.Round(v.Y, 3), MathF.Round(v.Z, 3));
    /// <summary>
    /// Rounding hides the small error that the sine and cosine of 90 degrees leave; adding 0 turns
    /// a rounded -0 into 0.
    /// </summary>
    private static Vector2 Round2(Vector2 v) => new(MathF.Round(v.X, 3) + 0f, MathF.Round(v.Y, 3) + 0f);
}

public class LooseObjectTests
{
    /// <summary>
    /// Without Build around it, AddComponent itself runs Awake and OnEnable, so values assigned
    /// after it come too late for Awake.
    /// </summary>
    [Fact]
    public void An_object_made_outside_a_build_wakes_its_components_as_they_are_added()
    {
        using var w = new TestWorld();
        var go = new GameObject("loose");
        Assert.True(go.ActiveInHierarchy);
        var rec = go.AddComponent<Recorder>();
        Assert.Equal(new[] { "Awake", "OnEnable" }, rec.Journal);
        var child = new GameObject("child");
        child.Transform.SetParent(go.Transform);
        go.SetActive(false);
        Assert.False(child.ActiveInHierarchy);
        w.Step();
        Assert.Equal("OnDisable", rec.Journal[^1]);
    }
}
