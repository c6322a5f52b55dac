using System.Numerics;
using GlimmerVigil.Core;
using GlimmerVigil.Host;
using GlimmerVigil.Host.Localization;
using GlimmerVigil.Player;
using GlimmerVigil.Progression;
using GlimmerVigil.Spawning;

namespace GlimmerVigil.Enemies;

/// <summary>
/// Runs the run's minion cages and the minions they free. The first cage appears once the
/// character reaches level 5, a fixed distance away; every broken cage frees a minion (two at
/// most) or, once both are out, raises every minion a level, and puts the next cage down 40 s
/// later, six cages in all.
/// </summary>
public sealed class SpawnMinion : Component
{
    /// <summary>On every broken cage: (level of the first minion, number of minions, the message text).</summary>
    public static event Action<int, int, string>? OnUpgradeMinion { add => OnUpgradeMinionHandlers.Add(value); remove => OnUpgradeMinionHandlers.Remove(value); }
    private static readonly HostEvent<Action<int, int, string>> OnUpgradeMinionHandlers = new(typeof(SpawnMinion), nameof(OnUpgradeMinion));

    public const int maxMinionNumber = 2;
    /// <summary>How far from the character a cage is put down.</summary>
    public const float CageDistance = 20f;
    /// <summary>Seconds of game time between a broken cage and the next one.</summary>
    public const float NextCageDelay = 40f;
    /// <summary>Cages broken after which no further cage comes (the first cage plus five more).</summary>
    public const int LastScheduledCage = 5;
    /// <summary>The level at which the first cage appears.</summary>
    public const int FirstCageLevel = 5;

    public Template? minionCageTemplate;
    public Template? minionTemplate;
    public SpawnEnemyScreen? spawnScreen;
    public CageController? tmpCage;
    public int currentMinionNumber;
    public readonly List<MinionBase> minions = new();
    public string addNewMinionStr = "Minion Found";
    public string upgradeAllMinionStr = "Minion Desc Lv 2";
    public PlayerBase? player;
    public bool isFirstTimeSpawnCage = true;
    public int spawnCageTime;

    private XPReceiver? _xp;
    private Action? _onLevelUp;

    protected override void Awake()
    {
        _onLevelUp = OnPlayerLevelUpHandle;
        var stats = GameHost.Current.GetService<RunStats>();
        if (stats is null) return;
        stats.GameFigures["cagesBroken"] = () => spawnCageTime;
        stats.GameFigures["minions"] = () => minions.Count;
        stats.GameFigures["minionLevel"] = () => minions.Count > 0 ? minions[0].currentLevel : 0;
    }

    protected override void Start() => FindPlayer();

    protected override void Update()
    {
        // The character is made as the scene starts; a spawner that started first takes it a moment later.
        if (_xp is null && Time.frameCount % 15 == 0) FindPlayer();
    }

    protected override void OnDestroy()
    {
        if (_xp is not null && _onLevelUp is not null) _xp.OnLevelUp.RemoveListener(_onLevelUp);
        _xp = null;
    }

    private void FindPlayer()
    {
        if (_xp is not null) return;
        player ??= GameplayManager.Instance?.Player ?? GameplayManager.playerCharacter;
        var xp = player?.xPReceiver ?? player?.GetComponent<XPReceiver>();
        if (xp is null) return;
        _xp = xp;
        xp.OnLevelUp.AddListener(_onLevelUp!);
    }

    public void OnPlayerLevelUpHandle()
    {
        if (!isFirstTimeSpawnCage || player is null || player.Level < FirstCageLevel) return;
        isFirstTimeSpawnCage = false;
        SpawnCage();
    }

    /// <summary>Puts a cage down far from the character; nothing once the run is over.</summary>
    public void SpawnCage()
    {
        if (GameplayManager.Instance is { isGameOver: true }) return;
        var screen = spawnScreen ?? GameplayManager.Instance?.spawnScreen;
        var at = screen is not null ? screen.GetRandomPointFarFromPlayer(CageDistance) : FallbackPoint();
        SpawnCageAt(at);
    }

    /// <summary>A cage at <paramref name="position"/> owned by this spawner (also the developer key's).</summary>
    public CageController? SpawnCageAt(Vector3 position)
    {
        if (minionCageTemplate is null) return null;
        var cage = minionCageTemplate.Instantiate<CageController>(new Vector3(position.X, position.Y, 0f));
        if (cage is null) return null;
        cage.SetReferecences(this);
        tmpCage = cage;
        Log.Info($"Minion cage {spawnCageTime + 1} placed at ({position.X:F1}, {position.Y:F1}).");
        return cage;
    }

    // Without spawn points the cage still goes the usual distance, straight up.
    private Vector3 FallbackPoint()
    {
        var origin = player is { IsAlive: true } p ? p.Transform.Position : Vector3.Zero;
        return origin + new Vector3(0f, CageDistance, 0f);
    }

    public void OnBreakCage(Vector3 position)
    {
        string key;
        if (currentMinionNumber < maxMinionNumber)
        {
            var minion = minionTemplate?.Instantiate<MinionBase>(new Vector3(position.X, position.Y, 0f));
            if (minion is not null)
            {
                minion.player = player;
                minion.UpgradeMinion();
                minions.Add(minion);
            }
            currentMinionNumber++;
            key = addNewMinionStr;
        }
        else
        {
            for (int i = 0; i < minions.Count; i++) minions[i].UpgradeMinion();
            key = upgradeAllMinionStr;
        }
        int level = minions.Count > 0 ? minions[0].currentLevel : 0;
        Log.Info($"Minion cage {spawnCageTime + 1} broken: {minions.Count} minions, level {level}.");
        OnUpgradeMinionHandlers.Handlers?.Invoke(level, minions.Count, LocalizationTable.Translate(key));
        spawnCageTime++;
        if (spawnCageTime <= LastScheduledCage) Invoke(nameof(SpawnCage), NextCageDelay);
    }
}
