/*
 * Splits the work of a store in two: the public methods here check the key, convert between C#
 * types and PrefEntry and take the lock, while a derived store supplies Put, Remove, RemoveAll and
 * Flush, which run with that lock held. Getters answer from the shared Values dictionary. Setters
 * funnel through Set, which stores first and reports to the journal after the lock is released.
 */
namespace GlimmerVigil.Host.Storage;

/// <summary>
/// The typed surface shared by every store: values live decoded in memory, so reads never
/// touch the disk; each store decides how a change reaches it.
/// </summary>
public abstract class PrefsStore : IPrefsStore
{
    private protected readonly object Gate = new();
    private protected readonly Dictionary<string, PrefEntry> Values = new(StringComparer.Ordinal);

    private protected PrefsStore() { }

    /// <summary>Where every write and delete is reported (the host's run journal), or nobody.</summary>
    public RunJournal? Journal { get; set; }

    public int GetInt(string key, int defaultValue = 0)
    {
        // Numeric kinds convert when the value is whole and in range: a stored double 3.0 reads as
        // 3, while 2.5, a bool or text gives defaultValue.
        lock (Gate) return TryFind(key, out var e) && e.TryGetInt(out int v) ? v : defaultValue;
    }

    public float GetFloat(string key, float defaultValue = 0f)
    {
        lock (Gate) return TryFind(key, out var e) && e.TryGetFloat(out float v) ? v : defaultValue;
    }

    public double GetDouble(string key, double defaultValue = 0d)
    {
        lock (Gate) return TryFind(key, out var e) && e.TryGetDouble(out double v) ? v : defaultValue;
    }

    public bool GetBool(string key, bool defaultValue = false)
    {
        lock (Gate) return TryFind(key, out var e) && e.TryGetBool(out bool v) ? v : defaultValue;
    }

    public string GetString(string key, string defaultValue = "")
    {
        lock (Gate) return TryFind(key, out var e) && e.TryGetString(out string v) ? v : defaultValue;
    }

    public void SetInt(string key, int value) => Set(key, PrefEntry.FromInt(value));
    public void SetFloat(string key, float value) => Set(key, PrefEntry.FromFloat(value));
    public void SetDouble(string key, double value) => Set(key, PrefEntry.FromDouble(value));
    public void SetBool(string key, bool value) => Set(key, PrefEntry.FromBool(value));
    /// <summary>
    /// Null is stored as empty text, so the key then exists and reads back as "", not as the
    /// caller's default.
    /// </summary>
    public void SetString(string key, string value) => Set(key, PrefEntry.FromString(value ?? ""));

    public bool HasKey(string key)
    {
        // True for a value of any kind, even one the typed getter would answer with its default.
        lock (Gate) return key is not null && Values.ContainsKey(key);
    }

    public void DeleteKey(string key)
    {
        if (!CheckKey(key)) return;
        lock (Gate) Remove(key);
        // Reported even when the key held no value.
        Journal?.StoreDelete(key);
    }

    public void DeleteAll()
    {
        lock (Gate) RemoveAll();
        Journal?.StoreDelete("*");
    }

    public void Save()
    {
        lock (Gate) Flush();
    }

    /// <summary>Stores the value (in <see cref="Values"/> and wherever the store keeps it). Runs under the gate.</summary>
    private protected abstract void Put(string key, in PrefEntry entry);

    /// <summary>
    /// The key is never null here but may be absent from Values.
    /// </summary>
    private protected abstract void Remove(string key);

    private protected abstract void RemoveAll();

    private protected abstract void Flush();

    private void Set(string key, in PrefEntry entry)
    {
        if (!CheckKey(key)) return;
        lock (Gate) Put(key, entry);
        // The value is turned into text only when the journal wants lines, sparing other writes
        // that string.
        if (Journal is { } j) j.StoreWrite(key, j.WantsLines ? entry.Describe() : "");
    }

    private bool TryFind(string key, out PrefEntry entry)
    {
        // Dictionary lookups throw on a null key, so a null read counts as not found.
        if (key is null)
        {
            entry = default;
            return false;
        }
        return Values.TryGetValue(key, out entry);
    }

    private static bool CheckKey(string key)
    {
        if (key is not null) return true;
        Log.Error("A preference write or delete was given no key; ignored");
        return false;
    }
}
