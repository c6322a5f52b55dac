/*
 * Runs the application's ads through one singleton. Awake registers it with the host and fetches
 * the remote settings; Start finds the ad network, subscribes to its events, loads the placements
 * and settles consent. After that, callers ask for a placement, while the network's events move
 * the shared flags, retry counters and cooldowns. Work that has to wait for a frame is marked in
 * the _next flags and done by Update, which also answers a pending rewarded video. Without a
 * network _network stays null, and banners and interstitials are refused with a journal entry.
 */
using System.Collections;
using GlimmerVigil.App;
using GlimmerVigil.Core;
using GlimmerVigil.Host;
using GlimmerVigil.Host.Services;
using GlimmerVigil.Persistence;
using GlimmerVigil.UI;

namespace GlimmerVigil.Services;

/// <summary>
/// Owns advertising for the whole application: consent, the banner, interstitials at death and win,
/// rewarded videos for revives and free coins, the app-open ad at launch and on return, revenue
/// reports and the remote settings that tune them (<see cref="AdRemoteSettings"/>). The ad services
/// are host services; without an ad network the manager stays quiet and every placement is
/// skipped. The rewarded video and the app-open ad are in their own files.
/// </summary>
public sealed partial class AdsManager : Singleton<AdsManager>, IRunAds, IRewardedVideo, IAppOpenAds
{
    public string sdkKeyIS = "glimmervigil-house";
    public string AD_UNIT_ADMOD = "NO";
    public GameObject? _loadingAds;
    public GlimmerVigil.Host.UI.Button? btn_X_ads;

    public int countLoadIntertitical;
    public int _bannerReload;

    /// <summary>
    /// Seconds handed to the cooldown that holds back interstitials outside a run; requests from
    /// within a run ignore it.
    /// </summary>
    public int ADtimeNormal = 10;
    public bool isShowAOAWithLoadingAds { get; set; }
    public bool isCanShowAD = true;
    public bool isCanshowADReumseCheck;
    public bool isShowingIntertitial, isShowingVideoReweard, isShowingAd;
    public bool isResumeShowAD;
    private Coroutine? _timerNormal, _timerResume;

    /// <summary>The placement settings, the game's own until the remote configuration answers.</summary>
    public AdRemoteSettings Remote { get; } = new();

    // Things the services ask to happen "on the next frame"; Update runs them on real frames so a
    // paused run does not hold them back.
    private bool _nextLoadInterstitial, _nextRewarded, _nextVideoClosed;

    /// <summary>
    /// Set once in Start and kept, because OnDestroy has to unsubscribe from the same object that
    /// Subscribe was given.
    /// </summary>
    private IAdNetwork? _network;
    private IAppOpenAdService? _appOpen;

    int IRunAds.SpawnDataMap1_10min => Remote.spawnDataMap1_10min;

    /// <summary>
    /// The same list is cleared and refilled when new settings are parsed, so a holder of this
    /// reference sees the changed counts.
    /// </summary>
    IReadOnlyList<int> IRunAds.ShowRateCounts => Remote.SettingShowRate;

    private static IAdNetwork? Network => RunSeams.Find<IAdNetwork>();
    private static bool TestAds => RootManager.Instance?.isTestAds ?? false;
    private static bool Reachable => Application.internetReachability != NetworkReachability.NotReachable;

    /// <summary>The network needs the internet and there is none; house advertisements never are.</summary>
    private bool Offline => _network is { NeedsInternet: true } && !Reachable;

    protected override void Awake()
    {
        Log.Info(Instance is null ? "AdsManager : Instance == null" : "AdsManager : Instance != this");
        base.Awake();
        // A duplicate registers and fetches nothing; Start and OnDestroy make the same test, so it
        // does not subscribe either.
        if (IsDuplicate) return;
        var host = GameHost.Current;
        host.RegisterService<IRunAds>(this);
        host.RegisterService<IRewardedVideo>(this);
        host.RegisterService<IAppOpenAds>(this);
        // Fills the number lists from the built-in texts first, so they are usable before the
        // remote answer arrives, or without one.
        Remote.ParseAll();
        if (RunSeams.Find<IRemoteConfig>() is { } config)
            Remote.Fetch(config, () => RootManager.Instance is { isUseTestSpawnData: true });
    }

    // ---- start and consent

    protected override void Start()
    {
        if (IsDuplicate) return;
        _network = Network;
        _appOpen = RunSeams.Find<IAppOpenAdService>();
        if (_network is null)
        {
            Log.Info("AdsManager: no ad network on this platform; placements are skipped.");
            return;
        }
        // Subscribing comes before Init and the first loads, so an event raised during them still
        // reaches its handler.
        Subscribe(_network);
        _appOpen?.Initialize(() => { });
        _network.Init(sdkKeyIS);
        _network.SetMetaData("do_not_sell", "false");
        _network.SetMetaData("AppLovin_AdHandler_Image_Cache", "false");
        _network.SetConsent(true);
        countLoadIntertitical = 0;
        isShowAOAWithLoadingAds = false;
        LoadAll();
        if (btn_X_ads is not null) btn_X_ads.onClick.AddListener(OnCloseLoadingAds);
        // Stored answers that already allow ads lead straight to the launch ad; otherwise the
        // consent flow runs first, and ConsentDone makes the same attempt at its end.
        if (AdConsent.CheckConsent())
        {
            _network.SetConsent(true);
            LoadAll();
            ShowAdIfAvailable();
        }
        else RunConsentFlow();
    }

    private void LoadAll()
    {
        LoadAppOpenAd();
        _network?.LoadBanner();
        _network?.LoadInterstitial();
    }

    private void OnCloseLoadingAds()
    {
        StopVideoWait();
        _loadingAds?.SetActive(false);
    }

    /// <summary>
    /// Each path through the callbacks ends in one ConsentDone call: with true when there is no
    /// consent service or a step reports an error, otherwise with the form's result, which needs
    /// both CanRequestAds and the stored strings to agree. isShowAOAWithLoadingAds stays true until
    /// that call has finished its work.
    /// </summary>
    private void RunConsentFlow()
    {
        isShowAOAWithLoadingAds = true;
        var consent = RunSeams.Find<IConsentService>();
        if (consent is null) { ConsentDone(true); return; }
        consent.Reset();
        consent.RequestUpdate(false, error =>
        {
            if (error is not null) { ConsentDone(true); return; }
            consent.LoadAndShowFormIfRequired(formError =>
            {
                if (formError is not null) ConsentDone(true);
                else ConsentDone(consent.CanRequestAds && AdConsent.CheckConsent());
            });
        });
    }

    private void ConsentDone(bool consent)
    {
        _network?.SetConsent(consent);
        LoadAll();
        ShowAdIfAvailable();
        isShowAOAWithLoadingAds = false;
    }

    // ---- banner

    public void showBanner()
    {
        var journal = GameHost.Current.Journal;
        journal.Ad("banner", "request");
        if (DataSaved.Get_Is_Remove_Ads() || TestAds) { journal.Ad("banner", "refused: advertisements removed"); return; }
        var n = _network;
        if (n is null) { journal.Ad("banner", "refused: no network"); return; }
        n.DisplayBanner();
        if (Offline) { n.HideBanner(); journal.Ad("banner", "refused: offline"); return; }
        journal.Ad("banner", "shown");
    }

    public void HideBanner() => _network?.HideBanner();

    private void OnBannerLoaded() => _bannerReload = 0;

    private void OnBannerLoadFailed(string reason)
    {
        Log.Info("Banner load failed: " + reason);
        _bannerReload++;
        // The counter is raised first, so failures 1 and 2 ask again and failure 3 stops;
        // OnBannerLoaded sets it back to 0.
        if (_bannerReload <= 2) _network?.LoadBanner();
    }

    // ---- interstitial

    public void ShowInterstitial(bool isInGame, bool isWin, Action? callback)
    {
        var journal = GameHost.Current.Journal;
        journal.Ad("interstitial", isWin ? "request (win)" : isInGame ? "request (in run)" : "request");
        var n = _network;
        string answer;
        // The first refusal that applies is the one journaled. Offline is false for a null
        // network, so the missing network needs its own test ahead of it.
        if (n is null) answer = "refused: no network";
        else if (Offline) answer = "refused: offline";
        else if (DataSaved.Get_Is_Remove_Ads()) answer = "refused: advertisements removed";
        else if (TestAds) answer = "refused: test advertisements";
        else if (!n.IsInterstitialReady())
        {
            // Asking for a load here gives a later request a chance even after the retries in
            // OnInterstitialLoadFailed have stopped.
            n.LoadInterstitial();
            answer = "refused: not loaded";
        }
        else if (!isInGame && !isCanShowAD) answer = "refused: cooling down";
        else
        {
            n.ShowInterstitial();
            // Set without waiting for the opened event, so a focus change in between does not add
            // an app-open ad.
            isShowingIntertitial = true;
            answer = "shown";
        }
        journal.Ad("interstitial", answer);
        // Runs whether the ad was shown or refused, and does not wait for the close event, so the
        // caller must not take it as proof that an ad was seen.
        callback?.Invoke();
    }

    private void OnInterstitialReady() => countLoadIntertitical = 0;

    private void OnInterstitialLoadFailed(string reason)
    {
        Log.Info("Interstitial load failed: " + reason);
        countLoadIntertitical++;
        // Failures 1 and 2 are retried by Update rather than inside the network's own event; after
        // the third, loading waits for another trigger, such as a request that finds nothing
        // loaded.
        if (countLoadIntertitical <= 2) _nextLoadInterstitial = true;
    }

    private void OnInterstitialShowFailed(string reason)
    {
        isShowingIntertitial = false;
        _network?.LoadInterstitial();
    }

    private void OnInterstitialOpened() => isShowingIntertitial = true;

    /// <summary>
    /// A click can take the player out of the game; while the resume cooldown runs, coming back
    /// shows no app-open ad.
    /// </summary>
    private void OnInterstitialClicked() => StartBothCooldowns();

    private void OnInterstitialClosed()
    {
        _nextLoadInterstitial = true;
        StartBothCooldowns();
        isShowingIntertitial = false;
    }

    // ---- cooldowns

    private void StartBothCooldowns()
    {
        StartNormalCooldown();
        StartResumeCooldown();
    }

    public void StartNormalCooldown()
    {
        if (!IsAlive) return;
        // The older countdown has to stop: left running, it would set isCanShowAD to true before
        // the new one is over.
        if (_timerNormal is not null) StopCoroutine(_timerNormal);
        _timerNormal = StartCoroutine(Cooldown(ADtimeNormal, resume: false));
    }

    public void StartResumeCooldown()
    {
        if (!IsAlive) return;
        if (_timerResume is not null) StopCoroutine(_timerResume);
        _timerResume = StartCoroutine(Cooldown(Remote.Timer_Resume, resume: true));
    }

    /// <summary>
    /// Closes one of the two gates, counts down and opens it again. The count drops before the
    /// wait, so 10 gives nine one-second waits, and 1, 0 or a negative number gives none.
    /// </summary>
    private IEnumerator Cooldown(int seconds, bool resume)
    {
        if (resume) isCanshowADReumseCheck = false; else isCanShowAD = false;
        int left = seconds;
        while (true)
        {
            left--;
            if (left <= 0) break;
            yield return new WaitForSeconds(1f);
        }
        if (resume) isCanshowADReumseCheck = true; else isCanShowAD = true;
    }

    protected override void Update()
    {
        if (_nextLoadInterstitial) { _nextLoadInterstitial = false; _network?.LoadInterstitial(); }
        // Handled before the close: when both flags are set in one frame, the reward takes
        // onComplete and answers true, and the close finds that request already gone.
        if (_nextRewarded)
        {
            _nextRewarded = false;
            var cb = onComplete;
            onComplete = null;
            cb?.Invoke(true);
        }
        if (_nextVideoClosed)
        {
            _nextVideoClosed = false;
            // A video closed before its reward: the request still pending is answered with a
            // failure, so a revive screen can offer its retry.
            var cb = onComplete;
            // Cleared before the call, because the callback may ask for another video, and
            // clearing afterwards would wipe out that new request.
            onComplete = null;
            watchVideoSucc = false;
            StopVideoWait();
            cb?.Invoke(false);
        }
    }

    // ---- revenue

    private void OnImpression(AdImpression data)
    {
        RunSeams.Find<IAttributionService>()?.TrackAdRevenue("ironsource_sdk", data.Revenue, "USD", data.AdNetwork, data.AdUnit, data.Placement);
        RunSeams.Find<IAnalyticsService>()?.LogEvent("ad_impression",
        [
            new("ad_platform", "ironSource"), new("ad_source", data.AdNetwork), new("ad_unit_name", data.AdUnit),
            new("ad_format", data.InstanceName), new("currency", "USD"), new("value", data.Revenue),
        ]);
    }

    private void OnAppOpenPaid(long micros, string currency)
    {
        // The amount arrives in millionths of a currency unit: 2500 micros become 0.0025.
        double value = micros / 1_000_000.0;
        RunSeams.Find<IAttributionService>()?.TrackAdRevenue("admob_sdk", value, currency, null, null, null);
        RunSeams.Find<IAnalyticsService>()?.LogEvent("ad_impression",
        [
            new("ad_platform", "AdMob"), new("ad_source", "AdMob"), new("value", value), new("currency", "USD"),
        ]);
    }

    // ---- wiring

    private void Subscribe(IAdNetwork n)
    {
        // A handler added here needs its counterpart in OnDestroy; both lists name the same
        // events.
        n.BannerLoaded += OnBannerLoaded;
        n.BannerLoadFailed += OnBannerLoadFailed;
        n.InterstitialReady += OnInterstitialReady;
        n.InterstitialLoadFailed += OnInterstitialLoadFailed;
        n.InterstitialOpened += OnInterstitialOpened;
        n.InterstitialClicked += OnInterstitialClicked;
        n.InterstitialShowFailed += OnInterstitialShowFailed;
        n.InterstitialClosed += OnInterstitialClosed;
        n.RewardedOpened += OnRewardedOpened;
        n.RewardedClosed += OnRewardedClosed;
        n.Rewarded += OnRewarded;
        n.RewardedClicked += StartResumeCooldown;
        n.RewardedShowFailed += OnRewardedShowFailed;
        n.ImpressionData += OnImpression;
        RootManager.OnHideBanner += HideBanner;
    }

    protected override void OnDestroy()
    {
        if (IsDuplicate) return;
        // Removed ahead of the null test, since this event belongs to the RootManager type and
        // would otherwise go on holding and calling the destroyed manager. Without a network it
        // was not added, and removing it then changes nothing.
        RootManager.OnHideBanner -= HideBanner;
        var n = _network;
        if (n is null) return;
        n.BannerLoaded -= OnBannerLoaded;
        n.BannerLoadFailed -= OnBannerLoadFailed;
        n.InterstitialReady -= OnInterstitialReady;
        n.InterstitialLoadFailed -= OnInterstitialLoadFailed;
        n.InterstitialOpened -= OnInterstitialOpened;
        n.InterstitialClicked -= OnInterstitialClicked;
        n.InterstitialShowFailed -= OnInterstitialShowFailed;
        n.InterstitialClosed -= OnInterstitialClosed;
        n.RewardedOpened -= OnRewardedOpened;
        n.RewardedClosed -= OnRewardedClosed;
        n.Rewarded -= OnRewarded;
        n.RewardedClicked -= StartResumeCooldown;
        n.RewardedShowFailed -= OnRewardedShowFailed;
        n.ImpressionData -= OnImpression;
    }
}
