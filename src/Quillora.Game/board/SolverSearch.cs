using System.Numerics;
using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;
using System.Runtime.Intrinsics;

namespace Quillora;

/// <summary>
/// The optimal search behind the level solver. A board state is the block type of every cell;
/// turnable blocks are folded into "any corner" and "any straight" so that free turns never
/// make a new state. A* finds the fewest slides to a state whose track is complete (and, when
/// asked, passes every star).
///
/// The bound is the cheapest candidate route from the start to the finish, where a cell whose
/// block does not already serve the route costs the slides of bringing the nearest block that
/// could serve it there, counted along the cells blocks can travel (a crossing counts half per
/// straight, since one block serves two), and one more when the block in the way serves nothing
/// and so has to be pushed out by a slide of its own. No slide is counted twice, so the sum never
/// overestimates. When the stars count, a route has to carry every star block: it passes one where
/// it stands, or pays for bringing that very block to one of its cells (a search over route nodes
/// labelled with the stars carried so far, steered by the star-blind cost of the way on to the
/// finish). With one free cell there is more to it: the block that comes to serve a cell needs at
/// least the slides a per-board table gives for moving that one block with the one free cell, every
/// other block free to be shuffled aside, so a route is only as cheap as the largest of its sum and
/// these. A child's bound is only settled as far as "the parent's less one, or one more"; anything
/// higher is kept as a floor and settled step by step when the state comes off the open list, so a
/// state that is never looked at again costs one short search.
///
/// A board is packed into a key: only the cells that can ever change (free cells and the cells of
/// movable blocks), a few bits each, in a few words. A state is stored as the slide that led to it
/// and the state it came from, and found again through an open-addressing table of hashes; a hash
/// that matches is confirmed by playing the stored state's slides from the start and comparing the
/// whole key, so two boards are never taken for one. A slide changes two fields of the key and two
/// bits of each source mask the bound reads, so children are made without decoding anything.
/// </summary>
public sealed class SolverSearch
{
    public enum Outcome { Solved, NoSolution, LimitReached }

    // passages: 0 H, 1 V, 2 BL, 3 BR, 4 TL, 5 TR; group 6 collects the movable crossings
    static readonly (int A, int B)[] PassageSides =
    {
        (BlockShapes.Left, BlockShapes.Right), (BlockShapes.Up, BlockShapes.Down),
        (BlockShapes.Down, BlockShapes.Left), (BlockShapes.Down, BlockShapes.Right),
        (BlockShapes.Up, BlockShapes.Left), (BlockShapes.Up, BlockShapes.Right),
    };

    const int Groups = 7, PlusGroup = 6;
    const int Inf = 1 << 20;
    // the passage costs laid out per state: 6 rows as they are, 6 rows with a block to push out first
    const int EvictRows = 6 * 64;
    // type info bits beside the six passages served
    const int Stays = 64, PushedOut = 128;
    // Dial's buckets, one per half slide up to the largest cap a search takes (250 slides)
    const int Buckets = 512;

    readonly int n, cells;
    readonly int startCell, startSide, finishCell, finishSide, requiredStars;
    readonly bool oneFree; // the free cell's travel only bounds a board with one free cell
    public bool UseHeuristic = true;
    /// <summary>
    /// The game ends a level as soon as its track is complete, so a board whose track is complete
    /// through blocks the player cannot turn away is terminal: a goal when it carries the stars, a dead end otherwise.
    /// </summary>
    public bool StopAtCompleteTrack = true;
    /// <summary>Asked about each goal found (slides, track); a refused goal counts as not reached yet.</summary>
    public Func<List<Slide>, List<TrackStep>, bool>? Accept;

    // per block type (0 is the free cell)
    readonly ushort[] typeExits;
    readonly byte[] typeServe, typeGroups;
    readonly bool[] typeMovable, typePlus, typeStar, typeTurnable;

    readonly byte[] initial;

    // packed key: cell -> word and shift, or word -1 for a cell that never changes
    readonly int bits, words;
    readonly ulong fieldMask;
    readonly sbyte[] wordOf;
    readonly byte[] shiftOf;
    readonly int[] mobile;

    // bound tables: nodes are cell*4 + entry side, the finish reached from the right side is node `finishNode`
    readonly int nodeCount, finishNode, rootNode; // rootNode: -1 the start's exit is the finish, -2 no track possible
    readonly int[] adjacency; // node*3 + i: (next node << 9) | passage*64 + cell, or -1
    readonly int[] reverse;   // node*3 + i: (node before << 9) | its passage*64 + cell, or -1
    // source*64 + cell: cells travelled from one cell to another through cells that can ever be free
    // (255 when there is no way), and the same doubled; capped so that sums stay in a byte
    readonly byte[] reachRows, doubleRows;
    // one free cell: (free cell * cells + a block's cell) * 64 + cell: the fewest slides that bring that block
    // to the cell, every other block free to move out of the way (255 never); null with two free cells
    readonly byte[]? moveCost;
    readonly byte[] passagesOfGroups; // per group mask: the passages whose costs read it
    readonly byte[] typeInfo;         // per type: passages served, Stays for a block that never moves, PushedOut for one that serves nothing
    readonly int[] neighbours; // cell*4 + side, -1 off the board

    // stars the route has to carry: each of the first MaxLabels star blocks is a bit of the bound's labels,
    // and a route reaches the finish only with all of them
    const int MaxLabels = 4, StarRows = 12 * 64;
    readonly int labels;                           // label bits: 0 when the stars are not asked for
    readonly int[] starCell = new int[MaxLabels];  // per board: the cell of each labelled star block
    readonly byte[] starBitAt;                     // per board: cell -> the label bit of the star block standing there
    readonly byte[] starPass;                      // per board and labelled star: passage costs as in pass, for that block alone
    readonly byte[] starSaved = new byte[StarRows];
    readonly int[] starTermAt = new int[MaxLabels]; // per board, one free cell: where the star's row of moveCost starts
    readonly ushort[] supersets;                   // per label: the labels that hold all its bits, as a mask
    readonly int[] starsServing = new int[6];      // per board and passage: the labelled stars that can be brought to serve it

    // bound scratch, one search per thread; best and settled labels carry the number of the bound run
    // in their upper half, so that a run starts without clearing them
    readonly uint[] bestAt, settledAt, toFinish;
    readonly byte[] edgeCost = new byte[6 * 64], cellInfo = new byte[64];
    readonly int[] towards; // per node, as the way to the finish was found: (next node << 9) | passage*64 + cell
    uint run;
    readonly int[] heads = new int[Buckets];
    readonly int[] nextEntry, itemEntry;

    // node store: a state is kept as the slide that led to it and the state it came from (its board is the
    // slides on its way back to the start, played forward), with the low half of its hash; the table
    // holds (hash tag << IdBits) | (id + 1), 0 free. About 20 bytes a state, where whole keys took 45.
    const int IdBits = 26;
    const uint IdMask = (1u << IdBits) - 1, TagMask = ~IdMask;
    /// <summary>The most states one search may store (the table keeps 26 bits of a state's number).</summary>
    public const int MaxStoredStates = (1 << IdBits) - 2;
    Store store = null!;
    int count;
    int tableMask;
    readonly ulong[] rootKey;
    readonly int frees; // free cells: the same on every board of the search

    // expansion scratch, one set per thread
    byte[] board = null!, dist = null!, childDist = null!, pass = null!, childPass = null!, terms = null!, childTerms = null!;
    ulong[] key = null!, src = null!, childSrc = null!;
    int[] empties = null!;

    /// <summary>The arrays of a search's states; a <see cref="SolverMemory"/> keeps them between searches.</summary>
    internal sealed class Store
    {
        public int[] Parent = Array.Empty<int>();
        public uint[] Hash = Array.Empty<uint>();
        public byte[] MoveOf = Array.Empty<byte>(); // (cell the block came from << 2) | side it moved to; the start is state 0
        public byte[] G = Array.Empty<byte>(), H = Array.Empty<byte>(), Expanded = Array.Empty<byte>();
        public byte[] Loose = Array.Empty<byte>(); // 1: H is only a floor, checked further when the state comes off the list
        public uint[] Table = Array.Empty<uint>();
        // open list entries: the state and the next entry of the same f; free entries are chained too
        public int[] OpenItem = Array.Empty<int>(), OpenNext = Array.Empty<int>();
    }

    /// <summary>Where the state arrays come from and go back to; null: fresh arrays for every run.</summary>
    public SolverMemory? Memory;

    // open list: a stack per f and g (its top entry, at f * openStride + g), the lowest f first and within
    // it the deepest g, whose bound has the least left to get wrong; openTop: per f the highest g that may
    // hold entries. Entries live in the store
    int[] openHead = Array.Empty<int>(), openTop = Array.Empty<int>();
    int openStride;
    int openFree, openUsed;

    public long Expanded, Generated;
    /// <summary>States stored by the last run.</summary>
    public int Stored => count;
    public Outcome Result;
    public List<Slide> Slides = new();
    public List<TrackStep> Track = new();
    public int InitialHeuristic;

    /// <summary>
    /// Compiles a board: type per cell, movable or not. exitsPerCell gives the exits each cell's
    /// block offers (turnable blocks already widened to their class), movable says which blocks slide.
    /// </summary>
    public SolverSearch(int n, ushort[] exitsPerCell, bool[] movable, bool[] plus, bool[] star, bool[] empty,
        int startCell, int startSide, int finishCell, int finishSide, int requiredStars, bool[]? turnable = null)
    {
        this.n = n; cells = n * n;
        if (cells > 64) throw new ArgumentException("boards up to 8x8");
        this.startCell = startCell; this.startSide = startSide; this.finishCell = finishCell; this.finishSide = finishSide;
        this.requiredStars = requiredStars;

        var exitsL = new List<ushort> { 0 };
        var movableL = new List<bool> { false };
        var plusL = new List<bool> { false };
        var starL = new List<bool> { false };
        var turnL = new List<bool> { false };
        var ids = new Dictionary<(ushort, bool, bool, bool, int, bool), byte>();
        initial = new byte[cells];
        for (int c = 0; c < cells; c++)
        {
            if (empty[c]) { initial[c] = 0; continue; }
            int special = c == startCell ? 1 : c == finishCell ? 2 : 0;
            bool turns = turnable != null && turnable[c] && special == 0;
            var key = (exitsPerCell[c], movable[c], plus[c], star[c], special, turns);
            if (!ids.TryGetValue(key, out byte id))
            {
                if (exitsL.Count >= 32) throw new ArgumentException("too many different blocks on one board (at most 31)");
                id = (byte)exitsL.Count;
                exitsL.Add(exitsPerCell[c]); movableL.Add(movable[c] && special == 0); plusL.Add(plus[c]); starL.Add(star[c]);
                turnL.Add(turns);
                ids[key] = id;
            }
            initial[c] = id;
        }
        int types = exitsL.Count;
        typeExits = exitsL.ToArray();
        typeMovable = movableL.ToArray();
        typePlus = plusL.ToArray();
        typeStar = starL.ToArray();
        typeTurnable = turnL.ToArray();
        typeServe = new byte[types];
        typeGroups = new byte[types];
        typeInfo = new byte[types];
        for (int t = 1; t < types; t++)
        {
            for (int p = 0; p < 6; p++)
            {
                var (a, b) = PassageSides[p];
                if (((typeExits[t] >> (4 * a)) & (1 << b)) != 0) typeServe[t] |= (byte)(1 << p);
            }
            if (typeMovable[t]) typeGroups[t] = typePlus[t] ? (byte)(1 << PlusGroup) : typeServe[t];
            typeInfo[t] = (byte)(typeServe[t] | (!typeMovable[t] ? Stays : typeServe[t] == 0 ? PushedOut : 0));
        }

        // cells that can change: free ones and those of movable blocks
        var mob = new List<int>();
        for (int c = 0; c < cells; c++) if (initial[c] == 0 || typeMovable[initial[c]]) mob.Add(c);
        mobile = mob.ToArray();
        bits = 1;
        while ((1 << bits) < types) bits++;
        int perWord = 64 / bits;
        words = Math.Max(1, (mobile.Length + perWord - 1) / perWord);
        fieldMask = (1UL << bits) - 1;
        rootKey = new ulong[words];
        wordOf = new sbyte[cells];
        shiftOf = new byte[cells];
        Array.Fill(wordOf, (sbyte)-1);
        for (int i = 0; i < mobile.Length; i++)
        {
            wordOf[mobile[i]] = (sbyte)(i / perWord);
            shiftOf[mobile[i]] = (byte)(i % perWord * bits);
        }

        neighbours = new int[cells * 4];
        for (int c = 0; c < cells; c++)
            for (int s = 0; s < 4; s++)
            {
                int q = BlockShapes.Neighbour(c, s, n);
                neighbours[c * 4 + s] = q == BlockShapes.NoCell ? -1 : q;
            }

        // a block only ever moves through cells that can be free: start, finish and fixed blocks are walls
        reachRows = new byte[cells * 64];
        doubleRows = new byte[cells * 64];
        Array.Fill(reachRows, (byte)255);
        Array.Fill(doubleRows, (byte)255);
        var canBeFree = new bool[cells];
        foreach (int c in mobile) canBeFree[c] = true;
        var queue = new int[cells];
        foreach (int a in mobile)
        {
            int at = a * 64, head = 0, tail = 0;
            reachRows[at + a] = 0;
            queue[tail++] = a;
            while (head < tail)
            {
                int x = queue[head++];
                for (int s = 0; s < 4; s++)
                {
                    int y = neighbours[x * 4 + s];
                    if (y < 0 || !canBeFree[y] || reachRows[at + y] != 255) continue;
                    reachRows[at + y] = (byte)(reachRows[at + x] + 1);
                    queue[tail++] = y;
                }
            }
            for (int c = 0; c < cells; c++)
            {
                int d = reachRows[at + c];
                if (d == 255) continue;
                // lowering a cost keeps the bound a bound; these caps leave room for the extra slide of a push
                doubleRows[at + c] = (byte)Math.Min(2 * d, 120);
            }
        }
        passagesOfGroups = new byte[1 << Groups];
        for (int m = 0; m < passagesOfGroups.Length; m++)
            passagesOfGroups[m] = (byte)((m & 63) | ((m & (1 << PlusGroup)) != 0 ? 3 : 0));

        // the route graph: from (cell, entry) through a passage to the neighbour's entry
        nodeCount = cells * 4 + 1;
        finishNode = cells * 4;
        adjacency = new int[nodeCount * 3];
        Array.Fill(adjacency, -1);
        for (int c = 0; c < cells; c++)
        {
            if (c == startCell || c == finishCell) continue;
            for (int e = 0; e < 4; e++)
            {
                int k = 0;
                for (int x = 0; x < 4; x++)
                {
                    if (x == e) continue;
                    int q = neighbours[c * 4 + x];
                    if (q < 0 || q == startCell) continue;
                    int entry = BlockShapes.Opposite(x);
                    int next;
                    if (q == finishCell)
                    {
                        if (entry != finishSide) continue;
                        next = finishNode;
                    }
                    else next = q * 4 + entry;
                    adjacency[(c * 4 + e) * 3 + k++] = (next << 9) | (PassageOfSides(e, x) * 64 + c);
                }
            }
        }
        reverse = new int[nodeCount * 3];
        Array.Fill(reverse, -1);
        var into = new int[nodeCount];
        for (int u = 0; u < nodeCount; u++)
            for (int i = 0; i < 3; i++)
            {
                int a = adjacency[u * 3 + i];
                if (a < 0) break;
                int v = a >> 9;
                reverse[v * 3 + into[v]++] = (u << 9) | (a & 511);
            }
        int q0 = startSide is >= 0 and < 4 ? neighbours[startCell * 4 + startSide] : -1;
        if (q0 < 0 || q0 == startCell) rootNode = -2;
        else if (q0 == finishCell) rootNode = finishSide == BlockShapes.Opposite(startSide) ? -1 : -2;
        else rootNode = q0 * 4 + BlockShapes.Opposite(startSide);

        oneFree = initial.Count(t => t == 0) == 1;
        if (oneFree) moveCost = MoveCosts(canBeFree);
        int starBlocks = initial.Count(t => typeStar[t]);
        labels = requiredStars > 0 && requiredStars >= starBlocks ? Math.Min(starBlocks, MaxLabels) : 0;
        starBitAt = new byte[cells];
        starPass = new byte[StarRows * MaxLabels];
        supersets = new ushort[1 << labels];
        for (int m = 0; m < supersets.Length; m++)
            for (int o = 0; o < supersets.Length; o++)
                if ((o & m) == m) supersets[m] |= (ushort)(1 << o);
        int labelled = nodeCount << labels;
        bestAt = new uint[labelled];
        settledAt = new uint[nodeCount];
        toFinish = new uint[nodeCount];
        towards = new int[nodeCount];
        // every push answers a settled labelled node's relaxation: at most three passages, each as it is
        // or with one of the missing stars, and the root
        nextEntry = new int[labelled * 3 * (1 + labels) + 1];
        itemEntry = new int[nextEntry.Length];
        frees = initial.Count(t => t == 0);
        AllocateScratch();
    }

    /// <summary>
    /// A helper for expanding states on another thread: the same board and tables, read only, and
    /// scratch of its own.
    /// </summary>
    SolverSearch(SolverSearch shared)
    {
        n = shared.n; cells = shared.cells;
        startCell = shared.startCell; startSide = shared.startSide; finishCell = shared.finishCell; finishSide = shared.finishSide;
        requiredStars = shared.requiredStars; oneFree = shared.oneFree; frees = shared.frees;
        typeExits = shared.typeExits; typeServe = shared.typeServe; typeGroups = shared.typeGroups;
        typeMovable = shared.typeMovable; typePlus = shared.typePlus; typeStar = shared.typeStar; typeTurnable = shared.typeTurnable;
        initial = shared.initial;
        bits = shared.bits; words = shared.words; fieldMask = shared.fieldMask;
        wordOf = shared.wordOf; shiftOf = shared.shiftOf; mobile = shared.mobile;
        nodeCount = shared.nodeCount; finishNode = shared.finishNode; rootNode = shared.rootNode;
        adjacency = shared.adjacency; reverse = shared.reverse;
        reachRows = shared.reachRows; doubleRows = shared.doubleRows; moveCost = shared.moveCost;
        passagesOfGroups = shared.passagesOfGroups; typeInfo = shared.typeInfo; neighbours = shared.neighbours;
        labels = shared.labels; supersets = shared.supersets;
        rootKey = shared.rootKey;
        starBitAt = new byte[cells];
        starPass = new byte[shared.starPass.Length];
        bestAt = new uint[shared.bestAt.Length];
        settledAt = new uint[nodeCount];
        toFinish = new uint[nodeCount];
        towards = new int[nodeCount];
        nextEntry = new int[shared.nextEntry.Length];
        itemEntry = new int[nextEntry.Length];
        AllocateScratch();
    }

    void AllocateScratch()
    {
        board = new byte[cells];
        key = new ulong[words];
        src = new ulong[Groups];
        childSrc = new ulong[Groups];
        dist = new byte[Groups * 64];
        childDist = new byte[Groups * 64];
        pass = new byte[12 * 64];
        childPass = new byte[12 * 64];
        terms = new byte[6 * 64];
        childTerms = new byte[6 * 64];
        empties = new int[cells];
    }

    /// <summary>
    /// For one free cell: the fewest slides that take a block from one cell to another when every other
    /// block may be moved aside, for each place of the free cell; breadth-first over (block, free cell)
    /// from the boards with the block at its goal. Any real sequence of slides moves that block as
    /// well, so its length is never below the table's.
    /// </summary>
    byte[] MoveCosts(bool[] canBeFree)
    {
        var table = new byte[cells * cells * 64];
        Array.Fill(table, (byte)255);
        var dist = new byte[cells * cells]; // block cell * cells + free cell
        var queue = new int[cells * cells];
        foreach (int goal in mobile)
        {
            Array.Fill(dist, (byte)255);
            int head = 0, tail = 0;
            foreach (int f in mobile)
            {
                if (f == goal) continue;
                dist[goal * cells + f] = 0;
                queue[tail++] = goal * cells + f;
            }
            while (head < tail)
            {
                int at = queue[head++];
                int a = at / cells, f = at % cells;
                // the free cell steps to a neighbour, whose block takes its place; slides can be undone, so
                // the way back from the goal is the way there
                for (int s = 0; s < 4; s++)
                {
                    int g = neighbours[f * 4 + s];
                    if (g < 0 || !canBeFree[g]) continue;
                    int next = (a == g ? f : a) * cells + g;
                    if (dist[next] != 255) continue;
                    dist[next] = (byte)Math.Min(dist[at] + 1, 254);
                    queue[tail++] = next;
                }
            }
            foreach (int a in mobile)
                foreach (int f in mobile)
                    if (a != f) table[(f * cells + a) * 64 + goal] = dist[a * cells + f];
        }
        return table;
    }

    static int PassageOfSides(int a, int b)
    {
        for (int p = 0; p < 6; p++)
            if ((PassageSides[p].A == a && PassageSides[p].B == b) || (PassageSides[p].A == b && PassageSides[p].B == a)) return p;
        throw new ArgumentException("no passage joins a side to itself");
    }

    // ---- packed keys and the table ----

    void Pack(ReadOnlySpan<byte> b, Span<ulong> key)
    {
        key.Clear();
        foreach (int c in mobile) key[wordOf[c]] |= (ulong)b[c] << shiftOf[c];
    }

    void Unpack(ReadOnlySpan<ulong> key, Span<byte> b)
    {
        initial.CopyTo(b);
        foreach (int c in mobile) b[c] = (byte)((key[wordOf[c]] >> shiftOf[c]) & fieldMask);
    }

    /// <summary>A stored state's key: the slides that led to it, played from the start.</summary>
    void KeyOf(int id, Span<ulong> key)
    {
        Span<byte> moves = stackalloc byte[256];
        int k = 0;
        var st = store;
        for (int v = id; v != 0; v = st.Parent[v]) moves[k++] = st.MoveOf[v];
        rootKey.CopyTo(key);
        while (k > 0)
        {
            int mv = moves[--k], from = mv >> 2, to = neighbours[from * 4 + (mv & 3)];
            ulong t = (key[wordOf[from]] >> shiftOf[from]) & fieldMask;
            key[wordOf[from]] ^= t << shiftOf[from];
            key[wordOf[to]] ^= t << shiftOf[to];
        }
    }

    static ulong HashOf(ReadOnlySpan<ulong> key)
    {
        ulong h = 0x9E3779B97F4A7C15UL;
        for (int i = 0; i < key.Length; i++)
        {
            h = (h ^ key[i]) * 0xFF51AFD7ED558CCDUL;
            h ^= h >> 29;
        }
        return h * 0xC4CEB9FE1A85EC53UL;
    }

    /// <summary>The node with this key, or -1 and the free slot where it goes.</summary>
    int Find(ReadOnlySpan<ulong> key, ulong hash, out int slot)
    {
        uint low = (uint)hash, tag = low & TagMask;
        int i = (int)low & tableMask;
        var t = store.Table;
        Span<ulong> other = stackalloc ulong[words];
        while (true)
        {
            uint v = t[i];
            if (v == 0) { slot = i; return -1; }
            if ((v & TagMask) == tag)
            {
                int id = (int)(v & IdMask) - 1;
                if (store.Hash[id] == low)
                {
                    KeyOf(id, other);
                    if (other.SequenceEqual(key)) { slot = i; return id; }
                }
            }
            i = (i + 1) & tableMask;
        }
    }

    int AddNode(int slot, ulong hash, int par, int mv, int g, int h)
    {
        var st = store;
        if (count == st.MoveOf.Length)
        {
            int cap = Math.Max(4096, count + count / 4);
            Array.Resize(ref st.Parent, cap); Array.Resize(ref st.Hash, cap); Array.Resize(ref st.MoveOf, cap);
            Array.Resize(ref st.G, cap); Array.Resize(ref st.H, cap); Array.Resize(ref st.Expanded, cap); Array.Resize(ref st.Loose, cap);
        }
        int id = count++;
        st.Parent[id] = par; st.Hash[id] = (uint)hash; st.MoveOf[id] = (byte)mv;
        st.G[id] = (byte)g; st.H[id] = (byte)h; st.Expanded[id] = 255; st.Loose[id] = 0;
        st.Table[slot] = ((uint)hash & TagMask) | (uint)(id + 1);
        if (count * 4 > (tableMask + 1) * 3) GrowTable(); // at most three quarters full
        return id;
    }

    void GrowTable()
    {
        int size = (tableMask + 1) * 2;
        var t = store.Table.Length >= size ? store.Table : new uint[size];
        Array.Clear(t, 0, size);
        int mask = size - 1;
        var hashes = store.Hash;
        for (int id = 0; id < count; id++)
        {
            uint low = hashes[id];
            int i = (int)low & mask;
            while (t[i] != 0) i = (i + 1) & mask;
            t[i] = (low & TagMask) | (uint)(id + 1);
        }
        store.Table = t;
        tableMask = mask;
    }

    // ---- open list ----

    void Push(int f, int id)
    {
        var st = store;
        int e = openFree;
        if (e >= 0) openFree = st.OpenNext[e];
        else
        {
            e = openUsed++;
            if (e == st.OpenItem.Length)
            {
                int cap = Math.Max(4096, e + e / 2);
                Array.Resize(ref st.OpenItem, cap);
                Array.Resize(ref st.OpenNext, cap);
            }
        }
        int g = st.G[id], at = f * openStride + g;
        st.OpenItem[e] = id;
        st.OpenNext[e] = openHead[at];
        openHead[at] = e;
        if (g > openTop[f]) openTop[f] = g;
    }

    /// <summary>Whether f has a state on its list; the deepest first, so that ties run towards a goal.</summary>
    bool Waiting(int f)
    {
        for (int g = openTop[f]; g >= 0; g--)
            if (openHead[f * openStride + g] >= 0) { openTop[f] = g; return true; }
        openTop[f] = -1;
        return false;
    }

    /// <summary>The state on top of f's stack, its entry going back to the free ones.</summary>
    int Pop(int f)
    {
        var st = store;
        int at = f * openStride + openTop[f];
        int e = openHead[at];
        openHead[at] = st.OpenNext[e];
        st.OpenNext[e] = openFree;
        openFree = e;
        return st.OpenItem[e];
    }

    // ---- goal ----

    /// <summary>Whether the board's track is complete; fills path (packed steps) and returns its length, or -1.</summary>
    public int Goal(ReadOnlySpan<byte> b, Span<int> path)
    {
        Span<ushort> exits = stackalloc ushort[cells];
        ulong plus = 0, stars = 0;
        for (int c = 0; c < cells; c++)
        {
            int t = b[c];
            exits[c] = (c == startCell || c == finishCell) ? (ushort)0 : typeExits[t];
            if (typePlus[t]) plus |= 1UL << c;
            if (typeStar[t]) stars |= 1UL << c;
        }
        var g = new TrackWalk.Grid
        {
            N = n, Exits = exits, PlusCells = plus, StarCells = stars,
            StartCell = startCell, StartSide = startSide, FinishCell = finishCell, FinishSide = finishSide,
        };
        return TrackWalk.WalkFrom(ref g, BlockShapes.NoCell, 0, requiredStars, path);
    }

    /// <summary>
    /// The stars on the track when it runs from the start to the finish through blocks that cannot be
    /// turned (the player has no way to keep it open), or -1 when there is no such track.
    /// </summary>
    public int ForcedStars(ReadOnlySpan<byte> b)
    {
        if (startSide is < 0 or > 3) return -1;
        ulong visited = 0, visitedH = 0, visitedV = 0;
        int c = neighbours[startCell * 4 + startSide], entry = BlockShapes.Opposite(startSide), stars = 0;
        for (int steps = 0; steps <= 2 * cells; steps++)
        {
            if (c < 0 || c == startCell) return -1;
            if (c == finishCell) return entry == finishSide ? stars : -1;
            int t = b[c];
            if (typeTurnable[t]) return -1;
            int m = (typeExits[t] >> (4 * entry)) & 15;
            if (m == 0) return -1;
            ulong bit = 1UL << c;
            bool horizontal = entry == BlockShapes.Left || entry == BlockShapes.Right;
            if (typePlus[t])
            {
                ref ulong axis = ref horizontal ? ref visitedH : ref visitedV;
                if ((axis & bit) != 0) return -1;
                axis |= bit;
            }
            else if ((visited & bit) != 0) return -1;
            if ((visited & bit) == 0 && typeStar[t]) stars++;
            visited |= bit;
            int x = BitOperations.TrailingZeroCount(m);
            c = neighbours[c * 4 + x];
            entry = BlockShapes.Opposite(x);
        }
        return -1;
    }

    // ---- the bound ----

    void Sources(ReadOnlySpan<byte> b, Span<ulong> src)
    {
        src.Clear();
        foreach (int c in mobile)
        {
            int gs = typeGroups[b[c]];
            while (gs != 0)
            {
                int p = BitOperations.TrailingZeroCount(gs);
                src[p] |= 1UL << c;
                gs &= gs - 1;
            }
        }
    }

    /// <summary>
    /// The lower bound on the slides still needed for a board (in whole slides), or a large number when
    /// no track can ever be made. The same value the search works with.
    /// </summary>
    public int Heuristic(ReadOnlySpan<byte> b) => Heuristic(b, 250);

    int Heuristic(ReadOnlySpan<byte> b, int cap)
    {
        if (!UseHeuristic) return 0;
        Span<ulong> src = stackalloc ulong[Groups];
        Span<byte> dist = stackalloc byte[Groups * 64];
        Span<byte> pass = stackalloc byte[12 * 64];
        Span<byte> terms = stackalloc byte[6 * 64];
        Sources(b, src);
        for (int g = 0; g < Groups; g++) FillDistance(g, src[g], dist);
        PassageRows(63, dist, pass);
        PrepareStars(b);
        int h = Bound(b, pass, terms, -1, cap);
        if (h > cap) return Inf;
        if (!oneFree) return h;
        TravelTerms(FreeCell(b), src, terms);
        return WithTravel(b, pass, terms, h, cap);
    }

    int FreeCell(ReadOnlySpan<byte> b)
    {
        foreach (int c in mobile) if (b[c] == 0) return c;
        return -1;
    }

    /// <summary>
    /// The least bound from h up that a route meets together with the free cell's travel (Inf past cap),
    /// with the travel terms already worked out; for a board with one free cell.
    /// </summary>
    int WithTravel(ReadOnlySpan<byte> b, ReadOnlySpan<byte> pass, ReadOnlySpan<byte> terms, int h, int cap)
    {
        for (; h <= cap; h++)
        {
            int v = TravelStep(b, pass, terms, h, cap, out bool exact);
            if (exact) return v;
        }
        return Inf;
    }

    /// <summary>
    /// One step of the travel check for a board whose bound is known to be at least h: the bound itself
    /// when it is h or h + 1 (exact), otherwise h + 1 as a floor (not exact); Inf past cap. Every route
    /// with terms up to h costs more than h + 1 then, and every other route has a term above h.
    /// </summary>
    int TravelStep(ReadOnlySpan<byte> b, ReadOnlySpan<byte> pass, ReadOnlySpan<byte> terms, int h, int cap, out bool exact)
    {
        exact = true;
        if (h > cap) return Inf;
        if (!oneFree)
        {
            // no travel terms: the route bound alone, searched no further than h + 1
            int u = Bound(b, pass, terms, -1, Math.Min(h + 1, cap));
            if (u <= h + 1) return Math.Max(u, h);
            exact = false;
            return h + 2 > cap ? Inf : h + 2;
        }
        int v = Bound(b, pass, terms, h, Math.Min(h + 1, cap));
        if (v <= h) return h;
        if (v == h + 1) return h + 1;
        exact = false;
        return h + 1 > cap ? Inf : h + 1;
    }

    /// <summary>The bound of the board the search was compiled with.</summary>
    public int InitialBound() => Heuristic(initial);

    /// <summary>
    /// Half slides from every cell to the nearest block of a group (255 when there is none): two per
    /// step for a block that serves the passage itself, one for a crossing, which serves two. The
    /// minimum over the blocks' own distance rows, 64 cells at a time.
    /// </summary>
    void FillDistance(int g, ulong set, Span<byte> dist)
    {
        var lo = Vector256.Create((byte)255);
        var hi = lo;
        var rows = g == PlusGroup ? reachRows : doubleRows;
        for (; set != 0; set &= set - 1)
        {
            int at = BitOperations.TrailingZeroCount(set) * 64;
            lo = Vector256.Min(lo, Vector256.Create<byte>(rows.AsSpan(at, 32)));
            hi = Vector256.Min(hi, Vector256.Create<byte>(rows.AsSpan(at + 32, 32)));
        }
        lo.CopyTo(dist.Slice(g * 64, 32));
        hi.CopyTo(dist.Slice(g * 64 + 32, 32));
    }

    /// <summary>
    /// Per passage the cost of bringing a serving block to each cell (a straight may also come from a
    /// crossing), and beside it the cost when the block in that cell serves nothing and has to be
    /// pushed out too: one more slide, half of it per straight of a crossing.
    /// </summary>
    static void PassageRows(int which, ReadOnlySpan<byte> dist, Span<byte> pass)
    {
        for (int half = 0; half < 64; half += 32)
        {
            var plus = Vector256.Create<byte>(dist.Slice(PlusGroup * 64 + half, 32));
            var plusOut = AddCapped(plus, 1);
            for (int p = 0; p < 6; p++)
            {
                if ((which & (1 << p)) == 0) continue;
                var a = Vector256.Create<byte>(dist.Slice(p * 64 + half, 32));
                var aOut = AddCapped(a, 2);
                if (p < 2)
                {
                    a = Vector256.Min(a, plus);
                    aOut = Vector256.Min(aOut, plusOut);
                }
                a.CopyTo(pass.Slice(p * 64 + half, 32));
                aOut.CopyTo(pass.Slice(EvictRows + p * 64 + half, 32));
            }
        }
    }

    /// <summary>v + k where v is a cost (at most 122), 255 (no way) staying 255.</summary>
    static Vector256<byte> AddCapped(Vector256<byte> v, byte k) =>
        Vector256.Min(v, Vector256.Create((byte)(255 - k))) + Vector256.Create(k);

    /// <summary>
    /// What a route implies for the one free cell, per passage of each cell whose block has to change:
    /// the block that comes to serve it needs at least its slides in the move table, from where it
    /// stands with the free cell where it is. The least over the blocks that could serve the passage;
    /// a labelled star's own row is read where it is brought.
    /// </summary>
    void TravelTerms(int free, ReadOnlySpan<ulong> src, Span<byte> terms)
    {
        var table = moveCost!;
        int at = free * cells * 64;
        Span<Vector256<byte>> round = stackalloc Vector256<byte>[Groups];
        for (int half = 0; half < 64; half += 32)
        {
            for (int g = 0; g < Groups; g++)
            {
                var m = Vector256.Create((byte)255);
                for (ulong set = src[g]; set != 0; set &= set - 1)
                    m = Vector256.Min(m, Vector256.Create<byte>(table.AsSpan(at + BitOperations.TrailingZeroCount(set) * 64 + half, 32)));
                round[g] = m;
            }
            for (int p = 0; p < 6; p++)
                (p < 2 ? Vector256.Min(round[p], round[PlusGroup]) : round[p]).CopyTo(terms.Slice(p * 64 + half, 32));
        }
        for (int i = 0; i < labels; i++) starTermAt[i] = at + starCell[i] * 64;
    }

    /// <summary>The labelled star blocks of a board: their cells, their bits per cell and their passage costs.</summary>
    void PrepareStars(ReadOnlySpan<byte> b)
    {
        if (labels == 0) return;
        Array.Clear(starBitAt);
        Array.Clear(starsServing);
        for (int c = 0, i = 0; c < cells && i < labels; c++)
        {
            if (!typeStar[b[c]]) continue;
            starCell[i] = c;
            starBitAt[c] = (byte)(1 << i);
            StarRow(i, b[c]);
            if (typeMovable[b[c]])
                for (int p = 0; p < 6; p++)
                    if ((typeServe[b[c]] & (1 << p)) != 0) starsServing[p] |= 1 << i;
            i++;
        }
    }

    /// <summary>
    /// What bringing labelled star i itself to each cell costs, per passage its block serves (255 for the
    /// others, and everywhere for a star block that never moves), counted as pass counts any block.
    /// </summary>
    void StarRow(int i, int t)
    {
        var row = starPass.AsSpan(i * StarRows, StarRows);
        row.Fill(255);
        if (!typeMovable[t]) return;
        var rows = typePlus[t] ? reachRows : doubleRows;
        int from = starCell[i] * 64;
        for (int half = 0; half < 64; half += 32)
        {
            var near = Vector256.Create<byte>(rows.AsSpan(from + half, 32));
            var nearOut = AddCapped(near, typePlus[t] ? (byte)1 : (byte)2);
            for (int p = 0; p < 6; p++)
            {
                if ((typeServe[t] & (1 << p)) == 0) continue;
                near.CopyTo(row.Slice(p * 64 + half, 32));
                nearOut.CopyTo(row.Slice(EvictRows + p * 64 + half, 32));
            }
        }
    }

    /// <summary>Moves labelled star i to a cell for a child's bound, keeping what it replaces in starSaved.</summary>
    void MoveStar(int i, int to, int t)
    {
        starPass.AsSpan(i * StarRows, StarRows).CopyTo(starSaved);
        starBitAt[starCell[i]] = 0;
        starCell[i] = to;
        starBitAt[to] = (byte)(1 << i);
        StarRow(i, t);
    }

    void RestoreStar(int i, int from)
    {
        starSaved.CopyTo(starPass.AsSpan(i * StarRows, StarRows));
        starBitAt[starCell[i]] = 0;
        starCell[i] = from;
        starBitAt[from] = (byte)(1 << i);
    }

    /// <summary>
    /// The route bound for a board and its passage costs, in whole slides, when it is at most cap;
    /// Inf otherwise. With limit at 0 or more, a passage that needs a change is only taken when its
    /// travel term is at most limit. Without stars to carry it is the cheapest way back from the
    /// finish to the start; with them, unless that way already passes them all, the way back from every
    /// node steers a search over nodes labelled with the stars carried so far.
    /// </summary>
    int Bound(ReadOnlySpan<byte> b, ReadOnlySpan<byte> pass, ReadOnlySpan<byte> terms, int limit, int cap)
    {
        if (rootNode == -1) return labels == 0 ? 0 : Inf;
        if (rootNode == -2) return Inf;
        if (++run == 1 << 16)
        {
            Array.Clear(bestAt);
            Array.Clear(settledAt);
            Array.Clear(toFinish);
            run = 1;
        }
        int capHalf = 2 * cap;
        EdgeCosts(b, pass, terms, limit);
        int back = ToFinish(capHalf, out bool carried);
        if (back > capHalf) return Inf;
        return carried ? (back + 1) >> 1 : Labelled(limit, capHalf);
    }

    /// <summary>
    /// What each passage of each cell adds to a route on this board, in half slides, into edgeCost: nothing
    /// where the block serves it, 255 where it cannot be had (a block that stays, no block to bring, or a
    /// travel term above limit), otherwise the passage cost, with the push for a block that serves nothing.
    /// Each cell's type info goes to cellInfo.
    /// </summary>
    void EdgeCosts(ReadOnlySpan<byte> b, ReadOnlySpan<byte> pass, ReadOnlySpan<byte> terms, int limit)
    {
        for (int c = 0; c < cells; c++) cellInfo[c] = typeInfo[b[c]];
        var none = Vector256.Create((byte)255);
        var over = Vector256.Create((byte)Math.Clamp(limit, 0, 255));
        for (int half = 0; half < 64; half += 32)
        {
            var info = Vector256.Create<byte>(cellInfo.AsSpan(half, 32));
            var pushed = ~Vector256.Equals(info & Vector256.Create((byte)PushedOut), Vector256<byte>.Zero);
            var stays = ~Vector256.Equals(info & Vector256.Create((byte)Stays), Vector256<byte>.Zero);
            for (int p = 0; p < 6; p++)
            {
                var serves = ~Vector256.Equals(info & Vector256.Create((byte)(1 << p)), Vector256<byte>.Zero);
                var cost = Vector256.ConditionalSelect(pushed,
                    Vector256.Create<byte>(pass.Slice(EvictRows + p * 64 + half, 32)), Vector256.Create<byte>(pass.Slice(p * 64 + half, 32)));
                if (limit >= 0) cost = Vector256.ConditionalSelect(Vector256.GreaterThan(Vector256.Create<byte>(terms.Slice(p * 64 + half, 32)), over), none, cost);
                cost = Vector256.ConditionalSelect(stays, none, cost);
                Vector256.ConditionalSelect(serves, Vector256<byte>.Zero, cost).CopyTo(edgeCost.AsSpan(p * 64 + half, 32));
            }
        }
    }

    /// <summary>
    /// Half slides from every node to the finish, up to capHalf (Dial's buckets, backwards over the
    /// route graph, stars left aside), into toFinish; gives the start's. It stops there, carried, when
    /// there are no stars to carry or the way it found passes every one of them where it stands.
    /// </summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    int ToFinish(int capHalf, out bool carried)
    {
        carried = true;
        bool all = labels > 0;
        uint tag = run << 16;
        heads.AsSpan(0, capHalf + 1).Fill(-1);
        ref uint toR = ref MemoryMarshal.GetArrayDataReference(toFinish);
        ref int headR = ref MemoryMarshal.GetArrayDataReference(heads);
        ref int nextR = ref MemoryMarshal.GetArrayDataReference(nextEntry);
        ref int itemR = ref MemoryMarshal.GetArrayDataReference(itemEntry);
        ref int revR = ref MemoryMarshal.GetArrayDataReference(reverse);
        ref byte costR = ref MemoryMarshal.GetArrayDataReference(edgeCost);
        ref int towardsR = ref MemoryMarshal.GetArrayDataReference(towards);
        int root = rootNode, found = int.MaxValue;
        int used = 1, pending = 1;
        Unsafe.Add(ref toR, finishNode) = tag;
        itemR = finishNode; nextR = -1; headR = 0;
        for (int d = 0; pending > 0 && d <= capHalf; d++)
        {
            ref int head = ref Unsafe.Add(ref headR, d);
            uint atD = tag | (uint)d;
            while (head >= 0)
            {
                int ent = head;
                head = Unsafe.Add(ref nextR, ent);
                pending--;
                int node = Unsafe.Add(ref itemR, ent);
                if (Unsafe.Add(ref toR, node) != atD) continue;
                if (node == root)
                {
                    if (!all) return d;
                    // a cheapest way that passes every star where it stands needs no labels
                    int stars = 0;
                    for (int v = root; v != finishNode; v = Unsafe.Add(ref towardsR, v) >> 9)
                    {
                        int idx = Unsafe.Add(ref towardsR, v) & 511;
                        if (Unsafe.Add(ref costR, idx) == 0) stars |= starBitAt[idx & 63];
                    }
                    if (stars == (1 << labels) - 1) return d;
                    found = d;
                }
                ref int edges = ref Unsafe.Add(ref revR, node * 3);
                for (int i = 0; i < 3; i++)
                {
                    int a = Unsafe.Add(ref edges, i);
                    if (a < 0) break;
                    int w = Unsafe.Add(ref costR, a & 511);
                    int nd = d + w, from = a >> 9;
                    if (w == 255 || nd > capHalf) continue;
                    ref uint bn = ref Unsafe.Add(ref toR, from);
                    if (bn >> 16 == run && nd >= (int)(bn & 0xFFFF)) continue;
                    bn = tag | (uint)nd;
                    Unsafe.Add(ref towardsR, from) = (node << 9) | (a & 511);
                    ref int h2 = ref Unsafe.Add(ref headR, nd);
                    Unsafe.Add(ref itemR, used) = from; Unsafe.Add(ref nextR, used) = h2; h2 = used++;
                    pending++;
                }
            }
        }
        carried = false;
        return found;
    }

    /// <summary>
    /// The route bound with the stars: Dial's buckets over nodes labelled with the stars carried so far,
    /// ordered by half slides so far plus the way to the finish (which no label makes cheaper, so a node is
    /// done when it is first taken). A star block counts where the route passes it, or where it is brought
    /// at its own cost (on a cell whose block serves as well, since the star may have to take its place);
    /// a label is passed over where a label holding it has already been taken.
    /// </summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    int Labelled(int limit, int capHalf)
    {
        bool restricted = limit >= 0;
        uint tag = run << 16;
        heads.AsSpan(0, capHalf + 1).Fill(-1);
        ref uint bestR = ref MemoryMarshal.GetArrayDataReference(bestAt);
        ref uint settledR = ref MemoryMarshal.GetArrayDataReference(settledAt);
        ref uint toR = ref MemoryMarshal.GetArrayDataReference(toFinish);
        ref int headR = ref MemoryMarshal.GetArrayDataReference(heads);
        ref int nextR = ref MemoryMarshal.GetArrayDataReference(nextEntry);
        ref int itemR = ref MemoryMarshal.GetArrayDataReference(itemEntry);
        ref int adjR = ref MemoryMarshal.GetArrayDataReference(adjacency);
        ref byte infoR = ref MemoryMarshal.GetArrayDataReference(cellInfo);
        ref byte costR = ref MemoryMarshal.GetArrayDataReference(edgeCost);
        ref byte starAtR = ref MemoryMarshal.GetArrayDataReference(starBitAt);
        ref byte starR = ref MemoryMarshal.GetArrayDataReference(starPass);
        int fin = finishNode, nc = nodeCount, full = (1 << labels) - 1;
        int used = 1, pending = 1;
        int start = (int)(Unsafe.Add(ref toR, rootNode) & 0xFFFF);
        Unsafe.Add(ref bestR, rootNode) = tag;
        itemR = rootNode; nextR = -1;
        Unsafe.Add(ref headR, start) = 0;
        for (int k = start; pending > 0 && k <= capHalf; k++)
        {
            ref int head = ref Unsafe.Add(ref headR, k);
            while (head >= 0)
            {
                int ent = head;
                head = Unsafe.Add(ref nextR, ent);
                pending--;
                int item = Unsafe.Add(ref itemR, ent);
                int node = item & 511, m = item >> 9;
                int d = k - (int)(Unsafe.Add(ref toR, node) & 0xFFFF);
                if (Unsafe.Add(ref bestR, m * nc + node) != (tag | (uint)d)) continue;
                ref uint settled = ref Unsafe.Add(ref settledR, node);
                uint done = settled >> 16 == run ? settled : tag;
                if ((done & supersets[m]) != 0) continue;
                settled = done | (1u << m);
                if (node == fin)
                {
                    if (m == full) return (d + 1) >> 1;
                    continue;
                }
                int c = node >> 2;
                int info = Unsafe.Add(ref infoR, c);
                int rows = (info & PushedOut) != 0 ? EvictRows : 0;
                int missing = (info & Stays) != 0 ? 0 : full & ~m; // a block that stays lets no star in
                int here = m | Unsafe.Add(ref starAtR, c);
                ref int edges = ref Unsafe.Add(ref adjR, node * 3);
                for (int i = 0; i < 3; i++)
                {
                    int a = Unsafe.Add(ref edges, i);
                    if (a < 0) break;
                    int idx = a & 511, nn = a >> 9;
                    uint rest = Unsafe.Add(ref toR, nn);
                    if (rest >> 16 != run) continue; // no way on to the finish within the cap
                    int left = capHalf - (int)(rest & 0xFFFF);
                    int cost = Unsafe.Add(ref costR, idx);
                    // a block that serves carries its star, if it has one
                    if (cost != 255) Relax(cost == 0 ? here : m, nn, d + cost, d + cost + (int)(rest & 0xFFFF), left, tag, ref used, ref pending);
                    for (int ms = missing & starsServing[idx >> 6]; ms != 0; ms &= ms - 1)
                    {
                        int j = BitOperations.TrailingZeroCount(ms);
                        int w = Unsafe.Add(ref starR, j * StarRows + rows + idx);
                        if (w == 255 || (restricted && moveCost![starTermAt[j] + c] > limit)) continue;
                        Relax(m | (1 << j), nn, d + w, d + w + (int)(rest & 0xFFFF), left, tag, ref used, ref pending);
                    }
                }
            }
        }
        return Inf;
    }

    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    void Relax(int m, int nn, int nd, int key, int left, uint tag, ref int used, ref int pending)
    {
        if (nd > left) return;
        int to = m * nodeCount + nn;
        ref uint bn = ref Unsafe.Add(ref MemoryMarshal.GetArrayDataReference(bestAt), to);
        if (bn >> 16 == run && nd >= (int)(bn & 0xFFFF)) return;
        bn = tag | (uint)nd;
        ref int h2 = ref Unsafe.Add(ref MemoryMarshal.GetArrayDataReference(heads), key);
        Unsafe.Add(ref MemoryMarshal.GetArrayDataReference(itemEntry), used) = (m << 9) | nn;
        Unsafe.Add(ref MemoryMarshal.GetArrayDataReference(nextEntry), used) = h2;
        h2 = used++;
        pending++;
    }

    /// <summary>
    /// Runs the search. maxSlides bounds the answer (a proven "no solution" means none within it);
    /// maxStates bounds the work (LimitReached when exceeded).
    /// </summary>
    public Outcome Run(int maxSlides = 60, int maxStates = 20_000_000)
    {
        store = Memory?.Take() ?? new Store();
        try
        {
            Result = Search(Math.Clamp(maxSlides, 0, 250), Math.Min(maxStates, MaxStoredStates));
            return Result;
        }
        finally
        {
            Memory?.Give(store);
        }
    }

    /// <summary>
    /// Threads that look at the states of a batch side by side (1: all on the caller's). The answer and
    /// the work counted do not depend on it: a batch is taken, and merged, in the same order either way.
    /// </summary>
    public int Threads = 1;

    // states taken off the list together, all of the lowest f: each is looked at on its own (its bound
    // check, its goal, its children and their bounds, against the table as it stood), then all are merged
    // in the order they were taken. Expanding states of the lowest f in any order keeps A* exact.
    const int BatchSize = 128;
    Taken[] batch = Array.Empty<Taken>();
    SolverSearch[] helpers = Array.Empty<SolverSearch>();
    readonly int[] nextTaken = new int[32]; // the next state of the batch for a thread to look at, in [16], a line away from anything else

    /// <summary>A state taken off the list, and what looking at it found.</summary>
    sealed class Taken
    {
        public int Id, G;
        public int RaisedTo, Forced, PathLength, Children, Generated;
        public bool Exact;
        public readonly int[] Path;
        public readonly ulong[] Keys, Hashes;
        public readonly byte[] Moves, H;
        public readonly bool[] Loose;

        public Taken(int cells, int words, int most)
        {
            // a cache line of room at the end of each, so that threads filling neighbouring entries do not share one
            Path = new int[cells + 1 + 16];
            Keys = new ulong[most * words + 8];
            Hashes = new ulong[most + 8];
            Moves = new byte[most + 64];
            H = new byte[most + 64];
            Loose = new bool[most + 64];
        }
    }

    Outcome Search(int maxSlides, int maxStates)
    {
        Slides.Clear(); Track.Clear();
        Expanded = Generated = 0;
        count = 0;
        if (store.Table.Length < 1 << 12) store.Table = new uint[1 << 12];
        Array.Clear(store.Table, 0, 1 << 12);
        tableMask = (1 << 12) - 1;
        openStride = maxSlides + 1;
        openHead = new int[openStride * openStride];
        Array.Fill(openHead, -1);
        openTop = new int[openStride];
        Array.Fill(openTop, -1);
        openFree = -1;
        openUsed = 0;
        if (batch.Length == 0)
        {
            batch = new Taken[BatchSize];
            for (int i = 0; i < BatchSize; i++) batch[i] = new Taken(cells, words, 4 * frees);
        }

        Span<byte> b = stackalloc byte[cells];
        Span<ulong> k0 = stackalloc ulong[words];
        initial.CopyTo(b);
        int h0 = UseHeuristic ? Heuristic(b, maxSlides) : 0;
        InitialHeuristic = h0;
        if (h0 >= Inf || h0 > maxSlides) return Outcome.NoSolution;
        Pack(b, k0);
        k0.CopyTo(rootKey);
        ulong rootHash = HashOf(k0);
        Find(k0, rootHash, out int rootSlot);
        int root = AddNode(rootSlot, rootHash, -1, -1, 0, h0);
        Push(h0, root);
        int fmin = h0;
        while (true)
        {
            while (!Waiting(fmin))
                if (++fmin > maxSlides) return Outcome.NoSolution;
            int taken = 0;
            while (taken < BatchSize && Waiting(fmin))
            {
                int id = Pop(fmin);
                int g = store.G[id];
                if (g + store.H[id] != fmin || store.Expanded[id] == g) continue;
                batch[taken].Id = id;
                batch[taken].G = g;
                taken++;
            }
            LookAll(taken, maxSlides);
            for (int i = 0; i < taken; i++)
            {
                var outcome = Merge(batch[i], maxSlides, maxStates, ref fmin);
                if (outcome != null) return outcome.Value;
            }
        }
    }

    void LookAll(int taken, int maxSlides)
    {
        int threads = Math.Min(Threads, taken);
        if (threads <= 1)
        {
            for (int i = 0; i < taken; i++) Look(batch[i], maxSlides);
            return;
        }
        if (helpers.Length < threads - 1)
        {
            int had = helpers.Length;
            Array.Resize(ref helpers, threads - 1);
            for (int i = had; i < helpers.Length; i++) helpers[i] = new SolverSearch(this);
        }
        foreach (var h in helpers)
        {
            h.store = store; h.tableMask = tableMask;
            h.UseHeuristic = UseHeuristic; h.StopAtCompleteTrack = StopAtCompleteTrack;
        }
        nextTaken[16] = 0;
        Parallel.For(0, threads, new ParallelOptions { MaxDegreeOfParallelism = threads }, w =>
        {
            var worker = w == 0 ? this : helpers[w - 1];
            for (int i; (i = Interlocked.Increment(ref nextTaken[16]) - 1) < taken;) worker.Look(batch[i], maxSlides);
        });
    }

    /// <summary>
    /// Looks at a state taken off the list, reading the store but changing nothing: its bound when that
    /// was only a floor, whether it is a goal, and its children that are new or reached by a shorter way,
    /// with their bounds.
    /// </summary>
    void Look(Taken t, int maxSlides)
    {
        var st = store;
        int id = t.Id, g = t.G, hp = st.H[id];
        t.RaisedTo = -1; t.Forced = -1; t.PathLength = -1; t.Children = 0; t.Generated = 0; t.Exact = true;
        KeyOf(id, key);
        Unpack(key, board);
        Span<byte> b = board;
        int ne = 0;
        foreach (int c in mobile) if (b[c] == 0) empties[ne++] = c;
        if (UseHeuristic)
        {
            Sources(b, src);
            for (int gr = 0; gr < Groups; gr++) FillDistance(gr, src[gr], dist);
            PassageRows(63, dist, pass);
            PrepareStars(b);
            if (oneFree) TravelTerms(empties[0], src, terms);
            if (st.Loose[id] != 0)
            {
                // the bound was only known to be at least this: one more step of the check, and back on the
                // list when it rises
                int hn = TravelStep(b, pass, terms, hp, maxSlides - g, out t.Exact);
                if (hn != hp) { t.RaisedTo = hn; return; }
            }
        }
        // the level ends at a complete track: through blocks that cannot be turned away, a state without
        // the stars is a dead end, whatever its bound says
        t.Forced = StopAtCompleteTrack ? ForcedStars(b) : -1;
        if (t.Forced >= 0 && t.Forced < requiredStars) return;
        // a complete track leaves no passage to pay for, so only a zero bound can be a goal
        if (hp == 0) t.PathLength = Goal(b, t.Path);
        int g2 = g + 1;
        if (g2 > maxSlides || hp - 1 > maxSlides - g2) return; // past the cap, or the parent's bound already rules them out
        // sliding back the block that just came is the state before: never a new one
        int backTo = -1, backFrom = -1;
        if (id != 0)
        {
            backTo = st.MoveOf[id] >> 2;
            backFrom = neighbours[backTo * 4 + (st.MoveOf[id] & 3)];
        }
        int children = 0, generated = 0;
        for (int ei = 0; ei < ne; ei++)
        {
            int e = empties[ei];
            int we = wordOf[e], se = shiftOf[e];
            for (int s = 0; s < 4; s++)
            {
                int q = neighbours[e * 4 + s];
                if (q < 0) continue;
                int t0 = b[q];
                if (!typeMovable[t0]) continue;
                generated++;
                if (e == backTo && q == backFrom) continue;
                var ck = t.Keys.AsSpan(children * words, words);
                key.CopyTo(ck);
                ck[wordOf[q]] ^= (ulong)t0 << shiftOf[q];
                ck[we] ^= (ulong)t0 << se;
                ulong hash = HashOf(ck);
                int found = Find(ck, hash, out _);
                if (found >= 0 && st.G[found] <= g2) continue;
                int h = 0;
                bool loose = false;
                if (found >= 0) { h = st.H[found]; loose = st.Loose[found] != 0; }
                else if (UseHeuristic)
                {
                    h = ChildBound(b, q, e, t0, hp, maxSlides - g2, out loose);
                    if (h >= Inf) continue;
                }
                int c = children++;
                t.Hashes[c] = hash;
                t.Moves[c] = (byte)((q << 2) | BlockShapes.Opposite(s));
                t.H[c] = (byte)Math.Min(h, 255);
                t.Loose[c] = loose;
            }
        }
        t.Children = children;
        t.Generated = generated;
    }

    /// <summary>
    /// The bound of the board after the block of type t slides from q into the free cell e: at least the
    /// parent's less one, and one step of the check tells whether it is that or one more; anything higher
    /// is left loose, to be settled when the state comes off the list.
    /// </summary>
    int ChildBound(Span<byte> b, int q, int e, int t, int hp, int cap, out bool loose)
    {
        b[e] = (byte)t; b[q] = 0;
        int star = labels > 0 ? BitOperations.TrailingZeroCount((uint)starBitAt[q]) : 32;
        if (star < labels) MoveStar(star, e, t);
        // the slide moves the sources of the moved block's groups only
        ulong moved = (1UL << q) | (1UL << e);
        int groups = typeGroups[t];
        ReadOnlySpan<byte> costs = pass;
        if (groups != 0)
        {
            dist.CopyTo(childDist.AsSpan());
            for (int gs = groups; gs != 0; gs &= gs - 1)
            {
                int gr = BitOperations.TrailingZeroCount(gs);
                FillDistance(gr, src[gr] ^ moved, childDist);
            }
            pass.CopyTo(childPass.AsSpan());
            PassageRows(passagesOfGroups[groups], childDist, childPass);
            costs = childPass;
        }
        ReadOnlySpan<byte> travel = terms;
        if (oneFree)
        {
            src.CopyTo(childSrc.AsSpan());
            for (int gs = groups; gs != 0; gs &= gs - 1) childSrc[BitOperations.TrailingZeroCount(gs)] ^= moved;
            TravelTerms(q, childSrc, childTerms);
            travel = childTerms;
        }
        int h = TravelStep(b, costs, travel, Math.Max(hp - 1, 0), cap, out bool exact);
        loose = !exact;
        if (star < labels) RestoreStar(star, q);
        b[q] = (byte)t; b[e] = 0;
        return h;
    }

    /// <summary>Applies what looking at a state found, in the order the batch was taken; an outcome ends the search.</summary>
    Outcome? Merge(Taken t, int maxSlides, int maxStates, ref int fmin)
    {
        var st = store;
        int id = t.Id, g = t.G;
        if (st.G[id] != g || st.Expanded[id] == g) return null; // reached again by a shorter way, or taken twice
        if (t.RaisedTo >= 0)
        {
            // past the cap the state is out of reach from here; a shorter way to it later may still do
            st.H[id] = (byte)Math.Min(t.RaisedTo, maxSlides - g + 1);
            st.Loose[id] = (byte)(t.Exact ? 0 : 1);
            if (t.RaisedTo <= maxSlides - g) Push(g + t.RaisedTo, id);
            return null;
        }
        st.Loose[id] = 0;
        st.Expanded[id] = (byte)g;
        if (t.Forced >= 0 && t.Forced < requiredStars) return null;
        if (t.PathLength >= 0)
        {
            for (int i = 0; i < t.PathLength; i++) Track.Add(TrackWalk.Unpack(t.Path[i]));
            for (int v = id; v != 0; v = st.Parent[v])
                Slides.Add(new Slide(st.MoveOf[v] >> 2, st.MoveOf[v] & 3));
            Slides.Reverse();
            if (Accept == null || Accept(Slides, Track)) return Outcome.Solved;
            Slides.Clear(); Track.Clear();
            if (t.Forced >= 0) return null; // the level ends here all the same
        }
        Expanded++;
        if (count >= maxStates) return Outcome.LimitReached;
        Generated += t.Generated;
        int hp = st.H[id], g2 = g + 1;
        for (int i = 0; i < t.Children; i++)
        {
            var ck = t.Keys.AsSpan(i * words, words);
            ulong hash = t.Hashes[i];
            // another state of the batch may have reached it meanwhile
            int found = Find(ck, hash, out int slot);
            if (found >= 0 && st.G[found] <= g2) continue;
            int h = t.H[i];
            bool loose = t.Loose[i];
            if (found >= 0 && st.H[found] > h) { h = st.H[found]; loose = st.Loose[found] != 0; }
            h = Math.Max(h, hp - 1);
            int f = g2 + h;
            if (f > maxSlides) continue;
            int nid;
            if (found < 0) nid = AddNode(slot, hash, id, t.Moves[i], g2, h);
            else { nid = found; st.G[nid] = (byte)g2; st.Parent[nid] = id; st.MoveOf[nid] = t.Moves[i]; st.H[nid] = (byte)h; }
            st.Loose[nid] = (byte)(loose ? 1 : 0);
            Push(f, nid);
            if (f < fmin) fmin = f;
        }
        return null;
    }
}
