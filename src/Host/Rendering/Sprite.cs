using System.Numerics;

namespace GlimmerVigil.Host.Rendering;

/// <summary>A region of an atlas page with a pivot (0–1, from the bottom left) and a pixels-per-unit scale.</summary>
public sealed class Sprite
{
    public Sprite(string name, int page, RectI source, Vector2 pivot, float pixelsPerUnit, bool opaque = false)
    {
        Opaque = opaque;
        Name = name;
        Page = page;
        Source = source;
        Pivot = pivot;
        PixelsPerUnit = pixelsPerUnit > 0 ? pixelsPerUnit : 32f;
    }

    public string Name { get; }
    public int Page { get; }
    public RectI Source { get; }
    public Vector2 Pivot { get; }
    public float PixelsPerUnit { get; }

    /// <summary>Known to have no transparent pixel (images made in code are checked; files are not).</summary>
    public bool Opaque { get; }

    /// <summary>Size in world units.</summary>
    public Vector2 Size => new(Source.Width / PixelsPerUnit, Source.Height / PixelsPerUnit);

    /// <summary>The same pixels with another pivot or scale.</summary>
    public Sprite With(Vector2? pivot = null, float? pixelsPerUnit = null, string? name = null) =>
        new(name ?? Name, Page, Source, pivot ?? Pivot, pixelsPerUnit ?? PixelsPerUnit, Opaque);

    /// <summary>A part of this sprite, in pixels from its top left.</summary>
    public Sprite Sub(RectI part, string name) =>
        new(name, Page, new RectI(Source.X + part.X, Source.Y + part.Y, part.Width, part.Height), new Vector2(0.5f, 0.5f), PixelsPerUnit, Opaque);

    public override string ToString() => Name;
}
