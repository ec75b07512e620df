using Quillora.Desktop;
using Quillora.Engine;

namespace Quillora.Tests.Desktop;

public sealed class AtlasTests
{
    static PixelImage Picture(int w, int h, int seed)
    {
        var img = new PixelImage(w, h);
        new Random(seed).NextBytes(img.Rgba);
        return img;
    }

    static (byte, byte, byte, byte) Premultiplied(PixelImage img, int x, int y)
    {
        int i = (y * img.Width + x) * 4, a = img.Rgba[i + 3];
        return ((byte)((img.Rgba[i] * a + 127) / 255), (byte)((img.Rgba[i + 1] * a + 127) / 255), (byte)((img.Rgba[i + 2] * a + 127) / 255), (byte)a);
    }

    static (byte, byte, byte, byte) At(PixelImage img, int x, int y)
    {
        int i = (y * img.Width + x) * 4;
        return (img.Rgba[i], img.Rgba[i + 1], img.Rgba[i + 2], img.Rgba[i + 3]);
    }

    [Fact]
    public void Pictures_are_packed_apart_premultiplied_with_their_edges_repeated_round_them()
    {
        var pictures = new[]
        {
            new ArtPicture("a", Picture(37, 11, 1)), new ArtPicture("b", Picture(5, 60, 2)),
            new ArtPicture("c", Picture(1, 1, 3)), new ArtPicture("d", Picture(300, 20, 4)),
        };
        var atlas = Atlas.Build(pictures, [], maxWidth: 256 + 64);
        var rects = pictures.Select(p => (p, r: atlas.Pictures[p.Path])).ToList();
        foreach (var (p, r) in rects)
        {
            Assert.Same(p.Image, atlas.Sources[p.Path]);
            Assert.Equal((p.Image.Width, p.Image.Height), (r.W, r.H));
            for (int y = -2; y < r.H + 2; y++)
                for (int x = -2; x < r.W + 2; x++)
                    Assert.Equal(Premultiplied(p.Image, Math.Clamp(x, 0, r.W - 1), Math.Clamp(y, 0, r.H - 1)), At(atlas.Image, r.X + x, r.Y + y));
        }
        // Padded boxes never overlap, and the white patch is white.
        for (int i = 0; i < rects.Count; i++)
            for (int j = i + 1; j < rects.Count; j++)
            {
                var (a, b) = (rects[i].r, rects[j].r);
                bool apart = a.X + a.W + 2 <= b.X - 2 || b.X + b.W + 2 <= a.X - 2 || a.Y + a.H + 2 <= b.Y - 2 || b.Y + b.H + 2 <= a.Y - 2;
                Assert.True(apart, $"{rects[i].p.Path} and {rects[j].p.Path} overlap");
            }
        var white = atlas.White;
        Assert.Equal(((byte)255, (byte)255, (byte)255, (byte)255), At(atlas.Image, white.X + 1, white.Y + 1));
    }
}
