using System.Collections;
using System.Numerics;
using GlimmerVigil.Host;
using GlimmerVigil.Host.Localization;
using GlimmerVigil.Host.UI;
using GlimmerVigil.Persistence;
using GlimmerVigil.UI;

namespace GlimmerVigil.Authoring;

/// <summary>
/// The loading scene (build index 0): applies the stored language, makes the progress records'
/// holder that lives for the whole application, shows the title with a filling bar and moves on
/// to the home scene.
/// </summary>
public static class LoadingScene
{
    public const int BuildIndex = 0;
    public const string Name = "Loading";

    public static SceneDefinition Definition => new(BuildIndex, Name, Build);

    public static void Build(Scene scene)
    {
        if (DataSaved.Instance is null) new GameObject("DataSaved").AddComponent<DataSaved>();
        ApplyStoredLanguage();

        var camGo = new GameObject("Main Camera") { Tag = "MainCamera" };
        camGo.AddComponent<Camera>().backgroundColor = new Color(0.04f, 0.04f, 0.06f);

        var canvas = Ui.Canvas("LoadingCanvas");
        var title = ScreenKit.Label(canvas.Transform, "Title", "Game_Title", 110f, "display", new Vector2(0f, 700f), new Vector2(1000f, 160f), ScreenKit.Gold);
        title.outlineColor = Color.black;
        title.outlineWidth = 4f;
        ScreenKit.Label(canvas.Transform, "Text", "Loading", 52f, "semibold", new Vector2(0f, 1180f), new Vector2(800f, 80f), ScreenKit.Paper);
        var bar = ScreenKit.Bar(canvas.Transform, "Progress", "gui/skills/mastered-fg", Color.white, new Vector2(0.5f, 0f), new Vector2(0f, 1280f), new Vector2(760f, 44f));
        var loader = canvas.GameObject.AddComponent<LoadingToHome>();
        loader.bar = bar;
    }

    /// <summary>Puts the interface in the language the player chose last time; an unknown name keeps the default.</summary>
    public static void ApplyStoredLanguage()
    {
        var table = LocalizationTable.Current;
        string stored = DataSaved.Get_Current_Language();
        if (table.IndexOf(stored) >= 0) table.CurrentLanguage = stored;
        else Log.Warning($"Stored language '{stored}' is not in the text table; keeping {table.CurrentLanguage}.");
    }
}

/// <summary>Fills the bar on real time while the home scene loads in the background, then shows it.</summary>
public sealed class LoadingToHome : Component
{
    public Slider? bar;
    public float minimumSeconds = 0.6f;
    public int nextScene = HomeScene.BuildIndex;

    protected override void Start() => StartCoroutine(Load());

    private IEnumerator Load()
    {
        var op = GameHost.Current.Scenes.LoadSceneAsync(nextScene);
        if (op is null) yield break;
        op.allowSceneActivation = false;
        float t = 0f;
        while (t < minimumSeconds || op.progress < 0.9f)
        {
            t += Time.unscaledDeltaTime;
            if (bar is not null) bar.value = Math.Min(Math.Min(1f, t / minimumSeconds), op.progress / 0.9f);
            yield return null;
        }
        if (bar is not null) bar.value = 1f;
        op.allowSceneActivation = true;
    }
}
