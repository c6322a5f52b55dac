/*
 * Fills a scrolling list of past runs from the run history. RunsTab.Build makes a fixed set of
 * empty lines once and hands them to Layout_Runs, whose Start then calls Refresh. Refresh copies
 * the runs into Shown, works out BestOfMap from them, and only then fills the lines, because Fill
 * reads BestOfMap to place the mark. Lines are reused: line i belongs to Shown[i], and lines
 * beyond the last run are switched off. The lines array has to be set before Start runs, since its
 * length limits how many runs are taken.
 */
using System.Globalization;
using System.Numerics;
using GlimmerVigil.Core;
using GlimmerVigil.Host;
using GlimmerVigil.Host.Storage;
using GlimmerVigil.Host.UI;
using GlimmerVigil.Persistence;
using GlimmerVigil.Skills;
using GlimmerVigil.World;

namespace GlimmerVigil.UI;

/// <summary>One run's line on the Runs tab, as built.</summary>
public sealed class RunLine
{
    /// <summary>
    /// Switched on or off as a whole by Refresh, so a line without a run keeps its old texts but
    /// does not show them.
    /// </summary>
    public required GameObject Root;
    public required Text Map, Result, Best, Time, Level, Kills, Coins, Date, Why;
    public required Image[] Skills;
    /// <summary>
    /// Shares its place on the card with Why; Fill shows exactly one of the two.
    /// </summary>
    public required Button Watch;
}

/// <summary>
/// The home screen's Runs tab: the runs the history keeps, newest first, each with its map,
/// result, time, level, kills, coins, best three skills and date; the best run of each map is
/// marked. A run whose replay can be played offers "watch"; one that cannot says why.
/// </summary>
public sealed class Layout_Runs : Component
{
    public RunLine[] lines = [];
    public Text? m_Txt_Empty;
    public ScrollRect? scroll;
    public MapData? maps;

    /// <summary>The runs on show, as the lines show them.</summary>
    public readonly List<RunRecord> Shown = new();

    /// <summary>The id of the best run of each map among those on show.</summary>
    public readonly Dictionary<int, long> BestOfMap = new();

    /// <summary>Asked to play a run's replay; by default the replay opens in a window of its own.</summary>
    public Action<RunRecord>? onWatch;

    protected override void Start()
    {
        // A handler set before Start is kept; Watch is only the fallback.
        onWatch ??= Watch;
        Refresh();
    }

    private static void Watch(RunRecord run)
    {
        // Without a replay directory the press does nothing. A missing watcher service and a
        // watcher that returns false both end in the same warning.
        if (Replays.Directory is not { } dir) return;
        var watcher = GameHost.Current.GetService<IReplayWatcher>();
        if (watcher is null || !watcher.Watch(Path.Combine(dir, run.Replay))) Log.Warning($"Run {run.Id}'s replay could not be opened.");
    }

    public void Refresh()
    {
        // Both collections are emptied first, so Refresh can be called again without doubling runs
        // or keeping a mark for a map that has left the list.
        Shown.Clear();
        BestOfMap.Clear();
        var history = GameHost.Current.GetService<RunHistory>();
        // With no history service Shown stays empty, which hides the lines and brings up the empty
        // text.
        if (history is not null) Shown.AddRange(history.Recent().Take(lines.Length));
        // Tuples compare from left to right, so a win of 600 seconds (1, 600, 50) beats a loss of
        // 900 seconds (0, 900, 400). On a full tie the lowest id wins, which keeps the mark on one
        // run.
        foreach (var group in Shown.GroupBy(r => r.Map))
            BestOfMap[group.Key] = group.OrderByDescending(Score).ThenBy(r => r.Id).First().Id;
        for (int i = 0; i < lines.Length; i++)
        {
            bool used = i < Shown.Count;
            lines[i].Root.SetActive(used);
            if (used) Fill(lines[i], Shown[i]);
        }
        m_Txt_Empty?.GameObject.SetActive(Shown.Count == 0);
    }

    /// <summary>A won run beats a lost one; then the longer, then the one with more kills.</summary>
    public static (int, int, int) Score(RunRecord r) => (r.Result == "win" ? 1 : 0, r.RunSecond, r.Kills);

    private void Fill(RunLine line, RunRecord run)
    {
        line.Map.text = MapTitle(run.Map);
        // Any result other than "win" or "death" is shown as a quit, here and in the colour below.
        line.Result.term = run.Result switch { "win" => "Runs_Win", "death" => "Runs_Death", _ => "Runs_Quit" };
        line.Result.color = run.Result == "win" ? ScreenKit.Gold : run.Result == "death" ? ScreenKit.Danger : ScreenKit.Muted;
        line.Best.GameObject.SetActive(BestOfMap.TryGetValue(run.Map, out long best) && best == run.Id);
        // Held to 0 to 3599 seconds, one short of an hour: a run of 4000 seconds is shown as 3599.
        // Score still compares the unclamped value.
        line.Time.text = MyExtensions.Time_Text(Math.Clamp(run.RunSecond, 0, 3599));
        line.Level.text = run.Level.ToString(CultureInfo.InvariantCulture);
        line.Kills.text = run.Kills.ToString("#,0", CultureInfo.InvariantCulture);
        line.Coins.text = run.Coins.ToString("#,0", CultureInfo.InvariantCulture);
        line.Date.text = run.EndedUtc.ToLocalTime().ToString("yyyy-MM-dd HH:mm", CultureInfo.InvariantCulture);
        var top = run.TopSkills.Split(',', StringSplitOptions.RemoveEmptyEntries);
        for (int k = 0; k < line.Skills.Length; k++)
        {
            var icon = line.Skills[k];
            // The names are matched by position and not closed up: if the second name is unknown
            // or has no skill source, the second icon is hidden and the third stays where it is.
            bool has = k < top.Length && Enum.TryParse<Type_Skill>(top[k], out var type) && RunTally.SkillSource(type) >= 0;
            icon.GameObject.SetActive(has);
            // Parsed again because the compiler does not count type as assigned outside the &&
            // chain; has guarantees that this parse succeeds.
            if (has) Utils.Updat_Icon(Enum.Parse<Type_Skill>(top[k]), icon, icon.rectTransform, 48f);
        }
        // A null reason means the replay can be played; otherwise the reason is itself the text
        // term shown in place of the button.
        string? why = Replays.WhyNot(run);
        line.Watch.GameObject.SetActive(why is null);
        line.Why.GameObject.SetActive(why is not null);
        if (why is not null) line.Why.term = why;
        // The line may have shown another run before. Without this, one press would also play the
        // replays of the earlier runs.
        line.Watch.onClick.RemoveAllListeners();
        line.Watch.onClick.AddListener(() =>
        {
            ScreenServices.Play_Sound_Click();
            // onWatch is read at the press, so a handler changed after Fill is still the one
            // called.
            onWatch?.Invoke(run);
        });
    }

    private string MapTitle(int index) => (maps ??= MapData.Load()).Title(index);
}

/// <summary>Builds the Runs tab.</summary>
public static class RunsTab
{
    /// <summary>
    /// Tied to the history's own limit, so each run it keeps has a line.
    /// </summary>
    public const int MaxLines = RunHistory.Keep;
    private const float LineHeight = 176f;

    public static Layout_Runs Build(Transform tab)
    {
        var layout = tab.GameObject.AddComponent<Layout_Runs>();
        ScreenKit.Label(tab, "Heading", "Runs_Heading", 44f, "semibold", new Vector2(0f, 290f), new Vector2(900f, 60f), ScreenKit.Muted);

        var view = Ui.Element("RunList", tab);
        view.Place(new Vector2(0.5f, 0f), new Vector2(0f, 370f), new Vector2(1020f, 1250f));
        var scroll = view.GameObject.AddComponent<ScrollRect>();
        var content = Ui.Element("Content", view.Transform);
        // Anchored along the view's top edge and as wide as the view. Six lines fit whole (6 x 176
        // + 5 x 12 = 1116 of 1250); the rest are reached by scrolling.
        content.anchorMin = Vector2.Zero;
        content.anchorMax = new Vector2(1, 0);
        content.pivot = Vector2.Zero;
        content.sizeDelta = Vector2.Zero;
        var column = content.GameObject.AddComponent<VerticalLayoutGroup>();
        column.fitContent = true;
        column.spacing = 12f;
        scroll.content = content;
        layout.scroll = scroll;

        layout.lines = new RunLine[MaxLines];
        for (int i = 0; i < MaxLines; i++) layout.lines[i] = Line(content.Transform, i);
        layout.m_Txt_Empty = ScreenKit.Label(tab, "Empty", "Runs_Empty", 40f, "semibold", new Vector2(0f, 500f), new Vector2(900f, 120f), ScreenKit.Muted);
        return layout;
    }

    private static RunLine Line(Transform parent, int i)
    {
        var card = Ui.Image(parent, "Run" + i, null, new Color(0.09f, 0.1f, 0.16f, 0.95f));
        card.raycastTarget = false;
        card.rectTransform.Place(Vector2.Zero, Vector2.Zero, new Vector2(1020f, LineHeight));
        var t = card.Transform;

        // Makes one text on the card. Fixed labels pass a term; texts without one start empty and
        // wait for Fill. Columns end at 996, leaving the same 24 margin on the right as on the
        // left.
        Text L(string name, float x, float y, float w, float size, string font, Color color, TextAlign align = TextAlign.Left, string term = "")
        {
            var text = Ui.Text(t, name, "", size, font, align);
            if (term.Length > 0) text.term = term;
            text.color = color;
            text.verticalAlignment = VerticalAlign.Middle;
            text.bestFit = true;
            text.minFontSize = 22f;
            text.rectTransform.Place(Vector2.Zero, new Vector2(x, y), new Vector2(w, 52f));
            return text;
        }

        var map = L("Map", 24f, 10f, 520f, 38f, "bold", ScreenKit.Paper);
        var best = L("Best", 550f, 10f, 250f, 30f, "extrabold", ScreenKit.Gold, TextAlign.Left, "Runs_Best");
        var result = L("Result", 800f, 10f, 196f, 36f, "display", ScreenKit.Gold, TextAlign.Right);

        var time = L("Time", 24f, 66f, 130f, 34f, "bold", ScreenKit.Paper);
        L("LevelLabel", 170f, 66f, 70f, 28f, "semibold", ScreenKit.Muted, TextAlign.Left, "Breakdown_Level");
        var level = L("Level", 240f, 66f, 70f, 34f, "bold", ScreenKit.Paper);
        L("KillsLabel", 320f, 66f, 80f, 28f, "semibold", ScreenKit.Muted, TextAlign.Left, "Breakdown_Kills");
        var kills = L("Kills", 400f, 66f, 130f, 34f, "bold", ScreenKit.Paper);
        ScreenKit.Icon(t, "CoinIcon", "item/gold/03", Vector2.Zero, new Vector2(540f, 70f), new Vector2(44f, 44f));
        var coins = L("Coins", 590f, 66f, 120f, 34f, "bold", ScreenKit.Gold);
        var date = L("Date", 720f, 66f, 276f, 28f, "semibold", ScreenKit.Muted, TextAlign.Right);

        var skills = new Image[3];
        for (int k = 0; k < skills.Length; k++)
            skills[k] = ScreenKit.Icon(t, "Skill" + k, "builtin/white", Vector2.Zero, new Vector2(24f + k * 64f, 120f), new Vector2(48f, 48f));

        var watch = ScreenKit.Btn(t, "Watch", "Runs_Watch", false, new Vector2(330f, 116f), new Vector2(240f, 54f));
        var why = L("WhyNot", 330f, 118f, 666f, 26f, "semibold", ScreenKit.Muted, TextAlign.Right);
        return new RunLine
        {
            Root = card.GameObject, Map = map, Result = result, Best = best, Time = time, Level = level, Kills = kills,
            Coins = coins, Date = date, Why = why, Skills = skills, Watch = watch,
        };
    }
}
