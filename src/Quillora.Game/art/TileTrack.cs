using System.Numerics;

namespace Quillora;

/// <summary>
/// One track printed on a tile, in picture pixels (y down): its centre line as a distance function
/// and as points along it, for the sleepers of the xylophone tiles.
/// </summary>
public sealed class TileTrack
{
    public SdfShape Centre { get; }
    readonly Func<float, (Vector2 Point, Vector2 Tangent)> _at;
    public float Length { get; }

    TileTrack(SdfShape centre, Func<float, (Vector2, Vector2)> at, float length)
    {
        Centre = centre;
        _at = at;
        Length = length;
    }

    public (Vector2 Point, Vector2 Tangent) At(float t) => _at(t);

    /// <summary>A straight track from point a to point b.</summary>
    public static TileTrack Straight(Vector2 a, Vector2 b)
    {
        var dir = Vector2.Normalize(b - a);
        return new TileTrack(Sdf.Capsule(a.X, a.Y, b.X, b.Y, 0), t => (Vector2.Lerp(a, b, t), dir), Vector2.Distance(a, b));
    }

    /// <summary>A quarter circle around a tile corner, from angle a0 to a1 (radians).</summary>
    public static TileTrack Corner(Vector2 centre, float r, float a0, float a1)
    {
        var ring = Sdf.Ring(centre.X, centre.Y, r, 0);
        return new TileTrack(ring, t =>
        {
            float a = a0 + (a1 - a0) * t;
            var p = centre + new Vector2(MathF.Cos(a), MathF.Sin(a)) * r;
            var tan = new Vector2(-MathF.Sin(a), MathF.Cos(a));
            return (p, tan);
        }, MathF.Abs(a1 - a0) * r);
    }

    /// <summary>
    /// The tracks of a shape on a tile body from x0/y0 to x1/y1 (pictures have row 0 at the top, so
    /// "B" is the side with the larger y). Straights run a little past the body so the groove meets its edge.
    /// </summary>
    public static IReadOnlyList<TileTrack> ForShape(string shape, float x0, float y0, float x1, float y1)
    {
        float cx = (x0 + x1) / 2, cy = (y0 + y1) / 2, r = (x1 - x0) / 2, over = 4;
        var h = Straight(new Vector2(x0 - over, cy), new Vector2(x1 + over, cy));
        var v = Straight(new Vector2(cx, y0 - over), new Vector2(cx, y1 + over));
        const float q = MathF.PI / 2;
        return shape switch
        {
            "H" => [h],
            "V" => [v],
            "BL" => [Corner(new Vector2(x0, y1), r, -q, 0)],
            "BR" => [Corner(new Vector2(x1, y1), r, -MathF.PI, -q)],
            "TL" => [Corner(new Vector2(x0, y0), r, 0, q)],
            "TR" => [Corner(new Vector2(x1, y0), r, q, MathF.PI)],
            "Plus" => [h, v],
            "Filled" => [],
            _ => throw new ArgumentException($"unknown block shape '{shape}'", nameof(shape)),
        };
    }
}
