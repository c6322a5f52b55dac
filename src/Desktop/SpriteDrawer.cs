using FontStashSharp;
using GlimmerVigil.Host;
using Microsoft.Xna.Framework;
using Microsoft.Xna.Framework.Graphics;
using XnaColor = Microsoft.Xna.Framework.Color;
using HostColor = GlimmerVigil.Host.Rendering.Color;
using NVec2 = System.Numerics.Vector2;

namespace GlimmerVigil.Desktop;

/// <summary>
/// Turns the host's sorted draw list into SpriteBatch calls: atlas pages as textures (the pages
/// baked at import when they still match the sprites, with a white silhouette page beside each for
/// hit flashes), the world in window pixels, then the overlay from the 1080 x 1920 reference
/// canvas, letterboxed.
/// </summary>
public sealed class SpriteDrawer : IDisposable
{
    private readonly GraphicsDevice _gd;
    private readonly SpriteBatch _batch;
    private readonly SpriteAtlas _atlas;
    private Texture2D[] _pages = Array.Empty<Texture2D>();
    private Texture2D?[] _silhouettes = Array.Empty<Texture2D?>();
    private Task<byte[]>?[] _silhouetteWork = Array.Empty<Task<byte[]>?>();
    private int _atlasVersion = -1;
    private RenderTarget2D? _capture;
    private readonly RasterizerState _scissor = new() { ScissorTestEnable = true, CullMode = CullMode.None };

    public FontLibrary Fonts { get; }

    /// <summary>The drawer of <paramref name="atlas"/>'s sprites on <paramref name="gd"/>; <paramref name="baked"/> is its baked pages read ahead by <see cref="ReadBakedPages"/> (read here when missing or made for another atlas).</summary>
    public SpriteDrawer(GraphicsDevice gd, SpriteAtlas atlas, BakedPages? baked = null)
    {
        _gd = gd;
        _batch = new SpriteBatch(gd);
        _atlas = atlas;
        Fonts = new FontLibrary(ContentPaths.Fonts);
        BuildPages(baked);
    }

    /// <summary>The baked page pixels of one version of an atlas (null for a page to make from the sprite files).</summary>
    public sealed record BakedPages(SpriteAtlas Atlas, int Version, byte[]?[] Pixels);

    /// <summary>
    /// Reads and decodes the baked pages that still match <paramref name="atlas"/>'s sprites. Needs
    /// no graphics device, so a launch does it on a worker while the window opens.
    /// </summary>
    public static BakedPages ReadBakedPages(SpriteAtlas atlas)
    {
        var manifest = BakedAtlas.ReadManifest(ContentPaths.Atlas);
        var pages = atlas.Pages;
        var pixels = new byte[]?[pages.Count];
        // Only the rows that hold sprites (a power of two, so the sampling maths stays exact).
        for (int p = 0; p < pages.Count; p++) pixels[p] = ReadBaked(pages[p], BakedAtlas.UsedHeight(pages[p]), manifest);
        return new BakedPages(atlas, atlas.Version, pixels);
    }

    private void BuildPages(BakedPages? read = null)
    {
        foreach (var t in _pages) t.Dispose();
        foreach (var t in _silhouettes) t?.Dispose();
        var pages = _atlas.Pages;
        _pages = new Texture2D[pages.Count];
        _silhouettes = new Texture2D?[pages.Count];
        _silhouetteWork = new Task<byte[]>?[pages.Count];
        var baked = read is not null && ReferenceEquals(read.Atlas, _atlas) && read.Version == _atlas.Version && read.Pixels.Length == pages.Count
            ? read
            : ReadBakedPages(_atlas);
        for (int p = 0; p < pages.Count; p++)
        {
            var page = pages[p];
            int height = BakedAtlas.UsedHeight(page);
            var pixels = baked.Pixels[p];
            bool fromFiles = pixels is null;
            pixels ??= new byte[page.Width * height * 4];
            foreach (var e in page.Entries)
            {
                if (e.Pixels is null && !fromFiles) continue;
                var src = e.Pixels is { } raw ? (byte[])raw.Clone() : Decode(e);
                if (src is null) continue;
                BakedAtlas.Premultiply(src);
                int sw = e.Rect.Width;
                for (int y = 0; y < e.Rect.Height; y++)
                    Buffer.BlockCopy(src, y * sw * 4, pixels, ((e.Rect.Y + y) * page.Width + e.Rect.X) * 4, sw * 4);
            }
            _pages[p] = new Texture2D(_gd, page.Width, height);
            _pages[p].SetData(pixels);
            // The white silhouettes for hit flashes are made off the first frame's path and sent
            // to the card once ready (or when the first flash needs one, whichever comes first).
            _silhouetteWork[p] = Task.Run(() => Silhouette(pixels));
        }
        _atlasVersion = _atlas.Version;
    }

    /// <summary>The baked page, when the manifest's digest says it still holds these sprites in these places.</summary>
    private static byte[]? ReadBaked(AtlasPage page, int height, Dictionary<int, (int height, string digest)> baked)
    {
        if (!baked.TryGetValue(page.Index, out var entry)) return null;
        string path = BakedAtlas.PagePath(ContentPaths.Atlas, page.Index);
        try
        {
            if (entry.height != height || !string.Equals(entry.digest, BakedAtlas.Digest(page), StringComparison.Ordinal))
            {
                Log.Notice($"Atlas page {page.Index} was baked from other sprites (run tools/import_assets.sh); decoding them one by one.");
                return null;
            }
            var img = StbImageSharp.ImageResult.FromMemory(File.ReadAllBytes(path), StbImageSharp.ColorComponents.RedGreenBlueAlpha);
            if (img.Width == page.Width && img.Height == height) return img.Data;
            Log.Warning($"{path} is {img.Width}x{img.Height}, not {page.Width}x{height}; decoding the sprites one by one.");
        }
        catch (Exception e) when (e is IOException or InvalidOperationException or UnauthorizedAccessException)
        {
            Log.Warning($"{path} could not be read ({e.Message}); decoding the sprites one by one.");
        }
        return null;
    }

    private byte[]? Decode(AtlasEntry e)
    {
        if (e.FilePath is not { } path) return null;
        try
        {
            using var fs = File.OpenRead(path);
            using var tex = Texture2D.FromStream(_gd, fs);
            if (tex.Width != e.Rect.Width || tex.Height != e.Rect.Height) { Log.Error($"Sprite {path} changed size while loading."); return null; }
            var data = new byte[tex.Width * tex.Height * 4];
            tex.GetData(data);
            return data;
        }
        catch (Exception ex) { Log.Error($"Sprite {path} could not be decoded: {ex.Message}"); return null; }
    }

    private static byte[] Silhouette(byte[] premultiplied)
    {
        var white = new byte[premultiplied.Length];
        for (int i = 3; i < white.Length; i += 4)
        {
            byte a = premultiplied[i];
            white[i - 3] = white[i - 2] = white[i - 1] = white[i] = a;
        }
        return white;
    }

    private Texture2D Silhouette(int page)
    {
        if (_silhouettes[page] is { } ready) return ready;
        var pixels = _silhouetteWork[page]!.Result;
        var tex = new Texture2D(_gd, _pages[page].Width, _pages[page].Height);
        tex.SetData(pixels);
        _silhouetteWork[page] = null;
        return _silhouettes[page] = tex;
    }

    public void BeginCapture(int w, int h)
    {
        // The target is kept between captures and made anew only when the size changes.
        if (_capture is null || _capture.Width != w || _capture.Height != h)
        {
            _capture?.Dispose();
            _capture = new RenderTarget2D(_gd, w, h, false, SurfaceFormat.Color, DepthFormat.None);
        }
        // All drawing goes to the capture from here until EndCapture restores the back buffer.
        _gd.SetRenderTarget(_capture);
    }

    public void EndCapture(string path)
    {
        // The target has to be released before it can be read as a texture, which both the PNG and
        // the copy to the window do. BeginCapture must have run, since _capture is taken to exist.
        _gd.SetRenderTarget(null);
        // A bare name such as shot.png has no directory part; the full path gives CreateDirectory
        // one to work with.
        var full = Path.GetFullPath(path);
        Directory.CreateDirectory(Path.GetDirectoryName(full)!);
        using (var fs = File.Create(full)) _capture!.SaveAsPng(fs, _capture.Width, _capture.Height);
        // Show the captured frame in the window too.
        _batch.Begin(SpriteSortMode.Deferred, BlendState.Opaque, SamplerState.PointClamp);
        _batch.Draw(_capture, XnaVector(0, 0), XnaColor.White);
        _batch.End();
    }

    private static Vector2 XnaVector(float x, float y) => new(x, y);
    /// <summary>
    /// The packed value is used as it comes, so it must have red in the lowest byte and alpha in
    /// the highest, the layout of XNA's Color.
    /// </summary>
    private static XnaColor Premul(HostColor c) { uint v = c.ToPremultipliedRgba(); return new XnaColor(v); }

    public void DrawFrame(RenderWorld world, HostColor background, int w, int h)
    {
        if (_atlasVersion != _atlas.Version) BuildPages();
        // Rounded as every drawn colour is, so a sprite in the clear colour matches it to the bit.
        _gd.Clear(Premul(background.WithAlpha(1f)));
        DrawWorld(world);
        DrawOverlay(world.Overlay, w, h);
    }

    /// <summary>A few lines of plain text on a dark screen, centred: what is shown when the game itself cannot be.</summary>
    public void DrawMessage(IReadOnlyList<string> lines, int w, int h)
    {
        _gd.Clear(new XnaColor(20, 12, 12));
        float size = Math.Clamp(Math.Min(w, h) / 28f, 14f, 40f);
        var title = Fonts.Get("bold", size * 1.3f);
        var body = Fonts.Get("body", size);
        if (body is null) return;
        float y = h * 0.3f;
        _batch.Begin(SpriteSortMode.Deferred, BlendState.AlphaBlend, SamplerState.LinearClamp);
        for (int i = 0; i < lines.Count; i++)
        {
            var font = i == 0 && title is not null ? title : body;
            string line = lines[i];
            // A long path is cut from its start, so its file name stays readable.
            while (line.Length > 8 && font.MeasureString(line).X > w - 40) line = "…" + line[4..];
            var size2 = font.MeasureString(line);
            font.DrawText(_batch, line, new Vector2(MathF.Round((w - size2.X) / 2f), MathF.Round(y)), i == 0 ? new XnaColor(245, 196, 77) : new XnaColor(242, 237, 224));
            y += size2.Y + size * 0.6f;
        }
        _batch.End();
    }

    private void DrawWorld(RenderWorld world)
    {
        var items = world.Items;
        if (items.Length == 0) return;
        _batch.Begin(SpriteSortMode.Deferred, BlendState.AlphaBlend, SamplerState.PointClamp, null, RasterizerState.CullNone);
        for (int i = 0; i < items.Length; i++)
        {
            ref readonly var it = ref items[i];
            if (it.Kind == DrawKind.Text)
            {
                var tr = it.Text!;
                var font = Fonts.Get(tr.font, it.TextPixelSize);
                if (font is null) continue;
                var size = font.MeasureString(tr.text);
                float ox = tr.alignment switch { TextAlign.Center => size.X / 2, TextAlign.Right => size.X, _ => 0 };
                var pos = new Vector2(it.Position.X - ox, it.Position.Y - size.Y / 2);
                if (tr.outlineColor.a > 0)
                {
                    var oc = Premul(tr.outlineColor.WithAlpha(tr.outlineColor.a * tr.color.a));
                    float ow = Math.Max(1f, it.TextPixelSize / 14f);
                    // Small world text (hit numbers, hundreds at a time in a fight) gets the four
                    // corner copies only: at a pixel or two of outline they close the rim as well.
                    if (it.TextPixelSize < SmallWorldText) DrawCornerOutline(font, tr.text, pos, oc, ow);
                    else DrawOutline(font, tr.text, pos, oc, ow);
                }
                font.DrawText(_batch, tr.text, pos, Premul(it.Color));
                continue;
            }
            if (it.Page < 0 || it.Page >= _pages.Length) continue;
            var src = new Rectangle(it.Source.X, it.Source.Y, it.Source.Width, it.Source.Height);
            var fx = (it.FlipX ? SpriteEffects.FlipHorizontally : SpriteEffects.None) | (it.FlipY ? SpriteEffects.FlipVertically : SpriteEffects.None);
            var pos2 = new Vector2(it.Position.X, it.Position.Y);
            var origin = new Vector2(it.Origin.X, it.Origin.Y);
            var scale = new Vector2(it.Scale.X, it.Scale.Y);
            _batch.Draw(_pages[it.Page], pos2, src, Premul(it.Color), it.Rotation, origin, scale, fx, 0f);
            if (it.Flash > 0.001f)
            {
                float a = Math.Clamp(it.Flash, 0f, 1f) * it.Color.a;
                _batch.Draw(Silhouette(it.Page), pos2, src, new XnaColor(a, a, a, a), it.Rotation, origin, scale, fx, 0f);
            }
        }
        _batch.End();
    }

    /// <summary>World text below this many pixels high is outlined with four copies instead of eight.</summary>
    private const float SmallWorldText = 40f;

    /// <summary>
    /// The copies sit on the corners of a square, so each is about 1.41 * width from the text,
    /// where those of DrawOutline are exactly width away.
    /// </summary>
    private void DrawCornerOutline(SpriteFontBase font, string text, Vector2 pos, XnaColor color, float width)
    {
        font.DrawText(_batch, text, pos + new Vector2(-width, -width), color);
        font.DrawText(_batch, text, pos + new Vector2(width, -width), color);
        font.DrawText(_batch, text, pos + new Vector2(-width, width), color);
        font.DrawText(_batch, text, pos + new Vector2(width, width), color);
    }

    /// <summary>
    /// Eight copies on a circle, 45 degrees apart: at width 4, k = 0 is shifted by (4, 0) and k = 1
    /// by about (2.83, 2.83).
    /// </summary>
    private void DrawOutline(SpriteFontBase font, string text, Vector2 pos, XnaColor color, float width)
    {
        for (int k = 0; k < 8; k++)
        {
            float ang = k * MathF.PI / 4f;
            font.DrawText(_batch, text, pos + new Vector2(MathF.Cos(ang) * width, MathF.Sin(ang) * width), color);
        }
    }

    /// <summary>
    /// Same ring for text held in a StringBuilder, which is drawn without first making a string of
    /// it. Keep it in step with the string version.
    /// </summary>
    private void DrawOutline(SpriteFontBase font, System.Text.StringBuilder text, Vector2 pos, XnaColor color, float width)
    {
        for (int k = 0; k < 8; k++)
        {
            float ang = k * MathF.PI / 4f;
            font.DrawText(_batch, text, pos + new Vector2(MathF.Cos(ang) * width, MathF.Sin(ang) * width), color);
        }
    }

    private void DrawOverlay(OverlayList list, int w, int h)
    {
        var items = list.Items;
        if (items.Length == 0) return;
        float s = Math.Min(w / OverlayList.ReferenceWidth, h / OverlayList.ReferenceHeight);
        float ox = (w - OverlayList.ReferenceWidth * s) / 2f, oy = (h - OverlayList.ReferenceHeight * s) / 2f;
        RectF clip = default;
        Begin(clip, s, ox, oy, w, h);
        for (int i = 0; i < items.Length; i++)
        {
            ref readonly var it = ref items[i];
            if (it.Clip != clip)
            {
                _batch.End();
                clip = it.Clip;
                Begin(clip, s, ox, oy, w, h);
            }
            if (it.Kind == DrawKind.Sprite)
            {
                var sp = it.Sprite!;
                if (sp.Page < 0 || sp.Page >= _pages.Length) continue;
                var part = it.SourcePart;
                var src = part.Width > 0 && part.Height > 0
                    ? new Rectangle(sp.Source.X + part.X, sp.Source.Y + part.Y, part.Width, part.Height)
                    : new Rectangle(sp.Source.X, sp.Source.Y, sp.Source.Width, sp.Source.Height);
                var d = it.Dest;
                if (it.Rotation == 0f)
                {
                    // Both edges rounded, not the corner and the size: rectangles that meet on the
                    // reference canvas meet on the screen, with no seam and no doubled line.
                    int x0 = (int)MathF.Round(ox + d.X * s), y0 = (int)MathF.Round(oy + d.Y * s);
                    var dest = new Rectangle(x0, y0, (int)MathF.Round(ox + (d.X + d.Width) * s) - x0, (int)MathF.Round(oy + (d.Y + d.Height) * s) - y0);
                    _batch.Draw(_pages[sp.Page], dest, src, Premul(it.Color));
                }
                else
                {
                    var center = new Vector2(ox + (d.X + d.Width / 2) * s, oy + (d.Y + d.Height / 2) * s);
                    var scale = new Vector2(d.Width * s / src.Width, d.Height * s / src.Height);
                    _batch.Draw(_pages[sp.Page], center, src, Premul(it.Color), it.Rotation, new Vector2(src.Width / 2f, src.Height / 2f), scale, SpriteEffects.None, 0f);
                }
                continue;
            }
            var font = Fonts.Get(it.Font, it.FontSize * s);
            if (font is null) continue;
            Vector2 size = it.Text is not null ? font.MeasureString(it.Text) : font.MeasureString(it.TextBuilder!);
            float ax = it.Align switch { TextAlign.Center => size.X / 2, TextAlign.Right => size.X, _ => 0 };
            var pos = new Vector2(MathF.Round(ox + it.Dest.X * s - ax), MathF.Round(oy + it.Dest.Y * s));
            if (it.OutlineWidth > 0 && it.Outline.a > 0)
            {
                var oc = Premul(it.Outline.WithAlpha(it.Outline.a * it.Color.a));
                float ow = Math.Max(1f, it.OutlineWidth * s);
                if (it.Text is not null) DrawOutline(font, it.Text, pos, oc, ow);
                else DrawOutline(font, it.TextBuilder!, pos, oc, ow);
            }
            if (it.Text is not null) font.DrawText(_batch, it.Text, pos, Premul(it.Color));
            else font.DrawText(_batch, it.TextBuilder!, pos, Premul(it.Color));
        }
        _batch.End();
    }

    private void Begin(RectF clip, float s, float ox, float oy, int w, int h)
    {
        if (clip.Width > 0 && clip.Height > 0)
        {
            var r = new Rectangle((int)(ox + clip.X * s), (int)(oy + clip.Y * s), (int)MathF.Ceiling(clip.Width * s), (int)MathF.Ceiling(clip.Height * s));
            // Keeps the scissor within the w by h target. A clip wholly outside becomes empty, and
            // its items do not show.
            r = Rectangle.Intersect(r, new Rectangle(0, 0, w, h));
            _gd.ScissorRectangle = r;
            _batch.Begin(SpriteSortMode.Deferred, BlendState.AlphaBlend, SamplerState.PointClamp, null, _scissor);
        }
        else _batch.Begin(SpriteSortMode.Deferred, BlendState.AlphaBlend, SamplerState.PointClamp, null, RasterizerState.CullNone);
    }

    public void Dispose()
    {
        foreach (var t in _pages) t.Dispose();
        foreach (var t in _silhouettes) t?.Dispose();
        _capture?.Dispose();
        _batch.Dispose();
        _scissor.Dispose();
    }
}

/// <summary>The game's fonts by role, built with FontStashSharp (glyphs made on demand, Vietnamese included).</summary>
public sealed class FontLibrary : ITextMeasurer
{
    private readonly Dictionary<string, FontSystem> _systems = new();
    /// <summary>
    /// Unknown roles already reported; Add returns false for a repeat, so text drawn in each frame
    /// logs its warning once.
    /// </summary>
    private readonly HashSet<string> _missing = new();

    public static readonly (string role, string file)[] Roles =
    {
        ("body", "be-vietnam-pro/BeVietnamPro-Regular.ttf"),
        ("semibold", "be-vietnam-pro/BeVietnamPro-SemiBold.ttf"),
        ("bold", "be-vietnam-pro/BeVietnamPro-Bold.ttf"),
        ("extrabold", "be-vietnam-pro/BeVietnamPro-ExtraBold.ttf"),
        ("display", "bungee/Bungee-Regular.ttf"),
        ("pixel", "vt323/VT323-Regular.ttf"),
    };

    public FontLibrary(string dir)
    {
        // A font that fails to load leaves its role out of the dictionary, and the others still
        // load. Get then serves that role with body text.
        foreach (var (role, file) in Roles)
        {
            var path = Path.Combine(dir, file);
            try
            {
                var fs = new FontSystem(new FontSystemSettings { FontResolutionFactor = 1f, KernelWidth = 1, KernelHeight = 1 });
                fs.AddFont(File.ReadAllBytes(path));
                _systems[role] = fs;
            }
            catch (Exception e) { Log.Error($"Font {path} could not be loaded: {e.Message}"); }
        }
    }

    /// <summary>The font of a role at a pixel size (rounded, so sizes share glyph caches); body text for unknown roles.</summary>
    public SpriteFontBase? Get(string role, float pixelSize)
    {
        if (!_systems.TryGetValue(role, out var fs))
        {
            if (_missing.Add(role)) Log.Warning($"Unknown font '{role}'; using body text.");
            // The body font may have failed to load as well. On null the drawing code skips the
            // text and Measure falls back to an estimate.
            if (!_systems.TryGetValue("body", out fs)) return null;
        }
        // Sizes from 23.6 to 24.4 all become 24, and anything that rounds below 4 or above 400 is
        // held at that limit.
        int size = Math.Clamp((int)MathF.Round(pixelSize), 4, 400);
        return fs.GetFont(size);
    }

    public NVec2 Measure(string text, string font, float size)
    {
        var f = Get(font, size);
        // Estimates when no font is loaded, so layout still gets a plausible size: 10 characters
        // at size 20 give 110 x 24.
        if (f is null) return new NVec2(text.Length * size * 0.55f, size * 1.2f);
        var v = f.MeasureString(text);
        return new NVec2(v.X, v.Y);
    }
}
