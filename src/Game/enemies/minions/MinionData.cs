using System.Globalization;

namespace GlimmerVigil.Enemies;

/// <summary>Which picture a butterfly bullet shows; <see cref="None"/> shows none.</summary>
public enum ButterFlyBulletType
{
    None = 0,
    White = 1,
    Green = 2,
    Blue = 3,
    Purple = 4,
    Yellow = 5,
}

public enum MinionState
{
    None = 0,
    Idle = 1,
    MoveToPlayer = 2,
    Attack = 3,
}

/// <summary>One level of a minion: its size, its bullets and the flutter it loops.</summary>
public sealed class MinionDataByLevel
{
    public float sizeMinion = 1f;
    /// <summary>"#RRGGBB" or "#RRGGBBAA"; carried with the level, the bullets' pictures are already coloured.</summary>
    public string minionColor = "#FFFFFF";
    public int bulletDamage = 1;
    public float cd = 1f;
    public float bulletSpeed = 10f;
    /// <summary>Bullets per attack, fanned evenly; at least 2, so the fan has two edges.</summary>
    public int bulletNumber = 2;
    public float bulletRate;
    public string idleAnimationName = "";
    public ButterFlyBulletType bulletType = ButterFlyBulletType.White;

    /// <summary>The level's colour, read once when the file is checked.</summary>
    public Color MinionColor { get; private set; } = Color.white;

    internal void Validate(string entry, List<string> problems)
    {
        ContentChecks.Positive(problems, $"{entry}.sizeMinion", sizeMinion);
        if (bulletDamage < 1) problems.Add($"{entry}.bulletDamage must be at least 1, not {bulletDamage}");
        ContentChecks.Positive(problems, $"{entry}.cd", cd);
        ContentChecks.Positive(problems, $"{entry}.bulletSpeed", bulletSpeed);
        if (bulletNumber < 2) problems.Add($"{entry}.bulletNumber must be at least 2, not {bulletNumber}");
        if (!float.IsFinite(bulletRate) || bulletRate < 0f) problems.Add($"{entry}.bulletRate must be 0 or more, not {F(bulletRate)}");
        if (string.IsNullOrWhiteSpace(idleAnimationName)) problems.Add($"{entry}.idleAnimationName is empty");
        if (!Enum.IsDefined(bulletType)) problems.Add($"{entry}.bulletType {(int)bulletType} is not a bullet type");
        if (Color.TryFromHex(minionColor, out var c)) MinionColor = c;
        else problems.Add($"{entry}.minionColor '{minionColor}' is not a colour like \"#A0E0FF\"");
    }

    private static string F(float v) => v.ToString(CultureInfo.InvariantCulture);
}

/// <summary>
/// The minions' level table and the numbers they share, from content/data/minions.json. Level 1
/// is the first entry: a freed minion starts there, and every cage after the second raises it one.
/// </summary>
public sealed class MinionData : IValidatable
{
    public const string FileName = "minions.json";

    /// <summary>Enemies this close to a minion make it shoot.</summary>
    public float attackRange = 7f;
    /// <summary>Units a second a minion flies when it is not riding its slot.</summary>
    public float moveSpeed = 6f;
    public MinionDataByLevel[] levels = [];

    public void Validate(List<string> problems)
    {
        ContentChecks.Positive(problems, nameof(attackRange), attackRange);
        ContentChecks.Positive(problems, nameof(moveSpeed), moveSpeed);
        if (levels.Length == 0) problems.Add("levels: at least one level is needed");
        for (int i = 0; i < levels.Length; i++)
        {
            if (levels[i] is null) { problems.Add($"levels[{i}] (level {i + 1}) is empty"); continue; }
            levels[i].Validate($"levels[{i}] (level {i + 1})", problems);
        }
    }

    private static readonly ContentSlot<MinionData> Slot = new(FileName, "Minion data not loaded, minions use the built-in table", BuiltIn);

    /// <summary>The table of the game; a bad file is logged and the built-in table is used instead.</summary>
    public static MinionData Load() => Slot.Value;

    /// <summary>A small table that works: two levels of three, then four bullets.</summary>
    public static MinionData BuiltIn()
    {
        var data = new MinionData
        {
            levels =
            [
                new MinionDataByLevel { sizeMinion = 0.8f, bulletDamage = 4, cd = 1.5f, bulletSpeed = 9f, bulletNumber = 3, idleAnimationName = "Idle_Red", bulletType = ButterFlyBulletType.White },
                new MinionDataByLevel { sizeMinion = 0.95f, bulletDamage = 6, cd = 1.3f, bulletSpeed = 10f, bulletNumber = 4, idleAnimationName = "Idle_Sun", bulletType = ButterFlyBulletType.Green },
            ],
        };
        data.Validate(new List<string>());
        return data;
    }
}
