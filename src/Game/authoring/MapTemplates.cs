/*
 * Turns each record of the map table into a template that builds a finished tile object. CreateAll
 * walks the table in order and calls Create, which wraps Build in a factory with its own copy
 * counter. Build puts the trigger, the controller, the sensors and the pickup points on the root,
 * then the floor and its scatter beneath it. The tile's id and the copy number seed the scatter,
 * so the same copy of the same tile comes out the same in each run.
 */
using System.Numerics;
using GlimmerVigil.Host;
using GlimmerVigil.World;

namespace GlimmerVigil.Authoring;

/// <summary>
/// The tile templates of the map table. A tile is a square trigger on the tile layer over a
/// tiled floor, sprinkled with floor variants and a few decorations so the repeat does not show,
/// with its eight sensor points at the centres of the squares around it.
/// </summary>
public static class MapTemplates
{
    /// <summary>
    /// Offsets in whole tiles, y up; Build multiplies them by the tile's size. On a tile of size
    /// 20, TopLeft (-1, 1) stands at (-20, 20), the centre of the diagonal neighbour.
    /// </summary>
    private static readonly (SensorPointType type, int dx, int dy)[] SensorLayout =
    {
        (SensorPointType.Top, 0, 1), (SensorPointType.Left, -1, 0), (SensorPointType.Right, 1, 0), (SensorPointType.Bottom, 0, -1),
        (SensorPointType.TopLeft, -1, 1), (SensorPointType.TopRight, 1, 1), (SensorPointType.BottomLeft, -1, -1), (SensorPointType.BottomRight, 1, -1),
    };

    /// <summary>Every tile template of the table with the identifier its tiles carry.</summary>
    public static List<(Template template, string guid)> CreateAll(MapData data)
    {
        var list = new List<(Template, string)>(data.mapTiles.Length);
        for (int i = 0; i < data.mapTiles.Length; i++) list.Add((Create(data.mapTiles[i]), data.mapTiles[i].id));
        return list;
    }

    public static Template Create(MapTileData tile)
    {
        // The factory captures this counter, so each template counts its own copies from 0 and
        // passes the number on to vary the scatter.
        int copies = 0;
        return new Template(tile.id, () => Build(tile, copies++));
    }

    public static GameObject Build(MapTileData tile, int copy)
    {
        var atlas = GameHost.Current.Render.Atlas;
        float size = tile.size;
        var root = new GameObject($"Tile {tile.id}") { Layer = LayerSetup.MapTile };
        var body = root.AddComponent<Rigidbody2D>();
        body.bodyType = RigidbodyType2D.Static;
        var box = root.AddComponent<BoxCollider2D>();
        box.size = new Vector2(size, size);
        box.isTrigger = true;
        var map = root.AddComponent<MapController2>();
        map.SetGUID(tile.id);
        map.mapCollider = box;
        map.body = body;
        map.mapDiagonalLineLength = tile.mapDiagonalLineLength;
        map.mapBoundTop = tile.mapBoundTop;
        map.mapBoundLeft = tile.mapBoundLeft;
        map.mapBoundRight = tile.mapBoundRight;
        map.mapBoundBottom = tile.mapBoundBottom;

        // Sized from the layout table, so a row added there gets its marker and sensor without a
        // change here.
        var sensors = new MapSensor[SensorLayout.Length];
        for (int i = 0; i < sensors.Length; i++)
        {
            var (type, dx, dy) = SensorLayout[i];
            var marker = TemplateParts.Child(root, $"Sensor {type}", new Vector3(dx * size, dy * size, 0f));
            sensors[i] = new MapSensor { sensorPointType = type, sensorTransform = marker.Transform };
        }
        map.sensors = sensors;
        ItemTemplates.AddPickupPoints(root, map, size);

        var tint = Color.FromHex(tile.tint);
        var floor = TemplateParts.Child(root, "Floor", Vector3.Zero);
        var floorRenderer = floor.AddComponent<SpriteRenderer>();
        floorRenderer.sprite = Sprite(atlas, tile.floor, tile.id);
        floorRenderer.drawMode = SpriteDrawMode.Tiled;
        floorRenderer.size = new Vector2(size, size);
        floorRenderer.color = tint;
        floorRenderer.sortingLayerName = "Background";

        // Each copy scatters differently; its own generator keeps the run's shared random draws untouched.
        var random = new Random(StableHash(tile.id) * 31 + copy);
        // Origin is the centre of the lowest-left cell. At size 20 it is -9.5, and adding 0 to 19
        // gives cell centres from -9.5 to 9.5. Two variants may draw the same cell.
        int cells = (int)size;
        float origin = -size / 2f + 0.5f;
        for (int i = 0; i < tile.variantCount && tile.variants.Length > 0; i++)
        {
            var spot = TemplateParts.Child(floor, "Variant", new Vector3(origin + random.Next(cells), origin + random.Next(cells), 0f));
            var r = spot.AddComponent<SpriteRenderer>();
            r.sprite = Sprite(atlas, tile.variants[random.Next(tile.variants.Length)], tile.id);
            r.color = tint;
            r.sortingLayerName = "Background";
            r.sortingOrder = 1;
        }
        // The inner range drops one cell on each side: at size 20 the spots run from -8.5 to 8.5.
        // A tile with decorations needs a size of at least 2, because Random.Next throws on a
        // negative bound. These draws continue the variants' sequence, so changing variantCount
        // also moves the decorations.
        for (int i = 0; i < tile.decorationCount && tile.decorations.Length > 0; i++)
        {
            // Kept off the tile's edges so a decoration never straddles two tiles.
            float x = origin + 1 + random.Next(cells - 2), y = origin + 1 + random.Next(cells - 2);
            var spot = TemplateParts.Child(floor, "Decoration", new Vector3(x, y, y / 1000f));
            var r = spot.AddComponent<SpriteRenderer>();
            r.sprite = Sprite(atlas, tile.decorations[random.Next(tile.decorations.Length)], tile.id);
            r.sortingLayerName = "Ground";
        }
        return root;
    }

    /// <summary>
    /// A missing sprite is only logged, with the tile's id; the null goes on to the renderer and
    /// the tile is still built.
    /// </summary>
    private static Sprite? Sprite(SpriteAtlas atlas, string name, string tile)
    {
        var s = atlas.Get(name);
        if (s is null) Log.Warning($"Map tile '{tile}': no sprite '{name}'.");
        return s;
    }

    /// <summary>
    /// string.GetHashCode differs between processes in .NET, so the seed uses this fixed sum
    /// instead: "A" gives 17 * 31 + 65 = 592. Long ids wrap around in the unchecked block, and the
    /// mask clears the sign bit so that the result is not negative.
    /// </summary>
    private static int StableHash(string s)
    {
        unchecked
        {
            int h = 17;
            for (int i = 0; i < s.Length; i++) h = h * 31 + s[i];
            return h & 0x7fffffff;
        }
    }

}
