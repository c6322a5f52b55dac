/*
 * Holds the tuning numbers of pickups and the drop tables of creeps, bosses and the crate, and
 * checks them for mistakes. ItemContent keeps one slot per content file and hands out its value.
 * Each of the two root classes lists its faults in Validate by adding lines to a shared list
 * instead of throwing, so one pass reports several mistakes. Both pass their percent lists through
 * CheckChances, which keeps one rule for chances. Lookups by owner or kind return null when
 * nothing matches, so callers must handle that.
 */
using GlimmerVigil.Enemies;

namespace GlimmerVigil.Progression;

/// <summary>The drop table of one owner: a creep kind by its code ("SCR001") or the crate ("Chest_Wood").</summary>
public sealed class DropTableRecord
{
    public required string owner;
    public float spread = 1f;
    public ItemDrop[] drops = Array.Empty<ItemDrop>();
}

/// <summary>content/data/drops.json: what every creep kind and the crate leave behind.</summary>
public sealed class DropTables : IValidatable
{
    public const string FileName = "drops.json";
    public const string CrateOwner = "Chest_Wood";

    public DropTableRecord[] tables = Array.Empty<DropTableRecord>();

    /// <summary>
    /// Scans in order and compares exactly, case included; the first match wins, and null means
    /// this owner has no table.
    /// </summary>
    public DropTableRecord? Find(string owner)
    {
        for (int i = 0; i < tables.Length; i++) if (tables[i].owner == owner) return tables[i];
        return null;
    }

    public void Validate(List<string> problems)
    {
        var seen = new HashSet<string>();
        for (int i = 0; i < tables.Length; i++)
        {
            var t = tables[i];
            string who = $"tables[{i}] ({t.owner})";
            // The crate is tested first because its name belongs to no creep, mini-boss or boss
            // enum; other owners must parse as a member of one of the three, with matching case.
            if (t.owner != CrateOwner && !Enum.TryParse<EnemyType>(t.owner, out _)
                && !Enum.TryParse<GlimmerVigil.Spawning.MiniBossType>(t.owner, out _) && !Enum.TryParse<GlimmerVigil.Spawning.BossType>(t.owner, out _))
                problems.Add($"{who}: owner is neither a creep, mini-boss or boss code nor {CrateOwner}");
            // Find stops at the first match, so a second table for the same owner would never be
            // used.
            if (!seen.Add(t.owner)) problems.Add($"{who}: owner has a second table");
            // Written as a negated comparison because NaN fails every comparison and so is caught
            // here; positive infinity passes it and needs the IsFinite test.
            if (!(t.spread >= 0f) || !float.IsFinite(t.spread)) problems.Add($"{who}: spread must be 0 or more, not {t.spread}");
            CheckChances(who, t.drops, d => d.dropChancePercent, d => d.itemType, problems);
        }
    }

    /// <summary>
    /// Chances are percents from 0 up; a table adding up to more than 100 would hide its later
    /// lines, which is never meant.
    /// </summary>
    internal static void CheckChances<T>(string who, T[] lines, Func<T, float> chance, Func<T, ItemType> kind, List<string> problems)
    {
        // Running total of the valid chances. With lines of 60, 30 and 20 it reaches 110: a draw
        // from 0 to 100 against running sums leaves the last line only the stretch from 90 to 100,
        // half its written chance.
        float sum = 0f;
        for (int j = 0; j < lines.Length; j++)
        {
            float c = chance(lines[j]);
            if (!Enum.IsDefined(kind(lines[j]))) problems.Add($"{who}, line {j}: unknown item type {kind(lines[j])}");
            // A bad chance is reported but kept out of the sum, since a single NaN would make the
            // total NaN and the check against 100 would then pass.
            if (!(c >= 0f) || !float.IsFinite(c)) problems.Add($"{who}, line {j}: chance must be 0 or more, not {c}");
            else sum += c;
        }
        // The small margin absorbs float rounding when many fractions are meant to add up to
        // exactly 100.
        if (sum > 100.0001f) problems.Add($"{who}: chances add up to {sum}, more than 100");
    }
}

/// <summary>One droplet kind's numbers.</summary>
public sealed class DropletRecord
{
    /// <summary>
    /// Required, because a kind left out would otherwise silently become value 0, EXP_Green_S.
    /// </summary>
    public required ItemType kind;
    public int xpValue = 1;
    public bool useTimeLife = true;
    public float timeLife = 10f;
}

/// <summary>One around-screen drop rhythm.</summary>
public sealed class AroundScreenRecord
{
    public required ItemType itemType;
    public float minTime = 30f;
    public float maxTime = 60f;
    public int minItemNumber = 1;
    public int maxItemNumber = 2;
    public bool isCanChangeState;
}

/// <summary>A fixed placement at the start of a run.</summary>
public sealed class StartPlacementRecord
{
    public required ItemType itemType;
    public float x;
    public float y;
}

/// <summary>content/data/items.json: the pickups' numbers and where and when they appear.</summary>
public sealed class ItemsData : IValidatable
{
    public const string FileName = "items.json";

    public int coinAmount = 1;
    public int threeCoinAmount = 3;
    public int goldBagAmount = 10;
    /// <summary>Fraction of the maximum health a heal restores.</summary>
    public float hpHealPercent = 0.2f;
    public DropletRecord[] droplets = Array.Empty<DropletRecord>();
    public AroundScreenRecord[] aroundScreen = Array.Empty<AroundScreenRecord>();
    /// <summary>Pickup points of every tile, as fractions of the tile's size from its centre.</summary>
    public float[][] mapPoints = Array.Empty<float[]>();
    /// <summary>
    /// Order matters to SpawnItemOnMap, which compares one draw with a running sum; when the
    /// chances total less than 100, the remainder is the chance of an empty point.
    /// </summary>
    public SpawnItemElement[] mapPointChances = Array.Empty<SpawnItemElement>();
    public StartPlacementRecord[] startPlacements = Array.Empty<StartPlacementRecord>();
    public float expTimeStopSpawn = 60f;
    public float expSpawnRate;
    public float expOnMapDuration = 120f;
    public int minExpOnMap = 3;
    public int maxExpOnMap = 8;

    public DropletRecord? Droplet(ItemType kind)
    {
        for (int i = 0; i < droplets.Length; i++) if (droplets[i].kind == kind) return droplets[i];
        return null;
    }

    public void Validate(List<string> problems)
    {
        ContentChecks.Range(problems, nameof(coinAmount), coinAmount, 0, 100_000);
        ContentChecks.Range(problems, nameof(threeCoinAmount), threeCoinAmount, 0, 100_000);
        ContentChecks.Range(problems, nameof(goldBagAmount), goldBagAmount, 0, 100_000);
        if (!(hpHealPercent >= 0f && hpHealPercent <= 1f)) problems.Add($"hpHealPercent must be a fraction from 0 to 1, not {hpHealPercent}");
        for (int i = 0; i < droplets.Length; i++)
        {
            var d = droplets[i];
            // Relies on the enum's order: the four EXP kinds are 0 to 3, so Coin (4) and
            // everything after it is refused. Renumbering ItemType would break this test.
            if (d.kind > ItemType.EXP_Violet) problems.Add($"droplets[{i}]: {d.kind} is not a droplet kind");
            if (d.xpValue < 1) problems.Add($"droplets[{i}] ({d.kind}): xpValue must be at least 1, not {d.xpValue}");
            // The lifetime only matters when useTimeLife is set, so a droplet without it may carry
            // any value.
            if (d.useTimeLife && !(d.timeLife > 0f)) problems.Add($"droplets[{i}] ({d.kind}): timeLife must be over 0, not {d.timeLife}");
        }
        for (int i = 0; i < aroundScreen.Length; i++)
        {
            var a = aroundScreen[i];
            string who = $"aroundScreen[{i}] ({a.itemType})";
            if (!(a.minTime > 0f) || !(a.maxTime >= a.minTime)) problems.Add($"{who}: times must satisfy 0 < minTime <= maxTime, not {a.minTime}..{a.maxTime}");
            // The upper bound is excluded, so equal bounds are refused: 1..2 always gives one
            // item, and 1..3 gives one or two.
            if (a.minItemNumber < 0 || a.maxItemNumber <= a.minItemNumber) problems.Add($"{who}: item numbers must satisfy 0 <= minItemNumber < maxItemNumber (the upper bound is excluded), not {a.minItemNumber}..{a.maxItemNumber}");
        }
        // The pattern refuses null and any length but 2 before p is read, so the coordinate tests
        // cannot index past the array.
        for (int i = 0; i < mapPoints.Length; i++)
            if (mapPoints[i] is not { Length: 2 } p || Math.Abs(p[0]) > 0.5f || Math.Abs(p[1]) > 0.5f)
                problems.Add($"mapPoints[{i}]: a point is [x, y] with both within -0.5..0.5 of the tile");
        DropTables.CheckChances("mapPointChances", mapPointChances, e => e.dropPercent, e => e.itemType, problems);
        if (!(expTimeStopSpawn >= 0f) || !(expSpawnRate >= 0f)) problems.Add("expTimeStopSpawn and expSpawnRate must be 0 or more");
        // Equal bounds are allowed here, unlike the item numbers above.
        if (minExpOnMap < 0 || maxExpOnMap < minExpOnMap) problems.Add($"minExpOnMap..maxExpOnMap must be an ascending range from 0, not {minExpOnMap}..{maxExpOnMap}");
    }
}

/// <summary>Loads the pickup content once, falling back to safe defaults (and an error line) when a file is broken.</summary>
public static class ItemContent
{
    /// <summary>
    /// The fallback is a fresh ItemsData, so the field initialisers above are the built-in numbers;
    /// changing one changes what a broken file leads to.
    /// </summary>
    private static readonly ContentSlot<ItemsData> ItemsSlot = new(ItemsData.FileName, "Pickup numbers not loaded, pickups use built-in numbers", () => new ItemsData());
    /// <summary>
    /// The fallback has no tables, so Find returns null for every owner.
    /// </summary>
    private static readonly ContentSlot<DropTables> DropsSlot = new(DropTables.FileName, "Drop tables not loaded, nothing drops anything", () => new DropTables());

    public static ItemsData Items => ItemsSlot.Value;

    public static DropTables Drops => DropsSlot.Value;
}
