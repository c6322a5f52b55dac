using System.Numerics;

namespace GlimmerVigil.Host.Effects;

/// <summary>How this frame's camera maps world units to window pixels (origin top left, y down).</summary>
internal readonly struct DrawView
{
    public DrawView(Vector2 cameraPosition, float pixelsPerUnit, Vector2 screenCenter)
    {
        CameraPosition = cameraPosition;
        PixelsPerUnit = pixelsPerUnit;
        ScreenCenter = screenCenter;
    }

    public readonly Vector2 CameraPosition;
    public readonly float PixelsPerUnit;
    public readonly Vector2 ScreenCenter;

    public Vector2 ToScreen(Vector2 world) =>
        new(ScreenCenter.X + (world.X - CameraPosition.X) * PixelsPerUnit, ScreenCenter.Y - (world.Y - CameraPosition.Y) * PixelsPerUnit);
}

/// <summary>
/// A renderer that draws as many ordinary sprite items (particles, trail segments), so the
/// platform drawer needs to know nothing about effects.
/// </summary>
internal interface IItemEmitter
{
    /// <summary>
    /// Writes this frame's items, all with this renderer's layer, order and depth (they sort as one
    /// run), numbering them from <paramref name="seq"/>; returns the next free number.
    /// </summary>
    int EmitItems(RenderWorld world, in DrawView view, int seq);
}

/// <summary>Looks up an effect's sprite, falling back to a builtin, and notices when the atlas is rebuilt.</summary>
internal struct EffectSprite
{
    private Sprite? _fallback;
    private int _atlasVersion;
    private bool _looked;

    public Sprite? Resolve(Sprite? chosen, string fallbackName)
    {
        if (chosen is not null) return chosen;
        var atlas = GameHost.Current.Render.Atlas;
        if (_looked && _atlasVersion == atlas.Version) return _fallback;
        _looked = true;
        _atlasVersion = atlas.Version;
        // A missing builtin is logged once by the atlas; the effect then draws nothing.
        _fallback = atlas.Get(fallbackName);
        return _fallback;
    }
}
