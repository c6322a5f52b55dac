using GlimmerVigil.Host;
using GlimmerVigil.World;

namespace GlimmerVigil.Enemies;

/// <summary>
/// Draws its renderer only while the object touches the camera box, the trigger over the visible
/// area. It lives on the object with the collider; the renderer may sit anywhere below it.
/// </summary>
public class RenderOcclusionCulling : Component
{
    public Renderer? renderer;
    public int cameraBoxLayer = LayerSetup.CameraBoxMask;

    protected override void OnEnable() => Hide();

    protected override void OnTriggerEnter2D(Collider2D other)
    {
        if (LayerUtility.CheckIsInLayer(other.GameObject.Layer, cameraBoxLayer)) Show();
    }

    protected override void OnTriggerExit2D(Collider2D other)
    {
        if (LayerUtility.CheckIsInLayer(other.GameObject.Layer, cameraBoxLayer)) Hide();
    }

    protected void Show()
    {
        if (renderer is not null) renderer.forceRenderingOff = false;
    }

    protected void Hide()
    {
        if (renderer is not null) renderer.forceRenderingOff = true;
    }
}
