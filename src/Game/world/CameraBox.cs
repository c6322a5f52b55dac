using System.Numerics;
using GlimmerVigil.Host;

namespace GlimmerVigil.World;

/// <summary>A trigger box over the visible area; render culling switches off what leaves it.</summary>
public sealed class CameraBox : Component
{
    public Camera? camera;
    public BoxCollider2D? cameraBox;
    public float sizeX, sizeY, ratio;

    public void UpdateBoxSizeAuto()
    {
        if (camera is null || cameraBox is null) return;
        sizeY = 2f * camera.orthographicSize;
        ratio = Screen.height > 0 ? Screen.width / (float)Screen.height : 1f;
        sizeX = sizeY * ratio;
        cameraBox.size = new Vector2(sizeX, sizeY);
    }

    public void UpdateBoxSize(float w, float h)
    {
        if (cameraBox is null || !(w > 0f) || !(h > 0f)) return;
        sizeX = w;
        sizeY = h;
        cameraBox.size = new Vector2(w, h);
    }
}
