using System.Globalization;
using System.Security.Cryptography;
using System.Text;

namespace GlimmerVigil.Host.Rendering;

/// <summary>
/// Atlas pages made when the content is imported: each page's sprite files already decoded,
/// premultiplied and laid out as <see cref="SpriteAtlas.Pack"/> lays them, in one PNG per page
/// (<c>page{N}.png</c>, only as tall as its used rows rounded up to a power of two), with a
/// manifest that names each page's digest. A page whose sprites, places or file contents have
/// changed since baking has another digest and is decoded sprite by sprite as before.
/// Images made in code are not baked; the platform layer paints them in.
/// </summary>
public static class BakedAtlas
{
    public const string ManifestName = "atlas.txt";

    public static string PagePath(string folder, int page) => Path.Combine(folder, $"page{page}.png");

    /// <summary>Rows of a page that hold sprites, rounded up to a power of two (at most the page's height).</summary>
    public static int UsedHeight(AtlasPage page)
    {
        int bottom = 1;
        foreach (var e in page.Entries) bottom = Math.Max(bottom, e.Rect.Y + e.Rect.Height);
        int h = 1;
        while (h < bottom) h <<= 1;
        return Math.Min(h, page.Height);
    }

    /// <summary>SHA-256 over the page's sprite files: names, places and bytes, in page order.</summary>
    public static string Digest(AtlasPage page)
    {
        using var hash = IncrementalHash.CreateHash(HashAlgorithmName.SHA256);
        Span<byte> ints = stackalloc byte[16];
        foreach (var e in page.Entries)
        {
            if (e.FilePath is null) continue;
            hash.AppendData(Encoding.UTF8.GetBytes(e.Name));
            BitConverter.TryWriteBytes(ints[0..], e.Rect.X);
            BitConverter.TryWriteBytes(ints[4..], e.Rect.Y);
            BitConverter.TryWriteBytes(ints[8..], e.Rect.Width);
            BitConverter.TryWriteBytes(ints[12..], e.Rect.Height);
            hash.AppendData(ints);
            hash.AppendData(File.ReadAllBytes(e.FilePath));
        }
        return Convert.ToHexString(hash.GetHashAndReset());
    }

    /// <summary>The manifest's lines "page N height digest", by page; empty when there is none or it is unreadable.</summary>
    public static Dictionary<int, (int height, string digest)> ReadManifest(string folder)
    {
        var pages = new Dictionary<int, (int, string)>();
        string path = Path.Combine(folder, ManifestName);
        if (!File.Exists(path)) return pages;
        try
        {
            foreach (var line in File.ReadAllLines(path))
            {
                var f = line.Split(' ', StringSplitOptions.RemoveEmptyEntries);
                if (f.Length == 4 && f[0] == "page" && int.TryParse(f[1], NumberStyles.None, CultureInfo.InvariantCulture, out int n)
                    && int.TryParse(f[2], NumberStyles.None, CultureInfo.InvariantCulture, out int h))
                    pages[n] = (h, f[3]);
            }
        }
        catch (IOException e) { Log.Warning($"{path}: {e.Message}; sprites are decoded one by one."); pages.Clear(); }
        return pages;
    }

    public static void WriteManifest(string folder, IEnumerable<(int page, int height, string digest)> pages)
    {
        var sb = new StringBuilder("# Atlas pages baked from content/sprites by tools/AtlasBake; remade by tools/import_assets.sh.\n");
        foreach (var (page, height, digest) in pages) sb.Append(CultureInfo.InvariantCulture, $"page {page} {height} {digest}\n");
        File.WriteAllText(Path.Combine(folder, ManifestName), sb.ToString());
    }

    /// <summary>Premultiplies RGBA pixels in place, rounding down (as the sprites were always premultiplied).</summary>
    public static void Premultiply(Span<byte> rgba)
    {
        for (int i = 0; i + 3 < rgba.Length; i += 4)
        {
            int a = rgba[i + 3];
            rgba[i] = (byte)(rgba[i] * a / 255);
            rgba[i + 1] = (byte)(rgba[i + 1] * a / 255);
            rgba[i + 2] = (byte)(rgba[i + 2] * a / 255);
        }
    }
}
