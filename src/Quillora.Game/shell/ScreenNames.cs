using Quillora.Engine;

namespace Quillora;

/// <summary>
/// The short names of the screens, as the command line and the pictures of the tour call them
/// ("home", "mode", "levels", "play", ...), and which of them is in front.
/// </summary>
public static class ScreenNames
{
    public const string Splash = "splash", Home = "home", Mode = "mode", Levels = "levels", Play = "play",
        Complete = "complete", GameOver = "gameover", Leave = "leave", Settings = "settings", Quit = "quit",
        ModeLock = "modelock", PackLock = "packlock", Tutorial = "tutorial", MoreGames = "moregames",
        Advert = "advert", Daily = "daily", Leaderboard = "leaderboard";

    static readonly Dictionary<string, string> ByObject = new()
    {
        ["HomeScreen"] = Home,
        ["ModeScreen"] = Mode,
        ["LevelSelectionScreen"] = Levels,
        ["GamePlayScreen"] = Play,
        ["GameCompleteScreen"] = Complete,
        ["GameOverScreen"] = GameOver,
        ["GamePlayExitScreen"] = Leave,
        ["SettingScreen"] = Settings,
        ["ExitScreen"] = Quit,
        ["ModeLockPopUp"] = ModeLock,
        ["LevelPackLockPopUp"] = PackLock,
        ["MoreGameScreen"] = MoreGames,
        ["DailyScreen"] = Daily,
        ["LeaderboardScreen"] = Leaderboard,
    };

    /// <summary>The short name of a screen object; its own name when it has none.</summary>
    public static string Of(SceneObject screen) =>
        ByObject.TryGetValue(screen.name, out var n) ? n
        : screen.name.Contains("Tutorial", StringComparison.Ordinal) ? Tutorial
        : screen.name;

    /// <summary>What the player sees in front now: the splash, a full-screen advert, or the front screen; null when nothing is.</summary>
    public static string? Front()
    {
        var gm = GameManager.inst;
        if (gm == null) return null;
        if (GameManager.IsOpen(gm.splashScreen)) return Splash;
        if (AdsManager.inst != null && AdsManager.inst.Full_Screen_Showing) return Advert;
        var front = gm.Front_Screen();
        return front == null ? null : Of(front);
    }
}
