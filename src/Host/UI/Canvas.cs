using System.Numerics;
using GlimmerVigil.Host.Localization;

namespace GlimmerVigil.Host.UI;

/// <summary>
/// The root of an interface: its object's rectangle is the whole 1080 x 1920 reference canvas,
/// letterboxed into the window, and every object with a <see cref="RectTransform"/> below it is
/// laid out and drawn in child order (later siblings on top). Canvases draw among the overlay
/// drawers by <see cref="sortingOrder"/> (lower first) and the top-most canvas gets the pointer
/// first. A canvas found below another canvas is a root of its own. A canvas that
/// <see cref="fillWindow"/>s spans the whole window instead, at the same scale and with the
/// reference column where it always is, so what is anchored to its edges sits on the window's
/// edges and what it stretches covers the window.
/// </summary>
public sealed class Canvas : UiBehaviour, IOverlayDrawer
{
    private int _sortingOrder;

    /// <summary>The root spans the whole window rather than the letterboxed reference column.</summary>
    public bool fillWindow;
    private readonly List<RectTransform> _flat = new(64);
    private readonly List<Selectable> _selectables = new(16);
    private readonly List<ScrollRect> _scrolls = new(2);
    private readonly UiDrawContext _ctx = new();
    private UiSystem? _system;
    private bool _registered;
    private int _stamp;

    public int sortingOrder
    {
        get => _sortingOrder;
        set { _sortingOrder = value; _system?.MarkOrderDirty(); }
    }

    int IOverlayDrawer.OverlayOrder => _sortingOrder;

    /// <summary>Every object laid out in the last pass, in drawing order.</summary>
    internal List<RectTransform> Flat => _flat;
    internal List<Selectable> Selectables => _selectables;
    internal List<ScrollRect> Scrolls => _scrolls;
    internal int Stamp => _stamp;

    protected override void OnEnable()
    {
        base.OnEnable();
        rectTransform.OwnCanvas = this;
        var host = GameHost.Current;
        host.Render.AddOverlay(this);
        _system = UiSystem.For(host);
        _system.Register(this);
        _registered = true;
    }

    protected override void OnDisable()
    {
        base.OnDisable();
        if (!_registered) return;
        _registered = false;
        if (GameHost.HasCurrent) GameHost.Current.Render.RemoveOverlay(this);
        _system?.Unregister(this);
        _flat.Clear();
        _selectables.Clear();
        _scrolls.Clear();
    }

    protected override void OnDestroy()
    {
        if (IsAlive) rectTransform.OwnCanvas = null;
    }

    // ---- layout -------------------------------------------------------------------------

    /// <summary>Lays the whole tree out now (rectangles, groups, clips). The interface does this every frame.</summary>
    public void UpdateLayout()
    {
        _flat.Clear();
        _selectables.Clear();
        _scrolls.Clear();
        _stamp++;
        if (!IsActiveAndEnabled) return;
        var root = rectTransform;
        root.ComputeAsRoot();
        root.ParentRect = null;
        Visit(root, null, 1f, true, true, default);
    }

    private void Visit(RectTransform rt, RectTransform? parent, float alpha, bool interactable, bool blocks, UiClip clip)
    {
        if (parent is not null)
        {
            rt.ParentRect = parent;
            rt.Compute(parent.Size, parent.LocalToWorld);
        }
        var layout = rt.Layout;
        if (layout is not null && layout.FitSelf(rt)) rt.Recompute();

        if (rt.Group is { } g)
        {
            if (g.ignoreParentGroups) { alpha = g.alpha; interactable = g.interactable; blocks = g.blocksRaycasts; }
            else { alpha *= g.alpha; interactable &= g.interactable; blocks &= g.blocksRaycasts; }
        }
        rt.Canvas = this;
        rt.Stamp = _stamp;
        rt.Alpha = alpha;
        rt.GroupInteractable = interactable;
        rt.BlocksRaycasts = blocks;
        rt.Clip = clip;
        rt.Culled = clip.Hides(rt.WorldRect);
        _flat.Add(rt);
        if (rt.Selectable is { } sel) _selectables.Add(sel);
        if (rt.Scroll is { } sc) _scrolls.Add(sc);

        layout?.Arrange(rt);
        if (rt.Mask is not null) clip = UiClip.Intersect(clip, rt.WorldRect);

        var t = rt.Transform;
        for (int i = 0; i < t.ChildCount; i++)
        {
            var go = t.GetChild(i).GameObject;
            // Unborn objects of a build in progress wait for their birth.
            if (!go.ActiveInHierarchy) continue;
            var child = go.GetComponent<RectTransform>();
            if (child is null || child.OwnCanvas is not null) continue;
            Visit(child, rt, alpha, interactable, blocks, clip);
        }
    }

    // ---- drawing ------------------------------------------------------------------------

    public void DrawOverlay(OverlayList list)
    {
        UpdateLayout();
        var host = GameHost.Current;
        _ctx.Prepare(host);
        var saved = list.CurrentClip;
        RectF current = saved;
        for (int i = 0; i < _flat.Count; i++)
        {
            var rt = _flat[i];
            var g = rt.Graphic;
            if (g is null || rt.Culled || rt.Alpha <= 0.001f || g.HiddenByToggle) continue;
            var clip = rt.Clip.Active ? rt.Clip.Rect : saved;
            if (clip != current) { list.CurrentClip = clip; current = clip; }
            try { g.Draw(list, rt, _ctx); }
            catch (Exception e) { Log.Error($"{g.GetType().Name} on '{rt.Name}': {e.GetType().Name}: {e.Message}"); }
        }
        _system?.DrawHighlight(this, list, _ctx, saved);
        list.CurrentClip = saved;
    }

    // ---- coordinates ---------------------------------------------------------------------

    /// <summary>The root's rectangle in reference pixels: the reference column, or the whole window.</summary>
    public RectF RootArea()
    {
        if (!fillWindow || !GameHost.HasCurrent) return new RectF(0, 0, OverlayList.ReferenceWidth, OverlayList.ReferenceHeight);
        var input = GameHost.Current.Input;
        return WindowArea(input.ScreenWidth, input.ScreenHeight);
    }

    /// <summary>The whole window in reference pixels: the column (0, 0, 1080, 1920) and the bars beside or above it.</summary>
    public static RectF WindowArea(int windowWidth, int windowHeight)
    {
        if (windowWidth <= 0 || windowHeight <= 0) return new RectF(0, 0, OverlayList.ReferenceWidth, OverlayList.ReferenceHeight);
        float s = ReferenceScale(windowWidth, windowHeight);
        float w = windowWidth / s, h = windowHeight / s;
        return new RectF((OverlayList.ReferenceWidth - w) * 0.5f, (OverlayList.ReferenceHeight - h) * 0.5f, w, h);
    }

    /// <summary>Scale of the reference canvas in a window of that size (letterboxed).</summary>
    public static float ReferenceScale(int windowWidth, int windowHeight) =>
        windowWidth <= 0 || windowHeight <= 0 ? 1f : MathF.Min(windowWidth / OverlayList.ReferenceWidth, windowHeight / OverlayList.ReferenceHeight);

    /// <summary>A window pixel (origin top left) as a reference pixel of the canvas.</summary>
    public static Vector2 WindowToReference(Vector2 window, int windowWidth, int windowHeight)
    {
        float s = ReferenceScale(windowWidth, windowHeight);
        float ox = (windowWidth - OverlayList.ReferenceWidth * s) * 0.5f, oy = (windowHeight - OverlayList.ReferenceHeight * s) * 0.5f;
        return new Vector2((window.X - ox) / s, (window.Y - oy) / s);
    }

    public static Vector2 ReferenceToWindow(Vector2 reference, int windowWidth, int windowHeight)
    {
        float s = ReferenceScale(windowWidth, windowHeight);
        float ox = (windowWidth - OverlayList.ReferenceWidth * s) * 0.5f, oy = (windowHeight - OverlayList.ReferenceHeight * s) * 0.5f;
        return new Vector2(ox + reference.X * s, oy + reference.Y * s);
    }

    /// <summary>A window pixel of the current host's window as a reference pixel.</summary>
    public static Vector2 WindowToReference(Vector2 window)
    {
        var input = GameHost.Current.Input;
        return WindowToReference(window, input.ScreenWidth, input.ScreenHeight);
    }

    public static Vector2 ReferenceToWindow(Vector2 reference)
    {
        var input = GameHost.Current.Input;
        return ReferenceToWindow(reference, input.ScreenWidth, input.ScreenHeight);
    }

    /// <summary>A screen point (pixels, origin bottom left, as the camera gives them) as a reference pixel.</summary>
    public static Vector2 ScreenToReference(Vector2 screen)
    {
        var input = GameHost.Current.Input;
        return WindowToReference(new Vector2(screen.X, input.ScreenHeight - screen.Y), input.ScreenWidth, input.ScreenHeight);
    }
}

/// <summary>What graphics need while drawing; one per canvas, refreshed each frame.</summary>
internal sealed class UiDrawContext
{
    private SpriteAtlas? _atlas;
    private int _atlasVersion = -1;

    public LocalizationTable Table = null!;
    public ITextMeasurer Measurer = null!;
    public Sprite? White;
    public float Time;

    public void Prepare(GameHost host)
    {
        Table = LocalizationTable.Current;
        Measurer = host.Render.TextMeasurer;
        Time = host.Time.unscaledTime;
        var atlas = host.Render.Atlas;
        if (atlas != _atlas || atlas.Version != _atlasVersion)
        {
            _atlas = atlas;
            _atlasVersion = atlas.Version;
            White = atlas.Has("builtin/white") ? atlas.Get("builtin/white") : null;
            if (White is null) Log.Warning("The atlas has no 'builtin/white'; images without a sprite are not drawn.");
        }
    }
}
