/*
 * Tests UiAnimator on boxes in a UiRig: a state is added, played by name and stepped by frames,
 * then the box's scale, alpha, position or rotation is compared with where the state should be.
 * Completion is watched both through the callback given to Play and through StateCompleted.
 */
using GlimmerVigil.Host.Tweening;
using System.Numerics;
using GlimmerVigil.Host.UI;

namespace GlimmerVigil.Tests.UI;

public class AnimatorTests
{
    [Fact]
    public void Screen_states_play_on_real_time_while_the_run_is_paused_and_report_completion_once()
    {
        using var rig = new UiRig();
        var screen = rig.Box("screen", 100, 100, 800, 800);
        var anim = screen.GameObject.AddComponent<UiAnimator>().AddScreenStates(openTime: 0.3f, closeTime: 0.2f);
        var done = new List<string>();
        anim.StateCompleted += done.Add;
        rig.W.Host.Time.timeScale = 0f;
        int opened = 0;

        anim.Play("Open", () => opened++);
        var group = screen.GetComponent<CanvasGroup>()!;
        Assert.Equal(0.85f, screen.Transform.LocalScale.X, 4); // the first frame shows at once
        Assert.Equal(0f, group.alpha);
        // Nine frames are 0.15 s, half of the opening; the twelve after them reach 0.35 s, past
        // its 0.3 s end.
        rig.Frame(9);
        Assert.InRange(group.alpha, 0.3f, 0.95f);
        Assert.Equal(0, opened);
        rig.Frame(12);
        Assert.Equal(1, opened);
        Assert.Equal(1f, screen.Transform.LocalScale.X, 4);
        Assert.Equal(1f, group.alpha);
        Assert.False(anim.IsPlaying);
        rig.Frame(10);
        Assert.Equal(1, opened);

        anim.Play("Close");
        rig.StepSecondsReal(0.25f);
        Assert.Equal(0f, group.alpha);
        Assert.Equal(new[] { "Open", "Close" }, done);
    }

    [Fact]
    public void Moves_loops_and_missing_states()
    {
        using var rig = new UiRig();
        var card = rig.Box("card", 300, 500, 200, 200);
        var anim = card.GameObject.AddComponent<UiAnimator>();
        anim.AddState("Slide", 0.5f).Move(new Vector2(-2160, 0), Vector2.Zero, Ease.OutCubic);
        anim.AddState("Spin", 1f).Rotate(0, 360).Loop = true;
        anim.Play("Slide");
        // The offsets of Move are added to the card's own position, so it starts at x = -1860 and
        // ends at 300.
        Assert.Equal(new Vector2(300 - 2160, 500), card.rectTransform.anchoredPosition);
        rig.StepSecondsReal(0.6f);
        Assert.Equal(new Vector2(300, 500), card.rectTransform.anchoredPosition);

        anim.Play("Spin");
        // One and a half turns are 540 degrees, which reads as 180 once wrapped; 10 degrees is
        // under two frames of spin.
        rig.StepSecondsReal(1.5f);
        Assert.InRange(card.Transform.LocalRotation, 170f, 190f);
        Assert.True(anim.IsPlaying);

        int called = 0;
        anim.Play("Play_Show_3_Item", () => called++);
        anim.Play("Play_Show_3_Item", () => called++);
        Assert.Equal(2, called); // completes at once, so nobody waits for it forever
        Assert.Single(rig.W.Warnings, w => w.Contains("Play_Show_3_Item"));
    }
}

internal static class UiRigTime
{
    /// <summary>
    /// StepSeconds derives a frame count from the frame length alone, so a time scale of 0 does not
    /// change how far this steps.
    /// </summary>
    public static void StepSecondsReal(this UiRig rig, float seconds) => rig.W.StepSeconds(seconds);
}
