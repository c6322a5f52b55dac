/*
 * Plays the shipped gameplay scene to its end by loss, revive, win or leaving, then checks the
 * screens, stored records and analytics the journal kept. Some tests let the bot play and answer
 * the revive; others run without it and press the buttons themselves. Saves are prepared after a
 * GameRig exists, since its constructor installs the stores, and before the run starts. Progress
 * is awaited in stepped frames, so every wait is a number of frames and not of real seconds.
 */
using GlimmerVigil.Core;
using GlimmerVigil.Host.Storage;
using GlimmerVigil.Persistence;
using GlimmerVigil.Services;
using GlimmerVigil.Spawning;
using GlimmerVigil.UI;

namespace GlimmerVigil.Tests.Journal;

/// <summary>How a run ends, seen from outside: the screens, the records and the reports of the shipped gameplay scene.</summary>
public sealed class RunEndTests
{
    /// <summary>
    /// The suffix of a stored record's key. LastStored is asked with the full key, while
    /// GameRig.Lines cuts the suffix off, so the expected lines in EndActions go without it.
    /// </summary>
    private const string Id = "_none_com.glimmervigil.game";

    /// <summary>Lets the bot fight for <paramref name="seconds"/>, then lets the character fall; the bot declines the revive.</summary>
    private static GameRig LoseAfter(float seconds, MemoryPrefs? prefs = null, int map = 0, GameRig? rig = null)
    {
        // A rig passed in is used as it stands and prefs is then ignored, so the caller must have
        // built it with the bot on and revives declined; otherwise nobody would bring up the lose
        // screen.
        rig = (rig ?? new GameRig(prefs: prefs, autoplay: true, takeRevives: false)).Run(map);
        rig.Seconds(seconds);
        GameplayManager.playerCharacter!.DealDamage(1_000_000);
        // The lose screen opens only after the death has played out and the bot has answered the
        // revive, so this polls for up to 30 × 60 = 1800 frames.
        Assert.True(rig.Until(() => GameplayUI.Instance?.m_UI_Win_Lose is { IsShown: true }, 30f), "the lose screen did not open");
        return rig;
    }

    [Fact]
    public void A_loss_saves_its_wave_and_the_next_run_on_the_map_eases_off_until_three_waves_past_it()
    {
        var prefs = new MemoryPrefs();
        int lostAt;
        // The first rig is disposed before the second boots, so only prefs carries the loss over
        // to the next run.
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
            // A loss at wave index 4, for example, must give a start index of 7 in the next run on
            // this map.
            Assert.Equal(lostAt + 3, again.Find<SpawnByScenario>()!.startAIWaveIndex);
        }
    }

    [Fact]
    public void A_death_reports_the_map_the_minutes_the_level_and_each_skill_that_is_not_a_buff()
    {
        using var rig = new GameRig(autoplay: true, takeRevives: false).Run(0);
        rig.Seconds(61f);
        // Not in the middle of a level-up choice: the skills are the ones the character holds.
        Assert.True(rig.Until(() => GlimmerVigil.UI.GameplayUI.Instance?.m_UI_Select_Skill is not { } s || !(s.isUIOpening && s.GameObject.ActiveInHierarchy), 10f));
        var player = GameplayManager.playerCharacter!;
        // A buff the character holds is kept out of the skill reports.
        player.Upgrade_Skill(GlimmerVigil.Skills.Type_Skill.SB001);
        // Taken before the fatal hit, because the comparisons below need the skills held at death
        // and in this order.
        var owned = player.skills.Keys.ToArray();
        Assert.Contains("SB001", owned);
        player.DealDamage(1_000_000);
        // The reports are read only once the manager's skill list has been filled, which does not
        // happen within the call that deals the damage.
        Assert.True(rig.Until(() => GameplayManager.Instance!.playerSkills.Count > 0, 5f));

        var sent = rig.Journal.Entries.Where(e => e.Kind == JournalKind.Analytics && e.Name.StartsWith("PLAYER_", StringComparison.Ordinal))
            .Select(e => e.Name).ToArray();
        // Rounded up from the run's own clock: 60 s counts as 1 minute, 61 s as 2.
        int minutes = (int)MathF.Ceiling(GameplayManager.Instance!.currentGameTime / 60f);
        Assert.True(minutes >= 1);
        var expected = new List<string> { $"PLAYER_0_DIE_{minutes}", $"PLAYER_DIE_0_LEVEL_{player.Level}" };
        foreach (var id in owned)
            if (!id.StartsWith("SB", StringComparison.Ordinal)) expected.Add($"PLAYER_DIE_0_SKILL_{id}_{player.Get_Level_Skill(id)}");
        // Order counts here: the minute report, the level report, then one per skill in the order
        // held, with SB ids left out.
        Assert.Equal(expected, sent);
        // Names one skill outright, so the test cannot pass on a character without a single
        // reportable skill.
        Assert.Contains("PLAYER_DIE_0_SKILL_SA003_" + player.Get_Level_Skill("SA003"), sent);
        Assert.Equal(owned, GameplayManager.Instance!.playerSkills);
    }

    [Fact]
    public void The_run_scene_holds_one_of_each_run_singleton_and_they_go_with_it()
    {
        // Disposed by hand and not with using, because the last assertion looks at the state after
        // disposal.
        var rig = new GameRig().Run(0);
        rig.Frames(2);
        Assert.True(GameplayManager.instanceExists && Spawner.instanceExists && GlimmerVigil.Skills.SkillSystem.instanceExists
            && GameplayUI.instanceExists && GlimmerVigil.Enemies.ShowDamage.instanceExists && Pool_InGame.instanceExists);
        var lookups = Pool_InGame.Instance!;
        Assert.NotNull(lookups.Get_Data_Sprite_Icon());
        Assert.NotNull(lookups.Get_Data_Ratio());
        Assert.NotNull(lookups.Get_Data_Manager_Skill());
        Assert.NotNull(lookups.Get_Data_Color());
        rig.Dispose();
        // Dispose loads an empty scene and steps a frame, which takes the run's objects and their
        // singletons away.
        Assert.False(GameplayManager.instanceExists || Spawner.instanceExists || GameplayUI.instanceExists || Pool_InGame.instanceExists);
    }

    [Fact]
    public void A_revive_puts_the_adaptive_waves_three_waves_further_off()
    {
        using var rig = new GameRig(autoplay: true);
        // The coin must be in the saves before the run. The rig's bot takes revives unless told
        // otherwise, so it spends this one and the record falls to 0, which is what the wait below
        // looks for.
        DataSaved.Set_Revive_Coin(1);
        rig.Run(0);
        rig.Seconds(1f);
        var waves = rig.Find<SpawnByScenario>()!;
        int before = waves.startAIWaveIndex;
        GameplayManager.playerCharacter!.DealDamage(1_000_000);
        Assert.True(rig.Until(() => rig.Journal.LastStored("key_revive_coin" + Id) == "0", 10f), "the bot did not revive by coin");
        Assert.False(GameplayManager.playerCharacter!.IsDied);
        Assert.Equal(before + 3, waves.startAIWaveIndex);
    }

    /// <summary>
    /// The loss played here adds one to the count: 3 becomes 4 and prompts, 4 becomes 5 and does
    /// not. At 10 an earlier "later" (-1) is asked again, while a stored answer of 3 stars keeps
    /// the prompt away and stays as it was.
    /// </summary>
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
        // Collects each address the game asks to open, so the last assertion can tell that there
        // was none.
        rig.Host.Application.UrlOpener = opened.Add;
        LoseAfter(1f, prefs, rig: rig);

        Assert.Equal((before + 1).ToString(), rig.Journal.LastStored("key_player_win_fail_time" + Id));
        Assert.Equal(asked ? 1 : 0, rig.Journal.Count(JournalKind.Screen, "UI_Rate_App"));
        if (asked)
        {
            var prompt = rig.Find<UI_Rate_App>()!;
            Assert.True(prompt.IsShown);
            // Stars count from 1 and the array from 0, so 4 stars press starButtons[3].
            if (press > 0) prompt.starButtons[press - 1]!.Click();
            else prompt.laterButton!.Click();
            rig.Frames(2);
            Assert.Equal(new[] { "open", "close" }, rig.Journal.Of(JournalKind.Screen, "UI_Rate_App").Select(e => e.Detail));
            // Find looks at hidden objects too, so null means the prompt has left the scene and is
            // not merely hidden.
            Assert.Null(rig.Find<UI_Rate_App>());
            Assert.True(GameplayUI.Instance!.m_UI_Win_Lose!.IsShown, "the result stays behind the question");
        }
        Assert.Equal(kept, DataSaved.Get_Review_Stars());
        Assert.Empty(opened); // nothing opens a store page
    }

    /// <summary>
    /// Each row holds a label, the revive coins to start with, the actions to play and the journal
    /// lines they must leave in this order. Other lines may come between. Each match uses up its
    /// line, so "sound Click 1/1" written twice needs two separate clicks. A trailing "*" accepts
    /// any value, as for the play time of a declined run.
    /// </summary>
    public static TheoryData<string, int, string[], string[]> EndActions => new()
    {
        // The first revive costs one revive coin; the revive bombs the screen.
        { "revive by coin", 1, ["die", "revive coin"],
            ["sound Player_Die 1/1", "ad interstitial request (in run)", "ad interstitial shown", "UI_Revive open",
             "analytics PLAYER_0_DIE_1", "analytics PLAYER_DIE_0_LEVEL_1", "analytics PLAYER_DIE_0_SKILL_SA003_0",
             "sound Click 1/1", "Flash open", "key_revive_coin=0", "UI_Revive close"] },
        // Declining loses: the result banks, counts and records the loss; OK goes home.
        { "decline", 0, ["die", "decline", "ok"],
            ["UI_Revive open", "sound Click 1/1", "UI_Revive close", "UI_Win_Lose open", "key_play_game_time=*",
             "analytics LEVEL_PLAY_0_TOTAL_FAIL", "key_player_lose_in_map_0=1", "key_player_lose_in_map_waveIndex_0=*",
             "key_player_win_fail_time=1", "sound Click 1/1", "UI_Win_Lose close", "UI_Home open"] },
        // A video skipped before its end gives no revive and offers the retry; cancelling there loses.
        { "skipped video", 0, ["die", "video", "skip", "retry cancel"],
            ["UI_Revive open", "ad video request", "HouseAd_Rewarded open", "UI_Revive close", "ad video not watched",
             "UI_Retry_Revive open", "HouseAd_Rewarded close", "sound Click 1/1", "UI_Retry_Revive close", "UI_Win_Lose open"] },
        // The retry's video watched to its end revives from there.
        { "retried video", 0, ["die", "video", "skip", "retry", "wait 6", "close ads"],
            ["UI_Retry_Revive open", "sound Click 1/1", "ad video request", "HouseAd_Rewarded open", "ad video watched", "Flash open",
             "analytics PLAYER_0_REVIVE_1", "UI_Retry_Revive close"] },
        // The pause screen's one sound button: both off, then both on; its click is heard only when sound is on.
        { "pause sound", 0, ["pause", "sound", "sound", "continue"],
            ["UI_Pause open", "KEY_Status_Sound=false", "KEY_Status_Music=false", "sound Click 1/0",
             "KEY_Status_Sound=true", "KEY_Status_Music=true", "sound Click 1/1", "sound Click 1/1", "UI_Pause close"] },
        // A video watched to its end revives and says so.
        { "watched video", 0, ["die", "video", "wait 6", "close ads"],
            ["UI_Revive open", "ad video request", "HouseAd_Rewarded open", "ad video watched", "Flash open", "analytics PLAYER_0_REVIVE_1"] },
        // Leaving from the pause screen reports the quit and goes home without counting a finished run.
        { "leave from pause", 0, ["pause", "home", "leave"],
            ["UI_Pause open", "sound Click 1/1", "UI_Confirm_Back_Home open", "analytics PLAYER_QUIT_0_PAUSE_0", "sound Click 1/1", "UI_Home open"] },
        // Staying after all: the quit was reported already; the confirmation goes, the pause screen stays.
        { "stay after home", 0, ["pause", "home", "stay", "continue"],
            ["UI_Confirm_Back_Home open", "analytics PLAYER_QUIT_0_PAUSE_0", "sound Click 1/1", "UI_Confirm_Back_Home close",
             "sound Click 1/1", "UI_Pause close"] },
        // The win: the bomb at the win second, 3 s later the interstitial and the win screen with its records.
        { "win", 0, ["win at 3", "wait 8"],
            ["Flash open", "sound Use_Bomb_Item 1/1", "ad interstitial request (win)", "UI_Win_Lose open", "key_play_game_time=6",
             "KEY_Highest_Time_Score=3", "analytics LEVEL_PLAY_0_TOTAL_WIN", "key_player_win_map_0=true", "key_player_win_fail_time=1"] },
    };

    [Theory]
    [MemberData(nameof(EndActions))]
    public void The_ends_of_a_run_reach_the_player(string why, int reviveCoins, string[] actions, string[] expected)
    {
        // No bot plays here: the actions press every button, so nothing else answers a screen
        // first.
        using var rig = new GameRig();
        DataSaved.Set_Revive_Coin(reviveCoins);
        rig.Run(0);
        rig.Seconds(0.5f);
        rig.CloseAdvertisements();
        var ui = GameplayUI.Instance!;
        // Marked once the launch advertisement is closed, so that the lines of booting and of that
        // advertisement cannot satisfy an expected one.
        int mark = rig.Mark();
        foreach (var action in actions)
        {
            switch (action)
            {
                case "die":
                    GameplayManager.playerCharacter!.DealDamage(1_000_000);
                    // Gives the death time to bring up its interstitial and the revive screen. The
                    // advertisement is then closed so the next action can press a button.
                    rig.Seconds(2.5f);
                    rig.CloseAdvertisements();
                    break;
                case "revive coin": rig.Press(ui.m_UI_Revive!.reviveByCoinButton!); break;
                case "decline": rig.Press(ui.m_UI_Revive!.cancelButton!); break;
                case "video": rig.Press(ui.m_UI_Revive!.reviveByAdButton!); rig.Frames(2); break;
                case "skip":
                    // Pressed at once, without waiting for MayClose, so the video counts as not
                    // watched. "close ads" does wait for it, and after "wait 6" the video has been
                    // watched to its end. The overlay outlives scenes, hence FindPersistent.
                    var video = rig.FindPersistent<HouseAdOverlay>()!;
                    rig.Press(video.closeButton!);
                    rig.Frames(2);
                    break;
                case "retry cancel": rig.Press(ui.m_UI_Retry_Revive!.cancelButton!); break;
                case "retry": rig.Press(ui.m_UI_Retry_Revive!.retryButton!); rig.Frames(2); break;
                case "sound": rig.Press(ui.m_UI_Pause!.soundButton!); break;
                case "continue": rig.Press(ui.m_UI_Pause!.continueButton!); break;
                case "ok": rig.Press(ui.m_UI_Win_Lose!.okButton!); rig.Frames(2); break;
                case "pause": rig.Press(ui.pauseButton!); break;
                case "home": rig.Press(ui.m_UI_Pause!.homeButton!); break;
                case "stay": rig.Press(ui.m_UI_Pause!.m_UI_Confirm_Back_Home!.stayButton!); break;
                case "leave": rig.Press(ui.m_UI_Pause!.m_UI_Confirm_Back_Home!.leaveButton!); rig.Frames(2); break;
                // Only moves the win second and steps no frame. The win is at most 3 s away and
                // its screen 3 s later, so the "wait 8" that follows covers both.
                case "win at 3": GameplayManager.Instance!.winTime = 3f; break;
                case "close ads": rig.CloseAdvertisements(); break;
                default:
                    // "wait 6" steps 6 seconds. The invariant culture reads a decimal point alike
                    // on every machine, and an unknown action throws, so a misspelt row fails
                    // instead of skipping a step.
                    if (action.StartsWith("wait ", StringComparison.Ordinal)) rig.Seconds(float.Parse(action[5..], System.Globalization.CultureInfo.InvariantCulture));
                    else throw new ArgumentException(action);
                    break;
            }
        }
        GameRig.InOrder(rig.Lines(mark), expected);
        Assert.True(rig.W.Errors.Count == 0, string.Join("\n", rig.W.Errors.Take(2)));
        // The label only tells the rows apart in the test names; the discard counts as its use.
        _ = why;
    }

    [Fact]
    public void The_result_names_the_map_in_the_players_language()
    {
        using var rig = new GameRig();
        // Set after the rig has installed its stores and before the run, so the result screen is
        // built with this language already chosen.
        DataSaved.Set_Current_Language("Vietnamese");
        rig.Run(2);
        rig.Seconds(0.5f);
        rig.CloseAdvertisements();
        var ui = GameplayUI.Instance!;
        GameplayManager.playerCharacter!.DealDamage(1_000_000);
        rig.Seconds(2.5f);
        rig.CloseAdvertisements();
        rig.Press(ui.m_UI_Revive!.cancelButton!);
        rig.Frames(2);
        // Maps are indexed from 0 but numbered from 1 in the title, so map 2 reads "3.".
        Assert.Equal("3. Sông Băng Buốt Giá", ui.m_UI_Win_Lose!.m_Txt_Title_Map!.text);
    }
}
