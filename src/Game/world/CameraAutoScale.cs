using GlimmerVigil.Host;
using GlimmerVigil.Persistence;
using GlimmerVigil.Spawning;

namespace GlimmerVigil.World;

/// <summary>
/// Keeps the authored field of view on any screen shape: the map's camera size is meant for the
/// reference shape, and the view always holds that whole area, growing in the window's longer
/// direction. A narrower screen gets a larger size so the visible width stays the authored one; a
/// wider screen keeps the size and shows more field to the sides, never a zoomed-in hero. With
/// <see cref="wholePixelScaling"/> the art is drawn at a whole number of screen pixels per art pixel
/// when the window is large enough for two or more, which only ever shows a little more field.
/// Zooming waves move the size smoothly over <see cref="zoomCameraTime"/>.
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
    /// <summary>Whole screen pixels per art pixel where the window allows (the desktop's display setting).</summary>
    public bool wholePixelScaling;
    /// <summary>Art pixels per world unit, for whole-pixel scaling.</summary>
    public float artPixelsPerUnit = 32f;

    /// <summary>Camera size ÷ the size asked for the reference shape, on the current window.</summary>
    public float WindowFactor { get; private set; } = 1f;

    /// <summary>Visible world width and height after each change.</summary>
    public event Action<float, float>? OnUpdateCameraSize;

    // The size asked for the reference shape: the map's, or the last zoom's target. A window
    // resized mid-run is fitted again from it.
    private float _referenceSize;
    private int _fittedWidth, _fittedHeight;
    private bool _fittedWhole;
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
            DisplaySettings.Changed += OnDisplaySettingsChanged;
            _listening = true;
        }
    }

    protected override void OnDestroy()
    {
        if (!_listening) return;
        SpawnByScenario.OnChangeCameraSize -= OnChangeCameraSizeHandle;
        DisplaySettings.Changed -= OnDisplaySettingsChanged;
        _listening = false;
    }

    // The next frame refits when the switch changed.
    private void OnDisplaySettingsChanged(DisplaySettings s) => wholePixelScaling = s.PixelPerfect;

    public void Resize()
    {
        if (defaultScreenWidth == 0f || defaultScreenHeight == 0f) return;
        FitAspect();
        float size = defaultCameraOrthoGraphicSize * WindowFactor;
        if (virtualCamera is not null) virtualCamera.orthographicSize = size;
        OnUpdateCameraSize?.Invoke(currentAspect * size * 2f, size * 2f);
    }

    public void OnChangeCameraSizeHandle(float cameraSize)
    {
        if (defaultScreenWidth == 0f || defaultScreenHeight == 0f) return;
        if (!(cameraSize > 0f) || !float.IsFinite(cameraSize)) return;
        _referenceSize = cameraSize;
        float target = cameraSize * WindowFactor;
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
        if (Screen.width != _fittedWidth || Screen.height != _fittedHeight || wholePixelScaling != _fittedWhole) Refit();
    }

    /// <summary>The window changed shape: the same reference size on the new shape.</summary>
    private void Refit()
    {
        if (defaultScreenWidth == 0f || defaultScreenHeight == 0f) return;
        FitAspect();
        float size = _referenceSize * WindowFactor;
        if (_zoomTime >= 0f) _zoomTarget = size;
        else if (virtualCamera is not null) virtualCamera.orthographicSize = size;
        OnUpdateCameraSize?.Invoke(currentAspect * size * 2f, size * 2f);
    }

    private void FitAspect()
    {
        _fittedWidth = Screen.width;
        _fittedHeight = Screen.height;
        _fittedWhole = wholePixelScaling;
        currentAspect = _fittedHeight > 0 ? _fittedWidth / (float)_fittedHeight : 1f;
        cameraRate = currentAspect / (defaultScreenWidth / defaultScreenHeight);
        WindowFactor = FitFactor(cameraRate, defaultCameraOrthoGraphicSize, _fittedHeight, wholePixelScaling ? artPixelsPerUnit : 0f);
    }

    /// <summary>
    /// How much larger than the reference size the camera must be on a window: 1 ÷ the rate on a
    /// narrower window (the width is kept), 1 on a wider one (the height is kept). With art pixels
    /// per unit given, the factor grows a little further so that the map's own size lands on a
    /// whole number of screen pixels per art pixel, when that number is 2 or more.
    /// </summary>
    public static float FitFactor(float cameraRate, float referenceSize, int screenHeight, float artPixelsPerUnit)
    {
        float factor = cameraRate < 1f && cameraRate > 0f ? 1f / cameraRate : 1f;
        if (artPixelsPerUnit > 0f && referenceSize > 0f && screenHeight > 0)
        {
            float size = referenceSize * factor;
            float perArtPixel = screenHeight / (2f * size) / artPixelsPerUnit;
            float whole = MathF.Floor(perArtPixel + 1e-4f);
            if (whole >= 2f) factor = screenHeight / (2f * whole * artPixelsPerUnit) / referenceSize;
        }
        return factor;
    }
}
