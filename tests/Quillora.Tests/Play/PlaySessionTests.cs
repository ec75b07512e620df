/*
 * Runs whole sessions without a window and checks where they start, how they end and what they
 * report. A PlaySession supplies the Build callback for a HeadlessHost; tests that drive the
 * frames themselves call Before_Tick ahead of each Tick, while the others let Run_Headless do the
 * loop and then read its exit code and JSON output. A preferences store handed from one host to
 * the next carries the player's progress between launches. Settings and level texts are static
 * state shared by the tests, so those that change them restore them or boot again afterwards.
 */
using Quillora.Engine;

namespace Quillora.Tests.Play;

/// <summary>How a run starts: a level named on the command line, or the level the saved record points at.</summary>
public class PlaySessionTests
{
    /// <summary>
    /// Plays a given number of frames, confirms that the session's own level and mode are on
    /// screen, then quits. The caller keeps the store, so a later host can start from what this run
    /// saved.
    /// </summary>
    static void Run(PlaySession session, IPreferencesStore store, int frames)
    {
        using var host = new HeadlessHost(session.Build, store);
        for (int i = 0; i < frames; i++)
        {
            session.Before_Tick();
            host.Tick();
        }
        Assert.Equal("Level " + session.level, GamePlayScreenController.inst!.levelNumberText!.text);
        Assert.Equal(session.mode, GameDataManager.inst!.selectedMode);
        host.Quit();
    }

    [Fact]
    public void A_start_without_arguments_shows_the_splash_over_home_and_Play_continues_the_last_level()
    {
        PlayHost.Boot();
        // The second launch may show an advert over the splash; with none filled the home screen is bare.
        PlayHost.Settings_With(PlayHost.Ads(fill: 0));
        var store = new MemoryPreferencesStore();
        // First launch: 30 frames in level 20 of pack 4 are enough for the store to remember it as
        // the last level played.
        Run(PlaySession.Level("TimeMode/4/20", autoplay: false), store, 30);

        var again = PlaySession.Home();
        using var host = new HeadlessHost(again.Build, store);
        PlayHost.Boot();
        for (int i = 0; i < 30; i++)
        {
            again.Before_Tick();
            host.Tick();
        }
        var gm = GameManager.inst!;
        // Thirty frames in, the splash still covers a home screen that is already active, and no
        // level has been built yet.
        Assert.NotNull(gm.splashScreen);
        Assert.True(gm.homeScreen!.activeSelf);
        Assert.Null(GamePlayScreenController.inst);
        string pack = GameDataManager.inst!.Get_CurrentModeLevelPack_Name(GameDataManager.Mode.TimeMode)[4].ToUpperInvariant();
        Assert.Equal("TIME <b>-</b> " + pack + " <b>-</b> 20", HomeScreenController.inst!.levelDetailText!.text);

        // Long enough to outlast the splash, so that the click lands on the home screen.
        host.Advance(7.5f);
        Assert.Null(gm.splashScreen);
        host.Click(gm.homeScreen.Find("PlayBtn")!);
        host.Tick();
        var play = GamePlayScreenController.inst!;
        Assert.False(gm.homeScreen.activeSelf);
        Assert.Equal(GameDataManager.Mode.TimeMode, GameDataManager.inst.selectedMode);
        Assert.Equal("Level 20", play.levelNumberText!.text);
        Assert.Equal(pack, play.packNameText!.text);
        Assert.Equal(16, play.currentLevelData.disorderLevel.Count);
    }

    [Fact]
    public void A_lost_level_ends_on_the_game_over_screen_with_exit_1()
    {
        PlayHost.Boot();
        // Every second counts: with no time at all the countdown ends the level before the first slide.
        var level = PlayHost.Board("X X X X / SR . H FL / X X X X / X X X X", targetMove: 0);
        // Get_Pack_Number turns the pack the player picks into the one used in the resource path.
        // The session below asks for pack 2, level 2, so the replacement must be registered under
        // that same path or the shipped level would be played instead.
        string path = CurrentLevelLoader.Level_Resource_Path(GameDataManager.Mode.TimeMode, CurrentLevelLoader.Get_Pack_Number(2, GameDataManager.Mode.TimeMode, 2), 2);
        string? previous = Resources.LoadText(path);
        Resources.RegisterText(path, EncrypterDecrypter.Encrypt(CurrentLevelLoader.To_Json(level), EncrypterDecrypter.Key));
        try
        {
            var session = PlaySession.Level("TimeMode/2/2", autoplay: true);
            var output = new StringWriter();
            // Exit code 1 stands for a run that ended without completing the level; the winning
            // runs in this class return 0.
            Assert.Equal(1, session.Run_Headless(new MemoryPreferencesStore(), output: output));
            using var doc = System.Text.Json.JsonDocument.Parse(output.ToString());
            Assert.False(doc.RootElement.GetProperty("complete").GetBoolean());
            Assert.Equal(3, doc.RootElement.GetProperty("score").GetInt32());
            Assert.True(session.Player!.Lost);
        }
        finally
        {
            // Runs even when an assertion throws, because the registered text outlives this test
            // and other tests load the same level.
            if (previous != null) Resources.RegisterText(path, previous);
        }
    }

    /// <summary>
    /// Packs run from 0 to 9 and levels from 1 to 50, so 10 and 51 are the first values past the
    /// end. An unknown mode name or a missing part is answered with the expected form instead.
    /// </summary>
    [Theory]
    [InlineData("Classic/0/5", "MODE/PACK/LEVEL")]
    [InlineData("ClassicMode/10/5", "pack '10'")]
    [InlineData("ClassicMode/0/51", "level '51'")]
    [InlineData("ClassicMode/0", "MODE/PACK/LEVEL")]
    public void A_level_outside_the_game_is_refused_with_a_message(string text, string says)
    {
        PlayHost.Boot();
        // The refusal comes from Level itself, before any host or store exists.
        var e = Assert.Throws<ArgumentException>(() => PlaySession.Level(text, autoplay: true));
        Assert.Contains(says, e.Message);
    }

    [Fact]
    public void The_autoplay_line_is_one_json_object_with_the_nine_fields()
    {
        PlayHost.Boot();
        var session = PlaySession.Level("ClassicMode/0/1", autoplay: true);
        var output = new StringWriter();
        Assert.Equal(0, session.Run_Headless(new MemoryPreferencesStore(), output: output));
        // Only the line end is trimmed, so a line break inside the object would still fail the
        // next check.
        var line = output.ToString().TrimEnd('\n', '\r');
        Assert.DoesNotContain('\n', line);
        using var doc = System.Text.Json.JsonDocument.Parse(line);
        var r = doc.RootElement;
        Assert.Equal("ClassicMode", r.GetProperty("mode").GetString());
        Assert.Equal(0, r.GetProperty("pack").GetInt32());
        Assert.Equal(1, r.GetProperty("level").GetInt32());
        Assert.True(r.GetProperty("complete").GetBoolean());
        // Checked against the solver's answer: the play screen's own move counter stays at 0 in
        // Classic mode.
        Assert.Equal(session.Player!.Solution!.SlideCount, r.GetProperty("moves").GetInt32());
        Assert.InRange(r.GetProperty("stars").GetInt32(), 0, 3);
        Assert.Equal(session.Player.Frames, r.GetProperty("frames").GetInt32());
        // The total after the credit: a fresh record earns the first completion's score.
        int stars = r.GetProperty("stars").GetInt32();
        Assert.Equal(ScoreManager.Score_Of_Completion(stars, GameDataManager.Mode.ClassicMode, 0), r.GetProperty("score").GetInt32());
        Assert.False(r.GetProperty("hint").GetBoolean());
        // The count catches a field added without a test; a run from home has a tenth, "via".
        Assert.Equal(9, r.EnumerateObject().Count());
    }

    [Fact]
    public void From_home_the_autoplayer_reaches_a_locked_level_through_the_menus_and_says_where_it_went()
    {
        PlayHost.Boot();
        PlayHost.Settings_With(PlayHost.Ads(fill: 0));
        try
        {
            // Pack 1 of the Target mode is locked in a fresh store, so this level can't be reached
            // by menu clicks until the progress opens it.
            var session = PlaySession.Level("TargetMode/1/33", autoplay: true, fromHome: true);
            var output = new StringWriter();
            var store = new MemoryPreferencesStore();
            Assert.Equal(0, session.Run_Headless(store, output: output));
            using var doc = System.Text.Json.JsonDocument.Parse(output.ToString().Trim());
            var r = doc.RootElement;
            Assert.True(r.GetProperty("complete").GetBoolean());
            // The result names the level that was asked for, although the last "play" in the route
            // is the next level, opened after the win.
            Assert.Equal(("TargetMode", 1, 33), (r.GetProperty("mode").GetString(), r.GetProperty("pack").GetInt32(), r.GetProperty("level").GetInt32()));
            // A locked mode and pack, opened first; no tutorial pop-up belongs to the Target mode.
            Assert.Equal(new[] { "splash", "home", "mode", "levels", "play", "complete", "play" },
                r.GetProperty("via").EnumerateArray().Select(v => v.GetString()));
            // The nine fields of a direct run plus "via".
            Assert.Equal(10, r.EnumerateObject().Count());
            // The mode and the pack were opened in the progress first; the level after it is open now.
            Assert.True(RecordJson.TryReadModeTable(store.GetString("TargetMode"), out var table));
            // The table is keyed by pack as text, then by level as a number; winning level 33 adds
            // the entry for 34.
            Assert.True(table["1"].ContainsKey(34));
        }
        finally { PlayHost.Boot(); }
    }

    [Fact]
    public void From_home_an_advert_over_the_splash_is_closed_on_the_way()
    {
        PlayHost.Boot();
        // Every request is filled, the advert takes half a second to load and can be closed after
        // one second, so it falls within the splash.
        PlayHost.Settings_With(PlayHost.Ads(fill: 1, load: 0.5, interstitialClose: 1.0));
        try
        {
            var store = new MemoryPreferencesStore();
            // Starting from 2 makes the 1 read at the end a change made during this run, not the
            // value it began with.
            store.SetInt(AdsManager.Splash_Show_Count_Key, 2);
            var session = PlaySession.Level("ExtremeMode/0/3", autoplay: true, fromHome: true);
            var output = new StringWriter();
            Assert.Equal(0, session.Run_Headless(store, output: output));
            // Matched as plain text, so the space after the colon is part of what is checked.
            Assert.Contains("\"complete\": true", output.ToString());
            // The advert was seen and closed before the splash's own time was up.
            Assert.Equal(1, store.GetInt(AdsManager.Splash_Show_Count_Key));
        }
        finally { PlayHost.Boot(); }
    }

    [Theory]
    [InlineData("home")]
    [InlineData("mode")]
    [InlineData("levels")]
    [InlineData("settings")]
    [InlineData("quit")]
    public void A_run_can_start_on_a_named_screen_without_the_splash(string screen)
    {
        PlayHost.Boot();
        var session = PlaySession.Open(screen);
        using var host = new HeadlessHost(session.Build, new MemoryPreferencesStore());
        // Twenty frames let the named screen settle before the front one is read.
        for (int i = 0; i < 20; i++)
        {
            session.Before_Tick();
            host.Tick();
        }
        Assert.Null(GameManager.inst!.splashScreen);
        Assert.Equal(screen, ScreenNames.Front());
    }

    [Fact]
    public void The_tour_visits_every_screen_without_a_window()
    {
        PlayHost.Boot();
        var session = PlaySession.Tour();
        // 60 * 400 = 24000 frames, or 400 seconds at 60 frames a second, caps a tour that gets
        // stuck.
        int exit = session.Run_Headless(new MemoryPreferencesStore(), maxFrames: 60 * 400);
        var tour = session.Guide!;
        // Checked before the exit code, so that a failure reports its reason and the pictures
        // taken so far.
        Assert.False(tour.Failed, tour.FailReason + " after " + string.Join(", ", tour.Pictures));
        Assert.Equal(0, exit);
        // Both lists are sorted before they are compared: a missing, extra or repeated picture
        // fails, but the order of the visit is free except for the splash, which must come first.
        var expected = new[]
        {
            "splash", "home-locked", "mode-lock", "home", "mode", "pack-lock", "levels", "play-classic", "hint", "level-complete",
            "settings", "share-toast", "quit", "daily", "play-daily", "play-advance", "play-extreme", "play-target", "play-time", "game-over", "play-moving",
            "leave-level", "rewarded-video", "interstitial", "tutorial-star", "tutorial-rotate", "moregames", "leaderboard",
        };
        // Every screen once; the tutorials come where a new player's levels bring them.
        Assert.Equal(expected.Order(), tour.Pictures.Order());
        Assert.Equal(ScreenNames.Splash, tour.Pictures[0]);
        Assert.DoesNotContain(tour.Notes, n => n.Contains("tutorial"));
        PlayHost.Boot();
    }
}
