namespace GlimmerVigil.Progression;

/// <summary>
/// An experience curve. <see cref="Formula"/> is the one number a curve defines per level; how it
/// is read depends on the accounting of the receive method asking: in normal accounting it is the
/// cumulative XP at which the level is left, in alternative accounting the XP needed within that
/// level alone. Every operation takes the asking receive method so that one curve asset can serve
/// both.
/// </summary>
public abstract class DataXPFormula
{
    /// <summary>How far <see cref="Level"/> searches before giving up: a curve that never climbs past the XP (a table past its end) would otherwise search for ever.</summary>
    public const int LevelSearchLimit = 100_000;

    /// <summary>The asset's name, as the developer display shows it.</summary>
    public string name = "";

    /// <summary>Step of the flat curve.</summary>
    public int xpPerLevel = 100;

    public abstract int Formula(int _level);

    /// <summary>The level that <paramref name="_experience"/> XP puts a receiver at.</summary>
    public virtual int Level(int _experience, DataXPReceive _receiver)
    {
        if (IsAlternative(_receiver))
        {
            int level = 1;
            int x = _experience;
            while (level < LevelSearchLimit)
            {
                int need = Formula(level);
                if (need > x) break;
                x -= need;
                level++;
            }
            return level;
        }
        if (_experience < Formula(1)) return 1;
        for (int level = 2; level < LevelSearchLimit; level++)
        {
            if (_experience < Formula(level)) return level;
        }
        return LevelSearchLimit;
    }

    /// <summary>XP counted at the first moment of a level.</summary>
    public virtual int StartingXP(int _startingLevel, DataXPReceive _receiver) =>
        IsAlternative(_receiver) ? 0 : Formula(_startingLevel - 1);

    /// <summary>All XP received by the end of a level.</summary>
    public virtual int TotalXP(int _level, DataXPReceive _receiver)
    {
        if (!IsAlternative(_receiver)) return Formula(_level);
        long sum = 0;
        for (int l = 1; l <= _level; l++) sum += Formula(l);
        return Saturate(sum);
    }

    /// <summary>The most XP a receiver can hold: what reaching <paramref name="_maxLevel"/> takes.</summary>
    public virtual int MaxLevelAcquiredXP(int _maxLevel, DataXPReceive _receiver) =>
        IsAlternative(_receiver) ? TotalXP(_maxLevel - 1, _receiver) : Formula(_maxLevel - 1);

    /// <summary>XP earned within a level.</summary>
    public virtual int DifferenceXP(int _level, DataXPReceive _receiver) =>
        IsAlternative(_receiver) ? Formula(_level) : Formula(_level) - Formula(_level - 1);

    public virtual int RequiredXP(int _level) => Formula(_level);

    public virtual int PreviousRequiredXP(int _level) => Formula(_level - 1);

    private static bool IsAlternative(DataXPReceive? receiver) => receiver is DataXPReceiveAlternative;

    // A sum past the range of an int would wrap to a negative cap and refuse every grant; the top of
    // the range keeps the receiver usable instead.
    private static int Saturate(long v) => (int)Math.Clamp(v, int.MinValue, int.MaxValue);

    /// <summary>
    /// Float to int the way the curves were first tuned: toward zero, and anything out of range
    /// (infinity, NaN) becomes the lowest int, as the old conversion instruction gave. .NET now
    /// saturates instead, which would turn a broken curve into a huge threshold rather than the
    /// documented one.
    /// </summary>
    protected static int Truncate(float v) =>
        v >= -2147483648f && v < 2147483648f ? (int)v : int.MinValue;
}

/// <summary>The same step for every level: level L is left at L × <see cref="DataXPFormula.xpPerLevel"/>.</summary>
public sealed class DataXPFormulaFlat : DataXPFormula
{
    public override int Formula(int _level) => unchecked(_level * xpPerLevel);
}

/// <summary>
/// L ÷ <see cref="growthModifier"/>, truncated, with its bit of value 2 flipped. The flip is how
/// this curve has always been computed (an exclusive-or where a power was meant); tuned tables
/// depend on it, so it stays.
/// </summary>
public sealed class DataXPFormulaSquare : DataXPFormula
{
    public float growthModifier = 0.05f;

    public override int Formula(int _level) => Truncate(_level / growthModifier) ^ 2;
}

/// <summary>L × L × <see cref="growthModifier"/>, in integers.</summary>
public sealed class DataXPFormulaExponential : DataXPFormula
{
    public int growthModifier = 100;

    public override int Formula(int _level) => unchecked(_level * _level * growthModifier);
}

/// <summary>(<see cref="growthModifier"/> × L) × (L × 50): fifty times the square of the level, scaled.</summary>
public sealed class DataXPFormulaGrowth : DataXPFormula
{
    public float growthModifier = 1f;

    public override int Formula(int _level) => Truncate(growthModifier * _level * (float)unchecked(_level * 50));
}

/// <summary>A hand-made table, indexed by level; 0 outside it.</summary>
public sealed class DataXPFormulaDnD : DataXPFormula
{
    public ExpData? expData;

    public override int Formula(int _level)
    {
        var table = expData?.expLevels;
        if (table is null || _level < 0 || _level >= table.Length) return 0;
        return table[_level];
    }
}

/// <summary>The table behind <see cref="DataXPFormulaDnD"/>.</summary>
public sealed class ExpData
{
    /// <summary>Kept with the table for its authors; nothing reads it.</summary>
    public int dndValue;

    /// <summary>XP by level, index 0 included.</summary>
    public int[] expLevels = [];
}
