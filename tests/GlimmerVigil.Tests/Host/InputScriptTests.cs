/*
 * Checks that a text script of timed input reaches the host on the right frames. The tests call
 * Apply with rising frame numbers to feed in the lines that are due, and BeginFrame then makes
 * them readable through GetKey and GetMouseButton. Reading must stay lazy, and bad lines must not
 * stop the rest.
 */
namespace GlimmerVigil.Tests.Host;

public class InputScriptTests
{
    [Fact]
    public void Events_arrive_on_their_frames_and_a_click_releases_two_frames_later()
    {
        using var w = new TestWorld();
        using var script = InputScript.Parse("# a comment\n0 key W down\n3 click 10 20\n\n5 key W up\n7 quit\n");
        var input = w.Host.Input;
        var seen = new List<string>();
        for (int f = 0; f < 8; f++)
        {
            script.Apply(w.Host, f);
            w.Host.Input.BeginFrame();
            // The click of frame 3 still holds the button on 4 and lets go on 5, the frame that
            // also lifts W.
            seen.Add($"{f}:{(input.GetKey(Key.W) ? "W" : "-")}{(input.GetMouseButton(MouseButton.Left) ? "L" : "-")}{(w.Host.Application.QuitRequested ? "Q" : "")}");
        }
        Assert.Equal(["0:W-", "1:W-", "2:W-", "3:WL", "4:WL", "5:--", "6:--", "7:--Q"], seen);
        Assert.Equal(new System.Numerics.Vector2(10, 20), input.MousePosition);
        Assert.True(script.Finished);
    }

    [Fact]
    public void A_long_script_is_read_only_as_far_as_the_frames_have_come()
    {
        string path = Path.Combine(Path.GetTempPath(), "gv-script-" + Guid.NewGuid().ToString("N") + ".txt");
        try
        {
            using (var writer = new StreamWriter(path))
                for (int f = 0; f < 200_000; f++) writer.WriteLine($"{f} key {(f % 2 == 0 ? "A" : "D")} down");
            using var w = new TestWorld();
            using var script = InputScript.Open(path);
            for (int f = 0; f <= 10; f++) script.Apply(w.Host, f);
            // Frames 0 to 10 take 11 lines, and one more must be read to learn that it is not due
            // yet.
            Assert.InRange(script.LinesRead, 11, 13);
            Assert.False(script.Finished);
        }
        finally { File.Delete(path); }
    }

    [Fact]
    public void Bad_lines_are_logged_with_their_number_and_a_short_quote_and_the_rest_still_runs()
    {
        using var w = new TestWorld();
        string huge = new('x', 5000);
        using var script = InputScript.Parse($"zero key W down\n{huge}\n2 key W down\n1 key A down\n3 fly away\n");
        for (int f = 0; f < 5; f++) script.Apply(w.Host, f);
        w.Host.Input.BeginFrame();
        Assert.True(w.Host.Input.GetKey(Key.W) && w.Host.Input.GetKey(Key.A));
        Assert.Contains(w.Errors, e => e.StartsWith("script:1: expected 'FRAME COMMAND ...'"));
        Assert.Contains(w.Errors, e => e.StartsWith("script:2: a line longer than 4096 characters"));
        Assert.Contains(w.Warnings, e => e.StartsWith("script:4: frame 1 comes after frame 2"));
        Assert.Contains(w.Errors, e => e.StartsWith("script:5: \"3 fly away\": unknown command 'fly'"));
        Assert.All(w.Errors, e => Assert.True(e.Length < 300, e));
    }
}
