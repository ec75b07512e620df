namespace Quillora;

/// <summary>
/// Solves a board optimally: the fewest slides (turns of marked blocks are free) that make a
/// complete track, carrying every star when asked. Pure code on a plain board; the level tool
/// and the game's autoplay both call it.
/// </summary>
public static class LevelSolver
{
    /// <param name="wantTrack">when given, only a finished track it accepts counts (the autoplayer following a drawn hint)</param>
    /// <param name="threads">threads the search looks at states with; the answer is the same with any number</param>
    public static LevelSolution Solve(BoardLayout board, bool requireStars, int maxSlides = 60, int maxStates = 20_000_000, bool useHeuristic = true,
        SolverMemory? memory = null, Func<IReadOnlyList<TrackStep>, bool>? wantTrack = null, int threads = 1)
    {
        var search = Compile(board, requireStars);
        search.UseHeuristic = useHeuristic;
        search.Memory = memory;
        search.Threads = threads;
        // a goal counts only when its slides and then its turns can be played without the track completing early
        LevelSolution? planned = null;
        search.Accept = (slides, track) =>
        {
            if (wantTrack != null && !wantTrack(track)) return false;
            var s = new LevelSolution { Slides = new List<Slide>(slides), Track = new List<TrackStep>(track) };
            if (!Finish(board, s)) return false;
            planned = s;
            return true;
        };
        var outcome = search.Run(maxSlides, maxStates);
        var sol = planned != null && outcome == SolverSearch.Outcome.Solved ? planned : new LevelSolution();
        sol.Outcome = outcome;
        sol.StatesExpanded = search.Expanded;
        sol.StatesGenerated = search.Generated;
        sol.LowerBound = search.InitialHeuristic;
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
        var turnable = new bool[cells];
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
            turnable[c] = board.IsTurnable(c);
            exits[c] = turnable[c] ? ClassExits(shape) : BlockShapes.ExitTable(name);
        }
        if (start < 0 || finish < 0) throw new ArgumentException("the board needs one start and one finish block");
        if (startSide < 0 || finishSide < 0) throw new ArgumentException("a start or finish block names no side");
        return new SolverSearch(n, exits, movable, plus, star, empty, start, startSide, finish, finishSide,
            requireStars ? starCount : 0, turnable);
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

    /// <summary>
    /// Replays the slides on the real board and works out the turns and the finished track. The game
    /// checks the track after every slide and every quarter turn, so the turns go where none of those
    /// checks before the last finds a complete track: after all the slides if that works, otherwise
    /// as late as possible before them, in an order in which no single quarter turn completes a track.
    /// False when no such timing exists.
    /// </summary>
    static bool Finish(BoardLayout board, LevelSolution sol)
    {
        int n = board.N, m = sol.Slides.Count;
        // boards[k]: the names after k slides; home[k][c]: the cell after k slides of the block that ends in cell c
        var boards = new List<string[]> { (string[])board.Names.Clone() };
        var at = Enumerable.Range(0, n * n).ToArray(); // block in cell -> its cell at the start
        var rotate = new bool[n * n];
        var stars = new bool[n * n];
        foreach (int c in board.Rotate) if (board.IsTurnable(c)) rotate[c] = true;
        foreach (int c in board.Stars) stars[c] = true;
        var blockAt = new List<int[]> { (int[])at.Clone() };
        foreach (var s in sol.Slides)
        {
            var names = (string[])boards[^1].Clone();
            int to = s.To(n);
            if (to == BlockShapes.NoCell || !BlockShapes.IsEmpty(names[to]) || !BlockShapes.CanSlide(names[s.From]))
                throw new InvalidOperationException($"slide {s} is not legal");
            names[to] = names[s.From]; names[s.From] = BlockShapes.EmptyName;
            rotate[to] = rotate[s.From]; rotate[s.From] = false;
            stars[to] = stars[s.From]; stars[s.From] = false;
            at[to] = at[s.From]; at[s.From] = -1;
            boards.Add(names);
            blockAt.Add((int[])at.Clone());
        }
        var last = boards[m];
        var want = new Dictionary<int, int>(); // final cell -> quarter turns
        var finalNames = (string[])last.Clone();
        foreach (var step in sol.Track)
        {
            int c = step.Cell;
            if (!rotate[c]) continue;
            string shape = BlockShapes.ShapeOf(last[c]);
            string goal = BlockShapes.ShapeJoining(step.EntrySide, step.ExitSide);
            int turns = 0;
            while (shape != goal && turns < 4) { shape = BlockShapes.Turn_Clockwise(shape); turns++; }
            if (shape != goal) throw new InvalidOperationException($"the block in cell {c} cannot be turned to {goal}");
            if (turns > 0) want[c] = turns;
            finalNames[c] = BlockShapes.KindOf(last[c]) + "_" + goal;
        }

        // the first check that finds the unturned board complete too early; the turns must come before it
        int firstComplete = m + 1;
        for (int i = 1; i <= m; i++)
            if ((i < m || want.Count > 0) && TrackWalk.Walk(boards[i], n).Complete) { firstComplete = i; break; }
        int totalTurns = want.Values.Sum();
        for (int k = Math.Min(m, firstComplete - 1); k >= 0; k--)
        {
            if (want.Count == 0 && k < m) break;
            // the cells, after k slides, of the blocks to turn
            var cellsToTurn = new List<int>();
            var counts = new List<int>();
            foreach (var (c, t) in want.OrderBy(w => w.Key))
            {
                int origin = blockAt[m][c];
                int now = Array.IndexOf(blockAt[k], origin);
                cellsToTurn.Add(now); counts.Add(t);
            }
            var names = (string[])boards[k].Clone();
            var order = new List<int>();
            if (want.Count > 0)
            {
                if (!OrderTurns(names, n, cellsToTurn.ToArray(), counts.ToArray(), totalTurns, k == m, order, new HashSet<long>())) continue;
            }
            // the remaining slides with the blocks already turned: only the last may complete the track
            if (k < m)
            {
                foreach (int c in order)
                    names[c] = BlockShapes.KindOf(names[c]) + "_" + BlockShapes.Turn_Clockwise(BlockShapes.ShapeOf(names[c]));
                bool early = false;
                for (int i = k; i < m - 1 && !early; i++)
                {
                    var s = sol.Slides[i];
                    int to = s.To(n);
                    names[to] = names[s.From]; names[s.From] = BlockShapes.EmptyName;
                    early = TrackWalk.Walk(names, n).Complete;
                }
                if (early) continue;
            }
            sol.TurnsAfterSlide = k;
            sol.Turns.Clear();
            foreach (int c in order)
            {
                if (sol.Turns.Count > 0 && sol.Turns[^1].Cell == c) sol.Turns[^1] = (c, sol.Turns[^1].QuarterTurns + 1);
                else sol.Turns.Add((c, 1));
            }
            sol.FinalNames = finalNames;
            sol.FinalStars.Clear();
            for (int c = 0; c < n * n; c++) if (stars[c]) sol.FinalStars.Add(c);
            int start = Array.FindIndex(finalNames, BlockShapes.IsStart);
            int finish = Array.FindIndex(finalNames, BlockShapes.IsFinish);
            sol.CompletePath.Clear();
            sol.CompletePath.Add((start, finalNames[start]));
            foreach (var step in sol.Track) sol.CompletePath.Add((step.Cell, finalNames[step.Cell]));
            sol.CompletePath.Add((finish, finalNames[finish]));
            return true;
        }
        return false;
    }

    /// <summary>
    /// Finds an order of single quarter turns (cell by cell, any interleaving) in which no turn completes
    /// a track, except the last one when the turns come last. names is turned in place and restored; order receives the cells.
    /// </summary>
    static bool OrderTurns(string[] names, int n, int[] cellsToTurn, int[] left, int remaining, bool lastCompletes, List<int> order, HashSet<long> failed)
    {
        if (remaining == 0) return true;
        long key = 0;
        foreach (int k in left) key = key * 4 + k;
        if (failed.Contains(key)) return false;
        // keep going with the cell just turned first, so the list stays short
        int last = order.Count > 0 ? Array.IndexOf(cellsToTurn, order[^1]) : -1;
        for (int j = -1; j < cellsToTurn.Length; j++)
        {
            int i = j < 0 ? last : j;
            if (i < 0 || (j >= 0 && i == last) || left[i] == 0) continue;
            int c = cellsToTurn[i];
            string before = names[c];
            names[c] = BlockShapes.KindOf(before) + "_" + BlockShapes.Turn_Clockwise(BlockShapes.ShapeOf(before));
            left[i]--;
            order.Add(c);
            if (((remaining == 1 && lastCompletes) || !TrackWalk.Walk(names, n).Complete)
                && OrderTurns(names, n, cellsToTurn, left, remaining - 1, lastCompletes, order, failed))
            {
                names[c] = before; left[i]++;
                return true;
            }
            order.RemoveAt(order.Count - 1);
            left[i]++;
            names[c] = before;
        }
        failed.Add(key);
        return false;
    }

    /// <summary>
    /// Plays a solution on a board (the first turnsAfterSlide slides, the turns as cell and clockwise
    /// quarter turns, then the other slides; all slides first when it is negative) and names the first
    /// step before the last after which the track is complete, or null when there is none. The game
    /// ends a level at its first complete track.
    /// </summary>
    public static string? EarlyCompletion(BoardLayout board, IReadOnlyList<Slide> slides, IReadOnlyList<(int Cell, int QuarterTurns)> turns, int turnsAfterSlide = -1) =>
        EarlyCompletion(board, slides, turns, turnsAfterSlide, out _);

    /// <summary>As above, and gives the board after the whole solution (as far as it was played).</summary>
    public static string? EarlyCompletion(BoardLayout board, IReadOnlyList<Slide> slides, IReadOnlyList<(int Cell, int QuarterTurns)> turns, int turnsAfterSlide, out string[] names)
    {
        int n = board.N;
        if (turnsAfterSlide < 0 || turnsAfterSlide > slides.Count) turnsAfterSlide = slides.Count;
        names = (string[])board.Names.Clone();
        int total = slides.Count + turns.Sum(t => t.QuarterTurns), done = 0;
        for (int i = 0; i <= slides.Count; i++)
        {
            if (i == turnsAfterSlide)
            {
                int turned = 0;
                foreach (var (c, k) in turns)
                    for (int q = 0; q < k; q++)
                    {
                        if (!BlockShapes.IsOrdinary(names[c]) || !BlockShapes.IsTurnableShape(BlockShapes.ShapeOf(names[c])))
                            return $"cell {c} holds no block that turns";
                        names[c] = BlockShapes.KindOf(names[c]) + "_" + BlockShapes.Turn_Clockwise(BlockShapes.ShapeOf(names[c]));
                        turned++;
                        if (++done < total && TrackWalk.Walk(names, n).Complete) return $"the track is complete after quarter turn {turned} (cell {c}), before the end";
                    }
            }
            if (i == slides.Count) break;
            var s = slides[i];
            int to = s.To(n);
            if (to == BlockShapes.NoCell || !BlockShapes.IsEmpty(names[to]) || !BlockShapes.CanSlide(names[s.From]))
                return $"slide {i + 1} ({s}) is not legal";
            names[to] = names[s.From]; names[s.From] = BlockShapes.EmptyName;
            if (++done < total && TrackWalk.Walk(names, n).Complete) return $"the track is complete after slide {i + 1} of {slides.Count}";
        }
        return null;
    }
}
