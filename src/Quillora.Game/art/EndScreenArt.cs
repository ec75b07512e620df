using System.Numerics;
using Quillora.Engine;

namespace Quillora;

/// <summary>The emblems of the game-over screen, the hint badge and the adverts' countdown ring.</summary>
public static class EndScreenArt
{
    const int Size = 256;
    static readonly ArtColor Shadow = new(0.01f, 0.05f, 0.06f, 0.45f);

    /// <summary>A round medal: a cream rim around a coloured, bevelled disc, ready for a glyph.</summary>
    static ArtCanvas Medal(string face, out float cx, out float cy, out float r)
    {
        var c = new ArtCanvas(Size, Size);
        cx = Size / 2f;
        cy = Size / 2f - 6;
        r = Size * 0.42f;
        c.Fill(Sdf.Circle(cx, cy + 10, r + 6), ArtCanvas.Solid(Shadow), soft: 12);
        c.Fill(Sdf.Circle(cx, cy, r + 10), ArtCanvas.Linear(0, cy - r, ArtColor.Hex("#FFF6EA"), 0, cy + r, ArtColor.Hex("#E1AD7A")));
        var disc = Sdf.Circle(cx, cy, r - 4);
        var colour = ArtColor.Hex(face);
        c.Fill(disc, ArtCanvas.Radial(cx - r * 0.3f, cy - r * 0.35f, r * 1.5f, colour.Shade(1.2f), colour.Shade(0.7f)));
        c.Bevel(disc, 10, 0.3f, 0.35f);
        return c;
    }

    /// <summary>Time mode's game over: a stopwatch on a red medal.</summary>
    public static PixelImage TimeUp()
    {
        var c = Medal("#D9483B", out float cx, out float cy, out float r);
        IconArt.DrawGlyph(c, IconArt.Glyphs["Timer"](), cx, cy, r * 0.72f, ArtColor.Hex("#FFF8EC"), ArtColor.Hex("#F1D9BC"));
        return c.ToImage();
    }

    /// <summary>Moving mode's game over: the marble stopped at a broken rail.</summary>
    public static PixelImage BallStopped()
    {
        var c = Medal("#2B8F86", out float cx, out float cy, out float r);
        var groove = ArtColor.Hex("#0E3C3A");
        var rail = ArtColor.Hex("#E8C15A");
        // Two stubs of track with a gap between them, the left one carrying the marble.
        var left = Sdf.Capsule(cx - r * 0.78f, cy + r * 0.18f, cx - r * 0.16f, cy + r * 0.18f, r * 0.12f);
        var right = Sdf.Capsule(cx + r * 0.22f, cy + r * 0.18f, cx + r * 0.78f, cy + r * 0.18f, r * 0.12f);
        c.Fill(Sdf.Union(left, right), ArtCanvas.Solid(groove));
        c.Fill(Sdf.Union(left, right).Grow(-r * 0.07f), ArtCanvas.Solid(rail));
        var ball = ArtCanvas.FromImage(PieceArt.Ball()).Scaled(r * 0.62f / 64f);
        c.Stamp(ball, (int)(cx - r * 0.3f - ball.Width / 2f), (int)(cy - r * 0.12f - ball.Height / 2f));
        // A small red cross over the gap.
        var cross = IconArt.Place(IconArt.Glyphs["Close"](), cx + r * 0.03f, cy - r * 0.38f, r * 0.26f);
        c.Fill(cross.Grow(2.5f), ArtCanvas.Solid(ArtColor.Hex("#FFF3DC")));
        c.Fill(cross, ArtCanvas.Solid(ArtColor.Hex("#D9483B")));
        return c.ToImage();
    }

    /// <summary>The game-over emblem of the modes that have no picture of their own: a cross on a grey medal.</summary>
    public static PixelImage GameOver()
    {
        var c = Medal("#7D8A93", out float cx, out float cy, out float r);
        IconArt.DrawGlyph(c, IconArt.Glyphs["Close"](), cx, cy, r * 0.6f, ArtColor.Hex("#FFF8EC"), ArtColor.Hex("#F1D9BC"));
        return c.ToImage();
    }

    /// <summary>The free-hint badge of the level-complete screen: a bulb on an orange medal.</summary>
    public static PixelImage HintBadge()
    {
        var c = Medal("#F28C28", out float cx, out float cy, out float r);
        IconArt.DrawGlyph(c, IconArt.Glyphs["Hint"](), cx, cy, r * 0.7f, ArtColor.Hex("#FFF8EC"), ArtColor.Hex("#F1D9BC"));
        return c.ToImage();
    }

    /// <summary>A gold ring on a dark disc, cut by a radial fill to count down.</summary>
    public static PixelImage Ring()
    {
        var c = new ArtCanvas(128, 128);
        c.Fill(Sdf.Ring(64, 64, 52, 9), ArtCanvas.Linear(0, 12, ArtColor.Hex("#FFE08A"), 0, 116, ArtColor.Hex("#F29A1F")));
        return c.ToImage();
    }

    /// <summary>The dark disc the countdown ring sits on.</summary>
    public static PixelImage RingBack()
    {
        var c = new ArtCanvas(128, 128);
        c.Fill(Sdf.Circle(64, 67, 60), ArtCanvas.Solid(Shadow), soft: 4);
        c.Fill(Sdf.Circle(64, 64, 60), ArtCanvas.Solid(ArtColor.Hex("#0B2227", 0.92f)));
        c.Fill(Sdf.Ring(64, 64, 52, 9), ArtCanvas.Solid(ArtColor.Hex("#FFFFFF", 0.12f)));
        return c.ToImage();
    }
}
