/*
 * Checks how unusable content is refused: bad paths, missing or wrong JSON fields, folders in
 * place of files, and a broken scenario met during a real run. The path and parse tests work on
 * strings alone. The others go through static state, the content root and the cache of loaded
 * files, so a change of root is followed by DataFiles.ClearCache. Their finally blocks put the
 * root back and clear the cache again before the temporary folder is deleted, or later tests would
 * read content from a folder that is gone.
 */
using GlimmerVigil.Authoring;
using GlimmerVigil.Host;
using GlimmerVigil.Progression;
using GlimmerVigil.Spawning;
using GlimmerVigil.Tests.Run;
using GlimmerVigil.World;

namespace GlimmerVigil.Tests.Host;

[Collection(ProcessWide.Name)]
public class ContentChecksTests
{
    /// <summary>
    /// A null problem means the path is accepted. The rows with backslashes or a drive letter
    /// expect the same refusal whichever system the tests run on.
    /// </summary>
    [Theory]
    [InlineData("sfx/ui_click.wav", null)]
    [InlineData("music/a b.ogg", null)]
    [InlineData("", "is empty")]
    [InlineData("/etc/passwd", "must be relative to content/, not an absolute path")]
    [InlineData("\\\\server\\share\\x.wav", "must be relative to content/, not an absolute path")]
    [InlineData("C:\\Windows\\x.wav", "must be relative to content/, not an absolute path")]
    [InlineData("../secret.wav", "must not climb out with \"..\"")]
    [InlineData("sfx/../../x.wav", "must not climb out with \"..\"")]
    [InlineData("sfx\\..\\..\\x.wav", "must not climb out with \"..\"")]
    public void Content_paths_stay_inside_their_folder(string path, string? problem)
    {
        Assert.Equal(problem, ContentChecks.PathProblem(path, ContentPaths.Audio));
    }

    [Theory]
    [InlineData("items.json", """{ "mapPointChances": [ { "itemType": "Coin" } ] }""", "dropPercent")]
    [InlineData("drops.json", """{ "tables": [ { "owner": "SCR001", "drops": [ { "itemType": "Coin" } ] } ] }""", "dropChancePercent")]
    public void A_chance_left_out_is_refused_rather_than_read_as_zero(string file, string json, string field)
    {
        // The cast to object gives the two branches a common type, since ItemsData and DropTables
        // are parsed by different calls.
        var e = Assert.ThrowsAny<ContentException>(() => file == "items.json"
            ? DataFiles.Parse<ItemsData>(json, file)
            : (object)DataFiles.Parse<DropTables>(json, file));
        Assert.StartsWith(file, e.Message);
        Assert.Contains(field, e.Message);
        Assert.Contains("line 1", e.Message);
    }

    [Fact]
    public void A_value_quoted_in_a_problem_is_cut_short()
    {
        // With a value of 100,000 characters, a message that quoted it in full could not stay
        // below the 1000 allowed at the end.
        string tint = new('z', 100_000);
        var e = Assert.Throws<ContentException>(() => DataFiles.Parse<MapData>(
            $$"""{ "maps": [], "mapTiles": [ { "id": "t", "floor": "f", "tint": "{{tint}}" } ] }""", "maps.json"));
        Assert.Contains("mapTiles[0] (t).tint must be \"#rrggbb\"", e.Message);
        Assert.True(e.Message.Length < 1000, $"{e.Message.Length} characters");
    }

    [Fact]
    public void A_content_file_that_is_a_folder_is_an_error_naming_it()
    {
        string root = ContentPaths.Root;
        string temp = Directory.CreateTempSubdirectory("gv-content-").FullName;
        try
        {
            // This makes a folder that is itself called map0.json, so the path exists but cannot
            // be read as a file.
            Directory.CreateDirectory(Path.Combine(temp, "data", "scenarios", "map0.json"));
            ContentPaths.Root = temp;
            DataFiles.ClearCache();
            var e = Assert.Throws<ContentException>(() => DataFiles.Load<SpawnScenarioData>("scenarios/map0.json"));
            Assert.StartsWith("scenarios/map0.json: is a folder", e.Message);
            // The path rule has to answer here, not the file system, so the result is the same
            // whether or not the machine has such a file.
            e = Assert.Throws<ContentException>(() => DataFiles.Load<SpawnScenarioData>("/etc/hostname"));
            Assert.Contains("must be relative to content/", e.Message);
        }
        finally
        {
            ContentPaths.Root = root;
            DataFiles.ClearCache();
            Directory.Delete(temp, true);
        }
    }

    /// <summary>
    /// A content file the game keeps: broken, it is one error (what the game does instead, then the
    /// file) and the stand-in stays for every later use, until the loaded files are forgotten.
    /// </summary>
    [Fact]
    public void A_kept_content_file_that_cannot_be_used_is_logged_once_and_its_stand_in_kept()
    {
        using var w = new TestWorld();
        var standIn = new MapData();
        int prepared = 0;
        var slot = new ContentSlot<MapData>("no_such_file.json", "Test table not loaded, using an empty one", () => standIn, _ => prepared++);
        Assert.Same(standIn, slot.Value);
        // The second read must return the same object without trying the file again, which would
        // log a second error and break the Single below.
        Assert.Same(standIn, slot.Value);
        var error = Assert.Single(w.Errors);
        Assert.StartsWith("Test table not loaded, using an empty one: no_such_file.json: file not found", error);
        Assert.Equal(0, prepared);
        DataFiles.ClearCache();
        _ = slot.Value;
        Assert.Equal(2, w.Errors.Count);

        var shipped = new ContentSlot<MapData>(MapData.FileName, "unused", () => standIn, _ => prepared++);
        Assert.NotSame(standIn, shipped.Value);
        Assert.Equal(1, prepared);
    }

    /// <summary>
    /// The shipped content with map 0's creep scenario broken, played through the real run scene:
    /// the run has no creeps, and the log says so as an error naming the file, the field and the line.
    /// </summary>
    [Fact]
    public void A_broken_creep_scenario_is_an_error_of_the_run_naming_file_field_and_line()
    {
        string root = ContentPaths.Root;
        // The atlas is made once per process and remembers where its sprites came from: made here
        // for the first time it would point every later test at this folder after it is gone.
        GameBoot.LoadAtlas();
        string temp = Directory.CreateTempSubdirectory("gv-content-").FullName;
        try
        {
            // Folders other than data are only linked, as nothing in them changes. The data folder
            // is copied, because an edit through a link would alter the shipped scenario.
            foreach (var dir in Directory.GetDirectories(root))
            {
                string name = Path.GetFileName(dir);
                if (name != "data") Directory.CreateSymbolicLink(Path.Combine(temp, name), dir);
            }
            CopyTree(Path.Combine(root, "data"), Path.Combine(temp, "data"));
            string scenario = Path.Combine(temp, "data", "scenarios", "map0.json");
            var lines = File.ReadAllLines(scenario);
            // The index counts from 0 and the error counts lines from 1, hence the hp + 1 expected
            // below. The replacement stays within its line, so the numbering holds.
            int hp = Array.FindIndex(lines, l => l.Contains("\"hpBonus\""));
            lines[hp] = System.Text.RegularExpressions.Regex.Replace(lines[hp], "\"hpBonus\": *[-0-9.eE]+", "\"hpBonus\": 1e30");
            File.WriteAllLines(scenario, lines);
            ContentPaths.Root = temp;
            DataFiles.ClearCache();
            MapData.Reload();

            // Declared inside the try, so the run is disposed before the finally block moves the
            // root back and deletes the folder it reads from.
            using var run = new RunFixture();
            GameplayScene.SelectMap(0);
            run.W.Host.Scenes.Register(GameplayScene.Definition);
            run.W.Host.Scenes.LoadSceneImmediate(GameplayScene.BuildIndex);
            run.W.StepSeconds(3f);

            // Single also proves that the broken file is reported once, not again on later frames
            // of the three seconds stepped.
            var error = Assert.Single(run.W.Errors, e => e.Contains("scenarios/map0.json"));
            Assert.Contains("Creep waves not started", error);
            Assert.Contains($"line {hp + 1}: ", error);
            Assert.Contains(".hpBonus is \"1e30\"", error);
        }
        finally
        {
            ContentPaths.Root = root;
            DataFiles.ClearCache();
            MapData.Reload();
            // A recursive delete removes the symbolic links themselves and does not follow them,
            // so the shipped folders they point to stay whole.
            Directory.Delete(temp, true);
        }
    }

    /// <summary>
    /// Copies the files of a folder and then calls itself for each subfolder. File.Copy does not
    /// overwrite here, so the target must not already hold files of the same names.
    /// </summary>
    private static void CopyTree(string from, string to)
    {
        Directory.CreateDirectory(to);
        foreach (var f in Directory.GetFiles(from)) File.Copy(f, Path.Combine(to, Path.GetFileName(f)));
        foreach (var d in Directory.GetDirectories(from)) CopyTree(d, Path.Combine(to, Path.GetFileName(d)));
    }
}
