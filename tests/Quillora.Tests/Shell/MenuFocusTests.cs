/*
 * Moves the focus ring through the menus with the arrow keys and checks that it reaches the
 * buttons, stays visible in scrolling lists and decides what Enter presses.
 * Every_Button_Is_Reached searches a screen breadth first, and Go replays a path of arrows from
 * the default button for each step of that search. The first arrow after the ring was hidden only
 * shows it, so paths begin with one extra key. The last test uses a PlayHost to see the arrows
 * pass between the board and a pop-up.
 */
using System.Numerics;
using Quillora.Engine;
using Quillora.Tests.Play;
using K = Quillora.Engine.Key;
using Mode = Quillora.GameDataManager.Mode;

namespace Quillora.Tests.Shell;

/// <summary>The menus from the keyboard: arrows move a visible ring over the buttons, Enter presses the one in it.</summary>
public class MenuFocusTests
{
    static readonly K[] Arrows = [K.Up, K.Down, K.Left, K.Right];

    /// <summary>
    /// Gives null while the ring is hidden, even if a button is still remembered as focused.
    /// </summary>
    static Button? Ring(MenuHost m) => m.Gm.menuFocus!.Showing ? m.Gm.menuFocus.focused : null;

    /// <summary>Hides the ring with a press on the bare background, then shows it again and follows the path.</summary>
    static void Go(MenuHost m, List<K> path)
    {
        m.Host.PointerDown(new Vector2(4, 4));
        m.Host.PointerUp(new Vector2(4, 4));
        // This key only brings the ring back on the default button. That common starting point is
        // what makes a stored path repeatable.
        m.Key(K.Down, settle: 1);
        foreach (var k in path) m.Key(k, settle: 1);
    }

    /// <summary>Every button of the screen in front reached from the first by arrows alone (a walk over all of them).</summary>
    static void Every_Button_Is_Reached(MenuHost m, int atLeast)
    {
        var front = m.Gm.Front_Screen()!;
        // Only buttons that can be pressed right now are expected; disabled or inactive ones are
        // left out.
        var all = front.GetComponentsInChildren<Button>().Where(b => b.isActiveAndEnabled && b.IsInteractable()).ToHashSet();
        Go(m, new List<K>());
        var first = Ring(m)!;
        var paths = new Dictionary<Button, List<K>> { [first] = new() };
        var queue = new Queue<Button>();
        queue.Enqueue(first);
        while (queue.Count > 0)
        {
            var at = queue.Dequeue();
            foreach (var k in Arrows)
            {
                // A copy, because the path of the current button is extended four times, once per
                // arrow.
                var path = new List<K>(paths[at]) { k };
                Go(m, path);
                var to = Ring(m);
                Assert.NotNull(to);
                // A button already found keeps its first and shortest path and is not queued
                // again, which is what ends the search.
                if (paths.ContainsKey(to!)) continue;
                paths[to!] = path;
                queue.Enqueue(to!);
            }
        }
        // Guards against an empty success: if the screen had not been built yet, there would be
        // few buttons to miss and the next check would pass for nothing.
        Assert.True(all.Count >= atLeast, $"only {all.Count} buttons on {front.name}");
        var missed = all.Where(b => !paths.ContainsKey(b)).Select(b => b.gameObject.path).ToList();
        Assert.True(missed.Count == 0, $"not reached by the arrows on {front.name}: {string.Join(", ", missed)}");
    }

    [Fact]
    public void The_arrows_reach_every_button_of_the_home_screen_and_its_pop_ups()
    {
        using var m = new MenuHost();
        Every_Button_Is_Reached(m, 13);
        m.Press("SettingsBtn");
        Every_Button_Is_Reached(m, 6);
        m.Back();
        m.Host.Advance(0.3f);
        m.Press("DailyBtn");
        Every_Button_Is_Reached(m, 2);
    }

    [Fact]
    public void The_arrows_reach_every_pack_and_every_level_in_their_lists()
    {
        var store = new MemoryPreferencesStore();
        MenuHost.Seed_Table(store, Mode.ClassicMode, (0, Enumerable.Repeat(3, 50).ToArray()), (1, new[] { 2, 2 }));
        using var m = new MenuHost(store);
        m.Open_Mode(Mode.ClassicMode);
        Every_Button_Is_Reached(m, 11);
        m.Press(m.ModeScreen!.Pack_Buttons().First().gameObject, settle: 4);
        // Fifty levels and at least one button besides them. The list is longer than its view, so
        // the walk also crosses buttons that start out of sight.
        Every_Button_Is_Reached(m, 51);
    }

    [Fact]
    public void The_ring_shows_where_Enter_will_press_and_the_pointer_hides_it()
    {
        using var m = new MenuHost();
        var ring = m.Gm.menuFocus!.ring!;
        Assert.False(ring.activeInHierarchy);
        // The first arrow shows the ring on the default button without moving it.
        m.Key(K.Right);
        Assert.Equal("PlayBtn", Ring(m)!.name);
        Assert.True(ring.activeInHierarchy);
        Assert.True(ring.transform.worldRect.Contains(MenuHost.Centre(Ring(m)!.gameObject)));
        m.Key(K.Right);
        // Only the second arrow moves the ring, from Play to Daily.
        Assert.Equal("DailyBtn", Ring(m)!.name);
        m.Host.PointerDown(new Vector2(4, 4));
        m.Host.PointerUp(new Vector2(4, 4));
        Assert.False(ring.activeInHierarchy);
        // Without the ring, Enter is the default button's again.
        m.Key(K.Enter);
        // The ring last stood on Daily, so landing on the play screen shows that hiding it also
        // gave up that choice.
        Assert.Equal(ScreenNames.Play, m.Front);
    }

    [Fact]
    public void A_level_is_reached_from_home_with_arrows_and_Enter_and_the_list_scrolls_to_it()
    {
        var store = new MemoryPreferencesStore();
        MenuHost.Seed_Table(store, Mode.ClassicMode, (0, Enumerable.Repeat(3, 50).ToArray()));
        using var m = new MenuHost(store);
        // Home: from Play down to the nearest mode below it, then left to Classic.
        m.Key(K.Down);
        m.Key(K.Down);
        Assert.Equal("AdvanceModeBtn", Ring(m)!.name);
        m.Key(K.Left);
        Assert.Equal("ClassicModeBtn", Ring(m)!.name);
        m.Key(K.Enter, settle: 4);
        Assert.Equal(ScreenNames.Mode, m.Front);
        m.Key(K.Down);
        m.Key(K.Down);
        Assert.Equal(m.ModeScreen!.Pack_Buttons().First().button, Ring(m));
        m.Key(K.Enter, settle: 4);
        Assert.Equal(ScreenNames.Levels, m.Front);
        var levels = m.Levels!;
        // Down through the rows to the last one: the list follows the ring.
        m.Key(K.Down);
        // Enough steps to run past the last row; the ring is expected to stay on a level button
        // there.
        for (int i = 0; i < 12; i++) m.Key(K.Down);
        var chosen = Ring(m)!.GetComponent<LevelButtonController>()!;
        // Turns the index into a level number. A ring on something other than a level would give
        // -1 + 1 = 0 and fail the check that follows.
        int number = levels.Level_Buttons().IndexOf(chosen) + 1;
        Assert.True(number > 40, "the ring reached level " + number);
        var view = levels.scrollRect!.transform.worldRect;
        Assert.True(chosen.transform.worldRect.yMin >= view.yMin - 1 && chosen.transform.worldRect.yMax <= view.yMax + 1);
        m.Key(K.Enter);
        Assert.Equal(ScreenNames.Play, m.Front);
        Assert.Equal(number, m.Data.Game_Current_Data.last_Played_Levels.LevelNumber);
    }

    [Fact]
    public void On_the_play_screen_the_arrows_are_the_boards_and_a_pop_up_takes_them_back()
    {
        using var p = new PlayHost("SR . H FL / X X X X / X X X X / X X X X", Mode.TargetMode).Ready();
        p.Host.Advance(0.3f);
        p.Host.PressBack();
        p.Host.Advance(0.4f);
        Assert.Equal(ScreenNames.Leave, ScreenNames.Front());
        p.Host.PressKey(K.Left);
        p.Host.Advance(0.4f);
        // The block is still in cell 2, so the pop-up took the arrow and the board did not slide.
        // That first arrow only showed the ring on Yes.
        Assert.NotNull(p.BlockAt(2));
        Assert.Equal("YesBtn", GameManager.inst!.menuFocus!.focused!.name);
        p.Host.PressKey(K.Left);
        Assert.Equal("NoBtn", GameManager.inst.menuFocus.focused!.name);
        p.Host.PressKey(K.Enter);
        p.Host.Advance(0.4f);
        Assert.Equal(ScreenNames.Play, ScreenNames.Front());
        p.Host.PressKey(K.Left);
        p.Host.Advance(0.4f);
        // With the pop-up closed by No, the same key slides the block to cell 1 again.
        Assert.NotNull(p.BlockAt(1));
    }
}
