namespace Quillora;

/// <summary>
/// The track walk on a plain grid: from the start block's exit, through facing openings
/// of neighbouring blocks, to the finish block's entry side. A crossing may be used once
/// along each of its two straights; any other block once. The walk makes at most n x n
/// steps over blocks, and a track that runs back into the start block is not complete.
/// </summary>
public static class TrackWalk
{
    /// <summary>The result of a walk: whether it reached the finish and the blocks passed in order.</summary>
    public sealed class Result
    {
        public bool Complete;
        public int StartCell = BlockShapes.NoCell;
        public int FinishCell = BlockShapes.NoCell;
        /// <summary>The blocks between the start and the finish, in travel order.</summary>
        public List<TrackStep> Steps = new();
    }

    /// <summary>
    /// The grid as the walk sees it: per cell the exit mask for each entry side (4 bits per
    /// side), which cells are crossings, which cells carry a star, and the start and finish.
    /// </summary>
    public ref struct Grid
    {
        public int N;
        public ReadOnlySpan<ushort> Exits;
        public ulong PlusCells;
        public ulong StarCells;
        public int StartCell, StartSide, FinishCell, FinishSide;
    }

    /// <summary>Walks the track of a board given by block names (one per cell, "Empty" for free cells).</summary>
    public static Result Walk(IReadOnlyList<string?> names, int n)
    {
        var result = new Result();
        Span<ushort> exits = stackalloc ushort[n * n];
        var grid = Build(names, n, exits, out bool ok);
        result.StartCell = grid.StartCell;
        result.FinishCell = grid.FinishCell;
        if (!ok) return result;
        Span<int> path = stackalloc int[n * n + 1];
        int len = WalkFrom(ref grid, BlockShapes.NoCell, 0, 0, path);
        if (len >= 0) Fill(result, path, len, grid);
        return result;
    }

    /// <summary>
    /// Walks the track from a block entered through a given side (the Moving-mode check):
    /// complete when it reaches the finish, not complete when it runs open or back into the start.
    /// </summary>
    public static Result WalkFrom(IReadOnlyList<string?> names, int n, int cell, int entrySide)
    {
        var result = new Result();
        Span<ushort> exits = stackalloc ushort[n * n];
        var grid = Build(names, n, exits, out bool ok);
        result.StartCell = grid.StartCell;
        result.FinishCell = grid.FinishCell;
        if (grid.FinishCell == BlockShapes.NoCell || cell < 0 || cell >= n * n) return result;
        Span<int> path = stackalloc int[n * n + 1];
        int len = WalkFrom(ref grid, cell, entrySide, 0, path);
        if (len >= 0) Fill(result, path, len, grid);
        return result;
    }

    static void Fill(Result result, Span<int> path, int len, in Grid grid)
    {
        result.Complete = true;
        for (int i = 0; i < len; i++) result.Steps.Add(Unpack(path[i]));
    }

    /// <summary>Builds the walk's view of a board of names. ok is false without exactly one start and one finish.</summary>
    public static Grid Build(IReadOnlyList<string?> names, int n, Span<ushort> exits, out bool ok)
    {
        var g = new Grid { N = n, StartCell = BlockShapes.NoCell, FinishCell = BlockShapes.NoCell, StartSide = -1, FinishSide = -1 };
        int starts = 0, finishes = 0;
        for (int p = 0; p < n * n; p++)
        {
            string? name = p < names.Count ? names[p] : null;
            exits[p] = 0;
            if (BlockShapes.IsStart(name)) { starts++; g.StartCell = p; g.StartSide = BlockShapes.EndSide(name!); }
            else if (BlockShapes.IsFinish(name)) { finishes++; g.FinishCell = p; g.FinishSide = BlockShapes.EndSide(name!); }
            else
            {
                exits[p] = BlockShapes.ExitTable(name);
                if (exits[p] == BlockShapes.CrossingExits) g.PlusCells |= 1UL << p;
            }
        }
        g.Exits = exits;
        ok = starts == 1 && finishes == 1 && g.StartSide >= 0 && g.FinishSide >= 0;
        return g;
    }

    public static int Pack(int cell, int entry, int exit) => (cell << 4) | (entry << 2) | exit;
    public static TrackStep Unpack(int v) => new(v >> 4, (v >> 2) & 3, v & 3);

    /// <summary>
    /// The walk itself. From the start block (cell = 999) or from a block entered through a side,
    /// follows the exits; where a block offers two exits (a turnable corner seen as any corner),
    /// both are tried. When requiredStars is above 0, only a track passing that many star cells counts.
    /// Returns the number of blocks on the track (written packed into path), or -1.
    /// </summary>
    public static int WalkFrom(ref Grid g, int cell, int entrySide, int requiredStars, Span<int> path)
    {
        if (g.FinishCell == BlockShapes.NoCell) return -1;
        var w = new Walker { N = g.N, Exits = g.Exits, Plus = g.PlusCells, Stars = g.StarCells, Start = g.StartCell, Finish = g.FinishCell, FinishSide = g.FinishSide, Need = requiredStars };
        if (cell == BlockShapes.NoCell)
        {
            if (g.StartCell == BlockShapes.NoCell || g.StartSide < 0) return -1;
            int q = BlockShapes.Neighbour(g.StartCell, g.StartSide, g.N);
            if (q == BlockShapes.NoCell) return -1;
            if (q == g.FinishCell) return g.FinishSide == BlockShapes.Opposite(g.StartSide) && requiredStars <= 0 ? 0 : -1;
            if (q == g.StartCell) return -1;
            return w.Step(q, BlockShapes.Opposite(g.StartSide), 0, 0, path) ? w.Length : -1;
        }
        if (cell == g.FinishCell) return requiredStars <= 0 ? 0 : -1;
        if (cell == g.StartCell) return -1;
        return w.Step(cell, entrySide, 0, 0, path) ? w.Length : -1;
    }

    ref struct Walker
    {
        public int N;
        public ReadOnlySpan<ushort> Exits;
        public ulong Plus, Stars;
        public int Start, Finish, FinishSide, Need, Length;
        ulong visited, visitedH, visitedV;

        public bool Step(int c, int entry, int depth, int stars, Span<int> path)
        {
            if (depth >= N * N) return false;
            int m = (Exits[c] >> (4 * entry)) & 15;
            if (m == 0) return false;
            ulong bit = 1UL << c;
            bool plus = (Plus & bit) != 0;
            bool horizontal = entry == BlockShapes.Left || entry == BlockShapes.Right;
            bool seen = (visited & bit) != 0;
            if (plus)
            {
                if (horizontal ? (visitedH & bit) != 0 : (visitedV & bit) != 0) return false;
                if (horizontal) visitedH |= bit; else visitedV |= bit;
            }
            else if (seen) return false;
            visited |= bit;
            int s2 = stars + (!seen && (Stars & bit) != 0 ? 1 : 0);
            for (int x = 0; x < 4; x++)
            {
                if ((m & (1 << x)) == 0) continue;
                path[depth] = Pack(c, entry, x);
                int q = BlockShapes.Neighbour(c, x, N);
                if (q == BlockShapes.NoCell || q == Start) continue;
                if (q == Finish)
                {
                    if (FinishSide == BlockShapes.Opposite(x) && s2 >= Need) { Length = depth + 1; return true; }
                    continue;
                }
                if (Step(q, BlockShapes.Opposite(x), depth + 1, s2, path)) return true;
            }
            if (plus) { if (horizontal) visitedH &= ~bit; else visitedV &= ~bit; }
            if (!seen) visited &= ~bit;
            return false;
        }
    }
}
