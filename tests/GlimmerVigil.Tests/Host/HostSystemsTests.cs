/*
 * Checks that what belongs to a GameHost stays with it: its systems, its handlers on static events
 * and its log listeners. Systems and handlers are found through the host current on the calling
 * thread, so the tests use two hosts in turn, two hosts on two threads, and handlers joined with
 * and without a host. A handler joined inside a host goes with that host, while one joined outside
 * stays until it is removed, which is why those tests remove theirs in a finally block. Another
 * test measures that raising events and looking up systems allocate nothing.
 */
using System.Runtime.CompilerServices;
using GlimmerVigil.Authoring;
using GlimmerVigil.Core;
using GlimmerVigil.Host;
using GlimmerVigil.Host.Animation;
using GlimmerVigil.Host.Tweening;
using GlimmerVigil.Progression;
using GlimmerVigil.Tests.Run;

namespace GlimmerVigil.Tests.Host;

public sealed class HostSystemsTests
{
    private sealed class Counter : IDisposable
    {
        /// <summary>
        /// A count rather than a flag, so that a second disposal would show as 2.
        /// </summary>
        public int Disposed;
        public void Dispose() => Disposed++;
    }

    [Fact]
    public void A_system_is_made_once_per_host_and_disposed_and_forgotten_with_it()
    {
        var first = new GameHost();
        var a = first.GetOrAddSystem(static _ => new Counter());
        Assert.Same(a, first.GetOrAddSystem(static _ => new Counter()));
        Assert.Same(a, first.FindSystem<Counter>());
        first.Dispose();
        Assert.Equal(1, a.Disposed);
        // A disposed host may still be asked for a system; it answers null.
        Assert.Null(first.FindSystem<Counter>());

        using var second = new GameHost();
        Assert.Null(second.FindSystem<Counter>());
        Assert.NotSame(a, second.GetOrAddSystem(static _ => new Counter()));
    }

    // Runs a real night for a while in a host of its own, leaves a handler on a static event on
    // purpose, and hands back weak references to what must not outlive the host.
    [MethodImpl(MethodImplOptions.NoInlining)]
    private static (WeakReference host, WeakReference player, WeakReference handler) RunAndDispose()
    {
        // Not a using declaration: the weak references must be taken from the live run before it
        // is disposed at the end. The method is kept from being inlined so that its locals cannot
        // linger in the caller's frame and hold the host alive.
        var run = new RunFixture();
        run.W.Host.Scenes.Register(GameplayScene.Definition);
        run.W.Host.Scenes.LoadSceneImmediate(GameplayScene.BuildIndex);
        run.W.StepSeconds(3f);
        // Due only after 60 seconds, so the call is still waiting when the host goes and must not
        // keep it reachable.
        Tweens.DelayedCall(60f, static () => { });
        AnimationSystem.For(run.W.Host);
        _ = ItemFlights.Current;
        GameplayTime.PauseGame();
        var player = GameplayManager.playerCharacter ?? throw new InvalidOperationException("the run made no character");
        Assert.True(FieldDroplets.Count > 0);
        var forgotten = new object();
        // Naming the object in the body makes the delegate hold it. It can be collected only once
        // both static events have let the handler go.
        Action handler = () => GC.KeepAlive(forgotten);
        MagnetItem.OnMagnetUse += handler;
        GameplayManager.OnWinGame += handler;
        var refs = (new WeakReference(run.W.Host), new WeakReference(player), new WeakReference(forgotten));
        run.Dispose();
        return refs;
    }

    [Fact]
    public void A_disposed_host_leaves_nothing_of_itself_reachable()
    {
        var (host, player, handler) = RunAndDispose();
        // Several rounds, because an object with a finalizer survives the collection that finds it
        // and is freed by a later one.
        for (int i = 0; i < 3 && (host.IsAlive || player.IsAlive || handler.IsAlive); i++)
        {
            GC.Collect();
            GC.WaitForPendingFinalizers();
        }
        Assert.False(host.IsAlive, "the host");
        Assert.False(player.IsAlive, "the run's character");
        Assert.False(handler.IsAlive, "a handler left on a static event");
        Assert.False(GameHost.HasCurrent);
        Assert.Equal(0, FieldDroplets.Count);
    }

    [Fact]
    public void Hosts_on_two_threads_keep_their_own_systems_and_their_own_event_handlers()
    {
        // The two threads meet twice. The first meeting makes sure both have joined their handlers
        // before anything is raised, the second that the raising is over before either counts and
        // leaves. A side that throws removes itself, so the other does not wait for ever.
        using var ready = new Barrier(2);
        var heard = new int[2];
        var systems = new object[2];
        var census = new int[2];
        var errors = new List<Exception>();
        void Side(int me)
        {
            try
            {
                using var host = new GameHost();
                systems[me] = Tweens.System;
                Action mine = () => heard[me]++;
                MagnetItem.OnMagnetUse += mine;
                GameplayManager.OnWinGame += mine;
                ready.SignalAndWait();
                // Only the first side raises: the other one's handlers must stay silent.
                if (me == 0) { new GameObject("magnet").AddComponent<MagnetItem>().UseItem(); GameplayManager.RaiseWinGame(); }
                ready.SignalAndWait();
                census[me] = StaticEvents.Find(typeof(MagnetItem), nameof(MagnetItem.OnMagnetUse)).Count;
                MagnetItem.OnMagnetUse -= mine;
                GameplayManager.OnWinGame -= mine;
            }
            catch (Exception e) { lock (errors) errors.Add(e); ready.RemoveParticipant(); }
        }
        var threads = new[] { new Thread(() => Side(0)), new Thread(() => Side(1)) };
        foreach (var t in threads) t.Start();
        foreach (var t in threads) t.Join();
        Assert.Empty(errors);
        // The first side hears two events, the magnet and the win; the second hears none.
        Assert.Equal(new[] { 2, 0 }, heard);
        Assert.NotSame(systems[0], systems[1]);
        Assert.Equal(new[] { 1, 1 }, census);
    }

    [Fact]
    public void A_handler_joined_before_the_host_hears_it_and_the_census_still_finds_one_left_behind()
    {
        int heard = 0;
        Action early = () => heard++;
        // Joined while this thread has no host, so disposing the TestWorld below does not take it
        // away.
        MagnetItem.OnMagnetUse += early;
        try
        {
            using var w = new TestWorld();
            var census = new StaticEvents(typeof(MagnetItem).Assembly);
            // The early handler is already in this count, so the late one must raise it by exactly
            // one.
            int before = census.CountListeners();
            Action late = () => { };
            MagnetItem.OnMagnetUse += late;
            Assert.Equal(before + 1, census.CountListeners());
            Assert.Equal(2, census.ListenersByEvent()["MagnetItem.OnMagnetUse"]);
            w.Build(() => new GameObject("magnet").AddComponent<MagnetItem>()).UseItem();
            Assert.Equal(1, heard);
            // A handler joined outside the host can be removed from inside it: the next magnet
            // leaves the count at 1.
            MagnetItem.OnMagnetUse -= early;
            w.Build(() => new GameObject("magnet").AddComponent<MagnetItem>()).UseItem();
            Assert.Equal(1, heard);
        }
        finally { MagnetItem.OnMagnetUse -= early; }
        Assert.Equal(0, StaticEvents.Find(typeof(MagnetItem), nameof(MagnetItem.OnMagnetUse)).Count);
    }

    [Fact]
    public void Raising_a_static_event_and_finding_a_system_allocate_nothing()
    {
        using var w = new TestWorld();
        int heard = 0;
        Action<int> counter = second => heard += second;
        DigitalClock.OnTimeChangeBySecond += counter;
        var clock = w.Build(() => new GameObject("clock").AddComponent<DigitalClock>());
        // The calls are made once before measuring, because first use may create systems and
        // compile methods, which allocates.
        _ = ItemFlights.Current;
        clock.UpdateTimeShow();
        _ = GameplayManager.playerCharacter;
        // Counts this thread's allocations only, so tests running beside this one do not disturb
        // the figure.
        long before = GC.GetAllocatedBytesForCurrentThread();
        for (int i = 0; i < 100; i++)
        {
            clock.UpdateTimeShow();
            _ = ItemFlights.Current;
            _ = GameplayManager.playerCharacter;
        }
        long allocated = GC.GetAllocatedBytesForCurrentThread() - before;
        DigitalClock.OnTimeChangeBySecond -= counter;
        // Shows that the events did reach a handler; with nobody listening, zero allocation would
        // prove little.
        Assert.True(heard > 0);
        Assert.Equal(0, allocated);
    }

    [Fact]
    public void A_log_handler_of_a_host_hears_its_own_thread_and_one_joined_without_a_host_hears_every_thread()
    {
        // The handler that hears every thread also gets lines from other tests; the marker picks
        // out this test's own.
        string marker = Guid.NewGuid().ToString("N");
        var everywhere = new List<string>();
        Action<LogLevel, string> anywhere = (_, line) => { if (line.Contains(marker)) lock (everywhere) everywhere.Add(line); };
        // Joined from a thread without a host. The handler stays on after that thread has ended.
        var joiner = new Thread(() => Log.Written += anywhere);
        joiner.Start();
        joiner.Join();
        try
        {
            using var w = new TestWorld();
            var worker = new Thread(() => Log.Error(marker + " from a worker"));
            worker.Start();
            worker.Join();
            Log.Error(marker + " from the host");
            Assert.Equal(new[] { marker + " from the host" }, w.Errors.Where(e => e.Contains(marker)));
            // The worker was waited for before the second line was logged, so the order is
            // certain.
            lock (everywhere) Assert.Equal(new[] { marker + " from a worker", marker + " from the host" }, everywhere);
        }
        finally { Log.Written -= anywhere; }
    }
}
