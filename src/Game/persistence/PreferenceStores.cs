using GlimmerVigil.Host;
using GlimmerVigil.Host.Storage;

namespace GlimmerVigil.Persistence;

/// <summary>
/// The two stores the game saves into, handed to it by the program through the host: the
/// encrypted store that holds every progress record, and the plain settings file that a player
/// may read (the notification schedule keeps its dates there). The records written during a
/// frame are saved together when the frame closes, and at once when the window loses focus or
/// the game quits.
/// </summary>
public sealed class PreferenceStores : IHostSystem
{
    // Each thread without a host (a tool, a test that needs none) has its own.
    [ThreadStatic] private static PreferenceStores? _withoutHost;

    public PreferenceStores(IPrefsStore secure, IPrefsStore plain)
    {
        ArgumentNullException.ThrowIfNull(secure);
        ArgumentNullException.ThrowIfNull(plain);
        Secure = secure;
        Plain = plain;
    }

    /// <summary>The encrypted store: coins, skins, map results, settings.</summary>
    public IPrefsStore Secure { get; }

    /// <summary>The plain settings store.</summary>
    public IPrefsStore Plain { get; }

    /// <summary>Why progress is not reaching the disk right now, if it is not (the player is told on screen).</summary>
    public StoreTrouble Trouble => Secure is SecurePrefs secure ? secure.Trouble : StoreTrouble.None;

    /// <summary>True for the in-memory stand-in used when nobody installed real stores.</summary>
    public bool IsInMemoryFallback { get; private init; }

    /// <summary>Makes <paramref name="secure"/> and <paramref name="plain"/> the stores of <paramref name="host"/>.</summary>
    public static PreferenceStores Install(GameHost host, IPrefsStore secure, IPrefsStore plain)
    {
        ArgumentNullException.ThrowIfNull(host);
        if (host.GetService<PreferenceStores>() is { } replaced) host.RemoveSystem(replaced);
        var stores = new PreferenceStores(secure, plain);
        if (secure is PrefsStore s) s.Journal = host.Journal;
        if (plain is PrefsStore p) p.Journal = host.Journal;
        host.RegisterService(stores);
        host.AddSystem(HostPhase.FrameClosed, stores);
        host.AddSystem(HostPhase.Suspend, stores);
        return stores;
    }

    /// <summary>Writes what the frame changed: one transaction however many kills and coins it held.</summary>
    public void Run(HostPhase phase, float deltaTime) => Secure.Save();

    /// <summary>
    /// The stores of the running host. A host that was given none gets memory stores, with one
    /// log line, so a missing wire-up loses this session's progress instead of crashing a run.
    /// </summary>
    public static PreferenceStores Current
    {
        get
        {
            if (!GameHost.HasCurrent) return _withoutHost ??= MakeFallback("no game host is running");
            var host = GameHost.Current;
            var stores = host.GetService<PreferenceStores>();
            if (stores is not null) return stores;
            stores = MakeFallback("none was installed");
            if (stores.Secure is PrefsStore s) s.Journal = host.Journal;
            if (stores.Plain is PrefsStore p) p.Journal = host.Journal;
            host.RegisterService(stores);
            return stores;
        }
    }

    private static PreferenceStores MakeFallback(string why)
    {
        Log.Warning($"No preference store is available ({why}); progress and settings are kept in memory only this session");
        return new PreferenceStores(new MemoryPrefs(), new MemoryPrefs()) { IsInMemoryFallback = true };
    }
}
