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
/// A game frame is a scene tick, the draw list drawn by the desktop renderer, and the swap; measured
/// on a shipped 6x6 level.
/// <list type="bullet">
/// <item>No switch: idle and with the ball rolling, frames back to back (no vertical sync).</item>
/// <item>--paced N: the ball rolling, paced at 60 Hz as the game's loop runs it (the loop's own
/// fingerprint check, short sleeps between frames), N
/// frames of each kind in alternating blocks, so that both see the same load on the machine.</item>
/// <item>--played: the level played through by the autoplayer from its load to the ball's arrival
/// in the finish, with the bytes each tick (tick, draw and swap) allocates: the most in a tick after
/// the load tick, and the load tick's own. The window has drawn the opened level a few times first
/// (not ticking it), as the game's window has drawn its splash and home screen before any level.
/// With --level MODE/PACK/LEVEL (e.g. MovingMode/0/3) that level is played instead of the first 6x6
/// one; with --hint the autoplayer presses Hint and follows it.</item>
/// </list>
/// </summary>
public static class Program
{
    const int Warmup = 120, Frames = 2000, Block = 30;
    const float Rate = 60f;

    public static int Main(string[] args)
    {
        if (Environment.GetEnvironmentVariable("DISPLAY") is null or "")
        {
            Console.Error.WriteLine("needs a display: run it under xvfb-run -a");
            return 1;
        }
        int paced = 0;
        int at = Array.IndexOf(args, "--paced");
        if (at >= 0 && (at + 1 >= args.Length || !int.TryParse(args[at + 1], out paced) || paced < Block))
        {
            Console.Error.WriteLine($"--paced takes a number of frames, at least {Block}");
            return 2;
        }
        bool played = args.Contains("--played");
        bool hint = args.Contains("--hint");
        PlayBench.Boot();
        (GameDataManager.Mode Mode, int Pack, int Level)? chosen = null;
        at = Array.IndexOf(args, "--level");
        if (at >= 0)
        {
            if (at + 1 >= args.Length)
            {
                Console.Error.WriteLine("--level takes MODE/PACK/LEVEL, e.g. MovingMode/0/3");
                return 2;
            }
            // Read and checked as --play reads a level: the mode, the pack and the level file must exist.
            try
            {
                if (args[at + 1].StartsWith(PlaySession.Daily_Prefix, StringComparison.Ordinal)) throw new ArgumentException("takes a level of a pack, not the daily puzzle");
                var named = PlaySession.Level(args[at + 1], autoplay: true);
                chosen = (named.mode, named.pack, named.level);
            }
            catch (ArgumentException e)
            {
                Console.Error.WriteLine("--level: " + e.Message);
                return 2;
            }
        }
        var fonts = FontBank.Load(FontLocator.Find());
        Raylib.SetTraceLogLevel(TraceLogLevel.Warning);
        Raylib.InitWindow(540, 960, "Quillora frame cost");
        if (!Raylib.IsWindowReady()) { Console.Error.WriteLine("no window"); return 1; }
        Raylib.SetTargetFPS(0);
        var atlas = Atlas.Build(GameMedia.Pictures, fonts?.Sets ?? []);
        var renderer = new Renderer(atlas, fonts);
        try
        {
            renderer.Upload();
            if (played) return Played(renderer, fonts, chosen, hint);
            if (paced > 0) return Paced(renderer, fonts, paced);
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
        int w = Raylib.GetScreenWidth(), h = Raylib.GetScreenHeight();
        var level = PlayBench.Find_6x6();
        Console.WriteLine($"{level.Mode}/{level.Pack}/{level.Level}, window {w}x{h}, {Frames} frames each");
        foreach (var state in new[] { "Idle", "Rolling" })
        {
            using var host = Open(level, fonts, w, h);
            var scene = host.Scene;
            if (state == "Rolling") PlayBench.Start_Rolling(host);
            host.Tick(60);

            void Game()
            {
                scene.Tick(HeadlessHost.FrameTime);
                Raylib.BeginDrawing();
                renderer.Draw(host.DrawList, w, h);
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

    static HeadlessHost Open((GameDataManager.Mode Mode, int Pack, int Level) level, FontBank? fonts, int w, int h)
    {
        // Laid out for the window from the start, so the ball rolls where it is seen.
        var host = PlayBench.Open(level, new Vector2(w, h));
        if (fonts != null) host.Scene.FontMetrics = fonts;
        // As the desktop game's silent device: no list of the clips played, which only tests read.
        host.Audio.KeepPlayed = false;
        host.Audio.Played.Clear();
        return host;
    }

    static void Empty()
    {
        Raylib.BeginDrawing();
        Raylib.ClearBackground(new Raylib_cs.Color(11, 34, 39, 255));
        Raylib.EndDrawing();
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

    /// <summary>The rolling frame and the empty one, each paced at 60 Hz, in alternating blocks.</summary>
    static int Paced(Renderer renderer, FontBank? fonts, int frames)
    {
        int w = Raylib.GetScreenWidth(), h = Raylib.GetScreenHeight();
        var level = PlayBench.Find_6x6();
        using var host = Open(level, fonts, w, h);
        var scene = host.Scene;
        var list = host.DrawList;
        PlayBench.Start_Rolling(host);
        host.Tick(60);
        long lastSignature = 0;
        void Game()
        {
            // As the game's loop: tick, fingerprint, draw when it changed.
            scene.Tick(1f / Rate);
            long sig = DrawSignature.Of(list);
            if (sig != lastSignature)
            {
                Raylib.BeginDrawing();
                renderer.Draw(list, w, h);
                Raylib.EndDrawing();
                lastSignature = sig;
            }
            else Raylib.PollInputEvents();
        }

        var clock = Stopwatch.StartNew();
        double next = clock.Elapsed.TotalSeconds;
        var game = new List<double>(frames);
        var empty = new List<double>(frames);
        long bytes = 0;
        int drawn = 0;
        for (int block = 0; game.Count < frames + Warmup || empty.Count < frames + Warmup; block++)
        {
            bool isGame = block % 2 == 0;
            var into = isGame ? game : empty;
            for (int i = 0; i < Block; i++)
            {
                long b0 = GC.GetAllocatedBytesForCurrentThread();
                long t0 = clock.ElapsedTicks;
                if (isGame) Game(); else Empty();
                into.Add((clock.ElapsedTicks - t0) * 1e6 / Stopwatch.Frequency);
                if (isGame && into.Count > Warmup) { bytes += GC.GetAllocatedBytesForCurrentThread() - b0; drawn++; }
                // The loop's wait: short sleeps up to the next frame's time.
                next = Math.Max(next + 1.0 / Rate, clock.Elapsed.TotalSeconds - 0.05);
                for (double wait = next - clock.Elapsed.TotalSeconds; wait > 0.0005; wait = next - clock.Elapsed.TotalSeconds)
                {
                    Thread.Sleep(TimeSpan.FromSeconds(Math.Min(wait, 0.004)));
                    Raylib.PollInputEvents();
                }
            }
        }
        if (BallController.inst!.tParam == 0f) throw new InvalidOperationException("the ball stopped");
        var (gMean, gMedian) = Stats(game.Skip(Warmup).Take(frames));
        var (eMean, eMedian) = Stats(empty.Skip(Warmup).Take(frames));
        Console.WriteLine($"{level.Mode}/{level.Pack}/{level.Level}, window {w}x{h}, paced at {Rate:F0} Hz, {frames} frames each");
        Console.WriteLine($"Paced rolling play-screen frame: mean {gMean:F0} us, median {gMedian:F0} us, {bytes} bytes allocated over {drawn} frames; " +
            $"empty raylib frame: mean {eMean:F0} us, median {eMedian:F0} us");
        return 0;
    }

    static (double Mean, double Median) Stats(IEnumerable<double> xs)
    {
        var s = xs.OrderBy(x => x).ToArray();
        return (s.Average(), s[s.Length / 2]);
    }

    /// <summary>
    /// The level played by the autoplayer with the pointer and rolled at the ball's own speed, from
    /// its load to the ball's arrival; the bytes of each tick (the autoplayer's own work left out).
    /// </summary>
    static int Played(Renderer renderer, FontBank? fonts, (GameDataManager.Mode Mode, int Pack, int Level)? chosen, bool hint)
    {
        int w = Raylib.GetScreenWidth(), h = Raylib.GetScreenHeight();
        var level = chosen ?? PlayBench.Find_6x6();
        using var host = Open(level, fonts, w, h);
        var scene = host.Scene;
        var list = host.DrawList;
        var input = scene.Input;
        var bot = new AutoPlayer(input.InjectPointerDown, input.InjectPointerMove, input.InjectPointerUp, hint);
        // The window has drawn before the level opens, as the game's has (its splash, the home screen):
        // the renderer's first frames (its kept picture, raylib's first calls) are not the level's.
        for (int i = 0; i < 3; i++)
        {
            Raylib.BeginDrawing();
            renderer.Draw(list, w, h);
            Raylib.EndDrawing();
        }
        long most = 0, total = 0, loadTick = 0;
        int ticks = 0, worst = -1, allocating = 0;
        bool rolled = false;
        for (; ticks < 60 * 120; ticks++)
        {
            if (!GameDataManager.inst!.is_Game_Complete) bot.Step();
            long b0 = GC.GetAllocatedBytesForCurrentThread();
            scene.Tick(HeadlessHost.FrameTime);
            DrawSignature.Of(list);
            Raylib.BeginDrawing();
            renderer.Draw(list, w, h);
            Raylib.EndDrawing();
            long b = GC.GetAllocatedBytesForCurrentThread() - b0;
            total += b;
            if (b > 0) allocating++;
            // Tick 0 is the level's load tick in the window (its first draw, the real fonts taking over
            // from the headless ones): reported on its own, the most is taken over the ticks after it.
            if (ticks == 0) loadTick = b;
            else if (b > most) { most = b; worst = ticks; }
            rolled |= BallController.inst is { tParam: > 0f };
            // The ball is in the finish once the level-complete screen is on its way.
            if (rolled && GameManager.inst!.IsInvoking(nameof(GameManager.Instantiate_GameOverScreen))) break;
            if (bot.Failed) throw new InvalidOperationException("the autoplayer failed: " + bot.FailReason);
        }
        if (!rolled || !GameManager.inst!.IsInvoking(nameof(GameManager.Instantiate_GameOverScreen)))
            throw new InvalidOperationException("the ball did not reach the finish");
        Console.WriteLine($"{level.Mode}/{level.Pack}/{level.Level}, window {w}x{h}, played by the autoplayer" + (hint ? " following the hint" : ""));
        Console.WriteLine($"Played play-screen ticks: {ticks + 1} ticks from the level's load to the ball's arrival, {allocating} of them allocated, " +
            $"{most} bytes in the most after the load tick (tick {worst}), {loadTick} bytes in the load tick (tick 0), {total} bytes in all");
        return 0;
    }
}
