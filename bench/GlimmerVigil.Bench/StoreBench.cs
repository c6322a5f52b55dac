using BenchmarkDotNet.Attributes;
using GlimmerVigil.Host.Storage;

namespace GlimmerVigil.Bench;

/// <summary>
/// One write and its save on a real file store: the commit that closes a frame with a change in it.
/// The store holds a save's worth of other keys so the table is not trivially small.
/// </summary>
[MemoryDiagnoser]
[MedianColumn]
public class StoreBench
{
    private const string Key = "key_Sum_Enemy_Die_none_glimmer.vigil";

    private string _folder = "";
    private SecurePrefs _prefs = null!;
    private int _kills;

    [GlobalSetup]
    public void Setup()
    {
        _folder = Path.Combine(Path.GetTempPath(), "gv-store-bench-" + Guid.NewGuid().ToString("N")[..8]);
        _prefs = new SecurePrefs(Path.Combine(_folder, SecurePrefs.DefaultFileName));
        for (int map = 0; map < 10; map++)
        {
            _prefs.SetBool($"key_player_win_map_{map}_none_glimmer.vigil", map % 2 == 0);
            _prefs.SetInt($"key_player_lose_in_map_{map}_none_glimmer.vigil", map);
            _prefs.SetInt($"key_player_lose_in_map_waveIndex_{map}_none_glimmer.vigil", -1);
        }
        _prefs.SetString("Current_Language_none_glimmer.vigil", "English");
    }

    [Benchmark]
    public void SetIntAndSave()
    {
        _prefs.SetInt(Key, ++_kills);
        _prefs.Save();
    }

    [GlobalCleanup]
    public void Cleanup()
    {
        _prefs.Dispose();
        try { Directory.Delete(_folder, recursive: true); }
        catch (IOException) { }
    }
}
