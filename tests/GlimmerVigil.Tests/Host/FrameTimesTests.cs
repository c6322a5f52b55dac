/*
 * Feeds FrameTimes 10,000 samples from 100.00 down to 0.01 and compares its quantiles, mean and
 * maximum with exact values.
 */
namespace GlimmerVigil.Tests.Host;

public class FrameTimesTests
{
    [Fact]
    public void Percentiles_come_within_half_a_percent_and_the_mean_and_maximum_are_exact()
    {
        var times = new FrameTimes();
        var samples = Enumerable.Range(1, 10_000).Select(i => i * 0.01).Reverse().ToArray();
        foreach (var s in samples) times.Add(s);
        Array.Sort(samples);
        foreach (var q in new[] { 0.5, 0.95, 0.99 })
        {
            // The nearest rank, counted from 1: for 0.5 that is sample 5000, at index 4999, which
            // is 50.00.
            double exact = samples[(int)Math.Ceiling(q * samples.Length) - 1];
            Assert.InRange(times.Quantile(q), exact * 0.995, exact * 1.005);
        }
        var json = times.ToJson();
        Assert.Equal(100.0, (double)json["max"]!);
        Assert.Equal(50.005, (double)json["mean"]!, 3);
        // Without samples a quantile is 0, not an error.
        Assert.Equal(0.0, new FrameTimes().Quantile(0.5));
    }
}
