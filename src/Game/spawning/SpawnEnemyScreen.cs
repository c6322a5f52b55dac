using System.Numerics;
using GlimmerVigil.Host;

namespace GlimmerVigil.Spawning;

/// <summary>
/// Where creeps enter: fixed markers around the screen edge, or a ring around the character leaning
/// toward where it runs.
/// </summary>
public class SpawnEnemyScreen : Component
{
    public bool allowTopPoints = true, allowBottomPoints = true, allowRightPoints = true, allowLeftPoints = true;

    public Camera? mainCamera;

    public Vector3 GetRandomSpawnPoint() => Vector3.Zero;

    public Vector3 GetRandomSpawnPointInCircle() => Vector3.Zero;

    public Vector3 GetCenter() => Vector3.Zero;

    public Vector3 GetCenterPosition() => Vector3.Zero;

    public Vector3 GetRandomPointFarFromPlayer(float distance) => Vector3.Zero;

    public Vector3 GetPositionForSwarmSpawn(float distance) => Vector3.Zero;
}
