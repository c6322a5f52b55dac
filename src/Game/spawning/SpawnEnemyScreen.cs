using System.Numerics;
using GlimmerVigil.Core;
using GlimmerVigil.Host;

namespace GlimmerVigil.Spawning;

/// <summary>
/// Where creeps enter the field: markers just outside each screen edge, or a ring around the
/// character that leans toward where it runs (so a runner meets what it runs into instead of
/// leaving everything behind).
///
/// Markers are viewport points (0–1 across the view, a little beyond it to stand off screen), so
/// they stay on the edges whatever the window's size and shape.
/// </summary>
public class SpawnEnemyScreen : Component
{
    public Vector2[] topPoints = EdgePoints(y: 1.06f, horizontal: true);
    public Vector2[] bottomPoints = EdgePoints(y: -0.06f, horizontal: true);
    public Vector2[] rightPoints = EdgePoints(y: 1.1f, horizontal: false);
    public Vector2[] leftPoints = EdgePoints(y: -0.1f, horizontal: false);
    public Vector2 centerPoint = new(0.5f, 0.5f);

    /// <summary>The markers of the allowed edges.</summary>
    public readonly List<Vector2> spawnPoints = new(64);

    public bool allowTopPoints = true, allowBottomPoints = true, allowRightPoints = true, allowLeftPoints = true;

    public Camera? mainCamera;

    /// <summary>One unit vector per allowed edge: up, down, right, left.</summary>
    public readonly List<Vector3> moveableDirections = new(4);

    /// <summary>Reads the allowed edges of the run's map; null keeps the authored flags.</summary>
    public Func<int, (bool top, bool bottom, bool left, bool right)?>? mapEdges;

    public int randomIndex;
    public Vector3 tempPoint;
    public Vector3 spawnDirection;

    private static Vector2[] EdgePoints(float y, bool horizontal)
    {
        // Seven markers along a short edge, eleven along a long one.
        int n = horizontal ? 7 : 11;
        var points = new Vector2[n];
        for (int k = 0; k < n; k++)
        {
            float along = n == 1 ? 0.5f : k / (float)(n - 1);
            points[k] = horizontal ? new Vector2(along, y) : new Vector2(y, along);
        }
        return points;
    }

    protected override void Start()
    {
        bool top = allowTopPoints, bottom = allowBottomPoints, left = allowLeftPoints, right = allowRightPoints;
        try
        {
            if (mapEdges?.Invoke(Persistence.DataSaved.Get_Loading_Map_Index()) is { } edges)
                (top, bottom, left, right) = edges;
        }
        catch (Exception e)
        {
            Log.Error($"Spawn edges of the map not read ({e.Message}); keeping every authored edge.");
        }
        SetAllowSpawnPoints(top, bottom, right, left);
    }

    public void SetAllowSpawnPoints(bool allowTop, bool allowBot, bool allowRight, bool allowLeft)
    {
        allowTopPoints = allowTop;
        allowBottomPoints = allowBot;
        allowRightPoints = allowRight;
        allowLeftPoints = allowLeft;
        spawnPoints.Clear();
        moveableDirections.Clear();
        if (allowTop) { spawnPoints.AddRange(topPoints); moveableDirections.Add(new Vector3(0f, 1f, 0f)); }
        if (allowBot) { spawnPoints.AddRange(bottomPoints); moveableDirections.Add(new Vector3(0f, -1f, 0f)); }
        if (allowRight) { spawnPoints.AddRange(rightPoints); moveableDirections.Add(new Vector3(1f, 0f, 0f)); }
        if (allowLeft) { spawnPoints.AddRange(leftPoints); moveableDirections.Add(new Vector3(-1f, 0f, 0f)); }
    }

    private Camera? View => mainCamera.Exists() ? mainCamera : Camera.main;

    private Vector3 ToWorld(Vector2 viewport)
    {
        var camera = View;
        if (camera is null) return Vector3.Zero;
        var p = camera.ViewportToWorldPoint(new Vector3(viewport.X, viewport.Y, 0f));
        return new Vector3(p.X, p.Y, 0f);
    }

    /// <summary>A marker of an allowed edge, in the world; the origin when no edge is allowed.</summary>
    public Vector3 GetRandomSpawnPoint()
    {
        if (spawnPoints.Count == 0) return Vector3.Zero;
        randomIndex = Rng.Range(0, spawnPoints.Count);
        tempPoint = ToWorld(spawnPoints[randomIndex]);
        return tempPoint;
    }

    /// <summary>
    /// A point 10 to 20 units from the character: about half the time in any direction, otherwise
    /// within 60 degrees of the way it last ran.
    /// </summary>
    public Vector3 GetRandomSpawnPointInCircle()
    {
        var player = GameplayManager.playerCharacter;
        int r = Rng.Range(0, 100);
        Vector2 move = player is not null ? player.MoveDirection : Vector2.Zero;
        Vector2 dir;
        if (r <= 50 || move == Vector2.Zero)
        {
            dir = Rng.insideUnitCircle;
            float len = dir.Length();
            dir = len > 1e-6f ? dir / len : Vector2.UnitX;
        }
        else
        {
            float angle = Rng.Range(-60f, 60f) * (MathF.PI / 180f);
            dir = Vector2.Normalize(move);
            float c = MathF.Cos(angle), s = MathF.Sin(angle);
            dir = new Vector2(dir.X * c - dir.Y * s, dir.X * s + dir.Y * c);
        }
        spawnDirection = new Vector3(dir, 0f);
        float distance = Rng.Range(10f, 20f);
        var origin = player.Exists() ? player!.Transform.Position : Vector3.Zero;
        tempPoint = origin + spawnDirection * distance;
        return tempPoint;
    }

    /// <summary>The camera's position on the field.</summary>
    public Vector3 GetCenter()
    {
        var camera = View;
        if (camera is null) return Vector3.Zero;
        var p = camera.Transform.Position;
        return new Vector3(p.X, p.Y, 0f);
    }

    public Vector3 GetRandomPointFarFromPlayer(float distance)
    {
        if (moveableDirections.Count == 0) return Vector3.Zero;
        var player = GameplayManager.playerCharacter;
        var origin = player.Exists() ? player!.Transform.Position : Vector3.Zero;
        return origin + moveableDirections[Rng.Range(0, moveableDirections.Count)] * distance;
    }

    public Vector3 GetPositionForSwarmSpawn(float distance)
    {
        if (moveableDirections.Count == 0) return Vector3.Zero;
        var p = GetCenterPosition() + moveableDirections[Rng.Range(0, moveableDirections.Count)] * distance;
        return new Vector3(p.X, p.Y, 0f);
    }

    public Vector3 GetCenterPosition() => ToWorld(centerPoint);
}
