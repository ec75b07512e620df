using System.Numerics;
using BenchmarkDotNet.Attributes;
using Quillora.Engine;

namespace Quillora.Benchmarks.Play;

/// <summary>
/// One frame of the play screen on a shipped 6x6 level (update, draw list and all), in steady state,
/// 10,000 frames per invocation: idle; a block held and dragged to and fro (never far enough to
/// snap); the ball rolling (the level solved by the autoplayer, the ball slowed so that it stays
/// on the track for the whole run).
/// </summary>
[MemoryDiagnoser]
public class PlayFrameBenchmark
{
    public const int Frames = 10_000;

    [Params("Idle", "Dragging", "Rolling")]
    public string State { get; set; } = "Idle";

    HeadlessHost host = null!;
    Scene scene = null!;
    Vector2 pressAt, awayAt;
    bool away;

    [GlobalSetup]
    public void Setup()
    {
        host = PlayBench.Open(PlayBench.Find_6x6());
        scene = Scene.Current!;
        if (State == "Dragging")
        {
            var (cell, side) = PlayBench.Movable_Block();
            pressAt = PlayBench.Centre(cell);
            var towards = PlayBench.Centre(BlockShapes.Neighbour(cell, side, GameDataManager.inst!.raw_Column_Count));
            awayAt = Vector2.Lerp(pressAt, towards, 0.3f);
            host.PointerDown(pressAt);
            host.PointerMove(awayAt);
            if (!GamePlayScreenManager.Cell(cell).GetChild(0).GetComponent<BlockController>()!.dragging)
                throw new InvalidOperationException("the block did not take the press");
        }
        else if (State == "Rolling")
        {
            PlayBench.Start_Rolling(host);
        }
        host.Tick(600);
    }

    [GlobalCleanup]
    public void Cleanup()
    {
        // The per-operation column rounds; count the bytes of one more full run exactly.
        long before = GC.GetAllocatedBytesForCurrentThread();
        Frame();
        long bytes = GC.GetAllocatedBytesForCurrentThread() - before;
        Console.WriteLine($"// {State}: {bytes} bytes allocated over {Frames} frames");
        if (State == "Rolling" && BallController.inst!.tParam == 0f) throw new InvalidOperationException("the ball stopped rolling");
        host.Dispose();
    }

    [Benchmark(OperationsPerInvoke = Frames)]
    public void Frame()
    {
        var input = scene.Input;
        bool drag = State == "Dragging";
        for (int i = 0; i < Frames; i++)
        {
            if (drag)
            {
                away = !away;
                input.InjectPointerMove(away ? awayAt : pressAt);
            }
            scene.Tick(HeadlessHost.FrameTime);
        }
    }
}
