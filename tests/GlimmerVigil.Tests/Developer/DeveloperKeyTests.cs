/*
 * Checks the developer shortcuts in two ways: as data, by comparing DeveloperKeys with the README
 * and looking for duplicate presses, and in play, by pressing keys in a real run. The play tests
 * share one order: start the run, let half a second pass, close the advertisements, turn developer
 * mode on, then press keys and step frames so the game reads them.
 */
using GlimmerVigil.Core;
using GlimmerVigil.Developer;
using GlimmerVigil.Tests.Journal;

namespace GlimmerVigil.Tests.Developer;

public sealed class DeveloperKeyTests
{
    private const string Begin = "<!-- developer keys: written from src/Game/developer/DeveloperKeys.cs -->";
    private const string End = "<!-- /developer keys -->";

    [Fact]
    public void The_readme_lists_the_developer_keys_as_the_table_has_them()
    {
        // Line endings are made plain newlines first, so a checkout with CRLF still compares equal
        // to the table.
        string readme = File.ReadAllText(Path.Combine(RepoRoot(), "README.md")).Replace("\r\n", "\n");
        int a = readme.IndexOf(Begin, StringComparison.Ordinal), b = readme.IndexOf(End, StringComparison.Ordinal);
        Assert.True(a >= 0 && b > a, $"README.md has no block between '{Begin}' and '{End}'");
        // Blank lines around the block are dropped and one newline put back, because the table
        // text ends in a newline and the comparison is exact.
        string listed = readme[(a + Begin.Length)..b].Trim('\n') + "\n";
        string table = DeveloperKeys.MarkdownTable();
        Assert.True(listed == table, "README.md's developer keys differ from the table; they should read:\n" + table);
    }

    [Fact]
    public void No_two_developer_keys_of_a_scene_are_the_same_press()
    {
        // The same key may repeat in another scene or with another modifier; only all three
        // matching is a clash.
        var clashes = DeveloperKeys.All.GroupBy(r => (r.Scene, r.Key, r.Modifier)).Where(g => g.Count() > 1).Select(g => g.Key).ToList();
        Assert.Empty(clashes);
    }

    // Through a real run: each press takes only its own row's skill, whatever else shares the digit or F-key.
    [Theory]
    [InlineData(Key.D1, Key.LeftControl, "SA001")]
    [InlineData(Key.D1, Key.RightShift, "SA005")]
    [InlineData(Key.D3, Key.LeftShift, "SA007")]
    [InlineData(Key.F1, Key.None, "SA002")]
    [InlineData(Key.F3, Key.None, "SSA03")]
    public void A_developer_key_in_a_run_takes_its_own_skill_and_nothing_else(Key key, Key held, string skill)
    {
        using var rig = new GameRig().Run(0);
        rig.Seconds(0.5f);
        rig.CloseAdvertisements();
        var player = GameplayManager.Instance!.Player!;
        var before = player.skills.Keys.ToHashSet();
        rig.Host.Application.isDeveloperMode = true;
        // The modifier goes down a frame before the key, so it already counts as held when the key
        // is pressed.
        if (held != Key.None) rig.Host.Input.SetKey(held, true);
        rig.Frames();
        rig.Host.Input.SetKey(key, true);
        rig.Frames(2);
        rig.Host.Input.ReleaseAll();
        rig.Frames(2);
        // Skills owned at the start are subtracted, so an extra skill fails this as surely as a
        // missing one.
        Assert.Equal(new[] { skill }, player.skills.Keys.Except(before).ToArray());
        Assert.Empty(rig.W.Errors);
    }

    [Theory]
    [InlineData(false, 1)]
    [InlineData(true, 0)]
    public void F12_opens_the_wheel_and_Shift_F12_does_not(bool shift, int wheels)
    {
        using var rig = new GameRig().Run(0);
        rig.Seconds(0.5f);
        rig.CloseAdvertisements();
        rig.Host.Application.isDeveloperMode = true;
        // Only log lines written after this mark are counted.
        int mark = rig.Mark();
        if (shift) rig.Host.Input.SetKey(Key.LeftShift, true);
        rig.Host.Input.SetKey(Key.F12, true);
        rig.Frames(2);
        rig.Host.Input.ReleaseAll();
        rig.Seconds(1f);
        Assert.Equal(wheels, rig.Lines(mark).Count(l => l == "UI_Lucky_Wheel open"));
    }

    private static string RepoRoot()
    {
        // Climbs from the test binaries' folder until a folder holds the solution file, so the
        // build output may sit at any depth inside the repository.
        for (var dir = new DirectoryInfo(AppContext.BaseDirectory); dir is not null; dir = dir.Parent)
            if (File.Exists(Path.Combine(dir.FullName, "GlimmerVigil.slnx"))) return dir.FullName;
        throw new DirectoryNotFoundException("no GlimmerVigil.slnx above " + AppContext.BaseDirectory);
    }
}
