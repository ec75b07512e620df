using System.Diagnostics;

namespace Quillora.Benchmarks.Budgets;

/// <summary>
/// The daily puzzle's row: the slowest of four weeks of daily puzzles, each made as the Daily button
/// makes it (generation until a board is proven in the day's band), every run a different four weeks.
/// </summary>
public static class DailyBudgets
{
    public const int Days = 28;

    public static IEnumerable<Budget> Rows()
    {
        yield return new Budget
        {
            What = $"daily puzzle, generation and proof: the slowest of {Days} days (4x4 to 6x6)",
            Unit = "s", Goal = 0.2, Runs = 5, Sample = Slowest,
        };
    }

    static bool warm;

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
