using System.Numerics;

namespace GlimmerVigil.Host.Animation;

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
