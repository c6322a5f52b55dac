using System.Collections;
using System.Numerics;
using GlimmerVigil.Enemies;
using GlimmerVigil.Host;
using GlimmerVigil.Persistence;
using GlimmerVigil.Player;
using GlimmerVigil.Skills;
using GlimmerVigil.Spawning;
using GlimmerVigil.World;

namespace GlimmerVigil.Core;

/// <summary>
/// Owns one run: the character, the map record, the win time and the revives left. It turns the
/// clock's seconds into the end of the run (creeps stop 2 s before the win time, the win is
/// announced 3 s after it), pays for boss kills, decides what follows the character's death and
/// passes the joystick on to the character. The chest table and the boss-death subscription are
/// added by their own files (this class is partial).
/// </summary>
public partial class GameplayManager : Singleton_One_Scene<GameplayManager>
{
    public const int BombDamage = 1500;

    /// <summary>The run's character for code that holds no reference to the manager.</summary>
    public static PlayerBase? playerCharacter
    {
        get => PerHost<RunCharacter>.Current.Player;
        set => PerHost<RunCharacter>.Current.Player = value;
    }

    private sealed class RunCharacter
    {
        public PlayerBase? Player;
        public string? Ending;
    }

    /// <summary>The win is announced; every enemy still on the field leaves it.</summary>
    public static event Action? OnWinGame { add => OnWinGameListeners.Add(value); remove => OnWinGameListeners.Remove(value); }
    private static readonly HostListeners OnWinGameListeners = new(typeof(GameplayManager), nameof(OnWinGame));

    /// <summary>The character has been revived.</summary>
    public static event Action? OnPlayerRevive { add => OnPlayerReviveHandlers.Add(value); remove => OnPlayerReviveHandlers.Remove(value); }
    private static readonly HostEvent<Action> OnPlayerReviveHandlers = new(typeof(GameplayManager), nameof(OnPlayerRevive));

    /// <summary>How the last run ended when no result screen took over ("won", "lost", "tutorial death"), else null.</summary>
    public static string? LastRunEnding
    {
        get => PerHost<RunCharacter>.Current.Ending;
        private set => PerHost<RunCharacter>.Current.Ending = value;
    }

    private PlayerBase? player;
    public Camera? mainCamera;
    public int playerCanReviveTimeMax = 3;
    public int playerReviveTimeLeft;
    public MapData? mapData;
    public SpawnEnemyScreen? spawnScreen;
    /// <summary>Layers a screen-wide bomb hits.</summary>
    public int bombLayer = LayerSetup.BombMask;
    public FollowCamera? followCamera;
    public float winTime = 1200f;
    public bool isGameOver;
    public int currentGameTime;
    /// <summary>The character's skill identifiers at the moment of death, for the report.</summary>
    public readonly List<string> playerSkills = new();
    public int bossDieTime;
    public readonly List<Collider2D> bombColliders = new(256);

    /// <summary>Camera size the tutorial's death zooms to, and how long it takes.</summary>
    public float tutorialZoomSize = 2f;
    public float tutorialZoomTime = 1.5f;

    // One damage per object per bomb, even for objects with more than one collider.
    private readonly HashSet<IDamageable> _bombed = new(256, ReferenceEqualityComparer.Instance);
    private Map _map = Map.Empty;
    private bool _listening;

    public PlayerBase? Player
    {
        get => player;
        set { player = value; playerCharacter = value; }
    }

    /// <summary>The map record of this run (the empty record for an index outside the table).</summary>
    public Map CurrentMap => _map;

    internal static void RaiseWinGame() => OnWinGameListeners.Invoke();

    internal static void RaisePlayerRevive() => OnPlayerReviveHandlers.Handlers?.Invoke();

    // ---- creation

    protected override void Awake()
    {
        base.Awake();
        if (IsDuplicate) return;
        Application.targetFrameRate = 60;
        isGameOver = false;
        LastRunEnding = null;
        _map = mapData?.GetCurrentMapData() ?? Map.Empty;
        winTime = _map.winTime;
        var ads = RunSeams.Find<IRunAds>();
        if (ads is not null && mapData is not null && DataSaved.Get_Loading_Map_Index() == 0 && ads.SpawnDataMap1_10min == 1)
            winTime = mapData.winGameTimeTest;
        playerReviveTimeLeft = playerCanReviveTimeMax;
        DataSaved.Set_Sum_Enemy_Die(0, true);
        DataSaved.Set_Coin_In_Game(0, true);
        Init_Random_Type_Chest();
        RunSeams.Find<IRunSound>()?.Play_Musics("Music");
    }

    protected override void OnEnable()
    {
        if (IsDuplicate || _listening) return;
        _listening = true;
        DigitalClock.OnTimeChangeBySecond += OnTimeChangeBySecondHandle;
        var joystick = GameHost.Current.Joystick;
        joystick.OnStart += OnPlayerStartMove;
        joystick.OnMove += OnPlayerMove;
        joystick.OnEnd += OnPlayerStopMove;
    }

    protected override void OnDisable()
    {
        if (!_listening) return;
        _listening = false;
        DigitalClock.OnTimeChangeBySecond -= OnTimeChangeBySecondHandle;
        if (GameHost.HasCurrent)
        {
            var joystick = GameHost.Current.Joystick;
            joystick.OnStart -= OnPlayerStartMove;
            joystick.OnMove -= OnPlayerMove;
            joystick.OnEnd -= OnPlayerStopMove;
        }
    }

    protected override void Start()
    {
        if (IsDuplicate) return;
        if (followCamera is not null && player is not null)
        {
            followCamera.follow = player.Transform;
            followCamera.lookAt = player.Transform;
            followCamera.SnapToTarget();
        }
        SubscribeBossDeath();
    }

    protected override void OnDestroy()
    {
        bool wasInstance = ReferenceEquals(Instance, this);
        base.OnDestroy();
        if (!wasInstance) return;
        UnsubscribeBossDeath();
        if (ReferenceEquals(playerCharacter, player)) playerCharacter = null;
    }

    protected override void OnApplicationQuit()
    {
        RunSeams.Find<IRunAnalytics>()?.LogPlayerExit(DataSaved.Get_Loading_Map_Index(), MinutesPlayed);
    }

    // ---- the clock

    public void OnTimeChangeBySecondHandle(int time)
    {
        currentGameTime = time;
        if (winTime - time == 2f) Spawner.Instance?.StopSpawnCreep();
        if (time >= winTime && !isGameOver)
        {
            Invoke(nameof(ShowWinUI), 3f);
            // The character's pickup trigger touches the bomb at once; collecting it bombs the screen.
            var bomb = Spawner.Instance?.bombItemPool;
            if (bomb is not null && player is not null) bomb.Get().Transform.Position = player.Transform.Position;
            isGameOver = true;
        }
    }

    public void ShowWinUI()
    {
        RaiseWinGame();
        RunSeams.Find<IRunAds>()?.ShowInterstitial(true, true, null);
        var screens = RunSeams.Find<IRunScreens>();
        if (screens is not null) screens.OpenResult(Status_Complete.Win);
        else EndRunWithoutScreens("won");
        DataSaved.Increase_Play_Game_Time(currentGameTime);
    }

    // ---- bosses

    /// <summary>Pays for a boss kill by kill order: 5 gold bags, then 10, then one revive coin, then nothing.</summary>
    public void OnBossDieHandle(Vector3 bossPosition)
    {
        int n = bossDieTime;
        bossDieTime++;
        switch (n)
        {
            case 0: SpawnCoinReward(5, bossPosition); break;
            case 1: SpawnCoinReward(10, bossPosition); break;
            case 2:
                var coins = Spawner.Instance?.reviveCoinItemPool;
                if (coins is not null) coins.Get().Transform.Position = bossPosition;
                break;
        }
    }

    public void SpawnCoinReward(int number, Vector3 bossPosition)
    {
        var bags = Spawner.Instance?.goldenBagItemPool;
        if (bags is null) return;
        for (int i = 0; i < number; i++)
        {
            float dx = Rng.Range(-1.5f, 1.5f);
            float dy = Rng.Range(-1.5f, 1.5f);
            bags.Get().Transform.Position = new Vector3(bossPosition.X + dx, bossPosition.Y + dy, 0f);
        }
    }

    // ---- death and revive

    public void OnPlayerDie()
    {
        if (!DataSaved.Get_Is_Complete_Tutorial())
        {
            StartCoroutine(TutorialDeath());
            return;
        }
        RunSeams.Find<IRunAds>()?.ShowInterstitial(true, false, null);
        var screens = RunSeams.Find<IRunScreens>();
        if (playerReviveTimeLeft <= 0)
        {
            if (screens is not null) screens.OpenResult(Status_Complete.Lose);
            else EndRunWithoutScreens("lost");
            DataSaved.Increase_Play_Game_Time(currentGameTime);
        }
        else if (screens is not null) screens.OpenRevive(playerReviveTimeLeft);
        else
        {
            // Nobody can offer the revive: the death ends the run.
            EndRunWithoutScreens("lost");
            DataSaved.Increase_Play_Game_Time(currentGameTime);
        }
        var analytics = RunSeams.Find<IRunAnalytics>();
        if (analytics is not null)
        {
            int map = DataSaved.Get_Loading_Map_Index();
            analytics.LogPlayerDie(map, MinutesPlayed);
            analytics.LogPlayerDieLevel(map, player?.Level ?? 1);
        }
        ReportSkillsAtDeath(analytics);
    }

    /// <summary>Keeps the character's skills as they were at the death and reports each one that is not a buff, with its level.</summary>
    private void ReportSkillsAtDeath(IRunAnalytics? analytics)
    {
        playerSkills.Clear();
        if (player is null) return;
        foreach (var id in player.skills.Keys) playerSkills.Add(id);
        if (analytics is null) return;
        int map = DataSaved.Get_Loading_Map_Index();
        for (int i = 0; i < playerSkills.Count; i++)
        {
            string id = playerSkills[i];
            if (Utils.Check_Is_Skill_Buffs(Utils.Get_Type_Skill_By_Id(id))) continue;
            analytics.LogPlayerDieSkill(map, id, player.Get_Level_Skill(id));
        }
    }

    private IEnumerator TutorialDeath()
    {
        var cam = followCamera;
        if (cam is not null)
        {
            float start = cam.orthographicSize;
            float t = 0f;
            while (t < tutorialZoomTime)
            {
                yield return null;
                t += Time.deltaTime;
                float k = Math.Min(1f, t / tutorialZoomTime);
                cam.orthographicSize = start + (tutorialZoomSize - start) * k;
            }
        }
        var screens = RunSeams.Find<IRunScreens>();
        if (screens is not null) screens.OpenRevenge();
        else EndRunWithoutScreens("tutorial death");
    }

    public void OnPlayerCancelRevive()
    {
        playerReviveTimeLeft = 0;
        var screens = RunSeams.Find<IRunScreens>();
        if (screens is not null) screens.OpenResult(Status_Complete.Lose);
        else EndRunWithoutScreens("lost");
        DataSaved.Increase_Play_Game_Time(currentGameTime);
    }

    public void RevivePlayer()
    {
        player?.Revive();
        playerReviveTimeLeft -= 1;
        RaisePlayerRevive();
        BombEnemy();
    }

    /// <summary>Flashes the screen and deals 1500 to every damageable thing on the bomb layers in the camera's view.</summary>
    public void BombEnemy()
    {
        RunSeams.Find<IRunScreens>()?.ShowFlashEffect();
        var cam = mainCamera;
        if (cam is null) return;
        var a = cam.ScreenToWorldPoint(new Vector3(Screen.width, Screen.height, 0f));
        var b = cam.ScreenToWorldPoint(Vector3.Zero);
        Physics2D.OverlapAreaAll(new Vector2(a.X, a.Y), new Vector2(b.X, b.Y), bombColliders, bombLayer);
        _bombed.Clear();
        for (int i = 0; i < bombColliders.Count; i++)
        {
            var target = bombColliders[i].GetComponent<IDamageable>();
            if (target is null || !_bombed.Add(target)) continue;
            RunTally.Source = RunTally.Bomb;
            target.DealDamage(BombDamage);
            RunTally.Source = RunTally.Other;
        }
        _bombed.Clear();
    }

    // ---- joystick

    public void OnPlayerStartMove() => player?.StartMove();

    public void OnPlayerMove(Vector2 direction) => player?.Move(direction);

    public void OnPlayerStopMove() => player?.StopMove();

    // ---- without the result screens

    /// <summary>
    /// A scene built without the in-run screens (a benchmark, a bare test scene) has nobody to show
    /// the end of its run: the run is paused for good and the ending goes into the log and the summary.
    /// </summary>
    private void EndRunWithoutScreens(string ending)
    {
        Log.Info("the run is over");
        Log.Info($"Run ended ({ending}) at second {currentGameTime} of {_map.mapName}, {playerReviveTimeLeft} revives left.");
        LastRunEnding = ending;
        GameplayTime.PauseGame();
        var stats = GameHost.Current.GetService<RunStats>();
        if (stats is not null)
        {
            stats.GameFigures["runEnding"] = () => ending;
            int second = currentGameTime;
            stats.GameFigures["runEndSecond"] = () => second;
        }
    }

    private int MinutesPlayed => (int)MathF.Ceiling(currentGameTime / 60f);

    // Filled in by the files of the chest table and the bosses.
    public partial void Init_Random_Type_Chest();
    partial void SubscribeBossDeath();
    partial void UnsubscribeBossDeath();
}
