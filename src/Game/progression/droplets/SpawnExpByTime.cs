using System.Numerics;
using GlimmerVigil.Core;
using GlimmerVigil.Host;
using GlimmerVigil.Player;
using GlimmerVigil.Spawning;

namespace GlimmerVigil.Progression;

/// <summary>
/// Gives a run its first levels before the creeps do: a ring of small droplets around the
/// character at the start, then, for <see cref="timeStopSpawn"/> seconds, one more somewhere on
/// screen every <see cref="spawnRate"/> seconds.
/// </summary>
public class SpawnExpByTime : Component
{
    public const int StartDroplets = 40;
    public const float StartRange = 7f;
    /// <summary>
    /// No start droplet lies nearer than this: one inside the pickup radius was collected on the
    /// first frame, and enough of them opened the run on a level-up choice before anything moved.
    /// </summary>
    public const float StartClearRange = 4f;

    public PlayerBase? player;
    public float timeStopSpawn = 60f;
    /// <summary>Seconds between on-screen droplets; 0 turns them off.</summary>
    public float spawnRate;
    public float startTime;

    protected override void Start()
    {
        player = GameplayManager.playerCharacter;
        startTime = Time.time;
        ExpDroplet.ResetCollected();
        DropItem.ResetDropped();
        RegisterRunFigures();
        SpawnExpAroundPlayer(StartRange, StartDroplets, StartClearRange);
        if (spawnRate != 0f) InvokeRepeating(nameof(SpawnExpAroundPlayerScreen), spawnRate, spawnRate);
    }

    /// <summary>
    /// Lays <paramref name="numberExp"/> small droplets spread evenly over the ring from
    /// <paramref name="clearRange"/> to <paramref name="range"/> around the character.
    /// </summary>
    public void SpawnExpAroundPlayer(float range, int numberExp, float clearRange = 0f)
    {
        var pool = Spawner.Instance?.itemGreenExpSPool;
        if (player is null || pool is null) return;
        var center = player.Transform.Position;
        for (int i = 0; i < numberExp; i++)
        {
            // Even over the ring's area: the square of the distance is drawn uniformly.
            float r = MathF.Sqrt(Rng.Range(clearRange * clearRange, range * range));
            float a = Rng.Range(0f, MathF.PI * 2f);
            var offset = new Vector2(MathF.Cos(a) * r, MathF.Sin(a) * r);
            ItemPools.Spawn(pool, new Vector3(center.X + offset.X, center.Y + offset.Y, 0f));
        }
    }

    public void SpawnExpAroundPlayerScreen()
    {
        if (Time.time - startTime >= timeStopSpawn)
        {
            CancelInvoke(nameof(SpawnExpAroundPlayerScreen));
            return;
        }
        if (player is null) return;
        ItemPools.Spawn(Spawner.Instance?.itemGreenExpSPool, player.GetRandomPositionOnScreen());
    }

    /// <summary>The run summary of a headless run shows how far droplets carried the character.</summary>
    private void RegisterRunFigures()
    {
        var stats = GameHost.Current.GetService<RunStats>();
        if (stats is null) return;
        stats.GameFigures["xpCollected"] = () => ExpDroplet.XpCollected;
        stats.GameFigures["itemsDropped"] = () => DropItem.Dropped;
        stats.GameFigures["levelReached"] = () => ExpDroplet.ReceiverOf(GameplayManager.playerCharacter)?.Level ?? 0;
    }
}
