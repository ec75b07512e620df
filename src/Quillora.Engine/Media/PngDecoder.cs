/*
 * Turns PNG bytes into straight-alpha RGBA8 pixels and offers two helpers beside that, a checksum
 * and a shrinking copy. Decode first walks the chunks, collecting the header, palette,
 * transparency and joined pixel data, and only then inflates exactly as many bytes as the header
 * implies. The inflated bytes are taken pass by pass and line by line: Unfilter restores a line
 * using the one above it, then Put reads its samples and writes them to their place in the
 * picture. The only state kept between calls is constant tables.
 */
using System.Buffers.Binary;
using System.IO.Compression;

namespace Quillora.Engine;

/// <summary>
/// Reads a PNG file into a <see cref="PixelImage"/>: every colour type and bit depth of the format,
/// palettes with transparency, and interlaced files. Pictures that come from outside (downloaded
/// icons) pass through here, so everything is checked: the signature, each chunk's checksum, the
/// header's values, and the size before anything is inflated (a small file that would unpack into a
/// huge picture is refused). A file that is not a readable PNG throws <see cref="InvalidDataException"/>
/// saying why.
/// </summary>
public static class PngDecoder
{
    static readonly byte[] Signature = [137, 80, 78, 71, 13, 10, 26, 10];

    /// <summary>The largest picture accepted by default: 2048 x 2048 pixels.</summary>
    public const int Default_Max_Pixels = 2048 * 2048;

    /// <summary>
    /// Data shorter than 8 bytes gives false, because the length is tested before the slice, which
    /// would throw.
    /// </summary>
    public static bool Looks_Like_Png(ReadOnlySpan<byte> data) => data.Length >= 8 && data[..8].SequenceEqual(Signature);

    /// <exception cref="InvalidDataException">the data is not a PNG this decoder can read, or the picture is too large</exception>
    public static PixelImage Decode(ReadOnlySpan<byte> data, int maxPixels = Default_Max_Pixels)
    {
        if (!Looks_Like_Png(data)) throw new InvalidDataException("not a PNG file (the signature is missing)");
        int pos = 8;
        int width = 0, height = 0, depth = 0, colour = -1, interlace = 0;
        byte[]? palette = null, paletteAlpha = null;
        int[]? key = null;
        var idat = new MemoryStream();
        bool header = false, end = false;
        while (!end)
        {
            // 12 bytes is the smallest chunk: 4 of length, 4 of type, 4 of checksum, and an empty
            // body.
            if (pos + 12 > data.Length) throw new InvalidDataException("the file ends inside a chunk");
            uint length = BinaryPrimitives.ReadUInt32BigEndian(data[pos..]);
            // The sum is done in long because a length near int.MaxValue would wrap in int and
            // pass. After this check the casts of length to int below lose nothing.
            if (length > int.MaxValue || pos + 12 + (long)length > data.Length) throw new InvalidDataException("a chunk runs past the end of the file");
            var type = data.Slice(pos + 4, 4);
            var body = data.Slice(pos + 8, (int)length);
            uint crc = BinaryPrimitives.ReadUInt32BigEndian(data[(pos + 8 + (int)length)..]);
            // The checksum covers the type and the body but not the length field, so the slice
            // starts at pos + 4 and is 4 bytes longer than the body.
            if (Crc32(data.Slice(pos + 4, 4 + (int)length)) != crc) throw new InvalidDataException("a chunk's checksum is wrong (the file is damaged)");
            pos += 12 + (int)length;
            string name = System.Text.Encoding.ASCII.GetString(type);
            if (!header && name != "IHDR") throw new InvalidDataException("the file does not start with its header");
            switch (name)
            {
                case "IHDR":
                    if (header || length != 13) throw new InvalidDataException("a bad header chunk");
                    header = true;
                    width = BinaryPrimitives.ReadInt32BigEndian(body);
                    height = BinaryPrimitives.ReadInt32BigEndian(body[4..]);
                    depth = body[8];
                    colour = body[9];
                    interlace = body[12];
                    if (width <= 0 || height <= 0) throw new InvalidDataException("the picture has no size");
                    // Multiplied as long: 65536 x 65536 would wrap to 0 in int and slip under the
                    // limit.
                    if ((long)width * height > maxPixels) throw new InvalidDataException($"the picture is too large ({width} x {height})");
                    if (body[10] != 0 || body[11] != 0 || interlace > 1) throw new InvalidDataException("an unknown compression, filter or interlace method");
                    if (!Valid_Depth(colour, depth)) throw new InvalidDataException($"colour type {colour} cannot have {depth} bits");
                    break;
                case "PLTE":
                    // At most 256 entries of 3 bytes each, which is 768.
                    if (length % 3 != 0 || length == 0 || length > 768) throw new InvalidDataException("a bad palette");
                    palette = body.ToArray();
                    break;
                case "tRNS":
                    // For palette pictures this holds one alpha byte per entry and may be shorter
                    // than the palette; Put makes the remaining entries opaque. For grey and RGB
                    // it names one fully clear colour, kept as raw samples at the file's own
                    // depth. Other combinations are ignored.
                    if (colour == 3) paletteAlpha = body.ToArray();
                    else if (colour == 0 && length == 2) key = [BinaryPrimitives.ReadUInt16BigEndian(body)];
                    else if (colour == 2 && length == 6)
                        key = [BinaryPrimitives.ReadUInt16BigEndian(body), BinaryPrimitives.ReadUInt16BigEndian(body[2..]), BinaryPrimitives.ReadUInt16BigEndian(body[4..])];
                    break;
                case "IDAT":
                    // The compressed stream may be split between chunks at any byte, so the bodies
                    // are joined and inflated as one stream.
                    idat.Write(body);
                    break;
                case "IEND":
                    end = true;
                    break;
                default:
                    // An unknown chunk the format marks as critical (capital first letter) cannot be skipped.
                    if (char.IsUpper(name[0])) throw new InvalidDataException($"an unknown critical chunk \"{name}\"");
                    break;
            }
        }
        if (colour == 3 && palette == null) throw new InvalidDataException("a palette picture without its palette");
        if (idat.Length == 0) throw new InvalidDataException("the picture has no pixel data");

        int channels = colour switch { 0 => 1, 2 => 3, 3 => 1, 4 => 2, _ => 4 };
        int bitsPerPixel = channels * depth;
        // Distance in bytes to the matching byte of the pixel on the left, as the line filters
        // need it: 3 for 8-bit RGB, and 1 where several pixels share a byte.
        int bpp = Math.Max(1, bitsPerPixel / 8);
        var passes = interlace == 0 ? Progressive : Adam7;
        long expected = 0;
        foreach (var (x0, y0, dx, dy) in passes)
        {
            long pw = Pass_Size(width, x0, dx), ph = Pass_Size(height, y0, dy);
            // Each line is one filter byte plus its pixels rounded up to whole bytes: 10 pixels of
            // 1 bit take 1 + 2 = 3 bytes. A pass without pixels has no lines, not even filter
            // bytes.
            if (pw > 0 && ph > 0) expected += ph * (1 + (pw * bitsPerPixel + 7) / 8);
        }
        // Sized from the header, so the stream cannot make it grow; whatever it holds beyond this
        // is never read.
        var raw = new byte[expected];
        idat.Position = 0;
        try
        {
            using var z = new ZLibStream(idat, CompressionMode.Decompress);
            int got = 0;
            while (got < raw.Length)
            {
                // A read may return less than was asked for, hence the loop; 0 means the stream
                // ended early.
                int n = z.Read(raw, got, raw.Length - got);
                if (n == 0) throw new InvalidDataException("the pixel data is cut short");
                got += n;
            }
        }
        catch (InvalidDataException) { throw; }
        catch (Exception e) when (e is IOException)
        {
            throw new InvalidDataException("the pixel data cannot be unpacked: " + e.Message, e);
        }

        var image = new PixelImage(width, height);
        // Runs on across the passes, which lie back to back. The loop must skip the same empty
        // passes as the sum above, or each later line would be read from the wrong place.
        int offset = 0;
        foreach (var (x0, y0, dx, dy) in passes)
        {
            int pw = (int)Pass_Size(width, x0, dx), ph = (int)Pass_Size(height, y0, dy);
            if (pw == 0 || ph == 0) continue;
            int stride = (pw * bitsPerPixel + 7) / 8;
            // Fresh zeros for each pass, since its first line has no line above and the filters
            // then count the missing bytes as 0.
            var prev = new byte[stride];
            var line = new byte[stride];
            for (int y = 0; y < ph; y++)
            {
                int filter = raw[offset];
                Array.Copy(raw, offset + 1, line, 0, stride);
                offset += 1 + stride;
                Unfilter(filter, line, prev, bpp);
                for (int x = 0; x < pw; x++)
                    Put(image, x0 + x * dx, y0 + y * dy, line, x, colour, depth, palette, paletteAlpha, key);
                (prev, line) = (line, prev);
            }
        }
        return image;
    }

    static readonly (int X0, int Y0, int Dx, int Dy)[] Progressive = [(0, 0, 1, 1)];

    /// <summary>
    /// Start column, start row, column step and row step of each interlace pass. Together they
    /// visit each pixel once: an 8 x 8 picture gets 1 + 1 + 2 + 4 + 8 + 16 + 32 = 64.
    /// </summary>
    static readonly (int X0, int Y0, int Dx, int Dy)[] Adam7 =
        [(0, 0, 8, 8), (4, 0, 8, 8), (0, 4, 4, 8), (2, 0, 4, 4), (0, 2, 2, 4), (1, 0, 2, 2), (0, 1, 1, 2)];

    /// <summary>
    /// Counts the positions start, start + step and so on below size, rounding up: size 13, start
    /// 4, step 8 gives 2 (columns 4 and 12).
    /// </summary>
    static long Pass_Size(int size, int start, int step) => size <= start ? 0 : (size - start + step - 1) / step;

    static bool Valid_Depth(int colour, int depth) => colour switch
    {
        0 => depth is 1 or 2 or 4 or 8 or 16,
        3 => depth is 1 or 2 or 4 or 8,
        2 or 4 or 6 => depth is 8 or 16,
        _ => false,
    };

    /// <summary>
    /// Works in place and from left to right, because line[i - bpp] must already be restored when
    /// it is used. prev must be the restored line above, not the filtered one. Sums wrap at 256, as
    /// the format intends.
    /// </summary>
    static void Unfilter(int filter, byte[] line, byte[] prev, int bpp)
    {
        switch (filter)
        {
            case 0: break;
            case 1:
                for (int i = bpp; i < line.Length; i++) line[i] += line[i - bpp];
                break;
            case 2:
                for (int i = 0; i < line.Length; i++) line[i] += prev[i];
                break;
            case 3:
                // The two neighbours are added as int, so the carry survives the halving: 200 and
                // 101 give 150.
                for (int i = 0; i < line.Length; i++) line[i] += (byte)(((i >= bpp ? line[i - bpp] : 0) + prev[i]) >> 1);
                break;
            case 4:
                for (int i = 0; i < line.Length; i++)
                {
                    int a = i >= bpp ? line[i - bpp] : 0, b = prev[i], c = i >= bpp ? prev[i - bpp] : 0;
                    // Picks whichever of left, above and upper left is nearest to a + b - c; ties
                    // go to left, then above. With a = 10, b = 20, c = 12, p is 18, the distances
                    // are 8, 2 and 6, and 20 is added.
                    int p = a + b - c, pa = Math.Abs(p - a), pb = Math.Abs(p - b), pc = Math.Abs(p - c);
                    line[i] += (byte)(pa <= pb && pa <= pc ? a : pb <= pc ? b : c);
                }
                break;
            default:
                throw new InvalidDataException($"an unknown line filter {filter}");
        }
    }

    /// <summary>Sample <paramref name="index"/> of a line (for depths below 8, packed from the high bits).</summary>
    static int Sample(byte[] line, int index, int depth) => depth switch
    {
        8 => line[index],
        16 => (line[index * 2] << 8) | line[index * 2 + 1],
        _ => (line[index * depth / 8] >> (8 - depth - index * depth % 8)) & ((1 << depth) - 1),
    };

    /// <summary>
    /// Here x and y are the place in the whole picture, while i counts pixels within the current
    /// pass's line.
    /// </summary>
    static void Put(PixelImage image, int x, int y, byte[] line, int i, int colour, int depth, byte[]? palette, byte[]? paletteAlpha, int[]? key)
    {
        int o = (y * image.Width + x) * 4;
        var px = image.Rgba;
        int max = (1 << depth) - 1;
        // 16-bit samples keep their high byte; depths below 8 are stretched to the full range, so
        // 2 of 3 at 2 bits becomes 170.
        byte To8(int v) => depth == 8 ? (byte)v : depth == 16 ? (byte)(v >> 8) : (byte)(v * 255 / max);
        switch (colour)
        {
            case 0:
            {
                int g = Sample(line, i, depth);
                px[o] = px[o + 1] = px[o + 2] = To8(g);
                // Compared before scaling to 8 bits, so 16-bit greys that differ only in the low
                // byte are not confused.
                px[o + 3] = key != null && key[0] == g ? (byte)0 : (byte)255;
                break;
            }
            case 2:
            {
                int r = Sample(line, i * 3, depth), g = Sample(line, i * 3 + 1, depth), b = Sample(line, i * 3 + 2, depth);
                px[o] = To8(r); px[o + 1] = To8(g); px[o + 2] = To8(b);
                px[o + 3] = key != null && key[0] == r && key[1] == g && key[2] == b ? (byte)0 : (byte)255;
                break;
            }
            case 3:
            {
                int p = Sample(line, i, depth);
                // With two colours (6 bytes) index 1 reaches byte 5 and passes, while index 2
                // would need byte 8 and is refused.
                if (p * 3 + 2 >= palette!.Length) throw new InvalidDataException("a pixel names a colour the palette does not have");
                px[o] = palette[p * 3]; px[o + 1] = palette[p * 3 + 1]; px[o + 2] = palette[p * 3 + 2];
                px[o + 3] = paletteAlpha != null && p < paletteAlpha.Length ? paletteAlpha[p] : (byte)255;
                break;
            }
            case 4:
                px[o] = px[o + 1] = px[o + 2] = To8(Sample(line, i * 2, depth));
                px[o + 3] = To8(Sample(line, i * 2 + 1, depth));
                break;
            default:
                px[o] = To8(Sample(line, i * 4, depth)); px[o + 1] = To8(Sample(line, i * 4 + 1, depth));
                px[o + 2] = To8(Sample(line, i * 4 + 2, depth)); px[o + 3] = To8(Sample(line, i * 4 + 3, depth));
                break;
        }
    }

    static readonly uint[] CrcTable = Make_Crc_Table();

    /// <summary>
    /// Entry n is the result of pushing byte n through eight single-bit steps, lowest bit first,
    /// which lets Crc32 handle a whole byte with one lookup.
    /// </summary>
    static uint[] Make_Crc_Table()
    {
        var t = new uint[256];
        for (uint n = 0; n < 256; n++)
        {
            uint c = n;
            for (int k = 0; k < 8; k++) c = (c & 1) != 0 ? 0xEDB88320u ^ (c >> 1) : c >> 1;
            t[n] = c;
        }
        return t;
    }

    /// <summary>The CRC-32 of the PNG format (also what a writer of PNG files needs).</summary>
    public static uint Crc32(ReadOnlySpan<byte> bytes)
    {
        uint c = 0xFFFFFFFFu;
        foreach (byte b in bytes) c = CrcTable[(c ^ b) & 0xFF] ^ (c >> 8);
        return c ^ 0xFFFFFFFFu;
    }

    /// <summary>A smaller copy whose longer side is at most <paramref name="maxSide"/> (each pixel the average of the ones it covers); the picture itself when it fits.</summary>
    public static PixelImage Fit(PixelImage src, int maxSide)
    {
        int side = Math.Max(src.Width, src.Height);
        if (side <= maxSide) return src;
        // The shorter side is rounded down but kept at 1 or more: 100 x 1 fitted to 10 becomes 10
        // x 1.
        int w = Math.Max(1, (int)((long)src.Width * maxSide / side)), h = Math.Max(1, (int)((long)src.Height * maxSide / side));
        var dst = new PixelImage(w, h);
        for (int y = 0; y < h; y++)
        {
            // One block's end is the next one's start, so no row is missed or counted twice: 5
            // rows into 2 gives 0-1 and 2-4.
            int sy0 = y * src.Height / h, sy1 = Math.Max(sy0 + 1, (y + 1) * src.Height / h);
            for (int x = 0; x < w; x++)
            {
                int sx0 = x * src.Width / w, sx1 = Math.Max(sx0 + 1, (x + 1) * src.Width / w);
                long r = 0, g = 0, b = 0, a = 0;
                for (int sy = sy0; sy < sy1; sy++)
                    for (int sx = sx0; sx < sx1; sx++)
                    {
                        int o = (sy * src.Width + sx) * 4;
                        int al = src.Rgba[o + 3];
                        // Weighted by opacity, so a clear pixel's colour does not bleed into the edge.
                        r += src.Rgba[o] * al; g += src.Rgba[o + 1] * al; b += src.Rgba[o + 2] * al; a += al;
                    }
                int n = (sy1 - sy0) * (sx1 - sx0), d = (y * w + x) * 4;
                // Colour is divided by the summed opacity, but alpha by the pixel count. An opaque
                // red of 200 beside a clear pixel gives red 200 with alpha 127. A wholly clear
                // block skips the division by zero and stays at 0.
                if (a > 0) { dst.Rgba[d] = (byte)(r / a); dst.Rgba[d + 1] = (byte)(g / a); dst.Rgba[d + 2] = (byte)(b / a); }
                dst.Rgba[d + 3] = (byte)(a / n);
            }
        }
        return dst;
    }
}
