/*
 * Checks the solver on small hand-made boards whose shortest solutions can be followed by eye,
 * then against plain breadth-first search on scrambled ones. Each board is parsed or built as a
 * layout, solved, and judged by its slides, turns, path and final names. Cells count row by row
 * from 0, and a slide names the cell the block leaves and its direction.
 */
namespace Quillora.Tests.Levels;

public class SolverTests
{
    /// <summary>
    /// With heuristic false the solver runs as plain breadth-first search, which gives the
    /// reference answer for the shortest length.
    /// </summary>
    static LevelSolution Solve(BoardLayout b, bool stars = false, bool heuristic = true) =>
        LevelSolver.Solve(b, stars, useHeuristic: heuristic);

    [Fact]
    public void Straight_track_needs_one_slide_up()
    {
        var b = BoardText.Parse(
            "StartRight H . FinishLeft",
            "Filled Filled H Filled",
            "Filled Filled Filled Filled",
            "Filled Filled Filled Filled");
        var s = Solve(b);
        Assert.True(s.Solved);
        // Cell 6 is row 1, column 2 of a board four wide, right under the gap at cell 2.
        Assert.Equal(new[] { new Slide(6, BlockShapes.Up) }, s.Slides);
        // The complete path lists the start and finish cells too, unlike Track, which counts the
        // blocks between them.
        Assert.Equal(new[] { 0, 1, 2, 3 }, s.CompletePath.Select(e => e.Position));
        Assert.Equal("Wood_H", s.CompletePath[2].Name);
    }

    [Fact]
    public void A_complete_board_needs_no_slide_and_a_blocked_one_has_no_solution()
    {
        var done = BoardText.Parse(
            "StartRight H H FinishLeft",
            ". Filled Filled Filled",
            "Filled Filled Filled Filled",
            "Filled Filled Filled Filled");
        Assert.Equal(0, Solve(done).SlideCount);
        var blocked = BoardText.Parse(
            "StartRight WoodFixed_V H FinishLeft",
            ". Filled Filled Filled",
            "Filled Filled Filled Filled",
            "Filled Filled Filled Filled");
        // The fixed vertical block at cell 1 is closed towards the start and cannot slide away, so
        // the search must end with a definite NoSolution.
        Assert.Equal(SolverSearch.Outcome.NoSolution, Solve(blocked).Outcome);
    }

    [Fact]
    public void Track_may_cross_itself_on_a_crossing()
    {
        // down through the crossing at 5, round the bottom and back through it to the finish on the left
        var b = BoardText.Parse(
            "# StartDown # #",
            "FinishRight Plus H BL",
            "# V V .",
            "# TR H TL");
        var s = Solve(b);
        Assert.True(s.Solved);
        // The V at cell 10 moves into the gap at 11 and closes the loop 1, 5, 9, 13, 14, 15, 11,
        // 7, 6, 5, 4.
        Assert.Equal(new[] { new Slide(10, BlockShapes.Right) }, s.Slides);
        var cells = s.CompletePath.Select(e => e.Position).ToList();
        Assert.Equal(2, cells.Count(c => c == 5));
        Assert.True(TrackWalk.Walk(s.FinalNames, 4).Complete);
    }

    [Fact]
    public void A_turnable_block_that_must_be_turned_costs_no_slide()
    {
        var b = BoardText.Parse(
            "StartRight TR@ Filled Filled",
            "Filled V Filled Filled",
            "Filled TR H FinishLeft",
            "Filled . Filled Filled");
        // Cell 1 must open left to the start and down to the V at cell 5, which is BL. Turning
        // alone achieves that, so the slide count stays 0.
        var s = Solve(b);
        Assert.True(s.Solved);
        Assert.Equal(0, s.SlideCount);
        // TR -> BR -> BL: two clockwise quarter turns
        Assert.Equal(new[] { (1, 2) }, s.Turns);
        Assert.Equal("Wood_BL", s.FinalNames[1]);
    }

    [Fact]
    public void A_star_forces_the_longer_track()
    {
        // two turnable corners close the short track at once; the star lies on the long way round
        var b = BoardText.Parse(
            "# StartDown # #",
            "BR TR@ BL@ BL",
            ". V FinishUp V",
            "TR H* H TL");
        var plain = Solve(b, stars: false);
        var starred = Solve(b, stars: true);
        Assert.True(plain.Solved && starred.Solved);
        Assert.Equal(0, plain.SlideCount);
        Assert.Equal(2, plain.Track.Count);
        // The V moves from 9 to the gap at 8, opening the left side. The track is then 5, 4, 8,
        // 12, 13, 14, 15, 11, 7, 6: ten blocks, with the star at 13.
        Assert.Equal(new[] { new Slide(9, BlockShapes.Left) }, starred.Slides);
        Assert.Equal(10, starred.Track.Count);
        // Three clockwise turns each: cell 5 goes TR, BR, BL, TL to lead left, and cell 6 goes BL,
        // TL, TR, BR to come in from the right.
        Assert.Equal(new[] { (5, 3), (6, 3) }, starred.Turns.OrderBy(t => t.Cell));
        Assert.Contains(starred.FinalStars.Single(), starred.CompletePath.Select(e => e.Position));
        Assert.Equal(LevelSolver.Solve(b, true, useHeuristic: false).SlideCount, starred.SlideCount);
    }

    [Fact]
    public void A_decoy_next_to_the_gap_does_not_win_over_the_true_optimum()
    {
        // sliding the corner up fills the gap in one move but opens the wrong way; the straight must come round
        var b = BoardText.Parse(
            "StartRight WoodFixed_H . FinishLeft",
            "# # BR H",
            "# # . #",
            "# # # #");
        var s = Solve(b);
        Assert.True(s.Solved);
        // The corner goes down from 6 to 10, then the H goes left from 7 to 6 and up from 6 to 2.
        Assert.Equal(3, s.SlideCount);
        Assert.Equal("Wood_H", s.FinalNames[2]);
    }

    [Fact]
    public void A_star_agrees_with_plain_breadth_first_search_on_scrambled_boards()
    {
        // A fixed seed gives the same forty boards on every run, so a failure can be repeated.
        var rng = new Random(7);
        int checkedBoards = 0;
        for (int trial = 0; trial < 40; trial++)
        {
            var names = new[]
            {
                "StartRight", "H", "H", "BL",
                "TR", "V", "Plus", "V",
                "V", "TL", "BR", "TL",
                "FinishUp", "H", "BL", "Empty",
            }.Select(x => x.StartsWith("Start") || x.StartsWith("Finish") || x == "Empty" ? x : "Wood_" + x).ToArray();
            // Marks go on every third trial and stars on every second, so trial 1 has neither,
            // trial 2 stars only, trial 3 marks only and trial 6 both.
            var b = new BoardLayout(4, names, trial % 3 == 0 ? new[] { 3, 9 } : null, trial % 2 == 0 ? new[] { 6, 10 } : null);
            // random walk of the free cell
            int free = 15;
            // Twelve tries, not twelve slides: a step off the board or towards a block that cannot
            // slide is skipped.
            for (int k = 0; k < 12; k++)
            {
                int side = rng.Next(4);
                int q = BlockShapes.Neighbour(free, side, 4);
                if (q == BlockShapes.NoCell || !BlockShapes.CanSlide(b.Names[q])) continue;
                b.Names[free] = b.Names[q]; b.Names[q] = "Empty";
                // The marks belong to the block and must follow it. This has to happen before free
                // is updated, as it still names the cell the block moved to.
                Move(b.Rotate, q, free); Move(b.Stars, q, free);
                free = q;
            }
            bool stars = trial % 2 == 0;
            var a = Solve(b, stars, heuristic: true);
            var bfs = Solve(b, stars, heuristic: false);
            Assert.Equal(bfs.Outcome, a.Outcome);
            if (a.Solved) { Assert.Equal(bfs.SlideCount, a.SlideCount); checkedBoards++; }
        }
        // Unsolved boards compare outcomes only, so enough solved ones are required for the slide
        // counts to have been tested.
        Assert.True(checkedBoards > 10);
    }

    [Fact]
    public void A_seven_by_seven_board_keeps_its_bottom_rows_apart()
    {
        // every moving block sits past cell 36, where a board's packed state runs into its later words
        var b = BoardText.Parse(
            "# # # # # # #",
            "# # # # # # #",
            "# # # # # # #",
            "# # # # # # #",
            "# # # # # # #",
            "# # H . Filled . #",
            "StartRight WoodFixed_H WoodFixed_H Filled WoodFixed_H WoodFixed_H FinishLeft");
        var a = Solve(b);
        var bfs = Solve(b, heuristic: false);
        Assert.True(a.Solved && bfs.Solved);
        // The filler at 39 goes right to 40, the one at 45 goes up to 38 and right to 39, then the
        // H goes right from 37 to 38 and down into 45.
        Assert.Equal(5, a.SlideCount);
        Assert.Equal(bfs.SlideCount, a.SlideCount);
        Assert.Equal(new Slide(38, BlockShapes.Down), a.Slides[^1]);
        Assert.True(TrackWalk.Walk(a.FinalNames, 7).Complete);
    }

    /// <summary>
    /// Adds the new cell only if the old one was in the set; adding it regardless would give
    /// unmarked blocks a mark.
    /// </summary>
    static void Move(HashSet<int> set, int from, int to)
    {
        if (set.Remove(from)) set.Add(to);
    }
}
