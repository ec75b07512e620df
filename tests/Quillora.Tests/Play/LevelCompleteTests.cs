using Quillora.Engine;
using Mode = Quillora.GameDataManager.Mode;
using Table = System.Collections.Generic.OrderedDictionary<string, System.Collections.Generic.OrderedDictionary<int, Quillora.PreferenceManager.LevelDataClass>>;

namespace Quillora.Tests.Play;

/// <summary>The level-complete screen: stars, score, progress, the free-hint bar, its buttons and their adverts.</summary>
public class LevelCompleteTests
{
    /// <summary>Start, a free cell, finish: the wood block above slides down to join them (two free cells to shuffle in, one more below for an odd move).</summary>
    const string Shuffle = "H . X / SR . FL / X . X";

    /// <summary>Three star choices: the stars on the track are the fixed one plus one for each gap filled from above.</summary>
    const string StarChoice = "X X X X X / X X H* H* X / SR H* . . FL / X X H H X / X X X X X";

    const string Simple = "X H X / SR . FL / X X X";

    static void Wait_For_Screen(PlayHost p)
    {
        for (int i = 0; i < 60 * 20 && !(p.Complete?.Progress_Saved ?? false); i++) p.Host.Tick();
        Assert.True(p.Complete?.Progress_Saved, "the level-complete screen did not open");
    }

    /// <summary>Plays a Target-mode level with the given number of moves, the last two joining the track.</summary>
    static PlayHost Target_With_Moves(int moves)
    {
        var p = new PlayHost(Shuffle, Mode.TargetMode, targetMove: 12).Ready();
        int left = moves - 2;
        if (left % 2 == 1) { p.Slide(6, 1, 0); left--; }
        for (; left > 0; left -= 2)
        {
            p.Slide(0, 1, 0);
            p.Slide(1, -1, 0);
        }
        p.Slide(0, 1, 0);
        p.Slide(1, 0, -1);
        Wait_For_Screen(p);
        return p;
    }

    [Theory]
    [InlineData(12, 3)]
    [InlineData(15, 2)]
    [InlineData(16, 1)]
    public void Target_mode_stars_fall_with_the_moves_over_the_budget(int moves, int stars)
    {
        using var p = Target_With_Moves(moves);
        var c = p.Complete!;
        Assert.Equal(stars, p.Play.collectedStar);
        Assert.Equal(moves.ToString(), c.currentMoveTxt!.text);
        Assert.Equal(moves.ToString(), c.bestMoveTxt!.text);
        Assert.True(c.currentMoveObj!.activeSelf && c.bestMoveObj!.activeSelf);
        Assert.Equal(1130f, c.bgRectTransform!.sizeDelta.Y);
        Assert.Equal(10 * stars, p.Record.score);
        Assert.Equal(moves, p.Stored(Mode.TargetMode)["2"][2].bestMove_OR_Time);
        // The stars come in one by one from 0.25 s, 0.4 s apart.
        p.Host.Advance(0.25f + 0.4f * stars + 0.1f);
        Assert.Equal(stars, c.starContainer!.children.Count(s => s.GetChild(0).activeSelf));
    }

    [Fact]
    public void Time_mode_5_by_5_with_10_target_moves_finished_with_5_seconds_left()
    {
        var level = PlayHost.Board("X X X X X / X X H X X / SR H . H FL / X X X X X / X X X X X", targetMove: 10);
        using var p = new PlayHost(level, Mode.TimeMode);
        Assert.Equal(45, p.Play.targetTime);
        for (int i = 0; i < 60 * 60 && p.Play.targetTime > 5; i++) p.Host.Tick();
        p.Host.Advance(0.2f);
        p.Slide(7, 0, -1);
        Wait_For_Screen(p);
        var c = p.Complete!;
        Assert.Equal("Your Time", c.currentMoveNameTxt!.text);
        Assert.Equal("Best Time", c.bestMoveNameTxt!.text);
        Assert.Equal("0 : 40", c.currentMoveTxt!.text);
        Assert.Equal("0 : 40", c.bestMoveTxt!.text);
        Assert.Equal(2, p.Play.collectedStar);
        Assert.Equal(26, p.Record.score);
        Assert.Equal(40, p.Stored(Mode.TimeMode)["2"][2].bestMove_OR_Time);
    }

    static void Fill_Gaps(PlayHost p, int from12, int from13)
    {
        p.Slide(from12, 0, from12 < 12 ? -1 : 1);
        p.Slide(from13, 0, from13 < 13 ? -1 : 1);
        Wait_For_Screen(p);
    }

    static void Retry(PlayHost p)
    {
        p.Host.Advance(2f);
        p.Click("RetryBtn");
        p.Host.Advance(0.1f);
        Assert.True(p.Complete == null);
        p.Ready();
    }

    [Fact]
    public void A_first_Classic_completion_then_two_replays_of_level_7()
    {
        using var p = new PlayHost(PlayHost.Board(StarChoice), Mode.ClassicMode, pack: 0, levelNumber: 7, settings: PlayHost.Ads(fill: 0));
        p.Ready();
        Fill_Gaps(p, 7, 18);
        var c = p.Complete!;
        Assert.Equal(2, p.Play.collectedStar);
        Assert.False(c.bestMoveObj!.activeSelf || c.currentMoveObj!.activeSelf);
        Assert.Equal(1000f, c.bgRectTransform!.sizeDelta.Y);
        Assert.Equal("Level 7", c.levelNumberTxt!.text);
        Assert.Equal(p.Play.packNameText!.text, c.levelPackNameTxt!.text);
        var table = p.Stored(Mode.ClassicMode);
        Assert.True(table["0"][7].completed);
        Assert.Equal(2, table["0"][7].star);
        Assert.True(table["0"].ContainsKey(8));
        var saved = p.Stored_Record();
        Assert.Equal(6, saved.score);
        Assert.Equal(("ClassicMode", "0", 8), (saved.last_Played_Levels.Mode, saved.last_Played_Levels.FileName, saved.last_Played_Levels.LevelNumber));
        // The count-up shows every value from the old total to the new, ending on it.
        // With 2 stars it starts 1.05 s after the screen opened, one value every sixth of a second.
        p.Host.Advance(1.0f);
        Assert.Equal("0", c.scoreText!.text);
        p.Host.Advance(0.45f);
        Assert.Equal("2", c.scoreText.text);
        p.Host.Advance(0.6f);
        Assert.Equal("6", c.scoreText.text);

        Retry(p);
        Assert.Equal("Level 7", p.Play.levelNumberText!.text);
        Fill_Gaps(p, 7, 8);
        c = p.Complete!;
        Assert.Equal(3, p.Play.collectedStar);
        table = p.Stored(Mode.ClassicMode);
        Assert.Equal(3, table["0"][7].star);
        Assert.False(table["0"].ContainsKey(9));
        Assert.Equal(15, p.Record.score);
        // A replay leaves the free-hint bar where it is.
        Assert.Equal(0.2f, p.Record.hintProgress);
        p.Host.Advance(3f);
        Assert.Equal("1/10", c.progressHintTxt!.text);
        Assert.Equal(0.1f, c.hintProgressSlider!.value, 5);

        c.Retry_Btn();
        p.Host.Advance(0.1f);
        p.Ready();
        Fill_Gaps(p, 17, 18);
        Assert.Equal(1, p.Play.collectedStar);
        Assert.Equal(3, p.Stored(Mode.ClassicMode)["0"][7].star);
        Assert.Equal(16, p.Stored_Record().score);
    }

    /// <summary>A store whose Classic table has every pack up to <paramref name="lastPack"/> cleared but the last level of that one.</summary>
    static MemoryPreferencesStore Store_Before_Level_50(int lastPack)
    {
        var table = new Table();
        for (int pack = 0; pack <= lastPack; pack++)
        {
            var levels = new OrderedDictionary<int, PreferenceManager.LevelDataClass>();
            for (int l = 1; l <= 50; l++) levels[l] = new PreferenceManager.LevelDataClass { completed = l < 50 || pack < lastPack, star = 1 };
            if (pack < lastPack) levels[51] = new PreferenceManager.LevelDataClass();
            table[pack.ToString()] = levels;
        }
        var store = new MemoryPreferencesStore();
        store.SetString("ClassicMode", RecordJson.Serialize(table));
        return store;
    }

    [Theory]
    [InlineData(3, "4")]
    [InlineData(9, "0")]
    public void Level_50_opens_the_next_pack_unless_it_was_the_last(int pack, string nextPack)
    {
        using var p = new PlayHost(PlayHost.Board(Simple), Mode.ClassicMode, pack: pack, levelNumber: 50, store: Store_Before_Level_50(pack));
        p.Win();
        var table = p.Stored(Mode.ClassicMode);
        Assert.Equal(51, table[pack.ToString()].Count);
        Assert.True(table[pack.ToString()][50].completed);
        if (pack < 9)
        {
            Assert.Single(table[nextPack]);
            Assert.True(table[nextPack].ContainsKey(1));
        }
        else Assert.False(table.ContainsKey("10"));
        var last = p.Stored_Record().last_Played_Levels;
        Assert.Equal((nextPack, 1), (last.FileName, last.LevelNumber));
    }

    [Fact]
    public void The_tenth_first_completion_fills_the_bar_and_grants_a_hint()
    {
        // The record as nine first completions leave it (the same single-precision sums).
        float h = 0.1f;
        for (int i = 0; i < 9; i++) h = h < 1.0f ? (float)(h + 0.1f) : 0.1f;
        var store = new MemoryPreferencesStore();
        store.SetString(PreferenceManager.game_Data_Key, RecordJson.Serialize(new PreferenceManager.Game_Current_Data { hintProgress = h }));
        using var p = new PlayHost(PlayHost.Board(Simple), Mode.ClassicMode, store: store).Ready();
        p.Slide(1, 0, -1);
        Wait_For_Screen(p);
        var c = p.Complete!;
        Assert.Equal("9/10", c.progressHintTxt!.text);
        Assert.Equal(0.1f, p.Stored_Record().hintProgress);
        // The hint is saved with the completion, before the bar shows it: a kill meanwhile loses nothing.
        Assert.Equal(2, p.Stored_Record().totalHint);
        // No stars: the bar starts 1.5 s after the screen opened and takes about 1.1 s.
        p.Host.Advance(1.45f);
        Assert.Equal((float)(h - 0.1f), c.hintProgressSlider!.value);
        p.Host.Advance(1.3f);
        Assert.Equal("10/10", c.progressHintTxt.text);
        Assert.Equal(2, p.Record.totalHint);
        Assert.Equal(2, p.Stored_Record().totalHint);
        Assert.Equal("Play", c.hintObj!.GetComponent<Animator>()!.currentStateName);
    }

    [Fact]
    public void A_hint_still_on_its_way_is_granted_when_the_player_leaves_early()
    {
        float h = 0.1f;
        for (int i = 0; i < 9; i++) h = h < 1.0f ? (float)(h + 0.1f) : 0.1f;
        var store = new MemoryPreferencesStore();
        store.SetString(PreferenceManager.game_Data_Key, RecordJson.Serialize(new PreferenceManager.Game_Current_Data { hintProgress = h }));
        using var p = new PlayHost(PlayHost.Board(Simple), Mode.ClassicMode, store: store, settings: PlayHost.Ads(fill: 0)).Ready();
        p.Slide(1, 0, -1);
        Wait_For_Screen(p);
        p.Host.Advance(2.05f);
        Assert.NotEqual("10/10", p.Complete!.progressHintTxt!.text);
        p.Click("NextBtn");
        p.Host.Advance(0.1f);
        Assert.True(p.Complete == null);
        Assert.Equal(2, p.Record.totalHint);
        Assert.Equal(2, p.Stored_Record().totalHint);
    }

    [Fact]
    public void Buttons_wait_two_seconds_and_act_once()
    {
        using var p = new PlayHost(PlayHost.Board(Simple), Mode.ClassicMode, settings: PlayHost.Ads(fill: 0)).Ready();
        p.Slide(1, 0, -1);
        Wait_For_Screen(p);
        p.Host.Advance(1.8f);
        p.Click("RetryBtn");
        Assert.NotNull(p.Complete);
        Assert.False(p.Data.is_Game_Complete is false);
        p.Host.Advance(0.3f);
        int starts = p.Host.Audio.Played.Count(x => x.Clip == "GameStart");
        // Within the 0.04 s the screen takes to go, a second press or the other button does nothing:
        // Retry after Next would take the player back to the level just completed.
        p.Click("NextBtn");
        p.Click("RetryBtn");
        p.Click("NextBtn");
        p.Host.Advance(0.1f);
        Assert.Equal(starts + 1, p.Host.Audio.Played.Count(x => x.Clip == "GameStart"));
        // One restart: one new grid, a cell for each of the next level's entries.
        Assert.Equal(p.Play.currentLevelData.disorderLevel.Count, p.Play.gridRT!.childCount);
        Assert.True(p.Complete == null);
        Assert.False(p.Data.is_Game_Complete);
        Assert.Equal("Level 3", p.Play.levelNumberText!.text);
        Assert.Equal(3, p.Data.Game_Current_Data.last_Played_Levels.LevelNumber);
    }

    [Theory]
    // level, fill rate, whether the screen loads an interstitial, whether Next shows one
    [InlineData(8, 1.0, true, true)]
    [InlineData(8, 0.0, true, false)]
    [InlineData(7, 1.0, false, false)]
    public void Even_levels_put_a_ready_interstitial_before_next(int level, double fill, bool loads, bool shows)
    {
        using var p = new PlayHost(PlayHost.Board(Simple), Mode.ClassicMode, pack: 0, levelNumber: level,
            settings: PlayHost.Ads(fill, load: 0.5, interstitialClose: 1.0)).Ready();
        var ads = p.Ads_Manager;
        // An interstitial loaded in advance by the play screen, on the odd level.
        if (!loads) ads.RequestAndLoadInterstitialAd();
        p.Slide(1, 0, -1);
        Wait_For_Screen(p);
        Assert.Equal(loads, p.Complete!.isAdShowTime);
        Assert.Equal(loads || fill > 0, ads.Interstitial != null);
        p.Host.Advance(2.05f);
        p.Click("NextBtn");
        p.Host.Advance(0.05f);
        var overlay = p.Host.Scene.Find("InterstitialAd");
        Assert.Equal(shows, overlay != null);
        if (shows)
        {
            Assert.NotNull(p.Complete);
            Assert.Equal("Level " + level, p.Play.levelNumberText!.text);
            Assert.True(p.Host.Scene.Find("AdCloseBtn") == null);
            p.Host.Advance(1.0f);
            p.Click("AdCloseBtn");
            p.Host.Advance(0.1f);
        }
        Assert.True(p.Complete == null);
        Assert.Equal("Level " + (level + 1), p.Play.levelNumberText!.text);
        // The odd level leaves the ready advert for later.
        if (!loads) Assert.True(ads.Interstitial_Ready);
    }

    [Fact]
    public void Leaving_through_the_pop_up_while_the_ball_finishes_a_track_joined_under_it_opens_no_result_over_home()
    {
        using var p = new PlayHost(PlayHost.Board(Simple), Mode.ClassicMode, pack: 0, levelNumber: 3).Ready();
        // The joining slide is let go and the back button pressed before the track is checked.
        p.DragBy(1, 0, -0.7f);
        p.Press("BackBtn");
        Assert.NotNull(GameManager.inst!.gamePlayExitScreen);
        var gm = GameManager.inst!;
        for (int i = 0; i < 60 * 10 && !gm.IsInvoking(nameof(GameManager.Instantiate_GameOverScreen)); i++) p.Host.Tick();
        Assert.True(gm.IsInvoking(nameof(GameManager.Instantiate_GameOverScreen)), "the ball never reached the finish");
        p.Click("YesBtn");
        p.Host.Advance(1.5f);
        Assert.True(gm.homeScreen!.activeSelf);
        Assert.True(gm.gamePlayScreen == null && p.Complete == null);
        Assert.Empty(p.Data.activeScreenList);
        // The menus still work: back on the bare home screen asks to quit.
        p.Host.PressBack();
        Assert.NotNull(gm.exitScreen);
    }

    [Fact]
    public void The_back_key_goes_home_through_an_allowed_advert_and_the_level_button_leaves_the_level()
    {
        using (var p = new PlayHost(PlayHost.Board(Simple), Mode.ClassicMode, pack: 0, levelNumber: 4,
                   settings: PlayHost.Ads(fill: 1, load: 0.5, interstitialClose: 0.5)).Ready())
        {
            p.Slide(1, 0, -1);
            Wait_For_Screen(p);
            p.Host.Advance(1f);
            p.Host.PressBack();
            Assert.NotNull(p.Host.Scene.Find("InterstitialAd"));
            Assert.NotNull(p.Complete);
            // While the advert covers the game the key is the advert's: too early to close it.
            p.Host.PressBack();
            Assert.NotNull(p.Host.Scene.Find("InterstitialAd"));
            p.Host.Advance(0.6f);
            p.Host.PressBack();
            p.Host.Advance(0.1f);
            Assert.Null(p.Host.Scene.Find("InterstitialAd"));
            Assert.True(GameManager.inst!.gamePlayScreen == null && p.Complete == null);
            Assert.True(GameManager.inst.homeScreen!.activeSelf);
            Assert.Empty(p.Data.activeScreenList);
        }
        using (var p = new PlayHost(PlayHost.Board(Simple), Mode.ClassicMode, pack: 0, levelNumber: 5).Ready())
        {
            p.Slide(1, 0, -1);
            Wait_For_Screen(p);
            p.Host.Advance(2.05f);
            p.Click("LevelBtn");
            p.Host.Tick();
            var gm = GameManager.inst!;
            Assert.Equal("0", gm.selectedFileFor_LevelSelectionScreen);
            Assert.True(gm.gamePlayScreen == null && p.Complete == null);
            Assert.NotNull(gm.levelSelectionScreen);
            Assert.False(gm.homeScreen!.activeSelf);
        }
    }

    [Fact]
    public void A_level_named_on_the_command_line_is_opened_in_the_progress_first()
    {
        var store = new MemoryPreferencesStore();
        using var p = new PlayHost(PlayHost.Board(Simple), Mode.ExtremeMode, pack: 4, levelNumber: 17, store: store);
        var table = p.Stored(Mode.ExtremeMode);
        Assert.Equal(new[] { "0", "4" }, table.Keys);
        Assert.Equal(new[] { 1, 17 }, table["4"].Keys);
        Assert.False(table["4"][17].completed);
        p.Ready();
        p.Win();
        table = p.Stored(Mode.ExtremeMode);
        Assert.Equal(new[] { 1, 17, 18 }, table["4"].Keys);
        Assert.True(table["4"][17].completed);
        // A lower level goes in its place among them; an open one changes nothing.
        PlayStart.Open_In_Progress(Mode.ExtremeMode, 4, 3);
        PlayStart.Open_In_Progress(Mode.ExtremeMode, 4, 17);
        table = p.Stored(Mode.ExtremeMode);
        Assert.Equal(new[] { 1, 3, 17, 18 }, table["4"].Keys);
        Assert.True(table["4"][17].completed);
    }

    [Theory]
    [InlineData(1234567, "1,234,567")]
    [InlineData(999, "999")]
    [InlineData(0, "0")]
    [InlineData(41000, "41,000")]
    public void Numbers_get_group_separators(int number, string text)
    {
        var was = System.Globalization.CultureInfo.CurrentCulture;
        System.Globalization.CultureInfo.CurrentCulture = System.Globalization.CultureInfo.InvariantCulture;
        try { Assert.Equal(text, GameManager.Return_String_In_Currency_Formate(number)); }
        finally { System.Globalization.CultureInfo.CurrentCulture = was; }
    }
}
