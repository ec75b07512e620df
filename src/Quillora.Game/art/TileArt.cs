/*
 * Paints the tile pictures, each on its own canvas of Size by Size pixels that is turned into an
 * image at the end. Block and Turnable share DrawBlock, while Start and Finish compose their own
 * scene from the same base, groove and rail steps. Painting runs back to front: shadow and
 * surface, groove, rail, body bevel, then bolts, badge, lamp or flag, so moving a step changes
 * what covers what. Shapes are distance functions, which the fills use for both outline and
 * shading. The helpers keep no state between calls; they write only to the canvas they are given.
 */
using System.Numerics;
using Quillora.Engine;

namespace Quillora;

/// <summary>The block pictures: carved tiles with a grooved brass track, in every kind and shape.</summary>
public static class TileArt
{
    /// <summary>
    /// Many measures are shares of Side and scale with this, but some offsets, blurs and line
    /// widths are plain pixels, so another size also shifts the proportions.
    /// </summary>
    public const int Size = 256;
    /// <summary>
    /// The order matters: DrawBlock multiplies the index by 3 to choose the texture offset, so
    /// reordering the names changes how the tiles look. The strings must match the cases in
    /// FreeCorner and the "Filled" tests exactly.
    /// </summary>
    public static readonly string[] Shapes = ["H", "V", "BL", "BR", "TL", "TR", "Plus", "Filled"];
    public static readonly string[] Sides = ["Left", "Right", "Up", "Down"];

    // Tile body inside the picture; the margin holds the drop shadow.
    const float Pad = Size * 0.035f;
    /// <summary>
    /// The body is square: the vertical margins of 0.7 and 1.3 Pad add up to the two side margins,
    /// so Y0 + Side equals Y1 (6.27 + 238.08 = 244.35). Keep that sum at 2 Pad, since the code uses
    /// both X1 - X0 and Y0 + Side as the tile's extent. The larger margin lies below, where the
    /// shadow falls.
    /// </summary>
    const float X0 = Pad, Y0 = Pad * 0.7f, X1 = Size - Pad, Y1 = Size - Pad * 1.3f;
    static float Side => X1 - X0;
    static float GrooveHalf => Side * 0.14f;
    static float RailHalf => Side * 0.036f;

    /// <summary>
    /// DrawSleepers wraps round this list, but DrawXyloInlay indexes the first five directly, so it
    /// needs at least five entries.
    /// </summary>
    static readonly ArtColor[] XyloColours =
        [ArtColor.Hex("#E8544E"), ArtColor.Hex("#F39A36"), ArtColor.Hex("#F6D548"), ArtColor.Hex("#5DC26A"), ArtColor.Hex("#3EA6E3"), ArtColor.Hex("#8C6BE3")];

    /// <summary>The lower right corner of the tile body and the radius of the curves around it, in picture pixels.</summary>
    public static (float X, float Y, float R) CornerArc => (X1, Y0 + Side, Side / 2);

    static SdfShape Body() => Sdf.Box(X0, Y0, X1, Y0 + Side, Side * 0.12f);

    /// <summary>An ordinary block: a kind word's material and one of the eight shapes.</summary>
    public static PixelImage Block(TileMaterial m, string shape) => DrawBlock(m, shape, false).ToImage();

    /// <summary>A turnable block: honey wood and a round turn badge in a corner the track leaves free.</summary>
    public static PixelImage Turnable(string shape) => DrawBlock(TileMaterial.Turnable, shape, true).ToImage();

    /// <summary>
    /// The body bevel comes after the tracks so that the tile's rim also shades the ends of the
    /// groove. Bolts and badge follow it and stay on top. An unknown shape gets index -1, which
    /// gives a shift of -3 and a negative texture offset rather than an error at that step.
    /// </summary>
    static ArtCanvas DrawBlock(TileMaterial m, string shape, bool turnMark)
    {
        var c = new ArtCanvas(Size, Size);
        var body = Body();
        DrawBase(c, m, body, Array.IndexOf(Shapes, shape) * 3);
        var tracks = TileTrack.ForShape(shape, X0, Y0, X1, Y0 + Side);
        if (shape == "Filled") DrawFilledTop(c, m, body);
        // Each track is finished before the next begins. Where two tracks cross, the later one's
        // groove therefore covers the earlier one's rail.
        foreach (var t in tracks)
        {
            DrawGroove(c, m, t, body);
            if (m.Xylo) DrawSleepers(c, t, body);
            DrawRail(c, t, body);
        }
        if (m.Xylo && shape == "Filled") DrawXyloInlay(c);
        c.Bevel(body, Side * 0.045f, 0.42f, 0.38f);
        if (m.Bolts) DrawBolts(c, m);
        if (turnMark)
        {
            var (mx, my) = FreeCorner(shape);
            IconArt.TurnBadge(c, mx, my, Side * 0.13f);
        }
        return c;
    }

    /// <summary>Centre of a corner of the tile that the track of this shape leaves free.</summary>
    static (float X, float Y) FreeCorner(string shape)
    {
        float near = Side * 0.19f;
        float l = X0 + near, r = X1 - near, t = Y0 + near, b = Y0 + Side - near;
        return shape switch
        {
            "BL" => (r, t),
            "BR" => (l, t),
            "TL" => (r, b),
            "TR" => (l, b),
            _ => (r, t),
        };
    }

    /// <summary>
    /// The shift is split into a column (remainder by 5) and a row (quotient by 5), in steps of
    /// 0.06 Side, about 14 pixels. "TR" has index 5, so its shift of 15 gives column 0, row 3: no
    /// sideways offset and about 43 pixels down. With the factor 3, the eight shapes get eight
    /// different pairs.
    /// </summary>
    static void DrawBase(ArtCanvas c, TileMaterial m, SdfShape body, int seedShift)
    {
        // Each shape shows a different part of the material's pattern, so tiles do not look stamped.
        float ox = (seedShift % 5) * Side * 0.06f, oy = (seedShift / 5 % 5) * Side * 0.06f;
        c.Fill(body.Move(0, Size * 0.018f), ArtCanvas.Solid(new ArtColor(0.02f, 0.06f, 0.07f, 0.55f)), soft: Size * 0.028f);
        c.Fill(body, (x, y) => m.Surface(x - X0 + ox, y - Y0 + oy, Side));
        // A thin dark edge keeps neighbouring tiles apart.
        c.Fill(body.Outline(0.9f), ArtCanvas.Solid(m.Grain.Shade(0.55f).WithAlpha(0.7f)));
    }

    static void DrawFilledTop(ArtCanvas c, TileMaterial m, SdfShape body)
    {
        var top = Sdf.Box(X0 + Side * 0.16f, Y0 + Side * 0.16f, X1 - Side * 0.16f, Y0 + Side * 0.84f, Side * 0.08f);
        // Swapping x and y turns the material's pattern a quarter turn against the body, and the
        // added 40 keeps it from lining up. The cap below returns to the body's direction with an
        // offset of its own, so the layers read as separate pieces.
        c.Fill(top, (x, y) => m.Surface(y - Y0 + 40, x - X0, Side).Shade(0.78f));
        c.Bevel(top, Side * 0.05f, 0.3f, 0.45f, raised: false);
        var cap = Sdf.Box(X0 + Side * 0.26f, Y0 + Side * 0.26f, X1 - Side * 0.26f, Y0 + Side * 0.74f, Side * 0.05f);
        c.Fill(cap, (x, y) => m.Surface(x - X0 + 17, y - Y0, Side).Shade(0.7f));
        c.Bevel(cap, Side * 0.035f, 0.32f, 0.4f);
    }

    /// <summary>
    /// Widens the track's centre line by GrooveHalf to make the channel, and clips it to the body
    /// because a track may run past the tile's edge. The paint reuses the distance to the centre
    /// line: 16.7 pixels out, half of GrooveHalf, d is 0.5 and the colour is midway between edge
    /// and middle.
    /// </summary>
    static void DrawGroove(ArtCanvas c, TileMaterial m, TileTrack t, SdfShape body)
    {
        var groove = t.Centre.Grow(GrooveHalf);
        c.Fill(groove, (x, y) =>
        {
            float d = -t.Centre(x, y) / GrooveHalf + 1; // 0 at the groove's edge, 1 on its centre line
            return ArtColor.Lerp(m.Groove.Shade(0.75f), m.Groove.Shade(1.15f), d);
        }, clip: body);
        c.Bevel(groove, GrooveHalf * 0.55f, 0.25f, 0.55f, raised: false, clip: body);
    }

    static void DrawSleepers(ArtCanvas c, TileTrack t, SdfShape body)
    {
        // About one bar per fifth of Side, and at least three. A track one Side long gets 5; a
        // quarter circle of radius Side / 2 is 0.785 Side long, which rounds from 3.9 to 4.
        int n = Math.Max(3, (int)MathF.Round(t.Length / (Side * 0.2f)));
        for (int i = 0; i < n; i++)
        {
            // Sampling at the middle of each of n equal stretches leaves half a gap at both ends;
            // with five bars the positions are 0.1, 0.3, 0.5, 0.7 and 0.9.
            var (p, tan) = t.At((i + 0.5f) / n);
            float angle = MathF.Atan2(tan.Y, tan.X);
            // Unturned, the long side is vertical, which lies across a horizontal track; turning
            // by the tangent's angle keeps it across the track on curves.
            var bar = Sdf.RoundRect(p.X, p.Y, Side * 0.034f, GrooveHalf * 0.92f, Side * 0.018f).Turn(p.X, p.Y, angle);
            var col = XyloColours[i % XyloColours.Length];
            c.Fill(bar.Move(0, 2), ArtCanvas.Solid(new ArtColor(0, 0, 0, 0.35f)), soft: 2, clip: body);
            c.Fill(bar, ArtCanvas.Linear(p.X, p.Y - GrooveHalf, col.Shade(1.15f), p.X, p.Y + GrooveHalf, col.Shade(0.85f)), clip: body);
            c.Bevel(bar, 3.5f, 0.5f, 0.35f, clip: body);
            // Two brass pins hold each bar.
            var n1 = new Vector2(-tan.Y, tan.X) * GrooveHalf * 0.7f;
            foreach (var pin in new[] { p + n1, p - n1 })
                c.Fill(Sdf.Circle(pin.X, pin.Y, Side * 0.012f), ArtCanvas.Solid(ArtColor.Hex("#F3DA8A")), clip: body);
        }
    }

    /// <summary>
    /// Five upright bars, shrinking from left to right, that fit on the cap from DrawFilledTop:
    /// they span 0.30 to 0.70 of Side across, and the cap spans 0.26 to 0.74. Changing one layout
    /// means checking the other.
    /// </summary>
    static void DrawXyloInlay(ArtCanvas c)
    {
        for (int i = 0; i < 5; i++)
        {
            float x = X0 + Side * (0.33f + i * 0.085f), half = Side * (0.16f - i * 0.018f);
            var bar = Sdf.RoundRect(x, Y0 + Side * 0.5f, Side * 0.03f, half, Side * 0.02f);
            var col = XyloColours[i];
            c.Fill(bar, ArtCanvas.Linear(x, 0, col.Shade(1.15f), x + Side * 0.03f, 0, col.Shade(0.85f)));
            c.Bevel(bar, 3f, 0.5f, 0.35f);
        }
    }

    static void DrawRail(ArtCanvas c, TileTrack t, SdfShape body)
    {
        var rail = t.Centre.Grow(RailHalf);
        c.Fill(rail.Move(0, Side * 0.012f), ArtCanvas.Solid(new ArtColor(0.05f, 0.02f, 0, 0.5f)), soft: 3, clip: body);
        var brass = ArtColor.Hex("#E8C15A");
        var edge = ArtColor.Hex("#A87A22");
        var shine = ArtColor.Hex("#FFF3BE");
        c.Fill(rail, (x, y) =>
        {
            float d = t.Centre(x, y) / RailHalf; // 0 on the centre line, 1 at the edge
            // The highlight fades to brass over the inner 35 percent, then brass darkens to the
            // edge colour over the rest. At d = 0.675 the second blend is exactly halfway.
            return d < 0.35f ? ArtColor.Lerp(shine, brass, d / 0.35f) : ArtColor.Lerp(brass, edge, (d - 0.35f) / 0.65f);
        }, clip: body);
    }

    static void DrawBolts(ArtCanvas c, TileMaterial m)
    {
        // A bolt reaches at most about 0.23 Side from its tile corner, while a groove curving
        // around that corner at radius Side / 2 starts at 0.36 Side, so the two do not meet.
        float inset = Side * 0.13f, r = Side * 0.05f;
        foreach (var (bx, by) in new[] { (X0 + inset, Y0 + inset), (X1 - inset, Y0 + inset), (X0 + inset, Y0 + Side - inset), (X1 - inset, Y0 + Side - inset) })
        {
            var head = Sdf.Circle(bx, by, r);
            c.Fill(Sdf.Circle(bx, by + 2, r + 1.5f), ArtCanvas.Solid(new ArtColor(0, 0, 0, 0.45f)), soft: 3);
            c.Fill(head, ArtCanvas.Radial(bx - r * 0.35f, by - r * 0.35f, r * 1.6f, ArtColor.Hex("#F2F4F5"), ArtColor.Hex("#6F7A82")));
            c.Fill(head.Outline(0.8f), ArtCanvas.Solid(ArtColor.Hex("#3A4248", 0.8f)));
            var slot = Sdf.Capsule(bx - r * 0.6f, by + r * 0.6f, bx + r * 0.6f, by - r * 0.6f, r * 0.14f);
            c.Fill(slot, ArtCanvas.Solid(ArtColor.Hex("#2E3438")));
            if (m.Stone) c.Fill(Sdf.Ring(bx, by, r + 2.6f, 1.1f), ArtCanvas.Solid(ArtColor.Hex("#4F5961", 0.6f)));
        }
    }

    /// <summary>
    /// Unit vectors in picture space, where y grows downwards, so "Up" is negative y. Names are
    /// case-sensitive and anything outside Sides throws.
    /// </summary>
    static Vector2 SideDir(string side) => side switch
    {
        "Left" => new Vector2(-1, 0),
        "Right" => new Vector2(1, 0),
        "Up" => new Vector2(0, -1),
        "Down" => new Vector2(0, 1),
        _ => throw new ArgumentException($"unknown side '{side}'", nameof(side)),
    };

    /// <summary>The start block: a round socket with the launching spring, the track leaving through <paramref name="side"/>.</summary>
    public static PixelImage Start(string side)
    {
        var c = new ArtCanvas(Size, Size);
        var m = TileMaterial.Walnut;
        var body = Body();
        DrawBase(c, m, body, 3);
        var centre = new Vector2(X0 + Side / 2, Y0 + Side / 2);
        var dir = SideDir(side);
        // The track ends 4 pixels beyond the tile's edge and the clip cuts it off there, so groove
        // and rail meet the edge at full width and join the neighbouring tile.
        var exit = TileTrack.Straight(centre, centre + dir * (Side / 2 + 4));
        var back = TileTrack.Straight(centre, centre - dir * Side * 0.36f);
        DrawGroove(c, m, back, body);
        DrawGroove(c, m, exit, body);
        DrawRail(c, exit, body);
        // The spring: steel coils in the back groove, pressing towards the exit.
        for (int i = 0; i < 6; i++)
        {
            // Coils step from 0.36 Side behind the centre to 0.135. The socket, of radius 0.17
            // Side, is painted afterwards and hides most of the last one, so the spring seems to
            // push into it.
            var p = centre - dir * Side * (0.36f - i * 0.045f);
            var n = new Vector2(-dir.Y, dir.X) * GrooveHalf * 0.8f;
            // Shifting the two ends in opposite directions along the track slants each coil;
            // without it they would look like straight bars.
            var a = p + n - dir * Side * 0.018f;
            var b = p - n + dir * Side * 0.018f;
            c.Fill(Sdf.Capsule(a.X, a.Y + 2, b.X, b.Y + 2, Side * 0.014f), ArtCanvas.Solid(new ArtColor(0, 0, 0, 0.4f)), soft: 2);
            c.Fill(Sdf.Capsule(a.X, a.Y, b.X, b.Y, Side * 0.014f), ArtCanvas.Linear(a.X, a.Y, ArtColor.Hex("#F4F6F7"), b.X, b.Y, ArtColor.Hex("#7E8A92")));
        }
        // The socket the ball waits in.
        float sr = Side * 0.17f;
        // The socket is wider than the groove (0.17 against 0.14 Side), so it hides the join of
        // the two grooves and the inner end of the rail.
        var socket = Sdf.Circle(centre.X, centre.Y, sr);
        c.Fill(Sdf.Ring(centre.X, centre.Y, sr + Side * 0.02f, Side * 0.028f), ArtCanvas.Linear(0, centre.Y - sr, ArtColor.Hex("#FFF0B0"), 0, centre.Y + sr, ArtColor.Hex("#B5852A")));
        c.Fill(socket, ArtCanvas.Radial(centre.X, centre.Y + sr * 0.3f, sr * 1.2f, ArtColor.Hex("#4A3018"), ArtColor.Hex("#1E120A")));
        c.Bevel(socket, sr * 0.35f, 0.2f, 0.6f, raised: false);
        c.Bevel(body, Side * 0.045f, 0.42f, 0.38f);
        // A green lamp in a free corner says "go".
        var lamp = FreeCornerBeside(dir);
        c.Fill(Sdf.Circle(lamp.X, lamp.Y, Side * 0.075f), ArtCanvas.Solid(ArtColor.Hex("#5DE08A", 0.35f)), soft: Side * 0.05f);
        c.Fill(Sdf.Circle(lamp.X, lamp.Y, Side * 0.05f), ArtCanvas.Radial(lamp.X - 3, lamp.Y - 3, Side * 0.06f, ArtColor.Hex("#D8FFE4"), ArtColor.Hex("#1E9E55")));
        c.Fill(Sdf.Ring(lamp.X, lamp.Y, Side * 0.05f, 1.2f), ArtCanvas.Solid(ArtColor.Hex("#1C3B2A", 0.8f)));
        return c.ToImage();
    }

    /// <summary>The finish block: a dark hole with a flag, the track entering through <paramref name="side"/>.</summary>
    public static PixelImage Finish(string side)
    {
        var c = new ArtCanvas(Size, Size);
        var m = TileMaterial.Walnut;
        var body = Body();
        DrawBase(c, m, body, 5);
        var centre = new Vector2(X0 + Side / 2, Y0 + Side / 2);
        var dir = SideDir(side);
        var entry = TileTrack.Straight(centre, centre + dir * (Side / 2 + 4));
        DrawGroove(c, m, entry, body);
        DrawRail(c, entry, body);
        float hr = Side * 0.19f;
        var hole = Sdf.Circle(centre.X, centre.Y, hr);
        c.Fill(Sdf.Ring(centre.X, centre.Y, hr + Side * 0.02f, Side * 0.03f), ArtCanvas.Linear(0, centre.Y - hr, ArtColor.Hex("#FFF0B0"), 0, centre.Y + hr, ArtColor.Hex("#B5852A")));
        c.Fill(hole, ArtCanvas.Radial(centre.X, centre.Y + hr * 0.25f, hr, ArtColor.Hex("#000000"), ArtColor.Hex("#2A1A0E")));
        c.Bevel(hole, hr * 0.5f, 0.15f, 0.7f, raised: false);
        c.Bevel(body, Side * 0.045f, 0.42f, 0.38f);
        // The flag stands in a corner the track leaves free.
        var corner = FreeCornerBeside(dir);
        float sx = corner.X > centre.X ? -1 : 1; // the flag flies towards the middle of the tile
        // The pole moves away from the middle to make room for the cloth. With the corner at the
        // upper right, sx is -1, the pole stands at 0.87 Side and the flag reaches back to 0.65.
        var foot = new Vector2(corner.X - sx * Side * 0.07f, corner.Y + Side * 0.14f);
        var top = new Vector2(foot.X, corner.Y - Side * 0.16f);
        c.Fill(Sdf.Circle(foot.X + 4, foot.Y + 2, Side * 0.03f), ArtCanvas.Solid(new ArtColor(0, 0, 0, 0.45f)), soft: 4);
        c.Fill(Sdf.Capsule(foot.X + 5, foot.Y, top.X + 12, top.Y + 6, Side * 0.012f), ArtCanvas.Solid(new ArtColor(0, 0, 0, 0.3f)), soft: 3);
        c.Fill(Sdf.Capsule(foot.X, foot.Y, top.X, top.Y, Side * 0.013f), ArtCanvas.Linear(foot.X - 3, 0, ArtColor.Hex("#FFFFFF"), foot.X + 3, 0, ArtColor.Hex("#8C969E")));
        // The width carries the sign of sx, which mirrors the outline for a flag flying left and
        // also reverses the order in which its points run round.
        float fw = Side * 0.22f * sx, fh = Side * 0.14f;
        var flag = Sdf.Polygon(
            new Vector2(top.X, top.Y), new Vector2(top.X + fw * 0.5f, top.Y + fh * 0.08f), new Vector2(top.X + fw, top.Y - fh * 0.02f),
            new Vector2(top.X + fw * 0.82f, top.Y + fh * 0.5f), new Vector2(top.X + fw, top.Y + fh),
            new Vector2(top.X + fw * 0.5f, top.Y + fh * 1.06f), new Vector2(top.X, top.Y + fh)).Grow(1.5f);
        c.Fill(flag.Move(3, 3), ArtCanvas.Solid(new ArtColor(0, 0, 0, 0.3f)), soft: 3);
        c.Fill(flag, ArtCanvas.Linear(top.X, top.Y, ArtColor.Hex("#FF6B5A"), top.X + fw, top.Y + fh, ArtColor.Hex("#C7302A")));
        c.Fill(Sdf.Circle(top.X, top.Y - 2, Side * 0.022f), ArtCanvas.Solid(ArtColor.Hex("#FFD95A")));
        return c.ToImage();
    }

    /// <summary>The centre of a corner beside a track running from the tile centre in direction d.</summary>
    static Vector2 FreeCornerBeside(Vector2 d)
    {
        float near = Side * 0.2f;
        // Keep the lamp and flag at the upper right unless the track goes up or right there.
        float x = d.X > 0 ? X0 + near : X1 - near;
        float y = d.Y < 0 ? Y0 + Side - near : Y0 + near;
        if (d.X == 0 && d.Y > 0) x = X1 - near;
        return new Vector2(x, y);
    }
}
