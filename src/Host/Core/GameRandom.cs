using System.Numerics;

namespace GlimmerVigil.Host;

/// <summary>
/// The shared random source (xoshiro128**): seeded once, so a headless run with a seed is
/// reproducible. Integer ranges exclude the upper bound; float ranges include both ends.
/// </summary>
public sealed class GameRandom
{
    private uint _s0, _s1, _s2, _s3;

    public GameRandom(int seed) { InitState(seed); }

    public int Seed { get; private set; }

    /// <summary>Where the source stands, as 32 hex digits: setting it back makes the same draws again.</summary>
    public string State
    {
        get => string.Create(32, (_s0, _s1, _s2, _s3), static (span, s) =>
        {
            s.Item1.TryFormat(span[..8], out _, "x8");
            s.Item2.TryFormat(span[8..16], out _, "x8");
            s.Item3.TryFormat(span[16..24], out _, "x8");
            s.Item4.TryFormat(span[24..], out _, "x8");
        });
        set
        {
            if (value is not { Length: 32 }) throw new FormatException("a random state is 32 hex digits");
            var style = System.Globalization.NumberStyles.HexNumber;
            var inv = System.Globalization.CultureInfo.InvariantCulture;
            if (!uint.TryParse(value.AsSpan(0, 8), style, inv, out uint a) || !uint.TryParse(value.AsSpan(8, 8), style, inv, out uint b)
                || !uint.TryParse(value.AsSpan(16, 8), style, inv, out uint c) || !uint.TryParse(value.AsSpan(24, 8), style, inv, out uint d)
                || (a | b | c | d) == 0)
                throw new FormatException("not a random state: " + value);
            (_s0, _s1, _s2, _s3) = (a, b, c, d);
        }
    }

    public void InitState(int seed)
    {
        Seed = seed;
        ulong x = (ulong)(uint)seed ^ 0x9E3779B97F4A7C15UL;
        _s0 = (uint)SplitMix(ref x); _s1 = (uint)SplitMix(ref x); _s2 = (uint)SplitMix(ref x); _s3 = (uint)SplitMix(ref x);
        if ((_s0 | _s1 | _s2 | _s3) == 0) _s0 = 1;
    }

    private static ulong SplitMix(ref ulong x)
    {
        ulong z = x += 0x9E3779B97F4A7C15UL;
        z = (z ^ (z >> 30)) * 0xBF58476D1CE4E5B9UL;
        z = (z ^ (z >> 27)) * 0x94D049BB133111EBUL;
        return z ^ (z >> 31);
    }

    public uint NextUInt()
    {
        uint result = BitOperations.RotateLeft(_s1 * 5, 7) * 9;
        uint t = _s1 << 9;
        _s2 ^= _s0; _s3 ^= _s1; _s1 ^= _s2; _s0 ^= _s3;
        _s2 ^= t;
        _s3 = BitOperations.RotateLeft(_s3, 11);
        return result;
    }

    /// <summary>Uniform in [0, 1].</summary>
    public float Value => (NextUInt() >> 8) * (1f / 16777215f);

    /// <summary>Uniform in [min, max) for integers; returns min when the range is empty.</summary>
    public int Range(int minInclusive, int maxExclusive)
    {
        if (maxExclusive <= minInclusive) return minInclusive;
        uint span = (uint)(maxExclusive - minInclusive);
        return minInclusive + (int)(((ulong)NextUInt() * span) >> 32);
    }

    /// <summary>Uniform in [min, max] for floats.</summary>
    public float Range(float minInclusive, float maxInclusive) => minInclusive + (maxInclusive - minInclusive) * Value;

    public Vector2 InsideUnitCircle
    {
        get
        {
            float a = Value * MathF.Tau;
            float r = MathF.Sqrt(Value);
            var (s, c) = MathF.SinCos(a);
            return new Vector2(c * r, s * r);
        }
    }

    public Vector2 OnUnitCircle
    {
        get
        {
            var (s, c) = MathF.SinCos(Value * MathF.Tau);
            return new Vector2(c, s);
        }
    }
}

/// <summary>Static access to the current host's shared random source.</summary>
public static class Rng
{
    private static GameRandom R => GameHost.Current.Random;
    public static void InitState(int seed) => R.InitState(seed);
    public static float value => R.Value;
    public static int Range(int minInclusive, int maxExclusive) => R.Range(minInclusive, maxExclusive);
    public static float Range(float minInclusive, float maxInclusive) => R.Range(minInclusive, maxInclusive);
    public static Vector2 insideUnitCircle => R.InsideUnitCircle;
    public static Vector2 onUnitCircle => R.OnUnitCircle;
}
