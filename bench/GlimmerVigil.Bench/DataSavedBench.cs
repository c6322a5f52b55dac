using BenchmarkDotNet.Attributes;
using GlimmerVigil.Host;
using GlimmerVigil.Host.Storage;
using GlimmerVigil.Persistence;

namespace GlimmerVigil.Bench;

/// <summary>
/// What kills and coin pickups cost the save, through the records on a real encrypted store file
/// with a save's worth of other records in it: the call itself (read, write, change channel), a
/// frame of them with the save that closes it, and a minute of a night's writes with the bytes
/// the process wrote for it.
/// </summary>
[MemoryDiagnoser]
[MedianColumn]
public class DataSavedBench
{
    // A full night on map 0 (seed 1): 12,135 kills and about 290 other saved writes, most of them
    // coin pickups, in 1,203 s of play.
    private const double KillsPerSecond = 12_135 / 1203.0;
    private const double CoinsPerSecond = 290 / 1203.0;
    private const int FramesPerMinute = 3600;

    private string _folder = "";
    private GameHost _host = null!;
    private SecurePrefs _prefs = null!;
    private readonly Random _night = new(1);
    private long _minutes, _minuteBytes, _minuteCommits;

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
        _host.Step(1f / 60f);
    }

    // A listener like the interface's: the call is the cost measured, not what it does.
    private static void Heard() { }

    /// <summary>The call a kill makes; its write reaches the disk with the frame.</summary>
    [Benchmark]
    public void EnemyDeath() => DataSaved.Increase_Sum_Enemy_Die(1, true);

    [Benchmark]
    public void CoinPickup() => DataSaved.Increase_Coin_In_Game(1, true);

    /// <summary>A frame with kills and a coin, closed by its save.</summary>
    [Benchmark]
    [Arguments(1)]
    [Arguments(10)]
    public void FrameOfKills(int kills)
    {
        for (int i = 0; i < kills; i++) DataSaved.Increase_Sum_Enemy_Die(1, true);
        DataSaved.Increase_Coin_In_Game(1, true);
        _host.Step(1f / 60f);
    }

    /// <summary>A minute of play at the night's rates of kills and coins, frame by frame.</summary>
    [Benchmark]
    public void MinuteOfNight()
    {
        long bytes = WrittenBytes();
        long commits = _prefs.Commits;
        for (int f = 0; f < FramesPerMinute; f++)
        {
            int kills = Draw(KillsPerSecond / 60);
            int coins = Draw(CoinsPerSecond / 60);
            for (int i = 0; i < kills; i++) DataSaved.Increase_Sum_Enemy_Die(1, true);
            for (int i = 0; i < coins; i++) DataSaved.Increase_Coin_In_Game(1, true);
            _host.Step(1f / 60f);
        }
        _minutes++;
        _minuteBytes += WrittenBytes() - bytes;
        _minuteCommits += _prefs.Commits - commits;
    }

    // Events of a frame at the given mean, drawn the same way every run.
    private int Draw(double mean)
    {
        int n = 0;
        double p = Math.Exp(-mean), product = _night.NextDouble();
        while (product > p) { n++; product *= _night.NextDouble(); }
        return n;
    }

    /// <summary>Bytes this process handed to write calls so far (Linux; 0 elsewhere).</summary>
    private static long WrittenBytes()
    {
        try
        {
            foreach (string line in File.ReadLines("/proc/self/io"))
                if (line.StartsWith("wchar:", StringComparison.Ordinal)) return long.Parse(line.AsSpan(6).Trim());
        }
        catch (IOException) { }
        catch (UnauthorizedAccessException) { }
        return 0;
    }

    [GlobalCleanup]
    public void Cleanup()
    {
        if (_minutes > 0)
            Console.WriteLine($"// a simulated minute of the night: {_minuteBytes / _minutes:N0} bytes written, {_minuteCommits / _minutes:N0} saves ({_minutes} minutes played)");
        Live_Data_Channels.Sum_Enemy_Die.OnValueChanged -= Heard;
        Live_Data_Channels.Coin_In_Game.OnValueChanged -= Heard;
        _prefs.Dispose();
        _host.Dispose();
        try { Directory.Delete(_folder, recursive: true); }
        catch (IOException) { }
    }
}
