using Quillora.Engine;
using Mode = Quillora.GameDataManager.Mode;
using K = Quillora.Engine.Key;

namespace Quillora.Tests.Play;

/// <summary>The board from the keyboard: arrows slide into the free cell, Tab and Space turn, and a level is won with keys alone.</summary>
public class KeyboardPlayTests
{
    static void Press(PlayHost p, K key, KeyModifiers mods = KeyModifiers.None, float wait = 0.5f)
    {
        p.Host.PressKey(key, mods);
        p.Host.Advance(wait);
    }

    [Fact]
    public void A_level_is_won_with_key_presses_alone()
    {
        // The free cell in the top row takes the H from below (Up); the turnable V must become an H.
        using var p = new PlayHost("SR . V@ FL / X H X X / X X X X / X X X X").Ready();
        var keys = p.Play.GetComponent<BoardKeys>()!;
        Press(p, K.Up);
        Assert.Equal("Wood_H", Name(p.BlockAt(1)));
        Assert.Null(p.BlockAt(5));
        Assert.False(p.Data.is_Game_Complete);

        Press(p, K.Tab);
        Assert.Equal(2, keys.Focus_Cell);
        var ring = p.Play.gameObject.Find("FocusRing")!;
        Assert.True(ring.activeInHierarchy);
        Assert.True(ring.transform.worldRect.Contains(p.Centre(2)));
        Press(p, K.Space, wait: 1f);
        Assert.True(p.Data.is_Game_Complete);
        // The ball rolls home and the level-complete screen opens; the ring is not left over it.
        p.Host.Advance(6f);
        Assert.NotNull(p.Complete);
        Assert.Equal(ScreenNames.Complete, ScreenNames.Front());
        Assert.False(ring.activeInHierarchy);
    }

    static string? Name(SceneObject? block) => block?.GetComponent<Image>()?.spritePath?.Replace(LevelBlockAdder.BlockSpritePrefix, "");

    // Board: free cells 1 and 5; the start (which does not slide) left of 1; blocks right of both, one under 5.
    // Arrow, modifiers, the cell a block slides into and the cell it leaves; -1 when nothing can move that way.
    [Theory]
    [InlineData(K.Left, KeyModifiers.None, 1, 2)]   // the block right of the first free cell moves left
    [InlineData(K.Left, KeyModifiers.Shift, 5, 6)]  // Shift: the second free cell in reading order
    [InlineData(K.Up, KeyModifiers.None, 5, 9)]     // cell 1 has no block under it: the second free cell serves
    [InlineData(K.Up, KeyModifiers.Shift, 5, 9)]    // with one way only, Shift takes that one too
    [InlineData(K.Right, KeyModifiers.None, 5, 4)]  // the start left of cell 1 stays put
    [InlineData(K.Down, KeyModifiers.None, -1, -1)] // nothing above a free cell
    public void Arrows_slide_a_block_into_a_free_cell_the_way_they_point(K key, KeyModifiers mods, int into, int from)
    {
        using var p = new PlayHost("SD . H FL / X . H X / X X X X / X X X X", Mode.TargetMode).Ready();
        Press(p, key, mods);
        var free = Enumerable.Range(0, 16).Where(c => p.BlockAt(c) == null).ToArray();
        if (into < 0)
        {
            Assert.Equal(new[] { 1, 5 }, free);
            Assert.Equal("0", p.Play.currentMoveText!.text);
            return;
        }
        Assert.Equal(new[] { 1, 5 }.Where(c => c != into).Append(from).Order(), free);
        Assert.Equal("1", p.Play.currentMoveText!.text);
        // Recorded as a drag's release records it: Ctrl+Z takes it back.
        Press(p, K.Z, KeyModifiers.Ctrl);
        Assert.Equal(new[] { 1, 5 }, Enumerable.Range(0, 16).Where(c => p.BlockAt(c) == null));
    }

    [Fact]
    public void Tab_walks_the_turnable_blocks_in_reading_order_and_keeps_to_a_block_as_it_slides_and_turns()
    {
        using var p = new PlayHost("SR . BL@ FL / X H X V@ / X X TR@ X / X X X X", Mode.TargetMode).Ready();
        var keys = p.Play.GetComponent<BoardKeys>()!;
        // Space with nothing in the ring only puts the ring on the first.
        Press(p, K.Space);
        Assert.Equal(2, keys.Focus_Cell);
        Assert.Equal("ROT_BL", Rot(p.BlockAt(2)));
        Press(p, K.Tab);
        Assert.Equal(7, keys.Focus_Cell);
        Press(p, K.Tab);
        Assert.Equal(10, keys.Focus_Cell);
        Press(p, K.Tab);
        Assert.Equal(2, keys.Focus_Cell);
        Press(p, K.Tab, KeyModifiers.Shift);
        Assert.Equal(10, keys.Focus_Cell);
        Press(p, K.Tab, KeyModifiers.Shift);
        Assert.Equal(7, keys.Focus_Cell);
        // Turned, the block in the cell is a new one: the ring stays on it, and it turns again.
        Press(p, K.Space, wait: 0.7f);
        Assert.Equal("ROT_H", Rot(p.BlockAt(7)));
        Assert.Equal(7, keys.Focus_Cell);
        Press(p, K.Space, wait: 0.7f);
        Assert.Equal("ROT_V", Rot(p.BlockAt(7)));
        // Slid, the block takes the ring with it: the corner at 2 goes left into the free cell.
        Press(p, K.Tab, KeyModifiers.Shift);
        Assert.Equal(2, keys.Focus_Cell);
        Press(p, K.Left);
        Assert.Equal(1, keys.Focus_Cell);
        Assert.Equal("1", p.Play.currentMoveText!.text);
    }

    [Fact]
    public void The_daily_puzzle_is_reached_from_home_and_won_at_par_with_keys_alone()
    {
        // 2027-01-06: a 5x5 board whose solution turns two blocks as well.
        using var m = new Quillora.Tests.Shell.MenuHost();
        m.Host.Platform.Now = new DateTime(2027, 1, 6, 9, 0, 0, DateTimeKind.Local);
        var day = DailyPuzzle.For(new DateOnly(2027, 1, 6));
        var plan = LevelSolver.Solve(BoardLayout.FromEntries(day.Level.disorderLevel.Select(b => (b.Position, b.Name)), day.Level.rotateBlock, day.Level.starContainBlock), false, maxSlides: day.Par, maxStates: DailyPuzzle.Proof_States);
        Assert.True(plan.Solved && plan.Turns.Count > 0);

        var focus = m.Gm.menuFocus!;
        for (int i = 0; i < 8 && focus.focused?.name != "DailyBtn"; i++) m.Key(K.Right);
        Assert.Equal("DailyBtn", focus.focused?.name);
        m.Key(K.Enter, settle: 4);
        Assert.Equal(ScreenNames.Daily, m.Front);
        m.Key(K.Enter);
        Assert.Equal(ScreenNames.Play, m.Front);
        m.Host.Advance(1.6f);
        var keys = GamePlayScreenController.inst!.GetComponent<BoardKeys>()!;

        void Turns()
        {
            foreach (var (cell, quarters) in plan.Turns)
            {
                for (int i = 0; i < 30 && keys.Focus_Cell != cell; i++) { m.Host.PressKey(K.Tab); m.Host.Advance(0.1f); }
                Assert.Equal(cell, keys.Focus_Cell);
                // Pressed quicker than a turned block settles: the turns are owed, then made.
                for (int q = 0; q < quarters; q++) { m.Host.PressKey(K.Space); m.Host.Advance(0.15f); }
                m.Host.Advance(0.7f * quarters);
            }
        }
        for (int i = 0; i < plan.Slides.Count; i++)
        {
            if (i == plan.TurnsAfterSlide) Turns();
            var key = plan.Slides[i].Side switch { BlockShapes.Up => K.Up, BlockShapes.Down => K.Down, BlockShapes.Left => K.Left, _ => K.Right };
            m.Host.PressKey(key);
            m.Host.Advance(0.5f);
        }
        if (plan.TurnsAfterSlide >= plan.Slides.Count) Turns();
        Assert.True(m.Data.is_Game_Complete);
        Assert.Equal(day.Par, GamePlayScreenController.inst!.currentMove);
        m.Host.Advance(8f);
        Assert.Equal(ScreenNames.Complete, m.Front);
        Assert.Equal(3, DailyRecords.Load()[new DateOnly(2027, 1, 6)].star);
        // Enter on the level-complete screen goes back to the daily screen.
        m.Key(K.Enter);
        Assert.Equal(ScreenNames.Daily, m.Front);
    }

    static string? Rot(SceneObject? block) => block?.GetComponent<Image>()?.spritePath?.Replace(LevelBlockAdder.RotateSpritePrefix, "ROT_");
}
