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

    // Pictures laid out but not yet copied in (an atlas laid out before its pictures are drawn):
    // each picture's state (0 waiting, 1 being copied, 2 in, 3 failed), the pictures on each page and
    // whether each page is whole. Null for an atlas made whole or read back from the cache.
    readonly ArtPicture[]? _list;
    readonly int[]? _copied;
    readonly int[][]? _onPage;
    readonly bool[]? _pageWhole;
    readonly Action<IReadOnlyList<int>>? _need;
    readonly Exception?[]? _failed;
    readonly TaskCompletionSource _whole = new(TaskCreationOptions.RunContinuationsAsynchronously);
    // Whether each picture (by its place in Levels) has no transparent pixel; set as it is copied in.
    readonly Dictionary<string, int> _index;
    readonly bool[] _opaque;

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
    /// <summary>The pictures with no transparent pixel at all (what lies under them never shows), of those copied in so far.</summary>
    public IReadOnlySet<string> Opaque => _index.Where(kv => Volatile.Read(ref _opaque[kv.Value])).Select(kv => kv.Key).ToHashSet();

    /// <summary>Whether a picture has no transparent pixel (known once its page is whole, see <see cref="CopyRows"/>).</summary>
    public bool IsOpaque(string path) => _index.TryGetValue(path, out int i) && Volatile.Read(ref _opaque[i]);

    /// <summary>Done once every picture is copied in: at once for an atlas made whole or read back; faulted if a picture failed.</summary>
    public Task Whole => _whole.Task;

    // What every atlas has: its pages, where each picture and glyph lies, and each picture's place.
    Atlas(IReadOnlyList<(int W, int H)> pages, PixelImage[]? images, RowReader? readRows,
        Dictionary<string, AtlasRect[]> levels, Dictionary<string, PixelImage> sources, Dictionary<(int, bool, int), AtlasRect> glyphs, AtlasRect white)
    {
        Pages = pages;
        _images = images;
        _readRows = readRows;
        Levels = levels;
        Pictures = levels.ToDictionary(kv => kv.Key, kv => kv.Value[0]);
        Sources = sources;
        Glyphs = glyphs;
        White = white;
        _index = new Dictionary<string, int>(levels.Count);
        foreach (var path in levels.Keys) _index[path] = _index.Count;
        _opaque = new bool[_index.Count];
    }

    internal Atlas(IReadOnlyList<(int W, int H)> pages, PixelImage[]? images, RowReader? readRows,
        Dictionary<string, AtlasRect[]> levels, Dictionary<string, PixelImage> sources, Dictionary<(int, bool, int), AtlasRect> glyphs,
        AtlasRect white, IReadOnlySet<string> opaque)
        : this(pages, images, readRows, levels, sources, glyphs, white)
    {
        foreach (var path in opaque)
            if (_index.TryGetValue(path, out int i)) _opaque[i] = true;
        _whole.SetResult();
    }

    Atlas(IReadOnlyList<(int W, int H)> pages, PixelImage[] images, Dictionary<string, AtlasRect[]> levels, Dictionary<string, PixelImage> sources,
        Dictionary<(int, bool, int), AtlasRect> glyphs, AtlasRect white, ArtPicture[] pictures, Action<IReadOnlyList<int>>? need)
        : this(pages, images, null, levels, sources, glyphs, white)
    {
        _list = pictures;
        _need = need;
        _copied = new int[pictures.Length];
        _failed = new Exception?[pictures.Length];
        var onPage = Enumerable.Range(0, pages.Count).Select(_ => new HashSet<int>()).ToArray();
        for (int i = 0; i < pictures.Length; i++)
            foreach (var r in levels[pictures[i].Path]) onPage[r.Page].Add(i);
        _onPage = onPage.Select(set => set.Order().ToArray()).ToArray();
        _pageWhole = _onPage.Select(list => list.Length == 0).ToArray();
        if (pictures.Length == 0) _whole.SetResult();
    }

    /// <summary>
    /// Copies rows y .. y + count of a page's pixels into <paramref name="into"/> (count x width x 4
    /// bytes); false when they can no longer be had (the cache file went or was damaged since it was read).
    /// </summary>
    public bool CopyRows(int page, int y, int count, Memory<byte> into)
    {
        var (w, h) = Pages[page];
        if (y < 0 || count < 0 || y + count > h || into.Length < count * w * 4) throw new ArgumentOutOfRangeException(nameof(y));
        MakeWhole(page);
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

    /// <summary>The atlas of these pictures and glyphs, every picture copied in (in parallel).</summary>
    public static Atlas Build(IEnumerable<ArtPicture> pictures, IEnumerable<GlyphSet> fonts)
    {
        var atlas = Lay(pictures.ToList(), fonts);
        atlas.CopyRest();
        return atlas;
    }

    /// <summary>
    /// The atlas of these pictures and glyphs laid out from the pictures' sizes alone, so it can be made
    /// before their pixels are drawn: the glyphs are copied in now, each picture when its page is first
    /// read (<see cref="CopyRows"/>, which first hands the page's pictures not yet drawn to
    /// <paramref name="need"/>) or by <see cref="CopyRest"/>. The layout is the one <see cref="Build"/> makes.
    /// </summary>
    public static Atlas Lay(IReadOnlyList<ArtPicture> pictures, IEnumerable<GlyphSet> fonts, Action<IReadOnlyList<int>>? need = null)
    {
        var pictureList = pictures.ToArray();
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

        // A page's memory is taken when something is first copied into it (on the thread copying).
        var images = pages.Select(p => new PixelImage(p.W, p.H, () => new byte[p.W * p.H * 4])).ToArray();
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
        // Glyphs never overlap, so they are copied in parallel, with the white patch.
        var work = new List<Action>();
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
        return new Atlas(pages, images, levels, sources, glyphRects, white, pictureList, need);
    }

    /// <summary>Copies in every picture not copied in yet (in parallel, drawing any not drawn yet), then <see cref="Whole"/> is done.</summary>
    public void CopyRest()
    {
        if (_list == null || _whole.Task.IsCompleted) return;
        try
        {
            Parallel.For(0, _list.Length, CopyIn);
            for (int p = 0; p < _pageWhole!.Length; p++) Volatile.Write(ref _pageWhole[p], true);
            _whole.TrySetResult();
        }
        catch (Exception e)
        {
            _whole.TrySetException(e);
            throw;
        }
    }

    /// <summary>Copies in the pictures on a page not copied in yet; the page's pixels are then whole.</summary>
    void MakeWhole(int page)
    {
        if (_pageWhole == null || Volatile.Read(ref _pageWhole[page])) return;
        MakeReady(_onPage![page]);
        Volatile.Write(ref _pageWhole[page], true);
    }

    /// <summary>Whether some pictures are still to be copied in (an atlas laid out before they were drawn).</summary>
    internal bool Filling => _copied != null && !_whole.Task.IsCompleted;

    /// <summary>A picture's place in the list the atlas was laid out from (its place in <see cref="Levels"/>).</summary>
    internal bool TryIndex(string path, out int index) => _index.TryGetValue(path, out index);

    /// <summary>Whether a picture is copied in (always, for an atlas made whole or read back).</summary>
    internal bool IsIn(int index) => _copied == null || Volatile.Read(ref _copied[index]) == 2;

    /// <summary>
    /// Sees that these pictures are copied in: those not drawn yet are first drawn ahead of the
    /// others (by the atlas's <c>need</c>), then all are copied in, in parallel.
    /// </summary>
    internal void MakeReady(IReadOnlyList<int> indices)
    {
        if (_copied == null || indices.Count == 0) return;
        var waiting = indices.Where(i => !_list![i].Image.HasPixels).ToList();
        if (waiting.Count > 0) _need?.Invoke(waiting);
        if (indices.Count == 1) CopyIn(indices[0]);
        else Parallel.ForEach(indices, CopyIn);
    }

    /// <summary>The copies (picture, level) on a page that are copied in now.</summary>
    internal List<(int Index, int Level)> InOnPage(int page)
    {
        var found = new List<(int, int)>();
        foreach (int i in _onPage?[page] ?? [])
        {
            if (!IsIn(i)) continue;
            var levels = Levels[_list![i].Path];
            for (int l = 0; l < levels.Length; l++)
                if (levels[l].Page == page) found.Add((i, l));
        }
        return found;
    }

    /// <summary>
    /// As <see cref="CopyRows"/>, but with the page as it is now, without waiting for its pictures:
    /// only what <see cref="InOnPage"/> said was in before the copy is whole in it.
    /// </summary>
    internal bool CopyRowsAsTheyAre(int page, int y, int count, Memory<byte> into)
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

    /// <summary>Copies in a picture (by its place in the list laid out) whose pixels are drawn, unless it is in or being copied in.</summary>
    public void CopyDrawn(int i)
    {
        if (_copied != null && Volatile.Read(ref _copied[i]) == 0) CopyIn(i);
    }

    /// <summary>Copies one picture in, once: a thread that finds it being copied waits for that copy.</summary>
    void CopyIn(int i)
    {
        var state = _copied!;
        if (Interlocked.CompareExchange(ref state[i], 1, 0) == 0)
        {
            try
            {
                var p = _list![i];
                bool opaque = CopyPicture(_images!, p.Image, Levels[p.Path]);
                Volatile.Write(ref _opaque[_index[p.Path]], opaque);
                lock (state) { state[i] = 2; Monitor.PulseAll(state); }
            }
            catch (Exception e)
            {
                lock (state) { _failed![i] = e; state[i] = 3; Monitor.PulseAll(state); }
                throw;
            }
            return;
        }
        lock (state)
        {
            while (state[i] == 1) Monitor.Wait(state);
            if (state[i] == 3) throw new InvalidOperationException($"the picture '{_list![i].Path}' could not be drawn", _failed![i]);
        }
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
