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
            h.Add(c.SliceWorld);
            h.Add(c.FillAmount);
            h.Add(c.Clip.x); h.Add(c.Clip.y); h.Add(c.Clip.width); h.Add(c.Clip.height);
            h.Add(c.RunCount);
        }
        foreach (ref readonly var r in list.Runs)
        {
            h.Add(r.Text);
            h.Add(r.Position);
            h.Add(r.FontSize);
            h.Add(r.Bold);
            h.Add(r.Color);
        }
        return ((long)h.ToHashCode() << 32) ^ (list.Count * 7919L + list.RunCount);
    }
}
