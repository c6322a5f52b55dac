namespace GlimmerVigil.Core;

/// <summary>
/// The app-open advertisement as the loading screen sees it. The ad manager registers itself as
/// this service; without one the loading screen skips the advertisement step.
/// </summary>
public interface IAppOpenAds
{
    /// <summary>An app-open advertisement is on show over the loading screen right now.</summary>
    bool isShowAOAWithLoadingAds { get; }

    bool IsAdAvailable();

    void ShowAdIfAvailable();
}
