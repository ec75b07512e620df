using Quillora.Engine;

namespace Quillora;

/// <summary>
/// Plugs the outside services into the game's seam (<see cref="GameServiceHooks"/>): analytics and
/// the games service start on the game data's first frame, every score gain goes to the
/// leaderboard at the end of its frame, the profile button opens it. Once a frame it notes the screen the player sees and
/// writes the waiting analytics events. When its scene ends it unplugs them and forgets the
/// services' state, so nothing of one scene reaches the next.
/// </summary>
public sealed class GameServiceConnector : Component
{
    string? lastScreen;

    protected override void Awake()
    {
        GameServiceHooks.Analytics_Start += FierbaseManager.Config_FierBase;
        GameServiceHooks.Games_Service_Start += GPGManager.Config_GPG;
        GameServiceHooks.Total_Score_Changed += Score_Changed;
        GameServiceHooks.Leaderboard_Requested += GPGManager.ShowLeaderboard;
    }

    bool scoreChanged;

    // Reported at the end of the frame, once the screen that credited the score has saved it: the
    // leaderboard raises a smaller saved total at the next start, so a total reported before its
    // completion was written (and then killed) would be credited twice.
    void Score_Changed(int total) => scoreChanged = true;

    protected override void LateUpdate()
    {
        if (scoreChanged)
        {
            scoreChanged = false;
            GPGManager.AddScoreToLeaderboard();
        }
        if (FierbaseManager.Keeps_Events)
        {
            var front = ScreenNames.Front();
            if (front != null && front != lastScreen)
            {
                lastScreen = front;
                FierbaseManager.Log_Event("screen_view", ("screen", front));
            }
        }
        FierbaseManager.Flush();
    }

    protected override void OnDestroy()
    {
        GameServiceHooks.Analytics_Start -= FierbaseManager.Config_FierBase;
        GameServiceHooks.Games_Service_Start -= GPGManager.Config_GPG;
        GameServiceHooks.Total_Score_Changed -= Score_Changed;
        GameServiceHooks.Leaderboard_Requested -= GPGManager.ShowLeaderboard;
        FierbaseManager.Stop();
        GPGManager.Reset();
    }
}
