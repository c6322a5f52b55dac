using System.Numerics;

namespace GlimmerVigil.Host.Animation;

/// <summary>
/// Shows a skeleton frame somewhere other than a world sprite (an interface figure). A component
/// on the skeleton player's object that implements this receives every frame instead of the
/// sprite renderer.
/// </summary>
public interface ISkeletonView
{
    /// <param name="sprite">The sprite of the frame; null when the clip names none (keep what is shown).</param>
    /// <param name="pose">Offset, scale, tilt and alpha relative to the figure's rest.</param>
    /// <param name="facing">The skeleton's scale: x = -1 when it faces left.</param>
    void ShowSkeletonFrame(Sprite? sprite, in SkeletonPose pose, Vector2 facing);
}

/// <summary>
/// Plays the clips of a <see cref="SkeletonData"/> on a figure, on tracks the way game code drives
/// skeletal animation: <c>SetAnimation(track, name, loop)</c> returns an entry whose
/// <see cref="TrackEntry.Complete"/> fires at the end of each pass, <c>AddAnimation</c> queues the
/// next clip, <c>Skeleton.SetSkin(name)</c> dresses the figure at run time, and
/// <see cref="timeScale"/> slows, speeds or (at 0) pauses it.
/// <para>
/// The frames go to a sprite renderer on a child of this object (the visual; made at wake-up when
/// there is none), whose local position, scale and rotation carry each frame's pose around where
/// the visual was placed, so the object itself (and its colliders) never moves. With the renderer
/// on this object only the sprite, facing and alpha are shown. Facing left is
/// <c>Skeleton.ScaleX = -1</c>. The highest track playing something decides the frame.
/// </para>
/// </summary>
public sealed class SkeletonAnimation : Component
{
    private SkeletonData? _data;
    private bool _needsInit = true;
    private ISkeletonView? _view;
    private SpriteRenderer? _renderer;
    private Transform? _visual;
    private Vector3 _restPosition, _restScale = Vector3.One;
    private float _restRotation;
    private bool _haveRest;
    private int _drivenFrame = -1;
    private string? _drivenName;
    private SkeletonClip? _drivenClip;
    private int _drivenSkinVersion = -1;
    // Last frame shown, so a still figure costs no transform writes.
    private Sprite? _shownSprite;
    private SkeletonPose _shownPose;
    private Vector2 _shownFacing;
    private bool _shownAny;
    private bool _loggedNoData;

    public SkeletonAnimation()
    {
        Skeleton = new Skeleton(this);
        AnimationState = new AnimationState(this);
    }

    /// <summary>The figure's animations. Changing it takes effect at <see cref="Initialize"/> (or, if not called, the next use).</summary>
    public SkeletonData? skeletonDataAsset
    {
        get => _data;
        set { _data = value; _needsInit = true; }
    }

    /// <summary>Skin put on at initialisation.</summary>
    public string initialSkinName { get; set; } = SkeletonData.DefaultSkin;

    /// <summary>Animation started on track 0 at initialisation, with <see cref="loop"/>.</summary>
    public string? startingAnimation { get; set; }
    public bool loop { get; set; } = true;

    public float timeScale { get; set; } = 1f;

    /// <summary>Runs on real time (interface figures that move while the run is paused).</summary>
    public bool unscaledTime { get; set; }

    public Skeleton Skeleton { get; }
    public AnimationState AnimationState { get; }

    /// <summary>The renderer that shows the frames (found or made at wake-up).</summary>
    public SpriteRenderer? Renderer => _renderer;

    /// <summary>The transform that carries the poses.</summary>
    public Transform? Visual => _visual;

    public bool valid => _data is not null;

    /// <summary>Name of the animation on track 0; setting it plays that animation with <see cref="loop"/> unless it already plays.</summary>
    public string? AnimationName
    {
        get => AnimationState.GetCurrent(0)?.AnimationName;
        set
        {
            if (string.IsNullOrEmpty(value)) { AnimationState.ClearTrack(0); return; }
            if (AnimationState.GetCurrent(0)?.AnimationName == value) return;
            AnimationState.SetAnimation(0, value, loop);
        }
    }

    public TrackEntry SetAnimation(int trackIndex, string animationName, bool loop) => AnimationState.SetAnimation(trackIndex, animationName, loop);
    public TrackEntry AddAnimation(int trackIndex, string animationName, bool loop, float delay = 0f) => AnimationState.AddAnimation(trackIndex, animationName, loop, delay);

    /// <summary>Plays a clip now on a track, reusing the track's entry (see <see cref="AnimationState.Replay"/>).</summary>
    public TrackEntry Replay(int trackIndex, string animationName, bool loop) => AnimationState.Replay(trackIndex, animationName, loop);

    /// <summary>Seconds of an animation in the current skin; 0 when it does not exist.</summary>
    public float GetAnimationDuration(string animationName)
    {
        EnsureInitialized();
        return _data?.FindAnimation(animationName, Skeleton.SkinName)?.Duration ?? 0f;
    }

    // ---- lifecycle ---------------------------------------------------------------------

    protected override void Awake()
    {
        FindView();
        EnsureInitialized();
    }

    protected override void OnEnable() => AnimationSystem.For(GameHost.Current).Add(this);
    protected override void OnDisable() => AnimationSystem.For(GameHost.Current).Remove(this);

    /// <summary>
    /// Starts over with <see cref="skeletonDataAsset"/>: the initial skin, empty tracks (no events),
    /// then the starting animation. Without <paramref name="overwrite"/> nothing happens when the
    /// same data is already in use.
    /// </summary>
    public void Initialize(bool overwrite)
    {
        if (!overwrite && !_needsInit) return;
        _needsInit = false;
        AnimationState.ClearSilently();
        Skeleton.Reset(_data, initialSkinName);
        _drivenName = null;
        _shownAny = false;
        if (!string.IsNullOrEmpty(startingAnimation)) AnimationState.SetAnimation(0, startingAnimation, loop);
        if (Awoken) ShowTracks();
    }

    internal void EnsureInitialized()
    {
        if (_needsInit) Initialize(true);
    }

    private void FindView()
    {
        var go = GameObject;
        for (int i = 0; i < go.ComponentCount && _view is null; i++)
            if (go.GetComponentAt(i) is ISkeletonView v) _view = v;
        if (_view is not null) return;

        var t = Transform;
        for (int i = 0; i < t.ChildCount && _renderer is null; i++)
            _renderer = t.GetChild(i).GameObject.GetComponentInChildren<SpriteRenderer>(includeInactive: true);
        _renderer ??= GetComponent<SpriteRenderer>();
        if (_renderer is null)
        {
            var self = t;
            _renderer = Objects.Build(() =>
            {
                var child = new GameObject("Visual");
                child.Transform.SetParent(self, worldPositionStays: false);
                return child.AddComponent<SpriteRenderer>();
            });
        }
        _visual = _renderer.Transform;
        CaptureRest();
    }

    /// <summary>Takes the visual's current local placement as the rest that poses are relative to.</summary>
    public void CaptureRest()
    {
        if (_visual is null) return;
        _restPosition = _visual.LocalPosition;
        _restScale = _visual.LocalScale;
        _restRotation = _visual.LocalRotation;
        _haveRest = true;
        _shownAny = false;
    }

    // ---- stepping ----------------------------------------------------------------------

    /// <summary>Advances the tracks by <paramref name="deltaTime"/> seconds (before <see cref="timeScale"/>) and shows the frame. Called every frame by the animation system.</summary>
    public void Step(float deltaTime)
    {
        EnsureInitialized();
        if (!float.IsFinite(deltaTime) || deltaTime < 0f) deltaTime = 0f;
        float scale = float.IsFinite(timeScale) && timeScale > 0f ? timeScale : 0f;
        float stateScale = float.IsFinite(AnimationState.TimeScale) && AnimationState.TimeScale > 0f ? AnimationState.TimeScale : 0f;
        AnimationState.Update(deltaTime * scale * stateScale);
        if (!IsAlive) return;
        // An animator that set the frame this frame has the last word.
        if (_drivenFrame == GameHost.Current.Time.frameCount) return;
        ShowTracks();
    }

    private void ShowTracks()
    {
        if (AnimationState.Sample(out var sprite, out var pose)) Show(sprite, pose);
    }

    /// <summary>Shows a clip at a time chosen by an animator state, instead of the tracks.</summary>
    internal void Drive(string animationName, float time, bool looping)
    {
        EnsureInitialized();
        if (!ReferenceEquals(animationName, _drivenName) || _drivenSkinVersion != Skeleton.Version)
        {
            _drivenName = animationName;
            _drivenSkinVersion = Skeleton.Version;
            _drivenClip = _data?.FindAnimation(animationName, Skeleton.SkinName);
            if (_drivenClip is null) LogMissing(animationName);
        }
        _drivenFrame = GameHost.Current.Time.frameCount;
        if (_drivenClip is null) return;
        _drivenClip.Sample(time * (float.IsFinite(timeScale) ? timeScale : 1f), looping, out var sprite, out var pose);
        Show(sprite, pose);
    }

    private void Show(Sprite? sprite, in SkeletonPose pose)
    {
        var facing = new Vector2(Skeleton.ScaleX, Skeleton.ScaleY);
        if (_shownAny && ReferenceEquals(sprite, _shownSprite) && pose == _shownPose && facing == _shownFacing) return;
        _shownAny = true;
        _shownSprite = sprite;
        _shownPose = pose;
        _shownFacing = facing;

        if (_view is not null)
        {
            _view.ShowSkeletonFrame(sprite, pose, facing);
            return;
        }
        var sr = _renderer;
        if (sr is null || !sr.IsAlive) return;
        if (sprite is not null && !ReferenceEquals(sr.sprite, sprite)) sr.sprite = sprite;
        sr.Alpha = Math.Clamp(pose.Alpha, 0f, 1f);
        var v = _visual;
        if (v is null || v == Transform || !_haveRest)
        {
            sr.flipX = facing.X < 0f;
            sr.flipY = facing.Y < 0f;
            return;
        }
        float mirror = MathF.Sign(facing.X) * MathF.Sign(facing.Y);
        if (mirror == 0f) mirror = 1f;
        v.LocalPosition = _restPosition + new Vector3(pose.Offset.X * facing.X, pose.Offset.Y * facing.Y, 0f);
        v.LocalScale = new Vector3(_restScale.X * pose.Scale.X * facing.X, _restScale.Y * pose.Scale.Y * facing.Y, _restScale.Z);
        v.LocalRotation = _restRotation + pose.Tilt * mirror;
    }

    internal void OnSkinChanged() => AnimationState.Reresolve();

    internal SkeletonClip Resolve(string animationName)
    {
        EnsureInitialized();
        var clip = _data?.FindAnimation(animationName, Skeleton.SkinName);
        if (clip is not null) return clip;
        LogMissing(animationName);
        return AnimationState.EmptyClip(animationName);
    }

    private void LogMissing(string animationName)
    {
        if (_data is not null)
        {
            _data.LogOnce("anim:" + animationName, $"Skeleton '{_data.Name}' has no animation '{animationName}'; it plays nothing and completes at once.");
        }
        else if (!_loggedNoData)
        {
            _loggedNoData = true;
            Log.Warning($"Skeleton on '{(IsAlive ? Name : "?")}' has no data; '{animationName}' plays nothing.");
        }
    }
}

/// <summary>The figure's dressing and facing.</summary>
public sealed class Skeleton
{
    private readonly SkeletonAnimation _owner;

    internal Skeleton(SkeletonAnimation owner) { _owner = owner; }

    public SkeletonData? Data { get; private set; }
    public string SkinName { get; private set; } = SkeletonData.DefaultSkin;

    /// <summary>-1 mirrors the figure to face left.</summary>
    public float ScaleX { get; set; } = 1f;
    public float ScaleY { get; set; } = 1f;

    public bool FlipX
    {
        get => ScaleX < 0f;
        set => ScaleX = MathF.Abs(ScaleX) * (value ? -1f : 1f);
    }

    internal int Version { get; private set; }

    /// <summary>Puts on a skin of the data; playing animations switch to that skin's version. An unknown skin is logged and the current one kept.</summary>
    public void SetSkin(string skinName)
    {
        _owner.EnsureInitialized();
        if (Data is null) { Log.Warning($"Skeleton on '{(_owner.IsAlive ? _owner.Name : "?")}' has no data to take skin '{skinName}'."); return; }
        if (!Data.HasSkin(skinName))
        {
            Data.LogOnce("skin:" + skinName, $"Skeleton '{Data.Name}' has no skin '{skinName}'; kept '{SkinName}'.");
            return;
        }
        if (SkinName == skinName) return;
        SkinName = skinName;
        Version++;
        _owner.OnSkinChanged();
    }

    /// <summary>Back to the rest pose at the next frame.</summary>
    public void SetToSetupPose() => Version++;
    public void SetSlotsToSetupPose() => Version++;

    internal void Reset(SkeletonData? data, string skin)
    {
        Data = data;
        SkinName = data is not null && data.HasSkin(skin) ? skin : SkeletonData.DefaultSkin;
        if (data is not null && skin != SkinName) data.LogOnce("skin:" + skin, $"Skeleton '{data.Name}' has no skin '{skin}'; wearing '{SkinName}'.");
        Version++;
    }
}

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
