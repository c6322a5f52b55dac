using GlimmerVigil.Authoring;
using GlimmerVigil.Host;
using GlimmerVigil.UI;

namespace GlimmerVigil.Autoplay;

/// <summary>
/// The bot's part on the home screen: a moment after the screen shows, it starts a run on the map
/// in the centre of the carousel, or on the first map when that one is still locked. In a session
/// of nights it first takes the figures of the night just over, plays the asked-for map each
/// night, and ends the session after the last.
/// </summary>
public sealed class AutoplayHome : Component
{
    /// <summary>Real seconds the home screen stays on show before the bot presses Start.</summary>
    public float startDelay = 0.8f;

    private float _waited;
    private bool _pressed;

    public static AutoplayHome? AddIfWanted()
    {
        var options = GameHost.Current.GetService<BootOptions>();
        if (options is null || !options.Autoplay) return null;
        return new GameObject("AutoplayHome").AddComponent<AutoplayHome>();
    }

    protected override void Update()
    {
        if (_pressed) return;
        _waited += Time.unscaledDeltaTime;
        if (_waited < startDelay) return;
        var home = FindHome();
        var layout = home?.m_Tab_Home_Controller?.m_Layout_Map;
        if (home is null || layout is null) return;
        var settings = AutoplaySettings.Current;
        int? map = null;
        if (settings.Nights > 0)
        {
            var nights = AutoplayNights.Current;
            nights.TakeHomeFigures();
            if (nights.Played >= settings.Nights)
            {
                _pressed = true;
                Log.Info($"Autoplay: all {nights.Played} nights played.");
                if (settings.QuitWhenRunEnds) GameHost.Current.Application.Quit();
                return;
            }
            // Every night of the session plays the map the command line asked for.
            map = GameHost.Current.GetService<BootOptions>()?.Map;
        }
        if (map is int asked)
        {
            layout.m_Id_Map_Selected = asked;
            layout.Lay_Out();
            if (layout.m_Id_Map_Selected != asked || layout.Is_Selected_Map_Locked())
            {
                // Still locked for this save: started the way --map starts it at launch.
                _pressed = true;
                Log.Info($"Autoplay: map {asked} is locked on the home screen; starting it as --map does.");
                if (GameplayScene.SelectMap(asked) is string refused) { Log.Error($"Autoplay: {refused}"); return; }
                GameHost.Current.Scenes.LoadSceneAsync(GameplayScene.BuildIndex);
                return;
            }
        }
        else if (layout.Is_Selected_Map_Locked())
        {
            layout.m_Id_Map_Selected = 0;
            layout.Lay_Out();
        }
        _pressed = true;
        Log.Info($"Autoplay: starting a run on map {layout.m_Id_Map_Selected} from the home screen.");
        home._Btn_Start_Click();
    }

    private static UI_Home? FindHome()
    {
        var roots = new List<GameObject>();
        GameHost.Current.Scenes.ActiveScene.GetRootObjects(roots);
        foreach (var r in roots)
            if (r.GetComponentInChildren<UI_Home>() is { } h) return h;
        return null;
    }
}
