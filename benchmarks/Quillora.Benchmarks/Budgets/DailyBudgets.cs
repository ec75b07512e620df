using System.Diagnostics;

namespace Quillora.Benchmarks.Budgets;

/// <summary>
/// The daily puzzle's row: the slowest of four weeks of daily puzzles, each made as the Daily button
/// makes it (generation until a board is proven in the day's band), every run a different four weeks.
/// Beside it, the proof alone: the solver on the slowest of the same days' finished boards. The goal is
/// the time a player waits for the board, so it is judged in seconds, not as a ratio.
/// </summary>
public static class DailyBudgets
{
    public const int Days = 28;

    public static IEnumerable<Budget> Rows()
    {
        yield return new Budget
        {
            What = $"daily puzzle, generation and proof: the slowest of {Days} days (4x4 to 6x6)",
            Unit = "s", Goal = 0.2, GoalInUnit = true, Runs = 5, Sample = Slowest,
            BaselineWhat = "proof alone", Baseline = Slowest_Proof,
        };
    }

    static bool warm;

    /// <summary>The longest proof of one of the run's finished boards, in seconds (the boards made first, untimed).</summary>
    static double Slowest_Proof(int run)
    {
        var first = new DateOnly(2027, 1, 4).AddDays(run * Days);
        var boards = Enumerable.Range(0, Days).Select(i => DailyPuzzle.Make(first.AddDays(i)).Level)
            .Select(l => BoardLayout.FromEntries(l.disorderLevel.Select(b => (b.Position, b.Name)), l.rotateBlock, l.starContainBlock)).ToList();
        double worst = 0;
        foreach (var b in boards)
        {
            var sw = Stopwatch.StartNew();
            LevelSolver.Solve(b, false, maxStates: DailyPuzzle.Proof_States);
            worst = Math.Max(worst, sw.Elapsed.TotalSeconds);
        }
        return worst;
    }

    /// <summary>The longest single puzzle of the run's four weeks, in seconds.</summary>
    static double Slowest(int run)
    {
        if (!warm)
        {
            DailyPuzzle.Make(new DateOnly(2026, 1, 4));
            warm = true;
        }
        var first = new DateOnly(2027, 1, 4).AddDays(run * Days);
        double worst = 0;
        for (int i = 0; i < Days; i++)
        {
            var sw = Stopwatch.StartNew();
            DailyPuzzle.Make(first.AddDays(i));
            worst = Math.Max(worst, sw.Elapsed.TotalSeconds);
        }
        return worst;
    }
}
