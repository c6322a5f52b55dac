using System.Numerics;

namespace GlimmerVigil.Host.Cameras;

/// <summary>
/// The camera rig: every late update it frames its target and places the real <see cref="Camera"/>
/// (the one on this object, or the main camera) there, with the orthographic size it owns.
/// A <see cref="CameraFraming"/> on the same object gives the dead zone and damping (without one
/// the camera sits on the target), a <see cref="CameraNoise"/> the shake. It steps with the
/// game's scaled time unless <see cref="ignoreTimeScale"/>, so in a paused run nothing moves.
/// The field is flat and the camera never turns: the look-at target is framed when there is no
/// follow target.
/// </summary>
public sealed class FollowCamera : Component
{
    private Transform? _follow;
    private Transform? _lookAt;
    private Camera? _camera;
    private CameraFraming? _framing;
    private CameraNoise? _noise;
    private float _size = float.NaN;
    private Vector2 _framed;
    private bool _placed;
    private bool _hadTarget;
    private bool _warnedNoCamera;

    /// <summary>The transform the camera keeps framed.</summary>
    public Transform? follow
    {
        get => _follow;
        set => _follow = value;
    }

    /// <summary>Framed instead of <see cref="follow"/> when that is missing.</summary>
    public Transform? lookAt
    {
        get => _lookAt;
        set => _lookAt = value;
    }

    /// <summary>The camera driven: set, or the one on this object, or the main camera.</summary>
    public Camera? camera
    {
        get
        {
            if (_camera is { IsAlive: true }) return _camera;
            return GameObject.GetComponent<Camera>() ?? Camera.main;
        }
        set => _camera = value;
    }

    /// <summary>Half the view's height in world units, written to the camera at once and on every update.</summary>
    public float orthographicSize
    {
        get => float.IsNaN(_size) ? camera?.orthographicSize ?? 8f : _size;
        set
        {
            if (!float.IsFinite(value) || value <= 0f) { Log.Warning($"{this}: ignored orthographic size {value}."); return; }
            _size = value;
            var cam = camera;
            if (cam is not null) cam.orthographicSize = value;
        }
    }

    /// <summary>Follow and shake with real time, even while the game is paused.</summary>
    public bool ignoreTimeScale { get; set; }

    public CameraFraming? Framing
    {
        get
        {
            if (_framing is not { IsAlive: true }) _framing = GameObject.GetComponent<CameraFraming>();
            return _framing;
        }
    }

    public CameraNoise? Noise
    {
        get
        {
            if (_noise is not { IsAlive: true }) _noise = GameObject.GetComponent<CameraNoise>();
            return _noise;
        }
    }

    /// <summary>Where the framing put the camera, before shake.</summary>
    public Vector2 FramedPosition => _framed;

    /// <summary>Centres the camera on its target now, without damping (after a teleport or a scene start).</summary>
    public void SnapToTarget()
    {
        _hadTarget = false;
        Drive(0f);
    }

    protected override void LateUpdate()
    {
        var clock = GameHost.Current.Time;
        Drive(ignoreTimeScale ? clock.unscaledDeltaTime : clock.deltaTime);
    }

    private Transform? Target
    {
        get
        {
            if (_follow is not null && _follow.GameObject.IsAlive) return _follow;
            if (_lookAt is not null && _lookAt.GameObject.IsAlive) return _lookAt;
            return null;
        }
    }

    internal void Drive(float dt)
    {
        var cam = camera;
        if (cam is null)
        {
            if (!_warnedNoCamera) { _warnedNoCamera = true; Log.Warning($"{this}: no camera to drive."); }
            return;
        }
        _warnedNoCamera = false;
        if (!float.IsNaN(_size)) cam.orthographicSize = _size;
        var camTransform = cam.Transform;
        if (!_placed)
        {
            _framed = camTransform.Position2;
            _placed = true;
        }
        var target = Target;
        if (target is not null)
        {
            var at = target.Position2;
            // A camera that just got its target starts centred on it instead of gliding in from wherever it was.
            if (!_hadTarget) _framed = at;
            else
            {
                var framing = Framing;
                _framed = framing is { Enabled: true } ? framing.Frame(_framed, at, cam.ViewSize, dt) : at;
            }
        }
        _hadTarget = target is not null;
        var shake = Noise?.Next(dt) ?? Vector2.Zero;
        float z = camTransform.Position.Z;
        camTransform.Position = new Vector3(_framed + shake, z);
        if (camTransform != Transform) Transform.Position = new Vector3(_framed, Transform.Position.Z);
    }
}
