/*
 * Runs one verb of the command line and turns its outcome into an exit code. Main takes the first
 * argument as the verb, parses the rest into Options and calls the verb's method, which answers
 * --help itself before it does any work. Solve and Show get their level through LoadLevel, while
 * the other verbs read their own arguments and leave the work to the generator, the verifier, the
 * daily puzzle or the level loader. The exit code is 0 for success, 2 for wrong usage and 1 when
 * the work fails or an expected exception reaches Main.
 */
using System.Diagnostics;

namespace Quillora.LevelForge;

/// <summary>The level tool: solve, generate, verify, show, decrypt and encrypt level files.</summary>
public static class Program
{
    const string Usage = """
        Quillora LevelForge: the level tool.

        Usage: LevelForge <verb> [options]   (every verb takes --help)

          solve     solve a level optimally and print the slides, turns and track
          generate  make encrypted level files for a mode and folder
          verify    check the shipped level files under every pack rotation
          show      print a level's board as text
          decrypt   print the plain JSON of a level file
          encrypt   encrypt a JSON level record into a level file
          daily     print the game's daily puzzle of a date (YYYY-MM-DD)

        Common option: --root DIR  the repository (default: found above the working folder)
        """;

    public static int Main(string[] args)
    {
        // Asking for help succeeds with 0, but running with no arguments prints the same text and
        // counts as wrong usage, so a script that lost its verb sees a failure.
        if (args.Length == 0 || args[0] is "--help" or "-h" or "help") { Console.WriteLine(Usage); return args.Length == 0 ? 2 : 0; }
        var verb = args[0];
        var opts = Options.Parse(args.Skip(1).ToArray());
        try
        {
            return verb switch
            {
                "solve" => Solve(opts),
                "generate" => Generate(opts),
                "verify" => Verify(opts),
                "show" => Show(opts),
                "decrypt" => Decrypt(opts),
                "encrypt" => Encrypt(opts),
                "daily" => Daily(opts),
                _ => Fail($"unknown verb \"{verb}\"\n\n{Usage}"),
            };
        }
        catch (Exception e) when (e is ArgumentException or FormatException or IOException or InvalidOperationException or LevelLoadException or UnauthorizedAccessException)
        {
            // Only the message is shown, since the exception types in the filter report bad input
            // or files. Any other type passes through with its stack trace.
            Console.Error.WriteLine("error: " + e.Message);
            return 1;
        }
    }

    /// <summary>
    /// For wrong usage found without an exception; the 2 keeps it apart from the 1 that Main
    /// returns for a caught exception.
    /// </summary>
    static int Fail(string message) { Console.Error.WriteLine(message); return 2; }

    const string LevelHelp = """
          FILE                      a level file (encrypted), or
          --mode M --pack P --level L   a shipped level as pack P (0-9) of mode M shows it, or
          --mode M --folder F --level L a shipped level file as stored
        """ + "\n"; // the verb's own lines follow on lines of their own

    /// <summary>The level a verb works on, as shown (turned for its pack when --pack is given).</summary>
    static (CurrentLevelLoader.Level_Data Level, GameDataManager.Mode? Mode, string What) LoadLevel(Options o)
    {
        string root = LevelFiles.RepoRoot(o.Get("root"));
        // A file argument wins over --pack, --folder and --level, and its level is returned as
        // stored, unturned. Here --mode only says which mode's rules apply.
        if (o.Positional.Count > 0)
        {
            var lvl = LevelFiles.Read(o.Positional[0]);
            GameDataManager.Mode? m = o.Has("mode") ? LevelFiles.ParseMode(o.Get("mode")!) : GuessMode(o.Positional[0]);
            return (lvl, m, o.Positional[0]);
        }
        // Has is tested rather than the value, because Int would quietly fall back to level 1 if
        // --level were left out.
        if (!o.Has("mode") || !o.Has("level")) throw new ArgumentException("give a level file, or --mode and --level with --pack or --folder");
        var mode = LevelFiles.ParseMode(o.Get("mode")!);
        int level = o.Int("level", 1);
        if (o.Has("pack"))
        {
            int pack = o.Int("pack", 0);
            // Packs share files: Get_Pack_Number names the folder whose file this pack shows for
            // the level. The file is read from there and then turned for the pack, so the board
            // printed can differ from the one --folder prints.
            int folder = CurrentLevelLoader.Get_Pack_Number(pack, mode, level, 10);
            var raw = LevelFiles.Read(LevelFiles.LevelPath(root, mode, folder, level));
            return (LevelFiles.AsShownInPack(raw, mode, pack), mode, $"{mode} pack {pack} level {level} (file Pack{folder}/{level})");
        }
        int f = o.Int("folder", 0);
        return (LevelFiles.Read(LevelFiles.LevelPath(root, mode, f, level)), mode, $"{mode} Pack{f}/{level}");
    }

    /// <summary>
    /// Looks for a mode's name as a whole folder in the path, so levels/ClassicMode/Pack0/3.txt
    /// gives ClassicMode. A path that begins with the mode's folder, with no slash before it, gives
    /// null, and Solve then treats the level as one that is not Moving mode and counts its stars.
    /// </summary>
    static GameDataManager.Mode? GuessMode(string path)
    {
        foreach (var m in LevelFiles.Modes) if (path.Replace('\\', '/').Contains("/" + m + "/")) return m;
        return null;
    }

    /// <summary>
    /// Threads one solve looks at states with: half the cores, at most eight. Each batch of states waits for
    /// its slowest thread, so on a machine others are using too, more threads than free cores only lose.
    /// </summary>
    internal static int SolveThreads => Math.Clamp(Environment.ProcessorCount / 2, 1, 8);

    static int Solve(Options o)
    {
        if (o.Help)
        {
            Console.WriteLine("Usage: LevelForge solve (FILE | --mode M (--pack P | --folder F) --level L) [--stars yes|no] [--max N] [--threads N]\n" + LevelHelp +
                "  Prints the proven fewest slides (turns are free), the slides, the turns and the finished track.\n" +
                $"  --threads: threads the search looks at states with (default {SolveThreads}); the answer is the same with any number.\n" +
                "  Stars count by default where the mode rates by stars. Moving-mode levels are planned against the ball's clock.");
            return 0;
        }
        var (level, mode, what) = LoadLevel(o);
        var board = LevelFiles.Layout(level);
        Console.WriteLine(what);
        Console.Write(board.ToText());
        var sw = Stopwatch.StartNew();
        // Moving-mode levels go to their own planner and return from this branch, so --stars and
        // --threads have no effect on them.
        if (mode == GameDataManager.Mode.MovingMode)
        {
            var plan = MovingModePlanner.Plan(board, o.Int("max", 16));
            if (!plan.Won) { Console.WriteLine($"no win within {o.Int("max", 16)} slides under the ball's timing"); return 1; }
            Console.WriteLine($"fewest slides that win under the timing: {plan.Slides.Count}  ({sw.ElapsedMilliseconds} ms, {plan.StatesSearched} states)");
            // BallPositions is keyed by the slide's number counted from 1, hence i + 1. A slide
            // without an entry is printed without a ball position.
            for (int i = 0; i < plan.Slides.Count; i++)
                Console.WriteLine($"  {i + 1}. at {plan.SlideTimes[i]:0.0} s slide cell {plan.Slides[i].From} {plan.Slides[i].Direction}" +
                    (plan.BallPositions.TryGetValue(i + 1, out int bc) ? $"   (ball on cell {bc})" : ""));
            return 0;
        }
        // When --stars is given, only yes, true or 1 turns stars on. Otherwise the mode decides,
        // and an unknown mode counts them.
        bool stars = o.Has("stars") ? o.Get("stars") is "yes" or "true" or "1" : mode == null || LevelFiles.RatesByStars(mode.Value);
        // On a board without stars the flag is dropped, so the result line below does not claim
        // that stars were carried.
        stars &= board.Stars.Count > 0;
        // The default is half the processors kept within 1 to 8: 6 processors give 3, 32 give 8,
        // and a single one still gives 1.
        int threads = o.Int("threads", SolveThreads);
        if (threads < 1) throw new ArgumentException("--threads must be 1 or more");
        var sol = LevelSolver.Solve(board, stars, maxSlides: o.Int("max", 60), maxStates: 50_000_000, threads: threads);
        if (!sol.Solved)
        {
            // The two outcomes mean different things: the first is an answer about the level
            // within --max slides, the second only says that the state limit ended the search.
            Console.WriteLine(sol.Outcome == SolverSearch.Outcome.NoSolution ? "no solution" : "gave up: state limit reached");
            return 1;
        }
        Console.WriteLine($"optimal slides: {sol.SlideCount}{(stars ? " (carrying every star)" : "")}  proven optimal by A*; " +
            $"{sol.StatesExpanded} states expanded, {sol.StatesGenerated} generated, {sw.ElapsedMilliseconds} ms");
        Console.WriteLine("slides: " + (sol.Slides.Count == 0 ? "none" : string.Join(", ", sol.Slides.Select(s => $"{s.From} {s.Direction}"))));
        // The turns are printed apart from the slides, so the note tells when to make them if they
        // belong before the last slide. With 5 slides and TurnsAfterSlide 3, it says after slide
        // 3.
        Console.WriteLine("turns:  " + (sol.Turns.Count == 0 ? "none" : string.Join(", ", sol.Turns.Select(t => $"cell {t.Cell} x{t.QuarterTurns} clockwise"))
            + (sol.TurnsAfterSlide < sol.SlideCount ? $" (after slide {sol.TurnsAfterSlide}, before the rest)" : "")));
        Console.WriteLine("track:  " + string.Join(" > ", sol.CompletePath.Select(e => $"{e.Position}:{e.Name}")));
        Console.WriteLine("finished board:");
        Console.Write(new BoardLayout(board.N, sol.FinalNames, null, sol.FinalStars).ToText());
        return 0;
    }

    static int Show(Options o)
    {
        if (o.Help) { Console.WriteLine("Usage: LevelForge show (FILE | --mode M (--pack P | --folder F) --level L)\n" + LevelHelp + "  '.' free cell, '*' star, '@' turn mark."); return 0; }
        var (level, _, what) = LoadLevel(o);
        Console.WriteLine(what);
        Console.Write(LevelFiles.Layout(level).ToText());
        // Prints the record's own targetMove and path without solving, so the figures are what the
        // file claims and not a proof. In Moving mode the path entries are the hint's slides, not
        // track blocks.
        Console.WriteLine($"targetMove {level.targetMove}; completePath " + string.Join(" ", level.completePath.Select(b => $"{b.Position}:{b.Name}")));
        if (level.ball_Position_For_MovingMode_Hint.Count > 0)
            Console.WriteLine("ball before move: " + string.Join(", ", level.ball_Position_For_MovingMode_Hint.Select(kv => $"{kv.Key}->{kv.Value}")));
        return 0;
    }

    static int Decrypt(Options o)
    {
        // A missing argument prints the same usage line as --help but returns 2.
        if (o.Help || o.Positional.Count == 0) { Console.WriteLine("Usage: LevelForge decrypt FILE   prints the plain JSON of an encrypted level file"); return o.Help ? 0 : 2; }
        // The decrypted text is printed without being parsed, so a record that the loader would
        // reject can still be inspected.
        Console.WriteLine(CurrentLevelLoader.Decrypt_Level_Text(File.ReadAllText(o.Positional[0]), LevelFiles.Key));
        return 0;
    }

    static int Encrypt(Options o)
    {
        if (o.Help || o.Positional.Count < 2) { Console.WriteLine("Usage: LevelForge encrypt JSONFILE OUTFILE   checks the JSON is a level record, then writes it encrypted"); return o.Help ? 0 : 2; }
        // Parsing comes before writing, so JSON that the parser rejects leaves the output file
        // untouched. The file is then written from the parsed record, not from the input text.
        var level = CurrentLevelLoader.Parse_Level_Json(File.ReadAllText(o.Positional[0]));
        LevelFiles.Write(o.Positional[1], level);
        Console.WriteLine($"wrote {o.Positional[1]}");
        return 0;
    }

    static int Daily(Options o)
    {
        if (o.Help || o.Positional.Count == 0)
        {
            Console.WriteLine("Usage: LevelForge daily YYYY-MM-DD [--days N]\n" +
                "  Makes the game's daily puzzle of that date as the game does (the same board on every machine) and prints\n" +
                "  its board, par (the proven fewest slides), the solution and the time taken. --days N prints one line for\n" +
                "  each of N days from the date instead.");
            return o.Help ? 0 : 2;
        }
        if (!DailyPuzzle.TryParse_Date(o.Positional[0], out var date, out string error)) return Fail("error: " + error);
        // 0 stands for the option not being given and leads to the full report of a single day
        // below.
        int days = o.Int("days", 0);
        if (days < 0) throw new ArgumentException("--days must be 1 or more");
        if (days > 0)
        {
            for (int i = 0; i < days; i++)
            {
                var d = date.AddDays(i);
                // Each day gets its own stopwatch, so its line shows the time of that puzzle
                // alone.
                var sw = Stopwatch.StartNew();
                var p = DailyPuzzle.Make(d);
                Console.WriteLine($"{DailyPuzzle.Date_Text(d)} {d.DayOfWeek,-9} {p.Side}x{p.Side} par {p.Par,2}  seeds {p.Attempts,3}  {sw.Elapsed.TotalMilliseconds,7:0.0} ms  {p.Hash}");
            }
            return 0;
        }
        var clock = Stopwatch.StartNew();
        var day = DailyPuzzle.Make(date);
        // The time is taken before the layout, the printing and the second solve, so it covers
        // only the making of the puzzle.
        double ms = clock.Elapsed.TotalMilliseconds;
        var board = LevelFiles.Layout(day.Level);
        Console.WriteLine($"daily puzzle of {DailyPuzzle.Long_Date(date)}: {day.Side}x{day.Side}, par {day.Par} (proven optimal), board {day.Hash}");
        Console.WriteLine($"seed {day.Seed}, {day.Attempts} seeds tried, made and proven in {ms:0.0} ms");
        Console.Write(board.ToText());
        // Solves the finished board afresh as a check on the maker. With par as the slide limit, a
        // board that needs more slides comes back unsolved, and one that needs fewer is caught by
        // the count. The slides and turns printed below come from this solve, the track from the
        // level record.
        var sol = LevelSolver.Solve(board, false, maxSlides: day.Par, maxStates: DailyPuzzle.Proof_States);
        if (!sol.Solved || sol.SlideCount != day.Par) { Console.WriteLine("the solver does not confirm par"); return 1; }
        Console.WriteLine("slides: " + string.Join(", ", sol.Slides.Select(s => $"{s.From} {s.Direction}")));
        Console.WriteLine("turns:  " + (sol.Turns.Count == 0 ? "none" : string.Join(", ", sol.Turns.Select(t => $"cell {t.Cell} x{t.QuarterTurns} clockwise"))));
        Console.WriteLine("track:  " + string.Join(" > ", day.Level.completePath.Select(e => $"{e.Position}:{e.Name}")));
        return 0;
    }

    static int Generate(Options o)
    {
        if (o.Help)
        {
            Console.WriteLine("Usage: LevelForge generate --mode M --folder F [--levels A-B] --seed S [--names]\n" +
                "  Writes src/Quillora.Game/Resources/Data/<Mode>/Pack<F>/<N>.txt, encrypted; the same seed gives the same files.\n" +
                "  --names also writes the mode's pack titles.");
            return 0;
        }
        var mode = LevelFiles.ParseMode(o.Get("mode") ?? throw new ArgumentException("--mode is required"));
        // The fallback of -1 lies outside the allowed folders, so a missing --folder is refused by
        // the same test as a wrong one.
        int folder = o.Int("folder", -1);
        if (folder is < 0 or > 1) throw new ArgumentException("--folder must be 0 or 1");
        // The seed has to be given so that a run can be repeated: the same seed makes the same
        // files.
        if (!o.Has("seed")) throw new ArgumentException("--seed is required");
        int seed = o.Int("seed", 0);
        var (a, b) = o.Range("levels", 1, 50);
        string root = LevelFiles.RepoRoot(o.Get("root"));
        var sw = Stopwatch.StartNew();
        // Generate returns how many levels it wrote, which the exit code compares with the range:
        // --levels 3-7 asks for 7 - 3 + 1 = 5, and fewer gives 1. The pack titles are written
        // either way once it returns.
        var made = Batch.Generate(mode, folder, a, b, seed, root, Console.Out);
        if (o.Has("names")) PackNames.Write(root, mode);
        Console.WriteLine($"{made} levels written in {sw.Elapsed.TotalSeconds:0.0} s");
        return made == b - a + 1 ? 0 : 1;
    }

    static int Verify(Options o)
    {
        if (o.Help)
        {
            Console.WriteLine("Usage: LevelForge verify [--all] [--mode M] [--embedded]\n" +
                "  Solves every shipped level optimally, checks it under every pack rotation of its mode and prints a summary.\n" +
                "  --all checks all six modes (the default when --mode is not given); --embedded reads the files packaged in the game.\n" +
                "  Exits non-zero on any failure, naming it. The last line gives the time taken and the process's peak memory.");
            return 0;
        }
        var modes = o.Has("mode") ? new[] { LevelFiles.ParseMode(o.Get("mode")!) } : LevelFiles.Modes;
        // A null root tells the verifier to read the packaged resources, so no repository is
        // looked up with --embedded.
        string? root = o.Has("embedded") ? null : LevelFiles.RepoRoot(o.Get("root"));
        var sw = Stopwatch.StartNew();
        var report = Verifier.Run(modes, root);
        Console.Write(report.Table());
        foreach (var f in report.Failures) Console.WriteLine("FAIL " + f);
        // The peak belongs to the whole process since its start, not to the checks alone.
        long peak = Process.GetCurrentProcess().PeakWorkingSet64;
        Console.WriteLine($"{report.Levels} levels, {report.Failures.Count} failures, {sw.Elapsed.TotalSeconds:0.0} s, peak memory {peak / (1024 * 1024)} MB");
        // The exit code rests on the failure list alone. A file that could not be read is missing
        // from the level count but stands in that list.
        return report.Failures.Count == 0 ? 0 : 1;
    }
}
