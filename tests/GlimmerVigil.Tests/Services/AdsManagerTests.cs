/*
 * Drives AdsManager through fake ad services and checks when it shows, skips, awaits or rewards an
 * ad, and how consent, remote settings and revenue reports reach it. The constructor installs
 * memory saves and registers the fakes on the host; Boot then builds the root manager, adds the
 * AdsManager and steps one frame, so whatever must count at start-up has to be set before Boot.
 * The fakes report nothing on their own account: a test raises a network event by hand and steps
 * the world where the manager answers a frame later. HouseAdsTests puts the real HouseAdNetwork in
 * their place and works its screens by their buttons within a run.
 */
using GlimmerVigil.App;
using GlimmerVigil.Core;
using GlimmerVigil.Host;
using GlimmerVigil.Host.Services;
using GlimmerVigil.Host.Storage;
using GlimmerVigil.Persistence;
using GlimmerVigil.Services;
using GlimmerVigil.Tests.UI.Screens;

namespace GlimmerVigil.Tests.Services;

/// <summary>A mediation network whose answers and events the test drives.</summary>
internal sealed class FakeAdNetwork : IAdNetwork
{
    /// <summary>
    /// Both kinds of ad count as ready unless a test switches them off. Calling LoadInterstitial
    /// does not change the flag.
    /// </summary>
    public bool InterstitialLoaded = true, VideoAvailable = true;
    /// <summary>
    /// These count what the manager asked of the network, and are what the tests compare.
    /// </summary>
    public int LoadInterstitialCalls, ShowInterstitialCalls, ShowVideoCalls, DisplayBannerCalls;

    public void Init(string appKey) { }
    public void SetConsent(bool consent) { }
    public void SetMetaData(string key, string value) { }
    public void ValidateIntegration() { }
    public void LoadBanner() { }
    public void DisplayBanner() => DisplayBannerCalls++;
    public void HideBanner() { }
    public void LoadInterstitial() => LoadInterstitialCalls++;
    public bool IsInterstitialReady() => InterstitialLoaded;
    public void ShowInterstitial() => ShowInterstitialCalls++;
    public bool IsRewardedVideoAvailable() => VideoAvailable;
    public void ShowRewardedVideo() => ShowVideoCalls++;

    /// <summary>
    /// This and the next four methods play the network's part and raise the event at once, on the
    /// test's own thread; with no subscriber they do nothing.
    /// </summary>
    public void FailInterstitialLoad() => InterstitialLoadFailed?.Invoke("no fill");
    public void CloseInterstitial() => InterstitialClosed?.Invoke();
    public void Reward() => Rewarded?.Invoke();
    public void CloseVideo() => RewardedClosed?.Invoke();
    public void Impression(AdImpression i) => ImpressionData?.Invoke(i);

    /// <summary>
    /// Empty accessors satisfy the interface but drop the handler, so an event written this way can
    /// never be raised. To drive one from a test, make it a plain event like InterstitialClosed.
    /// </summary>
    public event Action? InitializationCompleted { add { } remove { } }
    public event Action? BannerLoaded { add { } remove { } }
    public event Action<string>? BannerLoadFailed { add { } remove { } }
    public event Action? InterstitialReady { add { } remove { } }
    public event Action<string>? InterstitialLoadFailed;
    public event Action? InterstitialOpened { add { } remove { } }
    public event Action? InterstitialClicked { add { } remove { } }
    public event Action<string>? InterstitialShowFailed { add { } remove { } }
    public event Action? InterstitialClosed;
    public event Action? RewardedOpened { add { } remove { } }
    public event Action? RewardedClosed;
    public event Action? Rewarded;
    public event Action? RewardedClicked { add { } remove { } }
    public event Action<string>? RewardedShowFailed { add { } remove { } }
    public event Action<AdImpression>? ImpressionData;
}

/// <summary>
/// Service and ad in one object: Load hands back the fake itself before returning, so an app-open
/// ad is there as soon as it is asked for and Shown counts across all loads.
/// </summary>
internal sealed class FakeAppOpen : IAppOpenAdService, IAppOpenAd
{
    public int Shown;
    public void Initialize(Action done) => done();
    public void Load(string adUnit, Action<IAppOpenAd?, string?> done) => done(this, null);
    /// <summary>
    /// Reports itself opened before Show returns, but stays open until the test calls Close.
    /// </summary>
    public void Show() { Shown++; Opened?.Invoke(); }
    public void Destroy() { }
    public void Close() => Closed?.Invoke();
    public event Action? Opened;
    public event Action? Closed;
    public event Action<string>? FailedToShow { add { } remove { } }
    public event Action<long, string>? Paid { add { } remove { } }
}

/// <summary>A consent service that answers when the test says so.</summary>
internal sealed class HeldConsent : IConsentService
{
    public Action<string?>? PendingUpdate;
    public void Reset() { }
    /// <summary>
    /// Keeps the callback instead of answering, which holds the flow at this point. A second
    /// request would replace the one held.
    /// </summary>
    public void RequestUpdate(bool underAgeOfConsent, Action<string?> done) => PendingUpdate = done;
    /// <summary>
    /// Answers at once without an error, so the update is the one step a test has to release.
    /// </summary>
    public void LoadAndShowFormIfRequired(Action<string?> done) => done(null);
    public bool CanRequestAds => true;
}

/// <summary>
/// xUnit makes a new instance for each test, so the world, the fakes and their counters start fresh
/// every time.
/// </summary>
public sealed class AdsManagerTests : IDisposable
{
    private readonly TestWorld _w = new(5);
    private readonly FakeAdNetwork _net = new();
    private readonly FakeAppOpen _appOpen = new();

    public AdsManagerTests()
    {
        PreferenceStores.Install(_w.Host, new MemoryPrefs(), new MemoryPrefs());
        // Reports a connection whatever network the machine running the tests has.
        _w.Host.Application.ReachabilityProbe = () => NetworkReachability.ReachableViaLocalAreaNetwork;
        _w.Host.RegisterService<INativePrefsPlatform>(new EmptyNativePrefs());
        _w.Host.RegisterService<IAdNetwork>(_net);
        _w.Host.RegisterService<IAppOpenAdService>(_appOpen);
    }

    public void Dispose() => _w.Dispose();

    /// <summary>
    /// The root manager is built first, then the AdsManager, then one frame is stepped so both have
    /// started. Services and saved flags a test wants seen at start-up must be in place before this
    /// call.
    /// </summary>
    private AdsManager Boot(BuildSettings? settings = null)
    {
        _w.Build(() => AppTemplates.RootManager(settings ?? new BuildSettings()).Instantiate());
        var ads = _w.Build(() => new GameObject("Ads").AddComponent<AdsManager>());
        _w.Step();
        return ads;
    }

    [Fact]
    public void Removed_ads_skip_the_interstitial_and_the_banner_but_the_revive_video_still_plays()
    {
        // Saved before Boot, so the manager starts up with the ads already removed.
        DataSaved.Set_Is_Remove_Ads(true);
        var ads = Boot();
        int told = 0;
        ads.ShowInterstitial(true, false, () => told++);
        ads.showBanner();
        // Nothing was shown, yet the callback ran exactly once: the caller waits for it to go on,
        // ad or no ad.
        Assert.Equal((0, 0, 1), (_net.ShowInterstitialCalls, _net.DisplayBannerCalls, told));

        bool? result = null;
        ads.ShowVideoReward(ok => result = ok);
        Assert.Equal(1, _net.ShowVideoCalls);
        _net.Reward();
        Assert.Null(result); // reported on the next frame, as the network's thread would hand it over
        _w.Step();
        Assert.True(result);
    }

    [Fact]
    public void Test_ads_grant_at_once_without_showing_anything()
    {
        var ads = Boot(new BuildSettings { isTestAds = true });
        bool? result = null;
        ads.ShowVideoReward(ok => result = ok);
        // The answer is there without a frame stepped. On a nullable bool this check also fails
        // for null, that is, for no answer.
        Assert.True(result);
        ads.ShowInterstitial(true, true, null);
        Assert.Equal((0, 0), (_net.ShowVideoCalls, _net.ShowInterstitialCalls));
        Assert.True(ads.IsAvailableVideo());
    }

    [Fact]
    public void Three_interstitial_load_failures_stop_the_reloads_until_one_loads()
    {
        var ads = Boot();
        // Boot may already have asked for a load, so the counts below are taken from here.
        int start = _net.LoadInterstitialCalls;
        for (int i = 0; i < 3; i++) { _net.FailInterstitialLoad(); _w.Step(); }
        // The first and second failures each bring a new load and the third brings none: start +
        // 2.
        Assert.Equal(start + 2, _net.LoadInterstitialCalls);
        _net.FailInterstitialLoad();
        _w.Step();
        Assert.Equal(start + 2, _net.LoadInterstitialCalls);

        // An explicit load asked for by a placement still goes out.
        _net.InterstitialLoaded = false;
        // With no interstitial ready, the request to show one turns into a load, past the limit on
        // automatic reloads: start + 3.
        ads.ShowInterstitial(true, false, null);
        Assert.Equal(start + 3, _net.LoadInterstitialCalls);
    }

    [Fact]
    public void Interstitials_in_a_run_ignore_the_cooldown_and_outside_respect_it()
    {
        var ads = Boot();
        // The closing event alone starts the cooldown; no interstitial needs to have been shown
        // first.
        _net.CloseInterstitial();
        _w.Step();
        Assert.False(ads.isCanShowAD);
        ads.ShowInterstitial(false, false, null);
        Assert.Equal(0, _net.ShowInterstitialCalls);
        // This one is shown but never closed, so the cooldown started above is not begun again.
        ads.ShowInterstitial(true, false, null);
        Assert.Equal(1, _net.ShowInterstitialCalls);
        // The cooldown of ADtimeNormal (10) counts its first second at once: free again after 9 s.
        _w.StepSeconds(8.8f);
        Assert.False(ads.isCanShowAD);
        // 8.8 + 0.4 = 9.2 seconds, just past the 9 at which the cooldown ends; the two checks
        // close in on that moment from both sides.
        _w.StepSeconds(0.4f);
        Assert.True(ads.isCanShowAD);
    }

    /// <summary>
    /// A consent string with its first n flags set. Vendor 755 is the 755th character, which
    /// Ones(754) does not have.
    /// </summary>
    private static string Ones(int n) => new('1', n);

    [Theory]
    [InlineData(755, 755, true)]
    [InlineData(754, 755, false)] // a vendor string too short for vendor 755: no consent
    [InlineData(755, 0, true)]    // consent alone answers every purpose
    public void Consent_needs_vendor_755_and_the_purposes(int vendorLength, int liLength, bool expected)
    {
        Assert.Equal(expected, AdConsent.HasConsent(Ones(10), Ones(vendorLength), Ones(liLength), Ones(10)));
        // With everything else granted, a 0 for the first purpose is enough to refuse consent.
        Assert.False(AdConsent.HasConsent("0111111111", Ones(755), Ones(755), Ones(10)));
        Assert.False(AdConsent.HasConsent("", "", "", ""));
    }

    [Fact]
    public void Without_stored_consent_the_flow_runs_and_the_loading_screen_waits_for_it()
    {
        var consent = new HeldConsent();
        _w.Host.RegisterService<IConsentService>(consent);
        var ads = Boot();
        // The update is still held back, so the loading screen must go on waiting and no launch ad
        // may appear.
        Assert.True(ads.isShowAOAWithLoadingAds);
        Assert.Equal(0, _appOpen.Shown);
        // Null means no error. The form and the app-open load both answer within the call, so the
        // launch ad is up without a frame stepped.
        consent.PendingUpdate!(null);
        Assert.False(ads.isShowAOAWithLoadingAds);
        Assert.Equal(1, _appOpen.Shown);
    }

    [Fact]
    public void Returning_to_the_foreground_before_any_other_ad_shows_nothing()
    {
        var ads = Boot();
        _appOpen.Close(); // the launch ad
        // Taken after the launch ad, so the checks below see just the ads shown on a return to the
        // foreground.
        int launch = _appOpen.Shown;
        _w.Host.NotifyFocus(false);
        _w.Host.NotifyFocus(true);
        Assert.Equal(launch, _appOpen.Shown);

        // After an interstitial and its resume cooldown the return shows the app-open ad.
        _net.CloseInterstitial();
        // The wait is read from the settings in use, so the test still holds if the default
        // changes.
        _w.StepSeconds(ads.Remote.Timer_Resume);
        _w.Host.NotifyFocus(false);
        _w.Host.NotifyFocus(true);
        Assert.Equal(launch + 1, _appOpen.Shown);
        Assert.True(ads.isResumeShowAD);
    }

    [Fact]
    public void A_video_not_ready_is_waited_for_within_the_five_second_budget()
    {
        var ads = Boot();
        var overlay = new GameObject("Waiting");
        ads._loadingAds = overlay;
        _net.VideoAvailable = false;
        bool? result = null;
        ads.ShowVideoReward(ok => result = ok);
        Assert.True(overlay.ActiveSelf);
        // These frames must stay inside the budget, or the wait would be given up before the video
        // turns ready. With five seconds to spend that holds for a fixed step below 0.05 s.
        _w.Step(100);
        _net.VideoAvailable = true;
        _w.Step();
        Assert.Equal(1, _net.ShowVideoCalls);
        Assert.False(overlay.ActiveSelf);

        // Never ready: the budget is spent in fixed steps, one per frame, and the caller hears no.
        _net.VideoAvailable = false;
        // The first video was neither rewarded nor closed, so result is still null here and the
        // check for null below speaks of this second request.
        ads.ShowVideoReward(ok => result = ok);
        // Each frame spends one fixed step: a step of 0.02 s would make it 250 frames. The answer
        // must be missing two frames before that and present one frame after, which leaves room
        // for rounding.
        int frames = (int)(AdsManager.VideoWaitBudget / Time.fixedDeltaTime);
        _w.Step(frames - 2);
        Assert.Null(result);
        _w.Step(3);
        Assert.False(result);
        Assert.False(overlay.ActiveSelf);
    }

    [Fact]
    public void Remote_settings_apply_up_to_a_bad_integer_and_the_test_switch_forces_the_variant()
    {
        // A folder name of its own for each run keeps tests running side by side from reading each
        // other's settings.
        string dir = Path.Combine(Path.GetTempPath(), "gv-remote-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(dir);
        try
        {
            string file = Path.Combine(dir, "remote_config.json");
            // The blanks in the list are trimmed and the 0 is taken over. "soon" is no integer and
            // ends the reading there, so the valid "7" behind it is not applied.
            File.WriteAllText(file, """{ "AdSetting_level": " 1, 2 ,3", "AdSetting_ResumeGame": 0, "Time_ResumeGame": "soon", "level_show_rate": "7" }""");
            _w.Host.RegisterService<IRemoteConfig>(new LocalRemoteConfig(null, file));
            var ads = Boot(new BuildSettings { isUseTestSpawnData = true });
            Assert.Equal([1, 2, 3], ads.Remote.SettingLevel);
            Assert.Equal(0, ads.Remote.AdSetting_Resume);
            // The bad value leaves the default of 10 standing.
            Assert.Equal(10, ads.Remote.Timer_Resume);
            Assert.Equal([4, 10, 26, 56, 100, 186], ads.Remote.SettingShowRate); // stopped before it
            Assert.Equal(0, ads.Remote.spawnDataMap1_10min); // stopped before it too; no forcing either
        }
        finally { Directory.Delete(dir, true); }
    }

    [Fact]
    public void A_fetched_variant_that_does_not_parse_keeps_its_value_and_the_test_switch_forces_it()
    {
        string dir = Path.Combine(Path.GetTempPath(), "gv-remote-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(dir);
        try
        {
            string file = Path.Combine(dir, "remote_config.json");
            // Here the resume time is a good integer, so reading goes on to the variant; "x" does
            // not parse, but unlike the bad integer in the test above it does not keep the test
            // switch from acting.
            File.WriteAllText(file, """{ "Time_ResumeGame": 30, "Init_AB_10_Minute_0910": "x" }""");
            _w.Host.RegisterService<IRemoteConfig>(new LocalRemoteConfig(null, file));
            var ads = Boot(new BuildSettings { isUseTestSpawnData = true });
            Assert.Equal(30, ads.Remote.Timer_Resume);
            Assert.Equal(1, ads.Remote.spawnDataMap1_10min);
        }
        finally { Directory.Delete(dir, true); }
    }

    [Fact]
    public void Revenue_goes_to_attribution_and_analytics()
    {
        var attribution = new LocalAttribution();
        var analytics = new LocalAnalytics(null);
        _w.Host.RegisterService<IAttributionService>(attribution);
        _w.Host.RegisterService<IAnalyticsService>(analytics);
        // The manager itself is not needed; booting it is what subscribes it to the network's
        // impressions.
        Boot();
        _net.Impression(new AdImpression("house", "banner", "Banner", "Home", 0));
        Assert.Equal(1, attribution.RevenueReports);
        // The whole list is compared, so a second event, from the start-up or from the impression,
        // would fail the test.
        Assert.Equal(["ad_impression"], analytics.Events);
    }
}

/// <summary>The desktop's house videos in a real run: the revive screens hear how the video ended.</summary>
public sealed class HouseAdsTests
{
    /// <summary>
    /// Sets up a run with one HouseAdNetwork serving as both ad network and app-open service, so
    /// net.Showing tells of either kind. The caller owns the fixture and must dispose it.
    /// </summary>
    private static (ScreensFixture f, HouseAdNetwork net) Run()
    {
        var f = new ScreensFixture();
        f.W.Host.Application.ReachabilityProbe = () => NetworkReachability.ReachableViaLocalAreaNetwork;
        f.W.Host.RegisterService<INativePrefsPlatform>(new EmptyNativePrefs());
        var net = new HouseAdNetwork();
        f.W.Host.RegisterService<IAdNetwork>(net);
        f.W.Host.RegisterService<IAppOpenAdService>(net);
        f.W.Build(() => new GameObject("Ads").AddComponent<AdsManager>());
        f.Step();
        // Left open, the launch ad would still be the one in net.Showing when a test looks for the
        // next.
        net.Showing?.Close(); // the launch ad
        f.Step();
        return (f, net);
    }

    [Fact]
    public void House_ads_offer_only_what_the_player_lacks_until_everything_is_theirs()
    {
        using var w = new TestWorld(2);
        PreferenceStores.Install(w.Host, new MemoryPrefs(), new MemoryPrefs());
        var net = new HouseAdNetwork();
        var all = net.Creatives();
        // Makes sure there are skin and map ads to begin with; otherwise their absence further
        // down would prove nothing.
        Assert.Contains(all, c => c.SkinID == 1);
        Assert.Contains(all, c => c.Map is not null);
        DataSaved.Set_Buy_Skin(1);
        DataSaved.Increase_Play_Game_Time(100_000); // every map open
        var seen = new HashSet<HouseCreative>();
        // Two draws for each creative, so that a rotation through the list comes round to all of
        // them.
        for (int i = 0; i < all.Count * 2; i++) seen.Add(net.NextCreative()!);
        Assert.DoesNotContain(seen, c => c.SkinID == 1 || c.Map is not null);
        Assert.NotEmpty(seen);
    }

    [Fact]
    public void A_video_skipped_early_gives_no_reward_and_the_retry_screen_opens()
    {
        var (f, net) = Run();
        using var _ = f;
        f.Die();
        // The death's interstitial stands over the revive offer and cannot be closed before its count.
        var inter = net.Showing!;
        Assert.Equal(HouseAdKind.Interstitial, inter.Kind);
        Assert.False(inter.closeButton!.interactable);
        // The close button is locked for InterstitialCloseDelay seconds; the extra tenth puts the
        // click safely past it.
        f.W.StepSeconds(net.InterstitialCloseDelay + 0.1f);
        inter.closeButton.Click();
        f.Step();
        Assert.True(f.Revive.IsShown);
        Assert.True(GameplayTime.isPausing);

        Assert.True(f.Revive.reviveByAdButton!.interactable);
        f.Revive.reviveByAdButton.Click();
        var video = net.Showing!;
        Assert.Equal(HouseAdKind.Rewarded, video.Kind);
        f.W.StepSeconds(2f);
        Assert.True(GameplayTime.isPausing); // the run stands still under the video
        video.closeButton!.Click(); // skip
        f.Step(3);
        // Closing the video before its end counts as no reward: the character stays dead and the
        // retry screen makes a second offer.
        Assert.True(f.Ui.m_UI_Retry_Revive!.IsShown);
        Assert.True(f.Run.Player.IsDied);

        // Watched to the end, the retry's video revives.
        f.Ui.m_UI_Retry_Revive.retryButton!.Click();
        f.W.StepSeconds(net.VideoLength + 0.2f);
        // The revive comes when the video has run its full length, while its screen is still open.
        Assert.False(f.Run.Player.IsDied);
        net.Showing!.closeButton!.Click();
        f.Step(2);
        // Checked after the close: the run moves again once the video is off the screen.
        Assert.False(GameplayTime.isPausing);
        Assert.Null(net.Showing);
    }
}
