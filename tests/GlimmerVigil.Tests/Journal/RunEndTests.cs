using GlimmerVigil.Core;
using GlimmerVigil.Host;
using GlimmerVigil.Host.Storage;
using GlimmerVigil.Persistence;
using GlimmerVigil.Spawning;
using GlimmerVigil.UI;

namespace GlimmerVigil.Tests.Journal;

/// <summary>How a run ends, seen from outside: the screens, the records and the reports of the shipped gameplay scene.</summary>
public sealed class RunEndTests
{
    private const string Id = "_none_com.glimmervigil.game";

    /// <summary>Lets the bot fight for <paramref name="seconds"/>, then lets the character fall; the bot declines the revive.</summary>
    private static GameRig LoseAfter(float seconds, MemoryPrefs? prefs = null, int map = 0, GameRig? rig = null)
    {
        rig = (rig ?? new GameRig(prefs: prefs, autoplay: true, takeRevives: false)).Run(map);
        rig.Seconds(seconds);
        GameplayManager.playerCharacter!.DealDamage(1_000_000);
        Assert.True(rig.Until(() => GameplayUI.Instance?.m_UI_Win_Lose is { IsShown: true }, 30f), "the lose screen did not open");
        return rig;
    }

    [Fact]
    public void A_loss_saves_its_wave_and_the_next_run_on_the_map_eases_off_until_three_waves_past_it()
    {
        var prefs = new MemoryPrefs();
        int lostAt;
        using (var rig = LoseAfter(45f, prefs))
        {
            var waves = rig.Find<SpawnByScenario>()!;
            lostAt = waves.currentSpawnIndex;
            Assert.True(lostAt > 0, "the run never got past its first wave");
            Assert.Equal(lostAt.ToString(), rig.Journal.LastStored("key_player_lose_in_map_waveIndex_0" + Id));
            Assert.Equal("1", rig.Journal.LastStored("key_player_lose_in_map_0" + Id));
            Assert.Equal(1, rig.Journal.Count(JournalKind.Analytics, "LEVEL_PLAY_0_TOTAL_FAIL"));
        }
        using (var again = new GameRig(prefs: prefs, autoplay: true).Run(0))
        {
            again.Seconds(1f);
            Assert.Equal(lostAt + 3, again.Find<SpawnByScenario>()!.startAIWaveIndex);
        }
    }

    [Fact]
    public void A_death_reports_the_map_the_minutes_the_level_and_each_skill_that_is_not_a_buff()
    {
        using var rig = new GameRig(autoplay: true, takeRevives: false).Run(0);
        rig.Seconds(61f);
        var player = GameplayManager.playerCharacter!;
        // A buff the character holds is kept out of the skill reports.
        player.Upgrade_Skill(GlimmerVigil.Skills.Type_Skill.SB001);
        var owned = player.skills.Keys.ToArray();
        Assert.Contains("SB001", owned);
        player.DealDamage(1_000_000);
        Assert.True(rig.Until(() => GameplayManager.Instance!.playerSkills.Count > 0, 5f));

        var sent = rig.Journal.Entries.Where(e => e.Kind == JournalKind.Analytics && e.Name.StartsWith("PLAYER_", StringComparison.Ordinal))
            .Select(e => e.Name).ToArray();
        int minutes = (int)MathF.Ceiling(GameplayManager.Instance!.currentGameTime / 60f);
        Assert.True(minutes >= 1);
        var expected = new List<string> { $"PLAYER_0_DIE_{minutes}", $"PLAYER_DIE_0_LEVEL_{player.Level}" };
        foreach (var id in owned)
            if (!id.StartsWith("SB", StringComparison.Ordinal)) expected.Add($"PLAYER_DIE_0_SKILL_{id}_{player.Get_Level_Skill(id)}");
        Assert.Equal(expected, sent);
        Assert.Contains("PLAYER_DIE_0_SKILL_SA003_" + player.Get_Level_Skill("SA003"), sent);
        Assert.Equal(owned, GameplayManager.Instance!.playerSkills);
    }

    [Theory]
    // finished runs before this one, the stored answer before, prompt shown, stars pressed (0 = "later"), answer kept after
    [InlineData(3, 0, true, 4, 4)]
    [InlineData(3, 0, true, 0, -1)]
    [InlineData(4, 0, false, 0, 0)]
    [InlineData(9, -1, true, 5, 5)]
    [InlineData(9, 3, false, 0, 3)]
    [InlineData(185, 0, true, 1, 1)]
    public void The_result_screen_asks_for_a_rating_at_the_prompt_counts_and_keeps_the_answer(int before, int answered, bool asked, int press, int kept)
    {
        var prefs = new MemoryPrefs();
        using var rig = new GameRig(prefs: prefs, autoplay: true, takeRevives: false);
        DataSaved.Set_Player_Win_Fail_Time(before);
        DataSaved.Set_Review_Stars(answered);
        var opened = new List<string>();
        rig.Host.Application.UrlOpener = opened.Add;
        LoseAfter(1f, prefs, rig: rig);

        Assert.Equal((before + 1).ToString(), rig.Journal.LastStored("key_player_win_fail_time" + Id));
        Assert.Equal(asked ? 1 : 0, rig.Journal.Count(JournalKind.Screen, "UI_Rate_App"));
        if (asked)
        {
            var prompt = rig.Find<UI_Rate_App>()!;
            Assert.True(prompt.IsShown);
            if (press > 0) prompt.starButtons[press - 1]!.Click();
            else prompt.laterButton!.Click();
            rig.Frames(2);
            Assert.Equal(new[] { "open", "close" }, rig.Journal.Of(JournalKind.Screen, "UI_Rate_App").Select(e => e.Detail));
            Assert.Null(rig.Find<UI_Rate_App>());
            Assert.True(GameplayUI.Instance!.m_UI_Win_Lose!.IsShown, "the result stays behind the question");
        }
        Assert.Equal(kept, DataSaved.Get_Review_Stars());
        Assert.Empty(opened); // nothing opens a store page
    }
}
