/*
 * Checks how arguments become options and which mistakes are turned away. Refusal happens in two
 * stages: CommandLine.Parse throws UsageException for a switch or value it cannot take, while
 * CommandLine.Check takes options that did parse and throws for switches that conflict. The later
 * tests go one step further, passing the options to GameRun.Session to see which kind of session
 * they choose, and running Program.Main in this process for its exit code.
 */
using Quillora.Desktop;

namespace Quillora.Tests.Desktop;

public sealed class CommandLineTests
{
    [Fact]
    public void Switches_are_read_with_their_values()
    {
        var o = CommandLine.Parse(["--window", "720x1280", "--data-dir=/tmp/q", "--headless", "--frames", "5",
                                   "--after", "2.5", "--art-sheet", "s.png", "--sound-dump", "snd"]);
        Assert.Equal((720, 1280), (o.WindowWidth, o.WindowHeight));
        Assert.Equal("/tmp/q", o.DataDir);
        Assert.True(o.Headless);
        Assert.Equal(5, o.Frames);
        Assert.Equal(2.5f, o.ScreenshotAfter);
        // Parsed apart from the first line because that one has --headless, and Parse refuses
        // --screenshot together with it.
        var shot = CommandLine.Parse(["--screenshot", "a.png", "--after", "0.5"]);
        Assert.Equal(("a.png", 0.5f), (shot.Screenshot, shot.ScreenshotAfter));
        Assert.Equal(("s.png", "snd"), (o.ArtSheet, o.SoundDump));
        var a = CommandLine.Parse(["--autoplay", "MovingMode/3/7", "--with-hint"]);
        Assert.Equal(("MovingMode/3/7", true), (a.AutoPlay, a.WithHint));
        // No arguments gives the defaults. Frames is then 0, a value that --frames itself refuses,
        // so 0 can only mean that the switch was not given.
        var d = CommandLine.Parse([]);
        Assert.Equal((540, 960, false, 0), (d.WindowWidth, d.WindowHeight, d.Headless, d.Frames));
    }

    /// <summary>
    /// The frame counts probe the edges of a plain positive int: 2147483648 is one more than
    /// int.MaxValue, and a sign or a digit outside ASCII is refused as well.
    /// </summary>
    [Theory]
    [InlineData("--window", "540")]
    [InlineData("--window", "10x10")]
    [InlineData("--window", "-5x900")]
    [InlineData("--frames", "0")]
    [InlineData("--frames", "many")]
    [InlineData("--frames", "-3")]
    [InlineData("--frames", "+3")]
    [InlineData("--frames", "2147483648")]
    [InlineData("--frames", "\u0663")] // an Arabic-Indic three
    [InlineData("--frames=", "")]
    [InlineData("--after", "-1")]
    [InlineData("--after", "NaN")]
    [InlineData("--unknown", "x")]
    [InlineData("--headless=yes", "")]
    [InlineData("--with-hint", "")]
    // A picture that would never be taken: the run ends first, or there is no window.
    [InlineData("--screenshot", "a.png --frames 30")]
    [InlineData("--screenshot", "a.png --headless")]
    public void Mistakes_are_refused_with_a_message(string sw, string value)
    {
        // An empty value passes the switch alone; otherwise the value is split at spaces, so
        // "a.png --frames 30" becomes four arguments in all: --screenshot, a.png, --frames, 30.
        string[] args = value == "" ? [sw] : [sw, .. value.Split(' ')];
        var e = Assert.Throws<UsageException>(() => CommandLine.Parse(args));
        Assert.False(string.IsNullOrWhiteSpace(e.Message));
        Assert.Throws<UsageException>(() => CommandLine.Parse(["--screenshot"])); // a value is missing
    }

    [Fact]
    public void Help_lists_every_switch_and_a_mistake_exits_with_2()
    {
        var help = CommandLine.HelpText();
        foreach (var s in new[] { "--help", "--data-dir", "--window", "--headless", "--frames", "--screenshot", "--after", "--art-sheet", "--sound-dump",
                                  "--with-hint", "--open", "--from-home", "--tour", "Ctrl+Z", "F11", "Enter" })
            Assert.Contains(s, help);
        // Console.Error belongs to the whole process, so the finally puts the earlier writer back
        // even when the assert fails.
        var err = new StringWriter();
        var previous = Console.Error;
        Console.SetError(err);
        try { Assert.Equal(2, Program.Main(["--no-such-switch"])); }
        finally { Console.SetError(previous); }
        Assert.Contains("--no-such-switch", err.ToString());
    }

    [Theory]
    [InlineData(new[] { "--from-home" }, "--from-home goes with --autoplay")]
    [InlineData(new[] { "--open", "mode", "--play", "ClassicMode/0/1" }, "--open cannot go with")]
    [InlineData(new[] { "--tour", "t", "--autoplay", "ClassicMode/0/1" }, "--tour takes its own pictures")]
    [InlineData(new[] { "--tour", "t", "--headless" }, "cannot run --headless")]
    public void Switches_that_cannot_go_together_are_refused(string[] args, string says)
    {
        // Parse stands outside Assert.Throws: each of these lines must parse without complaint,
        // and only Check may refuse it.
        var o = CommandLine.Parse(args);
        var e = Assert.Throws<UsageException>(() => CommandLine.Check(o));
        Assert.Contains(says, e.Message);
    }

    [Fact]
    public void The_menu_switches_are_read_and_a_screen_that_is_not_there_is_refused()
    {
        Quillora.Tests.Play.PlayHost.Boot();
        var o = CommandLine.Parse(["--autoplay", "TimeMode/2/5", "--from-home", "--data-dir", "d"]);
        CommandLine.Check(o);
        Assert.True(o.FromHome);
        Assert.Equal(PlaySession.Kind.FromHome, GameRun.Session(o).kind);
        // Open keeps the screen's name as typed, and the session made from it is of kind Open.
        Assert.Equal(("levels", PlaySession.Kind.Open), (CommandLine.Parse(["--open", "levels"]).Open, GameRun.Session(CommandLine.Parse(["--open", "levels"])).kind));
        Assert.Equal(PlaySession.Kind.Tour, GameRun.Session(CommandLine.Parse(["--tour", "pics"])).kind);
        Assert.Equal(PlaySession.Kind.Home, GameRun.Session(CommandLine.Parse([])).kind);
        // The name goes straight to PlaySession.Open here, so the refusal is an ArgumentException
        // rather than the command line's UsageException, and its message must list the screens
        // that do exist.
        var e = Assert.Throws<ArgumentException>(() => PlaySession.Open("attic"));
        Assert.Contains("home, mode, levels, settings, quit", e.Message);
    }
}
