/*
 * Plays the menus and the play screen by key presses and checks which screen comes to the front or
 * what changes on the board. Menu tests run in a MenuHost, whose Key call lets the game settle
 * unless told otherwise; play screen tests run in a PlayHost built from a board written as text,
 * where the test advances time itself. Cells of that board are counted from zero along the row, so
 * in these boards Slide(2, -1, 0) takes the block from cell 2 to the free cell 1.
 */
using System.Numerics;
using Quillora.Engine;
using Quillora.Tests.Play;
using Mode = Quillora.GameDataManager.Mode;

namespace Quillora.Tests.Shell;

/// <summary>The desktop's keys: Enter for the default button, number keys in the menus, and the play screen's shortcuts.</summary>
public class KeyboardTests
{
    [Fact]
    public void The_keyboard_alone_reaches_a_level_through_the_menus_and_comes_back_home()
    {
        var store = new MemoryPreferencesStore();
        // Pack 0 is complete and pack 1 has eleven results, so the second pack and its level 9 are
        // both open to the keys below.
        MenuHost.Seed_Table(store, Mode.AdvanceMode, (0, Enumerable.Repeat(3, 50).ToArray()), (1, new[] { 3, 2, 1, 3, 3, 3, 3, 3, 3, 3, 2 }));
        using var m = new MenuHost(store);
        m.Key(Key.D2);
        Assert.Equal(ScreenNames.Mode, m.Front);
        Assert.Equal(Mode.AdvanceMode, m.Data.selectedMode);
        m.Key(Key.D2);
        Assert.Equal(ScreenNames.Levels, m.Front);
        Assert.Equal("1", m.Gm.selectedFileFor_LevelSelectionScreen);
        // A level's number: "0" waits for its second digit (the line shows it), "9" completes it.
        m.Key(Key.D0);
        Assert.Equal("Level 0_", m.Levels!.typedText!.text);
        Assert.True(m.Levels.typedObj!.activeInHierarchy);
        // The text must reach the draw list as well as the label, which proves the player can see
        // it.
        Assert.Contains("Level 0_", m.Host.DrawnTexts());
        Assert.Equal(ScreenNames.Levels, m.Front);
        m.Key(Key.D9);
        Assert.Equal(ScreenNames.Play, m.Front);
        Assert.Equal(9, m.Data.Game_Current_Data.last_Played_Levels.LevelNumber);
        m.Host.Advance(1.8f);
        m.Back();
        Assert.Equal(ScreenNames.Leave, m.Front);
        m.Key(Key.Enter);
        m.Host.Advance(0.1f);
        Assert.Equal(ScreenNames.Home, m.Front);
        // Enter on the home screen continues the last level.
        m.Key(Key.Enter);
        Assert.Equal(ScreenNames.Play, m.Front);
        Assert.Equal("Level 9", GamePlayScreenController.inst!.levelNumberText!.text);
    }

    /// <summary>
    /// A digit opens a level at once only when no second digit could follow it. With 50 levels, 7
    /// cannot grow into a valid number, while 1 may become 10 to 19 and 5 may become 50, so those
    /// two wait.
    /// </summary>
    [Theory]
    [InlineData(Key.D7, Key.None, 7)]   // no level 70 and up: 7 is complete at once
    [InlineData(Key.D1, Key.D2, 12)]
    [InlineData(Key.D5, Key.D0, 50)]
    [InlineData(Key.D1, Key.Enter, 1)]  // Enter ends the number typed so far
    [InlineData(Key.Enter, Key.None, 13)] // Enter alone: the level to play next
    public void On_the_level_list_a_typed_number_opens_that_level(Key first, Key second, int level)
    {
        var store = new MemoryPreferencesStore();
        // Twelve results make level 13 the next one, which the row with Enter alone expects. Level
        // 50 is open only with the whole pack seeded.
        MenuHost.Seed_Table(store, Mode.ClassicMode, (0, Enumerable.Repeat(2, level == 50 ? 50 : 12).ToArray()));
        using var m = new MenuHost(store);
        m.Open_Pack(Mode.ClassicMode, 0);
        m.Key(first);
        if (second != Key.None) m.Key(second);
        Assert.Equal(ScreenNames.Play, m.Front);
        Assert.Equal(level, m.Data.Game_Current_Data.last_Played_Levels.LevelNumber);
    }

    [Fact]
    public void A_locked_level_or_pack_typed_opens_nothing_but_its_pop_up()
    {
        // In a fresh record only the first pack and its first level are open.
        using var m = new MenuHost();
        m.Open_Mode(Mode.ClassicMode);
        m.Key(Key.D3);
        Assert.Equal(ScreenNames.PackLock, m.Front);
        m.Key(Key.Enter);
        m.Host.Advance(0.3f);
        Assert.Equal(ScreenNames.Mode, m.Front);
        m.Key(Key.D1);
        m.Key(Key.D4);
        // The digits 4 and 2 make level 42, which is locked: the list stays in front and the last
        // played level is still 1.
        m.Key(Key.D2);
        Assert.Equal(ScreenNames.Levels, m.Front);
        Assert.Equal(1, m.Data.Game_Current_Data.last_Played_Levels.LevelNumber);
        m.Key(Key.D1);
        Assert.True(m.Levels!.typedObj!.activeSelf);
        // A digit left waiting is dropped by itself; after 2.1 seconds its line is gone.
        m.Host.Advance(2.1f);
        Assert.False(m.Levels.typedObj.activeSelf);
    }

    [Fact]
    public void Enter_presses_the_default_button_of_the_pop_up_in_front()
    {
        using var m = new MenuHost();
        m.Press("MovingModeBtn");
        m.Key(Key.Enter);
        m.Host.Advance(0.3f);
        Assert.Equal(ScreenNames.Home, m.Front);
        m.Press("SettingsBtn");
        m.Key(Key.Enter);
        m.Host.Advance(0.3f);
        Assert.Equal(ScreenNames.Home, m.Front);
        // A pop-up on its way out is left alone: Escape then Enter at once does not quit.
        m.Back();
        m.Back(settle: 0);
        // Sent with no time passing since the second Back, so the quit pop-up is still closing
        // when Enter arrives.
        m.Key(Key.Enter, settle: 0);
        Assert.False(m.Host.HasQuit);
        m.Host.Advance(0.3f);
        m.Back();
        // This time the pop-up has opened fully, and the same key quits.
        m.Key(Key.Enter, settle: 0);
        Assert.True(m.Host.HasQuit);
    }

    [Fact]
    public void The_play_screen_keys_press_its_buttons()
    {
        using var p = new PlayHost("SR . H FL / X X X X / X X X X / X X X X", Mode.TargetMode).Ready();
        var host = p.Host;
        p.Slide(2, -1, 0);
        Assert.Equal("1", p.Play.currentMoveText!.text);
        Assert.NotNull(p.BlockAt(1));
        // Z alone is not undo; Ctrl+Z is.
        host.PressKey(Key.Z);
        host.Advance(0.5f);
        Assert.NotNull(p.BlockAt(1));
        host.PressKey(Key.Z, KeyModifiers.Ctrl);
        host.Advance(0.5f);
        // Undo has returned the block from cell 1 to cell 2.
        Assert.Null(p.BlockAt(1));
        Assert.NotNull(p.BlockAt(2));

        // The slide is repeated so that the restart has a move and a shifted block to reset.
        p.Slide(2, -1, 0);
        host.PressKey(Key.R);
        host.Advance(1.8f);
        Assert.Equal("0", p.Play.currentMoveText.text);
        Assert.NotNull(p.BlockAt(2));

        host.PressKey(Key.M);
        Assert.False(p.Record.is_Audio_On);
        // Unlike Z, M acts with or without Ctrl: the first press turns the sound off and this one
        // turns it on again.
        host.PressKey(Key.M, KeyModifiers.Ctrl);
        Assert.True(p.Record.is_Audio_On);

        int hints = p.Record.totalHint;
        host.PressKey(Key.H);
        Assert.True(p.Data.is_Hint_Showing);
        // Showing a hint uses up one from the record.
        Assert.Equal(hints - 1, p.Record.totalHint);

        // F is the fast button's: the ball has not been launched, so it has nothing to speed.
        host.PressKey(Key.F);
        Assert.Equal(ScreenNames.Play, ScreenNames.Front());
    }

    [Fact]
    public void The_play_keys_wait_while_a_pop_up_or_end_screen_is_in_front()
    {
        using var p = new PlayHost("SR . H FL / X X X X / X X X X / X X X X", Mode.TargetMode).Ready();
        p.Slide(2, -1, 0);
        p.Host.PressBack();
        p.Host.Advance(0.3f);
        p.Host.PressKey(Key.R);
        // Either key would put the block back in cell 2 if it got through, R by restarting and
        // Ctrl+Z by undoing. The move count of 1 and the block in cell 1 show that neither did.
        p.Host.PressKey(Key.Z, KeyModifiers.Ctrl);
        p.Host.Advance(1f);
        Assert.Equal("1", p.Play.currentMoveText!.text);
        Assert.NotNull(p.BlockAt(1));
    }
}
