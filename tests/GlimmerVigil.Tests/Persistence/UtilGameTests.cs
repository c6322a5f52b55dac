/*
 * Pins down how UtilGame names its stored records and when changes to them are saved, along with
 * the reachability check and the store page setting. A stored key is the logical key, a child tag
 * and the application identifier joined by underscores; calls without a tag use "none". Tests set
 * _w.Identifier to choose the install and can look in _w.Secure under the full key to bypass
 * UtilGame. Changes stay pending until World.Step closes the frame or the host reports lost focus
 * or quitting.
 */
using GlimmerVigil.Host;
using GlimmerVigil.Persistence;

namespace GlimmerVigil.Tests.Persistence;

public sealed class UtilGameTests : IDisposable
{
    private readonly PersistenceWorld _w = new();

    public void Dispose() => _w.Dispose();

    /// <summary>
    /// Null and empty tags both leave an empty middle part, hence the double underscore in
    /// key_coin__a.b. Neither is replaced by "none".
    /// </summary>
    [Theory]
    [InlineData("key_coin", "none", "com.glimmervigil.game", "key_coin_none_com.glimmervigil.game")]
    [InlineData("key_buy_skin_3", "none", "org.other", "key_buy_skin_3_none_org.other")]
    [InlineData("Current_Language", "tab", "a.b", "Current_Language_tab_a.b")]
    [InlineData("key_coin", null, "a.b", "key_coin__a.b")]
    [InlineData("key_coin", "", "a.b", "key_coin__a.b")]
    public void ChildFormComposesKeyTagAndIdentifier(string key, string? child, string identifier, string stored)
    {
        _w.Identifier = identifier;
        UtilGame.SetDataInt(key, 7, child);

        Assert.Equal(stored, UtilGame.Compose_Data_Key(key, child));
        Assert.Equal(7, _w.Secure.GetInt(stored, -1));
    }

    [Fact]
    public void PlainFormAndChildNoneShareOneStoredKey()
    {
        Assert.Equal("key_coin_none_com.glimmervigil.game", UtilGame.Compose_Key("key_coin"));
        Assert.Equal(UtilGame.Compose_Key("key_coin"), UtilGame.Compose_Data_Key("key_coin", "none"));

        // Each pair writes through one form and reads through the other, with a default that
        // differs from the stored value, so a missed key shows up as the default.
        UtilGame.SetDataBool("KEY_Status_Music", false, "none");
        Assert.False(UtilGame.GetBool("KEY_Status_Music", true));
        UtilGame.SetBool("KEY_Status_Sound", false);
        Assert.False(UtilGame.GetDataBool("KEY_Status_Sound", true, "none"));
        UtilGame.SetString("Current_Language", "Vietnamese");
        Assert.Equal("Vietnamese", UtilGame.GetDataString("Current_Language", "English", "none"));
    }

    [Fact]
    public void AMissingChildTagIsItsOwnKey()
    {
        // Null composes key_coin__ plus the identifier, and "none" composes key_coin_none_ plus
        // the identifier. A value written with one is invisible to the other, so callers must use
        // the same tag for reading and writing.
        UtilGame.SetDataInt("key_coin", 5, null);

        Assert.Equal(5, UtilGame.GetDataInt("key_coin", 0, null));
        Assert.Equal(0, UtilGame.GetDataInt("key_coin", 0, "none"));
    }

    [Fact]
    public void TheIdentifierIsReadAtEveryCallSoInstallsNeverMeet()
    {
        _w.Identifier = "com.first.game";
        UtilGame.SetDataInt("key_coin", 100, "none");
        UtilGame.SetString("Current_Language", "Vietnamese");

        // Changing the identifier moves all later calls to other keys. The first install's 100 is
        // hidden, not erased, and returns when the identifier is set back.
        _w.Identifier = "com.second.game";
        Assert.Equal(0, UtilGame.GetDataInt("key_coin", 0, "none"));
        Assert.Equal("English", UtilGame.GetString("Current_Language", "English"));
        UtilGame.SetDataInt("key_coin", 3, "none");

        _w.Identifier = "com.first.game";
        Assert.Equal(100, UtilGame.GetDataInt("key_coin", 0, "none"));
        // Read straight from the store by its full key, because UtilGame now composes keys for the
        // first install.
        Assert.Equal(3, _w.Secure.GetInt("key_coin_none_com.second.game"));
    }

    /// <summary>
    /// The number is how many saves the call should cause: 1 for writes and deletes, 0 for reads
    /// and existence checks.
    /// </summary>
    public static TheoryData<string, Action, int> Calls => new()
    {
        { "SetDataString", () => UtilGame.SetDataString("k", "v", "none"), 1 },
        { "SetDataInt", () => UtilGame.SetDataInt("k", 1, "none"), 1 },
        { "SetDataBool", () => UtilGame.SetDataBool("k", true, "none"), 1 },
        { "SetBool", () => UtilGame.SetBool("k", true), 1 },
        { "SetString", () => UtilGame.SetString("k", "v"), 1 },
        { "DeleteKey", () => UtilGame.DeleteKey("k"), 1 },
        { "DeleteDataKey", () => UtilGame.DeleteDataKey("k", "none"), 1 },
        { "GetDataString", () => UtilGame.GetDataString("k", "d", "none"), 0 },
        { "GetDataInt", () => UtilGame.GetDataInt("k", 0, "none"), 0 },
        { "GetDataBool", () => UtilGame.GetDataBool("k", false, "none"), 0 },
        { "GetBool", () => UtilGame.GetBool("k", false), 0 },
        { "GetString", () => UtilGame.GetString("k", "d"), 0 },
        { "HasKey", () => UtilGame.HasKey("k"), 0 },
        { "HasDataKey", () => UtilGame.HasDataKey("k", "none"), 0 },
    };

    [Theory]
    [MemberData(nameof(Calls))]
    public void ChangesAreSavedWhenTheFrameClosesAndNothingElseSaves(string name, Action call, int saves)
    {
        // Gives the deletes a record to remove, and the step flushes it so that its save falls
        // before the baseline.
        UtilGame.SetDataString("k", "before", "none");
        _w.World.Step();
        int before = _w.Secure.SaveCount;

        // Called twice in one frame to show that repeated changes share a save.
        call();
        call();
        Assert.Equal(before, _w.Secure.SaveCount);
        // The first step closes the frame with the changes in it; the two idle ones after it must
        // not save again.
        _w.World.Step(3);

        Assert.True(saves == _w.Secure.SaveCount - before, $"{name} saved {_w.Secure.SaveCount - before} times");
        Assert.Equal(0, _w.Plain.SaveCount);
    }

    [Theory]
    [InlineData("focus")]
    [InlineData("quit")]
    public void LosingFocusOrQuittingSavesBetweenFrames(string how)
    {
        UtilGame.SetDataInt("key_coin", 40, "none");
        // No step is taken in this test, so the one save counted can come only from the host's
        // notification.
        if (how == "focus") _w.Host.NotifyFocus(false);
        else _w.Host.NotifyQuit();
        Assert.Equal(1, _w.Secure.SaveCount);
    }

    [Fact]
    public void ComposedKeysAreReusedUntilTheIdentifierChanges()
    {
        _w.Identifier = "com.first.game";
        string first = UtilGame.Compose_Key("key_coin");
        // Assert.Same demands the same string object, so the composed key is cached and shared by
        // both forms instead of being joined again at each call.
        Assert.Same(first, UtilGame.Compose_Data_Key("key_coin", "none"));

        // A new identifier string with the same text still composes the same key.
        _w.Identifier = new string("com.first.game".AsSpan());
        Assert.Equal(first, UtilGame.Compose_Key("key_coin"));
        _w.Identifier = "com.second.game";
        Assert.Equal("key_coin_none_com.second.game", UtilGame.Compose_Key("key_coin"));
    }

    [Fact]
    public void DeletesForgetTheRecord()
    {
        UtilGame.SetDataInt("key_coin", 9, "none");
        Assert.True(UtilGame.HasKey("key_coin"));

        // Deleted through the plain form and checked through the child form, which works because
        // both compose the same key. The default of -1 tells a missing record from a stored 0 or
        // 9.
        UtilGame.DeleteKey("key_coin");

        Assert.False(UtilGame.HasDataKey("key_coin", "none"));
        Assert.Equal(-1, UtilGame.GetDataInt("key_coin", -1, "none"));
    }

    [Fact]
    public void AHostWithoutStoresKeepsValuesInMemoryAndSaysSoOnce()
    {
        // This inner world gets no PreferenceStores.Install call, so UtilGame has to fall back to
        // memory. Two writes and two reads follow, and together they may warn only once.
        using var world = new TestWorld();

        UtilGame.SetDataInt("key_coin", 12, "none");
        UtilGame.SetBool("KEY_REMOVEADS", true);

        Assert.Equal(12, UtilGame.GetDataInt("key_coin", 0, "none"));
        Assert.True(UtilGame.GetBool("KEY_REMOVEADS", false));
        Assert.True(PreferenceStores.Current.IsInMemoryFallback);
        Assert.Single(world.Warnings, w => w.StartsWith("No preference store is available", StringComparison.Ordinal));
    }

    [Theory]
    [InlineData(NetworkReachability.NotReachable, false)]
    [InlineData(NetworkReachability.ReachableViaCarrierDataNetwork, true)]
    [InlineData(NetworkReachability.ReachableViaLocalAreaNetwork, true)]
    public void ConnectionFollowsTheHostsReachability(NetworkReachability reachability, bool connected)
    {
        // The probe replaces the real network state, so the result does not depend on the machine
        // running the test. Carrier data and local network both count as connected.
        _w.Host.Application.ReachabilityProbe = () => reachability;
        Assert.Equal(connected, UtilGame.IsConnectionNetwork());
    }

    [Fact]
    public void TheStorePageIsASettingThatRefusesAnEmptyAddress()
    {
        // url_rate is static and outlives the test, so the value is remembered here and put back
        // in the finally block even when an assertion fails.
        string before = UtilGame.url_rate;
        try
        {
            Assert.StartsWith("https://", UtilGame.Default_Url_Rate, StringComparison.Ordinal);
            UtilGame.url_rate = "https://games.example/rate/";
            Assert.Equal("https://games.example/rate/", UtilGame.url_rate);
            // A lone space counts as empty: the assignment is ignored without an exception and the
            // earlier address stays.
            UtilGame.url_rate = " ";
            Assert.Equal("https://games.example/rate/", UtilGame.url_rate);
        }
        finally
        {
            UtilGame.url_rate = before;
        }
    }
}
