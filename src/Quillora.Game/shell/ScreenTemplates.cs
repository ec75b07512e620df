/*
 * Holds the string keys under which screen templates are looked up; StartScreens and Tour pass
 * some of them to Templates.Exists, so that only screens with a template are offered or visited.
 */
namespace Quillora;

/// <summary>Template paths of every screen and pop-up the screen manager opens.</summary>
public static class ScreenTemplates
{
    public const string GamePlayScreen = "Prefab/Screen/GamePlayScreen";
    /// <summary>
    /// StartScreens.Names probes this key first and calls MainScene.Register_Templates when it is
    /// absent, so it stands for the whole set being registered.
    /// </summary>
    public const string ModeScreen = "Prefab/Screen/ModeScreen";
    public const string LevelSelectionScreen = "Prefab/Screen/LevelSelectionScreen";
    public const string GameCompleteScreen = "Prefab/Screen/GameCompleteScreen";
    public const string GameOverScreen = "Prefab/Screen/GameOverScreen";
    public const string GamePlayExitScreen = "Prefab/Screen/GamePlayExitScreen";
    public const string MoreGameScreen = "Prefab/Screen/MoreGameScreen";
    public const string SettingScreen = "Prefab/Screen/SettingScreen";
    public const string ExitScreen = "Prefab/Screen/ExitScreen";
    /// <summary>
    /// Without this template the tour adds a note and skips the picture.
    /// </summary>
    public const string StarCollectTutorialScreen = "Prefab/Screen/StarCollectTutorialScreen";
    public const string RotateTutorialScreen = "Prefab/Screen/RotateTutorialScreen";
    public const string LevelPackLockPopUp = "Prefab/Screen/LevelPackLockPopUp";
    public const string ModeLockPopUp = "Prefab/Screen/ModeLockPopUp";
    public const string DailyScreen = "Prefab/Screen/DailyScreen";
    /// <summary>
    /// When this is absent, StartScreens.Names leaves out "leaderboard"; the tour also needs a
    /// signed-in player.
    /// </summary>
    public const string LeaderboardScreen = "Prefab/Screen/LeaderboardScreen";
    public const string Toast = "Prefab/Toast";
    public const string GoText = "Prefab/GoText";
    public const string BlockParent = "Prefab/BlockParent";
}
