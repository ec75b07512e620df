using System.Diagnostics;
using System.Numerics;
using System.Runtime.ExceptionServices;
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
    bool _fromCache;
    long _windowAt, _bakedAt, _picturesAt, _fontsAt, _atlasAt, _uploadAt, _sceneAt;

    readonly Action<Scene>? _build;
    // Set on worker threads during start-up; read once everything has been waited for.


    /// <param name="build">Builds the scene (the game's main scene with its play session when null).</param>
    public DesktopHost(LaunchOptions options, Stopwatch sinceStart, Action<Scene>? build = null)
    {
        _o = options;
        _clock = sinceStart;
        _build = build;
    }

    /// <summary>
    /// The media as the start-up found them: read back from the cache, or being baked (the pictures
    /// are drawn by <see cref="Bake"/> into an atlas laid out before them, as frames need them and in
    /// the background, and the atlas is whole once <see cref="Atlas.Whole"/> is done).
    /// </summary>
    sealed record Media(FontBank? Fonts, bool FromCache, (string? Regular, string? Bold) FontFiles, Task<IReadOnlyList<ArtPicture>> Pictures,
        Task<Atlas> Atlas, IReadOnlyList<AudioClip> Sounds, PictureBake? Bake);

    // The display probe's connection, held until the window has opened.
    IntPtr _display;

    public int Run()
    {
        // With no display to talk to, the window library gives up in a way that can take the process
        // down with it; say so plainly instead.
        if (!DisplayProbe.Reachable(out string noDisplay, out _display))
        {
            Console.Error.WriteLine($"quillora: could not open a window ({noDisplay})");
            return 1;
        }
        // SQLite's first connection is slow to set up (the scene waits for the store, the store for it),
        // and so is the start-up profile: both are made on the side at once, as soon as there is a window to open.
        new Thread(SqlitePreferencesStore.WarmUp) { IsBackground = true, Name = "store warm-up" }.Start();
        // So is the first saved record's reading (the serializer's loading and options).
        new Thread(RecordJson.WarmUp) { IsBackground = true, Name = "records warm-up" }.Start();
        StartupProfile.Begin(StartKind);
        DisplayProbe.SkipComposeTable();
        // The tour plays on a fresh store of its own, so the player's progress is never touched and its pictures are always the same.
        string? tourData = _o.Tour != null ? Path.Combine(Path.GetTempPath(), "quillora-tour-" + Guid.NewGuid().ToString("N")) : null;
        try { return Run(tourData != null ? ["--data-dir", tourData] : _o.DataDir != null ? ["--data-dir", _o.DataDir] : null); }
        finally
        {
            DisplayProbe.Release(ref _display);
            if (tourData != null)
                try { Directory.Delete(tourData, true); }
                catch (IOException) { /* a temporary folder; the system clears it in time */ }
        }
    }

    /// <summary>What the start-up prepares beside the window: the data folder, held, and the work under way in it.</summary>
    sealed record Startup(string DataDir, RunGuard Guard, DataFolderLock FolderLock, string CacheFile, Task<Media> Media,
        Task<Renderer> Renderer, Task<SqlitePreferencesStore> Store, Task<Built> Scene, DesktopPlatformServices Platform, DrawList List) : IDisposable
    {
        public void Dispose()
        {
            FolderLock.Dispose();
            Guard.Dispose();
        }
    }

    /// <summary>
    /// Makes the data folder ready and takes it (one game per data folder: a second one would
    /// overwrite the first one's saves), then starts everything that needs no window on worker
    /// threads: the pictures, sounds and glyphs (read back from the cache, or baked), the atlas, the
    /// saved data and the scene itself.
    /// </summary>
    Startup Begin(string[]? dataArgs)
    {
        // The media wait for the font folders' fingerprint, which is slow to take the first time.
        var fontStamp = FontLocator.Stamping();
        string dataDir = DataFolder.Ensure(dataArgs);
        var guard = new RunGuard(dataDir);
        DataFolderLock? folderLock = null;
        try
        {
            folderLock = DataFolderLock.Take(dataDir);
            string cacheFile = MediaCache.PathIn(dataDir);
            // Which font files the system gives is the machine's answer, kept for every data folder.
            string fontsFile = Path.Combine(UserCache.Folder() ?? Path.GetDirectoryName(cacheFile)!, "fonts");

            // A level named on the command line is checked here, before any window opens; the saved
            // record's level needs no check, so the settings are then read on a worker.
            Task<PlaySession?> sessionTask;
            if (_build != null) sessionTask = Task.FromResult<PlaySession?>(null);
            else if (ChecksFirst)
            {
                GameSettings.Load(dataDir);
                sessionTask = Task.FromResult<PlaySession?>(GameRun.Session(_o));
            }
            else sessionTask = Task.Run<PlaySession?>(() => { GameSettings.Load(dataDir); return GameRun.Session(_o); });

            // Set once the pictures and sounds are registered, which is all the scene's build needs of the media.
            var registered = new TaskCompletionSource(TaskCreationOptions.RunContinuationsAsynchronously);
            var mediaTask = Task.Run(() => LoadMedia(cacheFile, fontsFile, fontStamp, registered));
            var rendererTask = mediaTask.ContinueWith(t =>
            {
                var media = t.GetAwaiter().GetResult();
                var atlas = media.Atlas.GetAwaiter().GetResult();
                _atlasAt = _clock.ElapsedMilliseconds;
                return new Renderer(atlas, media.Fonts);
            }, TaskScheduler.Default);
            var storeTask = Task.Run(() => new SqlitePreferencesStore(dataDir));
            // The first save comes in a frame, often the first: it should not be the store's first write.
            storeTask.ContinueWith(t => t.Result.PrepareWrites(), TaskContinuationOptions.OnlyOnRanToCompletion);

            var platform = new DesktopPlatformServices { DataFolder = dataDir };
            var list = new DrawList();
            var sceneTask = Task.Run(() => BuildScene(sessionTask, mediaTask, registered.Task, storeTask, platform, list));
            return new Startup(dataDir, guard, folderLock, cacheFile, mediaTask, rendererTask, storeTask, sceneTask, platform, list);
        }
        catch
        {
            folderLock?.Dispose();
            guard.Dispose();
            throw;
        }
    }

    /// <summary>A start on a board or on the menus: their first frames draw different pictures and run different code.</summary>
    string StartKind => _o.Play != null || _o.AutoPlay != null || _o.Daily != null ? "board" : "menus";

    /// <summary>A level named on the command line, which is checked before the window opens.</summary>
    bool ChecksFirst => _build == null && (_o.Play != null || _o.AutoPlay != null || _o.Open != null);

    int Run(string[]? dataArgs)
    {
        // The window takes the longest to open of all the start-up, so nothing else waits in front of
        // it: the data folder is made ready and taken on a worker meanwhile, unless a level named on
        // the command line is to be checked first. Whatever stands in the way there is said once the
        // window has opened, and the window closed again.
        Startup? started = null;
        Exception? failed = null;
        Thread? beginning = null;
        if (ChecksFirst) started = Begin(dataArgs);
        else
        {
            // A thread of its own: starting the thread pool would hold the window up too.
            beginning = new Thread(() =>
            {
                try { started = Begin(dataArgs); }
                catch (Exception e) { failed = e; }
            }) { Name = "start-up" };
            beginning.Start();
        }
        Raylib.SetConfigFlags(ConfigFlags.ResizableWindow | ConfigFlags.VSyncHint);
        Raylib.InitWindow(_o.WindowWidth, _o.WindowHeight, "Quillora");
        DisplayProbe.Release(ref _display);
        beginning?.Join();
        if (failed != null)
        {
            if (Raylib.IsWindowReady()) Raylib.CloseWindow();
            ExceptionDispatchInfo.Throw(failed);
        }
        using var s = started!;
        return Run(s);
    }

    int Run(Startup s)
    {
        var (guard, cacheFile, mediaTask, rendererTask, storeTask, sceneTask, platform, list) =
            (s.Guard, s.CacheFile, s.Media, s.Renderer, s.Store, s.Scene, s.Platform, s.List);
        if (!Raylib.IsWindowReady())
        {
            Console.Error.WriteLine("quillora: could not open a window (is there a display?)");
            Settle(sceneTask, rendererTask);
            if (sceneTask.IsCompletedSuccessfully) { sceneTask.Result.Scene.Quit(); Close(sceneTask.Result); }
            else if (storeTask.IsCompletedSuccessfully) storeTask.Result.Dispose();
            return 1;
        }
        _windowAt = _clock.ElapsedMilliseconds;
        Raylib.SetWindowMinSize(90, 160);
        Raylib.SetExitKey(KeyboardKey.Null); // Escape is the back key, not quit

        Renderer? renderer = null;
        Built? built = null;
        Task? keep = null;
        try
        {
            renderer = rendererTask.GetAwaiter().GetResult();
            var media = mediaTask.Result;
            if (media.Fonts == null) Log.Warning("no TrueType font found; using raylib's built-in font");
            renderer.Upload();
            if (media.FromCache) renderer.Rebuild = () => Rebake(cacheFile, media);
            _uploadAt = _clock.ElapsedMilliseconds;
            built = sceneTask.GetAwaiter().GetResult();

            guard.Watch(built.Scene);
            bool sound = built.Audio is RaylibAudioDevice;
            int exit = Loop(built.Scene, renderer, list, platform, built.Session, guard,
                () =>
                {
                    StartupProfile.Keep();
                    // What the first frame showed (not what lay hidden under the splash) is drawn first next time.
                    var drawn = renderer.DrawnPictures();
                    keep = Task.Run(() =>
                    {
                        FirstFramePictures.Keep(StartKind, drawn);
                        KeepMedia(cacheFile, media, sound);
                    });
                }, out bool shotTaken);
            // Closing, a signal and an error all end here: the quit saves the game.
            guard.Ending(built.Scene);
            try
            {
                built.Scene.Quit();
            }
            catch (Exception e)
            {
                guard.Failed(e);
            }
            if (guard.Crash == null && _o.Screenshot != null && !shotTaken && exit == 0)
            {
                Console.Error.WriteLine($"quillora: the game ended before the screenshot was taken ({_o.ScreenshotAfter} s after start); no picture was written");
                return 1;
            }
            return guard.Finish(exit);
        }
        finally
        {
            if (built != null) Close(built);
            else
            {
                Settle(sceneTask);
                if (sceneTask.IsCompletedSuccessfully) Close(sceneTask.Result);
            }
            renderer?.Dispose(); // the texture goes before its GL context
            Raylib.CloseWindow();
            // A cache still being written is let finish, so the next start is quick too.
            keep?.Wait(TimeSpan.FromSeconds(10));
            _rewrite?.Wait(TimeSpan.FromSeconds(10));
            StartupProfile.Finish();
            if (Timings) Console.WriteLine($"peak memory {PeakMegabytes():F1} MB");
        }
    }

    sealed record Built(Scene Scene, PlaySession? Session, IAudioDevice Audio, SqlitePreferencesStore Store);

    Built BuildScene(Task<PlaySession?> sessionTask, Task<Media> mediaTask, Task registered, Task<SqlitePreferencesStore> storeTask,
        DesktopPlatformServices platform, DrawList list)
    {
        IAudioDevice? audio = null;
        try
        {
            var session = sessionTask.GetAwaiter().GetResult();
            // Built once the pictures and sounds are known; the fonts are needed only by the first layout.
            Task.WaitAny(registered, mediaTask);
            if (!registered.IsCompleted) mediaTask.GetAwaiter().GetResult();
            audio = RaylibAudioDevice.TryOpen();
            bool silent = audio == null;
            audio ??= new SilentAudioDevice(keepPlayed: false);
            MainScene.ClipSource = GameMedia.Clip;
            // Built while the store is still being opened; the first read waits for it.
            Prefs.Store = new OpeningStore(storeTask);
            platform.InstalledGames = DesktopPlatformServices.Installed_From_Settings();
            Platform.Services = platform;
            // Built at the size asked for; the loop follows the window if it opened at another.
            var scene = new Scene(new Vector2(_o.WindowWidth, _o.WindowHeight));
            // On the desktop the safe area is the letterboxed game area.
            scene.SafeArea = scene.CanvasRect;
            scene.Audio = audio;
            scene.DrawList = list;
            scene.Build(() => { if (_build != null) _build(scene); else session!.Build(scene); });
            // Texts are laid out again when the metrics change: none has been laid out with these yet.
            var media = mediaTask.GetAwaiter().GetResult();
            if (media.Fonts != null) scene.FontMetrics = media.Fonts;
            // A store that could not be opened throws here, even if the build went on without it.
            var store = storeTask.GetAwaiter().GetResult();
            Prefs.Store = store;
            // Said once the saved data is known to be usable (a store that is not is the one line said).
            if (silent) Log.Warning("no sound device could be opened; carrying on without sound");
            _sceneAt = _clock.ElapsedMilliseconds;
            // Freshly baked pictures may come after the scene was built: images find their pictures
            // when they are drawn, so they are registered now, still before the first tick.
            GameMedia.Use(media.Pictures.GetAwaiter().GetResult(), null);
            return new Built(scene, session, audio, store);
        }
        catch
        {
            (audio as IDisposable)?.Dispose();
            Settle(storeTask);
            if (storeTask.IsCompletedSuccessfully) storeTask.Result.Dispose();
            throw;
        }
    }

    static void Close(Built b)
    {
        (b.Audio as IDisposable)?.Dispose();
        b.Store.Dispose();
    }

    /// <summary>Waits for start-up work that is no longer wanted, whatever became of it.</summary>
    static void Settle(params Task[] tasks)
    {
        foreach (var t in tasks)
            try { t.Wait(); }
            catch (AggregateException) { }
    }

    /// <summary>
    /// The pictures, sounds, glyphs and the atlas: read back from the cache when it holds this
    /// build's, made with the fonts the system picks (looked up once and kept beside the cache), else
    /// baked. Baking, the pictures' sizes and the sounds are registered first (the scene is built on
    /// them: <paramref name="registered"/> is set), then the fonts are looked up and the glyphs made,
    /// and the pictures and their atlas follow; the sounds are synthesised when first played, or after the first frame.
    /// </summary>
    Media LoadMedia(string cacheFile, string fontsFile, Task<string> fontStamp, TaskCompletionSource registered)
    {
        MediaCache.Remove_Leftovers(cacheFile);
        // With no cache to read back the pictures are surely baked: they are started on at once,
        // while the fonts are looked up.
        (IReadOnlyList<ArtPicture> List, PictureBake Bake, List<int> FirstFrame)? pictures = File.Exists(cacheFile) ? null : StartBake(StartKind);
        // Baked, the pictures' sizes and the sounds are known at once: the scene can be built on them.
        IReadOnlyList<AudioClip> sounds = [];
        void Register()
        {
            sounds = SoundBook.Names.Select(name => new AudioClip(name, () => SoundBook.Make(name))).ToList();
            GameMedia.Use(pictures!.Value.List, sounds);
            registered.TrySetResult();
        }
        if (pictures != null) Register();
        // So are the glyphs: rasterised from the likely font files while the lookup says which they are.
        var guess = pictures != null ? FontLocator.Guess() : null;
        var guessed = guess is { Regular: not null, Bold: not null } ? Task.Run(() => FontBank.Load(guess)) : null;
        var files = FontLocator.FindKept(fontsFile, stamping: fontStamp);
        if (pictures == null)
        {
            var cached = MediaCache.TryRead(cacheFile, out var cachedFonts);
            if (cached != null && cachedFonts == (files.Regular, files.Bold))
            {
                GameMedia.Use(cached.Pictures, cached.Sounds);
                registered.TrySetResult();
                _bakedAt = _clock.ElapsedMilliseconds;
                _fromCache = true;
                return new Media(cached.Fonts, true, cachedFonts, Task.FromResult(cached.Pictures), Task.FromResult(cached.Atlas), cached.Sounds, null);
            }
            pictures = StartBake(StartKind);
            Register();
        }
        var (pictureList, bake, firstFrame) = pictures.Value;
        var fonts = guessed != null && files == guess ? guessed.GetAwaiter().GetResult() : FontBank.Load(files);
        _fontsAt = _clock.ElapsedMilliseconds;
        // The scene needs only the fonts and the pictures' sizes: it is built while the atlas is laid out.
        var atlas = Task.Run(() =>
        {
            var atlas = Atlas.Lay(pictureList, fonts?.Sets ?? [], bake.Need);
            // From here each picture drawn is copied in by the workers.
            bake.Then(atlas.CopyDrawn);
            // Once every picture is drawn the rest are copied in, and the atlas is whole (and can be kept);
            // a recipe that failed fails the copying too, and no cache is written.
            bake.Done.ContinueWith(_ =>
            {
                try { atlas.CopyRest(); }
                catch (Exception e) { Log.Warning($"the pictures could not all be drawn: {e.GetBaseException().Message}"); return; }
                _picturesAt = _clock.ElapsedMilliseconds;
                if (Timings) Console.WriteLine($"all {pictureList.Count} pictures drawn and in the atlas {_picturesAt} ms after start");
            }, TaskScheduler.Default);
            return atlas;
        });
        // The scene is built next, on the fonts just made: drawing on beside it would slow it down by
        // more than it gains, but for the pictures the last such start's first frame drew. What the
        // first frame still needs is then drawn by every core at once.
        bake.Pause();
        bake.Want(firstFrame);
        return new Media(fonts, false, (files.Regular, files.Bold), Task.FromResult(pictureList), atlas, sounds, bake);
    }

    /// <summary>
    /// The pictures, their sizes and borders known before they are drawn (they are registered and laid
    /// out in the atlas at once), drawn on a few workers below the start-up's own threads (more would
    /// slow the window and the fonts, which the first frame waits for): the menus' first, as every run
    /// but a level named on the command line opens on them. A picture a frame needs before its turn is
    /// drawn then by every core, ahead of the rest; after the first frame every core draws the rest.
    /// </summary>
    static (IReadOnlyList<ArtPicture>, PictureBake, List<int>) StartBake(string kind)
    {
        var list = ArtBook.Later();
        int workers = Math.Clamp(Environment.ProcessorCount / 5, 1, 4);
        var firstFrame = FirstFrame(list, FirstFramePictures.Read(kind));
        return (list, PictureBake.Start(list, FirstDrawn(list, firstFrame), workers, BackgroundThread.Lower), firstFrame);
    }

    /// <summary>
    /// The pictures the last such start's first frame drew; then the menus' pictures, largest (the
    /// slowest to draw) first; then the other small pieces (stars, rings, badges).
    /// </summary>
    static IEnumerable<int> FirstDrawn(IReadOnlyList<ArtPicture> pictures, IReadOnlyList<int> firstFrame)
    {
        bool Menu(int i) => pictures[i].Path.StartsWith("Sprite/UI/", StringComparison.Ordinal) || pictures[i].Path.StartsWith("Sprite/Icon/", StringComparison.Ordinal);
        int Area(int i) => pictures[i].Image.Width * pictures[i].Image.Height;
        var all = Enumerable.Range(0, pictures.Count);
        return firstFrame.Concat(all.Where(Menu).OrderByDescending(Area)).Concat(all.Where(i => !Menu(i) && Area(i) <= 128 * 128));
    }

    /// <summary>The indices of the pictures named, those the list has.</summary>
    static List<int> FirstFrame(IReadOnlyList<ArtPicture> pictures, IReadOnlyList<string> paths)
    {
        var index = new Dictionary<string, int>(pictures.Count, StringComparer.Ordinal);
        for (int i = 0; i < pictures.Count; i++) index.TryAdd(pictures[i].Path, i);
        var found = new List<int>(paths.Count);
        foreach (var p in paths)
            if (index.TryGetValue(p, out int i)) found.Add(i);
        return found;
    }

    Task? _rewrite;

    /// <summary>
    /// The atlas made afresh when the cache's turned out damaged as it was read (the reason is
    /// logged): the pictures are drawn again as they are packed, and the cache is written again.
    /// </summary>
    Atlas Rebake(string cacheFile, Media media)
    {
        var fonts = FontBank.Load(new FontLocator.FontFiles(media.FontFiles.Regular, media.FontFiles.Bold));
        var pictures = GameMedia.Pictures;
        var atlas = Atlas.Build(pictures, fonts?.Sets ?? []);
        _rewrite = Task.Run(() =>
        {
            if (MediaCache.Write(cacheFile, media.FontFiles, new BakedMedia(pictures, media.Sounds, fonts, atlas), out var rows) && rows != null) atlas.ReadFrom(rows);
        });
        return atlas;
    }

    /// <summary>
    /// After the first frame: with a sound card, the sounds are made ready (so none waits to be read or
    /// synthesised when first played); freshly baked media are written to the cache, and the atlas's
    /// pixels then let go.
    /// </summary>
    static void KeepMedia(string cacheFile, Media media, bool sound)
    {
        // The pictures still to draw get every core but this one (the game's own thread).
        media.Bake?.Go();
        media.Bake?.Widen(Math.Max(1, Environment.ProcessorCount - 1));
        if (sound || !media.FromCache) Parallel.ForEach(media.Sounds, clip => _ = clip.Samples);
        if (media.FromCache) return;
        var atlas = media.Atlas.GetAwaiter().GetResult();
        // Written once the bake is whole (a recipe that failed leaves no cache behind).
        try { atlas.Whole.Wait(); }
        catch (AggregateException) { return; }
        if (MediaCache.Write(cacheFile, media.FontFiles, new BakedMedia(media.Pictures.GetAwaiter().GetResult(), media.Sounds, media.Fonts, atlas), out var rows) && rows != null)
            atlas.ReadFrom(rows);
    }

    static bool Timings => Environment.GetEnvironmentVariable("QUILLORA_TIMINGS") == "1";

    /// <summary>The most resident memory the process has had (the kernel's high-water mark); NaN where there is none to read.</summary>
    static double PeakMegabytes()
    {
        try
        {
            foreach (var line in File.ReadLines("/proc/self/status"))
                if (line.StartsWith("VmHWM:", StringComparison.Ordinal))
                    return double.Parse(line[6..].Trim().Split(' ')[0], System.Globalization.CultureInfo.InvariantCulture) / 1024;
        }
        catch (IOException) { }
        return double.NaN;
    }

    int Loop(Scene scene, Renderer renderer, DrawList list, DesktopPlatformServices platform, PlaySession? session, RunGuard guard,
        Action afterFirstFrame, out bool shotTaken)
    {
        shotTaken = false;
        try
        {
            return Frames(scene, renderer, list, platform, session, guard, afterFirstFrame, ref shotTaken);
        }
        catch (Exception e)
        {
            // An error out of the engine or the renderer (one from a game callback reaches the guard directly).
            guard.Failed(e);
            return RunGuard.Crash_Exit;
        }
    }

    int Frames(Scene scene, Renderer renderer, DrawList list, DesktopPlatformServices platform, PlaySession? session, RunGuard guard,
        Action afterFirstFrame, ref bool shotTaken)
    {
        long lastSignature = 0;
        int frames = 0, drawn = 0;
        bool sessionEnded = false;
        bool focused = true, minimised = false;
        var sampler = new InputSampler();
        var frameClock = Stopwatch.StartNew();
        double last = frameClock.Elapsed.TotalSeconds, nextFrame = last;
        double lastDraw = double.NegativeInfinity, rateAt = double.NegativeInfinity;
        int displayRate = 60;
        // raylib clears the window's close request at every poll of its events, and the wait between two
        // frames polls many times: the sampler keeps the request once it has been seen.
        while (!sampler.CloseRequested && !Raylib.WindowShouldClose() && !guard.ShouldEnd)
        {
            int w = Raylib.GetScreenWidth(), h = Raylib.GetScreenHeight();
            bool resized = w != (int)scene.ScreenSize.X || h != (int)scene.ScreenSize.Y;
            if (resized)
            {
                scene.SetScreenSize(new Vector2(w, h));
                scene.SafeArea = scene.CanvasRect;
            }

            // Coming to the front or back from the task bar, the window may have lost what it showed.
            bool exposed = resized;
            bool nowFocused = Raylib.IsWindowFocused();
            if (nowFocused != focused) { focused = nowFocused; exposed = true; scene.SendApplicationFocus(focused); }
            bool nowMinimised = Raylib.IsWindowMinimized();
            if (nowMinimised != minimised) { minimised = nowMinimised; exposed = true; scene.SendApplicationPause(minimised); }
            if (minimised)
            {
                // Paused like a phone app in the background: no ticks, just wait for the window to come back.
                sampler.PollForClose();
                Thread.Sleep(50);
                last = frameClock.Elapsed.TotalSeconds;
                nextFrame = last;
                continue;
            }

            var input = scene.Input;
            session?.Before_Tick();
            if (session != null)
                foreach (var line in session.Take_Lines()) Console.WriteLine(line);
            if (session != null && session.Done && !sessionEnded)
            {
                sessionEnded = true;
                if (session.ResultLine != null) Console.WriteLine(session.ResultLine);
                if (session.Guide is { } guide) return Tour_Ended(guide);
                // A picture still to be taken keeps the game running (the autoplayer's last screen stays on).
                if (_o.Screenshot == null || shotTaken) return session.ExitCode;
            }
            if (sampler.FullScreenToggled) Raylib.ToggleBorderlessWindowed();
            // While the autoplayer has the pointer, the mouse is not read; once it is done, it is again.
            sampler.Deliver(input, h, pointer: session == null || !session.Drives_Pointer);

            double now = frameClock.Elapsed.TotalSeconds;
            float dt = (float)Math.Clamp(now - last, 0, 0.1);
            last = now;
            scene.MakeCurrent();
            scene.Tick(dt);
            frames++;
            if (platform.QuitRequested || scene.HasQuit || guard.ShouldEnd) break;

            bool shoot = _o.Screenshot != null && !shotTaken && scene.GameTime >= _o.ScreenshotAfter;
            string? tourPicture = session?.Guide?.Picture_Wanted;
            long sig = DrawSignature.Of(list);
            // An unchanged screen is not drawn again (a software renderer would spend far more on it than
            // the tick), but it is refreshed now and then, in case the window was covered.
            if (sig != lastSignature || exposed || shoot || tourPicture != null || now - lastDraw > 5.0 || FirstFrameMs < 0)
            {
                Raylib.BeginDrawing();
                renderer.Draw(list, w, h);
                if (shoot) shotTaken = SaveScreenshot(_o.Screenshot!);
                if (tourPicture != null)
                {
                    Directory.CreateDirectory(_o.Tour!);
                    // A picture that cannot be written ends the tour as a failure.
                    if (!SaveScreenshot(Path.Combine(_o.Tour!, tourPicture + ".png"), quiet: true)) return 1;
                    session!.Guide!.Picture_Taken();
                }
                Raylib.EndDrawing();
                sampler.Sample();
                lastSignature = sig;
                lastDraw = now;
                drawn++;
                if (FirstFrameMs < 0)
                {
                    FirstFrameMs = _clock.ElapsedMilliseconds;
                    afterFirstFrame();
                    if (Timings)
                    {
                        if (!_fromCache) _bakedAt = _picturesAt;
                        string detail = _fromCache ? $"read back from the cache in {_bakedAt} ms"
                            : $"pictures {_picturesAt} ms, glyphs {_fontsAt} ms, sounds when first played";
                        Console.WriteLine($"window {_windowAt} ms, baked {_bakedAt} ms, atlas {_atlasAt} ms, uploaded {_uploadAt} ms, scene {_sceneAt} ms, first frame {FirstFrameMs} ms after start ({renderer.PagesUploaded} atlas pages on the card; {detail})");
                    }
                }
            }
            else sampler.PollAndSample();

            if (shoot)
            {
                // A picture that could not be written ends the run as a failure.
                if (!shotTaken) return 1;
                // An autoplay still under way plays on to its result.
                if (session?.Player == null || sessionEnded) return sessionEnded ? session!.ExitCode : 0;
            }
            if (_o.Frames > 0 && frames >= _o.Frames) break;
            if (Timings && frames % 600 == 0) Console.WriteLine($"{frames} frames ticked, {drawn} drawn");

            // Pace to the frame rate the game asks for, else the display's, sleeping rather than spinning.
            // The display's rate takes a few trips to the display server, so it is asked again only now and then.
            if (resized || now - rateAt > 2.0) { displayRate = DisplayRate(); rateAt = now; }
            int rate = Application.targetFrameRate > 0 ? Application.targetFrameRate : displayRate;
            nextFrame = Math.Max(nextFrame + 1.0 / rate, frameClock.Elapsed.TotalSeconds - 0.05);
            // The wait is cut into short sleeps with a look at the window's events after each, so a quick
            // click between two frames is seen as a press and a release.
            for (double wait = nextFrame - frameClock.Elapsed.TotalSeconds; wait > 0.0005;
                 wait = nextFrame - frameClock.Elapsed.TotalSeconds)
            {
                Thread.Sleep(TimeSpan.FromSeconds(Math.Min(wait, 0.004)));
                sampler.PollAndSample();
            }
        }
        if (Timings)
        {
            var (on, all) = renderer.AtlasMegabytes();
            Console.WriteLine($"{frames} frames ticked, {drawn} drawn; {renderer.PagesUploaded} atlas pages on the card, {on:F1} of {all:F1} MB");
        }
        return 0;
    }

    static int DisplayRate()
    {
        int r = Raylib.GetMonitorRefreshRate(Raylib.GetCurrentMonitor());
        return r is >= 30 and <= 240 ? r : 60;
    }

    /// <summary>The tour's last word: what it could not show, and how many pictures it wrote where.</summary>
    int Tour_Ended(Tour guide)
    {
        foreach (var note in guide.Notes) Console.WriteLine("tour: " + note);
        if (guide.Failed)
        {
            Console.Error.WriteLine("quillora: tour: " + guide.FailReason);
            return 1;
        }
        Console.WriteLine($"tour: wrote {guide.Pictures.Count} pictures to {Path.GetFullPath(_o.Tour!)}");
        return 0;
    }

    /// <summary>Writes the window's picture; false (and a line saying why) when the file cannot be written.</summary>
    static bool SaveScreenshot(string path, bool quiet = false)
    {
        var shot = Raylib.LoadImageFromScreen();
        try
        {
            var pic = RaylibImages.FromRaylib(shot);
            RaylibImages.SavePng(pic, path);
            if (!quiet) Console.WriteLine($"saved screenshot {path} ({pic.Width}x{pic.Height})");
            return true;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Console.Error.WriteLine($"quillora: could not write the screenshot {path}: {DataFolder.Why(e)}");
            return false;
        }
        finally
        {
            Raylib.UnloadImage(shot);
        }
    }
}
