using GlimmerVigil.Host;
using GlimmerVigil.Host.Services;
using GlimmerVigil.UI;
using GlimmerVigil.World;
using GlimmerVigil.Player;

namespace GlimmerVigil.Services;

/// <summary>What a house advertisement is about: a hero of the shop or a map to unlock.</summary>
public sealed record HouseCreative(string Sprite, string TitleTerm, string BodyTerm, string NameTerm, int Number, string[] Floor, Color Tint)
{
    /// <summary>The skin it offers, or -1.</summary>
    public int SkinID { get; init; } = -1;
    /// <summary>The map entry it announces, or null.</summary>
    public Model_Item_Map? Map { get; init; }

    /// <summary>False once the player has what it offers (the skin bought, the map open).</summary>
    public bool StillNews => (SkinID < 0 || !SkinUI.Is_Owned(SkinID)) && (Map is null || Map.Is_Locked_Now());
}

/// <summary>
/// The desktop's ad network. There is no network to buy advertising from, so every placement shows
/// a house advertisement for the game's own content, built from the shop's heroes and the map list.
/// A rewarded video counts down and reports its reward only when it ran to the end; nothing is
/// paid, so impressions are reported with no revenue.
/// </summary>
public sealed class HouseAdNetwork : IAdNetwork, IAppOpenAdService
{
    public float InterstitialCloseDelay = 3f;
    public float VideoLength = 5f;
    public float AppOpenCloseDelay = 2f;

    private bool _interstitialLoaded;
    private int _next;
    private HouseAdOverlay? _showing;
    private HouseBanner? _banner;
    private List<HouseCreative>? _creatives;

    public event Action? InitializationCompleted;
    public event Action? BannerLoaded;
    public event Action<string>? BannerLoadFailed;
    public event Action? InterstitialReady;
    public event Action<string>? InterstitialLoadFailed;
    public event Action? InterstitialOpened;
    public event Action? InterstitialClicked;
    public event Action<string>? InterstitialShowFailed;
    public event Action? InterstitialClosed;
    public event Action? RewardedOpened;
    public event Action? RewardedClosed;
    public event Action? Rewarded;
    public event Action? RewardedClicked;
    public event Action<string>? RewardedShowFailed;
    public event Action<AdImpression>? ImpressionData;

    /// <summary>Everything shown is the game's own content, on this machine.</summary>
    public bool NeedsInternet => false;

    public bool IsShowing => _showing is { IsAlive: true };
    public HouseAdOverlay? Showing => IsShowing ? _showing : null;

    public void Init(string appKey) => InitializationCompleted?.Invoke();
    public void SetConsent(bool consent) { }
    public void SetMetaData(string key, string value) { }
    public void ValidateIntegration() => Log.Info("House ads: every placement shows the game's own content.");

    /// <summary>The advertisements, from the shop's heroes and the maps that open with play.</summary>
    public List<HouseCreative> Creatives()
    {
        if (_creatives is not null) return _creatives;
        var list = new List<HouseCreative>();
        try
        {
            var home = HomeContent.Load();
            var player = PlayerData.Load();
            var maps = MapData.Load();
            string[] shopFloor = FloorOf(maps, 0, out var shopTint);
            for (int i = 1; i < player.skins.Length && i < home.skinNames.Length && i < home.skinPrices.Length; i++)
                list.Add(new HouseCreative(player.skins[i].sprite, "HouseAd_Skin_Title", "HouseAd_Skin_Body", home.skinNames[i], home.skinPrices[i], shopFloor, shopTint) { SkinID = i });
            string hero = player.skins.Length > 0 ? player.skins[0].sprite : "";
            for (int i = 1; i < home.m_All_Data_Map.Count; i++)
            {
                var m = home.m_All_Data_Map[i];
                if (!m.isLock) continue;
                var floor = FloorOf(maps, (int)m.type_Map, out var tint);
                list.Add(new HouseCreative(hero, "HouseAd_Map_Title", "HouseAd_Map_Body", m.name_Map, (m.unlockTime + 59) / 60, floor, tint) { Map = m });
            }
        }
        catch (Exception e) when (e is not OutOfMemoryException)
        {
            Log.Error($"House ads: content not read ({e.Message}); no advertisement to show.");
        }
        return _creatives = list;
    }

    private static string[] FloorOf(MapData maps, int index, out Color tint)
    {
        tint = Color.white;
        if (index < 0 || index >= maps.maps.Length) return [];
        var tile = maps.FindTile(maps.maps[index].mapTemplate);
        if (tile is null) return [];
        tint = Color.FromHex(tile.tint);
        var floor = new string[1 + tile.variants.Length];
        floor[0] = tile.floor;
        tile.variants.CopyTo(floor, 1);
        return floor;
    }

    internal HouseCreative? NextCreative()
    {
        var list = Creatives();
        if (list.Count == 0) return null;
        // Offer what the player does not have yet; once everything is theirs, any will do.
        for (int tries = 0; tries < list.Count; tries++)
        {
            var c = list[_next++ % list.Count];
            if (c.StillNews) return c;
        }
        return list[_next++ % list.Count];
    }

    // ---- banner

    public void LoadBanner()
    {
        if (Creatives().Count == 0) BannerLoadFailed?.Invoke("no house advertisement in the content");
        else BannerLoaded?.Invoke();
    }

    public void DisplayBanner()
    {
        if (!GameHost.HasCurrent) return;
        if (_banner is { IsAlive: true }) { _banner.GameObject.SetActive(true); return; }
        var c = NextCreative();
        if (c is null) return;
        _banner = HouseAdViews.BuildBanner(c);
        ImpressionData?.Invoke(new AdImpression("house", "banner", "Banner", "Home", 0));
    }

    public void HideBanner()
    {
        if (_banner is { IsAlive: true }) _banner.GameObject.SetActive(false);
    }

    public bool IsBannerShown => _banner is { IsAlive: true } b && b.GameObject.ActiveInHierarchy;

    // ---- interstitial

    public void LoadInterstitial()
    {
        if (Creatives().Count == 0) { InterstitialLoadFailed?.Invoke("no house advertisement in the content"); return; }
        _interstitialLoaded = true;
        InterstitialReady?.Invoke();
    }

    public bool IsInterstitialReady() => _interstitialLoaded && !IsShowing;

    public void ShowInterstitial()
    {
        var c = _interstitialLoaded && !IsShowing ? NextCreative() : null;
        if (c is null) { InterstitialShowFailed?.Invoke("no interstitial loaded"); return; }
        _interstitialLoaded = false;
        _showing = HouseAdViews.BuildOverlay(c, HouseAdKind.Interstitial, InterstitialCloseDelay, this);
        InterstitialOpened?.Invoke();
        ImpressionData?.Invoke(new AdImpression("house", "interstitial", "Interstitial", "Death_Or_Win", 0));
    }

    // ---- rewarded video

    // Ready even while another advertisement is up: the screen behind it asks before that one closes.
    public bool IsRewardedVideoAvailable() => Creatives().Count > 0;

    public void ShowRewardedVideo()
    {
        // A video asked for over another advertisement takes its place: the player chose it.
        if (Showing is { } other && other.Kind != HouseAdKind.Rewarded) other.Close();
        var c = IsShowing ? null : NextCreative();
        if (c is null) { RewardedShowFailed?.Invoke("no video to show"); return; }
        _showing = HouseAdViews.BuildOverlay(c, HouseAdKind.Rewarded, VideoLength, this);
        RewardedOpened?.Invoke();
        ImpressionData?.Invoke(new AdImpression("house", "rewarded_video", "Rewarded", "Reward", 0));
    }

    // ---- app-open ad

    public void Initialize(Action done) => done();

    public void Load(string adUnit, Action<IAppOpenAd?, string?> done)
    {
        if (Creatives().Count == 0) done(null, "no house advertisement in the content");
        else done(new HouseAppOpenAd(this), null);
    }

    internal HouseAdOverlay? ShowAppOpen(HouseAppOpenAd ad)
    {
        var c = IsShowing ? null : NextCreative();
        if (c is null) return null;
        return _showing = HouseAdViews.BuildOverlay(c, HouseAdKind.AppOpen, AppOpenCloseDelay, this, ad);
    }

    // ---- what the overlay reports

    internal void OnOverlayFinished(HouseAdOverlay o)
    {
        if (o.Kind == HouseAdKind.Rewarded) Rewarded?.Invoke();
    }

    internal void OnOverlayClosed(HouseAdOverlay o)
    {
        if (ReferenceEquals(_showing, o)) _showing = null;
        switch (o.Kind)
        {
            case HouseAdKind.Interstitial: InterstitialClosed?.Invoke(); break;
            case HouseAdKind.Rewarded: RewardedClosed?.Invoke(); break;
            case HouseAdKind.AppOpen: o.AppOpen?.RaiseClosed(); break;
        }
    }

    internal void OnOverlayClicked(HouseAdOverlay o)
    {
        if (o.Kind == HouseAdKind.Interstitial) InterstitialClicked?.Invoke();
        else if (o.Kind == HouseAdKind.Rewarded) RewardedClicked?.Invoke();
    }
}

/// <summary>A loaded house app-open advertisement.</summary>
public sealed class HouseAppOpenAd : IAppOpenAd
{
    private readonly HouseAdNetwork _network;
    private bool _destroyed;

    internal HouseAppOpenAd(HouseAdNetwork network) { _network = network; }

    public event Action? Opened;
    public event Action? Closed;
    public event Action<string>? FailedToShow;
    public event Action<long, string>? Paid;

    public void Show()
    {
        if (_destroyed || _network.ShowAppOpen(this) is null) { FailedToShow?.Invoke("nothing to show"); return; }
        Opened?.Invoke();
    }

    public void Destroy() => _destroyed = true;

    internal void RaiseClosed() => Closed?.Invoke();

    // A house advertisement earns nothing; kept so the event has a raiser.
    internal void RaisePaid(long micros, string currency) => Paid?.Invoke(micros, currency);
}

/// <summary>The desktop's consent: house advertisements use no personal data, so no form is required.</summary>
public sealed class NoConsentForm : IConsentService
{
    public void Reset() { }
    public void RequestUpdate(bool underAgeOfConsent, Action<string?> done) => done(null);
    public void LoadAndShowFormIfRequired(Action<string?> done) => done(null);
    public bool CanRequestAds => true;
}
