/*
 * Covers how the sound controller routes a request to the general pool, the skill pool, the main
 * source or a pair of these, and when it drops one. Requests go through static methods that act on
 * the one live controller, which the rig creates. Time moves only when the rig steps, at 64 frames
 * a second, so repeat windows, clip ends and pool trimming are all reached by counting frames.
 * Results are read from the pools' playing and waiting lists, the main source's play count and the
 * backend's one-shot count.
 */
using GlimmerVigil.Audio;
using GlimmerVigil.Persistence;

namespace GlimmerVigil.Tests.Audio;

public class SoundControllerTests
{
    [Theory]
    [InlineData(3, false)]  // 0.047 s after the first: inside the window
    [InlineData(6, false)]  // 0.094 s: still inside
    [InlineData(7, true)]   // 0.109 s: the window has closed
    [InlineData(10, true)]  // 0.156 s
    public void A_pooled_sound_drops_repeats_within_a_tenth_of_a_second(int framesLater, bool accepted)
    {
        using var rig = new SoundRig();
        SoundController.Play_Sounds(Type_Sound.Collect_Exp);
        Assert.Equal(1, rig.Silent.OneShots);

        rig.Step(framesLater);
        SoundController.Play_Sounds(Type_Sound.Collect_Exp);

        Assert.Equal(accepted ? 2 : 1, rig.Silent.OneShots);
        // The first clip lasts 0.5 s and still sounds even after 10 frames, so an accepted repeat
        // needs a second source and the playing list grows to 2.
        Assert.Equal(accepted ? 2 : 1, rig.General.m_All_Audio_Playing.Count);
    }

    [Fact]
    public void While_the_run_is_paused_an_open_window_stays_open()
    {
        using var rig = new SoundRig();
        SoundController.Play_Sounds(Type_Sound.Enemy_Hit);
        rig.World.Host.Time.timeScale = 0f;
        // These 64 frames would be a full second at normal speed, ten times the window. The window
        // counts scaled time, so at scale 0 it makes no progress and the repeat is still dropped.
        rig.Step(64);
        SoundController.Play_Sounds(Type_Sound.Enemy_Hit);
        Assert.Single(rig.General.m_All_Audio_Playing);
        Assert.True(rig.General.m_Is_Timing_Spam);
    }

    /// <summary>
    /// The rows cover four routes: general pool alone, general pool plus main source, skill pool
    /// alone, and main source alone. A sound on two routes plays twice for one request, which
    /// matters when counting one-shots.
    /// </summary>
    [Theory]
    // type, general pool plays, skill pool plays, main source plays
    [InlineData(Type_Sound.Collect_Exp, 1, 0, 0)]
    [InlineData(Type_Sound.Player_Hit, 1, 0, 0)]
    [InlineData(Type_Sound.Collect_Coin, 1, 0, 1)]
    [InlineData(Type_Sound.Enemy_Hit, 1, 0, 1)]
    [InlineData(Type_Sound.Boss001_Fire, 1, 0, 1)]
    [InlineData(Type_Sound.Skill_SA001_Lightning, 0, 1, 0)]
    [InlineData(Type_Sound.Skill_SSA08_Bloodriver, 0, 1, 0)]
    [InlineData(Type_Sound.Level_Up, 0, 0, 1)]
    [InlineData(Type_Sound.Click, 0, 0, 1)]
    public void Each_sound_takes_its_route(Type_Sound type, int general, int skills, int main)
    {
        using var rig = new SoundRig();
        SoundController.Play_Sounds(type);
        Assert.Equal((general, skills, main), (rig.General.m_All_Audio_Playing.Count, rig.Skills.m_All_Audio_Playing.Count, rig.Main.PlayCount));
        // The rig's small file names each clip after its sound, so the path shows which request
        // reached the main source last.
        if (main == 1) Assert.Equal($"sfx/{type}.wav", rig.Main.LastPlayed!.Path);
    }

    [Fact]
    public void A_coin_plays_on_the_pool_and_cuts_the_click_on_the_main_source()
    {
        using var rig = new SoundRig();
        SoundController.Play_Sound_Clicks();
        Assert.True(rig.Main.isPlaying);
        SoundController.Play_Sounds(Type_Sound.Collect_Coin);
        Assert.Equal("sfx/Collect_Coin.wav", rig.Main.LastPlayed!.Path);
        Assert.Equal(3, rig.Silent.OneShots); // click, coin on the pool, coin on the main source
    }

    [Fact]
    public void The_main_source_keeps_three_voices_and_a_frequent_sound_starts_on_it_again_only_once_it_has_ended()
    {
        using var rig = new SoundRig(backend: new RecordingAudio());   // every clip lasts 0.2 s
        // All 20 requests come at the same instant. The first takes a voice on the main source and
        // the rest find that coin still sounding there, so the count stays at 1.
        for (int i = 0; i < 20; i++) SoundController.Play_Sounds(Type_Sound.Collect_Coin);
        Assert.Equal(1, rig.Main.PlayCount);

        // Magnet and bomb fill the second and third voices, so the chest is refused and the count
        // stays at 3.
        SoundController.Play_Sounds(Type_Sound.Use_Magnet);
        SoundController.Play_Sounds(Type_Sound.Use_Bomb_Item);
        SoundController.Play_Sounds(Type_Sound.Open_Gold_Chest);   // a fourth: no voice left
        Assert.Equal(3, rig.Main.PlayCount);
        SoundController.Play_Sounds(Type_Sound.Level_Up);   // only the main source plays it: it always sounds
        Assert.Equal((4, "sfx/Level_Up.wav"), (rig.Main.PlayCount, rig.Main.LastPlayed!.Path));

        rig.Step(14);   // 0.22 s: every voice is free again
        SoundController.Play_Sounds(Type_Sound.Collect_Coin);
        rig.Step(8);    // 0.125 s: past the window, but that coin still sounds
        SoundController.Play_Sounds(Type_Sound.Collect_Coin);
        SoundController.Play_Sounds(Type_Sound.Use_Magnet);
        // The coin after the 14 frames made the count 5. The next coin is skipped because the
        // earlier one has 0.075 s left, while the magnet has ended and finds a free voice, giving
        // 6.
        Assert.Equal((6, "sfx/Use_Magnet.wav"), (rig.Main.PlayCount, rig.Main.LastPlayed!.Path));
    }

    [Fact]
    public void With_sound_off_requests_are_dropped_and_the_main_source_keeps_playing_until_sound_is_on_again()
    {
        using var rig = new SoundRig();
        SoundController.Play_Sound_Clicks();
        SoundController.Toggle_Sound_Click();
        Assert.False(DataSaved.Get_Status_Sound());

        rig.Step(16);
        SoundController.Play_Sounds(Type_Sound.Level_Up);
        SoundController.Play_Sounds(Type_Sound.Collect_Exp);
        SoundController.Play_Sounds(Type_Sound.Skill_SA002_Fireball_Shot);
        // Stop requests are dropped as well while sound is off. Only 0.25 s of the 0.5 s click has
        // passed, so it must still be playing below.
        SoundController.Stop_Sounds(Type_Sound.Click);

        Assert.Equal(1, rig.Silent.OneShots);
        Assert.True(rig.Main.isPlaying);
        Assert.Equal("sfx/Click.wav", rig.Main.LastPlayed!.Path);

        rig.Controller.Toggle_Sound_OnClick();
        SoundController.Play_Sounds(Type_Sound.Level_Up);
        Assert.Equal("sfx/Level_Up.wav", rig.Main.LastPlayed!.Path);
    }

    [Theory]
    [InlineData(true, 1, true)]
    [InlineData(false, 1, false)]
    [InlineData(true, 0, false)] // the loading scene never plays music
    public void The_music_starts_with_the_controller_when_music_is_on_outside_the_loading_scene(bool musicOn, int scene, bool playing)
    {
        using var rig = new SoundRig(scene, musicOn: musicOn);
        // Music is switched by activating its game object, so the active flag and the backend's
        // track have to agree.
        Assert.Equal(playing, rig.Music.GameObject.ActiveSelf);
        Assert.Equal(playing ? "music/test.ogg" : null, rig.Silent.Music);
    }

    [Fact]
    public void Turning_music_off_stops_it_and_turning_it_on_restarts_the_track()
    {
        using var rig = new SoundRig();
        Assert.Equal(1, rig.Music.PlayCount);

        SoundController.Toggle_Music_Click();
        Assert.False(DataSaved.Get_Status_Music());
        Assert.False(rig.Music.GameObject.ActiveSelf);
        Assert.Null(rig.Silent.Music);
        SoundController.Play_Musics(true); // music is off: nothing happens
        Assert.Null(rig.Silent.Music);

        SoundController.Toggle_Music_Click();
        Assert.True(rig.Music.GameObject.ActiveSelf);
        Assert.Equal("music/test.ogg", rig.Silent.Music);
        // The controller's start was the first play and switching music back on is the second. The
        // ignored request in between added none.
        Assert.Equal(2, rig.Music.PlayCount);

        // The stored setting is on at this point, so passing false stops the track by itself.
        SoundController.Play_Musics(false);
        Assert.Null(rig.Silent.Music);
    }

    [Fact]
    public void Unknown_names_and_sounds_without_a_clip_are_reported_once_and_skipped()
    {
        // Without its entry Level_Up is still a known identifier but has no clip, which gives a
        // different warning from an unknown name.
        using var rig = new SoundRig(edit: f => f.sounds.Remove(nameof(Type_Sound.Level_Up)));
        for (int i = 0; i < 3; i++)
        {
            SoundController.Play_Sounds("Boss_Laugh");
            rig.Controller.Play_Sound("boss_laugh");
            SoundController.Play_Sounds(Type_Sound.Level_Up);
        }

        Assert.Equal(0, rig.Silent.OneShots);
        // Names are case-sensitive, so the two spellings are reported separately. Nine requests
        // leave three warnings, in the order each problem first appeared.
        Assert.Equal(
        [
            "Unknown sound 'Boss_Laugh'; requests for it are skipped.",
            "Unknown sound 'boss_laugh'; requests for it are skipped.",
            "Sound Level_Up has no clip that can play; it is skipped.",
        ], rig.World.Warnings);

        rig.Controller.Play_Musics("Music");
        SoundController.Play_Sounds("Click");
        Assert.Equal(1, rig.Silent.OneShots);
    }

    [Fact]
    public void A_busy_pool_grows_by_one_silent_source_and_the_next_request_plays_on_it()
    {
        // A minimum of one source makes the pool busy after a single play, and it is also the size
        // the pool shrinks back to.
        using var rig = new SoundRig(edit: f => f.generalPool.m_Min_Sound = 1);
        var pool = rig.General;
        SoundController.Play_Sounds(Type_Sound.Collect_Exp);
        rig.Step(8);
        SoundController.Play_Sounds(Type_Sound.Collect_Exp);
        // The only source is still busy after 0.125 s, so this request is lost: it adds a waiting
        // source but plays nothing. The one-shot count therefore stays at 1.
        Assert.Equal((1, 1, 1), (rig.Silent.OneShots, pool.m_All_Audio_Playing.Count, pool.m_All_Audio_Waiting.Count));

        rig.Step(8);
        SoundController.Play_Sounds(Type_Sound.Collect_Exp);
        Assert.Equal((2, 2, 0), (rig.Silent.OneShots, pool.m_All_Audio_Playing.Count, pool.m_All_Audio_Waiting.Count));

        // Clips last 0.5 s: both sources come back, one per frame, and after a quiet 5 s the
        // extra one is trimmed.
        rig.Step(40);
        Assert.Equal((0, 2), (pool.m_All_Audio_Playing.Count, pool.m_All_Audio_Waiting.Count));
        // This is 324 frames, or about 5.06 s, just over the quiet time the pool waits before
        // trimming.
        rig.Step(64 * 5 + 4);
        Assert.Single(pool.m_All_Audio_Waiting);
        var sources = new List<SoundSource>();
        pool.GameObject.GetComponents(sources);
        // Trimming must remove the source component from the game object as well as its entry in
        // the waiting list.
        Assert.Single(sources);
    }

    [Fact]
    public void A_second_controller_removes_itself_and_the_first_survives_a_scene_load()
    {
        using var rig = new SoundRig();
        // The rig's controller is already the instance, so this one must give way. The scene load
        // and the step then show that the first outlives its scene and is still the instance.
        var second = SoundTemplates.SoundController(SoundRig.SmallFile()).Instantiate();
        rig.World.LoadScene(_ => { }, 2, "Next");
        rig.Step();
        Assert.False(second.IsAlive);
        Assert.Same(rig.Controller, SoundController.Instance);
        Assert.True(rig.Controller.IsAlive);
    }
}
