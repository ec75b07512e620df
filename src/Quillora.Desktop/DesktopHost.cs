using System.Diagnostics;
using System.Numerics;
using Quillora.Engine;
using Raylib_cs;

namespace Quillora.Desktop;

/// <summary>
/// The game in a desktop window: bakes the art and sounds, opens the window and the sound card,
/// builds the main scene and runs it — input in, one scene tick, one draw — at the display's rate.
/// </summary>
public sealed class DesktopHost
{
    readonly LaunchOptions _o;
    readonly Stopwatch _clock;

    /// <summary>Milliseconds from the program's start to the first frame on screen.</summary>
    public long FirstFrameMs { get; private set; } = -1;
    string _bakeDetail = "";
    long _windowAt, _bakedAt, _atlasAt, _uploadAt, _sceneAt;

    readonly Action<Scene>? _build;

    /// <param name="build">Builds the scene (the game's main scene with its play session when null).</param>
    public DesktopHost(LaunchOptions options, Stopwatch sinceStart, Action<Scene>? build = null)
    {
        _o = options;
        _clock = sinceStart;
        _build = build;
    }

    public int Run()
    {
        // The game's own scene starts a play session; the level named on the command line is checked
        // before any window opens.
        PlaySession? session = null;
        if (_build == null)
        {
            GameSettings.Load(DataFolder.Ensure(_o.DataDir != null ? ["--data-dir", _o.DataDir] : null));
            session = GameRun.Session(_o);
        }

        // The pictures, sounds and glyphs are made on worker threads while the window opens.
        long mediaAt = 0, fontsAt = 0;
        var media = Task.Run(() => { GameMedia.Load(); mediaAt = _clock.ElapsedMilliseconds; });
        var fontsTask = Task.Run(() => { var f = FontBank.Load(FontLocator.Find()); fontsAt = _clock.ElapsedMilliseconds; return f; });
        var storeTask = Task.Run(() => new SqlitePreferencesStore(DataFolder.Ensure(_o.DataDir != null ? ["--data-dir", _o.DataDir] : null)));

        Raylib.SetConfigFlags(ConfigFlags.ResizableWindow | ConfigFlags.VSyncHint);
        Raylib.InitWindow(_o.WindowWidth, _o.WindowHeight, "Quillora");
        if (!Raylib.IsWindowReady())
        {
            Console.Error.WriteLine("quillora: could not open a window (is there a display?)");
            return 1;
        }
        _windowAt = _clock.ElapsedMilliseconds;
        Raylib.SetWindowMinSize(90, 160);
        Raylib.SetExitKey(KeyboardKey.Null); // Escape is the back key, not quit

        media.Wait();
        var fonts = fontsTask.Result;
        _bakedAt = _clock.ElapsedMilliseconds;
        _bakeDetail = $"pictures and sounds {mediaAt} ms, glyphs {fontsAt} ms";
        if (fonts == null) Log.Warning("no TrueType font found; using raylib's built-in font");
        var atlas = Atlas.Build(GameMedia.Pictures, fonts?.Sets ?? []);
        _atlasAt = _clock.ElapsedMilliseconds;
        var renderer = new Renderer(atlas, fonts);
        renderer.Upload();
        _uploadAt = _clock.ElapsedMilliseconds;

        IAudioDevice audio;
        var card = RaylibAudioDevice.TryOpen();
        if (card != null) audio = card;
        else
        {
            Log.Warning("no sound device could be opened; carrying on without sound");
            audio = new SilentAudioDevice();
        }

        MainScene.ClipSource = GameMedia.Clip;
        using var store = storeTask.Result;
        Prefs.Store = store;
        var platform = new HeadlessPlatformServices();
        Platform.Services = platform;

        int w = Raylib.GetScreenWidth(), h = Raylib.GetScreenHeight();
        var scene = new Scene(new Vector2(w, h));
        scene.Audio = audio;
        if (fonts != null) scene.FontMetrics = fonts;
        var list = new DrawList();
        scene.DrawList = list;
        scene.Build(() => { if (_build != null) _build(scene); else session!.Build(scene); });
        _sceneAt = _clock.ElapsedMilliseconds;

        int exit = Loop(scene, renderer, list, platform, session);
        scene.Quit();
        (audio as IDisposable)?.Dispose();
        renderer.Dispose(); // the texture goes before its GL context
        Raylib.CloseWindow();
        return exit;
    }

    int Loop(Scene scene, Renderer renderer, DrawList list, HeadlessPlatformServices platform, PlaySession? session)
    {
        string atlasSize = $"atlas {renderer.AtlasWidth}x{renderer.AtlasHeight}";
        long lastSignature = 0;
        int frames = 0;
        bool focused = true, minimised = false, refined = false;
        Vector2 lastMouse = new(float.NaN);
        var frameClock = Stopwatch.StartNew();
        double last = frameClock.Elapsed.TotalSeconds, nextFrame = last;
        double lastDraw = double.NegativeInfinity;
        while (!Raylib.WindowShouldClose())
        {
            int w = Raylib.GetScreenWidth(), h = Raylib.GetScreenHeight();
            bool resized = w != (int)scene.ScreenSize.X || h != (int)scene.ScreenSize.Y;
            if (resized) scene.SetScreenSize(new Vector2(w, h));

            bool nowFocused = Raylib.IsWindowFocused();
            if (nowFocused != focused) { focused = nowFocused; scene.SendApplicationFocus(focused); }
            bool nowMinimised = Raylib.IsWindowMinimized();
            if (nowMinimised != minimised) { minimised = nowMinimised; scene.SendApplicationPause(minimised); }
            if (minimised)
            {
                // Paused like a phone app in the background: no ticks, just wait for the window to come back.
                Raylib.PollInputEvents();
                Thread.Sleep(50);
                last = frameClock.Elapsed.TotalSeconds;
                nextFrame = last;
                continue;
            }

            var m = Raylib.GetMousePosition();
            var world = new Vector2(m.X, h - m.Y);
            var input = scene.Input;
            session?.Before_Tick();
            if (session != null && session.Done)
            {
                if (session.ResultLine != null) Console.WriteLine(session.ResultLine);
                return session.ExitCode;
            }
            // While the autoplayer has the pointer, the mouse is not read.
            if (session?.Player == null)
            {
                if (world != lastMouse) { input.InjectPointerMove(world); lastMouse = world; }
                if (Raylib.IsMouseButtonPressed(MouseButton.Left)) input.InjectPointerDown(world);
                if (Raylib.IsMouseButtonReleased(MouseButton.Left)) input.InjectPointerUp(world);
            }
            float wheel = Raylib.GetMouseWheelMove();
            if (wheel != 0) input.InjectScroll(wheel);
            if (Raylib.IsKeyPressed(KeyboardKey.Escape)) input.InjectBackKey();

            double now = frameClock.Elapsed.TotalSeconds;
            float dt = (float)Math.Clamp(now - last, 0, 0.1);
            last = now;
            scene.MakeCurrent();
            scene.Tick(dt);
            frames++;
            if (platform.QuitRequested || scene.HasQuit) break;

            if (FirstFrameMs >= 0 && !refined)
            {
                renderer.Refine();
                refined = true;
                lastSignature = 0; // draw again with the smoother texture
            }
            bool shoot = _o.Screenshot != null && scene.GameTime >= _o.ScreenshotAfter;
            long sig = DrawSignature.Of(list);
            // An unchanged screen is not drawn again (but is refreshed now and then, in case the window was covered).
            if (sig != lastSignature || resized || shoot || now - lastDraw > 1.0 || FirstFrameMs < 0)
            {
                Raylib.BeginDrawing();
                renderer.Draw(list, w, h);
                if (shoot) SaveScreenshot(_o.Screenshot!);
                Raylib.EndDrawing();
                lastSignature = sig;
                lastDraw = now;
                if (FirstFrameMs < 0)
                {
                    FirstFrameMs = _clock.ElapsedMilliseconds;
                    if (Environment.GetEnvironmentVariable("QUILLORA_TIMINGS") == "1")
                        Console.WriteLine($"window {_windowAt} ms, baked {_bakedAt} ms, atlas {_atlasAt} ms, uploaded {_uploadAt} ms, scene {_sceneAt} ms, first frame {FirstFrameMs} ms after start ({atlasSize}; {_bakeDetail})");
                }
            }
            else Raylib.PollInputEvents();

            if (shoot) return 0;
            if (_o.Frames > 0 && frames >= _o.Frames) break;

            // Pace to the frame rate the game asks for, else the display's, sleeping rather than spinning.
            int rate = Application.targetFrameRate > 0 ? Application.targetFrameRate : DisplayRate();
            nextFrame = Math.Max(nextFrame + 1.0 / rate, frameClock.Elapsed.TotalSeconds - 0.05);
            double wait = nextFrame - frameClock.Elapsed.TotalSeconds;
            if (wait > 0.0005) Thread.Sleep(TimeSpan.FromSeconds(wait));
        }
        return 0;
    }

    static int DisplayRate()
    {
        int r = Raylib.GetMonitorRefreshRate(Raylib.GetCurrentMonitor());
        return r is >= 30 and <= 240 ? r : 60;
    }

    static void SaveScreenshot(string path)
    {
        var shot = Raylib.LoadImageFromScreen();
        try
        {
            var pic = RaylibImages.FromRaylib(shot);
            RaylibImages.SavePng(pic, path);
            Console.WriteLine($"saved screenshot {path} ({pic.Width}x{pic.Height})");
        }
        finally
        {
            Raylib.UnloadImage(shot);
        }
    }
}
