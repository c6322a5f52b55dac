using System.Numerics;

namespace GlimmerVigil.Host.Cameras;

/// <summary>
/// How a <see cref="FollowCamera"/> on the same object keeps its target framed. Sizes are
/// fractions of the view (1 = the whole width or height), centred on the screen:
/// inside the dead zone the target moves freely and the camera stays put; past its edge the
/// camera closes the excess over the damping time; past the soft zone it catches up at once,
/// so the target can never leave that area however fast it runs.
/// </summary>
public sealed class CameraFraming : Component
{
    /// <summary>ln(0.01): damping closes 99 % of the gap in its time.</summary>
    private const float NegligibleResidual = -4.6051702f;

    private float _deadZoneWidth;
    private float _deadZoneHeight;
    private float _softZoneWidth = 1f;
    private float _softZoneHeight = 1f;
    private float _xDamping = 0.5f;
    private float _yDamping = 0.5f;

    public float deadZoneWidth
    {
        get => _deadZoneWidth;
        set => _deadZoneWidth = Fraction(value, _deadZoneWidth, "dead zone width");
    }

    public float deadZoneHeight
    {
        get => _deadZoneHeight;
        set => _deadZoneHeight = Fraction(value, _deadZoneHeight, "dead zone height");
    }

    public float softZoneWidth
    {
        get => _softZoneWidth;
        set => _softZoneWidth = Fraction(value, _softZoneWidth, "soft zone width");
    }

    public float softZoneHeight
    {
        get => _softZoneHeight;
        set => _softZoneHeight = Fraction(value, _softZoneHeight, "soft zone height");
    }

    /// <summary>Seconds the camera takes to close 99 % of a sideways gap; 0 follows at once.</summary>
    public float xDamping
    {
        get => _xDamping;
        set => _xDamping = Seconds(value, _xDamping, "x damping");
    }

    /// <summary>Seconds the camera takes to close 99 % of an upward or downward gap; 0 follows at once.</summary>
    public float yDamping
    {
        get => _yDamping;
        set => _yDamping = Seconds(value, _yDamping, "y damping");
    }

    /// <summary>The camera's next centre for a target at <paramref name="target"/>, given a view of <paramref name="view"/> world units.</summary>
    internal Vector2 Frame(Vector2 center, Vector2 target, Vector2 view, float dt)
    {
        var gap = target - center;
        float dx = Axis(gap.X, view.X, _deadZoneWidth, _softZoneWidth, _xDamping, dt);
        float dy = Axis(gap.Y, view.Y, _deadZoneHeight, _softZoneHeight, _yDamping, dt);
        return new Vector2(center.X + dx, center.Y + dy);
    }

    private static float Axis(float gap, float view, float deadZone, float softZone, float damping, float dt)
    {
        float dead = deadZone * view * 0.5f;
        float excess = gap > dead ? gap - dead : gap < -dead ? gap + dead : 0f;
        float move = Damp(excess, damping, dt);
        float soft = MathF.Max(softZone, deadZone) * view * 0.5f;
        float left = gap - move;
        if (left > soft) move += left - soft;
        else if (left < -soft) move += left + soft;
        return move;
    }

    /// <summary>The part of <paramref name="amount"/> covered in <paramref name="dt"/>, frame-rate independent.</summary>
    internal static float Damp(float amount, float damping, float dt)
    {
        if (damping <= 0f || MathF.Abs(amount) < 1e-6f) return amount;
        if (!(dt > 0f)) return 0f;
        return amount * (1f - MathF.Exp(NegligibleResidual / damping * dt));
    }

    private float Fraction(float value, float keep, string what)
    {
        if (!float.IsFinite(value)) { Log.Warning($"{this}: ignored {what} {value}."); return keep; }
        if (value < 0f || value > 1f) { Log.Warning($"{this}: {what} {value} is outside 0–1; clamped."); return Math.Clamp(value, 0f, 1f); }
        return value;
    }

    private float Seconds(float value, float keep, string what)
    {
        if (float.IsFinite(value) && value >= 0f) return value;
        Log.Warning($"{this}: ignored {what} {value}.");
        return keep;
    }
}
