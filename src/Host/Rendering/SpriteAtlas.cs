using System.Buffers.Binary;
using System.Numerics;

namespace GlimmerVigil.Host.Rendering;

/// <summary>One packed image of an atlas: where each source image sits in it.</summary>
public sealed class AtlasPage
{
    internal AtlasPage(int index, int width, int height) { Index = index; Width = width; Height = height; }
    public int Index { get; }
    public int Width { get; }
    public int Height { get; }
    public List<AtlasEntry> Entries { get; } = new();
}

/// <summary>A source image placed on a page: a PNG file, or pixels made in code (RGBA, not premultiplied).</summary>
public sealed record AtlasEntry(string Name, RectI Rect, string? FilePath, byte[]? Pixels);

/// <summary>
/// Every sprite of the game packed at load time from the PNG files under content/sprites, plus
/// images made in code (the white pixel, soft discs). The host knows only sizes and places; the
/// platform layer turns pages into textures. Sprite names are paths under the sprites folder
/// without extension, with forward slashes ("creeps/bat").
/// </summary>
public sealed class SpriteAtlas
{
    public const int PageSize = 2048;
    private const int Padding = 2;
    private readonly Dictionary<string, Sprite> _sprites = new(StringComparer.Ordinal);
    private readonly List<AtlasPage> _pages = new();
    private readonly HashSet<string> _missingLogged = new();

    public IReadOnlyList<AtlasPage> Pages => _pages;
    public int SpriteCount => _sprites.Count;
    public IEnumerable<string> Names => _sprites.Keys;

    /// <summary>Bumped whenever pages change, so the platform layer knows to rebuild textures.</summary>
    public int Version { get; private set; }

    /// <summary>Default scale: a 32-pixel tile is one world unit.</summary>
    public float DefaultPixelsPerUnit { get; set; } = 32f;

    private readonly List<(string name, int w, int h, string? path, byte[]? pixels)> _sources = new();

    /// <summary>Adds every PNG under <paramref name="directory"/>; unreadable files are logged and skipped.</summary>
    public void AddDirectory(string directory)
    {
        if (!Directory.Exists(directory)) { Log.Warning($"Sprite folder missing: {directory}"); return; }
        var files = Directory.GetFiles(directory, "*.png", SearchOption.AllDirectories);
        Array.Sort(files, StringComparer.Ordinal);
        foreach (var file in files)
        {
            string name = Path.ChangeExtension(Path.GetRelativePath(directory, file), null).Replace('\\', '/');
            if (!TryReadPngSize(file, out int w, out int h, out string? error))
            {
                Log.Error($"Sprite {file}: {error}; skipped.");
                continue;
            }
            if (w > PageSize - 2 * Padding || h > PageSize - 2 * Padding)
            {
                Log.Error($"Sprite {file} is {w}x{h}, larger than an atlas page; skipped.");
                continue;
            }
            _sources.Add((name, w, h, file, null));
        }
    }

    /// <summary>Adds an image made in code (RGBA bytes, row by row from the top).</summary>
    public void AddGenerated(string name, int width, int height, byte[] rgba)
    {
        if (width <= 0 || height <= 0 || rgba.Length != width * height * 4)
        {
            Log.Error($"Generated sprite '{name}' has a bad size.");
            return;
        }
        _sources.Add((name, width, height, null, rgba));
    }

    /// <summary>Packs everything added so far into pages and makes the sprites.</summary>
    public void Pack()
    {
        _pages.Clear();
        _sprites.Clear();
        var order = _sources.Select((s, i) => (s, i)).OrderByDescending(x => x.s.h).ThenBy(x => x.i).Select(x => x.s).ToList();
        AtlasPage? page = null;
        int x = Padding, y = Padding, shelf = 0;
        foreach (var s in order)
        {
            if (page is null || x + s.w + Padding > PageSize)
            {
                x = Padding;
                y += shelf + Padding;
                shelf = 0;
            }
            if (page is null || y + s.h + Padding > PageSize)
            {
                page = new AtlasPage(_pages.Count, PageSize, PageSize);
                _pages.Add(page);
                x = Padding; y = Padding; shelf = 0;
            }
            var rect = new RectI(x, y, s.w, s.h);
            page.Entries.Add(new AtlasEntry(s.name, rect, s.path, s.pixels));
            _sprites[s.name] = new Sprite(s.name, page.Index, rect, new Vector2(0.5f, 0.5f), DefaultPixelsPerUnit, IsOpaque(s.pixels));
            x += s.w + Padding;
            shelf = Math.Max(shelf, s.h);
        }
        Version++;
    }

    private static bool IsOpaque(byte[]? rgba)
    {
        if (rgba is null) return false;
        for (int i = 3; i < rgba.Length; i += 4) if (rgba[i] != 255) return false;
        return true;
    }

    public bool Has(string name) => _sprites.ContainsKey(name);

    /// <summary>The sprite of that name, or null with one log line per missing name.</summary>
    public Sprite? Get(string name)
    {
        if (_sprites.TryGetValue(name, out var s)) return s;
        bool first;
        // One atlas serves every host of the process.
        lock (_missingLogged) first = _missingLogged.Add(name);
        if (first) Log.Error($"Missing sprite '{name}'.");
        return null;
    }

    /// <summary>Reads width and height from a PNG's header without decoding it.</summary>
    public static bool TryReadPngSize(string path, out int width, out int height, out string? error)
    {
        width = height = 0;
        error = null;
        try
        {
            Span<byte> head = stackalloc byte[24];
            using var f = File.OpenRead(path);
            if (f.Read(head) != 24) { error = "file too short for a PNG"; return false; }
            ReadOnlySpan<byte> sig = [0x89, 0x50, 0x4E, 0x47, 0x0D, 0x0A, 0x1A, 0x0A];
            if (!head[..8].SequenceEqual(sig) || head[12] != 'I' || head[13] != 'H' || head[14] != 'D' || head[15] != 'R')
            {
                error = "not a PNG file";
                return false;
            }
            width = BinaryPrimitives.ReadInt32BigEndian(head[16..]);
            height = BinaryPrimitives.ReadInt32BigEndian(head[20..]);
            if (width <= 0 || height <= 0) { error = "bad PNG size"; return false; }
            return true;
        }
        catch (IOException e) { error = e.Message; return false; }
        catch (UnauthorizedAccessException e) { error = e.Message; return false; }
    }

    /// <summary>The images every game needs: a white pixel for flat fills and a soft disc and ring for markers.</summary>
    public void AddBuiltins()
    {
        AddGenerated("builtin/white", 4, 4, Enumerable.Repeat((byte)255, 4 * 4 * 4).ToArray());
        AddGenerated("builtin/disc", 64, 64, MakeDisc(64, 0f));
        AddGenerated("builtin/ring", 64, 64, MakeDisc(64, 0.78f));
        AddGenerated("builtin/softdisc", 64, 64, MakeSoftDisc(64));
        // Outlines that tell things apart by shape, not only by colour (the colour-blind-safe look).
        AddGenerated("builtin/frame_circle", 64, 64, MakeOutline(64, (x, y) => MathF.Sqrt(x * x + y * y)));
        AddGenerated("builtin/frame_square", 64, 64, MakeOutline(64, (x, y) => MathF.Max(MathF.Abs(x), MathF.Abs(y))));
        AddGenerated("builtin/frame_diamond", 64, 64, MakeOutline(64, (x, y) => MathF.Abs(x) + MathF.Abs(y)));
        AddGenerated("builtin/frame_dashed", 64, 64, MakeOutline(64, (x, y) =>
            // A ring broken into twelve dashes: the angle decides which parts of it are drawn.
            (int)MathF.Floor((MathF.Atan2(y, x) + MathF.PI) / (MathF.PI / 6f)) % 2 == 0 ? MathF.Sqrt(x * x + y * y) : 2f));
    }

    /// <summary>A white outline of the shape whose edge is where <paramref name="distance"/> (of -1..1 coordinates) is 0.9, anti-aliased, 0.14 thick.</summary>
    private static byte[] MakeOutline(int size, Func<float, float, float> distance)
    {
        var px = new byte[size * size * 4];
        float half = size / 2f;
        for (int j = 0; j < size; j++)
        for (int i = 0; i < size; i++)
        {
            float d = distance((i + 0.5f - half) / half, (j + 0.5f - half) / half);
            float a = Math.Clamp((0.07f - MathF.Abs(d - 0.86f)) * half + 0.5f, 0f, 1f);
            int o = (j * size + i) * 4;
            px[o] = px[o + 1] = px[o + 2] = 255;
            px[o + 3] = (byte)(a * 255f);
        }
        return px;
    }

    private static byte[] MakeDisc(int size, float inner)
    {
        var px = new byte[size * size * 4];
        float r = size / 2f;
        for (int j = 0; j < size; j++)
        for (int i = 0; i < size; i++)
        {
            float dx = i + 0.5f - r, dy = j + 0.5f - r;
            float d = MathF.Sqrt(dx * dx + dy * dy) / r;
            float a = Math.Clamp((1f - d) * r, 0f, 1f);
            if (inner > 0f) a *= Math.Clamp((d - inner) * r, 0f, 1f);
            int o = (j * size + i) * 4;
            px[o] = px[o + 1] = px[o + 2] = 255;
            px[o + 3] = (byte)(a * 255f);
        }
        return px;
    }

    private static byte[] MakeSoftDisc(int size)
    {
        var px = new byte[size * size * 4];
        float r = size / 2f;
        for (int j = 0; j < size; j++)
        for (int i = 0; i < size; i++)
        {
            float dx = i + 0.5f - r, dy = j + 0.5f - r;
            float d = Math.Clamp(MathF.Sqrt(dx * dx + dy * dy) / r, 0f, 1f);
            float a = (1f - d) * (1f - d);
            int o = (j * size + i) * 4;
            px[o] = px[o + 1] = px[o + 2] = 255;
            px[o + 3] = (byte)(a * 255f);
        }
        return px;
    }
}
