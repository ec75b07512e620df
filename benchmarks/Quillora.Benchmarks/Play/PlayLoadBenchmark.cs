using BenchmarkDotNet.Attributes;
using Quillora.Engine;

namespace Quillora.Benchmarks.Play;

/// <summary>
/// From loading a shipped 6x6 level (Load_Data: progress table and level file, decrypted and turned)
/// to all of its blocks placed on a freshly built grid: the old grid is cleared first, then one frame
/// builds the cells and places the blocks.
/// </summary>
[MemoryDiagnoser]
public class PlayLoadBenchmark
{
    HeadlessHost host = null!;
    Scene scene = null!;
    int blocks;

    [GlobalSetup]
    public void Setup()
    {
        host = PlayBench.Open(PlayBench.Find_6x6());
        scene = Scene.Current!;
        blocks = Count_Blocks();
    }

    [GlobalCleanup]
    public void Cleanup() => host.Dispose();

    static int Count_Blocks()
    {
        var grid = GamePlayScreenController.inst!.gridRT!;
        int k = 0;
        for (int i = 0; i < grid.childCount; i++) if (grid.GetChild(i).childCount > 0) k++;
        return k;
    }

    [IterationSetup]
    public void Clear()
    {
        GamePlayScreenManager.Clear_Grid();
        scene.Tick(HeadlessHost.FrameTime);
    }

    [Benchmark]
    public int Load_To_Blocks_Placed()
    {
        GamePlayScreenController.inst!.Load_Data();
        GridManager.Generate_Grid();
        scene.Tick(HeadlessHost.FrameTime);
        int placed = Count_Blocks();
        if (placed != blocks) throw new InvalidOperationException($"placed {placed} blocks, expected {blocks}");
        return placed;
    }
}
