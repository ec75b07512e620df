/*
 * Checks the level files of the chosen modes and gathers the results in a Report. Run loads the
 * files in parallel, orders them by estimated cost and checks them in parallel, then compares the
 * levels of each mode with one another. Check tests one file: first the record itself, then its
 * optimum, then each pack that shows it turned, with CheckBoard and CheckPath used on both the
 * stored and the turned boards. Problems are collected as text rather than thrown, so one bad file
 * does not stop the others. The parallel passes share only concurrent bags, an array with one slot
 * per file and the solver's memory.
 */
using System.Collections.Concurrent;
using System.Text;
using Quillora.Engine;

namespace Quillora.LevelForge;

/// <summary>
/// Checks the shipped levels: each file solved optimally (its move budget must be the proven optimum),
/// its record sound under every pack rotation of its mode, the solution replayed on every turned board,
/// Moving-mode hints replayed against the ball, and no two layouts of a mode alike.
/// </summary>
public static class Verifier
{
    /// <summary>Kind words of ordinary blocks (the game's own list).</summary>
    public static IReadOnlyList<string> Kinds => LevelValidator.Kinds;

    /// <summary>
    /// One row of facts per level that passed the record checks, gathered for the table and for the
    /// comparisons between levels.
    /// </summary>
    public sealed class LevelInfo
    {
        public GameDataManager.Mode Mode;
        public int Folder, Level, N, Optimum;
        /// <summary>
        /// Reuse is worked out only for Moving-mode levels and stays false for the rest, so their
        /// reuse column shows 0.
        /// </summary>
        public bool Turnable, Fixed, Crossing, Xylo, Reuse;
        public int Stars;
        /// <summary>
        /// Levels of one mode with equal signatures are reported as alike.
        /// </summary>
        public string Signature = "";
    }

    public sealed class Report
    {
        public List<LevelInfo> Infos = new();
        public List<string> Failures = new();
        /// <summary>
        /// Counts only levels that got as far as a LevelInfo; a file that is unreadable or has a
        /// broken record appears in Failures alone.
        /// </summary>
        public int Levels => Infos.Count;

        public string Table()
        {
            var sb = new StringBuilder();
            sb.AppendLine($"{"mode",-12} {"folder",6} {"levels",6} {"grids",-10} {"min",4} {"median",6} {"max",4} {"turn",5} {"fixed",5} {"cross",5} {"xylo",5} {"stars",6} {"reuse",5}");
            foreach (var g in Infos.GroupBy(i => (i.Mode, i.Folder)).OrderBy(g => Array.IndexOf(LevelFiles.Modes, g.Key.Mode)).ThenBy(g => g.Key.Folder))
            {
                // Sorted so that the first, middle and last entries give the minimum, median and
                // maximum. With an even count the upper of the two middle values is taken: 3, 4,
                // 6, 9 gives index 2, so 6. A group has at least one level, so the indexes exist.
                var opt = g.Select(i => i.Optimum).OrderBy(x => x).ToList();
                string grids = string.Join(",", g.Select(i => i.N).Distinct().OrderBy(x => x).Select(x => $"{x}x{x}"));
                sb.AppendLine($"{g.Key.Mode,-12} {g.Key.Folder,6} {g.Count(),6} {grids,-10} {opt[0],4} {opt[opt.Count / 2],6} {opt[^1],4} " +
                    $"{g.Count(i => i.Turnable),5} {g.Count(i => i.Fixed),5} {g.Count(i => i.Crossing),5} {g.Count(i => i.Xylo),5} {g.Sum(i => i.Stars),6} {g.Count(i => i.Reuse),5}");
            }
            return sb.ToString();
        }
    }

    /// <summary>Runs the checks; files come from the source tree under root, or from the game's packaged resources when root is null.</summary>
    public static Report Run(IEnumerable<GameDataManager.Mode> modes, string? root)
    {
        LevelFiles.EnsureSettings();
        var report = new Report();
        var jobs = new List<(GameDataManager.Mode, int, int)>();
        foreach (var m in modes)
        {
            // Two folders of 50 levels make 100 jobs a mode. The list names the files expected, so
            // a missing one becomes a load failure instead of going unnoticed.
            for (int f = 0; f < 2; f++) for (int l = 1; l <= 50; l++) jobs.Add((m, f, l));
            // Runs before the parallel passes and can therefore add to the plain failure list
            // directly.
            CheckPackNames(m, root, report.Failures);
        }
        var infos = new ConcurrentBag<LevelInfo>();
        var fails = new ConcurrentBag<string>();
        // read every file first, then hand the checks out one at a time, the costliest first, so that no
        // worker is left with a queue of hard ones at the end
        var loaded = new (GameDataManager.Mode Mode, int Folder, int Level, CurrentLevelLoader.Level_Data? Data, long Cost)[jobs.Count];
        // Each iteration writes only its own slot of the array, so no lock is needed. A file that
        // fails keeps null data, which leaves it out of the second pass, with its failure already
        // noted.
        Parallel.For(0, jobs.Count, i =>
        {
            var (m, f, l) = jobs[i];
            try
            {
                var level = Load(m, f, l, root);
                // The cost is worked out inside the try too, so a record that cannot even be laid
                // out is reported here under its own name.
                loaded[i] = (m, f, l, level, Cost(m, level));
            }
            catch (Exception e) when (e is LevelLoadException or IOException or ArgumentException or FormatException or InvalidOperationException)
            {
                fails.Add($"{m} Pack{f}/{l}: {e.Message}");
                loaded[i] = (m, f, l, null, 0);
            }
        });
        var order = loaded.Where(j => j.Data != null).OrderByDescending(j => j.Cost).ToList();
        // The default partitioner hands out growing chunks, which could give one worker several
        // costly levels in a row.
        var queue = Partitioner.Create(order, EnumerablePartitionerOptions.NoBuffering);
        // One instance serves all the checks, which run at the same time, so whatever uses it must
        // cope with several callers at once.
        var memory = new SolverMemory();
        Parallel.ForEach(queue, new ParallelOptions { MaxDegreeOfParallelism = Environment.ProcessorCount }, job =>
        {
            string what = $"{job.Mode} Pack{job.Folder}/{job.Level}";
            try
            {
                // The list belongs to this job alone, so Check can use it without locking; only
                // the finished messages go into the shared bag.
                var problems = new List<string>();
                var info = Check(job.Mode, job.Folder, job.Level, job.Data!, problems, memory);
                foreach (var p in problems) fails.Add($"{what}: {p}");
                if (info != null) infos.Add(info);
            }
            catch (Exception e) when (e is LevelLoadException or IOException or ArgumentException or FormatException or InvalidOperationException)
            {
                fails.Add($"{what}: {e.Message}");
            }
        });
        // The bags hold their items in no useful order, so both are sorted to make two runs print
        // alike. Failures sort as text, which puts Pack0/10 before Pack0/2.
        report.Infos = infos.OrderBy(i => i.Mode).ThenBy(i => i.Folder).ThenBy(i => i.Level).ToList();
        report.Failures.AddRange(fails.OrderBy(x => x, StringComparer.Ordinal));
        // These checks compare levels with one another and so must wait until every file is done.
        // They see only levels that have a LevelInfo, and a mode without any forms no group and is
        // skipped.
        foreach (var g in report.Infos.GroupBy(i => i.Mode))
        {
            foreach (var dup in g.GroupBy(i => i.Signature).Where(d => d.Count() > 1))
                report.Failures.Add($"{g.Key}: layouts alike under a turn: " + string.Join(", ", dup.Select(i => $"Pack{i.Folder}/{i.Level}")));
            if (g.Key == GameDataManager.Mode.MovingMode && g.Count(i => i.Reuse) < 10)
                report.Failures.Add($"{g.Key}: only {g.Count(i => i.Reuse)} layouts need a slide after the ball has passed a block (10 wanted)");
            if (g.Key == GameDataManager.Mode.ClassicMode)
            {
                // Min throws on an empty sequence of numbers, so 99 stands for no turnable level
                // at all and is reported by the test that follows.
                var firstTurn = g.Where(i => i.Folder == 0 && i.Turnable).Select(i => i.Level).DefaultIfEmpty(99).Min();
                if (firstTurn > 10) report.Failures.Add($"ClassicMode: the first level with a turnable block is level {firstTurn} of the first pack");
            }
        }
        return report;
    }

    /// <summary>
    /// What a check will roughly cost, for ordering only: the solver's work grows about threefold with each
    /// slide the optimum lies above its first bound (more with two free cells); Moving-mode plans are cheap.
    /// </summary>
    static long Cost(GameDataManager.Mode mode, CurrentLevelLoader.Level_Data level)
    {
        int cells = level.disorderLevel.Count;
        if (mode == GameDataManager.Mode.MovingMode) return (long)cells * level.targetMove;
        var board = LevelFiles.Layout(level);
        int gap = level.targetMove, free = board.Names.Count(BlockShapes.IsEmpty);
        // The gap is targetMove less the solver's first bound and cannot drop below 0, as the
        // bound is capped at targetMove. If Compile throws, the gap stays at the full targetMove
        // and the level merely sorts as costly.
        try { gap -= Math.Min(level.targetMove, LevelSolver.Compile(board, LevelFiles.RatesByStars(mode) && board.Stars.Count > 0).InitialBound()); }
        catch (ArgumentException) { } // a broken board fails in its check, with its reason
        // The multiplication comes before the shift, so each slide of gap doubles the figure and a
        // second free cell makes it four times as large. 16 cells with a gap of 3 give 256 << 3 =
        // 2048 with one free cell and 256 << 5 = 8192 with two. The cap of 40 keeps the shifted
        // number within a long for boards of this size.
        return (long)cells * cells << Math.Min(40, gap + 2 * (free - 1));
    }

    static CurrentLevelLoader.Level_Data Load(GameDataManager.Mode m, int f, int l, string? root)
    {
        // Both sources end in the same kind of record, so the checks need not know where a level
        // came from.
        if (root != null) return LevelFiles.Read(LevelFiles.LevelPath(root, m, f, l));
        string path = CurrentLevelLoader.Level_Resource_Path(m, f, l);
        string text = Resources.LoadText(path) ?? throw new LevelLoadException(path, "no such packaged level file");
        return CurrentLevelLoader.Parse_Level_Json(CurrentLevelLoader.Decrypt_Level_Text(text, LevelFiles.Key));
    }

    static void CheckPackNames(GameDataManager.Mode m, string? root, List<string> failures)
    {
        try
        {
            // A missing file becomes null and is reported as absent, apart from titles that exist
            // but cannot be read.
            string? text = root != null
                ? (File.Exists(LevelFiles.PackNamePath(root, m)) ? File.ReadAllText(LevelFiles.PackNamePath(root, m)) : null)
                : Resources.LoadText("Data/" + m + "LevelPackName");
            if (text == null) { failures.Add($"{m}: no pack titles"); return; }
            var titles = PackNames.Read(text, m);
            if (titles.Length != 10 || titles.Any(string.IsNullOrWhiteSpace)) failures.Add($"{m}: {titles.Length} pack titles, 10 wanted");
        }
        catch (Exception e) when (e is FormatException or System.Text.Json.JsonException)
        {
            failures.Add($"{m}: pack titles unreadable: {e.Message}");
        }
    }

    /// <summary>All checks of one file; problems are added to the list.</summary>
    public static LevelInfo? Check(GameDataManager.Mode mode, int folder, int levelNumber, CurrentLevelLoader.Level_Data level, List<string> problems,
        SolverMemory? memory = null)
    {
        // Nothing below can rely on a record the game's validator rejects, so the check ends with
        // no LevelInfo.
        if (LevelValidator.Problem(level) is { } broken) { problems.Add(broken); return null; }
        var rules = LevelPlan.For(mode, folder);
        var board = LevelFiles.Layout(level);
        int n = board.N;
        // Remembers the length of the list, so that only problems CheckBoard adds to it end the
        // check, not ones the caller already had there.
        int before = problems.Count;
        CheckBoard(mode, board, level, problems, "");
        if (problems.Count > before) return null;
        // Optimum is copied from the file's targetMove before anything is proven; if the solver
        // disagrees, that becomes a problem while the table still shows the file's figure.
        var info = new LevelInfo
        {
            Mode = mode, Folder = folder, Level = levelNumber, N = n, Optimum = level.targetMove,
            Turnable = level.rotateBlock.Count > 0,
            Fixed = board.Names.Any(s => BlockShapes.KindOf(s).Contains("Fixed")),
            Crossing = board.Names.Any(s => BlockShapes.IsOrdinary(s) && BlockShapes.ShapeOf(s) == "Plus"),
            Xylo = board.Names.Any(s => BlockShapes.KindOf(s).Contains("Xylo")),
            Stars = level.starContainBlock.Count,
            Signature = LevelFiles.Signature(level),
        };
        if (n != rules.GridSide(levelNumber)) problems.Add($"a {n}x{n} board where a {rules.GridSide(levelNumber)}x{rules.GridSide(levelNumber)} one is planned");
        if (level.targetMove < rules.Low || level.targetMove > rules.High)
            problems.Add($"targetMove {level.targetMove} lies outside the folder's range {rules.Low}-{rules.High}");
        if (mode == GameDataManager.Mode.ClassicMode && folder == 0 && levelNumber == 1 && level.targetMove > 2)
            problems.Add("the first Classic level needs more than two slides");

        // the packs that show this file, and their turns
        var packs = Enumerable.Range(0, 10).Where(p => CurrentLevelLoader.Get_Pack_Number(p, mode, levelNumber, 10) == folder).ToList();
        if (mode == GameDataManager.Mode.MovingMode)
        {
            // The planner may use at most targetMove slides. A level that needs more therefore
            // shows as no win, and the count comparison below catches one that needs fewer.
            var plan = MovingModePlanner.Plan(board, level.targetMove);
            if (!plan.Won) problems.Add($"no win under the ball's timing within targetMove {level.targetMove}");
            else if (plan.Slides.Count != level.targetMove) problems.Add($"targetMove {level.targetMove} but {plan.Slides.Count} slides win");
            info.Reuse = LevelGenerator.NeedsSlideAfterBallPassed(board, level.targetMove);
            foreach (int p in packs)
            {
                var shown = LevelFiles.AsShownInPack(level, mode, p);
                var sb = LevelFiles.Layout(shown);
                CheckBoard(mode, sb, shown, problems, $"pack {p}: ");
                // In Moving mode completePath holds the hint's moves, not a track: Position is the
                // cell a block slides from, and Name is the side it slides towards.
                var moves = shown.completePath.Select(b => new Slide(b.Position, BlockShapes.ParseSide(b.Name))).ToList();
                string? why = MovingModePlanner.Check_Hint(sb, moves, shown.ball_Position_For_MovingMode_Hint);
                if (why != null) problems.Add($"pack {p}: the hint does not win: {why}");
                // Applies to one board only, the first level as pack 0 shows it, where the ball
                // has to reach cell 9 with no help.
                if (folder == 0 && levelNumber == 1 && p == 0 && !MovingModePlanner.Rolls_Into_Without_Slides(sb, 9))
                    problems.Add("pack 0: the tutorial ball does not roll into cell 9 without a slide");
            }
            if (level.completePath.Count != level.targetMove) problems.Add($"the hint holds {level.completePath.Count} moves, targetMove is {level.targetMove}");
            // Returns here because the solver and track checks below read completePath as a track,
            // which a Moving-mode record does not hold.
            return info;
        }

        bool stars = LevelFiles.RatesByStars(mode) && board.Stars.Count > 0;
        // With targetMove as the slide limit the solver need not look further: no solution means
        // the budget is too small, and a smaller SlideCount means it is too generous.
        var sol = LevelSolver.Solve(board, stars, maxSlides: level.targetMove, maxStates: 30_000_000, memory: memory);
        if (!sol.Solved)
        {
            problems.Add(sol.Outcome == SolverSearch.Outcome.NoSolution
                ? $"no solution within targetMove {level.targetMove}" : "the solver gave up (state limit)");
            // Without a solution there is nothing to replay on the turned boards, so the pack
            // checks are skipped.
            return info;
        }
        if (sol.SlideCount != level.targetMove) problems.Add($"targetMove {level.targetMove} but {sol.SlideCount} slides are enough");
        CheckPath(board, level.completePath, problems, "");
        // A track that completes before the last move would end the level there, and the slides
        // after it would not count towards the optimum.
        string? early = LevelSolver.EarlyCompletion(board, sol.Slides, sol.Turns, sol.TurnsAfterSlide);
        if (early != null) problems.Add($"the solution ends the level early: {early}");
        foreach (int p in packs)
        {
            var shown = LevelFiles.AsShownInPack(level, mode, p);
            var sb = LevelFiles.Layout(shown);
            CheckBoard(mode, sb, shown, problems, $"pack {p}: ");
            CheckPath(sb, shown.completePath, problems, $"pack {p}: ");
            // the solution found on the file's board, turned, must solve the turned board too, played as the
            // game plays it: every slide and quarter turn is followed by a track check
            var rot = LevelFiles.RotationOf(mode, p);
            var slides = sol.Slides.Select(s => LevelFiles.TurnSlide(s, n, rot)).ToList();
            // Only the cells are mapped. The quarter turns stay as they are, since turning the
            // whole board does not change how far a block on it must turn.
            var turns = sol.Turns.Select(t => (GridRotateController.Map_Cell(t.Cell, n, GridRotateController.Opposite(rot)), t.QuarterTurns)).ToList();
            // Also hands back the block names as they stand after the replay, which the track walk
            // below needs.
            string? why = LevelSolver.EarlyCompletion(sb, slides, turns, sol.TurnsAfterSlide, out var names);
            // The wording depends on the words legal and turns in the text that EarlyCompletion
            // returns, so a change to its messages has to be matched here. The remaining track
            // checks are skipped for this pack.
            if (why != null) { problems.Add($"pack {p}: the turned solution {(why.Contains("legal") || why.Contains("turns") ? "fails" : "ends the level early")}: {why}"); continue; }
            var starCells = new HashSet<int>(sb.Stars);
            // A star travels with its block, so the slides are followed in order: a star on cell 5
            // is on cell 6 after a slide from 5 to 6. Remove returns false for a block without a
            // star, and nothing is then added.
            foreach (var s in slides) if (starCells.Remove(s.From)) starCells.Add(s.To(n));
            var walk = TrackWalk.Walk(names, n);
            // When stars count, completing the track is not enough; each star's final cell must be
            // among the cells walked.
            if (!walk.Complete) problems.Add($"pack {p}: the turned solution does not complete the track");
            else if (stars && !starCells.All(c => walk.Steps.Any(st => st.Cell == c))) problems.Add($"pack {p}: the turned solution's track misses a star");
        }
        return info;
    }

    /// <summary>The record's own rules: first the game's (names, one start and one finish, free cells, cells on the board), then the level set's.</summary>
    static void CheckBoard(GameDataManager.Mode mode, BoardLayout b, CurrentLevelLoader.Level_Data level, List<string> problems, string where)
    {
        // Check has already validated the stored record, but a turned one comes here first, so it
        // is validated again under its pack's name.
        if (LevelValidator.Problem(level) is { } broken) { problems.Add(where + broken); return; }
        int n = b.N;
        for (int c = 0; c < n * n; c++)
        {
            string s = b.Names[c];
            // A start or finish whose open side points off the board can never be joined to a
            // track.
            if ((BlockShapes.IsStart(s) || BlockShapes.IsFinish(s)) && BlockShapes.Neighbour(c, BlockShapes.EndSide(s), n) == BlockShapes.NoCell)
                problems.Add($"{where}cell {c}: \"{s}\" faces the edge");
        }
        int empties = b.Names.Count(s => s == BlockShapes.EmptyName);
        if (empties > 2) problems.Add($"{where}{empties} free cells");
        // Looks at the whole list, so a problem noted earlier for the same level also ends the
        // record checks here.
        if (problems.Count > 0) return;
        int st = Array.FindIndex(b.Names, BlockShapes.IsStart), fi = Array.FindIndex(b.Names, BlockShapes.IsFinish);
        // With the two ends facing each other no block would be needed between them.
        if (BlockShapes.Neighbour(st, BlockShapes.EndSide(b.Names[st]), n) == fi) problems.Add($"{where}the start faces the finish");
        foreach (int c in level.rotateBlock)
            if (!b.IsTurnable(c)) problems.Add($"{where}turn mark on cell {c} (\"{b.Names[c]}\"), not a movable straight or corner");
        foreach (int c in level.starContainBlock)
            if (!BlockShapes.IsOrdinary(b.Names[c])) problems.Add($"{where}star on cell {c} (\"{b.Names[c]}\")");
        // Without this test, three entries that name only two cells would satisfy the star count
        // below.
        if (level.starContainBlock.Distinct().Count() != level.starContainBlock.Count) problems.Add($"{where}a star cell is listed twice");
        bool starMode = LevelFiles.RatesByStars(mode);
        if (starMode && level.starContainBlock.Count != 3) problems.Add($"{where}{level.starContainBlock.Count} stars, 3 wanted");
        if (!starMode && level.starContainBlock.Count != 0) problems.Add($"{where}stars in a mode that does not rate by them");
        if (mode == GameDataManager.Mode.MovingMode)
        {
            if (level.rotateBlock.Count > 0) problems.Add($"{where}turn marks in the Moving mode");
            if (b.Names.Any(s => BlockShapes.IsOrdinary(s) && BlockShapes.ShapeOf(s) == "Plus")) problems.Add($"{where}a crossing in the Moving mode");
        }
        else if (level.ball_Position_For_MovingMode_Hint.Count > 0) problems.Add($"{where}ball positions outside the Moving mode");
        // A board that is complete before any move would leave the player nothing to do.
        if (TrackWalk.Walk(b.Names, n).Complete) problems.Add($"{where}the starting board is already complete");
    }

    /// <summary>completePath: start, joined blocks, finish, as a track the walk accepts, over every star when stars count.</summary>
    static void CheckPath(BoardLayout b, List<CurrentLevelLoader.Block_Data> path, List<string> problems, string where)
    {
        int n = b.N;
        // The length is tested first, so the first and last entries exist when they are read. Both
        // ends must also lie on the cells where this board has its start and finish, which ties a
        // turned path to its turned board.
        if (path.Count < 2 || !BlockShapes.IsStart(path[0].Name) || !BlockShapes.IsFinish(path[^1].Name)
            || path[0].Position != Array.FindIndex(b.Names, BlockShapes.IsStart) || path[^1].Position != Array.FindIndex(b.Names, BlockShapes.IsFinish))
        { problems.Add($"{where}completePath does not run from the start block to the finish block"); return; }
        // The board is rebuilt from the path's blocks alone, with every other cell empty, so the
        // walk cannot succeed by way of a block the path leaves out.
        var names = Enumerable.Repeat(BlockShapes.EmptyName, n * n).ToArray();
        foreach (var e in path)
        {
            // A track may pass a cell twice, as on a crossing, so a repeated cell is accepted as
            // long as it carries the same name.
            if (names[e.Position] != BlockShapes.EmptyName && names[e.Position] != e.Name) { problems.Add($"{where}completePath names cell {e.Position} twice differently"); return; }
            names[e.Position] = e.Name;
        }
        var walk = TrackWalk.Walk(names, n);
        // The walk's steps are compared with the entries between the two ends, order and repeats
        // included: a path over cells 0, 1, 5, 9 must give the steps 1, 5.
        var cells = path.Skip(1).Take(path.Count - 2).Select(e => e.Position).ToList();
        if (!walk.Complete || !walk.Steps.Select(s => s.Cell).SequenceEqual(cells)) { problems.Add($"{where}completePath is not a complete track in order"); return; }
        if (cells.Count == 0) problems.Add($"{where}completePath has no block between start and finish");
    }
}
