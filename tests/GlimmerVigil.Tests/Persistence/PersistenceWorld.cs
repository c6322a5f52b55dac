/*
 * Gives persistence tests a TestWorld with two in-memory preference stores installed and a record
 * of log lines. The constructor starts listening before it installs the stores, so lines written
 * during installation are recorded too. Dispose stops listening before it tears the world down.
 */
using GlimmerVigil.Host;
using GlimmerVigil.Host.Storage;
using GlimmerVigil.Persistence;

namespace GlimmerVigil.Tests.Persistence;

/// <summary>A test host with memory stores installed, and every log line of the test at hand.</summary>
internal sealed class PersistenceWorld : IDisposable
{
    private readonly List<(LogLevel level, string text)> _lines = [];

    public PersistenceWorld()
    {
        World = new TestWorld();
        Log.Written += OnWritten;
        PreferenceStores.Install(World.Host, Secure, Plain);
    }

    public TestWorld World { get; }
    public GameHost Host => World.Host;
    public MemoryPrefs Secure { get; } = new();
    public MemoryPrefs Plain { get; } = new();

    public string Identifier
    {
        get => Host.Application.identifier;
        set => Host.Application.identifier = value;
    }

    public IReadOnlyList<string> Lines(LogLevel level)
    {
        // Copies under the lock, so the caller's result stays fixed while later lines are added.
        lock (_lines) return _lines.Where(l => l.level == level).Select(l => l.text).ToArray();
    }

    public void Dispose()
    {
        Log.Written -= OnWritten;
        World.Dispose();
    }

    private void OnWritten(LogLevel level, string text)
    {
        lock (_lines) _lines.Add((level, text));
    }
}
