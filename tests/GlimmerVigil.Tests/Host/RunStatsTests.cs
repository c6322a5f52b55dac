/*
 * Checks the run statistics against the live process: the peak working set against the size the
 * runtime reports, and the list of garbage collections against ones the test forces itself. Both
 * tests feed RecordUpdate and then read the figures back from the JSON that ToJson builds for the
 * world's host.
 */
namespace GlimmerVigil.Tests.Host;

public class RunStatsTests
{
    [Fact]
    public void The_peak_working_set_is_the_resident_size_the_system_reports()
    {
        using var w = new TestWorld();
        var stats = new RunStats();
        for (int i = 0; i < 128; i++) stats.RecordUpdate(0.1);
        double reported = Environment.WorkingSet / (1024.0 * 1024.0);
        double peak = stats.ToJson(w.Host, "frames")["peakWorkingSetMB"]!.GetValue<double>();
        // Read at other moments of a live process, so close rather than equal.
        Assert.InRange(peak, reported * 0.8, reported * 1.25);
    }

    [Fact]
    public void Each_collection_is_listed_with_its_run_second_and_only_those_past_the_first_minute_count()
    {
        using var w = new TestWorld();
        var stats = new RunStats();
        stats.RecordUpdate(0.1);
        // RunSecond is set before each forced collection and RecordUpdate follows it, so the two
        // are listed under 30 and 75, one on either side of the 60-second line.
        stats.RunSecond = 30;
        GC.Collect(0);
        stats.RecordUpdate(0.1);
        stats.RunSecond = 75;
        GC.Collect(2);
        stats.RecordUpdate(0.1);

        var gc = stats.ToJson(w.Host, "frames")["gc"]!.AsObject();
        var listed = gc["collections"]!.AsArray().Select(c => (second: c!["runSecond"]!.GetValue<int>(), gen: c["gen"]!.GetValue<int>())).ToList();
        // Other tests collect too, in parallel: ours are among those listed, never absent.
        Assert.Contains(listed, c => c.second == 30);
        Assert.Contains(listed, c => c.second == 75 && c.gen == 2);
        Assert.Equal(listed.Count(c => c.second >= 60), gc["collectionsAfterFirstMinute"]!.GetValue<int>());
        Assert.True(gc["allocatedAfterFirstMinuteBytes"]!.GetValue<long>() >= 0);
    }
}
