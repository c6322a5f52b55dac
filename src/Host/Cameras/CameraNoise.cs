using System.Numerics;

namespace GlimmerVigil.Host.Cameras;

/// <summary>
/// Shake for a <see cref="FollowCamera"/> on the same object: smooth noise added to the framed
/// position. The base <see cref="amplitude"/> and <see cref="frequency"/> are the profile; the two
/// gains scale them at run time, so a shake is "set the gains, later set them to 0". With the
/// amplitude gain at 0 the camera sits exactly on its framed position. The noise runs on the
/// follow camera's clock, so a paused run holds the camera still.
/// </summary>
public sealed class CameraNoise : Component
{
    private float _amplitudeGain;
    private float _frequencyGain;
    private float _amplitude = 0.1f;
    private float _frequency = 0.2f;
    private float _phase;
    private readonly float _seedX, _seedY;
    public CameraNoise()
    {
        // Each axis reads its own stretch of the noise, far apart, so x and y never move in step.
        // Counted per host, so a run's shake does not depend on how many runs came before it.
        int n = GameHost.HasCurrent ? GameHost.Current.NextCameraNoise() : 1;
        _seedX = (n * 397) % 1024 + 0.37f;
        _seedY = (n * 397 + 512) % 1024 + 0.71f;
    }

    /// <summary>World units of the strongest push at gain 1.</summary>
    public float amplitude
    {
        get => _amplitude;
        set { if (Check(value, "amplitude")) _amplitude = value; }
    }

    /// <summary>Wobbles per second at gain 1.</summary>
    public float frequency
    {
        get => _frequency;
        set { if (Check(value, "frequency")) _frequency = value; }
    }

    /// <summary>Multiplies <see cref="amplitude"/>; 0 stops the shake at once.</summary>
    public float amplitudeGain
    {
        get => _amplitudeGain;
        set { if (Check(value, "amplitude gain")) _amplitudeGain = value; }
    }

    /// <summary>Multiplies <see cref="frequency"/>; changing it never jumps the noise.</summary>
    public float frequencyGain
    {
        get => _frequencyGain;
        set { if (Check(value, "frequency gain")) _frequencyGain = value; }
    }

    /// <summary>The push applied on the last camera update.</summary>
    public Vector2 CurrentOffset { get; private set; }

    /// <summary>Advances the noise by <paramref name="dt"/> seconds and returns the push for this frame.</summary>
    internal Vector2 Next(float dt)
    {
        if (dt > 0f && float.IsFinite(dt))
        {
            _phase += dt * _frequency * _frequencyGain;
            // The noise repeats every Period, so wrapping keeps float precision in long runs without a jump.
            if (_phase >= SmoothNoise.Period) _phase -= SmoothNoise.Period;
        }
        float gain = _amplitude * _amplitudeGain;
        CurrentOffset = gain == 0f || !Enabled
            ? Vector2.Zero
            : new Vector2(SmoothNoise.Sample(_phase + _seedX), SmoothNoise.Sample(_phase + _seedY)) * gain;
        return CurrentOffset;
    }

    private bool Check(float value, string what)
    {
        if (float.IsFinite(value) && value >= 0f) return true;
        Log.Warning($"{this}: ignored {what} {value}.");
        return false;
    }
}

/// <summary>One-dimensional gradient noise: smooth, about −1 to 1, repeating every <see cref="Period"/>.</summary>
public static class SmoothNoise
{
    public const int Period = 4096;

    public static float Sample(float x)
    {
        if (!float.IsFinite(x)) return 0f;
        float fl = MathF.Floor(x);
        float f = x - fl;
        int i = (int)fl & (Period - 1);
        float g0 = Gradient(i), g1 = Gradient((i + 1) & (Period - 1));
        float v0 = g0 * f, v1 = g1 * (f - 1f);
        float u = f * f * f * (f * (f * 6f - 15f) + 10f);
        // Gradient noise in one dimension peaks at half the gradient; double it to fill −1..1.
        return (v0 + (v1 - v0) * u) * 2f;
    }

    private static float Gradient(int i)
    {
        uint h = (uint)i * 0x9E3779B1u;
        h ^= h >> 15;
        h *= 0x85EBCA77u;
        h ^= h >> 13;
        return (h & 0xFFFF) * (2f / 65535f) - 1f;
    }
}
