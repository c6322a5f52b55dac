using System.Globalization;
using System.Text;
using GlimmerVigil.Host;
using GlimmerVigil.Skills;
using GlimmerVigil.Spawning;

namespace GlimmerVigil.Developer;

/// <summary>What has to be held with a developer key.</summary>
public enum DeveloperModifier
{
    None,
    Ctrl,
    Shift,
    /// <summary>M held down, the mini-boss summons.</summary>
    HoldM,
}

/// <summary>Which scene a developer key works in.</summary>
public enum DeveloperScene
{
    Run,
    Home,
}

/// <summary>What a developer key does; each component that answers developer keys reads the rows of its own actions.</summary>
public enum DeveloperAction
{
    /// <summary>Takes or upgrades the skill in <see cref="DeveloperKey.Arg"/>; the level is spent from the level-up offer.</summary>
    TakeSkill,
    /// <summary>Takes or upgrades a strike or aura (<see cref="DeveloperKey.Arg"/>).</summary>
    TakeStrike,
    /// <summary>Takes or upgrades an orbiting, bouncing or returning spell (<see cref="DeveloperKey.Arg"/>).</summary>
    TakeOrbit,
    LevelUp,
    SwitchLanguage,
    GoldChests,
    MinionCage,
    /// <summary>Summons the mini-boss in <see cref="DeveloperKey.Arg"/> beside the character.</summary>
    SummonMiniBoss,
    Die,
    NextBoss,
    NextSwarm,
    AddPlayTime,
    AddCoins,
}

/// <summary>One developer key: the key, what is held with it, the scene, what it does.</summary>
public sealed record DeveloperKey(Key Key, DeveloperModifier Modifier, DeveloperScene Scene, DeveloperAction Action, string What, int Arg = 0)
{
    /// <summary>
    /// A bare key that shares its key with a held-modifier row of the same scene (F12 and Shift+F12)
    /// fires only while that modifier is up, so the two never fire together.
    /// </summary>
    public DeveloperModifier Excludes { get; internal set; }

    /// <summary>How the key is written for a player: "Ctrl+1", "M held, 0", "F12".</summary>
    public string Label => Modifier switch
    {
        DeveloperModifier.Ctrl => "Ctrl+" + KeyName(Key),
        DeveloperModifier.Shift => "Shift+" + KeyName(Key),
        DeveloperModifier.HoldM => "M held, " + KeyName(Key),
        _ => KeyName(Key),
    };

    private static string KeyName(Key k) => k is >= Key.D0 and <= Key.D9
        ? ((int)(k - Key.D0)).ToString(CultureInfo.InvariantCulture)
        : k.ToString();
}

/// <summary>
/// Every developer key of the game in one table (they all need <c>--dev</c>). The components that
/// answer them read their rows from here, and the README's list of developer keys is this table
/// written out, which a test holds it to.
/// </summary>
public static class DeveloperKeys
{
    public static readonly DeveloperKey[] All = Build();

    private static readonly DeveloperKey[][] ByAction = Group();

    private static DeveloperKey[] Build()
    {
        var rows = new List<DeveloperKey>();
        void Add(Key key, DeveloperModifier mod, DeveloperScene scene, DeveloperAction action, string what, int arg = 0)
            => rows.Add(new DeveloperKey(key, mod, scene, action, what, arg));
        const DeveloperScene run = DeveloperScene.Run, home = DeveloperScene.Home;
        const DeveloperModifier none = DeveloperModifier.None;

        // A super spell taken by any of the three grant sets joins its spell instead of replacing
        // it, so that both can be watched side by side.
        (Key, Type_Skill, string)[] skills =
        {
            (Key.F1, Type_Skill.SA002, "Fire ball"), (Key.F2, Type_Skill.SA008, "Magic blade"),
            (Key.F3, Type_Skill.SSA03, "Sage beam"), (Key.F4, Type_Skill.SB005, "Wind charm"),
            (Key.F5, Type_Skill.SB004, "Space charm"), (Key.F6, Type_Skill.SB002, "Sapphire heart"),
            (Key.F7, Type_Skill.SB001, "Ruby heart"), (Key.F8, Type_Skill.SB008, "Sacred flame"),
        };
        foreach (var (key, skill, name) in skills)
            Add(key, none, run, DeveloperAction.TakeSkill, $"take or upgrade {name} ({skill})", (int)skill);
        Add(Key.F9, none, run, DeveloperAction.LevelUp, "a level-up, through the HUD as a real one");
        Add(Key.F10, none, run, DeveloperAction.SwitchLanguage, "switch between English and Vietnamese");
        Add(Key.F12, none, run, DeveloperAction.GoldChests, "three gold chests at once (one, three and five prizes) to watch the lucky wheel");
        Add(Key.F12, DeveloperModifier.Shift, run, DeveloperAction.MinionCage, "a minion cage beside the character");

        (Type_Skill, string)[] strikes =
        {
            (Type_Skill.SA001, "Thunder"), (Type_Skill.SSA01, "Thor's hand"), (Type_Skill.SA004, "Tidal"),
            (Type_Skill.SSA04, "Holy flame"), (Type_Skill.SSA02, "Infernal"),
        };
        for (int i = 0; i < strikes.Length; i++)
            Add(Key.D1 + i, DeveloperModifier.Ctrl, run, DeveloperAction.TakeStrike, $"take or upgrade {strikes[i].Item2} ({strikes[i].Item1})", (int)strikes[i].Item1);
        Add(Key.K, DeveloperModifier.Ctrl, run, DeveloperAction.Die, "the character dies (the death advertisement, then the revive offer and its video)");

        (Type_Skill, string)[] orbits =
        {
            (Type_Skill.SA005, "Chaos orb"), (Type_Skill.SA006, "Boomerang"), (Type_Skill.SA007, "Spin"),
            (Type_Skill.SSA05, "Orb of madness"), (Type_Skill.SSA06, "Dead star"), (Type_Skill.SSA07, "Kin slayer"),
            (Type_Skill.SSA08, "Blood river"),
        };
        for (int i = 0; i < orbits.Length; i++)
            Add(Key.D1 + i, DeveloperModifier.Shift, run, DeveloperAction.TakeOrbit, $"take or upgrade {orbits[i].Item2} ({orbits[i].Item1})", (int)orbits[i].Item1);

        for (int i = 0; i < 10; i++)
        {
            var type = (MiniBossType)i;
            Add(i == 9 ? Key.D0 : Key.D1 + i, DeveloperModifier.HoldM, run, DeveloperAction.SummonMiniBoss, $"summon mini-boss {i + 1} ({type}) a few steps away", i);
        }
        Add(Key.B, none, run, DeveloperAction.NextBoss, "start the next boss fight now");
        Add(Key.G, none, run, DeveloperAction.NextSwarm, "send the next swarm of the running swarm wave now (none before the map's first swarm wave)");

        Add(Key.F7, none, home, DeveloperAction.AddPlayTime, "add ten minutes of total play (opens maps)");
        Add(Key.F8, none, home, DeveloperAction.AddCoins, "give 1000 coins");
        Add(Key.F10, none, home, DeveloperAction.SwitchLanguage, "switch between English and Vietnamese");

        foreach (var row in rows)
        {
            if (row.Modifier != none) continue;
            foreach (var other in rows)
                if (other.Scene == row.Scene && other.Key == row.Key && other.Modifier != none) row.Excludes = other.Modifier;
        }
        return rows.ToArray();
    }

    private static DeveloperKey[][] Group()
    {
        var groups = new DeveloperKey[Enum.GetValues<DeveloperAction>().Length][];
        for (int a = 0; a < groups.Length; a++)
            groups[a] = Array.FindAll(All, r => (int)r.Action == a);
        return groups;
    }

    /// <summary>The rows of one action in table order (shared; not to be changed).</summary>
    public static DeveloperKey[] Of(DeveloperAction action) => ByAction[(int)action];

    /// <summary>The only row of an action that has one key; for the scene's own row use <see cref="Of"/>.</summary>
    public static DeveloperKey One(DeveloperAction action, DeveloperScene scene)
    {
        foreach (var row in ByAction[(int)action])
            if (row.Scene == scene) return row;
        throw new InvalidOperationException($"No developer key for {action} in {scene}.");
    }

    /// <summary>Whether the key went down this frame with its modifier held (and the excluded one up). Does not look at developer mode.</summary>
    public static bool Pressed(InputState input, DeveloperKey row)
    {
        if (!input.GetKeyDown(row.Key)) return false;
        if (row.Excludes != DeveloperModifier.None && Held(input, row.Excludes)) return false;
        return row.Modifier == DeveloperModifier.None || Held(input, row.Modifier);
    }

    /// <summary><see cref="Pressed(InputState, DeveloperKey)"/> on the current host's input.</summary>
    public static bool Pressed(DeveloperKey row) => Pressed(GameHost.Current.Input, row);

    private static bool Held(InputState input, DeveloperModifier m) => m switch
    {
        DeveloperModifier.Ctrl => input.GetKey(Key.LeftControl) || input.GetKey(Key.RightControl),
        DeveloperModifier.Shift => input.GetKey(Key.LeftShift) || input.GetKey(Key.RightShift),
        DeveloperModifier.HoldM => input.GetKey(Key.M),
        _ => true,
    };

    /// <summary>The README's table of developer keys, as it must read.</summary>
    public static string MarkdownTable()
    {
        var sb = new StringBuilder();
        sb.Append("| Key | Where | What it does |\n|---|---|---|\n");
        foreach (var row in All)
            sb.Append("| ").Append(row.Label).Append(" | ").Append(row.Scene == DeveloperScene.Run ? "run" : "home")
              .Append(" | ").Append(row.What).Append(" |\n");
        return sb.ToString();
    }
}
