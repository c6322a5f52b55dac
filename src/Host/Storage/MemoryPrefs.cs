namespace GlimmerVigil.Host.Storage;

/// <summary>A store that forgets everything when dropped; for tests and sessions with no saving.</summary>
public sealed class MemoryPrefs : PrefsStore
{
    /// <summary>How many times <see cref="IPrefsStore.Save"/> was called, so tests can see that writes are followed by a save.</summary>
    public int SaveCount { get; private set; }

    private protected override void Put(string key, in PrefEntry entry) => Values[key] = entry;

    private protected override void Remove(string key) => Values.Remove(key);

    private protected override void RemoveAll() => Values.Clear();

    private protected override void Flush() => SaveCount++;
}
