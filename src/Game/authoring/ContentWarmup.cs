using GlimmerVigil.App;
using GlimmerVigil.Audio;
using GlimmerVigil.Enemies;
using GlimmerVigil.Host;
using GlimmerVigil.Player;
using GlimmerVigil.Progression;
using GlimmerVigil.Services;
using GlimmerVigil.Skills;
using GlimmerVigil.Spawning;
using GlimmerVigil.UI;
using GlimmerVigil.World;

namespace GlimmerVigil.Authoring;

/// <summary>
/// Reads the content files a launch's first scene and first frames read, on a worker thread while
/// the window and the store open. The first read of each kind of record pays for the reader's
/// type tables, generated accessors and compiled code; paid here, the main thread's own reads are
/// quick. Nothing read is kept, so what the game loads, and any problem it reports, is the same.
/// </summary>
public static class ContentWarmup
{
    /// <summary>Starts the reads for a launch into the home screen, or straight into a run of <paramref name="map"/>.</summary>
    public static Task Start(int? map)
    {
        // Found once here, so the worker and the main thread never both look for the folder.
        _ = ContentPaths.Root;
        return Task.Run(() => Warm(map));
    }

    /// <summary>The reads, in the order the launch needs them; returns the files that could not be read.</summary>
    internal static List<string> Warm(int? map)
    {
        var missed = new List<string>();
        var maps = Read<MapData>(MapData.FileName, missed);
        Read<SoundFile>(SoundFile.FileName, missed);
        Read<BuildSettings>(BuildSettings.FileName, missed);
        Read<NotificationDataMulti>(NotificationDataMulti.FileName, missed);
        Read<HomeContent>(HomeContent.FileName, missed);
        Read<PlayerData>(PlayerData.FileName, missed);
        if (map is not int index) return missed;
        Read<LuckyWheelData>(LuckyWheelData.FileName, missed);
        Read<Data_Manager_Skill>(SkillCatalogue.TextFileName, missed);
        Read<Data_Sprite_Icon>(Data_Sprite_Icon.FileName, missed);
        Read<SkillLevelFile>(SkillCatalogue.LevelFileName, missed);
        Read<ItemsData>(ItemsData.FileName, missed);
        Read<MinionData>(MinionData.FileName, missed);
        Read<BossFile>(BossFile.FileName, missed);
        Read<SkillPools>(SkillPools.FileName, missed);
        Read<AnimationFile>(CreepContent.AnimationFileName, missed);
        Read<XPReceiveRecord>(XPContent.PlayerFile, missed);
        Read<DropTables>(DropTables.FileName, missed);
        if (maps is not null && maps.IsValidMapIndex(index))
        {
            // A run's schedules: the creep waves are always there, the others where the map has them.
            var m = maps.maps[index];
            Read<SpawnScenarioData>(m.spawnCreepData, missed);
            if (m.spawnBossData.Length > 0) Read<SpawnBossData>(m.spawnBossData, missed);
            if (m.spawnMiniBossData.Length > 0) Read<SpawnMiniBossData>(m.spawnMiniBossData, missed);
            if (m.spawnSwarmCreepData.Length > 0) Read<SpawnSwarmCreepData>(m.spawnSwarmCreepData, missed);
        }
        Read<CreepFile>(CreepContent.CreepFileName, missed);
        Read<MiniBossFile>(MiniBossContent.FileName, missed);
        return missed;
    }

    private static T? Read<T>(string file, List<string> missed) where T : class
    {
        var read = DataFiles.Warm<T>(file);
        if (read is null) missed.Add(file);
        return read;
    }
}
