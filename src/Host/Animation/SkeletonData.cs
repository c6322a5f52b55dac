using System.Numerics;

namespace GlimmerVigil.Host.Animation;

/// <summary>
/// Where the visual stands relative to its rest: an offset in world units (x forward in the facing
/// direction, y up), a scale factor, a tilt in degrees (counter-clockwise; mirrored with the
/// facing) and an alpha.
/// </summary>
public readonly record struct SkeletonPose(Vector2 Offset, Vector2 Scale, float Tilt, float Alpha)
{
    public static readonly SkeletonPose Rest = new(Vector2.Zero, Vector2.One, 0f, 1f);

    public SkeletonPose(float offsetX, float offsetY, float scaleX = 1f, float scaleY = 1f, float tilt = 0f, float alpha = 1f)
        : this(new Vector2(offsetX, offsetY), new Vector2(scaleX, scaleY), tilt, alpha) { }

    public static SkeletonPose Lerp(in SkeletonPose a, in SkeletonPose b, float t) => new(
        Vector2.Lerp(a.Offset, b.Offset, t),
        Vector2.Lerp(a.Scale, b.Scale, t),
        a.Tilt + (b.Tilt - a.Tilt) * t,
        a.Alpha + (b.Alpha - a.Alpha) * t);

    internal bool IsFinite => float.IsFinite(Offset.X) && float.IsFinite(Offset.Y) && float.IsFinite(Scale.X) && float.IsFinite(Scale.Y)
        && float.IsFinite(Tilt) && float.IsFinite(Alpha);
}

/// <summary>One key of a clip: the sprite shown from it (null: keep the previous sprite), how long it lasts, and its pose.</summary>
public readonly record struct SkeletonFrame(Sprite? Sprite, float Duration, SkeletonPose Pose)
{
    public SkeletonFrame(Sprite? sprite, float duration) : this(sprite, duration, SkeletonPose.Rest) { }
}

/// <summary>
/// A named animation of a skeleton: keys shown in turn. With <see cref="Smooth"/> the pose glides
/// from each key to the next (a looping clip glides from its last key back to the first), which is
/// how a single tile gets an idle bob or a run squash; sprites always change at the keys.
/// </summary>
public sealed class SkeletonClip
{
    private readonly SkeletonFrame[] _frames;
    private readonly float[] _starts;
    private readonly Sprite?[] _sprites;

    public SkeletonClip(string name, IReadOnlyList<SkeletonFrame> frames, bool smooth = false)
    {
        Name = string.IsNullOrEmpty(name) ? "?" : name;
        var list = new List<SkeletonFrame>();
        bool bad = false;
        foreach (var f in frames ?? Array.Empty<SkeletonFrame>())
        {
            if (!float.IsFinite(f.Duration) || f.Duration < 0f || !f.Pose.IsFinite) { bad = true; continue; }
            list.Add(f);
        }
        if (bad) Log.Warning($"Skeleton clip '{Name}' has keys with unusable times or poses; they are left out.");
        _frames = list.ToArray();
        _starts = new float[_frames.Length];
        _sprites = new Sprite?[_frames.Length];
        float t = 0f;
        Sprite? last = null;
        for (int i = _frames.Length - 1; i >= 0 && last is null; i--) last = _frames[i].Sprite;
        for (int i = 0; i < _frames.Length; i++)
        {
            _starts[i] = t;
            t += _frames[i].Duration;
            last = _frames[i].Sprite ?? last;
            _sprites[i] = last;
        }
        Duration = t;
        Smooth = smooth;
        HasSprite = last is not null;
        if (_frames.Length > 0 && !HasSprite) Log.Warning($"Skeleton clip '{Name}' has no sprite; it keeps whatever its renderer shows.");
    }

    public string Name { get; }
    public float Duration { get; }
    public bool Smooth { get; }
    public IReadOnlyList<SkeletonFrame> Frames => _frames;
    internal bool HasSprite { get; }
    internal bool IsEmpty => _frames.Length == 0;

    /// <summary>An animation with no keys: it completes at once (what an unknown name plays).</summary>
    public static SkeletonClip Empty(string name) => new(name, Array.Empty<SkeletonFrame>());

    /// <summary>The sprite and pose at <paramref name="time"/> seconds into the clip.</summary>
    public void Sample(float time, bool loop, out Sprite? sprite, out SkeletonPose pose)
    {
        int n = _frames.Length;
        if (n == 0) { sprite = null; pose = SkeletonPose.Rest; return; }
        float d = Duration;
        if (!(time > 0f)) time = 0f;
        if (d <= 0f) time = 0f;
        else if (loop) time %= d;
        else if (time > d) time = d;

        int i = n - 1;
        while (i > 0 && _starts[i] > time) i--;
        // A non-looping clip at its end shows its last key.
        if (!loop && time >= d) { sprite = _sprites[n - 1]; pose = _frames[n - 1].Pose; return; }
        sprite = _sprites[i];
        var f = _frames[i];
        if (!Smooth || f.Duration <= 0f) { pose = f.Pose; return; }
        int next = i + 1 < n ? i + 1 : (loop ? 0 : i);
        pose = SkeletonPose.Lerp(f.Pose, _frames[next].Pose, (time - _starts[i]) / f.Duration);
    }

    public override string ToString() => Name;
}

/// <summary>
/// The animations of one kind of figure, per skin. A skin lacking an animation falls back to the
/// default skin's. Read-only once built (<see cref="SkeletonDataBuilder"/>); shared by every
/// skeleton player that shows the figure.
/// </summary>
public sealed class SkeletonData
{
    public const string DefaultSkin = "default";
    private readonly Dictionary<string, Dictionary<string, SkeletonClip>> _skins;
    private readonly HashSet<string> _logged = new(StringComparer.Ordinal);

    internal SkeletonData(string name, Dictionary<string, Dictionary<string, SkeletonClip>> skins)
    {
        Name = name;
        _skins = skins;
        if (!_skins.ContainsKey(DefaultSkin)) _skins[DefaultSkin] = new Dictionary<string, SkeletonClip>(StringComparer.Ordinal);
    }

    public string Name { get; }
    public IEnumerable<string> SkinNames => _skins.Keys;
    public bool HasSkin(string skin) => skin is not null && _skins.ContainsKey(skin);

    public IEnumerable<string> AnimationNames(string skin = DefaultSkin) =>
        _skins.TryGetValue(skin, out var d) ? d.Keys : Enumerable.Empty<string>();

    public SkeletonClip? FindAnimation(string name, string? skin = null)
    {
        if (name is null) return null;
        if (skin is not null && _skins.TryGetValue(skin, out var s) && s.TryGetValue(name, out var clip)) return clip;
        return _skins[DefaultSkin].TryGetValue(name, out clip) ? clip : null;
    }

    internal void LogOnce(string key, string message)
    {
        if (_logged.Add(key)) Log.Warning(message);
    }

    public override string ToString() => Name;
}

public sealed class SkeletonDataBuilder
{
    private readonly string _name;
    private readonly Dictionary<string, Dictionary<string, SkeletonClip>> _skins = new(StringComparer.Ordinal);

    public SkeletonDataBuilder(string name) { _name = string.IsNullOrEmpty(name) ? "skeleton" : name; }

    /// <summary>An animation of the default skin (every skin falls back to it).</summary>
    public SkeletonDataBuilder Add(SkeletonClip clip) => Add(SkeletonData.DefaultSkin, clip);

    public SkeletonDataBuilder Add(string skin, SkeletonClip clip)
    {
        if (clip is null || string.IsNullOrEmpty(skin)) { Log.Warning($"Skeleton '{_name}': ignored an animation without a clip or skin."); return this; }
        if (!_skins.TryGetValue(skin, out var d)) _skins[skin] = d = new Dictionary<string, SkeletonClip>(StringComparer.Ordinal);
        d[clip.Name] = clip;
        return this;
    }

    public SkeletonData Build()
    {
        var copy = new Dictionary<string, Dictionary<string, SkeletonClip>>(StringComparer.Ordinal);
        foreach (var (skin, clips) in _skins) copy[skin] = new Dictionary<string, SkeletonClip>(clips, StringComparer.Ordinal);
        return new SkeletonData(_name, copy);
    }
}

/// <summary>
/// Ready-made clips that give a figure life from a single tile (or a few frames): a breathing
/// bob, a squashing run, a lunge, a fall-and-fade. Sizes are in world units (one tile = 1).
/// Several sprites are shown one per key, in turn.
/// </summary>
public static class SkeletonMotion
{
    public static SkeletonClip Hold(string name, Sprite? sprite, float duration = 1f) =>
        new(name, new[] { new SkeletonFrame(sprite, duration) });

    /// <summary>Plain frame-by-frame animation at <paramref name="frameRate"/> frames a second.</summary>
    public static SkeletonClip Flipbook(string name, IReadOnlyList<Sprite?> sprites, float frameRate)
    {
        if (!float.IsFinite(frameRate) || frameRate <= 0f) { Log.Warning($"Clip '{name}' has frame rate {frameRate}; 12 is used."); frameRate = 12f; }
        var frames = new SkeletonFrame[sprites?.Count ?? 0];
        for (int i = 0; i < frames.Length; i++) frames[i] = new SkeletonFrame(sprites![i], 1f / frameRate);
        return new SkeletonClip(name, frames);
    }

    /// <summary>Rises by <paramref name="bob"/> and settles, squashing slightly at the bottom (loop it).</summary>
    public static SkeletonClip Idle(string name, Sprite? sprite, float period = 1.2f, float bob = 0.04f) => Idle(name, new[] { sprite }, period, bob);

    public static SkeletonClip Idle(string name, IReadOnlyList<Sprite?> sprites, float period = 1.2f, float bob = 0.04f)
    {
        float h = period * 0.5f;
        return new SkeletonClip(name, new[]
        {
            new SkeletonFrame(Pick(sprites, 0), h, new SkeletonPose(0f, 0f, 1.03f, 0.97f)),
            new SkeletonFrame(Pick(sprites, 1), h, new SkeletonPose(0f, bob, 0.98f, 1.02f)),
        }, smooth: true);
    }

    /// <summary>Two strides a period: squash on landing, stretch and lean in the air, alternately forwards and back (loop it).</summary>
    public static SkeletonClip Run(string name, Sprite? sprite, float period = 0.4f, float squash = 0.08f, float tilt = 6f) => Run(name, new[] { sprite }, period, squash, tilt);

    public static SkeletonClip Run(string name, IReadOnlyList<Sprite?> sprites, float period = 0.4f, float squash = 0.08f, float tilt = 6f)
    {
        float q = period * 0.25f, up = squash * 1.5f;
        return new SkeletonClip(name, new[]
        {
            new SkeletonFrame(Pick(sprites, 0), q, new SkeletonPose(0f, 0f, 1f + squash, 1f - squash)),
            new SkeletonFrame(Pick(sprites, 1), q, new SkeletonPose(0f, up, 1f - squash * 0.5f, 1f + squash * 0.5f, -tilt)),
            new SkeletonFrame(Pick(sprites, 2), q, new SkeletonPose(0f, 0f, 1f + squash, 1f - squash)),
            new SkeletonFrame(Pick(sprites, 3), q, new SkeletonPose(0f, up, 1f - squash * 0.5f, 1f + squash * 0.5f, tilt)),
        }, smooth: true);
    }

    /// <summary>Winds back, lunges <paramref name="lunge"/> forward leaning into it, and returns to rest (play once).</summary>
    public static SkeletonClip Attack(string name, Sprite? sprite, float duration = 0.5f, float lunge = 0.3f, float tilt = 12f) => Attack(name, new[] { sprite }, duration, lunge, tilt);

    public static SkeletonClip Attack(string name, IReadOnlyList<Sprite?> sprites, float duration = 0.5f, float lunge = 0.3f, float tilt = 12f) =>
        new(name, new[]
        {
            new SkeletonFrame(Pick(sprites, 0), duration * 0.3f, SkeletonPose.Rest),
            new SkeletonFrame(Pick(sprites, 1), duration * 0.15f, new SkeletonPose(-lunge * 0.4f, 0f, 0.95f, 1.05f, tilt * 0.5f)),
            new SkeletonFrame(Pick(sprites, 2), duration * 0.55f, new SkeletonPose(lunge, 0f, 1.1f, 0.92f, -tilt)),
            new SkeletonFrame(Pick(sprites, 3), 0f, SkeletonPose.Rest),
        }, smooth: true);

    /// <summary>Flinches, topples onto its side and sinks <paramref name="fall"/> while fading out (play once; it stays gone).</summary>
    public static SkeletonClip Die(string name, Sprite? sprite, float duration = 0.7f, float fall = 0.15f) => Die(name, new[] { sprite }, duration, fall);

    public static SkeletonClip Die(string name, IReadOnlyList<Sprite?> sprites, float duration = 0.7f, float fall = 0.15f) =>
        new(name, new[]
        {
            new SkeletonFrame(Pick(sprites, 0), duration * 0.15f, SkeletonPose.Rest),
            new SkeletonFrame(Pick(sprites, 1), duration * 0.55f, new SkeletonPose(-0.05f, 0.1f, 1f, 1f, 10f)),
            new SkeletonFrame(Pick(sprites, 2), duration * 0.3f, new SkeletonPose(0f, -fall, 1f, 1f, -90f, 0.8f)),
            new SkeletonFrame(Pick(sprites, 3), 0f, new SkeletonPose(0f, -fall, 1f, 1f, -90f, 0f)),
        }, smooth: true);

    // Sprites cycle over the keys; with one sprite only the first key names it (the rest keep it).
    private static Sprite? Pick(IReadOnlyList<Sprite?>? sprites, int key)
    {
        if (sprites is null || sprites.Count == 0) return null;
        if (sprites.Count == 1) return key == 0 ? sprites[0] : null;
        return sprites[key % sprites.Count];
    }
}
