using GlimmerVigil.Authoring;
using GlimmerVigil.Host;
using StbImageSharp;

namespace GlimmerVigil.Tests.Host;

public class BakedAtlasTests
{
    /// <summary>
    /// The shipped pages are what the game would make from today's sprites: same digest, and every
    /// sprite's pixels premultiplied in its place. Fails when sprites change without re-baking
    /// (tools/import_assets.sh), which would cost every launch the slow path.
    /// </summary>
    [Fact]
    public void The_baked_pages_hold_todays_sprites_premultiplied_in_their_places()
    {
        var atlas = GameBoot.LoadAtlas();
        var manifest = BakedAtlas.ReadManifest(ContentPaths.Atlas);
        Assert.Equal(atlas.Pages.Count, manifest.Count);
        foreach (var page in atlas.Pages)
        {
            var (height, digest) = manifest[page.Index];
            Assert.Equal(BakedAtlas.UsedHeight(page), height);
            Assert.True(BakedAtlas.Digest(page) == digest,
                $"content/atlas page {page.Index} was baked from other sprites: run tools/import_assets.sh (or dotnet run --project tools/AtlasBake)");
            var baked = ImageResult.FromMemory(File.ReadAllBytes(BakedAtlas.PagePath(ContentPaths.Atlas, page.Index)), ColorComponents.RedGreenBlueAlpha);
            Assert.Equal((page.Width, height), (baked.Width, baked.Height));
            foreach (var e in page.Entries)
            {
                if (e.FilePath is null) continue;
                var img = ImageResult.FromMemory(File.ReadAllBytes(e.FilePath), ColorComponents.RedGreenBlueAlpha);
                BakedAtlas.Premultiply(img.Data);
                for (int y = 0; y < e.Rect.Height; y++)
                {
                    var want = img.Data.AsSpan(y * e.Rect.Width * 4, e.Rect.Width * 4);
                    var got = baked.Data.AsSpan(((e.Rect.Y + y) * page.Width + e.Rect.X) * 4, e.Rect.Width * 4);
                    Assert.True(want.SequenceEqual(got), $"{e.Name} row {y}");
                }
            }
        }
    }

    [Fact]
    public void A_page_with_a_changed_sprite_file_has_another_digest()
    {
        string dir = Path.Combine(Path.GetTempPath(), "gv-bake-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(dir);
        try
        {
            var any = Directory.GetFiles(ContentPaths.Sprites, "*.png", SearchOption.AllDirectories).OrderBy(f => f, StringComparer.Ordinal).Take(2).ToArray();
            for (int i = 0; i < any.Length; i++) File.Copy(any[i], Path.Combine(dir, $"s{i}.png"));
            string Digest()
            {
                var atlas = new SpriteAtlas();
                atlas.AddDirectory(dir);
                atlas.Pack();
                return BakedAtlas.Digest(atlas.Pages[0]);
            }
            string before = Digest();
            Assert.Equal(before, Digest());
            var bytes = File.ReadAllBytes(Path.Combine(dir, "s1.png"));
            bytes[^13] ^= 1; // inside the last chunk's checksum: same size, same header, other bytes
            File.WriteAllBytes(Path.Combine(dir, "s1.png"), bytes);
            Assert.NotEqual(before, Digest());
        }
        finally { Directory.Delete(dir, true); }
    }

    /// <summary>
    /// What a window launch reads on its worker is the boot's own atlas with every page baked, so
    /// the window's loading neither makes a second atlas nor decodes sprites one by one.
    /// </summary>
    [Fact]
    public void The_pages_read_ahead_at_launch_belong_to_the_boots_atlas_and_are_all_baked()
    {
        var read = new GlimmerVigil.Desktop.AtlasPreload().Take();
        Assert.NotNull(read);
        Assert.Same(GameBoot.LoadAtlas(), read.Atlas);
        Assert.Equal(read.Atlas.Version, read.Version);
        Assert.Equal(read.Atlas.Pages.Count, read.Pixels.Length);
        Assert.All(read.Pixels, Assert.NotNull);
    }
}
