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
}
