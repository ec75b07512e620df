using System.Numerics;

namespace Quillora.Engine;

public enum DrawKind : byte
{
    /// <summary>A picture on a (possibly rotated) quad.</summary>
    Sprite,
    /// <summary>A solid rotated rectangle (an image without a picture).</summary>
    Rect,
    /// <summary>Laid-out text: runs <see cref="DrawCommand.RunStart"/> .. + <see cref="DrawCommand.RunCount"/> of <see cref="DrawList.Runs"/>.</summary>
    Text,
    /// <summary>From here on, draw only inside <see cref="DrawCommand.Clip"/> (already intersected with any outer clip).</summary>
    PushClip,
    /// <summary>Back to the clip before the matching push (<see cref="DrawCommand.Clip"/> holds it; empty flag when none).</summary>
    PopClip,
}

public enum FillMethod : byte { Horizontal, Vertical, Radial360 }

/// <summary>
/// One thing to draw, in world space (window pixels, y up). The quad is centred on
/// <see cref="Center"/>, <see cref="Size"/> along its own axes, turned by <see cref="Rotation"/>
/// degrees counter-clockwise about the centre.
/// </summary>
public struct DrawCommand
{
    public DrawKind Kind;
    /// <summary>The picture (Sprite kind); <see cref="SpriteId"/> and <see cref="SpritePath"/> repeat it for caching.</summary>
    public Sprite? Sprite;
    public int SpriteId;
    public string? SpritePath;
    public Vector2 Center;
    public Vector2 Size;
    public float Rotation;
    /// <summary>Tint with every opacity above already multiplied into alpha.</summary>
    public Color32 Color;
    /// <summary>Part of the picture to show: (u0, v0, u1, v1), v = 0 at the picture's top row. u1 &lt; u0 or v1 &lt; v0 means mirrored.</summary>
    public Vector4 Uv;
    /// <summary>9-slice: <see cref="SliceSource"/> are the insets in picture pixels (left, bottom, right, top), <see cref="SliceWorld"/> the same insets on screen.</summary>
    public bool Sliced;
    public Vector4 SliceSource;
    public Vector4 SliceWorld;
    /// <summary>Radial fill (the renderer cuts the quad): amount 0..1, origin 0 = bottom, 1 = right, 2 = top, 3 = left.</summary>
    public bool RadialFill;
    public float FillAmount;
    public int FillOrigin;
    public bool FillClockwise;
    /// <summary>PushClip: the rectangle now in force. PopClip: the rectangle in force again (<see cref="HasClip"/> false when none).</summary>
    public Rect Clip;
    public bool HasClip;
    public int RunStart, RunCount;
    /// <summary>The object that produced the command.</summary>
    public SceneObject? Source;
}

/// <summary>
/// A piece of text on one line, in one style. <see cref="Position"/> is the world position of the
/// run's top-left corner; the run is turned by its command's rotation about that point.
/// </summary>
public struct DrawTextRun
{
    public string Text;
    public Vector2 Position;
    /// <summary>Font size in world pixels.</summary>
    public float FontSize;
    public bool Bold;
    public bool Italic;
    public Color32 Color;
    /// <summary>Measured width in world pixels.</summary>
    public float Width;
}
