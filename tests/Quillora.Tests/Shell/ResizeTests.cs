using System.Numerics;
using Quillora.Engine;
using Quillora.Tests.Play;
using Mode = Quillora.GameDataManager.Mode;

namespace Quillora.Tests.Shell;

/// <summary>The window changes size while the player is at it: the layout follows and nothing is left half-way.</summary>
public class ResizeTests
{
    static void Board_Is_Whole(PlayHost p, int cells)
    {
        int blocks = 0;
        for (int i = 0; i < cells; i++)
        {
            var cell = p.CellObj(i);
            Assert.True(cell.childCount <= 1, $"cell {i} holds {cell.childCount} blocks");
            if (cell.childCount == 0) continue;
            blocks++;
            // At rest in its cell, wherever the cell now is on the screen.
            Assert.True(Vector3.Distance(cell.GetChild(0).transform.position, cell.transform.position) < 0.5f, $"the block of cell {i} is out of its cell");
        }
        Assert.Equal(cells - 1, blocks);
    }

    [Theory]
    [InlineData(540, 960)]
    [InlineData(1600, 900)]
    public void A_resize_in_the_middle_of_a_drag_leaves_every_block_in_a_cell(int w, int h)
    {
        using var p = new PlayHost("SR . H FL / X X X X / X X X X / X X X X", Mode.ClassicMode).Ready();
        var from = p.Centre(2);
        p.Host.PointerDown(from);
        for (int i = 1; i <= 3; i++) p.Host.PointerMove(from - new Vector2(p.Cell * 0.1f * i, 0));
        p.Host.Scene.SetScreenSize(new Vector2(w, h));
        // The pointer goes on in the new window, past the free cell and back.
        var now = p.Centre(2);
        for (int i = 1; i <= 6; i++)
        {
            p.Host.PointerMove(now - new Vector2(p.Cell * 0.2f * i, p.Cell * 0.3f));
            // Never off its row, in the new window's coordinates.
            var held = (p.BlockAt(2) ?? p.BlockAt(1))!;
            Assert.True(MathF.Abs(held.transform.position.Y - p.CellObj(2).transform.position.Y) < 0.5f, "the block left its row");
        }
        p.Host.PointerUp(now - new Vector2(p.Cell * 1.2f, 0));
        p.Host.Advance(0.5f);
        Board_Is_Whole(p, 16);
        // The next slide works as ever in the new window.
        var block = p.BlockAt(1) != null ? 1 : 2;
        p.Slide(block, block == 2 ? -1 : 1, 0);
        Board_Is_Whole(p, 16);
        Assert.NotNull(p.BlockAt(block == 2 ? 1 : 2));
    }

    [Fact]
    public void The_menus_follow_the_window_and_a_list_dragged_across_a_resize_stays_in_its_bounds()
    {
        var store = new MemoryPreferencesStore();
        MenuHost.Seed_Table(store, Mode.ClassicMode, (0, Enumerable.Repeat(3, 20).ToArray()));
        using var m = new MenuHost(store);
        var levels = m.Open_Pack(Mode.ClassicMode, 0);
        var scroll = levels.scrollRect!;
        var at = MenuHost.Centre(levels.Level_Buttons()[7].gameObject);
        m.Host.PointerDown(at);
        for (int i = 1; i <= 4; i++) m.Host.PointerMove(at + new Vector2(0, 40 * i));
        m.Host.Scene.SetScreenSize(new Vector2(720, 720));
        for (int i = 1; i <= 8; i++) m.Host.PointerMove(at + new Vector2(0, 3000 + 40 * i));
        m.Host.PointerUp(at + new Vector2(0, 3400));
        m.Host.Advance(1.5f);
        Assert.InRange(scroll.verticalNormalizedPosition, 0f, 1f);
        Assert.Equal(ScreenNames.Levels, m.Front);
        // The whole screen is inside the letterboxed canvas, which is inside the window.
        var canvas = m.Host.Scene.CanvasRect;
        Assert.Equal(new Rect(157.5f, 0, 405, 720), canvas);
        var back = m.Gm.levelSelectionScreen!.Find("BackBtn")!.transform.worldRect;
        Assert.True(back.xMin >= canvas.xMin && back.yMax <= canvas.yMax);
        m.Press(m.Gm.levelSelectionScreen!.Find("BackBtn")!);
        Assert.Equal(ScreenNames.Mode, m.Front);
    }
}
