using BenchmarkDotNet.Running;
using Quillora.Benchmarks.Budgets;

namespace Quillora.Benchmarks;

public static class Program
{
    /// <summary>--budgets prints the budget table (each figure beside its baseline and goal); anything else goes to BenchmarkDotNet.</summary>
    public static int Main(string[] args)
    {
        if (args.Contains("--budgets")) return BudgetTable.Run(Console.Out);
        BenchmarkSwitcher.FromAssembly(typeof(Program).Assembly).Run(args);
        return 0;
    }
}
