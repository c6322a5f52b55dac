using System.Numerics;

namespace GlimmerVigil.Enemies;

/// <summary>
/// One sprite animation: its frames in order, how long each lasts and whether it loops. Creeps
/// count <see cref="frameStep"/> in physics steps (a frame lasts frameStep + 1 steps).
///
/// The creature tiles are single images, so a frame may also carry a scale, an offset and an
/// opacity for the sprite: a run is the same image bobbing and squashing, a death the image
/// flattening and fading. Frames without them show the sprite as it is.
/// </summary>
public sealed class AnimationData
{
    public Sprite?[] sprites = Array.Empty<Sprite?>();
    public int frameStep;
    public bool isLoop;

    /// <summary>Per-frame scale of the sprite, or null for none.</summary>
    public Vector2[]? frameScales;

    /// <summary>Per-frame offset of the sprite in world units, or null for none.</summary>
    public Vector2[]? frameOffsets;

    /// <summary>Per-frame opacity, or null for fully opaque.</summary>
    public float[]? frameAlphas;

    public string name = "";

    public int FrameCount => sprites.Length;
}
