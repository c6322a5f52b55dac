using GlimmerVigil.Host;
using GlimmerVigil.Host.Storage;

namespace GlimmerVigil.Persistence;

/// <summary>
/// The only door to the encrypted store. Stored keys carry the application identifier, so two
/// installs sharing one data folder never read each other's progress. A setter changes the value
/// at once and the store saves it when the frame closes (see <see cref="PreferenceStores"/>):
/// a run is killed more often than it is quit, so a kill costs at most the frame in flight, and
/// the dozens of kills and coins of a busy frame cost one write to disk instead of one each.
/// </summary>
public static class UtilGame
{
    public const string KEY_REMOVEADS = "KEY_REMOVEADS";
    public const string KEY_INSTALL = "KEY_INSTALL";

    /// <summary>The child tag of every progress record; composes the same key as the plain form.</summary>
    public const string Child_None = "none";

    /// <summary>
    /// The store page the rating prompt opens, with the identifier appended. The identifier is an
    /// app-store package name, so its listing is where a player can rate the game.
    /// </summary>
    public const string Default_Url_Rate = "https://play.google.com/store/apps/details?id=";

    /// <summary>Used for keys only when no host is running (a tool or a test without one).</summary>
    private const string Identifier_Without_Host = "com.glimmervigil.game";

    private static string _urlRate = Default_Url_Rate;

    /// <summary>Store-page address prefix; a setting the program may replace at start-up.</summary>
    public static string url_rate
    {
        get => _urlRate;
        set
        {
            if (string.IsNullOrWhiteSpace(value))
            {
                Log.Warning($"Ignored an empty store-page address; kept {_urlRate}");
                return;
            }
            _urlRate = value;
        }
    }

    // Every kill and coin asks for the same few keys; composing them anew would make two strings
    // a call. The identifier is still read on every call (it is a setting, and a stale copy would
    // file a changed install's progress under the old name): a change empties the cache.
    private const int Most_Cached_Keys = 512;
    // Each host keeps its own (hosts side by side may run under different identifiers).
    private sealed class ComposedKeys
    {
        public readonly Dictionary<(string key, string child), string> Keys = new();
        public string For = "";
    }

    /// <summary>Logical key, "_", child tag (empty when missing), "_", identifier.</summary>
    public static string Compose_Data_Key(string key, string? child)
    {
        string identifier = Identifier;
        var composed = PerHost<ComposedKeys>.Current;
        if (!ReferenceEquals(identifier, composed.For) && !string.Equals(identifier, composed.For, StringComparison.Ordinal))
        {
            composed.Keys.Clear();
            composed.For = identifier;
        }
        child ??= "";
        if (key is null) return string.Concat("_", child, "_", identifier);
        if (composed.Keys.TryGetValue((key, child), out string? stored)) return stored;
        stored = string.Concat(key, "_", child, "_", identifier);
        // Keys made from numbers (maps, skins) are few; anything that makes them without end is not cached.
        if (composed.Keys.Count < Most_Cached_Keys) composed.Keys.TryAdd((key, child), stored);
        return stored;
    }

    /// <summary>Logical key, "_none_", identifier: the same stored key as the child form with "none".</summary>
    public static string Compose_Key(string key) => Compose_Data_Key(key, Child_None);

    private static string Identifier => GameHost.HasCurrent ? GameHost.Current.Application.identifier ?? "" : Identifier_Without_Host;

    private static IPrefsStore Store => PreferenceStores.Current.Secure;

    public static void SetDataString(string key, string value, string? child)
    {
        Store.SetString(Compose_Data_Key(key, child), value);
    }

    public static string GetDataString(string key, string defaultValue, string? child) =>
        Store.GetString(Compose_Data_Key(key, child), defaultValue);

    public static void SetDataInt(string key, int value, string? child)
    {
        Store.SetInt(Compose_Data_Key(key, child), value);
    }

    public static int GetDataInt(string key, int defaultValue, string? child) =>
        Store.GetInt(Compose_Data_Key(key, child), defaultValue);

    public static void SetDataBool(string key, bool value, string? child)
    {
        Store.SetBool(Compose_Data_Key(key, child), value);
    }

    public static bool GetDataBool(string key, bool defaultValue, string? child) =>
        Store.GetBool(Compose_Data_Key(key, child), defaultValue);

    public static void SetBool(string key, bool value)
    {
        Store.SetBool(Compose_Key(key), value);
    }

    public static bool GetBool(string key, bool defaultValue) => Store.GetBool(Compose_Key(key), defaultValue);

    public static void SetString(string key, string value)
    {
        Store.SetString(Compose_Key(key), value);
    }

    public static string GetString(string key, string defaultValue) => Store.GetString(Compose_Key(key), defaultValue);

    public static bool HasDataKey(string key, string? child) => Store.HasKey(Compose_Data_Key(key, child));

    public static bool HasKey(string key) => Store.HasKey(Compose_Key(key));

    /// <summary>Forgets a record.</summary>
    public static void DeleteDataKey(string key, string? child) => Store.DeleteKey(Compose_Data_Key(key, child));

    /// <summary>Forgets a record stored in the plain form.</summary>
    public static void DeleteKey(string key) => Store.DeleteKey(Compose_Key(key));

    /// <summary>True when the machine reports any way out to the internet.</summary>
    public static bool IsConnectionNetwork()
    {
        if (!GameHost.HasCurrent) return false;
        return GameHost.Current.Application.internetReachability != NetworkReachability.NotReachable;
    }
}
