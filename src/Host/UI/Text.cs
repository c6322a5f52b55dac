using System.Globalization;
using System.Numerics;
using GlimmerVigil.Host.Localization;

namespace GlimmerVigil.Host.UI;

public enum VerticalAlign { Top, Middle, Bottom }

/// <summary>
/// A text in its rectangle: a plain string or a localisation term (re-read by itself when the
/// language changes), in a font role, wrapped at spaces to the rectangle's width, aligned
/// horizontally and vertically, optionally shrunk to fit. Wrapped lines are kept until the text,
/// the font, the size, the width or the language changes, so a static text costs no allocation.
/// Texts follow their object's position and scale but not its rotation.
/// </summary>
public sealed class Text : Graphic
{
    /// <summary>The font roles the game ships (Be Vietnam Pro weights, Bungee, VT323).</summary>
    public static readonly string[] FontRoles = { "body", "semibold", "bold", "extrabold", "display", "pixel" };

    private string _text = "";
    private string? _term;
    private object?[]? _termArgs;
    private string _font = "body";
    private float _fontSize = 36f;
    private float _minFontSize = 18f;
    private float _lineSpacing = 1.2f;
    private float _outlineWidth;

    // What the lines were made from.
    private string? _shown;
    private LocalizationTable? _table;
    private int _tableVersion = -1;
    private bool _dirty = true;
    // Font, size, spacing and wrap changes re-wrap even when the string stays the same.
    private bool _layoutDirty = true;
    private string? _wrappedFrom;
    private float _wrappedWidth = -1f, _wrappedHeight = -1f;
    private readonly List<string> _lines = new(2);
    private float _usedSize;
    private string? _badFontLogged;

    public Text() { raycastTarget = false; }

    /// <summary>The string shown. Setting it clears <see cref="term"/>.</summary>
    public string text
    {
        get => _term is null ? _text : Shown;
        set
        {
            value ??= "";
            // Game code often writes the same number every frame; equal text keeps the wrapped lines.
            if (_term is null && string.Equals(value, _text, StringComparison.Ordinal)) return;
            _term = null;
            _termArgs = null;
            _text = value;
            _dirty = true;
        }
    }

    /// <summary>A localisation term to show instead of <see cref="text"/>; null to show the plain text.</summary>
    public string? term
    {
        get => _term;
        set
        {
            if (_term == value && _termArgs is null) return;
            _term = string.IsNullOrEmpty(value) ? null : value;
            _termArgs = null;
            _dirty = true;
        }
    }

    /// <summary>Shows a term, formatted with arguments ("Level {0}"), re-read on language change.</summary>
    public void SetTerm(string term, params object?[] args)
    {
        _term = string.IsNullOrEmpty(term) ? null : term;
        _termArgs = args is { Length: > 0 } ? args : null;
        _dirty = true;
    }

    /// <summary>One of <see cref="FontRoles"/>; anything else draws as "body" with a log line.</summary>
    public string font
    {
        get => _font;
        set
        {
            var f = value ?? "body";
            if (Array.IndexOf(FontRoles, f) < 0)
            {
                if (_badFontLogged != f) Log.Warning($"Unknown font '{f}' on '{Name}'; using body text.");
                _badFontLogged = f;
                f = "body";
            }
            if (f == _font) return;
            _font = f;
            _layoutDirty = true;
        }
    }

    /// <summary>Line height basis in reference pixels.</summary>
    public float fontSize
    {
        get => _fontSize;
        set
        {
            if (!float.IsFinite(value) || value <= 0f) { Log.Warning($"Ignored font size {value} on '{Name}'."); return; }
            if (value == _fontSize) return;
            _fontSize = value;
            _layoutDirty = true;
        }
    }

    public TextAlign alignment { get; set; } = TextAlign.Left;
    public VerticalAlign verticalAlignment { get; set; } = VerticalAlign.Top;

    public bool wrap
    {
        get => _wrap;
        set { if (_wrap != value) { _wrap = value; _layoutDirty = true; } }
    }
    private bool _wrap = true;

    /// <summary>Shrinks the size (down to <see cref="minFontSize"/>) until the lines fit the rectangle.</summary>
    public bool bestFit
    {
        get => _bestFit;
        set { if (_bestFit != value) { _bestFit = value; _layoutDirty = true; } }
    }
    private bool _bestFit;

    public float minFontSize
    {
        get => _minFontSize;
        set
        {
            if (!float.IsFinite(value) || value <= 0f) { Log.Warning($"Ignored minimum font size {value} on '{Name}'."); return; }
            _minFontSize = value;
            _layoutDirty = true;
        }
    }

    /// <summary>Distance between lines as a multiple of the size.</summary>
    public float lineSpacing
    {
        get => _lineSpacing;
        set
        {
            if (!float.IsFinite(value) || value <= 0f) { Log.Warning($"Ignored line spacing {value} on '{Name}'."); return; }
            _lineSpacing = value;
            _layoutDirty = true;
        }
    }

    public Color outlineColor { get; set; } = Color.clear;

    public float outlineWidth
    {
        get => _outlineWidth;
        set => _outlineWidth = float.IsFinite(value) && value > 0f ? value : 0f;
    }

    /// <summary>The wrapped lines of the last layout (for tests and measuring).</summary>
    public IReadOnlyList<string> Lines => _lines;

    /// <summary>The size actually drawn (smaller than <see cref="fontSize"/> when best fit shrank it).</summary>
    public float UsedFontSize => _usedSize > 0 ? _usedSize : _fontSize;

    /// <summary>The string after looking up the term.</summary>
    public string Shown
    {
        get
        {
            Refresh(LocalizationTable.Current);
            return _shown ?? "";
        }
    }

    private void Refresh(LocalizationTable table)
    {
        if (!_dirty && (_term is null || (table == _table && table.Version == _tableVersion))) return;
        _dirty = false;
        _table = table;
        _tableVersion = table.Version;
        if (_term is null) { _shown = _text; return; }
        var template = table.Get(_term);
        if (_termArgs is null) { _shown = template; return; }
        try { _shown = string.Format(CultureInfo.InvariantCulture, template, _termArgs); }
        catch (FormatException)
        {
            Log.Warning($"Term '{_term}' does not fit its {_termArgs.Length} argument(s): '{template}'.");
            _shown = template;
        }
    }

    /// <summary>Wraps now, as drawing would, for a rectangle of the given size.</summary>
    public IReadOnlyList<string> Layout(float width, float height)
    {
        Refresh(LocalizationTable.Current);
        Rewrap(GameHost.Current.Render.TextMeasurer, width, height);
        return _lines;
    }

    internal override void Draw(OverlayList list, RectTransform rt, UiDrawContext ctx)
    {
        Refresh(ctx.Table);
        var size = rt.Size;
        Rewrap(ctx.Measurer, size.X, size.Y);
        if (_lines.Count == 0) return;
        var color = FinalColor(rt);
        if (color.a <= 0.001f) return;
        var m = rt.LocalToWorld;
        float scale = MathF.Sqrt(m.M21 * m.M21 + m.M22 * m.M22);
        if (scale <= 1e-4f) return;
        float px = _usedSize * scale;
        float lineH = _usedSize * _lineSpacing;
        float block = lineH * _lines.Count;
        float y = verticalAlignment switch
        {
            VerticalAlign.Middle => (size.Y - block) * 0.5f,
            VerticalAlign.Bottom => size.Y - block,
            _ => 0f,
        };
        // The glyph box of a line is about 1.2 em; centre it in the line's slot.
        y += (lineH - _usedSize * 1.2f) * 0.5f;
        float x = alignment switch { TextAlign.Center => size.X * 0.5f, TextAlign.Right => size.X, _ => 0f };
        var outline = outlineColor;
        outline = outline.WithAlpha(outline.a * rt.Alpha);
        float ow = _outlineWidth * scale;
        for (int i = 0; i < _lines.Count; i++)
        {
            var p = Vector2.Transform(new Vector2(x, y + i * lineH), m);
            list.Text(_lines[i], _font, px, p, color, alignment, outline, ow);
        }
    }

    private void Rewrap(ITextMeasurer measurer, float width, float height)
    {
        var s = _shown ?? "";
        if (!_layoutDirty && width == _wrappedWidth && height == _wrappedHeight && string.Equals(s, _wrappedFrom, StringComparison.Ordinal)) return;
        _wrappedFrom = s;
        _wrappedWidth = width;
        _wrappedHeight = height;
        _layoutDirty = false;
        _usedSize = _fontSize;
        Wrap(measurer, s, width, _usedSize);
        if (!_bestFit) return;
        while (_usedSize > _minFontSize && !Fits(measurer, width, height))
        {
            _usedSize = MathF.Max(_minFontSize, _usedSize - 2f);
            Wrap(measurer, s, width, _usedSize);
        }
    }

    private bool Fits(ITextMeasurer measurer, float width, float height)
    {
        if (_lines.Count * _usedSize * _lineSpacing > height + 0.5f) return false;
        for (int i = 0; i < _lines.Count; i++) if (Measure(measurer, _lines[i], _usedSize) > width + 0.5f) return false;
        return true;
    }

    private float Measure(ITextMeasurer measurer, string s, float size)
    {
        try
        {
            float w = measurer.Measure(s, _font, size).X;
            return float.IsFinite(w) ? w : 0f;
        }
        catch (Exception e)
        {
            Log.Error($"Measuring text on '{Name}': {e.GetType().Name}: {e.Message}");
            return 0f;
        }
    }

    private void Wrap(ITextMeasurer measurer, string s, float width, float size)
    {
        _lines.Clear();
        if (s.Length == 0) return;
        bool doWrap = _wrap && width > 0f && float.IsFinite(width);
        int start = 0;
        while (start <= s.Length)
        {
            int nl = s.IndexOf('\n', start);
            int end = nl < 0 ? s.Length : nl;
            int paraEnd = end > start && s[end - 1] == '\r' ? end - 1 : end;
            if (!doWrap) AddLine(s, start, paraEnd);
            else WrapParagraph(measurer, s, start, paraEnd, width, size);
            if (nl < 0) break;
            start = nl + 1;
        }
    }

    /// <summary>
    /// How many characters from <paramref name="i"/> fit the width (at least one). Doubles the
    /// length until it no longer fits, then halves the gap: the measured lengths add up to a few
    /// times the line, so a word of any length is broken in time linear in its length rather than
    /// measured whole for each of its lines.
    /// </summary>
    private int LongestFittingPrefix(ITextMeasurer measurer, string s, int i, int end, float width, float size)
    {
        int max = end - i;
        int lo = 1, probe = 1;
        while (true)
        {
            probe = Math.Min(probe * 2, max);
            if (Measure(measurer, s.Substring(i, probe), size) > width) break;
            lo = probe;
            if (probe == max) return max;
        }
        int hi = probe - 1;
        while (lo < hi)
        {
            int mid = (lo + hi + 1) / 2;
            if (Measure(measurer, s.Substring(i, mid), size) <= width) lo = mid; else hi = mid - 1;
        }
        return lo;
    }

    private void AddLine(string s, int start, int end)
    {
        if (start == 0 && end == s.Length) _lines.Add(s);
        else _lines.Add(s.Substring(start, end - start));
    }

    private void WrapParagraph(ITextMeasurer measurer, string s, int start, int end, float width, float size)
    {
        if (start >= end) { _lines.Add(""); return; }
        if (Measure(measurer, start == 0 && end == s.Length ? s : s.Substring(start, end - start), size) <= width)
        {
            AddLine(s, start, end);
            return;
        }
        int i = start;
        while (i < end)
        {
            while (i < end && s[i] == ' ') i++;
            if (i >= end) break;
            int fit = i + LongestFittingPrefix(measurer, s, i, end, width, size);
            int lineEnd;
            if (fit >= end) lineEnd = end;
            else
            {
                // The last word that ends within the fitting part; a first word wider than the
                // rectangle is broken where it stops fitting.
                lineEnd = -1;
                for (int k = fit; k > i; k--)
                {
                    if (s[k] == ' ' && s[k - 1] != ' ') { lineEnd = k; break; }
                }
                if (lineEnd < 0) lineEnd = fit;
            }
            _lines.Add(s.Substring(i, lineEnd - i).TrimEnd(' '));
            i = lineEnd;
        }
        if (_lines.Count == 0) _lines.Add("");
    }
}
