/*
 * Checks that creep and animation data is validated while it is parsed, and that the shipped files
 * pass and fit together. Bad input is made by editing one valid entry, so each refusal can be
 * traced to a single field. The shipped files are then cross-checked by kind and by animation
 * name.
 */
using GlimmerVigil.Enemies;

namespace GlimmerVigil.Tests.Enemies;

public class CreepDataTests
{
    /// <summary>
    /// The rows below replace exact pieces of this text. If a piece no longer matches, the entry
    /// stays valid and the test fails because nothing is thrown.
    /// </summary>
    private const string Good = """
        { "code": "SCR002", "sprite": "mon/animals/jackal", "maxHp": 10, "speed": 2, "damage": 3,
          "attackSpeed": 1, "radius": 0.3, "mass": 1, "runAnimation": "a", "dieAnimation": "b" }
        """;

    /// <summary>
    /// Each row gives the text to find, its replacement and the expected message. Rows that remove
    /// a field take its comma along, so the JSON stays well formed and the missing field is what
    /// gets reported.
    /// </summary>
    [Theory]
    [InlineData("\"speed\": 2", "\"speed\": -1", "creep SCR002: speed must not be negative")]
    [InlineData("\"speed\": 2, ", "", "creep SCR002: speed is missing")]
    [InlineData("\"attackSpeed\": 1", "\"attackSpeed\": 0", "creep SCR002: attackSpeed must be positive")]
    [InlineData("\"code\": \"SCR002\"", "\"code\": \"SCR010X\"", "creep SCR010X: code is not a creep kind")]
    // A kind's number, or its name padded, reads as a kind but no look-up by kind would find it.
    [InlineData("\"code\": \"SCR002\"", "\"code\": \"1\"", "creep 1: code is not a creep kind")]
    [InlineData("\"code\": \"SCR002\"", "\"code\": \" SCR002\"", "creep  SCR002: code is not a creep kind")]
    [InlineData("\"runAnimation\": \"a\", ", "", "creep SCR002: runAnimation is missing")]
    public void A_bad_creep_entry_is_refused_with_the_file_the_entry_and_the_field(string from, string to, string expected)
    {
        string json = "{ \"creeps\": [" + Good.Replace(from, to) + "] }";
        var e = Assert.Throws<ContentException>(() => DataFiles.Parse<CreepFile>(json, "creeps.json"));
        Assert.StartsWith("creeps.json", e.Message);
        Assert.Contains(expected, e.Message);
    }

    [Fact]
    public void The_shipped_creep_and_animation_files_load_and_cover_every_creep()
    {
        var creeps = DataFiles.Load<CreepFile>(CreepContent.CreepFileName);
        var anims = DataFiles.Load<AnimationFile>(CreepContent.AnimationFileName);
        foreach (var kind in GlimmerVigil.Authoring.CreepTemplates.Kinds)
        {
            var c = creeps.Find(kind);
            Assert.NotNull(c);
            // Creeps refer to animations by name, so a renamed animation has to be changed in both
            // files.
            Assert.Contains(anims.animations, a => a.name == c!.runAnimation);
            Assert.Contains(anims.animations, a => a.name == c!.dieAnimation);
        }
    }

    [Fact]
    public void An_animation_naming_an_unknown_motion_is_refused()
    {
        // Only "run" is defined, so the reference to "walk" has nothing to resolve to.
        const string json = """{ "motions": { "run": [ {} ] }, "animations": [ { "name": "x", "sprite": "s", "motion": "walk", "frameStep": 1, "isLoop": true } ] }""";
        var e = Assert.Throws<ContentException>(() => DataFiles.Parse<AnimationFile>(json, "animations.json"));
        Assert.Contains("animation x: motion 'walk' is not defined", e.Message);
    }
}
