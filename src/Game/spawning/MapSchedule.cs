using GlimmerVigil.Core;
using GlimmerVigil.Persistence;

namespace GlimmerVigil.Spawning;

/// <summary>How a wave system picks the schedule of the map being loaded.</summary>
internal static class MapSchedule
{
    /// <summary>
    /// Replaces <paramref name="schedule"/> with the map's own, and on the first map with the
    /// ten-minute test schedule when the remote settings ask for it. Each step writes at once, so
    /// a step that throws leaves what the steps before it chose.
    /// </summary>
    public static void Choose<T>(ref T? schedule, Func<int, T?>? mapSchedule, Func<T?>? testSchedule) where T : class
    {
        int index = DataSaved.Get_Loading_Map_Index();
        if (mapSchedule is not null) schedule = mapSchedule(index);
        if (index == 0 && RunSeams.Find<IRunAds>() is { SpawnDataMap1_10min: 1 } && testSchedule?.Invoke() is { } test)
            schedule = test;
    }
}
