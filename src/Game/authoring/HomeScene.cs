using GlimmerVigil.Autoplay;
using GlimmerVigil.Host;
using GlimmerVigil.Persistence;
using GlimmerVigil.Player;
using GlimmerVigil.UI;

namespace GlimmerVigil.Authoring;

/// <summary>
/// The home scene (build index 1), rebuilt on every visit: the balances, the map carousel, the
/// skin shop and Start (see <see cref="HomeScreens"/>).
/// </summary>
public static class HomeScene
{
    public const int BuildIndex = 1;
    public const string Name = "Home";

    public static SceneDefinition Definition => new(BuildIndex, Name, Build);

    public static void Build(Scene scene)
    {
        if (DataSaved.Instance is null) new GameObject("DataSaved").AddComponent<DataSaved>();
        var camGo = new GameObject("Main Camera") { Tag = "MainCamera" };
        camGo.AddComponent<Camera>().backgroundColor = new Color(0.05f, 0.06f, 0.1f);
        var home = HomeScreens.Build(HomeContent.Load(), PlayerData.Load());
        new GameObject("DeveloperKeys").AddComponent<HomeDeveloperKeys>().layout = home.m_Tab_Home_Controller?.m_Layout_Map;
        // The house line at the bottom, unless the player bought the game free of advertisements.
        var banner = new GameObject("Banner");
        banner.AddComponent<Services.CheckShowBanner>();
        banner.AddComponent<Services.ShowBanner>();
        // The hero shop's grid reaches down to the tab bar: the line makes way while it is open.
        if (home.tabToggles.Length > 1 && home.tabToggles[1] is { } heroes)
            heroes.onValueChanged.AddListener(on =>
            {
                if (on) Services.AdsManager.Instance?.HideBanner();
                else Services.AdsManager.Instance?.showBanner();
            });
        AutoplayHome.AddIfWanted();
    }
}
