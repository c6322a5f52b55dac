using GlimmerVigil.Host;

namespace GlimmerVigil.Autoplay;

/// <summary>What a screen that waits for the player is asking, so the bot knows how to answer it.</summary>
public enum AutoplayQuestion
{
    /// <summary>Level-up cards: options are skill identifiers ("SA001", "SB004", "SSA07", or a reward id).</summary>
    LevelUpCard,
    /// <summary>The lucky wheel: option 0 spins (or takes the prize once spun).</summary>
    Wheel,
    /// <summary>The revive offer: option 0 revives, option 1 declines.</summary>
    Revive,
    /// <summary>Any other screen that only needs to be dismissed: option 0 closes it.</summary>
    Dismiss,
}

/// <summary>
/// A screen the bot can answer without pressing keys. A screen implements this and adds itself
/// with <see cref="AutoplayChoices.Add"/> while it is alive (and <see cref="AutoplayChoices.Remove"/>
/// when it goes); the bot asks every screen on the list each frame while one is waiting.
/// </summary>
public interface IAutoplayChoice
{
    /// <summary>True while the screen is open and ready for an answer (its opening animation done).</summary>
    bool IsAwaitingChoice { get; }

    AutoplayQuestion Question { get; }

    /// <summary>How many answers the screen offers right now.</summary>
    int OptionCount { get; }

    /// <summary>
    /// The identifier of answer <paramref name="index"/>: a skill id for level-up cards; for the
    /// revive offer "revive" (only when it can be had now: coins enough or a video) or "decline".
    /// </summary>
    string OptionId(int index);

    /// <summary>Acts on answer <paramref name="index"/>; false when the screen refused it.</summary>
    bool TryChoose(int index);
}

/// <summary>
/// A screen that stands in front of every other while it is up (a full-screen advertisement): the
/// bot answers nothing behind it until it is gone.
/// </summary>
public interface IAutoplayCover
{
    bool Covers { get; }
}

/// <summary>The screens of the current host that the bot can answer (kept as a host service).</summary>
public sealed class AutoplayChoices
{
    private readonly List<IAutoplayChoice> _screens = new();

    public int Count => _screens.Count;

    public IAutoplayChoice this[int index] => _screens[index];

    /// <summary>The list of the current host, made on first use.</summary>
    public static AutoplayChoices Current
    {
        get
        {
            var host = GameHost.Current;
            var list = host.GetService<AutoplayChoices>();
            if (list is null) host.RegisterService(list = new AutoplayChoices());
            return list;
        }
    }

    public static void Add(IAutoplayChoice screen)
    {
        if (!GameHost.HasCurrent) return;
        var list = Current._screens;
        if (!list.Contains(screen)) list.Add(screen);
    }

    public static void Remove(IAutoplayChoice screen)
    {
        if (!GameHost.HasCurrent) return;
        GameHost.Current.GetService<AutoplayChoices>()?._screens.Remove(screen);
    }

    /// <summary>Drops screens whose objects are gone (a scene change destroys them without asking).</summary>
    internal void Prune()
    {
        for (int i = _screens.Count - 1; i >= 0; i--)
        {
            if (_screens[i] is Component c && !c.IsAlive) _screens.RemoveAt(i);
        }
    }
}

/// <summary>How the bot plays, from the command line (a host service; defaults when missing).</summary>
public sealed class AutoplaySettings
{
    /// <summary>Take a revive when one is offered and can be had (coins or a video); else decline.</summary>
    public bool TakeRevives { get; init; } = true;

    /// <summary>
    /// Play as a person who wants the gems: walk to the droplets on the field (danger still
    /// weighed) instead of only leaning toward the ones near the way.
    /// </summary>
    public bool Collector { get; init; }

    /// <summary>
    /// Steer the character. Off in a headless run that nobody plays: the character stands where it
    /// landed, and the screens that wait for a player take the answers a player would give first.
    /// </summary>
    public bool Steer { get; init; } = true;

    /// <summary>Quit the program a moment after the run ends (headless runs; a window keeps the result on show).</summary>
    public bool QuitWhenRunEnds { get; init; } = true;

    /// <summary>
    /// 0: one run, as above. N: a session of N nights: the bot goes home after each result and
    /// starts the next night; after the Nth it stays home, or quits when <see cref="QuitWhenRunEnds"/>.
    /// </summary>
    public int Nights { get; init; }

    /// <summary>
    /// Skill identifiers in the order the bot likes them on level-up cards; a card not listed
    /// ranks after every listed one, and among those the leftmost card wins.
    /// </summary>
    public string[] SkillPreference { get; init; } = DefaultPreference;

    /// <summary>Supers first (they crown a full pair), then damage around the character, then the spells that reach, then the buffs that keep it alive.</summary>
    public static readonly string[] DefaultPreference =
    {
        "SSA01", "SSA02", "SSA03", "SSA04", "SSA05", "SSA06", "SSA07", "SSA08",
        "SA001", "SA003", "SA005", "SA002", "SA004", "SA006", "SA007", "SA008",
        "SB004", "SB001", "SB002", "SB003", "SB005", "SB006", "SB007", "SB008",
    };

    public static AutoplaySettings Current =>
        (GameHost.HasCurrent ? GameHost.Current.GetService<AutoplaySettings>() : null) ?? Default;

    private static readonly AutoplaySettings Default = new();
}
