namespace Quillora;

/// <summary>
/// Where the game data side hands over to the outside services (analytics and crash reporting, the games
/// service and its leaderboard). The services attach handlers; with nothing attached every call does
/// nothing, so the game data works on its own.
/// </summary>
public static class GameServiceHooks
{
    /// <summary>Raised on the first frame of <see cref="GameDataManager"/>: start analytics and crash reporting.</summary>
    public static event Action? Analytics_Start;

    /// <summary>Raised on the first frame of <see cref="GameDataManager"/>, after <see cref="Analytics_Start"/>: start the games service.</summary>
    public static event Action? Games_Service_Start;

    /// <summary>Raised with the new total score whenever score is credited: report it to the leaderboard.</summary>
    public static event Action<int>? Total_Score_Changed;

    /// <summary>Raised by the home screen's profile button: show the leaderboard.</summary>
    public static event Action? Leaderboard_Requested;

    /// <summary>Asks the games service for its leaderboard screen; with nothing attached, nothing happens.</summary>
    public static void Request_Leaderboard() => Leaderboard_Requested?.Invoke();

    internal static void Start_Analytics() => Analytics_Start?.Invoke();

    internal static void Start_Games_Service() => Games_Service_Start?.Invoke();

    internal static void Report_Total_Score(int totalScore) => Total_Score_Changed?.Invoke(totalScore);

    /// <summary>Detaches every handler (a new scene, or tests).</summary>
    public static void Clear()
    {
        Analytics_Start = null;
        Games_Service_Start = null;
        Total_Score_Changed = null;
        Leaderboard_Requested = null;
    }
}
