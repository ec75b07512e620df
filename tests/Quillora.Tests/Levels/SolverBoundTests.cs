namespace Quillora.Tests.Levels;

/// <summary>
/// The solver's bound against plain breadth-first search on random boards: the optimum must be the
/// same, and the bound of every board on the way along a shortest solution must stay at or under the
/// slides that are really left (a bound above them would make the optimum wrong on some other board).
/// </summary>
public class SolverBoundTests
{
    static readonly string[] Shapes = { "H", "V", "BL", "BR", "TL", "TR", "Plus", "Filled" };

    /// <summary>
    /// A board with a complete track (a random walk from the start to the finish), the other cells
    /// random blocks, some fixed, one or two free cells, turn marks and stars on the track, then
    /// scrambled by random slides and quarter turns.
    /// </summary>
    static BoardLayout? RandomBoard(Random rng, int n, int frees)
    {
        int cells = n * n;
        var names = new string?[cells];
        int start = rng.Next(cells), side = rng.Next(4);
        int at = BlockShapes.Neighbour(start, side, n);
        if (at == BlockShapes.NoCell) return null;
        names[start] = "Start" + BlockShapes.SideNames[side];
        var track = new List<int>();
        int entry = BlockShapes.Opposite(side);
        for (int steps = rng.Next(2, cells / 2); ; steps--)
        {
            var ways = Enumerable.Range(0, 4).Where(x => x != entry)
                .Select(x => (x, q: BlockShapes.Neighbour(at, x, n)))
                .Where(w => w.q != BlockShapes.NoCell && names[w.q] == null && w.q != at && !track.Contains(w.q)).ToList();
            if (ways.Count == 0) return null;
            var (exit, next) = ways[rng.Next(ways.Count)];
            names[at] = "Wood_" + BlockShapes.ShapeJoining(entry, exit);
            track.Add(at);
            if (steps <= 0)
            {
                names[next] = "Finish" + BlockShapes.SideNames[BlockShapes.Opposite(exit)];
                break;
            }
            at = next;
            entry = BlockShapes.Opposite(exit);
        }
        var rest = Enumerable.Range(0, cells).Where(c => names[c] == null).OrderBy(_ => rng.Next()).ToList();
        if (rest.Count < frees) return null;
        for (int i = 0; i < rest.Count; i++)
            names[rest[i]] = i < frees ? "Empty" : (rng.Next(6) == 0 ? "StoneFixed_" : "Wood_") + Shapes[rng.Next(Shapes.Length)];
        foreach (int c in track) if (rng.Next(8) == 0) names[c] = "WoodFixed_" + BlockShapes.ShapeOf(names[c]!);
        var movable = track.Where(c => BlockShapes.CanSlide(names[c])).ToList();
        var rotate = movable.Where(_ => rng.Next(4) == 0).ToList();
        var stars = movable.OrderBy(_ => rng.Next()).Take(rng.Next(6)).ToList(); // up to five: more than the bound labels
        var b = new BoardLayout(n, names!, rotate, stars);
        for (int k = rng.Next(10, 60); k > 0; k--)
        {
            int free = Enumerable.Range(0, cells).Where(c => b.Names[c] == "Empty").OrderBy(_ => rng.Next()).First();
            int q = BlockShapes.Neighbour(free, rng.Next(4), n);
            if (q != BlockShapes.NoCell && BlockShapes.CanSlide(b.Names[q])) Apply(b, new Slide(q, BlockShapes.SideTowards(q, free, n)));
        }
        foreach (int c in b.Rotate.ToList())
            for (int t = rng.Next(4); t > 0; t--)
                b.Names[c] = BlockShapes.KindOf(b.Names[c]) + "_" + BlockShapes.Turn_Clockwise(BlockShapes.ShapeOf(b.Names[c]));
        return b;
    }

    /// <summary>Plays a slide on the board: the block, its turn mark and its star move together.</summary>
    static void Apply(BoardLayout b, Slide s)
    {
        int to = s.To(b.N);
        b.Names[to] = b.Names[s.From];
        b.Names[s.From] = "Empty";
        if (b.Rotate.Remove(s.From)) b.Rotate.Add(to);
        if (b.Stars.Remove(s.From)) b.Stars.Add(to);
    }

    [Theory]
    [InlineData(4, 1, 300, 11)]
    [InlineData(4, 2, 120, 8)]
    [InlineData(5, 1, 60, 9)]
    public void The_bound_never_passes_the_slides_left_and_the_optimum_matches_breadth_first_search(int n, int frees, int boards, int maxSlides)
    {
        var rng = new Random(1000 * n + frees);
        int solved = 0, longest = 0, tried = 0;
        while (tried < boards)
        {
            var b = RandomBoard(rng, n, frees);
            if (b == null) continue;
            tried++;
            bool stars = b.Stars.Count > 0;
            var bfs = LevelSolver.Solve(b.Clone(), stars, maxSlides, useHeuristic: false);
            var astar = LevelSolver.Solve(b.Clone(), stars, maxSlides);
            Assert.True(bfs.Outcome == astar.Outcome, $"board {tried}: {bfs.Outcome} by breadth-first search, {astar.Outcome} by A*\n{b.ToText()}");
            // batches looked at on several threads give the very same search
            var threaded = LevelSolver.Solve(b.Clone(), stars, maxSlides, threads: 3);
            Assert.True(threaded.Outcome == astar.Outcome && threaded.Slides.SequenceEqual(astar.Slides) && threaded.StatesExpanded == astar.StatesExpanded,
                $"board {tried}: on three threads {threaded.Outcome} after {threaded.StatesExpanded} states, on one {astar.Outcome} after {astar.StatesExpanded}\n{b.ToText()}");
            if (!bfs.Solved) continue;
            Assert.True(bfs.SlideCount == astar.SlideCount, $"board {tried}: {bfs.SlideCount} slides by breadth-first search, {astar.SlideCount} by A*\n{b.ToText()}");
            solved++;
            longest = Math.Max(longest, bfs.SlideCount);
            var state = b.Clone();
            for (int i = 0; i <= bfs.SlideCount; i++)
            {
                int bound = LevelSolver.Compile(state, stars).InitialBound();
                Assert.True(bound <= bfs.SlideCount - i, $"board {tried}, after {i} of {bfs.SlideCount} slides: bound {bound}\n{state.ToText()}");
                if (i < bfs.SlideCount) Apply(state, bfs.Slides[i]);
            }
        }
        // enough boards that need real work for the comparison to mean something
        Assert.True(solved >= boards / 3, $"{solved} of {boards} boards solved");
        Assert.True(longest >= maxSlides - 3, $"the longest solution has {longest} slides ({solved} of {boards} solved)");
    }

    [Fact]
    public void Searches_sharing_their_arrays_give_the_same_answers_as_fresh_ones()
    {
        // boards of different sizes pack their states into different numbers of words: a small board's
        // arrays, handed on to a 6x6 search of thousands of states, must grow to fit its longer keys
        var small = BoardText.Parse("StartRight H . FinishLeft", "Filled Filled H Filled", "Filled Filled Filled Filled", "Filled Filled Filled Filled");
        var large = new BoardLayout(6, new[]
        {
            "Maple_BL", "Wood_V", "Maple_TL", "Maple_TL", "Wood_Filled", "Maple_H",
            "Wood_Filled", "Wood_V", "Wood_Filled", "Maple_BL", "Maple_TR", "Wood_V",
            "Maple_TL", "Wood_BL", "Wood_BR", "Wood_BL", "Wood_BR", "Wood_V",
            "WoodFixed_BR", "Wood_BR", "Wood_H", "Wood_TR", "Wood_V", "Wood_TL",
            "Wood_Filled", "Wood_TL", "Wood_BL", "Wood_Plus", "Wood_BR", "Wood_BL",
            "Empty", "WoodFixed_TR", "Wood_H", "Wood_H", "FinishLeft", "StartUp",
        }, rotate: new[] { 20, 25, 28 }, stars: new[] { 20, 25, 28 });
        var rng = new Random(5);
        var boards = new List<BoardLayout> { small, large };
        while (boards.Count < 4)
            if (RandomBoard(rng, 5, 2) is { } b) boards.Add(b);
        var memory = new SolverMemory();
        foreach (var b in boards.Concat(boards))
        {
            var fresh = LevelSolver.Solve(b.Clone(), b.Stars.Count > 0);
            var shared = LevelSolver.Solve(b.Clone(), b.Stars.Count > 0, memory: memory);
            Assert.Equal(fresh.Outcome, shared.Outcome);
            Assert.Equal(fresh.Slides, shared.Slides);
            Assert.Equal(fresh.StatesExpanded, shared.StatesExpanded);
        }
        Assert.True(LevelSolver.Solve(large.Clone(), true).StatesExpanded > 2000);
    }
}
