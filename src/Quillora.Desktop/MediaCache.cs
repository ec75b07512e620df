using System.Numerics;
using System.Runtime.InteropServices;
using System.Text;
using Microsoft.Win32.SafeHandles;
using Quillora.Engine;

namespace Quillora.Desktop;

/// <summary>Everything the desktop bakes at start-up: the pictures, the sounds and the rasterised fonts.</summary>
public sealed record BakedMedia(IReadOnlyList<ArtPicture> Pictures, IReadOnlyList<AudioClip> Sounds, FontBank? Fonts);

/// <summary>
/// Keeps the baked media in one file in the data folder, so later starts read them back instead of
/// baking them again. The file is tied to a key naming the exact builds of the code that made it
/// and the font files used; a file with another key, or one that is cut short or damaged anywhere
/// (every block carries a checksum), is not used, and the caller bakes afresh and writes it again.
/// </summary>
public static class MediaCache
{
    public const string FileName = "media.cache";
    const ulong Magic = 0x3148_4341_4D52_4C51; // "QLRMACH1"
    const int PrefixSize = 8 + 4 + 8;          // magic, header length, header checksum
    const int MaxSide = 16384;

    public static string PathIn(string dataFolder) => Path.Combine(dataFolder, "cache", FileName);

    /// <summary>
    /// The key of the media the running program would bake with these font files: the builds of the
    /// game (its recipes), the engine and this program (the rasteriser and the sizes), and each font
    /// file's path, length and time.
    /// </summary>
    public static string Key(string? regularFont, string? boldFont)
    {
        var sb = new StringBuilder("media 1");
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
    /// missing, stale or damaged.
    /// </summary>
    public static BakedMedia? TryRead(string file, out (string? Regular, string? Bold) fontFiles)
    {
        fontFiles = (null, null);
        if (FontsOf(file) is not { } fonts) return null;
        fontFiles = fonts;
        return TryRead(file, Key(fonts.Regular, fonts.Bold));
    }

    /// <summary>The media kept in <paramref name="file"/> under <paramref name="key"/>; null when it is missing, another key's, or damaged.</summary>
    internal static BakedMedia? TryRead(string file, string key)
    {
        if (!File.Exists(file)) return null;
        try
        {
            using var handle = File.OpenHandle(file);
            var header = ReadHeader(handle, out long blobStart);
            if (header == null) return Fail(file, "its header is damaged");
            long blobLength = RandomAccess.GetLength(handle) - blobStart;
            var r = new BinaryReader(new MemoryStream(header), Encoding.UTF8);
            r.ReadString(); r.ReadString(); // the font files, which the key names too
            if (r.ReadString() != key) return null; // made by another build or with other fonts

            var pictureRows = new (string Path, int W, int H, int L, int B, int R, int T, Block Data)[Count(r, 4096)];
            for (int i = 0; i < pictureRows.Length; i++)
                pictureRows[i] = (r.ReadString(), Side(r), Side(r), r.ReadInt32(), r.ReadInt32(), r.ReadInt32(), r.ReadInt32(), Block.Read(r, blobLength));
            var soundRows = new (string Name, int Rate, int Channels, Block Data)[Count(r, 256)];
            for (int i = 0; i < soundRows.Length; i++)
                soundRows[i] = (r.ReadString(), r.ReadInt32(), r.ReadInt32(), Block.Read(r, blobLength));
            bool hasFonts = r.ReadBoolean();
            string? regularFile = null, boldFile = null;
            var glyphSetRows = Array.Empty<(int Size, bool Bold, (int Cp, int Ox, int Oy, int Adv, int W, int H)[] Glyphs, Block Data)>();
            if (hasFonts)
            {
                regularFile = r.ReadString();
                boldFile = r.ReadString();
                glyphSetRows = new (int, bool, (int, int, int, int, int, int)[], Block)[Count(r, 64)];
                for (int i = 0; i < glyphSetRows.Length; i++)
                {
                    int size = r.ReadInt32();
                    bool bold = r.ReadBoolean();
                    var glyphs = new (int, int, int, int, int, int)[Count(r, 4096)];
                    for (int g = 0; g < glyphs.Length; g++)
                        glyphs[g] = (r.ReadInt32(), r.ReadInt32(), r.ReadInt32(), r.ReadInt32(), Side(r, 0), Side(r, 0));
                    glyphSetRows[i] = (size, bold, glyphs, Block.Read(r, blobLength));
                }
            }
            if (r.BaseStream.Position != header.Length) return Fail(file, "its header has trailing bytes");

            // The blocks themselves: each read straight into its own array and checked, in parallel.
            var pictures = new ArtPicture[pictureRows.Length];
            var sounds = new AudioClip[soundRows.Length];
            var sets = new GlyphSet[glyphSetRows.Length];
            int bad = 0;
            Parallel.For(0, pictureRows.Length + soundRows.Length + glyphSetRows.Length, i =>
            {
                if (i < pictureRows.Length)
                {
                    var p = pictureRows[i];
                    if (p.Data.Length != (long)p.W * p.H * 4) { bad = 1; return; }
                    var rgba = new byte[p.Data.Length];
                    if (!p.Data.ReadInto(handle, blobStart, rgba)) { bad = 1; return; }
                    pictures[i] = new ArtPicture(p.Path, new PixelImage(p.W, p.H, rgba), p.L, p.B, p.R, p.T);
                    return;
                }
                i -= pictureRows.Length;
                if (i < soundRows.Length)
                {
                    var s = soundRows[i];
                    if (s.Rate <= 0 || s.Channels is < 1 or > 2 || s.Data.Length % (4 * s.Channels) != 0) { bad = 1; return; }
                    var samples = new float[s.Data.Length / 4];
                    if (!s.Data.ReadInto(handle, blobStart, MemoryMarshal.AsBytes(samples.AsSpan()))) { bad = 1; return; }
                    sounds[i] = new AudioClip(s.Name, s.Rate, s.Channels, samples);
                    return;
                }
                i -= soundRows.Length;
                var f = glyphSetRows[i];
                long total = 0;
                foreach (var g in f.Glyphs) total += (long)g.W * g.H;
                if (total != f.Data.Length) { bad = 1; return; }
                var all = new byte[total];
                if (!f.Data.ReadInto(handle, blobStart, all)) { bad = 1; return; }
                var glyphs = new Glyph[f.Glyphs.Length];
                int at = 0;
                for (int g = 0; g < glyphs.Length; g++)
                {
                    var (cp, ox, oy, adv, w, h) = f.Glyphs[g];
                    glyphs[g] = new Glyph(cp, ox, oy, adv, w, h, all.AsSpan(at, w * h).ToArray());
                    at += w * h;
                }
                sets[i] = GlyphSet.FromGlyphs(f.Size, f.Bold, glyphs);
            });
            if (bad != 0) return Fail(file, "a block of it is damaged");

            FontBank? fonts = null;
            if (hasFonts)
            {
                int nRegular = 0;
                while (nRegular < sets.Length && !sets[nRegular].Bold) nRegular++;
                fonts = FontBank.FromSets(sets[..nRegular], sets[nRegular..], NullIfEmpty(regularFile!), NullIfEmpty(boldFile!));
                if (fonts == null) return Fail(file, "its fonts are not the sizes this program uses");
            }
            return new BakedMedia(pictures, sounds, fonts);
        }
        catch (Exception e) when (IsReadFailure(e))
        {
            return Fail(file, e.Message);
        }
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
    /// Writes the media, keyed for this build and the font files the font lookup named: to a new file beside the old one, then moved over
    /// it, so a reader never sees half a file. Failing to write only costs the next start its speed.
    /// </summary>
    public static bool Write(string file, (string? Regular, string? Bold) fontFiles, BakedMedia media)
    {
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

            w.Write(fontFiles.Regular ?? "");
            w.Write(fontFiles.Bold ?? "");
            w.Write(Key(fontFiles.Regular, fontFiles.Bold));
            w.Write(media.Pictures.Count);
            foreach (var p in media.Pictures)
            {
                w.Write(p.Path);
                w.Write(p.Image.Width); w.Write(p.Image.Height);
                w.Write(p.Left); w.Write(p.Bottom); w.Write(p.Right); w.Write(p.Top);
                Blob(p.Image.Rgba);
            }
            w.Write(media.Sounds.Count);
            foreach (var s in media.Sounds)
            {
                w.Write(s.Name);
                w.Write(s.SampleRate); w.Write(s.Channels);
                Blob(MemoryMarshal.AsBytes(s.Samples.AsSpan()).ToArray());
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
                    var all = new MemoryStream();
                    foreach (var g in glyphs)
                    {
                        w.Write(g.Codepoint); w.Write(g.OffsetX); w.Write(g.OffsetY); w.Write(g.Advance); w.Write(g.Width); w.Write(g.Height);
                        all.Write(g.Alpha, 0, g.Width * g.Height);
                    }
                    Blob(all.ToArray());
                }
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
