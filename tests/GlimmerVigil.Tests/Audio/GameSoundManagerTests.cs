/*
 * Exercises the sound manager that takes its tracks and effects from a sound list, together with
 * the stored music and sound settings it follows. Each test builds a rig, whose silent backend
 * records the current track and counts one-shots, then instantiates the manager from a small list
 * and steps a frame before inspecting it. Settings have to be stored before the manager starts,
 * because its start is what turns them into mixer levels.
 */
using GlimmerVigil.Audio;
using GlimmerVigil.Persistence;

namespace GlimmerVigil.Tests.Audio;

public class GameSoundManagerTests
{
    private static SoundFile ListFile()
    {
        var f = SoundRig.SmallFile();
        // Two tracks make "next" visible, as index 0 goes to 1 and 1 wraps to 0. The single game
        // sound makes index 0 the only one that can play.
        f.soundList = new SoundListRecord
        {
            musicSounds = [new() { audioClip = "music/a.ogg" }, new() { audioClip = "music/b.ogg" }],
            gameSounds = [new() { audioClip = "sfx/one.wav", volumeValue = 0.5f }],
        };
        f.numberSoundCanPlayAtTheSameTime = 2;
        return f;
    }

    [Theory]
    [InlineData(true, true, 0f, 0f)]
    [InlineData(false, true, -80f, 0f)]
    [InlineData(true, false, 0f, -80f)]
    public void The_stored_settings_become_the_mixer_parameters_when_it_starts(bool music, bool sound, float musicDb, float soundDb)
    {
        // With music off the rig's own controller plays no track, so the track found at the end
        // was chosen by the manager.
        using var rig = new SoundRig(musicOn: false);
        DataSaved.Set_Status_Music(music);
        DataSaved.Set_Status_Sound(sound);
        SoundTemplates.GameSoundManager(ListFile()).Instantiate();
        rig.Step();

        var mixer = rig.World.Host.Audio.Mixer;
        Assert.True(mixer.GetFloat("MUSIC_PARAM", out float m));
        Assert.True(mixer.GetFloat("SOUND_PARAM", out float s));
        Assert.Equal((musicDb, soundDb), (m, s));
        // As a plain ratio -80 dB would be 0.0001; the exact 0 expected here means the mixer
        // treats that level as silence.
        Assert.Equal(music ? 1f : 0f, mixer.Gain("MUSIC_PARAM"));
        Assert.NotNull(rig.Silent.Music); // a track is chosen either way; the mixer decides whether it is heard
    }

    [Fact]
    public void Turning_music_on_moves_to_the_next_track_and_made_sounds_play_on_free_voices_while_enabled()
    {
        using var rig = new SoundRig(musicOn: false);
        var go = SoundTemplates.GameSoundManager(ListFile()).Instantiate();
        var manager = go.GetComponent<GameSoundManager>()!;
        rig.Step();
        int first = manager.currentMusicSoundIndex;

        manager.ChangeMusicState(true);
        Assert.Equal((first + 1) % 2, manager.currentMusicSoundIndex);
        Assert.True(DataSaved.Get_Status_Music());

        int before = rig.Silent.OneShots;
        var maker = go.AddComponent<MakeSound>();
        maker.Play(manager.gameSoundClips[0]);
        manager.PlayOneShotSound(0);
        manager.PlayOneShotSound(5);
        // The maker's play and index 0 each add one. Index 5 is past the end of the list, so it
        // only leaves a warning.
        Assert.Equal(before + 2, rig.Silent.OneShots);
        Assert.Single(rig.World.Warnings, w => w.Contains("no game sound 5"));
        // It plays round the sound controller; the journal still hears it, by the clip.
        Assert.Equal(2, rig.World.Host.Journal.SoundsPlayed(manager.gameSoundClips[0].audioClip!.Path));

        manager.Enabled = false;
        maker.Play(manager.gameSoundClips[0]);
        Assert.Equal(before + 2, rig.Silent.OneShots);
    }

    [Fact]
    public void The_sound_checks_read_the_stored_settings_under_the_current_identifier()
    {
        using var rig = new SoundRig();
        DataSaved.Set_Status_Sound(false);
        Assert.Equal((false, false), (DataSaved.Get_Status_Sound(), SoundSettings.IsSoundOn));
        // Settings are kept per application identifier. The "off" stored above belongs to the
        // previous one, so under this one both checks fall back to on.
        rig.World.Host.Application.identifier = "com.other.install";
        Assert.Equal((true, true), (DataSaved.Get_Status_Sound(), SoundSettings.IsSoundOn));
        DataSaved.Set_Status_Music(false);
        Assert.False(SoundSettings.IsMusicOn);
    }
}
