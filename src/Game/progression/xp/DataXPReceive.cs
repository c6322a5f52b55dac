using GlimmerVigil.Host;

namespace GlimmerVigil.Progression;

/// <summary>
/// How a receiver counts experience, and where its running values live. The values belong to the
/// asset, not to the component, so they last as long as the asset does; the character's receiver
/// resets them when it is enabled at the start of each run.
/// </summary>
public abstract class DataXPReceive
{
    public const string NonPositiveGrantMessage = "Granted XP cannot be zero or a negative number.";
    public const string MaxXPReachedMessage = "Max XP reached, stopping receiving XP.";

    /// <summary>The asset's name, used in messages and on the developer display.</summary>
    public string name = "";

    /// <summary>Highest level.</summary>
    public int maxLevel = 10;

    /// <summary>Every granted amount is multiplied by it.</summary>
    public float difficultyMultiplier = 1f;

    /// <summary>The curve.</summary>
    public DataXPFormula? selectedXPFormula;

    /// <summary>Progress bars show 0 instead of 1 at the maximum.</summary>
    public bool setProgressToZeroOnReachingMaxLevel;

    /// <summary>The receiver whose events are raised.</summary>
    public XPReceiver? caller;

    /// <summary>XP counted toward the level (cumulative in normal accounting, within the level in alternative accounting).</summary>
    public int CurrentXP { get; protected set; }

    /// <summary>Cap of <see cref="CurrentXP"/> and <see cref="AcquiredXP"/>.</summary>
    public int MaxXP { get; protected set; }

    /// <summary>All XP received since the last reset, after the multiplier, capped at <see cref="MaxXP"/>.</summary>
    public int AcquiredXP { get; protected set; }

    /// <summary>Threshold of the current level.</summary>
    public int RequiredXP { get; protected set; }

    /// <summary>Threshold of the previous level (0 in alternative accounting).</summary>
    public int PreviouslyRequiredXP { get; protected set; }

    public int MissingXP { get; protected set; }

    /// <summary>Current level, 1 after a reset.</summary>
    public int Level { get; protected set; }

    /// <summary>Fraction 0–1 of the current level.</summary>
    public float Progress { get; protected set; }

    /// <summary><see cref="Progress"/> before the last update.</summary>
    public float ProgressPrevious { get; protected set; }

    /// <summary>Fraction 0–1 of all XP up to the maximum level.</summary>
    public float ProgressOverall { get; protected set; }

    /// <summary>The load-time problems of this asset, in the words the log uses; empty when it is usable.</summary>
    public void CollectProblems(List<string> problems)
    {
        if (selectedXPFormula is null) problems.Add($"Asset \"{name}\" expects a selected XP formula.");
        if (maxLevel <= 0) problems.Add($"Asset \"{name}\" needs a max level over 0.");
    }

    /// <summary>Logs every problem of the asset as an error; changes nothing.</summary>
    public virtual void OnValidate()
    {
        var problems = new List<string>(2);
        CollectProblems(problems);
        for (int i = 0; i < problems.Count; i++) Log.Error(problems[i]);
    }

    /// <summary>
    /// Binds the asset to its receiver. Values already held are kept: an asset that has not been
    /// set up since the application started (no threshold yet) is reset.
    /// </summary>
    public virtual void Init(XPReceiver _caller)
    {
        caller = _caller;
        if (RequiredXP == 0) ResetXP();
    }

    /// <summary>Adds XP; false when the grant was refused (not positive, or the cap was reached).</summary>
    public bool ReceiveXP(int _amount, object? _granter)
    {
        if (!Accepts(_amount)) return false;
        var formula = selectedXPFormula!;
        AddScaled(_amount);
        while (CurrentXP >= RequiredXP)
        {
            Level++;
            RaiseLevelUp();
            if (Level >= maxLevel)
            {
                Level = maxLevel;
                RaiseLevelMaxReached();
                break;
            }
            LevelPassed();
            RequiredXP = formula.RequiredXP(Level);
        }
        AfterLevelling(formula);
        MissingXP = RequiredXP - CurrentXP;
        SetProgress();
        RaiseXPChanged();
        return true;
    }

    /// <summary>Runs for each level passed below the top, before the next level's requirement is read.</summary>
    protected virtual void LevelPassed() { }

    /// <summary>Settles the counters once the levels a grant reached have been passed.</summary>
    protected abstract void AfterLevelling(DataXPFormula formula);

    public abstract void SetProgress();

    /// <summary>Back to level 1 with no XP.</summary>
    public virtual void ResetXP()
    {
        var formula = selectedXPFormula;
        if (formula is null) return;
        Level = 1;
        CurrentXP = 0;
        AcquiredXP = 0;
        RequiredXP = formula.RequiredXP(1);
        PreviouslyRequiredXP = formula.PreviousRequiredXP(1);
        MissingXP = RequiredXP - CurrentXP;
        MaxXP = formula.MaxLevelAcquiredXP(maxLevel, this);
        SetProgress();
        caller?.OnXPReset.Invoke();
    }

    /// <summary>The checks every grant passes first; logs why a grant is refused.</summary>
    private bool Accepts(int amount)
    {
        if (selectedXPFormula is null) return false;
        if (amount < 1)
        {
            Log.Warning(NonPositiveGrantMessage);
            return false;
        }
        if (AcquiredXP >= MaxXP)
        {
            Log.Info(MaxXPReachedMessage);
            return false;
        }
        return true;
    }

    /// <summary>Adds the scaled grant to both counters, each rounded to the nearest integer (halves to even) and capped.</summary>
    private void AddScaled(int amount)
    {
        CurrentXP = Nearest(difficultyMultiplier * amount + CurrentXP, MaxXP);
        AcquiredXP = Nearest(difficultyMultiplier * amount + AcquiredXP, MaxXP);
    }

    /// <summary>Raised once per level gained, before the rest of the update: listeners see the new level only.</summary>
    private void RaiseLevelUp() => caller?.OnLevelUp.Invoke();

    private void RaiseLevelMaxReached() => caller?.OnLevelMaxReached.Invoke();

    private void RaiseXPChanged() => caller?.OnXPChanged.Invoke();

    /// <summary>Shared tail of <see cref="SetProgress"/>: the values shown at the maximum.</summary>
    protected void SetProgressValues(float progress, float overall)
    {
        ProgressPrevious = Progress;
        Progress = progress;
        ProgressOverall = overall;
    }

    protected float AtMaximum => setProgressToZeroOnReachingMaxLevel ? 0f : 1f;

    protected float Overall()
    {
        int all = selectedXPFormula?.MaxLevelAcquiredXP(maxLevel, this) ?? 0;
        return Clamp01((float)AcquiredXP / all);
    }

    // A bar fed NaN (a level that needs no XP) would draw nothing useful; empty is the honest reading.
    protected static float Clamp01(float v) => float.IsNaN(v) ? 0f : Math.Clamp(v, 0f, 1f);

    private static int Nearest(float value, int max)
    {
        float rounded = MathF.Round(value, MidpointRounding.ToEven);
        if (!(rounded > 0f)) return 0;
        return rounded >= max ? max : (int)rounded;
    }
}

/// <summary>Cumulative accounting: <see cref="DataXPReceive.CurrentXP"/> counts from the first level on.</summary>
public sealed class DataXPReceiveNormal : DataXPReceive
{
    protected override void AfterLevelling(DataXPFormula formula) => PreviouslyRequiredXP = formula.PreviousRequiredXP(Level);

    public override void SetProgress()
    {
        if (AcquiredXP < MaxXP)
        {
            float p = Clamp01((float)(CurrentXP - PreviouslyRequiredXP) / (RequiredXP - PreviouslyRequiredXP));
            SetProgressValues(p, Overall());
        }
        else SetProgressValues(AtMaximum, AtMaximum);
    }
}

/// <summary>Per-level accounting: <see cref="DataXPReceive.CurrentXP"/> starts again at 0 in every level.</summary>
public sealed class DataXPReceiveAlternative : DataXPReceive
{
    protected override void LevelPassed() => CurrentXP -= RequiredXP;

    protected override void AfterLevelling(DataXPFormula formula)
    {
        if (AcquiredXP >= MaxXP) CurrentXP = Math.Clamp(CurrentXP, 0, Math.Max(0, RequiredXP));
        PreviouslyRequiredXP = 0;
    }

    public override void SetProgress()
    {
        if (AcquiredXP < MaxXP) SetProgressValues(Clamp01((float)CurrentXP / RequiredXP), Overall());
        else SetProgressValues(AtMaximum, AtMaximum);
    }
}
