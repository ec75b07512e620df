/*
 * Brings games to their end or to the leave-level pop-up and checks what the screens show, what is
 * stored and where the buttons lead. In time mode a game is lost by letting the countdown run out
 * on a board that does not solve itself; in moving mode the game-over event is raised by hand. The
 * clock is advanced in small steps because the pop-up closes with an animation, and the countdown
 * and the ball wait for it. The host plays level 2 of pack 2, which is where stored progress is
 * looked up.
 */
using Quillora.Engine;
using Mode = Quillora.GameDataManager.Mode;

namespace Quillora.Tests.Play;

/// <summary>The game-over screen of a lost level and the leave-level pop-up.</summary>
public class GameOverTests
{
    /// <summary>A 4 by 4 board that is not solved by waiting; one target move gives a 4 s countdown.</summary>
    const string Idle = "X X X X / SR . H FL / X X X X / X X X X";

    /// <summary>
    /// Ticks for at most 1200 frames, so a countdown that does not end fails the assert instead of
    /// hanging. The extra tick gives the new screen a frame of its own before it is read.
    /// </summary>
    static void Wait_For_Game_Over(PlayHost p)
    {
        for (int i = 0; i < 60 * 20 && p.Over == null; i++) p.Host.Tick();
        Assert.NotNull(p.Over);
        p.Host.Tick();
    }

    [Fact]
    public void Two_time_outs_in_a_row_score_six_and_leave_the_progress_alone()
    {
        using var p = new PlayHost(Idle, Mode.TimeMode, targetMove: 1);
        Wait_For_Game_Over(p);
        var over = p.Over!;
        Assert.Equal("Sprite/GameOverScreen/TimeUp", over.headerImage!.spritePath);
        Assert.False(over.hintBtn!.activeSelf);
        Assert.False(over.currentMoveObj!.activeSelf);
        Assert.False(over.bestMoveObj!.activeSelf);
        // 925 is the height without the best-result row; with the row, the next test finds 1000.
        Assert.Equal(925f, over.bgRect!.sizeDelta.Y);
        Assert.Equal("Level 2", over.levelNumberTxt!.text);
        // The record has the 3 points for the loss at once, while the text on the screen still
        // counts up from the old total.
        Assert.Equal(3, p.Record.score);
        // The count-up: the old total at once, then the three following values a third of a second apart.
        Assert.Equal("0", over.scoreText!.text);
        p.Host.Advance(0.34f);
        Assert.Equal("1", over.scoreText.text);
        // 0.34 and 0.67 make 1.01 s, just past the third step.
        p.Host.Advance(0.67f);
        Assert.Equal("3", over.scoreText.text);

        p.Click("RetryBtn");
        p.Host.Tick();
        Assert.True(p.Over == null);
        Assert.DoesNotContain(p.Data.activeScreenList, s => s.name == "GameOverScreen");
        Wait_For_Game_Over(p);
        Assert.Equal(6, p.Record.score);
        // The entry exists, but a loss leaves it at its defaults; the 6 points are in the record
        // alone.
        var entry = p.Stored(Mode.TimeMode)["2"][2];
        Assert.False(entry.completed);
        Assert.Equal(0, entry.star);
        Assert.Equal(0, entry.bestMove_OR_Time);
    }

    [Fact]
    public void A_stored_best_time_shows_in_its_row()
    {
        var store = new MemoryPreferencesStore();
        // Pack 2 level 2 has a best time of 30 and nothing else, so the row depends on that value
        // and not on a completed flag.
        store.SetString("TimeMode", "{\"0\":{\"1\":{}},\"2\":{\"1\":{},\"2\":{\"bestMove_OR_Time\":30}}}");
        using var p = new PlayHost(PlayHost.Board(Idle, targetMove: 1), Mode.TimeMode, store: store);
        Wait_For_Game_Over(p);
        Assert.True(p.Over!.bestMoveObj!.activeSelf);
        Assert.Equal("0 : 30", p.Over.bestMoveText!.text);
        Assert.Equal("Best Time", p.Over.bestMoveNameTxt!.text);
        Assert.Equal(1000f, p.Over.bgRect!.sizeDelta.Y);
    }

    [Fact]
    public void The_time_mode_hint_restarts_with_half_the_time_and_draws_the_track()
    {
        var level = PlayHost.Board("X X X X / SR . H FL / X X X X / X X X X", targetMove: 4);
        // The track the hint draws: the start in cell 4, two straights and the finish in cell 7,
        // which is the second row of the board.
        level.completePath.AddRange(new CurrentLevelLoader.Block_Data[] { new(4, "StartRight"), new(5, "Wood_H"), new(6, "Wood_H"), new(7, "FinishLeft") });
        using var p = new PlayHost(level, Mode.TimeMode);
        Wait_For_Game_Over(p);
        p.Record.totalHint = 2;
        p.Over!.Hint_Btn();
        p.Host.Advance(0.15f);
        Assert.True(p.Over == null);
        int full = TimeModeTimeManager.Get_Target_Time_From_TargetMove(p.Play.currentLevelData);
        Assert.Equal(full / 2, p.Play.targetTime);
        Assert.Equal(GamePlayScreenController.Format_Time(full / 2), p.Play.timeText!.text);
        Assert.True(p.Data.is_Hint_Showing);
        Assert.Equal(1, p.Record.totalHint);
        // The countdown runs from the halved time once the start signal has gone.
        p.Host.Advance(1.7f);
        // 1.85 s have passed since the hint was asked for, yet one second is counted, since the
        // start signal takes up the first part.
        Assert.Equal(full / 2 - 1, p.Play.targetTime);
    }

    [Fact]
    public void Moving_mode_game_over_hint_and_level_buttons()
    {
        using (var p = new PlayHost(Idle, Mode.MovingMode).Ready())
        {
            // As the rolling ball does when it meets no block that joins on.
            GamePlayScreenManager.Game_Over();
            p.Host.Tick();
            var over = p.Over!;
            Assert.Equal("Sprite/GameOverScreen/BallStopped", over.headerImage!.spritePath);
            Assert.Equal("0", over.currentMoveText!.text);
            Assert.False(over.bestMoveObj!.activeSelf);
            Assert.Equal(925f, over.bgRect!.sizeDelta.Y);

            // With no hints left the button must only show the message and leave the game-over
            // screen open.
            p.Record.totalHint = 0;
            p.Click("HintBtn");
            Assert.Equal(GameOverScreenControll.No_Hint_Message, p.Toast);
            Assert.NotNull(p.Over);

            p.Record.totalHint = 2;
            p.Host.Advance(3f);
            p.Click("HintBtn");
            p.Host.Tick();
            Assert.True(p.Over == null);
            Assert.Equal("0", p.Play.currentMoveText!.text);
            Assert.False(p.Data.is_Game_Complete);
            // The guided replay starts on the board placed again, and spends one hint.
            Assert.True(p.Data.is_Hint_Showing);
            Assert.Equal(1, p.Record.totalHint);
        }
        // A fresh game, since the hint above has already closed the game-over screen and restarted
        // the level.
        using (var p = new PlayHost(Idle, Mode.MovingMode).Ready())
        {
            GamePlayScreenManager.Game_Over();
            p.Host.Tick();
            p.Click("LevelBtn");
            p.Host.Tick();
            var gm = GameManager.inst!;
            Assert.True(p.Over == null && gm.gamePlayScreen == null);
            Assert.Equal("2", gm.selectedFileFor_LevelSelectionScreen);
            Assert.NotNull(gm.levelSelectionScreen);
            Assert.False(gm.homeScreen!.activeSelf);
        }
    }

    [Fact]
    public void The_leave_level_pop_up_freezes_the_countdown_until_it_has_gone()
    {
        using var p = new PlayHost(Idle, Mode.TimeMode, targetMove: 10);
        // Stops in the frame where the countdown reaches 30; a further 0.3 s puts the pop-up in
        // the middle of a second.
        for (int i = 0; i < 60 * 30 && p.Play.targetTime > 30; i++) p.Host.Tick();
        p.Host.Advance(0.3f);
        p.Host.PressBack();
        var gm = GameManager.inst!;
        Assert.NotNull(gm.gamePlayExitScreen);
        p.Host.Advance(3f);
        Assert.Equal(30, p.Play.targetTime);
        p.Click("NoBtn");
        p.Host.Advance(0.1f);
        // Still paused while the closing animation plays.
        Assert.Equal(30, p.Play.targetTime);
        p.Host.Advance(0.15f);
        Assert.True(gm.gamePlayExitScreen == null);
        // The next second is taken as soon as the pop-up has gone: 0.3 s before it and 0.25 s of
        // closing are less than a second, yet 30 has become 29.
        Assert.Equal(29, p.Play.targetTime);
        p.Host.Advance(1f);
        Assert.Equal(28, p.Play.targetTime);

        // The back key closes it at once, and the countdown goes on from there.
        p.Host.PressBack();
        Assert.NotNull(gm.gamePlayExitScreen);
        p.Host.Advance(2f);
        Assert.Equal(28, p.Play.targetTime);
        p.Host.PressBack();
        Assert.True(gm.gamePlayExitScreen == null);
        p.Host.Tick();
        Assert.Equal(27, p.Play.targetTime);
        Assert.DoesNotContain(p.Data.activeScreenList, s => s.name == "GamePlayExitScreen");
    }

    [Fact]
    public void In_moving_mode_the_pop_up_holds_the_ball_and_mutes_its_rolling()
    {
        using var p = new PlayHost(Idle, Mode.MovingMode).Ready();
        var roll = AudioManager.inst!.Source("BallRoll");
        AudioManager.inst.Play_Ball_Roll_Sound();
        p.Press("BackBtn");
        p.Host.Tick();
        Assert.False(p.Ball.is_Ball_Roll);
        Assert.Equal(0f, roll.volume);
        p.Click("NoBtn");
        // The sound comes back at once; the ball rolls on once the pop-up has gone.
        Assert.Equal(0.8f, roll.volume);
        Assert.False(p.Ball.is_Ball_Roll);
        // 0.25 s covers the closing animation, after which the ball is let go.
        p.Host.Advance(0.25f);
        Assert.True(p.Ball.is_Ball_Roll);
        Assert.True(p.Ball.GetComponent<Canvas>()!.enabled);
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void Yes_goes_home_after_a_ready_advert_or_at_once(bool advert)
    {
        using var p = new PlayHost(PlayHost.Board(Idle), Mode.ClassicMode, settings: PlayHost.Ads(advert ? 1 : 0, load: 0.5, interstitialClose: 0.5)).Ready();
        p.Ads_Manager.RequestAndLoadInterstitialAd();
        // Longer than the 0.5 s load time in the settings, so an advert that fills is ready when
        // Yes is clicked.
        p.Host.Advance(0.6f);
        p.Press("BackBtn");
        p.Host.Advance(0.4f);
        p.Click("YesBtn");
        var gm = GameManager.inst!;
        if (advert)
        {
            Assert.NotNull(p.Host.Scene.Find("InterstitialAd"));
            Assert.NotNull(gm.gamePlayExitScreen);
            // Waits past the 0.5 s given as interstitialClose before the close button is clicked.
            p.Host.Advance(0.6f);
            p.Click("AdCloseBtn");
            p.Host.Advance(0.05f);
        }
        p.Host.Tick();
        Assert.True(gm.gamePlayScreen == null && gm.gamePlayExitScreen == null);
        Assert.True(gm.homeScreen!.activeSelf);
        Assert.False(p.Playing("BallRoll"));
    }
}
