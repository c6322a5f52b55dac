namespace GlimmerVigil.Host.Animation;

/// <summary>One clip playing (or queued) on a track.</summary>
public sealed class TrackEntry
{
    internal TrackEntry(int track, SkeletonClip clip, bool loop)
    {
        TrackIndex = track;
        Animation = clip;
        Loop = loop;
    }

    public int TrackIndex { get; }
    public SkeletonClip Animation { get; internal set; }
    public string AnimationName => Animation.Name;
    public bool Loop { get; set; }
    public float TimeScale { get; set; } = 1f;

    /// <summary>Seconds since the entry started playing (negative while a queued entry's delay runs).</summary>
    public float TrackTime { get; set; }

    /// <summary>For a queued entry: the previous entry's track time at which this one starts.</summary>
    public float Delay { get; internal set; }

    /// <summary>Time within the clip: wraps for a looping entry, stops at the end otherwise.</summary>
    public float AnimationTime
    {
        get
        {
            float d = Animation.Duration, t = Math.Max(0f, TrackTime);
            if (d <= 0f) return 0f;
            return Loop ? t % d : Math.Min(t, d);
        }
    }

    /// <summary>True once the clip has played to its end at least once.</summary>
    public bool IsComplete => Passes > 0;

    /// <summary>The entry queued to follow this one.</summary>
    public TrackEntry? Next { get; internal set; }

    public event Action<TrackEntry>? Start;
    /// <summary>At the end of each pass (every loop of a looping entry; once for the others).</summary>
    public event Action<TrackEntry>? Complete;
    /// <summary>When the entry is replaced, cleared or followed by its queued successor.</summary>
    public event Action<TrackEntry>? End;

    internal int Passes;

    internal void RaiseStart() => Raise(Start, "start");
    internal void RaiseComplete() => Raise(Complete, "complete");
    internal void RaiseEnd() => Raise(End, "end");

    private void Raise(Action<TrackEntry>? handler, string what)
    {
        if (handler is null) return;
        try { handler(this); }
        catch (Exception e) { Log.Error($"Skeleton animation '{AnimationName}' {what} listener: {e.GetType().Name}: {e.Message}\n{e.StackTrace}"); }
    }

    public override string ToString() => $"{TrackIndex}:{AnimationName}";
}
