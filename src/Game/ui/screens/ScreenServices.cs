using GlimmerVigil.Core;
using GlimmerVigil.Host;
using GlimmerVigil.Persistence;

namespace GlimmerVigil.UI;

/// <summary>Rewarded videos as the revive screens need them; the ad manager registers itself as this service.</summary>
public interface IRewardedVideo
{
    bool IsAvailableVideo();

    /// <summary>Shows a video and reports whether it ran to the end.</summary>
    void ShowVideoReward(Action<bool> onFinished);
}

/// <summary>The reports the screens send: a win, a loss, a revive and a quit.</summary>
public interface IScreenAnalytics
{
    void LogWin(int mapID);
    void LogLose(int mapID);
    void LogRevive(int mapID, int minutes);
    void LogQuit(int mapID, int minutes);
}

/// <summary>The character's skills as identifiers ("SA001", "SB004", "SSA07") in the order taken; read where no skill registry runs.</summary>
public interface IOwnedSkills
{
    void Get_All_Skill_Player(List<string> into);

    /// <summary>Stars of a skill the character owns (1 … 5), 0 when it lacks it.</summary>
    int Get_Current_Level_Skill(string skillID);
}

/// <summary>The rating prompt: the review controller registers itself as this service.</summary>
public interface IReviewPrompt
{
    void _Btn_Rate_App_OnClick();
}

/// <summary>The music switch of the sound controller (it also starts or stops the track).</summary>
public interface IMusicToggle
{
    void Toggle_Music_Click();
}

/// <summary>What every screen asks of its neighbours, each looked up at the call and skipped when missing.</summary>
public static class ScreenServices
{
    public static void Play_Sound(string typeSound) => RunSeams.Find<IRunSound>()?.Play_Sound(typeSound);

    public static void Play_Sound_Click() => Play_Sound("Click");

    /// <summary>Flips the stored music setting, through the sound controller when there is one.</summary>
    public static void Toggle_Music()
    {
        var music = RunSeams.Find<IMusicToggle>();
        if (music is not null) music.Toggle_Music_Click();
        else DataSaved.Set_Status_Music(!DataSaved.Get_Status_Music());
    }

    /// <summary>Minutes of the run so far, rounded up, as the reports count them.</summary>
    public static int MinutesPlayed()
    {
        int seconds = GameplayManager.Instance?.currentGameTime ?? 0;
        return (int)MathF.Ceiling(seconds / 60f);
    }

    /// <summary>
    /// Leaves the run for the scene one build index lower, the home scene. The tutorial run sits
    /// one further up, and one lower from there would start a normal run in place of home.
    /// </summary>
    public static void Load_Previous_Scene()
    {
        var scenes = GameHost.Current.Scenes;
        scenes.LoadScene(Math.Clamp(scenes.ActiveScene.BuildIndex - 1, 0, UI_Loading.HomeSceneIndex));
    }
}
