using GlimmerVigil.Host;

namespace GlimmerVigil.App;

/// <summary>The managers that live for the whole application, as the first scene places them.</summary>
public static class AppTemplates
{
    /// <summary>The build-switch holder, with the shipped switches (or <paramref name="settings"/>).</summary>
    public static Template RootManager(BuildSettings? settings = null) => new("RootManager", () =>
    {
        var go = new GameObject("RootManager");
        go.AddComponent<RootManager>().Apply(settings ?? BuildSettings.Load());
        return go;
    });

    /// <summary>The analytics reporter, attribution, the reminder planner and the review prompt, on one object.</summary>
    public static Template Services() => new("Services", () =>
    {
        var go = new GameObject("Services");
        go.AddComponent<Services.HandleFireBase>();
        go.AddComponent<Services.RateAppController>();
        go.AddComponent<Services.AdjustManager>();
        go.AddComponent<Services.SampleNotificationController>();
        return go;
    });

    /// <summary>The ad manager, with the overlay it shows while a rewarded video is awaited.</summary>
    public static Template Ads() => new("AdsManager", () =>
    {
        var canvas = Host.UI.Ui.Canvas("AdsManager", UI.HouseAdOrder.Waiting);
        var ads = canvas.GameObject.AddComponent<Services.AdsManager>();
        canvas.GameObject.AddComponent<Services.AdsDeveloperKeys>();
        var wait = Host.UI.Ui.Image(canvas.Transform, "LoadingAds", null, UI.ScreenKit.Dim);
        wait.rectTransform.Stretch();
        UI.ScreenKit.Label(wait.Transform, "Text", "HouseAd_Loading", 56f, "display", new System.Numerics.Vector2(0f, 880f), new System.Numerics.Vector2(900f, 120f), UI.ScreenKit.Gold);
        var x = UI.ScreenKit.Btn(wait.Transform, "Close", "HouseAd_Close", false, new System.Numerics.Vector2(0f, 1100f), new System.Numerics.Vector2(420f, 120f));
        UI.JournalScreen.On(wait.GameObject).SetActive(false);
        ads._loadingAds = wait.GameObject;
        ads.btn_X_ads = x;
        return canvas.GameObject;
    });

    public static Template LanguageManager() => new("Language_Manager", () =>
    {
        var go = new GameObject("Language_Manager");
        go.AddComponent<Language_Manager>();
        return go;
    });
}
