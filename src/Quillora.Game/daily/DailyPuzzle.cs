using System.Globalization;
using System.Security.Cryptography;
using System.Text;
using Quillora.Engine;

namespace Quillora;

/// <summary>
/// The puzzle of a day: a Target-mode board made by the level generator from a seed that is the
/// date itself, so every player gets the same board on the same day, offline. The generator keeps a
/// board only once the solver has proven its optimum within the day's band, and a board whose proof
/// runs out of room is replaced by the next seed; par is the proven optimum. The week grows harder:
/// 4x4 on Monday and Tuesday, 5x5 from Wednesday to Friday, 6x6 at the weekend. Nothing here reads
/// a clock, the culture, the core count or a hash code: the date alone decides the board.
/// </summary>
public static class DailyPuzzle
{
    /// <summary>One day's puzzle: the board (its move budget is par), the proven optimum, and how it was found.</summary>
    public sealed record Day(DateOnly Date, CurrentLevelLoader.Level_Data Level, int Par, int Seed, int Attempts)
    {
        public int Side => CurrentLevelLoader.Grid_Side(Level);
        public string Hash => Board_Hash(Level);
    }

    /// <summary>The board's side and the band its optimum must fall in, by weekday.</summary>
    public static (int Side, int Low, int High) Plan_Of(DayOfWeek day) => day switch
    {
        DayOfWeek.Monday => (4, 5, 6),
        DayOfWeek.Tuesday => (4, 7, 8),
        DayOfWeek.Wednesday => (5, 8, 9),
        DayOfWeek.Thursday => (5, 9, 10),
        DayOfWeek.Friday => (5, 11, 12),
        DayOfWeek.Saturday => (6, 11, 12),
        _ => (6, 12, 13),
    };

    /// <summary>The seed of a date: its digits, 2027-01-04 giving 20270104.</summary>
    public static int Seed_Of(DateOnly date) => date.Year * 10000 + date.Month * 100 + date.Day;

    /// <summary>
    /// The most states one proof may search. Far above what the daily sizes need, so that a board is
    /// kept or passed over by its optimum alone, whatever the solver's speed.
    /// </summary>
    public const int Proof_States = 4_000_000;

    /// <summary>Seeds tried in one go before the next batch.</summary>
    const int Batch = 400;
    /// <summary>Seeds after which the day is given up (never reached by the plans above).</summary>
    const int Give_Up = 40_000;

    /// <summary>Makes the puzzle of a date: the first seed whose board is proven in the day's band.</summary>
    /// <exception cref="InvalidOperationException">no seed gave a proven board (a plan that cannot be met)</exception>
    public static Day Make(DateOnly date)
    {
        var (side, low, high) = Plan_Of(date.DayOfWeek);
        var plan = LevelPlan.Daily(side, low, high);
        int seed = Seed_Of(date);
        for (int first = 0; first < Give_Up;)
        {
            var made = LevelGenerator.Make(plan, 1, seed, maxAttempts: Batch, firstAttempt: first, maxStates: Proof_States);
            if (made == null)
            {
                first += Batch;
                continue;
            }
            first += made.Attempts;
            made.Level.targetMove = made.Optimum;
            if (Problem(made.Level, made.Optimum, low, high) == null)
                return new Day(date, made.Level, made.Optimum, seed, first);
        }
        throw new InvalidOperationException($"no daily puzzle for {Date_Text(date)}: no board of {side}x{side} was proven within {low} to {high} slides");
    }

    /// <summary>What stops a made board from being the day's puzzle; null when it may be shown.</summary>
    public static string? Problem(CurrentLevelLoader.Level_Data level, int par, int low, int high)
    {
        if (LevelValidator.Problem(level) is { } p) return p;
        if (par < low || par > high) return $"its optimum {par} lies outside {low} to {high}";
        var board = BoardLayout.FromEntries(level.disorderLevel.Select(b => (b.Position, b.Name)), level.rotateBlock, level.starContainBlock);
        if (TrackWalk.Walk(board.Names, board.N).Complete) return "its track is complete before the first slide";
        if (level.completePath.Count == 0) return "it has no proven track";
        return null;
    }

    static readonly Dictionary<DateOnly, Day> made = new();

    /// <summary>The puzzle of a date, made once per scene.</summary>
    public static Day For(DateOnly date)
    {
        lock (made)
        {
            if (made.TryGetValue(date, out var d)) return d;
        }
        var day = Make(date);
        lock (made) made[date] = day;
        return day;
    }

    /// <summary>Forgets the puzzles made so far (a new scene starts).</summary>
    public static void Forget()
    {
        lock (made) made.Clear();
    }

    /// <summary>Today by the player's local clock.</summary>
    public static DateOnly Today => DateOnly.FromDateTime(Platform.Services.Now);

    /// <summary>"2027-01-04".</summary>
    public static string Date_Text(DateOnly date) => date.ToString("yyyy-MM-dd", CultureInfo.InvariantCulture);

    /// <summary>"Monday 4 January 2027", in the game's own words whatever the system's language.</summary>
    public static string Long_Date(DateOnly date) => date.ToString("dddd d MMMM yyyy", CultureInfo.InvariantCulture);

    /// <summary>Reads YYYY-MM-DD; false with a reason otherwise.</summary>
    public static bool TryParse_Date(string text, out DateOnly date, out string error)
    {
        if (DateOnly.TryParseExact(text, "yyyy-MM-dd", CultureInfo.InvariantCulture, DateTimeStyles.None, out date))
        {
            error = "";
            return true;
        }
        error = $"'{text}' is not a date written YYYY-MM-DD (for example 2027-01-04)";
        return false;
    }

    /// <summary>
    /// A short fingerprint of a board: its side, every cell's name with its turn and star marks, and
    /// its move budget, hashed with SHA-256 (the first 16 hex digits). The same on every machine.
    /// </summary>
    public static string Board_Hash(CurrentLevelLoader.Level_Data level)
    {
        var sb = new StringBuilder();
        sb.Append(CurrentLevelLoader.Grid_Side(level).ToString(CultureInfo.InvariantCulture));
        foreach (var b in level.disorderLevel.OrderBy(b => b.Position))
        {
            sb.Append('|').Append(b.Position.ToString(CultureInfo.InvariantCulture)).Append(':').Append(b.Name);
            if (level.rotateBlock.Contains(b.Position)) sb.Append('@');
            if (level.starContainBlock.Contains(b.Position)) sb.Append('*');
        }
        sb.Append("|par:").Append(level.targetMove.ToString(CultureInfo.InvariantCulture));
        var digest = SHA256.HashData(Encoding.UTF8.GetBytes(sb.ToString()));
        return Convert.ToHexStringLower(digest)[..16];
    }
}
