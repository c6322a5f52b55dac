using System.Numerics;
using GlimmerVigil.Core;
using GlimmerVigil.Host;
using GlimmerVigil.Player;
using GlimmerVigil.Skills;
using GlimmerVigil.Tests.Skills.Runtime;
using GlimmerVigil.World;

namespace GlimmerVigil.Tests.Skills.Orbits;

internal static class OrbitFixture
{
    /// <summary>The run's camera at the origin: 540 × 960 pixels at half-height 8 is a 9 × 16 field, edges at x ±4.5 and y ±8.</summary>
    public static Camera PlaceCamera()
    {
        var go = new GameObject("Main Camera") { Tag = "MainCamera" };
        var cam = go.AddComponent<Camera>();
        cam.orthographicSize = 8f;
        return cam;
    }

    /// <summary>The body <paramref name="pool"/> will hand out next (its most recently returned one).</summary>
    public static T Next<T>(Pool pool) where T : Poolable
    {
        var body = (T)pool.Get();
        pool.Release(body);
        return body;
    }
}

public sealed class BouncingOrbTests
{
    private static readonly SkillLevelData Chaos = new()
    {
        damagePercent = 500, coolDown = 2f, bulletSpeed = 3f, bulletRate = 0.2f, bulletNumber = 2, duration = 1.5f, knockBackForce = 1.5f,
    };

    [Theory]
    // where the orb is, its direction, the direction it goes on with
    [InlineData(4.6f, 0f, 1f, 0.2f, -1f, 0.2f)]   // past the right edge
    [InlineData(0f, 8.1f, 0.3f, 1f, 0.3f, -1f)]   // above the top
    [InlineData(-4.6f, 0f, -0.5f, 0.5f, 0.5f, 0.5f)] // past the left edge
    [InlineData(0f, -8.1f, 0.2f, -0.7f, 0.2f, 0.7f)] // below the bottom
    [InlineData(4.6f, 8.1f, 1f, 1f, -1f, 1f)]     // a corner: the right edge is looked at first
    [InlineData(4.6f, 0f, -1f, 0.2f, 1f, 0.2f)]   // still outside but already heading in: reflected all the same
    [InlineData(1f, 1f, 0.4f, 0.3f, 0.4f, 0.3f)]  // on screen: untouched
    public void Orbs_bounce_off_the_screen_edges(float x, float y, float dx, float dy, float ex, float ey)
    {
        using var sw = new SkillWorld();
        OrbitFixture.PlaceCamera();
        var orb = (ChaosOrbController)sw.Spawner.chaosOrbPool!.Get();
        orb.Transform.Position = new Vector3(x, y, 0f);
        orb.SetData(new Vector3(dx, dy, 0f), 0f, 1, 5f, LayerSetup.EnemyMask, 0f);
        sw.Step();
        Assert.Equal(ex, orb.direction.X, 4);
        Assert.Equal(ey, orb.direction.Y, 4);
    }

    [Fact]
    public void A_bounced_orb_stays_on_screen()
    {
        using var sw = new SkillWorld();
        OrbitFixture.PlaceCamera();
        var orb = (ChaosOrbController)sw.Spawner.chaosOrbPool!.Get();
        orb.Transform.Position = new Vector3(4f, 0f, 0f);
        orb.SetData(new Vector3(1f, 0.3f, 0f), 6f, 1, 10f, LayerSetup.EnemyMask, 0f);
        for (int i = 0; i < 400; i++)
        {
            sw.Step();
            var p = orb.Transform.Position;
            Assert.InRange(p.X, -4.5f - 0.2f, 4.5f + 0.2f);
            Assert.InRange(p.Y, -8f - 0.2f, 8f + 0.2f);
        }
    }

    [Fact]
    public void Chaos_orbs_come_in_volleys_cut_through_truncating_their_damage_and_fade_after_their_lifetime()
    {
        using var sw = new SkillWorld();
        OrbitFixture.PlaceCamera();
        sw.Player.damage.BaseValue = 1.234f; // 500 % is 6.17
        sw.Author<ChaosOrbSkill>("SA005", Chaos);
        var dummy = sw.PlaceDummy(Vector3.Zero, 0.5f); // every orb starts inside it
        var cds = sw.RecordCoolDowns();
        var pool = sw.Spawner.chaosOrbPool!;
        float t0 = sw.Now;
        sw.Give<ChaosOrbSkill>("SA005");

        sw.StepSeconds(0.3f);
        Assert.Equal(2, pool.GetActiveCount()); // the volley of two, 0.2 s apart
        Assert.Equal(new[] { 6, 6 }, dummy.Hits.Select(h => h.damage));
        Assert.Equal(new[] { (1.5f, 0.5f), (1.5f, 0.5f) }, dummy.Pushes);
        Assert.Equal(2, cds.Count); // on taking it and at the first orb
        Assert.All(cds, c => Assert.InRange(c.time - t0, 0f, SkillWorld.Dt + 1e-4f)); // now, or the first frame after

        sw.StepUntil(t0 + 1.55f);
        Assert.Equal(1, pool.GetActiveCount()); // the first has faded, the second 0.2 s behind it
        sw.StepUntil(t0 + 1.75f);
        Assert.Equal(0, pool.GetActiveCount());
        sw.StepUntil(t0 + 2.05f);
        Assert.Equal(1, pool.GetActiveCount()); // the next volley, one period on
        Assert.Equal(3, dummy.Hits.Count);
        Assert.Empty(sw.World.Warnings);
    }

    private static readonly SkillLevelData Madness = new()
    {
        sizeA = 1.5f, damagePercent = 1800, coolDown = 2f, bulletSpeed = 4f, bulletRate = 0.2f, bulletNumber = 3, duration = 6f, knockBackForce = 3f,
    };

    [Theory]
    [InlineData(true, 0.5f, -0.5f)]  // the orb of madness glances off
    [InlineData(false, 0.5f, 0.5f)]  // the chaos orb keeps its course
    public void On_a_hit_the_orb_of_madness_glances_off_and_the_chaos_orb_goes_straight_on(bool madness, float ex, float ey)
    {
        using var sw = new SkillWorld();
        var dummy = sw.PlaceDummy(new Vector3(2f, 2f, 0f), 0.3f);
        var start = new Vector3(2f, 2f, 0f) - new Vector3(0.5f, 0.5f, 0f) * 0.6f;
        Vector3 direction;
        if (madness)
        {
            var orb = (OrbOfMadnessController)sw.Spawner.orbOfMadnessPool!.Get();
            orb.Transform.Position = start;
            orb.SetData(new Vector3(0.5f, 0.5f, 0f), 2f, 9, 5f, LayerSetup.EnemyMask, 1f);
            sw.StepSeconds(0.3f);
            direction = orb.direction;
        }
        else
        {
            var orb = (ChaosOrbController)sw.Spawner.chaosOrbPool!.Get();
            orb.Transform.Position = start;
            orb.SetData(new Vector3(0.5f, 0.5f, 0f), 2f, 9, 5f, LayerSetup.EnemyMask, 1f);
            sw.StepSeconds(0.3f);
            direction = orb.direction;
        }
        Assert.Single(dummy.Hits);
        Assert.Equal(ex, direction.X, 4);
        Assert.Equal(ey, direction.Y, 4);
    }

    [Fact]
    public void The_orb_of_madness_schedules_itself_a_volley_then_a_period_and_ignores_upgrades()
    {
        using var sw = new SkillWorld();
        sw.Player.damage.BaseValue = 1.234f; // 1800 % is 22.212
        sw.Author<OrbOfMadnessSkill>("SSA05", Madness);
        var dummy = sw.PlaceDummy(Vector3.Zero, 0.5f);
        var cds = sw.RecordCoolDowns();
        var pool = sw.Spawner.orbOfMadnessPool!;
        var first = OrbitFixture.Next<OrbOfMadnessController>(pool);
        float t0 = sw.Now;
        var skill = sw.Give<OrbOfMadnessSkill>("SSA05");
        Assert.Equal(1, pool.GetActiveCount()); // the first orb at once
        Assert.Equal(1.5f, first.Transform.LocalScale.X, 4);
        sw.StepUntil(t0 + 0.45f);
        Assert.Equal(3, pool.GetActiveCount());
        Assert.All(dummy.Hits, h => Assert.Equal(22, h.damage));
        Assert.Single(cds);
        sw.Skills.Upgrade_Skill(Type_Skill.SSA05);
        Assert.Equal(0, skill.levelNumber);
        sw.StepUntil(t0 + 2.35f);
        Assert.Equal(3, pool.GetActiveCount());
        sw.StepUntil(t0 + 2.45f);
        Assert.Equal(4, pool.GetActiveCount()); // the next volley one period after the last orb
        Assert.Equal(2, cds.Count);
        Assert.Equal(2f, cds[1].seconds, 4);

        // A cool-down change throws the next orb at once, counting on inside the volley.
        sw.Player.skillCountDown.AddModifier(new StatModifier(-0.5f, StatModType.PercentAdd));
        sw.Player.UpdateAllSkillCountDown();
        Assert.Equal(5, pool.GetActiveCount());
        Assert.Equal(2, skill.currentOrbNumber);
        Assert.Equal(2, cds.Count);

        skill.DeactiveSkill(); // death: the rest of the volley never comes
        sw.StepSeconds(3f);
        Assert.Equal(5, pool.GetAllCount()); // none made since, and none faded yet
        Assert.Equal(2, cds.Count);
    }
}
