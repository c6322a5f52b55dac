using System.Globalization;
using GlimmerVigil.Host;
using GlimmerVigil.Host.Services;

namespace GlimmerVigil.Services;

/// <summary>
/// The advertising placement settings: the game's own values, replaced by the remote configuration
/// once it answers. The comma lists are kept as text and parsed into numbers after every change.
/// </summary>
public sealed class AdRemoteSettings
{
    public int AdSetting_Resume = 1;
    public int Timer_Resume = 10;

    public string AdSetting_time_normal = "45,45,50,55,55";
    public string AdSetting_play = "2,2,2,2,2";
    public string AdSetting_level = "2,15,35,60,100";
    public string Level_show_rate = "4,10,26,56,100,186";
    public List<int> SettingTimeNormal = new(), SettingPlay = new(), SettingLevel = new(), SettingShowRate = new();
    public List<int> SettingShowCMP = new();
    public int spawnDataMap1_10min;

    /// <summary>"1, 2 ,3" → [1, 2, 3]; a piece that is not a number is logged and skipped.</summary>
    public static void ParseList(string text, List<int> into)
    {
        into.Clear();
        foreach (var piece in text.Split(','))
        {
            if (int.TryParse(piece.Trim(), NumberStyles.Integer, CultureInfo.InvariantCulture, out int v)) into.Add(v);
            else Log.Warning($"Ad setting \"{text}\": \"{piece.Trim()}\" is not a number; skipped.");
        }
    }

    public void ParseAll()
    {
        ParseList(AdSetting_time_normal, SettingTimeNormal);
        ParseList(AdSetting_play, SettingPlay);
        ParseList(AdSetting_level, SettingLevel);
        ParseList(Level_show_rate, SettingShowRate);
    }

    /// <summary>
    /// Registers the defaults and fetches; a successful answer is applied, and the ten-minute variant
    /// is forced on when <paramref name="forceTestSpawnData"/> says so at that moment.
    /// </summary>
    public void Fetch(IRemoteConfig config, Func<bool> forceTestSpawnData)
    {
        config.SetDefaults(new Dictionary<string, object>
        {
            ["AdSetting_time_normal"] = AdSetting_time_normal,
            ["AdSetting_play"] = AdSetting_play,
            ["AdSetting_level"] = AdSetting_level,
            ["AdSetting_ResumeGame"] = 1,
            ["Init_AB_10_Minute_0910"] = spawnDataMap1_10min,
        });
        config.Fetch(TimeSpan.Zero, ok =>
        {
            if (ok) Apply(config, forceTestSpawnData());
        });
    }

    /// <summary>Activates and reads the fetched values.</summary>
    public void Apply(IRemoteConfig config, bool forceTestSpawnData)
    {
        config.Activate();
        AdSetting_level = config.GetString("AdSetting_level");
        AdSetting_play = config.GetString("AdSetting_play");
        AdSetting_time_normal = config.GetString("AdSetting_time_normal");
        // A value that does not parse stops the update here; what was read before it stays.
        if (!ReadInt(config, "AdSetting_ResumeGame", ref AdSetting_Resume) || !ReadInt(config, "Time_ResumeGame", ref Timer_Resume))
        {
            ParseAll();
            return;
        }
        string rate = config.GetString("level_show_rate");
        if (rate.Length > 0) Level_show_rate = rate;
        ParseAll();
        int ab = spawnDataMap1_10min;
        if (int.TryParse(config.GetString("Init_AB_10_Minute_0910"), NumberStyles.Integer, CultureInfo.InvariantCulture, out int v)) ab = v;
        spawnDataMap1_10min = forceTestSpawnData ? 1 : ab;
    }

    private static bool ReadInt(IRemoteConfig config, string key, ref int field)
    {
        string s = config.GetString(key);
        // A key the configuration does not know keeps the field's own value.
        if (s.Length == 0) return true;
        if (int.TryParse(s, NumberStyles.Integer, CultureInfo.InvariantCulture, out int v)) { field = v; return true; }
        Log.Warning($"Remote setting {key} = \"{s}\" is not a whole number; the settings after it are not applied.");
        return false;
    }
}
