using System.Numerics;
using Quillora.Engine;
using Raylib_cs;
using Color = Raylib_cs.Color;
using Rect = Quillora.Engine.Rect;

namespace Quillora.Desktop;

/// <summary>
/// Draws the engine's draw list with raylib. Pictures and glyphs share one atlas texture, so a
/// frame is a single batch of quads apart from clip changes. The atlas holds premultiplied alpha
/// and is drawn with the matching blend mode.
/// </summary>
public sealed class Renderer : IDisposable
{
    const string BackdropPath = "Sprite/UI/Background";

    readonly Atlas _atlas;
    readonly FontBank? _fonts;
    Texture2D _texture;
    Font _fallbackFont;
    float _aw, _ah;
    readonly float _atlasW, _atlasH;
    // Pictures that are not in the atlas (registered after start-up, or registered again): one texture each.
    readonly Dictionary<int, (int Version, Texture2D Texture)> _loose = new();
    float _screenH;
    int _quads;

    public int AtlasWidth => (int)_atlasW;
    public int AtlasHeight => (int)_atlasH;

    /// <summary>Quads drawn in the last frame.</summary>
    public int QuadCount => _quads;

    public Renderer(Atlas atlas, FontBank? fonts)
    {
        _atlas = atlas;
        _fonts = fonts;
        _aw = _atlasW = atlas.Image.Width;
        _ah = _atlasH = atlas.Image.Height;
    }

    /// <summary>Uploads the atlas; needs the window (its GL context) to exist.</summary>
    public unsafe void Upload()
    {
        // Straight from the atlas's own pixels: no copy of the (large) image on the way.
        var img = _atlas.Image;
        uint id;
        fixed (byte* pixels = img.Rgba)
            id = Rlgl.LoadTexture(pixels, img.Width, img.Height, PixelFormat.UncompressedR8G8B8A8, 1);
        if (id == 0) throw new IOException("the atlas texture could not be made");
        _texture = new Texture2D { Id = id, Width = img.Width, Height = img.Height, Mipmaps = 1, Format = PixelFormat.UncompressedR8G8B8A8 };
        Raylib.SetTextureFilter(_texture, TextureFilter.Bilinear);
        if (_fonts == null) _fallbackFont = Raylib.GetFontDefault();
    }

    /// <summary>
    /// Makes the atlas's smaller copies, so pictures drawn small stay smooth. Done after the first
    /// frame is on screen, which then comes sooner.
    /// </summary>
    public void Refine()
    {
        if (_texture.Id == 0 || _texture.Mipmaps > 1) return;
        Raylib.GenTextureMipmaps(ref _texture);
        Raylib.SetTextureFilter(_texture, TextureFilter.Trilinear);
    }

    public void Dispose()
    {
        if (_texture.Id != 0) Raylib.UnloadTexture(_texture);
        _texture = default;
        foreach (var (_, t) in _loose.Values) Raylib.UnloadTexture(t);
        _loose.Clear();
    }

    /// <summary>Draws one frame of the list into the current target of the given pixel size.</summary>
    public void Draw(DrawList list, int width, int height)
    {
        _screenH = height;
        _quads = 0;
        Raylib.ClearBackground(new Color(11, 34, 39, 255));
        Raylib.BeginBlendMode(BlendMode.AlphaPremultiply);
        Rlgl.DisableBackfaceCulling(); // flat 2D: turned or mirrored quads and fill fans face either way
        Begin();
        // The backdrop fills the bars beside (or above and below) the canvas: copies of the background
        // at the canvas's own size, side by side, so they run on from the canvas's background.
        if (_atlas.Pictures.TryGetValue(BackdropPath, out var bg))
        {
            var cr = list.CanvasRect;
            if (cr.width < 1 || cr.height < 1) cr = new Rect(0, 0, width, height);
            int nx = (int)MathF.Ceiling(cr.x / cr.width) + 1, ny = (int)MathF.Ceiling(cr.y / cr.height) + 1;
            for (int j = -ny; j <= ny; j++)
                for (int i = -nx; i <= nx; i++)
                {
                    var centre = new Vector2(cr.x + cr.width * (i + 0.5f), cr.y + cr.height * (j + 0.5f));
                    if (centre.X + cr.width / 2 < 0 || centre.X - cr.width / 2 > width || centre.Y + cr.height / 2 < 0 || centre.Y - cr.height / 2 > height) continue;
                    SpriteQuad(bg, centre, new Vector2(cr.width, cr.height), 0, new Vector4(0, 0, 1, 1), new Color32(255, 255, 255, 255));
                }
        }
        var runs = list.Runs;
        foreach (ref readonly var c in list.Commands)
        {
            switch (c.Kind)
            {
                case DrawKind.Sprite:
                    if (c.SpritePath != null && _atlas.Pictures.TryGetValue(c.SpritePath, out var r)
                        && (c.Sprite == null || ReferenceEquals(c.Sprite.Image, _atlas.Sources[c.SpritePath])))
                        SpriteCommand(r, c);
                    else if (c.Sprite != null) LooseSprite(c);
                    break;
                case DrawKind.Rect:
                    SpriteQuad(_atlas.White, c.Center, c.Size, c.Rotation, new Vector4(0, 0, 1, 1), c.Color);
                    break;
                case DrawKind.Text:
                    for (int i = c.RunStart; i < c.RunStart + c.RunCount; i++) TextRun(runs[i], c.Rotation);
                    break;
                case DrawKind.PushClip:
                case DrawKind.PopClip:
                    End();
                    if (c.HasClip) Scissor(c.Clip);
                    else Raylib.EndScissorMode();
                    Begin();
                    break;
            }
        }
        End();
        Raylib.EndScissorMode();
        Rlgl.EnableBackfaceCulling();
        Raylib.EndBlendMode();
    }

    void SpriteCommand(AtlasRect r, in DrawCommand c)
    {
        if (c.Sliced) SlicedQuad(r, c);
        else if (c.RadialFill) RadialQuad(r, c);
        else SpriteQuad(r, c.Center, c.Size, c.Rotation, c.Uv, c.Color);
    }

    /// <summary>A picture from outside the atlas: drawn from its own texture, made (again) when its sprite changes.</summary>
    void LooseSprite(in DrawCommand c)
    {
        var sprite = c.Sprite!;
        if (!_loose.TryGetValue(sprite.Id, out var entry) || entry.Version != sprite.Version)
        {
            if (entry.Texture.Id != 0) Raylib.UnloadTexture(entry.Texture);
            var pre = Premultiplied(sprite.Image);
            var img = RaylibImages.ToRaylib(pre);
            var tex = Raylib.LoadTextureFromImage(img);
            Raylib.UnloadImage(img);
            Raylib.SetTextureFilter(tex, TextureFilter.Bilinear);
            _loose[sprite.Id] = entry = (sprite.Version, tex);
        }
        End();
        Rlgl.SetTexture(entry.Texture.Id);
        Rlgl.Begin((int)DrawMode.Quads);
        (_aw, _ah) = (sprite.Width, sprite.Height);
        SpriteCommand(new AtlasRect(0, 0, sprite.Width, sprite.Height), c);
        (_aw, _ah) = (_atlasW, _atlasH);
        End();
        Begin();
    }

    static PixelImage Premultiplied(PixelImage src)
    {
        var dst = new PixelImage(src.Width, src.Height);
        var s = src.Rgba;
        var d = dst.Rgba;
        for (int i = 0; i < s.Length; i += 4)
        {
            int a = s[i + 3];
            d[i] = (byte)((s[i] * a + 127) / 255);
            d[i + 1] = (byte)((s[i + 1] * a + 127) / 255);
            d[i + 2] = (byte)((s[i + 2] * a + 127) / 255);
            d[i + 3] = (byte)a;
        }
        return dst;
    }

    void Scissor(Rect clip)
    {
        int x0 = (int)MathF.Floor(clip.x), x1 = (int)MathF.Ceiling(clip.x + clip.width);
        int yTop = (int)MathF.Floor(_screenH - (clip.y + clip.height)), yBottom = (int)MathF.Ceiling(_screenH - clip.y);
        Raylib.BeginScissorMode(x0, yTop, Math.Max(0, x1 - x0), Math.Max(0, yBottom - yTop));
    }

    void Begin()
    {
        Rlgl.SetTexture(_texture.Id);
        Rlgl.Begin((int)DrawMode.Quads);
    }

    void End()
    {
        Rlgl.End();
        Rlgl.SetTexture(0);
        Rlgl.DrawRenderBatchActive();
    }

    // World (y up) to screen (y down).
    Vector2 Screen(Vector2 world) => new(world.X, _screenH - world.Y);

    static Vector2 Turn(Vector2 v, float cos, float sin) => new(v.X * cos - v.Y * sin, v.X * sin + v.Y * cos);

    void Vertex(Vector2 world, float u, float v)
    {
        var s = Screen(world);
        Rlgl.TexCoord2f(u, v);
        Rlgl.Vertex2f(s.X, s.Y);
    }

    /// <summary>One textured quad given by its four world corners (top-left, bottom-left, bottom-right, top-right) and atlas coordinates.</summary>
    void Quad(Vector2 tl, Vector2 bl, Vector2 br, Vector2 tr, float u0, float v0, float u1, float v1, Color32 col)
    {
        Rlgl.CheckRenderBatchLimit(4);
        // premultiplied tint
        int a = col.A;
        Rlgl.Color4ub((byte)(col.R * a / 255), (byte)(col.G * a / 255), (byte)(col.B * a / 255), (byte)a);
        Vertex(tl, u0, v0);
        Vertex(bl, u0, v1);
        Vertex(br, u1, v1);
        Vertex(tr, u1, v0);
        _quads++;
    }

    (float U, float V) AtlasUv(AtlasRect r, float u, float v) => ((r.X + u * r.W) / _aw, (r.Y + v * r.H) / _ah);

    void SpriteQuad(AtlasRect r, Vector2 centre, Vector2 size, float rotation, Vector4 uv, Color32 col)
    {
        if (col.A == 0) return;
        float rad = rotation * MathF.PI / 180f, cos = MathF.Cos(rad), sin = MathF.Sin(rad);
        float hx = size.X / 2, hy = size.Y / 2;
        var (u0, v0) = AtlasUv(r, uv.X, uv.Y);
        var (u1, v1) = AtlasUv(r, uv.Z, uv.W);
        Quad(centre + Turn(new(-hx, hy), cos, sin), centre + Turn(new(-hx, -hy), cos, sin),
             centre + Turn(new(hx, -hy), cos, sin), centre + Turn(new(hx, hy), cos, sin), u0, v0, u1, v1, col);
    }

    void SlicedQuad(AtlasRect r, in DrawCommand c)
    {
        if (c.Color.A == 0) return;
        float rad = c.Rotation * MathF.PI / 180f, cos = MathF.Cos(rad), sin = MathF.Sin(rad);
        float hx = c.Size.X / 2, hy = c.Size.Y / 2;
        var src = c.SliceSource; // left, bottom, right, top in picture pixels
        var dst = c.SliceWorld;
        float[] xs = [-hx, -hx + dst.X, hx - dst.Z, hx];
        float[] ys = [hy, hy - dst.W, -hy + dst.Y, -hy];           // top to bottom
        float[] us = [0, src.X / r.W, 1 - src.Z / r.W, 1];
        float[] vs = [0, src.W / r.H, 1 - src.Y / r.H, 1];          // v runs down the picture
        for (int row = 0; row < 3; row++)
            for (int col = 0; col < 3; col++)
            {
                if (xs[col + 1] - xs[col] <= 0 || ys[row] - ys[row + 1] <= 0) continue;
                var (u0, v0) = AtlasUv(r, us[col], vs[row]);
                var (u1, v1) = AtlasUv(r, us[col + 1], vs[row + 1]);
                Quad(c.Center + Turn(new(xs[col], ys[row]), cos, sin), c.Center + Turn(new(xs[col], ys[row + 1]), cos, sin),
                     c.Center + Turn(new(xs[col + 1], ys[row + 1]), cos, sin), c.Center + Turn(new(xs[col + 1], ys[row]), cos, sin),
                     u0, v0, u1, v1, c.Color);
            }
    }

    /// <summary>A picture revealed round its centre: a fan of triangles from the start side through the filled angle.</summary>
    void RadialQuad(AtlasRect r, in DrawCommand c)
    {
        if (c.Color.A == 0 || c.FillAmount <= 0) return;
        float rad = c.Rotation * MathF.PI / 180f, cos = MathF.Cos(rad), sin = MathF.Sin(rad);
        float hx = c.Size.X / 2, hy = c.Size.Y / 2;
        float start = c.FillOrigin switch { 1 => 0f, 2 => 90f, 3 => 180f, _ => -90f };
        float sweep = c.FillAmount * 360f * (c.FillClockwise ? -1 : 1);
        // Angles along the sweep: even steps plus the rectangle's corners, so the edge follows the picture exactly.
        var angles = new List<float>();
        int steps = Math.Max(4, (int)MathF.Ceiling(MathF.Abs(sweep) / 6f));
        for (int i = 0; i <= steps; i++) angles.Add(start + sweep * i / steps);
        float cornerA = MathF.Atan2(hy, hx) * 180f / MathF.PI;
        foreach (var corner in new[] { cornerA, 180 - cornerA, 180 + cornerA, 360 - cornerA })
            for (int k = -2; k <= 2; k++)
            {
                float a = corner + k * 360;
                if ((a - start) * MathF.Sign(sweep) > 0 && MathF.Abs(a - start) < MathF.Abs(sweep)) angles.Add(a);
            }
        angles.Sort((p, q) => MathF.Sign(sweep) * p.CompareTo(q));
        Vector2 Edge(float deg)
        {
            float a = deg * MathF.PI / 180f, dx = MathF.Cos(a), dy = MathF.Sin(a);
            float t = MathF.Min(MathF.Abs(dx) > 1e-6f ? hx / MathF.Abs(dx) : float.MaxValue, MathF.Abs(dy) > 1e-6f ? hy / MathF.Abs(dy) : float.MaxValue);
            return new Vector2(dx * t, dy * t);
        }
        var uvBox = c.Uv;
        var size = c.Size;
        (float, float) Uv(Vector2 local)
        {
            float u = uvBox.X + (local.X / size.X + 0.5f) * (uvBox.Z - uvBox.X);
            float v = uvBox.Y + (0.5f - local.Y / size.Y) * (uvBox.W - uvBox.Y);
            return AtlasUv(r, u, v);
        }
        var (cu, cv) = Uv(Vector2.Zero);
        for (int i = 0; i + 1 < angles.Count; i++)
        {
            var p0 = Edge(angles[i]);
            var p1 = Edge(angles[i + 1]);
            var (u0, v0) = Uv(p0);
            var (u1, v1) = Uv(p1);
            Rlgl.CheckRenderBatchLimit(4);
            int a = c.Color.A;
            Rlgl.Color4ub((byte)(c.Color.R * a / 255), (byte)(c.Color.G * a / 255), (byte)(c.Color.B * a / 255), (byte)a);
            var w = c.Center;
            Vertex(w, cu, cv);
            Vertex(w + Turn(p0, cos, sin), u0, v0);
            Vertex(w + Turn(p1, cos, sin), u1, v1);
            Vertex(w + Turn(p1, cos, sin), u1, v1);
            _quads++;
        }
    }

    void TextRun(in DrawTextRun run, float rotation)
    {
        if (run.Color.A == 0 || string.IsNullOrEmpty(run.Text) || run.FontSize <= 0) return;
        float rad = rotation * MathF.PI / 180f, cos = MathF.Cos(rad), sin = MathF.Sin(rad);
        if (_fonts == null)
        {
            FallbackText(run, rotation);
            return;
        }
        float px = run.FontSize;
        var set = _fonts.Pick(px, run.Bold);
        var metric = _fonts.MetricSet(run.Bold);
        float k = px / set.PixelSize, adv = px / metric.PixelSize;
        // The line box is LineFactor x the size; the font's own box (the size) sits in its middle.
        float top = (FontBank.LineFactor - 1) / 2 * px;
        bool snap = rotation == 0 && MathF.Abs(k - 1) < 0.02f;
        float pen = 0;
        float shear = run.Italic ? 0.2f : 0;
        foreach (char ch in run.Text)
        {
            var g = set.Get(ch);
            var mg = metric.Get(ch);
            if (g != null && g.Width > 0 && _atlas.Glyphs.TryGetValue((set.PixelSize, set.Bold, g.Codepoint), out var r))
            {
                float x0 = pen + g.OffsetX * k, yTop = -(top + g.OffsetY * k);
                if (snap)
                {
                    x0 = MathF.Round(run.Position.X + x0) - run.Position.X;
                    yTop = MathF.Round(run.Position.Y + yTop) - run.Position.Y;
                }
                float w = g.Width * k, h = g.Height * k;
                // Italic leans the glyph right above the baseline (about 0.8 of the size below the run's top).
                float lean = (top + 0.8f * px) * shear;
                var tl = new Vector2(x0 + yTop * shear + lean, yTop);
                var bl = new Vector2(x0 + (yTop - h) * shear + lean, yTop - h);
                var br = bl + new Vector2(w, 0);
                var tr = tl + new Vector2(w, 0);
                var o = run.Position;
                float u0 = r.X / _aw, v0 = r.Y / _ah, u1 = (r.X + r.W) / _aw, v1 = (r.Y + r.H) / _ah;
                Quad(o + Turn(tl, cos, sin), o + Turn(bl, cos, sin), o + Turn(br, cos, sin), o + Turn(tr, cos, sin), u0, v0, u1, v1, run.Color);
            }
            pen += (mg?.Advance ?? 0) * adv;
        }
    }

    void FallbackText(in DrawTextRun run, float rotation)
    {
        // raylib's own font lives in its own texture: close the batch, draw, reopen.
        End();
        Raylib.EndBlendMode();
        var col = new Color(run.Color.R, run.Color.G, run.Color.B, run.Color.A);
        var pos = Screen(run.Position);
        Raylib.DrawTextPro(_fallbackFont, run.Text, pos, Vector2.Zero, -rotation, run.FontSize, run.FontSize / 10f, col);
        Raylib.BeginBlendMode(BlendMode.AlphaPremultiply);
        Begin();
    }
}
