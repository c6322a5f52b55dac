/*
 * Tests the launch sequence and the settings screen against in-memory stores. The constructor
 * prepares a configured world for each test; RunLoading then plays the loading scene to its end,
 * while OpenSettings builds the settings screen in an empty scene. DataSaved and
 * LocalizationTable.Current are static and follow the world installed last, so a test that creates
 * a second TestWorld reads and writes that one from then on. This is how a later launch or a
 * differently built game is imitated.
 */
using GlimmerVigil.App;
using GlimmerVigil.Authoring;
using GlimmerVigil.Core;
using GlimmerVigil.Host;
using GlimmerVigil.Host.Localization;
using GlimmerVigil.Host.Storage;
using GlimmerVigil.Host.UI;
using GlimmerVigil.Persistence;
using GlimmerVigil.Tests.Run;
using GlimmerVigil.UI;

namespace GlimmerVigil.Tests.UI.Screens;

/// <summary>
/// An advertisement that can be used once: showing it clears Available. Shown goes up on each call
/// whether or not one was available, so a repeated request would be noticed. The flag that holds
/// the loading bar is changed only by the test.
/// </summary>
internal sealed class FakeAppOpenAds : IAppOpenAds
{
    public bool Available;
    public int Shown;
    public bool isShowAOAWithLoadingAds { get; set; }
    public bool IsAdAvailable() => Available;
    public void ShowAdIfAvailable() { Shown++; Available = false; }
}

/// <summary>The launch (loading bar, build switches, stored language) and the settings screen.</summary>
public sealed class SettingsAndLoadingTests : IDisposable
{
    private readonly TestWorld _w = new(7);
    /// <summary>
    /// Kept in a field so that a second host can be opened on the same saved data.
    /// </summary>
    private readonly MemoryPrefs _store = new();
    private readonly FakeSound _sound = new();

    /// <summary>
    /// Runs again for each test, so no saved values carry over. The stores and the sound service
    /// are in place before Configure. It calls Configure and not Start because the tests load the
    /// scenes they need themselves.
    /// </summary>
    public SettingsAndLoadingTests()
    {
        PreferenceStores.Install(_w.Host, _store, new MemoryPrefs());
        _w.Host.RegisterService<IRunSound>(_sound);
        GameBoot.Configure(_w.Host, new BootOptions());
    }

    public void Dispose() => _w.Dispose();

    /// <summary>
    /// Looks only at the root objects of the active scene, not at their children, and throws when
    /// none carries the component.
    /// </summary>
    private UI_Loading FindLoading()
    {
        var scene = _w.Host.Scenes.ActiveScene;
        for (int i = 0; i < scene.RootCount; i++)
            if (scene.GetRoot(i).GetComponent<UI_Loading>() is { } l) return l;
        throw new InvalidOperationException("no loading screen in the scene");
    }

    /// <summary>Runs the loading scene to its end and returns every value the bar showed, in order.</summary>
    private List<float> RunLoading(out UI_Loading loading, out string lastText)
    {
        _w.Host.Scenes.LoadSceneImmediate(LoadingScene.BuildIndex);
        // Fetched right after the load, because the scene and its screen are gone once the launch
        // moves on.
        loading = FindLoading();
        var seen = new List<float>();
        lastText = "";
        var bar = loading.loadingSlider!;
        // The scene is checked before the bar is read, so no value is taken after the loading
        // scene has been left. The limit of 1800 frames ends a launch that never finishes.
        for (int i = 0; i < 60 * 30 && _w.Host.Scenes.ActiveScene.BuildIndex == LoadingScene.BuildIndex; i++)
        {
            // Repeated values are skipped: frames showing 0, 0, 0.1, 0.1 are returned as 0, 0.1.
            // Reading comes before the step, so the starting 0 is included.
            if (seen.Count == 0 || seen[^1] != bar.value) seen.Add(bar.value);
            lastText = loading.txt_loading!.text;
            _w.Step();
        }
        return seen;
    }

    [Fact]
    public void Without_an_advertisement_the_bar_climbs_in_uneven_steps_and_the_launch_goes_home()
    {
        DataSaved.Set_Is_Complete_Tutorial(true);
        var seen = RunLoading(out _, out var text);

        Assert.Equal(HomeScene.BuildIndex, _w.Host.Scenes.ActiveScene.BuildIndex);
        Assert.Equal(0f, seen[0]);
        for (int i = 1; i < seen.Count; i++)
        {
            float step = seen[i] - seen[i - 1];
            // The small margin absorbs the rounding error of subtracting two floats.
            Assert.InRange(step, 0.06f - 1e-5f, 0.2f + 1e-5f);
        }
        // The launch leaves at the first value of at least 0.9, so only the last one may reach it.
        // The recorded values are printed on failure because the steps are uneven.
        Assert.True(seen[^1] >= 0.9f && seen[^2] < 0.9f, string.Join(", ", seen));
        // The percent is cut off, not rounded; the tiny addition keeps a product just under a
        // whole number from losing a full percent.
        Assert.Equal("Loading..." + (int)(seen[^1] * 100f + 1e-3f) + "%", text);
        Assert.Empty(_w.Errors);
    }

    /// <summary>
    /// 0.937 gives 93, not 94, and 1.3 is capped at 100. 0.29 has no exact float form and must
    /// still read 29, not 28.
    /// </summary>
    [Theory]
    [InlineData(0.937f, "Loading...93%")]
    [InlineData(0.29f, "Loading...29%")]
    [InlineData(1.3f, "Loading...100%")]
    [InlineData(0f, "Loading...0%")]
    public void The_percent_is_truncated_and_capped(float progress, string expected)
    {
        var go = _w.Build(() =>
        {
            var g = new GameObject("L");
            var l = g.AddComponent<UI_Loading>();
            l.txt_loading = Ui.Text(g.Transform, "T", "", 20f);
            l.Enabled = false; // no sequence: only the display is under test
            return g;
        });
        var loading = go.GetComponent<UI_Loading>()!;
        loading.LoadingProgress(progress);
        Assert.Equal(expected, loading.txt_loading!.text);
    }

    [Fact]
    public void An_advertisement_available_at_the_first_step_fills_the_bar_and_is_shown_once()
    {
        DataSaved.Set_Is_Complete_Tutorial(true);
        var ads = new FakeAppOpenAds { Available = true };
        _w.Host.RegisterService<IAppOpenAds>(ads);
        var seen = RunLoading(out var loading, out var text);
        // The bar jumps straight from empty to full, with none of the uneven steps in between.
        Assert.Equal([0f, 1f], seen);
        Assert.Equal("Loading...100%", text);
        Assert.Equal(1, ads.Shown);
        Assert.Equal(HomeScene.BuildIndex, _w.Host.Scenes.ActiveScene.BuildIndex);
    }

    [Fact]
    public void An_advertisement_on_show_holds_the_bar()
    {
        DataSaved.Set_Is_Complete_Tutorial(true);
        var ads = new FakeAppOpenAds { isShowAOAWithLoadingAds = true };
        _w.Host.RegisterService<IAppOpenAds>(ads);
        _w.Host.Scenes.LoadSceneImmediate(LoadingScene.BuildIndex);
        var loading = FindLoading();
        _w.StepSeconds(5f);
        Assert.Equal(0f, loading.loadingSlider!.value);
        ads.isShowAOAWithLoadingAds = false;
        // 0.2 s is enough for the first step once the flag drops, so the five seconds at zero
        // above come from the hold and not from a slow start.
        _w.StepSeconds(0.2f);
        Assert.True(loading.loadingSlider.value > 0f);
    }

    [Fact]
    public void A_fresh_install_goes_to_the_tutorial_run_when_the_build_has_one()
    {
        Assert.False(DataSaved.Get_Is_Complete_Tutorial());
        // Registering a scene under this index is what gives the build a tutorial run; the test
        // below leaves it out and is sent home.
        _w.Host.Scenes.Register(new SceneDefinition(UI_Loading.TutorialSceneIndex, "Tutorial", _ => { }));
        RunLoading(out _, out _);
        Assert.Equal(UI_Loading.TutorialSceneIndex, _w.Host.Scenes.ActiveScene.BuildIndex);
        // The launch also stores the map index to load: 2 for the tutorial run, against 0 when it
        // goes home.
        Assert.Equal(2, DataSaved.Get_Loading_Map_Index());
    }

    [Fact]
    public void A_build_without_a_tutorial_run_sends_a_fresh_install_home()
    {
        // This world is never configured and has no tutorial scene. ChooseScene is static and is
        // asked directly, without playing the loading bar.
        using var bare = new TestWorld();
        PreferenceStores.Install(bare.Host, new MemoryPrefs(), new MemoryPrefs());
        Assert.Equal(HomeScene.BuildIndex, UI_Loading.ChooseScene());
        Assert.Equal(0, DataSaved.Get_Loading_Map_Index());
    }

    [Fact]
    public void The_chosen_language_is_stored_and_applied_at_the_next_launch()
    {
        var manager = _w.Build(() => new GameObject("L").AddComponent<Language_Manager>());
        Assert.Equal("English", LocalizationTable.Current.CurrentLanguage);
        // An index outside the list, below or above it, falls back to English.
        Assert.Equal("English", manager.GetLanguageByIndex(-1));
        Assert.Equal("English", manager.GetLanguageByIndex(2));
        Assert.Equal("Vietnamese", manager.GetLanguageByIndex(1));

        manager.UseVietNamese();
        Assert.Equal("Vietnamese", DataSaved.Get_Current_Language());
        Assert.True(DataSaved.Is_Vietnamese_Lang());

        // The next launch: a new host on the same store.
        using var next = new TestWorld();
        // Only _store is shared with the first host; the second store is new. The saved language
        // is what carries the choice over.
        PreferenceStores.Install(next.Host, _store, new MemoryPrefs());
        GameBoot.Configure(next.Host, new BootOptions());
        next.Build(() => new GameObject("L").AddComponent<Language_Manager>());
        Assert.Equal("Vietnamese", LocalizationTable.Current.CurrentLanguage);
    }

    [Fact]
    public void Build_switches_set_coins_skins_tutorial_and_the_advertisement_flag()
    {
        // The marketing switch alone brings the coins, the skin and the finished tutorial; the
        // other switch is what stores the advertisement flag.
        var marketing = new BuildSettings { is_Build_For_Marketing = true, IsRemoveAds = true };
        _w.Build(() => AppTemplates.RootManager(marketing).Instantiate());
        _w.Step();
        Assert.Equal(99999, DataSaved.Get_Sum_Coin());
        Assert.True(DataSaved.Check_Buy_Skin(1));
        Assert.True(DataSaved.Get_Is_Complete_Tutorial());
        Assert.True(DataSaved.Get_Is_Remove_Ads());

        using var plain = new TestWorld();
        PreferenceStores.Install(plain.Host, new MemoryPrefs(), new MemoryPrefs());
        // Written after the second world's stores are installed and before its RootManager exists,
        // so the manager finds the flag already saved.
        DataSaved.Set_Is_Remove_Ads(true);
        var root = plain.Build(() => AppTemplates.RootManager(new BuildSettings { is_Full_Coin = true }).Instantiate()).GetComponent<RootManager>()!;
        plain.Step();
        // The full-coin switch gives 10000 coins and nothing else: the tutorial stays unfinished,
        // unlike in the marketing build.
        Assert.Equal(10000, DataSaved.Get_Sum_Coin());
        Assert.True(root.IsRemoveAds); // the stored flag wins over an unset switch
        Assert.False(DataSaved.Get_Is_Complete_Tutorial());
    }

    /// <summary>
    /// Returns a settings screen that has been opened and has run one frame. Saved values that the
    /// screen should show must be written before this call, since the icons are set when it opens.
    /// </summary>
    private UI_Setting OpenSettings()
    {
        _w.LoadScene(_ => { }, 5, "Settings");
        var settings = _w.Build(() => SettingsScreens.Build(Ui.Canvas("C").Transform));
        _w.Build(() => new GameObject("L").AddComponent<Language_Manager>());
        settings.Open_UI();
        _w.Step();
        return settings;
    }

    [Fact]
    public void Settings_switch_music_and_sound_and_keep_them()
    {
        DataSaved.Set_Status_Music(false);
        var s = OpenSettings();
        Assert.False(s.m_Ic_On_Music!.ActiveSelf);
        Assert.True(s.m_Ic_Off_Music!.ActiveSelf);
        // Sound was never written by this test, so this also pins its default, which is on.
        Assert.True(s.m_Ic_On_Sound!.ActiveSelf);

        s._Btn_Music_OnClick();
        Assert.True(DataSaved.Get_Status_Music());
        Assert.True(s.m_Ic_On_Music.ActiveSelf);

        // Cleared so that the list holds only what the sound button causes. Its click is still
        // requested once, even though that press turns sound off.
        _sound.Played.Clear();
        s._Btn_Sound_OnClick();
        Assert.False(DataSaved.Get_Status_Sound());
        Assert.False(s.m_Ic_On_Sound.ActiveSelf);
        Assert.True(s.m_Ic_Off_Sound!.ActiveSelf);
        Assert.Equal(["Click"], _sound.Played);
    }

    [Fact]
    public void The_language_list_opens_switches_and_closes_and_escape_closes_it_before_the_settings()
    {
        var s = OpenSettings();
        var list = s.m_Language_Dropdown!;
        Assert.False(list.GameObject.ActiveSelf);
        Assert.Equal("English", s.m_Txt_Language!.term);
        int raised = 0;
        // The handlers are kept in variables so that the finally block removes the same ones; both
        // events outlive the test. They are added after the screen is built, so its setup is not
        // counted.
        Action count = () => raised++;
        Live_Data_Channels.Change_Language.OnValueChanged += count;
        int closed = 0;
        Action onClose = () => closed++;
        UI_Setting.OnSettingUIClose += onClose;
        try
        {
            s._Btn_Change_Language_OnClick();
            _w.Step();
            Assert.True(list.GameObject.ActiveSelf);
            Assert.True(list.m_Bg_Btn_English!.ActiveSelf);
            Assert.False(list.m_Bg_Btn_Vietnamese!.ActiveSelf);

            list._Btn_Vietnamese_OnCLick();
            _w.Step();
            Assert.Equal("Vietnamese", LocalizationTable.Current.CurrentLanguage);
            Assert.Equal("Vietnamese", DataSaved.Get_Current_Language());
            Assert.Equal("Vietnamese", s.m_Txt_Language.term);
            // Choosing a language closes the list by itself, without a cancel.
            Assert.False(list.GameObject.ActiveSelf);
            // Opening the list and making one choice raises the channel twice, so a listener must
            // cope with a repeated call.
            Assert.Equal(2, raised);

            s._Btn_Change_Language_OnClick();
            _w.Step();
            // OnCancel goes one layer at a time and returns true when it has closed something: the
            // first call closes the list, the second the settings, and only the second raises the
            // close event.
            Assert.True(s.OnCancel());
            Assert.False(list.GameObject.ActiveSelf);
            Assert.True(s.GameObject.ActiveSelf);
            Assert.True(s.OnCancel());
            Assert.False(s.GameObject.ActiveSelf);
            Assert.Equal(1, closed);

            // Opened again, the list starts closed.
            s.Open_UI();
            _w.Step();
            Assert.False(list.GameObject.ActiveSelf);
        }
        finally
        {
            Live_Data_Channels.Change_Language.OnValueChanged -= count;
            UI_Setting.OnSettingUIClose -= onClose;
        }
    }
}
