using Quillora.Engine;

namespace Quillora;

/// <summary>
/// Opens the play screen on a day's puzzle. The daily board plays as a Target-mode level (moves
/// counted against par, stars by the Target bands), but it belongs to no pack: the mode tables, the
/// last played level and the total score are left alone, and its result goes to the daily record.
/// </summary>
public static class DailyPlay
{
    /// <summary>The puzzle the play screen being made opens on; the screen takes it as it wakes.</summary>
    public static DailyPuzzle.Day? pending;

    public const string Title = "DAILY PUZZLE";

    public static void Open(DateOnly date)
    {
        var day = DailyPuzzle.For(date);
        var gm = GameManager.inst!;
        PlayStart.End_Splash();
        if (GameManager.IsOpen(gm.dailyScreen)) SceneObject.Destroy(gm.dailyScreen!);
        gm.homeScreen?.SetActive(false);
        GameDataManager.inst!.selectedMode = GameDataManager.Mode.TargetMode;
        pending = day;
        try
        {
            gm.Instantiate_GameplayScreen();
        }
        finally
        {
            pending = null;
        }
    }

    /// <summary>The daily screen, over a hidden home screen.</summary>
    public static void Open_Screen()
    {
        var gm = GameManager.inst!;
        PlayStart.End_Splash();
        gm.homeScreen?.SetActive(false);
        gm.Instantiate_DailyScreen();
    }
}
