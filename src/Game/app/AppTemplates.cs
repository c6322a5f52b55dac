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

    public static Template LanguageManager() => new("Language_Manager", () =>
    {
        var go = new GameObject("Language_Manager");
        go.AddComponent<Language_Manager>();
        return go;
    });
}
