using System.Numerics;
using Quillora.Engine;

namespace Quillora;

/// <summary>The ball, the stars, the hint pieces and the Moving-mode guide.</summary>
public static class PieceArt
{
    static readonly ArtColor Gold = ArtColor.Hex("#FFC83D");
    static readonly ArtColor GoldLight = ArtColor.Hex("#FFE89A");
    static readonly ArtColor GoldDeep = ArtColor.Hex("#F29A1F");
    static readonly ArtColor GoldEdge = ArtColor.Hex("#B8860B");

    const int BallSize = 128;

    /// <summary>The marble's body: swirls that show it turning, lit evenly so it may rotate freely.</summary>
    public static PixelImage BallBody() => DrawBall(body: true, shine: false).ToImage();

    /// <summary>The marble's highlight and shading, which stays put while the body turns.</summary>
    public static PixelImage BallShine() => DrawBall(body: false, shine: true).ToImage();

    /// <summary>The whole marble: body and highlight together.</summary>
    public static PixelImage Ball() => DrawBall(body: true, shine: true).ToImage();

    static ArtCanvas DrawBall(bool body, bool shine)
    {
        var c = new ArtCanvas(BallSize, BallSize);
        float cx = 64, cy = 64, r = 54;
        var disc = Sdf.Circle(cx, cy, r);
        if (body)
        {
            var deep = ArtColor.Hex("#123E86");
            var mid = ArtColor.Hex("#2F7FD8");
            var milk = ArtColor.Hex("#CFE8FF");
            c.Fill(disc, (x, y) =>
            {
                float dx = (x - cx) / r, dy = (y - cy) / r;
                float rr = MathF.Sqrt(dx * dx + dy * dy);
                float a = MathF.Atan2(dy, dx);
                float swirl = MathF.Sin(a * 2 + rr * 5.5f + ArtNoise.Fbm(dx * 2 + 3, dy * 2 + 3, 7, 3) * 4f);
                var col = ArtColor.Lerp(mid, deep, (swirl + 1) * 0.5f);
                if (swirl > 0.72f) col = ArtColor.Lerp(col, milk, (swirl - 0.72f) * 3.2f);
                // Limb darkening, the same all round so it can turn.
                return ArtColor.Lerp(col, deep.Shade(0.55f), MathF.Pow(rr, 3) * 0.8f);
            });
        }
        if (shine)
        {
            // Shade away from the light, a rim of bounced light, and the sharp highlight at the top left.
            c.Fill(disc, (x, y) =>
            {
                float d = ((x - cx) * 0.6f + (y - cy) * 0.8f) / r;
                return new ArtColor(0.0f, 0.02f, 0.08f, Math.Clamp(d, 0, 1) * 0.55f);
            });
            c.Fill(Sdf.Ring(cx, cy, r - 4, 3).Intersect(Sdf.Circle(cx + r * 0.55f, cy + r * 0.65f, r * 0.75f)), ArtCanvas.Solid(ArtColor.Hex("#9FD4FF", 0.45f)), soft: 3);
            c.Fill(Sdf.Circle(cx - r * 0.32f, cy - r * 0.36f, r * 0.34f), ArtCanvas.Solid(new ArtColor(1, 1, 1, 0.35f)), soft: r * 0.2f);
            var spot = Sdf.RoundRect(cx - r * 0.34f, cy - r * 0.42f, r * 0.2f, r * 0.12f, r * 0.12f).Turn(cx - r * 0.34f, cy - r * 0.42f, -0.6f);
            c.Fill(spot, ArtCanvas.Solid(new ArtColor(1, 1, 1, 0.95f)), soft: 2.5f);
        }
        if (body && !shine) c.Fill(disc.Outline(0.8f), ArtCanvas.Solid(ArtColor.Hex("#0B2656", 0.6f)));
        return c;
    }

    const int StarSize = 128;

    static void DrawStar(ArtCanvas c, float cx, float cy, float outer, bool glint)
    {
        var star = Sdf.Polygon(Sdf.StarPoints(cx, cy, outer * 0.92f, outer * 0.44f)).Grow(outer * 0.07f);
        c.Fill(star.Move(0, outer * 0.08f), ArtCanvas.Solid(new ArtColor(0.1f, 0.05f, 0, 0.45f)), soft: outer * 0.08f);
        c.Fill(star.Grow(outer * 0.05f), ArtCanvas.Solid(GoldEdge));
        c.Fill(star, ArtCanvas.Linear(cx, cy - outer, GoldLight, cx, cy + outer, GoldDeep));
        // The upper left faces of the star catch more light: a soft facet split along the diagonal.
        c.Fill(star, (x, y) => new ArtColor(1, 0.97f, 0.8f, (x - cx) + (y - cy) < 0 ? 0.18f : 0f));
        c.Bevel(star, outer * 0.16f, 0.35f, 0.3f);
        if (glint)
        {
            float gx = cx - outer * 0.3f, gy = cy - outer * 0.28f, g = outer * 0.22f;
            var spark = Sdf.Polygon(new Vector2(gx, gy - g), new Vector2(gx + g * 0.22f, gy - g * 0.22f), new Vector2(gx + g, gy),
                new Vector2(gx + g * 0.22f, gy + g * 0.22f), new Vector2(gx, gy + g), new Vector2(gx - g * 0.22f, gy + g * 0.22f),
                new Vector2(gx - g, gy), new Vector2(gx - g * 0.22f, gy - g * 0.22f));
            c.Fill(Sdf.Circle(gx, gy, g * 0.5f), ArtCanvas.Solid(new ArtColor(1, 1, 1, 0.6f)), soft: g * 0.4f);
            c.Fill(spark, ArtCanvas.Solid(ArtColor.White));
        }
    }

    /// <summary>The star that sits on a block, with a faint glow so it reads over any tile.</summary>
    public static PixelImage Star()
    {
        var c = new ArtCanvas(StarSize, StarSize);
        c.Fill(Sdf.Circle(64, 66, 40), ArtCanvas.Solid(ArtColor.Hex("#FFF2B0", 0.5f)), soft: 22);
        DrawStar(c, 64, 66, 50, true);
        return c.ToImage();
    }

    /// <summary>An empty slot of the star counter: a star pressed into the panel.</summary>
    public static PixelImage StarSlot()
    {
        var c = new ArtCanvas(StarSize, StarSize);
        var star = Sdf.Polygon(Sdf.StarPoints(64, 66, 46, 22)).Grow(3.5f);
        c.Fill(star, ArtCanvas.Linear(0, 20, ArtColor.Hex("#061619", 0.75f), 0, 110, ArtColor.Hex("#133B42", 0.75f)));
        c.Bevel(star, 7, 0.3f, 0.55f, raised: false);
        c.Fill(star.Outline(1f), ArtCanvas.Solid(ArtColor.Hex("#2E6F73", 0.5f)));
        return c.ToImage();
    }

    /// <summary>A lit star in the counter or on the result screen: the gold star with a warm halo.</summary>
    public static PixelImage StarLit()
    {
        var c = new ArtCanvas(StarSize, StarSize);
        c.Fill(Sdf.Circle(64, 66, 46), ArtCanvas.Solid(ArtColor.Hex("#FFD75A", 0.55f)), soft: 18);
        DrawStar(c, 64, 66, 52, true);
        return c.ToImage();
    }

    const int Cell = 256;
    static readonly ArtColor HintCore = ArtColor.Hex("#FFFBE0");
    static readonly ArtColor HintGlow = ArtColor.Hex("#FFD24A");

    static void DrawHintLine(ArtCanvas c, SdfShape centre)
    {
        c.Fill(centre.Grow(Cell * 0.13f), ArtCanvas.Solid(HintGlow.WithAlpha(0.45f)), soft: Cell * 0.09f);
        c.Fill(centre.Grow(Cell * 0.075f), ArtCanvas.Solid(HintGlow.WithAlpha(0.9f)), soft: 2f);
        c.Fill(centre.Grow(Cell * 0.045f), ArtCanvas.Solid(HintCore));
    }

    /// <summary>A straight piece of the drawn hint: a glowing bar, vertical at rotation 0.</summary>
    public static PixelImage HintStraight()
    {
        var c = new ArtCanvas(Cell, Cell);
        DrawHintLine(c, Sdf.Capsule(Cell / 2f, -Cell * 0.2f, Cell / 2f, Cell * 1.2f, 0).Intersect(Sdf.Box(0, 0, Cell, Cell)));
        return c.ToImage();
    }

    /// <summary>A curved piece of the drawn hint: a quarter circle joining the top and right edges at rotation 0.</summary>
    public static PixelImage HintCurve()
    {
        var c = new ArtCanvas(Cell, Cell);
        DrawHintLine(c, Sdf.Ring(Cell, 0, Cell / 2f, 0).Intersect(Sdf.Box(0, 0, Cell, Cell)));
        return c.ToImage();
    }

    static PixelImage Light(ArtColor colour)
    {
        var c = new ArtCanvas(Cell, Cell);
        var frame = Sdf.Box(Cell * 0.06f, Cell * 0.06f, Cell * 0.94f, Cell * 0.94f, Cell * 0.13f);
        c.Fill(frame.Outline(Cell * 0.05f), ArtCanvas.Solid(colour.WithAlpha(0.5f)), soft: Cell * 0.05f);
        c.Fill(frame.Outline(Cell * 0.016f), ArtCanvas.Solid(colour.WithAlpha(0.95f)), soft: 1.5f);
        c.Fill(frame.Outline(Cell * 0.006f), ArtCanvas.Solid(ArtColor.White));
        c.Fill(frame, (x, y) =>
        {
            float d = -frame(x, y) / (Cell * 0.45f);
            return colour.WithAlpha(0.28f * (1 - Math.Clamp(d, 0, 1)));
        });
        return c.ToImage();
    }

    /// <summary>The glow laid over the start block by a hint.</summary>
    public static PixelImage StartLight() => Light(ArtColor.Hex("#6CFFA0"));

    /// <summary>The glow laid over the finish block by a hint.</summary>
    public static PixelImage FinishLight() => Light(ArtColor.Hex("#FFD35A"));

    /// <summary>The Moving-mode marker: a bright dashed square over the cell a block must slide into.</summary>
    public static PixelImage Square()
    {
        var c = new ArtCanvas(Cell, Cell);
        var frame = Sdf.Box(Cell * 0.07f, Cell * 0.07f, Cell * 0.93f, Cell * 0.93f, Cell * 0.12f);
        c.Fill(frame, ArtCanvas.Solid(ArtColor.Hex("#FFFFFF", 0.16f)));
        c.Fill(frame.Outline(Cell * 0.04f), ArtCanvas.Solid(ArtColor.Hex("#7FF5E6", 0.45f)), soft: Cell * 0.04f);
        // Dashes: the outline cut into 24 pieces around the centre; the gap test is scaled to pixels so it stays a distance.
        SdfShape dashes = (x, y) =>
        {
            float dx = x - Cell / 2f, dy = y - Cell / 2f;
            float a = MathF.Atan2(dy, dx) / MathF.Tau * 24;
            float f = a - MathF.Floor(a);
            float arcPx = MathF.Sqrt(dx * dx + dy * dy) * MathF.Tau / 24;
            float gap = (MathF.Abs(f - 0.31f) - 0.31f) * arcPx;
            return MathF.Max(MathF.Abs(frame(x, y)) - Cell * 0.022f, gap);
        };
        c.Fill(dashes, ArtCanvas.Solid(ArtColor.Hex("#FFFFFF")));
        return c.ToImage();
    }

    /// <summary>The arrow inside the marker, pointing right at rotation 0.</summary>
    public static PixelImage Arrow()
    {
        var c = new ArtCanvas(128, 128);
        var unit = Sdf.Polygon(new Vector2(-0.7f, -0.24f), new Vector2(0.1f, -0.24f), new Vector2(0.1f, -0.56f), new Vector2(0.76f, 0),
            new Vector2(0.1f, 0.56f), new Vector2(0.1f, 0.24f), new Vector2(-0.7f, 0.24f)).Grow(0.06f);
        var g = IconArt.Place(unit, 64, 62, 52);
        c.Fill(g.Move(0, 5), ArtCanvas.Solid(new ArtColor(0, 0.1f, 0.1f, 0.45f)), soft: 4);
        c.Fill(g.Grow(4), ArtCanvas.Solid(ArtColor.Hex("#1E8C80")));
        c.Fill(g, ArtCanvas.Linear(0, 30, ArtColor.Hex("#FFFFFF"), 0, 96, ArtColor.Hex("#CFF7F1")));
        return c.ToImage();
    }

    /// <summary>The hand pointer, index finger up; its fingertip is at the top centre of the picture.</summary>
    public static PixelImage Hand()
    {
        const int s = 160;
        var c = new ArtCanvas(s, s);
        float k = s / 160f;
        var finger = Sdf.Capsule(80 * k, 22 * k, 80 * k, 90 * k, 13 * k);
        var palm = Sdf.Box(58 * k, 72 * k, 124 * k, 138 * k, 24 * k);
        var f2 = Sdf.Capsule(102 * k, 78 * k, 102 * k, 96 * k, 12.5f * k);
        var f3 = Sdf.Capsule(120 * k, 84 * k, 120 * k, 102 * k, 11.5f * k);
        var thumb = Sdf.Capsule(46 * k, 96 * k, 64 * k, 116 * k, 12 * k);
        var cuff = Sdf.Box(66 * k, 134 * k, 122 * k, 156 * k, 6 * k);
        var hand = Sdf.Union(finger, palm, f2, f3, thumb);
        c.Fill(Sdf.Union(hand, cuff).Move(4 * k, 6 * k), ArtCanvas.Solid(new ArtColor(0, 0, 0, 0.35f)), soft: 6 * k);
        c.Fill(Sdf.Union(hand, cuff).Grow(4.5f * k), ArtCanvas.Solid(ArtColor.Hex("#3A2618")));
        c.Fill(cuff, ArtCanvas.Linear(0, 134 * k, ArtColor.Hex("#5FD3C4"), 0, 156 * k, ArtColor.Hex("#1E8C80")));
        c.Fill(hand, ArtCanvas.Linear(50 * k, 20 * k, ArtColor.Hex("#FFFFFF"), 120 * k, 140 * k, ArtColor.Hex("#F3DCC6")));
        // Creases between the folded fingers.
        foreach (var x in new[] { 91f, 111f })
            c.Fill(Sdf.Capsule(x * k, 80 * k, x * k, 100 * k, 1.4f * k), ArtCanvas.Solid(ArtColor.Hex("#B88E6E", 0.8f)));
        c.Fill(Sdf.Capsule(66 * k, 104 * k, 76 * k, 112 * k, 1.4f * k), ArtCanvas.Solid(ArtColor.Hex("#B88E6E", 0.8f)));
        c.Fill(Sdf.Capsule(80 * k, 30 * k, 80 * k, 40 * k, 5 * k), ArtCanvas.Solid(new ArtColor(1, 1, 1, 0.6f)), soft: 3);
        return c.ToImage();
    }
}
