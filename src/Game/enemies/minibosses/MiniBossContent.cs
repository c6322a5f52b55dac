using GlimmerVigil.Spawning;

namespace GlimmerVigil.Enemies;

/// <summary>One mini-boss kind's look and numbers, from content/data/minibosses.json.</summary>
public sealed class MiniBossRecord : CodedRecord
{
    public string? sprite;
    public bool artFacesLeft;
    /// <summary>Tint of the sprite (r, g, b, a in 0–1); white when absent.</summary>
    public float[]? tint;
    /// <summary>Drawn size relative to the tile.</summary>
    public float? scale;
    public float? radius;
    public float? mass;
    /// <summary>Health per level of the character when the mini-boss enters.</summary>
    public float? hpScaleValue;
    public float? speed;
    public float? damage;
    public float? attackSpeed;
    public float? skill1Range;
    public float? skill1CD;
    public float? skill1CastTime;
    public int? skill1Damage;
    public float? skillBulletSpeed;

    public override void Validate(string who, List<string> problems)
    {
        ContentChecks.Given(problems, $"{who}: sprite", sprite);
        ContentChecks.Positive(problems, $"{who}: scale", scale);
        ContentChecks.Positive(problems, $"{who}: radius", radius);
        ContentChecks.Positive(problems, $"{who}: mass", mass);
        ContentChecks.Positive(problems, $"{who}: hpScaleValue", hpScaleValue);
        ContentChecks.NotNegative(problems, $"{who}: speed", speed);
        ContentChecks.NotNegative(problems, $"{who}: damage", damage);
        ContentChecks.Positive(problems, $"{who}: attackSpeed", attackSpeed);
        // The skill numbers have defaults; only what is given is checked.
        if (skill1Range is { } r) ContentChecks.NotNegative(problems, $"{who}: skill1Range", r);
        if (skill1CD is { } cd) ContentChecks.NotNegative(problems, $"{who}: skill1CD", cd);
        // A cast of no length would let a mini-boss start a new one every step once the cool-down allows.
        if (skill1CastTime is { } ct) ContentChecks.Positive(problems, $"{who}: skill1CastTime", ct);
        if (skill1Damage is < 0) problems.Add($"{who}: skill1Damage must not be negative, not {skill1Damage}");
        if (skillBulletSpeed is { } bs) ContentChecks.NotNegative(problems, $"{who}: skillBulletSpeed", bs);
        if (tint is { Length: not 4 }) problems.Add($"{who}: tint needs four numbers (r, g, b, a)");
    }
}

public sealed class MiniBossFile : CodedTable<MiniBossType, MiniBossRecord>
{
    public MiniBossRecord[] miniBosses = Array.Empty<MiniBossRecord>();

    public MiniBossFile() : base("mini-boss") { }

    protected override MiniBossRecord[] Records => miniBosses;
}

/// <summary>
/// The mini-boss data, read once per process. A bad file is logged with its problems and the
/// mini-bosses fall back to their defaults, so a run still starts.
/// </summary>
public static class MiniBossContent
{
    public const string FileName = "minibosses.json";

    private static readonly ContentSlot<MiniBossFile> Slot =
        new(FileName, "Mini-boss data not loaded, mini-bosses use their defaults", () => new MiniBossFile());

    public static MiniBossFile MiniBosses => Slot.Value;

    /// <summary>Reads the file now (logged and defaults when it cannot be used), without keeping it.</summary>
    public static MiniBossFile Load() => Slot.Load();
}
