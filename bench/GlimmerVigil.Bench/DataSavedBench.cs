using BenchmarkDotNet.Attributes;
using GlimmerVigil.Host;
using GlimmerVigil.Host.Storage;
using GlimmerVigil.Persistence;

namespace GlimmerVigil.Bench;

/// <summary>
/// What a kill and a coin pickup cost the save: one read, one sealed write, a save and the
/// change channel, through the records on a real encrypted store file with a save's worth of
/// other records in it.
/// </summary>
[MemoryDiagnoser]
[MedianColumn]
public class DataSavedBench
{
    private string _folder = "";
    private GameHost _host = null!;
    private SecurePrefs _prefs = null!;
    private int _heard;

    [GlobalSetup]
    public void Setup()
    {
        _folder = Path.Combine(Path.GetTempPath(), "gv-datasaved-bench-" + Guid.NewGuid().ToString("N")[..8]);
        _host = new GameHost(1);
        _prefs = new SecurePrefs(Path.Combine(_folder, SecurePrefs.DefaultFileName));
        PreferenceStores.Install(_host, _prefs, new MemoryPrefs());
        Objects.Build(() => new GameObject("DataSaved").AddComponent<DataSaved>());
        Live_Data_Channels.Sum_Enemy_Die.OnValueChanged += Heard;
        Live_Data_Channels.Coin_In_Game.OnValueChanged += Heard;

        for (int map = 0; map < 10; map++)
        {
            if (map % 2 == 0) DataSaved.Set_Player_Win_Map(map);
            DataSaved.Increase_Player_Lose_In_Map(map, map);
            DataSaved.Set_Player_Lose_In_Map_WaveIndex(map, -1);
            DataSaved.Set_Buy_Skin(map);
        }
        DataSaved.Set_Coin(1500, false);
        DataSaved.Set_Current_Language("English");
        DataSaved.Set_Sum_Enemy_Die(0, false);
        DataSaved.Set_Coin_In_Game(0, false);
    }

    private void Heard() => _heard++;

    [Benchmark]
    public void EnemyDeath() => DataSaved.Increase_Sum_Enemy_Die(1, true);

    [Benchmark]
    public void CoinPickup() => DataSaved.Increase_Coin_In_Game(1, true);

    [GlobalCleanup]
    public void Cleanup()
    {
        Live_Data_Channels.Sum_Enemy_Die.OnValueChanged -= Heard;
        Live_Data_Channels.Coin_In_Game.OnValueChanged -= Heard;
        _prefs.Dispose();
        _host.Dispose();
        try { Directory.Delete(_folder, recursive: true); }
        catch (IOException) { }
    }
}
