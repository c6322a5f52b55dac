/*
 * Holds the numbers a boss is built from, with the checks on them and the lookup by boss type.
 * TryLoad reads the records and turns a content failure into a logged null, so a caller must be
 * ready for no bosses. Validation throws nothing itself: the file's pass walks the entries, hands
 * each non-null one to the record's own check, and both add lines to one shared list of problems.
 */
using GlimmerVigil.Host;
using GlimmerVigil.Spawning;

namespace GlimmerVigil.Enemies;

/// <summary>One boss's look and numbers, from content/data/bosses.json.</summary>
public sealed class BossRecord
{
    public required BossType code;
    public required string sprite;
    public bool artFacesLeft;
    /// <summary>Drawn size relative to the tile.</summary>
    public required float scale;
    /// <summary>Body radius in world units.</summary>
    public required float radius;
    public required float mass;
    /// <summary>Health per character level at landing.</summary>
    public required float hpScaleValue;
    public required float attackDamage;
    public required float attackSpeed;
    public required float moveSpeed;
    /// <summary>Seconds of cool-down after the landing and after each skill.</summary>
    public required float cd;
    public required float skill1Damage;
    public required float skill2Damage;
    public required float skill3Damage;
    public required float stopDistance;
    /// <summary>Radius of the ground blast (the first boss).</summary>
    public float skill3Range = 5f;

    /// <summary>
    /// Goes on after a failed check, so one pass can report several bad fields of the same record.
    /// </summary>
    internal void Validate(int index, List<string> problems)
    {
        string who = $"bosses[{index}] ({code})";
        if (string.IsNullOrWhiteSpace(sprite)) problems.Add($"{who}: sprite is missing");
        Positive(who, nameof(scale), scale, problems);
        Positive(who, nameof(radius), radius, problems);
        Positive(who, nameof(mass), mass, problems);
        Positive(who, nameof(hpScaleValue), hpScaleValue, problems);
        Positive(who, nameof(attackSpeed), attackSpeed, problems);
        Positive(who, nameof(cd), cd, problems);
        Positive(who, nameof(skill3Range), skill3Range, problems);
        NotNegative(who, nameof(attackDamage), attackDamage, problems);
        NotNegative(who, nameof(moveSpeed), moveSpeed, problems);
        NotNegative(who, nameof(skill1Damage), skill1Damage, problems);
        NotNegative(who, nameof(skill2Damage), skill2Damage, problems);
        NotNegative(who, nameof(skill3Damage), skill3Damage, problems);
        NotNegative(who, nameof(stopDistance), stopDistance, problems);
    }

    private static void Positive(string who, string field, float v, List<string> problems)
    {
        // NaN fails the comparison, because NaN > 0 is false; positive infinity passes it and is
        // caught by IsFinite.
        if (!(v > 0f) || !float.IsFinite(v)) problems.Add($"{who}: {field} must be positive, not {v}");
    }

    private static void NotNegative(string who, string field, float v, List<string> problems)
    {
        // Zero is accepted here: a moveSpeed of 0 makes a boss that stands still, which is a
        // usable record.
        if (!(v >= 0f) || !float.IsFinite(v)) problems.Add($"{who}: {field} must not be negative, not {v}");
    }
}

/// <summary>The bosses' records; each boss at most once.</summary>
public sealed class BossFile : IValidatable
{
    public const string FileName = "bosses.json";

    public required BossRecord[] bosses;

    /// <summary>
    /// Scans in file order and returns the first match, or null when the type is not listed. It
    /// reads code from the entries without a null check, so it relies on records that passed
    /// Validate.
    /// </summary>
    public BossRecord? Find(BossType type)
    {
        for (int i = 0; i < bosses.Length; i++) if (bosses[i].code == type) return bosses[i];
        return null;
    }

    public void Validate(List<string> problems)
    {
        // The required keyword makes a creator set the field but does not rule out null, so this
        // comes before the loop.
        if (bosses is null) { problems.Add("bosses is missing"); return; }
        var seen = new HashSet<BossType>();
        for (int i = 0; i < bosses.Length; i++)
        {
            if (bosses[i] is null) { problems.Add($"bosses[{i}]: empty entry"); continue; }
            // A repeated entry is reported and then still validated, so its bad numbers show up in
            // the same pass.
            if (!seen.Add(bosses[i].code)) problems.Add($"bosses[{i}] ({bosses[i].code}): listed twice");
            bosses[i].Validate(i, problems);
        }
    }

    /// <summary>The records, or none (logged) when the file is missing or bad: the run then has no bosses.</summary>
    public static BossFile? TryLoad()
    {
        // A ContentException becomes null; other exceptions go through to the caller.
        try { return DataFiles.Load<BossFile>(FileName); }
        catch (ContentException e)
        {
            Log.Error($"The boss records could not be loaded; the run has no bosses. {e.Message}");
            return null;
        }
    }
}
