using GlimmerVigil.Authoring;
using GlimmerVigil.Autoplay;
using GlimmerVigil.Core;
using GlimmerVigil.Host;
using GlimmerVigil.Host.Storage;
using GlimmerVigil.Persistence;
using GlimmerVigil.Services;

namespace GlimmerVigil.Tests.Journal;

/// <summary>
/// The game booted as the program boots it (the same services, the shipped scene builders, memory
/// saves) with the run journal recording, so a test can play a scene and read what the player
/// would have seen, heard and kept.
/// </summary>
internal sealed class GameRig : IDisposable
{
    private readonly IDisposable _services;

    /// <param name="prefs">Saves to start from (a second run on the same saves passes the first rig's).</param>
    /// <param name="unattended">A headless run nobody plays, as the program makes one: no advertisements, and a bot that only answers the screens.</param>
    public GameRig(int seed = 12345, MemoryPrefs? prefs = null, bool tutorialDone = true, bool autoplay = false,
        bool takeRevives = true, int width = 540, int height = 960, bool unattended = false)
    {
        W = new TestWorld(seed);
        MyExtensions.SeedShuffles(seed);
        Prefs = prefs ?? new MemoryPrefs();
        PreferenceStores.Install(Host, Prefs, new MemoryPrefs());
        Host.Journal.Recording = true;
        Host.Input.ScreenWidth = width;
        Host.Input.ScreenHeight = height;
        Host.Application.isHeadless = true;
        _services = DesktopServices.Install(Host, null, advertisements: !unattended);
        Host.RegisterService(new RunStats());
        Host.RegisterService(new AutoplaySettings { TakeRevives = takeRevives, QuitWhenRunEnds = false, Steer = !unattended });
        Autoplay = autoplay;
        Unattended = unattended;
        if (tutorialDone) DataSaved.Set_Is_Complete_Tutorial(true);
    }

    public TestWorld W { get; }
    public GameHost Host => W.Host;
    public RunJournal Journal => Host.Journal;
    public MemoryPrefs Prefs { get; }
    public bool Autoplay { get; }
    public bool Unattended { get; }

    /// <summary>Boots into scene <paramref name="scene"/> (a run of <paramref name="map"/> when given), as the command line would.</summary>
    public GameRig Boot(int scene, int? map = null)
    {
        if (map is int m && GameplayScene.SelectMap(m) is string refused) throw new InvalidOperationException(refused);
        GameBoot.Start(Host, new BootOptions { Scene = scene, Map = map, Autoplay = Autoplay, Unattended = Unattended });
        return this;
    }

    /// <summary>Starts a run of <paramref name="map"/>.</summary>
    public GameRig Run(int map = 0) => Boot(GameplayScene.BuildIndex, map);

    public void Seconds(float seconds) => W.StepSeconds(seconds);

    public void Frames(int frames = 1) => W.Step(frames);

    /// <summary>Steps until <paramref name="done"/> holds or <paramref name="maxSeconds"/> of frames passed; true when it held.</summary>
    public bool Until(Func<bool> done, float maxSeconds)
    {
        int frames = (int)(maxSeconds * 60f);
        for (int i = 0; i < frames; i++)
        {
            if (done()) return true;
            W.Step();
        }
        return done();
    }

    /// <summary>The first <typeparamref name="T"/> in the running scene (shown or hidden), or null.</summary>
    public T? Find<T>() where T : class
    {
        var scene = Host.Scenes.ActiveScene;
        for (int i = 0; i < scene.RootCount; i++)
            if (scene.GetRoot(i).GetComponentInChildren<T>(includeInactive: true) is T found) return found;
        return null;
    }

    public void Dispose()
    {
        // Leaving the scene first lets its components unsubscribe from static events, as a run's end would.
        Host.Scenes.Register(new SceneDefinition(99, "Empty", _ => { }));
        Host.Scenes.LoadSceneImmediate(99);
        W.Step();
        GameplayManager.playerCharacter = null;
        _services.Dispose();
        W.Dispose();
    }
}
