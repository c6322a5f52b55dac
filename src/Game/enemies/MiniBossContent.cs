using GlimmerVigil.Host;
using GlimmerVigil.Spawning;

namespace GlimmerVigil.Enemies;

/// <summary>One mini-boss kind's look and numbers, from content/data/minibosses.json.</summary>
public sealed class MiniBossRecord
{
    public string code = "";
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

    internal void Validate(int index, List<string> problems)
    {
        string who = code.Length > 0 ? $"mini-boss {code}" : $"mini-boss #{index}";
        if (code.Length == 0) problems.Add($"{who}: code is missing");
        else if (!Enum.TryParse<MiniBossType>(code, false, out _)) problems.Add($"{who}: code is not a mini-boss kind");
        if (string.IsNullOrWhiteSpace(sprite)) problems.Add($"{who}: sprite is missing");
        Positive(who, "scale", scale, problems);
        Positive(who, "radius", radius, problems);
        Positive(who, "mass", mass, problems);
        Positive(who, "hpScaleValue", hpScaleValue, problems);
        NotNegative(who, "speed", speed, problems);
        NotNegative(who, "damage", damage, problems);
        Positive(who, "attackSpeed", attackSpeed, problems);
        // The skill numbers have defaults; only what is given is checked.
        if (skill1Range is { } r && !(r >= 0f && float.IsFinite(r))) problems.Add($"{who}: skill1Range must not be negative, not {r}");
        if (skill1CD is { } cd && !(cd >= 0f && float.IsFinite(cd))) problems.Add($"{who}: skill1CD must not be negative, not {cd}");
        // A cast of no length would let a mini-boss start a new one every step once the cool-down allows.
        if (skill1CastTime is { } ct && !(ct > 0f && float.IsFinite(ct))) problems.Add($"{who}: skill1CastTime must be positive, not {ct}");
        if (skill1Damage is < 0) problems.Add($"{who}: skill1Damage must not be negative, not {skill1Damage}");
        if (skillBulletSpeed is { } bs && !(bs >= 0f && float.IsFinite(bs))) problems.Add($"{who}: skillBulletSpeed must not be negative, not {bs}");
        if (tint is { Length: not 4 }) problems.Add($"{who}: tint needs four numbers (r, g, b, a)");
    }

    private static void Positive(string who, string field, float? v, List<string> problems)
    {
        if (v is null) problems.Add($"{who}: {field} is missing");
        else if (!(v > 0f) || !float.IsFinite(v.Value)) problems.Add($"{who}: {field} must be positive, not {v}");
    }

    private static void NotNegative(string who, string field, float? v, List<string> problems)
    {
        if (v is null) problems.Add($"{who}: {field} is missing");
        else if (!(v >= 0f) || !float.IsFinite(v.Value)) problems.Add($"{who}: {field} must not be negative, not {v}");
    }
}

public sealed class MiniBossFile : IValidatable
{
    public MiniBossRecord[] miniBosses = Array.Empty<MiniBossRecord>();

    public void Validate(List<string> problems)
    {
        var seen = new HashSet<string>();
        for (int k = 0; k < miniBosses.Length; k++)
        {
            var m = miniBosses[k];
            if (m is null) { problems.Add($"mini-boss #{k}: empty entry"); continue; }
            m.Validate(k, problems);
            if (m.code.Length > 0 && !seen.Add(m.code)) problems.Add($"mini-boss {m.code}: listed twice");
        }
    }

    public MiniBossRecord? Find(MiniBossType type)
    {
        string code = type.ToString();
        for (int k = 0; k < miniBosses.Length; k++) if (miniBosses[k].code == code) return miniBosses[k];
        return null;
    }
}

/// <summary>
/// The mini-boss data, read once per process. A bad file is logged with its problems and the
/// mini-bosses fall back to their defaults, so a run still starts.
/// </summary>
public static class MiniBossContent
{
    public const string FileName = "minibosses.json";

    private static MiniBossFile? _file;

    public static MiniBossFile MiniBosses => _file ??= Load();

    public static MiniBossFile Load()
    {
        try { return DataFiles.Load<MiniBossFile>(FileName); }
        catch (ContentException e)
        {
            Log.Error($"Mini-boss data not loaded: {e.Message}");
            return new MiniBossFile();
        }
    }
}
