/*
 * Puts a symbolic link where the analytics log, the notification plan or its temporary file, or
 * the remote config override is expected, and then makes the service use that path. In each case
 * the link's target must keep its content, and for the config its value must not be read either.
 */
using GlimmerVigil.Host.Services;

namespace GlimmerVigil.Tests.Storage;

/// <summary>The other files the game keeps in its data folder: a link planted under their name is never followed.</summary>
public sealed class PlantedLinkTests : IDisposable
{
    /// <summary>
    /// Valid JSON with a key the config test asks for, so following the link would show as "1" in
    /// place of the empty string.
    /// </summary>
    private const string Precious = "{\"ad_interval\": \"1\"}";

    private readonly StoreFolder _folder = new();

    public void Dispose() => _folder.Dispose();

    [Theory]
    [InlineData("analytics log")]
    [InlineData("notification plan")]
    [InlineData("notification plan's temp file")]
    [InlineData("remote config override")]
    public void ALinkInPlaceOfTheFileIsRefused(string file)
    {
        if (OperatingSystem.IsWindows()) return;
        string victim = Path.Combine(_folder.Path, "victim.json");
        File.WriteAllText(victim, Precious);
        string name = Path.Combine(_folder.Path, file switch
        {
            "analytics log" => "analytics.log",
            "notification plan" => "notifications.json",
            "notification plan's temp file" => "notifications.json.tmp",
            _ => "remote_config.json",
        });
        File.CreateSymbolicLink(name, victim);

        switch (file)
        {
            case "analytics log":
                new LocalAnalytics(name).LogEvent("level_start");
                break;
            case "remote config override":
                var config = new LocalRemoteConfig(null, name);
                // Refusing the link counts as a failed fetch, so activating afterwards has nothing
                // to apply.
                config.Fetch(TimeSpan.Zero, ok => Assert.False(ok));
                config.Activate();
                Assert.Equal("", config.GetString("ad_interval"));
                break;
            // Both notification cases come here. The plan is opened under its proper name even
            // when the link stands at the temporary one, because Flush is what reaches that path.
            default:
                var plan = new PlannedNotifications(Path.Combine(_folder.Path, "notifications.json"));
                plan.Schedule(1, 60, "title", "text");
                plan.Flush();
                break;
        }

        Assert.Equal(Precious, File.ReadAllText(victim));
    }
}
