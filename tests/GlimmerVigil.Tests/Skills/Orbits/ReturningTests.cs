using System.Numerics;
using GlimmerVigil.Player;
using GlimmerVigil.Skills;
using GlimmerVigil.Tests.Skills.Runtime;

namespace GlimmerVigil.Tests.Skills.Orbits;

public sealed class ReturningTests
{
    private static readonly SkillLevelData Throw = new()
    {
        sizeA = 1.2f, damagePercent = 700, coolDown = 5f, bulletSpeed = 5f, bulletRate = 0.2f, bulletNumber = 1, knockBackForce = 2.5f,
    };

    [Fact]
    public void A_boomerang_cuts_on_the_way_out_turns_after_a_short_flight_and_cuts_again_on_the_way_back()
    {
        using var sw = new SkillWorld();
        sw.Player.damage.BaseValue = 1.234f; // 700 % is 8.638
        sw.Author<BoomerangSkill>("SA006", Throw);
        var dummy = sw.PlaceDummy(new Vector3(1f, 0f, 0f), 0.3f);
        var pool = sw.Spawner.BoomerangPool!;
        var b = OrbitFixture.Next<BoomerangController>(pool);
        float t0 = sw.Now;
        sw.Give<BoomerangSkill>("SA006");
        sw.Step();
        Assert.Equal(1.2f, b.Transform.LocalScale.X, 4); // sized

        sw.StepUntil(t0 + 0.3f);
        Assert.Equal(BoomerangController.MovePhase.MoveForward, b.movePhase);
        Assert.True(b.currentDirection.X > 0f);
        sw.StepUntil(t0 + 0.45f);
        Assert.Equal(BoomerangController.MovePhase.MoveBack, b.movePhase);
        Assert.Equal(-1f, b.currentDirection.X, 3);

        // The way back was fixed when it turned: the character walking off does not bend it.
        sw.Player.Transform.Position = new Vector3(0f, 5f, 0f);
        sw.StepUntil(t0 + 1.2f);
        Assert.Equal(-1f, b.currentDirection.X, 3);
        Assert.True(b.Transform.Position.X < -0.5f); // on past where the character stood
        Assert.Equal(new[] { 8, 8 }, dummy.Hits.Select(h => h.damage));
        Assert.Equal(new[] { (2.5f, 0.5f), (2.5f, 0.5f) }, dummy.Pushes);

        sw.StepUntil(t0 + 2.95f);
        Assert.True(b.GameObject.ActiveSelf);
        sw.StepUntil(t0 + 3.1f);
        Assert.False(b.GameObject.ActiveSelf); // 3 s after it was thrown, wherever it is
        Assert.Equal(0, pool.GetActiveCount());
    }

    [Fact]
    public void A_boomerang_with_nobody_near_is_thrown_all_the_same()
    {
        using var sw = new SkillWorld();
        OrbitFixture.PlaceCamera();
        sw.Author<BoomerangSkill>("SA006", Throw);
        var b = OrbitFixture.Next<BoomerangController>(sw.Spawner.BoomerangPool!);
        sw.Give<BoomerangSkill>("SA006");
        sw.StepSeconds(0.3f);
        Assert.True(b.GameObject.ActiveSelf);
        Assert.NotEqual(Vector3.Zero, b.currentDirection);
        Assert.True(b.Transform.Position.Length() > 1f);
    }
}
