/*
 * Lays out the run's breakdown window in code and returns the UI_Run_Breakdown component, hidden,
 * with its references filled in. Build works down the window: headings, a fixed pool of rows, the
 * total, then the chart. Headings, row cells and the total take their horizontal place from the
 * shared Columns table, which keeps them in line. The vertical places follow from TableTop,
 * RowHeight and the row count, so the chart moves with the table. Texts whose values depend on the
 * run are left empty and handed to the component, while fixed ones are written here.
 */
using System.Numerics;
using GlimmerVigil.Host;
using GlimmerVigil.Host.UI;

namespace GlimmerVigil.UI;

/// <summary>Builds the run's breakdown screen (the table of skills and the run chart) over the result.</summary>
public static class BreakdownScreen
{
    /// <summary>
    /// The rule, the row bands and the chart follow this width, but the positions in Columns are
    /// plain numbers that end at 845 + 135 = 980, so they need changing along with it.
    /// </summary>
    private const float Width = 1000f;
    /// <summary>
    /// Must stay at least 56, the icon's height, for a row's content to fit inside its band.
    /// </summary>
    private const float RowHeight = 58f;
    private const float TableTop = 200f;

    // Columns: left edge and width, in window pixels from the window's left.
    private static readonly (float x, float w, TextAlign align)[] Columns =
    {
        (100f, 300f, TextAlign.Left),   // name
        (400f, 60f, TextAlign.Center),  // level
        (460f, 160f, TextAlign.Right),  // damage
        (630f, 90f, TextAlign.Right),   // share
        (730f, 95f, TextAlign.Right),   // kills
        // The widest heading ("ST/giây") needs the room of two digits more than its numbers.
        (845f, 135f, TextAlign.Right),  // per second
    };

    /// <summary>
    /// Translation terms paired with Columns by index; a column added without a heading here makes
    /// Build's heading loop run past the end of this array.
    /// </summary>
    private static readonly string[] Heads = { "Breakdown_Skill", "Breakdown_Level", "Breakdown_Damage", "Breakdown_Share", "Breakdown_Kills", "Breakdown_Dps" };

    public static UI_Run_Breakdown Build(Transform root)
    {
        var (go, w, _) = ScreenKit.Screen(root, "UI_Run_Breakdown", new Vector2(Width, 1800f));
        var s = go.AddComponent<UI_Run_Breakdown>();
        ScreenKit.Title(w.Transform, "Breakdown_Title", 30f, ScreenKit.Gold, 72f);
        s.minionIcon = ScreenKit.Sprite("mon/animals/butterfly");
        s.bombIcon = ScreenKit.Sprite("item/misc/misc_tremorstones");

        // Headings start at 200 - 56 = 144 and are 52 high, so they end at 196, where the 3-pixel
        // rule begins, just above the first row at 200.
        for (int c = 0; c < Columns.Length; c++)
            Cell(w.Transform, "Head" + c, Columns[c], TableTop - 56f, ScreenKit.Muted, "semibold", 30f).term = Heads[c];
        var rule = Ui.Image(w.Transform, "Rule", null, ScreenKit.Rim);
        rule.raycastTarget = false;
        rule.rectTransform.Place(Vector2.Zero, new Vector2(30f, TableTop - 4f), new Vector2(Width - 60f, 3f));

        // All the rows the table can show are made now, so the component has MaxRows of them to
        // fill and no more.
        s.rows = new BreakdownRow[UI_Run_Breakdown.MaxRows];
        for (int i = 0; i < s.rows.Length; i++) s.rows[i] = Row(w.Transform, i);
        s.m_Txt_Empty = ScreenKit.Label(w.Transform, "Empty", "Breakdown_Empty", 36f, "semibold", new Vector2(0f, TableTop + 20f), new Vector2(800f, 60f), ScreenKit.Muted);

        // Counts the full pool, not the rows in use, so the total and chart stay put however many
        // skills are listed. Raising MaxRows pushes them down by 58 a row towards the Back button,
        // whose place is fixed.
        float totalY = TableTop + UI_Run_Breakdown.MaxRows * RowHeight + 8f;
        ScreenKit.Label(w.Transform, "TotalLabel", "Breakdown_Total", 34f, "semibold", new Vector2(-200f, totalY), new Vector2(500f, 56f), ScreenKit.Muted, TextAlign.Left);
        // Uses the damage column's entry, so the sum stands under the figures it belongs to.
        s.m_Txt_Total = Cell(w.Transform, "Total", Columns[2], totalY, ScreenKit.Gold, "bold", 34f);

        BuildChart(w.Transform, s, totalY + 90f);

        s.backButton = ScreenKit.Btn(w.Transform, "Back", "Breakdown_Back", true, new Vector2(0f, 1650f), new Vector2(420f, 110f));
        go.SetActive(false);
        return s;
    }

    /// <summary>
    /// Leaves the text empty: the caller sets a term or keeps the reference for a value. Best fit
    /// may shrink long text to size 22 to stay in the column.
    /// </summary>
    private static Text Cell(Transform parent, string name, (float x, float w, TextAlign align) col, float y, Color color, string font, float size)
    {
        var t = Ui.Text(parent, name, "", size, font, col.align);
        t.color = color;
        t.verticalAlignment = VerticalAlign.Middle;
        t.bestFit = true;
        t.minFontSize = 22f;
        t.rectTransform.Place(Vector2.Zero, new Vector2(col.x, y), new Vector2(col.w, 52f));
        return t;
    }

    /// <summary>
    /// Row 3, for example, starts at 200 + 3 * 58 = 374. The cells and icon are children of the
    /// band, so switching Root off hides the whole row.
    /// </summary>
    private static BreakdownRow Row(Transform parent, int i)
    {
        float y = TableTop + i * RowHeight;
        // Odd rows get a fully transparent band rather than none, because it still carries their
        // cells.
        var band = Ui.Image(parent, "Row" + i, null, i % 2 == 0 ? new Color(1f, 1f, 1f, 0.05f) : new Color(0f, 0f, 0f, 0f));
        band.raycastTarget = false;
        band.rectTransform.Place(Vector2.Zero, new Vector2(30f, y), new Vector2(Width - 60f, RowHeight));
        var icon = ScreenKit.Icon(band.Transform, "Icon", "builtin/white", new Vector2(0f, 0.5f), new Vector2(10f, 0f), new Vector2(56f, 56f));
        // Cells sit on the band, so they are placed from the band's left.
        Text C(int c, Color color, string font) => Cell(band.Transform, "C" + c, (Columns[c].x - 30f, Columns[c].w, Columns[c].align), (RowHeight - 52f) * 0.5f, color, font, 32f);
        return new BreakdownRow
        {
            Root = band.GameObject,
            Icon = icon,
            Name = C(0, ScreenKit.Paper, "semibold"),
            Level = C(1, ScreenKit.Muted, "bold"),
            Damage = C(2, ScreenKit.Gold, "bold"),
            Share = C(3, ScreenKit.Paper, "semibold"),
            Kills = C(4, ScreenKit.Paper, "semibold"),
            PerSecond = C(5, ScreenKit.Paper, "semibold"),
        };
    }

    /// <summary>
    /// Takes top as the y of the chart's title; the frame starts 70 below it, and the axis texts
    /// and legend are placed from the frame.
    /// </summary>
    private static void BuildChart(Transform parent, UI_Run_Breakdown s, float top)
    {
        const float left = 110f, width = Width - 220f, height = 400f;
        ScreenKit.Label(parent, "ChartTitle", "Breakdown_Chart", 36f, "semibold", new Vector2(0f, top), new Vector2(800f, 56f), ScreenKit.Muted);
        float y = top + 70f;
        var frame = Ui.Image(parent, "ChartFrame", null, new Color(0.03f, 0.035f, 0.06f, 1f));
        frame.raycastTarget = false;
        frame.rectTransform.Place(Vector2.Zero, new Vector2(left, y), new Vector2(width, height));
        // Three lines at 100, 200 and 300 split the height into quarters; the frame's own edges
        // stand for 0 and 400.
        for (int g = 1; g < 4; g++)
        {
            var line = Ui.Image(frame.Transform, "Grid" + g, null, new Color(1f, 1f, 1f, 0.08f));
            line.raycastTarget = false;
            line.rectTransform.Place(Vector2.Zero, new Vector2(0f, height * g / 4f), new Vector2(width, 2f));
        }
        // Added after the grid lines so that the curves are drawn over them.
        var plot = Ui.Element("Lines", frame.Transform);
        plot.Stretch(6, 10, 6, 6);
        var chart = plot.GameObject.AddComponent<LineChart>();
        chart.raycastTarget = false;
        chart.thickness = 5f;
        s.chart = chart;

        // The level's scale on the left, the crowd's on the right, the run's time below.
        s.m_Txt_Level_Max = AxisText(parent, "LevelMax", new Vector2(left - 100f, y), TextAlign.Right, UI_Run_Breakdown.LevelColor);
        // The lower ends of both scales are fixed, 1 for the level and 0 for the crowd, so their
        // texts are written once and not handed to the component.
        AxisText(parent, "LevelMin", new Vector2(left - 100f, y + height - 52f), TextAlign.Right, UI_Run_Breakdown.LevelColor).text = "1";
        s.m_Txt_Enemies_Max = AxisText(parent, "EnemiesMax", new Vector2(left + width + 10f, y), TextAlign.Left, UI_Run_Breakdown.LiveColor);
        AxisText(parent, "EnemiesMin", new Vector2(left + width + 10f, y + height - 52f), TextAlign.Left, UI_Run_Breakdown.LiveColor).text = "0";
        AxisText(parent, "TimeStart", new Vector2(left, y + height + 4f), TextAlign.Left, ScreenKit.Muted).text = "00:00";
        // The box is 90 wide, so starting at 110 + 780 - 90 = 800 puts its right edge on the
        // frame's, at 890.
        s.m_Txt_Time_End = AxisText(parent, "TimeEnd", new Vector2(left + width - 90f, y + height + 4f), TextAlign.Right, ScreenKit.Muted);

        float legendY = y + height + 56f;
        // The first entry runs from 150 to 510 and the second from 520 to 880, so widening either
        // text box makes them collide or leave the frame's width.
        Legend(parent, "LegendLevel", "Breakdown_Level_Line", UI_Run_Breakdown.LevelColor, new Vector2(left + 40f, legendY));
        Legend(parent, "LegendLive", "Breakdown_Live_Line", UI_Run_Breakdown.LiveColor, new Vector2(left + width / 2f + 20f, legendY));
    }

    private static Text AxisText(Transform parent, string name, Vector2 at, TextAlign align, Color color)
    {
        var t = Ui.Text(parent, name, "", 30f, "bold", align);
        t.color = color;
        t.verticalAlignment = VerticalAlign.Middle;
        t.rectTransform.Place(Vector2.Zero, at, new Vector2(90f, 52f));
        return t;
    }

    private static void Legend(Transform parent, string name, string term, Color color, Vector2 at)
    {
        var swatch = Ui.Image(parent, name, null, color);
        swatch.raycastTarget = false;
        // Down 22 with a height of 8, the swatch is centred at 26, the middle of the 52-high text
        // beside it.
        swatch.rectTransform.Place(Vector2.Zero, new Vector2(at.X, at.Y + 22f), new Vector2(48f, 8f));
        var t = Ui.Text(parent, name + "Text", "", 30f, "semibold", TextAlign.Left);
        t.term = term;
        t.color = ScreenKit.Paper;
        t.verticalAlignment = VerticalAlign.Middle;
        t.bestFit = true;
        t.minFontSize = 22f;
        t.rectTransform.Place(Vector2.Zero, new Vector2(at.X + 60f, at.Y), new Vector2(300f, 52f));
    }
}
