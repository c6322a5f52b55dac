using GlimmerVigil.Desktop;

namespace GlimmerVigil.Tests.Host;

public class CommandLineTests
{
    [Theory]
    [InlineData(new[] { "--bogus" }, "Unknown option '--bogus'.")]
    [InlineData(new[] { "--frames" }, "--frames needs a whole number of at least 1.")]
    [InlineData(new[] { "--frames", "0" }, "--frames needs a whole number of at least 1.")]
    [InlineData(new[] { "--seed", "x" }, "--seed needs a whole number.")]
    [InlineData(new[] { "--stats" }, "--stats needs a file path.")]
    [InlineData(new[] { "--crowd", "0" }, "--crowd needs a number of creeps from 1 to 50000.")]
    public void Bad_options_are_refused_with_a_reason(string[] args, string message)
    {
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
        var (line, _) = CommandLine.Parse(args);
        Assert.Equal(scene, line!.Scene);
        Assert.Equal(map, line.Map);
    }

    [Fact]
    public void The_run_options_parse_together()
    {
        var (line, _) = CommandLine.Parse(new[] { "--headless", "--frames", "600", "--seed", "-7", "--stats", "s.json", "--data-dir", "d", "--dev", "--autoplay", "--crowd", "4000" });
        Assert.True(line!.Headless && line.Dev && line.Autoplay);
        Assert.Equal(600, line.Frames);
        Assert.Equal(-7, line.Seed);
        Assert.Equal("s.json", line.Stats);
        Assert.Equal("d", line.DataDir);
        Assert.Equal(4000, line.Crowd);
    }
}
