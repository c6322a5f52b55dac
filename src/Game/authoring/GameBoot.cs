using GlimmerVigil.App;
using GlimmerVigil.Audio;
using GlimmerVigil.Host;
using GlimmerVigil.Persistence;
using GlimmerVigil.Host.Localization;

namespace GlimmerVigil.Authoring;

/// <summary>Settings the program passes to the game at start-up.</summary>
public sealed record BootOptions
{
    public int Scene { get; init; }
    public int? Map { get; init; }
    public bool DeveloperMode { get; init; }
    public bool Autoplay { get; init; }
    /// <summary>
    /// Nobody plays this run (headless, no bot, no input script): the bot only answers the screens
    /// that wait for a player, so a choice or an offer does not hold the run for good.
    /// </summary>
    public bool Unattended { get; init; }
    /// <summary>Developer's crowd: at least this many creeps on the field of a run (see <see cref="Spawning.CrowdKeeper"/>).</summary>
    public int? Crowd { get; init; }
}

/// <summary>
/// Everything the game sets up once per process, the same in a window, headless and in tests:
/// sorting layers, the sprite atlas and the scenes by build index.
/// </summary>
public static class GameBoot
{
    /// <summary>The build indices of the scenes a launch can start in.</summary>
    public static readonly int[] BuildList =
        { LoadingScene.BuildIndex, HomeScene.BuildIndex, GameplayScene.BuildIndex, TutorialScene.BuildIndex };

    public static bool IsInBuildList(int index) => Array.IndexOf(BuildList, index) >= 0;

    public static readonly string[] SortingLayerNames =
        { "Background", "Default", "Ground", "Pickups", "Enemies", "Player", "Projectiles", "Effects", "Foreground", "WorldUI" };

    /// <summary>Loads the atlas once per process: tests make many hosts, the art does not change.</summary>
    private static SpriteAtlas? _atlas;

    private static readonly object AtlasGate = new();

    /// <summary>The one atlas; hosts side by side (tests) wait for the first to pack it.</summary>
    public static SpriteAtlas LoadAtlas()
    {
        if (Volatile.Read(ref _atlas) is { } packed) return packed;
        lock (AtlasGate)
        {
            if (_atlas is not null) return _atlas;
            var atlas = new SpriteAtlas();
            atlas.AddBuiltins();
            atlas.AddDirectory(ContentPaths.Sprites);
            atlas.Pack();
            Volatile.Write(ref _atlas, atlas);
            return atlas;
        }
    }

    private static string? _textsJson;

    /// <summary>The text table; the file is read once per process, but each host parses its own so the current language is per run.</summary>
    private static LocalizationTable LoadTexts()
    {
        string path = Path.Combine(ContentPaths.Data, LocalizationTable.DefaultFileName);
        if (_textsJson is null)
        {
            try { _textsJson = File.ReadAllText(path); }
            catch (IOException e) { Log.Error($"{path}: {e.Message}"); return new LocalizationTable(); }
        }
        return LocalizationTable.Parse(_textsJson, LocalizationTable.DefaultFileName);
    }

    public static void Configure(GameHost host, BootOptions options)
    {
        SortingLayers.Define(SortingLayerNames);
        host.Application.isDeveloperMode = options.DeveloperMode;
        host.RegisterService(options); // the run's scene reads it (the bot, for one)
        host.Render.Atlas = LoadAtlas();
        WatchFocus(host);
        LocalizationTable.Install(host, LoadTexts());
        host.Scenes.Register(LoadingScene.Definition);
        host.Scenes.Register(HomeScene.Definition);
        host.Scenes.Register(GameplayScene.Definition);
        host.Scenes.Register(TutorialScene.Definition);
    }

    /// <summary>
    /// A window left for another one goes quiet, when the player wants it so; no stored sound
    /// setting changes, and coming back brings the sound back as it was.
    /// </summary>
    public static void WatchFocus(GameHost host) =>
        host.FocusChanged += focused => host.Audio.Suspended = !focused && DisplaySettings.Current.PauseWhenUnfocused;

    /// <summary>Configures and loads the first scene.</summary>
    public static void Start(GameHost host, BootOptions options)
    {
        Configure(host, options);
        // The player's keys (settings file) hold from the first frame of whatever scene comes first.
        _ = Persistence.KeyBindings.Current;
        // So are the player's volumes, before the first note of music.
        Persistence.VolumeSettings.Current.Apply(host.Audio);
        // The sound controller lives for the whole application; later copies remove themselves.
        SoundTemplates.SoundController().Instantiate();
        // The build switches and the stored language apply to every first scene, a run started
        // straight from the command line included.
        AppTemplates.RootManager().Instantiate();
        AppTemplates.LanguageManager().Instantiate();
        AppTemplates.Services().Instantiate();
        AppTemplates.Ads().Instantiate();
        UI.Save_Trouble_Notice.Template().Instantiate();
        UI.Button_Hints.Template().Instantiate();
        if (!host.Scenes.IsRegistered(options.Scene))
        {
            Log.Error($"No scene with build index {options.Scene}; starting scene 0.");
            host.Scenes.LoadSceneImmediate(0);
            return;
        }
        host.Scenes.LoadSceneImmediate(options.Scene);
    }
}
