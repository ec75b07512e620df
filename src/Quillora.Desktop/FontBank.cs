using Quillora.Engine;

namespace Quillora.Desktop;

/// <summary>
/// The game's typeface, rasterised at a few sizes in both weights; text is drawn from the nearest
/// larger size and scaled down (or from the largest, scaled up), which keeps it crisp at any size.
/// Also measures text for the engine's layout.
/// </summary>
public sealed class FontBank : IFontMetrics
{
    public static readonly int[] RegularSizes = [18, 28, 44, 68, 104];
    public static readonly int[] BoldSizes = [18, 28, 44, 68, 104, 144];
    /// <summary>Line height as a multiple of the font size.</summary>
    public const float LineFactor = 1.25f;

    readonly GlyphSet[] _regular, _bold;
    public string? RegularFile { get; }
    public string? BoldFile { get; }
    public IEnumerable<GlyphSet> Sets => _regular.Concat(_bold);
    internal IReadOnlyList<GlyphSet> Regular => _regular;
    internal IReadOnlyList<GlyphSet> Bold => _bold;

    FontBank(GlyphSet[] regular, GlyphSet[] bold, string? regularFile, string? boldFile)
    {
        _regular = regular;
        _bold = bold;
        RegularFile = regularFile;
        BoldFile = boldFile;
    }

    /// <summary>Rasterises the system's fonts; null when no usable font file exists (raylib's own font is then used).</summary>
    public static FontBank? Load(FontLocator.FontFiles files)
    {
        string? regularFile = files.Regular ?? files.Bold, boldFile = files.Bold ?? files.Regular;
        if (regularFile == null || boldFile == null) return null;
        byte[] regularData, boldData;
        try
        {
            regularData = File.ReadAllBytes(regularFile);
            boldData = boldFile == regularFile ? regularData : File.ReadAllBytes(boldFile);
        }
        catch (IOException) { return null; }
        catch (UnauthorizedAccessException) { return null; }
        var regular = new GlyphSet?[RegularSizes.Length];
        var bold = new GlyphSet?[BoldSizes.Length];
        Parallel.For(0, RegularSizes.Length + BoldSizes.Length, i =>
        {
            if (i < RegularSizes.Length) regular[i] = GlyphSet.Load(regularData, RegularSizes[i], false);
            else bold[i - RegularSizes.Length] = GlyphSet.Load(boldData, BoldSizes[i - RegularSizes.Length], true);
        });
        if (regular.Any(s => s == null) || bold.Any(s => s == null)) return null;
        return new FontBank(regular!, bold!, regularFile, boldFile);
    }

    /// <summary>
    /// A bank from sets rasterised earlier; null unless they are exactly the sizes and weights this
    /// bank uses.
    /// </summary>
    internal static FontBank? FromSets(GlyphSet[] regular, GlyphSet[] bold, string? regularFile, string? boldFile)
    {
        if (regular.Length != RegularSizes.Length || bold.Length != BoldSizes.Length) return null;
        for (int i = 0; i < regular.Length; i++)
            if (regular[i].PixelSize != RegularSizes[i] || regular[i].Bold) return null;
        for (int i = 0; i < bold.Length; i++)
            if (bold[i].PixelSize != BoldSizes[i] || !bold[i].Bold) return null;
        return new FontBank(regular, bold, regularFile, boldFile);
    }

    /// <summary>The set to draw text of this pixel size from.</summary>
    public GlyphSet Pick(float pixelSize, bool bold)
    {
        var sets = bold ? _bold : _regular;
        foreach (var s in sets)
            if (s.PixelSize >= pixelSize * 0.97f) return s;
        return sets[^1];
    }

    /// <summary>The set whose advances place every glyph (the largest, for precision).</summary>
    public GlyphSet MetricSet(bool bold) => bold ? _bold[^1] : _regular[^1];

    public float Measure(ReadOnlySpan<char> text, float fontSize, bool bold)
    {
        var m = MetricSet(bold);
        return m.Measure(text) * fontSize / m.PixelSize;
    }

    public float LineHeight(float fontSize) => fontSize * LineFactor;
}
