using System.Runtime.CompilerServices;
using System.Numerics;
using GlimmerVigil.Host;

namespace GlimmerVigil.Enemies;

/// <summary>One creep kind's look and numbers, from content/data/creeps.json.</summary>
public sealed class CreepRecord : CodedRecord
{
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

    public override void Validate(string who, List<string> problems)
    {
        ContentChecks.Given(problems, $"{who}: sprite", sprite);
        ContentChecks.Positive(problems, $"{who}: maxHp", maxHp);
        ContentChecks.NotNegative(problems, $"{who}: speed", speed);
        ContentChecks.NotNegative(problems, $"{who}: damage", damage);
        ContentChecks.Positive(problems, $"{who}: attackSpeed", attackSpeed);
        ContentChecks.Positive(problems, $"{who}: radius", radius);
        ContentChecks.Positive(problems, $"{who}: mass", mass);
        if (scale is { } s) ContentChecks.Positive(problems, $"{who}: scale", s);
        if (tint is { Length: not 4 }) problems.Add($"{who}: tint needs four numbers (r, g, b, a)");
        ContentChecks.Given(problems, $"{who}: runAnimation", runAnimation);
        ContentChecks.Given(problems, $"{who}: dieAnimation", dieAnimation);
    }
}

public sealed class CreepFile : CodedTable<EnemyType, CreepRecord>
{
    public CreepRecord[] creeps = Array.Empty<CreepRecord>();

    public CreepFile() : base("creep") { }

    protected override CreepRecord[] Records => creeps;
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

    private static readonly ContentSlot<CreepFile> CreepSlot =
        new(CreepFileName, "Creep data not loaded, creeps are plain stand-ins", () => new CreepFile());
    private static readonly ContentSlot<AnimationFile> AnimationSlot =
        new(AnimationFileName, "Creep animations not loaded, creeps show no motion", () => new AnimationFile());

    // Built once per atlas and then only read; hosts side by side (tests) may draw from different atlases.
    private sealed class Built(AnimationData[] animations, Dictionary<string, int> index)
    {
        public readonly AnimationData[] Animations = animations;
        public readonly Dictionary<string, int> Index = index;
    }

    private static readonly ConditionalWeakTable<SpriteAtlas, Built> ByAtlas = new();
    private static Built? _withoutAtlas;

    public static CreepFile Creeps => CreepSlot.Value;

    /// <summary>The frame table, built against the current atlas.</summary>
    public static AnimationData[] Animations => For(GameHost.HasCurrent ? GameHost.Current.Render.Atlas : null).Animations;

    /// <summary>Index of a named animation in <see cref="Animations"/>, or -1.</summary>
    public static int IndexOf(string? name)
    {
        var built = For(GameHost.HasCurrent ? GameHost.Current.Render.Atlas : null);
        return name is not null && built.Index.TryGetValue(name, out int k) ? k : -1;
    }

    private static Built For(SpriteAtlas? atlas)
    {
        if (atlas is null) return Volatile.Read(ref _withoutAtlas) ?? Interlocked.CompareExchange(ref _withoutAtlas, Build(null), null) ?? _withoutAtlas!;
        return ByAtlas.GetValue(atlas, static a => Build(a));
    }

    private static Built Build(SpriteAtlas? atlas)
    {
        var file = AnimationSlot.Value;
        var list = new AnimationData[file.animations.Length];
        var index = new Dictionary<string, int>(StringComparer.Ordinal);
        for (int k = 0; k < list.Length; k++)
        {
            var a = file.animations[k];
            var frames = a.motion is not null && file.motions.TryGetValue(a.motion, out var m) ? m : Array.Empty<FrameRecord>();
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
            for (int f = 0; f < frames.Length; f++)
            {
                var fr = frames[f];
                data.sprites[f] = sprite;
                data.frameScales[f] = fr.scale is { Length: 2 } s ? new Vector2(s[0], s[1]) : Vector2.One;
                data.frameOffsets[f] = fr.offset is { Length: 2 } o ? new Vector2(o[0], o[1]) : Vector2.Zero;
                data.frameAlphas[f] = fr.alpha ?? 1f;
            }
            list[k] = data;
            index[a.name] = k;
        }
        return new Built(list, index);
    }
}
