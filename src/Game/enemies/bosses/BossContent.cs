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

    internal void Validate(int index, List<string> problems)
    {
        string who = $"bosses[{index}] ({code})";
        ContentChecks.Given(problems, $"{who}: sprite", sprite);
        ContentChecks.Positive(problems, $"{who}: {nameof(scale)}", scale);
        ContentChecks.Positive(problems, $"{who}: {nameof(radius)}", radius);
        ContentChecks.Positive(problems, $"{who}: {nameof(mass)}", mass);
        ContentChecks.Positive(problems, $"{who}: {nameof(hpScaleValue)}", hpScaleValue);
        ContentChecks.Positive(problems, $"{who}: {nameof(attackSpeed)}", attackSpeed);
        ContentChecks.Positive(problems, $"{who}: {nameof(cd)}", cd);
        ContentChecks.Positive(problems, $"{who}: {nameof(skill3Range)}", skill3Range);
        ContentChecks.NotNegative(problems, $"{who}: {nameof(attackDamage)}", attackDamage);
        ContentChecks.NotNegative(problems, $"{who}: {nameof(moveSpeed)}", moveSpeed);
        ContentChecks.NotNegative(problems, $"{who}: {nameof(skill1Damage)}", skill1Damage);
        ContentChecks.NotNegative(problems, $"{who}: {nameof(skill2Damage)}", skill2Damage);
        ContentChecks.NotNegative(problems, $"{who}: {nameof(skill3Damage)}", skill3Damage);
        ContentChecks.NotNegative(problems, $"{who}: {nameof(stopDistance)}", stopDistance);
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
    public static BossFile? TryLoad() => DataFiles.TryLoad<BossFile>(FileName, "Boss records not loaded, the run has no bosses");
}
