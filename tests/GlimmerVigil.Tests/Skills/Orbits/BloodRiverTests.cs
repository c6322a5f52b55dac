/*
 * Runs the blood river skill in a simulated world and checks the flight of its blades, its single
 * heal and its timing. Each test authors the level data, turns the character by moving and
 * stopping it, and then gives the skill, which casts straight away. The clock is stepped to
 * moments shortly before and after an expected event, mostly measured from a time read just before
 * the skill is given.
 */
using System.Numerics;
using GlimmerVigil.Player;
using GlimmerVigil.Skills;
using GlimmerVigil.Tests.Skills.Runtime;

namespace GlimmerVigil.Tests.Skills.Orbits;

public sealed class BloodRiverTests
{
    private static readonly SkillLevelData River = new() { sizeA = 1.5f, damagePercent = 2400, coolDown = 2f, knockBackForce = 3.5f };

    [Fact]
    public void Five_blades_fly_four_units_out_in_a_star_from_the_way_the_character_goes()
    {
        using var sw = new SkillWorld();
        sw.Player.damage.BaseValue = 1.234f; // 2400 % is 29.616
        // Moving and stopping without a step in between sets the facing to straight up and leaves
        // the character at the origin, from which the blade positions below are measured.
        sw.Player.Move(new Vector2(0f, 1f));
        sw.Player.StopMove();
        sw.Author<BloodriverSkill>("SSA08", River);
        var pool = sw.Spawner.bloodBladePool!;
        var blades = new List<BloodBladeController>();
        // The pool hands out the body returned last, so releasing from 4 down to 0 makes blades[0]
        // the first one thrown, and the list index matches the throwing order.
        for (int i = 0; i < 5; i++) blades.Add((BloodBladeController)pool.Get());
        for (int i = 4; i >= 0; i--) pool.Release(blades[i]); // handed out again in this order
        var cds = sw.RecordCoolDowns();
        float t0 = sw.Now;
        sw.Give<BloodriverSkill>("SSA08");
        sw.StepSeconds(0.96f);

        Assert.Single(cds);
        Assert.Equal(2f, cds[0].seconds, 4);
        Assert.Equal(5, pool.GetActiveCount());
        for (int i = 0; i < 5; i++)
        {
            // The facing is 90 degrees and five blades split the circle into steps of 72, so blade
            // 1 flies at 162 degrees.
            float angle = (90f + 72f * i) * MathF.PI / 180f;
            var expected = new Vector3(MathF.Cos(angle), MathF.Sin(angle), 0f) * 4f;
            var t = blades[i].Transform;
            Assert.True(Vector3.Distance(expected, t.Position) < 0.05f, $"blade {i} at {t.Position}, not {expected}");
            Assert.Equal(3.75f, t.LocalScale.X, 3);
            Assert.Equal(29, blades[i].damage); // truncated
        }
        sw.StepUntil(t0 + 1.1f);
        Assert.Equal(0, pool.GetActiveCount());
        Assert.Empty(sw.World.Warnings);
    }

    [Theory]
    // enemies in the blades' way, maximum health, health before, health after the check
    [InlineData(0, 100f, 50, 50)]   // nothing hit, nothing healed
    [InlineData(3, 100f, 50, 52)]   // three hits heal once: 2 % of 100
    [InlineData(1, 130f, 50, 53)]   // 2 % of 130 is 2.6, rounded up
    [InlineData(2, 100f, 99, 100)]  // never above the maximum
    [InlineData(1, 100f, 100, 100)]
    public void A_cast_that_draws_blood_heals_two_percent_of_maximum_health_once(int enemies, float maxHp, int before, int after)
    {
        using var sw = new SkillWorld();
        sw.Player.maxHp.BaseValue = maxHp;
        sw.Player.CurrentHp = before;
        sw.Player.Move(new Vector2(1f, 0f));
        sw.Player.StopMove();
        // The longer cool-down keeps a second cast, and with it a second heal, out of the 4.5 s
        // that this test watches.
        sw.Author<BloodriverSkill>("SSA08", River with { coolDown = 5f });
        var dummies = new List<Dummy>();
        // The dummies stand along the facing at 1.5, 2.3 and 3.1 units, all within the four units
        // a blade flies.
        for (int i = 0; i < enemies; i++) dummies.Add(sw.PlaceDummy(new Vector3(1.5f + i * 0.8f, 0f, 0f), 0.3f));
        float t0 = sw.Now;
        sw.Give<BloodriverSkill>("SSA08");
        sw.StepUntil(t0 + 0.9f);
        Assert.Equal(before, sw.Player.CurrentHp); // the check waits 1 s after the cast
        Assert.All(dummies, d => Assert.Single(d.Hits));
        sw.StepUntil(t0 + 1.1f);
        Assert.Equal(after, sw.Player.CurrentHp);
        sw.StepUntil(t0 + 4.5f);
        Assert.Equal(after, sw.Player.CurrentHp);
    }

    [Fact]
    public void Death_cancels_the_pending_heal_and_the_cool_down_buff_casts_at_once()
    {
        using var sw = new SkillWorld();
        sw.Player.CurrentHp = 50;
        sw.Author<BloodriverSkill>("SSA08", River);
        var dummy = sw.PlaceDummy(new Vector3(1.5f, 0f, 0f), 0.3f);
        sw.Player.Move(new Vector2(1f, 0f));
        sw.Player.StopMove();
        var cds = sw.RecordCoolDowns();
        var skill = sw.Give<BloodriverSkill>("SSA08");
        sw.StepSeconds(0.5f);
        Assert.Single(dummy.Hits);
        // The hit has landed but the heal is still pending. The 3 s that follow would cover both
        // the heal at 1 s and the next cast at 2 s, so unchanged health and a single cool-down
        // show that both were cancelled.
        skill.DeactiveSkill();
        sw.StepSeconds(3f);
        Assert.Equal(50, sw.Player.CurrentHp);
        Assert.Single(cds);

        skill.ActiveSkill();
        sw.StepSeconds(0.1f);
        Assert.Equal(2, cds.Count);
        sw.Player.skillCountDown.AddModifier(new StatModifier(-0.5f, StatModType.PercentAdd));
        float tc = sw.Now;
        // No step follows before the count is checked, so the cast has to happen inside this call.
        // The modifier of -0.5 halves the period from 2 s to 1 s.
        sw.Player.UpdateAllSkillCountDown();
        Assert.Equal(3, cds.Count); // a cast at once
        Assert.Equal(1f, cds[^1].seconds, 4);
        sw.StepUntil(tc + 1.05f);
        Assert.Equal(4, cds.Count); // then every new period
        sw.Skills.Upgrade_Skill(Type_Skill.SSA08);
        // The super stays at level 0 after an upgrade call.
        Assert.Equal(0, skill.levelNumber);
    }
}
