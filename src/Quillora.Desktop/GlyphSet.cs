using Raylib_cs;

namespace Quillora.Desktop;

/// <summary>One glyph rasterised at a set size: its coverage bitmap and how it sits on the line.</summary>
public sealed record Glyph(int Codepoint, int OffsetX, int OffsetY, int Advance, int Width, int Height, byte[] Alpha);

/// <summary>A typeface rasterised at one pixel size (by raylib's TrueType reader, on the CPU).</summary>
public sealed class GlyphSet
{
    /// <summary>The characters baked: printable ASCII and a few marks the game's texts use.</summary>
    public static readonly int[] Codepoints = [.. Enumerable.Range(32, 95), 0xA9, 0xB0, 0xD7, 0xE9, 0x2022, 0x2026, 0x2019];

    public int PixelSize { get; }
    public bool Bold { get; }
    readonly Dictionary<int, Glyph> _glyphs = new();
    public IEnumerable<Glyph> Glyphs => _glyphs.Values;

    GlyphSet(int size, bool bold)
    {
        PixelSize = size;
        Bold = bold;
    }

    /// <summary>A set from glyphs rasterised earlier (read back from the media cache).</summary>
    internal static GlyphSet FromGlyphs(int size, bool bold, IEnumerable<Glyph> glyphs)
    {
        var set = new GlyphSet(size, bold);
        foreach (var g in glyphs) set._glyphs[g.Codepoint] = g;
        return set;
    }

    public Glyph? Get(int codepoint) =>
        _glyphs.TryGetValue(codepoint, out var g) ? g : _glyphs.GetValueOrDefault('?');

    /// <summary>Rasterises a font file at a pixel size; null when the file cannot be read as a font.</summary>
    public static unsafe GlyphSet? Load(byte[] fontFile, int size, bool bold)
    {
        var set = new GlyphSet(size, bold);
        var cps = Codepoints;
        GlyphInfo* infos;
        fixed (byte* data = fontFile)
        fixed (int* cp = cps)
            infos = Raylib.LoadFontData(data, fontFile.Length, size, cp, cps.Length, FontType.Default);
        if (infos == null) return null;
        try
        {
            for (int i = 0; i < cps.Length; i++)
            {
                var gi = infos[i];
                int w = gi.Image.Width, h = gi.Image.Height;
                var alpha = new byte[Math.Max(0, w * h)];
                if (gi.Image.Data != null && w > 0 && h > 0)
                {
                    var src = (byte*)gi.Image.Data;
                    int bpp = gi.Image.Format == PixelFormat.UncompressedGrayAlpha ? 2 : 1;
                    for (int p = 0; p < w * h; p++) alpha[p] = src[p * bpp + (bpp - 1)];
                }
                set._glyphs[gi.Value] = new Glyph(gi.Value, gi.OffsetX, gi.OffsetY, gi.AdvanceX, w, h, alpha);
            }
        }
        finally
        {
            Raylib.UnloadFontData(infos, cps.Length);
        }
        return set._glyphs.Count > 0 ? set : null;
    }

    /// <summary>Width in pixels of a line of text at this size.</summary>
    public float Measure(ReadOnlySpan<char> text)
    {
        float w = 0;
        foreach (var ch in text)
            w += Get(ch)?.Advance ?? 0;
        return w;
    }
}
