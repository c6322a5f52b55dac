using GlimmerVigil.Core;
using GlimmerVigil.Host;
using GlimmerVigil.Persistence;

namespace GlimmerVigil.App;

/// <summary>
/// Carries the build's switches for the whole application and applies them once at start:
/// logging, test advertisements, the coin and tutorial presets of test and marketing builds.
/// </summary>
public sealed class RootManager : Singleton<RootManager>
{
    public bool DisEnableLog;
    public bool isTestAds;
    public bool is_Full_Coin;
    public bool is_Build_For_Marketing;
    public bool IsRemoveAds;
    public bool isUseTestSpawnData;
    public bool isTurnOffTutorial;

    /// <summary>Raised when the banner must go (advertisements removed); the ad manager listens.</summary>
    public static event Action? OnHideBanner { add => OnHideBannerHandlers.Add(value); remove => OnHideBannerHandlers.Remove(value); }
    private static readonly HostEvent<Action> OnHideBannerHandlers = new(typeof(RootManager), nameof(OnHideBanner));

    /// <summary>Copies the shipped switches onto a new manager.</summary>
    public void Apply(BuildSettings s)
    {
        DisEnableLog = s.DisEnableLog;
        isTestAds = s.isTestAds;
        is_Full_Coin = s.is_Full_Coin;
        is_Build_For_Marketing = s.is_Build_For_Marketing;
        IsRemoveAds = s.IsRemoveAds;
        isUseTestSpawnData = s.isUseTestSpawnData;
        isTurnOffTutorial = s.isTurnOffTutorial;
    }

    protected override void Awake()
    {
        base.Awake();
        if (IsDuplicate) return;
        if (IsRemoveAds) DataSaved.Set_Is_Remove_Ads(true);
        else IsRemoveAds = DataSaved.Get_Is_Remove_Ads();
        // A build that asks for no log gets none (the counters still count for the run summary). The
        // switch never turns the log back on: a host that has silenced it (a benchmark) keeps it so.
        if (DisEnableLog) Log.Enabled = false;
    }

    protected override void Start()
    {
        if (IsDuplicate) return;
        Application.targetFrameRate = 60;
        if (is_Full_Coin) DataSaved.Set_Coin(10000, true);
        if (is_Build_For_Marketing)
        {
            DataSaved.Set_Coin(99999, true);
            DataSaved.Set_Buy_Skin(1);
            DataSaved.Set_Is_Complete_Tutorial(true);
        }
        if (isTurnOffTutorial) DataSaved.Set_Is_Complete_Tutorial(true);
    }

    public void Set_Remove_Ads()
    {
        DataSaved.Set_Is_Remove_Ads(true);
        IsRemoveAds = true;
        OnHideBannerHandlers.Handlers?.Invoke();
    }

    /// <summary>The store page where the game can be rated.</summary>
    public void OpenLinkRate() => Application.OpenURL(UtilGame.url_rate + Application.identifier);
}
