namespace GlimmerVigil.Host;

/// <summary>The host's clocks. Game time is scaled (0 or 1 in this game); unscaled time always runs.</summary>
public sealed class TimeState
{
    public const float DefaultFixedDelta = 0.02f;

    internal double TimeAsDouble;
    internal double UnscaledTimeAsDouble;
    internal double FixedTimeAsDouble;
    private float _timeScale = 1f;

    public float time => (float)TimeAsDouble;
    public float unscaledTime => (float)UnscaledTimeAsDouble;
    public float fixedTime => (float)FixedTimeAsDouble;
    public float deltaTime { get; internal set; }
    public float unscaledDeltaTime { get; internal set; }
    public float fixedDeltaTime { get; set; } = DefaultFixedDelta;
    public int frameCount { get; internal set; }

    /// <summary>Longest frame the simulation accepts; a hitch beyond it slows the game instead of jumping.</summary>
    public float maximumDeltaTime { get; set; } = 0.1f;

    /// <summary>Frames per second the window aims for; 0 or less means as fast as the display allows.</summary>
    public int targetFrameRate { get; set; } = 60;

    public float timeScale
    {
        get => _timeScale;
        set
        {
            if (!float.IsFinite(value) || value < 0f) { Log.Warning($"Ignored time scale {value}."); return; }
            _timeScale = value;
        }
    }

    /// <summary>True while <c>deltaTime</c> belongs to a fixed step.</summary>
    public bool inFixedTimeStep { get; internal set; }

    internal float FrameDelta;
}

/// <summary>Static access to the current host's clocks, in the shape game code expects.</summary>
public static class Time
{
    private static TimeState S => GameHost.Current.Time;
    public static float time => S.inFixedTimeStep ? S.fixedTime : S.time;
    public static double timeAsDouble => S.TimeAsDouble;
    public static float unscaledTime => S.unscaledTime;
    public static float realtimeSinceStartup => S.unscaledTime;
    public static float deltaTime => S.inFixedTimeStep ? S.fixedDeltaTime : S.deltaTime;
    public static float unscaledDeltaTime => S.unscaledDeltaTime;
    public static float fixedDeltaTime { get => S.fixedDeltaTime; set => S.fixedDeltaTime = value; }
    public static float fixedTime => S.fixedTime;
    public static int frameCount => S.frameCount;
    public static float timeScale { get => S.timeScale; set => S.timeScale = value; }
    public static int targetFrameRate { get => S.targetFrameRate; set => S.targetFrameRate = value; }
}
