/*
 * Checks that a board keeps its solution length when the game turns it, and that the track walk
 * follows openings correctly. Boards written as text are parsed into layouts, then either solved
 * before and after turning or handed to TrackWalk as bare names with the board's side. Cells are
 * numbered row by row from 0, so on a side of 4 the cell below cell 1 is cell 5.
 */
namespace Quillora.Tests.Levels;

public class RotationAndWalkTests
{
    /// <summary>
    /// Puts a parsed layout into the level record the game's rotation code takes, copying turn
    /// marks and stars so that they have to turn along with their blocks.
    /// </summary>
    static CurrentLevelLoader.Level_Data Record(BoardLayout b)
    {
        var rec = new CurrentLevelLoader.Level_Data();
        for (int c = 0; c < b.Names.Length; c++) rec.disorderLevel.Add(new CurrentLevelLoader.Block_Data(c, b.Names[c]));
        rec.rotateBlock = b.Rotate.ToList();
        rec.starContainBlock = b.Stars.ToList();
        return rec;
    }

    /// <summary>
    /// The second board carries turn marks (@) and a star (*), so a turn that moved blocks but left
    /// the marks behind would change its answer. The other two hold blocks only.
    /// </summary>
    public static TheoryData<string[]> Boards => new()
    {
        new[] { "StartRight H . FinishLeft", "# # BR H", "# # . #", "# # # #" },
        new[] { "# StartDown # #", "BR TR@ BL@ BL", ". V FinishUp V", "TR H* H TL" },
        new[] { "# StartDown # #", "FinishRight Plus H BL", "# V V .", "# TR H TL" },
    };

    [Theory]
    [MemberData(nameof(Boards))]
    public void The_optimum_is_the_same_under_all_four_board_turns(string[] rows)
    {
        var b = BoardText.Parse(rows);
        // A star is demanded only where the board has one, and the same flag is used for the
        // turned copies so that both searches have the same goal.
        bool stars = b.Stars.Count > 0;
        var baseline = LevelSolver.Solve(b, stars);
        Assert.True(baseline.Solved);
        // packs 0, 2, 4, 6 of the Classic mode show a layout Up, Left, Right and Down
        foreach (int pack in new[] { 2, 4, 6 })
        {
            var turned = GenerateLevelDataAccordingRotation.Get_Current_Level_Grid_Data(GameDataManager.Mode.ClassicMode, pack, Record(b), 10);
            var tb = BoardLayout.FromEntries(turned.disorderLevel.Select(e => (e.Position, e.Name)), turned.rotateBlock, turned.starContainBlock);
            // Without this check a rotation that did nothing would pass, since an unchanged board
            // trivially has the same optimum.
            Assert.NotEqual(b.Names, tb.Names);
            var s = LevelSolver.Solve(tb, stars);
            Assert.True(s.Solved);
            Assert.Equal(baseline.SlideCount, s.SlideCount);
            Assert.Equal(baseline.Track.Count, s.Track.Count);
        }
    }

    [Theory]
    [InlineData(new[] { "StartRight Wood_H Wood_H FinishLeft" }, true, 2)]
    [InlineData(new[] { "StartRight Wood_H Wood_V FinishLeft" }, false, 0)]
    [InlineData(new[] { "StartRight Wood_H Wood_H FinishUp" }, false, 0)]
    [InlineData(new[] { "StartRight Wood_BL Empty FinishLeft" }, false, 0)]
    public void The_walk_joins_facing_openings_only(string[] row, bool complete, int blocks)
    {
        // The walk is given a side of 4 and needs 16 names: the row supplies 4 and 12 fixed filled
        // blocks make up the other three rows, offering no way round.
        var names = row[0].Split(' ').Concat(Enumerable.Repeat("StoneFixed_Filled", 12)).ToArray();
        var r = TrackWalk.Walk(names, 4);
        Assert.Equal(complete, r.Complete);
        Assert.Equal(blocks, r.Steps.Count);
    }

    [Fact]
    public void A_crossing_is_used_once_along_each_straight()
    {
        var b = BoardText.Parse(
            "# StartDown # #",
            "FinishRight Plus H BL",
            "# V . V",
            "# TR H TL");
        var r = TrackWalk.Walk(b.Names, 4);
        Assert.True(r.Complete);
        var at5 = r.Steps.Where(s => s.Cell == 5).ToList();
        Assert.Equal(2, at5.Count);
        // The track runs 1, 5, 9, 13, 14, 15, 11, 7, 6, 5, 4, so cell 5 is entered first from
        // above and later from the right.
        Assert.Equal(BlockShapes.Up, at5[0].EntrySide);
        Assert.Equal(BlockShapes.Right, at5[1].EntrySide);
        // a track that would need the same straight of the crossing twice never completes
        var loop = BoardText.Parse(
            "# StartDown # #",
            "# Plus H BL",
            "# TR H TL",
            "# # FinishUp #");
        Assert.False(TrackWalk.Walk(loop.Names, 4).Complete);
    }

    [Fact]
    public void The_walk_from_a_block_stops_when_it_runs_back_into_the_start()
    {
        var b = BoardText.Parse(
            "StartRight H BL #",
            "TR H TL #",
            "# # # #",
            "# # FinishUp #");
        // from block 4 (entered from the bottom... it is a corner opening up and right) the track leads back to the start's exit
        Assert.False(TrackWalk.WalkFrom(b.Names, 4, 1, BlockShapes.Left).Complete);
        // From the start the walk goes 1, 2, 6, 5, 4 and then up into cell 0, which is the start
        // and not a finish.
        Assert.False(TrackWalk.Walk(b.Names, 4).Complete);
    }

    /// <summary>
    /// The letters name the open sides. Clockwise, bottom goes to left and left goes to top, so BL
    /// becomes TL.
    /// </summary>
    [Theory]
    [InlineData("BL", "TL")]
    [InlineData("TL", "TR")]
    [InlineData("TR", "BR")]
    [InlineData("BR", "BL")]
    [InlineData("H", "V")]
    [InlineData("V", "H")]
    public void A_quarter_turn_is_clockwise(string shape, string turned) =>
        Assert.Equal(turned, BlockShapes.Turn_Clockwise(shape));
}
