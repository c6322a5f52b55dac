using System.IO.Compression;
using GlimmerVigil.Authoring;
using GlimmerVigil.Host;
using StbImageSharp;

// Bakes the sprite atlas into premultiplied page PNGs under content/atlas, laid out exactly as the
// game packs it at start-up, so a launch reads one small image per page instead of decoding and
// premultiplying every sprite. Run by tools/import_assets.sh; the same sprites give the same files.
if (args.Length > 1) { Console.Error.WriteLine("usage: AtlasBake [CONTENT_DIR]"); return 2; }
string content = Path.GetFullPath(args.Length == 1 ? args[0] : Path.Combine(AppContext.BaseDirectory, "../../../../../content"));
if (!Directory.Exists(Path.Combine(content, "sprites"))) { Console.Error.WriteLine($"no sprites folder in {content}"); return 2; }
ContentPaths.Root = content;
Log.EchoToConsole = true;
var atlas = GameBoot.LoadAtlas();
if (Log.ErrorCount > 0) { Console.Error.WriteLine("the sprites did not all load; nothing baked"); return 1; }

string outDir = ContentPaths.Atlas;
Directory.CreateDirectory(outDir);
foreach (var old in Directory.GetFiles(outDir, "page*.png")) File.Delete(old);
var written = new List<(int, int, string)>();
foreach (var page in atlas.Pages)
{
    int w = page.Width, h = BakedAtlas.UsedHeight(page);
    var pixels = new byte[w * h * 4];
    foreach (var e in page.Entries)
    {
        if (e.FilePath is null) continue; // images made in code are painted in at start-up
        var img = ImageResult.FromMemory(File.ReadAllBytes(e.FilePath), ColorComponents.RedGreenBlueAlpha);
        if (img.Width != e.Rect.Width || img.Height != e.Rect.Height) { Console.Error.WriteLine($"{e.FilePath}: size changed while baking"); return 1; }
        BakedAtlas.Premultiply(img.Data);
        for (int y = 0; y < img.Height; y++)
            Buffer.BlockCopy(img.Data, y * img.Width * 4, pixels, ((e.Rect.Y + y) * w + e.Rect.X) * 4, img.Width * 4);
    }
    string path = BakedAtlas.PagePath(outDir, page.Index);
    File.WriteAllBytes(path, Png.Encode(pixels, w, h));
    written.Add((page.Index, h, BakedAtlas.Digest(page)));
    Console.WriteLine($"{path}: {w}x{h}, {page.Entries.Count} sprites");
}
BakedAtlas.WriteManifest(outDir, written);
return 0;

/// <summary>A plain RGBA PNG: every row unfiltered, one deflated data chunk.</summary>
static class Png
{
    public static byte[] Encode(byte[] rgba, int width, int height)
    {
        using var raw = new MemoryStream();
        using (var z = new ZLibStream(raw, CompressionLevel.SmallestSize, leaveOpen: true))
        {
            for (int y = 0; y < height; y++)
            {
                z.WriteByte(0);
                z.Write(rgba, y * width * 4, width * 4);
            }
        }
        using var png = new MemoryStream();
        png.Write([0x89, 0x50, 0x4E, 0x47, 0x0D, 0x0A, 0x1A, 0x0A]);
        var header = new byte[13];
        System.Buffers.Binary.BinaryPrimitives.WriteInt32BigEndian(header, width);
        System.Buffers.Binary.BinaryPrimitives.WriteInt32BigEndian(header.AsSpan(4), height);
        header[8] = 8; // bits per channel
        header[9] = 6; // RGBA
        Chunk(png, "IHDR", header);
        Chunk(png, "IDAT", raw.ToArray());
        Chunk(png, "IEND", []);
        return png.ToArray();
    }

    private static void Chunk(Stream s, string type, byte[] data)
    {
        Span<byte> b4 = stackalloc byte[4];
        System.Buffers.Binary.BinaryPrimitives.WriteInt32BigEndian(b4, data.Length);
        s.Write(b4);
        var typeBytes = System.Text.Encoding.ASCII.GetBytes(type);
        s.Write(typeBytes);
        s.Write(data);
        uint crc = Crc(Crc(0xFFFFFFFFu, typeBytes), data) ^ 0xFFFFFFFFu;
        System.Buffers.Binary.BinaryPrimitives.WriteUInt32BigEndian(b4, crc);
        s.Write(b4);
    }

    private static readonly uint[] Table = MakeTable();

    private static uint[] MakeTable()
    {
        var t = new uint[256];
        for (uint n = 0; n < 256; n++)
        {
            uint c = n;
            for (int k = 0; k < 8; k++) c = (c & 1) != 0 ? 0xEDB88320u ^ (c >> 1) : c >> 1;
            t[n] = c;
        }
        return t;
    }

    private static uint Crc(uint crc, byte[] data)
    {
        foreach (var b in data) crc = Table[(crc ^ b) & 0xFF] ^ (crc >> 8);
        return crc;
    }
}
