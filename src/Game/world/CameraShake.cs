/*
 * Sets the gains of the follow camera's noise channel for a shake and schedules their return to
 * zero; a later shake overwrites the gains and restarts the countdown.
 */
using GlimmerVigil.Host;
using GlimmerVigil.Persistence;

namespace GlimmerVigil.World;

/// <summary>Shakes the follow camera for a while (boss skills).</summary>
public sealed class CameraShake : Component
{
    /// <summary>The last one created.</summary>
    public static CameraShake? Instance
    {
        get => PerHost<HostValue<CameraShake?>>.Current.Value;
        set => PerHost<HostValue<CameraShake?>>.Current.Value = value;
    }

    public FollowCamera? followCamera;
    public CameraNoise? noiseChannel;

    protected override void Awake() => Instance = this;

    protected override void Start() => noiseChannel ??= followCamera?.Noise;

    protected override void OnDestroy()
    {
        // A newer instance may already hold the slot, so only the current holder empties it.
        if (ReferenceEquals(Instance, this)) Instance = null;
    }

    public void ShakeCamera(float intensity, float time)
    {
        // Retried here in case the camera was assigned after Start.
        noiseChannel ??= followCamera?.Noise;
        if (noiseChannel is null) return;
        // The player's setting scales every shake; off means the camera never shakes.
        float factor = AccessibilitySettings.Current.ShakeFactor;
        if (factor <= 0f) return;
        // Only amplitude scales: intensity 2 at factor 0.5 gives 1.
        noiseChannel.amplitudeGain = intensity * factor;
        noiseChannel.frequencyGain = 100f;
        // Without this, a one-second shake's stop would cut short another begun half a second
        // later.
        CancelInvoke(nameof(StopShakeCamera));
        Invoke(nameof(StopShakeCamera), time);
    }

    public void StopShakeCamera()
    {
        if (noiseChannel is null) return;
        noiseChannel.amplitudeGain = 0f;
        noiseChannel.frequencyGain = 0f;
    }
}
