/*
 * Plays a run to its loss, opens the breakdown screen over the result and compares what it shows
 * with RunTally, the run's own count. LostRun gives both tests a finished run with its result
 * screen. One test then goes through rows, chart and language, the other through the keys and the
 * pad button that open and close the screen. The caller of LostRun owns the returned rig and must
 * dispose it.
 */
using System.Globalization;
using GlimmerVigil.App;
using GlimmerVigil.Core;
using GlimmerVigil.Skills;
using GlimmerVigil.UI;

namespace GlimmerVigil.Tests.Journal;

/// <summary>The breakdown screen behind the result, in the shipped run: reached by its button, Tab and the pad, and true to the run's figures.</summary>
public sealed class BreakdownTests
{
    /// <summary>
    /// The bot plays about 40 seconds, enough for the four chart samples asked for later, and one
    /// huge hit ends the run. With takeRevives false the death leads on to the result.
    /// Advertisements are closed last, so that none stands over the result when a test presses
    /// something.
    /// </summary>
    private static (GameRig rig, UI_Win_Lose result) LostRun()
    {
        var rig = new GameRig(autoplay: true, takeRevives: false).Run(0);
        // Two level-ups early, so the run has more than its first skill to break down.
        rig.Seconds(2f);
        GameplayManager.playerCharacter!.LevelUpPlayer();
        rig.Seconds(3f);
        GameplayManager.playerCharacter!.LevelUpPlayer();
        rig.Seconds(35f);
        GameplayManager.playerCharacter!.DealDamage(1_000_000);
        Assert.True(rig.Until(() => GameplayUI.Instance?.m_UI_Win_Lose is { IsShown: true }, 30f), "the lose screen did not open");
        rig.CloseAdvertisements();
        return (rig, GameplayUI.Instance!.m_UI_Win_Lose!);
    }

    /// <summary>
    /// Frames run both while the key is down and after it is up, so the game sees a press and a
    /// release, and a later tap of the same key counts as a new press.
    /// </summary>
    private static void Tap(GameRig rig, Key key)
    {
        rig.Host.Input.SetKey(key, true);
        rig.Frames();
        rig.Host.Input.SetKey(key, false);
        rig.Frames();
    }

    [Fact]
    public void The_button_opens_the_skills_by_damage_and_the_run_chart_and_back_returns_to_the_result()
    {
        var (rig, result) = LostRun();
        using var _ = rig;
        var tally = RunTally.Instance!;
        var screen = result.breakdown!;
        int mark = rig.Mark();
        rig.Press(result.breakdownButton!);
        GameRig.InOrder(rig.Lines(mark), "sound Click 1/1", "UI_Run_Breakdown open");

        // Every source that dealt damage, best first, with its own figures.
        int sources = 0;
        // Counted from the tally rather than from the screen, so a source the screen left out
        // would show as a difference.
        for (int s = 0; s < RunTally.SourceCount; s++) if (tally.DamageBy(s) > 0) sources++;
        Assert.True(sources >= 2, "the run had one source of damage only");
        Assert.Equal(sources, screen.Shown.Count);
        long total = tally.EnemiesTook;
        for (int i = 0; i < screen.Shown.Count; i++)
        {
            int source = screen.Shown[i];
            var row = screen.rows[i];
            Assert.True(row.Root.ActiveSelf);
            if (i > 0) Assert.True(tally.DamageBy(screen.Shown[i - 1]) >= tally.DamageBy(source));
            Assert.Equal(tally.DamageBy(source).ToString("#,0", CultureInfo.InvariantCulture), row.Damage.text);
            Assert.Equal(tally.KillsBy(source).ToString("#,0", CultureInfo.InvariantCulture), row.Kills.text);
            // The share is of all the damage enemies took, with one decimal at most: 250 of 2000
            // reads 12.5%, and 500 of 2000 reads 25%.
            Assert.Equal((tally.DamageBy(source) * 100.0 / total).ToString("0.#", CultureInfo.InvariantCulture) + "%", row.Share.text);
            if (source < RunTally.SkillSources)
            {
                Assert.Equal(tally.SkillLevel(source).ToString(CultureInfo.InvariantCulture), row.Level.text);
                Assert.Equal((tally.DamageBy(source) / tally.OwnedSeconds(source)).ToString("0.#", CultureInfo.InvariantCulture), row.PerSecond.text);
                Assert.NotNull(row.Icon.sprite);
            }
        }
        Assert.False(screen.rows[screen.Shown.Count].Root.ActiveSelf);
        // The starting spell, by its name in the player's language.
        int flare = screen.Shown.IndexOf(RunTally.SkillSource(Type_Skill.SA003));
        Assert.True(flare >= 0);
        string english = screen.rows[flare].Name.Shown;
        Assert.Equal(SkillCatalogue.Texts.Get_Data_Skill(Type_Skill.SA003).name_Skill_EN, english);

        // The chart: one point at the start, then one per ten seconds and the end of the run.
        var samples = tally.Samples;
        // The chart's start point is not a sample, so five samples make six points and the last
        // has index 5, at X = 1.
        Assert.Equal(samples.Length + 1, screen.chart!.PointCount(0));
        Assert.True(samples.Length >= 4);
        Assert.Equal(1f, screen.chart.PointOf(0, samples.Length).X);
        Assert.Equal(samples[^1].Second, (int)tally.PlaySeconds);

        // The language changes while the screen is open, so the names must follow without
        // reopening it.
        Language_Manager.Instance!.UseVietNamese();
        rig.Frames();
        Assert.NotEqual(english, screen.rows[flare].Name.Shown);
        Assert.Equal(SkillCatalogue.Texts.Get_Data_Skill(Type_Skill.SA003).name_Skill_VI, screen.rows[flare].Name.Shown);
        Language_Manager.Instance!.UseEnglish();

        mark = rig.Mark();
        rig.Press(screen.backButton!);
        GameRig.InOrder(rig.Lines(mark), "UI_Run_Breakdown close");
        Assert.True(result.IsShown);
        Assert.Same(result.okButton, GlimmerVigil.Host.UI.UiSystem.For(rig.Host).Selected);
        Assert.Empty(rig.W.Errors);
    }

    [Fact]
    public void Tab_and_the_pad_s_Y_open_it_and_Esc_closes_it()
    {
        var (rig, result) = LostRun();
        using var _ = rig;
        var screen = result.breakdown!;
        Tap(rig, Key.Tab);
        Assert.True(screen.IsShown);
        Tap(rig, Key.Escape);
        Assert.False(screen.IsShown);
        Assert.True(result.IsShown, "Esc on the breakdown went on to the result");

        rig.Host.Input.SetPadButton(PadButton.Y, true);
        rig.Frames();
        rig.Host.Input.SetPadButton(PadButton.Y, false);
        rig.Frames();
        Assert.True(screen.IsShown);
        // Enter on the selected Back closes it, as the pad's A would.
        Tap(rig, Key.Enter);
        Assert.False(screen.IsShown);
        // Two openings and two closings leave four records, which halve to 2.
        Assert.Equal(2, rig.Journal.Count(JournalKind.Screen, "UI_Run_Breakdown") / 2);
    }
}
