using GlimmerVigil.Host;

namespace GlimmerVigil.Persistence;

/// <summary>
/// What a platform offers for reading its native shared preferences, where outside libraries
/// (the consent form) leave their results. Registered as a host service by a platform that has
/// them; the desktop has none.
/// </summary>
public interface INativePrefsPlatform
{
    /// <summary>Binds a native plugin class by its full name; throws when the platform has no such class.</summary>
    INativePrefsPluginClass BindClass(string className);

    /// <summary>The running activity the plugin reads through, or null where there is none.</summary>
    object? CurrentActivity { get; }
}

/// <summary>A bound plugin class.</summary>
public interface INativePrefsPluginClass
{
    /// <summary>The class's static "instance": the shared plugin object, or null.</summary>
    INativePrefsPlugin? Instance();
}

/// <summary>The shared plugin object. Each read returns the default when the key is absent.</summary>
public interface INativePrefsPlugin
{
    string GetString(object activity, string key, string defaultValue);
    int GetInt(object activity, string key, int defaultValue);
}

/// <summary>The desktop: there is no native plugin class to bind.</summary>
public sealed class DesktopNativePrefs : INativePrefsPlatform
{
    public static readonly DesktopNativePrefs Shared = new();

    public INativePrefsPluginClass BindClass(string className) =>
        throw new PlatformNotSupportedException($"The native plugin class {className} does not exist on the desktop");

    public object? CurrentActivity => null;
}

/// <summary>
/// A platform plugin whose native preferences hold nothing: every read answers the caller's
/// default without failing. The desktop registers no plugin at all (its reads fail, as the
/// missing plugin they are); this stands in where a plugin exists but nothing wrote to it.
/// </summary>
public sealed class EmptyNativePrefs : INativePrefsPlatform, INativePrefsPluginClass, INativePrefsPlugin
{
    private static readonly object NoActivity = new();

    public INativePrefsPluginClass BindClass(string className) => this;
    public object? CurrentActivity => NoActivity;
    public INativePrefsPlugin? Instance() => this;
    public string GetString(object activity, string key, string defaultValue) => defaultValue;
    public int GetInt(object activity, string key, int defaultValue) => defaultValue;
}

/// <summary>
/// Reads the platform's native shared preferences through its plugin. The plugin class, its
/// instance and the activity are bound on first use and kept for the host's life; a failure is
/// logged and answers with the caller's default, and whatever was bound before it stays bound.
/// </summary>
public static class PlayerPrefsNative
{
    public const string Plugin_Class_Name = "com.pinecone.utility.PlayerPrefsNativeAndroid";

    // The host's platform is what binds, so the binding is the host's too.
    private sealed class Binding
    {
        public INativePrefsPluginClass? PluginClass;
        public INativePrefsPlugin? Plugin;
        public object? Activity;
    }

    public static string GetString(string key, string defaultValue)
    {
        try
        {
            if (!Bind(out var plugin, out var activity)) return defaultValue;
            string value = plugin.GetString(activity, key, defaultValue) ?? defaultValue;
            Log.Info("SharePref " + key + " : " + value);
            return value;
        }
        catch (Exception e)
        {
            var inner = Innermost(e);
            Log.Error(string.Format("PlayerPrefsNative GetString is error: {0}\n{1}", inner.Message, inner.StackTrace));
            return defaultValue;
        }
    }

    public static int GetInt(string key, int defaultValue)
    {
        try
        {
            if (!Bind(out var plugin, out var activity)) return defaultValue;
            int value = plugin.GetInt(activity, key, defaultValue);
            Log.Info("SharePref " + key + " : " + value);
            return value;
        }
        catch (Exception e)
        {
            var inner = Innermost(e);
            Log.Error(string.Format("PlayerPrefsNative GetInt is error: {0}\n{1}", inner.Message, inner.StackTrace));
            return defaultValue;
        }
    }

    private static bool Bind(out INativePrefsPlugin plugin, out object activity)
    {
        var b = PerHost<Binding>.Current;
        if (b.Plugin is null)
        {
            b.PluginClass ??= Platform.BindClass(Plugin_Class_Name);
            b.Plugin = b.PluginClass.Instance();
        }
        b.Activity ??= Platform.CurrentActivity;
        plugin = b.Plugin!;
        activity = b.Activity!;
        if (b.Plugin is not null && b.Activity is not null) return true;
        Log.Info("remainMemory nullllll");
        return false;
    }

    /// <summary>
    /// Whether the running platform supplies native preferences at all. The desktop does not: a
    /// read there fails with the error line and answers the default, so callers that only probe
    /// (the ad manager's consent check) can skip the read.
    /// </summary>
    public static bool HasPlatformPlugin => GameHost.HasCurrent && GameHost.Current.GetService<INativePrefsPlatform>() is not null;

    private static INativePrefsPlatform Platform =>
        (GameHost.HasCurrent ? GameHost.Current.GetService<INativePrefsPlatform>() : null) ?? DesktopNativePrefs.Shared;

    private static Exception Innermost(Exception e)
    {
        while (e.InnerException is not null) e = e.InnerException;
        return e;
    }

    /// <summary>Lets go of every bound handle, as a fresh process would.</summary>
    internal static void ForgetHandles()
    {
        var b = PerHost<Binding>.Current;
        b.PluginClass = null;
        b.Plugin = null;
        b.Activity = null;
    }
}
