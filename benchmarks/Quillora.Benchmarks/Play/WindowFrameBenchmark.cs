using System.Numerics;
using BenchmarkDotNet.Attributes;
using Quillora.Desktop;
using Quillora.Engine;
using Raylib_cs;

namespace Quillora.Benchmarks.Play;

/// <summary>
/// The play screen on a shipped 6x6 level in a real raylib window (under the display or Xvfb), no
/// vertical sync: one frame is a scene tick, the draw list drawn by the desktop renderer, and the
/// buffer swap. The baseline is an empty raylib frame (clear and swap) in the same window.
/// </summary>
[MemoryDiagnoser]
public class WindowFrameBenchmark
{
    const int Frames = 200;

    [Params("Idle", "Rolling")]
    public string State { get; set; } = "Idle";

    HeadlessHost host = null!;
    Scene scene = null!;
    Renderer renderer = null!;
    int w, h;

    [GlobalSetup]
    public void Setup()
    {
        if (Environment.GetEnvironmentVariable("DISPLAY") is null or "")
            throw new InvalidOperationException("needs a display: run under xvfb-run -a");
        PlayBench.Boot();
        var fonts = FontBank.Load(FontLocator.Find());
        Raylib.SetTraceLogLevel(TraceLogLevel.Warning);
        Raylib.InitWindow(540, 960, "Quillora frame cost");
        if (!Raylib.IsWindowReady()) throw new InvalidOperationException("no window");
        Raylib.SetTargetFPS(0);
        var atlas = Atlas.Build(GameMedia.Pictures, fonts?.Sets ?? []);
        renderer = new Renderer(atlas, fonts);
        renderer.Upload();
        w = Raylib.GetScreenWidth();
        h = Raylib.GetScreenHeight();

        host = PlayBench.Open(PlayBench.Find_6x6());
        scene = Scene.Current!;
        if (State == "Rolling")
        {
            BallController.inst!.speed = 1e-4f;
            var bot = new AutoPlayer(scene.Input.InjectPointerDown, scene.Input.InjectPointerMove, scene.Input.InjectPointerUp);
            for (int i = 0; i < 60 * 60 && BallController.inst.tParam == 0f; i++)
            {
                if (!GameDataManager.inst!.is_Game_Complete) bot.Step();
                host.Tick();
            }
            if (BallController.inst.tParam == 0f) throw new InvalidOperationException("the ball is not rolling");
        }
        // The window's size and fonts from here on; the board was played at the host's size.
        scene.SetScreenSize(new Vector2(w, h));
        if (fonts != null) scene.FontMetrics = fonts;
        host.Tick(120);
        for (int i = 0; i < 30; i++) { GameFrame(); EmptyFrame(); }
    }

    [GlobalCleanup]
    public void Cleanup()
    {
        host.Dispose();
        renderer.Dispose();
        Raylib.CloseWindow();
    }

    void GameFrame()
    {
        scene.Tick(HeadlessHost.FrameTime);
        Raylib.BeginDrawing();
        renderer.Draw(host.DrawList, w, h);
        Raylib.EndDrawing();
    }

    static void EmptyFrame()
    {
        Raylib.BeginDrawing();
        Raylib.ClearBackground(new Raylib_cs.Color(11, 34, 39, 255));
        Raylib.EndDrawing();
    }

    [Benchmark(Baseline = true, OperationsPerInvoke = Frames)]
    public void Empty_Raylib_Frame()
    {
        for (int i = 0; i < Frames; i++) EmptyFrame();
    }

    [Benchmark(OperationsPerInvoke = Frames)]
    public void Play_Screen_Frame()
    {
        for (int i = 0; i < Frames; i++) GameFrame();
    }
}
