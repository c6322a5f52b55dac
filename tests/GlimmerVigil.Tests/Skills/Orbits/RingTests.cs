/*
 * Checks two skills that lay a ring of bodies round the character, the spinner and the kin slayer,
 * through their cycle of lifetime and rest. Each test authors its numbers in a SkillWorld, gives
 * the skill and compares the skill's own list of members with the pool's active count, so a body
 * dropped from the list but never returned to the pool would show. Checks just before and just
 * after a moment pin down when a ring comes or goes. The two skills differ in their radius and in
 * when they raise the cool-down event, so their expectations are not interchangeable.
 */
using System.Numerics;
using GlimmerVigil.Player;
using GlimmerVigil.Skills;
using GlimmerVigil.Tests.Skills.Runtime;

namespace GlimmerVigil.Tests.Skills.Orbits;

public sealed class RingTests
{
    /// <summary>
    /// A cycle is 2 s of ring and 1 s of rest, so rings are laid at 0 s and 3 s after the skill is
    /// given.
    /// </summary>
    private static readonly SkillLevelData Ring = new()
    {
        sizeA = 1.1f, sizeB = 2f, damagePercent = 500, coolDown = 1f, bulletNumber = 4, duration = 2f, knockBackForce = 2f,
    };

    /// <summary>
    /// Copies local positions and scales out of the ring, so the values are relative to the skill
    /// and do not change as the game steps on.
    /// </summary>
    private static List<(Vector3 at, float scale)> Members<T>(IReadOnlyList<T> ring) where T : RingMember =>
        ring.Select(m => (m.Transform.LocalPosition, m.Transform.LocalScale.X)).ToList();

    [Fact]
    public void A_spinner_ring_spreads_round_the_character_stays_a_lifetime_then_rests_a_period()
    {
        using var sw = new SkillWorld();
        sw.Author<SpinSkill>("SA007", Ring);
        var cds = sw.RecordCoolDowns();
        float t0 = sw.Now;
        var skill = sw.Give<SpinSkill>("SA007");
        Assert.Single(cds); // the removal that comes before the first ring
        // No frame has been stepped yet, so the event is raised while the skill is being given,
        // and it carries the rest period, not the lifetime.
        Assert.Equal((t0, Type_Skill.SA007, 1f), (cds[0].time, cds[0].type, cds[0].seconds));

        sw.StepSeconds(1.05f);
        // Four members stand 360 / 4 = 90° apart at radius sizeB = 2, starting straight up and
        // going anticlockwise.
        var expected = new[] { new Vector3(0f, 2f, 0f), new Vector3(-2f, 0f, 0f), new Vector3(0f, -2f, 0f), new Vector3(2f, 0f, 0f) };
        var members = Members(skill.spinners);
        Assert.Equal(4, members.Count);
        for (int i = 0; i < 4; i++)
        {
            Assert.True(Vector3.Distance(expected[i], members[i].at) < 1e-3f, $"member {i} at {members[i].at}");
            Assert.Equal(1.1f, members[i].scale, 4);
        }
        Assert.All(skill.spinners, m => Assert.Same(skill.Transform, m.Transform.Parent));

        // The character walks: the ring goes with it.
        sw.Player.Transform.Position = new Vector3(3f, 1f, 0f);
        sw.Step();
        // The first member's offset (0, 2) added to the character's (3, 1) gives (3, 3).
        Assert.True(Vector3.Distance(new Vector3(3f, 3f, 0f), skill.spinners[0].Transform.Position) < 1e-3f);

        sw.StepUntil(t0 + 2.05f);
        Assert.Empty(skill.spinners);
        Assert.Equal(0, sw.Spawner.spinnerPool!.GetActiveCount());
        Assert.Equal(2, cds.Count); // raised again as the ring goes
        sw.StepUntil(t0 + 2.95f);
        Assert.Empty(skill.spinners);
        sw.StepUntil(t0 + 3.05f);
        Assert.Equal(4, skill.spinners.Count);
    }

    [Fact]
    public void The_size_buff_resizes_the_members_in_play_but_not_the_ring()
    {
        using var sw = new SkillWorld();
        sw.Author<SpinSkill>("SA007", Ring);
        var skill = sw.Give<SpinSkill>("SA007");
        sw.StepSeconds(1.05f);
        sw.Player.skillSizeA.AddModifier(new StatModifier(0.5f, StatModType.PercentAdd));
        // The modifier alone is not enough here; this call passes it on to members already in
        // play. Their scale becomes 1.1 × 1.5 = 1.65 while the radius stays 2.
        sw.Player.UpdateAllSkillScale();
        var members = Members(skill.spinners);
        Assert.All(members, m => Assert.Equal(1.65f, m.scale, 4));
        Assert.All(members, m => Assert.Equal(2f, m.at.Length(), 3));
    }

    [Fact]
    public void A_member_hurts_an_enemy_once_per_touch_with_truncated_damage()
    {
        using var sw = new SkillWorld();
        sw.Player.damage.BaseValue = 1.234f; // 500 % is 6.17
        // A lone member sits straight above the character, where the dummy is placed. The 10 s
        // lifetime keeps the same ring throughout, so no fresh ring can cause a second touch.
        sw.Author<SpinSkill>("SA007", Ring with { bulletNumber = 1, duration = 10f });
        var dummy = sw.PlaceDummy(new Vector3(0f, 2f, 0f), 0.3f);
        sw.Give<SpinSkill>("SA007");
        sw.StepSeconds(2f);
        Assert.Equal(new[] { 6 }, dummy.Hits.Select(h => h.damage));
        Assert.Equal(new[] { (2f, 0.5f) }, dummy.Pushes);

        // Moving the dummy away for 0.1 s, five frames, ends the contact, so its return counts as
        // a new touch.
        dummy.Transform.Position = new Vector3(5f, 5f, 0f);
        sw.StepSeconds(0.1f);
        dummy.Transform.Position = new Vector3(0f, 2f, 0f);
        sw.StepSeconds(0.1f);
        Assert.Equal(2, dummy.Hits.Count);
    }

    [Fact]
    public void Upgrading_lays_a_new_ring_at_once_and_death_takes_the_ring_and_every_pending_one_away()
    {
        using var sw = new SkillWorld();
        sw.Author<SpinSkill>("SA007", Ring, Ring with { bulletNumber = 5, sizeB = 2.5f });
        var skill = sw.Give<SpinSkill>("SA007");
        sw.StepSeconds(0.5f);
        sw.Skills.Upgrade_Skill(Type_Skill.SA007);
        // Five and not nine: the four old members went back to the pool before the new ring was
        // laid, all within the call.
        Assert.Equal(5, skill.spinners.Count);
        Assert.Equal(5, sw.Spawner.spinnerPool!.GetActiveCount());
        sw.Skills.Upgrade_Skill(Type_Skill.SA007); // already at the top
        Assert.Equal(1, skill.levelNumber);
        Assert.Equal(5, skill.spinners.Count);

        skill.DeactiveSkill();
        Assert.Empty(skill.spinners);
        Assert.Equal(0, sw.Spawner.spinnerPool!.GetActiveCount());
        // Longer than a whole 3 s cycle, so a ring still scheduled from before the death would
        // have appeared by now.
        sw.StepSeconds(4f);
        Assert.Empty(skill.spinners);
        Assert.Equal(0, sw.Spawner.spinnerPool!.GetActiveCount());

        skill.ActiveSkill(); // a revive: a fresh ring
        // Five members again, so the upgraded level survives being deactivated.
        Assert.Equal(5, skill.spinners.Count);
    }

    /// <summary>
    /// The sizeB of 9 differs from the expected radius of 3, so a ring that read it would fail the
    /// test.
    /// </summary>
    private static readonly SkillLevelData Kin = new()
    {
        sizeA = 1.5f, sizeB = 9f, damagePercent = 2000, coolDown = 2f, bulletNumber = 6, duration = 3f, knockBackForce = 4f,
    };

    [Fact]
    public void The_kin_slayer_ring_sits_at_radius_three_and_announces_lifetime_and_rest_at_every_ring()
    {
        using var sw = new SkillWorld();
        sw.Author<KinSlayerSkill>("SSA07", Kin);
        var cds = sw.RecordCoolDowns();
        float t0 = sw.Now;
        var skill = sw.Give<KinSlayerSkill>("SSA07");
        Assert.Single(cds);
        Assert.Equal(5f, cds[0].seconds, 4); // lifetime 3 + period 2
        sw.StepSeconds(1.05f);
        Assert.Equal(6, skill.spinners.Count);
        Assert.All(skill.spinners, m => Assert.Equal(3f, m.Transform.LocalPosition.Length(), 3)); // not sizeB
        Assert.All(skill.spinners, m => Assert.Equal(1.5f, m.Transform.LocalScale.X, 4));

        sw.StepUntil(t0 + 3.05f);
        Assert.Empty(skill.spinners);
        Assert.Single(cds); // no event as the ring goes
        sw.StepUntil(t0 + 5.05f);
        Assert.Equal(6, skill.spinners.Count);
        Assert.Equal(2, cds.Count);

        // Neither an upgrade at the only level nor a shorter period may disturb the ring in play
        // or raise another event.
        sw.Skills.Upgrade_Skill(Type_Skill.SSA07);
        sw.Player.skillCountDown.AddModifier(new StatModifier(-0.5f, StatModType.PercentAdd));
        sw.Player.UpdateAllSkillCountDown();
        Assert.Equal(0, skill.levelNumber);
        Assert.Equal(6, skill.spinners.Count);
        Assert.Equal(2, cds.Count);

        skill.DeactiveSkill();
        Assert.Empty(skill.spinners);
        Assert.Equal(0, sw.Spawner.kinSlayerSpinPool!.GetActiveCount());
        // Outlasts the 5 s cycle, so a pending ring would show.
        sw.StepSeconds(6f);
        Assert.Equal(0, sw.Spawner.kinSlayerSpinPool!.GetActiveCount());
    }

    [Fact]
    public void Taking_the_kin_slayer_in_place_of_the_spinner_takes_the_spinner_ring_away()
    {
        using var sw = new SkillWorld();
        sw.Author<SpinSkill>("SA007", Ring);
        sw.Author<KinSlayerSkill>("SSA07", Kin);
        var spin = sw.Give<SpinSkill>("SA007");
        sw.StepSeconds(0.5f);
        sw.Skills.Upgrade_Skill(Type_Skill.SSA07);
        Assert.Empty(spin.spinners);
        Assert.False(spin.isActive);
        Assert.Equal(0, sw.Spawner.spinnerPool!.GetActiveCount());
        Assert.Equal(6, sw.Spawner.kinSlayerSpinPool!.GetActiveCount());
        // Covers more than one 3 s spinner cycle, so a replaced spinner that was still scheduled
        // would put bodies back in its pool.
        sw.StepSeconds(5f);
        Assert.Equal(0, sw.Spawner.spinnerPool!.GetActiveCount());
    }
}
