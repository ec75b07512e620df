using Quillora.Engine;

namespace Quillora.Desktop;

/// <summary>Where one picture or glyph lies in the atlas: on which page, and where on it in pixels.</summary>
public readonly record struct AtlasRect(int X, int Y, int W, int H, int Page = 0);

/// <summary>
/// Packs the baked pictures and the glyph bitmaps into a few pages, each one texture, so that a
/// frame draws from few textures. A page holds things that are drawn together (one glyph size, one
/// kind of tile, the menus' pictures at one size), so the graphics card is given only the pages a
/// run draws from. Pictures are padded with copies of their edge pixels so that filtering never
/// picks up a neighbour. The atlas holds premultiplied alpha (the renderer blends accordingly), so
/// filtered edges never darken.
/// <para>
/// Each picture also has smaller copies, each half the size of the one before (averaged from it),
/// down to a few pixels: a picture drawn small is drawn from the copy nearest its size, so it stays
/// smooth, as mipmaps would make it, but without a second copy of the whole texture on the card.
/// </para>
/// <para>
/// The pixels are either in memory (just packed) or in the media cache file, read a band of rows at
/// a time as a page's texture is filled; once they are in the cache, <see cref="ReadFrom"/> lets the
/// memory copy go.
/// </para>
/// </summary>
public sealed class Atlas
{
    internal const int Pad = 2;
    /// <summary>Smaller copies are made while the picture's longer side is more than this.</summary>
    internal const int SmallestLevel = 8;

    /// <summary>A page's pixels can be had this way: rows y .. y + count into a buffer; false when they cannot.</summary>
    public delegate bool RowReader(int page, int y, int count, Memory<byte> into);

    /// <summary>The widest and tallest a page is made.</summary>
    internal const int PageWidth = 2048, PageHeight = 1024;

    PixelImage[]? _images;
    RowReader? _readRows;

    /// <summary>Each page's size in pixels.</summary>
    public IReadOnlyList<(int W, int H)> Pages { get; }
    /// <summary>The packed pixels of each page while they are in memory (null once read from the cache instead).</summary>
    public IReadOnlyList<PixelImage>? Images => _images;
    public IReadOnlyDictionary<string, AtlasRect> Pictures { get; }
    /// <summary>Each picture's copies: the picture itself first, then each half the size of the one before.</summary>
    public IReadOnlyDictionary<string, AtlasRect[]> Levels { get; }
    /// <summary>The picture each atlas entry was copied from (a sprite registered again later has another).</summary>
    public IReadOnlyDictionary<string, PixelImage> Sources { get; }
    /// <summary>Glyph rectangles by (pixel size, bold, codepoint).</summary>
    public IReadOnlyDictionary<(int, bool, int), AtlasRect> Glyphs { get; }
    /// <summary>A small fully white patch, for solid rectangles drawn from the same texture.</summary>
    public AtlasRect White { get; }
    /// <summary>The pictures with no transparent pixel at all (what lies under them never shows).</summary>
    public IReadOnlySet<string> Opaque { get; }

    internal Atlas(IReadOnlyList<(int W, int H)> pages, PixelImage[]? images, RowReader? readRows,
        Dictionary<string, AtlasRect[]> levels, Dictionary<string, PixelImage> sources, Dictionary<(int, bool, int), AtlasRect> glyphs,
        AtlasRect white, IReadOnlySet<string> opaque)
    {
        Pages = pages;
        _images = images;
        _readRows = readRows;
        Levels = levels;
        Pictures = levels.ToDictionary(kv => kv.Key, kv => kv.Value[0]);
        Sources = sources;
        Glyphs = glyphs;
        White = white;
        Opaque = opaque;
    }

    /// <summary>
    /// Copies rows y .. y + count of a page's pixels into <paramref name="into"/> (count x width x 4
    /// bytes); false when they can no longer be had (the cache file went or was damaged since it was read).
    /// </summary>
    public bool CopyRows(int page, int y, int count, Memory<byte> into)
    {
        var (w, h) = Pages[page];
        if (y < 0 || count < 0 || y + count > h || into.Length < count * w * 4) throw new ArgumentOutOfRangeException(nameof(y));
        if (Volatile.Read(ref _images) is { } images)
        {
            images[page].Rgba.AsSpan(y * w * 4, count * w * 4).CopyTo(into.Span);
            return true;
        }
        return _readRows != null && _readRows(page, y, count, into);
    }

    /// <summary>From now on the pixels are read this way (from the cache just written), and the copy in memory goes.</summary>
    public void ReadFrom(RowReader readRows)
    {
        _readRows = readRows;
        Volatile.Write(ref _images, null);
    }

    abstract record Item(int W, int H);
    sealed record LevelItem(string Path, int Level, int LW, int LH) : Item(LW, LH);
    sealed record GlyphItem(GlyphSet Set, Glyph Glyph) : Item(Glyph.Width, Glyph.Height);
    sealed record WhiteItem() : Item(8, 8);

    /// <summary>The sizes of a picture's copies: the picture's own, then halves (rounded up) down to a few pixels.</summary>
    internal static List<(int W, int H)> LevelSizes(int w, int h)
    {
        var sizes = new List<(int, int)> { (w, h) };
        while (Math.Max(w, h) > SmallestLevel && Math.Min(w, h) > 1)
        {
            w = (w + 1) / 2;
            h = (h + 1) / 2;
            sizes.Add((w, h));
        }
        return sizes;
    }

    /// <summary>
    /// What a picture is drawn with: the pictures of one folder, or of one kind of tile ("Wood_H" and
    /// "Wood_V" go together), at one size class (its own size, half, and smaller). A large picture at
    /// its own size (a background, a logo) has a page of its own: it is often drawn without the others.
    /// </summary>
    static string Group(string path, int level, int w, int h)
    {
        if (level == 0 && (long)w * h > 1 << 16) return path + "@0";
        int slash = path.LastIndexOf('/');
        string name = path[(slash + 1)..];
        int kind = name.IndexOf('_');
        string family = kind > 0 ? path[..(slash + 1 + kind)] : path[..Math.Max(0, slash)];
        return family + "@" + Math.Min(level, 2);
    }

    public static Atlas Build(IEnumerable<ArtPicture> pictures, IEnumerable<GlyphSet> fonts)
    {
        var pictureList = pictures.ToList();
        // Each group packed on pages of its own: the white patch, each glyph size, each picture group.
        var groups = new List<List<Item>> { new() { new WhiteItem() } };
        foreach (var f in fonts)
        {
            var glyphs = f.Glyphs.Where(g => g.Width > 0 && g.Height > 0).Select(g => (Item)new GlyphItem(f, g)).ToList();
            if (glyphs.Count > 0) groups.Add(glyphs);
        }
        var byGroup = new Dictionary<string, List<Item>>();
        foreach (var p in pictureList)
        {
            var sizes = LevelSizes(p.Image.Width, p.Image.Height);
            for (int l = 0; l < sizes.Count; l++)
            {
                string key = Group(p.Path, l, sizes[l].W, sizes[l].H);
                if (!byGroup.TryGetValue(key, out var g)) byGroup[key] = g = [];
                g.Add(new LevelItem(p.Path, l, sizes[l].W, sizes[l].H));
            }
        }
        groups.AddRange(byGroup.OrderBy(kv => kv.Key, StringComparer.Ordinal).Select(kv => kv.Value));

        var pages = new List<(int W, int H)>();
        var placed = new List<(Item Item, int X, int Y, int Page)>();
        foreach (var g in groups) Pack(g, pages, placed);

        var images = pages.Select(p => new PixelImage(p.W, p.H)).ToArray();
        var levels = new Dictionary<string, AtlasRect[]>();
        var sources = new Dictionary<string, PixelImage>();
        var glyphRects = new Dictionary<(int, bool, int), AtlasRect>();
        AtlasRect white = default;
        foreach (var p in pictureList)
        {
            levels[p.Path] = new AtlasRect[LevelSizes(p.Image.Width, p.Image.Height).Count];
            sources[p.Path] = p.Image;
        }
        foreach (var (it, px, py, page) in placed)
        {
            var rect = new AtlasRect(px, py, it.W, it.H, page);
            switch (it)
            {
                case LevelItem l: levels[l.Path][l.Level] = rect; break;
                case GlyphItem g: glyphRects[(g.Set.PixelSize, g.Set.Bold, g.Glyph.Codepoint)] = rect; break;
                case WhiteItem: white = new AtlasRect(px + 2, py + 2, 4, 4, page); break;
            }
        }
        // Items never overlap, so they are copied in parallel: each picture with its smaller copies, each glyph, the white patch.
        var opaque = new HashSet<string>();
        var work = new List<Action>();
        foreach (var p in pictureList)
            work.Add(() => { if (CopyPicture(images, p.Image, levels[p.Path])) lock (opaque) opaque.Add(p.Path); });
        foreach (var (it, px, py, page) in placed)
            switch (it)
            {
                case GlyphItem g: work.Add(() => CopyGlyph(images[page], g.Glyph, px, py)); break;
                case WhiteItem:
                    work.Add(() =>
                    {
                        for (int yy = -Pad; yy < 8 + Pad; yy++)
                            for (int xx = -Pad; xx < 8 + Pad; xx++)
                                Put(images[page], px + xx, py + yy, 255, 255, 255, 255);
                    });
                    break;
            }
        Parallel.ForEach(work, w => w());
        return new Atlas(pages, images, null, levels, sources, glyphRects, white, opaque);
    }

    /// <summary>
    /// Shelf packing, tallest first, onto as many pages as the group needs. A page's width is a
    /// power of two; its height only rounded up, to keep the texture (and its upload) small.
    /// </summary>
    static void Pack(List<Item> items, List<(int W, int H)> pages, List<(Item, int, int, int)> placed)
    {
        var order = items.OrderByDescending(i => i.H).ThenByDescending(i => i.W).ToList();
        // Narrow groups get narrow pages: as wide as a square of their area would be, at most a full page.
        long area = order.Sum(i => (long)(i.W + Pad * 2) * (i.H + Pad * 2));
        int widest = order.Max(i => i.W + Pad * 2);
        int pageWidth = Math.Min(PageWidth, NextPow2(Math.Max(widest, (int)Math.Sqrt(area))));
        if (widest > pageWidth || order.Max(i => i.H + Pad * 2) > PageHeight)
            throw new InvalidOperationException($"a picture {widest - Pad * 2} pixels wide does not fit a page of the atlas");
        int page = pages.Count, x = 0, y = 0, shelf = 0, width = 0;
        void Close()
        {
            pages.Add((NextPow2(width), (y + shelf + 15) / 16 * 16));
        }
        foreach (var it in order)
        {
            int w = it.W + Pad * 2, h = it.H + Pad * 2;
            if (x + w > pageWidth) { y += shelf; x = 0; shelf = 0; }
            if (y + h > PageHeight)
            {
                Close();
                page++;
                x = y = shelf = width = 0;
            }
            placed.Add((it, x + Pad, y + Pad, page));
            x += w;
            shelf = Math.Max(shelf, h);
            width = Math.Max(width, x);
        }
        Close();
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

    /// <summary>
    /// Copies a picture in, premultiplied, then each smaller copy averaged from the one before, each
    /// with its padding; true when the picture has no transparent pixel.
    /// </summary>
    static bool CopyPicture(PixelImage[] pages, PixelImage src, AtlasRect[] levels)
    {
        int w = src.Width, h = src.Height;
        var level = new byte[w * h * 4];
        var s = src.Rgba;
        int alphaAnd = 255;
        for (int i = 0; i < s.Length; i += 4)
        {
            int a = s[i + 3];
            alphaAnd &= a;
            level[i] = (byte)((s[i] * a + 127) / 255);
            level[i + 1] = (byte)((s[i + 1] * a + 127) / 255);
            level[i + 2] = (byte)((s[i + 2] * a + 127) / 255);
            level[i + 3] = (byte)a;
        }
        Place(pages[levels[0].Page], level, levels[0]);
        for (int l = 1; l < levels.Length; l++)
        {
            level = Half(level, levels[l - 1].W, levels[l - 1].H, levels[l].W, levels[l].H);
            Place(pages[levels[l].Page], level, levels[l]);
        }
        return alphaAnd == 255;
    }

    /// <summary>A copy half the size: each pixel the average of the two by two it covers (premultiplied, so edges stay clean).</summary>
    static byte[] Half(byte[] src, int w, int h, int hw, int hh)
    {
        var d = new byte[hw * hh * 4];
        for (int y = 0; y < hh; y++)
        {
            int y0 = Math.Min(2 * y, h - 1) * w, y1 = Math.Min(2 * y + 1, h - 1) * w;
            for (int x = 0; x < hw; x++)
            {
                int x0 = Math.Min(2 * x, w - 1), x1 = Math.Min(2 * x + 1, w - 1);
                int o = (y * hw + x) * 4;
                for (int c = 0; c < 4; c++)
                    d[o + c] = (byte)((src[(y0 + x0) * 4 + c] + src[(y0 + x1) * 4 + c] + src[(y1 + x0) * 4 + c] + src[(y1 + x1) * 4 + c] + 2) >> 2);
            }
        }
        return d;
    }

    /// <summary>Puts premultiplied pixels at their rectangle, the padding round it repeating the edge pixels.</summary>
    static void Place(PixelImage dst, byte[] px, AtlasRect r)
    {
        int ox = r.X, oy = r.Y, w = r.W, h = r.H;
        if (ox - Pad < 0 || oy - Pad < 0 || ox + w + Pad > dst.Width || oy + h + Pad > dst.Height)
            throw new InvalidOperationException("a picture was placed outside the atlas");
        var d = dst.Rgba;
        int rowBytes = (w + Pad * 2) * 4;
        for (int y = 0; y < h; y++)
        {
            int ti = ((oy + y) * dst.Width + ox) * 4;
            px.AsSpan(y * w * 4, w * 4).CopyTo(d.AsSpan(ti, w * 4));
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
