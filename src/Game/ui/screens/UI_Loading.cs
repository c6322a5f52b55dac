using System.Collections;
using System.Globalization;
using GlimmerVigil.Core;
using GlimmerVigil.Host;
using GlimmerVigil.Host.UI;
using GlimmerVigil.Persistence;

namespace GlimmerVigil.UI;

/// <summary>
/// The launch screen: a bar that fills in uneven steps while the app-open advertisement gets its
/// chance, then the home scene (or the tutorial run for a player who has not finished it) loaded
/// behind it.
/// </summary>
public sealed class UI_Loading : Component
{
    public const int HomeSceneIndex = 1;
    public const int TutorialSceneIndex = 3;
    /// <summary>The map index the tutorial run is stored under.</summary>
    public const int TutorialLoadingMapIndex = 2;

    public Text? txt_loading;
    public Slider? loadingSlider;
    public bool isShowADLoading;

    /// <summary>Whole percent texts, made once: the bar changes every step.</summary>
    private static readonly string[] PercentTexts = BuildPercentTexts();

    private static string[] BuildPercentTexts()
    {
        var t = new string[101];
        for (int i = 0; i <= 100; i++) t[i] = i.ToString(CultureInfo.InvariantCulture) + "%";
        return t;
    }

    protected override void OnEnable() => GameHost.Current.Journal.ScreenOpened(GetType().Name);

    protected override void OnDisable() => GameHost.Current.Journal.ScreenClosed(GetType().Name);

    protected override void Start() => StartCoroutine(LoadingShow());

    /// <summary>The invented progress, then the next scene.</summary>
    public IEnumerator LoadingShow()
    {
        float p = 0f;
        LoadingProgress(0f);
        while (p < 0.9f)
        {
            float wait = Rng.Range(0.04f, 1.5f);
            float step = Rng.Range(0.06f, 0.2f);
            var ads = RunSeams.Find<IAppOpenAds>();
            if (ads is not null && ads.isShowAOAWithLoadingAds)
            {
                // The advertisement is over the screen: hold the bar and draw this step again.
                yield return new WaitForSecondsRealtime(0.02f);
                continue;
            }
            p += step;
            if (ads is not null && !isShowADLoading && ads.IsAdAvailable())
            {
                ads.ShowAdIfAvailable();
                isShowADLoading = true;
                p = 1f;
            }
            LoadingProgress(p);
            yield return new WaitForSecondsRealtime(wait);
        }
        yield return LoadNextScene(ChooseScene());
    }

    /// <summary>Home, or the tutorial run while the tutorial is not complete and the build has it.</summary>
    public static int ChooseScene()
    {
        if (DataSaved.Get_Is_Complete_Tutorial()) return HomeSceneIndex;
        if (!GameHost.Current.Scenes.IsRegistered(TutorialSceneIndex))
        {
            Log.Info("The tutorial is not complete but this build has no tutorial run; going home.");
            return HomeSceneIndex;
        }
        DataSaved.Set_Loading_Map_Index(TutorialLoadingMapIndex);
        return TutorialSceneIndex;
    }

    private IEnumerator LoadNextScene(int index)
    {
        var op = GameHost.Current.Scenes.LoadSceneAsync(index);
        if (op is null) yield break;
        op.allowSceneActivation = false;
        float timer = 0f;
        while (!op.isDone)
        {
            timer += Time.unscaledDeltaTime;
            if (op.progress >= 0.9f) op.allowSceneActivation = true;
            yield return null;
        }
        while (timer < 1f)
        {
            timer += Time.unscaledDeltaTime;
            yield return null;
        }
    }

    /// <summary>Shows <paramref name="progress"/> (capped at 1) on the bar and as "Loading..." and the whole percent.</summary>
    public void LoadingProgress(float progress)
    {
        float shown = Math.Clamp(progress, 0f, 1f);
        if (loadingSlider is not null) loadingSlider.value = shown;
        if (txt_loading is not null)
        {
            // A hair over, so a sum of steps such as 0.29 that lands just under in binary still shows 29.
            int percent = Math.Clamp((int)(shown * 100f + 1e-3f), 0, 100);
            txt_loading.text = LoadingPrefix() + PercentTexts[percent];
        }
    }

    /// <summary>"Loading..." in the current language.</summary>
    private static string LoadingPrefix() =>
        GameHost.HasCurrent ? Host.Localization.LocalizationTable.Translate("Loading") : "Loading...";
}
