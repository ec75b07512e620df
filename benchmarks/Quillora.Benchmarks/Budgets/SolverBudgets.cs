using System.Diagnostics;
using System.Text.RegularExpressions;
using Quillora.LevelForge;

namespace Quillora.Benchmarks.Budgets;

/// <summary>
/// The level solver's rows: the hardest shipped level solved in this process (as the level tool's
/// solve does it, with its threads, after one warm-up solve), and the level tool's verify --all run as its own process,
/// timed from start to exit, with the peak memory it reports.
/// </summary>
public static partial class SolverBudgets
{
    const GameDataManager.Mode HardestMode = GameDataManager.Mode.ExtremeMode;
    const int HardestFolder = 1, HardestLevel = 40, HardestOptimum = 21;

    public static IEnumerable<Budget> Rows()
    {
        var verify = new Dictionary<int, (double Seconds, double Megabytes)>();
        (double Seconds, double Megabytes) Verify(int run)
        {
            if (!verify.TryGetValue(run, out var r)) verify[run] = r = RunVerify();
            return r;
        }
        yield return new Budget
        {
            What = $"hardest shipped level ({HardestMode} folder {HardestFolder}, level {HardestLevel}; optimum {HardestOptimum})",
            Unit = "s", Goal = 0.3, Runs = 5, Sample = _ => SolveHardest(),
        };
        yield return new Budget
        {
            What = $"verify --all ({LevelFiles.Modes.Length * 100} levels), {Environment.ProcessorCount} cores: time",
            Unit = "s", Goal = 4, Sample = run => Verify(run).Seconds,
        };
        yield return new Budget
        {
            What = "verify --all: peak memory",
            Unit = "MB", Goal = 300, Sample = run => Verify(run).Megabytes,
        };
    }

    static BoardLayout? hardest;

    /// <summary>One solve of the hardest level, in seconds; the first call also warms the solver up.</summary>
    static double SolveHardest()
    {
        if (hardest == null)
        {
            string root = LevelFiles.RepoRoot();
            hardest = LevelFiles.Layout(LevelFiles.Read(LevelFiles.LevelPath(root, HardestMode, HardestFolder, HardestLevel)));
            Solve();
        }
        return Solve();

        static double Solve()
        {
            var sw = Stopwatch.StartNew();
            var sol = LevelSolver.Solve(hardest!, requireStars: true, threads: Quillora.LevelForge.Program.SolveThreads);
            double s = sw.Elapsed.TotalSeconds;
            if (!sol.Solved || sol.SlideCount != HardestOptimum)
                throw new InvalidOperationException($"the hardest level gave {sol.Outcome} with {sol.SlideCount} slides, not {HardestOptimum}");
            return s;
        }
    }

    [GeneratedRegex(@"(\d+) levels, (\d+) failures, .*peak memory (\d+) MB")]
    private static partial Regex SummaryLine();

    /// <summary>verify --all in a process of its own: seconds from start to exit, and its peak memory in MB.</summary>
    static (double Seconds, double Megabytes) RunVerify()
    {
        string root = LevelFiles.RepoRoot();
        string tool = Path.Combine(root, "tools", "Quillora.LevelForge", "bin", "Release", "net10.0", "Quillora.LevelForge.dll");
        if (!File.Exists(tool)) throw new FileNotFoundException($"the level tool is not built in Release ({tool})");
        var start = new ProcessStartInfo("dotnet") { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
        foreach (var a in new[] { tool, "verify", "--all", "--root", root }) start.ArgumentList.Add(a);
        var sw = Stopwatch.StartNew();
        using var p = Process.Start(start) ?? throw new InvalidOperationException("cannot start the level tool");
        var errors = p.StandardError.ReadToEndAsync();
        string output = p.StandardOutput.ReadToEnd();
        p.WaitForExit();
        double seconds = sw.Elapsed.TotalSeconds;
        var m = SummaryLine().Match(output);
        if (p.ExitCode != 0 || !m.Success || m.Groups[2].Value != "0")
            throw new InvalidOperationException($"verify --all failed (exit {p.ExitCode}):\n{output}{errors.Result}");
        return (seconds, double.Parse(m.Groups[3].Value));
    }
}
