namespace GlimmerVigil.Host.Storage;

/// <summary>A store that forgets everything when dropped; for tests and sessions with no saving.</summary>
public sealed class MemoryPrefs : PrefsStore
{
    private bool _changed;

    /// <summary>How many saves found changes to keep, so tests can see when the writes would reach a disk.</summary>
    public int SaveCount { get; private set; }

    private protected override void Put(string key, in PrefEntry entry)
    {
        if (Values.TryGetValue(key, out var old) && old.SameAs(entry)) return;
        Values[key] = entry;
        _changed = true;
    }

    private protected override void Remove(string key) => _changed |= Values.Remove(key);

    private protected override void RemoveAll()
    {
        Values.Clear();
        _changed = true;
    }

    private protected override void Flush()
    {
        if (!_changed) return;
        _changed = false;
        SaveCount++;
    }
}
