using System.Globalization;
using System.Numerics;
using Quillora.Engine;

namespace Quillora;

/// <summary>
/// How a run of the game starts: on the saved record's level, on a level named on the command line,
/// or with the level played by the autoplayer. Whatever drives the scene (the window loop or the
/// headless loop) builds it with <see cref="Build"/> and calls <see cref="Before_Tick"/> before every
/// frame; once <see cref="Done"/> is set the run should end with <see cref="ExitCode"/>.
/// </summary>
public sealed class PlaySession
{
    public enum Kind { LastPlayed, Play, AutoPlay }

    public Kind kind { get; }
    public GameDataManager.Mode mode { get; }
    public int pack { get; }
    public int level { get; }

    AutoPlayer? autoPlayer;
    Scene? scene;
    bool opened;

    public bool Done { get; private set; }
    public int ExitCode { get; private set; }
    /// <summary>The autoplayer's result line (JSON), once it has finished.</summary>
    public string? ResultLine { get; private set; }
    public AutoPlayer? Player => autoPlayer;

    /// <summary>The autoplayer spends a hint at the start and follows it.</summary>
    public bool withHint { get; }

    PlaySession(Kind kind, GameDataManager.Mode mode = default, int pack = 0, int level = 0, bool withHint = false)
    {
        this.kind = kind;
        this.mode = mode;
        this.pack = pack;
        this.level = level;
        this.withHint = withHint;
    }

    /// <summary>A session on the level the saved game record points at.</summary>
    public static PlaySession Last_Played() => new(Kind.LastPlayed);

    /// <summary>
    /// A session for "--play MODE/PACK/LEVEL" or "--autoplay MODE/PACK/LEVEL". Needs the game's
    /// resources loaded (the pack counts and level files are checked). Throws ArgumentException with a
    /// message for the user.
    /// </summary>
    public static PlaySession Level(string text, bool autoplay, bool withHint = false)
    {
        if (!PlayStart.TryParse(text, out var mode, out int pack, out int level, out string error))
            throw new ArgumentException(error);
        string path = CurrentLevelLoader.Level_Resource_Path(mode,
            CurrentLevelLoader.Get_Pack_Number(pack, mode, level), CurrentLevelLoader.Get_Level_Number(pack, mode, level));
        if (!Resources.Exists(path))
            throw new ArgumentException($"{mode}/{pack}/{level}: the level file is not in the game's resources");
        return new PlaySession(autoplay ? Kind.AutoPlay : Kind.Play, mode, pack, level, autoplay && withHint);
    }

    /// <summary>Builds the main scene; the play screen opens once the managers have started.</summary>
    public void Build(Scene s)
    {
        scene = s;
        MainScene.Build(s);
    }

    /// <summary>Call before each frame: opens the level after the first frame, then lets the autoplayer put its pointer action in for the coming tick.</summary>
    public void Before_Tick()
    {
        if (Done || scene == null) return;
        if (!opened)
        {
            // The managers' Start runs in the first frame; the play screen opens after it.
            if (scene.FrameCount < 1) return;
            opened = true;
            if (kind == Kind.LastPlayed) PlayStart.Open_Last_Played();
            else PlayStart.Open(mode, pack, level);
            var input = scene.Input;
            if (kind == Kind.AutoPlay)
                autoPlayer = new AutoPlayer(input.InjectPointerDown, input.InjectPointerMove, input.InjectPointerUp, withHint);
        }
        if (autoPlayer == null) return;
        autoPlayer.Step();
        if (!autoPlayer.Finished) return;
        var r = autoPlayer.Result();
        ResultLine = Json_Line(r);
        ExitCode = r.complete ? 0 : 1;
        Done = true;
    }

    public static string Json_Line(AutoPlayer.Outcome r)
    {
        var c = CultureInfo.InvariantCulture;
        return string.Create(c, $"{{\"mode\": \"{r.mode}\", \"pack\": {r.pack}, \"level\": {r.level}, \"complete\": {(r.complete ? "true" : "false")}, \"stars\": {r.stars}, \"moves\": {r.moves}, \"frames\": {r.frames}, \"score\": {r.score}, \"hint\": {(r.hint ? "true" : "false")}}}");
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
    /// </summary>
    public int Run_Headless(IPreferencesStore store, int maxFrames, out int frames, TextWriter? output = null, IRunGuard? guard = null)
    {
        output ??= Console.Out;
        using var host = new HeadlessHost(Build, store);
        guard?.Watch(host.Scene);
        frames = 0;
        try
        {
            while (!Done)
            {
                Before_Tick();
                if (Done) break;
                host.Tick();
                frames++;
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
        if (ResultLine != null)
        {
            output.WriteLine(ResultLine);
            if (autoPlayer!.Failed) Console.Error.WriteLine("quillora: autoplay: " + autoPlayer.FailReason);
            else if (autoPlayer.Lost) Console.Error.WriteLine("quillora: autoplay: the level was lost (game over)");
        }
        return ExitCode;
    }
}
