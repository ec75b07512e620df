/*
 * Draws button icons and small badges from distance shapes. The glyph table holds recipes that
 * build a shape in unit coordinates; Place maps it to pixels, DrawGlyph paints its shadow and then
 * its gradient face, and Icon wraps both into a finished picture. The badge methods work in pixel
 * coordinates and stack fills from back to front, because a later fill covers what lies beneath
 * it. TurnBadge joins the two ways by placing the Reset glyph on a disc. Shapes and canvases are
 * built anew on each call; only the table and two colours are shared.
 */
using System.Numerics;
using Quillora.Engine;

namespace Quillora;

/// <summary>Button icons: cream glyphs with a soft shadow, drawn from simple shapes.</summary>
public static class IconArt
{
    /// <summary>
    /// Canvas side in pixels for Icon and TurnMark. PackBadge and Badge set their own sizes, so
    /// changing this does not resize them.
    /// </summary>
    public const int Size = 128;
    /// <summary>
    /// Icon passes this as the top of the glyph's gradient and CreamShade as the bottom.
    /// </summary>
    static readonly ArtColor Cream = ArtColor.Hex("#FFF8EC");
    static readonly ArtColor CreamShade = ArtColor.Hex("#F1D9BC");

    /// <summary>Every icon by name, as a glyph in unit coordinates (-1..1, y down).</summary>
    public static readonly IReadOnlyDictionary<string, Func<SdfShape>> Glyphs = new Dictionary<string, Func<SdfShape>>
    {
        ["Back"] = () => Arrow(-1),
        ["Next"] = () => Arrow(1),
        ["Undo"] = Undo,
        ["Reset"] = Reset,
        ["SoundOn"] = () => Sdf.Union(Speaker(-0.2f), Sdf.Arc(0.02f, 0, 0.38f, 0.085f, -0.28f * MathF.PI, 0.28f * MathF.PI), Sdf.Arc(0.02f, 0, 0.68f, 0.085f, -0.28f * MathF.PI, 0.28f * MathF.PI)),
        ["SoundOff"] = () => Sdf.Union(Speaker(-0.25f), Sdf.Capsule(0.3f, -0.3f, 0.75f, 0.3f, 0.09f), Sdf.Capsule(0.3f, 0.3f, 0.75f, -0.3f, 0.09f)),
        ["Hint"] = Bulb,
        ["Fast"] = () => Sdf.Union(Sdf.Polygon(V(-0.78f, -0.52f), V(0.02f, 0), V(-0.78f, 0.52f)).Grow(0.07f), Sdf.Polygon(V(0, -0.52f), V(0.8f, 0), V(0, 0.52f)).Grow(0.07f)),
        ["Lock"] = Lock,
        ["Settings"] = Gear,
        ["Share"] = () => Sdf.Union(Sdf.Circle(0.45f, -0.52f, 0.21f), Sdf.Circle(-0.45f, 0, 0.21f), Sdf.Circle(0.45f, 0.52f, 0.21f),
            Sdf.Capsule(-0.45f, 0, 0.45f, -0.52f, 0.075f), Sdf.Capsule(-0.45f, 0, 0.45f, 0.52f, 0.075f)),
        ["Rate"] = () => Sdf.Polygon(Sdf.StarPoints(0, 0.06f, 0.82f, 0.38f)).Grow(0.06f),
        ["Mail"] = () => Sdf.Box(-0.78f, -0.52f, 0.78f, 0.52f, 0.12f).Minus(Sdf.Union(Sdf.Capsule(-0.62f, -0.36f, 0, 0.1f, 0.07f), Sdf.Capsule(0, 0.1f, 0.62f, -0.36f, 0.07f))),
        ["Privacy"] = () => Sdf.Polygon(V(0, -0.8f), V(0.64f, -0.52f), V(0.56f, 0.16f), V(0, 0.8f), V(-0.56f, 0.16f), V(-0.64f, -0.52f)).Grow(0.04f)
            .Minus(Sdf.Union(Sdf.Capsule(-0.28f, 0.0f, -0.06f, 0.24f, 0.085f), Sdf.Capsule(-0.06f, 0.24f, 0.32f, -0.2f, 0.085f))),
        ["Leaderboard"] = () => Sdf.Union(Sdf.Box(-0.78f, -0.02f, -0.3f, 0.72f, 0.07f), Sdf.Box(-0.22f, -0.5f, 0.22f, 0.72f, 0.07f), Sdf.Box(0.3f, 0.2f, 0.78f, 0.72f, 0.07f),
            Sdf.Polygon(Sdf.StarPoints(0, -0.76f, 0.22f, 0.1f))),
        ["MoreGames"] = () => Sdf.Union(Sdf.Box(-0.7f, -0.7f, -0.08f, -0.08f, 0.12f), Sdf.Box(0.08f, -0.7f, 0.7f, -0.08f, 0.12f),
            Sdf.Box(-0.7f, 0.08f, -0.08f, 0.7f, 0.12f), Sdf.Circle(0.39f, 0.39f, 0.33f)),
        ["Play"] = () => Sdf.Polygon(V(-0.38f, -0.62f), V(0.66f, 0), V(-0.38f, 0.62f)).Grow(0.1f),
        ["Home"] = () => Sdf.Union(Sdf.Polygon(V(0, -0.8f), V(0.82f, -0.02f), V(-0.82f, -0.02f)).Grow(0.05f), Sdf.Box(-0.56f, -0.2f, 0.56f, 0.72f, 0.06f))
            .Minus(Sdf.Box(-0.17f, 0.24f, 0.17f, 0.8f, 0.05f)),
        ["Close"] = () => Sdf.Union(Sdf.Capsule(-0.5f, -0.5f, 0.5f, 0.5f, 0.15f), Sdf.Capsule(-0.5f, 0.5f, 0.5f, -0.5f, 0.15f)),
        ["Levels"] = Levels,
        ["Timer"] = () => Sdf.Union(Sdf.Ring(0, 0.1f, 0.58f, 0.1f), Sdf.Capsule(0, 0.1f, 0, -0.22f, 0.08f), Sdf.Capsule(0, 0.1f, 0.22f, 0.22f, 0.08f),
            Sdf.Box(-0.14f, -0.82f, 0.14f, -0.56f, 0.05f)),
        ["Video"] = () => Sdf.Box(-0.8f, -0.56f, 0.8f, 0.56f, 0.16f).Minus(Sdf.Polygon(V(-0.22f, -0.3f), V(0.34f, 0), V(-0.22f, 0.3f)).Grow(0.05f)),
        ["ModeClassic"] = ClassicTrack,
        ["ModeAdvance"] = () => Sdf.Union(Chevron(-0.12f), Chevron(0.42f)),
        ["ModeExtreme"] = () => Sdf.Polygon(V(0.18f, -0.86f), V(-0.56f, 0.12f), V(-0.04f, 0.12f), V(-0.22f, 0.86f), V(0.58f, -0.18f), V(0.06f, -0.18f)).Grow(0.05f),
        ["ModeTarget"] = () => Sdf.Union(Sdf.Ring(0, 0, 0.7f, 0.11f), Sdf.Ring(0, 0, 0.38f, 0.1f), Sdf.Circle(0, 0, 0.14f)),
        ["ModeMoving"] = () => Sdf.Union(Sdf.Circle(0.3f, 0, 0.46f), Sdf.Capsule(-0.86f, -0.3f, -0.34f, -0.3f, 0.08f),
            Sdf.Capsule(-0.98f, 0, -0.3f, 0, 0.08f), Sdf.Capsule(-0.86f, 0.3f, -0.34f, 0.3f, 0.08f)),
        ["Calendar"] = Calendar,
        ["Streak"] = Flame,
        ["Quit"] = () => Sdf.Union(Sdf.Arc(0, 0.08f, 0.6f, 0.11f, -0.3f * MathF.PI, 1.3f * MathF.PI), Sdf.Capsule(0, -0.78f, 0, -0.08f, 0.11f)),
    };

    static Vector2 V(float x, float y) => new(x, y);

    /// <summary>
    /// Multiplying each x by dir mirrors the arrow: 1 puts the tip at x = 0.62, -1 at x = -0.62.
    /// Shaft and both head strokes share that tip, so they must move together.
    /// </summary>
    static SdfShape Arrow(int dir)
    {
        float s = dir;
        // The head is at the side the arrow points to.
        return Sdf.Union(Sdf.Capsule(-0.58f * s, 0, 0.62f * s, 0, 0.14f),
            Sdf.Capsule(0.62f * s, 0, 0.12f * s, -0.5f, 0.14f), Sdf.Capsule(0.62f * s, 0, 0.12f * s, 0.5f, 0.14f));
    }

    /// <summary>A tile with its curve of track and the marble on it.</summary>
    static SdfShape ClassicTrack()
    {
        // Minus 45 degrees is the middle of the curve's sweep from -90 to 0, and r is the curve's
        // own radius, so the marble's centre lands on the track, at about (-0.19, 0.19).
        float a = -MathF.PI / 4, r = 0.86f;
        float bx = -0.8f + r * MathF.Cos(a), by = 0.8f + r * MathF.Sin(a);
        var tile = Sdf.Box(-0.8f, -0.8f, 0.8f, 0.8f, 0.24f).Outline(0.09f);
        // The cut of 0.34 around a marble of 0.24 leaves a gap of 0.1, without which the marble
        // would merge with the track in a one-colour glyph. It is taken from the curve alone, so
        // the tile's outline stays whole.
        var curve = Sdf.Arc(-0.8f, 0.8f, r, 0.11f, -MathF.PI / 2, 0).Minus(Sdf.Circle(bx, by, 0.34f));
        return Sdf.Union(tile, curve, Sdf.Circle(bx, by, 0.24f));
    }

    /// <summary>A calendar page with its two rings and a grid of days.</summary>
    static SdfShape Calendar()
    {
        // The cut-out leaves a frame 0.16 thick at the sides and bottom and 0.36 at the top, which
        // reads as the page's header.
        var page = Sdf.Box(-0.74f, -0.56f, 0.74f, 0.78f, 0.16f).Minus(Sdf.Box(-0.58f, -0.2f, 0.58f, 0.62f, 0.06f));
        var days = new List<SdfShape> { page, Sdf.Capsule(-0.38f, -0.84f, -0.38f, -0.48f, 0.1f), Sdf.Capsule(0.38f, -0.84f, 0.38f, -0.48f, 0.1f) };
        for (int r = 0; r < 2; r++)
            for (int c = 0; c < 3; c++)
            {
                // Cell centres fall at x = -0.36, 0, 0.36 and y = 0.02, 0.36. With the half sizes
                // below, the grid ends at x = 0.47 and y = 0.46, clear of the frame around the
                // opening.
                float x = -0.36f + c * 0.36f, y = 0.02f + r * 0.34f;
                days.Add(Sdf.Box(x - 0.11f, y - 0.1f, x + 0.11f, y + 0.1f, 0.03f));
            }
        return Sdf.Union(days.ToArray());
    }

    /// <summary>A flame: a round body rising to a tip that leans, a small tongue on each side, and a hollow heart low down.</summary>
    static SdfShape Flame()
    {
        // The pieces overlap so that the union has no seams; the tip at x = 0.12 gives the lean.
        var body = Sdf.Union(Sdf.Circle(0, 0.36f, 0.48f),
            Sdf.Polygon(V(-0.47f, 0.28f), V(-0.2f, -0.38f), V(0.12f, -0.9f), V(0.22f, -0.42f), V(0.47f, 0.26f)),
            Sdf.Polygon(V(-0.46f, 0.3f), V(-0.62f, -0.28f), V(-0.22f, 0.02f)),
            Sdf.Polygon(V(0.44f, 0.24f), V(0.58f, -0.16f), V(0.26f, 0.0f)));
        // The hollow reaches down to y = 0.7 while the body ends at 0.84, so a solid base of 0.14
        // remains.
        var heart = Sdf.Union(Sdf.Circle(0, 0.5f, 0.2f), Sdf.Polygon(V(-0.19f, 0.44f), V(0.04f, 0.02f), V(0.19f, 0.44f)));
        return body.Minus(heart);
    }

    /// <summary>
    /// Here y is the height of the two outer ends, and the peak lies 0.5 above it. ModeAdvance
    /// stacks two of them 0.54 apart.
    /// </summary>
    static SdfShape Chevron(float y) => Sdf.Union(Sdf.Capsule(-0.62f, y, 0, y - 0.5f, 0.13f), Sdf.Capsule(0, y - 0.5f, 0.62f, y, 0.13f));

    /// <summary>
    /// The half circle around y = 0.14 with radius 0.42 ends at y = -0.28 and 0.56, just where the
    /// two straight strokes run. Changing its centre or radius means moving the strokes, and the
    /// head on the upper one, to match.
    /// </summary>
    static SdfShape Undo() => Sdf.Union(
        Sdf.Capsule(-0.3f, -0.28f, 0.12f, -0.28f, 0.12f),
        Sdf.Arc(0.12f, 0.14f, 0.42f, 0.12f, -MathF.PI / 2, MathF.PI / 2),
        Sdf.Capsule(0.12f, 0.56f, -0.3f, 0.56f, 0.12f),
        Sdf.Polygon(V(-0.78f, -0.28f), V(-0.26f, -0.7f), V(-0.26f, 0.14f)).Grow(0.04f));

    static SdfShape Reset()
    {
        // The sweep runs from about -40 to 234 degrees, leaving an opening of some 86 degrees for
        // the arrow head.
        float a0 = -0.22f * MathF.PI, a1 = 1.3f * MathF.PI, r = 0.56f;
        var p = new Vector2(MathF.Cos(a0), MathF.Sin(a0)) * r;
        var t = new Vector2(MathF.Sin(a0), -MathF.Cos(a0)); // backwards along the sweep: the arrow points against it
        // A quarter turn of t gives the outward radius at p, so the head's base spreads 0.3 to
        // both sides of the stroke.
        var n = new Vector2(-t.Y, t.X);
        var head = Sdf.Polygon(p + t * 0.36f, p + n * 0.3f - t * 0.04f, p - n * 0.3f - t * 0.04f).Grow(0.03f);
        // Starting the band 0.15 radians late keeps its end near the head's base instead of under
        // the narrowing point.
        return Sdf.Union(Sdf.Arc(0, 0, r, 0.12f, a0 + 0.15f, a1), head);
    }

    /// <summary>
    /// A negative dx moves the speaker left to make room for the waves or the cross. With -0.25 the
    /// cone's wide side is at -0.17 before growing, and the cross begins around 0.3.
    /// </summary>
    static SdfShape Speaker(float dx) => Sdf.Union(Sdf.Box(-0.72f + dx, -0.24f, -0.34f + dx, 0.24f, 0.06f),
        Sdf.Polygon(V(-0.42f + dx, -0.24f), V(0.08f + dx, -0.62f), V(0.08f + dx, 0.62f), V(-0.42f + dx, 0.24f)).Grow(0.04f));

    /// <summary>
    /// Gaps of 0.06 separate the glass and the two bands of the base. The arc cut from the glass,
    /// from 189 to 261 degrees, is a highlight at the upper left, since y points down.
    /// </summary>
    static SdfShape Bulb() => Sdf.Union(Sdf.Circle(0, -0.2f, 0.5f), Sdf.Box(-0.24f, 0.05f, 0.24f, 0.46f, 0.06f),
        Sdf.Box(-0.22f, 0.52f, 0.22f, 0.62f, 0.05f), Sdf.Box(-0.14f, 0.68f, 0.14f, 0.78f, 0.05f))
        .Minus(Sdf.Arc(0, -0.2f, 0.3f, 0.06f, 1.05f * MathF.PI, 1.45f * MathF.PI));

    /// <summary>
    /// With y down, the sweep from 180 to 360 degrees is the upper half of a circle. The two posts
    /// carry its ends down into the body, and the keyhole is cut last, from the joined shape.
    /// </summary>
    static SdfShape Lock() => Sdf.Union(
            Sdf.Arc(0, -0.22f, 0.34f, 0.11f, MathF.PI, 2 * MathF.PI),
            Sdf.Capsule(-0.34f, -0.22f, -0.34f, 0.05f, 0.11f), Sdf.Capsule(0.34f, -0.22f, 0.34f, 0.05f, 0.11f),
            Sdf.Box(-0.6f, -0.04f, 0.6f, 0.76f, 0.14f))
        .Minus(Sdf.Union(Sdf.Circle(0, 0.26f, 0.12f), Sdf.Box(-0.05f, 0.26f, 0.05f, 0.52f, 0.02f)));

    static SdfShape Gear()
    {
        var parts = new List<SdfShape> { Sdf.Circle(0, 0, 0.52f) };
        for (int i = 0; i < 8; i++)
        {
            // Teeth sit 45 degrees apart and are turned about their own centres by the same angle,
            // so they keep pointing outward. Tooth 2, at 90 degrees, is the bottom one.
            float a = i * MathF.PI / 4;
            float cx = MathF.Cos(a) * 0.62f, cy = MathF.Sin(a) * 0.62f;
            parts.Add(Sdf.RoundRect(cx, cy, 0.17f, 0.14f, 0.05f).Turn(cx, cy, a));
        }
        // The hub is cut after the union, so the hole goes through the finished wheel.
        return Sdf.Union(parts.ToArray()).Minus(Sdf.Circle(0, 0, 0.22f));
    }

    static SdfShape Levels()
    {
        var parts = new List<SdfShape>();
        for (int r = 0; r < 3; r++)
            for (int c = 0; c < 3; c++)
            {
                // Centres fall at -0.56, 0 and 0.56 on both axes, which keeps the grid centred on
                // the origin.
                float x = -0.56f + c * 0.56f, y = -0.56f + r * 0.56f;
                parts.Add(Sdf.RoundRect(x, y, 0.2f, 0.2f, 0.07f));
            }
        return Sdf.Union(parts.ToArray());
    }

    /// <summary>A glyph placed on a canvas: unit coordinates mapped to a square of half size h around (cx, cy).</summary>
    public static SdfShape Place(SdfShape unit, float cx, float cy, float h) => (x, y) => unit((x - cx) / h, (y - cy) / h) * h;

    /// <summary>An icon picture: the cream glyph with its shadow.</summary>
    public static PixelImage Icon(string name)
    {
        var c = new ArtCanvas(Size, Size);
        // An unknown name throws from the dictionary lookup. The half size is 46.08 pixels, so the
        // shadow drops about 4 pixels; raising the centre by 3 balances that.
        DrawGlyph(c, Glyphs[name](), Size / 2f, Size / 2f - 3, Size * 0.36f, Cream, CreamShade);
        return c.ToImage();
    }

    /// <summary>
    /// Draws onto the caller's canvas, which the medals also use. The half size h must be above
    /// zero, because Place divides by it.
    /// </summary>
    public static void DrawGlyph(ArtCanvas c, SdfShape unit, float cx, float cy, float h, ArtColor top, ArtColor bottom, float shadow = 0.4f)
    {
        // Place scales the distance back by h as well as the coordinates, so g measures pixels.
        // Fill relies on this for its one-pixel edge and for skipping distant blocks.
        var g = Place(unit, cx, cy, h);
        c.Fill(g.Move(0, h * 0.09f), ArtCanvas.Solid(new ArtColor(0.1f, 0.05f, 0.02f, shadow)), soft: h * 0.06f);
        // The gradient spans the whole unit square, not the glyph's own height, so a low glyph
        // shows only the middle of the two colours.
        c.Fill(g, ArtCanvas.Linear(0, cy - h, top, 0, cy + h, bottom));
    }

    /// <summary>The round badge a turnable tile wears: a teal disc with a cream circular arrow.</summary>
    public static void TurnBadge(ArtCanvas c, float cx, float cy, float r)
    {
        c.Fill(Sdf.Circle(cx, cy + r * 0.12f, r * 1.05f), ArtCanvas.Solid(new ArtColor(0, 0, 0, 0.45f)), soft: r * 0.2f);
        c.Fill(Sdf.Circle(cx, cy, r), ArtCanvas.Solid(ArtColor.Hex("#FFF3DC")));
        // A radius of 0.84 r leaves a cream rim of 0.16 r, about 8 pixels in TurnMark.
        var disc = Sdf.Circle(cx, cy, r * 0.84f);
        c.Fill(disc, ArtCanvas.Linear(0, cy - r, ArtColor.Hex("#3FD0BE"), 0, cy + r, ArtColor.Hex("#1B8679")));
        // Bevel only lightens and darkens pixels already painted, so it has to follow the disc's
        // fill and precede the arrow, which stays flat.
        c.Bevel(disc, r * 0.22f, 0.35f, 0.3f);
        var arrow = Place(Reset(), cx, cy, r * 0.62f);
        // This softness is fixed in pixels, while the other measures scale with r.
        c.Fill(arrow.Move(0, r * 0.06f), ArtCanvas.Solid(new ArtColor(0, 0.15f, 0.12f, 0.5f)), soft: 1.5f);
        c.Fill(arrow, ArtCanvas.Solid(ArtColor.Hex("#FFFFFF")));
    }

    /// <summary>The turn mark alone, for the mark object that turns with a block.</summary>
    public static PixelImage TurnMark()
    {
        var c = new ArtCanvas(Size, Size);
        TurnBadge(c, Size / 2f, Size / 2f - 3, Size * 0.4f);
        return c.ToImage();
    }

    /// <summary>The medal a cleared pack wears: a gold disc with a cream star.</summary>
    public static PixelImage PackBadge()
    {
        var c = new ArtCanvas(128, 128);
        c.Fill(Sdf.Circle(64, 69, 54), ArtCanvas.Solid(new ArtColor(0, 0, 0, 0.4f)), soft: 6);
        c.Fill(Sdf.Circle(64, 64, 54), ArtCanvas.Solid(ArtColor.Hex("#B8860B")));
        var disc = Sdf.Circle(64, 64, 47);
        // The gradient runs from 17 to 111, the disc's top and bottom (64 minus and plus 47). Keep
        // it in step with the radius.
        c.Fill(disc, ArtCanvas.Linear(0, 17, ArtColor.Hex("#FFE07A"), 0, 111, ArtColor.Hex("#E0A21C")));
        c.Fill(Sdf.Ring(64, 64, 39, 1.6f), ArtCanvas.Solid(ArtColor.Hex("#B8860B", 0.7f)));
        c.Bevel(disc, 8, 0.4f, 0.3f);
        // Growing by 2 widens the star beyond its 29-pixel points; the shadow below is derived
        // from the grown shape, so both keep the same outline.
        var star = Sdf.Polygon(Sdf.StarPoints(64, 66, 29, 13)).Grow(2f);
        c.Fill(star.Move(0, 3), ArtCanvas.Solid(ArtColor.Hex("#7A5200", 0.5f)), soft: 2);
        c.Fill(star, ArtCanvas.Linear(0, 37, ArtColor.Hex("#FFFFFF"), 0, 95, ArtColor.Hex("#FFF0C8")));
        return c.ToImage();
    }

    /// <summary>A red count badge with a cream rim, for the number of hints.</summary>
    public static PixelImage Badge()
    {
        var c = new ArtCanvas(96, 96);
        c.Fill(Sdf.Circle(48, 51, 42), ArtCanvas.Solid(new ArtColor(0, 0, 0, 0.4f)), soft: 5);
        c.Fill(Sdf.Circle(48, 47, 42), ArtCanvas.Solid(ArtColor.Hex("#FFF3DC")));
        // Radius 35 inside 42 leaves a 7-pixel rim. The gradient's 12 and 82 are this disc's top
        // and bottom, and no digit is painted here.
        var disc = Sdf.Circle(48, 47, 35);
        c.Fill(disc, ArtCanvas.Linear(0, 12, ArtColor.Hex("#FF6A55"), 0, 82, ArtColor.Hex("#C62F26")));
        c.Bevel(disc, 9, 0.35f, 0.3f);
        return c.ToImage();
    }
}
