/*
 * Checks how display settings are stored, how broken values read back, where a stored window
 * position ends up, and what losing focus does to a run. The storage test presses the buttons of
 * the display screen, saves, and loads again from the same file in a temporary folder. The other
 * tests need no file: they read an in-memory store, call the placement function directly, or send
 * focus changes to a host whose audio only counts sounds.
 */
using GlimmerVigil.Authoring;
using GlimmerVigil.Desktop;
using GlimmerVigil.Host.Storage;
using GlimmerVigil.Host.UI;
using GlimmerVigil.Persistence;
using GlimmerVigil.Tests.Run;
using GlimmerVigil.UI;
using Microsoft.Xna.Framework;

namespace GlimmerVigil.Tests.UI.Screens;

public sealed class DisplaySettingsTests : IDisposable
{
    /// <summary>
    /// xUnit makes a new instance for each test case, so each case gets its own folder and Dispose
    /// removes it afterwards.
    /// </summary>
    private readonly string _dir = Directory.CreateTempSubdirectory("gv-display-").FullName;
    private string File => Path.Combine(_dir, PlainPrefs.DefaultFileName);

    public void Dispose() => Directory.Delete(_dir, recursive: true);

    [Fact]
    public void The_display_screen_stores_each_press_in_the_settings_file_and_a_restart_reads_them_back()
    {
        using (var run = new RunFixture())
        {
            var plain = new PlainPrefs(File);
            PreferenceStores.Install(run.W.Host, new MemoryPrefs(), plain);
            GlimmerVigil.Host.Localization.LocalizationTable.Install(run.W.Host, GlimmerVigil.Host.Localization.LocalizationTable.LoadDefault());
            var screen = run.W.Build(() => UI_Display_Setting.Build(Ui.Canvas("Settings").Transform));
            run.W.Step();
            screen.Open_UI();
            run.W.Step();
            screen.fullScreenButton!.Click();
            screen.vsyncButton!.Click();
            screen.frameCapButton!.Click(); // 60 -> 120
            screen.wholePixelButton!.Click();
            screen.focusButton!.Click();
            Assert.True(screen.m_Ic_FullScreen!.ActiveSelf);
            Assert.False(screen.m_Ic_VSync!.ActiveSelf);
            Assert.Equal("Frame cap: 120 per second", screen.m_Txt_Frame_Cap!.Shown);

            // What the window keeps when it closes.
            var s = DisplaySettings.Current;
            (s.Width, s.Height, s.X, s.Y) = (1280, 720, 40, 60);
            // No button sets the size and place, so they are put on Current by hand and reach the
            // file through Save.
            s.Save();
        }

        // A new PlainPrefs on the same path plays the restart, so the values have to come back
        // through the file.
        var again = DisplaySettings.Load(new PlainPrefs(File));
        Assert.Equal((1280, 720, 40, 60), (again.Width, again.Height, again.X, again.Y));
        Assert.True(again.FullScreen);
        Assert.False(again.VSync);
        Assert.Equal(120, again.FrameCap);
        Assert.False(again.PixelPerfect);
        Assert.False(again.PauseWhenUnfocused);
    }

    [Fact]
    public void Values_a_hand_edit_broke_read_as_the_defaults_with_a_warning()
    {
        using var run = new RunFixture();
        var store = new MemoryPrefs();
        // Load rejects 20 and 99999 as sizes, 77 as a frame cap and "yes" as a VSync value, and
        // each falls back on its own default.
        store.SetInt(DisplaySettings.KeyWidth, 20);
        store.SetInt(DisplaySettings.KeyHeight, 99999);
        store.SetInt(DisplaySettings.KeyFrameCap, 77);
        store.SetString(DisplaySettings.KeyVSync, "yes");
        var s = DisplaySettings.Load(store);
        Assert.Equal((540, 960), (s.Width, s.Height));
        Assert.Equal(60, s.FrameCap);
        Assert.True(s.VSync);
        Assert.Null(s.X);
        // Four broken values give two warnings, so do not expect one warning per key.
        Assert.Equal(2, run.W.Warnings.Count);
    }

    [Theory]
    // a stored place, window size, desktop (x, y, width, height) -> where the window opens
    [InlineData(100, 80, 540, 960, 0, 0, 1920, 1080, 100, 80)]
    [InlineData(3000, 200, 540, 960, 0, 0, 1920, 1080, 1800, 200)]     // from a second monitor now gone
    [InlineData(3000, 200, 540, 960, 0, 0, 3840, 1080, 3000, 200)]     // on the second monitor, still there
    [InlineData(-900, -50, 540, 960, 0, 0, 1920, 1080, -420, 0)]       // title bar above the top
    [InlineData(500, 5000, 1280, 720, 0, 0, 1280, 720, 500, 600)]
    [InlineData(-1500, 100, 540, 960, -1920, 0, 3840, 1080, -1500, 100)] // a monitor left of the main one
    public void A_stored_window_place_off_the_desktop_comes_back_into_view(int x, int y, int w, int h, int dx, int dy, int dw, int dh, int ex, int ey)
    {
        // The rows keep 120 pixels of the window in view: x 3000 on a 1920 wide desktop becomes
        // 1920 - 120 = 1800, and x -900 with a 540 wide window becomes 120 - 540 = -420. The top
        // edge may not go above the desktop, so y -50 becomes 0.
        Assert.Equal(new Point(ex, ey), DesktopGame.KeepOnScreen(new Point(x, y), w, h, new Rectangle(dx, dy, dw, dh)));
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void Losing_focus_pauses_the_run_and_silences_it_only_when_the_setting_is_on(bool setting)
    {
        using var f = new ScreensFixture();
        GameBoot.WatchFocus(f.W.Host);
        DisplaySettings.Current.PauseWhenUnfocused = setting;
        var silent = new SilentAudio();
        f.W.Host.Audio = new AudioSystem(silent);
        var clip = new AudioClip("hit", 0.1f, null);

        f.W.Host.NotifyFocus(false);
        f.Step();
        Assert.Equal(setting, f.Pause.IsShown);
        f.W.Host.Audio.PlayOneShot(clip);
        Assert.Equal(setting ? 0 : 1, silent.OneShots);

        f.W.Host.NotifyFocus(true);
        f.W.Host.Audio.PlayOneShot(clip);
        // The sound played after focus returns is heard in both cases, so the count is one higher
        // than before: 0 + 1 or 1 + 1.
        Assert.Equal(setting ? 1 : 2, silent.OneShots);
        Assert.False(f.W.Host.Audio.Suspended);
    }
}
