/*
 * Plays sessions of several levels headless against an in-memory store and checks which levels
 * were played, what was printed and what was saved. Run builds the session, hands it a writer that
 * looks into the store in the middle of the run, and returns the printed lines as JSON. The store
 * outlives a run, so a second call with the same one goes on from the saved progress. The last two
 * tests play nothing: they check how the command line switch is read and refused.
 */
using System.Text.Json;
using Quillora.Desktop;
using Quillora.Engine;

namespace Quillora.Tests.Play;

/// <summary>
/// --autoplay-session MODE N: levels in a row from the mode's level to play next, a line for each as
/// soon as its progress is in the store.
/// </summary>
public class AutoplaySessionTests
{
    /// <summary>A writer that, for every line written, notes whether the store already held that level as completed.</summary>
    sealed class CheckingWriter(IPreferencesStore store) : StringWriter
    {
        /// <summary>
        /// Collected instead of thrown, so the session runs to its end and Run can show the
        /// mismatches together.
        /// </summary>
        public readonly List<string> Problems = new();

        public override void WriteLine(string? line)
        {
            // Passed on first, so the text is kept for Run; a line that is not valid JSON then
            // throws in the parse below.
            base.WriteLine(line);
            using var doc = JsonDocument.Parse(line!);
            var r = doc.RootElement;
            string mode = r.GetProperty("mode").GetString()!;
            string pack = r.GetProperty("pack").GetInt32().ToString();
            int level = r.GetProperty("level").GetInt32();
            // Joined with || so that a missing table, pack or level ends the chain before the next
            // lookup uses it. The score is looked at only once the completion was found, so a line
            // adds one problem at most.
            if (!RecordJson.TryReadModeTable(store.GetString(mode), out var table) || !table.TryGetValue(pack, out var levels)
                || !levels.TryGetValue(level, out var entry) || !entry.completed)
                Problems.Add($"{mode}/{pack}/{level} printed before its completion was stored");
            else if (!RecordJson.TryReadGameData(store.GetString(PreferenceManager.game_Data_Key), out var record)
                || record.score != r.GetProperty("score").GetInt32())
                Problems.Add($"{mode}/{pack}/{level} printed before its score was stored");
        }
    }

    static List<JsonElement> Run(string mode, int count, IPreferencesStore store, out int exit, out PlaySession session)
    {
        session = PlaySession.Autoplay_Session(mode, count);
        var output = new CheckingWriter(store);
        exit = session.Run_Headless(store, output: output);
        Assert.Empty(output.Problems);
        // StringWriter may end lines with a carriage return as well, which JSON reading takes as
        // white space. Clone makes the elements independent of their documents.
        return output.ToString().Split('\n', StringSplitOptions.RemoveEmptyEntries)
            .Select(l => JsonDocument.Parse(l).RootElement.Clone()).ToList();
    }

    [Fact]
    public void A_session_plays_on_from_the_level_to_play_next_across_the_end_of_a_pack()
    {
        PlayHost.Boot();
        var store = new MemoryPreferencesStore();
        // The record points at another mode, so the Classic table decides: 49 levels done, level 50 next.
        var table = LoadManager.Default_Mode_Table();
        // 49 wins of 9 points give the 441 stored below; three more wins must then give 450, 459
        // and 468.
        for (int l = 1; l <= 49; l++) table["0"][l] = new PreferenceManager.LevelDataClass { completed = true, star = 3, score = 9 };
        table["0"][50] = new PreferenceManager.LevelDataClass();
        store.SetString("ClassicMode", RecordJson.Serialize(table));
        store.SetString(PreferenceManager.game_Data_Key, RecordJson.Serialize(new PreferenceManager.Game_Current_Data
        {
            score = 441,
            last_Played_Levels = new PreferenceManager.Last_Played_Levels { Mode = "AdvanceMode", FileName = "3", LevelNumber = 7 },
        }));

        var lines = Run("ClassicMode", 3, store, out int exit, out var session);
        Assert.Equal(0, exit);
        // Level 50 is the last of pack 0, so the next step is level 1 of pack 1.
        Assert.Equal(new[] { (0, 50), (1, 1), (1, 2) }, lines.Select(l => (l.GetProperty("pack").GetInt32(), l.GetProperty("level").GetInt32())));
        Assert.All(lines, l => Assert.Equal("ClassicMode", l.GetProperty("mode").GetString()));
        Assert.All(lines, l => Assert.Equal(3, l.GetProperty("stars").GetInt32()));
        Assert.Equal(new[] { 450, 459, 468 }, lines.Select(l => l.GetProperty("score").GetInt32()));
        // Through the menus to the first level only; the later ones came from Next.
        Assert.Equal(3, session.Session_Player!.Played);
        Assert.True(RecordJson.TryReadGameData(store.GetString(PreferenceManager.game_Data_Key), out var record));
        // The record names the level to play next, not the last one won: levels 1 and 2 of pack 1
        // were played, so it says 3.
        Assert.Equal(("ClassicMode", "1", 3), (record.last_Played_Levels.Mode, record.last_Played_Levels.FileName, record.last_Played_Levels.LevelNumber));

        // A second session continues where the record now points, in the same mode.
        var more = Run("ClassicMode", 1, store, out exit, out _);
        Assert.Equal(0, exit);
        Assert.Equal((1, 3), (more[0].GetProperty("pack").GetInt32(), more[0].GetProperty("level").GetInt32()));
    }

    [Fact]
    public void A_locked_mode_is_opened_first_and_the_walk_goes_through_the_menus()
    {
        PlayHost.Boot();
        // The finally block boots again even if an assert fails, so these advert settings do not
        // stay for later tests.
        PlayHost.Settings_With(PlayHost.Ads(fill: 0));
        try
        {
            var store = new MemoryPreferencesStore();
            var lines = Run("TimeMode", 2, store, out int exit, out var session);
            Assert.Equal(0, exit);
            Assert.Equal(new[] { 1, 2 }, lines.Select(l => l.GetProperty("level").GetInt32()));
            Assert.Equal((0, 1), session.Session_Player!.First);
            // The store started empty, so this key was written during the run.
            Assert.True(store.HasKey("TimeMode"));
        }
        finally { PlayHost.Boot(); }
    }

    [Theory]
    [InlineData(new[] { "--autoplay-session", "ClassicMode" }, "needs MODE N")]
    [InlineData(new[] { "--autoplay-session", "ClassicMode", "0" }, "positive whole number")]
    [InlineData(new[] { "--autoplay-session", "ClassicMode", "x" }, "positive whole number")]
    public void A_session_switch_without_its_two_values_is_refused(string[] args, string says)
    {
        var e = Assert.Throws<UsageException>(() => CommandLine.Parse(args));
        Assert.Contains(says, e.Message);
    }

    [Fact]
    public void The_session_switch_is_read_and_a_mode_the_game_does_not_have_is_refused()
    {
        PlayHost.Boot();
        var o = CommandLine.Parse(["--autoplay-session", "MovingMode", "12", "--headless"]);
        CommandLine.Check(o);
        var session = GameRun.Session(o);
        Assert.Equal((PlaySession.Kind.Session, GameDataManager.Mode.MovingMode, 12), (session.kind, session.mode, session.count));
        // A part of a name is refused, and so are numbers, which Enum.TryParse would accept by
        // itself.
        foreach (var bad in new[] { "Moving", "7", "4" })
        {
            var e = Assert.Throws<UsageException>(() => GameRun.Session(CommandLine.Parse(["--autoplay-session", bad, "3"])));
            Assert.Contains("not a mode", e.Message);
        }
        // A session and a single level to play exclude each other.
        Assert.Throws<UsageException>(() => CommandLine.Check(CommandLine.Parse(["--autoplay-session", "ClassicMode", "2", "--play", "ClassicMode/0/1"])));
        Assert.Contains("--autoplay-session", CommandLine.HelpText());
    }
}
