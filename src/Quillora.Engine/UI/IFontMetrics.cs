namespace Quillora.Engine;

/// <summary>Measures text for layout. The desktop backend supplies one from its fonts; headless uses <see cref="HeadlessFontMetrics"/>.</summary>
public interface IFontMetrics
{
    /// <summary>Width of the text at a font size (in the same units as the size).</summary>
    float Measure(ReadOnlySpan<char> text, float fontSize, bool bold);
    /// <summary>Distance between baselines of two lines at a font size.</summary>
    float LineHeight(float fontSize);
}

/// <summary>Simple fixed-advance metrics: each character half the font size wide (bold 0.55), lines 1.2 x the size.</summary>
public sealed class HeadlessFontMetrics : IFontMetrics
{
    public static readonly HeadlessFontMetrics Instance = new();
    public float Measure(ReadOnlySpan<char> text, float fontSize, bool bold) => text.Length * fontSize * (bold ? 0.55f : 0.5f);
    public float LineHeight(float fontSize) => fontSize * 1.2f;
}
