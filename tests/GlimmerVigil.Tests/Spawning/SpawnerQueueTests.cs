/*
 * Checks the spawner's creep queue, its pools and its warm-up. Creeps are queued by kind with
 * their bonuses, then leave one at a time as the world steps and appear in the manager's list of
 * enemies. The tests compare that list with the per-kind counters and the total queue length, also
 * while the game is paused or spawning is held. The rest confirms that pools exist, are looked up
 * correctly and are ready when the warm-up event is raised.
 */
using GlimmerVigil.Core;
using GlimmerVigil.Enemies;
using GlimmerVigil.Host;
using GlimmerVigil.Spawning;
using GlimmerVigil.Tests.Enemies;

namespace GlimmerVigil.Tests.Spawning;

public class SpawnerQueueTests
{
    /// <summary>
    /// Counts creeps that have entered the field; those still waiting in the queue are not
    /// included.
    /// </summary>
    private static int Live(CreepWorld cw) => cw.Manager.enemies.Count;

    [Fact]
    public void Thirty_queued_creeps_enter_one_every_second_frame()
    {
        using var cw = new CreepWorld();
        // The interval is counted in frames, not seconds.
        cw.Spawner.spawnInterval = 2;
        for (int k = 0; k < 30; k++) cw.Spawner.AddEnemyToQueue(EnemyType.SCR001, 0f, 0f);
        Assert.Equal(30, cw.Spawner.GetEnemyCountInStack(EnemyType.SCR001));

        var entered = new List<int>();
        // Thirty creeps at two frames each need about 60 frames. The limit of 90 ends the loop if
        // the queue stalls, and the count below then fails.
        for (int frame = 0; frame < 90 && entered.Count < 30; frame++)
        {
            int before = Live(cw);
            cw.World.Step(1);   // 60 frames a second
            int now = Live(cw);
            Assert.InRange(now - before, 0, 1);
            if (now > before) entered.Add(frame);
        }
        Assert.Equal(30, entered.Count);
        for (int k = 1; k < entered.Count; k++) Assert.Equal(2, entered[k] - entered[k - 1]);
        // Thirty entries have 29 gaps of 2 frames, so the span is 58 frames, or about 0.97 s.
        Assert.InRange(entered[^1] - entered[0], 55, 62);   // about one second
        Assert.Equal(0, cw.Spawner.GetEnemyCountInStack(EnemyType.SCR001));
        Assert.Equal(0, cw.Spawner.QueuedCount);
    }

    [Fact]
    public void Queued_creeps_get_their_bonuses_as_they_enter()
    {
        using var cw = new CreepWorld();
        // The first number is the health bonus and the second the speed bonus, both fractions: 0.5
        // gives 1.5 times the base health and 0.25 gives 1.25 times the base speed.
        cw.Spawner.AddEnemyToQueue(EnemyType.SCR007, 0.5f, 0.25f);
        cw.World.Step(6);
        var e = Assert.Single(cw.Manager.enemies);
        Assert.IsType<SCR007Enemy>(e);
        Assert.Equal(e.maxHp.BaseValue * 1.5f, e.currentHp.Value, 3);
        Assert.Equal(e.speed.BaseValue * 1.25f, e.speed.Value, 3);
    }

    [Fact]
    public void Nothing_leaves_the_queue_while_the_run_is_paused_and_it_carries_on_afterwards()
    {
        using var cw = new CreepWorld();
        for (int k = 0; k < 10; k++) cw.Spawner.AddEnemyToQueue(EnemyType.SCR002, 0f, 0f);
        cw.World.Step(4);
        int before = Live(cw);
        // At least one creep must be in and several must still wait, or the pause below would
        // prove nothing.
        Assert.InRange(before, 1, 3);
        cw.World.Host.Time.timeScale = 0f;
        // Frames still run at time scale 0, so this shows that the queue heeds the pause and does
        // not merely count frames.
        cw.World.Step(120);
        Assert.Equal(before, Live(cw));
        // Creeps on the field and creeps waiting must still add up to the ten queued.
        Assert.Equal(10 - before, cw.Spawner.GetEnemyCountInStack(EnemyType.SCR002));
        cw.World.Host.Time.timeScale = 1f;
        cw.World.Step(30);
        Assert.Equal(10, Live(cw));
    }

    [Fact]
    public void After_StopSpawnCreep_the_queue_is_empty_and_holds_new_entries_until_released()
    {
        using var cw = new CreepWorld();
        for (int k = 0; k < 5; k++) cw.Spawner.AddEnemyToQueue(EnemyType.SCR001, 0f, 0f);
        cw.Spawner.AddEnemyToQueue(EnemyType.RCR02, 0f, 0f);
        // Does two things: it discards what is waiting and holds the queue. Entries added later
        // are accepted and counted but stay until the hold is lifted.
        cw.Spawner.StopSpawnCreep();
        Assert.Equal(0, cw.Spawner.QueuedCount);
        // Goes through each enum value, so kinds that have no counter must answer 0 as well.
        foreach (EnemyType t in Enum.GetValues<EnemyType>()) Assert.Equal(0, cw.Spawner.GetEnemyCountInStack(t));

        for (int k = 0; k < 4; k++) cw.Spawner.AddEnemyToQueue(EnemyType.SCR003, 0f, 0f);
        cw.World.Step(60);
        Assert.Equal(0, Live(cw));
        Assert.Equal(4, cw.Spawner.GetEnemyCountInStack(EnemyType.SCR003));

        // The argument says whether spawning is held, so false releases the queue.
        cw.Spawner.ChangeSpawnState(false);
        cw.World.Step(20);
        Assert.Equal(4, Live(cw));
    }

    [Fact]
    public void Kinds_without_a_pool_or_a_counter_answer_none_and_zero()
    {
        using var cw = new CreepWorld();
        Assert.Null(cw.Spawner.GetEnemyPool(EnemyType.SCR009));
        Assert.Null(cw.Spawner.GetEnemyPool(EnemyType.SCR010));
        Assert.NotNull(cw.Spawner.GetEnemyPool(EnemyType.SCR011));
        // The cast makes a value that has no pool. The answer must be null, not an exception.
        Assert.Null(cw.Spawner.GetMiniBossPool((MiniBossType)10));
        Assert.NotNull(cw.Spawner.GetMiniBossPool(MiniBossType.MBS010));

        // Holding the queue keeps the next entry in place long enough to be counted.
        cw.Spawner.ChangeSpawnState(true);
        cw.Spawner.AddEnemyToQueue(EnemyType.SCR011, 0f, 0f);
        // This kind has a pool but no counter of its own, so its entry shows up in the total
        // alone.
        Assert.Equal(0, cw.Spawner.GetEnemyCountInStack(EnemyType.SCR011));
        Assert.Equal(1, cw.Spawner.QueuedCount);

        // A queued kind with no pool is dropped and the loop keeps going.
        cw.Spawner.ClearSpawnQueue();
        cw.Spawner.ChangeSpawnState(false);
        // The kind without a pool goes in first, so the creep behind it can enter only if the loop
        // gets past the bad entry.
        cw.Spawner.AddEnemyToQueue(EnemyType.SCR010, 0f, 0f);
        cw.Spawner.AddEnemyToQueue(EnemyType.SCR001, 0f, 0f);
        cw.World.Step(10);
        Assert.Single(cw.Manager.enemies);
        Assert.Equal(0, cw.Spawner.GetEnemyCountInStack(EnemyType.SCR010));
    }

    [Fact]
    public void Every_pool_exists_and_can_be_drawn_from()
    {
        using var cw = new CreepWorld();
        var s = cw.Spawner;
        Pool?[] all =
        {
            s.enemySCR001Pool, s.enemySCR009Pool, s.enemySCR011Pool, s.enemyRCR04Pool, s.enemyMBS001Pool,
            s.enemyMBS010WoodLogPool, s.GBS001_Skill1_FireBall_Pool, s.GBS001_Skill2_Fire_Pool, s.gb006_Skill3_Effect_Pool,
            s.dangerArea3, s.bossSpawnDanger, s.hitBloodEffect, s.damagePopupPool, s.fireBallPool, s.fireBallExplosionFXPool,
            s.deadStarBoomerangPool, s.butterFlyBullet, s.itemVioletExpPool, s.reviveCoinItemPool, s.bombItemPool,
        };
        foreach (var pool in all)
        {
            Assert.NotNull(pool);
            // Drawing an object also runs the pool's template, which catches one that exists but
            // cannot build its content.
            Assert.NotNull(pool!.Get());
        }
        Assert.IsType<ExpPool>(s.itemGreenExpSPool);
        // Reading the pool twice must give the same one, not build another.
        Assert.Same(s.fireBallPool, s.fireBallPool);
        Assert.Empty(cw.World.Errors);
    }

    [Fact]
    public void The_first_tile_pool_with_a_matching_identifier_wins()
    {
        using var w = new TestWorld();
        var tile = new Template("tile", () => new GameObject("tile"));
        var spawner = w.Build(() =>
            GlimmerVigil.Authoring.SpawnerTemplates.Create(new[] { (tile, "grass"), (tile, "sand"), (tile, "sand") })
                .Instantiate().GetComponent<Spawner>()!);
        // Indexes follow the order given: grass is 0 and the two sands are 1 and 2, so "sand" must
        // find index 1. Matching is case-sensitive, so "Sand" finds nothing.
        Assert.Same(spawner.mapPools[1], spawner.GetMapPoolByGUID("sand"));
        Assert.Same(spawner.mapPools[0], spawner.GetMapPoolByGUID("grass"));
        Assert.Null(spawner.GetMapPoolByGUID("Sand"));
    }

    [Fact]
    public void The_warm_up_announces_itself_once_the_pools_are_ready()
    {
        using var w = new TestWorld();
        w.Host.Render.Atlas = GlimmerVigil.Authoring.GameBoot.LoadAtlas();
        var spawner = w.Build(() => GlimmerVigil.Authoring.SpawnerTemplates.Create().Instantiate().GetComponent<Spawner>()!);
        int raised = 0;
        // Subscribed before the first step, since the event is raised once and a later listener
        // would miss it.
        spawner.OnLoadDataComplete += () => raised++;
        w.Step(3);
        Assert.Equal(1, raised);
        // The warm-up leaves one popup made and none in use, so whatever it took out has gone
        // back.
        Assert.Equal(1, spawner.damagePopupPool!.GetAllCount());
        Assert.Equal(0, spawner.damagePopupPool.GetActiveCount());
    }
}
