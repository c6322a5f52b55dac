using System.Diagnostics;
using GlimmerVigil.Core;
using GlimmerVigil.Host;
using GlimmerVigil.Host.Storage;

namespace GlimmerVigil.Desktop;

/// <summary>
/// Sets a launch up to play a replay: the file is read and checked before anything is made, the
/// run's saves are copied into a scratch data folder of their own (the player's saves are never
/// touched by a replay) and the launch takes the run's map, bot and switches from the file.
/// </summary>
public sealed class ReplayLaunch : IDisposable
{
    public required ReplayFile File;
    public required string Path;
    public required string Scratch;

    /// <summary>The launch for <paramref name="path"/>, or the message to exit with (code 2).</summary>
    public static (ReplayLaunch? launch, string? refusal) Prepare(CommandLine cli, string path)
    {
        ReplayFile file;
        try { file = ReplayFile.Read(path); }
        catch (Exception e) when (e is FormatException or IOException or UnauthorizedAccessException)
        {
            return (null, $"Cannot play the replay {path}: {e.Message}.");
        }
        if (file.Header.Content != ContentVersion.Current)
            return (null, $"The replay {path} was recorded on other game data (content {file.Header.Content}; this game's is {ContentVersion.Current}), so it would not play the same run.");
        string replays = System.IO.Path.GetDirectoryName(System.IO.Path.GetFullPath(path))!;
        string start = System.IO.Path.Combine(replays, file.Header.Start);
        if (file.Header.Start.Length == 0 || file.Header.Start != System.IO.Path.GetFileName(file.Header.Start) || !System.IO.File.Exists(start))
            return (null, $"The saves the replay starts from ({file.Header.Start}) are not beside it in {replays}.");
        // The replays folder lies in the data folder whose key sealed those saves.
        string data = System.IO.Path.GetDirectoryName(replays)!;

        string scratch = System.IO.Path.Combine(System.IO.Path.GetTempPath(), "glimmer-vigil-replay-" + Guid.NewGuid().ToString("N")[..12]);
        if (OperatingSystem.IsWindows()) Directory.CreateDirectory(scratch);
        else Directory.CreateDirectory(scratch, UnixFileMode.UserRead | UnixFileMode.UserWrite | UnixFileMode.UserExecute);
        System.IO.File.Copy(start, System.IO.Path.Combine(scratch, SecurePrefs.DefaultFileName));
        foreach (var name in new[] { SecurePrefs.KeyFileName, "remote_config.json" })
        {
            string from = System.IO.Path.Combine(data, name);
            if (System.IO.File.Exists(from)) System.IO.File.Copy(from, System.IO.Path.Combine(scratch, name));
        }
        if (cli.DataDir is not null) Console.Error.WriteLine("--data-dir is not used by a replay: it plays on a copy of its run's saves.");
        var h = file.Header;
        cli.DataDir = scratch;
        cli.Map = h.Map;
        cli.Scene = 2;
        cli.Autoplay = h.Autoplay;
        cli.AutoplayRevive = h.AutoplayRevive;
        cli.AutoplayStyle = h.AutoplayStyle;
        cli.Dev = h.Dev;
        cli.Crowd = h.Crowd;
        return (new ReplayLaunch { File = file, Path = path, Scratch = scratch }, null);
    }

    public void Dispose()
    {
        try { Directory.Delete(Scratch, recursive: true); }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException) { Console.Error.WriteLine($"The replay's scratch folder {Scratch} is left: {e.Message}"); }
    }
}

/// <summary>"Watch" on the home screen's history: the replay plays in a window of its own, the game stays as it is.</summary>
public sealed class ReplayWatcher : IReplayWatcher
{
    public bool Watch(string replayPath)
    {
        try
        {
            var start = new ProcessStartInfo(Environment.ProcessPath ?? "dotnet") { UseShellExecute = false };
            // Started as "dotnet game.dll": the game's file goes first.
            string entry = typeof(Program).Assembly.Location;
            if (System.IO.Path.GetFileNameWithoutExtension(start.FileName) == "dotnet") start.ArgumentList.Add(entry);
            start.ArgumentList.Add("--replay");
            start.ArgumentList.Add(replayPath);
            using var process = Process.Start(start);
            Log.Info($"Watching replay {System.IO.Path.GetFileName(replayPath)} in a window of its own (process {process?.Id}).");
            return process is not null;
        }
        catch (Exception e) when (e is System.ComponentModel.Win32Exception or InvalidOperationException or IOException)
        {
            Log.Warning($"The replay could not be started: {e.Message}");
            return false;
        }
    }
}
