/*
 * Checks how two kinds of single-instance manager claim, keep and give up their static Instance,
 * and how RuntimeSet keeps its members in order without repeats. SceneBoss stands for a manager
 * bound to its scene and AppBoss for one that outlives scene loads. Make puts a manager and a
 * Sidekick on one new object, and the OwnSetUpRan and Woke flags then show which set-up code ran.
 * Instance is static and so shared by all worlds, which is why each test works inside its own
 * TestWorld and disposes it at the end.
 */
using GlimmerVigil.Core;
using GlimmerVigil.Enemies;
using GlimmerVigil.Host;

namespace GlimmerVigil.Tests.Core;

internal sealed class SceneBoss : Singleton_One_Scene<SceneBoss>
{
    public bool OwnSetUpRan;

    protected override void Awake()
    {
        base.Awake();
        // The test must follow base.Awake, and returning here leaves OwnSetUpRan false, so the
        // flag tells an accepted manager from a rejected one.
        if (IsDuplicate) return;
        OwnSetUpRan = true;
    }
}

internal sealed class AppBoss : Singleton<AppBoss> { }

/// <summary>A second component on a manager's object: it must never wake on a duplicate.</summary>
internal sealed class Sidekick : Component
{
    public bool Woke;
    protected override void Awake() => Woke = true;
}

public class SingletonTests
{
    /// <summary>
    /// T is added before Sidekick, so the manager comes first on the object and Sidekick shows
    /// whether a component behind a duplicate still wakes.
    /// </summary>
    private static (T manager, Sidekick side) Make<T>(TestWorld w, string name) where T : Component, new() =>
        w.Build(() =>
        {
            var go = new GameObject(name);
            var m = go.AddComponent<T>();
            return (m, go.AddComponent<Sidekick>());
        });

    [Fact]
    public void A_second_scene_manager_removes_its_whole_object_and_the_first_stays()
    {
        using var w = new TestWorld();
        var (first, _) = Make<SceneBoss>(w, "first");
        var (second, side) = Make<SceneBoss>(w, "second");

        Assert.False(second.GameObject.IsAlive); // out of the game at once
        Assert.False(side.Woke);
        Assert.False(second.OwnSetUpRan);
        w.Step();

        Assert.Same(first, SceneBoss.Instance); // the duplicate's own destruction leaves the place alone
        Assert.True(SceneBoss.instanceExists);
        Assert.True(first.OwnSetUpRan);

        // Destroying the registered manager must empty the place, unlike the destruction of the
        // duplicate above.
        Objects.Destroy(first.GameObject);
        w.Step();
        Assert.Null(SceneBoss.Instance);
        Assert.False(SceneBoss.instanceExists);
    }

    [Fact]
    public void Destroying_a_scene_manager_that_is_not_the_registered_one_leaves_the_instance()
    {
        using var w = new TestWorld();
        var (old, _) = Make<SceneBoss>(w, "old");
        SceneBoss.Instance = null; // as when the place was handed over while the old one lingers
        var (current, _) = Make<SceneBoss>(w, "current");

        // The old manager is alive but no longer registered, so its teardown may clear Instance
        // only if Instance still points to itself.
        Objects.Destroy(old.GameObject);
        w.Step();

        Assert.Same(current, SceneBoss.Instance);
    }

    [Fact]
    public void Each_scene_gets_its_own_scene_manager()
    {
        using var w = new TestWorld();
        SceneBoss? inFirst = null, inSecond = null;
        w.LoadScene(_ => inFirst = new GameObject("a").AddComponent<SceneBoss>(), index: 0);
        w.Host.Scenes.Register(new SceneDefinition(1, "Next", _ => inSecond = new GameObject("b").AddComponent<SceneBoss>()));
        w.Host.Scenes.LoadScene(1);
        // The load gets one step to replace the first scene, after which the first manager must be
        // gone and the second registered.
        w.Step();

        Assert.False(inFirst!.Exists());
        Assert.Same(inSecond, SceneBoss.Instance);
        Assert.True(inSecond!.OwnSetUpRan);
    }

    [Fact]
    public void An_application_manager_survives_scene_loads_and_a_later_copy_removes_itself()
    {
        using var w = new TestWorld();
        AppBoss? first = null, copy = null;
        Sidekick? copySide = null;
        w.LoadScene(_ => first = new GameObject("app").AddComponent<AppBoss>(), index: 0);
        w.Host.Scenes.Register(new SceneDefinition(1, "Again", _ =>
        {
            var go = new GameObject("app again");
            copy = go.AddComponent<AppBoss>();
            copySide = go.AddComponent<Sidekick>();
        }));

        w.Host.Scenes.LoadScene(1);
        // Two steps pass before the asserts, by which time both the scene load and the copy's
        // removal of itself must be finished.
        w.Step();
        w.Step();

        Assert.True(first.Exists());
        // Living in the Persistent scene is what keeps the manager when the scene it was created
        // in is unloaded.
        Assert.Same(w.Host.Scenes.Persistent, first!.GameObject.Scene);
        Assert.Same(first, AppBoss.Instance);
        Assert.False(copy.Exists());
        // This also proves that the scene's factory ran, since a null copySide would throw here.
        Assert.False(copySide!.Woke);
    }

    [Fact]
    public void A_destroyed_application_manager_counts_as_absent_and_the_next_one_takes_the_place()
    {
        using var w = new TestWorld();
        var (first, _) = Make<AppBoss>(w, "first");
        Objects.Destroy(first.GameObject);
        w.Step();
        Assert.Null(AppBoss.Instance);

        var (next, _) = Make<AppBoss>(w, "next");
        Assert.Same(next, AppBoss.Instance);
        Assert.True(next.GameObject.IsAlive);
    }

    [Fact]
    public void Managers_left_by_an_earlier_host_do_not_block_the_next_host()
    {
        SceneBoss scenePrev;
        EnemyManager appPrev;
        // The inner block disposes the earlier world before the next one exists; the two variables
        // outside it keep the old managers for the NotSame checks.
        using (var earlier = new TestWorld())
        {
            scenePrev = Make<SceneBoss>(earlier, "scene").manager;
            appPrev = Make<EnemyManager>(earlier, "enemies").manager;
        }

        using var w = new TestWorld();
        // Nothing has been built in the new world yet, so a null here means that the leftovers
        // already count as absent.
        Assert.Null(EnemyManager.Instance);
        Assert.Null(SceneBoss.Instance);
        Assert.False(SceneBoss.instanceExists);

        var scene = Make<SceneBoss>(w, "scene").manager;
        var app = Make<EnemyManager>(w, "enemies").manager;
        Assert.Same(scene, SceneBoss.Instance);
        Assert.Same(app, EnemyManager.Instance);
        Assert.True(scene.GameObject.IsAlive && app.GameObject.IsAlive);
        Assert.NotSame(appPrev, app);
        Assert.NotSame(scenePrev, scene);
    }
}

public class RuntimeSetTests
{
    [Fact]
    public void Members_join_once_in_order_and_leave_only_if_present()
    {
        var set = new RuntimeSet<string>();
        set.Add("a");
        set.Add("b");
        // The repeated "a" is neither stored twice nor moved to the end, so the order stays a, b.
        set.Add("a");
        set.Remove("absent");
        Assert.Equal(new[] { "a", "b" }, set.Items);

        set.Remove("a");
        set.Remove("a");
        Assert.Equal(new[] { "b" }, set.Items);

        set.ClearAll();
        set.ClearAll();
        Assert.Empty(set.Items);
    }
}
