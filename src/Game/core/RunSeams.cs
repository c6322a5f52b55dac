using GlimmerVigil.Host;

namespace GlimmerVigil.Core;

/// <summary>How a run ended, as the result screen shows it.</summary>
public enum Status_Complete
{
    Win = 0,
    Lose = 1,
}

/// <summary>
/// The in-run screens the run controller opens. The in-run interface registers itself as this
/// service of the host while it is alive; the run controller looks it up at every call.
/// </summary>
public interface IRunScreens
{
    /// <summary>The revive offer, with the number of revives still allowed in this run.</summary>
    void OpenRevive(int playerReviveTimeLeft);

    /// <summary>The win or lose screen; it pauses the run.</summary>
    void OpenResult(Status_Complete status);

    /// <summary>The white flash of a screen-wide bomb.</summary>
    void ShowFlashEffect();

    /// <summary>The tutorial's screen after the scripted death.</summary>
    void OpenRevenge();
}

/// <summary>What the run asks of the advertising manager.</summary>
public interface IRunAds
{
    /// <summary>Remote switch of the ten-minute variant of the first map (1 = on).</summary>
    int SpawnDataMap1_10min { get; }

    /// <summary>Counts of finished runs at which the result screen opens the rating prompt.</summary>
    IReadOnlyList<int> ShowRateCounts { get; }

    void ShowInterstitial(bool isInGame, bool isWin, Action? callback);
}

/// <summary>The run's analytics reports.</summary>
public interface IRunAnalytics
{
    void LogPlayerStartMap(int mapID);
    void LogPlayerDie(int mapID, int minutes);
    void LogPlayerDieLevel(int mapID, int level);
    void LogPlayerDieSkill(int mapID, string skill, int level);
    void LogPlayerExit(int mapID, int minutes);
}

/// <summary>Sounds of the run, named as the sound table names them ("Music", "Player_Hit", "Player_Die").</summary>
public interface IRunSound
{
    void Play_Musics(string typeSound);
    void Play_Sound(string typeSound);
}

/// <summary>
/// Finds the optional neighbours of a run. They register themselves with the host
/// (<c>GameHost.Current.RegisterService&lt;IRunScreens&gt;(this)</c>); one that is a component
/// counts only while its object lives, so a screen destroyed with its scene is simply missing
/// and the call that wanted it is skipped.
/// </summary>
public static class RunSeams
{
    public static T? Find<T>() where T : class
    {
        if (!GameHost.HasCurrent) return null;
        var service = GameHost.Current.GetService<T>();
        if (service is Component c && !c.IsAlive) return null;
        return service;
    }
}

/// <summary>
/// The app-open advertisement as the loading screen sees it. The ad manager registers itself as
/// this service; without one the loading screen skips the advertisement step.
/// </summary>
public interface IAppOpenAds
{
    /// <summary>An app-open advertisement is on show over the loading screen right now.</summary>
    bool isShowAOAWithLoadingAds { get; }

    bool IsAdAvailable();

    void ShowAdIfAvailable();
}
