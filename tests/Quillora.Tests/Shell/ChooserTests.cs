/*
 * Opens the mode and level selection screens in a MenuHost and checks what their buttons show and
 * where a press leads. Tests that need earlier progress fill a MemoryPreferencesStore with
 * Seed_Table before the host is built on it; the others start from a fresh record or from settings
 * handed to the host. Input goes in through the host, and results are read back from the screen
 * controllers, the game data and, in one test, the draw list. A seeded entry pairs a zero-based
 * pack index with the stars of its played levels, and the level after those is open as well.
 */
using Quillora.Engine;
using Quillora.Tests.Play;
using Mode = Quillora.GameDataManager.Mode;

namespace Quillora.Tests.Shell;

/// <summary>The mode screen's pack buttons and the level selection screen's level buttons.</summary>
public class ChooserTests
{
    /// <summary>
    /// Returns the raw rich text, tags included, so the expected strings must repeat the colour and
    /// size markup exactly.
    /// </summary>
    static string Progress(LevelPackController p) => p.levelDetailText!.text;

    [Fact]
    public void A_fresh_mode_shows_its_first_pack_open_and_every_other_locked()
    {
        using var m = new MenuHost();
        var screen = m.Open_Mode(Mode.AdvanceMode);
        var packs = screen.Pack_Buttons().ToList();
        Assert.Equal(10, packs.Count);
        Assert.Equal("ADVANCE", screen.titelText!.text);
        Assert.Equal("0", screen.totalStarCountText!.text);
        Assert.False(packs[0].is_Locked);
        Assert.Equal("0<color=#E1AD7A><size=50>/50</size></color>", Progress(packs[0]));
        Assert.False(packs[0].badgeImgObj!.activeSelf);
        var names = m.Data.Get_CurrentModeLevelPack_Name(Mode.AdvanceMode);
        for (int i = 0; i < packs.Count; i++) Assert.Equal(names[i].ToUpperInvariant(), packs[i].headerText!.text);
        // The lock image, the locked text and the hidden progress text are checked together with
        // the flag, so a pack that is locked in the data but drawn as open fails here.
        Assert.All(packs.Skip(1), p => Assert.True(p.is_Locked && p.lockImgObj!.activeSelf && p.lockedTextObj!.activeSelf && !p.levelDetailObj!.activeSelf));
        // Two columns filling the content's width: the cells share what the gap leaves.
        var grid = screen.gridLayoutGroup!;
        // Half of the width that remains after a gap of 35: at a width of 735 that is (735 - 35) *
        // 0.5 = 350, the number checked after the resize.
        Assert.Equal((screen.contentRT!.rect.width - 35f) * 0.5f, grid.cellSize.X);
        screen.contentRT.SetSizeWithCurrentAnchors(0, 735f);
        // The cells are measured again by this call, after the content has been given its new
        // width.
        screen.Set_Cell_Size();
        Assert.Equal(350f, grid.cellSize.X);
    }

    [Fact]
    public void A_locked_pack_names_the_pack_to_clear_and_an_open_one_leads_to_its_levels()
    {
        var store = new MemoryPreferencesStore();
        var cleared = Enumerable.Repeat(3, 50).ToArray();
        // Pack 0 is fully played, pack 1 has two levels, pack 2 has no entry and so stays locked,
        // and pack 3 is one level short of its 50. The stars add up to 150 + 3 + 49 = 202, the
        // total expected below.
        MenuHost.Seed_Table(store, Mode.ClassicMode, (0, cleared), (1, new[] { 2, 1 }), (3, Enumerable.Repeat(1, 49).ToArray()));
        using var m = new MenuHost(store);
        var screen = m.Open_Mode(Mode.ClassicMode);
        var packs = screen.Pack_Buttons().ToList();
        var names = m.Data.Get_CurrentModeLevelPack_Name(Mode.ClassicMode);
        // 51 entries: all 50 done, with the badge.
        Assert.True(packs[0].badgeImgObj!.activeSelf);
        Assert.Equal("50<color=#E1AD7A><size=50>/50</size></color>", Progress(packs[0]));
        Assert.Equal("2<color=#E1AD7A><size=50>/50</size></color>", Progress(packs[1]));
        Assert.False(packs[1].badgeImgObj!.activeSelf);
        // One level short of cleared: no badge.
        Assert.Equal("49<color=#E1AD7A><size=50>/50</size></color>", Progress(packs[3]));
        Assert.False(packs[3].badgeImgObj!.activeSelf);
        Assert.Equal("202", screen.totalStarCountText!.text);

        // Pack 2 is locked, so the pop-up carries its name as the title and names the pack before
        // it, index 1, as the one to clear.
        m.Press(packs[2].gameObject);
        var pop = m.Gm.levelPackLockPopUpScreen!.GetComponent<LevelPackLockPopUpController>()!;
        Assert.Equal(names[2].ToUpperInvariant(), pop.titelText!.text);
        Assert.Equal("Clear <size=50><color=#F7DCCA>" + names[1].ToUpperInvariant() + "</color></size>\nto Play this pack", pop.descriptionText!.text);
        // The selected file is still "0", which shows that pressing a locked pack does not select
        // it.
        Assert.Equal("0", m.Gm.selectedFileFor_LevelSelectionScreen);
        m.Press("CloseBtn");
        // The pop-up needs a moment to close; only then is the mode screen in front again.
        m.Host.Advance(0.3f);
        Assert.Equal(ScreenNames.Mode, m.Front);

        m.Press(packs[1].gameObject);
        Assert.Equal("1", m.Gm.selectedFileFor_LevelSelectionScreen);
        Assert.False(GameManager.IsOpen(m.Gm.modeScreen));
        Assert.Equal(names[1].ToUpperInvariant(), m.Levels!.titelText!.text);
        // On the level screen the total covers this pack alone: 2 + 1 = 3, not the 202 of the
        // whole mode.
        Assert.Equal("3", m.Levels.totalStarCountText!.text);
    }

    /// <summary>
    /// The open packs lie a quarter of the count apart, rounded down. Ten packs give a step of 2
    /// and so five open ones, 0 to 8; twelve give a step of 3 and so four, 0 to 9.
    /// </summary>
    [Theory]
    [InlineData(10, new[] { 0, 2, 4, 6, 8 })]
    [InlineData(12, new[] { 0, 3, 6, 9 })]
    public void The_test_switch_opens_every_quarter_of_the_packs_and_saves_them(int count, int[] open)
    {
        using var m = new MenuHost(settings: new Dictionary<string, object> { ["test_mode"] = true, ["pack_count_ExtremeMode"] = count });
        Assert.True(m.Gm.is_Test_Mode);
        var packs = m.Open_Mode(Mode.ExtremeMode).Pack_Buttons().ToList();
        Assert.Equal(count, packs.Count);
        Assert.Equal(open, packs.Select((p, i) => (p, i)).Where(x => !x.p.is_Locked).Select(x => x.i));
        // The stored keys are strings, so they are parsed and sorted as numbers before being
        // compared with the open indices.
        Assert.Equal(open, m.Stored(Mode.ExtremeMode).Keys.Select(int.Parse).OrderBy(k => k));
    }

    [Fact]
    public void With_the_test_switch_on_the_locked_modes_open_without_the_score()
    {
        // No score is seeded, so the switch alone must account for the three modes being open.
        using var m = new MenuHost(settings: new Dictionary<string, object> { ["test_mode"] = true });
        Assert.All(new[] { Mode.TargetMode, Mode.TimeMode, Mode.MovingMode },
            mode => Assert.False(m.Gm.homeScreen!.Find(mode + "Btn")!.GetComponent<ModeLockController>()!.Is_Locked));
    }

    [Fact]
    public void Twenty_five_packs_are_made_over_three_frames()
    {
        using var m = new MenuHost(settings: new Dictionary<string, object> { ["pack_count_ClassicMode"] = 25 });
        // Clicked straight through the host, because the loop below has to sample the screen
        // between single frames.
        m.Host.Click(m.Gm.homeScreen!.Find("ClassicModeBtn")!);
        var counts = new List<int>();
        for (int f = 0; f < 4; f++)
        {
            // Counts finished buttons in two parts. A locked pack is recognised by the "LOCKED"
            // text it draws; an open pack draws no such text and is counted from the controller
            // once it is Ready. The second reading is therefore 12 locked packs plus pack 0, which
            // makes 13.
            counts.Add(m.Host.DrawList.Commands.ToArray().Count(c => c.Kind == DrawKind.Text && m.Host.DrawList.TextOf(c) == "LOCKED")
                + (m.ModeScreen?.Pack_Buttons().Count(p => p.Ready && !p.is_Locked) ?? 0));
            // The tick comes after the reading, so the first count belongs to the frame of the
            // click itself.
            m.Host.Tick();
        }
        // Drawn in the frame the screen opens: button 0; in the next: buttons 0 to 12; then all 25.
        Assert.Equal(new[] { 1, 13, 25, 25 }, counts);
        Assert.Equal(25, m.ModeScreen!.Pack_Buttons().Count());
        // The header counts from one: the last pack has index 24 and reads "PACK 25".
        Assert.Equal("PACK 25", m.ModeScreen.Pack_Buttons().Last().headerText!.text);
    }

    [Fact]
    public void Level_buttons_show_their_numbers_stars_and_locks()
    {
        var store = new MemoryPreferencesStore();
        // Eleven results, two of them zero stars, adding up to 20. They leave twelve levels open,
        // the twelfth being the one to play next.
        MenuHost.Seed_Table(store, Mode.ClassicMode, (0, new[] { 3, 2, 0, 1, 3, 3, 2, 1, 0, 3, 2 }));
        using var m = new MenuHost(store);
        var screen = m.Open_Pack(Mode.ClassicMode, 0);
        var b = screen.Level_Buttons();
        Assert.Equal(50, b.Count);
        // Numbers below ten are padded to two digits, so index 6 reads "07".
        Assert.Equal(("07", "50"), (b[6].titleText!.text, b[49].titleText!.text));
        // Turns the first three children of the star container into a pattern by comparing their
        // sprite with the button's own filled star; two stars of three give "**.".
        string Stars(LevelButtonController l) => string.Concat(l.starContainerObj!.children.Take(3).Select(s => s.GetComponent<Image>()!.spritePath == l.starFilled ? '*' : '.'));
        Assert.Equal("**.", Stars(b[1]));
        Assert.Equal("...", Stars(b[2]));
        // Opened but not played: three empty stars, and the ring of the level to play next.
        Assert.Equal("...", Stars(b[11]));
        Assert.True(b[11].currentMarkObj!.activeSelf);
        Assert.False(b[10].currentMarkObj!.activeSelf);
        Assert.Equal(12, b.Count(l => !l.is_Locked && l.levelNumberObj!.activeSelf && !l.lockImgObj!.activeSelf));
        // The remaining 50 - 12 = 38 levels show the lock and hide both number and stars.
        Assert.Equal(38, b.Count(l => l.is_Locked && l.lockImgObj!.activeSelf && !l.levelNumberObj!.activeSelf && !l.starContainerObj!.activeSelf));
        Assert.Equal(b[11], screen.Current_Level());
        Assert.Equal("20", screen.totalStarCountText!.text);
    }

    [Fact]
    public void A_locked_level_changes_nothing_and_an_open_one_opens_the_play_screen()
    {
        var store = new MemoryPreferencesStore();
        // Six results in pack 1 open its levels 1 to 7. Index 8 below is therefore the locked
        // level 9, and index 6 the open level 7.
        MenuHost.Seed_Table(store, Mode.AdvanceMode, (0, new[] { 3 }), (1, new[] { 3, 3, 3, 3, 3, 3 }));
        using var m = new MenuHost(store);
        var screen = m.Open_Pack(Mode.AdvanceMode, 1);
        // This one reference is read after both presses, so the test also relies on the game
        // changing the object in place. If a press put a new object in the record, the second
        // check would still see the old values.
        var last = m.Data.Game_Current_Data.last_Played_Levels;
        m.Press(screen.Level_Buttons()[8].gameObject);
        Assert.Equal(("ClassicMode", "0", 1), (last.Mode, last.FileName, last.LevelNumber));
        Assert.Equal(ScreenNames.Levels, m.Front);

        m.Press(screen.Level_Buttons()[6].gameObject);
        Assert.Equal(("AdvanceMode", "1", 7), (last.Mode, last.FileName, last.LevelNumber));
        Assert.False(GameManager.IsOpen(m.Gm.levelSelectionScreen) || GameManager.IsOpen(m.Gm.modeScreen));
        Assert.Equal(ScreenNames.Play, m.Front);
        Assert.Equal("Level 7", GamePlayScreenController.inst!.levelNumberText!.text);
        // Both menu screens must have left the list of active screens, not merely be hidden behind
        // the play screen.
        Assert.Equal(new[] { "GamePlayScreen" }, m.Data.activeScreenList.Select(s => s.name));
    }

    [Fact]
    public void The_level_list_opens_scrolled_to_the_level_to_play_next_and_scrolls_by_wheel_and_drag()
    {
        var store = new MemoryPreferencesStore();
        // With 46 levels played, the next one is level 47 at index 46, far enough down that the
        // list cannot show it and the first level together.
        MenuHost.Seed_Table(store, Mode.ClassicMode, (0, Enumerable.Repeat(2, 46).ToArray()));
        using var m = new MenuHost(store);
        var screen = m.Open_Pack(Mode.ClassicMode, 0);
        var scroll = screen.scrollRect!;
        var view = scroll.transform.worldRect;
        // A button counts as visible only when its full height lies inside the view; half a unit
        // of slack absorbs rounding.
        bool InView(LevelButtonController b) => b.transform.worldRect.yMin >= view.yMin - 0.5f && b.transform.worldRect.yMax <= view.yMax + 0.5f;
        var b = screen.Level_Buttons();
        Assert.True(InView(b[46]));
        Assert.False(InView(b[0]));

        // The wheel away from the player shows what is above.
        var centre = new System.Numerics.Vector2(view.center.X, view.center.Y);
        // Forty steps are more than the list needs, so it must come to rest at its top end, where
        // the normalized position is 1.
        for (int i = 0; i < 40; i++) m.Host.Scroll(centre, 1f);
        Assert.True(InView(b[0]));
        Assert.Equal(1f, scroll.verticalNormalizedPosition, 3);
        // A drag that starts on a button scrolls and presses nothing.
        m.Host.Drag(MenuHost.Centre(b[10].gameObject), MenuHost.Centre(b[10].gameObject) + new System.Numerics.Vector2(0, 600), frames: 12);
        m.Host.Advance(1f);
        Assert.Equal(ScreenNames.Levels, m.Front);
        // The list stood at 1 before the drag, so a value under 0.9 proves that the drag itself
        // moved it down.
        Assert.True(scroll.verticalNormalizedPosition < 0.9f);
    }
}
