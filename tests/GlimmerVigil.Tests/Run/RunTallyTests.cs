using GlimmerVigil.Core;
using GlimmerVigil.Enemies;
using GlimmerVigil.Persistence;
using GlimmerVigil.Skills;
using GlimmerVigil.Tests.Journal;

namespace GlimmerVigil.Tests.Run;

/// <summary>The run's own figures (damage and kills by skill, by kind, damage taken, ten-second samples) counted in the shipped run.</summary>
public sealed class RunTallyTests
{
    // Nobody playing and nothing picked up: no level-up screen stops the run, so play time is the time stepped.
    private static GameRig Standing()
    {
        var rig = new GameRig(unattended: true).Run(0);
        rig.Frames(1);
        GameplayManager.playerCharacter!.itemPicker!.GameObject.SetActive(false);
        return rig;
    }

    public static TheoryData<string[]> SkillSets => new()
    {
        // A few at a time: eight super spells together leave the slower ones nothing to hit.
        new[] { "SA001", "SA002", "SA004", "SA005" },
        new[] { "SA006", "SA007", "SA008" },
        new[] { "SSA01", "SSA02", "SSA03", "SSA04" },
        new[] { "SSA05", "SSA06", "SSA07", "SSA08" },
    };

    [Theory]
    [MemberData(nameof(SkillSets))]
    public void Damage_by_skill_adds_up_to_what_the_enemies_took(string[] granted)
    {
        using var rig = Standing();
        foreach (var id in granted) SkillSystem.Instance!.Upgrade_Skill(Utils.Get_Type_Skill_By_Id(id));
        var player = GameplayManager.playerCharacter!;
        rig.Until(() =>
        {
            player.CurrentHp = int.MaxValue;
            return false;
        }, 45f);
        GameplayManager.Instance!.BombEnemy();
        rig.Seconds(1f);

        var tally = RunTally.Instance!;
        long sum = 0;
        int kills = 0;
        for (int s = 0; s < RunTally.SourceCount; s++)
        {
            sum += tally.DamageBy(s);
            kills += tally.KillsBy(s);
        }
        Assert.True(tally.EnemiesTook > 0);
        Assert.Equal(0, tally.DamageBy(RunTally.Other));
        Assert.Equal(tally.EnemiesTook, sum);
        foreach (var id in granted)
        {
            int source = RunTally.SkillSource(Utils.Get_Type_Skill_By_Id(id));
            Assert.True(tally.DamageBy(source) > 0, id + " dealt nothing the tally saw");
            Assert.True(tally.OwnedSeconds(source) > 44f, id + " owned for " + tally.OwnedSeconds(source));
            Assert.Equal(1, tally.SkillLevel(source));
        }
        Assert.True(tally.DamageBy(RunTally.Bomb) > 0);
        // The kills the save counted (bosses aside, none here) are the ones the tally credited, by skill and by kind alike.
        int byKind = 0;
        for (int k = 0; k < RunTally.KindCount; k++) byKind += tally.KillsOf(k);
        Assert.True(kills > 0);
        Assert.Equal(DataSaved.Get_Sum_Enemy_Die(), kills);
        Assert.Equal(kills, byKind);
        Assert.Empty(rig.W.Errors);
    }

    [Fact]
    public void A_super_spell_ends_its_spell_s_time_and_an_upgrade_raises_the_level()
    {
        using var rig = Standing();
        var tally = RunTally.Instance!;
        int flare = RunTally.SkillSource(Type_Skill.SA003);
        int beam = RunTally.SkillSource(Type_Skill.SSA03);
        // The starting spell is owned from the first frame.
        Assert.Equal(1, tally.SkillLevel(flare));
        Assert.True(tally.OwnedSeconds(flare) > 0f);
        SkillSystem.Instance!.Upgrade_Skill(Type_Skill.SA003);
        Assert.Equal(2, tally.SkillLevel(flare));
        rig.Seconds(10f);
        SkillSystem.Instance!.Upgrade_Skill(Type_Skill.SSA03);
        rig.Seconds(10f);
        Assert.InRange(tally.OwnedSeconds(flare), 10.01f, 10.05f);
        Assert.InRange(tally.OwnedSeconds(beam), 9.9f, 10.1f);
    }

    [Fact]
    public void A_sample_every_ten_seconds_of_play_and_none_while_paused()
    {
        using var rig = Standing();
        var tally = RunTally.Instance!;
        var player = GameplayManager.playerCharacter!;
        var expected = new List<RunSample>();
        var killsAt = new List<int> { 0 };
        for (int tenth = 1; tenth <= 6; tenth++)
        {
            if (tenth == 3)
            {
                // Five seconds of pause take no room on the chart.
                GameplayTime.PauseGame();
                rig.Seconds(5f);
                Assert.Equal(2, tally.Samples.Length);
                GameplayTime.UnPauseGame();
            }
            // Up to the frame before the tenth second, then the frame that reaches it.
            Assert.True(rig.Until(() =>
            {
                // The character may not fall: the minute is about the samples, not about surviving it.
                player.CurrentHp = int.MaxValue;
                return tally.PlaySeconds >= tenth * 10f - 1.5f / 60f;
            }, 12f), $"play time {tally.PlaySeconds}");
            Assert.Equal(tenth - 1, tally.Samples.Length);
            int level = player.Level, live = EnemyManager.Instance?.LiveEnemyCount ?? -99;
            rig.Frames(1);
            Assert.Equal(tenth, tally.Samples.Length);
            var sample = tally.Samples[tenth - 1];
            int kills = tally.TotalKills;
            killsAt.Add(kills);
            Assert.Equal(tenth * 10, sample.Second);
            Assert.Equal(kills, sample.Kills);
            // The crowd and the level of the frame the sample was taken in.
            Assert.InRange(sample.LiveEnemies, live - 1, live + 1);
            Assert.InRange(sample.Level, level, level + 1);
            // Kills of the time so far, spoken per minute.
            Assert.Equal((int)Math.Round(kills * 60.0 / (tenth * 10)), sample.KillsPerMinute);
        }
        Assert.True(tally.TotalKills > 0, "the starting spell killed nothing in a minute");
        Assert.True(tally.Samples[5].LiveEnemies > 0);
        Assert.True(tally.TakenFrom(RunTally.HurtCreep) > 0);
        Assert.Equal(0, tally.TakenFrom(RunTally.HurtOther));
        rig.Until(() =>
        {
            player.CurrentHp = int.MaxValue;
            return tally.Samples.Length == 7;
        }, 11f);
        // Past the first minute: the kills of the last sixty seconds only.
        Assert.Equal(tally.Samples[6].Kills - killsAt[1], tally.Samples[6].KillsPerMinute);
    }
}
