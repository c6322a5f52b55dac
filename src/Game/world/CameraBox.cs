using System.Numerics;
using GlimmerVigil.Host;

namespace GlimmerVigil.World;

/// <summary>
/// A trigger box over the visible area; render culling switches off what leaves it. A zoom tells
/// the box its end size at once while the camera takes seconds to get there, so while the view
/// is still wider than the box the box follows the view instead: nothing in sight is culled.
/// </summary>
public sealed class CameraBox : Component
{
    public Camera? camera;
    public BoxCollider2D? cameraBox;
    public float sizeX, sizeY, ratio;

    /// <summary>
    /// World units the box reaches past the view on every side. Culling goes by the body touching
    /// the box, and a sprite drawn larger than its body would otherwise vanish while part of it
    /// still shows at the screen's edge.
    /// </summary>
    public float margin;

    private Vector2 BoxFor(float w, float h) => new(w + 2f * margin, h + 2f * margin);

    protected override void LateUpdate()
    {
        var cam = camera;
        var box = cameraBox;
        if (cam is null || box is null) return;
        float viewH = 2f * cam.orthographicSize;
        float viewW = viewH * (Screen.height > 0 ? Screen.width / (float)Screen.height : 1f);
        // A hair of slack, so rounding never makes the box chase the very view it was sized from.
        const float Slack = 1e-3f;
        float w = viewW > sizeX + Slack ? viewW : sizeX;
        float h = viewH > sizeY + Slack ? viewH : sizeY;
        var want = BoxFor(w, h);
        if (box.size != want) box.size = want;
    }

    public void UpdateBoxSizeAuto()
    {
        if (camera is null || cameraBox is null) return;
        sizeY = 2f * camera.orthographicSize;
        ratio = Screen.height > 0 ? Screen.width / (float)Screen.height : 1f;
        sizeX = sizeY * ratio;
        cameraBox.size = BoxFor(sizeX, sizeY);
    }

    public void UpdateBoxSize(float w, float h)
    {
        if (cameraBox is null || !(w > 0f) || !(h > 0f)) return;
        sizeX = w;
        sizeY = h;
        cameraBox.size = BoxFor(w, h);
    }
}
