/*
 * Checks the order and culling of the host's sprite queue by building a scene, calling BuildQueue
 * for a 540 by 960 view and comparing the queued items with the expected names. Items are matched
 * by position and submission number, so ToName turns each screen position back into world units
 * and looks for the sprite placed there.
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
                go.Transform.Position = new Vector3(x, y, y / 1000f);
                var sr = go.AddComponent<SpriteRenderer>();
                sr.sprite = white;
                sr.sortingLayerName = layer;
                sr.sortingOrder = order;
            }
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
        // Back comes first despite its order of 10 and Front last despite -5, as the layer
        // outranks the order; within Default, order 0 runs by falling y (2, 1, 1, -2) before order
        // 1.
        Assert.Equal(new[] { "back", "high", "same-a", "same-b", "low", "order1", "front" }, names);
        Assert.Equal(1, w.Host.Render.CulledCount);
    }

    private static string ToName(TestWorld w, DrawItem it)
    {
        // Items carry screen positions; map back by the y each object was placed at.
        float worldY = (480f - it.Position.Y) / (960f / 10f);
        // An orthographic size of 5 shows 10 units over 960 pixels, so 96 pixels make one unit
        // around the centre at (270, 480).
        float worldX = (it.Position.X - 270f) / (960f / 10f);
        var scene = w.Host.Scenes.ActiveScene;
        string best = "?";
        float bestD = float.MaxValue;
        int seq = 0;
        for (int i = 0; i < scene.RootCount; i++)
        {
            var go = scene.GetRoot(i);
            if (go.GetComponent<SpriteRenderer>() is null) continue;
            float d = Vector2.Distance(go.Transform.Position2, new Vector2(worldX, worldY));
            // same-a and same-b tie at the same distance, so the tie goes to the sprite whose
            // running count equals it.Seq; seq therefore skips the camera and advances once per
            // sprite root.
            if (d < bestD - 1e-3f || (MathF.Abs(d - bestD) < 1e-3f && seq == it.Seq)) { bestD = d; best = go.Name; }
            seq++;
        }
        return best;
    }
}
