/*
 * Turns creeps.json and animations.json into the creep records and the frame table of the game.
 * Both file types report their faults as text through Validate, which adds to one list and carries
 * on, so a single pass shows them together. CreepContent loads each file on first use and keeps
 * the result in static fields, an empty file standing in when loading raises a ContentException.
 * Build joins an animation with its named motion and the current atlas's sprite into
 * AnimationData. The table is rebuilt when the atlas object changes, while the parsed file is
 * kept, so Animations and IndexOf stay in step.
 */
using System.Numerics;
using GlimmerVigil.Host;

namespace GlimmerVigil.Enemies;

/// <summary>One creep kind's look and numbers, from content/data/creeps.json.</summary>
public sealed class CreepRecord
{
    public string code = "";
    public string? sprite;
    public bool artFacesLeft;
    /// <summary>Tint of the sprite (r, g, b, a in 0–1); white when absent.</summary>
    public float[]? tint;
    /// <summary>Drawn size relative to the tile.</summary>
    public float? scale;
    /// <summary>
    /// The numbers are nullable so that Validate can tell a field left out of the file from one
    /// written as 0.
    /// </summary>
    public float? maxHp;
    public float? speed;
    public float? damage;
    public float? attackSpeed;
    public float? radius;
    public float? mass;
    /// <summary>
    /// Swarm kinds: the body is a trigger, so the formation flies over the crowd and stings the
    /// character once per pass instead of pushing through everything it meets.
    /// </summary>
    public bool isTrigger;
    public string? runAnimation;
    public string? dieAnimation;

    internal void Validate(int index, List<string> problems)
    {
        // An entry without a code is named by its position, so its problems can still be traced to
        // a place in the file.
        string who = code.Length > 0 ? $"creep {code}" : $"creep #{index}";
        // The match is case-sensitive because Find later compares the code with the enum member's
        // exact name.
        if (code.Length == 0) problems.Add($"{who}: code is missing");
        else if (!Enum.TryParse<EnemyType>(code, false, out _)) problems.Add($"{who}: code is not a creep kind");
        if (string.IsNullOrWhiteSpace(sprite)) problems.Add($"{who}: sprite is missing");
        Positive(who, "maxHp", maxHp, problems);
        // Speed and damage may be 0, but attackSpeed may not: EnemyBase waits 1 / attackSpeed
        // seconds between touches.
        NotNegative(who, "speed", speed, problems);
        NotNegative(who, "damage", damage, problems);
        Positive(who, "attackSpeed", attackSpeed, problems);
        Positive(who, "radius", radius, problems);
        Positive(who, "mass", mass, problems);
        // Scale and tint are optional: null matches neither pattern and passes.
        if (scale is { } s && !(s > 0f && float.IsFinite(s))) problems.Add($"{who}: scale must be positive");
        if (tint is { Length: not 4 }) problems.Add($"{who}: tint needs four numbers (r, g, b, a)");
        // Only the presence of the two names is checked here, not whether the animation file
        // defines them.
        if (string.IsNullOrWhiteSpace(runAnimation)) problems.Add($"{who}: runAnimation is missing");
        if (string.IsNullOrWhiteSpace(dieAnimation)) problems.Add($"{who}: dieAnimation is missing");
    }

    private static void Positive(string who, string field, float? v, List<string> problems)
    {
        // Written as !(v > 0) rather than v <= 0 because every comparison with NaN is false, so
        // NaN is refused too; IsFinite then stops infinity.
        if (v is null) problems.Add($"{who}: {field} is missing");
        else if (!(v > 0f) || !float.IsFinite(v.Value)) problems.Add($"{who}: {field} must be positive, not {v}");
    }

    private static void NotNegative(string who, string field, float? v, List<string> problems)
    {
        if (v is null) problems.Add($"{who}: {field} is missing");
        else if (!(v >= 0f) || !float.IsFinite(v.Value)) problems.Add($"{who}: {field} must not be negative, not {v}");
    }
}

public sealed class CreepFile : IValidatable
{
    public CreepRecord[] creeps = Array.Empty<CreepRecord>();

    public void Validate(List<string> problems)
    {
        var seen = new HashSet<string>();
        for (int k = 0; k < creeps.Length; k++)
        {
            var c = creeps[k];
            if (c is null) { problems.Add($"creep #{k}: empty entry"); continue; }
            c.Validate(k, problems);
            // Add returns false from the second occurrence on. Empty codes are left out, having
            // already been reported as missing.
            if (c.code.Length > 0 && !seen.Add(c.code)) problems.Add($"creep {c.code}: listed twice");
        }
    }

    /// <summary>
    /// Returns the first record whose code equals the enum name, or null when the kind is not
    /// listed. It reads each entry's code directly, so the array must hold no null entries, which
    /// Validate reports.
    /// </summary>
    public CreepRecord? Find(EnemyType type)
    {
        string code = type.ToString();
        for (int k = 0; k < creeps.Length; k++) if (creeps[k].code == code) return creeps[k];
        return null;
    }
}

/// <summary>One frame of a motion: the sprite's scale, offset (world units) and opacity.</summary>
public sealed class FrameRecord
{
    /// <summary>
    /// A part left null means no change: Build fills in scale (1, 1), offset (0, 0) and alpha 1.
    /// </summary>
    public float[]? scale;
    public float[]? offset;
    public float? alpha;
}

/// <summary>One animation of the shared frame table: a sprite moved through a motion.</summary>
public sealed class AnimationRecord
{
    public string name = "";
    public string? sprite;
    public string? motion;
    /// <summary>
    /// Counted as in AnimationData: with frameStep 2 a frame lasts 3 physics steps, so a motion of
    /// 4 frames takes 12.
    /// </summary>
    public int? frameStep;
    public bool? isLoop;
}

/// <summary>content/data/animations.json: named motions and the animations that use them.</summary>
public sealed class AnimationFile : IValidatable
{
    public Dictionary<string, FrameRecord[]> motions = new();
    public AnimationRecord[] animations = Array.Empty<AnimationRecord>();

    public void Validate(List<string> problems)
    {
        // Motions are checked on their own first, so a broken one is reported once however many
        // animations use it.
        foreach (var (name, frames) in motions)
        {
            if (frames is null || frames.Length == 0) { problems.Add($"motion {name}: has no frames"); continue; }
            for (int k = 0; k < frames.Length; k++)
            {
                var f = frames[k];
                if (f is null) { problems.Add($"motion {name} frame {k}: empty"); continue; }
                if (f.scale is { Length: not 2 }) problems.Add($"motion {name} frame {k}: scale needs two numbers");
                if (f.offset is { Length: not 2 }) problems.Add($"motion {name} frame {k}: offset needs two numbers");
                // The negated range also refuses NaN; 0 and 1 themselves are allowed.
                if (f.alpha is { } a && !(a >= 0f && a <= 1f)) problems.Add($"motion {name} frame {k}: alpha must be within 0-1");
            }
        }
        var seen = new HashSet<string>();
        for (int k = 0; k < animations.Length; k++)
        {
            var a = animations[k];
            if (a is null) { problems.Add($"animation #{k}: empty entry"); continue; }
            string who = a.name.Length > 0 ? $"animation {a.name}" : $"animation #{k}";
            if (a.name.Length == 0) problems.Add($"{who}: name is missing");
            else if (!seen.Add(a.name)) problems.Add($"{who}: listed twice");
            if (string.IsNullOrWhiteSpace(a.sprite)) problems.Add($"{who}: sprite is missing");
            if (string.IsNullOrWhiteSpace(a.motion)) problems.Add($"{who}: motion is missing");
            else if (!motions.ContainsKey(a.motion)) problems.Add($"{who}: motion '{a.motion}' is not defined");
            // 0 is valid and means one physics step per frame.
            if (a.frameStep is null) problems.Add($"{who}: frameStep is missing");
            else if (a.frameStep < 0) problems.Add($"{who}: frameStep must not be negative");
            if (a.isLoop is null) problems.Add($"{who}: isLoop is missing");
        }
    }
}

/// <summary>
/// The creep data and the shared frame table, read once per process. A bad file is logged with
/// its problems and the creeps fall back to plain stand-ins, so a run still starts.
/// </summary>
public static class CreepContent
{
    public const string CreepFileName = "creeps.json";
    public const string AnimationFileName = "animations.json";

    private static CreepFile? _creeps;
    private static AnimationFile? _animationFile;
    private static AnimationData[]? _animations;
    private static Dictionary<string, int>? _animationIndex;
    /// <summary>
    /// The atlas the table was built from, compared by reference to notice that its sprites belong
    /// to an earlier one.
    /// </summary>
    private static SpriteAtlas? _atlasUsed;

    public static CreepFile Creeps => _creeps ??= LoadCreeps();

    /// <summary>
    /// Reads the file anew on each call and leaves the kept copy alone. Exceptions other than
    /// ContentException pass to the caller.
    /// </summary>
    public static CreepFile LoadCreeps()
    {
        try { return DataFiles.Load<CreepFile>(CreepFileName); }
        catch (ContentException e)
        {
            Log.Error($"Creep data not loaded: {e.Message}");
            return new CreepFile();
        }
    }

    /// <summary>The frame table, built against the current atlas.</summary>
    public static AnimationData[] Animations
    {
        get
        {
            // Without a host there is no atlas; the table is still built, with null sprites, and
            // is built again once an atlas exists.
            var atlas = GameHost.HasCurrent ? GameHost.Current.Render.Atlas : null;
            if (_animations is null || !ReferenceEquals(atlas, _atlasUsed)) Build(atlas);
            return _animations!;
        }
    }

    /// <summary>Index of a named animation in <see cref="Animations"/>, or -1.</summary>
    public static int IndexOf(string? name)
    {
        // Reading the property builds the table if needed, so the index dictionary is not null on
        // the next line.
        _ = Animations;
        return name is not null && _animationIndex!.TryGetValue(name, out int k) ? k : -1;
    }

    private static void Build(SpriteAtlas? atlas)
    {
        _atlasUsed = atlas;
        // Only the first build reads the file. Positions therefore stay the same when a new atlas
        // forces a rebuild, and an index obtained earlier still points at the same animation.
        if (_animationFile is null)
        {
            try { _animationFile = DataFiles.Load<AnimationFile>(AnimationFileName); }
            catch (ContentException e)
            {
                Log.Error($"Creep animations not loaded: {e.Message}");
                _animationFile = new AnimationFile();
            }
        }
        var file = _animationFile;
        var list = new AnimationData[file.animations.Length];
        var index = new Dictionary<string, int>(StringComparer.Ordinal);
        for (int k = 0; k < list.Length; k++)
        {
            var a = file.animations[k];
            // An unknown or absent motion gives an animation with zero frames instead of an
            // exception.
            var frames = a.motion is not null && file.motions.TryGetValue(a.motion, out var m) ? m : Array.Empty<FrameRecord>();
            // One image serves the whole animation; the motion comes from the per-frame scale,
            // offset and opacity.
            var sprite = atlas?.Get(a.sprite ?? "");
            var data = new AnimationData
            {
                name = a.name,
                frameStep = a.frameStep ?? 0,
                isLoop = a.isLoop ?? true,
                sprites = new Sprite?[frames.Length],
                frameScales = new Vector2[frames.Length],
                frameOffsets = new Vector2[frames.Length],
                frameAlphas = new float[frames.Length],
            };
            // The four arrays have the motion's length and share the index f, so a reader can use
            // one frame number for them all.
            for (int f = 0; f < frames.Length; f++)
            {
                var fr = frames[f];
                data.sprites[f] = sprite;
                data.frameScales[f] = fr.scale is { Length: 2 } s ? new Vector2(s[0], s[1]) : Vector2.One;
                data.frameOffsets[f] = fr.offset is { Length: 2 } o ? new Vector2(o[0], o[1]) : Vector2.Zero;
                data.frameAlphas[f] = fr.alpha ?? 1f;
            }
            list[k] = data;
            // Assigning through the indexer lets a repeated name replace the earlier position,
            // where Add would throw.
            index[a.name] = k;
        }
        // The finished array replaces the old one as a whole; code that held on to the old array
        // keeps the old atlas's sprites.
        _animations = list;
        _animationIndex = index;
    }

    /// <summary>Forgets what was read (tests that write their own files).</summary>
    internal static void Reset()
    {
        // Clearing the parsed files as well as the table makes the next access read from disk
        // again.
        _creeps = null;
        _animationFile = null;
        _animations = null;
        _animationIndex = null;
        _atlasUsed = null;
    }
}
