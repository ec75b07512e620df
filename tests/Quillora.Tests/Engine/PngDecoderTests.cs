/*
 * Builds PNG files byte by byte and checks what PngDecoder makes of them. Encode turns sample
 * values into filtered, optionally interlaced lines, Deflate packs them, and File_Of wraps the
 * chunks with lengths and checksums, so the expected pixels can be worked out from the samples.
 * The refusal test takes its files from Broken, which spoils a good file or puts a wrong one
 * together with the same helpers. The last test skips the file format and scales a PixelImage with
 * Fit.
 */
using System.Buffers.Binary;
using System.IO.Compression;
using Quillora.Engine;

namespace Quillora.Tests.Engine;

/// <summary>The PNG reader that downloaded icons pass through: every colour type, depth, line filter and interlacing, and the files it must refuse.</summary>
public class PngDecoderTests
{
    /// <summary>A PNG written here from samples (0..2^depth-1 per channel), with one line filter throughout and optionally interlaced.</summary>
    static byte[] Encode(int w, int h, int colour, int depth, int filter, bool interlace, Func<int, int, int[]> sample,
        byte[]? palette = null, byte[]? transparency = null)
    {
        int channels = colour switch { 0 or 3 => 1, 2 => 3, 4 => 2, _ => 4 };
        // Distance in bytes back to the matching byte of the pixel on the left, which the line
        // filters need. Below 8 bits pixels share a byte, so it is held at 1: 2-bit grey gives 2 /
        // 8 = 0, raised to 1.
        int bpp = Math.Max(1, channels * depth / 8);
        (int X0, int Y0, int Dx, int Dy)[] passes = interlace
            ? [(0, 0, 8, 8), (4, 0, 8, 8), (0, 4, 4, 8), (2, 0, 4, 4), (0, 2, 2, 4), (1, 0, 2, 2), (0, 1, 1, 2)]
            : [(0, 0, 1, 1)];
        var raw = new MemoryStream();
        foreach (var (x0, y0, dx, dy) in passes)
        {
            // Rounded-up count of the pass's columns and rows inside the picture. With w = 11, x0
            // = 4 and dx = 8 it is (11 - 4 + 7) / 8 = 1, the column at 4. A picture too small to
            // reach the pass gets 0.
            int pw = w <= x0 ? 0 : (w - x0 + dx - 1) / dx, ph = h <= y0 ? 0 : (h - y0 + dy - 1) / dy;
            if (pw == 0 || ph == 0) continue;
            int stride = (pw * channels * depth + 7) / 8;
            // Zeros again for each pass, because a pass's first line is predicted from an empty
            // line and not from the pass before.
            var prev = new byte[stride];
            for (int py = 0; py < ph; py++)
            {
                var line = new byte[stride];
                int bit = 0;
                for (int px = 0; px < pw; px++)
                    foreach (int v in sample(x0 + px * dx, y0 + py * dy))
                    {
                        // Samples fill a byte from the high bits down. For depth 2 the second
                        // pixel has bit = 2 and is shifted by 8 - 2 - 2 = 4, just below the first.
                        if (depth == 16) { line[bit / 8] = (byte)(v >> 8); line[bit / 8 + 1] = (byte)v; }
                        else if (depth == 8) line[bit / 8] = (byte)v;
                        else line[bit / 8] |= (byte)(v << (8 - depth - bit % 8));
                        bit += depth;
                    }
                raw.WriteByte((byte)filter);
                for (int i = 0; i < stride; i++)
                {
                    // Left, above and above left, taken from the unfiltered lines; that is why
                    // prev is set to line and not to the bytes written out.
                    int a = i >= bpp ? line[i - bpp] : 0, b = prev[i], c = i >= bpp ? prev[i - bpp] : 0;
                    int p = a + b - c, pa = Math.Abs(p - a), pb = Math.Abs(p - b), pc = Math.Abs(p - c);
                    // Filter 4 takes the neighbour nearest to a + b - c, ties going to a, then b.
                    // With 10, 20 and 15 the distances are 5, 5 and 0, so c is used.
                    int predicted = filter switch { 1 => a, 2 => b, 3 => (a + b) / 2, 4 => pa <= pb && pa <= pc ? a : pb <= pc ? b : c, _ => 0 };
                    // The cast keeps the difference modulo 256: 3 - 5 is stored as 254, and adding
                    // 5 back wraps round to 3.
                    raw.WriteByte((byte)(line[i] - predicted));
                }
                prev = line;
            }
        }
        var header = new byte[13];
        BinaryPrimitives.WriteInt32BigEndian(header, w);
        BinaryPrimitives.WriteInt32BigEndian(header.AsSpan(4), h);
        header[8] = (byte)depth;
        header[9] = (byte)colour;
        header[12] = (byte)(interlace ? 1 : 0);
        var chunks = new List<(string, byte[])> { ("IHDR", header) };
        if (palette != null) chunks.Add(("PLTE", palette));
        if (transparency != null) chunks.Add(("tRNS", transparency));
        chunks.Add(("IDAT", Deflate(raw.ToArray())));
        chunks.Add(("IEND", []));
        return File_Of(chunks);
    }

    static byte[] Deflate(byte[] data)
    {
        var packed = new MemoryStream();
        // The zlib stream must be closed before ToArray, since it writes its last block and
        // checksum on closing.
        using (var z = new ZLibStream(packed, CompressionLevel.Fastest, leaveOpen: true)) z.Write(data);
        return packed.ToArray();
    }

    static byte[] File_Of(IEnumerable<(string Type, byte[] Data)> chunks)
    {
        var png = new MemoryStream();
        png.Write([137, 80, 78, 71, 13, 10, 26, 10]);
        foreach (var (type, data) in chunks)
        {
            var head = new byte[8];
            BinaryPrimitives.WriteInt32BigEndian(head, data.Length);
            System.Text.Encoding.ASCII.GetBytes(type, head.AsSpan(4));
            png.Write(head);
            png.Write(data);
            var crc = new byte[4];
            // The checksum covers type and data but not the length, hence the slice from byte 4.
            BinaryPrimitives.WriteUInt32BigEndian(crc, Crc(head.AsSpan(4).ToArray().Concat(data).ToArray()));
            png.Write(crc);
        }
        return png.ToArray();
    }

    // Written out again here, bit by bit, so that a fault in the reader's table cannot hide behind itself.
    static uint Crc(byte[] bytes)
    {
        uint c = 0xFFFFFFFFu;
        foreach (byte v in bytes)
        {
            c ^= v;
            for (int k = 0; k < 8; k++) c = (c & 1) != 0 ? 0xEDB88320u ^ (c >> 1) : c >> 1;
        }
        return c ^ 0xFFFFFFFFu;
    }

    [Fact]
    public void Every_colour_type_depth_filter_and_interlacing_reads_back_the_same_pixels()
    {
        const int W = 11, H = 9;
        var rng = new Random(7);
        var failures = new List<string>();
        (int Colour, int Depth)[] kinds = [(0, 1), (0, 2), (0, 4), (0, 8), (0, 16), (2, 8), (2, 16), (3, 1), (3, 2), (3, 4), (3, 8), (4, 8), (4, 16), (6, 8), (6, 16)];
        foreach (var (colour, depth) in kinds)
            foreach (int filter in new[] { 0, 1, 2, 3, 4 })
                foreach (bool interlace in new[] { false, true })
                {
                    int channels = colour switch { 0 or 3 => 1, 2 => 3, 4 => 2, _ => 4 };
                    int max = (1 << depth) - 1;
                    int entries = colour == 3 ? Math.Min(1 << depth, 200) : 0;
                    var samples = new int[W, H][];
                    for (int y = 0; y < H; y++)
                        for (int x = 0; x < W; x++)
                            samples[x, y] = Enumerable.Range(0, channels).Select(_ => rng.Next(colour == 3 ? entries : max + 1)).ToArray();
                    byte[]? palette = colour == 3 ? Enumerable.Range(0, entries * 3).Select(_ => (byte)rng.Next(256)).ToArray() : null;
                    // Transparency may be shorter than the palette: entries from index 2 on count
                    // as opaque, as the expected value below has it.
                    byte[]? alpha = colour == 3 ? [0, 128] : null;
                    int[]? key = null;
                    // A colour key on 8-bit grey and RGB: that colour reads as clear.
                    if (colour == 0 && depth == 8) key = samples[3, 4];
                    if (colour == 2 && depth == 8) key = samples[5, 2];
                    // The key takes two bytes per channel even at 8 bits, so a grey of 200 is
                    // stored as 0, 200.
                    if (key != null) alpha = key.SelectMany(k => new[] { (byte)(k >> 8), (byte)k }).ToArray();
                    var png = Encode(W, H, colour, depth, filter, interlace, (x, y) => samples[x, y], palette, alpha);

                    var image = PngDecoder.Decode(png);
                    // A row stops at its first mismatch and no further row is compared once five
                    // are noted, but the remaining files are still decoded.
                    for (int y = 0; y < H && failures.Count < 5; y++)
                        for (int x = 0; x < W; x++)
                        {
                            var s = samples[x, y];
                            // 16-bit samples lose their low byte; smaller ones are stretched to
                            // 0..255, so at depth 2 a 1 becomes 255 / 3 = 85.
                            byte To8(int v) => depth == 16 ? (byte)(v >> 8) : (byte)(v * 255 / max);
                            byte[] want = colour switch
                            {
                                0 => [To8(s[0]), To8(s[0]), To8(s[0]), key != null && s[0] == key[0] ? (byte)0 : (byte)255],
                                2 => [To8(s[0]), To8(s[1]), To8(s[2]), key != null && s.SequenceEqual(key) ? (byte)0 : (byte)255],
                                3 => [palette![s[0] * 3], palette[s[0] * 3 + 1], palette[s[0] * 3 + 2], s[0] < 2 ? alpha![s[0]] : (byte)255],
                                4 => [To8(s[0]), To8(s[0]), To8(s[0]), To8(s[1])],
                                _ => [To8(s[0]), To8(s[1]), To8(s[2]), To8(s[3])],
                            };
                            var got = image.Rgba.AsSpan((y * W + x) * 4, 4).ToArray();
                            if (!got.SequenceEqual(want))
                            {
                                failures.Add($"colour {colour} depth {depth} filter {filter} interlace {interlace} at ({x},{y}): {string.Join(",", got)} not {string.Join(",", want)}");
                                break;
                            }
                        }
                }
        Assert.Empty(failures);
    }

    static byte[] Good() => Encode(4, 4, 6, 8, 0, false, (x, y) => [x * 60, y * 60, 0, 255]);

    /// <summary>
    /// The palette picture without PLTE has its full 6 bytes of lines (two of 1 + 2), so the length
    /// is not what is wrong with it. The short one holds 20 bytes where four lines of 17 need 68.
    /// "no end" drops 12 bytes, exactly the IEND chunk: length, type and checksum of 4 each.
    /// </summary>
    public static TheoryData<string, byte[]> Broken()
    {
        var good = Good();
        var badCrc = (byte[])good.Clone();
        // IEND takes the last 12 bytes and the IDAT checksum the 4 before, so ^20 lies in the last
        // four bytes of the IDAT data, which then no longer match that checksum.
        badCrc[^20] ^= 0x40;
        byte[] Header(int w, int h, int depth, int colour)
        {
            var hd = new byte[13];
            BinaryPrimitives.WriteInt32BigEndian(hd, w);
            BinaryPrimitives.WriteInt32BigEndian(hd.AsSpan(4), h);
            hd[8] = (byte)depth;
            hd[9] = (byte)colour;
            return hd;
        }
        var tiny = Deflate(new byte[16]);
        return new()
        {
            { "not a png", System.Text.Encoding.UTF8.GetBytes("<html>404</html>") },
            { "cut short", good[..(good.Length / 2)] },
            { "a damaged chunk", badCrc },
            // Declares a picture of a billion pixels: refused before anything is unpacked.
            { "too large", File_Of([("IHDR", Header(40000, 40000, 8, 6)), ("IDAT", tiny), ("IEND", [])]) },
            { "no pixel data", File_Of([("IHDR", Header(4, 4, 8, 6)), ("IEND", [])]) },
            { "a palette picture without its palette", File_Of([("IHDR", Header(2, 2, 8, 3)), ("IDAT", Deflate(new byte[6])), ("IEND", [])]) },
            { "a colour the palette does not have", File_Of([("IHDR", Header(2, 1, 8, 3)), ("PLTE", new byte[3]), ("IDAT", Deflate([0, 0, 5])), ("IEND", [])]) },
            { "an unknown line filter", File_Of([("IHDR", Header(1, 1, 8, 0)), ("IDAT", Deflate([7, 0])), ("IEND", [])]) },
            { "pixel data cut short", File_Of([("IHDR", Header(4, 4, 8, 6)), ("IDAT", Deflate(new byte[20])), ("IEND", [])]) },
            { "16-bit palette", File_Of([("IHDR", Header(1, 1, 16, 3)), ("PLTE", new byte[3]), ("IDAT", Deflate(new byte[3])), ("IEND", [])]) },
            { "no end", good[..^12] },
        };
    }

    /// <summary>
    /// Assert.Throws wants exactly InvalidDataException, so an index or overflow error escaping
    /// from the decoder fails here too.
    /// </summary>
    [Theory]
    [MemberData(nameof(Broken))]
    public void A_file_that_is_not_a_readable_png_is_refused_with_its_reason(string what, byte[] file)
    {
        var e = Assert.Throws<InvalidDataException>(() => PngDecoder.Decode(file));
        Assert.False(string.IsNullOrEmpty(e.Message), what);
    }

    [Fact]
    public void A_large_picture_is_made_to_fit_keeping_its_shape_and_its_clear_edges_clean()
    {
        var src = new PixelImage(400, 200);
        for (int y = 0; y < 200; y++)
            for (int x = 0; x < 400; x++)
            {
                int o = (y * 400 + x) * 4;
                // Left half opaque red, right half clear (with a colour that must not bleed in).
                if (x < 200) { src.Rgba[o] = 255; src.Rgba[o + 3] = 255; }
                else { src.Rgba[o + 1] = 255; }
            }
        var fit = PngDecoder.Fit(src, 100);
        Assert.Equal((100, 50), (fit.Width, fit.Height));
        // At a scale of 4, pixel (10, 10) stands for source columns 40 to 43, inside the red, and
        // (90, 10) for 360 to 363, inside the clear half.
        Assert.Equal(new byte[] { 255, 0, 0, 255 }, fit.Rgba.AsSpan((10 * 100 + 10) * 4, 4).ToArray());
        Assert.Equal(0, fit.Rgba[(10 * 100 + 90) * 4 + 3]);
        // A picture already within the limit comes back as the same object, not as a copy.
        Assert.Same(src, PngDecoder.Fit(src, 400));
    }
}
