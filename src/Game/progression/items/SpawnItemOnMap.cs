using System.Numerics;
using GlimmerVigil.Host;
using GlimmerVigil.World;

namespace GlimmerVigil.Progression;

/// <summary>One kind a tile's pickup points may hold, with its chance in percent (both must be written: a chance left out is not 0).</summary>
public readonly record struct SpawnItemElement(
    [property: System.Text.Json.Serialization.JsonRequired] ItemType itemType,
    [property: System.Text.Json.Serialization.JsonRequired] float dropPercent);

/// <summary>The chances of a tile's pickup points.</summary>
public sealed class SpawnItemOnMapData
{
    public SpawnItemElement[] spawnItemElements = Array.Empty<SpawnItemElement>();
}

/// <summary>
/// Fills the pickup points of a tile half a second after the tile is laid. Each point draws its
/// kind from the chances; a point that already has a pickup within 2 units stays as it is, so
/// walking back over a tile does not pile items up.
/// </summary>
public class SpawnItemOnMap : Component, IMapItemSpawner
{
    public const float OccupiedRadius = 2f;

    public SpawnItemOnMapData spawnItemData = new();
    public Transform[] spawnPoints = Array.Empty<Transform>();
    public int itemLayer;
    public float randomChance;
    public readonly Queue<MapController2> mapQueue = new(4);
    public Collider2D? checkingItemCollider;

    public void DelaySpawnItems(MapController2 map)
    {
        mapQueue.Enqueue(map);
        Invoke(nameof(SpawnItems), 0.5f);
    }

    public void SpawnItems()
    {
        if (mapQueue.Count == 0) return;
        var map = mapQueue.Dequeue();
        if (!map.Exists()) return;
        var elements = spawnItemData.spawnItemElements;
        var tile = map.Transform.Position;
        for (int i = 0; i < spawnPoints.Length; i++)
        {
            var marker = spawnPoints[i];
            if (marker is null) continue;
            randomChance = Rng.Range(0f, 100f);
            float sum = 0f;
            for (int e = 0; e < elements.Length; e++)
            {
                sum += elements[e].dropPercent;
                if (randomChance > sum) continue;
                var local = marker.LocalPosition;
                checkingItemCollider = Physics2D.OverlapCircle(new Vector2(tile.X + local.X, tile.Y + local.Y), OccupiedRadius, itemLayer);
                if (checkingItemCollider is null) ItemPools.Spawn(PoolKind(elements[e].itemType), marker.Position);
                break;
            }
        }
    }

    /// <summary>Kinds the tile points know; anything else falls back to a coin.</summary>
    public static ItemType PoolKind(ItemType type) => type switch
    {
        ItemType.EXP_Green_S or ItemType.EXP_Green_M or ItemType.EXP_Orange or ItemType.EXP_Violet
            or ItemType.CoinThree or ItemType.CoinBag or ItemType.Chest_Wood or ItemType.Chest_Gold
            or ItemType.Bomb or ItemType.Blood or ItemType.Magnet or ItemType.ReviveCoin => type,
        _ => ItemType.Coin,
    };

    // A queued tile that went back to its pool before its fill is forgotten with it.
    protected override void OnDisable() => mapQueue.Clear();
}
