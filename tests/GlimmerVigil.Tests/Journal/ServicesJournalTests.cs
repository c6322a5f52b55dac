using GlimmerVigil.Authoring;
using GlimmerVigil.Core;
using GlimmerVigil.Enemies;
using GlimmerVigil.Host;
using GlimmerVigil.Persistence;
using GlimmerVigil.UI;

namespace GlimmerVigil.Tests.Journal;

/// <summary>The desktop's services as a session meets them: the house advertisements, a run nobody plays, the reminders.</summary>
public sealed class ServicesJournalTests
{
    [Fact]
    public void A_first_launch_plans_its_reminders_from_the_table()
    {
        using var rig = new GameRig().Boot(HomeScene.BuildIndex);
        rig.Frames(2);
        var lines = rig.Lines();
        GameRig.InOrder(lines, "KEY_NOTIFICATION_DAY_FIRST_CONNECTED=*", "KEY_NOTIFICATION_DAY_LANTERN_CONNECTED=1", "event notifications cancelled all",
            "event notification planned *");
        // The days after the first and the fifteen repeats of the last day at least.
        Assert.True(rig.Journal.Count(JournalKind.Event, "notification planned") >= 15);
    }

    [Theory]
    // House advertisements need no network; removing advertisements takes the interstitials away, never the revive video.
    [InlineData(false, false, "shown")]
    [InlineData(true, false, "shown")]
    [InlineData(false, true, "refused: advertisements removed")]
    public void The_house_video_buys_the_revive_it_offers_offline_and_with_advertisements_removed(bool offline, bool removeAds, string interstitial)
    {
        using var rig = new GameRig(autoplay: true);
        if (offline) rig.Host.Application.ReachabilityProbe = () => NetworkReachability.NotReachable;
        else rig.Host.Application.ReachabilityProbe = () => NetworkReachability.ReachableViaLocalAreaNetwork;
        DataSaved.Set_Revive_Coin(0);
        DataSaved.Set_Is_Remove_Ads(removeAds);
        rig.Run(0);
        rig.Seconds(5f);
        var player = GameplayManager.playerCharacter!;
        player.DealDamage(1_000_000);
        Assert.True(rig.Until(() => rig.Journal.Count(JournalKind.Ad, "video") > 0, 10f), "no video was asked for");
        var revive = GameplayUI.Instance!.m_UI_Revive!;
        Assert.False(revive.IsOfferByCoin);

        Assert.True(rig.Until(() => !player.IsDied, 20f), "the video did not revive the character");
        var video = rig.Journal.Of(JournalKind.Ad, "video").Select(e => e.Detail).ToArray();
        Assert.Equal(new[] { "request", "watched" }, video);
        Assert.Equal(1, rig.Journal.Of(JournalKind.Analytics).Count(e => e.Name.StartsWith("PLAYER_0_REVIVE_", StringComparison.Ordinal)));
        Assert.Equal(2, GameplayManager.Instance!.playerReviveTimeLeft);
        Assert.Equal(new[] { "request (in run)", interstitial }, rig.Journal.Of(JournalKind.Ad, "interstitial").Select(e => e.Detail));
    }

    [Fact]
    public void Coming_back_to_the_window_shows_the_app_open_advertisement_only_after_another_one_and_its_cool_down()
    {
        // The bot answers the level-ups, the interstitial and the revive (by coin) meanwhile.
        using var rig = new GameRig(autoplay: true);
        DataSaved.Set_Revive_Coin(1);
        rig.Run(0);
        rig.Seconds(3f);
        int launch = rig.Journal.Count(JournalKind.Ad, "app open");
        void Away()
        {
            rig.Host.NotifyFocus(false);
            rig.Frames();
            rig.Host.NotifyFocus(true);
            rig.Frames();
            // Leaving the window paused the run.
            if (GameplayUI.Instance!.m_UI_Pause is { IsShown: true } pause) rig.Press(pause.continueButton!);
        }
        Away();
        Assert.Equal(launch, rig.Journal.Count(JournalKind.Ad, "app open"));

        GameplayManager.playerCharacter!.DealDamage(1_000_000);
        Assert.True(rig.Until(() => rig.Journal.LastStored("key_revive_coin_none_com.glimmervigil.game") == "0", 20f), "no coin revive");
        // The cool-down counts seconds of the run, which stand still behind every screen.
        int revived = GameplayManager.Instance!.currentGameTime;
        Assert.True(rig.Until(() => GameplayManager.Instance.currentGameTime >= revived + 10, 60f));
        int mark = rig.Mark();
        Away();
        GameRig.InOrder(rig.Lines(mark), "ad app open request", "HouseAd_AppOpen open", "ad app open shown");
    }

    [Fact]
    public void A_run_nobody_plays_has_no_advertisement_and_goes_on_past_its_choices()
    {
        using var rig = new GameRig(unattended: true).Run(0);
        // A character standing still levels slowly (and does not last long): its first choice is given here.
        rig.Seconds(5f);
        GameplayManager.Instance!.Player!.LevelUpPlayer();
        rig.Seconds(30f);

        Assert.Equal(0, rig.Journal.Of(JournalKind.Ad).Count(e => e.Detail == "shown"));
        Assert.True(rig.Journal.Count(JournalKind.Screen, "UI_Select_Skill") > 0);
        Assert.True(GameplayManager.Instance!.currentGameTime >= 25, $"the run stood at second {GameplayManager.Instance.currentGameTime}");
        Assert.True(EnemyManager.Instance!.LiveEnemyCount > 0);
        Assert.True(rig.Host.Joystick.Override is null, "nobody steers an unattended run");
    }
}
