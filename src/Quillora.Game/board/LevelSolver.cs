namespace Quillora;

/// <summary>
/// Solves a board optimally: the fewest slides (turns of marked blocks are free) that make a
/// complete track, carrying every star when asked. Pure code on a plain board; the level tool
/// and the game's autoplay both call it.
/// </summary>
public static class LevelSolver
{
    public static LevelSolution Solve(BoardLayout board, bool requireStars, int maxSlides = 60, int maxStates = 20_000_000, bool useHeuristic = true)
    {
        var search = Compile(board, requireStars);
        search.UseHeuristic = useHeuristic;
        var outcome = search.Run(maxSlides, maxStates);
        var sol = new LevelSolution
        {
            Outcome = outcome,
            StatesExpanded = search.Expanded,
            StatesGenerated = search.Generated,
            LowerBound = search.InitialHeuristic,
        };
        if (outcome != SolverSearch.Outcome.Solved) return sol;
        sol.Slides = search.Slides;
        sol.Track = search.Track;
        Finish(board, sol);
        return sol;
    }

    /// <summary>Builds the search for a board. Throws ArgumentException for a board without one start and one finish.</summary>
    public static SolverSearch Compile(BoardLayout board, bool requireStars)
    {
        int n = board.N, cells = n * n;
        var exits = new ushort[cells];
        var movable = new bool[cells];
        var plus = new bool[cells];
        var star = new bool[cells];
        var empty = new bool[cells];
        int start = -1, startSide = -1, finish = -1, finishSide = -1, starCount = 0;
        for (int c = 0; c < cells; c++)
        {
            string name = board.Names[c];
            if (BlockShapes.IsEmpty(name)) { empty[c] = true; continue; }
            if (BlockShapes.IsStart(name))
            {
                if (start >= 0) throw new ArgumentException("the board has two start blocks");
                start = c; startSide = BlockShapes.EndSide(name);
                continue;
            }
            if (BlockShapes.IsFinish(name))
            {
                if (finish >= 0) throw new ArgumentException("the board has two finish blocks");
                finish = c; finishSide = BlockShapes.EndSide(name);
                continue;
            }
            string shape = BlockShapes.ShapeOf(name);
            movable[c] = !BlockShapes.IsFixed(name);
            plus[c] = shape == "Plus";
            if (board.Stars.Contains(c)) { star[c] = true; starCount++; }
            exits[c] = board.IsTurnable(c) ? ClassExits(shape) : BlockShapes.ExitTable(name);
        }
        if (start < 0 || finish < 0) throw new ArgumentException("the board needs one start and one finish block");
        if (startSide < 0 || finishSide < 0) throw new ArgumentException("a start or finish block names no side");
        return new SolverSearch(n, exits, movable, plus, star, empty, start, startSide, finish, finishSide,
            requireStars ? starCount : 0);
    }

    /// <summary>Exits of a turnable block seen as its whole class: any corner, or any straight.</summary>
    static ushort ClassExits(string shape)
    {
        int t = 0;
        for (int e = 0; e < 4; e++)
        {
            int x = BlockShapes.IsCorner(shape)
                ? (1 << ((e + 1) & 3)) | (1 << ((e + 3) & 3))
                : 1 << BlockShapes.Opposite(e);
            t |= x << (4 * e);
        }
        return (ushort)t;
    }

    /// <summary>Replays the slides on the real board and works out the turns and the finished track.</summary>
    static void Finish(BoardLayout board, LevelSolution sol)
    {
        int n = board.N;
        var names = (string[])board.Names.Clone();
        var rotate = new bool[n * n];
        var stars = new bool[n * n];
        foreach (int c in board.Rotate) if (board.IsTurnable(c)) rotate[c] = true;
        foreach (int c in board.Stars) stars[c] = true;
        foreach (var s in sol.Slides)
        {
            int to = s.To(n);
            if (to == BlockShapes.NoCell || !BlockShapes.IsEmpty(names[to]) || !BlockShapes.CanSlide(names[s.From]))
                throw new InvalidOperationException($"slide {s} is not legal");
            names[to] = names[s.From]; names[s.From] = BlockShapes.EmptyName;
            rotate[to] = rotate[s.From]; rotate[s.From] = false;
            stars[to] = stars[s.From]; stars[s.From] = false;
        }
        foreach (var step in sol.Track)
        {
            int c = step.Cell;
            if (!rotate[c]) continue;
            string shape = BlockShapes.ShapeOf(names[c]);
            string want = BlockShapes.ShapeJoining(step.EntrySide, step.ExitSide);
            int turns = 0;
            while (shape != want && turns < 4) { shape = BlockShapes.Turn_Clockwise(shape); turns++; }
            if (shape != want) throw new InvalidOperationException($"the block in cell {c} cannot be turned to {want}");
            if (turns > 0) sol.Turns.Add((c, turns));
            names[c] = BlockShapes.KindOf(names[c]) + "_" + want;
        }
        sol.FinalNames = names;
        for (int c = 0; c < n * n; c++) if (stars[c]) sol.FinalStars.Add(c);
        int start = Array.FindIndex(names, BlockShapes.IsStart);
        int finish = Array.FindIndex(names, BlockShapes.IsFinish);
        sol.CompletePath.Add((start, names[start]));
        foreach (var step in sol.Track) sol.CompletePath.Add((step.Cell, names[step.Cell]));
        sol.CompletePath.Add((finish, names[finish]));
    }
}
