using BenchmarkDotNet.Attributes;
using Quillora.LevelForge;

namespace Quillora.Benchmarks.Solver;

/// <summary>
/// The optimal solver on the hardest shipped levels, read from the level files: the 6x6 boards with
/// the longest solves (one free cell and two), carrying their stars as the level tool solves them,
/// on one thread and on the level tool's solve threads. The small fixed boards of
/// <see cref="SolverBenchmarks"/> are far easier than these.
/// </summary>
[MemoryDiagnoser]
public class ShippedSolverBenchmarks
{
    public static IEnumerable<string> Levels => new[] { "ExtremeMode/1/40", "ExtremeMode/1/30", "ExtremeMode/0/38" };

    [ParamsSource(nameof(Levels))]
    public string Level = "";

    public static IEnumerable<int> ThreadCounts => new[] { 1, Quillora.LevelForge.Program.SolveThreads }.Distinct();

    [ParamsSource(nameof(ThreadCounts))]
    public int Threads = 1;

    BoardLayout board = null!;
    int optimum;

    [GlobalSetup]
    public void Load()
    {
        var parts = Level.Split('/');
        var data = LevelFiles.Read(LevelFiles.LevelPath(LevelFiles.RepoRoot(), LevelFiles.ParseMode(parts[0]), int.Parse(parts[1]), int.Parse(parts[2])));
        board = LevelFiles.Layout(data);
        optimum = data.targetMove;
    }

    [Benchmark]
    public int Solve_shipped()
    {
        var s = LevelSolver.Solve(board, true, threads: Threads);
        if (s.SlideCount != optimum) throw new InvalidOperationException($"{Level}: {s.SlideCount} slides, the file says {optimum}");
        return s.SlideCount;
    }
}
