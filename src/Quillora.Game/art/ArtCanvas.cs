using System.Runtime.CompilerServices;
using Quillora.Engine;

namespace Quillora;

/// <summary>Colour of a brush at a pixel.</summary>
public delegate ArtColor ArtBrush(float x, float y);

/// <summary>
/// A float RGBA drawing surface (premultiplied, row 0 at the top) that the picture code paints
/// with anti-aliased distance-function shapes, then turns into a <see cref="PixelImage"/>.
/// </summary>
public sealed class ArtCanvas
{
    public int Width { get; }
    public int Height { get; }
    readonly float[] _px;

    public ArtCanvas(int width, int height)
    {
        Width = width;
        Height = height;
        _px = new float[width * height * 4];
    }

    public static ArtBrush Solid(ArtColor c) => (_, _) => c;

    /// <summary>Linear gradient from c0 at (x0, y0) to c1 at (x1, y1).</summary>
    public static ArtBrush Linear(float x0, float y0, ArtColor c0, float x1, float y1, ArtColor c1)
    {
        float dx = x1 - x0, dy = y1 - y0, len2 = MathF.Max(dx * dx + dy * dy, 1e-6f);
        return (x, y) => ArtColor.Lerp(c0, c1, ((x - x0) * dx + (y - y0) * dy) / len2);
    }

    /// <summary>Radial gradient from c0 at the centre to c1 at radius r.</summary>
    public static ArtBrush Radial(float cx, float cy, float r, ArtColor c0, ArtColor c1) =>
        (x, y) => ArtColor.Lerp(c0, c1, MathF.Sqrt((x - cx) * (x - cx) + (y - cy) * (y - cy)) / r);

    /// <summary>
    /// Paints the inside of a shape. <paramref name="soft"/> widens the anti-aliased edge into a soft
    /// fall-off of that many pixels (shadows, glows); <paramref name="clip"/> limits painting to another shape.
    /// </summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    public void Fill(SdfShape shape, ArtBrush brush, float soft = 0f, float opacity = 1f, SdfShape? clip = null)
    {
        float reach = MathF.Max(soft, 1f) + BlockReach;
        for (int by = 0; by < Height; by += BlockSize)
            for (int bx = 0; bx < Width; bx += BlockSize)
            {
                int x1 = Math.Min(bx + BlockSize, Width), y1 = Math.Min(by + BlockSize, Height);
                // Shapes are true distance functions (they change no faster than the distance moved),
                // so a block whose centre lies far enough outside holds no pixel of the shape.
                if (shape((bx + x1) * 0.5f, (by + y1) * 0.5f) > reach) continue;
                for (int y = by; y < y1; y++)
                {
                    float fy = y + 0.5f;
                    int row = y * Width * 4;
                    for (int x = bx; x < x1; x++)
                    {
                        float fx = x + 0.5f;
                        float d = shape(fx, fy);
                        float cov = soft <= 0 ? Math.Clamp(0.5f - d, 0f, 1f) : SmoothCover(d, soft);
                        if (cov <= 0f) continue;
                        if (clip != null)
                        {
                            cov *= Math.Clamp(0.5f - clip(fx, fy), 0f, 1f);
                            if (cov <= 0f) continue;
                        }
                        Blend(row + x * 4, brush(fx, fy), cov * opacity);
                    }
                }
            }
    }

    const int BlockSize = 8;
    const float BlockReach = BlockSize * 0.7072f;

    static float SmoothCover(float d, float soft)
    {
        float t = Math.Clamp(0.5f - d / (2f * soft), 0f, 1f);
        return t * t * (3 - 2 * t);
    }

    void Blend(int i, ArtColor c, float cov)
    {
        float a = c.A * cov;
        if (a <= 0) return;
        float k = 1 - a;
        _px[i] = c.R * a + _px[i] * k;
        _px[i + 1] = c.G * a + _px[i + 1] * k;
        _px[i + 2] = c.B * a + _px[i + 2] * k;
        _px[i + 3] = a + _px[i + 3] * k;
    }

    /// <summary>
    /// Lights the rim of a shape as if it were raised (light from the upper left): a band of
    /// <paramref name="width"/> pixels inside the edge gets lighter where it faces the light and
    /// darker where it faces away. A carved shape (raised false) gets the opposite.
    /// </summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    public void Bevel(SdfShape shape, float width, float light = 0.45f, float dark = 0.4f, bool raised = true, SdfShape? clip = null)
    {
        const float lx = -0.6f, ly = -0.8f;
        for (int by = 0; by < Height; by += BlockSize)
            for (int bx = 0; bx < Width; bx += BlockSize)
            {
                int x1 = Math.Min(bx + BlockSize, Width), y1 = Math.Min(by + BlockSize, Height);
                float dc = shape((bx + x1) * 0.5f, (by + y1) * 0.5f);
                if (dc > 1f + BlockReach || dc < -width - BlockReach) continue;
                for (int y = by; y < y1; y++)
                {
                    float fy = y + 0.5f;
                    for (int x = bx; x < x1; x++)
                    {
                        float fx = x + 0.5f;
                        float d = shape(fx, fy);
                        if (d > 0.5f || d < -width) continue;
                        float cov = Math.Clamp(0.5f - d, 0f, 1f);
                        if (clip != null) cov *= Math.Clamp(0.5f - clip(fx, fy), 0f, 1f);
                        if (cov <= 0) continue;
                        float gx = shape(fx + 1, fy) - shape(fx - 1, fy);
                        float gy = shape(fx, fy + 1) - shape(fx, fy - 1);
                        float gl = MathF.Sqrt(gx * gx + gy * gy);
                        if (gl < 1e-4f) continue;
                        // The outward normal is the gradient; a raised rim lit from the upper left faces the light where the normal does.
                        float facing = (gx * lx + gy * ly) / gl;
                        if (!raised) facing = -facing;
                        float t = 1 - Math.Clamp(-d / width, 0, 1);
                        float w = t * t * (3 - 2 * t) * cov;
                        int i = (y * Width + x) * 4;
                        if (facing > 0) Blend(i, ArtColor.White, facing * light * w);
                        else Blend(i, ArtColor.Black, -facing * dark * w);
                    }
                }
            }
    }

    /// <summary>Paints a picture drawn elsewhere onto this canvas at (ox, oy).</summary>
    public void Stamp(ArtCanvas src, int ox, int oy, float opacity = 1f)
    {
        for (int y = 0; y < src.Height; y++)
        {
            int ty = y + oy;
            if (ty < 0 || ty >= Height) continue;
            for (int x = 0; x < src.Width; x++)
            {
                int tx = x + ox;
                if (tx < 0 || tx >= Width) continue;
                int s = (y * src.Width + x) * 4, t = (ty * Width + tx) * 4;
                float a = src._px[s + 3] * opacity;
                if (a <= 0) continue;
                float k = 1 - a;
                _px[t] = src._px[s] * opacity + _px[t] * k;
                _px[t + 1] = src._px[s + 1] * opacity + _px[t + 1] * k;
                _px[t + 2] = src._px[s + 2] * opacity + _px[t + 2] * k;
                _px[t + 3] = a + _px[t + 3] * k;
            }
        }
    }

    /// <summary>A canvas holding a picture, ready to be stamped onto another.</summary>
    public static ArtCanvas FromImage(PixelImage img)
    {
        var c = new ArtCanvas(img.Width, img.Height);
        var s = img.Rgba;
        for (int i = 0; i < s.Length; i += 4)
        {
            float a = s[i + 3] / 255f;
            c._px[i] = s[i] / 255f * a;
            c._px[i + 1] = s[i + 1] / 255f * a;
            c._px[i + 2] = s[i + 2] / 255f * a;
            c._px[i + 3] = a;
        }
        return c;
    }

    /// <summary>A copy resampled by factor k (bilinear, premultiplied).</summary>
    public ArtCanvas Scaled(float k)
    {
        int w = Math.Max(1, (int)MathF.Round(Width * k)), h = Math.Max(1, (int)MathF.Round(Height * k));
        var c = new ArtCanvas(w, h);
        for (int y = 0; y < h; y++)
            for (int x = 0; x < w; x++)
            {
                float sx = (x + 0.5f) / k - 0.5f, sy = (y + 0.5f) / k - 0.5f;
                int x0 = (int)MathF.Floor(sx), y0 = (int)MathF.Floor(sy);
                float fx = sx - x0, fy = sy - y0;
                for (int ch = 0; ch < 4; ch++)
                {
                    float a = At(x0, y0, ch), b = At(x0 + 1, y0, ch), cc = At(x0, y0 + 1, ch), d = At(x0 + 1, y0 + 1, ch);
                    c._px[(y * w + x) * 4 + ch] = (a + (b - a) * fx) * (1 - fy) + (cc + (d - cc) * fx) * fy;
                }
            }
        return c;
    }

    float At(int x, int y, int ch)
    {
        x = Math.Clamp(x, 0, Width - 1);
        y = Math.Clamp(y, 0, Height - 1);
        return _px[(y * Width + x) * 4 + ch];
    }

    public PixelImage ToImage()
    {
        var img = new PixelImage(Width, Height);
        var o = img.Rgba;
        for (int i = 0; i < _px.Length; i += 4)
        {
            float a = _px[i + 3];
            if (a <= 1e-5f) continue;
            o[i] = ToByte(_px[i] / a);
            o[i + 1] = ToByte(_px[i + 1] / a);
            o[i + 2] = ToByte(_px[i + 2] / a);
            o[i + 3] = ToByte(a);
        }
        return img;
    }

    static byte ToByte(float v) => (byte)Math.Clamp((int)(v * 255f + 0.5f), 0, 255);
}
