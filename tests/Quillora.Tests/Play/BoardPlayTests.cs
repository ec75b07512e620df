/*
 * Plays small boards with the pointer and checks where blocks end up, what undo records and what
 * the move counter shows. A board is a text with rows parted by slashes, and its cells are
 * numbered from 0 in reading order. DragBy takes its distances in cells, with y upwards, and
 * BlockAt gives the block in a cell or null for a free one. Landing changes the cell's block at
 * once while the drawn position eases after it, so a test that looks at resting positions advances
 * the clock first.
 */
using System.Numerics;
using Quillora.Engine;

namespace Quillora.Tests.Play;

/// <summary>Sliding, turning and undo, played with the pointer.</summary>
public class BoardPlayTests
{
    // Cell 0 can only go right, cell 2 only left, cell 4 only up (cell 1 is free).
    const string Row = "H . V / SD BL FU / V H V";

    [Fact]
    public void A_drag_past_half_a_cell_lands_and_counts_and_under_half_goes_back()
    {
        using var p = new PlayHost(Row, GameDataManager.Mode.TargetMode).Ready();
        var block = p.BlockAt(0)!;

        p.DragBy(0, 0.4f, 0f);
        Assert.Same(block, p.BlockAt(0));
        Assert.NotEqual(Vector2.Zero, block.transform.anchoredPosition); // easing back
        p.Host.Advance(BlockController.SnapTime);
        // The position is relative to the cell, so zero means at rest in the middle of whichever
        // cell holds the block.
        Assert.Equal(Vector2.Zero, block.transform.anchoredPosition);
        // A put-back is no move: neither the undo list nor the counter takes it.
        Assert.Empty(p.Data.undoMovesList);
        Assert.Equal(0, p.Play.currentMove);

        p.DragBy(0, 0.6f, 0f);
        Assert.Same(block, p.BlockAt(1));
        Assert.Null(p.BlockAt(0));
        p.Host.Advance(BlockController.SnapTime);
        Assert.Equal(Vector2.Zero, block.transform.anchoredPosition);
        Assert.Equal(1, p.Play.currentMove);
        Assert.Equal("1", p.Play.currentMoveText!.text);
        Assert.Single(p.Data.undoMovesList);
        Assert.True(p.Playing("MoveBlock"));
    }

    [Fact]
    public void After_the_window_is_resized_a_drag_still_moves_the_block_from_where_it_is_drawn()
    {
        using var p = new PlayHost(Row).Ready();
        var block = p.BlockAt(0)!;
        Scene.Current!.SetScreenSize(new Vector2(540, 960));
        // The layout follows the new size in this tick; centre and cell size are read after it, or
        // the pointer would start from the old place.
        p.Host.Tick();

        var from = p.Centre(0);
        p.Host.PointerDown(from);
        p.Host.PointerMove(from + new Vector2(0.3f * p.Cell, 0f));
        Assert.Equal(from.Y, block.transform.position.Y, 2);
        Assert.Equal(from.X + 0.3f * p.Cell, block.transform.position.X, 2);
        p.Host.PointerUp(from + new Vector2(0.3f * p.Cell, 0f));
        Assert.Same(block, p.BlockAt(0));

        p.DragBy(0, 0.6f, 0f);
        Assert.Same(block, p.BlockAt(1));
    }

    [Fact]
    public void A_block_follows_only_on_its_free_side_of_the_press_point()
    {
        using var p = new PlayHost(Row).Ready();
        var block = p.BlockAt(0)!;
        float x0 = block.transform.position.X;
        var from = p.Centre(0);
        p.Host.PointerDown(from);
        // The last step goes from -0.4 to -0.1, to the right but still left of the press. The
        // block must stay, as its offset is measured from the press point and not from the last
        // pointer position.
        foreach (float dx in new[] { -0.2f, -0.4f, -0.1f })
        {
            p.Host.PointerMove(from + new Vector2(dx * p.Cell, 0.05f * p.Cell));
            Assert.Equal(x0, block.transform.position.X, 3);
        }
        p.Host.PointerMove(from + new Vector2(0.3f * p.Cell, 0.2f * p.Cell));
        Assert.Equal(x0 + 0.3f * p.Cell, block.transform.position.X, 2);
        Assert.Equal(from.Y, block.transform.position.Y, 3);
        p.Host.PointerMove(from + new Vector2(0.7f * p.Cell, 0f));
        // At 0.7 of a cell the slide has landed before the pointer is let go; the release must not
        // record it a second time.
        Assert.Same(block, p.BlockAt(1));
        p.Host.PointerUp(from + new Vector2(0.7f * p.Cell, 0f));
        Assert.Single(p.Data.undoMovesList);
    }

    [Fact]
    public void The_sector_of_an_occupied_neighbour_keeps_the_free_direction()
    {
        // Cell 1 may only go down: a drag at 330 degrees (right and a little down) moves it down.
        using (var p = new PlayHost("X H X / SR . FL / X X X").Ready())
        {
            var block = p.BlockAt(1)!;
            // In cells this is about 1.04 to the right and 0.6 down. The right part is larger, but
            // cell 2 is taken, so the down part counts, and 0.6 is past the half that lands.
            var d = new Vector2(MathF.Cos(-MathF.PI / 6), MathF.Sin(-MathF.PI / 6)) * 1.2f;
            p.DragBy(1, d.X, d.Y);
            Assert.Same(block, p.BlockAt(4));
        }
        // Cell 4 may only go left: a drag straight down does nothing until the pointer is left of the press.
        using (var p = new PlayHost("FD X X / . H X / SU X X").Ready())
        {
            var block = p.BlockAt(4)!;
            var start = block.transform.position;
            var from = p.Centre(4);
            p.Host.PointerDown(from);
            // The steps go from 0.15 to 0.6 of a cell down, the last far enough to land if the way
            // were free.
            for (int i = 1; i <= 4; i++)
            {
                p.Host.PointerMove(from + new Vector2(0f, -0.15f * i * p.Cell));
                Assert.Equal(start, block.transform.position);
            }
            // Only the part along the free direction moves the block: 0.3 left is followed, 0.6
            // down is dropped.
            p.Host.PointerMove(from + new Vector2(-0.3f * p.Cell, -0.6f * p.Cell));
            Assert.Equal(start.X - 0.3f * p.Cell, block.transform.position.X, 2);
            Assert.Equal(start.Y, block.transform.position.Y, 3);
            p.Host.PointerUp(from);
        }
    }

    [Fact]
    public void Fixed_blocks_ignore_presses()
    {
        using var p = new PlayHost("HF . V / SD BL FU / V H V").Ready();
        var block = p.BlockAt(0)!;
        // 0.8 of a cell towards free cell 1 would land a block that can slide.
        p.DragBy(0, 0.8f, 0f);
        Assert.Same(block, p.BlockAt(0));
        Assert.Empty(p.Data.undoMovesList);
    }

    [Fact]
    public void A_tap_turns_a_marked_block_clockwise_and_keeps_its_star()
    {
        using var p = new PlayHost("SD H@* X / X X . / FU X X").Ready();
        p.Tap(1);
        p.Host.Advance(0.3f);
        var turned = p.BlockAt(1)!;
        // One child means the old block has left the cell, as a turn puts in another block object.
        Assert.Equal(1, p.CellObj(1).childCount);
        Assert.Equal("V", turned.name);
        Assert.Equal("Sprite/Rotate/ROT_V", turned.GetComponent<Image>()!.spritePath);
        var c = turned.GetComponent<BlockController>()!;
        Assert.True(c.star!.activeSelf);
        Assert.True(c.rotateImageObj!.activeSelf);
        Assert.True(c.isRotatedRotateImage);
        // The picture of the shape carries the turn, so the block itself stays at 0 and only the
        // mark is turned, by -90 for clockwise.
        Assert.Equal(-90f, c.rotateImageObj.transform.localEulerZ);
        Assert.Equal(0f, turned.transform.localEulerZ, 3);
        Assert.True(p.Playing("TileFlip"));

        // A second turn (after the new block's set-up) brings the mark back to 0 and the shape to H.
        p.Host.Advance(0.5f);
        p.Tap(1);
        p.Host.Advance(0.3f);
        var again = p.BlockAt(1)!;
        Assert.Equal("H", again.name);
        Assert.False(again.GetComponent<BlockController>()!.isRotatedRotateImage);
        Assert.Equal(0f, again.GetComponent<BlockController>()!.rotateImageObj!.transform.localEulerZ);
    }

    [Fact]
    public void Undo_takes_back_slides_in_order_and_then_does_nothing()
    {
        using var p = new PlayHost(Row, GameDataManager.Mode.TargetMode).Ready();
        var a = p.BlockAt(0)!;
        p.DragBy(0, 0.7f, 0f);        // 0 -> 1
        var b = p.BlockAt(4)!;
        p.DragBy(4, 0f, 0.7f);        // nothing: 1 is now taken
        Assert.Same(b, p.BlockAt(4));
        p.Host.Advance(0.1f);
        p.Press("UndoBtn");
        p.Host.Tick();
        Assert.Same(a, p.BlockAt(0));
        Assert.Null(p.BlockAt(1));
        Assert.Empty(p.Data.undoMovesList);
        // The history is held twice, in the board's list and in the block's own positions; an undo
        // must take the entry out of both.
        Assert.Empty(a.GetComponent<BlockController>()!.allPositionForUndo);
        Assert.Equal(1, p.Play.currentMove); // undo does not change the counter

        p.Press("UndoBtn");
        p.Host.Tick();
        Assert.Same(a, p.BlockAt(0));
    }

    [Fact]
    public void Undo_after_a_turn_still_takes_back_the_last_slide()
    {
        using var p = new PlayHost("H@ . V / SD BL FU / V H V").Ready();
        p.DragBy(0, 0.7f, 0f);        // 0 -> 1
        p.Host.Advance(0.7f);
        p.Tap(1);                     // turns to V, a new block object
        p.Host.Advance(0.8f);
        var turned = p.BlockAt(1)!;
        Assert.Equal("V", turned.name);
        p.Press("UndoBtn");
        p.Host.Tick();
        // The slide was made by the object the turn replaced, so its history must have passed to
        // the new one for undo to move it.
        Assert.Same(turned, p.BlockAt(0));
        Assert.Null(p.BlockAt(1));
        Assert.Empty(p.Data.undoMovesList);
    }

    [Fact]
    public void A_finished_game_leaves_no_block_subscribed_to_the_board_events()
    {
        // The count is static, so a block left subscribed by one round would still show in the
        // next.
        for (int round = 0; round < 3; round++)
        {
            using (var p = new PlayHost(Row).Ready())
                Assert.Equal(6 * 2, GamePlayScreenManager.Subscriber_Count); // six sliding blocks, two events each
            Assert.Equal(0, GamePlayScreenManager.Subscriber_Count);
        }
    }

    [Fact]
    public void A_block_in_the_first_column_has_no_left_neighbour_at_the_end_of_the_row_above()
    {
        // Cell 3 starts row 1; cell 2, the free cell, ends row 0: they only follow each other in the numbering.
        using (var p = new PlayHost("X X . / H X X / SR X FL").Ready())
        {
            var block = p.BlockAt(3)!;
            p.DragBy(3, -0.7f, 0f);
            p.DragBy(3, 0f, 0.7f);
            Assert.Same(block, p.BlockAt(3));
            Assert.Null(p.BlockAt(2));
            Assert.Empty(p.Data.undoMovesList);
        }
        // Nor does a track run from the first column into the last one of the row above.
        using (var p = new PlayHost("X FR H / SL X X / . X X").Ready())
        {
            // If cell 3 joined on to cell 2 by number, the start would run left through the H to
            // the finish in cell 1 and the game would be complete. The 0.3 drag is under half, so
            // the board itself does not change.
            p.DragBy(7, -0.3f, 0f); // a put-back asks for a track check
            p.Host.Advance(0.5f);
            Assert.False(p.Data.is_Game_Complete);
        }
    }

    [Fact]
    public void Undo_takes_back_the_newest_slide_first()
    {
        using var p = new PlayHost(". H V / H BL FU / SD H V").Ready();
        var first = p.BlockAt(1)!;
        var second = p.BlockAt(4)!;
        p.DragBy(1, -0.7f, 0f);       // 1 -> 0
        p.DragBy(4, 0f, 0.7f);        // 4 -> 1
        Assert.Same(first, p.BlockAt(0));
        Assert.Same(second, p.BlockAt(1));
        p.Host.Advance(0.1f);

        // The second block stands in cell 1, where the first came from, so undoing in the wrong
        // order would find that cell taken.
        p.Press("UndoBtn");
        p.Host.Tick();
        Assert.Same(second, p.BlockAt(4));
        Assert.Same(first, p.BlockAt(0));

        p.Press("UndoBtn");
        p.Host.Tick();
        Assert.Same(first, p.BlockAt(1));
        Assert.Null(p.BlockAt(0));
    }

    [Fact]
    public void Blocks_turned_again_and_again_keep_their_own_star_track_and_turn()
    {
        // Turned blocks are used again, so each turn here puts back a block another cell left: the
        // star, the mark, the track and the next turn must still be this cell's own.
        using var p = new PlayHost("SR H@* H@ / X X . / FU X X").Ready();
        // Three turns for each cell, an odd number, so both straights end as V. The 0.7 s lets a
        // new block settle before the next tap.
        foreach (int cell in new[] { 1, 2, 1, 2, 1, 2 })
        {
            p.Tap(cell);
            p.Host.Advance(0.7f);
        }
        foreach (int cell in new[] { 1, 2 })
        {
            Assert.Equal(1, p.CellObj(cell).childCount);
            Assert.Equal("V", p.BlockAt(cell)!.name);
            var c = p.BlockAt(cell)!.GetComponent<BlockController>()!;
            Assert.Equal(cell == 1, c.star!.activeSelf);
            Assert.True(c.rotateImageObj!.activeSelf);
            Assert.Equal(-90f, c.rotateImageObj.transform.localEulerZ);
            Assert.Equal(0f, c.transform.localEulerZ, 3);
            Assert.Equal("Sprite/Rotate/ROT_V", c.GetComponent<Image>()!.spritePath);
        }
        // True when a piece of the track found from the start lies under cell 1.
        bool Through_Cell_1() => BallController.inst!.routes.Any(r => r.gameObject.IsChildOf(p.CellObj(1)));
        // A V in cell 1 has no opening towards the start on its left, so the track stops before
        // it.
        Assert.False(Through_Cell_1());
        // Back to H, the track check follows the start through cell 1 into cell 2.
        p.Tap(1);
        p.Host.Advance(0.7f);
        p.Tap(2);
        p.Host.Advance(0.7f);
        Assert.Equal(new[] { "H", "H" }, new[] { 1, 2 }.Select(c => p.BlockAt(c)!.name));
        Assert.True(Through_Cell_1());
    }

    [Fact]
    public void Every_turnable_shape_turns_a_quarter_clockwise()
    {
        using var p = new PlayHost("SD BL@ TL@ / TR@ BR@ . / FU H@ V@").Ready();
        // Cells 0 and 6 hold the start and the finish and cell 5 is free, so they are left out.
        foreach (int cell in new[] { 1, 2, 3, 4, 7, 8 })
        {
            p.Tap(cell);
            p.Host.Advance(0.3f);
        }
        // Bottom-left turns to top-left, top-left to top-right, and so round; a straight lies the other way.
        Assert.Equal(new[] { "TL", "TR", "BR", "BL", "V", "H" }, new[] { 1, 2, 3, 4, 7, 8 }.Select(c => p.BlockAt(c)!.name));
        Assert.Equal("Sprite/Rotate/ROT_TL", p.BlockAt(1)!.GetComponent<Image>()!.spritePath);
    }
}
