using System.Numerics;
using GlimmerVigil.Host;
using GlimmerVigil.Persistence;

namespace GlimmerVigil.Progression;

/// <summary>
/// Fixed placements at the start of a run: one copy of each template at a shuffled position. The
/// copies are not pooled; they stay until collected or broken.
/// </summary>
public class SpawnItemWhenStart : Component
{
    public Template[] items = Array.Empty<Template>();
    public Vector3[] spawnPositions = Array.Empty<Vector3>();

    protected override void Start()
    {
        if (spawnPositions is not { Length: > 0 } || items.Length < spawnPositions.Length) return;
        spawnPositions.Shuffle();
        for (int j = 0; j < spawnPositions.Length; j++) items[j].Instantiate(spawnPositions[j], 0f, null);
    }

    public void SetPoint(int pointIndex, Vector3 position)
    {
        if (pointIndex >= 0 && pointIndex < spawnPositions.Length) spawnPositions[pointIndex] = position;
    }

    public int GetSpawnPointsLength() => spawnPositions.Length;
}
