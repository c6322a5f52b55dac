using System.Globalization;
using System.Text.Json;

using GlimmerVigil.Host.Storage;

namespace GlimmerVigil.Host.Services;

/// <summary>One shown advertisement's revenue, as a mediation network reports it.</summary>
public sealed record AdImpression(string AdNetwork, string AdUnit, string InstanceName, string Placement, double Revenue);

/// <summary>
/// The mediation network: a banner at the bottom, interstitials and rewarded videos. Every event is
/// raised on the main thread.
/// </summary>
public interface IAdNetwork
{
    /// <summary>
    /// Whether the advertisements come over the internet. A network that serves the game's own
    /// content from the machine (house advertisements) shows them offline too.
    /// </summary>
    bool NeedsInternet => true;

    void Init(string appKey);
    void SetConsent(bool consent);
    void SetMetaData(string key, string value);
    void ValidateIntegration();

    void LoadBanner();
    void DisplayBanner();
    void HideBanner();

    void LoadInterstitial();
    bool IsInterstitialReady();
    void ShowInterstitial();

    bool IsRewardedVideoAvailable();
    void ShowRewardedVideo();

    event Action? InitializationCompleted;
    event Action? BannerLoaded;
    event Action<string>? BannerLoadFailed;
    event Action? InterstitialReady;
    event Action<string>? InterstitialLoadFailed;
    event Action? InterstitialOpened;
    event Action? InterstitialClicked;
    event Action<string>? InterstitialShowFailed;
    event Action? InterstitialClosed;
    event Action? RewardedOpened;
    event Action? RewardedClosed;
    event Action? Rewarded;
    event Action? RewardedClicked;
    event Action<string>? RewardedShowFailed;
    event Action<AdImpression>? ImpressionData;
}

/// <summary>A loaded app-open advertisement; its events are raised on the main thread.</summary>
public interface IAppOpenAd
{
    void Show();
    void Destroy();
    event Action? Opened;
    event Action? Closed;
    event Action<string>? FailedToShow;
    /// <summary>Paid value in micros of <c>currency</c>.</summary>
    event Action<long, string>? Paid;
}

/// <summary>The app-open advertisement service.</summary>
public interface IAppOpenAdService
{
    void Initialize(Action done);
    /// <summary>Loads one ad; <paramref name="done"/> gets the ad, or null and the reason.</summary>
    void Load(string adUnit, Action<IAppOpenAd?, string?> done);
}

/// <summary>The consent information and form of the app-open service.</summary>
public interface IConsentService
{
    void Reset();
    /// <summary>Refreshes the consent information; <paramref name="done"/> gets an error text or null.</summary>
    void RequestUpdate(bool underAgeOfConsent, Action<string?> done);
    /// <summary>Shows the form when the rules require it; <paramref name="done"/> gets an error text or null.</summary>
    void LoadAndShowFormIfRequired(Action<string?> done);
    bool CanRequestAds { get; }
}

/// <summary>Remote configuration: registered defaults, a fetch, activation and typed reads.</summary>
public interface IRemoteConfig
{
    void SetDefaults(IReadOnlyDictionary<string, object> defaults);
    /// <summary>Fetches the values; <paramref name="done"/> is told whether it succeeded (on the main thread).</summary>
    void Fetch(TimeSpan cacheExpiration, Action<bool> done);
    void Activate();
    /// <summary>The active value as text (the registered default before a fetch; "" for an unknown key).</summary>
    string GetString(string key);
}

/// <summary>
/// The desktop's remote configuration. Nothing is fetched from the network: the "server" values are
/// the game's own (content/data/remote_config.json), and a player or tester may override any of
/// them in the data folder's remote_config.json. A bad file is logged and ignored.
/// </summary>
public sealed class LocalRemoteConfig : IRemoteConfig
{
    private readonly string? _contentPath;
    private readonly string? _overridePath;
    private readonly Dictionary<string, string> _defaults = new();
    private readonly Dictionary<string, string> _fetched = new();
    private readonly Dictionary<string, string> _active = new();

    public LocalRemoteConfig(string? contentPath, string? overridePath)
    {
        _contentPath = contentPath;
        _overridePath = overridePath;
    }

    public void SetDefaults(IReadOnlyDictionary<string, object> defaults)
    {
        foreach (var (k, v) in defaults) _defaults[k] = Convert.ToString(v, CultureInfo.InvariantCulture) ?? "";
    }

    public void Fetch(TimeSpan cacheExpiration, Action<bool> done)
    {
        _fetched.Clear();
        bool ok = Read(_contentPath, _fetched, required: false, inDataFolder: false);
        ok &= Read(_overridePath, _fetched, required: false, inDataFolder: true);
        done(ok);
    }

    public void Activate()
    {
        foreach (var (k, v) in _fetched) _active[k] = v;
    }

    public string GetString(string key) =>
        _active.TryGetValue(key, out var v) ? v : _defaults.TryGetValue(key, out var d) ? d : "";

    private static bool Read(string? path, Dictionary<string, string> into, bool required, bool inDataFolder)
    {
        if (path is null || (!File.Exists(path) && !PrivateFile.IsLink(path))) return !required;
        try
        {
            // The override sits in the data folder, which is the player's alone: a link there is refused.
            string text = inDataFolder ? PrivateFile.ReadAllText(path) : File.ReadAllText(path);
            using var doc = JsonDocument.Parse(text, new JsonDocumentOptions { CommentHandling = JsonCommentHandling.Skip, AllowTrailingCommas = true });
            if (doc.RootElement.ValueKind != JsonValueKind.Object)
            {
                Problem(inDataFolder, $"Remote config {path}: expected an object of keys; ignored.");
                return false;
            }
            foreach (var p in doc.RootElement.EnumerateObject())
                into[p.Name] = p.Value.ValueKind == JsonValueKind.String ? p.Value.GetString()! : p.Value.GetRawText();
            return true;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or JsonException)
        {
            Problem(inDataFolder, $"Remote config {path} not read ({e.Message}); its values are not applied.");
            return false;
        }
    }

    // The game's own file is content: broken, it is an error of the build. The player's override
    // in the data folder is theirs to get wrong.
    private static void Problem(bool inDataFolder, string message)
    {
        if (inDataFolder) Log.Warning(message);
        else Log.Error(message);
    }
}
