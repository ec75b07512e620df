namespace Quillora;

/// <summary>
/// The optimal search behind the level solver. A board state is the block type of every cell;
/// turnable blocks are folded into "any corner" and "any straight" so that free turns never
/// make a new state. A*, with Zobrist hashing and full keys, finds the fewest slides to a
/// state whose track is complete (and, when asked, passes every star). The heuristic is a lower
/// bound: over every candidate route from the start to the finish, the sum for each cell of the
/// distance from the nearest block that could serve that cell's bend (a crossing counts half
/// per straight, since one block serves two). It never overestimates, so the answer is optimal.
/// </summary>
public sealed class SolverSearch
{
    public enum Outcome { Solved, NoSolution, LimitReached }

    struct TypeInfo
    {
        public ushort Exits;
        public bool Movable, Plus, Star;
        public byte Serve;
    }

    // passages: 0 H, 1 V, 2 BL, 3 BR, 4 TL, 5 TR
    static readonly (int A, int B)[] PassageSides =
    {
        (BlockShapes.Left, BlockShapes.Right), (BlockShapes.Up, BlockShapes.Down),
        (BlockShapes.Down, BlockShapes.Left), (BlockShapes.Down, BlockShapes.Right),
        (BlockShapes.Up, BlockShapes.Left), (BlockShapes.Up, BlockShapes.Right),
    };

    static readonly int[,] PassageOf = BuildPassages();

    static int[,] BuildPassages()
    {
        var t = new int[4, 4];
        for (int a = 0; a < 4; a++) for (int b = 0; b < 4; b++) t[a, b] = -1;
        for (int p = 0; p < 6; p++)
        {
            var (a, b) = PassageSides[p];
            t[a, b] = p; t[b, a] = p;
        }
        return t;
    }

    readonly int n, cells;
    readonly TypeInfo[] types;
    readonly byte[] initial;
    readonly int startCell, startSide, finishCell, finishSide, requiredStars;
    readonly ulong boardMask, notLeftCol, notRightCol;
    readonly ulong[] zobrist;
    readonly int[] neighbours; // cell*4 + side
    public bool UseHeuristic = true;

    // scratch of the heuristic, one search per thread
    readonly byte[] distBuf = new byte[7 * 64];
    readonly int[] bestBuf = new int[256], headBuf = new int[512], nextBuf = new int[1100], itemBuf = new int[1100];
    int bound = 250;

    // node store
    ulong[] k0 = Array.Empty<ulong>(), k1 = Array.Empty<ulong>(), k2 = Array.Empty<ulong>();
    int[] parent = Array.Empty<int>();
    short[] moveOf = Array.Empty<short>();
    byte[] gOf = Array.Empty<byte>(), hOf = Array.Empty<byte>(), expanded = Array.Empty<byte>();
    int count;
    int[] table = Array.Empty<int>();
    int tableMask;

    public long Expanded, Generated;
    public Outcome Result;
    public List<Slide> Slides = new();
    public List<TrackStep> Track = new();
    public int InitialHeuristic;

    /// <summary>
    /// Compiles a board: type per cell, movable or not. exitsPerCell gives the exits each cell's
    /// block offers (turnable blocks already widened to their class), movable says which blocks slide.
    /// </summary>
    public SolverSearch(int n, ushort[] exitsPerCell, bool[] movable, bool[] plus, bool[] star, bool[] empty,
        int startCell, int startSide, int finishCell, int finishSide, int requiredStars)
    {
        this.n = n; cells = n * n;
        if (cells > 64) throw new ArgumentException("boards up to 8x8");
        this.startCell = startCell; this.startSide = startSide; this.finishCell = finishCell; this.finishSide = finishSide;
        this.requiredStars = requiredStars;
        var list = new List<TypeInfo> { new TypeInfo() };
        var ids = new Dictionary<(ushort, bool, bool, bool, int), byte>();
        initial = new byte[cells];
        for (int c = 0; c < cells; c++)
        {
            if (empty[c]) { initial[c] = 0; continue; }
            int special = c == startCell ? 1 : c == finishCell ? 2 : 0;
            var key = (exitsPerCell[c], movable[c], plus[c], star[c], special);
            if (!ids.TryGetValue(key, out byte id))
            {
                var ti = new TypeInfo { Exits = exitsPerCell[c], Movable = movable[c], Plus = plus[c], Star = star[c] };
                for (int p = 0; p < 6; p++)
                {
                    var (a, b) = PassageSides[p];
                    if (((ti.Exits >> (4 * a)) & (1 << b)) != 0) ti.Serve |= (byte)(1 << p);
                }
                if (list.Count >= 32) throw new ArgumentException("too many different blocks on one board (at most 31)");
                id = (byte)list.Count;
                list.Add(ti);
                ids[key] = id;
            }
            initial[c] = id;
        }
        types = list.ToArray();
        boardMask = cells == 64 ? ulong.MaxValue : (1UL << cells) - 1;
        for (int c = 0; c < cells; c++)
        {
            if (c % n != 0) notLeftCol |= 1UL << c;
            if (c % n != n - 1) notRightCol |= 1UL << c;
        }
        var rng = new Random(12345);
        zobrist = new ulong[cells * 32];
        for (int i = 0; i < zobrist.Length; i++) zobrist[i] = (ulong)rng.NextInt64() ^ ((ulong)rng.NextInt64() << 1);
        for (int c = 0; c < cells; c++) zobrist[c * 32] = 0;
        neighbours = new int[cells * 4];
        for (int c = 0; c < cells; c++) for (int s = 0; s < 4; s++) neighbours[c * 4 + s] = BlockShapes.Neighbour(c, s, n);
    }

    static void Encode(ReadOnlySpan<byte> b, out ulong a0, out ulong a1, out ulong a2)
    {
        a0 = a1 = a2 = 0;
        for (int c = 0; c < b.Length; c++)
        {
            int bit = c * 5;
            ulong v = b[c];
            int w = bit >> 6, o = bit & 63;
            if (w == 0) { a0 |= v << o; if (o > 59) a1 |= v >> (64 - o); }
            else if (w == 1) { a1 |= v << o; if (o > 59) a2 |= v >> (64 - o); }
            else a2 |= v << o;
        }
    }

    static void Decode(ulong a0, ulong a1, ulong a2, Span<byte> b)
    {
        for (int c = 0; c < b.Length; c++)
        {
            int bit = c * 5;
            int w = bit >> 6, o = bit & 63;
            ulong lo = w == 0 ? a0 : w == 1 ? a1 : a2;
            ulong v = lo >> o;
            if (o > 59) v |= (w == 0 ? a1 : a2) << (64 - o);
            b[c] = (byte)(v & 31);
        }
    }

    ulong Hash(ReadOnlySpan<byte> b)
    {
        ulong h = 0;
        for (int c = 0; c < b.Length; c++) h ^= zobrist[c * 32 + b[c]];
        return h;
    }

    int Find(ulong hash, ulong a0, ulong a1, ulong a2, out int slot)
    {
        int i = (int)(hash >> 20) & tableMask;
        while (true)
        {
            int v = table[i];
            if (v == 0) { slot = i; return -1; }
            int id = v - 1;
            if (k0[id] == a0 && k1[id] == a1 && k2[id] == a2) { slot = i; return id; }
            i = (i + 1) & tableMask;
        }
    }

    int AddNode(int slot, ulong a0, ulong a1, ulong a2, int par, short mv, int g, int h)
    {
        if (count == k0.Length)
        {
            int cap = Math.Max(1024, count * 2);
            Array.Resize(ref k0, cap); Array.Resize(ref k1, cap); Array.Resize(ref k2, cap);
            Array.Resize(ref parent, cap); Array.Resize(ref moveOf, cap);
            Array.Resize(ref gOf, cap); Array.Resize(ref hOf, cap); Array.Resize(ref expanded, cap);
        }
        int id = count++;
        k0[id] = a0; k1[id] = a1; k2[id] = a2; parent[id] = par; moveOf[id] = mv;
        gOf[id] = (byte)g; hOf[id] = (byte)h; expanded[id] = 255;
        table[slot] = id + 1;
        return id;
    }

    void GrowTable()
    {
        int size = table.Length * 2;
        table = new int[size];
        tableMask = size - 1;
        Span<byte> b = stackalloc byte[cells];
        for (int id = 0; id < count; id++)
        {
            Decode(k0[id], k1[id], k2[id], b);
            int i = (int)(Hash(b) >> 20) & tableMask;
            while (table[i] != 0) i = (i + 1) & tableMask;
            table[i] = id + 1;
        }
    }

    /// <summary>Whether the board's track is complete; fills path (packed steps) and returns its length, or -1.</summary>
    public int Goal(ReadOnlySpan<byte> b, Span<int> path)
    {
        Span<ushort> exits = stackalloc ushort[cells];
        ulong plus = 0, stars = 0;
        for (int c = 0; c < cells; c++)
        {
            ref readonly var t = ref types[b[c]];
            exits[c] = (c == startCell || c == finishCell) ? (ushort)0 : t.Exits;
            if (t.Plus) plus |= 1UL << c;
            if (t.Star) stars |= 1UL << c;
        }
        var g = new TrackWalk.Grid
        {
            N = n, Exits = exits, PlusCells = plus, StarCells = stars,
            StartCell = startCell, StartSide = startSide, FinishCell = finishCell, FinishSide = finishSide,
        };
        return TrackWalk.WalkFrom(ref g, BlockShapes.NoCell, 0, requiredStars, path);
    }

    const int Inf = 1 << 20;

    /// <summary>The lower bound on the slides still needed (in whole slides), or Inf when no track can ever be made.</summary>
    public int Heuristic(ReadOnlySpan<byte> b)
    {
        if (!UseHeuristic) return 0;
        // sources per passage: 0..5 from non-crossing blocks, 6 from crossings
        Span<ulong> src = stackalloc ulong[7];
        for (int c = 0; c < cells; c++)
        {
            ref readonly var t = ref types[b[c]];
            if (!t.Movable) continue;
            ulong bit = 1UL << c;
            if (t.Plus) { src[6] |= bit; continue; }
            int s = t.Serve;
            while (s != 0) { int p = System.Numerics.BitOperations.TrailingZeroCount(s); src[p] |= bit; s &= s - 1; }
        }
        Span<byte> dist = distBuf;
        dist.Fill(255);
        for (int f = 0; f < 7; f++)
        {
            ulong layer = src[f], done = 0;
            int k = 0;
            while (layer != done && k < 2 * n)
            {
                ulong fresh = layer & ~done;
                while (fresh != 0)
                {
                    int c = System.Numerics.BitOperations.TrailingZeroCount(fresh);
                    dist[f * 64 + c] = (byte)k;
                    fresh &= fresh - 1;
                }
                done = layer;
                layer = (layer | (layer << n) | (layer >> n) | ((layer & notRightCol) << 1) | ((layer & notLeftCol) >> 1)) & boardMask;
                k++;
            }
        }

        int nodes = cells * 4;
        Span<int> best = bestBuf.AsSpan(0, nodes);
        best.Fill(Inf);
        // bucket queue over doubled costs; beyond the slide bound nothing matters
        int B = Math.Min(headBuf.Length, 2 * bound + 3);
        Span<int> head = headBuf.AsSpan(0, B);
        head.Fill(-1);
        Span<int> next = nextBuf;
        Span<int> item = itemBuf;
        int used = 0;

        int q0 = neighbours[startCell * 4 + startSide];
        if (q0 == BlockShapes.NoCell) return Inf;
        int e0 = BlockShapes.Opposite(startSide);
        if (q0 == finishCell) return finishSide == e0 ? 0 : Inf;
        int n0 = q0 * 4 + e0;
        best[n0] = 0;
        item[used] = n0; next[used] = head[0]; head[0] = used++;
        for (int d = 0; d < B; d++)
        {
            while (head[d] != -1)
            {
                int ent = head[d];
                head[d] = next[ent];
                int node = item[ent];
                if (best[node] != d) continue;
                int c = node >> 2, e = node & 3;
                if (c == finishCell)
                {
                    if (e == finishSide) return (d + 1) >> 1;
                    continue;
                }
                if (c == startCell) continue;
                ref readonly var t = ref types[b[c]];
                for (int x = 0; x < 4; x++)
                {
                    if (x == e) continue;
                    int q = neighbours[c * 4 + x];
                    if (q == BlockShapes.NoCell) continue;
                    int p = PassageOf[e, x];
                    int w;
                    if ((t.Serve & (1 << p)) != 0) w = 0;
                    else if (!t.Movable && b[c] != 0) continue;
                    else if (p >= 2) { int dd = dist[p * 64 + c]; if (dd == 255) continue; w = 2 * dd; }
                    else
                    {
                        int d1 = dist[p * 64 + c], d2 = dist[6 * 64 + c];
                        w = Math.Min(d1 == 255 ? Inf : 2 * d1, d2 == 255 ? Inf : d2);
                        if (w >= Inf) continue;
                    }
                    int nd = d + w;
                    int nn = q * 4 + BlockShapes.Opposite(x);
                    if (nd < best[nn] && nd < B && used < item.Length)
                    {
                        best[nn] = nd;
                        item[used] = nn; next[used] = head[nd]; head[nd] = used++;
                    }
                }
            }
        }
        return Inf;
    }

    /// <summary>
    /// Runs the search. maxSlides bounds the answer (a proven "no solution" means none within it);
    /// maxStates bounds the work (LimitReached when exceeded).
    /// </summary>
    public Outcome Run(int maxSlides = 60, int maxStates = 20_000_000)
    {
        Slides.Clear(); Track.Clear();
        bound = Math.Min(250, maxSlides);
        Expanded = Generated = 0;
        count = 0;
        table = new int[1 << 16]; tableMask = table.Length - 1;
        Span<byte> b = stackalloc byte[cells];
        Span<int> path = stackalloc int[cells + 1];
        initial.CopyTo(b);
        Encode(b, out ulong a0, out ulong a1, out ulong a2);
        int h0 = Heuristic(b);
        InitialHeuristic = h0;
        if (h0 >= Inf || h0 > maxSlides) { Result = Outcome.NoSolution; return Result; }
        Find(Hash(b), a0, a1, a2, out int slot);
        int root = AddNode(slot, a0, a1, a2, -1, -1, 0, h0);
        var buckets = new List<int>[maxSlides + 2];
        for (int i = 0; i < buckets.Length; i++) buckets[i] = new List<int>();
        buckets[h0].Add(root);
        int fmin = h0;
        Span<int> empties = stackalloc int[cells];
        while (true)
        {
            while (fmin <= maxSlides && buckets[fmin].Count == 0) fmin++;
            if (fmin > maxSlides) { Result = Outcome.NoSolution; return Result; }
            var bucket = buckets[fmin];
            int id = bucket[^1];
            bucket.RemoveAt(bucket.Count - 1);
            int g = gOf[id];
            if (g + hOf[id] != fmin || expanded[id] == g) continue;
            expanded[id] = (byte)g;
            Decode(k0[id], k1[id], k2[id], b);
            int len = Goal(b, path);
            if (len >= 0)
            {
                for (int i = 0; i < len; i++) Track.Add(TrackWalk.Unpack(path[i]));
                for (int v = id; parent[v] >= 0; v = parent[v])
                    Slides.Add(new Slide(moveOf[v] >> 2, moveOf[v] & 3));
                Slides.Reverse();
                Result = Outcome.Solved;
                return Result;
            }
            Expanded++;
            if (count >= maxStates) { Result = Outcome.LimitReached; return Result; }
            int ne = 0;
            for (int c = 0; c < cells; c++) if (b[c] == 0) empties[ne++] = c;
            ulong baseHash = Hash(b);
            int hp = hOf[id];
            for (int ei = 0; ei < ne; ei++)
            {
                int e = empties[ei];
                for (int s = 0; s < 4; s++)
                {
                    int q = neighbours[e * 4 + s];
                    if (q == BlockShapes.NoCell) continue;
                    byte t = b[q];
                    if (t == 0 || !types[t].Movable) continue;
                    Generated++;
                    b[e] = t; b[q] = 0;
                    ulong hash = baseHash ^ zobrist[q * 32 + t] ^ zobrist[e * 32 + t];
                    Encode(b, out a0, out a1, out a2);
                    int g2 = g + 1;
                    int found = Find(hash, a0, a1, a2, out slot);
                    if (found < 0 || gOf[found] > g2)
                    {
                        int h = found >= 0 ? hOf[found] : Heuristic(b);
                        if (h < Inf)
                        {
                            h = Math.Max(h, hp - 1);
                            int f = g2 + h;
                            if (f <= maxSlides)
                            {
                                short mv = (short)((q << 2) | BlockShapes.Opposite(s));
                                int nid;
                                if (found < 0)
                                {
                                    nid = AddNode(slot, a0, a1, a2, id, mv, g2, h);
                                    if (count * 2 > table.Length) GrowTable();
                                }
                                else { nid = found; gOf[nid] = (byte)g2; parent[nid] = id; moveOf[nid] = mv; hOf[nid] = (byte)h; }
                                buckets[f].Add(nid);
                                if (f < fmin) fmin = f;
                            }
                        }
                    }
                    b[q] = t; b[e] = 0;
                }
            }
        }
    }
}
