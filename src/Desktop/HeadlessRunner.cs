using System.Diagnostics;
using GlimmerVigil.Host;

namespace GlimmerVigil.Desktop;

/// <summary>
/// The loop without a window or sound: fixed frames of 1/60 s as fast as the CPU allows, so a
/// 20-minute run is a benchmark and a soak test.
/// </summary>
public static class HeadlessRunner
{
    public const float FrameTime = 1f / 60f;

    public static string Run(GameHost host, int frames, RunStats stats, InputScript? script, CrashGuard? guard = null)
    {
        var sw = new Stopwatch();
        for (int f = 0; f < frames; f++)
        {
            script?.Apply(host, f);
            sw.Restart();
            host.Update(FrameTime);
            guard?.ForcedCrashCheck(f);
            double update = sw.Elapsed.TotalMilliseconds;
            // Without a window nothing is drawn: the world is only culled, for the components that
            // read what is visible, and the overlay built. The end of the frame is update work.
            sw.Restart();
            host.Render.UpdateVisibility(Camera.main, host.Input.ScreenWidth, host.Input.ScreenHeight);
            host.Render.BuildOverlay();
            stats.RecordDraw(sw.Elapsed.TotalMilliseconds);
            sw.Restart();
            host.EndFrame();
            stats.RecordUpdate(update + sw.Elapsed.TotalMilliseconds);
            if (host.Application.QuitRequested) return "quit";
        }
        return "frames";
    }
}
