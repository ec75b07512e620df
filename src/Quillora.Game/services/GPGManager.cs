using System.Globalization;
using Quillora.Engine;

namespace Quillora;

/// <summary>
/// The games service: signs the player in when the game starts and shows the name on the home
/// screen, reports the total score after every gain, raises a smaller local total to the
/// leaderboard's after a reinstall, and opens the leaderboard screen. Static, like the platform's
/// own client; <see cref="Reset"/> forgets the client when the scene that started it ends.
/// </summary>
public static class GPGManager
{
    public static string leaderboardID => GPGSIds.leaderboard_experience_table;

    /// <summary>The activated games-service client; null before the first start.</summary>
    public static IGamesService? platform;

    /// <summary>Makes the client at the first start: the desktop's local service unless a test gives another.</summary>
    public static Func<IGamesService> Client_Factory = Local_Client;

    public const string Login_Failed = "Login Failed";
    public const string Logged_In = "Logged in successfully";

    static IGamesService Local_Client() =>
        new LocalGamesService(() => Platform.Services.UserName, _ => GameManager.inst?.Instantiate_LeaderboardScreen());

    public static bool Signed_In => platform is { IsAuthenticated: true };

    /// <summary>Sign-in, once at start.</summary>
    public static void Config_GPG()
    {
        platform ??= Client_Factory();
        var client = platform;
        client.Authenticate(success =>
        {
            if (!success)
            {
                Log.Info(Login_Failed);
                return;
            }
            var name = HomeScreenController.inst?.profileNameText;
            if (name != null)
            {
                // The name is the player's own text: shown as it is, never read as markup.
                name.supportRichText = false;
                name.text = client.UserName;
            }
            FierbaseManager.Log_Event("login", ("profile", client.UserName));
            client.LoadScores(leaderboardID, Restore_Score);
            Log.Info(Logged_In);
        });
    }

    /// <summary>
    /// The leaderboard's scores have come: the local player's entry raises a smaller total (a
    /// reinstalled game starts from 0). Other players' entries, and a value that is not a whole
    /// number, change nothing.
    /// </summary>
    static void Restore_Score(IReadOnlyList<LeaderboardScore> scores)
    {
        if (scores.Count == 0 || platform == null) return;
        var gdm = GameDataManager.inst;
        if (gdm == null) return;
        foreach (var entry in scores)
        {
            if (entry.userID != platform.UserId) continue;
            if (!long.TryParse(entry.formattedValue, NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture, out long v))
            {
                Log.Warning($"the leaderboard's score \"{entry.formattedValue}\" is not a whole number; the total stays {gdm.Game_Current_Data.score}");
                return;
            }
            // The record holds a 32-bit total: a larger value is kept at its largest, never wrapped round.
            int value = (int)Math.Clamp(v, 0, int.MaxValue);
            if (gdm.Game_Current_Data.score >= value) return;
            gdm.Game_Current_Data.score = value;
            HomeScreenController.inst?.Set_Score_Text();
            gdm.Save_Data();
            return;
        }
    }

    /// <summary>Reports the total score when signed in; the answer is not awaited or retried.</summary>
    public static void AddScoreToLeaderboard()
    {
        var gdm = GameDataManager.inst;
        if (!Signed_In || gdm == null) return;
        long score = gdm.Game_Current_Data.score;
        platform!.ReportScore(score, leaderboardID, _ => { });
        FierbaseManager.Log_Event("post_score", ("score", score));
    }

    /// <summary>The profile button: the leaderboard screen, with the current total reported first; nothing while signed out.</summary>
    public static void ShowLeaderboard()
    {
        if (!Signed_In) return;
        AddScoreToLeaderboard();
        platform!.ShowLeaderboardUI(leaderboardID);
    }

    public static void Reset()
    {
        platform = null;
        Client_Factory = Local_Client;
    }
}
