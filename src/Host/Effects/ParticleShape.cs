using System.Numerics;

namespace GlimmerVigil.Host.Effects;

public enum ParticleShapeType
{
    /// <summary>From the emitter's centre, in any direction of the arc.</summary>
    Point,
    /// <summary>From inside (or on the rim of) a circle of <c>radius</c>, moving outwards, over the arc.</summary>
    Circle,
    /// <summary>Along the emitter's up axis, spread up to <c>angle</c> degrees either side, from a base of <c>radius</c>.</summary>
    Cone,
}

/// <summary>Where new particles appear and which way they fly, in the emitter's own frame.</summary>
public sealed class ParticleShape
{
    private float _radius = 1f;
    private float _arc = 360f;
    private float _angle = 25f;
    private float _rotation;

    public ParticleShapeType type { get; set; } = ParticleShapeType.Point;

    /// <summary>World units before the emitter's scale; 0 or more.</summary>
    public float radius
    {
        get => _radius;
        set { if (Check(value, 0f, float.MaxValue, "radius")) _radius = value; }
    }

    /// <summary>Degrees of the circle used, counter-clockwise from the emitter's right axis (turned by <c>rotation</c>).</summary>
    public float arc
    {
        get => _arc;
        set { if (Check(value, 0f, 360f, "arc")) _arc = value; }
    }

    /// <summary>Half-angle of the cone in degrees (0 = a straight jet, 90 = a half circle).</summary>
    public float angle
    {
        get => _angle;
        set { if (Check(value, 0f, 180f, "angle")) _angle = value; }
    }

    /// <summary>Degrees added to the emitter's rotation: turns the arc's start or the cone's axis.</summary>
    public float rotation
    {
        get => _rotation;
        set { if (float.IsFinite(value)) _rotation = value; else Log.Warning("Particle shape: ignored a rotation that is not a number."); }
    }

    /// <summary>Circle only: new particles start on the rim instead of anywhere inside.</summary>
    public bool emitFromEdge { get; set; }

    private static bool Check(float value, float min, float max, string what)
    {
        if (float.IsFinite(value) && value >= min && value <= max) return true;
        Log.Warning($"Particle shape: ignored {what} {value} (allowed {min}–{(max == float.MaxValue ? "any" : max.ToString())}).");
        return false;
    }

    internal void Sample(ref EffectRandom random, out Vector2 position, out Vector2 direction)
    {
        const float Deg = MathF.PI / 180f;
        switch (type)
        {
            case ParticleShapeType.Circle:
            {
                float a = (_rotation + random.NextFloat() * _arc) * Deg;
                var (s, c) = MathF.SinCos(a);
                direction = new Vector2(c, s);
                // The square root spreads starts evenly over the disc instead of crowding the centre.
                float r = emitFromEdge ? _radius : _radius * MathF.Sqrt(random.NextFloat());
                position = direction * r;
                break;
            }
            case ParticleShapeType.Cone:
            {
                float u = random.NextFloat() * 2f - 1f;
                float axis = (90f + _rotation) * Deg;
                var (s, c) = MathF.SinCos(axis + u * _angle * Deg);
                direction = new Vector2(c, s);
                // Starts across the base tilt with their offset, so a wide base fans out cleanly.
                var (bs, bc) = MathF.SinCos(axis - MathF.PI / 2f);
                position = new Vector2(bc, bs) * (u * _radius);
                break;
            }
            default:
            {
                float a = (_rotation + random.NextFloat() * _arc) * Deg;
                var (s, c) = MathF.SinCos(a);
                direction = new Vector2(c, s);
                position = Vector2.Zero;
                break;
            }
        }
    }
}
