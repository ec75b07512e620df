namespace Quillora;

/// <summary>
/// The games service the game signs in to: the player's profile, leaderboard reports, the scores of
/// a leaderboard and the service's own leaderboard screen. Every answer comes back on the main thread.
/// </summary>
public interface IGamesService
{
    bool IsAuthenticated { get; }
    /// <summary>The signed-in player's name on the service ("" before sign-in).</summary>
    string UserName { get; }
    /// <summary>The signed-in player's id on the service ("" before sign-in).</summary>
    string UserId { get; }
    void Authenticate(Action<bool> done);
    void ReportScore(long score, string leaderboardId, Action<bool> done);
    /// <summary>The leaderboard's entries, best first (empty when it has none or cannot be read).</summary>
    void LoadScores(string leaderboardId, Action<IReadOnlyList<LeaderboardScore>> done);
    void ShowLeaderboardUI(string leaderboardId);
}

/// <summary>One entry of a leaderboard: whose it is, its value and the value as the service writes it, and its rank (1 = best).</summary>
public sealed record LeaderboardScore(string userID, string userName, long value, string formattedValue, int rank);
