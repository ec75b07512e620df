using System.Diagnostics;
using System.Numerics;
using Quillora.Benchmarks.Play;
using Quillora.Desktop;
using Quillora.Engine;
using Raylib_cs;

namespace Quillora.WindowFrameCost;

/// <summary>
/// What a frame of the play screen costs in a real raylib window (run it under the display or
/// xvfb-run), beside an empty raylib frame (clear and swap) in the same window and the same run.
/// No vertical sync. A game frame is a scene tick, the draw list drawn by the desktop renderer, and
/// the swap; measured idle on a shipped 6x6 level and with the ball rolling on it.
/// </summary>
public static class Program
{
    const int Warmup = 120, Frames = 2000;

    public static int Main()
    {
        if (Environment.GetEnvironmentVariable("DISPLAY") is null or "")
        {
            Console.Error.WriteLine("needs a display: run it under xvfb-run -a");
            return 1;
        }
        PlayBench.Boot();
        var fonts = FontBank.Load(FontLocator.Find());
        Raylib.SetTraceLogLevel(TraceLogLevel.Warning);
        Raylib.InitWindow(540, 960, "Quillora frame cost");
        if (!Raylib.IsWindowReady()) { Console.Error.WriteLine("no window"); return 1; }
        Raylib.SetTargetFPS(0);
        var atlas = Atlas.Build(GameMedia.Pictures, fonts?.Sets ?? []);
        var renderer = new Renderer(atlas, fonts);
        try
        {
            return Run(renderer, fonts);
        }
        finally
        {
            // The textures go before the GL context that holds them.
            renderer.Dispose();
            Raylib.CloseWindow();
        }
    }

    static int Run(Renderer renderer, FontBank? fonts)
    {
        renderer.Upload();
        int w = Raylib.GetScreenWidth(), h = Raylib.GetScreenHeight();

        var level = PlayBench.Find_6x6();
        Console.WriteLine($"{level.Mode}/{level.Pack}/{level.Level}, window {w}x{h}, {Frames} frames each");
        foreach (var state in new[] { "Idle", "Rolling" })
        {
            using var host = PlayBench.Open(level);
            var scene = Scene.Current!;
            if (state == "Rolling") PlayBench.Start_Rolling(host);
            scene.SetScreenSize(new Vector2(w, h));
            if (fonts != null) scene.FontMetrics = fonts;
            host.Tick(60);

            void Game()
            {
                scene.Tick(HeadlessHost.FrameTime);
                Raylib.BeginDrawing();
                renderer.Draw(host.DrawList, w, h);
                Raylib.EndDrawing();
            }
            static void Empty()
            {
                Raylib.BeginDrawing();
                Raylib.ClearBackground(new Raylib_cs.Color(11, 34, 39, 255));
                Raylib.EndDrawing();
            }
            var (emptyMean, emptyMedian, _) = Measure(Empty);
            var (gameMean, gameMedian, bytes) = Measure(Game);
            if (state == "Rolling" && BallController.inst!.tParam == 0f) throw new InvalidOperationException("the ball stopped");
            Console.WriteLine($"{state,-8} play-screen frame: mean {gameMean:F0} us, median {gameMedian:F0} us, {bytes} bytes allocated over {Frames} frames; " +
                $"empty raylib frame: mean {emptyMean:F0} us, median {emptyMedian:F0} us");
        }
        return 0;
    }

    static (double Mean, double Median, long Bytes) Measure(Action frame)
    {
        for (int i = 0; i < Warmup; i++) frame();
        var times = new double[Frames];
        long before = GC.GetAllocatedBytesForCurrentThread();
        var clock = Stopwatch.StartNew();
        for (int i = 0; i < Frames; i++)
        {
            long t0 = clock.ElapsedTicks;
            frame();
            times[i] = (clock.ElapsedTicks - t0) * 1e6 / Stopwatch.Frequency;
        }
        long bytes = GC.GetAllocatedBytesForCurrentThread() - before;
        Array.Sort(times);
        return (times.Average(), times[Frames / 2], bytes);
    }
}
