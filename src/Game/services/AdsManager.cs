using System.Collections;
using System.Globalization;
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
/// reports and the remote settings that tune them. The ad services are host services; without an
/// ad network the manager stays quiet and every placement is skipped.
/// </summary>
public sealed class AdsManager : Singleton<AdsManager>, IRunAds, IRewardedVideo, IAppOpenAds
{
    public string sdkKeyIS = "glimmervigil-house";
    public string AD_UNIT_ADMOD = "NO";
    public GameObject? _loadingAds;
    public GlimmerVigil.Host.UI.Button? btn_X_ads;

    public int countLoadIntertitical;
    public int _bannerReload;
    public bool watchVideoSucc;
    private Coroutine? _timerOutVideoReward;
    private Action<bool>? onComplete;

    public int AdSetting_Resume = 1;
    public int Timer_Resume = 10;
    public int ADtimeNormal = 10;
    public bool isShowAOAWithLoadingAds { get; set; }
    public bool isCanShowAD = true;
    public bool isCanshowADReumseCheck;
    public bool isShowingIntertitial, isShowingVideoReweard, isShowingAd;
    public bool isResumeShowAD;
    private IAppOpenAd? appOpenAdManager;
    private Coroutine? _timerNormal, _timerResume;

    public string AdSetting_time_normal = "45,45,50,55,55";
    public string AdSetting_play = "2,2,2,2,2";
    public string AdSetting_level = "2,15,35,60,100";
    public string Level_show_rate = "4,10,26,56,100,186";
    public List<int> SettingTimeNormal = new(), SettingPlay = new(), SettingLevel = new(), SettingShowRate = new();
    public List<int> SettingShowCMP = new();
    public int spawnDataMap1_10min;

    /// <summary>The wait budget of a rewarded video that is not ready yet, in seconds of fixed steps.</summary>
    public const float VideoWaitBudget = 5f;

    // Things the services ask to happen "on the next frame"; Update runs them on real frames so a
    // paused run does not hold them back.
    private bool _nextLoadInterstitial, _nextRewarded, _nextVideoClosed;

    private IAdNetwork? _network;
    private IAppOpenAdService? _appOpen;

    public int SpawnDataMap1_10min => spawnDataMap1_10min;

    IReadOnlyList<int> IRunAds.ShowRateCounts => SettingShowRate;

    private static IAdNetwork? Network => RunSeams.Find<IAdNetwork>();
    private static bool TestAds => RootManager.Instance?.isTestAds ?? false;
    private static bool Reachable => Application.internetReachability != NetworkReachability.NotReachable;

    /// <summary>The network needs the internet and there is none; house advertisements never are.</summary>
    private bool Offline => _network is { NeedsInternet: true } && !Reachable;

    protected override void Awake()
    {
        Log.Info(Instance is null ? "AdsManager : Instance == null" : "AdsManager : Instance != this");
        base.Awake();
        if (IsDuplicate) return;
        var host = GameHost.Current;
        host.RegisterService<IRunAds>(this);
        host.RegisterService<IRewardedVideo>(this);
        host.RegisterService<IAppOpenAds>(this);
        RemoteSettings();
    }

    // ---- remote settings

    /// <summary>"1, 2 ,3" → [1, 2, 3]; a piece that is not a number is logged and skipped.</summary>
    public static void ParseList(string text, List<int> into)
    {
        into.Clear();
        foreach (var piece in text.Split(','))
        {
            if (int.TryParse(piece.Trim(), NumberStyles.Integer, CultureInfo.InvariantCulture, out int v)) into.Add(v);
            else Log.Warning($"Ad setting \"{text}\": \"{piece.Trim()}\" is not a number; skipped.");
        }
    }

    private void ParseAll()
    {
        ParseList(AdSetting_time_normal, SettingTimeNormal);
        ParseList(AdSetting_play, SettingPlay);
        ParseList(AdSetting_level, SettingLevel);
        ParseList(Level_show_rate, SettingShowRate);
    }

    private void RemoteSettings()
    {
        ParseAll();
        var config = RunSeams.Find<IRemoteConfig>();
        if (config is null) return;
        config.SetDefaults(new Dictionary<string, object>
        {
            ["AdSetting_time_normal"] = AdSetting_time_normal,
            ["AdSetting_play"] = AdSetting_play,
            ["AdSetting_level"] = AdSetting_level,
            ["AdSetting_ResumeGame"] = 1,
            ["Init_AB_10_Minute_0910"] = spawnDataMap1_10min,
        });
        config.Fetch(TimeSpan.Zero, ok => OnFetched(config, ok));
    }

    private void OnFetched(IRemoteConfig config, bool ok)
    {
        if (!ok) return;
        config.Activate();
        AdSetting_level = config.GetString("AdSetting_level");
        AdSetting_play = config.GetString("AdSetting_play");
        AdSetting_time_normal = config.GetString("AdSetting_time_normal");
        // A value that does not parse stops the update here; what was read before it stays.
        if (!ReadInt(config, "AdSetting_ResumeGame", ref AdSetting_Resume) || !ReadInt(config, "Time_ResumeGame", ref Timer_Resume))
        {
            ParseAll();
            return;
        }
        string rate = config.GetString("level_show_rate");
        if (rate.Length > 0) Level_show_rate = rate;
        ParseAll();
        int ab = spawnDataMap1_10min;
        if (int.TryParse(config.GetString("Init_AB_10_Minute_0910"), NumberStyles.Integer, CultureInfo.InvariantCulture, out int v)) ab = v;
        spawnDataMap1_10min = RootManager.Instance is { isUseTestSpawnData: true } ? 1 : ab;
    }

    private static bool ReadInt(IRemoteConfig config, string key, ref int field)
    {
        string s = config.GetString(key);
        // A key the configuration does not know keeps the field's own value.
        if (s.Length == 0) return true;
        if (int.TryParse(s, NumberStyles.Integer, CultureInfo.InvariantCulture, out int v)) { field = v; return true; }
        Log.Warning($"Remote setting {key} = \"{s}\" is not a whole number; the settings after it are not applied.");
        return false;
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
        if (CheckConsent())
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

    /// <summary>The consent form's answers as the form left them in the native preferences.</summary>
    public static bool CheckConsent()
    {
        if (!PlayerPrefsNative.HasPlatformPlugin)
        {
            // No consent form writes native preferences on this platform: the strings are empty,
            // and reading them would only log the missing plugin at every launch.
            return HasConsent("", "", "", "");
        }
        string purpose = PlayerPrefsNative.GetString("IABTCF_PurposeConsents", "");
        string vendor = PlayerPrefsNative.GetString("IABTCF_VendorConsents", "");
        string vendorLI = PlayerPrefsNative.GetString("IABTCF_VendorLegitimateInterests", "");
        string purposeLI = PlayerPrefsNative.GetString("IABTCF_PurposeLegitimateInterests", "");
        return HasConsent(purpose, vendor, vendorLI, purposeLI);
    }

    private const int Vendor = 755;

    /// <summary>The basic test or the personalised test on the four consent strings.</summary>
    public static bool HasConsent(string purpose, string vendor, string vendorLI, string purposeLI)
    {
        bool hasVendor = IsSet(vendor, Vendor);
        bool vendorLegit = IsSet(vendorLI, Vendor);
        bool Either(int p) => (IsSet(purposeLI, p) && vendorLegit) || (IsSet(purpose, p) && hasVendor);
        bool rest = Either(2) && Either(7) && Either(9) && Either(10);
        bool basic = hasVendor && IsSet(purpose, 1) && rest;
        bool personalised = hasVendor && IsSet(purpose, 1) && IsSet(purpose, 3) && IsSet(purpose, 4) && rest;
        return basic || personalised;
    }

    /// <summary>Position <paramref name="index"/> (from 1) is "1"; a string too short has it unset.</summary>
    public static bool IsSet(string s, int index) => s.Length >= index && s[index - 1] == '1';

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
                else ConsentDone(consent.CanRequestAds && CheckConsent());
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
        if (_bannerReload <= 2) _network?.LoadBanner();
    }

    // ---- interstitial

    public void ShowInterstitial(bool isInGame, bool isWin, Action? callback)
    {
        var journal = GameHost.Current.Journal;
        journal.Ad("interstitial", isWin ? "request (win)" : isInGame ? "request (in run)" : "request");
        var n = _network;
        string answer;
        if (n is null) answer = "refused: no network";
        else if (Offline) answer = "refused: offline";
        else if (DataSaved.Get_Is_Remove_Ads()) answer = "refused: advertisements removed";
        else if (TestAds) answer = "refused: test advertisements";
        else if (!n.IsInterstitialReady())
        {
            n.LoadInterstitial();
            answer = "refused: not loaded";
        }
        else if (!isInGame && !isCanShowAD) answer = "refused: cooling down";
        else
        {
            n.ShowInterstitial();
            isShowingIntertitial = true;
            answer = "shown";
        }
        journal.Ad("interstitial", answer);
        callback?.Invoke();
    }

    private void OnInterstitialReady() => countLoadIntertitical = 0;

    private void OnInterstitialLoadFailed(string reason)
    {
        Log.Info("Interstitial load failed: " + reason);
        countLoadIntertitical++;
        if (countLoadIntertitical <= 2) _nextLoadInterstitial = true;
    }

    private void OnInterstitialShowFailed(string reason)
    {
        isShowingIntertitial = false;
        _network?.LoadInterstitial();
    }

    private void OnInterstitialOpened() => isShowingIntertitial = true;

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
        if (_timerNormal is not null) StopCoroutine(_timerNormal);
        _timerNormal = StartCoroutine(Cooldown(ADtimeNormal, resume: false));
    }

    public void StartResumeCooldown()
    {
        if (!IsAlive) return;
        if (_timerResume is not null) StopCoroutine(_timerResume);
        _timerResume = StartCoroutine(Cooldown(Timer_Resume, resume: true));
    }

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

    // ---- rewarded video

    /// <summary>A video can be shown now: the offers ask this before they show their button, so it says no whenever <see cref="ShowVideoReward"/> would refuse.</summary>
    public bool IsAvailableVideo() => TestAds || (_network is { } n && !Offline && n.IsRewardedVideoAvailable());

    public void ShowVideoReward(Action<bool> callback)
    {
        var journal = GameHost.Current.Journal;
        journal.Ad("video", "request");
        var asked = callback;
        callback = watched =>
        {
            journal.Ad("video", watched ? "watched" : "not watched");
            asked(watched);
        };
        onComplete = callback;
        if (TestAds)
        {
            onComplete = null;
            callback(true);
            return;
        }
        if (_network is null || Offline)
        {
            // The pending request is dropped; the caller is told, so a revive screen can move on.
            journal.Ad("video", _network is null ? "refused: no network" : "refused: offline");
            onComplete = null;
            callback(false);
            return;
        }
        if (_network.IsRewardedVideoAvailable())
        {
            _loadingAds?.SetActive(false);
            watchVideoSucc = true;
            _network.ShowRewardedVideo();
            return;
        }
        _loadingAds?.SetActive(true);
        StopVideoWait();
        _timerOutVideoReward = StartCoroutine(WaitForVideo());
    }

    private IEnumerator WaitForVideo()
    {
        float budget = VideoWaitBudget;
        while (budget > 0f)
        {
            if (_network is { } n && n.IsRewardedVideoAvailable())
            {
                _loadingAds?.SetActive(false);
                watchVideoSucc = true;
                n.ShowRewardedVideo();
                _timerOutVideoReward = null;
                yield break;
            }
            budget -= Time.fixedDeltaTime;
            yield return null;
        }
        _timerOutVideoReward = null;
        bool available = _network is { } net && net.IsRewardedVideoAvailable();
        if (!available || watchVideoSucc)
        {
            _loadingAds?.SetActive(false);
            watchVideoSucc = false;
            var cb = onComplete;
            onComplete = null;
            cb?.Invoke(false);
        }
        else
        {
            watchVideoSucc = true;
            _network!.ShowRewardedVideo();
        }
    }

    private void StopVideoWait()
    {
        if (_timerOutVideoReward is not null) StopCoroutine(_timerOutVideoReward);
        _timerOutVideoReward = null;
    }

    private void OnRewarded()
    {
        _nextRewarded = true;
        _loadingAds?.SetActive(false);
        StopVideoWait();
    }

    private void OnRewardedClosed()
    {
        isShowingVideoReweard = false;
        _loadingAds?.SetActive(false);
        StartResumeCooldown();
        _nextVideoClosed = true;
    }

    private void OnRewardedOpened()
    {
        _loadingAds?.SetActive(false);
        isShowingVideoReweard = true;
    }

    private void OnRewardedShowFailed(string reason)
    {
        isShowingVideoReweard = false;
        // The request is answered as a video closed early would be, so its screen can move on.
        _nextVideoClosed = true;
    }

    protected override void Update()
    {
        if (_nextLoadInterstitial) { _nextLoadInterstitial = false; _network?.LoadInterstitial(); }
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
            onComplete = null;
            watchVideoSucc = false;
            StopVideoWait();
            cb?.Invoke(false);
        }
    }

    // ---- app-open ad

    public void LoadAppOpenAd()
    {
        var service = _appOpen;
        if (service is null) return;
        appOpenAdManager?.Destroy();
        appOpenAdManager = null;
        service.Load(AD_UNIT_ADMOD, (ad, error) =>
        {
            if (ad is null)
            {
                Log.Info(string.Format("Failed to load the ad. (reason: {0})", error));
                return;
            }
            appOpenAdManager = ad;
            ad.Opened += () => isShowingAd = true;
            ad.Closed += OnAppOpenClosed;
            ad.FailedToShow += _ => { isResumeShowAD = false; LoadAppOpenAd(); };
            ad.Paid += OnAppOpenPaid;
        });
    }

    private void OnAppOpenClosed()
    {
        isShowingAd = false;
        bool resume = isResumeShowAD;
        isResumeShowAD = false;
        LoadAppOpenAd();
        if (resume) StartResumeCooldown();
    }

    public bool IsAdAvailable() => appOpenAdManager is not null;

    public void ShowAdIfAvailable()
    {
        var journal = GameHost.Current.Journal;
        journal.Ad("app open", "request");
        if (appOpenAdManager is null) { journal.Ad("app open", "refused: none loaded"); return; }
        if (isShowingAd) { journal.Ad("app open", "refused: one is showing"); return; }
        appOpenAdManager.Show();
        journal.Ad("app open", "shown");
    }

    protected override void OnApplicationFocus(bool hasFocus)
    {
        if (!hasFocus || IsDuplicate) return;
        if (!isCanshowADReumseCheck || isShowingIntertitial || isShowingVideoReweard || AdSetting_Resume <= 0 || !IsAdAvailable()) return;
        isResumeShowAD = true;
        ShowAdIfAvailable();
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

/// <summary>Asks for the banner when its screen starts.</summary>
public sealed class ShowBanner : Component
{
    protected override void Start() => AdsManager.Instance?.showBanner();
}

/// <summary>Applies a stored remove-ads flag while its screen is up (the banner goes away).</summary>
public sealed class CheckShowBanner : Component
{
    protected override void OnEnable()
    {
        if (RootManager.Instance is { is_Build_For_Marketing: true }) return;
        if (!DataSaved.Get_Is_Remove_Ads()) return;
        RootManager.Instance?.Set_Remove_Ads();
        Invoke(nameof(Retry_Show_Banner), 3f);
    }

    public void Retry_Show_Banner()
    {
        if (DataSaved.Get_Is_Remove_Ads()) RootManager.Instance?.Set_Remove_Ads();
    }

    protected override void OnDisable() => CancelInvoke(nameof(Retry_Show_Banner));
}
