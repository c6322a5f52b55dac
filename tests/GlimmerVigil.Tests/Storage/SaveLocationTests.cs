/*
 * Checks how the save folder is chosen and made. One test runs a table of override, platform and
 * XDG inputs through Resolve; the other sets the static override and reads back the folder and log
 * path.
 */
using GlimmerVigil.Host.Storage;

namespace GlimmerVigil.Tests.Storage;

public sealed class SaveLocationTests
{
    /// <summary>
    /// An XDG path counts only when it is absolute: null, empty and relative/data fall back to
    /// .local/share under the home folder. An override is returned as it is, without the
    /// glimmer-vigil suffix.
    /// </summary>
    [Theory]
    [InlineData("/games/saves", true, "/xdg", "/games/saves")]
    [InlineData(null, true, "/xdg/data", "/xdg/data/glimmer-vigil")]
    [InlineData(null, true, null, "/home/ana/.local/share/glimmer-vigil")]
    [InlineData(null, true, "", "/home/ana/.local/share/glimmer-vigil")]
    [InlineData(null, true, "relative/data", "/home/ana/.local/share/glimmer-vigil")]
    [InlineData(null, false, "/xdg/data", "/appdata/glimmer-vigil")]
    public void TheFolderFollowsTheOverrideThenThePlatformRules(string? overrideDirectory, bool useXdg, string? xdgDataHome, string expected)
    {
        if (OperatingSystem.IsWindows()) return; // the table is written with Unix paths
        Assert.Equal(expected, SaveLocation.Resolve(overrideDirectory, useXdg, xdgDataHome, "/home/ana", "/appdata"));
    }

    [Fact]
    public void AnOverriddenFolderIsMadeAndHoldsTheLog()
    {
        string? before = SaveLocation.DataDirectoryOverride;
        using var folder = new StoreFolder();
        string target = Path.Combine(folder.Path, "nested", "data");
        try
        {
            SaveLocation.DataDirectoryOverride = target;
            Assert.Equal(target, SaveLocation.DataDirectory);
            Assert.True(Directory.Exists(target));
            Assert.Equal(Path.Combine(target, "logs", "game.log"), SaveLocation.LogFilePath);
        }
        finally
        {
            // The override is static, so it goes back even after a failed assertion; later tests
            // would otherwise resolve into this deleted folder.
            SaveLocation.DataDirectoryOverride = before;
        }
    }
}
