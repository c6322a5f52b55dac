/*
 * Drives one player through idling, running, a hit, death and revival in a single world, and reads
 * the outcome from the pose transform and the sprite renderer. The phases share that player, so
 * their order matters: the hit lands on a running figure, and the revival needs the death before
 * it.
 */
using GlimmerVigil.Authoring;
using GlimmerVigil.Player;
using GlimmerVigil.Tests.Run;

namespace GlimmerVigil.Tests.Player;

public sealed class CharacterAnimatorTests
{
    [Fact]
    public void The_figure_breathes_standing_hops_running_flashes_when_hurt_and_falls_and_fades_in_death()
    {
        using var run = new RunFixture();
        var p = run.W.Build(() => PlayerTemplates.Build(PlayerData.Load(), 0).GetComponent<PlayerBase>()!);
        run.W.Step();
        var pose = p.skeletonAnimator!.pose!;
        var renderer = p.skeletonVisual!.spriteRenderer!;
        float rest = pose.LocalPosition.Y;

        float lowest = float.MaxValue, highest = float.MinValue;
        for (int i = 0; i < 60; i++)
        {
            run.W.Step();
            lowest = MathF.Min(lowest, pose.LocalPosition.Y);
            highest = MathF.Max(highest, pose.LocalPosition.Y);
        }
        // The swing is peak minus trough over 60 steps, so the check does not depend on the height
        // at which the figure rests.
        Assert.InRange(highest - lowest, 0.01f, 0.05f);
        Assert.Equal(0f, pose.LocalRotation);

        p.StartMove();
        p.Move(new System.Numerics.Vector2(1f, 0f));
        float squash = 0f;
        for (int i = 0; i < 60; i++)
        {
            run.W.Step();
            squash = MathF.Max(squash, MathF.Abs(pose.LocalScale.Y - 1f));
        }
        Assert.True(squash > 0.05f);
        Assert.True(pose.LocalRotation < -3f); // leaning into the run, to the right

        p.DealDamage(10);
        run.W.Step();
        Assert.True(renderer.HitEffectBlend > 0.3f);
        run.W.StepSeconds(0.3f);
        Assert.Equal(0f, renderer.HitEffectBlend);

        p.DealDamage(1000);
        run.W.StepSeconds(1.5f);
        Assert.Equal(-90f, pose.LocalRotation, 1);
        Assert.InRange(renderer.Alpha, 0.2f, 0.3f);

        p.Revive();
        run.W.Step();
        Assert.Equal(1f, renderer.Alpha);
        // The range accepts a slight lean to the right but not the -90 degrees of the fall.
        Assert.InRange(pose.LocalRotation, -8f, 0f);
    }
}
