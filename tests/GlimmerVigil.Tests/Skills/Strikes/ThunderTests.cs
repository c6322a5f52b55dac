/*
 * Runs the ThunderSkill and ThorsHandSkill strikes in a simulated world and checks where they
 * land, whom they hurt, and how volleys, cool-downs, upgrades and death time them. A test authors
 * level data under a skill id, places dummies, gives the skill and steps the world, then reads the
 * hits the dummies recorded or the active effects. Authoring comes before giving, since the given
 * skill takes its numbers from that data. The theories run both skills through the same
 * expectations, and StrikeWorld supplies the camera that defines what counts as on screen.
 */
using System.Numerics;
using GlimmerVigil.Player;
using GlimmerVigil.Skills;
using GlimmerVigil.Tests.Skills.Runtime;

namespace GlimmerVigil.Tests.Skills.Strikes;

public sealed class ThunderTests
{
    /// <summary>
    /// Base level that the tests vary through "with". Its three strikes are 0.2 s apart, so they
    /// fall at 0, 0.2 and 0.4 s, well inside the 3 s cool-down.
    /// </summary>
    private static readonly SkillLevelData Bolt = new()
    {
        sizeB = 1.5f, damagePercent = 1000, coolDown = 3f, bulletRate = 0.2f, bulletNumber = 3,
    };

    [Fact]
    public void The_first_strike_falls_on_the_nearest_enemy_and_hurts_everything_within_its_radius_once_per_collider()
    {
        using var sw = StrikeWorld.WithCamera();
        sw.Player.damage.BaseValue = 1.29f; // 1000 % is 12.9: truncated to 12
        sw.Author<ThunderSkill>("SA001", Bolt with { bulletNumber = 1 });
        // The character stands at the origin, so this dummy, 3 units away, is nearest and becomes
        // the centre of the strike. The next two are about 3.23 and 4.2 units from the character
        // but 1.2 from the strike, inside its 1.5 radius.
        var near = sw.PlaceDummy(new Vector3(3f, 0f, 0f));
        var beside = sw.PlaceDummy(new Vector3(3f, 1.2f, 0f));
        var twice = sw.PlaceDummy(new Vector3(4.2f, 0f, 0f), 0.2f);
        // A second collider on the same enemy, also inside: it is found, and hurts, twice.
        var second = twice.GameObject.AddComponent<CircleCollider2D>();
        second.radius = 0.2f;
        // The offset puts this collider's centre at x = 4.1, which is 1.1 from the strike, so both
        // colliders of the one enemy overlap the circle.
        second.offset = new Vector2(-0.1f, 0f);
        var outside = sw.PlaceDummy(new Vector3(6f, 0f, 0f));
        var far = sw.PlaceDummy(new Vector3(-8f, 0f, 0f));
        sw.Step();

        sw.Give<ThunderSkill>("SA001");
        sw.Step();

        Assert.Equal(new[] { 12 }, near.Hits.Select(h => h.damage));
        Assert.Equal(new[] { 12 }, beside.Hits.Select(h => h.damage));
        Assert.Equal(new[] { 12, 12 }, twice.Hits.Select(h => h.damage));
        Assert.Empty(outside.Hits);
        Assert.Empty(far.Hits);
        Assert.Empty(near.Pushes);
        // However many colliders are hurt, one strike takes one effect from the pool.
        Assert.Equal(1, sw.Spawner.thunderEffectPool!.GetActiveCount());
    }

    [Fact]
    public void With_no_enemy_on_screen_the_first_strike_falls_on_the_character_and_the_rest_anywhere_on_screen()
    {
        using var sw = StrikeWorld.WithCamera();
        sw.Author<ThunderSkill>("SA001", Bolt);
        var offScreen = sw.PlaceDummy(new Vector3(40f, 0f, 0f));
        // The member list is cached here, while no effect is in use. Taking the whole capacity out
        // later would compete with the effects the volley is already holding.
        StrikeWorld.Members(sw.Spawner.thunderEffectPool!);
        sw.Give<ThunderSkill>("SA001");
        sw.Step();
        var effects = new List<Vector3>();
        CollectActive(sw, effects);
        Assert.Single(effects);
        Assert.Equal(Vector3.Zero, effects[0]);
        // An effect stays active over several frames, so positions go into a set and a lingering
        // strike counts once.
        var seen = new HashSet<Vector3>(effects);
        // At 60 frames a second, 25 steps last about 0.417 s: just past the third strike at 0.4 s
        // and far short of the next volley.
        for (int i = 0; i < 25; i++)
        {
            sw.Step();
            effects.Clear();
            CollectActive(sw, effects);
            seen.UnionWith(effects);
        }
        Assert.Equal(3, seen.Count);
        effects = seen.ToList();
        // The camera shows 10 units above and below the origin. The horizontal limit depends on
        // the aspect ratio, so X is left unchecked.
        Assert.All(effects, e => Assert.InRange(MathF.Abs(e.Y), 0f, 10f));
        Assert.Empty(offScreen.Hits);
    }

    private static void CollectActive(SkillWorld sw, List<Vector3> into)
    {
        foreach (var e in StrikeWorld.Members(sw.Spawner.thunderEffectPool!))
            if (e.GameObject.ActiveSelf) into.Add(e.Transform.Position);
    }

    [Theory]
    // skill, strikes per volley (each later strike on a random enemy on screen)
    [InlineData("SA001", 3)]
    [InlineData("SSA01", 4)]
    public void A_volley_strikes_one_enemy_per_strike_and_starts_the_cool_down_once(string id, int strikes)
    {
        using var sw = StrikeWorld.WithCamera();
        var level = Bolt with { bulletNumber = strikes, sizeB = 0.3f };
        if (id == "SA001") sw.Author<ThunderSkill>(id, level); else sw.Author<ThorsHandSkill>(id, level);
        // Far apart: every strike hits exactly one of them.
        var dummies = new List<Dummy>();
        // The dummies stand at x = -6, -3, 0, 3 and 6. Strike radius and dummy radius together
        // reach 0.6, so one strike cannot touch two neighbours 3 units apart.
        for (int i = 0; i < 5; i++) dummies.Add(sw.PlaceDummy(new Vector3(-6f + 3f * i, 4f, 0f), 0.3f));
        var cds = sw.RecordCoolDowns();
        float t0 = sw.Now;
        sw.Give<SkillBase>(id);
        // Three strikes give 0.7 s and four give 0.9 s, which is past the last strike but before a
        // second volley could add hits.
        sw.StepSeconds(0.2f * strikes + 0.1f);

        // Later targets are random and may repeat, so the hits are summed over the dummies instead
        // of expected on particular ones.
        Assert.Equal(strikes, dummies.Sum(d => d.Hits.Count));
        // Lightning also tells the cool-down at activation, at the same moment as its volley.
        Assert.Equal(id == "SA001" ? 2 : 1, cds.Count);
        // The cool-down is counted from the start of the volley, not from its last strike.
        Assert.All(cds, c => Assert.InRange(c.time - t0, 0f, 0.03f));
        Assert.All(cds, c => Assert.Equal(3f, c.seconds, 3));
    }

    [Theory]
    [InlineData("SA001")]
    [InlineData("SSA01")]
    public void A_cool_down_change_waits_the_plain_cool_down_once_then_repeats_on_the_new_period(string id)
    {
        using var sw = StrikeWorld.WithCamera();
        var level = Bolt with { bulletNumber = 1 };
        if (id == "SA001") sw.Author<ThunderSkill>(id, level); else sw.Author<ThorsHandSkill>(id, level);
        var cds = sw.RecordCoolDowns();
        sw.Give<SkillBase>(id);
        sw.StepSeconds(1f);
        sw.Player.skillCountDown.AddModifier(new StatModifier(-0.5f, StatModType.PercentAdd));
        sw.Player.UpdateAllSkillCountDown();
        float tc = sw.Now;
        // The modifier halves 3 s to 1.5 s. The change restarts the wait with the plain 3 s, so
        // volleys are due 3, 4.5 and 6 s after it, and the run stops 0.05 s past the third.
        sw.StepUntil(tc + 3f + 1.5f * 2 + 0.05f);
        var after = cds.Where(c => c.time > tc + 1e-3f).Select(c => c.time - tc).ToList();
        Assert.Equal(3, after.Count);
        Assert.InRange(after[0], 2.98f, 3.03f);
        Assert.InRange(after[1], 4.48f, 4.53f);
        Assert.InRange(after[2], 5.98f, 6.03f);
    }

    [Fact]
    public void An_upgrade_restarts_at_once_on_the_next_levels_numbers_and_stops_at_the_last()
    {
        using var sw = StrikeWorld.WithCamera();
        sw.Author<ThunderSkill>("SA001", Bolt with { bulletNumber = 1 }, Bolt with { bulletNumber = 1, sizeB = 2.5f, coolDown = 1f });
        var far = sw.PlaceDummy(new Vector3(2f, 2f, 0f));
        var skill = sw.Give<ThunderSkill>("SA001");
        sw.StepSeconds(1f);
        Assert.Single(far.Hits);
        sw.Player.Upgrade_Skill(Type_Skill.SA001);
        sw.Step();
        Assert.Equal(1, skill.levelNumber);
        Assert.Equal(2.5f, skill.sizeB.Value);
        Assert.Equal(2, far.Hits.Count);
        sw.StepSeconds(1f);
        Assert.Equal(3, far.Hits.Count);
        // Level index 1 is the last one authored, so a further upgrade leaves it where it is.
        sw.Player.Upgrade_Skill(Type_Skill.SA001);
        Assert.Equal(1, skill.levelNumber);
    }

    [Theory]
    [InlineData("SA001")]
    [InlineData("SSA01")]
    public void Death_cancels_the_volley_in_flight_and_a_revive_starts_a_fresh_one(string id)
    {
        using var sw = StrikeWorld.WithCamera();
        // Strikes fall at 0, 0.5 and 1 s, so dying after the first step leaves two of them
        // pending.
        var level = Bolt with { bulletNumber = 3, bulletRate = 0.5f };
        if (id == "SA001") sw.Author<ThunderSkill>(id, level); else sw.Author<ThorsHandSkill>(id, level);
        var d = sw.PlaceDummy(new Vector3(1f, 1f, 0f));
        sw.Give<SkillBase>(id);
        sw.Step();
        Assert.Single(d.Hits);
        sw.Player.DoDie();
        // Four seconds outlast both the pending strikes and the 3 s cool-down, so neither may fire
        // on a dead character.
        sw.StepSeconds(4f);
        Assert.Single(d.Hits);
        sw.Player.Revive();
        sw.StepSeconds(1.2f);
        // One hit from before the death plus the three of the fresh volley, which all land on the
        // sole enemy.
        Assert.Equal(4, d.Hits.Count);
    }
}
