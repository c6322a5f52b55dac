namespace GlimmerVigil.Progression;

/// <summary>Which accounting a receive method uses.</summary>
public enum XPAccounting
{
    /// <summary>Cumulative: the curve gives the XP at which each level is left.</summary>
    Normal,
    /// <summary>Per level: the curve gives the XP needed within each level.</summary>
    Alternative,
}

/// <summary>Which of the five curves a curve record builds.</summary>
public enum XPFormulaKind { Flat, Square, Exponential, Growth, DnD }

/// <summary>A curve as authored in content/data/xp/*.json.</summary>
public sealed class XPFormulaRecord
{
    public string name = "";
    public XPFormulaKind? kind;
    /// <summary>Flat curve only.</summary>
    public int? xpPerLevel;
    /// <summary>Square and Growth (a positive number), Exponential (a positive whole number).</summary>
    public float? growthModifier;
    /// <summary>DnD (table) curve only.</summary>
    public ExpData? expData;

    internal void Validate(string who, List<string> problems)
    {
        if (kind is not { } k) { problems.Add($"{who}: kind is missing"); return; }
        bool usesStep = k == XPFormulaKind.Flat;
        bool usesGrowth = k is XPFormulaKind.Square or XPFormulaKind.Exponential or XPFormulaKind.Growth;
        bool usesTable = k == XPFormulaKind.DnD;
        if (!usesStep && xpPerLevel is not null) problems.Add($"{who}: xpPerLevel is not read by the {k} curve");
        if (!usesGrowth && growthModifier is not null) problems.Add($"{who}: growthModifier is not read by the {k} curve");
        if (!usesTable && expData is not null) problems.Add($"{who}: expData is not read by the {k} curve");
        if (usesStep && xpPerLevel is <= 0) problems.Add($"{who}: xpPerLevel must be over 0, not {xpPerLevel}");
        if (usesGrowth && growthModifier is { } g)
        {
            if (!(g > 0f) || !float.IsFinite(g)) problems.Add($"{who}: growthModifier must be a positive number, not {g}");
            else if (k == XPFormulaKind.Exponential && g != MathF.Floor(g)) problems.Add($"{who}: growthModifier of the Exponential curve must be a whole number, not {g}");
        }
        if (usesTable && (expData?.expLevels is not { Length: > 0 })) problems.Add($"{who}: expData.expLevels is missing or empty");
    }

    /// <summary>The curve asset; meant for a record that validated (never throws on one that did not).</summary>
    public DataXPFormula ToAsset()
    {
        DataXPFormula f = kind switch
        {
            XPFormulaKind.Flat => new DataXPFormulaFlat(),
            XPFormulaKind.Square => growthModifier is { } s ? new DataXPFormulaSquare { growthModifier = s } : new DataXPFormulaSquare(),
            XPFormulaKind.Exponential => growthModifier is { } e ? new DataXPFormulaExponential { growthModifier = (int)e } : new DataXPFormulaExponential(),
            XPFormulaKind.Growth => growthModifier is { } g ? new DataXPFormulaGrowth { growthModifier = g } : new DataXPFormulaGrowth(),
            XPFormulaKind.DnD => new DataXPFormulaDnD { expData = expData is null ? null : new ExpData { dndValue = expData.dndValue, expLevels = (int[])expData.expLevels.Clone() } },
            _ => new DataXPFormulaFlat(),
        };
        f.name = name;
        if (xpPerLevel is { } step) f.xpPerLevel = step;
        return f;
    }
}

/// <summary>
/// A receive method as authored in content/data/xp/*.json: the accounting, the level range and
/// the curve. Besides the asset's own checks, the curve must make every level up to the maximum
/// cost something: a level that needs no XP would be passed by any grant, which is never meant.
/// </summary>
public sealed class XPReceiveRecord : IValidatable
{
    /// <summary>Far beyond any run; keeps the load-time walk over the levels short.</summary>
    public const int MaxLevelLimit = 10_000;

    public string name = "";
    public XPAccounting? accounting;
    public int maxLevel = 10;
    public float difficultyMultiplier = 1f;
    public bool setProgressToZeroOnReachingMaxLevel;
    public XPFormulaRecord? selectedXPFormula;

    public void Validate(List<string> problems)
    {
        string who = name.Length > 0 ? $"receive method {name}" : "receive method";
        if (name.Length == 0) problems.Add($"{who}: name is missing");
        if (accounting is null) problems.Add($"{who}: accounting is missing (Normal or Alternative)");
        if (maxLevel > MaxLevelLimit) problems.Add($"{who}: maxLevel must be at most {MaxLevelLimit}, not {maxLevel}");
        if (!(difficultyMultiplier > 0f) || !float.IsFinite(difficultyMultiplier))
            problems.Add($"{who}: difficultyMultiplier must be a positive number, not {difficultyMultiplier}");

        int before = problems.Count;
        string curveWho = selectedXPFormula is { name.Length: > 0 } c ? $"{who}, curve {c.name}" : $"{who}, curve";
        selectedXPFormula?.Validate(curveWho, problems);
        bool curveUsable = problems.Count == before;
        var asset = ToAsset();
        asset.CollectProblems(problems);
        if (curveUsable && accounting is not null && asset.selectedXPFormula is { } f && maxLevel is > 0 and <= MaxLevelLimit) CheckLevels(curveWho, f, asset, problems);
    }

    private void CheckLevels(string who, DataXPFormula f, DataXPReceive asset, List<string> problems)
    {
        bool alternative = asset is DataXPReceiveAlternative;
        long total = 0;
        for (int level = 1; level < maxLevel; level++)
        {
            int need = f.Formula(level);
            if (alternative ? need <= 0 : need <= f.Formula(level - 1))
            {
                problems.Add(alternative
                    ? $"{who}: level {level} needs {need} XP; every level below maxLevel {maxLevel} must need more than 0"
                    : $"{who}: level {level} is left at {need} XP, not above level {level - 1} ({f.Formula(level - 1)}); the curve must climb up to maxLevel {maxLevel}");
                return;
            }
            total += alternative ? need : 0;
        }
        if (total > int.MaxValue) problems.Add($"{who}: reaching maxLevel {maxLevel} takes {total} XP, more than a counter holds");
    }

    /// <summary>The receive method asset; meant for a record that validated.</summary>
    public DataXPReceive ToAsset()
    {
        DataXPReceive r = accounting == XPAccounting.Alternative ? new DataXPReceiveAlternative() : new DataXPReceiveNormal();
        r.name = name;
        r.maxLevel = maxLevel;
        r.difficultyMultiplier = difficultyMultiplier;
        r.setProgressToZeroOnReachingMaxLevel = setProgressToZeroOnReachingMaxLevel;
        r.selectedXPFormula = selectedXPFormula?.ToAsset();
        return r;
    }
}

/// <summary>Loads the receive methods authored under content/data/xp/.</summary>
public static class XPContent
{
    /// <summary>The character's curve and accounting.</summary>
    public const string PlayerFile = "xp/player_xp.json";

    /// <summary>
    /// A fresh receive method asset from <paramref name="file"/> (a path under content/data). A
    /// file that cannot be used is logged as an error and replaced by <see cref="Fallback"/>, so a
    /// run still levels.
    /// </summary>
    public static DataXPReceive Load(string file)
    {
        return DataFiles.TryLoad<XPReceiveRecord>(file, "XP curve not loaded, the character levels on the built-in fallback curve")?.ToAsset() ?? Fallback();
    }

    /// <summary>
    /// A growth curve in cumulative accounting, up to level 60: first level at 10 XP, then about
    /// the pace of the shipped table. Only used when the authored file is broken.
    /// </summary>
    public static DataXPReceive Fallback() => new DataXPReceiveNormal
    {
        name = "Fallback",
        maxLevel = 60,
        selectedXPFormula = new DataXPFormulaGrowth { name = "Fallback growth", growthModifier = 0.2f },
    };
}
