using GlimmerVigil.Host;

[assembly: CollectionBehavior(CollectionBehavior.CollectionPerClass)]

namespace GlimmerVigil.Tests;

/// <summary>
/// Test classes run side by side, each host on its own thread. Those that change what the whole
/// process shares run here, alone, after the others: the content folder and its caches (every
/// host reads the same files), the log file and its size cap, environment variables, the console.
/// </summary>
[CollectionDefinition(Name, DisableParallelization = true)]
public sealed class ProcessWide
{
    public const string Name = "Process-wide";
}

/// <summary>
/// A fresh host for one test: build objects in a scene, step frames and fixed steps, look at what
/// happened. Frames are 1/60 s unless told otherwise; fixed steps are 0.02 s.
/// </summary>
public sealed class TestWorld : IDisposable
{
    public const float Frame = 1f / 60f;
    private readonly List<string> _errors = new();
    private readonly List<string> _warnings = new();
    private readonly Action<LogLevel, string> _sink;

    public TestWorld(int seed = 12345)
    {
        Host = new GameHost(seed);
        _sink = (level, msg) =>
        {
            if (level == LogLevel.Error) lock (_errors) _errors.Add(msg);
            else if (level == LogLevel.Warning) lock (_warnings) _warnings.Add(msg);
        };
        Log.Written += _sink;
        Log.EchoToConsole = false;
    }

    public GameHost Host { get; }
    public IReadOnlyList<string> Errors => _errors;
    public IReadOnlyList<string> Warnings => _warnings;

    /// <summary>Registers a scene built by <paramref name="build"/> at <paramref name="index"/> and loads it now.</summary>
    public Scene LoadScene(Action<Scene> build, int index = 0, string name = "Test")
    {
        Host.Scenes.Register(new SceneDefinition(index, name, build));
        Host.Scenes.LoadSceneImmediate(index);
        return Host.Scenes.ActiveScene;
    }

    /// <summary>Builds objects as one build (authored values set before Awake).</summary>
    public T Build<T>(Func<T> build) => Objects.Build(build);

    public void Step(int frames = 1, float dt = Frame)
    {
        for (int i = 0; i < frames; i++) Host.Step(dt);
    }

    /// <summary>Steps whole frames until at least <paramref name="seconds"/> of real time passed.</summary>
    public void StepSeconds(float seconds, float dt = Frame)
    {
        int frames = (int)MathF.Ceiling(seconds / dt - 1e-4f);
        Step(frames, dt);
    }

    public float Now => Host.Time.time;

    public void Dispose()
    {
        Log.Written -= _sink;
        Host.Dispose();
    }
}
