namespace Quillora.Tests.Levels;

/// <summary>The level ends at its first complete track, so a star answer may never pass one on the way.</summary>
public class EarlyCompletionTests
{
    static bool CarriesStars(LevelSolution s) =>
        s.FinalStars.All(c => s.Track.Any(t => t.Cell == c));

    [Fact]
    public void A_track_closed_through_fixed_turns_ends_the_level_so_the_star_answer_goes_the_long_way()
    {
        // sliding the H up at once joins start, H, BR, V, TL and finish: three slides would then swap in the
        // starred V, but the level has already ended without its star
        var b = BoardText.Parse(
            "V BR V WoodFixed_H",
            "V BR . StartLeft",
            "V* V H BR",
            "FinishRight TL TR H");
        var open = LevelSolver.Compile(b, true);
        open.StopAtCompleteTrack = false;
        Assert.Equal(SolverSearch.Outcome.Solved, open.Run());
        Assert.Equal(3, open.Slides.Count);
        Assert.Equal("the track is complete after slide 1 of 3", LevelSolver.EarlyCompletion(b, open.Slides, Array.Empty<(int, int)>()));

        var s = LevelSolver.Solve(b, true);
        Assert.True(s.Solved);
        Assert.Equal(7, s.SlideCount);
        Assert.Null(LevelSolver.EarlyCompletion(b, s.Slides, s.Turns, s.TurnsAfterSlide));
        Assert.True(CarriesStars(s));
        Assert.True(TrackWalk.Walk(s.FinalNames, 4).Complete);
        // the same count without the bound: it is the true optimum
        Assert.Equal(7, LevelSolver.Solve(b, true, useHeuristic: false).SlideCount);
        Assert.Equal(SolverSearch.Outcome.NoSolution, LevelSolver.Solve(b, true, maxSlides: 6).Outcome);
        // without stars the short track is the answer
        Assert.Equal(1, LevelSolver.Solve(b, false).SlideCount);
    }

    [Fact]
    public void Turns_are_ordered_so_that_no_quarter_turn_but_the_last_completes_a_track()
    {
        // turning the blocks one cell after another closes a starless track on the second quarter turn of cell 5
        var b = BoardText.Parse(
            ". FinishDown V V",
            "BL@ BR@ BR@ H@",
            "TR BL@ TL BL*",
            "WoodFixed_V StartUp V@ H@");
        var s = LevelSolver.Solve(b, true);
        Assert.True(s.Solved);
        Assert.Equal(7, s.SlideCount);
        Assert.Equal(s.SlideCount, s.TurnsAfterSlide);
        var cellByCell = s.Turns.GroupBy(t => t.Cell).Select(g => (g.Key, g.Sum(t => t.QuarterTurns))).OrderBy(t => t.Key).ToList();
        Assert.NotNull(LevelSolver.EarlyCompletion(b, s.Slides, cellByCell, s.TurnsAfterSlide));
        Assert.Null(LevelSolver.EarlyCompletion(b, s.Slides, s.Turns, s.TurnsAfterSlide, out var end));
        Assert.Equal(s.FinalNames, end);
        Assert.True(CarriesStars(s));
    }

    [Fact]
    public void Turns_come_before_the_slide_that_would_close_the_unturned_short_track()
    {
        // the short track is already laid through two turnable corners; the slide that builds the starred
        // track would complete it first, so both corners are turned before that slide
        var b = BoardText.Parse(
            "# StartDown # #",
            "BR TR@ BL@ BL",
            ". V FinishUp V",
            "TR H* H TL");
        var s = LevelSolver.Solve(b, true);
        Assert.True(s.Solved);
        Assert.Equal(new[] { new Slide(9, BlockShapes.Left) }, s.Slides);
        Assert.Equal(0, s.TurnsAfterSlide);
        Assert.NotNull(LevelSolver.EarlyCompletion(b, s.Slides, s.Turns));
        Assert.Null(LevelSolver.EarlyCompletion(b, s.Slides, s.Turns, s.TurnsAfterSlide));
    }
}
