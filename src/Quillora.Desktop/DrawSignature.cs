using Quillora.Engine;

namespace Quillora.Desktop;

/// <summary>A fingerprint of a draw list: when two frames have the same one, the second need not be drawn again.</summary>
public static class DrawSignature
{
    public static long Of(DrawList list)
    {
        var h = new HashCode();
        h.Add(list.ScreenSize);
        foreach (ref readonly var c in list.Commands)
        {
            h.Add(c.Kind);
            h.Add(c.SpriteId);
            h.Add(c.Sprite?.Version ?? 0);
            h.Add(c.Center);
            h.Add(c.Size);
            h.Add(c.Rotation);
            h.Add(c.Color);
            h.Add(c.Uv);
            // Everything the renderer reads: a field left out here is a change drawn only at the next refresh.
            h.Add(c.Sliced);
            h.Add(c.SliceSource);
            h.Add(c.SliceWorld);
            h.Add(c.RadialFill);
            h.Add(c.FillAmount);
            h.Add(c.FillOrigin);
            h.Add(c.FillClockwise);
            h.Add(c.HasClip);
            h.Add(c.Clip.x); h.Add(c.Clip.y); h.Add(c.Clip.width); h.Add(c.Clip.height);
            h.Add(c.RunStart);
            h.Add(c.RunCount);
        }
        foreach (ref readonly var r in list.Runs)
        {
            h.Add(r.Text);
            h.Add(r.Position);
            h.Add(r.FontSize);
            h.Add(r.Bold);
            h.Add(r.Italic);
            h.Add(r.Color);
            h.Add(r.Width);
        }
        return ((long)h.ToHashCode() << 32) ^ (list.Count * 7919L + list.RunCount);
    }
}
