using Quillora.Engine;

namespace Quillora.Desktop;

/// <summary>Where one picture or glyph lies in the atlas, in atlas pixels.</summary>
public readonly record struct AtlasRect(int X, int Y, int W, int H);

/// <summary>
/// Packs the baked pictures and the glyph bitmaps into one texture image, so that a frame can draw
/// everything from a single texture. Pictures are padded with copies of their edge pixels so that
/// filtering never picks up a neighbour. The atlas holds premultiplied alpha (the renderer blends
/// accordingly), so filtered edges never darken.
/// </summary>
public sealed class Atlas
{
    const int Pad = 2;
    public PixelImage Image { get; }
    public IReadOnlyDictionary<string, AtlasRect> Pictures { get; }
    /// <summary>The picture each atlas entry was copied from (a sprite registered again later has another).</summary>
    public IReadOnlyDictionary<string, PixelImage> Sources { get; }
    /// <summary>Glyph rectangles by (pixel size, bold, codepoint).</summary>
    public IReadOnlyDictionary<(int, bool, int), AtlasRect> Glyphs { get; }
    /// <summary>A small fully white patch, for solid rectangles drawn from the same texture.</summary>
    public AtlasRect White { get; }

    Atlas(PixelImage image, Dictionary<string, AtlasRect> pictures, Dictionary<string, PixelImage> sources, Dictionary<(int, bool, int), AtlasRect> glyphs, AtlasRect white)
    {
        Image = image;
        Pictures = pictures;
        Sources = sources;
        Glyphs = glyphs;
        White = white;
    }

    abstract record Item(int W, int H);
    sealed record PictureItem(ArtPicture Picture) : Item(Picture.Image.Width, Picture.Image.Height);
    sealed record GlyphItem(GlyphSet Set, Glyph Glyph) : Item(Glyph.Width, Glyph.Height);
    sealed record WhiteItem() : Item(8, 8);

    public static Atlas Build(IEnumerable<ArtPicture> pictures, IEnumerable<GlyphSet> fonts, int maxWidth = 4096)
    {
        var items = new List<Item> { new WhiteItem() };
        items.AddRange(pictures.Select(p => (Item)new PictureItem(p)));
        foreach (var f in fonts)
            items.AddRange(f.Glyphs.Where(g => g.Width > 0 && g.Height > 0).Select(g => (Item)new GlyphItem(f, g)));

        // Shelf packing, tallest first.
        var order = items.OrderByDescending(i => i.H).ThenByDescending(i => i.W).ToList();
        var placed = new List<(Item Item, int X, int Y)>(order.Count);
        int x = 0, y = 0, shelf = 0, width = 0;
        foreach (var it in order)
        {
            int w = it.W + Pad * 2, h = it.H + Pad * 2;
            if (w > maxWidth) throw new InvalidOperationException($"a picture {it.W} pixels wide does not fit the atlas");
            if (x + w > maxWidth) { y += shelf; x = 0; shelf = 0; }
            placed.Add((it, x + Pad, y + Pad));
            x += w;
            shelf = Math.Max(shelf, h);
            width = Math.Max(width, x);
        }
        int height = y + shelf;
        // Width a power of two; height only rounded up, to keep the texture (and its upload) small.
        var image = new PixelImage(NextPow2(width), (height + 15) / 16 * 16);
        var pics = new Dictionary<string, AtlasRect>();
        var sources = new Dictionary<string, PixelImage>();
        var glyphs = new Dictionary<(int, bool, int), AtlasRect>();
        AtlasRect white = default;
        foreach (var (it, px, py) in placed)
        {
            var rect = new AtlasRect(px, py, it.W, it.H);
            switch (it)
            {
                case PictureItem p: pics[p.Picture.Path] = rect; sources[p.Picture.Path] = p.Picture.Image; break;
                case GlyphItem g: glyphs[(g.Set.PixelSize, g.Set.Bold, g.Glyph.Codepoint)] = rect; break;
                case WhiteItem: white = new AtlasRect(px + 2, py + 2, 4, 4); break;
            }
        }
        // Items never overlap, so they are copied in parallel.
        Parallel.ForEach(placed, entry =>
        {
            var (it, px, py) = entry;
            switch (it)
            {
                case PictureItem p: CopyPicture(image, p.Picture.Image, px, py); break;
                case GlyphItem g: CopyGlyph(image, g.Glyph, px, py); break;
                case WhiteItem:
                    for (int yy = -Pad; yy < 8 + Pad; yy++)
                        for (int xx = -Pad; xx < 8 + Pad; xx++)
                            Put(image, px + xx, py + yy, 255, 255, 255, 255);
                    break;
            }
        });
        return new Atlas(image, pics, sources, glyphs, white);
    }

    static int NextPow2(int v)
    {
        int p = 64;
        while (p < v) p <<= 1;
        return p;
    }

    static void Put(PixelImage img, int x, int y, byte r, byte g, byte b, byte a)
    {
        if ((uint)x >= img.Width || (uint)y >= img.Height) return;
        int i = (y * img.Width + x) * 4;
        img.Rgba[i] = r; img.Rgba[i + 1] = g; img.Rgba[i + 2] = b; img.Rgba[i + 3] = a;
    }

    static void CopyPicture(PixelImage dst, PixelImage src, int ox, int oy)
    {
        var d = dst.Rgba;
        var srcPx = src.Rgba;
        for (int y = -Pad; y < src.Height + Pad; y++)
        {
            int sy = Math.Clamp(y, 0, src.Height - 1), ty = oy + y;
            if ((uint)ty >= dst.Height) continue;
            int srow = sy * src.Width * 4, trow = ty * dst.Width * 4;
            for (int x = -Pad; x < src.Width + Pad; x++)
            {
                int sx = Math.Clamp(x, 0, src.Width - 1), tx = ox + x;
                if ((uint)tx >= dst.Width) continue;
                int s = srow + sx * 4, t = trow + tx * 4;
                int a = srcPx[s + 3];
                d[t] = (byte)((srcPx[s] * a + 127) / 255);
                d[t + 1] = (byte)((srcPx[s + 1] * a + 127) / 255);
                d[t + 2] = (byte)((srcPx[s + 2] * a + 127) / 255);
                d[t + 3] = (byte)a;
            }
        }
    }

    static void CopyGlyph(PixelImage dst, Glyph g, int ox, int oy)
    {
        for (int y = 0; y < g.Height; y++)
            for (int x = 0; x < g.Width; x++)
            {
                byte a = g.Alpha[y * g.Width + x];
                Put(dst, ox + x, oy + y, a, a, a, a);
            }
    }
}
