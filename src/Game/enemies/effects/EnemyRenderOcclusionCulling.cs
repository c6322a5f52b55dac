namespace GlimmerVigil.Enemies;

/// <summary>
/// The camera-box culling of a creep: out of view, living or in its death fade, it is not drawn.
/// </summary>
public sealed class EnemyRenderOcclusionCulling : RenderOcclusionCulling
{
    public EnemyBase? enemy;

    /// <summary>Whether the creep touches the camera box.</summary>
    public bool IsInView => renderer is { forceRenderingOff: false };
}
