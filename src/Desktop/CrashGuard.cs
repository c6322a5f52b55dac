using GlimmerVigil.Core;
using GlimmerVigil.Host;
using GlimmerVigil.Host.Storage;
using GlimmerVigil.Persistence;

namespace GlimmerVigil.Desktop;

/// <summary>
/// What the program does when an exception escapes a frame: keep what was saved, write the crash
/// report beside the logs, and say where it is. Also takes the note an earlier crash left, so the
/// home screen can tell the player once.
/// </summary>
public sealed class CrashGuard
{
    /// <summary>The exit code of a session that ended in a crash.</summary>
    public const int ExitCrashed = 8;

    /// <summary>
    /// Developer option: the frame at which a frame is made to throw, to see the whole crash path.
    /// Read only with --dev, from the environment, so no player meets it on the command line.
    /// </summary>
    public const string ForceCrashVariable = "GLIMMER_FORCE_CRASH_FRAME";

    private readonly GameHost _host;
    private readonly int _seed;
    private readonly LogTail _tail;
    private readonly int _forcedFrame = -1;

    public CrashGuard(GameHost host, int seed, bool developer, LogTail tail)
    {
        _host = host;
        _tail = tail;
        _seed = seed;
        if (developer && int.TryParse(Environment.GetEnvironmentVariable(ForceCrashVariable), out int f) && f >= 0)
        {
            _forcedFrame = f;
            Log.Warning($"{ForceCrashVariable}: frame {f} will throw, to test the crash report.");
        }
    }

    /// <summary>The report written by this session, once it crashed.</summary>
    public string? ReportPath { get; private set; }

    public bool Crashed { get; private set; }

    /// <summary>The file this session's run is being recorded to, for the report; whatever records runs names it here.</summary>
    public string ReplayFile { get; set; } = "";

    /// <summary>Called inside each frame: throws at the frame the developer option names.</summary>
    public void ForcedCrashCheck(int frame)
    {
        if (frame == _forcedFrame) throw new InvalidOperationException($"Crash forced at frame {frame} ({ForceCrashVariable}).");
    }

    /// <summary>
    /// Saves what can be saved, writes the report and tells the console. Never throws: a crash
    /// while reporting a crash only costs the report.
    /// </summary>
    public string? Report(Exception error, int frame)
    {
        if (Crashed) return ReportPath;
        Crashed = true;
        Log.Error($"The game crashed at frame {frame}: {error}");
        // The saves first: progress matters more than the report.
        try { _host.SaveNow(); }
        catch (Exception e) { Log.Error($"Saving after the crash failed: {e.Message}"); }
        try { PreferenceStores.Current.Plain.Save(); }
        catch (Exception e) { Log.Error($"Settings could not be kept after the crash: {e.Message}"); }
        // The run so far as a replay, so the crash can be played again.
        try { if (Core.RunRecorder.Instance?.SaveReplaySoFar() is string replay) ReplayFile = replay; }
        catch (Exception e) { Log.Error($"The replay of the crashed run could not be written: {e.Message}"); }
        try
        {
            ReportPath = CrashReport.Write(LogFolder, Facts(frame), error, _tail.Lines());
            Log.Notice($"A crash report was written to {ReportPath}");
            Console.Error.WriteLine($"Glimmer Vigil crashed. A report was written to {ReportPath}");
        }
        catch (Exception e)
        {
            Console.Error.WriteLine($"Glimmer Vigil crashed, and the crash report could not be written ({e.Message}). The log is in {LogFolder}");
        }
        return ReportPath;
    }

    private CrashFacts Facts(int frame)
    {
        // Each fact is read on its own: a run too broken to tell its second still gives the rest.
        string scene = Try(() => _host.Scenes.ActiveScene.Name) ?? "";
        var manager = Try(() => GameplayManager.Instance);
        int? map = manager is null ? null : Try<int?>(() => DataSaved.Get_Loading_Map_Index());
        int? second = manager is null ? null : Try<int?>(() => manager.currentGameTime);
        return new CrashFacts { Seed = _seed, Scene = scene, Map = map, RunSecond = second, Frame = frame, ReplayFile = ReplayFile };
    }

    private static T? Try<T>(Func<T> read)
    {
        try { return read(); }
        catch (Exception) { return default; }
    }

    public static string LogFolder => Path.GetDirectoryName(SaveLocation.LogFilePath)!;

    /// <summary>Takes the note of the previous session's crash, for the home screen to tell once.</summary>
    public static void TakeLastCrash(GameHost host)
    {
        if (CrashReport.TakeLastCrash(LogFolder) is not string report) return;
        Log.Notice($"The last session crashed; its report is {report}");
        host.RegisterService(new LastSessionCrash(report));
    }
}

/// <summary>The words the window shows after a crash, in the player's language when the table can still be read.</summary>
public static class CrashScreen
{
    public static string[] Lines(string? report)
    {
        string T(string term, string english)
        {
            try
            {
                string got = Host.Localization.LocalizationTable.Translate(term);
                return got == term ? english : got;
            }
            catch (Exception) { return english; }
        }
        return report is null
            ? [T("Crash_Title", "Glimmer Vigil stopped after an error"), T("Crash_Saved", "Your progress up to this moment is saved."),
               T("Crash_No_Report", "The report could not be written; the log is in:"), CrashGuard.LogFolder, T("Crash_Close", "Press Esc or Enter to close.")]
            : [T("Crash_Title", "Glimmer Vigil stopped after an error"), T("Crash_Saved", "Your progress up to this moment is saved."),
               T("Crash_Report_At", "A report was written to:"), report, T("Crash_Close", "Press Esc or Enter to close.")];
    }
}
