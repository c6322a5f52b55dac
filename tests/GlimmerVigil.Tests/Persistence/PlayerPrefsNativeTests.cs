/*
 * Tests PlayerPrefsNative, which reads preferences through a native plugin and falls back to the
 * caller's default when that fails. Without a registered platform the desktop one fails to bind;
 * the other tests register a FakePlatform that counts binds and activity reads. PlayerPrefsNative
 * keeps its bound handles between calls, so they are forgotten before and after each test. Log
 * lines are read back through PersistenceWorld.
 */
using System.Reflection;
using GlimmerVigil.Host;
using GlimmerVigil.Persistence;

namespace GlimmerVigil.Tests.Persistence;

public sealed class PlayerPrefsNativeTests : IDisposable
{
    private readonly PersistenceWorld _w = new();

    /// <summary>
    /// Runs after _w is built, so each test begins with a fresh host and no handle left from an
    /// earlier one.
    /// </summary>
    public PlayerPrefsNativeTests() => PlayerPrefsNative.ForgetHandles();

    public void Dispose()
    {
        // Handles go first, so that none bound through this host outlives it.
        PlayerPrefsNative.ForgetHandles();
        _w.Dispose();
    }

    [Fact]
    public void TheDesktopAnswersDefaultsWithTheErrorLineAndTriesToBindAgain()
    {
        Assert.Equal("dflt", PlayerPrefsNative.GetString("IABTCF_VendorConsents", "dflt"));
        Assert.Equal(42, PlayerPrefsNative.GetInt("IABTCF_gdprApplies", 42));
        // Asks for the same key with another default: 43 comes back, so the earlier 42 was not
        // kept as a value.
        Assert.Equal(43, PlayerPrefsNative.GetInt("IABTCF_gdprApplies", 43));

        var errors = _w.Lines(LogLevel.Error);
        // One error line per call means the failed bind is not remembered and each read tries
        // again.
        Assert.Equal(3, errors.Count);
        string reason = "The native plugin class com.pinecone.utility.PlayerPrefsNativeAndroid does not exist on the desktop";
        Assert.StartsWith("PlayerPrefsNative GetString is error: " + reason + "\n", errors[0], StringComparison.Ordinal);
        Assert.StartsWith("PlayerPrefsNative GetInt is error: " + reason + "\n", errors[1], StringComparison.Ordinal);
        Assert.Contains(nameof(DesktopNativePrefs.BindClass), errors[1]); // the stack trace follows the reason
    }

    [Fact]
    public void APlatformPluginAnswersAndIsBoundOnce()
    {
        var platform = new FakePlatform();
        platform.Plugin.Strings["IABTCF_PurposeConsents"] = "1101";
        platform.Plugin.Ints["IABTCF_gdprApplies"] = 1;
        // Must come before the first read, because the platform is looked up when the plugin is
        // bound.
        _w.Host.RegisterService<INativePrefsPlatform>(platform);

        Assert.Equal("1101", PlayerPrefsNative.GetString("IABTCF_PurposeConsents", ""));
        Assert.Equal(1, PlayerPrefsNative.GetInt("IABTCF_gdprApplies", 0));
        Assert.Equal("none", PlayerPrefsNative.GetString("absent", "none"));

        // Three reads share one bind and one activity read, so both handles are reused after the
        // first call.
        Assert.Equal(1, platform.Binds);
        Assert.Equal(1, platform.ActivityReads);
        // The logged value is the one returned, so an absent key logs its default, "none".
        Assert.Equal(["SharePref IABTCF_PurposeConsents : 1101", "SharePref IABTCF_gdprApplies : 1", "SharePref absent : none"],
            _w.Lines(LogLevel.Info));
    }

    [Fact]
    public void WithoutAnActivityTheDefaultComesBackAndTheActivityIsAskedForAgain()
    {
        var platform = new FakePlatform { Activity = null };
        _w.Host.RegisterService<INativePrefsPlatform>(platform);

        Assert.Equal(5, PlayerPrefsNative.GetInt("k", 5));
        // The first read found no activity and returned 5. With one available now, the next read
        // reaches the plugin and returns 9.
        platform.Activity = new object();
        platform.Plugin.Ints["k"] = 9;
        Assert.Equal(9, PlayerPrefsNative.GetInt("k", 5));

        Assert.Equal("remainMemory nullllll", _w.Lines(LogLevel.Info)[0]);
        // Only the activity is asked for again; the class bound by the first read is kept, and no
        // error is logged for the missing activity.
        Assert.Equal(1, platform.Binds);
        Assert.Empty(_w.Lines(LogLevel.Error));
    }

    [Fact]
    public void APluginFailureLogsTheInnermostErrorAndKeepsWhatWasBound()
    {
        var platform = new FakePlatform();
        // Wrapped the way reflection wraps a callee's exception, so the log must show the inner
        // message, not the wrapper's.
        platform.Plugin.Failure = new TargetInvocationException(new InvalidOperationException("preferences file locked"));
        _w.Host.RegisterService<INativePrefsPlatform>(platform);

        Assert.Equal("d", PlayerPrefsNative.GetString("k", "d"));
        platform.Plugin.Failure = null;
        platform.Plugin.Strings["k"] = "v";
        Assert.Equal("v", PlayerPrefsNative.GetString("k", "d"));

        Assert.StartsWith("PlayerPrefsNative GetString is error: preferences file locked\n", Assert.Single(_w.Lines(LogLevel.Error)), StringComparison.Ordinal);
        // The second read succeeds without a new bind, so a failing call does not discard the
        // handles.
        Assert.Equal(1, platform.Binds);
    }

    /// <summary>
    /// Plays both the platform and the class it binds: BindClass returns this object, whose
    /// Instance then hands out the plugin. The counters therefore cover the whole path.
    /// </summary>
    private sealed class FakePlatform : INativePrefsPlatform, INativePrefsPluginClass
    {
        public int Binds;
        public int ActivityReads;
        public object? Activity = new();
        public FakePlugin Plugin { get; } = new();

        public INativePrefsPluginClass BindClass(string className)
        {
            Assert.Equal("com.pinecone.utility.PlayerPrefsNativeAndroid", className);
            Binds++;
            return this;
        }

        public object? CurrentActivity
        {
            get
            {
                ActivityReads++;
                return Activity;
            }
        }

        public INativePrefsPlugin? Instance() => Plugin;
    }

    private sealed class FakePlugin : INativePrefsPlugin
    {
        public readonly Dictionary<string, string> Strings = [];
        public readonly Dictionary<string, int> Ints = [];
        /// <summary>
        /// While set, both getters throw it before looking at the stored values; set it to null to
        /// let reads succeed again.
        /// </summary>
        public Exception? Failure;

        public string GetString(object activity, string key, string defaultValue)
        {
            if (Failure is not null) throw Failure;
            return Strings.GetValueOrDefault(key, defaultValue);
        }

        public int GetInt(object activity, string key, int defaultValue)
        {
            if (Failure is not null) throw Failure;
            return Ints.GetValueOrDefault(key, defaultValue);
        }
    }
}
