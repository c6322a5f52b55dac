using GlimmerVigil.Host;
using GlimmerVigil.Spawning;

namespace GlimmerVigil.World;

/// <summary>
/// Keeps the authored field of view on any screen shape: the map's camera size is meant for the
/// reference shape, and a narrower screen gets a larger size so the visible width stays the
/// authored one. Zooming waves move the size smoothly over <see cref="zoomCameraTime"/>.
/// </summary>
public sealed class CameraAutoScale : Component
{
    public FollowCamera? virtualCamera;
    public float defaultScreenWidth = 9f;
    public float defaultScreenHeight = 16f;
    public float defaultCameraOrthoGraphicSize;
    public MapData? mapData;
    public float cameraRate = 1f;
    public float currentAspect = 1f;
    public float zoomCameraTime = 4f;

    /// <summary>Visible world width and height after each change.</summary>
    public event Action<float, float>? OnUpdateCameraSize;

    // The size asked for the reference shape: the map's, or the last zoom's target. A window
    // resized mid-run is fitted again from it.
    private float _referenceSize;
    private int _fittedWidth, _fittedHeight;
    private float _zoomStart, _zoomTarget, _zoomTime = -1f;
    private bool _listening;

    public bool IsZooming => _zoomTime >= 0f;

    protected override void Start()
    {
        defaultCameraOrthoGraphicSize = mapData?.GetCurrentMapData().cameraOrthoGraphicSize ?? 0f;
        if (!(defaultCameraOrthoGraphicSize > 0f))
        {
            // The empty record of a map outside the table has no size; keep the camera's own.
            defaultCameraOrthoGraphicSize = virtualCamera?.orthographicSize ?? 8f;
        }
        _referenceSize = defaultCameraOrthoGraphicSize;
        Resize();
        if (!_listening)
        {
            SpawnByScenario.OnChangeCameraSize += OnChangeCameraSizeHandle;
            _listening = true;
        }
    }

    protected override void OnDestroy()
    {
        if (!_listening) return;
        SpawnByScenario.OnChangeCameraSize -= OnChangeCameraSizeHandle;
        _listening = false;
    }

    public void Resize()
    {
        if (defaultScreenWidth == 0f || defaultScreenHeight == 0f) return;
        FitAspect();
        float size = defaultCameraOrthoGraphicSize / cameraRate;
        if (virtualCamera is not null) virtualCamera.orthographicSize = size;
        OnUpdateCameraSize?.Invoke(currentAspect * size * 2f, size * 2f);
    }

    public void OnChangeCameraSizeHandle(float cameraSize)
    {
        if (defaultScreenWidth == 0f || defaultScreenHeight == 0f) return;
        if (!(cameraSize > 0f) || !float.IsFinite(cameraSize)) return;
        _referenceSize = cameraSize;
        float target = cameraSize / cameraRate;
        OnUpdateCameraSize?.Invoke(target * 2f * currentAspect, target * 2f);
        _zoomStart = virtualCamera?.orthographicSize ?? target;
        _zoomTarget = target;
        _zoomTime = 0f;
    }

    protected override void Update()
    {
        if (_zoomTime >= 0f)
        {
            _zoomTime += Time.deltaTime;
            // The motion stops as soon as the time is up, leaving the last step's size.
            if (_zoomTime >= zoomCameraTime) _zoomTime = -1f;
            else if (virtualCamera is not null)
                virtualCamera.orthographicSize = _zoomStart + _zoomTime / zoomCameraTime * (_zoomTarget - _zoomStart);
        }
        if (Screen.width != _fittedWidth || Screen.height != _fittedHeight) Refit();
    }

    /// <summary>The window changed shape: the same reference size on the new shape.</summary>
    private void Refit()
    {
        if (defaultScreenWidth == 0f || defaultScreenHeight == 0f) return;
        FitAspect();
        float size = _referenceSize / cameraRate;
        if (_zoomTime >= 0f) _zoomTarget = size;
        else if (virtualCamera is not null) virtualCamera.orthographicSize = size;
        OnUpdateCameraSize?.Invoke(currentAspect * size * 2f, size * 2f);
    }

    private void FitAspect()
    {
        _fittedWidth = Screen.width;
        _fittedHeight = Screen.height;
        currentAspect = _fittedHeight > 0 ? _fittedWidth / (float)_fittedHeight : 1f;
        cameraRate = currentAspect / (defaultScreenWidth / defaultScreenHeight);
    }
}
