using System.Numerics;

namespace Quillora.Engine;

/// <summary>Something drawn on its object's rectangle: a colour tint and whether it catches the pointer.</summary>
public abstract class Graphic : Component
{
    public Color color { get; set; } = Color.white;
    /// <summary>Catches pointer events (the topmost such graphic under the pointer receives them).</summary>
    public bool raycastTarget { get; set; } = true;

    /// <summary>Tint set by a button's state (normal, pressed, disabled).</summary>
    internal Color _stateTint = Color.white;

    internal abstract void Emit(DrawList list, float alpha);

    internal Color32 FinalColor(float alpha)
    {
        var c = color * _stateTint;
        c.a *= alpha;
        return c.ToColor32();
    }

    /// <summary>Fills centre, size, rotation and mirror of a local rectangle mapped to world space.</summary>
    internal static void Place(ref DrawCommand cmd, in Matrix3x2 m, Rect local, out bool flipY)
    {
        var ax = new Vector2(m.M11, m.M12);
        var ay = new Vector2(m.M21, m.M22);
        float sx = ax.Length(), sy = ay.Length();
        cmd.Center = Vector2.Transform(local.center, m);
        cmd.Size = new Vector2(local.width * sx, local.height * sy);
        cmd.Rotation = sx == 0 ? 0 : MathF.Atan2(ax.Y, ax.X) * Mathf.Rad2Deg;
        flipY = ax.X * ay.Y - ax.Y * ay.X < 0;
    }
}
