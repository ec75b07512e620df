using System.Numerics;
using System.Runtime.InteropServices;
using Quillora.Engine;
using Raylib_cs;
using Color = Raylib_cs.Color;
using Rect = Quillora.Engine.Rect;

namespace Quillora.Desktop;

/// <summary>
/// Draws the engine's draw list with raylib. Pictures and glyphs share one atlas texture, so a
/// frame is a single batch of quads apart from clip changes. The atlas holds premultiplied alpha
/// and is drawn with the matching blend mode; opaque pictures drawn at full size or larger go
/// without blending.
/// <para>
/// Each frame is first turned into quads, one item per command, and a <see cref="LayerPlan"/>
/// decides which items stay the same from frame to frame: those are drawn once into a kept picture
/// of the window, which each frame is copied to the screen before the items that change are drawn
/// over it. Items covered by a later opaque one are not drawn at all. The picture on screen is the
/// one a full draw in order gives.
/// </para>
/// </summary>
public sealed class Renderer : IDisposable
{
    internal const string BackdropPath = "Sprite/UI/Background";

    Atlas _atlas;
    readonly FontBank? _fonts;
    // One texture per atlas page, made when the page is first drawn from.
    Texture2D[] _pages;
    Font _fallbackFont;
    float _aw, _ah;
    // Pictures that are not in the atlas (registered after start-up, or registered again): one texture each.
    readonly Dictionary<int, (int Version, Texture2D Texture)> _loose = new();
    float _screenW, _screenH;
    int _quads;

    // This frame's geometry: quads, and the items (one per command) that own runs of them.
    Quad[] _geometry = new Quad[1024];
    int _quadCount;
    Item[] _items = new Item[256];
    LayerItem[] _layer = new LayerItem[256];
    LayerRole[] _roles = new LayerRole[256];
    int _itemCount;
    readonly LayerPlan _plan = new();
    // The kept picture: a texture of the window's size and the framebuffer that draws into it.
    uint _keptFbo;
    Texture2D _kept;
    (int W, int H) _keptSize;
    // The clip in force while the geometry is built, as a scissor box (x, y from the top, width, height).
    bool _clipped;
    (int X, int Y, int W, int H) _clip;
    DrawList? _list;


    /// <summary>Quads drawn in the last frame.</summary>
    public int QuadCount => _quads;

    /// <summary>Whether unchanging items are kept in a picture drawn once (true), or every frame is drawn in full.</summary>
    public bool KeepUnchanged { get; set; } = true;

    /// <summary>Whether the last frame was drawn over the kept picture.</summary>
    public bool DrewOverKept { get; private set; }

    public Renderer(Atlas atlas, FontBank? fonts)
    {
        _atlas = atlas;
        _fonts = fonts;
        _pages = new Texture2D[atlas.Pages.Count];
        _onCard = atlas.Filling ? new int[atlas.Levels.Count] : null;
    }

    // For an atlas still being filled as its pictures are drawn: which copies of each picture are on
    // the card (a bit per level). A page goes to the card with the pictures in it so far; one copied
    // in later is sent to its page before it is first drawn from. Null when the atlas was whole from the start.
    int[]? _onCard;
    readonly List<int> _missing = new();

    /// <summary>Rows of a page sent to the card at a time: the page never needs a second copy on the way.</summary>
    const int UploadRows = 64;

    /// <summary>Atlas pages on the graphics card so far.</summary>
    public int PagesUploaded => _pages.Count(p => p.Id != 0);

    /// <summary>What the atlas's pages on the card hold, in megabytes, and what all its pages would.</summary>
    public (double OnCard, double All) AtlasMegabytes()
    {
        double on = 0, all = 0;
        for (int i = 0; i < _pages.Length; i++)
        {
            double mb = _atlas.Pages[i].W * (double)_atlas.Pages[i].H * 4 / 1e6;
            all += mb;
            if (_pages[i].Id != 0) on += mb;
        }
        return (on, all);
    }

    /// <summary>
    /// Makes the atlas again when its pixels cannot be read back (its cache file was damaged since it
    /// was opened); without it, that is an error.
    /// </summary>
    public Func<Atlas>? Rebuild { get; set; }

    // The rows of a page on their way to the card (made once: a page first drawn from in play costs no garbage).
    byte[] _band = [];

    /// <summary>Needs the window (its GL context) to exist; the atlas's pages follow as they are first drawn from.</summary>
    public void Upload()
    {
        if (_fonts == null) _fallbackFont = Raylib.GetFontDefault();
        Band(_atlas);
    }

    void Band(Atlas atlas)
    {
        int widest = atlas.Pages.Count == 0 ? 0 : atlas.Pages.Max(p => p.W);
        if (_band.Length < UploadRows * widest * 4) _band = new byte[UploadRows * widest * 4];
    }

    /// <summary>
    /// The texture of an atlas page, filled (a band of rows at a time, from wherever the atlas keeps
    /// its pixels) the first time it is asked for.
    /// </summary>
    /// <exception cref="IOException">the texture could not be made, or the page's pixels could not be read</exception>
    unsafe uint Page(int page)
    {
        if (_pages[page].Id != 0) return _pages[page].Id;
        var (w, h) = _atlas.Pages[page];
        uint id = Rlgl.LoadTexture(null, w, h, PixelFormat.UncompressedR8G8B8A8, 1);
        if (id == 0) throw new IOException("a texture of the atlas could not be made");
        var texture = new Texture2D { Id = id, Width = w, Height = h, Mipmaps = 1, Format = PixelFormat.UncompressedR8G8B8A8 };
        // What is in the page before its rows are read is on the card with them.
        var inNow = _onCard != null ? _atlas.InOnPage(page) : null;
        if (!SendRows(id, page, 0, h))
        {
            Raylib.UnloadTexture(texture);
            throw new IOException("the atlas's pixels could not be read back");
        }
        if (inNow != null)
            foreach (var (i, l) in inNow) _onCard![i] |= 1 << l;
        // Pictures drawn small are drawn from their smaller copies, so plain filtering keeps them smooth.
        Raylib.SetTextureFilter(texture, TextureFilter.Bilinear);
        _pages[page] = texture;
        return id;
    }

    /// <summary>Sends rows y .. y + count of a page to its texture, a band at a time; false when they cannot be read.</summary>
    unsafe bool SendRows(uint id, int page, int y0, int count)
    {
        int w = _atlas.Pages[page].W;
        fixed (byte* p = _band)
            for (int y = y0; y < y0 + count; y += UploadRows)
            {
                int rows = Math.Min(UploadRows, y0 + count - y);
                var band = _band.AsMemory(0, rows * w * 4);
                bool read = _onCard != null ? _atlas.CopyRowsAsTheyAre(page, y, rows, band) : _atlas.CopyRows(page, y, rows, band);
                if (!read) return false;
                Rlgl.UpdateTexture(id, 0, y, w, rows, PixelFormat.UncompressedR8G8B8A8, p);
            }
        return true;
    }

    /// <summary>
    /// Sees that a copy of a picture is on the card before it is drawn from: with an atlas still being
    /// filled, the picture is drawn and copied in now if it is not yet (a frame never shows a picture
    /// missing), and its rows are sent to its page's texture.
    /// </summary>
    void OnCard(int index, AtlasRect r, int level)
    {
        if (_onCard == null || (_onCard[index] & (1 << level)) != 0) return;
        if (!_atlas.IsIn(index))
        {
            _missing.Clear();
            _missing.Add(index);
            _atlas.MakeReady(_missing);
        }
        if (_pages[r.Page].Id == 0) Page(r.Page);
        if ((_onCard[index] & (1 << level)) != 0) return;
        int y0 = Math.Max(0, r.Y - Atlas.Pad), y1 = Math.Min(_atlas.Pages[r.Page].H, r.Y + r.H + Atlas.Pad);
        if (!SendRows(_pages[r.Page].Id, r.Page, y0, y1 - y0)) throw new IOException("the atlas's pixels could not be read back");
        _onCard[index] |= 1 << level;
    }

    /// <summary>
    /// While the atlas is being filled: the backdrop, which the screens' backgrounds are drawn from
    /// too, is copied in before the frame is built, so that whatever lies under an opaque screen is
    /// known to be hidden.
    /// </summary>
    void MakeBackdropReady()
    {
        if (_onCard == null || !_atlas.Filling || !_atlas.TryIndex(BackdropPath, out int bg) || _atlas.IsIn(bg)) return;
        _missing.Clear();
        _missing.Add(bg);
        _atlas.MakeReady(_missing);
    }

    /// <summary>
    /// While the atlas is being filled: the pictures of the items this frame draws (not those hidden)
    /// that are not copied in yet are drawn and copied in together (in parallel), then each is sent
    /// to its page on the card.
    /// </summary>
    void FillIn(ReadOnlySpan<Item> items, ReadOnlySpan<LayerRole> roles)
    {
        if (_onCard == null) return;
        _missing.Clear();
        for (int i = 0; i < items.Length; i++)
            if (roles[i] != LayerRole.Hidden && items[i].Picture >= 0 && !_atlas.IsIn(items[i].Picture) && !_missing.Contains(items[i].Picture))
                _missing.Add(items[i].Picture);
        _atlas.MakeReady(_missing);
        for (int i = 0; i < items.Length; i++)
            if (roles[i] != LayerRole.Hidden && items[i].Picture >= 0) OnCard(items[i].Picture, items[i].Rect, items[i].Level);
    }

    /// <summary>The pictures the last frame drew (not those it found hidden), each once, in the order drawn.</summary>
    public List<string> DrawnPictures()
    {
        var paths = new List<string>();
        var seen = new HashSet<string>(StringComparer.Ordinal);
        for (int i = 0; i < _itemCount; i++)
            if (_roles[i] != LayerRole.Hidden && _items[i].Path is { } path && seen.Add(path)) paths.Add(path);
        return paths;
    }

    /// <summary>
    /// Starts an item drawn from an atlas page, the page's size then used for its texture coordinates.
    /// The page goes to the card only if the item is drawn (one under an opaque item is not).
    /// </summary>
    ref Item BeginAtlasItem(SceneObject? source, int page)
    {
        (_aw, _ah) = _atlas.Pages[page];
        ref var item = ref BeginItem(source, _pages[page].Id);
        item.Page = page;
        return ref item;
    }

    /// <summary>The textures of the atlas pages this frame's drawn items come from, sent to the card if not yet.</summary>
    void Resolve(Span<Item> items, ReadOnlySpan<LayerRole> roles)
    {
        for (int i = 0; i < items.Length; i++)
            if (roles[i] != LayerRole.Hidden && items[i].Page >= 0 && items[i].Texture == 0) items[i].Texture = Page(items[i].Page);
    }

    public void Dispose()
    {
        DropKept();
        DropPages();
        foreach (var (_, t) in _loose.Values) Raylib.UnloadTexture(t);
        _loose.Clear();
    }

    void DropPages()
    {
        for (int i = 0; i < _pages.Length; i++)
            if (_pages[i].Id != 0) Raylib.UnloadTexture(_pages[i]);
        Array.Clear(_pages);
    }

    void DropKept()
    {
        if (_keptFbo != 0) Rlgl.UnloadFramebuffer(_keptFbo);
        if (_kept.Id != 0) Rlgl.UnloadTexture(_kept.Id);
        _keptFbo = 0;
        _kept = default;
        _keptSize = default;
        _plan.Invalidate();
    }

    /// <summary>The kept picture's texture and framebuffer at the window's size (colour only: 2D needs no depth).</summary>
    unsafe bool EnsureKept(int width, int height)
    {
        if (_keptFbo != 0 && _keptSize == (width, height)) return true;
        DropKept();
        uint tex = Rlgl.LoadTexture(null, width, height, PixelFormat.UncompressedR8G8B8A8, 1);
        uint fbo = tex == 0 ? 0 : Rlgl.LoadFramebuffer();
        if (fbo != 0)
        {
            Rlgl.FramebufferAttach(fbo, tex, FramebufferAttachType.ColorChannel0, FramebufferAttachTextureType.Texture2D, 0);
            if (!Rlgl.FramebufferComplete(fbo)) { Rlgl.UnloadFramebuffer(fbo); fbo = 0; }
        }
        if (fbo == 0)
        {
            if (tex != 0) Rlgl.UnloadTexture(tex);
            return false;
        }
        _keptFbo = fbo;
        _kept = new Texture2D { Id = tex, Width = width, Height = height, Mipmaps = 1, Format = PixelFormat.UncompressedR8G8B8A8 };
        _keptSize = (width, height);
        return true;
    }

    /// <summary>Draws one frame of the list into the current target of the given pixel size.</summary>
    public void Draw(DrawList list, int width, int height)
    {
        (_screenW, _screenH) = (width, height);
        if (_keptSize != (0, 0) && _keptSize != (width, height)) DropKept();
        // raylib's own font draws outside the quads, so without the system's fonts every frame is drawn in full.
        bool plan = _fonts != null && KeepUnchanged;
        bool rebuild;
        try
        {
            rebuild = Prepare(list, width, height, plan);
        }
        catch (IOException) when (Rebuild != null)
        {
            // Drawn from an atlas made afresh: its pages are new, so are all the textures.
            var atlas = Rebuild();
            Rebuild = null;
            DropPages();
            DropKept();
            _atlas = atlas;
            _pages = new Texture2D[atlas.Pages.Count];
            _onCard = atlas.Filling ? new int[atlas.Levels.Count] : null;
            Band(atlas);
            rebuild = Prepare(list, width, height, plan);
        }

        var items = _items.AsSpan(0, _itemCount);
        var roles = _roles.AsSpan(0, _itemCount);
        bool kept = plan && _plan.HasKept;
        if (rebuild && !EnsureKept(width, height))
        {
            // No framebuffer to keep a picture in: everything is drawn in full.
            _plan.Invalidate();
            foreach (ref var r in roles) if (r == LayerRole.Kept) r = LayerRole.Live;
            kept = rebuild = false;
        }
        DrewOverKept = kept;

        _quads = 0;
        Raylib.BeginBlendMode(BlendMode.AlphaPremultiply);
        Rlgl.DisableBackfaceCulling(); // flat 2D: turned or mirrored quads and fill fans face either way
        if (rebuild)
        {
            Raylib.BeginTextureMode(new RenderTexture2D { Id = _keptFbo, Texture = _kept });
            Raylib.ClearBackground(new Color(11, 34, 39, 255));
            Submit(items, roles, LayerRole.Kept);
            Raylib.EndTextureMode();
        }
        if (kept)
        {
            // The kept picture is the whole window: copied as it is, no blending.
            Rlgl.DisableColorBlend();
            Raylib.DrawTextureRec(_kept, new Rectangle(0, 0, width, -height), Vector2.Zero, Color.White);
            Rlgl.DrawRenderBatchActive();
            Rlgl.EnableColorBlend();
        }
        else if (!CoversWindow(items, roles, width, height)) Raylib.ClearBackground(new Color(11, 34, 39, 255));
        Submit(items, roles, LayerRole.Live);
        Raylib.EndScissorMode();
        Rlgl.EnableBackfaceCulling();
        Raylib.EndBlendMode();
    }

    /// <summary>The frame's items, how each is drawn (the plan) and the textures of those drawn; true when the kept picture is to be drawn again.</summary>
    bool Prepare(DrawList list, int width, int height, bool plan)
    {
        Build(list, width, height);
        var roles = _roles.AsSpan(0, _itemCount);
        bool rebuild = false;
        if (plan) rebuild = _plan.Plan(_layer.AsSpan(0, _itemCount), roles, (float)width * height);
        else
        {
            roles.Fill(LayerRole.Live);
            _plan.Invalidate();
        }
        FillIn(_items.AsSpan(0, _itemCount), roles);
        Resolve(_items.AsSpan(0, _itemCount), roles);
        return rebuild;
    }

    /// <summary>Whether some item drawn this frame paints the whole window opaque (then nothing need be cleared).</summary>
    bool CoversWindow(ReadOnlySpan<Item> items, ReadOnlySpan<LayerRole> roles, int width, int height)
    {
        var window = new PixelBox(0, 0, width, height);
        for (int i = 0; i < items.Length; i++)
            if (roles[i] == LayerRole.Live && _layer[i].Covers && _layer[i].Bounds.Contains(window)) return true;
        return false;
    }

    // ---- building the frame's geometry ----

    struct Vertex
    {
        public float X, Y, U, V;
    }

    struct Quad
    {
        public Vertex A, B, C, D;
        public uint Color; // premultiplied r, g, b, a
    }

    enum ItemKind : byte { Quads, FallbackText }

    struct Item
    {
        public ItemKind Kind;
        public int First, Count;
        public uint Texture;
        /// <summary>The atlas page the item is drawn from, or -1 (its texture is its own).</summary>
        public int Page;
        /// <summary>The picture drawn (its path), if one of the atlas's.</summary>
        public string? Path;
        /// <summary>
        /// While the atlas is being filled: the picture's place in it, or -1, and the copy drawn from
        /// (its level and where it lies), to be copied in and sent to the card if the item is drawn.
        /// </summary>
        public int Picture, Level;
        public AtlasRect Rect;
        public bool Opaque;
        public bool Clipped;
        public (int X, int Y, int W, int H) Clip;
        public int RunStart, RunCount;
        public float Rotation;
    }

    void Build(DrawList list, int width, int height)
    {
        _list = list;
        _quadCount = 0;
        _itemCount = 0;
        _clipped = false;
        MakeBackdropReady();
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
                    // Whether a picture is opaque is known once it is copied in.
                    ref var item = ref BeginAtlasItem(null, bg.Page);
                    item.Path = BackdropPath;
                    if (_onCard != null && _atlas.TryIndex(BackdropPath, out int bgIndex)) (item.Picture, item.Rect, item.Level) = (bgIndex, bg, 0);
                    var size = new Vector2(cr.width, cr.height);
                    item.Opaque = _atlas.IsOpaque(BackdropPath) && size.X >= bg.W && size.Y >= bg.H;
                    SpriteQuad(bg, centre, size, 0, new Vector4(0, 0, 1, 1), new Color32(255, 255, 255, 255));
                    EndItem(covers: item.Opaque);
                }
        }
        var runs = list.Runs;
        foreach (ref readonly var c in list.Commands)
        {
            switch (c.Kind)
            {
                case DrawKind.Sprite:
                    if (c.SpritePath != null && _atlas.Levels.TryGetValue(c.SpritePath, out var levels)
                        && (c.Sprite == null || ReferenceEquals(c.Sprite.Image, _atlas.Sources[c.SpritePath])))
                    {
                        int level = Level(levels, c);
                        ref var item = ref BeginAtlasItem(c.Source, levels[level].Page);
                        item.Path = c.SpritePath;
                        if (_onCard != null && _atlas.TryIndex(c.SpritePath, out int index)) (item.Picture, item.Rect, item.Level) = (index, levels[level], level);
                        // An opaque picture paints only opaque pixels: what it draws replaces what was there.
                        item.Opaque = c.Color.A == 255 && _atlas.IsOpaque(c.SpritePath);
                        SpriteCommand(levels[level], c, (float)levels[level].W / levels[0].W, (float)levels[level].H / levels[0].H);
                        EndItem(covers: item.Opaque && !c.Sliced && !c.RadialFill && c.Rotation == 0);
                    }
                    else if (c.Sprite != null) LooseSprite(c);
                    break;
                case DrawKind.Rect:
                {
                    ref var item = ref BeginAtlasItem(c.Source, _atlas.White.Page);
                    item.Opaque = c.Color.A == 255;
                    SpriteQuad(_atlas.White, c.Center, c.Size, c.Rotation, new Vector4(0, 0, 1, 1), c.Color);
                    EndItem(covers: item.Opaque && c.Rotation == 0);
                    break;
                }
                case DrawKind.Text:
                    if (_fonts == null)
                    {
                        ref var item = ref BeginItem(c.Source, 0);
                        item.Kind = ItemKind.FallbackText;
                        item.RunStart = c.RunStart;
                        item.RunCount = c.RunCount;
                        item.Rotation = c.Rotation;
                        EndItem(covers: false);
                    }
                    else
                    {
                        // One item for each run of glyphs that lie on one page (each glyph size has its own).
                        int page = -1;
                        for (int i = c.RunStart; i < c.RunStart + c.RunCount; i++)
                        {
                            int runPage = GlyphPage(runs[i]);
                            if (runPage < 0) continue;
                            if (runPage != page)
                            {
                                if (page >= 0) EndItem(covers: false);
                                BeginAtlasItem(c.Source, runPage);
                                page = runPage;
                            }
                            TextRun(runs[i], c.Rotation);
                        }
                        if (page >= 0) EndItem(covers: false);
                    }
                    break;
                case DrawKind.PushClip:
                case DrawKind.PopClip:
                    _clipped = c.HasClip;
                    if (c.HasClip) _clip = Scissor(c.Clip);
                    break;
            }
        }
    }

    ref Item BeginItem(SceneObject? source, uint texture)
    {
        if (_itemCount == _items.Length)
        {
            Array.Resize(ref _items, _items.Length * 2);
            Array.Resize(ref _layer, _items.Length);
            Array.Resize(ref _roles, _items.Length);
        }
        ref var item = ref _items[_itemCount];
        item = new Item { First = _quadCount, Texture = texture, Page = -1, Picture = -1, Clipped = _clipped, Clip = _clip };
        _layer[_itemCount] = new LayerItem { Key = source };
        return ref item;
    }

    /// <summary>Closes the item being built: its quads, the box they lie in (clip applied) and their fingerprint.</summary>
    void EndItem(bool covers)
    {
        ref var item = ref _items[_itemCount];
        ref var layer = ref _layer[_itemCount];
        _itemCount++;
        item.Count = _quadCount - item.First;
        var quads = _geometry.AsSpan(item.First, item.Count);
        float x0 = float.MaxValue, y0 = float.MaxValue, x1 = float.MinValue, y1 = float.MinValue;
        foreach (ref readonly var q in quads)
        {
            x0 = MathF.Min(x0, MathF.Min(MathF.Min(q.A.X, q.B.X), MathF.Min(q.C.X, q.D.X)));
            x1 = MathF.Max(x1, MathF.Max(MathF.Max(q.A.X, q.B.X), MathF.Max(q.C.X, q.D.X)));
            y0 = MathF.Min(y0, MathF.Min(MathF.Min(q.A.Y, q.B.Y), MathF.Min(q.C.Y, q.D.Y)));
            y1 = MathF.Max(y1, MathF.Max(MathF.Max(q.A.Y, q.B.Y), MathF.Max(q.C.Y, q.D.Y)));
        }
        var box = item.Count == 0 ? default : new PixelBox(x0, y0, x1, y1);
        if (item.Kind == ItemKind.FallbackText) box = new PixelBox(0, 0, float.MaxValue, float.MaxValue);
        if (item.Clipped) box = box.Intersect(new PixelBox(item.Clip.X, item.Clip.Y, item.Clip.X + item.Clip.W, item.Clip.Y + item.Clip.H));
        box = box.Intersect(new PixelBox(0, 0, _screenW, _screenH)); // what lies off the window is never seen
        layer.Bounds = box;
        layer.Covers = covers && !box.IsEmpty;
        ulong hash = MediaCache.Checksum(MemoryMarshal.AsBytes(quads));
        // An atlas item's page, which is on the card or not yet; any other item's own texture.
        hash = hash * 31 + (item.Page >= 0 ? (ulong)item.Page : (1UL << 40) + item.Texture);
        hash = hash * 31 + (item.Opaque ? 1u : 0u);
        if (item.Clipped) hash = hash * 31 + (ulong)HashCode.Combine(item.Clip.X, item.Clip.Y, item.Clip.W, item.Clip.H);
        layer.Hash = hash;
    }

    void SpriteCommand(AtlasRect r, in DrawCommand c, float kx = 1, float ky = 1)
    {
        if (c.Sliced) SlicedQuad(r, c, kx, ky);
        else if (c.RadialFill) RadialQuad(r, c);
        else SpriteQuad(r, c.Center, c.Size, c.Rotation, c.Uv, c.Color);
    }

    /// <summary>How far past a copy's own size a picture may be drawn smaller before the next smaller copy is used.</summary>
    const float LevelBias = 0.3f;

    /// <summary>
    /// The copy of a picture to draw from: the one whose pixels are nearest in size to the pixels
    /// they land on (its corners' for a sliced picture, whose middle stretches).
    /// </summary>
    static int Level(AtlasRect[] levels, in DrawCommand c)
    {
        if (levels.Length == 1) return 0;
        var r = levels[0];
        float texels;
        if (c.Sliced)
        {
            texels = 0;
            var src = c.SliceSource;
            var dst = c.SliceWorld;
            if (src.X > 0 && dst.X > 0) texels = MathF.Max(texels, src.X / dst.X);
            if (src.Y > 0 && dst.Y > 0) texels = MathF.Max(texels, src.Y / dst.Y);
            if (src.Z > 0 && dst.Z > 0) texels = MathF.Max(texels, src.Z / dst.Z);
            if (src.W > 0 && dst.W > 0) texels = MathF.Max(texels, src.W / dst.W);
        }
        else
        {
            float sx = MathF.Abs(c.Size.X), sy = MathF.Abs(c.Size.Y);
            if (sx <= 0 || sy <= 0) return 0;
            texels = MathF.Max(r.W * MathF.Abs(c.Uv.Z - c.Uv.X) / sx, r.H * MathF.Abs(c.Uv.W - c.Uv.Y) / sy);
        }
        if (!(texels > 1)) return 0;
        int level = (int)MathF.Floor(MathF.Log2(texels) + LevelBias);
        return Math.Clamp(level, 0, levels.Length - 1);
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
        BeginItem(c.Source, entry.Texture.Id);
        (_aw, _ah) = (sprite.Width, sprite.Height);
        SpriteCommand(new AtlasRect(0, 0, sprite.Width, sprite.Height), c);
        EndItem(covers: false);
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

    (int X, int Y, int W, int H) Scissor(Rect clip)
    {
        int x0 = (int)MathF.Floor(clip.x), x1 = (int)MathF.Ceiling(clip.x + clip.width);
        int yTop = (int)MathF.Floor(_screenH - (clip.y + clip.height)), yBottom = (int)MathF.Ceiling(_screenH - clip.y);
        return (x0, yTop, Math.Max(0, x1 - x0), Math.Max(0, yBottom - yTop));
    }

    // World (y up) to screen (y down).
    Vertex At(Vector2 world, float u, float v) => new() { X = world.X, Y = _screenH - world.Y, U = u, V = v };

    static Vector2 Turn(Vector2 v, float cos, float sin) => new(v.X * cos - v.Y * sin, v.X * sin + v.Y * cos);

    static uint Premultiplied(Color32 col)
    {
        int a = col.A;
        return (uint)(col.R * a / 255) | (uint)(col.G * a / 255) << 8 | (uint)(col.B * a / 255) << 16 | (uint)a << 24;
    }

    /// <summary>One textured quad given by its four world corners (top-left, bottom-left, bottom-right, top-right) and atlas coordinates.</summary>
    void AddQuad(Vector2 tl, Vector2 bl, Vector2 br, Vector2 tr, float u0, float v0, float u1, float v1, Color32 col)
    {
        if (_quadCount == _geometry.Length) Array.Resize(ref _geometry, _geometry.Length * 2);
        _geometry[_quadCount++] = new Quad
        {
            A = At(tl, u0, v0), B = At(bl, u0, v1), C = At(br, u1, v1), D = At(tr, u1, v0),
            Color = Premultiplied(col),
        };
    }

    (float U, float V) AtlasUv(AtlasRect r, float u, float v) => ((r.X + u * r.W) / _aw, (r.Y + v * r.H) / _ah);

    void SpriteQuad(AtlasRect r, Vector2 centre, Vector2 size, float rotation, Vector4 uv, Color32 col)
    {
        if (col.A == 0) return;
        float rad = rotation * MathF.PI / 180f, cos = MathF.Cos(rad), sin = MathF.Sin(rad);
        float hx = size.X / 2, hy = size.Y / 2;
        var (u0, v0) = AtlasUv(r, uv.X, uv.Y);
        var (u1, v1) = AtlasUv(r, uv.Z, uv.W);
        AddQuad(centre + Turn(new(-hx, hy), cos, sin), centre + Turn(new(-hx, -hy), cos, sin),
             centre + Turn(new(hx, -hy), cos, sin), centre + Turn(new(hx, hy), cos, sin), u0, v0, u1, v1, col);
    }

    void SlicedQuad(AtlasRect r, in DrawCommand c, float kx, float ky)
    {
        if (c.Color.A == 0) return;
        float rad = c.Rotation * MathF.PI / 180f, cos = MathF.Cos(rad), sin = MathF.Sin(rad);
        float hx = c.Size.X / 2, hy = c.Size.Y / 2;
        var src = c.SliceSource * new Vector4(kx, ky, kx, ky); // left, bottom, right, top in pixels of the copy drawn from
        var dst = c.SliceWorld;
        Span<float> xs = [-hx, -hx + dst.X, hx - dst.Z, hx];
        Span<float> ys = [hy, hy - dst.W, -hy + dst.Y, -hy];           // top to bottom
        Span<float> us = [0, src.X / r.W, 1 - src.Z / r.W, 1];
        Span<float> vs = [0, src.W / r.H, 1 - src.Y / r.H, 1];          // v runs down the picture
        for (int row = 0; row < 3; row++)
            for (int col = 0; col < 3; col++)
            {
                if (xs[col + 1] - xs[col] <= 0 || ys[row] - ys[row + 1] <= 0) continue;
                var (u0, v0) = AtlasUv(r, us[col], vs[row]);
                var (u1, v1) = AtlasUv(r, us[col + 1], vs[row + 1]);
                AddQuad(c.Center + Turn(new(xs[col], ys[row]), cos, sin), c.Center + Turn(new(xs[col], ys[row + 1]), cos, sin),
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
        int steps = Math.Max(4, (int)MathF.Ceiling(MathF.Abs(sweep) / 6f));
        Span<float> angles = stackalloc float[steps + 1 + 20];
        int count = 0;
        for (int i = 0; i <= steps; i++) angles[count++] = start + sweep * i / steps;
        float cornerA = MathF.Atan2(hy, hx) * 180f / MathF.PI;
        Span<float> corners = [cornerA, 180 - cornerA, 180 + cornerA, 360 - cornerA];
        foreach (float corner in corners)
            for (int k = -2; k <= 2; k++)
            {
                float a = corner + k * 360;
                if ((a - start) * MathF.Sign(sweep) > 0 && MathF.Abs(a - start) < MathF.Abs(sweep)) angles[count++] = a;
            }
        angles = angles[..count];
        angles.Sort();
        if (sweep < 0) angles.Reverse();
        var uvBox = c.Uv;
        var size = c.Size;
        var (cu, cv) = RadialUv(r, uvBox, size, Vector2.Zero);
        var w = c.Center;
        for (int i = 0; i + 1 < angles.Length; i++)
        {
            var p0 = Edge(angles[i], hx, hy);
            var p1 = Edge(angles[i + 1], hx, hy);
            var (u0, v0) = RadialUv(r, uvBox, size, p0);
            var (u1, v1) = RadialUv(r, uvBox, size, p1);
            if (_quadCount == _geometry.Length) Array.Resize(ref _geometry, _geometry.Length * 2);
            var a = w + Turn(p0, cos, sin);
            var b = w + Turn(p1, cos, sin);
            _geometry[_quadCount++] = new Quad
            {
                A = At(w, cu, cv), B = At(a, u0, v0), C = At(b, u1, v1), D = At(b, u1, v1),
                Color = Premultiplied(c.Color),
            };
        }
    }

    static Vector2 Edge(float deg, float hx, float hy)
    {
        float a = deg * MathF.PI / 180f, dx = MathF.Cos(a), dy = MathF.Sin(a);
        float t = MathF.Min(MathF.Abs(dx) > 1e-6f ? hx / MathF.Abs(dx) : float.MaxValue, MathF.Abs(dy) > 1e-6f ? hy / MathF.Abs(dy) : float.MaxValue);
        return new Vector2(dx * t, dy * t);
    }

    (float, float) RadialUv(AtlasRect r, Vector4 uvBox, Vector2 size, Vector2 local)
    {
        float u = uvBox.X + (local.X / size.X + 0.5f) * (uvBox.Z - uvBox.X);
        float v = uvBox.Y + (0.5f - local.Y / size.Y) * (uvBox.W - uvBox.Y);
        return AtlasUv(r, u, v);
    }

    /// <summary>The atlas page a run's glyphs lie on; -1 when it draws nothing.</summary>
    int GlyphPage(in DrawTextRun run)
    {
        if (run.Color.A == 0 || string.IsNullOrEmpty(run.Text) || run.FontSize <= 0) return -1;
        var set = _fonts!.Pick(run.FontSize, run.Bold);
        foreach (char ch in run.Text)
            if (set.Get(ch) is { Width: > 0 } g && _atlas.Glyphs.TryGetValue((set.PixelSize, set.Bold, g.Codepoint), out var r)) return r.Page;
        return -1;
    }

    void TextRun(in DrawTextRun run, float rotation)
    {
        if (run.Color.A == 0 || string.IsNullOrEmpty(run.Text) || run.FontSize <= 0) return;
        float rad = rotation * MathF.PI / 180f, cos = MathF.Cos(rad), sin = MathF.Sin(rad);
        var fonts = _fonts!;
        float px = run.FontSize;
        var set = fonts.Pick(px, run.Bold);
        var metric = fonts.MetricSet(run.Bold);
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
                AddQuad(o + Turn(tl, cos, sin), o + Turn(bl, cos, sin), o + Turn(br, cos, sin), o + Turn(tr, cos, sin), u0, v0, u1, v1, run.Color);
            }
            pen += (mg?.Advance ?? 0) * adv;
        }
    }

    // ---- carrying the plan out ----

    /// <summary>Draws the items of one role, in order, switching texture, clip and blending only where they change.</summary>
    void Submit(ReadOnlySpan<Item> items, ReadOnlySpan<LayerRole> roles, LayerRole role)
    {
        bool blending = true, clipped = false, open = false;
        (int, int, int, int) clip = default;
        uint texture = uint.MaxValue;
        for (int i = 0; i < items.Length; i++)
        {
            if (roles[i] != role) continue;
            ref readonly var item = ref items[i];
            bool blend = !item.Opaque;
            if (blend != blending || item.Clipped != clipped || (item.Clipped && item.Clip != clip) || item.Kind == ItemKind.FallbackText)
            {
                if (open) { Rlgl.End(); open = false; }
                Rlgl.DrawRenderBatchActive();
                if (blend != blending)
                {
                    if (blend) Rlgl.EnableColorBlend(); else Rlgl.DisableColorBlend();
                    blending = blend;
                }
                if (item.Clipped != clipped || (item.Clipped && item.Clip != clip))
                {
                    if (item.Clipped) Raylib.BeginScissorMode(item.Clip.X, item.Clip.Y, item.Clip.W, item.Clip.H);
                    else Raylib.EndScissorMode();
                    clipped = item.Clipped;
                    clip = item.Clip;
                }
            }
            if (item.Kind == ItemKind.FallbackText)
            {
                FallbackText(item);
                texture = uint.MaxValue;
                continue;
            }
            if (item.Count == 0) continue;
            if (item.Texture != texture || !open)
            {
                if (open) Rlgl.End();
                Rlgl.SetTexture(item.Texture);
                Rlgl.Begin((int)DrawMode.Quads);
                texture = item.Texture;
                open = true;
            }
            foreach (ref readonly var q in _geometry.AsSpan(item.First, item.Count))
            {
                Rlgl.CheckRenderBatchLimit(4);
                uint col = q.Color;
                Rlgl.Color4ub((byte)col, (byte)(col >> 8), (byte)(col >> 16), (byte)(col >> 24));
                Rlgl.TexCoord2f(q.A.U, q.A.V); Rlgl.Vertex2f(q.A.X, q.A.Y);
                Rlgl.TexCoord2f(q.B.U, q.B.V); Rlgl.Vertex2f(q.B.X, q.B.Y);
                Rlgl.TexCoord2f(q.C.U, q.C.V); Rlgl.Vertex2f(q.C.X, q.C.Y);
                Rlgl.TexCoord2f(q.D.U, q.D.V); Rlgl.Vertex2f(q.D.X, q.D.Y);
                _quads++;
            }
        }
        if (open) Rlgl.End();
        Rlgl.SetTexture(0);
        Rlgl.DrawRenderBatchActive();
        if (!blending) Rlgl.EnableColorBlend();
        if (clipped) Raylib.EndScissorMode();
    }

    void FallbackText(in Item item)
    {
        // raylib's own font lives in its own texture and blends straight, not premultiplied.
        var runs = _list!.Runs;
        Raylib.EndBlendMode();
        for (int i = item.RunStart; i < item.RunStart + item.RunCount; i++)
        {
            var run = runs[i];
            if (run.Color.A == 0 || string.IsNullOrEmpty(run.Text) || run.FontSize <= 0) continue;
            var col = new Color(run.Color.R, run.Color.G, run.Color.B, run.Color.A);
            var pos = new Vector2(run.Position.X, _screenH - run.Position.Y);
            Raylib.DrawTextPro(_fallbackFont, run.Text, pos, Vector2.Zero, -item.Rotation, run.FontSize, run.FontSize / 10f, col);
        }
        Raylib.BeginBlendMode(BlendMode.AlphaPremultiply);
    }
}
