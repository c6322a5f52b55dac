/*
 * Keeps ground under the character by moving nine tiles instead of laying new ones. Start lays
 * them out from directions and schedules CheckMap, which polls the character's position. Once the
 * character is outside the current tile, FindNearestMapIndex picks the new centre and
 * MoveMapAround sets the others around it; maps and currentMapIndex carry the arrangement from one
 * check to the next.
 */
using System.Numerics;
using GlimmerVigil.Core;
using GlimmerVigil.Host;

namespace GlimmerVigil.World;

/// <summary>One of the nine tiles of the fixed arrangement.</summary>
public sealed class MapController : Component
{
    public int mapIndex;

    public void SetData(int index) => mapIndex = index;
}

/// <summary>
/// The other way to make the field endless: nine tiles in a 3 x 3 square that move round the
/// character's tile whenever it steps out of it.
/// </summary>
public sealed class MapLoop : Component
{
    public Vector2 configVector = new(24f, 24f);
    public Template? mapTemplate;
    public GameplayManager? gameplayManager;
    public float updateRate = 0.25f;
    public MapController?[] maps = new MapController?[9];

    /// <summary>
    /// Entry 0 must stay the zero offset: it matches the initial currentMapIndex, and MoveMapAround
    /// hands out offsets from entry 1 on.
    /// </summary>
    public readonly Vector2[] directions =
    {
        new(0, 0), new(0, 1), new(0, -1), new(1, 0), new(-1, 0), new(1, 1), new(1, -1), new(-1, 1), new(-1, -1),
    };

    public int currentMapIndex;
    public float distanceFromCurrentMapToPlayer;

    protected override void Start()
    {
        if (mapTemplate is not null)
        {
            for (int i = 0; i < directions.Length; i++)
            {
                var at = new Vector3(directions[i] * configVector, 0f);
                var go = mapTemplate.Instantiate(at, 0f, Transform);
                var tile = go.GetComponent<MapController>() ?? go.AddComponent<MapController>();
                tile.SetData(i);
                maps[i] = tile;
            }
        }
        InvokeRepeating(nameof(CheckMap), updateRate, updateRate);
    }

    public void CheckMap()
    {
        var player = gameplayManager?.Player ?? GameplayManager.playerCharacter;
        var current = maps[currentMapIndex];
        if (player is null || current is null) return;
        var p = player.Transform.Position2;
        var c = current.Transform.Position2;
        // The edge counts as inside: with tiles of 24, an offset of exactly 12 on either axis
        // moves nothing.
        if (MathF.Abs(p.X - c.X) <= configVector.X * 0.5f && MathF.Abs(p.Y - c.Y) <= configVector.Y * 0.5f) return;
        currentMapIndex = FindNearestMapIndex(p);
        MoveMapAround(currentMapIndex);
    }

    /// <summary>
    /// Ties keep the lower index; with no tiles, the current index is returned and the recorded
    /// distance is float.MaxValue.
    /// </summary>
    public int FindNearestMapIndex(Vector2 position)
    {
        int best = currentMapIndex;
        float bestDistance = float.MaxValue;
        for (int i = 0; i < maps.Length; i++)
        {
            var m = maps[i];
            if (m is null) continue;
            float d = Vector2.Distance(m.Transform.Position2, position);
            if (d < bestDistance)
            {
                bestDistance = d;
                best = i;
            }
        }
        distanceFromCurrentMapToPlayer = bestDistance;
        return best;
    }

    public void MoveMapAround(int current)
    {
        var centre = maps[current];
        if (centre is null) return;
        var at = centre.Transform.Position;
        // Counts tiles placed, not slots, so a tile's offset can change with each move: with tile
        // 3 at (24, 0) as centre, tile 0 goes to (24, 24) and tile 1 to (24, -24).
        int k = 1;
        for (int i = 0; i < maps.Length; i++)
        {
            if (i == current || maps[i] is not { } m) continue;
            m.Transform.Position = at + new Vector3(directions[k] * configVector, 0f);
            k++;
        }
    }
}
