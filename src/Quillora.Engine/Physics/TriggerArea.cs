using System.Numerics;

namespace Quillora.Engine;

/// <summary>
/// A small overlap area on an object. Sizes are in the object's local units (scaled with it; with
/// the reference window these are world units). Every tick the scene reports begin, stay and end of
/// overlaps to the <see cref="ITriggerHandler"/> components of both objects.
/// </summary>
public abstract class TriggerArea : Component
{
    private static int s_nextId;
    internal readonly int Id = Interlocked.Increment(ref s_nextId);

    /// <summary>Centre offset from the pivot, in local units.</summary>
    public Vector2 offset { get; set; }

    /// <summary>World centre of the area.</summary>
    public Vector2 worldCenter => transform.TransformPoint(offset);

    internal abstract WorldShape GetWorldShape();

    protected internal override void OnDisable() => gameObject.scene.AreaGone(this);
}

public sealed class CircleArea : TriggerArea
{
    public float radius { get; set; } = 10f;

    internal override WorldShape GetWorldShape()
    {
        var s = transform.lossyScale;
        return new WorldShape(true, worldCenter, new Vector2(radius * MathF.Max(MathF.Abs(s.X), MathF.Abs(s.Y))), 0);
    }
}

public sealed class BoxArea : TriggerArea
{
    public Vector2 size { get; set; } = new(20, 20);

    internal override WorldShape GetWorldShape()
    {
        var s = transform.lossyScale;
        return new WorldShape(false, worldCenter, new Vector2(size.X * MathF.Abs(s.X), size.Y * MathF.Abs(s.Y)) / 2, transform.eulerAngles.Z * Mathf.Deg2Rad);
    }
}

/// <summary>Receives overlap reports of the trigger areas on the same object. Implement only what you need.</summary>
public interface ITriggerHandler
{
    void OnTriggerEnter2D(TriggerArea other) { }
    void OnTriggerStay2D(TriggerArea other) { }
    void OnTriggerExit2D(TriggerArea other) { }
}

/// <summary>A circle (Half.X = radius) or an oriented box (Half = half extents, Angle in radians).</summary>
internal readonly record struct WorldShape(bool Circle, Vector2 Center, Vector2 Half, float Angle)
{
    public static bool Overlap(in WorldShape a, in WorldShape b)
    {
        if (a.Circle && b.Circle)
        {
            float r = a.Half.X + b.Half.X;
            return Vector2.DistanceSquared(a.Center, b.Center) < r * r;
        }
        if (a.Circle) return CircleBox(a, b);
        if (b.Circle) return CircleBox(b, a);
        return BoxBox(a, b);
    }

    private static bool CircleBox(in WorldShape c, in WorldShape box)
    {
        var d = c.Center - box.Center;
        float cos = MathF.Cos(-box.Angle), sin = MathF.Sin(-box.Angle);
        var local = new Vector2(d.X * cos - d.Y * sin, d.X * sin + d.Y * cos);
        var closest = Vector2.Clamp(local, -box.Half, box.Half);
        return Vector2.DistanceSquared(local, closest) < c.Half.X * c.Half.X;
    }

    private static bool BoxBox(in WorldShape a, in WorldShape b)
    {
        Span<Vector2> axes = stackalloc Vector2[4];
        axes[0] = new Vector2(MathF.Cos(a.Angle), MathF.Sin(a.Angle));
        axes[1] = new Vector2(-axes[0].Y, axes[0].X);
        axes[2] = new Vector2(MathF.Cos(b.Angle), MathF.Sin(b.Angle));
        axes[3] = new Vector2(-axes[2].Y, axes[2].X);
        var d = b.Center - a.Center;
        for (int i = 0; i < 4; i++)
        {
            var ax = axes[i];
            float ra = a.Half.X * MathF.Abs(Vector2.Dot(axes[0], ax)) + a.Half.Y * MathF.Abs(Vector2.Dot(axes[1], ax));
            float rb = b.Half.X * MathF.Abs(Vector2.Dot(axes[2], ax)) + b.Half.Y * MathF.Abs(Vector2.Dot(axes[3], ax));
            if (MathF.Abs(Vector2.Dot(d, ax)) >= ra + rb) return false;
        }
        return true;
    }
}
