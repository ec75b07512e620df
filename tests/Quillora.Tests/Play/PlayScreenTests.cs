/*
 * Drives a real play screen in a headless host and checks what the player would see at set
 * moments. Each test builds a PlayHost from a board text, advances simulated time or injects drags
 * and button presses, then reads the screen controller, the cells and the game data. Blocks in the
 * board text are addressed by cell, numbered from 0 along the rows. Time is the thread through the
 * class: the start signal comes and goes at fixed moments, and the countdown and the back key
 * depend on it, so the order and size of the Advance calls matter.
 */
using System.Numerics;
using Quillora.Engine;

namespace Quillora.Tests.Play;

/// <summary>The play screen's start sequence, countdown, reset and back key.</summary>
public class PlayScreenTests
{
    const string Row = "H . V / SD BL FU / V H V";

    /// <summary>
    /// Minutes carry no leading zero and seconds are padded to two digits: 125 is 2 * 60 + 5, so it
    /// reads "2 : 05".
    /// </summary>
    [Theory]
    [InlineData(0, "0 : 00")]
    [InlineData(9, "0 : 09")]
    [InlineData(125, "2 : 05")]
    [InlineData(599, "9 : 59")]
    public void Time_format(int seconds, string text) => Assert.Equal(text, GamePlayScreenController.Format_Time(seconds));

    [Fact]
    public void Labels_panels_and_the_start_signal()
    {
        using var p = new PlayHost(Row, GameDataManager.Mode.TargetMode, targetMove: 7);
        Assert.Equal("Level 2", p.Play.levelNumberText!.text);
        Assert.Equal(p.Data.Get_CurrentModeLevelPack_Name(GameDataManager.Mode.TargetMode)[2].ToUpperInvariant(), p.Play.packNameText!.text);
        Assert.False(p.Play.starContent!.activeSelf);
        Assert.True(p.Play.detailsObj!.activeSelf);
        Assert.Equal("7", p.Play.targetMoveText!.text);
        Assert.False(p.Play.bestMoveObj!.activeSelf);
        // Nine cells less the free one, plus whatever lies in cell 1: 9 - 1 + 0 = 8. A block
        // wrongly placed in the free cell would make it 9.
        Assert.Equal(8, p.Play.gridRT!.childCount - 1 + p.Play.gridRT.GetChild(1).childCount); // 9 cells, cell 1 free
        Assert.True(p.Playing("GameStart"));

        p.Host.Advance(0.6f);
        Assert.True(p.Play.goText is null);
        p.Host.Advance(0.15f);
        Assert.False(p.Play.goText is null);
        // A second call while the signal is up must not add another; the count below stays at 1.
        p.Play.Add_Go_Text();
        Assert.Equal(1, p.Play.gameObject.children.Count(c => c.GetComponent<GoTextController>() != null));
        p.Host.Advance(1.05f);
        Assert.True(p.Play.goText == null);
    }

    [Fact]
    public void Classic_mode_shows_stars_and_ignores_moves()
    {
        using var p = new PlayHost(Row).Ready();
        Assert.True(p.Play.starContent!.activeSelf);
        Assert.False(p.Play.detailsObj!.activeSelf);
        // The drag moves the block from cell 0 into free cell 1, a real slide, yet the Classic
        // counter stays at 0.
        p.DragBy(0, 0.7f, 0f);
        Assert.Equal(0, p.Play.currentMove);
    }

    [Fact]
    public void The_countdown_starts_when_the_start_signal_goes_and_reset_restarts_it()
    {
        using var p = new PlayHost(Row, GameDataManager.Mode.TimeMode, targetMove: 6);
        int target = TimeModeTimeManager.Get_Target_Time_From_TargetMove(p.Play.currentLevelData);
        string T(int s) => GamePlayScreenController.Format_Time(s);
        Assert.Equal(T(target), p.Play.timeText!.text);
        // The first tick falls between 1.65 s and 1.75 s after the start, then one follows each
        // second, so 2.75 s shows target - 2.
        p.Host.Advance(1.65f);
        Assert.Equal(T(target), p.Play.timeText.text);
        p.Host.Advance(0.1f);
        Assert.Equal(T(target - 1), p.Play.timeText.text);
        p.Host.Advance(1f);
        Assert.Equal(T(target - 2), p.Play.timeText.text);

        // Reset after a move: the full time at once, the first tick one second later, one tick a second.
        p.DragBy(0, 0.7f, 0f);
        p.Host.Advance(0.1f);
        p.Press("ResetBtn");
        p.Host.Tick();
        Assert.Equal(T(target), p.Play.timeText.text);
        p.Host.Advance(0.95f);
        Assert.Equal(T(target), p.Play.timeText.text);
        p.Host.Advance(0.1f);
        Assert.Equal(T(target - 1), p.Play.timeText.text);
        p.Host.Advance(2f);
        Assert.Equal(T(target - 3), p.Play.timeText.text);
        Assert.NotNull(p.BlockAt(0)); // blocks back in their starting cells
        Assert.Null(p.BlockAt(1));
    }

    [Fact]
    public void Reset_by_mode()
    {
        // Classic, no move made: the board stays as it is.
        using (var p = new PlayHost(Row).Ready())
        {
            // Keeping the block object itself lets Assert.Same tell an untouched board from one
            // rebuilt with an equal block.
            var a = p.BlockAt(0);
            p.Press("ResetBtn");
            p.Host.Advance(0.1f);
            Assert.Same(a, p.BlockAt(0));
        }
        // Target, after moves: blocks back, counter at 0.
        using (var p = new PlayHost(Row, GameDataManager.Mode.TargetMode).Ready())
        {
            // H goes from cell 0 to 1 and back, then V goes from cell 2 to 1. That makes three
            // moves and leaves V in cell 1 and cell 2 empty, so the reset has something to undo.
            p.DragBy(0, 0.7f, 0f);
            p.DragBy(1, -0.7f, 0f);
            p.DragBy(2, -0.7f, 0f);
            Assert.Equal(3, p.Play.currentMove);
            p.Press("ResetBtn");
            p.Host.Advance(0.1f);
            Assert.Equal("0", p.Play.currentMoveText!.text);
            Assert.Null(p.BlockAt(1));
            Assert.Equal("H", p.BlockAt(0)!.name);
            Assert.Equal("V", p.BlockAt(2)!.name);
            Assert.Empty(p.Data.undoMovesList);
        }
    }

    [Fact]
    public void The_back_key_does_nothing_while_the_start_signal_shows()
    {
        using var p = new PlayHost(Row);
        var gm = GameManager.inst!;
        // One second in, the signal is up (it appears by 0.75 s and is gone by 1.8 s); at two
        // seconds the same key opens the exit screen, and a further press closes it.
        p.Host.Advance(1.0f);
        Assert.NotNull(p.Play.goText);
        p.Host.PressBack();
        Assert.True(gm.gamePlayExitScreen is null);
        p.Host.Advance(1.0f);
        p.Host.PressBack();
        Assert.NotNull(gm.gamePlayExitScreen);
        p.Host.PressBack();
        Assert.True(gm.gamePlayExitScreen == null);
    }

    [Fact]
    public void Restart_for_retry_rebuilds_the_grid_one_frame_later()
    {
        using var p = new PlayHost("X H X / SR . FL / X X X").Ready();
        // Negative y is down: H drops from cell 1 into free cell 4, joining start and finish,
        // which completes the level.
        p.DragBy(1, 0f, -0.7f);
        p.Host.Advance(0.35f);
        Assert.True(p.Data.is_Game_Complete);
        var oldCell = p.CellObj(0);
        GamePlayScreenManager.Reset_Level_At_Game_Complete();
        Assert.False(p.Data.is_Game_Complete);
        p.Host.Tick();
        p.Host.Tick();
        // The local variable still holds the old cell, so this passes through the engine's
        // equality, which treats a destroyed object as null. Nine children below then means the
        // new grid replaced the old one rather than joining it.
        Assert.True(oldCell == null);
        Assert.Equal(9, p.Play.gridRT!.childCount);
        Assert.Equal("H", p.BlockAt(1)!.name);
        Assert.Null(p.BlockAt(4));
    }
}
