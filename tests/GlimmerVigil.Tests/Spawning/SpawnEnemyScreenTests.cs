/*
 * Checks where creeps may enter: on a ring around the character or at markers along the allowed
 * edges of the camera's view. The tests build a spawn screen in a creep world, step once so that
 * it starts, and then sample its random points many times. The ring test judges directions by
 * their share among many draws, while the edge tests compare points with the view rectangle.
 */
using System.Numerics;
using GlimmerVigil.Host;
using GlimmerVigil.Spawning;
using GlimmerVigil.Tests.Enemies;

namespace GlimmerVigil.Tests.Spawning;

public class SpawnEnemyScreenTests
{
    /// <summary>
    /// The camera stands away from the origin, so a point measured from the view cannot be mistaken
    /// for the zero vector that stands for "no edge allowed".
    /// </summary>
    private static (SpawnEnemyScreen screen, Camera camera) Make(CreepWorld cw)
    {
        var made = cw.World.Build(() =>
        {
            var cam = new GameObject("Camera").AddComponent<Camera>();
            cam.orthographicSize = 8f;
            cam.Transform.Position = new Vector3(2f, -1f, -10f);
            var s = new GameObject("SpawnScreen").AddComponent<SpawnEnemyScreen>();
            s.mainCamera = cam;
            return (s, cam);
        });
        cw.Step();
        return made;
    }

    [Fact]
    public void The_ring_lies_10_to_20_units_out_and_leans_toward_where_the_character_runs()
    {
        using var cw = new CreepWorld();
        var (screen, _) = Make(cw);
        var player = cw.Player!;
        player.Transform.Position = new Vector3(3f, 4f, 0f);

        // Counts the draws within 60 degrees of straight up. Both vectors have length 1, so their
        // dot product is the cosine of the angle between them, and 60 degrees gives a limit of
        // 0.5.
        int Ahead(int draws)
        {
            int ahead = 0;
            for (int k = 0; k < draws; k++)
            {
                var p = screen.GetRandomSpawnPointInCircle();
                var d = p - player.Transform.Position;
                Assert.InRange(d.Length(), 10f - 1e-3f, 20f + 1e-3f);
                Assert.Equal(0f, p.Z);
                if (Vector2.Dot(Vector2.Normalize(new Vector2(d.X, d.Y)), new Vector2(0f, 1f)) >= MathF.Cos(MathF.PI / 3f) - 1e-4f) ahead++;
            }
            return ahead;
        }

        // Standing still (no direction yet): any direction; a third of them within 60 degrees of up.
        int still = Ahead(3000);
        // 120 of 360 degrees is one third, about 1000 of 3000 draws; the wide bounds leave room
        // for chance.
        Assert.InRange(still / 3000f, 0.28f, 0.39f);
        // Running up: about half the draws are within 60 degrees of up, on top of the random third of the rest.
        player.Face(new Vector2(0f, 0.2f));
        int running = Ahead(3000);
        // One half plus a third of the other half is two thirds, about 2000 of 3000 draws.
        Assert.InRange(running / 3000f, 0.60f, 0.72f);
    }

    [Fact]
    public void Edge_markers_turn_into_points_just_outside_the_view_and_no_edge_means_the_origin()
    {
        using var cw = new CreepWorld();
        var (screen, cam) = Make(cw);
        var view = cam.ViewRect;
        // The arguments run top, bottom, right, left. Mind the order, since mapEdges returns its
        // tuple as top, bottom, left, right.
        screen.SetAllowSpawnPoints(true, false, false, false);
        for (int k = 0; k < 50; k++)
        {
            var p = screen.GetRandomSpawnPoint();
            Assert.True(p.Y > view.Y + view.Height, "top markers stand above the view");
            Assert.InRange(p.X, view.X - 1e-3f, view.X + view.Width + 1e-3f);
        }
        // An allowed edge adds one unit vector pointing out of the view through that edge.
        Assert.Equal(new[] { new Vector3(0, 1, 0) }, screen.moveableDirections);

        screen.SetAllowSpawnPoints(false, false, true, true);
        Assert.Equal(new[] { new Vector3(1, 0, 0), new Vector3(-1, 0, 0) }, screen.moveableDirections);
        for (int k = 0; k < 50; k++)
        {
            var p = screen.GetRandomSpawnPoint();
            Assert.True(p.X < view.X || p.X > view.X + view.Width);
        }

        screen.SetAllowSpawnPoints(false, false, false, false);
        // With no edge there is nothing to choose from, and these methods answer with the origin
        // instead of failing.
        Assert.Equal(Vector3.Zero, screen.GetRandomSpawnPoint());
        Assert.Equal(Vector3.Zero, screen.GetRandomPointFarFromPlayer(5f));
        Assert.Equal(Vector3.Zero, screen.GetPositionForSwarmSpawn(5f));
        // The centre follows the camera in x and y but lies at z 0, not at the camera's -10.
        Assert.Equal(new Vector3(2f, -1f, 0f), screen.GetCenter());
        Assert.Equal(new Vector3(2f, -1f, 0f), screen.GetCenterPosition());
    }

    [Fact]
    public void The_map_record_decides_the_edges_when_the_screen_starts()
    {
        using var cw = new CreepWorld();
        var screen = cw.World.Build(() =>
        {
            var s = new GameObject("SpawnScreen").AddComponent<SpawnEnemyScreen>();
            // The map number is ignored, so these edges apply whatever map the run is on.
            s.mapEdges = _ => (top: false, bottom: true, left: true, right: false);
            return s;
        });
        cw.Step();
        Assert.False(screen.allowTopPoints);
        Assert.True(screen.allowBottomPoints);
        Assert.Equal(new[] { new Vector3(0, -1, 0), new Vector3(-1, 0, 0) }, screen.moveableDirections);
        // The pool of candidate points is exactly the markers of the two allowed edges put
        // together.
        Assert.Equal(screen.bottomPoints.Length + screen.leftPoints.Length, screen.spawnPoints.Count);
    }
}
