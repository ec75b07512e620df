using System.Numerics;
using System.Runtime.InteropServices;
using System.Text;
using Microsoft.Win32.SafeHandles;
using Quillora.Engine;

namespace Quillora.Desktop;

/// <summary>
/// Everything the desktop bakes at start-up: the pictures, the sounds, the rasterised fonts and the
/// atlas they are packed into. Read back from the cache, the pictures' and sounds' own samples are
/// made (or read) only when something asks for them, and the atlas's pixels are read from the file
/// a band at a time as they go to the graphics card.
/// </summary>
public sealed record BakedMedia(IReadOnlyList<ArtPicture> Pictures, IReadOnlyList<AudioClip> Sounds, FontBank? Fonts, Atlas Atlas);

/// <summary>
/// Keeps the baked media in one file in the data folder, so later starts read them back instead of
/// baking them again: the packed atlas (as it goes to the graphics card), where each picture and glyph
/// lies in it, the glyphs' measures and the sounds. The file is tied to a key naming the exact builds
/// of the code that made it and the font files used; a file with another key, or one that is cut
/// short or damaged anywhere (every block carries a checksum), is not used, and the caller bakes
/// afresh and writes it again. Blocks are checked as they are read: the atlas's as it is uploaded
/// (<see cref="Atlas.CopyRows"/> says false for a damaged one), each sound's when it is first played
/// (a damaged one is synthesised again).
/// </summary>
public static class MediaCache
{
    public const string FileName = "media.cache";
    const ulong Magic = 0x3248_4341_4D52_4C51; // "QLRMACH2"
    const int PrefixSize = 8 + 4 + 8;          // magic, header length, header checksum
    const int MaxSide = 16384;
    /// <summary>Rows of the atlas in one checked block.</summary>
    const int BandRows = 64;

    public static string PathIn(string dataFolder) => Path.Combine(dataFolder, "cache", FileName);

    /// <summary>
    /// The key of the media the running program would bake with these font files: the builds of the
    /// game (its recipes), the engine and this program (the rasteriser, the sizes and the packing),
    /// and each font file's path, length and time.
    /// </summary>
    public static string Key(string? regularFont, string? boldFont)
    {
        var sb = new StringBuilder("media 2");
        foreach (var asm in new[] { typeof(ArtBook).Assembly, typeof(PixelImage).Assembly, typeof(MediaCache).Assembly })
            sb.Append('|').Append(asm.ManifestModule.ModuleVersionId.ToString("N"));
        foreach (var font in new[] { regularFont, boldFont })
        {
            sb.Append('|');
            if (font == null) continue;
            var info = new FileInfo(font);
            sb.Append(font).Append(':');
            if (info.Exists) sb.Append(info.Length).Append(':').Append(info.LastWriteTimeUtc.Ticks);
        }
        return sb.ToString();
    }

    /// <summary>The font files a cache file was made with (as the font lookup named them); null when there is no usable file.</summary>
    public static (string? Regular, string? Bold)? FontsOf(string file)
    {
        if (!File.Exists(file)) return null;
        try
        {
            using var handle = File.OpenHandle(file);
            var header = ReadHeader(handle, out _);
            if (header == null) return null;
            var r = new BinaryReader(new MemoryStream(header), Encoding.UTF8);
            return (NullIfEmpty(r.ReadString()), NullIfEmpty(r.ReadString()));
        }
        catch (Exception e) when (IsReadFailure(e)) { return null; }
    }

    /// <summary>
    /// The media kept in <paramref name="file"/>, if this build made them and the font files they
    /// were made from (given back in <paramref name="fontFiles"/>) are unchanged; null when the file is
    /// missing, stale or its header damaged.
    /// </summary>
    public static BakedMedia? TryRead(string file, out (string? Regular, string? Bold) fontFiles)
    {
        fontFiles = (null, null);
        if (FontsOf(file) is not { } fonts) return File.Exists(file) ? Fail(file, "its header is damaged or not this program's") : null;
        fontFiles = fonts;
        return TryRead(file, Key(fonts.Regular, fonts.Bold));
    }

    /// <summary>
    /// The media kept in <paramref name="file"/> under <paramref name="key"/>; null when it is missing,
    /// another key's, or its header damaged. A picture's own pixels, if ever asked for, are drawn again
    /// by <paramref name="remakePicture"/> (its recipe, by default); a sound whose block turns out damaged
    /// is made by <paramref name="remakeSound"/>.
    /// </summary>
    internal static BakedMedia? TryRead(string file, string key, Func<string, byte[]>? remakePicture = null, Func<string, AudioClip>? remakeSound = null)
    {
        remakePicture ??= path => ArtBook.Bake(path).Image.Rgba;
        remakeSound ??= SoundBook.Make;
        if (!File.Exists(file)) return null;
        try
        {
            long blobStart, blobLength;
            byte[]? header;
            using (var handle = File.OpenHandle(file))
            {
                header = ReadHeader(handle, out blobStart);
                if (header == null) return Fail(file, "its header is damaged");
                blobLength = RandomAccess.GetLength(handle) - blobStart;
            }
            var r = new BinaryReader(new MemoryStream(header), Encoding.UTF8);
            r.ReadString(); r.ReadString(); // the font files, which the key names too
            if (r.ReadString() != key) return null; // made by another build or with other fonts

            var pages = new (int W, int H)[Count(r, 1024)];
            var bands = new Block[pages.Length][];
            for (int p = 0; p < pages.Length; p++)
            {
                int width = Side(r), height = Side(r);
                pages[p] = (width, height);
                bands[p] = new Block[(height + BandRows - 1) / BandRows];
                if (Count(r, 4096) != bands[p].Length) return Fail(file, "its atlas is not in the bands this program reads");
                for (int i = 0; i < bands[p].Length; i++)
                {
                    bands[p][i] = Block.Read(r, blobLength);
                    if (bands[p][i].Length != (long)Math.Min(BandRows, height - i * BandRows) * width * 4) return Fail(file, "a band of its atlas has the wrong size");
                }
            }
            var white = Rect(r, pages);

            var pictures = new ArtPicture[Count(r, 4096)];
            var levels = new Dictionary<string, AtlasRect[]>();
            var sources = new Dictionary<string, PixelImage>();
            var opaque = new HashSet<string>();
            for (int i = 0; i < pictures.Length; i++)
            {
                string path = r.ReadString();
                int w = Side(r), h = Side(r);
                int left = r.ReadInt32(), bottom = r.ReadInt32(), right = r.ReadInt32(), top = r.ReadInt32();
                if (r.ReadBoolean()) opaque.Add(path);
                var sizes = Atlas.LevelSizes(w, h);
                var rects = new AtlasRect[Count(r, 32)];
                if (rects.Length != sizes.Count) return Fail(file, "a picture's smaller copies are not the ones this program makes");
                for (int l = 0; l < rects.Length; l++)
                {
                    rects[l] = Rect(r, pages);
                    if ((rects[l].W, rects[l].H) != sizes[l]) return Fail(file, "a picture's copy has the wrong size");
                }
                if (!levels.TryAdd(path, rects)) return Fail(file, "a picture is in it twice");
                // The picture's own pixels are not kept: the texture is what is drawn. Asked for, they are drawn again.
                var image = new PixelImage(w, h, () => remakePicture(path));
                sources[path] = image;
                pictures[i] = new ArtPicture(path, image, left, bottom, right, top);
            }

            FontBank? fonts = null;
            var glyphRects = new Dictionary<(int, bool, int), AtlasRect>();
            if (r.ReadBoolean())
            {
                string regularFile = r.ReadString(), boldFile = r.ReadString();
                var sets = new GlyphSet[Count(r, 64)];
                for (int i = 0; i < sets.Length; i++)
                {
                    int size = r.ReadInt32();
                    bool bold = r.ReadBoolean();
                    var glyphs = new Glyph[Count(r, 4096)];
                    for (int g = 0; g < glyphs.Length; g++)
                    {
                        int cp = r.ReadInt32(), ox = r.ReadInt32(), oy = r.ReadInt32(), adv = r.ReadInt32(), w = Side(r, 0), h = Side(r, 0);
                        // The bitmap is in the atlas: only where it lies is kept here.
                        glyphs[g] = new Glyph(cp, ox, oy, adv, w, h, []);
                        if (w > 0 && h > 0)
                        {
                            var at = Rect(r, pages);
                            if ((at.W, at.H) != (w, h)) return Fail(file, "a glyph's place has the wrong size");
                            glyphRects[(size, bold, cp)] = at;
                        }
                    }
                    sets[i] = GlyphSet.FromGlyphs(size, bold, glyphs);
                }
                int nRegular = 0;
                while (nRegular < sets.Length && !sets[nRegular].Bold) nRegular++;
                fonts = FontBank.FromSets(sets[..nRegular], sets[nRegular..], NullIfEmpty(regularFile), NullIfEmpty(boldFile));
                if (fonts == null) return Fail(file, "its fonts are not the sizes this program uses");
            }

            var sounds = new AudioClip[Count(r, 256)];
            for (int i = 0; i < sounds.Length; i++)
            {
                string name = r.ReadString();
                int rate = r.ReadInt32(), channels = r.ReadInt32();
                var block = Block.Read(r, blobLength);
                if (rate <= 0 || channels is < 1 or > 2 || block.Length % (4 * channels) != 0) return Fail(file, "a sound's block has the wrong size");
                sounds[i] = new AudioClip(name, rate, channels, (int)(block.Length / 4 / channels), () => ReadSound(file, blobStart, block, name, rate, channels) ?? remakeSound(name));
            }
            if (r.BaseStream.Position != header.Length) return Fail(file, "its header has trailing bytes");

            var atlas = new Atlas(pages, null, Reader(file, blobStart, bands, pages), levels, sources, glyphRects, white, opaque);
            return new BakedMedia(pictures, sounds, fonts, atlas);
        }
        catch (Exception e) when (IsReadFailure(e))
        {
            return Fail(file, e.Message);
        }
    }

    /// <summary>
    /// Rows of the atlas from the file's bands, each band checked as it is read; false (and a line
    /// saying why) when a band is damaged or cannot be read. The file is opened once and kept open,
    /// so a page first drawn from in play is read without opening anything; a cache written again
    /// since is another file, and this one stays as it was.
    /// </summary>
    static Atlas.RowReader Reader(string file, long blobStart, Block[][] bands, (int W, int H)[] pages)
    {
        // Shared for deletion, so the cache can still be written again over it while this run reads from it.
        var handle = File.OpenHandle(file, FileMode.Open, FileAccess.Read, FileShare.Read | FileShare.Delete);
        return (page, y, count, into) => ReadAtlasRows(handle, file, blobStart, bands[page], pages[page].W, y, count, into);
    }

    static bool ReadAtlasRows(SafeFileHandle handle, string file, long blobStart, Block[] bands, int width, int y, int count, Memory<byte> into)
    {
        try
        {
            // Each band's checksum is all the check needed.
            int rowBytes = width * 4, done = 0;
            byte[]? band = null;
            while (done < count)
            {
                int row = y + done, b = row / BandRows, first = b * BandRows;
                int inBand = (int)(bands[b].Length / rowBytes);
                int take = Math.Min(count - done, first + inBand - row);
                var target = into.Span.Slice(done * rowBytes, take * rowBytes);
                if (row == first && take == inBand)
                {
                    if (!bands[b].ReadInto(handle, blobStart, target)) return FailRead(file, "a band of its atlas is damaged");
                }
                else
                {
                    band ??= new byte[BandRows * rowBytes];
                    var whole = band.AsSpan(0, inBand * rowBytes);
                    if (!bands[b].ReadInto(handle, blobStart, whole)) return FailRead(file, "a band of its atlas is damaged");
                    whole.Slice((row - first) * rowBytes, take * rowBytes).CopyTo(target);
                }
                done += take;
            }
            return true;
        }
        catch (Exception e) when (IsReadFailure(e))
        {
            return FailRead(file, e.Message);
        }
    }

    static AudioClip? ReadSound(string file, long blobStart, Block block, string name, int rate, int channels)
    {
        try
        {
            using var handle = File.OpenHandle(file);
            var samples = new float[block.Length / 4];
            if (block.ReadInto(handle, blobStart, MemoryMarshal.AsBytes(samples.AsSpan())))
                return new AudioClip(name, rate, channels, samples);
        }
        catch (Exception e) when (IsReadFailure(e)) { }
        Log.Warning($"the sound '{name}' in {file} could not be read back; it is made again");
        return null;
    }

    static bool FailRead(string file, string why)
    {
        Log.Warning($"the baked media in {file} cannot be read back ({why})");
        return false;
    }

    /// <summary>
    /// Removes what a write cut short left beside the cache file (a game killed while writing it).
    /// Only one game runs on a data folder, so at its start no such file is still being written.
    /// </summary>
    public static int Remove_Leftovers(string file)
    {
        string? folder = Path.GetDirectoryName(Path.GetFullPath(file));
        if (folder == null || !Directory.Exists(folder)) return 0;
        int removed = 0;
        foreach (var tmp in Directory.EnumerateFiles(folder, Path.GetFileName(file) + ".*.tmp"))
        {
            try { File.Delete(tmp); removed++; }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException) { }
        }
        return removed;
    }

    /// <summary>
    /// Writes the media, keyed for this build and the font files the font lookup named: to a new file
    /// beside the old one, then moved over it, so a reader never sees half a file. The atlas's pixels
    /// must still be in memory. Failing to write only costs the next start its speed.
    /// </summary>
    public static bool Write(string file, (string? Regular, string? Bold) fontFiles, BakedMedia media) => Write(file, fontFiles, media, out _);

    /// <summary>As <see cref="Write(string, ValueTuple{string, string}, BakedMedia)"/>; <paramref name="rows"/> then reads the atlas back from the file written.</summary>
    public static bool Write(string file, (string? Regular, string? Bold) fontFiles, BakedMedia media, out Atlas.RowReader? rows)
    {
        rows = null;
        var atlas = media.Atlas;
        // Only a whole atlas is kept: one laid out before its pictures were drawn is waited for.
        atlas.Whole.GetAwaiter().GetResult();
        var pixels = atlas.Images ?? throw new InvalidOperationException("the atlas's pixels are no longer in memory");
        string tmp = file + "." + Guid.NewGuid().ToString("N") + ".tmp";
        try
        {
            Directory.CreateDirectory(Path.GetDirectoryName(Path.GetFullPath(file))!);
            var blobs = new List<ReadOnlyMemory<byte>>();
            var header = new MemoryStream();
            var w = new BinaryWriter(header, Encoding.UTF8);
            long offset = 0;
            void Blob(ReadOnlyMemory<byte> data)
            {
                w.Write(offset);
                w.Write((long)data.Length);
                w.Write(Checksum(data.Span));
                blobs.Add(data);
                offset += data.Length;
            }
            void WriteRect(AtlasRect r) { w.Write(r.X); w.Write(r.Y); w.Write(r.W); w.Write(r.H); w.Write(r.Page); }

            w.Write(fontFiles.Regular ?? "");
            w.Write(fontFiles.Bold ?? "");
            w.Write(Key(fontFiles.Regular, fontFiles.Bold));

            var bands = new Block[atlas.Pages.Count][];
            w.Write(atlas.Pages.Count);
            for (int p = 0; p < atlas.Pages.Count; p++)
            {
                var (pw, ph) = atlas.Pages[p];
                w.Write(pw); w.Write(ph);
                int bandCount = (ph + BandRows - 1) / BandRows;
                bands[p] = new Block[bandCount];
                w.Write(bandCount);
                for (int b = 0; b < bandCount; b++)
                {
                    int n = Math.Min(BandRows, ph - b * BandRows);
                    var band = pixels[p].Rgba.AsMemory(b * BandRows * pw * 4, n * pw * 4);
                    bands[p][b] = new Block(offset, band.Length, Checksum(band.Span));
                    Blob(band);
                }
            }
            WriteRect(atlas.White);

            w.Write(media.Pictures.Count);
            foreach (var p in media.Pictures)
            {
                w.Write(p.Path);
                w.Write(p.Image.Width); w.Write(p.Image.Height);
                w.Write(p.Left); w.Write(p.Bottom); w.Write(p.Right); w.Write(p.Top);
                w.Write(atlas.IsOpaque(p.Path));
                var levels = atlas.Levels[p.Path];
                w.Write(levels.Length);
                foreach (var l in levels) WriteRect(l);
            }

            w.Write(media.Fonts != null);
            if (media.Fonts is { } fonts)
            {
                w.Write(fonts.RegularFile ?? ""); w.Write(fonts.BoldFile ?? "");
                var sets = new List<GlyphSet>(fonts.Regular);
                sets.AddRange(fonts.Bold);
                w.Write(sets.Count);
                foreach (var set in sets)
                {
                    w.Write(set.PixelSize); w.Write(set.Bold);
                    var glyphs = new List<Glyph>(set.Glyphs);
                    w.Write(glyphs.Count);
                    foreach (var g in glyphs)
                    {
                        w.Write(g.Codepoint); w.Write(g.OffsetX); w.Write(g.OffsetY); w.Write(g.Advance); w.Write(g.Width); w.Write(g.Height);
                        if (g.Width > 0 && g.Height > 0) WriteRect(atlas.Glyphs[(set.PixelSize, set.Bold, g.Codepoint)]);
                    }
                }
            }

            w.Write(media.Sounds.Count);
            foreach (var s in media.Sounds)
            {
                w.Write(s.Name);
                w.Write(s.SampleRate); w.Write(s.Channels);
                Blob(MemoryMarshal.AsBytes(s.Samples.AsSpan()).ToArray());
            }
            w.Flush();
            var headerBytes = header.ToArray();

            using (var fs = new FileStream(tmp, FileMode.CreateNew, FileAccess.Write, FileShare.None, 1 << 16))
            {
                Span<byte> prefix = stackalloc byte[PrefixSize];
                BitConverter.TryWriteBytes(prefix, Magic);
                BitConverter.TryWriteBytes(prefix[8..], headerBytes.Length);
                BitConverter.TryWriteBytes(prefix[12..], Checksum(headerBytes));
                fs.Write(prefix);
                fs.Write(headerBytes);
                foreach (var b in blobs) fs.Write(b.Span);
            }
            File.Move(tmp, file, overwrite: true);
            try
            {
                rows = Reader(file, PrefixSize + headerBytes.Length, bands, atlas.Pages.ToArray());
            }
            catch (Exception e) when (IsReadFailure(e)) { } // kept, but read from memory this run
            return true;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Log.Warning($"could not keep the baked media in {file}: {e.Message}");
            try { File.Delete(tmp); } catch (Exception ex) when (ex is IOException or UnauthorizedAccessException) { }
            return false;
        }
    }

    /// <summary>A quick 64-bit checksum (four interleaved multiply-rotate lanes) to catch damaged blocks.</summary>
    public static ulong Checksum(ReadOnlySpan<byte> data)
    {
        const ulong K = 0x9E3779B97F4A7C15;
        var words = MemoryMarshal.Cast<byte, ulong>(data);
        ulong h0 = K, h1 = 0xC2B2AE3D27D4EB4F, h2 = 0x165667B19E3779F9, h3 = 0x27D4EB2F165667C5;
        int i = 0;
        for (; i + 4 <= words.Length; i += 4)
        {
            h0 = BitOperations.RotateLeft((h0 ^ words[i]) * K, 29);
            h1 = BitOperations.RotateLeft((h1 ^ words[i + 1]) * K, 29);
            h2 = BitOperations.RotateLeft((h2 ^ words[i + 2]) * K, 29);
            h3 = BitOperations.RotateLeft((h3 ^ words[i + 3]) * K, 29);
        }
        for (; i < words.Length; i++) h0 = BitOperations.RotateLeft((h0 ^ words[i]) * K, 29);
        for (int b = words.Length * 8; b < data.Length; b++) h1 = BitOperations.RotateLeft((h1 ^ data[b]) * K, 29);
        ulong h = h0 ^ BitOperations.RotateLeft(h1, 16) ^ BitOperations.RotateLeft(h2, 32) ^ BitOperations.RotateLeft(h3, 48) ^ (ulong)data.Length;
        h ^= h >> 33; h *= K; h ^= h >> 29;
        return h;
    }

    /// <summary>Where a block lies after the header, how long it is and its checksum.</summary>
    readonly record struct Block(long Offset, long Length, ulong Sum)
    {
        public static Block Read(BinaryReader r, long blobLength)
        {
            var b = new Block(r.ReadInt64(), r.ReadInt64(), r.ReadUInt64());
            if (b.Offset < 0 || b.Length < 0 || b.Length > int.MaxValue || b.Offset > blobLength - b.Length)
                throw new InvalidDataException("a block lies outside the file");
            return b;
        }

        public bool ReadInto(SafeFileHandle handle, long blobStart, Span<byte> into)
        {
            if (into.Length != Length) return false;
            long at = blobStart + Offset;
            int done = 0;
            while (done < into.Length)
            {
                int n = RandomAccess.Read(handle, into[done..], at + done);
                if (n <= 0) return false;
                done += n;
            }
            return Checksum(into) == Sum;
        }
    }

    static byte[]? ReadHeader(SafeFileHandle handle, out long blobStart)
    {
        blobStart = 0;
        Span<byte> prefix = stackalloc byte[PrefixSize];
        if (RandomAccess.Read(handle, prefix, 0) != PrefixSize) return null;
        if (BitConverter.ToUInt64(prefix) != Magic) return null;
        int length = BitConverter.ToInt32(prefix[8..]);
        ulong sum = BitConverter.ToUInt64(prefix[12..]);
        if (length <= 0 || length > RandomAccess.GetLength(handle) - PrefixSize || length > 64 << 20) return null;
        var header = new byte[length];
        int done = 0;
        while (done < length)
        {
            int n = RandomAccess.Read(handle, header.AsSpan(done), PrefixSize + done);
            if (n <= 0) return null;
            done += n;
        }
        if (Checksum(header) != sum) return null;
        blobStart = PrefixSize + length;
        return header;
    }

    static int Count(BinaryReader r, int max)
    {
        int n = r.ReadInt32();
        if (n < 0 || n > max) throw new InvalidDataException("a count is out of range");
        return n;
    }

    static int Side(BinaryReader r, int min = 1)
    {
        int n = r.ReadInt32();
        if (n < min || n > MaxSide) throw new InvalidDataException("a size is out of range");
        return n;
    }

    /// <summary>A rectangle of the atlas, checked to lie inside its page.</summary>
    static AtlasRect Rect(BinaryReader r, (int W, int H)[] pages)
    {
        var rect = new AtlasRect(r.ReadInt32(), r.ReadInt32(), r.ReadInt32(), r.ReadInt32(), r.ReadInt32());
        if (rect.Page < 0 || rect.Page >= pages.Length) throw new InvalidDataException("a picture lies on a page the atlas does not have");
        var (width, height) = pages[rect.Page];
        if (rect.W <= 0 || rect.H <= 0 || rect.X < 0 || rect.Y < 0 || rect.X > width - rect.W || rect.Y > height - rect.H)
            throw new InvalidDataException("a picture's place lies outside the atlas");
        return rect;
    }

    static string? NullIfEmpty(string s) => s.Length == 0 ? null : s;

    static bool IsReadFailure(Exception e) => e is AggregateException a
        ? a.Flatten().InnerExceptions.All(IsReadFailure)
        : e is IOException or UnauthorizedAccessException or InvalidDataException or ArgumentException or OverflowException;

    static BakedMedia? Fail(string file, string why)
    {
        Log.Warning($"the baked media in {file} are not used ({why}); baking them again");
        return null;
    }
}
