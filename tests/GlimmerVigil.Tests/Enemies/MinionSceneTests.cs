/*
 * Loads the real gameplay scene and follows one cage through it, from level-up to spawn,
 * navigation arrow, breaking and notice. The cage list, the arrow's list and the time scale must
 * agree at each stage, so the steps depend on their order.
 */
using System.Numerics;
using GlimmerVigil.Authoring;
using GlimmerVigil.Core;
using GlimmerVigil.Enemies;
using GlimmerVigil.Host;
using GlimmerVigil.Tests.Run;
using GlimmerVigil.UI;

namespace GlimmerVigil.Tests.Enemies;

public sealed class MinionSceneTests
{
    [Fact]
    public void A_run_puts_a_cage_down_at_level_5_the_arrow_points_at_it_and_breaking_it_shows_the_notice()
    {
        using var run = new RunFixture();
        run.W.Host.Scenes.Register(GameplayScene.Definition);
        run.W.Host.Scenes.LoadSceneImmediate(GameplayScene.BuildIndex);
        run.W.StepSeconds(1f);
        var player = GameplayManager.Instance!.Player!;
        var ui = GameplayUI.Instance!;
        var select = ui.m_UI_Select_Skill;
        ui.m_UI_Select_Skill = null; // the level-up cards would hold the run
        for (int i = 0; i < 4; i++) player.LevelUpPlayer();
        run.W.StepSeconds(0.5f);
        Assert.Equal(5, player.Level);
        var cage = Assert.Single(CageController.Live);
        Assert.Equal(20f, Vector2.Distance(cage.Transform.Position2, player.Transform.Position2), 1);

        var nav = ui.GetComponentInChildren<UI_Navigation>()!;
        Assert.Same(cage.Transform, Assert.Single(nav.minionCages));
        Assert.True(nav.minionArrow!.Transform.Parent!.GameObject.ActiveSelf);

        // Standing on the cage is what breaks it; the steps let the contact register.
        player.Transform.Position = cage.Transform.Position;
        run.W.Step(3);
        Assert.Empty(CageController.Live);
        Assert.Empty(nav.minionCages);
        Assert.True(ui.m_UI_Minion!.GameObject.ActiveSelf);
        run.W.Step(30);
        // The open notice stops game time, and closing it must bring the scale back to 1, or the
        // run would stay frozen.
        Assert.Equal(0f, Time.timeScale);
        ui.m_UI_Minion._Btn_Close_OnClick();
        run.W.Step(30);
        Assert.Equal(1f, Time.timeScale);
        ui.m_UI_Select_Skill = select;
        Assert.Empty(run.W.Errors);
    }
}
