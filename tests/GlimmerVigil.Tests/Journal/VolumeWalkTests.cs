using System.Numerics;
using GlimmerVigil.Authoring;
using GlimmerVigil.Host.Storage;
using GlimmerVigil.Host.UI;
using GlimmerVigil.Persistence;
using GlimmerVigil.Tests.Audio;
using GlimmerVigil.UI;

namespace GlimmerVigil.Tests.Journal;

/// <summary>
/// The music and effect volumes of the settings, in the shipped home scene with a backend that
/// writes down what it was asked to play and how loud.
/// </summary>
public sealed class VolumeWalkTests : IDisposable
{
    private const string ClickClip = "sfx/ui_click.wav";
    private readonly string _dir = Directory.CreateTempSubdirectory("gv-volume-").FullName;

    public void Dispose() => Directory.Delete(_dir, recursive: true);

    private static (GameRig rig, RecordingAudio rec, UI_Setting settings) Home(IPrefsStore plain)
    {
        var rig = new GameRig(plain: plain);
        var rec = new RecordingAudio();
        rig.Host.Audio = new AudioSystem(rec);
        rig.Boot(HomeScene.BuildIndex);
        rig.Seconds(0.5f);
        rig.CloseAdvertisements();
        var settings = (UI_Setting)Canvas_Home.Instance!.Get_UI_Setting()!;
        rig.Press(rig.Find<UI_Home>()!.settingButton!);
        rig.Seconds(0.3f);
        return (rig, rec, settings);
    }

    private static float LastClick(RecordingAudio rec) => rec.Shots.Last(s => s.clip == ClickClip).volume;

    /// <summary>A press on the bar at <paramref name="from"/> of its length, dragged to <paramref name="to"/>, then let go.</summary>
    private static void Drag(GameRig rig, Slider slider, float from, float to)
    {
        var track = slider.fillRect!.Transform.Parent!.GameObject.GetComponent<RectTransform>()!.WorldRect;
        var input = rig.Host.Input;
        Vector2 At(float t) => Canvas.ReferenceToWindow(new Vector2(track.X + track.Width * t, track.Y + track.Height / 2), input.ScreenWidth, input.ScreenHeight);
        input.SetMousePosition(At(from));
        input.SetMouseButton(MouseButton.Left, true);
        rig.Frames(2);
        input.SetMousePosition(At(to));
        rig.Frames(2);
        input.SetMouseButton(MouseButton.Left, false);
        rig.Frames(2);
    }

    [Fact]
    public void The_sliders_set_how_loud_music_and_effects_play_by_keys_pad_and_mouse_and_the_switches_still_silence()
    {
        var file = Path.Combine(_dir, PlainPrefs.DefaultFileName);
        float music0, click0;
        {
            var (rig, rec, settings) = Home(new PlainPrefs(file));
            using var owned = rig;
            // Full volume until the player says otherwise: what each sound is authored at.
            Assert.NotNull(rec.Music);
            music0 = rec.MusicVolume;
            click0 = LastClick(rec);
            Assert.True(music0 > 0f && click0 > 0f);
            Assert.Equal("Music volume: 100%", settings.m_Txt_Music_Volume!.Shown);

            // Keys: Down from the music switch reaches its volume; Left steps it, live.
            Assert.Equal("Music", rig.Focus);
            rig.Tap(Key.Down);
            Assert.Equal("MusicVolume", rig.Focus);
            rig.Tap(Key.Left);
            rig.Tap(Key.Left);
            Assert.Equal(90f, settings.musicVolumeSlider!.value);
            Assert.Equal(music0 * 0.9f, rec.MusicVolume, 4);
            Assert.Equal("Music volume: 90%", settings.m_Txt_Music_Volume.Shown);
            // The pad's left steps it the same way.
            rig.Tap(PadButton.DPadLeft);
            Assert.Equal(music0 * 0.85f, rec.MusicVolume, 4);

            // The mouse: a press at a quarter of the effects bar, dragged to three fifths. Each
            // new level is heard as a click at that level.
            Drag(rig, settings.soundVolumeSlider!, 0.25f, 0.6f);
            rig.Seconds(UI_Setting.VolumePreviewGap);
            Assert.Equal(60f, settings.soundVolumeSlider!.value);
            Assert.Equal("Effects volume: 60%", settings.m_Txt_Sound_Volume!.Shown);
            Assert.Equal(click0 * 0.6f, LastClick(rec), 4);
            // Any effect of the game plays at it, the button clicks too.
            rig.Press(settings.displayButton!);
            Assert.Equal(click0 * 0.6f, LastClick(rec), 4);
            rig.Tap(Key.Escape);
            rig.Seconds(0.4f);

            // Sound switched off: silent whatever the slider says; back on, at the slider's level.
            rig.Press(settings.soundButton!);
            int shots = rec.Shots.Count;
            settings.soundVolumeSlider.Select();
            rig.Tap(Key.Right);
            rig.Tap(Key.Right);
            Assert.Equal(70f, settings.soundVolumeSlider.value);
            Assert.Equal(shots, rec.Shots.Count);
            rig.Press(settings.soundButton!);
            Assert.Equal(click0 * 0.7f, LastClick(rec), 4);

            // Music switched off stops the music, and moving its volume does not bring it back;
            // on again, it plays at the slider's level.
            rig.Press(settings.musicButton!);
            Assert.Null(rec.Music);
            settings.musicVolumeSlider.Select();
            rig.Tap(Key.Left);
            Assert.Null(rec.Music);
            rig.Press(settings.musicButton!);
            Assert.NotNull(rec.Music);
            Assert.Equal(music0 * 0.8f, rec.MusicVolume, 4);
            Assert.Empty(rig.W.Errors);
        }

        // The next launch reads the settings file: the music starts at its volume, effects play
        // at theirs, the sliders show both, and the stored switches are the game's own keys.
        var (next, rec2, again) = Home(new PlainPrefs(file));
        using var owned2 = next;
        Assert.Equal(music0 * 0.8f, rec2.MusicVolume, 4);
        Assert.Equal(click0 * 0.7f, LastClick(rec2), 4);
        Assert.Equal((80f, 70f), (again.musicVolumeSlider!.value, again.soundVolumeSlider!.value));
        Assert.Equal("Effects volume: 70%", again.m_Txt_Sound_Volume!.Shown);
        Assert.True(DataSaved.Get_Status_Music() && DataSaved.Get_Status_Sound());
        Assert.Empty(next.W.Errors);
    }

    [Fact]
    public void A_volume_a_hand_edit_broke_plays_at_full_with_a_warning()
    {
        var plain = new MemoryPrefs();
        plain.SetInt(VolumeSettings.KeyMusic, 250);
        plain.SetInt(VolumeSettings.KeyEffects, 40);
        var (rig, _, settings) = Home(plain);
        using var owned = rig;
        Assert.Equal((100f, 40f), (settings.musicVolumeSlider!.value, settings.soundVolumeSlider!.value));
        Assert.Equal((1f, 0.4f), (rig.Host.Audio.MusicLevel, rig.Host.Audio.EffectsLevel));
        Assert.Contains(rig.W.Warnings, w => w.Contains("music volume 250", StringComparison.Ordinal));
    }

    [Theory]
    // the mixer's sound channel (dB), the player's effect volume -> the played volume of a one-shot at 0.5
    [InlineData(0f, 1f, 0.5f)]
    [InlineData(0f, 0.4f, 0.2f)]
    [InlineData(-80f, 1f, 0f)]     // the channel switched off: nothing plays, whatever the volume
    [InlineData(-80f, 0.4f, 0f)]
    [InlineData(0f, 0f, 0f)]
    [InlineData(-6.0206f, 0.5f, 0.125f)]
    public void The_player_volume_scales_what_the_mixer_lets_through(float decibels, float level, float played)
    {
        using var w = new TestWorld();
        var rec = new RecordingAudio();
        var audio = new AudioSystem(rec) { EffectsLevel = level, MusicLevel = level };
        audio.Mixer.SetFloat(AudioMixer.SoundParam, decibels);
        audio.Mixer.SetFloat(AudioMixer.MusicParam, decibels);
        audio.PlayOneShot(new AudioClip("hit", 0.1f, null), 0.5f);
        audio.PlayMusic(new AudioClip("tune", 10f, null), 0.5f);
        Assert.Equal(played, rec.Shots.Count == 0 ? 0f : rec.Shots[0].volume, 4);
        Assert.Equal(played, rec.MusicVolume, 4);
    }
}
