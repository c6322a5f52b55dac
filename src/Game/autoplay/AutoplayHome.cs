using GlimmerVigil.Authoring;
using GlimmerVigil.Host;
using GlimmerVigil.UI;

namespace GlimmerVigil.Autoplay;

/// <summary>
/// The bot's part on the home screen: a moment after the screen shows, it starts a run on the map
/// in the centre of the carousel, or on the first map when that one is still locked.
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
        if (layout.Is_Selected_Map_Locked())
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
