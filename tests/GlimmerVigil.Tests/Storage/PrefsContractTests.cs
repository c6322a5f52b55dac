/*
 * Runs the same expectations against the memory, plain and secure stores through IPrefsStore. Open
 * creates the store named by the test case, and Reopen replaces it with a new instance on the same
 * path, which stands for a restart of the game. Tests about lasting data run only on the two file
 * stores.
 */
using GlimmerVigil.Host.Storage;

namespace GlimmerVigil.Tests.Storage;

/// <summary>What game code may rely on from any store, the test double included.</summary>
public sealed class PrefsContractTests : IDisposable
{
    private readonly StoreFolder _folder = new();
    /// <summary>
    /// Holds the store opened last, so that Reopen and Dispose can release it.
    /// </summary>
    private IPrefsStore? _store;

    public static TheoryData<string> AllStores => ["memory", "plain", "secure"];
    /// <summary>
    /// Memory is left out because reopening it gives a new, empty store.
    /// </summary>
    public static TheoryData<string> FileStores => ["plain", "secure"];

    /// <summary>
    /// The store goes before its folder, so that it no longer holds a file in there when the folder
    /// is cleaned up.
    /// </summary>
    public void Dispose()
    {
        (_store as IDisposable)?.Dispose();
        _folder.Dispose();
    }

    /// <summary>
    /// The defaults on reading differ from the stored values, so a lost entry can't pass as a kept
    /// one. A stored false or empty text must also count as present, not as missing.
    /// </summary>
    [Theory]
    [MemberData(nameof(FileStores))]
    public void EveryKindSurvivesARestart(string kind)
    {
        IPrefsStore store = Open(kind);
        store.SetInt("int-min", int.MinValue);
        store.SetInt("int-max", int.MaxValue);
        store.SetFloat("float", 0.1f);
        store.SetFloat("float-tiny", -3.5e-20f);
        store.SetDouble("double", Math.PI);
        store.SetDouble("double-tiny", double.Epsilon);
        store.SetBool("bool-true", true);
        store.SetBool("bool-false", false);
        store.SetString("text", "Tiếng Việt \"quoted\" \n line");
        store.SetString("empty", "");
        store.SetInt("overwritten", 1);
        store.SetInt("overwritten", 2);
        store.Save();

        store = Reopen(kind);

        Assert.Equal(int.MinValue, store.GetInt("int-min", 0));
        Assert.Equal(int.MaxValue, store.GetInt("int-max", 0));
        Assert.Equal(0.1f, store.GetFloat("float", 0f));
        Assert.Equal(-3.5e-20f, store.GetFloat("float-tiny", 0f));
        Assert.Equal(Math.PI, store.GetDouble("double", 0d));
        Assert.Equal(double.Epsilon, store.GetDouble("double-tiny", 0d));
        Assert.True(store.GetBool("bool-true", false));
        Assert.False(store.GetBool("bool-false", true));
        Assert.True(store.HasKey("bool-false"));
        Assert.Equal("Tiếng Việt \"quoted\" \n line", store.GetString("text", "default"));
        Assert.Equal("", store.GetString("empty", "default"));
        Assert.Equal(2, store.GetInt("overwritten", 0));
    }

    /// <summary>
    /// Deleting follows an earlier save on purpose: the next save must remove an entry already on
    /// disk, not merely skip a pending one.
    /// </summary>
    [Theory]
    [MemberData(nameof(FileStores))]
    public void DeletesSurviveARestart(string kind)
    {
        IPrefsStore store = Open(kind);
        store.SetInt("a", 1);
        store.SetInt("b", 2);
        store.Save();
        store.DeleteKey("a");
        store.Save();

        store = Reopen(kind);
        Assert.False(store.HasKey("a"));
        Assert.Equal(2, store.GetInt("b", 0));

        store.DeleteAll();
        store.Save();
        store = Reopen(kind);
        Assert.False(store.HasKey("b"));
    }

    /// <summary>
    /// Each default differs from what a conversion would give: "5" read as an int must yield -1,
    /// not 5, and 2.5 must not be cut to 2.
    /// </summary>
    [Theory]
    [MemberData(nameof(AllStores))]
    public void AbsentOrMismatchedValuesGiveTheDefault(string kind)
    {
        IPrefsStore store = Open(kind);
        store.SetString("text", "5");
        store.SetBool("flag", true);
        store.SetFloat("half", 2.5f);

        Assert.Equal(7, store.GetInt("absent", 7));
        Assert.Equal("d", store.GetString("absent", "d"));
        Assert.True(store.GetBool("absent", true));
        Assert.False(store.HasKey("absent"));
        // Text is never read as a number, nor a number or flag as each other.
        Assert.Equal(-1, store.GetInt("text", -1));
        Assert.Equal(-1, store.GetInt("flag", -1));
        Assert.Equal("d", store.GetString("flag", "d"));
        Assert.False(store.GetBool("half", false));
        // A fraction does not turn into an int.
        Assert.Equal(-1, store.GetInt("half", -1));
    }

    /// <summary>
    /// Reading goes by value, not by the kind it was written as: 2f is whole and reads as 2, while
    /// 1e12 exceeds the int maximum of 2147483647 and gives the default.
    /// </summary>
    [Theory]
    [MemberData(nameof(AllStores))]
    public void NumbersReadAsAnyKindThatHoldsThem(string kind)
    {
        IPrefsStore store = Open(kind);
        store.SetInt("int", 3);
        store.SetFloat("whole-float", 2f);
        store.SetDouble("huge", 1e12);

        Assert.Equal(3f, store.GetFloat("int", 0f));
        Assert.Equal(3d, store.GetDouble("int", 0d));
        Assert.Equal(2, store.GetInt("whole-float", 0));
        Assert.Equal(-1, store.GetInt("huge", -1));
    }

    private IPrefsStore Open(string kind)
    {
        // Any name other than "memory" and "plain" opens the secure store, so a new kind needs its
        // own arm here.
        _store = kind switch
        {
            "memory" => new MemoryPrefs(),
            "plain" => new PlainPrefs(_folder.Settings),
            _ => new SecurePrefs(_folder.Db),
        };
        return _store;
    }

    /// <summary>
    /// The old instance is released before the same path is opened again, and the values read next
    /// come from what was saved.
    /// </summary>
    private IPrefsStore Reopen(string kind)
    {
        (_store as IDisposable)?.Dispose();
        return Open(kind);
    }
}
