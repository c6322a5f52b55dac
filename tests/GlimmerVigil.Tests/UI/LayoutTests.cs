/*
 * Checks how UI rectangles come out of anchors, pivots, scale and rotation, and how the vertical,
 * horizontal and grid groups place their children. A test builds its own UiRig, sets properties on
 * boxes, runs Canvas.UpdateLayout and compares WorldRect with numbers worked out by hand. The
 * rectangles are read after that pass, so a new case needs the call between its last change and
 * its assertion. Y grows downwards: anchor or pivot (0, 0) is the top-left corner.
 */
using System.Numerics;
using GlimmerVigil.Host.UI;

namespace GlimmerVigil.Tests.UI;

public class LayoutTests
{
    // Parent: 400 x 300 with its top-left corner at (100, 200) of the canvas.
    public static TheoryData<string, Vector2, Vector2, Vector2, Vector2, Vector2, RectF> Cases => new()
    {
        { "centred point", new(0.5f), new(0.5f), new(0.5f), Vector2.Zero, new(100, 50), new RectF(250, 325, 100, 50) },
        { "top-left corner", Vector2.Zero, Vector2.Zero, Vector2.Zero, new(10, 20), new(100, 50), new RectF(110, 220, 100, 50) },
        { "bottom-right inset", Vector2.One, Vector2.One, Vector2.One, new(-10, -10), new(50, 50), new RectF(440, 440, 50, 50) },
        { "stretched with margins", Vector2.Zero, Vector2.One, new(0.5f), Vector2.Zero, new(-20, -40), new RectF(110, 220, 380, 260) },
        { "top strip", Vector2.Zero, new(1, 0), new(0.5f, 0), new(0, 30), new(-40, 60), new RectF(120, 230, 360, 60) },
        { "pivot at bottom-left", new(0.5f), new(0.5f), new(0, 1), Vector2.Zero, new(100, 50), new RectF(300, 300, 100, 50) },
    };

    /// <summary>
    /// On an axis the size is the parent's size times (anchorMax - anchorMin) plus sizeDelta, and
    /// the pivot sits anchoredPosition away from the anchors. For the top strip that is 400 - 40 =
    /// 360 by 0 + 60 = 60; its pivot, the middle of the top edge, lies at (300, 230), so the left
    /// edge is 300 - 180 = 120.
    /// </summary>
    [Theory]
    [MemberData(nameof(Cases))]
    public void Anchors_pivot_position_and_size_give_the_rectangle(string name, Vector2 amin, Vector2 amax, Vector2 pivot, Vector2 pos, Vector2 size, RectF expected)
    {
        using var rig = new UiRig();
        var parent = rig.Box("parent", 100, 200, 400, 300);
        var rt = Ui.Element(name, parent.Transform);
        rt.anchorMin = amin;
        rt.anchorMax = amax;
        rt.pivot = pivot;
        rt.anchoredPosition = pos;
        rt.sizeDelta = size;
        rig.Canvas.UpdateLayout();
        Assert.Equal(expected, rt.WorldRect);
    }

    [Fact]
    public void Scale_and_rotation_apply_about_the_pivot_and_carry_to_children()
    {
        using var rig = new UiRig();
        var panel = rig.Box("panel", 100, 100, 200, 100);
        panel.rectTransform.pivot = new Vector2(0.5f);
        panel.rectTransform.anchoredPosition = new Vector2(200, 150); // centre at (200, 150)
        var child = rig.Box("child", 0, 0, 50, 50, panel.Transform);
        panel.Transform.LocalScale = new Vector3(2, 2, 1);
        rig.Canvas.UpdateLayout();
        // Doubling 200 x 100 about the fixed centre (200, 150) moves the corner to (200 - 200, 150
        // - 100). The child grows from 50 to 100 through its parent's scale alone.
        Assert.Equal(new RectF(0, 50, 400, 200), panel.rectTransform.WorldRect);
        Assert.Equal(new RectF(0, 50, 100, 100), child.rectTransform.WorldRect);

        // A quarter turn counter-clockwise stands the 200 x 100 panel on end around its centre.
        panel.Transform.LocalScale = Vector3.One;
        panel.Transform.LocalRotation = 90f;
        rig.Canvas.UpdateLayout();
        var r = panel.rectTransform.WorldRect;
        Assert.Equal(150f, r.X, 3);
        Assert.Equal(50f, r.Y, 3);
        Assert.Equal(100f, r.Width, 3);
        Assert.Equal(200f, r.Height, 3);
        // y = 70 lies above the unrotated panel, which starts at y = 100, so a check that ignored
        // the rotation would refuse it.
        Assert.True(panel.rectTransform.ContainsWorldPoint(new Vector2(200, 70)));
        Assert.False(panel.rectTransform.ContainsWorldPoint(new Vector2(110, 150))); // inside the unrotated shape only
        // The child sat at the panel's top-left corner; turned with it, it is now at the bottom left.
        var c = child.rectTransform.WorldRect;
        // From the centre the child covered x -100 to -50 and y -50 to 0. With y down the turn
        // maps (x, y) to (y, -x), giving x -50 to 0 and y 50 to 100, which is 150 to 200 and 200
        // to 250 on the canvas.
        Assert.Equal(150f, c.X, 3);
        Assert.Equal(200f, c.Y, 3);
        Assert.Equal(250f, c.YMax, 3);
    }

    [Fact]
    public void Setting_the_world_position_moves_the_pivot_there()
    {
        using var rig = new UiRig();
        var parent = rig.Box("parent", 300, 400, 200, 200);
        parent.Transform.LocalScale = new Vector3(2, 2, 1);
        var rt = rig.Box("dot", 0, 0, 20, 20, parent.Transform).rectTransform;
        rt.pivot = new Vector2(0.5f);
        rig.Canvas.UpdateLayout();
        // The position is in canvas units under a parent scaled by 2, so the setter has to undo
        // that scale; the second layout pass shows that the result survives a recomputation.
        rt.Position = new Vector2(700, 900);
        rig.Canvas.UpdateLayout();
        Assert.Equal(700f, rt.Position.X, 3);
        Assert.Equal(900f, rt.Position.Y, 3);
    }

    [Fact]
    public void Non_finite_values_are_refused_with_a_log_line()
    {
        using var rig = new UiRig();
        var rt = rig.Box("b", 0, 0, 10, 10).rectTransform;
        rt.sizeDelta = new Vector2(float.NaN, 5);
        rt.anchoredPosition = new Vector2(float.PositiveInfinity, 0);
        rig.Canvas.UpdateLayout();
        // The vector is refused as a whole: the valid 5 beside the NaN is dropped too, and the
        // size stays 10 x 10.
        Assert.Equal(new Vector2(10, 10), rt.sizeDelta);
        Assert.Equal(new RectF(0, 0, 10, 10), rt.WorldRect);
        Assert.Equal(2, rig.W.Warnings.Count);
    }

    [Fact]
    public void Vertical_group_stacks_children_with_padding_spacing_and_alignment()
    {
        using var rig = new UiRig();
        var col = rig.Box("col", 0, 0, 400, 600);
        var g = col.GameObject.AddComponent<VerticalLayoutGroup>();
        g.padding = new Padding(10, 20, 10, 20);
        g.spacing = 5;
        g.childAlignment = ChildAlignment.UpperCenter;
        var kids = new[] { rig.Box("a", 0, 0, 100, 50, col.Transform), rig.Box("b", 0, 0, 100, 60, col.Transform), rig.Box("c", 0, 0, 100, 70, col.Transform) };
        var hidden = rig.Box("hidden", 0, 0, 100, 500, col.Transform);
        hidden.GameObject.SetActive(false);
        rig.Canvas.UpdateLayout();
        // The starts add up as 20, then 20 + 50 + 5 = 75, then 75 + 60 + 5 = 140; x is (400 - 100)
        // / 2 = 150.
        Assert.Equal(new RectF(150, 20, 100, 50), kids[0].rectTransform.WorldRect);
        Assert.Equal(new RectF(150, 75, 100, 60), kids[1].rectTransform.WorldRect);
        Assert.Equal(new RectF(150, 140, 100, 70), kids[2].rectTransform.WorldRect);
    }

    [Fact]
    public void Horizontal_group_can_share_the_width_among_its_children()
    {
        using var rig = new UiRig();
        var row = rig.Box("row", 0, 0, 330, 80);
        var g = row.GameObject.AddComponent<HorizontalLayoutGroup>();
        g.spacing = 15;
        g.childControlWidth = true;
        g.childForceExpandWidth = true;
        g.childControlHeight = true;
        g.childForceExpandHeight = true;
        var a = rig.Box("a", 0, 0, 10, 10, row.Transform);
        var b = rig.Box("b", 0, 0, 10, 10, row.Transform);
        var c = rig.Box("c", 0, 0, 10, 10, row.Transform);
        rig.Canvas.UpdateLayout();
        // Each keeps its own 10 and gets a third of the free 270.
        Assert.Equal(new RectF(0, 0, 100, 80), a.rectTransform.WorldRect);
        Assert.Equal(new RectF(115, 0, 100, 80), b.rectTransform.WorldRect);
        Assert.Equal(new RectF(230, 0, 100, 80), c.rectTransform.WorldRect);
    }

    [Fact]
    public void Grid_fills_rows_and_a_fitting_group_sizes_itself_to_its_content()
    {
        using var rig = new UiRig();
        var grid = rig.Box("grid", 0, 0, 600, 10);
        var g = grid.GameObject.AddComponent<GridLayoutGroup>();
        g.cellSize = new Vector2(100, 100);
        g.spacing = new Vector2(10, 10);
        g.constraint = GridConstraint.FixedColumnCount;
        g.constraintCount = 3;
        g.padding = Padding.All(5);
        g.fitContent = true;
        var cells = new Image[7];
        for (int i = 0; i < cells.Length; i++) cells[i] = rig.Box("cell" + i, 0, 0, 1, 1, grid.Transform);
        rig.Canvas.UpdateLayout();
        // Cell 4 is column 1 of row 1, at 5 + 110 on both axes; cell 6 opens row 2 at y = 5 + 220.
        // Three rows and two gaps make 320, and cellSize overrides the cells' own 1 x 1.
        Assert.Equal(new RectF(115, 115, 100, 100), cells[4].rectTransform.WorldRect);
        Assert.Equal(new RectF(5, 225, 100, 100), cells[6].rectTransform.WorldRect);
        Assert.Equal(5 + 320 + 5, grid.rectTransform.WorldRect.Height);

        // A fitting column inside a fitting column reports its height to the outer one in the same pass.
        var outer = rig.Box("outer", 700, 0, 300, 10).GameObject.AddComponent<VerticalLayoutGroup>();
        outer.fitContent = true;
        outer.spacing = 10;
        var inner = rig.Box("inner", 0, 0, 300, 0, outer.Transform).GameObject.AddComponent<VerticalLayoutGroup>();
        inner.fitContent = true;
        rig.Box("i1", 0, 0, 300, 40, inner.Transform);
        rig.Box("i2", 0, 0, 300, 40, inner.Transform);
        var after = rig.Box("after", 0, 0, 300, 30, outer.Transform);
        rig.Canvas.UpdateLayout();
        // The inner column is worth 80 once its items are counted, so 'after' starts at 80 + 10 =
        // 90 and ends at 120. With the inner's initial height of 0 it would start at 10.
        Assert.Equal(90f, after.rectTransform.WorldRect.Y);
        Assert.Equal(120f, outer.rectTransform.WorldRect.Height);
    }
}
