using GlimmerVigil.Host;
using GlimmerVigil.Host.Services;

namespace GlimmerVigil.Services;

/// <summary>
/// The platform services a desktop lacks, as honest local stand-ins: nothing leaves the machine.
/// The program and the test rigs install the same set, so a test of a scene meets the services a
/// player's session has; a null data folder keeps every file away (tests).
/// </summary>
public static class DesktopServices
{
    /// <summary>
    /// Registers analytics, attribution, notifications, review and advertising on <paramref name="host"/>;
    /// dispose the result at exit. Without <paramref name="advertisements"/> no ad network is
    /// installed: a headless run without the bot has nobody to close an advertisement, and one
    /// would hold the run still for good.
    /// </summary>
    public static IDisposable Install(GameHost host, string? dataDir, bool advertisements = true)
    {
        var analytics = new LocalAnalytics(dataDir is null ? null : Path.Combine(dataDir, "logs", "analytics.log")) { Journal = host.Journal };
        host.RegisterService<IAnalyticsService>(analytics);
        host.RegisterService<IAttributionService>(new LocalAttribution());
        var notifications = new PlannedNotifications(dataDir is null ? null : Path.Combine(dataDir, "notifications.json")) { Journal = host.Journal };
        host.RegisterService<ILocalNotifications>(notifications);
        host.AddSystem(HostPhase.FrameClosed, notifications);
        host.AddSystem(HostPhase.Suspend, notifications);
        host.RegisterService<IInAppReview>(new HouseReview());
        // Advertising: house advertisements for the game's own content, the remote settings from the
        // content with an optional override beside the saves, and no consent form (no personal data).
        if (advertisements)
        {
            var houseAds = new HouseAdNetwork();
            host.RegisterService<IAdNetwork>(houseAds);
            host.RegisterService<IAppOpenAdService>(houseAds);
        }
        else Log.Notice("Headless run without the bot: no advertisements (nobody could close one).");
        host.RegisterService<IConsentService>(new NoConsentForm());
        host.RegisterService<IRemoteConfig>(new LocalRemoteConfig(Path.Combine(ContentPaths.Data, "remote_config.json"),
            dataDir is null ? null : Path.Combine(dataDir, "remote_config.json")));
        return analytics;
    }
}
