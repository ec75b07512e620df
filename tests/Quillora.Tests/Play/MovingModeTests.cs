using System.Numerics;
using Quillora.Engine;
using Mode = Quillora.GameDataManager.Mode;

namespace Quillora.Tests.Play;

/// <summary>
/// The Moving mode in the headless host: the ball sets off 5 s after the board appears, takes 2 s over the
/// start block and 5 s over every other, rides along in a block that is slid, and at the end of each block
/// goes on, finishes or loses.
/// </summary>
public class MovingModeTests
{
    static PlayHost Moving(string rows) => new(rows, Mode.MovingMode);

    static void Until(PlayHost p, Func<bool> done, float seconds)
    {
        for (int i = 0; i < seconds * 60 && !done(); i++) p.Host.Tick();
    }

    /// <summary>Runs until the level ends either way; true when the level-complete screen opened.</summary>
    static bool Ends_In_Completion(PlayHost p, float seconds)
    {
        Until(p, () => p.Complete != null || p.Over != null, seconds);
        Assert.True(p.Complete != null || p.Over != null, "the level did not end");
        return p.Complete != null;
    }

    static Vector2 Local_In_Block(PlayHost p)
    {
        var ball = p.Ball.transform.position;
        var block = p.Ball.gameObject.parent!.transform.position;
        return new Vector2(ball.X - block.X, ball.Y - block.Y);
    }

    [Fact]
    public void The_ball_waits_five_seconds_takes_two_on_the_start_block_and_five_on_the_next()
    {
        using var p = Moving("SR H V X / X X X X / X X . X / X X X FL");
        p.Host.Advance(0.5f);
        var start = p.Ball.transform.position;
        p.Host.Advance(4.4f);
        Assert.Equal(start, p.Ball.transform.position);
        Assert.False(p.Playing("BallRoll"));
        p.Host.Advance(0.2f);
        Assert.True(p.Playing("BallRoll"));
        Assert.Equal(0.5f, p.Ball.speed_For_MovingMode);
        Assert.NotEqual(start, p.Ball.transform.position);
        // Over the start block by 7 s, into the straight, whose far end meets a block that does not join on.
        p.Host.Advance(2f);
        Assert.Same(p.BlockAt(1), p.Ball.gameObject.parent);
        Assert.Equal(0.2f, p.Ball.speed_For_MovingMode);
        p.Host.Advance(4.8f);
        Assert.Null(p.Over);
        Until(p, () => p.Over != null, 0.5f);
        Assert.NotNull(p.Over);
        Assert.InRange(p.Host.Time, 11.9f, 12.3f);
        // The ball stops where it was and the game-over screen covers it.
        var at = p.Ball.transform.position;
        p.Host.Advance(1f);
        Assert.Equal(at, p.Ball.transform.position);
        Assert.False(p.Ball.GetComponent<Canvas>()!.enabled);
    }

    [Fact]
    public void Sliding_the_block_under_the_ball_carries_it_on_from_the_same_place_to_a_finish_met_only_there()
    {
        // The straight in cell 1 leads into a blocker; slid down with the ball into cell 5, it leads into the finish.
        using var p = Moving("SR H X X / X . FL X / X X X X / X X X X");
        Until(p, () => p.Ball.gameObject.parent == p.BlockAt(1) && p.Ball.tParam > 0.5f, 10f);
        var before = Local_In_Block(p);
        float y = p.Ball.transform.position.Y;
        float t = p.Ball.tParam;
        p.DragBy(1, 0f, -0.7f);
        p.Host.Advance(0.1f);
        Assert.Same(p.BlockAt(5), p.Ball.gameObject.parent);
        Assert.Equal(5, p.Ball.current_BlockNumb);
        // Down a cell with its block, and on along its route by the few frames the drag took.
        Assert.True(MathF.Abs(y - p.Ball.transform.position.Y - (p.Centre(1).Y - p.Centre(5).Y)) < 1f, $"{y - p.Ball.transform.position.Y} vs {p.Centre(1).Y - p.Centre(5).Y}");
        Assert.True(Vector2.Distance(before, Local_In_Block(p)) < p.Cell * 0.1f, $"the ball moved inside its block: {before} -> {Local_In_Block(p)}");
        Assert.InRange(p.Ball.tParam, t, t + 0.07f);
        Assert.Equal(1, p.Play.currentMove);
        Assert.False(p.Data.is_Game_Complete);

        // At the block's end the search starts from cell 5 and meets the finish: the last stretch is the finish's own route.
        Until(p, () => p.Ball.is_Move || p.Over != null, 4f);
        Assert.Null(p.Over);
        Assert.Single(p.Ball.routes);
        Assert.Equal("FinishLeft", p.Ball.routes[0].gameObject.parent!.parent!.name);
        Assert.Equal(5f, p.Ball.speed);
        // The level counts as ended from here, so nothing can be moved or reset under the last roll.
        Assert.True(p.Data.is_Game_Complete);
        Assert.True(Ends_In_Completion(p, 3f));
    }

    [Fact]
    public void A_track_completed_during_a_block_finishes_fast_only_from_the_next_block()
    {
        // Sliding the straight up from cell 6 joins start, 1, 2 and the finish while the ball is on cell 1.
        using var p = Moving("SR H . FL / X X H X / X X X X / X X X X");
        Until(p, () => p.Ball.gameObject.parent == p.BlockAt(1), 8f);
        p.Host.Advance(1f);
        p.Slide(6, 0, 1);
        Assert.Equal(1, p.Play.currentMove);
        Assert.False(p.Data.is_Game_Complete);
        float t0 = p.Ball.tParam;
        p.Host.Advance(1f);
        Assert.InRange(p.Ball.tParam - t0, 0.19f, 0.21f);
        Assert.Single(p.Ball.routes);
        Until(p, () => p.Data.is_Game_Complete, 4f);
        // The check made as the ball enters cell 2 finds the track complete: its block, then the finish.
        Assert.Equal(new[] { "H", "FinishLeft" }, p.Ball.routes.Select(r => r.gameObject.parent!.parent!.name));
        Assert.Equal(5f, p.Ball.speed);
        Assert.True(Ends_In_Completion(p, 2f));
    }

    /// <summary>Every dead end of the run is a game over at the end of the block before it.</summary>
    [Theory]
    [InlineData("SR . X X / X X X X / X X X X / X X X FL", 7f)]   // the start faces the free cell
    [InlineData("SR V X X / X X X X / X X . X / X X X FL", 7f)]   // the start faces a block without an opening towards it
    [InlineData("SR BR X X / X X X X / X X . X / X X X FL", 7f)]  // nor does a corner that turns away from it
    [InlineData("X X X X / SR H H H / X X . X / X X X FL", 22f)]  // the track runs off the board's edge
    [InlineData("SR H . X / X X X X / X X X X / X X X FL", 12f)]  // into the free cell
    [InlineData("SR H X X / X X X X / X X . X / X X X FL", 12f)]  // into a filled block
    [InlineData("SR BL H X / X H X X / X X . X / X X X FL", 12f)] // a corner leads down into a straight lying across
    [InlineData("SR H V X / X X X X / X X . X / X X X FL", 12f)]  // a straight across the way
    public void Every_dead_end_is_a_game_over(string rows, float when)
    {
        using var p = Moving(rows);
        p.Host.Advance(when - 0.2f);
        Assert.Null(p.Over);
        Assert.False(p.Data.is_Game_Complete);
        Until(p, () => p.Over != null, 0.5f);
        Assert.NotNull(p.Over);
        p.Host.Tick();
        Assert.Equal("OUT OF TRACK!", p.Over!.headerText!.text);
        Assert.True(p.Data.is_Game_Complete);
    }

    [Fact]
    public void After_a_reset_mid_roll_the_new_ball_runs_block_after_block_as_the_first_did()
    {
        using var p = Moving("X X X X / SR H H H / X X . X / X X X FL");
        Until(p, () => p.Ball.gameObject.parent == p.BlockAt(5) && p.Ball.tParam > 0.3f, 9f);
        var first = p.Ball;
        p.Press("ResetBtn");
        p.Host.Tick(2);
        Assert.NotSame(first, p.Ball);
        Assert.Equal(0, p.Play.currentMove);
        // The new ball waits on the start, then enters each straight in turn, 5 s a block, and runs off the edge.
        var start = p.Ball.transform.position;
        p.Host.Advance(4.5f);
        Assert.Equal(start, p.Ball.transform.position);
        var entered = new List<float>();
        foreach (int cell in new[] { 5, 6, 7 })
        {
            Until(p, () => p.Ball.gameObject.parent == p.BlockAt(cell) || p.Over != null, 8f);
            Assert.Null(p.Over);
            Assert.Equal(cell, p.Ball.current_BlockNumb);
            entered.Add(p.Host.Time);
        }
        Until(p, () => p.Over != null, 6f);
        Assert.NotNull(p.Over);
        Assert.InRange(entered[1] - entered[0], 4.95f, 5.05f);
        Assert.InRange(entered[2] - entered[1], 4.95f, 5.05f);
        Assert.InRange(p.Host.Time - entered[2], 4.95f, 5.05f);
        Assert.False(p.Ball.is_Move);
    }

    [Fact]
    public void A_track_that_runs_back_into_the_start_is_not_complete()
    {
        // From the corner in cell 6 entered from above: left into 5, up into 1, and out of 1 into the start's own end.
        using var p = Moving("SR BL X X / X TR TL X / X X . X / X X X FL");
        p.Host.Advance(1f);
        var entry = p.Ball.Last_Collider_Object(MovingModePathManager.Find_Next_Block_Reverse_Or_Not(6, 2), 6);
        Assert.Equal("RightCollider", entry!.name);
        Assert.False(MovingModePathManager.Check_Complete_Path(entry));
        Assert.False(p.Data.is_Game_Complete);
        Assert.False(p.Play.is_Path_Coroutine_Enable);
        Assert.Equal(new[] { "TL", "TR" }, p.Ball.routes.Select(r => r.gameObject.parent!.parent!.name));
    }

    [Fact]
    public void Fast_in_mid_block_speeds_up_the_blocks_after_it_only()
    {
        using var p = Moving("SR H H H / X X X V / X X . X / X X X FL");
        Until(p, () => p.Ball.gameObject.parent == p.BlockAt(1), 8f);
        p.Host.Advance(1f);
        p.Press("FastBtn");
        Assert.True(p.Playing("Click"));
        Assert.Equal(2, p.Ball.movingMode_speedMultiplier);
        Assert.Equal(0.2f, p.Ball.speed_For_MovingMode);
        Until(p, () => p.Ball.gameObject.parent == p.BlockAt(2), 5f);
        float entered = p.Host.Time;
        Assert.Equal(0.4f, p.Ball.speed_For_MovingMode, 4);
        Until(p, () => p.Ball.gameObject.parent == p.BlockAt(3), 5f);
        // 2.5 s a block now, and no more than twice as fast on the next.
        Assert.InRange(p.Host.Time - entered, 2.45f, 2.56f);
        Assert.Equal(0.4f, p.Ball.speed_For_MovingMode, 4);
    }

    [Fact]
    public void The_leave_level_pop_up_holds_the_ball_where_it_is_and_it_rolls_on_after()
    {
        using var p = Moving("SR H V X / X X X X / X X . X / X X X FL");
        p.Host.Advance(8f);
        p.Press("BackBtn");
        p.Host.Tick();
        var at = p.Ball.transform.position;
        float t = p.Ball.tParam;
        p.Host.Advance(3f);
        Assert.Equal(at, p.Ball.transform.position);
        Assert.Equal(t, p.Ball.tParam);
        p.Click("NoBtn");
        p.Host.Advance(0.3f);
        Assert.NotEqual(at, p.Ball.transform.position);
        // The block ends 3.2 s later than it would have: the game over comes at about 15.2 s, not 12.
        p.Host.Advance(3.5f);
        Assert.Null(p.Over);
        Until(p, () => p.Over != null, 1f);
        Assert.InRange(p.Host.Time, 15.0f, 15.5f);
    }

    [Fact]
    public void A_ball_due_to_set_off_under_the_pop_up_waits_under_it_silent()
    {
        using var p = Moving("SR H V X / X X X X / X X . X / X X X FL");
        p.Host.Advance(4f);
        p.Press("BackBtn");
        p.Host.Advance(2f);
        var at = p.Ball.transform.position;
        p.Host.Advance(1f);
        Assert.Equal(at, p.Ball.transform.position);
        Assert.False(p.Ball.GetComponent<Canvas>()?.enabled ?? false);
        Assert.Equal(0f, AudioManager.inst!.Source("BallRoll").volume);
        p.Click("NoBtn");
        p.Host.Advance(0.3f);
        Assert.True(p.Ball.GetComponent<Canvas>()!.enabled);
        Assert.True(AudioManager.inst.Source("BallRoll").volume > 0f);
        Assert.NotEqual(at, p.Ball.transform.position);
    }

    /// <summary>
    /// A hint level: the free cell goes round the square of cells 5, 6, 9 and 10 in four moves (left, up,
    /// right, down), after which start, 9, 10 and the finish line up. Before move 3 the ball is put on cell 9,
    /// whose block move 3 then slides right with the ball in it.
    /// </summary>
    static CurrentLevelLoader.Level_Data Hint_Level()
    {
        var level = PlayHost.Board("X X X X / X . H X / SR H V FL / X X X X", targetMove: 4);
        foreach (var (cell, side) in new[] { (6, "Left"), (10, "Up"), (9, "Right"), (5, "Down") })
            level.completePath.Add(new CurrentLevelLoader.Block_Data(cell, side));
        level.ball_Position_For_MovingMode_Hint[3] = 9;
        return level;
    }

    static HintSquareController? Square(PlayHost p) =>
        p.Host.FindComponents<HintSquareController>().FirstOrDefault(s => !s.gameObject.isDestroying);

    static void Square_Over(PlayHost p, int cell, float arrow)
    {
        var square = Square(p);
        Assert.NotNull(square);
        var c = square!.transform.position;
        Assert.True(Vector2.Distance(new Vector2(c.X, c.Y), p.Centre(cell)) < 1f, $"square at {c}, cell {cell} at {p.Centre(cell)}");
        Assert.Equal(arrow, square.arrow!.transform.localEulerZ);
        Assert.Same(p.Play.gameObject, square.gameObject.parent);
        Assert.Equal(0, p.CellObj(cell).childCount);
    }

    [Fact]
    public void The_moving_hint_walks_the_player_through_each_move_and_the_ball_finishes_fast()
    {
        using var p = new PlayHost(Hint_Level(), Mode.MovingMode).Ready();
        var oldBlock = p.BlockAt(6);
        Assert.Equal(1, p.Record.totalHint);
        p.Press("HintBtn");
        Assert.True(p.Data.is_Hint_Showing);
        Assert.Equal(0, p.Record.totalHint);
        Assert.Equal("Hint(Ad)", p.Play.hintText!.text);
        p.Host.Advance(0.15f);
        // The board is placed again, every block on its hint input.
        Assert.NotSame(oldBlock, p.BlockAt(6));
        foreach (int c in new[] { 6, 9, 10 })
        {
            Assert.False(p.BlockAt(c)!.GetComponent<BlockController>()!.enabled);
            Assert.True(p.BlockAt(c)!.GetComponent<BlockControllForMovingModeHint>()!.enabled);
        }
        Assert.Same(p.BlockAt(8), p.Ball.gameObject.parent);
        Square_Over(p, 5, 180f);
        Assert.Single(p.Host.FindComponents<HandMovement>());

        // Only the shown block moves, only the shown way, and only past half a cell.
        p.DragBy(10, 0f, 0.7f);
        p.DragBy(6, 0.7f, 0f);
        p.DragBy(6, -0.4f, 0f);
        Assert.Null(p.BlockAt(5));
        Assert.Equal(0, p.Play.currentMove);
        p.Host.Advance(0.3f);
        p.Press("HintBtn");
        Assert.Equal(0, p.Record.totalHint);
        p.DragBy(6, -0.7f, 0f);
        Assert.NotNull(p.BlockAt(5));
        Assert.Equal(1, p.Play.currentMove);
        p.Host.Advance(0.25f);
        Square_Over(p, 6, 90f);

        p.DragBy(10, 0f, 0.7f);
        p.Host.Advance(0.25f);
        // Before move 3 the ball sits at the entry of the block in cell 9.
        var nine = p.BlockAt(9)!;
        Assert.Same(nine, p.Ball.gameObject.parent);
        var entry = MovingModePathManager.First_Route(nine)!.gameObject.GetChild(0).transform.position;
        Assert.True(Vector3.Distance(entry, p.Ball.transform.position) < 0.5f);
        Square_Over(p, 10, 0f);

        p.DragBy(9, 0.7f, 0f);
        Assert.Same(nine, p.BlockAt(10));
        Assert.Same(nine, p.Ball.gameObject.parent);
        Assert.Equal(10, p.Ball.current_BlockNumb);
        p.Host.Advance(0.25f);
        Square_Over(p, 9, -90f);

        p.DragBy(5, 0f, -0.7f);
        Assert.Equal(4, p.Play.currentMove);
        p.Host.Advance(0.25f);
        Assert.Null(Square(p));
        Assert.Empty(p.Host.FindComponents<HandMovement>());
        // Rolled at rate 5 from the ball's block: a fifth of a second, then the finish.
        Assert.Equal(5f, p.Ball.speed_For_MovingMode);
        Assert.True(Ends_In_Completion(p, 2f));
        Assert.InRange(p.Host.Time, 1.6f + 1.3f, 1.6f + 4.5f);
    }

    [Fact]
    public void The_hand_glides_from_the_block_to_its_cell_again_every_second()
    {
        using var p = new PlayHost(Hint_Level(), Mode.MovingMode).Ready();
        p.Press("HintBtn");
        Until(p, () => p.Host.FindComponents<HandMovement>().Any(), 0.5f);
        var hand = p.Host.FindComponents<HandMovement>().Single();
        Vector2 At() { var h = hand.transform.position; return new Vector2(h.X, h.Y); }
        Assert.True(Vector2.Distance(At(), p.Centre(6)) < 1f);
        // Along the row from the block in cell 6 to the free cell 5, starting over on the block every second.
        var xs = new List<float>();
        for (int f = 0; f < 150; f++)
        {
            p.Host.Tick();
            xs.Add(At().X);
            Assert.InRange(At().Y, p.Centre(6).Y - 0.5f, p.Centre(6).Y + 0.5f);
        }
        Assert.InRange(xs.Min(), p.Centre(5).X - 0.5f, p.Centre(5).X + 2f);
        Assert.True(xs.Max() <= p.Centre(6).X + 0.5f);
        int restarts = xs.Zip(xs.Skip(1), (a, b) => b - a).Count(d => d > p.Cell * 0.5f);
        Assert.Equal(2, restarts);
    }

    [Fact]
    public void A_hint_with_no_ball_positions_rolls_from_the_start_after_the_moves_at_half_then_five()
    {
        var level = PlayHost.Board("SR H . FL / X X H X / X X X X / X X X X", targetMove: 1);
        level.completePath.Add(new CurrentLevelLoader.Block_Data(6, "Up"));
        using var p = new PlayHost(level, Mode.MovingMode).Ready();
        p.Press("HintBtn");
        p.Host.Advance(0.2f);
        p.DragBy(6, 0f, 0.7f);
        p.Host.Advance(0.25f);
        Assert.Same(p.BlockAt(0), p.Ball.gameObject.parent);
        Assert.Equal(0.5f, p.Ball.speed_For_MovingMode);
        p.Host.Advance(1.85f);
        Assert.False(p.Data.is_Game_Complete);
        Until(p, () => p.Data.is_Game_Complete, 0.3f);
        Assert.Equal(new[] { "H", "H", "FinishLeft" }, p.Ball.routes.Select(r => r.gameObject.parent!.parent!.name));
        Assert.True(Ends_In_Completion(p, 2f));
    }

    [Fact]
    public void A_reset_during_the_hint_ends_it_and_the_ball_waits_again()
    {
        using var p = new PlayHost(Hint_Level(), Mode.MovingMode).Ready();
        p.Press("HintBtn");
        p.Host.Advance(0.2f);
        p.DragBy(6, -0.7f, 0f);
        p.Host.Advance(0.3f);
        p.Press("ResetBtn");
        p.Host.Tick();
        Assert.False(p.Data.is_Hint_Showing);
        Assert.Equal(1, HintForMovingMode.currentMoveNumber);
        Assert.Null(Square(p));
        Assert.Empty(p.Host.FindComponents<HandMovement>());
        Assert.Equal(0, p.Play.currentMove);
        Assert.True(p.BlockAt(6)!.GetComponent<BlockController>()!.enabled);
        // The new ball sets off 5 s after the new board, and meets the straight lying across.
        p.Host.Tick();
        var start = p.Ball.transform.position;
        p.Host.Advance(4.8f);
        Assert.Equal(start, p.Ball.transform.position);
        Assert.False(Ends_In_Completion(p, 8f));
    }
}
