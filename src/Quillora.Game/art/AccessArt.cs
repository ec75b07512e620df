using Quillora.Engine;

namespace Quillora;

/// <summary>
/// The pictures of the keyboard's focus ring and of the high-contrast marks: black and white, read by
/// their shape as much as by their colour. A turnable block wears a white disc with a black turning
/// arrow, a fixed block a black disc with a white padlock; an empty star slot gets a white outline.
/// </summary>
public static class AccessArt
{
    public const string Turn_Mark = "Sprite/Contrast/TurnMark";
    public const string Fixed_Mark = "Sprite/Contrast/FixedMark";
    public const string Star_Outline = "Sprite/Contrast/StarSlotOutline";

    static readonly ArtColor Ink = ArtColor.Hex("#0B0B0B");
    static readonly ArtColor Paper = ArtColor.Hex("#FFFFFF");

    /// <summary>Path, size, recipe and slice border of each picture.</summary>
    public static IEnumerable<(string Path, int Width, int Height, Func<PixelImage> Make, int Border)> Pictures()
    {
        yield return (MenuFocus.Ring_Sprite, 168, 168, FocusRing, 52);
        yield return (MenuFocus.Round_Ring_Sprite, 192, 192, FocusRingRound, 0);
        yield return (Turn_Mark, 128, 128, TurnMark, 0);
        yield return (Fixed_Mark, 128, 128, FixedMark, 0);
        yield return (Star_Outline, 128, 128, StarOutline, 0);
    }

    /// <summary>The keyboard's ring: white over a black edge with a warm glow outside, so it shows on any colour; sliced with 52-pixel borders.</summary>
    public static PixelImage FocusRing()
    {
        const int s = 168;
        var c = new ArtCanvas(s, s);
        var ring = Sdf.Box(16, 16, s - 16, s - 16, 34).Outline(6f);
        c.Fill(ring.Grow(6), ArtCanvas.Solid(ArtColor.Hex("#FFC83D", 0.75f)), soft: 9);
        c.Fill(ring.Grow(3f), ArtCanvas.Solid(Ink));
        c.Fill(ring, ArtCanvas.Solid(Paper));
        return c.ToImage();
    }

    /// <summary>The same ring, round, for the round buttons.</summary>
    public static PixelImage FocusRingRound()
    {
        const int s = 192;
        var c = new ArtCanvas(s, s);
        var ring = Sdf.Ring(s / 2f, s / 2f, s / 2f - 20, 6f);
        c.Fill(ring.Grow(6), ArtCanvas.Solid(ArtColor.Hex("#FFC83D", 0.75f)), soft: 9);
        c.Fill(ring.Grow(3f), ArtCanvas.Solid(Ink));
        c.Fill(ring, ArtCanvas.Solid(Paper));
        return c.ToImage();
    }

    /// <summary>White disc, black rim, black turning arrow.</summary>
    public static PixelImage TurnMark()
    {
        const int s = 128;
        var c = new ArtCanvas(s, s);
        c.Fill(Sdf.Circle(64, 66, 58), ArtCanvas.Solid(new ArtColor(0, 0, 0, 0.45f)), soft: 5);
        c.Fill(Sdf.Circle(64, 64, 58), ArtCanvas.Solid(Ink));
        c.Fill(Sdf.Circle(64, 64, 50), ArtCanvas.Solid(Paper));
        c.Fill(IconArt.Place(IconArt.Glyphs["Reset"](), 64, 64, 40).Grow(1.5f), ArtCanvas.Solid(Ink));
        return c.ToImage();
    }

    /// <summary>Black disc, white rim, white padlock.</summary>
    public static PixelImage FixedMark()
    {
        const int s = 128;
        var c = new ArtCanvas(s, s);
        c.Fill(Sdf.Circle(64, 66, 58), ArtCanvas.Solid(new ArtColor(0, 0, 0, 0.45f)), soft: 5);
        c.Fill(Sdf.Circle(64, 64, 58), ArtCanvas.Solid(Paper));
        c.Fill(Sdf.Circle(64, 64, 51), ArtCanvas.Solid(Ink));
        c.Fill(IconArt.Place(IconArt.Glyphs["Lock"](), 64, 62, 36).Grow(1f), ArtCanvas.Solid(Paper));
        return c.ToImage();
    }

    /// <summary>The outline of a star slot: white, edged in black, on the slot's own star.</summary>
    public static PixelImage StarOutline()
    {
        const int s = 128;
        var c = new ArtCanvas(s, s);
        var star = Sdf.Polygon(Sdf.StarPoints(64, 66, 46, 22)).Grow(3.5f);
        c.Fill(star.Outline(4.5f), ArtCanvas.Solid(Ink));
        c.Fill(star.Outline(2.6f), ArtCanvas.Solid(Paper));
        return c.ToImage();
    }
}
