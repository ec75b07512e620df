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
    /// <summary>The pictures with no transparent pixel at all (what lies under them never shows).</summary>
    public IReadOnlySet<string> Opaque { get; }

    Atlas(PixelImage image, Dictionary<string, AtlasRect> pictures, Dictionary<string, PixelImage> sources, Dictionary<(int, bool, int), AtlasRect> glyphs,
        AtlasRect white, IReadOnlySet<string> opaque)
    {
        Image = image;
        Pictures = pictures;
        Sources = sources;
        Glyphs = glyphs;
        White = white;
        Opaque = opaque;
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
        var opaque = new HashSet<string>();
        Parallel.ForEach(placed, entry =>
        {
            var (it, px, py) = entry;
            switch (it)
            {
                case PictureItem p:
                    if (CopyPicture(image, p.Picture.Image, px, py)) lock (opaque) opaque.Add(p.Picture.Path);
                    break;
                case GlyphItem g: CopyGlyph(image, g.Glyph, px, py); break;
                case WhiteItem:
                    for (int yy = -Pad; yy < 8 + Pad; yy++)
                        for (int xx = -Pad; xx < 8 + Pad; xx++)
                            Put(image, px + xx, py + yy, 255, 255, 255, 255);
                    break;
            }
        });
        return new Atlas(image, pics, sources, glyphs, white, opaque);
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

    /// <summary>Copies a picture in, premultiplied, with its padding; true when it has no transparent pixel.</summary>
    static bool CopyPicture(PixelImage dst, PixelImage src, int ox, int oy)
    {
        int alphaAnd = 255;
        int w = src.Width, h = src.Height;
        if (ox - Pad < 0 || oy - Pad < 0 || ox + w + Pad > dst.Width || oy + h + Pad > dst.Height)
            throw new InvalidOperationException("a picture was placed outside the atlas");
        var d = dst.Rgba;
        var s = src.Rgba;
        int rowBytes = (w + Pad * 2) * 4;
        for (int y = 0; y < h; y++)
        {
            int si = y * w * 4, ti = ((oy + y) * dst.Width + ox) * 4;
            for (int x = 0; x < w * 4; x += 4)
            {
                int a = s[si + x + 3];
                alphaAnd &= a;
                d[ti + x] = (byte)((s[si + x] * a + 127) / 255);
                d[ti + x + 1] = (byte)((s[si + x + 1] * a + 127) / 255);
                d[ti + x + 2] = (byte)((s[si + x + 2] * a + 127) / 255);
                d[ti + x + 3] = (byte)a;
            }
            // The padding repeats the edge pixels.
            var row = d.AsSpan(ti - Pad * 4, rowBytes);
            for (int p = 0; p < Pad; p++)
            {
                row.Slice(Pad * 4, 4).CopyTo(row.Slice(p * 4, 4));
                row.Slice((Pad + w - 1) * 4, 4).CopyTo(row.Slice((Pad + w + p) * 4, 4));
            }
        }
        var first = d.AsSpan((oy * dst.Width + ox - Pad) * 4, rowBytes);
        var last = d.AsSpan(((oy + h - 1) * dst.Width + ox - Pad) * 4, rowBytes);
        for (int p = 1; p <= Pad; p++)
        {
            first.CopyTo(d.AsSpan(((oy - p) * dst.Width + ox - Pad) * 4, rowBytes));
            last.CopyTo(d.AsSpan(((oy + h - 1 + p) * dst.Width + ox - Pad) * 4, rowBytes));
        }
        return alphaAnd == 255;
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
