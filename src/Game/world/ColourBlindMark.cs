using GlimmerVigil.Host;
using GlimmerVigil.Persistence;

namespace GlimmerVigil.World;

/// <summary>
/// A shape drawn only in the colour-blind-safe look: the outline that tells a droplet's tier or a
/// danger area apart without its colour. Checked each time its object comes out of its pool.
/// </summary>
public sealed class ColourBlindMark : Component
{
    public SpriteRenderer? mark;

    protected override void OnEnable()
    {
        if (mark is not null) mark.Enabled = AccessibilitySettings.Current.ColourBlindSafe;
    }

    /// <summary>Puts an outline <paramref name="sprite"/> under <paramref name="parent"/>, <paramref name="scale"/> units across, drawn just above it.</summary>
    public static SpriteRenderer Add(GameObject parent, string sprite, float scale, Color color, string sortingLayer, int sortingOrder)
    {
        var go = new GameObject("ColourBlindMark") { Layer = parent.Layer };
        go.Transform.SetParent(parent.Transform, false);
        go.Transform.LocalScale = new System.Numerics.Vector3(scale, scale, 1f);
        var r = go.AddComponent<SpriteRenderer>();
        r.sprite = GameHost.Current.Render.Atlas.Get(sprite);
        r.color = color;
        r.sortingLayerName = sortingLayer;
        r.sortingOrder = sortingOrder;
        go.AddComponent<ColourBlindMark>().mark = r;
        return r;
    }
}
