using Quillora.Engine;

namespace Quillora;

/// <summary>The ids of the games-service project: the one leaderboard, of the total score (setting "leaderboard_id").</summary>
public static class GPGSIds
{
    public const string Default_Leaderboard_Id = "quillora_total_score";

    public static string leaderboard_experience_table => Settings.GetString("leaderboard_id", Default_Leaderboard_Id);
}
