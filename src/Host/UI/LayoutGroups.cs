using System.Numerics;

namespace GlimmerVigil.Host.UI;

public enum ChildAlignment { UpperLeft, UpperCenter, UpperRight, MiddleLeft, MiddleCenter, MiddleRight, LowerLeft, LowerCenter, LowerRight }

/// <summary>Inner margins of a layout group, in reference pixels.</summary>
public readonly record struct Padding(float Left, float Top, float Right, float Bottom)
{
    public static Padding All(float px) => new(px, px, px, px);
}

/// <summary>
/// Places the active children of its object each layout pass. Children are taken in order, sized
/// by their sizeDelta (or a <see cref="LayoutElement"/>), and given top-left point anchors, so what
/// the group writes is their anchoredPosition and sizeDelta. With <see cref="fitContent"/> the
/// group also sizes its own object to the children along its main axis (the content of a scroll
/// view); nested fitting groups report their size to the group above in the same pass.
/// </summary>
public abstract class LayoutGroup : UiBehaviour
{
    private readonly List<RectTransform> _children = new();

    public Padding padding { get; set; }
    public ChildAlignment childAlignment { get; set; } = ChildAlignment.UpperLeft;
    public bool fitContent { get; set; }

    /// <summary>The axis <see cref="fitContent"/> sizes: 0 width, 1 height.</summary>
    internal abstract int FitAxis { get; }

    /// <summary>Size the children need, padding included.</summary>
    internal abstract Vector2 PreferredSize(RectTransform self);

    internal abstract void Arrange(RectTransform self);

    internal bool FitSelf(RectTransform self)
    {
        if (!fitContent || !IsActiveAndEnabled) return false;
        int axis = FitAxis;
        float want = axis == 0 ? PreferredSize(self).X : PreferredSize(self).Y;
        var parent = self.ParentRect?.Size ?? Vector2.Zero;
        float span = axis == 0 ? (self.anchorMax.X - self.anchorMin.X) * parent.X : (self.anchorMax.Y - self.anchorMin.Y) * parent.Y;
        float delta = want - span;
        float now = axis == 0 ? self.sizeDelta.X : self.sizeDelta.Y;
        if (MathF.Abs(now - delta) < 0.001f) return false;
        self.SetSizeDeltaAxis(axis, delta);
        return true;
    }

    protected List<RectTransform> Collect(RectTransform self)
    {
        _children.Clear();
        var t = self.Transform;
        for (int i = 0; i < t.ChildCount; i++)
        {
            var go = t.GetChild(i).GameObject;
            if (!go.ActiveInHierarchy) continue;
            var c = go.GetComponent<RectTransform>();
            if (c is null || c.OwnCanvas is not null) continue;
            if (c.LayoutElement is { ignoreLayout: true }) continue;
            _children.Add(c);
        }
        return _children;
    }

    /// <summary>How big a child wants to be: a layout element's preference, a fitting group's content, else its sizeDelta.</summary>
    protected static Vector2 ChildSize(RectTransform c)
    {
        var size = c.sizeDelta;
        if (c.Layout is { fitContent: true } g && g.IsActiveAndEnabled)
        {
            var p = g.PreferredSize(c);
            if (g.FitAxis == 0) size.X = p.X; else size.Y = p.Y;
        }
        if (c.LayoutElement is { } le)
        {
            if (le.preferredWidth >= 0) size.X = le.preferredWidth;
            if (le.preferredHeight >= 0) size.Y = le.preferredHeight;
        }
        return Vector2.Max(size, Vector2.Zero);
    }

    protected float AlignX => (int)childAlignment % 3 * 0.5f;
    protected float AlignY => (int)childAlignment / 3 * 0.5f;

    protected static void Put(RectTransform c, float x, float y, Vector2 size) =>
        c.SetLayoutValues(Vector2.Zero, new Vector2(x, y) + size * c.pivot, size);
}

/// <summary>A row or a column of children with spacing.</summary>
public abstract class HorizontalOrVerticalLayoutGroup : LayoutGroup
{
    public float spacing { get; set; }

    /// <summary>Set the children's size along the main axis (else they keep their own).</summary>
    public bool childControlWidth { get; set; }
    public bool childControlHeight { get; set; }

    /// <summary>With control, share the free space among the children (main axis) or fill the group (cross axis).</summary>
    public bool childForceExpandWidth { get; set; }
    public bool childForceExpandHeight { get; set; }

    protected abstract int Axis { get; }
    internal override int FitAxis => Axis;

    internal override Vector2 PreferredSize(RectTransform self)
    {
        var kids = Collect(self);
        int a = Axis;
        float main = 0, cross = 0;
        for (int i = 0; i < kids.Count; i++)
        {
            var s = ChildSize(kids[i]);
            main += a == 0 ? s.X : s.Y;
            cross = MathF.Max(cross, a == 0 ? s.Y : s.X);
        }
        if (kids.Count > 1) main += spacing * (kids.Count - 1);
        var p = padding;
        return a == 0
            ? new Vector2(main + p.Left + p.Right, cross + p.Top + p.Bottom)
            : new Vector2(cross + p.Left + p.Right, main + p.Top + p.Bottom);
    }

    internal override void Arrange(RectTransform self)
    {
        if (!IsActiveAndEnabled) return;
        var kids = Collect(self);
        int n = kids.Count;
        if (n == 0) return;
        int a = Axis;
        var p = padding;
        var size = self.Size;
        float innerMain = a == 0 ? size.X - p.Left - p.Right : size.Y - p.Top - p.Bottom;
        float innerCross = a == 0 ? size.Y - p.Top - p.Bottom : size.X - p.Left - p.Right;
        bool controlMain = a == 0 ? childControlWidth : childControlHeight;
        bool expandMain = a == 0 ? childForceExpandWidth : childForceExpandHeight;
        bool controlCross = a == 0 ? childControlHeight : childControlWidth;
        bool expandCross = a == 0 ? childForceExpandHeight : childForceExpandWidth;

        float total = spacing * (n - 1);
        for (int i = 0; i < n; i++) { var s = ChildSize(kids[i]); total += a == 0 ? s.X : s.Y; }
        float extra = controlMain && expandMain && innerMain > total ? (innerMain - total) / n : 0f;
        if (extra > 0) total = innerMain;

        float alignMain = a == 0 ? AlignX : AlignY, alignCross = a == 0 ? AlignY : AlignX;
        float pos = (a == 0 ? p.Left : p.Top) + (innerMain - total) * alignMain;
        for (int i = 0; i < n; i++)
        {
            var c = kids[i];
            var s = ChildSize(c);
            float m = (a == 0 ? s.X : s.Y) + extra;
            float x = a == 0 ? s.Y : s.X;
            if (controlCross && expandCross) x = innerCross;
            float crossPos = (a == 0 ? p.Top : p.Left) + (innerCross - x) * alignCross;
            if (a == 0) Put(c, pos, crossPos, new Vector2(m, x));
            else Put(c, crossPos, pos, new Vector2(x, m));
            pos += m + spacing;
        }
    }
}

/// <summary>Children side by side, left to right.</summary>
public sealed class HorizontalLayoutGroup : HorizontalOrVerticalLayoutGroup
{
    protected override int Axis => 0;
}

/// <summary>Children one below the other, top to bottom.</summary>
public sealed class VerticalLayoutGroup : HorizontalOrVerticalLayoutGroup
{
    protected override int Axis => 1;
}

public enum GridConstraint { Flexible, FixedColumnCount, FixedRowCount }

/// <summary>Children in cells of one size, row by row from the top left.</summary>
public sealed class GridLayoutGroup : LayoutGroup
{
    private int _constraintCount = 2;

    public Vector2 cellSize { get; set; } = new(100, 100);
    public Vector2 spacing { get; set; }
    public GridConstraint constraint { get; set; } = GridConstraint.Flexible;
    public int constraintCount { get => _constraintCount; set => _constraintCount = Math.Max(1, value); }

    internal override int FitAxis => 1;

    private int Columns(RectTransform self, int n)
    {
        switch (constraint)
        {
            case GridConstraint.FixedColumnCount: return _constraintCount;
            case GridConstraint.FixedRowCount: return Math.Max(1, (n + _constraintCount - 1) / _constraintCount);
            default:
                float inner = self.Size.X - padding.Left - padding.Right;
                float step = cellSize.X + spacing.X;
                return step <= 0 ? 1 : Math.Max(1, (int)MathF.Floor((inner + spacing.X) / step + 1e-4f));
        }
    }

    private Vector2 Block(int cols, int rows) => new(
        cols * cellSize.X + Math.Max(0, cols - 1) * spacing.X,
        rows * cellSize.Y + Math.Max(0, rows - 1) * spacing.Y);

    internal override Vector2 PreferredSize(RectTransform self)
    {
        int n = Collect(self).Count;
        int cols = Columns(self, n);
        int rows = n == 0 ? 0 : (n + cols - 1) / cols;
        var b = Block(Math.Min(cols, Math.Max(n, 1)), rows);
        return new Vector2(b.X + padding.Left + padding.Right, b.Y + padding.Top + padding.Bottom);
    }

    internal override void Arrange(RectTransform self)
    {
        if (!IsActiveAndEnabled) return;
        var kids = Collect(self);
        int n = kids.Count;
        if (n == 0) return;
        int cols = Columns(self, n);
        int rows = (n + cols - 1) / cols;
        var block = Block(Math.Min(cols, n), rows);
        var size = self.Size;
        float innerW = size.X - padding.Left - padding.Right, innerH = size.Y - padding.Top - padding.Bottom;
        float x0 = padding.Left + (innerW - block.X) * AlignX, y0 = padding.Top + (innerH - block.Y) * AlignY;
        for (int i = 0; i < n; i++)
        {
            int col = i % cols, row = i / cols;
            Put(kids[i], x0 + col * (cellSize.X + spacing.X), y0 + row * (cellSize.Y + spacing.Y), cellSize);
        }
    }
}
