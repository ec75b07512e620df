using BenchmarkDotNet.Attributes;

namespace Quillora.Benchmarks.Desktop;

/// <summary>What start-up spends on making the game's pictures and sounds (each in parallel, as the game does).</summary>
[MemoryDiagnoser]
public class BakeBenchmarks
{
    [Benchmark(Description = "all pictures")]
    public int Pictures() => ArtBook.BakeAll().Count;

    [Benchmark(Description = "all sounds")]
    public int Sounds() => SoundBook.BakeAll().Count;

    [Benchmark(Description = "pictures and sounds together")]
    public int Both()
    {
        int n = 0;
        Parallel.Invoke(() => Interlocked.Add(ref n, ArtBook.BakeAll().Count), () => Interlocked.Add(ref n, SoundBook.BakeAll().Count));
        return n;
    }
}
