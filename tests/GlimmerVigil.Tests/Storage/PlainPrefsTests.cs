/*
 * Checks the plain JSON settings store through real files: values stay in memory until Save, a
 * damaged file is set aside, and a link is not followed. The tests write through one PlainPrefs
 * and read back through a new one on the same path, so the value must have come from the file and
 * not from memory.
 */
using GlimmerVigil.Host.Storage;

namespace GlimmerVigil.Tests.Storage;

public sealed class PlainPrefsTests : IDisposable
{
    private readonly StoreFolder _folder = new();

    public void Dispose() => _folder.Dispose();

    [Fact]
    public void NothingReachesTheFileBeforeSave()
    {
        var prefs = new PlainPrefs(_folder.Settings);
        prefs.SetFloat("music_volume", 0.5f);
        Assert.False(File.Exists(_folder.Settings));

        prefs.Save();
        Assert.Equal(0.5f, new PlainPrefs(_folder.Settings).GetFloat("music_volume", 1f));
        // Saving goes through a ".tmp" file beside the settings, which must be gone afterwards.
        Assert.Empty(_folder.FilesMatching("*.tmp"));
    }

    /// <summary>
    /// The three cases are text that is not JSON, valid JSON whose root is not an object, and an
    /// object cut off in the middle. The last holds a readable 0.5, yet the default of 1 must
    /// apply.
    /// </summary>
    [Theory]
    [InlineData("not json")]
    [InlineData("[1, 2, 3]")]
    [InlineData("{\"music_volume\": 0.5, \"win")]
    public void ADamagedFileIsMovedAsideAndDefaultsApply(string content)
    {
        File.WriteAllText(_folder.Settings, content);

        using var log = new LogCapture(_folder.SettingsName);
        var prefs = new PlainPrefs(_folder.Settings);
        Assert.Equal(1f, prefs.GetFloat("music_volume", 1f));
        prefs.SetFloat("music_volume", 0.25f);
        prefs.Save();

        Assert.Equal(0.25f, new PlainPrefs(_folder.Settings).GetFloat("music_volume", 1f));
        string aside = Assert.Single(_folder.FilesMatching(_folder.SettingsName + ".corrupt-*"));
        // The file set aside keeps its exact content, so nothing the player had is lost.
        Assert.Equal(content, File.ReadAllText(Path.Combine(_folder.Path, aside)));
        Assert.Contains("moved it aside", Assert.Single(log.Lines));
    }

    [Theory]
    [InlineData("settings")]
    [InlineData("temp")]
    public void ALinkPlantedInPlaceOfTheSettingsIsNeitherReadNorWrittenThrough(string where)
    {
        if (OperatingSystem.IsWindows()) return;
        string victim = Path.Combine(_folder.Path, "victim.json");
        File.WriteAllText(victim, "{\"music_volume\": 0.1}");
        // The save writes its temporary file first, so a link can stand at either of two paths.
        File.CreateSymbolicLink(where == "settings" ? _folder.Settings : _folder.Settings + ".tmp", victim);

        var prefs = new PlainPrefs(_folder.Settings);
        if (where == "settings") Assert.Equal(1f, prefs.GetFloat("music_volume", 1f));
        prefs.SetFloat("music_volume", 0.75f);
        prefs.Save();

        Assert.Equal("{\"music_volume\": 0.1}", File.ReadAllText(victim));
        Assert.Null(new FileInfo(_folder.Settings).LinkTarget);
        Assert.Equal(0.75f, new PlainPrefs(_folder.Settings).GetFloat("music_volume", 1f));
    }
}
