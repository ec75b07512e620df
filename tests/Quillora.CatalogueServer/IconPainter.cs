/*
 * Draws a small square icon from a seed and encodes it as a PNG by hand. Icon fills an RGBA buffer
 * pixel by pixel and hands it to Png, which compresses the rows and writes three chunks through
 * Chunk, each closed by a checksum from Crc. Nothing is kept between calls, so a seed and size
 * give the same pixels again. The seed must not be negative, since its remainder indexes the
 * palette.
 */
using System.Buffers.Binary;
using System.IO.Compression;

namespace Quillora.CatalogueServer;

/// <summary>Icons for the stand-in catalogue: a rounded square in a game's colours with a simple mark, written as PNG files.</summary>
public static class IconPainter
{
    /// <summary>An icon: a two-colour gradient tile with one of a few marks (a ring, a diamond, stripes, a dot grid), by seed.</summary>
    public static byte[] Icon(int seed, int size = 128)
    {
        var rgba = new byte[size * size * 4];
        var palette = new (int R, int G, int B)[]
        {
            (242, 140, 40), (43, 179, 163), (61, 139, 217), (224, 80, 60), (138, 99, 210), (79, 175, 74), (227, 155, 28),
        };
        var a = palette[seed % palette.Length];
        // A step of 3 round seven colours keeps the two ends of the gradient different: seed 5
        // takes entries 5 and 1.
        var b = palette[(seed + 3) % palette.Length];
        float r = size * 0.2f, c = size / 2f;
        for (int y = 0; y < size; y++)
            for (int x = 0; x < size; x++)
            {
                // Outside the rounded corners: clear.
                float dx = Math.Max(Math.Max(r - x, x - (size - 1 - r)), 0), dy = Math.Max(Math.Max(r - y, y - (size - 1 - r)), 0);
                // Depth inside the rounded outline: r in the middle, where dx and dy are 0,
                // falling to 0 at the rim. Below 1 it also serves as the alpha, which smooths the
                // corners.
                float edge = r - MathF.Sqrt(dx * dx + dy * dy);
                int o = (y * size + x) * 4;
                if (edge <= 0) continue;
                float t = (x + y) / (2f * size);
                float R = a.R + (b.R - a.R) * t, G = a.G + (b.G - a.G) * t, B = a.B + (b.B - a.B) * t;
                float px = x - c, py = y - c, d = MathF.Sqrt(px * px + py * py);
                // The mark changes after each full round of the palette: seeds 0 to 6 get the
                // ring, 7 to 13 the diamond, 14 to 20 the stripes, 21 to 27 the dots.
                bool mark = (seed / palette.Length % 4) switch
                {
                    0 => d > size * 0.2f && d < size * 0.32f,
                    1 => MathF.Abs(px) + MathF.Abs(py) < size * 0.3f,
                    2 => ((x + y) / (size / 8)) % 2 == 0 && d < size * 0.36f,
                    _ => (x % (size / 4) - size / 8) is > -7 and < 7 && (y % (size / 4) - size / 8) is > -7 and < 7,
                };
                if (mark) (R, G, B) = (R + (255 - R) * 0.85f, G + (255 - G) * 0.85f, B + (255 - B) * 0.85f);
                rgba[o] = (byte)R;
                rgba[o + 1] = (byte)G;
                rgba[o + 2] = (byte)B;
                rgba[o + 3] = (byte)(255 * Math.Min(1f, edge));
            }
        return Png(size, size, rgba);
    }

    /// <summary>An RGBA8 picture as a PNG file (no line filters).</summary>
    public static byte[] Png(int width, int height, byte[] rgba)
    {
        var raw = new MemoryStream();
        for (int y = 0; y < height; y++)
        {
            // PNG wants a filter type before each row; 0 means the bytes are stored unfiltered.
            raw.WriteByte(0);
            raw.Write(rgba, y * width * 4, width * 4);
        }
        var packed = new MemoryStream();
        // The stream must be disposed before packed is read, as that writes the last compressed
        // bytes and the zlib checksum.
        using (var z = new ZLibStream(packed, CompressionLevel.Optimal, leaveOpen: true)) raw.WriteTo(z);
        var png = new MemoryStream();
        png.Write([137, 80, 78, 71, 13, 10, 26, 10]);
        var header = new byte[13];
        BinaryPrimitives.WriteInt32BigEndian(header, width);
        BinaryPrimitives.WriteInt32BigEndian(header.AsSpan(4), height);
        header[8] = 8;
        header[9] = 6;
        Chunk(png, "IHDR", header);
        Chunk(png, "IDAT", packed.ToArray());
        Chunk(png, "IEND", []);
        return png.ToArray();
    }

    static void Chunk(Stream s, string type, byte[] data)
    {
        var head = new byte[8];
        BinaryPrimitives.WriteInt32BigEndian(head, data.Length);
        System.Text.Encoding.ASCII.GetBytes(type, head.AsSpan(4));
        s.Write(head);
        s.Write(data);
        var crc = new byte[4];
        // The checksum covers the type and the data but not the length, hence the slice from 4.
        BinaryPrimitives.WriteUInt32BigEndian(crc, Crc(head.AsSpan(4), data));
        s.Write(crc);
    }

    static uint Crc(ReadOnlySpan<byte> type, ReadOnlySpan<byte> data)
    {
        uint c = 0xFFFFFFFFu;
        // Both calls carry on from the same c, so type and data are summed as one run of bytes.
        void Add(ReadOnlySpan<byte> bytes)
        {
            foreach (byte v in bytes)
            {
                c ^= v;
                for (int k = 0; k < 8; k++) c = (c & 1) != 0 ? 0xEDB88320u ^ (c >> 1) : c >> 1;
            }
        }
        Add(type);
        Add(data);
        return c ^ 0xFFFFFFFFu;
    }
}
