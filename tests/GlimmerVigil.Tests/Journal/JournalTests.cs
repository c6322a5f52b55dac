/*
 * Checks the run journal first on a bare TestWorld, where the tests feed it entries by hand and
 * read them back from memory, from its counts or from its file. The last test boots the shipped
 * home scene through GameRig and reads what the game itself reported. The hand-fed tests step the
 * world before they read, so sounds asked for within one frame are judged as one folded line.
 */
using System.Text.Json;
using GlimmerVigil.Authoring;

namespace GlimmerVigil.Tests.Journal;

public sealed class JournalTests
{
    [Fact]
    public void Sounds_fold_per_frame_and_name_and_keep_their_place_among_other_lines()
    {
        using var w = new TestWorld();
        var j = w.Host.Journal;
        j.Recording = true;
        j.Sound("Enemy_Hit", played: true);
        j.Sound("Enemy_Hit", played: false);
        j.Sound("Enemy_Hit", played: false);
        j.ScreenOpened("UI_Pause");
        j.Sound("Click", played: true);
        w.Step();
        j.Sound("Enemy_Hit", played: true);
        w.Step();

        var lines = j.Entries.Select(e => $"{e.Frame} {e.Kind} {e.Name} {e.Detail} {e.Count}/{e.Played}").ToArray();
        // Three asks in frame 0, one of them played, fold to 3/1 at the place of the first, ahead
        // of the screen line. The ask after the step starts a new line in frame 1. The double
        // space is a sound's empty detail.
        Assert.Equal(new[]
        {
            "0 Sound Enemy_Hit  3/1", "0 Screen UI_Pause open 1/0", "0 Sound Click  1/1", "1 Sound Enemy_Hit  1/1",
        }, lines);
        // Totals run across frames: 3 + 1 asked, 1 + 1 played.
        Assert.Equal(4, j.SoundsAsked("Enemy_Hit"));
        Assert.Equal(2, j.SoundsPlayed("Enemy_Hit"));
    }

    [Fact]
    public void Counts_are_kept_without_recording_and_the_file_gets_one_json_object_a_line()
    {
        string dir = Directory.CreateTempSubdirectory("gv-journal").FullName;
        string path = Path.Combine(dir, "j.jsonl");
        using (var w = new TestWorld())
        {
            var j = w.Host.Journal;
            Assert.True(j.AttachFile(path));
            j.StoreWrite("key_coin", "12");
            j.Analytics("LEVEL_PLAY_0_TOTAL", "");
            j.Ad("video", "request");
            j.Sound("Level_Up", true);
            j.Sound("Level_Up", true);
            w.Step();
            Assert.Empty(j.Entries); // nothing kept in memory unless recording
            Assert.Equal(1, j.Count(JournalKind.Analytics, "LEVEL_PLAY_0_TOTAL"));
            var summary = j.ToJson();
            Assert.Equal(1, (int)summary["storeWrites"]!);
            Assert.Equal(2, (int)summary["sounds"]!["Level_Up"]!["asked"]!);
        }
        var parsed = File.ReadAllLines(path).Select(l => JsonDocument.Parse(l).RootElement).ToArray();
        // Five calls give four lines, because both Level_Up asks fell in the same frame.
        Assert.Equal(new[] { "store", "analytics", "ad", "sound" }, parsed.Select(p => p.GetProperty("kind").GetString()));
        Assert.Equal("12", parsed[0].GetProperty("value").GetString());
        Assert.Equal(2, parsed[3].GetProperty("asked").GetInt32());
    }

    [Fact]
    public void The_shipped_home_scene_reports_its_screen_its_launch_advertisement_and_its_records()
    {
        using var rig = new GameRig().Boot(HomeScene.BuildIndex);
        rig.Seconds(1);

        var j = rig.Journal;
        Assert.Equal(1, j.Count(JournalKind.Screen, "UI_Home"));
        var launch = j.Of(JournalKind.Ad, "app open").Select(e => e.Detail).ToArray();
        // The list must match exactly: the advertisement is still open after one second, so no
        // later detail may follow "shown".
        Assert.Equal(new[] { "request", "shown" }, launch);
        Assert.Equal("true", j.LastStored("KEY_INSTALL_none_com.glimmervigil.game"));
        Assert.Empty(rig.W.Errors);
    }
}
