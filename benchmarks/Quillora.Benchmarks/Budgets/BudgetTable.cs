using System.Globalization;
using System.Text;

namespace Quillora.Benchmarks.Budgets;

/// <summary>
/// One row of the budget table: a figure, measured several times, beside the baseline it is compared
/// with (measured in the same run, between the figure's own runs), and the goal: at most Goal of
/// Unit, or, with a baseline, a ratio of at most Goal (unless GoalInUnit: then the baseline and the
/// ratio are shown beside a goal in Unit). Samples is asked for the i-th run of each.
/// </summary>
public sealed class Budget
{
    public required string What;
    public required string Unit;
    public required Func<int, double> Sample;
    public string? BaselineWhat;
    public Func<int, double>? Baseline;
    public required double Goal;
    public bool GoalInUnit;
    public int Runs = 3;
}

/// <summary>
/// Measures every row and prints the table: figure (min / median / max), baseline, ratio of the
/// medians, goal, and whether it is met. Rows are listed in <see cref="Rows"/>, one entry each.
/// </summary>
public static class BudgetTable
{
    /// <summary>Every row of the table, in the order printed.</summary>
    public static IEnumerable<Budget> Rows() => DesktopBudgets.Rows().Concat(SolverBudgets.Rows()).Concat(DailyBudgets.Rows());

    /// <param name="only">When given, only the rows whose description holds this text (any case).</param>
    public static int Run(TextWriter output, string? only = null)
    {
        output.WriteLine($"Budgets on {Environment.ProcessorCount} cores ({Environment.OSVersion}, .NET {Environment.Version})");
        var lines = new List<string[]> { new[] { "what", "now (min / median / max)", "baseline (min / median / max)", "ratio", "goal", "met" } };
        bool all = true;
        foreach (var row in Rows())
        {
            if (only != null && !row.What.Contains(only, StringComparison.OrdinalIgnoreCase)) continue;
            var now = new List<double>();
            var base_ = new List<double>();
            for (int i = 0; i < row.Runs; i++)
            {
                if (row.Baseline != null) base_.Add(row.Baseline(i));
                now.Add(row.Sample(i));
            }
            double median = Median(now);
            string ratio = "-", baseline = "-", goal;
            double judged = median;
            if (row.Baseline != null)
            {
                double b = Median(base_);
                ratio = Fmt(median / b) + "x";
                baseline = $"{row.BaselineWhat}: {Spread(base_, row.Unit)}";
                if (row.GoalInUnit) goal = $"<= {Fmt(row.Goal)} {row.Unit}";
                else
                {
                    judged = median / b;
                    goal = $"<= {Fmt(row.Goal)}x";
                }
            }
            else goal = $"<= {Fmt(row.Goal)} {row.Unit}";
            bool met = judged <= row.Goal;
            all &= met;
            lines.Add(new[] { row.What, Spread(now, row.Unit), baseline, ratio, goal, met ? "yes" : "NO" });
            output.Flush();
        }
        var widths = Enumerable.Range(0, lines[0].Length).Select(c => lines.Max(l => l[c].Length)).ToArray();
        foreach (var l in lines)
        {
            var sb = new StringBuilder();
            for (int c = 0; c < l.Length; c++) sb.Append(c == 0 ? "" : " | ").Append(l[c].PadRight(widths[c]));
            output.WriteLine(sb.ToString().TrimEnd());
        }
        output.WriteLine(all ? "every figure at its goal" : "some figures miss their goal");
        return all ? 0 : 1;
    }

    static double Median(List<double> xs)
    {
        var s = xs.OrderBy(x => x).ToList();
        return s.Count % 2 == 1 ? s[s.Count / 2] : (s[s.Count / 2 - 1] + s[s.Count / 2]) / 2;
    }

    static string Spread(List<double> xs, string unit) =>
        $"{Fmt(xs.Min())} / {Fmt(Median(xs))} / {Fmt(xs.Max())} {unit}";

    static string Fmt(double v) =>
        v.ToString(Math.Abs(v) >= 100 ? "0" : Math.Abs(v) >= 10 ? "0.0" : "0.00", CultureInfo.InvariantCulture);
}
