/*
 * Checks what the renderer puts in its draw queue: order, culling, tiling and the visibility flags
 * of sprites. Each test defines the sorting layers, packs an atlas and builds a scene, then calls
 * BuildQueue for a 540 by 960 view and reads Items. With an orthographicSize of 5 the view is 10
 * units high, so one unit is 96 pixels and the width is 5.625 units.
 */
using System.Numerics;
using GlimmerVigil.Host;

namespace GlimmerVigil.Tests.Host;

public class RenderTests
{
    [Fact]
    public void World_batch_sorts_by_layer_order_depth_then_submission_and_culls_outside_the_view()
    {
        using var w = new TestWorld();
        SortingLayers.Define("Back", "Default", "Front");
        var atlas = new SpriteAtlas();
        atlas.AddBuiltins();
        atlas.Pack();
        w.Host.Render.Atlas = atlas;
        var white = atlas.Get("builtin/white");
        var names = new List<string>();
        w.Build(() =>
        {
            new GameObject("cam").AddComponent<Camera>().orthographicSize = 5f;
            void Put(string name, string layer, int order, float y, float x = 0)
            {
                var go = new GameObject(name);
                // Depth follows y, so a sprite higher up lies farther off: y = 2 gives 0.002 and
                // is drawn before y = 1.
                go.Transform.Position = new Vector3(x, y, y / 1000f);
                var sr = go.AddComponent<SpriteRenderer>();
                sr.sprite = white;
                sr.sortingLayerName = layer;
                sr.sortingOrder = order;
            }
            // Layer outranks order: with -5 this is still drawn last, and the Back sprite with 10
            // first.
            Put("front", "Front", -5, 0);
            Put("high", "Default", 0, 2);      // higher on screen: farther, drawn first
            Put("low", "Default", 0, -2);
            Put("order1", "Default", 1, 3);
            Put("back", "Back", 10, 0);
            Put("same-a", "Default", 0, 1);
            Put("same-b", "Default", 0, 1);    // equal depth: submission order
            Put("far away", "Default", 0, 0, x: 500);
            return 0;
        });
        w.Host.Render.BuildQueue(Camera.main, 540, 960);
        foreach (var it in w.Host.Render.Items) names.Add(ToName(w, it));
        Assert.Equal(new[] { "back", "high", "same-a", "same-b", "low", "order1", "front" }, names);
        Assert.Equal(1, w.Host.Render.CulledCount);
    }

    [Fact]
    public void Tiled_floors_emit_only_the_tiles_in_view_and_a_clear_coloured_floor_only_over_something()
    {
        using var w = new TestWorld();
        SortingLayers.Define("Back", "Default");
        var atlas = new SpriteAtlas();
        atlas.AddBuiltins();
        atlas.Pack();
        w.Host.Render.Atlas = atlas;
        var tileSprite = atlas.Get("builtin/white")!.With(pixelsPerUnit: 4f); // one world unit a tile
        var clear = new Color(0.05f, 0.05f, 0.07f);
        SpriteRenderer? floor = null, backdrop = null, under = null, creep = null;
        w.Build(() =>
        {
            var cam = new GameObject("cam").AddComponent<Camera>();
            cam.orthographicSize = 5f;
            cam.backgroundColor = clear;
            SpriteRenderer Tiled(string name, Vector2 size, int order, Color color)
            {
                var sr = new GameObject(name).AddComponent<SpriteRenderer>();
                sr.sprite = tileSprite;
                sr.drawMode = SpriteDrawMode.Tiled;
                sr.size = size;
                sr.sortingLayerName = "Back";
                sr.sortingOrder = order;
                sr.color = color;
                return sr;
            }
            // Same colour as the camera's background, which lets the renderer leave it out while
            // nothing lies beneath.
            backdrop = Tiled("backdrop", new Vector2(12, 20), -100, clear);
            floor = Tiled("floor", new Vector2(30, 30), 0, Color.white);
            under = Tiled("under", new Vector2(2, 2), -200, Color.white);
            under.Enabled = false;
            creep = new GameObject("creep").AddComponent<SpriteRenderer>();
            creep.sprite = atlas.Get("builtin/disc");
            creep.Transform.Position = new Vector3(0f, 40f, 0f); // out of view
            return 0;
        });
        var render = w.Host.Render;

        // 540 x 960 at 96 px a unit with a unit of margin: 8 columns by 13 rows of the 30 x 30 floor.
        render.BuildQueue(Camera.main, 540, 960);
        // The view with its margin is 7.625 by 12 units and the tiles sit on whole units: x from
        // -3.8125 to 3.8125 touches 8 columns, and y from -6 to 6 gives 13 rows, counting one that
        // only meets the edge.
        Assert.Equal(8 * 13, render.Items.Length);
        Assert.All(render.Items.ToArray(), it => Assert.Equal(0, it.Order));
        // The backdrop counts as visible although it emitted nothing: the flag tells of the view,
        // not of the queue.
        Assert.True(backdrop!.isVisible && floor!.isVisible && !creep!.isVisible);

        // With nothing under it the clear-coloured backdrop changes no pixel; with something it is drawn over it.
        under!.Enabled = true;
        render.BuildQueue(Camera.main, 540, 960);
        var orders = render.Items.ToArray().Select(it => it.Order).Distinct().ToArray();
        Assert.Equal(new[] { -200, -100, 0 }, orders);
        // 4 tiles of the sprite beneath, then 104 each for the backdrop, cut to the view like the
        // floor, and the floor: 212.
        Assert.Equal(2 * 2 + 8 * 13 + 8 * 13, render.Items.Length); // 12 x 20 reaches past the view by less than the margin

        // Without a window: the same visibility, nothing emitted.
        creep.Transform.Position = Vector3.Zero;
        render.UpdateVisibility(Camera.main, 540, 960);
        Assert.Equal(0, render.Items.Length);
        Assert.True(creep.isVisible && floor!.isVisible && under.isVisible);
        creep.Transform.Position = new Vector3(0f, 40f, 0f);
        render.UpdateVisibility(Camera.main, 540, 960);
        Assert.False(creep.isVisible);
    }

    /// <summary>
    /// Finds the object behind a queued item by undoing the projection: (270, 480) is the centre of
    /// the view and pixel y grows downward, so y = 288 is (480 - 288) / 96 = 2 units up.
    /// </summary>
    private static string ToName(TestWorld w, DrawItem it)
    {
        // Items carry screen positions; map back by the y each object was placed at.
        float worldY = (480f - it.Position.Y) / (960f / 10f);
        float worldX = (it.Position.X - 270f) / (960f / 10f);
        var scene = w.Host.Scenes.ActiveScene;
        string best = "?";
        float bestD = float.MaxValue;
        int seq = 0;
        for (int i = 0; i < scene.RootCount; i++)
        {
            var go = scene.GetRoot(i);
            // The camera has no sprite and must not advance seq, which has to match the submission
            // number in it.Seq.
            if (go.GetComponent<SpriteRenderer>() is null) continue;
            float d = Vector2.Distance(go.Transform.Position2, new Vector2(worldX, worldY));
            // Nearest wins; at equal distance the submission number decides. same-a (5) and same-b
            // (6) share a place, so an item with Seq 6 first takes same-a and then moves on to
            // same-b.
            if (d < bestD - 1e-3f || (MathF.Abs(d - bestD) < 1e-3f && seq == it.Seq)) { bestD = d; best = go.Name; }
            seq++;
        }
        return best;
    }
}
