using BenchmarkDotNet.Running;
using Quillora.Benchmarks.Budgets;

namespace Quillora.Benchmarks;

public static class Program
{
    /// <summary>
    /// --budgets prints the budget table (each figure beside its baseline and goal), --budgets TEXT only
    /// the rows whose description holds TEXT; anything else goes to BenchmarkDotNet.
    /// </summary>
    public static int Main(string[] args)
    {
        int at = Array.IndexOf(args, "--budgets");
        if (at >= 0) return BudgetTable.Run(Console.Out, at + 1 < args.Length ? args[at + 1] : null);
        BenchmarkSwitcher.FromAssembly(typeof(Program).Assembly).Run(args);
        return 0;
    }
}
