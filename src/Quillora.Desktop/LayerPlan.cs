namespace Quillora.Desktop;

/// <summary>A screen rectangle in window pixels (y down); empty when it has no area.</summary>
public readonly record struct PixelBox(float X0, float Y0, float X1, float Y1)
{
    public bool IsEmpty => X1 <= X0 || Y1 <= Y0;
    public float Area => IsEmpty ? 0 : (X1 - X0) * (Y1 - Y0);
    public bool Overlaps(in PixelBox o) => !IsEmpty && !o.IsEmpty && o.X1 > X0 && o.X0 < X1 && o.Y1 > Y0 && o.Y0 < Y1;
    public bool Contains(in PixelBox o) => o.IsEmpty || (X0 <= o.X0 && Y0 <= o.Y0 && X1 >= o.X1 && Y1 >= o.Y1);
    public PixelBox Intersect(in PixelBox o) => new(MathF.Max(X0, o.X0), MathF.Max(Y0, o.Y0), MathF.Min(X1, o.X1), MathF.Min(Y1, o.Y1));
}

/// <summary>One thing the renderer draws this frame, as the plan sees it.</summary>
public struct LayerItem
{
    /// <summary>What drew it (the scene object), to follow it from one frame to the next.</summary>
    public object? Key;
    /// <summary>Everything that decides its pixels (geometry, picture, colour, clip): equal means drawn the same.</summary>
    public ulong Hash;
    /// <summary>The box its pixels lie in, clip applied.</summary>
    public PixelBox Bounds;
    /// <summary>It paints every pixel of <see cref="Bounds"/> fully opaque, so whatever lies under it there is never seen.</summary>
    public bool Covers;
}

/// <summary>How an item is drawn this frame.</summary>
public enum LayerRole : byte
{
    /// <summary>Under an opaque item that covers it: not drawn at all.</summary>
    Hidden,
    /// <summary>Part of the picture of the unchanging items kept from earlier frames.</summary>
    Kept,
    /// <summary>Drawn this frame, over the kept picture, in its own order.</summary>
    Live,
}

/// <summary>
/// Decides, frame by frame, which items are drawn into a kept picture once and which are drawn
/// afresh on top of it. Items that stay the same from frame to frame are kept; those that change
/// (a rolling ball, a dragged tile, a twinkling star) are live. The result is always the picture a
/// full draw in order would give: a kept item is never drawn in the kept picture below a live item it
/// should cover (an item after a live one that overlaps it is live too), and the kept picture is
/// drawn again as soon as one of its items changes or goes. Items covered by a later opaque item are
/// not drawn at all. No raylib here: the renderer carries the plan out.
/// </summary>
public sealed class LayerPlan
{
    /// <summary>Frames an item must have stayed unchanged before it goes into a new kept picture.</summary>
    public const int SteadyFrames = 2;
    /// <summary>Live items that have been steady this long are folded into the kept picture...</summary>
    public const int FoldAfterFrames = 30;
    /// <summary>...once they paint this share of the window.</summary>
    public const float FoldShare = 0.05f;
    const int LookAhead = 16;

    struct Past
    {
        public object? Key;
        public ulong Hash;
        public int Steady;
        public LayerRole Role;
    }

    // Room for the renderer's items of a busy frame (it keeps 256), so a level growing past it mid-roll grows nothing.
    const int Room = 256;
    Past[] _past = new Past[Room];
    int _pastCount;
    Past[] _next = new Past[Room];
    int[] _steady = new int[Room];
    bool[] _kept = new bool[Room];
    PixelBox[] _live = new PixelBox[Room];
    bool _valid;

    /// <summary>Whether a kept picture is in use (after the last <see cref="Plan"/>).</summary>
    public bool HasKept => _valid;

    /// <summary>The kept picture can no longer be used (the window was resized, the pictures changed).</summary>
    public void Invalidate() => _valid = false;

    /// <summary>
    /// Plans this frame's items, in draw order, into <paramref name="roles"/>. True when the kept
    /// picture must be drawn (again) from the items now <see cref="LayerRole.Kept"/> before the live
    /// ones are drawn over it; with no item kept, everything visible is live and drawn in order.
    /// </summary>
    public bool Plan(ReadOnlySpan<LayerItem> items, Span<LayerRole> roles, float windowArea)
    {
        int n = items.Length;
        if (_steady.Length < n)
        {
            int size = Math.Max(n, _steady.Length * 2);
            _steady = new int[size];
            _kept = new bool[size];
            _live = new PixelBox[size];
            Array.Resize(ref _next, size);
        }

        // Follow each item from the last frame by what drew it: kept items that changed or went make
        // the kept picture stale.
        bool valid = _valid;
        int i = 0;
        for (int j = 0; j < n; j++)
        {
            ref readonly var it = ref items[j];
            int match = -1;
            if (i < _pastCount && ReferenceEquals(_past[i].Key, it.Key)) match = i;
            else
            {
                // Something went: look a little ahead in the last frame for this item.
                for (int d = 1; d <= LookAhead && i + d < _pastCount; d++)
                    if (ReferenceEquals(_past[i + d].Key, it.Key)) { match = i + d; break; }
                // Or something came: this item is new if the one waiting in the last frame comes soon after it.
                if (match >= 0 && i < _pastCount)
                    for (int d = 1; d <= LookAhead && j + d < n; d++)
                        if (ReferenceEquals(items[j + d].Key, _past[i].Key)) { match = -1; break; }
            }
            if (match >= 0)
            {
                for (int gone = i; gone < match; gone++) if (_past[gone].Role == LayerRole.Kept) valid = false;
                i = match + 1;
                ref readonly var was = ref _past[match];
                bool same = was.Hash == it.Hash;
                _steady[j] = same ? was.Steady + 1 : 0;
                _kept[j] = was.Role == LayerRole.Kept;
                if (_kept[j] && !same) valid = false;
            }
            else
            {
                _steady[j] = 0;
                _kept[j] = false;
            }
        }
        for (; i < _pastCount; i++) if (_past[i].Role == LayerRole.Kept) valid = false;

        // Hidden: under a later item that covers it.
        for (int j = 0; j < n; j++) roles[j] = items[j].Bounds.IsEmpty ? LayerRole.Hidden : LayerRole.Live;
        for (int c = n - 1; c > 0; c--)
        {
            if (!items[c].Covers || roles[c] == LayerRole.Hidden) continue;
            var cover = items[c].Bounds;
            for (int j = 0; j < c; j++)
                if (roles[j] != LayerRole.Hidden && cover.Contains(items[j].Bounds)) roles[j] = LayerRole.Hidden;
        }

        bool rebuild = false;
        if (valid)
        {
            // The kept picture stands while no kept item lies over a live item drawn before it.
            int live = 0;
            float foldable = 0;
            for (int j = 0; j < n && valid; j++)
            {
                if (_kept[j])
                {
                    if (roles[j] != LayerRole.Hidden) roles[j] = LayerRole.Kept;
                    for (int l = 0; l < live; l++)
                        if (_live[l].Overlaps(items[j].Bounds)) { valid = false; break; }
                    // A kept item under a cover is still in the kept picture, and stays there.
                    roles[j] = LayerRole.Kept;
                }
                else if (roles[j] == LayerRole.Live)
                {
                    _live[live++] = items[j].Bounds;
                    if (_steady[j] >= FoldAfterFrames) foldable += items[j].Bounds.Area;
                }
            }
            if (valid && foldable > FoldShare * windowArea) valid = false;
        }
        if (!valid)
        {
            // A new kept picture from the items that have stayed the same, unless little would be kept.
            int live = 0;
            float keptArea = 0, liveArea = 0;
            for (int j = 0; j < n; j++)
            {
                if (roles[j] == LayerRole.Hidden) continue;
                var b = items[j].Bounds;
                bool keep = _steady[j] >= SteadyFrames;
                for (int l = 0; keep && l < live; l++)
                    if (_live[l].Overlaps(b)) keep = false;
                if (keep) { roles[j] = LayerRole.Kept; keptArea += b.Area; }
                else { roles[j] = LayerRole.Live; _live[live++] = b; liveArea += b.Area; }
            }
            rebuild = keptArea > 0 && liveArea < keptArea;
            if (!rebuild)
                for (int j = 0; j < n; j++)
                    if (roles[j] == LayerRole.Kept) roles[j] = LayerRole.Live;
            valid = rebuild;
        }
        _valid = valid;

        for (int j = 0; j < n; j++)
            _next[j] = new Past { Key = items[j].Key, Hash = items[j].Hash, Steady = _steady[j], Role = roles[j] == LayerRole.Kept ? LayerRole.Kept : LayerRole.Live };
        // This frame's items become the last frame's; the older array, let go of its objects, takes the next.
        (_past, _next) = (_next, _past);
        Array.Clear(_next, 0, Math.Min(_pastCount, _next.Length));
        if (_next.Length < _past.Length) Array.Resize(ref _next, _past.Length);
        _pastCount = n;
        return rebuild;
    }
}
