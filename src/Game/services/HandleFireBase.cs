/*
 * Sends named events for runs, screens, install attribution and app reviews through platform
 * services that may be absent. HandleFireBase registers itself in Awake under the run's and the
 * screens' analytics interfaces; both sets of reports end in LogEventWithString, which passes the
 * finished name to the analytics service or drops it when there is none. Firebase_Event shares
 * nothing with that path and writes only to the log. AdjustManager and RateAppController each look
 * up their own service, and without it they do nothing.
 */
using System.Globalization;
using GlimmerVigil.Core;
using GlimmerVigil.Host;
using GlimmerVigil.Host.Services;
using GlimmerVigil.UI;

namespace GlimmerVigil.Services;

/// <summary>
/// Turns what happens in a run into named analytics events. It answers the run's and the screens'
/// report seams for the whole application; without an analytics service nothing is sent.
/// </summary>
public sealed class HandleFireBase : Singleton<HandleFireBase>, IRunAnalytics, IScreenAnalytics
{
    public const string INTERSTITIAL_ADS = "INTERSTITIAL_ADS";
    public const string BANNER_ADS = "BANNER_ADS";
    public const string VIDEO_REWARD = "VIDEO_REWARD";
    /// <summary>
    /// Ends in an underscore because the map number follows it; the constants that begin with an
    /// underscore close a name or join two numbers.
    /// </summary>
    public const string LEVEL_PLAY = "LEVEL_PLAY_";
    public const string LEVEL_NEXTLEVEL = "LEVEL_NEXTLEVEL";
    public const string LEVEL_RATE = "LEVEL_RATE";
    public const string LEVEL_HINT = "LEVEL_HINT";
    public const string LEVEL_REPLAY = "LEVEL_REPLAY";
    public const string LEVEL_NEXT_LEVEL = "LEVEL_NEXT_LEVEL";
    public const string TOTAL = "_TOTAL";
    public const string TOTAL_WIN = "_TOTAL_WIN";
    public const string TOTAL_FAIL = "_TOTAL_FAIL";
    /// <summary>
    /// PLAYER_DIE and PLAYER_REVIVE hold the same text, so only the second part tells the events
    /// apart: map 3, minute 7 gives PLAYER_3_DIE_7 or PLAYER_3_REVIVE_7.
    /// </summary>
    public const string PLAYER_DIE = "PLAYER_", PLAYER_DIE2 = "_DIE_";
    public const string PLAYER_QUIT = "PLAYER_QUIT_", PLAYER_QUIT2 = "_PAUSE_";
    public const string PLAYER_REVIVE = "PLAYER_", PLAYER_REVIVE2 = "_REVIVE_";
    public const string PLAYER_EXIT = "PLAYER_EXIT_", PLAYER_EXIT2 = "_GAME_";
    public const string PLAYER_DIE_LEVEL = "PLAYER_DIE_", PLAYER_DIE_LEVEL2 = "_LEVEL_";
    public const string PLAYER_DIE_SKILL = "PLAYER_DIE_", PLAYER_DIE_SKILL2 = "_SKILL_";

    /// <summary>
    /// Stays UnavailableOther until the dependency check started in Start calls back.
    /// </summary>
    public DependencyStatus dependencyStatus = DependencyStatus.UnavailableOther;

    /// <summary>
    /// Looked up at each use and not cached, so a service registered after this component woke is
    /// still found.
    /// </summary>
    private static IAnalyticsService? Service => RunSeams.Find<IAnalyticsService>();

    protected override void Awake()
    {
        base.Awake();
        // A duplicate stops here, so it never registers itself in place of the first instance.
        if (IsDuplicate) return;
        GameHost.Current.RegisterService<IRunAnalytics>(this);
        GameHost.Current.RegisterService<IScreenAnalytics>(this);
    }

    protected override void Start()
    {
        if (IsDuplicate) return;
        var service = Service;
        if (service is null) return;
        // The callback keeps the service captured above, so collection is switched on for the same
        // instance that was checked, whatever a later lookup would return.
        service.CheckDependencies(status =>
        {
            dependencyStatus = status;
            Log.Info("Analytics dependencies: " + status);
            if (status == DependencyStatus.Available)
            {
                service.SetAnalyticsCollectionEnabled(true);
                service.SetUserProperty("sign_up_method", "Google");
            }
            else Log.Error("Could not resolve all analytics dependencies: " + status);
        });
    }

    /// <summary>
    /// The invariant culture keeps names identical on every machine; otherwise one event could be
    /// split by system language.
    /// </summary>
    private static string N(int value) => value.ToString(CultureInfo.InvariantCulture);

    public void LogEventWithString(string eventName) => Service?.LogEvent(eventName);

    /// <summary>
    /// Map 3 gives LEVEL_PLAY_3_TOTAL here, and LEVEL_PLAY_3_TOTAL_WIN or LEVEL_PLAY_3_TOTAL_FAIL
    /// from the next two.
    /// </summary>
    public void LogPlayerStartMap(int mapID) => LogEventWithString(LEVEL_PLAY + N(mapID) + TOTAL);
    public void LogPlayerWinMap(int mapID) => LogEventWithString(LEVEL_PLAY + N(mapID) + TOTAL_WIN);
    public void LogPlayerLoseMap(int mapID) => LogEventWithString(LEVEL_PLAY + N(mapID) + TOTAL_FAIL);
    public void LogPlayerDie(int mapID, int minutes) => LogEventWithString(PLAYER_DIE + N(mapID) + PLAYER_DIE2 + N(minutes));
    public void LogPlayerQuit(int mapID, int minutes) => LogEventWithString(PLAYER_QUIT + N(mapID) + PLAYER_QUIT2 + N(minutes));
    public void LogPlayerRevive(int mapID, int minutes) => LogEventWithString(PLAYER_REVIVE + N(mapID) + PLAYER_REVIVE2 + N(minutes));
    public void LogPlayerExit(int mapID, int minutes) => LogEventWithString(PLAYER_EXIT + N(mapID) + PLAYER_EXIT2 + N(minutes));
    public void LogPlayerDieLevel(int mapID, int level) => LogEventWithString(PLAYER_DIE_LEVEL + N(mapID) + PLAYER_DIE_LEVEL2 + N(level));
    /// <summary>
    /// The skill text goes in unchanged, with its case and spaces: map 2, skill "Fire", level 4
    /// gives PLAYER_DIE_2_SKILL_Fire_4.
    /// </summary>
    public void LogPlayerDieSkill(int mapID, string skill, int level) =>
        LogEventWithString(PLAYER_DIE_SKILL + N(mapID) + PLAYER_DIE_SKILL2 + skill + "_" + N(level));

    // The screens' names for the same reports.
    void IScreenAnalytics.LogWin(int mapID) => LogPlayerWinMap(mapID);
    /// <summary>
    /// Explicit implementations can be called only through IScreenAnalytics; forwarding keeps one
    /// place where each event name is built.
    /// </summary>
    void IScreenAnalytics.LogLose(int mapID) => LogPlayerLoseMap(mapID);
    void IScreenAnalytics.LogRevive(int mapID, int minutes) => LogPlayerRevive(mapID, minutes);
    void IScreenAnalytics.LogQuit(int mapID, int minutes) => LogPlayerQuit(mapID, minutes);

    protected override void OnApplicationQuit() => (Service as IDisposable)?.Dispose();
}

/// <summary>Event-name builders kept for designers; they only write a log line.</summary>
public static class Firebase_Event
{
    private const string Prefix = "Firebase_Event: ";

    /// <summary>
    /// Upper-cases the name and turns spaces into underscores, so skin "red hat" is logged as
    /// SHOP_SKIN_HEAD_RED_HAT; the prefix keeps its own case.
    /// </summary>
    private static void Write(string name) => Log.Info(Prefix + name.ToUpperInvariant().Replace(' ', '_'));

    /// <summary>
    /// Takes a zero-based level and writes it one-based with at least three digits: 0 becomes 001,
    /// 11 becomes 012, 999 becomes 1000.
    /// </summary>
    private static string Level(int level) => (level + 1).ToString("000", CultureInfo.InvariantCulture);

    public static void Log_Event_Play_Total(int level) => Write("LEVEL_PLAY_" + Level(level));
    public static void Log_Event_Win_Total(int level) => Write("LEVEL_WIN_" + Level(level));
    public static void Log_Event_Fail_Total(int level) => Write("LEVEL_FAIL_" + Level(level));
    public static void Log_Event_Play_Again(int level) => Write("PLAY_AGAIN_" + Level(level));
    public static void Log_Event_Revive(int level) => Write("LEVEL_REVIVE_" + Level(level));
    public static void Log_Event_BuyInApp_Success(string name) => Write("BUY_INAPP_SUCCESS_" + name);
    public static void Log_Event_Shop_Skin_HEAD(string name) => Write("SHOP_SKIN_HEAD_" + name);
    public static void Log_Event_Shop_Skin_BODY(string name) => Write("SHOP_SKIN_BODY_" + name);
}

/// <summary>Starts install attribution; the callbacks of a real network only write log lines.</summary>
public sealed class AdjustManager : Component
{
    /// <summary>The attribution application token (a setting).</summary>
    public string appToken = "glimmervigil";

    protected override void Start()
    {
        // The token is read here, so a scene that sets another must do it before Start.
        var service = RunSeams.Find<IAttributionService>();
        service?.Start(appToken, production: true, line => Log.Info(line));
    }
}

/// <summary>Opens the review flow when the result screen reaches one of the rating-prompt run counts.</summary>
public sealed class RateAppController : Singleton<RateAppController>, IReviewPrompt
{
    private IInAppReview? _manager;
    /// <summary>
    /// True from a successful request until the launched review flow reports that it ended.
    /// </summary>
    private bool _hasInfo;

    protected override void Awake()
    {
        base.Awake();
        if (IsDuplicate) return;
        GameHost.Current.RegisterService<IReviewPrompt>(this);
    }

    protected override void Start()
    {
        if (IsDuplicate) return;
        _manager = RunSeams.Find<IInAppReview>();
    }

    /// <summary>
    /// Checks no run count itself: each call asks for a review, and the caller decides when that is
    /// due.
    /// </summary>
    public void _Btn_Rate_App_OnClick()
    {
        // Searches again if Start found nothing, so a review service registered later still works.
        _manager ??= RunSeams.Find<IInAppReview>();
        var manager = _manager;
        if (manager is null) return;
        manager.RequestReviewFlow(error =>
        {
            if (error is not null)
            {
                Log.Info("Review flow not available: " + error);
                return;
            }
            // Set before launching, because the launch callback clears it; if that callback ran at
            // once, setting it afterwards would leave it true.
            _hasInfo = true;
            manager.LaunchReviewFlow(() => _hasInfo = false);
        });
    }

    public bool HasReviewInfo => _hasInfo;
}

/// <summary>Kept for scenes that carry it; it does nothing.</summary>
public sealed class CaptureScreenUtils : Component
{
}
