/*
 * Lays pictures out in a ten-column grid on one opaque image, each shrunk to fit a square well,
 * with a centred label below when a font is given. Compose paints in layers, so order matters: the
 * background sets every pixel's alpha to 255, the wells overwrite it, then pictures and glyphs are
 * blended on top. Blend changes colour only and relies on that opaque base. Put and Blend both
 * clip to the sheet, so a label that runs over an edge is cut off there.
 */
using Quillora.Engine;

namespace Quillora.Desktop;

/// <summary>Every baked picture on one sheet, each over a checked well with its resource path beneath.</summary>
public static class ArtSheet
{
    const int CellW = 212, CellH = 236, Box = 180, Columns = 10;

    public static PixelImage Compose(IReadOnlyList<ArtPicture> pictures, GlyphSet? font)
    {
        // Rounds up to whole rows: 23 pictures give (23 + 9) / 10 = 3 rows, and an empty list
        // gives 0 rows and a sheet 8 pixels high.
        int rows = (pictures.Count + Columns - 1) / Columns;
        var sheet = new PixelImage(Columns * CellW, rows * CellH + 8);
        FillRect(sheet, 0, 0, sheet.Width, sheet.Height, 0x17, 0x3C, 0x44);
        for (int i = 0; i < pictures.Count; i++)
        {
            var p = pictures[i];
            int cx = (i % Columns) * CellW, cy = (i / Columns) * CellH;
            int bx = cx + (CellW - Box) / 2, by = cy + 8;
            // A dark/light check shows where a picture is transparent.
            for (int y = 0; y < Box; y++)
                for (int x = 0; x < Box; x++)
                {
                    bool dark = ((x / 12) + (y / 12)) % 2 == 0;
                    Put(sheet, bx + x, by + y, dark ? (byte)0x12 : (byte)0x1C, dark ? (byte)0x34 : (byte)0x42, dark ? (byte)0x3B : (byte)0x4A, 255);
                }
            // The cap at 1 keeps small pictures at their own size. A 360x90 picture gets k = 0.5
            // and is drawn 180x45; the floor of 1 below keeps a very thin one from vanishing.
            float k = MathF.Min(1f, MathF.Min((float)Box / p.Image.Width, (float)Box / p.Image.Height));
            int w = Math.Max(1, (int)(p.Image.Width * k)), h = Math.Max(1, (int)(p.Image.Height * k));
            DrawScaled(sheet, p.Image, bx + (Box - w) / 2, by + (Box - h) / 2, w, h);
            if (font != null)
            {
                string label = p.Path.StartsWith("Sprite/", StringComparison.Ordinal) ? p.Path[7..] : p.Path;
                DrawLabel(sheet, font, label, cx + CellW / 2, by + Box + 6, CellW - 6);
            }
        }
        return sheet;
    }

    static void DrawLabel(PixelImage sheet, GlyphSet font, string text, int centreX, int top, int maxWidth)
    {
        // Long paths go on two lines, split at the last slash.
        var lines = new List<string> { text };
        // A slash at index 0, or none, leaves the text on one line, since a cut there would gain
        // nothing. The slash stays at the end of the first line, and neither half is measured
        // again.
        if (font.Measure(text) > maxWidth && text.LastIndexOf('/') is > 0 and var cut)
            lines = [text[..(cut + 1)], text[(cut + 1)..]];
        int lineH = font.PixelSize + 2;
        for (int l = 0; l < lines.Count; l++)
        {
            var line = lines[l];
            float x = centreX - font.Measure(line) / 2;
            foreach (var ch in line)
            {
                var g = font.Get(ch);
                if (g == null) continue;
                for (int y = 0; y < g.Height; y++)
                    for (int xx = 0; xx < g.Width; xx++)
                    {
                        byte a = g.Alpha[y * g.Width + xx];
                        if (a > 0) Blend(sheet, (int)x + g.OffsetX + xx, top + l * lineH + g.OffsetY + y, 0xF7, 0xDC, 0xCA, a / 255f);
                    }
                x += g.Advance;
            }
        }
    }

    /// <summary>Draws src into a w x h box by averaging the source pixels each target pixel covers.</summary>
    static void DrawScaled(PixelImage dst, PixelImage src, int ox, int oy, int w, int h)
    {
        float sx = (float)src.Width / w, sy = (float)src.Height / h;
        for (int y = 0; y < h; y++)
            for (int x = 0; x < w; x++)
            {
                // The range holds at least one source column even where both ends truncate to the
                // same number. At sx = 2, target column 5 averages source columns 10 and 11.
                int x0 = (int)(x * sx), x1 = Math.Max(x0 + 1, (int)((x + 1) * sx));
                int y0 = (int)(y * sy), y1 = Math.Max(y0 + 1, (int)((y + 1) * sy));
                float r = 0, g = 0, b = 0, a = 0;
                int n = 0;
                for (int yy = y0; yy < y1 && yy < src.Height; yy++)
                    for (int xx = x0; xx < x1 && xx < src.Width; xx++)
                    {
                        int i = (yy * src.Width + xx) * 4;
                        float pa = src.Rgba[i + 3] / 255f;
                        // Colour is weighted by alpha so that the hidden colour of transparent
                        // pixels does not tint the edges.
                        r += src.Rgba[i] * pa; g += src.Rgba[i + 1] * pa; b += src.Rgba[i + 2] * pa; a += pa;
                        n++;
                    }
                if (n == 0 || a <= 0) continue;
                // Dividing by a restores the plain colour, while a / n is the coverage: two opaque
                // and two clear pixels give the opaque ones' colour at 0.5.
                Blend(dst, ox + x, oy + y, (byte)(r / a), (byte)(g / a), (byte)(b / a), a / n);
            }
    }

    static void FillRect(PixelImage img, int x0, int y0, int w, int h, byte r, byte g, byte b)
    {
        for (int y = y0; y < y0 + h; y++)
            for (int x = x0; x < x0 + w; x++)
                Put(img, x, y, r, g, b, 255);
    }

    static void Put(PixelImage img, int x, int y, byte r, byte g, byte b, byte a)
    {
        // The cast turns a negative coordinate into a huge number, so one comparison checks both
        // ends.
        if ((uint)x >= img.Width || (uint)y >= img.Height) return;
        int i = (y * img.Width + x) * 4;
        img.Rgba[i] = r; img.Rgba[i + 1] = g; img.Rgba[i + 2] = b; img.Rgba[i + 3] = a;
    }

    static void Blend(PixelImage img, int x, int y, byte r, byte g, byte b, float a)
    {
        if ((uint)x >= img.Width || (uint)y >= img.Height || a <= 0) return;
        int i = (y * img.Width + x) * 4;
        img.Rgba[i] = (byte)(img.Rgba[i] + (r - img.Rgba[i]) * a);
        img.Rgba[i + 1] = (byte)(img.Rgba[i + 1] + (g - img.Rgba[i + 1]) * a);
        img.Rgba[i + 2] = (byte)(img.Rgba[i + 2] + (b - img.Rgba[i + 2]) * a);
    }
}
