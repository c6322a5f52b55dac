/*
 * Checks the animator's state machine by building small controllers, stepping a TestWorld in
 * frames of 1/16 s and comparing the current state, its normalized time and recorded logs. Rig
 * supplies the shared pieces: sprites, an enemy controller, an animator on a new object and a
 * short way to read the state's name. A typical test builds these, takes one step to enter the
 * default state, sets parameters, steps again and asserts. The expected numbers rest on one timing
 * rule: the step that enters a state leaves it at its start time, and later steps add 1/16 s each
 * while time runs. The nested behaviours and components at the end write what they hear to lists
 * the tests compare.
 */
using System.Numerics;
using GlimmerVigil.Host;
using GlimmerVigil.Host.Animation;

namespace GlimmerVigil.Tests.Animation;

/// <summary>
/// Holds the fixtures the tests share. Changing a length or a condition in Enemy shifts the step
/// counts and expected states of several tests at once.
/// </summary>
internal static class Rig
{
    // Frames of 1/16 s add up exactly.
    public const float Dt = 0.0625f;

    /// <summary>
    /// The sprites differ in name alone, so tests tell them apart by name or by reference.
    /// </summary>
    public static Sprite Sprite(string name) => new(name, 0, new RectI(0, 0, 32, 32), new Vector2(0.5f), 32f);

    /// <summary>Idle ↔ Run on a bool, Idle → Attack on a trigger and back at its end, Idle ↔ Big on an int and a float, any → Die.</summary>
    public static AnimatorController Enemy(Action<AnimatorControllerBuilder>? more = null)
    {
        var b = new AnimatorControllerBuilder("enemy");
        b.AddBool("isMoving").AddInt("count").AddFloat("power").AddTrigger("attack").AddBool("isDied");
        // Idle is added first and nothing else names a default here; the tests rely on it being
        // the state an animator starts in.
        b.AddState("Idle", 1f, loop: true);
        b.AddState("Run", 0.5f, loop: true);
        // At 1/16 s a step, 0.5 s is eight steps after the one that enters; the exit-time and
        // trigger tests count on that.
        b.AddState("Attack", 0.5f);
        b.AddState("Big", 1f);
        b.AddState("Die", 1f);
        b.AddTransition("Idle", "Run").When("isMoving", true);
        b.AddTransition("Run", "Idle").When("isMoving", false);
        b.AddTransition("Idle", "Attack").WhenTrigger("attack");
        // Exit time is a share of the state's length, not seconds: 1 means one full pass, here 0.5
        // s.
        b.AddTransition("Attack", "Idle").ExitTime(1f);
        // Conditions chained on one transition must all hold. Count 3 with power 0.2 passes; count
        // 2 fails because Greater is strict, and power 0.7 fails the second half.
        b.AddTransition("Idle", "Big").When("count", AnimatorConditionMode.Greater, 2).When("power", AnimatorConditionMode.Less, 0.5f);
        b.AddTransition("Big", "Idle").When("count", AnimatorConditionMode.Equals, 0);
        // An any-state transition has no source state, and its condition stays true while Die
        // plays, so the animator itself must keep Die from being entered again.
        b.AddAnyStateTransition("Die").When("isDied", true);
        // Runs after the standard parts are added and before Build, so a caller's additions can
        // refer to these states and parameters.
        more?.Invoke(b);
        return b.Build();
    }

    /// <summary>
    /// Creates the object inside the world's Build. The author callback runs before the Animator is
    /// added, so a renderer, skeleton or event target it adds is already on the object when the
    /// animator arrives.
    /// </summary>
    public static Animator Animator(TestWorld w, AnimatorController controller, Action<GameObject>? author = null) => w.Build(() =>
    {
        var go = new GameObject("animated");
        author?.Invoke(go);
        var a = go.AddComponent<Animator>();
        a.runtimeAnimatorController = controller;
        return a;
    });

    /// <summary>
    /// The name is null when the animator has no state, as with one that has no controller; the
    /// fallback keeps failure messages readable.
    /// </summary>
    public static string State(this Animator a) => a.GetCurrentStateInfo().Name ?? "(none)";
}

public class AnimatorTests
{
    private const float Dt = Rig.Dt;

    /// <summary>
    /// Each row holds a label for the failure message, the parameter changes to make, and the state
    /// expected one step later. Every row starts from Idle.
    /// </summary>
    public static TheoryData<string, Action<Animator>, string> Transitions => new()
    {
        { "nothing set stays in the default state", _ => { }, "Idle" },
        { "a bool condition", a => a.SetBool("isMoving", true), "Run" },
        { "int greater and float less together", a => { a.SetInteger("count", 3); a.SetFloat("power", 0.2f); }, "Big" },
        { "one failing condition blocks", a => { a.SetInteger("count", 3); a.SetFloat("power", 0.7f); }, "Idle" },
        { "int not greater", a => { a.SetInteger("count", 2); a.SetFloat("power", 0.2f); }, "Idle" },
        { "a trigger", a => a.SetTrigger("attack"), "Attack" },
        { "a reset trigger does nothing", a => { a.SetTrigger("attack"); a.ResetTrigger("attack"); }, "Idle" },
        { "any-state goes first", a => { a.SetBool("isMoving", true); a.SetBool("isDied", true); }, "Die" },
    };

    [Theory]
    [MemberData(nameof(Transitions))]
    public void Transitions_follow_their_conditions(string name, Action<Animator> set, string expected)
    {
        using var w = new TestWorld();
        var a = Rig.Animator(w, Rig.Enemy());
        // Enters Idle before the parameters change, so the next step tests a transition out of a
        // running state.
        w.Step(1, Dt);
        set(a);
        w.Step(1, Dt);
        // Written as a plain comparison so that the message can carry the row's label and the
        // state actually reached.
        Assert.True(expected == a.State(), $"{name}: in {a.State()}");
        // Every name and type in the rows matches the controller, so a warning here means a valid
        // call was refused.
        Assert.Empty(w.Warnings);
    }

    [Fact]
    public void An_exit_time_holds_the_state_until_its_animation_has_played()
    {
        using var w = new TestWorld();
        var a = Rig.Animator(w, Rig.Enemy());
        w.Step(1, Dt);
        a.SetTrigger("attack");
        // This step takes the trigger and enters Attack at time 0, so none of its 0.5 s has been
        // played yet.
        w.Step(1, Dt);
        Assert.Equal("Attack", a.State());
        w.Step(7, Dt); // 7/8 of the 0.5 s
        Assert.Equal("Attack", a.State());
        Assert.Equal(0.875f, a.GetCurrentStateInfo().normalizedTime, 4);
        // The eighth step after entry reaches 8/8, and the exit happens within that same step:
        // Idle is already current, at time 0.
        w.Step(1, Dt);
        Assert.Equal("Idle", a.State());
        Assert.Equal(0f, a.GetCurrentStateInfo().normalizedTime);
    }

    [Fact]
    public void A_trigger_is_used_once_and_waits_until_a_transition_takes_it()
    {
        using var w = new TestWorld();
        var a = Rig.Animator(w, Rig.Enemy());
        w.Step(1, Dt);
        a.SetBool("isMoving", true);
        w.Step(1, Dt);
        // Set twice to show that a trigger is a flag and not a counter: one transition uses up
        // both calls.
        a.SetTrigger("attack");
        a.SetTrigger("attack");
        w.Step(4, Dt);
        // Run has no use for the trigger: it stays set.
        Assert.Equal("Run", a.State());
        Assert.True(a.GetTrigger("attack"));

        a.SetBool("isMoving", false);
        // Two steps because each takes one transition: the first goes from Run to Idle, the second
        // from Idle to Attack on the waiting trigger.
        w.Step(2, Dt);
        Assert.Equal("Attack", a.State());
        Assert.False(a.GetTrigger("attack"));
        // Attack ends on the eighth step. Were the second SetTrigger still pending, Attack would
        // start again on the ninth and be at 7/8 on the sixteenth, so the state check below would
        // catch it.
        w.Step(16, Dt);
        Assert.Equal("Idle", a.State());
    }

    [Fact]
    public void An_any_state_transition_enters_once_and_does_not_restart_its_state()
    {
        using var w = new TestWorld();
        var log = new List<string>();
        var a = Rig.Animator(w, DieWithJournal(log));
        w.Step(1, Dt);
        a.SetBool("isDied", true);
        // The first step enters Die and the other 19 play it, giving 19/16 = 1.1875 of its 1 s.
        // The bool is true throughout, so a restart would show as a second "enter Die" and a time
        // below 1.
        w.Step(20, Dt);
        Assert.Equal("Die", a.State());
        Assert.Equal(1, log.Count(l => l == "enter Die"));
        Assert.True(a.GetCurrentStateInfo().normalizedTime > 1f);
    }

    /// <summary>
    /// Builds a controller like Enemy's death branch but with a Journal on Die, which makes
    /// repeated entries countable.
    /// </summary>
    private static AnimatorController DieWithJournal(List<string> log)
    {
        var b = new AnimatorControllerBuilder("dying");
        b.AddBool("isDied");
        b.AddState("Idle", 1f, loop: true);
        b.AddState("Die", 1f).AddBehaviour(() => new Journal(log));
        b.AddAnyStateTransition("Die").When("isDied", true);
        return b.Build();
    }

    [Fact]
    public void Play_switches_at_the_next_step_and_restarts_only_when_given_a_time()
    {
        using var w = new TestWorld();
        var log = new List<string>();
        var b = new AnimatorControllerBuilder("screen");
        b.AddState("Idle", 1f, loop: true).AddBehaviour(() => new Journal(log));
        b.AddState("Play", 2f).AddBehaviour(() => new Journal(log));
        var a = Rig.Animator(w, b.Build());
        w.Step(1, Dt);

        a.Play("Idle");
        // Replaces the request on the line above. Play just records a request, so the state still
        // reads Idle until the next step.
        a.Play("Play");
        Assert.Equal("Idle", a.State());
        w.Step(1, Dt);
        var info = a.GetCurrentStateInfo();
        // A state answers to its bare name and to the name prefixed with "Base Layer."; the two
        // hashes checked below follow the same two forms.
        Assert.True(info.IsName("Play") && info.IsName("Base Layer.Play") && !info.IsName("Idle"));
        Assert.Equal(Animator.StringToHash("Play"), info.shortNameHash);
        Assert.Equal(Animator.StringToHash("Base Layer.Play"), info.fullPathHash);
        Assert.Equal(2f, info.length);
        Assert.False(info.loop);

        w.Step(8, Dt);
        // Asking for the state already playing, with no time given, changes nothing: eight steps
        // plus this one give 9/32 of the 2 s, which is 0.28125.
        a.Play("Play");
        w.Step(1, Dt);
        Assert.Equal(0.28125f, a.GetCurrentStateInfo().normalizedTime, 4); // carried on
        // With a time given, the same state is left and entered again. The entering step adds no
        // time, so exactly 0.5 is read.
        a.Play("Play", 0.5f);
        w.Step(1, Dt);
        Assert.Equal(0.5f, a.GetCurrentStateInfo().normalizedTime, 4); // restarted at half
        // Updates are filtered out because their number depends on the step counts. The list holds
        // one exit and re-entry of Play, from the timed call; the untimed call left no trace.
        Assert.Equal(new[] { "enter Idle", "exit Idle", "enter Play", "exit Play", "enter Play" }, log.Where(l => !l.StartsWith("update")));

        // An unknown state is ignored and the current one goes on; three identical calls leave a
        // single warning.
        for (int i = 0; i < 3; i++) a.Play("Nowhere");
        w.Step(1, Dt);
        Assert.Equal("Play", a.State());
        Assert.Single(w.Warnings);
    }

    [Fact]
    public void Behaviours_hear_enter_update_and_exit_in_order_and_find_their_component_among_the_parents()
    {
        using var w = new TestWorld();
        var builder = new AnimatorControllerBuilder("boss");
        builder.AddTrigger("attack");
        // Registered by type, so the controller creates the instances itself; the Journal tests
        // pass a factory instead because their behaviour needs a list.
        builder.AddState("Idle", 1f, loop: true).AddBehaviour<BossIdle>();
        builder.AddState("Attack", 0.25f).AddBehaviour<BossIdle>();
        builder.AddTransition("Idle", "Attack").WhenTrigger("attack");
        builder.AddTransition("Attack", "Idle").ExitTime(1f);
        var controller = builder.Build();

        var (boss, a1, a2) = w.Build(() =>
        {
            var root = new GameObject("boss");
            var boss = root.AddComponent<Boss>();
            var model = new GameObject("model");
            // The animator sits on a child of the object holding Boss, so the behaviour has to
            // search upwards to find it.
            model.Transform.SetParent(root.Transform, false);
            var a = model.AddComponent<Animator>();
            a.runtimeAnimatorController = controller;
            // This animator has no Boss on itself or above it. It shares the controller but must
            // not write to the boss's journal.
            var other = new GameObject("other").AddComponent<Animator>();
            other.runtimeAnimatorController = controller;
            return (boss, a, other);
        });

        w.Step(2, Dt);
        a1.SetTrigger("attack");
        // Attack lasts 0.25 s, four steps. Step 1 exits Idle and enters Attack, steps 2 to 4
        // update it, step 5 reaches the end and returns to Idle, and step 6 updates Idle. A step
        // that changes state sends exit and enter but no update.
        w.Step(6, Dt);
        Assert.Equal(new[]
        {
            "enter Idle", "update Idle", "exit Idle", "enter Attack",
            "update Attack", "update Attack", "update Attack", "exit Attack", "enter Idle", "update Idle",
        }, boss.Journal);
        // Each animator has its own behaviour instances.
        Assert.NotSame(a1.GetBehaviour<BossIdle>(), a2.GetBehaviour<BossIdle>());
        // Its behaviour did enter Idle, but the lookup found no Boss. A shared instance would show
        // the other animator's boss here.
        Assert.Null(a2.GetBehaviour<BossIdle>()!.Boss);
        Assert.Same(boss, a1.GetBehaviour<BossIdle>()!.Boss);
    }

    [Fact]
    public void Speed_zero_freezes_time_but_not_behaviours_and_a_paused_run_freezes_only_game_time_animators()
    {
        using var w = new TestWorld();
        var log = new List<string>();
        var b = new AnimatorControllerBuilder("frozen");
        b.AddState("Skill", 1f).AddBehaviour(() => new Journal(log));
        var c = b.Build();
        // Both animators use the same controller, and their journals write to the same list, so
        // the counts below mix the two until the list is cleared.
        var game = Rig.Animator(w, c);
        var screen = Rig.Animator(w, c, go => go.Name = "screen");
        // Runs on real time, so the zero time scale set further down does not stop it.
        screen.updateMode = AnimatorUpdateMode.UnscaledTime;
        w.Step(4, Dt);
        game.speed = 0f;
        w.Step(4, Dt);
        // One entering step and three playing steps give 3/16 = 0.1875; the four steps at speed 0
        // add nothing.
        Assert.Equal(0.1875f, game.GetCurrentStateInfo().normalizedTime, 4);
        int updates = log.Count(l => l == "update Skill");
        Assert.True(updates >= 10, $"{updates} updates");

        game.speed = 1f;
        // Stops game time for the whole world. The speed is back at 1, so what holds the first
        // animator now is the time scale.
        w.Host.Time.timeScale = 0f;
        log.Clear();
        w.Step(4, Dt);
        Assert.Equal(0.1875f, game.GetCurrentStateInfo().normalizedTime, 4);
        // Three playing steps, then four, then four more during the pause: 11/16 = 0.6875.
        Assert.Equal(0.6875f, screen.GetCurrentStateInfo().normalizedTime, 4);
        Assert.Equal(4, log.Count); // only the screen's behaviour heard anything

        // NaN must not get into the clock, where it would spoil every later time; the speed still
        // reads 1.
        game.speed = float.NaN;
        Assert.Equal(1f, game.speed);
    }

    [Fact]
    public void Sprite_frames_step_with_the_state_and_a_one_shot_holds_its_last_frame()
    {
        using var w = new TestWorld();
        var walk = new[] { Rig.Sprite("w0"), Rig.Sprite("w1"), Rig.Sprite("w2"), Rig.Sprite("w3") };
        // The missing middle frame keeps its place in the timing: the renderer goes on showing the
        // frame before it until d2 is due.
        var die = new Sprite?[] { Rig.Sprite("d0"), null, Rig.Sprite("d2") };
        var b = new AnimatorControllerBuilder("frames");
        b.AddBool("isDied");
        // No length is given, so it comes from the frames: 4 frames at 8 a second make the 0.5 s
        // asserted below.
        b.AddState("Walk", loop: true).Frames(walk, 8f);
        b.AddState("Die").Frames(die, 8f);
        b.AddTransition("Walk", "Die").When("isDied", true);
        var a = Rig.Animator(w, b.Build(), go => go.AddComponent<SpriteRenderer>());
        var sr = a.GetComponent<SpriteRenderer>()!;
        // Checked before any step, so the gap is reported during setup and not on each pass over
        // it.
        Assert.Single(w.Warnings); // the missing death frame

        var seen = new List<string>();
        for (int i = 0; i < 10; i++) { w.Step(1, Dt); seen.Add(sr.sprite!.Name); }
        // 8 frames a second at 16 steps a second: two steps per frame, wrapping after four.
        Assert.Equal(new[] { "w0", "w0", "w1", "w1", "w2", "w2", "w3", "w3", "w0", "w0" }, seen);
        Assert.Equal(0.5f, a.GetCurrentStateInfo().length);

        a.SetBool("isDied", true);
        seen.Clear();
        // Each frame lasts two steps: d0 for two, the gap for two more still showing d0, then d2.
        // Die does not loop, so d2 stays.
        for (int i = 0; i < 10; i++) { w.Step(1, Dt); seen.Add(sr.sprite!.Name); }
        Assert.Equal(new[] { "d0", "d0", "d0", "d0", "d2", "d2", "d2", "d2", "d2", "d2" }, seen);
    }

    [Fact]
    public void Animation_events_reach_methods_by_name_and_receivers_every_pass()
    {
        using var w = new TestWorld();
        var b = new AnimatorControllerBuilder("events");
        // Event times are shares of the length. The number is handed to the handler in its
        // parameter's type: 7 arrives as an int, 1 as true. "Nobody" has no method on EventTarget,
        // so the receiver alone takes it.
        b.AddState("Loop", 0.5f, loop: true).Event(0f, "TriggerAnimation", 7).Event(0.5f, "ChangeColliderState", 1).Event(0.75f, "Nobody");
        var a = Rig.Animator(w, b.Build(), go => { go.AddComponent<EventTarget>(); go.AddComponent<EventReceiver>(); });
        var target = a.GetComponent<EventTarget>()!;
        var receiver = a.GetComponent<EventReceiver>()!;
        var raised = new List<string>();
        a.AnimationEventRaised += (_, e) => raised.Add(e.functionName);

        // One step enters and sixteen play two passes of eight steps. That raises three events in
        // each pass plus the one at time 0 of the third: seven in all, five of which EventTarget
        // handles.
        w.Step(17, Dt); // just past two passes
        Assert.Equal(new[] { "trigger 7", "collider True", "trigger 7", "collider True", "trigger 7" }, target.Log);
        Assert.Equal(new[] { "TriggerAnimation", "ChangeColliderState", "Nobody", "TriggerAnimation" }, receiver.Received.Take(4));
        Assert.Equal(7, raised.Count);
        // The C# event and the receiver component hear the same names in the same order.
        Assert.Equal(raised, receiver.Received);
        Assert.Empty(w.Warnings); // every event was heard by someone
    }

    [Fact]
    public void An_event_nobody_takes_is_logged_once_and_never_reaches_the_hosts_own_components()
    {
        using var w = new TestWorld();
        var b = new AnimatorControllerBuilder("events");
        // The animator itself has a Step(float): an event of that name must not step it again.
        b.AddState("Loop", 0.25f, loop: true).Event(0.5f, "Step");
        var a = Rig.Animator(w, b.Build(), go => go.AddComponent<SpriteRenderer>());
        // One entering step and 19 playing ones at four steps a pass give 4.75, as a looping
        // state's time keeps counting whole passes. An event that stepped the animator would push
        // it higher. The event comes up five times but is logged once.
        w.Step(20, Dt);
        Assert.Single(w.Warnings);
        Assert.Equal(4.75f, a.GetCurrentStateInfo().normalizedTime, 4);
    }

    [Fact]
    public void A_state_can_drive_a_skeleton_and_takes_its_length_from_the_clip()
    {
        using var w = new TestWorld();
        var idle = Rig.Sprite("idle");
        var hit = Rig.Sprite("hit");
        var data = new SkeletonDataBuilder("hero")
            .Add(SkeletonMotion.Idle("idle", idle))
            .Add(SkeletonMotion.Attack("attack", hit, duration: 0.75f))
            .Build();
        var b = new AnimatorControllerBuilder("hero");
        b.AddTrigger("Attack");
        // Neither state has a length of its own; the named skeleton clip supplies it, 1.2 s for
        // idle and the 0.75 s given above for attack.
        b.AddState("Idle", loop: true).Skeleton("idle");
        b.AddState("Attack").Skeleton("attack");
        b.AddTransition("Idle", "Attack").WhenTrigger("Attack");
        b.AddTransition("Attack", "Idle").ExitTime(1f);
        var a = Rig.Animator(w, b.Build(), go =>
        {
            go.AddComponent<SkeletonAnimation>().skeletonDataAsset = data;
        });
        var sk = a.GetComponent<SkeletonAnimation>()!;
        w.Step(2, Dt);
        Assert.Same(idle, sk.Renderer!.sprite);
        Assert.Equal(1.2f, a.GetCurrentStateInfo().length, 4);

        a.SetTrigger("Attack");
        w.Step(1, Dt);
        Assert.Same(hit, sk.Renderer.sprite);
        Assert.Equal(0.75f, a.GetCurrentStateInfo().length, 4);
        w.Step(4, Dt);
        a.speed = 0f;
        // Takes one step at speed 0 before reading the position, so both readings compared come
        // from frozen steps.
        w.Step(1, Dt);
        var frozen = sk.Visual!.LocalPosition;
        // Guards the comparison below: a skeleton that had not moved at all would also look
        // frozen.
        Assert.NotEqual(Vector3.Zero, frozen);
        w.Step(3, Dt);
        Assert.Equal(frozen, sk.Visual.LocalPosition);
        a.speed = 1f;
        // Four steps were played before the freeze and eight follow: 12/16 = 0.75 s, the whole
        // attack, so it returns to Idle on the last of them.
        w.Step(8, Dt);
        Assert.Equal("Idle", a.State());
        Assert.Same(idle, sk.Renderer.sprite);
    }

    [Fact]
    public void Controllers_load_from_content_data()
    {
        // The order of transitions matters: Skill1_End lists the conditional way back to
        // Skill1_Start before the unconditional one to Idle. The other way round, the skill would
        // run once and stop.
        const string json = """
        {
          "Name": "GBS002",
          "DefaultState": "Idle",
          "Parameters": [ { "Name": "skill1", "Type": "Trigger" }, { "Name": "skill1Count", "Type": "Int" } ],
          "States": [
            { "Name": "Idle", "Length": 1, "Loop": true, "Behaviours": [ "Idle" ] },
            { "Name": "Skill1_Start", "Length": 0.5 },
            { "Name": "Skill1_End", "Length": 0.25, "Events": [ { "Time": 0.5, "Function": "Dash", "Int": 2 } ] }
          ],
          "Transitions": [
            { "From": "Idle", "To": "Skill1_Start", "Conditions": [ { "Parameter": "skill1", "Mode": "If" } ] },
            { "From": "Skill1_Start", "To": "Skill1_End", "ExitTime": 1 },
            { "From": "Skill1_End", "To": "Skill1_Start", "ExitTime": 1, "Conditions": [ { "Parameter": "skill1Count", "Mode": "Less", "Threshold": 3 } ] },
            { "From": "Skill1_End", "To": "Idle", "ExitTime": 1 },
            { "From": "AnyState", "To": "Idle", "Conditions": [ { "Parameter": "skill1Count", "Mode": "Greater", "Threshold": 99 } ] }
          ]
        }
        """;
        var data = DataFiles.Parse<AnimatorControllerData>(json, "gbs002.json");
        // The data names behaviours as text; this dictionary maps each name to a factory, so
        // content can refer to code without knowing its types.
        var controller = data.ToController(behaviours: new Dictionary<string, Func<StateMachineBehaviour>> { ["Idle"] = () => new BossIdle() });
        Assert.Equal(3, controller.States.Count);
        // "AnyState" as a source is no state of its own: the transition goes to a separate list
        // and the state count stays at three.
        Assert.Single(controller.AnyStateTransitions);
        Assert.Equal(2, controller.FindState("Skill1_End")!.Transitions.Count);

        using var w = new TestWorld();
        var a = Rig.Animator(w, controller);
        var visits = new List<string>();
        w.Step(1, Dt);
        a.SetTrigger("skill1");
        // One round is eight steps of Start and four of End. Three rounds take 36, so Idle is
        // reached on the 37th step and 60 leaves room to see that nothing starts again.
        for (int i = 0; i < 60; i++)
        {
            w.Step(1, Dt);
            // Records changes of state instead of every step, so the expected list does not depend
            // on the lengths.
            if (visits.Count == 0 || visits[^1] != a.State()) visits.Add(a.State());
            // Time is 0 just on the step that enters, so each round counts once. The count reads
            // 1, 2, then 3 when End finishes, and 3 is not below the threshold of 3, so the third
            // round leads to Idle.
            if (a.State() == "Skill1_Start" && a.GetCurrentStateInfo().normalizedTime == 0f) a.SetInteger("skill1Count", a.GetInteger("skill1Count") + 1);
        }
        Assert.Equal(new[] { "Skill1_Start", "Skill1_End", "Skill1_Start", "Skill1_End", "Skill1_Start", "Skill1_End", "Idle" }, visits);
        Assert.NotNull(a.GetBehaviour<BossIdle>());
    }

    [Theory]
    [InlineData("""{ "Name": "x", "States": [ { "Name": "A" } ], "Transitions": [ { "From": "A", "To": "B" } ] }""", "To is not a state")]
    [InlineData("""{ "Name": "x", "States": [ { "Name": "A" } ], "Transitions": [ { "From": "A", "To": "A", "Conditions": [ { "Parameter": "p", "Mode": "If" } ] } ] }""", "unknown parameter 'p'")]
    [InlineData("""{ "Name": "x", "Parameters": [ { "Name": "n", "Type": "Int" } ], "States": [ { "Name": "A" } ], "Transitions": [ { "From": "A", "To": "A", "Conditions": [ { "Parameter": "n", "Mode": "If" } ] } ] }""", "cannot be tested with If")]
    [InlineData("""{ "Name": "x", "States": [ { "Name": "A", "Length": -1 } ] }""", "Length must be 0 or more")]
    [InlineData("""{ "Name": "x", "States": [ { "Name": "A", "Colour": 3 } ] }""", "Colour")]
    public void Bad_controller_data_is_refused_with_a_message_naming_file_and_field(string json, string expected)
    {
        // The error comes from Parse itself, before any controller is built, and must name the
        // file so that an author can find it.
        var e = Assert.Throws<ContentException>(() => DataFiles.Parse<AnimatorControllerData>(json, "bad.json"));
        Assert.Contains("bad.json", e.Message);
        Assert.Contains(expected, e.Message);
    }

    [Fact]
    public void Bad_names_and_types_are_logged_once_and_change_nothing()
    {
        using var w = new TestWorld();
        var a = Rig.Animator(w, Rig.Enemy());
        w.Step(1, Dt);
        // Four different mistakes, each made three times: an unknown bool, a bool set as an int,
        // an unknown trigger and a NaN value. Each is logged once, hence the four warnings below.
        for (int i = 0; i < 3; i++)
        {
            a.SetBool("isMovin", true);
            a.SetInteger("isMoving", 1);
            a.SetTrigger("attak");
            a.SetFloat("power", float.NaN);
        }
        Assert.False(a.GetBool("isMoving"));
        Assert.Equal(0f, a.GetFloat("power"));
        w.Step(2, Dt);
        Assert.Equal("Idle", a.State());
        Assert.Equal(4, w.Warnings.Count);

        // An animator without a controller accepts calls and steps without throwing; setting,
        // playing and stepping together add one warning.
        var bare = w.Build(() => new GameObject("bare").AddComponent<Animator>());
        bare.SetBool("x", true);
        bare.Play("y");
        w.Step(1, Dt);
        Assert.Equal(5, w.Warnings.Count);
        Assert.Null(bare.GetCurrentStateInfo().Name);

        var broken = new AnimatorControllerBuilder("broken");
        broken.AddBool("b");
        broken.AddState("A");
        broken.AddTransition("A", "Missing");
        // A bool has no order, so Greater cannot apply to it. Both faulty transitions are dropped,
        // each with one error, and the rest of the controller still builds.
        broken.AddTransition("A", "A").When("b", AnimatorConditionMode.Greater, 1f);
        Assert.Empty(broken.Build().States[0].Transitions);
        Assert.Equal(2, w.Errors.Count);
    }

    [Fact]
    public void Disabling_resets_to_the_default_state_unless_told_to_keep_it()
    {
        using var w = new TestWorld();
        var a = Rig.Animator(w, Rig.Enemy());
        var kept = Rig.Animator(w, Rig.Enemy());
        // Set before the animator is disabled; it is the one difference between the two animators.
        kept.keepAnimatorStateOnDisable = true;
        w.Step(1, Dt);
        a.SetBool("isMoving", true);
        kept.SetBool("isMoving", true);
        w.Step(1, Dt);
        a.Enabled = false;
        kept.Enabled = false;
        w.Step(2, Dt);
        a.Enabled = true;
        kept.Enabled = true;
        // One step after enabling lets the reset animator enter its default state again, while the
        // kept one goes on in Run.
        w.Step(1, Dt);
        Assert.Equal("Idle", a.State());
        // The reset clears the parameters too; a bool left true would send the animator back to
        // Run on a following step.
        Assert.False(a.GetBool("isMoving"));
        Assert.Equal("Run", kept.State());
    }

    /// <summary>
    /// Writes enter, update and exit with the state's name to a list the test owns. Instances that
    /// share a list interleave there in the order they are called.
    /// </summary>
    internal sealed class Journal : StateMachineBehaviour
    {
        private readonly List<string> _log;
        public Journal(List<string> log) { _log = log; }
        public override void OnStateEnter(Animator animator, AnimatorStateInfo info) => _log.Add("enter " + info.Name);
        public override void OnStateUpdate(Animator animator, AnimatorStateInfo info) => _log.Add("update " + info.Name);
        public override void OnStateExit(Animator animator, AnimatorStateInfo info) => _log.Add("exit " + info.Name);
    }

    /// <summary>
    /// Looks up the Boss among the animator's parents on every entry and writes to its journal.
    /// With no Boss found it stays silent, so it also works in controllers loaded without one.
    /// </summary>
    internal sealed class BossIdle : StateMachineBehaviour
    {
        public Boss? Boss;
        public override void OnStateEnter(Animator animator, AnimatorStateInfo info)
        {
            Boss = animator.GetComponentInParent<Boss>();
            Boss?.Journal.Add("enter " + info.Name);
        }
        public override void OnStateUpdate(Animator animator, AnimatorStateInfo info) => Boss?.Journal.Add("update " + info.Name);
        public override void OnStateExit(Animator animator, AnimatorStateInfo info) => Boss?.Journal.Add("exit " + info.Name);
    }

    internal sealed class Boss : Component
    {
        public readonly List<string> Journal = new();
    }

    /// <summary>
    /// Offers handlers that animation events find by method name, with no interface. Each takes one
    /// argument of a different type, which shows the conversion of the event's number.
    /// </summary>
    internal sealed class EventTarget : Component
    {
        public readonly List<string> Log = new();
        // Private on purpose: an animation event reaches a handler by name whatever its access.
        [System.Diagnostics.CodeAnalysis.SuppressMessage("Style", "IDE0051", Justification = "called by name from an animation event")]
        private void TriggerAnimation(int id) => Log.Add("trigger " + id);
        public void ChangeColliderState(bool state) => Log.Add("collider " + state);
    }

    /// <summary>
    /// Takes each event through the interface whatever its name, including those a named method
    /// also handles, so an event with no matching method still counts as heard.
    /// </summary>
    internal sealed class EventReceiver : Component, IAnimationEventReceiver
    {
        public readonly List<string> Received = new();
        public void OnAnimationEvent(Animator animator, AnimationEvent e) => Received.Add(e.functionName);
    }
}
