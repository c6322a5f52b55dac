using System.Numerics;
using GlimmerVigil.Core;
using GlimmerVigil.Host;
using GlimmerVigil.Persistence;
using GlimmerVigil.Spawning;

namespace GlimmerVigil.World;

/// <summary>Starts the endless field: lays the first tile at the origin and sets the camera's dead zone from the map record.</summary>
public sealed class MapLoopInfinity : Component
{
    public MapData? mapData;
    public FollowCamera? followCamera;
    public int mapDataIndex;
    public string mapGUID = "";
    public CameraFraming? framingBody;
    public Map currentMapData = Map.Empty;

    /// <summary>The first tile laid.</summary>
    public MapController2? FirstTile { get; private set; }

    protected override void Start()
    {
        framingBody = followCamera?.Framing;
        if (mapData is null || mapData.maps.Length == 0) return;
        mapDataIndex = mapData.ClampMapIndex(DataSaved.Get_Loading_Map_Index());
        currentMapData = mapData.maps[mapDataIndex];
        mapGUID = currentMapData.mapTemplate;
        var pool = Spawner.Instance?.GetMapPoolByGUID(mapGUID);
        if (pool is null)
        {
            // Not fatal, but a field without floor is worth a line in the log.
            Log.Warning($"No tile pool for map template '{mapGUID}'; the field has no floor.");
            return;
        }
        FirstTile = pool.Get() as MapController2;
        FirstTile?.PlaceAt(Vector3.Zero);
        if (framingBody is not null)
        {
            framingBody.deadZoneWidth = currentMapData.deadZoneWidth;
            framingBody.deadZoneHeight = currentMapData.deadZoneHeight;
        }
        RunSeams.Find<IRunAnalytics>()?.LogPlayerStartMap(mapDataIndex);
    }
}
