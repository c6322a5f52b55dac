using System.Diagnostics;
using System.Globalization;
using System.Text;

namespace GlimmerVigil.Desktop;

/// <summary>
/// Where a launch's time goes before the first frame: the end of each phase and the compiling the
/// main thread did in it, written to the log in one line once the first frame is drawn.
/// </summary>
public sealed class LaunchTimeline
{
    private readonly Stopwatch _clock = Stopwatch.StartNew();
    private readonly List<(string phase, double at, double jit)> _marks = new();
    private double? _before;

    public LaunchTimeline() => _marks.Add(("runtime", 0, Jit));

    private static double Jit => System.Runtime.JitInfo.GetCompilationTime(currentThread: true).TotalMilliseconds;

    /// <summary>
    /// The runtime's own start-up, before any of the game's code ran. Read from the process's start
    /// time on first use, after the first frame: the clock's time zone is not free to look up.
    /// </summary>
    private double Before => _before ??= Math.Max(0, (DateTime.Now - Process.GetCurrentProcess().StartTime).TotalMilliseconds - _clock.Elapsed.TotalMilliseconds);

    /// <summary>Milliseconds since the process started.</summary>
    public double Now => Before + _clock.Elapsed.TotalMilliseconds;

    /// <summary>Ends the phase called <paramref name="phase"/> now.</summary>
    public void Mark(string phase) => _marks.Add((phase, _clock.Elapsed.TotalMilliseconds, Jit));

    /// <summary>"runtime 30 (jit 1), checks 12 (jit 0), ...": each phase's own length, then the total.</summary>
    public string Describe()
    {
        var b = new StringBuilder();
        double last = -Before, lastJit = 0;
        foreach (var (phase, at, jit) in _marks)
        {
            if (b.Length > 0) b.Append(", ");
            b.Append(phase).Append(' ').Append(Ms(at - last)).Append(" (jit ").Append(Ms(jit - lastJit)).Append(')');
            last = at;
            lastJit = jit;
        }
        return b.Append(" ms, ").Append(Ms(Before + last)).Append(" ms in all").ToString();
    }

    private static string Ms(double ms) => ms.ToString("F0", CultureInfo.InvariantCulture);
}
