using BenchmarkDotNet.Attributes;

namespace Quillora.Benchmarks.Daily;

/// <summary>
/// The daily puzzle made as the Daily button makes it: generation of boards until one is proven in
/// the day's band, for each weekday's size. Each invocation makes the puzzles of that weekday in eight
/// weeks running (reported per puzzle), since the cost varies from date to date. The baseline is the
/// proof alone: the solver on the eight finished boards.
/// </summary>
[MemoryDiagnoser]
public class DailyBenchmarks
{
    public const int Weeks = 8;

    public static IEnumerable<DayOfWeek> Days => new[]
    {
        DayOfWeek.Monday, DayOfWeek.Tuesday, DayOfWeek.Wednesday, DayOfWeek.Thursday, DayOfWeek.Friday, DayOfWeek.Saturday, DayOfWeek.Sunday,
    };

    [ParamsSource(nameof(Days))]
    public DayOfWeek Day;

    DateOnly[] dates = [];
    BoardLayout[] boards = [];

    [GlobalSetup]
    public void Dates()
    {
        // Weeks from Monday 2027-01-04.
        var monday = new DateOnly(2027, 1, 4);
        int offset = ((int)Day + 6) % 7;
        dates = Enumerable.Range(0, Weeks).Select(w => monday.AddDays(7 * w + offset)).ToArray();
        boards = dates.Select(d => DailyPuzzle.Make(d).Level)
            .Select(l => BoardLayout.FromEntries(l.disorderLevel.Select(b => (b.Position, b.Name)), l.rotateBlock, l.starContainBlock)).ToArray();
    }

    [Benchmark(Baseline = true, OperationsPerInvoke = Weeks)]
    public int Proof_alone()
    {
        int sum = 0;
        foreach (var b in boards) sum += LevelSolver.Solve(b, false, maxStates: DailyPuzzle.Proof_States).SlideCount;
        return sum;
    }

    [Benchmark(OperationsPerInvoke = Weeks)]
    public int Generation_and_proof()
    {
        int sum = 0;
        foreach (var d in dates) sum += DailyPuzzle.Make(d).Par;
        return sum;
    }
}
