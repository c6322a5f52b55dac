namespace GlimmerVigil.Host.Effects;

/// <summary>A constant, or a value drawn uniformly between two bounds for each particle.</summary>
public readonly record struct ValueRange(float min, float max)
{
    public ValueRange(float constant) : this(constant, constant) { }

    public static implicit operator ValueRange(float constant) => new(constant, constant);

    public bool IsFinite => float.IsFinite(min) && float.IsFinite(max);
    public bool IsConstant => min == max;

    internal float Sample(ref EffectRandom random) => min == max ? min : min + (max - min) * random.NextFloat();

    public override string ToString() => min == max ? min.ToString("0.###") : $"{min:0.###}..{max:0.###}";
}

/// <summary>
/// A value over a particle's life (time 0 = born, 1 = dead) through a few keys, linear between
/// them and flat beyond the ends. Immutable, so one curve can be shared by many systems.
/// </summary>
public sealed class FloatCurve
{
    private readonly float[] _times;
    private readonly float[] _values;

    public FloatCurve(params (float time, float value)[] keys)
    {
        var kept = new List<(float time, float value)>(keys.Length);
        foreach (var k in keys)
        {
            if (float.IsFinite(k.time) && float.IsFinite(k.value)) kept.Add((Math.Clamp(k.time, 0f, 1f), k.value));
            else Log.Warning($"Curve key ({k.time}, {k.value}) is not a number; dropped.");
        }
        kept.Sort(static (a, b) => a.time.CompareTo(b.time));
        if (kept.Count == 0) kept.Add((0f, 1f));
        _times = new float[kept.Count];
        _values = new float[kept.Count];
        for (int i = 0; i < kept.Count; i++) { _times[i] = kept[i].time; _values[i] = kept[i].value; }
        MaxValue = _values.Max();
    }

    /// <summary>The largest value the curve reaches (for drawing bounds).</summary>
    public float MaxValue { get; }

    /// <summary>From <paramref name="start"/> at birth to <paramref name="end"/> at death.</summary>
    public static FloatCurve Linear(float start, float end) => new((0f, start), (1f, end));

    public int KeyCount => _times.Length;

    public float Evaluate(float t)
    {
        var times = _times;
        if (t <= times[0]) return _values[0];
        int last = times.Length - 1;
        if (t >= times[last]) return _values[last];
        int i = 1;
        while (times[i] < t) i++;
        float span = times[i] - times[i - 1];
        float u = span > 0f ? (t - times[i - 1]) / span : 1f;
        return _values[i - 1] + (_values[i] - _values[i - 1]) * u;
    }
}

/// <summary>
/// A colour over a particle's life through a few keys (time 0–1), linear between them. It
/// multiplies the start colour, so white keys with falling alpha make a plain fade-out.
/// </summary>
public sealed class ColorGradient
{
    private readonly float[] _times;
    private readonly Color[] _colors;

    public ColorGradient(params (float time, Color color)[] keys)
    {
        var kept = new List<(float time, Color color)>(keys.Length);
        foreach (var k in keys)
        {
            var c = k.color;
            if (float.IsFinite(k.time) && float.IsFinite(c.r) && float.IsFinite(c.g) && float.IsFinite(c.b) && float.IsFinite(c.a))
                kept.Add((Math.Clamp(k.time, 0f, 1f), c));
            else Log.Warning($"Gradient key at {k.time} is not a number; dropped.");
        }
        kept.Sort(static (a, b) => a.time.CompareTo(b.time));
        if (kept.Count == 0) kept.Add((0f, Color.white));
        _times = new float[kept.Count];
        _colors = new Color[kept.Count];
        for (int i = 0; i < kept.Count; i++) { _times[i] = kept[i].time; _colors[i] = kept[i].color; }
    }

    /// <summary>Full colour at birth fading to transparent at death.</summary>
    public static ColorGradient FadeOut(Color color) => new((0f, color), (1f, color.WithAlpha(0f)));

    public int KeyCount => _times.Length;

    public Color Evaluate(float t)
    {
        var times = _times;
        if (t <= times[0]) return _colors[0];
        int last = times.Length - 1;
        if (t >= times[last]) return _colors[last];
        int i = 1;
        while (times[i] < t) i++;
        float span = times[i] - times[i - 1];
        float u = span > 0f ? (t - times[i - 1]) / span : 1f;
        return Color.Lerp(_colors[i - 1], _colors[i], u);
    }
}

/// <summary>
/// A small random source of its own per effect, so that how many sparks a hit throws never
/// shifts the game's shared random sequence (seeded runs stay comparable when effects change).
/// </summary>
internal struct EffectRandom
{
    private uint _state;

    // Numbered per host, as the camera noises are, so a run's sparks do not depend on what ran before it.
    private sealed class Made
    {
        public int Count;
    }

    /// <summary>A different seed for each new effect, in creation order (so a headless run repeats itself).</summary>
    public static uint AutoSeed()
    {
        uint h = (uint)++PerHost<Made>.Current.Count * 0x9E3779B1u;
        h ^= h >> 16;
        h *= 0x85EBCA6Bu;
        h ^= h >> 13;
        return h == 0 ? 1u : h;
    }

    public void Seed(uint seed) => _state = seed == 0 ? 0x6D2B79F5u : seed;

    public uint NextUInt()
    {
        if (_state == 0) _state = 0x6D2B79F5u;
        uint x = _state;
        x ^= x << 13;
        x ^= x >> 17;
        x ^= x << 5;
        _state = x;
        return x;
    }

    /// <summary>Uniform in [0, 1).</summary>
    public float NextFloat() => (NextUInt() >> 8) * (1f / 16777216f);

    public int Range(int minInclusive, int maxInclusive) =>
        maxInclusive <= minInclusive ? minInclusive : minInclusive + (int)(NextUInt() % (uint)(maxInclusive - minInclusive + 1));
}
