using BenchmarkDotNet.Attributes;

namespace Quillora.Benchmarks.Solver;

/// <summary>
/// The optimal level solver on two fixed boards (the hardest shipped ones are in ShippedSolverBenchmarks): a 5x5 with a turnable and a fixed block (16 slides)
/// and a 6x6 with crossings (17 slides), both carrying three stars. States per second are printed by
/// the global clean-up of each benchmark: states expanded (taken off the open list and their slides
/// tried) and states generated (every slide tried, new or already seen) over the time spent solving.
/// </summary>
[MemoryDiagnoser]
public class SolverBenchmarks
{
    static readonly BoardLayout Board5 = new(5, new[]
    {
        "FinishRight", "WoodXylo_TL", "Maple_TR", "Maple_Filled", "Empty",
        "Wood_BR", "Maple_H", "WoodXylo_BL", "Wood_BL", "StartDown",
        "Wood_V", "Maple_BR", "Maple_H", "Wood_V", "Wood_V",
        "WoodXylo_TR", "Wood_TL", "Wood_TL", "Wood_BL", "Wood_V",
        "Wood_Filled", "Wood_Filled", "Maple_Filled", "WoodFixed_TR", "Maple_TL",
    }, rotate: new[] { 19 }, stars: new[] { 1, 15, 19 });

    static readonly BoardLayout Board6 = new(6, new[]
    {
        "Wood_BR", "Wood_H", "Wood_Plus", "Maple_BL", "Maple_BL", "StoneFixed_Filled",
        "Wood_TR", "Wood_Plus", "WoodXylo_H", "Wood_BR", "Wood_V", "FinishDown",
        "Wood_H", "Wood_TR", "StoneFixed_TR", "Wood_TL", "Maple_V", "Wood_V",
        "Wood_BL", "Empty", "StoneFixed_Filled", "Wood_V", "Wood_BL", "Wood_V",
        "Maple_TL", "Maple_V", "Wood_Filled", "Wood_TR", "Maple_TR", "Wood_TL",
        "Maple_TL", "Maple_BL", "Maple_TL", "StartUp", "Maple_Plus", "Maple_BR",
    }, rotate: new[] { 1, 8 }, stars: new[] { 1, 8, 15 });

    static long expanded, generated, solves;
    static readonly System.Diagnostics.Stopwatch clock = new();

    [Benchmark]
    public int Solve_5x5()
    {
        clock.Start();
        var s = LevelSolver.Solve(Board5, true);
        clock.Stop();
        Count(s);
        return s.SlideCount;
    }

    [Benchmark]
    public int Solve_6x6()
    {
        clock.Start();
        var s = LevelSolver.Solve(Board6, true);
        clock.Stop();
        Count(s);
        return s.SlideCount;
    }

    static void Count(LevelSolution s)
    {
        expanded += s.StatesExpanded;
        generated += s.StatesGenerated;
        solves++;
    }

    [GlobalCleanup]
    public void Report()
    {
        double sec = clock.Elapsed.TotalSeconds;
        if (sec > 0 && solves > 0)
            Console.WriteLine($"// solver: {solves} solves, {expanded / solves} states expanded and {generated / solves} generated per solve, " +
                $"{sec * 1e3 / solves:0.00} ms per solve; {expanded / sec / 1e6:0.00} million expanded and {generated / sec / 1e6:0.00} million generated states per second on one core");
        expanded = generated = solves = 0; clock.Reset();
    }
}
