using System.Globalization;
using System.Numerics;
using Quillora.Engine;

namespace Quillora;

/// <summary>
/// The games service's leaderboard screen: every player's best total score, best first, with the
/// player's own entry highlighted and brought into view, and the player's rank at the top. A pop-up
/// over the home screen; its button and the back key close it.
/// </summary>
public class LeaderboardScreenController : Component
{
    public SceneObject? content;
    public ScrollRect? scroll;
    public Text? rankText, playerText, emptyText;
    public string rowTemplate = ServiceTemplates.Leaderboard_Row;

    public const string Empty_Message = "No scores yet.\nFinish a level to get on the board!";

    public IReadOnlyList<LeaderboardScore> Scores { get; private set; } = [];
    /// <summary>The index of the player's own row; -1 when the board has none.</summary>
    public int Own_Row { get; private set; } = -1;

    bool closing;

    protected override void Start()
    {
        GameManager.inst?.Play_PopUp_Sound();
        var service = GPGManager.platform;
        if (service == null || !service.IsAuthenticated)
        {
            Fill([], "");
            return;
        }
        service.LoadScores(GPGManager.leaderboardID, scores => Fill(scores, service.UserId, service.UserName));
    }

    void Fill(IReadOnlyList<LeaderboardScore> scores, string me, string myName = "")
    {
        Scores = scores;
        if (content == null) return;
        for (int i = 0; i < scores.Count; i++)
        {
            var row = Templates.Instantiate(rowTemplate, content).GetComponent<LeaderboardRow>()!;
            bool mine = scores[i].userID == me;
            if (mine) Own_Row = i;
            row.Set(scores[i], mine);
        }
        float height = 6 + 12 + scores.Count * ServiceTemplates.Row_Height + Math.Max(0, scores.Count - 1) * ServiceTemplates.Row_Gap;
        content.transform.SetSizeWithCurrentAnchors(1, height);
        emptyText?.gameObject.SetActive(scores.Count == 0);
        if (rankText != null)
            rankText.text = Own_Row >= 0 ? string.Format(CultureInfo.InvariantCulture, "#{0} of {1}", scores[Own_Row].rank, scores.Count) : "Not ranked yet";
        if (playerText != null)
            playerText.text = Own_Row >= 0 ? myName + "  -  " + string.Format("{0:n0}", scores[Own_Row].value) : myName;
        Bring_Own_Row_Into_View();
    }

    /// <summary>A long board opens where the player's row is, not at the top.</summary>
    void Bring_Own_Row_Into_View()
    {
        if (scroll == null || content == null || Own_Row < 0) return;
        var view = scroll.transform.rect.height;
        float rowTop = 6 + Own_Row * (ServiceTemplates.Row_Height + ServiceTemplates.Row_Gap);
        float y = rowTop + ServiceTemplates.Row_Height / 2 - view / 2;
        float max = Math.Max(0, content.transform.rect.height - view);
        content.transform.anchoredPosition = new Vector2(content.transform.anchoredPosition.X, Math.Clamp(y, 0, max));
    }

    public void Close_Btn()
    {
        if (closing) return;
        closing = true;
        GameManager.inst?.Play_Click_Sound();
        GameManager.Close_PopUp(gameObject);
    }

    protected override void OnDestroy() => GameDataManager.inst?.activeScreenList.Remove(gameObject);
}
