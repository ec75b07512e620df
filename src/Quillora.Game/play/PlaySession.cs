using System.Globalization;
using System.Numerics;
using Quillora.Engine;

namespace Quillora;

/// <summary>
/// How a run of the game starts: at the splash over the home screen, on a level or screen named on
/// the command line, with the autoplayer (straight on the level or through the menus), or on the tour
/// of every screen. Whatever drives the scene (the window loop or the headless loop) builds it with
/// <see cref="Build"/> and calls <see cref="Before_Tick"/> before every frame; once <see cref="Done"/>
/// is set the run should end with <see cref="ExitCode"/>.
/// </summary>
public sealed class PlaySession
{
    public enum Kind { Home, Play, AutoPlay, FromHome, Session, Open, Tour }

    public Kind kind { get; }
    public GameDataManager.Mode mode { get; }
    public int pack { get; }
    public int level { get; }
    /// <summary>The screen named by --open.</summary>
    public string screen { get; } = ScreenNames.Home;
    /// <summary>The day whose daily puzzle is played (--daily, --autoplay daily/DATE); null for a level of a pack.</summary>
    public DateOnly? dailyDate { get; private init; }

    AutoPlayer? autoPlayer;
    MenuWalker? walker;
    SessionPlayer? sessionPlayer;
    /// <summary>Levels a session plays (--autoplay-session MODE N).</summary>
    public int count { get; }
    readonly List<string> lines = new();
    Tour? tour;
    Scene? scene;
    bool opened;

    public bool Done { get; private set; }
    public int ExitCode { get; private set; }
    /// <summary>The autoplayer's result line (JSON), once it has finished.</summary>
    public string? ResultLine { get; private set; }
    public AutoPlayer? Player => sessionPlayer?.Walker?.Player ?? walker?.Player ?? autoPlayer;
    public MenuWalker? Walker => sessionPlayer?.Walker ?? walker;
    public SessionPlayer? Session_Player => sessionPlayer;
    public Tour? Guide => tour;

    /// <summary>Something other than the player has the pointer: the autoplayer, the menu walker or the tour, until done.</summary>
    public bool Drives_Pointer => !Done && (autoPlayer != null || walker != null || sessionPlayer != null || tour != null);

    /// <summary>Result lines printed as they come (a session's one line per saved level); the driver writes them out after each frame.</summary>
    public IReadOnlyList<string> Take_Lines()
    {
        if (lines.Count == 0) return [];
        var taken = lines.ToArray();
        lines.Clear();
        return taken;
    }

    /// <summary>The autoplayer spends a hint at the start and follows it.</summary>
    public bool withHint { get; }

    PlaySession(Kind kind, GameDataManager.Mode mode = default, int pack = 0, int level = 0, string? screen = null, bool withHint = false, int count = 0)
    {
        this.count = count;
        this.kind = kind;
        this.mode = mode;
        this.pack = pack;
        this.level = level;
        if (screen != null) this.screen = screen;
        this.withHint = withHint;
    }

    /// <summary>The game as it starts with no arguments: the splash over the home screen.</summary>
    public static PlaySession Home() => new(Kind.Home);

    /// <summary>The tour: every screen and pop-up in turn, each held for its picture.</summary>
    public static PlaySession Tour() => new(Kind.Tour);

    /// <summary>
    /// A session for "--play MODE/PACK/LEVEL" or "--autoplay MODE/PACK/LEVEL" (with
    /// <paramref name="fromHome"/>, reached through the menus). Needs the game's resources loaded
    /// (the pack counts and level files are checked). Throws ArgumentException with a message for the user.
    /// </summary>
    public static PlaySession Level(string text, bool autoplay, bool fromHome = false, bool withHint = false)
    {
        if (text.StartsWith(Daily_Prefix, StringComparison.Ordinal))
        {
            if (fromHome) throw new ArgumentException("--from-home goes with a level of a pack, not the daily puzzle");
            return Daily(text[Daily_Prefix.Length..], autoplay, withHint);
        }
        if (!PlayStart.TryParse(text, out var mode, out int pack, out int level, out string error))
            throw new ArgumentException(error);
        string path = CurrentLevelLoader.Level_Resource_Path(mode,
            CurrentLevelLoader.Get_Pack_Number(pack, mode, level), CurrentLevelLoader.Get_Level_Number(pack, mode, level));
        if (!Resources.Exists(path))
            throw new ArgumentException($"{mode}/{pack}/{level}: the level file is not in the game's resources");
        if (fromHome && !autoplay) throw new ArgumentException("--from-home goes with --autoplay");
        return new PlaySession(fromHome ? Kind.FromHome : autoplay ? Kind.AutoPlay : Kind.Play, mode, pack, level, withHint: autoplay && withHint);
    }

    /// <summary>
    /// A session for "--autoplay-session MODE N": N levels of the mode in a row from its level to play
    /// next, through the menus and then the level-complete screen's Next button. Throws
    /// ArgumentException with a message for the user.
    /// </summary>
    public static PlaySession Autoplay_Session(string modeText, int levels)
    {
        if (!Enum.TryParse(modeText, false, out GameDataManager.Mode mode) || !Enum.IsDefined(mode) || int.TryParse(modeText, out _))
            throw new ArgumentException($"'{modeText}' is not a mode (one of {string.Join(", ", Enum.GetNames<GameDataManager.Mode>())})");
        if (levels < 1) throw new ArgumentException($"the number of levels must be at least 1, not {levels}");
        return new PlaySession(Kind.Session, mode, count: levels);
    }

    /// <summary>What --autoplay writes before a date to play that day's puzzle: "daily/2027-01-04".</summary>
    public const string Daily_Prefix = "daily/";

    /// <summary>A session on the daily puzzle of a date (YYYY-MM-DD); throws ArgumentException for a date that is not one.</summary>
    public static PlaySession Daily(string date, bool autoplay = false, bool withHint = false)
    {
        if (!DailyPuzzle.TryParse_Date(date, out var d, out string error)) throw new ArgumentException(error);
        return new PlaySession(autoplay ? Kind.AutoPlay : Kind.Play, GameDataManager.Mode.TargetMode, withHint: autoplay && withHint) { dailyDate = d };
    }

    /// <summary>A session for "--open SCREEN"; throws ArgumentException naming the screens there are.</summary>
    public static PlaySession Open(string name)
    {
        if (!StartScreens.Exists(name))
            throw new ArgumentException($"--open: no screen '{name}' (one of {string.Join(", ", StartScreens.Names)})");
        return new PlaySession(Kind.Open, screen: name);
    }

    /// <summary>Builds the main scene: with the splash when the run starts at it.</summary>
    public void Build(Scene s)
    {
        scene = s;
        if (kind == Kind.Tour) Quillora.Tour.Prepare_Settings();
        MainScene.Build(s, withSplash: kind is Kind.Home or Kind.FromHome or Kind.Session or Kind.Tour);
    }

    /// <summary>Call before each frame: opens what was asked for after the first frame, then lets the player in charge put its pointer action in for the coming tick.</summary>
    public void Before_Tick()
    {
        if (Done || scene == null) return;
        var input = scene.Input;
        if (!opened)
        {
            // The managers' Start runs in the first frame; what was asked for opens after it.
            if (scene.FrameCount < 1) return;
            opened = true;
            switch (kind)
            {
                case Kind.Play:
                    Open_Level();
                    break;
                case Kind.AutoPlay:
                    Open_Level();
                    autoPlayer = new AutoPlayer(input.InjectPointerDown, input.InjectPointerMove, input.InjectPointerUp, withHint);
                    break;
                case Kind.FromHome:
                    // A locked mode or pack is opened in the progress first, as for --play; the menus then show it open.
                    PlayStart.Open_In_Progress(mode, pack, level);
                    walker = new MenuWalker(mode, pack, level, input.InjectPointerDown, input.InjectPointerMove, input.InjectPointerUp, input.InjectScroll, withHint);
                    break;
                case Kind.Session:
                    sessionPlayer = new SessionPlayer(mode, count, input.InjectPointerDown, input.InjectPointerMove, input.InjectPointerUp, input.InjectScroll,
                        r => lines.Add(Json_Line(r)));
                    break;
                case Kind.Open:
                    StartScreens.Open(screen);
                    break;
                case Kind.Tour:
                    tour = new Tour(input);
                    break;
            }
        }
        if (tour != null)
        {
            tour.Step();
            if (!tour.Finished) return;
            ExitCode = tour.Failed ? 1 : 0;
            Done = true;
            return;
        }
        if (sessionPlayer != null)
        {
            sessionPlayer.Step();
            if (!sessionPlayer.Finished) return;
            ExitCode = sessionPlayer.Failed || sessionPlayer.Lost ? 1 : 0;
            Done = true;
            return;
        }
        if (walker != null)
        {
            walker.Step();
            if (!walker.Finished) return;
            var w = walker.Result();
            ResultLine = Json_Line(w, walker.Via);
            ExitCode = w.complete ? 0 : 1;
            Done = true;
            return;
        }
        if (autoPlayer == null) return;
        autoPlayer.Step();
        if (!autoPlayer.Finished) return;
        var r = autoPlayer.Result();
        ResultLine = dailyDate is { } day ? Daily_Line(r, day) : Json_Line(r);
        ExitCode = r.complete ? 0 : 1;
        Done = true;
    }

    /// <summary>Writes the lines printed since the last call, each at once, so that a run killed a moment later has said them.</summary>
    void Write_Lines(TextWriter output)
    {
        foreach (var line in Take_Lines())
        {
            output.WriteLine(line);
            output.Flush();
        }
    }

    void Open_Level()
    {
        if (dailyDate is { } d) DailyPlay.Open(d);
        else PlayStart.Open(mode, pack, level);
    }

    /// <summary>The daily puzzle's result as one JSON line: its date, size and par beside the moves, stars and streak.</summary>
    public static string Daily_Line(AutoPlayer.Outcome r, DateOnly date)
    {
        var day = DailyPuzzle.For(date);
        int streak = DailyRecords.Streak(DailyRecords.Load(), DailyPuzzle.Today);
        return string.Create(CultureInfo.InvariantCulture,
            $"{{\"mode\": \"Daily\", \"date\": \"{DailyPuzzle.Date_Text(date)}\", \"side\": {day.Side}, \"par\": {day.Par}, \"complete\": {(r.complete ? "true" : "false")}, \"stars\": {r.stars}, \"moves\": {r.moves}, \"frames\": {r.frames}, \"streak\": {streak}, \"score\": {r.score}, \"hint\": {(r.hint ? "true" : "false")}}}");
    }

    /// <summary>The result as one JSON line; with the screens passed through when the level was reached through the menus.</summary>
    public static string Json_Line(AutoPlayer.Outcome r, IReadOnlyList<string>? via = null)
    {
        var c = CultureInfo.InvariantCulture;
        string line = string.Create(c, $"{{\"mode\": \"{r.mode}\", \"pack\": {r.pack}, \"level\": {r.level}, \"complete\": {(r.complete ? "true" : "false")}, \"stars\": {r.stars}, \"moves\": {r.moves}, \"frames\": {r.frames}, \"score\": {r.score}, \"hint\": {(r.hint ? "true" : "false")}");
        if (via != null) line += ", \"via\": [" + string.Join(", ", via.Select(v => "\"" + v + "\"")) + "]";
        return line + "}";
    }

    /// <summary>
    /// Runs the session with no window: fixed 1/60 s frames as fast as they go, the silent sound
    /// device, the given store. Stops when the autoplayer is done, or after maxFrames (0: the
    /// autoplayer's own limits). Returns the exit code; the result line goes to stdout.
    /// </summary>
    public int Run_Headless(IPreferencesStore store, int maxFrames = 0, TextWriter? output = null) =>
        Run_Headless(store, maxFrames, out _, output);

    /// <summary>
    /// Runs the session with no window until it is done (or for <paramref name="maxFrames"/> frames,
    /// or until <paramref name="guard"/> ends it); the autoplay result goes to <paramref name="output"/>,
    /// the game's log lines to standard error. The game is quit at the end, which saves it.
    /// <paramref name="platform"/> adjusts the headless platform's answers before the first frame (the
    /// data folder, the real date). While a request to the outside world is on its way, frames keep to
    /// real time, so that the game's delays and the request's time-out stay in step.
    /// </summary>
    public int Run_Headless(IPreferencesStore store, int maxFrames, out int frames, TextWriter? output = null, IRunGuard? guard = null,
        Action<HeadlessPlatformServices>? platform = null)
    {
        output ??= Console.Out;
        using var host = new HeadlessHost(Build, store);
        platform?.Invoke(host.Platform);
        guard?.Watch(host.Scene);
        frames = 0;
        var clock = System.Diagnostics.Stopwatch.StartNew();
        double gameAhead = 0;
        try
        {
            while (!Done)
            {
                Before_Tick();
                Write_Lines(output);
                if (Done) break;
                if (OutsideWork.Pending > 0)
                {
                    double ahead = gameAhead - clock.Elapsed.TotalSeconds;
                    if (ahead > 0) Thread.Sleep(TimeSpan.FromSeconds(Math.Min(ahead, HeadlessHost.FrameTime)));
                }
                else gameAhead = clock.Elapsed.TotalSeconds;
                host.Tick();
                gameAhead += HeadlessHost.FrameTime;
                frames++;
                // With no window there is no picture to take: the tour goes straight on.
                tour?.Picture_Taken();
                if (maxFrames > 0 && frames >= maxFrames) break;
                if (host.HasQuit || guard?.ShouldEnd == true) break;
            }
        }
        catch (Exception e) when (guard != null)
        {
            guard.Failed(e);
        }
        guard?.Ending(host.Scene);
        try
        {
            host.Quit();
        }
        catch (Exception e) when (guard != null)
        {
            guard.Failed(e);
        }
        foreach (var line in host.LogLines) Console.Error.WriteLine(line);
        if (sessionPlayer is { Finished: true } sp && (sp.Failed || sp.Lost))
            Console.Error.WriteLine($"quillora: autoplay-session: {sp.FailReason} after {sp.Played} of {count} levels");
        if (ResultLine != null)
        {
            output.WriteLine(ResultLine);
            var player = Player;
            if (walker is { Failed: true }) Console.Error.WriteLine("quillora: autoplay: " + walker.FailReason);
            else if (player!.Failed) Console.Error.WriteLine("quillora: autoplay: " + player.FailReason);
            else if (player.Lost) Console.Error.WriteLine("quillora: autoplay: the level was lost (game over)");
        }
        return ExitCode;
    }
}
