/*
 * Runs the level tool's Main inside the test process and checks its exit code and what it prints.
 * Each test gets its own temp folder, made in the constructor and deleted in Dispose. The refused
 * board is tried twice, as a file given to the tool and as a level given to the verifier, and both
 * must give the same reason.
 */
using Quillora.LevelForge;

namespace Quillora.Tests.Levels;

/// <summary>The level tool's own words: its help, and a level file the game could not play.</summary>
public sealed class LevelToolTests : IDisposable
{
    readonly string _dir = Path.Combine(Path.GetTempPath(), "quillora-tool-" + Guid.NewGuid().ToString("N"));

    public LevelToolTests() => Directory.CreateDirectory(_dir);

    /// <summary>
    /// A file still in use must not turn a passed test into a failed one.
    /// </summary>
    public void Dispose() { try { Directory.Delete(_dir, true); } catch (IOException) { } }

    /// <summary>
    /// The console writers belong to the whole process, so the finally puts them back even when
    /// Main throws.
    /// </summary>
    static (int Exit, string Out, string Err) Tool(params string[] args)
    {
        var (oldOut, oldErr) = (Console.Out, Console.Error);
        var (o, e) = (new StringWriter(), new StringWriter());
        Console.SetOut(o);
        Console.SetError(e);
        try { return (Quillora.LevelForge.Program.Main(args), o.ToString(), e.ToString()); }
        finally { Console.SetOut(oldOut); Console.SetError(oldErr); }
    }

    [Theory]
    [InlineData("solve")]
    [InlineData("show")]
    public void Each_sentence_of_a_verbs_help_has_its_own_line(string verb)
    {
        var (exit, output, _) = Tool(verb, "--help");
        Assert.Equal(0, exit);
        var lines = output.Split('\n');
        // The whole line must match, so a following sentence run onto it fails; TrimEnd also drops
        // a carriage return left by the split.
        Assert.Contains(lines, l => l.TrimEnd() == "  --mode M --folder F --level L a shipped level file as stored");
    }

    [Fact]
    public void A_board_the_game_cannot_play_is_refused_with_the_games_reason()
    {
        string json = Path.Combine(_dir, "one.json");
        File.WriteAllText(json, "{\"disorderLevel\":[{\"Position\":0,\"Name\":\"Empty\"}],\"completePath\":[],\"rotateBlock\":[],\"starContainBlock\":[],\"ball_Position_For_MovingMode_Hint\":{},\"targetMove\":1}");
        var (exit, _, err) = Tool("encrypt", json, Path.Combine(_dir, "one.txt"));
        Assert.Equal(1, exit);
        Assert.Equal("error: the board is 1x1; boards are 3x3 to 8x8", err.Trim());
        // A refused board must leave no output file.
        Assert.False(File.Exists(Path.Combine(_dir, "one.txt")));

        var level = Quillora.Tests.GameData.GameDataFixture.Board3();
        // Only the first cell is left, which makes the board 1x1.
        level.disorderLevel.RemoveRange(1, 8);
        var problems = new List<string>();
        Assert.Null(Verifier.Check(GameDataManager.Mode.ClassicMode, 0, 1, level, problems));
        Assert.Equal(new[] { "the board is 1x1; boards are 3x3 to 8x8" }, problems);
    }
}
