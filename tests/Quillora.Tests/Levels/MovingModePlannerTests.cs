/*
 * Tests planning for a ball that rolls while blocks are still being slid, on 4x4 boards with cells
 * numbered row by row from 0. LevelSolver is run beside the planner for contrast: it needs the
 * whole track laid at one moment, so a board can fail there and be won in time, or be solved there
 * and lost to the clock. Check_Hint returns null when a hint works, otherwise the reason as text.
 */
namespace Quillora.Tests.Levels;

public class MovingModePlannerTests
{
    // three straights for four straight cells: the first one must come round once the ball has passed it
    static BoardLayout Reuse() => BoardText.Parse(
        "StartRight H H WoodFixed_BL",
        "FinishRight . H WoodFixed_TL",
        "# # # #",
        "# # # #");

    [Fact]
    public void Winnable_only_by_sliding_a_block_after_the_ball_has_passed_it()
    {
        var b = Reuse();
        Assert.Equal(SolverSearch.Outcome.NoSolution, LevelSolver.Solve(b, false).Outcome);
        var plan = MovingModePlanner.Plan(b, 6);
        Assert.True(plan.Won);
        // The track runs 0, 1, 2, 3, 7, 6, 5, 4 and cell 5 is empty, so the straight from cell 1
        // drops into it.
        Assert.Equal(new[] { new Slide(1, BlockShapes.Down) }, plan.Slides);
        // the ball leaves block 1 at 12 s (5 s wait, 2 s start block, 5 s on block 1)
        Assert.True(plan.SlideTimes[0] >= MovingModePlanner.DecisionTime(1));
        Assert.True(plan.SlidesWhileRolling);
        Assert.Equal(new Dictionary<int, int> { [1] = 2 }, plan.BallPositions);
        Assert.Null(MovingModePlanner.Check_Hint(b, plan.Slides, plan.BallPositions));
    }

    [Fact]
    public void The_hint_fails_when_the_ball_is_not_moved_past_the_reused_block()
    {
        var b = Reuse();
        string? why = MovingModePlanner.Check_Hint(b, new[] { new Slide(1, BlockShapes.Down) }, new Dictionary<int, int>());
        Assert.NotNull(why);
        Assert.Contains("lost", why);
        // Cell 9 is a fixed blocker off the track, so the ball cannot be put there.
        Assert.Contains("not on the joined track", MovingModePlanner.Check_Hint(b, new[] { new Slide(1, BlockShapes.Down) }, new Dictionary<int, int> { [1] = 9 }));
    }

    [Fact]
    public void The_player_gets_four_slides_before_the_start_block_ends_then_three_or_four_per_block()
    {
        // Slots are 1.5 s apart. The ball leaves the start at 7 s, so 6 fits and 7.5 falls to
        // block 1; that block ends at 12 s, which leaves three slots.
        Assert.Equal(new[] { 1.5f, 3f, 4.5f, 6f }, MovingModePlanner.SlotsBefore(0));
        Assert.Equal(new[] { 7.5f, 9f, 10.5f }, MovingModePlanner.SlotsBefore(1));
        Assert.Equal(4, MovingModePlanner.SlotsBefore(2).Count);
    }

    [Fact]
    public void A_gap_that_needs_more_slides_than_the_clock_allows_is_lost()
    {
        var near = BoardText.Parse(
            "StartRight . H FinishLeft",
            "# H # #",
            "# # # #",
            "# # # #");
        var plan = MovingModePlanner.Plan(near, 10);
        Assert.True(plan.Won);
        Assert.Equal(new[] { new Slide(5, BlockShapes.Up) }, plan.Slides);
        // five slides bring the straight round, but only four fit before the ball leaves the start
        var far = BoardText.Parse(
            "StartRight . WoodFixed_H FinishLeft",
            "# . . .",
            "# # # .",
            "# # . H");
        // The straight travels 15, 11, 7, 6, 5, 1.
        Assert.Equal(5, LevelSolver.Solve(far, false).SlideCount);
        Assert.False(MovingModePlanner.Plan(far, 10).Won);
    }
}
