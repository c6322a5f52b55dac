namespace GlimmerVigil.Host.Storage;

/// <summary>
/// A key-value preference store. Reads never fail: an absent or unreadable key gives the
/// caller's default. Numbers read back as any numeric kind that can hold them (an int reads
/// as a float or double; a float or double reads as an int only when it is a whole number in
/// range); bools and strings read back only as what they were written as.
/// </summary>
public interface IPrefsStore
{
    int GetInt(string key, int defaultValue = 0);
    void SetInt(string key, int value);

    float GetFloat(string key, float defaultValue = 0f);
    void SetFloat(string key, float value);

    double GetDouble(string key, double defaultValue = 0d);
    void SetDouble(string key, double value);

    bool GetBool(string key, bool defaultValue = false);
    void SetBool(string key, bool value);

    string GetString(string key, string defaultValue = "");
    void SetString(string key, string value);

    bool HasKey(string key);
    void DeleteKey(string key);
    void DeleteAll();

    /// <summary>Makes every write so far durable, in one go; the game calls it as each frame closes, so it costs nothing when nothing changed.</summary>
    void Save();
}
