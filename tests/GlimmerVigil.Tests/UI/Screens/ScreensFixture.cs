using GlimmerVigil.Core;
using GlimmerVigil.Host;
using GlimmerVigil.Skills;
using GlimmerVigil.Tests.Run;
using GlimmerVigil.UI;

namespace GlimmerVigil.Tests.UI.Screens;

/// <summary>Shows a video on request and reports what the test says.</summary>
internal sealed class FakeVideo : IRewardedVideo
{
    public bool Available = true;
    public Action<bool>? Pending;
    public int Shown;
    public bool IsAvailableVideo() => Available;
    public void ShowVideoReward(Action<bool> onFinished) { Shown++; Pending = onFinished; }
}

internal sealed class FakeSkills : ISkillRegistry
{
    public readonly List<Type_Skill> Owned = new();
    public List<Type_Skill> Get_All_Type_Skill_Player() => new(Owned);
    public int Get_Current_Level_Skill(string skillID) => Owned.Exists(s => s.ToString() == skillID) ? 2 : 0;
}

/// <summary>A screen still to come (the level-up choice, the wheel): records how it was opened.</summary>
internal sealed class RecordingScreen : Base_UI
{
    public readonly List<int> Opened = new();
    public override void Open_UI(int total_Level_Up) => Opened.Add(total_Level_Up);
}

/// <summary>
/// A run (character, run controller, camera) in the gameplay scene's build index with the whole
/// in-run interface on top, and an empty home scene one index below to come back to.
/// </summary>
internal sealed class ScreensFixture : IDisposable
{
    public ScreensFixture(float winTime = 1200f, bool tutorialDone = true)
    {
        Run = new RunFixture(tutorialDone);
        Sound = new FakeSound();
        W.Host.RegisterService<IRunSound>(Sound);
        W.Host.Scenes.Register(new SceneDefinition(1, "Home", _ => { }));
        W.LoadScene(_ => { }, 2, "Gameplay");
        Run.BuildRun(RunFixture.OneMap(winTime));
        Ui = W.Build(() => GameplayScreens.Build(Run.Camera, null, RunFixture.OneMap(winTime), null));
        W.Step();
    }

    public RunFixture Run { get; }
    public TestWorld W => Run.W;
    public FakeSound Sound { get; }
    public GameplayUI Ui { get; }
    public GameplayManager Manager => Run.Manager;

    public UI_Revive Revive => Ui.m_UI_Revive!;
    public UI_Win_Lose Result => Ui.m_UI_Win_Lose!;
    public UI_Pause Pause => Ui.m_UI_Pause!;

    public void Step(int frames = 1) => W.Step(frames);

    /// <summary>Kills the character and waits for the run controller's death handler.</summary>
    public void Die()
    {
        Run.Player.DealDamage(100000);
        W.StepSeconds(2.1f);
        Step();
    }

    public int ActiveScene => W.Host.Scenes.ActiveScene.BuildIndex;

    public void Dispose() => Run.Dispose();
}
