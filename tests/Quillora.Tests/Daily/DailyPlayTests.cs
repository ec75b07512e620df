/*
 * Plays the daily puzzle through a headless menu host and checks both the screens and the stored
 * record. Win lets an AutoPlayer solve the open board, and Slide_Into makes single slides by hand.
 * The tests follow a win across two hosts on one store, a win two moves over par, and an autoplay
 * session without the menu. DailyRecords reads whatever store the static Prefs.Store holds, so the
 * helpers and tests set it with care.
 */
using Quillora.Engine;
using Quillora.Tests.Play;
using Quillora.Tests.Shell;

namespace Quillora.Tests.Daily;

/// <summary>Today's puzzle played from the home screen: Target rules against par, its result kept, nothing else of the progress touched.</summary>
public class DailyPlayTests
{
    /// <summary>
    /// Needs a board already open in play. The bot steps before each tick, so its pointer input is
    /// there for that frame; after 5,400 frames without an end the assert fails with the bot's own
    /// reason.
    /// </summary>
    static AutoPlayer Win(MenuHost m)
    {
        var input = m.Host.Scene.Input;
        var bot = new AutoPlayer(input.InjectPointerDown, input.InjectPointerMove, input.InjectPointerUp);
        for (int f = 0; f < 60 * 90 && !bot.Finished; f++)
        {
            bot.Step();
            m.Host.Tick();
        }
        Assert.True(bot.Finished && !bot.Failed && !bot.Lost, bot.FailReason);
        return bot;
    }

    [Fact]
    public void Todays_puzzle_is_won_at_par_and_its_result_is_kept_across_a_restart()
    {
        var store = new MemoryPreferencesStore();
        // Values unlike a fresh record, so the checks after the win can tell that the score and
        // the level to continue were left alone.
        MenuHost.Seed_Record(store, r => { r.score = 500; r.last_Played_Levels.Mode = "AdvanceMode"; r.last_Played_Levels.LevelNumber = 7; });
        DateOnly today;
        int par;
        using (var m = new MenuHost(store))
        {
            // The date comes from the host's clock, the one the game runs on, so the expected par
            // belongs to the same day.
            today = DateOnly.FromDateTime(m.Host.Platform.Now);
            m.Press("DailyBtn");
            Assert.Equal(ScreenNames.Daily, m.Front);
            var screen = m.Gm.dailyScreen!.GetComponent<DailyScreenController>()!;
            par = DailyPuzzle.For(today).Par;
            Assert.Equal("Par " + par, screen.parText!.text);
            Assert.Equal("Not solved yet", screen.resultText!.text);
            m.Key(Key.Enter);
            Assert.Equal(ScreenNames.Play, m.Front);
            var play = GamePlayScreenController.inst!;
            Assert.Equal(DailyPlay.Title, play.packNameText!.text);
            Assert.Equal(par.ToString(), play.targetMoveText!.text);
            Assert.False(play.starContent!.activeSelf);

            var bot = Win(m);
            Assert.Equal(par, play.currentMove);
            Assert.Equal(par, bot.Result().moves);
            Assert.Equal(3, play.collectedStar);
            Assert.Equal("1 day", GameCompleteScreenControll.inst!.scoreText!.text);
            // The daily belongs to no pack: no mode table opened, the level to continue and the score as they were.
            Assert.False(store.HasKey(nameof(GameDataManager.Mode.TargetMode)));
            m.Host.Advance(2.5f);
            m.Key(Key.Enter);
            Assert.Equal(ScreenNames.Daily, m.Front);
            Assert.Equal(500, m.Data.Game_Current_Data.score);
            Assert.Equal("AdvanceMode", m.Data.Game_Current_Data.last_Played_Levels.Mode);
            Assert.Equal(7, m.Data.Game_Current_Data.last_Played_Levels.LevelNumber);
        }
        // The first host is disposed by now; a second one on the same store plays the part of the
        // restart.
        using (var again = new MenuHost(store))
        {
            Assert.True(again.Home.streakBadgeObj!.activeSelf);
            Assert.Equal("1", again.Home.streakCountText!.text);
            again.Press("DailyBtn");
            var screen = again.Gm.dailyScreen!.GetComponent<DailyScreenController>()!;
            Assert.Equal(1, screen.streak);
            Assert.Equal("Best " + par + " moves", screen.resultText!.text);
            Assert.Equal("PLAY AGAIN", screen.playCaption!.text);
            Assert.Equal("TODAY", screen.week!.GetChild(6).Find("Name")!.GetComponent<Text>()!.text);
            Assert.True(screen.week.GetChild(6).Find("Stars")!.activeSelf);
            // Child 5 is the day before today; the store began with no daily results, so it shows
            // as missed.
            Assert.True(screen.week.GetChild(5).Find("Missed")!.activeSelf);
            // Played again over par, the day keeps its best.
            again.Press("PlayBtn");
            again.Host.Advance(1.8f);
            // No slide is made in this second round; the check is that opening the day again
            // leaves its stored best at par.
            Assert.Equal(par, DailyRecords.Load()[today].bestMove);
        }
    }

    /// <summary>
    /// Seeds the day with 3 moves and 2 stars, then wins it in par + 2. The new result earns two
    /// stars on screen, while the stored pair has to stay (3, 2) because the later win took more
    /// moves.
    /// </summary>
    [Fact]
    public void Over_par_the_daily_earns_the_target_bands_and_keeps_the_best()
    {
        var store = new MemoryPreferencesStore();
        var today = new DateOnly(2025, 1, 1);
        DailyRecords_Seed(store, today, 3, 2);
        using var m = new MenuHost(store);
        DailyPlay.Open(today);
        m.Host.Advance(1.8f);
        var play = GamePlayScreenController.inst!;
        // Two slides to and fro before the solution: par + 2 moves, two stars.
        var grid = play.gridRT!;
        // The free cell is the first one in the grid with no block as a child.
        int free = Enumerable.Range(0, grid.childCount).First(i => grid.GetChild(i).childCount == 0);
        int n = GameDataManager.inst!.raw_Column_Count;
        // Looks for a neighbour that can slide into the free cell: not fixed, and neither start
        // nor finish. The NoCell test must come first, as a side off the board has no child to
        // look up.
        int from = new[] { BlockShapes.Left, BlockShapes.Right, BlockShapes.Up, BlockShapes.Down }
            .Select(s => BlockShapes.Neighbour(free, s, n)).First(c => c != BlockShapes.NoCell && grid.GetChild(c).GetChild(0).GetComponent<Image>()!.spritePath!.Contains("Fixed") == false
                && grid.GetChild(c).GetChild(0).tag is not "start" and not "finish");
        Slide_Into(m, from, free);
        // Sliding straight back restores the board but still counts, so the bot's par slides bring
        // the total to par + 2.
        Slide_Into(m, free, from);
        Win(m);
        int par = DailyPuzzle.For(today).Par;
        Assert.Equal(par + 2, play.currentMove);
        Assert.Equal(2, play.collectedStar);
        var kept = DailyRecords.Load()[today];
        Assert.Equal((3, 2), (kept.bestMove, kept.star));
    }

    [Fact]
    public void Autoplay_of_a_date_plays_its_puzzle_at_par_and_prints_one_line()
    {
        PlayHost.Boot();
        var store = new MemoryPreferencesStore();
        var output = new StringWriter();
        int exit = PlaySession.Level("daily/2027-01-04", autoplay: true).Run_Headless(store, 0, output);
        Assert.Equal(0, exit);
        // Parse refuses anything after the first JSON value, so this also shows that the session
        // printed a single object.
        var line = System.Text.Json.JsonDocument.Parse(output.ToString()).RootElement;
        int par = DailyPuzzle.For(new DateOnly(2027, 1, 4)).Par;
        Assert.True(line.GetProperty("complete").GetBoolean());
        Assert.Equal(par, line.GetProperty("par").GetInt32());
        Assert.Equal(par, line.GetProperty("moves").GetInt32());
        Assert.Equal(3, line.GetProperty("stars").GetInt32());
        Assert.Equal("2027-01-04", line.GetProperty("date").GetString());
        // The moves counted on the board (not only the slides played) are the day's result.
        Prefs.Store = store;
        Assert.Equal(par, DailyRecords.Load()[new DateOnly(2027, 1, 4)].bestMove);
        Assert.False(store.HasKey(DailyRecords.Key + ".unreadable"));
        // Both are refused when the session is made, before anything runs: there is no month 13,
        // and a daily cannot be combined with fromHome.
        Assert.Throws<ArgumentException>(() => PlaySession.Level("daily/2027-13-01", autoplay: true));
        Assert.Throws<ArgumentException>(() => PlaySession.Level("daily/2027-01-04", autoplay: true, fromHome: true));
    }

    /// <summary>
    /// Record writes through the static Prefs.Store, so the store is swapped in for one call and
    /// the former one put back.
    /// </summary>
    static void DailyRecords_Seed(IPreferencesStore store, DateOnly day, int moves, int stars)
    {
        var old = Prefs.Store;
        Prefs.Store = store;
        DailyRecords.Record(day, moves, stars);
        Prefs.Store = old;
    }

    /// <summary>
    /// Drags from the centre of one cell to the centre of another, then lets the game run on so the
    /// slide is over before the next input. The target must be the free cell beside the block.
    /// </summary>
    static void Slide_Into(MenuHost m, int from, int to)
    {
        var grid = GamePlayScreenController.inst!.gridRT!;
        var a = HeadlessHost.CenterOf(grid.GetChild(from));
        var b = HeadlessHost.CenterOf(grid.GetChild(to));
        m.Host.Drag(a, b, 8);
        m.Host.Advance(0.5f);
    }
}
