/*
 * Checks how ground is laid around a moving character, by the pooled endless field and by the
 * fixed arrangement of nine squares. For the endless field, MakeField builds a player, a spawner
 * with one tile pool and a MapLoopInfinity, and records every tile the pool's template creates;
 * the tests then compare the positions of active tiles with a list worked out independently. The
 * character is handed over through the static GameplayManager.playerCharacter, which is set before
 * the loops first step.
 */
using System.Numerics;
using GlimmerVigil.Authoring;
using GlimmerVigil.Core;
using GlimmerVigil.Host;
using GlimmerVigil.Player;
using GlimmerVigil.Spawning;
using GlimmerVigil.Tests.Run;
using GlimmerVigil.World;

namespace GlimmerVigil.Tests.World;

public sealed class MapLoopTests
{
    /// <summary>
    /// Counts the calls instead of removing itself, so a test can see that a tile going back to the
    /// pool took its crate along, and did so exactly once.
    /// </summary>
    private sealed class Crate : Component, IMapBoundItem
    {
        public int returned;
        public void DestroyByPool() => returned++;
    }

    private sealed class Field
    {
        public required MapTilePool Pool;
        public required PlayerBase Player;
        public required MapLoopInfinity Loop;
    }

    private static Field MakeField(RunFixture run, out List<MapController2> tiles)
    {
        var data = RunFixture.OneMap();
        var tileData = data.mapTiles[0];
        // A lambda cannot capture an out parameter, so the factory below fills this local, which
        // is the same list the caller receives.
        var all = new List<MapController2>();
        tiles = all;
        var field = run.W.Build(() =>
        {
            var player = PlayerTemplates.Build(PlayerData.Load(), 0).GetComponent<PlayerBase>()!;
            GameplayManager.playerCharacter = player;
            var spawner = new GameObject("Spawner").AddComponent<Spawner>();
            var pool = new GameObject("tiles").AddComponent<MapTilePool>();
            pool.templateGuid = tileData.id;
            // The factory runs when a new tile is built, not when a pooled one is reused, so the
            // list's length tells how many tiles were ever created.
            pool.template = new Template(tileData.id, () =>
            {
                var go = MapTemplates.Build(tileData, all.Count);
                all.Add(go.GetComponent<MapController2>()!);
                return go;
            });
            spawner.mapPools = [pool];
            var loop = new GameObject("MapLoopInfinity").AddComponent<MapLoopInfinity>();
            loop.mapData = data;
            return new Field { Pool = pool, Player = player, Loop = loop };
        });
        run.W.Step(2);
        return field;
    }

    /// <summary>
    /// Tiles waiting in the pool are inactive and are left out. Sorting by x and then y makes the
    /// comparison independent of the order in which they were laid.
    /// </summary>
    private static List<Vector2> Active(List<MapController2> tiles) =>
        tiles.Where(t => t.GameObject.ActiveSelf).Select(t => t.Transform.Position2).OrderBy(p => p.X).ThenBy(p => p.Y).ToList();

    /// <summary>
    /// The nine centres of a three by three block of 24-unit tiles around the given centre.
    /// </summary>
    private static List<Vector2> Square(float cx, float cy)
    {
        var l = new List<Vector2>();
        for (int dx = -1; dx <= 1; dx++) for (int dy = -1; dy <= 1; dy++) l.Add(new Vector2(cx + dx * 24, cy + dy * 24));
        return l;
    }

    [Fact]
    public void A_straight_walk_lays_only_missing_neighbours_and_returns_tiles_left_far_behind_with_their_crates()
    {
        using var run = new RunFixture();
        var f = MakeField(run, out var tiles);

        Assert.Equal(Square(0, 0).OrderBy(p => p.X).ThenBy(p => p.Y), Active(tiles));

        // The crate stands on the tile centred at (-24, 0), which is in the first column to be
        // left behind.
        var crate = run.W.Build(() =>
        {
            var go = new GameObject("crate") { Layer = LayerSetup.WoodChest };
            go.Transform.Position = new Vector3(-24f, 3f, 0f);
            go.AddComponent<CircleCollider2D>().radius = 0.4f;
            return go.AddComponent<Crate>();
        });

        var expected = new List<Vector2>(Square(0, 0));
        // Tile edges lie at 12, 36 and 60, so each stop is just inside the next tile, whose centre
        // is 12 further on.
        float[] stops = { 12f, 36f, 60f };
        foreach (float x in stops)
        {
            // Walk into the next tile, one physics step at a time.
            f.Player.Move(new Vector2(1f, 0f));
            while (f.Player.Transform.Position.X < x) run.W.Step();
            f.Player.StopMove();
            run.W.Step(2);

            float next = x + 12f;
            // Missing neighbours are added first and far tiles dropped after. At x = 36 the new
            // column is 72, and the column at -24 is 60 or more away, beyond 52, so it goes; the
            // corners at x = 0 are about 43 away and stay. Three in and three out keeps the count
            // at 12.
            expected.AddRange(Square(next, 0).Where(p => !expected.Contains(p)));
            expected.RemoveAll(p => Vector2.Distance(p, f.Player.Transform.Position2) > 52f);
            Assert.Equal(expected.OrderBy(p => p.X).ThenBy(p => p.Y), Active(tiles));
        }

        // One tile per spot, a constant handful however far the walk goes: after the first lay of
        // an entry, the tiles left behind are back in the pool and the next lays reuse them.
        Assert.Equal(12, Active(tiles).Count);
        Assert.Equal(13, tiles.Count);
        Assert.Equal(13, f.Pool.GetAllCount());
        Assert.Equal(1, crate.returned);
    }

    /// <summary>
    /// The spawner has no tile pools here, so there is no first tile and the dead zone width reads
    /// 0 rather than the record's 0.2. That is reported as a single warning and not as an error.
    /// </summary>
    [Fact]
    public void The_map_start_sets_the_dead_zone_from_the_record_and_a_missing_pool_leaves_the_field_bare()
    {
        using var run = new RunFixture();
        var data = RunFixture.OneMap();
        data.maps[0].deadZoneWidth = 0.2f;
        data.maps[0].deadZoneHeight = 0.3f;
        var (loop, framing) = run.W.Build(() =>
        {
            var rig = new GameObject("rig");
            var follow = rig.AddComponent<FollowCamera>();
            var framing = rig.AddComponent<CameraFraming>();
            new GameObject("Spawner").AddComponent<Spawner>();
            var loop = new GameObject("loop").AddComponent<MapLoopInfinity>();
            loop.mapData = data;
            loop.followCamera = follow;
            return (loop, framing);
        });
        run.W.Step();
        Assert.Null(loop.FirstTile);
        Assert.Equal(0f, framing.deadZoneWidth);
        Assert.Single(run.W.Warnings, w => w.Contains("No tile pool"));
        Assert.Empty(run.W.Errors);
    }

    [Fact]
    public void Random_points_on_a_tile_keep_its_margins()
    {
        using var run = new RunFixture();
        // Four different margins make a mix-up of sides visible. Around the centre (24, -24), with
        // half a side of 12, x must lie in 14 to 33 and y in -31 to -16.
        var tile = run.W.Build(() => MapTemplates.Build(new MapTileData { id = "m", floor = "dngn/floor/sand1", mapBoundLeft = 2, mapBoundRight = 3, mapBoundTop = 4, mapBoundBottom = 5, variantCount = 0 }, 0).GetComponent<MapController2>()!);
        tile.PlaceAt(new Vector3(24f, -24f, 0f));
        run.W.Step();
        for (int i = 0; i < 200; i++)
        {
            var p = tile.GetRandomPointOnMap();
            Assert.InRange(p.X, 24f - 12f + 2f, 24f + 12f - 3f);
            Assert.InRange(p.Y, -24f - 12f + 5f, -24f + 12f - 4f);
        }
    }

    [Fact]
    public void The_fixed_arrangement_moves_round_the_tile_the_character_reaches()
    {
        using var run = new RunFixture();
        var player = run.W.Build(() => PlayerTemplates.Build(PlayerData.Load(), 0).GetComponent<PlayerBase>()!);
        GameplayManager.playerCharacter = player;
        var loop = run.W.Build(() =>
        {
            var l = new GameObject("MapLoop").AddComponent<MapLoop>();
            l.configVector = new Vector2(10f, 10f);
            l.mapTemplate = new Template("square", () => new GameObject("square"));
            return l;
        });
        run.W.Step();
        // The body is put at (12, 1) directly, and CheckMap is called by hand. The nearest centre
        // on the 10-unit grid is (10, 0), so the nine squares must end up at x 0, 10 and 20 and y
        // -10, 0 and 10.
        player._rigidbody2D!.position = new Vector2(12f, 1f);
        loop.CheckMap();
        Assert.Equal(3, loop.currentMapIndex);
        var spots = loop.maps.Select(m => m!.Transform.Position2).OrderBy(p => p.X).ThenBy(p => p.Y).ToList();
        var want = new List<Vector2>();
        for (int dx = -1; dx <= 1; dx++) for (int dy = -1; dy <= 1; dy++) want.Add(new Vector2(10 + dx * 10, dy * 10));
        Assert.Equal(want.OrderBy(p => p.X).ThenBy(p => p.Y), spots);
    }
}
