using Quillora.Engine;
using Quillora.Tests.Shell;

namespace Quillora.Tests.Daily;

/// <summary>The daily record: best results per day, the streak worked out from them, and damaged records kept aside.</summary>
public class DailyRecordsTests
{
    static readonly DateOnly Today = new(2027, 1, 14);

    // Days solved, as offsets from today, and the streak and best streak they make.
    [Theory]
    [InlineData(new int[0], 0, 0)]
    [InlineData(new[] { 0 }, 1, 1)]
    [InlineData(new[] { -1 }, 1, 1)]             // yesterday solved, today not yet: the streak is still alive
    [InlineData(new[] { -2 }, 0, 1)]             // a whole day missed: gone
    [InlineData(new[] { 0, -1, -2 }, 3, 3)]
    [InlineData(new[] { -1, -2, -3, -5, -6 }, 3, 3)]
    [InlineData(new[] { 0, -2, -3, -4, -5 }, 1, 4)] // a missed day breaks the run; the best is kept
    [InlineData(new[] { 0, -1, -3, -4, -5, -6, -7, -8 }, 2, 6)]
    [InlineData(new[] { 1, 0 }, 1, 2)]           // a later day's puzzle (opened with --daily) does not lengthen today's streak
    public void The_streak_counts_days_solved_in_a_row_up_to_today(int[] solved, int streak, int best)
    {
        var days = new SortedDictionary<DateOnly, DailyRecords.Result>();
        foreach (int o in solved) days[Today.AddDays(o)] = new DailyRecords.Result { bestMove = 5, star = 3 };
        Assert.Equal(streak, DailyRecords.Streak(days, Today));
        Assert.Equal(best, DailyRecords.Best_Streak(days));
    }

    [Fact]
    public void A_day_keeps_its_fewest_moves_and_most_stars()
    {
        Prefs.Store = new MemoryPreferencesStore();
        DailyRecords.Record(Today, 12, 2);
        DailyRecords.Record(Today, 15, 1);
        var r = DailyRecords.Record(Today, 9, 3);
        DailyRecords.Record(Today.AddDays(-40), 7, 3);
        Assert.Equal((9, 3), (r.bestMove, r.star));
        var read = DailyRecords.Load();
        Assert.Equal(new[] { Today.AddDays(-40), Today }, read.Keys);
        Assert.Equal(9, read[Today].bestMove);
        Assert.Contains("\"2027-01-14\"", Prefs.GetString(DailyRecords.Key));
    }

    // Stored texts the game cannot use in full, and the days it keeps of them.
    [Theory]
    [InlineData("not json at all", new string[0])]
    [InlineData("[1, 2, 3]", new string[0])]
    [InlineData("{\"2027-01-13\": {\"bestMove\": 6, \"star\": 3}, \"yesterday\": {\"bestMove\": 6, \"star\": 3}}", new[] { "2027-01-13" })]
    [InlineData("{\"2027-01-13\": {\"bestMove\": 6, \"star\": 9}, \"2027-01-12\": {\"bestMove\": 4, \"star\": 2}}", new[] { "2027-01-12" })]
    [InlineData("{\"2027-01-13\": null, \"2027-01-12\": {\"bestMove\": 0, \"star\": 2}}", new string[0])]
    public void A_damaged_daily_record_is_kept_aside_and_the_game_starts(string stored, string[] kept)
    {
        var store = new MemoryPreferencesStore();
        store.SetString(DailyRecords.Key, stored);
        using var m = new MenuHost(store);
        m.Press("DailyBtn");
        Assert.Equal(ScreenNames.Daily, m.Front);
        Assert.Equal(stored, store.GetString(DailyRecords.Key + ".unreadable"));
        Assert.Equal(kept, DailyRecords.Load().Keys.Select(DailyPuzzle.Date_Text));
        Assert.Contains(m.Host.LogLines, l => l.Contains("\"DailyData\""));
    }
}
