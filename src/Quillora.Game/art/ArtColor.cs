/*
 * Holds the straight-alpha colour that brushes return and ArtCanvas multiplies by alpha when it
 * blends.
 */
namespace Quillora;

/// <summary>A straight-alpha colour with float channels in 0..1, used while painting pictures.</summary>
public readonly record struct ArtColor(float R, float G, float B, float A = 1f)
{
    /// <summary>
    /// Strips leading # signs and reads six digits: "#FF8000" gives 1, 128/255, 0. Shorter text
    /// throws, later digits are ignored.
    /// </summary>
    public static ArtColor Hex(string hex, float alpha = 1f)
    {
        var s = hex.TrimStart('#');
        int v = Convert.ToInt32(s[..6], 16);
        return new ArtColor(((v >> 16) & 255) / 255f, ((v >> 8) & 255) / 255f, (v & 255) / 255f, alpha);
    }

    public ArtColor WithAlpha(float a) => this with { A = a };

    public static ArtColor Lerp(ArtColor a, ArtColor b, float t)
    {
        // Clamping keeps gradient brushes at their end colours outside their span.
        t = Math.Clamp(t, 0f, 1f);
        return new ArtColor(a.R + (b.R - a.R) * t, a.G + (b.G - a.G) * t, a.B + (b.B - a.B) * t, a.A + (b.A - a.A) * t);
    }

    /// <summary>Multiplies the colour channels (not alpha); above 1 lightens.</summary>
    public ArtColor Shade(float k) => new(Math.Clamp(R * k, 0, 1), Math.Clamp(G * k, 0, 1), Math.Clamp(B * k, 0, 1), A);

    public static readonly ArtColor White = new(1, 1, 1);
    public static readonly ArtColor Black = new(0, 0, 0);
}
