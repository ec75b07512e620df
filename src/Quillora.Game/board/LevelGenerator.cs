/*
 * Builds levels by trial: Make seeds a random source for each attempt, has BuildSolved or
 * BuildTutorial lay out a solved board, lets Scramble disturb it, and keeps it only if the planner
 * or solver finds an optimum inside the wanted band. Builders return null when a draw does not
 * work out, and Make simply goes on to the next attempt. Each attempt shares one Random, so
 * adding, removing or reordering a draw changes the levels that existing seeds give.
 */
namespace Quillora;

/// <summary>
/// Makes levels (the level tool's packs and the game's daily puzzle): a solved board (a random track from the start to the finish, crossings where it
/// passes a cell twice, fixed, turnable and decoy blocks, blockers and free cells), scrambled by legal
/// slides and random turns, then solved; kept only when the proven optimum lands in the level's band.
/// Everything is drawn from a random source seeded by (mode, folder, level, seed, attempt).
/// </summary>
public static class LevelGenerator
{
    public sealed class Made
    {
        public CurrentLevelLoader.Level_Data Level = null!;
        public int Optimum;
        public int Attempts;
        /// <summary>
        /// Tells what was found on the finished Moving-mode board, not what was asked for, so it
        /// can be true on a level that did not ask for reuse. In other modes it stays false.
        /// </summary>
        public bool Reuse;
        /// <summary>The Moving-mode tutorial, made as its first pack shows it (the level tool stores it unturned).</summary>
        public bool Tutorial;
    }

    static readonly string[] Plain = { "H", "V", "BL", "BR", "TL", "TR" };

    public static int SeedFor(GameDataManager.Mode mode, int folder, int level, int seed, int attempt)
    {
        unchecked
        {
            int h = 17;
            // The order of the values counts, as each step multiplies what came before. Overflow
            // wraps on purpose inside unchecked, and the mask then clears the sign bit, so the
            // seed is never negative.
            foreach (int v in new[] { (int)mode, folder, level, seed, attempt }) h = h * 1_000_003 + v + 0x5bd1e995;
            return h & 0x7fffffff;
        }
    }

    /// <summary>Makes one level; null when no attempt lands in the band.</summary>
    public static Made? Make(LevelPlan rules, int level, int seed, int maxAttempts = 3000, int firstAttempt = 0, int maxStates = 1_500_000)
    {
        // The band decides acceptance; the target only sets how hard the first scramble is.
        var (lo, hi) = rules.Band(level);
        int target = rules.Target(level);
        bool tutorial = rules.Moving && rules.Folder == 0 && level == 1;
        // Asks for a reuse board on Moving levels 3, 8, 13 and so on.
        bool reuse = rules.Moving && !tutorial && level % 5 == 3;
        int n = rules.GridSide(level);
        // Slides for a typical scramble: a target of 10 starts at 16. It carries over between
        // attempts, rising when boards prove too easy and falling when they are too hard or
        // unsolved, so a board depends on the attempts since firstAttempt as well as on its own
        // seed.
        double scramble = Math.Max(2, target * 1.6);
        for (int attempt = firstAttempt; attempt < firstAttempt + maxAttempts; attempt++)
        {
            var rng = new Random(SeedFor(rules.Mode, rules.Folder, level, seed, attempt));
            // The wish is given up for the last quarter, so that a level can still be found: with
            // 3000 attempts, the first 2250 insist on reuse.
            bool wantReuse = reuse && attempt - firstAttempt < maxAttempts * 3 / 4;
            var solved = tutorial ? BuildTutorial(rng) : BuildSolved(rules, level, n, rng, wantReuse);
            if (solved == null) continue;
            // The factor runs from 0.7 to 1.3, so a scramble of 16 gives 11 to 21 slides.
            var board = Scramble(solved, rng, (int)Math.Round(scramble * (0.7 + 0.6 * rng.NextDouble())));
            // The scramble may leave or restore a complete track, and such a board would need no
            // move.
            if (TrackWalk.Walk(board.Names, n).Complete) continue;
            if (rules.Moving)
            {
                if (tutorial && !MovingModePlanner.Rolls_Into_Without_Slides(board, 9)) continue;
                // The upper end of the band limits the search, so a board that needs more slides
                // normally comes back as not won and makes the next scramble milder.
                var plan = MovingModePlanner.Plan(board, hi);
                if (!plan.Won) { scramble = Math.Max(2, scramble * 0.97); continue; }
                int t = plan.Slides.Count;
                if (t < lo) { scramble *= 1.04; continue; }
                if (t > hi) { scramble *= 0.96; continue; }
                // Runs a second search, so it waits until the slide count is known to fit the
                // band.
                bool isReuse = NeedsSlideAfterBallPassed(board, t);
                if (wantReuse && !isReuse) continue;
                // Null means the hint passed; any text is a reason to reject the board.
                string? why = MovingModePlanner.Check_Hint(board, plan.Slides, plan.BallPositions);
                if (why != null) continue;
                var rec = Record(board, t);
                foreach (var s in plan.Slides) rec.completePath.Add(new CurrentLevelLoader.Block_Data(s.From, s.Direction));
                foreach (var kv in plan.BallPositions) rec.ball_Position_For_MovingMode_Hint[kv.Key] = kv.Value;
                // Attempts counts from firstAttempt: starting at 5 and succeeding at 7 gives 3.
                return new Made { Level = rec, Optimum = t, Attempts = attempt - firstAttempt + 1, Reuse = isReuse, Tutorial = tutorial };
            }
            else
            {
                bool stars = rules.Stars;
                var sol = LevelSolver.Solve(board, stars, maxSlides: hi, maxStates: maxStates);
                // Reaching the state limit proves nothing about the optimum, so the board is
                // dropped even though it may be solvable.
                if (sol.Outcome == SolverSearch.Outcome.LimitReached) { scramble = Math.Max(2, scramble * 0.95); continue; }
                if (!sol.Solved) { scramble = Math.Max(2, scramble * 0.97); continue; }
                int t = sol.SlideCount;
                if (t < lo) { scramble *= 1.05; continue; }
                if (t > hi) { scramble *= 0.95; continue; }
                var rec = Record(board, t);
                foreach (var (p, name) in sol.CompletePath) rec.completePath.Add(new CurrentLevelLoader.Block_Data(p, name));
                return new Made { Level = rec, Optimum = t, Attempts = attempt - firstAttempt + 1 };
            }
        }
        return null;
    }

    /// <summary>A Moving-mode board needs a slide after the ball has passed a block when no complete track can be built within four slides more than its solution.</summary>
    public static bool NeedsSlideAfterBallPassed(BoardLayout board, int slides) =>
        LevelSolver.Solve(board, false, maxSlides: slides + 4, maxStates: 2_000_000).Outcome == SolverSearch.Outcome.NoSolution;

    static CurrentLevelLoader.Level_Data Record(BoardLayout board, int target)
    {
        var rec = new CurrentLevelLoader.Level_Data { targetMove = target };
        // One entry for every cell in index order, free cells included; GridManager takes the
        // square root of this count as the board's side.
        for (int c = 0; c < board.Names.Length; c++) rec.disorderLevel.Add(new CurrentLevelLoader.Block_Data(c, board.Names[c]));
        // Sorted, because a set has no promised order and the stored level should not depend on
        // it.
        rec.rotateBlock = board.Rotate.Where(board.IsTurnable).OrderBy(c => c).ToList();
        rec.starContainBlock = board.Stars.OrderBy(c => c).ToList();
        return rec;
    }

    /// <summary>A random track from a cell entered through a side to the cell before the finish; crossings allowed when asked.</summary>
    static List<TrackStep>? RandomTrack(int n, Random rng, int start, int startSide, int finish, int finishSide, int minLen, int maxLen, bool cross)
    {
        var path = new List<TrackStep>();
        var passage = new int[n * n]; // 0 none, 1 horizontal straight, 2 vertical straight, 3 other, 4 crossing
        // Caps the calls of Go, so an awkward pair of ends costs a failed attempt and not a long
        // search.
        int budget = 4000;
        int a = BlockShapes.Neighbour(start, startSide, n);
        if (a == BlockShapes.NoCell || a == finish) return null;
        // Tries to carry the track on from cell c, entered by side entry. True leaves the finished
        // track in path; false leaves path and passage as they were before the call.
        bool Go(int c, int entry)
        {
            if (--budget < 0) return false;
            if (path.Count >= maxLen) return false;
            int before = passage[c];
            bool crossing = before != 0;
            int[] order = { 0, 1, 2, 3 };
            // Shuffles the four sides, so that the track does not favour one direction.
            for (int i = 3; i > 0; i--) { int j = rng.Next(i + 1); (order[i], order[j]) = (order[j], order[i]); }
            foreach (int x in order)
            {
                if (x == entry) continue;
                // On its second visit a cell must be passed straight through, because a crossing
                // joins only opposite sides.
                if (crossing && x != BlockShapes.Opposite(entry)) continue;
                int q = BlockShapes.Neighbour(c, x, n);
                if (q == BlockShapes.NoCell || q == start) continue;
                bool straight = x == BlockShapes.Opposite(entry);
                bool horizontal = entry == BlockShapes.Left || entry == BlockShapes.Right;
                passage[c] = crossing ? 4 : straight ? (horizontal ? 1 : 2) : 3;
                path.Add(new TrackStep(c, entry, x));
                if (q == finish)
                {
                    // The finish counts only when reached through its open side and after enough
                    // steps; otherwise this step is undone and another side tried.
                    if (finishSide == BlockShapes.Opposite(x) && path.Count >= minLen) return true;
                }
                else
                {
                    int pq = passage[q];
                    bool enterH = x == BlockShapes.Left || x == BlockShapes.Right;
                    // A used cell may be entered only at right angles to a straight run: one
                    // passed horizontally (1) can be entered from above or below. Corners (3) and
                    // crossings (4) are refused, so no cell is passed more than twice.
                    bool ok = pq == 0 || (cross && (pq == 1 && !enterH || pq == 2 && enterH));
                    if (ok && Go(q, BlockShapes.Opposite(x))) return true;
                }
                path.RemoveAt(path.Count - 1);
                // Restores the earlier mark and not 0, since a failed crossing must turn back into
                // the straight it was.
                passage[c] = before;
            }
            return false;
        }
        return Go(a, BlockShapes.Opposite(startSide)) ? path : null;
    }

    /// <summary>
    /// Draws until a cell and a side with a neighbour on the board come up. The board needs a side
    /// of at least 2, or the loop would not end.
    /// </summary>
    static (int Cell, int Side) RandomEnd(int n, Random rng, bool border)
    {
        while (true)
        {
            int c = rng.Next(n * n);
            int r = c / n, col = c % n;
            if (border && r != 0 && r != n - 1 && col != 0 && col != n - 1) continue;
            int s = rng.Next(4);
            if (BlockShapes.Neighbour(c, s, n) != BlockShapes.NoCell) return (c, s);
        }
    }

    static BoardLayout? BuildSolved(LevelPlan rules, int level, int n, Random rng, bool reuse)
    {
        // Four times in five an end is confined to the border; otherwise it may be anywhere, the
        // border included.
        var (start, ss) = RandomEnd(n, rng, rng.NextDouble() < 0.8);
        var (finish, fs) = RandomEnd(n, rng, rng.NextDouble() < 0.8);
        if (finish == start) return null;
        // the finish is entered from its side; start and finish never face each other directly
        if (BlockShapes.Neighbour(finish, fs, n) == start) return null;
        if (BlockShapes.Neighbour(start, ss, n) == finish) return null;
        int cells = n * n;
        int minLen = n switch { 4 => 4, 5 => 6, _ => 9 };
        int maxLen = n switch { 4 => 9, 5 => 14, _ => 22 };
        if (rules.Mode == GameDataManager.Mode.ClassicMode && rules.Folder == 0 && level <= 3) { minLen = 3; maxLen = 6; }
        bool cross = rules.Crossings;
        var track = RandomTrack(n, rng, start, ss, finish, fs, minLen, maxLen, cross);
        if (track == null) return null;
        // A cell that occurs twice in the track is a crossing. When the rules ask for crossings, a
        // track without one is rejected.
        var crossCells = track.GroupBy(t => t.Cell).Where(g => g.Count() > 1).Select(g => g.Key).ToHashSet();
        if (rules.Crossings && crossCells.Count == 0) return null;
        int free = rules.MaxFree > 1 && rng.NextDouble() < 0.5 ? 2 : 1;
        var onTrack = track.Select(t => t.Cell).ToHashSet();
        // Start, finish and track cells are taken; what remains must hold the free cells. On a 4
        // by 4 board with 9 track cells, 5 remain.
        if (cells - 2 - onTrack.Count < free) return null;

        var names = new string[cells];
        names[start] = "Start" + BlockShapes.SideNames[ss];
        names[finish] = "Finish" + BlockShapes.SideNames[fs];
        foreach (var st in track)
            names[st.Cell] = crossCells.Contains(st.Cell) ? "Wood_Plus" : "Wood_" + BlockShapes.ShapeJoining(st.EntrySide, st.ExitSide);

        var rotate = new HashSet<int>();
        var stars = new HashSet<int>();
        var trackList = onTrack.ToList();
        // Shuffled once, so that the Take calls below pick random cells along the track.
        Shuffle(trackList, rng);
        bool fixedLevel = rng.NextDouble() < rules.FixedShare;
        // The random draw comes first in the condition, so it is used up even when level 4 of the
        // first Classic folder forces turnable blocks.
        bool turnLevel = rng.NextDouble() < rules.TurnableShare
            || (rules.Mode == GameDataManager.Mode.ClassicMode && rules.Folder == 0 && level == 4);
        if (rules.Moving) turnLevel = false;
        bool xyloLevel = rng.NextDouble() < rules.XyloShare;
        var used = new HashSet<int>();
        if (fixedLevel)
        {
            int k = 1 + rng.Next(n >= 5 ? 3 : 2);
            foreach (int c in trackList.Where(c => !crossCells.Contains(c)).Take(k))
            {
                names[c] = (rng.Next(2) == 0 ? "WoodFixed_" : "StoneFixed_") + BlockShapes.ShapeOf(names[c]);
                used.Add(c);
            }
        }
        if (turnLevel)
        {
            int k = 1 + rng.Next(n >= 5 ? 3 : 2);
            // Fixed blocks and crossings are passed over, so a cell is never both fixed and
            // turnable.
            foreach (int c in trackList.Where(c => !used.Contains(c) && !crossCells.Contains(c)).Take(k))
            {
                rotate.Add(c); used.Add(c);
            }
        }
        if (xyloLevel)
        {
            int k = 1 + rng.Next(3);
            // Changes only the kind; the shape stays, and the track with it.
            foreach (int c in trackList.Where(c => !BlockShapes.IsFixed(names[c])).Skip(rng.Next(2)).Take(k))
                names[c] = "WoodXylo_" + BlockShapes.ShapeOf(names[c]);
        }
        if (rules.Stars)
        {
            // Stars go on three different track cells that are neither fixed nor crossings; with
            // fewer than three such cells the board is given up.
            var cand = trackList.Where(c => !BlockShapes.IsFixed(names[c]) && !crossCells.Contains(c)).ToList();
            if (cand.Count < 3) return null;
            foreach (int c in cand.Take(3)) stars.Add(c);
        }
        // the rest: free cells, decoys, blockers
        var rest = Enumerable.Range(0, cells).Where(c => names[c] == null).ToList();
        Shuffle(rest, rng);
        string? reusedShape = null;
        if (reuse)
        {
            // a straight or corner the ball passes early comes back next to a later cell of the same shape
            var candidates = new List<(int I, int J)>();
            for (int i = 0; i < track.Count; i++)
                for (int j = i + 3; j < track.Count; j++)
                {
                    int ci = track[i].Cell, cj = track[j].Cell;
                    // A negative side means the two cells are not neighbours, so the earlier block
                    // could not slide straight into the later cell.
                    if (BlockShapes.SideTowards(ci, cj, n) < 0) continue;
                    if (names[ci] != names[cj] || BlockShapes.IsFixed(names[ci])) continue;
                    candidates.Add((i, j));
                }
            if (candidates.Count == 0) return null;
            var (ii, jj) = candidates[rng.Next(candidates.Count)];
            reusedShape = BlockShapes.ShapeOf(names[track[jj].Cell]);
            // The later cell is emptied, so the track has a gap that the earlier block can fill
            // once the ball is past it. This hole counts as one of the free cells, hence the
            // decrement below.
            names[track[jj].Cell] = BlockShapes.EmptyName;
            free--;
        }
        for (int i = 0; i < rest.Count; i++)
        {
            int c = rest[i];
            if (i < free) { names[c] = BlockShapes.EmptyName; continue; }
            double r = rng.NextDouble();
            // About 22 percent of the remaining cells become blockers; on levels with fixed
            // blocks, some 30 percent of those are fixed.
            if (r < 0.22) names[c] = fixedLevel && rng.NextDouble() < 0.3 ? "StoneFixed_Filled" : "Wood_Filled";
            else
            {
                string shape;
                // Draws again while the shape equals the removed block's, so that a plain decoy
                // cannot fill the gap in place of the reused block.
                do shape = Plain[rng.Next(Plain.Length)]; while (shape == reusedShape);
                if (rules.Crossings && rng.NextDouble() < 0.1) shape = "Plus";
                names[c] = (rng.NextDouble() < 0.3 ? "Maple_" : "Wood_") + shape;
            }
        }
        // The underscore in the prefix keeps WoodFixed_ and WoodXylo_ blocks out, so only plain
        // ones change kind, and their shape is kept.
        for (int c = 0; c < cells; c++)
            if (names[c].StartsWith("Wood_") && rng.NextDouble() < 0.2) names[c] = "Maple_" + BlockShapes.ShapeOf(names[c]);
        if (!reuse && names.Count(BlockShapes.IsEmpty) == 0) return null;
        return new BoardLayout(n, names, rotate, stars);
    }

    /// <summary>
    /// The Moving-mode tutorial, as the first pack shows it: the ball leaves the start at the top, runs
    /// down two fixed blocks into cell 9, and the track from there on needs the guided slides.
    /// </summary>
    static BoardLayout? BuildTutorial(Random rng)
    {
        int n = 4;
        int start = 1;
        var (finish, fs) = RandomEnd(n, rng, true);
        // The finish must keep off the column the ball runs down, and its open side must not face
        // cells 1 or 5, which the track may not use.
        if (finish is 1 or 5 or 9 || BlockShapes.Neighbour(finish, fs, n) is 1 or 5) return null;
        var names = new string[16];
        names[start] = "StartDown";
        names[finish] = "Finish" + BlockShapes.SideNames[fs];
        // fixed V in 5, then a random track from 9 (entered from the top)
        var track = RandomTrack(n, rng, 5, BlockShapes.Down, finish, fs, 2, 7, false);
        if (track == null || track.Any(t => t.Cell is 1 or 5)) return null;
        names[5] = "WoodFixed_V";
        foreach (var st in track) names[st.Cell] = "Wood_" + BlockShapes.ShapeJoining(st.EntrySide, st.ExitSide);
        // Fixed only after the loop has given it the shape the track needs, so the ball's opening
        // run stays in place.
        names[9] = "WoodFixed_" + BlockShapes.ShapeOf(names[9]);
        var rest = Enumerable.Range(0, 16).Where(c => names[c] == null).ToList();
        Shuffle(rest, rng);
        // The rest is shuffled, so the first entry makes one random free cell.
        for (int i = 0; i < rest.Count; i++)
            names[rest[i]] = i == 0 ? BlockShapes.EmptyName : rng.NextDouble() < 0.3 ? "Wood_Filled" : "Wood_" + Plain[rng.Next(6)];
        return new BoardLayout(n, names);
    }

    /// <summary>Random legal slides (never straight back) and random turns of the marked blocks.</summary>
    static BoardLayout Scramble(BoardLayout solved, Random rng, int slides)
    {
        var b = solved.Clone();
        // Own copies of the sets, because the marks move with the blocks and the solved board must
        // keep its own.
        b.Rotate = new HashSet<int>(solved.Rotate);
        b.Stars = new HashSet<int>(solved.Stars);
        int n = b.N;
        // Cell the latest slide filled. Its block may not move in the next step: after a slide
        // from 6 to 7, a slide from 7 back to 6 would only cancel it.
        int lastTo = -1;
        for (int k = 0; k < slides; k++)
        {
            var moves = new List<(int From, int To)>();
            for (int e = 0; e < n * n; e++)
            {
                if (!BlockShapes.IsEmpty(b.Names[e])) continue;
                for (int s = 0; s < 4; s++)
                {
                    int q = BlockShapes.Neighbour(e, s, n);
                    if (q == BlockShapes.NoCell || q == lastTo || !BlockShapes.CanSlide(b.Names[q])) continue;
                    moves.Add((q, e));
                }
            }
            // Stops early when nothing can slide, so a board may get fewer slides than asked for.
            if (moves.Count == 0) break;
            var (from, to) = moves[rng.Next(moves.Count)];
            b.Names[to] = b.Names[from]; b.Names[from] = BlockShapes.EmptyName;
            // Turn marks and stars belong to the block and not the cell, so they move along with
            // it.
            if (b.Rotate.Remove(from)) b.Rotate.Add(to);
            if (b.Stars.Remove(from)) b.Stars.Add(to);
            lastTo = to;
        }
        foreach (int c in b.Rotate)
        {
            string shape = BlockShapes.ShapeOf(b.Names[c]);
            // A corner has four positions and so gets 0 to 3 quarter turns; a straight looks the
            // same after two, so it gets 0 or 1. Zero is allowed, so a marked block may already
            // stand right.
            int turns = rng.Next(BlockShapes.IsCorner(shape) ? 4 : 2);
            for (int i = 0; i < turns; i++) shape = BlockShapes.Turn_Clockwise(shape);
            b.Names[c] = BlockShapes.KindOf(b.Names[c]) + "_" + shape;
        }
        return b;
    }

    static void Shuffle<T>(IList<T> list, Random rng)
    {
        // Swaps in place from the end, each time with a random entry at or before i, which makes
        // every order equally likely for an even random source.
        for (int i = list.Count - 1; i > 0; i--) { int j = rng.Next(i + 1); (list[i], list[j]) = (list[j], list[i]); }
    }
}
