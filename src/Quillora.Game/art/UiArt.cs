using System.Numerics;
using Quillora.Engine;

namespace Quillora;

/// <summary>Background, panels, buttons and the other pieces the screens are built from.</summary>
public static class UiArt
{
    static readonly ArtColor Shadow = new(0.01f, 0.05f, 0.06f, 0.45f);

    /// <summary>
    /// The deep teal background with faint diagonal stripes and a soft darkening towards the top and
    /// bottom. Its width is a whole number of stripes, so copies side by side (the window's side bars)
    /// run on without a seam.
    /// </summary>
    public static PixelImage Background()
    {
        const int w = 272, h = 480, stripe = 16;
        var c = new ArtCanvas(w, h);
        var top = ArtColor.Hex("#12343B");
        var bottom = ArtColor.Hex("#0B2227");
        var dark = ArtColor.Hex("#061417");
        c.Fill((_, _) => -1, (x, y) =>
        {
            var col = ArtColor.Lerp(top, bottom, y / h);
            float phase = ((x + y) / stripe) % 1f;
            if (phase < 0.5f) col = ArtColor.Lerp(col, ArtColor.White, 0.04f);
            float dy = (y - h * 0.42f) / h;
            return ArtColor.Lerp(col, dark, Math.Clamp(dy * dy * 1.4f - 0.02f, 0, 0.35f));
        });
        return c.ToImage();
    }

    /// <summary>A cream pop-up panel with a warm rim; sliced with 48-pixel borders.</summary>
    public static PixelImage Panel()
    {
        const int s = 160;
        var c = new ArtCanvas(s, s);
        var outer = Sdf.Box(8, 6, s - 8, s - 12, 38);
        c.Fill(outer.Move(0, 6), ArtCanvas.Solid(Shadow), soft: 7);
        c.Fill(outer, ArtCanvas.Linear(0, 6, ArtColor.Hex("#E9B785"), 0, s - 12, ArtColor.Hex("#C98B55")));
        var inner = outer.Grow(-9);
        c.Fill(inner, ArtCanvas.Linear(0, 15, ArtColor.Hex("#FFF6EA"), 0, s - 20, ArtColor.Hex("#F7DCCA")));
        c.Bevel(outer, 6, 0.4f, 0.3f);
        c.Bevel(inner, 7, 0.25f, 0.25f, raised: false);
        return c.ToImage();
    }

    /// <summary>A dark translucent card for counters and lists; sliced with 40-pixel borders.</summary>
    public static PixelImage PanelDark()
    {
        const int s = 128;
        var c = new ArtCanvas(s, s);
        var box = Sdf.Box(4, 4, s - 4, s - 6, 30);
        c.Fill(box, ArtCanvas.Linear(0, 4, ArtColor.Hex("#0A1F24", 0.72f), 0, s, ArtColor.Hex("#06171A", 0.8f)));
        c.Bevel(box, 6, 0.12f, 0.35f, raised: false);
        c.Fill(box.Outline(1.2f), ArtCanvas.Solid(ArtColor.Hex("#5FB9B0", 0.35f)));
        return c.ToImage();
    }

    /// <summary>An opaque dark card set into a cream panel (for text in cream); sliced with 40-pixel borders.</summary>
    public static PixelImage PanelInset()
    {
        const int s = 128;
        var c = new ArtCanvas(s, s);
        var box = Sdf.Box(4, 4, s - 4, s - 4, 28);
        c.Fill(box, ArtCanvas.Linear(0, 4, ArtColor.Hex("#0C2A2F"), 0, s, ArtColor.Hex("#15414A")));
        c.Bevel(box, 7, 0.18f, 0.5f, raised: false);
        c.Fill(box.Outline(1.2f), ArtCanvas.Solid(ArtColor.Hex("#C98B55", 0.6f)));
        return c.ToImage();
    }

    /// <summary>The glowing ring that marks the level to play next; sliced with 48-pixel borders.</summary>
    public static PixelImage TileRing()
    {
        const int s = 160;
        var c = new ArtCanvas(s, s);
        var ring = Sdf.Box(14, 12, s - 14, s - 16, 30).Outline(5f);
        c.Fill(ring.Grow(3), ArtCanvas.Solid(ArtColor.Hex("#FFC83D", 0.7f)), soft: 10);
        c.Fill(ring, ArtCanvas.Solid(ArtColor.Hex("#FFE7A0")));
        return c.ToImage();
    }

    /// <summary>A big friendly button: rounded, a darker lip at the bottom and a soft top highlight; sliced with 56-pixel borders.</summary>
    public static PixelImage Button(string hex)
    {
        const int w = 192, h = 160;
        var c = new ArtCanvas(w, h);
        var face = ArtColor.Hex(hex);
        DrawButton(c, Sdf.Box(8, 8, w - 8, h - 22, 44), face, 10);
        return c.ToImage();
    }

    /// <summary>A round button for icons.</summary>
    public static PixelImage RoundButton(string hex)
    {
        const int s = 160;
        var c = new ArtCanvas(s, s);
        DrawButton(c, Sdf.Circle(s / 2f, s / 2f - 7, s / 2f - 14), ArtColor.Hex(hex), 10);
        return c.ToImage();
    }

    static void DrawButton(ArtCanvas c, SdfShape face, ArtColor colour, float lip)
    {
        c.Fill(face.Move(0, lip + 4), ArtCanvas.Solid(Shadow), soft: 6);
        c.Fill(face.Move(0, lip).Grow(1), ArtCanvas.Solid(colour.Shade(0.62f)));
        c.Fill(face.Grow(1), ArtCanvas.Solid(colour.Shade(0.7f)));
        var top = face.Grow(-1.5f);
        c.Fill(top, ArtCanvas.Linear(0, 0, colour.Shade(1.12f), 0, c.Height, colour.Shade(0.92f)));
        // The soft highlight across the upper half.
        c.Fill(top.Grow(-6).Intersect((x, y) => y - c.Height * 0.42f), ArtCanvas.Linear(0, 0, new ArtColor(1, 1, 1, 0.38f), 0, c.Height * 0.45f, new ArtColor(1, 1, 1, 0.04f)), soft: 3);
        c.Bevel(top, 6, 0.3f, 0.2f);
    }

    /// <summary>A level button shaped like a small wooden tile (or a grey stone one when locked); sliced with 40-pixel borders.</summary>
    public static PixelImage LevelTile(bool locked)
    {
        const int s = 144;
        var c = new ArtCanvas(s, s);
        var m = locked ? TileMaterial.StoneFixed : TileMaterial.Wood;
        var body = Sdf.Box(6, 5, s - 6, s - 12, 24);
        c.Fill(body.Move(0, 6), ArtCanvas.Solid(Shadow), soft: 6);
        c.Fill(body.Move(0, 6).Grow(0.5f), ArtCanvas.Solid(m.Grain.Shade(0.6f)));
        c.Fill(body, (x, y) => m.Surface(x * 1.6f, y * 1.6f, 256));
        var well = body.Grow(-14);
        c.Fill(well, (x, y) => m.Surface(x * 1.6f + 31, y * 1.6f, 256).Shade(0.9f));
        c.Bevel(well, 6, 0.2f, 0.35f, raised: false);
        c.Bevel(body, 7, 0.42f, 0.35f);
        return c.ToImage();
    }

    /// <summary>A wide wooden plank for pack buttons; sliced with 56-pixel borders.</summary>
    public static PixelImage Plank(bool locked)
    {
        const int w = 256, h = 160;
        var c = new ArtCanvas(w, h);
        var m = locked ? TileMaterial.StoneFixed : TileMaterial.Maple;
        var body = Sdf.Box(8, 6, w - 8, h - 16, 36);
        c.Fill(body.Move(0, 7), ArtCanvas.Solid(Shadow), soft: 7);
        c.Fill(body.Move(0, 7).Grow(0.5f), ArtCanvas.Solid(m.Grain.Shade(0.55f)));
        // Grain runs the long way on a plank.
        c.Fill(body, (x, y) => m.Surface(x * 0.8f, y * 1.7f, 256));
        c.Bevel(body, 8, 0.42f, 0.35f);
        foreach (var bx in new[] { 34f, w - 34f })
        {
            c.Fill(Sdf.Circle(bx, h / 2f - 5, 7), ArtCanvas.Radial(bx - 2, h / 2f - 7, 10, ArtColor.Hex("#FFF3C4"), ArtColor.Hex("#A27A2A")));
            c.Fill(Sdf.Ring(bx, h / 2f - 5, 7, 0.8f), ArtCanvas.Solid(ArtColor.Hex("#4A3410", 0.8f)));
        }
        return c.ToImage();
    }

    /// <summary>The board's frame: a dark wooden tray the cells sit in; sliced with 64-pixel borders.</summary>
    public static PixelImage BoardFrame()
    {
        const int s = 192;
        var c = new ArtCanvas(s, s);
        var outer = Sdf.Box(6, 6, s - 6, s - 14, 44);
        c.Fill(outer.Move(0, 8), ArtCanvas.Solid(Shadow), soft: 10);
        c.Fill(outer, (x, y) => TileMaterial.Walnut.Surface(x * 1.3f, y * 1.3f, 256));
        c.Bevel(outer, 9, 0.35f, 0.4f);
        var tray = outer.Grow(-20);
        c.Fill(tray, ArtCanvas.Linear(0, 20, ArtColor.Hex("#0E2B31"), 0, s, ArtColor.Hex("#143A41")));
        c.Bevel(tray, 12, 0.15f, 0.6f, raised: false);
        return c.ToImage();
    }

    /// <summary>An empty cell of the board: a shallow square well.</summary>
    public static PixelImage CellSlot()
    {
        const int s = 128;
        var c = new ArtCanvas(s, s);
        var well = Sdf.Box(5, 5, s - 5, s - 5, 14);
        c.Fill(well, ArtCanvas.Solid(ArtColor.Hex("#0A2328", 0.55f)));
        c.Bevel(well, 10, 0.12f, 0.45f, raised: false);
        return c.ToImage();
    }

    public static PixelImage SliderTrack()
    {
        var c = new ArtCanvas(96, 48);
        var bar = Sdf.Box(6, 10, 90, 36, 13);
        c.Fill(bar, ArtCanvas.Solid(ArtColor.Hex("#0A2328", 0.8f)));
        c.Bevel(bar, 6, 0.1f, 0.5f, raised: false);
        return c.ToImage();
    }

    public static PixelImage SliderFill()
    {
        var c = new ArtCanvas(96, 48);
        var bar = Sdf.Box(6, 10, 90, 36, 13);
        c.Fill(bar, ArtCanvas.Linear(0, 10, ArtColor.Hex("#FFC46A"), 0, 36, ArtColor.Hex("#E27718")));
        c.Bevel(bar, 5, 0.35f, 0.2f);
        return c.ToImage();
    }

    public static PixelImage SliderKnob()
    {
        var c = new ArtCanvas(80, 80);
        var knob = Sdf.Circle(40, 37, 30);
        c.Fill(knob.Move(0, 4), ArtCanvas.Solid(Shadow), soft: 4);
        c.Fill(knob, ArtCanvas.Linear(0, 7, ArtColor.Hex("#FFFFFF"), 0, 67, ArtColor.Hex("#F0D6BC")));
        c.Bevel(knob, 6, 0.3f, 0.3f);
        return c.ToImage();
    }

    /// <summary>The pill behind a toast message; sliced with 40-pixel borders.</summary>
    public static PixelImage Toast()
    {
        var c = new ArtCanvas(128, 96);
        var pill = Sdf.Box(4, 6, 124, 88, 40);
        c.Fill(pill.Move(0, 4), ArtCanvas.Solid(Shadow), soft: 5);
        c.Fill(pill, ArtCanvas.Solid(ArtColor.Hex("#102B30", 0.92f)));
        c.Fill(pill.Outline(1.2f), ArtCanvas.Solid(ArtColor.Hex("#E1AD7A", 0.7f)));
        return c.ToImage();
    }

    /// <summary>A loading ring that fades around its circle; it is turned while shown.</summary>
    public static PixelImage Loader()
    {
        var c = new ArtCanvas(128, 128);
        c.Fill(Sdf.Ring(64, 64, 46, 9), (x, y) =>
        {
            float a = (MathF.Atan2(y - 64, x - 64) + MathF.PI) / MathF.Tau;
            return ArtColor.Hex("#FFC83D", Math.Clamp(a * 1.1f, 0.05f, 1));
        });
        return c.ToImage();
    }

    /// <summary>Sun rays behind the stars of the level-complete screen.</summary>
    public static PixelImage Burst()
    {
        const int s = 384;
        var c = new ArtCanvas(s, s);
        var light = ArtColor.Hex("#FFE9A8");
        c.Fill(Sdf.Circle(s / 2f, s / 2f, s * 0.48f), (x, y) =>
        {
            float dx = x - s / 2f, dy = y - s / 2f;
            float a = MathF.Atan2(dy, dx) / MathF.Tau * 16;
            float ray = MathF.Abs(a - MathF.Round(a)) < 0.22f ? 1 : 0.25f;
            float fall = 1 - Math.Clamp(MathF.Sqrt(dx * dx + dy * dy) / (s * 0.48f), 0, 1);
            return light.WithAlpha(ray * fall * 0.5f);
        });
        return c.ToImage();
    }

    /// <summary>The light band that sweeps over shining buttons.</summary>
    public static PixelImage Shine()
    {
        var c = new ArtCanvas(96, 256);
        c.Fill(Sdf.Box(30, -10, 66, 266).Turn(48, 128, 0.35f), ArtCanvas.Solid(new ArtColor(1, 1, 1, 0.55f)), soft: 12);
        return c.ToImage();
    }

    /// <summary>A soft round glow for sparkles and highlights.</summary>
    public static PixelImage Glow()
    {
        var c = new ArtCanvas(128, 128);
        c.Fill(Sdf.Circle(64, 64, 30), ArtCanvas.Solid(ArtColor.White), soft: 32);
        return c.ToImage();
    }

    /// <summary>A four-pointed sparkle that flies with stars.</summary>
    public static PixelImage Sparkle()
    {
        var c = new ArtCanvas(96, 96);
        var p = Sdf.Polygon(new Vector2(48, 4), new Vector2(55, 41), new Vector2(92, 48), new Vector2(55, 55),
            new Vector2(48, 92), new Vector2(41, 55), new Vector2(4, 48), new Vector2(41, 41));
        c.Fill(Sdf.Circle(48, 48, 14), ArtCanvas.Solid(ArtColor.Hex("#FFF2B0", 0.7f)), soft: 12);
        c.Fill(p, ArtCanvas.Solid(ArtColor.White));
        return c.ToImage();
    }

    /// <summary>A title ribbon; sliced with 96-pixel side borders.</summary>
    public static PixelImage Ribbon()
    {
        const int w = 320, h = 144;
        var c = new ArtCanvas(w, h);
        var tailL = Sdf.Polygon(new Vector2(6, 40), new Vector2(70, 40), new Vector2(70, 118), new Vector2(6, 118), new Vector2(30, 79));
        var tailR = Sdf.Polygon(new Vector2(w - 6, 40), new Vector2(w - 70, 40), new Vector2(w - 70, 118), new Vector2(w - 6, 118), new Vector2(w - 30, 79));
        var band = Sdf.Box(44, 18, w - 44, 104, 12);
        c.Fill(Sdf.Union(tailL, tailR, band).Move(0, 6), ArtCanvas.Solid(Shadow), soft: 6);
        c.Fill(Sdf.Union(tailL, tailR), ArtCanvas.Solid(ArtColor.Hex("#B5561A")));
        c.Fill(Sdf.Polygon(new Vector2(44, 104), new Vector2(70, 118), new Vector2(70, 96)), ArtCanvas.Solid(ArtColor.Hex("#7A3410")));
        c.Fill(Sdf.Polygon(new Vector2(w - 44, 104), new Vector2(w - 70, 118), new Vector2(w - 70, 96)), ArtCanvas.Solid(ArtColor.Hex("#7A3410")));
        c.Fill(band, ArtCanvas.Linear(0, 18, ArtColor.Hex("#FFA646"), 0, 104, ArtColor.Hex("#E4701C")));
        c.Fill(band.Grow(-7).Outline(1.3f), ArtCanvas.Solid(ArtColor.Hex("#FFE1B0", 0.7f)));
        c.Bevel(band, 6, 0.35f, 0.25f);
        return c.ToImage();
    }

    /// <summary>The game's emblem for the splash and home screens: a corner tile, the marble rolling on it and a star.</summary>
    public static PixelImage Logo()
    {
        const int s = 384;
        var c = new ArtCanvas(s, s);
        c.Fill(Sdf.Circle(s / 2f, s / 2f, s * 0.42f), ArtCanvas.Solid(ArtColor.Hex("#2BB3A3", 0.25f)), soft: s * 0.1f);
        var tilePic = TileArt.Block(TileMaterial.Wood, "BR");
        var big = FromImage(tilePic);
        c.Stamp(big, (s - TileArt.Size) / 2, (s - TileArt.Size) / 2 + 8);
        var ball = FromImage(PieceArt.Ball()).Scaled(0.66f);
        // The ball sits on the rail at the middle of the curve, which turns about the tile body's lower right corner.
        int ox = (s - TileArt.Size) / 2, oy = (s - TileArt.Size) / 2 + 8;
        var (cornerX, cornerY, radius) = TileArt.CornerArc;
        float bx = ox + cornerX - radius * MathF.Cos(MathF.PI / 4), by = oy + cornerY - radius * MathF.Sin(MathF.PI / 4);
        c.Stamp(ball, (int)(bx - ball.Width / 2f), (int)(by - ball.Height / 2f) - 2);
        var star = FromImage(PieceArt.StarLit());
        c.Stamp(star, s / 2 - 150, s / 2 - 140);
        return c.ToImage();
    }

    static ArtCanvas FromImage(PixelImage img) => ArtCanvas.FromImage(img);
}
