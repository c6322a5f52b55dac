/*
 * Checks how creeps play their frame animations and how they look when hit, dying or reused.
 * Frames are counted in physics steps, and CreepWorld runs one per frame, so stepping the world n
 * times moves an animation by exactly n steps. Animations live in the enemy manager's array and a
 * creep holds only indices into it, which lets a test swap in its own.
 */
using System.Numerics;
using GlimmerVigil.Enemies;

namespace GlimmerVigil.Tests.Enemies;

public class FrameAnimationTests
{
    private static Sprite S(int k) => new($"frame{k}", 0, new RectI(k, 0, 1, 1), new Vector2(0.5f, 0.5f), 32f);

    /// <summary>
    /// The horizontal scale is 1 plus the frame number, so the scale alone tells which frame is
    /// shown: frame 2 is three times the base width.
    /// </summary>
    private static AnimationData Anim(int frames, int frameStep, bool loop) => new()
    {
        sprites = Enumerable.Range(0, frames).Select(S).ToArray(),
        frameStep = frameStep,
        isLoop = loop,
        frameScales = Enumerable.Range(0, frames).Select(k => new Vector2(1f + k, 1f)).ToArray(),
    };

    [Theory]
    // frames, frameStep, loop, physics steps -> frame counter, sprite shown
    [InlineData(4, 0, true, 1, 1, 1)]      // the counter moves on before a sprite is picked: index 1 first
    [InlineData(4, 0, true, 3, 3, 3)]      // frameStep 0: a new frame every step
    [InlineData(4, 0, true, 4, 0, 0)]      // a loop wraps to 0
    [InlineData(4, 2, true, 1, 1, 1)]
    [InlineData(4, 2, true, 3, 1, 1)]      // each frame lasts frameStep + 1 steps
    [InlineData(4, 2, true, 4, 2, 2)]
    [InlineData(3, 0, false, 2, 2, 2)]
    [InlineData(3, 0, false, 6, 6, 2)]     // no loop: the last frame holds while the counter runs on
    public void Frames_advance_by_physics_steps(int frames, int frameStep, bool loop, int steps, int expectedCounter, int expectedSprite)
    {
        using var cw = new CreepWorld();
        var anim = Anim(frames, frameStep, loop);
        // The array now holds a single entry, so both indices of the creep are set to 0 below.
        cw.Manager.animations = new[] { anim };
        var e = cw.Spawn(EnemyType.SCR004, new Vector3(5f, 0f, 0f));
        e.runAnimationIndex = 0;
        e.dieAnimationIndex = 0;
        e.ChangeToRunAnimation();
        // Starts the wait between frames from a known point. With frameStep 2, step 1 moves to
        // frame 1, steps 2 and 3 wait, and step 4 moves to frame 2.
        e.animationCurrentFrameStep = 0;
        cw.Step(steps);
        Assert.Equal(expectedCounter, e.animationFrame);
        Assert.Same(anim.sprites[expectedSprite], e.sprite!.sprite);
        Assert.Equal((1f + expectedSprite) * e.spriteBaseScale, e.spriteTransform!.LocalScale.X, 4);
    }

    [Fact]
    public void Dying_switches_to_the_death_animation_which_fades_and_holds_its_last_frame()
    {
        using var cw = new CreepWorld();
        var e = cw.Spawn(EnemyType.SCR003, new Vector3(5f, 0f, 0f));
        cw.Step(10);
        Assert.Equal(e.runAnimationIndex, e.currentAnimationIndex);
        e.DealDamage(100000);
        Assert.Equal(e.dieAnimationIndex, e.currentAnimationIndex);
        Assert.Equal(0, e.animationFrame);
        var die = cw.Manager.animations[e.dieAnimationIndex];
        Assert.False(die.isLoop);
        // Late in the death but before the body is pooled, so the last frame, the fade and the
        // flattening can still be read.
        cw.StepSeconds(0.72f);
        Assert.Same(die.sprites[^1], e.sprite!.sprite);
        Assert.True(e.sprite.Alpha < 0.3f);
        Assert.True(e.spriteTransform!.LocalScale.Y < 0.5f * e.spriteBaseScale);

        e.DestroyByPool();
        var again = cw.Spawn(EnemyType.SCR003, new Vector3(5f, 0f, 0f));
        Assert.Same(e, again);
        // The fade and the flattening belong to the former life; without a reset the creep would
        // come back nearly invisible.
        Assert.Equal(1f, again.sprite!.Alpha);
        Assert.Equal(again.spriteBaseScale, again.spriteTransform!.LocalScale.Y, 4);
    }

    [Fact]
    public void Every_creep_of_the_content_has_its_look_and_both_animations()
    {
        using var cw = new CreepWorld();
        foreach (var kind in GlimmerVigil.Authoring.CreepTemplates.Kinds)
        {
            var e = cw.Spawn(kind, new Vector3(5f, 0f, 0f));
            Assert.NotEqual("builtin/disc", e.sprite!.sprite!.Name);
            Assert.InRange(e.runAnimationIndex, 0, cw.Manager.animations.Length - 1);
            Assert.InRange(e.dieAnimationIndex, 0, cw.Manager.animations.Length - 1);
            // Running has to loop for as long as the creep lives, while a looping death would jump
            // back to its first frame.
            Assert.True(cw.Manager.animations[e.runAnimationIndex].isLoop);
            Assert.False(cw.Manager.animations[e.dieAnimationIndex].isLoop);
        }
        Assert.Empty(cw.World.Errors);
    }

    [Fact]
    public void The_hit_flash_rises_to_its_peak_and_falls_back_within_three_tenths_of_a_second()
    {
        using var cw = new CreepWorld();
        var e = cw.Spawn(EnemyType.SCR004, new Vector3(5f, 0f, 0f));
        cw.Step();
        e.ShowHitEffect();
        // Seven frames, near the middle of the 0.3 s flash, where the blend is close to its peak.
        cw.StepSeconds(0.14f);
        Assert.InRange(e.characterMeshRenderer!.HitEffectBlend, 0.12f, 0.15f);
        // 0.34 s in all, past the end, so the blend must be exactly zero with no tint left over.
        cw.StepSeconds(0.2f);
        Assert.Equal(0f, e.characterMeshRenderer.HitEffectBlend);
    }
}
