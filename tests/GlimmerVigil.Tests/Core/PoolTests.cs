/*
 * Checks how pools make, hand out, take back, warm and clear their copies. PoolFixture builds a
 * pool from a template inside a test world, and small pooled components note when they woke, were
 * initialised or were listed, so that the order of those steps can be asserted afterwards.
 * PoolTests covers single takes and returns, limits and failures. PoolIdleCheckTests runs the same
 * cases against creep and droplet pools over hundreds of seconds of game time, where the pool's
 * own periodic check decides what is cleared.
 */
using GlimmerVigil.Core;
using GlimmerVigil.Enemies;
using GlimmerVigil.Host;

namespace GlimmerVigil.Tests.Core;

/// <summary>A pooled thing that remembers how it was handed out.</summary>
internal sealed class Token : Poolable
{
    public int Inits;
    public bool ActiveAtInit;

    public override void Init()
    {
        Inits++;
        // Read during Init, so a test can tell that activation came before initialisation.
        ActiveAtInit = GameObject.ActiveInHierarchy;
    }
}

/// <summary>The least an enemy needs to be one, noting whether it was listed when it woke.</summary>
internal sealed class TestCreep : EnemyBase
{
    public bool ListedAtInit;
    /// <summary>
    /// Stays null until Awake has run, which keeps "never woke" apart from "woke unlisted".
    /// </summary>
    public bool? ListedAtAwake;

    protected override void Awake()
    {
        // Noted before the base class wakes, so nothing the base does there can change the answer.
        ListedAtAwake = EnemyManager.Instance?.enemies.Contains(this) ?? false;
        base.Awake();
    }

    public override void Init()
    {
        ListedAtInit = EnemyManager.Instance?.enemies.Contains(this) ?? false;
        base.Init();
    }

    public override void DestroyByPool() { }
    public override void OnBossPrepareSpawnHandle() { }
}

/// <summary>A pooler whose store was never set up.</summary>
internal sealed class BarePooler : PoolerBase<Token> { }

internal static class PoolFixture
{
    // 1/16 s frames add up exactly, so "after n seconds" is exactly n seconds of game time.
    public const float Dt = 1f / 16f;

    /// <summary>
    /// Turns seconds into whole frames, so 200.5 s becomes 3,208 steps. Rounding keeps a float just
    /// under a whole number from losing a frame.
    /// </summary>
    public static void Run(this TestWorld w, float seconds) => w.Step((int)MathF.Round(seconds / Dt), Dt);

    public static Template TokenTemplate(string guid = "token-guid") => new("token", () =>
    {
        var go = new GameObject("token");
        go.AddComponent<Token>().SetGUID(guid);
        return go;
    });

    /// <summary>
    /// The fields are set inside the build callback because the pool needs them when its store is
    /// set up: with a bad max size, the error is already in the log when this returns.
    /// </summary>
    public static T MakePool<T>(this TestWorld w, int maxSize = 5, Template? template = null) where T : Pool, new() => w.Build(() =>
    {
        var pool = new GameObject(typeof(T).Name).AddComponent<T>();
        pool.template = template ?? TokenTemplate();
        pool.defaultCapacity = 2;
        pool.maxSize = maxSize;
        return pool;
    });

    /// <summary>
    /// Only for pools whose template makes a Token; the cast throws for any other.
    /// </summary>
    public static Token Take(this Pool pool) => (Token)pool.Get();
}

/// <summary>A pooled thing that notes how it woke and was handed out.</summary>
internal sealed class WakeToken : Poolable
{
    public readonly List<string> Log = new();
    protected override void Awake() => Log.Add("Awake");
    protected override void OnEnable() => Log.Add("OnEnable");
    public override void Init() => Log.Add("Init");
}

public class PoolTests
{
    [Fact]
    public void A_warmed_pool_fills_to_its_floor_after_the_first_frame_with_copies_that_wake_only_when_taken()
    {
        using var w = new TestWorld();
        // With this set, the pools of the loaded scene are warmed after its first frame.
        w.Host.Scenes.SettleAfterLoad = true;
        var made = new List<WakeToken>();
        Pool pool = null!;
        w.LoadScene(_ =>
        {
            pool = new GameObject("pool").AddComponent<Pool>();
            pool.template = new Template("wake", () =>
            {
                var go = new GameObject("wake");
                made.Add(go.AddComponent<WakeToken>());
                return go;
            });
            // The cap is set below the warm count on purpose: six are asked for, four may exist.
            pool.maxSize = 4;
            pool.warmCount = 6;
        });
        // Loading the scene makes no copies yet; the step that follows does.
        Assert.Equal(0, pool.GetAllCount());
        w.Step();
        // Never beyond the cap, and asleep: nothing of them has run.
        Assert.Equal(4, pool.GetAllCount());
        Assert.Equal(0, pool.GetActiveCount());
        Assert.All(made, t => Assert.Empty(t.Log));
        Assert.All(made, t => Assert.False(t.GameObject.ActiveSelf));

        var taken = Enumerable.Range(0, 4).Select(_ => (WakeToken)pool.Get()).ToList();
        Assert.Equal(4, made.Count);
        // A sleeper runs through the same calls in the same order as a newly made copy, only
        // later, at its first take.
        Assert.All(taken, t => Assert.Equal(new[] { "Awake", "OnEnable", "Init" }, t.Log));
        Assert.All(taken, t => Assert.True(t.GameObject.ActiveInHierarchy));
        // All four sleepers are out, so this take has to make a fifth copy, beyond the cap. The
        // cap limits what is warmed and what is kept on return, not what can be in use.
        pool.Get();
        Assert.Equal(5, made.Count);
        Assert.Equal(new[] { "Awake", "OnEnable", "Init" }, made[4].Log);

        // A scene loaded later does not warm the pools of this one again.
        w.Step(3);
        Assert.Equal(5, pool.GetAllCount());
        Assert.Empty(w.Errors);
    }

    [Fact]
    public void Taking_reuses_the_last_returned_copy_and_counts_active_and_all()
    {
        using var w = new TestWorld();
        var pool = w.MakePool<Pool>();

        var a = pool.Take();
        var b = pool.Take();
        var c = pool.Take();
        // The pairs read as copies in use, then all copies the pool has made and still counts.
        Assert.Equal((3, 3), (pool.GetActiveCount(), pool.GetAllCount()));
        Assert.All(new[] { a, b, c }, t => Assert.Equal("token-guid", t.Guid));
        Assert.Equal(3, new[] { a, b, c }.Distinct().Count());

        pool.Release(a);
        pool.Release(b);
        Assert.False(b.GameObject.ActiveSelf);
        Assert.Equal((1, 3), (pool.GetActiveCount(), pool.GetAllCount()));

        Assert.Same(b, pool.Take()); // last in, first out
        Assert.Same(a, pool.Take());
        Assert.Equal((3, 3), (pool.GetActiveCount(), pool.GetAllCount()));
        // Init runs at each take and not just when the copy is made: once at first, once after the
        // return.
        Assert.Equal(2, b.Inits);
        Assert.True(b.ActiveAtInit); // activated first, then initialised
    }

    [Fact]
    public void Returns_beyond_the_max_size_are_destroyed_but_still_counted_until_cleared()
    {
        using var w = new TestWorld();
        var pool = w.MakePool<Pool>(maxSize: 5);
        var taken = Enumerable.Range(0, 8).Select(_ => pool.Take()).ToList();

        foreach (var t in taken) pool.Release(t);
        // Gives the destruction of the surplus copies a frame to take effect.
        w.Step();

        Assert.Equal(5, pool.Pool.CountInactive);
        // Five resting and three destroyed make eight: destroying a surplus copy does not lower
        // the total, only clearing the pool does.
        Assert.Equal(8, pool.GetAllCount());
        Assert.Equal(5, taken.Count(t => t.Exists()));
        Assert.All(taken.Take(5), t => Assert.True(t.Exists())); // the first five fit, the last three go

        pool.ClearPool();
        w.Step();
        Assert.Equal((0, 0), (pool.GetAllCount(), pool.Pool.CountInactive));
        Assert.DoesNotContain(taken, t => t.Exists());
    }

    [Fact]
    public void A_second_return_of_the_same_copy_is_refused()
    {
        using var w = new TestWorld();
        var pool = w.MakePool<Pool>();
        var a = pool.Take();

        pool.Release(a);
        pool.Release(a);

        Assert.Equal(1, pool.Pool.CountInactive);
        // The second return is answered with one warning and no exception, and the stack keeps its
        // single entry.
        Assert.Single(w.Warnings);
        Assert.Same(a, pool.Take());
        Assert.NotSame(a, pool.Take()); // it was on the stack once, so the next take makes a new copy
        Assert.Equal(2, pool.GetAllCount());
    }

    [Fact]
    public void A_pooler_used_before_InitPool_fails_with_the_set_up_message()
    {
        using var w = new TestWorld();
        var pooler = w.Build(() => new GameObject("bare").AddComponent<BarePooler>());
        // Made straight from a template, since this pooler cannot hand one out, and Release needs
        // a real copy to be called with.
        var token = PoolFixture.TokenTemplate().Instantiate().GetComponent<Token>()!;

        var onGet = Assert.Throws<InvalidOperationException>(() => pooler.Get());
        var onRelease = Assert.Throws<InvalidOperationException>(() => pooler.Release(token));

        Assert.All(new[] { onGet, onRelease }, e => Assert.Equal("You need to call InitPool before using it.", e.Message));
    }

    [Theory]
    [InlineData(0)]
    [InlineData(-3)]
    public void A_max_size_below_one_is_refused_when_the_store_is_built(int maxSize)
    {
        // The constructor itself refuses the size, before the factory is ever called.
        var e = Assert.Throws<ArgumentException>(() => new PoolStore<object>(() => new object(), null, null, null, true, 10, maxSize));
        Assert.Equal("Max Size must be greater than 0", e.Message);

        // An authored pool with that cap says so in the log and stays unusable rather than half set up.
        using var w = new TestWorld();
        var pool = w.MakePool<Pool>(maxSize: maxSize);
        // The pool's name is in the message, so the log tells which authored pool has the wrong
        // cap.
        Assert.Contains(w.Errors, m => m.Contains("Max Size must be greater than 0") && m.Contains(pool.Name));
        Assert.False(pool.IsInitialised);
        Assert.Throws<InvalidOperationException>(() => pool.Get());
    }

    [Fact]
    public void A_template_without_the_pooled_component_fails_clearly_and_leaves_nothing_behind()
    {
        using var w = new TestWorld();
        var pool = w.Build(() =>
        {
            var p = new GameObject("pool").AddComponent<Pool>();
            p.template = new Template("bare", () => new GameObject("bare"));
            return p;
        });
        // Counted once the pool exists, so a leftover from the failed take would be the only
        // difference.
        int before = w.Host.LiveObjectCount;

        // The template first produces an object and only then turns out to lack the component, so
        // that object has to be destroyed again. The step below lets this happen before the count.
        var e = Assert.Throws<InvalidOperationException>(() => pool.Get());
        w.Step();

        Assert.Contains("'bare'", e.Message);
        Assert.Equal(before, w.Host.LiveObjectCount);
        Assert.Equal(0, pool.GetAllCount());
    }

    [Fact]
    public void Creep_pools_list_enemies_before_they_wake_and_unlist_them_on_return()
    {
        using var w = new TestWorld();
        var manager = w.Build(() => new GameObject("enemies").AddComponent<EnemyManager>());
        var creeps = w.MakePool<CreepPool>(template: new Template("creep", () =>
        {
            var go = new GameObject("creep");
            go.AddComponent<TestCreep>();
            return go;
        }));

        var a = (TestCreep)creeps.Get();
        var b = (TestCreep)creeps.Get();
        // The flag is read inside Init, so this shows that a creep is on the manager's list by the
        // time Init runs.
        Assert.True(a.ListedAtInit && b.ListedAtInit);
        // The list keeps the order in which the creeps were taken.
        Assert.Equal(new EnemyBase[] { a, b }, manager.enemies);

        creeps.Release(a);
        Assert.Equal(new EnemyBase[] { b }, manager.enemies);
        Assert.False(a.GameObject.ActiveSelf);
    }

    [Fact]
    public void A_sleeping_creep_from_a_warmed_pool_wakes_before_it_is_listed_as_a_fresh_one_does()
    {
        using var w = new TestWorld();
        w.Build(() => new GameObject("enemies").AddComponent<EnemyManager>());
        var creeps = w.MakePool<CreepPool>(maxSize: 10, template: new Template("creep", () =>
        {
            var go = new GameObject("creep");
            go.AddComponent<TestCreep>();
            return go;
        }));
        // Warms the pool directly, so no scene has to be loaded and settled first.
        creeps.WarmTo(2);
        var cold = (TestCreep)creeps.Get();
        var cold2 = (TestCreep)creeps.Get();
        // Both sleepers are in use by now, so this one is newly made and serves as the yardstick
        // for the other two.
        var fresh = (TestCreep)creeps.Get();
        Assert.Equal(3, creeps.GetAllCount());
        foreach (var c in new[] { cold, cold2, fresh })
        {
            // Together these two place the listing between Awake and Init, for woken sleepers and
            // for the new copy alike.
            Assert.False(c.ListedAtAwake);
            Assert.True(c.ListedAtInit);
            Assert.True(c.GameObject.ActiveInHierarchy);
        }
        // Handed back and taken again, a copy is reused as it always was: listed before it wakes.
        creeps.Release(cold);
        Assert.Same(cold, creeps.Get());
        Assert.True(cold.ListedAtInit);
    }

    [Fact]
    public void A_creep_pool_without_an_enemy_manager_still_hands_out_and_takes_back()
    {
        using var w = new TestWorld();
        // The default template makes plain tokens, so there is neither a manager nor an enemy to
        // list.
        var creeps = w.MakePool<CreepPool>();
        var a = creeps.Take();
        creeps.Release(a);
        Assert.Same(a, creeps.Take());
        Assert.Empty(w.Errors);
    }

    [Fact]
    public void Taking_and_returning_a_warm_copy_allocates_nothing()
    {
        using var w = new TestWorld();
        var pool = w.MakePool<ExpPool>(maxSize: 50);
        var warm = Enumerable.Range(0, 20).Select(_ => pool.Take()).ToList();
        foreach (var t in warm) pool.Release(t);
        // A second round of takes and returns, this time from the stack, runs the path to be
        // measured before any counting starts.
        for (int i = 0; i < 20; i++) warm[i] = pool.Take();
        foreach (var t in warm) pool.Release(t);

        // The runtime itself may allocate on this thread while it recompiles hot methods, so look at a
        // few windows: an allocation in taking or returning would show in every one of them.
        var windows = new List<long>();
        for (int attempt = 0; attempt < 5; attempt++)
        {
            // Counts this thread only, so what other threads allocate does not disturb the result.
            long before = GC.GetAllocatedBytesForCurrentThread();
            // One hundred rounds of twenty takes and twenty returns make the 4,000 operations
            // named in the message.
            for (int round = 0; round < 100; round++)
            {
                for (int i = 0; i < warm.Count; i++) warm[i] = pool.Take();
                for (int i = 0; i < warm.Count; i++) pool.Release(warm[i]);
            }
            // The difference is computed before Add runs, so growth of this list falls outside the
            // window.
            windows.Add(GC.GetAllocatedBytesForCurrentThread() - before);
            // One window without allocation is proof enough; the test fails only if all five show
            // some.
            if (windows[^1] == 0) break;
        }
        Assert.True(windows[^1] == 0, $"bytes allocated per window of 4,000 takes and returns: {string.Join(", ", windows)}");
    }
}

/// <summary>The idle check of creep and droplet pools, which share it.</summary>
public class PoolIdleCheckTests
{
    public static TheoryData<string> Kinds => new() { nameof(CreepPool), nameof(ExpPool) };

    /// <summary>
    /// Any name other than CreepPool gives a droplet pool, so a new entry in Kinds needs a branch
    /// here as well.
    /// </summary>
    private static Pool Make(TestWorld w, string kind) =>
        kind == nameof(CreepPool) ? w.MakePool<CreepPool>() : w.MakePool<ExpPool>();

    [Theory]
    [MemberData(nameof(Kinds))]
    public void A_pool_drawn_from_recently_is_kept_and_cleared_once_idle_for_a_whole_period(string kind)
    {
        using var w = new TestWorld();
        var pool = Make(w, kind);
        w.Run(100);
        var a = pool.Take();
        pool.Release(a);

        // The extra half second carries the clock just past the check at 300 s. The pool has then
        // been idle for less than one period and is kept.
        w.Run(200.5f); // first check at 300 s: drawn 200 s ago
        Assert.True(a.Exists());
        Assert.Equal(1, pool.GetAllCount());

        w.Run(300); // second check at 600 s: 500 s idle
        Assert.False(a.Exists());
        Assert.Equal(0, pool.GetAllCount());
    }

    [Theory]
    [MemberData(nameof(Kinds))]
    public void An_idle_warmed_pool_lets_its_used_copies_go_and_keeps_its_sleeping_floor(string kind)
    {
        using var w = new TestWorld();
        var pool = Make(w, kind);
        // Four copies sleep in the pool. The test wakes two of them and leaves the other two
        // untouched, which are the ones expected to survive.
        pool.WarmTo(4);
        w.Run(100);
        var used = pool.Take();
        var second = pool.Take();
        pool.Release(second);
        pool.Release(used);

        w.Run(500.5f); // idle since 100 s: cleared at the check of 600 s
        Assert.False(used.Exists());
        Assert.False(second.Exists());
        // None in use and two in all: the woken copies are gone from the total too, and the
        // sleepers still count.
        Assert.Equal((0, 2), (pool.GetActiveCount(), pool.GetAllCount()));

        // The kind comes back: the sleepers wake, and only then is one made.
        var a = pool.Take();
        var b = pool.Take();
        Assert.Equal(2, pool.GetAllCount());
        // A count of one means this was the copy's first take, so it is a sleeper and not one of
        // the two used before.
        Assert.Equal(1, a.Inits);
        Assert.Equal(1, b.Inits);
        // With both sleepers awake, the third take has to make a new copy.
        pool.Take();
        Assert.Equal(3, pool.GetAllCount());
    }

    [Theory]
    [MemberData(nameof(Kinds))]
    public void A_pool_with_a_copy_in_use_is_never_cleared(string kind)
    {
        using var w = new TestWorld();
        var pool = Make(w, kind);
        var inUse = pool.Take();
        // Taken while the first is still out, so the pool has to make a second copy, which can
        // then rest while the other stays in use.
        var resting = pool.Take();
        pool.Release(resting);

        // Passes the checks at 300, 600 and 900 s. The pool has been idle for more than a whole
        // period by the later ones, and only the copy in use holds the clearing back.
        w.Run(1000);

        Assert.True(resting.Exists());
        Assert.True(inUse.Exists());
        Assert.Equal((1, 2), (pool.GetActiveCount(), pool.GetAllCount()));
    }

    [Theory]
    [MemberData(nameof(Kinds))]
    public void A_pool_never_drawn_from_is_cleared_at_the_first_check(string kind)
    {
        using var w = new TestWorld();
        // The pool is made at 10 s, which shows that its checks count from its own start: the
        // first is due at 310 s, not at 300 s.
        w.Run(10);
        var pool = Make(w, kind);
        var stray = PoolFixture.TokenTemplate().Instantiate().GetComponent<Token>()!;
        // Returning a copy from elsewhere gives the pool something to lose without a single take.
        pool.Release(stray);

        // The clock stands at 309.5 s, half a second before the check; the next second takes it
        // past.
        w.Run(299.5f);
        Assert.True(stray.Exists());
        w.Run(1);
        Assert.False(stray.Exists());
    }

    [Theory]
    [MemberData(nameof(Kinds))]
    public void A_long_pause_never_clears_a_pool(string kind)
    {
        using var w = new TestWorld();
        var pool = Make(w, kind);
        w.Run(250);
        var a = pool.Take();
        pool.Release(a);

        GameplayTime.PauseGame();
        // Frames go on while the game is paused, but game time stands at 250 s, so no check comes
        // due.
        w.Run(5000);
        Assert.True(a.Exists());

        GameplayTime.UnPauseGame();
        w.Run(349.5f); // the check at 300 s of game time finds it drawn 50 s before
        Assert.True(a.Exists());
        // Game time goes from 599.5 to 600.5 s, past the second check, where the pool has been
        // idle for 350 s and is cleared.
        w.Run(1);
        Assert.False(a.Exists());
    }
}
