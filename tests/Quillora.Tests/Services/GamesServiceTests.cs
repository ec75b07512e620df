/*
 * Runs the game's menus and one level over an in-memory store and checks how the player's total
 * moves between the saved record and the leaderboard. Most tests first write a board through real
 * LocalGamesService instances, then build a MenuHost on the same store; signing in and restoring
 * the score happen during that construction, so the store must be ready beforehand. Board_Score
 * reads the stored JSON directly, to see what was really written. One test replaces the service
 * with a fixed board to feed the restore unusual values.
 */
using Quillora.Engine;
using Quillora.Tests.Play;
using Quillora.Tests.Shell;

namespace Quillora.Tests.Services;

/// <summary>The games service: sign-in at start, the name on the home screen, the score restore, reports after every gain, the leaderboard screen.</summary>
public class GamesServiceTests
{
    /// <summary>
    /// The store key of the default leaderboard, put together from the service's own prefix so that
    /// the tests follow it if it changes.
    /// </summary>
    static string Board_Key => LocalGamesService.Key_Prefix + GPGSIds.Default_Leaderboard_Id;

    /// <summary>A store whose leaderboard holds these players' best totals (as other profiles of the computer left them).</summary>
    static MemoryPreferencesStore Store_With_Board(params (string Name, long Score)[] players)
    {
        // LocalGamesService works on the static Prefs.Store, so the new store takes its place only
        // while the entries are written. The finally block puts the earlier one back before the
        // caller gets the filled store.
        var store = new MemoryPreferencesStore();
        var previous = Prefs.Store;
        Prefs.Store = store;
        try
        {
            foreach (var (name, score) in players)
            {
                var p = new LocalGamesService(() => name, _ => { });
                // Signing in must come before the report: a service that is not signed in refuses
                // the score and the entry would be missing.
                p.Authenticate(_ => { });
                p.ReportScore(score, GPGSIds.Default_Leaderboard_Id, _ => { });
            }
        }
        finally { Prefs.Store = previous; }
        return store;
    }

    /// <summary>
    /// Reads a player's best from the stored JSON without going through the service. Null means
    /// that there is no board or that it has no entry for the name, which is different from an
    /// entry with the value 0.
    /// </summary>
    static long? Board_Score(IPreferencesStore store, string name)
    {
        var text = store.GetString(Board_Key);
        if (text.Length == 0) return null;
        var scores = System.Text.Json.Nodes.JsonNode.Parse(text)!["scores"]!.AsArray();
        return scores.FirstOrDefault(s => (string?)s!["id"] == LocalGamesService.Id_Prefix + name)?["value"]?.GetValue<long>();
    }

    [Fact]
    public void A_reinstalled_game_takes_its_total_back_from_the_leaderboard_and_the_modes_it_opens()
    {
        // Another player's higher entry comes first on the board and is skipped.
        var store = Store_With_Board(("Morgan", 90000), ("Player", 52000));
        // The store holds no saved record, only the board, so the total of 52000 can come from
        // nowhere but the player's own entry.
        using var m = new MenuHost(store);
        Assert.Equal(52000, m.Data.Game_Current_Data.score);
        Assert.Equal(GameManager.Return_String_In_Currency_Formate(52000), m.Home.scoreText!.text);
        Assert.Equal("Player", m.Home.profileNameText!.text);
        Assert.Contains(GPGManager.Logged_In, m.Host.LogLines);
        // Saved at once, and the locked modes are open on this showing of the home screen.
        Assert.Contains("\"score\": 52000", store.GetString(PreferenceManager.game_Data_Key));
        // The restored total is enough to open these three modes, so the lock badge must be hidden
        // and the mode's key written without a second visit to the home screen.
        foreach (var mode in new[] { "TargetMode", "TimeMode", "MovingMode" })
        {
            Assert.False(m.Home.gameObject.Find(mode + "Btn")!.Find("LockBadge")!.activeSelf, mode);
            Assert.True(store.HasKey(mode), mode);
        }
    }

    [Fact]
    public void A_higher_local_total_stays_and_goes_to_the_leaderboard_at_the_next_gain()
    {
        var store = Store_With_Board(("Player", 1000));
        // The record holds 5000 and the board 1000. The restore may only raise the total, so the
        // larger local value has to survive the start.
        MenuHost.Seed_Record(store, r => r.score = 5000);
        using (var m = new MenuHost(store))
        {
            Assert.Equal(5000, m.Data.Game_Current_Data.score);
            // Starting the game does not push the higher total: the board still says 1000 until
            // something is gained or the leaderboard is opened.
            Assert.Equal(1000, Board_Score(store, "Player"));
        }
        // The first host is disposed by now, and this one carries on from the same store, with
        // 5000 in the record.
        using var p = new PlayHost("X H X / SR . FL / X X X", store: store).Ready();
        p.Slide(1, 0, -1);
        // Progress is saved some frames after the move, so frames run until then. The limit of 60
        // * 20 = 1200 ticks keeps a level that does not finish from hanging the test; the
        // assertions below then fail.
        for (int i = 0; i < 60 * 20 && !(p.Complete?.Progress_Saved ?? false); i++) p.Host.Tick();
        Assert.True(p.Record.score > 5000);
        Assert.Equal(p.Record.score, Board_Score(store, "Player"));
    }

    [Fact]
    public void Signed_out_the_profile_button_does_nothing_and_no_score_is_reported()
    {
        var store = Store_With_Board(("Morgan", 90000));
        // The board's whole text is kept for comparison at the end, so a changed value and an
        // added entry would both show.
        string before = store.GetString(Board_Key);
        // A platform without a user name makes the sign-in fail, and the home screen falls back to
        // "PLAYER".
        using var m = new MenuHost(store, platform: p => p.UserName = null);
        Assert.Contains(GPGManager.Login_Failed, m.Host.LogLines);
        Assert.Equal("PLAYER", m.Home.profileNameText!.text);
        Assert.Equal(0, m.Data.Game_Current_Data.score);
        m.Press("ProfileBtn");
        m.Press("LeaderboardBtn");
        Assert.Equal(ScreenNames.Home, m.Front);
        Assert.False(GameManager.IsOpen(m.Gm.leaderboardScreen));
        // No level has been opened here, so the mode table is put in place by hand before
        // Set_Score is called directly.
        LevelDataManage.currentModeDataDic = LoadManager.Default_Mode_Table();
        LevelDataManage.Set_Score(GameDataManager.Mode.ClassicMode, "0", 1, 3);
        Assert.Equal(before, store.GetString(Board_Key));
    }

    [Fact]
    public void The_leaderboard_lists_every_player_best_first_with_the_players_own_entry_picked_out()
    {
        var store = Store_With_Board(("Ada", 61200), ("Bram", 47800), ("Cleo", 9800), ("Dev", 21400));
        // Only the saved record knows this player's 30250; the board has four others. Between
        // 47800 and 21400 it ranks third of five, which is what the rows and the rank text must
        // show.
        MenuHost.Seed_Record(store, r => r.score = 30250);
        using var m = new MenuHost(store);
        m.Press("LeaderboardBtn");
        Assert.Equal(ScreenNames.Leaderboard, m.Front);
        var board = m.Gm.leaderboardScreen!.GetComponent<LeaderboardScreenController>()!;
        // The rows are read in display order, so the comparisons below check the sorting as well
        // as the contents.
        var rows = board.content!.children.Select(c => c.GetComponent<LeaderboardRow>()!).ToArray();
        // The current total was reported on the way in.
        Assert.Equal(new[] { "Ada", "Bram", "Player", "Dev", "Cleo" }, rows.Select(r => r.playerName!.text));
        Assert.Equal(new[] { "1", "2", "3", "4", "5" }, rows.Select(r => r.rank!.text));
        Assert.Equal(new[] { false, false, true, false, false }, rows.Select(r => r.own));
        Assert.Equal(new[] { false, false, true, false, false }, rows.Select(r => r.youTag!.activeSelf));
        Assert.Equal(GameManager.Return_String_In_Currency_Formate(30250), rows[2].score!.text);
        Assert.Equal("#3 of 5", board.rankText!.text);
        m.Back();
        // Gives the closing screen time to go before the front screen is checked.
        m.Host.Advance(0.3f);
        Assert.Equal(ScreenNames.Home, m.Front);
        Assert.False(GameManager.IsOpen(m.Gm.leaderboardScreen));
    }

    /// <summary>A stand-in service whose board says what the test wants, to try what the restore makes of values a real service might send.</summary>
    sealed class Board(params LeaderboardScore[] scores) : IGamesService
    {
        public bool IsAuthenticated => true;
        public string UserName => "Player";
        public string UserId => "me";
        public void Authenticate(Action<bool> done) => done(true);
        public void ReportScore(long score, string leaderboardId, Action<bool> done) => done(true);
        /// <summary>
        /// Answers at once and ignores the leaderboard id, so the restore is over by the time the
        /// host is built.
        /// </summary>
        public void LoadScores(string leaderboardId, Action<IReadOnlyList<LeaderboardScore>> done) => done(scores);
        public void ShowLeaderboardUI(string leaderboardId) { }
    }

    /// <summary>
    /// Each row gives the text on the board, the local total and the result. Text with a sign or a
    /// thousands separator is not taken, so those rows stay at 0. 99999999999 exceeds an int and is
    /// held at int.MaxValue. 700 is below the local 800, so 800 stays.
    /// </summary>
    [Theory]
    [InlineData("52000", 0, 52000)]
    [InlineData("-300", 0, 0)]
    [InlineData("52,000", 0, 0)]
    [InlineData("99999999999", 10, int.MaxValue)]
    [InlineData("700", 800, 800)]
    public void The_restore_reads_the_players_own_value_as_a_whole_number(string formatted, int local, int expected)
    {
        var store = new MemoryPreferencesStore();
        MenuHost.Seed_Record(store, r => r.score = local);
        // The player's entry has 0 as its number and the real figure only in its text, so a result
        // of 52000 shows that the text is what is read. The higher entry of "someone" stands first
        // and must be passed over, since only the id "me" matches UserId.
        GPGManager.Client_Factory = () => new Board(
            new LeaderboardScore("someone", "Someone", 123456, "123456", 1),
            new LeaderboardScore("me", "Player", 0, formatted, 2));
        using var m = new MenuHost(store);
        Assert.Equal(expected, m.Data.Game_Current_Data.score);
    }

    [Fact]
    public void An_unreadable_leaderboard_is_set_aside_and_starts_afresh()
    {
        var store = new MemoryPreferencesStore();
        // The closing brace is missing, so this does not parse as JSON.
        store.SetString(Board_Key, "{\"scores\": [ {\"id\": 5} ]");
        using var m = new MenuHost(store);
        Assert.Contains(m.Host.LogLines, l => l.Contains("could not be read") && l.Contains(LocalGamesService.Unreadable_Suffix));
        // The text that could not be read is kept unchanged under the suffixed key, so nothing is
        // lost when a new board is written.
        Assert.Equal("{\"scores\": [ {\"id\": 5} ]", store.GetString(Board_Key + LocalGamesService.Unreadable_Suffix));
        m.Press("LeaderboardBtn");
        Assert.Equal(ScreenNames.Leaderboard, m.Front);
        // Opening the screen reports the current total, so the fresh board has an entry of 0 for
        // the player. A null here would mean that no new board was written.
        Assert.Equal(0, Board_Score(store, "Player"));
    }
}
