using System.Globalization;

namespace Quillora.Desktop;

/// <summary>What the command line asked for.</summary>
public sealed class LaunchOptions
{
    public bool Help { get; set; }
    public string? DataDir { get; set; }
    public int WindowWidth { get; set; } = 540;
    public int WindowHeight { get; set; } = 960;
    public bool Headless { get; set; }
    /// <summary>Quit after this many frames; 0 runs until the window is closed.</summary>
    public int Frames { get; set; }
    public string? Screenshot { get; set; }
    /// <summary>Seconds after start at which the screenshot is taken.</summary>
    public float ScreenshotAfter { get; set; } = 1f;
    public string? ArtSheet { get; set; }
    public string? SoundDump { get; set; }
    /// <summary>MODE/PACK/LEVEL to open the play screen on.</summary>
    public string? Play { get; set; }
    /// <summary>YYYY-MM-DD: the daily puzzle to open the play screen on.</summary>
    public string? Daily { get; set; }
    /// <summary>MODE/PACK/LEVEL for the autoplayer to solve.</summary>
    public string? AutoPlay { get; set; }
    /// <summary>The autoplayer starts at the home screen and reaches its level through the menus.</summary>
    public bool FromHome { get; set; }
    /// <summary>The screen to start on instead of the home screen.</summary>
    public string? Open { get; set; }
    /// <summary>The folder the tour writes its pictures into.</summary>
    public string? Tour { get; set; }
    /// <summary>The autoplayer spends a hint at the start and follows what it shows.</summary>
    public bool WithHint { get; set; }
    /// <summary>The mode of --autoplay-session, as written.</summary>
    public string? SessionMode { get; set; }
    /// <summary>How many levels --autoplay-session plays.</summary>
    public int SessionLevels { get; set; }
}

/// <summary>
/// The switches the desktop program understands. Each is one entry of <see cref="Switches"/>, so a
/// new switch is one more line there.
/// </summary>
public static class CommandLine
{
    /// <param name="Values">How many arguments follow the switch when it takes any (--autoplay-session MODE N takes two, given to Apply joined by a space).</param>
    public sealed record Switch(string Name, string? Argument, string Help, Action<LaunchOptions, string> Apply, int Values = 1);

    public static readonly IReadOnlyList<Switch> Switches =
    [
        new("--help", null, "show these switches and exit", (o, _) => o.Help = true),
        new("--data-dir", "DIR", "keep the player's saved data in DIR (default $QUILLORA_DATA_DIR, then $XDG_DATA_HOME/quillora or ~/.local/share/quillora)", (o, v) => o.DataDir = v),
        new("--window", "WxH", "window size in pixels (default 540x960); the window can be resized", (o, v) => (o.WindowWidth, o.WindowHeight) = ParseSize(v)),
        new("--headless", null, "run the same game with no window and no sound, frames as fast as possible; saved data is kept only with --data-dir", (o, _) => o.Headless = true),
        new("--frames", "N", "quit after N frames", (o, v) => o.Frames = ParsePositive(v, "--frames")),
        new("--screenshot", "FILE", "save a PNG picture of the window to FILE (see --after), then quit (after --autoplay's result, if one is running); not with --frames or --headless", (o, v) => o.Screenshot = v),
        new("--after", "SECONDS", "when to take the --screenshot, in seconds of game time after start (default 1)", (o, v) => o.ScreenshotAfter = ParseSeconds(v)),
        new("--play", "MODE/PACK/LEVEL", "open the play screen on a level, e.g. ClassicMode/0/5 (pack from 0, level 1 to 50); a level the saved progress has not opened yet is opened first", (o, v) => o.Play = v),
        new("--daily", "YYYY-MM-DD", "open the play screen on the daily puzzle of that date (the Daily button opens today's); its result is kept in the daily record", (o, v) => o.Daily = v),
        new("--autoplay", "MODE/PACK/LEVEL", "play the level's solution with the pointer through to the level-complete screen (progress saved), print one JSON result line with the total score, exit 0 only when won (1 on a game over); daily/YYYY-MM-DD plays that day's puzzle and its line gives \"par\" and \"streak\"", (o, v) => o.AutoPlay = v),
        new("--from-home", null, "with --autoplay: start at the home screen after the splash, reach the level through the mode, pack and level buttons, play it and press Next; the JSON line adds \"via\", the screens passed through", (o, _) => o.FromHome = true),
        new("--open", "SCREEN", "start on a screen instead of the home screen: home, mode, levels, settings, quit, moregames, leaderboard or daily (the mode and pack of the last played level)", (o, v) => o.Open = v),
        new("--tour", "DIR", "visit every screen and pop-up in the window on a fresh store of its own, write one PNG of each into DIR named after it, print how many, then quit", (o, v) => o.Tour = v),
        new("--autoplay-session", "MODE N", "play N levels of MODE in a row as a player would: from the home screen to the mode's level to play next, then on through the level-complete screen's Next button; print one JSON line per level once its progress is saved (\"mode\", \"pack\", \"level\", \"stars\", \"score\"), exit 0 when all N are won",
            (o, v) => { var p = v.Split(' '); o.SessionMode = p[0]; o.SessionLevels = ParsePositive(p[1], "--autoplay-session's N"); }, Values: 2),
        new("--with-hint", null, "with --autoplay: spend a hint at the start (the record gets one if it has none) and follow what it shows, the drawn track or in the Moving mode the marker square; the result line says \"hint\": true", (o, _) => o.WithHint = true),
        new("--art-sheet", "FILE", "save every baked picture on one PNG sheet, each with its name, then quit", (o, v) => o.ArtSheet = v),
        new("--sound-dump", "DIR", "save every sound as a 16-bit PCM WAV file named after it into DIR, then quit", (o, v) => o.SoundDump = v),
    ];

    // A plain loop: the first thing the program runs need not load the query library.
    static Switch? Find(string name)
    {
        foreach (var s in Switches)
            if (s.Name == name) return s;
        return null;
    }

    /// <summary>Reads the arguments; throws <see cref="UsageException"/> with a message for the user on a mistake.</summary>
    public static LaunchOptions Parse(IReadOnlyList<string> args)
    {
        var o = new LaunchOptions();
        for (int i = 0; i < args.Count; i++)
        {
            string a = args[i];
            string? inline = null;
            int eq = a.IndexOf('=');
            if (a.StartsWith("--", StringComparison.Ordinal) && eq > 0)
            {
                inline = a[(eq + 1)..];
                a = a[..eq];
            }
            var sw = Find(a) ?? throw new UsageException($"unknown switch '{args[i]}' (try --help)");
            string value = "";
            if (sw.Argument != null && sw.Values > 1)
            {
                if (inline != null || i + sw.Values >= args.Count) throw new UsageException($"{sw.Name} needs {sw.Argument}");
                value = string.Join(' ', args.Skip(i + 1).Take(sw.Values));
                i += sw.Values;
            }
            else if (sw.Argument != null)
            {
                if (inline != null) value = inline;
                else if (i + 1 < args.Count) value = args[++i];
                else throw new UsageException($"{sw.Name} needs {sw.Argument}");
            }
            else if (inline != null) throw new UsageException($"{sw.Name} takes no value");
            sw.Apply(o, value);
        }
        if (o.WithHint && o.AutoPlay == null) throw new UsageException("--with-hint goes with --autoplay MODE/PACK/LEVEL");
        // A picture that would never be taken must not pass for one that was.
        if (o.Screenshot != null && o.Headless) throw new UsageException("--screenshot needs the window; it cannot be used with --headless");
        if (o.Screenshot != null && o.Frames > 0) throw new UsageException("--screenshot ends the run itself; it cannot be used with --frames");
        return o;
    }

    /// <summary>Switches that cannot go together; throws <see cref="UsageException"/> saying which.</summary>
    public static void Check(LaunchOptions o)
    {
        if (o.FromHome && o.AutoPlay == null) throw new UsageException("--from-home goes with --autoplay MODE/PACK/LEVEL");
        if (o.Open != null && (o.Play != null || o.AutoPlay != null))
            throw new UsageException("--open cannot go with --play or --autoplay");
        if (o.SessionMode != null && (o.Play != null || o.AutoPlay != null || o.Open != null || o.Tour != null || o.Daily != null))
            throw new UsageException("--autoplay-session plays on its own; it cannot go with --play, --autoplay, --open, --tour or --daily");
        if (o.Daily != null && (o.Play != null || o.AutoPlay != null || o.Open != null || o.Tour != null))
            throw new UsageException("--daily cannot go with --play, --autoplay, --open or --tour (--autoplay daily/YYYY-MM-DD plays a daily puzzle)");
        if (o.Daily != null && !DailyPuzzle.TryParse_Date(o.Daily, out _, out string error))
            throw new UsageException("--daily: " + error);
        if (o.Tour != null && (o.Play != null || o.AutoPlay != null || o.Open != null || o.Screenshot != null))
            throw new UsageException("--tour takes its own pictures; it cannot go with --play, --autoplay, --open or --screenshot");
        if (o.Tour != null && o.Headless) throw new UsageException("--tour takes pictures of the window; it cannot run --headless");
        if (o.Tour != null && string.IsNullOrWhiteSpace(o.Tour)) throw new UsageException("--tour needs a folder for its pictures");
    }

    /// <summary>The desktop's keys, for the help text.</summary>
    public static readonly string[] Keys =
    [
        "Escape   back (closes a pop-up, leaves a screen, asks before leaving a level or the game)",
        "Arrows   in the menus, move the focus ring from button to button; on the board, slide the tile next to the free cell",
        "         into it the way the arrow points (Left moves the tile right of the free cell to the left); with two free",
        "         cells the first in reading order, Shift+arrow the other",
        "Enter    the button in the focus ring, or without the ring the default button of the pop-up or screen in front",
        "         (Play, OK, Next, Retry, Yes)",
        "Tab      on the board, the focus ring to the next tile with the turn mark (Shift+Tab the one before)",
        "Space    turn the tile in the focus ring",
        "1-6      the modes on the home screen; 1-9, 0 the packs; a level's number (7, 07, 42) on the level list",
        "Ctrl+Z   undo      R  reset      H  hint      F  fast      M  sound (on the play screen)",
        "F11      full screen on and off; the window can also be resized, the game follows",
    ];

    public static string HelpText()
    {
        var lines = new List<string> { "Quillora — a sliding-track puzzle game.", "", "Usage: Quillora.Desktop [switches]", "" };
        foreach (var s in Switches)
        {
            string head = s.Argument == null ? s.Name : $"{s.Name} {s.Argument}";
            lines.Add($"  {head,-22} {s.Help}");
        }
        lines.Add("");
        lines.Add("Keys:");
        foreach (var k in Keys) lines.Add("  " + k);
        return string.Join(Environment.NewLine, lines);
    }

    static (int, int) ParseSize(string v)
    {
        var parts = v.ToLowerInvariant().Split('x');
        if (parts.Length == 2 && int.TryParse(parts[0], NumberStyles.None, CultureInfo.InvariantCulture, out int w)
            && int.TryParse(parts[1], NumberStyles.None, CultureInfo.InvariantCulture, out int h) && w >= 90 && h >= 160 && w <= 16384 && h <= 16384)
            return (w, h);
        throw new UsageException($"--window wants WIDTHxHEIGHT in pixels, at least 90x160, not '{v}'");
    }

    static int ParsePositive(string v, string name)
    {
        // Plain digits, read by hand: the first code the program runs need not set up the culture data.
        long n = 0;
        foreach (char c in v)
        {
            if (c is < '0' or > '9' || (n = n * 10 + (c - '0')) > int.MaxValue) { n = -1; break; }
        }
        if (v.Length > 0 && n > 0) return (int)n;
        throw new UsageException($"{name} wants a positive whole number, not '{v}'");
    }

    static float ParseSeconds(string v)
    {
        if (float.TryParse(v, NumberStyles.Float, CultureInfo.InvariantCulture, out float s) && s >= 0 && float.IsFinite(s)) return s;
        throw new UsageException($"--after wants a number of seconds, not '{v}'");
    }
}

/// <summary>A mistake on the command line: the program says so and exits with 2.</summary>
public sealed class UsageException(string message) : Exception(message);
