namespace Quillora;

/// <summary>
/// The Moving-mode ball against the clock, on a plain board. The ball waits 5 s, takes 2 s on the
/// start block and 5 s on every other block; at the end of each block it enters the joined block in
/// front of it or the level is lost; entering the finish, or a block from which the track is complete,
/// wins. The player is modelled as making at most one slide every 1.5 s from the moment blocks can be
/// moved (1.5 s), each slide landing at least half a second before the ball's next decision. A search
/// over (board, ball) states finds the fewest slides that win; the hint's replay of that solution is
/// checked as the game would run it.
/// </summary>
public static class MovingModePlanner
{
    public const float MoveEnabledAt = 1.5f, BallStartsAt = 5f, StartBlockTime = 2f, BlockTime = 5f;
    public const float SlideEvery = 1.5f, SlideMargin = 0.5f;

    /// <summary>Time of the ball's m-th decision (0: end of the start block).</summary>
    public static float DecisionTime(int m) => BallStartsAt + StartBlockTime + BlockTime * m;

    /// <summary>The player's slide times that land before decision m and after decision m - 1.</summary>
    public static List<float> SlotsBefore(int m)
    {
        var list = new List<float>();
        float lo = m == 0 ? float.NegativeInfinity : DecisionTime(m - 1) - SlideMargin;
        float hi = DecisionTime(m) - SlideMargin;
        for (int j = 0; ; j++)
        {
            float t = MoveEnabledAt + SlideEvery * j;
            if (t > hi) break;
            if (t > lo) list.Add(t);
        }
        return list;
    }

    readonly struct Ball
    {
        public readonly int Cell, Entry; // Entry -1: on the start block
        public Ball(int cell, int entry) { Cell = cell; Entry = entry; }
    }

    enum Event { Lost, Won, Rolls }

    /// <summary>What happens at the end of the ball's current block on this board.</summary>
    static Event Decide(string[] names, int n, Ball ball, out Ball next)
    {
        next = ball;
        int exit;
        if (ball.Entry < 0)
        {
            exit = BlockShapes.EndSide(names[ball.Cell]);
            int q0 = BlockShapes.Neighbour(ball.Cell, exit, n);
            if (q0 == BlockShapes.NoCell || !BlockShapes.IsOrdinary(names[q0])) return Event.Lost;
            // the block in front must open towards the start
            if ((BlockShapes.Openings(BlockShapes.ShapeOf(names[q0])) & (1 << BlockShapes.Opposite(exit))) == 0
                || BlockShapes.ShapeOf(names[q0]) == "Plus") return Event.Lost;
        }
        else
        {
            int m = BlockShapes.Exits(names[ball.Cell], ball.Entry);
            if (m == 0 || (m & (m - 1)) != 0) return Event.Lost;
            exit = System.Numerics.BitOperations.TrailingZeroCount(m);
        }
        int q = BlockShapes.Neighbour(ball.Cell, exit, n);
        if (q == BlockShapes.NoCell) return Event.Lost;
        int entry = BlockShapes.Opposite(exit);
        string name = names[q];
        if (BlockShapes.IsFinish(name)) return BlockShapes.EndSide(name) == entry ? Event.Won : Event.Lost;
        if (!BlockShapes.IsOrdinary(name)) return Event.Lost;
        string shape = BlockShapes.ShapeOf(name);
        if (shape == "Plus" || (BlockShapes.Openings(shape) & (1 << entry)) == 0) return Event.Lost;
        if (TrackWalk.WalkFrom(names, n, q, entry).Complete) return Event.Won;
        next = new Ball(q, entry);
        return Event.Rolls;
    }

    sealed class Node
    {
        public string Cells = "";
        public Ball Ball;
        public int Total, Used;
        public Node? Parent;
        public Slide Slide;
        public float Time;
        public (string Cells, int BallAndUsed) Key;
    }

    /// <summary>
    /// The block names of one plan, each given a character: a board is kept as one short string (a
    /// character per cell), which keeps a plan's memory to a few bytes per state.
    /// </summary>
    sealed class Codes
    {
        readonly Dictionary<string, char> codeOf = new();
        readonly List<string> nameOf = new();
        readonly List<bool> slides = new();
        public char Empty;

        public Codes() { Empty = Of(BlockShapes.EmptyName); }

        public char Of(string name)
        {
            if (!codeOf.TryGetValue(name, out char c))
            {
                codeOf[name] = c = (char)nameOf.Count;
                nameOf.Add(name);
                slides.Add(BlockShapes.CanSlide(name));
            }
            return c;
        }

        public string Encode(string[] names) => string.Create(names.Length, (this, names), (span, st) =>
        {
            for (int i = 0; i < span.Length; i++) span[i] = st.Item1.Of(st.names[i]);
        });

        public string[] Decode(string cells)
        {
            var names = new string[cells.Length];
            for (int i = 0; i < names.Length; i++) names[i] = nameOf[cells[i]];
            return names;
        }

        public bool CanSlide(char c) => slides[c];
    }

    /// <summary>A state's key: the board, then the ball and the slides used in the window.</summary>
    static (string, int) KeyOf(string cells, Ball ball, int used) => (cells, ((ball.Cell * 8) + ball.Entry + 1) * 64 + used);

    /// <summary>
    /// The fewest slides that win under the timing, up to maxSlides; Won is false when none does.
    /// Boards with crossings or turn marks are not played in this mode and are refused.
    /// </summary>
    public static MovingModePlan Plan(BoardLayout board, int maxSlides, int maxWindows = 40, int maxStates = 400_000)
    {
        int n = board.N;
        if (board.Rotate.Count > 0 || board.Names.Any(s => BlockShapes.IsOrdinary(s) && BlockShapes.ShapeOf(s) == "Plus"))
            throw new ArgumentException("Moving-mode boards have no crossings and no turn marks");
        int start = Array.FindIndex(board.Names, BlockShapes.IsStart);
        if (start < 0 || Array.FindIndex(board.Names, BlockShapes.IsFinish) < 0)
            throw new ArgumentException("the board needs one start and one finish block");
        var plan = new MovingModePlan();
        var codes = new Codes();
        Node? best = null;
        var layer = new List<Node> { new Node { Cells = codes.Encode(board.Names), Ball = new Ball(start, -1) } };
        int states = 0;
        for (int m = 0; m < maxWindows && layer.Count > 0; m++)
        {
            var slots = SlotsBefore(m);
            var seen = new Dictionary<(string, int), Node>();
            var frontier = new List<Node>();
            foreach (var node in layer)
            {
                node.Used = 0;
                node.Key = KeyOf(node.Cells, node.Ball, 0);
                if (!seen.TryGetValue(node.Key, out var old) || old.Total > node.Total) { seen[node.Key] = node; frontier.Add(node); }
            }
            var all = new List<Node>(frontier);
            for (int u = 0; u < slots.Count; u++)
            {
                var nextFrontier = new List<Node>();
                foreach (var node in frontier)
                {
                    if (seen[node.Key] != node) continue;
                    if (node.Total + 1 > maxSlides || (best != null && node.Total + 1 >= best.Total)) continue;
                    foreach (var (slide, cells, ball) in Slides(node.Cells, n, node.Ball, codes))
                    {
                        var child = new Node { Cells = cells, Ball = ball, Total = node.Total + 1, Used = u + 1, Parent = node, Slide = slide, Time = slots[u] };
                        child.Key = KeyOf(cells, ball, u + 1);
                        if (seen.TryGetValue(child.Key, out var o) && o.Total <= child.Total) continue;
                        seen[child.Key] = child;
                        nextFrontier.Add(child);
                        all.Add(child);
                        if (++states > maxStates) { plan.StatesSearched = states; return Finish(plan, best, board); }
                    }
                }
                frontier = nextFrontier;
            }
            var nextLayer = new Dictionary<(string, int), Node>();
            foreach (var node in all)
            {
                if (seen[node.Key] != node) continue;
                if (best != null && node.Total >= best.Total) continue;
                var ev = Decide(codes.Decode(node.Cells), n, node.Ball, out var nb);
                if (ev == Event.Won) { best = node; continue; }
                if (ev == Event.Lost) continue;
                var carried = new Node { Cells = node.Cells, Ball = nb, Total = node.Total, Parent = node, Slide = new Slide(-1, 0) };
                var k = KeyOf(node.Cells, nb, 0);
                if (!nextLayer.TryGetValue(k, out var prev) || prev.Total > carried.Total) nextLayer[k] = carried;
            }
            layer = nextLayer.Values.ToList();
        }
        plan.StatesSearched = states;
        return Finish(plan, best, board);
    }

    static IEnumerable<(Slide, string, Ball)> Slides(string cells, int n, Ball ball, Codes codes)
    {
        for (int e = 0; e < cells.Length; e++)
        {
            if (cells[e] != codes.Empty) continue;
            for (int s = 0; s < 4; s++)
            {
                int q = BlockShapes.Neighbour(e, s, n);
                if (q == BlockShapes.NoCell || !codes.CanSlide(cells[q])) continue;
                var copy = string.Create(cells.Length, (cells, e, q), (span, st) =>
                {
                    st.cells.AsSpan().CopyTo(span);
                    span[st.e] = st.cells[st.q];
                    span[st.q] = st.cells[st.e];
                });
                var b = ball.Cell == q ? new Ball(e, ball.Entry) : ball;
                yield return (new Slide(q, BlockShapes.Opposite(s)), copy, b);
            }
        }
    }

    static MovingModePlan Finish(MovingModePlan plan, Node? best, BoardLayout board)
    {
        if (best == null) return plan;
        plan.Won = true;
        var chain = new List<Node>();
        for (var v = best; v != null; v = v.Parent) chain.Add(v);
        chain.Reverse();
        // walk the chain: record slides and the ball's place (block it rides) before each slide
        int n = board.N;
        int hintBall = Array.FindIndex(board.Names, BlockShapes.IsStart);
        Ball realBall = new(hintBall, -1);
        for (int i = 1; i < chain.Count; i++)
        {
            var node = chain[i];
            if (node.Slide.From < 0) { realBall = node.Ball; continue; }
            var s = node.Slide;
            plan.Slides.Add(s);
            plan.SlideTimes.Add(node.Time);
            if (realBall.Entry >= 0) plan.SlidesWhileRolling = true;
            if (realBall.Cell != hintBall) { plan.BallPositions[plan.Slides.Count] = realBall.Cell; hintBall = realBall.Cell; }
            int to = s.To(n);
            if (hintBall == s.From) hintBall = to;
            realBall = node.Ball;
        }
        return plan;
    }

    /// <summary>
    /// Replays a Moving-mode hint as the game runs it: from the starting board with the ball on the start
    /// block, before each move the ball is put where the record says (the cell must lie on the joined
    /// track ahead of the ball, and that track must not already be complete), the move must be a legal
    /// slide, and after the last move the ball rolls on untimed. Returns null when the replay ends in a
    /// win, or the reason it does not.
    /// </summary>
    public static string? Check_Hint(BoardLayout board, IReadOnlyList<Slide> moves, IReadOnlyDictionary<int, int> ballPositions)
    {
        int n = board.N;
        var names = (string[])board.Names.Clone();
        int start = Array.FindIndex(names, BlockShapes.IsStart);
        if (start < 0) return "no start block";
        var ball = new Ball(start, -1);
        foreach (int k in ballPositions.Keys)
            if (k < 1 || k > moves.Count) return $"ball position for move {k}, but there are {moves.Count} moves";
        for (int k = 1; k <= moves.Count; k++)
        {
            if (ballPositions.TryGetValue(k, out int cell))
            {
                var walk = ball.Entry < 0 ? TrackWalk.Walk(names, n) : TrackWalk.WalkFrom(names, n, ball.Cell, ball.Entry);
                if (walk.Complete) return $"before move {k} the track ahead of the ball is already complete, so the hint would stop";
                var ahead = Ahead(names, n, ball);
                int idx = ahead.FindIndex(st => st.Cell == cell);
                if (idx < 0) return $"before move {k} the ball is put on cell {cell}, which is not on the joined track ahead of it";
                ball = new Ball(cell, ahead[idx].EntrySide);
            }
            var mv = moves[k - 1];
            int to = mv.To(n);
            if (mv.From < 0 || mv.From >= n * n || to == BlockShapes.NoCell || !BlockShapes.CanSlide(names[mv.From]) || !BlockShapes.IsEmpty(names[to]))
                return $"move {k} ({mv}) is not a legal slide";
            names[to] = names[mv.From]; names[mv.From] = BlockShapes.EmptyName;
            if (ball.Cell == mv.From) ball = new Ball(to, ball.Entry);
        }
        for (int steps = 0; steps <= n * n + 1; steps++)
        {
            var ev = Decide(names, n, ball, out var next);
            if (ev == Event.Won) return null;
            if (ev == Event.Lost) return $"after the last move the ball is lost at cell {ball.Cell}";
            ball = next;
        }
        return "after the last move the ball runs in a loop";
    }

    /// <summary>The blocks joined ahead of the ball (its own block first when it is on one), as far as the track runs.</summary>
    static List<TrackStep> Ahead(string[] names, int n, Ball ball)
    {
        var list = new List<TrackStep>();
        int cell = ball.Cell, entry = ball.Entry;
        int exit;
        if (entry < 0)
        {
            exit = BlockShapes.EndSide(names[cell]);
        }
        else
        {
            int m = BlockShapes.Exits(names[cell], entry);
            if (m == 0) return list;
            exit = System.Numerics.BitOperations.TrailingZeroCount(m);
            list.Add(new TrackStep(cell, entry, exit));
        }
        for (int i = 0; i < n * n; i++)
        {
            int q = BlockShapes.Neighbour(cell, exit, n);
            if (q == BlockShapes.NoCell) break;
            int e = BlockShapes.Opposite(exit);
            int m = BlockShapes.Exits(names[q], e);
            if (m == 0 || (m & (m - 1)) != 0) break;
            exit = System.Numerics.BitOperations.TrailingZeroCount(m);
            list.Add(new TrackStep(q, e, exit));
            cell = q;
        }
        return list;
    }

    /// <summary>Whether, with no slide at all, the ball rolls from the start through joined blocks into the given cell.</summary>
    public static bool Rolls_Into_Without_Slides(BoardLayout board, int cell)
    {
        var names = board.Names;
        int start = Array.FindIndex(names, BlockShapes.IsStart);
        var ball = new Ball(start, -1);
        for (int i = 0; i <= board.N * board.N; i++)
        {
            // entering the cell must not already win, so the guided part can take over there
            var ev = Decide(names, board.N, ball, out var next);
            if (ev != Event.Rolls) return false;
            if (next.Cell == cell) return true;
            ball = next;
        }
        return false;
    }
}
