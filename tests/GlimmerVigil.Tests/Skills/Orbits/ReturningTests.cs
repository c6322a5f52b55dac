/*
 * Checks weapons that come back: a single boomerang and a pair of stars that curve round the
 * character. The skill tests build a SkillWorld, author a template with their own numbers, give
 * the skill, then step game time and read the flying bodies. The template must be authored before
 * the skill is given, because giving builds the skill from the templates present at that moment.
 * Times count from t0, read just before the skill is given, and the character starts at the
 * origin, so a position's length is its distance from the start. The last test needs no world and
 * checks the turning arithmetic alone.
 */
using System.Numerics;
using GlimmerVigil.Skills;
using GlimmerVigil.Tests.Skills.Runtime;

namespace GlimmerVigil.Tests.Skills.Orbits;

public sealed class ReturningTests
{
    /// <summary>
    /// The 5 s period is longer than the 3.1 s the first test watches, so a second throw cannot add
    /// hits or active bodies.
    /// </summary>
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
        var pool = sw.Spawner.boomerangPool!;
        // Fetched before the skill is given, so the checks below follow the one body that the
        // throw takes from the pool.
        var b = OrbitFixture.Next<BoomerangController>(pool);
        float t0 = sw.Now;
        sw.Give<BoomerangSkill>("SA006");
        sw.Step();
        Assert.Equal(1.2f, b.Transform.LocalScale.X, 4); // sized

        // The checks at 0.3 s and 0.45 s bracket the turn without fixing its exact frame.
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
        // One hit for each pass, and 8.638 is cut down to 8, not rounded to 9.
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
        var b = OrbitFixture.Next<BoomerangController>(sw.Spawner.boomerangPool!);
        sw.Give<BoomerangSkill>("SA006");
        sw.StepSeconds(0.3f);
        Assert.True(b.GameObject.ActiveSelf);
        // With no enemy to aim at, the test asks only for some direction, not a particular one.
        Assert.NotEqual(Vector3.Zero, b.currentDirection);
        Assert.True(b.Transform.Position.Length() > 1f);
    }

    /// <summary>
    /// The 4 s lifetime outlasts the 3 s period, so the end is checked on the first two stars and
    /// not on the pool's active count, which a later cast also feeds.
    /// </summary>
    private static readonly SkillLevelData Star = new()
    {
        sizeA = 1.5f, damagePercent = 2400, coolDown = 3f, bulletSpeed = 8f, duration = 4f, knockBackForce = 4f,
    };

    [Fact]
    public void Dead_stars_leave_at_sixty_degrees_either_side_of_the_nearest_enemy_and_keep_curving_home_for_their_lifetime()
    {
        using var sw = new SkillWorld();
        sw.Player.damage.BaseValue = 1.234f; // 2400 % is 29.616
        sw.Author<DeadStarSkill>("SSA06", Star);
        var dummy = sw.PlaceDummy(new Vector3(5f, 0f, 0f), 0.3f);
        var pool = sw.Spawner.deadStarBoomerangPool!;
        var cds = sw.RecordCoolDowns();
        float t0 = sw.Now;
        var skill = sw.Give<DeadStarSkill>("SSA06");
        Assert.Empty(cds); // taking it raises nothing; the cast does
        sw.Step();
        var a = skill.tmpBoomerang!;
        var b = skill.tmpBoomerang2!;
        Assert.Single(cds);
        Assert.Equal(3f, cds[0].seconds, 4);
        Assert.Equal(2, pool.GetActiveCount());
        Assert.Equal(1.5f, a.Transform.LocalScale.X, 4);
        // Truncation, as the boomerang does it, would give 29.
        Assert.Equal(30, a.damage); // rounded up

        // Up axes at +60° and −60° from the way to the enemy (which lies along +x).
        sw.Step();
        var upA = a.Transform.Up;
        var upB = b.Transform.Up;
        // At exactly 60° the axis is (0.5, 0.87); the looser bounds leave room for the 6° a star
        // may turn in a frame.
        Assert.True(upA.Y > 0.7f && upA.X > 0.3f, $"first star heads {upA}");
        Assert.True(upB.Y < -0.7f && upB.X > 0.3f, $"second star heads {upB}");

        // They swing about the character: never far, and they come back close again and again.
        float farthest = 0f;
        int returns = 0;
        bool wasOut = false;
        while (sw.Now < t0 + 3.9f)
        {
            sw.Step();
            float d = a.Transform.Position.Length();
            farthest = MathF.Max(farthest, d);
            // A return counts only after the star has been beyond 2 units and then comes within 1,
            // so wavering about one boundary cannot count twice.
            if (d > 2f) wasOut = true;
            else if (wasOut && d < 1f) { returns++; wasOut = false; }
        }
        Assert.InRange(farthest, 2f, 5f);
        Assert.True(returns >= 2, $"came back {returns} times");
        Assert.True(a.GameObject.ActiveSelf && b.GameObject.ActiveSelf); // hits use nothing up
        sw.StepUntil(t0 + 4.1f);
        Assert.False(a.GameObject.ActiveSelf);
        Assert.False(b.GameObject.ActiveSelf);

        // Only one level was authored, so the upgrade has nowhere to go.
        sw.Skills.Upgrade_Skill(Type_Skill.SSA06);
        Assert.Equal(0, skill.levelNumber);
    }

    [Theory]
    [InlineData(0f, 90f, 1f, 1f)]      // a quarter turn away: 300°/s over one 1/50 s frame is 6°
    [InlineData(0f, -90f, 1f, -1f)]
    [InlineData(170f, -170f, 1f, 1f)]  // the short way round, through 180°
    [InlineData(10f, 10.00001f, 0f, 0f)] // already there: no change
    public void Stars_turn_towards_the_character_at_most_300_degrees_a_second(float from, float to, float magnitude, float sign)
    {
        float next = OrbitBodies.RotateTowards(from, to, 300f * SkillWorld.Dt);
        // From 170 towards -170 the result is 176: the angle grows through 180 instead of falling
        // to 164.
        Assert.Equal(from + sign * magnitude * 6f, next, 3);
    }
}
