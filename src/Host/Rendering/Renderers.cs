using System.Numerics;

namespace GlimmerVigil.Host.Rendering;

/// <summary>Sorting layers by name, back to front. The game registers its own at start-up, in its host.</summary>
public static class SortingLayers
{
    private sealed class Layers : List<string>
    {
        public Layers() : base(16) => Add("Default");
    }

    private static List<string> Names => PerHost<Layers>.Current;

    public static void Define(params string[] backToFront)
    {
        var names = Names;
        names.Clear();
        names.AddRange(backToFront);
        if (!names.Contains("Default")) names.Insert(0, "Default");
    }

    /// <summary>The layer's place in the draw order; unknown names log once and draw as Default.</summary>
    public static int IndexOf(string name)
    {
        var names = Names;
        int i = names.IndexOf(name);
        if (i >= 0) return i;
        Log.Warning($"Unknown sorting layer '{name}'; drawn as Default.");
        names.Add(name);
        return names.Count - 1;
    }

    public static string NameOf(int index)
    {
        var names = Names;
        return index >= 0 && index < names.Count ? names[index] : "Default";
    }
}

/// <summary>Anything the world batch draws: sorting, colour, visibility.</summary>
public abstract class Renderer : Component
{
    internal int RenderSlot = -1;
    private string _sortingLayerName = "Default";

    public int sortingLayer { get; private set; }

    public string sortingLayerName
    {
        get => _sortingLayerName;
        set { _sortingLayerName = value; sortingLayer = SortingLayers.IndexOf(value); }
    }

    public int sortingOrder { get; set; }
    public Color color { get; set; } = Color.white;

    /// <summary>True when the last drawn frame saw this renderer inside the camera's view.</summary>
    public bool isVisible { get; internal set; }

    /// <summary>Culling skips the renderer entirely when false (set by render-culling code).</summary>
    public bool forceRenderingOff { get; set; }

    protected override void OnEnable() => GameHost.Current.Render.Add(this);
    protected override void OnDisable() => GameHost.Current.Render.Remove(this);

    /// <summary>World-space bounds for culling: centre and half size.</summary>
    internal abstract bool GetBounds(out Vector2 center, out Vector2 half);
}

/// <summary>How a sprite fills its rectangle.</summary>
public enum SpriteDrawMode { Simple, Tiled }

/// <summary>
/// Draws a sprite at its transform. Hit flash, fade and clipping are float material properties
/// ("_HitEffectBlend", "_Alpha", "_ClipUvUp") done with tinting and source rectangles.
/// </summary>
public sealed class SpriteRenderer : Renderer
{
    public Sprite? sprite { get; set; }
    public bool flipX { get; set; }
    public bool flipY { get; set; }
    public SpriteDrawMode drawMode { get; set; }

    /// <summary>Size in world units when tiled.</summary>
    public Vector2 size { get; set; } = Vector2.One;

    /// <summary>0 = normal, 1 = full white silhouette.</summary>
    public float HitEffectBlend { get; set; }

    /// <summary>Multiplies the colour's alpha.</summary>
    public float Alpha { get; set; } = 1f;

    /// <summary>Fraction of the sprite kept from the bottom (1 = all of it): used to wipe a sprite upwards.</summary>
    public float ClipUvUp { get; set; } = 1f;

    public const string HitEffectBlendProperty = "_HitEffectBlend";
    public const string AlphaProperty = "_Alpha";
    public const string ClipUvUpProperty = "_ClipUvUp";

    /// <summary>Sets a named material property; unknown names are logged once and ignored.</summary>
    public void SetFloat(string property, float value)
    {
        if (!float.IsFinite(value)) return;
        switch (property)
        {
            case HitEffectBlendProperty: HitEffectBlend = Math.Clamp(value, 0f, 1f); break;
            case AlphaProperty: Alpha = Math.Clamp(value, 0f, 1f); break;
            case ClipUvUpProperty: ClipUvUp = Math.Clamp(value, 0f, 1f); break;
            default: LogUnknown(property); break;
        }
    }

    public float GetFloat(string property) => property switch
    {
        HitEffectBlendProperty => HitEffectBlend,
        AlphaProperty => Alpha,
        ClipUvUpProperty => ClipUvUp,
        _ => 0f,
    };

    private static readonly HashSet<string> Unknown = new();
    private static void LogUnknown(string p) { lock (Unknown) if (Unknown.Add(p)) Log.Warning($"Unknown material property '{p}'."); }

    internal override bool GetBounds(out Vector2 center, out Vector2 half)
    {
        center = default; half = default;
        var s = sprite;
        if (s is null) return false;
        var t = Transform;
        var scale = t.LossyScale;
        Vector2 sz = drawMode == SpriteDrawMode.Tiled ? size : s.Size;
        float w = MathF.Abs(sz.X * scale.X), h = MathF.Abs(sz.Y * scale.Y);
        // Rotation-proof: the circle around the rectangle.
        float r = 0.5f * MathF.Sqrt(w * w + h * h) + MathF.Max(w, h) * 0.5f * MathF.Max(MathF.Abs(s.Pivot.X - 0.5f), MathF.Abs(s.Pivot.Y - 0.5f)) * 2f;
        center = t.Position2;
        half = new Vector2(r, r);
        return true;
    }
}

public enum TextAlign { Left, Center, Right }

/// <summary>Text drawn in the world (damage numbers): size is the line height in world units.</summary>
public sealed class TextRenderer : Renderer
{
    public string text { get; set; } = "";
    public string font { get; set; } = "body";
    public float fontSize { get; set; } = 0.5f;
    public TextAlign alignment { get; set; } = TextAlign.Center;
    public Color outlineColor { get; set; } = Color.clear;

    internal override bool GetBounds(out Vector2 center, out Vector2 half)
    {
        var scale = Transform.LossyScale;
        center = Transform.Position2;
        float h = fontSize * MathF.Abs(scale.Y);
        half = new Vector2(Math.Max(1, text.Length) * h * 0.6f, h);
        return text.Length > 0;
    }
}
