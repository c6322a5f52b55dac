using GlimmerVigil.Authoring;
using GlimmerVigil.Autoplay;
using GlimmerVigil.Core;
using GlimmerVigil.Host;
using GlimmerVigil.Host.Storage;
using GlimmerVigil.Host.UI;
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

    /// <param name="seed">Seed of the shared random source and of the shuffles.</param>
    /// <param name="tutorialDone">Whether the saves count the tutorial as done.</param>
    /// <param name="autoplay">Whether the bot plays.</param>
    /// <param name="takeRevives">Whether the bot takes the revives it is offered.</param>
    /// <param name="width">Screen width in pixels.</param>
    /// <param name="height">Screen height in pixels.</param>
    /// <param name="prefs">Saves to start from (a second run on the same saves passes the first rig's).</param>
    /// <param name="secure">A store to save into instead of <paramref name="prefs"/> (a real file store).</param>
    /// <param name="plain">The plain settings file to start from (a restart passes the first rig's <see cref="Plain"/>).</param>
    /// <param name="unattended">A headless run nobody plays, as the program makes one: no advertisements, and a bot that only answers the screens.</param>
    public GameRig(int seed = 12345, MemoryPrefs? prefs = null, bool tutorialDone = true, bool autoplay = false,
        bool takeRevives = true, int width = 540, int height = 960, bool unattended = false, IPrefsStore? secure = null, IPrefsStore? plain = null)
    {
        W = new TestWorld(seed);
        MyExtensions.SeedShuffles(seed);
        Prefs = prefs ?? new MemoryPrefs();
        Plain = plain ?? new MemoryPrefs();
        PreferenceStores.Install(Host, secure ?? Prefs, Plain);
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
    /// <summary>The plain settings file (settings.json in the game).</summary>
    public IPrefsStore Plain { get; }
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

    /// <summary>The first <typeparamref name="T"/> in the running scene or among the objects kept across scenes (shown or hidden), or null.</summary>
    public T? Find<T>() where T : class
    {
        foreach (var scene in new[] { Host.Scenes.ActiveScene, Host.Scenes.Persistent })
            for (int i = 0; i < scene.RootCount; i++)
                if (scene.GetRoot(i).GetComponentInChildren<T>(includeInactive: true) is T found) return found;
        return null;
    }

    /// <summary>Presses a shipped button as the player would and lets a frame pass.</summary>
    public void Press(Button button)
    {
        Assert.True(button.IsAlive && button.GameObject.ActiveInHierarchy, button.Name + " is not on show");
        button.Click();
        W.Step();
    }

    /// <summary>Switches a shipped toggle on (a tab, a skin of the list), as a click on it would.</summary>
    public void Press(Toggle toggle)
    {
        Assert.True(toggle.IsAlive && toggle.GameObject.ActiveInHierarchy, toggle.Name + " is not on show");
        toggle.isOn = true;
        W.Step();
    }

    /// <summary>Taps a key as the player would: down for a frame, then up for a frame.</summary>
    public void Tap(Key key)
    {
        Host.Input.SetKey(key, true);
        W.Step();
        Host.Input.SetKey(key, false);
        W.Step();
    }

    /// <summary>Taps a gamepad button (the pad counts as plugged in from then on).</summary>
    public void Tap(PadButton button)
    {
        Host.Input.GamepadConnected = true;
        Host.Input.SetPadButton(button, true);
        W.Step();
        Host.Input.SetPadButton(button, false);
        W.Step();
    }

    /// <summary>The keyboard's focus now, by name, or null when nothing reachable has it.</summary>
    public string? Focus => UiSystem.For(Host).Selected is { } s && UiSystem.For(Host).IsReachable(s) ? s.Name : null;

    /// <summary>The first <typeparamref name="T"/> among the objects that outlive scenes (advertisements, managers), or null.</summary>
    public T? FindPersistent<T>() where T : class
    {
        var roots = new List<GameObject>();
        Host.Scenes.Persistent.GetRootObjects(roots);
        foreach (var r in roots)
            if (r.IsAlive && r.GetComponentInChildren<T>(includeInactive: true) is T found) return found;
        return null;
    }

    /// <summary>Closes a house advertisement on show (the launch one) with its own button once it may close.</summary>
    public void CloseAdvertisements()
    {
        var roots = new List<GameObject>();
        Host.Scenes.Persistent.GetRootObjects(roots);
        foreach (var r in roots)
        {
            if (!r.IsAlive || r.GetComponent<HouseAdOverlay>() is not { IsAlive: true } ad) continue;
            Until(() => ad.MayClose, 10f);
            if (ad.IsAlive && ad.closeButton is { } close) Press(close);
        }
        W.Step();
    }

    /// <summary>Journal lines kept so far.</summary>
    public int Mark() => Journal.Entries.Count;

    /// <summary>
    /// The journal from <paramref name="since"/> as short lines: "sound Click 1/1" (asked/played),
    /// "UI_Setting open", "key_coin=0" (a record without its store suffix), "analytics NAME",
    /// "ad video request", "event NAME detail".
    /// </summary>
    public List<string> Lines(int since = 0)
    {
        var all = Journal.Entries;
        var lines = new List<string>();
        for (int i = since; i < all.Count; i++)
        {
            var e = all[i];
            lines.Add(e.Kind switch
            {
                JournalKind.Sound => $"sound {e.Name} {e.Count}/{e.Played}",
                JournalKind.Screen => $"{e.Name} {e.Detail}",
                JournalKind.Store => $"{StoreKey(e.Name)}={e.Detail}",
                JournalKind.Analytics => $"analytics {e.Name}",
                JournalKind.Ad => $"ad {e.Name} {e.Detail}",
                _ => $"event {e.Name} {e.Detail}".TrimEnd(),
            });
        }
        return lines;
    }

    private static string StoreKey(string key)
    {
        int at = key.IndexOf("_" + UtilGame.Child_None + "_", StringComparison.Ordinal);
        return at < 0 ? key : key[..at];
    }

    /// <summary>Asserts that <paramref name="expected"/> appear in <paramref name="lines"/> in this order (others may come between); a trailing "*" matches any rest.</summary>
    public static void InOrder(IReadOnlyList<string> lines, params string[] expected)
    {
        int at = 0;
        foreach (var want in expected)
        {
            // "key=*" matches any value.
            bool prefix = want.EndsWith('*');
            string w = prefix ? want[..^1] : want;
            while (at < lines.Count && !(prefix ? lines[at].StartsWith(w, StringComparison.Ordinal) : lines[at] == w)) at++;
            Assert.True(at < lines.Count, $"'{want}' missing (in order) from the journal:\n  " + string.Join("\n  ", lines));
            at++;
        }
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
