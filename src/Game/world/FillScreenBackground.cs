using System.Numerics;
using GlimmerVigil.Host;

namespace GlimmerVigil.World;

/// <summary>Stretches a tiled background over the whole view.</summary>
public sealed class FillScreenBackground : Component
{
    public Vector2 screenBound;
    public SpriteRenderer? backgroundSprite;

    protected override void Start()
    {
        var cam = Camera.main;
        if (cam is null || backgroundSprite is null) return;
        var corner = cam.ScreenToWorldPoint(new Vector3(Screen.width, Screen.height, 0f));
        screenBound = new Vector2(corner.X, corner.Y);
        // Measured from the origin: with the camera there, this covers the whole view.
        backgroundSprite.size = new Vector2(2f * screenBound.X, 2f * screenBound.Y);
    }

    /// <summary>Scales an untiled background to the camera's view.</summary>
    public void ResizeBackground()
    {
        var cam = Camera.main;
        var sprite = backgroundSprite?.sprite;
        if (cam is null || sprite is null || backgroundSprite is null || Screen.height <= 0) return;
        backgroundSprite.Transform.LocalScale = Vector3.One;
        var size = sprite.Size;
        float ortho = cam.orthographicSize;
        backgroundSprite.Transform.LocalScale = new Vector3(
            4f * ortho / Screen.height * Screen.width / size.X * 0.5f,
            4f * ortho / size.Y * 0.5f,
            1f);
    }
}
