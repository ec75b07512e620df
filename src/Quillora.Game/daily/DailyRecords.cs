using System.Globalization;
using Quillora.Engine;

namespace Quillora;

/// <summary>
/// The player's daily results, kept in the store under "DailyData": for every day whose puzzle was
/// solved, the fewest moves and the most stars, as JSON keyed by the date ("2027-01-04"). A day is in
/// the record exactly when its puzzle was solved. The streak is worked out from the record, never
/// stored. A stored text that cannot be read, or an entry that makes no sense, is kept aside under
/// "DailyData.unreadable" (with a warning) and the readable days are kept.
/// </summary>
public static class DailyRecords
{
    public const string Key = "DailyData";

    /// <summary>One day's best result.</summary>
    public sealed class Result
    {
        public int bestMove;
        public int star;
    }

    /// <summary>The stored results by date, oldest first.</summary>
    public static SortedDictionary<DateOnly, Result> Load()
    {
        var days = new SortedDictionary<DateOnly, Result>();
        if (RecordJson.Stored_Text(Key) is not { } text) return days;
        if (!RecordJson.TryRead<Dictionary<string, Result>>(text, out var read))
        {
            RecordJson.Keep_Unreadable(Key, text);
            Prefs.DeleteKey(Key);
            return days;
        }
        var wrong = new List<string>();
        foreach (var (date, result) in read)
        {
            if (!DateOnly.TryParseExact(date, "yyyy-MM-dd", CultureInfo.InvariantCulture, DateTimeStyles.None, out var d))
                wrong.Add($"\"{date}\" is not a date");
            else if (result == null || result.bestMove < 1 || result.star is < 1 or > 3)
                wrong.Add($"the result of {date} is not one a solved puzzle can have");
            else days[d] = result;
        }
        if (wrong.Count > 0)
        {
            RecordJson.Keep_Aside(Key, text, "holds entries the game cannot use (" + string.Join("; ", wrong) + "); they were left out");
            Save(days);
        }
        return days;
    }

    static void Save(SortedDictionary<DateOnly, Result> days)
    {
        var map = new Dictionary<string, Result>();
        foreach (var (d, r) in days) map[DailyPuzzle.Date_Text(d)] = r;
        Prefs.SetString(Key, RecordJson.Serialize(map));
    }

    /// <summary>Records a solve of a day's puzzle (the fewer moves and the more stars are kept) and saves it at once; returns the day's best.</summary>
    public static Result Record(DateOnly date, int moves, int stars)
    {
        var days = Load();
        if (!days.TryGetValue(date, out var r))
        {
            r = new Result { bestMove = moves, star = stars };
            days[date] = r;
        }
        else
        {
            r.bestMove = Math.Min(r.bestMove, moves);
            r.star = Math.Max(r.star, stars);
        }
        Save(days);
        return r;
    }

    /// <summary>
    /// Consecutive days solved up to today: ending today when today is solved, else ending yesterday
    /// (a streak is still alive until a whole day passes unsolved).
    /// </summary>
    public static int Streak(IReadOnlyDictionary<DateOnly, Result> days, DateOnly today)
    {
        var d = days.ContainsKey(today) ? today : today.AddDays(-1);
        int n = 0;
        while (days.ContainsKey(d))
        {
            n++;
            d = d.AddDays(-1);
        }
        return n;
    }

    /// <summary>The longest run of consecutive days solved in the record.</summary>
    public static int Best_Streak(IReadOnlyDictionary<DateOnly, Result> days)
    {
        int best = 0, run = 0;
        DateOnly? last = null;
        foreach (var d in days.Keys.Order())
        {
            run = last is { } l && l.AddDays(1) == d ? run + 1 : 1;
            best = Math.Max(best, run);
            last = d;
        }
        return best;
    }
}
