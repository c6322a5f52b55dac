using GlimmerVigil.Host;

namespace GlimmerVigil.World;

/// <summary>
/// Draws lower objects in front: z follows the height on screen. Put it on the object that
/// carries the renderer; on an object with a moving physics body, writing the transform would
/// count as a teleport and cancel the body's pending move.
/// </summary>
public sealed class UpdateLayerSort : Component
{
    public bool useSprite;
    public SpriteRenderer? spriteRenderer;
    public Renderer? meshRenderer;
    public System.Numerics.Vector3 tempPosition;

    protected override void Update()
    {
        if (useSprite) return;
        tempPosition = Transform.Position;
        float z = tempPosition.Y / 1000f;
        if (tempPosition.Z == z) return;
        tempPosition.Z = z;
        Transform.Position = tempPosition;
    }
}
