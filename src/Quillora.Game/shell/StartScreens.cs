using Quillora.Engine;

namespace Quillora;

/// <summary>The screens a run can start on (--open SCREEN), opened as the menus would open them.</summary>
public static class StartScreens
{
    /// <summary>The names there are in this build: a screen that has not been built yet is not offered.</summary>
    public static IReadOnlyList<string> Names
    {
        get
        {
            // Asked before the scene is built (the command line is checked first): the templates say which screens there are.
            if (!Templates.Exists(ScreenTemplates.ModeScreen)) MainScene.Register_Templates();
            var l = new List<string> { ScreenNames.Home, ScreenNames.Mode, ScreenNames.Levels, ScreenNames.Settings, ScreenNames.Quit };
            if (Templates.Exists(ScreenTemplates.MoreGameScreen)) l.Add(ScreenNames.MoreGames);
            l.Add(ScreenNames.Daily);
            if (Templates.Exists(ScreenTemplates.LeaderboardScreen)) l.Add(ScreenNames.Leaderboard);
            return l;
        }
    }

    public static bool Exists(string name) => Names.Contains(name);

    /// <summary>
    /// Opens the named screen: the mode screen and the level list of the last played level's mode
    /// and pack, the pop-ups over the home screen.
    /// </summary>
    public static void Open(string name)
    {
        var gm = GameManager.inst!;
        var gdm = GameDataManager.inst!;
        PlayStart.End_Splash();
        gdm.Set_Mode();
        switch (name)
        {
            case ScreenNames.Mode:
                gm.homeScreen?.SetActive(false);
                gm.Instantiate_ModeScreen();
                break;
            case ScreenNames.Levels:
                var last = gdm.Game_Current_Data.last_Played_Levels;
                var table = LoadManager.Get_Current_Mode_Data(gdm.selectedMode);
                gm.selectedFileFor_LevelSelectionScreen = table.ContainsKey(last.FileName ?? "") ? last.FileName! : "0";
                gm.homeScreen?.SetActive(false);
                gm.Instantiate_LevelSelectionScreen();
                break;
            case ScreenNames.Settings:
                gm.Instantiate_SettingScreen();
                break;
            case ScreenNames.Quit:
                gm.Instantiate_ExitScreenPopUp();
                break;
            case ScreenNames.MoreGames:
                gm.Instantiate_MoreGameScreen();
                break;
            case ScreenNames.Daily:
                DailyPlay.Open_Screen();
                break;
            case ScreenNames.Leaderboard:
                // As the profile button does: nothing opens while the player is signed out.
                GameServiceHooks.Request_Leaderboard();
                break;
        }
    }
}
