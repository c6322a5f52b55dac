namespace GlimmerVigil.Host.Animation;

/// <summary>The tracks of one skeleton player and the events of every entry played on them.</summary>
public sealed class AnimationState
{
    public const int MaxTracks = 8;
    private readonly SkeletonAnimation _owner;
    private readonly TrackEntry?[] _tracks = new TrackEntry?[MaxTracks];
    private readonly Dictionary<string, SkeletonClip> _empty = new(StringComparer.Ordinal);

    internal AnimationState(SkeletonAnimation owner) { _owner = owner; }

    public float TimeScale { get; set; } = 1f;

    /// <summary>Any entry of any track starting, completing a pass, or ending.</summary>
    public event Action<TrackEntry>? Start, Complete, End;

    public TrackEntry? GetCurrent(int trackIndex) => trackIndex >= 0 && trackIndex < MaxTracks ? _tracks[trackIndex] : null;

    /// <summary>Plays a clip now on a track, dropping what played there and anything queued after it.</summary>
    public TrackEntry SetAnimation(int trackIndex, string animationName, bool loop)
    {
        trackIndex = CheckTrack(trackIndex);
        var entry = new TrackEntry(trackIndex, _owner.Resolve(animationName), loop);
        var old = _tracks[trackIndex];
        _tracks[trackIndex] = entry;
        if (old is not null)
        {
            old.Next = null;
            RaiseEnd(old);
        }
        RaiseStart(entry);
        return entry;
    }

    /// <summary>
    /// Queues a clip after the last one of the track. With <paramref name="delay"/> ≤ 0 it starts
    /// when the previous clip ends its current pass (plus the delay); with a positive delay, that
    /// many seconds after the previous clip started. On an empty track it plays now (after a positive delay).
    /// </summary>
    public TrackEntry AddAnimation(int trackIndex, string animationName, bool loop, float delay)
    {
        trackIndex = CheckTrack(trackIndex);
        if (!float.IsFinite(delay)) delay = 0f;
        var entry = new TrackEntry(trackIndex, _owner.Resolve(animationName), loop);
        var last = _tracks[trackIndex];
        if (last is null)
        {
            entry.TrackTime = -Math.Max(0f, delay);
            _tracks[trackIndex] = entry;
            RaiseStart(entry);
            return entry;
        }
        while (last.Next is not null) last = last.Next;
        if (delay <= 0f)
        {
            float d = last.Animation.Duration;
            float t = Math.Max(0f, last.TrackTime);
            delay += d <= 0f ? t : last.Loop ? d * (1f + MathF.Floor(t / d)) : Math.Max(d, t);
            if (delay < 0f) delay = 0f;
        }
        entry.Delay = delay;
        last.Next = entry;
        return entry;
    }

    /// <summary>
    /// Plays a clip now on a track like <see cref="SetAnimation"/>, but reuses the track's current
    /// entry instead of making a new one, so a figure that switches clips all fight long
    /// allocates nothing. The entry keeps its own listeners; anything queued after it is dropped,
    /// and the track's start and end events are raised as for a fresh entry.
    /// </summary>
    public TrackEntry Replay(int trackIndex, string animationName, bool loop)
    {
        trackIndex = CheckTrack(trackIndex);
        var entry = _tracks[trackIndex];
        if (entry is null) return SetAnimation(trackIndex, animationName, loop);
        entry.Next = null;
        RaiseEnd(entry);
        if (_tracks[trackIndex] != entry) return SetAnimation(trackIndex, animationName, loop); // a listener played something else
        entry.Animation = _owner.Resolve(animationName);
        entry.Loop = loop;
        entry.TrackTime = 0f;
        entry.Delay = 0f;
        entry.Passes = 0;
        RaiseStart(entry);
        return entry;
    }

    public void ClearTrack(int trackIndex)
    {
        if (trackIndex < 0 || trackIndex >= MaxTracks) return;
        var old = _tracks[trackIndex];
        if (old is null) return;
        _tracks[trackIndex] = null;
        old.Next = null;
        RaiseEnd(old);
    }

    public void ClearTracks()
    {
        for (int i = 0; i < MaxTracks; i++) ClearTrack(i);
    }

    internal void ClearSilently() => Array.Clear(_tracks);

    internal SkeletonClip EmptyClip(string name)
    {
        name ??= "";
        if (!_empty.TryGetValue(name, out var c)) _empty[name] = c = SkeletonClip.Empty(name);
        return c;
    }

    internal void Reresolve()
    {
        for (int i = 0; i < MaxTracks; i++)
            for (var e = _tracks[i]; e is not null; e = e.Next)
                e.Animation = _owner.Resolve(e.Animation.Name);
    }

    internal void Update(float dt)
    {
        for (int i = 0; i < MaxTracks; i++)
        {
            var e = _tracks[i];
            if (e is null) continue;
            float step = dt * (float.IsFinite(e.TimeScale) && e.TimeScale > 0f ? e.TimeScale : 0f);
            e.TrackTime += step;
            if (e.TrackTime < 0f) continue; // a delayed first entry still waiting

            float d = e.Animation.Duration;
            if (d <= 0f || !e.Loop)
            {
                if (e.Passes == 0 && e.TrackTime >= d)
                {
                    e.Passes = 1;
                    RaiseComplete(e);
                }
            }
            else
            {
                int passes = (int)MathF.Floor(e.TrackTime / d);
                if (passes - e.Passes > 64) e.Passes = passes - 64;
                while (e.Passes < passes && _tracks[i] == e)
                {
                    e.Passes++;
                    RaiseComplete(e);
                }
            }
            if (_tracks[i] != e) continue; // a listener played something else

            var next = e.Next;
            if (next is not null && e.TrackTime >= next.Delay)
            {
                e.Next = null;
                next.TrackTime = e.TrackTime - next.Delay;
                _tracks[i] = next;
                RaiseEnd(e);
                if (_tracks[i] == next) RaiseStart(next);
            }
        }
    }

    /// <summary>The frame of the highest track that plays a clip with keys.</summary>
    internal bool Sample(out Sprite? sprite, out SkeletonPose pose)
    {
        for (int i = MaxTracks - 1; i >= 0; i--)
        {
            var e = _tracks[i];
            if (e is null || e.Animation.IsEmpty) continue;
            e.Animation.Sample(Math.Max(0f, e.TrackTime), e.Loop, out sprite, out pose);
            return true;
        }
        sprite = null;
        pose = SkeletonPose.Rest;
        return false;
    }

    private int CheckTrack(int trackIndex)
    {
        if (trackIndex >= 0 && trackIndex < MaxTracks) return trackIndex;
        Log.Warning($"Skeleton track {trackIndex} on '{(_owner.IsAlive ? _owner.Name : "?")}' does not exist (0–{MaxTracks - 1}); track 0 is used.");
        return 0;
    }

    private void RaiseStart(TrackEntry e) { e.RaiseStart(); Raise(Start, e, "start"); }
    private void RaiseComplete(TrackEntry e) { e.RaiseComplete(); Raise(Complete, e, "complete"); }
    private void RaiseEnd(TrackEntry e) { e.RaiseEnd(); Raise(End, e, "end"); }

    private static void Raise(Action<TrackEntry>? handler, TrackEntry e, string what)
    {
        if (handler is null) return;
        try { handler(e); }
        catch (Exception ex) { Log.Error($"Skeleton animation '{e.AnimationName}' {what} listener: {ex.GetType().Name}: {ex.Message}\n{ex.StackTrace}"); }
    }
}
