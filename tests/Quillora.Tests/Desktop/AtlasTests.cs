/*
 * Builds texture atlases from small made-up pictures and checks the result pixel by pixel. Picture
 * makes the input, Premultiplied works out what a source pixel should become, and At reads what
 * the atlas holds. The tests cover the packing and the smaller copies, which pictures share a
 * page, and which are reported as opaque.
 */
using Quillora.Desktop;
using Quillora.Engine;

namespace Quillora.Tests.Desktop;

public sealed class AtlasTests
{
    /// <summary>
    /// Noise in all four channels makes a shifted or swapped pixel show up, and the fixed seed
    /// repeats it on each run.
    /// </summary>
    static PixelImage Picture(int w, int h, int seed)
    {
        var img = new PixelImage(w, h);
        new Random(seed).NextBytes(img.Rgba);
        return img;
    }

    /// <summary>
    /// Scales each colour by alpha with integer rounding: 200 at alpha 128 gives (25600 + 127) /
    /// 255 = 100. The atlas has to match to the byte, so its rounding must be the same.
    /// </summary>
    static (byte, byte, byte, byte) Premultiplied(PixelImage img, int x, int y)
    {
        int i = (y * img.Width + x) * 4, a = img.Rgba[i + 3];
        return ((byte)((img.Rgba[i] * a + 127) / 255), (byte)((img.Rgba[i + 1] * a + 127) / 255), (byte)((img.Rgba[i + 2] * a + 127) / 255), (byte)a);
    }

    static (byte, byte, byte, byte) At(Atlas atlas, int page, int x, int y)
    {
        var img = atlas.Images![page];
        int i = (y * img.Width + x) * 4;
        return (img.Rgba[i], img.Rgba[i + 1], img.Rgba[i + 2], img.Rgba[i + 3]);
    }

    /// <summary>
    /// The sizes reach the edge cases: a single pixel, odd sides, long thin shapes and one large
    /// background.
    /// </summary>
    static readonly ArtPicture[] Pictures =
    [
        new("Sprite/UI/a", Picture(37, 11, 1)), new("Sprite/UI/b", Picture(5, 60, 2)),
        new("Sprite/UI/c", Picture(1, 1, 3)), new("Sprite/Play/Wood_H", Picture(300, 20, 4)),
        new("Sprite/Play/Wood_V", Picture(64, 64, 5)), new("Sprite/UI/Background", Picture(300, 500, 6)),
    ];

    [Fact]
    public void Pictures_and_their_smaller_copies_are_packed_apart_premultiplied_with_their_edges_repeated_round_them()
    {
        var atlas = Atlas.Build(Pictures, []);
        var rects = Pictures.SelectMany(p => atlas.Levels[p.Path].Select(r => (p.Path, r))).ToList();
        foreach (var p in Pictures)
        {
            Assert.Same(p.Image, atlas.Sources[p.Path]);
            var levels = atlas.Levels[p.Path];
            var r = levels[0];
            Assert.Equal((p.Image.Width, p.Image.Height), (r.W, r.H));
            // Runs two pixels past each side. Clamp maps those back to the nearest edge pixel, so
            // the border must repeat the edge, and sampling just outside a picture does not pick
            // up its neighbour.
            for (int y = -2; y < r.H + 2; y++)
                for (int x = -2; x < r.W + 2; x++)
                    Assert.Equal(Premultiplied(p.Image, Math.Clamp(x, 0, r.W - 1), Math.Clamp(y, 0, r.H - 1)), At(atlas, r.Page, r.X + x, r.Y + y));
            // Each smaller copy is half the one before, each pixel the average of the two by two under it.
            for (int l = 1; l < levels.Length; l++)
            {
                var (big, small) = (levels[l - 1], levels[l]);
                // Halves round up, so an odd side loses nothing: 37 by 11 becomes 19 by 6, then 10
                // by 3, then 5 by 2.
                Assert.Equal(((big.W + 1) / 2, (big.H + 1) / 2), (small.W, small.H));
                for (int y = 0; y < small.H; y++)
                    for (int x = 0; x < small.W; x++)
                    {
                        // Only alpha is compared here. The sum is rounded to nearest, so 1, 2, 2,
                        // 2 gives (7 + 2) >> 2 = 2; at an odd edge Min uses the last column or row
                        // twice.
                        int sum = 0;
                        foreach (var (dx, dy) in new[] { (0, 0), (1, 0), (0, 1), (1, 1) })
                            sum += At(atlas, big.Page, big.X + Math.Min(2 * x + dx, big.W - 1), big.Y + Math.Min(2 * y + dy, big.H - 1)).Item4;
                        Assert.Equal((sum + 2) >> 2, At(atlas, small.Page, small.X + x, small.Y + y).Item4);
                    }
            }
            // Copies must go on until the longer side is at most 8 or the shorter one is 1.
            Assert.True(Math.Max(levels[^1].W, levels[^1].H) <= 8 || Math.Min(levels[^1].W, levels[^1].H) == 1);
        }
        // Padded boxes on one page never overlap, and every box lies on its page.
        for (int i = 0; i < rects.Count; i++)
        {
            var a = rects[i].r;
            var (pw, ph) = atlas.Pages[a.Page];
            Assert.True(a.X >= 2 && a.Y >= 2 && a.X + a.W + 2 <= pw && a.Y + a.H + 2 <= ph, $"{rects[i].Path} leaves its page");
            for (int j = i + 1; j < rects.Count; j++)
            {
                var b = rects[j].r;
                // Boxes are apart if one ends before the other begins on either axis, borders
                // included. That leaves at least 4 pixels between pictures: after one at X = 2
                // with width 37, the next beside it starts at 43 or later.
                bool apart = a.Page != b.Page || a.X + a.W + 2 <= b.X - 2 || b.X + b.W + 2 <= a.X - 2 || a.Y + a.H + 2 <= b.Y - 2 || b.Y + b.H + 2 <= a.Y - 2;
                Assert.True(apart, $"{rects[i].Path} and {rects[j].Path} overlap");
            }
        }
        var white = atlas.White;
        // Reads one pixel in from the corner of the white patch, which must be fully opaque white.
        Assert.Equal(((byte)255, (byte)255, (byte)255, (byte)255), At(atlas, white.Page, white.X + 1, white.Y + 1));
    }

    [Fact]
    public void Pictures_drawn_together_share_a_page_and_a_large_one_has_its_own()
    {
        var atlas = Atlas.Build(Pictures, []);
        int Page(string path, int level = 0) => atlas.Levels[path][level].Page;
        // One kind of tile at one size on one page; other folders and other sizes elsewhere.
        Assert.Equal(Page("Sprite/Play/Wood_H"), Page("Sprite/Play/Wood_V"));
        Assert.Equal(Page("Sprite/UI/a"), Page("Sprite/UI/b"));
        Assert.NotEqual(Page("Sprite/UI/a"), Page("Sprite/Play/Wood_H"));
        // Even one picture's full size and half size lie on different pages, as pages are grouped
        // by level too.
        Assert.NotEqual(Page("Sprite/Play/Wood_H"), Page("Sprite/Play/Wood_H", 1));
        // The background alone on its page at its own size; its half with the folder's other pictures.
        Assert.DoesNotContain(atlas.Levels, kv => kv.Key != "Sprite/UI/Background" && kv.Value.Any(r => r.Page == Page("Sprite/UI/Background")));
        // Only the full-size background is too large to share; its half goes back to the folder's
        // page for that level.
        Assert.Equal(Page("Sprite/UI/a", 1), Page("Sprite/UI/Background", 1));
    }

    [Fact]
    public void Opaque_pictures_are_known()
    {
        var solid = new PixelImage(4, 4);
        for (int i = 0; i < solid.Rgba.Length; i++) solid.Rgba[i] = 200;
        for (int i = 3; i < solid.Rgba.Length; i += 4) solid.Rgba[i] = 255;
        // The bytes are cloned so that the change below does not reach the solid picture.
        var holed = new PixelImage(4, 4, (byte[])solid.Rgba.Clone());
        // Byte 7 is the alpha of the second pixel; a single pixel at 254 is enough to make a
        // picture not opaque.
        holed.Rgba[7] = 254;
        var atlas = Atlas.Build([new("Sprite/UI/solid", solid), new("Sprite/UI/holed", holed)], []);
        Assert.Equal(["Sprite/UI/solid"], atlas.Opaque);
    }
}
