/*
 * Brings a headless game into each situation a player can be in, presses the back key and checks
 * which screen is in front afterwards. Reach does the first part by pressing the same buttons a
 * player would, and confirms the starting screen before the key is tried. Two further tests look
 * at timing: how soon a closing screen is gone, and when the key must be ignored. The state they
 * share is the host's list of active screens, which is empty when only the home screen shows.
 */
using Quillora.Engine;
using Mode = Quillora.GameDataManager.Mode;

namespace Quillora.Tests.Shell;

/// <summary>The back key in every situation of the game, from the home screen inwards.</summary>
public class BackKeyTests
{
    /// <summary>Each situation as a player reaches it, and what the front screen is once the key has done its work.</summary>
    public static TheoryData<string, string> Situations => new()
    {
        { "home", ScreenNames.Quit },
        { "quit", ScreenNames.Home },
        { "settings", ScreenNames.Home },
        { "modelock", ScreenNames.Home },
        { "mode", ScreenNames.Home },
        { "packlock", ScreenNames.Mode },
        { "levels", ScreenNames.Mode },
        { "play", ScreenNames.Leave },
        { "leave", ScreenNames.Play },
        { "complete", ScreenNames.Home },
        { "gameover", ScreenNames.Home },
    };

    /// <summary>
    /// Leads from the home screen to the named situation. The names equal the front screen's own
    /// names, so the closing assertion proves that the route really arrived.
    /// </summary>
    static void Reach(MenuHost m, string situation)
    {
        switch (situation)
        {
            case "home": break;
            case "quit": m.Press("QuitBtn"); break;
            case "settings": m.Press("SettingsBtn"); break;
            case "modelock": m.Press("MovingModeBtn"); break;
            case "mode": m.Open_Mode(Mode.ClassicMode); break;
            case "packlock":
                m.Open_Mode(Mode.ClassicMode);
                // The second pack is still locked for a new player, so pressing it brings up the
                // lock pop-up and not the levels.
                m.Press(m.ModeScreen!.Pack_Buttons().ElementAt(1).gameObject);
                break;
            case "levels": m.Open_Pack(Mode.ClassicMode, 0); break;
            case "play" or "leave" or "complete" or "gameover":
                var levels = m.Open_Pack(Mode.ClassicMode, 0);
                m.Press(levels.Level_Buttons()[0].gameObject);
                // Long enough for the start signal to pass; the back key is ignored until then, so
                // "leave" would not be reached otherwise.
                m.Host.Advance(1.8f);
                if (situation == "leave") m.Back();
                if (situation == "complete")
                {
                    var input = m.Host.Scene.Input;
                    var bot = new AutoPlayer(input.InjectPointerDown, input.InjectPointerMove, input.InjectPointerUp);
                    // The bot plays the level by pointer input, one step a frame. The limit of
                    // 3600 frames ends the loop if it gets stuck, and the assertion below fails if
                    // the bot gave up.
                    for (int f = 0; f < 60 * 60 && !bot.Finished; f++) { bot.Step(); m.Host.Tick(); }
                    Assert.False(bot.Failed, bot.FailReason);
                }
                if (situation == "gameover") GamePlayScreenManager.Game_Over();
                break;
        }
        m.Host.Advance(0.5f);
        Assert.Equal(situation, m.Front);
    }

    [Theory]
    [MemberData(nameof(Situations))]
    public void The_back_key_does_what_the_situation_calls_for(string situation, string after)
    {
        using var m = new MenuHost();
        Reach(m, situation);
        int screensBefore = m.Data.activeScreenList.Count;
        m.Back();
        m.Host.Advance(0.3f);
        Assert.Equal(after, m.Front);
        // Holds in both directions: when home is expected it must be active with no screen left
        // over, and for another result those two things may not both be true.
        Assert.Equal(after == ScreenNames.Home, m.Gm.homeScreen!.activeSelf && m.Data.activeScreenList.Count == 0);
        // The list holds exactly the live screens, each once.
        Assert.Equal(m.Data.activeScreenList.Count, m.Data.activeScreenList.Distinct().Count());
        Assert.All(m.Data.activeScreenList, s => Assert.True(s.exists && !s.isDestroying));
        // At home there is nothing to close, so the key adds the quit pop-up.
        if (situation == "home") Assert.Equal(screensBefore + 1, m.Data.activeScreenList.Count);
    }

    [Fact]
    public void A_pop_up_closes_with_its_animation_and_the_mode_screen_goes_in_the_same_frame()
    {
        using var m = new MenuHost();
        m.Back();
        var quit = m.Gm.exitScreen!;
        // Without settling time the pop-up is caught in the middle of closing, when it still
        // exists.
        m.Back(settle: 0);
        // Closing: the "Close" clip runs, and the pop-up is gone 0.2 s later.
        Assert.Equal("Close", quit.GetComponent<Animator>()!.currentStateName);
        Assert.True(quit.exists);
        // Just past the 0.2 s that the closing takes.
        m.Host.Advance(0.22f);
        Assert.False(quit.exists);
        m.Back();
        Assert.NotNull(m.Gm.exitScreen);

        m.Back();
        m.Host.Advance(0.3f);
        var mode = m.Open_Mode(Mode.ClassicMode).gameObject;
        // No frames are run between the key and the checks, so the mode screen has to go and the
        // home screen return within the key press itself.
        m.Host.PressBack();
        Assert.False(mode.exists);
        Assert.True(m.Gm.homeScreen!.activeSelf);
    }

    [Fact]
    public void The_back_key_waits_for_the_splash_and_for_the_start_signal()
    {
        // The key is tried at once and again 3 s later, while the splash is still up. Neither
        // press may close it or open the quit pop-up, as the empty list shows.
        using var m = new MenuHost(splash: true);
        m.Back();
        m.Host.Advance(3f);
        m.Back();
        Assert.NotNull(m.Gm.splashScreen);
        Assert.Empty(m.Data.activeScreenList);
        m.Host.Advance(4.5f);
        Assert.Null(m.Gm.splashScreen);

        var levels = m.Open_Pack(Mode.ClassicMode, 0);
        m.Press(levels.Level_Buttons()[0].gameObject, settle: 0);
        // At 0.8 s the start signal is still on the screen, so the press below must not open the
        // leave pop-up. After another 1.2 s it is gone and the same key works.
        m.Host.Advance(0.8f);
        Assert.NotNull(GamePlayScreenController.inst!.goText);
        m.Back();
        Assert.Null(m.Gm.gamePlayExitScreen);
        m.Host.Advance(1.2f);
        m.Back();
        Assert.NotNull(m.Gm.gamePlayExitScreen);
    }
}
