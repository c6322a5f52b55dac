using System.Numerics;
using GlimmerVigil.Host;
using GlimmerVigil.Persistence;

namespace GlimmerVigil.Spawning;

/// <summary>
/// Lays the arena's four walls (and the warning strips where they will rise) just inside the
/// camera's view as the arena appears, whatever the map's camera size and the window's shape,
/// and moves the arena's corner markers to the inside corners.
/// </summary>
public sealed class BossArenaWalls : Component
{
    public const float WallThickness = 0.9f;

    /// <summary>Room between the walls and the edges of the view.</summary>
    public const float ViewMargin = 0.35f;

    public readonly BoxCollider2D?[] fenceColliders = new BoxCollider2D?[4];
    public readonly SpriteRenderer?[] fenceRenderers = new SpriteRenderer?[4];
    public readonly SpriteRenderer?[] warningRenderers = new SpriteRenderer?[4];

    public Vector2 halfInside = new(4.5f, 8.5f);
    private float _age;

    /// <summary>Fits the arena to the main camera's view, if there is one.</summary>
    public void FitToCamera()
    {
        var cam = Camera.main;
        if (cam is not null)
        {
            float aspect = Screen.width > 0 && Screen.height > 0 ? (float)Screen.width / Screen.height : 9f / 16f;
            float halfH = cam.orthographicSize;
            float halfW = halfH * aspect;
            halfInside = new Vector2(MathF.Max(halfW - ViewMargin - WallThickness, 2f), MathF.Max(halfH - ViewMargin - WallThickness, 2f));
        }
        Lay(halfInside);
    }

    /// <summary>Lays the walls round an inside of half-size <paramref name="half"/>.</summary>
    public void Lay(Vector2 half)
    {
        halfInside = half;
        float t = WallThickness;
        // Top and bottom span the corners; the sides fit between them.
        Place(0, new Vector2(0f, half.Y + t / 2f), new Vector2(2f * (half.X + t), t));
        Place(1, new Vector2(0f, -half.Y - t / 2f), new Vector2(2f * (half.X + t), t));
        Place(2, new Vector2(-half.X - t / 2f, 0f), new Vector2(t, 2f * half.Y));
        Place(3, new Vector2(half.X + t / 2f, 0f), new Vector2(t, 2f * half.Y));
        var barrier = GetComponent<BossBarrier>();
        if (barrier?.topLeftTransform is { } tl) tl.LocalPosition = new Vector3(-half.X, half.Y, 0f);
        if (barrier?.bottomRightTransform is { } br) br.LocalPosition = new Vector3(half.X, -half.Y, 0f);
    }

    private void Place(int i, Vector2 centre, Vector2 size)
    {
        if (fenceColliders[i] is { } c)
        {
            c.Transform.LocalPosition = new Vector3(centre, 0f);
            c.size = size;
        }
        if (fenceRenderers[i] is { } r)
        {
            r.Transform.LocalPosition = new Vector3(centre, 0f);
            r.size = size;
        }
        if (warningRenderers[i] is { } w)
        {
            // One stretched quad: tiled, a one-pixel sprite would draw thousands.
            w.Transform.LocalPosition = new Vector3(centre, 0f);
            var unit = w.sprite?.Size ?? Vector2.One;
            w.Transform.LocalScale = new Vector3(size.X / MathF.Max(unit.X, 1e-4f), size.Y / MathF.Max(unit.Y, 1e-4f), 1f);
        }
    }

    protected override void Update()
    {
        // The warning strips throb while they show.
        _age += Time.deltaTime;
        // With reduced flashes they glow steadily instead.
        float a = AccessibilitySettings.Current.ReducedFlashes ? 0.42f : 0.3f + 0.25f * (0.5f + 0.5f * MathF.Sin(_age * 12f));
        for (int i = 0; i < warningRenderers.Length; i++)
        {
            var w = warningRenderers[i];
            if (w is null || !w.GameObject.ActiveInHierarchy) continue;
            var c = w.color;
            w.color = new Color(c.r, c.g, c.b, a);
        }
    }
}
