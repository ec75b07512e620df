/*
 * Turns a picture or plain colour into one draw command covering the object's rectangle. The
 * picture is looked up by path and cached until the path or the sprite registry's version changes.
 * Emit first narrows the local rectangle and its texture coordinates for aspect and straight
 * fills, then maps the result to world space, and last adds slice borders or radial fill data,
 * which rely on the size already placed in the command.
 */
using System.Numerics;

namespace Quillora.Engine;

public enum ImageType { Simple, Sliced, Filled }

/// <summary>A picture (by resource path) stretched over the rectangle; without a picture, a solid rectangle of its colour.</summary>
public sealed class Image : Graphic
{
    private string? _path;
    private Sprite? _resolved;
    private int _resolvedAt = -1;

    /// <summary>Resource path of the picture ("Sprite/GamePlayScreen/Wood_H"), or null.</summary>
    public string? spritePath
    {
        get => _path;
        set { _path = value; _resolvedAt = -1; }
    }

    /// <summary>The registered picture at <see cref="spritePath"/> (null when none is registered there). Setting it sets the path.</summary>
    public Sprite? sprite
    {
        get
        {
            // A failed lookup is cached too, so a missing picture is searched for again only after
            // the registry version moves on or the path is set.
            if (_resolvedAt != Sprites.RegistryVersion)
            {
                _resolved = Sprites.Get(_path);
                _resolvedAt = Sprites.RegistryVersion;
            }
            return _resolved;
        }
        // Only the path is kept, so reading the property back gives whatever is registered there,
        // not necessarily the instance assigned.
        set => spritePath = value?.Path;
    }

    public ImageType type { get; set; } = ImageType.Simple;
    public bool preserveAspect { get; set; }
    /// <summary>9-slice border scale: insets on screen are picture pixels / this (and the world scale).</summary>
    public float pixelsPerUnitMultiplier { get; set; } = 1f;
    public FillMethod fillMethod { get; set; } = FillMethod.Horizontal;
    /// <summary>Horizontal: 0 left, 1 right. Vertical: 0 bottom, 1 top. Radial: 0 bottom, 1 right, 2 top, 3 left.</summary>
    public int fillOrigin { get; set; }
    public bool fillClockwise { get; set; } = true;
    private float _fill = 1f;
    public float fillAmount { get => _fill; set => _fill = Mathf.Clamp01(value); }

    /// <summary>The picture's own size in pixels (100 x 100 without one).</summary>
    public void SetNativeSize()
    {
        var s = sprite;
        if (s != null) transform.sizeDelta = new Vector2(s.Width, s.Height);
    }

    internal override void Emit(DrawList list, float alpha)
    {
        var s = sprite;
        var r = transform.rect;
        var m = transform.localToWorldMatrix;
        var uv = new Vector4(0, 0, 1, 1);
        // Sliced pictures are left out, since their middle is meant to stretch.
        if (s != null && preserveAspect && type != ImageType.Sliced && r.width > 0 && r.height > 0)
        {
            // The side that runs out first limits the picture and the other is centred: a 200 x
            // 100 picture in a 100 x 100 rectangle becomes 50 high, moved up by 25.
            float ia = (float)s.Width / s.Height, ra = r.width / r.height;
            if (ia > ra) { float h = r.width / ia; r = new Rect(r.x, r.y + (r.height - h) / 2, r.width, h); }
            else { float w = r.height * ia; r = new Rect(r.x + (r.width - w) / 2, r.y, w, r.height); }
        }
        // Stays false for a full radial fill, which then draws as an ordinary rectangle.
        bool radial = false;
        if (type == ImageType.Filled)
        {
            // Must return before a command is added, or an empty fill would leave one in the list.
            if (_fill <= 0) return;
            if (fillMethod == FillMethod.Horizontal)
            {
                // Rectangle and texture range are cut by the same share, so the picture is
                // uncovered rather than squeezed. At 0.25 from the right, a width of 200 leaves
                // the last 50 units, showing u from 0.75 to 1.
                float w = r.width * _fill;
                if (fillOrigin == 1) { r = new Rect(r.xMax - w, r.y, w, r.height); uv.X = 1 - _fill; }
                else { r = new Rect(r.x, r.y, w, r.height); uv.Z = _fill; }
            }
            else if (fillMethod == FillMethod.Vertical)
            {
                float h = r.height * _fill;
                // v runs down the picture
                if (fillOrigin == 1) { r = new Rect(r.x, r.yMax - h, r.width, h); uv.W = _fill; }
                else { r = new Rect(r.x, r.y, r.width, h); uv.Y = 1 - _fill; }
            }
            else radial = _fill < 1;
        }
        // The command is filled in place through this reference.
        ref var c = ref list.Add(s != null ? DrawKind.Sprite : DrawKind.Rect);
        c.Source = gameObject;
        Place(ref c, m, r, out bool flipY);
        // Place gives positive sizes and takes the rotation from the x axis, so mirroring survives
        // only in this swap. A scale of (-1, 1) becomes a half turn plus a vertical flip, which
        // together mirror it left to right.
        if (flipY) (uv.Y, uv.W) = (uv.W, uv.Y);
        c.Uv = uv;
        c.Color = FinalColor(alpha);
        if (s != null)
        {
            c.Sprite = s;
            c.SpriteId = s.Id;
            c.SpritePath = s.Path;
            // A picture with no border has nothing to slice and is stretched whole.
            if (type == ImageType.Sliced && !s.Border.IsZero)
            {
                var b = s.Border;
                float k = pixelsPerUnitMultiplier > 0 ? 1f / pixelsPerUnitMultiplier : 1f;
                // World units per local unit on each axis, with zero for an empty side to avoid
                // dividing by it.
                float sx = r.width == 0 ? 0 : c.Size.X / r.width, sy = r.height == 0 ? 0 : c.Size.Y / r.height;
                float l = b.Left * k * sx, rt = b.Right * k * sx, bt = b.Bottom * k * sy, tp = b.Top * k * sy;
                // Opposite borders wider than the space shrink by one factor so they meet without
                // overlapping: 30 + 30 in a width of 40 become 20 each.
                if (l + rt > c.Size.X && l + rt > 0) { float f = c.Size.X / (l + rt); l *= f; rt *= f; }
                if (bt + tp > c.Size.Y && bt + tp > 0) { float f = c.Size.Y / (bt + tp); bt *= f; tp *= f; }
                c.Sliced = true;
                // Both vectors run left, bottom, right, top; this one is in picture pixels, the
                // next in world units.
                c.SliceSource = new Vector4(b.Left, b.Bottom, b.Right, b.Top);
                c.SliceWorld = new Vector4(l, bt, rt, tp);
            }
        }
        // Rectangle and texture range stay whole here; the command carries the fill settings
        // instead of a cut shape.
        if (radial)
        {
            c.RadialFill = true;
            c.FillAmount = _fill;
            c.FillOrigin = fillOrigin;
            c.FillClockwise = fillClockwise;
        }
    }
}
