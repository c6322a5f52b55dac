using System.Numerics;
using System.Text;

namespace GlimmerVigil.Host.Rendering;

public enum DrawKind : byte { Sprite, Text }

/// <summary>One thing to draw this frame, already in window pixels (origin top left, y down).</summary>
public struct DrawItem
{
    public DrawKind Kind;
    public int Layer;
    public int Order;
    public float Depth;
    public int Seq;
    public int Page;
    public RectI Source;
    public Vector2 Position;
    public Vector2 Origin;
    public Vector2 Scale;
    /// <summary>Radians, clockwise on screen.</summary>
    public float Rotation;
    public Color Color;
    /// <summary>0–1: how much of the white silhouette to draw over the sprite.</summary>
    public float Flash;
    public bool FlipX, FlipY;
    public TextRenderer? Text;
    public float TextPixelSize;
}

/// <summary>A screen-space drawing command in reference-canvas pixels (1080 x 1920, origin top left).</summary>
public struct OverlayItem
{
    public DrawKind Kind;
    public Sprite? Sprite;
    /// <summary>Part of the sprite in its own pixels (fill amounts, nine-slice parts); empty = whole sprite.</summary>
    public RectI SourcePart;
    public RectF Dest;
    public Color Color;
    public float Rotation;
    public string? Text;
    public StringBuilder? TextBuilder;
    public string Font;
    public float FontSize;
    public TextAlign Align;
    public Color Outline;
    public float OutlineWidth;
    /// <summary>Clip rectangle in reference pixels; zero size means none.</summary>
    public RectF Clip;
}

/// <summary>Something that draws into the screen-space overlay (the interface, debug text).</summary>
public interface IOverlayDrawer
{
    /// <summary>Draw order among overlay drawers: lower first.</summary>
    int OverlayOrder { get; }
    void DrawOverlay(OverlayList list);
}

/// <summary>The screen-space commands of one frame, in reference pixels.</summary>
public sealed class OverlayList
{
    public const float ReferenceWidth = 1080f;
    public const float ReferenceHeight = 1920f;
    private OverlayItem[] _items = new OverlayItem[256];
    public int Count { get; private set; }
    public ReadOnlySpan<OverlayItem> Items => _items.AsSpan(0, Count);
    public RectF CurrentClip { get; set; }

    public void Clear() { Count = 0; CurrentClip = default; }

    public void Add(in OverlayItem item)
    {
        if (Count == _items.Length) Array.Resize(ref _items, _items.Length * 2);
        _items[Count] = item;
        _items[Count].Clip = CurrentClip;
        Count++;
    }

    public void Sprite(Sprite? sprite, RectF dest, Color color, float rotation = 0f, RectI part = default)
    {
        if (sprite is null) return;
        Add(new OverlayItem { Kind = DrawKind.Sprite, Sprite = sprite, Dest = dest, Color = color, Rotation = rotation, SourcePart = part, Font = "" });
    }

    public void Text(string text, string font, float size, Vector2 pos, Color color, TextAlign align = TextAlign.Left, Color outline = default, float outlineWidth = 0f)
    {
        Add(new OverlayItem { Kind = DrawKind.Text, Text = text, Font = font, FontSize = size, Dest = new RectF(pos.X, pos.Y, 0, size), Color = color, Align = align, Outline = outline, OutlineWidth = outlineWidth });
    }

    public void Text(StringBuilder text, string font, float size, Vector2 pos, Color color, TextAlign align = TextAlign.Left, Color outline = default, float outlineWidth = 0f)
    {
        Add(new OverlayItem { Kind = DrawKind.Text, TextBuilder = text, Font = font, FontSize = size, Dest = new RectF(pos.X, pos.Y, 0, size), Color = color, Align = align, Outline = outline, OutlineWidth = outlineWidth });
    }
}

/// <summary>Measures text for layout; the window measures with the real fonts, headless runs estimate.</summary>
public interface ITextMeasurer
{
    Vector2 Measure(string text, string font, float size);
}

/// <summary>A fair guess for headless runs: average glyph width 0.55 em.</summary>
public sealed class EstimatingTextMeasurer : ITextMeasurer
{
    public Vector2 Measure(string text, string font, float size) => new(text.Length * size * 0.55f, size * 1.2f);
}

/// <summary>
/// Everything drawable: world renderers (culled against the camera and sorted into one batch) and
/// overlay drawers. Sort order: sorting layer, order in layer, depth (larger z is farther away, so drawn
/// first), then submission order.
/// </summary>
public sealed class RenderWorld
{
    private Renderer?[] _renderers = new Renderer?[1024];
    private int _count;
    private int _holes;
    private DrawItem[] _items = new DrawItem[1024];
    private int _itemCount;
    private readonly List<IOverlayDrawer> _overlays = new();
    private bool _overlaysDirty;
    private DrawItem[] _sorted = new DrawItem[1024];

    public SpriteAtlas Atlas { get; set; } = new();

    /// <summary>The camera the world is drawn with (see <see cref="Camera.main"/>).</summary>
    internal Camera? MainCamera { get; set; }
    public ITextMeasurer TextMeasurer { get; set; } = new EstimatingTextMeasurer();
    public OverlayList Overlay { get; } = new();

    public int RendererCount => _count - _holes;
    public ReadOnlySpan<DrawItem> Items => _items.AsSpan(0, _itemCount);
    public int CulledCount { get; private set; }

    /// <summary>Extra world-units margin around the view inside which renderers still draw.</summary>
    public float CullMargin { get; set; } = 1f;

    internal void Add(Renderer r)
    {
        if (r.RenderSlot >= 0) return;
        if (_count == _renderers.Length) Compact(grow: true);
        _renderers[_count] = r;
        r.RenderSlot = _count++;
    }

    internal void Remove(Renderer r)
    {
        int s = r.RenderSlot;
        if (s < 0) return;
        _renderers[s] = null;
        r.RenderSlot = -1;
        r.isVisible = false;
        _holes++;
    }

    private void Compact(bool grow)
    {
        int w = 0;
        for (int i = 0; i < _count; i++)
        {
            var r = _renderers[i];
            if (r is null) continue;
            _renderers[w] = r;
            r.RenderSlot = w++;
        }
        Array.Clear(_renderers, w, _count - w);
        _count = w;
        _holes = 0;
        if (grow && _count > _renderers.Length * 3 / 4) Array.Resize(ref _renderers, _renderers.Length * 2);
    }

    public void AddOverlay(IOverlayDrawer d)
    {
        if (_overlays.Contains(d)) return;
        _overlays.Add(d);
        _overlaysDirty = true;
    }
    public void RemoveOverlay(IOverlayDrawer d) => _overlays.Remove(d);

    /// <summary>Call when a drawer's order changed after it was added.</summary>
    public void MarkOverlayOrderChanged() => _overlaysDirty = true;

    /// <summary>Culls and sorts the world for <paramref name="camera"/> into window pixels.</summary>
    public void BuildQueue(Camera? camera, int screenWidth, int screenHeight) => Cull(camera, screenWidth, screenHeight, emit: true);

    /// <summary>
    /// Culls only: sets each renderer's <see cref="Renderer.isVisible"/> (which culling components
    /// read) as <see cref="BuildQueue"/> would, and leaves the draw list empty. For runs that draw nothing.
    /// </summary>
    public void UpdateVisibility(Camera? camera, int screenWidth, int screenHeight) => Cull(camera, screenWidth, screenHeight, emit: false);

    private void Cull(Camera? camera, int screenWidth, int screenHeight, bool emit)
    {
        if (_holes > _count / 4) Compact(grow: false);
        _itemCount = 0;
        _runCount = 0;
        _deferred.Clear();
        CulledCount = 0;
        if (camera is null || screenWidth <= 0 || screenHeight <= 0) return;
        var camPos = camera.Transform.Position2;
        float pxPerUnit = screenHeight / (camera.orthographicSize * 2f);
        float halfW = screenWidth / pxPerUnit * 0.5f + CullMargin, halfH = screenHeight / pxPerUnit * 0.5f + CullMargin;
        var screenCenter = new Vector2(screenWidth * 0.5f, screenHeight * 0.5f);
        _view = new DrawView(camPos, pxPerUnit, screenCenter);
        _viewMin = new Vector2(camPos.X - halfW, camPos.Y - halfH);
        _viewMax = new Vector2(camPos.X + halfW, camPos.Y + halfH);
        var clear = camera.backgroundColor;
        uint clearRgba = clear.WithAlpha(1f).ToPremultipliedRgba();
        int seq = 0;
        for (int i = 0; i < _count; i++)
        {
            var r = _renderers[i];
            if (r is null) continue;
            if (r.forceRenderingOff || !r.GetBounds(out var c, out var half)) { r.isVisible = false; continue; }
            if (MathF.Abs(c.X - camPos.X) > halfW + half.X || MathF.Abs(c.Y - camPos.Y) > halfH + half.Y)
            {
                r.isVisible = false;
                CulledCount++;
                continue;
            }
            r.isVisible = true;
            if (!emit) continue;
            int start = _itemCount, firstSeq = seq;
            if (r is SpriteRenderer sr)
            {
                seq++;
                if (MatchesClear(sr, clearRgba))
                {
                    AddRun(RunKey(sr.sortingLayer, sr.sortingOrder, sr.Transform.Position.Z), firstSeq, start, 0, sr);
                    continue;
                }
                EmitSprite(sr, firstSeq);
            }
            else if (r is TextRenderer tr) EmitText(tr, camPos, pxPerUnit, screenCenter, seq++);
            else if (r is IItemEmitter fx) seq = fx.EmitItems(this, _view, seq);
            if (_itemCount > start)
            {
                ref readonly var first = ref _items[start];
                AddRun(RunKey(first.Layer, first.Order, first.Depth), firstSeq, start, _itemCount - start, null);
            }
        }
        SortRuns();
    }

    /// <summary>
    /// An opaque sprite in exactly the clear colour, without a flash, changes no pixel when nothing
    /// is drawn under it: the floor of the view behind the map tiles is one. Such a renderer is only
    /// emitted when something sorts before it.
    /// </summary>
    private static bool MatchesClear(SpriteRenderer sr, uint clearRgba)
    {
        var s = sr.sprite;
        if (s is null || !s.Opaque || sr.HitEffectBlend > 0.001f) return false;
        var col = sr.color;
        float a = col.a * sr.Alpha;
        return a >= 1f && col.WithAlpha(a).ToPremultipliedRgba() == clearRgba;
    }

    /// <summary>Asks every overlay drawer for its commands, in order.</summary>
    public void BuildOverlay()
    {
        Overlay.Clear();
        if (_overlaysDirty)
        {
            // Stable by order of adding, so drawers of equal order keep their place.
            var sorted = _overlays.Select((d, i) => (d, i)).OrderBy(x => x.d.OverlayOrder).ThenBy(x => x.i).Select(x => x.d).ToList();
            _overlays.Clear();
            _overlays.AddRange(sorted);
            _overlaysDirty = false;
        }
        for (int i = 0; i < _overlays.Count; i++)
        {
            try { _overlays[i].DrawOverlay(Overlay); }
            catch (Exception e) { Log.Error($"{_overlays[i].GetType().Name} overlay: {e.Message}"); }
        }
    }

    internal ref DrawItem NextItem()
    {
        if (_itemCount == _items.Length) Array.Resize(ref _items, _items.Length * 2);
        return ref _items[_itemCount++];
    }

    private void EmitSprite(SpriteRenderer sr, int seq)
    {
        var s = sr.sprite!;
        var camPos = _view.CameraPosition;
        float pxPerUnit = _view.PixelsPerUnit;
        var screenCenter = _view.ScreenCenter;
        var t = sr.Transform;
        var wp = t.Position;
        var scale = t.LossyScale;
        var col = sr.color;
        col = col.WithAlpha(col.a * sr.Alpha);
        if (col.a <= 0.001f) return;
        float unit = pxPerUnit / s.PixelsPerUnit;
        float rot = -t.Rotation * (MathF.PI / 180f);
        bool flipX = sr.flipX ^ (scale.X < 0), flipY = sr.flipY ^ (scale.Y < 0);
        var src = s.Source;
        float originX = s.Pivot.X * src.Width;
        float originY = (1f - s.Pivot.Y) * src.Height;
        if (sr.ClipUvUp < 1f)
        {
            int keep = (int)MathF.Round(src.Height * sr.ClipUvUp);
            if (keep <= 0) return;
            int cut = src.Height - keep;
            src = new RectI(src.X, src.Y + cut, src.Width, keep);
            originY -= cut;
        }
        if (sr.drawMode == SpriteDrawMode.Tiled)
        {
            EmitTiled(sr, s, wp, scale, col, camPos, pxPerUnit, screenCenter, seq);
            return;
        }
        ref var it = ref NextSpriteItem(sr, s, src, wp.Z, seq, col);
        it.Position = ToScreen(wp.X, wp.Y, camPos, pxPerUnit, screenCenter);
        it.Origin = new Vector2(flipX ? src.Width - originX : originX, flipY ? src.Height - originY : originY);
        it.Scale = new Vector2(MathF.Abs(scale.X) * unit, MathF.Abs(scale.Y) * unit);
        it.Rotation = rot;
        it.FlipX = flipX;
        it.FlipY = flipY;
    }

    private void EmitTiled(SpriteRenderer sr, Sprite s, Vector3 wp, Vector3 scale, Color col, Vector2 camPos, float pxPerUnit, Vector2 screenCenter, int seq)
    {
        // Tiled fills are axis-aligned floors: lay whole tiles from the bottom left, cut at the far edges.
        var tile = s.Size;
        var area = new Vector2(sr.size.X * MathF.Abs(scale.X), sr.size.Y * MathF.Abs(scale.Y));
        if (tile.X <= 0 || tile.Y <= 0 || area.X <= 0 || area.Y <= 0) return;
        float unit = pxPerUnit / s.PixelsPerUnit;
        float x0 = wp.X - area.X * s.Pivot.X, y0 = wp.Y - area.Y * s.Pivot.Y;
        int nx = (int)MathF.Ceiling(area.X / tile.X), ny = (int)MathF.Ceiling(area.Y / tile.Y);
        if (nx * ny > 8192) { nx = Math.Min(nx, 90); ny = Math.Min(ny, 90); }
        // Only the tiles that reach into the view: a map tile is a 30 x 30 floor of which a few rows show.
        int i0 = FirstTile(_viewMin.X, x0, tile.X, nx), i1 = LastTile(_viewMax.X, x0, tile.X, nx);
        int j0 = FirstTile(_viewMin.Y, y0, tile.Y, ny), j1 = LastTile(_viewMax.Y, y0, tile.Y, ny);
        for (int j = j0; j <= j1; j++)
        for (int i = i0; i <= i1; i++)
        {
            float w = MathF.Min(tile.X, area.X - i * tile.X), h = MathF.Min(tile.Y, area.Y - j * tile.Y);
            var src = new RectI(s.Source.X, s.Source.Y + s.Source.Height - (int)MathF.Round(h * s.PixelsPerUnit), (int)MathF.Round(w * s.PixelsPerUnit), (int)MathF.Round(h * s.PixelsPerUnit));
            if (src.Width <= 0 || src.Height <= 0) continue;
            float wx = x0 + i * tile.X, wy = y0 + j * tile.Y + h; // top-left corner of this tile
            ref var it = ref NextSpriteItem(sr, s, src, wp.Z, seq, col);
            it.Position = ToScreen(wx, wy, camPos, pxPerUnit, screenCenter);
            it.Origin = Vector2.Zero;
            it.Scale = new Vector2(unit, unit);
            it.Rotation = 0;
        }
    }

    /// <summary>
    /// The next item as a sprite from atlas page <paramref name="page"/>, unflipped and without a
    /// flash; the caller sets where it goes (position, origin, scale, rotation).
    /// </summary>
    internal ref DrawItem NextSprite(int layer, int order, float depth, int seq, int page, RectI source, Color color)
    {
        ref var it = ref NextItem();
        it.Kind = DrawKind.Sprite;
        it.Layer = layer;
        it.Order = order;
        it.Depth = depth;
        it.Seq = seq;
        it.Page = page;
        it.Source = source;
        it.Color = color;
        it.Flash = 0f;
        it.FlipX = false;
        it.FlipY = false;
        it.Text = null;
        it.TextPixelSize = 0f;
        return ref it;
    }

    /// <summary>The next item as a sprite of <paramref name="sr"/>: what every sprite item takes from its renderer.</summary>
    private ref DrawItem NextSpriteItem(SpriteRenderer sr, Sprite s, RectI src, float depth, int seq, Color col)
    {
        ref var it = ref NextSprite(sr.sortingLayer, sr.sortingOrder, depth, seq, s.Page, src, col);
        it.Flash = sr.HitEffectBlend;
        return ref it;
    }

    /// <summary>Screen pixels of the world point (<paramref name="x"/>, <paramref name="y"/>); screen y runs down.</summary>
    private static Vector2 ToScreen(float x, float y, Vector2 camPos, float pxPerUnit, Vector2 screenCenter) =>
        new(screenCenter.X + (x - camPos.X) * pxPerUnit, screenCenter.Y - (y - camPos.Y) * pxPerUnit);

    /// <summary>The first tile (of <paramref name="n"/> from <paramref name="origin"/>) whose far edge passes <paramref name="edge"/>.</summary>
    private static int FirstTile(float edge, float origin, float tile, int n)
    {
        float k = MathF.Floor((edge - origin) / tile);
        return k <= 0f ? 0 : k >= n ? n : (int)k;
    }

    /// <summary>The last tile whose near edge is not beyond <paramref name="edge"/>; below the first when none is.</summary>
    private static int LastTile(float edge, float origin, float tile, int n)
    {
        float k = MathF.Floor((edge - origin) / tile);
        return k < 0f ? -1 : k >= n - 1 ? n - 1 : (int)k;
    }

    private void EmitText(TextRenderer tr, Vector2 camPos, float pxPerUnit, Vector2 screenCenter, int seq)
    {
        if (tr.color.a <= 0.001f) return;
        var wp = tr.Transform.Position;
        ref var it = ref NextItem();
        it.Kind = DrawKind.Text;
        it.Layer = tr.sortingLayer;
        it.Order = tr.sortingOrder;
        it.Depth = wp.Z;
        it.Seq = seq;
        it.Position = ToScreen(wp.X, wp.Y, camPos, pxPerUnit, screenCenter);
        it.Color = tr.color;
        it.Text = tr;
        it.TextPixelSize = tr.fontSize * MathF.Abs(tr.Transform.LossyScale.Y) * pxPerUnit;
        it.Flash = 0;
        it.Rotation = 0;
    }

    // Every item of one renderer shares its layer, order and depth and follows its submission
    // order, so the sort works on one small key per renderer (a whole tiled floor is one) and then
    // moves each run of items once; a cached comparison keeps it free of allocation.
    private struct SortKey
    {
        public ulong Primary; // layer, order, then depth (farther first)
        public int Run;       // runs are numbered in submission order, which breaks ties
    }

    private struct ItemRun
    {
        public int Start, Count, Seq;
        /// <summary>Index in the held-back renderers of one in the clear colour (see <see cref="MatchesClear"/>), or -1.</summary>
        public int Deferred;
    }

    // Apart from the runs, so the structs that are sorted and moved hold no references.
    private readonly List<SpriteRenderer> _deferred = new();

    private SortKey[] _keys = new SortKey[256];
    private ItemRun[] _runs = new ItemRun[256];
    private int _runCount;
    private DrawView _view;
    private Vector2 _viewMin, _viewMax;

    private static readonly Comparison<SortKey> KeyOrder = static (a, b) =>
        a.Primary != b.Primary ? (a.Primary < b.Primary ? -1 : 1) : a.Run.CompareTo(b.Run);

    private static ulong RunKey(int layer, int order, float depth)
    {
        ulong l = (ulong)(uint)Math.Clamp(layer, 0, 0xFFFF);
        ulong o = (ulong)(uint)(Math.Clamp(order, short.MinValue, short.MaxValue) - short.MinValue);
        return (l << 48) | (o << 32) | DepthKey(depth);
    }

    private void AddRun(ulong primary, int seq, int start, int count, SpriteRenderer? deferred)
    {
        if (_runCount == _runs.Length)
        {
            Array.Resize(ref _runs, _runs.Length * 2);
            Array.Resize(ref _keys, _runs.Length);
        }
        int held = -1;
        if (deferred is not null) { held = _deferred.Count; _deferred.Add(deferred); }
        _keys[_runCount] = new SortKey { Primary = primary, Run = _runCount };
        _runs[_runCount++] = new ItemRun { Start = start, Count = count, Seq = seq, Deferred = held };
    }

    private void SortRuns()
    {
        int n = _runCount;
        if (n == 0) return;
        var keys = _keys.AsSpan(0, n);
        if (n > 1) keys.Sort(KeyOrder);
        // Clear-coloured renderers at the very bottom are dropped; one above anything else is drawn after all.
        bool anyDrawn = false;
        for (int k = 0; k < n; k++)
        {
            ref var run = ref _runs[keys[k].Run];
            if (run.Deferred >= 0)
            {
                var sr = _deferred[run.Deferred];
                run.Deferred = -1;
                if (!anyDrawn) continue;
                run.Start = _itemCount;
                EmitSprite(sr, run.Seq);
                run.Count = _itemCount - run.Start;
            }
            if (run.Count > 0) anyDrawn = true;
        }
        _deferred.Clear();
        if (_sorted.Length < _items.Length) _sorted = new DrawItem[_items.Length];
        int w = 0;
        for (int k = 0; k < n; k++)
        {
            ref readonly var run = ref _runs[keys[k].Run];
            if (run.Count == 1) _sorted[w++] = _items[run.Start];
            else if (run.Count > 0)
            {
                Array.Copy(_items, run.Start, _sorted, w, run.Count);
                w += run.Count;
            }
        }
        (_items, _sorted) = (_sorted, _items);
        _itemCount = w;
    }

    /// <summary>Maps depth to an unsigned key that grows as depth shrinks (larger z is farther, drawn first).</summary>
    private static uint DepthKey(float depth)
    {
        uint bits = BitConverter.SingleToUInt32Bits(depth);
        uint ascending = (bits & 0x80000000u) != 0 ? ~bits : bits | 0x80000000u;
        return ~ascending;
    }

}
