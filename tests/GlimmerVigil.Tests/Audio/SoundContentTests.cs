/*
 * Checks how a sound list is parsed and validated, then how the shipped list behaves when played.
 * The refusal cases each make one text replacement in a valid list and expect an error that starts
 * with the file name and, where the fault has a place, gives its line and field. The last test
 * loads the real content, plays it through a recording backend and compares the volumes and
 * pitches that come out.
 */
using GlimmerVigil.Audio;

namespace GlimmerVigil.Tests.Audio;

public class SoundContentTests
{
    private const string Good = """
        {
          "sounds": {
            "Music": { "clip": "music/hr-domina-hunting.ogg" },
            "Click": { "clip": "sfx/ui_click.wav", "volume": 0.7 },
            "Collect_Exp": { "clip": "sfx/gem_pickup.wav", "volume": 0.3, "pitchJitter": 0.05 }
          },
          "generalPool": { "m_Clip": "Collect_Exp" },
          "skillPool": { "m_Clip": "Click" }
        }
        """;

    [Fact]
    public void A_good_list_loads()
    {
        var f = DataFiles.Parse<SoundFile>(Good, "sounds.json");
        Assert.Equal(0.3f, f.sounds["Collect_Exp"].volume);
        // The JSON gives this pool only a clip, so 10 is the default for an omitted maximum.
        Assert.Equal(10, f.generalPool.m_Max_Sound);
    }

    [Theory]
    [InlineData("\"Collect_Exp\": {", "\"Collect_Gem\": {", "line 5: sounds.Collect_Gem: not a sound identifier")]
    [InlineData("sfx/ui_click.wav", "sfx/ui_clack.wav", "line 4: sounds.Click.clip \"sfx/ui_clack.wav\" is not under content/audio")]
    [InlineData("music/hr-domina-hunting.ogg", "sfx/victory.wav", "line 3: sounds.Music.clip \"sfx/victory.wav\" must be a .ogg file")]
    [InlineData("\"volume\": 0.7", "\"volume\": 1.5", "line 4: sounds.Click.volume must be within 0..1, not 1.5")]
    [InlineData("\"pitchJitter\": 0.05", "\"pitchJitter\": 0.9", "line 5: sounds.Collect_Exp.pitchJitter must be within 0..0.5, not 0.9")]
    [InlineData("\"m_Clip\": \"Click\"", "\"m_Clip\": \"Level_Up\"", "line 8: skillPool.m_Clip \"Level_Up\" is not a sound of this file")]
    [InlineData("\"m_Clip\": \"Click\"", "\"m_Clip\": \"Click\", \"m_Min_Sound\": 4, \"m_Max_Sound\": 2", "line 8: skillPool.m_Max_Sound must be at least 1 and at least m_Min_Sound")]
    [InlineData("\"Click\": { \"clip\": \"sfx/ui_click.wav\", \"volume\": 0.7 },", "", "Click is missing")]
    [InlineData("\"skillPool\"", "\"skilPool\"", "sounds.json")]
    [InlineData("sfx/ui_click.wav", "/usr/share/sounds/alsa/Front_Center.wav", "line 4: sounds.Click.clip \"/usr/share/sounds/alsa/Front_Center.wav\" must be relative to content/, not an absolute path")]
    [InlineData("sfx/ui_click.wav", "../../../../etc/passwd.wav", "line 4: sounds.Click.clip \"../../../../etc/passwd.wav\" must not climb out with \"..\"")]
    [InlineData("\"skillPool\": {", "\"mainMaxVoices\": 0, \"skillPool\": {", "mainMaxVoices must be within 1-16, not 0")]
    [InlineData("\"skillPool\": {", "\"mainTimeAvoidSpam\": -1, \"skillPool\": {", "mainTimeAvoidSpam must not be negative")]
    public void A_bad_list_is_refused_naming_the_file_the_entry_and_the_field(string from, string to, string expected)
    {
        string json = Good.Replace(from, to);
        // Replace returns the text unchanged when it finds no match, so a row whose search text
        // has gone stale fails here instead of at the missing exception.
        Assert.NotEqual(Good, json);
        var e = Assert.Throws<ContentException>(() => DataFiles.Parse<SoundFile>(json, "sounds.json"));
        Assert.StartsWith("sounds.json", e.Message);
        Assert.Contains(expected, e.Message);
    }

    [Fact]
    public void The_shipped_list_gives_every_sound_a_clip_and_mixes_frequent_ones_quieter_with_a_slight_pitch_wander()
    {
        var file = DataFiles.Load<SoundFile>(SoundFile.FileName);
        foreach (var t in Enum.GetValues<Type_Sound>()) Assert.True(file.sounds.ContainsKey(t.ToString()), $"{t} has no clip");

        var rec = new RecordingAudio();
        using var rig = new SoundRig(backend: rec, file: file);
        // Eight frames are 0.125 s, just past the 0.1 s repeat window, so all 20 requests are
        // accepted. Shorter steps would lose some of them and break the count below.
        for (int i = 0; i < 20; i++)
        {
            SoundController.Play_Sounds(Type_Sound.Collect_Exp);
            rig.Step(8);
        }
        SoundController.Play_Sounds(Type_Sound.Level_Up);

        var gems = rec.Shots.Where(s => s.clip == "sfx/gem_pickup.wav").ToList();
        var levelUp = rec.Shots.Single(s => s.clip == "sfx/level_up.wav");
        Assert.Equal(20, gems.Count);
        Assert.All(gems, g => Assert.True(g.volume < levelUp.volume / 2));
        // Pitch is recorded in octaves, so a wander of 5% either way spans about -0.074 to 0.070.
        // The small margin absorbs float rounding.
        Assert.All(gems, g => Assert.InRange(g.pitch, MathF.Log2(0.95f) - 1e-5f, MathF.Log2(1.05f) + 1e-5f));
        Assert.True(gems.Select(g => g.pitch).Distinct().Count() > 10, "the pitch should wander from play to play");
        // Zero octaves is a frequency ratio of 1, so this sound plays at its own pitch.
        Assert.Equal(0f, levelUp.pitch);
        Assert.Equal("music/hr-domina-hunting.ogg", rec.Music);
    }
}
