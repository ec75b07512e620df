using System.Numerics;

namespace Quillora;

/// <summary>Signed distance in pixels from a point to a shape's edge; negative inside.</summary>
public delegate float SdfShape(float x, float y);

/// <summary>Shapes as distance functions, and the ways to combine them.</summary>
public static class Sdf
{
    public static SdfShape Circle(float cx, float cy, float r) =>
        (x, y) => MathF.Sqrt((x - cx) * (x - cx) + (y - cy) * (y - cy)) - r;

    /// <summary>Rectangle centred at (cx, cy) with half extents and a corner radius.</summary>
    public static SdfShape RoundRect(float cx, float cy, float hw, float hh, float r)
    {
        r = MathF.Min(r, MathF.Min(hw, hh));
        return (x, y) =>
        {
            float qx = MathF.Abs(x - cx) - hw + r, qy = MathF.Abs(y - cy) - hh + r;
            float ox = MathF.Max(qx, 0), oy = MathF.Max(qy, 0);
            return MathF.Sqrt(ox * ox + oy * oy) + MathF.Min(MathF.Max(qx, qy), 0) - r;
        };
    }

    /// <summary>Rectangle given by its corners (x0, y0) - (x1, y1).</summary>
    public static SdfShape Box(float x0, float y0, float x1, float y1, float r = 0) =>
        RoundRect((x0 + x1) / 2, (y0 + y1) / 2, (x1 - x0) / 2, (y1 - y0) / 2, r);

    /// <summary>A line from a to b with round ends, half width hw.</summary>
    public static SdfShape Capsule(float ax, float ay, float bx, float by, float hw)
    {
        float dx = bx - ax, dy = by - ay, len2 = MathF.Max(dx * dx + dy * dy, 1e-6f);
        return (x, y) =>
        {
            float px = x - ax, py = y - ay;
            float h = Math.Clamp((px * dx + py * dy) / len2, 0, 1);
            float qx = px - dx * h, qy = py - dy * h;
            return MathF.Sqrt(qx * qx + qy * qy) - hw;
        };
    }

    /// <summary>A full ring of radius r around (cx, cy), half width hw.</summary>
    public static SdfShape Ring(float cx, float cy, float r, float hw) =>
        (x, y) => MathF.Abs(MathF.Sqrt((x - cx) * (x - cx) + (y - cy) * (y - cy)) - r) - hw;

    /// <summary>Part of a ring from angle a0 sweeping to a1 (radians, y down so positive is clockwise on screen), round ends.</summary>
    public static SdfShape Arc(float cx, float cy, float r, float hw, float a0, float a1)
    {
        if (a1 < a0) (a0, a1) = (a1, a0);
        float mid = (a0 + a1) / 2, half = (a1 - a0) / 2;
        float ex0 = cx + MathF.Cos(a0) * r, ey0 = cy + MathF.Sin(a0) * r;
        float ex1 = cx + MathF.Cos(a1) * r, ey1 = cy + MathF.Sin(a1) * r;
        return (x, y) =>
        {
            float a = MathF.Atan2(y - cy, x - cx);
            float d = a - mid;
            d = MathF.IEEERemainder(d, MathF.Tau);
            if (MathF.Abs(d) <= half)
                return MathF.Abs(MathF.Sqrt((x - cx) * (x - cx) + (y - cy) * (y - cy)) - r) - hw;
            float d0 = MathF.Sqrt((x - ex0) * (x - ex0) + (y - ey0) * (y - ey0));
            float d1 = MathF.Sqrt((x - ex1) * (x - ex1) + (y - ey1) * (y - ey1));
            return MathF.Min(d0, d1) - hw;
        };
    }

    /// <summary>A closed polygon (points in order, either winding).</summary>
    public static SdfShape Polygon(params Vector2[] v)
    {
        var pts = v.ToArray();
        return (x, y) =>
        {
            var p = new Vector2(x, y);
            float d = Vector2.DistanceSquared(p, pts[0]);
            float s = 1;
            for (int i = 0, j = pts.Length - 1; i < pts.Length; j = i, i++)
            {
                Vector2 e = pts[j] - pts[i], w = p - pts[i];
                Vector2 b = w - e * Math.Clamp(Vector2.Dot(w, e) / Vector2.Dot(e, e), 0, 1);
                d = MathF.Min(d, Vector2.Dot(b, b));
                bool c1 = p.Y >= pts[i].Y, c2 = p.Y < pts[j].Y, c3 = e.X * w.Y > e.Y * w.X;
                if ((c1 && c2 && c3) || (!c1 && !c2 && !c3)) s = -s;
            }
            return s * MathF.Sqrt(d);
        };
    }

    /// <summary>The points of a five-pointed star, point up.</summary>
    public static Vector2[] StarPoints(float cx, float cy, float outer, float inner, int points = 5, float turn = 0)
    {
        var v = new Vector2[points * 2];
        for (int i = 0; i < v.Length; i++)
        {
            float a = -MathF.PI / 2 + turn + i * MathF.PI / points;
            float r = i % 2 == 0 ? outer : inner;
            v[i] = new Vector2(cx + MathF.Cos(a) * r, cy + MathF.Sin(a) * r);
        }
        return v;
    }

    public static SdfShape Union(params SdfShape[] s) => (x, y) =>
    {
        float d = s[0](x, y);
        for (int i = 1; i < s.Length; i++) d = MathF.Min(d, s[i](x, y));
        return d;
    };

    public static SdfShape Intersect(this SdfShape a, SdfShape b) => (x, y) => MathF.Max(a(x, y), b(x, y));
    public static SdfShape Minus(this SdfShape a, SdfShape b) => (x, y) => MathF.Max(a(x, y), -b(x, y));
    /// <summary>Grows (positive) or shrinks (negative) the shape by r pixels, rounding its corners.</summary>
    public static SdfShape Grow(this SdfShape a, float r) => (x, y) => a(x, y) - r;
    /// <summary>The shape's outline as a band of half width hw around its edge.</summary>
    public static SdfShape Outline(this SdfShape a, float hw) => (x, y) => MathF.Abs(a(x, y)) - hw;
    public static SdfShape Move(this SdfShape a, float dx, float dy) => (x, y) => a(x - dx, y - dy);
    /// <summary>Turns the shape by angle radians about (cx, cy).</summary>
    public static SdfShape Turn(this SdfShape a, float cx, float cy, float angle)
    {
        float c = MathF.Cos(-angle), s = MathF.Sin(-angle);
        return (x, y) =>
        {
            float px = x - cx, py = y - cy;
            return a(cx + px * c - py * s, cy + px * s + py * c);
        };
    }
    /// <summary>Scales the shape about (cx, cy).</summary>
    public static SdfShape Scale(this SdfShape a, float cx, float cy, float k) =>
        (x, y) => a(cx + (x - cx) / k, cy + (y - cy) / k) * k;
}
