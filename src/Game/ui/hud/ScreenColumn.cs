using System.Numerics;
using GlimmerVigil.Host;
using GlimmerVigil.Host.UI;

namespace GlimmerVigil.UI;

/// <summary>
/// The run's screens keep the 1080 x 1920 reference layout in the middle of any window, like the
/// menus; this dims the rest of the window round that column while one of them is shown, in the
/// shown screen's own dim colour, so the dim reads as one sheet over the whole window and the HUD
/// beside or above the column takes no presses meanwhile.
/// </summary>
public sealed class ScreenColumn : Component
{
    /// <summary>The screens' parent: the reference column in the middle of the window.</summary>
    public Transform? column;
    /// <summary>Left, right, top and bottom of the column, out to the window's edges.</summary>
    public readonly Image?[] bars = new Image?[4];

    private bool _shown = true;

    protected override void LateUpdate()
    {
        var dim = TopScreenDim();
        bool show = dim is not null;
        if (show != _shown)
        {
            _shown = show;
            for (int i = 0; i < bars.Length; i++) bars[i]?.GameObject.SetActive(show);
        }
        if (!show) return;
        var area = Canvas.WindowArea(Screen.width, Screen.height);
        // The column sits at (0, 0)-(1080, 1920) of the reference; the canvas's own space starts at the window's corner.
        float side = MathF.Max(0f, -area.X), above = MathF.Max(0f, -area.Y);
        Lay(0, Vector2.Zero, Vector2.Zero, new Vector2(side, area.Height), dim!.Value);
        Lay(1, new Vector2(1f, 0f), Vector2.Zero, new Vector2(side, area.Height), dim.Value);
        Lay(2, Vector2.Zero, new Vector2(side, 0f), new Vector2(OverlayList.ReferenceWidth, above), dim.Value);
        Lay(3, new Vector2(0f, 1f), new Vector2(side, 0f), new Vector2(OverlayList.ReferenceWidth, above), dim.Value);
    }

    private void Lay(int i, Vector2 anchor, Vector2 position, Vector2 size, Color color)
    {
        if (bars[i] is not { } bar) return;
        var rt = bar.rectTransform;
        if (rt.anchoredPosition != position || rt.sizeDelta != size || rt.anchorMin != anchor) rt.Place(anchor, position, size);
        if (bar.color != color) bar.color = color;
    }

    /// <summary>The dim of the top-most screen shown in the column (its root image), or none.</summary>
    private Color? TopScreenDim()
    {
        if (column is null) return null;
        for (int i = column.ChildCount - 1; i >= 0; i--)
        {
            var go = column.GetChild(i).GameObject;
            if (!go.ActiveSelf) continue;
            return go.GetComponent<Image>() is { } img ? img.color : ScreenKit.Dim;
        }
        return null;
    }

    /// <summary>The column under <paramref name="root"/> and the bars round it, drawn before the column.</summary>
    public static ScreenColumn Build(Transform root)
    {
        var holder = Ui.Element("ScreenColumnDim", root).Stretch();
        var c = holder.GameObject.AddComponent<ScreenColumn>();
        for (int i = 0; i < c.bars.Length; i++)
        {
            var bar = Ui.Image(holder.Transform, "Bar" + i, null, ScreenKit.Dim);
            bar.rectTransform.Place(Vector2.Zero, Vector2.Zero, Vector2.Zero);
            c.bars[i] = bar;
        }
        var column = Ui.Element("Screens", root);
        column.Place(new Vector2(0.5f), Vector2.Zero, new Vector2(OverlayList.ReferenceWidth, OverlayList.ReferenceHeight));
        c.column = column.Transform;
        return c;
    }
}
