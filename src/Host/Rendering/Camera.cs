using System.Numerics;

namespace GlimmerVigil.Host.Rendering;

/// <summary>
/// An orthographic camera looking down at the field. Screen points are window pixels with the origin
/// at the bottom left (y up); viewport points are 0–1 the same way. The window's top-left mouse
/// position converts with <see cref="WindowToScreen"/>.
/// </summary>
public sealed class Camera : Component
{

    /// <summary>Half the view's height in world units.</summary>
    public float orthographicSize { get; set; } = 8f;
    public Color backgroundColor { get; set; } = new(0.08f, 0.08f, 0.1f, 1f);

    /// <summary>The camera tagged main, or the first enabled one.</summary>
    public static Camera? main
    {
        get
        {
            if (!GameHost.HasCurrent) return null;
            var m = GameHost.Current.Render.MainCamera;
            return m is { IsAlive: true, Running: true } ? m : null;
        }
    }

    public int pixelWidth => Math.Max(1, GameHost.Current.Input.ScreenWidth);
    public int pixelHeight => Math.Max(1, GameHost.Current.Input.ScreenHeight);
    public float aspect => pixelWidth / (float)pixelHeight;

    /// <summary>View size in world units.</summary>
    public Vector2 ViewSize => new(orthographicSize * 2f * aspect, orthographicSize * 2f);

    public RectF ViewRect
    {
        get
        {
            var c = Transform.Position2;
            var v = ViewSize;
            return new RectF(c.X - v.X / 2, c.Y - v.Y / 2, v.X, v.Y);
        }
    }

    protected override void OnEnable()
    {
        var r = GameHost.Current.Render;
        if (r.MainCamera is not { IsAlive: true, Running: true } || GameObject.Tag == "MainCamera") r.MainCamera = this;
    }

    protected override void OnDisable()
    {
        var r = GameHost.Current.Render;
        if (r.MainCamera == this) r.MainCamera = null;
    }

    public Vector3 ViewportToWorldPoint(Vector3 viewport)
    {
        var c = Transform.Position;
        var v = ViewSize;
        return new Vector3(c.X + (viewport.X - 0.5f) * v.X, c.Y + (viewport.Y - 0.5f) * v.Y, viewport.Z);
    }

    public Vector3 WorldToViewportPoint(Vector3 world)
    {
        var c = Transform.Position;
        var v = ViewSize;
        return new Vector3((world.X - c.X) / v.X + 0.5f, (world.Y - c.Y) / v.Y + 0.5f, world.Z);
    }

    public Vector3 ScreenToWorldPoint(Vector3 screen) =>
        ViewportToWorldPoint(new Vector3(screen.X / pixelWidth, screen.Y / pixelHeight, screen.Z));

    public Vector3 WorldToScreenPoint(Vector3 world)
    {
        var vp = WorldToViewportPoint(world);
        return new Vector3(vp.X * pixelWidth, vp.Y * pixelHeight, vp.Z);
    }

    /// <summary>Top-left window pixels (the mouse) to bottom-left screen pixels.</summary>
    public Vector3 WindowToScreen(Vector2 window) => new(window.X, pixelHeight - window.Y, 0f);

    /// <summary>World units per window pixel.</summary>
    public float UnitsPerPixel => orthographicSize * 2f / pixelHeight;
}

/// <summary>Window size in pixels.</summary>
public static class Screen
{
    public static int width => GameHost.Current.Input.ScreenWidth;
    public static int height => GameHost.Current.Input.ScreenHeight;
}
