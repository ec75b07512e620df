/*
 * Checks that a date alone decides the daily board. One test compares a week of boards with known
 * fingerprints and solves each again to prove its par, one makes the same board on another thread
 * under an odd culture, and one covers which date texts are accepted.
 */
using System.Globalization;

namespace Quillora.Tests.Daily;

/// <summary>The daily board: the same for everyone on a day, proven, and harder through the week.</summary>
public class DailyPuzzleTests
{
    // The week of 2027-01-04: each day's board fingerprint, as every machine makes it.
    [Theory]
    [InlineData("2027-01-04", 4, "1fc3e5014add60ac")]
    [InlineData("2027-01-05", 4, "0ecab2e072f1b2df")]
    [InlineData("2027-01-06", 5, "44a4eb0aa8b5b958")]
    [InlineData("2027-01-07", 5, "e4e3ab90a17bed00")]
    [InlineData("2027-01-08", 5, "cca6c695ba152ca3")]
    [InlineData("2027-01-09", 6, "7e534ddf49b55da2")]
    [InlineData("2027-01-10", 6, "b73451ea87771670")]
    public void A_date_gives_a_known_board_whose_par_is_the_proven_optimum(string text, int side, string hash)
    {
        var date = DateOnly.ParseExact(text, "yyyy-MM-dd", CultureInfo.InvariantCulture);
        var day = DailyPuzzle.Make(date);
        Assert.Equal(hash, day.Hash);
        Assert.Equal(side, day.Side);
        Assert.Equal(day.Par, day.Level.targetMove);
        // The weekday's plan gives the range that par must fall in; its first value is not needed
        // here.
        var (_, low, high) = DailyPuzzle.Plan_Of(date.DayOfWeek);
        Assert.InRange(day.Par, low, high);

        // Solved afresh with room to spare, the board needs exactly par slides, and par - 1 cannot do it.
        var board = BoardLayout.FromEntries(day.Level.disorderLevel.Select(b => (b.Position, b.Name)), day.Level.rotateBlock, day.Level.starContainBlock);
        var optimum = LevelSolver.Solve(board, false, maxSlides: 60, maxStates: 50_000_000);
        Assert.True(optimum.Solved);
        Assert.Equal(day.Par, optimum.SlideCount);
        // With one slide fewer the outcome must be NoSolution itself, so a search that stopped for
        // some other reason does not pass as proof. For a par of 8 the limit here is 7.
        Assert.Equal(SolverSearch.Outcome.NoSolution, LevelSolver.Solve(board, false, maxSlides: day.Par - 1, maxStates: 50_000_000).Outcome);
        Assert.Null(LevelValidator.Problem(day.Level));
    }

    [Fact]
    public void The_board_does_not_depend_on_the_culture_the_thread_or_the_run()
    {
        var date = new DateOnly(2027, 1, 10);
        string here = DailyPuzzle.Make(date).Hash;
        string? there = null;
        // The current culture belongs to the thread, so setting it on a worker leaves the test's
        // own thread as it was. Join makes sure the hash is there before it is compared.
        var worker = new Thread(() =>
        {
            // A culture that writes numbers and dates its own way (the test machine may have no others installed).
            var odd = (CultureInfo)CultureInfo.InvariantCulture.Clone();
            odd.NumberFormat.NegativeSign = "~";
            odd.NumberFormat.NumberDecimalSeparator = ",";
            odd.NumberFormat.NativeDigits = ["٠", "١", "٢", "٣", "٤", "٥", "٦", "٧", "٨", "٩"];
            odd.DateTimeFormat.DayNames = ["Sun.", "Mon.", "Tue.", "Wed.", "Thu.", "Fri.", "Sat."];
            odd.DateTimeFormat.ShortDatePattern = "dd/MM/yyyy";
            CultureInfo.CurrentCulture = CultureInfo.CurrentUICulture = odd;
            there = DailyPuzzle.Make(date).Hash;
        });
        worker.Start();
        worker.Join();
        Assert.Equal(here, there);
        // Seven days on is the same weekday with the same plan, so a different hash must come from
        // the date itself.
        Assert.NotEqual(here, DailyPuzzle.Make(date.AddDays(7)).Hash);
    }

    /// <summary>
    /// 2024 is a leap year and 2027 is not, which is why only one of the two 29 February rows is
    /// accepted. An accepted text must also come back unchanged from Date_Text.
    /// </summary>
    [Theory]
    [InlineData("2027-01-04", true)]
    [InlineData("2024-02-29", true)]
    [InlineData("2027-02-29", false)]
    [InlineData("2027-1-4", false)]
    [InlineData("04/01/2027", false)]
    [InlineData("tomorrow", false)]
    [InlineData("", false)]
    public void Dates_are_read_as_YYYY_MM_DD_only(string text, bool ok)
    {
        Assert.Equal(ok, DailyPuzzle.TryParse_Date(text, out var date, out string error));
        if (ok) Assert.Equal(text, DailyPuzzle.Date_Text(date));
        else Assert.Contains("YYYY-MM-DD", error);
    }
}
