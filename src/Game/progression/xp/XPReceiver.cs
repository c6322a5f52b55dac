using GlimmerVigil.Core;
using GlimmerVigil.Host;
using GlimmerVigil.Host.UI;

namespace GlimmerVigil.Progression;

/// <summary>What anything that gains experience offers to displays and granters.</summary>
public interface IXPReceive
{
    int CurrentXP { get; }
    int MaxXP { get; }
    int AcquiredXP { get; }
    int RequiredXP { get; }
    int PreviouslyRequiredXP { get; }
    int MissingXP { get; }
    int Level { get; }
    int MaxLevel { get; }
    float Progress { get; }
    float ProgressPrevious { get; }
    float ProgressOverall { get; }
    UiEvent OnXPChanged { get; }
    UiEvent OnLevelUp { get; }
    UiEvent OnLevelMaxReached { get; }
    UiEvent OnXPReset { get; }
    void ReceiveXP(int _amount);
}

/// <summary>The receivers that granters without an area serve; receivers join while enabled.</summary>
public sealed class CanReceiveXPRuntimeSet : RuntimeSet<XPReceiver> { }

/// <summary>
/// Gains experience for its object. The counting and the values are the receive method asset's;
/// this component forwards grants, joins the receiver set while enabled and carries the events.
/// </summary>
public sealed class XPReceiver : Component, IXPReceive
{
    public CanReceiveXPRuntimeSet? canReceiveXPSet;

    /// <summary>Reset the XP whenever the receiver is enabled (the character sets it, so every run starts at level 1).</summary>
    public bool resetXPOnEnable;

    public DataXPReceive? xpCalculationMethod;

    private readonly UiEvent onXPChanged = new();
    private readonly UiEvent onLevelUp = new();
    private readonly UiEvent onLevelMaxReached = new();
    private readonly UiEvent onXPReset = new();

    public UiEvent OnXPChanged => onXPChanged;
    public UiEvent OnLevelUp => onLevelUp;
    public UiEvent OnLevelMaxReached => onLevelMaxReached;
    public UiEvent OnXPReset => onXPReset;

    public int CurrentXP => xpCalculationMethod?.CurrentXP ?? 0;
    public int MaxXP => xpCalculationMethod?.MaxXP ?? 0;
    public int AcquiredXP => xpCalculationMethod?.AcquiredXP ?? 0;
    public int RequiredXP => xpCalculationMethod?.RequiredXP ?? 0;
    public int PreviouslyRequiredXP => xpCalculationMethod?.PreviouslyRequiredXP ?? 0;
    public int MissingXP => xpCalculationMethod?.MissingXP ?? 0;
    public int Level => xpCalculationMethod?.Level ?? 0;
    public int MaxLevel => xpCalculationMethod?.maxLevel ?? 0;
    public float Progress => xpCalculationMethod?.Progress ?? 0f;
    public float ProgressPrevious => xpCalculationMethod?.ProgressPrevious ?? 0f;
    public float ProgressOverall => xpCalculationMethod?.ProgressOverall ?? 0f;

    protected override void Awake()
    {
        if (canReceiveXPSet is null) Log.Error($"\"{Name}\" doesn't have a CanRecieveXP runtime asset assigned.");
        if (xpCalculationMethod is null) Log.Error($"\"{Name}\" doesn't have a XP Receive Method asset assigned.");
        // Passes this receiver to the asset whose state ReceiveXP and ResetXP then work on. A
        // missing asset is logged above, and later grants are dropped.
        xpCalculationMethod?.Init(this);
    }

    protected override void OnEnable()
    {
        canReceiveXPSet?.Add(this);
        // With the flag off, nothing here touches progress when the receiver is disabled and
        // enabled again.
        if (resetXPOnEnable) ResetXP();
    }

    protected override void OnDisable() => canReceiveXPSet?.Remove(this);

    public void ReceiveXP(int _amount)
    {
        if (xpCalculationMethod is null) return;
        if (xpCalculationMethod.ReceiveXP(_amount, null) && Log.Enabled) Log.Info(GrantLine(_amount));
    }

    // Every droplet collected writes this line, thousands a night: the lines of the usual amounts
    // are made once per receiver name and kept.
    private const int KeptGrantLines = 2048;
    private string?[]? _grantLines;
    private string? _grantLinesName;

    private string GrantLine(int amount)
    {
        string name = Name;
        if ((uint)amount >= KeptGrantLines) return $"{name} is granted {amount} XP.";
        if (_grantLines is null || !ReferenceEquals(_grantLinesName, name))
        {
            _grantLines = new string?[KeptGrantLines];
            _grantLinesName = name;
        }
        return _grantLines[amount] ??= $"{name} is granted {amount} XP.";
    }

    /// <summary>
    /// The shown granters use this overload and ignore its result. False means that the asset
    /// refused the grant or that there is no asset.
    /// </summary>
    public bool ReceiveXP(int _amount, object? _granter)
    {
        if (xpCalculationMethod is null) return false;
        bool accepted = xpCalculationMethod.ReceiveXP(_amount, _granter);
        if (accepted && Log.Enabled) Log.Info($"{Name} is granted {_amount} XP by {NameOf(_granter)}.");
        return accepted;
    }

    public void ResetXP() => xpCalculationMethod?.ResetXP();

    /// <summary>
    /// The name of a component is read only while it is alive; a dead one is logged by its type
    /// name. Null gives an empty name, so the message can still be built.
    /// </summary>
    internal static string NameOf(object? o) => o switch
    {
        null => "",
        GameObject go => go.Name,
        Component c => c.IsAlive ? c.Name : c.GetType().Name,
        _ => o.ToString() ?? "",
    };
}
