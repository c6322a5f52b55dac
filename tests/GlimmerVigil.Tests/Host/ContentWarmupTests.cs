using GlimmerVigil.App;
using GlimmerVigil.Authoring;
using GlimmerVigil.Host;
using GlimmerVigil.World;

namespace GlimmerVigil.Tests.Host;

[Collection(ProcessWide.Name)]
public class ContentWarmupTests
{
    public static TheoryData<int?> Launches()
    {
        var launches = new TheoryData<int?> { (int?)null };
        for (int i = 0; i < MapData.Load().maps.Length; i++) launches.Add(i);
        return launches;
    }

    /// <summary>A file named wrongly (or read as the wrong record) would leave the launch's first reads cold without a word.</summary>
    [Theory]
    [MemberData(nameof(Launches))]
    public void Every_file_the_launch_warms_up_is_read_from_the_shipped_content(int? map)
    {
        Assert.Empty(ContentWarmup.Warm(map));
    }

    /// <summary>
    /// The worker's reads must leave the game's own as they were: a broken file says nothing there
    /// (the game's read reports it), and a file read there is read again, as it is then, by the game.
    /// </summary>
    [Fact]
    public void A_warm_read_says_nothing_and_keeps_nothing()
    {
        using var w = new TestWorld();
        string root = ContentPaths.Root;
        string temp = Directory.CreateTempSubdirectory("gv-content-").FullName;
        string file = Path.Combine(temp, "data", BuildSettings.FileName);
        try
        {
            Directory.CreateDirectory(Path.GetDirectoryName(file)!);
            ContentPaths.Root = temp;
            DataFiles.ClearCache();

            File.WriteAllText(file, """{ "isTestAds": "yes" }""");
            Assert.Null(DataFiles.Warm<BuildSettings>(BuildSettings.FileName));
            Assert.Null(DataFiles.Warm<BuildSettings>("missing.json"));
            Assert.Empty(w.Errors);
            Assert.Empty(w.Warnings);

            File.WriteAllText(file, """{ "isTestAds": true }""");
            Assert.True(DataFiles.Warm<BuildSettings>(BuildSettings.FileName)!.isTestAds);
            File.WriteAllText(file, """{ "isTestAds": false }""");
            Assert.False(BuildSettings.Load().isTestAds);
        }
        finally
        {
            ContentPaths.Root = root;
            DataFiles.ClearCache();
            Directory.Delete(temp, true);
        }
    }
}
