using System.Numerics;
using GlimmerVigil.Core;
using GlimmerVigil.Enemies;
using GlimmerVigil.Host;

namespace GlimmerVigil.Spawning;

/// <summary>
/// The arena of one boss fight. It shows where its fences will rise for the two seconds before
/// the bosses land, then closes; it counts the bosses that land while it stands and, when the
/// last of them has died, goes away and announces the end of the fight.
/// </summary>
public sealed class BossBarrier : Component
{
    /// <summary>The last boss of the fight has died: the clock and the spawners resume.</summary>
    public static event Action? OnEndFightWithBoss { add => OnEndFightWithBossHandlers.Add(value); remove => OnEndFightWithBossHandlers.Remove(value); }
    private static readonly HostEvent<Action> OnEndFightWithBossHandlers = new(typeof(BossBarrier), nameof(OnEndFightWithBoss));

    /// <summary>Seconds between the arena's appearance and its fences rising (the bosses land then).</summary>
    public const float CloseDelay = 2f;

    public Transform? topLeftTransform;
    public Transform? bottomRightTransform;
    public GameObject? fences;
    public GameObject? warnings;
    public int bossNumber;

    private Action? _onSpawn;
    private Action<Vector3>? _onDie;
    private bool _listening;
    private bool _ended;

    protected override void Start()
    {
        if (!_listening)
        {
            _listening = true;
            _onSpawn = OnBossSpawnHandle;
            _onDie = OnBossDieHandle;
            BossBase.OnBossSpawn += _onSpawn;
            BossBase.OnBossDie += _onDie;
        }
        GetComponent<BossArenaWalls>()?.FitToCamera();
        ShowWarning();
        HideFences();
        Invoke(nameof(HideWarning), CloseDelay);
        Invoke(nameof(ShowFences), CloseDelay);
    }

    protected override void OnDestroy()
    {
        if (!_listening) return;
        _listening = false;
        BossBase.OnBossSpawn -= _onSpawn;
        BossBase.OnBossDie -= _onDie;
    }

    public void OnBossSpawnHandle() => bossNumber++;

    public void OnBossDieHandle(Vector3 bossPosition)
    {
        if (_ended) return;
        bossNumber--;
        if (bossNumber > 0) return;
        // Once: a second death heard in the same frame (before the destruction takes effect) must not end the fight twice.
        _ended = true;
        OnDestroy();
        Objects.Destroy(GameObject);
        GameHost.Current.Journal.Event("BossFightEnded");
        OnEndFightWithBossHandlers.Handlers?.Invoke();
    }

    /// <summary>How far inside the walls the character's centre is kept.</summary>
    public const float CharacterMargin = 0.5f;

    /// <summary>True once the fences have risen.</summary>
    public bool IsClosed => fences is { ActiveSelf: true };

    protected override void Update()
    {
        // Whoever is outside when the fences rise (the character may have run off during the
        // warning), or slips out later, is set back inside: from outside the bosses could
        // never be reached, the clock would never start again and the run could not end.
        var player = GameplayManager.playerCharacter;
        if (player is not null && player.IsAlive) KeepInside(player.Transform, player._rigidbody2D, CharacterMargin);
    }

    /// <summary>Once the fences stand, moves <paramref name="t"/> back inside the arena if it has left it.</summary>
    public void KeepInside(Transform t, Rigidbody2D? body, float margin)
    {
        if (!IsClosed || topLeftTransform is null || bottomRightTransform is null) return;
        var tl = topLeftTransform.Position;
        var br = bottomRightTransform.Position;
        var p = t.Position;
        float minX = MathF.Min(tl.X + margin, (tl.X + br.X) / 2f), maxX = MathF.Max(br.X - margin, (tl.X + br.X) / 2f);
        float minY = MathF.Min(br.Y + margin, (tl.Y + br.Y) / 2f), maxY = MathF.Max(tl.Y - margin, (tl.Y + br.Y) / 2f);
        if (p.X >= minX && p.X <= maxX && p.Y >= minY && p.Y <= maxY) return;
        var inside = new Vector2(Math.Clamp(p.X, minX, maxX), Math.Clamp(p.Y, minY, maxY));
        if (body is not null) body.position = inside;
        else t.Position = new Vector3(inside.X, inside.Y, p.Z);
    }

    public void ShowWarning() => warnings?.SetActive(true);
    public void HideWarning() => warnings?.SetActive(false);
    public void ShowFences() => fences?.SetActive(true);
    public void HideFences() => fences?.SetActive(false);

    /// <summary>A point inside the arena, z = 0.</summary>
    public Vector3 GetRandomPositionInsideBarrier()
    {
        if (topLeftTransform is null || bottomRightTransform is null) return new Vector3(Transform.Position.X, Transform.Position.Y, 0f);
        var tl = topLeftTransform.Position;
        var br = bottomRightTransform.Position;
        return new Vector3(Rng.Range(tl.X, br.X), Rng.Range(br.Y, tl.Y), 0f);
    }
}
