/*
 * Exercises how a run is steered and ended: winning by the clock, dying with and without revives,
 * boss rewards, the screen-wide bomb and joystick movement. Each test builds a run through
 * RunFixture, then drives the manager by calling its methods, damaging the player or moving the
 * stick, and steps the test world where effects are delayed. Fake screens and ads record the calls
 * they receive; they are registered before BuildRun, and one test relies on their absence to check
 * the fallback.
 */
using System.Numerics;
using GlimmerVigil.Core;
using GlimmerVigil.Enemies;
using GlimmerVigil.Host;
using GlimmerVigil.Persistence;
using GlimmerVigil.World;

namespace GlimmerVigil.Tests.Run;

public sealed class GameplayManagerTests
{
    /// <summary>
    /// OnWinGame is static and outlives a run, so the test zeroes this counter, subscribes, and
    /// unsubscribes in its finally block.
    /// </summary>
    private static int WinRaised;
    private static void CountWin() => WinRaised++;

    [Fact]
    public void The_end_of_a_won_run_follows_the_clock()
    {
        using var run = new RunFixture();
        var screens = new FakeScreens();
        run.W.Host.RegisterService<IRunScreens>(screens);
        run.BuildRun(RunFixture.OneMap(winTime: 1200f));
        var m = run.Manager;
        var bombs = run.Spawner.bombItemPool!;
        // A queued enemy gives the later QueuedCount of 0 a meaning: the queue was emptied, not
        // just unused.
        run.Spawner.AddEnemyToQueue(EnemyType.SCR001, 0f, 0f);
        WinRaised = 0;
        GameplayManager.OnWinGame += CountWin;
        try
        {
            m.OnTimeChangeBySecondHandle(1197);
            Assert.False(run.Spawner.isPauseSpawn);

            // Two seconds before the win time spawning stops and the queue is cleared; the bomb
            // does not appear until the win time itself.
            m.OnTimeChangeBySecondHandle(1198);
            Assert.True(run.Spawner.isPauseSpawn);
            Assert.Equal(0, run.Spawner.QueuedCount);
            Assert.Equal(0, bombs.GetAllCount());

            m.OnTimeChangeBySecondHandle(1200);
            Assert.True(m.isGameOver);
            Assert.Equal(1, bombs.GetActiveCount());
            Assert.Equal(run.Player.Transform.Position, ActiveTokens(run, "bombItemPool").Single().Transform.Position);

            // The win follows about 3 s after the bomb: nothing at 2.9 s, everything by 3.1 s. The
            // tick at 1201 during the wait must not start a second ending, yet it is the time that
            // gets saved.
            run.W.StepSeconds(2.9f);
            m.OnTimeChangeBySecondHandle(1201);
            Assert.Equal(0, WinRaised);
            Assert.Empty(screens.Calls);

            run.W.StepSeconds(0.2f);
            Assert.Equal(1, WinRaised);
            Assert.Equal(["result Win"], screens.Calls);
            Assert.Equal(1201, DataSaved.Get_Play_Game_Time());

            m.OnTimeChangeBySecondHandle(1202);
            run.W.StepSeconds(4f);
            Assert.Equal(1, WinRaised);
            Assert.Equal(1, bombs.GetAllCount());
        }
        finally { GameplayManager.OnWinGame -= CountWin; }
    }

    [Fact]
    public void A_fractional_win_time_never_stops_the_creeps_early()
    {
        using var run = new RunFixture();
        run.BuildRun(RunFixture.OneMap(winTime: 600.5f));
        // Two seconds before 600.5 is 598.5, which no whole-second tick hits, and spawning is
        // expected to go on at 599 too. The win is checked at 601, past the fractional time.
        run.Manager.OnTimeChangeBySecondHandle(598);
        run.Manager.OnTimeChangeBySecondHandle(599);
        Assert.False(run.Spawner.isPauseSpawn);
        Assert.False(run.Manager.isGameOver);
        run.Manager.OnTimeChangeBySecondHandle(601);
        Assert.True(run.Manager.isGameOver);
    }

    [Fact]
    public void A_map_index_outside_the_table_gives_a_win_time_of_zero_and_a_win_at_the_first_second()
    {
        using var run = new RunFixture();
        // Index 5 has no entry in the table; it is stored before BuildRun because the win time is
        // already set when that returns.
        DataSaved.Set_Loading_Map_Index(5);
        run.BuildRun(RunFixture.OneMap());
        Assert.Equal(0f, run.Manager.winTime);
        run.Manager.OnTimeChangeBySecondHandle(0);
        Assert.True(run.Manager.isGameOver);
    }

    [Fact]
    public void The_first_map_plays_the_short_test_length_when_the_remote_switch_says_so()
    {
        using var run = new RunFixture();
        // The switch is read from the ads service; with it at 1, the first map takes its length
        // from winGameTimeTest.
        run.W.Host.RegisterService<IRunAds>(new FakeAds { SpawnDataMap1_10min = 1 });
        var table = RunFixture.OneMap();
        table.winGameTimeTest = 600;
        run.BuildRun(table);
        Assert.Equal(600f, run.Manager.winTime);
    }

    /// <summary>
    /// Rows give the kills before this one, then the reward: the first boss leaves 5 bags, the
    /// second 10, the third a revive coin, the fourth nothing.
    /// </summary>
    [Theory]
    [InlineData(0, 5, 0)]
    [InlineData(1, 10, 0)]
    [InlineData(2, 0, 1)]
    [InlineData(3, 0, 0)]
    public void Boss_kills_pay_by_their_order(int earlierKills, int bags, int reviveCoins)
    {
        using var run = new RunFixture();
        run.BuildRun();
        // Far enough from the origin that a bag dropped at (0, 0) would fail the range checks: x
        // must lie in 5.75 to 8.75 and y in -5 to -2.
        var at = new Vector3(7.25f, -3.5f, 0f);
        run.Manager.bossDieTime = earlierKills;
        var positions = new List<Vector3>();
        run.Manager.OnBossDieHandle(at);

        Assert.Equal(earlierKills + 1, run.Manager.bossDieTime);
        Assert.Equal(bags, run.Spawner.goldenBagItemPool!.GetActiveCount());
        Assert.Equal(reviveCoins, run.Spawner.reviveCoinItemPool!.GetActiveCount());
        foreach (var token in ActiveTokens(run, "goldenBagItemPool"))
        {
            var p = token.Transform.Position;
            Assert.InRange(p.X, at.X - 1.5f, at.X + 1.5f);
            Assert.InRange(p.Y, at.Y - 1.5f, at.Y + 1.5f);
            Assert.Equal(0f, p.Z);
            positions.Add(p);
        }
        Assert.Equal(bags, positions.Distinct().Count());
        foreach (var token in ActiveTokens(run, "reviveCoinItemPool")) Assert.Equal(at, token.Transform.Position);
    }

    /// <summary>
    /// Looks at root objects of the active scene, so a token under a parent would be missed.
    /// Inactive tokens are skipped, and the name to pass matches that of the spawner's pool field.
    /// </summary>
    private static List<Token> ActiveTokens(RunFixture run, string name)
    {
        var found = new List<Token>();
        var roots = new List<GameObject>();
        run.W.Host.Scenes.ActiveScene.GetRootObjects(roots);
        foreach (var r in roots)
        {
            var t = r.GetComponent<Token>();
            if (t is not null && r.ActiveSelf && r.Name == name) found.Add(t);
        }
        return found;
    }

    [Fact]
    public void Each_death_offers_one_revive_fewer_until_the_lose_screen()
    {
        using var run = new RunFixture();
        var screens = new FakeScreens();
        var ads = new FakeAds();
        run.W.Host.RegisterService<IRunScreens>(screens);
        run.W.Host.RegisterService<IRunAds>(ads);
        run.BuildRun();
        int revived = 0;
        void Count() => revived++;
        GameplayManager.OnPlayerRevive += Count;
        try
        {
            for (int death = 0; death < 4; death++)
            {
                run.Player.DealDamage(10_000);
                Assert.True(run.Player.IsDied);
                run.W.StepSeconds(1.9f);
                // Each finished cycle logged a revive screen and a flash, so death * 2 calls means
                // nothing new has opened 1.9 s after this death; the screen is due by 2.1 s.
                Assert.Equal(death * 2, screens.Calls.Count(c => c.StartsWith("revive") || c == "flash"));
                run.W.StepSeconds(0.2f);
                // The fourth death finds no revives left and goes to the lose screen. An
                // interstitial is shown for each of the four deaths, the last included.
                if (death < 3)
                {
                    Assert.Equal($"revive {3 - death}", screens.Calls[^1]);
                    run.Manager.RevivePlayer();
                    Assert.False(run.Player.IsDied);
                    Assert.Equal(100, run.Player.CurrentHp);
                    Assert.Equal("flash", screens.Calls[^1]);
                }
            }
            Assert.Equal(["revive 3", "flash", "revive 2", "flash", "revive 1", "flash", "result Lose"], screens.Calls);
            Assert.Equal(3, revived);
            Assert.Equal(0, run.Manager.playerReviveTimeLeft);
            Assert.Equal(4, ads.Shown.Count(s => s == "interstitial win=False"));
        }
        finally { GameplayManager.OnPlayerRevive -= Count; }
    }

    [Fact]
    public void Declining_the_revive_loses_the_run()
    {
        using var run = new RunFixture();
        var screens = new FakeScreens();
        run.W.Host.RegisterService<IRunScreens>(screens);
        run.BuildRun();
        // This is the time the lost run saves; declining also gives up the remaining revives at
        // once, with no delay to step through.
        run.Manager.currentGameTime = 95;
        run.Manager.OnPlayerCancelRevive();
        Assert.Equal(0, run.Manager.playerReviveTimeLeft);
        Assert.Equal(["result Lose"], screens.Calls);
        Assert.Equal(95, DataSaved.Get_Play_Game_Time());
    }

    [Fact]
    public void A_death_in_the_tutorial_zooms_in_and_hands_over_to_the_revenge_screen()
    {
        using var run = new RunFixture(tutorialDone: false);
        var screens = new FakeScreens();
        var ads = new FakeAds();
        run.W.Host.RegisterService<IRunScreens>(screens);
        run.W.Host.RegisterService<IRunAds>(ads);
        run.BuildRun();
        // A known starting size makes the zoom measurable: still near 10 just after the 2 s death
        // delay, between 5 and 7 at 2.8 s, and 2 at the end, when the revenge screen is open.
        run.Follow.orthographicSize = 10f;

        run.Player.DealDamage(10_000);
        run.W.StepSeconds(2.05f);
        Assert.InRange(run.Follow.orthographicSize, 9f, 10f);
        run.W.StepSeconds(0.75f);
        Assert.InRange(run.Follow.orthographicSize, 5f, 7f);
        Assert.Empty(screens.Calls);
        run.W.StepSeconds(1f);

        Assert.Equal(2f, run.Follow.orthographicSize, 3);
        Assert.Equal(2f, run.Camera.orthographicSize, 3);
        Assert.Equal(["revenge"], screens.Calls);
        Assert.Empty(ads.Shown);
        Assert.Equal(3, run.Manager.playerReviveTimeLeft);
    }

    [Fact]
    public void Without_result_screens_a_death_ends_the_run_paused_and_says_so()
    {
        using var run = new RunFixture();
        run.BuildRun();
        // With no screens service registered, the lost run freezes time and leaves its outcome in
        // LastRunEnding, without logging an error.
        run.Player.DealDamage(10_000);
        run.W.StepSeconds(2.1f);

        Assert.Equal(0f, Time.timeScale);
        Assert.True(GameplayTime.isPausing);
        Assert.Equal("lost", GameplayManager.LastRunEnding);
        Assert.Empty(run.W.Errors);
    }

    [Fact]
    public void The_bomb_hits_every_damageable_thing_on_screen_once_and_nothing_beyond()
    {
        using var run = new RunFixture();
        run.BuildRun();
        // A 540 x 960 window at size 10 shows x within ±5.625 and y within ±10.
        var inside = Target(run, new Vector2(5f, 9f), LayerSetup.Enemy, colliders: 2);
        var edge = Target(run, new Vector2(-5.4f, -9.8f), LayerSetup.Enemy);
        var crate = Target(run, new Vector2(1f, 1f), LayerSetup.WoodChest);
        var outside = Target(run, new Vector2(7f, 0f), LayerSetup.Enemy);
        var dying = Target(run, new Vector2(0f, 2f), LayerSetup.EnemyDie);
        run.W.Step();

        run.Manager.BombEnemy();

        // The first target has two colliders but takes 1500 once. The one at x = 7 lies beyond
        // 5.625 even with its radius of 0.3, and the one on the EnemyDie layer is on screen yet
        // ignored.
        Assert.Equal([1500], inside.Hits);
        Assert.Equal([1500], edge.Hits);
        Assert.Equal([1500], crate.Hits);
        Assert.Empty(outside.Hits);
        Assert.Empty(dying.Hits);
    }

    private sealed class Dummy : Component, IDamageable
    {
        public readonly List<int> Hits = new();
        public void DealDamage(int damageNumber) => Hits.Add(damageNumber);
        public void KnockBack(float strength, float time) { }
    }

    private static Dummy Target(RunFixture run, Vector2 at, int layer, int colliders = 1) => run.W.Build(() =>
    {
        var go = new GameObject("target") { Layer = layer };
        go.Transform.Position = new Vector3(at, 0f);
        // Concentric circles of radius 0.3, 0.4 and so on share one object, so an overlap query
        // could report the same target repeatedly.
        for (int i = 0; i < colliders; i++) go.AddComponent<CircleCollider2D>().radius = 0.3f + i * 0.1f;
        return go.AddComponent<Dummy>();
    });

    [Fact]
    public void The_joystick_steers_the_character_through_the_run_controller()
    {
        using var run = new RunFixture();
        run.BuildRun();
        var joystick = run.W.Host.Joystick;
        joystick.Override = new Vector2(1f, 0f);
        run.W.Step(10);
        Assert.True(run.Player.skeletonAnimator!.GetBool("isMoving"));
        Assert.True(run.Player.Transform.Position.X > 0.2f);

        // Releasing the stick stops the animation and the velocity, but MoveDirection keeps the
        // last direction, (1, 0).
        joystick.Override = null;
        run.W.Step(2);
        Assert.False(run.Player.skeletonAnimator.GetBool("isMoving"));
        Assert.Equal(Vector2.Zero, run.Player._rigidbody2D!.velocity);
        Assert.Equal(new Vector2(1f, 0f), run.Player.MoveDirection);
    }
}
