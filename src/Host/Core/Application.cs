using System.Diagnostics;
using System.Net.NetworkInformation;

namespace GlimmerVigil.Host;

public enum NetworkReachability { NotReachable, ReachableViaCarrierDataNetwork, ReachableViaLocalAreaNetwork }

/// <summary>What the game may ask of the application around it.</summary>
public sealed class ApplicationState
{
    /// <summary>The application identifier; a setting, read at every use.</summary>
    public string identifier { get; set; } = "com.glimmervigil.game";
    public string version { get; set; } = "1.0.0";
    public bool isFocused { get; internal set; } = true;
    public bool isHeadless { get; set; } = true;

    /// <summary>Developer setting (build setting or --dev): enables cheats and overlays.</summary>
    public bool isDeveloperMode { get; set; }

    public bool QuitRequested { get; private set; }
    public void Quit() => QuitRequested = true;

    /// <summary>Directory for saves and logs.</summary>
    public string persistentDataPath { get; set; } = Path.GetTempPath();

    /// <summary>Overridable so that tests and headless runs never depend on the machine's network.</summary>
    public Func<NetworkReachability>? ReachabilityProbe { get; set; }

    public NetworkReachability internetReachability
    {
        get
        {
            if (ReachabilityProbe is not null) return ReachabilityProbe();
            try
            {
                foreach (var ni in NetworkInterface.GetAllNetworkInterfaces())
                {
                    if (ni.OperationalStatus != OperationalStatus.Up) continue;
                    if (ni.NetworkInterfaceType == NetworkInterfaceType.Loopback) continue;
                    return NetworkReachability.ReachableViaLocalAreaNetwork;
                }
            }
            catch (Exception e) { Log.Warning($"Could not read network state: {e.Message}"); }
            return NetworkReachability.NotReachable;
        }
    }

    /// <summary>Where opened addresses go instead of the browser (tests, headless).</summary>
    public Action<string>? UrlOpener { get; set; }

    /// <summary>
    /// Opens a web address in the user's browser. Only absolute http(s) addresses are accepted, and
    /// the address is passed as one argument, never through a shell.
    /// </summary>
    public bool OpenURL(string url)
    {
        if (!Uri.TryCreate(url, UriKind.Absolute, out var uri) || (uri.Scheme != Uri.UriSchemeHttps && uri.Scheme != Uri.UriSchemeHttp))
        {
            Log.Warning($"Refused to open a non-web address: {url}");
            return false;
        }
        if (UrlOpener is not null) { UrlOpener(uri.AbsoluteUri); return true; }
        if (isHeadless) { Log.Info($"Would open {uri.AbsoluteUri}"); return true; }
        try
        {
            var psi = OperatingSystem.IsWindows()
                ? new ProcessStartInfo { FileName = uri.AbsoluteUri, UseShellExecute = true }
                : new ProcessStartInfo { FileName = OperatingSystem.IsMacOS() ? "open" : "xdg-open", UseShellExecute = false };
            if (!OperatingSystem.IsWindows()) psi.ArgumentList.Add(uri.AbsoluteUri);
            using var _ = Process.Start(psi);
            return true;
        }
        catch (Exception e)
        {
            Log.Warning($"Could not open {uri.AbsoluteUri}: {e.Message}");
            return false;
        }
    }
}

/// <summary>Static access to the current host's application state.</summary>
public static class Application
{
    private static ApplicationState A => GameHost.Current.Application;
    public static string identifier => A.identifier;
    public static bool isFocused => A.isFocused;
    public static bool isDeveloperMode => A.isDeveloperMode;
    public static string persistentDataPath => A.persistentDataPath;
    public static NetworkReachability internetReachability => A.internetReachability;
    public static bool OpenURL(string url) => A.OpenURL(url);
    public static void Quit() => A.Quit();
    public static int targetFrameRate { get => GameHost.Current.Time.targetFrameRate; set => GameHost.Current.Time.targetFrameRate = value; }
}
