using GlimmerVigil.Host;
using GlimmerVigil.Host.UI;
using GlimmerVigil.Persistence;

namespace GlimmerVigil.Enemies;

/// <summary>
/// The white flash of a bomb: the full-screen image fades in over 0.2 s and out over 0.2 s, then
/// switches off. It runs on real time, so a screen that pauses the run in the middle of it does
/// not leave the view white.
/// </summary>
public sealed class FlashScreenEffect : Component
{
    public Image? flashImage;
    public float fadeTime = 0.2f;

    /// <summary>With reduced flashes: a faint tint that comes and goes slowly instead of the white flash.</summary>
    public float softFadeTime = 0.6f, softPeak = 0.3f;

    private float _elapsed = -1f;

    public bool IsFlashing => _elapsed >= 0f;

    public void ShowEffect()
    {
        if (flashImage is null) return;
        flashImage.GameObject.SetActive(true);
        _elapsed = 0f;
        SetAlpha(0f);
    }

    protected override void Update()
    {
        if (_elapsed < 0f || flashImage is null) return;
        _elapsed += Time.unscaledDeltaTime;
        float t = _elapsed;
        bool soft = AccessibilitySettings.Current.ReducedFlashes;
        float fade = soft ? softFadeTime : fadeTime, peak = soft ? softPeak : 1f;
        if (t >= 2f * fade)
        {
            _elapsed = -1f;
            SetAlpha(0f);
            flashImage.GameObject.SetActive(false);
            return;
        }
        SetAlpha(peak * (t < fade ? t / fade : 2f - t / fade));
    }

    private void SetAlpha(float a)
    {
        if (flashImage is not null) flashImage.color = flashImage.color.WithAlpha(a);
    }
}
