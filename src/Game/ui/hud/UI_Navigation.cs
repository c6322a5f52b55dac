using System.Numerics;
using GlimmerVigil.Core;
using GlimmerVigil.Enemies;
using GlimmerVigil.Host;
using GlimmerVigil.Host.UI;
using GlimmerVigil.Player;
using GlimmerVigil.Progression;

namespace GlimmerVigil.UI;

/// <summary>
/// Two edge arrows: one towards the oldest minion cage on the map, one towards the oldest golden
/// chest, each shown only while its target is off screen. Cages and chests are followed through
/// their spawn and destroy events (<see cref="Add_Cage"/> and the like take them by hand too).
/// <para>
/// The margins are reference pixels (the 1080 x 1920 canvas's scale) measured from the window's
/// edges, not window pixels, so the arrows keep clear of the HUD bars at every window size; while
/// the boss bar is up they also stay below it.
/// </para>
/// </summary>
public sealed class UI_Navigation : Base_UI
{
    public const float CageMargin = 120f, CageLower = 260f, CageUpper = 420f;
    public const float ChestMargin = 100f, ChestLower = 240f, ChestUpper = 400f;

    public readonly List<Transform> minionCages = new();
    public readonly List<Transform> goldenChests = new();
    /// <summary>The arrows; each sits inside a holder that is shown, hidden and moved.</summary>
    public RectTransform? minionArrow, goldenChestArrow;
    public Camera? mainCamera;
    public Vector3 topRightPosition, botLeftPosition, tmpPosition;
    public PlayerBase? player;
    /// <summary>A bar the arrows stay below while it is shown (the boss bar, with the name over it).</summary>
    public RectTransform? keepClearOf;

    /// <summary>Reference pixels kept between <see cref="keepClearOf"/> and an arrow holder's centre.</summary>
    public const float ClearGap = 70f;

    private Action<GoldenChestItem>? _onChestSpawn, _onChestGone;
    private Action<CageController>? _onCageSpawn, _onCageGone;

    protected override void Awake()
    {
        _onChestSpawn = c => Add_Chest(c.Transform);
        _onChestGone = c => Remove_Chest(c.Transform);
        GoldenChestItem.OnSpawnChest += _onChestSpawn;
        GoldenChestItem.OnDestroyChest += _onChestGone;
        _onCageSpawn = c => Add_Cage(c.Transform);
        _onCageGone = c => Remove_Cage(c.Transform);
        CageController.OnSpawnCage += _onCageSpawn;
        CageController.OnDestroyCage += _onCageGone;
    }

    protected override void OnDestroy()
    {
        GoldenChestItem.OnSpawnChest -= _onChestSpawn;
        GoldenChestItem.OnDestroyChest -= _onChestGone;
        CageController.OnSpawnCage -= _onCageSpawn;
        CageController.OnDestroyCage -= _onCageGone;
    }

    public void Add_Cage(Transform cage) { if (!minionCages.Contains(cage)) minionCages.Add(cage); }
    public void Remove_Cage(Transform cage) => minionCages.Remove(cage);
    public void Add_Chest(Transform chest) { if (!goldenChests.Contains(chest)) goldenChests.Add(chest); }
    public void Remove_Chest(Transform chest) => goldenChests.Remove(chest);

    protected override void LateUpdate()
    {
        player ??= GameplayManager.Instance?.Player ?? GameplayManager.playerCharacter;
        Point(minionCages, minionArrow, CageMargin, CageLower, CageUpper);
        Point(goldenChests, goldenChestArrow, ChestMargin, ChestLower, ChestUpper);
    }

    private void Point(List<Transform> targets, RectTransform? arrow, float margin, float lower, float upper)
    {
        if (arrow is null) return;
        var holder = arrow.Transform.Parent?.GameObject.GetComponent<RectTransform>() ?? arrow;
        // Targets destroyed without a word drop out here.
        while (targets.Count > 0 && !targets[0].GameObject.IsAlive) targets.RemoveAt(0);
        var cam = mainCamera ?? Camera.main;
        if (targets.Count == 0 || cam is null)
        {
            SetShown(holder, false);
            return;
        }
        tmpPosition = targets[0].Position;
        if (IsOnScreen(cam, tmpPosition))
        {
            SetShown(holder, false);
            return;
        }
        SetShown(holder, true);
        if (keepClearOf is { } bar && bar.GameObject.ActiveInHierarchy)
        {
            // Below the boss bar, not on it: the margin grows to the bar's bottom edge.
            var area = Canvas.WindowArea(Screen.width, Screen.height);
            upper = MathF.Max(upper, bar.WorldRect.Y + bar.WorldRect.Height - area.Y + ClearGap);
        }
        holder.Position = ArrowPosition(cam, tmpPosition, margin, lower, upper);
        var from = player is { IsAlive: true } p ? p.Transform.Position : cam.Transform.Position;
        arrow.Transform.LocalRotation = UpAngle(new Vector2(from.X - tmpPosition.X, from.Y - tmpPosition.Y));
    }

    /// <summary>On screen includes the very edge of the view.</summary>
    public bool IsOnScreen(Camera cam, Vector3 world)
    {
        botLeftPosition = cam.ScreenToWorldPoint(Vector3.Zero);
        topRightPosition = cam.ScreenToWorldPoint(new Vector3(Screen.width, Screen.height, 0f));
        return !(world.X < botLeftPosition.X || world.X > topRightPosition.X || world.Y < botLeftPosition.Y || world.Y > topRightPosition.Y);
    }

    /// <summary>The target's place on the canvas, held inside the margins (top-left origin, y down).</summary>
    public static Vector2 ArrowPosition(Camera cam, Vector3 world, float margin, float lower, float upper)
    {
        var screen = cam.WorldToScreenPoint(world);
        var r = Canvas.ScreenToReference(new Vector2(screen.X, screen.Y));
        // The margins are kept from the window's edges, wherever the window's shape puts them.
        var area = Canvas.WindowArea(Screen.width, Screen.height);
        float x = Math.Clamp(r.X, area.X + margin, area.X + area.Width - margin);
        // Screen y runs up: the lower margin is at the bottom of the canvas.
        float y = Math.Clamp(r.Y, area.Y + upper, area.Y + area.Height - lower);
        return new Vector2(x, y);
    }

    /// <summary>Counter-clockwise degrees that turn "up" onto <paramref name="direction"/>.</summary>
    public static float UpAngle(Vector2 direction) =>
        direction.LengthSquared() < 1e-10f ? 0f : MathF.Atan2(-direction.X, direction.Y) * (180f / MathF.PI);

    private static void SetShown(RectTransform holder, bool shown)
    {
        if (holder.GameObject.ActiveSelf != shown) holder.GameObject.SetActive(shown);
    }
}
