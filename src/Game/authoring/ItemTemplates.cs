using System.Numerics;
using GlimmerVigil.Core;
using GlimmerVigil.Host;
using GlimmerVigil.Progression;
using GlimmerVigil.Spawning;
using GlimmerVigil.World;

namespace GlimmerVigil.Authoring;

/// <summary>
/// The templates of everything the character collects, the breakable crate and the explosion,
/// their pools under the spawner, the drop tables on creeps, the pickup points of the tiles and
/// the run's item spawners. Numbers come from content/data/items.json and drops.json.
/// A pickup is a small trigger on the item layer (the character's pickup trigger meets it) with
/// its sprite on a child; it has no body of its own, so thousands lying still cost no solving.
/// </summary>
public static class ItemTemplates
{
    /// <summary>
    /// Trigger radius of everything BuildPickup makes except the experience droplets, which use the
    /// smaller DropletRadius. The radius is set on the root object, so the sprite scale in LookOf
    /// does not change it.
    /// </summary>
    public const float PickupRadius = 0.3f;
    public const float DropletRadius = 0.22f;

    /// <summary>
    /// How one kind is drawn: the sprite's name in the atlas, a uniform scale for the sprite child,
    /// and the renderer's colour.
    /// </summary>
    private readonly record struct Look(string Sprite, float Scale, Color Tint);

    /// <summary>
    /// White leaves the art's own colours as they are; only the wooden crate is tinted, because its
    /// box sprite is shared art that needs the brown.
    /// </summary>
    private static readonly Color Plain = Color.white;
    private static readonly Color CrateBrown = new(0.78f, 0.52f, 0.3f);

    private static Look LookOf(ItemType type) => type switch
    {
        ItemType.EXP_Green_S => new("item/misc/runes/rune_demonic_2", 0.42f, Plain),
        ItemType.EXP_Green_M => new("item/misc/runes/rune_demonic_2", 0.7f, Plain),
        ItemType.EXP_Orange => new("item/misc/runes/rune_demonic_3", 0.7f, Plain),
        ItemType.EXP_Violet => new("item/misc/runes/rune_demonic_1", 0.8f, Plain),
        ItemType.Coin => new("item/gold/01", 0.75f, Plain),
        ItemType.CoinThree => new("item/gold/03", 0.8f, Plain),
        ItemType.CoinBag => new("item/gold/19", 0.9f, Plain),
        ItemType.Chest_Wood => new("item/misc/misc_box", 1f, CrateBrown),
        ItemType.Chest_Gold => new("dngn/vaults/sarcophagus_pedestal_left", 1f, Plain),
        ItemType.Bomb => new("item/misc/misc_tremorstones", 0.85f, Plain),
        ItemType.Blood => new("item/potion/ruby", 0.8f, Plain),
        ItemType.Magnet => new("item/misc/misc_crystal", 0.85f, Plain),
        ItemType.ReviveCoin => new("item/amulet/golden", 0.85f, Plain),
        _ => throw new ArgumentOutOfRangeException(nameof(type), type, "no such pickup"),
    };

    /// <summary>The template of one kind of pickup, droplet or crate.</summary>
    public static Template For(ItemType type) => type switch
    {
        ItemType.Chest_Wood => new Template("Item " + type, BuildCrate),
        _ => new Template("Item " + type, () => BuildPickup(type)),
    };

    /// <summary>The explosion of a bomb (and of a boss skill that borrows its look).</summary>
    public static Template Explosion() => new("Bomb explosion effect", BuildExplosion);

    /// <summary>
    /// Puts the droplet, pickup, crate and explosion pools under the spawner. The droplets and
    /// coins a night scatters by the hundred start warm, at about the peaks of the bot's nights.
    /// </summary>
    public static void WirePickupPools(Spawner s, GameObject root)
    {
        s.itemGreenExpSPool = TemplateParts.Pool<ExpPool>(root, "itemGreenExpSPool", For(ItemType.EXP_Green_S), 256, 3000, warm: 512);
        s.itemGreenExpMPool = TemplateParts.Pool<ExpPool>(root, "itemGreenExpMPool", For(ItemType.EXP_Green_M), 64, 1500, warm: 384);
        s.itemOrangeExpPool = TemplateParts.Pool<ExpPool>(root, "itemOrangeExpPool", For(ItemType.EXP_Orange), 16, 500, warm: 96);
        s.itemVioletExpPool = TemplateParts.Pool<ExpPool>(root, "itemVioletExpPool", For(ItemType.EXP_Violet), 8, 200);
        s.itemGoldChestPool = TemplateParts.Pool(root, "itemGoldChestPool", For(ItemType.Chest_Gold), 2, 20);
        s.magnetItemPool = TemplateParts.Pool(root, "magnetItemPool", For(ItemType.Magnet), 2, 20);
        s.bombItemPool = TemplateParts.Pool(root, "bombItemPool", For(ItemType.Bomb), 2, 20);
        s.healItemPool = TemplateParts.Pool(root, "healItemPool", For(ItemType.Blood), 4, 40);
        s.goldenBagItemPool = TemplateParts.Pool(root, "goldenBagItemPool", For(ItemType.CoinBag), 10, 40);
        s.woodChestItemPool = TemplateParts.Pool(root, "woodChestItemPool", For(ItemType.Chest_Wood), 16, 100);
        s.coinItemPool = TemplateParts.Pool(root, "coinItemPool", For(ItemType.Coin), 16, 200, warm: 192);
        s.threeCoinItemPool = TemplateParts.Pool(root, "threeCoinItemPool", For(ItemType.CoinThree), 8, 100, warm: 100);
        s.reviveCoinItemPool = TemplateParts.Pool(root, "reviveCoinItemPool", For(ItemType.ReviveCoin), 1, 10);
        s.bombExplosionEffect = TemplateParts.Pool(root, "bombExplosionEffect", Explosion(), 4, 20);
    }

    /// <summary>Gives a creep (or anything else that drops) the drop table authored for <paramref name="owner"/>.</summary>
    public static DropItem? AddDropItem(GameObject go, string owner)
    {
        // The owner string is the key into the drop tables: mini-bosses pass their type name and
        // the crate passes DropTables.CrateOwner. An owner without a table gets no DropItem
        // component and a null result, and the warning appears once for that owner however many
        // copies are built.
        var table = ItemContent.Drops.Find(owner);
        if (table is null)
        {
            LogOnce(owner, $"{DropTables.FileName}: no drop table for {owner}; it drops nothing.");
            return null;
        }
        var drop = go.AddComponent<DropItem>();
        drop.itemDropList = table.drops;
        drop.spread = table.spread;
        return drop;
    }

    /// <summary>The pickup points of a tile of edge <paramref name="size"/>, filled each time the tile is laid.</summary>
    public static SpawnItemOnMap AddPickupPoints(GameObject tile, MapController2 map, float size)
    {
        var data = ItemContent.Items;
        var spawner = tile.AddComponent<SpawnItemOnMap>();
        spawner.spawnItemData = new SpawnItemOnMapData { spawnItemElements = data.mapPointChances };
        spawner.itemLayer = (1 << LayerSetup.Item) | LayerSetup.WoodChestMask;
        var points = new Transform[data.mapPoints.Length];
        for (int i = 0; i < points.Length; i++)
        {
            var p = data.mapPoints[i];
            points[i] = TemplateParts.Child(tile, $"Pickup point {i}", new Vector3(p[0] * size, p[1] * size, 0f)).Transform;
        }
        spawner.spawnPoints = points;
        map.spawnItemOnMap = spawner;
        return spawner;
    }

    /// <summary>The run's item spawners: the around-screen rhythms, the start placements and the droplet spawners.</summary>
    public static void AddRunSpawners(SpawnEnemyScreen? spawnScreen)
    {
        var data = ItemContent.Items;
        for (int i = 0; i < data.aroundScreen.Length; i++)
        {
            // One spawner object per entry, so each kind of item keeps its own timing and number
            // range, and an empty list creates none.
            var a = data.aroundScreen[i];
            var s = new GameObject($"SpawnItemAroundScreen {a.itemType}").AddComponent<SpawnItemAroundScreen>();
            s.itemType = a.itemType;
            s.minTime = a.minTime;
            s.maxTime = a.maxTime;
            s.minItemNumber = a.minItemNumber;
            s.maxItemNumber = a.maxItemNumber;
            s.isCanChangeState = a.isCanChangeState;
            // The screen spawner may be null here and is passed on as it is.
            s.spawnScreen = spawnScreen;
        }

        var start = new GameObject("SpawnItemWhenStart").AddComponent<SpawnItemWhenStart>();
        // Two parallel arrays: items[i] is placed at spawnPositions[i], so both take their length
        // and order from startPlacements.
        start.items = new Template[data.startPlacements.Length];
        start.spawnPositions = new Vector3[data.startPlacements.Length];
        for (int i = 0; i < data.startPlacements.Length; i++)
        {
            var p = data.startPlacements[i];
            // For makes a new Template on each call, so these placements do not share the template
            // objects held by the pools under the spawner.
            start.items[i] = For(p.itemType);
            start.spawnPositions[i] = new Vector3(p.x, p.y, 0f);
        }

        var byTime = new GameObject("SpawnExpByTime").AddComponent<SpawnExpByTime>();
        byTime.timeStopSpawn = data.expTimeStopSpawn;
        byTime.spawnRate = data.expSpawnRate;

        var onMap = new GameObject("SpawnExpOnMap").AddComponent<SpawnExpOnMap>();
        // The layer index becomes a mask holding the item layer alone; unlike the tiles' pickup
        // points, crates are left out.
        onMap.expLayer = 1 << LayerSetup.Item;
        onMap.spawnDuration = data.expOnMapDuration;
        onMap.minExpOnMap = data.minExpOnMap;
        onMap.maxExpOnMap = data.maxExpOnMap;
    }

    // ---- builders

    private static GameObject BuildPickup(ItemType type)
    {
        var data = ItemContent.Items;
        var go = new GameObject(type.ToString()) { Layer = LayerSetup.Item, Tag = "Item" };
        var circle = go.AddComponent<CircleCollider2D>();
        circle.isTrigger = true;
        circle.radius = type <= ItemType.EXP_Violet ? DropletRadius : PickupRadius;
        ItemBase item = type switch
        {
            ItemType.EXP_Green_S => go.AddComponent<EXPGreenS>(),
            ItemType.EXP_Green_M => go.AddComponent<EXPGreenM>(),
            ItemType.EXP_Orange => go.AddComponent<EXPOrange>(),
            ItemType.EXP_Violet => go.AddComponent<EXPViolet>(),
            ItemType.Coin => go.AddComponent<CoinItem>(),
            ItemType.CoinThree => go.AddComponent<ThreeCoinItem>(),
            ItemType.CoinBag => go.AddComponent<GoldBagItem>(),
            ItemType.Chest_Gold => go.AddComponent<GoldenChestItem>(),
            ItemType.Bomb => go.AddComponent<BombItem>(),
            ItemType.Blood => go.AddComponent<HealItem>(),
            ItemType.Magnet => go.AddComponent<MagnetItem>(),
            _ => go.AddComponent<ReviveCoinItem>(),
        };
        switch (item)
        {
            case ExpDroplet d:
                var record = data.Droplet(type);
                d.xpValueDefault = record?.xpValue ?? 1;
                d.useTimeLife = record?.useTimeLife ?? true;
                d.timeLife = record?.timeLife ?? 10f;
                d.duplicateLayer = 1 << LayerSetup.Item;
                break;
            case CoinItem c: c.coinAmount = data.coinAmount; break;
            case ThreeCoinItem c: c.coinAmount = data.threeCoinAmount; break;
            case GoldBagItem c: c.coinAmount = data.goldBagAmount; break;
            case HealItem h: h.hpHealPercent = data.hpHealPercent; break;
            case BombItem b: b.targetLayer = LayerSetup.BombMask; break;
            case GoldenChestItem g: g.effect = BuildGlow(go); break;
        }
        AddSprite(go, type);
        AddTierMark(go, type);
        return go;
    }

    /// <summary>
    /// The droplet tiers by shape as well as colour, for the colour-blind-safe look: the small one
    /// plain, then a circle, a square and a diamond round the larger ones.
    /// </summary>
    private static void AddTierMark(GameObject go, ItemType type)
    {
        string? shape = type switch
        {
            ItemType.EXP_Green_M => "builtin/frame_circle",
            ItemType.EXP_Orange => "builtin/frame_square",
            ItemType.EXP_Violet => "builtin/frame_diamond",
            _ => null,
        };
        if (shape is null) return;
        // The outline's edge is 1.72 units across at scale 1; the rune fills about half its tile,
        // so this rims the rune itself.
        float across = LookOf(type).Scale * 0.7f;
        ColourBlindMark.Add(go, shape, across / 1.72f, Color.white.WithAlpha(0.9f), "Pickups", 200 + (int)type);
    }

    private static GameObject BuildCrate()
    {
        // The crate has its own layer instead of the item layer, so masks can pick it out
        // separately: bomb, dash and pickup-point masks name it by LayerSetup. It keeps the Item
        // tag shared with the pickups.
        var go = new GameObject("Chest_Wood") { Layer = LayerSetup.WoodChest, Tag = "Item" };
        var box = go.AddComponent<BoxCollider2D>();
        box.size = new Vector2(0.8f, 0.8f);
        box.isTrigger = true;
        var crate = go.AddComponent<WoodenChestItem>();
        // Null when the crate has no drop table, so the crate then carries no DropItem component
        // at all.
        crate.dropItem = AddDropItem(go, DropTables.CrateOwner);
        AddSprite(go, ItemType.Chest_Wood);
        return go;
    }

    private static void AddSprite(GameObject go, ItemType type)
    {
        var look = LookOf(type);
        var atlas = GameHost.Current.Render.Atlas;
        var visual = new GameObject("Sprite") { Layer = go.Layer };
        visual.Transform.SetParent(go.Transform, false);
        visual.Transform.LocalScale = new Vector3(look.Scale, look.Scale, 1f);
        var r = visual.AddComponent<SpriteRenderer>();
        // A sprite missing from the art is logged by the atlas; the pickup still shows, as a disc.
        r.sprite = atlas.Get(look.Sprite) ?? atlas.Get("builtin/disc");
        r.color = look.Tint;
        r.sortingLayerName = "Pickups";
        // Rarer things lie on top of the common droplets.
        r.sortingOrder = (int)type;
    }

    /// <summary>The soft golden glow that marks a gold chest on the ground.</summary>
    private static ParticleSystem BuildGlow(GameObject parent)
    {
        var glow = new GameObject("Glow") { Layer = parent.Layer };
        glow.Transform.SetParent(parent.Transform, false);
        var ps = glow.AddComponent<ParticleSystem>();
        // Loops for as long as the chest lies there. At 8 particles a second living 0.6 to 1.1
        // seconds, about 5 to 9 are alive at once, well under the limit of 24.
        ps.loop = true;
        ps.duration = 1f;
        ps.maxParticles = 24;
        ps.rateOverTime = 8f;
        ps.startLifetime = new ValueRange(0.6f, 1.1f);
        ps.startSpeed = new ValueRange(0.2f, 0.6f);
        ps.startSize = new ValueRange(0.15f, 0.3f);
        ps.startColor = new Color(1f, 0.85f, 0.35f, 0.9f);
        ps.colorOverLifetime = ColorGradient.FadeOut(new Color(1f, 0.8f, 0.3f));
        ps.shape.type = ParticleShapeType.Circle;
        ps.shape.radius = 0.4f;
        var pr = glow.AddComponent<ParticleRenderer>();
        pr.sortingLayerName = "Effects";
        return ps;
    }

    private static GameObject BuildExplosion()
    {
        var go = new GameObject("BombExplosionEffect") { Layer = LayerSetup.Default };
        var effect = go.AddComponent<BombExplosionEffect>();
        var ps = go.AddComponent<ParticleSystem>();
        // Neither plays by itself nor repeats, because a pooled explosion must start only when it
        // is used. With a rate of zero, the single burst of 45 at time 0 supplies all the
        // particles, within the limit of 60, and the longest life of 0.6 ends inside the 0.7
        // duration.
        ps.playOnAwake = false;
        ps.loop = false;
        ps.duration = 0.7f;
        ps.maxParticles = 60;
        ps.rateOverTime = 0f;
        ps.startLifetime = new ValueRange(0.3f, 0.6f);
        ps.startSpeed = new ValueRange(1.5f, 4f);
        ps.startSize = new ValueRange(0.4f, 0.9f);
        ps.startColor = new Color(1f, 0.7f, 0.3f);
        ps.colorOverLifetime = ColorGradient.FadeOut(new Color(1f, 0.35f, 0.1f));
        ps.shape.type = ParticleShapeType.Circle;
        ps.shape.radius = 0.3f;
        ps.SetBursts(new ParticleBurst(0f, 45));
        var pr = go.AddComponent<ParticleRenderer>();
        pr.sortingLayerName = "Effects";
        var atlas = GameHost.Current.Render.Atlas;
        // Without this sprite in the atlas the renderer keeps the one it starts with.
        if (atlas.Has("effect/cloud_fire2")) pr.sprite = atlas.Get("effect/cloud_fire2");
        // The component receives its particle system only after the system is fully configured.
        effect.effect = ps;
        return go;
    }

    /// <summary>
    /// Owners already warned about. It is static, so the memory outlasts a scene and a later run
    /// does not repeat the warning.
    /// </summary>
    private static readonly HashSet<string> Logged = new();

    private static void LogOnce(string key, string message)
    {
        // Add returns false for a key already present, which ends the method. The lock covers only
        // the set, and the message is written after it is released.
        lock (Logged) if (!Logged.Add(key)) return;
        Log.Warning(message);
    }
}
