using GlimmerVigil.Host;
using GlimmerVigil.Host.Tweening;
using GlimmerVigil.Host.UI;
using GlimmerVigil.Persistence;

namespace GlimmerVigil.Enemies;

/// <summary>
/// The red overlay of boss and big-wave warnings. While it is on it pulses from clear to full over
/// a second and back over a second, in game time, and picks up where it stopped when it is shown
/// again. <see cref="ShowEffect"/> plays one pulse up to <see cref="alphaValueMax"/> instead.
/// </summary>
public sealed class WarningScreen : Component
{
    /// <summary>What the overlay's alpha is written into: the group over its pieces.</summary>
    public CanvasGroup? _material;
    public float alphaValueMax = 1f;
    /// <summary>The overlay's alpha property; the group's alpha is the only one it has.</summary>
    public string alphaStr = SpriteRenderer.AlphaProperty;
    public float alphaValue;
    public bool isIncrease = true;
    public float runTime;

    private Tween _pulse;
    private bool _pulsing;
    private Action<float>? _write;
    private Action? _down, _done;

    protected override void Awake()
    {
        _write = WriteAlpha;
        _down = PulseDown;
        _done = () => _pulsing = false;
        WriteAlpha(runTime);
    }

    protected override void OnDisable()
    {
        _pulse.Kill();
        _pulsing = false;
    }

    protected override void Update()
    {
        if (_pulsing) return;
        Step(Time.deltaTime);
    }

    /// <summary>One frame of the pulse.</summary>
    public void Step(float dt)
    {
        // Reduced flashes: the red glow breathes at half the speed and never past half strength.
        bool soft = AccessibilitySettings.Current.ReducedFlashes;
        if (soft) dt *= 0.5f;
        if (isIncrease)
        {
            runTime += dt;
            if (runTime > 1f)
            {
                runTime = 1f;
                isIncrease = false;
            }
        }
        else
        {
            runTime -= dt;
            if (runTime <= 0f)
            {
                runTime = 0f;
                isIncrease = true;
            }
        }
        WriteAlpha(Math.Clamp(runTime, 0f, 1f) * (soft ? SoftPeak : 1f));
    }

    /// <summary>The strongest the glow gets with reduced flashes.</summary>
    public const float SoftPeak = 0.45f;

    /// <summary>A single pulse: from clear up to the maximum over a second and back over a second.</summary>
    public void ShowEffect()
    {
        _pulse.Kill();
        _pulsing = true;
        WriteAlpha(0f);
        _pulse = Tweens.Float(0f, PeakNow(), PulseTime(), _write!).SetTarget(this).OnComplete(_down);
    }

    private void PulseDown() => _pulse = Tweens.Float(PeakNow(), 0f, PulseTime(), _write!).SetTarget(this).OnComplete(_done);

    private float PeakNow() => AccessibilitySettings.Current.ReducedFlashes ? alphaValueMax * SoftPeak : alphaValueMax;

    private static float PulseTime() => AccessibilitySettings.Current.ReducedFlashes ? 2f : 1f;

    private void WriteAlpha(float value)
    {
        alphaValue = value;
        if (_material is not null) _material.alpha = value;
    }
}
