using GlimmerVigil.Host;
using GlimmerVigil.World;

namespace GlimmerVigil.Enemies;

/// <summary>
/// A minion cage on the field. The character breaks it by walking into it: the cage tells its
/// owner where it stood and goes. Cages on the field are listed (oldest first) for whoever looks
/// for them: the edge arrow, the bot.
/// </summary>
public sealed class CageController : Component
{
    public static event Action<CageController>? OnSpawnCage { add => OnSpawnCageHandlers.Add(value); remove => OnSpawnCageHandlers.Remove(value); }
    private static readonly HostEvent<Action<CageController>> OnSpawnCageHandlers = new(typeof(CageController), nameof(OnSpawnCage));
    public static event Action<CageController>? OnDestroyCage { add => OnDestroyCageHandlers.Add(value); remove => OnDestroyCageHandlers.Remove(value); }
    private static readonly HostEvent<Action<CageController>> OnDestroyCageHandlers = new(typeof(CageController), nameof(OnDestroyCage));

    private sealed class LiveCages : List<CageController>;
    private static List<CageController> _live => PerHost<LiveCages>.Current;

    /// <summary>Cages on the field now, in order of appearance.</summary>
    public static IReadOnlyList<CageController> Live
    {
        get
        {
            // A cage of a host that went without unloading its scene never said goodbye.
            for (int i = _live.Count - 1; i >= 0; i--) if (!_live[i].IsAlive) _live.RemoveAt(i);
            return _live;
        }
    }

    /// <summary>Layers that break it.</summary>
    public int playerLayer;
    /// <summary>The picture sorted by height on the field.</summary>
    public SpriteRenderer? spriteRenderer;
    /// <summary>Parts drawn with the picture, each this many orders in front of it (negative: behind).</summary>
    public (SpriteRenderer renderer, int offset)[] layeredParts = [];
    public SpawnMinion? spawnMinion;

    private bool _broken;

    public void SetReferecences(SpawnMinion spawnMinion) => this.spawnMinion = spawnMinion;

    protected override void Start()
    {
        // Lower on the field draws in front; halves go to the even order.
        int order = (int)MathF.Round(Transform.Position.Y * -100f, MidpointRounding.ToEven);
        if (spriteRenderer is not null) spriteRenderer.sortingOrder = order;
        for (int i = 0; i < layeredParts.Length; i++) layeredParts[i].renderer.sortingOrder = order + layeredParts[i].offset;
        if (!_live.Contains(this)) _live.Add(this);
        OnSpawnCageHandlers.Handlers?.Invoke(this);
    }

    protected override void OnTriggerEnter2D(Collider2D other)
    {
        if (_broken || !LayerUtility.CheckIsInLayer(other.GameObject.Layer, playerLayer)) return;
        _broken = true;
        _live.Remove(this);
        spawnMinion?.OnBreakCage(Transform.Position);
        Objects.Destroy(GameObject);
    }

    protected override void OnDestroy()
    {
        _live.Remove(this);
        OnDestroyCageHandlers.Handlers?.Invoke(this);
    }
}
