namespace GlimmerVigil.App;

/// <summary>
/// The switches a build is made with (test and marketing builds flip some of them); shipped all
/// off in content/data/build_settings.json.
/// </summary>
public sealed class BuildSettings
{
    public const string FileName = "build_settings.json";

    public bool DisEnableLog;
    public bool isTestAds;
    public bool is_Full_Coin;
    public bool is_Build_For_Marketing;
    public bool IsRemoveAds;
    public bool isUseTestSpawnData;
    public bool isTurnOffTutorial;

    /// <summary>The shipped switches; a missing or bad file is logged and every switch stays off.</summary>
    public static BuildSettings Load() =>
        DataFiles.LoadOr(FileName, "Build settings not loaded, every build switch is off", () => new BuildSettings());
}
