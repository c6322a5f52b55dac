/*
 * Boots the tutorial scene in a headless test world and checks its hints, starting skills, droplet
 * bonuses, death sequence and completion flag. The constructor must install the in-memory
 * preferences and window size before the boot, and the tests then advance frames by hand, because
 * the scene's objects are only looked at after time has been stepped. Game state is reached
 * through the static GameplayUI and GameplayManager instances, so Dispose unloads the scene before
 * the world goes away. Several tests call the tutorial's handlers directly instead of playing up
 * to the event that raises them.
 */
using GlimmerVigil.Authoring;
using GlimmerVigil.Core;
using GlimmerVigil.Host;
using GlimmerVigil.Host.Storage;
using GlimmerVigil.Persistence;
using GlimmerVigil.Player;
using GlimmerVigil.Skills;
using GlimmerVigil.Tutorial;
using GlimmerVigil.UI;

namespace GlimmerVigil.Tests.UI.Screens;

/// <summary>The real tutorial scene of a first launch, as the loading screen opens it.</summary>
public sealed class TutorialTests : IDisposable
{
    private readonly TestWorld _w = new(5);

    public TutorialTests()
    {
        PreferenceStores.Install(_w.Host, new MemoryPrefs(), new MemoryPrefs());
        _w.Host.Input.ScreenWidth = 540;
        _w.Host.Input.ScreenHeight = 960;
        GameBoot.Start(_w.Host, new BootOptions { Scene = TutorialScene.BuildIndex });
    }

    public void Dispose()
    {
        // Loading an empty scene tears the tutorial's objects down while the host still exists.
        // The static player reference is cleared as well, since it would otherwise outlive this
        // world and reach the next test.
        _w.Host.Scenes.Register(new SceneDefinition(99, "Empty", _ => { }));
        _w.Host.Scenes.LoadSceneImmediate(99);
        GameplayManager.playerCharacter = null;
        _w.Dispose();
    }

    private GameplayUI Ui => GameplayUI.Instance!;
    private PlayerBase Player => GameplayManager.Instance!.Player!;
    private TutorialSetting Setting => FindInScene<TutorialSetting>();

    /// <summary>
    /// Searches the active scene root by root, children included, and returns the first match. It
    /// throws with the type's name instead of returning null, so a missing component fails where it
    /// is looked up.
    /// </summary>
    private T FindInScene<T>() where T : Component
    {
        var roots = new List<GameObject>();
        _w.Host.Scenes.ActiveScene.GetRootObjects(roots);
        foreach (var r in roots)
            if (r.GetComponentInChildren<T>() is { } c) return c;
        throw new InvalidOperationException(typeof(T).Name + " not found");
    }

    [Fact]
    public void The_controls_wait_for_the_movement_hint_which_holds_the_run_until_dismissed()
    {
        _w.StepSeconds(0.9f);
        Assert.IsType<TutorialCharacter>(Player);
        Assert.False(_w.Host.Joystick.Enabled);
        Assert.False(Ui.UI_Tutorial_MoveAround!.IsShown);
        // A screen that holds and releases the run meanwhile does not hand the controls back early.
        GameplayTime.PauseGame();
        GameplayTime.UnPauseGame();
        _w.Step();
        Assert.False(_w.Host.Joystick.Enabled);

        // The hint falls due between 0.9 s and roughly 1.1 s of play. Once it is up, timeScale is
        // 0, so the further second stepped below must leave the game clock exactly where it was.
        _w.StepSeconds(0.2f);
        var hint = (UI_Tutorial_MoveAround)Ui.UI_Tutorial_MoveAround!;
        Assert.True(hint.IsShown);
        Assert.Equal(0f, _w.Host.Time.timeScale);
        float clock = _w.Host.Time.time;
        _w.StepSeconds(1f);
        Assert.Equal(clock, _w.Host.Time.time);

        Assert.True(hint.OnCancel()); // Esc, like a tap
        Assert.False(hint.IsShown);
        Assert.Equal(1f, _w.Host.Time.timeScale);
        Assert.True(_w.Host.Joystick.Enabled);
        Assert.Empty(_w.Errors);
    }

    [Fact]
    public void The_starting_skills_arrive_and_leave_the_level_up_pools()
    {
        var select = (UI_Select_Skill)Ui.m_UI_Select_Skill!;
        _w.Step();
        // The pool holds a skill as repeated entries, so the test counts copies. The grant must
        // take out exactly one, leaving the remaining copies for later level-ups.
        int thunderLevels = select.m_Skill_A_Pool.Count(s => s == Type_Skill.SA001);
        Assert.False(Player.CheckPlayerHasSkill("SA001"));
        _w.StepSeconds(0.6f);
        Assert.True(Player.CheckPlayerHasSkill("SA001"));
        Assert.True(Player.CheckPlayerHasSkill("SA003"));
        Assert.Equal(thunderLevels - 1, select.m_Skill_A_Pool.Count(s => s == Type_Skill.SA001));
    }

    [Theory]
    [InlineData(0, 0)]
    [InlineData(1, 6)]
    [InlineData(2, 15)]
    [InlineData(3, 40)]
    public void Larger_droplets_give_their_bonus_on_top(int kind, int bonus)
    {
        _w.Step();
        var xp = Player.xPReceiver!;
        int before = xp.AcquiredXP;
        // The handler is called without a real droplet, so the difference is the bonus alone: kind
        // 3 must move AcquiredXP from before to before + 40, and kind 0 must add nothing.
        Setting.OnExpUseHandle(kind);
        Assert.Equal(before + bonus, xp.AcquiredXP);
    }

    [Fact]
    public void Only_the_first_level_up_screen_gets_the_hint()
    {
        _w.Step();
        var hint = Ui.UI_Tutorial_UpgradeSpell!;
        Setting.OnSelectSkillEndAnimationHandle();
        _w.Step();
        Assert.True(hint.IsShown);
        ((UI_Tutorial_UpgradeSpell)hint).On_Tap_Screen();
        Assert.False(hint.IsShown);
        // Shown over the level-up screen, it leaves the run held for the cards.
        Assert.True(GameplayTime.isPausing);

        // The hold left by the first hint is released, so the second call starts from a running
        // game and only the hint's own memory can keep it hidden.
        GameplayTime.UnPauseGame();
        Setting.OnSelectSkillEndAnimationHandle();
        _w.Step();
        Assert.False(hint.IsShown);
    }

    [Fact]
    public void Death_zooms_fades_and_the_revenge_button_sends_a_finished_tutorial_home()
    {
        // The movement hint is up by now and holds the clock, so it has to be dismissed before the
        // death sequence can advance.
        _w.StepSeconds(1.2f);
        ((UI_Tutorial_MoveAround)Ui.UI_Tutorial_MoveAround!).On_Tap_Screen();
        Player.DealDamage(1_000_000);
        _w.StepSeconds(2f);
        var revenge = (UI_Tutorial_Revenge)Ui.m_UI_Tutorial_Revenge!;
        Assert.False(revenge.IsShown);
        // The button is absent 2 s after the death and present at 5 s, with the panel fully opaque
        // to two decimals and the ordinary revive screen still closed.
        _w.StepSeconds(3f);
        Assert.True(revenge.IsShown);
        Assert.Equal(1f, Ui.blackPanel!.color.a, 2);
        Assert.False(Ui.m_UI_Revive!.IsShown);
        Assert.False(DataSaved.Get_Is_Complete_Tutorial());

        revenge.On_Revenge_Button_Click();
        _w.StepSeconds(0.5f);
        Assert.True(DataSaved.Get_Is_Complete_Tutorial());
        Assert.Equal(HomeScene.BuildIndex, _w.Host.Scenes.ActiveScene.BuildIndex);
        Assert.Empty(_w.Errors);
    }

    [Fact]
    public void Leaving_the_tutorial_early_counts_it_as_done()
    {
        _w.Step();
        Assert.True(Setting.skipTutorialWhenQuitApp);
        // The home scene is loaded straight over the tutorial, with no revenge button pressed, so
        // leaving the scene must be enough to set the flag.
        _w.Host.Scenes.LoadSceneImmediate(HomeScene.BuildIndex);
        _w.Step();
        Assert.True(DataSaved.Get_Is_Complete_Tutorial());
    }
}
