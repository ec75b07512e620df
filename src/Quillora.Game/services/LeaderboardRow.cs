using Quillora.Engine;

namespace Quillora;

/// <summary>One entry of the leaderboard screen: rank, name, score; the player's own entry stands out.</summary>
public sealed class LeaderboardRow : Component
{
    public Image? background, medal;
    public Text? rank, playerName, score;
    public SceneObject? youTag;

    public LeaderboardScore? entry { get; private set; }
    public bool own { get; private set; }

    /// <summary>Gold, silver and bronze for the first three; the rest plain.</summary>
    static readonly string[] Medals = ["Sprite/UI/RoundOrange", "Sprite/UI/RoundTeal", "Sprite/UI/RoundGrey"];

    public void Set(LeaderboardScore e, bool mine)
    {
        entry = e;
        own = mine;
        if (rank != null) rank.text = e.rank.ToString(System.Globalization.CultureInfo.InvariantCulture);
        if (playerName != null) playerName.text = e.userName;
        if (score != null) score.text = string.Format("{0:n0}", e.value);
        if (medal != null)
        {
            medal.spritePath = e.rank <= Medals.Length ? Medals[e.rank - 1] : "Sprite/UI/PanelDark";
            if (e.rank > Medals.Length) medal.type = ImageType.Sliced;
        }
        if (background != null) background.spritePath = mine ? "Sprite/UI/ButtonTeal" : "Sprite/UI/PanelInset";
        youTag?.SetActive(mine);
    }
}
