/*
 * Checks the game's command line at two levels. Most tests call CommandLine.Parse and look only at
 * the pair it returns, a parsed line or else an error text. The last one calls Program.Main in
 * this process, with options that parse well but name a scene, map or script that cannot be used,
 * and expects exit code 2 with the reason on the error stream. That test swaps Console.Error,
 * which the whole process shares, and has to put it back.
 */
using GlimmerVigil.Desktop;

namespace GlimmerVigil.Tests.Host;

[Collection(ProcessWide.Name)]
public class CommandLineTests
{
    [Theory]
    [InlineData(new[] { "--bogus" }, "Unknown option '--bogus'.")]
    [InlineData(new[] { "--frames" }, "--frames needs a whole number of at least 1.")]
    [InlineData(new[] { "--frames", "0" }, "--frames needs a whole number of at least 1.")]
    [InlineData(new[] { "--seed", "x" }, "--seed needs a whole number.")]
    [InlineData(new[] { "--stats" }, "--stats needs a file path.")]
    [InlineData(new[] { "--crowd", "0" }, "--crowd needs a number of creeps from 1 to 50000.")]
    [InlineData(new[] { "--autoplay", "--nights", "0" }, "--nights needs a whole number from 1 to 100000.")]
    [InlineData(new[] { "--nights", "3" }, "--nights needs --autoplay: the bot is the one who goes home and starts the next night.")]
    public void Bad_options_are_refused_with_a_reason(string[] args, string message)
    {
        // A refused command line does not throw: the line comes back null and the reason beside
        // it. The text is compared whole, so rewording a message means changing its row here.
        var (line, error) = CommandLine.Parse(args);
        Assert.Null(line);
        Assert.Equal(message, error);
    }

    [Theory]
    [InlineData(new[] { "--map", "3" }, 2, 3)]
    [InlineData(new[] { "--map", "3", "--scene", "0" }, 0, 3)]
    [InlineData(new[] { "--scene", "1" }, 1, null)]
    [InlineData(new string[0], 0, null)]
    public void A_map_starts_a_run_unless_a_scene_is_named(string[] args, int scene, int? map)
    {
        // With only "--map 3" the scene becomes 2. Adding "--scene 0" wins over that, yet the map
        // stays 3, and with no options the scene is 0 and the map null.
        var (line, _) = CommandLine.Parse(args);
        Assert.Equal(scene, line!.Scene);
        Assert.Equal(map, line.Map);
    }

    [Fact]
    public void The_run_options_parse_together()
    {
        // The "-7" after --seed must be read as its value, although it starts with a dash as
        // options do.
        var (line, _) = CommandLine.Parse(new[] { "--headless", "--frames", "600", "--seed", "-7", "--stats", "s.json", "--data-dir", "d", "--dev", "--autoplay", "--crowd", "4000" });
        Assert.True(line!.Headless && line.Dev && line.Autoplay);
        Assert.Equal(600, line.Frames);
        Assert.Equal(-7, line.Seed);
        Assert.Equal("s.json", line.Stats);
        Assert.Equal("d", line.DataDir);
        Assert.Equal(4000, line.Crowd);
        Assert.Equal(1, line.Nights);
        Assert.Equal(20, CommandLine.Parse(new[] { "--autoplay", "--nights", "20" }).line!.Nights);
    }

    /// <summary>Options the parser accepts but the game cannot honour: exit 2, and nothing made on disk.</summary>
    [Theory]
    [InlineData("scene", "There is no scene 7: the build list is 0, 1, 2, 3.")]
    [InlineData("map", "There is no map 99: maps are numbered 0 to 9.")]
    [InlineData("script folder", "is a folder, not a script file")]
    [InlineData("missing script", "was not found")]
    public void Options_naming_what_does_not_exist_are_refused_before_any_folder_is_made(string what, string message)
    {
        string root = Path.Combine(Path.GetTempPath(), "gv-cli-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(root);
        string data = Path.Combine(root, "data");
        // The script folder case hands over root itself, which exists as a folder; the last case
        // names a file that is never made.
        string[] args = what switch
        {
            "scene" => ["--headless", "--scene", "7"],
            "map" => ["--headless", "--map", "99"],
            "script folder" => ["--headless", "--input-script", root],
            _ => ["--headless", "--input-script", Path.Combine(root, "none.txt")],
        };
        var error = Console.Error;
        var captured = new StringWriter();
        Console.SetError(captured);
        try
        {
            Assert.Equal(2, Program.Main([.. args, "--data-dir", data, "--frames", "1"]));
            Assert.Contains(message, captured.ToString());
            // Only root was created above, so a data folder found here could only have come from
            // Main.
            Assert.False(Directory.Exists(data), "the data folder was made for a refused command line");
        }
        finally
        {
            // The console is given back first, so a failing delete cannot leave later tests
            // writing into the captured text.
            Console.SetError(error);
            Directory.Delete(root, true);
        }
    }
}
