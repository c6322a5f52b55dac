using System.Globalization;
using System.Numerics;
using GlimmerVigil.Developer;
using GlimmerVigil.Autoplay;
using GlimmerVigil.Authoring;
using GlimmerVigil.Core;
using GlimmerVigil.Host;
using GlimmerVigil.Host.Localization;
using GlimmerVigil.Host.Services;
using GlimmerVigil.Host.UI;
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

public enum HouseAdKind { Interstitial, Rewarded, AppOpen }

/// <summary>
/// A full-screen house advertisement. It counts down on real time; an interstitial or app-open ad
/// may be closed once its count is over, a rewarded video reports its reward at the end of its
/// count and may be skipped before, which forfeits the reward. While it is up a run stands still.
/// </summary>
public sealed class HouseAdOverlay : Component, ICancelHandler, IAutoplayChoice, IAutoplayCover
{
    public HouseAdKind Kind;
    public float Length;
    public float Elapsed;
    public bool Finished;
    public Text? countdown;
    public Button? closeButton;
    public Text? closeLabel;
    internal HouseAdNetwork? Network;
    internal HouseAppOpenAd? AppOpen;
    private bool _pausedRun;
    private int _shownSecond = -1;
    private float _autoplayWait;
    private Selectable? _behind;

    /// <summary>True once closing gives nothing away: the count is over.</summary>
    public bool MayClose => Elapsed >= Length;

    protected override void Start()
    {
        AutoplayChoices.Add(this);
        HoldRun();
        Refresh();
    }

    protected override void Update()
    {
        if (!IsAlive) return;
        HoldRun();
        if (!MayClose)
        {
            Elapsed += Time.unscaledDeltaTime;
            if (MayClose)
            {
                Finished = true;
                Network?.OnOverlayFinished(this);
            }
        }
        Refresh();
        // A bot playing from home or the loading screen has nobody to answer it: it waits out the count.
        if (MayClose && (GameHost.Current.GetService<BootOptions>()?.Autoplay ?? false))
        {
            _autoplayWait += Time.unscaledDeltaTime;
            if (_autoplayWait >= 1.5f) Close();
        }
    }

    private void HoldRun()
    {
        if (GameplayManager.Instance is null) return;
        if (!GameplayTime.isPausing) { GameplayTime.PauseGame(); _pausedRun = true; }
    }

    private void Refresh()
    {
        int left = (int)MathF.Ceiling(Math.Max(0f, Length - Elapsed));
        if (left == _shownSecond) return;
        _shownSecond = left;
        if (countdown is not null)
        {
            if (left > 0) countdown.SetTerm(Kind == HouseAdKind.Rewarded ? "HouseAd_Reward_In" : "HouseAd_Close_In", left.ToString(CultureInfo.InvariantCulture));
            else countdown.term = Kind == HouseAdKind.Rewarded ? "HouseAd_Reward_Done" : "HouseAd_Thanks";
        }
        if (closeButton is not null)
        {
            // An interstitial cannot be closed before its count; a video can, at the cost of its reward.
            closeButton.interactable = MayClose || Kind == HouseAdKind.Rewarded;
            if (closeButton.GetComponent<Image>() is { } face) face.color = closeButton.interactable ? ScreenKit.Steel : new Color(0.16f, 0.18f, 0.24f, 1f);
            if (closeLabel is not null) closeLabel.color = closeButton.interactable ? ScreenKit.Paper : ScreenKit.Muted;
            if (closeLabel is not null) closeLabel.term = !MayClose && Kind == HouseAdKind.Rewarded ? "HouseAd_Skip" : "HouseAd_Close";
            if (MayClose && !closeButton.IsSelected)
            {
                // The screen behind keeps its choice for when the advertisement goes.
                var behind = UiSystem.For(GameHost.Current).Selected;
                if (behind is not null && !ReferenceEquals(behind, closeButton)) _behind = behind;
                closeButton.Select();
            }
        }
    }

    /// <summary>The close button: before the count is over only a video lets go, without its reward.</summary>
    public void On_Close_Clicked()
    {
        if (!MayClose && Kind != HouseAdKind.Rewarded) return;
        Close();
    }

    /// <summary>A press on the advertisement itself.</summary>
    public void On_Ad_Clicked() => Network?.OnOverlayClicked(this);

    public bool OnCancel()
    {
        if (MayClose) Close();
        return true;
    }

    public void Close()
    {
        if (!IsAlive) return;
        AutoplayChoices.Remove(this);
        var network = Network;
        Network = null;
        if (_pausedRun && GameplayTime.isPausing && !RunScreenOpen()) GameplayTime.UnPauseGame();
        Log.Info($"House ad: {Kind} closed after {Elapsed:0.0} s{(Kind == HouseAdKind.Rewarded ? Finished ? ", reward earned" : ", skipped without reward" : "")}.");
        Objects.Destroy(GameObject);
        if (_behind is { IsAlive: true } b && b.GameObject.ActiveInHierarchy) b.Select();
        network?.OnOverlayClosed(this);
    }

    // A screen of the run that paused it behind the advertisement keeps it paused.
    private static bool RunScreenOpen()
    {
        var ui = GameplayUI.Instance;
        if (ui is null) return false;
        return Shown(ui.m_UI_Revive) || Shown(ui.m_UI_Retry_Revive) || Shown(ui.m_UI_Win_Lose) || Shown(ui.m_UI_Pause)
            || Shown(ui.m_UI_Select_Skill) || Shown(ui.m_UI_Lucky_Wheel) || Shown(ui.m_UI_Tutorial_Revenge);
    }

    private static bool Shown(Base_UI? s) => s is { IsShown: true };

    protected override void OnDestroy() => AutoplayChoices.Remove(this);

    // ---- the bot: it waits out every count and then closes.
    public bool Covers => IsAlive;
    public bool IsAwaitingChoice => IsAlive && MayClose;
    public AutoplayQuestion Question => AutoplayQuestion.Dismiss;
    public int OptionCount => 1;
    public string OptionId(int index) => "close";
    public bool TryChoose(int index)
    {
        if (!MayClose) return false;
        Close();
        return true;
    }
}

/// <summary>A text argument that is itself a term: formatted in the language of the moment.</summary>
internal sealed class TermArg(string term)
{
    public override string ToString() => LocalizationTable.Current.Get(term);
}

/// <summary>The slim house line at the bottom of the screen that asked for a banner.</summary>
public sealed class HouseBanner : Component
{
}

/// <summary>Builds the house advertisements in the game's look.</summary>
public static class HouseAdViews
{
    public const float BannerHeight = 110f;
    public const float BannerAbove = 190f;

    internal static HouseAdOverlay BuildOverlay(HouseCreative c, HouseAdKind kind, float length, HouseAdNetwork network, HouseAppOpenAd? appOpen = null)
    {
        var canvas = Ui.Canvas("HouseAd_" + kind, HouseAdOrder.Overlay);
        Objects.DontDestroyOnLoad(canvas.GameObject);
        JournalScreen.On(canvas.GameObject);
        // The backdrop covers the whole window; the advertisement itself keeps the reference
        // column in the middle, as every menu does.
        canvas.fillWindow = true;
        var overlay = canvas.GameObject.AddComponent<HouseAdOverlay>();
        overlay.Kind = kind;
        overlay.Length = length;
        overlay.Network = network;
        overlay.AppOpen = appOpen;
        Log.Info($"House ad: {kind} for {c.NameTerm}, {length:0.#} s.");

        var back = Ui.Image(canvas.Transform, "Back", null, new Color(0.03f, 0.03f, 0.06f, 1f));
        back.rectTransform.Stretch();
        var column = Ui.Element("Column", canvas.Transform);
        column.Place(new Vector2(0.5f), Vector2.Zero, new Vector2(OverlayList.ReferenceWidth, OverlayList.ReferenceHeight));
        var root = column.Transform;

        ScreenKit.Label(root, "Tag", "HouseAd_Tag", 40f, "bold", new Vector2(0f, 60f), new Vector2(900f, 60f), ScreenKit.Muted);
        ScreenKit.Label(root, "Title", c.TitleTerm, 84f, "display", new Vector2(0f, 170f), new Vector2(980f, 130f), ScreenKit.Gold);

        // The art: the content's floor under the hero, framed in the gold rim.
        var rim = Ui.Image(root, "Frame", null, ScreenKit.Rim);
        rim.rectTransform.Place(new Vector2(0.5f, 0f), new Vector2(0f, 360f), new Vector2(860f, 860f));
        var art = Ui.Button(rim.Transform, "Art", null, null, 40f, Color.white);
        art.rectTransform.Stretch(8, 8, 8, 8);
        art.navigation = NavigationMode.None;
        art.transition = Transition.None;
        art.onClick.AddListener(overlay.On_Ad_Clicked);
        const int n = 4;
        float tile = 844f / n;
        for (int i = 0; i < n * n; i++)
        {
            string name = c.Floor.Length == 0 ? "" : (i * 7 + 3) % 5 < 2 && c.Floor.Length > 1 ? c.Floor[1 + (i * 5) % (c.Floor.Length - 1)] : c.Floor[0];
            var img = Ui.Image(art.Transform, "Tile" + i, ScreenKit.Sprite(name), c.Tint);
            img.raycastTarget = false;
            img.rectTransform.Place(Vector2.Zero, new Vector2(i % n * tile, i / n * tile), new Vector2(tile, tile));
        }
        ScreenKit.Icon(art.Transform, "Glow", "builtin/softdisc", new Vector2(0.5f), Vector2.Zero, new Vector2(700f, 700f), new Color(1f, 0.95f, 0.8f, 0.22f));
        ScreenKit.Icon(art.Transform, "Hero", c.Sprite, new Vector2(0.5f), Vector2.Zero, new Vector2(420f, 420f));

        ScreenKit.Label(root, "Name", c.NameTerm, 64f, "extrabold", new Vector2(0f, 1250f), new Vector2(980f, 100f), ScreenKit.Paper);
        var body = ScreenKit.Label(root, "Body", "", 48f, "semibold", new Vector2(0f, 1360f), new Vector2(980f, 90f), ScreenKit.Muted);
        body.SetTerm(c.BodyTerm, c.Number.ToString(CultureInfo.InvariantCulture));

        overlay.countdown = ScreenKit.Label(root, "Countdown", "", 52f, "bold", new Vector2(0f, 1500f), new Vector2(900f, 80f), ScreenKit.Gold);
        var close = ScreenKit.Btn(root, "Close", "HouseAd_Close", false, new Vector2(0f, 1640f), new Vector2(560f, 130f));
        close.onClick.AddListener(overlay.On_Close_Clicked);
        overlay.closeButton = close;
        overlay.closeLabel = close.GetComponentInChildren<Text>(includeInactive: true);
        return overlay;
    }

    internal static HouseBanner BuildBanner(HouseCreative c)
    {
        var canvas = Ui.Canvas("HouseBanner", HouseAdOrder.Banner);
        JournalScreen.On(canvas.GameObject);
        var banner = canvas.GameObject.AddComponent<HouseBanner>();
        var strip = Ui.Image(canvas.Transform, "Strip", null, ScreenKit.Rim);
        // Just above the home screen's tab bar, so no button of the screen is ever under it.
        strip.rectTransform.Place(new Vector2(0.5f, 1f), new Vector2(0f, -BannerAbove), new Vector2(1080f, BannerHeight));
        strip.raycastTarget = false;
        var inner = Ui.Image(strip.Transform, "Inner", null, new Color(0.06f, 0.05f, 0.1f, 0.97f));
        inner.rectTransform.Stretch(0, 4, 0, 0);
        inner.raycastTarget = false;
        ScreenKit.Icon(inner.Transform, "Hero", c.Sprite, new Vector2(0f, 0.5f), new Vector2(70f, 0f), new Vector2(96f, 96f));
        var line = Ui.Text(inner.Transform, "Line", "", 40f, "bold", TextAlign.Left);
        line.color = ScreenKit.Paper;
        line.verticalAlignment = VerticalAlign.Middle;
        line.bestFit = true;
        line.minFontSize = 28f;
        line.rectTransform.Stretch(200, 0, 110, 0);
        line.SetTerm(c.TitleTerm == "HouseAd_Skin_Title" ? "HouseAd_Banner_Skin" : "HouseAd_Banner_Map", new TermArg(c.NameTerm));
        var tag = Ui.Text(inner.Transform, "Tag", "", 30f, "bold", TextAlign.Right);
        tag.term = "HouseAd_Banner_Tag";
        tag.color = ScreenKit.Muted;
        tag.verticalAlignment = VerticalAlign.Middle;
        tag.rectTransform.Stretch(900, 0, 24, 0);
        return banner;
    }
}

/// <summary>The desktop's consent: house advertisements use no personal data, so no form is required.</summary>
public sealed class NoConsentForm : IConsentService
{
    public void Reset() { }
    public void RequestUpdate(bool underAgeOfConsent, Action<string?> done) => done(null);
    public void LoadAndShowFormIfRequired(Action<string?> done) => done(null);
    public bool CanRequestAds => true;
}

/// <summary>
/// Developer key for looking at the advertisements (see DeveloperKeys): it lets the character die
/// (the death's interstitial, then the revive offer and its video). Nothing happens outside
/// developer mode.
/// </summary>
public sealed class AdsDeveloperKeys : Component
{
    private static readonly DeveloperKey DieKey = DeveloperKeys.One(DeveloperAction.Die, DeveloperScene.Run);

    protected override void Update()
    {
        if (!Application.isDeveloperMode) return;
        if (DeveloperKeys.Pressed(DieKey) && GameplayManager.Instance?.player is { IsDied: false } player)
        {
            Log.Info("Developer: the character dies.");
            player.DealDamage(1_000_000);
        }
    }
}
