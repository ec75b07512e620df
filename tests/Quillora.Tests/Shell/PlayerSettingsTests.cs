/*
 * Drives the player's settings through the real scenes and checks both the stored record and what
 * the screens then do. Most tests fill a store first, by With or by hand, and hand it to a
 * MenuHost or PlayHost. Inside_The_Screen then measures the buttons of whatever is in front, and
 * Watch_The_Win samples the level-complete panel frame by frame. PlayerSettings.Current is shared
 * by the whole process, so the values a test reads belong to the host started last, or to the
 * store set after Forget.
 */
using System.Numerics;
using Quillora.Engine;
using Quillora.Tests.Play;
using Mode = Quillora.GameDataManager.Mode;

namespace Quillora.Tests.Shell;

/// <summary>The player's own settings: UI scale, reduced motion and high-contrast marks, set on the settings pop-up.</summary>
public class PlayerSettingsTests
{
    /// <summary>
    /// Builds the settings record as text, so that a host given this store starts with these values
    /// and no button has to be pressed.
    /// </summary>
    static IPreferencesStore With(int scale = 100, bool calm = false, bool contrast = false)
    {
        var store = new MemoryPreferencesStore();
        // The booleans are spelled out because C# would write True and False, which JSON does not
        // accept. With(scale: 150) stores {"uiScale": 150, "reduceMotion": false, "highContrast":
        // false}.
        store.SetString(PlayerSettings.Key,
            $"{{\"uiScale\": {scale}, \"reduceMotion\": {(calm ? "true" : "false")}, \"highContrast\": {(contrast ? "true" : "false")}}}");
        return store;
    }

    static string Caption(Button? b) => b!.gameObject.Find("Caption")!.GetComponent<Text>()!.text;

    [Fact]
    public void The_settings_are_set_on_the_pop_up_and_kept_across_a_restart()
    {
        // Both hosts below get this one store, so a setting seen by the second must have been
        // written to it by the first.
        var store = new MemoryPreferencesStore();
        using (var m = new MenuHost(store))
        {
            m.Press("SettingsBtn");
            m.Press("Scale150Btn");
            m.Press("MotionBtn");
            // Three presses from off go on, off, on, which shows that the button toggles and does
            // not merely switch on.
            m.Press("ContrastBtn");
            m.Press("ContrastBtn");
            m.Press("ContrastBtn");
            var c = m.Gm.settingScreen!.GetComponent<SettingScreenController>()!;
            Assert.Equal("Size: 150%", c.scaleCaption!.text);
            Assert.Equal("Reduce motion: On", Caption(c.motionBtn));
            Assert.Equal("High contrast: On", Caption(c.contrastBtn));
        }
        using (var again = new MenuHost(store))
        {
            var r = PlayerSettings.Current;
            Assert.Equal((150, true, true), (r.uiScale, r.reduceMotion, r.highContrast));
            again.Press("SettingsBtn");
            var c = again.Gm.settingScreen!.GetComponent<SettingScreenController>()!;
            Assert.Equal("Size: 150%", c.scaleCaption!.text);
            Assert.Equal("Reduce motion: On", Caption(c.motionBtn));
            // Size and motion go back while contrast is left on, so the last check expects the
            // mixed result (100, false, true).
            again.Press("Scale100Btn");
            again.Press("MotionBtn");
        }
        // The host is disposed by now, so the store is set by hand, and Forget comes before the
        // read so that the values must come from the store.
        Prefs.Store = store;
        PlayerSettings.Forget();
        Assert.Equal((100, false, true), (PlayerSettings.Current.uiScale, PlayerSettings.Current.reduceMotion, PlayerSettings.Current.highContrast));
    }

    // Stored texts the game cannot use as they stand, and what it uses instead.
    [Theory]
    [InlineData("{\"uiScale\": 130, \"reduceMotion\": true}", 100, true)]
    [InlineData("{\"uiScale\": 125}", 125, false)]
    [InlineData("not json", 100, false)]
    [InlineData("[150]", 100, false)]
    public void A_damaged_settings_record_is_kept_aside_and_the_defaults_fill_in(string stored, int scale, bool calm)
    {
        // The rows show repair field by field: a size of 130 falls back to 100 while the
        // reduceMotion beside it stays true. 125 is accepted as it stands, and text that is no
        // JSON object gives the defaults throughout.
        var store = new MemoryPreferencesStore();
        store.SetString(PlayerSettings.Key, stored);
        using var m = new MenuHost(store);
        m.Press("SettingsBtn");
        Assert.Equal(ScreenNames.Settings, m.Front);
        Assert.Equal((scale, calm), (PlayerSettings.Current.uiScale, PlayerSettings.Current.reduceMotion));
        // Only the row with 125 is a sound record. For the other three the left side is false, so
        // the copy under the ".unreadable" key has to exist.
        Assert.Equal(scale == 125, !store.HasKey(PlayerSettings.Key + ".unreadable"));
    }

    /// <summary>Every active button of the screen in front (and of the home screen under a pop-up) lies inside the canvas.</summary>
    static int Inside_The_Screen(HeadlessHost host, string where)
    {
        // Rectangles are read only after the scaler's settling time and a little more, as they may
        // still be changing before that.
        host.Advance(UiScaler.Settle_Seconds + 0.3f);
        var canvas = host.Scene.CanvasRect;
        int grown = 0;
        var roots = new List<SceneObject>();
        if (GameManager.inst!.Front_Screen() is { } front) roots.Add(front);
        // Under a pop-up the home screen is still active and its buttons count too; behind a full
        // screen it is inactive and is left out.
        if (HomeScreenController.inst is { gameObject.activeInHierarchy: true } home) roots.Add(home.gameObject);
        foreach (var root in roots)
            foreach (var b in root.GetComponentsInChildren<Button>())
            {
                if (!b.isActiveAndEnabled) continue;
                var r = b.transform.worldRect;
                // A list's buttons scroll up and down out of sight; across, they stay within its view.
                var list = b.GetComponentInParent<ScrollRect>();
                // A list without a viewport of its own is measured by its own rectangle.
                var within = list != null ? (list.viewport ?? list.transform).worldRect : canvas;
                // Half a unit of slack absorbs rounding. Inside a list only the left and right
                // edges are held to the bounds.
                bool inside = r.xMin >= within.xMin - 0.5f && r.xMax <= within.xMax + 0.5f
                    && (list != null || (r.yMin >= canvas.yMin - 0.5f && r.yMax <= canvas.yMax + 0.5f));
                Assert.True(inside, $"{where}: {b.gameObject.path} at {r} leaves {(list != null ? "its list" : "the screen")} {within}");
                if (ButtonScale.Rest(b.gameObject) > 1.05f) grown++;
            }
        // Without this the check would also pass if the size setting did nothing, or if no button
        // was found.
        Assert.True(grown > 0, $"{where}: nothing grew at 150 %");
        return grown;
    }

    /// <summary>
    /// The windows are 9:16 upright, 16:9 lying and a narrow 4:9, so both the width and the height
    /// get tight.
    /// </summary>
    [Theory]
    [InlineData(540, 960)]
    [InlineData(1280, 720)]
    [InlineData(400, 900)]
    public void At_150_percent_every_button_stays_inside_the_screen(int w, int h)
    {
        var store = With(scale: 150);
        // Fifty completed levels make level 50 open, which the press on index 49 below relies on.
        MenuHost.Seed_Table(store, Mode.ClassicMode, (0, Enumerable.Repeat(3, 50).ToArray()));
        using var m = new MenuHost(store);
        // The size changes after the scene has started, so the layout has to follow it.
        m.Host.Scene.SetScreenSize(new Vector2(w, h));
        Inside_The_Screen(m.Host, "home");
        m.Press("SettingsBtn");
        Inside_The_Screen(m.Host, "settings");
        m.Back();
        // The closing pop-up gets time to go before the next button is pressed.
        m.Host.Advance(0.4f);
        m.Press("DailyBtn");
        Inside_The_Screen(m.Host, "daily");
        m.Press("BackBtn");
        m.Open_Pack(Mode.ClassicMode, 0);
        Inside_The_Screen(m.Host, "levels");
        m.Press(m.Levels!.Level_Buttons()[49].gameObject);
        Assert.Equal(ScreenNames.Play, m.Front);
        Inside_The_Screen(m.Host, "play");
        m.Host.Advance(1f);
        m.Back();
        m.Host.Advance(0.4f);
        Assert.Equal(ScreenNames.Leave, m.Front);
        Inside_The_Screen(m.Host, "leave");
    }

    [Fact]
    public void At_150_percent_the_level_complete_screen_keeps_its_buttons_inside_the_screen()
    {
        using var p = new PlayHost(PlayHost.Board("SR H* . FL / X X H* X / X X X X / X X X X"), Mode.ClassicMode, store: With(scale: 150));
        p.Ready();
        p.Win();
        Assert.Equal(ScreenNames.Complete, ScreenNames.Front());
        Inside_The_Screen(p.Host, "level complete");
    }

    /// <summary>Wins a two-star level and watches the level-complete panel for three seconds.</summary>
    static (int Positions, int Bursts, float LeastPanelScale) Watch_The_Win(bool calm)
    {
        using var p = new PlayHost(PlayHost.Board("SR H* . FL / X X H* X / X X X X / X X X X"), Mode.ClassicMode, store: With(calm: calm));
        p.Ready();
        p.Win();
        var panel = p.Complete!.BG!.transform;
        // Holds distinct positions, so a panel that never moves leaves exactly one entry.
        var seen = new HashSet<Vector2>();
        int bursts = 0;
        float least = float.MaxValue;
        for (int f = 0; f < 180; f++)
        {
            p.Host.Tick();
            seen.Add(panel.anchoredPosition);
            least = MathF.Min(least, panel.localScale.X);
            // Keeps the highest count of any frame, because a burst may be gone again by the last
            // one.
            bursts = Math.Max(bursts, p.Complete.gameObject.children.Count(c => c.name == "StarBurst"));
        }
        return (seen.Count, bursts, least);
    }

    /// <summary>
    /// The lively run comes first as a control: it proves that the watch can see a shake and a
    /// burst, without which the calm zeros would mean nothing.
    /// </summary>
    [Fact]
    public void Reduced_motion_leaves_no_shake_or_burst_running()
    {
        var lively = Watch_The_Win(calm: false);
        Assert.True(lively.Positions > 1, "the panel never shook with motion on");
        Assert.True(lively.Bursts > 0, "no star burst with motion on");
        var calm = Watch_The_Win(calm: true);
        Assert.Equal(1, calm.Positions);
        Assert.Equal(0, calm.Bursts);
        Assert.Equal(1f, calm.LeastPanelScale);
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void With_reduced_motion_a_pop_up_fades_in_and_out_without_scaling(bool calm)
    {
        using var m = new MenuHost(With(calm: calm));
        // With no settling frames, the sampling below catches the opening from its start.
        m.Press("SettingsBtn", settle: 0);
        var panel = m.Gm.settingScreen!.Find("Panel")!.transform;
        var group = m.Gm.settingScreen.GetComponent<CanvasGroup>()!;
        var scales = new List<float>();
        var alphas = new List<float>();
        // Thirty frames cover the opening, and the eight after the close press catch the pop-up
        // while it is still fading.
        for (int f = 0; f < 30; f++) { m.Host.Tick(); scales.Add(panel.localScale.X); alphas.Add(group.alpha); }
        m.Press("CloseBtn", settle: 0);
        for (int f = 0; f < 8; f++) { m.Host.Tick(); scales.Add(panel.localScale.X); alphas.Add(group.alpha); }
        // Works both ways: with calm true every sample must be 1, and with calm false at least one
        // must differ.
        Assert.Equal(calm, scales.All(s => MathF.Abs(s - 1f) < 1e-4f));
        Assert.True(alphas.Min() < 0.5f && alphas.Max() > 0.99f, "the pop-up did not fade in and out");
    }
}
