using System.Numerics;
using GlimmerVigil.Core;
using GlimmerVigil.Host;
using GlimmerVigil.Spawning;
using GlimmerVigil.World;

namespace GlimmerVigil.Progression;

/// <summary>
/// Sprinkles small droplets over tiles that hold none, for the first <see cref="spawnDuration"/>
/// seconds of a run, for the tiles handed to <see cref="DelaySpawnExp"/>. The shipped tiles feed
/// only their pickup points, so in the shipped run it stands idle by choice: the field starts with
/// the droplets laid round the character and those dropped by creeps.
/// </summary>
public class SpawnExpOnMap : Component
{
    public readonly Queue<MapController2> mapQueue = new(8);
    public int randomNumberExp;
    public int expLayer;
    public float spawnDuration = 120f;
    public int minExpOnMap = 3;
    public int maxExpOnMap = 8;
    public bool isActive = true;

    private readonly List<Collider2D> _found = new(64);
    private bool _listening;

    protected override void OnEnable()
    {
        // The flag pairs each subscription with one removal, so a tick is never handled twice.
        if (_listening) return;
        _listening = true;
        DigitalClock.OnTimeChangeBySecond += OnTimeChangeBySecondHandle;
    }

    protected override void OnDisable()
    {
        if (!_listening) return;
        _listening = false;
        DigitalClock.OnTimeChangeBySecond -= OnTimeChangeBySecondHandle;
    }

    public void OnTimeChangeBySecondHandle(int second)
    {
        // Strictly greater: with 120, second 120 still fills and 121 does not.
        if (second > spawnDuration) isActive = false;
    }

    public void DelaySpawnExp(MapController2 map)
    {
        mapQueue.Enqueue(map);
        Invoke(nameof(SpawnExp), 0.5f);
    }

    public void SpawnExp()
    {
        if (!isActive || mapQueue.Count == 0) return;
        var map = mapQueue.Dequeue();
        if (!map.Exists() || GetNumberOfExpOnMap(map) > 0) return;
        randomNumberExp = Rng.Range(minExpOnMap, maxExpOnMap);
        var pool = Spawner.Instance?.itemGreenExpSPool;
        for (int i = 0; i < randomNumberExp; i++) ItemPools.Spawn(pool, map.GetRandomPointOnMap());
    }

    public int GetNumberOfExpOnMap(MapController2 map)
    {
        var box = map.mapCollider;
        var size = box is null ? Vector2.Zero : box.size * new Vector2(MathF.Abs(map.Transform.LossyScale.X), MathF.Abs(map.Transform.LossyScale.Y));
        return Physics2D.OverlapBoxAll(map.Transform.Position2, size, _found, expLayer);
    }
}
