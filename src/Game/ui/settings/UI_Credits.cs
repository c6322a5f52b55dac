using System.Numerics;
using GlimmerVigil.Host;
using GlimmerVigil.Host.Localization;
using GlimmerVigil.Host.UI;

namespace GlimmerVigil.UI;

/// <summary>One piece of the credits: a heading, a note under it, a paragraph or a list item.</summary>
public readonly record struct CreditLine(CreditLine.Kinds Kind, string Text, string? Term = null)
{
    public enum Kinds { Heading, Note, Paragraph, Item }
}

/// <summary>
/// Reads the credits file as it is written for people: "## Heading (note)" sections, paragraphs
/// wrapped over several lines, and "- " list items. Headings the language table knows (as
/// "Credits_" and the heading, spaces as underscores) are shown in the player's language; every
/// credit itself is shown as written, less the markdown marks.
/// </summary>
public static class CreditsText
{
    public const string FileName = "CREDITS.md";

    public static string TermFor(string heading) => "Credits_" + heading.Trim().Replace(' ', '_');

    public static List<CreditLine> Parse(string markdown, LocalizationTable? table = null)
    {
        var lines = new List<CreditLine>();
        var paragraph = new List<string>();
        void Flush()
        {
            if (paragraph.Count > 0) lines.Add(new CreditLine(CreditLine.Kinds.Paragraph, Plain(string.Join(' ', paragraph))));
            paragraph.Clear();
        }
        foreach (var raw in markdown.Replace("\r", "").Split('\n'))
        {
            string line = raw.Trim();
            if (line.Length == 0) { Flush(); continue; }
            if (line.StartsWith("# ", StringComparison.Ordinal)) { Flush(); continue; } // the title: the screen has its own
            if (line.StartsWith("## ", StringComparison.Ordinal))
            {
                Flush();
                string heading = line[3..].Trim();
                string? note = null;
                int open = heading.IndexOf(" (", StringComparison.Ordinal);
                if (open > 0 && heading.EndsWith(')'))
                {
                    note = heading[(open + 2)..^1];
                    heading = heading[..open];
                }
                string term = TermFor(heading);
                bool known = table is not null && table.Get(term) != term;
                lines.Add(new CreditLine(CreditLine.Kinds.Heading, heading, known ? term : null));
                if (note is not null) lines.Add(new CreditLine(CreditLine.Kinds.Note, Plain(note)));
                continue;
            }
            if (line.StartsWith("- ", StringComparison.Ordinal) || line.StartsWith("* ", StringComparison.Ordinal))
            {
                Flush();
                lines.Add(new CreditLine(CreditLine.Kinds.Item, "• " + Plain(line[2..].Trim())));
                continue;
            }
            paragraph.Add(line);
        }
        Flush();
        return lines;
    }

    private static string Plain(string s) => s.Replace("`", "").Replace("**", "");

    /// <summary>The shipped credits, or null with a warning when the file cannot be read.</summary>
    public static string? ReadShipped()
    {
        string path = ContentPaths.Combine(FileName);
        try { return File.ReadAllText(path); }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Log.Warning($"The credits could not be read from {path}: {e.Message}");
            return null;
        }
    }
}

/// <summary>
/// The credits, opened from the settings: every credit of the shipped credits file, scrolled by the
/// mouse wheel or a drag, the up and down keys (W and S too) and the gamepad's pad or stick.
/// </summary>
public sealed class UI_Credits : Base_UI, ICancelHandler
{
    public const float ViewportWidth = 860f, ViewportHeight = 1000f, TextWidth = 800f;

    /// <summary>Reference pixels a second that a held key or the stick scrolls.</summary>
    public float scrollSpeed = 1100f;

    public ScrollRect? m_Scroll;
    public RectTransform? m_Content;
    public Button? closeButton;
    public UiAnimator? m_Animator;
    public readonly List<Text> m_Lines = new();
    private int _laidOutFor = -1;

    protected override void Awake() => closeButton?.onClick.AddListener(_Btn_Close_OnClick);

    public override void OnReadyOpenUI()
    {
        Fill();
        if (m_Scroll is not null) m_Scroll.verticalNormalizedPosition = 0f;
        Animations.Play_Animation(m_Animator, Animations.Open);
        closeButton?.Select();
    }

    /// <summary>Builds the lines once, and lays them out again when the language changed (headings change length).</summary>
    private void Fill()
    {
        if (m_Content is null) return;
        var table = LocalizationTable.Current;
        if (m_Lines.Count == 0)
        {
            var credits = CreditsText.ReadShipped() is string md ? CreditsText.Parse(md, table) : [];
            foreach (var c in credits) m_Lines.Add(MakeLine(m_Content.Transform, c));
            if (m_Lines.Count == 0) m_Lines.Add(MakeLine(m_Content.Transform, new CreditLine(CreditLine.Kinds.Paragraph, "CREDITS.md", null)));
        }
        if (_laidOutFor == table.Version) return;
        _laidOutFor = table.Version;
        float y = 10f;
        foreach (var t in m_Lines)
        {
            bool heading = t.font == "display";
            if (heading && y > 10f) y += 36f;
            int count = Math.Max(1, t.Layout(TextWidth, 100_000f).Count);
            float h = count * t.fontSize * t.lineSpacing + 6f;
            t.rectTransform.Place(new Vector2(0.5f, 0f), new Vector2(0f, y), new Vector2(TextWidth, h));
            y += h + (heading ? 8f : 18f);
        }
        m_Content.Place(new Vector2(0.5f, 0f), Vector2.Zero, new Vector2(ViewportWidth, MathF.Max(ViewportHeight, y + 20f)));
    }

    private static Text MakeLine(Transform parent, CreditLine c)
    {
        var (size, font, color) = c.Kind switch
        {
            CreditLine.Kinds.Heading => (52f, "display", ScreenKit.Gold),
            CreditLine.Kinds.Note => (32f, "body", ScreenKit.Muted),
            _ => (36f, "body", ScreenKit.Paper),
        };
        var t = Ui.Text(parent, c.Kind.ToString(), c.Text, size, font, c.Kind == CreditLine.Kinds.Heading ? TextAlign.Center : TextAlign.Left);
        if (c.Term is not null) t.term = c.Term;
        t.color = color;
        t.wrap = true;
        t.raycastTarget = false;
        return t;
    }

    protected override void Update()
    {
        if (m_Scroll is null || m_Content is null) return;
        var input = GameHost.Current.Input;
        float dir = 0f;
        if (input.GetKey(Key.Down) || input.GetKey(Key.S) || input.GetPadButton(PadButton.DPadDown)) dir += 1f;
        if (input.GetKey(Key.Up) || input.GetKey(Key.W) || input.GetPadButton(PadButton.DPadUp)) dir -= 1f;
        float stick = input.LeftStick.Y;
        if (MathF.Abs(stick) > 0.3f) dir -= stick;
        if (dir == 0f) return;
        // In world pixels, the unit the scroll's position is measured in.
        var view = m_Scroll.viewport.WorldRect;
        float travel = m_Content.WorldRect.Height - view.Height;
        if (travel <= 0f) return;
        float perRef = view.Height / ViewportHeight;
        float step = dir * scrollSpeed * perRef * GameHost.Current.Time.unscaledDeltaTime / travel;
        m_Scroll.verticalNormalizedPosition = Math.Clamp(m_Scroll.verticalNormalizedPosition + step, 0f, 1f);
    }

    public bool OnCancel()
    {
        _Btn_Close_OnClick();
        return true;
    }

    /// <summary>Builds the screen, hidden, under <paramref name="root"/>.</summary>
    public static UI_Credits Build(Transform root)
    {
        // Raised a little, clear of the slim advertisement line over the home screen's tab bar.
        var (go, w, anim) = ScreenKit.Screen(root, "UI_Credits", new Vector2(960f, 1400f), y: -100f);
        var s = go.AddComponent<UI_Credits>();
        s.m_Animator = anim;
        ScreenKit.Title(w.Transform, "Credits_Title", 26f, size: 72f);
        var viewport = Ui.Image(w.Transform, "Viewport", null, new Color(0f, 0f, 0f, 0.25f));
        viewport.rectTransform.Place(new Vector2(0.5f, 0f), new Vector2(0f, 150f), new Vector2(ViewportWidth, ViewportHeight));
        var content = Ui.Element("Content", viewport.Transform);
        content.Place(new Vector2(0.5f, 0f), Vector2.Zero, new Vector2(ViewportWidth, ViewportHeight));
        var scroll = viewport.GameObject.AddComponent<ScrollRect>();
        scroll.content = content;
        scroll.viewport = viewport.rectTransform;
        s.m_Scroll = scroll;
        s.m_Content = content;
        ScreenKit.Label(w.Transform, "Hint", "Credits_Scroll_Hint", 30f, "body", new Vector2(0f, 1162f), new Vector2(860f, 50f), ScreenKit.Muted);
        s.closeButton = ScreenKit.Btn(w.Transform, "Close", "Settings_Close", true, new Vector2(0f, 1236f), new Vector2(560f, 120f));
        go.SetActive(false);
        return s;
    }
}
