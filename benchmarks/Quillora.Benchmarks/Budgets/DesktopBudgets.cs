/*
 * Gets the desktop rows' figures by starting other programs and reading a stopwatch or their
 * printed output. For each run BudgetTable calls a row's Baseline and then its Sample; both end up
 * in Timed, which runs one program to its end on the display from BudgetDisplay, and small parsers
 * pick the number out of the text with a regular expression. Data folders sit under one scratch
 * folder, made on first need and deleted at process exit. A missing build, a non-zero exit code or
 * a line that does not match throws, which ends the whole table run.
 */
using System.Diagnostics;
using System.Globalization;
using System.Text.RegularExpressions;
using Quillora.LevelForge;

namespace Quillora.Benchmarks.Budgets;

/// <summary>
/// The desktop program's rows: the play frame in the window, the bytes a played level allocates per
/// tick, the start-up (warm and on an empty data folder) and the peak memory. Each is measured on the
/// Release builds of the programs themselves, in processes of their own, and the baselines are an
/// empty raylib program (<c>Desktop/EmptyWindow</c>) or an empty raylib frame in the same run.
/// </summary>
public static partial class DesktopBudgets
{
    const string SixBySix = "ExtremeMode/0/1";

    public static IEnumerable<Budget> Rows()
    {
        // One paced run yields both figures, so results are kept by run number: the table asks for
        // Baseline(0) first, which starts the program, and Sample(0) then takes the other half of
        // the same result.
        var frames = new Dictionary<int, (double Game, double Empty)>();
        (double Game, double Empty) Frame(int run)
        {
            if (!frames.TryGetValue(run, out var r)) frames[run] = r = PacedFrame();
            return r;
        }
        yield return new Budget
        {
            What = "play frame, 6x6, ball rolling, paced 60 Hz (median of each run)",
            Unit = "us", Goal = 1.5, Runs = 3,
            Sample = run => Frame(run).Game,
            BaselineWhat = "empty raylib frame", Baseline = run => Frame(run).Empty,
        };
        // With no baseline, the median of the three runs is held against 0 bytes: runs of 0, 0 and
        // 48 meet the goal, runs of 0, 48 and 48 miss it.
        yield return new Budget
        {
            What = "bytes allocated in the most allocating tick, 6x6 level played and rolled after its load",
            Unit = "B", Goal = 0, Runs = 3, Sample = _ => PlayedTick(),
        };
        // The goal is a ratio of medians: 240 ms against 200 ms is 1.2 and meets it. WarmFolder()
        // is evaluated as an argument, so the extra game start on its first call is over before
        // Timed starts its stopwatch.
        yield return new Budget
        {
            What = "process start to exit, --frames 1, warm data folder",
            Unit = "ms", Goal = 1.3, Runs = 7,
            Sample = _ => Timed(Game, "--frames", "1", "--data-dir", WarmFolder()).Ms,
            BaselineWhat = "empty raylib program", Baseline = _ => Timed(EmptyWindow, "--frames", "1").Ms,
        };
        // Each sample needs a new folder, because a start leaves cached media behind and a second
        // start there would be a warm one.
        yield return new Budget
        {
            What = "first frame, empty data folder (bake and cache)",
            Unit = "ms", Goal = 1.5, Runs = 5,
            Sample = _ => FirstFrame(EmptyFolder()),
            BaselineWhat = "warm start", Baseline = _ => FirstFrame(WarmFolder()),
        };
        yield return new Budget
        {
            What = $"peak memory, 300 frames of a 6x6 level ({SixBySix})",
            Unit = "MB", Goal = 1.7, Runs = 3,
            Sample = _ => Peak(Timed(Game, Timings, "--play", SixBySix, "--frames", "300", "--data-dir", WarmFolder()).Out),
            BaselineWhat = "empty raylib program, 300 frames", Baseline = _ => Peak(Timed(EmptyWindow, "--frames", "300", "--peak").Out),
        };
    }

    static readonly Dictionary<string, string> Timings = new() { ["QUILLORA_TIMINGS"] = "1" };

    /// <summary>
    /// Throws here with a build hint, before a missing program can fail less clearly in
    /// Process.Start.
    /// </summary>
    static string Built(params string[] path)
    {
        string file = Path.Combine([LevelFiles.RepoRoot(), .. path]);
        if (!File.Exists(file)) throw new FileNotFoundException($"{file} is not built in Release (dotnet run -c Release builds it with the benchmarks)");
        return file;
    }

    static string Game => Built("src", "Quillora.Desktop", "bin", "Release", "net10.0", "Quillora.Desktop");
    static string EmptyWindow => Built("benchmarks", "Quillora.Benchmarks", "Desktop", "EmptyWindow", "bin", "Release", "net10.0", "Quillora.EmptyWindow");
    static string FrameCost => Built("benchmarks", "Quillora.Benchmarks", "Play", "WindowFrameCost", "bin", "Release", "net10.0", "Quillora.WindowFrameCost");

    static string? _scratch;

    /// <summary>A folder of this run's own, removed when the run ends.</summary>
    static string Scratch()
    {
        if (_scratch != null) return _scratch;
        _scratch = Path.Combine(Path.GetTempPath(), "quillora-budgets-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(_scratch);
        // An IOException is swallowed, so a folder that cannot be deleted does not make a finished
        // run fail; it is then left in the temp path.
        AppDomain.CurrentDomain.ProcessExit += (_, _) => { try { Directory.Delete(_scratch, true); } catch (IOException) { } };
        return _scratch;
    }

    static string? _warm;

    /// <summary>A data folder the game has started on once, so its media are cached.</summary>
    static string WarmFolder()
    {
        if (_warm != null) return _warm;
        string folder = Path.Combine(Scratch(), "warm");
        Timed(Game, "--frames", "1", "--data-dir", folder);
        // Set only after the start above has succeeded, since Timed throws on a non-zero exit
        // code.
        return _warm = folder;
    }

    static int _empties;

    static string EmptyFolder()
    {
        string folder = Path.Combine(Scratch(), "empty" + ++_empties);
        Directory.CreateDirectory(folder);
        return folder;
    }

    /// <summary>Runs a program to its end under the display: milliseconds from its start to its exit, and what it printed.</summary>
    static (double Ms, string Out) Timed(string program, params string[] args) => Timed(program, null, args);

    static (double Ms, string Out) Timed(string program, Dictionary<string, string>? env, params string[] args)
    {
        var start = new ProcessStartInfo(program) { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
        foreach (var a in args) start.ArgumentList.Add(a);
        // Asked for before the stopwatch starts, so the time to bring up an Xvfb is not counted.
        start.Environment["DISPLAY"] = BudgetDisplay.Require();
        foreach (var (k, v) in env ?? []) start.Environment[k] = v;
        var sw = Stopwatch.StartNew();
        using var p = Process.Start(start) ?? throw new InvalidOperationException($"cannot start {program}");
        // Standard error is read in the background while standard output is read to its end;
        // reading them one after the other could deadlock once the unread pipe is full.
        var errors = p.StandardError.ReadToEndAsync();
        string output = p.StandardOutput.ReadToEnd();
        p.WaitForExit();
        double ms = sw.Elapsed.TotalMilliseconds;
        if (p.ExitCode != 0)
            throw new InvalidOperationException($"{Path.GetFileName(program)} {string.Join(' ', args)} exited with {p.ExitCode}:\n{output}{errors.Result}");
        return (ms, output);
    }

    [GeneratedRegex(@"first frame (\d+) ms after start")]
    private static partial Regex FirstFrameLine();

    /// <summary>
    /// The milliseconds are those the game prints, not Timed's, so closing the window and exiting
    /// are left out.
    /// </summary>
    static double FirstFrame(string dataFolder)
    {
        var (_, output) = Timed(Game, Timings, "--frames", "1", "--data-dir", dataFolder);
        var m = FirstFrameLine().Match(output);
        if (!m.Success) throw new InvalidOperationException("the game did not say when its first frame was on screen:\n" + output);
        return double.Parse(m.Groups[1].Value, CultureInfo.InvariantCulture);
    }

    [GeneratedRegex(@"peak memory ([\d.]+) MB")]
    private static partial Regex PeakLine();

    /// <summary>
    /// Reads the output of both the game and the empty program, so the two must keep the same
    /// wording: "peak memory 84.3 MB" gives 84.3.
    /// </summary>
    static double Peak(string output)
    {
        var m = PeakLine().Match(output);
        if (!m.Success) throw new InvalidOperationException("no peak memory in the program's output:\n" + output);
        return double.Parse(m.Groups[1].Value, CultureInfo.InvariantCulture);
    }

    [GeneratedRegex(@"Paced rolling play-screen frame: mean \d+ us, median (\d+) us, .*; empty raylib frame: mean \d+ us, median (\d+) us")]
    private static partial Regex PacedLine();

    /// <summary>
    /// Group 1 is the game's median and group 2 the empty frame's, both in whole microseconds; the
    /// means must be present for a match but are not used.
    /// </summary>
    static (double Game, double Empty) PacedFrame()
    {
        var (_, output) = Timed(FrameCost, "--paced", "300");
        var m = PacedLine().Match(output);
        if (!m.Success) throw new InvalidOperationException("no paced frame line from the frame-cost program:\n" + output);
        return (double.Parse(m.Groups[1].Value, CultureInfo.InvariantCulture), double.Parse(m.Groups[2].Value, CultureInfo.InvariantCulture));
    }

    [GeneratedRegex(@"Played play-screen ticks: .*, (\d+) bytes in the most")]
    private static partial Regex PlayedLine();

    /// <summary>
    /// Takes the count for the single worst tick, so one allocating tick is not hidden in an
    /// average.
    /// </summary>
    static double PlayedTick()
    {
        var (_, output) = Timed(FrameCost, "--played");
        var m = PlayedLine().Match(output);
        if (!m.Success) throw new InvalidOperationException("no played line from the frame-cost program:\n" + output);
        return double.Parse(m.Groups[1].Value, CultureInfo.InvariantCulture);
    }
}
