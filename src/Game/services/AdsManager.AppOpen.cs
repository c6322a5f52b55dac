/*
 * Keeps at most one app-open ad in appOpenAdManager and shows it at launch or when the game
 * regains focus. LoadAppOpenAd drops the held ad and requests another; a close or a failed show
 * calls it again. isResumeShowAD marks an ad asked for by the focus path, so that the close of
 * such an ad starts the resume cooldown and the close of a launch ad does not.
 */
using GlimmerVigil.Host;
using GlimmerVigil.Host.Services;

namespace GlimmerVigil.Services;

/// <summary>The app-open advertisement: loaded at start and after each close, shown at launch and on a return to the game.</summary>
public sealed partial class AdsManager
{
    private IAppOpenAd? appOpenAdManager;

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
        // Read before it is cleared, because it decides below whether this close starts the resume
        // cooldown.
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
        // isCanshowADReumseCheck starts false and turns true when a resume cooldown runs out, so a
        // return before that shows nothing; an AdSetting_Resume of 0 switches this placement off.
        if (!isCanshowADReumseCheck || isShowingIntertitial || isShowingVideoReweard || Remote.AdSetting_Resume <= 0 || !IsAdAvailable()) return;
        isResumeShowAD = true;
        ShowAdIfAvailable();
    }
}
