using System.Numerics;
using GlimmerVigil.Host;
using GlimmerVigil.Host.UI;
using GlimmerVigil.Persistence;
using GlimmerVigil.UI;

namespace GlimmerVigil.Authoring;

/// <summary>
/// The loading scene (build index 0): makes the progress records' holder that lives for the whole
/// application and shows the title over the loading bar, which moves on to the home scene (or the
/// tutorial run).
/// </summary>
public static class LoadingScene
{
    public const int BuildIndex = 0;
    public const string Name = "Loading";

    public static SceneDefinition Definition => new(BuildIndex, Name, Build);

    public static void Build(Scene scene)
    {
        if (DataSaved.Instance is null) new GameObject("DataSaved").AddComponent<DataSaved>();

        var camGo = new GameObject("Main Camera") { Tag = "MainCamera" };
        camGo.AddComponent<Camera>().backgroundColor = new Color(0.04f, 0.04f, 0.06f);

        var canvas = Ui.Canvas("LoadingCanvas");
        var title = ScreenKit.Label(canvas.Transform, "Title", "Game_Title", 110f, "display", new Vector2(0f, 700f), new Vector2(1000f, 160f), ScreenKit.Gold);
        title.outlineColor = Color.black;
        title.outlineWidth = 4f;
        var text = ScreenKit.Label(canvas.Transform, "Text", "", 52f, "semibold", new Vector2(0f, 1180f), new Vector2(800f, 80f), ScreenKit.Paper);
        var bar = ScreenKit.Bar(canvas.Transform, "Progress", "gui/skills/mastered-fg", Color.white, new Vector2(0.5f, 0f), new Vector2(0f, 1280f), new Vector2(760f, 44f));
        var loading = canvas.GameObject.AddComponent<UI_Loading>();
        loading.loadingSlider = bar;
        loading.txt_loading = text;
    }
}
