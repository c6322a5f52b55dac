using System.Numerics;

namespace GlimmerVigil.Host.Animation;

/// <summary>
/// Shows a skeleton frame somewhere other than a world sprite (an interface figure). A component
/// on the skeleton player's object that implements this receives every frame instead of the
/// sprite renderer.
/// </summary>
public interface ISkeletonView
{
    /// <param name="sprite">The sprite of the frame; null when the clip names none (keep what is shown).</param>
    /// <param name="pose">Offset, scale, tilt and alpha relative to the figure's rest.</param>
    /// <param name="facing">The skeleton's scale: x = -1 when it faces left.</param>
    void ShowSkeletonFrame(Sprite? sprite, in SkeletonPose pose, Vector2 facing);
}
