/*
 * Checks the home screen through a MenuHost: which modes are locked, what the captions say and
 * where the buttons lead. Score, last played level and progress tables are seeded into a
 * MemoryPreferencesStore before the host is built, since the screen is expected to show them from
 * the start. One test instead changes the live record while another screen is in front, to see
 * when the home screen catches up. Time moves only as far as the host is advanced or a press
 * settles, so the short advances between steps matter.
 */
using System.Numerics;
using Quillora.Engine;
using Quillora.Tests.Play;
using Mode = Quillora.GameDataManager.Mode;

namespace Quillora.Tests.Shell;

/// <summary>The home screen: the score-locked modes, the lock pop-up, the Play caption, the score and the bottom bar.</summary>
public class HomeScreenTests
{
    /// <summary>
    /// The button is found by the mode's enum name followed by "Btn", so renaming either the enum
    /// member or the object breaks the lookup.
    /// </summary>
    static bool Locked(MenuHost m, Mode mode) => m.Gm.homeScreen!.Find(mode + "Btn")!.GetComponent<ModeLockController>()!.Is_Locked;

    /// <summary>
    /// The thresholds are inclusive: 10999 leaves Target locked and 11000 opens it. Time is open at
    /// 25000 and Moving at 41000.
    /// </summary>
    [Theory]
    [InlineData(10999, false, false, false)]
    [InlineData(11000, true, false, false)]
    [InlineData(25000, true, true, false)]
    [InlineData(41000, true, true, true)]
    public void The_score_opens_the_locked_modes_at_their_thresholds(int score, bool target, bool time, bool moving)
    {
        var store = new MemoryPreferencesStore();
        MenuHost.Seed_Record(store, r => r.score = score);
        using var m = new MenuHost(store);
        Assert.Equal((!target, !time, !moving), (Locked(m, Mode.TargetMode), Locked(m, Mode.TimeMode), Locked(m, Mode.MovingMode)));
        // An opened mode gets its progress table, pack "0" with level 1; a locked one gets none.
        Assert.Equal((target, time, moving), (store.HasKey("TargetMode"), store.HasKey("TimeMode"), store.HasKey("MovingMode")));
        if (time) Assert.Equal(new[] { "0" }, m.Stored(Mode.TimeMode).Keys);
        Assert.Equal(GameManager.Return_String_In_Currency_Formate(score), m.Home.scoreText!.text);
        // Checked a second time against the framework's own grouping in the invariant culture, so
        // that a fault in the game's formatter cannot hide by being on both sides of the
        // comparison.
        Assert.Equal(score.ToString("#,0", System.Globalization.CultureInfo.InvariantCulture), m.Home.scoreText.text);
    }

    [Fact]
    public void A_mode_with_a_progress_table_stays_open_whatever_the_score()
    {
        var store = new MemoryPreferencesStore();
        // The score is left at its default, so the stored table is the only thing that can open
        // Moving. Target has neither score nor table and stays locked.
        MenuHost.Seed_Table(store, Mode.MovingMode, (0, new[] { 3 }));
        using var m = new MenuHost(store);
        Assert.False(Locked(m, Mode.MovingMode));
        Assert.True(Locked(m, Mode.TargetMode));
        m.Press("MovingModeBtn");
        Assert.Equal(ScreenNames.Mode, m.Front);
        Assert.Equal(Mode.MovingMode, m.Data.selectedMode);
    }

    [Fact]
    public void A_locked_mode_opens_the_lock_pop_up_and_changes_nothing_else()
    {
        var store = new MemoryPreferencesStore();
        // High enough for Target and Time but short of the 41000 that Moving asks for.
        MenuHost.Seed_Record(store, r => r.score = 25000);
        using var m = new MenuHost(store);
        // Set to a mode other than the one pressed, so that an unwanted selection would show.
        m.Data.selectedMode = Mode.AdvanceMode;
        m.Press("MovingModeBtn");
        Assert.Equal(Mode.AdvanceMode, m.Data.selectedMode);
        Assert.True(m.Gm.homeScreen!.activeSelf);
        Assert.False(store.HasKey("MovingMode"));
        var pop = m.Gm.modeLockPopUpScreen!.GetComponent<ModeLockPopUpController>()!;
        Assert.Equal("MOVING", pop.titelText!.text);
        Assert.Equal("Reach <size=50><color=#F7DCCA>41,000</color></size> score to unlock this mode", pop.descriptionText!.text);
        // The number is drawn larger and in cream, inside the sentence.
        var runs = pop.descriptionText.runs;
        var number = Assert.Single(runs, r => r.Text == "41,000");
        Assert.Equal(50f, number.Size);
        Assert.Equal(Ui.Hex("#F7DCCA"), number.Color);
        Assert.All(runs.Where(r => r.Text != "41,000"), r => Assert.Equal(40f, r.Size));
        m.Press("CloseBtn");
        m.Host.Advance(0.3f);
        Assert.Equal(ScreenNames.Home, m.Front);
    }

    [Fact]
    public void The_play_caption_names_the_mode_the_pack_and_the_level_with_bold_dashes()
    {
        var store = new MemoryPreferencesStore();
        // FileName is the zero-based pack index as a string, so "2" must be captioned with the
        // third pack name, while the level number is shown as stored.
        MenuHost.Seed_Record(store, r => r.last_Played_Levels = new PreferenceManager.Last_Played_Levels { Mode = "ClassicMode", FileName = "2", LevelNumber = 7 });
        using var m = new MenuHost(store);
        string pack = m.Data.Get_CurrentModeLevelPack_Name(Mode.ClassicMode)[2].ToUpperInvariant();
        Assert.Equal("CLASSIC <b>-</b> " + pack + " <b>-</b> 7", m.Home.levelDetailText!.text);
        Assert.Contains(m.Home.levelDetailText.runs, r => r.Text == "-" && r.Bold);
        Assert.Contains(m.Home.levelDetailText.runs, r => r.Text.Contains(pack) && !r.Bold);
    }

    [Fact]
    public void Coming_home_refreshes_the_caption_score_and_locks_a_moment_later()
    {
        using var m = new MenuHost();
        m.Open_Mode(Mode.ClassicMode);
        m.Data.Game_Current_Data.score = 12000;
        m.Data.Game_Current_Data.last_Played_Levels.LevelNumber = 9;
        // With no settling time the home screen is back but still shows its old state; the lock
        // check that follows depends on this.
        m.Back(settle: 0);
        Assert.True(Locked(m, Mode.TargetMode));
        // 0.05 seconds later the new record has been read: 12000 is past the 11000 that Target
        // needs.
        m.Host.Advance(0.05f);
        Assert.False(Locked(m, Mode.TargetMode));
        Assert.Equal("12,000", m.Home.scoreText!.text);
        Assert.EndsWith("<b>-</b> 9", m.Home.levelDetailText!.text);
    }

    /// <summary>
    /// The scale is the height divided by 760, capped at 1.1. A height of 380 gives 0.5, and 1000
    /// would give about 1.32 but is held at 1.1.
    /// </summary>
    [Theory]
    [InlineData(1000f, 1.1f)]
    [InlineData(760f, 1f)]
    [InlineData(380f, 0.5f)]
    public void The_bottom_bar_is_scaled_with_its_height_up_to_1_1(float height, float scale)
    {
        using var m = new MenuHost();
        var bar = m.Home.bottomBarRect!;
        bar.sizeDelta = new Vector2(bar.sizeDelta.X, height);
        m.Home.Set_Up_Bottom_Button_Ui();
        Assert.Equal(new Vector3(scale, scale, scale), bar.localScale);
    }

    [Fact]
    public void The_home_buttons_lead_where_they_say()
    {
        using var m = new MenuHost();
        int asked = 0;
        // Kept in a variable so that the very same delegate can be removed again at the end.
        Action count = () => asked++;
        GameServiceHooks.Leaderboard_Requested += count;
        try
        {
            m.Press("LeaderboardBtn");
            Assert.Equal(ScreenNames.Leaderboard, m.Front);
            m.Back();
            m.Host.Advance(0.3f);
            m.Press("ProfileBtn");
            Assert.Equal(ScreenNames.Leaderboard, m.Front);
            // One request from each of the two buttons, since both lead to the leaderboard.
            Assert.Equal(2, asked);
        }
        finally { GameServiceHooks.Leaderboard_Requested -= count; }
        // The handler sits on a static class and outlives the host, which is why it is removed in
        // the finally block even when a check fails; the rest of the walk no longer needs it.
        m.Back();
        m.Host.Advance(0.3f);
        m.Press("MoreGamesBtn");
        Assert.Equal(ScreenNames.MoreGames, m.Front);
        m.Back();
        Assert.Equal(ScreenNames.Home, m.Front);
        m.Press("SettingsBtn");
        Assert.Equal(ScreenNames.Settings, m.Front);
        m.Back();
        m.Host.Advance(0.3f);
        m.Press("QuitBtn");
        Assert.Equal(ScreenNames.Quit, m.Front);
        m.Press("NoBtn");
        m.Host.Advance(0.3f);
        m.Press("PlayBtn");
        Assert.Equal(ScreenNames.Play, m.Front);
        // Nothing was played in this test, so Play starts the fresh record's level 1.
        Assert.Equal("Level 1", GamePlayScreenController.inst!.levelNumberText!.text);
    }
}
