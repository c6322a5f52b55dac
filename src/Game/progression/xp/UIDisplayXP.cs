/*
 * Draws a receiver's XP state for developers as texts, two bars and a curve table. Awake finds the
 * receiver and its asset; OnEnable registers the overlay and event handlers in developer mode, and
 * OnDisable undoes that. Start fills the texts and builds the table once, after which the handlers
 * copy fresh values from the asset. DrawOverlay works from those copies and asks the asset only
 * for the current level, to place and highlight the table window.
 */
using System.Globalization;
using System.Numerics;
using GlimmerVigil.Host;

namespace GlimmerVigil.Progression;

/// <summary>One row of the curve table on the developer display.</summary>
public sealed class UITextSetter
{
    public Color backgroundImage;
    public string level = "";
    public string startingXP = "";
    public string requiredXP = "";
    public string differenceXP = "";
    public string totalXP = "";
}

/// <summary>
/// Developer display of a receiver: its method's name, every value, two progress bars and the
/// whole curve as a table (a window of rows around the current level is drawn). Only shown in
/// developer mode. Texts are rebuilt when the receiver's events fire, never per frame.
/// </summary>
public sealed class UIDisplayXP : Component, IOverlayDrawer
{
    /// <summary>Rows drawn at once, centred on the current level.</summary>
    public const int VisibleRows = 11;

    public GameObject? player;

    public string xpMethodName = "";
    public string currentXP = "";
    public string maxXP = "";
    public string acquiredXP = "";
    public string requiredXP = "";
    public string previouslyRequiredXP = "";
    public string level = "";
    public string maxLevel = "";
    /// <summary>Whether the "max level reached" line shows.</summary>
    public bool maxLevelReached;
    public float progress;
    public float progressOverall;

    /// <summary>The curve table, one row per level from 1 to the maximum.</summary>
    public readonly List<UITextSetter> listContainer = new();
    /// <summary>
    /// Both row colours are read when Start builds the table, so assigning another one later does
    /// not reach rows already built.
    /// </summary>
    public Color listBackgroundColorEven = new(0f, 0f, 0f, 1f);
    public Color listBackgroundColorOdd = new(0.5f, 0.5f, 0.5f, 1f);

    /// <summary>
    /// Taken once, in Awake. The values shown come from this asset; the receiver serves only for
    /// its events.
    /// </summary>
    public DataXPReceive? playerSavedXP;

    private XPReceiver? _receiver;
    /// <summary>
    /// Created once in Awake, so OnDisable hands RemoveListener the same delegates that OnEnable
    /// added.
    /// </summary>
    private Action? _onValues, _onLevel, _onMax;
    /// <summary>
    /// Records that OnEnable got past its developer mode check, so OnDisable undoes only what was
    /// registered.
    /// </summary>
    private bool _shown;

    public int OverlayOrder => 900;

    /// <summary>True while the display draws (developer mode only).</summary>
    public bool IsShown => _shown;

    protected override void Awake()
    {
        _receiver = player?.GetComponent<XPReceiver>();
        playerSavedXP = _receiver?.xpCalculationMethod;
        _onValues = UpdateValues;
        _onLevel = UpdateLevel;
        _onMax = ShowMaxLevelReached;
    }

    protected override void OnEnable()
    {
        if (!Application.isDeveloperMode) return;
        _shown = true;
        GameHost.Current.Render.AddOverlay(this);
        if (_receiver is null) return;
        _receiver.OnXPChanged.AddListener(_onValues!);
        _receiver.OnXPReset.AddListener(_onValues!);
        _receiver.OnLevelUp.AddListener(_onLevel!);
        _receiver.OnLevelMaxReached.AddListener(_onMax!);
    }

    protected override void OnDisable()
    {
        if (!_shown) return;
        _shown = false;
        GameHost.Current.Render.RemoveOverlay(this);
        if (_receiver is null) return;
        _receiver.OnXPChanged.RemoveListener(_onValues!);
        _receiver.OnXPReset.RemoveListener(_onValues!);
        _receiver.OnLevelUp.RemoveListener(_onLevel!);
        _receiver.OnLevelMaxReached.RemoveListener(_onMax!);
    }

    protected override void Start()
    {
        // Events report changes only, so the first fill happens here. UpdateValues sets the flag
        // again, through UpdateLevel, when the asset is already at its top level.
        maxLevelReached = false;
        xpMethodName = playerSavedXP is null ? "(no receive method)" : $"{playerSavedXP.name} ({playerSavedXP.GetType().Name}, {playerSavedXP.selectedXPFormula?.GetType().Name ?? "no curve"})";
        UpdateValues();
        BuildRows();
    }

    private void BuildRows()
    {
        listContainer.Clear();
        var asset = playerSavedXP;
        var curve = asset?.selectedXPFormula;
        if (asset is null || curve is null) return;
        // Level l lands at index l - 1, which DrawOverlay relies on. The top level has no next one
        // to reach, so its numbers are dashes: with maxLevel 10, rows 1 to 9 carry XP values and
        // row 10 only its level.
        for (int l = 1; l <= asset.maxLevel; l++)
        {
            bool last = l == asset.maxLevel;
            listContainer.Add(new UITextSetter
            {
                backgroundImage = l % 2 == 0 ? listBackgroundColorEven : listBackgroundColorOdd,
                level = Num(l),
                startingXP = last ? "-" : Num(curve.StartingXP(l, asset)),
                requiredXP = last ? "-" : Num(curve.RequiredXP(l)),
                differenceXP = last ? "-" : Num(curve.DifferenceXP(l, asset)),
                totalXP = last ? "-" : Num(curve.TotalXP(l, asset)),
            });
        }
    }

    /// <summary>
    /// Handles XP changes and resets alike. The asset raises both after its counters and progress
    /// are settled, so they can be read together.
    /// </summary>
    private void UpdateValues()
    {
        var a = playerSavedXP;
        if (a is null) return;
        currentXP = "Current XP " + Num(a.CurrentXP);
        maxXP = "Max XP " + Num(a.MaxXP);
        acquiredXP = "Acquired XP " + Num(a.AcquiredXP);
        requiredXP = "Required XP " + Num(a.RequiredXP);
        previouslyRequiredXP = "Previously required " + Num(a.PreviouslyRequiredXP);
        progress = a.Progress;
        progressOverall = a.ProgressOverall;
        maxLevel = "Max level " + Num(a.maxLevel);
        UpdateLevel();
        // UpdateLevel only sets the flag; this clears it once a reset has put the asset back below
        // its maximum.
        if (a.Level < a.maxLevel) maxLevelReached = false;
    }

    /// <summary>
    /// Also runs alone for each level gained, which the asset announces before it reads the next
    /// threshold. Only the level is read then; the other texts wait for the XP change event that
    /// ends the same grant.
    /// </summary>
    private void UpdateLevel()
    {
        var a = playerSavedXP;
        if (a is null) return;
        level = "Level " + Num(a.Level);
        if (a.Level >= a.maxLevel) maxLevelReached = true;
    }

    private void ShowMaxLevelReached() => maxLevelReached = true;

    private static string Num(int v) => v.ToString(CultureInfo.InvariantCulture);

    public void DrawOverlay(OverlayList list)
    {
        const float x = 620f, w = 450f, line = 30f, size = 28f;
        var white = GameHost.Current.Render.Atlas.Get("builtin/white");
        float y = 280f;
        int rowsShown = Math.Min(VisibleRows, listContainer.Count);
        // The 12 fixed lines are eight texts, two bars, the maximum line and the table header.
        // With 11 rows the panel is 30 * 23 + 20 = 710 high, the 20 being a margin of 10 above and
        // below.
        float height = line * (12 + rowsShown) + 20f;
        list.Sprite(white, new RectF(x - 10f, y - 10f, w + 20f, height), new Color(0f, 0f, 0f, 0.6f));
        var text = new Color(0.85f, 1f, 0.85f, 1f);
        list.Text(xpMethodName, "pixel", size, new Vector2(x, y), Color.yellow); y += line;
        list.Text(level, "pixel", size, new Vector2(x, y), Color.white); y += line;
        list.Text(maxLevel, "pixel", size, new Vector2(x, y), text); y += line;
        list.Text(currentXP, "pixel", size, new Vector2(x, y), text); y += line;
        list.Text(requiredXP, "pixel", size, new Vector2(x, y), text); y += line;
        list.Text(previouslyRequiredXP, "pixel", size, new Vector2(x, y), text); y += line;
        list.Text(acquiredXP, "pixel", size, new Vector2(x, y), text); y += line;
        list.Text(maxXP, "pixel", size, new Vector2(x, y), text); y += line;
        Bar(list, white, x, y + 6f, w, progress, new Color(0.3f, 0.6f, 1f, 1f)); y += line;
        Bar(list, white, x, y + 6f, w, progressOverall, new Color(1f, 0.8f, 0.2f, 1f)); y += line;
        if (maxLevelReached) list.Text("MAX LEVEL REACHED", "pixel", size, new Vector2(x, y), Color.red);
        // Advances even when the line is hidden, so the table does not jump when the maximum is
        // reached.
        y += line;
        if (rowsShown == 0) return;

        var head = new Color(0.7f, 0.7f, 0.7f, 1f);
        list.Text("Lv", "pixel", size, new Vector2(x + 40f, y), head, TextAlign.Right);
        list.Text("Start", "pixel", size, new Vector2(x + 140f, y), head, TextAlign.Right);
        list.Text("Req", "pixel", size, new Vector2(x + 240f, y), head, TextAlign.Right);
        list.Text("Diff", "pixel", size, new Vector2(x + 340f, y), head, TextAlign.Right);
        list.Text("Total", "pixel", size, new Vector2(x + 440f, y), head, TextAlign.Right);
        y += line;
        int current = playerSavedXP?.Level ?? 1;
        // Puts the current level in the middle with five rows either side, and stops at both ends
        // of the table. With 60 rows, level 20 gives index 14 (levels 15 to 25), level 3 gives 0,
        // and level 60 is held at 49 (levels 50 to 60).
        int first = Math.Clamp(current - 1 - VisibleRows / 2, 0, listContainer.Count - rowsShown);
        for (int i = first; i < first + rowsShown; i++)
        {
            var row = listContainer[i];
            var bg = row.backgroundImage;
            list.Sprite(white, new RectF(x, y, w, line), new Color(bg.r, bg.g, bg.b, 0.5f));
            var c = i + 1 == current ? Color.yellow : Color.white;
            list.Text(row.level, "pixel", size, new Vector2(x + 40f, y), c, TextAlign.Right);
            list.Text(row.startingXP, "pixel", size, new Vector2(x + 140f, y), c, TextAlign.Right);
            list.Text(row.requiredXP, "pixel", size, new Vector2(x + 240f, y), c, TextAlign.Right);
            list.Text(row.differenceXP, "pixel", size, new Vector2(x + 340f, y), c, TextAlign.Right);
            list.Text(row.totalXP, "pixel", size, new Vector2(x + 440f, y), c, TextAlign.Right);
            y += line;
        }
    }

    /// <summary>
    /// Draws a faint full-width track, then the filled part over it; the clamp keeps the fill
    /// inside the track. A fill of 0.25 on a width of 450 covers 112.5.
    /// </summary>
    private static void Bar(OverlayList list, Sprite? white, float x, float y, float w, float fill, Color color)
    {
        list.Sprite(white, new RectF(x, y, w, 16f), new Color(1f, 1f, 1f, 0.2f));
        list.Sprite(white, new RectF(x, y, w * Math.Clamp(fill, 0f, 1f), 16f), color);
    }
}
