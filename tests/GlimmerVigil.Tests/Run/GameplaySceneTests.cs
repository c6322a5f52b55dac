/*
 * Plays the whole gameplay scene in a test world and checks what its parts do together: the crowd,
 * the camera, the clock, the draw order, the event listeners and the pause of the swarms in a boss
 * fight. Each test makes its own RunFixture, registers the scene, loads it and steps time, and
 * after that reads the singletons the loaded scene has filled. Static events and singletons
 * outlive a world, so the fixture's Dispose unloads the scene to let components unsubscribe. The
 * listener test does the same unload by hand and compares the counts before and after.
 */
using GlimmerVigil.Skills;
using System.Numerics;
using System.Reflection;
using GlimmerVigil.Authoring;
using GlimmerVigil.Core;
using GlimmerVigil.Enemies;
using GlimmerVigil.Host;
using GlimmerVigil.Spawning;
using GlimmerVigil.World;

namespace GlimmerVigil.Tests.Run;

public sealed class GameplaySceneTests
{
    /// <summary>
    /// With no instance the event is taken as static and looked up through StaticEvents; with one,
    /// the handlers are read by reflection from the private field behind the event.
    /// </summary>
    private static int Listeners(Type type, string eventName, object? instance = null)
    {
        if (instance is null) return StaticEvents.Find(type, eventName).Count;
        var flags = BindingFlags.NonPublic | BindingFlags.Instance;
        // The field bears either the event's own name or that name plus "Listeners". A missing
        // field throws, because a count of 0 would let the "nobody left" checks pass after a
        // rename.
        var field = type.GetField(eventName, flags) ?? type.GetField(eventName + "Listeners", flags)
            ?? throw new InvalidOperationException($"{type.Name}.{eventName} has no backing field");
        var value = field.GetValue(instance);
        if (value is ListenerList list) return list.Count;
        // An event nobody listens to holds a null delegate, which counts as 0.
        return (value as Delegate)?.GetInvocationList().Length ?? 0;
    }

    /// <summary>
    /// Counts the handlers bound to a TTarget object, so other subscribers of the same static event
    /// do not matter. Static handlers have a null Target and are left out.
    /// </summary>
    private static int ListenersOf<TTarget>(Type type, string eventName)
    {
        var d = StaticEvents.Find(type, eventName).Joined;
        return d?.GetInvocationList().Count(x => x.Target is TTarget) ?? 0;
    }

    [Fact]
    public void The_developer_crowd_keeps_its_creeps_on_the_field_round_a_character_that_stands_unhurt()
    {
        using var run = new RunFixture();
        // Registered ahead of the load, so the option is there when the scene's objects are built.
        run.W.Host.RegisterService(new BootOptions { Crowd = 600 });
        run.W.Host.Scenes.Register(GameplayScene.Definition);
        run.W.Host.Scenes.LoadSceneImmediate(GameplayScene.BuildIndex);
        run.W.Step();
        var enemies = EnemyManager.Instance!;
        var player = GameplayManager.playerCharacter!;
        var cam = Camera.main!;
        // Distance from the camera's centre to a corner of the view: half height h and half width
        // h * aspect give h * sqrt(1 + aspect²). For a size of 10 and an aspect of 0.5625 that is
        // about 11.47, and anything farther from the centre is out of the picture.
        float seen = MathF.Sqrt(cam.orthographicSize * cam.orthographicSize * (1 + cam.aspect * cam.aspect));
        // Brought in out of sight, a few hundred a frame.
        Assert.Equal(CrowdKeeper.PerFrame, enemies.LiveEnemyCount);
        Assert.All(enemies.enemies, e => Assert.True(Vector2.Distance(e.Transform.Position2, player.Transform.Position2) > seen));
        // Then pressing on the character, which is healed and casts nothing.
        run.W.StepSeconds(8f);
        // A lower bound and not an exact count: the crowd may stand above 600 but not below it.
        Assert.True(enemies.LiveEnemyCount >= 600, $"{enemies.LiveEnemyCount} creeps");
        Assert.Contains(enemies.enemies, e => Vector2.Distance(e.Transform.Position2, player.Transform.Position2) < 1.5f);
        Assert.False(player.IsDied);
        Assert.Equal((int)MathF.Ceiling(player.maxHp.Value), player.CurrentHp);
        Assert.Empty(run.W.Errors);
    }

    [Fact]
    public void A_run_starts_with_the_character_on_the_first_tile_under_the_camera_and_creeps_arrive()
    {
        using var run = new RunFixture();
        run.W.Host.Scenes.Register(GameplayScene.Definition);
        run.W.Host.Scenes.LoadSceneImmediate(GameplayScene.BuildIndex);
        run.W.StepSeconds(5f);

        var manager = GameplayManager.Instance!;
        var player = manager.Player!;
        Assert.Same(player, GameplayManager.playerCharacter);
        Assert.Equal(1200f, manager.winTime);
        Assert.NotNull(player.healthBar);
        var cam = Camera.main!;
        // The first creeps may already be shoving the character about inside the camera's dead zone.
        Assert.InRange(cam.Transform.Position2.X - player.Transform.Position2.X, -0.5f, 0.5f);
        Assert.Equal(10f, cam.orthographicSize, 3); // 540 x 960 is the reference shape
        // FindTileName gives an empty string when no active tile lies under the character, and
        // this check then fails.
        Assert.Contains("Tile", FindTileName());
        Assert.True(EnemyManager.Instance!.LiveEnemyCount > 0);
        Assert.Empty(run.W.Errors);
    }

    [Fact]
    public void The_result_screen_shows_the_time_the_HUD_showed_last()
    {
        using var run = new RunFixture();
        run.W.Host.Scenes.Register(GameplayScene.Definition);
        run.W.Host.Scenes.LoadSceneImmediate(GameplayScene.BuildIndex);
        run.W.StepSeconds(12.5f);
        var ui = GlimmerVigil.UI.GameplayUI.Instance!;
        string shown = ui.m_Txt_Time!.text;
        // The clock reads as two digits of minutes, one separator and the seconds: "00:12" gives 0
        // * 60 + 12 = 12.
        int seconds = int.Parse(shown[..2]) * 60 + int.Parse(shown[3..]);
        // A clock stuck at zero could make the comparisons below agree without proving anything.
        Assert.True(seconds >= 3, shown);

        // Turning the revive down ends the run and leads to the result screen; the two steps after
        // it leave no room for the clock to run on unnoticed.
        GameplayManager.Instance!.OnPlayerCancelRevive();
        run.W.Step(2);
        Assert.Equal(shown, ui.m_UI_Win_Lose!.m_Txt_Time_Play!.text);
        // Best time and total play time both equal this one run because the fixture starts with
        // empty memory saves.
        Assert.Equal(seconds, GlimmerVigil.Persistence.DataSaved.Get_Highest_Time_Score());
        Assert.Equal(seconds, GlimmerVigil.Persistence.DataSaved.Get_Play_Game_Time());
    }

    [Fact]
    public void The_character_is_drawn_over_its_own_spells_and_effects_and_over_the_crowd()
    {
        using var run = new RunFixture();
        run.W.Host.Scenes.Register(GameplayScene.Definition);
        run.W.Host.Scenes.LoadSceneImmediate(GameplayScene.BuildIndex);
        run.W.StepSeconds(2f);
        var player = GameplayManager.Instance!.Player!;
        // Fire balls, orbs, the boomerang and the aura: everything that circles or bursts on the character.
        foreach (var id in new[] { "SA006", "SA004", "SA005", "SA007" }) SkillSystem.Instance!.AddSkill(id, player);
        run.W.StepSeconds(6f);

        var render = run.W.Host.Render;
        // Fills render.Items in drawing order, so a higher index is painted later and lies on top.
        render.BuildQueue(Camera.main, 540, 960);
        var items = render.Items.ToArray();
        var hero = player.skeletonVisual!.spriteRenderer!.sprite!;
        // The character is recognised by its sprite's atlas page and source rectangle; the first
        // item with both counts as the character.
        int heroAt = Array.FindIndex(items, it => it.Page == hero.Page && it.Source == hero.Source);
        Assert.True(heroAt >= 0, "the character was not drawn");
        string[] under = { "Enemies", "Player", "Projectiles", "Effects" };
        // The topmost item of these four layers is enough to compare: if it comes before the
        // character, all the others do too.
        int lastUnder = Array.FindLastIndex(items, it => under.Contains(SortingLayers.NameOf(it.Layer)));
        Assert.True(lastUnder < heroAt, $"a {SortingLayers.NameOf(items[lastUnder].Layer)} sprite is drawn over the character");
        // Without a spell or effect in the queue the order check above would say nothing about
        // them.
        Assert.Contains(items, it => SortingLayers.NameOf(it.Layer) is "Projectiles" or "Effects");
    }

    /// <summary>
    /// Looks through the root objects of the active scene for a switched-on tile whose collider
    /// covers the character, and gives the first one's name or an empty string.
    /// </summary>
    private static string FindTileName()
    {
        var roots = new List<GameObject>();
        GameHost.Current.Scenes.ActiveScene.GetRootObjects(roots);
        foreach (var r in roots)
        {
            var tile = r.GetComponent<MapController2>();
            if (tile is not null && r.ActiveSelf && tile.mapCollider!.OverlapPoint(GameplayManager.playerCharacter!.Transform.Position2)) return r.Name;
        }
        return "";
    }

    [Fact]
    public void Two_runs_in_a_row_leave_no_listener_of_the_first_behind()
    {
        using var run = new RunFixture();
        run.W.Host.Scenes.Register(GameplayScene.Definition);
        // Loading this scene with nothing in it unloads the run, which is when its components must
        // unsubscribe.
        run.W.Host.Scenes.Register(new SceneDefinition(9, "Empty", _ => { }));
        // The joystick belongs to the host and outlives the scenes, so handlers left on it would
        // pile up from run to run. It is new with this fixture, hence exact counts of 1 and 0
        // below instead of a difference.
        var joystick = run.W.Host.Joystick;
        // Counted against what is there before, so a listener another test forgot cannot confuse this one.
        int clock = ListenersOf<GameplayManager>(typeof(DigitalClock), nameof(DigitalClock.OnTimeChangeBySecond));
        int zoom = ListenersOf<CameraAutoScale>(typeof(SpawnByScenario), nameof(SpawnByScenario.OnChangeCameraSize));
        int tiles = Listeners(typeof(MapController2), nameof(MapController2.OnPlayerEnterMap));
        (Type type, string name)[] bossEvents =
        {
            (typeof(BossBase), nameof(BossBase.OnBossSpawn)), (typeof(BossBase), nameof(BossBase.OnBossDie)),
            (typeof(BossBase), nameof(BossBase.OnBossHpChange)), (typeof(BossBarrier), nameof(BossBarrier.OnEndFightWithBoss)),
            (typeof(SpawnBossByScenario), nameof(SpawnBossByScenario.OnPrepareSpawnBoss)), (typeof(SpawnBossByScenario), nameof(SpawnBossByScenario.OnWarningBoss)),
        };
        // Same order as bossEvents, which the indexes below rely on: 0 is OnBossSpawn and 4 is
        // OnPrepareSpawnBoss.
        var bossBefore = bossEvents.Select(e => Listeners(e.type, e.name)).ToArray();

        // The second round shows that a run can subscribe afresh after an unload and that the
        // counts do not creep up.
        for (int round = 0; round < 2; round++)
        {
            run.W.Host.Scenes.LoadSceneImmediate(GameplayScene.BuildIndex);
            run.W.StepSeconds(3f);
            Assert.Equal(clock + 1, ListenersOf<GameplayManager>(typeof(DigitalClock), nameof(DigitalClock.OnTimeChangeBySecond)));
            Assert.Equal(zoom + 1, ListenersOf<CameraAutoScale>(typeof(SpawnByScenario), nameof(SpawnByScenario.OnChangeCameraSize)));
            Assert.Equal(1, Listeners(typeof(JoystickSource), nameof(JoystickSource.OnMove), joystick));
            // The clock, the HUD, the run controller and the pickups hear the bosses; creeps hear the fights coming.
            Assert.True(Listeners(typeof(BossBase), nameof(BossBase.OnBossSpawn)) >= bossBefore[0] + 3);
            Assert.True(Listeners(typeof(SpawnBossByScenario), nameof(SpawnBossByScenario.OnPrepareSpawnBoss)) > bossBefore[4] + 2);
            Assert.True(Listeners(typeof(MapController2), nameof(MapController2.OnPlayerEnterMap)) >= tiles + 9);

            run.W.Host.Scenes.LoadSceneImmediate(9);
            run.W.Step();
            Assert.Equal(clock, ListenersOf<GameplayManager>(typeof(DigitalClock), nameof(DigitalClock.OnTimeChangeBySecond)));
            Assert.Equal(zoom, ListenersOf<CameraAutoScale>(typeof(SpawnByScenario), nameof(SpawnByScenario.OnChangeCameraSize)));
            Assert.Equal(0, Listeners(typeof(JoystickSource), nameof(JoystickSource.OnStart), joystick));
            Assert.Equal(0, Listeners(typeof(JoystickSource), nameof(JoystickSource.OnMove), joystick));
            Assert.Equal(0, Listeners(typeof(JoystickSource), nameof(JoystickSource.OnEnd), joystick));
            Assert.Equal(tiles, Listeners(typeof(MapController2), nameof(MapController2.OnPlayerEnterMap)));
            // Compared element by element: each boss event must be back at exactly its own count,
            // not merely at the same total.
            Assert.Equal(bossBefore, bossEvents.Select(e => Listeners(e.type, e.name)).ToArray());
            // Checked here because the fixture's Dispose sets this static to null itself and would
            // hide a run that did not.
            Assert.Null(GameplayManager.playerCharacter);
        }
        Assert.Empty(run.W.Errors);
    }

    [Fact]
    public void A_boss_fight_holds_the_swarms_of_the_run()
    {
        using var run = new RunFixture();
        run.W.Host.Scenes.Register(GameplayScene.Definition);
        run.W.Host.Scenes.Register(new SceneDefinition(9, "Empty", _ => { }));
        run.W.Host.Scenes.LoadSceneImmediate(GameplayScene.BuildIndex);
        run.W.StepSeconds(2f);
        var roots = new List<GameObject>();
        GameHost.Current.Scenes.ActiveScene.GetRootObjects(roots);
        // GetComponent gives null for roots without the component, so those are passed over; First
        // throws if the scene has no such root at all.
        var swarms = roots.Select(r => r.GetComponent<SpawnSwarmCreep>()).First(c => c is not null)!;
        var bosses = roots.Select(r => r.GetComponent<SpawnBossByScenario>()).First(c => c is not null)!;
        Assert.False(swarms.isPauseSpawn);
        bosses.SummonNextFight();
        // No frame is stepped in between: the pause has to take hold within the SummonNextFight
        // call.
        Assert.True(swarms.isPauseSpawn);
        // Leaves the run while the fight is still on; the unload and the frame after it must get
        // through without throwing.
        run.W.Host.Scenes.LoadSceneImmediate(9);
        run.W.Step();
    }
}
