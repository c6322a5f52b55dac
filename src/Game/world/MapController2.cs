using System.Numerics;
using GlimmerVigil.Core;
using GlimmerVigil.Host;
using GlimmerVigil.Player;
using GlimmerVigil.Spawning;

namespace GlimmerVigil.World;

/// <summary>A tile's neighbour points: the labels say where, the algorithms read only the marker's position.</summary>
public enum SensorPointType
{
    Top = 0,
    Left = 1,
    Right = 2,
    Bottom = 3,
    TopLeft = 4,
    TopRight = 5,
    BottomLeft = 6,
    BottomRight = 7,
}

/// <summary>A point where a neighbour tile is laid when free.</summary>
public sealed class MapSensor
{
    public SensorPointType sensorPointType;
    public Transform? sensorTransform;
}

/// <summary>Something lying on a tile that goes back to its pool with the tile (breakable crates).</summary>
public interface IMapBoundItem
{
    void DestroyByPool();
}

/// <summary>Fills a tile with pickups when it is laid.</summary>
public interface IMapItemSpawner
{
    void DelaySpawnItems(MapController2 map);
}

/// <summary>
/// One square of the endless field, taken from the pool of its template. When the character
/// walks onto it, it lays tiles at those of its sensor points that no tile covers yet and tells
/// every tile, so that those left far behind go back to their pool.
/// </summary>
public class MapController2 : Poolable
{
    /// <summary>A tile has laid neighbours; every tile checks whether it is now too far from the character.</summary>
    public static event Action<MapController2>? OnPlayerEnterMap { add => OnPlayerEnterMapHandlers.Add(value); remove => OnPlayerEnterMapHandlers.Remove(value); }
    private static readonly HostEvent<Action<MapController2>> OnPlayerEnterMapHandlers = new(typeof(MapController2), nameof(OnPlayerEnterMap));

    public int mapLayer = LayerSetup.MapTileMask;
    public int playerLayer = LayerSetup.PlayerMask;
    public int woodChestLayer = LayerSetup.WoodChestMask;
    public MapSensor[] sensors = [];
    public IMapItemSpawner? spawnItemOnMap;
    public BoxCollider2D? mapCollider;
    /// <summary>A static body under the tile, so a tile placed in the middle of a frame is seen by the next query at once.</summary>
    public Rigidbody2D? body;
    public float mapBoundTop, mapBoundLeft, mapBoundRight, mapBoundBottom;
    public MapController2? tmpMap;
    public float distanceToCenterPlayer;
    public PlayerBase? player;
    public float mapDiagonalLineLength = 52f;
    public readonly List<Collider2D> woodChestList = new(16);

    private bool _listening;

    private Action<MapController2>? _onPlayerEnterMap;

    public override void Init()
    {
        player = GameplayManager.playerCharacter;
        if (!_listening)
        {
            // One handler for the tile's life: a tile is taken again each time the character walks on.
            OnPlayerEnterMap += _onPlayerEnterMap ??= OnPlayerEnterMapHandle;
            _listening = true;
        }
        spawnItemOnMap?.DelaySpawnItems(this);
    }

    /// <summary>Places the tile and its physics body together.</summary>
    public void PlaceAt(Vector3 position)
    {
        if (body is not null) body.position = new Vector2(position.X, position.Y);
        Transform.Position = position;
    }

    protected override void OnTriggerEnter2D(Collider2D other)
    {
        if (!LayerUtility.CheckIsInLayer(other.GameObject.Layer, playerLayer)) return;
        for (int i = 0; i < sensors.Length; i++)
        {
            var marker = sensors[i].sensorTransform;
            if (marker is null) continue;
            var at = marker.Position;
            if (Physics2D.OverlapCircle(new Vector2(at.X, at.Y), 1f, mapLayer) is not null) continue;
            SpawnMap(Transform.Position, at);
            OnPlayerEnterMapHandlers.Handlers?.Invoke(this);
        }
    }

    /// <summary>Lays a tile of this tile's own template at <paramref name="sensorPosition"/>.</summary>
    public void SpawnMap(Vector3 center, Vector3 sensorPosition)
    {
        var pool = Spawner.Instance?.GetMapPoolByGUID(Guid);
        if (pool is null) return;
        tmpMap = pool.Get() as MapController2;
        tmpMap?.PlaceAt(sensorPosition);
    }

    public void OnPlayerEnterMapHandle(MapController2 map)
    {
        if (player is null || !player.IsAlive) return;
        distanceToCenterPlayer = Vector3.Distance(player.Transform.Position, Transform.Position);
        if (distanceToCenterPlayer > mapDiagonalLineLength) DestroyByPool();
    }

    public void DestroyByPool()
    {
        if (GameObject.ActiveSelf)
        {
            ClearOldChest();
            var pool = Spawner.Instance?.GetMapPoolByGUID(Guid);
            if (pool is not null) pool.Release(this);
            else GameObject.SetActive(false);
        }
        StopListening();
    }

    protected override void OnDestroy() => StopListening();

    private void StopListening()
    {
        if (!_listening) return;
        OnPlayerEnterMap -= _onPlayerEnterMap;
        _listening = false;
    }

    /// <summary>Sends the breakable crates lying on this tile back to their pool.</summary>
    public void ClearOldChest()
    {
        if (mapCollider is null) return;
        var extents = mapCollider.bounds.Extents;
        var p = Transform.Position2;
        Physics2D.OverlapAreaAll(p - extents, p + extents, woodChestList, woodChestLayer);
        for (int i = 0; i < woodChestList.Count; i++) woodChestList[i].GetComponent<IMapBoundItem>()?.DestroyByPool();
        woodChestList.Clear();
    }

    /// <summary>A random point on the tile, keeping the margins free.</summary>
    public Vector3 GetRandomPointOnMap()
    {
        if (mapCollider is null) return Transform.Position;
        var b = mapCollider.bounds;
        var c = b.Center;
        var e = b.Extents;
        float x = Rng.Range(c.X - e.X + mapBoundLeft, c.X + e.X - mapBoundRight);
        float y = Rng.Range(c.Y - e.Y + mapBoundBottom, c.Y + e.Y - mapBoundTop);
        return new Vector3(x, y, 0f);
    }
}
