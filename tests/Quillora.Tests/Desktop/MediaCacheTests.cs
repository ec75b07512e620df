using Quillora.Desktop;
using Quillora.Engine;

namespace Quillora.Tests.Desktop;

public sealed class MediaCacheTests : IDisposable
{
    readonly string _dir = Path.Combine(Path.GetTempPath(), "quillora-cache-" + Guid.NewGuid().ToString("N"));
    readonly string _file;
    readonly string _regularFont, _boldFont;

    public MediaCacheTests()
    {
        Directory.CreateDirectory(_dir);
        _file = MediaCache.PathIn(_dir);
        // The cache only looks at the font files' names, lengths and times.
        _regularFont = Path.Combine(_dir, "Regular.ttf");
        _boldFont = Path.Combine(_dir, "Bold.ttf");
        File.WriteAllBytes(_regularFont, new byte[100]);
        File.WriteAllBytes(_boldFont, new byte[200]);
    }

    public void Dispose() { try { Directory.Delete(_dir, true); } catch (IOException) { } }

    static BakedMedia Sample()
    {
        var rnd = new Random(7);
        PixelImage Noise(int w, int h)
        {
            var img = new PixelImage(w, h);
            rnd.NextBytes(img.Rgba);
            return img;
        }
        var pictures = new[]
        {
            new ArtPicture("Sprite/UI/Panel", Noise(33, 17), 4, 3, 2, 1),
            new ArtPicture("Sprite/Icon/Back", Noise(8, 40)),
        };
        var sounds = new[]
        {
            new AudioClip("Click", 44100, 1, [0.5f, -0.25f, 1f]),
            new AudioClip("BG", 22050, 2, [0.1f, 0.2f, -0.3f, -0.4f]),
        };
        GlyphSet Set(int size, bool bold)
        {
            var alpha = new byte[size * 3];
            rnd.NextBytes(alpha);
            return GlyphSet.FromGlyphs(size, bold, [new Glyph(' ', 0, 0, size / 3, 0, 0, []), new Glyph('A', 1, 2, size / 2, size, 3, alpha)]);
        }
        var fonts = FontBank.FromSets(FontBank.RegularSizes.Select(s => Set(s, false)).ToArray(), FontBank.BoldSizes.Select(s => Set(s, true)).ToArray(), "/fonts/r.ttf", "/fonts/b.ttf");
        return new BakedMedia(pictures, sounds, fonts, Atlas.Build(pictures, fonts!.Sets));
    }

    /// <summary>Every page of the atlas as it reads back, row by row; null where a page cannot be read.</summary>
    static byte[]?[] Pages(Atlas atlas)
    {
        var pages = new byte[]?[atlas.Pages.Count];
        for (int p = 0; p < pages.Length; p++)
        {
            var (w, h) = atlas.Pages[p];
            var px = new byte[w * h * 4];
            bool ok = true;
            for (int y = 0; y < h && ok; y += 50) ok = atlas.CopyRows(p, y, Math.Min(50, h - y), px.AsMemory(y * w * 4));
            pages[p] = ok ? px : null;
        }
        return pages;
    }

    /// <summary>What the cache file gives back: the same media, the pictures' own pixels made again when asked for, the sounds read when first used.</summary>
    BakedMedia? Read(BakedMedia original, List<string>? remadeSounds = null) =>
        MediaCache.TryRead(_file, MediaCache.Key(_regularFont, _boldFont),
            path => original.Pictures.Single(p => p.Path == path).Image.Rgba,
            name => { remadeSounds?.Add(name); return original.Sounds.Single(s => s.Name == name); });

    static void AssertSame(BakedMedia expected, BakedMedia? actual)
    {
        Assert.NotNull(actual);
        Assert.Equal(expected.Pictures.Count, actual.Pictures.Count);
        for (int i = 0; i < expected.Pictures.Count; i++)
        {
            var (e, a) = (expected.Pictures[i], actual.Pictures[i]);
            Assert.Equal((e.Path, e.Image.Width, e.Image.Height, e.Left, e.Bottom, e.Right, e.Top), (a.Path, a.Image.Width, a.Image.Height, a.Left, a.Bottom, a.Right, a.Top));
            // Not read at all until asked for, and then the picture itself.
            Assert.False(a.Image.HasPixels);
            Assert.Equal(e.Image.Rgba, a.Image.Rgba);
        }
        // The atlas: every page, every place and the opaque pictures as they were.
        Assert.Equal(expected.Atlas.Pages, actual.Atlas.Pages);
        Assert.Equal(Pages(expected.Atlas), Pages(actual.Atlas));
        Assert.Equal(expected.Atlas.Levels.OrderBy(kv => kv.Key).Select(kv => (kv.Key, string.Join(";", kv.Value))),
            actual.Atlas.Levels.OrderBy(kv => kv.Key).Select(kv => (kv.Key, string.Join(";", kv.Value))));
        Assert.Equal(expected.Atlas.Glyphs.OrderBy(kv => kv.Key), actual.Atlas.Glyphs.OrderBy(kv => kv.Key));
        Assert.Equal(expected.Atlas.White, actual.Atlas.White);
        Assert.Equal(expected.Atlas.Opaque.Order(), actual.Atlas.Opaque.Order());
        // Sounds: rate, channels and length known at once; the samples read back when first asked for.
        Assert.Equal(expected.Sounds.Select(s => (s.Name, s.SampleRate, s.Channels, s.FrameCount)), actual.Sounds.Select(s => (s.Name, s.SampleRate, s.Channels, s.FrameCount)));
        Assert.All(actual.Sounds, s => Assert.False(s.IsLoaded));
        for (int i = 0; i < expected.Sounds.Count; i++) Assert.Equal(expected.Sounds[i].Samples, actual.Sounds[i].Samples);
        Assert.NotNull(actual.Fonts);
        Assert.Equal((expected.Fonts!.RegularFile, expected.Fonts.BoldFile), (actual.Fonts.RegularFile, actual.Fonts.BoldFile));
        var es = expected.Fonts.Sets.ToList();
        var acts = actual.Fonts.Sets.ToList();
        Assert.Equal(es.Select(s => (s.PixelSize, s.Bold)), acts.Select(s => (s.PixelSize, s.Bold)));
        for (int i = 0; i < es.Count; i++)
        {
            var eg = es[i].Glyphs.OrderBy(g => g.Codepoint).ToList();
            var ag = acts[i].Glyphs.OrderBy(g => g.Codepoint).ToList();
            // The glyphs' measures; their bitmaps are in the atlas.
            Assert.Equal(eg.Select(g => (g.Codepoint, g.OffsetX, g.OffsetY, g.Advance, g.Width, g.Height)), ag.Select(g => (g.Codepoint, g.OffsetX, g.OffsetY, g.Advance, g.Width, g.Height)));
        }
        // Text is measured the same from the read-back fonts.
        Assert.Equal(expected.Fonts.Measure("A A", 30, true), actual.Fonts.Measure("A A", 30, true));
    }

    [Fact]
    public void What_is_written_reads_back_the_same_with_the_font_files_it_was_made_from()
    {
        var media = Sample();
        Assert.True(MediaCache.Write(_file, (_regularFont, _boldFont), media, out var rows));
        AssertSame(media, Read(media));
        Assert.Equal((_regularFont, _boldFont), MediaCache.FontsOf(_file));
        Assert.Empty(Directory.GetFiles(Path.GetDirectoryName(_file)!, "*.tmp"));

        // The atlas just written can be read from the file instead of memory, and gives the same pages.
        var before = Pages(media.Atlas);
        media.Atlas.ReadFrom(rows!);
        Assert.Null(media.Atlas.Images);
        Assert.Equal(before, Pages(media.Atlas));

        // No fonts at all (raylib's own font is then used) is kept as such.
        var fresh = Sample();
        var bare = fresh with { Fonts = null, Atlas = Atlas.Build(fresh.Pictures, []) };
        Assert.True(MediaCache.Write(_file, (null, null), bare));
        var bareBack = MediaCache.TryRead(_file, out var none);
        Assert.NotNull(bareBack);
        Assert.Null(bareBack.Fonts);
        Assert.Equal(((string?)null, (string?)null), none);
        Assert.Equal(2, bareBack.Pictures.Count);
    }

    /// <summary>
    /// The first start's path: the atlas laid out before its pictures are drawn, a page read (for the
    /// card) before the rest are in, and the cache asked to be written while pictures are still to
    /// come. The page read is whole, only its own pictures were drawn for it, the write waits for the
    /// atlas to be whole, and what it keeps is what an atlas baked all at once keeps.
    /// </summary>
    [Fact]
    public async Task An_atlas_filled_in_as_its_pictures_are_drawn_reads_and_is_kept_as_one_baked_at_once()
    {
        var baked = Sample();
        var drawn = new List<string>();
        var later = baked.Pictures.Select(p => p with
        {
            Image = new PixelImage(p.Image.Width, p.Image.Height, () => { lock (drawn) drawn.Add(p.Path); return p.Image.Rgba; }),
        }).ToArray();
        var asked = new List<int>();
        var laid = Atlas.Lay(later, baked.Fonts!.Sets, need => { asked.AddRange(need); foreach (int i in need) _ = later[i].Image.Rgba; });
        Assert.Empty(drawn);
        Assert.False(laid.Whole.IsCompleted);

        int page = laid.Pictures["Sprite/Icon/Back"].Page;
        var onPage = Enumerable.Range(0, later.Length).Where(i => laid.Levels[later[i].Path].Any(r => r.Page == page)).ToList();
        var (w, h) = laid.Pages[page];
        var rows = new byte[w * h * 4];
        Assert.True(laid.CopyRows(page, 0, h, rows));
        Assert.Equal(Pages(baked.Atlas)[page], rows);
        Assert.Equal(onPage, asked);
        Assert.Equal(onPage.Select(i => later[i].Path), drawn);
        Assert.False(laid.Whole.IsCompleted);

        var media = baked with { Pictures = later, Atlas = laid };
        var write = Task.Run(() => MediaCache.Write(_file, (_regularFont, _boldFont), media));
        await Task.Delay(300);
        Assert.False(write.IsCompleted, "the cache was written before the atlas was whole");
        laid.CopyRest();
        Assert.True(await write.WaitAsync(TimeSpan.FromSeconds(10)));
        Assert.True(laid.Whole.IsCompletedSuccessfully);
        Assert.Equal(later.Length, drawn.Count);
        AssertSame(baked, Read(baked));
    }

    public static TheoryData<string> DamagedHeaders => new()
    {
        "cut to half", "cut by one byte", "a header byte changed", "the length field changed", "random bytes", "empty", "text",
    };

    [Theory]
    [MemberData(nameof(DamagedHeaders))]
    public void A_damaged_file_is_not_used_and_writing_again_mends_it(string damage)
    {
        var media = Sample();
        MediaCache.Write(_file, (_regularFont, _boldFont), media);
        var bytes = File.ReadAllBytes(_file);
        byte[] damaged = damage switch
        {
            "cut to half" => bytes[..(bytes.Length / 2)],
            "cut by one byte" => bytes[..^1],
            "a header byte changed" => Flip(bytes, 40),
            "the length field changed" => Flip(bytes, 9),
            "random bytes" => RandomBytes(bytes.Length),
            "empty" => [],
            "text" => "not a cache at all"u8.ToArray(),
            _ => throw new ArgumentException(damage),
        };
        File.WriteAllBytes(_file, damaged);
        Assert.Null(Read(media));

        Assert.True(MediaCache.Write(_file, (_regularFont, _boldFont), media));
        AssertSame(media, Read(media));
    }

    [Fact]
    public void A_damaged_block_is_found_as_it_is_read_the_atlas_page_refused_and_the_sound_made_again()
    {
        var media = Sample();
        MediaCache.Write(_file, (_regularFont, _boldFont), media);
        var bytes = File.ReadAllBytes(_file);
        // A byte of the page holding a picture, and one of a sound's samples.
        var level = media.Atlas.Levels["Sprite/Icon/Back"][0];
        var page = Pages(media.Atlas)[level.Page]!;
        var row = page.AsSpan((level.Y * media.Atlas.Pages[level.Page].W + level.X) * 4, level.W * 4).ToArray();
        var sound = System.Runtime.InteropServices.MemoryMarshal.AsBytes(media.Sounds[1].Samples.AsSpan()).ToArray();
        bytes = Flip(Flip(bytes, FindBlock(bytes, row) + 5), FindBlock(bytes, sound) + 3);
        File.WriteAllBytes(_file, bytes);

        var remade = new List<string>();
        var back = Read(media, remade);
        Assert.NotNull(back);
        var pages = Pages(back.Atlas);
        Assert.Null(pages[level.Page]);
        Assert.Equal(pages.Length - 1, pages.Count(p => p != null));
        Assert.Equal(media.Sounds[0].Samples, back.Sounds[0].Samples);
        Assert.Equal(media.Sounds[1].Samples, back.Sounds[1].Samples);
        Assert.Equal(["BG"], remade);
    }

    [Fact]
    public void A_file_from_another_build_or_changed_fonts_is_not_used()
    {
        var media = Sample();
        MediaCache.Write(_file, (_regularFont, _boldFont), media);
        Assert.Null(MediaCache.TryRead(_file, "media 2|another build"));

        File.AppendAllText(_boldFont, "a newer version of the font");
        Assert.Null(MediaCache.TryRead(_file, out _));

        File.Delete(_regularFont);
        Assert.Null(MediaCache.TryRead(_file, out _));
        Assert.Null(MediaCache.TryRead(Path.Combine(_dir, "missing", MediaCache.FileName), out _));
    }

    static int FindBlock(byte[] file, byte[] block)
    {
        int at = file.AsSpan().IndexOf(block);
        Assert.True(at > 0, "block not found in the file");
        return at;
    }

    static byte[] Flip(byte[] bytes, int at)
    {
        var copy = (byte[])bytes.Clone();
        copy[at] ^= 0x40;
        return copy;
    }

    static byte[] RandomBytes(int n)
    {
        var b = new byte[n];
        new Random(3).NextBytes(b);
        return b;
    }
}
