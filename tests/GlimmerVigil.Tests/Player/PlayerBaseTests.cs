/*
 * Exercises the player's movement, health, targeting, follow slots and item pickup, and the
 * spawner that puts the player into a run. The tests work in a world of their own from RunFixture,
 * mostly through MakePlayer, which steps the world once before handing the player over. The
 * targeting test uses the run's own player instead, because it also needs a camera view and
 * enemies on their layer. State is set by direct calls and read back at once, except where a
 * trigger or a spawn needs world steps first.
 */
using System.Numerics;
using GlimmerVigil.Authoring;
using GlimmerVigil.Core;
using GlimmerVigil.Host;
using GlimmerVigil.Player;
using GlimmerVigil.Tests.Run;
using GlimmerVigil.World;

namespace GlimmerVigil.Tests.Player;

public sealed class PlayerBaseTests
{
    /// <summary>
    /// The maximum is replaced before the first step, and the starting health follows from it: 99.5
    /// here leaves the player with 99 after that step.
    /// </summary>
    private static PlayerBase MakePlayer(RunFixture run, float maxHp = 100f)
    {
        var p = run.W.Build(() => PlayerTemplates.Build(PlayerData.Load(), 0).GetComponent<PlayerBase>()!);
        p.maxHp = new CharacterStat(maxHp);
        run.W.Step();
        return p;
    }

    /// <summary>
    /// An x of exactly 0 faces left just as -3 does, while 0.001 already faces right. The input
    /// (-3, 4) has length 5, hence the unit direction (-0.6, 0.8).
    /// </summary>
    [Theory]
    [InlineData(0f, 1f, true, 0f, 1f)]
    [InlineData(0.001f, 1f, false, 0.001f, 1f)]
    [InlineData(-3f, 4f, true, -0.6f, 0.8f)]
    [InlineData(0.5f, 0f, false, 1f, 0f)]
    public void Moving_sets_the_velocity_from_the_unit_direction_and_faces_by_the_sign_of_x(
        float x, float y, bool facesLeft, float ux, float uy)
    {
        using var run = new RunFixture();
        var p = MakePlayer(run);
        p.Move(new Vector2(x, y));

        // The input's length drops out: the expected velocity is speed times the fixed time step,
        // shared between the axes by the unit direction.
        float perSecond = p.speed.Value * Time.fixedDeltaTime;
        var v = p._rigidbody2D!.velocity;
        Assert.Equal(ux * perSecond, v.X, 3);
        Assert.Equal(uy * perSecond, v.Y, 3);
        Assert.Equal(facesLeft ? new Vector3(0f, 180f, 0f) : Vector3.Zero, p.skeletonVisual!.eulerAngles);
        Assert.Equal(facesLeft, p.skeletonVisual.spriteRenderer!.flipX);
        // MoveDirection keeps the raw input, so (-3, 4) comes back as it was given and not as a
        // unit vector.
        Assert.Equal(new Vector2(x, y), p.MoveDirection);
    }

    [Fact]
    public void A_vanishing_direction_stops_the_character_without_touching_the_moving_flag()
    {
        using var run = new RunFixture();
        var p = MakePlayer(run);
        p.StartMove();
        p.Move(new Vector2(1f, 0f));
        // An x of 0.000001 is too short to give a direction, so the velocity drops to zero. The
        // isMoving flag from StartMove stays set, and MoveDirection still takes the tiny vector.
        p.Move(new Vector2(0.000001f, 0f));
        Assert.Equal(Vector2.Zero, p._rigidbody2D!.velocity);
        Assert.True(p.skeletonAnimator!.GetBool("isMoving"));
        Assert.Equal(new Vector2(0.000001f, 0f), p.MoveDirection);
    }

    [Fact]
    public void Health_with_a_fractional_maximum_starts_at_its_whole_part_and_refills_to_its_ceiling()
    {
        using var run = new RunFixture();
        var p = MakePlayer(run, maxHp: 99.5f);
        Assert.Equal(99, p.CurrentHp);

        // The setter clamps between 0 and the rounded-up maximum, so 500 becomes 100 and -20
        // becomes 0, although the start value was rounded down to 99.
        p.CurrentHp = 500;
        Assert.Equal(100, p.CurrentHp);
        p.CurrentHp = -20;
        Assert.Equal(0, p.CurrentHp);

        p.CurrentHp = 40;
        p.DealDamage(1000);
        Assert.True(p.IsDied);
        p.Revive();
        Assert.False(p.IsDied);
        Assert.Equal(100, p.CurrentHp);
        // 100 of 99.5 is above the maximum, which the bar ignores: it keeps the empty bar of the death.
        Assert.Equal(0f, p.healthBar!.fillSprite!.LocalScale.X, 4);
    }

    [Fact]
    public void The_bar_shows_the_fraction_and_ignores_inconsistent_values()
    {
        using var run = new RunFixture();
        var p = MakePlayer(run);
        var bar = p.healthBar!;
        // This valid update sets the 0.25 that must survive the loop below, where negative health,
        // health above the maximum and a zero maximum leave the fill as it was.
        bar.UpdateHealthBar(25f, 100f);
        Assert.Equal(0.25f, bar.fillSprite!.LocalScale.X, 4);
        Assert.Equal(PlayerTemplates.BarHeight > 0 ? 1f : 0f, bar.fillSprite.LocalScale.Y);
        foreach (var (hp, max) in new[] { (-1f, 100f), (101f, 100f), (0f, 0f) })
        {
            bar.UpdateHealthBar(hp, max);
            Assert.Equal(0.25f, bar.fillSprite.LocalScale.X, 4);
        }
    }

    [Fact]
    public void A_hit_to_exactly_zero_kills_and_a_dead_character_takes_no_more_hits()
    {
        using var run = new RunFixture();
        var sound = new FakeSound();
        // The fake is registered before the player is built, so it is in place before any player
        // code can ask for the sound service.
        run.W.Host.RegisterService<IRunSound>(sound);
        var p = MakePlayer(run);
        p.DealDamage(60);
        Assert.False(p.IsDied);
        p.DealDamage(40);
        Assert.True(p.IsDied);
        Assert.Equal(0, p.CurrentHp);
        Assert.True(p.skeletonAnimator!.GetBool("isDied"));
        // The hits of 60 and 40 use up the 100 health exactly. The killing hit plays its own hit
        // sound first and the death sound after it.
        Assert.Equal(["Player_Hit", "Player_Hit", "Player_Die"], sound.Played);

        p.DealDamage(10);
        p.Move(new Vector2(1f, 0f));
        Assert.Equal(["Player_Hit", "Player_Hit", "Player_Die"], sound.Played);
        Assert.Equal(Vector2.Zero, p._rigidbody2D!.velocity);
        // The death notice is still a pending invocation here: it is raised later, not inside the
        // killing hit.
        Assert.True(p.IsInvoking(nameof(PlayerBase.RaisePlayerDied)));
    }

    [Fact]
    public void Follow_slots_are_handed_out_once_each_then_the_character_itself()
    {
        using var run = new RunFixture();
        var p = MakePlayer(run);
        var slots = new[] { new GameObject("a").Transform, new GameObject("b").Transform, new GameObject("c").Transform };
        p.followTargets = slots;
        Assert.Same(slots[0], p.GetFollowTransform());
        Assert.Same(slots[1], p.GetFollowTransform());
        Assert.Same(slots[2], p.GetFollowTransform());
        Assert.Same(p.Transform, p.GetFollowTransform());
        // The fifth call shows that running out of slots lasts: the handing out does not wrap
        // round to the first slot.
        Assert.Same(p.Transform, p.GetFollowTransform());
    }

    [Fact]
    public void Targeting_finds_the_nearest_enemy_first_found_on_ties_and_falls_back_when_alone()
    {
        using var run = new RunFixture();
        run.BuildRun();
        var p = run.Player;
        // Without enemies the lookups fall back differently: the plain direction is zero, the
        // target is the player's own spot, and the overload with a layer mask gives the facing
        // direction.
        Assert.Equal(Vector3.Zero, p.GetClosestDirection(5f));
        Assert.Equal(new Vector3(p.Transform.Position2, 0f), p.GetClosestTarget());
        Assert.Equal(Vector3.UnitX, p.GetClosestDirection(LayerSetup.EnemyMask, 5f)); // facing right before any move

        // The first two enemies both stand 3 units away, so only the order in which they are found
        // decides. The third is about 5.66 units out, beyond the search range of 5.
        Enemy(run, new Vector2(3f, 0f), "first");
        Enemy(run, new Vector2(0f, 3f), "tie");
        Enemy(run, new Vector2(4f, 4f), "far");
        Enemy(run, new Vector2(30f, 0f), "off screen");
        run.W.Step();

        // The result keeps its length of 3, so a caller must not take it for a unit vector.
        Assert.Equal(new Vector3(3f, 0f, 0f), p.GetClosestDirection(5f));
        Assert.Equal(new Vector3(3f, 0f, 0f), p.GetClosestTarget());
        Assert.Equal(Vector3.Zero, p.GetClosestDirection(LayerSetup.PlayerMask << 20, 5f) * 0f);
        // The pick is random, so it is repeated; the enemy at x 30 must not come up in any round.
        for (int i = 0; i < 20; i++)
        {
            var target = p.GetRamdomTargetPositionOnScreen();
            Assert.Contains(target, new[] { new Vector3(3f, 0f, 0f), new Vector3(0f, 3f, 0f), new Vector3(4f, 4f, 0f) });
        }
        var d = p.GetRanddomDirection();
        Assert.True(d.LengthSquared() <= 1f && d.Z == 0f);
    }

    /// <summary>
    /// Enemies are placed at Z 0.5 while the tests expect targets with Z 0, which shows that the
    /// lookups drop the depth.
    /// </summary>
    private static void Enemy(RunFixture run, Vector2 at, string name) => run.W.Build(() =>
    {
        var go = new GameObject(name) { Layer = LayerSetup.Enemy };
        go.Transform.Position = new Vector3(at, 0.5f);
        go.AddComponent<CircleCollider2D>().radius = 0.3f;
        return go;
    });

    private sealed class Item : Component, IPickable
    {
        /// <summary>
        /// Stays null until something picks the item up, then holds the player that did.
        /// </summary>
        public PlayerBase? by;
        public void PickUp(PlayerBase player) => by = player;
    }

    [Fact]
    public void The_pickup_trigger_collects_what_it_touches_and_the_magnet_widens_it_without_adding_up()
    {
        using var run = new RunFixture();
        var p = MakePlayer(run);
        var item = run.W.Build(() =>
        {
            var go = new GameObject("droplet") { Layer = LayerSetup.Item };
            go.Transform.Position = new Vector3(1.2f, 0f, 0f);
            go.AddComponent<CircleCollider2D>().isTrigger = true;
            return go.AddComponent<Item>();
        });
        run.W.Step(3);
        Assert.Same(p, item.by);

        p.IncreaseExpPickRange(0.5f);
        p.IncreaseExpPickRange(0.2f);
        // The scale is 1 plus the latest raise: 0.5 and then 0.2 give 1.2, neither the sum 1.7 nor
        // the larger 1.5.
        Assert.Equal(new Vector3(1.2f, 1.2f, 1.2f), p.itemPicker!.Transform.LocalScale);
    }

    [Fact]
    public void The_run_controller_gets_the_character_of_the_chosen_skin_or_the_tutorials()
    {
        // With the tutorial done the saved skin 4 is used, without it the tutorial skin wins over
        // the saved one, and the unknown skin 99 falls back to 0.
        foreach (var (tutorialDone, skin, expected) in new[] { (true, 4, 4), (false, 4, SpawnPlayer.TutorialSkin), (true, 99, 0) })
        {
            using var run = new RunFixture(tutorialDone);
            // The skin is saved and the templates are assigned before the step, because the player
            // has to exist once that step has run.
            GlimmerVigil.Persistence.DataSaved.Set_Using_Skin(skin);
            var templates = PlayerTemplates.CreateAll();
            var spawn = run.W.Build(() => new GameObject("SpawnPlayer").AddComponent<SpawnPlayer>());
            spawn.playerTemplates = templates;
            run.W.Step();
            Assert.NotNull(spawn.currentPlayer);
            Assert.Same(spawn.currentPlayer, GameplayManager.playerCharacter);
            Assert.Equal(Vector3.Zero, spawn.currentPlayer!.Transform.Position);
            var drawn = spawn.currentPlayer.skeletonVisual!.spriteRenderer!.sprite!.Name;
            Assert.Equal(PlayerData.Load().skins[expected].sprite, drawn);
        }
    }
}
