using System.Text.Json.Nodes;
using GlimmerVigil.Core;
using GlimmerVigil.Enemies;
using GlimmerVigil.Host;
using GlimmerVigil.Persistence;
using GlimmerVigil.Player;
using GlimmerVigil.UI;

namespace GlimmerVigil.Autoplay;

/// <summary>
/// The run's own numbers for the --stats summary: kills, level, coins, skills, the crowd of
/// creeps and bodies (peak and mean over the frames the run was running), how the run ended and
/// the collections of its second half. Made by the gameplay scene whether the bot plays or not.
/// </summary>
public sealed class RunFigures : Component
{
    /// <summary>The run second from which "gcGen0LastTenMinutes" counts (a 1200 s run's second half).</summary>
    public int lateFrom = 600;

    private int _frames, _peakEnemies, _peakBodies, _level = 1, _second;
    private double _sumEnemies, _sumBodies;
    private string _result = "quit";
    private int _gen0AtLate = -1;

    // What balancing the maps reads: the level when the night's clock passes 300 and 600 s, the
    // play second of every level-up, the bosses and mini-bosses met and killed, the revives taken.
    private int _levelAt300 = -1, _levelAt600 = -1, _levelSeen = 1;
    private readonly float[] _levelUps = new float[128];
    private int _levelUpCount;
    private int _bossesMet, _bossesKilled, _revives;
    private bool _wasDown;
    private Action? _onBossSpawn;
    private Action<System.Numerics.Vector3>? _onBossDie;
    private RunStats? _stats;

    public int PeakEnemies => _peakEnemies;
    public int PeakBodies => _peakBodies;
    public double MeanEnemies => _frames == 0 ? 0 : _sumEnemies / _frames;
    public double MeanBodies => _frames == 0 ? 0 : _sumBodies / _frames;

    /// <summary>"win", "death" or "quit" (the program stopped while the run went on).</summary>
    public string Result => _result;

    /// <summary>Adds the figures of the run being built.</summary>
    public static RunFigures Add() => new GameObject("RunFigures").AddComponent<RunFigures>();

    protected override void Awake()
    {
        var stats = GameHost.Current.GetService<RunStats>();
        if (stats is null) return;
        _stats = stats;
        var f = stats.GameFigures;
        f["kills"] = () => DataSaved.Get_Sum_Enemy_Die();
        f["level"] = () => _level;
        f["coins"] = () => DataSaved.Get_Coin_In_Game();
        f["runSecond"] = () => _second;
        f["result"] = () => _result;
        f["peakLiveEnemies"] = () => _peakEnemies;
        f["meanLiveEnemies"] = () => Math.Round(MeanEnemies, 2);
        f["peakBodies"] = () => _peakBodies;
        f["meanBodies"] = () => Math.Round(MeanBodies, 2);
        // The skill system puts its own, fuller figure here when it runs.
        f.TryAdd("skillsOwned", SkillsFromScreens);
        // Every 10 s: [second, level, live enemies, kills per minute].
        // Held here: the tally may go before these figures are frozen as the scene ends.
        var tally = RunTally.Instance;
        f["figures"] = () => tally?.ToJson();
        f["gcGen0LastTenMinutes"] = () => _gen0AtLate < 0 ? null : GC.CollectionCount(0) - _gen0AtLate;
        f["levelAt300"] = () => _levelAt300 < 0 ? null : _levelAt300;
        f["levelAt600"] = () => _levelAt600 < 0 ? null : _levelAt600;
        f["levelUpSeconds"] = LevelUpSeconds;
        f["bossesMet"] = () => _bossesMet;
        f["bossesKilled"] = () => _bossesKilled;
        f["revivesUsed"] = () => _revives;
        _onBossSpawn = () => _bossesMet++;
        _onBossDie = _ => _bossesKilled++;
        BossBase.OnBossSpawn += _onBossSpawn;
        BossBase.OnBossDie += _onBossDie;
    }

    // The figures read this run's objects; the scene going must not leave them holding it.
    protected override void OnDestroy()
    {
        BossBase.OnBossSpawn -= _onBossSpawn;
        BossBase.OnBossDie -= _onBossDie;
        if (_stats is null) return;
        _stats.RunSecond = -1;
        _stats.FreezeGameFigures();
    }

    /// <summary>Seconds of play at each level-up, to a tenth (the pacing of the choice screens).</summary>
    private JsonArray LevelUpSeconds()
    {
        var a = new JsonArray();
        for (int i = 0; i < _levelUpCount; i++) a.Add(Math.Round(_levelUps[i], 1));
        return a;
    }

    private void WatchLevelAndRevives(PlayerBase p)
    {
        bool down = p.IsDied;
        if (_wasDown && !down) _revives++;
        _wasDown = down;
        int level = p.Level;
        if (level <= _levelSeen) return;
        float at = RunTally.Instance?.PlaySeconds ?? 0f;
        for (; _levelSeen < level; _levelSeen++)
            if (_levelUpCount < _levelUps.Length) _levelUps[_levelUpCount++] = at;
    }

    private static JsonNode? SkillsFromScreens()
    {
        var owned = RunSeams.Find<IOwnedSkills>();
        if (owned is null) return null;
        var ids = new List<string>();
        owned.Get_All_Skill_Player(ids);
        var o = new JsonObject();
        foreach (var id in ids) o[id] = owned.Get_Current_Level_Skill(id);
        return o;
    }

    protected override void LateUpdate()
    {
        var manager = GameplayManager.Instance;
        if (manager is not null)
        {
            _second = manager.currentGameTime;
            if (_stats is not null) _stats.RunSecond = _second;
            if (manager.Player is { IsAlive: true } p)
            {
                _level = p.Level;
                WatchLevelAndRevives(p);
            }
            if (_levelAt300 < 0 && _second >= 300) _levelAt300 = _level;
            if (_levelAt600 < 0 && _second >= 600) _levelAt600 = _level;
        }
        if (_result == "quit")
        {
            string now = CurrentResult();
            if (now != "quit") _result = now;
        }
        if (_gen0AtLate < 0 && _second >= lateFrom) _gen0AtLate = GC.CollectionCount(0);
        if (Time.deltaTime <= 0f) return;

        int enemies = EnemyManager.Instance?.LiveEnemyCount ?? 0;
        int bodies = Physics2DSystem.Current.World.BodyCount;
        _frames++;
        _sumEnemies += enemies;
        _sumBodies += bodies;
        if (enemies > _peakEnemies) _peakEnemies = enemies;
        if (bodies > _peakBodies) _peakBodies = bodies;
    }

    /// <summary>How the run stands: "win" or "death" once decided, else "quit".</summary>
    public static string CurrentResult()
    {
        var result = GameplayUI.Instance?.m_UI_Win_Lose;
        if (result is { IsAlive: true, isUIOpening: true } && result.GameObject.ActiveInHierarchy)
            return result.m_Status_Complete == Status_Complete.Win ? "win" : "death";
        return GameplayManager.LastRunEnding switch
        {
            "won" => "win",
            null => "quit",
            _ => "death",
        };
    }

    public static bool IsRunOver() => CurrentResult() != "quit";
}
