/*
 * Checks that the accessibility settings change what the game draws, and that their screen stores
 * them. Run starts map 0 with chosen settings; local functions then measure one thing, such as
 * shake offset, flash alpha, drawn numbers or outlines, in a fresh run per setting, and the tests
 * compare the results. AccessibilitySettings.Current is static, so Run's callback sets what a test
 * needs before the map starts. The last test presses the screen's buttons instead and reads the
 * stored file back.
 */
using System.Numerics;
using GlimmerVigil.Core;
using GlimmerVigil.Enemies;
using GlimmerVigil.Host;
using GlimmerVigil.Host.Storage;
using GlimmerVigil.Host.UI;
using GlimmerVigil.Persistence;
using GlimmerVigil.Spawning;
using GlimmerVigil.Tests.Journal;
using GlimmerVigil.UI;
using GlimmerVigil.World;

namespace GlimmerVigil.Tests.UI.Screens;

public sealed class AccessibilityTests
{
    /// <summary>A run of map 0 with the settings as <paramref name="set"/> leaves them, the character standing still.</summary>
    private static GameRig Run(Action<AccessibilitySettings> set, bool autoplay = false)
    {
        // Order matters: the settings are set after the rig exists and before the map starts, so
        // code that reads them at the start sees them. Advertisements are closed between the two
        // waits, and the time scale of 1 confirms that nothing is left pausing the game.
        var rig = new GameRig(autoplay: autoplay);
        set(AccessibilitySettings.Current);
        rig.Run(0);
        rig.Seconds(0.5f);
        rig.CloseAdvertisements();
        rig.Seconds(0.5f);
        Assert.Equal(1f, rig.Host.Time.timeScale);
        return rig;
    }

    [Theory]
    [InlineData(ShakeLevel.Off)]
    [InlineData(ShakeLevel.Half)]
    public void Screen_shake_follows_its_setting(ShakeLevel level)
    {
        float Shake(ShakeLevel l)
        {
            using var rig = Run(s => s.Shake = l);
            var noise = CameraShake.Instance!.followCamera!.Noise!;
            CameraShake.Instance!.ShakeCamera(0.5f, 1f);
            float most = 0f;
            for (int i = 0; i < 50; i++)
            {
                rig.Frames(1);
                most = MathF.Max(most, noise.CurrentOffset.Length());
            }
            return most;
        }
        float full = Shake(ShakeLevel.Full), shaken = Shake(level);
        // A full shake that moved nothing would let Off pass and make the ratio below meaningless,
        // so it is ruled out first. The peaks are sampled once a frame, so half strength is
        // accepted anywhere between 0.3 and 0.7 of the full one.
        Assert.True(full > 0.02f, $"a full shake moves the camera ({full})");
        if (level == ShakeLevel.Off) Assert.Equal(0f, shaken);
        else Assert.InRange(shaken / full, 0.3f, 0.7f);
    }

    [Fact]
    public void Reduced_flashes_turn_the_bomb_flash_and_the_warning_glow_into_soft_fades()
    {
        (float peak, float step, float warning) Measure(bool reduced)
        {
            using var rig = Run(s => s.ReducedFlashes = reduced);
            var ui = rig.Find<GameplayUI>()!;
            var flash = ui.flashScreenEffect!.flashImage!;
            GameplayManager.Instance!.BombEnemy(); // what a bomb pickup does
            float peak = 0f, step = 0f, last = 0f;
            for (int i = 0; i < 90; i++)
            {
                rig.Frames(1);
                // A hidden image counts as alpha 0, so switching it off while still visible shows
                // up as a large step.
                float a = flash.GameObject.ActiveInHierarchy ? flash.color.a : 0f;
                peak = MathF.Max(peak, a);
                step = MathF.Max(step, MathF.Abs(a - last));
                last = a;
            }
            ui.ShowEnemyWarningScreen(3f);
            var glow = ui.warningScreen!.GetComponent<CanvasGroup>()!;
            float warning = 0f;
            for (int i = 0; i < 150; i++)
            {
                rig.Frames(1);
                warning = MathF.Max(warning, glow.alpha);
            }
            return (peak, step, warning);
        }
        var normal = Measure(false);
        var soft = Measure(true);
        Assert.True(normal.peak > 0.95f && normal.step > 0.07f, $"the bomb flashes white ({normal})");
        // The step limit makes the fade slow: passing 0.2 in steps under 0.03 takes at least seven
        // frames. The lower bounds on the soft peaks check that the effects are softened, not
        // removed.
        Assert.True(soft.peak is > 0.2f and <= 0.31f && soft.step < 0.03f, $"a soft fade instead ({soft})");
        Assert.True(normal.warning > 0.95f, $"the warning glows fully ({normal.warning})");
        Assert.True(soft.warning is > 0.1f and <= WarningScreen.SoftPeak + 0.01f, $"the warning glows softly ({soft.warning})");
    }

    [Fact]
    public void Damage_numbers_off_draws_no_hit_numbers()
    {
        // Counts drawn numbers frame by frame, so one popup on screen for 30 frames adds 30; the
        // result is not a number of hits. A popup is found by walking up from the drawn text,
        // which leaves other texts out.
        int Numbers(bool on)
        {
            using var rig = Run(s => s.DamageNumbers = on, autoplay: true);
            int seen = 0;
            for (int i = 0; i < 600; i++)
            {
                rig.Frames(1);
                rig.Host.Render.BuildQueue(Camera.main, rig.Host.Input.ScreenWidth, rig.Host.Input.ScreenHeight);
                foreach (var item in rig.Host.Render.Items)
                    if (item.Text?.GameObject.GetComponentInParent<DamagePopup>() is not null) seen++;
            }
            return seen;
        }
        Assert.True(Numbers(true) > 20, "hits show numbers");
        Assert.Equal(0, Numbers(false));
    }

    [Fact]
    public void The_colour_blind_safe_look_gives_each_droplet_tier_its_own_outline_and_rims_the_arena_warnings()
    {
        List<string> Outlines(bool on)
        {
            using var rig = Run(s => s.ColourBlindSafe = on);
            var spawner = Spawner.Instance!;
            var pools = new[] { spawner.itemGreenExpSPool!, spawner.itemGreenExpMPool!, spawner.itemOrangeExpPool!, spawner.itemVioletExpPool! };
            var hero = GameplayManager.Instance!.Player!.Transform.Position;
            for (int i = 0; i < pools.Length; i++)
            {
                var d = (Component)pools[i].Get();
                d.Transform.Position = hero + new Vector3(-3f + 2f * i, 3f, 0f);
            }
            rig.Frames(1);
            var atlas = rig.Host.Render.Atlas;
            var shapes = new[] { "builtin/frame_circle", "builtin/frame_square", "builtin/frame_diamond", "builtin/frame_dashed" }
                .Select(n => atlas.Get(n)!).ToArray();
            rig.Host.Render.BuildQueue(Camera.main, rig.Host.Input.ScreenWidth, rig.Host.Input.ScreenHeight);
            var drawn = new List<string>();
            // An outline is recognised by its atlas page and source rectangle on the Pickups
            // layer. A match is added per drawn item, so the exact list expected below also fails
            // if a shape is drawn twice.
            foreach (var item in rig.Host.Render.Items)
                foreach (var s in shapes)
                    if (item.Page == s.Page && item.Source == s.Source && item.Layer == SortingLayers.IndexOf("Pickups")) drawn.Add(s.Name);
            // The arena's rising walls warn with strips that the look rims too.
            var barrier = GlimmerVigil.Authoring.BossTemplates.Barrier("stone")!.Instantiate();
            rig.Frames(1);
            var rims = new List<ColourBlindMark>();
            barrier.GetComponentsInChildren(rims, includeInactive: true);
            Assert.Equal(4, rims.Count);
            barrier.GetComponent<BossBarrier>()!.ShowWarning();
            rig.Frames(1);
            // The four rims must agree: either their marks are all enabled or none is. A mixture
            // fails here instead of passing as plain 'off'.
            if (rims.All(m => m.mark!.Enabled)) drawn.Add("arena rims");
            else Assert.DoesNotContain(rims, m => m.mark!.Enabled);
            return drawn.Order(StringComparer.Ordinal).ToList();
        }
        Assert.Empty(Outlines(false));
        // Green S plain; green M, orange and violet each their own shape.
        Assert.Equal(new[] { "arena rims", "builtin/frame_circle", "builtin/frame_diamond", "builtin/frame_square" }, Outlines(true));
    }

    [Fact]
    public void Large_hud_text_draws_the_hud_larger_and_a_change_reaches_a_running_hud()
    {
        using var rig = Run(s => s.LargeHudText = false);
        var ui = rig.Find<GameplayUI>()!;
        var clock = ui.m_DigitalClock!.GetComponentInChildren<Text>(includeInactive: true) ?? rig.Find<HudTextSize>()!.GameObject.GetComponentInChildren<Text>()!;
        float Drawn()
        {
            rig.Host.Render.BuildOverlay();
            // The string is read again on each call because the clock may have moved on between
            // the two measurements; the drawn item is then found by that string.
            string shown = clock.Shown;
            foreach (var item in rig.Host.Render.Overlay.Items)
                if (item.Text == shown) return item.FontSize;
            Assert.Fail($"'{shown}' is not drawn");
            return 0f;
        }
        float before = Drawn();
        // The change goes into the live settings object of a run already under way, and one frame
        // after Save the HUD has to show it.
        var s = AccessibilitySettings.Current;
        s.LargeHudText = true;
        s.Save();
        rig.Frames(1);
        Assert.Equal(AccessibilitySettings.LargeTextScale, Drawn() / before, 2);
    }

    [Fact]
    public void The_accessibility_screen_stores_each_press_in_the_settings_file_and_a_restart_reads_them_back()
    {
        string dir = Directory.CreateTempSubdirectory("gv-access-").FullName;
        try
        {
            string file = Path.Combine(dir, PlainPrefs.DefaultFileName);
            using (var rig = new GameRig())
            {
                // Installed before Boot, so the scene starts on this test's own stores; the file
                // does not exist yet, and the first label shows the default, full.
                PreferenceStores.Install(rig.Host, new MemoryPrefs(), new PlainPrefs(file));
                rig.Boot(GlimmerVigil.Authoring.HomeScene.BuildIndex);
                rig.Seconds(0.5f);
                rig.CloseAdvertisements();
                var settings = (UI_Setting)Canvas_Home.Instance!.Get_UI_Setting()!;
                rig.Press(rig.Find<UI_Home>()!.settingButton!);
                rig.Press(settings.accessibilityButton!);
                var screen = settings.m_UI_Accessibility_Setting!;
                Assert.Equal("Screen shake: full", screen.m_Txt_Shake!.Shown);
                rig.Press(screen.shakeButton!);
                Assert.Equal("Screen shake: half", screen.m_Txt_Shake!.Shown);
                rig.Press(screen.flashesButton!);
                rig.Press(screen.numbersButton!);
                rig.Press(screen.colourBlindButton!);
                rig.Press(screen.largeTextButton!);
                Assert.True(screen.m_Ic_ColourBlind!.ActiveSelf);
                Assert.False(screen.m_Ic_Numbers!.ActiveSelf);
            }
            // The first rig is disposed and a new PlainPrefs reads the same path, so only what
            // reached the disk can come back. One press each moved the shake from full to half,
            // turned the damage numbers off and the other three settings on.
            var again = AccessibilitySettings.Load(new PlainPrefs(file));
            Assert.Equal((ShakeLevel.Half, true, false, true, true), (again.Shake, again.ReducedFlashes, again.DamageNumbers, again.ColourBlindSafe, again.LargeHudText));
            var broken = new MemoryPrefs();
            // A stored 7 is not taken over as a level; loading falls back to Full.
            broken.SetInt(AccessibilitySettings.KeyShake, 7);
            Assert.Equal(ShakeLevel.Full, AccessibilitySettings.Load(broken).Shake);
        }
        finally { Directory.Delete(dir, recursive: true); }
    }
}
